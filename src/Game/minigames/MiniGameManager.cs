using System.Collections;
using Engine;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Presentation;
using Norvex;

namespace Game.Minigames;

/// <summary>
/// The host of the "MiniGames" scene: plays one memory, jigsaw or sliding-block level under its own state machine.
/// It waits for the game manager's GamePlay state, resets the live statistics, creates and starts the board of the
/// level's game type, keeps the music "jigsaw" alive, runs the move or time limit, and after the board has slid out
/// shows the win object or the lose dialog, raises "SaveGame" and leaves through "EndCurrentGame" (or back to the
/// level editor in a test play).
/// <para>
/// The host reads the running board's contract once a frame and ends the level (<see cref="GameEnded"/>) once, when
/// the board reports game over; it hears the end of the slide-out as "FinishedRemoveBoard" or
/// "JigsawFinishedRemoveBoard". "GamePaused", "GameUnpaused" and its own <see cref="Pause"/> reach the board's
/// <c>TogglePause</c> in pairs; "SkipMinigame" ends the board as a skipped win. A limit met by the move that solves the
/// level does not lose it: the board is asked to lose only when it has not reported game over 0.5 s after the limit
/// was met.
/// </para>
/// </summary>
public sealed class MiniGameManager : Singleton<MiniGameManager>
{
    private const string ClassName = nameof(MiniGameManager);

    public enum MiniGameState
    {
        None = 0,
        Loading = 1,
        GamePlay = 2,
        Pause = 3,
        Waiting = 4,
        WinDisplay = 5,
        StatsDisplay = 6,
        LooseChoice = 7,
        WaitForStateChange = 8,
        StartRemoveBoard = 9,
        RemovingBoard = 10,
        FadeOut = 11,
        End = 12,
    }

    /// <summary>
    /// How the scene readies one board game: how many puzzles it offers at a difficulty (null for a board that keeps
    /// no puzzle counter), how it starts at a difficulty and puzzle index (returning its contract), and how it is asked
    /// to end as lost when the limit runs out.
    /// </summary>
    public sealed class BoardHooks
    {
        public Func<SceneObject, int, int>? PuzzleCount;
        public required Func<SceneObject, int, int, IMiniGame?> Start;
        public required Action<IMiniGame> Lose;
    }

    public const string MusicId = "jigsaw";
    public const float MusicReplay = 20f;
    public const float WinWait = 0.5f;
    public const float LoseWait = 0.5f;
    public const float LooseChoiceWait = 1.5f;
    public const float StatsWait = 0.05f;
    public const float EndWait = 0.3f;
    public const float FadeTime = 0.4f;

    /// <summary>Seconds the board has, once the limit is met, to report that the move meeting it decided the game.</summary>
    public const float LimitGrace = 0.5f;

    private static readonly string[] sHeardEvents =
        ["FinishedRemoveBoard", "JigsawFinishedRemoveBoard", "StartFadeOutMiniGame", "GamePaused", "GameUnpaused", "SkipMinigame"];

    private static readonly object sStartRemoveBoard = 0;
    private static readonly object sEndDelay = 0.5f;

    // ---------------------------------------------------------------- set in the scene

    public VisualEffectsManagerKv? mVisualEffects;
    public PanelFadeToBlack? mLevelFader;
    public SceneObject? mWinDialog;
    public SceneObject? mLoseDialog;
    public Prefab? mMemoryCardTemplate;
    public Prefab? mSliderTemplate;

    /// <summary>The scene's jigsaw board, inactive until a jigsaw level uses it.</summary>
    public SceneObject? mJigsawTemplate;

    public BoardHooks? mMemoryHooks;
    public BoardHooks? mJigsawHooks;
    public BoardHooks? mSliderHooks;

    // ---------------------------------------------------------------- the level

    public LevelData? mCurrentLevelData;
    public int mCurrentLevelIx;
    public GameLoseCondition mLoseCondition = GameLoseCondition.NONE;
    public int mMaxMoves;
    public float mMaxTimer;

