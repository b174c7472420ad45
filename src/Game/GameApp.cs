using Knight.Platform;

namespace Knight;

/// <summary>
/// Builds the game's scene and runs its frames. The desktop executable, the tests and the benchmark all
/// drive the game through this one type, so a headless run is the same game as a windowed one.
/// </summary>
public sealed class GameApp
{
    public readonly Scene scene;
    public readonly GameOptions options;
    public LCtr launcher = null!;
    public LoadingScreen loading = null!;
    public GameObject title = null!;
    public readonly AudioBank audio;
    public readonly UISystem ui;

    // Rendering every clip takes a few hundred milliseconds; silent runs (tests, CI, bots) share one bank.
    private static AudioBank? _silentBank;

    public GameApp(GameOptions options, AudioBank? audio = null)
    {
        this.options = options;
        Time.Reset();
        Input.Reset();
        Scene.ResetExceptionCount();
        Rng.SetSeed(options.seed);
        Device.ForceOffline = options.offline;
        AdSettings.FromOptions(options);
        Opener.RecordOnly = options.headless;
        if (options.dataDir != null) Storage.SetDataDir(options.dataDir);
        saveSystem.ResetPaths();
        DesktopPrefs.Load(Storage.DataDirPath);
        DT.ResetToInitial();
        ResetSingletons();
        StartTrace.Mark("settings read");

        this.audio = audio ?? (_silentBank ??= AudioBank.Load(new SilentAudioOutput()));
        AudioCtr.ins = null; AudioCtr.nBGM = 0; AudioCtr.nMusic = 0;

        scene = new Scene();
        PhysicsWorld.Install(scene);
        TweenSystem.Install(scene);
        SkeletonSystem.Install(scene);
        AnimatorSystem.Install(scene);
        ui = UISystem.Install(scene);
        StartTrace.Mark("systems installed");
        if (options.showcase) Showcase.Build(scene, this.audio, options.showcaseSkeletons, options.showcaseBodies);
        else Build();
    }

    private static void ResetSingletons()
    {
        LCtr.ins = null; GCtr.ins = null; NC.ins = null; FScript.ins = null;
        LCtr.CM = 0; LCtr.CONNECT = false; LCtr.TODAY = null; LCtr.maxStage = 13;
        // A stage of an earlier game in this process belongs to its scene, not to this one.
        GCtr.stageRun = null; GCtr._actStatus = 0;
    }

    private void Build()
    {
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>().MakeMain();
        camGo.transform.position = new System.Numerics.Vector3(0, 0, -10);

        // Created in this order; each one's creation step runs as it is added.
        new GameObject("Data").AddComponent<DT>();
        var audioGo = new GameObject("Audio");
        var audioCtr = new AudioCtr { bank = audio };
        audioGo.AddComponent(audioCtr);
        var services = new GameObject("Services");
        services.AddComponent<FScript>();
        services.AddComponent<NC>();
        services.AddComponent<ScreenshotHandler>();

        var launcherGo = new GameObject("Launcher");
        loading = launcherGo.AddComponent<LoadingScreen>();
        launcher = launcherGo.AddComponent<LCtr>();
        launcher.anim = loading;
        launcher.tx = loading;
        launcher.UI = launcherGo;
        loading.AnimationEvent += OnLoadingEvent;

        new GameObject("Game").AddComponent<GCtr>();
        StartTrace.Mark("launcher built");
        GameWorld.Build(this);
        StartTrace.Mark("world built");

        title = new GameObject("Title");
        title.AddComponent<TitleScreen>();
        title.SetActive(false);
    }

    // The home screen sits under the loading screen from the start; the title only stands in without it.
    private void OnLoadingEvent(string name)
    {
        if (name == "loadingEndL" && PHome.ins == null) title.SetActive(true);
    }

    /// <summary>One frame of simulation with the given input (drawing is the caller's).</summary>
    public void Step(in InputFrame input)
    {
        Input.SetFrame(input);
        ui.Process();
        scene.Frame();
    }

    /// <summary>Runs frames headless (no drawing beyond exercising renderers).</summary>
    public void RunHeadless(int frames, IBackend? backend = null)
    {
        backend ??= new HeadlessBackend();
        for (int i = 0; i < frames; i++)
        {
            Step(default);
            backend.Render(scene);
            ScreenCapture.Service(backend);
            backend.Present();
            scene.EndFrame();
        }
    }
}
