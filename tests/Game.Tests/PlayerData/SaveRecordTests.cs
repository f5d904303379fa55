/*
 * Tests the save record itself, without a store or files: its starting values, its two kinds of
 * copy and its repair, and also what PartialReset() clears in the play statistics of a level.
 * Clone() makes a deep copy and throws on a missing part, while ValueCopy() shares the lists.
 * Repair() brings a damaged record back to a state that Clone() accepts, which the tests use as
 * proof that nothing is missing. It takes the number of levels in the set and a list to which it
 * adds its notes.
 */
using Game.PlayerData;
using Xunit;

namespace Game.Tests.PlayerData;

public sealed class SaveRecordTests
{
    [Fact]
    public void A_new_save_starts_before_the_first_level_with_full_flag_lists_and_nothing_earned()
    {
        var aSave = new PlayerSaveDataNx("Ann");

        Assert.Equal("Ann", aSave.mPlayerName);
        Assert.Equal(-1, aSave.mCurLevel);
        // The filled lists have the lengths that Repair() later restores: 12 resources, 54
        // rune-help flags, 20 tutorial flags, 10 mini-game flags, 3 hidden-object flags and 10
        // counters. The lists checked as empty have no such minimum.
        Assert.Equal(Enumerable.Repeat(0, 12), aSave.mResources);
        Assert.Equal(Enumerable.Repeat(false, 54), aSave.mRuneHelp);
        Assert.Equal(Enumerable.Repeat(false, 20), aSave.mTutorialSteps);
        Assert.Equal(new bool[10], aSave.mHelpShownMinigame);
        Assert.Equal(new bool[3], aSave.mHOGHelpCheck);
        Assert.Equal(Enumerable.Repeat(0, 10), aSave.mMiniGameIx);
        Assert.Empty(aSave.mBuildingsRepairLevel);
        Assert.Empty(aSave.mPlayerStats.mTrophies);
        Assert.Empty(aSave.mPlayerStats.mLevelStats);
        Assert.Equal("", aSave.mPlayerStats.mLastGameMusicStr);
        Assert.True(aSave.mShowStartCutScene);
        // The flags are joined with "or", so one of them starting as true is enough to fail the
        // check.
        Assert.False(aSave.mShowEndCutScene || aSave.mHelpIsSkipped || aSave.mPlayerHasChosenLossCond || aSave.mFirstMatchMade ||
                     aSave.mMatchFailHelpCheck || aSave.mTridentHelpCheck || aSave.mShuffleHelpCheck || aSave.mStartHelpFinished);
        Assert.False(aSave.mPlayerStats.mShowGameEndingCutscene || aSave.mPlayerStats.mWinningHelpShownThisLevel ||
                     aSave.mPlayerStats.mWholeTowerScroll);
    }

    [Fact]
    public void A_clone_is_equal_and_changing_any_part_of_it_leaves_the_original_as_it_was()
    {
        var aOriginal = SampleRecords.Save();
        // The text is taken before the clone is touched, as a fixed picture of the original to
        // compare with at the end.
        var aBefore = PlayerDataKit.TextOf(aOriginal);

        var aClone = aOriginal.Clone();
        Assert.Equal(aBefore, PlayerDataKit.TextOf(aClone));

        // The changes go through each depth of the record: a plain number, list entries, a list
        // that grows, one that is emptied, the statistics object and a level record inside its
        // list. A part shared by both records would alter the original's text.
        aClone.mCurLevel = 9;
        aClone.mResources[0] = -1;
        aClone.mRuneHelp[0] = true;
        aClone.mTutorialSteps.Add(true);
        aClone.mHelpShownMinigame[0] = true;
        aClone.mHOGHelpCheck[0] = true;
        aClone.mBuildingsRepairLevel.Clear();
        aClone.mMiniGameIx[1] = 7;
        aClone.mPlayerStats.mCountAutoMatches = 99;
        aClone.mPlayerStats.mTrophies[1] = true;
        aClone.mPlayerStats.mLevelStats[0].mScore = 1;
        aClone.mPlayerStats.mLevelStats[0].mAchievementStr = "changed";
        aClone.mPlayerStats.mLevelStats.Add(new PlayerStatsPerLevel(5));

        Assert.Equal(aBefore, PlayerDataKit.TextOf(aOriginal));
    }

