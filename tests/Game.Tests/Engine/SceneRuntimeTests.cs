/*
 * Drives a Scene by hand and checks callbacks, coroutines, delayed calls, world positions, random
 * numbers and renderer order. Most tests call Fresh, attach small components that write to a
 * shared log or count their calls, step the scene with Frames, and compare what was recorded.
 * Objects are mostly created without naming a scene, so Fresh must run before them. Time and Rng
 * are static too, and xUnit runs the classes of one collection one after another, which keeps them
 * from disturbing each other.
 */
using System.Collections;
using Knight.Platform;

namespace Game.Tests.Engine;

[Collection("GlobalState")]
public class SceneRuntimeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> log;
        public readonly string id;
        public Recorder(List<string> log, string id) { this.log = log; this.id = id; }
        protected internal override void Awake() => log.Add(id + ".Awake");
        protected internal override void OnEnable() => log.Add(id + ".OnEnable");
        protected internal override void Start() => log.Add(id + ".Start");
        protected internal override void Update() => log.Add(id + ".Update");
        protected internal override void LateUpdate() => log.Add(id + ".LateUpdate");
        protected internal override void OnDisable() => log.Add(id + ".OnDisable");
        protected internal override void OnDestroy() => log.Add(id + ".OnDestroy");
    }

    private sealed class Spawner : Component
    {
        public List<string> log = null!;
        protected internal override void Update()
        {
            // Spawns in one frame only. Fresh resets the counter and the test expects the spawn
            // within its first Frame call, so the count must already be 1 when updates run.
            if (Time.frameCount == 1) new GameObject("late").AddComponent(new Recorder(log, "late"));
        }
    }

    private sealed class OrderProbe : Component, IFrameSystem
    {
        public List<string> log = null!;
        protected internal override void Update() => log.Add("update");
        protected internal override void LateUpdate() => log.Add("late");
        /// <summary>
        /// Reached through scene.Animators, where the test adds the probe. The same object is also
        /// a component, so a single log shows how the animator step falls between its own
        /// callbacks.
        /// </summary>
        public void Step(float dt, float udt) => log.Add("animators");
        public IEnumerator Routine() { while (true) { log.Add("routine"); yield return null; } }
    }

    private sealed class PhysicsProbe : IFrameSystem
    {
        public List<string> log = null!;
        public void Step(float dt, float udt) => log.Add("physics");
    }

    /// <summary>
    /// The reset drops the frame count and time scale an earlier test left behind, which the frame
    /// arithmetic in the tests below relies on.
    /// </summary>
    private static Scene Fresh() { Time.Reset(); return new Scene(); }

    private static void Frames(Scene s, int n) { for (int i = 0; i < n; i++) { s.Frame(); s.EndFrame(); } }

    [Fact]
    public void Lifecycle_runs_in_documented_order_and_respects_activation()
    {
        var s = Fresh();
        var log = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        child.AddComponent(new Recorder(log, "c"));
        // Awake and OnEnable have already run inside AddComponent, because the object is active;
        // Start waits for the first frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, log);

        Frames(s, 1);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, log);

        log.Clear();
        parent.SetActive(false);           // deactivating the parent takes the child down
        Frames(s, 1);
        Assert.Equal(new[] { "c.OnDisable" }, log);
        Assert.False(child.activeInHierarchy);

        log.Clear();
        parent.SetActive(true);
        Frames(s, 1);
        Assert.Equal(new[] { "c.OnEnable", "c.Update", "c.LateUpdate" }, log); // Start runs once only

        log.Clear();
        GameObject.Destroy(parent);
        Assert.Empty(log);                  // destroys wait for the end of the frame
        // EndFrame without a Frame before it is enough to carry out the destroy, and it reaches
        // the child through its parent.
        s.EndFrame();
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, log);
    }

    // The frame steps only kinds that declare a frame callback somewhere up their chain; the rest are skipped.
    private abstract class StepsInBase : Component
    {
        public List<string> log = null!;
        protected internal override void Update() => log.Add(GetType().Name + ".Update");
    }
    private sealed class InheritsUpdate : StepsInBase { }
    /// <summary>
    /// Update comes from the abstract base and LateUpdate from the class itself. A check of only
    /// the methods declared on the concrete type would miss Update.
    /// </summary>
    private sealed class AddsLate : StepsInBase { protected internal override void LateUpdate() => log.Add("AddsLate.LateUpdate"); }
    private sealed class StartOnly : Component
    {
        public List<string> log = null!;
        protected internal override void Start() => log.Add("StartOnly.Start");
    }
    private sealed class Silent : Component { }

    [Fact]
    public void Frame_callbacks_declared_anywhere_up_the_chain_run_in_attach_order()
    {
        var s = Fresh();
        var log = new List<string>();
        var go = new GameObject("mixed");
        go.AddComponent<Silent>();
        go.AddComponent(new AddsLate { log = log });
        go.AddComponent<Silent>();
        go.AddComponent(new StartOnly { log = log });
        go.AddComponent(new InheritsUpdate { log = log });

        Frames(s, 2);
        // Start is not a pass of its own: StartOnly.Start falls between its neighbours' updates,
        // in attach order. LateUpdate follows once the updates are done, and the second frame
        // lacks only the Start.
        Assert.Equal(new[]
        {
            "AddsLate.Update", "StartOnly.Start", "InheritsUpdate.Update", "AddsLate.LateUpdate",
            "AddsLate.Update", "InheritsUpdate.Update", "AddsLate.LateUpdate",
        }, log);
    }

    [Fact]
    public void Component_on_inactive_object_wakes_only_when_activated()
    {
        var s = Fresh();
        var log = new List<string>();
        var go = new GameObject("sleeper");
        go.SetActive(false);
        go.AddComponent(new Recorder(log, "z"));
        // While the object is inactive even Awake is held back, not just OnEnable; both then run
        // inside SetActive(true), without waiting for a frame.
        Frames(s, 2);
        Assert.Empty(log);
        go.SetActive(true);
        Assert.Equal(new[] { "z.Awake", "z.OnEnable" }, log);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame()
    {
        var s = Fresh();
        var log = new List<string>();
        new GameObject("spawner").AddComponent(new Spawner { log = log });
        s.Frame();
        // The new component wakes inside the spawner's Update, but the update pass still running
        // does not pick it up, so neither Start nor Update is logged yet.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, log);
        s.EndFrame();
        s.Frame();
        Assert.Contains("late.Start", log);
        Assert.Contains("late.Update", log);
    }

    [Fact]
    public void Frame_phases_run_update_physics_routines_animators_late()
    {
        var s = Fresh();
        var log = new List<string>();
        var probe = new GameObject("p").AddComponent(new OrderProbe { log = log });
        s.Physics = new PhysicsProbe { log = log };
        s.Animators.Add(probe);
        Frames(s, 1);          // first frame: the routine is not started yet
        // StartCoroutine runs to the first yield at once and so logs "routine" outside any frame.
        // Clearing the log afterwards leaves only the entry made when the next frame resumes it.
        probe.StartCoroutine(probe.Routine());
        log.Clear();
        Frames(s, 1);
        Assert.Equal(new[] { "update", "physics", "routine", "animators", "late" }, log);
    }

    private sealed class Waiter : Component
    {
        public bool scaledDone, unscaledDone;
        public IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone = true; }
        public IEnumerator Unscaled() { yield return new WaitForSecondsRealtime(0.5f); unscaledDone = true; }
    }

    [Fact]
    public void Pause_at_time_scale_zero_stops_scaled_waits_but_not_unscaled_ones()
    {
        var s = Fresh();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Scaled());
        w.StartCoroutine(w.Unscaled());
        Time.timeScale = 0f;
        Frames(s, 40);  // 0.67 s of real time
        Assert.True(w.unscaledDone);
        Assert.False(w.scaledDone);
        Time.timeScale = 1f;
        // At 1/60 s a frame, 29 frames are about 0.483 s, short of the 0.5 s wait, and two more
        // make about 0.517 s. Frame 30 falls on the limit itself, where float rounding could
        // decide, so nothing is asserted there. The 40 paused frames must have added nothing.
        Frames(s, 29);
        Assert.False(w.scaledDone);
        Frames(s, 2);
        Assert.True(w.scaledDone);
        Time.Reset();
    }

    private sealed class Nested : Component
    {
        public readonly List<int> steps = new();
        /// <summary>
        /// Yielding an IEnumerator runs it as part of this routine. Inner reaches its first yield
        /// within StartCoroutine, giving 1, 2; when it ends in the next frame, Outer goes on in
        /// that same frame, giving 3, 4.
        /// </summary>
        public IEnumerator Outer() { steps.Add(1); yield return Inner(); steps.Add(4); }
        private IEnumerator Inner() { steps.Add(2); yield return null; steps.Add(3); }
        public IEnumerator Forever() { while (true) { steps.Add(9); yield return null; } }
    }

    [Fact]
    public void Routines_run_to_first_yield_at_once_nest_and_stop_with_their_object()
    {
        var s = Fresh();
        var n = new GameObject("n").AddComponent<Nested>();
        var r = n.StartCoroutine(n.Outer());
        Assert.Equal(new[] { 1, 2 }, n.steps);
        Frames(s, 1);
        Assert.Equal(new[] { 1, 2, 3, 4 }, n.steps);
        Assert.True(r.isDone);

        n.steps.Clear();
        n.StartCoroutine(n.Forever());
        Frames(s, 2);
        // Taken before the object is switched off and on again: reactivation must not resume the
        // routine, so the next three frames may add no further 9.
        int before = n.steps.Count;
        n.gameObject.SetActive(false);
        n.gameObject.SetActive(true);
        Frames(s, 3);
        Assert.Equal(before, n.steps.Count); // deactivation ended the routine
    }

    private sealed class Caller : Component
    {
        public int hits;
        public void Ping() => hits++;
    }

    [Fact]
    public void Delayed_calls_by_name_fire_on_scaled_time_and_can_be_cancelled()
    {
        var s = Fresh();
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("Ping", 0.25f);
        Assert.True(c.IsInvoking("Ping"));
        // The delay of 0.25 s is 15 frames: after 14, about 0.233 s, nothing has fired, and after
        // 16, about 0.267 s, it has.
        Frames(s, 14);
        Assert.Equal(0, c.hits);
        Frames(s, 2);
        Assert.Equal(1, c.hits);
        Assert.False(c.IsInvoking("Ping"));

        c.Invoke("Ping", 0.1f);
        c.CancelInvoke("Ping");
        Frames(s, 20);
        Assert.Equal(1, c.hits);

        c.Invoke("NoSuchMethod", 0f); // logged, not thrown
        Frames(s, 1);
    }

    private class PingsInBase : Component
    {
        public int hits;
        /// <summary>
        /// Neither public nor declared on DerivedCaller, so the search by name has to cover
        /// inherited non-public methods.
        /// </summary>
        protected void Ping() => hits++;
    }
    private sealed class DerivedCaller : PingsInBase { }

    // The call is looked up once per type and name; each delayed call must still reach its own component.
    [Fact]
    public void Delayed_calls_reach_their_own_component_also_through_a_base_method()
    {
        var s = Fresh();
        var a = new GameObject("a").AddComponent<DerivedCaller>();
        var b = new GameObject("b").AddComponent<DerivedCaller>();
        var c = new GameObject("c").AddComponent<Caller>();
        a.Invoke("Ping", 0f);
        b.InvokeRepeating("Ping", 0f, 1f / 60f);
        c.Invoke("Ping", 0f);
        Frames(s, 3);
        // The repeating call has no delay and an interval of one frame, so three frames give three
        // hits, while the single calls stay at one. Because a and b share a type but differ in
        // count, a call sent to the wrong one would show.
        Assert.Equal((1, 3, 1), (a.hits, b.hits, c.hits));
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        Fresh();
        var p = new GameObject("p");
        p.transform.position = new System.Numerics.Vector3(10, 0, 0);
        p.transform.localRotationZ = 90;
        p.transform.localScale = new System.Numerics.Vector3(2, 2, 1);
        var c = new GameObject("c", p.transform);
        c.transform.localPosition = new System.Numerics.Vector3(1, 0, 0);
        var w = c.transform.position;
        // Local (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then moved by the
        // parent's 10 to (10, 2).
        Assert.Equal(10f, w.X, 3);
        Assert.Equal(2f, w.Y, 3);
        c.transform.position = new System.Numerics.Vector3(10, -4, 0);
        // The setter has to undo the parent's steps in reverse: (10, -4) less (10, 0) is (0, -4),
        // turned back by 90 degrees it is (-4, 0), and halved it is (-2, 0).
        Assert.Equal(-2f, c.transform.localPosition.X, 3);
        Assert.Equal(0f, c.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Random_integers_never_reach_the_upper_bound_and_floats_stay_inside()
    {
        Rng.SetSeed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5000; i++)
        {
            int v = Rng.Range(5, 10);
            Assert.InRange(v, 5, 9);
            seen.Add(v);
            float f = Rng.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // Five distinct values within 5 to 9 mean that each came up, both ends included.
        Assert.Equal(5, seen.Count);
        // With equal bounds the excluded upper end leaves no integer to pick, yet the call must
        // return the bound and not throw.
        Assert.Equal(3, Rng.Range(3, 3));
        Assert.Equal(2f, Rng.Range(2f, 2f));

        Rng.SetSeed(42); int a = Rng.Range(0, 1000);
        Rng.SetSeed(42); Assert.Equal(a, Rng.Range(0, 1000)); // same seed, same run
    }

    private sealed class Painter : Renderer
    {
        public readonly List<string> log;
        public bool hides;
        public Painter(List<string> log, DrawSpace space, int layer) { this.log = log; this.space = space; sortingLayer = layer; }
        public override bool HidesBelow => hides;
        public override void Draw(IDraw g) => log.Add(gameObject.name);
    }

    [Fact]
    public void A_renderer_that_hides_its_space_below_it_leaves_only_what_is_above_it_drawn()
    {
        var scene = Fresh();
        var log = new List<string>();
        Painter Add(string name, DrawSpace space, int layer)
        {
            var p = new Painter(log, space, layer);
            new GameObject(name, scene: scene).AddComponent(p);
            return p;
        }
        Add("world", DrawSpace.World, 500);
        Add("menu", DrawSpace.Canvas, 10);
        // Layer 100 lies between menu at 10 and over at 200, so hiding must drop the first and
        // keep the second. The world painter's 500 is the highest layer, yet it comes first,
        // because Drawn draws the spaces in separate calls.
        var cover = Add("cover", DrawSpace.Canvas, 100);
        Add("over", DrawSpace.Canvas, 200);

        string[] Drawn()
        {
            log.Clear();
            scene.Renderers.Sort();
            scene.Renderers.DrawSpace(DrawSpace.World, new NullDraw(DrawSpace.World));
            scene.Renderers.DrawSpace(DrawSpace.Canvas, new NullDraw(DrawSpace.Canvas));
            return log.ToArray();
        }

        Assert.Equal(new[] { "world", "menu", "cover", "over" }, Drawn());
        cover.hides = true;
        Assert.Equal(new[] { "world", "cover", "over" }, Drawn()); // another space is not its to hide
        cover.hides = false;
        Assert.Equal(new[] { "world", "menu", "cover", "over" }, Drawn());
    }
}
