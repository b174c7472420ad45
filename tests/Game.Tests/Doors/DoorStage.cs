using System.Numerics;
using Game.Tests.Flow;
using Knight;
using Knight.Platform;

namespace Game.Tests.Doors;

/// <summary>
/// The whole game booted headless, running one small stage written for the test: a floor, the knight at the
/// left and whatever object lines the test adds. The knight's start shield is dropped so hits count.
/// </summary>
public sealed class DoorStage : IDisposable
{
    public readonly FlowGame game;

    public const string Floor = """
        stage name="Doors" width=60 height=10
        start x=2 y=3
        grid
        .
        .
        .
        .
        .
        .
        .
        ############################################################
        ############################################################
        ############################################################
        end
        end x=57 y=3
        """;

    public DoorStage(string objects, string? whole = null)
    {
        game = new FlowGame(0);
        var t = StageLibrary.FromText("doors.stage", whole ?? Floor + "\n" + objects, "1-1");
        Assert.True(t.isValid, string.Join("\n", t.problems));
        GCtr.totalStage.Add(t);
        GCtr.SetMaskTransition(0f, 0f, GCtr.ActStartStage);
        game.FramesUntil(() => GCtr.stageRun != null && PlayerCtr.ins != null && !PlayerCtr.ins.isFreezed, 600);
        game.Frames(5);
        knight.StopCoroutine(knight.tcoro);
        knight.effShield?.SetActive(false);
    }

    public PlayerCtr knight => PlayerCtr.ins!;
    public GameUI hud => GameUI.ins!;
    public Transform anchor => knight.obCmFollow!.transform;

    public T One<T>() where T : class
    {
        var all = All<T>();
        if (all.Count != 1) throw new Xunit.Sdk.XunitException(typeof(T).Name + ": found " + all.Count);
        return all[0];
    }

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        GCtr.stageRun!.GetComponentsInChildren(list, true);
        return list;
    }

    /// <summary>Puts the knight standing at column <paramref name="x"/> (on the floor unless told) and lets physics see it.</summary>
    public void Stand(float x, float y = 3f, int frames = 3)
    {
        knight.transform.position = new Vector3(x, y, 0f);
        if (knight.rb != null) knight.rb.velocity = Vector2.Zero;
        game.Frames(frames);
    }

    public void Seconds(float s) => game.Frames((int)MathF.Ceiling(s * 60f));

    public int Until(Func<bool> done, float seconds = 10f) => game.FramesUntil(done, (int)(seconds * 60f));

    /// <summary>The hand button as the player presses it, once its prompt is up.</summary>
    public void Hand(int expectedAction)
    {
        Assert.True(hud.btHand.activeSelf, "the hand button is shown");
        Assert.Equal(expectedAction, hud.actBtHand);
        hud.ActBtHand();
    }

    /// <summary>The door's bricks still standing.</summary>
    public static int Standing(GoldDoorCtr door)
    {
        int n = 0;
        var t = door.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<DoorBrickCtr>() != null && t.GetChild(i).gameObject.activeSelf) n++;
        return n;
    }

    public bool CameraHome => anchor.parent == knight.transform;

    public void Dispose() => game.Dispose();
}
