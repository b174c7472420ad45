/*
 * Checks how animation playback keeps time, fires events and completion, and poses a skeleton,
 * using the small arm skeleton. Playback runs in two steps: Update moves the track time and fires
 * callbacks, then Apply writes the pose of that time into a skeleton, where the test reads it.
 * Timing tests collect callbacks in a log through Start and step it with Run, while the others
 * call Update with chosen steps. The expected numbers follow from the keys and durations in the
 * arm text, so a change there must be carried over here.
 */
using Knight.Platform;

namespace Game.Tests.Skeletons;

public class SkeletonPlaybackTests
{
    /// <summary>
    /// Mixing is off, so a clip has full effect from its first frame. The callbacks log frame 0 as
    /// a placeholder, because only Run knows which update is under way; a test that calls Update
    /// itself can rely on the names and their order but not on the frames.
    /// </summary>
    private static (AnimationState state, List<(int frame, string name)> log) Start(string anim, bool loop, float timeScale = 1f)
    {
        var st = new AnimationState(Fixtures.ArmData()) { TimeScale = timeScale, DefaultMix = 0f };
        var log = new List<(int, string)>();
        int frame = 0;
        st.Event = n => log.Add((frame, n));
        var e = st.SetAnimation(0, anim, loop)!;
        e.Complete = _ => log.Add((frame, "complete"));
        return (st, log);
    }

    private static void Run(AnimationState st, List<(int frame, string name)> log, int frames, float dt = 1f / 60f)
    {
        // The frame number the callbacks see is the index of the update that fired them (1-based).
        var field = log;
        for (int i = 1; i <= frames; i++)
        {
            // Entries added by this update start at the old count, so just those are stamped with
            // the current frame and earlier ones keep theirs.
            int before = field.Count;
            st.Update(dt);
            for (int k = before; k < field.Count; k++) field[k] = (i, field[k].name);
        }
    }

    [Theory]
    // 60 Hz: 0.25 s is reached on frame 15, the 0.5 s loop ends on frames 30, 60, 90.
    [InlineData(1f, new[] { 15, 45, 75 }, new[] { 30, 60, 90 })]
    // Twice as fast: the event lands half-way through frame 8 (7.5 frames), loops every 15 frames.
    [InlineData(2f, new[] { 8, 23, 38, 53, 68, 83 }, new[] { 15, 30, 45, 60, 75, 90 })]
    public void Atk_fires_once_per_loop_on_the_frame_that_reaches_it(float timeScale, int[] atkFrames, int[] completeFrames)
    {
        var (st, log) = Start("swing", loop: true, timeScale);
        Run(st, log, 90);
        Assert.Equal(atkFrames, log.Where(l => l.name == "atk").Select(l => l.frame).ToArray());
        Assert.Equal(completeFrames, log.Where(l => l.name == "complete").Select(l => l.frame).ToArray());
    }

    [Fact]
    public void A_big_step_across_loop_ends_fires_every_event_and_loop_end_in_order()
    {
        // Run is not used here, because one update has to cross two loop ends and the order inside
        // that update is what matters.
        var (st, log) = Start("swing", loop: true);
        st.Update(0.2f);              // before the event
        st.Update(1.0f);              // 0.2 → 1.2: atk at 0.25 and 0.75, loops end at 0.5 and 1.0
        Assert.Equal(new[] { "atk", "complete", "atk", "complete" }, log.Select(l => l.name).ToArray());
        st.Update(0.1f);              // 1.3 passes 1.25
        Assert.Equal(3, log.Count(l => l.name == "atk"));
    }

    [Theory]
    [InlineData(false, 120, 1, 1)]
    // Frame 120 ends the fourth loop and starts the fifth at the same instant.
    [InlineData(true, 120, 5, 4)]
    public void Events_at_the_very_start_and_the_very_end_fire_once_per_pass(bool loop, int frames, int starts, int finishes)
    {
        var (st, log) = Start("edges", loop);
        Run(st, log, frames);
        Assert.Equal(starts, log.Count(l => l.name == "start"));
        Assert.Equal(finishes, log.Count(l => l.name == "finish"));
        // The event at time 0 fires in the first update and not in SetAnimation: Run stamps only
        // what is logged during an update, so an earlier entry would still read 0. The one at 0.5
        // s falls on frame 30, as 0.5 × 60 = 30.
        Assert.Equal(1, log.First(l => l.name == "start").frame);
        Assert.Equal(30, log.First(l => l.name == "finish").frame);
    }