    /// <summary>The running board's object and contract (the one of the level's game type).</summary>
    public SceneObject? mBoardObject;
    public IMiniGame? mBoard;

    // ---------------------------------------------------------------- the state machine

    public MiniGameState mState = MiniGameState.None;
    public MiniGameState mNextState = MiniGameState.None;
    public float mTimer;
    public float mPlayingCounterMusic = 1f;

    /// <summary>The state a pause returns to.</summary>
    public MiniGameState mStateBeforePause = MiniGameState.None;

    private BoardHooks? mHooks;
    private bool mGameOverSeen;
    private bool mLossAsked;
    private bool mBoardGone;
    private bool mLeaving;

    /// <summary>Seconds since the limit was met; negative while it is not.</summary>
    private float mLimitMetFor = -1f;

    private bool mPausedByGame;
    private bool mBoardPaused;
    private GameEventHandler? mHandler;

    protected override bool KeptAcrossLoads => false;

    public static MiniGameManager? _mInstance => Instance;

    // ---------------------------------------------------------------- static interface

    public static MiniGameState GetGameState() => Instance?.mState ?? MiniGameState.None;

    public static bool IsPaused() => Instance?.mState == MiniGameState.Pause;

    public static LevelData? GetLevelData() => Instance?.mCurrentLevelData;

    /// <summary>The level's lose condition as the host plays it; NONE without a host.</summary>
    public static GameLoseCondition GetLoseCondition() => Instance?.mLoseCondition ?? GameLoseCondition.NONE;

    /// <summary>Whether the running board has reported game over (the level is decided); false without a board.</summary>
    public static bool IsBoardGameOver() => Instance is { } aHost && (aHost.mGameOverSeen || aHost.BoardReportsGameOver());

    public static void Pause(bool pPause) => Instance?.PauseI(pPause);

    public static void GameEnded(bool pWon) => Instance?.GameEndedI(pWon);

