/*
 * Checks the editor's main screen as the link between its widgets and the level lists in the
 * static Store. UseSet installs a list of recognisable levels and Show puts one of them on screen;
 * the tests then call the screen's commands and look at the Store, the shown position and
 * LastDialog. Commands that leave a level first store what the widgets hold, and many tests depend
 * on that. Refused commands must leave the position as it was and explain themselves in
 * LastDialog. Whole levels are compared through their written text, so a change in any written
 * field is noticed.
 */
using Game.Editors;
using Game.Match3;
using Game.Tests.GameFlow;
using Game.Tests.Match3;
using Xunit;
using Store = Game.Editors.GameEditorLevelDataHandler;

namespace Game.Tests.Editors;

/// <summary>The editor's main screen: show and store, navigation, the level commands, load, new and save.</summary>
public sealed class EditorScreenTests
{
    /// <summary>A set of <paramref name="pCount"/> casual and expert levels, each casual level told apart by its move limit (10 + index).</summary>
    private static void UseSet(EditorRig pRig, int pCount)
    {
        Store.mLevelData = new Store.LevelDataList(0);
        for (var i = 0; i < pCount; i++)
        {
            var aLevel = LevelFixtures.Match3Level();
            aLevel.mLoseVals = [10 + i, 100f];
            Store.mLevelData.mLevels0!.Add(aLevel);
            // Cloned so that the expert level has its own data. Its move limit is 50 + index, so a
            // shown 51 can only be the expert version of level 1, and 11 the casual one.
            var aExpert = aLevel.Clone();
            aExpert.mLoseVals = [50 + i, 100f];
            Store.mLevelData.mLevels1!.Add(aExpert);
        }
        // -1 means that no level is shown. Without it the number from an earlier set would stay,
        // and a later command could take the new list's level for the one on screen.
        pRig.Screen.mCurLevelNumber = -1;
    }

    /// <summary>
    /// Places a level on screen directly, without storing the one shown before, as the navigation
    /// commands would. The level must exist in the Store; number, difficulty and data are set
    /// together because the store and the navigation use all three.
    /// </summary>
    private static void Show(EditorRig pRig, int pNumber, int pDifficulty = 0)
    {
        pRig.Screen.mCurLevelNumber = pNumber;
        pRig.Screen.mCurDifficulty = pDifficulty;
        pRig.Screen.mCurLevelData = Store.GetLevelData(pNumber, pDifficulty);
        pRig.Screen.PushLevelDataToEditorUI(pRig.Screen.mCurLevelData);
    }

