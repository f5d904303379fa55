/*
 * Checks how the statistics of a finished play are merged into the player's save data, by
 * CopyStatsToSaveGameOnWin or CopyStatsToSaveGameOnLoss. Playing sets up a rig, a loaded level
 * set, the current level and the lose condition; a test then fills in old records and the
 * statistics of this play, calls one of the two copies and compares the result. The current level
 * is a zero-based index into mLevelStats. Some fields are replaced, some added up and some keep
 * the larger value, so old and new values are chosen to tell these rules apart.
 */
using Game.Match3;
using Game.PlayerData;
using Norvex;
using Xunit;

namespace Game.Tests.PlayerData.Stats;

public sealed class PlayStatsMergeTests
{
    private const string SetPath = "Levels/StatsFixture";

    /// <summary>A rig playing level <paramref name="pLevel"/> of a loaded set of 10 levels.</summary>
    private static StatsRig Playing(int pLevel, GameTypes pType = GameTypes.MATCH3, GameLoseCondition pLose = GameLoseCondition.MOVES)
    {
        // The rig comes first because the level data is spawned in its host. The caller owns the
        // returned rig and must dispose it.
        var aRig = new StatsRig(pType);
        var aSets = aRig.Host.Spawn<LevelDataMananger>("LevelData");
        // The set is stored under the same path that is made current below; the merge needs that
        // match to know how many levels there are and so which one is the last.
        aSets.mLevelDataDic[SetPath] = Match3.LevelFixtures.Set(10, 10);
        GameManagerNx.SetLevelFilePath(SetPath);
        GameManagerNx.UpdateCurrentLevel(pLevel);
        GameManagerNx.SetLoseCondition(pLose);
        return aRig;
    }

