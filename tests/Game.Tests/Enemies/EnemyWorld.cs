using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>A stick that never moves: the knight stands where it is put.</summary>
public sealed class StillStick : IMoveStick
{
    public float Horizontal => 0f;
    public void Reset() { }
}

/// <summary>
/// A small fixture stage: a scene with physics and a camera, the pool with the monster shots and counting
/// stand-ins for drops, souls, debris and effects, a long ground box (top at y = 0), a stage root, and the
/// knight from its factory standing at <see cref="KnightStart"/>. The enemy-level table is a fixed test table.
/// </summary>
public sealed class EnemyWorld : IDisposable
{
    public static readonly Vector3 KnightStart = new(-20f, 0.02f, 0f);

    public readonly Scene scene;
    public readonly PhysicsWorld physics;
    public readonly Camera camera;
    public readonly GameStageCtr stage;
    public readonly PlayerCtr knight;
    private readonly string _dataDir;
    private readonly int[][] _savedTable;

    /// <summary>How many objects of each pool id were handed out.</summary>
    public readonly int[] spawned = new int[OB.KindCount];

    public EnemyWorld(int seed = 11, float groundHalfWidth = 40f)
    {
        Time.Reset();
        Rng.SetSeed(seed);
        DT.ResetToInitial();
        _dataDir = Path.Combine(Path.GetTempPath(), "gk-enemies-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDir);
        Storage.SetDataDir(_dataDir);
        saveSystem.ResetPaths();
        PCtr.gamePause = false;
        GCtr.nStage = 0;
        _savedTable = new[] { GCtr.ELevel_HealthBasic, GCtr.ELevel_AttackBasic, GCtr.ELevel_Health, GCtr.ELevel_Attack };
        // Row r: health 100 + 10 × stage, attack 10 + r + stage.
        // The two bosses' rows follow the monsters'.
        int n = MonsterTemplates.Count + 2;
        GCtr.ELevel_HealthBasic = Fill(n, _ => 100);
        GCtr.ELevel_Health = Fill(n, _ => 10);
        GCtr.ELevel_AttackBasic = Fill(n, r => 10 + r);
        GCtr.ELevel_Attack = Fill(n, _ => 1);

        scene = new Scene();
        physics = PhysicsWorld.Install(scene);
        var camGo = new GameObject("Camera");
        camera = camGo.AddComponent<Camera>();
        camera.MakeMain();

        new GameObject("OB").AddComponent<OB>();
        EnemyFactory.RegisterPoolTemplates();
        foreach (int id in new[] { 2, 15, 16, 22, 25, 29, 30, 31 }) CountPool(id);

        Solid("Ground", GCtr.tagGround, new Vector2(0f, -0.5f), new Vector2(groundHalfWidth * 2f, 1f));

        var root = new GameObject("Stage");
        stage = root.AddComponent<GameStageCtr>();
        stage.pointStar = KnightStart;
        stage.BoxObjs = new GameObject("monsters", root.transform).transform;
        GCtr.stageRun = root;

        PlayerCtr.variableJoystick = new StillStick();
        knight = KnightFactory.Create();
        knight.SetReceive();
        DropShield();
        Step(30);
    }

    private static int[] Fill(int n, Func<int, int> f) { var a = new int[n]; for (int i = 0; i < n; i++) a[i] = f(i); return a; }

    // Each hand-out builds a fresh body that remembers its id, so the test can count what a death dropped.
    private void CountPool(int id)
    {
        OB.RegisterTemplate(id, "counted " + id, 64, parent =>
        {
            var go = new GameObject("pooled " + id, parent);
            go.AddComponent<Rigidbody2D>().gravityScale = 0f;
            var item = new GameObject("item", go.transform);
            if (id == 16) item.AddComponent<ItemCtr>();
            spawned[id]++;
            return go;
        });
    }

    /// <summary>The kinds of the drops (pool 16) handed out so far.</summary>
    public List<TypeItem> DropKinds()
    {
        var kinds = new List<TypeItem>();
        foreach (var go in OB.ins!.ObjsLib[16])
            if (go != null) kinds.Add(go.transform.GetChild(0).gameObject.GetComponent<ItemCtr>()!.tpItem);
        return kinds;
    }

    public void DropShield()
    {
        knight.StopCoroutine(knight.tcoro);
        knight.effShield!.SetActive(false);
    }

    /// <summary>A static box tagged and layered as scenery.</summary>
    public GameObject Solid(string name, string tag, Vector2 center, Vector2 size, int layer = Layers.Ground)
    {
        var go = new GameObject(name) { tag = tag, layer = layer };
        go.transform.position = new Vector3(center, 0f);
        go.AddComponent<BoxCollider2D>().size = size;
        return go;
    }

    /// <summary>A monster of <paramref name="kind"/> at <paramref name="pos"/>, with the camera on it.</summary>
    public T Spawn<T>(int kind, Vector3 pos, bool devil = false) where T : EnemiesCtr
    {
        camera.transform.position = new Vector3(pos.X, pos.Y, -10f);
        var e = EnemyFactory.Create(kind, devil, pos, stage.BoxObjs);
        Assert.NotNull(e);
        return Assert.IsAssignableFrom<T>(e);
    }

    /// <summary>Puts the knight at <paramref name="p"/> at rest, with its hurt guard cleared.</summary>
    public void PlaceKnight(Vector3 p)
    {
        knight.transform.position = p;
        if (knight.rb != null) knight.rb.velocity = Vector2.Zero;
        knight.delayHit = 0f;
        knight.isHit = false;
        Physics2D.SyncTransforms();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) { scene.Frame(); scene.EndFrame(); }
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s * 60f));

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int Until(Func<bool> done, int maxFrames = 600, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++) { if (done()) return i; Step(); }
        Assert.Fail("timed out waiting for " + what);
        return -1;
    }

    /// <summary>The most recently handed-out active object of pool <paramref name="id"/>.</summary>
    public GameObject? LastActive(int id)
    {
        GameObject? last = null;
        foreach (var go in OB.ins!.ObjsLib[id]) if (go != null && go.activeInHierarchy) last = go;
        return last;
    }

    public void Dispose()
    {
        scene.Clear();
        PlayerCtr.variableJoystick = null;
        GCtr.stageRun = null;
        PCtr.gamePause = false;
        GCtr.ELevel_HealthBasic = _savedTable[0]; GCtr.ELevel_AttackBasic = _savedTable[1];
        GCtr.ELevel_Health = _savedTable[2]; GCtr.ELevel_Attack = _savedTable[3];
        Time.Reset();
        Storage.ClearDataDir();
        saveSystem.ResetPaths();
        DT.ResetToInitial();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}