    [Fact]
    public void Non_looping_entry_completes_once_and_holds_its_last_pose()
    {
        var (st, log) = Start("swing", loop: false);
        // 120 frames are 2 s, four times the length of the clip, which leaves ample time for a
        // wrong second completion or for the pose to drift from its final 90 degrees.
        Run(st, log, 120);
        Assert.Single(log, l => l.name == "complete");
        Assert.Equal(30, log.Single(l => l.name == "complete").frame);
        Assert.Equal("swing", st.CurrentName);
        var sk = new Knight.Platform.Skeleton(st.data);
        st.Apply(sk);
        Assert.Equal(90f, sk.GetBoneRotation("arm"), 3);
    }

    /// <summary>
    /// Covers a callback that changes the track while Update is still working on it. The replaced
    /// entry fades out over 0.1 s and must stay silent even though its own clock would run past its
    /// end.
    /// </summary>
    [Fact]
    public void Replaced_entry_never_reports_completion_and_callbacks_may_replace_the_entry()
    {
        var st = new AnimationState(Fixtures.ArmData()) { DefaultMix = 0.1f };
        int oldDone = 0, newDone = 0, atk = 0;
        st.Event = n => { if (n == "atk") { atk++; st.SetAnimation(0, "other", true); } };
        st.SetAnimation(0, "swing", false)!.Complete = _ => oldDone++;
        st.Update(0.3f);    // atk fires, the callback switches to "other" mid-update
        var other = st.GetCurrent(0)!;
        Assert.Equal("other", other.Name);
        other.Complete = _ => newDone++;
        // In total 0.65 s have passed, beyond the 0.5 s of "swing", yet its completion must not
        // fire. "other" lasts 0.3 s, so 0.35 s crosses one loop end and falls well short of the
        // second at 0.6 s.
        st.Update(0.35f);
        Assert.Equal(1, atk);
        Assert.Equal(0, oldDone);
        Assert.Equal(1, newDone);
    }

    [Fact]
    public void Unknown_animation_is_refused_without_touching_the_track()
    {
        var st = new AnimationState(Fixtures.ArmData());
        st.SetAnimation(0, "swing", true);
        var lines = new List<string>();
        // The sink is static, so the old one is put back in the finally block even when the
        // assertion throws; otherwise later tests would log into this list.
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try { Assert.Null(st.SetAnimation(0, "nope", true)); }
        finally { Log.Sink = sink; }
        Assert.Equal("swing", st.CurrentName);
        Assert.Contains(lines, l => l.Contains("\"nope\""));
    }

    [Fact]
    public void Queued_animation_starts_when_the_current_one_ends()
    {
        var st = new AnimationState(Fixtures.ArmData()) { DefaultMix = 0f };
        st.SetAnimation(0, "swing", false);
        st.AddAnimation(0, "other", true);
        // 0.4 s is short of the 0.5 s end, so the queued clip must still wait. The next step
        // reaches 0.6 s, and the name is checked only after one further small update, which leaves
        // room for the switch to happen there.
        st.Update(0.4f);
        Assert.Equal("swing", st.CurrentName);
        st.Update(0.2f);   // swing completes
        st.Update(0.01f);  // hand over
        Assert.Equal("other", st.CurrentName);
    }

    /// <summary>
    /// The easing written on a key shapes the stretch that leads up to it: "stepped" on the key at
    /// 0.5 holds 0 until then, and "inOutSine" on the last key covers 0.5 to 1. The tint runs from
    /// white to black over 1 s, so red is 255 × (1 − t): 191.25, 127.5 and 63.75, hence the
    /// tolerance of one.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, "fist", 191)]     // stepped key: holds 0 until 0.5
    [InlineData(0.5f, 90f, "open", 128)]
    [InlineData(0.75f, 135f, null, 64)]      // half-way through an in-out sine from 90 to 180
    public void Pose_interpolates_between_keys(float t, float rotation, string? attachment, int tintR)
    {
        var d = Fixtures.ArmData();
        var st = new AnimationState(d) { DefaultMix = 0f };
        var sk = new Knight.Platform.Skeleton(d);
        st.SetAnimation(0, "keys", false);
        st.Update(t);
        st.Apply(sk);
        Assert.Equal(rotation, sk.GetBoneRotation("arm"), 2);
        sk.GetLocalPose(d.FindBone("hand"), out float hx, out float hy, out _, out _, out _);
        Assert.Equal(1f + 2f * t, hx, 3);   // setup x 1 plus the keyed offset
        Assert.Equal(4f * t, hy, 3);
        Assert.Equal(attachment, sk.GetAttachment(d.FindSlot("hand"))?.name);
        Assert.InRange(sk.GetSlotColor(d.FindSlot("arm")).r, tintR - 1, tintR + 1);
    }

