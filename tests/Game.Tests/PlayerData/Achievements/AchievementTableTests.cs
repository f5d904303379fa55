/*
 * Checks which counter value makes an achievement earned, using a fresh AchievementsRig for each
 * case. A case writes counters into the rig's live game or its saved player statistics, raises the
 * update event through the rig's Test method and steps the host, then reads the trophy flags and
 * the completion events the rig recorded. Counters must be set before the event is delivered,
 * because the manager judges the values it finds then. Thresholds that stand alone are rows of one
 * table; the half-way mark, the score source and editor test play have tests of their own.
 */
using Game.PlayerData;
using Norvex;
using Xunit;
using static Game.PlayerData.PlrAchievementsManager;

namespace Game.Tests.PlayerData.Achievements;

/// <summary>Which achievement each counter earns, just below and at its threshold, and when none is earned at all.</summary>
public sealed class AchievementTableTests
{
    /// <summary>What a case sets before the test runs.</summary>
    public enum Counter
    {
        /// <summary>
        /// Becomes a flag on the live game: 0 is not won, any other value is won.
        /// </summary>
        LevelWon,
        Bombs,
        Matches,
        MaxRunes,
        /// <summary>
        /// Written to mCountLevelsCompleted, which the tests treat as a level index counted from 0
        /// and not as a number of levels.
        /// </summary>
        HighestLevelWon,
        Score,
        GamesCompleted,
    }

