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

    /// <summary>Puts weapon <paramref name="weapon"/> and shield <paramref name="shield"/> in a skeleton's sword and shield slots.</summary>
    public static void Dress(Skeleton target, int weapon, int shield)
    {
        var d = Data;
        if (d == null) return;
        Put(target, d, d.FindSkin(WeaponSkin(weapon)), WeaponSlots);
        Put(target, d, d.FindSkin(ShieldSkin(shield)), ShieldSlots);
    }

    private static void Put(Skeleton target, SkeletonData gear, Skin? skin, string[] slots)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            int s = gear.FindSlot(slots[i]);
            Attachment? a = null;
            if (skin != null && s >= 0)
            {
                int idx = gear.slots[s].AttachmentIndex(slots[i], false);
                a = skin.Get(s, idx);
            }
            target.SetSlotOverride(slots[i], a);
        }
    }
}
