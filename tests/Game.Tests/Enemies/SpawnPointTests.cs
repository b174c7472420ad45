/*
 * Checks how spawn points let out their listed monsters over time, how the camera's distance
 * pauses them, and how a boss call adds a monster while the knight is held. Each test builds an
 * EnemyWorld, places the camera, then measures waits in steps, 60 to the second. Monsters are
 * counted as children of the stage's BoxObjs, and the closing trigger is caught by a small
 * recording component. The last test compares a monster built ahead with one built on its turn by
 * turning each run into one exact string.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>Spawn points: pacing, the 14-unit pause, the closing "hiden", and monsters called by the boss.</summary>
[Collection("GlobalState")]
public class SpawnPointTests
{
    /// <summary>
    /// Records trigger names in the order they arrive. It has to sit on the spawn point's own
    /// object to receive them.
    /// </summary>
    private sealed class Trigger : Component, ITriggerTarget
    {
        public readonly List<string> fired = new();
        public void SetTrigger(string name) => fired.Add(name);
    }

    /// <summary>
    /// Counts every child of BoxObjs, so it equals the number of monsters only while a test parents
    /// nothing else there.
    /// </summary>
    private static int Monsters(EnemyWorld w) => w.stage.BoxObjs!.childCount;

    [Fact]
    public void The_first_monster_comes_a_second_after_the_camera_is_near_then_one_every_two_seconds_then_hiden()
    {
        using var w = new EnemyWorld();
        w.camera.transform.position = new Vector3(0f, 0f, -10f);
        var sp = EnemyFactory.CreateSpawnPoint(new Vector3(5f, 1.02f, 0f), new[] { 1, 1, 2 }, null);
        var trig = sp.gameObject.AddComponent<Trigger>();
        Assert.Equal(0, Monsters(w));
        int first = w.Until(() => Monsters(w) == 1, 120, "the first monster");
        Assert.InRange(first, 59, 62);
        var m = w.stage.BoxObjs!.GetChild(0);
        Assert.Equal(new Vector3(5f, 0.02f, 0f).X, m.position.X, 3);
        Assert.IsType<Monster1Ctr>(m.gameObject.GetComponent<EnemiesCtr>());
        Assert.True(sp.obEffLoeSang!.activeSelf);
        int second = w.Until(() => Monsters(w) == 2, 200, "the second monster");
        // Counted from the first monster, not from the start: two seconds is 120 steps.
        Assert.InRange(second, 118, 122);
        w.Until(() => Monsters(w) == 3, 200, "the third monster");
        Assert.IsType<Monster2Ctr>(w.stage.BoxObjs.GetChild(2).gameObject.GetComponent<EnemiesCtr>());
        w.Until(() => trig.fired.Count == 1, 200, "hiden");
        Assert.Equal(GCtr.trigHiden, trig.fired[0]);
        // Five seconds is longer than two spawn intervals, so a point that kept spawning or fired
        // its trigger again would be caught.
        w.Seconds(5f);
        Assert.Equal(3, Monsters(w));
        Assert.Single(trig.fired);
    }

    [Fact]
    public void Outside_fourteen_units_the_countdown_pauses_and_resumes_on_return()
    {
        using var w = new EnemyWorld();
        var sp = EnemyFactory.CreateSpawnPoint(new Vector3(0f, 1.02f, 0f), new[] { 1 }, null);
        w.camera.transform.position = new Vector3(0f, 0f, -10f);
        // Uses up half of the first second, leaving about 30 steps. That remainder is what the 28
        // to 32 steps after the return measure; a countdown restarted from the full second would
        // take about 60.
        w.Seconds(0.5f);
        // 14.5 is just outside the limit of 14, and 13.5 below is just inside it.
        w.camera.transform.position = new Vector3(14.5f, 0f, -10f);
        float left = sp.timeCountDown;
        w.Seconds(3f);
        Assert.Equal(left, sp.timeCountDown, 4);
        Assert.Equal(0, Monsters(w));
        w.camera.transform.position = new Vector3(13.5f, 0f, -10f);
        int frames = w.Until(() => Monsters(w) == 1, 60, "the spawn after coming back");
        Assert.InRange(frames, 28, 32);
    }

    [Fact]
    public void An_empty_list_fires_hiden_after_a_second_and_creates_nothing()
    {
        using var w = new EnemyWorld();
        w.camera.transform.position = new Vector3(0f, 0f, -10f);
        var sp = EnemyFactory.CreateSpawnPoint(new Vector3(0f, 1f, 0f), Array.Empty<int>(), null);
        var trig = sp.gameObject.AddComponent<Trigger>();
        int frames = w.Until(() => trig.fired.Count == 1, 90, "hiden");
        // The first second is still waited out with nothing to spawn, and the trigger then comes
        // at once, without the two-second interval.
        Assert.InRange(frames, 59, 62);
        Assert.Equal(0, Monsters(w));
    }

    [Fact]
    public void A_boss_call_freezes_the_knight_while_the_camera_looks_and_leaves_a_monster_in_the_stage()
    {
        using var w = new EnemyWorld();
        // Three places at ground height and three in the air, to go with an idMonster list that
        // mixes walkers and flyers.
        w.stage.pointShowMonsterFromBoss = new[]
        {
            new Vector3(4f, 0.02f, 0f), new Vector3(5f, 0.02f, 0f), new Vector3(6f, 0.02f, 0f),
            new Vector3(4f, 6f, 0f), new Vector3(5f, 6f, 0f), new Vector3(6f, 6f, 0f),
        };
        w.stage.idMonster = new[] { 0, 1, 2, 7, 9, 4, 11 };
        w.stage.BoosCallMonster();
        Assert.True(w.knight.isFreezed);
        int frames = w.Until(() => !w.knight.isFreezed, 200, "the knight's release");
        // 1.7 s is 102 steps, with four either way allowed.
        Assert.InRange(frames, 98, 106);                    // 1.7 s
        Assert.Equal(1, Monsters(w));
        // The camera's follow object must be the knight's child again, or the camera would stay
        // behind after the look.
        Assert.Same(w.knight.transform, w.knight.obCmFollow!.transform.parent);
    }

    // One monster of a kind let out of a spawn point near the knight, built then or built ahead when the stage was
    // laid out (with a box made in between): where its body and boxes are two seconds later, how it moves, how its
    // boxes order against the one made in between, what it plays and does, and what the random source gives next.
    private static string LetOut(int kind, bool ahead)
    {
        using var w = new EnemyWorld();
        var holder = new GameObject("held");
        // Children of an inactive object are inactive too, so a monster built ahead does not act
        // until it is let out.
        holder.SetActive(false);
        var early = ahead ? EnemyFactory.BuildAhead(EnemyFactory.Template(kind), holder.transform) : null;
        // Made after the monster built ahead but before the one built on its turn, so its id shows
        // whether letting out still gives the boxes later ids.
        var between = w.Solid("between", GCtr.tagGround, new Vector2(30f, 3f), new Vector2(1f, 1f)).GetComponent<BoxCollider2D>()!;
        w.Step(5);
        var at = new Vector3(-16f, kind == 4 || kind == 5 || kind == 11 ? 4f : 0.02f, 0f);
        var e = early != null ? EnemyFactory.LetOut(early, w.stage.BoxObjs, at) : EnemyFactory.Instantiate(EnemyFactory.Template(kind), w.stage.BoxObjs, at)!;
        w.Seconds(2f);
        var rb = e.rb!.body!;
        var sb = new System.Text.StringBuilder();
        // Reading the next random number reveals any difference in how many draws the two ways
        // made. The R format keeps every digit, so the tiniest drift in position or speed makes
        // the strings differ.
        sb.Append($"next={Rng.Range(0f, 1f):R} pos={rb.Position.X:R},{rb.Position.Y:R} vel={rb.LinearVelocity.X:R},{rb.LinearVelocity.Y:R} ");
        sb.Append($"anim={e.CurrentAnim} status={e.status} face={e.faceDir} health={e.Health} knight={w.knight.Health} sibling={e.transform.GetSiblingIndex()} ");
        var boxes = new List<BoxCollider2D>();
        e.gameObject.GetComponentsInChildren(boxes);
        foreach (var c in boxes)
        {
            var shape = (nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)c.fixture!.Shape;
            sb.Append($"box after={c.id > between.id} " + string.Join(" ", shape.Vertices.Select(v => v.X.ToString("R") + "," + v.Y.ToString("R"))) + "; ");
        }
        return sb.ToString();
    }

    [Theory]
    [InlineData(1)] // melee walker
    [InlineData(3)] // shooter
    [InlineData(4)] // flyer
    [InlineData(9)] // rock thrower
    public void A_monster_built_ahead_comes_out_as_one_built_on_its_turn(int kind)
    {
        // Equality also relies on both runs starting the random source alike, each in its own new
        // EnemyWorld.
        Assert.Equal(LetOut(kind, ahead: false), LetOut(kind, ahead: true));
    }
}
