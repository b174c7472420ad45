using Knight.Platform;

namespace Knight;

/// <summary>How the backdrop behind a theme's stages is built.</summary>
public enum Backdrop : byte { Forest, Castle }

/// <summary>
/// A chapter's look: the colours of its ground, caps and stone blocks, its sky, and which backdrop hangs
/// behind it. The stage line's theme= picks one; the running stage's theme is <see cref="Current"/>.
/// </summary>
public sealed class StageTheme
{
    public string name = "";
    public Backdrop backdrop;
    /// <summary>Ground tile body and its speckles; the cap drawn where air is above, and its shadow line.</summary>
    public Color ground, groundDark, cap, capDark;
    /// <summary>Grass tufts over the cap (the meadow), or flagstone joints in it (the castle).</summary>
    public bool tufts;
    public Color stone, stoneDark, stoneLight;
    public Color skyTop, skyMid, skyHorizon;
    /// <summary>Backdrop layers, far to near, and the near layer's shade.</summary>
    public Color far, mid, near, nearDark;
    /// <summary>Castle windows and the moon.</summary>
    public Color glow, moon;

    private static Color C(string name, Color fallback) => Palette.Shared.TryGet(name, out var c) ? c : fallback;

    public static readonly StageTheme Meadow = new()
    {
        name = "meadow", backdrop = Backdrop.Forest, tufts = true,
        ground = StageArt.Earth, groundDark = StageArt.EarthDark, cap = StageArt.Grass, capDark = StageArt.GrassDark,
        stone = StageArt.Stone, stoneDark = StageArt.StoneDark, stoneLight = StageArt.StoneLight,
        skyTop = GameColors.SkyTop, skyMid = GameColors.SkyMid, skyHorizon = GameColors.SkyHorizon,
        far = GameColors.TreeFar, mid = GameColors.TreeMid, near = GameColors.TreeNear, nearDark = GameColors.TreeNearDark,
        glow = GameColors.WarmGold, moon = GameColors.White,
    };

    public static readonly StageTheme Castle = new()
    {
        name = "castle", backdrop = Backdrop.Castle, tufts = false,
        ground = C("castleFloor", new Color(107, 101, 128)), groundDark = C("castleFloorDark", new Color(78, 73, 99)),
        cap = C("castleCap", new Color(168, 162, 188)), capDark = C("castleCapDark", new Color(133, 128, 154)),
        stone = C("castleStone", new Color(138, 138, 160)), stoneDark = C("castleStoneDark", new Color(102, 102, 124)),
        stoneLight = C("castleStoneLight", new Color(180, 180, 200)),
        skyTop = C("castleSkyTop", new Color(22, 26, 51)), skyMid = C("castleSkyMid", new Color(46, 51, 92)),
        skyHorizon = C("castleSkyHorizon", new Color(107, 94, 134)),
        far = C("castleFar", new Color(59, 63, 107)), mid = C("castleMid", new Color(42, 45, 82)),
        near = C("castleNear", new Color(28, 30, 56)), nearDark = C("castleNearDark", new Color(20, 21, 42)),
        glow = C("castleWindow", new Color(255, 202, 62)), moon = C("castleMoon", new Color(242, 235, 211)),
    };

    public static readonly StageTheme[] All = { Meadow, Castle };

    /// <summary>The theme of the running stage (the meadow before any stage is built).</summary>
    public static StageTheme Current = Meadow;

    /// <summary>The theme named <paramref name="name"/>, or null for a name no theme has.</summary>
    public static StageTheme? Find(string name)
    {
        foreach (var t in All) if (t.name == name) return t;
        return null;
    }

    public static string Names()
    {
        var n = new string[All.Length];
        for (int i = 0; i < All.Length; i++) n[i] = All[i].name;
        return string.Join(", ", n);
    }
}
