/*
 * Builds what a HUD test needs and lets it play frames by hand. The constructor first clears the
 * static state, then builds scene, tweens, UI, camera, HUD and knight, and runs one frame. A test
 * then calls Step with input made by Holding or Pointer and reads the HUD or the lists of
 * RecordingKnight. Dispose clears the static references again and deletes the data folder, so a
 * test must dispose its fixture before another one is built.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Hud;

/// <summary>A knight that records what the controls asked of it (the calls go through the controls interface).</summary>
public sealed class RecordingKnight : PlayerCtr, IKnightControls
{
    public readonly List<string> calls = new();
    public readonly List<int> healed = new();

    void IKnightControls.SetAttack() => calls.Add("attack");
    void IKnightControls.SetSkill() => calls.Add("skill");
    void IKnightControls.SetJump() => calls.Add("jump");
    /// <summary>
    /// Healing is applied as well as recorded, capped at the maximum, because tests read the health
    /// text afterwards: 80 + 60 with a maximum of 120 ends at 120.
    /// </summary>
    void IKnightControls.AddBlood(int blood) { healed.Add(blood); Health = Math.Min(MaxHealth, Health + blood); }
    void IKnightControls.SetMagnetOnOff(bool isOn) => calls.Add("magnet " + isOn);
    void IKnightControls.SetSkillOnOff(bool isOn) => calls.Add("skillOn " + isOn);
    void IKnightControls.SetCalves(bool rs) => calls.Add("calves " + rs);
    void IKnightControls.SetChangeToSpecialKnight(int tp) => calls.Add("special " + tp);
    void IKnightControls.SetFreezed(bool f) => calls.Add("freeze " + f);
}

/// <summary>The HUD on a scene of its own with a recording knight, a private data folder and frame stepping.</summary>
public sealed class HudFixture : IDisposable
{
    public readonly Scene scene;
    public readonly UISystem ui;
    public readonly GameUI hud;
    public readonly RecordingKnight knight;
    public readonly string dataDir = Path.Combine(Path.GetTempPath(), "gk-hud-" + Guid.NewGuid().ToString("N"));

    public HudFixture()
    {
        Time.Reset();
        Time.timeScale = 1f;
        Input.Reset();
        Directory.CreateDirectory(dataDir);
        Storage.SetDataDir(dataDir);
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        PCtr.gamePause = false;
        PCtr.ins = null; PHome.ins = null; GCtr.ins = null; PlayerCtr.variableJoystick = null;
        GCtr.totalStage = new List<StageTemplate>();
        FlowRequests.Reset();
        UIScaler.ResetToReference();

        scene = new Scene();
        TweenSystem.Install(scene);
        ui = UISystem.Install(scene);
        var cam = new GameObject("Main Camera", null, scene);
        cam.AddComponent<Camera>().MakeMain();
        hud = GameUI.Create(scene);
        knight = new GameObject("Knight", null, scene).AddComponent<RecordingKnight>();
        knight.MaxHealth = 100; knight.Health = 100;
        PlayerCtr.ins = knight;
        // The first frame runs here, after PlayerCtr.ins is set, so the joystick is already handed
        // over when a test starts.
        Step();
    }

    /// <summary>
    /// Input goes in first, then the UI handles it, then the scene runs. The default input holds
    /// nothing, so a bare Step releases keys and pointer, while the same input over several frames
    /// is one long hold.
    /// </summary>
    public void Step(InputFrame input = default, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.SetFrame(input);
            ui.Process();
            scene.Frame();
            scene.EndFrame();
        }
    }

    public static InputFrame Holding(params GameAction[] actions)
    {
        var f = new InputFrame();
        foreach (var a in actions) f.held |= Input.Bit(a);
        return f;
    }

    public static InputFrame Pointer(Vector2 at, bool down) => new() { pointer = at, pointerDown = down };

    public void Dispose()
    {
        PlayerCtr.ins = null; GameUI.ins = null; PHome.ins = null; GCtr.ins = null; PlayerCtr.variableJoystick = null;
        PCtr.gamePause = false;
        Time.timeScale = 1f;
        Input.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
