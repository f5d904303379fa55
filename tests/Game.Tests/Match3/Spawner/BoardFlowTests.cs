/*
 * Runs the board and the spawner through whole fills and refills: play, settle, take runes off,
 * step, then compare the squares with a full board. The level is a box of six rows by seven
 * columns, laid at rows 3 to 8 and columns 5 to 11, and the helpers read exactly that window. Many
 * tests end with AssertConserved, so a rune lost on the way is noticed even when the board looks
 * full. Most start from Filled, while those that need special runes, or a board that has not
 * finished its entry, build their own rig.
 */
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;
using Game.Tests.Match3.Board;

namespace Game.Tests.Match3.Spawner;

public sealed class BoardFlowTests
{
    /// <summary>
    /// The size of these texts, the offsets passed to BoardText.Level and the window read by States
    /// and Runes belong together. Changing one without the others makes the comparisons look at the
    /// wrong squares.
    /// </summary>
    private const string Box = "0000000\n0000000\n0000000\n0000000\n0000000\n0000000";
    private const string Drops = "ddddddd\n.......\n.......\n.......\n.......\nbbbbbbb";

    /// <summary>
    /// Returns a board that is already full and at rest. The fixed default seed makes runs
    /// repeatable, and the caller has to dispose the rig.
    /// </summary>
    private static SpawnerRig Filled(ulong pSeed = 777)
    {
        var aRig = new SpawnerRig(BoardText.Level(Box, Drops, pTop: 3, pLeft: 5), pSeed);
        aRig.Play();
        aRig.Settle();
        return aRig;
    }

    /// <summary>
    /// The states text of the box with a rune on each of its 42 squares. An emptied square shows as
    /// a dot, which is what the tests on held boards look for.
    /// </summary>
    private static readonly string Full = BoardText.Block("""
        ooooooo
        ooooooo
        ooooooo
        ooooooo
        ooooooo
        ooooooo
        """);

    /// <summary>
    /// Both ends are included: 3 to 8 gives six lines and 5 to 11 gives seven characters a line, so
    /// index 0 is the square at row 3, column 5.
    /// </summary>
    private static string States(SpawnerRig pRig) => BoardText.States(pRig.Grid, 3, 8, 5, 11);

    private static string Runes(SpawnerRig pRig) => BoardText.Runes(pRig.Grid, 3, 8, 5, 11);

    /// <summary>Takes runes off by hand, as a match does: they disappear and the board's clean-up frees their squares.</summary>
    private static void Remove(SpawnerRig pRig, params (int Y, int X)[] pCells)
    {
        // The runes take 0.3 s to go, so the squares are still taken when this returns and the
        // host has to be stepped before they empty. Each cell named must hold a rune.
        foreach (var (aY, aX) in pCells) pRig.At(aY, aX).mRune!.Disappear(0.3f);
    }

    [Fact]
    public void The_first_fill_fills_every_open_square_and_announces_the_end_of_the_entry()
    {
        using var aRig = Filled();
        Assert.Equal(Full, States(aRig));
        // Six rows of seven squares make 42 runes. The seven spawners below are one for each
        // column of the box's top row.
        Assert.Equal(42, aRig.Spawner.mRunes.Count);
        Assert.Single(aRig.Events, e => e.Name == "RuneAnimInFinished");
        Assert.Equal(7, aRig.Spawner.mSqSpawners.Count);
        // A hundred quiet cycles after the last one that spawned.
        Assert.InRange(aRig.Spawner.mFillCycles, 101, 110);
        // The name has to follow the rune as it falls, so it is compared with the row and column
        // the rune ends on.
        Assert.All(aRig.Spawner.mRunes, r => Assert.Equal($"Rune_{r.mRuneData.mY}_{r.mRuneData.mX}", r.Object.Name));
        aRig.AssertConserved();
    }

