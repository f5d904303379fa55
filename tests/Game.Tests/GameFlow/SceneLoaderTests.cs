/*
 * Checks how the "BeginGame" and "EndCurrentGame" events turn into an "EnqueueSceneSwitch" event
 * that names a scene, and what they leave behind in the working save, its file, the preferences
 * and the game state. A typical test calls InMenu, then adjusts static state such as save flags,
 * level set and current level, and then raises the event through Request. That order matters,
 * because InMenu loads the save and would replace flags set before it. The timing tests skip
 * Request and compare the frame numbers that a BusRecorder notes for each delivered event.
 */
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Norvex;
using Xunit;
using static Norvex.GameManagerNx;

namespace Game.Tests.GameFlow;

public sealed class SceneLoaderTests
{
    /// <summary>A returning player in the main menu with the working save installed (its start cutscene still due).</summary>
    private static TestHost InMenu(params (string Name, string Text)[] pExtra)
    {
        var aHost = FlowKit.NewHost(pExtra: pExtra);
        aHost.StartToMainMenu();
        LoadSaveGame();
        return aHost;
    }

    /// <summary>Raises the request and steps until the scene loader's switch has been delivered; the scene asked for.</summary>
    private static string? Request(TestHost pHost, string pEvent, float pDelay = 0f)
    {
        // The recorder must exist before the event is raised. A new one for each call means a
        // second request in the same test counts only its own switch.
        var aRecorder = new BusRecorder(pHost.Runtime, "EnqueueSceneSwitch");
        FlowKit.Raise(pEvent, pDelay);
        pHost.RunUntil(() => aRecorder.Events.Count > 0, 200);
        pHost.Step(); // the load happens at the end of the delivering frame
        // Single fails on none as well as on two, so each use of this helper also checks that one
        // request has given exactly one switch by now.
        return aRecorder.Switches.Single();
    }

