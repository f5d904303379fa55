/*
 * Turns presses, releases and hovering into highlights and into moves of one piece between the
 * inventory counts, the dragger and the grid. A press takes a piece up, by zeroing its grid cell
 * or lowering its count. The release writes the piece's id into an empty cell, or else gives the
 * piece back to its count. Model and display are changed in the same call, and UpdateGameState
 * follows each change of the grid. The hovered square and the hovered kind are remembered
 * separately, with -1 for none, so that a highlight can be taken off later.
 */
using System.Numerics;
using Game.Framework;

namespace Norvex;

/// <summary>The pointer rules: hovering, picks from the board and the inventory, placements and returns.</summary>
public sealed partial class PipePuzzleSimpleController
{
    public const float PlaceTime = 0.1f, PlaceDelay = 0.1f, ReturnTime = 0.15f, ReturnDelay = 0.1f, ReturnFade = 0.1f;

    /// <summary>
    /// Code 0 is an empty square and falls outside the range, so neither hovering nor picking acts
    /// on it.
    /// </summary>
    private static bool IsMovable(int pCode) => pCode is >= 1 and <= PipeShapes.MaxMovableId;

    public void HandleMouseOver(bool mMouseIsDown, Vector2 aMousePos2d)
    {
        if (PieceDragger is not null && PieceDragger.mIsCarryingPipe) return;
        if (BoardDisplay is not null && BoardDisplay.GetIxOnBoard(aMousePos2d, out var aIx))
        {
            OnMouseOverBoard(aIx, mMouseIsDown);
            return;
        }
        var aId = -1;
        // The inventory can be hit with no piece under the point; the id is then -1 as well, which
        // clears the inventory highlight.
        if (Inventory is not null && !Inventory.GetIxOnInventory(aMousePos2d, out aId)) aId = -1;
        OnMouseOverInventory(aId, mMouseIsDown);
    }

    public void OnMouseOverBoard((int, int) aIxOnBoard, bool mMouseIsDown)
    {
        if (DataModel?.mGrid is null || BoardDisplay is null) return;
        if (mInvMouseOverPipeI >= 0 && mInvMouseOverPipeJ >= 0)
        {
            if (mMouseIsDown || (mInvMouseOverPipeI, mInvMouseOverPipeJ) != aIxOnBoard)
            {
                BoardDisplay.GetRemovePipe(mInvMouseOverPipeI, mInvMouseOverPipeJ, false)?.GetComponent<PipePuzzleSimplePipe>()?.ToggleOnMouseOver(false);
                mInvMouseOverPipeI = -1;
                mInvMouseOverPipeJ = -1;
            }
            // Moving to another square takes two calls: with (1, 2) lit and the pointer on (1, 3),
            // this call only clears (1, 2), and the next one may light (1, 3).
            return;
        }
        var (aI, aJ) = aIxOnBoard;
        if (!IsMovable(DataModel.GetGridPipeID(aI, aJ)) || mMouseIsDown) return;
        BoardDisplay.GetRemovePipe(aI, aJ, false)?.GetComponent<PipePuzzleSimplePipe>()?.ToggleOnMouseOver(true);
        mInvMouseOverPipeI = aI;
        mInvMouseOverPipeJ = aJ;
    }

    public void OnMouseOverInventory(int pPipeId, bool mMouseIsDown)
    {
        if (Inventory is null) return;
        // Unlike on the board, the old highlight goes and the new one comes in the same call: from
        // kind 3 to kind 5, 3 is cleared here and 5 is lit below if its count is above 0.
        if (mInvMouseOverPipeId >= 0 && (pPipeId != mInvMouseOverPipeId || mMouseIsDown))
        {
            Inventory.OnMouseOverPipe(mInvMouseOverPipeId, false);
            mInvMouseOverPipeId = -1;
        }
        if (pPipeId < 0 || mMouseIsDown)
        {
            mInvMouseOverPipeId = -1;
            return;
        }
        if (Inventory.CountOf(pPipeId) <= 0) return;
        mInvMouseOverPipeId = pPipeId;
        Inventory.OnMouseOverPipe(pPipeId, true);
    }

    public void HandleMouseButton(int pButtonIx, bool pMouseIsDown, Vector2 pMousePos2d)
    {
        if (pButtonIx != 0 || PieceDragger is null) return;
        var aCarrying = PieceDragger.mIsCarryingPipe;
        if (!pMouseIsDown)
        {
            if (!aCarrying) return;
            // An occupied square makes BoardPlacePiece return false, so the piece goes back to the
            // inventory and no move is counted.
            if (BoardDisplay is not null && BoardDisplay.GetIxOnBoard(pMousePos2d, out var aIx) && BoardPlacePiece(aIx, pMouseIsDown))
            {
                mMiniGameState.mMovesMade++;
                GameEventManagerNx.EnqueueEvent("SimplePipePuzzleMoveMade", string.Empty);
            }
            else InvDropDraggedPiece();
            return;
        }
        // A press while a piece is still carried only returns that piece; it picks nothing new.
        if (aCarrying)
        {
            InvDropDraggedPiece();
            return;
        }
        if (BoardDisplay is not null && BoardDisplay.GetIxOnBoard(pMousePos2d, out var aPressIx))
        {
            BoardPickPipe(aPressIx);
            return;
        }
        if (Inventory is not null && Inventory.GetIxOnInventory(pMousePos2d, out var aId) && aId >= 0) InvPickAPipeFromInventory(aId);
    }

