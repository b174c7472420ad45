/*
 * Checks Easing.Evaluate at its ends, at known midpoints and for the overshoot of the Back curves.
 * AllEases reads the enum at run time, so a newly added Ease gets the end checks without an edit
 * here, while a midpoint check needs its own InlineData row.
 */
using Knight.Platform;

namespace Game.Tests.Tweening;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Outside the range the curve holds its end values rather than extrapolating.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        // Near the ends the curve is continuous with them (catches a wrong branch or constant).
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Mid_points_match_the_curves(Ease ease, float t, float expected)
    {
        // Four decimals leave room for float rounding. OutQuad at 0.5 gives 1 - 0.5 * 0.5 = 0.75,
        // and OutSine gives the sine of 45 degrees, about 0.7071.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_curves_overshoot_their_ends()
    {
        float maxOut = 0f, minIn = 0f;
        // Samples 0.01 to 0.99, because an overshoot can show only between the ends, where the
        // values are fixed at 0 and 1.
        for (int i = 1; i < 100; i++)
        {
            maxOut = MathF.Max(maxOut, Easing.Evaluate(Ease.OutBack, i / 100f));
            minIn = MathF.Min(minIn, Easing.Evaluate(Ease.InBack, i / 100f));
        }
        Assert.True(maxOut > 1.05f, "OutBack should pass beyond 1 before settling, peaked at " + maxOut);
        Assert.True(minIn < -0.05f, "InBack should pull back below 0 first, lowest " + minIn);
    }
}
