using System.Collections;
using System.Globalization;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The four balance tables: shop offers, enemy strength per kind and stage, weapons and shields.
/// Read once per run, from the shipped resources or from the spreadsheet's CSV export.
/// </summary>
/// <remarks>
/// Layout shared by all four: lines split at '\n' (a '\r' before it is tolerated), fields split at ','
/// with no quoting; every line that contains <see cref="PackageId"/> is dropped first, then the first
/// remaining line is the header. A table that breaks its layout is rejected whole with one error line
/// and keeps the arrays it had; the other tables load regardless. Numbers are held to ranges too: enemy health
/// at least 1, attacks, bonuses, prices and shop amounts at least 0, none beyond the save ranges' maxima.
/// </remarks>
public partial class GCtr
{
    /// <summary>The game's store id. Lines that mention it are notes for the table editors, never data.</summary>
    public const string PackageId = "com.gildedknight.game";

    public const string TableShops = "SHOPS";
    public const string TableEnemiesLevel = "ENEMIES LEVEL";
    public const string TablePackWeapon = "PACK WEAPON";
    public const string TablePackShield = "PACK SHIELD";

    /// <summary>Sheet ids of the four tables inside the balance spreadsheet (online path only).</summary>
    public const string SheetShops = "0";
    public const string SheetEnemiesLevel = "1";
    public const string SheetPackWeapon = "2";
    public const string SheetPackShield = "3";

    /// <summary>The shop screen reads rows 0 to 6; a shorter table would leave it without offers to show.</summary>
    public const int ShopRowsNeeded = 7;

    /// <summary>The ownership arrays of the save hold this many weapons and shields.</summary>
    public const int MaxWeapons = 60;
    public const int MaxShields = 30;

    // Empty until a table has been read, so readers see "no rows" rather than a null.
    public static int[][] Shop_AllVaue = Array.Empty<int[]>();
    public static int[] ELevel_HealthBasic = Array.Empty<int>();
    public static int[] ELevel_AttackBasic = Array.Empty<int>();
    public static int[] ELevel_Health = Array.Empty<int>();
    public static int[] ELevel_Attack = Array.Empty<int>();
    public static string[] PW_name = Array.Empty<string>();
    public static int[] PW_hp = Array.Empty<int>();
    public static int[] PW_atk = Array.Empty<int>();
    public static int[] PW_price = Array.Empty<int>();
    public static int[] PW_tpPrice = Array.Empty<int>();
    public static string[] PS_name = Array.Empty<string>();
    public static int[] PS_hp = Array.Empty<int>();
    public static int[] PS_atk = Array.Empty<int>();
    public static int[] PS_price = Array.Empty<int>();
    public static int[] PS_tpPrice = Array.Empty<int>();

    /// <summary>Every table problem of this run, one line each (also written to the log).</summary>
    public static readonly List<string> TableErrors = new();

    /// <summary>Price currency: 0 is gold, any other value is gems.</summary>
    public static bool IsGemPrice(int tpPrice) => tpPrice != 0;

    /// <summary>Reads the four shipped tables in order; each one that fails keeps its previous arrays.</summary>
    public static void loadOff()
    {
        TableErrors.Clear();
        LoadShipped(TableShops);
        LoadShipped(TableEnemiesLevel);
        LoadShipped(TablePackWeapon);
        LoadShipped(TablePackShield);
    }

    private static void LoadShipped(string table)
    {
        string[] lines = FScript.loadFile(table);
        if (lines.Length == 0)
        {
            Report(table + ": resource not found; the table keeps its previous values");
            return;
        }
        ApplyTable(table, table, lines);
    }

    public static IEnumerator Load_shop() => Download(TableShops, SheetShops);
    public static IEnumerator Load_Enemies_Level() => Download(TableEnemiesLevel, SheetEnemiesLevel);
    public static IEnumerator Load_pack_weapon() => Download(TablePackWeapon, SheetPackWeapon);
    public static IEnumerator Load_pack_shield() => Download(TablePackShield, SheetPackShield);