    [Fact]
    public void Removed_runes_are_refilled_from_the_drop_squares_and_every_rune_is_accounted_for()
    {
        using var aRig = Filled();
        Remove(aRig, (5, 6), (6, 6), (7, 6), (8, 9), (3, 11));
        for (var i = 0; i < 240; i++)
        {
            // Checking after each of the 240 frames catches a rune that is lost or counted twice
            // in the middle of a refill, which the final state alone could hide.
            aRig.Host.Step();
            aRig.AssertConserved();
        }
        aRig.Settle();
        Assert.Equal(Full, States(aRig));
        Assert.Equal(42, aRig.Spawner.mRunes.Count);
        // Five runes were taken off, and the first fill added no such event of its own.
        Assert.Equal(5, aRig.Events.Count(e => e.Name == "RuneRemoved"));
        aRig.AssertConserved();

        // And a second round, the whole of one column.
        Remove(aRig, (3, 8), (4, 8), (5, 8), (6, 8), (7, 8), (8, 8));
        aRig.Settle();
        Assert.Equal(Full, States(aRig));
        aRig.AssertConserved();
    }

    [Fact]
    public void The_same_seed_gives_the_same_board_frame_by_frame()
    {
        var aOne = Record(4242);
        var aTwo = Record(4242);
        Assert.Equal(400, aOne.Count);
        // Comparing one frame at a time names the first frame in which the boards differ, not just
        // the fact that they do.
        for (var aFrame = 0; aFrame < aOne.Count; aFrame++) Assert.True(aOne[aFrame] == aTwo[aFrame], $"the boards part at frame {aFrame}");
        // The snapshot holds a part headed "states" and one headed "runes". The offsets 7 and 6
        // skip those headings with their line breaks, and the runes part runs to the end of the
        // text. The last frame must be full again, so the recording does cover the refill.
        Assert.Equal(Full, aOne[^1][(aOne[^1].IndexOf("states\n") + 7)..][..Full.Length]);
        // A different seed must give different runes, otherwise the equality above would prove
        // nothing about the seed.
        using var aOther = Filled(99);
        Assert.NotEqual(BoardText.Runes(aOther.Grid, 3, 8, 5, 11), aOne[^1][(aOne[^1].IndexOf("runes\n") + 6)..]);
    }

    /// <summary>The snapshot of every frame of a fill, a removal of three runes at frame 250 and the refill.</summary>
    private static List<string> Record(ulong pSeed)
    {
        using var aRig = new SpawnerRig(BoardText.Level(Box, Drops, pTop: 3, pLeft: 5), pSeed);
        var aFrames = new List<string>();
        for (var aFrame = 0; aFrame < 400; aFrame++)
        {
            // The runes go before the frame is stepped, so snapshot 250 is the first that can show
            // it, and 150 frames are left for the refill.
            if (aFrame == 250) Remove(aRig, (4, 7), (5, 7), (8, 5));
            aRig.Host.Step();
            aFrames.Add(BoardText.Snapshot(aRig.Grid, 3, 8, 5, 11));
        }
        return aFrames;
    }

    [Fact]
    public void Holds_nest_stop_every_fall_and_spawn_and_an_extra_give_back_is_dropped_without_stopping_them()
    {
        using var aRig = Filled();
        // The counter goes 2 after these calls, 1 after the first give-back, 0 after the second,
        // and stays 0 at the third. The board must therefore remain as it was after the first
        // give-back and move again after the second.
        RuneSpawner.ToggleAutoGlyphDrop(false);
        RuneSpawner.ToggleAutoGlyphDrop(false);
        Remove(aRig, (6, 7), (7, 7));
        aRig.Host.StepSeconds(1f);
        var aHeld = BoardText.States(aRig.Grid, 3, 8, 5, 11);
        // The two removed runes left two empty squares that nothing has filled in a full second.
        Assert.Equal(2, aHeld.Count(static c => c == '.'));
        RuneSpawner.ToggleAutoGlyphDrop(true);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(aHeld, States(aRig));

        RuneSpawner.ToggleAutoGlyphDrop(true);
        RuneSpawner.ToggleAutoGlyphDrop(true);
        Assert.Equal(0, aRig.Spawner.mCounterDisables); // the extra give-back is logged and dropped: never below 0
        aRig.Settle();
        Assert.Equal(Full, States(aRig));
        aRig.AssertConserved();
    }

