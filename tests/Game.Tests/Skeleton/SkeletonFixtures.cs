/*
 * Supplies the skeleton tests with parsed skeleton data and with a drawing target that keeps a
 * record. The data comes either from a small arm skeleton written out as text here or from the
 * knight's files in the test output folder, and a parse that yields nothing fails the calling test
 * with the parser's own message. A test poses the data, hands the recorder to a draw call, then
 * reads back the call names and polygons it gathered.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Skeletons;

internal static class Fixtures
{
    /// <summary>
    /// The arm text below fills with "armour" and its second skin recolours that to "devil", so
    /// these names and the text must change together. Tests also compare against the exact numbers
    /// given here.
    /// </summary>
    public static Palette Palette()
    {
        var p = new Palette();
        p.Set("outline", new Color(10, 10, 20));
        p.Set("armour", new Color(170, 190, 214));
        p.Set("devil", new Color(60, 20, 24));
        return p;
    }

    /// <summary>A two-bone arm with events at 0, 0.25 and the end of a 0.5 s swing.</summary>
    public const string Arm = """
        bone root
        bone arm parent=root y=1 len=1
        bone hand parent=arm x=1
        slot arm bone=arm attach=arm
        slot hand bone=hand attach=fist
        skin default
          attach arm arm rect x=0.5 w=1 h=0.2 fill=armour
          attach hand fist circle r=0.1 fill=armour
          attach hand open circle r=0.15 fill=armour
        skin skin1
          recolor armour=devil
          attach hand fist rect w=0.3 h=0.3 fill=#FF0000
        animation swing duration=0.5
          rotate arm 0:0 0.5:90
          event 0.25 atk
        animation edges duration=0.5
          event 0 start
          event 0.5 finish
        animation keys duration=1
          rotate arm 0:0 0.5:90:stepped 1:180:inOutSine
          move hand 0:0,0 1:2,4
          show hand 0:fist 0.5:open 0.75:none
          tint arm 0:#FFFFFF 1:#000000
        animation other duration=0.3
          rotate arm 0:10
        """;

    /// <summary>
    /// Runs the parser on each call. A test that needs an animation state and a skeleton over the
    /// same data keeps one result in a local and passes it to both.
    /// </summary>
    public static SkeletonData ArmData()
    {
        var d = SkeletonParser.Parse("arm.skel", Arm, Palette(), out var err);
        Assert.True(d != null, err);
        return d!;
    }

    /// <summary>
    /// Needs the palette and knight files under "content" beside the test binaries; ReadAllText
    /// throws if one is missing. The palette is read first because the skeleton parser takes it as
    /// an argument.
    /// </summary>
    public static SkeletonData KnightData()
    {
        var palText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "palette.txt"));
        var errs = new List<string>();
        // The full name is needed: inside this class a plain "Palette" in an expression means the
        // method above, not the type.
        var pal = global::Knight.Platform.Palette.Parse("palette.txt", palText, errs);
        Assert.Empty(errs);
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "skeletons", "knight.skel"));
        var d = SkeletonParser.Parse("knight.skel", text, pal, out var err);
        Assert.True(d != null, err);
        return d!;
    }
}

/// <summary>Records what a renderer asks to draw.</summary>
internal sealed class RecordingDraw : IDraw
{
    public readonly List<string> calls = new();
    public readonly List<(Vector2[] pts, Color color, float fill)> polygons = new();
    /// <summary>
    /// Phase of the fill override in force, 0 when there is none. It is one value and not a stack,
    /// so a pop returns to 0 whatever was pushed before.
    /// </summary>
    private float _fill;

    public DrawSpace space => DrawSpace.World;
    public void Rect(Vector2 min, Vector2 size, Color color) => calls.Add("rect");
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) => calls.Add("quad");
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => calls.Add("tri");
    public void Circle(Vector2 center, float radius, Color color) => calls.Add("circle");
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => calls.Add("ring");
    /// <summary>
    /// A span can't be kept past the call, so its points are copied, together with the phase in
    /// force at that moment.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Color color) { calls.Add("poly"); polygons.Add((points.ToArray(), color, _fill)); }
    public void Line(Vector2 a, Vector2 b, float width, Color color) => calls.Add("line");
    public void RoundedRect(Vector2 min, Vector2 size, float radius, Color color) => calls.Add("rrect");
    public void RoundedRectOutline(Vector2 min, Vector2 size, float radius, float width, Color color) => calls.Add("rrectOutline");
    public void Text(string text, Vector2 pos, float size, Color color) => calls.Add("text");
    public Vector2 MeasureText(string text, float size) => Vector2.Zero;
    public void Sprite(Sprite sprite, System.Numerics.Matrix3x2 transform, Color tint) => calls.Add("sprite");
    public void PushFill(Color color, float phase) { calls.Add("push " + color.r + "," + color.g + "," + color.b + " " + phase); _fill = phase; }
    public void PopFill() { calls.Add("pop"); _fill = 0; }
    public void BeginClip(Vector2 min, Vector2 size) { }
    public void EndClip() { }
}
