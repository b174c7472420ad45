/*
 * Checks the skeleton and palette text formats, then the shipped knight built from them. The first
 * class feeds small broken texts to the parsers and expects messages that name file, line and
 * problem. The second poses the knight through AnimationState and measures the result in skeleton
 * space, where the ground is y = 0 and forward is +X. Its limits describe how the knight should
 * look, so editing the art or the clips can fail them without any code change.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Skeletons;

public class SkeletonFileTests
{
    private const string Head = "bone root\nbone arm parent=root\nslot arm bone=arm attach=a\nskin default\n  attach arm a rect w=1 h=1 fill=armour\n";

    /// <summary>
    /// The last case carries no line number, because its message is about the animation as a whole:
    /// a key at 0.8 against a duration of 0.5.
    /// </summary>
    [Theory]
    [InlineData("bone leg parent=hips", "t.skel:6: unknown bone \"hips\"")]
    [InlineData("animation x\n  rotate arm 0:0 0.5:ten", "t.skel:7: bad number \"ten\"")]
    [InlineData("animation x\n  rotate arm 0:0 0.5:10 0.4:0", "t.skel:7: key at 0.4 is not after the previous key (0.5)")]
    [InlineData("animation x\n  rotate hand 0:0", "t.skel:7: unknown bone \"hand\"")]
    [InlineData("wobble arm", "t.skel:6: unknown keyword \"wobble\"")]
    [InlineData("skin s\n  attach arm b poly pts=0,0;1,0;0.2,0.2;0,1 fill=armour", "t.skel:7: poly is not convex")]
    [InlineData("skin s\n  attach arm b rect w=1 h=1 fill=mauve", "t.skel:7: unknown colour \"mauve\"")]
    [InlineData("skin s\n  attach leg b rect w=1 h=1", "t.skel:7: unknown slot \"leg\"")]
    [InlineData("skin s\n  attach arm b rect w=1 hh=1", "t.skel:7: unknown option \"hh\"")]
    [InlineData("animation x\n  show arm 0:missing", "t.skel:7: no skin defines attachment \"missing\" for slot \"arm\"")]
    [InlineData("animation x duration=0.5\n  rotate arm 0:0 0.8:1", "t.skel: animation \"x\" has keys after its duration 0.5")]
    public void Broken_files_name_the_file_the_line_and_the_problem(string tail, string expected)
    {
        var d = SkeletonParser.Parse("t.skel", Head + tail, Fixtures.Palette(), out var err);
        Assert.Null(d);
        Assert.Contains(expected, err);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        SkeletonParser.Parse("t.skel", Head + "wobble\nbone x parent=nope\n", Fixtures.Palette(), out var err);
        // Messages are joined by single line breaks with none at the end, so two problems split
        // into two pieces. The bad keyword must not stop the parser from reaching the unknown
        // parent.
        Assert.Equal(2, err!.Split('\n').Length);
    }

    [Fact]
    public void Library_answers_null_with_the_message_for_a_missing_file_and_keeps_going()
    {
        // Log.Sink is static: it is pointed at a list while the lookups fail, and the `finally`
        // puts the old one back even when an assertion throws.
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            Assert.Null(SkeletonLibrary.Get("no_such_skeleton", out var err));
            Assert.Contains("no_such_skeleton.skel", err);
            // Refused for its form, with a different message from that of a well-formed name that
            // has no file.
            Assert.Null(SkeletonLibrary.Get("../palette", out err));
            Assert.Contains("not a valid skeleton name", err);
        }
        finally { Log.Sink = sink; }
    }

    /// <summary>
    /// A duplicate is reported at the second definition, not the first.
    /// </summary>
    [Theory]
    [InlineData("red = #D22227\nred = #000000", "p.txt:2: colour \"red\" is defined twice")]
    [InlineData("red = D22227", "p.txt:1: \"D22227\" is not a colour")]
    [InlineData("just words", "p.txt:1: expected `name = #RRGGBB`")]
    public void Palette_reports_bad_lines(string text, string expected)
    {
        // The palette parser adds its messages to the caller's list, unlike the skeleton parser,
        // which returns null and one text.
        var errs = new List<string>();
        Palette.Parse("p.txt", text, errs);
        Assert.Contains(errs, e => e.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Shipped_palette_holds_the_accents_and_resolves_tokens()
    {
        var errs = new List<string>();
        var p = Palette.Parse("palette.txt", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "palette.txt")), errs);
        Assert.Empty(errs);
        foreach (var (name, hex) in new[] { ("red", "#D22227"), ("gold", "#FFCD00"), ("warmGold", "#FFCA3E"), ("lime", "#C6EB1C"), ("orange", "#FCB216"), ("gemTeal", "#51C7C5"), ("cyan", "#02BFE2") })
            Assert.Equal(Color.Hex(hex), p[name]);
        Assert.True(p.TryResolve("gold@0.5", out var half));
        // Half of 255 is 127.5, which is stored as 128. An opacity of 2 is refused, not clamped to
        // 1.
        Assert.Equal(128, half.a);
        Assert.False(p.TryResolve("gold@2", out _));
        Assert.False(p.TryResolve("nothing", out _));
    }
}

public class KnightSkeletonTests
{
    private static readonly string[] Animations =
    {
        "idle", "walk", "run", "jump", "attack", "jump attack", "skill", "jump skill", "hurt", "dead",
        "idleCalves", "walkCalves", "jumpCalves",
    };

    [Fact]
    public void Shipped_knight_parses_with_every_animation_and_skin()
    {
        var d = Fixtures.KnightData();
        foreach (var a in Animations) Assert.NotNull(d.FindAnimation(a));
        foreach (var s in new[] { "skin0", "skin1", "skin2" }) Assert.NotNull(d.FindSkin(s));
        // Exactly one `atk` in each attacking clip; events of other names may stand beside it.
        foreach (var a in new[] { "attack", "jump attack", "skill", "jump skill" })
            Assert.Single(d.FindAnimation(a)!.Events.ToArray(), e => e.name == "atk");
        Assert.Empty(SkeletonLibrary.ValidateAll());
    }

    /// <summary>
    /// Builds a new state and skeleton for each call, so no earlier pose leaks in. With a mix of 0
    /// the clip applies at full weight at once, and without looping a time past the end does not
    /// wrap to the start.
    /// </summary>
    private static Knight.Platform.Skeleton Pose(SkeletonData d, string anim, float t, string skin = "skin0")
    {
        var st = new AnimationState(d) { DefaultMix = 0f };
        var sk = new Knight.Platform.Skeleton(d);
        sk.SetSkin(skin);
        st.SetAnimation(0, anim, false);
        st.Update(t);
        st.Apply(sk);
        return sk;
    }

    /// <summary>Bounds of everything drawn, in skeleton space.</summary>
    private static (Vector2 min, Vector2 max) Bounds(Knight.Platform.Skeleton sk, params string[] skipSlots)
    {
        // Starts inside out so that the first point replaces both corners. If nothing is drawn,
        // the corners come back inverted like this.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < sk.data.Slots.Count; i++)
        {
            if (Array.IndexOf(skipSlots, sk.data.Slots[i].name) >= 0) continue;
            var a = sk.GetAttachment(i);
            // A slot may show nothing, as `horn` does in skin0.
            if (a == null) continue;
            foreach (var p in a.Points)
            {
                // Attachment points are relative to the slot's bone, so the bone's world matrix
                // carries them into skeleton space. Slot colour is not looked at, so a fully
                // transparent part still counts.
                var w = Vector2.Transform(p, sk.GetBoneWorld(sk.data.Slots[i].bone));
                min = Vector2.Min(min, w); max = Vector2.Max(max, w);
            }
        }
        return (min, max);
    }

    [Fact]
    public void Standing_knight_is_about_two_units_tall_and_one_wide_with_feet_on_the_ground()
    {
        var d = Fixtures.KnightData();
        var sk = Pose(d, "idle", 0f);
        var (min, max) = Bounds(sk);
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(max.Y, 1.85f, 2.15f);
        Assert.InRange(max.X - min.X, 0.8f, 1.25f);
        // Guards against a pose that has the right overall size but is folded or upside down.
        Assert.True(sk.GetBonePosition("head").Y > sk.GetBonePosition("footFront").Y + 1.2f);
    }

    [Fact]
    public void Sword_winds_up_behind_and_reaches_forward_on_the_atk_frame()
    {
        var d = Fixtures.KnightData();
        // The impact time is read from the clip's first event, so the check follows if that event
        // is moved. The wind-up time of 0.18 below is fixed and has to be kept in step with the
        // clip by hand.
        float atk = d.FindAnimation("attack")!.Events[0].time;
        var rest = Pose(d, "attack", 0f).GetBoneTip("sword");
        var windUp = Pose(d, "attack", 0.18f).GetBoneTip("sword");
        var impact = Pose(d, "attack", atk).GetBoneTip("sword");
        Assert.True(windUp.X < 0f, "wind-up should carry the blade behind the knight, tip at " + windUp);
        // Two conditions: the tip must have travelled at least 0.5 from its rest position, and
        // must also end more than 1 unit ahead of the root.
        Assert.True(impact.X > rest.X + 0.5f && impact.X > 1.0f, "the blow should reach forward, tip at " + impact);
        Assert.InRange(impact.Y, 0.7f, 1.6f);
    }

    [Fact]
    public void Walk_keeps_the_feet_near_the_ground_through_the_cycle()
    {
        var d = Fixtures.KnightData();
        var walk = d.FindAnimation("walk")!;
        for (float t = 0; t < walk.duration; t += 0.05f)
        {
            // Each sample starts from a fresh state, so Update(t) lands at t itself and steps do
            // not add up. Pose is not used because the walk is played looping here.
            var st = new AnimationState(d) { DefaultMix = 0f };
            var sk = new Knight.Platform.Skeleton(d);
            st.SetAnimation(0, "walk", true);
            st.Update(t);
            st.Apply(sk);
            var (min, _) = Bounds(sk);
            // Wider than the 0.02 allowed when standing, since the lowest point shifts a little
            // during a step.
            Assert.InRange(min.Y, -0.08f, 0.06f);
        }
    }

    [Fact]
    public void Devil_and_star_skins_change_the_look()
    {
        var d = Fixtures.KnightData();
        // Slots belong to the skeleton, not to a skin, so one index serves all three knights.
        int body = d.FindSlot("body"), horn = d.FindSlot("horn"), aura = d.FindSlot("aura");
        var normal = Pose(d, "idle", 0, "skin0");
        var devil = Pose(d, "idle", 0, "skin1");
        var star = Pose(d, "idle", 0, "skin2");
        Assert.NotEqual(normal.GetAttachment(body)!.fill, devil.GetAttachment(body)!.fill);
        Assert.NotEqual(normal.GetAttachment(body)!.fill, star.GetAttachment(body)!.fill);
        Assert.Null(normal.GetAttachment(horn));
        Assert.NotNull(devil.GetAttachment(horn));
        Assert.NotNull(star.GetAttachment(aura));
        Assert.Null(devil.GetAttachment(aura));
    }
}
