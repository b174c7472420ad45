namespace Knight.Platform;

/// <summary>
/// The transforms with physics at or below them that were written since the physics last took the list: the physics
/// looks at the bodies and colliders under these (and at those with reasons of their own) instead of at all of them.
/// Each transform is on the list once per round.
/// </summary>
internal sealed class TransformWrites
{
    internal readonly List<Transform> transforms = new(256);
    internal int round = 1;
    /// <summary>Some body or collider of this scene has hung under another scene's object (one kept from an earlier
    /// stage): a write to that object is noted with the other scene, so this scene's physics looks at everything.</summary>
    internal bool crossScene;

    /// <summary>Starts a new round with an empty list.</summary>
    internal void Clear()
    {
        transforms.Clear();
        round++;
        if (round == 0) round = 1;
    }
}
