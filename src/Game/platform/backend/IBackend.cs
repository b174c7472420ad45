using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// What the main loop needs from a window (or the lack of one): input for the frame, drawing the scene,
/// and reading back the last drawn frame.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>True once the user closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Reads devices and returns this frame's input (before any replay or bot overrides it).</summary>
    InputFrame PollInput();

    /// <summary>Draws the scene: camera background, world renderers, canvas renderers (not yet shown).</summary>
    void Render(Scene scene);

    /// <summary>Shows the frame drawn by <see cref="Render"/>.</summary>
    void Present();

    /// <summary>Writes the last drawn frame to a PNG file; false (with a log line) when there is nothing to read.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Window size in pixels (the reference size when headless).</summary>
    Vector2 ScreenSize { get; }

    /// <summary>The window has the focus (always true headless); losing it counts as the application pausing.</summary>
    bool IsFocused { get; }
}

/// <summary>No window and no audio device: runs the very same frames for tests, CI and benchmarks.</summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly NullDraw _world = new(DrawSpace.World), _canvas = new(DrawSpace.Canvas);

    public bool ShouldClose => false;
    public bool IsFocused => true;
    public Vector2 ScreenSize => new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    public InputFrame PollInput() => default;

    // Renderers still run, so drawing code is exercised (and its faults counted) without a window.
    public void Render(Scene scene)
    {
        scene.Renderers.Sort();
        // As in a window, a disabled camera shows no world (the home screen and the loading cover).
        if (Camera.ShowsWorld) scene.Renderers.DrawSpace(DrawSpace.World, _world);
        scene.Renderers.DrawSpace(DrawSpace.Canvas, _canvas);
    }

    public void Present() { }

    public bool SaveScreenshot(string path)
    {
        Log.Error("Exception: no screen to capture in a headless run (" + path + ")");
        return false;
    }

    public void Dispose() { }
}

/// <summary>A drawing surface that draws nothing (headless runs).</summary>
public sealed class NullDraw : IDraw
{
    public NullDraw(DrawSpace space) { this.space = space; }
    public DrawSpace space { get; }
    public void Rect(Vector2 min, Vector2 size, Color color) { }
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { }
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
    public void Circle(Vector2 center, float radius, Color color) { }
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) { }
    public void Polygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void Line(Vector2 a, Vector2 b, float width, Color color) { }
    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) { }
    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) { }
    public void Text(string text, Vector2 pos, float size, Color color) { }
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void Sprite(Sprite sprite, System.Numerics.Matrix3x2 transform, Color tint) { }

    // A window paints each picture once into its cache and then places it as one quad; so does this surface: the
    // first sight of a picture runs its painting code (its faults are still found), later frames only place it.
    // Skeleton parts, by far the most pictures placed, carry the mark of the last surface that painted them instead
    // of being looked up in the set: a part seen by another surface in between is simply painted once more.
    private readonly HashSet<IPicture> _painted = new(ReferenceEqualityComparer.Instance);
    private static int _surfaces;
    private readonly int _mark = Interlocked.Increment(ref _surfaces);

    public void Picture(IPicture picture, System.Numerics.Matrix3x2 transform, Color tint)
    {
        if (picture is Attachment a)
        {
            if (a.MarkPainted(_mark)) a.Paint(this, transform, tint);
            else a.GetBounds(out _, out _);
            return;
        }
        // The pickups' and the canvas's pictures note the last surface that placed them, so one placed again by the
        // same surface is known without a look in the set (the set still holds whether it was ever painted here).
        if (picture is ShapePicture sp)
        {
            if (sp.placedBy != _mark) { sp.placedBy = _mark; if (_painted.Add(sp)) { sp.Paint(this, transform, tint); return; } }
            sp.GetBounds(out _, out _);
            return;
        }
        if (picture is SpritePicture sprite)
        {
            if (sprite.placedBy != _mark) { sprite.placedBy = _mark; if (_painted.Add(sprite)) { sprite.Paint(this, transform, tint); return; } }
            sprite.GetBounds(out _, out _);
            return;
        }
        // Runs of one picture need not each be looked up in the set.
        if (!ReferenceEquals(picture, _lastPlaced) && _painted.Add(picture)) picture.Paint(this, transform, tint);
        else picture.GetBounds(out _, out _);
        _lastPlaced = picture;
    }
    private IPicture? _lastPlaced;
    public void PushFill(Color color, float phase) { }
    public void PopFill() { }
    public void BeginClip(Vector2 min, Vector2 size) { }
    public void EndClip() { }
}
