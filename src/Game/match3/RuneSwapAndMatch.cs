using Engine;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The swap referee of the match-3 board: swap legality, the swap and its line test, the swap back, and the cascade
/// scan for lines that falling runes have made. It also answers the hint's question for a line-making swap and keeps
/// the time since the player's last match.
/// </summary>
/// <remarks>
/// A swap: the runes move for <see cref="SwapTime"/>; on the next frame both moved runes are tested; a line raises
/// "MatchMadeOnSwipe" once per moved rune that made one (both results carry the swap's number,
/// <see cref="RuneMatchResult.mSwapSerial"/>), and 0.05 s later the lines disappear, their squares take their
/// hits and the runes change squares. A swapped bomb, big bomb, clear-all or arrow rune that makes no line goes off
/// and the swap stands without a match event. Otherwise "MatchFailedOnSwap" and "RuneSwapUndo", and the runes move
/// back over another <see cref="SwapTime"/>. The cascade scan runs every 0.4 s while the referee is idle and no hold
/// is in force (<see cref="ToggleAutoMatch"/>).
/// </remarks>
public sealed partial class RuneSwapAndMatch : Singleton<RuneSwapAndMatch>
{
    public enum State
    {
        Normal = 0,
        Swapping = 1,
        MatchTest = 2,
        Matching = 3,
        SwappingBack = 4,
    }

    /// <summary>Seconds between two cascade scans.</summary>
    public const float AutoMatchInterval = 0.4f;

    /// <summary>Seconds between the line test of a swap and the disappearance of its lines.</summary>
    public const float MatchDelay = 0.05f;

    /// <summary>Seconds of a swap when the scene sets none.</summary>
    public const float DefaultSwapTime = 0.3f;

    /// <summary>Seconds of a swap and of a swap back.</summary>
    public float SwapTime = DefaultSwapTime;

    /// <summary>The cascade scan is enabled (the match-3 play modes, from the first frame of play).</summary>
    public bool mAutoMatch;

    /// <summary>The first-frame set-up has run.</summary>
    public bool mInitialized;

    /// <summary>0: the square the player pressed (its rune is the first rune); 1: the square it swaps with.</summary>
    public SquareInfo[] mSwappingRuneSquares = [SquareInfo.None, SquareInfo.None];

    /// <summary>0: the first rune tested on square 1; 1: the second rune tested on square 0.</summary>
    public RuneMatchResult[] mMatchResults = [RuneMatchResult.Cleared, RuneMatchResult.Cleared];

    public State mState;
    public float mStateTimer;

    /// <summary>Countdown to the next cascade scan.</summary>
    public float mAutoMatchTimer;

    /// <summary>The hold counter of the cascade scan: it runs only while this is 0. Nests; never below 0.</summary>
    public int mCounterDisables;

    /// <summary>Seconds since the player's last match by swapping (grows only while the referee is idle).</summary>
    public float mTimerManualMatch;

    /// <summary>Stands in for the referee's play mode in tests.</summary>
    internal static Func<GameTypes>? PlayModeHook;

    /// <summary>The number of the last swap begun in the run (see <see cref="RuneMatchResult.mSwapSerial"/>).</summary>
    private static int sLastSwapSerial;

    /// <summary>The number of the swap under way.</summary>
    private int mSwapSerial;

    static RuneSwapAndMatch() => StaticState.Register(static () =>
    {
        PlayModeHook = null;
        sLastSwapSerial = 0;
    });

    /// <summary>The live swap referee, or null.</summary>
    public static RuneSwapAndMatch? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- static operations

    /// <summary>Back to the state of a new level; the board calls it when it loads one.</summary>
    public static void InitialSetup() => Instance?._InitialSetup();

    /// <summary>Whether the rune of <paramref name="pStartSqInfo"/> may swap with that of <paramref name="pEndSqInfo"/> now.</summary>
    public static bool CanSwap(SquareInfo pStartSqInfo, SquareInfo pEndSqInfo) =>
        Instance is { } aReferee && aReferee.mState == State.Normal && !RunesStillEntering() && IsLegalSwap(pStartSqInfo, pEndSqInfo);

    /// <summary>
    /// While the board's runes drop in at the start (the spawner not yet playing) a swap would fight their entry
    /// moves: none starts then. Without a spawner nothing enters.
    /// </summary>
    private static bool RunesStillEntering() => RuneSpawner._mInstance is { } aSpawner && aSpawner.mState != RuneSpawner.State.Playing;

