using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The rune flow of a match-3 level: owns every live rune, fills the board, refills it from the drop squares, places
/// earned special runes, and drives the fall and the column shift.
/// </summary>
public sealed partial class RuneSpawner : Singleton<RuneSpawner>
{
    public enum State
    {
        None = 0,
        Loading = 1,
        WaitingForBoardAnim = 2,
        AnimatingGlyphDrop = 3,
        Playing = 4,
        AnimatingGlyphDropAtEnd = 5,
        Ending = 6,
    }

    /// <summary>An earned special rune waiting for its square to empty.</summary>
    public struct SpawningInfoSpecialRune
    {
        public SquareInfo mSpawnOnSquare;
        public int mSpawnRuneID;
        public uint mSpawnModifier;

        /// <summary>Frames it has waited for its square.</summary>
        public int mTestCount;

        public readonly override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "SpawningInfoSpecialRune: SpawnRuneID {0}, mSpawnModifier {1}, mTestCount {2}, {3}",
            mSpawnRuneID, mSpawnModifier, mTestCount, mSpawnOnSquare.ToString());
    }

    /// <summary>The timing and progress of the diagonal shine sweep over the runes.</summary>
    public struct RuneShineData
    {
        /// <summary>Seconds between two sweeps.</summary>
        public float ShineInterval;

        /// <summary>Seconds between two diagonals of a sweep.</summary>
        public float ShineIntervalPerCol;

        public bool mShineDo;
        public float mShineTimer;
        public int mShineIx;

        /// <summary>0 idle, 1 diagonals from the top row, 2 diagonals from the right column.</summary>
        public int mShineState;
    }

    /// <summary>Seconds of the entry fall per row below the lowest (14 - row) and its base.</summary>
    public const float EntryTimePerRow = 0.05f;
    public const float EntryBaseTime = 0.2f;

    /// <summary>How far above its square a rune starts its entry fall, and a lost level's runes end below theirs.</summary>
    public const float EntryHeight = 768f;

    /// <summary>Draw attempts for one new rune before the draw gives up (every id at its maximum, or none to draw).</summary>
    public const int MaxDrawAttempts = 100;

    /// <summary>
    /// Frames a queued special rune waits for its square before it is dropped. A match's square empties some 0.4 s
    /// after the match (the disappearance); two seconds of waiting means it never will, and the queue holds all
    /// falling and spawning while it is not empty.
    /// </summary>
    public const int MaxQueuedWaitFrames = 120;

    /// <summary>
    /// Cycles of the first fill that change the board (spawn, move, take away or find a line), after which the fill
    /// stops even though the lines keep coming, and play starts with the board as it is. The shipped levels need at
    /// most about 30 (21 in 300 seeded fills of theirs). On a board that keeps making lines (two colours) each such
    /// cycle renews most of the runes, and their cost grows with the runes taken: 50 of them cost a few times a
    /// shipped level's whole fill, where an unbounded fill held its frame for half a minute. The quiet cycles after
    /// the board has come to rest are only counted and cost nothing.
    /// </summary>
    public const int MaxFillWorkCycles = 50;

    /// <summary>Seconds between two steps of the column shift.</summary>
    public const float ShiftColumnsInterval = 0.21f;

    /// <summary>Seconds between two spawning passes.</summary>
    public const float AutoSpawnInterval = 0.02f;

    // ---------------------------------------------------------------- scene values

    /// <summary>The rune template; the board's rune pool hands out its copies.</summary>
    public Prefab RuneTemplate = BoardPrefabs.Rune;

    /// <summary>Seconds of a fall of one square; it sets the acceleration of every fall.</summary>
    public float GlyphDropTimer = 0.15f;

    /// <summary>A third of it is the fade-in time of a spawned rune.</summary>
    public float RuneSpawningFallTimer = 0.18f;

    /// <summary>The rune sprites: <c>mArrays</c> by rune id; the first <c>mAllArrays</c> entry holds the shine frames.</summary>
    public SpritesLoaderHelper? mSpriteLoader;

    // ---------------------------------------------------------------- level settings

    public bool mAutoSpawn;
    public bool mAutoShiftColumns;
    public bool mAllowDiagonalGlyphDrop;
    public int[] mAllowedNormalRunes = [];
    public List<int> mRunePlacingIx = new();
    public List<int> mRuneToSpawnOnPercentage = new();
    public List<int> mRunesWithoutPercentage = new();
    public List<uint> mAllowedSpawnableModifiers = new();
    public Dictionary<int, int> mAllowedSpecialRunes = new();
    public Dictionary<int, Sprite[]?> mSpritesNormalRunes = new();
    public Dictionary<int, Sprite[]?> mSpritesSpecialRunes = new();
    public Dictionary<uint, Sprite[]> mSpritesRuneModif = new();
    public Dictionary<int, Sprite[]?> mSpritesRuneShines = new();
    public float mSpawnModifierPercent = 5f;
    public int mSpawnModifierMax = 10;
    public Dictionary<int, int> mRunesMaxSpawnCount = new();
    public Dictionary<int, int> mRunesCurSpawnCount = new();
    public int mCounterModified;

    // ---------------------------------------------------------------- runes and squares

    public State mState;
    public int mCounterDisables;
    public Rune?[,] mRuneGrid = new Rune?[BoardManager.Rows, BoardManager.Columns];
    public readonly List<Rune> mRunes = new();
    public List<Rune> mRunesModif = new();
    public Square?[,]? mBoardGrid;
    public List<SquareInfo> mSqSpawners = new();
    public List<SpawningInfoSpecialRune> mSpSpecialRunes = new();
    public RuneShineData mShineData;

    public bool mIsInitialized;
    public float mStateTimer;
    public float mAutoSpawnTimer;
    public float mAutoShiftColumnsTimer;
    public long mUpdateCount;

    // Runes taken off the board by the fireworks replacement: no longer in play, but still theirs to give back to the
    // pool once they have finished disappearing.
    private readonly List<Rune> mRunesLeaving = new();

    private GameEventHandler? mEventHandler;
    private bool mReportedNoLevel;
    private bool mReportedNoDraw;
    private bool mReportedNoPool;

    private static readonly string[] sEventNames =
    [
        "MatchMadeOnSwipe", "MatchMadeAuto", "StartGlyphdrop", "HolyWaterLocksAllUnlocked", "WeightLocksAllUnlocked", "WeightLockUnlocked",
    ];

    /// <summary>The live spawner, or null.</summary>
    public static RuneSpawner? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- static operations

    /// <summary>A new board: the rune grid cleared, state Loading.</summary>
    public static void InitialSetup()
    {
        if (Instance is not { } aSpawner) return;
        Array.Clear(aSpawner.mRuneGrid);
        aSpawner.ForgetQuietPasses();
        aSpawner.mFilling = false;
        aSpawner.mState = State.Loading;
    }

    public static void RemoveRemainingRunes() => Instance?.ReInitialize();

    public static State GetState() => Instance?.mState ?? State.None;

    public static Rune?[,]? GetRuneGrid() => Instance?.mRuneGrid;

    public static List<Rune>? GetRunesInPlay() => Instance?.mRunes;

    /// <summary>
    /// False takes a hold on falling and spawning, true gives one back; holds nest. A give-back without a hold is an
    /// imbalance: it is logged and dropped, so the counter never goes below 0 (and a later hold still holds).
    /// </summary>
    public static void ToggleAutoGlyphDrop(bool pEnable)
    {
        if (Instance is { } aSpawner) aSpawner.mCounterDisables = HelpersGame.NextHoldCount(aSpawner.mCounterDisables, pEnable, "RuneSpawner.ToggleAutoGlyphDrop()");
    }

    /// <summary>The holds on automatic falling now in force (0 without a spawner).</summary>
    public static int GetAutoGlyphDropHolds() => Instance?.mCounterDisables ?? 0;

    /// <summary>A uniform pick among the ids drawn without percentage; -1 when there is none.</summary>
    public static int GetRandomNormalRuneID()
    {
        var aSpawner = Instance;
        if (aSpawner is null || aSpawner.mRunesWithoutPercentage.Count == 0) return -1;
        var aList = aSpawner.mRunesWithoutPercentage;
        return aList[aSpawner.Runtime.Random.Range(0, aList.Count)];
    }

    // The rune pictures for screens without a board (the level information dialog of the map and the village).
    private static SpritesLoaderHelper? sSpritesWithoutBoard;

    static RuneSpawner() => StaticState.Register(static () =>
    {
        sSpritesWithoutBoard = null;
        ResetTally();
    });

    /// <summary>Sets (null: clears) the rune pictures <see cref="GetRuneSpriteArray"/> gives while no board has a spawner.</summary>
    public static void SetSpriteSourceWithoutBoard(SpritesLoaderHelper? pSprites) => sSpritesWithoutBoard = pSprites;

    public static Sprite[]? GetRuneSpriteArray(int pRuneId)
    {
        var aArrays = Instance is { } aSpawner ? aSpawner.mSpriteLoader?.mArrays : sSpritesWithoutBoard?.mArrays;
        if (aArrays is null || pRuneId < 0 || pRuneId >= aArrays.Length) return null;
        return aArrays[pRuneId]?.mSprites;
    }

    /// <summary>The first rune in play of that id that is at rest, or null.</summary>
    public static Rune? GetRuneOfType(int pRuneId)
    {
        var aSpawner = Instance;
        if (aSpawner is null) return null;
        foreach (var aRune in aSpawner.mRunes)
        {
            if (aRune.mRuneData.mRuneID == pRuneId && aRune.mRuneData.mState == Rune.State.Normal) return aRune;
        }
        return null;
    }

    public static Vector3 GetPosRuneOfType(int pRuneId) => GetRuneOfType(pRuneId)?.Object.Position ?? new Vector3(-1f, -1f, 0f);

    public static Square? ReplaceRandomStoneWithModifier() => Instance?.ReplaceRandomStoneWithModifierI();

    /// <summary>Every rune placed by the fireworks goes off.</summary>
    public static void TriggerSpecialModifiers()
    {
        if (Instance is not { } aSpawner) return;
        foreach (var aRune in aSpawner.mRunesModif)
        {
            if (aRune.Alive) aRune.Disappear(0.3f);
        }
        aSpawner.mRunesModif.Clear();
    }

    /// <summary>Puts a rune on a square: its grid position, its object's name and whether it pulses, then the board's placement.</summary>
    public static void PlaceRuneAt(int pY, int pX, Rune? pRune, bool pInComing, float pTimer)
    {
        if (pRune is not null && pY is >= 0 and < BoardManager.Rows && pX is >= 0 and < BoardManager.Columns)
        {
            pRune.mRuneData.mY = pY;
            pRune.mRuneData.mX = pX;
            pRune.Object.Name = RuneName(pY, pX);
            var aSquare = BoardManager.GetBoardGrid()?[pY, pX];
            pRune.mRuneData.mCanPulseSize = aSquare?.mType is not (SquareType.STICKY or SquareType.STICKY_TWICE or SquareType.INVISIBLE);
        }
        BoardManager.PlaceRuneAt(pY, pX, pRune, pInComing, pTimer);
    }

    // Object names by grid position, made once: a rune is renamed at every placement.
    private static readonly string[] sRuneNames = new string[BoardManager.Rows * BoardManager.Columns];

    private static string RuneName(int pY, int pX)
    {
        ref var aName = ref sRuneNames[pY * BoardManager.Columns + pX];
        return aName ??= string.Format(CultureInfo.InvariantCulture, "Rune_{0}_{1}", pY, pX);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        mShineData = new RuneShineData { ShineInterval = 48f, ShineIntervalPerCol = 0.05f };
    }

    protected override void OnStarted()
    {
        mEventHandler = OnBoardEvent;
        foreach (var aName in sEventNames) Match3EventHandler.AddHandler(aName, mEventHandler);
    }

    protected override void OnInstanceDestroyed()
    {
        // A board that goes with its scene (the player left the level) takes its runes with it.
        CountTakenOut(mRunes.Count + mRunesLeaving.Count);
        mRestingRunes.Clear();
        mRunes.Clear();
        mRunesLeaving.Clear();
        mGivenBack.Clear();
        if (mEventHandler is null) return;
        foreach (var aName in sEventNames) Match3EventHandler.RemoveHandler(aName, mEventHandler);
    }

    // ---------------------------------------------------------------- frame step

    /// <summary>Runes at rest, out of the step walk: their pulse runs here, in one loop (see <see cref="Rune.PulseAtRest"/>).</summary>
    internal readonly List<Rune> mRestingRunes = new(160);

    protected override void Step()
    {
        mUpdateCount++;
        var aDelta = Time.DeltaTime;
        // From the end: a rune that goes back to stepping itself takes the last one into its place. A rune whose
        // state or timer was set by a path that did not wake it goes back to stepping itself here.
        var aResting = mRestingRunes;
        var aFrame = Time.FrameCount;
        for (var i = aResting.Count - 1; i >= 0; i--)
        {
            var aRune = aResting[i];
            if (aRune.mRuneData.mState != Rune.State.Normal || aRune.mTweenTimer > 0f) aRune.LeaveRest();
            else if (aRune.mRuneData.mCanPulseSize && aRune.mGraphicsQuality > 0) aRune.PulseAtRest(aDelta, aFrame);
        }
        switch (mState)
        {
            case State.Loading:
                // The first fill's first cycle, which places most of the runes, runs in a frame of its own; the
                // cycles that clear the lines it made follow in the next.
                if (mFilling)
                {
                    if (RunFill(int.MaxValue)) mState = State.WaitingForBoardAnim;
                }
                else if (BoardLinks.IsGamePlay() && Init())
                {
                    BeginFill();
                    if (RunFill(FirstFrameFillWorkCycles)) mState = State.WaitingForBoardAnim;
                }
                break;
            case State.WaitingForBoardAnim:
                if (BoardManager.GetBoardState() == BoardManager.State.RunesAnimatingIn) StartEntryAnimation();
                break;
            case State.AnimatingGlyphDrop:
                mStateTimer -= aDelta;
                if (mStateTimer <= 0f) EndEntryAnimation();
                break;
            case State.Playing:
                if (!mIsInitialized) return;
                var aMotion = BoardMotion.sChanges;
                var aActivity = mFillActivity;
                var aMade = sRunesMade;
                StepPlaying(aDelta);
                // A frame of play that made, moved and gave back nothing readies a few of the runes given back.
                if (mGivenBack.Count > 0 && aMotion == BoardMotion.sChanges && aActivity == mFillActivity && aMade == sRunesMade) ReadyGivenBack(ReadiedPerFrame);
                break;
        }
        if (mAutoShiftColumns)
        {
            mAutoShiftColumnsTimer -= aDelta;
            if (mAutoShiftColumnsTimer <= 0f)
            {
                mAutoShiftColumnsTimer = ShiftColumnsInterval;
                AutoShiftColumns();
            }
        }
    }

    private void StepPlaying(float pDelta)
    {
        UpdateRuneGridAndCleanup();
        if (!Match3Manager.IsPaused()) UpdateShine(pDelta);
        if (mCounterDisables > 0 || SpawnQueuedRunes()) return;
        if (mUpdateCount % 2 == 0)
        {
            // As the grid's update: a fall pass that moved nothing rests until a square, a rune or the layout changes.
            if (!mDropQuiet.Holds(mBoardGrid, mRuneGrid))
            {
                var aBefore = BoardMotion.Changes;
                AutoGlyphdrop(false);
                mDropQuiet.Note(aBefore, mBoardGrid, mRuneGrid);
            }
        }
        else if (mAutoSpawn)
        {
            mAutoSpawnTimer -= pDelta;
            if (mAutoSpawnTimer <= 0f)
            {
                if (AutoRuneSpawn(false)) HintMatch.HideMatch(0.1f);
                mAutoSpawnTimer = AutoSpawnInterval;
            }
        }
    }

    /// <summary>Every rune of the grid drops in from above, the lower rows taking longer.</summary>
    private void StartEntryAnimation()
    {
        mState = State.AnimatingGlyphDrop;
        mStateTimer = 0.2f;
        var aLast = -1f;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                var aRune = mRuneGrid[y, x];
                if (aRune is null || !aRune.Alive || IsGone(aRune)) continue;
                var aTarget = aRune.Object.LocalPosition;
                aRune.mRuneData.mPosTarget = aTarget;
                aRune.SetPos(aTarget + new Vector3(0f, EntryHeight, 0f));
                aRune.Fade(1f, 0.05f, 0f);
                aLast = (BoardManager.Rows - y) * EntryTimePerRow + EntryBaseTime;
                aRune.Move(aTarget, aLast, 0f);
            }
        }
        // The time of the lowest row holding a rune, not of the longest fall.
        mStateTimer = aLast < 0f ? 0f : aLast;
    }

    private void EndEntryAnimation()
    {
        mState = State.Playing;
        // Runes the first fill removed at once are dead already: bringing them back to Normal would leave invisible
        // runes in play that never reach CanRemove and never go back to the pool.
        foreach (var aRune in mRunes)
        {
            if (!IsGone(aRune)) aRune.SetState(Rune.State.Normal);
        }
        Match3EventHandler.EnqueueEvent("RuneAnimInFinished", "");
    }

    /// <summary>Disappearing, dead, ready to go back, or marked for destruction.</summary>
    private static bool IsGone(Rune pRune) =>
        pRune.mRuneData.mState is Rune.State.Disappearing or Rune.State.Dead or Rune.State.CanRemove
        || pRune.mRuneData.IsSetProperty(Rune.RuneProps.MarkedForDestruction);

    // ---------------------------------------------------------------- set-up

    private bool TryAssignBoardGrid()
    {
        mBoardGrid = BoardManager.GetBoardGrid();
        return mBoardGrid is not null;
    }

    /// <summary>Takes the level's settings and builds the draw tables; false while there is no board or level yet.</summary>
    internal bool Init()
    {
        if (!TryAssignBoardGrid()) return mIsInitialized;
        var aLevel = BoardLinks.GetLevelData();
        if (aLevel is null)
        {
            if (!mReportedNoLevel) GenLog.LogError("RuneSpawner.Init(): the referee has no level record; the spawner waits for one.");
            mReportedNoLevel = true;
            return false;
        }
        ClearTables();
        switch (Match3Manager.GetPlayMode())
        {
            case GameTypes.MATCH3:
            case GameTypes.MATCH3_SWIPE2:
            case GameTypes.MATCH3_SWIPE_ANY:
                mAutoSpawn = true;
                mAllowDiagonalGlyphDrop = true;
                break;
            case GameTypes.MATCH3_PUZZLE:
                mAutoShiftColumns = true;
                mAllowDiagonalGlyphDrop = false;
                break;
        }

        var aIds = aLevel.mAllowedNormalRunes ?? [];
        var aMax = aLevel.mAllowedNormalMaxCount;
        var aPercent = aLevel.mAllowedNormalRunePercentages;
        if (aMax is null || aMax.Length != aIds.Length || aPercent is null || aPercent.Length != aIds.Length)
        {
            GenLog.LogError($"RuneSpawner.Init(): the level lists {aIds.Length} rune ids but {aMax?.Length ?? 0} maxima and {aPercent?.Length ?? 0} percentages; missing maxima mean no limit, missing percentages none.");
        }
        var aSpecials = new List<int>();
        var aDrawable = new List<int>(aIds.Length);
        for (var i = aIds.Length - 1; i >= 0; i--)
        {
            var aId = aIds[i];
            if (aId <= RuneIds.RUNE_NONE || aId >= RuneIds.RUNE_NUM)
            {
                GenLog.LogError($"RuneSpawner.Init(): the level lists the rune id {aId}, which does not exist; it is left out.");
                continue;
            }
            if (!HelpersGame.IsSpawnableNormally(aId))
            {
                if (!aSpecials.Contains(aId)) aSpecials.Add(aId);
                continue;
            }
            // A repeated id keeps every entry, so it is drawn as often as it is listed; its maximum is that of its
            // last entry.
            aDrawable.Add(aId);
            mRunesMaxSpawnCount.TryAdd(aId, aMax is not null && i < aMax.Length ? aMax[i] : 0);
        }
        aDrawable.Reverse();
        mAllowedNormalRunes = [.. aDrawable];
        foreach (var aId in aDrawable)
        {
            mSpritesNormalRunes[aId] = GetLoaderArray(aId);
            mRunesCurSpawnCount[aId] = 0;
        }
        RefreshPlacingIx();

        var aAll = mSpriteLoader?.mAllArrays;
        var aShines = aAll is { Length: > 0 } ? aAll[0]?.AllArrays : null;
        for (var i = 0; i < 2; i++)
        {
            if (aShines is not null && i < aShines.Length && aShines[i]?.mSprites is { } aFrames) mSpritesRuneShines[i] = aFrames;
        }

        foreach (var aId in aSpecials)
        {
            mSpritesSpecialRunes[aId] = GetLoaderArray(aId);
            mAllowedSpecialRunes[aId] = 1;
        }

        foreach (var aModifier in aLevel.mAllowedRuneModifiers ?? [])
        {
            if (aModifier == 0) continue;
            if (ResourceManagerNx.GetSpriteArray(BitOperations.Log2(aModifier), "Modifiers") is { } aOverlay) mSpritesRuneModif[aModifier] = aOverlay;
            if (aModifier is RuneModifiers.RUNEMODIF_VERT_MATCHER or RuneModifiers.RUNEMODIF_HORIZ_MATCHER && !mAllowedSpawnableModifiers.Contains(aModifier))
            {
                mAllowedSpawnableModifiers.Add(aModifier);
            }
        }

        mSpawnModifierPercent = aLevel.mPercentChanceOfSpawningModifedRunes;
        mSpawnModifierMax = aLevel.mMaxModifiedRunesInPlay;
        BuildPercentageTable(aIds, aPercent);

        Array.Clear(mRuneGrid);
        ForgetQuietPasses();
        CountTakenOut(mRunes.Count);
        mRunes.Clear();
        mIsInitialized = true;
        mReportedNoDraw = false;
        return true;
    }

    private Sprite[]? GetLoaderArray(int pId)
    {
        var aArrays = mSpriteLoader?.mArrays;
        return aArrays is not null && pId < aArrays.Length ? aArrays[pId]?.mSprites : null;
    }

    /// <summary>
    /// 100 slots, filled from slot 99 downwards with the ids that have a percentage, the last listed first; the ids
    /// with a negative percentage form the draw list, an id listed twice appearing twice. Slots asked for beyond
    /// slot 0 are cut.
    /// </summary>
    private void BuildPercentageTable(int[] pIds, float[]? pPercent)
    {
        for (var i = 0; i < 100; i++) mRuneToSpawnOnPercentage.Add(-1);
        var aFill = 99;
        var aCut = false;
        for (var i = pIds.Length - 1; i >= 0; i--)
        {
            var aId = pIds[i];
            if (!mRunesMaxSpawnCount.ContainsKey(aId)) continue;
            var aPercentage = pPercent is not null && i < pPercent.Length ? pPercent[i] : -1f;
            if (!(aPercentage >= 0f))
            {
                mRunesWithoutPercentage.Add(aId);
                continue;
            }
            var aSlots = (int)MathF.Floor(aPercentage + 0.5f);
            for (var s = 0; s < aSlots; s++)
            {
                if (aFill < 0)
                {
                    aCut = true;
                    break;
                }
                mRuneToSpawnOnPercentage[aFill--] = aId;
            }
        }
        if (aCut) GenLog.LogWarning("RuneSpawner.Init(): the level's rune percentages ask for more than 100 slots; the excess is cut.");
        if (mRunesWithoutPercentage.Count == 0) GenLog.LogError("RuneSpawner.Init(): the level lists no drawable rune without percentage; no rune can be drawn.");
    }

    private void ClearTables()
    {
        mAutoSpawn = false;
        mAutoShiftColumns = false;
        mAllowDiagonalGlyphDrop = false;
        mAllowedNormalRunes = [];
        mRunePlacingIx.Clear();
        mRuneToSpawnOnPercentage.Clear();
        mRunesWithoutPercentage.Clear();
        mAllowedSpawnableModifiers.Clear();
        mAllowedSpecialRunes.Clear();
        mSpritesNormalRunes.Clear();
        mSpritesSpecialRunes.Clear();
        mSpritesRuneModif.Clear();
        mSpritesRuneShines.Clear();
        mRunesMaxSpawnCount.Clear();
        mRunesCurSpawnCount.Clear();
        mSpSpecialRunes.Clear();
    }

    /// <summary>The board goes: every rune blank, every table empty, no board; the state stays.</summary>
    private void ReInitialize()
    {
        mIsInitialized = false;
        mFilling = false;
        foreach (var aRune in mRunes)
        {
            if (aRune.Alive) aRune.Reset();
        }
        foreach (var aRune in mRunesModif)
        {
            if (aRune.Alive) aRune.Reset();
        }
        foreach (var aRune in mRunesLeaving)
        {
            if (aRune.Alive) aRune.Reset();
        }
        ClearTables();
        CountTakenOut(mRunes.Count + mRunesLeaving.Count);
        mRunes.Clear();
        mRunesModif = new List<Rune>();
        mRunesLeaving.Clear();
        mSqSpawners = new List<SquareInfo>();
        mRuneGrid = new Rune?[BoardManager.Rows, BoardManager.Columns];
        mBoardGrid = null;
        mUpdateCount = 0;
        mCounterDisables = 0;
        mCounterModified = 0;
    }

    // ---------------------------------------------------------------- events

    private void OnBoardEvent(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "MatchMadeOnSwipe":
            case "MatchMadeAuto":
                if (pEvent.mEventData is RuneMatchResult aResult) OnMatch(aResult, pEvent.mEventType == "MatchMadeOnSwipe");
                else GenLog.LogError($"RuneSpawner: \"{pEvent.mEventType}\" carries {pEvent.mEventData?.GetType().Name ?? "nothing"} instead of a match result; ignored.");
                break;
            case "StartGlyphdrop":
                mState = State.AnimatingGlyphDropAtEnd;
                mStateTimer = 0.2f;
                StartGlyphDrop(0.2f);
                break;
            case "HolyWaterLocksAllUnlocked":
                OpenDropSquares(SquareProperties.SQUARE_DROP_HOLY, -1);
                break;
            case "WeightLocksAllUnlocked":
                OpenDropSquares(SquareProperties.SQUARE_DROP_WEIGHT, -1);
                break;
            case "WeightLockUnlocked":
                if (pEvent.mEventData is Square aLock) OpenDropSquares(SquareProperties.SQUARE_DROP_WEIGHT, aLock.mX);
                else GenLog.LogError("RuneSpawner: \"WeightLockUnlocked\" carries no square; ignored.");
                break;
        }
    }

    /// <summary>Drop squares with <paramref name="pBit"/> (in column <paramref name="pColumn"/>, or all for -1) become plain drop squares.</summary>
    private void OpenDropSquares(uint pBit, int pColumn)
    {
        foreach (var aInfo in mSqSpawners)
        {
            var aSquare = aInfo.mSquare;
            if (aSquare is null || (pColumn >= 0 && aInfo.mX != pColumn) || (aSquare.mFlags & pBit) == 0) continue;
            aSquare.mFlags = (aSquare.mFlags & ~pBit) | SquareProperties.SQUARE_DROP;
        }
    }

    private void OnMatch(RuneMatchResult pResult, bool pSwipe)
    {
        HintMatch.HideMatch(0.1f);
        var aStats = BoardLinks.GetPlayStats();
        int aId;
        if (pSwipe)
        {
            if (aStats is not null) aStats.mSwipeMatchCount = pResult.mMatchCount;
            aId = EarnedOnSwipe(pResult.mMatchCount, LineLength(pResult.mMatchesHoriz), LineLength(pResult.mMatchesVert), mAllowedSpecialRunes);
        }
        else
        {
            aId = aStats is null ? RuneIds.RUNE_NONE : EarnedOnChain(aStats.mAutoMatchCount, aStats.mTimerAutoMatchTotal, mAllowedSpecialRunes);
        }
        if (aId == RuneIds.RUNE_NONE) return;
        mSpSpecialRunes.Add(new SpawningInfoSpecialRune { mSpawnOnSquare = pResult.mSqTested, mSpawnRuneID = aId, mSpawnModifier = 0, mTestCount = 0 });
    }

    /// <summary>The runes of one line of a match result (its empty entries do not count).</summary>
    internal static int LineLength(Square?[]? pLine)
    {
        if (pLine is null) return 0;
        var aCount = 0;
        foreach (var aSquare in pLine)
        {
            if (aSquare is not null) aCount++;
        }
        return aCount;
    }

    /// <summary>The special rune a swipe match of <paramref name="pCount"/> runes earns, or RUNE_NONE.</summary>
    internal static int EarnedOnSwipe(int pCount, int pHoriz, int pVert, Dictionary<int, int> pAllowed)
    {
        bool Allowed(int pId) => pAllowed.ContainsKey(pId);
        int Only(int pId) => Allowed(pId) ? pId : RuneIds.RUNE_NONE;
        switch (pCount)
        {
            case 4:
                if (Allowed(RuneIds.RUNE_BOMB)) return RuneIds.RUNE_BOMB;
                if (pHoriz >= 4) return Only(RuneIds.RUNE_ARROW_ROW);
                return pVert >= 4 ? Only(RuneIds.RUNE_ARROW_COL) : RuneIds.RUNE_NONE;
            case 5:
                if (Allowed(RuneIds.RUNE_BOMB_BIG)) return RuneIds.RUNE_BOMB_BIG;
                if (Allowed(RuneIds.RUNE_BOMB)) return RuneIds.RUNE_BOMB;
                if (pHoriz >= 3) return Only(RuneIds.RUNE_ARROW_ROW3);
                return pVert >= 3 ? Only(RuneIds.RUNE_ARROW_COL3) : RuneIds.RUNE_NONE;
            case 6:
                if (Allowed(RuneIds.RUNE_BOMB_BIG)) return RuneIds.RUNE_BOMB_BIG;
                if (Allowed(RuneIds.RUNE_BOMB)) return RuneIds.RUNE_BOMB;
                return Only(RuneIds.RUNE_ARROW_ROWCOL3);
            case 7:
                if (Allowed(RuneIds.RUNE_DESTRY_ALL_OFTYPE)) return RuneIds.RUNE_DESTRY_ALL_OFTYPE;
                if (Allowed(RuneIds.RUNE_BOMB_BIG)) return RuneIds.RUNE_BOMB_BIG;
                return Only(RuneIds.RUNE_BOMB);
            default:
                return RuneIds.RUNE_NONE;
        }
    }

    /// <summary>The special rune an automatic match earns once the chain has <paramref name="pChainCount"/> matches over <paramref name="pChainTime"/> s.</summary>
    internal static int EarnedOnChain(int pChainCount, float pChainTime, Dictionary<int, int> pAllowed)
    {
        if (pChainCount == 3 && pChainTime < 5f && pAllowed.ContainsKey(RuneIds.RUNE_ANY)) return RuneIds.RUNE_ANY;
        if (pChainCount == 10 && pChainTime <= 10f && pAllowed.ContainsKey(RuneIds.RUNE_DESTRY_ALL_OFTYPE)) return RuneIds.RUNE_DESTRY_ALL_OFTYPE;
        return RuneIds.RUNE_NONE;
    }
}
