using System.Numerics;
using Knight.Platform;

namespace Knight;

/// <summary>
/// A probe area of the knight, kept as data rather than as a collider: a collider under the knight would
/// ride on its body and push against the world. The offset is measured from the knight's feet and mirrors
/// with the facing, so the attack box is always in front.
/// </summary>
public struct ProbeBox
{
    public Vector2 offset;
    public Vector2 size;

    public ProbeBox(Vector2 offset, Vector2 size) { this.offset = offset; this.size = size; }

    /// <summary>The world box for a knight standing at <paramref name="root"/> and facing the sign of <paramref name="facing"/>.</summary>
    public readonly Bounds BoundsAt(Vector3 root, float facing)
    {
        float x = facing < 0f ? -offset.X : offset.X;
        return new Bounds(new Vector2(root.X + x, root.Y + offset.Y), size);
    }
}
