using System.Diagnostics;
using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// Plays the game headless with a seeded random-input bot for a while: it runs, jumps, attacks, presses
/// whatever popup button it finds, and so cycles through stages, deaths, revives, game overs and results.
/// Part of the time it hands the controls to the developer bot, so stages are also finished.
/// Reports frames, caught exceptions, memory and what happened. A stage that keeps the bot longer than
/// <see cref="StuckFrames"/> is left for the home screen, so one wall cannot end the cycle.
/// </summary>
public sealed partial class SoakRunner
{
    public const int StuckFrames = 60 * 60 * 4;

    private readonly GameApp _app;
    private readonly IBackend _backend = new HeadlessBackend();
    private ulong _rng;
    private uint _held;
    private int _holdFrames;
    private int _clickPhase;
    private Vector2 _clickAt;
    private readonly List<UIButton> _buttons = new();
    private readonly Autopilot _pilot = new() { keepGoing = true };
    private bool _piloting;
    private int _modeFrames;

    public long frames;
    public int stagesCompleted, deaths;
    private int _lastStatus, _framesInState;

    public SoakRunner(GameOptions options)
    {
        _app = new GameApp(options);
        _rng = (ulong)(uint)options.seed * 0x9E3779B97F4A7C15UL + 1;
    }

    private uint Next()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 7; _rng ^= _rng << 17;
        return (uint)(_rng >> 16);
    }

    private bool Chance(int percent) => Next() % 100 < (uint)percent;

    /// <summary>Runs for <paramref name="seconds"/> of wall-clock time and returns the process exit code.</summary>
    public int Run(double seconds, TextWriter output)
    {
        for (int i = 0; i < 120; i++) Frame(); // past the loading screen
        GC.Collect();
        double startMb = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) Frame();
        GC.Collect();
        double endMb = GC.GetTotalMemory(true) / (1024.0 * 1024.0);
        int exceptions = Scene.ExceptionCount;
        if (Environment.GetEnvironmentVariable("SOAK_DEBUG") != null)
            output.WriteLine("soak debug: roots=" + _app.scene.roots.Count + " renderers=" + _app.scene.Renderers.Count + " routines=" + _app.scene.Routines.Count + " trackedOB=" + (GameUI.ins?.box?.childCount ?? -1) + " bodies=" + PhysicsWorld.Current?.world.BodyList.Count);
        output.WriteLine(FormattableString.Invariant(
            $"soak: frames={frames} exceptions={exceptions} memory_start_mb={startMb:0.0} memory_end_mb={endMb:0.0} stages_completed={stagesCompleted} deaths={deaths} stages_started={stagesStarted} menu_keys={menuKeys} menu_clicks={menuClicks}"));
        return exceptions == 0 ? 0 : 1;
    }

    private void Frame()
    {
        var input = Decide();
        _app.Step(input);
        _backend.Render(_app.scene);
        _backend.Present();
        _app.scene.EndFrame();
        frames++;
        Observe();
    }

    private void Observe()
    {
        ObserveStages();
        int s = GCtr._actStatus;
        if (s != _lastStatus)
        {
            if (s == 4) stagesCompleted++;
            else if (s == 5 || s == 6) deaths++;
            _lastStatus = s;
            _framesInState = 0;
        }
        else if (++_framesInState > StuckFrames && (s == 1 || s == 3) && GCtr.stageRun != null)
        {
            _framesInState = 0;
            GCtr.SetMaskTransition(0, 0, 2);
        }
    }

    private InputFrame Decide()
    {
        // Spells of purposeful play (so stages get finished) between spells of button mashing.
        if (--_modeFrames <= 0)
        {
            _modeFrames = 600 + (int)(Next() % 1200);
            _piloting = Chance(65);
        }
        if (WorkMenu(out var menu)) return menu;
        if (_piloting && _clickPhase == 0 && !Chance(3)) return _pilot.Decide();

        var f = new InputFrame();

        // A click takes two frames: press over the button, release over it.
        if (_clickPhase > 0)
        {
            f.pointer = _clickAt;
            f.pointerDown = _clickPhase == 2;
            _clickPhase--;
            return f;
        }
        if (Chance(3) && PickButton(out _clickAt))
        {
            _clickPhase = 2;
            f.pointer = _clickAt;
            return f;
        }

        // Hold a movement for a while, then choose again; mostly forward.
        if (--_holdFrames <= 0)
        {
            _holdFrames = 10 + (int)(Next() % 50);
            uint r = Next() % 10;
            _held = r < 7 ? Input.Bit(GameAction.MoveRight) : r < 9 ? Input.Bit(GameAction.MoveLeft) : 0u;
        }
        f.held = _held;
        if (Chance(12)) f.held |= Input.Bit(GameAction.Jump);
        if (Chance(8)) f.held |= Input.Bit(GameAction.Attack);
        if (Chance(1)) f.held |= Input.Bit(GameAction.Skill);
        if (Chance(2)) f.held |= Input.Bit(GameAction.Hand);
        if (Chance(1)) f.held |= Input.Bit(GameAction.Potion);
        if (Chance(2)) f.held |= Input.Bit(GameAction.Confirm);
        return f;
    }

    /// <summary>A random interactable button on screen, as a canvas point to click.</summary>
    private bool PickButton(out Vector2 at)
    {
        at = default;
        if (_app.scene.FindObjectsOfType(_buttons) == 0) return false;
        int start = (int)(Next() % (uint)_buttons.Count);
        for (int k = 0; k < _buttons.Count; k++)
        {
            var b = _buttons[(start + k) % _buttons.Count];
            if (!b.IsInteractable() || !b.gameObject.activeInHierarchy) continue;
            at = b.rect.canvasRect.center;
            return true;
        }
        return false;
    }
}
