/*
 * Runs tweens through a scene frame by frame and checks their timing, callbacks, handles, pooling
 * and allocations. The constructor resets the clock and installs the tween system on a new scene
 * before each test. Frames then advances in steps of 1/60 s, so a duration converts to a frame
 * count: 0.5 s is 30 frames. Tweens act on transforms, on plain variables and on the small Fader
 * and Bar classes, and the returned handles show whether a tween still runs. The clock is static,
 * hence the GlobalState collection.
 */
using System.Collections;
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Tweening;

[Collection("GlobalState")]
public class TweenTests : IDisposable
{
    private readonly Scene _scene;

    public TweenTests()
    {
        Time.Reset();
        _scene = new Scene();
        TweenSystem.Install(_scene);
    }

    public void Dispose()
    {
        Time.Reset();
        _scene.Clear();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) { _scene.Frame(); _scene.EndFrame(); }
    }

    private sealed class Fader : IFadeable { public float alpha { get; set; } = 1f; }

    [Fact]
    public void Reaches_the_end_value_exactly_at_its_duration_and_completes_once()
    {
        var go = new GameObject("box");
        go.transform.localPosition = new Vector3(0.1f, 0f, 0f);
        int completed = 0;
        // OutBack passes its target before settling, so the exact match after frame 30 shows that
        // the tween ends on the target itself and not on a nearby value.
        go.transform.DOMove(new Vector3(0.3f, 7.7f, 0f), 0.5f).SetEase(Ease.OutBack).OnComplete(() => completed++);

        Frames(29);
        Assert.NotEqual(new Vector3(0.3f, 7.7f, 0f), go.transform.position);
        Assert.Equal(0, completed);

        Frames(1); // 30 frames of 1/60 s = 0.5 s
        Assert.Equal(new Vector3(0.3f, 7.7f, 0f), go.transform.position);
        Assert.Equal(1, completed);

        // The extra frames would reveal a second completion or a drift away from the target.
        Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(new Vector3(0.3f, 7.7f, 0f), go.transform.position);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_OnStart_fires_when_it_ends()
    {
        var go = new GameObject("pickup");
        int started = 0;
        var tw = go.transform.DOScale(2f, 0.5f).SetDelay(1f).SetEase(Ease.Linear).OnStart(() => started++);

        // 59 frames are about 0.983 s, one frame short of the delay.
        Frames(59);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(0, started);
        Assert.True(tw.IsActive);

        Frames(1); // the delay is over: the tween starts from where it stands
        Assert.Equal(1, started);
        // The frame that ends the delay fires OnStart but does not move the value yet, so the 30
        // frames of the tween are counted from here.
        Assert.Equal(Vector3.One, go.transform.localScale);

        Frames(15); // 0.25 s of the 0.5 s tween
        Assert.Equal(1, started);
        // A quarter second is half of the tween: 1 + (2 - 1) * 0.5 = 1.5.
        Assert.Equal(1.5f, go.transform.localScale.X, 3);
        Frames(15);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        var popup = new GameObject("popup");
        var stage = new GameObject("stage");
        popup.transform.localScale = new Vector3(0.5556f);
        popup.transform.DOScale(1f, 0.5f).SetUpdate(true);
        stage.transform.DOMoveX(10f, 0.5f);

        Time.timeScale = 0f;
        // These 30 frames complete the popup's half second. They count for nothing on the stage
        // tween, which needs 30 more once time runs again.
        Frames(30);
        Assert.Equal(Vector3.One, popup.transform.localScale);
        Assert.Equal(0f, stage.transform.position.X);

        Time.timeScale = 1f;
        Frames(30);
        Assert.Equal(10f, stage.transform.position.X);
    }

    [Fact]
    public void Kill_stops_in_place_and_kill_with_complete_jumps_to_the_end()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        int aDone = 0, bDone = 0;
        var ta = a.transform.DOLocalMoveY(10f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = b.transform.DOLocalMoveY(10f, 1f).SetEase(Ease.Linear).OnComplete(() => bDone++);
        Frames(30);

        ta.Kill();
        tb.Kill(complete: true);
        float aY = a.transform.localPosition.Y;
        // Half of the one-second tween has run, so a plain Kill leaves the object at 10 * 30 / 60
        // = 5 and does not call OnComplete. Kill with complete writes the end value and calls it
        // once.
        Assert.Equal(5f, aY, 3);
        Assert.Equal(10f, b.transform.localPosition.Y);
        Assert.Equal((0, 1), (aDone, bDone));

        // Long enough for both tweens to have finished had they still been running, so unchanged
        // values and counts prove they are dead.
        Frames(60);
        Assert.Equal(aY, a.transform.localPosition.Y);
        Assert.Equal((0, 1), (aDone, bDone));
        Assert.False(ta.IsActive);
    }

    [Fact]
    public void A_stale_handle_to_a_recycled_tween_does_nothing()
    {
        var go = new GameObject("door");
        var old = go.transform.DOMoveY(1f, 0.1f);
        // The tween lasts 0.1 s, or 6 frames, so 10 frames are enough to finish it.
        Frames(10); // finished and returned to the pool

        // The pool hands the same body to the next tween; the old handle must not reach it.
        var fresh = go.transform.DOMoveX(5f, 1f).SetEase(Ease.Linear);
        old.Kill();
        // Chained calls on the stale handle must be ignored too. If this callback got attached to
        // the fresh tween, it would throw when that one completes within the 60 frames below.
        old.SetEase(Ease.InBack).OnComplete(() => throw new InvalidOperationException("stale handle reached a live tween"));
        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);

        Frames(60);
        Assert.Equal(5f, go.transform.position.X);
        Assert.False(default(Tween).IsActive);
        default(Tween).Kill(); // an empty handle is harmless too
    }

    [Fact]
    public void Reserved_and_reused_tween_bodies_run_only_their_own_callbacks()
    {
        // The constructor has already installed the system. Calling Install again for the same
        // scene is how these tests get hold of it, and its running tweens are kept.
        TweenSystem.Install(_scene).Reserve(4);
        var go = new GameObject("flyer");
        var log = new List<string>();
        // As a dive: the arrival starts the way back, on a body the pool hands out again.
        go.transform.DOMove(new Vector3(1f, 0f, 0f), 0.1f).OnComplete(() =>
        {
            log.Add("arrived");
            go.transform.DOMove(Vector3.Zero, 0.1f).OnComplete(() => log.Add("returned"));
        });
        // Covers both the flight out and the one its callback starts, at 6 frames each.
        Frames(30);
        go.transform.DOMoveY(2f, 0.1f).OnComplete(() => log.Add("rose"));
        Frames(30);
        // A body that kept an old callback would add a second "arrived" or "returned" when the
        // third tween ends.
        Assert.Equal(new[] { "arrived", "returned", "rose" }, log);
        Assert.Equal(new Vector3(0f, 2f, 0f), go.transform.position);
        Assert.Equal(0, TweenSystem.Install(_scene).ActiveCount);
    }

    [Fact]
    public void DOKill_kills_every_tween_on_its_target_and_no_other()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var m1 = a.transform.DOMoveX(5f, 1f);
        var m2 = a.transform.DOScale(3f, 1f);
        var other = b.transform.DOMoveX(5f, 1f);
        var fade = new Fader();
        // SetTarget files the fade under the transform although it changes the fader, so DOKill on
        // that transform finds three tweens.
        var f = fade.DOFade(0f, 1f).SetTarget(a.transform);

        Assert.Equal(3, a.transform.DOKill());
        Assert.False(m1.IsActive || m2.IsActive || f.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tweens_without_completing_them()
    {
        var go = new GameObject("enemy");
        bool completed = false;
        var tw = go.transform.DOMove(new Vector3(3, 3, 0), 1f).OnComplete(() => completed = true);
        Frames(5);
        GameObject.Destroy(go);
        // The tween had 55 frames left, so its callback would have run by now if destroying the
        // target had not killed it.
        Frames(100);
        Assert.False(tw.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void Loops_restart_or_yoyo_and_complete_after_the_last()
    {
        var fader = new Fader { alpha = 0f };
        float value = 0f;
        int done = 0;
        fader.DOFade(1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        // Without a loop type, a new play starts over from the first value. After 0.75 s the
        // second play is halfway from 0 to 10, hence the 5 below.
        Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(3);

        Frames(45); // 0.75 s: yoyo is on its way back, restart is halfway through loop 2
        Assert.Equal(0.5f, fader.alpha, 3);
        Assert.Equal(5f, value, 3);

        Frames(15);
        Assert.Equal(0f, fader.alpha); // two yoyo plays end where they began
        Assert.Equal(1, done);
        // Brings the total to 90 frames, or 1.5 s, which is three plays of 0.5 s.
        Frames(30);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Fill_tweens_clamp_to_the_fill_range()
    {
        var bar = new Bar();
        bar.DOFillAmount(3f, 0.2f);
        Frames(12);
        Assert.Equal(1f, bar.fillAmount);
    }

    /// <summary>
    /// The property stores whatever it is given, so the limit of 1 has to come from the tween and
    /// not from the bar.
    /// </summary>
    private sealed class Bar : IFillable { public float fillAmount { get; set; } }

    [Fact]
    public void A_routine_can_wait_for_a_tween()
    {
        var go = new GameObject("door");
        var host = go.AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(OpenDoor(go.transform, log));

        Frames(10);
        Assert.Equal(new[] { "start" }, log);
        Frames(30);
        Assert.Equal(new[] { "start", "open" }, log);
    }

    private static IEnumerator OpenDoor(Transform door, List<string> log)
    {
        log.Add("start");
        // Yielding the handle suspends the routine until the tween has ended. At 30 frames long,
        // it is still running after the first 10 and done by frame 40.
        yield return door.DOMoveY(8f, 0.5f).SetUpdate(true);
        log.Add("open");
    }

    private sealed class Host : Component { }

    [Fact]
    public void A_frame_of_running_tweens_allocates_nothing_once_warm()
    {
        var fader = new Fader();
        float value = 0f;
        // Makes ten tweens of each of five kinds. All loop without end, so none finishes during
        // the measurement and the count at the end is still 50.
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("t" + i);
            switch (i % 5)
            {
                case 0: go.transform.DOMove(new Vector3(i, 1, 0), 0.3f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: go.transform.DOScale(2f, 0.4f).SetEase(Ease.OutBack).SetLoops(-1); break;
                case 2: go.transform.DORotate(90f, 0.5f).SetUpdate(true).SetLoops(-1, LoopType.Yoyo); break;
                case 3: fader.DOFade(0f, 0.7f).SetEase(Ease.InOutElastic).SetLoops(-1); break;
                default: Tweens.To(() => value, v => value = v, 1f, 0.2f).SetEase(Ease.OutBounce).SetLoops(-1); break;
            }
        }
        // Two seconds exceed the longest duration, 0.7 s, so every tween has looped at least twice
        // and one-time allocations on that path are over before counting starts.
        Frames(120);

        // The counter covers the current thread, which also runs the frames, so work on other
        // threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(50, TweenSystem.Install(_scene).ActiveCount);
    }
}
