/*
 * Starts a child process that saves over and over, kills it at a random moment, then recovers and
 * loads the files in this process. Save number n puts n in GOLD in the game file and in
 * STAGETOSHOWADFULL in the settings, so equal numbers show that both files come from one save.
 * Each round continues from the number the last one loaded. The other tests plant crash leftovers
 * by hand and run only the recovery step.
 */
using System.Diagnostics;
using Game.Tests.Saves;
using Knight;
using Knight.Platform;

namespace Game.Tests.Faults;

/// <summary>
/// A save killed at any moment: the next start finds both files readable and from the same save, never a new
/// game file beside an old settings file, and nothing the killed process confirmed is lost.
/// </summary>
[Collection("GlobalState")]
public class KillDuringSaveTests
{
    /// <summary>Kills in a normal run; set GK_SAVE_KILLS for a longer hunt (e.g. 1000).</summary>
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("GK_SAVE_KILLS"), out int k) && k > 0 ? k : 30;

    /// <summary>
    /// Uses the host named by DOTNET_HOST_PATH when it is set, not empty and exists as a file;
    /// otherwise leaves "dotnet" to be found through the search path.
    /// </summary>
    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    [Fact]
    public void Both_files_load_as_one_pair_after_a_kill_at_a_random_moment_of_repeated_saves()
    {
        using var folder = new SaveTestFolder();
        string churn = Path.Combine(AppContext.BaseDirectory, "SaveChurn.dll");
        // Differs on each run and is printed in the failure messages. It repeats the sleep
        // lengths, but not the exact point where the child is killed.
        int seed = Environment.TickCount;
        var rng = new Random(seed);
        int next = 1;

        for (int round = 0; round < Kills; round++)
        {
            var psi = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(churn);
            psi.ArgumentList.Add(folder.Dir);
            psi.ArgumentList.Add(next.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var child = Process.Start(psi)!;
            // The previous round left save next - 1 on disk, so it counts as confirmed even if
            // this child dies before finishing a save. In the first round that is 0, meaning no
            // save yet.
            int confirmed = next - 1;
            var ready = new ManualResetEventSlim();
            // Runs on another thread, hence the volatile write. "saved " is six characters long,
            // so the number starts at index 6; the null sent at the end of the output matches
            // neither branch.
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == "ready") ready.Set();
                else if (e.Data?.StartsWith("saved ", StringComparison.Ordinal) == true) Volatile.Write(ref confirmed, int.Parse(e.Data.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
            };
            child.BeginOutputReadLine();
            try
            {
                Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "the child never started saving (seed " + seed + ")");
                Thread.Sleep(rng.Next(0, 25));
            }
            finally
            {
                // Never leave a child saving into a folder the test is about to delete.
                child.Kill(entireProcessTree: true);
                // Without a timeout this also waits until the redirected output has been handled,
                // so the last "saved" line is counted before confirmed is read.
                child.WaitForExit();
            }
            int lastConfirmed = Volatile.Read(ref confirmed);

            folder.LogLines.Clear();
            DT.ResetToInitial();
            saveSystem.ResetPaths();
            string where = $"round {round}, seed {seed}, last confirmed {lastConfirmed}";
            // What the next start finds once the interrupted pair is tidied, looked at before loading: a load
            // writes the defaults when there is no save yet, and those are no pair the child wrote.
            saveSystem.Recover();
            Assert.True(File.Exists(folder.GameFile) == File.Exists(folder.SettingFile), "one file of the pair is missing: " + where);
            // Having no files is acceptable only if nothing was ever confirmed. The round then
            // ends with next unchanged.
            if (!File.Exists(folder.GameFile)) { Assert.Equal(0, lastConfirmed); continue; }
            saveSystem.LoadData();
            saveSystem.LoadSetting();

            Assert.DoesNotContain(folder.LogLines, l => l.Contains("unreadable", StringComparison.Ordinal));
            Assert.True(DT.GOLD == DT.STAGETOSHOWADFULL, $"game file from save {DT.GOLD}, settings from save {DT.STAGETOSHOWADFULL}: {where}");
            // The child can die after finishing a save but before reporting it, so one number more
            // is allowed. With 41 confirmed, 41 and 42 pass, while 40 would be a lost save.
            Assert.True(DT.GOLD >= lastConfirmed && DT.GOLD <= lastConfirmed + 1, $"loaded save {DT.GOLD}: {where}");
            Assert.Empty(Directory.GetFiles(folder.Dir, ".*"));   // no temporaries or journal left behind
            next = DT.GOLD + 1;
        }
        // Fails a run in which each round ended before a first save, since the checks on loaded
        // files would then never have run.
        Assert.True(next > 1, "no save ever completed (seed " + seed + ")");
    }

    /// <summary>
    /// The number after "tmp-" is a process id, and 999999 stands for one that is no longer
    /// running. A journal entry whose temporary is gone counts as already renamed. Expected files
    /// are in ordinal order, so the capital G comes first.
    /// </summary>
    public static TheoryData<string, string[], string> Leftovers => new()
    {
        // what a crash left (name=content; "journal" lists tmp/target pairs), the files after recovery
        { "dead temporary", new[] { "gdt2.dtg=old", ".gdt2.dtg.tmp-999999-abcd1234=new" }, "gdt2.dtg=old" },
        { "journal, both renames pending", new[] { "gdt2.dtg=old", "GameSeting.mlx=old", ".gdt2.dtg.tmp-999999-a=new", ".GameSeting.mlx.tmp-999999-b=new", "journal=.gdt2.dtg.tmp-999999-a gdt2.dtg .GameSeting.mlx.tmp-999999-b GameSeting.mlx" }, "GameSeting.mlx=new gdt2.dtg=new" },
        { "journal, one rename pending", new[] { "gdt2.dtg=new", "GameSeting.mlx=old", ".GameSeting.mlx.tmp-999999-b=new", "journal=.gdt2.dtg.tmp-999999-a gdt2.dtg .GameSeting.mlx.tmp-999999-b GameSeting.mlx" }, "GameSeting.mlx=new gdt2.dtg=new" },
        { "journal, renames done", new[] { "gdt2.dtg=new", "GameSeting.mlx=new", "journal=.gdt2.dtg.tmp-999999-a gdt2.dtg .GameSeting.mlx.tmp-999999-b GameSeting.mlx" }, "GameSeting.mlx=new gdt2.dtg=new" },
        { "journal naming a path outside the folder", new[] { "gdt2.dtg=old", ".x.tmp-999999-a=evil", "journal=.x.tmp-999999-a ../escaped" }, "gdt2.dtg=old" },
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void What_a_crash_leaves_is_finished_or_removed_at_start(string what, string[] files, string after)
    {
        // The extra "data" level keeps "../escaped" inside this test's own temporary folder, where
        // it can be checked and is deleted with the parent.
        string dir = Path.Combine(Path.GetTempPath(), "gk-recover-" + Guid.NewGuid().ToString("N"), "data");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (string f in files)
            {
                string[] kv = f.Split('=', 2);
                // The journal is written with one name per line, temporary and target in turn,
                // under the file name Storage looks for.
                if (kv[0] == "journal") File.WriteAllText(Path.Combine(dir, Storage.PairJournal), string.Join("\n", kv[1].Split(' ')) + "\n");
                else File.WriteAllText(Path.Combine(dir, kv[0]), kv[1]);
            }

            Storage.RecoverPairs(dir);

            // Lists the whole folder, so a leftover temporary or journal changes the string and
            // fails the comparison.
            string actual = string.Join(" ", Directory.GetFiles(dir).Select(p => Path.GetFileName(p) + "=" + File.ReadAllText(p)).Order(StringComparer.Ordinal));
            Assert.True(after == actual, what + ": " + actual);
            Assert.False(File.Exists(Path.Combine(dir, "..", "escaped")));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }

    [Fact]
    public void A_temporary_of_a_running_process_is_left_alone()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gk-recover-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Carries this test's own process id, which is certainly running, so recovery must
            // treat the file as a save still in progress.
            string mine = Path.Combine(dir, ".gdt2.dtg.tmp-" + Environment.ProcessId + "-abcd1234");
            File.WriteAllText(mine, "in progress");
            Storage.RecoverPairs(dir);
            Assert.True(File.Exists(mine));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
