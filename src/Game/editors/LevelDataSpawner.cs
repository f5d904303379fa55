using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;

namespace Game.Editors;

/// <summary>
/// The match-3 editor's board grid: the window of rows 2 to 11 and columns 2 to 16 of a level's 266 squares as 150
/// editable cells (the panel's children, row by row), painting by dragging, the selected cell's unlock values, and the
/// level's background and border lists. Squares outside the window are always BLOCKED.
/// </summary>
public sealed class LevelDataSpawner : Component
{
    public const int FirstColumn = 2, LastColumn = 16, FirstRow = 2, LastRow = 11;
    public const int WindowColumns = LastColumn - FirstColumn + 1, WindowRows = LastRow - FirstRow + 1;
    public const int CellCount = WindowColumns * WindowRows;

    /// <summary>The property letters and their bits, in the order a cell picks its one letter.</summary>
    public static readonly (string Letter, uint Bit)[] Letters =
    [
        ("D", SquareProperties.SQUARE_DROP),
        ("B", SquareProperties.SQUARE_BOTTOM),
        ("H", SquareProperties.SQUARE_DROP_HOLY),
        ("W", SquareProperties.SQUARE_DROP_WEIGHT),
    ];

    public static LevelDataSpawner? _mInstance { get; private set; }

    /// <summary>The paint picture, the selected property letter and the selected square type.</summary>
    public static Sprite? mSpriteToReplace;
    public static string mSqProps = string.Empty;
    public static int mSqType = (int)SquareType.BLOCKED;

    static LevelDataSpawner() => StaticState.Register(static () =>
    {
        _mInstance = null;
        mSpriteToReplace = null;
        mSqProps = string.Empty;
        mSqType = (int)SquareType.BLOCKED;
    });

    public ReplaceRune? mReplaceRune;
    public Sprite? aSpriteToReplace;
    public Sprite? aRuneSprite;

    // Set in the scene.
    public SceneObject? SquareSpawnPanel;
    public Prefab? SquareObj;
    public Sprite? DefaultSquareSprite;
    public Sprite? DefaultClearTile;
    public Dropdown? WinningConditionsDropdown;
    public SceneObject? WinningRunesNumPanel;
    public Dropdown? LevelBGDropdown;
    public Dropdown? BorderDropdown;
    public Image? BackgroundImage;
    public List<(string Name, Sprite? Sprite)> LevelBackgroundImg = [];
    public InputField? SquareUnlockCount;
    public InputField? SquareUnlockRuneID;

    /// <summary>The cells, child order (built once, set again for every level shown).</summary>
    private readonly ReplaceRune[] mCells = new ReplaceRune[CellCount];
    private bool mBuilt;
    private bool mBackgroundBound;

    /// <summary>The paint stroke under way: the cell the pointer was last in (null: outside the grid) and its screen position.</summary>
    private bool mStroke;
    private ReplaceRune? mStrokeCell;
    private Vector2 mStrokeLast;

    /// <summary>Set when a stroke painted a cell or an unlock field changed one since the level was shown.</summary>
    public bool CellsChanged { get; private set; }

    protected override void OnCreated()
    {
        _mInstance = this;
        // The tweening facility already holds 8192 tweens at once; the grid needs no setting of its own.
    }

    protected override void OnStarted()
    {
        EnsureCells();
        for (var i = 0; i < CellCount; i++)
        {
            var aCell = mCells[i];
            aCell.mOverrideSprite = DefaultSquareSprite;
            aCell.mTileID = (int)SquareType.CLEARED;
            // The start-up cells count their columns and rows from 0 within the window.
            aCell.mX = i % WindowColumns;
            aCell.mY = i / WindowColumns;
            aCell.mProps = new SquareProps(SquareType.CLEARED);
            aCell.mSqPropsStr = string.Empty;
            aCell.mPainted = false;
            aCell.Refresh();
        }
    }

    protected override void OnDestroyed()
    {
        if (_mInstance == this) _mInstance = null;
    }

    /// <summary>The cell of column <paramref name="pX"/> and row <paramref name="pY"/> is this child of the grid panel.</summary>
    public static int ChildIndex(int pX, int pY) => (pY - FirstRow) * WindowColumns + (pX - FirstColumn);

    public static bool InWindow(int pX, int pY) => pX is >= FirstColumn and <= LastColumn && pY is >= FirstRow and <= LastRow;

    public ReplaceRune Cell(int pChild) => mCells[pChild];

    // ---------------------------------------------------------------- static operations

    public static void LoadSquareGrid(LevelData pLevelData) => _mInstance?._LoadSquareGrid(pLevelData);

