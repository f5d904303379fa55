using Engine.Storage;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;
using Xunit;
using static Norvex.GameManagerNx;

namespace Game.Tests.GameFlow;

public sealed class LogoSceneTests
{
    [Fact]
    public void The_real_Logo_scene_makes_the_services_in_order_and_reaches_the_main_menu_with_no_error()
    {
        using var aHost = FlowKit.NewHost();

        aHost.LoadLogo();
        Assert.Equal(
            ["GameEventManagerNx", "GenLog", "ResourceManagerNx", "AudioManager", "PlaySfxMusicHelper", "SaveGameManager", "PlrProfileManager",
             "PlrGameSettingsManager", "PlrAchievementsManager", "LevelDataMananger", "GameManagerNx", "GameSceneLoader", "MouseCursorManager", "StoryInGameData", "TowerScrollData", "PipePuzzleDataHandler", "DialogSpawner", "TutorialManager", "Pointer Router", "Logo"],
            aHost.Runtime.Roots.Select(static r => r.Name));
        Assert.Equal(LogoScene.LevelSetPath, GetInstance()!.LevelFileName);
        Assert.Equal(GameScenes.HiddenObjectScenes, GameSceneLoader._mInstance!.HOGSceneNames!);

        var aFrames = aHost.RunUntilScene(GameScenes.MainMenu, FlowKit.LogoSequenceFrames);
        aHost.Step();

        // Two images loaded a frame apart, the first logo 2.2 s, black 0.4 s, the second 1.7 s, black 0.4 s (282
        // frames), then the switch is delivered and loaded.
        Assert.Equal(288, aFrames);
        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.NotNull(aHost.Runtime.FindObject("MainMenu")?.GetComponent<Game.Meta.Menu.MainMenuKV>());
        Assert.Null(aHost.Runtime.FindObject("Logo"));
        Assert.Empty(aHost.Errors());
        Assert.Equal(0, aHost.Runtime.HookFailures);
        Assert.Equal(LogoScene.CursorImages[1], aHost.Runtime.Screen.Cursor.Image);
        // The pipe pack was loaded as its store started, before any level.
        Assert.Equal(12, Norvex.PipePuzzleDataHandler.GetLevelCount());
    }

    /// <summary>The services the logo sequence uses, made before its first picture when it is built picture first.</summary>
    private static readonly string[] sSoundServices = ["GameEventManagerNx", "GenLog", "ResourceManagerNx", "AudioManager", "PlaySfxMusicHelper"];

