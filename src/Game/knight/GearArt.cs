using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The buyable weapons and shields as drawn shapes (content/skeletons/gear.skel, one skin per table row). The
/// knight in a stage, the knight figure in the popups and the shop tiles all draw from the same skins, so what
/// the player buys is what the knight carries.
/// </summary>
public static class GearArt
{
    public const string SkeletonName = "gear";
    public static readonly string[] WeaponSlots = { "pommel", "grip", "guard", "blade", "fuller" };
    public static readonly string[] ShieldSlots = { "shieldRim", "shieldFace", "shieldEmblem" };

    private static string[] _weaponSkins = Array.Empty<string>(), _shieldSkins = Array.Empty<string>();
    private static SkeletonData? _data;

    private static SkeletonData? Data
    {
        get
        {
            var d = SkeletonLibrary.Get(SkeletonName);
            if (!ReferenceEquals(d, _data))
            {
                _data = d;
                _weaponSkins = SkinsOf(d, "weapon");
                _shieldSkins = SkinsOf(d, "shield");
            }
            return d;
        }
    }

    private static string[] SkinsOf(SkeletonData? d, string prefix)
    {
        var list = new List<string>();
        while (d != null && d.FindSkin(prefix + list.Count) != null) list.Add(prefix + list.Count);
        return list.ToArray();
    }

    /// <summary>The skin of a weapon row; rows past the drawn ones reuse the drawings in turn.</summary>
    public static string WeaponSkin(int id) { _ = Data; return Wrap(_weaponSkins, id, "weapon0"); }
    public static string ShieldSkin(int id) { _ = Data; return Wrap(_shieldSkins, id, "shield0"); }

    private static string Wrap(string[] skins, int id, string fallback) =>
        skins.Length == 0 ? fallback : skins[((id % skins.Length) + skins.Length) % skins.Length];

    /// <summary>The knight's looks the gear follows: its own colours, the devil's dark reds, the star's gold.</summary>
    public const int Normal = 0, Devil = 1, Star = 2;

    /// <summary>The look for one of the knight's skins ("skin1" devil, "skin2" star, anything else its own colours).</summary>
    public static int ModeOfSkin(string? skin) => skin == "skin1" ? Devil : skin == "skin2" ? Star : Normal;

    /// <summary>Puts weapon <paramref name="weapon"/> and shield <paramref name="shield"/> in a skeleton's sword and shield slots.</summary>
    public static void Dress(Skeleton target, int weapon, int shield, int mode = Normal)
    {
        var d = Data;
        if (d == null) return;
        Put(target, d, d.FindSkin(WeaponSkin(weapon)), WeaponSlots, mode);
        Put(target, d, d.FindSkin(ShieldSkin(shield)), ShieldSlots, mode);
    }

    private static void Put(Skeleton target, SkeletonData gear, Skin? skin, string[] slots, int mode)
    {
        for (int i = 0; i < slots.Length; i++)
            target.SetSlotOverride(slots[i], Part(gear, skin, slots[i], mode));
    }

    private static Attachment? Part(SkeletonData gear, Skin? skin, string slot, int mode)
    {
        int s = gear.FindSlot(slot);
        if (skin == null || s < 0) return null;
        var a = skin.Get(s, gear.slots[s].AttachmentIndex(slot, false));
        return a == null ? null : InMode(a, mode);
    }

    // ---------------------------------------------------------------- the devil and star looks

    // The knight's skins swap its colours by name; the gear has dozens of its own, so they are mapped by
    // brightness onto the same ramps instead: dark parts go to the deepest shade, bright ones to the glow.
    private static readonly (string name, string hex)[] DevilRamp =
        { ("devilDark", "#1A0A0C"), ("devilArmour", "#3A1518"), ("devilLight", "#6B2226"), ("red", "#D22227"), ("devilBlade", "#FF6A4A") };
    private static readonly (string name, string hex)[] StarRamp =
        { ("starDark", "#C9961E"), ("warmGold", "#FFCA3E"), ("starArmour", "#FFD54A"), ("starLight", "#FFF1A8") };

    private static readonly Dictionary<(Attachment, int), Attachment> _moded = new();

    private static Attachment InMode(Attachment a, int mode)
    {
        if (mode != Devil && mode != Star) return a;
        if (_moded.TryGetValue((a, mode), out var m)) return m;
        // The outline stays the house ink so the silhouette reads the same in every look.
        return _moded[(a, mode)] = a.Recoloured(Recolour(a.fill, mode), null, a.outline, a.outlineName);
    }

