/*
 * Drives the swap referee RuneSwapAndMatch over real board frames and checks which swaps it allows
 * and what a swap does to the runes, the squares and the event stream. Each test builds its own
 * SwapRig from a text map, calls CanSwap or BeginSwap, steps the host and then reads the referee's
 * state, the runes and the recorded events. The rig switches automatic matching off, so a line
 * found here comes from the swap under test. BeginSwap is called between two steps, so frame
 * counts start from the frame read just before it.
 */
using System.Numerics;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Swap;

/// <summary>Swap legality, and a swap from its start to its end: the line test, the match events, the swap back.</summary>
public sealed class SwapFlowTests
{
    /// <summary>Frames of the default swap time (0.3 s) at the fixed 1/60 s step.</summary>
    private const int SwapFrames = 18;

    /// <summary>
    /// The start square is the map's (0, 0); the end square lies by <paramref name="pDir"/>: h (1, 0), v (0, 1),
    /// d (1, 1) or far (2, 0). Kinds and runes as in <see cref="SwapRig"/>.
    /// </summary>
    [Theory]
    [InlineData('0', '0', 'a', 'b', "h", GameTypes.MATCH3, true)]
    [InlineData('0', '0', 'a', 'b', "v", GameTypes.MATCH3, true)]
    [InlineData('0', '0', 'a', 'b', "d", GameTypes.MATCH3, false)]
    [InlineData('0', '0', 'a', 'b', "far", GameTypes.MATCH3, false)]
    [InlineData('0', '0', 'a', 'b', "h", GameTypes.MATCH3_SWIPE2, true)]
    [InlineData('0', '0', 'a', 'b', "far", GameTypes.MATCH3_SWIPE2, false)]
    [InlineData('0', '0', 'a', 'b', "v", GameTypes.MATCH3_PUZZLE, true)]
    [InlineData('0', '0', 'a', 'b', "d", GameTypes.MATCH3_PUZZLE, false)]
    [InlineData('0', '0', 'a', 'b', "d", GameTypes.MATCH3_SWIPE_ANY, true)]
    [InlineData('0', '0', 'a', 'b', "far", GameTypes.MATCH3_SWIPE_ANY, true)]
    [InlineData('0', '0', 'a', 'b', "h", GameTypes.HOG, false)]
    [InlineData('0', '0', 'a', 'b', "h", GameTypes.MEMORY, false)]
    // square kinds: covers and the invisible square let runes swap, sticky squares hold them on either end
    [InlineData('1', '2', 'a', 'b', "h", GameTypes.MATCH3, true)]
    [InlineData('i', '0', 'a', 'b', "v", GameTypes.MATCH3, true)]
    [InlineData('s', '0', 'a', 'b', "h", GameTypes.MATCH3, false)]
    [InlineData('0', 's', 'a', 'b', "h", GameTypes.MATCH3, false)]
    [InlineData('0', 'S', 'a', 'b', "v", GameTypes.MATCH3, false)]
    // weight and holy water move only vertically, as the moving rune or as the other one; a free swap has no direction
    [InlineData('0', '0', 'W', 'b', "h", GameTypes.MATCH3, false)]
    [InlineData('0', '0', 'W', 'b', "v", GameTypes.MATCH3, true)]
    [InlineData('0', '0', 'a', 'H', "h", GameTypes.MATCH3, false)]
    [InlineData('0', '0', 'a', 'H', "v", GameTypes.MATCH3, true)]
    [InlineData('0', '0', 'W', 'b', "h", GameTypes.MATCH3_SWIPE_ANY, true)]
    // special runes swap like any other; an empty end square does not
    [InlineData('0', '0', 'B', 'X', "h", GameTypes.MATCH3, true)]
    [InlineData('0', '0', 'a', '.', "h", GameTypes.MATCH3, false)]
    public void A_swap_is_legal_by_square_kind_rune_kind_and_play_mode(char pStartKind, char pEndKind, char pStartRune, char pEndRune,
        string pDir, GameTypes pMode, bool pExpected)
    {
        // Any direction without an arm of its own, "far" among them, becomes (2, 0).
        var (aX, aY) = pDir switch { "h" => (1, 0), "v" => (0, 1), "d" => (1, 1), _ => (2, 0) };
        // Two rows of three are just enough for the farthest ends, (2, 0) and (1, 1). The grids
        // are indexed row first: with "v" and end kind 'S' the kinds become "000|S00" and the
        // runes "a..|b..".
        var aKinds = new[] { "000".ToCharArray(), "000".ToCharArray() };
        var aRunes = new[] { "...".ToCharArray(), "...".ToCharArray() };
        aKinds[0][0] = pStartKind;
        aKinds[aY][aX] = pEndKind;
        aRunes[0][0] = pStartRune;
        aRunes[aY][aX] = pEndRune;
        using var aRig = new SwapRig(string.Join("|", aRunes.Select(static r => new string(r))), string.Join("|", aKinds.Select(static r => new string(r))));
        // The rig's play mode hook reads this field on each call, so setting it after the
        // constructor still reaches CanSwap.
        aRig.Mode = pMode;

        Assert.Equal(pExpected, RuneSwapAndMatch.CanSwap(aRig.Sq(0, 0), aRig.Sq(aX, aY)));
    }