    private static readonly string[] sPlayerServices =
        ["SaveGameManager", "PlrProfileManager", "PlrGameSettingsManager", "PlrAchievementsManager", "LevelDataMananger", "GameManagerNx",
         "GameSceneLoader", "MouseCursorManager", "StoryInGameData", "TowerScrollData", "PipePuzzleDataHandler", "DialogSpawner", "TutorialManager"];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Built_picture_first_the_Logo_scene_plays_its_music_from_the_first_frame_makes_the_other_services_a_part_a_step_and_reaches_the_menu_as_soon(bool pReturning)
    {
        int aWholeFrames;
        List<string> aWholeLines;
        using (var aWhole = FlowKit.NewHost(pReturning))
        {
            aWhole.LoadLogo();
            aWholeFrames = aWhole.RunUntilScene(GameScenes.MainMenu, FlowKit.LogoSequenceFrames);
            aWhole.Step();
            aWholeLines = LogLines(aWhole);
        }

        using var aHost = FlowKit.NewHost(pReturning);
        aHost.Runtime.Scenes.Register(GameScenes.FirstScene, LogoScene.BuildPictureFirst);
        aHost.LoadLogo();
        Assert.Equal([.. sSoundServices, "Pointer Router", "Logo", LogoScene.LateServicesName], aHost.Runtime.Roots.Select(static r => r.Name));

        aHost.Step();
        // The first frame: the loading music has begun; no profile, save or game manager yet.
        Assert.True(AudioManager.IsPlaying(LogoManager.LoadingMusic));
        Assert.Null(GetInstance());
        Assert.Null(aHost.Runtime.FindObject("SaveGameManager"));

        // From the second step on each step makes the next few services, in their order (or readies a reader for the
        // next), and tells the scene manager it built (so that the browser host runs no catch-up steps after it).
        var aMade = 0;
        for (var i = 0; i < LogoScene.PlayerServiceSteps; i++)
        {
            var aWork = aHost.Runtime.Scenes.BuildWork;
            aHost.Step();
            var aNames = aHost.Runtime.Roots.Select(static r => r.Name).Where(static n => n != LogoScene.LateServicesName).ToList();
            var aNow = aNames.Count - sSoundServices.Length - 2;
            Assert.True(aNow >= aMade, $"step {i + 2} lost a service");
            Assert.Equal([.. sSoundServices, "Pointer Router", "Logo", .. sPlayerServices.Take(aNow)], aNames);
            Assert.NotEqual(aWork, aHost.Runtime.Scenes.BuildWork);
            aMade = aNow;
        }
        Assert.Equal(sPlayerServices.Length, aMade);
        Assert.Null(aHost.Runtime.FindObject(LogoScene.LateServicesName));
        Assert.Equal(LogoScene.LevelSetPath, GetInstance()!.LevelFileName);

        // The campaign is read over the logos' frames and done before the switch to the menu, whose lookups would
        // otherwise finish it in one frame.
        var aReading = false;
        var aReadEnd = -1L;
        var aFrames = 1 + LogoScene.PlayerServiceSteps + aHost.RunUntil(() =>
        {
            var aLoading = LevelDataMananger._mInstance?.IsLoading == true;
            if (aReading && !aLoading && aReadEnd < 0) aReadEnd = aHost.Frame;
            aReading |= aLoading;
            return aHost.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu;
        }, FlowKit.LogoSequenceFrames);
        Assert.InRange(aReadEnd, 1, aFrames - 1);
        aHost.Step();
        Assert.Equal(aWholeFrames, aFrames);
        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.Equal(0, aHost.Runtime.HookFailures);
        Assert.Equal(LogoScene.CursorImages[1], aHost.Runtime.Screen.Cursor.Image);
        Assert.Equal(12, Norvex.PipePuzzleDataHandler.GetLevelCount());
        // The same lines in the same order as the whole build's (a first start's two missing files included), but for
        // the logo sequence's own language line, which the picture-first build gives before the services.
        var aLines = LogLines(aHost);
        Assert.Equal(1, aLines.RemoveAll(static l => l.StartsWith(LanguageLine, StringComparison.Ordinal)));
        Assert.Equal(1, aWholeLines.RemoveAll(static l => l.StartsWith(LanguageLine, StringComparison.Ordinal)));
        Assert.Equal(aWholeLines, aLines);
    }

    private const string LanguageLine = "Info: LocalizationSettings: language ";

