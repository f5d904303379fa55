using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Game.Minigames;

namespace Norvex;

/// <summary>
/// Plays a pipe level as a player would, through the runtime's input: for each movable piece of the stored solution
/// (the grid the controller was given, which holds the pieces in place) it presses on that kind's inventory slot,
/// carries the piece to its square over a few frames and releases it there. The seed orders the placements and makes
/// a share of wrong drops first (a piece released beside the board, which goes back to its slot and counts no move).
/// </summary>
public sealed class PipeBot : IBoardBot
{
    /// <summary>Frames of one carry, and frames of rest between two (the return and placement animations end meanwhile).</summary>
    public const int CarryFrames = 6, RestFrames = 20;

    private readonly PipePuzzleSimpleController mController;
    private readonly Runtime mRuntime;
    private readonly InputEventQueue? mPointer;
    private readonly Random mRandom;
    private readonly List<(int Id, int I, int J, bool Wrong)> mPlan = new();
    private bool mPlanned;
    private int mNext;
    private int mFrame;
    private int mRest;
    private Vector3 mFrom, mTo;

    public PipeBot(PipePuzzleSimpleController pController, Runtime pRuntime, int pSeed, InputEventQueue? pPointer = null)
    {
        mController = pController;
        mRuntime = pRuntime;
        mPointer = pPointer;
        mRandom = new Random(pSeed);
    }

    /// <summary>Placements the plan holds (the solution's movable pieces).</summary>
    public int Placements { get; private set; }

    /// <summary>Wrong drops the plan holds before the placements.</summary>
    public int WrongDrops { get; private set; }

    public bool Step()
    {
        if (!mController.IsAlive() || mController.mMiniGameState.mIsGameOver) return false;
        if (mController.mState != PipePuzzleSimpleController.State.Play || !PipePuzzleSimpleInputHandler.mEnableInputHandling) return true;
        if (!mPlanned) Plan();
        if (mFrame == 0)
        {
            if (mNext >= mPlan.Count) return false;
            if (++mRest < RestFrames) return true;
            mRest = 0;
            var aStep = mPlan[mNext];
            mFrom = mController.Inventory!.GetPosition(aStep.Id);
            mTo = aStep.Wrong ? BesideTheBoard() : mController.BoardDisplay!.GetPosition(aStep.I, aStep.J);
            Push(InputEvent.PointerMove(Screen(mFrom)));
            Push(InputEvent.PointerDown(PointerButton.Left, Screen(mFrom)));
            mFrame = 1;
            return true;
        }
        if (mFrame <= CarryFrames)
        {
            Push(InputEvent.PointerMove(Screen(Vector3.Lerp(mFrom, mTo, mFrame / (float)CarryFrames))));
            mFrame++;
            return true;
        }
        Push(InputEvent.PointerUp(PointerButton.Left, Screen(mTo)));
        mFrame = 0;
        mNext++;
        return true;
    }

    private void Plan()
    {
        mPlanned = true;
        var aRows = mController.mLevelData.mPuzzleGrid ?? [];
        var aPlaces = new List<(int, int, int, bool)>();
        for (var i = 0; i < aRows.Count; i++)
        {
            var aRow = aRows[i].mRow ?? [];
            for (var j = 0; j < aRow.Length; j++)
            {
                if (aRow[j] is >= 1 and <= PipeShapes.MaxMovableId) aPlaces.Add((aRow[j], i, j, false));
            }
        }
        Placements = aPlaces.Count;
        for (var k = aPlaces.Count - 1; k > 0; k--)
        {
            var aSwap = mRandom.Next(k + 1);
            (aPlaces[k], aPlaces[aSwap]) = (aPlaces[aSwap], aPlaces[k]);
        }
        WrongDrops = aPlaces.Count == 0 ? 0 : mRandom.Next(3);
        for (var w = 0; w < WrongDrops; w++)
        {
            var aPiece = aPlaces[mRandom.Next(aPlaces.Count)];
            mPlan.Add((aPiece.Item1, 0, 0, true));
        }
        foreach (var aPlace in aPlaces) mPlan.Add((aPlace.Item1, aPlace.Item2, aPlace.Item3, aPlace.Item4));
    }

    /// <summary>A point below the board's bottom edge, between the board and the inventory: over no square and no slot.</summary>
    private Vector3 BesideTheBoard()
    {
        var aBoard = mController.BoardDisplay!;
        var aSize = aBoard.GetBoardSize();
        return aBoard.Object.Position + new Vector3(0f, -aSize.Y / 2f - 20f, 0f);
    }

    private Vector2 Screen(Vector3 pWorld) => mRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(new Vector2(pWorld.X, pWorld.Y));

    private void Push(in InputEvent pEvent) => BotPointer.Push(mRuntime, mPointer, pEvent);
}
