using Engine;
using Game.Framework;
using Game.PlayerData;
using Norvex;

namespace Game.Match3;

/// <summary>What the level host hands to the match-3 referee.</summary>
public struct PlayDataNx
{
    public GameTypes mPlayMode;
    public GameWinningCondition mWinCond;
    public LevelData? mLevelData;
    public bool mShowFireworks;
}

/// <summary>
/// The referee of one match-3 level and the board's side of <see cref="IMiniGame"/>: it starts play, tests every
/// frame whether the level is won or lost, ends it, and answers the board's questions about play state, mode and level.
/// <para>
/// Timelines. Won with fireworks: "GameEndFireworks" at once (3 s delay), 3 s of waiting, WinDisplay until
/// "GameEndFireworksEnded", 2.5 s more, "StartRemoveBoard", and once the board has left ("FinishedRemoveBoard")
/// 0.05 s, StatsDisplay, FadeOut, End. Won without fireworks: 3 s, then the board leaves. Lost: 0.5 s,
/// "StartGlyphdrop", 1.5 s, "StartRemoveBoard", and the referee rests in WaitForStateChange.
/// </para>
/// <para>
/// The end of play. The win test comes first on every frame, so a level cleared by its last allowed move is won. A
/// met move or time limit ends the level only on a quiet board (see <see cref="IsSettled"/>, held for
/// <see cref="LossSettleTime"/>); until then input is off, a win still counts, and a life change that takes the limit
/// back returns the board to the player. A goal or limit the level record cannot express (an unknown value, a missing
/// count or limit) is logged once and never met.
/// </para>
/// <para>
/// Holds. The referee takes one hold on automatic falling and one on automatic matching while it starts or is paused,
/// and never more than one of each: a second pause adds nothing, a resume without a pause gives nothing back.
/// </para>
/// </summary>
public sealed class Match3Manager : Singleton<Match3Manager>, IMiniGame
{
    private const string ClassName = nameof(Match3Manager);

    public enum PlayState
    {
        None = 0,
        Waiting = 1,
        Loading = 2,
        GamePlay = 3,
        WinDisplay = 4,
        StatsDisplay = 5,
        LooseChoice = 6,
        StartRemoveBoard = 7,
        RemovingBoard = 8,
        WaitForStateChange = 9,
        FadeOut = 10,
        End = 11,
    }

    // ---------------------------------------------------------------- timings

    /// <summary>From Loading (the start holds given back) to GamePlay.</summary>
    public const float StartDelay = 0.1f;

    /// <summary>From a win to the fireworks display or to the board's exit; also the fireworks' own delay.</summary>
    public const float WinDelay = 3f;

    /// <summary>From the end of the fireworks to the board's exit.</summary>
    public const float AfterFireworksDelay = 2.5f;

    /// <summary>From a loss to the runes falling off the board.</summary>
    public const float LossDelay = 0.5f;

    /// <summary>From the runes falling off to the board's exit.</summary>
    public const float GlyphDropDelay = 1.5f;

    /// <summary>From the board's exit after a win to the statistics display.</summary>
    public const float StatsDelay = 0.05f;

    /// <summary>The end routine's wait before the board reports itself finished.</summary>
    public const float EndRoutineDelay = 0.1f;

    /// <summary>Idle swap-referee time that runs one idle check.</summary>
    public const float IdleCheckTime = 4f;

    /// <summary>The hint is shown on this check that finds a move.</summary>
    public const int ChecksPerHint = 6;

    /// <summary>The hint arrow's fade-in.</summary>
    public const float HintShowTime = 0.2f;

    /// <summary>Seconds of play time one life change is worth in a timed level.</summary>
    public const float SecondsPerLife = 10f;

    /// <summary>
    /// How long the board must have been quiet before a met move or time limit ends the level: longer than the swap
    /// referee's 0.4 s between cascade scans, so the runes that fell after the last move get their chance to match.
    /// </summary>
    public const float LossSettleTime = 0.5f;

    /// <summary>The longest a met limit waits for a quiet board; after that the level is lost anyway, with a warning.</summary>
    public const float LossWaitLimit = 15f;

    /// <summary>The callback the level host leaves with the board.</summary>
    public const string OnDestroyAction = MiniGameActions.OnDestroy;

    private static readonly object sBoxedZero = 0;
    private static readonly object sBoxedWinDelay = WinDelay;

    // ---------------------------------------------------------------- test seams

