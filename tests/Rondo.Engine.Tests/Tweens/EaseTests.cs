/*
 * Checks the easing functions and keyed curves as pure functions of time, so no engine is booted
 * here. Eases.Evaluate is held to a table of points and to its two end values, and EaseCurve is
 * sampled between, on and outside its keys. Comparisons allow for float rounding to four or five
 * decimals.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Tweens;

public sealed class EaseTests
{
    /// <summary>
    /// Rows are ease, input time and expected output. InOutQuad at 0.25 is 2 × 0.25² = 0.125, and
    /// at 0.75 it mirrors to 1 - 0.125 = 0.875. The Back and Elastic rows leave the 0..1 range, so
    /// output must not be clamped.
    /// </summary>
    public static TheoryData<Ease, float, float> KnownPoints => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.75f, 0.96875f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InSine, 0.5f, 0.29289322f },
        { Ease.OutSine, 0.5f, 0.70710678f },
        { Ease.InOutSine, 0.25f, 0.14644661f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.5f, 0.5f },
        { Ease.OutBounce, 0.25f, 0.47265625f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InOutElastic, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(KnownPoints))]
    public void Eases_give_their_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Walking the enum makes a newly added ease subject to this check without a new row.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
        }
    }

    /// <summary>
    /// Inside the keys the value is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(2f, 1f)]
    public void The_ease_in_out_curve_is_a_smoothstep_held_flat_outside_its_keys(float t, float expected)
    {
        Assert.Equal(expected, EaseCurve.EaseInOut().Evaluate(t), 5);
    }

    [Fact]
    public void Keyed_curves_interpolate_linearly_or_through_their_tangents()
    {
        // The middle key is passed last, so the peak at 0.5 appears only if the curve orders its
        // keys by time.
        var peak = new EaseCurve(CurveInterpolation.Linear, new CurveKey(0, 0), new CurveKey(1, 0), new CurveKey(0.5f, 1));
        Assert.Equal(0.5f, peak.Evaluate(0.25f), 5);
        Assert.Equal(1f, peak.Evaluate(0.5f), 5);
        Assert.Equal(0.5f, peak.Evaluate(0.75f), 5);

        // Tangents of 1 at both ends of a 0..1 segment make the Hermite segment the straight line.
        var straight = new EaseCurve(CurveInterpolation.Smooth, new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));
        Assert.Equal(0.3f, straight.Evaluate(0.3f), 5);
    }
}
