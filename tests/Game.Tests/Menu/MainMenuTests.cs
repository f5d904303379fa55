using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Meta.Menu;
using Game.PlayerData;
using Game.Tests.Audio;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using Ids = Game.Meta.Menu.MainMenuKV.UIIDs;

namespace Game.Tests.Menu;

public sealed class MainMenuTests
{
    private const float Frame = 1f / 60f;

    private static string Welcome(Runtime pRuntime, string pName) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, pRuntime.Localization.Translate("UI_Welcome_Text")!, pName);

    [Fact]
    public void With_no_profile_the_name_dialog_opens_1_s_after_the_start_and_a_confirmed_name_becomes_the_current_profile()
    {
        using var aRig = new MenuRig(pSave: null);
        var aMenu = aRig.Menu;
        var aWelcome = aRig.Element(Ids.WelcomeText).GetComponent<Label>()!;
        Assert.Equal(Welcome(aRig.Runtime, aRig.Runtime.Localization.Translate("Unnamed Player")!), aWelcome.Text);

        aRig.Host.RunUntil(() => aMenu.mAddPlayerDialog is not null, 120);
        Assert.InRange(aRig.SecondsSinceStart, 1.0 - 2 * Frame, 1.0 + 2 * Frame);
        var aDialog = aMenu.mAddPlayerDialog!;
        Assert.False(aDialog.mUIObjects[(int)DialogTextEntry.UIIDs.ButtonPanelOKCancel]!.ActiveSelf); // no Cancel
        Assert.Equal(20, aDialog.Input!.CharacterLimit);

        aRig.WaitShown(aDialog.Object);
        aRig.Click(aDialog.mUIObjects[(int)DialogTextEntry.UIIDs.OKButton2]!); // an empty name: nothing happens
        Assert.Equal(0, PlrProfileManager.GetPlayerCount());
        Assert.True(aDialog.Alive);

        aRig.Input.Type("Ann");
        aRig.Host.Step();
        aRig.Click(aDialog.mUIObjects[(int)DialogTextEntry.UIIDs.OKButton2]!);
        Assert.Equal(["Ann"], PlrProfileManager.GetPlayers());
        Assert.Equal("Ann", PlrProfileManager.GetCurrentProfile());
        Assert.Contains("Ann", aRig.Runtime.DataFolder.ReadText("PlayerPrefs.json"), StringComparison.Ordinal);
        Assert.Equal("Ann", FlowKit.WorkingSave.mPlayerName); // the working copy is the new profile's
        aRig.Host.Step();
        Assert.Equal(Welcome(aRig.Runtime, "Ann"), aWelcome.Text);

        aRig.Host.StepSeconds(0.3f);
        Assert.False(aDialog.Alive);
        Assert.Null(aMenu.mAddPlayerDialog);
        Assert.Collection(aRig.Host.Errors(), // only those of a first start: no profile list, no settings yet
            static e => Assert.Contains("PlayerPrefs.json", e, StringComparison.Ordinal),
            static e => Assert.Contains("PlrGameSettings.json", e, StringComparison.Ordinal));
    }

    [Fact]
    public void A_typed_name_with_markup_shows_as_typed()
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx("<b>Bo</b>"), pPlayer: "<b>Bo</b>");
        var aWelcome = aRig.Element(Ids.WelcomeText).GetComponent<Label>()!;

        Assert.False(aWelcome.RichText);
        Assert.Equal(Welcome(aRig.Runtime, "<b>Bo</b>"), aWelcome.Text);
    }

    [Fact]
    public void A_new_profile_s_first_Play_asks_for_both_choices_stores_them_and_begins_at_once()
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx(FlowKit.Player));
        var aBegins = new BusRecorder(aRig.Runtime, "BeginGame");
        aRig.Host.StepSeconds(2f);
        var aFader = aRig.Element(Ids.PanelFadeToBlack);
        var aDifficulty = aRig.Element(Ids.PanelDifficultySel);
        var aMode = aRig.Element(Ids.PanelTimeModeSel);
        // The panels are drawn above the black panel, which covers the menu once Play is pressed.
        Assert.True(aDifficulty.SiblingIndex > aFader.SiblingIndex && aMode.SiblingIndex > aFader.SiblingIndex);

        aRig.Click(Ids.Play);
        Assert.True(aFader.ActiveSelf);
        aRig.WaitShown(aDifficulty);
        Assert.False(aMode.ActiveSelf);
        var aSelect = aDifficulty.GetComponent<DifficultySelect>()!;
        Assert.Equal(0, aSelect.GetToggleSelectedIx()); // one choice is on from the start
        aRig.Click(aSelect.mUIObjects[1]!); // the choice that is on stays on: a panel never confirms "none"
        Assert.Equal(0, aSelect.GetToggleSelectedIx());
        aRig.Click(aSelect.mUIObjects[2]!);
        aRig.Click(aSelect.mUIObjects[0]!);

        aRig.WaitShown(aMode);
        var aModeSelect = aMode.GetComponent<DifficultySelect>()!;
        aRig.Click(aModeSelect.mUIObjects[3]!);
        Assert.Empty(aBegins.Events);
        aRig.Click(aModeSelect.mUIObjects[0]!);
        var aConfirmed = aRig.Host.Frame;
        aRig.Host.StepSeconds(0.2f);

        var aBegin = Assert.Single(aBegins.Events);
        Assert.Equal(0f, aBegin.Payload);
        Assert.InRange(aBegin.Frame - aConfirmed, 0, 8); // the choice is tested every 0.1 s
        var aSaved = FlowKit.ReadSave(aRig.Runtime.DataFolder, FlowKit.Player)!;
        Assert.Equal((1, 2, true), (aSaved.mCurDifficulty, aSaved.mCurLossCondition, aSaved.mPlayerHasChosenLossCond));
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        Assert.Equal((1, 2), (aSettings.mDifficultyLevel, aSettings.mEndingMode));
        Assert.Contains("\"mEndingMode\": 2", aRig.Runtime.DataFolder.ReadText("PlrGameSettings.json"), StringComparison.Ordinal);
        Assert.Equal((1, GameLoseCondition.NONE, GameWinningCondition.CLEAR_ALL_TILES),
            (GameManagerNx.GetCurDifficulty(), GameManagerNx.GetLoseCondition(), GameManagerNx.GetWinCondition()));
        aRig.Host.RunUntilScene("Cutscene"); // a new save owes its start cutscene
    }

    [Fact]
    public void A_later_Play_sends_the_buttons_away_and_begins_1_3_s_after_the_press()
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx(FlowKit.Player) { mPlayerHasChosenLossCond = true, mCurDifficulty = 1, mCurLossCondition = 1 });
        var aBegins = new BusRecorder(aRig.Runtime, "BeginGame");
        aRig.Host.StepSeconds(3f);

        aRig.Click(Ids.Play);
        var aPressed = aRig.Host.Frame - 1;
        aRig.Host.RunUntil(() => aBegins.Events.Count > 0, 120);

        Assert.InRange(aBegins.Events[0].Frame - aPressed, 78, 80);
        Assert.Equal(0f, aBegins.Events[0].Payload);
        Assert.False(aRig.Element(Ids.PanelDifficultySel).ActiveSelf);
        Assert.Equal(1, aRig.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));
        Assert.All(new[] { Ids.ChangePlayer, Ids.Play, Ids.MoreGames, Ids.Options, Ids.Achievements, Ids.Exit },
            i => Assert.Equal(0f, aRig.AlphaOf(i)));
        Assert.Equal((1, GameLoseCondition.TIMED), (GameManagerNx.GetCurDifficulty(), GameManagerNx.GetLoseCondition()));
    }

    // Each button of the row comes in 0.7 s + 0.05 s x its place after the menu's 0.5 s of loading (Exit has place 6);
    // going away, Exit leaves 0.2 s after the press and ChangePlayer last, 0.5 s after it.
    [Theory]
    [InlineData(Ids.ChangePlayer, 1.20, 0.50)]
    [InlineData(Ids.Play, 1.25, 0.45)]
    [InlineData(Ids.MoreGames, 1.30, 0.40)]
    [InlineData(Ids.Options, 1.35, 0.35)]
    [InlineData(Ids.Achievements, 1.40, 0.30)]
    [InlineData(Ids.Exit, 1.50, 0.20)]
    public void The_buttons_come_and_go_staggered(Ids pButton, double pShownAfter, double pLeavesAfter)
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx(FlowKit.Player) { mPlayerHasChosenLossCond = true });
        var aRect = RectTransform.Of(aRig.Element(pButton));
        var aHome = aRect.AnchoredPosition;

        aRig.Host.RunUntil(() => aRig.AlphaOf(pButton) > 0f, 200);
        Assert.InRange(aRig.SecondsSinceStart, pShownAfter - 2 * Frame, pShownAfter + 2 * Frame);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(aHome, aRect.AnchoredPosition);

        aRig.Menu.ButtonShowToggle(false);
        var aFrom = aRig.Host.Frame;
        aRig.Host.RunUntil(() => aRect.AnchoredPosition.Y < aHome.Y, 120);
        Assert.InRange((aRig.Host.Frame - aFrom) * (double)Frame, pLeavesAfter - Frame, pLeavesAfter + 2 * Frame);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(aHome.Y - 120f, aRect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_browser_build_offers_neither_Exit_nor_MoreGames_and_a_press_of_Exit_quits_nothing()
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx(FlowKit.Player), pOffersQuit: false);
        var aMenu = aRig.Menu;

        Assert.Null(aMenu.mUIElements[(int)Ids.Exit]);
        Assert.Null(aMenu.mUIElements[(int)Ids.MoreGames]);
        aMenu.OnButtonPress((int)Ids.Exit);
        aRig.Host.StepSeconds(1f);
        Assert.False(aRig.Runtime.Screen.QuitRequested);
        Assert.False(aRig.Element(Ids.PanelFadeToBlack).ActiveSelf);
    }

    [Fact]
    public void Exit_fades_to_black_and_quits_0_5_s_later_where_the_build_offers_it()
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx(FlowKit.Player));
        aRig.Host.StepSeconds(2f);

        aRig.Click(Ids.Exit);
        aRig.Host.StepSeconds(0.45f);
        Assert.False(aRig.Runtime.Screen.QuitRequested);
        aRig.Host.StepSeconds(0.1f);
        Assert.True(aRig.Runtime.Screen.QuitRequested);
    }

    // The picker offers the furthest level reached (Play starts it), or every level once the game was completed (or,
    // in a debug build, for the built-in test profile), but never more than 101 nor more than the set holds.
    [Theory]
    [InlineData(7, 0, "Ann", 200, 7)]
    [InlineData(0, 0, "Ann", 200, 0)]
    [InlineData(7, 1, "Ann", 200, 101)]
    [InlineData(7, 3, "Ann", 40, 40)]
    [InlineData(7, 0, "Ann", 5, 5)]
    [InlineData(7, 0, "Ann", 0, 0)]
    public void The_picker_offers_levels_as_its_table_says(int pCurLevel, int pCompleted, string pProfile, int pTotal, int pOffered) =>
        Assert.Equal(pOffered, MainMenuKV.PickerLevelCount(pCurLevel, pCompleted, pProfile, pTotal));

    [Fact]
    public void The_built_in_test_profile_unlocks_the_picker_in_a_debug_build_only()
    {
#if DEBUG
        const int aExpected = 101;
#else
        const int aExpected = 3;
#endif
        Assert.Equal(aExpected, MainMenuKV.PickerLevelCount(3, 0, "qamor7", 200));
        Assert.Equal(3, MainMenuKV.PickerLevelCount(3, 0, "Qamor7", 200));
    }

    [Fact]
    public void The_picker_numbers_its_buttons_from_1_and_a_chosen_level_begins_with_the_furthest_level_kept()
    {
        // The shipped set is short for now: the furthest level is 4 of its levels.
        var aSave = new PlayerSaveDataNx(FlowKit.Player) { mCurLevel = 4, mPlayerHasChosenLossCond = true };
        aSave.mPlayerStats.mCountGameCompleted = 0;
        using var aRig = new MenuRig(aSave);
        var aBegins = new BusRecorder(aRig.Runtime, "BeginGame");
        aRig.Host.StepSeconds(3f);
        Assert.Equal(0f, aRig.AlphaOf(Ids.PlayZen)); // not reached the end of the game: no picker button

        aRig.Menu.OnButtonPress((int)Ids.PlayZen);
        var aPicker = aRig.Element(Ids.LevelPicker);
        aRig.WaitShown(aPicker);
        var aButtons = aPicker.GetComponent<UILevelChooseDialog>()!.mButtons;
        Assert.Equal(["1", "2", "3", "4"], aButtons.Select(static b => b.mTextLvlNo!.Text));

        aRig.Click(aButtons[2].Object);
        aRig.Host.Step(2);
        Assert.Equal(0f, Assert.Single(aBegins.Events).Payload);
        Assert.Equal(2, GameManagerNx.GetCurrentLevel());
        Assert.Equal(4, FlowKit.WorkingSave.mCurLevel);
    }

    [Fact]
    public void A_profile_that_completed_the_game_gets_the_picker_button_1_75_s_after_the_start()
    {
        var aSave = new PlayerSaveDataNx(FlowKit.Player);
        aSave.mPlayerStats.mCountGameCompleted = 1;
        using var aRig = new MenuRig(aSave);

        aRig.Host.RunUntil(() => aRig.AlphaOf(Ids.PlayZen) > 0f, 200);

        Assert.InRange(aRig.SecondsSinceStart, 1.75 - 2 * Frame, 1.75 + 2 * Frame);
        Assert.True(aRig.Menu.mBetaTestButtonIsShowing);
        Assert.True(aRig.Element(Ids.PlayZen).GetComponent<CanvasGroup>()!.Interactable);
    }

    // The audio service keeps a finished track registered for about 6 s more (its sweep), and the 20 s count only
    // while the track is not registered: the silence between plays is 20 s to 26 s, never less.
    [Fact]
    public void The_menu_music_plays_on_the_first_frame_and_again_after_20_s_of_silence()
    {
        using var aRig = new MenuRig(new PlayerSaveDataNx(FlowKit.Player));
        var aLength = AudioManager.GetAudioLength(SoundIds.MusicMenu);
        Assert.True(aLength > 20f);

        aRig.Host.StepSeconds(aLength + 28f);

        var aStarts = AudioKit.Starts(aRig.Host, SoundIds.MusicMenu);
        Assert.Equal(2, aStarts.Count);
        Assert.Equal((aRig.Started - 1) * (double)Frame, aStarts[0], 1);
        Assert.InRange(aStarts[1] - aStarts[0] - aLength, 20.0, 27.2);
    }

    [Fact]
    public void Before_the_page_may_sound_the_music_waits_and_starts_on_the_frame_it_may()
    {
        using var aHost = FlowKit.NewHost();
        aHost.Runtime.Audio.Unlocked = false;
        aHost.StartToMainMenu();
        aHost.StepSeconds(30f);
        Assert.Empty(AudioKit.Starts(aHost, SoundIds.MusicMenu));

        aHost.Runtime.Audio.Unlocked = true;
        var aUnlocked = aHost.Runtime.Audio.Clock;
        aHost.Step();

        Assert.Equal(aUnlocked, Assert.Single(AudioKit.Starts(aHost, SoundIds.MusicMenu)), 2);
    }
}
