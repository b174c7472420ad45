/*
 * Loads the skeleton files from the test output's content folder and measures them without running
 * a game. Kinds is the table of expectations; most theories take a name from it or from their own
 * rows, load that skeleton, pose it at a chosen moment and check events, bones or the bounds of
 * the drawn shapes. Load shares one parsed palette between tests, while Pose builds a new skeleton
 * on each call, so no pose carries over into the next.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.MonsterArt;

/// <summary>
/// The shipped monster and boss skeletons against what their controllers ask of them: every animation a
/// controller requests exists, "atk" fires exactly where a blow or shot must happen (and nowhere it would fire
/// a stray shot), sizes sit in their scale band, ground kinds stand on the origin and flyers hang around it.
/// </summary>
public class MonsterSkeletonTests
{
    private enum Band { Small, Big, Boss }

    /// <summary>
    /// One row of expectations. The clips in anims are required in addition to Common, each clip in
    /// atk must fire the event exactly once, those in noAtk must not fire it, and points are bones
    /// that must exist. The ground flag chooses between the two placement checks.
    /// </summary>
    private sealed record Kind(string name, Band band, bool ground, string[] anims, string[] atk, string[] noAtk, string[] points);

    /// <summary>
    /// Required of every kind, so the rows below leave these out of anims.
    /// </summary>
    private static readonly string[] Common = { "idle", "hurt", "dead" };

    // Names follow what each controller requests; "atk" lists the animations whose event deals the blow or fires.
    private static readonly Kind[] Kinds =
    {
        new("monster0", Band.Small, true, new[] { "walk", "idle2" }, new string[0], new[] { "walk", "idle" }, new string[0]),
        new("monster1", Band.Small, true, new[] { "idle2", "walk", "attack" }, new[] { "attack" }, new string[0], new string[0]),
        new("monster2", Band.Big, true, new[] { "idle2", "walk", "attack" }, new[] { "attack" }, new string[0], new string[0]),
        new("monster3", Band.Small, true, new[] { "idle2", "walk", "attack" }, new[] { "attack" }, new string[0], new[] { "muzzle" }),
        new("monster4", Band.Small, false, new[] { "walk", "attack1" }, new string[0], new[] { "walk", "attack1", "idle" }, new string[0]),
        new("monster5", Band.Small, false, new[] { "walk", "attack" }, new[] { "attack" }, new[] { "walk", "idle" }, new[] { "muzzle" }),
        new("monster6", Band.Small, true, new[] { "idle2", "walk", "explode" }, new string[0], new[] { "walk", "explode" }, new string[0]),
        new("monster7", Band.Big, true, new[] { "idle2", "walk", "attack" }, new[] { "attack" }, new string[0], new string[0]),
        new("monster8", Band.Small, true, new[] { "idle2", "jump", "fly", "drop" }, new string[0], new[] { "jump", "fly", "drop" }, new string[0]),
        new("monster9", Band.Big, true, new[] { "idle2", "walk", "attack" }, new[] { "attack" }, new string[0], new[] { "throwPoint" }),
        new("monster10", Band.Small, true, new[] { "idle2", "walk", "attack" }, new[] { "attack" }, new string[0], new[] { "muzzle" }),
        new("monster11", Band.Small, false, new[] { "fly", "attack" }, new[] { "attack" }, new[] { "fly" }, new[] { "muzzle" }),
        new("monster12", Band.Small, false, new[] { "fly", "attack", "attack1" }, new[] { "attack", "attack1" }, new[] { "fly" }, new[] { "muzzle", "dropPoint" }),
        new("boss1", Band.Boss, false, new[] { "idle2", "plunge", "hitTheGround", "jumpUp" }, new string[0], new[] { "idle", "idle2", "plunge", "hitTheGround", "jumpUp", "dead" }, new string[0]),
        new("boss2", Band.Boss, true, new[] { "idle2", "walk", "run", "attack", "skill", "callMonster" }, new[] { "attack" }, new[] { "skill", "callMonster", "walk", "run" }, new[] { "orb" }),
    };

    /// <summary>
    /// Hands out names and not the rows themselves, because Kind is private and can't appear in the
    /// signature of a public test method.
    /// </summary>
    public static IEnumerable<object[]> Names() { foreach (var k in Kinds) yield return new object[] { k.name }; }

    /// <summary>
    /// Throws on an unknown name, so a mistyped row fails instead of passing unchecked.
    /// </summary>
    private static Kind Get(string name) { foreach (var k in Kinds) if (k.name == name) return k; throw new ArgumentException(name); }

    /// <summary>
    /// Filled by the first Load and reused by later ones, as the skeletons share one palette.
    /// </summary>
    private static Palette? _palette;

    private static SkeletonData Load(string name)
    {
        if (_palette == null)
        {
            var errs = new List<string>();
            _palette = Palette.Parse("palette.txt", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "palette.txt")), errs);
            Assert.Empty(errs);
        }
        var file = name + ".skel";
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "skeletons", file));
        var d = SkeletonParser.Parse(file, text, _palette, out var err);
        // The parser reports failure by returning null with a message, which becomes the text of
        // the failed test.
        Assert.True(d != null, err);
        return d!;
    }

    /// <summary>
    /// Samples a clip at time t on a fresh skeleton. The mix time is zero so that the result is the
    /// clip's own pose and not a blend, and Update has to come before Apply or the pose would be
    /// that of time zero.
    /// </summary>
    private static Knight.Platform.Skeleton Pose(SkeletonData d, string anim, float t)
    {
        var st = new AnimationState(d) { DefaultMix = 0f };
        var sk = new Knight.Platform.Skeleton(d);
        Assert.True(sk.SetSkin("skin0"));
        st.SetAnimation(0, anim, false);
        st.Update(t);
        st.Apply(sk);
        return sk;
    }

    /// <summary>Bounds of every drawn shape (shadows and effects excluded), in skeleton space.</summary>
    private static (Vector2 min, Vector2 max) Bounds(Knight.Platform.Skeleton sk)
    {
        // The box starts inside out so that the first point sets both corners. If nothing is drawn
        // it stays that way, and the size and ground checks then fail instead of passing.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < sk.data.Slots.Count; i++)
        {
            var a = sk.GetAttachment(i);
            // An alpha below 200 counts as an effect here. Including shadows or glows would widen
            // the box and move its lowest point.
            if (a == null || sk.data.Slots[i].name == "shadow" || a.fill.a < 200) continue;
            foreach (var p in a.Points)
            {
                // Points are stored relative to the slot's bone, so each one goes through that
                // bone's world transform before it is compared.
                var w = Vector2.Transform(p, sk.GetBoneWorld(sk.data.Slots[i].bone));
                min = Vector2.Min(min, w); max = Vector2.Max(max, w);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Gives the time of the first "atk" event, the moment other tests pose at. A clip without one
    /// fails here with the skeleton and clip named.
    /// </summary>
    private static float AtkTime(SkeletonData d, string anim)
    {
        foreach (var e in d.FindAnimation(anim)!.Events) if (e.name == "atk") return e.time;
        throw new Xunit.Sdk.XunitException(d.name + ": no atk in " + anim);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_kind_has_the_animations_skins_and_points_its_controller_uses(string name)
    {
        var k = Get(name);
        var d = Load(name);
        Assert.NotNull(d.FindSkin("skin0"));
        foreach (var a in Common) Assert.True(d.FindAnimation(a) != null, name + " lacks \"" + a + "\"");
        foreach (var a in k.anims) Assert.True(d.FindAnimation(a) != null, name + " lacks \"" + a + "\"");
        foreach (var b in k.points) Assert.True(d.FindBone(b) >= 0, name + " lacks the bone \"" + b + "\"");
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Atk_fires_once_inside_each_attack_and_never_where_it_would_fire_a_stray_shot(string name)
    {
        var k = Get(name);
        var d = Load(name);
        foreach (var a in k.atk)
        {
            var clip = d.FindAnimation(a)!;
            int n = 0;
            foreach (var e in clip.Events) if (e.name == "atk") n++;
            // The count is checked before AtkTime is used, since that looks only at the first
            // event.
            Assert.True(n == 1, name + "/" + a + " has " + n + " atk events");
            float t = AtkTime(d, a);
            // Strictly inside: a loop boundary would otherwise fire it twice, and a wind-up must come first.
            Assert.InRange(t, 0.2f, clip.duration - 0.05f);
        }
        foreach (var a in k.noAtk)
        {
            var clip = d.FindAnimation(a);
            // A clip that doesn't exist can't fire anything, so it is skipped; whether it must
            // exist is decided by anims and Common.
            if (clip == null) continue;
            foreach (var e in clip.Events) Assert.False(e.name == "atk", name + "/" + a + " must not fire atk");
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Size_sits_in_its_band_with_ground_kinds_on_the_origin_and_flyers_around_it(string name)
    {
        var k = Get(name);
        var sk = Pose(Load(name), "idle", 0f);
        var (min, max) = Bounds(sk);
        // The larger of width and height counts, so a long flat body and a tall thin one are held
        // to the same band.
        float size = MathF.Max(max.X - min.X, max.Y - min.Y);
        var (lo, hi) = k.band switch { Band.Small => (1f, 2.1f), Band.Big => (3f, 4.2f), _ => (5f, 7f) };
        Assert.True(size >= lo && size <= hi, name + " measures " + size + " (band " + lo + "-" + hi + ")");
        if (k.ground)
            Assert.True(MathF.Abs(min.Y) < 0.06f, name + " lowest point at " + min.Y);
        else
        {
            var c = (min + max) / 2;
            // The allowed offset grows with the body: a flyer 2 units across may be centred up to
            // 0.5 from the origin.
            Assert.True(c.Length() < 0.25f * size, name + " is centred at " + c);
        }
    }

    [Theory]
    [InlineData("monster0")]
    [InlineData("monster1")]
    [InlineData("monster7")]
    [InlineData("monster10")]
    [InlineData("boss2")]
    public void Walk_keeps_the_feet_near_the_ground(string name)
    {
        var d = Load(name);
        var walk = d.FindAnimation("walk")!;
        // Samples the whole cycle every 0.05 seconds, because a foot can sink or lift in
        // mid-stride even when the first frame is right. The window leaves more room above the
        // ground than below it.
        for (float t = 0; t < walk.duration; t += 0.05f)
        {
            var (min, _) = Bounds(Pose(d, "walk", t));
            Assert.True(min.Y > -0.1f && min.Y < 0.16f, name + " walk at " + t + ": lowest point " + min.Y);
        }
    }

    [Theory]
    [InlineData("monster1")]
    [InlineData("monster2")]
    [InlineData("monster7")]
    [InlineData("monster9")]
    [InlineData("boss2")]
    public void Melee_blow_reaches_further_forward_on_the_atk_frame_than_at_rest(string name)
    {
        // Monsters face -x at positive scale, so forward is the smallest x.
        var d = Load(name);
        var rest = Bounds(Pose(d, "attack", 0f)).min.X;
        var impact = Bounds(Pose(d, "attack", AtkTime(d, "attack"))).min.X;
        // The blow must gain more than 0.1 units: with a rest reach of -1.0, the impact has to get
        // past -1.1.
        Assert.True(impact < rest - 0.1f, name + ": forward reach " + impact + " at impact vs " + rest + " at rest");
    }

    [Theory]
    [InlineData("monster3", "attack", "muzzle", 0.3f, 1.3f)]
    [InlineData("monster10", "attack", "muzzle", 0.8f, 1.8f)]
    [InlineData("monster9", "attack", "throwPoint", 0.1f, 3.6f)]
    public void Shots_leave_from_in_front_at_a_height_that_meets_the_knight(string name, string anim, string bone, float yLo, float yHi)
    {
        // The bone is read on the frame of the event, since it moves with the clip and its place
        // at rest says little about where the shot starts. Forward is -x, so a negative x is in
        // front; the height is measured from the skeleton's origin.
        var d = Load(name);
        var p = Pose(d, anim, AtkTime(d, anim)).GetBonePosition(bone);
        Assert.True(p.X < 0f, name + ": " + bone + " is behind the body at " + p);
        Assert.InRange(p.Y, yLo, yHi);
    }

    [Fact]
    public void Carried_rock_disappears_when_the_wasp_lets_go_and_is_back_for_the_next_pass()
    {
        var d = Load("monster12");
        int rock = d.FindSlot("rock");
        float t = AtkTime(d, "attack1");
        // Samples just before and just after the event, so the rock has to vanish with the drop
        // itself, neither visibly early nor late. The fly pose comes from a new skeleton, so the
        // rock there doesn't depend on what attack1 left behind.
        Assert.NotNull(Pose(d, "attack1", t - 0.05f).GetAttachment(rock));
        Assert.Null(Pose(d, "attack1", t + 0.02f).GetAttachment(rock));
        Assert.NotNull(Pose(d, "fly", 0f).GetAttachment(rock));
    }
}
