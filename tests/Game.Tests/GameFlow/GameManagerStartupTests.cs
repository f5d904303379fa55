/*
 * Checks how the static game manager starts up and how its static operations behave with and
 * without a live manager. Most tests build a host through FlowKit, load the Logo scene and step
 * frames: the first step enters Loading, the second loads the level set, applies the settings and
 * reaches Logo. Anything the start-up reads, such as settings, preferences or the level set name,
 * therefore has to be in place before those steps. Later tests go on to the main menu and then
 * write the state, the current game or the working save directly. The manager is reached through
 * static members, so each test makes and disposes its own host.
 */
using Engine.Storage;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;
using Xunit;
using static Norvex.GameManagerNx;

namespace Game.Tests.GameFlow;

public sealed class GameManagerStartupTests
{
    /// <summary>
    /// Reads the live mixer volume in decibels. A group name the mixer does not know ends the test
    /// with a null reference instead of a misleading number.
    /// </summary>
    private static float MixerDb(Engine.Tests.Harness.TestHost pHost, string pGroup) => pHost.Runtime.Audio.Mixer.FindGroup(pGroup)!.VolumeDb;

    [Fact]
    public void The_first_frame_enters_Loading_and_the_second_loads_the_set_builds_the_index_applies_the_settings_and_ends_in_Logo()
    {
        using var aHost = FlowKit.NewHost();
        // Starting from level 0 means the 1 expected at the end can only come from the start-up
        // applying the settings.
        aHost.Runtime.Screen.SetQualityLevel(0);
        aHost.LoadLogo();
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        // The settings object is changed in place after the scene is loaded but before any frame
        // runs, because the second frame reads it.
        aSettings.mMasterVolume = 0.5f;
        aSettings.mSoundFXVolume = 0.25f;
        aSettings.mGraphicsQuality = 0;

        // Loading the scene alone does not move the state machine, yet the tween capacity is
        // already raised by now.
        Assert.Equal(GameState.None, GetGameState());
        Assert.True(aHost.Runtime.Tweens.Capacity >= TweenCapacity);

        aHost.Step();
        Assert.Equal(GameState.Loading, GetGameState());
        // The answer -1 stands for a set that is not loaded, so this shows that the first frame
        // changes only the state and leaves the loading to the next one.
        Assert.Equal(-1, LevelDataMananger.GetLevelSetNumLevels(FlowKit.ShippedSet));
        Assert.False(ResourceManagerNx.IsInitialized); // the index waits for the Loading state
        Assert.Equal("", GetLevelFilePath());

        aHost.Step();
        Assert.Equal(GameState.Logo, GetGameState());
        Assert.True(ResourceManagerNx.IsInitialized);
        Assert.Equal(FlowKit.ShippedSet, GetLevelFilePath());
        Assert.Equal(100, GetTotalLevels()); // the campaign's casual levels
        // A linear volume v becomes 20 * log10(v) decibels: 0.5 gives about -6.02 and 0.25 about
        // -12.04, compared to three decimals. The master volume drives the music group and the
        // effects volume the other one.
        Assert.Equal(20f * MathF.Log10(0.5f), MixerDb(aHost, MusicMixerGroup), 3);
        Assert.Equal(20f * MathF.Log10(0.25f), MixerDb(aHost, SfxMixerGroup), 3);
        Assert.Equal(1, aHost.Runtime.Screen.QualityLevel);
        Assert.Empty(aHost.Errors());
    }

    /// <summary>
    /// Setting 0 selects level 1, and 1 or anything higher selects level 2, so 7 is capped and not
    /// passed through. The level is set to 0 first, a value no valid setting selects, which makes
    /// the untouched case of -1 visible.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(7, 2)]
    [InlineData(-1, 0)] // a negative setting leaves the level as it was
    public void The_graphics_quality_setting_selects_quality_level_1_or_2(int pSetting, int pLevel)
    {
        using var aHost = FlowKit.NewHost();
        aHost.Runtime.Screen.SetQualityLevel(0);
        aHost.LoadLogo();
        PlrGameSettingsManager.GetPlrSettingsData().mGraphicsQuality = pSetting;

        aHost.Step(2);

        Assert.Equal(pLevel, aHost.Runtime.Screen.QualityLevel);
    }

