namespace Knight;

public partial class LCtr
{
    /// <summary>Build switch: true downloads the balance tables, false reads the shipped ones. Nothing changes it while running.</summary>
    public static bool csvOnline = false;

    /// <summary>Document id of the balance spreadsheet.</summary>
    public const string IDGOOGLE = "gilded-knight-balance";

    /// <summary>
    /// Export address of the balance spreadsheet, ending where a sheet id is appended. The host is a
    /// placeholder (".invalid" never resolves) until a published sheet exists; tests point it at a
    /// loopback server, which is why this is a setting and not a constant.
    /// </summary>
    public static string STRGOOGLE = "https://sheets.invalid/spreadsheets/d/" + IDGOOGLE + "/export?format=csv&gid=";
}
