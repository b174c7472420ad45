/*
 * Parses the save command line, then either prints the two save files as JSON or merges a JSON
 * document into them. Both directions run on the tables GameFields and SettingFields, whose
 * entries pair a printer for a record with a parser that returns a deferred setter. Import checks
 * the whole document first, then runs the setters on the static DT state, puts that state through
 * range repair, backs up the old files and writes the new ones. DT and the paths in saveSystem are
 * shared by the whole process, so the order of these steps matters.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Command-line access to the save files: <c>save dump</c> prints both records as one JSON object,
/// <c>save import FILE.json</c> applies such an object (whole or in part) to the saved state through the game's
/// own writer. Dump only reads: a bad file is reported, never moved or changed. Import starts from the saved
/// state, holds the result to the same ranges as a load, keeps a backup of both files, writes them as a pair
/// and prints every field it changed; <c>--replace</c> starts from the cold start instead.
/// </summary>
public static class SaveInspector
{
    /// <summary>
    /// Exit codes of Run. Only dump returns 1, and it still prints its JSON, with null for the file
    /// that isn't there; 2 covers usage errors, unreadable files and failed imports.
    /// </summary>
    public const int Ok = 0;
    public const int MissingFile = 1;
    public const int Failed = 2;

    private const string Usage = "usage: save dump [--data-dir DIR] | save import FILE.json [--replace] [--data-dir DIR]";

    /// <summary>
    /// Expects the word save in args[0] and the command in args[1], then reads options and file
    /// names from index 2 on in any order. A bad option is reported before an unknown command,
    /// because the switch on the command comes after the loop.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length < 2 || args[0] != "save")
            return Fail(stderr, Usage);

        string? dataDir = null;
        bool replace = false;
        var positional = new List<string>();
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1])) return Fail(stderr, "save: --data-dir needs a folder\n" + Usage);
                // The extra increment skips the folder, so it isn't taken for a positional
                // argument. If the option is repeated, the last folder wins.
                dataDir = args[++i];
            }
            else if (args[i] == "--replace" && args[1] == "import")
            {
                // Reached for import only; save dump --replace falls to the next branch and ends
                // as an unknown option.
                replace = true;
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
                return Import(positional[0], dataDir, replace, stdout, stderr);
            default:
                return Fail(stderr, $"save: unknown command {args[1]}\n{Usage}");
        }
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return Failed;
    }

    /// <summary>
    /// A relative folder is resolved against the current directory; without the option the storage
    /// layer's own folder is used.
    /// </summary>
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
        // Kept apart so that both files are looked at before deciding. An unreadable file
        // suppresses the JSON and gives 2, while a missing one prints as null and gives 1; if one
        // is bad and the other missing, the result is 2.
        bool missing = false, bad = false;

        if (!Storage.FileExists(gameFile)) { stderr.WriteLine($"save dump: no game file at {gameFile}"); missing = true; }
        else if (!saveSystem.TryReadGame(gameFile, out game, out string reason)) { stderr.WriteLine($"save dump: {gameFile} is unreadable: {reason}"); bad = true; }

        if (!Storage.FileExists(settingFile)) { stderr.WriteLine($"save dump: no settings file at {settingFile}"); missing = true; }
        else if (!saveSystem.TryReadSetting(settingFile, out settings, out string reason)) { stderr.WriteLine($"save dump: {settingFile} is unreadable: {reason}"); bad = true; }

        if (bad) return Failed;

        using var ms = new MemoryStream();
        // The JSON is built in memory, and the writer must be disposed before the bytes are read
        // below, since disposing flushes it. The relaxed encoder leaves most non-ASCII text
        // readable instead of escaping it.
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

    private static int Import(string jsonFile, string? dataDir, bool replace, TextWriter stdout, TextWriter stderr)
    {
        // Everything up to the check of the error list works on the document alone, so a wrong
        // document is refused before DT or the saves are touched.
        if (!Storage.FileExists(jsonFile))
            return Fail(stderr, $"save import: {jsonFile} does not exist");
        if (!Storage.TryReadAllBytes(jsonFile, Storage.MaxConfigBytes, out byte[] bytes, out string readError))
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
        // Setters wait here until the whole document has passed. They capture parsed values and no
        // JsonElement, so they can still run after the document is disposed.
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
                    // JsonDocument keeps repeated keys, so they are caught here: a second one is
                    // an error and not a silent override.
                    if (!seen.Add(section.Name)) { errors.Add($"duplicate key {section.Name}"); continue; }
                    switch (section.Name)
                    {
                        // A section may be absent or empty; it then adds no setters, and its
                        // fields keep the values the import starts from.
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

        string dir = FolderOf(dataDir);
        if (File.Exists(dir)) return Fail(stderr, $"save import: data folder {dir} is a file");
        try
        {
            // The folder must be set before the paths are reset and the files read. DT goes to its
            // initial state so that a missing file leaves initial values behind, and recovery runs
            // before LoadCurrent looks at the files.
            Storage.SetDataDir(dir);
            saveSystem.ResetPaths();
            DT.ResetToInitial();
            if (Storage.DirectoryExists(dir)) saveSystem.Recover();
            // With replace the old state is still loaded, so that the changes can be listed
            // against it, but its messages are discarded and an unreadable file is no obstacle.
            // Without replace the same failure ends the import.
            if (!LoadCurrent(replace ? TextWriter.Null : stderr) && !replace) return Failed;
            // Taken as text before the reset and the setters below, since those change the DT
            // state that new records are built from.
            string[] gameBefore = Texts(GameFields, new DTClass()), settingsBefore = Texts(SettingFields, new SETTINGClass());
            if (replace) DT.ResetToInitial();

            // The setters write into DT, the new records pick that state up, Repair adjusts the
            // records and returns messages, and setData puts the result back. Without setData the
            // repairs would stay in the local records, as WriteBothOrThrow is handed neither of
            // them.
            foreach (var a in apply) a();
            var game = new DTClass();
            var settings = new SETTINGClass();
            foreach (string f in SaveRanges.Repair(game)) stderr.WriteLine($"save import: {jsonFile}: {f}");
            foreach (string f in SaveRanges.Repair(settings)) stderr.WriteLine($"save import: {jsonFile}: {f}");
            game.setData();
            settings.setData();

            // The backup has to come before the write: if a copy fails with an I/O error, the
            // catch below ends the import before WriteBothOrThrow is reached.
            string? backup = Backup(dir);
            saveSystem.WriteBothOrThrow();
            if (backup is not null) stdout.WriteLine($"save import: the previous files are kept in {backup}");
            // The second set of texts comes from fresh records, so the list shows values after
            // repair, which can differ from those in the document.
            int changed = PrintChanges(stdout, "game", GameFields, gameBefore, Texts(GameFields, new DTClass()))
                + PrintChanges(stdout, "settings", SettingFields, settingsBefore, Texts(SettingFields, new SETTINGClass()));
            if (changed == 0) stdout.WriteLine("save import: no field changed");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(stderr, $"save import: could not write the save files: {e.Message}; nothing written");
        }
        stdout.WriteLine($"save import: wrote {saveSystem.path} and {saveSystem.path2}" + (replace ? " (replaced)" : ""));
        return Ok;
    }

    // The saved state the document is applied to. A file that cannot be read stops the import: merging onto the cold
    // start would silently drop the player's progress.
    private static bool LoadCurrent(TextWriter stderr)
    {
        string gameFile = saveSystem.path, settingFile = saveSystem.path2;
        if (Storage.FileExists(gameFile))
        {
            if (saveSystem.TryRead(gameFile, SaveReader.ReadGame, out DTClass? game, out string reason) != saveSystem.ReadResult.Ok)
                return CannotMerge(stderr, gameFile, reason);
            foreach (string f in SaveRanges.Repair(game!)) stderr.WriteLine($"save import: {gameFile}: {f}");
            game!.setData();
        }
        // An unreadable settings file is found only after the game record has gone into DT. Import
        // then either returns without writing or, with replace, resets DT.
        if (Storage.FileExists(settingFile))
        {
            if (saveSystem.TryRead(settingFile, SaveReader.ReadSetting, out SETTINGClass? settings, out string reason) != saveSystem.ReadResult.Ok)
                return CannotMerge(stderr, settingFile, reason);
            foreach (string f in SaveRanges.Repair(settings!)) stderr.WriteLine($"save import: {settingFile}: {f}");
            settings!.setData();
        }
        return true;
    }

    /// <summary>
    /// Returns false so that LoadCurrent can pass the result straight on. With replace the text
    /// goes to a null writer, so the hint shows only when it applies.
    /// </summary>
    private static bool CannotMerge(TextWriter stderr, string file, string reason)
    {
        stderr.WriteLine($"save import: the current save {file} is unreadable ({reason}); nothing written");
        stderr.WriteLine("save import: use --replace to write the document over it (the file is backed up first)");
        return false;
    }

    /// <summary>Copies both current files into <c>backup-&lt;time&gt;/</c> of the data folder; null when there is nothing to keep.</summary>
    private static string? Backup(string dir)
    {
        var files = new List<string>();
        foreach (string f in new[] { saveSystem.path, saveSystem.path2 })
            if (Storage.FileExists(f)) files.Add(f);
        if (files.Count == 0) return null;
        // UTC in this form sorts by time and holds no colon, which Windows refuses in file names.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = Path.Combine(dir, "backup-" + stamp);
        // Two imports within one second share a stamp, so -1, -2 and so on are tried until the
        // name is free. File.Copy doesn't overwrite here and would throw on a file already kept.
        for (int n = 1; Directory.Exists(target) || File.Exists(target); n++) target = Path.Combine(dir, "backup-" + stamp + "-" + n);
        Directory.CreateDirectory(target);
        foreach (string f in files) File.Copy(f, Path.Combine(target, Path.GetFileName(f)));
        return target;
    }

    /// <summary>
    /// Renders each field on its own into a string whose index matches the field table, so
    /// PrintChanges can compare fields of different types as plain text.
    /// </summary>
    private static string[] Texts<TRecord>(Field<TRecord>[] fields, TRecord record)
    {
        var texts = new string[fields.Length];
        var ms = new MemoryStream();
        for (int i = 0; i < fields.Length; i++)
        {
            // Cutting the reused stream to zero drops the previous field's text. Each field gets a
            // new writer because a Utf8JsonWriter accepts one top-level value by default.
            ms.SetLength(0);
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
                fields[i].Write(w, record);
            texts[i] = Encoding.UTF8.GetString(ms.ToArray());
        }
        return texts;
    }

    /// <summary>
    /// Needs both arrays from Texts over the same table. A null array and an empty one count as
    /// different, since their texts are null and []. Import uses the returned count to say when
    /// nothing changed.
    /// </summary>
    private static int PrintChanges<TRecord>(TextWriter stdout, string section, Field<TRecord>[] fields, string[] before, string[] after)
    {
        int n = 0;
        for (int i = 0; i < fields.Length; i++)
        {
            if (before[i] == after[i]) continue;
            stdout.WriteLine($"  {section}.{fields[i].Name}: {before[i]} -> {after[i]}");
            n++;
        }
        return n;
    }

    /// <summary>
    /// Queues a setter for each good field and goes on after an error, so that the rest is checked
    /// too. Names must match in case: gold in the game section gives unknown key game.gold.
    /// </summary>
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
            // Parse returns null only after adding to errors, so a setter left out here means that
            // Import stops before applying anything.
            Action? set = field.Parse(where, p.Value, errors);
            if (set is not null) apply.Add(set);
        }
    }

    /// <summary>
    /// Ends the error messages. Numbers are quoted as written, because a number can be the right
    /// kind and still not fit: 1.5 for an integer field ends in got the number 1.5.
    /// </summary>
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

    /// <summary>
    /// The getter reads from a record while the setter writes to DT. Parsing happens at once, and
    /// only the assignment is put off.
    /// </summary>
    private static Field<DTClass> Int(string name, Func<DTClass, int> get, Action<int> set) => new(name,
        (w, d) => w.WriteNumberValue(get(d)),
        (where, e, errors) => TryInt(where, e, errors, out int v) ? () => set(v) : null);

    private static Field<DTClass> Ints(string name, Func<DTClass, int[]?> get, Action<int[]> set) => new(name,
        (w, d) => WriteArray(w, get(d), (w2, v) => w2.WriteNumberValue(v)),
        (where, e, errors) => TryArray(where, e, errors, (string at, JsonElement x, out int v) => TryInt(at, x, errors, out v), out int[]? a) ? () => set(a!) : null);

    private static Field<DTClass> Bools(string name, Func<DTClass, bool[]?> get, Action<bool[]> set) => new(name,
        (w, d) => WriteArray(w, get(d), (w2, v) => w2.WriteBooleanValue(v)),
        (where, e, errors) => TryArray(where, e, errors, (string at, JsonElement x, out bool v) => TryBool(at, x, errors, out v), out bool[]? a) ? () => set(a!) : null);

    /// <summary>
    /// Null elements are accepted both ways, as the save layout can hold them, so the array handed
    /// to the setter may contain nulls.
    /// </summary>
    private static Field<DTClass> Strings(string name, Func<DTClass, IReadOnlyList<string?>?> get, Action<string[]> set) => new(name,
        (w, d) => WriteArray(w, get(d), (w2, v) => { if (v is null) w2.WriteNullValue(); else w2.WriteStringValue(v); }),
        (where, e, errors) => TryArray(where, e, errors, (string at, JsonElement x, out string? v) => TryString(at, x, errors, out v), out string?[]? a) ? () => set(a!) : null);

    /// <summary>
    /// Two keys differ from the record and the save file: WEAPPON_SELECT reads WEAPON_SELECT, and
    /// PACK_WEAPON reads PACK_WEAPPON. The order here sets the order of the JSON output and is
    /// independent of SaveFormat.GameMembers, where STAR comes before CHAPTER. CheckCallOne is
    /// exchanged as numbers, and its cast to the enum accepts any int. The setters of the two lists
    /// build a new list when they run, so a refused document creates none.
    /// </summary>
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
            // The kind is tested first because TryGetInt64 throws on anything but a number; for a
            // fraction or a value beyond 64 bits it returns false.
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

    /// <summary>
    /// Needed as a delegate of its own because the Func types can't have an out parameter.
    /// </summary>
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
            // The compound assignment evaluates its right side even when ok is already false, so
            // each bad element is reported: [1, "x", 2.5] for STAR gives errors for game.STAR[1]
            // and game.STAR[2].
            ok &= element($"{where}[{i}]", x, out items[i]);
            i++;
        }
        // Set even when an element failed, so callers must go by the return value.
        result = items;
        return ok;
    }

    private static bool TryInt(string where, JsonElement e, List<string> errors, out int value)
    {
        // A number out of range, such as 3000000000, fails the conversion and gets the same error
        // as a value of the wrong kind.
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

    /// <summary>
    /// Null is an accepted value here, so callers must judge by the return value and not by whether
    /// the string is null.
    /// </summary>
    private static bool TryString(string where, JsonElement e, List<string> errors, out string? value)
    {
        if (e.ValueKind == JsonValueKind.String) { value = e.GetString(); return true; }
        if (e.ValueKind == JsonValueKind.Null) { value = null; return true; }
        value = null;
        errors.Add($"{where} must be a string or null, got {Kind(e)}");
        return false;
    }
}
