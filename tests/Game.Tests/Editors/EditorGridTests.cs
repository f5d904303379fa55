/*
 * Checks how a level's squares and runes travel from the level data into the editor's grid and
 * palettes and back. A typical test shows a level with ShowLevel, edits it by palette clicks,
 * strokes or typed fields, calls StoreShownLevel and then reads the level again from the Store.
 * Edits made in the widgets are checked in the Store only after that call. The Store's level list
 * and the editor's instances are static, so each grid test opens its own rig before it touches
 * them. The label test at the end needs no rig and reads the language files directly.
 */
using Game.Editors;
using Game.Match3;
using Game.Tests.Match3;
using Xunit;
using Store = Game.Editors.GameEditorLevelDataHandler;

namespace Game.Tests.Editors;

/// <summary>The editor's board grid and its palettes.</summary>
public sealed class EditorGridTests
{
    /// <summary>
    /// Makes pLevel the only casual level and its clone the only expert one, so that edits to the
    /// shown level cannot reach the other list. The number, difficulty and data are set by hand
    /// before the push because StoreShownLevel relies on them to find where the widgets' values
    /// belong; the tests then read position 0, difficulty 0.
    /// </summary>
    private static LevelData ShowLevel(EditorRig pRig, LevelData pLevel)
    {
        Store.mLevelData = new Store.LevelDataList(0);
        Store.mLevelData.mLevels0!.Add(pLevel);
        Store.mLevelData.mLevels1!.Add(pLevel.Clone());
        pRig.Screen.mCurLevelNumber = 0;
        pRig.Screen.mCurDifficulty = 0;
        pRig.Screen.mCurLevelData = pLevel;
        pRig.Screen.PushLevelDataToEditorUI(pLevel);
        return pLevel;
    }

    /// <summary>
    /// The window has 15 columns (2 to 16) and 10 rows (2 to 11), so 150 cells. Counted row by row,
    /// the last one has index (11 - 2) * 15 + (16 - 2) = 149.
    /// </summary>
    [Fact]
    public void The_cells_are_the_window_row_by_row_from_column_2_row_2_to_column_16_row_11()
    {
        using var aRig = new EditorRig();
        ShowLevel(aRig, LevelFixtures.Match3Level());
        var aPanel = aRig.Grid.SquareSpawnPanel!;
        Assert.Equal(150, aPanel.ChildCount);
        Assert.Equal(0, LevelDataSpawner.ChildIndex(2, 2));
        Assert.Equal(149, LevelDataSpawner.ChildIndex(16, 11));
        var aFirst = aPanel.GetChild(0).GetComponent<ReplaceRune>()!;
        var aLast = aPanel.GetChild(149).GetComponent<ReplaceRune>()!;
        Assert.Equal((2, 2, 16, 11), (aFirst.mX, aFirst.mY, aLast.mX, aLast.mY));
    }

