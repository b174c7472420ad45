using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The notice box at the top of the screen. Becoming active plays its show-and-hide: it drops in and fades up,
/// holds, fades out and switches itself off. It runs on real time so notices still play over a paused stage.
/// </summary>
public sealed class NoticeBox : Component
{
    public float showSeconds = 0.22f, holdSeconds = 1.8f, hideSeconds = 0.35f;
    /// <summary>How far above its resting place the box starts, in canvas pixels.</summary>
    public float dropPixels = 40f;

    public UIGroup group = null!;
    public UIText text = null!;
    private UIRect _rect = null!;
    private Vector2 _restAt;
    private float _t;

    /// <summary>Seconds since the box was last switched on.</summary>
    public float elapsed => _t;

    /// <summary>Builds the notice canvas with its box; the box starts hidden.</summary>
    public static NoticeBox Create(int sortingLayer, Transform? parent = null)
    {
        var root = UIRect.Create("Notices", parent);
        root.Stretch();
        root.Add<UICanvas>().sortingLayer = sortingLayer;

        var boxRect = UIRect.Create("boxNoti", root.transform);
        boxRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(820f, 84f), new Vector2(0.5f, 0f));
        var box = boxRect.Add<NoticeBox>();
        box._rect = boxRect;
        box._restAt = boxRect.anchoredPosition;
        box.group = boxRect.Add<UIGroup>();
        box.group.blocksRaycasts = false;
        var panel = boxRect.Add<UIImage>();
        panel.AsPanel(GameColors.Panel, GameColors.Outline, 24f, 4f);
        panel.raycastTarget = false;

        // A thin gold inner line gives the box the same trim as the transition tip.
        var trimRect = UIRect.Create("Trim", boxRect.transform);
        trimRect.Stretch(6f, 6f, 6f, 6f);
        var trim = trimRect.Add<UIImage>();
        trim.shape = UIShape.Rounded; trim.cornerRadius = 19f; trim.color = GameColors.Panel;
        trim.outlineWidth = 2f; trim.outlineColor = GameColors.WarmGold;
        trim.raycastTarget = false;

        var textRect = UIRect.Create("txNoti", boxRect.transform);
        textRect.Stretch(24f, 8f, 24f, 8f);
        box.text = textRect.Add<UIText>();
        box.text.fontSize = 30f;
        box.text.wrap = true;
        box.text.color = GameColors.White;

        boxRect.gameObject.SetActive(false);
        return box;
    }

    protected internal override void OnEnable()
    {
        _t = 0f;
        Apply();
    }

    protected internal override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (_t >= showSeconds + holdSeconds + hideSeconds) { gameObject.SetActive(false); return; }
        Apply();
    }

    private void Apply()
    {
        if (group == null) return;
        float a, drop, scale;
        if (_t < showSeconds)
        {
            float k = _t / showSeconds;
            float e = 1f - (1f - k) * (1f - k);
            a = e; drop = (1f - e) * dropPixels;
            // A slight overshoot on the way in makes the box land rather than appear.
            scale = 0.9f + 0.1f * e + MathF.Sin(k * MathF.PI) * 0.05f;
        }
        else if (_t < showSeconds + holdSeconds) { a = 1f; drop = 0f; scale = 1f; }
        else
        {
            float k = (_t - showSeconds - holdSeconds) / hideSeconds;
            a = 1f - k; drop = 0f; scale = 1f;
        }
        group.alpha = a;
        _rect.anchoredPosition = new Vector2(_restAt.X, _restAt.Y - drop);
        transform.localScale = new Vector3(scale, scale, 1f);
    }
}
