using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Jigsaw;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// The jigsaw board game on the board object: chooses one of its ready-made puzzles (<see cref="mAllPuzzles"/>),
/// slides the board in, drives the puzzle (<see cref="JigsawPuzzle"/>) once per frame with the primary pointer (the
/// mouse or the first finger), decorates taken and placed pieces, counts the placement streak with its pop-up texts,
/// plays the win animation and the slide-out, and answers the level host through <see cref="IMiniGame"/>.
/// <para>State record: created (all false) → <see cref="Init"/>: started → end of the slide-in: playing → (pieces
/// scattered and shown: <see cref="mInit"/>; moves counted) → won or lost: game over → end of the slide-out: finished.</para>
/// </summary>
public sealed class JigsawBoardManager : Component, IMiniGame
{
    private const string ClassName = nameof(JigsawBoardManager);

    public const string GameName = "Jigsaw";

    // The slide-in and slide-out of the board.
    public static readonly Vector3 OffScreenPosition = new(1280f, -900f, 0f);
    public static readonly Vector3 PlayPosition = new(0f, -30f, 0f);
    public static readonly Vector3 SmallScale = new(0.2f, 0.2f, 1f);
    public const float SlideInDelay = 0.5f;
    public const float SlideInTime = 0.8f;
    public const float WinHold = 1.5f;
    public const float RemoveDelay = 2f;
    public const float RemoveTime = 1.8f;
    public const float RemoveTurnTime = 2.6999998f;
    public const float RemoveTurn = -720f;

    // Decoration of a placed piece.
    public const int PlacedFlashHalfCycles = 2;
    public const float PlacedFlashHalfCycleTime = 0.2f;

    private static readonly object sSlidingInDelay = 0.1f;
    private static readonly object[] sPopUps = [1, 2, 3];

    /// <summary>The board of the running level, from its creation.</summary>
    public static JigsawBoardManager? mInstance;

    static JigsawBoardManager() => StaticState.Register(static () => mInstance = null);

    // ---------------------------------------------------------------- set by the scene and the host

    /// <summary>The camera through which pointer positions become world positions; the main camera when unset.</summary>
    public Camera? mCamera;

    /// <summary>The ready-made puzzles, their objects inactive until chosen.</summary>
    public PuzzleParent[]? mAllPuzzles;

    // ---------------------------------------------------------------- state

    /// <summary>The pieces are scattered and shown: the per-frame drive runs.</summary>
    public bool mInit;

    /// <summary>The running puzzle's index in <see cref="mAllPuzzles"/>.</summary>
    public int mActivePuzzle;

    /// <summary>Pieces placed since the last drop elsewhere.</summary>
    public int mContinuousJigsawPlaced;

    public MiniGameState mMiniGameState;

    private readonly MiniGameActions mActions = new();

