/*
 * Checks that a kept localToWorld is renewed after a change at any level of a three-level chain.
 * The test builds the chain in a new Scene, reads the leaf once so that matrices are kept, makes
 * the one change its case names, and compares the result with Fresh, which recomputes from local
 * values by recursion to the root.
 */
using System.Numerics;
using Knight.Platform;

namespace Game.Tests.Engine;

// World poses are kept between reads; every way a pose can change must show in the next read, bit for bit as a
// fresh computation up the chain gives it.
[Collection("GlobalState")]
public class TransformWorldTests
{
    private static Matrix3x2 Fresh(Transform t)
    {
        // Vectors are rows here, so scale applies first, then rotation, then translation, and the
        // parent multiplies on the right. Another order or grouping could round differently and
        // fail the bit comparison.
        var m = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
              * Matrix3x2.CreateRotation(t.localRotationZ * MathF.PI / 180f)
              * Matrix3x2.CreateTranslation(t.localPosition.X, t.localPosition.Y);
        return t.parent == null ? m : m * Fresh(t.parent);
    }

    private static void Same(Matrix3x2 expected, Matrix3x2 actual)
    {
        Span<float> e = [expected.M11, expected.M12, expected.M21, expected.M22, expected.M31, expected.M32];
        Span<float> a = [actual.M11, actual.M12, actual.M21, actual.M22, actual.M31, actual.M32];
        // Comparing bits tells -0 from 0, which float equality treats as the same.
        for (int i = 0; i < 6; i++) Assert.Equal(BitConverter.SingleToInt32Bits(e[i]), BitConverter.SingleToInt32Bits(a[i]));
    }

    [Theory]
    [InlineData("root position")]
    [InlineData("middle rotation")]
    [InlineData("middle scale")]
    [InlineData("leaf position")]
    [InlineData("world position set")]
    [InlineData("reparent")]
    [InlineData("negative zero")]
    public void A_change_anywhere_up_the_chain_shows_in_the_next_read(string change)
    {
        new Scene();
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var other = new GameObject("other");
        root.transform.localPosition = new Vector3(3f, -2f, 1f);
        mid.transform.localPosition = new Vector3(0.5f, 1f, 0.25f);
        mid.transform.localRotationZ = 30f;
        leaf.transform.localPosition = new Vector3(1f, 0f, 0f);
        other.transform.localPosition = new Vector3(-7f, 4f, 2f);
        other.transform.localRotationZ = -90f;

        // Read once so every level keeps a matrix, then change one thing.
        _ = leaf.transform.localToWorld;
        switch (change)
        {
            case "root position": root.transform.localPosition += new Vector3(10f, 0f, 0f); break;
            case "middle rotation": mid.transform.localRotationZ = 75f; break;
            case "middle scale": mid.transform.localScale = new Vector3(-1f, 2f, 1f); break;
            case "leaf position": leaf.transform.localPosition = new Vector3(0f, 2f, 0f); break;
            case "world position set": leaf.transform.position = new Vector3(5f, 5f, 0f); break;
            case "reparent": mid.transform.SetParent(other.transform); break;
            // Zero is read into the kept matrix before -0 is set. The two are equal under ==, so a
            // setter that skipped "unchanged" values that way would not notice this change.
            case "negative zero": mid.transform.localRotationZ = 0f; _ = leaf.transform.localToWorld; mid.transform.localRotationZ = -0f; break;
        }

        Same(Fresh(leaf.transform), leaf.transform.localToWorld);
        Same(Fresh(mid.transform), mid.transform.localToWorld);
        var p = Vector2.Transform(new Vector2(leaf.transform.localPosition.X, leaf.transform.localPosition.Y), Fresh(mid.transform));
        Assert.Equal(p, new Vector2(leaf.transform.position.X, leaf.transform.position.Y));
        // Depth is only summed, without scale or rotation. The brackets matter: the ancestors are
        // added first and the leaf last, and as the check is exact, another order could round
        // differently.
        Assert.Equal(leaf.transform.localPosition.Z + (mid.transform.localPosition.Z + mid.transform.parent!.localPosition.Z), leaf.transform.position.Z);
        if (change == "world position set") Assert.True(Vector2.Distance(new Vector2(5f, 5f), p) < 1e-4f);
    }
}