    /// <summary>Starts a swap; <paramref name="pSqInfo1"/> is the pressed square. The caller has asked <see cref="CanSwap"/> first.</summary>
    public static void BeginSwap(SquareInfo pSqInfo1, SquareInfo pSqInfo2) => Instance?._BeginSwap(pSqInfo1, pSqInfo2);

    /// <summary>
    /// The hold counter of the cascade scan: false adds a hold, true gives one back. A give-back without a hold is
    /// logged and dropped, so the counter never goes below 0.
    /// </summary>
    public static void ToggleAutoMatch(bool pEnable)
    {
        if (Instance is { } aReferee) aReferee.mCounterDisables = HelpersGame.NextHoldCount(aReferee.mCounterDisables, pEnable, "RuneSwapAndMatch.ToggleAutoMatch()");
    }

    /// <summary>The holds on the cascade scan now in force (0 without a swap referee).</summary>
    public static int GetAutoMatchHolds() => Instance?.mCounterDisables ?? 0;

    /// <summary>
    /// The board scan without events or square hits, the runes of every line gone at once; true when any line was
    /// removed. The spawner repeats its fill until this finds nothing.
    /// </summary>
    public static bool AutoMatchOnSpawn() => Instance?.AutoMatch(pTriggerNotifications: false, pFlipSquares: false, pImmediate: true) ?? false;

    /// <summary>The first legal line-making swap as {source, destination}, or null when there is none.</summary>
    public static SquareInfo[]? FindMatchForPlayer() => Instance?._FindMatchForPlayer();

    /// <summary>The same search, its answer (source, destination) written into <paramref name="pInto"/>; false when there is none.</summary>
    public static bool FindMatchForPlayer(SquareInfo[] pInto)
    {
        if (Instance?.SearchSwaps(null) is not { } aSwap) return false;
        pInto[0] = aSwap.Source;
        pInto[1] = aSwap.Destination;
        return true;
    }

    /// <summary>
    /// Every legal line-making swap in the order the hint searches them (the first is what
    /// <see cref="FindMatchForPlayer"/> answers). <paramref name="pInto"/> is cleared first; the answer is its count.
    /// </summary>
    public static int FindAllMatchesForPlayer(List<(SquareInfo Source, SquareInfo Destination)> pInto)
    {
        pInto.Clear();
        Instance?.SearchSwaps(pInto);
        return pInto.Count;
    }

    public static float GetTimeSinceLastSwapMatch() => Instance?.mTimerManualMatch ?? 0f;

    public static void ResetTimeSinceLastSwapMatch()
    {
        if (Instance is { } aReferee) aReferee.mTimerManualMatch = 0f;
    }

    // ---------------------------------------------------------------- set-up

    private void _InitialSetup()
    {
        mState = State.Normal;
        mInitialized = false;
        mSwappingRuneSquares = [SquareInfo.None, SquareInfo.None];
        mMatchResults = [RuneMatchResult.Cleared, RuneMatchResult.Cleared];
        mStateTimer = 0f;
        mAutoMatchTimer = 0f;
        mTimerManualMatch = 0f;
        mScanQuiet = default;
        // The hold counter is kept: a hold taken before the board loaded (a pause at the start of the level) is
        // given back after, and a reset here would leave the counter below 0 and the next hold without effect.
        mAutoMatch = false;
    }

    /// <summary>First frame of play: the cascade scan runs in the four match-3 play modes.</summary>
    public void Init() => mAutoMatch = PlayMode() is >= GameTypes.MATCH3 and < GameTypes.HOG;

    private static GameTypes PlayMode() => PlayModeHook?.Invoke() ?? Match3Manager.GetPlayMode();

    /// <summary>The swap time as set, a negative one as 0 and one that is no number as the default.</summary>
    private float SwapSeconds => float.IsFinite(SwapTime) ? FrameTimers.Seconds(SwapTime) : DefaultSwapTime;

    // ---------------------------------------------------------------- legality

