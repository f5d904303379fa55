using System.Text;
using Engine;
using Engine.Crypto;
using Game.Match3;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The same seed gives the same board and the same play: the busiest level of the shipped set handed over from the
/// main menu as a test play, its board filled, then the hint's swap five times, each followed by 4 s of the line, the
/// refill and its cascades. Each stage's runes (id and state on every square), the score and the moves are written
/// as text; the fingerprints are those of the build before the frame-cost cuts.
/// </summary>
public sealed class SeededCascadeTests
{
    private static readonly string[] Expected =
    [
        "134918588C221482DDDBCC4BDA8B00EE", // filled
        "FA8B970A69EA622127545FDF21056163",
        "59B5C16C0FC2C09D4AAE98694F3A450C",
        "BB34FB84E57BF9564F954E105C20A697",
        "6F39531471761649EEA880992C9082E6",
        "AC9CDD0944BBBBE05A4120C27E72FC28", // after the fifth swap
    ];

    [Fact]
    public void The_busiest_level_fills_and_plays_five_swaps_the_same_on_the_same_seed()
    {
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            var aSeen = new List<string> { Fingerprint() };
            for (var aSwap = 0; aSwap < 5; aSwap++)
            {
                var aMove = RuneSwapAndMatch.FindMatchForPlayer();
                Assert.NotNull(aMove);
                RuneSwapAndMatch.BeginSwap(aMove[0], aMove[1]);
                aRuntime.StepFrames(BusiestLevelPlay.FramesPerSwap);
                aSeen.Add(Fingerprint());
            }

            Assert.Equal(Expected, aSeen);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    /// <summary>The MD5 of the runes on the board (id and state by square), the score and the moves.</summary>
    private static string Fingerprint()
    {
        var aText = new StringBuilder();
        var aGrid = BoardManager.GetBoardGrid()!;
        for (var y = 0; y < aGrid.GetLength(0); y++)
        {
            for (var x = 0; x < aGrid.GetLength(1); x++)
            {
                var aRune = aGrid[y, x]?.mRune;
                aText.Append(aRune is null ? "." : $"{aRune.mRuneData.mRuneID}:{(int)aRune.mRuneData.mState}").Append(' ');
            }
            aText.Append('\n');
        }
        var aStats = PlayStatsManagerNx.GetPlayStats()!;
        aText.Append(aStats.mScore).Append(' ').Append(aStats.mMoves);
        return Md5.HexUpper(aText.ToString());
    }
}