    /// <summary>Stands in for the swap referee's search for a line-making swap (tests).</summary>
    internal static Func<SquareInfo[]?>? FindMatchHook;

    /// <summary>Stands in for the hint arrow (tests): source, destination, fade-in time.</summary>
    internal static Action<SquareInfo, SquareInfo, float>? ShowMatchHook;

    static Match3Manager() => StaticState.Register(static () =>
    {
        FindMatchHook = null;
        ShowMatchHook = null;
        sLastLevelData = null;
    });

    // ---------------------------------------------------------------- fields

    public PlayState mState;
    public PlayState mNextState;
    public float mTimer;
    public PlayDataNx mPlayData;
    public MiniGameState mMiniGameState;

    /// <summary>Idle checks since the hint was last shown or a check found no move.</summary>
    public int mCountMatchDisplay;

    /// <summary>The host's named callbacks.</summary>
    public readonly MiniGameActions mActions = new();

    /// <summary>The referee holds automatic falling and matching while it starts (from its start to Loading).</summary>
    private bool mStartHold;

    /// <summary>The host has paused the board.</summary>
    private bool mHostPause;

    /// <summary>The referee's one hold on each counter is taken.</summary>
    private bool mHoldsTaken;

    /// <summary>A move or time limit is met and waits for the board to settle; input is off meanwhile.</summary>
    private bool mLossPending;

    /// <summary>Seconds the limit has waited so far.</summary>
    private float mLossPendingTime;

    /// <summary>Seconds the board has been quiet without a break.</summary>
    private float mSettledTime;

    /// <summary>Faults of the level record already logged (bits of <see cref="Fault"/>), so each is written once.</summary>
    private int mReported;

    private GameEventHandler? mEventHandler;
    private Action? mEndRoutineDone;

    [Flags]
    private enum Fault
    {
        UnknownWinCond = 1,
        WinArrays = 2,
        NoLevel = 4,
        LoseVals = 8,
        UnknownLoseCond = 16,
        EditorNoLevel = 32,
        LossWaitedTooLong = 64,
    }

    /// <summary>The live referee, or null.</summary>
    public static Match3Manager? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    /// <summary>The level record of the last <see cref="SetPlayData"/>, kept after the referee is gone.</summary>
    private static LevelData? sLastLevelData;

    // ---------------------------------------------------------------- static interface

    public static PlayState GetPlayState() => Instance?.mState ?? PlayState.None;

    /// <summary>
    /// The level record last handed to a referee: the live referee's, or after its board is gone the one it played,
    /// until the next level is set up (the save step reads the finished level's limits after the board is destroyed).
    /// </summary>
    public static LevelData? GetLevelData() => Instance?.mPlayData.mLevelData ?? sLastLevelData;

    public static GameTypes GetPlayMode() => Instance?.mPlayData.mPlayMode ?? GameTypes.MATCH3;

    public static bool IsPaused() => Instance?.mMiniGameState.mIsPaused ?? false;

    /// <summary>The life change of a LIFE (+1) or DEATH (-1) rune.</summary>
    public static void ModifyLifeCounterS(int pVal) => Instance?.ModifyLifeCounter(pVal);

    // ---------------------------------------------------------------- instance interface

    public void SetPlayData(LevelData pLevelData, GameTypes pPlayMode, GameWinningCondition pWinCond, bool pShowFireworks)
    {
        mPlayData = new PlayDataNx { mLevelData = pLevelData, mPlayMode = pPlayMode, mWinCond = pWinCond, mShowFireworks = pShowFireworks };
        sLastLevelData = pLevelData;
    }

    /// <summary>
    /// Moves made give pVal back under a move limit (a DEATH rune's -1 uses one up); play time gives 10 s per unit back
    /// under a time limit. Not bounded: the counters may go below 0.
    /// </summary>
    public void ModifyLifeCounter(int pVal)
    {
        var aStats = PlayStatsManagerNx.GetPlayStats();
        if (aStats is null) return;
        switch (GameManagerNx.GetLoseCondition())
        {
            case GameLoseCondition.MOVES:
                aStats.mMoves -= pVal;
                break;
            case GameLoseCondition.TIMED:
                aStats.mPlayTimer -= SecondsPerLife * pVal;
                break;
        }
    }

    public void AddAction(string pActionType, Action pAction) => mActions.Add(pActionType, pAction);

    public MiniGameState GetGameState() => mMiniGameState;