    [Fact]
    public void Falls_start_on_even_frames_and_spawns_on_odd_frames()
    {
        using var aRig = Filled();
        Remove(aRig, (6, 6), (7, 6), (8, 6), (5, 10));
        var aKnown = new HashSet<Rune>(aRig.Spawner.mRunes);
        // The state of each rune one frame earlier. A fall is recognised by the change from Normal
        // to AnimatingMove, so a rune that goes on moving is not counted again.
        var aStates = aRig.Spawner.mRunes.ToDictionary(static r => r, static r => r.mRuneData.mState);
        int aFalls = 0, aSpawns = 0;
        for (var i = 0; i < 200; i++)
        {
            aRig.Host.Step();
            var aEven = aRig.Spawner.mUpdateCount % 2 == 0;
            foreach (var aRune in aRig.Spawner.mRunes)
            {
                // Add is true only the first time a rune is seen, which marks it as spawned in
                // this frame. Its state is stored below, so its first move is not taken for a fall
                // from rest.
                if (aKnown.Add(aRune))
                {
                    Assert.False(aEven, "a rune spawned on an even frame");
                    aSpawns++;
                }
                else if (aRune.mRuneData.mState == Rune.State.AnimatingMove && aStates.GetValueOrDefault(aRune) == Rune.State.Normal)
                {
                    Assert.True(aEven, "a rune started falling on an odd frame");
                    aFalls++;
                }
                aStates[aRune] = aRune.mRuneData.mState;
            }
        }
        Assert.Equal(4, aSpawns);
        // Five runes stand above the emptied squares, rows 3 to 5 in column 6 and rows 3 and 4 in
        // column 10. The bound asks for three starts and leaves the exact number open.
        Assert.True(aFalls >= 3, $"{aFalls} falls");
    }

    [Fact]
    public void An_earned_special_takes_its_square_once_it_is_empty_and_holds_the_board_while_it_waits()
    {
        var aLevel = BoardText.Level(Box, Drops, pTop: 3, pLeft: 5, pRunes: [18, 21, 24, 27, RuneIds.RUNE_BOMB]);
        using var aRig = new SpawnerRig(aLevel);
        aRig.Play();
        aRig.Settle();
        var aSquare = aRig.At(6, 8);
        // A match of four in row 6, columns 6 to 9, written by hand. The runes are still on their
        // squares, so the special it earns for (6, 8) has to wait.
        var aResult = new RuneMatchResult
        {
            mMatchSuccess = true,
            mMatchCount = 4,
            mMatchesHoriz = [aRig.At(6, 6), aRig.At(6, 7), aRig.At(6, 9), aSquare],
            mMatchesVert = [null],
            mSqTested = new SquareInfo(aSquare, pY: 6, pX: 8),
        };
        Match3EventHandler.EnqueueEvent("MatchMadeOnSwipe", aResult);
        // Two frames let the queued event arrive and the special enter the waiting list.
        aRig.Host.Step(2);
        Assert.Equal(4, aRig.Stats.mSwipeMatchCount);
        Assert.Single(aRig.Spawner.mSpSpecialRunes);

        // Another square empties while the special waits: nothing falls into it, nothing spawns.
        Remove(aRig, (3, 5));
        aRig.Host.StepSeconds(0.6f);
        // Index 0 is the square at (3, 5) that was just emptied. The 0.6 s make about 36 frames,
        // which is why the special must have been tested more than 30 times.
        Assert.Equal('.', States(aRig)[0]);
        Assert.True(aRig.Spawner.mSpSpecialRunes[0].mTestCount > 30);

        Remove(aRig, (6, 6), (6, 7), (6, 8), (6, 9));
        aRig.Host.RunUntil(() => aRig.Spawner.mSpSpecialRunes.Count == 0, 60);
        Assert.Equal(RuneIds.RUNE_BOMB, aSquare.mRune?.mRuneData.mRuneID);
        // One more frame, so that the highlight event raised on placing the special reaches the
        // recorder.
        aRig.Host.Step();
        Assert.Contains(aRig.Events, e => e.Name == "ShowRuneSpawningHighlight");
        aRig.Settle();
        Assert.Equal(Full, States(aRig));
        aRig.AssertConserved();
    }

