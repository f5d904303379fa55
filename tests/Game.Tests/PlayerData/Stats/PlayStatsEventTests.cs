/*
 * Tests how PlayStatsManagerNx turns game events into changes of the current level's statistics
 * and of the lifetime counters in the save copy. A StatsRig supplies the manager, the two records
 * and lists of what was raised and logged. An event reaches the manager either directly through
 * Handle() or through the Match3EventHandler queue once AddRemoveHandlers() has subscribed to it.
 * Deliver() passes on queued events, and whatever a handler raises during a delivery waits for the
 * next one. The large table compares a snapshot from before an event with one from after it, so an
 * unexpected change fails as surely as a missing one.
 */
using Game.Match3;
using Game.PlayerData;
using Norvex;
using Xunit;

namespace Game.Tests.PlayerData.Stats;

public sealed class PlayStatsEventTests
{
    /// <summary>
    /// The record before each event: goal 5 with 2 done, rune 18 wanted 3 more times, score 1000, a lapsing chain
    /// time-out, a best line of 4, 100 s of play and 7 s since the last power.
    /// </summary>
    private static void Prime(StatsRig pRig)
    {
        // The values are picked so that a change can be seen. The time-out of 0.5 differs from the
        // 2 that an automatic line restores, 2 of 5 actions leave room to count on, and a best
        // line of 4 is beaten by five runes but not by three or four.
        var aStats = pRig.Stats;
        aStats.mOneStarActions = 5;
        aStats.mOneStarActionsDone = 2;
        aStats.mRunesCountToWin[RuneIds.RUNE_001] = 3;
        aStats.mScore = 1000;
        aStats.mTimerAutoMatchTimeout = 0.5f;
        aStats.mPlayTimer = 100f;
        pRig.Player.mCountMaxRunesInaSingleMatch = 4;
        pRig.Player.mTimeSinceLastPowerUse = 7f;
    }

    /// <summary>Every field an event may change, by name, with the save copy's lifetime counters as "save.".</summary>
    private static Dictionary<string, string> Snapshot(StatsRig pRig)
    {
        // Values are stored as text, so two snapshots can be compared entry by entry and printed
        // in the form the table expects. A field left out here would go unchecked in the tests
        // that use it.
        var s = pRig.Stats;
        var p = pRig.Player;
        // The entries are sorted by key because a dictionary promises no order. An empty map gives
        // an empty text, which is why the table shows a first match of rune 18 as
        // "mRunesMatchedCount >18:1".
        static string Map(Dictionary<int, int> pMap) => string.Join(" ", pMap.OrderBy(static e => e.Key).Select(static e => $"{e.Key}:{e.Value}"));
        return new Dictionary<string, string>
        {
            ["mMoves"] = s.mMoves.ToString(),
            ["mSwipeMatchCount"] = s.mSwipeMatchCount.ToString(),
            ["mScore"] = s.mScore.ToString(),
            ["mScoreMultiplier"] = s.mScoreMultiplier.ToString(),
            ["mScoreMultiplierTimer"] = s.mScoreMultiplierTimer.ToString(),
            ["mAutoMatchCount"] = s.mAutoMatchCount.ToString(),
            ["mTimerAutoMatchTimeout"] = s.mTimerAutoMatchTimeout.ToString(),
            ["mStars"] = s.mStars.ToString(),
            ["mOneStarActions"] = s.mOneStarActions.ToString(),
            ["mOneStarActionsDone"] = s.mOneStarActionsDone.ToString(),
            ["mStarEssenceObtained"] = s.mStarEssenceObtained.ToString(),
            ["mPlayTimer"] = s.mPlayTimer.ToString(),
            ["mRunesMatchedCount"] = Map(s.mRunesMatchedCount),
            ["mRunesCountToWin"] = Map(s.mRunesCountToWin),
            ["save.mCountSwipeMatches"] = p.mCountSwipeMatches.ToString(),
            ["save.mCountAutoMatches"] = p.mCountAutoMatches.ToString(),
            ["save.mCountBombBlasted"] = p.mCountBombBlasted.ToString(),
            ["save.mCountMaxRunesInaSingleMatch"] = p.mCountMaxRunesInaSingleMatch.ToString(),
            ["save.mTridentUsageCount"] = p.mTridentUsageCount.ToString(),
            ["save.mShuffleUsageCount"] = p.mShuffleUsageCount.ToString(),
            ["save.mTimeSinceLastPowerUse"] = p.mTimeSinceLastPowerUse.ToString(),
        };
    }

