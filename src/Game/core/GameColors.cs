/*
 * Holds one fixed set of colours that drawing code can read as plain static fields. Each field is
 * filled by a lookup in the shared palette under a text key, with a built-in colour as the
 * fallback when the key is absent. The lookups run once, when the runtime initialises the class,
 * so a palette change after that does not reach these fields. Shades that have no entry of their
 * own can be derived from a field by scaling its channels.
 */
using Knight.Platform;

namespace Knight;

/// <summary>
/// The game's colours by palette name, looked up once. A palette that lost a name still draws: the colour each
/// screen was made with is used instead.
/// </summary>
public static class GameColors
{
    public static readonly Color Outline = Named("outline", new Color(0x1B, 0x1A, 0x2B));
    /// <summary>
    /// The palette key is the string, not the field name: here "uiPanel" fills Panel. Renaming a
    /// field is harmless to the lookup, while changing the string makes it miss and leaves the
    /// fallback in use.
    /// </summary>
    public static readonly Color Panel = Named("uiPanel", new Color(0x2B, 0x2F, 0x4A));
    public static readonly Color PanelLight = Named("uiPanelLight", new Color(0x3E, 0x44, 0x68));
    public static readonly Color WarmGold = Named("warmGold", new Color(0xFF, 0xCA, 0x3E));
    public static readonly Color Gold = Named("gold", new Color(0xFF, 0xCD, 0x00));
    public static readonly Color Red = Named("red", new Color(0xD2, 0x22, 0x27));
    public static readonly Color Lime = Named("lime", new Color(0xC6, 0xEB, 0x1C));
    public static readonly Color Orange = Named("orange", new Color(0xFC, 0xB2, 0x16));
    public static readonly Color GemTeal = Named("gemTeal", new Color(0x51, 0xC7, 0xC5));
    public static readonly Color Cyan = Named("cyan", new Color(0x02, 0xBF, 0xE2));
    public static readonly Color White = Named("white", Color.White);
    public static readonly Color Soul = Named("soul", new Color(0x9B, 0xE7, 0xFF));
    public static readonly Color Hazard = Named("hazard", new Color(0xFF, 0x5A, 0x1F));
    public static readonly Color HazardDark = Named("hazardDark", new Color(0xC7, 0x3A, 0x10));
    public static readonly Color HazardGlow = Named("hazardGlow", new Color(0xFF, 0xB3, 0x47));
    public static readonly Color BrickRed = Named("brickRed", new Color(0xB5, 0x45, 0x2F));
    public static readonly Color BrickRedDark = Named("brickRedDark", new Color(0x8A, 0x30, 0x20));
    public static readonly Color StoneDark = Named("stoneDark", new Color(0x6B, 0x70, 0x7A));
    public static readonly Color StoneLight = Named("stoneLight", new Color(0xB3, 0xB8, 0xC1));
    public static readonly Color Earth = Named("earth", new Color(0x8A, 0x5A, 0x35));
    public static readonly Color Wood = Named("wood", new Color(0xA8, 0x6B, 0x3C));
    public static readonly Color Blood = Named("blood", new Color(0x8E, 0x0F, 0x14));
    public static readonly Color Armour = Named("armour", new Color(0xA9, 0xBC, 0xD6));
    public static readonly Color ArmourLight = Named("armourLight", new Color(0xD8, 0xE4, 0xF2));
    public static readonly Color FlashWhite = Named("flashWhite", Color.White);
    /// <summary>
    /// The fourth number is alpha: 85 of 255 is one third opaque, so what lies under the shadow
    /// shows through. The three-number fallbacks give no alpha of their own.
    /// </summary>
    public static readonly Color Shadow = Named("shadow", new Color(14, 13, 26, 85));
    public static readonly Color ArmourDark = Named("armourDark", new Color(111, 132, 166));
    public static readonly Color Visor = Named("visor", new Color(38, 43, 63));
    /// <summary>
    /// The fallback equals that of Red (0xD2, 0x22, 0x27 is 210, 34, 39), but the separate key lets
    /// a palette recolour one without the other.
    /// </summary>
    public static readonly Color Plume = Named("plume", new Color(210, 34, 39));
    public static readonly Color StarArmour = Named("starArmour", new Color(255, 213, 74));
    public static readonly Color StarLight = Named("starLight", new Color(255, 241, 168));
    public static readonly Color DevilArmour = Named("devilArmour", new Color(58, 21, 24));
    public static readonly Color DevilLight = Named("devilLight", new Color(107, 34, 38));
    public static readonly Color DevilEye = Named("devilEye", new Color(255, 59, 31));
    public static readonly Color SkyHorizon = Named("skyHorizon", new Color(205, 235, 247));
    public static readonly Color SkyMid = Named("skyMid", new Color(143, 203, 239));
    public static readonly Color SkyTop = Named("skyTop", new Color(78, 151, 216));
    public static readonly Color TreeNear = Named("treeNear", new Color(62, 139, 74));
    public static readonly Color TreeNearDark = Named("treeNearDark", new Color(44, 106, 58));
    public static readonly Color TreeMid = Named("treeMid", new Color(63, 110, 106));
    public static readonly Color TreeFar = Named("treeFar", new Color(76, 103, 135));
    public static readonly Color Grass = Named("grass", new Color(123, 192, 67));

    public static readonly Color Stone = Named("stone", new Color(0x8E, 0x94, 0x9E));

    /// <summary>The night-blue of the closed transition mask: the outline colour, so it reads as the game's own dark.</summary>
    public static Color MaskDark => Outline;

    /// <summary>
    /// Scales red, green and blue by k and keeps alpha, so a translucent colour stays as
    /// translucent. The casts drop the fraction: (142, 148, 158) with k = 0.5 gives (71, 74, 79).
    /// Keep k within 0 to 1, since a larger factor can push a channel past 255, which a byte cannot
    /// hold.
    /// </summary>
    public static Color Darker(Color c, float k) => new((byte)(c.r * k), (byte)(c.g * k), (byte)(c.b * k), c.a);

    /// <summary>
    /// A miss is not reported here, so a mistyped key shows up only as the fallback colour on
    /// screen.
    /// </summary>
    private static Color Named(string name, Color fallback) =>
        Palette.Shared.TryGet(name, out var c) ? c : fallback;
}
