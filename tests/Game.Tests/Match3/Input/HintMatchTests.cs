/*
 * Checks the hint arrow of the match-3 board by its visible state: sprite, place, scale, turn and
 * alpha. Each test builds its own InputRig first, because the static ShowMatch and HideMatch calls
 * act on the hint that the rig holds. Time moves only when a test steps the rig's host, so a check
 * made straight after ShowMatch sees the starting pose. Later checks sample the tweens at chosen
 * moments up to the seven second limit.
 */
using System.Numerics;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Input;

public sealed class HintMatchTests
{
    /// <summary>
    /// Tighter than one frame of the 0.3 s fade in: a 1/60 s step moves alpha by about 0.056, so a
    /// fade one frame late fails.
    /// </summary>
    private const float Near = 0.02f;

    private static SquareInfo Sq(InputRig pRig, int pY, int pX) => new(pRig.At(pY, pX), pY: pY, pX: pX);

    /// <summary>The arrow points along the column first, then the row; a hint onto its own square points left.</summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(0, -1, 2)]
    [InlineData(0, 1, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(-1, -1, 0)]
    [InlineData(1, 1, 1)]
    public void The_arrow_sits_on_the_source_square_and_points_at_the_destination(int pDx, int pDy, int pSprite)
    {
        using var aRig = new InputRig();
        // pDy moves the row and pDx the column. For (-1, -1) the destination is row 5, column 8,
        // and the column difference decides, giving sprite 0.
        HintMatch.ShowMatch(Sq(aRig, 6, 9), Sq(aRig, 6 + pDy, 9 + pDx), 0.2f);

        Assert.Same(aRig.HintSprites[pSprite], aRig.Arrow.Sprite);
        Assert.Same(aRig.HintSprites[pSprite], aRig.Glow.Sprite);
        Assert.Equal(aRig.At(6, 9).Object.LocalPosition, aRig.Hint.Object.LocalPosition);
        // No step has run yet, so this is the size the shrink starts from.
        Assert.Equal(new Vector3(2f, 2f, 1f), aRig.Hint.Object.LocalScale);
        Assert.True(aRig.Hint.mShowing);
    }

    [Fact]
    public void A_hint_fades_in_spinning_then_pulses_and_goes_after_seven_seconds()
    {
        using var aRig = new InputRig();
        var aArrow = aRig.Hint.Object;
        HintMatch.ShowMatch(Sq(aRig, 6, 9), Sq(aRig, 6, 10), 0.2f);

        aRig.Host.StepSeconds(0.15f); // half of the fade in
        Assert.Equal(0.5f, aRig.Arrow.Alpha, Near);
        Assert.Equal(0.5f, aRig.Glow.Alpha, Near);
        aRig.Host.StepSeconds(0.05f);
        // Halfway through the 0.4 s spin: one of two turns, read as 360 because the angle is not
        // wrapped to 0, and a scale midway between 2 and 0.5, which is 1.25.
        Assert.Equal(360f, aArrow.LocalEulerAngles.Z, 2f);
        Assert.Equal(1.25f, aArrow.LocalScale.X, Near);

        aRig.Host.StepSeconds(0.1f); // 0.3 s: faded in
        Assert.Equal(1f, aRig.Arrow.Alpha, Near);
        Assert.Equal(1f, aRig.Glow.Alpha, Near);

        aRig.Host.StepSeconds(0.1f); // 0.4 s: two turns done, shrunk to half
        Assert.Equal(720f, aArrow.LocalEulerAngles.Z, 0.5f);
        Assert.Equal(0.5f, aArrow.LocalScale.X, 0.015f);

        // The pulse: the arrow breathes between 0.43 and 0.49, the glow between clear and full, every 2 s.
        aRig.Host.Step();
        var aStartScale = aArrow.LocalScale.X;
        var aStartGlow = aRig.Glow.Alpha;
        // The minimums start above and the maximum below the expected scale range, so the first
        // samples replace them.
        float aMinScale = 1f, aMaxScale = 0f, aMinGlow = 1f;
        for (var i = 0; i < 120; i++)
        {
            aRig.Host.Step();
            aMinScale = MathF.Min(aMinScale, aArrow.LocalScale.X);
            aMaxScale = MathF.Max(aMaxScale, aArrow.LocalScale.X);
            aMinGlow = MathF.Min(aMinGlow, aRig.Glow.Alpha);
        }
        Assert.Equal(0.43f, aMinScale, 0.002f);
        Assert.Equal(0.49f, aMaxScale, 0.002f);
        Assert.Equal(0f, aMinGlow, Near);
        // The 120 steps cover one whole 2 s pulse, so scale and glow must be back where they
        // began.
        Assert.Equal(aStartScale, aArrow.LocalScale.X, 0.002f);
        Assert.Equal(aStartGlow, aRig.Glow.Alpha, Near);
        Assert.Equal(new Vector3(aArrow.LocalScale.X, aArrow.LocalScale.X, 1f), aArrow.LocalScale);

        // At 1/60 s a step, 0.4 s plus 121 steps is about 2.417 s. This wait ends near 6.967 s,
        // and the next 0.05 s crosses the limit.
        aRig.Host.StepSeconds(7f - 2.45f); // just before 7 s
        Assert.True(aRig.Hint.mShowing);
        aRig.Host.StepSeconds(0.05f);
        Assert.False(aRig.Hint.mShowing);
        aRig.Host.StepSeconds(0.1f);
        Assert.Equal(0f, aRig.Arrow.Alpha, Near);
        Assert.Equal(0f, aRig.Glow.Alpha, Near);
    }

    [Fact]
    public void A_new_hint_restarts_from_its_own_square_with_fresh_tweens_and_a_fresh_seven_seconds()
    {
        using var aRig = new InputRig();
        var aArrow = aRig.Hint.Object;
        HintMatch.ShowMatch(Sq(aRig, 6, 9), Sq(aRig, 6, 10), 0.2f);
        aRig.Host.StepSeconds(3f);
        HintMatch.HideMatch(0.5f);
        aRig.Host.StepSeconds(0.25f); // half faded out

        HintMatch.ShowMatch(Sq(aRig, 7, 11), Sq(aRig, 6, 11), 0.2f);
        Assert.Equal(aRig.At(7, 11).Object.LocalPosition, aArrow.LocalPosition);
        Assert.Same(aRig.HintSprites[2], aRig.Arrow.Sprite);
        Assert.Equal(new Vector3(2f, 2f, 1f), aArrow.LocalScale);
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal(360f, aArrow.LocalEulerAngles.Z, 2f); // spins again from no turn
        // The old fade out had 0.25 s left when the new hint began, so by 0.6 s it would have
        // pulled alpha to 0 had it kept running.
        aRig.Host.StepSeconds(0.4f);
        Assert.Equal(1f, aRig.Arrow.Alpha, Near); // the fade out did not win

        aRig.Host.StepSeconds(6.3f); // 10.15 s after the first hint, 6.9 s after this one
        // The first hint's seven seconds would have ended 3.75 s into this one.
        Assert.True(aRig.Hint.mShowing);
        aRig.Host.StepSeconds(0.15f);
        Assert.False(aRig.Hint.mShowing);
    }

    [Fact]
    public void Hiding_stops_the_spin_and_fades_out_while_hiding_a_hidden_arrow_does_nothing()
    {
        using var aRig = new InputRig();
        var aArrow = aRig.Hint.Object;
        // A visible alpha on a hidden arrow exposes any fade that HideMatch might start.
        aRig.Arrow.Alpha = 0.7f;
        HintMatch.HideMatch(0.1f);
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal(0.7f, aRig.Arrow.Alpha);
        Assert.False(aRig.Host.Runtime.Tweens.IsTweening(aArrow));

        HintMatch.ShowMatch(Sq(aRig, 6, 9), Sq(aRig, 6, 10), 0.2f);
        aRig.Host.StepSeconds(0.2f);
        HintMatch.HideMatch(0.05f);
        // Read before time moves again, so the exact comparison below catches even one more frame
        // of spin.
        var aTurn = aArrow.LocalEulerAngles.Z;
        aRig.Host.StepSeconds(0.1f);
        Assert.False(aRig.Hint.mShowing);
        Assert.Equal(0f, aRig.Arrow.Alpha, Near);
        Assert.Equal(0f, aRig.Glow.Alpha, Near);
        Assert.Equal(aTurn, aArrow.LocalEulerAngles.Z);
        Assert.False(aRig.Host.Runtime.Tweens.IsTweening(aArrow));
    }

    [Fact]
    public void A_hint_without_its_art_runs_its_course_and_draws_nothing()
    {
        using var aRig = new InputRig(pHintArt: false);
        var aErrors = aRig.Host.Console.ErrorCount;
        HintMatch.ShowMatch(Sq(aRig, 6, 9), Sq(aRig, 5, 9), 0.2f);
        aRig.Host.StepSeconds(0.4f);
        // The shrink runs on the hint object itself, so it reaches 0.5 without a sprite renderer.
        Assert.Equal(0.5f, aRig.Hint.Object.LocalScale.X, 0.015f);
        aRig.Host.StepSeconds(6.7f);
        Assert.False(aRig.Hint.mShowing);
        Assert.Equal(aErrors, aRig.Host.Console.ErrorCount);
        Assert.Null(aRig.Hint.mSpriteRenderer);
    }

    [Fact]
    public void A_hint_for_no_square_is_refused_with_a_logged_error()
    {
        using var aRig = new InputRig();
        // Counting from here leaves out errors logged while the rig was built.
        var aErrors = aRig.Host.Console.ErrorCount;
        HintMatch.ShowMatch(SquareInfo.None, Sq(aRig, 6, 9), 0.2f);
        aRig.Host.Step();

        Assert.False(aRig.Hint.mShowing);
        Assert.Equal(aErrors + 1, aRig.Host.Console.ErrorCount);
        Assert.Equal(0f, aRig.Arrow.Alpha);
    }
}