    /// <summary>
    /// Test attributes can hold only constants, so a row names its payload and the object is built
    /// here. A name without a case is passed on as the text itself, which is how "Won", "Skipped"
    /// and the empty text reach the manager.
    /// </summary>
    private static object? Payload(string pKey) => pKey switch
    {
        "match3" => StatsRig.Match(3),
        "match4" => StatsRig.Match(4),
        "match5" => StatsRig.Match(5),
        "rune18" => StatsRig.RuneOf(RuneIds.RUNE_001),
        "rune19" => StatsRig.RuneOf(RuneIds.RUNE_002),
        "bomb19" => StatsRig.RuneOf(RuneIds.RUNE_002, RuneModifiers.RUNEMODIF_BOMB),
        "2x" => StatsRig.RuneOf(RuneIds.RUNE_2X),
        "holy" => StatsRig.RuneOf(RuneIds.RUNE_HOLY_WATER, pProps: Rune.RuneProps.WasSwapped),
        "holyFell" => StatsRig.RuneOf(RuneIds.RUNE_HOLY_WATER, pProps: Rune.RuneProps.FellOutOfBottom),
        "covered" => new object?[] { SquareType.COVERED, null },
        "essence" => new object?[] { SquareType.STAR_ESSENCE, null },
        "essenceCovered" => new object?[] { SquareType.STAR_ESSENCE_COVERED, null },
        "square" => new object?[] { SquareType.COVERED, null, null },
        "info" => new SquareInfo(),
        _ => pKey, // a text
    };

