/*
 * Turns controller text into clips of keyed tracks and timed events, and computes a track's value
 * at any time. AnimatorLibrary.Get reads a file and hands its text to AnimatorData.Parse, then
 * keeps the result by name, so objects asking for the same name share one set of clips. Parse
 * either returns a complete controller or null with its errors joined, never a partly read one.
 * During play, AnimatorCtl looks a clip up with Find and calls SampleShared on its tracks at each
 * step. The clips hold no playback state: time, bindings and applied offsets live in AnimatorCtl,
 * while tracks only remember their last answer per thread.
 */
using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// Scale and Move use both sampled values, x and y; Alpha, Rotate and Frame read x alone when
/// AnimatorCtl poses the object.
/// </summary>
public enum AnimProperty : byte { Alpha, Scale, Move, Rotate, Frame }

/// <summary>Keys of one property on the object or on a child named by <see cref="target"/> ("panel/title").</summary>
public sealed class AnimTrack
{
    public AnimProperty property;
    public string target = "";
    /// <summary>
    /// Parallel arrays with one entry per key, in strictly ascending time and with at least one key
    /// once parsed. a holds x and b holds y. curves[i] shapes the way into key i from the key
    /// before it, so the first key's curve has no effect.
    /// </summary>
    internal float[] times = Array.Empty<float>();
    internal float[] a = Array.Empty<float>(), b = Array.Empty<float>();
    internal Curve[] curves = Array.Empty<Curve>();

    // Each track's last answer on this thread. A stage's pickups start their bob on the same frame and a burst of
    // coins is flung together, so most of a frame's samples of a track are at one time. The answer depends on the time
    // alone; kept per thread because the parsed controllers are shared by every game running in the process.
    private struct Answer { public int tBits; public float x, y; public bool known; }
    /// <summary>
    /// A thread-static field starts null on each thread, so the array is created on the first
    /// sample there. It is indexed by track _id.
    /// </summary>
    [ThreadStatic] private static Answer[]? t_answers;
    private static int s_ids;
    /// <summary>
    /// Ids count up from 0 as tracks are created and are not reused, so no two tracks share a slot.
    /// The interlocked step keeps that true when controllers are parsed on several threads.
    /// </summary>
    private readonly int _id = Interlocked.Increment(ref s_ids) - 1;

    /// <summary>As <see cref="Sample"/>, from the last answer when the time is the same to the bit.</summary>
    internal void SampleShared(float t, out float x, out float y)
    {
        var answers = t_answers;
        int id = _id;
        if (answers == null || id >= answers.Length) answers = GrowAnswers(id);
        ref var a = ref answers[id];
        // Comparing bits is an exact match with no tolerance; 0 and -0 differ, which only costs
        // one more Sample. The known flag is needed because a fresh slot has tBits 0, which is
        // also the pattern of time 0.
        int bits = BitConverter.SingleToInt32Bits(t);
        if (a.known && a.tBits == bits) { x = a.x; y = a.y; return; }
        Sample(t, out x, out y);
        a.tBits = bits; a.x = x; a.y = y; a.known = true;
    }

    /// <summary>
    /// Makes room for the id and at least doubles, so new tracks seldom cause a copy: id 5 on a new
    /// thread gives 64 slots, and id 200 after 64 gives 201. Old answers are copied over to stay
    /// usable.
    /// </summary>
    private static Answer[] GrowAnswers(int id)
    {
        var old = t_answers ?? Array.Empty<Answer>();
        var grown = new Answer[Math.Max(id + 1, Math.Max(64, old.Length * 2))];
        old.AsSpan().CopyTo(grown);
        return t_answers = grown;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Sample(float t, out float x, out float y)
    {
        // As SkeletonClip.Sample, with the key found once for both values (and for a frame track's held key).
        var ts = times; var av = a; var bv = b;
        // k is the last key at or before t, negative when t comes before the first key. Outside
        // the keys the nearest end value holds: k0 equals k1 and f is 0, so the y line below works
        // unchanged.
        int k = SkeletonClip.KeyAtOrBefore(ts, t);
        int k0, k1;
        float f;
        if (k < 0) { k0 = k1 = 0; f = 0f; x = av[0]; }
        else if (k == ts.Length - 1) { k0 = k1 = k; f = 0f; x = av[k]; }
        else
        {
            k0 = k; k1 = k + 1;
            float span = ts[k1] - ts[k0];
            // f is the eased share of the way to the next key. With `scale 0:0 0.3:1:outBack` at t
            // = 0.15, the curve is evaluated at 0.5 and its result is x, as the values run from 0
            // to 1. A span of zero takes the later key instead of dividing by it.
            f = span <= 0f ? 1f : Curves.Evaluate(curves[k1], (t - ts[k0]) / span);
            x = av[k0] + (av[k1] - av[k0]) * f;
        }
        y = bv[k0] + (bv[k1] - bv[k0]) * f;
        // Frames never blend: hold each key's frame until the next key.
        if (property == AnimProperty.Frame) x = av[k < 0 ? 0 : k];
    }
}

/// <summary>An event string fired at a time of a clip; <see cref="function"/> is empty for plain events.</summary>
public readonly record struct AnimEvent(float time, string function, string argument);

/// <summary>
/// Parse fills a clip and it should stay unchanged afterwards: objects share the instance, and
/// AnimatorCtl caches bindings per clip that line up with tracks by index.
/// </summary>
public sealed class AnimClip
{
    public readonly string name;
    /// <summary>
    /// Taken from duration= when given, otherwise from the latest key or event. A clip that does
    /// not loop may have length 0, and then ends on its first step.
    /// </summary>
    public float duration { get; internal set; }
    public bool loop { get; internal set; }
    /// <summary>Clip that follows when this one ends (not looping); null holds the last frame.</summary>
    public string? next { get; internal set; }
    internal AnimTrack[] tracks = Array.Empty<AnimTrack>();
    internal AnimEvent[] events = Array.Empty<AnimEvent>();