    public static void BackToLevelMapS() => Instance?.BackToLevelMap();

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted()
    {
        if (mLevelFader.IsAlive()) mLevelFader!.Fade(false, FadeTime, 0f);
        mState = MiniGameState.None;
        mHandler ??= EventHandler;
        foreach (var aName in sHeardEvents) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    protected override void OnInstanceDestroyed()
    {
        if (mHandler is null) return;
        foreach (var aName in sHeardEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        switch (mState)
        {
            case MiniGameState.None:
                mState = MiniGameState.Loading;
                break;
            case MiniGameState.Loading:
                if (GameManagerNx.GetGameState() != GameManagerNx.GameState.GamePlay) break;
                mState = MiniGameState.GamePlay;
                SetUpLevel();
                break;
            case MiniGameState.GamePlay:
                AudioManager.KeepPlaying(MusicId, ref mPlayingCounterMusic, Time.DeltaTime, MusicReplay);
                PollBoard();
                if (mState == MiniGameState.GamePlay) LoseTest(Time.DeltaTime);
                break;
            case MiniGameState.Waiting:
                PollBoard();
                mTimer -= Time.DeltaTime;
                if (FrameTimers.RunOut(mTimer)) mState = mNextState;
                break;
            case MiniGameState.StatsDisplay:
                if (mWinDialog.IsAlive()) mWinDialog!.SetActive(true);
                mState = MiniGameState.WaitForStateChange;
                break;
            case MiniGameState.LooseChoice:
                GoWaiting(MiniGameState.StartRemoveBoard, LooseChoiceWait);
                break;
            case MiniGameState.FadeOut:
                BackToLevelMap();
                mState = MiniGameState.End;
                break;
        }
    }

    /// <summary>Ends the level once, when the running board has reported game over.</summary>
    private void PollBoard()
    {
        if (mGameOverSeen || !BoardReportsGameOver()) return;
        mGameOverSeen = true;
        GameEndedI(mBoard!.GetGameState().mPlayerWon);
    }

    private bool BoardReportsGameOver() => mBoard is not null && mBoardObject.IsAlive() && mBoard.GetGameState().mIsGameOver;

    // ---------------------------------------------------------------- level set-up

    private void SetUpLevel()
    {
        mCurrentLevelIx = GameManagerNx.GetCurrentLevel();
        var aDifficulty = GameManagerNx.GetCurDifficulty();
        mCurrentLevelData = LevelDataMananger.GetLevelData(GameManagerNx.GetLevelFilePath(), aDifficulty, mCurrentLevelIx);
        if (mCurrentLevelData is null)
        {
            GenLog.LogError($"{ClassName}: the level set \"{GameManagerNx.GetLevelFilePath()}\" has no level {mCurrentLevelIx + 1} at difficulty {aDifficulty}; the scene is left.");
            mState = MiniGameState.FadeOut;
            return;
        }
        var aLevel = mCurrentLevelData;
        mLoseCondition = Runtime.Preferences.HasKey(GameManagerNx.EditorPlayFilePref) ? aLevel.mLoseCond : GameManagerNx.GetLoseCondition();
        mMaxMoves = aLevel.mLoseVals is { Length: > 0 } ? (int)aLevel.mLoseVals[0] : 0;
        mMaxTimer = aLevel.mLoseVals is { Length: > 1 } ? aLevel.mLoseVals[1] : 0f;
        ResetLevelFlags();

        // The live record still holds the level played before (or the menu's): this level counts from zero.
        GameManagerNx.ResetPlayStats();
        MiniGamePlaystatsManager.InitWinStats();
        MinigameUIHud.Init();

        if (!CreateBoard(aLevel.mGamePlayMode, aDifficulty))
        {
            mState = MiniGameState.FadeOut;
            return;
        }
        if (mVisualEffects.IsAlive()) mVisualEffects!.mBoard = mBoardObject;
        ApplyBoardPause();
        GameEventManagerNx.EnqueueEvent("PlayBegins", string.Empty);
    }

    private void ResetLevelFlags()
    {
        mGameOverSeen = false;
        mLossAsked = false;
        mBoardGone = false;
        mLeaving = false;
        mLimitMetFor = -1f;
        mBoard = null;
        mBoardObject = null;
        mBoardPaused = false;
    }

    private bool CreateBoard(GameTypes pMode, int pDifficulty)
    {
        SceneObject? aObject;
        BoardHooks? aHooks;
        switch (pMode)
        {
            case GameTypes.MEMORY:
                aHooks = mMemoryHooks;
                aObject = mMemoryCardTemplate?.Instantiate();
                break;
            case GameTypes.JIGSAW:
                aHooks = mJigsawHooks;
                aObject = mJigsawTemplate.IsAlive() ? mJigsawTemplate : null;
                aObject?.SetActive(true);
                break;
            case GameTypes.SLIDER:
                aHooks = mSliderHooks;
                aObject = mSliderTemplate?.Instantiate();
                break;
            default:
                Runtime.Console.Info("Incorrect GameType");
                return false;
        }
        if (aObject is null || aHooks is null)
        {
            GenLog.LogError($"{ClassName}: the scene has no board for the game type {pMode}; the scene is left.");
            if (aObject is not null && !ReferenceEquals(aObject, mJigsawTemplate)) SceneObject.Destroy(aObject);
            return false;
        }
        var aPuzzle = aHooks.PuzzleCount is null ? 0 : PuzzleFromCounter(pMode, aHooks.PuzzleCount(aObject, pDifficulty));
        var aBoard = aHooks.Start(aObject, pDifficulty, aPuzzle);
        if (aBoard is null)
        {
            GenLog.LogError($"{ClassName}: the board \"{aObject.Name}\" of {pMode} has no board-game contract; the scene is left.");
            return false;
        }
        mHooks = aHooks;
        mBoardObject = aObject;
        mBoard = aBoard;
        return true;
    }

    /// <summary>
    /// The puzzle a jigsaw or slider level plays: the save's counter of that board, or 0 (stored back into the save)
    /// when the counter lies beyond the board's puzzles.
    /// </summary>
    public static int PuzzleFromCounter(GameTypes pMode, int pPuzzleCount)
    {
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (aSave is null) return 0;
        var aCounter = pMode == GameTypes.JIGSAW ? aSave.mJigsawPuzzleIx : aSave.mSliderPuzzleIx;
        if (aCounter >= 0 && aCounter <= pPuzzleCount - 1) return aCounter;
        if (pMode == GameTypes.JIGSAW) aSave.mJigsawPuzzleIx = 0;
        else aSave.mSliderPuzzleIx = 0;
        return 0;
    }

    // ---------------------------------------------------------------- the limit

    /// <summary>Whether the level's move or time limit is met (never for NONE).</summary>
    public bool LimitReached()
    {
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null) return false;
        return mLoseCondition switch
        {
            GameLoseCondition.MOVES => aStats.mMoves >= mMaxMoves,
            GameLoseCondition.TIMED => mMaxTimer <= aStats.mPlayTimer,
            _ => false,
        };
    }

    /// <summary>Once the limit is met the board has <see cref="LimitGrace"/> seconds to report game over; then it is asked, once, to lose.</summary>
    private void LoseTest(float pDeltaTime)
    {
        if (mLossAsked || mBoard is null || !LimitReached()) return;
        if (mLimitMetFor < 0f)
        {
            mLimitMetFor = 0f;
            return;
        }
        mLimitMetFor += pDeltaTime;
        if (!FrameTimers.Reached(mLimitMetFor, LimitGrace)) return;
        mLossAsked = true;
        mHooks?.Lose(mBoard);
    }

    // ---------------------------------------------------------------- the end of a level

    public void GameEndedI(bool pWon)
    {
        GameEventManagerNx.EnqueueEvent("StartRemoveBoard", sStartRemoveBoard);
        var aStats = GameManagerNx.GetPlayStats();
        if (pWon)
        {
            if (CurrentState != MiniGameState.GamePlay) return;
            GoWaiting(MiniGameState.WinDisplay, WinWait);
            if (aStats is not null)
            {
                aStats.mLevelWon = true;
                aStats.mStarEssenceObtained = 1;
                var aSave = aStats.mPlrSaveData;
                var aMode = mCurrentLevelData?.mGamePlayMode;
                if (aMode == GameTypes.SLIDER) aSave.mSliderPuzzleIx++;
                else if (aMode == GameTypes.JIGSAW) aSave.mJigsawPuzzleIx++;
            }
            GameEventManagerNx.EnqueueEvent("UpdateAchievement", string.Empty);
            GameEventManagerNx.EnqueueEvent("PlayerWon", string.Empty);
            return;
        }
        GoWaiting(MiniGameState.LooseChoice, LoseWait);
        if (aStats is not null) aStats.mLevelWon = false;
        GameEventManagerNx.EnqueueEvent("PlayerLost", string.Empty);
    }

    /// <summary>The board has slid out: the HUD goes, then the win object (after a short wait) or the lose dialog, and the save.</summary>
    private void BoardFinished()
    {
        if (mBoardGone || mBoard is null) return;
        PollBoard();
        mBoardGone = true;
        MinigameUIHud.FadeOut();
        if (GameManagerNx.GetPlayStats() is { mLevelWon: true })
        {
            GoWaiting(MiniGameState.StatsDisplay, StatsWait);
            GameEventManagerNx.EnqueueEvent("SaveGame", new object[] { true });
            return;
        }
        SpreadBuild.FinishAll(); // the lose dialog, should the game end before its frame has come
        var aDialog = mLoseDialog.IsAlive() ? mLoseDialog!.GetComponent<UILoseDialog>() : null;
        if (aDialog is not null)
        {
            if (mLoseCondition == GameLoseCondition.TIMED) aDialog.Setup(UIHud.TermOutOfTime);
            else if (mLoseCondition == GameLoseCondition.MOVES) aDialog.Setup(UIHud.TermOutOfMoves);
        }
        Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 1);
        aDialog?.Fade(true, 0.5f, 0f);
        GameEventManagerNx.EnqueueEvent("SaveGame", new object[] { false });
        SetState(MiniGameState.WaitForStateChange);
    }

