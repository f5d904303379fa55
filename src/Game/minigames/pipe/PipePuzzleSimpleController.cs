using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;
using Game.Match3;

namespace Norvex;

/// <summary>
/// The pipe puzzle's controller and board-game contract: data load, board build, slide-in, play, the win flash, the
/// slide-out and the end. The per-frame step runs before the routines of its frame, so finishing (the finished flag,
/// the completion callback) always comes before the slide-out routine's last step.
/// <para>
/// The game's input switch goes on only when play begins and only while the game is not paused: it is off from the
/// data load on, so nothing can be picked during the slide-in, and a resume after the win or a skip leaves it off.
/// A puzzle the model cannot play ends the game as lost.
/// </para>
/// </summary>
public sealed partial class PipePuzzleSimpleController : Component, IMiniGame
{
    public enum State
    {
        None = 0,
        DataLoad = 1,
        CreateBoard = 2,
        AnimateBoardIn = 3,
        Play = 4,
        Won1PipeFlash = 5,
        EndBegin = 6,
        Finished = 7,
    }

    public const string GameName = "PipePuzzleSimple";
    public const float BoardInTime = 2f, FlashTime = 2f, EndTime = 3.8f;
    public const float SlideInWait = 0.1f, SlideInDelay = 0.5f, SlideInTime = 0.8f, SlideInRest = 1.3f, BoardGap = 80f, PlayY = -30f;
    public const float RemoveWait = 2f, RemoveTime = 1.8f, RemoveTurnTime = 2.7f, RemoveTurn = 720f;
    public static readonly Vector3 BoardOffScreen = new(-1280f, -900f, 0f);
    public static readonly Vector3 InventoryOffScreen = new(1280f, -900f, 0f);

    public State mState;
    public float mStateTimer;
    public PipePuzzleSimplePlayerModel? DataModel;
    public PipePuzzleSimpleBoard? BoardDisplay;
    public PipePuzzleSimpleInventory? Inventory;
    public PipePuzzleSimplePipeDragger? PieceDragger;
    public PipePuzzleSimplePipeCreator? PipeCreator;
    public ParticleSystem? GameEndSparkles;
    public PipePuzzleSimpleData mLevelData;
    public List<PipePuzzleSimpleRow>? mFlags;
    public List<int>? mPieceIDs;
    public int mInvMouseOverPipeId = -1;
    public int mInvMouseOverPipeI = -1;
    public int mInvMouseOverPipeJ = -1;
    public Action? mOnGameComplete;
    public MiniGameState mMiniGameState;
    public readonly MiniGameActions mActions = new();

    // The contract's pause, kept apart from the record (whose paused flag this game never sets).
    private bool mPaused;

    protected override void OnStarted()
    {
        mInvMouseOverPipeId = -1;
        mInvMouseOverPipeI = -1;
        mInvMouseOverPipeJ = -1;
        if (BoardDisplay.IsAlive()) BoardDisplay!.Object.LocalPosition = BoardOffScreen;
        if (Inventory.IsAlive()) Inventory!.Object.LocalPosition = InventoryOffScreen;
    }

    protected override void OnDestroyed() => mActions.RunOnDestroy();

    // ---------------------------------------------------------------- set-up

    /// <summary>Keeps a deep copy of the grid and the pack's two palette lists themselves; starts nothing.</summary>
    public void LoadData(PipePuzzleSimpleData pipePuzzleSimpleData, List<PipePuzzleSimpleRow>? pFlags, List<int>? pPuzzlePieceIDs)
    {
        mLevelData = pipePuzzleSimpleData.Clone();
        mFlags = pFlags;
        mPieceIDs = pPuzzlePieceIDs;
    }

    /// <summary>Stores the completion callback and starts the game on the next step.</summary>
    public void Trigger(Action? pOnGameComplete)
    {
        mOnGameComplete = pOnGameComplete;
        mState = State.DataLoad;
    }

    // ---------------------------------------------------------------- the step

