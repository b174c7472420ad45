using Knight;
using Knight.Platform;

namespace Knight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartChecks.GuardConsole();
        if (args.Length > 0 && args[0] == "save")
            return StartChecks.OutputChecked(SaveInspector.Run(args, Console.Out, Console.Error));
        if (args.Length > 0 && args[0] == "stages")
            return StartChecks.OutputChecked(StageCheck.Run(args, Console.Out, Console.Error));
        if (args.Length > 0 && args[0] == "icon")
            return StartChecks.OutputChecked(IconCommand.Run(args, Console.Out, Console.Error));

        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("gilded-knight: " + error);
            return 2;
        }
        if (options.version)
        {
            Console.WriteLine("gilded-knight " + GameVersion.Text);
            return 0;
        }
        if (options.help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        if (StartChecks.Refuse(options, Console.Error) is int refused) return refused;
        if (options.exportSounds != null)
        {
            int n = AudioBank.ExportWavs(options.exportSounds);
            Console.WriteLine("wrote " + n + " sounds to " + options.exportSounds);
            return 0;
        }
        if (options.soak > 0)
            return new SoakRunner(options).Run(options.soak, Console.Out);
        InputReplay? replay = null;
        if (options.replay != null)
        {
            replay = InputReplay.Load(options.replay, out var replayError);
            if (replay == null)
            {
                Console.Error.WriteLine("gilded-knight: " + replayError);
                return 2;
            }
            if (!options.seedGiven) options.seed = replay.seed;
            if (options.frames < 0) options.frames = replay.Count;
        }
        return Run(options, replay);
    }

    /// <summary>Initialise, then update and draw until the window closes or the frame budget runs out.</summary>
    public static int Run(GameOptions options, InputReplay? replay = null)
    {
        if (options.dataDir != null) Storage.SetDataDir(options.dataDir);
        IBackend? backend = options.headless ? new HeadlessBackend() : DesktopWindow.Open(Console.Error, msaa: options.Msaa);
        if (backend == null) return 1;
        ScreenshotHandler.screenSize = backend.ScreenSize;
        AudioBank? bank = options.headless ? null : AudioBank.Load(RaylibAudioOutput.Open(), cacheDir: Path.Combine(Storage.CacheDirPath, "sounds"));
        var recording = options.record != null ? new InputReplay { seed = options.seed } : null;
        var pilot = options.autopilot ? new Autopilot() : null;
        try
        {
            var app = new GameApp(options, bank);
            bool focused = true;
            for (int frame = 0; options.frames < 0 || frame < options.frames; frame++)
            {
                if (backend.ShouldClose) break;
                if (backend.IsFocused != focused)
                {
                    focused = !focused;
                    app.scene.ApplicationPause(!focused);
                }
                var input = backend.PollInput();
                if (replay != null) input = replay[frame];
                if (pilot != null)
                {
                    if (pilot.Done) break;
                    input = pilot.Decide();
                }
                recording?.Add(input);
                app.Step(input);
                backend.Render(app.scene);
                if (options.screenshot != null && frame == options.frames - 1) ScreenCapture.Request(options.screenshot);
                ScreenCapture.Service(backend);
                backend.Present();
                app.scene.EndFrame();
            }
            return Scene.ExceptionCount == 0 ? 0 : 1;
        }
        finally
        {
            if (recording != null && options.record != null)
            {
                StartChecks.SaveRecording(recording, options.record);
            }
            bank?.Dispose();
            DesktopWindow.Close(backend);
        }
    }
}
