using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The full-screen cover every screen change closes and opens. <see cref="Radius"/> 1 is open (a hole as big
/// as the screen's half diagonal, so nothing is covered), 0 is closed (the hole has shrunk to nothing).
/// Its three children are the caption, the tip and the chapter caption, each faded through its own group.
/// </summary>
public sealed class MaskTransition : UIGraphic
{
    public const int ChildCaption = 0, ChildTip = 1, ChildChapter = 2;

    private float _radius = 1f;

    /// <summary>1 open, 0 closed; tweened by the stage flow.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Math.Clamp(value, 0f, 1f);
    }

    public UIText caption = null!, tip = null!, chapter = null!;
    private readonly UIGroup[] _groups = new UIGroup[3];

    /// <summary>Width of the gold rim that runs round the hole while it moves, in canvas pixels.</summary>
    public float rimWidth = 6f;

    /// <summary>The fade of child 0, 1 or 2.</summary>
    public UIGroup Group(int child) => _groups[child];

    /// <summary>Builds the mask on its own canvas, drawn above everything but the notices; it starts hidden.</summary>
    public static MaskTransition Create(int sortingLayer, Transform? parent = null)
    {
        var rect = UIRect.Create("MaskTransition", parent);
        rect.Stretch();
        var canvas = rect.Add<UICanvas>();
        canvas.sortingLayer = sortingLayer;
        var mask = rect.Add<MaskTransition>();
        mask.color = GameColors.MaskDark;

        mask.caption = MakeText(mask, "Caption", new Vector2(0f, -40f), new Vector2(900f, 60f), 40f, GameColors.WarmGold, 0);
        mask.caption.text = GCtr.strMaskCaption;

        // The tip sits on a rounded panel near the bottom so it reads against the dark cover.
        var tipRect = UIRect.Create("Tip", rect.transform);
        tipRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(940f, 96f), new Vector2(0.5f, 1f));
        mask._groups[ChildTip] = tipRect.Add<UIGroup>();
        var panel = tipRect.Add<UIImage>();
        panel.AsPanel(GameColors.Panel, GameColors.WarmGold, 22f, 3f);
        panel.raycastTarget = false;
        var tipText = tipRect.Add<UIText>();
        tipText.fontSize = 28f;
        tipText.wrap = true;
        tipText.color = GameColors.White;
        mask.tip = tipText;
        mask._groups[ChildTip].alpha = 0f;

        mask.chapter = MakeText(mask, "Chapter", new Vector2(0f, -130f), new Vector2(900f, 90f), 72f, GameColors.Gold, 2);
        mask.chapter.gameObject.SetActive(false);

        rect.gameObject.SetActive(false);
        return mask;
    }

    private static UIText MakeText(MaskTransition mask, string name, Vector2 offsetFromCentre, Vector2 size, float fontSize, Color colour, int child)
    {
        var r = UIRect.Create(name, mask.transform);
        r.Place(new Vector2(0.5f, 0.5f), offsetFromCentre, size);
        mask._groups[child] = r.Add<UIGroup>();
        mask._groups[child].alpha = 0f;
        var t = r.Add<UIText>();
        t.fontSize = fontSize;
        t.color = colour;
        return t;
    }

    protected override void Paint(IDraw g, in UIPaint p)
    {
        var r = p.rect;
        var centre = p.ToCanvas(r.center);
        float halfDiagonal = r.size.Length() * 0.5f * p.scale;
        float hole = _radius * halfDiagonal;
        // Well past the corners, so a canvas of another shape is still fully covered.
        float outer = halfDiagonal * 1.5f + 64f;
        var dark = ShadedColor(p);
        if (dark.a > 0) g.Ring(centre, hole, outer, 0f, 360f, dark);
        if (_radius > 0f && _radius < 1f)
        {
            var rim = Shade(GameColors.WarmGold, p, alpha * 0.85f);
            g.Ring(centre, MathF.Max(0f, hole - rimWidth), hole, 0f, 360f, rim);
        }
    }
}
