/*
 * Builds the level editor's canvas in code and wires it to the components that do the work:
 * LevelLoader for files, navigation and settings, LevelDataSpawner for the grid, and
 * GameEditorUIHandler for the palettes. Build adds these components first, then each panel builder
 * creates its controls, stores them in the components' fields and binds clicks and edits to their
 * methods. The loader and the grid share the goal, background and border dropdowns, so both read
 * the same choice. The small helpers at the end make the controls, and Text also ties known
 * captions to their language terms.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Editors;
using Game.Framework;
using Game.Match3;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "GameEditor", the match-3 level editor, laid out for 1366 x 768: on the left the file controls,
/// navigation and level list commands; in the middle the level's background with the 15 x 10 grid of editable
/// squares; on the right the level settings and the two palettes (squares, runes), one shown at a time. Nothing in the
/// game leads here: it is opened directly, and the game comes back here after a test play. The scene ends the running
/// game manager, so a test play starts the game again from "Logo".
/// </summary>
public static class GameEditorScene
{
    public const string SceneName = GameScenes.GameEditor;
    /// <summary>
    /// The grid's panel, its layout and its squares all take their size from this, so 15 by 10
    /// squares make a panel of 600 by 400.
    /// </summary>
    public const float CellSize = 40f;

    public static readonly string[] ModeTexts = ["MATCH3", "SIMPLEPIPE", "JIGSAW", "SLIDER", "MEMORY"];
    public static readonly string[] WinTexts = ["CLEAR_ALL_TILES", "MATCH_RUNES", "REACH_SCORE", "MAKE_RUNE_FALL", "NONE"];
    /// <summary>
    /// The order counts, as a text's place here is its option index in the dropdown. These three
    /// follow the numbers 0, 1 and 2 of the lose conditions.
    /// </summary>
    public static readonly string[] LoseTexts = ["MOVES", "TIMED", "NONE"];
    public static readonly string[] BorderTexts = ["Border0", "Border1", "Border2"];

    /// <summary>The terms of the control labels, by their English text.</summary>
    public static readonly IReadOnlyDictionary<string, string> LabelTerms = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Load"] = "UI_EditorLoad",
        ["Save"] = "UI_EditorSave",
        ["New"] = "UI_EditorNew",
        ["Play"] = "UI_EditorPlay",
        ["Add"] = "UI_EditorAdd",
        ["Remove"] = "UI_EditorRemove",
        ["Copy"] = "UI_EditorCopy",
        ["Paste"] = "UI_EditorPaste",
        ["Clear level"] = "UI_EditorClearLevel",
        ["Export"] = "UI_EditorExport",
        ["Import"] = "UI_EditorImport",
        ["Squares"] = "UI_EditorSquares",
        ["Runes"] = "UI_EditorRunes",
        ["Set"] = "UI_EditorSetRune",
        ["Casual"] = "UI_EditorCasual",
        ["Expert"] = "UI_EditorExpert",
        ["Level set file"] = "UI_EditorFileCaption",
        ["Set name"] = "UI_EditorSetName",
        ["Game mode"] = "UI_EditorGameMode",
        ["Goal"] = "UI_EditorGoal",
        ["Limit"] = "UI_EditorLimit",
        ["Moves"] = "UI_EditorMoves",
        ["Time"] = "UI_EditorTime",
        ["Modifier %"] = "UI_EditorModifierPercent",
        ["Modifier max"] = "UI_EditorModifierMax",
        ["Unlock / rune"] = "UI_EditorUnlock",
        ["Background"] = "UI_EditorBackground",
        ["Border"] = "UI_EditorBorder",
        ["Square property"] = "UI_EditorSquareProperty",
        ["Percent"] = "UI_EditorPercent",
        ["Maximum"] = "UI_EditorMaximum",
        ["Rune modifiers"] = "UI_EditorRuneModifiers",
        ["Winning runes are kept as the level stores them"] = "UI_EditorWinningRunes",
    };

    /// <summary>The jump sizes of the two jump buttons.</summary>
    public const int JumpSize = 10;

    internal static readonly Color Panel = new(0.1f, 0.1f, 0.14f, 0.92f);
    internal static readonly Color ButtonColour = new(0.26f, 0.3f, 0.42f, 1f);
    private static readonly Color FieldColour = new(0.05f, 0.05f, 0.08f, 1f);
    /// <summary>
    /// Used at full strength for the squares' letters, and with a lower alpha for the palette rings
    /// and the difficulty marks, which lie over other content.
    /// </summary>
    internal static readonly Color Highlight = new(1f, 0.85f, 0.3f, 1f);

    public static void Build(Runtime pRuntime)
    {
        new SceneObject("DestroyDontDestroyOnLoad").AddComponent<DestroyDontDestroyOnLoad>();
        // Without a pointer router no button takes a click. One that is already there is kept, so
        // a second is not made.
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        // Made as the canvas's first child and as large as the reference screen, so the panels
        // that follow lie over it.
        var aBack = Element("Back", aCanvas, 0f, 0f, CameraView.ReferenceWidth, CameraView.ReferenceHeight);
        aBack.AddComponent<Image>().Color = new Color(0.16f, 0.17f, 0.22f, 1f);

        // The components go on before any panel is built, because the builders below fill their
        // fields and pass their methods as click handlers.
        aCanvas.AddComponent<GameEditorLevelDataHandler>();
        var aLoader = aCanvas.AddComponent<LevelLoader>();
        var aPalette = aCanvas.AddComponent<GameEditorUIHandler>();
        var aGrid = aCanvas.AddComponent<LevelDataSpawner>();

        BuildGrid(aCanvas, aGrid);
        BuildLeft(aCanvas, aLoader);
        BuildSettings(aCanvas, aLoader, aGrid);
        BuildPalettes(aCanvas, aPalette, aGrid);
        // Runs once the canvas exists, so that a dialog spawner, if there is one, can find it.
        DialogSpawner.Instance?.FindCanvas();
    }

    // ---------------------------------------------------------------- grid

    private static void BuildGrid(SceneObject pCanvas, LevelDataSpawner pGrid)
    {
        // Shares the grid's centre but is 24 larger each way (624 by 424 against 600 by 400),
        // which leaves a rim of 12 around the squares. It is made before the grid panel so that it
        // lies behind.
        var aBgObject = Element("BackgroundImage", pCanvas, -60f, 130f, CellSize * 15 + 24f, CellSize * 10 + 24f);
        pGrid.BackgroundImage = aBgObject.AddComponent<Image>();
        pGrid.BackgroundImage.RaycastTarget = false;
        var aPanel = Element("SquareSpawnPanel", pCanvas, -60f, 130f, CellSize * 15, CellSize * 10);
        var aLayout = aPanel.AddComponent<GridLayout>();
        aLayout.CellSize = new Vector2(CellSize, CellSize);
        aLayout.Constraint = GridConstraint.FixedColumnCount;
        // The column count comes from the spawner, while the panel's size is worked out from the
        // literal 15 and 10. A change to the spawner's window must be made in both places, or the
        // squares no longer fill the panel.
        aLayout.ConstraintCount = LevelDataSpawner.WindowColumns;
        pGrid.SquareSpawnPanel = aPanel;
        // The recipe for one square: a dark ground that takes the pointer, the picture, a letter
        // on top, and the ReplaceRune that is given the picture and the letter. It is static, so
        // it can capture no local or parameter of this method.
        pGrid.SquareObj = new Prefab("Square", static pObject =>
        {
            RectTransform.Of(pObject).SizeDelta = new Vector2(CellSize, CellSize);
            var aHit = pObject.AddComponent<Image>();
            aHit.Color = new Color(0f, 0f, 0f, 0.35f);
            var aPicture = new SceneObject("Image", pObject);
            var aPictureRect = RectTransform.Of(aPicture);
            aPictureRect.Stretch();
            // Insets the picture by 1 on each side, 38 in a square of 40, so the dark ground shows
            // between neighbours as grid lines.
            aPictureRect.OffsetMin = new Vector2(1f, 1f);
            aPictureRect.OffsetMax = new Vector2(-1f, -1f);
            var aImage = aPicture.AddComponent<Image>();
            // The picture leaves the pointer to the ground image, which sits on the same object as
            // ReplaceRune.
            aImage.RaycastTarget = false;
            var aLetterObject = new SceneObject("Letter", pObject);
            RectTransform.Of(aLetterObject).Stretch();
            var aLetter = aLetterObject.AddComponent<Label>();
            aLetter.FontSize = 22f;
            aLetter.Alignment = TextAlignment.Center;
            aLetter.Color = Highlight;
            aLetter.OutlineColor = Color.Black;
            aLetter.OutlineWidth = 2f;
            var aCell = pObject.AddComponent<ReplaceRune>();
            aCell.mImage = aImage;
            aCell.mLetter = aLetter;
        });
        pGrid.DefaultSquareSprite = SquarePicture((int)SquareType.CLEARED);
        pGrid.DefaultClearTile = pGrid.DefaultSquareSprite;
        // Rune ids in the palette start at 1, so 1 is the sample picture when there is such an id.
        // The result is null when that rune has no art.
        pGrid.aRuneSprite = RunePicture(RuneIds.RUNE_NUM > 1 ? 1 : 0);
    }

    // ---------------------------------------------------------------- file controls and navigation

    private static void BuildLeft(SceneObject pCanvas, LevelLoader pLoader)
    {
        // Positions are centres measured from the parent's centre. This panel spans -680 to -440,
        // the settings -380 to 260 and the palettes 320 to 680, which fits the 1366-wide screen
        // (-683 to 683) with gaps of 60. Widening a panel uses up those gaps.
        var aLeft = Element("FilePanel", pCanvas, -560f, 0f, 240f, 760f);
        aLeft.AddComponent<Image>().Color = Panel;
        Text(aLeft, "FileCaption", 0f, 355f, 220f, 26f, 20f, "Level set file");
        pLoader.CurrentDataFileText = Text(aLeft, nameof(LevelLoader.CurrentDataFileText), 0f, 325f, 220f, 30f, 22f, LevelLoader.NoFileName);
        pLoader.LevelDataFileName = Field(aLeft, nameof(LevelLoader.LevelDataFileName), 0f, 285f, 220f, 38f, 64);
        // Paired buttons sit at -57 and 57 with a width of 106, so they span -110 to -4 and 4 to
        // 110, the same 220 as the full-width controls.
        Btn(aLeft, "Load", -57f, 240f, 106f, 38f, "Load", pLoader.OnClickLoadLevelButton);
        Btn(aLeft, "Save", 57f, 240f, 106f, 38f, "Save", pLoader.OnClickSaveLevelButton);
        Btn(aLeft, "New", -57f, 196f, 106f, 38f, "New", pLoader.OnClickCreateNewData);
        Btn(aLeft, "Play", 57f, 196f, 106f, 38f, "Play", pLoader.OnClickButtonPlay);
        Text(aLeft, "SetCaption", 0f, 150f, 220f, 26f, 20f, "Set name");
        pLoader.CampaignName = Field(aLeft, nameof(LevelLoader.CampaignName), 0f, 115f, 220f, 38f, 64);

        pLoader.CurrentLevel = Text(aLeft, nameof(LevelLoader.CurrentLevel), 0f, 60f, 220f, 34f, 26f, LevelLoader.NoData);
        Btn(aLeft, "First", -84f, 15f, 50f, 38f, "|<", pLoader.GoToFirstLevel);
        Btn(aLeft, "Previous", -28f, 15f, 50f, 38f, "<", pLoader.GoToPreviousLevel);
        Btn(aLeft, "Next", 28f, 15f, 50f, 38f, ">", pLoader.GoToNextLevel);
        Btn(aLeft, "Last", 84f, 15f, 50f, 38f, ">|", pLoader.GoToLastLevel);
        // The jumps go through LoadNextLevel with a signed step, -10 and 10, and the captions are
        // built from the same constant, so text and step cannot drift apart.
        Btn(aLeft, "JumpBack", -57f, -30f, 106f, 38f, "-" + JumpSize, () => pLoader.LoadNextLevel(-JumpSize));
        Btn(aLeft, "JumpForward", 57f, -30f, 106f, 38f, "+" + JumpSize, () => pLoader.LoadNextLevel(JumpSize));

        var aGroupObject = Element("Difficulty", aLeft, 0f, -80f, 220f, 40f);
        var aGroup = aGroupObject.AddComponent<ToggleGroup>();
        // The index is the difficulty, 0 for casual and 1 for expert. The shared group makes the
        // two exclude each other. The array belongs to the loader and must already have room for
        // both.
        pLoader.TogglesDifficulty[0] = Check(aGroupObject, "Casual", -55f, 0f, "Casual", aGroup);
        pLoader.TogglesDifficulty[1] = Check(aGroupObject, "Expert", 55f, 0f, "Expert", aGroup);

        Btn(aLeft, "Add", -57f, -135f, 106f, 38f, "Add", pLoader.AddNewLevel);
        Btn(aLeft, "Remove", 57f, -135f, 106f, 38f, "Remove", pLoader.RemoveLevel);
        Btn(aLeft, "Copy", -57f, -180f, 106f, 38f, "Copy", pLoader.CopyTheCurrentLevel);
        Btn(aLeft, "Paste", 57f, -180f, 106f, 38f, "Paste", pLoader.PasteTheCurrentLevel);
        // The last argument, not the object's name, is what Text looks up in LabelTerms, so
        // rewording a caption here needs the same change to its key there.
        Btn(aLeft, "Clear", 0f, -225f, 220f, 38f, "Clear level", pLoader.ClearTheLevel);
        Btn(aLeft, "Export", -57f, -290f, 106f, 38f, "Export", pLoader.OnClickExport);
        pLoader.ImportButton = Btn(aLeft, "Import", 57f, -290f, 106f, 38f, "Import", pLoader.OnClickImport);
    }

    // ---------------------------------------------------------------- level settings

    private static void BuildSettings(SceneObject pCanvas, LevelLoader pLoader, LevelDataSpawner pGrid)
    {
        var aPanel = Element("SettingsPanel", pCanvas, -60f, -250f, 640f, 250f);
        aPanel.AddComponent<Image>().Color = Panel;
        Text(aPanel, "ModeCaption", -215f, 105f, 200f, 24f, 18f, "Game mode");
        pLoader.GameModeDropdown = Drop(aPanel, nameof(LevelLoader.GameModeDropdown), -215f, 75f, 200f, 36f, ModeTexts);
        Text(aPanel, "WinCaption", 0f, 105f, 200f, 24f, 18f, "Goal");
        pLoader.WinningConditionsDropdown = Drop(aPanel, nameof(LevelLoader.WinningConditionsDropdown), 0f, 75f, 200f, 36f, WinTexts);
        // The grid holds the very same dropdown as the loader, not a copy, so the two cannot
        // disagree about the goal.
        pGrid.WinningConditionsDropdown = pLoader.WinningConditionsDropdown;
        Text(aPanel, "LoseCaption", 215f, 105f, 200f, 24f, 18f, "Limit");
        pLoader.LosingConditionsDropdown = Drop(aPanel, nameof(LevelLoader.LosingConditionsDropdown), 215f, 75f, 200f, 36f, LoseTexts);

        Text(aPanel, "MovesCaption", -255f, 35f, 110f, 24f, 18f, "Moves");
        pLoader.LoseValueTextMoves = Field(aPanel, nameof(LevelLoader.LoseValueTextMoves), -255f, 5f, 110f, 36f, 16, InputField.InputContentType.DecimalNumber);
        Text(aPanel, "TimeCaption", -135f, 35f, 110f, 24f, 18f, "Time");
        pLoader.LoseValueTextTime = Field(aPanel, nameof(LevelLoader.LoseValueTextTime), -135f, 5f, 110f, 36f, 16, InputField.InputContentType.DecimalNumber);
        Text(aPanel, "ModPercentCaption", -15f, 35f, 110f, 24f, 18f, "Modifier %");
        pLoader.ModifiersPercentText = Field(aPanel, nameof(LevelLoader.ModifiersPercentText), -15f, 5f, 110f, 36f, 16, InputField.InputContentType.DecimalNumber);
        Text(aPanel, "ModMaxCaption", 105f, 35f, 110f, 24f, 18f, "Modifier max");
        pLoader.ModifiersMaxCountText = Field(aPanel, nameof(LevelLoader.ModifiersMaxCountText), 105f, 5f, 110f, 36f, 16, InputField.InputContentType.IntegerNumber);

        Text(aPanel, "UnlockCaption", 245f, 35f, 130f, 24f, 18f, "Unlock / rune");
        // One caption serves two fields: the unlock count spans 185 to 245 and the rune id 250 to
        // 310, under a caption that spans 180 to 310.
        pGrid.SquareUnlockCount = Field(aPanel, nameof(LevelDataSpawner.SquareUnlockCount), 215f, 5f, 60f, 36f, 8, InputField.InputContentType.IntegerNumber);
        pGrid.SquareUnlockRuneID = Field(aPanel, nameof(LevelDataSpawner.SquareUnlockRuneID), 280f, 5f, 60f, 36f, 8, InputField.InputContentType.IntegerNumber);
        // These two fields report edits to the grid as they happen. The panel's other controls get
        // no listener here; their components hold references to them instead.
        pGrid.SquareUnlockCount.OnValueChanged.AddListener(pGrid.OnSquareLockDataChange);
        pGrid.SquareUnlockRuneID.OnValueChanged.AddListener(pGrid.OnSquareLockRuneIDDataChange);

        Text(aPanel, "BgCaption", -165f, -40f, 240f, 24f, 18f, "Background");
        // Starts without options, since they come from the background list read just below.
        pLoader.LevelBGDropdown = Drop(aPanel, nameof(LevelLoader.LevelBGDropdown), -165f, -70f, 240f, 36f, []);
        pGrid.LevelBGDropdown = pLoader.LevelBGDropdown;
        pGrid.LevelBackgroundImg = Backgrounds();
        // Options are added in list order, so option i is LevelBackgroundImg[i]. Keep the two in
        // step: sorting or filtering just one of them would show a different background from the
        // one chosen.
        pLoader.LevelBGDropdown.AddOptions(pGrid.LevelBackgroundImg.Select(static b => b.Name));
        Text(aPanel, "BorderCaption", 105f, -40f, 200f, 24f, 18f, "Border");
        pLoader.BorderDropdown = Drop(aPanel, nameof(LevelLoader.BorderDropdown), 105f, -70f, 200f, 36f, BorderTexts);
        pGrid.BorderDropdown = pLoader.BorderDropdown;

        var aWinning = Element(nameof(LevelDataSpawner.WinningRunesNumPanel), aPanel, 0f, -110f, 600f, 24f);
        Text(aWinning, "Caption", 0f, 0f, 600f, 24f, 16f, "Winning runes are kept as the level stores them");
        pGrid.WinningRunesNumPanel = aWinning;
    }

    // ---------------------------------------------------------------- palettes

    private static void BuildPalettes(SceneObject pCanvas, GameEditorUIHandler pPalette, LevelDataSpawner pGrid)
    {
        _ = pGrid;
        var aRight = Element("Palettes", pCanvas, 500f, 0f, 360f, 760f);
        aRight.AddComponent<Image>().Color = Panel;
        // The argument picks the palette, 0 for squares and 1 for runes. The two panels have the
        // same place and size, so they would overlap if both were shown.
        Btn(aRight, "ShowSquares", -88f, 355f, 170f, 38f, "Squares", () => pPalette.OnRuneOrSquarePaletteSelect(0));
        Btn(aRight, "ShowRunes", 88f, 355f, 170f, 38f, "Runes", () => pPalette.OnRuneOrSquarePaletteSelect(1));

        var aSquares = Element("PanelSquares", aRight, 0f, -20f, 350f, 700f);
        pPalette.UIObjects[(int)GameEditorUIHandler.UIObject.PanelSquares] = aSquares.AddComponent<CanvasGroup>();
        // Both arrays are indexed by the square kind itself, so entry t is the picture and the
        // button of kind t.
        pPalette.SquareSprites = new Sprite?[BoardArt.SquareKinds];
        pPalette.SquareButtons = new ButtonSelectable?[BoardArt.SquareKinds];
        for (var t = 0; t < BoardArt.SquareKinds; t++)
        {
            // A copy for the click handler, which would otherwise see the loop variable's final
            // value. The loops below do the same.
            var aType = t;
            pPalette.SquareSprites[t] = SquarePicture(t);
            // Seven buttons to a row at a pitch of 47, which leaves 1 between the 46-wide
            // highlight rings. Kind 8 is column 1 of row 1, at x = -140 + 47 = -93 and y = 300 -
            // 47 = 253.
            pPalette.SquareButtons[t] = PaletteButton(aSquares, "Square" + t, -140f + 47f * (t % 7), 300f - 47f * (t / 7), pPalette.SquareSprites[t],
                t.ToString(System.Globalization.CultureInfo.InvariantCulture), () => pPalette.OnSquareButtonClick(aType));
        }
        Text(aSquares, "PropsCaption", 0f, 40f, 330f, 24f, 18f, "Square property");
        var aBits = new (string Letter, int Bit)[] { ("B", 1), ("D", 2), ("H", 4), ("W", 512) };
        pPalette.SquareModifiers = new ButtonSelectable?[aBits.Length];
        for (var i = 0; i < aBits.Length; i++)
        {
            var aIx = i;
            var aButton = PaletteButton(aSquares, "Property" + aBits[i].Letter, -105f + 70f * i, 0f, null, aBits[i].Letter, () => pPalette.OnSquareModifierButtonClick(aIx));
            // The button carries the flag's value, while its click passes the position in the
            // list: the last one stores 512 but reports 3. Reordering the list therefore changes
            // what the handler receives.
            aButton.IntValue = aBits[i].Bit;
            pPalette.SquareModifiers[i] = aButton;
        }

        var aRunes = Element("PanelRunes", aRight, 0f, -20f, 350f, 700f);
        pPalette.UIObjects[(int)GameEditorUIHandler.UIObject.PanelRunes] = aRunes.AddComponent<CanvasGroup>();
        // Indexed by rune id. The loop starts at 1, so entry 0 stays null and code that walks the
        // array must allow for it.
        pPalette.RuneButtons = new ButtonSelectable?[RuneIds.RUNE_NUM];
        for (var aId = 1; aId < RuneIds.RUNE_NUM; aId++)
        {
            var aRune = aId;
            // Ids start at 1 but places at 0, so rune 1 takes the first place. With eight to a
            // row, rune 9 has place 8, which starts the second row at x = -150 and y = 310 - 43 =
            // 267.
            var aSlot = aId - 1;
            pPalette.RuneButtons[aId] = PaletteButton(aRunes, "Rune" + aId, -150f + 43f * (aSlot % 8), 310f - 43f * (aSlot / 8), RunePicture(aId),
                string.Empty, () => pPalette.OnRuneButtonClick(aRune), 38f);
        }
        pPalette.RuneSpawnID = Text(aRunes, nameof(GameEditorUIHandler.RuneSpawnID), 0f, 0f, 330f, 26f, 20f, "Rune: 0");
        Text(aRunes, "PercentCaption", -110f, -30f, 100f, 24f, 18f, "Percent");
        pPalette.RuneSpawnPercent = Field(aRunes, nameof(GameEditorUIHandler.RuneSpawnPercent), -110f, -60f, 100f, 36f, 16, InputField.InputContentType.DecimalNumber);
        Text(aRunes, "MaxCaption", 0f, -30f, 100f, 24f, 18f, "Maximum");
        pPalette.RuneSpawnMax = Field(aRunes, nameof(GameEditorUIHandler.RuneSpawnMax), 0f, -60f, 100f, 36f, 16, InputField.InputContentType.IntegerNumber);
        pPalette.RuneSpawnPercent.OnValueChanged.AddListener(pPalette.OnRunePercentChanged);
        pPalette.RuneSpawnMax.OnValueChanged.AddListener(pPalette.OnRuneMaxChanged);
        // Goes through the same handler as the rune buttons, with CommitButton in place of a rune
        // id.
        Btn(aRunes, "Commit", 115f, -60f, 100f, 36f, "Set", () => pPalette.OnRuneButtonClick(GameEditorUIHandler.CommitButton));
        Text(aRunes, "ModifiersCaption", 0f, -110f, 330f, 24f, 18f, "Rune modifiers");
        pPalette.RuneModifierButtons = new ButtonSelectable?[BoardArt.ModifierNames.Count];
        for (var k = 0; k < BoardArt.ModifierNames.Count; k++)
        {
            var aK = k;
            // Modifier k is bit k: for k = 3 the art is looked up with 8 and the caption reads 8,
            // but the click passes the index 3. The first frame stands for the modifier, and
            // without frames the button shows the caption alone.
            var aFrames = BoardArt.ModifierSprites(1u << k);
            pPalette.RuneModifierButtons[k] = PaletteButton(aRunes, "Modifier" + k, -120f + 60f * k, -150f, aFrames.Length > 0 ? aFrames[0] : null,
                (1 << k).ToString(System.Globalization.CultureInfo.InvariantCulture), () => pPalette.OnRuneModifierButtonClick(aK));
        }
        // Must stay last, after both panels are in UIObjects, as it selects the palette shown at
        // the start, the squares.
        pPalette.OnRuneOrSquarePaletteSelect(0);
    }

    // ---------------------------------------------------------------- art

    /// <summary>The flattened picture of a square kind from the editor's sheet; null past its kinds.</summary>
    internal static Sprite? SquarePicture(int pType)
    {
        var aFrames = BoardArt.SheetFrames(EditorArtNames.SheetPath, EditorArtNames.SetSquares);
        // The sheet may hold fewer frames than there are square kinds. The null then reaches
        // PaletteButton, which shows the caption without a picture.
        return pType >= 0 && pType < aFrames.Length ? aFrames[pType] : null;
    }

    /// <summary>
    /// Takes the first frame of the rune's set, or gives null when the set is missing or empty, in
    /// which case the palette button stays blank but can still be clicked.
    /// </summary>
    private static Sprite? RunePicture(int pId)
    {
        if (!BoardArt.HasSet($"rune/{pId}")) return null;
        var aFrames = BoardArt.Frames($"rune/{pId}");
        return aFrames.Length > 0 ? aFrames[0] : null;
    }

    /// <summary>The background pictures by name, in the manifest's order.</summary>
    private static List<(string Name, Sprite? Sprite)> Backgrounds()
    {
        var aList = new List<(string, Sprite?)>();
        BackgroundArt.Register();
        var aText = Runtime.Current?.Resources.LoadText(BackgroundArt.ManifestPath);
        // No running runtime and a missing or empty manifest end alike: the list is empty and the
        // dropdown gets no options.
        if (string.IsNullOrEmpty(aText)) return aList;
        try
        {
            // The whole text is parsed before anything is added, so malformed JSON gives an empty
            // list and not half of one.
            using var aDocument = JsonDocument.Parse(aText);
            if (!aDocument.RootElement.TryGetProperty("images", out var aImages) || aImages.ValueKind != JsonValueKind.Array) return aList;
            foreach (var aImage in aImages.EnumerateArray())
            {
                // An entry without a text name is skipped and leaves no gap, so a place in the
                // list can differ from the place in the manifest: if the second of three is
                // skipped, the third gets index 1.
                if (!aImage.TryGetProperty("name", out var aName) || aName.ValueKind != JsonValueKind.String) continue;
                var aText2 = aName.GetString()!;
                // The name is kept even when its sprite is null, so the background can still be
                // chosen by name.
                aList.Add((aText2, ResourceManagerNx.GetSprite(aText2, BackgroundArt.Group)));
            }
        }
        catch (JsonException aEx)
        {
            // Logged and not thrown on, so the editor still opens, without backgrounds to choose
            // from.
            GenLog.LogError($"{SceneName}: the background manifest cannot be read: {aEx.Message}");
        }
        return aList;
    }

    // ---------------------------------------------------------------- pieces

    internal static SceneObject Element(string pName, SceneObject pParent, float pX, float pY, float pWidth, float pHeight) =>
        UiParts.Element(pName, pParent, new Vector2(pX, pY), new Vector2(pWidth, pHeight));

    /// <summary>
    /// Makes a white, black-edged label and, when its text is exactly a key of LabelTerms, ties it
    /// to that term. The match is case-sensitive: "Load" is tied, while "|&lt;" and "-10" are not.
    /// Text that must stay as written should not equal a key.
    /// </summary>
    internal static Label Text(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight, float pSize, string pText)
    {
        var aObject = UiParts.Text(pName, pParent, new Vector2(pX, pY), new Vector2(pWidth, pHeight), pSize, Color.White, Color.Black);
        var aLabel = aObject.GetComponent<Label>()!;
        aLabel.Text = pText;
        // A control's label follows the language; names, numbers and the screen's own captions stay as they are.
        if (LabelTerms.TryGetValue(pText, out var aTerm)) UiParts.Caption(aObject, aTerm);
        return aLabel;
    }

    /// <summary>
    /// The ground image is the button's target graphic, and the caption is 3 smaller on each side,
    /// so a button of 106 by 38 has a caption area of 100 by 32.
    /// </summary>
    internal static Button Btn(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight, string pText, Action pClick)
    {
        var aObject = Element(pName, pParent, pX, pY, pWidth, pHeight);
        var aImage = aObject.AddComponent<Image>();
        aImage.Color = ButtonColour;
        var aButton = aObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        aButton.OnClick.AddListener(pClick);
        Text(aObject, "Caption", 0f, 0f, pWidth - 6f, pHeight - 6f, 20f, pText);
        return aButton;
    }

    /// <summary>
    /// Layers a ground image with the button, the picture, an optional caption and the highlight
    /// ring, in that order from back to front. ButtonSelectable is given the ring's group and
    /// returned, so callers keep that and not the Button.
    /// </summary>
    internal static ButtonSelectable PaletteButton(SceneObject pParent, string pName, float pX, float pY, Sprite? pSprite, string pText, Action pClick, float pSize = 42f)
    {
        var aObject = Element(pName, pParent, pX, pY, pSize, pSize);
        var aImage = aObject.AddComponent<Image>();
        aImage.Color = ButtonColour;
        var aButton = aObject.AddComponent<Button>();
        aButton.TargetGraphic = aImage;
        aButton.OnClick.AddListener(pClick);
        var aPicture = Element("Picture", aObject, 0f, 0f, pSize - 6f, pSize - 6f).AddComponent<Image>();
        aPicture.Sprite = pSprite;
        // An image without a sprite draws as a plain rectangle in its colour, so a missing picture
        // is made fully transparent to let the ground show.
        aPicture.Color = pSprite is null ? new Color(0f, 0f, 0f, 0f) : Color.White;
        aPicture.RaycastTarget = false;
        // The caption is small when it shares the button with a picture and larger when it is the
        // sole content.
        if (pText.Length > 0) Text(aObject, "Caption", 0f, 0f, pSize, pSize, pSprite is null ? 20f : 14f, pText);
        // The ring is 4 larger than the button, so it stands out by 2 on each side. It starts at
        // alpha 0.
        var aRing = Element("Highlight", aObject, 0f, 0f, pSize + 4f, pSize + 4f);
        var aRingImage = aRing.AddComponent<Image>();
        aRingImage.Color = new Color(Highlight.R, Highlight.G, Highlight.B, 0.45f);
        aRingImage.RaycastTarget = false;
        var aGroup = aRing.AddComponent<CanvasGroup>();
        aGroup.Alpha = 0f;
        // The ring covers the whole button, so it must not take the pointer, or a highlighted
        // button could no longer be clicked.
        aGroup.BlocksRaycasts = false;
        var aSelectable = aObject.AddComponent<ButtonSelectable>();
        aSelectable.mHighlighter = aGroup;
        return aSelectable;
    }

    /// <summary>
    /// A limit of pLimit characters and the content type restrict what can be typed. Whoever reads
    /// the field must still expect it to be empty.
    /// </summary>
    internal static InputField Field(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight, int pLimit,
        InputField.InputContentType pType = InputField.InputContentType.Standard)
    {
        var aObject = Element(pName, pParent, pX, pY, pWidth, pHeight);
        var aImage = aObject.AddComponent<Image>();
        aImage.Color = FieldColour;
        var aInput = aObject.AddComponent<InputField>();
        aInput.TargetGraphic = aImage;
        aInput.CharacterLimit = pLimit;
        aInput.ContentType = pType;
        var aTextObject = new SceneObject("Text", aObject);
        var aRect = RectTransform.Of(aTextObject);
        aRect.Stretch();
        aRect.OffsetMin = new Vector2(6f, 2f);
        aRect.OffsetMax = new Vector2(-6f, -2f);
        // Made directly and not through Text, so what a user types is never matched with a
        // language term.
        var aLabel = aTextObject.AddComponent<Label>();
        aLabel.FontSize = 20f;
        aLabel.Alignment = TextAlignment.Left;
        aLabel.Color = Color.White;
        // Typed tags show as the characters they are and do not change the text's look.
        aLabel.RichText = false;
        aInput.TextLabel = aLabel;
        return aInput;
    }

    private static Dropdown Drop(SceneObject pParent, string pName, float pX, float pY, float pWidth, float pHeight, IEnumerable<string> pOptions)
    {
        var aObject = Element(pName, pParent, pX, pY, pWidth, pHeight);
        var aImage = aObject.AddComponent<Image>();
        aImage.Color = ButtonColour;
        // The caption starts empty, which is no key of LabelTerms, so the chosen option's text is
        // not tied to a term.
        var aCaption = Text(aObject, "Label", 0f, 0f, pWidth - 8f, pHeight - 4f, 18f, string.Empty);
        var aDropdown = aObject.AddComponent<Dropdown>();
        aDropdown.TargetGraphic = aImage;
        aDropdown.CaptionLabel = aCaption;
        aDropdown.ItemHeight = 32f;
        aDropdown.ItemFontSize = 18f;
        aDropdown.AddOptions(pOptions);
        return aDropdown;
    }

    private static Toggle Check(SceneObject pParent, string pName, float pX, float pY, string pText, ToggleGroup pGroup)
    {
        var aObject = Element(pName, pParent, pX, pY, 106f, 36f);
        var aBox = aObject.AddComponent<Image>();
        aBox.Color = ButtonColour;
        // The mark is as large as the whole box and half transparent, so the chosen difficulty
        // appears tinted. The label is made after it and stays readable on top.
        var aMark = Element("Checkmark", aObject, 0f, 0f, 106f, 36f).AddComponent<Image>();
        aMark.Color = new Color(Highlight.R, Highlight.G, Highlight.B, 0.5f);
        aMark.RaycastTarget = false;
        Text(aObject, "Label", 0f, 0f, 100f, 30f, 20f, pText);
        var aToggle = aObject.AddComponent<Toggle>();
        aToggle.TargetGraphic = aBox;
        aToggle.Checkmark = aMark;
        aToggle.Group = pGroup;
        return aToggle;
    }
}
