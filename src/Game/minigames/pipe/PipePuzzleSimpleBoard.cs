using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;

namespace Norvex;

/// <summary>
/// The pipe board's display: one square object per grid square centred on the board's origin, the fixed pieces and
/// end points in their squares, the square under a point (a ray cast straight down), and the connected look of the
/// pieces.
/// </summary>
public sealed class PipePuzzleSimpleBoard : Component
{
    public const string BoardColliderTag = "SimplePipePuzzleBoardCollider";
    public const string PipeTag = "SimplePipePuzzlePipe";
    public const string InventoryColliderTag = "SimplePipePuzzleInventoryCollider";

    /// <summary>The collider layer of squares and pieces: it collides with nothing (they are only queried).</summary>
    public const int PipeLayer = 14;

    public Prefab? SquareTemplate;
    public SceneObject? BaseBoard;
    public SpriteRenderer? InvBG;
    public Vector2 BgBorderOffset;
    public Sprite? Transparency;
    public PipePuzzleSimplePipeCreator? mPipeCreator;

    public SceneObject[,] mBoardSquares = new SceneObject[0, 0];
    public Vector2 mBoardSize = Vector2.One;

    private static readonly Vector2 sDown = new(0f, -1f);
    private readonly List<RaycastHit2D> mHits = new();

    /// <summary>Every layer pair with the pipe layer ignores contacts.</summary>
    public static void IsolateLayer(PhysicsWorld pPhysics)
    {
        for (var aLayer = 0; aLayer < 32; aLayer++) pPhysics.IgnoreLayerCollision(PipeLayer, aLayer);
    }

    public void CreateBoard(int[,] pLvlGrid)
    {
        var aBase = BaseBoard ?? Object;
        for (var i = aBase.ChildCount - 1; i >= 0; i--)
        {
            var aChild = aBase.GetChild(i);
            if (aChild.GetComponent<PipePuzzleSimpleBoardSquare>() is not null) SceneObject.Destroy(aChild);
        }
        var aRows = pLvlGrid.GetLength(0);
        var aCols = pLvlGrid.GetLength(1);
        mBoardSquares = new SceneObject[aRows, aCols];
        if (SquareTemplate is null) return;
        var aProbe = SquareTemplate.Instantiate();
        var aSize = aProbe.GetComponent<SpriteRenderer>()?.Bounds.Size ?? Vector2.One;
        mBoardSize = FitBackground(InvBG, aSize, aCols, aRows, BgBorderOffset);
        for (var i = 0; i < aRows; i++)
        {
            for (var j = 0; j < aCols; j++)
            {
                var aSquare = SquareTemplate.Instantiate(aBase);
                aSquare.Name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Square_{i}_{j}");
                aSquare.LocalPosition = new Vector3(aSize.X * j - (aCols / 2f - 0.5f) * aSize.X, (aRows / 2f - 0.5f) * aSize.Y - aSize.Y * i, 0f);
                mBoardSquares[i, j] = aSquare;
                var aScript = aSquare.GetComponent<PipePuzzleSimpleBoardSquare>();
                if (aScript is not null) aScript.mIx = (i, j);
                var aCode = pLvlGrid[i, j];
                if (aCode < 0 || aCode is >= PipeShapes.FirstEndPointId and <= PipeShapes.LastEndPointId)
                {
                    if (aScript?.Renderer is { } aRenderer) aRenderer.Sprite = Transparency;
                }
                else if (aCode == PipeShapes.FixedId && mPipeCreator?.CreatePipe(PipeShapes.FixedId) is { } aFixed)
                {
                    PlacePipe(aFixed, i, j, false);
                }
            }
        }
        SceneObject.Destroy(aProbe);
    }

    /// <summary>
    /// The size of a panel of <paramref name="pColumns"/> x <paramref name="pRows"/> cells of <paramref name="pCell"/>
    /// with its border, and the background picture scaled to it.
    /// </summary>
    public static Vector2 FitBackground(SpriteRenderer? pBackground, Vector2 pCell, int pColumns, int pRows, Vector2 pBorder)
    {
        var aSize = new Vector2(pCell.X * pColumns + pBorder.X, pCell.Y * pRows + pBorder.Y);
        var aPicture = pBackground.IsAlive() ? pBackground!.LocalBounds.Size : Vector2.Zero;
        if (aPicture.X > 0f && aPicture.Y > 0f) pBackground!.Object.LocalScale = new Vector3(aSize.X / aPicture.X, aSize.Y / aPicture.Y, 1f);
        return aSize;
    }