    /// <summary>
    /// One condition at a time is laid on the same board. The case "none" shows that the swap is
    /// legal without it, so each refusal comes from its condition alone.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("end rune falling", false)]
    [InlineData("end rune leaving", false)]
    [InlineData("start rune leaving", false)]
    [InlineData("start square incoming", false)]
    [InlineData("a swap under way", false)]
    public void A_swap_needs_two_resting_runes_and_an_idle_referee(string pCondition, bool pExpected)
    {
        using var aRig = new SwapRig("ab|cd");
        // There is no default arm: a condition without a case, such as "none", leaves the board
        // untouched. A misspelt name would therefore test the plain board.
        switch (pCondition)
        {
            case "end rune falling":
                aRig.RuneAt(1, 0)!.mRuneData.mState = Rune.State.Falling;
                break;
            case "end rune leaving":
                // Only the property is set and the state is left as it was, so the mark by itself
                // has to be enough for a refusal.
                aRig.RuneAt(1, 0)!.SetProps(Rune.RuneProps.MarkedForDestruction);
                break;
            case "start rune leaving":
                aRig.RuneAt(0, 0)!.SetProps(Rune.RuneProps.MarkedForDestruction);
                break;
            case "start square incoming":
                aRig.Sq(0, 0).mSquare!.mState = SquareState.SQUARE_INCOMING;
                break;
            case "a swap under way":
                // The running swap uses the lower row, so both runes asked about below are still
                // at rest and only the busy referee can refuse them.
                RuneSwapAndMatch.BeginSwap(aRig.Sq(0, 1), aRig.Sq(1, 1));
                break;
        }
        Assert.Equal(pExpected, RuneSwapAndMatch.CanSwap(aRig.Sq(0, 0), aRig.Sq(1, 0)));
    }

