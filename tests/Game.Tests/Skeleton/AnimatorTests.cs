/*
 * Drives animator controllers from their text form to what they do to a live object. Make parses
 * the text, hangs an AnimatorCtl on an object in a scene of the test's own, and each test then
 * sets a trigger, steps `_scene.Frame()` and checks the transform, the sibling components and the
 * events received. A frame is 1/60 s, so frame counts stand for clip times. Time is static, so it
 * is reset before and after every test.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Skeletons;

internal sealed class Fade : Renderer, IFadeable
{
    public float alpha { get; set; } = 1f;
    public override void Draw(IDraw g) { }
}

/// <summary>
/// Three frames give indexes 0 to 2, so the spin clip's key of 2 is the last valid one.
/// </summary>
internal sealed class Frames : Component, ISpriteFrames
{
    public int frame { get; set; }
    public int frameCount => 3;
}

/// <summary>
/// Takes only the one-argument form, so a function call with an argument leaves `got` untouched.
/// </summary>
internal sealed class Listener : Component, IAnimationEventReceiver
{
    public readonly List<string> got = new();
    public void OnAnimationEvent(string name) => got.Add(name);
}

/// <summary>
/// Takes both forms. A plain event comes in through the two-argument one with an empty function,
/// hence the entry ":hidenEnd".
/// </summary>
internal sealed class FunctionListener : Component, IAnimationEventReceiver
{
    public readonly List<string> got = new();
    public void OnAnimationEvent(string name) => got.Add(name);
    public void OnAnimationEvent(string function, string argument) => got.Add(function + ":" + argument);
}

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps the static clock from being
/// shared by parallel tests.
/// </summary>
[Collection("GlobalState")]
public class AnimatorTests : IDisposable
{
    /// <summary>
    /// The tests below rely on these exact times and values. An event line with one word after its
    /// time is a plain event, with two it is a function and its argument; `end` fires when the clip
    /// finishes.
    /// </summary>
    private const string Popup = """
        controller popup
        unscaled
        clip open duration=0.3
          scale 0:0 0.3:1:outBack
          alpha 0:0 0.3:1
        clip hiden duration=0.2
          scale 0:1 0.2:0
          alpha 0:1 0.2:0
          event end hidenEnd
          event 0.1 meSetFalse grayBrick
        clip shake duration=0.2
          move 0:0,0 0.1:0.5,0 0.2:0,0
        clip spin duration=1 loop next=open
          rotate 0:0 1:-360
          frame 0:0 0.5:2
          event 0.5 half
        """;

    private readonly Scene _scene;
    public AnimatorTests() { Time.Reset(); _scene = new Scene(); }
    public void Dispose() { _scene.Clear(); Time.Reset(); }

    private (AnimatorCtl anim, GameObject go) Make(string text = Popup)
    {
        var data = AnimatorData.Parse("popup.anim", text, out var err);
        // The parser's message becomes the failure text, so a broken controller explains itself.
        Assert.True(data != null, err);
        var go = new GameObject("popup", null, _scene);
        var anim = new AnimatorCtl();
        anim.Initialize(data);
        go.AddComponent(anim);
        return (anim, go);
    }

    [Fact]
    public void Trigger_plays_its_clip_and_the_end_event_reaches_every_receiver_once()
    {
        var (anim, go) = Make();
        var fade = go.AddComponent<Fade>();
        var l1 = go.AddComponent<Listener>();
        var l2 = go.AddComponent<FunctionListener>();
        Assert.True(anim.SetTrigger("hiden"));
        for (int i = 0; i < 6; i++) _scene.Frame();           // 0.1 s
        // Half of the 0.2 s fade from 1 to 0 has passed, so alpha is 0.5, and the event at 0.1 has
        // already fired.
        Assert.Equal(0.5f, fade.alpha, 2);
        Assert.Equal(new[] { "meSetFalse:grayBrick" }, l2.got);
        Assert.Empty(l1.got);                                   // function calls are not plain events
        // Half a second more runs well past the clip's end, which shows that the end event does
        // not repeat and the last keys hold.
        for (int i = 0; i < 30; i++) _scene.Frame();
        Assert.Equal(new[] { "hidenEnd" }, l1.got);
        Assert.Equal(new[] { "meSetFalse:grayBrick", ":hidenEnd" }, l2.got);
        Assert.Equal(0f, fade.alpha);
        Assert.Equal(new Vector3(0, 0, 1), go.transform.localScale);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Unknown_trigger_is_ignored()
    {
        var (anim, _) = Make();
        Assert.False(anim.SetTrigger("cannonFight"));
        Assert.Null(anim.currentClip);
    }

    [Fact]
    public void Unscaled_controller_animates_while_the_game_is_paused()
    {
        var (anim, go) = Make();
        Time.timeScale = 0f;
        anim.SetTrigger("open");
        // 18 frames are 0.3 s, the whole of `open`, so scale reaches 1 although scaled time stands
        // still.
        for (int i = 0; i < 18; i++) _scene.Frame();
        Assert.Equal(1f, go.transform.localScale.X, 3);
        // On scaled time the paused clock gives no progress, so `hiden` stays on its first key,
        // scale 1.
        anim.unscaledTime = false;
        anim.SetTrigger("hiden");
        for (int i = 0; i < 18; i++) _scene.Frame();
        Assert.Equal(1f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void Move_offsets_add_to_where_the_game_put_the_object_and_never_stick()
    {
        var (anim, go) = Make();
        go.transform.localPosition = new Vector3(3, 4, 0);
        anim.SetTrigger("shake");
        for (int i = 0; i < 6; i++) _scene.Frame();
        // The shake's offset peaks at 0.1 s: 3 + 0.5 = 3.5.
        Assert.Equal(3.5f, go.transform.localPosition.X, 3);
        go.transform.localPosition += new Vector3(1, 0, 0);      // the game moves it mid-shake
        anim.SetTrigger("open");                                  // and the shake is cut short
        // The position was 3.5 + 1 = 4.5 with the offset in it; taking the 0.5 back out leaves 4,
        // the game's own move. No frame runs after the trigger, so the offset must be gone by this
        // read.
        Assert.Equal(4f, go.transform.localPosition.X, 4);
        Assert.Equal(4f, go.transform.localPosition.Y, 4);
    }

    [Fact]
    public void Looping_clip_spins_and_fires_its_event_every_cycle_with_held_frames()
    {
        var (anim, go) = Make();
        var frames = go.AddComponent<Frames>();
        var l = go.AddComponent<Listener>();
        anim.SetTrigger("spin");
        for (int i = 0; i < 15; i++) _scene.Frame();
        // A quarter of the one-second turn: -360 * 0.25 = -90. Frame keys are held, not blended,
        // so the frame is still 0.
        Assert.Equal(-90f, go.transform.localRotationZ, 2);
        Assert.Equal(0, frames.frame);
        for (int i = 0; i < 150; i++) _scene.Frame();            // 2.75 s in
        // The event at 0.5 has fired at 0.5, 1.5 and 2.5 s. The phase is now 0.75, past the second
        // frame key.
        Assert.Equal(3, l.got.Count);
        Assert.Equal(2, frames.frame);
        // `next=open` does not end a looping clip.
        Assert.True(anim.IsPlaying("spin"));
    }

    [Fact]
    public void Objects_sharing_a_controller_each_get_the_pose_of_their_own_time()
    {
        // Two start together and share every sample; the third starts three frames later, so the same tracks are asked
        // at two times in every frame, in turn, and a later object must never be handed the answer for an earlier time.
        var data = AnimatorData.Parse("popup.anim", Popup, out var err);
        Assert.True(data != null, err);
        var anims = new List<AnimatorCtl>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("popup" + i, null, _scene);
            var a = new AnimatorCtl();
            a.Initialize(data);
            go.AddComponent(a);
            go.AddComponent<Fade>();
            anims.Add(a);
        }
        // Tracks are indexed in the order the clip lists them: scale, then alpha.
        var scale = data!.Find("open")!.tracks[0];
        var alpha = data.Find("open")!.tracks[1];
        anims[0].SetTrigger("open"); anims[1].SetTrigger("open");
        for (int f = 0; f < 24; f++)
        {
            if (f == 3) anims[2].SetTrigger("open");
            _scene.Frame();
            foreach (var a in anims)
            {
                // The third object has no clip until its trigger at frame 3.
                if (a.currentClip == null) continue;
                // A time within Epsilon of the end counts as the end, so the expected pose is
                // sampled at exactly 0.3. The 24 frames reach 0.4 s, so this case does occur.
                float t = a.time + AnimationState.Epsilon >= 0.3f ? 0.3f : a.time;
                scale.Sample(t, out float sx, out float sy);
                alpha.Sample(t, out float al, out _);
                // Compared without tolerance, as a sample for a neighbouring time could differ
                // only slightly.
                Assert.Equal(new Vector3(sx, sy, 1f), a.transform.localScale);
                Assert.Equal(Math.Clamp(al, 0f, 1f), a.gameObject.GetComponent<Fade>()!.alpha);
            }
        }
    }

    /// <summary>
    /// An unknown `next` is reported at the line of the clip that names it, the other problems at
    /// the line they stand on.
    /// </summary>
    [Theory]
    [InlineData("clip a duration=1\n  fade 0:1", "p.anim:2: unknown keyword \"fade\"")]
    [InlineData("clip a duration=1 next=b\n  alpha 0:1", "p.anim:1: clip \"a\" goes on to unknown clip \"b\"")]
    [InlineData("clip a\n  alpha 0:1 0.5:x", "p.anim:2: bad number \"x\"")]
    [InlineData("clip a\n  alpha 0.5:1 0.2:0", "p.anim:2: key at 0.2:0 is not after the previous key")]
    [InlineData("clip a\n  frame 0:1.5", "p.anim:2: frame must be a whole number")]
    [InlineData("alpha 0:1", "p.anim:1: `alpha` outside a clip")]
    public void Broken_controllers_report_file_and_line(string text, string expected)
    {
        Assert.Null(AnimatorData.Parse("p.anim", text, out var err));
        Assert.Contains(expected, err);
    }

    [Fact]
    public void Shipped_controllers_parse()
    {
        Assert.Empty(AnimatorLibrary.ValidateAll());
        var loading = AnimatorLibrary.Get("loading")!;
        Assert.Contains(loading.Find("hiden")!.Events.ToArray(), e => e.argument == "loadingEndL");
        Assert.Contains(AnimatorLibrary.Get("popup")!.Find("hiden")!.Events.ToArray(), e => e.argument == "hidenEnd");
        // Read by position, so another event placed ahead of this one fails the test.
        Assert.Equal("Chest open", AnimatorLibrary.Get("chest")!.Find("open")!.Events[0].argument);
    }
}
