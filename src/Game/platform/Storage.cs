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
        => TryReadAllBytes(path, maxBytes, out bytes, out reason, out _);

    /// <summary>
    /// As above; <paramref name="cannotOpen"/> tells a file the game may not or could not read (permissions, an I/O
    /// error) from one that was read and is too big. The first is no evidence that the content is bad.
    /// </summary>
    public static bool TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string reason, out bool cannotOpen)
        => TryReadAllBytes(path, maxBytes, "a save", out bytes, out reason, out cannotOpen);

    /// <summary>Size cap of a file a player edits or hands to the game (input.cfg, an import document).</summary>
    public const long MaxConfigBytes = 1 << 20;

    /// <summary>Size cap of a text content file (stage, skeleton, animator, sound, palette, table, replay).</summary>
    public const long MaxContentBytes = 4 << 20;

    /// <summary>
    /// Reads a UTF-8 text file of at most <paramref name="maxBytes"/>; false with a one-line reason (naming the file)
    /// when it is too big or cannot be read. <paramref name="what"/> names the kind of file in the message.
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, string what, out string text, out string reason)
    {
        text = "";
        if (!TryReadAllBytes(path, maxBytes, what, out byte[] bytes, out reason, out _))
        {
            reason = path + ": " + reason;
            return false;
        }
        text = new System.Text.UTF8Encoding(false, false).GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return true;
    }

    private static bool TryReadAllBytes(string path, long maxBytes, string what, out byte[] bytes, out string reason, out bool cannotOpen)
    {
        bytes = Array.Empty<byte>();
        cannotOpen = false;
        try
        {
            ReadFault?.Invoke(path);
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = fs.Length;
            if (length > maxBytes)
            {
                reason = $"file is {length} bytes, more than the {maxBytes} bytes {what} can be";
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
            cannotOpen = true;
            return false;
        }
    }

    /// <summary>
    /// Tests stand in for a disk that refuses a read (the suite may run with rights that ignore file permissions):
    /// called with the path before every read, it may throw an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    internal static Action<string>? ReadFault;

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that at every moment the file is
    /// either the old or the new content: write a temporary file beside it, flush it to the disk, rename it over.
    /// </summary>
    public static void WriteAllBytesAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        string tmp = TempBeside(full);
        try
        {
            WriteFlushed(tmp, bytes);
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
    /// Replaces two files as a pair: after a crash at any moment the next <see cref="RecoverPairs"/> leaves either both
    /// old contents or both new ones. Both temporaries are written and flushed first; then a small journal naming them
    /// is put in place (itself by one rename), the two renames follow, and the journal goes. A journal found at start
    /// means the temporaries are complete, so the interrupted renames are finished.
    /// </summary>
    public static void WritePairAtomic(string path1, ReadOnlySpan<byte> bytes1, string path2, ReadOnlySpan<byte> bytes2)
    {
        string full1 = Path.GetFullPath(path1), full2 = Path.GetFullPath(path2);
        string dir = Path.GetDirectoryName(full1) ?? ".";
        if (!string.Equals(dir, Path.GetDirectoryName(full2), StringComparison.Ordinal))
            throw new ArgumentException("a pair of files must share one folder");
        Directory.CreateDirectory(dir);
        string tmp1 = TempBeside(full1), tmp2 = TempBeside(full2);
        string journal = Path.Combine(dir, PairJournal);
        try
        {
            WriteFlushed(tmp1, bytes1);
            WriteFlushed(tmp2, bytes2);
            string text = Path.GetFileName(tmp1) + "\n" + Path.GetFileName(full1) + "\n" + Path.GetFileName(tmp2) + "\n" + Path.GetFileName(full2) + "\n";
            WriteAllBytesAtomic(journal, System.Text.Encoding.UTF8.GetBytes(text));
        }
        catch
        {
            TryDelete(tmp1);
            TryDelete(tmp2);
            throw;
        }
        // From here on the new pair wins: a failure leaves the journal for the next start to finish the job.
        File.Move(tmp1, full1, overwrite: true);
        File.Move(tmp2, full2, overwrite: true);
        SyncDirectory(dir);
        File.Delete(journal);
        SyncDirectory(dir);
    }

    /// <summary>The journal of a pair write in progress (see <see cref="WritePairAtomic"/>).</summary>
    public const string PairJournal = ".pair-journal";

    /// <summary>
    /// Run at start, before the saves are read: finishes a pair write that a crash interrupted and removes the
    /// temporaries that dead processes left behind. Returns one line per thing done, for the log.
    /// </summary>
    public static List<string> RecoverPairs(string dir)
    {
        var done = new List<string>();
        string journal = Path.Combine(dir, PairJournal);
        try
        {
            if (File.Exists(journal))
            {
                string[] names = File.ReadAllText(journal).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                for (int i = 0; i + 1 < names.Length; i += 2)
                {
                    // Names only, never paths: a journal cannot move files out of the folder.
                    if (!IsPlainName(names[i]) || !IsPlainName(names[i + 1])) continue;
                    string tmp = Path.Combine(dir, names[i]);
                    if (!File.Exists(tmp)) continue;
                    File.Move(tmp, Path.Combine(dir, names[i + 1]), overwrite: true);
                    done.Add("finished an interrupted save of " + Path.Combine(dir, names[i + 1]));
                }
                SyncDirectory(dir);
                File.Delete(journal);
            }
            foreach (string tmp in Directory.EnumerateFiles(dir, ".*.tmp-*"))
            {
                if (OwnerAlive(Path.GetFileName(tmp))) continue;
                File.Delete(tmp);
                done.Add("removed " + tmp + ", left by an interrupted save");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done.Add("could not tidy " + dir + ": " + e.Message);
        }
        return done;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(new[] { '/', '\\', '\0' }) < 0 && name != "." && name != "..";

    // ".gdt2.dtg.tmp-<pid>-<random>": another running game may be in the middle of writing it.
    private static bool OwnerAlive(string name)
    {
        int at = name.LastIndexOf(".tmp-", StringComparison.Ordinal);
        if (at < 0) return false;
        string rest = name[(at + 5)..];
        int dash = rest.IndexOf('-');
        if (dash <= 0 || !int.TryParse(rest.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) return false;
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string TempBeside(string full) =>
        Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileName(full) + ".tmp-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    private static void WriteFlushed(string file, ReadOnlySpan<byte> bytes)
    {
        using var fs = new FileStream(file, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Keeps a copy of a file that is about to be repaired, as <c>&lt;file&gt;.unreadable-&lt;time&gt;</c> like a file
    /// moved aside. Returns the copy's path.
    /// </summary>
    public static string CopyAside(string path)
    {
        string target = AsideName(path);
        File.Copy(path, target);
        return target;
    }

    /// <summary>
    /// Renames an unusable file to <c>&lt;file&gt;.unreadable-&lt;UTC yyyyMMddTHHmmssZ&gt;</c> so it is kept for
    /// inspection and out of the game's way. Returns the new path.
    /// </summary>
    public static string MoveAside(string path)
    {
        string target = AsideName(path);
        File.Move(path, target);
        return target;
    }

    private static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + ".unreadable-" + stamp;
        // Two bad loads within a second must not overwrite the first kept copy.
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".unreadable-" + stamp + "-" + n;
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
