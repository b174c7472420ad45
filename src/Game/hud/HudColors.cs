/*
 * Looks up each named colour in the shared palette once, when the static fields initialise, and
 * holds the result for the rest of the run. The lookup goes through one helper, which falls back
 * to the colour written beside the name. The palette therefore has to be loaded before the first
 * read of any field here, because a fallback taken too early is not looked up again.
 */
using Knight.Platform;

namespace Knight;

/// <summary>The HUD's colours, taken from the shared palette by name (with a fallback so a trimmed palette still draws).</summary>
public static class HudColors
{
    public static readonly Color Outline = Pal("outline", new Color(27, 26, 43));
    /// <summary>
    /// The last number is alpha: 85 of 255 is about a third, so what lies under the shadow still
    /// shows through.
    /// </summary>
    public static readonly Color Shadow = Pal("shadow", new Color(14, 13, 26, 85));
    public static readonly Color Panel = Pal("uiPanel", new Color(43, 47, 74));
    public static readonly Color PanelLight = Pal("uiPanelLight", new Color(62, 68, 104));
    public static readonly Color White = Pal("white", Color.White);
    public static readonly Color Red = Pal("red", new Color(210, 34, 39));
    public static readonly Color Gold = Pal("gold", new Color(255, 205, 0));
    public static readonly Color WarmGold = Pal("warmGold", new Color(255, 202, 62));
    public static readonly Color Lime = Pal("lime", new Color(198, 235, 28));
    public static readonly Color Orange = Pal("orange", new Color(252, 178, 22));
    public static readonly Color GemTeal = Pal("gemTeal", new Color(81, 199, 197));
    public static readonly Color Cyan = Pal("cyan", new Color(2, 191, 226));
    public static readonly Color Soul = Pal("soul", new Color(155, 231, 255));
    public static readonly Color Blood = Pal("blood", new Color(142, 15, 20));
    public static readonly Color Armour = Pal("armour", new Color(169, 188, 214));
    public static readonly Color ArmourLight = Pal("armourLight", new Color(216, 228, 242));
    public static readonly Color ArmourDark = Pal("armourDark", new Color(111, 132, 166));
    public static readonly Color Visor = Pal("visor", new Color(38, 43, 63));
    /// <summary>
    /// Shares its fallback with Red but has its own palette name, so a palette can recolour one
    /// without the other.
    /// </summary>
    public static readonly Color Plume = Pal("plume", new Color(210, 34, 39));
    public static readonly Color StarArmour = Pal("starArmour", new Color(255, 213, 74));
    public static readonly Color StarLight = Pal("starLight", new Color(255, 241, 168));
    public static readonly Color DevilArmour = Pal("devilArmour", new Color(58, 21, 24));
    public static readonly Color DevilLight = Pal("devilLight", new Color(107, 34, 38));
    public static readonly Color DevilEye = Pal("devilEye", new Color(255, 59, 31));
    public static readonly Color SkyHorizon = Pal("skyHorizon", new Color(205, 235, 247));
    public static readonly Color SkyMid = Pal("skyMid", new Color(143, 203, 239));
    public static readonly Color SkyTop = Pal("skyTop", new Color(78, 151, 216));
    public static readonly Color TreeNear = Pal("treeNear", new Color(62, 139, 74));
    public static readonly Color TreeNearDark = Pal("treeNearDark", new Color(44, 106, 58));
    public static readonly Color TreeMid = Pal("treeMid", new Color(63, 110, 106));
    public static readonly Color TreeFar = Pal("treeFar", new Color(76, 103, 135));
    public static readonly Color Wood = Pal("wood", new Color(168, 107, 60));
    public static readonly Color Stone = Pal("stone", new Color(142, 148, 158));
    public static readonly Color StoneLight = Pal("stoneLight", new Color(179, 184, 193));
    public static readonly Color Grass = Pal("grass", new Color(123, 192, 67));
    public static readonly Color Earth = Pal("earth", new Color(138, 90, 53));

    /// <summary>
    /// The fallback is used only when the name is not found, and nothing reports it, so a misspelt
    /// name shows up only as a colour that ignores the palette.
    /// </summary>
    private static Color Pal(string name, Color fallback) => Palette.Shared.TryGet(name, out var c) ? c : fallback;

    /// <summary>
    /// Scales red, green and blue and leaves alpha alone. The casts drop the fraction: (252, 178,
    /// 22) at 0.85 gives (214, 151, 18). Keep k between 0 and 1, since nothing clamps a product
    /// above 255.
    /// </summary>
    public static Color Darker(Color c, float k) => new((byte)(c.r * k), (byte)(c.g * k), (byte)(c.b * k), c.a);
}
