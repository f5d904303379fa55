/*
 * Drives the tutorial service's three match-3 checks, ShowRuneHelp, ShowWinningHelp and
 * ShowTileTuts, and measures what they allocate once warm. Each test builds its own TutorialRig
 * and calls RunToPlay first; only then does it plant runes or squares, or change the save, and
 * call a check. A check's result tells whether it raised a balloon, and the rig's Titles tell
 * which. The board and the working save are reached through static members, and both classes
 * belong to the "Serial" collection, so their tests do not run in parallel with each other.
 */
using Game.Match3;
using Norvex;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>The match-3 checks on a live fixture board: which rune, goal or square balloon comes, and in what order.</summary>
[Collection("Serial")]
public sealed class TutorialChecksTests
{
    /// <summary>
    /// The modifiers are bit flags, so one rune can carry several, joined with |, and the save can
    /// keep those already explained in one number.
    /// </summary>
    private const uint Bomb = RuneModifiers.RUNEMODIF_BOMB;
    private const uint Column = RuneModifiers.RUNEMODIF_CLEAR_COLUMN;
    private const uint Row = RuneModifiers.RUNEMODIF_CLEAR_ROW;
    private const uint Vertical = RuneModifiers.RUNEMODIF_VERT_MATCHER;
    private const uint Horizontal = RuneModifiers.RUNEMODIF_HORIZ_MATCHER;

    /// <summary>Runs a check until it finds nothing; the titles in the order they came.</summary>
    private static List<string> Drain(TutorialRig pRig, Func<bool> pCheck)
    {
        // Drops titles raised before this call, so a caller that still needs one must read it
        // first.
        pRig.Titles.Clear();
        // The check does the work in the loop's condition, and the first false ends it: a rune
        // with two modifiers gives true, true, false and so two titles. The limit of 30 stops a
        // check that would repeat a balloon forever. Nothing closes a balloon between calls, so a
        // check is expected to raise the next one while the last still shows.
        for (var i = 0; i < 30 && pCheck(); i++) { }
        return [.. pRig.Titles];
    }

    /// <summary>
    /// Shortens the cases below; the order is row, column, rune id, modifier flags, and flags of 0
    /// mean a rune without modifiers.
    /// </summary>
    private static (int, int, int, uint) R(int pRow, int pColumn, int pId, uint pFlags = 0) => (pRow, pColumn, pId, pFlags);

    /// <summary>
    /// Each case pairs the planted runes with the titles expected in order. The planting order must
    /// not matter: runes planted at (7, 3), (4, 10) and (4, 2) are explained as (4, 2), (4, 10),
    /// (7, 3). An empty title list means that the first check already finds nothing.
    /// </summary>
    public static TheoryData<(int, int, int, uint)[], string[]> RuneCases => new()
    {
        // a rune with two modifiers: bomb first, the other at a later check
        { [R(4, 5, RuneIds.RUNE_001, Row | Bomb)], ["TUT_RuneBomb", "TUT_ClearRow"] },
        // all five on one rune, in the order bomb, clear column, clear row, vertical, horizontal
        { [R(4, 5, RuneIds.RUNE_002, Horizontal | Vertical | Row | Column | Bomb)],
            ["TUT_RuneBomb", "TUT_ClearColumn", "TUT_ClearRow", "TUT_Vertical_Match", "TUT_HorizontalMatch"] },
        // a modifier before the special rune it sits on
        { [R(6, 6, RuneIds.RUNE_BOMB, Vertical)], ["TUT_Vertical_Match", "TUT_Bomb"] },
        // two special runes: the one nearer the top row first, then by column
        { [R(7, 3, RuneIds.RUNE_BOMB), R(4, 10, RuneIds.RUNE_LIFE), R(4, 2, RuneIds.RUNE_ARROW_COL)],
            ["TUT_RuneColDestroy", "TUT_LifeRune", "TUT_Bomb"] },
        // two runes of one id: one balloon
        { [R(3, 3, RuneIds.RUNE_DEATH), R(9, 9, RuneIds.RUNE_DEATH)], ["TUT_DarkRune"] },
        { [R(3, 3, RuneIds.RUNE_BOMB_BIG), R(3, 4, RuneIds.RUNE_WEIGHT), R(3, 5, RuneIds.RUNE_HOLY_WATER), R(3, 6, RuneIds.RUNE_ANY),
            R(3, 7, RuneIds.RUNE_DESTRY_ALL_OFTYPE), R(3, 8, RuneIds.RUNE_2X)],
            ["TUT_BigBomb", "TUT_Weight", "TUT_HeavyWater", "TUT_RainbowRune", "TUT_DestructorRune", "TUT_DoublerRune"] },
        { [R(5, 3, RuneIds.RUNE_ARROW_ROW), R(5, 4, RuneIds.RUNE_ARROW_ROW3), R(5, 5, RuneIds.RUNE_ARROW_COL3),
            R(5, 6, RuneIds.RUNE_ARROW_ROWCOL), R(5, 7, RuneIds.RUNE_ARROW_ROWCOL3)],
            ["TUT_RuneRowDestroy", "TUT_RuneRow3Destroy", "TUT_RuneCol3Destroy", "TUT_RuneRowColDestroy", "TUT_RuneRowCol3Destroy"] },
        // no balloon: the exploder, the match-4 rune and the coloured runes
        { [R(4, 4, RuneIds.RUNE_EXPLODER), R(4, 5, RuneIds.RUNE_MATCH4), R(4, 6, 18), R(4, 7, 35), R(4, 8, 53)], [] },
    };

