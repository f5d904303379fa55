using Game.Match3;
using Game.Tests.Presentation;
using Xunit;

namespace Game.Tests.Match3.Spawner;

/// <summary>
/// A level played by the level bot with the runes given back readied in the pool during quiet frames against the same
/// level with every rune taken reset whole: every frame draws the same commands, the same sounds start in the same
/// frames, the level's events and its result are the same; and the refills did take readied runes.
/// </summary>
public sealed class ReadiedRunesPlayTests
{
    [Theory]
    [InlineData(4, 0)] // casual 5, the busiest
    [InlineData(2, 1)] // expert 3: locks tied to runes, special runes with their highlights
    public void A_level_with_its_runes_readied_in_the_pool_plays_as_with_each_rune_reset_whole_when_taken(int pLevel, int pDifficulty)
    {
        var (aWhole, aWholeReadied, aWholeTaken) = Play(pLevel, pDifficulty, pResetsWhole: true);
        var (aReadied, aReadiedCount, aTakenReadied) = Play(pLevel, pDifficulty, pResetsWhole: false);

        Assert.Equal(0, aWholeReadied);
        Assert.Equal(0, aWholeTaken);
        // Most runes a refill takes were given back a dozen frames and more before: the refills take readied ones.
        Assert.True(aTakenReadied > 20, $"{aTakenReadied} runes taken readied of {aReadiedCount} readied");
        Assert.True(aTakenReadied <= aReadiedCount);
        PlayedLevel.AssertSame(aWhole, aReadied);
    }

    private static (PlayedLevel Play, int Readied, int TakenReadied) Play(int pLevel, int pDifficulty, bool pResetsWhole)
    {
        var aReadied = RuneSpawner.sReadiedAhead;
        var aTaken = RuneSpawner.sTakenReadied;
        RuneSpawner.sResetsWhole = pResetsWhole;
        try
        {
            var aPlay = PlayedLevel.Play(pLevel, pDifficulty, static _ => { });
            return (aPlay, RuneSpawner.sReadiedAhead - aReadied, RuneSpawner.sTakenReadied - aTaken);
        }
        finally
        {
            RuneSpawner.sResetsWhole = false;
        }
    }
}
