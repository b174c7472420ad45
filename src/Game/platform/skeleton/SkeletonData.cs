using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knight.Platform;

/// <summary>A bone's local pose (position, rotation in degrees, scale), relative to its parent.</summary>
internal struct BonePose
{
    public float x, y, rotation, scaleX, scaleY;
}

/// <summary>A bone's setup pose, relative to its parent. Parents always come before their children.</summary>
public sealed class BoneData
{
    public readonly string name;
    public readonly int index;
    /// <summary>Index of the parent bone, −1 for the root.</summary>
    public readonly int parent;
    public readonly float x, y, rotation, length, scaleX, scaleY;

    internal BoneData(string name, int index, int parent, float x, float y, float rotation, float length, float scaleX, float scaleY)
    {
        this.name = name; this.index = index; this.parent = parent;
        this.x = x; this.y = y; this.rotation = rotation; this.length = length; this.scaleX = scaleX; this.scaleY = scaleY;
    }
}

/// <summary>A slot in draw order: which bone it follows and which attachment it shows in the setup pose.</summary>
public sealed class SlotData
{
    public readonly string name;
    public readonly int index;
    public readonly int bone;
    public readonly Color color;
    /// <summary>Every attachment name any skin defines for this slot; timelines refer to them by index.</summary>
    internal readonly List<string> attachmentNames = new();
    internal int setupAttachment = -1;
    internal string? setupAttachmentName;

    internal SlotData(string name, int index, int bone, Color color) { this.name = name; this.index = index; this.bone = bone; this.color = color; }

    public IReadOnlyList<string> AttachmentNames => attachmentNames;

    internal int AttachmentIndex(string attachment, bool add)
    {
        int i = attachmentNames.IndexOf(attachment);
        if (i < 0 && add) { attachmentNames.Add(attachment); i = attachmentNames.Count - 1; }
        return i;
    }
}

public enum AttachmentKind : byte { Shape, Sprite }

/// <summary>
/// Something drawn in a bone's space: a convex shape (rect, rounded rect, circle, ellipse, polygon and line
/// all become a counter-clockwise point list at load) with a fill and a dark outline, or a pixel sprite.
/// </summary>
public sealed class Attachment : IPicture
{
    public readonly string name;
    public readonly AttachmentKind kind;
    /// <summary>Fill outline, counter-clockwise, in bone space.</summary>
    internal Vector2[] points;
    /// <summary>The same outline pushed out by the outline width (drawn first, in the outline colour); null without an outline.</summary>
    internal Vector2[]? outlinePoints;
    public Color fill, outline;
    public readonly float outlineWidth;
    /// <summary>Palette names the colours came from, so a skin can recolour by name.</summary>
    internal string? fillName, outlineName;
    /// <summary>Sprite attachments: the sprite's name, its placement in bone space, and the sprite once found.</summary>
    public readonly string? spriteName;
    internal Matrix3x2 spriteLocal = Matrix3x2.Identity;
    internal Sprite? sprite;
    internal bool spriteLookedUp;

    internal Attachment(string name, AttachmentKind kind, Vector2[] points, Vector2[]? outlinePoints, Color fill, Color outline, float outlineWidth, string? spriteName)
    {
        this.name = name; this.kind = kind; this.points = points; this.outlinePoints = outlinePoints;
        this.fill = fill; this.outline = outline; this.outlineWidth = outlineWidth; this.spriteName = spriteName;
    }

    public ReadOnlySpan<Vector2> Points => points;

    // ---------------------------------------------------------------- as a picture (shape attachments)

