using Game.Match3;
using Game.Tests.Presentation;
using Xunit;

namespace Game.Tests.Match3.Spawner;

/// <summary>
/// A level played by the level bot with the fall pass as it runs now (its paths found on the board's cells, the
/// squares it leaves woken once at its end when they are still outgoing) against the same level with the fall as first
/// written (<see cref="RuneSpawner.sFallsAsWritten"/>: the paths in lists, every square left woken at once): every
/// frame draws the same commands, every square has the same fill state, timer and rune before every frame, the same
/// sounds start in the same frames, the level's events and its result are the same; and most squares the fall left
/// were filled again before they were woken.
/// </summary>
public sealed class FallPassPlayTests
{
    [Theory]
    [InlineData(4, 0)] // casual 5, the busiest
    [InlineData(3, 0)] // casual 4: falls that turn under obstacles
    [InlineData(2, 1)] // expert 3: locks tied to runes
    [InlineData(5, 1)] // expert 6: the most falls that turn
    public void A_level_plays_the_same_with_the_fall_pass_cut_as_with_the_fall_as_first_written(int pLevel, int pDifficulty)
    {
        var (aWritten, aWrittenBoards, aWrittenLeftOut) = Play(pLevel, pDifficulty, pAsWritten: true);
        var (aCut, aCutBoards, aCutLeftOut) = Play(pLevel, pDifficulty, pAsWritten: false);

        PlayedLevel.AssertSame(aWritten, aCut);
        Assert.Equal(aWrittenBoards.Count, aCutBoards.Count);
        for (var i = 0; i < aWrittenBoards.Count; i++)
        {
            if (aWrittenBoards[i] != aCutBoards[i]) Assert.Fail($"before frame {i} of {aWrittenBoards.Count} the board's squares differ");
        }
        // A rune falling into the square the rune below it left: the square is filled again within the pass.
        Assert.Equal(0, aWrittenLeftOut);
        Assert.True(aCutLeftOut > 100, $"{aCutLeftOut} wakes left out");
    }

    private static (PlayedLevel Play, List<int> Boards, long WakesLeftOut) Play(int pLevel, int pDifficulty, bool pAsWritten)
    {
        var aBoards = new List<int>();
        var aLeftOut = Square.sWakesLeftOut;
        RuneSpawner.sFallsAsWritten = pAsWritten;
        try
        {
            var aPlay = PlayedLevel.Play(pLevel, pDifficulty, static _ => { }, _ => aBoards.Add(BoardHash()));
            return (aPlay, aBoards, Square.sWakesLeftOut - aLeftOut);
        }
        finally
        {
            RuneSpawner.sFallsAsWritten = false;
        }
    }

    /// <summary>Every square's fill state, its state's timer (to the bit) and its rune's id and state, in grid order.</summary>
    private static int BoardHash()
    {
        if (BoardManager.GetBoardGrid() is not { } aGrid) return 0;
        var aHash = new HashCode();
        foreach (var aSquare in aGrid)
        {
            if (aSquare is null)
            {
                aHash.Add(-1);
                continue;
            }
            aHash.Add(aSquare.mState);
            aHash.Add(BitConverter.SingleToInt32Bits(aSquare.mStateChangeTimer));
            aHash.Add(aSquare.mRune?.mRuneData.mRuneID ?? -2);
            aHash.Add(aSquare.mRune?.mRuneData.mState);
        }
        return aHash.ToHashCode();
    }
}