    protected override void OnCreated() => mInstance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this)) mInstance = null;
        mActions.RunOnDestroy();
    }

    // ---------------------------------------------------------------- operations

    /// <summary>The number of ready-made puzzles; 0 without any.</summary>
    public int GetPuzzleNum() => mAllPuzzles?.Length ?? 0;

    /// <summary>The running puzzle, or null before <see cref="Init"/> or without puzzles.</summary>
    public PuzzleParent? ActivePuzzle =>
        mAllPuzzles is { } aAll && mActivePuzzle >= 0 && mActivePuzzle < aAll.Length ? aAll[mActivePuzzle] : null;

    /// <summary>
    /// Starts puzzle <paramref name="pIx"/>: activates it, slides the board in and, once it is in, starts the puzzle's
    /// set-up. A board without puzzles cannot be played: that is logged and the level ends as lost (game over, and
    /// finished a frame later), so the host moves on.
    /// </summary>
    public void Init(int pIx)
    {
        var aCount = GetPuzzleNum();
        if (aCount == 0)
        {
            GenLog.LogError($"{ClassName}.Init(): the board has no puzzles; the level ends as lost.");
            mMiniGameState.mIsGameStarted = true;
            mMiniGameState.mIsPaused = false;
            mMiniGameState.mPlayerWon = false;
            mMiniGameState.mIsGameOver = true;
            StartRoutine(FinishUnplayable());
            return;
        }
        if (pIx < 0 || pIx >= aCount)
        {
            GenLog.LogError($"{ClassName}.Init(): puzzle {pIx} is not among the {aCount} puzzles; puzzle 0 is played.");
            pIx = 0;
        }
        mActivePuzzle = pIx;
        mMiniGameState.mIsPaused = false;
        mMiniGameState.mIsGameStarted = true;
        var aPuzzle = mAllPuzzles![pIx];
        if (aPuzzle.IsAlive()) aPuzzle.Object.SetActive(true);

        var aBoard = Object;
        aBoard.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        aBoard.LocalScale = SmallScale;
        aBoard.Position = OffScreenPosition;
        aBoard.TweenScale(Vector3.One, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        aBoard.TweenRotate(Vector3.Zero, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        aBoard.TweenMoveLocal(PlayPosition, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad).OnComplete(SlideInDone);
        GameEventManagerNx.EnqueueEvent("JigsawBoardSlidingIn", sSlidingInDelay);
    }

    private void SlideInDone()
    {
        mMiniGameState.mIsPlaying = true;
        var aPuzzle = ActivePuzzle;
        if (aPuzzle.IsAlive()) StartRoutine(aPuzzle!.StartPuzzle());
    }

    private IEnumerator FinishUnplayable()
    {
        yield return Wait.NextFrame;
        GameEventManagerNx.EnqueueEvent("JigsawFinishedRemoveBoard", string.Empty);
        mMiniGameState.mIsFinished = true;
    }

    /// <summary>
    /// The primary pointer's world position (z 0) through the board's camera (the main camera when unset): the mouse,
    /// or the first finger on a touch screen.
    /// </summary>
    public static Vector3 GetPointerPosition()
    {
        var aRuntime = Runtime.Current;
        return aRuntime is null ? Vector3.Zero : ToWorld(aRuntime, aRuntime.Input.PrimaryPosition);
    }

    /// <summary>Where the primary pointer went down, in the world as <see cref="GetPointerPosition"/> gives it.</summary>
    public static Vector3 GetPressPosition()
    {
        var aRuntime = Runtime.Current;
        return aRuntime is null ? Vector3.Zero : ToWorld(aRuntime, aRuntime.Input.PrimaryPressPosition);
    }

    private static Vector3 ToWorld(Runtime aRuntime, Vector2 aScreen)
    {
        var aCamera = mInstance?.mCamera;
        if (!aCamera.IsAlive()) aCamera = aRuntime.Drawing.MainCamera;
        var aWorld = aCamera is not null ? aCamera.ScreenToWorld(aScreen) : aRuntime.Drawing.GetView(RenderPass.World).ScreenToWorld(aScreen);
        return new Vector3(aWorld, 0f);
    }

    /// <summary>Pieces are never turned.</summary>
    public float GetRotationDirection() => 0f;

    /// <summary>
    /// Play begins (the pieces are scattered and shown): the drive starts, and "PlayStartsForMiniGame" with "Jigsaw",
    /// then "PlaySfxLevelStart", are raised.
    /// </summary>
    public static void AnimFinished()
    {
        if (mInstance is { } aBoard) aBoard.mInit = true;
        GameEventManagerNx.EnqueueEvent("PlayStartsForMiniGame", GameName);
        GameEventManagerNx.EnqueueEvent("PlaySfxLevelStart", string.Empty);
    }

    /// <summary>Ends the game as won ("Won", or "Skipped" when <paramref name="pSkipped"/>), with the win animation and the slide-out.</summary>
    public void PlayerWon(bool pSkipped)
    {
        mMiniGameState.mPlayerWon = true;
        mMiniGameState.mIsGameOver = true;
        GameEventManagerNx.EnqueueEvent("JigsawGameCleared", pSkipped ? "Skipped" : "Won");
        StartRoutine(WinAnimation());
    }

    /// <summary>
    /// Ends the game as lost ("Lost") and slides the board out; with <paramref name="pAllowWin"/> an assembled puzzle
    /// counts as won instead.
    /// </summary>
    public void PlayerLost(bool pAllowWin)
    {
        if (pAllowWin && ActivePuzzle?.mPuzzle is { IsAssembled: true })
        {
            PlayerWon(false);
            return;
        }
        mMiniGameState.mPlayerWon = false;
        mMiniGameState.mIsGameOver = true;
        GameEventManagerNx.EnqueueEvent("JigsawGameCleared", "Lost");
        StartRoutine(RemoveBoard());
    }

    private IEnumerator WinAnimation()
    {
        var aPuzzle = ActivePuzzle;
        if (aPuzzle.IsAlive()) aPuzzle!.PuzzleWon();
        yield return Wait.Seconds(WinHold);
        StartRoutine(RemoveBoard());
    }

    /// <summary>The slide-out: after 2 s the board shrinks, spins and leaves, then reports itself finished.</summary>
    public IEnumerator RemoveBoard()
    {
        yield return Wait.Seconds(RemoveDelay);
        GameEventManagerNx.EnqueueEvent("SfxRemoveBoard", string.Empty);
        var aBoard = Object;
        aBoard.TweenScale(SmallScale, RemoveTime).SetEase(Ease.InQuad);
        aBoard.TweenRotateBy(new Vector3(0f, 0f, RemoveTurn), RemoveTurnTime).SetEase(Ease.InQuad);
        aBoard.TweenMoveLocal(OffScreenPosition, RemoveTime).SetEase(Ease.InCubic);
        yield return Wait.Seconds(RemoveTime);
        GameEventManagerNx.EnqueueEvent("JigsawFinishedRemoveBoard", string.Empty);
        mMiniGameState.mIsFinished = true;
    }

    // ---------------------------------------------------------------- the per-frame drive

    protected override void Step()
    {
        if (mMiniGameState.mIsGameOver || mMiniGameState.mIsPaused || !mInit) return;
        var aParent = ActivePuzzle;
        var aPuzzle = aParent?.mPuzzle;
        if (aPuzzle is null || !aPuzzle.Alive) return;
        var aInput = Runtime.Input;
        var aHeldBefore = aPuzzle.CurrentPiece;
        bool aDrag;
        Vector3 aPointer;
        if (aHeldBefore is null)
        {
            // A piece is taken where the press was, even when the pointer moved on before this frame read it (a quick
            // drag on a slow frame). A press on the interface (a HUD button, a dialog) is the interface's, never a piece's.
            var aPressed = aInput.GetPrimaryDown();
            aDrag = aPressed && !(PointerRouter.Instance is { } aRouter && aRouter.InterfaceObjectAt(aInput.PrimaryPressPosition) is not null);
            aPointer = aPressed ? GetPressPosition() : GetPointerPosition();
        }
        else
        {
            // Held while the pointer is down: a press and release read in one frame lets go in the next.
            aDrag = aInput.GetPrimary() && !aInput.GetPrimaryUp();
            aPointer = GetPointerPosition();
        }
        var aResult = aPuzzle.Step(aPointer, aDrag, GetRotationDirection());
        switch (aResult)
        {
            case JigsawStepResult.Taken:
                GameEventManagerNx.EnqueueEvent("JigsawPieceDragged", string.Empty);
                DecorationOf(aPuzzle.CurrentPiece)?.ToggleElevate(true);
                break;
            case JigsawStepResult.DroppedOnPlace:
                mMiniGameState.mMovesMade++;
                var aStreak = mContinuousJigsawPlaced++;
                if (aStreak is 1 or 3 or 5) GameEventManagerNx.EnqueueEvent("PopUpText", sPopUps[aStreak / 2]);
                GameEventManagerNx.EnqueueEvent("JigsawPiecePlaced", string.Empty);
                if (DecorationOf(aHeldBefore) is { } aPlaced)
                {
                    aPlaced.ToggleShadow(false);
                    aPlaced.ToggleElevate(false);
                    aPlaced.Flash(PlacedFlashHalfCycles, PlacedFlashHalfCycleTime);
                }
                break;
            case JigsawStepResult.DroppedElsewhere:
                mContinuousJigsawPlaced = 0;
                mMiniGameState.mMovesMade++;
                DecorationOf(aHeldBefore)?.ToggleElevate(false);
                GameEventManagerNx.EnqueueEvent("JigsawPieceDropped", string.Empty);
                break;
            case JigsawStepResult.Assembled:
                PlayerWon(false);
                break;
        }
    }

    private static JigsawPiece? DecorationOf(JigsawCutPiece? pPiece) => pPiece is not null && pPiece.Alive ? pPiece.Object.GetComponent<JigsawPiece>() : null;

    // ---------------------------------------------------------------- the board-game contract

    public void AddAction(string pActionType, Action pAction) => mActions.Add(pActionType, pAction);

    public MiniGameState GetGameState() => mMiniGameState;

    public void TogglePause(bool pPause) => mMiniGameState.mIsPaused = pPause;

    public GameTypes GetGameType() => GameTypes.JIGSAW;

    public void EndPlay(bool pWin)
    {
        if (mMiniGameState.mIsGameOver) return;
        if (pWin) PlayerWon(true);
        else PlayerLost(false);
    }
}
