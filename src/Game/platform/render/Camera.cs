using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// The orthographic view of the world. Its transform's position is the centre of the view;
/// <see cref="orthographicSize"/> is half the visible height in world units.
/// </summary>
public sealed class Camera : Component
{
    public static Camera? main { get; private set; }

    /// <summary>False while the main camera is switched off (the home screen, the loading cover's first frame):
    /// then no world is shown at all. With no camera the world is drawn as it stands.</summary>
    public static bool ShowsWorld => main == null || main.enabled;

    public float orthographicSize = 10f;
    public Color background = new(120, 180, 230);
    /// <summary>Extra offset added when drawing (camera shake), cleared by whoever sets it.</summary>
    public Vector2 shakeOffset;

    protected internal override void Awake() { main ??= this; }
    protected internal override void OnDestroy() { if (main == this) main = null; }

    public void MakeMain() => main = this;

    public Vector2 viewCenter => new Vector2(transform.position.X, transform.position.Y) + shakeOffset;

    /// <summary>World point → reference-canvas pixels (1280×720, y down).</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        float ppu = Canvas.ReferenceHeight / (2f * orthographicSize);
        var c = viewCenter;
        return new Vector2(Canvas.ReferenceWidth / 2f + (world.X - c.X) * ppu, Canvas.ReferenceHeight / 2f - (world.Y - c.Y) * ppu);
    }

    public Vector3 CanvasToWorld(Vector2 canvas)
    {
        float ppu = Canvas.ReferenceHeight / (2f * orthographicSize);
        var c = viewCenter;
        return new Vector3(c.X + (canvas.X - Canvas.ReferenceWidth / 2f) / ppu, c.Y - (canvas.Y - Canvas.ReferenceHeight / 2f) / ppu, 0);
    }

    /// <summary>Half the visible width in world units at the reference aspect.</summary>
    public float halfWidth => orthographicSize * Canvas.ReferenceWidth / Canvas.ReferenceHeight;
}

/// <summary>The reference canvas and its scaler (width/height match factor).</summary>
public static class Canvas
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// Scale of the reference canvas on a screen of the given size: a blend in log space between matching width
    /// (factor 0) and matching height (factor 1), so 0.5 splits the difference on odd aspect ratios.
    /// </summary>
    public static float ScaleFactor(float screenW, float screenH, float match)
    {
        float lw = MathF.Log2(screenW / ReferenceWidth), lh = MathF.Log2(screenH / ReferenceHeight);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <summary>The canvas match factor in use; the launcher sets 0.5.</summary>
    public static float matchWidthOrHeight = 0.5f;
}
