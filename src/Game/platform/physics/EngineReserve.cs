using nkast.Aether.Physics2D.Dynamics;

namespace Knight.Platform;

/// <summary>
/// The physics engine keeps a scratch list for its island search, sized from the world's body count at a solve
/// and doubled by the first later solve that meets more bodies: in a stage, the moment its first shot or
/// debris with a body joins, in the middle of a fight. At a stage start this holds as many stand-in bodies
/// again as the world has through the next solve, so the list takes the size it would have grown to then; the
/// stand-ins leave right after that solve. They are switched off and have no shapes, so no contact, island or
/// pose of a real body ever meets them, and the real bodies keep their order.
/// </summary>
internal static class EngineReserve
{
    private static World? _world;
    private static int _reservedFor;
    private static readonly List<Body> _standIns = new();

    /// <summary>Sizes the engine's scratch list for a stage just built in <paramref name="world"/>.</summary>
    public static void ForStage(World? world)
    {
        if (world == null || world.IsLocked) return;
        Release();
        if (world != _world) { _world = world; _reservedFor = 0; }
        int bodies = world.BodyList.Count;
        // A list sized for twice the bodies is what the first growth would have made; past that it never grew.
        if (bodies == 0 || 2 * bodies <= _reservedFor) return;
        _reservedFor = 2 * bodies;
        for (int i = 0; i < bodies; i++)
        {
            var b = world.CreateBody();
            b.Enabled = false;
            _standIns.Add(b);
        }
    }

    /// <summary>After each engine step: the stand-ins go once a solve has seen them.</summary>
    public static void AfterStep(World world)
    {
        if (_standIns.Count > 0 && world == _world) Release();
    }

    private static void Release()
    {
        if (_standIns.Count == 0 || _world == null) return;
        for (int i = _standIns.Count - 1; i >= 0; i--) _world.Remove(_standIns[i]);
        _standIns.Clear();
    }
}
