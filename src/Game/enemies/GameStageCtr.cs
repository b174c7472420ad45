using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The root of a running stage: start point, boss, key, advert point, monster container.</summary>
public partial class GameStageCtr : Component
{
    /// <summary>The knight's respawn point: the start, then the last checkpoint touched, then where it fell.</summary>
    public Vector3 pointStar;
    public GameObject? obBoss;
    public GameObject? obKey;
    public GameObject? pointAdInter;
    public GameObject? effCreateMonster;
    /// <summary>Parent of every monster created during play; destroyed with the stage.</summary>
    public Transform? BoxObjs;
    public Vector3[] pointShowMonsterFromBoss = Array.Empty<Vector3>();
    public int[] idMonster = { 0, 1, 2, 4, 5, 6, 7 };

    /// <summary>The stage's own start point, kept apart from <see cref="pointStar"/>, which checkpoints move.</summary>
    public Vector3 startPoint;
    /// <summary>Size of the map in tiles.</summary>
    public int width, height;

    protected internal override void Awake()
    {
        if (BoxObjs == null)
        {
            var box = new GameObject("BoxObjs", transform);
            BoxObjs = box.transform;
        }
    }
}
