using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Command-line access to the save files: <c>save dump</c> prints both records as one JSON object,
/// <c>save import FILE.json</c> writes both files from such an object through the game's own writer.
/// Dump only reads: a bad file is reported, never moved or changed.
/// </summary>
public static class SaveInspector
{
    public const int Ok = 0;
    public const int MissingFile = 1;
    public const int Failed = 2;

    private const string Usage = "usage: save dump [--data-dir DIR] | save import FILE.json [--data-dir DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length < 2 || args[0] != "save")
            return Fail(stderr, Usage);

        string? dataDir = null;
        var positional = new List<string>();
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length) return Fail(stderr, "save: --data-dir needs a folder\n" + Usage);
                dataDir = args[++i];
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                return Fail(stderr, $"save: unknown option {args[i]}\n{Usage}");
            }
            else
            {
                positional.Add(args[i]);
            }
        }

        switch (args[1])
        {
            case "dump":
                if (positional.Count != 0) return Fail(stderr, $"save dump: unexpected argument {positional[0]}\n{Usage}");
                return Dump(dataDir, stdout, stderr);
            case "import":
                if (positional.Count != 1) return Fail(stderr, "save import: needs exactly one JSON file\n" + Usage);
                return Import(positional[0], dataDir, stdout, stderr);
            default:
                return Fail(stderr, $"save: unknown command {args[1]}\n{Usage}");
        }
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return Failed;
    }

    private static string FolderOf(string? dataDir) => dataDir is null ? Storage.DataDirPath : Path.GetFullPath(dataDir);

    // ---- dump ----

    private static int Dump(string? dataDir, TextWriter stdout, TextWriter stderr)
    {
        string dir = FolderOf(dataDir);
        if (!Storage.DirectoryExists(dir))
            return Fail(stderr, $"save dump: data folder {dir} does not exist");

        string gameFile = dir + saveSystem.GameFileName;
        string settingFile = dir + saveSystem.SettingFileName;
        DTClass? game = null;
        SETTINGClass? settings = null;
        bool missing = false, bad = false;

        if (!Storage.FileExists(gameFile)) { stderr.WriteLine($"save dump: no game file at {gameFile}"); missing = true; }
        else if (!saveSystem.TryReadGame(gameFile, out game, out string reason)) { stderr.WriteLine($"save dump: {gameFile} is unreadable: {reason}"); bad = true; }

        if (!Storage.FileExists(settingFile)) { stderr.WriteLine($"save dump: no settings file at {settingFile}"); missing = true; }
        else if (!saveSystem.TryReadSetting(settingFile, out settings, out string reason)) { stderr.WriteLine($"save dump: {settingFile} is unreadable: {reason}"); bad = true; }

        if (bad) return Failed;

        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WritePropertyName("game");
            if (game is null) w.WriteNullValue();
            else
            {
                w.WriteStartObject();
                foreach (var f in GameFields) { w.WritePropertyName(f.Name); f.Write(w, game); }
                w.WriteEndObject();
            }
            w.WritePropertyName("settings");
            if (settings is null) w.WriteNullValue();
            else
            {
                w.WriteStartObject();
                foreach (var f in SettingFields) { w.WritePropertyName(f.Name); f.Write(w, settings); }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        stdout.WriteLine(Encoding.UTF8.GetString(ms.ToArray()));
        return missing ? MissingFile : Ok;
    }

    // ---- import ----

    private static int Import(string jsonFile, string? dataDir, TextWriter stdout, TextWriter stderr)
    {
        if (!Storage.FileExists(jsonFile))
            return Fail(stderr, $"save import: {jsonFile} does not exist");
        if (!Storage.TryReadAllBytes(jsonFile, SaveFormat.MaxFileBytes, out byte[] bytes, out string readError))
            return Fail(stderr, $"save import: {jsonFile}: {readError}");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return Fail(stderr, $"save import: {jsonFile} is not valid JSON: {e.Message}");
        }

        var errors = new List<string>();
        var apply = new List<Action>();
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                errors.Add($"the top level must be an object, got {Kind(doc.RootElement)}");
            }
            else
            {
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var section in doc.RootElement.EnumerateObject())
                {
                    if (!seen.Add(section.Name)) { errors.Add($"duplicate key {section.Name}"); continue; }
                    switch (section.Name)
                    {
                        case "game": Section("game", section.Value, GameFields, errors, apply); break;
                        case "settings": Section("settings", section.Value, SettingFields, errors, apply); break;
                        default: errors.Add($"unknown key {section.Name}"); break;
                    }
                }
            }
        }

        if (errors.Count > 0)
        {
            foreach (var e in errors) stderr.WriteLine($"save import: {jsonFile}: {e}");
            stderr.WriteLine("save import: nothing written");
            return Failed;
        }

        try
        {
            if (dataDir is not null) Storage.SetDataDir(dataDir);
            saveSystem.ResetPaths();
            DT.ResetToInitial();
            foreach (var a in apply) a();
            saveSystem.WriteBothOrThrow();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail(stderr, $"save import: could not write the save files: {e.Message}");
        }
        stdout.WriteLine($"save import: wrote {saveSystem.path} and {saveSystem.path2}");
        return Ok;
    }

    private static void Section<TRecord>(string section, JsonElement value, Field<TRecord>[] fields, List<string> errors, List<Action> apply)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{section} must be an object, got {Kind(value)}");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in value.EnumerateObject())
        {
            string where = section + "." + p.Name;
            if (!seen.Add(p.Name)) { errors.Add($"duplicate key {where}"); continue; }
            Field<TRecord>? field = Array.Find(fields, f => f.Name == p.Name);
            if (field is null) { errors.Add($"unknown key {where}"); continue; }
            Action? set = field.Parse(where, p.Value, errors);
            if (set is not null) apply.Add(set);
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    // ---- the fields, in the holder's order and with the holder's names ----

    /// <summary>One JSON key: how to print it from a record and how to check and apply it to the holder.</summary>
    private sealed record Field<TRecord>(string Name, Action<Utf8JsonWriter, TRecord> Write, Func<string, JsonElement, List<string>, Action?> Parse);

    private static Field<DTClass> Int(string name, Func<DTClass, int> get, Action<int> set) => new(name,
        (w, d) => w.WriteNumberValue(get(d)),
        (where, e, errors) => TryInt(where, e, errors, out int v) ? () => set(v) : null);

    private static Field<DTClass> Ints(string name, Func<DTClass, int[]?> get, Action<int[]> set) => new(name,
        (w, d) => WriteArray(w, get(d), (w2, v) => w2.WriteNumberValue(v)),
        (where, e, errors) => TryArray(where, e, errors, (string at, JsonElement x, out int v) => TryInt(at, x, errors, out v), out int[]? a) ? () => set(a!) : null);

    private static Field<DTClass> Bools(string name, Func<DTClass, bool[]?> get, Action<bool[]> set) => new(name,
        (w, d) => WriteArray(w, get(d), (w2, v) => w2.WriteBooleanValue(v)),
        (where, e, errors) => TryArray(where, e, errors, (string at, JsonElement x, out bool v) => TryBool(at, x, errors, out v), out bool[]? a) ? () => set(a!) : null);

    private static Field<DTClass> Strings(string name, Func<DTClass, IReadOnlyList<string?>?> get, Action<string[]> set) => new(name,
        (w, d) => WriteArray(w, get(d), (w2, v) => { if (v is null) w2.WriteNullValue(); else w2.WriteStringValue(v); }),
        (where, e, errors) => TryArray(where, e, errors, (string at, JsonElement x, out string? v) => TryString(at, x, errors, out v), out string?[]? a) ? () => set(a!) : null);

    private static readonly Field<DTClass>[] GameFields =
    {
        new("CheckCallOne",
            (w, d) => WriteArray(w, d.CheckCallOne, (w2, v) => w2.WriteNumberValue((int)v)),
            (where, e, errors) => TryArray(where, e, errors, (string at, JsonElement x, out int v) => TryInt(at, x, errors, out v), out int[]? a)
                ? () => { var list = new List<DT.CHECKCALLONE>(); foreach (int v in a!) list.Add((DT.CHECKCALLONE)v); DT.CheckCallOne = list; }
                : null),
        Strings("CheckCallOne2", d => d.CheckCallOne2, a => { var list = new List<string>(); foreach (var s in a) list.Add(s); DT.CheckCallOne2 = list; }),
        Int("LIFE", d => d.LIFE, v => DT.LIFE = v),
        Int("LIFE_MAX", d => d.LIFE_MAX, v => DT.LIFE_MAX = v),
        Int("GOLD", d => d.GOLD, v => DT.GOLD = v),
        Int("GEM", d => d.GEM, v => DT.GEM = v),
        Int("TICKET", d => d.TICKET, v => DT.TICKET = v),
        Int("ITEMBLOOD", d => d.ITEMBLOOD, v => DT.ITEMBLOOD = v),
        Int("ITEMKEY", d => d.ITEMKEY, v => DT.ITEMKEY = v),
        Int("ITEMLUCKY", d => d.ITEMLUCKY, v => DT.ITEMLUCKY = v),
        Int("CHESTOPEN", d => d.CHESTOPEN, v => DT.CHESTOPEN = v),
        Int("DAILYREWARDS", d => d.DAILYREWARDS, v => DT.DAILYREWARDS = v),
        Int("MAXSOUL", d => d.MAXSOUL, v => DT.MAXSOUL = v),
        Int("SOUL", d => d.SOUL, v => DT.SOUL = v),
        Int("CHAPTER", d => d.CHAPTER, v => DT.CHAPTER = v),
        Int("STAGE", d => d.STAGE, v => DT.STAGE = v),
        Ints("STAR", d => d.STAR, v => DT.STAR = v),
        Ints("DAY_GIFTS_CLAIM", d => d.DAY_GIFTS_CLAIM, v => DT.DAY_GIFTS_CLAIM = v),
        Strings("DAY_CHECK", d => d.DAY_CHECK, v => DT.DAY_CHECK = v),
        Int("GOLD_UPGRADE", d => d.GOLD_UPGRADE, v => DT.GOLD_UPGRADE = v),
        Int("PLAYER_LEVEL", d => d.PLAYER_LEVEL, v => DT.PLAYER_LEVEL = v),
        Int("PLAYER_EXP", d => d.PLAYER_EXP, v => DT.PLAYER_EXP = v),
        Int("PLAYER_HEALTH_BASIC", d => d.PLAYER_HEALTH_BASIC, v => DT.PLAYER_HEALTH_BASIC = v),
        Int("PLAYER_ATTACK_BASIC", d => d.PLAYER_ATTACK_BASIC, v => DT.PLAYER_ATTACK_BASIC = v),
        Int("PLAYER_HEALTH_UPGRADE", d => d.PLAYER_HEALTH_UPGRADE, v => DT.PLAYER_HEALTH_UPGRADE = v),
        Int("PLAYER_ATTACK_UPGRADE", d => d.PLAYER_ATTACK_UPGRADE, v => DT.PLAYER_ATTACK_UPGRADE = v),
        Int("WEAPPON_SELECT", d => d.WEAPON_SELECT, v => DT.WEAPPON_SELECT = v),
        Int("SHIELD_SELECT", d => d.SHIELD_SELECT, v => DT.SHIELD_SELECT = v),
        Bools("PACK_WEAPON", d => d.PACK_WEAPPON, v => DT.PACK_WEAPON = v),
        Bools("PACK_SHIELD", d => d.PACK_SHIELD, v => DT.PACK_SHIELD = v),
    };

    private static Field<SETTINGClass> Long(string name, Func<SETTINGClass, long> get, Action<long> set) => new(name,
        (w, s) => w.WriteNumberValue(get(s)),
        (where, e, errors) =>
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long v)) return () => set(v);
            errors.Add($"{where} must be a 64-bit integer, got {Kind(e)}");
            return null;
        });

    private static readonly Field<SETTINGClass>[] SettingFields =
    {
        Long("MUSIC", s => s.MUSIC, v => DT.MUSIC = v),
        new("VIBRATE", (w, s) => w.WriteBooleanValue(s.VIBRATE),
            (where, e, errors) => TryBool(where, e, errors, out bool v) ? () => DT.VIBRATE = v : null),
        Long("ADS", s => s.ADS, v => DT.ADS = v),
        Long("RATING", s => s.RATING, v => DT.RATING = v),
        Long("LANGUAGE", s => s.LANGUAGE, v => DT.LANGUAGE = v),
        Long("BANNERFULLCONFIG", s => s.BANNERFULLCONFIG, v => DT.BANNERFULLCONFIG = v),
        Long("STAGETOSHOWADFULL", s => s.STAGETOSHOWADFULL, v => DT.STAGETOSHOWADFULL = v),
    };

    private static void WriteArray<T>(Utf8JsonWriter w, IReadOnlyList<T>? items, Action<Utf8JsonWriter, T> write)
    {
        if (items is null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        for (int i = 0; i < items.Count; i++) write(w, items[i]);
        w.WriteEndArray();
    }

    private delegate bool ElementParser<T>(string where, JsonElement e, out T value);

    private static bool TryArray<T>(string where, JsonElement e, List<string> errors, ElementParser<T> element, out T[]? result)
    {
        result = null;
        if (e.ValueKind != JsonValueKind.Array)
        {
            errors.Add($"{where} must be an array, got {Kind(e)}");
            return false;
        }
        var items = new T[e.GetArrayLength()];
        bool ok = true;
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            ok &= element($"{where}[{i}]", x, out items[i]);
            i++;
        }
        result = items;
        return ok;
    }

    private static bool TryInt(string where, JsonElement e, List<string> errors, out int value)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value)) return true;
        value = 0;
        errors.Add($"{where} must be a 32-bit integer, got {Kind(e)}");
        return false;
    }

    private static bool TryBool(string where, JsonElement e, List<string> errors, out bool value)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
        value = false;
        errors.Add($"{where} must be true or false, got {Kind(e)}");
        return false;
    }

    private static bool TryString(string where, JsonElement e, List<string> errors, out string? value)
    {
        if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
        if (e.ValueKind == JsonValueKind.Null) { value = null; return true; }
        value = null;
        errors.Add($"{where} must be a string or null, got {Kind(e)}");
        return false;
    }
}
