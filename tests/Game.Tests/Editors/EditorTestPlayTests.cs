/*
 * Runs the editor's exchanges with the outside against an EditorRig: a test play in the game, and
 * set files passed by export and import. A test play saves the set, writes its file name, level
 * and difficulty to the preferences, switches to the test-play profile and loads the first scene;
 * the stop button leads back and undoes the switch. Export and import go through the static
 * EditorFiles, whose hooks outlive a single test and so are put back in finally blocks.
 */
using Game.Editors;
using Game.Match3;
using Game.PlayerData;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using Store = Game.Editors.GameEditorLevelDataHandler;

namespace Game.Tests.Editors;

/// <summary>The test play: the hand-over to the game, and the way back to the editor with the set still in memory.</summary>
public sealed class EditorTestPlayTests
{
    [Fact]
    public void Play_saves_hands_the_shown_level_to_the_game_and_the_stop_button_comes_back_with_the_set_and_the_profile()
    {
        using var aRig = new EditorRig();
        Assert.Equal(FlowKit.Player, PlrProfileManager.GetCurrentProfile());
        aRig.Load(FlowKit.ShippedSet);
        aRig.Screen.LevelDataFileName!.Text = "EdCopy";
        aRig.Screen.AddNewLevel();
        aRig.Screen.GoToNextLevel();
        aRig.Screen.LoseValueTextMoves!.Text = "31";
        var aLevels = Store.GetNumLevels();

        Assert.True(aRig.Screen.BeginTestPlay());
        var aPrefs = aRig.Runtime.Preferences;
        Assert.Equal("EdCopy", aPrefs.GetString(GameManagerNx.EditorPlayFilePref));
        // The level is stored as a zero-based index: one step on from the first level gives 1, and
        // difficulty 0 is the casual list. LevelDataMananger.GetLevelData below takes the two as
        // difficulty, then level.
        Assert.Equal(1, aPrefs.GetInt(GameManagerNx.EditorPlayLevelPref));
        Assert.Equal(0, aPrefs.GetInt(GameManagerNx.EditorPlayDifficultyPref));
        Assert.Equal(EditorTestPlay.TestPlayProfile, PlrProfileManager.GetCurrentProfile());
        Assert.Equal(GameScenes.FirstScene, aRig.Runtime.Scenes.ActiveSceneName);
        // The game reads the set as saved: the added level is there, and the edit of the shown one.
        Assert.Equal(aLevels, LevelDataMananger.GetLevelSetNumLevels("EdCopy"));
        Assert.Equal(31f, LevelDataMananger.GetLevelData("EdCopy", 0, 1)!.mLoseVals![0]);

        aRig.Host.RunUntilScene(GameScene.SceneName, FlowKit.LogoSequenceFrames);
        Assert.Equal(GameScene.SceneName, aRig.Runtime.Scenes.ActiveSceneName);
        aRig.Host.RunUntil(() => RuneSpawner.GetState() == RuneSpawner.State.Playing, 1200);
        var aHud = aRig.Runtime.FindComponent<UIHud>()!;
        aHud.OnButtonPress((int)UIHud.UIObjIDs.ButtonStopPlaying);
        aRig.Host.RunUntilScene(GameEditorScene.SceneName, 300);
        aRig.Host.Step();

        Assert.Equal(GameEditorScene.SceneName, aRig.Runtime.Scenes.ActiveSceneName);
        Assert.False(aPrefs.HasKey(GameManagerNx.EditorPlayFilePref));
        Assert.Equal(FlowKit.Player, PlrProfileManager.GetCurrentProfile());
        Assert.Equal(aLevels, Store.GetNumLevels());
        Assert.Equal("EdCopy", Store.mCurFileName);
        // The set survives the round trip in memory, but the shown level does not: the number is
        // -1, not the 1 that was played.
        Assert.Equal(-1, aRig.Screen.mCurLevelNumber);
    }

    [Fact]
    public void A_refused_save_stops_the_test_play_and_so_does_a_level_the_game_would_refuse()
    {
        using var aRig = new EditorRig();
        aRig.Load(FlowKit.ShippedSet);
        // The space makes the name unfit for saving, and a save that is refused must leave no
        // hand-over behind.
        aRig.Screen.LevelDataFileName!.Text = "a b";
        Assert.False(aRig.Screen.BeginTestPlay());
        Assert.False(EditorTestPlay.IsPending(aRig.Runtime.Preferences));
        Assert.Equal(GameEditorScene.SceneName, aRig.Runtime.Scenes.ActiveSceneName);

        // Here the name is good, and the empty rune list is what stops the play. The save comes
        // first, so the Broken file exists although the play was refused; the message counts from
        // one, so index 0 reads as Level 1.
        aRig.Screen.LevelDataFileName.Text = "Broken";
        Store.GetLevelData(0, 0)!.mAllowedNormalRunes = [];
        aRig.Screen.PushLevelDataToEditorUI(Store.GetLevelData(0, 0));
        Assert.False(aRig.Screen.BeginTestPlay());
        Assert.NotNull(aRig.SavedText("Broken"));
        Assert.StartsWith("Level 1 cannot be test-played", aRig.Screen.LastDialog.Text);
        Assert.False(EditorTestPlay.IsPending(aRig.Runtime.Preferences));
        Assert.Equal(FlowKit.Player, PlrProfileManager.GetCurrentProfile());
    }