    public bool BoardPickPipe((int, int) aIxOnBoard)
    {
        var (aI, aJ) = aIxOnBoard;
        if (DataModel?.mGrid is null || BoardDisplay is null || PieceDragger is null || !IsMovable(DataModel.GetGridPipeID(aI, aJ))) return false;
        // Clearing the cell lets the piece be dropped back on the same square, since placing needs
        // a 0 there. The inventory count stays as it is until the piece is returned.
        DataModel.UpdateGrid(aI, aJ, 0);
        var aPiece = BoardDisplay.GetRemovePipe(aI, aJ, true);
        if (aPiece is not null)
        {
            var aPipe = aPiece.GetComponent<PipePuzzleSimplePipe>();
            aPipe?.ToggleCollider(false);
            aPipe?.ToggleConnected(false);
            aPipe?.ToggleGlow(false);
            PieceDragger.SetDraggedPiece(aPiece);
        }
        mInvMouseOverPipeI = -1;
        mInvMouseOverPipeJ = -1;
        DataModel.UpdateGameState();
        return true;
    }

    public void InvPickAPipeFromInventory(int pPipeId)
    {
        if (PieceDragger is null || PieceDragger.mIsCarryingPipe || DataModel is null || PipeCreator is null) return;
        var aCounts = DataModel.mPipeCounts;
        if (!aCounts.TryGetValue(pPipeId, out var aCount) || aCount <= 0) return;
        aCounts[pPipeId] = aCount - 1;
        Inventory?.UpdateInventory(aCounts);
        // The dragged piece is a new one; the slot keeps its display piece, which UpdateInventory
        // fades out when the count reaches 0.
        var aPiece = PipeCreator.CreatePipe(pPipeId);
        if (aPiece is null) return;
        var aPipe = aPiece.GetComponent<PipePuzzleSimplePipe>();
        aPipe?.ToggleCollider(false);
        aPipe?.ToggleConnected(false);
        aPipe?.ToggleGlow(false);
        PieceDragger.SetDraggedPiece(aPiece);
    }

    public bool BoardPlacePiece((int, int) aIxOnBoard, bool pMouseIsDown)
    {
        var (aI, aJ) = aIxOnBoard;
        if (PieceDragger is null || !PieceDragger.mIsCarryingPipe || DataModel?.mGrid is null || BoardDisplay is null) return false;
        if (DataModel.GetGridPipeID(aI, aJ) != 0) return false;
        var aPiece = PieceDragger.GetDraggedPiece();
        // The id is read before DropDraggedPiece ends the carry, because the grid update below
        // still needs it.
        var aId = PieceDragger.mID;
        if (aPiece is not null)
        {
            // Keeping the world position lets MoveTo start from where the piece was released
            // instead of from the square's centre.
            BoardDisplay.PlacePipe(aPiece, aI, aJ, true);
            aPiece.GetComponent<PipePuzzleSimplePipe>()?.MoveTo(BoardDisplay.GetPosition(aI, aJ) - new Vector3(0f, 0f, 0.1f), PlaceTime, PlaceDelay, false, 0f);
        }
        PieceDragger.DropDraggedPiece();
        DataModel.UpdateGrid(aI, aJ, aId);
        DataModel.UpdateGameState();
        return true;
    }

    /// <summary>
    /// Does nothing when no piece is carried, so the input handler can call it for a release over
    /// the interface without checking first.
    /// </summary>
    public void InvDropDraggedPiece()
    {
        if (PieceDragger is null || !PieceDragger.mIsCarryingPipe || DataModel is null) return;
        var aId = PieceDragger.mID;
        var aCounts = DataModel.mPipeCounts;
        // Undoes either kind of pick: a piece from the board also adds 1 to its kind here. An id
        // without an entry in the counts adds none.
        if (aCounts.TryGetValue(aId, out var aCount)) aCounts[aId] = aCount + 1;
        var aPiece = PieceDragger.GetDraggedPiece();
        if (aPiece is not null && Inventory is not null)
            aPiece.GetComponent<PipePuzzleSimplePipe>()?.MoveTo(Inventory.GetPosition(aId), ReturnTime, ReturnDelay, true, ReturnFade);
        PieceDragger.DropDraggedPiece();
        Inventory?.UpdateInventory(aCounts);
    }
}