    public static void GetSquareGridData(LevelData pLevelData) => _mInstance?._GetSquareGridData(pLevelData);

    public static void SetBackground(LevelData pLevelData) => _mInstance?._SetBackground(pLevelData);

    public static void ResetOnLevelLoad()
    {
        var aGrid = _mInstance;
        if (aGrid is null) return;
        mSpriteToReplace = aGrid.DefaultSquareSprite;
        aGrid.aSpriteToReplace = mSpriteToReplace;
        aGrid.mReplaceRune = null;
        aGrid.mStroke = false;
    }

    public static void OnSquareSelected(ReplaceRune pReplaceRune)
    {
        var aGrid = _mInstance;
        if (aGrid is null) return;
        aGrid.mReplaceRune = pReplaceRune;
        aGrid.SquareUnlockCount?.SetTextWithoutNotify(pReplaceRune.mProps.mUnlockCount.ToString(CultureInfo.InvariantCulture));
        aGrid.SquareUnlockRuneID?.SetTextWithoutNotify(pReplaceRune.mProps.mUnlockRuneID.ToString(CultureInfo.InvariantCulture));
    }

    public static Sprite? GetSquareSelectedSprite() => mSpriteToReplace;

    public static string GetSquareSelectedModifier() => mSqProps;

    public static int GetSquareSelectedType() => mSqType;

    public static void SetSquareSelectedSprite(Sprite? pSpr)
    {
        mSpriteToReplace = pSpr;
        if (_mInstance is { } aGrid) aGrid.aSpriteToReplace = pSpr;
    }

    public static void SetSquareSelectedType(int pSqType) => mSqType = pSqType;

    /// <summary>The letter of a property bit (1 "B", 2 "D", 4 "H", 512 "W"); any other value clears the letter.</summary>
    public static void SetSquareSelectedModifier(int pModif) => mSqProps = LetterOfBit((uint)pModif);

    public static string LetterOfBit(uint pBit)
    {
        foreach (var (aLetter, aBit) in Letters)
        {
            if (aBit == pBit) return aLetter;
        }
        return string.Empty;
    }

    /// <summary>The one letter a square's properties show: "D" first, then "B", "H", "W"; "" for none.</summary>
    public static string LetterOf(uint pProperties)
    {
        foreach (var (aLetter, aBit) in Letters)
        {
            if ((pProperties & aBit) != 0) return aLetter;
        }
        return string.Empty;
    }

    public static uint BitOfLetter(string pLetter)
    {
        foreach (var (aLetter, aBit) in Letters)
        {
            if (aLetter == pLetter) return aBit;
        }
        return 0;
    }

