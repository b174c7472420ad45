using System.Numerics;

namespace Knight.Platform;

/// <summary>A box collision area on a scene object (solid or trigger). Filled in by the physics world.</summary>
public partial class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 size = Vector2.One;
    public Vector2 offset;
}

/// <summary>What a solid contact callback receives: the other object's collider and the contact normal.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider = null!;
    /// <summary>This object's collider.</summary>
    public Collider2D otherCollider = null!;
    public Vector2 normal;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