    [Fact]
    public void A_match3_win_appends_missing_level_records_and_stores_this_play_with_its_materials()
    {
        using var aRig = Playing(7);
        var aSave = aRig.Stats.mPlrSaveData;
        // Only levels 0 and 1 have records, so winning level 7 must append six: empty ones for 2
        // to 6 and the one that receives this play.
        aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(11));
        aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(22));
        aRig.Player.mCountLevelsCompleted = 3;
        // Wood starts at 5 and no wood is earned, so the 5 must survive at its place in the
        // resource list.
        aSave.mResources[PlayStatsManagerNx.ResWood] = 5;
        var aStats = aRig.Stats;
        aStats.mScore = 4321;
        aStats.mStars = 3f;
        aStats.mPlayTimer = 50f;
        aStats.mMoves = 19;
        aStats.mStarEssenceObtained = 1;
        aStats.mRunesMatchedCount[RuneIds.RUNE_001] = 4;
        aStats.mRunesMatchedCount[RuneIds.RUNE_003] = 2;
        aStats.mRunesMatchedCount[RuneIds.RUNE_010] = 1;
        aStats.mRunesMatchedCount[RuneIds.RUNE_013] = 9; // no material
        aStats.mRunesMatchedCount[RuneIds.RUNE_2X] = 3;

        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();

        Assert.Equal(8, aRig.Player.mLevelStats.Count);
        Assert.Equal([11, 22, 0, 0, 0, 0, 0, 4321], aRig.Player.mLevelStats.Select(static r => r.mScore));
        var aRecord = aRig.Player.mLevelStats[7];
        Assert.Equal((3, 50f, 50f, 19, 19, true, 0), (aRecord.mStars, aRecord.mBestPlayTime, aRecord.mTotalPlayTime, aRecord.mMoves, aRecord.mCountSwipeMatches, aRecord.mPlayStartedHere, aRecord.mLosses));
        // A rune is worth 10 of its material here: four RUNE_001 and two RUNE_003 make 60 gold,
        // one RUNE_010 makes 10 iron. RUNE_013 and RUNE_2X add nothing to these totals.
        Assert.Equal((60, 0, 0, 10), (aRecord.mCountGoldCollected, aRecord.mCountWoodCollected, aRecord.mCountStoneCollected, aRecord.mCountIronCollected));
        Assert.Equal([60, 10, 5, 0, 1], aSave.mResources.Take(5));
        // mCountLevelsCompleted goes from 3 to 7, not to 4: it holds the furthest level index won,
        // not a number of wins.
        Assert.Equal((7, 60, 50f, 1), (aRig.Player.mCountLevelsCompleted, aRig.Player.mCountGoldCollected, aRig.Player.mTimeTotalPlayTime, aRig.Player.mCountGamesWith5MovesRemaining));
        // The first-play flag is used up by the win, after the record has taken it over as
        // mPlayStartedHere.
        Assert.False(aStats.mFirstPlay);
        Assert.Contains(aRig.Host.Console.Lines, static l => l.Text == "Level Stats lvl = 7, mstars = 3");
        Assert.Empty(aRig.Problems());
    }

    [Fact]
    public void A_weaker_replay_keeps_score_stars_and_furthest_level_and_replaces_moves_and_materials()
    {
        using var aRig = Playing(2);
        aRig.Player.mCountLevelsCompleted = 5;
        for (var i = 0; i < 3; i++) aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(0));
        var aOld = aRig.Player.mLevelStats[2];
        aOld.mScore = 9000;
        aOld.mStars = 3;
        aOld.mMoves = 30;
        aOld.mTotalPlayTime = 100f;
        aOld.mBestPlayTime = 100f;
        aOld.mCountSwipeMatches = 30;
        aOld.mCountWoodCollected = 70;
        aOld.mLosses = 2;
        // A replay is no first play, so the record must end with mPlayStartedHere false.
        aRig.Stats.mFirstPlay = false;
        aRig.Stats.mScore = 500;
        aRig.Stats.mStars = 2.9f;
        aRig.Stats.mMoves = 12;
        aRig.Stats.mPlayTimer = 40f;
        aRig.Stats.mRunesMatchedCount[RuneIds.RUNE_008] = 2;

        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();

        var aRecord = aRig.Player.mLevelStats[2];
        // Score and stars keep the larger value and moves take the new 12. Play time adds up to
        // 100 + 40 = 140, swipe matches to 30 + 12 = 42, and a win leaves the two losses alone.
        Assert.Equal((9000, 3, 12, 140f, 100f, 42, false, 2), (aRecord.mScore, aRecord.mStars, aRecord.mMoves, aRecord.mTotalPlayTime, aRecord.mBestPlayTime, aRecord.mCountSwipeMatches, aRecord.mPlayStartedHere, aRecord.mLosses));
        // Materials describe the latest win only: the old 70 wood drops to 0 and two RUNE_008 give
        // 20 stone.
        Assert.Equal((0, 20), (aRecord.mCountWoodCollected, aRecord.mCountStoneCollected));
        Assert.Equal(5, aRig.Player.mCountLevelsCompleted);
    }

    /// <summary>
    /// The larger of the stored and the played time wins: 50 stored and 40 played stays 50, while
    /// 70 played replaces it. A stored 0 needs no special treatment, since a longer play exceeds
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f, 50f)]
    [InlineData(0.1f, 30f, 30f)]
    [InlineData(50f, 40f, 50f)]
    [InlineData(50f, 70f, 70f)]
    public void The_best_play_time_keeps_the_longer_play(float pStored, float pPlayed, float pBest)
    {
        using var aRig = Playing(0);
        aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(0) { mBestPlayTime = pStored });
        aRig.Stats.mPlayTimer = pPlayed;
        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        Assert.Equal(pBest, aRig.Player.mLevelStats[0].mBestPlayTime);
    }

    /// <summary>
    /// The margin must be exceeded, not just reached. With a limit of 25, 19 moves leave 6 and
    /// count, 20 leave 5 and do not; with 300 seconds, 199 leave 101 and count, 200 leave 100 and
    /// do not. Without a lose condition a match-3 win has no margin, but MEMORY is still judged by
    /// its moves. Under a time limit the moves are ignored, as the row with 30 shows.
    /// </summary>
    [Theory]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.MOVES, 19, 0f, true)]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.MOVES, 20, 0f, false)]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.TIMED, 0, 199f, true)]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.TIMED, 0, 200f, false)]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.NONE, 0, 0f, false)]
    [InlineData(GameTypes.MEMORY, GameLoseCondition.MOVES, 19, 0f, true)]
    [InlineData(GameTypes.MEMORY, GameLoseCondition.NONE, 19, 0f, true)]
    [InlineData(GameTypes.MEMORY, GameLoseCondition.NONE, 20, 0f, false)]
    [InlineData(GameTypes.MEMORY, GameLoseCondition.TIMED, 30, 199f, true)]
    [InlineData(GameTypes.MEMORY, GameLoseCondition.TIMED, 0, 200f, false)]
    public void A_win_with_more_than_five_moves_or_100_s_left_counts_as_a_margin_win(GameTypes pType, GameLoseCondition pLose, int pMoves, float pTime, bool pMargin)
    {
        using var aRig = Playing(0, pType, pLose);
        var aLevel = StatsRig.Level(GameWinningCondition.CLEAR_ALL_TILES);
        // The first value is the move limit and the second the time limit in seconds; the lose
        // condition decides which one a match-3 level is judged by.
        aLevel.mLoseVals = [25, 300];
        aRig.SetLevel(aLevel);
        // A mini-game's limit is the one the host gave: the moves, or the seconds under a time limit.
        aRig.Manager.SetLossThreshold(pLose == GameLoseCondition.TIMED ? 300f : 25f);
        aRig.Stats.mMoves = pMoves;
        aRig.Stats.mPlayTimer = pTime;
        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        Assert.Equal(pMargin ? 1 : 0, aRig.Player.mCountGamesWith5MovesRemaining);
        Assert.Empty(aRig.Problems());
    }

    [Theory]
    [InlineData(GameTypes.MATCH3)]
    [InlineData(GameTypes.SLIDER)]
    public void Winning_the_last_level_of_the_set_counts_each_time_and_a_mini_game_keeps_the_stored_materials(GameTypes pType)
    {
        // Index 9 is the last level of a set of 10.
        using var aRig = Playing(9, pType);
        aRig.Stats.mRunesMatchedCount[RuneIds.RUNE_001] = 1;
        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        // This must follow the first win, which creates record 9. The second win then shows the
        // difference: match-3 replaces 33 with one rune's 10 gold, a mini-game leaves 33 standing.
        aRig.Player.mLevelStats[9].mCountGoldCollected = 33;
        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        Assert.Equal(2, aRig.Player.mCountGameCompleted);
        Assert.Equal(pType == GameTypes.MATCH3 ? 10 : 33, aRig.Player.mLevelStats[9].mCountGoldCollected);

        // Level 8 is one short of the last, so the count stays at 2.
        GameManagerNx.UpdateCurrentLevel(8);
        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        Assert.Equal(2, aRig.Player.mCountGameCompleted);

        GameManagerNx.SetLevelFilePath("Levels/NotLoaded"); // the set's size unknown: no level is taken for the last
        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        Assert.Equal(2, aRig.Player.mCountGameCompleted);
    }

    [Theory]
    [InlineData(GameTypes.MATCH3)]
    [InlineData(GameTypes.JIGSAW)]
    public void A_loss_adds_a_loss_and_the_play_time_and_leaves_everything_else(GameTypes pType)
    {
        using var aRig = Playing(1, pType);
        aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(0));
        aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(700) { mStars = 2, mMoves = 14, mTotalPlayTime = 10f, mCountGoldCollected = 40 });
        // Score, stars, runes and essence are all set to values that would visibly change the save
        // if a loss merged them.
        aRig.Stats.mScore = 99999;
        aRig.Stats.mStars = 3;
        aRig.Stats.mMoves = 3;
        aRig.Stats.mPlayTimer = 25f;
        aRig.Stats.mStarEssenceObtained = 1;
        aRig.Stats.mRunesMatchedCount[RuneIds.RUNE_001] = 5;

        PlayStatsManagerNx.CopyStatsToSaveGameOnLoss();

        var aRecord = aRig.Player.mLevelStats[1];
        // Only two fields of the record move: the play time grows from 10 to 35 and the losses
        // from 0 to 1.
        Assert.Equal((700, 2, 14, 35f, 1, 40), (aRecord.mScore, aRecord.mStars, aRecord.mMoves, aRecord.mTotalPlayTime, aRecord.mLosses, aRecord.mCountGoldCollected));
        Assert.Equal(25f, aRig.Player.mTimeTotalPlayTime);
        // A loss leaves the first-play flag set, so a later win can still be recorded as started
        // here.
        Assert.True(aRig.Stats.mFirstPlay);
        Assert.All(aRig.Stats.mPlrSaveData.mResources, static r => Assert.Equal(0, r));
        Assert.Equal((0, 0, 0), (aRig.Player.mCountLevelsCompleted, aRig.Player.mCountGoldCollected, aRig.Player.mCountGameCompleted));
    }

    [Fact]
    public void A_save_copy_with_a_short_resource_list_is_filled_up_and_logged_and_no_current_level_merges_nothing()
    {
        using var aRig = Playing(0);
        // The list must be filled up to its 12 entries before the merge adds to it, because the
        // essence belongs at index 4, beyond the two entries present. The values 1 and 2 are kept.
        aRig.Stats.mPlrSaveData.mResources = [1, 2];
        aRig.Stats.mStarEssenceObtained = 1;
        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        Assert.Equal([1, 2, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0], aRig.Stats.mPlrSaveData.mResources);
        Assert.Single(aRig.Problems());

        // An index of -1 means no level is being played: the loss is dropped and logged as a
        // second problem, and record 0, created by the win above, stays untouched.
        GameManagerNx.UpdateCurrentLevel(-1);
        PlayStatsManagerNx.CopyStatsToSaveGameOnLoss();
        Assert.Equal(0, aRig.Player.mLevelStats[0].mLosses);
        Assert.Equal(2, aRig.Problems().Count);
    }
    [Theory]
    [InlineData(19, 1)]
    [InlineData(20, 0)]
    public void A_match3_margin_is_read_from_the_level_the_referee_played_after_its_board_is_gone(int pMoves, int pMargin)
    {
        using var aRig = Playing(0);
        var aLevel = StatsRig.Level(GameWinningCondition.CLEAR_ALL_TILES);
        aLevel.mLoseVals = [25, 300];
        aRig.SetLevel(aLevel);
        aRig.Referee.DestroySelf(); // the board is gone, the statistics manager stays
        // The step lets the destruction take effect; the check after it makes sure that the merge
        // really runs without a board instance.
        aRig.Host.Step();
        Assert.Null(Match3Manager._mInstance);
        aRig.Stats.mMoves = pMoves;

        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();

        Assert.Equal(pMargin, aRig.Player.mCountGamesWith5MovesRemaining);
        // The level record outlives the board as the very same object, which is how the limit of
        // 25 moves can still be read: 19 moves leave 6 and count, 20 leave 5 and do not.
        Assert.Same(aLevel, Match3Manager.GetLevelData());
    }
}
