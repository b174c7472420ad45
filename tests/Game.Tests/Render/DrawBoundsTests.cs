using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// The bot plays a while of every shipped stage, and each frame every world renderer that reports where it draws is
/// drawn onto a surface that notes how far its shapes reach: all of it must lie inside the reported box, or the
/// renderer would vanish while part of it is still on screen. The world pass's own step for each renderer must draw
/// exactly what testing it against the view and then drawing it does. Drawing must also leave every transform as it
/// was, as the world pass reads each pose only once.
/// </summary>
[Collection("GlobalState")]
public class DrawBoundsTests
{
    private const int Frames = 1500;
    // Shapes may spill this far past a box (anti-aliasing is covered by the view's own margin).
    private const float Slack = 0.02f;

    /// <summary>Notes the box every call reaches, drawing nothing; pictures paint themselves through it.</summary>
    private sealed class Reach : IDraw
    {
        public Vector2 min, max;
        public DrawSpace space => DrawSpace.World;
        public void Clear() { min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue); }
        public bool Any => max.X >= min.X;
        private void Add(Vector2 p, float r = 0f) { min = Vector2.Min(min, p - new Vector2(r)); max = Vector2.Max(max, p + new Vector2(r)); }
        public void Rect(Vector2 at, Vector2 size, Color color) { Add(at); Add(at + size); }
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { Add(a); Add(b); Add(c); Add(d); }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Add(a); Add(b); Add(c); }
        public void Circle(Vector2 center, float radius, Color color) => Add(center, radius);
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color) => Add(center, outerRadius);
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) { foreach (var p in points) Add(p); }
        public void Line(Vector2 a, Vector2 b, float width, Color color) { Add(a, width / 2f); Add(b, width / 2f); }
        public void RoundedRect(Vector2 at, Vector2 size, float radius, Color color) { Add(at); Add(at + size); }
        public void RoundedRectOutline(Vector2 at, Vector2 size, float radius, float width, Color color) { Add(at, width / 2f); Add(at + size, width / 2f); }
        // World text stands on its baseline.
        public void Text(string text, Vector2 pos, float size, Color color) { Add(pos); Add(pos + MeasureText(text, size)); }
        // As the headless surface measures: a sign keeps the width it measured on the surface that drew it first.
        public Vector2 MeasureText(string text, float size) => Headless.MeasureText(text, size);
        private static readonly NullDraw Headless = new(DrawSpace.World);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint)
        {
            float u = 1f / sprite.pixelsPerUnit;
            float x0 = -sprite.pivot.X * u, y0 = -sprite.pivot.Y * u, x1 = (sprite.width - sprite.pivot.X) * u, y1 = (sprite.height - sprite.pivot.Y) * u;
            Add(Vector2.Transform(new Vector2(x0, y0), transform)); Add(Vector2.Transform(new Vector2(x1, y0), transform));
            Add(Vector2.Transform(new Vector2(x1, y1), transform)); Add(Vector2.Transform(new Vector2(x0, y1), transform));
        }
        public void PushFill(Color color, float phase) { }
        public void PopFill() { }
        public void BeginClip(Vector2 at, Vector2 size) { }
        public void EndClip() { }
    }

    /// <summary>Folds every call and its arguments into one number, so two ways of drawing can be compared call for call.</summary>
    private sealed class CallHash : IDraw
    {
        public ulong h;
        public int calls;
        public DrawSpace space => DrawSpace.World;
        public void Clear() { h = 1469598103934665603UL; calls = 0; }
        private void Mix(uint bits) { h = (h ^ bits) * 1099511628211UL; }
        private void Call(int kind) { calls++; Mix((uint)kind); }
        private void Mix(float f) => Mix((uint)BitConverter.SingleToInt32Bits(f));
        private void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }
        private void Mix(Color c) => Mix((uint)(c.r | c.g << 8 | c.b << 16 | c.a << 24));
        private void Mix(in Matrix3x2 m) { Mix(m.M11); Mix(m.M12); Mix(m.M21); Mix(m.M22); Mix(m.M31); Mix(m.M32); }
        public void Rect(Vector2 at, Vector2 size, Color color) { Call(1); Mix(at); Mix(size); Mix(color); }
        public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color) { Call(2); Mix(a); Mix(b); Mix(c); Mix(d); Mix(color); }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { Call(3); Mix(a); Mix(b); Mix(c); Mix(color); }
        public void Circle(Vector2 center, float radius, Color color) { Call(4); Mix(center); Mix(radius); Mix(color); }
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDeg, float endDeg, Color color)
        { Call(5); Mix(center); Mix(innerRadius); Mix(outerRadius); Mix(startDeg); Mix(endDeg); Mix(color); }
        public void Polygon(ReadOnlySpan<Vector2> points, Color color) { Call(6); foreach (var p in points) Mix(p); Mix(color); }
        public void Line(Vector2 a, Vector2 b, float width, Color color) { Call(7); Mix(a); Mix(b); Mix(width); Mix(color); }
        public void RoundedRect(Vector2 at, Vector2 size, float radius, Color color) { Call(8); Mix(at); Mix(size); Mix(radius); Mix(color); }
        public void RoundedRectOutline(Vector2 at, Vector2 size, float radius, float width, Color color)
        { Call(9); Mix(at); Mix(size); Mix(radius); Mix(width); Mix(color); }
        public void Text(string text, Vector2 pos, float size, Color color) { Call(10); Mix((uint)text.GetHashCode()); Mix(pos); Mix(size); Mix(color); }
        public Vector2 MeasureText(string text, float size) => Headless.MeasureText(text, size);
        private static readonly NullDraw Headless = new(DrawSpace.World);
        public void Sprite(Sprite sprite, Matrix3x2 transform, Color tint) { Call(11); Mix((uint)sprite.GetHashCode()); Mix(transform); Mix(tint); }
        public void GradientRect(Vector2 at, Vector2 size, Color top, Color bottom) { Call(12); Mix(at); Mix(size); Mix(top); Mix(bottom); }
        public void Picture(IPicture picture, Matrix3x2 transform, Color tint) { Call(13); Mix((uint)picture.GetHashCode()); Mix(transform); Mix(tint); }
        public void PushFill(Color color, float phase) { Call(14); Mix(color); Mix(phase); }
        public void PopFill() => Call(15);
        public void BeginClip(Vector2 at, Vector2 size) { Call(16); Mix(at); Mix(size); }
        public void EndClip() => Call(17);
    }

    private readonly record struct Pose(Transform t, Transform? parent, Vector3 position, Vector3 scale, float rotation);

    private static void Poses(Scene scene, List<Pose> into)
    {
        into.Clear();
        var roots = scene.roots;
        for (int i = 0; i < roots.Count; i++) Add(roots[i].transform, into);
    }

    private static void Add(Transform t, List<Pose> into)
    {
        into.Add(new Pose(t, t.parent, t.localPosition, t.localScale, t.localRotationZ));
        for (int i = 0; i < t.childCount; i++) Add(t.GetChild(i), into);
    }

    [Theory]
    [MemberData(nameof(CampaignAt.ShippedStages), MemberType = typeof(CampaignAt))]
    public void Every_world_renderer_draws_inside_the_box_it_reports(int index, string label)
    {
        string dir = Path.Combine(Path.GetTempPath(), "gk-reach-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var oldSink = Log.Sink;
        try
        {
            CampaignAt.Stage(index, dir);
            Log.Sink = _ => { };

            var app = new GameApp(new GameOptions { headless = true, offline = true, autopilot = true, dataDir = dir });
            var backend = new HeadlessBackend();
            var pilot = new Autopilot();
            var reach = new Reach();
            var calls = new CallHash();
            var kinds = new HashSet<string>();
            var before = new List<Pose>();
            var after = new List<Pose>();
            for (int frame = 0; frame < Frames && !pilot.Done; frame++)
            {
                app.Step(pilot.Decide());
                var list = app.scene.Renderers;
                list.Sort();
                var view = ViewBox.OfMainCamera();
                for (int i = 0; i < list.Count; i++)
                {
                    var r = list[i];
                    if (r.space != DrawSpace.World || !r.isActiveAndEnabled) continue;
                    // The world pass's one step per renderer decides and draws as the view test and then the drawing would
                    // (each way from the same state: a renderer may note something the first time it draws, a sign its width).
                    if (view.Excludes(r)) r.DrawOutOfView(calls); else r.Draw(calls);
                    calls.Clear();
                    if (view.Excludes(r)) r.DrawOutOfView(calls); else r.Draw(calls);
                    var (expected, expectedCalls) = (calls.h, calls.calls);
                    calls.Clear();
                    r.DrawInView(view, calls);
                    Assert.True(calls.h == expected && calls.calls == expectedCalls,
                        $"{label} frame {frame}: {r.GetType().Name} on {r.gameObject.name} drew {calls.calls} calls in the world pass's step, {expectedCalls} tested and drawn apart");
                    if (!r.GetDrawBounds(out var lo, out var hi)) continue;
                    reach.Clear();
                    r.Draw(reach);
                    if (!reach.Any) continue;
                    kinds.Add(r.GetType().Name);
                    bool inside = reach.min.X >= lo.X - Slack && reach.min.Y >= lo.Y - Slack && reach.max.X <= hi.X + Slack && reach.max.Y <= hi.Y + Slack;
                    Assert.True(inside, $"{label} frame {frame}: {r.GetType().Name} on {r.gameObject.name} drew {reach.min}..{reach.max} outside its box {lo}..{hi}");
                }
                Poses(app.scene, before);
                backend.Render(app.scene);
                Poses(app.scene, after);
                if (!before.SequenceEqual(after))
                {
                    int at = 0;
                    while (at < before.Count && before[at] == after[at]) at++;
                    Assert.Fail($"{label} frame {frame}: drawing moved or re-parented {(at < before.Count ? before[at].t.gameObject.name : "an object")}");
                }
                backend.Present();
                app.scene.EndFrame();
            }
            Assert.NotEmpty(kinds);
        }
        finally
        {
            Log.Sink = oldSink;
            Storage.ClearDataDir();
            saveSystem.ResetPaths();
            DT.ResetToInitial();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