    /// <summary>
    /// Pauses or resumes the board: input and the holds on automatic falling and matching. Once the level is decided
    /// (or a met limit waits for the board to settle) a resume leaves input off.
    /// </summary>
    public void TogglePause(bool pPause)
    {
        mHostPause = pPause;
        ApplyPause();
    }

    public GameTypes GetGameType() => GameTypes.MATCH3;

    /// <summary>The referee decides the end of a level itself.</summary>
    public void EndPlay(bool pWin)
    {
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted()
    {
        mStartHold = true;
        ApplyPause();
        mState = PlayState.None;
        mNextState = PlayState.None;
        mTimer = 0f;
        mEventHandler = Match3EventHandlerI;
        Match3EventHandler.AddHandler("GameEndFireworksEnded", mEventHandler);
        Match3EventHandler.AddHandler("FinishedRemoveBoard", mEventHandler);
    }

    protected override void OnInstanceDestroyed()
    {
        if (mEventHandler is not null)
        {
            Match3EventHandler.RemoveHandler("GameEndFireworksEnded", mEventHandler);
            Match3EventHandler.RemoveHandler("FinishedRemoveBoard", mEventHandler);
            mEventHandler = null;
        }
        mActions.RunOnDestroy();
    }

    /// <summary>
    /// Brings input, the paused flag and the referee's holds in line with the start hold, the host's pause and the
    /// end of play. The holds follow only the pause (so they come back in pairs however often the host toggles), and
    /// input comes back only while the level is still being played.
    /// </summary>
    private void ApplyPause()
    {
        var aPaused = mStartHold || mHostPause;
        mMiniGameState.mIsPaused = aPaused;
        // Once the level is decided, or while a met limit waits for the board, a resume must not give the player
        // the board back.
        InputHandlerNx.ToggleInputHandling(!aPaused && !mMiniGameState.mIsGameOver && !mLossPending);
        if (aPaused == mHoldsTaken) return;
        mHoldsTaken = aPaused;
        RuneSpawner.ToggleAutoGlyphDrop(!aPaused);
        RuneSwapAndMatch.ToggleAutoMatch(!aPaused);
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        switch (mState)
        {
            case PlayState.None:
                mState = PlayState.Loading;
                break;
            case PlayState.Loading:
                mTimer = StartDelay;
                mState = PlayState.Waiting;
                mNextState = PlayState.GamePlay;
                mStartHold = false;
                ApplyPause();
                mMiniGameState.mIsGameStarted = true;
                break;
            case PlayState.Waiting:
                mTimer -= Time.DeltaTime;
                if (FrameTimers.RunOut(mTimer)) mState = mNextState;
                break;
            case PlayState.GamePlay:
                StepGamePlay();
                break;
            case PlayState.StatsDisplay:
                mEndRoutineDone ??= () => mMiniGameState.mIsFinished = true;
                Invoke(EndRoutineDelay, mEndRoutineDone);
                mState = PlayState.FadeOut;
                break;
            case PlayState.LooseChoice:
                SetWaiting(PlayState.StartRemoveBoard, GlyphDropDelay);
                Match3EventHandler.EnqueueEvent("StartGlyphdrop", sBoxedZero);
                break;
            case PlayState.StartRemoveBoard:
                Match3EventHandler.EnqueueEvent("StartRemoveBoard", sBoxedZero);
                mState = PlayState.RemovingBoard;
                mNextState = PlayState.RemovingBoard;
                break;
            case PlayState.FadeOut:
                mState = PlayState.End;
                break;
        }
    }

    private void SetWaiting(PlayState pNext, float pTimer)
    {
        mState = PlayState.Waiting;
        mNextState = pNext;
        mTimer = pTimer;
    }

    private void StepGamePlay()
    {
        mMiniGameState.mIsPlaying = BoardManager.GetBoardState() == BoardManager.State.Playing;
        var aStats = PlayStatsManagerNx.GetPlayStats();
        UpdateSettled();

        if (IsWon(aStats))
        {
            EndLevel(true, aStats);
            if (mPlayData.mShowFireworks)
            {
                SetWaiting(PlayState.WinDisplay, WinDelay);
                Match3EventHandler.EnqueueEvent("GameEndFireworks", new object?[] { sBoxedWinDelay, aStats });
            }
            else
            {
                SetWaiting(PlayState.StartRemoveBoard, WinDelay);
            }
            GameEventManagerNx.EnqueueEvent("Match3StandardGameCleared", "Won");
            return;
        }

        if (IsLost(aStats))
        {
            if (!LossMayEnd()) return;
            EndLevel(false, aStats);
            SetWaiting(PlayState.LooseChoice, LossDelay);
            return;
        }

        if (mLossPending)
        {
            // A life change has taken the limit back while the board settled: the player plays on.
            mLossPending = false;
            ApplyPause();
        }
        if (!GameManagerNx.IsGamePaused()) IdleCheck();
    }

    /// <summary>The level is decided: input off for good, the outcome in the statistics and in the state record.</summary>
    private void EndLevel(bool pWon, PlayStatsNx? pStats)
    {
        if (pStats is not null) pStats.mLevelWon = pWon;
        InputHandlerNx.ToggleInputHandling(false);
        mLossPending = false;
        mMiniGameState.mPlayerWon = pWon;
        mMiniGameState.mIsPlaying = false;
        mMiniGameState.mIsGameOver = true;
    }

    // ---------------------------------------------------------------- the end of a level

    /// <summary>
    /// Whether a met limit may end the level now. The last allowed move must not lose before its runes have cleared:
    /// the limit waits until the board has been quiet for <see cref="LossSettleTime"/> (see <see cref="IsSettled"/>),
    /// and at most <see cref="LossWaitLimit"/> seconds of unpaused play.
    /// </summary>
    private bool LossMayEnd()
    {
        if (FrameTimers.Reached(mSettledTime, LossSettleTime)) return true;
        if (!mLossPending)
        {
            // No more moves while the board settles.
            mLossPending = true;
            mLossPendingTime = 0f;
            InputHandlerNx.ToggleInputHandling(false);
        }
        else if (!mMiniGameState.mIsPaused)
        {
            mLossPendingTime += Time.DeltaTime;
        }
        if (!FrameTimers.Reached(mLossPendingTime, LossWaitLimit)) return false;
        if (FirstReport(Fault.LossWaitedTooLong)) GenLog.LogWarning($"{ClassName}.Update(): the level's limit has waited {LossWaitLimit} s for the board to settle; the level is lost now.");
        return true;
    }

    private void UpdateSettled()
    {
        if (IsSettled()) mSettledTime += Time.DeltaTime;
        else mSettledTime = 0f;
    }

    /// <summary>
    /// The board is quiet: the referee is not paused, the swap referee rests (state Normal), no hold is left on
    /// automatic falling or matching (effects and collect flights hold them while they run), and every rune in play
    /// rests (Normal, or CanRemove: finished and waiting to be cleared away), none swapping, falling, moving, matching,
    /// disappearing or setting off its effect.
    /// </summary>
    internal bool IsSettled()
    {
        if (mMiniGameState.mIsPaused) return false;
        if (RuneSwapAndMatch._mInstance is { } aSwap && (aSwap.mState != RuneSwapAndMatch.State.Normal || aSwap.mCounterDisables > 0)) return false;
        var aSpawner = RuneSpawner._mInstance;
        if (aSpawner is not null && aSpawner.mCounterDisables > 0) return false;
        var aRunes = RuneSpawner.GetRunesInPlay();
        if (aRunes is null) return true;
        // The walk's answer holds while no rune's state was set (see BoardMotion), none was destroyed and the list is
        // the same: on a settled board it runs once, not every frame.
        var aMotion = BoardMotion.Changes;
        var aDone = aSpawner?.RunesDone ?? 0;
        if (aMotion == mRestMotion && aDone == mRestDone && ReferenceEquals(aRunes, mRestList) && aRunes.Count == mRestCount) return mRestAnswer;
        mRestMotion = aMotion;
        mRestDone = aDone;
        mRestList = aRunes;
        mRestCount = aRunes.Count;
        mRestAnswer = RunesAtRest(aRunes);
        return mRestAnswer;
    }

    /// <summary>Every rune of the list rests (Normal, or CanRemove) or is gone.</summary>
    private static bool RunesAtRest(List<Rune> pRunes)
    {
        for (var i = 0; i < pRunes.Count; i++)
        {
            var aRune = pRunes[i];
            // The state first: a resting rune (nearly all of them) needs no look at whether it is alive.
            if (aRune is null || aRune.mRuneData.mState is Rune.State.Normal or Rune.State.CanRemove) continue;
            if (aRune.Alive) return false;
        }
        return true;
    }

    // What the last walk of the runes in play saw: the move count, the runes done, the list and its length, and its answer.
    private long mRestMotion = -1;
    private int mRestDone;
    private List<Rune>? mRestList;
    private int mRestCount;
    private bool mRestAnswer;

    /// <summary>The win test of the level's winning condition.</summary>
    private bool IsWon(PlayStatsNx? pStats)
    {
        switch (mPlayData.mWinCond)
        {
            case GameWinningCondition.NONE:
                return false;
            case GameWinningCondition.CLEAR_ALL_TILES:
                // A board that is not built yet has no squares at all: it is not a cleared board.
                return BoardManager.GetBoardState() is not (BoardManager.State.None or BoardManager.State.Loading)
                    && BoardManager.AllSquaresFlipped();
            case GameWinningCondition.MATCH_RUNES:
            case GameWinningCondition.MAKE_RUNE_FALL:
                return RuneGoalsMet(pStats);
            case GameWinningCondition.REACH_SCORE:
            {
                var aLevel = LevelFor(GameWinningCondition.REACH_SCORE);
                if (aLevel is null) return false;
                var aNumbers = aLevel.mWinningRuneNumber;
                if (aNumbers is null || aNumbers.Length == 0)
                {
                    if (FirstReport(Fault.WinArrays)) GenLog.LogError($"{ClassName}.Update(): the level's goal is REACH_SCORE but mWinningRuneNumber is missing or empty; the level cannot be won.");
                    return false;
                }
                return pStats is not null && pStats.mScore >= aNumbers[0];
            }
            default:
                // An unknown goal is never reached (rather than won on the first frame).
                if (FirstReport(Fault.UnknownWinCond)) GenLog.LogError($"{ClassName}.Update(): the winning condition {(int)mPlayData.mWinCond} is not known; the level cannot be won.");
                return false;
        }
    }

    /// <summary>Every goal rune removed often enough; an empty goal list is met at once.</summary>
    private bool RuneGoalsMet(PlayStatsNx? pStats)
    {
        var aLevel = LevelFor(mPlayData.mWinCond);
        if (aLevel is null) return false;
        var aRunes = aLevel.mWinningRunes;
        if (aRunes is null || aRunes.Length == 0) return true;
        var aNumbers = aLevel.mWinningRuneNumber;
        if (aNumbers is null || aNumbers.Length < aRunes.Length)
        {
            // A goal rune without its count is a broken goal, never met.
            if (FirstReport(Fault.WinArrays)) GenLog.LogError($"{ClassName}.Update(): the level names {aRunes.Length} goal runes but mWinningRuneNumber holds {aNumbers?.Length ?? 0} counts; the level cannot be won.");
            return false;
        }
        if (pStats is null) return false;
        var aMatched = pStats.mRunesMatchedCount;
        for (var i = 0; i < aRunes.Length; i++)
        {
            if (!aMatched.TryGetValue(aRunes[i], out var aCount) || aCount < aNumbers[i]) return false;
        }
        return true;
    }

    private LevelData? LevelFor(GameWinningCondition pCondition)
    {
        var aLevel = mPlayData.mLevelData;
        if (aLevel is null && FirstReport(Fault.NoLevel)) GenLog.LogError($"{ClassName}.Update(): the goal {pCondition} needs the level record, but none was handed over; the level cannot be won.");
        return aLevel;
    }

    /// <summary>The loss test: the game's limit, or the level record's own during a test play from the level editor.</summary>
    private bool IsLost(PlayStatsNx? pStats)
    {
        var aLevel = mPlayData.mLevelData;
        var aCondition = GameManagerNx.GetLoseCondition();
        if (Runtime.Preferences.HasKey(GameManagerNx.EditorPlayFilePref))
        {
            if (aLevel is not null) aCondition = aLevel.mLoseCond;
            else if (FirstReport(Fault.EditorNoLevel)) GenLog.LogError($"{ClassName}.Update(): a test play takes the level's own limit, but no level record was handed over; the game's limit {aCondition} is used.");
        }
        switch (aCondition)
        {
            case GameLoseCondition.NONE:
                return false;
            case GameLoseCondition.MOVES:
            {
                if (!LoseValue(aLevel, 0, aCondition, out var aLimit)) return false;
                return pStats is not null && pStats.mMoves >= (int)aLimit;
            }
            case GameLoseCondition.TIMED:
            {
                if (!LoseValue(aLevel, 1, aCondition, out var aLimit)) return false;
                return pStats is not null && pStats.mPlayTimer > aLimit;
            }
            default:
                if (FirstReport(Fault.UnknownLoseCond)) GenLog.LogError($"{ClassName}.Update(): the losing condition {(int)aCondition} is not known; the level cannot be lost.");
                return false;
        }
    }

    private bool LoseValue(LevelData? pLevel, int pIx, GameLoseCondition pCondition, out float pValue)
    {
        pValue = 0f;
        if (pLevel is not null && pLevel.TryGetLoseValue(pIx, out pValue)) return true;
        if (!FirstReport(Fault.LoseVals)) return false;
        var aValues = pLevel?.mLoseVals;
        var aWhat = aValues is null ? "no mLoseVals" : aValues.Length > pIx ? $"mLoseVals[{pIx}] = {aValues[pIx]}" : $"only {aValues.Length} mLoseVals";
        GenLog.LogError($"{ClassName}.Update(): the limit {pCondition} needs mLoseVals[{pIx}], but the level has {aWhat}; the level cannot be lost.");
        return false;
    }

    /// <summary>True the first time a fault is met; the caller then logs it (so no message is built on later frames).</summary>
    private bool FirstReport(Fault pFault)
    {
        if ((mReported & (int)pFault) != 0) return false;
        mReported |= (int)pFault;
        return true;
    }

    // ---------------------------------------------------------------- idle check

    /// <summary>
    /// Every 4 s of idle swap-referee time (in-game hint on): the hint on every sixth check that finds a move, both
    /// power buttons filled when no line-making swap is left.
    /// </summary>
    /// <summary>The idle check's answer, kept: the check runs every 4 s of play and needs no new array for it.</summary>
    private readonly SquareInfo[] mIdleMove = new SquareInfo[2];

    private void IdleCheck()
    {
        if (!(RuneSwapAndMatch.GetTimeSinceLastSwapMatch() > IdleCheckTime)) return;
        if (!PlrGameSettingsManager.GetPlrSettingsData().mShowInGameHint) return;
        // The search skips moving runes: on a board still cascading it could find "no move" and fill both powers for
        // nothing. The check waits for a quiet board.
        if (!IsSettled()) return;
        mCountMatchDisplay++;
        var aMove = FindMatchHook is not null ? FindMatchHook() : RuneSwapAndMatch.FindMatchForPlayer(mIdleMove) ? mIdleMove : null;
        RuneSwapAndMatch.ResetTimeSinceLastSwapMatch();
        if (aMove is { Length: >= 2 })
        {
            if (mCountMatchDisplay < ChecksPerHint) return;
            mCountMatchDisplay = 0;
            if (ShowMatchHook is null) HintMatch.ShowMatch(aMove[0], aMove[1], HintShowTime);
            else ShowMatchHook(aMove[0], aMove[1], HintShowTime);
            return;
        }
        mCountMatchDisplay = 0;
        Match3EventHandler.EnqueueEvent("TridentFillImmediate", string.Empty);
        Match3EventHandler.EnqueueEvent("ShuffleFillImmediate", string.Empty);
    }

    // ---------------------------------------------------------------- events

    public void Match3EventHandlerI(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "GameEndFireworksEnded":
                if (mState == PlayState.WinDisplay || (mState == PlayState.Waiting && mNextState == PlayState.WinDisplay))
                    SetWaiting(PlayState.StartRemoveBoard, AfterFireworksDelay);
                else
                    GenLog.LogWarning($"{ClassName}.Match3EventHandler(): \"GameEndFireworksEnded\" came in state {mState}, not after a win with fireworks; it is ignored.");
                break;
            case "FinishedRemoveBoard":
                if (!mMiniGameState.mIsGameOver)
                {
                    GenLog.LogWarning($"{ClassName}.Match3EventHandler(): \"FinishedRemoveBoard\" came while the level is still played (state {mState}); it is ignored.");
                    break;
                }
                if (PlayStatsManagerNx.GetPlayStats()?.mLevelWon ?? mMiniGameState.mPlayerWon) SetWaiting(PlayState.StatsDisplay, StatsDelay);
                else
                {
                    mState = PlayState.WaitForStateChange;
                    mNextState = PlayState.WaitForStateChange;
                }
                mMiniGameState.mIsFinished = true;
                break;
        }
    }
}
