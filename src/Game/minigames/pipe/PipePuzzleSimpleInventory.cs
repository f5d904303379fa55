/*
 * Shows how many pieces of each kind are left, as slots with a display piece and a label, and
 * finds the kind under the pointer. Set-up has a fixed order: CreateInventoryBG builds empty slots
 * and clears the records, LoadInventory assigns kinds to slots, and UpdateInventoryDisplay makes
 * the pieces. From then on UpdateInventory brings count changes to the labels and fades. The
 * records in mPipesOnGrid, keyed by piece id, link these steps with the pointer and position
 * lookups. They hold a copy of the counts, while the map that is passed in stays the controller's
 * model data.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;

namespace Norvex;

/// <summary>
/// The inventory beside the board: six rows of slots, two columns for up to 12 kinds and one more per 6 kinds beyond,
/// each slot holding one kind of movable piece (a display piece, faded out while the count is 0) and its count.
/// </summary>
public sealed class PipePuzzleSimpleInventory : Component
{
    /// <summary>
    /// The row offset of 2.5 in CreateInventoryBG and the 12 and 6 in ColumnsFor follow from this
    /// value, so they have to change with it.
    /// </summary>
    public const int Rows = 6;

    /// <summary>One slot's kind: its id, count, display piece and place.</summary>
    public struct GridObjectData
    {
        public int mID;
        /// <summary>
        /// The count last stored here, not the model's own; UpdateInventory compares it with the
        /// new one to see a change from or to 0.
        /// </summary>
        public int mCount;
        /// <summary>
        /// Null until UpdateInventoryDisplay makes the piece, which it does only for a count of at
        /// least 1.
        /// </summary>
        public SceneObject? mObj;
        public int mI;
        public int mJ;

        public GridObjectData(int pId, int pCount, SceneObject? pObj, int pI, int pJ)
        {
            mID = pId;
            mCount = pCount;
            mObj = pObj;
            mI = pI;
            mJ = pJ;
        }
    }

    public Prefab? SquareTemplate;
    public SceneObject? BaseBoard;
    public SpriteRenderer? InvBG;
    public Sprite? InventoryBase;
    public Vector2 BgBorderOffset;
    public PipePuzzleSimplePipeCreator? mPipeCreator;

    public SceneObject[,] mInvSquares = new SceneObject[0, 0];
    /// <summary>
    /// The piece id given to each slot, by row and column; -1 marks a slot without a kind.
    /// </summary>
    public int[,] mInvIx = new int[0, 0];
    public Dictionary<int, GridObjectData> mPipesOnGrid = new();
    public Vector2 mBoardSize = Vector2.One;

    // The kinds in the order they were given slots (the order the display walks them).
    private readonly List<int> mSlotOrder = new();
    private static readonly Vector2 sDown = new(0f, -1f);
    private readonly List<RaycastHit2D> mHits = new();

    /// <summary>Columns for a number of kinds: 2 + the smallest k ≥ 0 with 12 + 6k ≥ n.</summary>
    public static int ColumnsFor(int pKinds)
    {
        // Each column adds six slots: 12 kinds leave k at 0 and give 2 columns, 13 kinds give 3,
        // and 19 give 4.
        var k = 0;
        while (12 + 6 * k < pKinds) k++;
        return 2 + k;
    }

    public void CreateInventoryBG(PipeCountMap pInvDic)
    {
        var aBase = BaseBoard ?? Object;
        // Clears all children of the base, not only slots, so nothing that has to outlast a
        // rebuild may be parented there. Walking backwards keeps the remaining indexes valid if a
        // child leaves the list at once.
        for (var i = aBase.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(aBase.GetChild(i));
        var aCols = ColumnsFor(pInvDic.Count);
        mInvSquares = new SceneObject[Rows, aCols];
        mInvIx = new int[Rows, aCols];
        for (var i = 0; i < Rows; i++)
        {
            for (var j = 0; j < aCols; j++) mInvIx[i, j] = -1;
        }
        mPipesOnGrid = new Dictionary<int, GridObjectData>();
        mSlotOrder.Clear();
        if (SquareTemplate is null) return;
        // A spare slot made only for measuring and destroyed after the loop. MakeSlot has already
        // given it the InventoryBase sprite, so the size is that of the picture the slots show;
        // without a sprite renderer 1 x 1 is used.
        var aTemplate = MakeSlot(null);
        var aSize = aTemplate.GetComponent<SpriteRenderer>()?.Bounds.Size ?? Vector2.One;
        mBoardSize = PipePuzzleSimpleBoard.FitBackground(InvBG, aSize, aCols, Rows, BgBorderOffset);
        for (var i = 0; i < Rows; i++)
        {
            for (var j = 0; j < aCols; j++)
            {
                var aSlot = MakeSlot(aBase);
                aSlot.Name = string.Create(CultureInfo.InvariantCulture, $"Slot_{i}_{j}");
                // Centres the slots on the base: with 2 columns the x offsets are -0.5 and +0.5
                // slot widths, and the six rows run from +2.5 down to -2.5 slot heights.
                aSlot.LocalPosition = new Vector3(aSize.X * j - (aCols / 2f - 0.5f) * aSize.X, 2.5f * aSize.Y - aSize.Y * i, 0f);
                mInvSquares[i, j] = aSlot;
                var aScript = aSlot.GetComponent<PipePuzzleSimpleBoardSquare>();
                if (aScript is not null)
                {
                    aScript.mIx = (i, j);
                    aScript.ColliderEnabled = false;
                }
            }
        }
        SceneObject.Destroy(aTemplate);
    }

    /// <summary>A slot: a copy of the square template named "InventoryBase", with the slot sprite and its collider off.</summary>
    private SceneObject MakeSlot(SceneObject? pParent)
    {
        var aSlot = SquareTemplate!.Instantiate(pParent);
        aSlot.Name = "InventoryBase";
        var aRenderer = aSlot.GetComponent<SpriteRenderer>();
        if (aRenderer is not null) aRenderer.Sprite = InventoryBase;
        if (aSlot.GetComponent<PipePuzzleSimpleBoardSquare>() is { } aSquare) aSquare.ColliderEnabled = false;
        return aSlot;
    }

    public void LoadInventory(PipeCountMap pInvDic)
    {
        var aCols = mInvIx.GetLength(1);
        if (aCols == 0) return;
        var n = 0;
        foreach (var aEntry in pInvDic)
        {
            // Fills the slots row by row: with 2 columns, the fourth kind (n = 3) gets row 1,
            // column 1.
            var aI = n / aCols;
            var aJ = n % aCols;
            n++;
            // Takes effect only when the map holds more kinds than the slots were built for; the
            // surplus kinds get no record.
            if (aI >= Rows) break;
            mInvIx[aI, aJ] = aEntry.Key;
            mPipesOnGrid[aEntry.Key] = new GridObjectData(aEntry.Key, aEntry.Value, null, aI, aJ);
            mSlotOrder.Add(aEntry.Key);
        }
    }

    public void UpdateInventoryDisplay()
    {
        foreach (var aId in mSlotOrder)
        {
            var aData = mPipesOnGrid[aId];
            var aLabel = LabelOf(aData);
            // A kind that has no count and no piece yet is passed over, and its label stays as the
            // template left it.
            if (aData.mCount < 1)
            {
                if (aData.mObj.IsAlive()) ShowCount(aLabel, aData.mCount);
                continue;
            }
            ShowCount(aLabel, aData.mCount);
            // A piece that already exists is kept, so a repeated call only refreshes the label.
            if (aData.mObj.IsAlive()) continue;
            var aPiece = mPipeCreator?.CreatePipe(aId);
            if (aPiece is null) continue;
            var aPipe = aPiece.GetComponent<PipePuzzleSimplePipe>();
            if (aPipe is not null)
            {
                aPipe.mI = aData.mI;
                aPipe.mJ = aData.mJ;
                aPipe.ToggleGlow(false);
            }
            // The piece's own scale is put back after the parent change, and the -1 in z sets it
            // apart from its slot.
            var aScale = aPiece.LocalScale;
            aPiece.SetParent(mInvSquares[aData.mI, aData.mJ], false);
            aPiece.LocalScale = aScale;
            aPiece.LocalPosition += new Vector3(0f, 0f, -1f);
            aData.mObj = aPiece;
            // The record is a struct, so the new piece is lost unless the changed copy is written
            // back.
            mPipesOnGrid[aId] = aData;
        }
    }

    public void UpdateInventory(PipeCountMap pInvDic)
    {
        foreach (var aEntry in pInvDic)
        {
            if (!mPipesOnGrid.TryGetValue(aEntry.Key, out var aData)) continue;
            var aLabel = LabelOf(aData);
            var aPipe = aData.mObj.IsAlive() ? aData.mObj!.GetComponent<PipePuzzleSimplePipe>() : null;
            if (aEntry.Value != 0)
            {
                ShowCount(aLabel, aEntry.Value);
                // Fades in only when the count leaves 0: from 0 to 1 the piece reappears, while
                // from 2 to 1 only the label changes. The old count must therefore be compared
                // before it is overwritten below.
                if (aData.mCount == 0) aPipe?.Fade(true, 0.1f, 0.2f);
            }
            else if (aData.mCount >= 1)
            {
                // Reached only on the change to 0; a kind that was at 0 already is not faded
                // again.
                aPipe?.Fade(false, 0.1f, 0.1f);
                if (aLabel is not null) aLabel.Text = "0";
            }
            aData.mCount = aEntry.Value;
            mPipesOnGrid[aEntry.Key] = aData;
        }
    }

    /// <summary>Whether the point is over the inventory, and the id of the piece under it (a ray cast straight down).</summary>
    public bool GetIxOnInventory(Vector2 pPos, out int pPipeID)
    {
        pPipeID = -1;
        // A piece decides the result at once, but a hit on the panel is only noted, because a
        // piece may follow among the later hits. True with id -1 therefore means over the
        // inventory but on no piece.
        var aOver = false;
        Runtime.Physics.RaycastAll(pPos, sDown, mHits, float.PositiveInfinity, 1 << PipePuzzleSimpleBoard.PipeLayer);
        for (var k = 0; k < mHits.Count; k++)
        {
            var aObject = mHits[k].Collider?.Object;
            if (aObject is null) continue;
            if (aObject.Tag == PipePuzzleSimpleBoard.PipeTag)
            {
                var aPipe = aObject.GetComponentInParent<PipePuzzleSimplePipe>();
                if (aPipe is null) continue;
                pPipeID = aPipe.mID;
                return true;
            }
            if (aObject.Tag == PipePuzzleSimpleBoard.InventoryColliderTag) aOver = true;
        }
        return aOver;
    }

    /// <summary>
    /// The target for a returning piece: its kind's slot, or the inventory's own position when the
    /// kind has no slot.
    /// </summary>
    public Vector3 GetPosition(int mID) =>
        mPipesOnGrid.TryGetValue(mID, out var aData) ? mInvSquares[aData.mI, aData.mJ].Position : Object.Position;

    public void OnMouseOverPipe(int pPipeId, bool pOnMouseOver)
    {
        if (!mPipesOnGrid.TryGetValue(pPipeId, out var aData) || !aData.mObj.IsAlive()) return;
        aData.mObj!.GetComponent<PipePuzzleSimplePipe>()?.ToggleOnMouseOver(pOnMouseOver);
    }

    public Vector2 GetBoardSize() => mBoardSize;

    /// <summary>Does nothing: the inventory places its pieces itself.</summary>
    public void PlaceObject(SceneObject pObj, int pIx, int pIy)
    {
    }

    /// <summary>The count of a kind; 0 for a kind without a slot.</summary>
    public int CountOf(int pId) => mPipesOnGrid.TryGetValue(pId, out var aData) ? aData.mCount : 0;

    private TextRenderer? LabelOf(GridObjectData pData) =>
        mInvSquares[pData.mI, pData.mJ].GetComponent<PipePuzzleSimpleBoardSquare>()?.mTextMesh;

    private static void ShowCount(TextRenderer? pLabel, int pCount)
    {
        if (pLabel is null) return;
        pLabel.Text = CountTexts(pCount);
        // Switches on a label that is still inactive the first time a count is shown.
        if (!pLabel.Object.ActiveSelf) pLabel.Object.SetActive(true);
    }

    /// <summary>
    /// Texts for 0 to 99 are made once, so showing such a count creates no new string; 100 and
    /// above, or a negative count, are formatted on each call.
    /// </summary>
    private static readonly string[] sCounts = Enumerable.Range(0, 100).Select(static n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string CountTexts(int pCount) =>
        pCount >= 0 && pCount < sCounts.Length ? sCounts[pCount] : pCount.ToString(CultureInfo.InvariantCulture);
}
