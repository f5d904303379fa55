using Game.Framework;
using Game.Match3;
using Game.Meta.Story;
using Game.PlayerData;
using Game.Scenes;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.LevelEnd;
using Norvex;
using Xunit;

namespace Game.Tests.Story.Scenes;

/// <summary>
/// A returning player one level before the end of the set: the bot wins the set's last level, the win dialog closes,
/// the ending cutscene plays, the credits roll and the main menu follows, on the player files of a folder on disk.
/// </summary>
[Collection("Serial")]
public sealed class EndingFromSaveTests
{
    [Fact]
    public void Winning_the_last_level_of_a_planted_save_plays_the_ending_then_the_credits_then_the_main_menu()
    {
        // The first set holds six casual levels: index 5 is its last (checked once the set is loaded); its last level
        // is a short one for the bot, where the campaign's last is the hundredth.
        const string aSet = "Levels/LevelSet1";
        const int aLast = 5;
        var aPlanted = new PlayerSaveDataNx(FlowKit.Player)
        {
            mShowStartCutScene = false,
            mPlayerHasChosenLossCond = true,
            mCurLevel = aLast,
            mCutsceneIx = 2,
        };
        using var aRig = new LevelEndRig(aLast, pSave: aPlanted, pSet: aSet);
        Assert.Equal(aLast + 1, LevelDataMananger.GetLevelSetNumLevels(aSet));
        var aStory = new BusRecorder(aRig.Runtime, "EndCurrentGame", "ExecuteAction");

        var aResult = aRig.PlayLevel(aLast);
        Assert.True(aResult.Won, $"the bot did not win level {aLast}: {aResult}");
        aRig.StepUntil(() => aRig.Runtime.Scenes.ActiveSceneName == CutsceneScene.SceneName, 60 * 60, "the ending cutscene");

        // The loader has cleared the due ending and written that; the furthest level went back to the first.
        var aSaved = aRig.SaveOnDisk()!;
        Assert.False(aSaved.mShowEndCutScene);
        Assert.Equal(0, aSaved.mCurLevel);
        Assert.Equal(3, aSaved.mCutsceneIx);
        Assert.Equal(1, aRig.Runtime.Preferences.GetInt(GameSceneLoader.CutsceneToPlayPref, -1));
        Assert.Equal(0.3f, Assert.Single(aStory.Events, static e => e.Name == "EndCurrentGame").Payload);

        aRig.StepUntil(() => aRig.Runtime.Scenes.ActiveSceneName == CreditsScene.SceneName, 60 * 60, "the credits");
        Assert.Equal(["PlayMusic", "StartFireWorks"], aStory.Events.Where(static e => e.Name == "ExecuteAction").Select(static e => e.Payload));
        aRig.StepUntil(() => aRig.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 120 * 60, "the main menu after the credits");

        // The ending asks for the credits on the bus; the credits load the main menu themselves, 0.5 s into their exit.
        Assert.Equal([CutsceneScene.SceneName, CreditsScene.SceneName],
            aRig.Bus.Switches.SkipWhile(static s => s != CutsceneScene.SceneName).ToList());
        Assert.Empty(aRig.Host.Errors());
    }
}