    protected override void Step()
    {
        var aDelta = Time.DeltaTime;
        switch (mState)
        {
            case State.DataLoad:
                PipePuzzleSimpleInputHandler.ToggleInputHandling(false);
                if (DataModel is null || !DataModel.LoadLevelData(mLevelData, mFlags, mPieceIDs))
                {
                    GenLog.LogError("PipePuzzleSimpleController: the puzzle cannot be played; the level ends as lost.");
                    EndPlay(false);
                    break;
                }
                mState = State.CreateBoard;
                break;
            case State.CreateBoard:
                BuildBoard();
                mStateTimer = BoardInTime;
                mState = State.AnimateBoardIn;
                StartRoutine(ShowBoard());
                break;
            case State.AnimateBoardIn:
                mStateTimer -= aDelta;
                if (!FrameTimers.RunOut(mStateTimer)) break;
                mMiniGameState.mIsPlaying = true;
                mMiniGameState.mIsGameStarted = true;
                mState = State.Play;
                if (!mPaused) PipePuzzleSimpleInputHandler.ToggleInputHandling(true);
                GameEventManagerNx.EnqueueEvent("PlayStartsForMiniGame", GameName);
                break;
            case State.Play:
                var aFlash = false;
                if (DataModel is not null && DataModel.mGameIsWon)
                {
                    PipePuzzleSimpleInputHandler.ToggleInputHandling(false);
                    mMiniGameState.mPlayerWon = true;
                    mMiniGameState.mIsGameOver = true;
                    mMiniGameState.mIsPlaying = false;
                    mState = State.Won1PipeFlash;
                    mStateTimer = FlashTime;
                    GameEventManagerNx.EnqueueEvent("SimplePipePuzzleGameCleared", "Won");
                    aFlash = true;
                }
                if (DataModel?.mGrid is { } aGrid && DataModel.mGridIsConnected is { } aConnected && BoardDisplay is not null)
                    BoardDisplay.UpdateConnectedStates(aGrid, aConnected, aFlash);
                break;
            case State.Won1PipeFlash:
                mStateTimer -= aDelta;
                if (!FrameTimers.RunOut(mStateTimer)) break;
                if (mMiniGameState.mPlayerWon && GameEndSparkles is { Alive: true } aSparkles) aSparkles.Play();
                mStateTimer = EndTime;
                mState = State.EndBegin;
                StartRoutine(RemoveBoard(EndTime));
                break;
            case State.EndBegin:
                mStateTimer -= aDelta;
                if (!FrameTimers.RunOut(mStateTimer)) break;
                mMiniGameState.mIsFinished = true;
                mState = State.Finished;
                mOnGameComplete?.Invoke();
                break;
        }
    }

    private void BuildBoard()
    {
        var aModel = DataModel!;
        if (BoardDisplay is not null && aModel.mGrid is { } aGrid)
        {
            BoardDisplay.CreateBoard(aGrid);
            BoardDisplay.PlaceEndPoints(aGrid, aModel.mEndPoints);
        }
        if (Inventory is not null)
        {
            Inventory.CreateInventoryBG(aModel.mPipeCounts);
            Inventory.LoadInventory(aModel.mPipeCounts);
            Inventory.UpdateInventoryDisplay();
        }
    }

    /// <summary>The slide-in: both halves turn, grow and move to their places, centred on x = 0 with 80 units between them.</summary>
    public IEnumerator ShowBoard()
    {
        yield return Wait.Seconds(SlideInWait);
        var aBoardSize = BoardDisplay?.GetBoardSize() ?? Vector2.One;
        var aInvSize = Inventory?.GetBoardSize() ?? Vector2.One;
        if (BoardDisplay.IsAlive())
            SlideIn(BoardDisplay!.Object, BoardOffScreen, new Vector3(-(aInvSize.X + BoardGap) / 2f, PlayY, 0f));
        if (Inventory.IsAlive())
            SlideIn(Inventory!.Object, InventoryOffScreen, new Vector3((aBoardSize.X + BoardGap) / 2f, PlayY, 0f));
        GameEventManagerNx.EnqueueEvent("BoardSlidingIn", 0.5f);
        yield return Wait.Seconds(SlideInRest);
    }

