namespace Knight.Platform;

/// <summary>
/// One animation playing on a track. Handed out by <see cref="AnimationState.SetAnimation"/>; entries are recycled,
/// so keep one only while it is current (set <see cref="Complete"/> right after starting it).
/// </summary>
public sealed class TrackEntry
{
    public SkeletonClip Animation { get; internal set; } = null!;
    public bool Loop;
    /// <summary>Multiplies the state's time scale for this entry only.</summary>
    public float TimeScale = 1f;
    /// <summary>Seconds of this entry's own time since it started (not wrapped).</summary>
    public float TrackTime { get; internal set; }
    /// <summary>Crossfade from the previous entry, seconds.</summary>
    public float MixDuration;
    /// <summary>Called at each loop end of a looping entry, once at the end otherwise; never once the entry is replaced.</summary>
    public Action<TrackEntry>? Complete;
    internal float mixTime;
    internal bool started, completed;
    internal float delay;
    internal TrackEntry? next;
    // Whole loops played, as last counted (see ClipTime.Wrap).
    private double _cycles;

    /// <summary>The time the pose is sampled at: wrapped for loops, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.duration;
            if (d <= 0f) return 0f;
            if (Loop) { float t = ClipTime.Wrap(TrackTime, d, ref _cycles); return t < 0 ? t + d : t; }
            return TrackTime < d ? TrackTime : d;
        }
    }

    public bool IsComplete => completed;
    public string Name => Animation.name;

    internal void Reset()
    {
        Animation = null!; Loop = false; TimeScale = 1f; TrackTime = 0; MixDuration = 0; Complete = null;
        mixTime = 0; started = false; completed = false; delay = 0; next = null; _cycles = 0;
    }
}

/// <summary>
/// Plays animations of one skeleton on track 0: <see cref="Update"/> advances time and fires events and
/// completions; <see cref="Apply"/> poses a <see cref="Skeleton"/>. Changing animation cross-fades for
/// <see cref="DefaultMix"/> seconds (pose only: events and completions belong to the current entry).
/// </summary>
public sealed class AnimationState
{
    public readonly SkeletonData data;
    /// <summary>The skeleton's playback speed (the knight's walk plays at 3).</summary>
    public float TimeScale = 1f;
    public float DefaultMix = 0.1f;
    /// <summary>Every event of the current entry, by name ("atk"), when playback passes its time.</summary>
    public Action<string>? Event;
    /// <summary>Completion of any entry, after the entry's own callback.</summary>
    public Action<TrackEntry>? Complete;

    private TrackEntry? _current, _from;
    // Entries in use at once: the current one, the one it fades from and one queued after it. They are made with the
    // state, so a skeleton's first cross-fade or queue in the middle of a fight finds them ready.
    private const int EntriesAtOnce = 3;
    private readonly Stack<TrackEntry> _free = new(EntriesAtOnce);
    // Blend buffer for the cross-fade: the outgoing pose is computed into it first.
    private readonly BonePose[] _blend;
    private readonly Color[] _bc;

    // Event and key times landing within this margin of a frame boundary belong to the earlier frame,
    // so float drift in 60 Hz steps never moves an event by a frame.
    internal const float Epsilon = 1e-4f;

    public AnimationState(SkeletonData data)
    {
        this.data = data;
        int n = data.bones.Length;
        _blend = new BonePose[n];
        _bc = new Color[data.slots.Length];
        for (int i = 0; i < EntriesAtOnce; i++) _free.Push(new TrackEntry());
    }

    public TrackEntry? GetCurrent(int track) { CheckTrack(track); return _current; }

    /// <summary>Name of the animation on track 0, or null.</summary>
    public string? CurrentName => _current?.Animation.name;

    /// <summary>
    /// Replaces what plays on the track. An unknown name is logged and returns null, leaving the track as it was.
    /// </summary>
    public TrackEntry? SetAnimation(int track, string animationName, bool loop)
    {
        CheckTrack(track);
        var clip = data.FindAnimation(animationName);
        if (clip == null) { Log.Error("skeleton " + data.name + ": no animation \"" + animationName + "\""); return null; }
        var e = Rent(clip, loop);
        e.MixDuration = _current == null ? 0f : DefaultMix;
        Replace(e);
        return e;
    }

