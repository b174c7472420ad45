/*
 * Checks the angle FScript computes from a target to an object, first as plain numbers and then
 * applied to a transform. The angle is in degrees, counter-clockwise from the right, with dir
 * added on top: an object 3 above its target gives 90, and a dir of -90 brings that to 0.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Helpers;

public class RotateDirTests
{
    [Theory]
    [InlineData(5f, 0f, 0f, 0f, 0f, 0f)]     // target to the left: the object points right
    [InlineData(0f, 0f, 5f, 0f, 0f, 180f)]   // target to the right
    [InlineData(0f, 3f, 0f, 0f, 0f, 90f)]    // target below
    [InlineData(0f, 3f, 0f, 0f, -90f, 0f)]   // a flyer's -90 offset
    [InlineData(1f, 1f, 0f, 0f, 0f, 45f)]
    [InlineData(2f, 2f, 2f, 2f, 0f, 0f)]     // on its target: no NaN
    public void Angle_points_from_target_to_object(float ox, float oy, float tx, float ty, float dir, float expected)
    {
        float angle = FScript.RotateDirAngle(new Vector2(ox, oy), new Vector2(tx, ty), dir);
        Assert.Equal(expected, angle, 3);
    }
}

[Collection("GlobalState")]
public class RotateDirTransformTests
{
    [Fact]
    public void Rotates_a_transform_in_world_space()
    {
        Scene? previous = Scene.Active;
        var scene = new Scene();
        var parent = new GameObject("parent", null, scene);
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.localRotationZ = 30f;
        var shot = new GameObject("shot", parent.transform, scene);
        shot.transform.position = new Vector3(10f, 5f, 0f);

        FScript.RotateDir(shot.transform, new Vector3(10f, 0f, 0f), 0f);

        // The shot is straight above the target, so its world angle is 90. The parent is already
        // turned by 30, which leaves 90 - 30 = 60 as the local angle.
        Assert.Equal(90f, shot.transform.rotationZ, 3);
        Assert.Equal(60f, shot.transform.localRotationZ, 3);
        previous?.MakeActive();
    }
}
