using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The match-3 board: the 14 x 19 squares built from the level record when play starts, the slide in and out, the
/// squares' flags, fill flags and rune states kept consistent every frame of play, the locks opened, the hits on
/// squares applied and announced. Its static operations are the board queries the rest of the game uses. It lives
/// and dies with the level's board object.
/// </summary>
public sealed partial class BoardManager : Singleton<BoardManager>
{
    public enum State
    {
        None = 0,
        Loading = 1,
        BoardAnimatingIn = 2,
        RunesAnimatingIn = 3,
        Playing = 4,
        BoardAnimatingOut = 5,
        Done = 6,
    }

    public const int Rows = LevelData.Rows;
    public const int Columns = LevelData.Columns;

    /// <summary>The square size when the square template has no sprite to measure.</summary>
    public const float DefaultSquareSize = BoardPrefabs.SquareSize;

    /// <summary>Seconds of the exit: the move and the wait for "FinishedRemoveBoard".</summary>
    public const float RemoveTime = 1.8f;

    /// <summary>Seconds of the exit's spin.</summary>
    public const float RemoveSpinTime = 2.7f;

    /// <summary>Phase length of a flip-flop square, in seconds.</summary>
    public const int FlipFlopPhase = 10;

    /// <summary>Draws of a random coloured rune for a lock before the first coloured rune of the level is taken.</summary>
    public const int MaxLockRuneDraws = 64;

    /// <summary>The flags a square keeps from the level (bottom and the three drop bits); the rest come from its kind.</summary>
    private const uint StoredFlags = SquareProperties.StoredBits;

    private const uint DropFlags = SquareProperties.SQUARE_DROP | SquareProperties.SQUARE_DROP_HOLY | SquareProperties.SQUARE_DROP_WEIGHT;
    private const uint FlagsOpen = SquareProperties.SQUARE_VISIBLE | SquareProperties.SQUARE_CAN_HAVE_RUNES | SquareProperties.SQUARE_FLIP_ON_OVERMATCH;
    private const uint FlagsSticky = FlagsOpen | SquareProperties.SQUARE_IS_BLOCKER;
    private const uint FlagsWall = SquareProperties.SQUARE_VISIBLE | SquareProperties.SQUARE_IS_BLOCKER;
    private const uint FlagsHidden = SquareProperties.SQUARE_IS_BLOCKER;

    // ---------------------------------------------------------------- scene values

    /// <summary>Carries every square; moved, turned and scaled for the slides. Made under the board when the scene gives none.</summary>
    public SceneObject? BoardParent;

    /// <summary>The selection marker, under <see cref="BoardParent"/>.</summary>
    public SceneObject? GameObjSquareSelected;

    /// <summary>The board parent's world position when the slide in starts.</summary>
    public Vector3 PosBoardStart = new(0f, 768f, 0f);

    /// <summary>The board parent's local position at rest.</summary>
    public Vector3 PosBoardEnd = Vector3.Zero;

    /// <summary>The board parent's local position at the end of the exit.</summary>
    public Vector3 PosBoardEndAtEnd = new(0f, -768f, 0f);

    public float TimeBoardSlideIn = 1f;
    public float TimeBoardSlideDelay = 0.5f;

    public BoardObjectPool mSquarePool = new(BoardPrefabs.Square);
    public BoardObjectPool mBorderCornerPool = new(BoardPrefabs.BorderCorner);

    /// <summary>The runes' pool; the spawner takes its runes from here.</summary>
    public BoardObjectPool mRunePool = new(BoardPrefabs.Rune);

    /// <summary>The board's sprite sets (arrays 0, 1, 2 the square sets by kind, 3 the border, 4 the counter badge, 5 the shine, 6 the extras).</summary>
    public SpritesLoaderHelper? mSpriteLoader;

    // ---------------------------------------------------------------- sprite sets

    public Sprite?[] SquareTypeSprites = [];
    public Sprite?[] SquareMiddleSprites = [];
    public Sprite?[] SquareCoverSprites = [];
    public Sprite?[] BorderSprites = [];
    public Sprite?[] SpritesExtra = [];

    /// <summary>The shine frames handed to every square.</summary>
    public Sprite[]? mShineSprites;

    // ---------------------------------------------------------------- board

    /// <summary>The squares, [row, column].</summary>
    public Square?[,] mBoardGrid = new Square?[Rows, Columns];

    /// <summary>The level's square records, [row, column], copied at build.</summary>
    public SquareProps[,] mSquareProps = new SquareProps[Rows, Columns];

    public Vector2 mSquareSize = new(DefaultSquareSize, DefaultSquareSize);
    public float mStartX = -9.5f * DefaultSquareSize;
    public float mStartY = 7f * DefaultSquareSize;

    public bool mIsInitialized;
    public State mBoardState;
    public float mStateChangeTimer;

    /// <summary>The holy-water and weight drop markers, one shared list.</summary>
    public readonly List<SceneObject> ObjIndicatorHeavyWater = new();

    public bool mBoardSizeCalculated;
    public Vector3 mBoardSize;
    public Vector3 mBoardCentre;

    /// <summary>Grid positions (row x 19 + column) of the locks found by the last flag rewrite.</summary>
    private readonly int[] mLocks = new int[Rows * Columns];
    private int mLockCount;

    private bool mBoardReset;
    private bool mReportedNoLevel;
    private GameEventHandler? mEventHandler;
    private Action? mResetBoard;

    /// <summary>The live board, or null.</summary>
    public static BoardManager? _mInstance => Instance;

    /// <summary>The board lives with its level's board object.</summary>
    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- static queries

    /// <summary>The squares, [row, column]; null without a board.</summary>
    public static Square?[,]? GetBoardGrid() => Instance?.mBoardGrid;

    /// <summary>The square under a world position; (-1, -1, none) outside the grid or without a board.</summary>
    public static SquareInfo GetSquareAt(Vector2 pPos) => Instance?.SquareAtWorld(pPos) ?? SquareInfo.None;

    /// <summary>The square at column <paramref name="pX"/>, row <paramref name="pY"/>; (-1, -1, none) outside the grid.</summary>
    public static SquareInfo GetSquareAt(int pX, int pY)
    {
        var aBoard = Instance;
        if (aBoard is null || pX is < 0 or >= Columns || pY is < 0 or >= Rows) return SquareInfo.None;
        return new SquareInfo(aBoard.mBoardGrid[pY, pX], pY: pY, pX: pX);
    }

    /// <summary>The first square of the kind, rows from the top and columns from the left; null when there is none.</summary>
    public static Square? GetFirstSquareOfType(SquareType pType) => Instance?.FirstSquare(pType, pRuneID: null);

