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
    }

    public static void SaveData() => Save(path, SaveFormat.WriteGame(new DTClass()));

    public static void SaveSetting() => Save(path2, SaveFormat.WriteSetting(new SETTINGClass()));

    public static void LoadData()
    {
        if (!Storage.FileExists(path))
        {
            SaveData();
            return;
        }
        if (TryRead(path, SaveReader.ReadGame, out DTClass? record, out string reason))
        {
            record.setData();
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
        if (TryRead(path2, SaveReader.ReadSetting, out SETTINGClass? record, out string reason))
        {
            record.setData();
            return;
        }
        if (SetAside(path2, reason)) SaveSetting();
    }

    /// <summary>Reads a game file without touching the holder or the file (for tools that only look).</summary>
    public static bool TryReadGame(string file, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DTClass? record, out string reason)
        => TryRead(file, SaveReader.ReadGame, out record, out reason);

    /// <summary>Reads a settings file without touching the holder or the file.</summary>
    public static bool TryReadSetting(string file, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SETTINGClass? record, out string reason)
        => TryRead(file, SaveReader.ReadSetting, out record, out reason);

    /// <summary>Writes both files from the holder and lets a failure through, for callers that must report it.</summary>
    internal static void WriteBothOrThrow()
    {
        Storage.WriteAllBytesAtomic(path, SaveFormat.WriteGame(new DTClass()));
        Storage.WriteAllBytesAtomic(path2, SaveFormat.WriteSetting(new SETTINGClass()));
    }

    private static bool TryRead<T>(string file, Func<byte[], T> read, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record, out string reason)
        where T : class
    {
        record = null;
        if (!Storage.TryReadAllBytes(file, SaveFormat.MaxFileBytes, out byte[] bytes, out reason))
            return false;
        try
        {
            record = read(bytes);
            return true;
        }
        catch (SaveFormatException e)
        {
            reason = e.Message;
            return false;
        }
    }

    // A full disk or a locked folder must not end the run; the previous file stays as it was.
    private static void Save(string file, byte[] bytes)
    {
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
