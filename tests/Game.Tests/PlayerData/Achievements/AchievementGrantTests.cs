/*
 * Sets the player's statistics by hand, runs the achievement test through AchievementsRig and
 * checks what the grant leaves behind. The order matters: statistics, current level and language
 * are set first, then the test runs, then the host is stepped so that queued events and the
 * delayed sound can arrive. Each test makes its own rig, whose lists of completions, sound starts
 * and pop-ups show whether something happened once, twice or not at all.
 */
using Game.Framework;
using Game.Tests.GameFlow;
using Game.PlayerData;
using Norvex;
using Xunit;
using static Game.PlayerData.PlrAchievementsManager;

namespace Game.Tests.PlayerData.Achievements;

/// <summary>What a grant does: once only, in id order, with its level record, sound, event and pop-up, in the language of the moment.</summary>
public sealed class AchievementGrantTests
{
    [Fact]
    public void BlastFinger_comes_with_the_tenth_bomb_once_and_later_bombs_do_not_show_it_again()
    {
        using var aRig = new AchievementsRig();
        // Nine is one short of the ten bombs needed, so this test must grant nothing.
        aRig.Player.mCountBombBlasted = 9;
        aRig.Test();
        Assert.False(aRig.Earned(AchievementIDs.BlastFinger));

        aRig.GrantBlastFinger();
        // Long enough for the sound, which starts 0.1 s after the grant, to be counted.
        aRig.Host.StepSeconds(0.2f);
        Assert.True(aRig.Earned(AchievementIDs.BlastFinger));
        Assert.Equal(["BlastFinger"], aRig.Completions);
        Assert.Equal(1, aRig.SoundStarts);
        Assert.Single(aRig.PopUps);

        // These counts still meet the threshold of ten, so only the achievement's being already
        // earned keeps it from being granted again.
        for (var aBombs = 11; aBombs <= 13; aBombs++)
        {
            aRig.Player.mCountBombBlasted = aBombs;
            aRig.Test();
        }
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal(["BlastFinger"], aRig.Completions);
        Assert.Equal(1, aRig.SoundStarts);
        Assert.Single(aRig.PopUps);
        Assert.Empty(aRig.Problems());
    }

    [Fact]
    public void Two_due_in_one_delivery_are_both_granted_in_id_order_the_sound_plays_twice_and_the_later_pop_up_remains()
    {
        using var aRig = new AchievementsRig();
        aRig.Player.mCountBombBlasted = 10;
        aRig.Player.mCountSwipeMatches = 10;

        aRig.Test();
        aRig.Host.Step();
        Assert.Equal(["BlastFinger", "LearningTheRopes"], aRig.Completions);

        // The older pop-up is pushed out within 0.1 s; both sounds start after their 0.1 s delay.
        aRig.Host.StepSeconds(0.15f);
        Assert.Equal(2, aRig.SoundStarts);
        var aLeft = Assert.Single(aRig.PopUps);
        Assert.Equal("Learning the Ropes", NameOf(aLeft));
        // The manager must hold the newer pop-up; the older one's leaving must not clear or
        // replace that reference.
        Assert.Same(aLeft, aRig.Manager.mPanelAchvDisplay);
    }

