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
        Assert.False(aSave.mShowEndCutScene || aSave.mHelpIsSkipped || aSave.mPlayerHasChosenLossCond || aSave.mFirstMatchMade ||
                     aSave.mMatchFailHelpCheck || aSave.mTridentHelpCheck || aSave.mShuffleHelpCheck || aSave.mStartHelpFinished);
        Assert.False(aSave.mPlayerStats.mShowGameEndingCutscene || aSave.mPlayerStats.mWinningHelpShownThisLevel ||
                     aSave.mPlayerStats.mWholeTowerScroll);
    }

    [Fact]
    public void A_clone_is_equal_and_changing_any_part_of_it_leaves_the_original_as_it_was()
    {
        var aOriginal = SampleRecords.Save();
        var aBefore = PlayerDataKit.TextOf(aOriginal);

        var aClone = aOriginal.Clone();
        Assert.Equal(aBefore, PlayerDataKit.TextOf(aClone));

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
        aSave.mPlayerStats.mLevelStats[1] = null!;

        var aEx = Assert.Throws<InvalidOperationException>(() => aSave.Clone());
        Assert.Contains("mLevelStats[1]", aEx.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_reset_after_a_won_level_clears_the_level_and_keeps_the_save_copy_the_first_play_flag_and_the_chain_timeout()
    {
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
        var aMatched = aStats.mRunesMatchedCount;
        aMatched[20] = 6;
        aStats.mRunesCountToWin[21] = 2;

        aStats.PartialReset();

        Assert.False(aStats.mLevelWon);
        Assert.Equal((0f, 0, 0, 1, 0f, 0, 0), (aStats.mPlayTimer, aStats.mMoves, aStats.mScore, aStats.mScoreMultiplier,
            aStats.mStars, aStats.mStarEssenceObtained, aStats.mAutoMatchCount));
        Assert.Empty(aStats.mRunesMatchedCount);
        Assert.Empty(aStats.mRunesCountToWin);
        Assert.NotSame(aMatched, aStats.mRunesMatchedCount); // a holder of the old map keeps its numbers
        Assert.Equal(6, aMatched[20]);
        Assert.Same(aSave, aStats.mPlrSaveData);
        Assert.False(aStats.mFirstPlay);
        Assert.Equal(1.5f, aStats.mTimerAutoMatchTimeout);
    }
}