    internal AnimClip(string name) { this.name = name; }

    public IReadOnlyList<AnimTrack> Tracks => tracks;
    public ReadOnlySpan<AnimEvent> Events => events;
}

/// <summary>
/// A named set of clips, selected by trigger name. Loaded from content/animators/NAME.anim:
/// <code>
/// controller popup
/// unscaled                            # runs while the game is paused
/// default idle                        # clip played whenever the object is enabled
/// clip open duration=0.3 next=idle    # options: duration=, loop, next=
///   scale 0:0 0.3:1:outBack           # time:value[:curve]; scale takes v or x,y (times the object's own scale)
///   alpha 0:0 0.15:1                  # every fadeable renderer on the target and below
///   move target=icon 0:0,0 0.1:0.2,0  # offsets from where the target is; rotate adds degrees
///   frame 0:0 0.1:1 0.2:2             # sprite frame index, held between keys
///   event end openEnd                 # or: event 0.5 meSetFalse grayBrick (function and argument)
/// </code>
/// </summary>
public sealed class AnimatorData
{
    public readonly string name;
    public bool unscaled { get; internal set; }
    public string? defaultClip { get; internal set; }
    internal readonly Dictionary<string, AnimClip> clips = new(StringComparer.Ordinal);

    internal AnimatorData(string name) { this.name = name; }

    /// <summary>
    /// Names match by exact case. AnimatorCtl.Play turns a null answer into false and leaves the
    /// current clip running.
    /// </summary>
    public AnimClip? Find(string clip) => clips.TryGetValue(clip, out var c) ? c : null;
    public IEnumerable<string> ClipNames => clips.Keys;

