using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Swap;

/// <summary>The line tests: what a swap test and an automatic test list, in which order, and how many runes they count.</summary>
public sealed class LineTestTests
{
    /// <summary>
    /// The swap test of the rune on (sx, sy) moved onto (dx, dy). Expected arrays as "x,y" squares: the rune arrays
    /// list the moved rune on its own square, the position arrays on the destination.
    /// </summary>
    [Theory]
    // a line of 3: two on the left of the destination; the destination's own rune (b) is never looked at
    [InlineData("aab|..a", 2, 1, 2, 0, "1,0 0,0 2,1", "", 3)]
    // 4 and 5: right side first, nearest first, then the left side
    [InlineData("aaba|..a.", 2, 1, 2, 0, "3,0 1,0 0,0 2,1", "", 4)]
    [InlineData("aabaa|..a..", 2, 1, 2, 0, "3,0 4,0 1,0 0,0 2,1", "", 5)]
    [InlineData("aabaaa|..a...", 2, 1, 2, 0, "3,0 4,0 5,0 1,0 0,0 2,1", "", 6)]
    [InlineData("aaabaaa|...a...", 3, 1, 3, 0, "4,0 5,0 6,0 2,0 1,0 0,0 3,1", "", 7)]
    // the moved rune's old square stops the scan that points back at it: it does not count for its new row
    [InlineData("aaba", 1, 0, 2, 0, "", "", 0)]
    // a column: lower side first, then the upper side, then the moved rune
    [InlineData(".a.|.a.|ab.|.a.", 0, 2, 1, 2, "", "1,3 1,1 1,0 0,2", 4)]
    // L: a row of three and a column of three meeting at the destination: the rune listed once, in the row
    [InlineData("aaba|..a.|..a.", 3, 0, 2, 0, "1,0 0,0 3,0", "2,1 2,2", 5)]
    // T: one on each side in the row and two below
    [InlineData("..a.|.aba|..a.|..a.", 2, 0, 2, 1, "3,1 1,1 2,0", "2,2 2,3", 5)]
    // the wildcard takes the first colour on each side: red pair right, blue pair left make two lines in one row
    [InlineData("bbcaa|..*..", 2, 1, 2, 0, "3,0 4,0 1,0 0,0 2,1", "", 5)]
    // a red pair and a single red: one colour, all three count together
    [InlineData("acaa|.*..", 1, 1, 1, 0, "2,0 3,0 0,0 1,1", "", 4)]
    // a red pair and a single blue: the single is dropped
    [InlineData("bcaa|.*..", 1, 1, 1, 0, "2,0 3,0 1,1", "", 3)]
    // a wildcard inside the row joins the moved colour, and the colour behind it joins too
    [InlineData("a*b|..a", 2, 1, 2, 0, "1,0 0,0 2,1", "", 3)]
    // different colours on the two sides make nothing
    [InlineData("abcaa|..b..", 2, 1, 2, 0, "", "", 0)]
    // special runes line up with their own id only; a weight never lines up
    [InlineData("BBcB", 3, 0, 2, 0, "1,0 0,0 3,0", "", 3)]
    [InlineData("WWaW", 3, 0, 2, 0, "", "", 0)]
    [InlineData("aaBa", 3, 0, 2, 0, "1,0 0,0 3,0", "", 3)]
    public void The_swap_test_lists_each_line_side_by_side_and_counts_the_moved_rune_once(
        string pMap, int pSx, int pSy, int pDx, int pDy, string pHoriz, string pVert, int pCount)
    {
        using var aRig = new SwapRig(pMap);
        var aResult = aRig.Referee.TryAMatch(aRig.Sq(pSx, pSy), aRig.Sq(pDx, pDy));

        Assert.Equal(pCount > 0, aResult.mMatchSuccess);
        Assert.Equal(pCount, aResult.mMatchCount);
        Assert.Equal(pHoriz, aRig.Describe(aResult.mMatchesHoriz));
        Assert.Equal(pVert, aRig.Describe(aResult.mMatchesVert));
        // The position arrays are the same squares with the destination in place of the moved rune's square.
        var aFrom = $"{pSx},{pSy}";
        var aTo = $"{pDx},{pDy}";
        Assert.Equal(pHoriz.Replace(aFrom, aTo), aRig.Describe(aResult.mMatchesHorizSquares));
        Assert.Equal(pVert.Replace(aFrom, aTo), aRig.Describe(aResult.mMatchesVertSquares));
        Assert.Equal((pDx, pDy), (aResult.mSqTested.mX, aResult.mSqTested.mY));
    }

    [Theory]
    [InlineData(RuneModifiers.RUNEMODIF_VERT_MATCHER, "", "2,2 2,3 2,0", 3)]
    [InlineData(RuneModifiers.RUNEMODIF_HORIZ_MATCHER, "1,1 0,1 2,0", "", 3)]
    [InlineData(0u, "1,1 0,1 2,0", "2,2 2,3", 5)]
    public void A_matcher_modifier_on_the_moved_rune_keeps_it_out_of_the_other_direction(uint pModifier, string pHoriz, string pVert, int pCount)
    {
        using var aRig = new SwapRig("..a|aab|..a|..a");
        aRig.RuneAt(2, 0)!.SetModifiers(pModifier);
        var aResult = aRig.Referee.TryAMatch(aRig.Sq(2, 0), aRig.Sq(2, 1));

        Assert.Equal((pHoriz, pVert, pCount), (aRig.Describe(aResult.mMatchesHoriz), aRig.Describe(aResult.mMatchesVert), aResult.mMatchCount));
    }

