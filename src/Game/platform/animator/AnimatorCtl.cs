using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Plays the small clips of an animation controller on its object: <see cref="SetTrigger"/> starts the clip
/// of that name ("open", "hiden", "shake", "rotate", …). Clip events go to every component of the object that
/// implements <see cref="IAnimationEventReceiver"/>. Unknown triggers are ignored, as scenery often has
/// fewer clips than the triggers sent to it.
/// </summary>
public sealed class AnimatorCtl : Component, ITriggerTarget, IStepped
{
    /// <summary>Controller to load (content/animators/NAME.anim) on wake, unless <see cref="Initialize"/> ran first.</summary>
    public string controllerName = "";
    /// <summary>Null follows the controller's `unscaled` flag.</summary>
    public bool? unscaledTime;
    public float speed = 1f;

    public AnimatorData? data { get; private set; }
    public AnimClip? currentClip { get; private set; }
    /// <summary>Seconds into the current clip (not wrapped).</summary>
    public float time { get; private set; }
    public bool isPlaying => currentClip != null && !_finished;

    private bool _finished, _started;
    // Whole loops of the current clip played, as last counted (see ClipTime.Wrap).
    private double _cycles;
    private Binding[] _bindings = Array.Empty<Binding>();
    private readonly List<IAnimationEventReceiver> _receivers = new();

    // What a track drives, found once per clip track; offsets are applied as changes so the game may move the object too.
    private sealed class Binding
    {
        public Transform? transform;
        public Vector3 baseScale;
        public readonly List<IFadeable> fades = new();
        public ISpriteFrames? frames;
        public Vector2 moveApplied;
        public float rotateApplied;
    }

    private readonly Dictionary<string, Binding> _byTarget = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimClip, Binding[]> _clipBindings = new();

    public AnimatorCtl() { }
    public AnimatorCtl(string controllerName) { this.controllerName = controllerName; }

    public void Initialize(AnimatorData? controller) { data = controller; _clipBindings.Clear(); }

    public bool usesUnscaledTime => unscaledTime ?? (data?.unscaled ?? false);

    protected internal override void Awake()
    {
        if (data == null && controllerName.Length > 0) data = AnimatorLibrary.Get(controllerName);
    }

    protected internal override void OnEnable()
    {
        AnimatorSystem.Install(gameObject.scene).Add(this);
        if (data?.defaultClip != null) Play(data.defaultClip);
    }

    protected internal override void OnDisable() => AnimatorSystem.Install(gameObject.scene).Remove(this);

    /// <summary>Plays the clip named by the trigger from its start; false when the controller has no such clip.</summary>
    public bool SetTrigger(string trigger) => Play(trigger);

    void ITriggerTarget.SetTrigger(string name) => Play(name);

    public bool Play(string clipName)
    {
        var c = data?.Find(clipName);
        if (c == null) return false;
        // A clip cut short (a shake interrupted) must not leave the object displaced.
        foreach (var b in _byTarget.Values)
            if (b.transform != null && b.moveApplied != Vector2.Zero)
            {
                b.transform.localPosition -= new Vector3(b.moveApplied, 0f);
                b.moveApplied = Vector2.Zero;
            }
        currentClip = c;
        _bindings = BindingsFor(c);
        time = 0f;
        _cycles = 0;
        _finished = false;
        _started = false;
        return true;
    }

    public void Stop() { currentClip = null; _finished = true; }

    public bool IsPlaying(string clipName) => isPlaying && currentClip!.name == clipName;

    private Binding[] BindingsFor(AnimClip c)
    {
        if (_clipBindings.TryGetValue(c, out var b)) return b;
        b = new Binding[c.tracks.Length];
        for (int i = 0; i < b.Length; i++) b[i] = Bind(c.tracks[i].target);
        _clipBindings[c] = b;
        return b;
    }

    private Binding Bind(string target)
    {
        if (_byTarget.TryGetValue(target, out var b)) return b;
        b = new Binding();
        Transform? t = transform;
        if (target.Length > 0)
            foreach (var part in target.Split('/'))
            {
                t = t?.Find(part);
                if (t == null) { Log.Warn("animator " + (data?.name ?? "?") + " on " + name + ": no child \"" + target + "\""); break; }
            }
        b.transform = t;
        if (t != null)
        {
            b.baseScale = t.localScale;
            t.gameObject.GetComponentsInChildren(b.fades, true);
            b.frames = t.gameObject.GetComponent<ISpriteFrames>();
        }
        _byTarget[target] = b;
        return b;
    }

