using System.Numerics;
using Engine;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The board's effect engine: turns events of the match-3 bus into timed board effects, keeps them in a queue of
/// <see cref="RuneEffect"/> records and steps every queued effect once per frame until it reports itself finished.
/// While an effect is queued it holds automatic falling and matching (all but the end-of-level fireworks, which hold
/// matching in their own way). It lives and dies with the level's board object.
/// </summary>
/// <remarks>
/// Stepping: each frame every record is copied, stepped and written back, in list order; then the finished records
/// are removed from the last to the first, each giving its holds back (falling first). Every step begins with the
/// timer rule: the frame time comes off the record's timer and the step acts only once that has run out, at most once
/// per frame, without carrying the overshoot. The rune effects are in RuneEffectsHandler.Runes.cs; the square effects,
/// the powers and the fireworks in RuneEffectsHandler.Squares.cs.
/// </remarks>
public sealed partial class RuneEffectsHandler : Singleton<RuneEffectsHandler>
{
    private const string ClassName = nameof(RuneEffectsHandler);

    /// <summary>Seconds in which a rune taken by an effect disappears.</summary>
    public const float EffectRuneDisappearTime = 0.3f;

    public enum EffectType
    {
        None = 0,
        RowDestroy = 1,
        ColDestroy = 2,
        Bomb = 3,
        BombBig = 4,
        ClearAllOfType = 5,
        SpawnRowColDestroyers = 6,
        FlipObstructors = 7,
        AdjustLife = 8,
        UseTrident = 9,
        UseShuffle = 10,
        StarEssenceGathered = 11,
        SquareEffectExploder = 12,
        FirebreathRow = 13,
        FirebreathCol = 14,
    }

    /// <summary>Which sides of its origin a beam or a fire still runs to.</summary>
    public enum BeamMode
    {
        Neither = -1,

        /// <summary>Only up (column) or left (row).</summary>
        UpOrLeft = 0,

        /// <summary>Only down (column) or right (row).</summary>
        DownOrRight = 1,
        Both = 2,
    }