    /// <summary>
    /// Rows come in pairs, one value below the threshold and the threshold itself, so both a
    /// lowered and a raised limit fail a row. HalfWayMark is absent because its limit depends on
    /// the loaded set.
    /// </summary>
    public static TheoryData<AchievementIDs, Counter, int, bool> Table => new()
    {
        { AchievementIDs.TheJourneyBegins, Counter.LevelWon, 0, false },
        { AchievementIDs.TheJourneyBegins, Counter.LevelWon, 1, true },
        { AchievementIDs.BlastFinger, Counter.Bombs, 9, false },
        { AchievementIDs.BlastFinger, Counter.Bombs, 10, true },
        { AchievementIDs.LearningTheRopes, Counter.Matches, 9, false },
        { AchievementIDs.LearningTheRopes, Counter.Matches, 10, true },
        { AchievementIDs.SevenInOne, Counter.MaxRunes, 6, false },
        { AchievementIDs.SevenInOne, Counter.MaxRunes, 7, true },
        { AchievementIDs.WellBegun, Counter.HighestLevelWon, 4, false },
        { AchievementIDs.WellBegun, Counter.HighestLevelWon, 5, true },
        { AchievementIDs.Scoricidal, Counter.Score, 1999999, false },
        { AchievementIDs.Scoricidal, Counter.Score, 2000000, true },
        { AchievementIDs.TenMarksTheSpot, Counter.HighestLevelWon, 8, false },
        { AchievementIDs.TenMarksTheSpot, Counter.HighestLevelWon, 9, true },
        { AchievementIDs.MasterBlaster, Counter.Bombs, 499, false },
        { AchievementIDs.MasterBlaster, Counter.Bombs, 500, true },
        { AchievementIDs.TheSecondComing, Counter.GamesCompleted, 1, false },
        { AchievementIDs.TheSecondComing, Counter.GamesCompleted, 2, true },
        { AchievementIDs.Victory, Counter.GamesCompleted, 0, false },
        { AchievementIDs.Victory, Counter.GamesCompleted, 1, true },
        { AchievementIDs.MrMatcher, Counter.Matches, 499, false },
        { AchievementIDs.MrMatcher, Counter.Matches, 500, true },
        { AchievementIDs.MasterMatcher, Counter.Matches, 4999, false },
        { AchievementIDs.MasterMatcher, Counter.Matches, 5000, true },
        { AchievementIDs.GrandmasterMatcher, Counter.Matches, 24999, false },
        { AchievementIDs.GrandmasterMatcher, Counter.Matches, 25000, true },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_achievement_is_earned_at_its_threshold_and_not_one_below(AchievementIDs pId, Counter pCounter, int pValue, bool pEarned)
    {
        using var aRig = new AchievementsRig();
        Set(aRig, pCounter, pValue);

        aRig.Test();
        // Test() has already stepped once to deliver the update request. The completion event is
        // raised during that delivery, so it needs this second step to reach the recorder.
        aRig.Host.Step(); // delivers "UpdateAchievementCompletion"

        // The first test extends an empty trophy list to one flag per achievement.
        Assert.Equal(14, aRig.Player.mTrophies.Count);
        Assert.Equal(pEarned, aRig.Earned(pId));
        // Looks for the id among the events instead of comparing the whole list, since one value
        // can pass several thresholds: 500 bombs is enough for BlastFinger as well as
        // MasterBlaster.
        Assert.Equal(pEarned, aRig.Completions.Contains(pId.ToString()));
    }

    [Theory]
    [InlineData(15, 6, false)]
    [InlineData(15, 7, true)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    // A set of one level: its only level is index 0, which every profile starts at.
    [InlineData(1, 0, false)]
    // No set loaded: nothing to be halfway through, however far the profile has come.
    [InlineData(-1, 0, false)]
    [InlineData(-1, 50, false)]
    public void HalfWayMark_needs_half_the_current_set_by_integer_division_and_at_least_level_one(int pLevels, int pHighestWon, bool pEarned)
    {
        using var aRig = new AchievementsRig();
        // A value of -1 skips this call and leaves the game without a set. With 15 levels the mark
        // is 15 / 2 = 7, so 6 fails and 7 passes; with one level 1 / 2 = 0, which the minimum of
        // level one rules out.
        if (pLevels > 0) aRig.UseSetOf(pLevels);
        aRig.Player.mCountLevelsCompleted = pHighestWon;

        aRig.Test();

        Assert.Equal(pEarned, aRig.Earned(AchievementIDs.HalfWayMark));
    }

    [Fact]
    public void Scoricidal_looks_at_the_score_of_the_level_being_played_never_at_the_saved_scores()
    {
        using var aRig = new AchievementsRig();
        // Together these come to 4,500,000, well over the limit of 2,000,000, so adding up saved
        // scores would earn the achievement wrongly.
        for (var i = 0; i < 3; i++) aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(1500000));
        aRig.Live.mScore = 1000;

        aRig.Test();
        Assert.False(aRig.Earned(AchievementIDs.Scoricidal));

        // Same rig as before: an earlier test that granted nothing must not stop a later one from
        // granting.
        aRig.Live.mScore = 2000000;
        aRig.Test();
        Assert.True(aRig.Earned(AchievementIDs.Scoricidal));
    }

    [Fact]
    public void During_a_test_play_of_the_editor_nothing_is_tested_granted_shown_or_played()
    {
        using var aRig = new AchievementsRig();
        // This preference marks the game as an editor test play, so it has to be in place before
        // the event is raised.
        aRig.Host.Runtime.Preferences.SetString(GameManagerNx.EditorPlayFilePref, "Levels/EditedSet");
        aRig.Live.mLevelWon = true;
        aRig.Live.mScore = 5000000;
        var aPlayer = aRig.Player;
        // These values, with the score and the win above, all lie beyond the table's thresholds,
        // so only the test-play rule can hold the achievements back.
        aPlayer.mCountBombBlasted = 1000;
        aPlayer.mCountSwipeMatches = 30000;
        aPlayer.mCountMaxRunesInaSingleMatch = 9;
        aPlayer.mCountLevelsCompleted = 20;
        aPlayer.mCountGameCompleted = 3;

        aRig.Test();
        // Calls the grant directly, past the counter checks, to show that this way in is closed as
        // well.
        UpdateAchievement(AchievementIDs.Victory, 0f);
        // Runs on for a while so that a delayed pop-up or sound would have started before the
        // checks.
        aRig.Host.StepSeconds(0.3f);

        // The list is not even extended to its 14 flags, unlike after an ordinary test.
        Assert.Empty(aPlayer.mTrophies);
        Assert.Empty(aRig.Completions);
        Assert.Empty(aRig.PopUps);
        Assert.Equal(0, aRig.SoundStarts);
    }

    /// <summary>
    /// Changes only the named counter; the rest keep the values of the fresh save, so a row's
    /// result comes from that counter alone.
    /// </summary>
    private static void Set(AchievementsRig pRig, Counter pCounter, int pValue)
    {
        var aPlayer = pRig.Player;
        switch (pCounter)
        {
            case Counter.LevelWon:
                pRig.Live.mLevelWon = pValue != 0;
                break;
            case Counter.Bombs:
                aPlayer.mCountBombBlasted = pValue;
                break;
            case Counter.Matches:
                // The sum of swipe and automatic matches counts.
                aPlayer.mCountSwipeMatches = pValue / 2;
                // Takes the remainder, so odd values lose nothing: 9 becomes 4 swipe and 5
                // automatic matches. Neither part reaches the threshold alone, so both must be
                // counted.
                aPlayer.mCountAutoMatches = pValue - pValue / 2;
                break;
            case Counter.MaxRunes:
                aPlayer.mCountMaxRunesInaSingleMatch = pValue;
                break;
            case Counter.HighestLevelWon:
                aPlayer.mCountLevelsCompleted = pValue;
                break;
            case Counter.Score:
                pRig.Live.mScore = pValue;
                break;
            case Counter.GamesCompleted:
                aPlayer.mCountGameCompleted = pValue;
                break;
        }
    }
}
