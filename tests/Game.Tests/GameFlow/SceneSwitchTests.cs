/*
 * Checks what an "EnqueueSceneSwitch" event does once delivered: its payload is an array whose
 * first element names the scene, and the game manager's state and the active scene follow from
 * that name. Most tests bring a host to the main menu, raise the event, step one or two frames and
 * read the static state back. The services are reached through static instances, so Services is
 * called before and after a switch and the two lists are compared. The last tests cover the end of
 * the game manager itself, by the level editor's scene or by a DestroyDontDestroyOnLoad component,
 * and the making of a new one.
 */
using Engine;
using Engine.Platform;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;
using Xunit;
using static Norvex.GameManagerNx;

namespace Game.Tests.GameFlow;

public sealed class SceneSwitchTests
{
    /// <summary>The long-lived services, to check they are the same objects after a switch.</summary>
    private static Component[] Services() =>
    [
        GameEventManagerNx._mInstance!, GenLog.Singleton!, ResourceManagerNx._mInstance!, AudioManager._mInstance!,
        SaveGameManager._mInstance!, PlrProfileManager._mInstance!, PlrGameSettingsManager._mInstance!,
        LevelDataMananger._mInstance!, GameManagerNx._mInstance!, GameSceneLoader._mInstance!, MouseCursorManager._mInstance!,
    ];

