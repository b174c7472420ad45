using System.Numerics;
using Knight.Platform;
using static Knight.HudWidgets;

namespace Knight;

/// <summary>
/// Switching away from the window in the middle of a stage pauses it: the settings popup opens over the stage,
/// as the settings button would open it. Until that popup is part of the game a small pause card stands in for
/// it: game time stops, and a key or a click on the window goes on.
/// </summary>
public sealed class FocusPause : Component
{
    public static FocusPause? ins;

    /// <summary>The stand-in card; null until first needed.</summary>
    public GameObject? card;
    private bool _standInOpen;
    private float _savedScale = 1f;
    // The frame the window came back: the click that gave it focus must not also close the card.
    private int _openedFrame;

    protected internal override void Awake() => ins = this;

    protected internal override void OnDestroy() { if (ins == this) ins = null; }

    /// <summary>True while the knight is in a stage it can play right now (no popup, no transition, not frozen).</summary>
    public static bool StagePlaying()
    {
        var k = PlayerCtr.ins;
        return GCtr.stageRun != null && !GCtr.stageRun.isDestroyed && k != null && k.Health > 0 && !k.isFreezed
            && !PCtr.gamePause && !PCtr.OverHome && Time.timeScale > 0f
            && !(GCtr.ins?.MaskTransition?.gameObject.activeSelf ?? false);
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (!paused || _standInOpen || !StagePlaying()) return;
        if (PCtr.ins?.prePopSetting != null)
        {
            PCtr._PSettings(true);
            return;
        }
        OpenStandIn();
    }

    public bool standInOpen => _standInOpen;

    private void OpenStandIn()
    {
        card ??= BuildCard();
        _standInOpen = true;
        _savedScale = Time.timeScale;
        Time.timeScale = 0f;
        PCtr.gamePause = true;
        PlayerCtr.ins?.SetStopMove();
        _openedFrame = Time.frameCount;
        card.SetActive(true);
    }

    private void CloseStandIn()
    {
        _standInOpen = false;
        card?.SetActive(false);
        Time.timeScale = _savedScale > 0f ? _savedScale : 1f;
        PCtr.gamePause = false;
    }

    protected internal override void Update()
    {
        if (!_standInOpen || Time.frameCount <= _openedFrame + 1) return;
        if (Input.pointerPressed || AnyActionPressed()) CloseStandIn();
    }

    private static bool AnyActionPressed()
    {
        for (int a = 0; a < (int)GameAction.Count; a++)
            if (Input.GetDown((GameAction)a)) return true;
        return false;
    }

    private GameObject BuildCard()
    {
        var root = UIRect.Create("focusPause", transform, gameObject.scene).Stretch();
        root.Add<UICanvas>().sortingLayer = PCtr.SortingLayer + 1;
        var dim = root.Add<UIImage>();
        dim.color = GameColors.Outline.WithAlpha(0.55f);
        var box = Rect("card", root.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 220f));
        Panel(box, GameColors.Panel, 26f, 6f);
        Label(box.transform, "title", new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(520f, 70f), 60f, GameColors.WarmGold, TextAlign.Center, "PAUSED");
        Label(box.transform, "hint", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(520f, 40f), 26f, GameColors.White, TextAlign.Center, "Press any key or click to go on");
        Label(box.transform, "standin", new Vector2(0.5f, 0.5f), new Vector2(0f, 78f), new Vector2(520f, 30f), 18f, GameColors.StoneLight, TextAlign.Center, "(stands in for the settings popup)");
        root.gameObject.SetActive(false);
        return root.gameObject;
    }
}