    [Fact]
    public void The_current_level_record_gets_the_id_and_translated_name_of_the_last_achievement_earned_on_it()
    {
        using var aRig = new AchievementsRig();
        aRig.Player.mLevelStats.Add(new PlayerStatsPerLevel(500));
        // Level 3 is current while only level 0 has a record, so the grant has to lengthen the
        // list to four before it can write at index 3. The 500 points of level 0 show that
        // existing records are kept.
        GameManagerNx.UpdateCurrentLevel(3);

        aRig.Player.mCountMaxRunesInaSingleMatch = 7;
        aRig.Test();
        var aLevels = aRig.Player.mLevelStats;
        Assert.Equal(4, aLevels.Count);
        Assert.Equal(500, aLevels[0].mScore);
        Assert.Equal(((int)AchievementIDs.SevenInOne, "Seven in One"), (aLevels[3].mAchievementID, aLevels[3].mAchievementStr));
        Assert.Equal(0, aLevels[3].mScore);

        aRig.Host.Runtime.Localization.SetLanguage("Russian");
        aRig.Player.mCountGameCompleted = 1;
        // A second achievement on the same level overwrites the id and name in record 3 and adds
        // no record. The name is stored as text in the language set at the time of the grant.
        aRig.Test();
        Assert.Equal(4, aLevels.Count);
        Assert.Equal(((int)AchievementIDs.Victory, "Победа"), (aLevels[3].mAchievementID, aLevels[3].mAchievementStr));
    }

    [Fact]
    public void A_grant_with_no_current_level_is_made_without_a_level_record()
    {
        using var aRig = new AchievementsRig();
        // An index of -1 means no current level: the grant must skip the level record, while the
        // event and pop-up still come.
        GameManagerNx.UpdateCurrentLevel(-1);
        aRig.Live.mLevelWon = true;

        aRig.Test();
        aRig.Host.StepSeconds(0.2f);

        Assert.True(aRig.Earned(AchievementIDs.TheJourneyBegins));
        Assert.Empty(aRig.Player.mLevelStats);
        Assert.Equal(["TheJourneyBegins"], aRig.Completions);
        Assert.Single(aRig.PopUps);
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
        Assert.Empty(aRig.Host.Errors());
    }

    [Fact]
    public void Names_and_descriptions_follow_a_change_of_language_in_the_list_and_in_the_next_pop_up()
    {
        using var aRig = new AchievementsRig();
        var aList = GetPlrAchievements();
        Assert.Equal(14, aList.Count);
        Assert.Equal(("Blast Finger", "Set off 10 bombs.", "BlastFinger"),
            (aList[1].mAchievementName, aList[1].mDescriptionText, aList[1].mAchievementIDStr));

        // The options dialog sets the language and tells the game; a list already held shows the new texts.
        aRig.Host.Runtime.Localization.SetLanguage("Russian");
        GameEventManagerNx.EnqueueEvent(LocalizationHelper.LanguageChangedEvent, "Russian");
        // The event is only queued until this step delivers it. aList is not fetched again, so its
        // own entries must have been updated.
        aRig.Host.Step();
        Assert.Equal(("Взрывной палец", "Взорвите 10 бомб."), (aList[1].mAchievementName, aList[1].mDescriptionText));

        // Read again after a change nobody announced, the list is in the language of the moment.
        aRig.Host.Runtime.Localization.SetLanguage("English");
        // No event was sent this time, so GetPlrAchievements itself has to bring the texts up to
        // date.
        Assert.Equal("Blast Finger", GetPlrAchievements()[1].mAchievementName);

        aRig.Host.Runtime.Localization.SetLanguage("Russian");
        // The language was again changed without an event, so the pop-up must look up its texts
        // when it is made.
        aRig.GrantBlastFinger();
        aRig.Host.Step();
        var aPopUp = Assert.Single(aRig.PopUps);
        Assert.Equal("Взрывной палец", NameOf(aPopUp));
        Assert.Equal("Новое достижение!", TextOf(aPopUp, PanelInGameAchievement.UIIDs.TextAchiev));
    }

    private static string NameOf(PanelInGameAchievement pPopUp) => TextOf(pPopUp, PanelInGameAchievement.UIIDs.TextAchievName);

    /// <summary>
    /// The enum value is the index into mUIObjects, so the order of UIIDs and of that array must
    /// agree. A missing part or label throws here instead of giving an empty text.
    /// </summary>
    private static string TextOf(PanelInGameAchievement pPopUp, PanelInGameAchievement.UIIDs pId) =>
        pPopUp.mUIObjects[(int)pId]!.GetComponent<Engine.UI.Label>()!.Text;
}