    private bool _hasBounds;
    private Vector2 _min, _max;
    private static Vector2[] _placed = new Vector2[32];

    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        if (!_hasBounds)
        {
            var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
            foreach (var p in points) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            if (outlinePoints != null) foreach (var p in outlinePoints) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
            if (points.Length == 0 && outlinePoints == null) lo = hi = Vector2.Zero;
            _min = lo; _max = hi; _hasBounds = true;
        }
        min = _min; max = _max;
    }

    // The drawing surface that painted it last (see NullDraw).
    private int _paintedBy;

    /// <summary>True the first time surface <paramref name="mark"/> sees it since another surface did.</summary>
    internal bool MarkPainted(int mark)
    {
        if (_paintedBy == mark) return false;
        _paintedBy = mark;
        return true;
    }

    public Color EdgeColor => outlinePoints != null && outline.a != 0 ? outline : fill;

    public void Paint(IDraw g, in Matrix3x2 m, Color tint)
    {
        // A mirrored transform turns counter-clockwise outlines clockwise; walk them backwards to keep the winding.
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        if (outlinePoints != null && outline.a != 0)
            g.Polygon(Place(outlinePoints, m, mirrored), outline.Multiply(tint));
        if (fill.a != 0)
            g.Polygon(Place(points, m, mirrored), fill.Multiply(tint));
    }

    private static ReadOnlySpan<Vector2> Place(Vector2[] pts, in Matrix3x2 m, bool reverse)
    {
        int n = pts.Length;
        if (_placed.Length < n) _placed = new Vector2[n];
        if (reverse) for (int i = 0; i < n; i++) _placed[n - 1 - i] = Vector2.Transform(pts[i], m);
        else for (int i = 0; i < n; i++) _placed[i] = Vector2.Transform(pts[i], m);
        return new ReadOnlySpan<Vector2>(_placed, 0, n);
    }

    internal Attachment Recoloured(Color fill, string? fillName, Color outline, string? outlineName)
    {
        var a = (Attachment)MemberwiseClone();
        a.fill = fill; a.fillName = fillName; a.outline = outline; a.outlineName = outlineName;
        return a;
    }
}

/// <summary>A skin: per slot and attachment name, the attachment to draw. Named skins fall back to the default skin.</summary>
public sealed class Skin
{
    public readonly string name;
    /// <summary>[slot][attachment index] → attachment, or null where this skin defines none.</summary>
    internal Attachment?[][] table;

    internal Skin(string name, int slotCount)
    {
        this.name = name;
        table = new Attachment?[slotCount][];
        for (int i = 0; i < slotCount; i++) table[i] = Array.Empty<Attachment?>();
    }

    internal void Put(int slot, int index, Attachment a)
    {
        if (slot >= table.Length)
        {
            int old = table.Length;
            Array.Resize(ref table, slot + 1);
            for (int i = old; i < table.Length; i++) table[i] = Array.Empty<Attachment?>();
        }
        var row = table[slot];
        if (row.Length <= index) { Array.Resize(ref row, index + 1); table[slot] = row; }
        row[index] = a;
    }

    public Attachment? Get(int slot, int index)
    {
        if (index < 0 || slot >= table.Length) return null;
        var row = table[slot];
        return index < row.Length ? row[index] : null;
    }
}

public enum BoneProperty : byte { Rotate, Translate, Scale }

/// <summary>Keys of one bone property. Rotation is added to the setup rotation, translation to the setup
/// position, scale multiplies the setup scale.</summary>
internal sealed class BoneTimeline
{
    public int bone;
    public BoneProperty property;
    public float[] times = Array.Empty<float>();
    public float[] a = Array.Empty<float>(), b = Array.Empty<float>();
    public Curve[] curves = Array.Empty<Curve>();
    /// <summary>Which of the clip's key sets this timeline reads its keys from; −1 when it holds one value throughout.</summary>
    internal int keySet = -1;
}

internal sealed class AttachmentTimeline
{
    public int slot;
    public float[] times = Array.Empty<float>();
    /// <summary>Attachment index per key; −1 hides the slot.</summary>
    public int[] attachments = Array.Empty<int>();
}

internal sealed class ColorTimeline
{
    public int slot;
    public float[] times = Array.Empty<float>();
    public Color[] colors = Array.Empty<Color>();
    public Curve[] curves = Array.Empty<Curve>();
}

public readonly record struct SkeletonEvent(float time, string name);

/// <summary>A named animation: key frames per bone and slot, and named events at times.</summary>
public sealed class SkeletonClip
{
    public readonly string name;
    public float duration { get; internal set; }
    internal BoneTimeline[] bones = Array.Empty<BoneTimeline>();
    internal AttachmentTimeline[] attachments = Array.Empty<AttachmentTimeline>();
    internal ColorTimeline[] colors = Array.Empty<ColorTimeline>();
    /// <summary>Sorted by time.</summary>
    internal SkeletonEvent[] events = Array.Empty<SkeletonEvent>();

