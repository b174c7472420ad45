namespace Knight.Platform;

/// <summary>
/// The game's private data folder and the few file operations the save code needs. Everything that
/// touches the disk for saves goes through here so a crash or a bad file never costs the player a save.
/// </summary>
public static class Storage
{
    public const string FolderName = "gilded-knight";

    private static string? _override;

    /// <summary>Points the data folder somewhere else (the <c>--data-dir DIR</c> option, tests).</summary>
    public static void SetDataDir(string dir)
    {
        if (string.IsNullOrWhiteSpace(dir)) throw new ArgumentException("data folder path is empty", nameof(dir));
        _override = Path.GetFullPath(dir);
    }

    /// <summary>Forgets an override so the platform's default folder is used again.</summary>
    public static void ClearDataDir() => _override = null;

    /// <summary>The per-user folder the game uses when no override is set.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux())
        {
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName);
    }

    /// <summary>
    /// Where the game keeps what it can make again (rendered sounds): the user's cache folder, or a
    /// <c>cache</c> folder inside an overridden data folder, so a run with a data folder of its own (tests,
    /// CI, benchmarks) never touches the user's.
    /// </summary>
    public static string CacheDirPath => _override != null ? Path.Combine(_override, "cache") : DefaultCacheDir();

    private static string DefaultCacheDir()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(baseDir, FolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), FolderName, "cache");
    }

    /// <summary>The data folder's path, without creating it (read-only tools must not leave folders behind).</summary>
    public static string DataDirPath => _override ?? DefaultDataDir();

    /// <summary>The data folder, created if it does not exist yet.</summary>
    public static string DataDir
    {
        get
        {
            string dir = DataDirPath;
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    public static bool FileExists(string path) => File.Exists(path);
    public static bool DirectoryExists(string path) => Directory.Exists(path);

    /// <summary>
    /// Reads a whole file, refusing one larger than <paramref name="maxBytes"/> before reading anything.
    /// Returns false with a reason instead of throwing for the ordinary I/O failures.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string reason)
    {
        bytes = Array.Empty<byte>();
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = fs.Length;
            if (length > maxBytes)
            {
                reason = $"file is {length} bytes, more than the {maxBytes} bytes a save can be";
                return false;
            }
            var buffer = new byte[length];
            fs.ReadExactly(buffer);
            bytes = buffer;
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be read: " + e.Message;
            return false;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that at every moment the file is
    /// either the old or the new content: write a temporary file beside it, flush it to the disk, rename it over.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = Path.Combine(dir, "." + Path.GetFileName(full) + ".tmp-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
        SyncDirectory(dir);
    }

    /// <summary>
    /// Renames an unusable file to <c>&lt;file&gt;.unreadable-&lt;UTC yyyyMMddTHHmmssZ&gt;</c> so it is kept for
    /// inspection and out of the game's way. Returns the new path.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".unreadable-" + stamp;
        // Two bad loads within a second must not overwrite the first kept copy.
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".unreadable-" + stamp + "-" + n;
        File.Move(path, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Makes the rename itself durable. .NET cannot open a directory handle, so on Unix this goes to libc;
    // on Windows the rename is already journaled by the file system.
    private static void SyncDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = PosixOpen(dir, 0);
            if (fd < 0) return;
            PosixFsync(fd);
            PosixClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int PosixOpen([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int PosixFsync(int fd);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int PosixClose(int fd);
}