    /// <summary>
    /// The legality of a swap apart from the referee's own state: both squares let their runes be swapped, the end
    /// square's rune is at rest, the play mode accepts the pair, and neither rune refuses the direction.
    /// </summary>
    private static bool IsLegalSwap(SquareInfo pStart, SquareInfo pEnd)
    {
        var aStart = pStart.mSquare;
        var aEnd = pEnd.mSquare;
        if (!HelpersGame.CanSwap(aStart) || !HelpersGame.CanSwap(aEnd)) return false;
        if (aEnd!.mState != SquareState.SQUARE_OCCUPIED || aEnd.mRune is not { } aEndRune || !aEndRune.CanSwap()) return false;
        SwapAxis aAxis;
        switch (PlayMode())
        {
            case GameTypes.MATCH3:
            case GameTypes.MATCH3_SWIPE2:
            case GameTypes.MATCH3_PUZZLE:
                if (pStart.mX == pEnd.mX && Math.Abs(pStart.mY - pEnd.mY) == 1) aAxis = SwapAxis.Vertical;
                else if (pStart.mY == pEnd.mY && Math.Abs(pStart.mX - pEnd.mX) == 1) aAxis = SwapAxis.Horizontal;
                else return false;
                break;
            case GameTypes.MATCH3_SWIPE_ANY:
                aAxis = SwapAxis.None;
                break;
            default:
                return false;
        }
        return HelpersGame.CanSwap(aEndRune, aAxis) && HelpersGame.CanSwap(aStart!.mRune, aAxis);
    }

    // ---------------------------------------------------------------- the swap

    private void _BeginSwap(SquareInfo pSqInfo1, SquareInfo pSqInfo2)
    {
        var aRune1 = pSqInfo1.mSquare?.mRune;
        var aRune2 = pSqInfo2.mSquare?.mRune;
        if (aRune1 is null || aRune2 is null || ReferenceEquals(aRune1, aRune2))
        {
            GenLog.LogError($"RuneSwapAndMatch.BeginSwap(): no two runes to swap at ({pSqInfo1.mX}, {pSqInfo1.mY}) and ({pSqInfo2.mX}, {pSqInfo2.mY}); ignored.");
            return;
        }
        if (mState != State.Normal)
        {
            GenLog.LogWarning($"RuneSwapAndMatch.BeginSwap(): a swap is already under way (state {mState}); ignored.");
            return;
        }
        Match3EventHandler.EnqueueEvent("RuneSwapBegin", "");
        // 0 stays the mark of a result no swap made.
        sLastSwapSerial = sLastSwapSerial == int.MaxValue ? 1 : sLastSwapSerial + 1;
        mSwapSerial = sLastSwapSerial;
        var aTime = SwapSeconds;
        var aPos1 = aRune1.Object.LocalPosition;
        var aPos2 = aRune2.Object.LocalPosition;
        aRune1.SetState(Rune.State.Swapping);
        aRune2.SetState(Rune.State.Swapping);
        aRune1.MoveSwapping(aPos2, aTime, 0f, pIsUpper: true);
        aRune2.MoveSwapping(aPos1, aTime, 0f, pIsUpper: false);
        mState = State.Swapping;
        mStateTimer = aTime;
        mSwappingRuneSquares[0] = pSqInfo1;
        mSwappingRuneSquares[1] = pSqInfo2;
        HintMatch.HideMatch(0.1f);
    }

    /// <summary>Sends both runes back to their squares; only while the swap is being tested.</summary>
    public void UndoSwap()
    {
        if (mState != State.MatchTest) return;
        Match3EventHandler.EnqueueEvent("RuneSwapUndo", "");
        SendBack(mSwappingRuneSquares[0], pIsUpper: false);
        SendBack(mSwappingRuneSquares[1], pIsUpper: true);
    }

    private void SendBack(SquareInfo pSquare, bool pIsUpper)
    {
        var aSquare = pSquare.mSquare;
        var aRune = aSquare?.mRune;
        // A rune that a board effect took during the swap keeps its disappearance.
        if (aRune is null || aRune.HasProps(Rune.RuneProps.MarkedForDestruction)) return;
        var aTime = SwapSeconds;
        aRune.SetState(Rune.State.UnSwapping);
        aRune.mRuneData.mTimer = aTime;
        aRune.MoveSwapping(aSquare!.Object.LocalPosition, aTime, 0f, pIsUpper);
    }

    /// <summary>Ends a swap that stands: both runes end their swap and change squares.</summary>
    public void SwapMatchedRunes(SquareInfo pOldSquareInfo, SquareInfo pNewSquareInfo)
    {
        var aOld = pOldSquareInfo.mSquare?.mRune;
        var aNew = pNewSquareInfo.mSquare?.mRune;
        aOld?.SwapEnd();
        aNew?.SwapEnd();
        MoveRuneTo(pNewSquareInfo, aOld);
        MoveRuneTo(pOldSquareInfo, aNew);
    }

