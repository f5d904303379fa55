using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Jigsaw;
using Engine.UI;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// Plays a jigsaw level as a player would, through the input only: it presses the top-most scattered piece under the
/// point it aims at, drags it home over a few frames and lets go, one piece after another, until the puzzle is whole.
/// With the mouse it sends pointer events; the touch variant sends a finger's events as the browser does (a touch and
/// the pointer events that go with it).
/// </summary>
public sealed class JigsawBot : IBoardBot
{
    /// <summary>Frames a drag takes from the press to the release.</summary>
    public const int DragFrames = 18;

    /// <summary>Frames the bot waits after a release before the next press.</summary>
    public const int RestFrames = 6;

    /// <summary>The finger the touch variant uses.</summary>
    public const int TouchId = 1;

    private enum Phase
    {
        Aim,
        Drag,
        Rest,
    }

    private readonly JigsawBoardManager mBoard;
    private readonly Runtime mRuntime;
    private readonly Action<InputEvent> mSend;
    private readonly bool mTouch;
    private Phase mPhase = Phase.Aim;
    private int mFrame;
    private Vector2 mFrom;
    private Vector2 mTo;

    /// <summary>
    /// A bot for <paramref name="pBoard"/>. Events go to <paramref name="pSend"/>, or, without it, to the runtime's
    /// input queue (the headless backend). <paramref name="pTouch"/> plays with a finger instead of the mouse.
    /// </summary>
    public JigsawBot(JigsawBoardManager pBoard, Runtime pRuntime, Action<InputEvent>? pSend = null, bool pTouch = false)
    {
        mBoard = pBoard;
        mRuntime = pRuntime;
        mTouch = pTouch;
        mSend = pSend ?? QueueOf(pRuntime);
    }

    /// <summary>The runtime's own input queue; a backend that is not one takes nothing (logged).</summary>
    private static Action<InputEvent> QueueOf(Runtime pRuntime)
    {
        if (pRuntime.Input.Backend is InputEventQueue aQueue) return pEvent => aQueue.Push(pEvent);
        pRuntime.Console.Error("JigsawBot: the input backend is not a queue and no sender was given; the bot cannot play.");
        return static _ => { };
    }

    /// <summary>Drags made so far.</summary>
    public int Drags { get; private set; }

    public bool Step()
    {
        if (!mBoard.Alive) return false;
        var aState = mBoard.GetGameState();
        if (aState.mIsGameOver) return false;
        if (!mBoard.mInit || aState.mIsPaused) return true;
        var aPuzzle = mBoard.ActivePuzzle?.mPuzzle;
        if (aPuzzle is null) return false;
        switch (mPhase)
        {
            case Phase.Aim:
                if (Aim(aPuzzle))
                {
                    Press(mFrom);
                    mFrame = 0;
                    mPhase = Phase.Drag;
                }
                break;
            case Phase.Drag:
                mFrame++;
                var aT = Math.Min(1f, mFrame / (float)DragFrames);
                var aAt = Vector2.Lerp(mFrom, mTo, aT);
                if (mFrame >= DragFrames)
                {
                    Release(aAt);
                    Drags++;
                    mFrame = 0;
                    mPhase = Phase.Rest;
                }
                else
                {
                    Move(aAt);
                }
                break;
            case Phase.Rest:
                if (++mFrame >= RestFrames) mPhase = Phase.Aim;
                break;
        }
        return true;
    }

    private bool Aim(JigsawPuzzle pPuzzle) => TryAim(mBoard, mRuntime, out mFrom, out mTo);

    /// <summary>How far round a press point the same piece must lie on top, so that a pointer a pixel off still takes it.</summary>
    private const float AimMargin = 4f;

    /// <summary>
    /// The next drag a player would make on <paramref name="pBoard"/>, in screen pixels: a press on the first scattered
    /// piece at rest, at a point (its centre, or one near it) where it lies on top with a little room all round and no
    /// part of the interface (the HUD, a text popping up) covers it, and the release where that piece lies at home with the same grab. When every such piece lies under others at every point
    /// tried, the press goes to the first one's centre and takes whichever piece is on top there. False while no piece
    /// is left to take.
    /// </summary>
    public static bool TryAim(JigsawBoardManager pBoard, Runtime pRuntime, out Vector2 pFrom, out Vector2 pTo)
    {
        pFrom = pTo = Vector2.Zero;
        var aPuzzle = pBoard.ActivePuzzle?.mPuzzle;
        if (aPuzzle is null) return false;
        JigsawCutPiece? aFirst = null;
        foreach (var aPiece in aPuzzle.Pieces)
        {
            if (aPiece.IsPlaced || !aPiece.Alive || !aPiece.Object.ActiveInHierarchy || aPiece.Object.IsTweening) continue;
            aFirst ??= aPiece;
            if (FreePoint(pBoard, pRuntime, aPuzzle, aPiece, out var aPoint)) return Aimed(pBoard, pRuntime, aPuzzle, aPiece, aPoint, out pFrom, out pTo);
        }
        if (aFirst is null) return false;
        var aCentre = new Vector2(aFirst.Object.Position.X, aFirst.Object.Position.Y);
        return Aimed(pBoard, pRuntime, aPuzzle, aPuzzle.PieceAt(aCentre) ?? aFirst, aCentre, out pFrom, out pTo);
    }