    /// <summary>
    /// Follows the referee through Swapping, MatchTest, SwappingBack and Normal. With only two
    /// runes on the board no line of three is possible, so the test has to fail.
    /// </summary>
    [Fact]
    public void A_swap_without_a_line_goes_back_after_the_test_and_counts_no_match()
    {
        using var aRig = new SwapRig("ab");
        var (aA, aB) = (aRig.RuneAt(0, 0)!, aRig.RuneAt(1, 0)!);
        var (aPosA, aPosB) = (aA.Object.LocalPosition, aB.Object.LocalPosition);
        // Idle frames first move the idle time off zero, so the later comparison catches a reset
        // to 0 as well as a time that ran on.
        aRig.Board.Host.Step(10);
        var aIdle = RuneSwapAndMatch.GetTimeSinceLastSwapMatch();
        var aStart = aRig.Board.Host.Frame;

        RuneSwapAndMatch.BeginSwap(aRig.Sq(0, 0), aRig.Sq(1, 0));
        Assert.Equal((Rune.State.Swapping, Rune.State.Swapping), (aA.mRuneData.mState, aB.mRuneData.mState));
        Assert.Equal(RuneSwapAndMatch.State.Swapping, aRig.Referee.mState);
        aRig.Board.Host.Step(SwapFrames);
        Assert.Equal(RuneSwapAndMatch.State.MatchTest, aRig.Referee.mState);
        Assert.True(Vector3.Distance(aPosB, aA.Object.LocalPosition) < 0.5f); // each at the other's place
        Assert.Equal(aIdle, RuneSwapAndMatch.GetTimeSinceLastSwapMatch()); // the idle time stands still during a swap

        aRig.Board.Host.Step();
        Assert.Equal(RuneSwapAndMatch.State.SwappingBack, aRig.Referee.mState);
        Assert.Equal((Rune.State.UnSwapping, Rune.State.UnSwapping), (aA.mRuneData.mState, aB.mRuneData.mState));
        // Stepping one frame short and then one more pins the way back to exactly 18 frames, the
        // same as the way there.
        aRig.Board.Host.Step(SwapFrames - 1);
        Assert.Equal(RuneSwapAndMatch.State.SwappingBack, aRig.Referee.mState);
        aRig.Board.Host.Step();
        Assert.Equal(RuneSwapAndMatch.State.Normal, aRig.Referee.mState);
        // A few spare frames let late events arrive, so the full list below would show an unwanted
        // one.
        aRig.Board.Host.Step(5);

        // The recorder hears of things one frame after they happen: 18 frames of swap, one for the
        // test and one for delivery give aStart + 20. Comparing the whole list also fixes the
        // order and rules out any other recorded event.
        Assert.Equal(
            [("RuneSwapBegin", aStart + 1), ("MatchFailedOnSwap", aStart + SwapFrames + 2), ("RuneSwapUndo", aStart + SwapFrames + 2)],
            aRig.Events.Select(static e => (e.Name, e.Frame)));
        var aFailed = (RuneMatchResult)aRig.Of("MatchFailedOnSwap")[0].Payload!;
        Assert.False(aFailed.mMatchSuccess);
        // The result names the end square, where the pressed rune was tested, not the square it
        // came from.
        Assert.Equal((1, 0), (aFailed.mSqTested.mX, aFailed.mSqTested.mY));
        Assert.Equal((Rune.State.Normal, Rune.State.Normal), (aA.mRuneData.mState, aB.mRuneData.mState));
        Assert.True(Vector3.Distance(aPosA, aA.Object.LocalPosition) < 0.01f);
        Assert.True(Vector3.Distance(aPosB, aB.Object.LocalPosition) < 0.01f);
        Assert.Same(aA, aRig.RuneAt(0, 0));
        Assert.Same(aB, aRig.RuneAt(1, 0));
    }

    /// <summary>
    /// Lifting the lower a into the b's place turns the upper row into "aaa" and leaves b at (2,
    /// 1).
    /// </summary>
    [Fact]
    public void A_swap_that_makes_a_line_reports_it_removes_it_a_twentieth_later_and_the_runes_change_squares()
    {
        using var aRig = new SwapRig("aab|..a");
        var (aMoved, aOther) = (aRig.RuneAt(2, 1)!, aRig.RuneAt(2, 0)!);
        aRig.Board.Host.Step(10);
        var aStart = aRig.Board.Host.Frame;

        RuneSwapAndMatch.BeginSwap(aRig.Sq(2, 1), aRig.Sq(2, 0));
        aRig.Board.Host.Step(SwapFrames + 1);
        Assert.Equal(RuneSwapAndMatch.State.Matching, aRig.Referee.mState);
        Assert.Equal(0f, RuneSwapAndMatch.GetTimeSinceLastSwapMatch());
        Assert.Equal(Rune.State.Matching, aMoved.mRuneData.mState);
        Assert.True(aMoved.HasProps(Rune.RuneProps.WasSwapped));
        // Three frames are the 0.05 s between match and removal. The referee is then back to
        // Normal and the squares have exchanged their runes, but the matched rune is still on its
        // new square.
        aRig.Board.Host.Step(3);
        Assert.Equal(RuneSwapAndMatch.State.Normal, aRig.Referee.mState);
        Assert.Same(aMoved, aRig.RuneAt(2, 0));
        Assert.Same(aOther, aRig.RuneAt(2, 1));
        Assert.Equal((Rune.State.Normal, 2, 1), (aOther.mRuneData.mState, aOther.mRuneData.mX, aOther.mRuneData.mY));
        // Time for the line to finish disappearing; the last check expects its squares to be
        // empty.
        aRig.Board.Host.Step(20);

        var aMatch = aRig.Of("MatchMadeOnSwipe");
        Assert.Equal(aStart + SwapFrames + 2, Assert.Single(aMatch).Frame);
        Assert.Equal(3, ((RuneMatchResult)aMatch[0].Payload!).mMatchCount);
        var aRemoved = aRig.Of("RuneRemoved");
        Assert.Equal(3, aRemoved.Count);
        Assert.All(aRemoved, e => Assert.Equal(aStart + SwapFrames + 5, e.Frame)); // 0.05 s after the match event
        Assert.DoesNotContain("RuneSwapUndo", aRig.Names);
        Assert.DoesNotContain("MatchFailedOnSwap", aRig.Names);
        // the line is gone from the board, the other rune rests on the pressed square
        Assert.Equal(new Rune?[] { null, null, null, aOther }, new[] { aRig.RuneAt(0, 0), aRig.RuneAt(1, 0), aRig.RuneAt(2, 0), aRig.RuneAt(2, 1) });
    }

