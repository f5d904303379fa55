using System.Numerics;
using Engine;
using Engine.Drawing;

namespace Game.Match3;

// The look of the board: square sprites by kind, border pieces, corner stones, drop markers and the shine. For now a
// square shows the three sprites of its kind and drop markers are placed; border pieces, corner stones, particle
// effects of the special kinds and the shine sweep are still to come and do nothing yet.
public sealed partial class BoardManager
{
    /// <summary>Sorting order of corner stones and drop markers.</summary>
    public const int OrderCornerAndMarker = 15;

    /// <summary>The timing and progress of the shine sweep over the last squares to clear.</summary>
    public struct BoardShineData
    {
        /// <summary>Seconds between two sweeps and between two counts.</summary>
        public float ShineInterval;

        /// <summary>Seconds between two steps of a sweep.</summary>
        public float ShineIntervalPerCol;

        public bool mShineDo;
        public float mShineTimer;
        public int mShineIx;

        /// <summary>0 idle, 1 first half, 2 second half.</summary>
        public int mShineState;

        public static BoardShineData Defaults => new() { ShineInterval = 6f, ShineIntervalPerCol = 0.02f };
    }

    public BoardShineData mBoardShineData = BoardShineData.Defaults;

    /// <summary>Dresses a square by its current kind; true when the kind is not BLOCKED.</summary>
    public bool SetSquareSprites(Square? pSquare)
    {
        if (pSquare is null) return false;
        pSquare.FetchParts();
        if (pSquare.mCounterText is not null) pSquare.mCounterText.Text = string.Empty;
        pSquare.mTextCounterBG?.SetActive(false);
        var aIx = (int)pSquare.mType;
        pSquare.SetSprites(SpriteAt(SquareTypeSprites, aIx), SpriteAt(SquareMiddleSprites, aIx), SpriteAt(SquareCoverSprites, aIx), null, null, 0f);
        return pSquare.mType != SquareType.BLOCKED;
    }

    /// <summary>The border piece of the blocked square at row <paramref name="aI"/>, column <paramref name="aJ"/> (still to come).</summary>
    public void PlaceBorderSprites(int aI, int aJ)
    {
    }

    /// <summary>The corner stones around an open square (still to come).</summary>
    public void PlaceCornerStones(Square pSquare, int pY, int pX)
    {
    }

    /// <summary>A drop marker above <paramref name="BorderTile"/>: sprite <paramref name="pIx"/> of the extras, added to the marker list.</summary>
    public void PlaceDropIndicator(SceneObject BorderTile, float pXOffset, float pYOffset, int pIx)
    {
        var aMarker = mBorderCornerPool.Spawn(BorderTile);
        aMarker.LocalScale = new Vector3(0.75f, 0.75f, 1f);
        var aRenderer = aMarker.GetComponent<SpriteRenderer>();
        if (aRenderer is not null)
        {
            aRenderer.Sprite = SpriteAt(SpritesExtra, pIx);
            aRenderer.SortingOrder = OrderCornerAndMarker;
            aRenderer.Alpha = 1f;
        }
        aMarker.LocalPosition = new Vector3(pXOffset, pYOffset, 0f);
        if (BoardParent is not null) aMarker.SetParent(BoardParent, pWorldPositionStays: true);
        ObjIndicatorHeavyWater.Add(aMarker);
    }

    /// <summary>One step of the shine sweep (still to come).</summary>
    public void UpdateShine(float pDt)
    {
    }
}