    /// <summary>The console's lines with their channel, the log's time stamps and the level set's read time left out.</summary>
    private static List<string> LogLines(TestHost pHost) =>
        pHost.Console.Lines.Select(static l => $"{l.Channel}: {System.Text.RegularExpressions.Regex.Replace(System.Text.RegularExpressions.Regex.Replace(l.Text, @"^\[[^\]]*\] ", ""), @" in \d+ ms\.$", " in _ ms.")}").ToList();

    [Fact]
    public void On_a_first_start_the_only_errors_are_the_missing_profile_list_and_settings_file()
    {
        using var aHost = FlowKit.NewHost(pReturningPlayer: false);

        aHost.StartToMainMenu();

        Assert.Collection(aHost.Errors(),
            static e => Assert.Contains("\"PlayerPrefs.json\" is not in the data folder", e, StringComparison.Ordinal),
            static e => Assert.Contains("\"PlrGameSettings.json\" is not in the data folder", e, StringComparison.Ordinal));
        Assert.Equal(GameState.MainMenu, GetGameState());
    }

    [Fact]
    public void Every_scene_the_game_asks_for_by_name_is_registered()
    {
        using var aHost = FlowKit.NewHost();
        string[] aNames = ["Logo", "MainMenu", "LevelMap", "Village", "Tower", "Game", "MiniGames", "Cutscene", "EndScene",
            "Credits", "VideoCutscene", "GameEditor", .. GameScenes.HiddenObjectScenes, DemoScene.SceneName];
        Assert.All(aNames, n => Assert.True(aHost.Runtime.Scenes.IsRegistered(n), n));
    }

    [Fact]
    public void A_test_play_goes_from_Logo_straight_into_the_edited_level_with_the_profile_s_save_and_the_editor_s_values()
    {
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder, "EditorPlayTest");
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        var aPrefs = aHost.Runtime.Preferences;
        aPrefs.SetString(EditorPlayFilePref, FlowKit.ShippedSet);
        aPrefs.SetInt(EditorPlayLevelPref, 2);
        aPrefs.SetInt(EditorPlayDifficultyPref, 1);
        aPrefs.SetInt(EditorWinningCondPref, (int)GameWinningCondition.REACH_SCORE);
        aPrefs.SetInt(EditorLosingCondPref, (int)GameLoseCondition.MOVES);
        var aRecorder = new List<string>();

        aHost.LoadLogo();
        foreach (var aName in new[] { "LoadGame", "BeginGame", "EnqueueSceneSwitch" })
            GameEventManagerNx.AddHandler(aName, e => aRecorder.Add(e.mEventType));
        var aFrames = aHost.RunUntilScene("Game", FlowKit.LogoSequenceFrames);

        Assert.Equal(["LoadGame", "BeginGame", "EnqueueSceneSwitch"], aRecorder);
        Assert.InRange(aFrames, 299, 302); // the level begins 0.2 s after the logos (288 frames)
        Assert.Equal(GameState.GamePlay, GetGameState());
        Assert.Equal("EditorPlayTest", FlowKit.WorkingSave.mPlayerName);
        Assert.True(FlowKit.WorkingSave.mShowStartCutScene); // no start cutscene in a test play
        Assert.Equal((2, 1, GameWinningCondition.REACH_SCORE, GameLoseCondition.MOVES), // the save's level 0 did not win
            (GetCurrentLevel(), GetCurDifficulty(), GetWinCondition(), GetLoseCondition()));
        Assert.Equal(LevelDataMananger.GetLevelData(FlowKit.ShippedSet, 1, 2)!.mGamePlayMode, GetGameType());
        Assert.True(aPrefs.HasKey(EditorPlayFilePref));
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void A_test_play_returns_to_the_editor_and_the_next_test_play_reloads_Logo_with_a_new_manager_reading_the_new_values()
    {
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder, "EditorPlayTest");
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        var aPrefs = aHost.Runtime.Preferences;
        aPrefs.SetString(EditorPlayFilePref, FlowKit.ShippedSet);
        aPrefs.SetInt(EditorPlayLevelPref, 1);
        aHost.LoadLogo();
        aHost.RunUntilScene("Game", FlowKit.LogoSequenceFrames);
        var aFirstManager = GetInstance();
        var aLoader = GameSceneLoader._mInstance;

        // The level is decided: the key goes and the game returns to the editor.
        aPrefs.DeleteKey(EditorPlayFilePref);
        FlowKit.RaiseSceneSwitch(GameScenes.GameEditor);
        aHost.RunUntilScene(GameScenes.GameEditor, 5);
        aHost.Step();
        Assert.False(IsInstantiated());

        // The editor starts the next test play.
        aPrefs.SetString(EditorPlayFilePref, FlowKit.ShippedSet);
        aPrefs.SetInt(EditorPlayLevelPref, 3);
        aHost.Runtime.Scenes.Load(GameScenes.FirstScene);
        aHost.RunUntilScene("Game", FlowKit.LogoSequenceFrames);

        Assert.NotSame(aFirstManager, GetInstance());
        Assert.Same(aLoader, GameSceneLoader._mInstance);
        Assert.Equal(3, GetCurrentLevel());
        Assert.Equal(GameState.GamePlay, GetGameState());
        Assert.Single(aHost.Runtime.Roots, static r => r.Name == "GameManagerNx");
        Assert.Empty(aHost.Errors());
    }
}