    /// <summary>
    /// The swap turns "aab|bba" into "aaa|bbb", so one move completes a row at each end.
    /// </summary>
    [Fact]
    public void When_both_moved_runes_make_lines_each_reports_its_own_match_the_pressed_one_first()
    {
        using var aRig = new SwapRig("aab|bba");
        RuneSwapAndMatch.BeginSwap(aRig.Sq(2, 1), aRig.Sq(2, 0));
        aRig.Board.Host.Step(SwapFrames + 20);

        var aMatches = aRig.Of("MatchMadeOnSwipe");
        Assert.Equal(2, aMatches.Count);
        Assert.Equal(aMatches[0].Frame, aMatches[1].Frame);
        var (aFirst, aSecond) = ((RuneMatchResult)aMatches[0].Payload!, (RuneMatchResult)aMatches[1].Payload!);
        // The neighbours are listed outwards from the tested square, then the moved rune itself.
        // That last entry is 2,1, the square it was pressed on, although it was tested at 2,0.
        Assert.Equal(("1,0 0,0 2,1", "2,0"), (aRig.Describe(aFirst.mMatchesHoriz), $"{aFirst.mSqTested.mX},{aFirst.mSqTested.mY}"));
        Assert.Equal(("1,1 0,1 2,0", "2,1"), (aRig.Describe(aSecond.mMatchesHoriz), $"{aSecond.mSqTested.mX},{aSecond.mSqTested.mY}"));
        Assert.Equal(6, aRig.Of("RuneRemoved").Count);
        // Both lines are the one swap's: they carry its number, which no automatic match has.
        Assert.NotEqual(0, aFirst.mSwapSerial);
        Assert.Equal(aFirst.mSwapSerial, aSecond.mSwapSerial);
    }

    [Fact]
    public void Every_swap_gives_its_lines_a_number_of_its_own()
    {
        // Two copies of the double-line board, kept apart by the empty column 3, so the first swap
        // leaves the second copy whole.
        using var aRig = new SwapRig("aab.aab|bba.bba");
        RuneSwapAndMatch.BeginSwap(aRig.Sq(2, 1), aRig.Sq(2, 0));
        // The wait must outlast the first swap, since the referee refuses another while one is
        // under way.
        aRig.Board.Host.Step(SwapFrames + 20);
        RuneSwapAndMatch.BeginSwap(aRig.Sq(6, 1), aRig.Sq(6, 0));
        aRig.Board.Host.Step(SwapFrames + 20);

        var aSwaps = aRig.Of("MatchMadeOnSwipe").Select(static m => ((RuneMatchResult)m.Payload!).mSwapSerial).ToList();
        // Two swaps with two lines each. Events are kept in order of arrival, so entries 0 and 1
        // belong to the first swap and 2 and 3 to the second.
        Assert.Equal(4, aSwaps.Count);
        Assert.Equal(aSwaps[0], aSwaps[1]);
        Assert.Equal(aSwaps[2], aSwaps[3]);
        Assert.NotEqual(aSwaps[0], aSwaps[2]);
        Assert.DoesNotContain(0, aSwaps);
    }

    [Fact]
    public void A_rune_taken_by_a_board_effect_during_the_swap_keeps_its_disappearance_and_the_other_goes_back()
    {
        using var aRig = new SwapRig("ab");
        var (aTaken, aOther) = (aRig.RuneAt(0, 0)!, aRig.RuneAt(1, 0)!);
        RuneSwapAndMatch.BeginSwap(aRig.Sq(0, 0), aRig.Sq(1, 0));
        aRig.Board.Host.Step(5);
        // Taken 5 frames into the 18-frame swap, for 0.3 s or 18 frames, so the rune is still
        // disappearing when the swap reaches its line test.
        aTaken.Disappear(0.3f);
        // Covers the way there, the test and the way back, 37 frames from the start of the swap,
        // with some to spare.
        aRig.Board.Host.Step(2 * SwapFrames + 5);

        Assert.Equal(RuneSwapAndMatch.State.Normal, aRig.Referee.mState);
        // CanRemove shows that the disappearance ran to its end; a swap back that treated both
        // runes alike would have put this one back to Normal.
        Assert.Equal(Rune.State.CanRemove, aTaken.mRuneData.mState);
        Assert.Equal(Rune.State.Normal, aOther.mRuneData.mState);
        Assert.Same(aOther, aRig.RuneAt(1, 0));
        Assert.Null(aRig.RuneAt(0, 0));
        Assert.Single(aRig.Of("RuneRemoved"));
        Assert.Single(aRig.Of("RuneSwapUndo"));
        Assert.Empty(aRig.Of("MatchMadeOnSwipe"));
    }

