/*
 * Checks the easing curves as pure functions from a progress t to a value. Known points pin down
 * each formula, the two ends are compared exactly so that a finished animation rests on its
 * target, and sampled runs check the shape between them: the overshoot of OutBack and the steady
 * rise of the quadratic curves.
 */
using Sizzle.Engine.Tweening;

namespace Sizzle.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// InOutQuad joins two halves at 0.5: at 0.25 it gives 2·0.25² = 0.125, and at 0.75 it gives 1
    /// − 2·0.25² = 0.875.
    /// </summary>
    public static TheoryData<Ease, float, float> KeyPoints => new()
    {
        { Ease.Linear, 0.25f, 0.25f },
        { Ease.Linear, 0.75f, 0.75f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.InQuad, 0.25f, 0.0625f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.OutQuad, 0.25f, 0.4375f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.5f, 0.5f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        // 1 + 2.70158·(−0.5)³ + 1.70158·(−0.5)²
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.OutBack, 0.25f, 0.8174097f },
    };

    [Theory]
    [MemberData(nameof(KeyPoints))]
    public void CurvesPassThroughTheirKeyPoints(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.OutBack)]
    public void EveryCurveStartsAtExactlyZeroAndEndsAtExactlyOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is held at the nearer end, and NaN counts as the start, so it
        // cannot spread into a position.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Fact]
    public void OutBackPeaksAboutTenPercentPastTheEndThenSettles()
    {
        float peak = 0f, peakT = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            float v = Easing.Evaluate(Ease.OutBack, t);
            if (v > peak) (peak, peakT) = (v, t);
        }
        // With u = t − 1 the slope of 2.70158·u³ + 1.70158·u² is zero near u = −0.42, so the peak
        // of about 1.1 lies near t = 0.58.
        Assert.InRange(peak, 1.099f, 1.101f);
        Assert.InRange(peakT, 0.55f, 0.65f);
    }

    [Fact]
    public void OutBackOvershootIsAdjustableAndZeroGivesACubicEaseOut()
    {
        // Without overshoot only the cubic term is left: 1 + (0.5 − 1)³ = 0.875.
        Assert.Equal(0.875f, Easing.Evaluate(Ease.OutBack, 0.5f, overshoot: 0f), 5);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f, overshoot: 3f) > Easing.Evaluate(Ease.OutBack, 0.7f));
    }

    [Theory]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    public void QuadraticCurvesNeverLeaveTheUnitRangeAndNeverGoBack(Ease ease)
    {
        float previous = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = Easing.Evaluate(ease, i / 200f);
            // Using the previous value as the lower bound checks in one step that the curve
            // neither falls nor leaves the range.
            Assert.InRange(v, previous, 1f);
            previous = v;
        }
    }
}