    /// <summary>
    /// Takes the titles first and the save after, because the save marks are made by the checks
    /// that Drain runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuneCases))]
    public void The_rune_balloons_come_in_their_priority_order_each_once(
        (int, int, int, uint)[] pRunes, string[] pTitles)
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        TutorialRig.PlantRunes(pRunes);
        Assert.Equal(pTitles, Drain(aRig, aRig.Service.ShowRuneHelp));
        // What was shown is in the save copy: the modifier bits and the rune ids.
        var aSave = TutorialRig.Save;
        foreach (var (_, _, aId, aFlags) in pRunes)
        {
            // The mask leaves aside bits set by other runes of the case. For a rune without
            // modifiers both sides are 0 and the line says nothing.
            Assert.Equal(aFlags, aSave.mRuneModifiersHelp & aFlags);
            // Ids 1 to 16 have a balloon, the exploder excepted. An id such as 18 or 53 must stay
            // unmarked in the save, and the saved list must be long enough to be read at that
            // index.
            var aHasBalloon = aId is >= 1 and <= 16 && aId != RuneIds.RUNE_EXPLODER;
            Assert.Equal(aHasBalloon, aSave.mRuneHelp[aId]);
        }
    }

    [Fact]
    public void A_rune_balloon_puts_the_circle_pointer_on_the_rune_and_shows_for_6_s()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        TutorialRig.PlantRunes((6, 8, RuneIds.RUNE_LIFE, 0));
        // Read back from the grid after planting, because the pointer is compared with the
        // position of the rune object now on the board.
        var aRune = RuneSpawner.GetRuneGrid()![6, 8]!;
        Assert.True(aRig.Service.ShowRuneHelp());
        Assert.True(aRig.Service.mTutPanelShowing);
        // No frame runs between the check and this line, so the timer still holds its full
        // starting value.
        Assert.Equal(6f, aRig.Service.mDelayTimer);
        Assert.True(aRig.General.ActiveSelf);
        Assert.Equal(aRune.Object.Position.X, aRig.Pointer.Position.X, 3);
        Assert.Equal(aRune.Object.Position.Y, aRig.Pointer.Position.Y, 3);
    }

    [Fact]
    public void A_rune_id_past_the_end_of_the_saved_list_reads_as_not_shown_and_setting_it_lengthens_the_list()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        var aSave = TutorialRig.Save;
        // Keeps only the entries for ids 0 and 1, so both runes planted next lie past the end of
        // the list.
        aSave.mRuneHelp.RemoveRange(2, aSave.mRuneHelp.Count - 2);
        TutorialRig.PlantRunes((5, 5, RuneIds.RUNE_ARROW_ROWCOL3, 0), (6, 5, 40, 0));

        // Id 40 has no balloon, so it adds no title, but the scan must still pass over it without
        // failing on the short list.
        Assert.Equal(["TUT_RuneRowCol3Destroy"], Drain(aRig, aRig.Service.ShowRuneHelp));
        Assert.True(aSave.mRuneHelp.Count > RuneIds.RUNE_ARROW_ROWCOL3);
        Assert.True(aSave.mRuneHelp[RuneIds.RUNE_ARROW_ROWCOL3]);
        // The entries added to lengthen the list must be false; a true one would silence the
        // balloon of a rune the player has not yet met.
        Assert.Equal(1, aSave.mRuneHelp.Count(static f => f));
    }

    /// <summary>
    /// The three cases are: start help unfinished, finished but skipped, and finished with help
    /// wanted. Only the last lets the checks show anything.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void Rune_goal_and_square_balloons_wait_for_the_start_help_and_stop_with_skip_all(bool pStartHelpFinished, bool pSkipped, bool pShown)
    {
        using var aRig = new TutorialRig(pStartHelpFinished);
        aRig.RunToPlay();
        // Set after RunToPlay, on the save in use during play, and before the first check reads
        // it.
        TutorialScriptSkip(pSkipped);
        TutorialRig.PlantRunes((4, 4, RuneIds.RUNE_BOMB, 0));
        TutorialRig.SetSquares((5, 5, SquareType.OBSTRUCTED));
        // The three checks run in a row without closing a balloon, so in the last case each must
        // answer true while the one before still shows. The goal check needs no planting, as the
        // fixture level has a goal whose balloon is still due.
        Assert.Equal(pShown, aRig.Service.ShowRuneHelp());
        Assert.Equal(pShown, aRig.Service.ShowWinningHelp());
        Assert.Equal(pShown, aRig.Service.ShowTileTuts());
    }

    private static void TutorialScriptSkip(bool pSkipped) => TutorialRig.Save.mHelpIsSkipped = pSkipped;

    [Fact]
    public void No_check_shows_a_balloon_outside_GamePlay()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        TutorialRig.PlantRunes((4, 4, RuneIds.RUNE_BOMB, 0));
        TutorialRig.SetSquares((5, 5, SquareType.OBSTRUCTED));
        // The same bomb and obstructed square raise balloons in unpaused play, so the three false
        // results below come from the pause.
        GameManagerNx.GamePause(true);
        Assert.False(aRig.Service.ShowRuneHelp());
        Assert.False(aRig.Service.ShowWinningHelp());
        Assert.False(aRig.Service.ShowTileTuts());
    }

    // ---------------------------------------------------------------- winning condition

    [Theory]
    // counters (flip squares, match runes, drop runes), the level's condition, the balloon
    [InlineData(0, 0, 0, GameWinningCondition.CLEAR_ALL_TILES, "TUT_ClearAllTiles")]
    [InlineData(1, 0, 0, GameWinningCondition.CLEAR_ALL_TILES, "TUT_ClearAllTiles")]
    [InlineData(2, 0, 0, GameWinningCondition.CLEAR_ALL_TILES, null)]
    [InlineData(0, 0, 0, GameWinningCondition.MATCH_RUNES, null)] // a MATCH_RUNES level while the tile counter is 0
    [InlineData(2, 0, 0, GameWinningCondition.MATCH_RUNES, "TUT_MatchRunes")]
    [InlineData(2, 1, 0, GameWinningCondition.MATCH_RUNES, "TUT_MatchRunes")]
    [InlineData(2, 1, 0, GameWinningCondition.MAKE_RUNE_FALL, null)]
    [InlineData(2, 2, 0, GameWinningCondition.MAKE_RUNE_FALL, "TUT_DropToBottom")]
    [InlineData(2, 2, 1, GameWinningCondition.MAKE_RUNE_FALL, "TUT_DropToBottom")]
    [InlineData(2, 2, 2, GameWinningCondition.MAKE_RUNE_FALL, null)]
    [InlineData(2, 2, 2, GameWinningCondition.CLEAR_ALL_TILES, null)]
    public void The_goal_balloon_is_the_first_condition_shown_at_most_twice_and_only_in_a_level_of_that_condition(
        int pFlip, int pMatch, int pDrop, GameWinningCondition pLevel, string? pTitle)
    {
        // The first counter below 2, in the order flip, match, drop, picks the candidate, and it
        // shows only if the level has that condition. With (2, 1, 0) the candidate is
        // TUT_MatchRunes: a MATCH_RUNES level shows it, a MAKE_RUNE_FALL level shows nothing,
        // although its own counter is 0. With (2, 2, 2) no candidate is left.
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        var aSave = TutorialRig.Save;
        (aSave.mWinningCondFlipSquaresCount, aSave.mWinningCondMatchRunesCount, aSave.mWinningCondDropRunesCount) = (pFlip, pMatch, pDrop);
        // Changes the level data already loaded, so one fixture level can serve each condition. It
        // must come before the check.
        Match3Manager.GetLevelData()!.mWinningCond = pLevel;

        Assert.Equal(pTitle is not null, aRig.Service.ShowWinningHelp());

        Assert.Equal(pTitle is null ? [] : [pTitle], aRig.Titles.ToArray());
        Assert.Equal(pTitle is not null, aRig.Service.mTutPanelShowing);
        Assert.Equal(pTitle is not null, aSave.mPlayerStats.mWinningHelpShownThisLevel);
        // Subtracting the starting counts leaves what this one check added: 1 on the shown goal's
        // counter and 0 on the others, or three zeros when nothing was shown.
        var aGrown = (aSave.mWinningCondFlipSquaresCount - pFlip, aSave.mWinningCondMatchRunesCount - pMatch, aSave.mWinningCondDropRunesCount - pDrop);
        var aExpected = pTitle switch
        {
            "TUT_ClearAllTiles" => (1, 0, 0),
            "TUT_MatchRunes" => (0, 1, 0),
            "TUT_DropToBottom" => (0, 0, 1),
            _ => (0, 0, 0),
        };
        Assert.Equal(aExpected, aGrown);
        Assert.True(aRig.WinPanel.ActiveSelf); // active from the start; shown or not, it stays
        Assert.False(aRig.Service.mShowingIndicator); // no pointer for a goal
    }

    [Fact]
    public void One_goal_balloon_per_visit_of_the_scene_and_two_levels_each()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        var aService = aRig.Service;
        // Works without preparation because the fixture level's goal is clearing tiles and its
        // counter starts at 0.
        Assert.True(aService.ShowWinningHelp());
        aRig.CloseBalloon();
        Assert.False(aService.ShowWinningHelp()); // same visit

        aRig.WinPanel.SetActive(true); // the next visit: a new scene, its panel active at the start
        // The handler is called directly, without loading a scene, and this is what lets the goal
        // balloon come again. The panel is made active beforehand, as a new scene would have it.
        aService.SceneChangeHandler("Game", "Game");
        Assert.True(aService.ShowWinningHelp());
        aRig.CloseBalloon();
        aRig.WinPanel.SetActive(true);
        aService.SceneChangeHandler("Game", "Game");
        Assert.False(aService.ShowWinningHelp()); // shown on two levels already
        // The two balloons bring the count from 0 to 2, read here from Saved and not from the
        // working Save.
        Assert.Equal(2, aRig.Saved!.mWinningCondFlipSquaresCount);
    }

    // ---------------------------------------------------------------- squares

    public static TheoryData<SquareType, int, string> SquareCases => new()
    {
        { SquareType.COVERED_TWICE, 0, "TUT_DoublyCoveredTile" },
        { SquareType.OBSTRUCTED, 1, "TUT_ObstructedTile" },
        { SquareType.STICKY, 2, "TUT_ChainedTile" },
        { SquareType.STICKY_TWICE, 3, "TUT_DoublyChainedTile" },
        { SquareType.OBSTRUCTED_TWICE, 4, "TUT_DoubleObstructedTile" },
        { SquareType.STAR_ESSENCE, 5, "TUT_StarEssence" },
        { SquareType.STAR_ESSENCE_COVERED, 6, "TUT_StarEssenceCovered" },
        { SquareType.INVISIBLE, 7, "TUT_CloudyTile" },
        { SquareType.LOCK_HOLY_WATER, 8, "TUT_HolyWaterLock" },
        { SquareType.LOCK_RUNE_NORMAL, 9, "TUT_RuneLock" },
        { SquareType.LOCK_EXPLODER, 10, "TUT_TileLockExploder" },
        { SquareType.TRIGGERED_EXPLODER, 11, "TUT_TriggeredExploder" },
        { SquareType.FLIP_FLOP, 12, "TUT_FlipFlop" },
        { SquareType.ACHILLES_HEEL_UP, 13, "TUT_AchillesHeel" },
        { SquareType.ACHILLES_HEEL_LEFT, 13, "TUT_AchillesHeel" },
        { SquareType.FIRE_BLOWER_UP, 14, "TUT_FirebreathTile" },
        { SquareType.FIRE_BLOWER_BOT, 14, "TUT_FirebreathTile" },
    };

    /// <summary>
    /// Kinds that differ only in direction share a step: both ACHILLES_HEEL kinds in the cases use
    /// 13, both FIRE_BLOWER kinds 14.
    /// </summary>
    [Theory]
    [MemberData(nameof(SquareCases))]
    public void Each_square_kind_has_its_step_and_balloon_once(SquareType pType, int pStep, string pTitle)
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        // Two squares of one kind are set, so a single title shows that the first balloon's step
        // silences the second square.
        TutorialRig.SetSquares((6, 7, pType), (9, 12, pType));
        Assert.Equal([pTitle], Drain(aRig, aRig.Service.ShowTileTuts));
        var aSteps = TutorialRig.Save.mTutorialSteps;
        Assert.True(aSteps[pStep]);
        // Together with the line above, this proves that no other step was marked by mistake,
        // which would hide another kind's balloon.
        Assert.Equal(1, aSteps.Count(static f => f));
    }

    /// <summary>
    /// These kinds must yield no title even though the board and the save are otherwise ready for a
    /// balloon.
    /// </summary>
    [Theory]
    [InlineData(SquareType.COVERED)]
    [InlineData(SquareType.CLEARED)]
    [InlineData(SquareType.RUNE_REMOVER)]
    [InlineData(SquareType.SPEAR_THROWER_UP)]
    [InlineData(SquareType.EXPLODER)]
    public void Other_square_kinds_have_no_balloon(SquareType pType)
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        TutorialRig.SetSquares((6, 7, pType));
        Assert.Empty(Drain(aRig, aRig.Service.ShowTileTuts));
    }

    [Fact]
    public void Squares_are_explained_row_by_row_from_the_top_then_by_column_and_a_short_step_list_is_lengthened()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        var aSteps = TutorialRig.Save.mTutorialSteps;
        // Keeps steps 0 to 4. Of the four kinds set below, steps 1 and 2 are still inside the
        // list, while 13 and 14 lie past its end and force it to grow.
        aSteps.RemoveRange(5, aSteps.Count - 5);
        TutorialRig.SetSquares((8, 3, SquareType.FIRE_BLOWER_RIGHT), (3, 12, SquareType.OBSTRUCTED), (3, 4, SquareType.STICKY),
            (5, 2, SquareType.ACHILLES_HEEL_BOT));
        // The square at row 3, column 4 is the first in scan order, although it is set third.
        var aSquare = BoardManager.GetBoardGrid()![3, 4]!;

        // The first check runs apart from the others, so the pointer can be compared with its
        // square before a later balloon moves it.
        Assert.True(aRig.Service.ShowTileTuts());
        Assert.Equal(aSquare.Object.Position.X, aRig.Pointer.Position.X, 3);
        Assert.Equal(aSquare.Object.Position.Y, aRig.Pointer.Position.Y, 3);
        // Titles[0] is read before Drain clears the list, since the elements are evaluated from
        // left to right; swapping them would lose the first title.
        Assert.Equal(["TUT_ChainedTile", "TUT_ObstructedTile", "TUT_AchillesHeel", "TUT_FirebreathTile"],
            (string[])[aRig.Titles[0], .. Drain(aRig, aRig.Service.ShowTileTuts)]);
        // Step 14 is the highest one used, so the list needs at least 15 entries.
        Assert.True(aSteps.Count >= 15);
        // The indices come in ascending order, not in the order shown: the chained tile came first
        // but has step 2, the obstructed one second with step 1.
        Assert.Equal([1, 2, 13, 14], Enumerable.Range(0, aSteps.Count).Where(i => aSteps[i]).ToArray());
    }
}

