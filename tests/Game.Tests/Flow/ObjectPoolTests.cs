/*
 * Checks the object pool, in which a kind has a ring of slots that are built on request and then
 * reused in order. Two tests work on a bare scene with small probe templates, so that they can
 * count builds and compare instances; the last one uses the templates of a booted game.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Flow;

[Collection("GlobalState")]
public class ObjectPoolTests
{
    private static readonly Vector3 One = Vector3.One;

    private static Scene NewPool()
    {
        var scene = new Scene();
        // The pool's component is put in place before the tests register templates.
        new GameObject("OB", null, scene).AddComponent<OB>();
        return scene;
    }

    [Fact]
    public void Ring_of_three_hands_out_A_B_C_then_moves_A_keeping_its_first_parent()
    {
        var scene = NewPool();
        int built = 0;
        // The count tells a built instance from a reused one.
        OB.RegisterTemplate(7, "probe", 3, p => { built++; return new GameObject("probe" + built, p); });
        var first = new GameObject("first parent").transform;
        var other = new GameObject("other parent").transform;

        var a = OB._CREATEOB(7, new Vector3(1, 0, 0), first, One);
        var b = OB._CREATEOB(7, new Vector3(2, 0, 0), first, One);
        var c = OB._CREATEOB(7, new Vector3(3, 0, 0), first, One);
        // The ring is full, so the fourth request comes round to the first slot. Position and
        // scale come from this call, but the parent passed here is ignored.
        var again = OB._CREATEOB(7, new Vector3(4, 5, 0), other, new Vector3(0.5f, 0.5f, 1f));

        Assert.Equal(3, built);
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Same(a, again);
        Assert.True(a.activeSelf);
        Assert.Equal(new Vector3(4, 5, 0), a.transform.position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), a.transform.localScale);
        Assert.Same(first, a.transform.parent);
        // This takes the second slot, so the third is next in turn; that is why c is the one
        // destroyed below.
        Assert.Same(b, OB._CREATEOB(7, Vector3.Zero, other, One));

        // An instance destroyed from outside is an empty slot again: its turn builds a replacement.
        GameObject.Destroy(c);
        scene.EndFrame();
        var replacement = OB._CREATEOB(7, Vector3.Zero, other, One);
        Assert.NotSame(c, replacement);
        Assert.Equal(4, built);
        // A newly built instance takes the parent of the request that built it, unlike a reused
        // one.
        Assert.Same(other, replacement.transform.parent);
    }

    [Fact]
    public void ResetOb_parks_projectiles_and_debris_and_leaves_floating_texts_and_the_ring_order()
    {
        NewPool();
        int[] parked = { 1, 18, 24, 29, 30, 31 };
        foreach (int id in parked.Append(0).Append(2)) OB.RegisterTemplate(id, "probe " + id, 2, p => new GameObject("probe", p));
        var at = new Vector3(3, 4, 0);
        // Two requests fill a ring of two, so the reset meets no empty slot.
        var made = new Dictionary<int, GameObject[]>();
        foreach (int id in parked.Append(0).Append(2))
            made[id] = new[] { OB._CREATEOB(id, at, null, One), OB._CREATEOB(id, at, null, One) };

        OB.ResetOb(false);

        foreach (int id in parked)
            foreach (var go in made[id])
            {
                Assert.False(go.activeSelf, "id " + id + " still active");
                Assert.Equal(OB.ParkedAt, go.transform.position);
            }
        // The floating texts (0) and kind 2 must stay active and in place when the argument is
        // false.
        foreach (int id in new[] { 0, 2 })
            foreach (var go in made[id])
            {
                Assert.True(go.activeSelf);
                Assert.Equal(at, go.transform.position);
            }
        // Parking walks each ring once round, so the next request still takes the oldest slot.
        Assert.Same(made[18][0], OB._CREATEOB(18, at, null, One));

        // With true, the floating texts are switched off as well.
        OB.ResetOb(true);
        Assert.All(made[0], go => Assert.False(go.activeSelf));
    }

    [Fact]
    public void World_pool_has_every_id_and_effect_bursts_switch_themselves_off()
    {
        using var g = new FlowGame();
        Assert.Equal(OB.KindCount, OB.ins!.Objs.Count);
        // A kind's place in Objs must equal its id, and a request for it must produce an object.
        for (int i = 0; i < OB.KindCount; i++)
        {
            Assert.Equal(i, OB.ins.Objs[i]._ID);
            Assert.NotNull(OB._CREATEOB(i, Vector3.Zero, GameUI.ins!.box, One));
        }
        var spark = OB._CREATEOB(2, Vector3.Zero, GameUI.ins!.box, One);
        var burst = spark.GetComponent<ParticleBurst>()!;
        Assert.True(spark.activeSelf);
        g.FramesUntil(() => !spark.activeSelf, 120);
        // Rules out a burst that passes only because its life is next to nothing.
        Assert.True(burst.style.life > 0.1f);
    }
}
