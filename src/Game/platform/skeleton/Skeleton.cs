using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knight.Platform;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bone local poses, their world matrices (in the skeleton's
/// own space, before the scene object's transform), the current skin and per-slot attachment and colour.
/// </summary>
public sealed class Skeleton
{
    public readonly SkeletonData data;
    /// <summary>Each bone's pose relative to its parent, one struct a bone so a pose walks one array.</summary>
    internal readonly BonePose[] local;
    internal readonly Matrix3x2[] world;
    // Each bone's last rotation and its cosine and sine: most bones of a pose keep their angle from frame to frame.
    private struct Trig { public int of; public float cos, sin; }
    private readonly Trig[] _trig;
    internal readonly int[] slotAttachment;
    internal readonly Color[] slotColor;
    /// <summary>Per slot: a sprite drawn in place of the attachment (the carried weapon and shield), or null.</summary>
    internal readonly Sprite?[] slotSprite;
    /// <summary>Per slot: an attachment drawn in place of the skin's while the slot shows one (carried gear), or null.</summary>
    internal readonly Attachment?[] slotOverride;
    public Skin skin { get; private set; }

    // A pose owed by its animation state (see AnimationState.Owe): made on the first read or change of the pose.
    internal AnimationState? owedBy;
    internal AnimationState.PoseInputs owed;

    /// <summary>Makes the owed pose, if any, so what follows sees the pose as it was left.</summary>
    internal void Settle()
    {
        var st = owedBy;
        if (st != null) st.Pose(this, owed);
    }

    private readonly SkeletonData.SetupPose _setup;

    // Where each key set of the clip being applied stands (see SkeletonClip.Apply); sized for the data's largest clip.
    private int[] _keyAt = Array.Empty<int>();
    private float[] _keyFrac = Array.Empty<float>();

    internal int[] KeyScratch(int sets, out float[] frac)
    {
        if (_keyAt.Length < sets) { _keyAt = new int[sets]; _keyFrac = new float[sets]; }
        frac = _keyFrac;
        return _keyAt;
    }

    public Skeleton(SkeletonData data)
    {
        this.data = data;
        _setup = data.setup;
        int n = data.bones.Length, m = data.slots.Length;
        // Posing walks these arrays and the setup's together, trusting they are as long (see ComposeWorld).
        if (_setup.parent.Length != n || _setup.attachment.Length != m)
            throw new InvalidOperationException("skeleton " + data.name + " changed its bones or slots after its first instance");
        local = new BonePose[n];
        world = new Matrix3x2[n];
        _trig = new Trig[n];
        for (int i = 0; i < n; i++) _trig[i] = new Trig { of = BitConverter.SingleToInt32Bits(0f), cos = MathF.Cos(0f), sin = MathF.Sin(0f) };
        slotAttachment = new int[m];
        slotColor = new Color[m];
        slotSprite = new Sprite?[m];
        slotOverride = new Attachment?[m];
        int sets = _setup.keySets;
        _keyAt = new int[sets]; _keyFrac = new float[sets];
        skin = data.defaultSkin;
        SetToSetupPose();
        UpdateWorldTransform();
    }

    /// <summary>Switches skin ("skin0", "skin1", …; "default" for the base). False, and nothing changes, for an unknown name.</summary>
    public bool SetSkin(string skinName)
    {
        var s = data.FindSkin(skinName);
        if (s == null) { Log.Warn("skeleton " + data.name + ": no skin \"" + skinName + "\""); return false; }
        skin = s;
        return true;
    }

    public void SetToSetupPose() { Settle(); SetupBones(); SetupSlots(); }

    public void SetBonesToSetupPose() { Settle(); SetupBones(); }

    public void SetSlotsToSetupPose() { Settle(); SetupSlots(); }

    // The setup pose copied in, once any owed pose is made (or known not to be).
    internal void SetupBones() => _setup.pose.AsSpan().CopyTo(local);

    internal void SetupSlots()
    {
        // Most clips key no slot at all: their skeletons keep the setup's slots from pose to pose.
        if (slotsAtSetup) return;
        _setup.attachment.AsSpan().CopyTo(slotAttachment);
        _setup.color.AsSpan().CopyTo(slotColor);
        slotsAtSetup = true;
    }

    /// <summary>The slots show what the setup pose does: nothing has written to them since they were set up.</summary>
    internal bool slotsAtSetup;

    /// <summary>Composes bone matrices down the hierarchy (parents are stored before children).</summary>
    public void UpdateWorldTransform()
    {
        Settle();
        ComposeWorld();
    }

    internal void ComposeWorld()
    {
        var parents = _setup.parent;
        int n = parents.Length;
        // Every array here has one entry a bone, and each parent comes before its child (checked when the setup pose
        // is made), so the walk reads them without a range check a read.
        ref int parent0 = ref MemoryMarshal.GetArrayDataReference(parents);
        ref BonePose pose0 = ref MemoryMarshal.GetArrayDataReference(local);
        ref Trig trig0 = ref MemoryMarshal.GetArrayDataReference(_trig);
        ref Matrix3x2 w0 = ref MemoryMarshal.GetArrayDataReference(world);
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref Unsafe.Add(ref pose0, i);
            ref var tr = ref Unsafe.Add(ref trig0, i);
            int bits = BitConverter.SingleToInt32Bits(b.rotation);
            if (bits != tr.of)
            {
                // One call for the pair: the same two numbers as asking for each (see the trigonometry test).
                (tr.sin, tr.cos) = MathF.SinCos(b.rotation * (MathF.PI / 180f));
                tr.of = bits;
            }
            float c = tr.cos, s = tr.sin;
            float a11 = c * b.scaleX, a12 = s * b.scaleX, a21 = -s * b.scaleY, a22 = c * b.scaleY;
            int p = Unsafe.Add(ref parent0, i);
            ref var to = ref Unsafe.Add(ref w0, i);
            if (p < 0) { to = new Matrix3x2(a11, a12, a21, a22, b.x, b.y); continue; }
            // The local matrix times the parent's, written out: the same products and sums, in the same order, as the
            // library's product, without building the local matrix first.
            ref readonly var q = ref Unsafe.Add(ref w0, p);
            to = new Matrix3x2(
                a11 * q.M11 + a12 * q.M21, a11 * q.M12 + a12 * q.M22,
                a21 * q.M11 + a22 * q.M21, a21 * q.M12 + a22 * q.M22,
                b.x * q.M11 + b.y * q.M21 + q.M31, b.x * q.M12 + b.y * q.M22 + q.M32);
        }
    }

    /// <summary>The attachment a slot currently shows in the current skin (falling back to the default skin).</summary>
    public Attachment? GetAttachment(int slot)
    {
        Settle();
        return ShownAttachment(slot);
    }

    // GetAttachment once the pose is known to be made.
    internal Attachment? ShownAttachment(int slot)
    {
        int idx = slotAttachment[slot];
        if (idx < 0) return null;
        return slotOverride[slot] ?? skin.Get(slot, idx) ?? data.defaultSkin.Get(slot, idx);
    }

    /// <summary>Shows a named attachment (or none with null) until the next animation key for that slot.</summary>
    public bool SetAttachment(string slot, string? attachment)
    {
        Settle();
        int s = data.FindSlot(slot);
        if (s < 0) return false;
        if (attachment == null) { slotAttachment[s] = -1; slotsAtSetup = false; return true; }
        int idx = data.slots[s].AttachmentIndex(attachment, false);
        if (idx < 0) return false;
        slotAttachment[s] = idx;
        slotsAtSetup = false;
        return true;
    }

    /// <summary>Draws <paramref name="sprite"/> in place of the slot's attachment, pivot on the bone (null restores the attachment).</summary>
    public bool SetSlotSprite(string slot, Sprite? sprite)
    {
        int s = data.FindSlot(slot);
        if (s < 0) return false;
        slotSprite[s] = sprite;
        return true;
    }

    /// <summary>
    /// Draws <paramref name="attachment"/> in place of whatever the slot's skin shows, for as long as the animations
    /// show the slot at all (null goes back to the skin). Survives skin changes and re-posing.
    /// </summary>
    public bool SetSlotOverride(string slot, Attachment? attachment)
    {
        int s = data.FindSlot(slot);
        if (s < 0) return false;
        slotOverride[s] = attachment;
        return true;
    }

    public Color GetSlotColor(int slot) { Settle(); return slotColor[slot]; }
    public int GetSlotAttachmentIndex(int slot) { Settle(); return slotAttachment[slot]; }

    public Matrix3x2 GetBoneWorld(int bone) { Settle(); return world[bone]; }

    /// <summary>Bone origin in skeleton space (apply the object's transform for world space).</summary>
    public Vector2 GetBonePosition(string bone)
    {
        Settle();
        int i = data.FindBone(bone);
        return i < 0 ? Vector2.Zero : world[i].Translation;
    }

    /// <summary>The point one bone length along the bone's x axis, in skeleton space.</summary>
    public Vector2 GetBoneTip(string bone)
    {
        Settle();
        int i = data.FindBone(bone);
        return i < 0 ? Vector2.Zero : Vector2.Transform(new Vector2(data.bones[i].length, 0), world[i]);
    }

    /// <summary>World rotation of a bone in degrees (skeleton space).</summary>
    public float GetBoneRotation(string bone)
    {
        Settle();
        int i = data.FindBone(bone);
        if (i < 0) return 0f;
        var m = world[i];
        return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    public void GetLocalPose(int bone, out float x, out float y, out float rotation, out float scaleX, out float scaleY)
    {
        Settle();
        ref readonly var b = ref local[bone];
        x = b.x; y = b.y; rotation = b.rotation; scaleX = b.scaleX; scaleY = b.scaleY;
    }
}
