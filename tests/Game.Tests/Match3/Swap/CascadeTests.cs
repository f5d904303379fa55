using Engine.Tests.Harness;
using Game.Match3;
using Game.Tests.Match3.Board;
using Xunit;

namespace Game.Tests.Match3.Swap;

/// <summary>The board scan: the cascade every 0.4 s under its hold counter, the instant scan of the fill, and the squares' hits.</summary>
public sealed class CascadeTests
{
    /// <summary>Frames of the cascade interval (0.4 s) at the fixed 1/60 s step.</summary>
    private const int IntervalFrames = 24;

    private static bool Gone(Rune? pRune) => pRune is null || pRune.mRuneData.mState != Rune.State.Normal;

    [Fact]
    public void The_cascade_scans_on_its_first_free_frame_and_then_every_four_tenths()
    {
        using var aRig = new SwapRig("aaa|...|...");
        var aFirst = aRig.RuneAt(0, 0);
        aRig.Referee.mAutoMatchTimer = 0f; // as on a new level
        aRig.ReleaseCascade();
        aRig.Board.Host.Step();
        Assert.Equal(Rune.State.Disappearing, aFirst!.mRuneData.mState);
        Assert.True(aFirst.HasProps(Rune.RuneProps.AutoMatched));

        var aSecond = aRig.Put(2, 0, RuneIds.RUNE_002);
        aRig.Put(2, 1, RuneIds.RUNE_002);
        aRig.Put(2, 2, RuneIds.RUNE_002);
        var aFrames = aRig.Board.Host.RunUntil(() => Gone(aSecond), 100);
        Assert.Equal(IntervalFrames, aFrames);

        aRig.Board.Host.Step(20);
        var aAuto = aRig.Of("MatchMadeAuto");
        Assert.Equal(2, aAuto.Count);
        Assert.Equal(IntervalFrames, aAuto[1].Frame - aAuto[0].Frame);
        Assert.Equal(3, ((RuneMatchResult)aAuto[0].Payload!).mMatchCount);
        Assert.Equal(6, aRig.Of("RuneRemoved").Count);
    }

    [Fact]
    public void Holds_nest_and_no_scan_runs_until_the_last_is_given_back()
    {
        using var aRig = new SwapRig("aaa");
        var aRune = aRig.RuneAt(0, 0);
        RuneSwapAndMatch.ToggleAutoMatch(false); // a second hold on top of the rig's
        aRig.ReleaseCascade();
        aRig.Board.Host.Step(3 * IntervalFrames);
        Assert.False(Gone(aRune));
        Assert.Equal(1, aRig.Referee.mCounterDisables);

        aRig.ReleaseCascade();
        Assert.True(aRig.Board.Host.RunUntil(() => Gone(aRune), IntervalFrames) <= IntervalFrames);
        Assert.Equal(0, aRig.Referee.mCounterDisables);
    }

    [Fact]
    public void No_scan_runs_while_a_swap_is_under_way()
    {
        using var aRig = new SwapRig("ab.|...|ccc");
        aRig.Referee.mAutoMatchTimer = 0f;
        RuneSwapAndMatch.BeginSwap(aRig.Sq(0, 0), aRig.Sq(1, 0));
        aRig.ReleaseCascade();
        aRig.Board.Host.Step(18);
        Assert.False(Gone(aRig.RuneAt(0, 2)));
        aRig.Board.Host.Step(40);
        Assert.True(Gone(aRig.RuneAt(0, 2)));
    }

    [Fact]
    public void The_cascade_stays_off_outside_the_match3_play_modes()
    {
        using var aRig = new SwapRig("aaa");
        aRig.Mode = GameTypes.JIGSAW;
        RuneSwapAndMatch.InitialSetup(); // a new level: the mode is read again on the first frame of play
        aRig.Board.Host.Step(2 * IntervalFrames);
        Assert.False(aRig.Referee.mAutoMatch);
        Assert.False(Gone(aRig.RuneAt(0, 0)));
    }

