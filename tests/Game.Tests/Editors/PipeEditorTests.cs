/*
 * Drives the pipe-pack editor's screen through PipeEditorRig and checks what the user sees against
 * what the pack holds. Paint lands in the screen's cells first and reaches the static
 * PipePuzzleDataHandler when a level or difficulty switch, or an added level, stores the shown
 * grid. Tests therefore compare CellRows, the screen, with Stored, the pack. Most work goes
 * through numbered buttons: OnSaveLoadButtonsClicked takes 0 save, 1 load, 2 new, 3 to 6 for steps
 * of -10, -1, +1 and +10, 7 add and 8 delete, while OnGridButtons takes 0 clear, 1 copy, 2 paste
 * and 3 test play.
 */
using Game.Editors;
using Game.Framework;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using UI = Game.Editors.PipePuzzleSimpleUI.UIEnum;

namespace Game.Tests.Editors;

/// <summary>The pipe-pack editor opened directly, working on the game's own pack.</summary>
public sealed class PipeEditorTests
{
    private const string Switch = "Unsaved changes will be lost. Really switch levels?";
    private const string CreateNew = "Unsaved changes will be lost. Really create new level data?";

    [Fact]
    public void Start_loads_the_shipped_pack_at_the_first_casual_level_without_dialogs()
    {
        using var aRig = new PipeEditorRig();
        Assert.Equal("PipePuzzleSimple", aRig.Text(UI.EntryWidgetFileName));
        // The three indexes are level, difficulty and side. Level and difficulty count from 0, yet
        // the entry below shows the level from 1, and the size caption leaves out the two border
        // cells, so side 7 reads as "5".
        Assert.Equal((0, 0, 7), (aRig.Screen.mIxLevel, aRig.Screen.mIxDifficulty, aRig.Screen.mIxSize));
        Assert.Equal("5", aRig.Text(UI.TextSize));
        Assert.Equal("CASUAL", aRig.Text(UI.TextDifficulty));
        Assert.Equal("1", aRig.Text(UI.EntryWidgetLevelNo));
        Assert.Equal(49, aRig.Screen.mCells.Count);
        Assert.Equal(PipeEditorRig.Stored(0, 0), aRig.CellRows());
        Assert.False(aRig.Screen.mLevelChanged);
        Assert.Equal(default, aRig.Screen.LastDialog);
    }