    /// <summary>
    /// A level may come without square data. The grid has cells for only 150 of the 266 squares, so
    /// reading back must fill the other 116 with blocked squares as well.
    /// </summary>
    [Fact]
    public void A_level_without_squares_shows_150_blocked_cells_and_reads_back_266_blocked_squares()
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        aLevel.mSquareData = null;
        ShowLevel(aRig, aLevel);
        for (var i = 0; i < 150; i++) Assert.Equal((int)SquareType.BLOCKED, aRig.Grid.Cell(i).mTileID);
        var aRead = new LevelData();
        LevelDataSpawner.GetSquareGridData(aRead);
        Assert.Equal(266, aRead.mSquareData!.Length);
        Assert.All(aRead.mSquareData, static s => Assert.Equal(new SquareProps(SquareType.BLOCKED), s));
    }

    /// <summary>
    /// The rows show which bits have a letter: 2 is D, 1 is B, 4 is H and 512 is W, while 16 has
    /// none. 20 is 16 + 4 and therefore shows H. Where two letters compete, D wins over B and H
    /// wins over W.
    /// </summary>
    [Theory]
    [InlineData(2u | 1u, "D")]
    [InlineData(1u, "B")]
    [InlineData(20u, "H")]
    [InlineData(512u, "W")]
    [InlineData(512u | 4u, "H")]
    [InlineData(16u, "")]
    public void A_cell_shows_one_letter_D_first_then_B_H_W(uint pProperties, string pLetter)
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        // SquareAt takes the row first and Cell takes the column first, so SquareAt(4, 5) and
        // Cell(5, 4) are the same square. Swapping them by mistake picks another square without
        // any error.
        aLevel.SquareAt(4, 5).mProperties = pProperties;
        ShowLevel(aRig, aLevel);
        Assert.Equal(pLetter, aRig.Cell(5, 4).mSqPropsStr);
        Assert.Equal(pLetter, aRig.Cell(5, 4).mLetter!.Text);
    }

    [Fact]
    public void A_stroke_paints_the_cells_entered_after_the_press_and_a_letter_paint_keeps_the_picture()
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        aLevel.SquareAt(2, 2) = new SquareProps(SquareType.BLOCKED);
        ShowLevel(aRig, aLevel);
        aRig.Palette.OnSquareButtonClick((int)SquareType.COVERED);
        // Gives the pressed cell a type of its own. It must still be STICKY after the stroke,
        // which shows that the press paints nothing and painting starts with the next cell
        // entered.
        aRig.Cell(3, 4).mTileID = (int)SquareType.STICKY;
        aRig.Stroke(false, (3, 4), (4, 4), (5, 4));
        Assert.Equal((int)SquareType.STICKY, aRig.Cell(3, 4).mTileID);
        Assert.Equal((int)SquareType.COVERED, aRig.Cell(4, 4).mTileID);
        Assert.Equal((int)SquareType.COVERED, aRig.Cell(5, 4).mTileID);
        Assert.Same(GameEditorUIHandler.GetSquareSprite((int)SquareType.COVERED), aRig.Cell(5, 4).mOverrideSprite);

        // "B" over a BLOCKED cell with CLEARED selected: type 0, letter B, the BLOCKED picture kept.
        var aBlockedPicture = aRig.Cell(2, 2).mOverrideSprite;
        Assert.Equal((int)SquareType.BLOCKED, aRig.Cell(2, 2).mTileID);
        aRig.Palette.OnSquareButtonClick((int)SquareType.CLEARED);
        aRig.Palette.OnSquareModifierButtonClick(0);
        Assert.Equal("B", LevelDataSpawner.GetSquareSelectedModifier());
        // The stroke starts on the neighbour at column 3 because a press on (2, 2) itself would
        // not paint it.
        aRig.Stroke(false, (3, 2), (2, 2));
        Assert.Equal((0, "B"), (aRig.Cell(2, 2).mTileID, aRig.Cell(2, 2).mSqPropsStr));
        Assert.Same(aBlockedPicture, aRig.Cell(2, 2).mOverrideSprite);
        Assert.True(aRig.Screen.StoreShownLevel());
        var aSquare = Store.GetLevelData(0, 0)!.SquareAt(2, 2);
        Assert.Equal((0, 1u), (aSquare.mSquareType, aSquare.mProperties));
        // The kept picture lasts only until the level is pushed to the grid again. The picture is
        // then chosen from the stored type 0, and the BLOCKED one is gone.
        aRig.Screen.PushLevelDataToEditorUI(Store.GetLevelData(0, 0));
        Assert.Same(GameEditorUIHandler.GetSquareSprite(0), aRig.Cell(2, 2).mOverrideSprite);

        // Clicking the selected property again clears the letter, so strokes paint pictures again.
        aRig.Palette.OnSquareModifierButtonClick(0);
        Assert.Equal(string.Empty, LevelDataSpawner.GetSquareSelectedModifier());
    }

    [Fact]
    public void A_fast_stroke_paints_every_cell_it_crosses_even_three_cells_a_frame()
    {
        using var aRig = new EditorRig();
        ShowLevel(aRig, LevelFixtures.Match3Level());
        aRig.Palette.OnSquareButtonClick((int)SquareType.STICKY);
        // Columns 2 and 15 get a different type as markers for the two ends: the pressed cell must
        // not be painted, and the fill must not run past the last cell the pointer reached.
        aRig.Cell(2, 6).mTileID = (int)SquareType.COVERED;
        aRig.Cell(15, 6).mTileID = (int)SquareType.COVERED;
        aRig.Input.MoveTo(aRig.ScreenPoint(aRig.Cell(2, 6).Object)).Press();
        aRig.Host.Step();
        // The pointer lands on columns 5, 8, 11 and 14 only. Columns such as 6 and 7 are never
        // under it at the end of a frame, so they must be filled in from the path between two
        // positions.
        for (var aX = 5; aX <= 14; aX += 3)
        {
            aRig.Input.MoveTo(aRig.ScreenPoint(aRig.Cell(aX, 6).Object));
            aRig.Host.Step();
        }
        aRig.Input.Release();
        aRig.Host.Step();
        Assert.Equal((int)SquareType.COVERED, aRig.Cell(2, 6).mTileID);
        for (var aX = 3; aX <= 14; aX++) Assert.Equal((int)SquareType.STICKY, aRig.Cell(aX, 6).mTileID);
        Assert.Equal((int)SquareType.COVERED, aRig.Cell(15, 6).mTileID);
    }

    [Fact]
    public void A_painted_cell_keeps_only_its_letter_bit_and_an_untouched_cell_keeps_every_bit()
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        // Both squares start with 19 (2 + 1 + 16), of which the grid can show just the letter D.
        // Only the square in column 6 is painted, with no letter selected, so it drops to 0; the
        // one in column 5 is left alone and must keep the bits that the grid cannot show.
        aLevel.SquareAt(5, 5).mProperties = 2 | 1 | 16;
        aLevel.SquareAt(5, 6).mProperties = 2 | 1 | 16;
        ShowLevel(aRig, aLevel);
        aRig.Palette.OnSquareButtonClick((int)SquareType.CLEARED);
        aRig.Stroke(false, (7, 5), (6, 5));
        Assert.True(aRig.Screen.StoreShownLevel());
        Assert.Equal(0u, Store.GetLevelData(0, 0)!.SquareAt(5, 6).mProperties);
        Assert.Equal(2u | 1u | 16u, Store.GetLevelData(0, 0)!.SquareAt(5, 5).mProperties);
    }

    [Fact]
    public void A_clicked_cell_shows_its_unlock_values_and_the_fields_take_integers_only()
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        aLevel.SquareAt(4, 4) = new SquareProps { mSquareType = (int)SquareType.LOCK_HOLY_WATER, mUnlockCount = 3, mUnlockRuneID = 6 };
        ShowLevel(aRig, aLevel);
        // The click makes this cell the grid's mReplaceRune, the cell that the two unlock fields
        // show and write to.
        aRig.Input.Click(aRig.ScreenPoint(aRig.Cell(4, 4).Object));
        aRig.Host.Step();
        Assert.Same(aRig.Cell(4, 4), aRig.Grid.mReplaceRune);
        Assert.Equal(("3", "6"), (aRig.Grid.SquareUnlockCount!.Text, aRig.Grid.SquareUnlockRuneID!.Text));
        // "x" and "1.5" are not integers and must leave the last good count in place. The count
        // therefore goes from 3 to 12 and stays there, while the rune ID becomes 9.
        aRig.Grid.SquareUnlockCount.Text = "x";
        aRig.Grid.SquareUnlockRuneID.Text = "9";
        aRig.Grid.SquareUnlockCount.Text = "12";
        aRig.Grid.SquareUnlockCount.Text = "1.5";
        Assert.True(aRig.Screen.StoreShownLevel());
        var aSquare = Store.GetLevelData(0, 0)!.SquareAt(4, 4);
        Assert.Equal(((int)SquareType.LOCK_HOLY_WATER, 12, 9), (aSquare.mSquareType, aSquare.mUnlockCount, aSquare.mUnlockRuneID));
    }

    [Fact]
    public void Rune_20_is_highlighted_by_one_click_made_the_clicked_rune_by_two_and_removed_by_three()
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        ShowLevel(aRig, aLevel);
        aRig.Palette.OnRuneButtonClick(20);
        Assert.True(aRig.Palette.RuneButtons[20]!.IsSelected());
        Assert.Equal(("-1", "-1", "Rune: 20"), (aRig.Palette.RuneSpawnPercent!.Text, aRig.Palette.RuneSpawnMax!.Text, aRig.Palette.RuneSpawnID!.Text));
        // After a single click the fields already belong to rune 20, and typing takes effect at
        // once: 25 can be read from LevelLoader without a store, while the untouched maximum stays
        // at -1.
        aRig.Palette.RuneSpawnPercent.Text = "25";
        LevelLoader.GetRuneSpawnInfo(20, out var aPercent, out var aMax);
        Assert.Equal((25f, -1), (aPercent, aMax));
        aRig.Palette.OnRuneButtonClick(20);
        Assert.Equal((20, 1), (aRig.Palette.mRuneButtonClickedIx, aRig.Palette.mRuneButtonClickedCount));
        aRig.Palette.OnRuneButtonClick(20);
        Assert.False(aRig.Palette.RuneButtons[20]!.IsSelected());
        // Removal has to clear both dictionaries. An entry left in one of them would keep a value
        // for a rune that is no longer highlighted.
        Assert.False(LevelLoader.mAllowedRunePercent.ContainsKey(20));
        Assert.False(LevelLoader.mAllowedRuneMaxCount.ContainsKey(20));
        Assert.Equal("Rune: -1", aRig.Palette.RuneSpawnID.Text);
    }

    [Fact]
    public void Switching_between_highlighted_runes_loses_no_value_and_never_writes_one_rune_s_values_into_another()
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        aLevel.mAllowedNormalRunes = [2, 5];
        aLevel.mAllowedNormalRunePercentages = [40f, 60f];
        aLevel.mAllowedNormalMaxCount = [4, 6];
        ShowLevel(aRig, aLevel);
        aRig.Palette.OnRuneButtonClick(2);
        Assert.Equal("40", aRig.Palette.RuneSpawnPercent!.Text);
        // 45 is typed for rune 2 and must stay with it when the next click loads rune 5's 60 and 6
        // into the same two fields.
        aRig.Palette.RuneSpawnPercent.Text = "45";
        aRig.Palette.OnRuneButtonClick(5);
        Assert.Equal(("60", "6"), (aRig.Palette.RuneSpawnPercent.Text, aRig.Palette.RuneSpawnMax!.Text));
        aRig.Palette.OnRuneButtonClick(7);
        // An emptied maximum is stored as -1, while the percentage -99 is kept as typed and not
        // raised to -1.
        aRig.Palette.RuneSpawnMax.Text = "";
        aRig.Palette.RuneSpawnPercent.Text = "-99";
        aRig.Palette.OnRuneButtonClick(GameEditorUIHandler.CommitButton);
        Assert.True(aRig.Screen.StoreShownLevel());
        var aStored = Store.GetLevelData(0, 0)!;
        Assert.Equal(new[] { 2, 5, 7 }, aStored.mAllowedNormalRunes);
        Assert.Equal(new[] { 45f, 60f, -99f }, aStored.mAllowedNormalRunePercentages);
        Assert.Equal(new[] { 4, 6, -1 }, aStored.mAllowedNormalMaxCount);
    }

    /// <summary>
    /// The percentage and maximum lists may be shorter than the list of runes. Each missing value
    /// counts as -1, and the store writes full lists: two runes from the level plus the clicked
    /// rune 9 give three entries in each.
    /// </summary>
    [Fact]
    public void A_level_without_percentages_shows_its_runes_at_minus_1_and_stores_minus_1_for_each()
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        aLevel.mAllowedNormalRunes = [3, 4];
        aLevel.mAllowedNormalRunePercentages = [];
        aLevel.mAllowedNormalMaxCount = [];
        ShowLevel(aRig, aLevel);
        Assert.Equal(new[] { 3, 4 }, GameEditorUIHandler.GetRunesSelectedIx());
        aRig.Palette.OnRuneButtonClick(9);
        Assert.True(aRig.Screen.StoreShownLevel());
        Assert.Equal(new[] { -1f, -1f, -1f }, Store.GetLevelData(0, 0)!.mAllowedNormalRunePercentages);
        Assert.Equal(new[] { -1, -1, -1 }, Store.GetLevelData(0, 0)!.mAllowedNormalMaxCount);
    }

    [Fact]
    public void The_palette_panels_switch_and_the_palettes_ignore_indexes_outside_their_buttons()
    {
        using var aRig = new EditorRig();
        ShowLevel(aRig, LevelFixtures.Match3Level());
        aRig.Palette.OnRuneOrSquarePaletteSelect(1);
        var aSquares = aRig.Palette.UIObjects[0]!;
        var aRunes = aRig.Palette.UIObjects[1]!;
        // Transparency alone would leave the hidden panel clickable, so Interactable and
        // BlocksRaycasts must go off together with Alpha.
        Assert.Equal((0f, false, false), (aSquares.Alpha, aSquares.Interactable, aSquares.BlocksRaycasts));
        Assert.Equal((1f, true, true), (aRunes.Alpha, aRunes.Interactable, aRunes.BlocksRaycasts));
        aRig.Palette.OnRuneOrSquarePaletteSelect(0);
        Assert.Equal((1f, 0f), (aSquares.Alpha, aRunes.Alpha));

        var aRunesBefore = GameEditorUIHandler.GetRunesSelectedIx();
        var aModifiersBefore = GameEditorUIHandler.GetRuneModifiersSelected();
        // 5 is a valid selection, and -1 and 33 fall outside the square buttons, so 5 must still
        // be selected afterwards. 54 and the modifier 5 are outside their palettes in the same way
        // and must leave the lists captured above as they were.
        aRig.Palette.OnSquareButtonClick(5);
        aRig.Palette.OnSquareButtonClick(-1);
        aRig.Palette.OnSquareButtonClick(33);
        aRig.Palette.OnRuneButtonClick(54);
        aRig.Palette.OnRuneModifierButtonClick(5);
        Assert.Equal(5, GameEditorUIHandler.GetSquareSelectedIx());
        Assert.Equal(5, LevelDataSpawner.GetSquareSelectedType());
        Assert.Equal(aRunesBefore, GameEditorUIHandler.GetRunesSelectedIx());
        Assert.Equal(aModifiersBefore, GameEditorUIHandler.GetRuneModifiersSelected());

        // The selected type and letter stay from level to level; the paint picture returns to the default.
        aRig.Palette.OnSquareModifierButtonClick(1);
        aRig.Screen.PushLevelDataToEditorUI(aRig.Screen.mCurLevelData);
        Assert.Equal((5, "D"), (LevelDataSpawner.GetSquareSelectedType(), LevelDataSpawner.GetSquareSelectedModifier()));
        Assert.Same(aRig.Grid.DefaultSquareSprite, LevelDataSpawner.GetSquareSelectedSprite());
    }

    /// <summary>
    /// The first row names options that exist, at positions 1 and 2. The names in the second row
    /// are in neither list, so both dropdowns stay at option 0, where a fresh editor has them.
    /// </summary>
    [Theory]
    [InlineData("OldMill", "Border2", 1, 2)]
    [InlineData("Nowhere", "Border9", 0, 0)]
    public void Background_and_border_select_their_option_or_keep_the_selection(string pBackground, string pBorder, int pBgOption, int pBorderOption)
    {
        using var aRig = new EditorRig();
        var aLevel = LevelFixtures.Match3Level();
        aLevel.mBackGroundImg = pBackground;
        aLevel.mBorderImgSet = pBorder;
        ShowLevel(aRig, aLevel);
        Assert.Equal(new[] { "Meadow", "OldMill", "RiverBank", "StoneCircle", "DeepForest", "TempleGate", "Mountainside", "LavaRiver", "FireStairs", "Crater" },
            aRig.Screen.LevelBGDropdown!.Options);
        Assert.Equal(pBgOption, aRig.Screen.LevelBGDropdown.Value);
        Assert.Equal(pBorderOption, aRig.Screen.BorderDropdown!.Value);
        aRig.Screen.BorderDropdown.SetValue(1);
        Assert.True(aRig.Screen.StoreShownLevel());
        // Only the border dropdown was moved, so only the border changes. "Nowhere" must survive
        // the store even though the background dropdown had no option to show for it.
        Assert.Equal((pBackground, "Border1"), (Store.GetLevelData(0, 0)!.mBackGroundImg, Store.GetLevelData(0, 0)!.mBorderImgSet));
    }
}