    internal SkeletonClip(string name) { this.name = name; }

    public ReadOnlySpan<SkeletonEvent> Events => events;

    // What posing reads, packed into a few flat arrays when the clip is complete: a pose of a skeleton out in a busy
    // fight finds it in a handful of cache lines instead of following an object and four arrays per timeline.
    // Limbs that swing in step share their key times and curves: each such key set is searched and shaped once a pose.
    private struct KeySet { public int at, count; }
    private struct Channel
    {
        public int bone, set, at, keys;
        public BoneProperty property;
        public bool hasB;
    }
    private KeySet[] _sets = Array.Empty<KeySet>();
    private float[] _keyTimes = Array.Empty<float>();
    private Curve[] _keyCurves = Array.Empty<Curve>();
    private Channel[] _channels = Array.Empty<Channel>();
    // Per channel: its first values (a) at `at`, its second values (b) right after them.
    private float[] _values = Array.Empty<float>();
    // Attachment keys likewise: per timeline its slot and where its keys start, then key times and attachment indices.
    private struct Shows { public int slot, at, count; }
    private Shows[] _shows = Array.Empty<Shows>();
    private float[] _showTimes = Array.Empty<float>();
    private int[] _showAttachments = Array.Empty<int>();
    private bool _prepared;
    // One more than the highest bone keyed: a skeleton posed by the clip has at least this many.
    private int _bonesKeyed;

    /// <summary>Packs the bone timelines for posing once the clip is complete (the clip never changes afterwards).</summary>
    internal void Prepare()
    {
        var sets = new List<BoneTimeline>();
        var keySets = new List<KeySet>();
        var times = new List<float>();
        var curves = new List<Curve>();
        var values = new List<float>();
        _channels = new Channel[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var tl = bones[i];
            tl.keySet = -1;
            if (!Constant(tl))
            {
                for (int k = 0; k < sets.Count && tl.keySet < 0; k++)
                    if (SameKeys(sets[k], tl)) tl.keySet = k;
                if (tl.keySet < 0)
                {
                    tl.keySet = sets.Count;
                    sets.Add(tl);
                    keySets.Add(new KeySet { at = times.Count, count = tl.times.Length });
                    times.AddRange(tl.times); curves.AddRange(tl.curves);
                }
            }
            if (tl.bone < 0 || tl.a.Length == 0 || (tl.b.Length != 0 && tl.b.Length != tl.a.Length) || (tl.keySet >= 0 && tl.times.Length != tl.a.Length))
                throw new InvalidDataException("animation \"" + name + "\" has a bone track without a value at every key");
            _bonesKeyed = Math.Max(_bonesKeyed, tl.bone + 1);
            _channels[i] = new Channel
            {
                bone = tl.bone, set = tl.keySet, at = values.Count, keys = tl.a.Length,
                property = tl.property, hasB = tl.b.Length > 0,
            };
            values.AddRange(tl.a); values.AddRange(tl.b);
        }
        _sets = keySets.ToArray(); _keyTimes = times.ToArray(); _keyCurves = curves.ToArray(); _values = values.ToArray();
        _shows = new Shows[attachments.Length];
        var showTimes = new List<float>();
        var shown = new List<int>();
        for (int i = 0; i < attachments.Length; i++)
        {
            var tl = attachments[i];
            _shows[i] = new Shows { slot = tl.slot, at = showTimes.Count, count = tl.times.Length };
            showTimes.AddRange(tl.times); shown.AddRange(tl.attachments);
        }
        _showTimes = showTimes.ToArray(); _showAttachments = shown.ToArray();
        _prepared = true;
    }

    // One value at every key: interpolating gives that value back bit for bit (v + 0·f is v for any finite f, as long as
    // v is not −0, which +0 would turn into +0).
    private static bool Constant(BoneTimeline tl)
    {
        return Same(tl.a) && Same(tl.b);

        static bool Same(float[] v)
        {
            if (v.Length == 0) return true;
            int bits = BitConverter.SingleToInt32Bits(v[0]);
            if (!float.IsFinite(v[0]) || bits == BitConverter.SingleToInt32Bits(-0f)) return false;
            for (int i = 1; i < v.Length; i++) if (BitConverter.SingleToInt32Bits(v[i]) != bits) return false;
            return true;
        }
    }

