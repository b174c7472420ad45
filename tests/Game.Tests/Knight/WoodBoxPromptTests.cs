using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

/// <summary>The wooden box's hand prompt is up whenever the knight stands by the box, however it got there.</summary>
[Collection("GlobalState")]
public class WoodBoxPromptTests
{
    public static TheoryData<string, float, float> Approaches() => new()
    {
        { "runs into it and keeps pushing", 3f, float.NaN },
        // Another prompt's area overlapping the box's: leaving it must not take the box's prompt away.
        // The knight has entered the box's area when it steps out of the lever's behind it.
        { "leaves a lever's area while by the box", 4f, 2.3f },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void The_prompt_is_up_while_the_knight_is_by_the_box(string how, float boxX, float leverRight)
    {
        using var w = new KnightWorld();
        var box = StageObjects.BuildWoodBox(w.stage.transform, new Vector3(boxX, 0f, 0f));
        if (!float.IsNaN(leverRight)) w.Solid("lever", GCtr.tagSwitchShowOb, Layers.Triggers, new Vector2((leverRight - 1f) * 0.5f, 1f), new Vector2(leverRight + 1f, 2f), trigger: true);
        w.Step(10);
        w.stick.value = 1f;
        w.Seconds(2.5f);
        float gap = box.transform.position.X - w.knight.transform.position.X;
        Assert.True(gap < 1.6f, how + ": the knight should stand by the box, gap " + gap);
        Assert.True(w.knight.noti!.activeSelf, how + ": no prompt while the knight stands by the box");
    }
}
