/*
 * Starts the executable and drives a game from its first frame to shutdown. Main hands save,
 * stages and icon to their own commands; otherwise it parses the options and deals with version,
 * help, refused paths, sound export and soak before a normal run. Run gets the backend, audio and
 * game from Headless or Windowed, then steps and draws frames until something stops it. Exit code
 * 2 means unusable arguments or paths; Run returns 1 when nothing opened or the scene counted
 * exceptions.
 */
using Knight;
using Knight.Platform;

namespace Knight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Must come before the commands below: they are passed Console.Out, and OutputChecked can
        // only notice lost output if that is already the guarded writer.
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
        if (options.traceStart) StartTrace.Enable();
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
        // Comes after version and help because the check can create the data folder, which those
        // two answers do not need.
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
            // Explicit options win over the recording. Without --frames the count is still -1, so
            // a recording of 300 frames runs frames 0 to 299 and then stops.
            if (!options.seedGiven) options.seed = replay.seed;
            if (options.frames < 0) options.frames = replay.Count;
        }
        return Run(options, replay);
    }

    /// <summary>Initialise, then update and draw until the window closes or the frame budget runs out.</summary>
    public static int Run(GameOptions options, InputReplay? replay = null)
    {
        // Set before the window is prepared, since that step reads the window's place and the
        // controls from the data folder.
        if (options.dataDir != null) Storage.SetDataDir(options.dataDir);
        var opened = options.headless ? Headless(options) : Windowed(options);
        if (opened == null) return 1;
        var (backend, bank, sound, app) = opened.Value;
        StartTrace.Mark("game built");
        var recording = options.record != null ? new InputReplay { seed = options.seed } : null;
        var pilot = options.autopilot ? new Autopilot() : null;
        try
        {
            // Starts as true, so a window that is unfocused on its first frame sends one pause;
            // after that only changes of focus reach the scene.
            bool focused = true;
            for (int frame = 0; options.frames < 0 || frame < options.frames; frame++)
            {
                if (backend.ShouldClose) break;
                if (backend.IsFocused != focused)
                {
                    focused = !focused;
                    app.scene.ApplicationPause(!focused);
                }
                // The devices are polled even when their input is replaced. A replay overrides
                // them, the autopilot overrides both, and the recording stores whichever input the
                // game is really stepped with.
                var input = backend.PollInput();
                if (replay != null) input = replay[frame];
                if (pilot != null)
                {
                    if (pilot.Done) break;
                    input = pilot.Decide();
                }
                recording?.Add(input);
                app.Step(input);
                if (frame == 0) StartTrace.Mark("first step");
                backend.Render(app.scene);
                if (frame == 0) StartTrace.Mark("first render");
                // Requested after drawing and before Service, so the last frame is the one
                // captured: with 100 frames that is frame 99. A run that stops earlier never makes
                // the request.
                if (options.screenshot != null && frame == options.frames - 1) ScreenCapture.Request(options.screenshot);
                ScreenCapture.Service(backend);
                backend.Present();
                if (frame == 599) StartTrace.Mark("frame 600 shown");
                if (frame == 0)
                {
                    StartTrace.Mark(StartTrace.FirstFrameMark);
                    sound?.Begin();
                }
                app.scene.EndFrame();
            }
            return Scene.ExceptionCount == 0 ? 0 : 1;
        }
        finally
        {
            // Being in the finally block, this also keeps the frames recorded before an exception.
            if (recording != null && options.record != null)
            {
                StartChecks.SaveRecording(recording, options.record);
            }
            bank?.Dispose();
            StartTrace.Mark("audio closed");
            DesktopWindow.Close(backend);
            StartTrace.Mark("window closed");
        }
    }

    private static (IBackend, AudioBank?, DeferredAudioOutput?, GameApp)? Headless(GameOptions options)
    {
        var backend = new HeadlessBackend();
        ScreenshotHandler.screenSize = backend.ScreenSize;
        return (backend, null, null, new GameApp(options));
    }

    /// <summary>
    /// Opening the window is mostly the graphics driver's own work, so the game is built on a worker meanwhile.
    /// The sound device opens on another worker once the first frame is shown, so neither its opening nor the
    /// clips it then reads or renders hold that frame up; the title music starts a few frames later.
    /// </summary>
    private static (IBackend, AudioBank?, DeferredAudioOutput?, GameApp)? Windowed(GameOptions options)
    {
        var plan = DesktopWindow.Prepare(Console.Error);
        if (plan == null) return null;
        var sound = new DeferredAudioOutput(() => RaylibAudioOutput.Open(hookVolume: false));
        // The size the window is asked for; a window opening fullscreen learns its size below.
        if (plan.place.known) ScreenshotHandler.screenSize = new System.Numerics.Vector2(plan.place.width, plan.place.height);
        AudioBank? bank = null;
        // The worker assigns bank before building the game, so the code below can tell how far it
        // got. Read bank only after waiting for the task.
        var building = Task.Run(() =>
        {
            bank = AudioBank.Load(sound, cacheDir: Path.Combine(Storage.CacheDirPath, "sounds"));
            return new GameApp(options, bank);
        });
        var backend = DesktopWindow.Open(Console.Error, plan, options.Msaa);
        StartTrace.Mark("window open");
        GameApp app;
        // GetResult waits for the worker and rethrows its own exception instead of an
        // AggregateException. If bank is still null, loading it failed and the sound output is
        // disposed directly; otherwise the bank is disposed in its place.
        try { app = building.GetAwaiter().GetResult(); }
        catch
        {
            if (bank != null) bank.Dispose(); else sound.Dispose();
            if (backend != null) DesktopWindow.Close(backend);
            throw;
        }
        // The build has succeeded by now, so bank is set even though no window opened.
        if (backend == null) { bank!.Dispose(); return null; }
        var size = backend.ScreenSize;
        // The game may have been built with the requested size, so both the shared size and the
        // existing handler's texture size are corrected.
        if (size != ScreenshotHandler.screenSize)
        {
            ScreenshotHandler.screenSize = size;
            if (app.scene.FindObjectOfType<ScreenshotHandler>() is { } shots)
                (shots._screenshotTextureW, shots._screenshotTextureH) = ((int)size.X, (int)size.Y);
        }
        return (backend, bank!, sound, app);
    }
}