    // The first key's curve is never read (a curve shapes the way into its key), so it does not split a set.
    private static bool SameKeys(BoneTimeline x, BoneTimeline y)
    {
        if (x.times.Length != y.times.Length) return false;
        for (int i = 0; i < x.times.Length; i++)
            if (BitConverter.SingleToInt32Bits(x.times[i]) != BitConverter.SingleToInt32Bits(y.times[i])) return false;
        for (int i = 1; i < x.curves.Length; i++) if (x.curves[i] != y.curves[i]) return false;
        return true;
    }

    internal int KeySetCount { get { if (!_prepared) Prepare(); return _sets.Length; } }

    /// <summary>Poses <paramref name="s"/> at clip time <paramref name="t"/> (already wrapped or clamped).</summary>
    internal void Apply(Skeleton s, float t)
    {
        if (!_prepared) Prepare();
        var setup = s.data.setup.pose;
        var pose = s.local;
        if (pose.Length < _bonesKeyed || setup.Length < pose.Length)
            throw new InvalidOperationException("animation \"" + name + "\" keys bones skeleton " + s.data.name + " does not have");
        var sets = _sets;
        var keyTimes = _keyTimes;
        // Per key set, as Sample finds them: the key before t and the shaped fraction on to the next; before the first
        // key and from the last one on, −1 − the key whose value Sample gives as it is.
        var keyAt = s.KeyScratch(sets.Length, out var frac);
        for (int k = 0; k < sets.Length; k++)
        {
            var ks = sets[k];
            var times = new ReadOnlySpan<float>(keyTimes, ks.at, ks.count);
            int at = KeyAtOrBefore(times, t);
            if (at < 0) { keyAt[k] = -1; frac[k] = 0f; continue; }
            if (at == times.Length - 1) { keyAt[k] = -1 - at; frac[k] = 0f; continue; }
            keyAt[k] = at;
            float span = times[at + 1] - times[at];
            frac[k] = span <= 0f ? 1f : Curves.Evaluate(_keyCurves[ks.at + at + 1], (t - times[at]) / span);
        }
        // Channel places were laid out by Prepare and every bone index checked by the parser: the walk reads without a
        // range check a read.
        ref float v0 = ref MemoryMarshal.GetArrayDataReference(_values);
        ref BonePose to0 = ref MemoryMarshal.GetArrayDataReference(pose);
        ref BonePose from0 = ref MemoryMarshal.GetArrayDataReference(setup);
        ref int at0 = ref MemoryMarshal.GetArrayDataReference(keyAt);
        ref float frac0 = ref MemoryMarshal.GetArrayDataReference(frac);
        var channels = _channels;
        for (int i = 0; i < channels.Length; i++)
        {
            ref readonly var c = ref channels[i];
            ref float va0 = ref Unsafe.Add(ref v0, c.at);
            ref float vb0 = ref Unsafe.Add(ref va0, c.keys);
            float va, vb;
            if (c.set < 0)
            {
                va = va0;
                vb = c.hasB ? vb0 : 0f;
            }
            else
            {
                int k0 = Unsafe.Add(ref at0, c.set);
                float f = Unsafe.Add(ref frac0, c.set);
                if (k0 < 0)
                {
                    k0 = -1 - k0;
                    va = Unsafe.Add(ref va0, k0);
                    if (c.hasB) { float b = Unsafe.Add(ref vb0, k0); vb = b + (b - b) * f; } else vb = 0f;
                }
                else
                {
                    float a = Unsafe.Add(ref va0, k0);
                    va = a + (Unsafe.Add(ref va0, k0 + 1) - a) * f;
                    if (c.hasB) { float b = Unsafe.Add(ref vb0, k0); vb = b + (Unsafe.Add(ref vb0, k0 + 1) - b) * f; } else vb = 0f;
                }
            }
            ref var to = ref Unsafe.Add(ref to0, c.bone);
            ref readonly var from = ref Unsafe.Add(ref from0, c.bone);
            switch (c.property)
            {
                case BoneProperty.Rotate: to.rotation = from.rotation + va; break;
                case BoneProperty.Translate: to.x = from.x + va; to.y = from.y + vb; break;
                default: to.scaleX = from.scaleX * va; to.scaleY = from.scaleY * vb; break;
            }
        }
        var shows = _shows;
        if (shows.Length != 0 || colors.Length != 0) s.slotsAtSetup = false;
        for (int i = 0; i < shows.Length; i++)
        {
            var sh = shows[i];
            int k = KeyAtOrBefore(new ReadOnlySpan<float>(_showTimes, sh.at, sh.count), t);
            if (k >= 0) s.slotAttachment[sh.slot] = _showAttachments[sh.at + k];
        }
        for (int i = 0; i < colors.Length; i++)
        {
            var tl = colors[i];
            int k = KeyAtOrBefore(tl.times, t);
            Color c;
            if (k < 0) c = tl.colors[0];
            else if (k == tl.times.Length - 1) c = tl.colors[k];
            else
            {
                float span = tl.times[k + 1] - tl.times[k];
                float f = span <= 0f ? 1f : Curves.Evaluate(tl.curves[k + 1], (t - tl.times[k]) / span);
                c = Color.Lerp(tl.colors[k], tl.colors[k + 1], f);
            }
            s.slotColor[tl.slot] = c;
        }
    }

