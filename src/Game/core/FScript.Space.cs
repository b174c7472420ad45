using System.Numerics;
using Knight.Platform;

namespace Knight;

// The two helpers that need the camera and the physics world.
public partial class FScript
{
    /// <summary>True when <paramref name="position"/> is within <paramref name="dis"/> of the camera (x and y only).</summary>
    public static bool isPlayAct(Vector3 position, float dis)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        var c = cam.transform.position;
        float dx = position.X - c.X, dy = position.Y - c.Y;
        return dx * dx + dy * dy <= dis * dis;
    }

    /// <summary>The object tagged <paramref name="tag"/> whose collision area contains the point, or null.</summary>
    public static GameObject? _checkposition2(Vector3 position, string tag) =>
        Physics2D.FindAtPoint(new Vector2(position.X, position.Y), tag);
}
