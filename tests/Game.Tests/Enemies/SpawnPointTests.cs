using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.EnemyTests;

/// <summary>Spawn points: pacing, the 14-unit pause, the closing "hiden", and monsters called by the boss.</summary>
[Collection("GlobalState")]
public class SpawnPointTests
{
    private sealed class Trigger : Component, ITriggerTarget
    {
        public readonly List<string> fired = new();
        public void SetTrigger(string name) => fired.Add(name);
    }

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
        Assert.InRange(second, 118, 122);
        w.Until(() => Monsters(w) == 3, 200, "the third monster");
        Assert.IsType<Monster2Ctr>(w.stage.BoxObjs.GetChild(2).gameObject.GetComponent<EnemiesCtr>());
        w.Until(() => trig.fired.Count == 1, 200, "hiden");
        Assert.Equal(GCtr.trigHiden, trig.fired[0]);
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
        w.Seconds(0.5f);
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
        Assert.InRange(frames, 59, 62);
        Assert.Equal(0, Monsters(w));
    }

    [Fact]
    public void A_boss_call_freezes_the_knight_while_the_camera_looks_and_leaves_a_monster_in_the_stage()
    {
        using var w = new EnemyWorld();
        w.stage.pointShowMonsterFromBoss = new[]
        {
            new Vector3(4f, 0.02f, 0f), new Vector3(5f, 0.02f, 0f), new Vector3(6f, 0.02f, 0f),
            new Vector3(4f, 6f, 0f), new Vector3(5f, 6f, 0f), new Vector3(6f, 6f, 0f),
        };
        w.stage.idMonster = new[] { 0, 1, 2, 7, 9, 4, 11 };
        w.stage.BoosCallMonster();
        Assert.True(w.knight.isFreezed);
        int frames = w.Until(() => !w.knight.isFreezed, 200, "the knight's release");
        Assert.InRange(frames, 98, 106);                    // 1.7 s
        Assert.Equal(1, Monsters(w));
        Assert.Same(w.knight.transform, w.knight.obCmFollow!.transform.parent);
    }
}