    [Fact]
    public void Cloning_a_record_with_a_missing_list_names_the_list()
    {
        var aSave = SampleRecords.Save();
        // The gap is an entry inside a list, two levels down, and the message must give its index
        // as well as the list's name.
        aSave.mPlayerStats.mLevelStats[1] = null!;

        var aEx = Assert.Throws<InvalidOperationException>(() => aSave.Clone());
        Assert.Contains("mLevelStats[1]", aEx.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reset_after_a_won_level_clears_the_level_and_keeps_the_save_copy_the_first_play_flag_and_the_chain_timeout()
    {
        // These starting values matter below: the fields that must survive the reset are first
        // given other values, so a reset to the defaults would be noticed.
        var aStats = new PlayStatsNx();
        Assert.Equal(2f, aStats.mTimerAutoMatchTimeout);
        Assert.Equal(1, aStats.mScoreMultiplier);
        Assert.True(aStats.mFirstPlay);
        Assert.Equal("", aStats.mPlrSaveData.mPlayerName);

        var aSave = SampleRecords.Save();
        aStats.mPlrSaveData = aSave;
        aStats.mFirstPlay = false;
        aStats.mTimerAutoMatchTimeout = 1.5f;
        aStats.mPlayTimer = 80f;
        aStats.mMoves = 14;
        aStats.mScore = 12000;
        aStats.mScoreMultiplier = 4;
        aStats.mStars = 2.5f;
        aStats.mLevelWon = true;
        aStats.mStarEssenceObtained = 1;
        aStats.mAutoMatchCount = 3;
        // A reference to the map is kept from before the reset, to tell a replaced map from an
        // emptied one.
        var aMatched = aStats.mRunesMatchedCount;
        aMatched[20] = 6;
        aStats.mRunesCountToWin[21] = 2;

        aStats.PartialReset();

        Assert.False(aStats.mLevelWon);
        // The multiplier goes back to 1 while the rest go to 0, because a multiplier of 0 would
        // wipe out each later score.
        Assert.Equal((0f, 0, 0, 1, 0f, 0, 0), (aStats.mPlayTimer, aStats.mMoves, aStats.mScore, aStats.mScoreMultiplier,
            aStats.mStars, aStats.mStarEssenceObtained, aStats.mAutoMatchCount));
        Assert.Empty(aStats.mRunesMatchedCount);
        Assert.Empty(aStats.mRunesCountToWin);
        Assert.NotSame(aMatched, aStats.mRunesMatchedCount); // a holder of the old map keeps its numbers
        Assert.Equal(6, aMatched[20]);
        // The save copy is the same object afterwards, not an equal one, so lifetime counters
        // changed through it are still there.
        Assert.Same(aSave, aStats.mPlrSaveData);
        Assert.False(aStats.mFirstPlay);
        Assert.Equal(1.5f, aStats.mTimerAutoMatchTimeout);
    }
    /// <summary>
    /// One damaged part of a record, what the repair makes of it (the list as it reads afterwards) and whether the repair
    /// is noted. Filled-up lists keep what they held; lists already long enough stay as they are.
    /// </summary>
    public static TheoryData<string, Action<PlayerSaveDataNx>, Func<PlayerSaveDataNx, System.Collections.IEnumerable>, object[], bool> Damage() => new()
    {
        { "3 resources", static r => r.mResources = [7, 7, 7], static r => r.mResources, [7, 7, 7, 0, 0, 0, 0, 0, 0, 0, 0, 0], true },
        { "no resources", static r => r.mResources = null!, static r => r.mResources, Repeat(0, 12), true },
        { "15 resources", static r => r.mResources = [.. Enumerable.Repeat(2, 15)], static r => r.mResources, Repeat(2, 15), false },
        { "10 rune-help flags", static r => r.mRuneHelp = [.. Enumerable.Repeat(true, 10)], static r => r.mRuneHelp, [.. Repeat(true, 10), .. Repeat(false, 44)], true },
        { "no rune-help flags", static r => r.mRuneHelp = null!, static r => r.mRuneHelp, Repeat(false, 54), true },
        { "60 rune-help flags", static r => r.mRuneHelp = [.. Enumerable.Repeat(true, 60)], static r => r.mRuneHelp, Repeat(true, 60), false },
        { "5 tutorial flags", static r => r.mTutorialSteps = [.. Enumerable.Repeat(true, 5)], static r => r.mTutorialSteps, [.. Repeat(true, 5), .. Repeat(false, 15)], true },
        { "no tutorial flags", static r => r.mTutorialSteps = null!, static r => r.mTutorialSteps, Repeat(false, 20), true },
        { "4 mini-game help flags", static r => r.mHelpShownMinigame = [true, true, true, true], static r => r.mHelpShownMinigame, [.. Repeat(true, 4), .. Repeat(false, 6)], true },
        { "no mini-game help flags", static r => r.mHelpShownMinigame = null!, static r => r.mHelpShownMinigame, Repeat(false, 10), true },
        { "2 hidden-object flags", static r => r.mHOGHelpCheck = [true, true], static r => r.mHOGHelpCheck, Repeat(false, 3), true },
        { "4 hidden-object flags", static r => r.mHOGHelpCheck = [true, true, true, true], static r => r.mHOGHelpCheck, Repeat(true, 4), false },
        { "4 counters", static r => r.mMiniGameIx = [3, 3, 3, 3], static r => r.mMiniGameIx, [.. Repeat(3, 4), .. Repeat(0, 6)], true },
        { "no counters", static r => r.mMiniGameIx = null!, static r => r.mMiniGameIx, Repeat(0, 10), true },
        { "no repair levels", static r => r.mBuildingsRepairLevel = null!, static r => r.mBuildingsRepairLevel, [], true },
        { "no statistics", static r => r.mPlayerStats = null!, static r => r.mPlayerStats.mLevelStats.Select(static l => l.mScore), [], true },
        { "no level records", static r => r.mPlayerStats.mLevelStats = null!, static r => r.mPlayerStats.mLevelStats, [], true },
        { "no trophies", static r => r.mPlayerStats.mTrophies = null!, static r => r.mPlayerStats.mTrophies, [], true },
        { "a missing level record", static r => r.mPlayerStats.mLevelStats = [new PlayerStatsPerLevel(5), null!], static r => r.mPlayerStats.mLevelStats.Select(static l => l.mScore), [5, 0], true },
    };

    /// <summary>
    /// Each case damages one part. Three resources of 7 keep their values and gain nine zeros, and
    /// 15 stay as they are without a note. The hidden-object flags are the exception to filling up:
    /// two true flags become three false ones, so a short array there is replaced and loses what it
    /// held.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void The_repair_mends_every_missing_list_and_fills_up_every_short_one(
        string pCase, Action<PlayerSaveDataNx> pDamage, Func<PlayerSaveDataNx, System.Collections.IEnumerable> pRead, object[] pExpected, bool pNoted)
    {
        // Level 2 lies inside the set of 6 used below, so the level rule changes nothing and adds
        // no note of its own to the count.
        var aRecord = new PlayerSaveDataNx("Ann") { mCurLevel = 2 };
        pDamage(aRecord);
        var aNotes = new List<string>();

        aRecord.Repair(6, aNotes);

        // The lists hold numbers or flags depending on the case, so both sides are compared as
        // plain objects.
        Assert.Equal(pExpected, pRead(aRecord).Cast<object>());
        Assert.Equal(2, aRecord.mCurLevel);
        Assert.NotNull(aRecord.Clone()); // nothing is missing any more
        // The case name and the notes go into the message because the delegates in a row do not
        // tell a reader which case failed.
        Assert.True(aNotes.Count == (pNoted ? 1 : 0), $"{pCase}: {string.Join(" | ", aNotes)}");
    }

    // Furthest level and the number of levels of the current set (-1: none loaded) -> the level after the repair.
    [Theory]
    [InlineData(-1, 6, 0)]
    [InlineData(0, 6, 0)]
    [InlineData(5, 6, 5)]
    [InlineData(6, 6, 0)]
    [InlineData(40, 6, 0)]
    [InlineData(3, -1, 0)]
    public void The_repair_keeps_the_furthest_level_inside_the_set(int pLevel, int pLevelCount, int pExpected)
    {
        // A level is an index, so in a set of 6 the last valid one is 5. Anything outside 0 to 5
        // goes back to 0 and is not pulled to the nearest end: 6 and 40 both give 0, not 5. With
        // no set loaded (-1) even level 3 gives 0.
        var aRecord = new PlayerSaveDataNx("Ann") { mCurLevel = pLevel };
        aRecord.Repair(pLevelCount, []);
        Assert.Equal(pExpected, aRecord.mCurLevel);
    }

    [Fact]
    public void The_repair_of_a_copy_handed_out_by_the_store_leaves_the_store_s_lists_as_they_were()
    {
        // The held record is damaged in three ways: two resources in place of 12, one tutorial
        // flag in place of 20 and a null level record.
        var aHeld = new PlayerSaveDataNx("Ann") { mResources = [1, 2], mTutorialSteps = [true] };
        aHeld.mPlayerStats.mLevelStats.Add(null!);
        var aCopy = aHeld.ValueCopy();

        // The copy still points to the held record's lists, so the repair must put new lists into
        // the copy. Adding the missing entries in place would change the store's record before
        // anyone handed the copy back.
        aCopy.Repair(6, []);

        Assert.Equal(12, aCopy.mResources.Count);
        Assert.Equal([1, 2], aHeld.mResources);
        Assert.Equal([true], aHeld.mTutorialSteps);
        // The same holds for a single entry: the mended level record goes into a new list, and the
        // shared one keeps its null.
        Assert.Null(aHeld.mPlayerStats.mLevelStats[0]);
        Assert.NotNull(aCopy.mPlayerStats.mLevelStats[0]);
    }

    /// <summary>
    /// Values are boxed one by one, because an array of int or bool is not an object[] and could
    /// not stand in the expected column.
    /// </summary>
    private static object[] Repeat<T>(T pValue, int pCount) => [.. Enumerable.Repeat((object)pValue!, pCount)];
}
