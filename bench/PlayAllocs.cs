using System.Reflection;
using Knight;
using Knight.Platform;

/// <summary>
/// Real play, headless: the developer bot plays each shipped stage from a campaign saved at it (in a data folder of
/// its own), and past a short warm-up every frame's managed bytes are added up by phase and component, with the
/// pooled kinds that built an instance on a slot's turn instead of ahead. What a fight still makes on first use,
/// and what it makes every frame, shows here by name.
/// </summary>
static class PlayAllocs
{
    private const int WarmFrames = 300;

    public static void Run(string[] args)
    {
        var all = StageLibrary.LoadAll();
        int first = args.Length > 1 ? int.Parse(args[1]) : 0;
        int last = args.Length > 2 ? int.Parse(args[2]) : all.Count - 1;
        int budget = args.Length > 3 ? int.Parse(args[3]) : 20000;
        long total = 0;
        int frames = 0;
        for (int index = first; index <= last && index < all.Count; index++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "gk-bench-play-" + Environment.ProcessId + "-" + index);
            Directory.CreateDirectory(dir);
            var oldSink = Log.Sink;
            try
            {
                CampaignSeed.SaveAt(index, dir);
                Log.Sink = _ => { };
                var app = new GameApp(new GameOptions { headless = true, offline = true, autopilot = true, dataDir = dir });
                var backend = new HeadlessBackend();
                var pilot = new Autopilot();
                var profile = new FrameProfile(app.scene);
                int f = 0;
                for (; f < budget && !pilot.Done; f++)
                {
                    var input = pilot.Decide();
                    if (f == WarmFrames) { profile = new FrameProfile(app.scene); Built(reset: true); }
                    profile.Frame(app, backend, input);
                }
                Log.Sink = oldSink;
                long bytes = profile.TotalBytes;
                total += bytes;
                frames += Math.Max(0, f - WarmFrames);
                bool cleared = DT.STAR.Length > index && DT.STAR[index] >= 0;
                Console.WriteLine($"play {all[index].label}: frames={f} cleared={cleared} bytes={bytes} built_on_turn={Built(reset: false)}");
                profile.ReportBytes("  ");
            }
            finally
            {
                Log.Sink = oldSink;
                Storage.ClearDataDir();
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        Console.WriteLine($"play: frames={frames} bytes={total} bytes_per_frame={(frames > 0 ? total / frames : 0)}");
    }

    // Instances the pool holds per kind, as of the last call: a kind that gained some since built them on a slot's turn.
    private static readonly int[] _held = new int[OB.KindCount];

    private static string Built(bool reset)
    {
        var pool = OB.ins;
        if (pool == null) return "";
        var names = new List<string>();
        foreach (var kv in pool.ObjsLib)
        {
            int n = 0;
            foreach (var go in kv.Value) if (go != null && !go.isDestroyed) n++;
            if (kv.Key < 0 || kv.Key >= _held.Length) continue;
            if (!reset && n > _held[kv.Key]) names.Add(pool.Objs[kv.Key]._NAME + "+" + (n - _held[kv.Key]));
            _held[kv.Key] = n;
        }
        return names.Count == 0 ? "none" : string.Join(",", names);
    }
}
