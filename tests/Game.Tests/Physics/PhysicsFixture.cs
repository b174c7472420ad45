/*
 * Sets up a scene with a physics world for the physics tests and provides the component that
 * records their contacts. A test creates the fixture, adds colliders with Box and Body, and
 * advances with Frames; a ContactLog on an object then holds the callbacks in order of arrival.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

/// <summary>A fresh scene with a physics world, and quick ways to put boxes in it.</summary>
internal sealed class PhysicsFixture
{
    public readonly Scene scene;
    public readonly PhysicsWorld world;

    public PhysicsFixture()
    {
        Time.Reset();
        scene = new Scene();
        world = PhysicsWorld.Install(scene);
        // A static setting, so it is set again here in case an earlier test left it changed.
        Physics2D.queriesHitTriggers = true;
    }

    /// <summary>
    /// Adds no Rigidbody2D, so the box serves as fixed scenery or a fixed area.
    /// </summary>
    public BoxCollider2D Box(string name, Vector2 pos, Vector2 size, int layer = 0, string tag = "Untagged", bool trigger = false)
    {
        var go = new GameObject(name, null, scene) { layer = layer, tag = tag };
        go.transform.position = new Vector3(pos, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size; c.isTrigger = trigger;
        return c;
    }

    public Rigidbody2D Body(string name, Vector2 pos, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name, null, scene) { layer = layer };
        go.transform.position = new Vector3(pos, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        // Keeps boxes upright, so tests can work out edges from position and half size.
        rb.freezeRotation = true;
        var c = go.AddComponent<BoxCollider2D>();
        c.size = size; c.isTrigger = trigger;
        return rb;
    }

    public void Frames(int n)
    {
        // EndFrame carries out queued destroys, so each round finishes them before the next
        // begins.
        for (int i = 0; i < n; i++) { scene.Frame(); scene.EndFrame(); }
    }
}

/// <summary>Writes every contact callback it receives as "Kind:other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> lines = new();
    /// <summary>
    /// Written only on collision enter; stays and exits leave it alone.
    /// </summary>
    public Vector2 lastNormal;

    protected internal override void OnTriggerEnter2D(Collider2D other) => lines.Add("TriggerEnter:" + other.name);
    protected internal override void OnTriggerStay2D(Collider2D other) => lines.Add("TriggerStay:" + other.name);
    protected internal override void OnTriggerExit2D(Collider2D other) => lines.Add("TriggerExit:" + other.name);
    protected internal override void OnCollisionEnter2D(Collision2D c) { lines.Add("CollisionEnter:" + c.collider.name); lastNormal = c.normal; }
    protected internal override void OnCollisionStay2D(Collision2D c) => lines.Add("CollisionStay:" + c.collider.name);
    protected internal override void OnCollisionExit2D(Collision2D c) => lines.Add("CollisionExit:" + c.collider.name);

    /// <summary>
    /// Counts exact matches of the whole line, so "TriggerEnter:b" does not count
    /// "TriggerEnter:body".
    /// </summary>
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
}