    /// <summary>
    /// LevelMap, Village and Hiddenobject2 expect Credits only because the test sets that state
    /// beforehand and these names leave it unchanged. The Forest row shows that "HiddenObject"
    /// counts in the middle of a name too.
    /// </summary>
    [Theory]
    [InlineData("Game", GameState.GamePlay)]
    [InlineData("MiniGames", GameState.GamePlay)]
    [InlineData("HiddenObject1", GameState.GamePlay)]
    [InlineData("Forest_HiddenObject_Night", GameState.GamePlay)]
    [InlineData("MainMenu", GameState.MainMenu)]
    [InlineData("Logo", GameState.Loading)]
    [InlineData("Credits", GameState.Credits)]
    [InlineData("Tower", GameState.Tower)]
    [InlineData("Cutscene", GameState.CutScene)]
    [InlineData("EndScene", GameState.CutScene)]
    [InlineData("LevelMap", GameState.Credits)]
    [InlineData("Village", GameState.Credits)]
    [InlineData("Hiddenobject2", GameState.Credits)] // names are compared exactly
    public void A_switch_sets_the_state_by_the_scene_name_and_loads_that_scene_with_the_services_kept(string pScene, GameState pState)
    {
        using var aHost = FlowKit.NewHost();
        // A scene that is not registered is refused with a logged error, so these two made-up
        // names need an entry before they can be switched to.
        aHost.Runtime.Scenes.Register("Forest_HiddenObject_Night", static _ => new SceneObject("Forest_HiddenObject_Night"));
        aHost.Runtime.Scenes.Register("Hiddenobject2", static _ => new SceneObject("Hiddenobject2"));
        aHost.StartToMainMenu();
        GetInstance()!.mState = GameState.Credits; // a state no scene name below leads to, so "unchanged" shows
        var aServices = Services();
        var aMenu = aHost.Runtime.FindObject("MainMenu")!;
        // A cursor that no scene uses, so the check at the end proves that the switch put the
        // pointer back.
        aHost.Runtime.Screen.SetCursor("elsewhere", default);

        FlowKit.RaiseSceneSwitch(pScene);
        aHost.Step();

        Assert.Equal(pState, GetGameState());
        Assert.Equal(pScene, aHost.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(aHost.Runtime.FindObject(pScene));
        Assert.False(aMenu.Alive); // the old scene's objects are gone (a new menu is another object)
        Assert.Equal(aServices, Services());
        Assert.All(aServices, static s => Assert.True(s.Alive && s.Object.IsKept));
        Assert.Equal(new CursorImage("Cursors/cursor_pointer", LogoScene.CursorHotspots[1], CursorMode.ForceSoftware), aHost.Runtime.Screen.Cursor);
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void A_switch_to_Logo_runs_the_start_up_step_again_on_the_next_frame_and_the_new_Logo_scene_leads_to_the_menu()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        var aServices = Services();
        // Changed in memory only, to a value whose effect on the mixer can be recognised after the
        // start-up step has run again.
        PlrGameSettingsManager.GetPlrSettingsData().mMasterVolume = 0.1f;

        FlowKit.RaiseSceneSwitch("Logo");
        aHost.Step();
        Assert.Equal(GameState.Loading, GetGameState());
        Assert.Equal("Logo", aHost.Runtime.Scenes.ActiveSceneName);
        // This one load is from the first start. The count is still 1 in the frame of the switch
        // and reaches 2 only when the logos have run.
        Assert.Equal(1, aHost.InfosContaining($"loaded [{FlowKit.ShippedSet}]"));

        aHost.Step();
        Assert.Equal(GameState.Logo, GetGameState());
        // The start-up step began reading the level set again; it is read over the logos' frames.
        Assert.True(LevelDataMananger._mInstance!.IsLoading);
        // A volume of 0.1 is 20 · log10(0.1) = -20 dB, so the start-up step has applied the
        // settings again.
        Assert.Equal(-20f, aHost.Runtime.Audio.Mixer.FindGroup("Music")!.VolumeDb, 3);

        aHost.RunUntilScene("MainMenu", FlowKit.LogoSequenceFrames);
        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.Equal(2, aHost.InfosContaining($"loaded [{FlowKit.ShippedSet}]"));
        // The reload made a second copy of every service, and each removed itself: one object of each name is left.
        Assert.Equal(aServices, Services());
        Assert.All(aServices, s => Assert.Single(aHost.Runtime.Roots, r => r.Name == s.Object.Name));
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void A_switch_to_Tower_loads_the_current_profile_s_save_as_the_working_copy_first()
    {
        var aFolder = new Engine.Storage.MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        // Level 3 and 250 gold are picked to be recognised later: finding them in the working copy
        // shows it came from this file.
        var aSave = new PlayerSaveDataNx(FlowKit.Player) { mCurLevel = 3, mShowStartCutScene = false };
        aSave.mResources[GenDefs.RES_GOLD] = 250;
        FlowKit.WriteSave(aFolder, aSave);
        // The folder has been filled by hand above, so the host is given that folder and is not
        // asked for a returning player of its own.
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.LoadLogo();
        aHost.Step(); // the game manager loads the level set on its second frame; the main menu (which loads the save) is not reached
        aHost.Step();
        Assert.Equal("", FlowKit.WorkingSave.mPlayerName); // nothing is loaded before

        FlowKit.RaiseSceneSwitch("Tower");
        aHost.Step();

        Assert.Equal(GameState.Tower, GetGameState());
        Assert.Equal(FlowKit.Player, FlowKit.WorkingSave.mPlayerName);
        Assert.Equal(3, FlowKit.WorkingSave.mCurLevel);
        Assert.Equal(250, FlowKit.WorkingSave.mResources[GenDefs.RES_GOLD]);
        // The current level has to follow the loaded save as well, not just the working copy's own
        // field.
        Assert.Equal(3, GetCurrentLevel());
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void A_scene_the_game_does_not_have_is_logged_and_changes_neither_the_state_nor_the_scene()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();

        FlowKit.RaiseSceneSwitch("GameOfLife");
        // The second step gives a late change of state or scene the chance to show up before the
        // checks.
        aHost.Step(2);

        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.Equal("MainMenu", aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, aHost.ErrorsContaining("no scene \"GameOfLife\""));
    }

    /// <summary>
    /// Each entry breaks the rule in its own way: no payload, a bare text instead of an array, an
    /// empty array, a first element that is a number, null or empty text, and a plain number.
    /// </summary>
    public static TheoryData<object?> BrokenPayloads => new() { null, "Game", Array.Empty<object>(), new object[] { 5 }, new object?[] { null }, new object[] { "" }, 3f };

    [Theory]
    [MemberData(nameof(BrokenPayloads))]
    public void A_switch_request_without_a_scene_name_is_logged_and_ignored(object? pPayload)
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();

        FlowKit.Raise("EnqueueSceneSwitch", pPayload);
        aHost.Step(2);

        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.Equal("MainMenu", aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(1, aHost.ErrorsContaining("\"EnqueueSceneSwitch\" needs an array"));
        // The payload must be turned down by a check that logs it, not by an exception escaping
        // from a hook.
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    [Fact]
    public void A_text_array_is_taken_like_an_object_array()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();

        // A string[] can be used as an object[] in C#, so the name is found the same way. Only the
        // first element counts; the second is there to show that more are allowed.
        FlowKit.Raise("EnqueueSceneSwitch", new[] { "Credits", "ignored" });
        aHost.Step();

        Assert.Equal(GameState.Credits, GetGameState());
        Assert.Equal("Credits", aHost.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_level_editor_s_scene_ends_the_game_manager_and_a_reload_of_Logo_makes_a_new_one_that_starts_from_None()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        // Kept in a local, because the static instance is gone after the switch and the old object
        // could not be checked otherwise.
        var aOldManager = GetInstance()!;
        var aLog = GenLog.Singleton;
        // A value other than the starting 0, so that the 0 read after the reload shows that
        // nothing was carried over from the old manager.
        SetCurDifficulty(1);

        FlowKit.RaiseSceneSwitch(GameScenes.GameEditor);
        aHost.Step(2);

        Assert.Equal(GameScenes.GameEditor, aHost.Runtime.Scenes.ActiveSceneName);
        Assert.False(aOldManager.Alive);
        Assert.False(aOldManager.Object.Alive);
        Assert.False(IsInstantiated());
        Assert.Same(aLog, GenLog.Singleton); // the other services live on
        Assert.NotNull(GameSceneLoader._mInstance);

        aHost.Runtime.Scenes.Load(GameScenes.FirstScene); // as the editor's test play does, directly
        // Read without a step in between: the direct load makes the new manager at once, and its
        // state stays None until frames run.
        var aNewManager = GetInstance()!;
        Assert.NotSame(aOldManager, aNewManager);
        Assert.Equal(GameState.None, GetGameState());
        Assert.Equal(0, GetCurDifficulty());
        aHost.Step(2);
        Assert.Equal(GameState.Logo, GetGameState());
        aHost.RunUntilScene("MainMenu", FlowKit.LogoSequenceFrames);
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void DestroyDontDestroyOnLoad_removes_the_manager_s_whole_object_and_does_nothing_without_a_manager()
    {
        // A bare host with just the bus and a manager, so that nothing but the spawned component
        // can end the manager.
        using var aHost = new Engine.Tests.Harness.TestHost();
        aHost.Spawn<GameEventManagerNx>("Bus");
        var aManager = aHost.Spawn<GameManagerNx>("Manager");
        // A second component on the same object: its end shows that the whole object goes and not
        // the manager component alone.
        var aNeighbour = aManager.Object.AddComponent<Host.FakeBoard>();
        aHost.Step();

        aHost.Spawn<DestroyDontDestroyOnLoad>("Ender");
        aHost.Step();

        Assert.False(aManager.Object.Alive);
        Assert.False(aNeighbour.Alive);
        Assert.Null(GetInstance());

        // The static instance is null by now, so this one runs with nothing to remove and must not
        // fail.
        aHost.Spawn<DestroyDontDestroyOnLoad>("Second ender");
        aHost.Step();
        Assert.Equal(0, aHost.Runtime.HookFailures);

        // A manager made later must be able to take the static place that the removed one has
        // given up, and it starts from None again.
        var aNext = aHost.Spawn<GameManagerNx>("Next manager");
        Assert.Same(aNext, GetInstance());
        Assert.Equal(GameState.None, GetGameState());
    }
}
