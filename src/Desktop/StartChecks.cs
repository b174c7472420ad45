using Knight;
using Knight.Platform;

namespace Knight.Desktop;

/// <summary>
/// What the executable checks before a run starts, so that a bad folder or path costs one clear line and exit
/// code 2 instead of a stack trace, or a whole run whose recording cannot be written.
/// </summary>
public static class StartChecks
{
    public const int BadStart = 2;

    /// <summary>
    /// Console output that cannot fail: a closed pipe or a full disk behind stdout or stderr must never end the game,
    /// so a writer that fails once goes quiet for the rest of the run.
    /// </summary>
    public static void GuardConsole()
    {
        // Console wraps what it is given, so a second call (tests call Main again) recognises its own wrapper by identity.
        if (!ReferenceEquals(Console.Out, _outSeen))
        {
            Console.SetOut(_out = new QuietWriter(Console.Out));
            _outSeen = Console.Out;
        }
        if (!ReferenceEquals(Console.Error, _errSeen))
        {
            Console.SetError(new QuietWriter(Console.Error));
            _errSeen = Console.Error;
        }
    }

    private static QuietWriter? _out;
    private static TextWriter? _outSeen, _errSeen;

    /// <summary>
    /// For the commands whose output is the product (<c>save dump</c>): output that never arrived is a failure,
    /// exit 1, not a silent success.
    /// </summary>
    public static int OutputChecked(int code)
    {
        if (_out == null) return code;
        _out.Flush();
        if (!_out.Broken || code != 0) return code;
        Console.Error.WriteLine("gilded-knight: the output could not be written (closed or full)");
        return 1;
    }

    /// <summary>Null when the options can run; else the exit code, after one line on <paramref name="stderr"/>.</summary>
    public static int? Refuse(GameOptions o, TextWriter stderr)
    {
        // Exporting sounds needs no data folder, so it neither checks nor creates one.
        string? problem = o.exportSounds != null
            ? ExportFolderProblem(o.exportSounds)
            : DataFolderProblem(o.dataDir)
              ?? (o.record != null ? OutputFileProblem("--record", o.record) : null)
              ?? (o.screenshot != null ? OutputFileProblem("--screenshot", o.screenshot) : null);
        if (problem == null) return null;
        stderr.WriteLine("gilded-knight: " + problem);
        return BadStart;
    }

    /// <summary>
    /// The data folder (given or the platform's) must be a folder that exists or can be made; it is made here, as
    /// the run that follows would make it anyway.
    /// </summary>
    public static string? DataFolderProblem(string? given)
    {
        if (given != null && string.IsNullOrWhiteSpace(given)) return "--data-dir is blank";
        string dir;
        try
        {
            dir = given != null ? Path.GetFullPath(given) : Storage.DefaultDataDir();
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "data folder \"" + given + "\" is not a usable path: " + e.Message;
        }
        if (!Path.IsPathRooted(dir)) return "no data folder: HOME and XDG_DATA_HOME are not set; pass --data-dir DIR";
        if (File.Exists(dir)) return "data folder " + dir + " is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "data folder " + dir + " cannot be created: " + e.Message;
        }
        return null;
    }

    // The file is written at the end of the run; find out now whether it can be, not after the run.
    private static string? OutputFileProblem(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return option + " " + path + ": " + e.Message; }
        if (Directory.Exists(full)) return option + " " + full + " is a folder";
        string? parent = Path.GetDirectoryName(full);
        if (parent != null && !Directory.Exists(parent)) return option + " " + full + ": the folder " + parent + " does not exist";
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return option + " " + full + " cannot be written: " + e.Message;
        }
        return null;
    }

    private static string? ExportFolderProblem(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "--export-sounds " + dir + ": " + e.Message; }
        if (File.Exists(full)) return "--export-sounds " + full + " is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "--export-sounds " + full + " cannot be created: " + e.Message; }
        return null;
    }

    /// <summary>Writes the recording of a run; a failure now (the disk filled up during the run) is one line, not a crash.</summary>
    public static void SaveRecording(InputReplay recording, string path)
    {
        try
        {
            Storage.WriteAllBytesAtomic(path, System.Text.Encoding.UTF8.GetBytes(recording.Format()));
            Console.WriteLine("recorded " + recording.Count + " frames to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("gilded-knight: could not write the recording " + path + ": " + e.Message);
        }
    }

    private sealed class QuietWriter : TextWriter
    {
        private readonly TextWriter _inner;
        private bool _broken;

        public QuietWriter(TextWriter inner) => _inner = inner;

        public bool Broken => _broken;

        public override System.Text.Encoding Encoding => _inner.Encoding;

        private void Try(Action<TextWriter> write)
        {
            if (_broken) return;
            try { write(_inner); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException) { _broken = true; }
        }

        public override void Write(char value) => Try(w => w.Write(value));
        public override void Write(string? value) => Try(w => w.Write(value));
        public override void Write(char[] buffer, int index, int count) => Try(w => w.Write(buffer, index, count));
        public override void WriteLine(string? value) => Try(w => w.WriteLine(value));
        public override void WriteLine() => Try(w => w.WriteLine());
        public override void Flush() => Try(w => w.Flush());
    }
}
