using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Jigsaw;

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

    /// <summary>
    /// Picks the press and release points (screen): the centre of the first scattered piece, and where the piece that
    /// a press there takes (the top-most one) would be at home with the same grab. False while no piece is left.
    /// </summary>
    private bool Aim(JigsawPuzzle pPuzzle)
    {
        JigsawCutPiece? aFirst = null;
        foreach (var aPiece in pPuzzle.Pieces)
        {
            if (!aPiece.IsPlaced && aPiece.Alive && aPiece.Object.ActiveInHierarchy && !aPiece.Object.IsTweening)
            {
                aFirst = aPiece;
                break;
            }
        }
        if (aFirst is null) return false;
        var aPressWorld = new Vector2(aFirst.Object.Position.X, aFirst.Object.Position.Y);
        var aTaken = pPuzzle.PieceAt(aPressWorld) ?? aFirst;
        var aNow = new Vector2(aTaken.Object.Position.X, aTaken.Object.Position.Y);
        var aHome = pPuzzle.Object.TransformPoint(aTaken.Home);
        mFrom = ToScreen(aPressWorld);
        mTo = ToScreen(aHome + (aPressWorld - aNow));
        return true;
    }

    private Vector2 ToScreen(Vector2 pWorld)
    {
        var aCamera = mBoard.mCamera.IsAlive() ? mBoard.mCamera : mRuntime.Drawing.MainCamera;
        return aCamera is not null ? aCamera.WorldToScreen(pWorld) : mRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);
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