    /// <summary>Last key index whose time is ≤ t, or −1.</summary>
    internal static int KeyAtOrBefore(float[] times, float t) => KeyAtOrBefore(new ReadOnlySpan<float>(times), t);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static int KeyAtOrBefore(ReadOnlySpan<float> times, float t)
    {
        // Keys are strictly increasing and a timeline has a handful: walking them beats halving the range.
        if (times.Length <= 8)
        {
            int k = -1;
            while (k + 1 < times.Length && times[k + 1] <= t) k++;
            return k;
        }
        int lo = 0, hi = times.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) { found = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return found;
    }

    /// <summary>Value of a keyed channel at t, with the bracketing keys and the shaped fraction between them
    /// (so a second channel sharing the keys can be interpolated the same way).</summary>
    internal static void Sample(float[] times, float[] values, Curve[] curves, float t, out float v, out int k0, out int k1, out float f)
    {
        int k = KeyAtOrBefore(times, t);
        if (k < 0) { k0 = k1 = 0; f = 0; v = values[0]; return; }
        if (k == times.Length - 1) { k0 = k1 = k; f = 0; v = values[k]; return; }
        k0 = k; k1 = k + 1;
        float span = times[k1] - times[k0];
        f = span <= 0f ? 1f : Curves.Evaluate(curves[k1], (t - times[k0]) / span);
        v = values[k0] + (values[k1] - values[k0]) * f;
    }
}

/// <summary>
/// A skeleton definition shared by every instance: bones, slots in draw order, skins and animations.
/// Loaded once from a .skel file (<see cref="SkeletonLibrary"/>) and never changed afterwards.
/// </summary>
public sealed class SkeletonData
{
    public readonly string name;
    internal BoneData[] bones = Array.Empty<BoneData>();
    internal SlotData[] slots = Array.Empty<SlotData>();
    internal Skin defaultSkin;
    internal readonly Dictionary<string, Skin> skins = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SkeletonClip> clips = new(StringComparer.Ordinal);
    /// <summary>Most points any one shape has; sizes the renderer's scratch buffer once.</summary>
    internal int maxPoints;

    internal SkeletonData(string name) { this.name = name; defaultSkin = new Skin("default", 0); }

    public IReadOnlyList<BoneData> Bones => bones;
    public IReadOnlyList<SlotData> Slots => slots;
    public IEnumerable<string> SkinNames => skins.Keys;
    public IEnumerable<string> AnimationNames => clips.Keys;
    public Skin DefaultSkin => defaultSkin;

    public SkeletonClip? FindAnimation(string animation) => clips.TryGetValue(animation, out var c) ? c : null;
    public Skin? FindSkin(string skin) => skin == "default" ? defaultSkin : skins.TryGetValue(skin, out var s) ? s : null;

