using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A monster spawn point: once the camera is near it creates its list of monsters one after another under the
/// running stage's monster container, then plays "hiden" on its own animation controller.
/// </summary>
public sealed class PosMonstrCtr : Component
{
    /// <summary>Counting only runs while the camera is this close.</summary>
    public const float WakeDistance = 14f;
    /// <summary>Seconds between two spawns.</summary>
    public const float SpawnInterval = 2f;

    /// <summary>Spawn effect, restarted at every spawn.</summary>
    public GameObject? obEffLoeSang;
    /// <summary>Indexes into <see cref="OB.preOb"/> of the monsters to create, in order.</summary>
    public int[] idMonster = Array.Empty<int>();
    /// <summary>Seconds until the next spawn.</summary>
    public float timeCountDown = 1f;
    /// <summary>Index of the next monster to create.</summary>
    public int countDown;

    // The monsters of the list, built when the point is laid out with its stage and held switched off until their
    // turn, so a spawn in the middle of a fight only lets one out.
    private EnemiesCtr?[] _ahead = Array.Empty<EnemiesCtr?>();

    protected internal override void Awake()
    {
        if (idMonster.Length == 0 || OB.ins == null) return;
        var holder = new GameObject("monsters waiting", transform);
        holder.SetActive(false);
        _ahead = new EnemiesCtr?[idMonster.Length];
        for (int i = 0; i < idMonster.Length; i++) _ahead[i] = EnemyFactory.BuildAhead(EnemyFactory.Template(idMonster[i]), holder.transform);
    }

    protected internal override void Update()
    {
        if (!FScript.isPlayAct(transform.position, WakeDistance)) return;
        if (timeCountDown <= 0f) return;
        timeCountDown -= Time.deltaTime;
        if (timeCountDown > 0f) return;

        // The list is used up: the point fades out, once (the countdown stays spent).
        if (countDown >= idMonster.Length)
        {
            GetComponent<ITriggerTarget>()?.SetTrigger(GCtr.trigHiden);
            return;
        }

        var p = transform.position;
        var container = GCtr.stageRun?.GetComponent<GameStageCtr>()?.BoxObjs;
        var at = new Vector3(p.X, p.Y - 1f, p.Z);
        var ready = countDown < _ahead.Length ? _ahead[countDown] : null;
        if (ready != null && !ready.gameObject.isDestroyed)
        {
            _ahead[countDown] = null;
            EnemyFactory.LetOut(ready, container, at);
        }
        else EnemyFactory.Instantiate(EnemyFactory.Template(idMonster[countDown]), container, at);
        if (obEffLoeSang != null)
        {
            obEffLoeSang.SetActive(false);
            obEffLoeSang.SetActive(true);
        }
        timeCountDown = SpawnInterval;
        countDown++;
    }
}