    /// <summary>
    /// The target is taken modulo the level count in both directions: 20 + 10 = 30 wraps to 5, 3 -
    /// 10 = -7 wraps to 18, and single steps cross between 24 and 0.
    /// </summary>
    [Theory]
    [InlineData(25, 20, 10, 5)]
    [InlineData(25, 3, -10, 18)]
    [InlineData(25, 24, 1, 0)]
    [InlineData(25, 0, -1, 24)]
    public void Navigation_wraps_around_the_pack(int pLevels, int pFrom, int pStep, int pTo)
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(pLevels);
        Assert.True(aRig.Screen.SwitchLevelToIxUI(pFrom));
        aRig.Screen.OnSaveLoadButtonsClicked(pStep switch { -10 => 3, -1 => 4, 1 => 5, _ => 6 });
        Assert.Equal(pTo, aRig.Screen.mIxLevel);
        // Pack wrote each level's index modulo 11 into its centre square, so level 18 must show 7
        // there. This proves that the grid was exchanged along with the index.
        Assert.Equal(pTo % 11, aRig.CellRows()[3][3]);
        Assert.Equal((pTo + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), aRig.Text(UI.EntryWidgetLevelNo));
    }

    /// <summary>
    /// A step of ten is refused in both directions when the pack has 8 levels, and a step of one
    /// when it has a single level. A refusal opens a dialog and leaves the level index at 0.
    /// </summary>
    [Theory]
    [InlineData(8, 6, "There are only 8 levels, so its not possible to skip 10 levels.")]
    [InlineData(8, 3, "There are only 8 levels, so its not possible to skip 10 levels.")]
    [InlineData(1, 5, "There are only 1 levels.")]
    [InlineData(1, 4, "There are only 1 levels.")]
    public void Steps_the_pack_cannot_make_are_refused(int pLevels, int pButton, string pText)
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(pLevels);
        aRig.Screen.OnSaveLoadButtonsClicked(pButton);
        Assert.Equal((pText, "Oh"), aRig.Screen.LastDialog);
        Assert.Equal(0, aRig.Screen.mIxLevel);
    }

    [Fact]
    public void Adding_to_four_levels_stores_the_shown_grid_and_shows_a_new_seven_by_seven_level()
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(4);
        aRig.Screen.SwitchLevelToIxUI(2);
        aRig.Screen.OnClickPalette(2);
        // Cells are numbered row by row, so on a side of 7 cell 8 is row 1, column 1, the first
        // square inside the border. Palette slot 2 paints id 1 there.
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[8]);
        // The paint is still on the screen alone at this point. Adding a level has to store it
        // into level 2 before moving to the new level 4, or the check of Stored(2, 0) below would
        // fail.
        aRig.Screen.OnSaveLoadButtonsClicked(7);
        Assert.Equal(5, PipePuzzleDataHandler.GetLevelCount());
        Assert.Equal(1, PipeEditorRig.Stored(2, 0)[1][1]);
        Assert.Equal((4, 0), (aRig.Screen.mIxLevel, aRig.Screen.mIxDifficulty));
        Assert.Equal("5", aRig.Text(UI.TextSize));
        Assert.Equal("5", aRig.Text(UI.EntryWidgetLevelNo));
        Assert.Equal(7, PipeEditorRig.Stored(4, 0).Length);
        // An added level brings two puzzles, a casual one of side 7 and an expert one of side 9,
        // although the screen shows the casual one.
        Assert.Equal(9, PipeEditorRig.Stored(4, 1).Length);
        Assert.Equal(PipeEditorRig.Stored(4, 0), aRig.CellRows());
    }

    [Fact]
    public void Growing_seven_to_nine_keeps_the_painted_grid_centred_and_marks_it_changed()
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(2);
        aRig.Screen.OnClickPalette(3);
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[7 + 1]);
        var aBefore = aRig.CellRows();
        // The slider holds a step, not a side: step 1 gives 2 * 1 + 7 = 9.
        aRig.Slider(UI.SliderBoardSize).SetValue(1f);
        Assert.Equal(9, aRig.Screen.mIxSize);
        Assert.Equal("7", aRig.Text(UI.TextSize));
        Assert.True(aRig.Screen.mLevelChanged);
        var aAfter = aRig.CellRows();
        Assert.Equal(81, aRig.Screen.mCells.Count);
        for (var r = 0; r < 9; r++)
        {
            for (var c = 0; c < 9; c++)
            {
                // One ring is added around the old grid, so old cell [r - 1][c - 1] now sits at
                // [r][c] and the new ring holds -1. The square painted at [1][1] with id 2 is
                // therefore expected at [2][2].
                var aInside = r is >= 1 and <= 7 && c is >= 1 and <= 7;
                Assert.Equal(aInside ? aBefore[r - 1][c - 1] : -1, aAfter[r][c]);
            }
        }
        Assert.Equal(2, aAfter[2][2]);
    }

    [Fact]
    public void A_mask_edit_reaches_the_pack_at_each_toggle_and_shows_again_on_the_pad()
    {
        using var aRig = new PipeEditorRig();
        PipePuzzleDataHandler.Init();
        aRig.Screen.OnClickPalette(2);
        var aId = aRig.Screen.mPipePalette[2]!.IntValue;
        foreach (var k in new[] { 1, 4, 7 }) aRig.Screen.OnClickFlag(k);
        var aError = string.Empty;
        // Stored at once, before another slot is chosen.
        Assert.Equal([0, 1, 0, 0, 1, 0, 0, 1, 0], PipePuzzleDataHandler.GetFlagsFromIndex(2, ref aError)!);
        // The slot's piece id is stored at the same index as its mask, so the two lists in the
        // pack have to stay in step.
        Assert.Equal(aId, PipePuzzleDataHandler.mPuzzlePack.mPieceIDs![2]);
        aRig.Screen.OnClickPalette(3);
        Assert.Equal([0, 1, 0, 0, 1, 0, 0, 1, 0], PipePuzzleDataHandler.GetFlagsFromIndex(2, ref aError)!);
        // Choosing another slot reloads the pad from that slot's own mask, which is empty here.
        // Without the reload the three flags of slot 2 would seem to belong to slot 3.
        Assert.All(aRig.Screen.mFlagButtons, static b => Assert.False(b!.IsSelected()));
        aRig.Screen.OnClickPalette(2);
        Assert.Equal([0, 1, 0, 0, 1, 0, 0, 1, 0], aRig.Screen.mFlags);
        Assert.Equal([false, true, false, false, true, false, false, true, false], aRig.Screen.mFlagButtons.Select(static b => b!.IsSelected()));
    }

    [Fact]
    public void The_pad_is_ignored_while_no_slot_is_selected()
    {
        using var aRig = new PipeEditorRig();
        // The rows are cloned because a toggle could write into the pack's arrays in place, and a
        // list of the same arrays would then equal itself whatever had changed.
        var aBefore = PipePuzzleDataHandler.mPuzzlePack.mFlags!.Select(static f => (int[])f.mRow!.Clone()).ToList();
        aRig.Screen.OnClickFlag(4);
        Assert.False(aRig.Screen.mFlagButtons[4]!.IsSelected());
        Assert.Equal(aBefore, PipePuzzleDataHandler.mPuzzlePack.mFlags!.Select(static f => f.mRow!));
    }

    [Fact]
    public void Switching_to_an_expert_puzzle_the_level_lacks_keeps_casual_and_marks_the_grid_changed()
    {
        using var aRig = new PipeEditorRig();
        // Dropping puzzle 1 from each level leaves difficulty 1 with nothing to show.
        aRig.Pack(2, pExpert: false);
        aRig.Slider(UI.SliderDifficulty).SetValue(1f);
        Assert.Equal(("GetPuzzleData(): mPuzzlePack.mLevels[0] only has 1 Puzzles, INDEX 1 requested.", "Oh"), aRig.Screen.LastDialog);
        // The failed request falls back to difficulty 0, and the caption follows it. Next stays
        // usable so that the user can move on, while the size slider is locked.
        Assert.Equal(0, aRig.Screen.mIxDifficulty);
        Assert.True(aRig.Screen.mLevelChanged);
        Assert.Equal("CASUAL", aRig.Text(UI.TextDifficulty));
        Assert.True(aRig.Interactable(UI.ButtonNext));
        Assert.False(aRig.Interactable(UI.SliderBoardSize));
    }

    [Fact]
    public void Switching_difficulty_stores_the_casual_grid_and_shows_the_expert_one()
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(2);
        aRig.Screen.OnClickPalette(4);
        // Cell 9 is row 1, column 2, and slot 4 paints id 3, which is the value looked up in the
        // stored casual grid after the switch.
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[9]);
        aRig.Slider(UI.SliderDifficulty).SetValue(1f);
        Assert.Equal(3, PipeEditorRig.Stored(0, 0)[1][2]);
        Assert.Equal((1, 9), (aRig.Screen.mIxDifficulty, aRig.Screen.mIxSize));
        Assert.Equal("EXPERT", aRig.Text(UI.TextDifficulty));
        Assert.Equal("7", aRig.Text(UI.TextSize));
        // The casual grid was stored on the way out and the expert one is freshly shown, so
        // nothing is pending any more.
        Assert.False(aRig.Screen.mLevelChanged);
    }

    [Fact]
    public void Paste_before_any_copy_changes_nothing_and_copy_holds_the_grid_without_later_paint()
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(3);
        var aShown = aRig.CellRows();
        // Nothing has been copied yet, so the paste finds a grid of height zero, reports it and
        // leaves both cells and side alone.
        aRig.Screen.OnGridButtons(2);
        Assert.Equal(("Grid height is zero!", "Oh"), aRig.Screen.LastDialog);
        Assert.Equal(aShown, aRig.CellRows());
        Assert.Equal(7, aRig.Screen.mIxSize);
        // The move goes through at once, whereas a grid marked as changed would have raised the
        // unsaved-changes question and stayed on level 0.
        aRig.Screen.OnSaveLoadButtonsClicked(5);
        Assert.Equal(1, aRig.Screen.mIxLevel);

        aRig.Screen.OnGridButtons(1);
        aRig.Screen.OnClickPalette(5);
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[10]);
        aRig.Screen.OnGridButtons(2);
        // The paint on cell 10 came after the copy and was not stored, so the pasted grid must
        // equal level 1 in the pack. If the copy shared its rows with the screen, the painted id
        // would come back with it.
        Assert.Equal(PipeEditorRig.Stored(1, 0), aRig.CellRows());
    }

    [Fact]
    public void Clear_gives_a_bordered_blank_grid_of_the_side()
    {
        using var aRig = new PipeEditorRig();
        aRig.Screen.OnGridButtons(0);
        var aRows = aRig.CellRows();
        // On a side of 7 the outer ring, rows and columns 0 and 6, becomes -1 and the inner 5 x 5
        // squares become 0.
        for (var r = 0; r < 7; r++)
            for (var c = 0; c < 7; c++) Assert.Equal(r is 0 or 6 || c is 0 or 6 ? -1 : 0, aRows[r][c]);
    }

    /// <summary>
    /// Four levels start with centres 0, 1, 2, 3. Deleting index 1 leaves 0, 2, 3, so index 1 now
    /// shows centre 2; deleting index 3 leaves 0, 1, 2, so the view falls back to index 2, also
    /// with centre 2. Deleting the sole level gives index -1.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 1, 2)]
    [InlineData(4, 3, 2, 2)]
    [InlineData(1, 0, -1, -1)]
    public void Delete_shows_the_level_now_at_the_index_or_the_new_last_or_none(int pLevels, int pShown, int pExpected, int pCentre)
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(pLevels);
        aRig.Screen.SwitchLevelToIxUI(pShown);
        aRig.Screen.OnSaveLoadButtonsClicked(8);
        Assert.Equal(pLevels - 1, PipePuzzleDataHandler.GetLevelCount());
        Assert.Equal(pExpected, aRig.Screen.mIxLevel);
        if (pExpected < 0)
        {
            Assert.Empty(aRig.Screen.mCells);
            Assert.Equal(string.Empty, aRig.Text(UI.EntryWidgetLevelNo));
            // With no level shown there is no grid to store, so save stops with a message instead
            // of using index -1.
            aRig.Screen.OnSaveLoadButtonsClicked(0);
            Assert.Equal("No level is shown, so there is nothing to save: add or load a level first.", aRig.Screen.LastDialog.Text);
            return;
        }
        Assert.Equal(pCentre, aRig.CellRows()[3][3]);
        // The next store writes the shown grid back into its own level.
        aRig.Screen.OnSaveLoadButtonsClicked(4);
        Assert.Equal(pCentre, PipeEditorRig.Stored(pExpected, 0)[3][3]);
    }

    [Fact]
    public void The_unsaved_changes_questions_go_on_only_on_yes()
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(3);
        aRig.Screen.OnClickPalette(2);
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[8]);

        aRig.Screen.OnSaveLoadButtonsClicked(5);
        Assert.Equal((Switch, "Yup", "Nope!"), aRig.Screen.PendingQuestion);
        // Answering no must leave the level index and the changed mark as they were, so that the
        // same question comes up again on the next attempt.
        aRig.Screen.Answer(false);
        Assert.Equal(0, aRig.Screen.mIxLevel);
        Assert.True(aRig.Screen.mLevelChanged);

        aRig.Screen.OnSaveLoadButtonsClicked(2);
        Assert.Equal((CreateNew, "Yup", "No No No"), aRig.Screen.PendingQuestion);
        aRig.Screen.Answer(false);
        Assert.Equal(3, PipePuzzleDataHandler.GetLevelCount());

        aRig.Screen.OnSaveLoadButtonsClicked(5);
        aRig.Screen.Answer(true);
        Assert.Equal(1, aRig.Screen.mIxLevel);
        // Going on stores the painted grid into level 0 of the pack in memory before level 1 is
        // shown, so id 1 is found there even after the warning.
        Assert.Equal(1, PipeEditorRig.Stored(0, 0)[1][1]);

        // Palette slot 2 is still selected, so this paints level 1 and marks it changed, which is
        // what makes the new-pack button ask again.
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[8]);
        aRig.Screen.OnSaveLoadButtonsClicked(2);
        aRig.Screen.Answer(true);
        Assert.Equal(0, PipePuzzleDataHandler.GetLevelCount());
        Assert.Equal(string.Empty, aRig.Text(UI.EntryWidgetFileName));
        // An empty pack has no grid to resize, but adding a level must stay possible as a way to
        // start the new pack.
        Assert.False(aRig.Interactable(UI.SliderBoardSize));
        Assert.True(aRig.Interactable(UI.ButtonAddLevel));
    }

    [Fact]
    public void The_questions_answered_through_their_dialog()
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(3);
        aRig.Screen.OnClickPalette(2);
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[8]);
        aRig.Screen.OnSaveLoadButtonsClicked(5);
        // The question is shown as a real dialog component, so it gets 30 frames to come up before
        // it is searched for and its OK button is pressed.
        aRig.Host.Step(30);
        var aDialog = aRig.Runtime.FindComponent<DialogYesNo>();
        Assert.NotNull(aDialog);
        aDialog!.OnButtonPressed((int)DialogYesNo.UIIDs.OKButton);
        aRig.Host.Step();
        Assert.Equal(1, aRig.Screen.mIxLevel);
    }

    [Fact]
    public void Painting_by_pointer_paints_the_cells_entered_with_the_button_held()
    {
        using var aRig = new PipeEditorRig();
        aRig.Click(aRig.Screen.mPipePalette[12]!.Object);
        Assert.Equal(12, aRig.Screen.mIxPalette);
        aRig.Stroke(8, 9, 10);
        var aRows = aRig.CellRows();
        // The range end is exclusive, so this checks columns 2 and 3, cells 9 and 10, which the
        // pointer entered after the press on cell 8.
        Assert.Equal([11, 11], aRows[1][2..4]);
        Assert.True(aRig.Screen.mLevelChanged);
        Assert.Same(aRig.Screen.mPipeSprite, aRig.Screen.mCells[9].mOverrideSprite);
        // Moving without the button paints nothing.
        aRig.Input.MoveTo(aRig.ScreenPoint(aRig.Screen.mCells[16].Object));
        aRig.Host.Step();
        // Cell 16 is row 2, column 2. Stroke has already released the button, so entering the cell
        // must not give it the selected id 11.
        Assert.NotEqual(11, aRig.Screen.mCells[16].mSqId);
    }

    [Fact]
    public void Test_play_plays_the_stored_grid_and_stop_brings_the_panel_back()
    {
        using var aRig = new PipeEditorRig();
        // Taken before the paint on centre cell 24 (3 * 7 + 3), because the test game is expected
        // to play the grid in the pack and not the unsaved one on the screen.
        var aStored = PipeEditorRig.Stored(0, 0);
        aRig.Screen.OnClickPalette(16);
        aRig.Screen.OnMouseClickPuzzleGridSquare(aRig.Screen.mCells[24]);
        Assert.True(aRig.Screen.BeginTestPlay());
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal(0f, aRig.PanelAlpha);
        Assert.NotNull(aRig.Screen.TestGame);
        Assert.Equal(aStored, PipeEditorRig.Rows(aRig.Screen.TestGame!.mLevelData));
        aRig.Input.KeyDown(Engine.Input.Key.Escape);
        aRig.Host.Step();
        aRig.Input.KeyUp(Engine.Input.Key.Escape);
        aRig.Host.StepSeconds(0.5f);
        Assert.False(aRig.Screen.IsTestPlaying);
        Assert.Null(aRig.Runtime.FindComponent<PipePuzzleSimpleController>());
        Assert.Equal(1f, aRig.PanelAlpha);
        // The unsaved 99 is still in the centre, so leaving a test play does not reload the grid
        // and discard the user's paint.
        Assert.Equal(99, aRig.Screen.mCells[24].mSqId);
    }

    [Fact]
    public void A_test_play_without_a_stored_grid_is_refused_before_the_fade()
    {
        using var aRig = new PipeEditorRig();
        // The grid is unchanged, so the pack is emptied without a question and the test play has
        // no level to fetch.
        aRig.Screen.OnSaveLoadButtonsClicked(2);
        aRig.Screen.OnGridButtons(3);
        Assert.Equal(("GetPuzzleData(): mPuzzlePack.mLevels is null or empty.", "Oh"), aRig.Screen.LastDialog);
        aRig.Host.StepSeconds(0.5f);
        // Half a second is enough for a test play that starts to take the panel to alpha 0, so an
        // alpha of 1 here shows that the fade was not begun.
        Assert.Equal(1f, aRig.PanelAlpha);
        Assert.False(aRig.Screen.IsTestPlaying);
    }

    [Fact]
    public void The_bot_solves_a_test_play_and_the_panel_comes_back()
    {
        using var aRig = new PipeEditorRig();
        Assert.True(aRig.Screen.BeginTestPlay());
        PipeBot? aBot = null;
        // The cap of 6000 frames makes an unsolved game fail on the count below instead of hanging
        // the run. The bot is created once TestGame exists, which may take some frames after the
        // start.
        for (var i = 0; i < 6000 && aRig.Screen.TestPlaysEnded == 0; i++)
        {
            aRig.Host.Step();
            if (aBot is null && aRig.Screen.TestGame is { } aGame) aBot = new PipeBot(aGame, aRig.Runtime, 7);
            aBot?.Step();
        }
        Assert.Equal(1, aRig.Screen.TestPlaysEnded);
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal(1f, aRig.PanelAlpha);
        Assert.Null(aRig.Runtime.FindComponent<PipePuzzleSimpleController>());
    }

    [Fact]
    public void Showing_and_storing_every_level_then_saving_gives_the_shipped_file()
    {
        using var aRig = new PipeEditorRig();
        var aCount = PipePuzzleDataHandler.GetLevelCount();
        for (var i = 0; i < aCount; i++)
        {
            Assert.True(aRig.Screen.SwitchLevelToIxUI(i));
            // Each slider change stores the grid being left: going to 1 stores the casual one,
            // going back to 0 stores the expert one and leaves casual selected for the next level.
            aRig.Slider(UI.SliderDifficulty).SetValue(1f);
            aRig.Slider(UI.SliderDifficulty).SetValue(0f);
        }
        aRig.Obj(UI.EntryWidgetFileName).GetComponent<Engine.UI.InputField>()!.Text = "PipeCopy1";
        Assert.True(aRig.Screen.Save());
        // The whole text is compared, so any change in values, order or formatting on the way
        // through the screen and the writer shows up.
        Assert.Equal(aRig.Runtime.Resources.LoadText("PipePuzzleSimple"), aRig.SavedText("PipeCopy1"));
        Assert.Equal("PipeCopy1", aRig.Runtime.Preferences.GetString(PipePuzzleSimpleUI.LastFileNamePref, string.Empty));
    }

    /// <summary>
    /// The rows cover a path step, a space, a dot and letters outside ASCII. Save must return false
    /// for each of them and show its dialog.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("a b")]
    [InlineData("a.b")]
    [InlineData("Аня")]
    public void A_name_outside_the_plain_names_writes_nothing(string pName)
    {
        using var aRig = new PipeEditorRig();
        aRig.Obj(UI.EntryWidgetFileName).GetComponent<Engine.UI.InputField>()!.Text = pName;
        Assert.False(aRig.Screen.Save());
        Assert.Equal("Goddamit", aRig.Screen.LastDialog.Button);
        Assert.Null(aRig.SavedText(pName));
        // A name with ".." could land above the folder that SavedText reads, so these places are
        // checked as well.
        Assert.False(aRig.Folder.Exists("Assets/x.json"));
        Assert.False(aRig.Folder.Exists("x.json"));
    }

    [Fact]
    public void A_stored_preference_that_is_no_plain_name_is_taken_as_empty()
    {
        using var aRig = new PipeEditorRig();
        aRig.Runtime.Preferences.SetString(PipePuzzleSimpleUI.LastFileNamePref, "../x");
        // The rig has already opened the editor once, so the scene is loaded again to make it read
        // the changed preference. The rig finds the new screen because its Screen property looks
        // up the static instance on each use.
        aRig.Runtime.Scenes.Load(Game.Scenes.PipePuzzleEditorScene.SceneName);
        aRig.Host.Step();
        Assert.Equal(string.Empty, aRig.Text(UI.EntryWidgetFileName));
        Assert.Equal(("File name is empty", "Oh"), aRig.Screen.LastDialog);
        Assert.True(aRig.Host.ErrorsContaining("\"../x\" is not a usable name") >= 1);
    }

    [Fact]
    public void A_saved_pack_is_loaded_before_the_shipped_one_and_export_offers_its_bytes()
    {
        using var aRig = new PipeEditorRig();
        aRig.Pack(2);
        aRig.Obj(UI.EntryWidgetFileName).GetComponent<Engine.UI.InputField>()!.Text = "PipePuzzleSimple";
        Assert.True(aRig.Screen.Save());
        PipePuzzleDataHandler.Init();
        aRig.Screen.OnSaveLoadButtonsClicked(1);
        // The shipped pack of the same name has 12 levels, so a count of 2 can come from the saved
        // file alone.
        Assert.Equal(2, PipePuzzleDataHandler.GetLevelCount());
        (string Name, string Text)? aDownload = null;
        // Download is a static hook. The finally block clears it so that later tests do not call
        // into this one's captured variable.
        EditorFiles.Download = (n, t) => aDownload = (n, t);
        try
        {
            aRig.Screen.OnClickExport();
            Assert.Equal(("PipePuzzleSimple.json", aRig.SavedText("PipePuzzleSimple")!), aDownload);
        }
        finally { EditorFiles.Download = null; }
    }

    [Fact]
    public void An_imported_file_is_written_under_its_base_name_and_loaded()
    {
        using var aRig = new PipeEditorRig();
        var aText = aRig.Runtime.Resources.LoadText("PipePuzzleSimple")!;
        // Emptying the pack first means that the 12 levels counted below must come from the
        // imported text.
        PipePuzzleDataHandler.NewLevel();
        // Browsers report a picked file under this made-up folder. The import has to strip the
        // folders and the extension, leaving "PipeImport", and it is picked up on the next frame.
        EditorFiles.Deliver("C:\\fakepath\\PipeImport.json", aText, null);
        aRig.Host.Step();
        Assert.Equal(aText, aRig.SavedText("PipeImport"));
        Assert.Equal("PipeImport", aRig.Text(UI.EntryWidgetFileName));
        Assert.Equal(12, PipePuzzleDataHandler.GetLevelCount());
        Assert.Equal(0, aRig.Screen.mIxLevel);
    }

    [Fact]
    public void An_idle_editor_allocates_nothing_per_frame_once_warm()
    {
        using var aRig = new PipeEditorRig();
        // The first 60 frames let one-time work such as caches and lazy setup finish. The counter
        // belongs to the current thread, so tests running on other threads do not disturb the
        // difference.
        aRig.Host.Step(60);
        var aBefore = GC.GetAllocatedBytesForCurrentThread();
        aRig.Host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - aBefore);
    }

    [Theory]
    [InlineData(0, 7, "5")]
    [InlineData(2, 11, "9")]
    [InlineData(4, 15, "13")]
    public void The_size_slider_gives_side_two_times_the_step_plus_seven(int pStep, int pSide, string pCaption)
    {
        using var aRig = new PipeEditorRig();
        // The slider starts at step 0, so moving it to 1 first makes the row for step 0 a real
        // change back from side 9 to side 7.
        aRig.Slider(UI.SliderBoardSize).SetValue(1f);
        aRig.Slider(UI.SliderBoardSize).SetValue(pStep);
        Assert.Equal(pSide, aRig.Screen.mIxSize);
        Assert.Equal(pSide * pSide, aRig.Screen.mCells.Count);
        Assert.Equal(pCaption, aRig.Text(UI.TextSize));
    }
}