    [Fact]
    public void Volumes_and_quality_come_from_the_player_s_settings_file()
    {
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        // The file has to be in the folder before the host is made on it, so that the values come
        // from storage and not from an object changed in memory.
        aFolder.WriteText("PlrGameSettings.json", PlayerDataFiles.ToText(
            new PlrGameSettingsManager.PlayerGameSettingsData { mMasterVolume = 0.1f, mSoundFXVolume = 1f, mGraphicsQuality = 3 },
            PlayerDataJsonContext.Default.PlayerGameSettingsData));
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.LoadLogo();

        aHost.Step(2);

        // 0.1 gives 20 * log10(0.1) = -20 dB, and full volume 1 gives 0 dB. The stored quality 3
        // is capped to level 2.
        Assert.Equal(-20f, MixerDb(aHost, MusicMixerGroup), 3);
        Assert.Equal(0f, MixerDb(aHost, SfxMixerGroup), 3);
        Assert.Equal(2, aHost.Runtime.Screen.QualityLevel);
    }

    // Test play preferences: level, difficulty, win and lose conditions (null: not written), what the game takes, and
    // how many of the values are refused with a logged error.
    [Theory]
    [InlineData(null, null, null, null, 0, 0, GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.TIMED, 0)]
    [InlineData(2, 1, 2, 0, 2, 1, GameWinningCondition.MATCH_RUNES, GameLoseCondition.MOVES, 0)]
    [InlineData(1, 0, 8, 2, 1, 0, GameWinningCondition.MAKE_RUNE_FALL, GameLoseCondition.NONE, 0)]
    [InlineData(-3, 2, 3, 7, 0, 0, GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.TIMED, 4)]
    public void A_pending_test_play_takes_its_set_level_difficulty_and_conditions_from_the_preferences(
        int? pLevel, int? pDifficulty, int? pWin, int? pLose,
        int pExpLevel, int pExpDifficulty, GameWinningCondition pExpWin, GameLoseCondition pExpLose, int pExpErrors)
    {
        using var aHost = FlowKit.NewHost(pExtra: FlowKit.FixtureFile(FlowKit.Level(), FlowKit.Level(), FlowKit.Level()));
        var aPrefs = aHost.Runtime.Preferences;
        aPrefs.SetString(EditorPlayFilePref, FlowKit.FixtureSet);
        // Null leaves the key out, which is different from a bad value: the first row falls back
        // to level 0, difficulty 0, CLEAR_ALL_TILES and TIMED silently, while -3, 2, 3 and 7 give
        // the same result with four logged errors. Win values 2 and 8 are taken but 3 is refused,
        // so validity is not a plain upper bound.
        if (pLevel is { } aLevel) aPrefs.SetInt(EditorPlayLevelPref, aLevel);
        if (pDifficulty is { } aDifficulty) aPrefs.SetInt(EditorPlayDifficultyPref, aDifficulty);
        if (pWin is { } aWin) aPrefs.SetInt(EditorWinningCondPref, aWin);
        if (pLose is { } aLose) aPrefs.SetInt(EditorLosingCondPref, aLose);
        aHost.LoadLogo();

        aHost.Step(2);

        Assert.Equal(GameState.Logo, GetGameState());
        Assert.Equal(FlowKit.FixtureSet, GetLevelFilePath());
        Assert.Equal(3, GetTotalLevels());
        Assert.Equal(-1, LevelDataMananger.GetLevelSetNumLevels(FlowKit.ShippedSet)); // the scene's set is not loaded
        Assert.Equal(pExpLevel, GetCurrentLevel());
        Assert.Equal(pExpDifficulty, GetCurDifficulty());
        Assert.Equal(pExpWin, GetWinCondition());
        Assert.Equal(pExpLose, GetLoseCondition());
        Assert.Equal(GameTypes.MATCH3, GetGameType());
        Assert.Equal(pExpErrors, aHost.ErrorsContaining("LoadGameStartValuesFromEditor"));
        Assert.True(aPrefs.HasKey(EditorPlayFilePref)); // the key stays until the test level is decided
    }

    /// <summary>
    /// A fresh record holds NONE for both conditions. That differs from a test play without
    /// condition preferences, which falls back to CLEAR_ALL_TILES and TIMED.
    /// </summary>
    [Fact]
    public void Without_a_test_play_the_start_up_leaves_the_current_game_as_a_fresh_record_holds_it()
    {
        using var aHost = FlowKit.NewHost();
        aHost.LoadLogo();
        aHost.Step(2);

        Assert.Equal(0, GetCurrentLevel());
        Assert.Equal(0, GetCurDifficulty());
        Assert.Equal(GameWinningCondition.NONE, GetWinCondition());
        Assert.Equal(GameLoseCondition.NONE, GetLoseCondition());
        Assert.Equal(GameTypes.MATCH3, GetGameType());
    }

