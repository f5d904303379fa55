/*
 * Checks the easing curves through Easing.Evaluate, which takes a curve and a progress and gives
 * the eased progress. One test compares single points with known numbers, one checks the ends and
 * input outside the range, and one checks how the in, out and in-out forms of a family relate. The
 * tests share no state, so they can run in any order.
 */
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Each row is a curve, an input and the value worked out by hand. OutQuad at 0.25 is 1 - 0.75
    /// * 0.75 = 0.4375, and InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // dips below the start
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // overshoots the end
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    // Every in-out curve passes the middle at one half.
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Curves_give_their_known_values(Ease pEase, float pT, float pExpected)
    {
        Assert.Equal(pExpected, Easing.Evaluate(pEase, pT), 1e-5f);
    }

    [Fact]
    public void Every_curve_starts_at_0_ends_at_1_and_clamps_its_input()
    {
        // Going through the enum's values means that a newly added curve is tested here without a
        // new row.
        foreach (var aEase in Enum.GetValues<Ease>())
        {
            // The ends are compared without a tolerance, because a finished tween has to land
            // exactly on its target.
            Assert.Equal(0f, Easing.Evaluate(aEase, 0f));
            Assert.Equal(1f, Easing.Evaluate(aEase, 1f));
            Assert.Equal(0f, Easing.Evaluate(aEase, -0.5f));
            Assert.Equal(1f, Easing.Evaluate(aEase, 1.5f));
            // Comparisons with NaN are false, so a plain range check would let it through; it must
            // count as the start.
            Assert.Equal(0f, Easing.Evaluate(aEase, float.NaN));
        }
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint, Ease.InOutQuint)]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InElastic, Ease.OutElastic, Ease.InOutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce, Ease.InOutBounce)]
    public void Out_curves_mirror_their_in_curves_and_in_out_curves_are_symmetric(Ease pIn, Ease pOut, Ease pInOut)
    {
        // Progress runs from 0.05 to 0.95; the exact ends belong to the test above.
        for (var i = 1; i < 20; i++)
        {
            var aT = i / 20f;
            // The out curve is the in curve turned by half a circle: for quad at 0.25, 1 - 0.75 *
            // 0.75 = 0.4375 on both sides.
            Assert.Equal(1f - Easing.Evaluate(pIn, 1f - aT), Easing.Evaluate(pOut, aT), 1e-5f);
            Assert.Equal(1f - Easing.Evaluate(pInOut, 1f - aT), Easing.Evaluate(pInOut, aT), 1e-5f);
        }
    }
}