    /// <summary>A new array of 266 BLOCKED squares.</summary>
    public static SquareProps[] BlockedSquares()
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        Array.Fill(aSquares, new SquareProps(SquareType.BLOCKED));
        return aSquares;
    }

    // ---------------------------------------------------------------- the grid

    private void EnsureCells()
    {
        if (mBuilt) return;
        mBuilt = true;
        if (SquareSpawnPanel is null || SquareObj is null) return;
        for (var i = 0; i < CellCount; i++)
        {
            var aObject = SquareObj.Instantiate(SquareSpawnPanel);
            aObject.Name = "Cell" + i.ToString(CultureInfo.InvariantCulture);
            mCells[i] = aObject.GetComponent<ReplaceRune>()!;
        }
        SquareSpawnPanel.GetComponent<GridLayout>()?.LayoutChildren();
    }

    public void _LoadSquareGrid(LevelData pLevelData)
    {
        EnsureCells();
        if (pLevelData.mSquareData is not { Length: > 0 }) pLevelData.mSquareData = BlockedSquares();
        var aSquares = pLevelData.mSquareData;
        for (var aY = FirstRow; aY <= LastRow; aY++)
        {
            for (var aX = FirstColumn; aX <= LastColumn; aX++)
            {
                var aIx = aY * LevelData.Columns + aX;
                var aSquare = aIx < aSquares.Length ? aSquares[aIx] : new SquareProps(SquareType.BLOCKED);
                SetSquareData(mCells[ChildIndex(aX, aY)], aSquare, aX, aY);
            }
        }
        mReplaceRune = null;
        CellsChanged = false;
    }

    public void SetSquareData(ReplaceRune pCell, SquareProps pSqProps, int pX, int pY)
    {
        pCell.mOverrideSprite = GameEditorUIHandler.GetSquareSprite(pSqProps.mSquareType);
        pCell.mTileID = pSqProps.mSquareType;
        pCell.mX = pX;
        pCell.mY = pY;
        pCell.mProps = pSqProps;
        pCell.mSqPropsStr = LetterOf(pSqProps.mProperties);
        pCell.mPainted = false;
        pCell.Refresh();
    }

    /// <summary>
    /// Gives the level a new array of 266 squares: BLOCKED outside the window, and inside it each cell's square. A cell
    /// nobody painted gives back its square as it was loaded (with any unlock values typed since); a painted cell gives
    /// its type, the bit of its letter only, and its unlock values.
    /// </summary>
    public void _GetSquareGridData(LevelData pLevelData)
    {
        var aSquares = BlockedSquares();
        for (var aY = 0; aY < LevelData.Rows; aY++)
        {
            for (var aX = 0; aX < LevelData.Columns; aX++)
            {
                var aIx = aY * LevelData.Columns + aX;
                aSquares[aIx] = GetSquareData(aX, aY, aIx);
            }
        }
        pLevelData.mSquareData = aSquares;
    }

    public SquareProps GetSquareData(int pX, int pY, int pRealIx)
    {
        _ = pRealIx;
        if (!InWindow(pX, pY) || !mBuilt) return new SquareProps(SquareType.BLOCKED);
        var aCell = mCells[ChildIndex(pX, pY)];
        if (!aCell.mPainted) return aCell.mProps;
        return new SquareProps
        {
            mSquareType = aCell.mTileID,
            mProperties = BitOfLetter(aCell.mSqPropsStr),
            mUnlockCount = aCell.mProps.mUnlockCount,
            mUnlockRuneID = aCell.mProps.mUnlockRuneID,
        };
    }

    /// <summary>Paints a cell entered during a stroke: its type becomes the selected type; it takes the selected letter and keeps its picture, or the paint picture and loses its letter.</summary>
    public void Paint(ReplaceRune pCell)
    {
        if (mSpriteToReplace is null) return;
        pCell.mTileID = mSqType;
        if (mSqProps.Length > 0) pCell.mSqPropsStr = mSqProps;
        else
        {
            pCell.mOverrideSprite = mSpriteToReplace;
            pCell.mSqPropsStr = string.Empty;
        }
        pCell.mPainted = true;
        CellsChanged = true;
        pCell.Refresh();
    }

    /// <summary>A press on a cell starts a stroke there; that cell is not painted by the press.</summary>
    public void BeginStroke(ReplaceRune pCell)
    {
        mStroke = true;
        mStrokeCell = pCell;
        mStrokeLast = Runtime.Input.PrimaryPosition;
    }

    /// <summary>
    /// While the primary button is held, every cell on the segment from the last frame's position to this frame's is
    /// entered in turn, so a fast stroke paints each cell it crosses, not only those the pointer rested on.
    /// </summary>
    protected override void Step()
    {
        UpdateWinningRunesPanel();
        if (!mStroke) return;
        var aInput = Runtime.Input;
        if (!aInput.GetPrimary())
        {
            mStroke = false;
            return;
        }
        var aNow = aInput.PrimaryPosition;
        var aLength = Vector2.Distance(mStrokeLast, aNow);
        if (aLength <= 0f) return;
        var aCellSize = mBuilt && mCells[0] is { } aFirst ? MathF.Min(RectTransform.Of(aFirst.Object).Size.X, RectTransform.Of(aFirst.Object).Size.Y) : 8f;
        var aStepPx = MathF.Max(1f, aCellSize * ScreenPixelsPerUnit() / 4f);
        var aSteps = (int)MathF.Ceiling(aLength / aStepPx);
        for (var s = 1; s <= aSteps; s++)
        {
            var aCell = CellAt(Vector2.Lerp(mStrokeLast, aNow, s / (float)aSteps));
            if (aCell != mStrokeCell && aCell is not null) Paint(aCell);
            mStrokeCell = aCell;
        }
        mStrokeLast = aNow;
    }

    private float ScreenPixelsPerUnit() => Runtime.Drawing.GetView(RenderPass.Interface).PixelsPerUnit;

    private ReplaceRune? CellAt(Vector2 pScreen)
    {
        if (!mBuilt) return null;
        foreach (var aCell in mCells)
        {
            if (aCell is not null && RectTransform.Of(aCell.Object).ContainsScreenPoint(pScreen)) return aCell;
        }
        return null;
    }

    // ---------------------------------------------------------------- unlock fields

    public void OnSquareLockDataChange(string pUnlockNumber)
    {
        if (SquareUnlockCount is null || string.IsNullOrEmpty(pUnlockNumber) || mReplaceRune is null) return;
        if (!EditorNumbers.TryInt(pUnlockNumber, out var aValue)) return;
        mReplaceRune.mProps.mUnlockCount = aValue;
        CellsChanged = true;
    }

    public void OnSquareLockRuneIDDataChange(string pUnlockNumber)
    {
        if (SquareUnlockRuneID is null || string.IsNullOrEmpty(pUnlockNumber) || mReplaceRune is null) return;
        if (!EditorNumbers.TryInt(pUnlockNumber, out var aValue)) return;
        mReplaceRune.mProps.mUnlockRuneID = aValue;
        CellsChanged = true;
    }

    // ---------------------------------------------------------------- background, border, winning runes

    public void _SetBackground(LevelData pLevelData)
    {
        if (LevelBGDropdown is { } aBg)
        {
            aBg.ClearOptions();
            aBg.AddOptions(LevelBackgroundImg.Select(static b => b.Name));
            if (!mBackgroundBound)
            {
                // Once: the list's other listeners (the main screen's) stay.
                aBg.OnValueChanged.AddListener(OnBackgroundIndexChanged);
                mBackgroundBound = true;
            }
            var aIx = LevelBackgroundImg.FindIndex(b => b.Name == pLevelData.mBackGroundImg);
            if (aIx >= 0)
            {
                aBg.SetValueWithoutNotify(aIx);
                OnBackgroundvalueChanged(LevelBackgroundImg[aIx].Sprite);
            }
        }
        if (BorderDropdown is { } aBorder)
        {
            var aIx = aBorder.Options.IndexOf(pLevelData.mBorderImgSet ?? string.Empty);
            if (aIx >= 0) aBorder.SetValueWithoutNotify(aIx);
        }
    }

    /// <summary>Whether the level's background and border names are options of the two lists (a name that is not stays as stored).</summary>
    public bool HasBackground(string? pName) => LevelBackgroundImg.Exists(b => b.Name == pName);

    private void OnBackgroundIndexChanged(int pIx)
    {
        if (pIx >= 0 && pIx < LevelBackgroundImg.Count) OnBackgroundvalueChanged(LevelBackgroundImg[pIx].Sprite);
    }

    public void OnBackgroundvalueChanged(Sprite? pBGSPrite)
    {
        if (BackgroundImage is null) return;
        BackgroundImage.Sprite = pBGSPrite;
        BackgroundImage.Color = pBGSPrite is null ? new Color(0.2f, 0.2f, 0.25f, 1f) : Color.White;
    }

    /// <summary>The winning-runes panel shows exactly while the win list shows MATCH_RUNES (1) or MAKE_RUNE_FALL (3).</summary>
    private void UpdateWinningRunesPanel()
    {
        if (WinningRunesNumPanel is null || WinningConditionsDropdown is null) return;
        var aShow = WinningConditionsDropdown.Value is 1 or 3;
        if (WinningRunesNumPanel.ActiveSelf != aShow) WinningRunesNumPanel.SetActive(aShow);
    }

    /// <summary>A toggle-bound alternative: the toggle's first grandchild's picture is the paint picture while on, <see cref="DefaultClearTile"/> when off.</summary>
    public void SetSquareSprite(Toggle pToggle)
    {
        var aChild = pToggle.Object.ChildCount > 0 ? pToggle.Object.GetChild(0) : null;
        var aGrand = aChild is { ChildCount: > 0 } ? aChild.GetChild(0) : null;
        SetSquareSelectedSprite(pToggle.IsOn ? aGrand?.GetComponent<Image>()?.Sprite : DefaultClearTile);
    }

    /// <summary>A toggle-bound alternative: the text of the toggle's second child is the selected letter while on.</summary>
    public void SetSquarePropsText(Toggle pToggle)
    {
        var aText = pToggle.Object.ChildCount > 1 ? pToggle.Object.GetChild(1).GetComponent<Label>()?.Text : null;
        mSqProps = pToggle.IsOn ? aText ?? string.Empty : string.Empty;
    }

    /// <summary>Shows the paint picture on the clicked object without changing any cell.</summary>
    public void OnClickSquareObj(SceneObject pObject)
    {
        if (mSpriteToReplace is not null && pObject.GetComponent<Image>() is { } aImage) aImage.Sprite = mSpriteToReplace;
    }

    /// <summary>Shows <see cref="aRuneSprite"/> on the clicked winning-rune slot.</summary>
    public void OnClickWinningRune(SceneObject pObject)
    {
        if (pObject.GetComponent<Image>() is { } aImage) aImage.Sprite = aRuneSprite;
    }
}