    [Fact]
    public void A_level_set_name_that_names_no_resource_is_logged_and_the_start_up_still_reaches_Logo()
    {
        using var aHost = FlowKit.NewHost();
        aHost.LoadLogo();
        // The manager exists once Logo is loaded, and the set is read on the second frame, so the
        // name can only be swapped between the two.
        GetInstance()!.LevelFileName = "Levels/NoSuchSet";

        aHost.Step(2);

        Assert.Equal(GameState.Logo, GetGameState());
        Assert.Equal(-1, GetTotalLevels());
        Assert.Equal(1, aHost.ErrorsContaining("[Levels/NoSuchSet]"));
    }

    /// <summary>
    /// Only the first two rows change the state. A request for the state already held, or one made
    /// in any other state, must leave the state alone and put nothing on the bus.
    /// </summary>
    [Theory]
    [InlineData(GameState.GamePlay, true, GameState.Paused, "GamePaused")]
    [InlineData(GameState.Paused, false, GameState.GamePlay, "GameUnpaused")]
    [InlineData(GameState.MainMenu, true, GameState.MainMenu, null)]
    [InlineData(GameState.Paused, true, GameState.Paused, null)]
    [InlineData(GameState.GamePlay, false, GameState.GamePlay, null)]
    [InlineData(GameState.Tower, false, GameState.Tower, null)]
    public void Pause_moves_only_between_GamePlay_and_Paused_and_says_so_on_the_bus(GameState pFrom, bool pPause, GameState pTo, string? pEvent)
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        // The recorder is attached after the way to the main menu, so that only events caused by
        // the call under test are seen.
        var aRecorder = new BusRecorder(aHost.Runtime, "GamePaused", "GameUnpaused");
        // Writing the field directly reaches every starting state without playing the game up to
        // it.
        GetInstance()!.mState = pFrom;

        GamePause(pPause);
        // The state changes inside the call, but the event is delivered by the next frame, so the
        // recorder is read only after the step below.
        Assert.Equal(pTo, GetGameState());
        Assert.Equal(pTo == GameState.Paused, IsGamePaused());
        aHost.Step();