    public static AnimatorData? Parse(string fileName, string text, out string? error)
    {
        var errors = new List<string>();
        var r = new ArtText(fileName, errors);
        var d = new AnimatorData(Path.GetFileNameWithoutExtension(fileName));
        var nameHolder = d;
        string? ctlName = null;
        AnimClip? clip = null;
        List<AnimTrack>? tracks = null; List<AnimEvent>? events = null;
        // end is the latest key or event time seen in the open clip; given is its duration= value,
        // with -1 meaning none.
        float end = 0f; float given = -1f;
        var nextRefs = new List<(int line, string clip, string next)>();
        int defaultLine = 0;

        // Finishes the open clip, if there is one, and adds it to the controller. A clip is
        // missing from d.clips until this runs, so it must come before each new clip and before
        // the name checks at the end.
        void Close()
        {
            if (clip == null) return;
            // AnimatorCtl fires events in array order and stops when a receiver changes the clip,
            // so they must be in time order whatever order the file lists them in.
            events!.Sort((x, y) => x.time.CompareTo(y.time));
            clip.tracks = tracks!.ToArray(); clip.events = events.ToArray();
            if (given > 0)
            {
                // The small margin forgives float rounding. A key at 0.4 in a clip with
                // duration=0.3 is an error, as the pose would never reach it.
                if (end > given + 1e-6f) errors.Add(fileName + ": clip \"" + clip.name + "\" has keys after its duration");
                clip.duration = given;
            }
            else clip.duration = end;
            // Looping wraps time by the duration, so it needs a length above 0; a clip whose only
            // key is at 0 cannot loop.
            if (clip.loop && clip.duration <= 0) errors.Add(fileName + ": looping clip \"" + clip.name + "\" has no length");
            d.clips[clip.name] = clip;
            clip = null;
        }

        var lines = text.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            r.line = li + 1;
            var w = ArtText.Words(lines[li]);
            if (w.Count == 0) continue;
            switch (w[0])
            {
                case "controller":
                    if (w.Count != 2) r.Error("expected `controller NAME`"); else ctlName = w[1];
                    break;
                case "unscaled":
                    Close();
                    if (w.Count != 1) r.Error("`unscaled` takes nothing"); else d.unscaled = true;
                    break;
                case "default":
                    Close();
                    if (w.Count != 2) r.Error("expected `default CLIP`"); else { d.defaultClip = w[1]; defaultLine = r.line; }
                    break;
                case "clip":
                {
                    // Closing first puts the previous clip in d.clips, so the duplicate test below
                    // also catches a repeat of the clip directly above.
                    Close();
                    if (w.Count < 2) { r.Error("expected `clip NAME [duration=…] [loop] [next=…]`"); break; }
                    if (d.clips.ContainsKey(w[1])) { r.Error("clip \"" + w[1] + "\" is defined twice"); break; }
                    clip = new AnimClip(w[1]);
                    tracks = new(); events = new(); end = 0f; given = -1f;
                    var rest = new List<string>();
                    // `loop` is a bare word, so it is taken out before the key=value options are
                    // read. The empty entry put in front keeps those options starting at index 1,
                    // as passed to Options.
                    for (int i = 2; i < w.Count; i++) { if (w[i] == "loop") clip.loop = true; else rest.Add(w[i]); }
                    rest.Insert(0, "");
                    var o = r.Options(rest, 1);
                    r.OnlyKeys(o, "clip", "duration", "next");
                    if (o.ContainsKey("duration"))
                    {
                        given = r.OptFloat(o, "duration", 0f);
                        if (given <= 0f) { r.Error("duration must be above 0"); given = -1f; }
                    }
                    // The next clip may be defined further down, so the reference is kept with its
                    // line number and checked once all clips are known.
                    if (o.TryGetValue("next", out var nx)) { clip.next = nx; nextRefs.Add((r.line, clip.name, nx)); }
                    break;
                }
                case "alpha": case "scale": case "move": case "rotate": case "frame":
                {
                    if (clip == null) { r.Error("`" + w[0] + "` outside a clip"); break; }
                    var tr = new AnimTrack
                    {
                        property = w[0] switch
                        {
                            "alpha" => AnimProperty.Alpha, "scale" => AnimProperty.Scale, "move" => AnimProperty.Move,
                            "rotate" => AnimProperty.Rotate, _ => AnimProperty.Frame,
                        },
                    };
                    int from = 1;
                    if (w.Count > 1 && w[1].StartsWith("target=", StringComparison.Ordinal)) { tr.target = w[1][7..]; from = 2; }
                    if (w.Count <= from) { r.Error("`" + w[0] + "` has no keys"); break; }
                    var times = new List<float>(); var va = new List<float>(); var vb = new List<float>(); var cs = new List<Curve>();
                    bool ok = true;
                    for (int i = from; i < w.Count; i++)
                    {
                        if (!r.Key(w[i], out float t, out string v, out Curve c)) { ok = false; break; }
                        // Strictly rising times let Sample look keys up in order and give each
                        // pair a span above 0. The rule holds within one track; another track of
                        // the clip starts again from any time.
                        if (times.Count > 0 && t <= times[^1]) { r.Error("key at " + w[i] + " is not after the previous key"); ok = false; break; }
                        float x, y;
                        // Move always needs x,y, while scale takes a pair only when the value has
                        // a comma. A single value is copied to y, so `0.3:1` scales both axes
                        // alike.
                        if (tr.property is AnimProperty.Move || (tr.property is AnimProperty.Scale && v.Contains(',')))
                        {
                            if (!r.Vec(v, w[0], out Vector2 p)) { ok = false; break; }
                            x = p.X; y = p.Y;
                        }
                        else
                        {
                            if (!r.Float(v, w[0], out x)) { ok = false; break; }
                            y = x;
                            if (tr.property == AnimProperty.Frame && (x < 0 || x != MathF.Floor(x))) { r.Error("frame must be a whole number ≥ 0"); ok = false; break; }
                        }
                        times.Add(t); va.Add(x); vb.Add(y); cs.Add(c);
                        if (t > end) end = t;
                    }
                    if (!ok) break;
                    tr.times = times.ToArray(); tr.a = va.ToArray(); tr.b = vb.ToArray(); tr.curves = cs.ToArray();
                    tracks!.Add(tr);
                    break;
                }
                case "event":
                {
                    if (clip == null) { r.Error("`event` outside a clip"); break; }
                    if (w.Count != 3 && w.Count != 4) { r.Error("expected `event TIME NAME` or `event TIME FUNCTION ARGUMENT`"); break; }
                    float t;
                    if (w[1] == "end")
                    {
                        // `end` stands for the duration= on the clip line. Without it the end is
                        // still unknown here, as later lines can push it further.
                        if (given <= 0) { r.Error("`event end` needs the clip's duration="); break; }
                        t = given;
                    }
                    else if (!r.Float(w[1], "event time", out t)) break;
                    if (t < 0) { r.Error("event time is negative"); break; }
                    // Three words leave the function empty: `event end openEnd` sends only the
                    // argument openEnd, while `event 0.5 meSetFalse grayBrick` sends both.
                    events!.Add(w.Count == 3 ? new AnimEvent(t, "", string.Intern(w[2])) : new AnimEvent(t, string.Intern(w[2]), string.Intern(w[3])));
                    // Events stretch a clip without duration= just as keys do: a last key at 0.3
                    // and an event at 0.5 give a length of 0.5, so the event is reached.
                    if (t > end) end = t;
                    break;
                }
                default:
                    r.Error("unknown keyword \"" + w[0] + "\"");
                    break;
            }
        }
        Close();
        foreach (var (line, c, n) in nextRefs)
            if (!d.clips.ContainsKey(n)) errors.Add(fileName + ":" + line + ": clip \"" + c + "\" goes on to unknown clip \"" + n + "\"");
        if (d.defaultClip != null && !d.clips.ContainsKey(d.defaultClip))
            errors.Add(fileName + ":" + defaultLine + ": unknown default clip \"" + d.defaultClip + "\"");
        // One error rejects the whole controller, but reading goes on to the last line first, so
        // all messages found are reported together.
        if (errors.Count > 0) { error = string.Join("\n", errors); return null; }
        error = null;
        if (ctlName != null && ctlName != nameHolder.name)
        {
            // name is readonly, so a `controller` name that differs from the file's needs a new
            // object. The clips themselves are carried over, not copied.
            var renamed = new AnimatorData(ctlName) { unscaled = d.unscaled, defaultClip = d.defaultClip };
            foreach (var kv in d.clips) renamed.clips[kv.Key] = kv.Value;
            return renamed;
        }
        return d;
    }
}

