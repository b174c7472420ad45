using Knight.Platform;

namespace Knight;

/// <summary>
/// Reads and writes the two save files in the private data folder. A save replaces the file in one step
/// (never a half-written file); a file that cannot be used is kept aside, logged once, and the game goes on
/// with the values it had.
/// </summary>
public static partial class saveSystem
{
    public const string GameFileName = "/gdt2.dtg";
    public const string SettingFileName = "/GameSeting.mlx";

    private static string? _path;
    private static string? _path2;

    /// <summary>The game file.</summary>
    public static string path => _path ??= Storage.DataDir + GameFileName;

    /// <summary>The settings file.</summary>
    public static string path2 => _path2 ??= Storage.DataDir + SettingFileName;

    /// <summary>Forgets the computed paths so the next use follows a changed data folder.</summary>
    public static void ResetPaths()
    {
        _path = null;
        _path2 = null;
        _blocked.Clear();
        _recovered = null;
    }

    public static void SaveData() => Save(path, SaveFormat.WriteGame(new DTClass()));

    public static void SaveSetting() => Save(path2, SaveFormat.WriteSetting(new SETTINGClass()));

    public static void LoadData()
    {
        Recover();
        if (!Storage.FileExists(path))
        {
            SaveData();
            return;
        }
        switch (TryRead(path, SaveReader.ReadGame, out DTClass? record, out string reason))
        {
            case ReadResult.Ok:
                var fixes = SaveRanges.Repair(record!);
                record!.setData();
                if (fixes.Count > 0 && KeepRepaired(path, fixes)) SaveData();
                return;
            case ReadResult.CannotOpen:
                Block(path, reason);
                return;
        }
        // Like a missing file, a bad one is replaced by the current values; but never overwrite one we could not keep.
        if (SetAside(path, reason)) SaveData();
    }

    public static void LoadSetting()
    {
        if (!Storage.FileExists(path2))
        {
            SaveSetting();
            return;
        }
        switch (TryRead(path2, SaveReader.ReadSetting, out SETTINGClass? record, out string reason))
        {
            case ReadResult.Ok:
                var fixes = SaveRanges.Repair(record!);
                record!.setData();
                if (fixes.Count > 0 && KeepRepaired(path2, fixes)) SaveSetting();
                return;
            case ReadResult.CannotOpen:
                Block(path2, reason);
                return;
        }
        if (SetAside(path2, reason)) SaveSetting();
    }

    // Files of this run the game could not open: they may hold the player's progress, so nothing is written over them.
    private static readonly HashSet<string> _blocked = new(StringComparer.Ordinal);
    private static string? _recovered;

    /// <summary>True when a save file of this data folder could not be opened and this run leaves it alone.</summary>
    public static bool IsBlocked(string file) => _blocked.Contains(file);

    /// <summary>Finishes an interrupted pair write and removes stale temporaries, once per data folder and run.</summary>
    public static void Recover()
    {
        string dir = Storage.DataDir;
        if (_recovered == dir) return;
        _recovered = dir;
        foreach (string line in Storage.RecoverPairs(dir)) Log.Info(line);
    }

    private static void Block(string file, string reason)
    {
        _blocked.Add(file);
        Log.Error($"save file {file} {reason}; it is left as it is and this run will not save over it (fix its permissions or the disk, then restart)");
    }

    // The stored values were out of range: say which, keep the original once, and let the caller write the repaired record.
    private static bool KeepRepaired(string file, List<string> fixes)
    {
        foreach (string f in fixes) Log.Warn($"save file {file}: {f}");
        try
        {
            Log.Warn($"save file {file}: the original is kept as {Storage.CopyAside(file)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"save file {file}: could not keep a copy of the original ({e.Message}); it is not rewritten until the next save");
            return false;
        }
    }

    /// <summary>Reads a game file without touching the holder or the file (for tools that only look).</summary>
    public static bool TryReadGame(string file, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DTClass? record, out string reason)
        => TryRead(file, SaveReader.ReadGame, out record, out reason) == ReadResult.Ok;

    /// <summary>Reads a settings file without touching the holder or the file.</summary>
    public static bool TryReadSetting(string file, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SETTINGClass? record, out string reason)
        => TryRead(file, SaveReader.ReadSetting, out record, out reason) == ReadResult.Ok;

    /// <summary>Writes both files from the holder as one pair and lets a failure through, for callers that must report it.</summary>
    internal static void WriteBothOrThrow()
    {
        Storage.WritePairAtomic(path, SaveFormat.WriteGame(new DTClass()), path2, SaveFormat.WriteSetting(new SETTINGClass()));
    }

    internal enum ReadResult { Ok, CannotOpen, Bad }

    internal static ReadResult TryRead<T>(string file, Func<byte[], T> read, out T? record, out string reason)
        where T : class
    {
        record = null;
        if (!Storage.TryReadAllBytes(file, SaveFormat.MaxFileBytes, out byte[] bytes, out reason, out bool cannotOpen))
            return cannotOpen ? ReadResult.CannotOpen : ReadResult.Bad;
        try
        {
            record = read(bytes);
            return ReadResult.Ok;
        }
        catch (SaveFormatException e)
        {
            reason = e.Message;
            return ReadResult.Bad;
        }
    }

    // A full disk or a locked folder must not end the run; the previous file stays as it was.
    private static void Save(string file, byte[] bytes)
    {
        if (_blocked.Contains(file)) return;
        try
        {
            Storage.WriteAllBytesAtomic(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not write save file {file}: {e.Message}; the previous file is unchanged");
        }
    }

    private static bool SetAside(string file, string reason)
    {
        string where;
        bool moved = false;
        try
        {
            where = "moved aside to " + Storage.MoveAside(file);
            moved = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = "could not be moved aside (" + e.Message + ")";
        }
        Log.Warn($"save file {file} is unreadable: {reason}; {where}; keeping the current values");
        return moved;
    }
}