    /// <summary>The direction codes of the arrows the visual-effect service flies ("SpawnRowArrow" element 2).</summary>
    public enum ArrowDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
    }

    /// <summary>
    /// One effect of the queue, a value: the queue holds copies and a step works on a copy that is written back. The
    /// typed fields <see cref="mBeamMode"/>, <see cref="mStartPos"/>, <see cref="mRunes"/> and <see cref="mSquares"/>
    /// carry what would otherwise be one boxed value of private data.
    /// </summary>
    public struct RuneEffect
    {
        public EffectType mType;

        /// <summary>Unique within the board's life; a beam's end is announced with it.</summary>
        public int mID;

        /// <summary>Row of the origin square.</summary>
        public int mStartY;

        /// <summary>Column of the origin square; the fireworks count their matching holds here.</summary>
        public int mStartX;

        /// <summary>Step counter: squares reached per side, current ring, phase, or runes placed.</summary>
        public int mI;

        /// <summary>The target rune id (clear-all), the last ring (big bomb), the change (life) or the runes still to place (fireworks).</summary>
        public int mIDRunesToRemove;

        /// <summary>Seconds until the next step.</summary>
        public float mTimer;

        /// <summary>Seconds between two steps.</summary>
        public float mTimeInterval;

        /// <summary>Seconds before the first step of a delayed effect.</summary>
        public float mDelay;

        /// <summary>0 running, 1 blast done and waiting (bombs), -1 finished.</summary>
        public int mState;

        /// <summary>Beams and fire: the sides still running.</summary>
        public BeamMode mBeamMode;

        /// <summary>Clear-all: the world position its bolts start from.</summary>
        public Vector3 mStartPos;

        /// <summary>Clear-all: the runes it marked in its first phase.</summary>
        public List<Rune>? mRunes;

        /// <summary>Shuffle: the squares being shuffled.</summary>
        public List<SquareInfo>? mSquares;

        /// <summary>The board the record's holds were taken on (none while it holds nothing).</summary>
        internal BoardManager? mHoldBoard;

        public RuneEffect(int pID)
        {
            mType = EffectType.None;
            mID = pID;
            mStartY = -1;
            mStartX = -1;
            mI = -1;
            mIDRunesToRemove = -1;
            mTimer = 0f;
            mTimeInterval = 0f;
            mDelay = 0f;
            mState = 0;
            mBeamMode = BeamMode.Both;
        }

        /// <summary>An effect whose first step comes one interval after it is queued.</summary>
        public RuneEffect(int pID, EffectType pType, float pTimeInterval, int pX, int pY, int pIDRunesToRemove)
        {
            mType = pType;
            mID = pID;
            mStartY = pY;
            mStartX = pX;
            mI = 0;
            mIDRunesToRemove = pIDRunesToRemove;
            mTimer = pTimeInterval;
            mTimeInterval = pTimeInterval;
            mDelay = 0f;
            mState = 0;
            mBeamMode = BeamMode.Both;
        }

        public readonly override string ToString() =>
            $"RuneEffect {mID}: {mType} at ({mStartX}, {mStartY}), mI {mI}, mIDRunesToRemove {mIDRunesToRemove}, mTimer {mTimer}, mState {mState}";
    }

    // ---------------------------------------------------------------- tuning (scene values)

    /// <summary>Base of the first wait of the trident (half), the neighbour hit (half) and the shuffle (an eighth).</summary>
    public float GenRuneClearInterval = 0.2f;

    /// <summary>Seconds between two steps of a row or column beam and of a fire.</summary>
    public float RowColRuneClearInterval = 0.1f;

    /// <summary>Seconds before a bomb, a big bomb ring, a clear-all or a life change acts, and between two big bomb rings.</summary>
    public float BombInterval = 0.1f;

    /// <summary>Seconds between two steps of the end-of-level fireworks.</summary>
    public float SpawnRowColDestroyersInterval = 0.2f;

    /// <summary>Seconds a bomb or big bomb stays queued (and holds the board) after its last blast.</summary>
    public float BombDelayAfterExplosion = 0.25f;

    // ---------------------------------------------------------------- state

    /// <summary>The queue, stepped in list order.</summary>
    public readonly List<RuneEffect> mEffects = new();

    /// <summary>The next effect id; every record made takes one, queued or not.</summary>
    public int mEffectIDCounter;

    /// <summary>Stands in for the referee's life change (tests).</summary>
    internal static Action<int>? LifeChangeHook;

    private GameEventHandler? mRuneEventHandler;
    private GameEventHandler? mSquareEventHandler;

    // Lists of the clear-all and shuffle records, reused once their record has gone.
    private readonly Stack<List<Rune>> mFreeRuneLists = new();
    private readonly Stack<List<SquareInfo>> mFreeSquareLists = new();

    private static readonly string[] sRuneEvents = ["ApplyRuneEffect", "GameEndFireworks", "TridentUsed", "ShuffleUsed"];
    private static readonly string[] sSquareEvents = ["ApplyTileEffect", "SquareFlippedClear"];

    static RuneEffectsHandler() => StaticState.Register(static () => LifeChangeHook = null);

    /// <summary>The live effect engine, or null.</summary>
    public static RuneEffectsHandler? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted() => AddEventHandlers();

    protected override void OnInstanceDestroyed()
    {
        RemoveEventHandlers();
        // The queue's holds end with the spawner and swap referee of the same board.
        mEffects.Clear();
    }

    public void AddEventHandlers()
    {
        mRuneEventHandler ??= RuneEffectEventHandler;
        mSquareEventHandler ??= SquareEffectHandler;
        foreach (var aName in sRuneEvents) Match3EventHandler.AddHandler(aName, mRuneEventHandler);
        foreach (var aName in sSquareEvents) Match3EventHandler.AddHandler(aName, mSquareEventHandler);
    }

    public void RemoveEventHandlers()
    {
        if (mRuneEventHandler is null || mSquareEventHandler is null) return;
        foreach (var aName in sRuneEvents) Match3EventHandler.RemoveHandler(aName, mRuneEventHandler);
        foreach (var aName in sSquareEvents) Match3EventHandler.RemoveHandler(aName, mSquareEventHandler);
    }

    // ---------------------------------------------------------------- events

    public void RuneEffectEventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "ApplyRuneEffect":
                if (pEvent.mEventData is Rune.RuneData aRune) ApplyRuneEffect(aRune);
                else ReportPayload(pEvent, "rune data");
                break;
            case "GameEndFireworks":
                StartFireworks(pEvent);
                break;
            case "TridentUsed":
                if (pEvent.mEventData is SquareInfo aSquare) StartTrident(aSquare);
                else ReportPayload(pEvent, "square");
                break;
            case "ShuffleUsed":
                StartShuffle();
                break;
        }
    }

    public void SquareEffectHandler(GameEventNx pEvent)
    {
        if (pEvent.mEventType is not ("ApplyTileEffect" or "SquareFlippedClear")) return;
        if (pEvent.mEventData is not object[] { Length: >= 2 } aPayload || aPayload[0] is not SquareType aType || aPayload[1] is not Square aSquare)
        {
            ReportPayload(pEvent, "{square type, square}");
            return;
        }
        if (pEvent.mEventType == "ApplyTileEffect") ApplyTileEffect(aType, aSquare);
        else ApplySquareCleared(aType, aSquare);
    }

    private static void ReportPayload(GameEventNx pEvent, string pExpected) =>
        GenLog.LogError($"{ClassName}.RuneEffectEventHandler(): \"{pEvent.mEventType}\" carries {pEvent.mEventData?.GetType().Name ?? "nothing"} instead of {pExpected}; ignored.");

    // ---------------------------------------------------------------- the queue

    /// <summary>The next effect id (counted for every record made).</summary>
    private int NextID() => mEffectIDCounter++;

    /// <summary>
    /// Queues a delayed effect: its first step after <paramref name="pDelay"/>, the following ones every
    /// <paramref name="pTimeInterval"/>; holds taken. Nothing for <see cref="EffectType.None"/>. Returns the id given
    /// (-1 for none).
    /// </summary>
    public int CreateAndAddRuneEffect(EffectType pEffectType, float pTimeInterval, int pStartX, int pStartY, float pDelay)
    {
        if (pEffectType == EffectType.None) return -1;
        var aEffect = new RuneEffect(NextID(), pEffectType, pTimeInterval, pStartX, pStartY, 0)
        {
            mTimer = pDelay,
            mDelay = pDelay,
        };
        Enqueue(ref aEffect);
        return aEffect.mID;
    }

    /// <summary>Takes the record's holds and appends it.</summary>
    private void Enqueue(ref RuneEffect pEffect)
    {
        pEffect.mHoldBoard = HelpersGame.TakeBoardHolds(pFalling: true, pMatching: true);
        mEffects.Add(pEffect);
    }

    /// <summary>Steps the queue; called once per frame with the frame's duration.</summary>
    public void UpdateEffects(float pDt)
    {
        if (mEffects.Count == 0) return;
        var aGrid = BoardManager.GetBoardGrid();
        if (aGrid is not null)
        {
            for (var i = 0; i < mEffects.Count; i++)
            {
                var aEffect = mEffects[i];
                StepEffect(aGrid, ref aEffect, pDt);
                mEffects[i] = aEffect;
            }
        }
        for (var i = mEffects.Count - 1; i >= 0; i--)
        {
            var aEffect = mEffects[i];
            if (aEffect.mState != -1) continue;
            mEffects.RemoveAt(i);
            if (aEffect.mType != EffectType.SpawnRowColDestroyers) HelpersGame.ReleaseBoardHolds(aEffect.mHoldBoard, pFalling: true, pMatching: true);
            RecycleLists(ref aEffect);
        }
    }

    protected override void Step() => UpdateEffects(Time.DeltaTime);

    private void StepEffect(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        switch (pEffect.mType)
        {
            case EffectType.RowDestroy: UpdateClearRow(pGrid, ref pEffect, pDt); break;
            case EffectType.ColDestroy: UpdateClearCol(pGrid, ref pEffect, pDt); break;
            case EffectType.Bomb: UpdateClearBomb(pGrid, ref pEffect, pDt); break;
            case EffectType.BombBig: UpdateClearBombCircle(pGrid, ref pEffect, pDt, pBlockable: true); break;
            case EffectType.ClearAllOfType: UpdateClearAllOfType(pGrid, ref pEffect, pDt); break;
            case EffectType.SpawnRowColDestroyers: UpdateSpawnRowColDestroyers(pGrid, ref pEffect, pDt); break;
            case EffectType.FlipObstructors: UpdateFlipObstructors(pGrid, ref pEffect, pDt); break;
            case EffectType.AdjustLife: UpdateLifeEffect(pGrid, ref pEffect, pDt); break;
            case EffectType.UseTrident: UpdateUseTrident(pGrid, ref pEffect, pDt); break;
            case EffectType.UseShuffle: UpdateUseShuffle(pGrid, ref pEffect, pDt); break;
            case EffectType.SquareEffectExploder: UpdateSquareEffectExploder(pGrid, ref pEffect, pDt); break;
            case EffectType.FirebreathRow: UpdateFirebreathRow(pGrid, ref pEffect, pDt); break;
            case EffectType.FirebreathCol: UpdateFirebreathCol(pGrid, ref pEffect, pDt); break;
        }
    }

    /// <summary>The timer rule: the frame time comes off the timer; true once it has run out (the overshoot is dropped by the caller's new timer).</summary>
    private static bool TimerFires(ref RuneEffect pEffect, float pDt)
    {
        pEffect.mTimer -= pDt;
        return FrameTimers.RunOut(pEffect.mTimer);
    }

    private void RecycleLists(ref RuneEffect pEffect)
    {
        if (pEffect.mRunes is { } aRunes)
        {
            aRunes.Clear();
            mFreeRuneLists.Push(aRunes);
            pEffect.mRunes = null;
        }
        if (pEffect.mSquares is { } aSquares)
        {
            aSquares.Clear();
            mFreeSquareLists.Push(aSquares);
            pEffect.mSquares = null;
        }
    }

    private List<Rune> RuneList() => mFreeRuneLists.Count > 0 ? mFreeRuneLists.Pop() : new List<Rune>();

    private List<SquareInfo> SquareList() => mFreeSquareLists.Count > 0 ? mFreeSquareLists.Pop() : new List<SquareInfo>();

    // ---------------------------------------------------------------- shared square work

    private static bool InGrid(int pY, int pX) => pY is >= 0 and < BoardManager.Rows && pX is >= 0 and < BoardManager.Columns;

    /// <summary>A resting rune on the square that effects may take gets <paramref name="pProp"/> and disappears in 0.3 s.</summary>
    private static void DestroyRuneOn(Square pSquare, uint pProp)
    {
        var aRune = pSquare.mRune;
        if (aRune is null || aRune.mRuneData.mState != Rune.State.Normal || !HelpersGame.CanDestroyWithEffects(aRune)) return;
        aRune.SetProps(pProp);
        aRune.Disappear(EffectRuneDisappearTime);
    }

    /// <summary>The world position of a square of the grid; false when there is no square there.</summary>
    private static bool SquareWorldPosition(Square?[,] pGrid, int pY, int pX, out Vector3 pPos)
    {
        if (InGrid(pY, pX) && pGrid[pY, pX] is { } aSquare && aSquare.Object.Alive)
        {
            pPos = aSquare.Object.Position;
            return true;
        }
        pPos = Vector3.Zero;
        return false;
    }
}