    /// <summary>
    /// The instant scan of the fill: which runes it leaves (. for a removed rune or none), placed at row
    /// <paramref name="pTop"/>. Rows from the top, columns from the left; a rune removed earlier in the scan joins
    /// no later line; the bottom row starts no line but ends columns.
    /// </summary>
    [Theory]
    [InlineData("bb*aa", 0, true, "...aa")] // the leftmost red is met first, so the wildcard goes with the reds
    [InlineData("a..|a..|aaa", 0, true, "...|...|.aa")] // the column takes the corner; the rest of the row is two
    [InlineData("aaa|.a.|.a.", 0, true, "...|...|...")]
    [InlineData("aaa", 12, true, "...")]
    [InlineData("aaa", 13, false, "aaa")] // a row lying wholly in the bottom row is never found
    [InlineData("a|a|a", 11, true, ".|.|.")]
    [InlineData("aab|bba", 0, false, "aab|bba")]
    public void The_instant_scan_removes_lines_at_once_in_scan_order(string pMap, int pTop, bool pFound, string pLeft)
    {
        using var aRig = new SwapRig(pMap, pTop: pTop);
        var aRows = pMap.Split('|');
        Assert.Equal(pFound, RuneSwapAndMatch.AutoMatchOnSpawn());

        var aLeftMap = string.Join("|", aRows.Select((r, y) => new string(r.Select((c, x) => Gone(aRig.RuneAt(x, y)) ? '.' : c).ToArray())));
        Assert.Equal(pLeft, aLeftMap);
        // removed at once, without a word: no events, and gone before the next frame
        Assert.All(aRows.SelectMany((r, y) => r.Select((_, x) => aRig.RuneAt(x, y))).Where(Gone).OfType<Rune>(),
            static r => Assert.Equal(Rune.State.Dead, r.mRuneData.mState));
        aRig.Board.Host.Step(30);
        Assert.Empty(aRig.Events);
    }

    /// <summary>A line found by the cascade hits the squares under it; the instant scan of the fill does not.</summary>
    [Theory]
    [InlineData('1', '0')]
    [InlineData('2', '1')]
    [InlineData('i', '2')]
    [InlineData('s', '1')]
    [InlineData('S', 's')]
    [InlineData('0', '0')]
    public void A_cascade_line_wears_one_layer_off_each_square_it_covers(char pKind, char pAfter)
    {
        var aKinds = new string(pKind, 3) + "0";
        using (var aRig = new SwapRig("aaab", aKinds))
        {
            aRig.Referee.mAutoMatchTimer = 0f;
            aRig.ReleaseCascade();
            aRig.Board.Host.Step(2);
            Assert.Equal(BoardText.Block(new string(pAfter, 3) + "0"), BoardText.Kinds(aRig.Board.Grid, 0, 0, 0, 3));
            Assert.Equal(pKind == '0' ? 0 : 3, aRig.Of("SquareFlipped").Count);
        }
        using (var aRig = new SwapRig("aaab", aKinds))
        {
            Assert.True(RuneSwapAndMatch.AutoMatchOnSpawn());
            Assert.Equal(BoardText.Block(aKinds), BoardText.Kinds(aRig.Board.Grid, 0, 0, 0, 3));
        }
    }

    [Fact]
    public void A_swap_line_hits_the_squares_of_the_line_where_the_moved_rune_arrives_not_where_it_left()
    {
        using var aRig = new SwapRig("aab|..a", "1111|1111");
        RuneSwapAndMatch.BeginSwap(aRig.Sq(2, 1), aRig.Sq(2, 0));
        aRig.Board.Host.Step(18 + 5);
        Assert.Equal(BoardText.Block(
            """
            0001
            1111
            """), BoardText.Kinds(aRig.Board.Grid, 0, 1, 0, 3));
    }

    [Fact]
    public void A_settled_board_allocates_nothing_while_the_cascade_scans_it()
    {
        // four colours laid so that no three meet in a row or a column
        var aMap = string.Join("|", Enumerable.Range(0, 12).Select(static y =>
            new string(Enumerable.Range(0, 19).Select(x => (char)('a' + (x + 2 * y) % 4)).ToArray())));
        using var aRig = new SwapRig(aMap);
        aRig.ReleaseCascade();
        aRig.Board.Host.Step(30);

        var aAllocated = Allocations.Least(() =>
        {
            aRig.Board.Host.Step(2 * IntervalFrames);
            for (var i = 0; i < 5; i++) aRig.Referee.AutoMatch(pTriggerNotifications: true, pFlipSquares: true, pImmediate: false);
        });

        Assert.Equal(0, aAllocated);
        Assert.Empty(aRig.Of("MatchMadeAuto"));
    }
}
