using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A polygon given by its outline points in the object's local space (around <see cref="Collider2D.Offset"/>).
/// A convex outline is tested as one piece. A concave outline is cut into triangles once, when the points are set
/// (ear clipping), and each triangle is tested exactly; an outline that crosses itself cannot be cut and is replaced by
/// its convex hull (logged). It has no shape until points are set.
/// Setting points does the cutting: do it when a shape changes, not every frame.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] mPoints = Array.Empty<Vector2>();
    private Vector2[] mLocalVertices = Array.Empty<Vector2>();
    private int[] mLocalStarts = sNoPieces;
    private static readonly int[] sNoPieces = [0];

    /// <summary>The outline's points without repeats, reused by every cut.</summary>
    private readonly List<Vector2> mClean = new();
    private int mLocalPieceCount;

    /// <summary>The outline as set (or as fitted).</summary>
    public IReadOnlyList<Vector2> Points => mPoints;

    /// <summary>Number of convex pieces the outline is tested as (1 for a convex outline, 0 without a shape).</summary>
    internal int PieceCount => mLocalPieceCount;

    /// <summary>Sets the outline, in order (either winding). Fewer than three distinct points or a non-finite point leave no shape.</summary>
    public void SetPoints(ReadOnlySpan<Vector2> pPoints)
    {
        // An outline of as many points as the last one is written into the same array (a pooled object that changes its
        // shape between uses allocates nothing).
        if (pPoints.Length > 0 && pPoints.Length == mPoints.Length) pPoints.CopyTo(mPoints);
        else mPoints = pPoints.ToArray();
        Prepare();
        MarkShapeChanged();
    }

    /// <summary>
    /// Fits the collider to the opaque pixels of an image: the convex hull of every opaque pixel (concavities of the
    /// picture are filled in). <paramref name="pIsOpaque"/> is asked (x, y) with x from the left and y from the top row.
    /// The pivot is a fraction of the image from its bottom-left corner ((0.5, 0.5) is the centre) and lands on the
    /// object's origin; <paramref name="pPixelsPerUnit"/> pixels make one local unit. False (logged, the outline
    /// unchanged) when the arguments are unusable or no pixel is opaque.
    /// </summary>
    public bool FitToOutline(int pWidth, int pHeight, Func<int, int, bool> pIsOpaque, float pPixelsPerUnit, Vector2 pPivot)
    {
        if (pIsOpaque is null)
        {
            ReportBadValue("FitToOutline() was given no pixel test");
            return false;
        }
        if (!CheckImage(pWidth, pHeight, pPixelsPerUnit, pPivot)) return false;
        var aLeft = new int[pHeight];
        var aRight = new int[pHeight];
        try
        {
            for (var y = 0; y < pHeight; y++)
            {
                aLeft[y] = -1;
                for (var x = 0; x < pWidth; x++)
                {
                    if (!pIsOpaque(x, y)) continue;
                    aLeft[y] = x;
                    break;
                }
                if (aLeft[y] < 0) continue;
                aRight[y] = aLeft[y];
                for (var x = pWidth - 1; x > aLeft[y]; x--)
                {
                    if (!pIsOpaque(x, y)) continue;
                    aRight[y] = x;
                    break;
                }
            }
        }
        catch (Exception aEx)
        {
            ReportBadValue($"FitToOutline(): the pixel test failed: {aEx.Message}");
            return false;
        }
        return FitRows(pWidth, pHeight, aLeft, aRight, pPixelsPerUnit, pPivot);
    }

    /// <summary>
    /// Fits the collider to an alpha mask: one byte per pixel, rows from the top, <paramref name="pWidth"/> bytes per
    /// row; a pixel is opaque when its alpha is at least <paramref name="pAlphaThreshold"/>. Otherwise as the other
    /// overload.
    /// </summary>
    public bool FitToOutline(int pWidth, int pHeight, ReadOnlySpan<byte> pAlpha, float pPixelsPerUnit, Vector2 pPivot,
        byte pAlphaThreshold = 1)
    {
        if (!CheckImage(pWidth, pHeight, pPixelsPerUnit, pPivot)) return false;
        if (pAlpha.Length < (long)pWidth * pHeight)
        {
            ReportBadValue($"FitToOutline(): {pAlpha.Length} alpha bytes are too few for {pWidth} x {pHeight} pixels");
            return false;
        }
        var aThreshold = Math.Max((byte)1, pAlphaThreshold);
        var aLeft = new int[pHeight];
        var aRight = new int[pHeight];
        for (var y = 0; y < pHeight; y++)
        {
            var aRow = pAlpha.Slice(y * pWidth, pWidth);
            aLeft[y] = -1;
            for (var x = 0; x < pWidth; x++)
            {
                if (aRow[x] < aThreshold) continue;
                aLeft[y] = x;
                break;
            }
            if (aLeft[y] < 0) continue;
            aRight[y] = aLeft[y];
            for (var x = pWidth - 1; x > aLeft[y]; x--)
            {
                if (aRow[x] < aThreshold) continue;
                aRight[y] = x;
                break;
            }
        }
        return FitRows(pWidth, pHeight, aLeft, aRight, pPixelsPerUnit, pPivot);
    }

    private bool CheckImage(int pWidth, int pHeight, float pPixelsPerUnit, Vector2 pPivot)
    {
        if (pWidth > 0 && pHeight > 0 && float.IsFinite(pPixelsPerUnit) && pPixelsPerUnit > 0f
            && float.IsFinite(pPivot.X) && float.IsFinite(pPivot.Y))
            return true;
        ReportBadValue($"FitToOutline(): unusable image {pWidth} x {pHeight}, {pPixelsPerUnit} pixels per unit, pivot {pPivot}");
        return false;
    }

    /// <summary>The hull of the outer corners of the leftmost and rightmost opaque pixel of every row.</summary>
    private bool FitRows(int pWidth, int pHeight, int[] pLeft, int[] pRight, float pPixelsPerUnit, Vector2 pPivot)
    {
        var aCorners = new Vector2[pHeight * 4];
        var aCount = 0;
        for (var y = 0; y < pHeight; y++)
        {
            if (pLeft[y] < 0) continue;
            float aTop = pHeight - y; // corner rows counted upwards from the bottom edge
            float aBottom = pHeight - y - 1;
            aCorners[aCount++] = new Vector2(pLeft[y], aBottom);
            aCorners[aCount++] = new Vector2(pLeft[y], aTop);
            aCorners[aCount++] = new Vector2(pRight[y] + 1, aBottom);
            aCorners[aCount++] = new Vector2(pRight[y] + 1, aTop);
        }
        if (aCount == 0)
        {
            ReportBadValue($"FitToOutline(): no opaque pixel in {pWidth} x {pHeight}; the outline is unchanged");
            return false;
        }
        var aHull = new Vector2[aCount * 2 + 1];
        var aHullCount = Geometry2D.ConvexHull(aCorners, aCount, aHull);
        var aOrigin = new Vector2(pPivot.X * pWidth, pPivot.Y * pHeight);
        for (var i = 0; i < aHullCount; i++) aHull[i] = (aHull[i] - aOrigin) / pPixelsPerUnit;
        SetPoints(aHull.AsSpan(0, aHullCount));
        return true;
    }

    private protected override void BuildWorldShape(in Matrix3x2 pWorld) =>
        BuildWorldPolygon(mLocalVertices, mLocalStarts, mLocalPieceCount, pWorld);

    /// <summary>Cuts the outline into counter-clockwise convex pieces.</summary>
    private void Prepare()
    {
        // A convex outline of as many points as the last one reuses the last cut's arrays.
        var aOldVertices = mLocalVertices;
        var aOldStarts = mLocalStarts;
        mLocalVertices = Array.Empty<Vector2>();
        mLocalStarts = sNoPieces;
        mLocalPieceCount = 0;
        var aClean = mClean;
        aClean.Clear();
        foreach (var aPoint in mPoints)
        {
            if (!float.IsFinite(aPoint.X) || !float.IsFinite(aPoint.Y))
            {
                ReportBadValue($"point {aPoint} is not finite; the polygon has no shape");
                return;
            }
            if (aClean.Count == 0 || aClean[^1] != aPoint) aClean.Add(aPoint);
        }
        while (aClean.Count > 1 && aClean[^1] == aClean[0]) aClean.RemoveAt(aClean.Count - 1);
        if (aClean.Count < 3)
        {
            if (mPoints.Length > 0) ReportBadValue($"{mPoints.Length} points make no polygon; it has no shape");
            return;
        }
        var aOutline = aOldVertices.Length == aClean.Count ? aOldVertices : new Vector2[aClean.Count];
        aClean.CopyTo(aOutline);
        var aArea = Geometry2D.SignedArea(aOutline);
        if (aArea < 0f) Array.Reverse(aOutline);
        if (!Geometry2D.IsSimple(aOutline))
        {
            ReportBadValue("the outline crosses itself; its convex hull is used instead");
            UseHull(aOutline);
            return;
        }
        if (aArea == 0f)
        {
            ReportBadValue("the points enclose no area; the polygon has no shape");
            return;
        }
        if (Geometry2D.IsConvex(aOutline))
        {
            var aStarts = aOldStarts.Length == 2 ? aOldStarts : new int[2];
            aStarts[0] = 0;
            aStarts[1] = aOutline.Length;
            SetPieces(aOutline, aStarts, 1);
            return;
        }
        var aTriangles = new List<Vector2>((aOutline.Length - 2) * 3);
        if (Geometry2D.Triangulate(aOutline, aTriangles) && aTriangles.Count > 0)
        {
            var aStarts = new int[aTriangles.Count / 3 + 1];
            for (var i = 0; i < aStarts.Length; i++) aStarts[i] = i * 3;
            SetPieces(aTriangles.ToArray(), aStarts, aStarts.Length - 1);
            return;
        }
        ReportBadValue("the outline could not be cut into triangles; its convex hull is used instead");
        UseHull(aOutline);
    }

    private void UseHull(Vector2[] pOutline)
    {
        var aHull = new Vector2[pOutline.Length * 2 + 1];
        var aHullCount = Geometry2D.ConvexHull(pOutline, pOutline.Length, aHull);
        if (aHullCount >= 3) SetPieces(aHull.AsSpan(0, aHullCount).ToArray(), [0, aHullCount], 1);
    }

    private void SetPieces(Vector2[] pVertices, int[] pStarts, int pCount)
    {
        mLocalVertices = pVertices;
        mLocalStarts = pStarts;
        mLocalPieceCount = pCount;
    }
}