    [Fact]
    public void A_special_whose_square_never_empties_is_dropped_and_the_board_refills()
    {
        var aLevel = BoardText.Level(Box, Drops, pTop: 3, pLeft: 5, pRunes: [18, 21, 24, 27, RuneIds.RUNE_BOMB]);
        using var aRig = new SpawnerRig(aLevel);
        aRig.Play();
        aRig.Settle();
        aRig.Spawner.mSpSpecialRunes.Add(new RuneSpawner.SpawningInfoSpecialRune
        {
            mSpawnOnSquare = new SquareInfo(aRig.At(4, 4), pY: 4, pX: 4), // outside the box, held occupied below
            mSpawnRuneID = RuneIds.RUNE_BOMB,
        });
        // The square is marked as taken without a rune on it, so no removal will free it and the
        // special can only wait until its time is up.
        aRig.At(4, 4).mState = SquareState.SQUARE_OCCUPIED;
        // This gap gives the board something to refill, which shows that the hold ends once the
        // special is dropped.
        Remove(aRig, (8, 8));
        aRig.Host.Step(RuneSpawner.MaxQueuedWaitFrames + 5);
        Assert.Empty(aRig.Spawner.mSpSpecialRunes);
        Assert.True(SpawnerRig.Logged(aRig.Host, "waited 120 frames"));
        aRig.Settle();
        Assert.Equal(Full, States(aRig));
    }

    [Fact]
    public void Runes_removed_at_once_before_the_entry_ends_go_back_to_the_pool()
    {
        using var aRig = new SpawnerRig(BoardText.Level(Box, Drops, pTop: 3, pLeft: 5));
        // Stops before Play is called, while the runes of the first fill are placed but the entry
        // has not ended.
        aRig.Host.RunUntil(() => aRig.Spawner.mState == RuneSpawner.State.WaitingForBoardAnim, 60);
        // What the line test of the first fill does: the rune reset at once and its square freed.
        var aRemoved = aRig.At(5, 7).mRune!;
        aRemoved.Disappear(0f);
        BoardManager.RemoveRuneAt(5, 7, pOutGoing: false, pTimer: 0f);
        aRig.Play();
        aRig.Settle();
        // Brought back to Normal it would stay in play on no square and never go back to the pool.
        Assert.Equal(Full, States(aRig));
        aRig.AssertConserved();
    }

    [Fact]
    public void Weight_runes_leave_from_a_bottom_square()
    {
        var aLevel = BoardText.Level(Box, Drops, pTop: 3, pLeft: 5, pRunes: [18, 21, 24, 27, RuneIds.RUNE_WEIGHT]);
        using var aRig = new SpawnerRig(aLevel);
        aRig.Play();
        aRig.Settle();
        // The weight takes the place of the top rune of column 6, and the runes below it go.
        aRig.At(3, 6).mRune!.Disappear(0f);
        BoardManager.RemoveRuneAt(3, 6, pOutGoing: false, pTimer: 0f);
        // The square at (3, 6) has to be freed first. The next line clears the rest of the column,
        // so the weight has an open way down to row 8.
        var aWeight = aRig.Put(3, 6, RuneIds.RUNE_WEIGHT);
        Remove(aRig, (4, 6), (5, 6), (6, 6), (7, 6), (8, 6));
        aRig.Host.RunUntil(() => aWeight.HasProps(Rune.RuneProps.FellOutOfBottom), 300);
        Assert.True(aWeight.HasProps(Rune.RuneProps.FellOutOfBottom));
        Assert.Equal(8, aWeight.mRuneData.mY);
        // The weight's own square has to be refilled as well, so a full board shows that it really
        // left.
        aRig.Settle();
        Assert.Equal(Full, States(aRig));
        aRig.AssertConserved();
    }

    [Fact]
    public void A_settled_board_allocates_nothing_frame_by_frame()
    {
        using var aRig = Filled();
        // Gives the settled board another second before measuring, so that work left over from the
        // fill is not counted.
        aRig.Host.StepSeconds(1f);
        Assert.Equal(0, Allocations.LeastOverFrames(aRig.Host, 15));
        Assert.Equal(Full, States(aRig));
    }
}