    /// <summary>Each event's effect on the record and what it raises ("+name" after the changes), from the primed record.</summary>
    [Theory]
    [InlineData("MatchMadeOnSwipe", "match3", GameWinningCondition.CLEAR_ALL_TILES, "mMoves 0>1; mScore 1000>1300; mSwipeMatchCount 0>3; save.mCountSwipeMatches 0>1; +general:UpdateAchievement")]
    [InlineData("MatchMadeOnSwipe", "match5", GameWinningCondition.CLEAR_ALL_TILES, "mMoves 0>1; mScore 1000>1700; mSwipeMatchCount 0>5; save.mCountMaxRunesInaSingleMatch 4>5; save.mCountSwipeMatches 0>1; +general:UpdateAchievement")]
    [InlineData("MatchMadeAuto", "match4", GameWinningCondition.CLEAR_ALL_TILES, "mAutoMatchCount 0>1; mScore 1000>1500; mTimerAutoMatchTimeout 0.5>2; save.mCountAutoMatches 0>1; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "rune18", GameWinningCondition.CLEAR_ALL_TILES, "mRunesCountToWin 18:3>18:2; mRunesMatchedCount >18:1; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "rune18", GameWinningCondition.MATCH_RUNES, "mOneStarActionsDone 2>3; mRunesCountToWin 18:3>18:2; mRunesMatchedCount >18:1; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "rune18", GameWinningCondition.MAKE_RUNE_FALL, "mOneStarActionsDone 2>3; mRunesCountToWin 18:3>18:2; mRunesMatchedCount >18:1; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "rune19", GameWinningCondition.MATCH_RUNES, "mRunesMatchedCount >19:1; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "rune19", GameWinningCondition.REACH_SCORE, "mOneStarActionsDone 2>1000; mRunesMatchedCount >19:1; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "bomb19", GameWinningCondition.CLEAR_ALL_TILES, "mRunesMatchedCount >19:1; save.mCountBombBlasted 0>1; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "2x", GameWinningCondition.CLEAR_ALL_TILES, "mRunesMatchedCount >10:1; mScoreMultiplier 1>2; mScoreMultiplierTimer 0>12; +general:UpdateAchievement")]
    [InlineData("RuneRemoved", "holy", GameWinningCondition.MAKE_RUNE_FALL, "+general:UpdateAchievement")]
    [InlineData("RuneRemoved", "holyFell", GameWinningCondition.CLEAR_ALL_TILES, "mRunesMatchedCount >6:1; +general:UpdateAchievement")]
    [InlineData("SquareFlipped", "square", GameWinningCondition.CLEAR_ALL_TILES, "mScore 1000>11000")]
    [InlineData("SquareFlipped", "square", GameWinningCondition.REACH_SCORE, "mOneStarActionsDone 2>11000; mScore 1000>11000")]
    [InlineData("SquareFlippedClear", "covered", GameWinningCondition.CLEAR_ALL_TILES, "mOneStarActionsDone 2>3")]
    [InlineData("SquareFlippedClear", "covered", GameWinningCondition.REACH_SCORE, "")]
    [InlineData("SquareFlippedClear", "essenceCovered", GameWinningCondition.CLEAR_ALL_TILES, "mOneStarActionsDone 2>3")]
    [InlineData("SquareFlippedClear", "essence", GameWinningCondition.CLEAR_ALL_TILES, "mOneStarActionsDone 2>3; mStarEssenceObtained 0>1; +match3:ApplyTileEffect")]
    [InlineData("SquareFlippedClear", "essence", GameWinningCondition.MATCH_RUNES, "mStarEssenceObtained 0>1; +match3:ApplyTileEffect")]
    [InlineData("TridentUsed", "info", GameWinningCondition.CLEAR_ALL_TILES, "save.mTimeSinceLastPowerUse 7>0; save.mTridentUsageCount 0>1")]
    [InlineData("ShuffleUsed", "", GameWinningCondition.CLEAR_ALL_TILES, "save.mShuffleUsageCount 0>1; save.mTimeSinceLastPowerUse 7>0")]
    [InlineData("MemoryCardsMatched", "", GameWinningCondition.NONE, "mMoves 0>1; mOneStarActionsDone 2>3; mScore 1000>11000; +general:UpdateAchievement")]
    [InlineData("JigsawPiecePlaced", "", GameWinningCondition.NONE, "mMoves 0>1; mOneStarActionsDone 2>3; mScore 1000>11000; +general:UpdateAchievement")]
    [InlineData("MemoryCardsNotMatched", "", GameWinningCondition.NONE, "mMoves 0>1")]
    [InlineData("JigsawPieceDropped", "", GameWinningCondition.NONE, "mMoves 0>1")]
    [InlineData("SliderMoved", "", GameWinningCondition.NONE, "mMoves 0>1; +general:UpdateAchievement")]
    [InlineData("SimplePipePuzzleMoveMade", "", GameWinningCondition.NONE, "mMoves 0>1; +general:UpdateAchievement")]
    [InlineData("SliderGameCleared", "Won", GameWinningCondition.NONE, "mOneStarActionsDone 2>5; mScore 1000>101000; mStars 0>3")]
    [InlineData("SliderGameCleared", "Skipped", GameWinningCondition.NONE, "mOneStarActionsDone 2>5; mScore 1000>2000; mStars 0>1")]
    [InlineData("JigsawGameCleared", "Lost", GameWinningCondition.NONE, "mScore 1000>2000; mStars 0>1; +general:UpdateAchievement")]
    [InlineData("MemoryGameCleared", "Won", GameWinningCondition.NONE, "mScore 1000>101000; mStars 0>3; +general:UpdateAchievement")]
    [InlineData("SimplePipePuzzleGameCleared", "Skipped", GameWinningCondition.NONE, "mScore 1000>2000; mStars 0>1; +general:UpdateAchievement")]
    [InlineData("Match3StandardGameCleared", "Won", GameWinningCondition.CLEAR_ALL_TILES, "mScore 1000>101000; mStars 0>3; +general:UpdateAchievement")]
    [InlineData("MatchFailedOnSwap", "match3", GameWinningCondition.CLEAR_ALL_TILES, "")]
    [InlineData("PlayerWon", "", GameWinningCondition.CLEAR_ALL_TILES, "")]
    public void Each_event_changes_exactly_its_own_fields(string pEvent, string pPayload, GameWinningCondition pWin, string pExpected)
    {
        // The winning condition decides what counts as progress. Removing rune 18 lowers the
        // wanted count from 3 to 2 under any of the conditions tried, but moves the done count
        // from 2 to 3 only for the two rune goals. With REACH_SCORE the done count takes the score
        // itself, so it jumps from 2 to 1000 and is not held at the goal of 5.
        using var aRig = new StatsRig(pLevel: StatsRig.Level(pWin));
        Prime(aRig);
        var aBefore = Snapshot(aRig);

        aRig.Handle(pEvent, Payload(pPayload));
        // The handler has only queued what it raises; without this delivery the "+" entries of the
        // table would be missing.
        aRig.Deliver();

        var aAfter = Snapshot(aRig);
        // Changed fields are listed in ordinal order and raised events follow, so the text does
        // not depend on the order of the code. A three-rune swipe gives "mMoves 0>1; mScore
        // 1000>1300; ..." and an event with no effect gives an empty text.
        var aChanges = aBefore.Keys.Where(k => aBefore[k] != aAfter[k]).Order(StringComparer.Ordinal).Select(k => $"{k} {aBefore[k]}>{aAfter[k]}");
        var aText = string.Join("; ", aChanges.Concat(aRig.Raised.Select(static r => "+" + r)));
        Assert.Equal(pExpected, aText);
        // A right payload must not be logged as a problem, even in the rows where nothing changes.
        Assert.Empty(aRig.Problems());
    }

    /// <summary>
    /// Three runes give 300 and each further rune adds 200, so seven give 300 + 4 * 200 = 1100. The
    /// multiplier applies to the whole line: four runes at 4 give 500 * 4 = 2000.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 300)]
    [InlineData(4, 1, 500)]
    [InlineData(5, 1, 700)]
    [InlineData(6, 1, 900)]
    [InlineData(7, 1, 1100)]
    [InlineData(4, 4, 2000)]
    [InlineData(3, 2, 600)]
    public void A_line_scores_its_base_times_the_multiplier_swapped_or_automatic(int pRunes, int pMultiplier, int pScore)
    {
        using var aRig = new StatsRig();
        aRig.Stats.mScoreMultiplier = pMultiplier;
        // Asking for the score must not add it: the total checked after the first event is that of
        // one line.
        Assert.Equal(pScore, aRig.Manager.GetMatchScore(pRunes));

        aRig.Handle("MatchMadeOnSwipe", StatsRig.Match(pRunes));
        Assert.Equal(pScore, aRig.Stats.mScore);
        aRig.Handle("MatchMadeAuto", StatsRig.Match(pRunes));
        Assert.Equal(2 * pScore, aRig.Stats.mScore);
        Assert.Equal(1, aRig.Stats.mMoves); // the automatic line is no move
    }

    [Fact]
    public void Two_lines_of_one_swap_count_one_move_and_both_score_when_they_come_through_the_board_bus()
    {
        using var aRig = new StatsRig();
        // From here on the two events come through the queue, as they do from the board. Handle()
        // in the other tests skips this step.
        aRig.Manager.AddRemoveHandlers(true, "Match3EventHandler", ["MatchMadeOnSwipe", "MatchMadeAuto"]);
        // Both swipe lines carry swap number 7, which marks them as the work of one swap.
        Match3EventHandler.EnqueueEvent("MatchMadeOnSwipe", StatsRig.Match(3, pSwap: 7));
        Match3EventHandler.EnqueueEvent("MatchMadeOnSwipe", StatsRig.Match(4, pSwap: 7));
        Match3EventHandler.EnqueueEvent("MatchMadeAuto", StatsRig.Match(3));
        aRig.Deliver();

        Assert.Equal(1, aRig.Stats.mMoves);
        Assert.Equal(300 + 500 + 300, aRig.Stats.mScore);
        // The count ends at the 4 of the second line, not at the 7 of both lines together, and the
        // automatic line of 3 leaves it alone.
        Assert.Equal(4, aRig.Stats.mSwipeMatchCount);
        // The lifetime counter goes by lines and not by moves, so one swap has raised it by two.
        Assert.Equal(2, aRig.Player.mCountSwipeMatches);
        Assert.Equal(1, aRig.Stats.mAutoMatchCount);
        aRig.Deliver(); // the achievement requests raised during that delivery arrive in the next
        // Each of the three lines asks for an achievement check; the two lines of the shared swap
        // are not merged into one request.
        Assert.Equal(3, aRig.Raised.Count(static r => r == "general:UpdateAchievement"));
    }

    [Theory]
    // the swap numbers of consecutive swipe lines -> moves counted
    [InlineData(new[] { 1, 2, 3 }, 3)]
    [InlineData(new[] { 1, 1, 2, 2, 3 }, 3)]
    [InlineData(new[] { 5, 6, 6, 5 }, 3)] // a number comes back only with a later swap's line in between: a new swap
    [InlineData(new[] { 0, 0 }, 2)] // lines no swap numbered: a move each
    public void Each_swap_costs_one_move_however_many_of_its_runes_make_lines(int[] pSwaps, int pMoves)
    {
        // A new rig for each row matters, because the manager compares a line's swap number with
        // one it remembers from before.
        using var aRig = new StatsRig();
        foreach (var aSwap in pSwaps) aRig.Handle("MatchMadeOnSwipe", StatsRig.Match(3, aSwap));

        // A line costs a move when its number differs from that of the line before, or when it is
        // 0. For 5, 6, 6, 5 the first, second and fourth lines count, which makes 3.
        Assert.Equal(pMoves, aRig.Stats.mMoves);
        // Lines that cost no move still score in full: five lines give 1500 though only three
        // moves are counted.
        Assert.Equal(300 * pSwaps.Length, aRig.Stats.mScore);
        Assert.Equal(pSwaps.Length, aRig.Player.mCountSwipeMatches);
    }

    [Fact]
    public void A_rune_goal_stops_at_its_size_while_the_runes_still_wanted_go_below_zero()
    {
        using var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.MATCH_RUNES, [RuneIds.RUNE_001], [5]));
        // The wrong size of 1 is set on purpose, to show that InitWinStats() overwrites it with
        // the 5 taken from the level.
        aRig.Stats.mOneStarActions = 1;
        PlayStatsManagerNx.InitWinStats();
        Assert.Equal(5, aRig.Stats.mOneStarActions);

        // Two runes more than the goal are removed. The done count stops at 5, the wanted count
        // goes on to 5 - 7 = -2 and the matched count reaches 7, so code that reads the wanted
        // count must expect values below zero.
        for (var i = 0; i < 7; i++) aRig.Handle("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_001));
        aRig.Handle("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_002));

        Assert.Equal(5, aRig.Stats.mOneStarActionsDone);
        Assert.Equal(-2, aRig.Stats.mRunesCountToWin[RuneIds.RUNE_001]);
        // A rune outside the goal must not get an entry here, though it is counted among the
        // matched runes.
        Assert.False(aRig.Stats.mRunesCountToWin.ContainsKey(RuneIds.RUNE_002));
        Assert.Equal(7, aRig.Stats.mRunesMatchedCount[RuneIds.RUNE_001]);
        Assert.Equal(1, aRig.Stats.mRunesMatchedCount[RuneIds.RUNE_002]);
    }

    [Fact]
    public void Holy_water_counts_towards_its_goal_only_when_it_falls_out_of_the_board()
    {
        // Two drops are wanted, so one that counts leaves the goal unfinished and both counters
        // can still be read in between.
        using var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.MAKE_RUNE_FALL, [RuneIds.RUNE_HOLY_WATER], [2]));
        PlayStatsManagerNx.InitWinStats();

        // Holy water destroyed on the board is left out of the matched count as well as the goal,
        // unlike the ordinary runes in the table.
        aRig.Handle("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_HOLY_WATER, pProps: Rune.RuneProps.DestroyedByBomb));
        Assert.Equal(0, aRig.Stats.mOneStarActionsDone);
        Assert.Empty(aRig.Stats.mRunesMatchedCount);

        // A second property is set beside FellOutOfBottom, so the manager has to test for that one
        // flag and not for an exact value.
        aRig.Handle("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_HOLY_WATER, pProps: Rune.RuneProps.FellOutOfBottom | Rune.RuneProps.MarkedForDestruction));
        Assert.Equal(1, aRig.Stats.mOneStarActionsDone);
        Assert.Equal(1, aRig.Stats.mRunesCountToWin[RuneIds.RUNE_HOLY_WATER]);
    }

    [Fact]
    public void A_star_essence_square_passes_on_the_same_payload_as_its_tile_effect()
    {
        using var aRig = new StatsRig();
        // The payload is kept in a variable because the check at the end is for the same object,
        // not for one with equal contents.
        var aPayload = new object?[] { SquareType.STAR_ESSENCE, null };
        aRig.Manager.AddRemoveHandlers(true, "Match3EventHandler", ["SquareFlippedClear"]);
        Match3EventHandler.EnqueueEvent("SquareFlippedClear", aPayload);
        aRig.Deliver();
        Assert.Empty(aRig.TileEffects); // raised during the delivery: waits for the next one
        aRig.Deliver();
        Assert.Same(aPayload, Assert.Single(aRig.TileEffects));
    }

    /// <summary>
    /// The rows give a rune where a match is due, no payload at all, a match where a rune is due
    /// and a text in place of the square's values.
    /// </summary>
    [Theory]
    [InlineData("MatchMadeOnSwipe", "rune18")]
    [InlineData("MatchMadeAuto", null)]
    [InlineData("RuneRemoved", "match3")]
    [InlineData("SquareFlippedClear", "text")]
    public void A_payload_of_the_wrong_kind_is_logged_and_counts_nothing(string pEvent, string? pPayload)
    {
        using var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.MATCH_RUNES, [RuneIds.RUNE_001], [5]));
        Prime(aRig);
        aRig.Stats.mOneStarActionsDone = 5; // a goal already met: a wrong square payload changes nothing either
        // The snapshot is taken after the last preparation, so the change of the done count to 5
        // is not mistaken for an effect of the event.
        var aBefore = Snapshot(aRig);

        aRig.Handle(pEvent, pPayload is null ? null : Payload(pPayload));
        // The delivery comes before the checks so that an event raised by mistake would have
        // arrived and be seen.
        aRig.Deliver();

        Assert.Equal(aBefore, Snapshot(aRig));
        Assert.Empty(aRig.Raised);
        // The logged line must quote the event's name, so a wrong payload can be traced to the
        // event that carried it.
        Assert.Contains(aRig.Problems(), p => p.Contains($"\"{pEvent}\" needs", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manager_fills_the_game_managers_record_from_its_start_and_after_InitPlayStats()
    {
        using var aRig = new StatsRig();
        // Both managers must give out one and the same object. With a copy, the statistics counted
        // here would not show in the game manager's data.
        Assert.Same(GameManagerNx.GetPlayStats(), aRig.Stats);
        Assert.Same(aRig.Stats, PlayStatsManagerNx.GetPlayStats());

        // Replacing the record leaves the manager with the old one, so InitPlayStats() has to be
        // called after the exchange and not before it.
        aRig.GameManager!.mGameData!.mPlayStats = new PlayStatsNx();
        aRig.Manager.InitPlayStats(42f);
        Assert.Same(GameManagerNx.GetPlayStats(), aRig.Stats);
        // The argument is kept as the loss threshold, so the call that picks up a new record sets
        // this limit too.
        Assert.Equal(42f, aRig.Manager.mLossThreshold);
    }
}
