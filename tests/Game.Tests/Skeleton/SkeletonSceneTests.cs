/*
 * Checks the skeleton component inside a scene: what it draws, which clock drives it, and how it
 * behaves when it is switched off or has no data. Make builds a game object with the arm skeleton
 * in a scene that belongs to the test. Drawing tests call Draw with a recorder and inspect the
 * polygons, while timing tests run scene frames, which advance the registered skeletons. The scene
 * clock is static, so it is reset before and after each test.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Skeletons;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// time and the log sink are shared statics.
/// </summary>
[Collection("GlobalState")]
public class SkeletonSceneTests : IDisposable
{
    private readonly Scene _scene;

    public SkeletonSceneTests() { Time.Reset(); _scene = new Scene(); }
    public void Dispose() { _scene.Clear(); Time.Reset(); }

    private SkeletonAnimation Make(string name = "arm")
    {
        var go = new GameObject(name, null, _scene);
        var ska = new SkeletonAnimation();
        ska.Initialize(Fixtures.ArmData());
        go.AddComponent(ska);
        return ska;
    }

    /// <summary>
    /// Signed area by the shoelace formula, with the last point joined to the first by the modulo.
    /// Positive means counter-clockwise with y up; the square (0,0), (1,0), (1,1), (0,1) gives 1.
    /// </summary>
    private static float Area(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++) { var q = p[(i + 1) % p.Length]; a += p[i].X * q.Y - q.X * p[i].Y; }
        return a / 2;
    }

    [Fact]
    public void Hit_flash_wraps_the_whole_skeleton_in_one_fill_override()
    {
        var ska = Make();
        var g = new RecordingDraw();
        ska.Draw(g);
        Assert.DoesNotContain(g.calls, c => c.StartsWith("push"));
        Assert.Equal(4, g.polygons.Count);   // outline + fill for the arm and the fist

        ska.fillPhase = 1f;
        g = new RecordingDraw();
        ska.Draw(g);
        // Push first and pop last means that one override encloses all the parts, and the recorded
        // phase confirms it for each polygon.
        Assert.Equal("push 255,255,255 1", g.calls[0]);
        Assert.Equal("pop", g.calls[^1]);
        Assert.All(g.polygons, p => Assert.Equal(1f, p.fill));
    }

    [Fact]
    public void Negative_x_scale_mirrors_the_drawing_and_keeps_the_winding()
    {
        var ska = Make();
        ska.transform.localPosition = new Vector3(5, 0, 0);
        var g = new RecordingDraw();
        ska.Draw(g);
        ska.transform.localScale = new Vector3(-1, 1, 1);
        var m = new RecordingDraw();
        ska.Draw(m);
        Assert.Equal(g.polygons.Count, m.polygons.Count);
        for (int i = 0; i < g.polygons.Count; i++)
        {
            float maxX = g.polygons[i].pts.Max(p => p.X), minMirrored = m.polygons[i].pts.Min(p => p.X);
            // A point at x lands at 10 − x, so the rightmost point becomes the leftmost. Mirroring
            // alone would also reverse the winding, so the areas below stay positive only if the
            // point order is turned round too.
            Assert.Equal(10f - maxX, minMirrored, 3);    // mirrored about x = 5
            Assert.True(Area(g.polygons[i].pts) > 0);
            Assert.True(Area(m.polygons[i].pts) > 0, "mirrored polygon must stay counter-clockwise");
        }
    }

    [Fact]
    public void Tint_alpha_multiplies_every_colour_and_zero_alpha_draws_nothing()
    {
        var ska = Make();
        ska.alpha = 0.5f;
        var g = new RecordingDraw();
        ska.Draw(g);
        // Half of 255 is 127.5; the range allows for rounding.
        Assert.All(g.polygons, p => Assert.InRange(p.color.a, 126, 129));
        ska.alpha = 0f;
        g = new RecordingDraw();
        ska.Draw(g);
        Assert.Empty(g.polygons);
    }

    [Fact]
    public void Scene_frames_advance_skeletons_on_scaled_time_unless_told_otherwise()
    {
        var scaled = Make("scaled");
        var unscaled = Make("unscaled");
        unscaled.unscaledTime = true;
        scaled.state.SetAnimation(0, "swing", true);
        unscaled.state.SetAnimation(0, "swing", true);
        Time.timeScale = 0f;     // the game is paused
        // Fifteen frames of 1/60 s make 0.25 s, which only the unscaled skeleton sees.
        for (int i = 0; i < 15; i++) _scene.Frame();
        Assert.Equal(0f, scaled.state.GetCurrent(0)!.TrackTime);
        Assert.Equal(0.25f, unscaled.state.GetCurrent(0)!.TrackTime, 3);
        Assert.Equal(45f, unscaled.skeleton.GetBoneRotation("arm"), 1);   // half-way through the 90° swing
    }

    [Fact]
    public void A_skeleton_disabled_by_its_own_event_stops_cleanly()
    {
        var a = Make("a");
        var b = Make("b");
        a.state.SetAnimation(0, "swing", true);
        b.state.SetAnimation(0, "swing", true);
        // This runs in the middle of the frame's skeleton update, so the set of active skeletons
        // changes while it is being worked through. The other skeleton must still get all its
        // updates: 60 frames are 1 s, with events at 0.25 and 0.75.
        a.state.Event = _ => a.gameObject.SetActive(false);
        int bEvents = 0;
        b.state.Event = _ => bEvents++;
        for (int i = 0; i < 60; i++) _scene.Frame();
        Assert.Equal(0.25f, a.state.GetCurrent(0)!.TrackTime, 2);
        Assert.Equal(2, bEvents);
        Assert.Equal(1, SkeletonSystem.Install(_scene).Count);
    }

    [Fact]
    public void Missing_skeleton_file_leaves_an_invisible_working_component()
    {
        var sink = Log.Sink;
        var lines = new List<string>();
        // Set before the component is created, so that the complaint about the missing file is
        // caught.
        Log.Sink = lines.Add;
        try
        {
            var go = new GameObject("ghost", null, _scene);
            var ska = go.AddComponent(new SkeletonAnimation("missing_knight"));
            Assert.False(ska.isValid);
            // The state exists even without data, so callers can use it without a null check and
            // get null back for an animation.
            Assert.Null(ska.state.SetAnimation(0, "idle", true));
            var g = new RecordingDraw();
            ska.Draw(g);
            Assert.Empty(g.calls);
            _scene.Frame();
        }
        finally { Log.Sink = sink; }
        Assert.Contains(lines, l => l.Contains("missing_knight.skel"));
    }
}
