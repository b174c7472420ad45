using System.Globalization;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>Small helpers shared by every screen: counter text, once-only flags, vibration, connectivity, text resources, aiming.</summary>
public partial class FScript
{
    /// <summary>
    /// Short counter text: grouped below 10,000, then thousands ("k") and millions ("M") with at most
    /// two decimals while the integer part is short and one once it is long.
    /// </summary>
    public static string FormatNumber(long num)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        if (num >= 100_000_000) return (num / 1_000_000d).ToString("0.#M", c);
        if (num >= 1_000_000) return (num / 1_000_000d).ToString("0.##M", c);
        if (num >= 100_000) return (num / 1_000d).ToString("0.#k", c);
        if (num >= 10_000) return (num / 1_000d).ToString("0.##k", c);
        return num.ToString("#,0", c);
    }

    /// <summary>True the first time ever for this flag; the flag is saved at once so a restart remembers it.</summary>
    public static bool checkCallOnce(DT.CHECKCALLONE name)
    {
        if (DT.CheckCallOne.Contains(name)) return false;
        DT.CheckCallOne.Add(name);
        saveSystem.SaveData();
        return true;
    }

    /// <summary>As <see cref="checkCallOnce"/>, keyed by text ("st" + stage index, "ms" + monster kind).</summary>
    public static bool checkCallOnce2(string value)
    {
        if (DT.CheckCallOne2.Contains(value)) return false;
        DT.CheckCallOne2.Add(value);
        saveSystem.SaveData();
        return true;
    }

    /// <summary>Kind 1 when the knight is hit or killed, 2 when it turns special; nothing while vibration is off in the settings.</summary>
    public static void VibratePhone(int sw)
    {
        if (!DT.VIBRATE) return;
        Device.Vibrate(sw);
    }

    public static bool checkConect() => Device.IsReachable();

    // Resource names the game asks for, and the files in content/ that hold them.
    private static readonly Dictionary<string, string> TextResources = new(StringComparer.Ordinal)
    {
        [GCtr.TableShops] = "tables/SHOPS.csv",
        [GCtr.TableEnemiesLevel] = "tables/ENEMIES LEVEL.csv",
        [GCtr.TablePackWeapon] = "tables/PACK WEAPON.csv",
        [GCtr.TablePackShield] = "tables/PACK SHIELD.csv",
    };

    /// <summary>The content file of a named text resource; names not listed are taken as paths inside content/.</summary>
    public static string ResourcePath(string name) => TextResources.TryGetValue(name, out string? path) ? path : name;

    /// <summary>
    /// The lines of a text resource, split at every line feed: carriage returns stay in the lines and a
    /// final line feed gives a final empty line. A missing resource gives no lines (the reason is logged).
    /// </summary>
    public static string[] loadFile(string name)
    {
        string? text = Resources.ReadText(ResourcePath(name));
        return text == null ? Array.Empty<string>() : text.Split('\n');
    }

    /// <summary>
    /// The z rotation, in degrees, that turns an object at <paramref name="objPos"/> along the direction
    /// from <paramref name="target"/> to it, plus <paramref name="dir"/> (0 for projectiles, -90 for a flyer facing the knight).
    /// </summary>
    public static float RotateDirAngle(Vector2 objPos, Vector2 target, float dir)
    {
        // atan2 of the plain difference: the angle is the same as for the unit vector, and an object
        // sitting on its target gets 0 instead of the NaN a normalised zero vector would give.
        Vector2 d = objPos - target;
        return MathF.Atan2(d.Y, d.X) * 57.29578f + dir;
    }

    /// <summary>Turns <paramref name="obj"/> about the view axis so it lies along the line from <paramref name="target"/> to it.</summary>
    public static void RotateDir(Transform obj, Vector3 target, float dir)
    {
        Vector3 p = obj.position;
        obj.eulerAngles = new Vector3(0f, 0f, RotateDirAngle(new Vector2(p.X, p.Y), new Vector2(target.X, target.Y), dir));
    }
}
