/*
 * Runs the game with bad arguments or unusable output streams and checks the exit code and what
 * was left on disk. The first test fills the markers in Lines, calls Program.Main in this process
 * with Console.Error swapped, and expects one line. The second starts a child process through the
 * shell, so that its real output streams can be full or closed.
 */
using System.Diagnostics;
using Knight.Desktop;

namespace Game.Tests.Faults;

/// <summary>
/// Command lines and surroundings that used to end in a stack trace, a lost recording or a run without end:
/// each is one line on stderr and exit 2 before anything runs; output nobody can read never ends a run.
/// </summary>
[Collection("GlobalState")]
public class BadCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so each gets its own folder and files left by
    /// one cannot upset the "nothing ran" checks of another.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "gk-cli-" + Guid.NewGuid().ToString("N"));

    public BadCommandLineTests()
    {
        Directory.CreateDirectory(_tmp);
        // A file where a folder is wanted: {t}/afile is of the wrong kind, and {t}/afile/below has
        // no folder to be created in.
        File.WriteAllText(Path.Combine(_tmp, "afile"), "not a folder");
    }

    public void Dispose() { try { Directory.Delete(_tmp, true); } catch (IOException) { } }

    public static TheoryData<string, string> Lines => new()
    {
        // arguments ({t} is a fresh temporary folder holding a file "afile"), what the one line says
        { "--headless --frames 5 --data-dir {t}/afile", "is a file, not a folder" },
        { "--headless --frames 5 --data-dir {t}/afile/below", "cannot be created" },
        { "--headless --frames 5 --data-dir {blank}", "--data-dir is blank" },
        { "--headless --frames 5 --data-dir {t}/d --record {t}/missing/run.replay", "the folder {t}/missing does not exist" },
        { "--headless --frames 5 --data-dir {t}/d --record {t}", "is a folder" },
        { "--headless --frames 5 --data-dir {t}/d --screenshot {t}/missing/x.png", "does not exist" },
        { "--export-sounds {t}/afile", "is a file, not a folder" },
        { "--soak NaN --data-dir {t}/d", "--soak needs a number of seconds above 0 and at most 86400" },
        { "--soak Infinity --data-dir {t}/d", "--soak needs a number of seconds" },
        { "--soak -1 --data-dir {t}/d", "--soak needs a number of seconds" },
        { "--soak 1e9 --data-dir {t}/d", "--soak needs a number of seconds" },
        { "--frames 0 --headless", "--frames needs a whole number of frames from 1 to 5184000" },
        { "--frames 5184001 --headless", "--frames needs a whole number" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_bad_folder_path_or_number_is_one_line_and_exit_2_before_the_run(string args, string says)
    {
        // Markers are filled in after the split at spaces, so {blank} stays one argument of three
        // spaces and a temporary path with spaces stays whole.
        string[] argv = args.Split(' ').Select(a => a == "{blank}" ? "   " : a.Replace("{t}", _tmp)).ToArray();
        var err = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(err);
        int code;
        // Console.Error is shared by the whole process, so it is put back even if Main throws.
        try { code = Program.Main(argv); }
        finally { Console.SetError(oldErr); }

        string line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
        Assert.Equal(2, code);
        Assert.StartsWith("gilded-knight: ", line);
        Assert.Contains(says.Replace("{t}", _tmp), line);
        Assert.False(Directory.Exists(Path.Combine(_tmp, "d", "cache")), "nothing ran");
        Assert.False(File.Exists(Path.Combine(_tmp, "d", "gdt2.dtg")), "nothing ran");
    }

    [Theory]
    [InlineData(">/dev/full 2>/dev/full")]
    [InlineData(">&- 2>&-")]
    public void Output_to_a_full_disk_or_a_closed_stream_never_ends_the_run(string redirect)
    {
        if (!OperatingSystem.IsLinux()) return;   // /dev/full and the shell's redirections
        string exe = Path.Combine(AppContext.BaseDirectory, "gilded-knight.dll");
        // The host path is used only when it is set, not empty and names an existing file;
        // otherwise the shell finds dotnet on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";
        string data = Path.Combine(_tmp, "data");
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // With exec the game replaces the shell, so the wait and the exit code below are the
        // game's own.
        psi.ArgumentList.Add($"exec \"{dotnet}\" \"{exe}\" --headless --frames 200 --data-dir \"{data}\" --record \"{_tmp}/run.replay\" {redirect}");
        using var child = Process.Start(psi)!;
        Assert.True(child.WaitForExit(120_000));

        Assert.Equal(0, child.ExitCode);
        Assert.True(File.Exists(Path.Combine(data, "gdt2.dtg")));
        Assert.StartsWith(Knight.Platform.InputReplay.Magic, File.ReadAllText(Path.Combine(_tmp, "run.replay")));
    }
}
