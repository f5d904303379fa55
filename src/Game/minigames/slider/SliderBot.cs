using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;

namespace Game.Minigames.Slider;

/// <summary>
/// Plays a sliding-block level as a player would: whenever the field takes moves and every block rests, it reads the
/// blocks' places off the field, asks <see cref="SliderSolver"/> for the fewest moves from there, and replays the
/// first one as a drag through the runtime's input: a press on the block's centre, the pointer moved along the
/// block's axis a little every frame, then a release. The last move drags the main block out through the exit.
/// </summary>
public sealed class SliderBot : IBoardBot
{
    /// <summary>Field units the pointer moves per frame during a drag (well under the field's largest step).</summary>
    public const float DragSpeed = 24f;

    /// <summary>How far past the exit place the last drag carries the pointer.</summary>
    public const float ExitOvershoot = 40f;

    private readonly SliderBoardManager mBoard;
    private readonly Runtime mRuntime;
    private readonly InputEventQueue? mPointer;

    private SliderObject? mDragged;
    private Vector2 mFrom;
    private Vector2 mAxis;
    private float mDistance;
    private float mDone;
    private int mRest;
    private bool mPressed;

    /// <param name="pBoard">The board to play.</param>
    /// <param name="pRuntime">The runtime whose input the bot feeds.</param>
    /// <param name="pPointer">The input queue the host reads; without it the runtime's scripted input.</param>
    public SliderBot(SliderBoardManager pBoard, Runtime pRuntime, InputEventQueue? pPointer = null)
    {
        mBoard = pBoard;
        mRuntime = pRuntime;
        mPointer = pPointer;
    }

    /// <summary>Frames the bot waits, with every block at rest, before its next drag (a player's pause).</summary>
    public int RestFrames { get; set; } = 12;

    /// <summary>Drags made so far.</summary>
    public int Drags { get; private set; }

    /// <summary>The fewest moves the solver found when the bot first looked at the field (-1 before that or when unsolved).</summary>
    public int PlannedMoves { get; private set; } = -1;

    /// <summary>Set when the solver found no way out from the field the bot read.</summary>
    public string? Stuck { get; private set; }

    public bool Step()
    {
        if (!mBoard.IsAlive()) return false;
        if (mDragged is not null)
        {
            Drag();
            return true;
        }
        if (mBoard.mMiniGameState.mIsGameOver) return false;
        var aField = mBoard.mActiveSliderBoard;
        if (aField is null || !aField.mIsActive || !Resting(aField))
        {
            mRest = 0;
            return true;
        }
        if (++mRest < RestFrames) return true;
        mRest = 0;
        var aLevel = ReadField(mBoard, aField);
        var aSolution = SliderSolver.Solve(aLevel);
        if (aSolution is null || aSolution.MinMoves <= 0)
        {
            Stuck = aSolution is null ? "the field does not read as a valid level" : "the solver finds no way out";
            return false;
        }
        if (PlannedMoves < 0) PlannedMoves = aSolution.MinMoves;
        BeginDrag(aField, aSolution.Moves[0]);
        return true;
    }

    private static bool Resting(SliderController pField)
    {
        foreach (var aSlider in pField.mAllSliders)
        {
            if (aSlider.IsAlive() && aSlider.Object.IsTweening) return false;
        }
        return true;
    }

    /// <summary>The level as the field shows it now: each block's nearest table indexes.</summary>
    public static SliderGameData ReadField(SliderBoardManager pBoard, SliderController pField)
    {
        var aLevel = new SliderGameData();
        foreach (var aSlider in pField.mAllSliders)
        {
            var aAt = aSlider.Object.LocalPosition;
            var aThree = aSlider.mSize == 3;
            aLevel.mSliderObjects.Add(aSlider.mHorizontal
                ? new SliderObjs(aSlider.mSize, Nearest(aThree ? pBoard.mThreeBlockHorizontalX : pBoard.mTwoBlockHorizontalX, aAt.X), Nearest(pBoard.mHorizontalY, aAt.Y), true, aSlider.mIsMain)
                : new SliderObjs(aSlider.mSize, Nearest(pBoard.mVerticalX, aAt.X), Nearest(aThree ? pBoard.mThreeBlockVerticalY : pBoard.mTwoBlockVerticalY, aAt.Y), false, aSlider.mIsMain));
        }
        return aLevel;
    }

    private static int Nearest(float[] pTable, float pValue)
    {
        var aBest = 0;
        for (var i = 1; i < pTable.Length; i++)
        {
            if (MathF.Abs(pTable[i] - pValue) < MathF.Abs(pTable[aBest] - pValue)) aBest = i;
        }
        return aBest;
    }

    private void BeginDrag(SliderController pField, SliderMove pMove)
    {
        var aSlider = pField.mAllSliders[pMove.Block];
        var aLocal = aSlider.Object.LocalPosition;
        mDragged = aSlider;
        mFrom = new Vector2(aLocal.X, aLocal.Y);
        mAxis = (aSlider.mHorizontal ? Vector2.UnitX : Vector2.UnitY) * MathF.Sign(pMove.Cells);
        mDistance = MathF.Abs(pMove.Cells) * SliderBoard.Cell;
        if (aSlider.mIsMain && pMove.Cells > 0 && ReadsAsExitMove(aSlider, pMove))
            mDistance = SliderBoardManager.ExitX - aLocal.X + ExitOvershoot;
        mDone = 0f;
        mPressed = false;
        Drags++;
    }

    private bool ReadsAsExitMove(SliderObject pMain, SliderMove pMove)
    {
        var aPlace = Nearest(mBoard.mTwoBlockHorizontalX, pMain.Object.LocalPosition.X);
        return aPlace + pMove.Cells >= SliderPuzzle.ExitPlace;
    }

    /// <summary>One frame of the drag: the press, then the pointer a step further each frame, then the release.</summary>
    private void Drag()
    {
        var aSlider = mDragged!;
        if (!aSlider.IsAlive())
        {
            mDragged = null;
            return;
        }
        if (!mPressed)
        {
            mPressed = true;
            Push(InputEvent.PointerMove(Screen(aSlider, mFrom)));
            Push(InputEvent.PointerDown(PointerButton.Left, Screen(aSlider, mFrom)));
            return;
        }
        if (mDone < mDistance)
        {
            mDone = MathF.Min(mDistance, mDone + DragSpeed);
            Push(InputEvent.PointerMove(Screen(aSlider, mFrom + mAxis * mDone)));
            return;
        }
        Push(InputEvent.PointerUp(PointerButton.Left, Screen(aSlider, mFrom + mAxis * mDone)));
        mDragged = null;
    }

    /// <summary>A point of the field (local units of the block's parent) on the screen.</summary>
    private Vector2 Screen(SliderObject pSlider, Vector2 pLocal)
    {
        var aParent = pSlider.Object.Parent;
        var aWorld = aParent is null ? pLocal : aParent.TransformPoint(pLocal);
        return mRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(aWorld);
    }

    private void Push(in InputEvent pEvent) => BotPointer.Push(mRuntime, mPointer, pEvent);
}