    /// <summary>Queues an animation to start when the current one ends (plus <paramref name="delay"/>), or now if nothing plays.</summary>
    public TrackEntry? AddAnimation(int track, string animationName, bool loop, float delay = 0f)
    {
        CheckTrack(track);
        if (_current == null) return SetAnimation(track, animationName, loop);
        var clip = data.FindAnimation(animationName);
        if (clip == null) { Log.Error("skeleton " + data.name + ": no animation \"" + animationName + "\""); return null; }
        var e = Rent(clip, loop);
        e.MixDuration = DefaultMix;
        e.delay = delay;
        var last = _current;
        while (last.next != null) last = last.next;
        last.next = e;
        return e;
    }

    public void ClearTrack(int track)
    {
        CheckTrack(track);
        if (_from != null) { Return(_from); _from = null; }
        if (_current != null) { ReturnChain(_current); _current = null; }
    }

    private static void CheckTrack(int track)
    {
        if (track != 0) throw new ArgumentOutOfRangeException(nameof(track), "only track 0 is supported");
    }

    private TrackEntry Rent(SkeletonClip clip, bool loop)
    {
        var e = _free.Count > 0 ? _free.Pop() : new TrackEntry();
        e.Animation = clip; e.Loop = loop;
        return e;
    }

    private void Return(TrackEntry e) { e.Reset(); _free.Push(e); }

    private void ReturnChain(TrackEntry e)
    {
        while (e != null) { var n = e.next; Return(e); e = n!; }
    }

    private void Replace(TrackEntry e)
    {
        if (_from != null) { Return(_from); _from = null; }
        if (_current != null)
        {
            if (_current.next != null) { ReturnChain(_current.next); _current.next = null; }
            if (e.MixDuration > 0f) _from = _current; else Return(_current);
        }
        _current = e;
    }

    /// <summary>Advances the track by <paramref name="dt"/> seconds of game time (times <see cref="TimeScale"/>).</summary>
    public void Update(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        float step = dt * TimeScale;

        if (_from != null)
        {
            _from.TrackTime += step * _from.TimeScale;
            var cur = _current!;
            cur.mixTime += step;
            if (cur.mixTime >= cur.MixDuration) { Return(_from); _from = null; }
        }

        var e = _current;
        if (e == null) return;
        float delta = step * e.TimeScale;

        // A finished entry with a queued successor hands over once the delay has run.
        if (e.completed)
        {
            if (e.next == null) return;
            e.next.delay -= delta;
            if (e.next.delay > 0f) return;
            var n = e.next;
            e.next = null;
            Replace(n);
            return;
        }
        Advance(e, delta);
    }

    private void Advance(TrackEntry e, float delta)
    {
        var clip = e.Animation;
        float d = clip.duration;
        float prev = e.TrackTime, now = prev + delta;
        e.TrackTime = now;
        bool first = !e.started;
        e.started = true;
        if (e.completed) return;

        if (!e.Loop || d <= 0f)
        {
            // Window (prev, now], the very first one also takes events at 0.
            float hi = now + Epsilon >= d ? d : now;
            if (!FireEvents(e, clip, 0f, prev, hi, first)) return;
            if (now + Epsilon >= d)
            {
                e.completed = true;
                e.Complete?.Invoke(e);
                if (_current != e) return;
                Complete?.Invoke(e);
            }
            return;
        }

        // Looping: walk each cycle the window touches so a big step fires every event and loop end in order.
        int c0 = (int)MathF.Floor((prev + (first ? 0f : Epsilon)) / d);
        int c1 = (int)MathF.Floor((now + Epsilon) / d);
        for (int c = c0; c <= c1; c++)
        {
            float baseT = c * d;
            if (!FireEvents(e, clip, baseT, prev, now, first && c == c0)) return;
            float end = baseT + d;
            if (InWindow(end, prev, now, first))
            {
                e.Complete?.Invoke(e);
                if (_current != e) return;
                Complete?.Invoke(e);
                if (_current != e) return;
                // A queued animation takes over at the end of this cycle.
                if (e.next != null) { e.completed = true; return; }
            }
        }
    }