/// <summary>The service's per-frame step and its scans allocate nothing once warm.</summary>
[Collection("Serial")]
public sealed class TutorialAllocationTests
{
    /// <summary>
    /// Runs the same work twice, first to warm up and then measured, and expects a difference of
    /// exactly 0 bytes, so one small allocation in any of the 200 measured calls fails the test.
    /// </summary>
    [Fact]
    public void The_match3_step_and_the_rune_goal_and_square_scans_allocate_nothing()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        // With the three counters at their limit of 2 no goal balloon can come, so Work can expect
        // false from ShowWinningHelp on each call.
        var aSave = TutorialRig.Save;
        (aSave.mWinningCondFlipSquaresCount, aSave.mWinningCondMatchRunesCount, aSave.mWinningCondDropRunesCount) = (2, 2, 2);
        var aService = aRig.Service;
        // Puts a circle pointer up so that the per-frame step has a pointer to animate and that
        // path is measured too.
        aService.SetupIndicatorObject(System.Numerics.Vector3.Zero, 0.01f, Game.Presentation.TutorialScript.IndicatorType.Circle, 0.5f);
        // Ends the fade-in at once, so that the calls run the pulse that follows it.
        aService.mFadeInIndicatorTimer = 0f;
        // Lets compilation of the methods and one-time set-up happen before the first reading,
        // where their allocations do not count.
        for (var i = 0; i < 10; i++) Work(aService);

