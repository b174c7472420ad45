using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The root of a running stage: start point, boss, key, advert point, monster container.</summary>
public partial class GameStageCtr : Component
{
    /// <summary>The knight's respawn point.</summary>
    public Vector3 pointStar;
    public GameObject? obBoss;
    public GameObject? obKey;
    public GameObject? pointAdInter;
    public Transform? BoxObjs;
}