    [Fact]
    public void BeginGame_plays_the_start_cutscene_once_per_save_and_writes_the_cleared_flag_then_begins_the_level()
    {
        using var aHost = InMenu();
        var aFolder = aHost.Runtime.DataFolder;
        // Guards the precondition: if the flag were already clear, the checks below that it gets
        // cleared would prove nothing.
        Assert.True(FlowKit.WorkingSave.mShowStartCutScene);

        Assert.Equal("Cutscene", Request(aHost, "BeginGame"));
        Assert.Equal(GameState.CutScene, GetGameState());
        // Group 0 is the start cutscene. The fallback of -1 keeps a missing preference from
        // passing as group 0.
        Assert.Equal(0, aHost.Runtime.Preferences.GetInt(GameSceneLoader.CutsceneToPlayPref, -1));
        Assert.False(FlowKit.WorkingSave.mShowStartCutScene);
        // Read back from the data folder, since the flag in memory could be cleared without ever
        // being written.
        Assert.False(FlowKit.ReadSave(aFolder, FlowKit.Player)!.mShowStartCutScene);

        UpdateCurrentLevel(2);
        // The same save is still in use, so only the flag cleared by the first request sends this
        // one to the level.
        Assert.Equal("Game", Request(aHost, "BeginGame"));
        Assert.Equal(GameState.GamePlay, GetGameState());
        Assert.Equal("Game", aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void During_a_test_play_BeginGame_ignores_the_start_cutscene_and_leaves_its_flag_set()
    {
        using var aHost = InMenu();
        // The whole file text is kept, so the comparison below catches a write of any field and
        // not just of the flag.
        var aWritten = aHost.Runtime.DataFolder.ReadText(FlowKit.SaveFileOf(FlowKit.Player));
        // This preference is what makes the request count as a test play. It is set after the
        // start-up, which therefore runs as for a normal player.
        aHost.Runtime.Preferences.SetString(EditorPlayFilePref, FlowKit.ShippedSet);

        Assert.Equal("Game", Request(aHost, "BeginGame"));

        Assert.True(FlowKit.WorkingSave.mShowStartCutScene);
        Assert.Equal(aWritten, aHost.Runtime.DataFolder.ReadText(FlowKit.SaveFileOf(FlowKit.Player)));
        Assert.False(aHost.Runtime.Preferences.HasKey(GameSceneLoader.CutsceneToPlayPref));
    }

    // The first lose value of a hidden-object level picks the scene (truncated); a number outside the list goes back
    // to the main menu with a logged error.
    [Theory]
    [InlineData(GameTypes.HOG, 0f, "HiddenObject1", 0)]
    [InlineData(GameTypes.HOG, 1.9f, "HiddenObject2", 0)]
    [InlineData(GameTypes.HOG, 2f, "HiddenObject3", 0)]
    [InlineData(GameTypes.HOG, 3f, "MainMenu", 1)]
    [InlineData(GameTypes.HOG, -1f, "MainMenu", 1)]
    [InlineData(GameTypes.HOG, float.NaN, "MainMenu", 1)]
    [InlineData(GameTypes.MEMORY, 2f, "Game", 0)]
    [InlineData(GameTypes.JIGSAW, 0f, "Game", 0)]
    public void BeginGame_chooses_the_level_s_scene_by_its_game_type_and_sets_the_game_type(GameTypes pType, float pLoseValue, string pScene, int pErrors)
    {
        using var aHost = InMenu(FlowKit.FixtureFile(FlowKit.Level(), FlowKit.Level(pType)));
        FlowKit.UseSet(FlowKit.FixtureSet);
        // The value goes straight into the loaded level, after UseSet, so NaN need not pass
        // through the fixture's text. The scenes count from 0: 1.9 is cut to 1 and gives
        // HiddenObject2, while 3 is past the end. The MEMORY row shows that other game types
        // ignore the value.
        LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 0, 1)!.mLoseVals![0] = pLoseValue;
        FlowKit.WorkingSave.mShowStartCutScene = false;
        UpdateCurrentLevel(1);

        Assert.Equal(pScene, Request(aHost, "BeginGame"));

        // Holds for the rows that fall back to the menu too: the level was found, so its type is
        // set before the scene turns out to be missing.
        Assert.Equal(pType, GetGameType());
        Assert.Equal(pScene, aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(pScene == "MainMenu" ? GameState.MainMenu : GameState.GamePlay, GetGameState());
        Assert.Equal(pErrors, aHost.ErrorsContaining("GameSceneLoader"));
    }

    [Fact]
    public void BeginGame_for_a_level_the_set_does_not_have_goes_back_to_the_main_menu_with_a_logged_error()
    {
        using var aHost = InMenu();
        FlowKit.WorkingSave.mShowStartCutScene = false;
        // A type set by hand beforehand, so the check after the request can show that a level that
        // is not found leaves the game type alone.
        SetGameType(GameTypes.SLIDER);
        UpdateCurrentLevel(140);

        Assert.Equal("MainMenu", Request(aHost, "BeginGame"));

        Assert.Equal(GameTypes.SLIDER, GetGameType());
        Assert.Equal(1, aHost.ErrorsContaining("GameSceneLoader"));
        Assert.Equal(1, aHost.ErrorsContaining("\"BeginGame\": [" + FlowKit.ShippedSet + "] has no level 140"));
    }

    [Fact]
    public void BeginGame_for_a_level_the_set_refused_goes_back_to_the_main_menu_with_a_logged_error()
    {
        // MATCH3_PUZZLE is a mode no board plays: the set keeps the level in its place but refuses it.
        using var aHost = InMenu(FlowKit.FixtureFile(FlowKit.Level(), FlowKit.Level(GameTypes.MATCH3_PUZZLE)));
        FlowKit.UseSet(FlowKit.FixtureSet);
        FlowKit.WorkingSave.mShowStartCutScene = false;
        // Levels count from 0, so 1 picks the second level of the fixture, the refused one.
        UpdateCurrentLevel(1);

        Assert.Equal("MainMenu", Request(aHost, "BeginGame"));

        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.Equal(1, aHost.ErrorsContaining("GameSceneLoader"));
    }

    [Fact]
    public void EndCurrentGame_plays_the_ending_cutscene_once_and_then_goes_to_the_main_menu()
    {
        using var aHost = InMenu();
        // Set by hand, as no level is played here that could make the ending due.
        FlowKit.WorkingSave.mShowEndCutScene = true;

        Assert.Equal("Cutscene", Request(aHost, "EndCurrentGame"));
        // Group 1 is the ending, against 0 for the start cutscene; -1 would mean the preference
        // was never written.
        Assert.Equal(1, aHost.Runtime.Preferences.GetInt(GameSceneLoader.CutsceneToPlayPref, -1));
        Assert.False(FlowKit.WorkingSave.mShowEndCutScene);
        Assert.False(FlowKit.ReadSave(aHost.Runtime.DataFolder, FlowKit.Player)!.mShowEndCutScene);

        Assert.Equal("MainMenu", Request(aHost, "EndCurrentGame"));
        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void A_delay_of_0_raises_the_switch_on_the_next_frame_never_within_the_handler_call()
    {
        using var aHost = InMenu();
        FlowKit.WorkingSave.mShowStartCutScene = false;
        // Both events are recorded, so Events[0] is the request and Events[1] the switch that
        // answers it.
        var aRecorder = new BusRecorder(aHost.Runtime, "BeginGame", "EnqueueSceneSwitch");
        var aBus = GameEventManagerNx._mInstance!.Bus;

        FlowKit.Raise("BeginGame", 0f);
        aHost.Step();
        var aBegin = Assert.Single(aRecorder.Events);
        Assert.Equal(0, aBus.PendingCount); // the handler raised nothing

        aHost.Step();
        Assert.Equal(1, aBus.PendingCount); // raised by the routine in this frame
        aHost.Step();

        var aSwitch = aRecorder.Events[1];
        Assert.Equal(("EnqueueSceneSwitch", "Game"), (aSwitch.Name, aSwitch.Payload));
        // If the request is delivered in frame N, the routine raises the switch in N + 1 and the
        // bus delivers it in N + 2.
        Assert.Equal(aBegin.Frame + 2, aSwitch.Frame);
        Assert.Equal("Game", aHost.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The frame counts are the delay at 60 frames a second: 0.5 s gives 30, 0.2 s gives 12 and 1 s
    /// gives 60.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(0.2f, 12)]
    [InlineData(1f, 60)]
    public void The_switch_is_raised_after_the_delay_of_game_time_the_request_carries(float pDelay, int pFrames)
    {
        using var aHost = InMenu();
        FlowKit.WorkingSave.mShowStartCutScene = false;
        var aRecorder = new BusRecorder(aHost.Runtime, "BeginGame", "EnqueueSceneSwitch");

        FlowKit.Raise("BeginGame", pDelay);
        aHost.RunUntil(() => aRecorder.Events.Count == 2, 200);

        // Raised pFrames after the delivery of the request (within a frame of rounding), delivered one frame later.
        Assert.InRange(aRecorder.Events[1].Frame - aRecorder.Events[0].Frame, pFrames + 1, pFrames + 2);
    }

    [Fact]
    public void Each_request_starts_its_own_switch_and_a_scene_switch_meanwhile_does_not_stop_it()
    {
        using var aHost = InMenu();
        FlowKit.WorkingSave.mShowStartCutScene = false;
        var aRecorder = new BusRecorder(aHost.Runtime, "EnqueueSceneSwitch");

        // The first request is due after about 30 frames and the second after about 15, so they
        // arrive in reverse order. The direct switch to LevelMap comes before both, and the 42
        // steps in all leave room for the later one.
        FlowKit.Raise("BeginGame", 0.5f);
        FlowKit.Raise("EndCurrentGame", 0.25f);
        aHost.Step(2);
        FlowKit.RaiseSceneSwitch("LevelMap");
        aHost.Step(40);

        Assert.Equal(["LevelMap", "MainMenu", "Game"], aRecorder.Switches);
        Assert.Equal("Game", aHost.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// NaN is a float but no usable delay, and 2.0d is a boxed double, which is not taken as a
    /// float. Were it accepted, the switch would come some 120 frames later.
    /// </summary>
    [Theory]
    [InlineData("0.5")]
    [InlineData(null)]
    [InlineData(float.NaN)]
    [InlineData(2.0d)]
    public void A_request_whose_delay_is_no_float_is_logged_and_switches_on_the_next_frame(object? pPayload)
    {
        using var aHost = InMenu();
        FlowKit.WorkingSave.mShowStartCutScene = false;
        var aRecorder = new BusRecorder(aHost.Runtime, "BeginGame", "EnqueueSceneSwitch");

        FlowKit.Raise("BeginGame", pPayload);
        // Three steps are just enough: one delivers the request, one raises the switch and one
        // delivers it.
        aHost.Step(3);

        Assert.Equal(aRecorder.Events[0].Frame + 2, aRecorder.Events[1].Frame);
        Assert.Equal(1, aHost.ErrorsContaining("needs its delay in seconds"));
    }

    [Fact]
    public void Without_a_game_manager_BeginGame_finds_no_level_and_goes_back_to_the_main_menu()
    {
        // InMenu would bring up a game manager, so only the bus and the loader are spawned here.
        using var aHost = FlowKit.NewHost();
        aHost.Spawn<GameEventManagerNx>("Bus");
        aHost.Spawn<GameSceneLoader>("Loader");
        var aRecorder = new BusRecorder(aHost.Runtime, "EnqueueSceneSwitch");
        aHost.Step();

        FlowKit.Raise("BeginGame", 0f);
        FlowKit.Raise("EndCurrentGame", 0f);
        aHost.Step(3);

        Assert.Equal(["MainMenu", "MainMenu"], aRecorder.Switches);
        // The fallback has to be reached without a component hook failing on the missing manager.
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }
}
