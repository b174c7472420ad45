using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

/// <summary>Flung drops that come to rest by the knight: taken by touch, never something to stand on or push.</summary>
[Collection("GlobalState")]
public class GroundDropTests
{
    public static TheoryData<string, float, float> Cases() => new()
    {
        // Lands on the knight while it is still growing in: the first touch comes too early to take it.
        { "on the knight", 0f, 0f },
        // Lies on the ground ahead: the knight runs into it.
        { "in the path", 3f, 1f },
        // Just ahead: the knight reaches it before it has grown and would push it along or step up on it.
        { "just ahead", 0.8f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_gem_lying_by_the_knight_is_taken_and_does_not_block(string where, float x, float run)
    {
        using var w = new KnightWorld();
        var drop = StageObjects.BuildGoldDrop(null);
        drop.transform.position = new Vector3(x, 0.3f, 0f);
        StageObjects.Launch(drop, TypeItem.Gem, 0, 1);
        Assert.False(drop.transform.GetChild(0).gameObject.GetComponent<ItemCtr>()!.spr!.transform.localScale.X >= 1f);

        float startX = w.knight.transform.position.X;
        w.stick.value = run;
        w.Seconds(1.5f);
        Assert.False(drop.activeSelf, where + ": the gem is still lying there");
        if (run > 0f) Assert.True(w.knight.transform.position.X > x + 1f, where + ": the knight was held back at x " + w.knight.transform.position.X);
        Assert.True(w.knight.IsGrounded());
        Assert.True(MathF.Abs(w.knight.transform.position.Y) < 0.2f, where + ": the knight stands on the gem, y " + w.knight.transform.position.Y + " from " + startX);
    }
}
