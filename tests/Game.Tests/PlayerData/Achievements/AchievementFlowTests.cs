using Game.Match3;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Xunit;

namespace Game.Tests.PlayerData.Achievements;

/// <summary>The achievements in the real game: made by "Logo", tested at a level's end before its save is written.</summary>
public sealed class AchievementFlowTests
{
    [Fact]
    public void A_won_level_earns_TheJourneyBegins_in_the_working_save_before_the_save_step_of_the_same_delivery()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level());
        var aCompletions = new BusRecorder(aRig.Host.Runtime, PlrAchievementsManager.CompletionEvent);
        var aTrophiesAtSave = new List<bool>();
        Game.Framework.GameEventManagerNx.AddHandler("SaveGame", _ => aTrophiesAtSave.AddRange(FlowKit.WorkingSave.mPlayerStats.mTrophies));

        aRig.PlayToEnd(pWon: true);
        aRig.Host.Step(2);

        // The level's end raises the test, the furthest level and the save in one delivery, in that order.
        var aEnd = aRig.Bus.Events.Where(static e => e.Name is "UpdateAchievement" or "PlayerWon" or "SaveGame").ToList();
        Assert.Equal(["UpdateAchievement", "PlayerWon", "SaveGame"], aEnd.Select(static e => e.Name));
        Assert.Single(aEnd.Select(static e => e.Frame).Distinct());
        Assert.Equal(14, aTrophiesAtSave.Count);
        Assert.Equal([0], Enumerable.Range(0, 14).Where(i => aTrophiesAtSave[i]));
        var aLevel = FlowKit.WorkingSave.mPlayerStats.mLevelStats[0];
        Assert.Equal((0, "The Journey Begins"), (aLevel.mAchievementID, aLevel.mAchievementStr));
        Assert.Equal(["TheJourneyBegins"], aCompletions.Events.Select(static e => e.Payload as string));
        Assert.NotNull(aRig.Host.Runtime.FindComponent<PanelInGameAchievement>());
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }
}
