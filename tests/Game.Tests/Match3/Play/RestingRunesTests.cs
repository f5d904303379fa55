using Engine;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Play;

/// <summary>
/// Runes at rest leave the step walk and the spawner runs their pulse in one loop: on the busiest level every resting
/// rune sleeps and is in the spawner's list at the index it holds, its pulse still advances once a frame, and a rune
/// that is given a move steps itself again until it rests once more (through swaps, cascades and runes going back to
/// the pool and coming out again).
/// </summary>
public sealed class RestingRunesTests
{
    [Fact]
    public void Resting_runes_sleep_and_pulse_once_a_frame()
    {
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            var aRunes = RuneSpawner.GetRunesInPlay()!;
            AssertRestBookkeeping();
            var aResting = aRunes.Where(static r => r.StepsAsleep).ToList();
            Assert.True(aResting.Count > 100, $"{aResting.Count} runes rest on the settled board");
            // The pulse runs only with the graphics above the lowest quality: switched on for these runes.
            foreach (var aRune in aResting) aRune.mGraphicsQuality = 1;
            var aBefore = aResting.Select(static r => r.mSizeAngle).ToList();
            const int Frames = 90;
            aRuntime.StepFrames(Frames);
            for (var i = 0; i < aResting.Count; i++)
            {
                var aRune = aResting[i];
                Assert.True(aRune.StepsAsleep);
                var aExpected = aRune.mRuneData.mCanPulseSize ? aBefore[i] + Frames * FrameTime.FixedStep * aRune.mSizeChangeTimeScaling : aBefore[i];
                if (aExpected > 2f * MathF.PI) aExpected -= 2f * MathF.PI;
                Assert.InRange(aRune.mSizeAngle, aExpected - 1e-4f, aExpected + 1e-4f);
                if (aRune.mRuneData.mCanPulseSize)
                {
                    var aSize = aRune.BaseScale - 0.07f + 0.03f * MathF.Cos(aRune.mSizeAngle);
                    Assert.InRange(aRune.Object.LocalScale.X, aSize - Rune.PulseStep, aSize + Rune.PulseStep);
                }
            }
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void A_moved_rune_steps_itself_until_it_rests_again_through_swaps_and_cascades()
    {
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            var aMove = new SquareInfo[2];
            for (var aSwap = 0; aSwap < 3; aSwap++)
            {
                Assert.True(RuneSwapAndMatch.FindMatchForPlayer(aMove));
                var aFirst = BoardManager.GetBoardGrid()![aMove[0].mY, aMove[0].mX]!.mRune!;
                var aSecond = BoardManager.GetBoardGrid()![aMove[1].mY, aMove[1].mX]!.mRune!;
                Assert.True(aFirst.StepsAsleep && aSecond.StepsAsleep);
                RuneSwapAndMatch.BeginSwap(aMove[0], aMove[1]);
                Assert.False(aFirst.StepsAsleep);
                Assert.False(aSecond.StepsAsleep);
                aRuntime.StepFrames(BusiestLevelPlay.FramesPerSwap);
                AssertRestBookkeeping();
            }
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    /// <summary>
    /// Every rune in play that rests (Normal, no timer left) sleeps and is in the spawner's list at its own index;
    /// every other rune steps itself; the list holds nothing else.
    /// </summary>
    private static void AssertRestBookkeeping()
    {
        var aList = RuneSpawner._mInstance!.mRestingRunes;
        for (var i = 0; i < aList.Count; i++)
        {
            Assert.Equal(i, aList[i].mRestIndex);
            Assert.True(aList[i].StepsAsleep);
            Assert.True(aList[i].Object.ActiveInHierarchy);
        }
        var aInPlay = RuneSpawner.GetRunesInPlay()!;
        foreach (var aRune in aInPlay)
        {
            var aRests = aRune.mRuneData.mState == Rune.State.Normal && !(aRune.mTweenTimer > 0f);
            Assert.Equal(aRests, aRune.StepsAsleep);
            Assert.Equal(aRests, aRune.mRestIndex >= 0);
        }
        Assert.Equal(aInPlay.Count(static r => r.mRestIndex >= 0), aList.Count);
    }
}