        if (pEvent is null)
        {
            Assert.Empty(aRecorder.Events);
            return;
        }
        var aDelivered = Assert.Single(aRecorder.Events);
        Assert.Equal(pEvent, aDelivered.Name);
        Assert.Equal(0, aDelivered.Payload);
    }

    [Fact]
    public void Without_a_manager_every_static_operation_gives_its_neutral_value_and_changes_nothing()
    {
        // A bare host with no scene loaded has no manager object, which is the case under test.
        using var aHost = new Engine.Tests.Harness.TestHost();

        Assert.Null(GetInstance());
        Assert.False(IsInstantiated());
        Assert.Null(_mInstance);
        Assert.Equal(GameState.None, GetGameState());
        Assert.False(IsGamePaused());
        // These values are not those of a fresh record: without a manager the level is -1 instead
        // of 0 and the lose condition TIMED instead of NONE.
        Assert.Equal(-1, GetCurrentLevel());
        Assert.Equal(0, GetCurDifficulty());
        Assert.Equal(GameWinningCondition.NONE, GetWinCondition());
        Assert.Equal(GameLoseCondition.TIMED, GetLoseCondition());
        Assert.Equal(GameTypes.MATCH3, GetGameType());
        Assert.Equal("", GetLevelFilePath());
        Assert.Null(GetPlayStats());
        Assert.Equal(-1, GetTotalLevels());

        // Each call has to return quietly. The checks below read some values again to show nothing
        // was kept, and the empty console shows nothing was logged either.
        UpdateCurrentLevel(4);
        SetCurDifficulty(1);
        SetWinCondition(GameWinningCondition.REACH_SCORE);
        SetLoseCondition(GameLoseCondition.MOVES);
        SetGameType(GameTypes.JIGSAW);
        SetLevelFilePath("Levels/X");
        GamePause(true);
        NextLevel();
        ResetPlayStats();
        LoadSaveGame();
        MouseCursorManager.SetMouseCursor(MouseCursorManager.MouseCursorId.Hand);

        Assert.Equal(-1, GetCurrentLevel());
        Assert.Equal(GameLoseCondition.TIMED, GetLoseCondition());
        Assert.Equal("", GetLevelFilePath());
        Assert.True(aHost.Runtime.Screen.Cursor.IsSystem);
        Assert.Empty(aHost.Console.Lines);
    }

    [Fact]
    public void The_getters_read_what_the_setters_wrote_into_the_current_game()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();

        UpdateCurrentLevel(3);
        SetCurDifficulty(1);
        SetWinCondition(GameWinningCondition.REACH_SCORE);
        SetLoseCondition(GameLoseCondition.MOVES);
        SetGameType(GameTypes.SLIDER);
        SetLevelFilePath("Levels/Other");

        // The record's fields are compared as well as the getters, because a setter and a getter
        // that agreed on the wrong field would pass a round trip alone.
        var aData = GetInstance()!.mGameData!;
        Assert.Equal((3, 1, GameWinningCondition.REACH_SCORE, GameLoseCondition.MOVES, GameTypes.SLIDER, "Levels/Other"),
            (aData.mCurrentLevel, aData.mCurrentDifficulty, aData.mWinCond, aData.mLoseCond, aData.mGameType, aData.mLevelPath));
        Assert.Equal((3, 1, GameWinningCondition.REACH_SCORE, GameLoseCondition.MOVES, GameTypes.SLIDER, "Levels/Other"),
            (GetCurrentLevel(), GetCurDifficulty(), GetWinCondition(), GetLoseCondition(), GetGameType(), GetLevelFilePath()));
        Assert.Same(aData.mPlayStats, GetPlayStats());
    }

    [Fact]
    public void Reset_of_the_statistics_clears_the_level_numbers_and_keeps_the_working_save()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        var aStats = GetPlayStats()!;
        // The reference is kept to prove identity: the reset clears the statistics object in
        // place, and the save hanging on it must stay the very same object.
        var aSave = aStats.mPlrSaveData;
        aStats.mScore = 900;
        aStats.mMoves = 12;
        aStats.mLevelWon = true;

        ResetPlayStats();

        Assert.Equal((0, 0, false), (aStats.mScore, aStats.mMoves, aStats.mLevelWon));
        Assert.Same(aSave, aStats.mPlrSaveData);
    }

    [Fact]
    public void Next_level_is_the_furthest_level_of_the_working_save_with_that_level_s_game_type()
    {
        using var aHost = FlowKit.NewHost(pExtra: FlowKit.FixtureFile(FlowKit.Level(), FlowKit.Level(GameTypes.MEMORY), FlowKit.Level(GameTypes.JIGSAW)));
        aHost.StartToMainMenu();
        FlowKit.UseSet(FlowKit.FixtureSet);
        UpdateCurrentLevel(0);
        // The next level comes from the save and is not the current level plus one: from 0 it goes
        // to 2, and below it goes back to 1 when the save says so.
        FlowKit.WorkingSave.mCurLevel = 2;

        NextLevel();
        Assert.Equal(2, GetCurrentLevel());
        Assert.Equal(GameTypes.JIGSAW, GetGameType());

        FlowKit.WorkingSave.mCurLevel = 1;
        NextLevel();
        Assert.Equal(1, GetCurrentLevel());
        Assert.Equal(GameTypes.MEMORY, GetGameType());
        Assert.Empty(aHost.Errors());

        FlowKit.WorkingSave.mCurLevel = 9; // no such level: logged, the game type stays
        NextLevel();
        // The level number is taken over even when no record exists for it; only the game type is
        // held back.
        Assert.Equal(9, GetCurrentLevel());
        Assert.Equal(GameTypes.MEMORY, GetGameType());
        Assert.Equal(1, aHost.ErrorsContaining("GameManagerNx.NextLevel()"));
    }

    [Fact]
    public void The_start_of_the_manager_replaces_the_game_record_made_with_it_and_registers_its_handlers()
    {
        using var aHost = FlowKit.NewHost();
        aHost.LoadLogo();
        var aManager = GetInstance()!;
        var aMadeWith = aManager.mGameData;
        var aBus = GameEventManagerNx._mInstance!.Bus;
        // No handler is registered when the manager is made. That happens in its start, on the
        // first frame.
        Assert.Equal(0, aBus.HandlerCount("EnqueueSceneSwitch"));

        aHost.Step();

        // Since the start swaps the record, a reference to mGameData taken before the first frame
        // no longer points at the current game.
        Assert.NotSame(aMadeWith, aManager.mGameData);
        foreach (var aName in new[] { "EnqueueSceneSwitch", "SaveGame", "LoadGame", "PlayerWon", "PlayerLost" })
            Assert.Equal(1, aBus.HandlerCount(aName));

        // Destroying the object has to take its handlers off the bus at once, without another
        // frame, or events would still reach a destroyed manager.
        Engine.SceneObject.Destroy(aManager.Object);
        foreach (var aName in new[] { "EnqueueSceneSwitch", "SaveGame", "LoadGame", "PlayerWon", "PlayerLost" })
            Assert.Equal(0, aBus.HandlerCount(aName));
    }
}