    /// <summary>
    /// Puts a rune on a square through the spawner (which also records the square in the rune); without a spawner
    /// the rune's position is recorded here and the board places it. A rune that is gone leaves its square empty.
    /// </summary>
    private static void MoveRuneTo(SquareInfo pTo, Rune? pRune)
    {
        if (pTo.mX < 0 || pTo.mY < 0) return;
        if (pRune is null)
        {
            BoardManager.RemoveRuneAt(pY: pTo.mY, pX: pTo.mX, pOutGoing: false, pTimer: 0f);
            return;
        }
        if (RuneSpawner._mInstance is null)
        {
            pRune.mRuneData.mY = pTo.mY;
            pRune.mRuneData.mX = pTo.mX;
            BoardManager.PlaceRuneAt(pY: pTo.mY, pX: pTo.mX, pRune, pInComing: false, pTimer: 0f);
            return;
        }
        RuneSpawner.PlaceRuneAt(pY: pTo.mY, pX: pTo.mX, pRune, pInComing: false, pTimer: 0f);
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        if (!mInitialized && BoardLinks.IsGamePlay())
        {
            Init();
            mInitialized = true;
        }
        var aDelta = Time.DeltaTime;
        switch (mState)
        {
            case State.Swapping:
                mStateTimer -= aDelta;
                if (FrameTimers.RunOut(mStateTimer)) mState = State.MatchTest;
                break;
            case State.MatchTest:
                TestSwap();
                break;
            case State.Matching:
                mStateTimer -= aDelta;
                if (FrameTimers.RunOut(mStateTimer)) SettleSwap();
                break;
            case State.SwappingBack:
                mStateTimer -= aDelta;
                if (FrameTimers.RunOut(mStateTimer)) mState = State.Normal;
                break;
            default:
                mTimerManualMatch += aDelta;
                if (!mAutoMatch || mCounterDisables > 0) break;
                mAutoMatchTimer -= aDelta;
                if (!FrameTimers.RunOut(mAutoMatchTimer)) break;
                AutoMatch(pTriggerNotifications: true, pFlipSquares: true, pImmediate: false);
                mAutoMatchTimer = AutoMatchInterval;
                break;
        }
    }

    /// <summary>Both moved runes are tested; lines stand, a special rune goes off, or the runes go back.</summary>
    private void TestSwap()
    {
        var aSquare0 = mSwappingRuneSquares[0];
        var aSquare1 = mSwappingRuneSquares[1];
        var aRune0 = aSquare0.mSquare?.mRune;
        var aRune1 = aSquare1.mSquare?.mRune;
        mMatchResults[0] = TryAMatch(aSquare0, aSquare1);
        mMatchResults[1] = TryAMatch(aSquare1, aSquare0);
        mMatchResults[0].mSwapSerial = mSwapSerial;
        mMatchResults[1].mSwapSerial = mSwapSerial;
        var aSpecial0 = GoesOff(aRune0, aRune1);
        var aSpecial1 = GoesOff(aRune1, aRune0);
        var aMatched0 = mMatchResults[0].mMatchSuccess;
        var aMatched1 = mMatchResults[1].mMatchSuccess;
        if (aMatched0 || aMatched1)
        {
            if (aMatched0) SetRuneStatus(mMatchResults[0], Rune.RuneProps.WasSwapped);
            if (aMatched1) SetRuneStatus(mMatchResults[1], Rune.RuneProps.WasSwapped);
            // One event per moved rune that made a line, both with the swap's number: the statistics count one move
            // for the swap and score each line.
            if (aMatched0) Match3EventHandler.EnqueueMatchEvent("MatchMadeOnSwipe", mMatchResults[0]);
            if (aMatched1) Match3EventHandler.EnqueueMatchEvent("MatchMadeOnSwipe", mMatchResults[1]);
            StandSwap();
        }
        else if (aSpecial0 || aSpecial1)
        {
            StandSwap();
        }
        else
        {
            Match3EventHandler.EnqueueMatchEvent("MatchFailedOnSwap", mMatchResults[0]);
            UndoSwap();
            mState = State.SwappingBack;
            mStateTimer = SwapSeconds;
        }
    }

    /// <summary>A bomb, big bomb, clear-all or arrow rune goes off at the end of its swap; one already on its way out does not again.</summary>
    private static bool GoesOff(Rune? pRune, Rune? pOther)
    {
        if (pRune is null || pRune.HasProps(Rune.RuneProps.MarkedForDestruction)) return false;
        return pRune.OnSwapEnd(pOther?.mRuneData.mRuneID ?? RuneIds.RUNE_NONE);
    }

    private void StandSwap()
    {
        mStateTimer = MatchDelay;
        mState = State.Matching;
        mTimerManualMatch = 0f;
        HintMatch.HideMatch(0.05f);
    }