    /// <summary>The world position of the first square of the kind; false and zero when there is none.</summary>
    public static bool GetPosOfSquareType(SquareType pType, out Vector3 pPos) => PosOf(Instance?.FirstSquare(pType, pRuneID: null), out pPos);

    /// <summary>As <see cref="GetPosOfSquareType(SquareType, out Vector3)"/>, but a rune lock counts only when it is tied to <paramref name="pRuneID"/>.</summary>
    public static bool GetPosOfSquareType(SquareType pType, int pRuneID, out Vector3 pPos) => PosOf(Instance?.FirstSquare(pType, pRuneID), out pPos);

    public static State GetBoardState() => Instance?.mBoardState ?? State.None;

    /// <summary>Shows the selection marker on the square, or hides it (whatever square is given).</summary>
    public static void SetSelection(Square? pSquare, bool pSelect) => Instance?.SetSelectionI(pSquare, pSelect);

    /// <summary>Puts a rune on the square at row <paramref name="pY"/>, column <paramref name="pX"/>.</summary>
    public static void PlaceRuneAt(int pY, int pX, Rune? pRune, bool pInComing, float pTimer)
    {
        var aBoard = Instance;
        if (aBoard is null) return;
        aBoard.SquareOrReport(pY, pX, nameof(PlaceRuneAt))?.SetRune(pRune, pInComing, pTimer);
        aBoard.ClipIncomingRune(pRune, pInComing);
    }

    /// <summary>Takes the rune off the square at row <paramref name="pY"/>, column <paramref name="pX"/>.</summary>
    public static void RemoveRuneAt(int pY, int pX, bool pOutGoing, float pTimer) =>
        Instance?.SquareOrReport(pY, pX, nameof(RemoveRuneAt))?.RemoveRune(pOutGoing, pTimer);

    public static Vector2 GetSquareSize() => Instance?.mSquareSize ?? new Vector2(DefaultSquareSize, DefaultSquareSize);

    /// <summary>A plain hit; true when the square changed.</summary>
    public static bool FlipSquare(Square? pSquare) => Instance?.FlipSquareI(pSquare, pDirectional: false, default) ?? false;

    /// <summary>A hit travelling in <paramref name="pDirection"/>; true when the square changed.</summary>
    public static bool FlipSquare(Square? pSquare, HitDirection pDirection) => Instance?.FlipSquareI(pSquare, pDirectional: true, pDirection) ?? false;

    /// <summary>A hit on an effect square: counts it and fires every n-th time. False for other kinds.</summary>
    public static bool SquareUpdateSpecial(Square? pSquare) => Instance?.SquareUpdateSpecialI(pSquare) ?? false;

    /// <summary>No square that still has to be cleared is left (false without a board).</summary>
    public static bool AllSquaresFlipped() => Instance?.AllSquaresFlippedI() ?? false;

    /// <summary>Runs the clean-up once, now; with <paramref name="pFlipSquare"/> the locks may open.</summary>
    public static void CleanUpSquaresDo(bool pFlipSquare) => Instance?.CleanupSquares(pFlipSquare);

    /// <summary>Runs the flag rewrite once, now.</summary>
    public static void UpdateSquareFlagsDo() => Instance?.UpdateSquareFlags();

    /// <summary>Runs the fill propagation once, now.</summary>
    public static void UpdateSquareFillDo() => Instance?.UpdateSquareFill();

    /// <summary>The board object's world position.</summary>
    public static Vector3 GetBoardPos()
    {
        var aBoard = Instance;
        if (aBoard is not null) return aBoard.Object.Position;
        GenLog.LogError("GetBoardPos(): _mInstance == null");
        return Vector3.Zero;
    }

    /// <summary>The middle of the playing area's bounding box, in the world.</summary>
    public static Vector3 GetBoardCentrePos()
    {
        var aBoard = Instance;
        if (aBoard is not null) return aBoard.CalcGetBoardCentrePosBoardSize().Centre;
        GenLog.LogError("GetBoardCentrePos(): _mInstance == null");
        return Vector3.Zero;
    }

    /// <summary>The playing area's width and height (and 0).</summary>
    public static Vector3 GetBoardSize()
    {
        var aBoard = Instance;
        if (aBoard is not null) return aBoard.CalcGetBoardCentrePosBoardSize().Size;
        GenLog.LogError("GetBoardSize(): _mInstance == null");
        return Vector3.Zero;
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        mBoardShineData = BoardShineData.Defaults;
        Runtime.Physics.IgnoreLayerCollision(BoardPrefabs.SquareLayer, BoardPrefabs.SquareLayer);
        TakeSpriteSets();
        if (BoardParent is null || !BoardParent.Alive)
        {
            GenLog.LogWarning("BoardManager.OnCreated(): no BoardParent is set; the squares go under a new child of the board.");
            BoardParent = new SceneObject("BoardParent", Object);
        }
    }

    protected override void OnStarted()
    {
        mEventHandler = BoardEventHandler;
        Match3EventHandler.AddHandler("StartRemoveBoard", mEventHandler);
        Match3EventHandler.AddHandler("RuneLockCounterReduce", mEventHandler);
    }

    protected override void OnInstanceDestroyed()
    {
        if (mEventHandler is null) return;
        Match3EventHandler.RemoveHandler("StartRemoveBoard", mEventHandler);
        Match3EventHandler.RemoveHandler("RuneLockCounterReduce", mEventHandler);
    }

    private void TakeSpriteSets()
    {
        var aLoader = mSpriteLoader;
        if (aLoader is null)
        {
            GenLog.LogWarning("BoardManager.OnCreated(): no sprite loader is set; the squares are drawn without sprites.");
            return;
        }
        SquareTypeSprites = ArrayAt(aLoader, 0);
        SquareMiddleSprites = ArrayAt(aLoader, 1);
        SquareCoverSprites = ArrayAt(aLoader, 2);
        BorderSprites = ArrayAt(aLoader, 3);
        mCounterBadge = SpriteAt(ArrayAt(aLoader, 4), 0);
        mShineSprites = aLoader.mArrays.Length > 5 ? aLoader.mArrays[5]?.mSprites : null;
        SpritesExtra = ArrayAt(aLoader, 6);
        if (SquareTypeSprites.Length == 0) GenLog.LogWarning("BoardManager.OnCreated(): the sprite loader holds no square sprites; the squares are drawn without them.");
    }

