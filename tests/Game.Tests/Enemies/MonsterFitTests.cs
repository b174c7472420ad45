using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>
/// Each monster's colliders, bar, reach and shot points against its own skeleton, and its facing end to end:
/// what is drawn is what gets hit, what hits, and where shots leave from.
/// </summary>
[Collection("GlobalState")]
public class MonsterFitTests
{
    private static readonly Vector3 Ground = new(0f, 0.02f, 0f);
    private static readonly Vector3 Air = new(0f, 5f, 0f);

    public static IEnumerable<object[]> Kinds() { for (int k = 0; k < MonsterTemplates.Count; k++) yield return new object[] { k }; }

    // Held out in front of the body: the body box is the guard behind it, the thrust is its reach.
    private static bool CarriedWeapon(int kind, string slot) => kind == 7 && slot.StartsWith("spear", StringComparison.Ordinal);

    private static Skeleton Pose(SkeletonData d, string anim, float t)
    {
        var sk = new Skeleton(d);
        var st = new AnimationState(d) { DefaultMix = 0f };
        st.SetAnimation(0, anim, false);
        st.Update(t);
        st.Apply(sk);
        return sk;
    }

    private static float AtkTime(SkeletonData d, string anim)
    {
        foreach (var e in d.FindAnimation(anim)!.Events) if (e.name == GCtr.animEventAtk) return e.time;
        throw new Xunit.Sdk.XunitException(d.name + ": no atk in " + anim);
    }