/// <summary>The editor's control labels follow the language.</summary>
public sealed class EditorLabelTests
{
    [Theory]
    [InlineData("English", "Load", "Load")]
    [InlineData("Russian", "Load", "Открыть")]
    [InlineData("Russian", "Game mode", "Режим игры")]
    public void Every_control_label_is_a_term_with_an_English_and_a_Russian_text(string pLanguage, string pLabel, string pText)
    {
        var aStore = new Engine.Resources.ResourceStore().Add(new Engine.Resources.EmbeddedResourceProvider(typeof(GameResources).Assembly));
        var aLines = new Dictionary<string, Dictionary<string, string>>();
        foreach (var aFile in new[] { "English", "Russian" })
        {
            // Each line is split at its first '=', so "a=b=c" gives the key "a" and the text
            // "b=c". Lines without '=' are skipped, a trailing '\r' is cut off so that it does not
            // end up in the text, and the first of several equal keys wins.
            aLines[aFile] = aStore.LoadText("Localization/" + aFile)!.Split('\n')
                .Select(static l => l.TrimEnd('\r')).Where(static l => l.Contains('=', StringComparison.Ordinal))
                .GroupBy(static l => l[..l.IndexOf('=', StringComparison.Ordinal)]).ToDictionary(static g => g.Key, static g => g.First()[(g.Key.Length + 1)..]);
        }
        // Every row of the theory checks the terms of all labels in both languages, not just its
        // own. A missing key reads as null and fails the assertion, which carries the term as its
        // message so that the failure names it.
        foreach (var aTerm in Game.Scenes.GameEditorScene.LabelTerms.Values)
        {
            Assert.False(string.IsNullOrWhiteSpace(aLines["English"].GetValueOrDefault(aTerm)), aTerm);
            Assert.False(string.IsNullOrWhiteSpace(aLines["Russian"].GetValueOrDefault(aTerm)), aTerm);
        }
        Assert.Equal(pText, aLines[pLanguage][Game.Scenes.GameEditorScene.LabelTerms[pLabel]]);
    }
}
