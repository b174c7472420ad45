using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

/// <summary>A movement stick the test steers.</summary>
public sealed class TestStick : IMoveStick
{
    public float value;
    public float Horizontal => value;
    public void Reset() => value = 0f;
}

/// <summary>An enemy that only counts the blows it takes.</summary>
public sealed class CountingEnemy : EnemiesCtr
{
    public int hits, skillHits;
    public override void Hit(bool isFromSkill) { if (isFromSkill) skillHits++; else hits++; }
}

/// <summary>
/// A small world: a scene with physics, a long ground box, a stage root whose start point is on the ground,
/// and the knight from the factory revived there with its start shield already off.
/// </summary>
public sealed class KnightWorld : IDisposable
{
    public readonly Scene scene;
    public readonly PhysicsWorld physics;
    public readonly GameStageCtr stage;
    public readonly PlayerCtr knight;
    public readonly TestStick stick = new();
    public readonly string dataDir;

    public KnightWorld()
    {
        Time.Reset();
        Rng.SetSeed(7);
        DT.ResetToInitial();
        dataDir = Path.Combine(Path.GetTempPath(), "gk-knight-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Storage.SetDataDir(dataDir);
        saveSystem.ResetPaths();
        PCtr.gamePause = false;
        GameUI._idWeaponsInStage = 0;
        GameUI._starInStage = 0;
        GCtr.nStage = 0;

        scene = new Scene();
        physics = PhysicsWorld.Install(scene);
        Solid("Ground", GCtr.tagGround, Layers.Ground, new Vector2(0f, -0.5f), new Vector2(80f, 1f));

        var root = new GameObject("Stage");
        stage = root.AddComponent<GameStageCtr>();
        stage.pointStar = new Vector3(0f, 0.02f, 0f);
        GCtr.stageRun = root;

        PlayerCtr.variableJoystick = stick;
        knight = KnightFactory.Create();
        knight.SetReceive();
        DropShield();
        Settle();
    }

    public void DropShield()
    {
        knight.StopCoroutine(knight.tcoro);
        knight.effShield!.SetActive(false);
    }

    /// <summary>A box collider; static unless <paramref name="trigger"/> is set, then still static but a sensor.</summary>
    public GameObject Solid(string name, string tag, int layer, Vector2 center, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = new Vector3(center, 0f);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size;
        c.isTrigger = trigger;
        return go;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { scene.Frame(); scene.EndFrame(); }
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s * 60f));

    /// <summary>Lets the knight land and stand still.</summary>
    public void Settle()
    {
        Step(30);
        Assert.True(knight.IsGrounded(), "the knight should stand on the ground after settling");
    }

    /// <summary>Steps until <paramref name="done"/> holds, failing after <paramref name="maxFrames"/>.</summary>
    public void Until(Func<bool> done, int maxFrames = 600, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++) { if (done()) return; Step(); }
        Assert.Fail("timed out waiting for " + what);
    }

    public void Dispose()
    {
        scene.Clear();
        PlayerCtr.variableJoystick = null;
        GCtr.stageRun = null;
        PCtr.gamePause = false;
        Time.Reset();
        Storage.ClearDataDir();
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
