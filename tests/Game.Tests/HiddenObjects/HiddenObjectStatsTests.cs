/*
 * Checks how finds become score and stars, and how a finished level's live record is copied into
 * the player's save data. Rig starts the game and prepares the live record; a test then raises
 * find events or sets the record's fields, and calls one of the static copy methods of
 * HOGPlayStatsManager. The copy writes to the level chosen with UpdateCurrentLevel, so that call
 * has to come first.
 */
using Engine;
using Game.Minigames.HiddenObject;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectStatsTests
{
    /// <summary>The game's services at the main menu with the hidden-object statistics in the scene; the live record set to find <paramref name="pToFind"/>.</summary>
    private static (Engine.Tests.Harness.TestHost Host, PlayStatsNx Stats) Rig(int pToFind)
    {
        var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        aHost.Spawn<HOGPlayStatsManager>("HOGPlayStatsManager");
        var aStats = GameManagerNx.GetPlayStats()!;
        // The reference fetched before the reset is used after it, so the tests rely on the reset
        // clearing the same record in place. The two counts are set afterwards, or the reset could
        // wipe them.
        GameManagerNx.ResetPlayStats();
        aStats.mOneStarActions = pToFind;
        aStats.mOneStarActionsDone = 0;
        // The caller owns the host and has to dispose it, which each test does with its using
        // declaration.
        return (aHost, aStats);
    }

    /// <summary>
    /// Raises every find within one frame, then steps once so the results are in before the test
    /// reads them.
    /// </summary>
    private static void Finds(Engine.Tests.Harness.TestHost pHost, int pCount)
    {
        for (var i = 0; i < pCount; i++) FlowKit.Raise("HOGObjectPicked", new SceneObject("found"));
        pHost.Step();
    }

    /// <summary>
    /// With 5 of 10 found the stars are 5 / 10 = 0.5 and the score 5 × 10000 = 50000. A share of
    /// 0.99 already counts as finished: 99 of 100 gives 3 stars at 10 s and 2 at 181 s, not 0.99.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 0f, 0.5f, 50000)]
    [InlineData(10, 10, 150f, 3f, 100000)]
    [InlineData(10, 10, 200f, 2f, 100000)]
    [InlineData(100, 99, 10f, 3f, 990000)]
    [InlineData(100, 99, 181f, 2f, 990000)]
    [InlineData(10, 4, 0f, 0.4f, 40000)]
    public void Each_find_adds_10000_and_the_found_share_as_stars_a_finished_list_3_within_180_s_else_2(int pToFind, int pFound, float pTime, float pStars, int pScore)
    {
        var (aHost, aStats) = Rig(pToFind);
        using var _ = aHost;
        aStats.mPlayTimer = pTime;
        Finds(aHost, pFound);
        Assert.Equal(pStars, aStats.mStars, 5);
        Assert.Equal(pScore, aStats.mScore);
    }

    [Fact]
    public void A_win_copy_for_level_7_with_3_records_appends_fresh_records_and_keeps_the_best_of_both()
    {
        var (aHost, aStats) = Rig(10);
        using var _ = aHost;
        var aPlayer = aStats.mPlrSaveData.mPlayerStats;
        aPlayer.mLevelStats.Clear();
        // Three records cover levels 0 to 2. Level 7 needs index 7, so the copy has to append
        // five, of which 3 to 6 stay empty.
        for (var i = 0; i < 3; i++) aPlayer.mLevelStats.Add(new PlayerStatsPerLevel(0));
        aPlayer.mCountLevelsCompleted = 2;
        GameManagerNx.UpdateCurrentLevel(7);
        aStats.mScore = 40000;
        aStats.mStars = 0.4f;
        aStats.mPlayTimer = 80f;
        aStats.mMoves = 12;
        var aTotal = aPlayer.mTimeTotalPlayTime;

        HOGPlayStatsManager.CopyStatsToSaveGameOnWin();

        Assert.Equal(8, aPlayer.mLevelStats.Count);
        Assert.All(aPlayer.mLevelStats.Skip(3).Take(4), static r => Assert.Equal(0, r.mScore));
        var aRecord = aPlayer.mLevelStats[7];
        // The live 0.4 stars end up as 0 in the record, while the score, time and moves arrive
        // unchanged. On a fresh record the best and the total time are both this play's 80 s.
        Assert.Equal((40000, 0, 80f, 80f, 12), (aRecord.mScore, aRecord.mStars, aRecord.mBestPlayTime, aRecord.mTotalPlayTime, aRecord.mMoves));
        Assert.Equal(7, aPlayer.mCountLevelsCompleted); // the index itself
        Assert.Equal(aTotal + 80f, aPlayer.mTimeTotalPlayTime);
        Assert.True(aRecord.mPlayStartedHere);
        Assert.False(aStats.mFirstPlay);
    }

    /// <summary>
    /// A stored time of at most 0.1 s is treated as not set, so 0.05 gives way to 80. Otherwise the
    /// larger value stays: 95 against 80 keeps 95, and 60 against 80 becomes 80.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 80f, 80f)]
    [InlineData(95f, 80f, 95f)]
    [InlineData(60f, 80f, 80f)]
    public void The_stored_best_time_is_replaced_when_at_most_0_1_and_otherwise_keeps_the_longer(float pStored, float pNow, float pKept)
    {
        var (aHost, aStats) = Rig(10);
        using var _ = aHost;
        var aPlayer = aStats.mPlrSaveData.mPlayerStats;
        GameManagerNx.UpdateCurrentLevel(0);
        while (aPlayer.mLevelStats.Count < 1) aPlayer.mLevelStats.Add(new PlayerStatsPerLevel(0));
        aPlayer.mLevelStats[0].mBestPlayTime = pStored;
        aStats.mPlayTimer = pNow;
        HOGPlayStatsManager.CopyStatsToSaveGameOnWin();
        Assert.Equal(pKept, aPlayer.mLevelStats[0].mBestPlayTime);
    }

    [Fact]
    public void A_loss_copy_counts_a_loss_and_the_time_only()
    {
        var (aHost, aStats) = Rig(10);
        using var _ = aHost;
        var aPlayer = aStats.mPlrSaveData.mPlayerStats;
        GameManagerNx.UpdateCurrentLevel(1);
        aStats.mScore = 5000;
        aStats.mPlayTimer = 30f;
        HOGPlayStatsManager.CopyStatsToSaveGameOnLoss();
        // The 5000 points of the lost play do not reach the record, whose score stays 0; only the
        // loss and the 30 s are added.
        Assert.Equal((0, 1, 30f), (aPlayer.mLevelStats[1].mScore, aPlayer.mLevelStats[1].mLosses, aPlayer.mLevelStats[1].mTotalPlayTime));
    }
}
