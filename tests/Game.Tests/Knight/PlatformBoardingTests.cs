using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.KnightTests;

/// <summary>A moving platform carries the knight only once the knight stands on it.</summary>
[Collection("GlobalState")]
public class PlatformBoardingTests
{
    // A platform slab 3 wide and 0.45 thick, placed as stages place them: the object at its base on the ground's
    // top (y = 0) and left edge, the box above and to the right of it.
    private static GameObject Platform(KnightWorld w, float left)
    {
        var go = w.Solid("platform", GCtr.tagPlatfomGround, Layers.Ground, new Vector2(left, 0f), new Vector2(3f, 0.45f));
        go.GetComponent<BoxCollider2D>()!.offset = new Vector2(1.5f, 0.225f);
        return go;
    }

    [Fact]
    public void Touching_its_side_from_the_ledge_beside_it_does_not_board_it()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        var platform = Platform(w, 0.42f); // just overlapping the knight's right side
        w.Step(20);

        Assert.NotEqual(platform.transform, k.transform.parent);
    }

    [Fact]
    public void Landing_on_top_boards_it()
    {
        using var w = new KnightWorld();
        var k = w.knight;
        var platform = Platform(w, 3f);
        k.transform.position = new Vector3(4.5f, 2f, 0f);
        w.Until(() => k.transform.parent == platform.transform, 120, "boarding the platform");
    }
}
