using Knight.Platform;

namespace Knight;

/// <summary>Makes the knight and its pooled skill shot (small stand-in until the knight has them).</summary>
public static partial class KnightFactory
{
    /// <summary>The knight, frozen until a stage starts.</summary>
    public static PlayerCtr Create()
    {
        var go = new GameObject("Knight");
        var knight = go.AddComponent<PlayerCtr>();
        PlayerCtr.ins = knight;
        knight.obCmFollow = new GameObject("CameraFollow", go.transform);
        knight.SetFreezed(true);
        return knight;
    }

    public static void RegisterPoolTemplates() { }
}