    /// <summary>The setup pose as flat arrays, so posing copies them rather than visiting every bone and slot object.</summary>
    internal sealed class SetupPose
    {
        public readonly BonePose[] pose;
        public readonly int[] parent, attachment, slotBone;
        public readonly Color[] color;
        /// <summary>Most key sets any one clip has: sizes each instance's scratch for applying clips.</summary>
        public readonly int keySets;

        public SetupPose(BoneData[] bones, SlotData[] slots, IEnumerable<SkeletonClip> clips)
        {
            foreach (var c in clips) keySets = Math.Max(keySets, c.KeySetCount);
            int n = bones.Length, m = slots.Length;
            pose = new BonePose[n]; parent = new int[n];
            for (int i = 0; i < n; i++)
            {
                var b = bones[i];
                pose[i] = new BonePose { x = b.x, y = b.y, rotation = b.rotation, scaleX = b.scaleX, scaleY = b.scaleY };
                parent[i] = b.parent;
                // Posing composes bones in order and trusts this.
                if (b.parent >= i) throw new InvalidDataException("skeleton bone \"" + b.name + "\" comes before its parent");
            }
            attachment = new int[m]; color = new Color[m]; slotBone = new int[m];
            for (int i = 0; i < m; i++) { attachment[i] = slots[i].setupAttachment; color[i] = slots[i].color; slotBone[i] = slots[i].bone; }
        }
    }

    private SetupPose? _setup;
    // Made when the first instance is; the data no longer changes by then.
    internal SetupPose setup => _setup ??= new SetupPose(bones, slots, clips.Values);

    private float _reach = -1f;

    /// <summary>
    /// How far from the skeleton's origin any of its shapes reaches, in skeleton units, over every animation (sampled
    /// at each key and in between) and every skin: what off-screen culling measures a skeleton by. Worked out once.
    /// </summary>
    internal float ReachOfAnyPose()
    {
        if (_reach >= 0f) return _reach;
        var sk = new Skeleton(this);
        float r = ReachOf(sk);
        // Bones of a clip mostly share their key times: each distinct moment is posed once.
        var times = new HashSet<float>();
        foreach (var clip in clips.Values)
        {
            times.Clear();
            const int steps = 16;
            for (int i = 0; i <= steps; i++) times.Add(clip.duration * i / steps);
            foreach (var tl in clip.bones) foreach (var t in tl.times) times.Add(t);
            foreach (var t in times) r = MathF.Max(r, PoseAt(sk, clip, t));
        }
        return _reach = r;
    }

    private float PoseAt(Skeleton sk, SkeletonClip clip, float t)
    {
        sk.SetToSetupPose();
        clip.Apply(sk, t);
        sk.UpdateWorldTransform();
        return ReachOf(sk);
    }

    private float ReachOf(Skeleton sk)
    {
        float r = 0f;
        for (int i = 0; i < slots.Length; i++)
        {
            int idx = sk.slotAttachment[i];
            if (idx < 0) continue;
            var m = sk.world[slots[i].bone];
            r = MathF.Max(r, Reach(defaultSkin.Get(i, idx), m));
            foreach (var skin in skins.Values) r = MathF.Max(r, Reach(skin.Get(i, idx), m));
        }
        return r;
    }

    private static float Reach(Attachment? a, in Matrix3x2 m)
    {
        if (a == null) return 0f;
        float r = 0f;
        foreach (var p in a.points) r = MathF.Max(r, Vector2.Transform(p, m).Length());
        if (a.outlinePoints != null) foreach (var p in a.outlinePoints) r = MathF.Max(r, Vector2.Transform(p, m).Length());
        return r;
    }

    public int FindBone(string bone)
    {
        for (int i = 0; i < bones.Length; i++) if (bones[i].name == bone) return i;
        return -1;
    }

    public int FindSlot(string slot)
    {
        for (int i = 0; i < slots.Length; i++) if (slots[i].name == slot) return i;
        return -1;
    }

    /// <summary>A skeleton with one bone and nothing to draw: stands in for a file that failed to load,
    /// so the objects that use it keep working (invisible) instead of failing every frame.</summary>
    public static SkeletonData Empty(string name)
    {
        var d = new SkeletonData(name);
        d.bones = new[] { new BoneData("root", 0, -1, 0, 0, 0, 0, 1, 1) };
        return d;
    }
}
