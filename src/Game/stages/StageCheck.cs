/*
 * Gathers the problems of either the whole stage library or the files named into one list, and
 * lets that list decide the result. The library run adds checks across stages, such as monster
 * introductions, that named files do not get. Problems go to stdout, while usage errors and the
 * closing count of problems go to stderr.
 */
using System.Text;
using Knight.Platform;

namespace Knight;

/// <summary>
/// <c>stages check [FILE ...]</c>: checks the shipped stage files (or the files named) and prints every
/// problem as file:line: message. Exit 0 with a one-line summary when all is well, 2 when anything is wrong.
/// </summary>
public static class StageCheck
{
    public const int Ok = 0;
    /// <summary>
    /// Also returned for wrong usage and unknown options, not just for faulty stages.
    /// </summary>
    public const int Failed = 2;
    private const long MaxFileBytes = 4 * 1024 * 1024;
    private const string Usage = "usage: stages check [FILE.stage ...]";

    /// <summary>
    /// Expects the words "stages" and "check" as the first two arguments, and returns the exit code
    /// to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length < 2 || args[0] != "stages" || args[1] != "check")
        {
            stderr.WriteLine(Usage);
            return Failed;
        }

        var problems = new List<StageProblem>();
        int files = 0, objects = 0, stars = 0;

        if (args.Length == 2)
        {
            var all = StageLibrary.LoadAll();
            problems.AddRange(StageLibrary.libraryProblems);
            problems.AddRange(StageLibrary.CheckMonsterIntroductions(all));
            // Without this an empty library would have nothing to complain about and could pass as
            // 0 stages ok.
            if (all.Count == 0) problems.Add(new StageProblem(StageLibrary.Folder + "/" + StageLibrary.FileName(1, 1), 1, "no stage files found in " + Resources.Root));
            foreach (var t in all)
            {
                files++;
                objects += t.data.objects.Count;
                stars += CountStars(t.data);
                problems.AddRange(t.problems);
            }
        }
        else
        {
            for (int i = 2; i < args.Length; i++)
            {
                string path = args[i];
                // An unknown option ends the run at once, without printing problems already found
                // in earlier files.
                if (path.StartsWith("--", StringComparison.Ordinal)) { stderr.WriteLine("stages check: unknown option " + path + "\n" + Usage); return Failed; }
                files++;
                if (!Storage.TryReadAllBytes(path, MaxFileBytes, out var bytes, out string reason))
                {
                    problems.Add(new StageProblem(path, 1, reason));
                    continue;
                }
                var d = StageParser.Parse(path, Encoding.UTF8.GetString(bytes));
                objects += d.objects.Count;
                stars += CountStars(d);
                problems.AddRange(d.problems);
            }
        }

        foreach (var p in problems) stdout.WriteLine(p.ToString());
        if (problems.Count > 0)
        {
            stderr.WriteLine("stages check: " + problems.Count + " problem" + (problems.Count == 1 ? "" : "s") + " in " + files + " file" + (files == 1 ? "" : "s"));
            return Failed;
        }
        stdout.WriteLine("stages check: " + files + " stage" + (files == 1 ? "" : "s") + " ok (" + objects + " objects, " + stars + " stars)");
        return Ok;
    }

    /// <summary>
    /// Counts star objects, whatever their n= says.
    /// </summary>
    private static int CountStars(StageData d)
    {
        int n = 0;
        foreach (var o in d.objects) if (o.kind == "star") n++;
        return n;
    }
}