    public void PlaceEndPoints(int[,] pLvlGrid, List<(int, int)> pEndPoints)
    {
        foreach (var (aI, aJ) in pEndPoints)
        {
            var aPiece = mPipeCreator?.CreatePipe(pLvlGrid[aI, aJ]);
            if (aPiece is null) continue;
            var aScale = aPiece.LocalScale;
            aPiece.SetParent(mBoardSquares[aI, aJ], true);
            aPiece.LocalPosition = Vector3.Zero;
            aPiece.LocalScale = aScale;
            var aPipe = aPiece.GetComponent<PipePuzzleSimplePipe>();
            aPipe?.SetSortingOrder(aPipe.SortingOrderOnPlacement);
            aPipe?.ToggleConnected(true);
            aPipe?.ToggleGlow(false);
        }
    }

    public void PlacePipe(SceneObject pPipe, int pIx, int pIy, bool pRetainWorldPos)
    {
        var aSquare = mBoardSquares[pIx, pIy];
        pPipe.SetParent(aSquare, pRetainWorldPos);
        if (!pRetainWorldPos) pPipe.LocalPosition = new Vector3(0f, 0f, -1f);
        pPipe.LocalScale = Vector3.One;
        var aPipe = pPipe.GetComponent<PipePuzzleSimplePipe>();
        if (aPipe is null) return;
        aPipe.ToggleGlow(false);
        aPipe.SetSortingOrder(aPipe.SortingOrderOnPlacement);
    }

    /// <summary>The first child of a square that carries a piece (found without a new list); taken out of the square with <paramref name="pRemoveToo"/>.</summary>
    public SceneObject? GetRemovePipe(int pI, int pJ, bool pRemoveToo)
    {
        var aSquare = mBoardSquares[pI, pJ];
        if (!aSquare.IsAlive()) return null;
        for (var k = 0; k < aSquare.ChildCount; k++)
        {
            var aChild = aSquare.GetChild(k);
            if (aChild.GetComponent<PipePuzzleSimplePipe>() is null) continue;
            if (pRemoveToo) aChild.SetParent(null, true);
            return aChild;
        }
        return null;
    }

    /// <summary>The square under a world point: the first hit tagged as a board square on a ray cast straight down.</summary>
    public bool GetIxOnBoard(Vector2 pPos, out (int, int) pIx)
    {
        pIx = (-1, -1);
        Runtime.Physics.RaycastAll(pPos, sDown, mHits, float.PositiveInfinity, 1 << PipeLayer);
        for (var k = 0; k < mHits.Count; k++)
        {
            var aObject = mHits[k].Collider?.Object;
            if (aObject is null || aObject.Tag != BoardColliderTag) continue;
            var aSquare = aObject.GetComponentInParent<PipePuzzleSimpleBoardSquare>();
            if (aSquare is null) continue;
            pIx = aSquare.mIx;
            return true;
        }
        return false;
    }

    public Vector3 GetPosition(int pI, int pJ) => mBoardSquares[pI, pJ].Position;

    /// <summary>Every piece on a square whose code is above 0 shows its connected or normal sprite; with <paramref name="pFlashPipes"/> its glow too.</summary>
    public void UpdateConnectedStates(int[,] pLvlGrid, bool[,] aConnected, bool pFlashPipes)
    {
        var aRows = Math.Min(pLvlGrid.GetLength(0), mBoardSquares.GetLength(0));
        var aCols = Math.Min(pLvlGrid.GetLength(1), mBoardSquares.GetLength(1));
        for (var i = 0; i < aRows; i++)
        {
            for (var j = 0; j < aCols; j++)
            {
                if (pLvlGrid[i, j] <= 0) continue;
                var aPiece = GetRemovePipe(i, j, false)?.GetComponent<PipePuzzleSimplePipe>();
                if (aPiece is null) continue;
                aPiece.ToggleConnected(aConnected[i, j]);
                if (pFlashPipes) aPiece.ToggleGlow(true);
            }
        }
    }

    public Vector2 GetBoardSize() => mBoardSize;
}
