using System.Numerics;
using Knight.Platform;

namespace Knight;

// Stage flow, camera zoom/shake, floating texts and notices. (Stand-ins: the flow work fills these in.)
public partial class GCtr
{
    public static int nStage;
    public static GameObject? stageRun;
    public static float cmSatus = 12f;
    public static int enemiesOrder;
    public static int _actStatus;
    public static int typeAdsFull, typeVideo, typeVideo2;

    /// <summary>Layer masks for probes and sweeps.</summary>
    public int layerDefault = Layers.Mask(Layers.Default);
    public int layerPlayer = Layers.Mask(Layers.Player);
    public int layerEnemies = Layers.Mask(Layers.Enemies);
    public int layerGround = Layers.Mask(Layers.Ground);

    /// <summary>Revives granted by rewarded video in the current stage.</summary>
    public int nReceive;
    public bool isClickBtPlay;

    public static void StartStage() { }
    public static void SetMaskTransition(float delay, float delay2, int actStatus) { }
    public static int GetOrderEnemies() { enemiesOrder++; if (enemiesOrder > 9) enemiesOrder = 0; return enemiesOrder; }
    public static void SetShakeCamera(float intensity, float time) { }
    public static void ShowText(Vector3 position, int vl, byte ncl, int tp) { }
    public static void ShowNoti(byte n) { }
}