    private static void SlideIn(SceneObject pObject, Vector3 pFrom, Vector3 pTo)
    {
        pObject.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        pObject.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        pObject.LocalPosition = pFrom;
        pObject.TweenScale(Vector3.One, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        pObject.TweenRotate(Vector3.Zero, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        pObject.TweenMoveLocal(pTo, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
    }

    /// <summary>The slide-out: after 2 s both halves shrink, turn +720 and -720 degrees (relative turns) and move away.</summary>
    public IEnumerator RemoveBoard(float aTimeTotal)
    {
        yield return Wait.Seconds(RemoveWait);
        aTimeTotal -= RemoveWait;
        GameEventManagerNx.EnqueueEvent("SfxRemoveBoard", string.Empty);
        if (BoardDisplay.IsAlive()) SlideOut(BoardDisplay!.Object, RemoveTurn, BoardOffScreen, aTimeTotal);
        if (Inventory.IsAlive()) SlideOut(Inventory!.Object, -RemoveTurn, InventoryOffScreen, aTimeTotal);
        yield return Wait.Seconds(aTimeTotal);
        // Finishing comes first, and the host (which steps before this board) reads it in a later frame before the
        // board goes: the owner that destroys the board on the finished flag cuts this last step off.
        while (!mMiniGameState.mIsFinished) yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        GameEventManagerNx.EnqueueEvent("FinishedRemoveBoard", string.Empty);
        SceneObject.Destroy(Object);
    }

    private static void SlideOut(SceneObject pObject, float pTurn, Vector3 pTo, float pTime)
    {
        pObject.TweenScale(new Vector3(0.2f, 0.2f, 1f), pTime).SetEase(Ease.InQuad);
        pObject.TweenRotateBy(new Vector3(0f, 0f, pTurn), pTime + 0.9f).SetEase(Ease.InQuad);
        pObject.TweenMoveLocal(pTo, pTime).SetEase(Ease.InCubic);
    }

    /// <summary>
    /// The level host's set-up of a pipe level: the level record's puzzle of the difficulty from the store, handed to
    /// the controller with the pack's palette; an action that does nothing as the completion callback; state DataLoad.
    /// A puzzle the store cannot give is logged and the game ends as lost (it slides out and finishes), so the host
    /// shows the lose dialog instead of waiting for play.
    /// </summary>
    public static IMiniGame? Setup(SceneObject pBoard, int pDifficulty, LevelData pLevel)
    {
        var aController = pBoard.GetComponent<PipePuzzleSimpleController>();
        if (aController is null) return null;
        var aIndex = GameplayHandler.PuzzleIndex(pLevel, PipePuzzleDataHandler.GetLevelCount());
        var aError = string.Empty;
        if (!PipePuzzleDataHandler.GetPuzzleData(aIndex, pDifficulty, out var aGrid, ref aError))
        {
            GenLog.LogError($"PipePuzzleSimpleController.Setup(): puzzle {aIndex} at difficulty {pDifficulty} cannot be played ({aError}); the level ends as lost.");
            aController.EndPlay(false);
            return aController;
        }
        var aFlagError = string.Empty;
        aController.LoadData(aGrid, PipePuzzleDataHandler.GetFlags(ref aFlagError), PipePuzzleDataHandler.GetPieceIDs(ref aFlagError));
        aController.mOnGameComplete = static () => { };
        aController.mState = State.DataLoad;
        return aController;
    }

    // ---------------------------------------------------------------- contract

    public void AddAction(string pActionType, Action pAction) => mActions.Add(pActionType, pAction);

    public MiniGameState GetGameState() => mMiniGameState;

    /// <summary>Input off while paused; on again at a resume only during play. The record's paused flag is never set.</summary>
    public void TogglePause(bool pDoPause)
    {
        mPaused = pDoPause;
        if (pDoPause) PipePuzzleSimpleInputHandler.ToggleInputHandling(false);
        else if (mState == State.Play && !mMiniGameState.mIsGameOver) PipePuzzleSimpleInputHandler.ToggleInputHandling(true);
    }

    public GameTypes GetGameType() => GameTypes.SIMPLEPIPE;

    /// <summary>Ends the game at once: a skipped win (true) or a loss (false); nothing once the game is over.</summary>
    public void EndPlay(bool pWin)
    {
        if (mMiniGameState.mIsGameOver) return;
        PipePuzzleSimpleInputHandler.ToggleInputHandling(false);
        mMiniGameState.mIsPlaying = false;
        mState = State.Won1PipeFlash;
        mStateTimer = FlashTime;
        mMiniGameState.mIsGameOver = true;
        if (!pWin) return;
        mMiniGameState.mPlayerWon = true;
        GameEventManagerNx.EnqueueEvent("SimplePipePuzzleGameCleared", "Skipped");
    }
}
