using Knight.Platform;

namespace Knight;

/// <summary>
/// A stage as loaded from its file, ready to be built into the scene as often as it is played.
/// A file with problems still gives a template (so global stage numbers stay right), but it is not
/// valid and the stage flow must not start it.
/// </summary>
public partial class StageTemplate
{
    public string name = "";
    /// <summary>"1-1", "1-2", … : chapter and stage within the chapter.</summary>
    public string label = "";
    public readonly StageData data;

    public StageTemplate(StageData data, string label)
    {
        this.data = data;
        this.label = label;
        name = data.name.Length > 0 ? data.name : label;
    }

    /// <summary>True when the file had no problems; only a valid stage may be started.</summary>
    public bool isValid => data.problems.Count == 0;

    /// <summary>What is wrong with the file, each as file:line: message.</summary>
    public IReadOnlyList<StageProblem> problems => data.problems;

    /// <summary>The first problem as one line, for the notice and the log ("" when valid).</summary>
    public string problemText => data.problems.Count == 0 ? "" : data.problems[0].ToString();

    /// <summary>Builds the stage under <paramref name="parent"/>; the root carries <see cref="GameStageCtr"/>.</summary>
    public GameObject Instantiate(Transform? parent) => StageBuilder.Build(this, parent);
}

/// <summary>All stage files, in global stage order (1-1, 1-2, … 1-9, 2-1, …).</summary>
public static partial class StageLibrary
{
    public const string Folder = "stages";
    public const int StagesPerChapter = 9;
    private const int MaxChapters = 99;

    private static readonly List<StageTemplate> _loaded = new();

    /// <summary>Problems that belong to no single stage (a numbering gap).</summary>
    public static readonly List<StageProblem> libraryProblems = new();

    /// <summary>How many stages the last <see cref="LoadAll"/> found; the home screen sets <c>LCtr.maxStage</c> from it.</summary>
    public static int Count => _loaded.Count;

    /// <summary>The stages of the last <see cref="LoadAll"/>.</summary>
    public static IReadOnlyList<StageTemplate> loaded => _loaded;

    public static string FileName(int chapter, int stage) => chapter + "-" + stage + ".stage";

    /// <summary>
    /// Reads content/stages/1-1.stage, 1-2.stage, … in order, stopping at the first missing number.
    /// A file found after a gap is reported, not loaded, since its global stage index would be wrong.
    /// </summary>
    public static List<StageTemplate> LoadAll()
    {
        _loaded.Clear();
        libraryProblems.Clear();
        bool gap = false;
        string firstMissing = "";
        for (int c = 1; c <= MaxChapters; c++)
        {
            bool anyInChapter = false;
            for (int s = 1; s <= StagesPerChapter; s++)
            {
                string rel = Folder + "/" + FileName(c, s);
                string? full = Resources.Resolve(rel);
                if (full == null || !Storage.FileExists(full))
                {
                    if (!gap) { gap = true; firstMissing = rel; }
                    continue;
                }
                anyInChapter = true;
                if (gap)
                {
                    libraryProblems.Add(new StageProblem(rel, 1, "comes after the missing " + firstMissing + "; stages are numbered without gaps"));
                    continue;
                }
                string text = Resources.ReadText(rel) ?? "";
                var t = new StageTemplate(ParseGuarded(rel, text), c + "-" + s);
                _loaded.Add(t);
                for (int i = 0; i < t.data.problems.Count; i++) Log.Warn("stage " + t.data.problems[i]);
            }
            if (!anyInChapter) break;
        }
        return new List<StageTemplate>(_loaded);
    }

    // A fault the parser did not foresee becomes a problem of that file, like any other, instead of ending the start.
    private static StageData ParseGuarded(string rel, string text)
    {
        try
        {
            return StageParser.Parse(rel, text);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var d = new StageData { file = rel };
            d.problems.Add(new StageProblem(rel, 1, "could not be read (" + e.GetType().Name + ": " + e.Message + ")"));
            return d;
        }
    }

    /// <summary>A template from text (tests, tools); it is not added to the library.</summary>
    public static StageTemplate FromText(string file, string text, string label = "") =>
        new(StageParser.Parse(file, text), label.Length > 0 ? label : file);
}

// The house rule for meeting monsters: each kind's first appearance in the game is a single monster of that
// kind, on its own, with a "newMonster" marker shortly before it.
public static partial class StageLibrary
{
    /// <summary>The marker must stand at most this many tiles before the monster it announces.</summary>
    public const float MarkerReach = 20f;
    /// <summary>No monster of another kind may come this close to a kind's first appearance.</summary>
    public const float AloneDistance = 8f;

    /// <summary>Problems with how the monster kinds are introduced over <paramref name="stages"/>, in play order.</summary>
    public static List<StageProblem> CheckMonsterIntroductions(IReadOnlyList<StageTemplate> stages)
    {
        var problems = new List<StageProblem>();
        var seen = new HashSet<int>();
        foreach (var t in stages)
        {
            var d = t.data;
            // Kinds met for the first time in this stage, each with its leftmost appearance.
            var first = new Dictionary<int, StageObjectSpec>();
            foreach (var o in d.objects)
                foreach (int k in o.monsterKinds)
                    if (!seen.Contains(k) && (!first.TryGetValue(k, out var f) || o.footprint.X < f.footprint.X)) first[k] = o;

            foreach (var (k, o) in first)
            {
                if (o.kind != "monster")
                {
                    problems.Add(new(d.file, o.line, "monster kind " + k + " first appears from a spawn point; introduce it with a single \"monster\" first"));
                    continue;
                }
                bool marked = false;
                foreach (var m in d.objects)
                    if (m.kind == "newMonster" && m.Int("id", -1) == k && m.x < o.footprint.X && m.x >= o.footprint.X - MarkerReach) marked = true;
                if (!marked)
                    problems.Add(new(d.file, o.line, "monster kind " + k + " appears for the first time without a \"newMonster id=" + k + "\" marker in the " + MarkerReach + " tiles before it"));
                foreach (var other in d.objects)
                {
                    if (other == o || other.monsterKinds.Length == 0) continue;
                    bool otherKind = false;
                    foreach (int ok in other.monsterKinds) if (ok != k) otherKind = true;
                    if (!otherKind) continue;
                    var a = o.footprint; var b = other.footprint;
                    float gap = MathF.Max(b.X - (a.X + a.Z), a.X - (b.X + b.Z));
                    if (gap < AloneDistance)
                    {
                        problems.Add(new(d.file, o.line, "monster kind " + k + " is met for the first time next to the " + other.kind + " on line " + other.line + "; let the knight meet it alone"));
                        break;
                    }
                }
            }
            foreach (int k in first.Keys) seen.Add(k);
        }
        return problems;
    }
}