    /// <summary>One frame-polled download; replaces only its own table, and only when both the download and the layout are good.</summary>
    private static IEnumerator Download(string table, string sheetId)
    {
        HttpRequest request = Http.Get(LCtr.STRGOOGLE + sheetId, Http.DefaultTimeout, Http.DefaultMaxBytes);
        while (!request.IsDone) yield return null;
        if (!string.IsNullOrEmpty(request.Error))
        {
            Report(table + " (download): " + request.Error + "; the table keeps its previous values");
            yield break;
        }
        ApplyTable(table, table + " (download)", request.Text.Split('\n'));
    }

    /// <summary>
    /// Parses one table's lines into fresh arrays and installs them only if every row is valid.
    /// Returns false, with the reason in <see cref="TableErrors"/>, when the table was left as it was.
    /// </summary>
    /// <param name="table">One of the four table names; selects the layout.</param>
    /// <param name="source">How the error line names where the text came from.</param>
    public static bool ApplyTable(string table, string source, string[] lines)
    {
        var rows = new List<Row>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].Contains(PackageId, StringComparison.Ordinal)) rows.Add(new Row(lines[i], i + 1));
        }
        if (rows.Count == 0)
        {
            Report(source + ": no header line; the table keeps its previous values");
            return false;
        }
        rows.RemoveAt(0);

        // A file that ends with a line feed has an empty last line. For SHOPS that is an all-zero row
        // like any empty shop line; in the other tables it is no row at all.
        if (table != TableShops && rows.Count > 0 && string.IsNullOrWhiteSpace(rows[^1].Text)) rows.RemoveAt(rows.Count - 1);

        string? error = table switch
        {
            TableShops => ParseShops(rows),
            TableEnemiesLevel => ParseEnemiesLevel(rows),
            TablePackWeapon => ParsePack(rows, weapons: true),
            TablePackShield => ParsePack(rows, weapons: false),
            _ => "unknown table",
        };
        if (error != null)
        {
            Report(source + ": " + error + "; the table keeps its previous values");
            return false;
        }
        return true;
    }

    private readonly record struct Row(string Text, int Line);

    private static readonly string[] ShopColumns = { "label", "value 1", "value 2", "value 3", "value 4" };
    private static readonly string[] EnemyColumns = { "health basic", "attack basic", "health per stage", "attack per stage" };
    private static readonly string[] PackColumns = { "name", "health bonus", "attack bonus", "price", "price currency" };

    private static string? ParseShops(List<Row> rows)
    {
        if (rows.Count < ShopRowsNeeded) return rows.Count + " rows, the shop needs " + ShopRowsNeeded;
        var grid = new int[rows.Count][];
        for (int r = 0; r < rows.Count; r++)
        {
            string[] fields = rows[r].Text.Split(',');
            if (fields.Length > ShopColumns.Length)
                return Where(rows[r], ShopColumns.Length + 1, "(extra)") + "a shop row holds a label and at most 4 numbers, found " + fields.Length + " fields";
            grid[r] = new int[4];
            // An empty line, or a label alone, is an all-zero row.
            for (int f = 1; f < fields.Length; f++)
            {
                if (!TryInt(fields[f], out grid[r][f - 1])) return NotInteger(rows[r], f, ShopColumns[f], fields[f]);
                if (OutOf(rows[r], f, ShopColumns[f], grid[r][f - 1], 0, SaveRanges.MaxCount) is string bad) return bad;
            }
        }
        Shop_AllVaue = grid;
        return null;
    }

    private static string? ParseEnemiesLevel(List<Row> rows)
    {
        if (rows.Count == 0) return "no rows, traps and every enemy need at least row 0";
        int n = rows.Count;
        int[] hpBasic = new int[n], atkBasic = new int[n], hp = new int[n], atk = new int[n];
        int[][] target = { hpBasic, atkBasic, hp, atk };
        for (int r = 0; r < n; r++)
        {
            string[] fields = rows[r].Text.Split(',');
            if (string.IsNullOrWhiteSpace(rows[r].Text)) return Where(rows[r], 1, EnemyColumns[0]) + "empty line";
            if (fields.Length < EnemyColumns.Length)
                return Where(rows[r], fields.Length + 1, EnemyColumns[fields.Length]) + "missing, a row needs " + EnemyColumns.Length + " numbers";
            // Columns after the fourth are ignored: editors may keep notes there.
            for (int f = 0; f < EnemyColumns.Length; f++)
            {
                if (!TryInt(fields[f], out target[f][r])) return NotInteger(rows[r], f, EnemyColumns[f], fields[f]);
                // An enemy needs some health to be hit at all; nothing heals the knight through a negative attack.
                if (OutOf(rows[r], f, EnemyColumns[f], target[f][r], f == 0 ? 1 : 0, SaveRanges.MaxStat) is string bad) return bad;
            }
        }
        ELevel_HealthBasic = hpBasic; ELevel_AttackBasic = atkBasic; ELevel_Health = hp; ELevel_Attack = atk;
        return null;
    }

    private static string? ParsePack(List<Row> rows, bool weapons)
    {
        int maxRows = weapons ? MaxWeapons : MaxShields;
        string what = weapons ? "weapons" : "shields";
        int n = rows.Count;
        string[] names = new string[n];
        int[] hp = new int[n], atk = new int[n], price = new int[n], tpPrice = new int[n];
        if (n == 0) return "no rows, item 0 is every player's starting item";
        if (n > maxRows) return "line " + rows[maxRows].Line + ": more than " + maxRows + " rows, the game holds at most " + maxRows + " " + what;
        int[][] target = { hp, atk, price, tpPrice };
        for (int r = 0; r < n; r++)
        {
            string[] fields = rows[r].Text.Split(',');
            if (string.IsNullOrWhiteSpace(rows[r].Text)) return Where(rows[r], 1, PackColumns[0]) + "empty line";
            if (string.IsNullOrWhiteSpace(fields[0])) return Where(rows[r], 1, PackColumns[0]) + "empty";
            if (fields.Length < PackColumns.Length)
                return Where(rows[r], fields.Length + 1, PackColumns[fields.Length]) + "missing, a row needs a name and 4 numbers";
            names[r] = fields[0];
            for (int f = 1; f < PackColumns.Length; f++)
            {
                if (!TryInt(fields[f], out target[f - 1][r])) return NotInteger(rows[r], f, PackColumns[f], fields[f]);
                if (f < 4 && OutOf(rows[r], f, PackColumns[f], target[f - 1][r], 0, f == 3 ? SaveRanges.MaxCount : SaveRanges.MaxStat) is string bad) return bad;
            }
        }
        if (weapons) { PW_name = names; PW_hp = hp; PW_atk = atk; PW_price = price; PW_tpPrice = tpPrice; }
        else { PS_name = names; PS_hp = hp; PS_atk = atk; PS_price = price; PS_tpPrice = tpPrice; }
        CheckSelected(weapons, n);
        return null;
    }

    // The save is loaded before the tables: a selection the save allows (0..59) may still have no row here.
    // Fixed in memory only; the next save of the game writes it.
    private static void CheckSelected(bool weapons, int rows)
    {
        int selected = weapons ? DT.WEAPPON_SELECT : DT.SHIELD_SELECT;
        if ((uint)selected < (uint)rows) return;
        Log.Warn((weapons ? "WEAPPON_SELECT" : "SHIELD_SELECT") + " = " + selected + " has no row in " + (weapons ? TablePackWeapon : TablePackShield)
            + " (" + rows + " rows), now 0");
        if (weapons) DT.WEAPPON_SELECT = 0; else DT.SHIELD_SELECT = 0;
    }

    /// <summary>"line 7, field 3 (attack bonus): " with 1-based line and field numbers, as an editor shows them.</summary>
    private static string Where(Row row, int field1, string column) => "line " + row.Line + ", field " + field1 + " (" + column + "): ";

    private static string NotInteger(Row row, int field0, string column, string text) =>
        Where(row, field0 + 1, column) + "\"" + text.Trim() + "\" is not a whole number";

    // Health and attack stay within what the save ranges allow, so a sum of them never overflows.
    private static string? OutOf(Row row, int field0, string column, int value, int min, int max) =>
        value >= min && value <= max ? null : Where(row, field0 + 1, column) + value + " is outside " + min + ".." + max;

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out value);

    private static void Report(string line)
    {
        TableErrors.Add(line);
        Log.Error(line);
    }
}