    [Theory]
    [InlineData(GameTypes.MATCH3, 0)]
    [InlineData(GameTypes.SIMPLEPIPE, 1)]
    [InlineData(GameTypes.JIGSAW, 2)]
    [InlineData(GameTypes.SLIDER, 3)]
    [InlineData(GameTypes.MEMORY, 4)]
    public void Each_game_mode_shows_its_option_and_each_option_stores_its_mode(GameTypes pMode, int pOption)
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 2);
        Store.GetLevelData(0, 0)!.mGamePlayMode = pMode;
        Show(aRig, 0);
        Assert.Equal(pOption, aRig.Screen.GameModeDropdown!.Value);
        // Moves the dropdown away and back, so that the stored mode comes from a dropdown that was
        // really operated and not only from one that was never touched. For option 4 the detour is
        // (4 + 1) % 5 = 0.
        aRig.Screen.GameModeDropdown.SetValue((pOption + 1) % 5);
        aRig.Screen.GameModeDropdown.SetValue(pOption);
        Assert.True(aRig.Screen.StoreShownLevel());
        Assert.Equal(pMode, Store.GetLevelData(0, 0)!.mGamePlayMode);
    }

    [Theory]
    [InlineData(GameWinningCondition.CLEAR_ALL_TILES, 0)]
    [InlineData(GameWinningCondition.MATCH_RUNES, 1)]
    [InlineData(GameWinningCondition.REACH_SCORE, 2)]
    [InlineData(GameWinningCondition.MAKE_RUNE_FALL, 3)]
    [InlineData(GameWinningCondition.NONE, 4)]
    public void Each_win_condition_shows_its_option_and_the_winning_runes_panel_shows_for_options_1_and_3(GameWinningCondition pWin, int pOption)
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 1);
        Store.GetLevelData(0, 0)!.mWinningCond = pWin;
        Show(aRig, 0);
        // The panel's visibility is checked after a frame has passed, not directly after the push.
        aRig.Host.Step();
        Assert.Equal(pOption, aRig.Screen.WinningConditionsDropdown!.Value);
        Assert.Equal(pOption is 1 or 3, aRig.Grid.WinningRunesNumPanel!.ActiveSelf);
        // Picks the mirrored option so that the condition really changes: 1 becomes 3 and 4
        // becomes 0. Option 2 mirrors onto itself, so 0 is taken instead.
        aRig.Screen.WinningConditionsDropdown.SetValue(4 - pOption == pOption ? 0 : 4 - pOption);
        Assert.True(aRig.Screen.StoreShownLevel());
        // The array maps an option to the number of its condition and is indexed with the same
        // rule as above. A level shown at option 1 is moved to option 3 and must store 8.
        Assert.Equal(new[] { 1, 2, 4, 8, 0 }[4 - pOption == pOption ? 0 : 4 - pOption], (int)Store.GetLevelData(0, 0)!.mWinningCond);
    }

    /// <summary>
    /// Button n stands for the modifier value 2 to the power n: 1 is button 0, 16 is button 4, and
    /// the toggled button 2 adds 4. The level lists 16 before 1, but the changed selection is
    /// stored in ascending order.
    /// </summary>
    [Fact]
    public void Modifiers_1_and_16_highlight_buttons_0_and_4_and_a_toggled_button_stores_powers_of_two_ascending()
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 1);
        Store.GetLevelData(0, 0)!.mAllowedRuneModifiers = [16, 1];
        Show(aRig, 0);
        Assert.Equal(new[] { 0, 4 }, GameEditorUIHandler.GetRuneModifiersSelected());
        aRig.Palette.OnRuneModifierButtonClick(2);
        Assert.True(aRig.Screen.StoreShownLevel());
        Assert.Equal(new uint[] { 1, 4, 16 }, Store.GetLevelData(0, 0)!.mAllowedRuneModifiers);
    }

    /// <summary>
    /// A target outside 0 to 4 is moved by one list length. 3 + 3 = 6 becomes 1, and 2 - 4 = -2
    /// becomes 3; 0 + 4 and 1 - 1 are in range and need no wrapping.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1)]
    [InlineData(2, -4, 3)]
    [InlineData(0, 4, 4)]
    [InlineData(1, -1, 0)]
    public void A_jump_wraps_around_the_five_levels(int pFrom, int pJump, int pTo)
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 5);
        Show(aRig, pFrom);
        aRig.Screen.LoadNextLevel(pJump);
        Assert.Equal(pTo, aRig.Screen.mCurLevelNumber);
        Assert.Same(Store.GetLevelData(pTo, 0), aRig.Screen.mCurLevelData);
        // The move limit of 10 + index proves that the widgets show the new level and that more
        // than the number has changed.
        Assert.Equal((10 + pTo).ToString(System.Globalization.CultureInfo.InvariantCulture), aRig.Screen.LoseValueTextMoves!.Text);
    }

    /// <summary>
    /// The last level refuses every jump tried here, even one backwards. Other jumps wrap only
    /// once: 1 + 10 = 11 becomes 6, which the dialog calls level 7 because it counts from one, and
    /// 1 - 7 = -6 becomes -1. Neither exists among five levels.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "This is the last level!")]
    [InlineData(4, -2, "This is the last level!")]
    [InlineData(1, 10, "There is no level 7 in the casual list!")]
    [InlineData(1, -7, "There is no level")]
    public void Jumps_from_the_last_level_and_jumps_to_levels_that_do_not_exist_are_refused(int pFrom, int pJump, string pText)
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 5);
        Show(aRig, pFrom);
        aRig.Screen.LoadNextLevel(pJump);
        Assert.Equal(pFrom, aRig.Screen.mCurLevelNumber);
        Assert.StartsWith(pText, aRig.Screen.LastDialog.Text);
        Assert.Equal("Oh!", aRig.Screen.LastDialog.Button);
    }

    [Fact]
    public void Next_previous_first_and_last_move_or_refuse_by_their_table()
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 5);
        Show(aRig, 0);
        aRig.Screen.GoToPreviousLevel();
        Assert.Equal(("This is the first level.", "Oh!"), aRig.Screen.LastDialog);
        aRig.Screen.GoToFirstLevel();
        Assert.Equal(0, aRig.Screen.mCurLevelNumber);
        aRig.Screen.GoToNextLevel();
        Assert.Equal(1, aRig.Screen.mCurLevelNumber);
        aRig.Screen.GoToLastLevel();
        Assert.Equal(4, aRig.Screen.mCurLevelNumber);
        aRig.Host.Step();
        Assert.Equal("Level 5", aRig.Screen.CurrentLevel!.Text);
        // Going to the last level while already there does not move, but it still stores the
        // widgets, so the typed 33 must reach the Store.
        aRig.Screen.LoseValueTextMoves!.Text = "33";
        aRig.Screen.GoToLastLevel();
        Assert.Equal(4, aRig.Screen.mCurLevelNumber);
        Assert.Equal(33f, Store.GetLevelData(4, 0)!.mLoseVals![0]);
        aRig.Screen.GoToNextLevel();
        Assert.Equal(("This is the last level!", "Oh!"), aRig.Screen.LastDialog);
        // The first level can be reached directly from the last one, although a jump by number is
        // refused there.
        aRig.Screen.GoToFirstLevel();
        Assert.Equal(0, aRig.Screen.mCurLevelNumber);
    }

    [Fact]
    public void After_a_test_play_no_level_is_shown_and_moves_on_an_empty_set_are_refused()
    {
        using var aRig = new EditorRig();
        aRig.Host.Step();
        Assert.Equal("No Data", aRig.Screen.CurrentLevel!.Text);
        Assert.Equal(0, aRig.Screen.mCurDifficulty);
        UseSet(aRig, 0);
        aRig.Screen.GoToLastLevel();
        Assert.StartsWith("There is no level", aRig.Screen.LastDialog.Text);
        // The refusal has to come before anything is pushed to the widgets. Trying to show a level
        // from the empty set would log this error.
        Assert.Equal(0, aRig.Host.ErrorsContaining("pLevelData is null"));
    }

    [Fact]
    public void The_first_difficulty_toggle_that_is_on_decides_and_the_shown_level_is_stored_before_the_switch()
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 3);
        Show(aRig, 1);
        aRig.Screen.LoseValueTextMoves!.Text = "77";
        // Switching this toggle on starts the change of list. The typed 77 has to go into the
        // casual level before the widgets are filled with the expert level's 51.
        aRig.Screen.TogglesDifficulty[1]!.SetIsOn(true);
        Assert.Equal(1, aRig.Screen.mCurDifficulty);
        Assert.Equal(77f, Store.GetLevelData(1, 0)!.mLoseVals![0]);
        Assert.Equal("51", aRig.Screen.LoseValueTextMoves.Text);

        // A shorter other list: refused, and the toggles show the difficulty that stays.
        Store.mLevelData.mLevels0!.RemoveAt(2);
        Show(aRig, 2, 1);
        aRig.Screen.TogglesDifficulty[0]!.SetIsOn(true);
        Assert.Equal(1, aRig.Screen.mCurDifficulty);
        // The click had already changed the toggles, so the refusal must set them back; otherwise
        // they would show casual while the expert level stays on screen.
        Assert.True(aRig.Screen.TogglesDifficulty[1]!.IsOn);
        Assert.StartsWith("There is no level 3 in the casual list", aRig.Screen.LastDialog.Text);
    }

    [Fact]
    public void Add_appends_to_both_lists_and_while_an_expert_level_is_shown_stores_it_and_shows_its_casual_version()
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 0);
        // With no level shown, the added one becomes the shown one at index 0. It is added to both
        // lists, which keeps a casual and an expert version under the same number.
        aRig.Screen.AddNewLevel();
        Assert.Equal((1, 1), (Store.mLevelData.mLevels0!.Count, Store.mLevelData.mLevels1!.Count));
        Assert.Equal(0, aRig.Screen.mCurLevelNumber);
        Assert.Equal(LevelData.SquareCount, Store.GetLevelData(0, 1)!.mSquareData!.Length);
        Assert.All(Store.GetLevelData(0, 1)!.mSquareData!, static s => Assert.Equal((int)SquareType.BLOCKED, s.mSquareType));

        UseSet(aRig, 2);
        Show(aRig, 1, 1);
        aRig.Screen.LoseValueTextMoves!.Text = "88";
        aRig.Screen.AddNewLevel();
        Assert.Equal((3, 3), (Store.mLevelData.mLevels0!.Count, Store.mLevelData.mLevels1!.Count));
        // The typed 88 belongs to the expert level that was on screen. The casual level with the
        // same number must keep its 11, so the store has to happen before the difficulty changes.
        Assert.Equal(88f, Store.GetLevelData(1, 1)!.mLoseVals![0]);
        Assert.Equal(11f, Store.GetLevelData(1, 0)!.mLoseVals![0]);
        // The screen stays at number 1 and changes to casual; it does not move to the new level at
        // index 2.
        Assert.Equal((0, 1), (aRig.Screen.mCurDifficulty, aRig.Screen.mCurLevelNumber));
        Assert.Same(Store.GetLevelData(1, 0), aRig.Screen.mCurLevelData);
        Assert.True(aRig.Screen.TogglesDifficulty[0]!.IsOn);
    }

    [Fact]
    public void Remove_refuses_by_its_table_and_removing_the_only_level_shows_a_fresh_level_0()
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 0);
        aRig.Screen.RemoveLevel();
        Assert.Equal(("No data to remove!", "Whoopsey!"), aRig.Screen.LastDialog);

        UseSet(aRig, 2);
        // UseSet left the number at -1, so there is nothing shown to remove and both levels must
        // stay.
        aRig.Screen.RemoveLevel();
        Assert.Equal(2, Store.GetNumLevels());
        Assert.Equal("Whoopsey!", aRig.Screen.LastDialog.Button);

        aRig.Screen.mCurLevelNumber = 5;
        aRig.Screen.RemoveLevel();
        Assert.Equal(("RemoveLevel(): Error: mCurLevelNumber 5 is greater than  GameEditorLevelDataHandler.GetNumLevels() 2!", "Oh no!"), aRig.Screen.LastDialog);

        // An expert level is shown, yet removal takes the level at that number out of both lists
        // and goes back to level 0 at casual.
        Show(aRig, 1, 1);
        aRig.Screen.RemoveLevel();
        Assert.Equal((1, 1), (Store.mLevelData.mLevels0!.Count, Store.mLevelData.mLevels1!.Count));
        Assert.Equal((0, 0), (aRig.Screen.mCurLevelNumber, aRig.Screen.mCurDifficulty));
        aRig.Screen.RemoveLevel();
        // The lists are empty now, but the screen still shows a fresh level as number 0. That
        // level is not yet part of the set.
        Assert.Equal(0, Store.GetNumLevels());
        Assert.Equal(0, aRig.Screen.mCurLevelNumber);
        Assert.NotNull(aRig.Screen.mCurLevelData);
    }

    [Fact]
    public void Copy_then_edits_then_paste_gives_the_level_as_it_was_before_the_edits()
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 2);
        Show(aRig, 0);
        // Taken as text before the copy, so that later edits to the level object cannot change
        // what the test compares with.
        var aBefore = LevelSetFile.Write(new LevelsData { mLevels0 = [aRig.Screen.mCurLevelData!] });
        aRig.Screen.CopyTheCurrentLevel();
        aRig.Screen.LoseValueTextMoves!.Text = "99";
        aRig.Screen.GameModeDropdown!.SetValue(3);
        aRig.Screen.PasteTheCurrentLevel();
        Assert.Equal("10", aRig.Screen.LoseValueTextMoves.Text);
        // Paste fills the widgets; moving on to the next level is what stores them. The comparison
        // then covers the whole written level, including the game mode that was edited after the
        // copy.
        aRig.Screen.GoToNextLevel();
        Assert.Equal(aBefore, LevelSetFile.Write(new LevelsData { mLevels0 = [Store.GetLevelData(0, 0)!] }));

        aRig.Screen.mCurLevelData = null;
        aRig.Screen.CopyTheCurrentLevel();
        Assert.Equal(("No data to copy.", "Oh!"), aRig.Screen.LastDialog);
        aRig.Screen.mLevelToBeCopied = null;
        aRig.Screen.PasteTheCurrentLevel();
        Assert.Equal(("No data to paste.", "Oh!"), aRig.Screen.LastDialog);
    }

    [Fact]
    public void Load_shows_level_0_at_casual_and_New_clears_the_set_with_its_dialog()
    {
        using var aRig = new EditorRig();
        aRig.Load("NoSuchSet");
        Assert.Equal("Dammit", aRig.Screen.LastDialog.Button);
        aRig.Load(FlowKit.ShippedSet);
        Assert.Equal((0, 0), (aRig.Screen.mCurLevelNumber, aRig.Screen.mCurDifficulty));
        Assert.Equal(FlowKit.ShippedSet, aRig.Screen.CurrentDataFileText!.Text);
        Assert.Equal(FlowKit.ShippedSet, aRig.Runtime.Preferences.GetString(Store.LastFileNamePref));
        Assert.Equal(Store.mLevelData.mLevelSetName, aRig.Screen.CampaignName!.Text);

        aRig.Screen.OnClickCreateNewData();
        Assert.Equal(("Old level data cleared. Created New Data!", "Cool"), aRig.Screen.LastDialog);
        Assert.Equal("NO FILENAME", aRig.Screen.CurrentDataFileText.Text);
        Assert.Equal((0, 0), (Store.mLevelData.mLevels0!.Count, Store.mLevelData.mLevels1!.Count));
        Assert.Equal(-1, aRig.Screen.mCurLevelNumber);
        // The remembered file name is cleared as well, so the preference no longer points to the
        // set that was just dropped.
        Assert.Equal(string.Empty, aRig.Runtime.Preferences.GetString(Store.LastFileNamePref));
    }

    [Fact]
    public void Save_refuses_an_empty_name_and_an_empty_set_and_takes_the_set_name_field()
    {
        using var aRig = new EditorRig();
        // The two refusals are separate: an empty file name is reported as such, and with a name
        // given the empty set is the next reason not to save.
        aRig.Screen.LevelDataFileName!.Text = string.Empty;
        Assert.False(aRig.Screen.Save());
        Assert.Equal(("Filename is empty!", "Dammit"), aRig.Screen.LastDialog);
        aRig.Screen.LevelDataFileName.Text = "Mine";
        UseSet(aRig, 0);
        Assert.False(aRig.Screen.Save());
        Assert.Equal(("No data to save!", "Rats"), aRig.Screen.LastDialog);
        UseSet(aRig, 2);
        aRig.Screen.CampaignName!.Text = "My set";
        Assert.True(aRig.Screen.Save());
        // The file name and the set name are independent: the field's "My set" goes into the data,
        // while the file and the remembered preference use "Mine".
        Assert.Equal("My set", LevelSetFile.Read(aRig.SavedText("Mine")!, "saved").mLevelSetName);
        Assert.Equal("Mine", aRig.Runtime.Preferences.GetString(Store.LastFileNamePref));
    }

    /// <summary>
    /// Shows and stores each level at both difficulties, then compares the saved file with the
    /// shipped text character by character. A value that a widget rounds, reorders or drops, or a
    /// change in how the file is written, makes this test fail.
    /// </summary>
    [Fact]
    public void Every_shipped_level_of_both_lists_is_shown_and_stored_unchanged()
    {
        using var aRig = new EditorRig();
        aRig.Load(FlowKit.ShippedSet);
        var aShipped = aRig.Runtime.Resources.LoadText(FlowKit.ShippedSet)!;
        for (var aDiff = 0; aDiff < 2; aDiff++)
        {
            for (var i = 0; i < Store.GetNumLevels(); i++)
            {
                Show(aRig, i, aDiff);
                Assert.True(aRig.Screen.StoreShownLevel());
            }
        }
        aRig.Screen.LevelDataFileName!.Text = "Visited";
        Assert.True(aRig.Screen.Save());
        Assert.Equal(aShipped, aRig.SavedText("Visited"));
    }

    public static TheoryData<string> Unshowable => new()
    {
        "mode HOG", "mode MATCH3_PUZZLE", "win 3", "background Elsewhere", "border Border9", "modifiers 0", "runes out of order",
        "special runes 0 7", "square bits 2 1 16", "no winning runes kept", "short lose values",
    };

    /// <summary>
    /// Gives a level a value that the widgets cannot represent. Condition 3, for example, matches
    /// none of the options' values 1, 2, 4, 8 and 0, and square bits 19 appear as a single letter.
    /// The names must match those in Unshowable exactly, because an unknown name leaves the level
    /// unchanged.
    /// </summary>
    private static void Plant(LevelData pLevel, string pCase)
    {
        switch (pCase)
        {
            case "mode HOG": pLevel.mGamePlayMode = GameTypes.HOG; break;
            case "mode MATCH3_PUZZLE": pLevel.mGamePlayMode = GameTypes.MATCH3_PUZZLE; break;
            case "win 3": pLevel.mWinningCond = (GameWinningCondition)3; break;
            case "background Elsewhere": pLevel.mBackGroundImg = "Elsewhere"; break;
            case "border Border9": pLevel.mBorderImgSet = "Border9"; break;
            case "modifiers 0": pLevel.mAllowedRuneModifiers = [0]; break;
            case "runes out of order":
                pLevel.mAllowedNormalRunes = [5, 2, 3];
                pLevel.mAllowedNormalRunePercentages = [10f, 20f, 30f];
                pLevel.mAllowedNormalMaxCount = [1, 2, 3];
                break;
            case "special runes 0 7": pLevel.mAllowedSpecialRunes = [0, 7]; break;
            case "square bits 2 1 16": pLevel.SquareAt(3, 3).mProperties = 2 | 1 | 16; break;
            case "no winning runes kept":
                pLevel.mWinningRunes = [2, 3];
                pLevel.mWinningRuneNumber = [5, 6];
                break;
            case "short lose values": pLevel.mLoseVals = [12.5f]; break;
        }
    }

    [Theory]
    [MemberData(nameof(Unshowable))]
    public void What_the_widgets_cannot_show_is_stored_unchanged_and_a_touched_field_changes_only_itself(string pCase)
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 2);
        var aLevel = Store.GetLevelData(0, 0)!;
        Plant(aLevel, pCase);
        var aBefore = LevelSetFile.Write(new LevelsData { mLevels0 = [aLevel.Clone()] });
        Show(aRig, 0);
        // Leaving the level stores it although nothing was edited. Coming back shows level 0
        // again, ready for the edit below.
        aRig.Screen.GoToNextLevel();
        aRig.Screen.GoToPreviousLevel();
        Assert.Equal(aBefore, LevelSetFile.Write(new LevelsData { mLevels0 = [Store.GetLevelData(0, 0)!] }));

        aRig.Screen.ModifiersMaxCountText!.Text = "7";
        aRig.Screen.GoToNextLevel();
        // The expected level differs in one field only. Planting the case again gives its fields
        // their known values, whatever has happened to aLevel since, so a lost value shows up in
        // the comparison.
        var aExpected = aLevel.Clone();
        Plant(aExpected, pCase);
        aExpected.mMaxModifiedRunesInPlay = 7;
        Assert.Equal(LevelSetFile.Write(new LevelsData { mLevels0 = [aExpected] }), LevelSetFile.Write(new LevelsData { mLevels0 = [Store.GetLevelData(0, 0)!] }));
    }

    /// <summary>
    /// Combines four fields with seven texts, 28 rows in all. "1e40" is beyond the range of a
    /// float, "NaN" parses as a float but is no usable number, and "1,5" uses a comma that must not
    /// pass as a decimal point or a separator.
    /// </summary>
    public static TheoryData<string, string> BadNumbers()
    {
        var aData = new TheoryData<string, string>();
        foreach (var aField in new[] { "Moves", "Time", "Modifier percent", "Modifier maximum" })
        {
            foreach (var aText in new[] { "", "abc", "1e40", "NaN", "-", "1,5", "12\n34" }) aData.Add(aField, aText);
        }
        return aData;
    }

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_field_that_holds_no_number_refuses_the_store_naming_the_field_and_changes_nothing(string pField, string pText)
    {
        using var aRig = new EditorRig();
        UseSet(aRig, 2);
        Show(aRig, 0);
        var aBefore = LevelSetFile.Write(new LevelsData { mLevels0 = [Store.GetLevelData(0, 0)!] });
        // A valid edit made before the bad one. It must not reach the Store either, which shows
        // that a refused store writes nothing at all.
        aRig.Screen.GameModeDropdown!.SetValue(3);
        var aField = pField switch
        {
            "Moves" => aRig.Screen.LoseValueTextMoves!,
            "Time" => aRig.Screen.LoseValueTextTime!,
            "Modifier percent" => aRig.Screen.ModifiersPercentText!,
            _ => aRig.Screen.ModifiersMaxCountText!,
        };
        // The maximum is a whole number, so this row uses "2.5" there: a text that the float
        // fields would accept but this field has to refuse.
        aField.Text = pField == "Modifier maximum" && pText == "1e40" ? "2.5" : pText;
        aRig.Screen.GoToNextLevel();
        Assert.Equal(0, aRig.Screen.mCurLevelNumber);
        Assert.Contains($"\"{pField}\"", aRig.Screen.LastDialog.Text);
        Assert.Equal(aBefore, LevelSetFile.Write(new LevelsData { mLevels0 = [Store.GetLevelData(0, 0)!] }));
    }

    [Theory]
    [InlineData(90.7f, "90.7")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-1f, "-1")]
    [InlineData(1234567f, "1234567")]
    public void Numbers_show_in_the_invariant_culture_and_read_back_as_the_same_float(float pValue, string pText)
    {
        // Declared before the rig and therefore disposed after it, so the scope covers the rig's
        // whole life, from opening the editor to closing it.
        using var aCulture = new Game.Tests.Framework.CultureScope();
        using var aRig = new EditorRig();
        UseSet(aRig, 2);
        Store.GetLevelData(0, 0)!.mLoseVals = [pValue, 3f];
        Show(aRig, 0);
        Assert.Equal(pText, aRig.Screen.LoseValueTextMoves!.Text);
        // Types the shown text back in, so that the stored value comes from parsing it. The
        // comparison below is exact: the shown digits must be enough to give the same float, as
        // "0.1" does for 0.1f.
        aRig.Screen.LoseValueTextMoves.Text = pText;
        aRig.Screen.GoToNextLevel();
        Assert.Equal(pValue, Store.GetLevelData(0, 0)!.mLoseVals![0]);
    }
}
