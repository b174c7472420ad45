using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knight.Platform;

/// <summary>
/// The engine's SetTransform, made cheaper and leaving the engine in the very same state. SetTransform moves the body's
/// boxes, and each box that leaves its kept bounds is queued; it then asks the broad phase for every pair a queued box
/// now meets and hands them to the contact manager, which turns away each pair with a trigger in it (the world's
/// filter: triggers are this game's own search) without changing anything. A monster the game walks by its transform
/// mostly queues only its trigger boxes (the ones looking ahead of it), and asking for their pairs, all of them
/// turned away, was half the cost of the call. When every box queued is a trigger, the queue is emptied as the
/// search would have left it, and nothing else changes: no pair could have become a contact.
/// </summary>
internal sealed class EngineMoves
{
    private readonly ContactManager _contacts;
    private readonly DynamicTreeBroadPhase<FixtureProxy>? _broad;
    private readonly CollisionFilterDelegate _triggersNeverPair;

    /// <param name="triggersNeverPair">The world's contact filter, which turns away any pair with a trigger in it.</param>
    public EngineMoves(World world, CollisionFilterDelegate triggersNeverPair)
    {
        _contacts = world.ContactManager;
        _broad = _contacts.BroadPhase as DynamicTreeBroadPhase<FixtureProxy>;
        _triggersNeverPair = triggersNeverPair;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveCount")]
    private static extern ref int QueuedCount(DynamicTreeBroadPhase<FixtureProxy> broad);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_moveBuffer")]
    private static extern ref int[] Queued(DynamicTreeBroadPhase<FixtureProxy> broad);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager contacts);

    /// <summary>What <c>body.SetTransform(position, angle)</c> does.</summary>
    public void SetTransform(Body body, AVec position, float angle)
    {
        var broad = _broad;
        // Only while the pairs go to the contact manager alone, through the filter that turns triggers away.
        var hears = _contacts.OnBroadphaseCollision;
        if (broad == null || _contacts.ContactFilter != _triggersNeverPair || hears == null || !hears.HasSingleTarget || hears.Target != _contacts)
        {
            body.SetTransform(ref position, angle);
            return;
        }
        body.SetTransformIgnoreContacts(ref position, angle);
        ref int count = ref QueuedCount(broad);
        var queued = Queued(broad);
        for (int i = 0; i < count; i++)
        {
            int id = queued[i];
            // A box taken out of the tree since it was queued is passed over by the search too.
            if (id >= 0 && !broad.GetProxy(id).Fixture.IsSensor) { FindNewContacts(_contacts); return; }
        }
        count = 0;
    }
}