    private void SettleSwap()
    {
        for (var i = 0; i < mMatchResults.Length; i++)
        {
            if (!mMatchResults[i].mMatchSuccess) continue;
            ApplyMatch(mMatchResults[i], pImmediate: false);
            FlipSquares(mMatchResults[i]);
        }
        SwapMatchedRunes(mSwappingRuneSquares[0], mSwappingRuneSquares[1]);
        mMatchResults[0] = RuneMatchResult.Cleared;
        mMatchResults[1] = RuneMatchResult.Cleared;
        mState = State.Normal;
    }

    // ---------------------------------------------------------------- acting on a result

    /// <summary>
    /// Marks the match's runes: <see cref="Rune.RuneProps.WasSwapped"/> (1) makes them Matching with that bit; any
    /// other value is added to their properties. Nothing for a failed result.
    /// </summary>
    public void SetRuneStatus(RuneMatchResult pMatchResult, uint pRuneProps)
    {
        if (!pMatchResult.mMatchSuccess) return;
        RuneMatchResult.Covered(pMatchResult.mMatchesHoriz, pMatchResult.mMatchesVert, out var aFirst, out var aSecond);
        MarkRunes(aFirst, pRuneProps);
        MarkRunes(aSecond, pRuneProps);
    }

    private static void MarkRunes(Square?[]? pSquares, uint pRuneProps)
    {
        if (pSquares is null) return;
        foreach (var aSquare in pSquares)
        {
            var aRune = aSquare?.mRune;
            if (aRune is null) continue;
            if (pRuneProps != Rune.RuneProps.WasSwapped) aRune.SetProps(pRuneProps);
            // A swapped special rune in the line has already gone off: it keeps its disappearance and only learns
            // that a swap took it.
            else if (aRune.HasProps(Rune.RuneProps.MarkedForDestruction)) aRune.SetProps(Rune.RuneProps.WasSwapped);
            else aRune.SetMatched();
        }
    }

    /// <summary>Every rune of the match disappears over 0.3 s, or at once without a "RuneRemoved" when <paramref name="pImmediate"/>.</summary>
    public void ApplyMatch(RuneMatchResult pMatchResult, bool pImmediate)
    {
        if (!pMatchResult.mMatchSuccess) return;
        RuneMatchResult.Covered(pMatchResult.mMatchesHoriz, pMatchResult.mMatchesVert, out var aFirst, out var aSecond);
        Disappear(aFirst, pImmediate);
        Disappear(aSecond, pImmediate);
    }

    private static void Disappear(Square?[]? pSquares, bool pImmediate)
    {
        if (pSquares is null) return;
        foreach (var aSquare in pSquares)
        {
            var aRune = aSquare?.mRune;
            // A rune already on its way out (a swapped bomb or arrow that also made the line) disappears once, so it
            // is removed and counted once.
            if (aRune is null || aRune.HasProps(Rune.RuneProps.MarkedForDestruction)) continue;
            aRune.Disappear(pImmediate ? 0f : Rune.DisappearTime);
        }
    }

    /// <summary>The squares of the match take a hit where their flags allow a hit from a match. Nothing for a failed result.</summary>
    public void FlipSquares(RuneMatchResult pMatchResult)
    {
        if (!pMatchResult.mMatchSuccess) return;
        var aBoard = BoardManager.GetBoardGrid();
        if (aBoard is null) return;
        RuneMatchResult.Covered(pMatchResult.mMatchesHorizSquares, pMatchResult.mMatchesVertSquares, out var aFirst, out var aSecond);
        HitSquares(aBoard, aFirst);
        HitSquares(aBoard, aSecond);
    }

    private static void HitSquares(Square?[,] pBoard, Square?[]? pSquares)
    {
        if (pSquares is null) return;
        foreach (var aSquare in pSquares)
        {
            if (aSquare is null) continue;
            // The square the rune standing there belongs to; the square itself when the rune does not say.
            var aTarget = aSquare;
            if (aSquare.mRune is { } aRune && InBoard(pBoard, aRune.mRuneData.mY, aRune.mRuneData.mX))
            {
                aTarget = pBoard[aRune.mRuneData.mY, aRune.mRuneData.mX] ?? aSquare;
            }
            if (aTarget.IsFlagSet(SquareProperties.SQUARE_FLIP_ON_OVERMATCH)) BoardManager.FlipSquare(aTarget);
        }
    }

    private static bool InBoard(Square?[,] pBoard, int pY, int pX) =>
        pY >= 0 && pY < pBoard.GetLength(0) && pX >= 0 && pX < pBoard.GetLength(1);
}