    [Fact]
    public void Slots_shown_and_tinted_by_one_clip_go_back_to_the_setup_under_the_next()
    {
        // Posing leaves the slots alone while nothing keyed them since the setup: every step below must give what a
        // fresh skeleton posed from the same track gives, through clip switches, a fade and a slot set by hand.
        var d = Fixtures.ArmData();
        var st = new AnimationState(d) { DefaultMix = 0f };
        var sk = new Knight.Platform.Skeleton(d);
        // Applies the same state to a new skeleton, with no Update in between, so both show the
        // same moment. A slot left over from an earlier clip in the reused skeleton then shows up
        // as a difference.
        void Same(string when)
        {
            var fresh = new Knight.Platform.Skeleton(d);
            st.Apply(fresh);
            for (int i = 0; i < d.Slots.Count; i++)
            {
                Assert.True(fresh.GetSlotAttachmentIndex(i) == sk.GetSlotAttachmentIndex(i), when + ": slot " + d.Slots[i].name + " shows another part");
                Assert.True(fresh.GetSlotColor(i) == sk.GetSlotColor(i), when + ": slot " + d.Slots[i].name + " has another colour");
            }
        }
        st.SetAnimation(0, "swing", true);
        st.Update(0.1f); st.Apply(sk); Same("swing, no slot keyed");
        st.SetAnimation(0, "keys", false);
        // At 0.8 s the hand is past its "none" key at 0.75 and the arm is tinted down to a fifth
        // of white, so both slots differ from the setup before the next switch.
        st.Update(0.8f); st.Apply(sk); Same("keys: hand hidden, arm tinted");
        st.SetAnimation(0, "swing", true);
        st.Update(0.1f); st.Apply(sk); Same("swing right after keys");
        sk.SetAttachment("hand", "open");
        st.Apply(sk); Same("swing after a part was shown by hand");
        st.DefaultMix = 0.2f;
        st.SetAnimation(0, "keys", false);
        // The mix of 0.2 s was set before this switch, so the 0.1 s step that follows stands
        // half-way through the fade and the 0.2 s step after it goes past the end.
        st.Update(0.75f); st.SetAnimation(0, "other", false);
        st.Update(0.1f); st.Apply(sk); Same("half-way through a fade out of keys");
        st.Update(0.2f); st.Apply(sk); Same("the fade over");
        st.Apply(sk); Same("posed again, nothing changed");
    }

    [Fact]
    public void Skins_swap_attachments_and_recolour_the_rest()
    {
        var d = Fixtures.ArmData();
        var sk = new Knight.Platform.Skeleton(d);
        int hand = d.FindSlot("hand"), arm = d.FindSlot("arm");
        Assert.Equal(20, sk.GetAttachment(hand)!.Points.Length);         // default fist: a circle
        Assert.True(sk.SetSkin("skin1"));
        Assert.Equal(4, sk.GetAttachment(hand)!.Points.Length);          // skin1 fist: a square
        // The second skin has no arm part of its own, so the default one is used with "armour"
        // replaced by "devil".
        Assert.Equal(new Color(60, 20, 24), sk.GetAttachment(arm)!.fill); // recoloured default arm
        // An unknown skin returns false and leaves the current one in place.
        Assert.False(sk.SetSkin("skin9"));
        Assert.Equal("skin1", sk.skin.name);
        Assert.True(sk.SetSkin("default"));
        // Going back must give the first colour again, which shows that recolouring did not alter
        // the default skin's part.
        Assert.Equal(new Color(170, 190, 214), sk.GetAttachment(arm)!.fill);
    }
}