    /// <summary>One step of the current clip; the system calls it with the frame's scaled and unscaled time.</summary>
    public void Step(float dt, float unscaledDt)
    {
        var c = currentClip;
        if (c == null || _finished) return;
        float delta = (usesUnscaledTime ? unscaledDt : dt) * speed;
        if (delta < 0f || float.IsNaN(delta)) delta = 0f;
        float prev = time, now = prev + delta;
        bool first = !_started;
        _started = true;
        time = now;
        float d = c.duration;

        if (!c.loop || d <= 0f)
        {
            bool ends = now + AnimationState.Epsilon >= d;
            Pose(c, ends ? d : now);
            if (!Fire(c, 0f, prev, ends ? d : now, first)) return;
            if (ends)
            {
                _finished = true;
                if (c.next != null && currentClip == c) Play(c.next);
            }
            return;
        }

        Pose(c, ClipTime.Wrap(now, d, ref _cycles));
        // Most looping clips (a pickup's bob) carry no events: nothing to walk.
        if (c.events.Length == 0) return;
        int c0 = (int)MathF.Floor((prev + (first ? 0f : AnimationState.Epsilon)) / d);
        int c1 = (int)MathF.Floor((now + AnimationState.Epsilon) / d);
        for (int k = c0; k <= c1; k++)
            if (!Fire(c, k * d, prev, now, first && k == c0)) return;
    }

    private void Pose(AnimClip c, float t)
    {
        var tracks = c.tracks;
        for (int i = 0; i < tracks.Length; i++)
        {
            var b = _bindings[i];
            var tf = b.transform;
            if (tf == null) continue;
            tracks[i].SampleShared(t, out float x, out float y);
            switch (tracks[i].property)
            {
                case AnimProperty.Alpha:
                    for (int k = 0; k < b.fades.Count; k++) b.fades[k].alpha = Math.Clamp(x, 0f, 1f);
                    break;
                case AnimProperty.Scale:
                    tf.localScale = new Vector3(b.baseScale.X * x, b.baseScale.Y * y, b.baseScale.Z);
                    break;
                case AnimProperty.Move:
                {
                    var delta = new Vector2(x, y) - b.moveApplied;
                    tf.localPosition += new Vector3(delta, 0f);
                    b.moveApplied = new Vector2(x, y);
                    break;
                }
                case AnimProperty.Rotate:
                    tf.localRotationZ += x - b.rotateApplied;
                    b.rotateApplied = x;
                    break;
                case AnimProperty.Frame:
                    if (b.frames != null && b.frames.frameCount > 0) b.frames.frame = Math.Clamp((int)x, 0, b.frames.frameCount - 1);
                    break;
            }
        }
    }

    private bool Fire(AnimClip c, float baseT, float prev, float now, bool first)
    {
        var ev = c.events;
        for (int i = 0; i < ev.Length; i++)
        {
            float t = baseT + ev[i].time;
            bool inside = (first ? t >= prev - AnimationState.Epsilon : t > prev + AnimationState.Epsilon) && t <= now + AnimationState.Epsilon;
            if (!inside) continue;
            Deliver(ev[i].function, ev[i].argument);
            if (currentClip != c || !isActiveAndEnabled) return false;
        }
        return true;
    }

    private void Deliver(string function, string argument)
    {
        _receivers.Clear();
        gameObject.GetComponents(_receivers);
        for (int i = 0; i < _receivers.Count; i++)
        {
            try { _receivers[i].OnAnimationEvent(function, argument); }
            catch (Exception e) { Scene.CountException(); Log.Error("animation event \"" + argument + "\" on " + name + ": " + e.Message); }
        }
        _receivers.Clear();
    }
}

/// <summary>Steps every live <see cref="AnimatorCtl"/> of a scene in the animation phase.</summary>
public sealed class AnimatorSystem : ComponentStepper<AnimatorCtl>
{
    public static AnimatorSystem Install(Scene scene) => InstallIn<AnimatorSystem>(scene);
}
