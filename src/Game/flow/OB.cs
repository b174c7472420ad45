using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>The object pool. (Stand-in: the flow work fills this in.)</summary>
public partial class OB : Component
{
    public static OB? ins;

    public static GameObject? _CREATEOB(int id, Vector3 position, Transform? parent, Vector3 scale) => null;
    public static void ResetOb(bool rsText) { }
    public void rs(int id) { }
}
