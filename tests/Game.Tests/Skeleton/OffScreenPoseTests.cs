using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Skeletons;

/// <summary>
/// A skeleton out of view leaves its pose unmade until something looks at it. Whatever looks (the game reading a bone,
/// an event handler, drawing once it is back in view) must see exactly the pose an always-posed twin has.
/// </summary>
[Collection("GlobalState")]
public class OffScreenPoseTests : IDisposable
{
    private readonly Scene _scene;
    private readonly Camera _cam;

    public OffScreenPoseTests()
    {
        Time.Reset();
        _scene = new Scene();
        _cam = new GameObject("camera", null, _scene).AddComponent<Camera>();
        _cam.MakeMain();
    }

    public void Dispose() { _scene.Clear(); _scene.EndFrame(); Time.Reset(); }

    private SkeletonAnimation Make(string name, float x)
    {
        var go = new GameObject(name, null, _scene);
        go.transform.localPosition = new Vector3(x, 0f, 0f);
        var ska = new SkeletonAnimation();
        ska.Initialize(Fixtures.ArmData());
        go.AddComponent(ska);
        return ska;
    }

    private static void SamePose(SkeletonAnimation seen, SkeletonAnimation unseen, string when)
    {
        var a = seen.skeleton; var b = unseen.skeleton;
        for (int i = 0; i < a.data.Bones.Count; i++)
        {
            a.GetLocalPose(i, out float x0, out float y0, out float r0, out float sx0, out float sy0);
            b.GetLocalPose(i, out float x1, out float y1, out float r1, out float sx1, out float sy1);
            Assert.True((x0, y0, r0, sx0, sy0) == (x1, y1, r1, sx1, sy1), when + ": bone " + i);
            Assert.Equal(a.GetBoneWorld(i), b.GetBoneWorld(i));
        }
        for (int i = 0; i < a.data.Slots.Count; i++)
        {
            Assert.True(a.GetSlotColor(i) == b.GetSlotColor(i), when + ": slot colour " + i);
            Assert.True(a.GetSlotAttachmentIndex(i) == b.GetSlotAttachmentIndex(i), when + ": slot " + i);
        }
    }

    [Fact]
    public void Bones_read_off_screen_are_those_of_a_twin_in_view_through_keys_fades_and_events()
    {
        var seen = Make("seen", 0f);
        var unseen = Make("unseen", 200f);
        // Handlers of an event read the pose the frame before, as the step that fires it has not posed yet.
        var readAtEvent = new List<float>();
        seen.state.Event += _ => readAtEvent.Add(seen.skeleton.GetBoneRotation("arm"));
        unseen.state.Event += _ => readAtEvent.Add(unseen.skeleton.GetBoneRotation("arm"));
        foreach (var s in new[] { seen, unseen }) s.state.SetAnimation(0, "keys", true);

        for (int frame = 1; frame <= 150; frame++)
        {
            if (frame == 40 || frame == 95)
                foreach (var s in new[] { seen, unseen }) s.state.SetAnimation(0, frame == 40 ? "swing" : "keys", true); // cross-fades
            _scene.Frame();
            _scene.EndFrame();
            if (frame % 7 == 0 || (frame >= 40 && frame < 50)) SamePose(seen, unseen, "frame " + frame);
        }
        Assert.True(readAtEvent.Count >= 4 && readAtEvent.Count % 2 == 0);
        for (int i = 0; i < readAtEvent.Count; i += 2) Assert.Equal(readAtEvent[i], readAtEvent[i + 1]);
    }

    [Fact]
    public void A_skeleton_coming_back_into_view_draws_its_pose_of_now()
    {
        var seen = Make("seen", 0f);
        var unseen = Make("unseen", 200f);
        var handled = Make("handled", -200f);
        foreach (var s in new[] { seen, unseen, handled }) s.state.SetAnimation(0, "keys", true);
        for (int frame = 0; frame < 33; frame++) { _scene.Frame(); _scene.EndFrame(); }

        // Moved into view after its last step: drawn at once, in the pose of this frame.
        unseen.transform.localPosition = Vector3.Zero;
        var a = new RecordingDraw(); seen.Draw(a);
        var b = new RecordingDraw(); unseen.Draw(b);
        Assert.Equal(a.polygons.Count, b.polygons.Count);
        for (int i = 0; i < a.polygons.Count; i++) Assert.Equal(a.polygons[i].pts, b.polygons[i].pts);

        // A part shown by hand is shown over the pose it was left in, until the next step.
        foreach (var s in new[] { seen, handled }) Assert.True(s.skeleton.SetAttachment("hand", "open"));
        SamePose(seen, handled, "after a part shown by hand");
        handled.transform.localPosition = Vector3.Zero;
        a = new RecordingDraw(); seen.Draw(a);
        var c = new RecordingDraw(); handled.Draw(c);
        for (int i = 0; i < a.polygons.Count; i++) Assert.Equal(a.polygons[i].pts, c.polygons[i].pts);
    }
}