    [Fact]
    public void A_rune_that_is_moving_or_on_its_way_out_joins_no_line()
    {
        using var aRig = new SwapRig("aab|..a");
        aRig.RuneAt(1, 0)!.mRuneData.mState = Rune.State.Falling;
        Assert.False(aRig.Referee.TryAMatch(aRig.Sq(2, 1), aRig.Sq(2, 0)).mMatchSuccess);

        aRig.RuneAt(1, 0)!.mRuneData.mState = Rune.State.Normal;
        aRig.RuneAt(0, 0)!.SetProps(Rune.RuneProps.MarkedForDestruction);
        Assert.False(aRig.Referee.TryAMatch(aRig.Sq(2, 1), aRig.Sq(2, 0)).mMatchSuccess);
    }

    /// <summary>The automatic test at (x, y), runes in place. "-" is the one empty entry of an automatic test without a column.</summary>
    [Theory]
    [InlineData("aaa", 0, 0, "1,0 2,0 0,0", "-", 3)]
    [InlineData("aaa", 1, 0, "2,0 0,0 1,0", "-", 3)]
    [InlineData("aaaa", 0, 0, "1,0 2,0 3,0 0,0", "-", 4)]
    [InlineData("aaaaaaa", 3, 0, "4,0 5,0 6,0 2,0 1,0 0,0 3,0", "-", 7)]
    // L: the column under the start square
    [InlineData("aaa|a..|a..", 0, 0, "1,0 2,0 0,0", "0,1 0,2", 5)]
    // T: the column under a square of the row line
    [InlineData("aaa|.a.|.a.", 0, 0, "1,0 2,0 0,0", "1,1 1,2", 5)]
    // cross: columns through the start square and the row line's squares, in that order
    [InlineData(".a.a|aaaa|.a.a", 1, 1, "2,1 3,1 0,1 1,1", "1,2 1,0 3,2 3,0", 8)]
    // a column alone: the row keeps the one neighbour it found, the column ends with the start square
    [InlineData("a|a|a", 0, 0, "", "0,1 0,2 0,0", 3)]
    [InlineData("aa|a.|a.", 0, 0, "1,0", "0,1 0,2 0,0", 3)]
    // a wildcard start takes the colour it meets first: greens on the right, so the reds on the left stay out
    [InlineData("bb*aa", 2, 0, "3,0 4,0 2,0", "-", 3)]
    // one id for both sides: a wildcard in the row is passed through
    [InlineData("a*a", 0, 0, "1,0 2,0 0,0", "-", 3)]
    public void The_automatic_test_picks_up_columns_through_its_row_line(string pMap, int pX, int pY, string pHoriz, string pVert, int pCount)
    {
        using var aRig = new SwapRig(pMap);
        var aResult = aRig.Referee.TryAutoMatch(aRig.Sq(pX, pY));

        Assert.True(aResult.mMatchSuccess);
        Assert.Equal((pHoriz, pVert, pCount), (aRig.Describe(aResult.mMatchesHoriz), aRig.Describe(aResult.mMatchesVert), aResult.mMatchCount));
        Assert.Equal(pHoriz, aRig.Describe(aResult.mMatchesHorizSquares));
        Assert.Equal(pVert, aRig.Describe(aResult.mMatchesVertSquares));
        Assert.NotSame(aResult.mMatchesHoriz, aResult.mMatchesHorizSquares);
    }

    [Theory]
    [InlineData("aab")]
    [InlineData("a|a|b")]
    [InlineData("aHa")] // holy water never matches
    [InlineData("aBa")] // a bomb lines up with bombs only
    public void The_automatic_test_finds_nothing_without_three_in_a_line(string pMap)
    {
        using var aRig = new SwapRig(pMap);
        var aResult = aRig.Referee.TryAutoMatch(aRig.Sq(0, 0));
        Assert.False(aResult.mMatchSuccess);
        Assert.Equal(0, aResult.mMatchCount);
    }

    /// <summary>The colour of a match, read from the column when it is a line, else from the row.</summary>
    [Theory]
    [InlineData("aaa", 0, 0, RuneIds.RUNE_001)]
    [InlineData("a*a", 0, 0, RuneIds.RUNE_001)] // the wildcard is passed over for the first coloured rune
    [InlineData("a|a|a", 0, 0, RuneIds.RUNE_001)]
    [InlineData("BBB", 0, 0, RuneIds.RUNE_BOMB)] // no coloured rune: the last one looked at
    [InlineData("*a|b.|b.", 0, 0, RuneIds.RUNE_002)] // a wildcard column with one rune beside it: the column decides
    public void The_colour_of_a_match_is_its_first_coloured_rune(string pMap, int pX, int pY, int pExpected)
    {
        using var aRig = new SwapRig(pMap);
        Assert.Equal(pExpected, HelpersGame.GetMatchedRuneID(aRig.Referee.TryAutoMatch(aRig.Sq(pX, pY))));
    }

    [Fact]
    public void The_colour_of_an_empty_or_cleared_result_is_none()
    {
        Assert.Equal(-1, HelpersGame.GetMatchedRuneID(RuneMatchResult.Cleared));
        Assert.Equal(-1, HelpersGame.GetMatchedRuneID(default));
    }
}