    private static Sprite?[] ArrayAt(SpritesLoaderHelper pLoader, int pIx) =>
        pIx < pLoader.mArrays.Length && pLoader.mArrays[pIx]?.mSprites is { } aSprites ? aSprites : [];

    /// <summary>An entry of a sprite set, or null when the set has none there.</summary>
    internal static Sprite? SpriteAt(Sprite?[] pSet, int pIx) => pIx >= 0 && pIx < pSet.Length ? pSet[pIx] : null;

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        switch (mBoardState)
        {
            case State.None:
                mBoardState = State.Loading;
                break;
            case State.Loading:
                if (mIsInitialized) break;
                if (BoardLinks.IsGamePlay()) StartBoard();
                else PrepareAhead();
                break;
            case State.BoardAnimatingIn:
                if (mSetUpPending)
                {
                    // The runes made ahead join the scene a few a frame after the squares; the first fill follows.
                    if (!JoinRunesAhead())
                    {
                        mSetUpPending = false;
                        SetUpPlay();
                    }
                }
                else if (!IsBuilt)
                {
                    BuildRows(RowsPerBuildFrame());
                }
                mStateChangeTimer -= Time.DeltaTime;
                if (FrameTimers.RunOut(mStateChangeTimer)) mBoardState = State.RunesAnimatingIn;
                break;
            case State.RunesAnimatingIn:
                if (BoardLinks.SpawnerIsPlaying())
                {
                    mBoardState = State.Playing;
                    AllowHighlights(true);
                }
                break;
            case State.Playing:
                // The flags and the fill follow the squares' kinds and stored bits only: while none of those changed,
                // the two passes would write what they wrote last frame.
                if (!LayoutUnchanged())
                {
                    UpdateSquareFlags();
                    UpdateSquareFill();
                }
                CleanupSquares(true);
                UpdateShine(Time.DeltaTime);
                break;
            case State.BoardAnimatingOut:
                mStateChangeTimer -= Time.DeltaTime;
                if (!FrameTimers.RunOut(mStateChangeTimer)) break;
                // The squares and runes are back in their pools before the referee hears of it.
                ResetBoard();
                Match3EventHandler.EnqueueEvent("FinishedRemoveBoard", "Match3");
                mBoardState = State.Done;
                break;
        }
    }

    /// <summary>Builds the board and starts its slide in; nothing happens while the referee has no level.</summary>
    private void StartBoard()
    {
        if (!InitBoard()) return;
        mBoardState = State.BoardAnimatingIn;
        mIsInitialized = true;
        mStateChangeTimer = TimeBoardSlideIn + TimeBoardSlideDelay;
        var aParent = BoardParent!;
        var aAngles = aParent.LocalEulerAngles;
        aParent.LocalEulerAngles = aAngles with { Z = aAngles.Z + 180f };
        aParent.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        aParent.TweenScale(Vector3.One, TimeBoardSlideIn).SetEase(Ease.OutQuad).SetDelay(TimeBoardSlideDelay);
        aParent.TweenRotate(aAngles with { Z = 0f }, TimeBoardSlideIn).SetEase(Ease.OutQuad).SetDelay(TimeBoardSlideDelay);
        aParent.TweenMoveLocal(PosBoardEnd, TimeBoardSlideIn).SetEase(Ease.OutQuad).SetDelay(TimeBoardSlideDelay);
        Match3EventHandler.EnqueueEvent("BoardSlidingIn", TimeBoardSlideDelay);
    }

    // ---------------------------------------------------------------- build

    /// <summary>
    /// Whether the frames before the build make the squares and runes ahead (see <see cref="PrepareAhead"/>); off, the
    /// build makes them itself. The board, its random draws and its play are the same either way.
    /// </summary>
    public bool MakePartsAhead = true;

    /// <summary>Squares made ahead per frame while the board waits for play (three rows).</summary>
    public const int SquaresAheadPerFrame = 3 * Columns;

    /// <summary>Runes made ahead per frame once the squares are made.</summary>
    public const int RunesAheadPerFrame = 48;

    /// <summary>
    /// While the board waits for the referee, the frames make its square and rune objects ahead, a few rows per
    /// frame, so that the frames that build the board only place them: first the squares, then a quarter more runes than
    /// the level has squares that may hold one. They join the scene after the last row of squares, a few a frame, in the
    /// order the first fill takes them (see <see cref="JoinRunesAhead"/>), as if made then.
    /// </summary>
    private void PrepareAhead()
    {
        if (MakePartsAhead) PrepareParts(Runtime.Pool, mSquarePool.Template, mRunePool.Template, BoardLinks.GetLevelData(), SquaresAheadPerFrame, RunesAheadPerFrame);
    }

    /// <summary>Runes made ahead beyond one per square that may hold one: a quarter more.</summary>
    private const int FillMarginDivisor = 4;

    /// <summary>Runes made ahead that join the scene per frame between the last row of squares and the first fill.</summary>
    public const int RunesJoinedPerFrame = 36;

    /// <summary>
    /// Lets <see cref="RunesJoinedPerFrame"/> of the runes made ahead join the scene (their created hooks run), in the
    /// order the first fill takes them, so that the fill's frame only switches them on; false once none is left.
    /// They join after every square, as they would in the fill itself, so every component steps in the same order.
    /// </summary>
    private bool JoinRunesAhead()
    {
        if (!MakePartsAhead) return false;
        Rune.sJoiningAhead = true;
        try
        {
            return Runtime.Pool.Join(mRunePool.Template, RunesJoinedPerFrame) > 0;
        }
        finally
        {
            Rune.sJoiningAhead = false;
        }
    }

    /// <summary>
    /// The level host's preparation of a match-3 board while it waits to make it, one call a frame: the board art
    /// first, then a row of squares a frame, then the runes (see <see cref="PrepareAhead"/>); true while there is more.
    /// </summary>
    public static bool PrepareBoard(LevelData pLevel)
    {
        if (Runtime.Current is not { } aRuntime) return false;
        if (BoardArt.Preload()) return true;
        return PrepareParts(aRuntime.Pool, BoardPrefabs.Square, BoardPrefabs.Rune, pLevel, Columns, RunesAheadPerFrame / 2);
    }

    /// <summary>Makes up to <paramref name="pSquares"/> squares, once they are all made up to <paramref name="pRunes"/> runes, ahead; true while more are missing.</summary>
    private static bool PrepareParts(Engine.Pooling.ObjectPool pPool, Prefab pSquare, Prefab pRune, LevelData? pLevel, int pSquares, int pRunes)
    {
        if (pPool.Prepare(pSquare, Rows * Columns, pSquares) > 0) return true;
        if (pLevel?.mSquareData is not { } aRecords) return false;
        var aRuneSquares = 0;
        foreach (var aRecord in aRecords)
        {
            if ((TypeFlags((SquareType)aRecord.mSquareType) & SquareProperties.SQUARE_CAN_HAVE_RUNES) != 0) aRuneSquares++;
        }
        // The first fill holds more runes than squares for a while: the ones its lines take stay until they have
        // disappeared, and the ones that replace them come meanwhile (a sixth more on the shipped levels).
        return pPool.Prepare(pRune, aRuneSquares + aRuneSquares / FillMarginDivisor, pRunes) > 0;
    }

    private bool InitBoard()
    {
        var aLevel = BoardLinks.GetLevelData();
        if (aLevel is null)
        {
            if (!mReportedNoLevel) GenLog.LogError("BoardManager.InitBoard(): the referee has no level record; the board waits for one.");
            mReportedNoLevel = true;
            return false;
        }
        var aParent = BoardParent!;
        aParent.Position = PosBoardStart;
        mSquareSize = MeasureSquare();
        mStartX = -9.5f * mSquareSize.X;
        mStartY = 7f * mSquareSize.Y;
        mBoardGrid = new Square?[Rows, Columns];
        mSquareProps = new SquareProps[Rows, Columns];
        mBoardSizeCalculated = false;
        mBoardReset = false;
        LoadBoard(aLevel);
        return true;
    }

    /// <summary>The size of the square template's sprite, or the standard size when it has none.</summary>
    private Vector2 MeasureSquare()
    {
        var aProbe = mSquarePool.Template.Instantiate();
        var aSize = aProbe.GetComponent<SpriteRenderer>()?.LocalBounds.Size ?? Vector2.Zero;
        mMiddleTemplateScale = aProbe.GetComponent<Square>()?.ObjRuneImage?.LocalScale ?? Vector3.One;
        SceneObject.Destroy(aProbe);
        return aSize.X > 0f && aSize.Y > 0f && float.IsFinite(aSize.X) && float.IsFinite(aSize.Y)
            ? aSize
            : new Vector2(DefaultSquareSize, DefaultSquareSize);
    }

    /// <summary>A square's position local to the board parent.</summary>
    public Vector3 SquareLocalPosition(int pY, int pX) =>
        new(mStartX + pX * mSquareSize.X, mStartY - pY * mSquareSize.Y, BoardParent?.Position.Z ?? 0f);

    private void LoadBoard(LevelData pLevel)
    {
        SelectBorderSet(pLevel.mBorderImgSet);
        CopySquareRecords(pLevel);
        BuildColumnClips();
        DrawLockRunes(pLevel);
        mRowsBuilt = 0;
        mBuildFailed = false;
        mSetUpPending = false;
        mBuildFrame = Time.FrameCount;
        BuildRows(RowsPerBuildFrame());
        // The swap referee starts its clocks with the build, whenever the last row comes.
        if (!mBuildFailed) BoardLinks.SwapInitialSetup();
    }

    /// <summary>
    /// The rows made per frame: <see cref="BuildRowsPerFrame"/> when the slide's delay (the board still, off the
    /// screen) lasts the frames they take and the first fill's frame after them; else all in the first frame.
    /// </summary>
    private int RowsPerBuildFrame()
    {
        var aRows = Math.Clamp(BuildRowsPerFrame, 1, Rows);
        var aFrames = (Rows + aRows - 1) / aRows + 1;
        return TimeBoardSlideDelay >= aFrames * FrameTime.FixedStep ? aRows : Rows;
    }

    /// <summary>Rows of squares the build makes per frame, the first frame included; <see cref="Rows"/> makes all at once.</summary>
    public int BuildRowsPerFrame = 1;

    /// <summary>Rows of squares made so far by the build under way (all of them once it is done).</summary>
    private int mRowsBuilt = Rows;
    private bool mBuildFailed;

    /// <summary>The rune each square is tied to, [row x 19 + column], drawn for the whole board when the build starts.</summary>
    private readonly int[] mLockRunes = new int[Rows * Columns];

    /// <summary>True once every square of the board is made (and before the first build).</summary>
    public bool IsBuilt => mRowsBuilt >= Rows;

    /// <summary>
    /// The runes the locks are tied to, for every square in row order, before any square is made: the board's random
    /// draws stay together in the build's first frame, as when every square was made in it.
    /// </summary>
    private void DrawLockRunes(LevelData pLevel)
    {
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                ref var aRecord = ref mSquareProps[y, x];
                var aRune = aRecord.mUnlockRuneID;
                switch ((SquareType)aRecord.mSquareType)
                {
                    case SquareType.LOCK_HOLY_WATER:
                        aRune = RuneIds.RUNE_HOLY_WATER;
                        break;
                    case SquareType.LOCK_RUNE_NORMAL:
                    case SquareType.RUNE_REMOVER:
                    case SquareType.LOCK_EXPLODER:
                        if (aRune < 0) aRune = DrawLockRune(pLevel, y, x);
                        break;
                }
                mLockRunes[y * Columns + x] = aRune;
            }
        }
    }

    /// <summary>
    /// Makes the next <paramref name="pRows"/> rows of squares with their border pieces, corner stones and drop
    /// markers; once the last row is made the spawner is set up for the new board, which starts the first fill.
    /// </summary>
    private void BuildRows(int pRows)
    {
        var aParent = BoardParent!;
        var aEnd = Math.Min(Rows, mRowsBuilt + Math.Max(1, pRows));
        var aWhole = mRowsBuilt == 0 && aEnd == Rows;
        for (var y = mRowsBuilt; y < aEnd; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                if (!BuildSquare(aParent, y, x))
                {
                    mBuildFailed = true;
                    mRowsBuilt = Rows;
                    return;
                }
            }
        }
        mRowsBuilt = aEnd;
        if (mRowsBuilt < Rows || mBuildFailed) return;
        // Made in one frame, the board's first fill follows in the same frame; made over several, in the next.
        if (aWhole) SetUpPlay();
        else mSetUpPending = true;
    }

    private bool mSetUpPending;

    /// <summary>The frame the build under way began in.</summary>
    private long mBuildFrame;

    /// <summary>The spawner set up for the new board: its first fill follows.</summary>
    private static void SetUpPlay() => BoardLinks.SpawnerInitialSetup();

    private bool BuildSquare(SceneObject pParent, int y, int x)
    {
        var aObject = mSquarePool.Spawn(pParent);
        aObject.Name = "Square_" + y + "_" + x;
        aObject.LocalPosition = SquareLocalPosition(y, x);
        var aSquare = aObject.GetComponent<Square>();
        if (aSquare is null)
        {
            GenLog.LogError("BoardManager.LoadBoard(): the square template has no Square component; the board stays empty.");
            mSquarePool.Despawn(aObject);
            return false;
        }
        mBoardGrid[y, x] = aSquare;
        // A square taken again from the pool may bring the kind of its last use: the locks are listed again.
        Square.NoteLockKindChange();
        ref var aRecord = ref mSquareProps[y, x];
        var aType = (SquareType)aRecord.mSquareType;
        aSquare.Setup(y, x, aType, aRecord.mProperties, mShineSprites);
        aSquare.mSquareData.mLockRuneType = mLockRunes[y * Columns + x];
        aSquare.mSquareData.mLockRuneCount = aRecord.mUnlockCount;
        if (aType == SquareType.FLIP_FLOP) aSquare.mSquareData.mCounterSpecialEffect = FlipFlopPhase;
        SetSquareSprites(aSquare);
        if (aType == SquareType.BLOCKED)
        {
            if (aSquare.mSpriteRenderer is not null) aSquare.mSpriteRenderer.Sprite = null;
            if (y is >= 1 and <= 12 && x is >= 1 and <= 17) PlaceBorderSprites(y, x);
        }
        else
        {
            PlaceCornerStones(aSquare, y, x);
            if ((aRecord.mProperties & SquareProperties.SQUARE_DROP_HOLY) != 0) PlaceDropIndicator(aObject, 0f, 1.5f * mSquareSize.Y, 0);
            else if ((aRecord.mProperties & SquareProperties.SQUARE_DROP_WEIGHT) != 0) PlaceDropIndicator(aObject, 0f, 1.5f * mSquareSize.Y, 1);
        }
        // Made in a later frame of the build than the first rows: it takes the steps they have taken since.
        var aMissed = (int)(Time.FrameCount - mBuildFrame);
        if (aMissed > 0) aSquare.CatchUpSteps(aMissed, Time.DeltaTime);
        return true;
    }

    private void SelectBorderSet(string? pSetName)
    {
        var aIx = pSetName switch { "Border0" => 0, "Border1" => 1, "Border2" => 2, _ => -1 };
        if (aIx < 0 || mSpriteLoader is not { mAllArrays.Length: > 0 } aLoader) return;
        var aSets = aLoader.mAllArrays[0]?.AllArrays;
        if (aSets is not null && aIx < aSets.Length && aSets[aIx]?.mSprites is { } aSprites) BorderSprites = aSprites;
    }

    /// <summary>Copies the 266 records; a missing record is a blocked square.</summary>
    private void CopySquareRecords(LevelData pLevel)
    {
        var aData = pLevel.mSquareData;
        if (aData is null || aData.Length != LevelData.SquareCount)
        {
            GenLog.LogError($"BoardManager.LoadBoard(): the level holds {aData?.Length ?? 0} square records instead of {LevelData.SquareCount}; the missing squares are blocked.");
        }
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var aIx = y * Columns + x;
                mSquareProps[y, x] = aData is not null && aIx < aData.Length ? aData[aIx] : new SquareProps(SquareType.BLOCKED);
            }
        }
    }

    /// <summary>A coloured rune of the level for a lock tied to none: uniform draws, bounded, then the first coloured one.</summary>
    private int DrawLockRune(LevelData pLevel, int pY, int pX)
    {
        var aRunes = pLevel.mAllowedNormalRunes;
        if (aRunes is { Length: > 0 })
        {
            for (var i = 0; i < MaxLockRuneDraws; i++)
            {
                var aId = aRunes[Runtime.Random.Range(0, aRunes.Length)];
                if (aId >= RuneIds.RUNE_001) return aId;
            }
            foreach (var aId in aRunes)
            {
                if (aId >= RuneIds.RUNE_001) return aId;
            }
        }
        GenLog.LogError($"BoardManager.LoadBoard(): the square at row {pY}, column {pX} is tied to a coloured rune of the board's choosing, but the level lists none; it is tied to none.");
        return -1;
    }

    // ---------------------------------------------------------------- per-frame rules

    /// <summary>The run-time flags of a kind.</summary>
    public static uint TypeFlags(SquareType pType) => pType switch
    {
        SquareType.CLEARED or SquareType.COVERED or SquareType.COVERED_TWICE or SquareType.INVISIBLE => FlagsOpen,
        SquareType.STICKY or SquareType.STICKY_TWICE => FlagsSticky,
        SquareType.BLOCKED or SquareType.FLIP_FLOP or SquareType.DISABLED => FlagsHidden,
        _ when (int)pType is >= 0 and < (int)SquareType.DISABLED => FlagsWall,
        _ => FlagsHidden,
    };

    // The layout the last flag rewrite left, and the one the fill after it found unchanged (see Square.LayoutChanges).
    private LayoutMark mFlagsDone;
    private LayoutMark mLayoutDone;

    /// <summary>No square's kind or flags were set since the last flag rewrite and fill of this grid.</summary>
    private bool LayoutUnchanged() => mLayoutDone.Holds(mBoardGrid);

    /// <summary>Every square's flags from its kind (keeping the stored bits); the locks take runes away from their neighbours.</summary>
    private void UpdateSquareFlags()
    {
        mLockCount = 0;
        var aCells = BoardCells.Of(mBoardGrid);
        for (var i = 0; i < aCells.Length; i++)
        {
            var aSquare = aCells[i];
            if (aSquare is null) continue;
            var aKind = aSquare.mKind;
            aSquare.mFlagBits = (aSquare.mFlagBits & StoredFlags) | TypeFlags(aKind);
            UpdateCollider(aSquare);
            if (aKind is SquareType.LOCK_HOLY_WATER or SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER)
            {
                mLocks[mLockCount++] = i;
            }
        }
        for (var i = 0; i < mLockCount; i++)
        {
            var aY = mLocks[i] / Columns;
            var aX = mLocks[i] % Columns;
            TakeRunesAway(aY - 1, aX);
            TakeRunesAway(aY, aX - 1);
            TakeRunesAway(aY, aX);
            TakeRunesAway(aY, aX + 1);
            TakeRunesAway(aY + 1, aX);
        }
        mFlagsDone.Note(mBoardGrid);
    }

    private void TakeRunesAway(int pY, int pX)
    {
        if (pY is < 0 or >= Rows || pX is < 0 or >= Columns) return;
        var aSquare = mBoardGrid[pY, pX];
        if (aSquare is not null) aSquare.mFlagBits &= ~SquareProperties.SQUARE_CAN_HAVE_RUNES;
    }

    /// <summary>The collider is on exactly when the square may not hold runes.</summary>
    private static void UpdateCollider(Square pSquare)
    {
        var aCollider = pSquare.mCollider;
        if (aCollider is null) return;
        var aOn = !pSquare.IsFlagSet(SquareProperties.SQUARE_CAN_HAVE_RUNES);
        if (aCollider.Enabled != aOn) aCollider.Enabled = aOn;
    }

    /// <summary>Fillability runs down each column from a drop square through squares that may hold runes, stopping below a blocker.</summary>
    private void UpdateSquareFill()
    {
        var aCells = BoardCells.Of(mBoardGrid);
        for (var i = 0; i < aCells.Length; i++)
        {
            var aSquare = aCells[i];
            if (aSquare is null) continue;
            var aFlags = aSquare.mFlagBits;
            if ((aFlags & SquareProperties.SQUARE_CAN_HAVE_RUNES) == 0) continue;
            // The square above is a whole row back (none above row 0).
            var aFromAbove = i >= Columns && aCells[i - Columns] is { } aAbove
                && (aAbove.mFlagBits & (SquareProperties.SQUARE_IS_FILLEABLE | SquareProperties.SQUARE_IS_BLOCKER)) == SquareProperties.SQUARE_IS_FILLEABLE;
            if ((aFlags & DropFlags) != 0 || aFromAbove) aSquare.mFlagBits = aFlags | SquareProperties.SQUARE_IS_FILLEABLE;
        }
        // Right after a flag rewrite of the same grid with nothing set between, the bits are what both passes make of
        // the kinds: until the next change the passes can rest.
        if (mFlagsDone.Holds(mBoardGrid)) mLayoutDone.Note(mBoardGrid);
        else mLayoutDone = default;
    }

    /// <summary>Squares follow their runes' states; with <paramref name="pFlipSquares"/> the locks whose conditions hold open.</summary>
    private void CleanupSquares(bool pFlipSquares)
    {
        var aRemoved = pFlipSquares ? BoardLinks.GetPlayStats()?.mRunesMatchedCount : null;
        bool aHolySeen = false, aHolyClosed = false, aWeightSeen = false, aWeightClosed = false;
        var aCells = BoardCells.Of(mBoardGrid);
        // The runes' pass reads the squares' states and runes and the runes' states only: after a run that moved
        // nothing it rests until one of those is set again (see BoardMotion).
        var aBefore = BoardMotion.Changes;
        var aRest = mCleanupQuiet.Holds(mBoardGrid, null);
        for (var i = aRest ? aCells.Length : 0; i < aCells.Length; i++)
        {
            var aSquare = aCells[i];
            if (aSquare is null) continue;
            var aRune = aSquare.mRune;
            if (aRune is null) continue;
            var aRuneState = aRune.mRuneData.mState;
            if (aSquare.mState == SquareState.SQUARE_OCCUPIED)
            {
                if (aRuneState == Rune.State.Dead) aSquare.RemoveRune(pOutGoing: false, pTimer: 0f);
            }
            else if (aSquare.mState == SquareState.SQUARE_INCOMING)
            {
                if (aRuneState == Rune.State.Normal) aSquare.mState = SquareState.SQUARE_OCCUPIED;
                else if (aRuneState == Rune.State.Dead) aSquare.RemoveRune(pOutGoing: false, pTimer: 0f);
            }
        }
        if (!aRest) mCleanupQuiet.Note(aBefore, mBoardGrid, null);
        if (!pFlipSquares) return;
        // The locks and triggers only, in grid order: opening one changes nothing but its own square, so they may
        // follow the runes' pass instead of taking their turns within it.
        var aLocks = LockCells(aCells);
        for (var l = 0; l < mLockCellCount; l++)
        {
            var i = aLocks[l];
            var aSquare = aCells[i]!;
            switch (aSquare.mKind)
            {
                case SquareType.LOCK_HOLY_WATER:
                    aHolySeen = true;
                    if (WasRemoved(aRemoved, RuneIds.RUNE_HOLY_WATER) && aSquare.mSquareData.mLockRuneCount <= 0) OpenLock(aSquare);
                    else aHolyClosed = true;
                    break;
                case SquareType.LOCK_RUNE_NORMAL:
                case SquareType.LOCK_EXPLODER:
                    if (WasRemoved(aRemoved, aSquare.mSquareData.mLockRuneType) && aSquare.mSquareData.mLockRuneCount <= 0) OpenLock(aSquare);
                    break;
                case SquareType.TRIGGERED_EXPLODER:
                    aWeightSeen = true;
                    // The weight rests on the square above: a whole row back (none above row 0).
                    if (i < Columns) break;
                    if (IsRestingWeightOn(aCells[i - Columns]))
                    {
                        OpenLock(aSquare);
                        Match3EventHandler.EnqueueEvent("WeightLockUnlocked", aSquare);
                    }
                    else
                    {
                        aWeightClosed = true;
                    }
                    break;
            }
        }
        if (aHolySeen && !aHolyClosed)
        {
            Match3EventHandler.EnqueueEvent("HolyWaterLocksAllUnlocked", "");
            RemoveDropIndicators();
        }
        if (aWeightSeen && !aWeightClosed)
        {
            Match3EventHandler.EnqueueEvent("WeightLocksAllUnlocked", "");
            RemoveDropIndicators();
        }
    }

    private QuietPass mCleanupQuiet;

    // The cells of the lock and trigger kinds, in grid order, as the layout (see Square.LayoutChanges) and the locks
    // (see Square.LockKindChanges) were when they were listed, and that grid.
    private readonly int[] mLockCells = new int[Rows * Columns];
    private int mLockCellCount;
    private LayoutMark mLockCellsListed;
    private long mLockKindsListed = -1;
    private object? mLockGridListed;

    /// <summary>
    /// For tests: the cells of the locks are listed again after any change of any square's kind or flags, as before
    /// the list was kept while no lock came or went (on this thread: the tests run boards on several).
    /// </summary>
    [ThreadStatic] internal static bool sListsLocksOnAnyChange;

    /// <summary>
    /// The cells whose squares are locks or triggers, listed again once a square became one or stopped being one (a
    /// cleared cover or a broken wall changes a kind, but no lock comes or goes: the list holds).
    /// </summary>
    private int[] LockCells(Span<Square?> pCells)
    {
        if (sListsLocksOnAnyChange ? mLockCellsListed.Holds(mBoardGrid)
            : mLockKindsListed == Square.LockKindChanges && ReferenceEquals(mLockGridListed, mBoardGrid))
        {
            return mLockCells;
        }
        mLockKindsListed = Square.LockKindChanges;
        mLockGridListed = mBoardGrid;
        mLockCellCount = 0;
        for (var i = 0; i < pCells.Length; i++)
        {
            if (pCells[i]?.mKind is SquareType.LOCK_HOLY_WATER or SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER or SquareType.TRIGGERED_EXPLODER)
            {
                mLockCells[mLockCellCount++] = i;
            }
        }
        mLockCellsListed.Note(mBoardGrid);
        return mLockCells;
    }

    private static bool WasRemoved(Dictionary<int, int>? pRemoved, int pRuneId) => pRemoved is not null && pRemoved.ContainsKey(pRuneId);

    private static bool IsRestingWeightOn(Square? pSquare) => pSquare is not null
        && pSquare.IsFlagSet(SquareProperties.SQUARE_CAN_HAVE_RUNES)
        && pSquare.mState == SquareState.SQUARE_OCCUPIED
        && pSquare.mRune is { } aRune && aRune.mRuneData.mState == Rune.State.Normal && aRune.mRuneData.mRuneID == RuneIds.RUNE_WEIGHT;

    private void OpenLock(Square pSquare)
    {
        FlipSquareI(pSquare, pDirectional: false, default);
        SetSquareSprites(pSquare);
    }

    /// <summary>Fades every drop marker out, destroys it shortly after, and empties the list.</summary>
    private void RemoveDropIndicators()
    {
        foreach (var aMarker in ObjIndicatorHeavyWater)
        {
            if (!aMarker.Alive) continue;
            aMarker.TweenAlphaTo(0f, 0.2f);
            SceneObject.Destroy(aMarker, 0.3f);
        }
        ObjIndicatorHeavyWater.Clear();
    }

    // ---------------------------------------------------------------- hits

    private bool FlipSquareI(Square? pSquare, bool pDirectional, HitDirection pDirection)
    {
        if (pSquare is null) return false;
        var aAccepted = pDirectional ? HelpersGame.SquareCanBeFlipped(pSquare.mType, pDirection) : HelpersGame.SquareCanBeFlipped(pSquare.mType);
        if (!aAccepted) return false;
        var aOldType = pSquare.mType;
        var aHadLayer = aOldType is not (SquareType.CLEARED or SquareType.DISABLED);
        var aOldSprites = aHadLayer ? pSquare.GetSprites() : null;
        if (!pSquare.FlipSquare()) return false;
        Match3EventHandler.EnqueueEvent("SquareFlipped", new object?[] { aOldType, aOldSprites, pSquare.Object });
        if (aHadLayer && pSquare.mType == SquareType.CLEARED)
        {
            Match3EventHandler.EnqueueEvent("SquareFlippedClear", new object[] { aOldType, pSquare });
        }
        SetSquareSprites(pSquare);
        UpdateCollider(pSquare);
        return true;
    }

    private bool SquareUpdateSpecialI(Square? pSquare)
    {
        if (pSquare is null || !HelpersGame.SquareHasFlipEffect(pSquare.mType)) return false;
        if (pSquare.CanTriggerSpecialEffectAndUpdateCounter() && BoardLinks.IsGamePlay())
        {
            Match3EventHandler.EnqueueEvent("ApplyTileEffect", new object[] { pSquare.mType, pSquare });
            pSquare.ShowSpecial();
        }
        return true;
    }

    private bool AllSquaresFlippedI()
    {
        // A board still being made has squares to come.
        if (!IsBuilt) return false;
        // Asked every frame of play; the answer follows the kinds only, so it is kept until a kind or flag is set.
        if (mFlippedFound.Holds(mBoardGrid)) return mAllFlipped;
        // One flat run of the cells, in the grid's row order.
        var aCells = BoardCells.Of(mBoardGrid);
        var aAll = true;
        for (var i = 0; i < aCells.Length; i++)
        {
            if (aCells[i] is { } aSquare && HelpersGame.SquareIsUnFlipped(aSquare.mKind))
            {
                aAll = false;
                break;
            }
        }
        mFlippedFound.Note(mBoardGrid);
        mAllFlipped = aAll;
        return aAll;
    }

    // The last answer of AllSquaresFlippedI, the layout it was found on, and its grid.
    private LayoutMark mFlippedFound;
    private bool mAllFlipped;

    // ---------------------------------------------------------------- events

    private void BoardEventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "StartRemoveBoard":
                StartRemoveBoard();
                break;
            case "RuneLockCounterReduce":
                if (pEvent.mEventData is int aRuneId) ReduceLockCounters(aRuneId);
                else GenLog.LogError($"BoardManager.BoardEventHandler(): \"RuneLockCounterReduce\" carries {pEvent.mEventData?.GetType().Name ?? "nothing"} instead of a rune id; ignored.");
                break;
        }
    }

    private void ReduceLockCounters(int pRuneId)
    {
        for (var y = 2; y <= 12; y++)
        {
            for (var x = 2; x <= 17; x++)
            {
                if (mBoardGrid[y, x] is { } aSquare && aSquare.mSquareData.mLockRuneType == pRuneId) aSquare.DecrementLockCounter();
            }
        }
    }

    private void StartRemoveBoard()
    {
        AllowHighlights(false);
        var aParent = BoardParent!;
        aParent.TweenScale(new Vector3(0.2f, 0.2f, 1f), RemoveTime).SetEase(Ease.InQuad);
        aParent.TweenRotateBy(new Vector3(0f, 0f, -720f), RemoveSpinTime).SetEase(Ease.InQuad);
        aParent.TweenMoveLocal(PosBoardEndAtEnd, RemoveTime).SetEase(Ease.InCubic).OnComplete(mResetBoard ??= ResetBoard);
        mBoardState = State.BoardAnimatingOut;
        mStateChangeTimer = RemoveTime;
    }

    /// <summary>Runes, squares and border pieces back to their pools; the board parent upright at scale 1. Runs once per build.</summary>
    private void ResetBoard()
    {
        if (mBoardReset) return;
        mBoardReset = true;
        BoardLinks.SpawnerRemoveRemainingRunes();
        foreach (var aSquare in mBoardGrid) aSquare?.Reset();
        var aParent = BoardParent;
        if (aParent is not null && aParent.Alive)
        {
            // The spin outlasts the move; it must not turn the parent after the reset.
            Runtime.Tweens.CancelAll(aParent);
            aParent.LocalScale = Vector3.One;
            aParent.LocalEulerAngles = Vector3.Zero;
        }
        mSquarePool.DespawnAll();
        mRunePool.DespawnAll();
        mBorderCornerPool.DespawnAll();
        ObjIndicatorHeavyWater.Clear();
    }

    // ---------------------------------------------------------------- instance helpers

    private void AllowHighlights(bool pAllow)
    {
        foreach (var aSquare in mBoardGrid)
        {
            if (aSquare is not null) aSquare.mAllowHighlight = pAllow;
        }
    }

    private Square? SquareOrReport(int pY, int pX, string pOperation)
    {
        if (pY is >= 0 and < Rows && pX is >= 0 and < Columns && mBoardGrid[pY, pX] is { } aSquare) return aSquare;
        GenLog.LogError($"BoardManager.{pOperation}(): there is no square at row {pY}, column {pX}.");
        return null;
    }

    /// <summary>The board parent's inverse, kept while it does not move (the pointer asks for its square every frame).</summary>
    private KeptInverse mParentInverse;

    private SquareInfo SquareAtWorld(Vector2 pPos)
    {
        var aParent = BoardParent;
        if (aParent is null || !aParent.Alive) return SquareInfo.None;
        var aLocal = mParentInverse.InverseTransformPoint(aParent, pPos);
        var aColumn = (aLocal.X - mStartX) / mSquareSize.X + 0.5f;
        var aRow = (mStartY - aLocal.Y) / mSquareSize.Y + 0.5f;
        // Cut toward zero: up to one square beyond the left or top edge still reads as column or row 0.
        if (!(aColumn > -1f && aColumn < Columns && aRow > -1f && aRow < Rows)) return SquareInfo.None;
        var aX = (int)aColumn;
        var aY = (int)aRow;
        return new SquareInfo(mBoardGrid[aY, aX], pY: aY, pX: aX);
    }

    private Square? FirstSquare(SquareType pType, int? pRuneID)
    {
        // The locks and triggers are looked up in their kept list (grid order, as the walk below finds them): a board
        // asks for them with every rune it clears.
        if (pType is SquareType.LOCK_HOLY_WATER or SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER or SquareType.TRIGGERED_EXPLODER
            && !sWalksForFirstSquare)
        {
            var aCells = BoardCells.Of(mBoardGrid);
            var aLocks = LockCells(aCells);
            for (var l = 0; l < mLockCellCount; l++)
            {
                var aSquare = aCells[aLocks[l]];
                if (aSquare is null || aSquare.mType != pType) continue;
                if (pRuneID is { } aRuneId && pType is SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER
                    && aSquare.mSquareData.mLockRuneType != aRuneId) continue;
                return aSquare;
            }
            return null;
        }
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                var aSquare = mBoardGrid[y, x];
                if (aSquare is null || aSquare.mType != pType) continue;
                if (pRuneID is { } aRuneId && pType is SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER
                    && aSquare.mSquareData.mLockRuneType != aRuneId) continue;
                return aSquare;
            }
        }
        return null;
    }

    /// <summary>For tests: the first square of a kind is found by walking the whole grid, as without the kept list of locks.</summary>
    [ThreadStatic] internal static bool sWalksForFirstSquare;

    private static bool PosOf(Square? pSquare, out Vector3 pPos)
    {
        pPos = pSquare?.Object.Position ?? Vector3.Zero;
        return pSquare is not null;
    }

    private void SetSelectionI(Square? pSquare, bool pSelect)
    {
        var aMarker = GameObjSquareSelected;
        if (aMarker is null || !aMarker.Alive) return;
        if (pSelect)
        {
            if (pSquare is null) return;
            aMarker.LocalPosition = pSquare.Object.LocalPosition;
        }
        Runtime.Tweens.CancelAll(aMarker);
        aMarker.TweenAlphaTo(pSelect ? 1f : 0f, 0.05f);
    }

    /// <summary>The playing area's centre and size, computed at the first query after a build.</summary>
    private (Vector3 Centre, Vector3 Size) CalcGetBoardCentrePosBoardSize()
    {
        if (mBoardSizeCalculated) return (mBoardCentre, mBoardSize);
        int aMinRow = 999, aMaxRow = 0, aMinColumn = 999, aMaxColumn = 0;
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns; x++)
            {
                // A square still to be made counts by its record.
                var aType = mBoardGrid[y, x] is { } aSquare ? aSquare.mType : IsBuilt ? SquareType.BLOCKED : (SquareType)mSquareProps[y, x].mSquareType;
                if (aType == SquareType.BLOCKED) continue;
                aMinRow = Math.Min(aMinRow, y);
                aMaxRow = Math.Max(aMaxRow, y);
                aMinColumn = Math.Min(aMinColumn, x);
                aMaxColumn = Math.Max(aMaxColumn, x);
            }
        }
        var aColumns = aMaxColumn - aMinColumn + 1;
        var aRows = aMaxRow - aMinRow + 1;
        // A board without an open square has no playing area: size zero, centred on the middle square.
        mBoardSize = aColumns > 0 && aRows > 0 ? new Vector3(mSquareSize.X * aColumns, mSquareSize.Y * aRows, 0f) : Vector3.Zero;
        var aC0 = (int)MathF.Floor((aMinColumn + aMaxColumn) / 2f);
        var aR0 = (int)MathF.Floor((aMinRow + aMaxRow) / 2f);
        if (aC0 is < 0 or > 17) aC0 = 9;
        if (aR0 is < 0 or > 12) aR0 = 7;
        var aCentre = SquareWorldPosition(aR0, aC0);
        if (aColumns > 0 && aColumns % 2 == 0) aCentre += (SquareWorldPosition(aR0, aC0 + 1) - SquareWorldPosition(aR0, aC0)) * 0.5f;
        if (aRows > 0 && aRows % 2 == 0) aCentre += (SquareWorldPosition(aR0 + 1, aC0) - SquareWorldPosition(aR0, aC0)) * 0.5f;
        mBoardCentre = aCentre;
        // Kept from the first query once the board is made.
        mBoardSizeCalculated = IsBuilt;
        return (mBoardCentre, mBoardSize);
    }

    private Vector3 SquareWorldPosition(int pY, int pX)
    {
        if (mBoardGrid[pY, pX] is { } aSquare && aSquare.Object.Alive) return aSquare.Object.Position;
        var aParent = BoardParent;
        var aLocal = SquareLocalPosition(pY, pX);
        if (aParent is null) return aLocal;
        var aWorld = aParent.TransformPoint(new Vector2(aLocal.X, aLocal.Y));
        return new Vector3(aWorld, aParent.Position.Z + aLocal.Z);
    }
}