    private static bool InWindow(float t, float prev, float now, bool first) =>
        (first ? t >= prev - Epsilon : t > prev + Epsilon) && t <= now + Epsilon;

    /// <summary>Fires the clip's events that fall in the window; false when a callback replaced the entry.</summary>
    private bool FireEvents(TrackEntry e, SkeletonClip clip, float baseT, float prev, float now, bool first)
    {
        var ev = clip.events;
        for (int i = 0; i < ev.Length; i++)
        {
            float t = baseT + ev[i].time;
            if (!InWindow(t, prev, now, first)) continue;
            Event?.Invoke(ev[i].name);
            if (_current != e) return false;
        }
        return true;
    }

    /// <summary>What a pose is made from: the clips and times of the track and how far the cross-fade has come.</summary>
    internal struct PoseInputs
    {
        public SkeletonClip? clip, from;
        public float time, fromTime, mix;
    }

    /// <summary>The track as a pose would be made from it now (entries are recycled, so their values are copied).</summary>
    internal void Capture(out PoseInputs p)
    {
        p = default;
        var e = _current;
        if (e == null) return;
        p.clip = e.Animation;
        p.time = e.AnimationTime;
        if (_from != null && e.MixDuration > 0f)
        {
            p.from = _from.Animation;
            p.fromTime = _from.AnimationTime;
            p.mix = Math.Clamp(e.mixTime / e.MixDuration, 0f, 1f);
        }
    }

    /// <summary>Poses the skeleton: setup pose, then the outgoing entry blended into the current one.</summary>
    public void Apply(Skeleton s)
    {
        Capture(out var p);
        Pose(s, p);
    }

    /// <summary>Poses the skeleton from inputs captured earlier, exactly as <see cref="Apply"/> would have then.</summary>
    internal void Pose(Skeleton s, in PoseInputs p)
    {
        s.owedBy = null;
        s.SetupBones(); s.SetupSlots();
        if (p.clip == null) { s.ComposeWorld(); return; }
        if (p.from != null)
        {
            p.from.Apply(s, p.fromTime);
            var pose = s.local; var blend = _blend; var colors = s.slotColor;
            pose.AsSpan().CopyTo(blend); colors.AsSpan().CopyTo(_bc);
            s.SetupBones(); s.SetupSlots();
            p.clip.Apply(s, p.time);
            float a = p.mix;
            for (int i = 0; i < blend.Length; i++)
            {
                ref readonly var o = ref blend[i];
                ref var b = ref pose[i];
                b.x = o.x + (b.x - o.x) * a;
                b.y = o.y + (b.y - o.y) * a;
                float dr = b.rotation - o.rotation;
                dr -= 360f * MathF.Round(dr / 360f);
                b.rotation = o.rotation + dr * a;
                b.scaleX = o.scaleX + (b.scaleX - o.scaleX) * a;
                b.scaleY = o.scaleY + (b.scaleY - o.scaleY) * a;
            }
            // Most slots keep their colour through a fade, and a colour blended with itself is itself (for a fraction
            // that is a number at all).
            bool plain = a >= 0f && a <= 1f;
            for (int i = 0; i < _bc.Length; i++)
                if (!plain || _bc[i] != colors[i]) { colors[i] = Color.Lerp(_bc[i], colors[i], a); s.slotsAtSetup = false; }
        }
        else p.clip.Apply(s, p.time);
        s.ComposeWorld();
    }

    /// <summary>Leaves the pose unmade for now: the skeleton makes it, from the track as it stands at this moment, only
    /// when it is next drawn, read or changed (a skeleton out of view is often none of these before its next step).</summary>
    internal void Owe(Skeleton s)
    {
        Capture(out s.owed);
        s.owedBy = this;
    }
}
