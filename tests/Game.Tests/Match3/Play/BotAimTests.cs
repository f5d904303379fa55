using Game.Match3;
using Game.Tests.Match3.Swap;
using Xunit;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The level bot's choice between swaps that clear no square still to clear: as a player near the end of a level it
/// takes the line nearest the squares left, and the line that brings a weight down its column; with nothing left to
/// clear the first of equal swaps in the search's order.
/// </summary>
public sealed class BotAimTests
{
    // Two swaps make a plain line of three each: the top-left one (moving (2,1) up) comes first in the search, the
    // other ((7,5) up) makes its line on row 4, columns 5 to 7. No other swap makes a line.
    private const string TwoLines = "aab.......|..a.......|..........|..........|.....ddc..|.......d..";

    private const string Open = "0000000000|0000000000|0000000000|0000000000|0000000000|0000000000";

    public static TheoryData<string, string, string> Boards() => new()
    {
        // one covered square two columns right of the lower line: the lower line is nearer it
        { "a covered square near the lower line", "0000000000|0000000000|0000000000|0000000000|0000000001|0000000000", "7,5>7,4" },
        // one covered square two columns right of the upper line (nearer it than the lower line) ...
        { "a covered square near the upper line", "0000100000|0000000000|0000000000|0000000000|0000000000|0000000000", "2,1>2,0" },
        // ... and a weight just above the lower line's middle, which that line brings down
        { "a weight above the lower line", "0000100000|0000000000|0000000000|0000000000|0000000000|0000000000", "7,5>7,4" },
        // nothing left to clear: the first swap of the search
        { "nothing left to clear", Open, "2,1>2,0" },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Between_lines_that_clear_no_square_the_bot_takes_the_one_that_serves_the_squares_still_to_clear(string pCase, string pKinds, string pExpected)
    {
        var aRunes = pCase == "a weight above the lower line" ? TwoLines.Replace("|..........|..........|", "|..........|......W...|", StringComparison.Ordinal) : TwoLines;
        using var aRig = new SwapRig(aRunes, pKinds);
        var aBot = new LevelBot(aRig.Board.Host.Runtime);

        Assert.True(aBot.BestSwap(out var aFrom, out var aTo), pCase);

        Assert.Equal(pExpected, $"{aFrom.mX},{aFrom.mY}>{aTo.mX},{aTo.mY}");
    }

    [Fact]
    public void After_25_swaps_that_cleared_nothing_the_bot_also_aims_low_on_the_board_and_takes_the_lower_line()
    {
        // The covered square is nearer the upper line, which the bot takes while aiming works.
        using var aRig = new SwapRig(TwoLines, "0000100000|0000000000|0000000000|0000000000|0000000000|0000000000");
        var aBot = new LevelBot(aRig.Board.Host.Runtime);
        var aChoices = new List<string>();
        for (var i = 0; i <= 25; i++)
        {
            Assert.True(aBot.BestSwap(out var aFrom, out var aTo));
            aChoices.Add($"{aFrom.mX},{aFrom.mY}>{aTo.mX},{aTo.mY}");
        }

        // The first look at the board and 24 more that find the same squares left; then the lower line's row (4) counts
        // over its being farther from the square.
        Assert.Equal(Enumerable.Repeat("2,1>2,0", 25).Append("7,5>7,4"), aChoices);
    }
}
