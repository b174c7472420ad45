/*
 * Checks the Physics2D queries (box casts, rays, point and box overlaps) for hits, distances,
 * order and filtering, plus collider bounds and layer masks. Tests place boxes with
 * PhysicsFixture, often run one frame, and compare results with numbers that follow from box
 * edges. Several change a layer, a switch or a collider and query again without a frame, because
 * queries must see such changes at once.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Physics;

[Collection("GlobalState")]
public class QueryTests
{
    /// <summary>
    /// These are layer numbers, not masks; LayerMask.GetMask turns them into bits.
    /// </summary>
    private const int Ground = 8, Player = 9, Enemies = 10;

    /// <summary>
    /// Along the x axis the boxes span 2.5 to 3.5 (masked), 5.5 to 6.5 (near) and 9.5 to 10.5
    /// (far).
    /// </summary>
    private static PhysicsFixture Row(out BoxCollider2D near, out BoxCollider2D masked, out BoxCollider2D far)
    {
        var f = new PhysicsFixture();
        // Created far-first so creation order and distance order disagree.
        far = f.Box("far", new Vector2(10, 0), new Vector2(1, 2), Ground);
        masked = f.Box("masked", new Vector2(3, 0), new Vector2(1, 2), Enemies);
        near = f.Box("near", new Vector2(6, 0), new Vector2(1, 2), Ground);
        f.Frames(1);
        return f;
    }

    [Fact]
    public void Box_cast_finds_the_nearest_on_the_mask_and_skips_other_layers()
    {
        var f = Row(out var near, out var masked, out var far);
        // The masked box is closer, so returning near shows that the layer filter applies before
        // the nearest hit is chosen.
        var hit = Physics2D.BoxCast(Vector2.Zero, new Vector2(1, 1), 0, new Vector2(1, 0), 22, LayerMask.GetMask(Ground));
        Assert.True(hit);
        Assert.Same(near, hit.collider);
        Assert.Equal(5f, hit.distance, 4);            // box edge 0.5 meets face at 5.5
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        Assert.Equal(5.5f, hit.point.X, 4);

        var all = new List<RaycastHit2D>();
        int n = Physics2D.BoxCastAll(Vector2.Zero, new Vector2(1, 1), 0, new Vector2(1, 0), 22, LayerMask.GetMask(Ground, Enemies), all);
        Assert.Equal(3, n);
        // With both layers in the mask, hits are ordered by distance, 2, 5 and 9, not by creation.
        Assert.Equal(new[] { masked, near, far }, all.ConvertAll(h => (Collider2D)h.collider!));

        // The near box is met at distance 5, so a cast of 4.9 ends 0.1 short of it.
        Assert.False(Physics2D.BoxCast(Vector2.Zero, new Vector2(1, 1), 0, new Vector2(1, 0), 4.9f, LayerMask.GetMask(Ground)));
        Assert.False(Physics2D.BoxCast(Vector2.Zero, new Vector2(1, 1), 0, new Vector2(-1, 0), 22, LayerMask.GetMask(Ground)));
    }

    // A layer with few colliders is searched from its own list, a crowded one through the engine's tree; both must
    // see a change of layer, a switched-off body and a new collider at once, before any physics step.
    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    public void Queries_see_layer_changes_and_new_colliders_at_once(int crowd)
    {
        var f = new PhysicsFixture();
        // The crowd fills rows of ten from y 10 upward, far above the area searched below; it only
        // makes the Enemies layer crowded.
        for (int i = 0; i < crowd; i++) f.Box("crowd" + i, new Vector2(i % 10, 10 + i / 10), new Vector2(0.5f, 0.5f), Enemies);
        var mover = f.Box("mover", new Vector2(0, 0), new Vector2(1, 1), Ground);
        var body = f.Body("body", new Vector2(3, 0), new Vector2(1, 1), RigidbodyType2D.Kinematic, layer: Enemies);
        f.Frames(1);
        var found = new List<Collider2D>();
        // The search box covers x from -1.5 to 4.5 and y from -1 to 1, which holds mover, body
        // and, later, late. The same list is reused, so each query must replace its old contents.
        int Count(int layer) => Physics2D.OverlapBox(new Vector2(1.5f, 0), new Vector2(6, 2), 0, LayerMask.GetMask(layer), found);

        Assert.Equal((1, 1), (Count(Ground), Count(Enemies)));
        mover.gameObject.layer = Enemies;
        // No frame has run since the layer change, yet the mover must already count under its new
        // layer.
        Assert.Equal((0, 2), (Count(Ground), Count(Enemies)));
        body.simulated = false;
        // The count runs the query that fills the list; a wrong count yields null, which fails the
        // comparison.
        Assert.Equal(new Collider2D[] { mover }, Count(Enemies) == 1 ? found : null);
        var late = f.Box("late", new Vector2(1, 0), new Vector2(1, 1), Ground);
        Assert.Equal(new Collider2D[] { late }, Count(Ground) == 1 ? found : null);
    }

    [Fact]
    public void Equal_distances_come_in_creation_order()
    {
        var f = new PhysicsFixture();
        var first = f.Box("first", new Vector2(5, 1), new Vector2(1, 1), Ground);
        var second = f.Box("second", new Vector2(5, -1), new Vector2(1, 1), Ground);
        f.Frames(1);
        var all = new List<RaycastHit2D>();
        // The cast box is 4 high, so it meets both boxes at the same distance, 4 (face at 4.5 less
        // its half width 0.5). The tie must go to the one created first.
        Physics2D.BoxCastAll(Vector2.Zero, new Vector2(1, 4), 0, new Vector2(1, 0), 10, ~0, all);
        Assert.Equal(new[] { first, second }, all.ConvertAll(h => (Collider2D)h.collider!));
    }

    [Theory]
    // overlap test (distance 0): overlapping hits, touching does not
    [InlineData(0.0f, 0.0f, 0f, true)]
    [InlineData(0.9f, 0.0f, 0f, true)]
    [InlineData(1.0f, 0.0f, 0f, false)]
    // a ground probe 0.1 down: standing 0.02 above hits, 0.2 above does not
    [InlineData(0.0f, 1.02f, 0.1f, true)]
    [InlineData(0.0f, 1.2f, 0.1f, false)]
    public void Short_casts_and_overlaps_against_a_box(float x, float y, float down, bool expected)
    {
        var f = new PhysicsFixture();
        f.Box("block", Vector2.Zero, new Vector2(1, 1), Ground);
        f.Frames(1);
        // With distance 0 the cast becomes an overlap test. At x 0.9 the unit boxes share 0.1, at
        // x 1.0 only their faces meet.
        var hit = Physics2D.BoxCast(new Vector2(x, y), new Vector2(1, 1), 0, new Vector2(0, -1), down, ~0);
        Assert.Equal(expected, (bool)hit);
        // A cast that starts inside a box reports exactly 0, not a small or negative depth.
        if (expected && down == 0f) Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void Ray_cast_reports_distance_normal_and_respects_the_mask()
    {
        var f = Row(out var near, out _, out var far);
        var hit = Physics2D.Raycast(new Vector2(0, 0), new Vector2(1, 0), 100, LayerMask.GetMask(Ground));
        Assert.Same(near, hit.collider);
        Assert.Equal(5.5f, hit.distance, 4);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        // The fraction is distance over ray length: 5.5 / 100 = 0.055.
        Assert.Equal(0.055f, hit.fraction, 4);

        var all = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(new Vector2(0, 0), new Vector2(1, 0), 100, LayerMask.GetMask(Ground), all));
        Assert.Same(far, all[1].collider);
        // A ray of length 5 stops before the near face at 5.5; the next one, at y 5, passes above
        // the boxes, whose tops are at y 1.
        Assert.False(Physics2D.Raycast(new Vector2(0, 0), new Vector2(1, 0), 5f, LayerMask.GetMask(Ground)));
        Assert.False(Physics2D.Raycast(new Vector2(0, 5), new Vector2(1, 0), 100, ~0));

        // A ray with no direction is a test of its origin (the enemies' step-down check).
        Assert.Same(far, Physics2D.Raycast(new Vector2(10, 0.5f), Vector2.Zero, 0, LayerMask.GetMask(Ground)).collider);
    }

    [Fact]
    public void Two_overlapping_ground_areas_give_one_object_and_other_tags_give_none()
    {
        var f = new PhysicsFixture();
        var a = f.Box("groundA", new Vector2(0, 0), new Vector2(4, 2), Ground, tag: "Ground");
        f.Box("groundB", new Vector2(1, 0), new Vector2(4, 2), Ground, tag: "Ground");
        f.Box("vase", new Vector2(10, 0), new Vector2(1, 1), tag: "vase");
        f.Box("brick", new Vector2(10, 0), new Vector2(2, 2), tag: "redBrick");
        f.Frames(1);

        // The point lies in both ground boxes (x -2 to 2 and -1 to 3), and the one created first
        // is returned.
        Assert.Same(a.gameObject, Physics2D.FindAtPoint(new Vector2(0.5f, 0), "Ground"));
        // Two colliders cover this point, but neither has the tag, so the result is null, just as
        // where there is no collider.
        Assert.Null(Physics2D.FindAtPoint(new Vector2(10, 0), "Ground"));
        Assert.Null(Physics2D.FindAtPoint(new Vector2(30, 0), "Ground"));
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0.5f, 0), LayerMask.GetMask(Ground)));
        var found = new List<Collider2D>();
        Assert.Equal(2, Physics2D.OverlapPointAll(new Vector2(0.5f, 0), ~0, found));
    }

    [Fact]
    public void Disabled_colliders_and_switched_off_triggers_are_invisible_to_queries()
    {
        var f = new PhysicsFixture();
        var vase = f.Box("vase", Vector2.Zero, new Vector2(1, 1), tag: "vase");
        var area = f.Box("area", new Vector2(5, 0), new Vector2(1, 1), trigger: true);
        f.Frames(1);
        Assert.Same(vase, Physics2D.OverlapPoint(Vector2.Zero));
        vase.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        // The cast still hits the area further along, so the check is that the hit is not the
        // vase, rather than that nothing was hit.
        Assert.False(Physics2D.BoxCast(new Vector2(-3, 0), Vector2.One, 0, new Vector2(1, 0), 10, ~0).collider == vase);
        Assert.Null(Physics2D.FindAtPoint(Vector2.Zero, "vase"));

        Assert.Same(area, Physics2D.OverlapPoint(new Vector2(5, 0)));
        // The flag is static, so the finally block restores it even when the assertion fails.
        Physics2D.queriesHitTriggers = false;
        try { Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0))); }
        finally { Physics2D.queriesHitTriggers = true; }

        vase.enabled = true;
        Assert.Same(vase, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void Bounds_follow_scale_offset_and_rotation()
    {
        var f = new PhysicsFixture();
        var c = f.Box("sensor", new Vector2(2, 3), new Vector2(2, 1));
        c.offset = new Vector2(1, 0);
        c.transform.localScale = new Vector3(-2, 1, 1); // facing left mirrors the offset
        // The offset is scaled with its sign: 1 * -2 moves the centre from x 2 to 0. The size uses
        // the magnitude: 2 * 2 = 4.
        Assert.Equal(new Vector2(0, 3), c.bounds.center);
        Assert.Equal(new Vector2(4, 1), c.bounds.size);

        c.transform.localScale = Vector3.One;
        c.offset = Vector2.Zero;
        c.transform.rotationZ = 90;
        // A quarter turn swaps the sides, so the box spans x 1.5 to 2.5 and y 2 to 4.
        Assert.Equal(1f, c.bounds.size.X, 4);
        Assert.Equal(2f, c.bounds.size.Y, 4);
        Assert.True(c.bounds.Contains(new Vector2(2, 3.9f)));
        f.Frames(1);
        Assert.Same(c, Physics2D.OverlapPoint(new Vector2(2, 3.9f)));
        // This point would lie inside the unrotated box, which reaches x 3.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2.9f, 3)));
    }

    [Fact]
    public void Overlap_box_uses_the_true_shape_of_rotated_boxes()
    {
        var f = new PhysicsFixture();
        var diamond = f.Box("diamond", Vector2.Zero, new Vector2(2, 2));
        // Turned by 45 degrees, the square has its corners on the axes at about 1.414, and its
        // inside is where |x| + |y| is below that.
        diamond.transform.rotationZ = 45;
        f.Frames(1);
        var found = new List<Collider2D>();
        // The corner of the diamond's bounding square is empty space.
        Assert.Equal(0, Physics2D.OverlapBox(new Vector2(1.2f, 1.2f), new Vector2(0.4f, 0.4f), 0, ~0, found));
        // The nearest corner of this search box is (0.3, 0.3), with a sum of 0.6, well inside. For
        // the box above it is (1, 1), with a sum of 2, outside.
        Assert.Equal(1, Physics2D.OverlapBox(new Vector2(0.5f, 0.5f), new Vector2(0.4f, 0.4f), 0, ~0, found));
    }

    [Fact]
    public void Layer_mask_helper_sets_one_bit_per_layer()
    {
        Assert.Equal((1 << Ground) | (1 << Player), LayerMask.GetMask(Ground, Player));
        // An int mask has bits 0 to 31. In C# a shift by 32 wraps to a shift by 0, so without the
        // range check layer 32 would silently select layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }
}