    /// <summary>A gear colour in a look; the alpha is kept, so see-through shines stay see-through.</summary>
    public static Color Recolour(Color c, int mode)
    {
        var ramp = mode == Devil ? DevilRamp : mode == Star ? StarRamp : null;
        if (ramp == null) return c;
        float lum = (0.299f * c.r + 0.587f * c.g + 0.114f * c.b) / 255f;
        int step = Math.Clamp((int)(lum * ramp.Length), 0, ramp.Length - 1);
        var (name, hex) = ramp[step];
        return KnightArt.Get(name, hex).WithAlpha(c.a / 255f);
    }

    // ---------------------------------------------------------------- the same drawings as pictures

    /// <summary>Side of the square gear pictures, in pixels.</summary>
    public const int PictureSize = 96;

    private static readonly Dictionary<int, Sprite> _pictures = new();
    private static SkeletonData? _picturesOf;

    /// <summary>
    /// Weapon <paramref name="id"/> as a picture (home icons, the weapon trial, the debris of a fallen knight),
    /// painted from the very shapes the knight carries. One skeleton unit is one world unit at the picture's
    /// pixels per unit, so a flung sword is as big as the one in the knight's hand.
    /// </summary>
    public static Sprite WeaponPicture(int id, int mode = Normal) => Picture(true, id, mode);
    public static Sprite ShieldPicture(int id, int mode = Normal) => Picture(false, id, mode);

    public static Sprite[] AllWeaponPictures(int rows) { var a = new Sprite[Math.Max(0, rows)]; for (int i = 0; i < a.Length; i++) a[i] = WeaponPicture(i); return a; }
    public static Sprite[] AllShieldPictures(int rows) { var a = new Sprite[Math.Max(0, rows)]; for (int i = 0; i < a.Length; i++) a[i] = ShieldPicture(i); return a; }

    private static Sprite Picture(bool weapon, int id, int mode)
    {
        var d = Data;
        if (!ReferenceEquals(d, _picturesOf)) { _pictures.Clear(); _picturesOf = d; }
        string skinName = weapon ? WeaponSkin(id) : ShieldSkin(id);
        int row = int.Parse(skinName.AsSpan(6)); // "weapon" and "shield" are both six letters
        int key = (row * 3 + Math.Clamp(mode, 0, 2)) * 2 + (weapon ? 1 : 0);
        if (_pictures.TryGetValue(key, out var sp)) return sp;
        return _pictures[key] = Paint(d, d?.FindSkin(skinName), weapon ? WeaponSlots : ShieldSlots, mode, skinName + (mode == Devil ? " devil" : mode == Star ? " star" : ""));
    }

    private static Sprite Paint(SkeletonData? d, Skin? skin, string[] slots, int mode, string name)
    {
        var parts = new List<(Attachment a, Matrix3x2 m)>();
        if (d != null && skin != null)
        {
            var pose = new Skeleton(d);
            foreach (var slot in slots)
            {
                var a = Part(d, skin, slot, mode);
                if (a != null && a.kind == AttachmentKind.Shape) parts.Add((a, pose.GetBoneWorld(d.slots[d.FindSlot(slot)].bone)));
            }
        }
        var lo = new Vector2(float.MaxValue); var hi = new Vector2(float.MinValue);
        foreach (var (a, m) in parts)
            foreach (var q in a.outlinePoints ?? a.points) { var w = Vector2.Transform(q, m); lo = Vector2.Min(lo, w); hi = Vector2.Max(hi, w); }
        if (parts.Count == 0) { lo = Vector2.Zero; hi = Vector2.One; }
        var size = hi - lo;
        const float margin = 3f;
        float k = (PictureSize - 2f * margin) / MathF.Max(MathF.Max(size.X, size.Y), 0.01f);
        var mid = (lo + hi) * 0.5f;
        var p = new IconPainter(PictureSize, PictureSize);
        foreach (var (a, m) in parts)
        {
            // Skeleton space is y up, picture pixels y down.
            if (a.outlinePoints != null && a.outline.a != 0) p.Poly(a.outline, Place(a.outlinePoints, m, mid, k));
            if (a.fill.a != 0) p.Poly(a.fill, Place(a.points, m, mid, k));
        }
        return p.ToSprite(name, k);
    }

    private static Vector2[] Place(Vector2[] pts, Matrix3x2 m, Vector2 mid, float k)
    {
        var r = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            var w = Vector2.Transform(pts[i], m) - mid;
            r[i] = new Vector2(PictureSize * 0.5f + w.X * k, PictureSize * 0.5f - w.Y * k);
        }
        return r;
    }
}
