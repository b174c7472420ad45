using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The loading cover shown on the way home while adverts load: a bar that fills by a fixed step each frame
/// and closes the cover by itself when full.
/// </summary>
public sealed class PLoading : Component
{
    /// <summary>Fill added per frame: about 334 frames, 5.6 s at 60 frames per second.</summary>
    public const float FillPerFrame = 0.003f;

    public Transform box = null!;
    public UIImage imgValue = null!;

    protected internal override void OnEnable() => setUI(true);

    public void setUI(bool onOff)
    {
        if (onOff)
        {
            FScript.bannerADSShowHide(false);
            imgValue.fillAmount = 0f;
            box.localScale = Vector3.One;
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    protected internal override void Update()
    {
        if (imgValue.fillAmount <= 1f) imgValue.fillAmount += FillPerFrame;
        if (imgValue.fillAmount >= 1f) setUI(false);
    }

    public static GameObject Build(Transform root)
    {
        var go = PopupLook.Fill("PLoading", root).gameObject;
        go.SetActive(false);
        var cover = go.AddComponent<UIImage>();
        cover.color = GameColors.Panel;
        var box = PopupLook.Node("box", go.transform, Vector2.Zero, new Vector2(640f, 220f));
        PopupLook.Label("title", box.transform, "LOADING...", new Vector2(0f, -50f), new Vector2(600f, 70f), 52f, GameColors.Gold);
        var track = PopupLook.AddPanel("bar", box.transform, new Vector2(0f, 50f), new Vector2(560f, 44f), GameColors.Outline, 22f, 5f);
        track.raycastTarget = false;
        var fill = PopupLook.Node("fill", track.transform, Vector2.Zero, new Vector2(540f, 26f)).Add<UIImage>();
        fill.shape = UIShape.Rounded;
        fill.cornerRadius = 13f;
        fill.color = GameColors.Gold;
        fill.fillMethod = FillMethod.Horizontal;
        fill.raycastTarget = false;
        var p = go.AddComponent<PLoading>();
        p.box = box.transform;
        p.imgValue = fill;
        return go;
    }
}