    [Fact]
    public void A_test_play_left_pending_is_cleared_when_the_editor_starts_again()
    {
        using var aRig = new EditorRig();
        // Builds by hand the state of a test play that never came back: the pending preferences,
        // the player's profile name under PreviousProfilePref, and the test-play profile as the
        // current one. Starting the editor scene must clear the first, return to the player's
        // profile and log this once.
        EditorTestPlay.Write(aRig.Runtime.Preferences, "EdCopy", 0, 0, GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.MOVES);
        aRig.Runtime.Preferences.SetString(LevelLoader.PreviousProfilePref, FlowKit.Player);
        PlrProfileManager.AddPlrProfile(EditorTestPlay.TestPlayProfile);
        PlrProfileManager.SetCurrentProfile(EditorTestPlay.TestPlayProfile);
        aRig.Runtime.Scenes.Load(GameEditorScene.SceneName);
        aRig.Host.Step();
        Assert.False(EditorTestPlay.IsPending(aRig.Runtime.Preferences));
        Assert.Equal(FlowKit.Player, PlrProfileManager.GetCurrentProfile());
        Assert.Equal(1, aRig.Host.Console.Lines.Count(static l => l.Text.Contains("a test play was still pending", StringComparison.Ordinal)));
    }
}

/// <summary>Export offers the saved bytes; import writes the chosen file under its base name and loads it.</summary>
public sealed class EditorExportImportTests
{
    [Fact]
    public void Export_offers_exactly_the_saved_bytes_and_import_writes_them_under_the_file_s_base_name_and_loads_them()
    {
        using var aRig = new EditorRig();
        (string Name, string Text)? aOffered = null;
        // Replaces the download hook with a capture, so aOffered stays null until an export really
        // hands out a file.
        EditorFiles.Download = (n, t) => aOffered = (n, t);
        try
        {
            aRig.Load(FlowKit.ShippedSet);
            aRig.Screen.OnClickExport();
            Assert.Null(aOffered);
            Assert.Contains("save the set first", aRig.Screen.LastDialog.Text);
            aRig.Screen.LevelDataFileName!.Text = "EdCopy";
            Assert.True(aRig.Screen.Save());
            aRig.Screen.OnClickExport();
            Assert.Equal(("EdCopy.json", aRig.SavedText("EdCopy")!), aOffered);

            // The base name is what is left without folder and extension, here EdImport from a
            // path with backslashes.
            EditorFiles.Deliver("C:\\Users\\me\\EdImport.json", aOffered!.Value.Text, null);
            aRig.Host.Step();
            Assert.Equal(aRig.SavedText("EdCopy"), aRig.SavedText("EdImport"));
            Assert.Equal("EdImport", Store.mCurFileName);
            Assert.Equal(0, aRig.Screen.mCurLevelNumber);

            // A base name that is no plain name: the file-name field's name is used.
            aRig.Screen.LevelDataFileName.Text = "Typed";
            EditorFiles.Deliver("my set (2).json", aOffered!.Value.Text, null);
            aRig.Host.Step();
            Assert.Equal(aRig.SavedText("EdCopy"), aRig.SavedText("Typed"));

            // Text that does not parse leaves the current name at Typed, the last set that loaded,
            // and the reason goes to the dialog.
            EditorFiles.Deliver("Broken.json", "{ no", null);
            aRig.Host.Step();
            Assert.StartsWith("GameEditorLevelDataHandler.LoadLevelData(): Failed to convert", aRig.Screen.LastDialog.Text);
            Assert.Equal("Typed", Store.mCurFileName);
        }
        finally
        {
            EditorFiles.Download = null;
        }
    }

    [Fact]
    public void The_file_picker_opens_for_a_release_on_Import_only()
    {
        using var aRig = new EditorRig();
        EditorFiles.CanImport = true;
        try
        {
            // The screen position decides: with CanImport on, the Import button's point opens the
            // picker and the Export button's point does not.
            Assert.True(EditorFiles.OpensPickerAt(aRig.ScreenPoint(aRig.Screen.ImportButton!.Object)));
            Assert.False(EditorFiles.OpensPickerAt(aRig.ScreenPoint(aRig.Runtime.FindObject("Export")!)));
        }
        finally
        {
            EditorFiles.CanImport = false;
        }
    }
}
