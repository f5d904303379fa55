using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Swap;

/// <summary>The search for a line-making swap that the hint, the tutorial and a playing bot use.</summary>
public sealed class HintSearchTests
{
    /// <summary>
    /// One source, (2, 1), makes a line moving up, down and left; no other swap makes one. Each found swap reads
    /// "x,y>x,y" (source, destination), in the order of the search.
    /// </summary>
    private const string ThreeWays = "aac|bda|aac";

    private static string Found(SwapRig pRig)
    {
        var aAll = new List<(SquareInfo Source, SquareInfo Destination)>();
        var aCount = RuneSwapAndMatch.FindAllMatchesForPlayer(aAll);
        Assert.Equal(aAll.Count, aCount);
        var aFirst = RuneSwapAndMatch.FindMatchForPlayer();
        if (aAll.Count == 0)
        {
            Assert.Null(aFirst);
        }
        else
        {
            Assert.NotNull(aFirst);
            Assert.Equal((aAll[0].Source.mX, aAll[0].Source.mY, aAll[0].Destination.mX, aAll[0].Destination.mY),
                (aFirst[0].mX, aFirst[0].mY, aFirst[1].mX, aFirst[1].mY));
            Assert.Same(aAll[0].Source.mSquare, aFirst[0].mSquare);
        }
        return string.Join(" ", aAll.Select(static s => $"{s.Source.mX},{s.Source.mY}>{s.Destination.mX},{s.Destination.mY}"));
    }

    [Theory]
    [InlineData("none", "2,1>2,0 2,1>2,2 2,1>1,1")] // up, then down, then left
    [InlineData("swipe any", "2,1>2,0 2,1>2,2 2,1>1,1")] // the search still tries the four neighbours
    [InlineData("sticky above", "2,1>2,2 2,1>1,1")] // the player could not make that swap, so it is not offered
    [InlineData("falling above", "2,1>2,2 2,1>1,1")]
    [InlineData("memory mode", "")]
    public void The_search_offers_only_legal_swaps_in_its_fixed_order(string pCondition, string pExpected)
    {
        using var aRig = new SwapRig(ThreeWays, pCondition == "sticky above" ? "00s|000|000" : null);
        switch (pCondition)
        {
            case "swipe any":
                aRig.Mode = GameTypes.MATCH3_SWIPE_ANY;
                break;
            case "falling above":
                aRig.RuneAt(2, 0)!.mRuneData.mState = Rune.State.Falling;
                break;
            case "memory mode":
                aRig.Mode = GameTypes.MEMORY;
                break;
        }
        Assert.Equal(pExpected, Found(aRig));
        foreach (var aSwap in pExpected.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var aXy = aSwap.Split('>', ',').Select(int.Parse).ToArray();
            Assert.True(RuneSwapAndMatch.CanSwap(aRig.Sq(aXy[0], aXy[1]), aRig.Sq(aXy[2], aXy[3])));
        }
    }

    [Fact]
    public void Sources_are_searched_row_by_row_from_the_top_and_left_to_right()
    {
        // three separate spots: row 3 left, row 0 right, row 3 right
        using var aRig = new SwapRig(
            """
            ...ccdc
            .......
            .......
            bbeb.ffgf
            """);
        Assert.Equal("6,0>5,0 3,3>2,3 8,3>7,3", Found(aRig));
    }

    [Theory]
    [InlineData("abcd|cdab")] // no swap lines up three
    [InlineData("Bab|bac")] // a bomb could be swapped and go off, but that is no line
    [InlineData("WaWa|aWaW")] // weights never line up
    public void Without_a_line_making_swap_the_answer_is_none(string pMap)
    {
        using var aRig = new SwapRig(pMap);
        Assert.Equal("", Found(aRig));
    }

    [Fact]
    public void A_bot_playing_by_the_search_makes_the_offered_match()
    {
        using var aRig = new SwapRig(ThreeWays);
        var aMove = RuneSwapAndMatch.FindMatchForPlayer()!;
        RuneSwapAndMatch.BeginSwap(aMove[0], aMove[1]);
        aRig.Board.Host.Step(25);

        var aMatch = (RuneMatchResult)Assert.Single(aRig.Of("MatchMadeOnSwipe")).Payload!;
        Assert.Equal("1,0 0,0 2,1", aRig.Describe(aMatch.mMatchesHoriz));
        Assert.DoesNotContain("RuneSwapUndo", aRig.Names);
    }
}
