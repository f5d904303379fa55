/*
 * Drives the options dialog through its controls and checks the settings, save file, sounds,
 * screen and events that result. OptionsRig prepares a data folder, starts the game's "Logo" scene
 * on it, builds the dialog on a canvas and starts recording events; a test then opens the dialog,
 * works controls by id and steps the host so that fades and delays pass. The managers are static,
 * so a rig is disposed before the next one is built. Files that the game should find at its start
 * must be written through pSeed or into a folder passed in.
 */
using Engine;
using Engine.Audio;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using Ids = Game.PlayerData.OptionsPanel.UIIDs;

namespace Game.Tests.PlayerData;

/// <summary>The long-lived services of "Logo" with a returning player, and the options dialog built on a canvas of the scene.</summary>
internal sealed class OptionsRig : IDisposable
{
    public readonly TestHost Host;
    public readonly IDataFolder Folder;
    public readonly IPreferenceStore Preferences;
    public readonly OptionsPanel Options;
    public readonly BusRecorder Bus;

    /// <param name="pSeed">Changes the data folder after the returning player's files are written.</param>
    public OptionsRig(Action<IDataFolder>? pSeed = null, IDataFolder? pFolder = null, IPreferenceStore? pPreferences = null)
    {
        // A folder passed in is used as it is, so a test that shares one between two rigs seeds it
        // itself; seeding here would overwrite what the first rig saved.
        Folder = pFolder ?? new MemoryDataFolder();
        if (pFolder is null) FlowKit.SeedReturningPlayer(Folder);
        pSeed?.Invoke(Folder);
        Preferences = pPreferences ?? new MemoryPreferenceStore();
        // The host is built on the folder only after seeding, and resources and scenes are
        // registered before "Logo" is loaded, so the services that start there find the files and
        // content they need.
        Host = new TestHost(pDataFolder: Folder, pPreferences: Preferences);
        Host.Runtime.Resources.Add(new Engine.Resources.EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Game.Scenes.GameScenes.RegisterAll(Host.Runtime);
        Host.LoadLogo();
        Host.Step(2);
        var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Options = OptionsPanel.Build(aCanvas.Object);
        // Recording starts only now, so events sent while the game started do not show up in a
        // test's list.
        Bus = new BusRecorder(Host.Runtime, "LanguageChanged", "EnqueueSceneSwitch");
        Host.Step();
    }

    public HeadlessAudioBackend Heard => (HeadlessAudioBackend)Host.Runtime.Audio.Backend;

    /// <summary>
    /// The live record, not a copy: some tests write to it directly to set up a state without going
    /// through a control.
    /// </summary>
    public PlrGameSettingsManager.PlayerGameSettingsData Settings => PlrGameSettingsManager.GetPlrSettingsData();

    /// <summary>
    /// The enum value is the index into mUIObjects. A missing object fails here; a missing
    /// component comes back as null and fails at its first use.
    /// </summary>
    public T Control<T>(Ids pId) where T : Component => Options.mUIObjects[(int)pId]!.GetComponent<T>()!;

    public Toggle Toggle(Ids pId) => Control<Toggle>(pId);

    /// <summary>Opens the dialog and lets its fade-in end.</summary>
    public void Open(bool pInLevel)
    {
        // The 0.6 s stepped below is longer than 0.3 and 0.2 together, so the fade is over however
        // the two combine.
        Options.Fade(true, 0.3f, 0.2f, pInLevel);
        Host.StepSeconds(0.6f);
    }

    /// <summary>Presses a button as a click does (its listener), and steps a frame.</summary>
    public void Press(Ids pId)
    {
        // Calls the listeners directly, with no pointer position or hit test involved.
        Control<Button>(pId).OnClick.Invoke();
        Host.Step();
    }

    /// <summary>The settings file as it is in the folder.</summary>
    public PlrGameSettingsManager.PlayerGameSettingsData? SettingsFile()
    {
        // Reads the raw file without the settings manager, so a test sees what was really written;
        // null means that there is no file.
        var aText = Folder.ReadText("PlrGameSettings.json");
        return aText is null ? null : System.Text.Json.JsonSerializer.Deserialize(aText, PlayerDataJsonContext.Default.PlayerGameSettingsData);
    }

    public int Starts(string pSound) => Heard.CountStarts(pSound);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// The rule behind most of these tests: difficulty and lose mode come from the save when the dialog
/// opens outside a level, and from the running game when it opens inside one. Either way they are
/// copied into the settings.
/// </summary>
public sealed class OptionsPanelTests
{
    private static void WriteSave(IDataFolder pFolder, int pDifficulty, int pLoss)
    {
        var aSave = new PlayerSaveDataNx(FlowKit.Player) { mCurDifficulty = pDifficulty, mCurLossCondition = pLoss };
        FlowKit.WriteSave(pFolder, aSave);
    }

    /// <summary>
    /// Starts from default settings, so a test sets only the fields it is about. It has to run
    /// before the rig loads the game, which is why tests call it from pSeed.
    /// </summary>
    private static void WriteSettings(IDataFolder pFolder, Action<PlrGameSettingsManager.PlayerGameSettingsData> pChange)
    {
        var aSettings = new PlrGameSettingsManager.PlayerGameSettingsData();
        pChange(aSettings);
        pFolder.WriteText("PlrGameSettings.json", PlayerDataFiles.ToText(aSettings, PlayerDataJsonContext.Default.PlayerGameSettingsData));
    }

    /// <summary>
    /// Position of the first toggle that is on, or -1 if none is; this equals the stored number of
    /// the choice.
    /// </summary>
    private static int On(List<Toggle> pToggles) => pToggles.FindIndex(static t => t.IsOn);

    [Fact]
    public void Opening_fills_every_control_silently_and_takes_the_saves_choices_into_the_settings()
    {
        using var aRig = new OptionsRig(f =>
        {
            WriteSettings(f, s =>
            {
                s.mMasterVolume = 0.3f;
                s.mSoundFXVolume = 0.6f;
                s.mIsFullScreen = false;
                s.mShowInGameHint = false;
                s.mSkipFireworks = true;
                s.mGraphicsQuality = 1;
            });
            WriteSave(f, 1, 2);
        });
        // Drops the sounds of the start, so the counts below cover only the opening.
        aRig.Heard.Clear();

        aRig.Open(pInLevel: false);
        // The volume test sound comes 0.2 s after a slider moves; waiting a full second proves
        // that filling the slider did not set it off.
        aRig.Host.StepSeconds(1f);

        var aOptions = aRig.Options;
        Assert.Equal(0.3f, aRig.Control<Slider>(Ids.SliderMusic).Value);
        Assert.Equal(0.6f, aRig.Control<Slider>(Ids.SliderSfx).Value);
        Assert.False(aRig.Toggle(Ids.ToggleFullscreen).IsOn);
        Assert.False(aRig.Toggle(Ids.ToggleInGameMoveHint).IsOn);
        Assert.True(aRig.Toggle(Ids.ToggleFireworks).IsOn);
        Assert.Equal(1, On(aOptions.mTogglesGraphics));
        // The save's Expert and Endless are shown and, through the handlers, are the settings' values now.
        Assert.Equal(1, On(aOptions.mTogglesDifficulty));
        Assert.Equal(2, On(aOptions.mTogglesLevelLoseMode));
        Assert.True(aRig.Toggle(Ids.ToggleEndingEndless).IsOn);
        Assert.Equal((1, 2), (aRig.Settings.mDifficultyLevel, aRig.Settings.mEndingMode));
        Assert.True(aOptions.mPlayCheckBoxSfx);
        // Only the dialog's whoosh was heard: no click, no volume test.
        Assert.Equal(1, aRig.Starts(SoundIds.DialogAppearsWhoosh));
        Assert.Equal(0, aRig.Starts(SoundIds.UiCheckBoxClick));
        Assert.Equal(0, aRig.Starts(SoundIds.UiSfxVolTest));

        // After the filling a toggle clicks.
        aRig.Toggle(Ids.ToggleGraphicsFast).SetIsOn(true);
        Assert.Equal(1, aRig.Starts(SoundIds.UiCheckBoxClick));
        Assert.Equal(0, aRig.Settings.mGraphicsQuality);
    }

    [Fact]
    public void Moving_the_effects_slider_plays_the_test_sound_once_0_2_s_after_it_stops()
    {
        using var aRig = new OptionsRig();
        aRig.Open(pInLevel: false);
        var aSlider = aRig.Control<Slider>(Ids.SliderSfx);
        aRig.Heard.Clear();

        // Ends up as the time of the last move, because it is taken again before each one. The
        // slider goes from 0.2 to 0.2 + 29 * 0.02 = 0.78.
        var aMoved = 0.0;
        // At 60 steps a second the moves last about 0.5 s, longer than the 0.2 s delay. A delay
        // counted from the first move and not restarted would sound during the loop.
        for (var i = 0; i < 30; i++)
        {
            aMoved = aRig.Host.Runtime.Time.Time;
            aSlider.Value = 0.2f + i * 0.02f;
            aRig.Host.Step();
        }
        aRig.Host.StepSeconds(1f);

        var aStarts = aRig.Heard.Log.Where(static e => e.Kind == AudioEventKind.Start && e.ClipId == SoundIds.UiSfxVolTest).ToList();
        Assert.Single(aStarts);
        // The sound can only start on a frame, so one and a half frames of 1/60 s are allowed
        // either way: 0.175 to 0.225 s after the last move.
        Assert.InRange(aStarts[0].Time - aMoved, 0.2 - 1.5 / 60, 0.2 + 1.5 / 60);
        Assert.Equal(0.78f, aRig.Settings.mSoundFXVolume, 3);
    }

    [Fact]
    public void Opened_in_a_level_it_shows_the_running_game_locks_its_choices_and_done_writes_only_the_settings()
    {
        using var aRig = new OptionsRig(f => WriteSave(f, 0, 0));
        // The running game is set to differ from the save (1 and TIMED against 0 and 0), so the
        // positions shown tell which of the two the dialog read.
        GameManagerNx.SetCurDifficulty(1);
        GameManagerNx.SetLoseCondition(GameLoseCondition.TIMED);
        var aSaveBefore = aRig.Folder.ReadText(FlowKit.SaveFileOf(FlowKit.Player));

        aRig.Open(pInLevel: true);

        var aOptions = aRig.Options;
        Assert.Equal(1, On(aOptions.mTogglesDifficulty));
        Assert.Equal(1, On(aOptions.mTogglesLevelLoseMode));
        // Only the choices that belong to the running game, and the way out to the credits, are
        // locked; display options stay usable.
        Assert.All(aOptions.mTogglesDifficulty.Concat(aOptions.mTogglesLevelLoseMode), static t => Assert.False(t.Interactable));
        Assert.False(aRig.Control<Button>(Ids.ButtonCredits).Interactable);
        Assert.True(aRig.Toggle(Ids.ToggleFullscreen).Interactable);

        aRig.Toggle(Ids.ToggleGraphicsHigh).SetIsOn(true);
        aRig.Toggle(Ids.ToggleFireworks).SetIsOn(true);
        aRig.Press(Ids.Done);
        aRig.Host.StepSeconds(0.5f);

        var aFile = aRig.SettingsFile()!;
        // The settings file takes the running game's difficulty and lose mode, while the save file
        // keeps its own text, as the next check shows.
        Assert.Equal((1, 1, 1, true), (aFile.mDifficultyLevel, aFile.mEndingMode, aFile.mGraphicsQuality, aFile.mSkipFireworks));
        Assert.Equal(aSaveBefore, aRig.Folder.ReadText(FlowKit.SaveFileOf(FlowKit.Player)));
        // List position and screen quality level are different scales: graphics position 1 gives
        // level 2.
        Assert.Equal(2, aRig.Host.Runtime.Screen.QualityLevel);
        Assert.False(aOptions.Object.ActiveSelf);
    }

    [Fact]
    public void Done_outside_a_level_writes_the_settings_the_save_and_the_current_game()
    {
        using var aRig = new OptionsRig(f => WriteSave(f, 0, 0));
        aRig.Open(pInLevel: false);

        aRig.Toggle(Ids.ToggleDiffcultyExpert).SetIsOn(true);
        aRig.Toggle(Ids.ToggleEndingEndless).SetIsOn(true);
        aRig.Toggle(Ids.ToggleInGameMoveHint).SetIsOn(false);
        aRig.Press(Ids.Done);

        var aFile = aRig.SettingsFile()!;
        Assert.Equal((1, 2, false), (aFile.mDifficultyLevel, aFile.mEndingMode, aFile.mShowInGameHint));
        var aSave = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!;
        Assert.Equal((1, 2), (aSave.mCurDifficulty, aSave.mCurLossCondition));
        // Lose-mode position 2, Endless, is GameLoseCondition.NONE in the running game, as
        // position 1 is TIMED.
        Assert.Equal((1, GameLoseCondition.NONE), (GameManagerNx.GetCurDifficulty(), GameManagerNx.GetLoseCondition()));
        // The working copy, which the next level's end writes back, holds the choice as well.
        Assert.Equal((1, 2), (FlowKit.WorkingSave.mCurDifficulty, FlowKit.WorkingSave.mCurLossCondition));
        Assert.Equal(1, aRig.Host.Runtime.Screen.QualityLevel);
        Assert.Equal(1, aRig.Starts(SoundIds.UiButtonClickBig));

        // Just over 0.3 s: by then the fade-out must have ended and switched the dialog's object
        // off.
        aRig.Host.StepSeconds(0.31f);
        Assert.False(aRig.Options.Object.ActiveSelf);
    }

    [Fact]
    public void Credits_fades_out_and_asks_for_the_credits_0_4_s_later_without_writing_the_settings()
    {
        using var aRig = new OptionsRig();
        aRig.Open(pInLevel: false);
        var aWrites = aRig.Folder.ReadText("PlrGameSettings.json");
        // Changes the live settings, so that a write by the credits button would show as a
        // different file text below.
        aRig.Toggle(Ids.ToggleFireworks).SetIsOn(true);

        aRig.Press(Ids.ButtonCredits);
        // The two waits bracket the 0.4 s delay: nothing is asked for at about 0.3 s, and the
        // switch is there at about 0.5 s.
        aRig.Host.StepSeconds(0.3f);
        Assert.Empty(aRig.Bus.Switches);
        aRig.Host.StepSeconds(0.2f);

        Assert.Equal(["Credits"], aRig.Bus.Switches);
        Assert.Equal(aWrites, aRig.Folder.ReadText("PlrGameSettings.json"));
        // The switch to the credits can already have destroyed the dialog, so either state is
        // accepted.
        Assert.True(aRig.Options.mIsFadingOut || !aRig.Options.Alive);
    }

    [Fact]
    public void Russian_is_told_at_once_kept_as_name_and_code_and_is_the_language_after_a_restart()
    {
        // Folder and preferences are made outside the rig because they must outlive it: the second
        // rig on the same two stands for a restart.
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        var aPreferences = new MemoryPreferenceStore();
        using (var aRig = new OptionsRig(pFolder: aFolder, pPreferences: aPreferences))
        {
            aRig.Open(pInLevel: false);
            Assert.Equal(0, aRig.Control<Dropdown>(Ids.DropDownLanguage).Value);

            aRig.Control<Dropdown>(Ids.DropDownLanguage).Value = 1;
            aRig.Host.Step();

            // Compares the whole list, so a second LanguageChanged, or a scene switch, would fail
            // as well.
            Assert.Equal([("LanguageChanged", (object?)"Russian")], aRig.Bus.Events.Select(static e => (e.Name, e.Payload)));
            Assert.Equal("Russian", aRig.Host.Runtime.Localization.CurrentLanguage);
            Assert.Equal("Russian", aRig.Settings.mLanguage);
            Assert.Equal("ru", aPreferences.GetString(LocalizationSettings.LanguageCodePref));
            // A position past the list changes nothing.
            aRig.Options.OnLanguageChanged(2);
            Assert.Equal("Russian", aRig.Host.Runtime.Localization.CurrentLanguage);
            aRig.Press(Ids.Done);
        }

        using var aAgain = new OptionsRig(pFolder: aFolder, pPreferences: aPreferences);
        // Checked before the dialog opens, so the language comes from what was stored and not from
        // the drop-down being filled.
        Assert.Equal("Russian", aAgain.Host.Runtime.Localization.CurrentLanguage);
        aAgain.Open(pInLevel: false);
        Assert.Equal(1, aAgain.Control<Dropdown>(Ids.DropDownLanguage).Value);
        Assert.Equal("Russian", aAgain.Host.Runtime.Localization.CurrentLanguage);
    }

    [Fact]
    public void The_drop_down_shows_the_language_the_game_runs_in_even_when_the_settings_name_another()
    {
        var aPreferences = new MemoryPreferenceStore();
        // Only the language code preference is set; the settings keep their default, English, so
        // the two sources disagree.
        aPreferences.SetString(LocalizationSettings.LanguageCodePref, "ru");
        using var aRig = new OptionsRig(pPreferences: aPreferences);
        Assert.Equal("English", aRig.Settings.mLanguage);

        aRig.Open(pInLevel: false);

        Assert.Equal(1, aRig.Control<Dropdown>(Ids.DropDownLanguage).Value);
        Assert.Equal("Russian", aRig.Host.Runtime.Localization.CurrentLanguage);
    }

    /// <summary>
    /// Graphics and difficulty have positions 0 to 1 and lose mode 0 to 2, so 5, 9, 7 become 1, 1,
    /// 2 and negative values become 0. The last two rows are inside the ranges and must come
    /// through unchanged.
    /// </summary>
    public static TheoryData<int, int, int, int, int, int> OutOfRange => new()
    {
        // settings graphics, save difficulty, save lose mode -> shown graphics, difficulty, lose-mode list positions
        { 5, 9, 7, 1, 1, 2 },
        { -3, -4, -1, 0, 0, 0 },
        { 1, 1, 2, 1, 1, 2 },
        { 0, 0, 1, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Stored_values_outside_the_lists_are_clamped_into_them(int pGraphics, int pDifficulty, int pLoss, int pShownGraphics, int pShownDifficulty, int pShownLoss)
    {
        using var aRig = new OptionsRig(f =>
        {
            WriteSettings(f, s => s.mGraphicsQuality = pGraphics);
            WriteSave(f, pDifficulty, pLoss);
        });

        aRig.Open(pInLevel: false);

        var aOptions = aRig.Options;
        Assert.Equal(pShownGraphics, On(aOptions.mTogglesGraphics));
        Assert.Equal(pShownDifficulty, On(aOptions.mTogglesDifficulty));
        Assert.Equal(pShownLoss, On(aOptions.mTogglesLevelLoseMode));
        // The clamped numbers also replace the stored ones in the live settings, so a later Done
        // would not write 9 or 7 back.
        Assert.Equal((pShownDifficulty, pShownLoss), (aRig.Settings.mDifficultyLevel, aRig.Settings.mEndingMode));
        Assert.Equal(0, aRig.Host.Console.ErrorCount);
    }

    [Theory]
    [InlineData(true, true, false, false)] // a desktop puts the screen back into the chosen mode
    [InlineData(false, true, false, true)] // the browser (and a phone) leaves the screen as the player's gesture left it
    [InlineData(true, false, true, true)]
    public void Done_switches_the_screen_to_the_chosen_mode_on_a_desktop_only(bool pDesktop, bool pScreenFull, bool pChosenFull, bool pFullAfter)
    {
        using var aRig = new OptionsRig();
        OptionsPanel.SetDesktopForTests(pDesktop);
        var aScreen = aRig.Host.Runtime.Screen;
        aScreen.ReportHostState(1366, 768, pScreenFull);
        aRig.Open(pInLevel: true);
        // Reported a second time so that Done starts from pScreenFull whatever opening the dialog
        // did to the screen.
        aScreen.ReportHostState(1366, 768, pScreenFull);
        // Set on the record and not through the toggle, so only Done can bring the screen to the
        // chosen mode.
        aRig.Settings.mIsFullScreen = pChosenFull;

        aRig.Press(Ids.Done);

        Assert.Equal(pFullAfter, aScreen.IsFullScreen);
    }

    [Fact]
    public void Leaving_full_screen_sets_a_1366_by_768_window_and_the_state_the_screen_has_changes_nothing()
    {
        using var aRig = new OptionsRig();
        var aScreen = aRig.Host.Runtime.Screen;
        aScreen.ReportHostState(1920, 1080, true, 1920, 1080);
        aRig.Settings.mIsFullScreen = true;

        // The screen is already full, so this call must leave size and mode as they are.
        aRig.Options.SwitchFullscreenMode(true);
        Assert.Equal((1920, 1080, true), (aScreen.Width, aScreen.Height, aScreen.IsFullScreen));

        aRig.Options.SwitchFullscreenMode(false);
        Assert.Equal((1366, 768, false), (aScreen.Width, aScreen.Height, aScreen.IsFullScreen));
        Assert.False(aRig.Settings.mIsFullScreen);

        // Going back to full screen must restore 1920 by 1080 and not keep the window's 1366 by
        // 768.
        aRig.Options.SwitchFullscreenMode(true);
        Assert.Equal((1920, 1080, true), (aScreen.Width, aScreen.Height, aScreen.IsFullScreen));
        Assert.True(aRig.Settings.mIsFullScreen);
    }

    [Fact]
    public void While_open_a_release_on_the_full_screen_switch_tells_the_host_the_state_it_asks_for()
    {
        using var aRig = new OptionsRig(f => WriteSettings(f, s => s.mIsFullScreen = false));
        var aScreen = aRig.Host.Runtime.Screen;
        var aSwitch = RectTransform.Of(aRig.Toggle(Ids.ToggleFullscreen).Object);
        var aOnSwitch = ScreenCentre(aRig, aSwitch);
        // The point off the switch is the centre of the music slider, another control of the same
        // dialog.
        var aOnTitle = ScreenCentre(aRig, RectTransform.Of(aRig.Options.mUIObjects[(int)Ids.SliderMusic]!));
        Assert.Null(aScreen.FullScreenForGesture(aOnSwitch)); // closed

        aRig.Open(pInLevel: true);
        // The answer is the opposite of the switch's present state: off gives true, and after it
        // is turned on the same point gives false. Null means that the release asks for no change.
        Assert.True(aScreen.FullScreenForGesture(aOnSwitch));
        Assert.Null(aScreen.FullScreenForGesture(aOnTitle));
        aRig.Toggle(Ids.ToggleFullscreen).SetIsOn(true);
        Assert.False(aScreen.FullScreenForGesture(aOnSwitch));

        aRig.Press(Ids.Done);
        // Press steps a single frame, so the switch must stop answering at once and not only when
        // the fade-out ends.
        Assert.Null(aScreen.FullScreenForGesture(aOnSwitch));
    }

    /// <summary>
    /// Steps a frame first so the layout is up to date, then takes the rectangle's centre through
    /// the interface pass's view, giving the screen coordinates that FullScreenForGesture is asked
    /// with.
    /// </summary>
    private static System.Numerics.Vector2 ScreenCentre(OptionsRig pRig, RectTransform pRect)
    {
        pRig.Host.Step();
        var aWorld = pRect.WorldRect.Center;
        return pRig.Host.Runtime.Drawing.GetView(Engine.Drawing.RenderPass.Interface).WorldToScreen(aWorld);
    }
}