        // The counter covers the current thread only, so allocations made by other threads do not
        // disturb the result.
        var aBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Work(aService);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - aBefore);
        Assert.True(aService.mShowingIndicator); // the pulse ran all along
    }

    /// <summary>
    /// One round of the measured work. Its assertions run inside the measured loop, so they must
    /// not allocate either.
    /// </summary>
    private static void Work(Game.Presentation.TutorialScript pService)
    {
        pService.mCheckTimer = -1f; // a check every call, on an idle board
        // Set anew on each call, together with the check timer, so that each round starts from the
        // same state and the check is due again.
        RuneSwapAndMatch._mInstance!.mTimerManualMatch = 2f;
        pService.Match3HelpUpdate();
        // The timer was -1 before the update, so finding it back at CheckInterval proves that the
        // check ran in this call and was not skipped.
        Assert.True(pService.mCheckTimer == Game.Presentation.TutorialScript.CheckInterval);
        // The three scans are also called directly and must find nothing, since raising a balloon
        // would change the state that the next round starts from.
        Assert.False(pService.ShowRuneHelp());
        Assert.False(pService.ShowWinningHelp());
        Assert.False(pService.ShowTileTuts());
        // Renews the pointer's remaining time, so it cannot run out during the 210 rounds and the
        // final check still finds it showing.
        pService.mShowingIndicatorTimer = 5f;
    }
}
