/*
 * Runs the story scenes inside the game's own flow: from a new player's first Play through the
 * start cutscene into level 0, from the ending through the credits to the menu, and from the end
 * scene by clicks alone. Recorders on the bus are set up before the steps they must hear, and the
 * active scene's name tells how far the flow has come. The tests read static game state such as
 * GameManagerNx, so they stay in the "Serial" collection, whose tests do not run in parallel with
 * one another.
 */
using Game.Framework;
using Game.Meta.Menu;
using Game.Meta.Story;
using Game.PlayerData;
using Game.Scenes;
using Game.Tests.GameFlow;
using Game.Tests.Menu;
using Norvex;
using Xunit;
using Ids = Game.Meta.Menu.MainMenuKV.UIIDs;

namespace Game.Tests.Story.Scenes;

/// <summary>The story scenes in the game's own flow: the start cutscene before the first level, the ending to the credits and back to the menu.</summary>
[Collection("Serial")]
public sealed class StoryFlowTests
{
    [Fact]
    public void A_new_player_s_first_Play_shows_the_start_cutscene_with_the_name_and_the_walk_and_then_level_0_plays()
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx(FlowKit.Player));
        var aBus = new BusRecorder(aRig.Runtime, "BeginGame", "ExecuteAction");
        aRig.Host.StepSeconds(2f);
        aRig.Click(Ids.Play);
        var aDifficulty = aRig.Element(Ids.PanelDifficultySel);
        aRig.WaitShown(aDifficulty);
        // A new save has made neither first-play choice, so difficulty and time mode are asked in
        // turn. Each panel must be shown before its first option is clicked.
        aRig.Click(aDifficulty.GetComponent<DifficultySelect>()!.mUIObjects[0]!);
        var aMode = aRig.Element(Ids.PanelTimeModeSel);
        aRig.WaitShown(aMode);
        aRig.Click(aMode.GetComponent<DifficultySelect>()!.mUIObjects[0]!);
        aRig.Host.RunUntilScene(CutsceneScene.SceneName, 300);
        var aDriver = aRig.Runtime.FindComponent<CutsceneHandler>()!;
        var aLine = aDriver.mTextMesh!.GetComponent<FadeTmProText>()!;
        var aShown = new List<string>();
        var aLast = -1;

        aRig.Host.RunUntil(() =>
        {
            // Collects each line's text once. When the index moves to 0, aLast becomes 0; on a
            // later frame with text on the label the count is still 0, so the line is added and
            // the count becomes 1, which blocks further adds until the index is 1. A line that
            // never showed text leaves the count behind for good, and the count check below fails.
            if (aDriver.mCutsceneIx != aLast && aDriver.mCutsceneIx >= 0) aLast = aDriver.mCutsceneIx;
            else if (aLast >= aShown.Count && aLine.GetText().Length > 0 && aShown.Count == aLast) aShown.Add(aLine.GetText().Replace('\n', ' '));
            return aRig.Runtime.Scenes.ActiveSceneName == GameScene.SceneName;
        }, 60 * 60);
        // The scene's name changes before the level can be played, so the handler's Play state is
        // awaited as well.
        aRig.Host.RunUntil(() => aRig.Runtime.FindComponent<GameplayHandler>()?.mState == GameplayHandler.PlayHandlerState.Play, 1200);

        Assert.Equal(StoryContent.StartLines.Length, aShown.Count);
        Assert.Contains(aShown, static t => t.StartsWith(FlowKit.Player + ", ", StringComparison.Ordinal));
        Assert.Equal(["fadein", "startwalk", "endwalk"], aBus.Events.Where(static e => e.Name == "ExecuteAction").Select(static e => e.Payload));
        // Other BeginGame events may be on record; the pattern picks those with the payload 0.4,
        // and there must be exactly one.
        Assert.Equal(0.4f, Assert.Single(aBus.Events, static e => e.Name == "BeginGame" && e.Payload is 0.4f).Payload);
        Assert.Equal(0, GameManagerNx.GetCurrentLevel());
        Assert.Empty(aRig.Host.Errors());
    }

    [Fact]
    public void The_ending_plays_to_the_credits_and_the_credits_load_the_main_menu_whose_Play_works_from_there()
    {
        using var aHost = FlowKit.NewHost();
        // A player who has seen the start and made the first-play choices: the menu's Play goes straight to a level.
        FlowKit.WriteSave(aHost.Runtime.DataFolder, new PlayerSaveDataNx(FlowKit.Player) { mShowStartCutScene = false, mPlayerHasChosenLossCond = true });
        aHost.StartToMainMenu();
        // Group 1 is the ending. The preference has to be set before the switch is raised, because
        // the cutscene takes its group from it.
        aHost.Runtime.Preferences.SetInt(GameSceneLoader.CutsceneToPlayPref, 1);
        var aBus = new BusRecorder(aHost.Runtime, "BeginGame", "ExecuteAction", "EnqueueSceneSwitch");
        FlowKit.RaiseSceneSwitch(CutsceneScene.SceneName);
        aHost.RunUntilScene(CutsceneScene.SceneName);

        aHost.RunUntilScene(CreditsScene.SceneName, 60 * 60);
        Assert.Equal(["PlayMusic", "StartFireWorks"], aBus.Events.Where(static e => e.Name == "ExecuteAction").Select(static e => e.Payload));
        // Gives the credits 0.2 s to start their music, since the wait above ends as soon as the
        // scene is active.
        aHost.Step(12);
        Assert.True(AudioManager.IsPlaying(SoundIds.MusicCredits));
        aHost.RunUntilScene(GameScenes.MainMenu, 100 * 60);

        Assert.Equal(GameManagerNx.GameState.Credits, GameManagerNx.GetGameState()); // loaded directly, not asked of the manager
        Assert.Equal(["Cutscene", "Credits"], aBus.Switches);
        aHost.Step(120);
        var aMenu = aHost.Runtime.FindObject("MainMenu")!.GetComponent<MainMenuKV>()!;
        aMenu.OnButtonPress((int)Ids.Play);
        // Play only counts as working if the bus hears BeginGame and the game scene follows; the
        // recorder has been listening since before the cutscene.
        aHost.RunUntil(() => aBus.Events.Any(static e => e.Name == "BeginGame"), 300);
        aHost.RunUntilScene(GameScene.SceneName, 300);
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void The_end_scene_opened_directly_takes_clicks_through_its_headings_and_a_choice_to_the_credits()
    {
        using var aHost = FlowKit.NewHost();
        DirectStart.Begin(aHost.Runtime, new DirectStartOptions { Scene = EndSceneScene.SceneName });
        aHost.RunUntilScene(EndSceneScene.SceneName, 30);
        var aHandler = aHost.Runtime.FindComponent<EndSceneHandler>()!;
        var aInput = (Engine.Input.ScriptedInput)aHost.Runtime.Input.Backend;
        var aView = aHost.Runtime.Drawing.GetView(Engine.Drawing.RenderPass.Interface);
        // Taken once, in world units, and turned into screen pixels at each click.
        var aChoice = Engine.UI.RectTransform.Of(aHandler.mChoiceButtons!.Object.Children[0]).WorldRect.Center;

        // A click each second at the first choice: it cuts the headings short, then takes the choice, then the outcome.
        aHost.RunUntil(() =>
        {
            // One click every 60 frames. The 20 s allowed are far less than the prompt's own
            // time-out of 120 s, so the credits are reached only if the clicks count.
            if (aHost.Frame % 60 == 0) aInput.Click(aView.WorldToScreen(aChoice));
            return aHost.Runtime.Scenes.ActiveSceneName == CreditsScene.SceneName;
        }, 20 * 60);

        // The handler may be gone along with its scene by now, so either a stopped music flag or a
        // dead handler will do.
        Assert.True(aHandler.mMusicStopped || !aHandler.Alive);
        // Two messages about the data folder are let through; any other error fails the test.
        Assert.DoesNotContain(aHost.Errors(), static e => !e.Contains("is not in the data folder", StringComparison.Ordinal) && !e.Contains("the data folder is", StringComparison.Ordinal));
    }
}
