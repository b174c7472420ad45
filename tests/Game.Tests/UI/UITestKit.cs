using System.Numerics;
using Knight.Platform;

namespace Game.Tests.UI;

/// <summary>A drawing surface that writes down what it is asked to draw (or only counts, for allocation checks).</summary>
internal sealed class RecordingDraw : IDraw
{
    public readonly record struct Call(string kind, Vector2 a, Vector2 b, float f1, float f2, Color color, string? text = null);

    public readonly List<Call> calls = new();
    public bool record = true;
    public int count, clipDepth, maxClipDepth;

    public DrawSpace space => DrawSpace.Canvas;

    private void Add(in Call c) { count++; if (record) calls.Add(c); }

    public void Rect(Vector2 min, Vector2 size, Color color) => Add(new Call("rect", min, size, 0, 0, color));
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => Add(new Call("quad", a, c, 0, 0, color));
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(new Call("tri", a, b, 0, 0, color));
    public void Circle(Vector2 center, float radius, Color color) => Add(new Call("circle", center, default, radius, 0, color));
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) =>
        Add(new Call("ring", center, new Vector2(innerRadius, outerRadius), startDeg, endDeg, color));
    public void Polygon(ReadOnlySpan<Vector2> points, Color color) => Add(new Call("poly", points[0], default, points.Length, 0, color));
    public void Line(Vector2 a, Vector2 b, float width, Color color) => Add(new Call("line", a, b, width, 0, color));
    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => Add(new Call("rrect", min, size, radius, 0, color));
    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => Add(new Call("outline", min, size, radius, width, color));
    public void Text(string text, Vector2 pos, float size, Color color) => Add(new Call("text", pos, default, size, 0, color, text));
    /// <summary>Room the font leaves between two characters of one string (none unless a test asks).</summary>
    public float spacing;
    /// <summary>A fixed-pitch font: each character is half the size wide, plus the spacing between characters.</summary>
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f + Math.Max(0, text.Length - 1) * spacing, size);
    public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) => Add(new Call("sprite", transform.Translation, new Vector2(transform.M11, transform.M22), 0, 0, tint));
    public void PushFill(Color color, float phase) { }
    public void PopFill() { }
    public void BeginClip(Vector2 min, Vector2 size)
    {
        Assert.Equal(0, clipDepth); // the backend cannot nest clips
        clipDepth++; maxClipDepth = Math.Max(maxClipDepth, clipDepth);
        Add(new Call("clip", min, size, 0, 0, default));
    }
    public void EndClip() { Assert.Equal(1, clipDepth); clipDepth--; Add(new Call("endclip", default, default, 0, 0, default)); }

    public IEnumerable<Call> Of(string kind) => calls.Where(c => c.kind == kind);
}

/// <summary>A scene with a full-screen canvas, the UI router and a pointer to drive frame by frame.</summary>
internal sealed class UIKit : IDisposable
{
    public readonly Scene scene;
    public readonly UICanvas canvas;
    public readonly UIRect root;
    public readonly UISystem ui;
    private InputFrame _frame;

    public UIKit()
    {
        Time.Reset();
        Input.Reset();
        UIScaler.ResetToReference();
        scene = new Scene();
        TweenSystem.Install(scene);
        root = UIRect.Create("canvas").Stretch();
        canvas = root.Add<UICanvas>();
        ui = UISystem.Install(scene);
    }

    public UIRect Rect(string name, Vector2 center, Vector2 size, UIRect? parent = null) =>
        UIRect.Create(name, (parent ?? root).transform).Place(Vector2.Zero, center, size, new Vector2(0.5f, 0.5f));

    public UIButton Button(string name, Vector2 center, Vector2 size, UIRect? parent = null)
    {
        var r = Rect(name, center, size, parent);
        r.Add<UIImage>();
        return r.Add<UIButton>();
    }

    /// <summary>One frame with the pointer at <paramref name="p"/>, held or not.</summary>
    public void Frame(Vector2 p, bool down)
    {
        _frame.pointer = p;
        _frame.pointerDown = down;
        Input.SetFrame(_frame);
        ui.Process();
        scene.Frame();
        scene.EndFrame();
    }

    public void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(_frame.pointer, false);
    }

    /// <summary>Press at a point, drag through the others (one frame each), release at the last.</summary>
    public void Gesture(params Vector2[] path)
    {
        for (int i = 0; i < path.Length; i++) Frame(path[i], true);
        Frame(path[^1], false);
    }

    public RecordingDraw Draw(float spacing = 0f)
    {
        var g = new RecordingDraw { spacing = spacing };
        scene.Renderers.Sort();
        scene.Renderers.DrawSpace(DrawSpace.Canvas, g);
        return g;
    }

    public void Dispose()
    {
        scene.Clear();
        Input.Reset();
        Time.Reset();
        UIScaler.ResetToReference();
    }
}
