/*
 * Reads the game's own level set, has it scaled, reads the result back through the options that
 * Scaled returns, and compares the two sets level by level. An unreadable set must yield null
 * instead of options.
 */
using Game.Match3;
using Game.Scenes;
using Headless;
using Xunit;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The prove command's calibration option: the set's match-3 levels with their move and time limits multiplied, the
/// board games and hidden-object scenes as they are, under a name of its own.
/// </summary>
[Trait("Category", "Campaign")]
public sealed class ProveLimitScaleTests
{
    /// <summary>
    /// Game modes whose limits must come through unscaled; a mode missing here is expected to be
    /// multiplied.
    /// </summary>
    private static readonly HashSet<GameTypes> sKeptTypes = [GameTypes.MEMORY, GameTypes.JIGSAW, GameTypes.SLIDER, GameTypes.SIMPLEPIPE, GameTypes.HOG];

    [Theory]
    [InlineData(4f)]
    [InlineData(2.5f)]
    public void The_match3_limits_are_multiplied_and_rounded_up_and_the_other_levels_keep_theirs(float pScale)
    {
        var aOptions = new LevelProofOptions { Set = LogoScene.LevelSetPath };
        var aOriginal = LevelProof.ReadSet(aOptions)!;

        var aScaled = ProveLimitScale.Scaled(aOptions, pScale);

        Assert.NotNull(aScaled);
        Assert.NotEqual(aOptions.Set, aScaled.Set);
        var aSet = LevelProof.ReadSet(aScaled)!;
        // Zip pairs by index and stops at the shorter list, so a dropped level shows only in the
        // count below.
        var aPairs = aOriginal.mLevels0!.Zip(aSet.mLevels0!).Concat(aOriginal.mLevels1!.Zip(aSet.mLevels1!)).ToList();
        Assert.Equal(200, aPairs.Count);
        Assert.Contains(aPairs, static p => sKeptTypes.Contains(p.First.mGamePlayMode));
        foreach (var (aBefore, aAfter) in aPairs)
        {
            // At 2.5 a limit of 15 becomes 37.5, so 38 is expected; whole limits at 4 need no
            // rounding.
            float[] aExpected = sKeptTypes.Contains(aBefore.mGamePlayMode)
                ? aBefore.mLoseVals!
                : [MathF.Ceiling(aBefore.mLoseVals![0] * pScale), MathF.Ceiling(aBefore.mLoseVals[1] * pScale)];
            Assert.Equal(aExpected, aAfter.mLoseVals);
            Assert.Equal(aBefore.mSquareData, aAfter.mSquareData);
        }
    }

    [Fact]
    public void A_set_that_cannot_be_read_gives_none()
    {
        Assert.Null(ProveLimitScale.Scaled(new LevelProofOptions { Set = "Levels/NoSuchSet" }, 3f));
    }
}