    /// <summary>
    /// "Bab" becomes "aBb", which holds no line, so the bomb alone decides that the swap is not
    /// undone.
    /// </summary>
    [Fact]
    public void A_swapped_bomb_without_a_line_goes_off_and_the_swap_stands_without_a_match_event()
    {
        using var aRig = new SwapRig("Bab");
        var (aBomb, aRune) = (aRig.RuneAt(0, 0)!, aRig.RuneAt(1, 0)!);
        aRig.Board.Host.Step(30);
        // Proves that the idle time had grown, so the small value after the swap can only come
        // from a restart.
        Assert.True(RuneSwapAndMatch.GetTimeSinceLastSwapMatch() > 0.4f);

        RuneSwapAndMatch.BeginSwap(aRig.Sq(0, 0), aRig.Sq(1, 0));
        aRig.Board.Host.Step(SwapFrames + 4);

        Assert.Equal(RuneSwapAndMatch.State.Normal, aRig.Referee.mState);
        Assert.True(RuneSwapAndMatch.GetTimeSinceLastSwapMatch() < 0.1f);
        Assert.Same(aRune, aRig.RuneAt(0, 0));
        Assert.Same(aBomb, aRig.RuneAt(1, 0));
        Assert.Equal(Rune.State.Disappearing, aBomb.mRuneData.mState);
        // The exact list excludes a match, a failure and an undo. ApplyRuneEffect is recorded too,
        // so it also says that the effect has not been reported by this frame.
        Assert.Equal(["RuneSwapBegin", "RuneRemoved"], aRig.Names);
        Assert.Equal(RuneIds.RUNE_BOMB, ((Rune.RuneData)aRig.Of("RuneRemoved")[0].Payload!).mRuneID);
    }

    /// <summary>
    /// "BBaB" becomes "BBBa": the moved bomb has two reasons to go, being swapped and standing in a
    /// line.
    /// </summary>
    [Fact]
    public void A_swapped_bomb_that_also_makes_a_line_of_bombs_is_removed_once()
    {
        using var aRig = new SwapRig("BBaB");
        var aMoved = aRig.RuneAt(3, 0)!;
        RuneSwapAndMatch.BeginSwap(aRig.Sq(3, 0), aRig.Sq(2, 0));
        aRig.Board.Host.Step(SwapFrames + 30);

        Assert.Equal(3, ((RuneMatchResult)Assert.Single(aRig.Of("MatchMadeOnSwipe")).Payload!).mMatchCount);
        var aRemoved = aRig.Of("RuneRemoved").Select(static e => (Rune.RuneData)e.Payload!).ToList();
        // A second removal of the moved bomb would add a fourth entry. Its removal carries column
        // 3, where it was pressed, while its effect below carries column 2.
        Assert.Equal([0, 1, 3], aRemoved.Select(static d => d.mX).Order());
        var aEffects = aRig.Of("ApplyRuneEffect").Select(static e => (Rune.RuneData)e.Payload!).ToList();
        Assert.Equal(3, aEffects.Count);
        // the moved bomb went off where it came to rest, as a rune taken by the swap's line
        var aMovedEffect = Assert.Single(aEffects, static d => d.mX == 2);
        Assert.True(aMovedEffect.IsSetProperty(Rune.RuneProps.WasSwapped));
        Assert.Equal(Rune.State.CanRemove, aMoved.mRuneData.mState);
        // The plain rune has taken the bomb's old square and was not caught up in the line.
        Assert.Equal(RuneIds.RUNE_001, aRig.RuneAt(3, 0)!.mRuneData.mRuneID);
        Assert.Null(aRig.RuneAt(2, 0));
    }
}
