/*
 * Gives the meta-game tests a popup scene, a clock they can set and small price tables with known
 * values. The constructor puts these into the static Device and GCtr, and Dispose puts the former
 * ones back. Tests using it must therefore always dispose it and must not run side by side.
 */
using Game.Tests.Popups;
using Knight;
using Knight.Platform;

namespace Game.Tests.Meta;

/// <summary>The popup scene with three weapons and two shields of known prices and a clock the test sets.</summary>
public sealed class MetaFixture : IDisposable
{
    public readonly PopupFixture f = new();
    public DateTime now = new(2026, 12, 24, 10, 0, 0);
    private readonly Func<DateTime>? _oldClock = Device.Clock;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the tables as they were
    /// before being replaced. Dispose casts by index, so the order here and there must match.
    /// </summary>
    private readonly object[] _oldTables = { GCtr.PW_name, GCtr.PW_hp, GCtr.PW_atk, GCtr.PW_price, GCtr.PW_tpPrice, GCtr.PS_name, GCtr.PS_hp, GCtr.PS_atk, GCtr.PS_price, GCtr.PS_tpPrice };

    public MetaFixture()
    {
        // The lambda reads the field at each call, so assigning now moves the game's date at once.
        Device.Clock = () => now;
        // id: name, hp, atk, price, currency (0 gold, else gems)
        GCtr.PW_name = new[] { "Stick", "Blade", "Glaive" };
        GCtr.PW_hp = new[] { 0, 5, 10 }; GCtr.PW_atk = new[] { 0, 2, 6 };
        GCtr.PW_price = new[] { 0, 300, 40 }; GCtr.PW_tpPrice = new[] { 0, 0, 1 };
        GCtr.PS_name = new[] { "Plank", "Targe" };
        GCtr.PS_hp = new[] { 0, 15 }; GCtr.PS_atk = new[] { 0, 1 };
        GCtr.PS_price = new[] { 0, 250 }; GCtr.PS_tpPrice = new[] { 0, 0 };
        DT.PACK_WEAPON[0] = DT.PACK_SHIELD[0] = true;
        GameUI._idWeaponsInStage = 0;
    }

    /// <summary>
    /// The year pattern gives at least three digits, so 2026 is written in full. The invariant
    /// culture keeps the slashes.
    /// </summary>
    public static string Stamp(DateTime d) => d.ToString("dd/MM/yyy", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The popup is fetched through a function because its object may not exist until show has run.
    /// </summary>
    public T Open<T>(Action show, Func<GameObject?> instance) where T : Component
    {
        show();
        f.Seconds(0.7f);
        var go = instance();
        Assert.NotNull(go);
        Assert.True(go!.activeSelf);
        return go.GetComponent<T>()!;
    }

    public void Dispose()
    {
        Device.Clock = _oldClock;
        var t = _oldTables;
        GCtr.PW_name = (string[])t[0]; GCtr.PW_hp = (int[])t[1]; GCtr.PW_atk = (int[])t[2]; GCtr.PW_price = (int[])t[3]; GCtr.PW_tpPrice = (int[])t[4];
        GCtr.PS_name = (string[])t[5]; GCtr.PS_hp = (int[])t[6]; GCtr.PS_atk = (int[])t[7]; GCtr.PS_price = (int[])t[8]; GCtr.PS_tpPrice = (int[])t[9];
        f.Dispose();
    }
}
