/*
 * Builds the pipe-pack editor's object tree in code and wires it to one PipePuzzleSimpleUI
 * component, which does the editing. Build makes the canvas and that component first, because the
 * three panel builders store their objects in its UiObjs array, at the index given by UIEnum, and
 * hook their controls to its methods. Clicks reach it as small numbers: an action code, a palette
 * slot or a pad index. Caption and Button use a control's English text as the key into LabelTerms,
 * so the wording at a call and the key in that table must change together.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Editors;
using Game.Framework;
using Norvex;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "PipePuzzleEditor", the pipe-pack editor, laid out for 1366 x 768: on the left the file controls,
/// the level navigation, the size and difficulty sliders and the grid buttons; in the middle the grid of pipe ids; on
/// the right the palette and the 3 x 3 mask pad. The whole panel fades out while the real pipe game is spawned for a
/// test play; a Stop button then ends it. Nothing in the game leads here: it is opened directly.
/// </summary>
public static class PipePuzzleEditorScene
{
    public const string SceneName = "PipePuzzleEditor";
    /// <summary>
    /// Shared by the grid's layout, its frame and the cell template, so the three stay in step when
    /// it changes.
    /// </summary>
    public const float CellSize = 44f;

    /// <summary>The size slider's highest step: sides 7, 9, ... 15.</summary>
    public const int MaxSizeStep = 4;

    /// <summary>The palette's slots and their pipe ids: the hole, the empty square, pipes 1 to 10, end points 11 to 14, the fixed piece.</summary>
    public static readonly int[] PaletteIds = [-1, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, PipeShapes.FixedId];

    /// <summary>The terms of the control labels, by their English text.</summary>
    public static readonly IReadOnlyDictionary<string, string> LabelTerms = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Pipe pack file"] = "UI_PipeEditorFileCaption",
        ["Level"] = "UI_PipeEditorLevel",
        ["Add level"] = "UI_PipeEditorAddLevel",
        ["Delete level"] = "UI_PipeEditorDeleteLevel",
        ["Size"] = "UI_PipeEditorSize",
        ["Difficulty"] = "UI_PipeEditorDifficulty",
        ["Clear"] = "UI_PipeEditorClear",
        ["Palette"] = "UI_PipeEditorPalette",
        ["Channels"] = "UI_PipeEditorChannels",
        ["Stop"] = "UI_PipeEditorStop",
    };

    /// <summary>
    /// Creates the screen component before any panel, since each panel builder writes into it. The
    /// runtime is accepted but not used.
    /// </summary>
    public static void Build(Runtime pRuntime)
    {
        _ = pRuntime;
        new SceneObject("DestroyDontDestroyOnLoad").AddComponent<DestroyDontDestroyOnLoad>();
        // A router left by an earlier screen is kept; a second one is made only when there is
        // none.
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        // The spawn object is a root of its own, outside the canvas, so the editor panel's canvas
        // group does not cover what is placed under it.
        var aSpawn = new SceneObject(nameof(PipePuzzleSimpleUI.UIEnum.BasePuzzleSpawn));
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        var aScreen = aCanvas.AddComponent<PipePuzzleSimpleUI>();
        var aUi = aScreen.UiObjs;
        aUi[(int)PipePuzzleSimpleUI.UIEnum.BasePuzzleSpawn] = aSpawn;

        // The left, grid and palette panels are all children of this element, so its one
        // CanvasGroup governs them together.
        var aEditor = GameEditorScene.Element(nameof(PipePuzzleSimpleUI.UIEnum.BaseEditor), aCanvas, 0f, 0f, CameraView.ReferenceWidth, CameraView.ReferenceHeight);
        aEditor.AddComponent<Image>().Color = new Color(0.16f, 0.17f, 0.22f, 1f);
        aEditor.AddComponent<CanvasGroup>();
        aUi[(int)PipePuzzleSimpleUI.UIEnum.BaseEditor] = aEditor;
        aScreen.BasePlayerTemplate = PipePuzzleSimpleTemplates.Template;

        BuildLeft(aEditor, aScreen);
        BuildGrid(aEditor, aScreen);
        BuildPalette(aEditor, aScreen);

        // Parented to the canvas and not to the editor panel, so that it does not fade with the
        // panel while a test play runs. The screen holds it in StopButton, not in a UiObjs slot.
        var aStop = GameEditorScene.Btn(aCanvas, "Stop", 600f, 350f, 140f, 44f, "Stop", aScreen.StopTestPlay);
        aScreen.StopButton = aStop.Object;
        // Comes after the canvas has been made, so that there is one to find; skipped when no
        // dialog spawner exists.
        DialogSpawner.Instance?.FindCanvas();
    }

    /// <summary>
    /// Files an object under its UIEnum number. A second call with the same id replaces the first
    /// object without any warning.
    /// </summary>
    private static void Set(PipePuzzleSimpleUI pScreen, PipePuzzleSimpleUI.UIEnum pId, SceneObject pObject) => pScreen.UiObjs[(int)pId] = pObject;

    /// <summary>
    /// Positions are offsets from the panel's centre with y upwards: the panel is 760 high, so 350
    /// lies just below its top edge at 380.
    /// </summary>
    private static void BuildLeft(SceneObject pEditor, PipePuzzleSimpleUI pScreen)
    {
        var aLeft = GameEditorScene.Element("FilePanel", pEditor, -540f, 0f, 260f, 760f);
        aLeft.AddComponent<Image>().Color = GameEditorScene.Panel;
        Caption(aLeft, "FileCaption", 0f, 350f, 240f, "Pipe pack file");
        var aFile = GameEditorScene.Field(aLeft, nameof(PipePuzzleSimpleUI.UIEnum.EntryWidgetFileName), 0f, 312f, 240f, 38f, 64);
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.EntryWidgetFileName, aFile.Object);
        // The number is an action code, not a position: 0 saves, 1 loads, 2 makes a new pack, 3 to
        // 6 step through the levels, 7 adds and 8 deletes. Load stands first on screen yet sends
        // 1, so moving a button must not change its number.
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonLoad, -82f, 266f, 74f, "Load", () => pScreen.OnSaveLoadButtonsClicked(1));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonSave, 0f, 266f, 74f, "Save", () => pScreen.OnSaveLoadButtonsClicked(0));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonNew, 82f, 266f, 74f, "New", () => pScreen.OnSaveLoadButtonsClicked(2));
        // Export and Import bypass the Button helper, so they get no UiObjs slot and keep the
        // usual caption size; only Import is kept, in a field of its own.
        GameEditorScene.Btn(aLeft, "Export", -61f, 222f, 116f, 38f, "Export", pScreen.OnClickExport);
        pScreen.ImportButton = GameEditorScene.Btn(aLeft, "Import", 61f, 222f, 116f, 38f, "Import", pScreen.OnClickImport);

        Caption(aLeft, "LevelCaption", -60f, 170f, 110f, "Level");
        var aLevel = GameEditorScene.Field(aLeft, nameof(PipePuzzleSimpleUI.UIEnum.EntryWidgetLevelNo), 55f, 170f, 100f, 38f, 6, InputField.InputContentType.IntegerNumber);
        aLevel.OnEndEdit.AddListener(pScreen.OnLevelNumberEntered);
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.EntryWidgetLevelNo, aLevel.Object);
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonPrev10, -93f, 124f, 54f, "-10", () => pScreen.OnSaveLoadButtonsClicked(3));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonPrev, -31f, 124f, 54f, "<", () => pScreen.OnSaveLoadButtonsClicked(4));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonNext, 31f, 124f, 54f, ">", () => pScreen.OnSaveLoadButtonsClicked(5));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonNext10, 93f, 124f, 54f, "+10", () => pScreen.OnSaveLoadButtonsClicked(6));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonAddLevel, -61f, 78f, 116f, "Add level", () => pScreen.OnSaveLoadButtonsClicked(7));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonDeleteLevel, 61f, 78f, 116f, "Delete level", () => pScreen.OnSaveLoadButtonsClicked(8));

        Caption(aLeft, "SizeCaption", -60f, 20f, 110f, "Size");
        // The readout starts as "5", which is no key of LabelTerms, so it gets no term and remains
        // a plain label whose object is filed for the screen.
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.TextSize, Caption(aLeft, nameof(PipePuzzleSimpleUI.UIEnum.TextSize), 60f, 20f, 110f, "5").Object);
        var aSize = Slider(aLeft, nameof(PipePuzzleSimpleUI.UIEnum.SliderBoardSize), 0f, -14f, MaxSizeStep);
        // The new value is dropped and the handler is called without it. The listener is added
        // after Slider has set the starting value, so building the panel does not trigger it.
        aSize.OnValueChanged.AddListener(_ => pScreen.OnLevelBoardSizeChange());
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.SliderBoardSize, aSize.Object);
        Caption(aLeft, "DifficultyCaption", -60f, -60f, 110f, "Difficulty");
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.TextDifficulty, Caption(aLeft, nameof(PipePuzzleSimpleUI.UIEnum.TextDifficulty), 60f, -60f, 110f, PipePuzzleSimpleUI.CasualText).Object);
        // A maximum of 1 with whole numbers leaves just two positions, 0 and 1.
        var aDifficulty = Slider(aLeft, nameof(PipePuzzleSimpleUI.UIEnum.SliderDifficulty), 0f, -94f, 1);
        aDifficulty.OnValueChanged.AddListener(_ => pScreen.OnDifficultySelectionChanged());
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.SliderDifficulty, aDifficulty.Object);

        // These codes belong to OnGridButtons and are separate from the file and level codes
        // above: 0 clears, 1 copies, 2 pastes and 3 starts the test play.
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonClearGrid, -82f, -150f, 74f, "Clear", () => pScreen.OnGridButtons(0));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonCopyGrid, 0f, -150f, 74f, "Copy", () => pScreen.OnGridButtons(1));
        Button(aLeft, pScreen, PipePuzzleSimpleUI.UIEnum.ButtonPasteGrid, 82f, -150f, 74f, "Paste", () => pScreen.OnGridButtons(2));
        GameEditorScene.Btn(aLeft, "Play", 0f, -200f, 240f, 44f, "Play", () => pScreen.OnGridButtons(3));
    }

    /// <summary>
    /// Prepares the frame, the nine-column layout and the cell template, but places no cells
    /// itself.
    /// </summary>
    private static void BuildGrid(SceneObject pEditor, PipePuzzleSimpleUI pScreen)
    {
        // Nine cells of 44 make 396, and the extra 72 leaves a border of 36 on each side of the
        // centred grid.
        var aFrame = GameEditorScene.Element("GridFrame", pEditor, -10f, 0f, 9 * CellSize + 72f, 9 * CellSize + 72f);
        aFrame.AddComponent<Image>().Color = GameEditorScene.Panel;
        var aBase = GameEditorScene.Element(nameof(PipePuzzleSimpleUI.UIEnum.GridBase), aFrame, 0f, 0f, 9 * CellSize, 9 * CellSize);
        var aLayout = aBase.AddComponent<GridLayout>();
        aLayout.CellSize = new Vector2(CellSize, CellSize);
        aLayout.Constraint = GridConstraint.FixedColumnCount;
        aLayout.ConstraintCount = 9;
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.GridBase, aBase);
        pScreen.Transparent = PipeSprites.First(PipeArtNames.SetClear);
        // The recipe for one cell: a dark square that carries the PipePuzzleGridSquare, with a
        // child image for the pipe picture. The lambda is static, so it can use constants but
        // nothing from this call.
        pScreen.CellTemplate = new Prefab("PipeCell", static pObject =>
        {
            RectTransform.Of(pObject).SizeDelta = new Vector2(CellSize, CellSize);
            pObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
            var aPicture = new SceneObject("Picture", pObject);
            var aRect = RectTransform.Of(aPicture);
            aRect.Stretch();
            // Insets of 1 on each side make the picture 42 x 42 in a 44 cell, so a thin rim of the
            // dark square shows as a grid line.
            aRect.OffsetMin = new Vector2(1f, 1f);
            aRect.OffsetMax = new Vector2(-1f, -1f);
            var aImage = aPicture.AddComponent<Image>();
            // The picture covers most of the cell, so it must let the pointer through to the
            // square behind it.
            aImage.RaycastTarget = false;
            pObject.AddComponent<PipePuzzleGridSquare>().mImage = aImage;
        });
    }

    private static void BuildPalette(SceneObject pEditor, PipePuzzleSimpleUI pScreen)
    {
        var aRight = GameEditorScene.Element("PalettePanel", pEditor, 520f, 0f, 300f, 760f);
        aRight.AddComponent<Image>().Color = GameEditorScene.Panel;
        Caption(aRight, "PaletteCaption", 0f, 350f, 280f, "Palette");
        // Runs parallel to PaletteIds: the same index gives a slot's button and its pipe id.
        pScreen.mPipePalette = new ButtonSelectable?[PaletteIds.Length];
        for (var i = 0; i < PaletteIds.Length; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy every button
            // would report 17, the value after the loop.
            var aSlot = i;
            // Fills rows of four from the top left, 66 apart. Slot 5 is column 1, row 1, so it
            // sits at x -33, y 234 and shows id 4. The click sends the slot, not the id.
            var aButton = GameEditorScene.PaletteButton(aRight, "Slot" + i, -99f + 66f * (i % 4), 300f - 66f * (i / 4), PictureOf(PaletteIds[i]),
                PaletteIds[i].ToString(CultureInfo.InvariantCulture), () => pScreen.OnClickPalette(aSlot), 58f);
            aButton.IntValue = PaletteIds[i];
            pScreen.mPipePalette[i] = aButton;
        }
        Caption(aRight, "PadCaption", 0f, -120f, 280f, "Channels");
        var aPad = GameEditorScene.Element(nameof(PipePuzzleSimpleUI.UIEnum.FlagBase), aRight, 0f, -220f, 168f, 168f);
        Set(pScreen, PipePuzzleSimpleUI.UIEnum.FlagBase, aPad);
        // Numbers the pad row by row from the top left: 0 is the top left, 4 the centre, and 5
        // lands at x 56, y 0. Only the pad is filed in UiObjs, not its nine buttons.
        for (var k = 0; k < 9; k++)
        {
            var aIx = k;
            GameEditorScene.PaletteButton(aPad, "Flag" + k, -56f + 56f * (k % 3), 56f - 56f * (k / 3), null, string.Empty, () => pScreen.OnClickFlag(aIx), 50f);
        }
    }

    /// <summary>The palette picture of a pipe id: the hole's transparent square, the empty square, or the pipe piece.</summary>
    public static Sprite? PictureOf(int pId) => pId switch
    {
        -1 => PipeSprites.First(PipeArtNames.SetClear),
        0 => PipeSprites.First(PipeArtNames.SetSquare),
        _ => PipeSprites.Frames(PipeArtNames.SetNormal) is var aFrames && PipeShapes.SpriteIndexOf(pId) < aFrames.Length ? aFrames[PipeShapes.SpriteIndexOf(pId)] : null,
    };

    /// <summary>
    /// Makes a label and, when its text is a key of LabelTerms, attaches the term. The match is
    /// exact and case-sensitive; any other text, such as a number, is left as written.
    /// </summary>
    private static Label Caption(SceneObject pParent, string pName, float pX, float pY, float pWidth, string pText)
    {
        var aLabel = GameEditorScene.Text(pParent, pName, pX, pY, pWidth, 30f, 20f, pText);
        if (LabelTerms.TryGetValue(pText, out var aTerm)) UiParts.Caption(aLabel.Object, aTerm);
        return aLabel;
    }

    /// <summary>The captions of the file panel's narrow buttons (three to a row): smaller than the editors' usual 20.</summary>
    public const float NarrowCaptionSize = 15f;

    /// <summary>
    /// Makes a button named after its id and files it under that id.
    /// </summary>
    private static void Button(SceneObject pParent, PipePuzzleSimpleUI pScreen, PipePuzzleSimpleUI.UIEnum pId, float pX, float pY, float pWidth, string pText, Action pClick)
    {
        var aButton = GameEditorScene.Btn(pParent, pId.ToString(), pX, pY, pWidth, 38f, pText, pClick);
        // Finds the caption by its child name. If no child is called "Caption", the smaller font
        // and the term are skipped silently, though the button is still filed; a child of that
        // name without a Label would throw.
        if (aButton.Object.Children.FirstOrDefault(static c => c.Name == "Caption") is { } aCaption)
        {
            aCaption.GetComponent<Label>()!.FontSize = NarrowCaptionSize;
            if (LabelTerms.TryGetValue(pText, out var aTerm)) UiParts.Caption(aCaption, aTerm);
        }
        Set(pScreen, pId, aButton.Object);
    }

    /// <summary>
    /// Assembles a slider from a track, a fill and a handle. The two inner areas are 200 wide in a
    /// track of 220, which keeps 10 free at each end.
    /// </summary>
    private static Slider Slider(SceneObject pParent, string pName, float pX, float pY, int pMax)
    {
        var aObject = GameEditorScene.Element(pName, pParent, pX, pY, 220f, 28f);
        var aTrack = aObject.AddComponent<Image>();
        aTrack.Color = new Color(0.05f, 0.05f, 0.08f, 1f);
        var aFillArea = GameEditorScene.Element("FillArea", aObject, 0f, 0f, 200f, 12f);
        var aFill = new SceneObject("Fill", aFillArea);
        RectTransform.Of(aFill).Stretch();
        var aFillImage = aFill.AddComponent<Image>();
        aFillImage.Color = GameEditorScene.ButtonColour;
        // Fill and handle both ignore the pointer, so the track beneath, which is also the target
        // graphic, receives it along the whole length.
        aFillImage.RaycastTarget = false;
        var aHandleArea = GameEditorScene.Element("HandleArea", aObject, 0f, 0f, 200f, 28f);
        var aHandle = new SceneObject("Handle", aHandleArea);
        // The slider stretches the handle over its area's height; only its width is its own.
        RectTransform.Of(aHandle).Set(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(24f, 0f));
        var aHandleImage = aHandle.AddComponent<Image>();
        aHandleImage.Color = GameEditorScene.Highlight;
        aHandleImage.RaycastTarget = false;
        var aSlider = aObject.AddComponent<Slider>();
        aSlider.TargetGraphic = aTrack;
        aSlider.FillRect = RectTransform.Of(aFill);
        aSlider.HandleRect = RectTransform.Of(aHandle);
        aSlider.MinValue = 0f;
        aSlider.MaxValue = pMax;
        aSlider.WholeNumbers = true;
        // Sets the start without raising OnValueChanged; callers add their listeners once the
        // slider is returned.
        aSlider.SetValueWithoutNotify(0f);
        return aSlider;
    }
}
