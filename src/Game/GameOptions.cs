using System.Globalization;

namespace Knight;

/// <summary>The command line of the game executable.</summary>
public sealed class GameOptions
{
    public bool headless;
    /// <summary>Run this many frames, then exit 0 (−1: until the window closes).</summary>
    public int frames = -1;
    public string? dataDir;
    public int seed = 12345;
    public bool offline;
    public string? screenshot;
    public bool showcase;
    /// <summary>Extra load for the showcase (the benchmark sets these).</summary>
    public int showcaseSkeletons, showcaseBodies;
    public bool help;
    public bool version;
    public string? exportSounds;
    public string? record;
    public string? replay;
    /// <summary>Seconds of headless bot play (0: off).</summary>
    public double soak;
    /// <summary>Developer tool: a bot plays the first stage (use with --record).</summary>
    public bool autopilot;
    /// <summary>Length of a rewarded video's countdown in seconds (0: the default).</summary>
    public float videoSeconds;
    /// <summary>Adverts failing on purpose, to play the failure paths.</summary>
    public AdFailure adFailure;
    /// <summary>--no-ads (0) or --ads (1): stored as the advert switch; null leaves it.</summary>
    public long? adsSwitch;
    /// <summary>--no-msaa / --msaa: multisampling in the window off or on; by default on where there is a GPU
    /// (on software GL it costs about a third of the frame).</summary>
    public bool noMsaa, forceMsaa;

    public bool Msaa => !noMsaa && (forceMsaa || Knight.Platform.RaylibBackend.GpuLikely());
    /// <summary>Set when --seed was given, so a replay's own seed does not override it.</summary>
    public bool seedGiven;
    /// <summary>--trace-start: print how long each start-up step took (see StartTrace).</summary>
    public bool traceStart;

    /// <summary>Longest runs the command line accepts: a day of frames at 60 per second, a day of soak.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;
    public const double MaxSoakSeconds = 86400;

    public const string Usage =
@"gilded-knight [options]
  --help               show this text
  --version            print the game's version
  --headless           run without a window or sound device
  --frames N           run N frames (1 to 5184000, a day at 60 fps), then exit 0
  --data-dir DIR       keep saves and settings in DIR instead of the user's data folder
  --seed N             seed of the game's random source (default 12345)
  --offline            behave as if there were no network
  --screenshot FILE    with --frames: save the last frame as a PNG
  --record FILE        write the input of every frame to FILE (with the seed)
  --replay FILE        play recorded input back instead of the devices (uses its seed)
  --soak SECONDS       play headless with a random-input bot for SECONDS (up to 86400), then report
  --showcase           open the engine showcase instead of the game
  --no-msaa, --msaa    draw without / with multisampling (default: with, unless there is no GPU)
  --trace-start        print the time of each start-up step (with JIT work and memory) on stderr
  --export-sounds DIR  write every synthesized effect and music loop as a .wav file, then exit
  --no-ads             switch adverts off (kept in the settings; rewarded videos stay); --ads on again
  --video-seconds S    length of a rewarded video's countdown (default 5)
  --ad-failure KIND    adverts fail on purpose: loads (nothing loads) or videos (they stop unfinished)
gilded-knight save dump [--data-dir DIR]         print both save files as JSON
gilded-knight save import FILE.json [--replace] [--data-dir DIR]
                                                 apply JSON to both save files (a backup is kept)
gilded-knight stages check [FILE...]             check every stage file (or the files given)
gilded-knight icon FILE.png [SIZE]               write the game's icon (256 pixels unless SIZE is given)";

    /// <summary>Parses flags; on a problem returns null and sets <paramref name="error"/> to a one-line message.</summary>
    public static GameOptions? Parse(string[] args, out string? error)
    {
        var o = new GameOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help": case "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--headless": o.headless = true; break;
                case "--offline": o.offline = true; break;
                case "--showcase": o.showcase = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.frames) || o.frames < 1 || o.frames > MaxFrames)
                    { error = "--frames needs a whole number of frames from 1 to " + MaxFrames; return null; }
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out o.seed))
                    { error = "--seed needs a whole number"; return null; }
                    o.seedGiven = true;
                    break;
                case "--soak":
                    // NaN compares false with everything, so it is refused by asking for the range, not against it.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.soak) || !(o.soak > 0 && o.soak <= MaxSoakSeconds))
                    { error = "--soak needs a number of seconds above 0 and at most " + MaxSoakSeconds; return null; }
                    o.headless = true;
                    break;
                case "--autopilot": o.autopilot = true; break;
                case "--no-msaa": o.noMsaa = true; break;
                case "--msaa": o.forceMsaa = true; break;
                case "--trace-start": o.traceStart = true; break;
                case "--no-ads": o.adsSwitch = 0; break;
                case "--ads": o.adsSwitch = 1; break;
                case "--video-seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.videoSeconds)
                        || !(o.videoSeconds > 0f) || o.videoSeconds > 60f)
                    { error = "--video-seconds needs a number of seconds between 0 and 60"; return null; }
                    break;
                case "--ad-failure":
                    var kind = AdSettings.ParseFailure(Next());
                    if (kind == null) { error = "--ad-failure needs none, loads or videos"; return null; }
                    o.adFailure = kind.Value;
                    break;
                case "--record":
                    o.record = Next();
                    if (string.IsNullOrEmpty(o.record)) { error = "--record needs a file name"; return null; }
                    break;
                case "--replay":
                    o.replay = Next();
                    if (string.IsNullOrEmpty(o.replay)) { error = "--replay needs a file name"; return null; }
                    break;
                case "--data-dir":
                    o.dataDir = Next();
                    if (string.IsNullOrEmpty(o.dataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.screenshot = Next();
                    if (string.IsNullOrEmpty(o.screenshot)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--export-sounds":
                    o.exportSounds = Next();
                    if (string.IsNullOrEmpty(o.exportSounds)) { error = "--export-sounds needs a folder"; return null; }
                    break;
                default:
                    error = "unknown option '" + a + "' (try --help)";
                    return null;
            }
        }
        if (o.screenshot != null && o.frames < 0 && o.replay == null) { error = "--screenshot needs --frames N (or --replay)"; return null; }
        return o;
    }
}
