using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Render;

/// <summary>
/// The world pass reads each transform's pose once and trusts it for the rest of the pass. That must end with the
/// pass, whatever a renderer does, and must not reach other threads, which may be building the game meanwhile.
/// </summary>
[Collection("GlobalState")]
public class HeldPoseTests
{
    /// <summary>Notes where its object stands each time it draws; throws from its draw when told to.</summary>
    private sealed class Reader : Renderer
    {
        public readonly List<float> seen = new();
        public bool fails;
        public Action? whileDrawing;
        public override bool GetDrawBounds(out Vector2 min, out Vector2 max) => Around(1f, out min, out max);
        public override void Draw(IDraw g)
        {
            seen.Add(transform.localToWorld.M31);
            whileDrawing?.Invoke();
            if (fails) throw new InvalidOperationException("broken picture");
        }
    }

    private static (Scene scene, Camera cam) ViewAtOrigin()
    {
        Time.Reset();
        var scene = new Scene();
        var cam = new GameObject("camera", scene: scene).AddComponent<Camera>();
        cam.orthographicSize = 10f;
        cam.MakeMain();
        return (scene, cam);
    }

    private static void Done(Scene scene, Camera cam)
    {
        GameObject.Destroy(cam.gameObject);
        scene.EndFrame();
    }

    [Fact]
    public void A_renderer_that_throws_does_not_leave_poses_held_after_the_pass()
    {
        var (scene, cam) = ViewAtOrigin();
        var oldSink = Log.Sink;
        Log.Sink = _ => { };
        try
        {
            var holder = new GameObject("holder", scene: scene);
            var child = new GameObject("child", holder.transform);
            var r = child.AddComponent(new Reader { fails = true });
            var backend = new HeadlessBackend();
            backend.Render(scene);
            // Moved between passes, as the game's update does: every read after the pass sees it.
            holder.transform.localPosition = new Vector3(2f, 0f, 0f);
            Assert.Equal(2f, child.transform.localToWorld.M31);
            Assert.Equal(2f, child.transform.position.X);
            Assert.Equal(2f, child.transform.positionXY.X);
            holder.transform.localScale = new Vector3(3f, 3f, 1f);
            Assert.Equal(3f, child.transform.lossyScaleXY.X);
            backend.Render(scene);
            Assert.Equal(new[] { 0f, 2f }, r.seen);
        }
        finally
        {
            Log.Sink = oldSink;
            Scene.ResetExceptionCount();
            Done(scene, cam);
        }
    }

    [Fact]
    public void Scales_and_places_kept_with_the_world_matrix_match_the_chain_after_each_change()
    {
        var scene = new Scene();
        var root = new GameObject("root", scene: scene);
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var other = new GameObject("other", scene: scene);
        var t = leaf.transform;
        var changes = new (string what, Action change)[]
        {
            ("as built", () => { }),
            ("root scaled", () => root.transform.localScale = new Vector3(1.7f, -0.3f, 2f)),
            ("leaf scaled", () => t.localScale = new Vector3(0.35f, 3.1f, 1f)),
            ("mid turned and moved", () => { mid.transform.localRotationZ = 33f; mid.transform.localPosition = new Vector3(-2.5f, 7.25f, 1f); }),
            ("root turned back", () => root.transform.localRotationZ = 0f),
            ("mid scaled", () => mid.transform.localScale = new Vector3(-1.1f, 0.9f, 1f)),
            ("leaf moved to another parent", () => t.SetParent(other.transform)),
            ("new parent scaled", () => other.transform.localScale = new Vector3(2.5f, 2.5f, 1f)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            var full = t.lossyScale;
            var m = t.WorldAndScaleXY(out var kept);
            var p = t.position;
            t.PlaneXY(out var at, out var plane);
            Assert.True(m == t.localToWorld, what);
            Assert.True(kept == new Vector2(full.X, full.Y) && t.lossyScaleXY == kept && plane == kept, what + ": " + kept + " vs " + full);
            Assert.True(at == new Vector2(p.X, p.Y) && t.positionXY == at, what + ": " + at + " vs " + p);
        }
    }

    [Fact]
    public void Another_thread_sees_each_write_to_its_own_transforms_while_the_world_is_drawn()
    {
        var (scene, cam) = ViewAtOrigin();
        try
        {
            var worker = new Scene();
            var box = new GameObject("box", scene: worker);
            var part = new GameObject("part", box.transform);
            var seen = new List<float>();
            var reader = new GameObject("reader", scene: scene).AddComponent(new Reader());
            // Mid-pass, a worker moves and reads its own objects twice over (a game being built beside the loading cover).
            reader.whileDrawing = () =>
            {
                var t = new Thread(() =>
                {
                    for (int i = 1; i <= 2; i++)
                    {
                        box.transform.localPosition = new Vector3(i * 5f, 0f, 0f);
                        box.transform.localScale = new Vector3(i, i, 1f);
                        seen.Add(part.transform.localToWorld.M31);
                        seen.Add(part.transform.lossyScaleXY.X);
                    }
                });
                t.Start();
                t.Join();
            };
            scene.MakeActive();
            new HeadlessBackend().Render(scene);
            Assert.Equal(new[] { 5f, 1f, 10f, 2f }, seen);
        }
        finally { Done(scene, cam); }
    }
}
