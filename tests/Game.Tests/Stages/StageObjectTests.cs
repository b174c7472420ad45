/*
 * Builds stage objects from text or through StageObjects and runs them frame by frame, checking
 * what the loader creates and how platforms, drops, items, bricks, clouds and vases behave over
 * time. Each test first calls Fresh, which resets the shared statics and installs physics and
 * animation in a new scene, then builds its objects and lets time pass only through Frames.
 * Waiting times are therefore frame counts, not real time. Since Time, Rng, PlayerCtr.ins and the
 * main camera are static, the class must stay in the GlobalState collection, where xUnit runs the
 * tests one after another.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Stages;

[Collection("GlobalState")]
public class StageObjectTests
{
    /// <summary>
    /// Call this before creating any object: it provides the scene that Frames advances. The fixed
    /// seed makes random launches repeatable, and clearing PlayerCtr.ins keeps a knight from an
    /// earlier test out of this one.
    /// </summary>
    private static Scene Fresh(out PhysicsWorld world)
    {
        Time.Reset();
        Rng.SetSeed(7);
        var s = new Scene();
        world = PhysicsWorld.Install(s);
        AnimatorSystem.Install(s);
        PlayerCtr.ins = null;
        return s;
    }

    /// <summary>
    /// A step is a Frame followed by its EndFrame; tests go through here so that the two stay
    /// paired.
    /// </summary>
    private static void Frames(Scene s, int n) { for (int i = 0; i < n; i++) { s.Frame(); s.EndFrame(); } }

    private static Camera CameraAt(float x, float y)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.MakeMain();
        go.transform.position = new Vector3(x, y, -10);
        return cam;
    }

    /// <summary>
    /// Rows run from y=7 at the top to y=0. The tiles r$wg at y=5, columns 9 to 12, become objects
    /// of their own, while the two B tiles at y=1 merge into the ground around them. The brick
    /// tests reuse this stage and look up the single special brick and the single wall brick in it.
    /// </summary>
    private const string Small = """
        stage name="Build" width=24 height=8
        start x=1 y=3
        grid
        ........................
        ........................
        .........r$wg...........
        ........................
        ........................
        #####...########..######
        ###BB############..#####
        ########################
        end
        vase x=6 y=3
        gold x=8 y=3 n=3
        star x=10 y=3 n=1
        checkpoint x=14 y=3
        sign x=3 y=3 text="Hello"
        end x=21 y=3
        """;

    [Fact]
    public void Loader_builds_tagged_objects_merged_ground_and_the_stage_root()
    {
        var s = Fresh(out _);
        var t = StageLibrary.FromText("build.stage", Small);
        Assert.True(t.isValid, string.Join("\n", t.problems));
        var root = t.Instantiate(null);

        var stage = root.GetComponent<GameStageCtr>()!;
        // The start is moved to the middle of its cell, so x=1 becomes 1.5, while y stays on the
        // floor.
        Assert.Equal(new Vector3(1.5f, 3f, 0f), stage.pointStar);
        Assert.NotNull(stage.BoxObjs);

        var ground = root.transform.Find("Ground")!.gameObject;
        Assert.Equal(GCtr.tagGround, ground.tag);
        Assert.Equal(Layers.Ground, ground.layer);
        var boxes = new List<BoxCollider2D>();
        ground.GetComponents(boxes);
        // Rows: "#####...########..######" (3 runs), "###BB############..#####" (2 runs), a full row (1 run).
        Assert.Equal(6, boxes.Count);
        // The middle run of the y=2 row covers columns 8 to 15: width 8, centre (8 + 16) / 2 = 12,
        // and half a unit above the row's floor.
        Assert.Contains(boxes, b => b.size == new Vector2(8, 1) && b.offset == new Vector2(12, 2.5f));
        // In the y=1 row the run is 3 + 2 + 12 = 17 wide, which shows that the B tiles do not
        // split it.
        Assert.Contains(boxes, b => b.size == new Vector2(17, 1) && b.offset == new Vector2(8.5f, 1.5f));

        var all = new List<Transform>();
        // Collects the root and every descendant by recursion, so the counts by tag below cover
        // the whole built tree.
        void Walk(Transform tr) { all.Add(tr); foreach (var c in tr.children) Walk(c); }
        Walk(root.transform);
        // Fails on a second match as well as on none, so each lookup also proves that the loader
        // built exactly one object with that tag.
        GameObject One(string tag) => Assert.Single(all, x => x.gameObject.tag == tag).gameObject;

        var vase = One(GCtr.tagVase);
        Assert.Equal(Layers.Default, vase.layer);
        Assert.Equal(new Vector3(6.5f, 3f, 0f), vase.transform.position);
        Assert.NotNull(vase.GetComponent<VaseCtr>());
        Assert.Equal(4, all.Count(x => x.gameObject.tag == GCtr.tagGoldItem));   // three coins and the star
        Assert.All(all.Where(x => x.gameObject.tag == GCtr.tagGoldItem), x => Assert.Equal(Layers.Items, x.gameObject.layer));
        Assert.Equal(Layers.Triggers, One(GCtr.tagCheckPoins).layer);
        Assert.Equal(Layers.Triggers, One(GCtr.tagEndPoints).layer);
        Assert.Equal(Layers.Triggers, One(GCtr.tagTutorial).layer);
        Assert.NotNull(One(GCtr.tagSpecialBrick).GetComponent<SpecialBrickCtr>());
        Assert.NotNull(One(GCtr.tagWallBrick).GetComponent<WallBrickCtr>());
        Assert.Equal(Layers.Ground, One(GCtr.tagRedBrick).layer);
        Assert.Equal(new Vector3(9.5f, 5.5f, 0f), One(GCtr.tagRedBrick).transform.position);
        Assert.NotNull(One(GCtr.tagGrayBrick).transform.GetChild(0).gameObject.GetComponent<IFadeable>());
        // Runs the finished stage briefly, so that an exception in a first update fails the test.
        Frames(s, 2);
    }

    [Fact]
    public void Moving_platform_shuttles_between_its_points_and_rests_at_each_end()
    {
        var s = Fresh(out _);
        CameraAt(5, 5);
        var parent = new GameObject("stage").transform;
        var p = StageObjects.BuildPlatform(parent, new Vector3(2, 3, 0), new Vector3(8, 3, 0), 3, 6f, 0.5f);
        // Both starting values lie outside the track from 2 to 8, so the first sample replaces
        // them.
        float minX = 99, maxX = -99;
        int restAtB = 0;
        for (int i = 0; i < 600; i++)
        {
            Frames(s, 1);
            float x = p.transform.position.X;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            // Exact comparison is intended: the platform must land on 8 itself and stay there, or
            // no resting frame is counted.
            if (x == 8f) restAtB++;
        }
        Assert.Equal(2f, minX);
        Assert.Equal(8f, maxX);
        // Half a second is 30 frames at sixty a second; the limit of 25 leaves some slack.
        Assert.True(restAtB >= 25, "rests about half a second at end B, saw " + restAtB + " frames");

        // Out of the camera's range it stands still.
        Camera.main!.transform.position = new Vector3(200, 0, -10);
        // Read after the camera has moved and before another frame runs, so even one further step
        // of the platform would show.
        float before = p.transform.position.X;
        Frames(s, 120);
        Assert.Equal(before, p.transform.position.X);
    }

    [Fact]
    public void Flung_drop_gets_the_launch_velocity_and_the_kind()
    {
        var s = Fresh(out _);
        var box = new GameObject("box").transform;
        // The launch speed is random, so many drops are tried; alternating the type covers both
        // gold and gems.
        for (int i = 0; i < 200; i++)
        {
            var drop = StageObjects.BuildGoldDrop(box);
            StageObjects.Launch(drop, i % 2 == 0 ? TypeItem.Gold : TypeItem.Gem);
            var v = drop.GetComponent<Rigidbody2D>()!.velocity;
            Assert.InRange(v.X, -2f, 2f);
            Assert.InRange(v.Y, 15f, 19f);
            // The upward speed must be a whole number, from 15 to 19; the sideways speed need not
            // be.
            Assert.Equal(MathF.Floor(v.Y), v.Y);
            // The rigid body sits on the drop itself and the item on its first child, so this
            // lookup depends on the order of the children.
            var item = drop.transform.GetChild(0).gameObject.GetComponent<ItemCtr>()!;
            Assert.True(item.isFromChest);
            Assert.Equal(GCtr.tagItemFromChest, item.gameObject.tag);
            Assert.Equal(i % 2 == 0 ? TypeItem.Gold : TypeItem.Gem, item.tpItem);
            // The picture must follow the type given at launch, or a gem would look like a coin.
            Assert.Equal(item.tpItem, item.spr!.kind);
        }
        Frames(s, 1);
    }

    [Fact]
    public void Magnet_pulls_coins_to_the_knight_but_not_health()
    {
        var s = Fresh(out _);
        var knightGo = new GameObject("knight") { tag = GCtr.tagPlayer, layer = Layers.Player };
        var rb = knightGo.AddComponent<Rigidbody2D>();
        // Without gravity the knight stays at the origin, so the point to which items are pulled
        // is known.
        rb.gravityScale = 0f;
        knightGo.AddComponent<BoxCollider2D>().size = new Vector2(1, 2);
        var knight = knightGo.AddComponent<PlayerCtr>();
        knight.Health = 100;
        PlayerCtr.ins = knight;
        // The area has to be switched on before it pulls; the next test leaves it off for 120
        // frames and the coin stays where it was.
        MagnetCtr.CreateArea(knightGo.transform).SetActive(true);

        var stage = new GameObject("stage").transform;
        var coin = StageObjects.BuildItem("gold", stage, new Vector3(4, 1, 0), TypeItem.Gold);
        var heart = StageObjects.BuildItem("health", stage, new Vector3(-4, 1, 0), TypeItem.Heath);
        var far = StageObjects.BuildItem("gold", stage, new Vector3(30, 1, 0), TypeItem.Gold);
        Frames(s, 30);

        Assert.True(coin.isFly);
        var c = coin.transform.position;
        // Pulled items settle at (0, 2), two units above the knight's origin, not at the origin
        // itself.
        Assert.True(Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(0, 2)) < 0.01f, "coin at " + c);
        Assert.Equal(-4f, heart.transform.position.X);   // it only bobs in place
        Assert.False(far.isFly);

        // A pulled item vanishes if the knight dies before it arrives.
        var late = StageObjects.BuildItem("gold", stage, new Vector3(5, 5, 0), TypeItem.Gold);
        // Two frames let the magnet catch the item but not bring it in, so the knight dies while
        // it is still on its way.
        Frames(s, 2);
        knight.Health = 0;
        Frames(s, 2);
        Assert.False(late.gameObject.activeSelf);
    }

    [Fact]
    public void An_item_at_rest_still_answers_the_magnet_and_grows_in_again_when_it_comes_back()
    {
        var s = Fresh(out _);
        var knightGo = new GameObject("knight") { tag = GCtr.tagPlayer, layer = Layers.Player };
        knightGo.AddComponent<Rigidbody2D>().gravityScale = 0f;
        knightGo.AddComponent<BoxCollider2D>().size = new Vector2(1, 2);
        var knight = knightGo.AddComponent<PlayerCtr>();
        knight.Health = 100;
        PlayerCtr.ins = knight;
        var magnet = MagnetCtr.CreateArea(knightGo.transform);

        var stage = new GameObject("stage").transform;
        var coin = StageObjects.BuildItem("gold", stage, new Vector3(4, 1, 0), TypeItem.Gold);
        // Placed 30 units away so that the magnet leaves it alone and it is still there for the
        // second half of the test.
        var kept = StageObjects.BuildItem("gold", stage, new Vector3(-30, 1, 0), TypeItem.Gold);
        Frames(s, 120);   // long grown, lying still
        Assert.Equal(1f, coin.spr!.transform.localScale.X);
        Assert.Equal(4f, coin.transform.position.X);

        magnet.SetActive(true);
        Frames(s, 30);
        var c = coin.transform.position;
        Assert.True(Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(0, 2)) < 0.01f, "the resting coin was not pulled in: " + c);

        // Taken, then back (as a pooled drop comes back): small again, not to be taken until it has grown.
        kept.SetEat();
        Assert.False(kept.gameObject.activeSelf);
        kept.gameObject.SetActive(true);
        Assert.True(kept.spr!.transform.localScale.X < 1f);
        // Taking an item is ignored while it is still growing in. This call must leave it active;
        // the same call after 30 more frames, at full scale, switches it off.
        kept.SetEat();
        Assert.True(kept.gameObject.activeSelf, "taken before it had grown in");
        Frames(s, 30);
        Assert.Equal(1f, kept.spr.transform.localScale.X);
        kept.SetEat();
        Assert.False(kept.gameObject.activeSelf);
    }

    [Fact]
    public void Special_brick_pays_three_times_at_most_once_per_half_second_then_dulls()
    {
        var s = Fresh(out _);
        var t = StageLibrary.FromText("b.stage", Small);
        var root = t.Instantiate(null);
        var brick = root.GetComponentInChildren<SpecialBrickCtr>()!;
        var look = brick.spr!;
        Assert.Equal(3, brick.gold);
        brick.Hit();
        // This blow comes within the same half second and pays nothing, which is why two hits only
        // bring the gold from 3 to 2.
        brick.Hit();
        Assert.Equal(2, brick.gold);
        Assert.True(look.bump > 0f);
        // One frame more than 30, so that the wait between payments has certainly run out.
        Frames(s, 31);
        brick.Hit();
        Frames(s, 31);
        // One payment is left here, and the brick keeps its normal picture until that is gone.
        Assert.Equal(0, look.frame);
        brick.Hit();
        Assert.Equal(0, brick.gold);
        Assert.Equal(1, look.frame);
        Frames(s, 31);
        // The wait is over, so only the empty store can stop this blow; the gold must stay at 0
        // and not go negative.
        brick.Hit();
        Assert.Equal(0, brick.gold);
    }

    [Fact]
    public void Wall_brick_cracks_twice_and_breaks_on_the_third_blow()
    {
        var s = Fresh(out _);
        var root = StageLibrary.FromText("w.stage", Small).Instantiate(null);
        var wall = root.GetComponentInChildren<WallBrickCtr>()!;
        wall.Hit();
        Assert.Equal(1, wall.spr!.frame);
        wall.Hit();
        Assert.Equal(2, wall.spr.frame);
        Assert.True(wall.gameObject.activeSelf);
        wall.Hit();
        Assert.False(wall.gameObject.activeSelf);
        // A blow after breaking must change nothing: the count stays at 3, the number of blows
        // that broke the wall.
        wall.Hit();
        Assert.Equal(3, wall.nBrick);
        Frames(s, 1);
    }

    [Fact]
    public void Cloud_fades_loses_its_footing_and_comes_back()
    {
        var s = Fresh(out _);
        var cloud = StageObjects.BuildCloud(new GameObject("stage").transform, new Vector3(0, 3, 0), 3, 1f);
        var look = cloud.transform.GetChild(0).gameObject.GetComponent<IFadeable>()!;
        // The cloud's animator must accept the trigger; the fading, the loss of the collider and
        // the return all follow from it.
        Assert.True(cloud.anim!.SetTrigger(GCtr.trigHiden));
        Frames(s, 60);
        Assert.False(cloud.box!.enabled);
        Assert.True(look.alpha < 0.01f);
        // By frame 60 the cloud is gone and by frame 150 it is back; both the collider and the
        // picture must have returned.
        Frames(s, 90);
        Assert.True(cloud.box.enabled);
        Assert.True(look.alpha >= 1f);
    }

    [Fact]
    public void Vase_break_switches_it_off_for_good()
    {
        var s = Fresh(out _);
        var vase = StageObjects.BuildVase(new GameObject("stage").transform, new Vector3(3, 3, 0));
        Assert.False(vase.isBroken);
        vase.Break(7, 0.4f);
        Assert.True(vase.isBroken);
        // Breaking switches off the second child of the vase, so the order in which BuildVase adds
        // its children matters here.
        Assert.False(vase.transform.GetChild(1).gameObject.activeSelf);
        Frames(s, 1);
    }
}
