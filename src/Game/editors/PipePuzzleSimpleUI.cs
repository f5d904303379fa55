/*
 * Drives the pipe-pack editor around three copies of a grid: the static pack, the working grid
 * mPipePuzzleData and the cells on screen. Loading flows from pack to working grid to cells.
 * Painting touches only the cells, and FromUIGridDataToLocalCopy followed by SetLevelData carries
 * them back before a save or a move. mIxLevel, mIxDifficulty and mIxSize say which grid the cells
 * stand for, so they may change only once the old cells are stored or the new ones are built.
 * Steps that leave a changed grid by level navigation or a new pack go through AskWhenChanged,
 * which may hold them until Answer is called.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;

namespace Game.Editors;

/// <summary>
/// The pipe-pack editor's screen. It works on the game's own pipe pack (the static pack of
/// <see cref="PipePuzzleDataHandler"/>): loads and saves it, moves between its levels and the two difficulties, adds
/// and deletes levels, paints the grid of pipe ids from the palette, resizes, clears, copies and pastes it, edits the
/// 3 x 3 channel mask of each palette slot on the pad, and test-plays the stored grid with the real pipe game spawned
/// inside the editor while the editor's panel is faded out.
/// </summary>
public sealed class PipePuzzleSimpleUI : Component
{
    public const string ClassName = nameof(PipePuzzleSimpleUI);

    /// <summary>The preference holding the last pack name saved.</summary>
    public const string LastFileNamePref = "PipePuzzleEditorSimpleLevel";

    public const string CasualText = "CASUAL", ExpertText = "EXPERT";

    /// <summary>The grid sides of a new level: casual and expert.</summary>
    public const int NewCasualSide = 7, NewExpertSide = 9;

    /// <summary>The panel's fade: its time and delay.</summary>
    public const float FadeTime = 0.2f, FadeDelay = 0.2f;

    /// <summary>
    /// Each value is an index into UiObjs, so the scene's array must follow this order; Count only
    /// sizes the array.
    /// </summary>
    public enum UIEnum
    {
        EntryWidgetFileName = 0,
        EntryWidgetLevelNo = 1,
        ButtonSave = 2,
        ButtonLoad = 3,
        ButtonNew = 4,
        ButtonPrev10 = 5,
        ButtonPrev = 6,
        ButtonNext = 7,
        ButtonNext10 = 8,
        ButtonAddLevel = 9,
        ButtonDeleteLevel = 10,
        SliderBoardSize = 11,
        SliderDifficulty = 12,
        ButtonClearGrid = 13,
        ButtonCopyGrid = 14,
        ButtonPasteGrid = 15,
        GridBase = 16,
        TextDifficulty = 17,
        TextSize = 18,
        FlagBase = 19,
        BaseEditor = 20,
        BasePlayer = 21,
        BasePuzzleSpawn = 22,
        Count = 23,
    }

    /// <summary>
    /// The cells reach the editor through this reference when the pointer enters or clicks them;
    /// while it is null their events do nothing.
    /// </summary>
    public static PipePuzzleSimpleUI? _mInstance { get; private set; }

    /// <summary>
    /// Hands over a reset action, because a static reference would otherwise outlive the screen it
    /// points to.
    /// </summary>
    static PipePuzzleSimpleUI() => StaticState.Register(static () => _mInstance = null);

    // Set in the scene.
    public SceneObject?[] UiObjs = new SceneObject?[(int)UIEnum.Count];
    /// <summary>
    /// A button's position here is also the slot index given to GetFlagsFromIndex and UpdateFlags,
    /// so reordering the buttons pairs them with other masks. The pipe id is a separate value, the
    /// button's IntValue.
    /// </summary>
    public ButtonSelectable?[] mPipePalette = [];
    public Prefab? CellTemplate;
    public Sprite? Transparent;

    /// <summary>Set in the scene: the pipe game spawned for a test play.</summary>
    public Prefab? BasePlayerTemplate;

    /// <summary>Set in the scene: the button that ends a test play, shown only while one runs.</summary>
    public SceneObject? StopButton;

    /// <summary>Set in the scene: the export and import buttons.</summary>
    public Button? ImportButton;

    /// <summary>
    /// Filled by Setup and read whenever cells are built; an id without an entry gets no picture.
    /// </summary>
    public readonly Dictionary<int, Sprite?> mPipeSprites = [];
    /// <summary>
    /// The selected palette slot, or -1 while none is selected; painting and storing the pad both
    /// need it to be 0 or more.
    /// </summary>
    public int mIxPalette = -1;
    public Sprite? mPipeSprite;
    /// <summary>
    /// All are -1 while nothing is shown. Difficulty is 0 for casual and 1 for expert. The size is
    /// the full side of the square grid, border included, so it is 2 more than the size shown to
    /// the user.
    /// </summary>
    public int mIxLevel = -1, mIxDifficulty = -1, mIxSize = -1;
    /// <summary>
    /// Lags behind the cells after painting until FromUIGridDataToLocalCopy replaces it with a new
    /// grid.
    /// </summary>
    public PipePuzzleSimpleData mPipePuzzleData = new() { mPuzzleGrid = [] };
    /// <summary>
    /// The clipboard of the copy and paste buttons; it starts with no rows, which is how paste
    /// knows that nothing was copied.
    /// </summary>
    public PipePuzzleSimpleData mPipePuzzleDataCopy = new() { mPuzzleGrid = [] };
    /// <summary>
    /// The pad's values for the selected slot, in the same order as mFlagButtons.
    /// </summary>
    public readonly int[] mFlags = new int[DefsPipePuzzleSimple.mSubGridW * DefsPipePuzzleSimple.mSubGridH];
    public ButtonSelectable?[] mFlagButtons = [];
    /// <summary>
    /// Decides whether AskWhenChanged asks or runs at once; painting and resizing set it, and a
    /// completed store, load or move clears it.
    /// </summary>
    public bool mLevelChanged;

    /// <summary>The cells, in row-major order.</summary>
    public readonly List<PipePuzzleGridSquare> mCells = [];

    /// <summary>The last information dialog (text and button), for the headless host and the tests.</summary>
    public (string Text, string Button) LastDialog { get; private set; }

    /// <summary>The yes/no question waiting for its answer (text, yes and no captions), or null.</summary>
    public (string Text, string Yes, string No)? PendingQuestion { get; private set; }

    /// <summary>
    /// The held step behind PendingQuestion; both are set together and cleared together in Answer.
    /// </summary>
    private Action<bool>? mQuestionAnswer;

    /// <summary>The pipe game of the running test play, or null.</summary>
    public PipePuzzleSimpleController? TestGame { get; private set; }

    /// <summary>
    /// The spawned test game. IsTestPlaying looks at this and not at TestGame, which is filled only
    /// a frame after the spawn.
    /// </summary>
    private SceneObject? mTestObject;

    /// <summary>Counts the test plays that ended (completed or stopped).</summary>
    public int TestPlaysEnded { get; private set; }

    /// <summary>
    /// The starting value matches no level index, so the first call of ToUILevelIxText writes the
    /// field.
    /// </summary>
    private int mShownLevelNumber = int.MinValue;

    public bool IsTestPlaying => mTestObject is not null;

    // ---------------------------------------------------------------- creation and start

    protected override void OnCreated() => _mInstance = this;

    protected override void OnDestroyed()
    {
        // A newer screen may already have taken the reference, so it is cleared only when it still
        // points here.
        if (_mInstance == this) _mInstance = null;
        // Delegates are equal when target and method are equal, so this removes this screen's own
        // test and leaves one set by another screen.
        if (EditorFiles.ImportButtonAt == ImportButtonAtPoint) EditorFiles.ImportButtonAt = null;
    }

    /// <summary>Builds the id-to-picture table from the palette and takes the pad's nine buttons; the pad's values are 0.</summary>
    public void Setup()
    {
        // Cleared first so that Setup can run again with another palette; TryAdd would otherwise
        // keep the old pictures.
        mPipeSprites.Clear();
        foreach (var aButton in mPipePalette)
        {
            if (aButton is null) continue;
            // One picture per id: the first button of an id gives it.
            mPipeSprites.TryAdd(aButton.IntValue, PictureOf(aButton));
        }
        Array.Clear(mFlags);
        var aPad = Obj(UIEnum.FlagBase);
        // Children without a ButtonSelectable stay in the array as null, which keeps the button
        // positions in step with the indices of mFlags.
        mFlagButtons = aPad is null ? [] : [.. aPad.Children.Select(static c => c.GetComponent<ButtonSelectable>())];
    }

    /// <summary>
    /// Setup must come before the load, because the cells look their pictures up in mPipeSprites as
    /// they are built. The first load passes false, so a pack that can't be loaded only leaves the
    /// controls disabled.
    /// </summary>
    protected override void OnStarted()
    {
        Setup();
        var aStored = Runtime.Preferences.GetString(LastFileNamePref, PipePuzzleDataHandler.DefaultPackName);
        Field(UIEnum.EntryWidgetFileName)?.SetTextWithoutNotify(GameEditorLevelDataHandler.StoredFileName(aStored));
        var aLoaded = LoadLevelOrShowError(false);
        if (aLoaded) ShownFresh();
        UpdateInteractivity(aLoaded, aLoaded, PipePuzzleDataHandler.GetLevelCount());
        if (StopButton is not null) StopButton.SetActive(false);
        EditorFiles.ImportButtonAt = ImportButtonAtPoint;
    }

    protected override void Step()
    {
        if (IsTestPlaying && Runtime.Input.GetKeyDown(Key.Escape)) StopTestPlay();
        if (EditorFiles.TakeImported(out var aFile, out var aText, out var aError)) Import(aFile, aText, aError);
    }

    /// <summary>
    /// Follows a successful LoadLevelOrShowError, which shows level 0 in casual but leaves the two
    /// indices to its caller.
    /// </summary>
    private void ShownFresh()
    {
        mIxLevel = 0;
        mIxDifficulty = 0;
        mLevelChanged = false;
        ToUILevelIxText(mIxLevel);
    }

    // ---------------------------------------------------------------- loading and showing

    public bool LoadLevelOrShowError(bool pShowError)
    {
        // The name is checked before the pack is touched, and it is written back to the field only
        // after both the pack and its first grid have loaded.
        if (!GetFileNameAndDisplayError(out var aName)) return false;
        var aError = string.Empty;
        if (!PipePuzzleDataHandler.LoadLevel(aName, ref aError))
        {
            if (pShowError) Dialog(aError, "Goddamit");
            return false;
        }
        if (!LoadLevelToUI(0, 0, pShowError)) return false;
        ToUISaveFileText(aName);
        return true;
    }

    /// <summary>
    /// Leaves mIxLevel and mIxDifficulty alone; callers set them after true, so that a failed load
    /// does not move them. The board size is different: mIxSize is set here, through
    /// ToUISliderBoardSizeText.
    /// </summary>
    public bool LoadLevelToUI(int pLevel, int pDifficulty, bool pShowError)
    {
        var aError = string.Empty;
        if (!PipePuzzleDataHandler.GetPuzzleData(pLevel, pDifficulty, out var aGrid, ref aError))
        {
            if (pShowError) Dialog(aError, "Oh");
            return false;
        }
        mPipePuzzleData = aGrid;
        if (!LoadLevelToUIGrid(mPipePuzzleData)) return false;
        ToUISliderDifficulty(pDifficulty, true);
        // The row count becomes the side of the grid, and reading the cells back expects side
        // times side of them, so only square grids survive the round trip.
        ToUISliderBoardSizeText(mPipePuzzleData.RowCount, true);
        return true;
    }

    /// <summary>Rebuilds the cells from a grid, row by row, and sizes the grid panel and its frame to it.</summary>
    public bool LoadLevelToUIGrid(PipePuzzleSimpleData pGrid)
    {
        // Both size checks run before any cell is destroyed, so a refused grid leaves the present
        // cells on screen.
        if (pGrid.RowCount == 0) { Dialog("Grid height is zero!", "Oh"); return false; }
        // The first row's length sets the width for the whole layout; the other rows are not
        // compared with it.
        var aFirst = pGrid.mPuzzleGrid![0].mRow;
        if (aFirst is null || aFirst.Length == 0) { Dialog("Grid[0] Width is zero!", "Oh"); return false; }
        var aBase = Obj(UIEnum.GridBase);
        if (aBase is null) return false;
        foreach (var aCell in mCells) SceneObject.Destroy(aCell.Object);
        mCells.Clear();
        var aCellSize = aBase.GetComponent<GridLayout>()?.CellSize ?? new Vector2(40f, 40f);
        var (aW, aH) = (aFirst.Length, pGrid.RowCount);
        // The layout must wrap after one row's worth of cells, or the row-major order of mCells
        // would not match what is seen.
        if (aBase.GetComponent<GridLayout>() is { } aLayout) aLayout.ConstraintCount = aW;
        RectTransform.Of(aBase).SizeDelta = new Vector2(aCellSize.X * aW, aCellSize.Y * aH);
        // The frame gets 8 units more per cell than the panel: with 40-unit cells a 7 x 7 grid
        // gives a panel side of 280 and a frame side of 336.
        if (aBase.Parent is { } aFrame) RectTransform.Of(aFrame).SizeDelta = new Vector2(aW * aCellSize.X + 8 * aW, aH * aCellSize.Y + 8 * aH);
        if (CellTemplate is null) return false;
        foreach (var aRow in pGrid.mPuzzleGrid)
        {
            if (aRow.mRow is null) continue;
            foreach (var aId in aRow.mRow)
            {
                var aCell = CellTemplate.Instantiate(aBase).GetComponent<PipePuzzleGridSquare>()!;
                // The count is read before the cell is added, so the number in the name equals the
                // cell's index in mCells.
                aCell.Object.Name = CellName(mCells.Count);
                aCell.mSqId = aId;
                // A hole gets the transparent picture. An unknown id keeps its number but gets
                // null, which makes the cell's image fully transparent, so it is stored unchanged
                // although nothing shows.
                aCell.mOverrideSprite = aId == -1 ? Transparent : mPipeSprites.GetValueOrDefault(aId);
                mCells.Add(aCell);
            }
        }
        return true;
    }

    /// <summary>The working grid becomes the cells' ids, row by row (border cells included).</summary>
    public bool FromUIGridDataToLocalCopy()
    {
        // No grid is shown, for example after the last level was deleted; this refusal gives no
        // dialog of its own.
        if (mIxSize <= 0) return false;
        // Guards the indexing below: with a side of 7 there must be exactly 49 cells.
        if (mCells.Count != mIxSize * mIxSize)
        {
            Dialog(string.Format(CultureInfo.InvariantCulture, "FromUIGridDataToLocalCopy(): aChildCount {0} != {1}", mCells.Count, mIxSize * mIxSize), "What!");
            return false;
        }
        var aRows = new List<PipePuzzleSimpleRow>(mIxSize);
        for (var r = 0; r < mIxSize; r++)
        {
            var aRow = new int[mIxSize];
            // Row-major lookup: with a side of 7, row 2 and column 3 read cell 2 * 7 + 3 = 17.
            for (var c = 0; c < mIxSize; c++) aRow[c] = mCells[r * mIxSize + c].mSqId;
            aRows.Add(new PipePuzzleSimpleRow(aRow));
        }
        mPipePuzzleData = new PipePuzzleSimpleData { mPuzzleGrid = aRows };
        return true;
    }

    /// <summary>Stores the cells into the shown level and difficulty of the pack.</summary>
    public bool FromUIToSave()
    {
        // Without a shown level there is no place in the pack to store to.
        if (mIxLevel < 0) return false;
        if (!FromUIGridDataToLocalCopy())
        {
            // May follow a dialog already raised by the copy itself; LastDialog then holds this
            // later one.
            Dialog("FromUIToSave(): FromUIGridDataToLocalCopy() Failed to copy data from grid", "Dammit!");
            return false;
        }
        var aError = string.Empty;
        if (!PipePuzzleDataHandler.SetLevelData(mIxLevel, mIxDifficulty, mPipePuzzleData, ref aError))
        {
            Dialog(string.Format(CultureInfo.InvariantCulture, "FromUIToSave(): PipePuzzleDataHandler.SetLevelData() returned {0}", aError), "Bummer");
            return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- file and level buttons

    public void OnSaveLoadButtonsClicked(int pButtonID)
    {
        // The ids are the UIEnum values from ButtonSave to ButtonDeleteLevel less 2, so 0 is
        // ButtonSave (2) and 8 is ButtonDeleteLevel (10). Other ids do nothing.
        switch (pButtonID)
        {
            case 0: Save(); break;
            case 1:
                var aLoaded = LoadLevelOrShowError(true);
                if (aLoaded) ShownFresh();
                // Runs after a failed load too, and then disables the controls that need a pack or
                // a grid.
                UpdateInteractivity(aLoaded, aLoaded, PipePuzzleDataHandler.GetLevelCount());
                break;
            case 2:
                AskWhenChanged("Unsaved changes will be lost. Really create new level data?", "Yup", "No No No", NewPack);
                break;
            case 3: Navigate(-10); break;
            case 4: Navigate(-1); break;
            case 5: Navigate(1); break;
            case 6: Navigate(10); break;
            case 7: AddLevel(); break;
            case 8: DeleteLevel(); break;
        }
    }

    /// <summary>Stores the shown grid and saves the pack under the field's name. True when saved.</summary>
    public bool Save()
    {
        if (!GetFileNameAndDisplayError(out var aName)) return false;
        if (mIxLevel < 0)
        {
            Dialog("No level is shown, so there is nothing to save: add or load a level first.", "Oh");
            return false;
        }
        // SaveLevel takes only a name and writes the pack, so the painted cells must be stored
        // into the pack first or the file would miss them.
        if (!FromUIToSave()) return false;
        var aError = string.Empty;
        if (!PipePuzzleDataHandler.SaveLevel(aName, ref aError))
        {
            Dialog(aError, "Goddamit");
            return false;
        }
        // Remembered only after the save succeeded, because the next start loads the pack named
        // here.
        Runtime.Preferences.SetString(LastFileNamePref, aName);
        Runtime.Preferences.Save();
        mLevelChanged = false;
        ToUISaveFileText(aName);
        GenLog.Log($"{ClassName}: saved the pipe pack as \"{aName}\" ({PipePuzzleDataHandler.GetLevelCount()} levels).");
        return true;
    }

    /// <summary>
    /// The grid controls are switched off until a level is loaded or added, and the emptied name
    /// field makes Save refuse until a name is typed.
    /// </summary>
    private void NewPack()
    {
        PipePuzzleDataHandler.NewLevel();
        UpdateInteractivity(true, false, PipePuzzleDataHandler.GetLevelCount());
        Field(UIEnum.EntryWidgetFileName)?.SetTextWithoutNotify(string.Empty);
        mLevelChanged = false;
    }

    /// <summary>
    /// On going ahead, the shown grid is stored into the pack before the step is taken. If the
    /// store or the switch fails, mLevelChanged keeps its value and the next move asks again when
    /// it was set.
    /// </summary>
    private void Navigate(int pStep) => AskWhenChanged("Unsaved changes will be lost. Really switch levels?", "Yup", "Nope!", () =>
    {
        if (!StoreBeforeMove()) return;
        if (!SwitchLevelToUI(pStep)) return;
        UpdateInteractivity(true, true, PipePuzzleDataHandler.GetLevelCount());
        mLevelChanged = false;
    });

    /// <summary>
    /// An empty pack has nothing to store, so it counts as success; AddLevel depends on that for
    /// the first level.
    /// </summary>
    private bool StoreBeforeMove()
    {
        if (PipePuzzleDataHandler.GetLevelCount() == 0 || FromUIToSave()) return true;
        Dialog("Failed to save level data.", "Bummer");
        return false;
    }

    private void AddLevel()
    {
        if (!StoreBeforeMove()) return;
        PipePuzzleDataHandler.AddALevel(NewCasualSide, NewExpertSide);
        // Set only after the store above, which still needs the old difficulty to put the cells in
        // the right place. The new level then opens as casual.
        mIxDifficulty = 0;
        if (!SwitchLevelToIxUI(PipePuzzleDataHandler.GetLevelCount() - 1)) return;
        UpdateInteractivity(true, true, PipePuzzleDataHandler.GetLevelCount());
        mLevelChanged = false;
    }

    /// <summary>Removes the shown level, then shows the level now at its index, or the new last one, or none.</summary>
    private void DeleteLevel()
    {
        var aCount = PipePuzzleDataHandler.GetLevelCount();
        if (aCount == 0) return;
        var aError = string.Empty;
        if (!PipePuzzleDataHandler.RemoveLevel(mIxLevel, ref aError))
        {
            Dialog(aError, "Oh!");
            return;
        }
        mLevelChanged = false;
        aCount--;
        if (aCount == 0)
        {
            // With no level left, the index and the size go back to -1, so FromUIToSave and
            // FromUIGridDataToLocalCopy refuse to run on the emptied grid.
            mIxLevel = -1;
            foreach (var aCell in mCells) SceneObject.Destroy(aCell.Object);
            mCells.Clear();
            mIxSize = -1;
            ToUILevelIxText(-1);
            UpdateInteractivity(true, false, 0);
            return;
        }
        // With three levels, deleting index 0 keeps 0, which is now the former second level;
        // deleting index 2 gives Math.Min(2, 1) = 1, the new last one.
        var aTarget = Math.Min(mIxLevel, aCount - 1);
        // A level without the shown difficulty is shown casual.
        var aShown = LoadLevelToUI(aTarget, mIxDifficulty, mIxDifficulty == 0);
        // The first try was silent when expert was shown, because this second try may still
        // succeed; only its failure is reported.
        if (!aShown && mIxDifficulty != 0 && LoadLevelToUI(aTarget, 0, true))
        {
            mIxDifficulty = 0;
            aShown = true;
        }
        mIxLevel = aShown ? aTarget : -1;
        ToUILevelIxText(mIxLevel);
        UpdateInteractivity(true, aShown, aCount);
    }

    /// <summary>
    /// Moves by a signed step and wraps round at both ends; index and field change only after the
    /// target grid has loaded.
    /// </summary>
    public bool SwitchLevelToUI(int pIncrement)
    {
        var aCount = PipePuzzleDataHandler.GetLevelCount();
        if (aCount < 2)
        {
            Dialog(string.Format(CultureInfo.InvariantCulture, "There are only {0} levels.", aCount), "Oh");
            return false;
        }
        // A step below the level count leaves the range by less than one full round, so the single
        // correction below is enough.
        if (Math.Abs(pIncrement) > aCount - 1)
        {
            Dialog(string.Format(CultureInfo.InvariantCulture, "There are only {0} levels, so its not possible to skip {1} levels.", aCount, Math.Abs(pIncrement)), "Oh");
            return false;
        }
        var aTarget = mIxLevel + pIncrement;
        // With five levels, index 1 and step -4 give -3, which becomes 2; index 3 and step 2 give
        // 5, which becomes 0.
        if (aTarget < 0) aTarget += aCount;
        else if (aTarget > aCount - 1) aTarget -= aCount;
        if (!LoadLevelToUI(aTarget, mIxDifficulty, true)) return false;
        mIxLevel = aTarget;
        ToUILevelIxText(mIxLevel);
        return true;
    }

    /// <summary>
    /// Takes the 0-based index, unlike the level field, and does not wrap: an index outside the
    /// pack is refused with a dialog.
    /// </summary>
    public bool SwitchLevelToIxUI(int pIxLevel)
    {
        var aCount = PipePuzzleDataHandler.GetLevelCount();
        if (pIxLevel < 0 || pIxLevel > aCount - 1)
        {
            Dialog(string.Format(CultureInfo.InvariantCulture, "Level {0} doesn't exist. Current levels are: (0, {1})", pIxLevel, aCount), "Oh");
            return false;
        }
        if (!LoadLevelToUI(pIxLevel, mIxDifficulty, true)) return false;
        mIxLevel = pIxLevel;
        ToUILevelIxText(mIxLevel);
        return true;
    }

    /// <summary>The level-number field's end of editing: the level players see as that number is shown (1-based).</summary>
    public void OnLevelNumberEntered(string pText)
    {
        if (!int.TryParse(pText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var aNumber))
        {
            ToUILevelIxText(mIxLevel);
            return;
        }
        // The typed number is 1-based, so 3 means index 2; entering the level already shown needs
        // no question and no reload.
        if (aNumber - 1 == mIxLevel) return;
        AskWhenChanged("Unsaved changes will be lost. Really switch levels?", "Yup", "Nope!", () =>
        {
            if (!StoreBeforeMove() || !SwitchLevelToIxUI(aNumber - 1))
            {
                ToUILevelIxText(mIxLevel);
                return;
            }
            UpdateInteractivity(true, true, PipePuzzleDataHandler.GetLevelCount());
            mLevelChanged = false;
        });
    }

    // ---------------------------------------------------------------- sliders

    public void OnDifficultySelectionChanged()
    {
        // Rounds to the nearest whole difficulty: 0.4 becomes 0 and 0.5 becomes 1.
        var aNew = (int)(SliderValue(UIEnum.SliderDifficulty) + 0.5f);
        if (aNew == mIxDifficulty) return;
        var aCount = PipePuzzleDataHandler.GetLevelCount();
        UpdateInteractivity(false, false, aCount);
        if (!FromUIGridDataToLocalCopy())
        {
            Dialog("OnDifficultySelectionChanged(): Failed to copy data from grid", "Dammit!");
            return;
        }
        var aError = string.Empty;
        // Stores the cells under the old difficulty, which mIxDifficulty still holds; it changes
        // only after the other grid has loaded.
        if (!PipePuzzleDataHandler.SetLevelData(mIxLevel, mIxDifficulty, mPipePuzzleData, ref aError))
        {
            Dialog(string.Format(CultureInfo.InvariantCulture, "OnDifficultySelectionChanged(): Failed to set level data: {0}", aError), "Dammit!");
            return;
        }
        if (LoadLevelToUI(mIxLevel, aNew, true))
        {
            UpdateInteractivity(true, true, aCount);
            mIxDifficulty = aNew;
            mLevelChanged = false;
        }
        else
        {
            UpdateInteractivity(true, false, aCount);
            mLevelChanged = true;
        }
        // After a failed load mIxDifficulty is still the old one, so this puts the slider and
        // caption back; after success it confirms the new one.
        ToUISliderDifficulty(mIxDifficulty, true);
    }

    public void OnLevelBoardSizeChange()
    {
        // Slider steps 0, 1 and 2 give sides 7, 9 and 11, so the side stays odd;
        // ToUISliderBoardSizeText does the reverse.
        var aNew = 2 * (int)SliderValue(UIEnum.SliderBoardSize) + 7;
        if (aNew == mIxSize) return;
        // Must run while mIxSize is still the old side, as the cell count is checked against it.
        // If it fails, the slider is put back to that side.
        if (!FromUIGridDataToLocalCopy())
        {
            Dialog("OnLevelBoardSizeChange(): Failed to copy data from grid", "Dammit!");
            ToUISliderBoardSizeText(mIxSize, true);
            return;
        }
        var aCount = PipePuzzleDataHandler.GetLevelCount();
        mIxSize = aNew;
        UpdateInteractivity(false, false, aCount);
        PipePuzzleDataHandler.ResizePuzzleGrid(aNew, mPipePuzzleData.Clone(), out mPipePuzzleData);
        LoadLevelToUIGrid(mPipePuzzleData);
        UpdateInteractivity(true, true, aCount);
        mLevelChanged = true;
        // The slider was the source of this change, so only the caption is refreshed.
        ToUISliderBoardSizeText(aNew, false);
    }

    // ---------------------------------------------------------------- grid buttons

    public void OnGridButtons(int pButtonID)
    {
        // Ids 0 to 2 are clear, copy and paste, in the order of UIEnum from ButtonClearGrid on; 3
        // starts a test play.
        switch (pButtonID)
        {
            case 0:
                PipePuzzleDataHandler.CreatePipePuzzleSimpleData(mIxSize, mIxSize, out mPipePuzzleData);
                LoadLevelToUIGrid(mPipePuzzleData);
                break;
            case 1:
                mPipePuzzleDataCopy = mPipePuzzleData.Clone();
                break;
            case 2:
                if (mPipePuzzleDataCopy.RowCount == 0)
                {
                    Dialog("Grid height is zero!", "Oh");
                    return;
                }
                // A clone keeps the clipboard apart from the working grid, so the same copy can be
                // pasted again.
                mPipePuzzleData = mPipePuzzleDataCopy.Clone();
                LoadLevelToUIGrid(mPipePuzzleData);
                // The copy may come from a level of another size, so mIxSize has to follow or the
                // cell count check would fail at the next store.
                ToUISliderBoardSizeText(mPipePuzzleData.RowCount, true);
                break;
            case 3: BeginTestPlay(); break;
        }
    }

    // ---------------------------------------------------------------- test play

    /// <summary>Fades the panel out and starts the stored grid of the shown level in the real pipe game. False when refused.</summary>
    public bool BeginTestPlay()
    {
        if (IsTestPlaying) return false;
        var aError = string.Empty;
        // Checked before the fade, so a refusal leaves the editor usable. Math.Max turns an unset
        // index of -1 into 0.
        if (!PipePuzzleDataHandler.GetPuzzleData(Math.Max(mIxLevel, 0), Math.Max(mIxDifficulty, 0), out _, ref aError))
        {
            Dialog(aError, "Oh");
            return false;
        }
        FadePanel(false);
        StartRoutine(LaunchPlayer());
        return true;
    }

    /// <summary>
    /// Spawns the game, then waits a frame before fetching its controller and another before giving
    /// it data. Each early exit goes through EndTestPlay.
    /// </summary>
    public IEnumerator LaunchPlayer()
    {
        var aSpawn = Obj(UIEnum.BasePuzzleSpawn);
        if (BasePlayerTemplate is null || aSpawn is null)
        {
            // The panel is already fading out by now, so leaving without this would strand the
            // user on an invisible, disabled editor.
            EndTestPlay();
            yield break;
        }
        mTestObject = BasePlayerTemplate.Instantiate(aSpawn);
        mTestObject.SetActive(true);
        mTestObject.LocalPosition = Vector3.Zero;
        if (StopButton is not null) StopButton.SetActive(true);
        yield return Wait.NextFrame;
        TestGame = mTestObject.GetComponent<PipePuzzleSimpleController>();
        yield return Wait.NextFrame;
        var aError = string.Empty;
        // Takes the grid from the pack again, not from mPipePuzzleData, so cells painted since the
        // last store are not part of the test.
        if (TestGame is null || !PipePuzzleDataHandler.GetPuzzleData(Math.Max(mIxLevel, 0), Math.Max(mIxDifficulty, 0), out var aGrid, ref aError))
        {
            EndTestPlay();
            yield break;
        }
        var aListError = string.Empty;
        TestGame.LoadData(aGrid, PipePuzzleDataHandler.GetFlags(ref aListError), PipePuzzleDataHandler.GetPieceIDs(ref aListError));
        // Passes EndTestPlay as the callback, so an end reported by the game takes the same path
        // as the Stop button.
        TestGame.Trigger(EndTestPlay);
        yield return Wait.Seconds(FadeDelay);
    }

    /// <summary>The Stop button and Escape: the test game is ended and the panel comes back.</summary>
    public void StopTestPlay()
    {
        if (IsTestPlaying) EndTestPlay();
    }

    /// <summary>
    /// The common end of completed, stopped and failed test plays; it accepts a missing test object
    /// because a launch can fail before the spawn.
    /// </summary>
    private void EndTestPlay()
    {
        FadePanel(true);
        if (mTestObject is not null) SceneObject.Destroy(mTestObject);
        // Makes IsTestPlaying false, which allows the next test play and turns the import button's
        // press test on again.
        mTestObject = null;
        TestGame = null;
        if (StopButton is not null) StopButton.SetActive(false);
        PipePuzzleSimpleInputHandler.ToggleInputHandling(true);
        TestPlaysEnded++;
    }

    /// <summary>Fades the editor's panel of the live screen; as built it fades out over 0.2 s after 0.2 s whatever it is given.</summary>
    public static void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        _ = pFadeIn;
        _ = pTimer;
        _ = pDelay;
        _mInstance?.FadePanel(false);
    }

    private void FadePanel(bool pIn)
    {
        if (Obj(UIEnum.BaseEditor)?.GetComponent<CanvasGroup>() is not { } aGroup) return;
        // Input is switched at once while the alpha waits 0.2 s and then takes 0.2 s, so a panel
        // on its way out can't be clicked.
        aGroup.Interactable = pIn;
        aGroup.BlocksRaycasts = pIn;
        aGroup.TweenAlphaTo(pIn ? 1f : 0f, FadeTime).SetDelay(FadeDelay);
    }

    // ---------------------------------------------------------------- palette, pad and painting

    public void OnClickPalette(int pButtonIx)
    {
        // Clicking the selected slot again does nothing, so a slot can be replaced but not
        // deselected here.
        if (pButtonIx < 0 || pButtonIx == mIxPalette || pButtonIx >= mPipePalette.Length || mPipePalette[pButtonIx] is not { } aButton) return;
        // The pad still belongs to the old slot, so it is stored before mIxPalette moves on;
        // later, StoreFlags would write it to the new slot.
        if (mIxPalette >= 0)
        {
            mPipePalette[mIxPalette]?.SelectionToggle(false);
            StoreFlags();
        }
        mPipeSprite = PictureOf(aButton);
        aButton.SelectionToggle(true);
        mIxPalette = pButtonIx;
        var aError = string.Empty;
        if (PipePuzzleDataHandler.GetFlagsFromIndex(pButtonIx, ref aError) is not { } aMask) return;
        for (var i = 0; i < mFlags.Length; i++)
        {
            // A mask shorter than the pad is filled up with 0, and a button is lit only for the
            // value 1.
            mFlags[i] = i < aMask.Length ? aMask[i] : 0;
            if (i < mFlagButtons.Length) mFlagButtons[i]?.SelectionToggle(mFlags[i] == 1);
        }
    }

    /// <summary>Toggles a pad button; the pad's nine values are stored into the selected slot at once.</summary>
    public void OnClickFlag(int pIx)
    {
        if (mIxPalette < 0 || pIx < 0 || pIx >= mFlagButtons.Length || mFlagButtons[pIx] is not { } aButton) return;
        aButton.SelectionToggle(!aButton.IsSelected());
        // The buttons are the source here: every value is read again from them, and a missing
        // button counts as 0.
        for (var i = 0; i < mFlags.Length; i++) mFlags[i] = i < mFlagButtons.Length && mFlagButtons[i]?.IsSelected() == true ? 1 : 0;
        StoreFlags();
    }

    private void StoreFlags()
    {
        if (mIxPalette < 0 || mPipePalette[mIxPalette] is not { } aButton) return;
        var aError = string.Empty;
        // UpdateFlags gets a clone because mFlags is reused for each slot; sharing the array would
        // let a later selection change this slot's mask. The slot's pipe id goes along with it.
        if (!PipePuzzleDataHandler.UpdateFlags(mIxPalette, (int[])mFlags.Clone(), aButton.IntValue, ref aError)) Dialog(aError, "Oh");
    }

    /// <summary>
    /// Called when the pointer enters a cell with the left button held, so dragging paints a
    /// stroke.
    /// </summary>
    public void OnMouseMoveOnPuzzleGridSquare(PipePuzzleGridSquare pCell) => Paint(pCell);

    /// <summary>
    /// Covers the cell under a plain click, which the pointer may have entered before the button
    /// went down.
    /// </summary>
    public void OnMouseClickPuzzleGridSquare(PipePuzzleGridSquare pCell) => Paint(pCell);

    /// <summary>
    /// Changes only the cell's picture and id, which must be set together because the id alone is
    /// stored. Without a selected slot that has a picture, nothing is painted.
    /// </summary>
    private void Paint(PipePuzzleGridSquare pCell)
    {
        if (mPipeSprite is null || mIxPalette < 0 || mPipePalette[mIxPalette] is not { } aButton) return;
        pCell.mOverrideSprite = mPipeSprite;
        pCell.mSqId = aButton.IntValue;
        mLevelChanged = true;
    }

    // ---------------------------------------------------------------- export and import

    public void OnClickExport() => EditorFiles.Export(Runtime, Field(UIEnum.EntryWidgetFileName)?.Text ?? string.Empty, "pack", Dialog);

    public void OnClickImport() => EditorFiles.ImportWithoutPicker(Dialog);

    /// <summary>
    /// Installed in OnStarted for EditorFiles to ask whether a screen point hits the import button;
    /// it answers no during a test play.
    /// </summary>
    private bool ImportButtonAtPoint(Vector2 pScreen) => !IsTestPlaying && EditorFiles.IsPressOn(ImportButton, pScreen);

    /// <summary>A chosen file: written to the data folder (its base name, or the field's name), then loaded as Load would.</summary>
    public void Import(string pFileName, string? pText, string? pError)
    {
        // A null result means that no file was written, so the name field and the shown pack stay
        // as they are.
        if (EditorFiles.WriteImported(Runtime, pFileName, pText, pError, Field(UIEnum.EntryWidgetFileName)?.Text ?? string.Empty, Dialog) is not { } aName) return;
        // Must precede the load, which takes its file name from this field.
        Field(UIEnum.EntryWidgetFileName)?.SetTextWithoutNotify(aName);
        OnSaveLoadButtonsClicked(1);
    }

    // ---------------------------------------------------------------- control states and captions

    public void UpdateInteractivity(bool pLevelDataLoaded, bool pLevelGridLoaded, int pLevelCount)
    {
        if (pLevelCount > 0)
        {
            foreach (var aId in (ReadOnlySpan<UIEnum>)[UIEnum.ButtonSave, UIEnum.ButtonPrev, UIEnum.ButtonPrev10, UIEnum.ButtonNext,
                         UIEnum.ButtonNext10, UIEnum.EntryWidgetLevelNo, UIEnum.ButtonDeleteLevel])
                SetInteractable(aId, pLevelDataLoaded);
        }
        else SetInteractable(UIEnum.ButtonSave, false);
        // Depends on the pack alone and not on the level count or grid, so the first level can be
        // added to an empty pack.
        SetInteractable(UIEnum.ButtonAddLevel, pLevelDataLoaded);
        foreach (var aId in (ReadOnlySpan<UIEnum>)[UIEnum.SliderBoardSize, UIEnum.SliderDifficulty, UIEnum.ButtonClearGrid, UIEnum.ButtonCopyGrid, UIEnum.ButtonPasteGrid])
            SetInteractable(aId, pLevelGridLoaded);
    }

    public void ToUISliderDifficulty(int pDifficulty, bool pSetSlider)
    {
        // Set without notifying, so that showing a level does not count as the user changing the
        // difficulty.
        if (pSetSlider) Obj(UIEnum.SliderDifficulty)?.GetComponent<Slider>()?.SetValueWithoutNotify(pDifficulty);
        if (Obj(UIEnum.TextDifficulty)?.GetComponent<Label>() is { } aLabel) aLabel.Text = pDifficulty == 1 ? ExpertText : CasualText;
    }

    /// <summary>
    /// More than a caption: this also sets mIxSize, the side that the cells are later checked
    /// against.
    /// </summary>
    public void ToUISliderBoardSizeText(int pSize, bool pSetSider)
    {
        mIxSize = pSize;
        // The reverse of the slider formula: a side of 7 gives 0 and 9 gives 1.
        if (pSetSider) Obj(UIEnum.SliderBoardSize)?.GetComponent<Slider>()?.SetValueWithoutNotify((pSize - 7) / 2);
        // Leaves out the border on both sides, so a 7 x 7 grid is shown as 5.
        if (Obj(UIEnum.TextSize)?.GetComponent<Label>() is { } aLabel) aLabel.Text = (pSize - 2).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The level field shows the level as players number it (1-based); empty while no level is shown.</summary>
    public void ToUILevelIxText(int pLevel)
    {
        if (pLevel == mShownLevelNumber && pLevel >= 0) return;
        mShownLevelNumber = pLevel;
        Field(UIEnum.EntryWidgetLevelNo)?.SetTextWithoutNotify(pLevel < 0 ? string.Empty : (pLevel + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void ToUISaveFileText(string pSaveFileName) => Field(UIEnum.EntryWidgetFileName)?.SetTextWithoutNotify(pSaveFileName);

    /// <summary>
    /// A missing name field is treated like an empty one: the dialog is shown and the caller stops.
    /// </summary>
    public bool GetFileNameAndDisplayError(out string pFileName)
    {
        pFileName = Field(UIEnum.EntryWidgetFileName)?.Text ?? string.Empty;
        if (pFileName.Length > 0) return true;
        Dialog("File name is empty", "Oh");
        return false;
    }

    // ---------------------------------------------------------------- dialogs

    private void Dialog(string pText, string pButton)
    {
        LastDialog = (pText, pButton);
        GenLog.Log($"{ClassName}: dialog \"{pText}\" [{pButton}]");
        DialogSpawner.SpawnDialogInfo(pText, pButton);
    }

    /// <summary>Runs the step at once while the grid is unchanged; otherwise asks first and runs it on yes.</summary>
    private void AskWhenChanged(string pText, string pYes, string pNo, Action pStep)
    {
        if (!mLevelChanged)
        {
            pStep();
            return;
        }
        // A later question replaces one that is still waiting, and the earlier step is then
        // dropped.
        PendingQuestion = (pText, pYes, pNo);
        mQuestionAnswer = pYes2 =>
        {
            if (pYes2) pStep();
        };
        GenLog.Log($"{ClassName}: question \"{pText}\" [{pYes}] [{pNo}]");
        // Without a spawner the question stays in PendingQuestion until something calls Answer.
        if (DialogSpawner._mInstance is null) return;
        DialogSpawner.SpawnDialogYesNo(pText, pYes, pNo, Answer);
    }

    /// <summary>The answer to the pending question (from its dialog, or from the headless host).</summary>
    public void Answer(bool pYes)
    {
        // Taken out and cleared before it runs, so that a step which asks a new question does not
        // have it wiped afterwards. A second answer finds null and does nothing.
        var aAnswer = mQuestionAnswer;
        mQuestionAnswer = null;
        PendingQuestion = null;
        aAnswer?.Invoke(pYes);
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>The name of the cell at a row-major index ("PipeCell0", ...).</summary>
    public static string CellName(int pIndex) => "PipeCell" + pIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An unset entry gives null, which the callers skip, but an array shorter than Count would
    /// throw here.
    /// </summary>
    private SceneObject? Obj(UIEnum pId) => UiObjs[(int)pId];

    private InputField? Field(UIEnum pId) => Obj(pId)?.GetComponent<InputField>();

    /// <summary>
    /// A missing slider reads as 0, which means casual for the difficulty and a side of 7 for the
    /// board.
    /// </summary>
    private float SliderValue(UIEnum pId) => Obj(pId)?.GetComponent<Slider>()?.Value ?? 0f;

    private void SetInteractable(UIEnum pId, bool pOn)
    {
        if (Obj(pId)?.GetComponent<Selectable>() is { } aSelectable) aSelectable.Interactable = pOn;
    }

    /// <summary>A palette button's picture: the image of its "Picture" child.</summary>
    public static Sprite? PictureOf(ButtonSelectable pButton) =>
        pButton.Object.Children.FirstOrDefault(static c => c.Name == "Picture")?.GetComponent<Image>()?.Sprite;
}