    private static bool Aimed(JigsawBoardManager pBoard, Runtime pRuntime, JigsawPuzzle pPuzzle, JigsawCutPiece pPiece, Vector2 pPress, out Vector2 pFrom, out Vector2 pTo)
    {
        var aNow = new Vector2(pPiece.Object.Position.X, pPiece.Object.Position.Y);
        var aHome = pPuzzle.Object.TransformPoint(pPiece.Home);
        pFrom = ToScreen(pBoard, pRuntime, pPress);
        pTo = ToScreen(pBoard, pRuntime, aHome + (pPress - aNow));
        return true;
    }

    /// <summary>
    /// A point near the piece's centre (world) where it is on top, and still is a margin away in every direction, with no
    /// interface element over it (a press there would be the interface's).
    /// </summary>
    private static bool FreePoint(JigsawBoardManager pBoard, Runtime pRuntime, JigsawPuzzle pPuzzle, JigsawCutPiece pPiece, out Vector2 pPoint)
    {
        var aCentre = new Vector2(pPiece.Object.Position.X, pPiece.Object.Position.Y);
        for (var aRing = 0; aRing <= 5; aRing++)
        {
            for (var aY = -aRing; aY <= aRing; aY++)
            {
                for (var aX = -aRing; aX <= aRing; aX++)
                {
                    if (Math.Max(Math.Abs(aX), Math.Abs(aY)) != aRing) continue;
                    pPoint = aCentre + new Vector2(aX, aY) * 8f;
                    if (OnTopAround(pPuzzle, pPiece, pPoint) && !UnderInterface(pBoard, pRuntime, pPoint)) return true;
                }
            }
        }
        pPoint = aCentre;
        return false;
    }

    private static bool OnTopAround(JigsawPuzzle pPuzzle, JigsawCutPiece pPiece, Vector2 pPoint) =>
        ReferenceEquals(pPuzzle.PieceAt(pPoint), pPiece)
        && ReferenceEquals(pPuzzle.PieceAt(pPoint + new Vector2(AimMargin, 0f)), pPiece)
        && ReferenceEquals(pPuzzle.PieceAt(pPoint - new Vector2(AimMargin, 0f)), pPiece)
        && ReferenceEquals(pPuzzle.PieceAt(pPoint + new Vector2(0f, AimMargin)), pPiece)
        && ReferenceEquals(pPuzzle.PieceAt(pPoint - new Vector2(0f, AimMargin)), pPiece);

    private static bool UnderInterface(JigsawBoardManager pBoard, Runtime pRuntime, Vector2 pWorld) =>
        PointerRouter.Instance is { } aRouter && aRouter.InterfaceObjectAt(ToScreen(pBoard, pRuntime, pWorld)) is not null;

    private static Vector2 ToScreen(JigsawBoardManager pBoard, Runtime pRuntime, Vector2 pWorld)
    {
        var aCamera = pBoard.mCamera.IsAlive() ? pBoard.mCamera : pRuntime.Drawing.MainCamera;
        return aCamera is not null ? aCamera.WorldToScreen(pWorld) : pRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);
    }

    private void Press(Vector2 pAt)
    {
        mSend(InputEvent.PointerMove(pAt));
        if (mTouch) mSend(InputEvent.TouchBegin(TouchId, pAt));
        mSend(InputEvent.PointerDown(PointerButton.Left, pAt));
    }

    private void Move(Vector2 pAt)
    {
        mSend(InputEvent.PointerMove(pAt));
        if (mTouch) mSend(InputEvent.TouchMove(TouchId, pAt));
    }

    private void Release(Vector2 pAt)
    {
        Move(pAt);
        if (mTouch) mSend(InputEvent.TouchEnd(TouchId, pAt));
        mSend(InputEvent.PointerUp(PointerButton.Left, pAt));
    }
}