    /// <summary>A dialog has closed: a short wait, the fade to black, and the scene is left.</summary>
    private void DialogClosed()
    {
        if (mLeaving) return;
        mLeaving = true;
        GoWaiting(MiniGameState.End, EndWait);
        StartRoutine(EndGameWithDelay(0.01f));
    }

    public IEnumerator EndGameWithDelay(float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 1);
        if (mLevelFader.IsAlive()) mLevelFader!.Fade(true, FadeTime, 0f);
        yield return Wait.Seconds(FadeTime);
        BackToLevelMap();
    }

    public IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToSwitchTo });
    }

    /// <summary>Leaves the scene: back to the level editor in a test play, else "EndCurrentGame" with 0.5 s.</summary>
    public void BackToLevelMap()
    {
        var aPrefs = Runtime.Preferences;
        if (aPrefs.HasKey(GameManagerNx.EditorPlayFilePref))
        {
            aPrefs.DeleteKey(GameManagerNx.EditorPlayFilePref);
            aPrefs.Save();
            GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { "GameEditor" });
            return;
        }
        GameEventManagerNx.EnqueueEvent("EndCurrentGame", sEndDelay);
    }

    // ---------------------------------------------------------------- states and pause

    /// <summary>The state the host is in, or returns to when it is paused.</summary>
    private MiniGameState CurrentState => mState == MiniGameState.Pause ? mStateBeforePause : mState;

    /// <summary>Moves to a state; while paused, the state the pause returns to.</summary>
    private void SetState(MiniGameState pState)
    {
        if (mState == MiniGameState.Pause) mStateBeforePause = pState;
        else mState = pState;
    }

    private void GoWaiting(MiniGameState pNext, float pTimer)
    {
        mNextState = pNext;
        mTimer = pTimer;
        SetState(MiniGameState.Waiting);
    }

    /// <summary>
    /// Pauses the host (and the board) or resumes it in the state it was paused in; a pause while paused, or a resume
    /// while running, changes nothing. A wait keeps its target and time left.
    /// </summary>
    public void PauseI(bool pPause)
    {
        if (pPause == (mState == MiniGameState.Pause)) return;
        if (pPause)
        {
            mStateBeforePause = mState;
            mState = MiniGameState.Pause;
        }
        else
        {
            mState = mStateBeforePause;
        }
        ApplyBoardPause();
    }

    /// <summary>The board is paused while the game manager or the host is; each pause reaches it once and is answered by one resume.</summary>
    private void ApplyBoardPause()
    {
        var aWanted = mPausedByGame || mState == MiniGameState.Pause;
        if (mBoard is null || !mBoardObject.IsAlive() || aWanted == mBoardPaused) return;
        mBoardPaused = aWanted;
        mBoard.TogglePause(aWanted);
    }

    // ---------------------------------------------------------------- events

    public void EventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "FinishedRemoveBoard":
            case "JigsawFinishedRemoveBoard":
                BoardFinished();
                break;
            case "StartFadeOutMiniGame":
                DialogClosed();
                break;
            case "GamePaused":
                mPausedByGame = true;
                ApplyBoardPause();
                break;
            case "GameUnpaused":
                mPausedByGame = false;
                ApplyBoardPause();
                break;
            case "SkipMinigame":
                if (mBoard is not null && mBoardObject.IsAlive()) mBoard.EndPlay(true);
                break;
        }
    }
}