    /// <summary>Bounds of the drawn shapes in the art's own frame (no shadow, nothing see-through, no held-out weapon).</summary>
    private static (Vector2 min, Vector2 max) ArtBounds(int kind, Skeleton sk)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < sk.data.Slots.Count; i++)
        {
            var slot = sk.data.Slots[i];
            var a = sk.GetAttachment(i);
            if (a == null || slot.name == "shadow" || a.fill.a < 200 || CarriedWeapon(kind, slot.name)) continue;
            foreach (var p in a.Points)
            {
                var w = Vector2.Transform(p, sk.GetBoneWorld(slot.bone));
                min = Vector2.Min(min, w); max = Vector2.Max(max, w);
            }
        }
        return (min, max);
    }

    private static Bounds Local(Collider2D c, EnemiesCtr e)
    {
        var b = c.bounds;
        var o = e.transform.position;
        return new Bounds(b.center - new Vector2(o.X, o.Y), b.size);
    }

    private static EnemiesCtr Spawn(EnemyWorld w, int kind, Vector3? at = null) =>
        w.Spawn<EnemiesCtr>(kind, at ?? (MonsterTemplates.IsFlyer(kind) ? Air : Ground));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_hit_and_contact_area_and_the_bar_fit_the_drawn_body(int kind)
    {
        using var w = new EnemyWorld();
        var e = Spawn(w, kind);
        Assert.True(e.ska!.isValid, "monster" + kind + " should have its own skeleton");
        var (min, max) = ArtBounds(kind, Pose(e.ska.skeleton.data, GCtr.animIdle, 0f));
        var art = max - min;
        var hit = Local(e.boxSenserGround!, e);
        string what = "monster" + kind + " hit area " + hit + " in art " + min + ".." + max;

        // Most of the drawn body, never much beyond it.
        Assert.InRange(hit.size.X / art.X, 0.6f, 1f);
        Assert.InRange(hit.size.Y / art.Y, 0.75f, 1f);
        Assert.True(hit.min.X >= min.X - 0.05f && hit.max.X <= max.X + 0.05f && hit.min.Y >= min.Y - 0.05f && hit.max.Y <= max.Y + 0.05f, what);
        if (MonsterTemplates.IsFlyer(kind))
            Assert.True(MathF.Abs(hit.center.Y - (min.Y + max.Y) / 2f) < 0.15f, what);
        else
        {
            Assert.True(MathF.Abs(min.Y) < 0.06f, "monster" + kind + " art should stand on its origin, lowest point " + min.Y);
            Assert.InRange(hit.min.Y, 0.01f, 0.1f);
        }

        // Walkers stand on their own feet: the solid body's bottom is the art's.
        var solid = e.gameObject.GetComponent<BoxCollider2D>();
        if (solid != null)
        {
            var body = Local(solid, e);
            Assert.Equal(0f, body.min.Y, 2);
            Assert.InRange(body.size.X / art.X, 0.65f, 1.05f);
            Assert.InRange(body.size.Y / art.Y, 0.85f, 1.02f);
        }

        // The bar floats just over the head.
        Assert.InRange(e.heathBox!.transform.localPosition.Y - max.Y, 0.1f, 0.6f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(9)]
    public void A_melee_walker_winds_up_when_the_knight_is_where_its_weapon_lands(int kind)
    {
        using var w = new EnemyWorld();
        var e = Spawn(w, kind);
        var d = e.ska!.skeleton.data;
        // The art faces −x: its reach is the furthest point forward on the "atk" frame.
        float reach = -ArtBounds(-1, Pose(d, GCtr.animAttack, AtkTime(d, GCtr.animAttack))).min.X;
        float half = e.boxSenserGround!.bounds.size.X / 2f;
        // The blow itself sweeps 2 units, so a longer weapon still only starts its swing from there.
        float expected = MathF.Min(reach - half, 2f);
        Assert.True(MathF.Abs(e.attackDistance - expected) <= 0.1f,
            "monster" + kind + " attackDistance " + e.attackDistance + ", its weapon lands " + reach + " from its centre (" + expected + " past its hit area)");
    }

    [Theory]
    [InlineData(3, "muzzle", "attack")]
    [InlineData(9, "throwPoint", "attack")]
    [InlineData(10, "muzzle", "attack")]
    [InlineData(12, "dropPoint", "attack1")]
    public void Shot_points_sit_on_the_skeletons_bone_at_the_atk_frame_on_either_facing(int kind, string bone, string anim)
    {
        using var w = new EnemyWorld();
        var e = Spawn(w, kind);
        var d = e.ska!.skeleton.data;
        var at = Pose(d, anim, AtkTime(d, anim)).GetBonePosition(bone);
        foreach (bool right in new[] { false, true })
        {
            e.faceDir = right;
            e.ska.transform.localScale = new Vector3(right ? -e.szAuto : e.szAuto, e.szAuto, 1f);
            Vector3 p = kind switch
            {
                3 => ((Monster3Ctr)e).posBullet!.position,
                12 => e.points[0].position,
                _ => e.points[right ? 3 : 2].position,
            };
            var expected = new Vector2(right ? -at.X : at.X, at.Y) + new Vector2(e.transform.position.X, e.transform.position.Y);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), expected) < 0.01f,
                "monster" + kind + " facing " + (right ? "right" : "left") + ": point at " + p + ", bone at " + expected);
        }
    }

    [Theory]
    [InlineData(3, 18, false)]
    [InlineData(3, 18, true)]
    [InlineData(10, 1, false)]
    [InlineData(10, 1, true)]
    public void Straight_shots_leave_from_the_muzzle_in_front_and_fly_the_way_the_shooter_faces(int kind, int poolId, bool right)
    {
        using var w = new EnemyWorld();
        var e = Spawn(w, kind);
        w.PlaceKnight(new Vector3(right ? 6f : -6f, 0.02f, 0f));
        // Facing comes from the behaviour itself: the shooter turns to the knight when it commits.
        e.status = 1;
        e.SetAutoFaceDir();
        Assert.Equal(right, e.faceDir);
        Assert.Equal(right, e.ska!.transform.localScale.X < 0f);
        e.ActHandleEventAttack();
        var shot = w.LastActive(poolId)!;
        float side = right ? 1f : -1f;
        float x = shot.transform.position.X - e.transform.position.X;
        Assert.True(x * side > 0.3f, "the shot should start in front of the body, at " + x);
        Assert.True(shot.GetComponent<BulletCtr>()!.rb!.velocity.X * side > 0f);
        Assert.InRange(shot.transform.position.Y, 0.3f, 1.6f);   // within the standing knight's height
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_monster_walking_right_faces_right_and_walking_left_faces_left(int kind)
    {
        using var w = new EnemyWorld(groundHalfWidth: 80f);
        w.PlaceKnight(new Vector3(-70f, 0.02f, 0f));                   // out of sight, even of a chaser
        foreach (bool right in new[] { true, false })
        {
            var e = Spawn(w, kind);
            e.faceDir = right;
            e.delayRandomMoveDir = 100f;
            // Walkers walk at once; patrollers end their pause first and turn as they set off.
            e.delay = e is GroundWalkerCtr ? 0f : 0.01f;
            float x0 = e.transform.position.X;
            w.Seconds(0.5f);
            float moved = e.transform.position.X - x0;
            Assert.True(right ? moved > 0.2f : moved < -0.2f, "monster" + kind + " walked " + moved);
            // The art faces −x, so walking right mirrors it.
            Assert.True(right == e.ska!.transform.localScale.X < 0f, "monster" + kind + " walking " + (right ? "right" : "left") + " has scale " + e.ska.transform.localScale.X);
            Assert.Equal(0f, e.transform.position.Y, 1);                 // patrollers glide level with their feet
            e.gameObject.SetActive(false);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_knights_blow_lands_on_a_monster_just_in_front_and_not_on_one_behind(int kind)
    {
        using var w = new EnemyWorld();
        w.knight.Attack = 5;
        w.PlaceKnight(new Vector3(0f, 0.02f, 0f));
        w.knight.obHero!.transform.localScale = Vector3.One;           // facing right
        float half = MonsterTemplates.Get(kind)!.size.X * EnemyFactory.HitAreaWidth / 2f;
        var front = Spawn(w, kind, new Vector3(1f + half, 0.02f, 0f));
        var behind = Spawn(w, kind, new Vector3(-1f - half, 0.02f, 0f));
        w.camera.transform.position = new Vector3(0f, 0f, -10f);
        w.Step(1);
        w.knight.SetAttack();
        w.Until(() => front.Health < front.MaxHealth, 60, "the blow on monster" + kind + " in front");
        Assert.Equal(behind.MaxHealth, behind.Health);
    }
}