/// <summary>Animation controllers by name from content/animators/NAME.anim, parsed once; broken files are logged and answer null.</summary>
public static class AnimatorLibrary
{
    /// <summary>
    /// A null value records a failed load, so a missing or broken file is read and logged once, not
    /// on each request, until Clear or Put replaces the entry.
    /// </summary>
    private static readonly Dictionary<string, AnimatorData?> _cache = new(StringComparer.Ordinal);

    public static string Folder => Path.Combine(Palette.ContentRoot, "animators");

    public static AnimatorData? Get(string name) => Get(name, out _);

    public static AnimatorData? Get(string name, out string? error)
    {
        error = null;
        if (_cache.TryGetValue(name, out var d)) return d;
        // The name becomes part of a file path. Allowing only ASCII letters, digits, `_` and `-`
        // keeps out separators and dots, so the file is looked for directly in Folder.
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                error = "animator \"" + name + "\": not a valid name";
                Log.Error(error);
                return _cache[name] = null;
            }
        string file = name + ".anim";
        if (!Storage.TryReadText(Path.Combine(Folder, file), Storage.MaxContentBytes, "an animator", out string text, out string reason))
        {
            error = file + ": cannot read (" + reason + ")";
            d = null;
        }
        else d = ContentGuard.Parse(file, () => AnimatorData.Parse(file, text, out string? e) is { } a ? (a, e) : (null, e), out error);
        if (error != null) Log.Error(error);
        // Stored under the requested name, even when the file's `controller` line gives the data
        // another one.
        return _cache[name] = d;
    }

    /// <summary>
    /// Replaces any entry of that name, a failed load included; later Get calls answer it without
    /// reading a file.
    /// </summary>
    public static void Put(AnimatorData data) => _cache[data.name] = data;
    /// <summary>
    /// Later Get calls read the files again. An AnimatorCtl that already holds its data keeps the
    /// old controller.
    /// </summary>
    public static void Clear() => _cache.Clear();

    /// <summary>
    /// Reads and parses each file afresh without touching the cache, so it neither sees nor changes
    /// what Get answers. A bad file adds its errors and the check moves on; an empty list means no
    /// errors were found.
    /// </summary>
    public static List<string> ValidateAll()
    {
        var errs = new List<string>();
        if (!Directory.Exists(Folder)) { errs.Add("animators folder missing: " + Folder); return errs; }
        foreach (var f in Directory.GetFiles(Folder, "*.anim"))
        {
            string file = Path.GetFileName(f);
            if (!Storage.TryReadText(f, Storage.MaxContentBytes, "an animator", out string text, out string reason)) { errs.Add(reason); continue; }
            ContentGuard.Parse(file, () => AnimatorData.Parse(file, text, out string? e) is { } a ? (a, e) : (null, e), out string? error);
            if (error != null) errs.Add(error);
        }
        return errs;
    }
}
