using ArtGen;

namespace JigsawCut;

/// <summary>
/// A closed polygon, filled by the even-odd rule, that answers fast for the sample rows the canvases use (a pixel row
/// plus (k + 0.5) / 4): each such row's crossings are worked out once. Other points take the plain test.
/// </summary>
internal sealed class ScanPolygon : Shape
{
    private const int Grid = 4;
    private readonly (double X, double Y)[] mPoints;
    private readonly Polygon mPlain;
    private readonly int mFirstRow;
    private readonly double[][] mCrossings;

    public ScanPolygon(IReadOnlyList<(double X, double Y)> pPoints)
    {
        mPoints = pPoints.ToArray();
        mPlain = new Polygon(mPoints);
        Bounds = mPlain.Bounds;
        mFirstRow = (int)Math.Floor(Bounds.Y0 * Grid);
        var aLastRow = (int)Math.Ceiling(Bounds.Y1 * Grid);
        mCrossings = new double[aLastRow - mFirstRow + 1][];
        var aRow = new List<double>();
        for (var k = mFirstRow; k <= aLastRow; k++)
        {
            var aY = Math.Floor(k / (double)Grid) + (k - Math.Floor(k / (double)Grid) * Grid + 0.5) / Grid;
            aRow.Clear();
            for (int i = 0, j = mPoints.Length - 1; i < mPoints.Length; j = i++)
            {
                var (aXi, aYi) = mPoints[i];
                var (aXj, aYj) = mPoints[j];
                if ((aYi > aY) != (aYj > aY)) aRow.Add((aXj - aXi) * (aY - aYi) / (aYj - aYi) + aXi);
            }
            aRow.Sort();
            mCrossings[k - mFirstRow] = aRow.ToArray();
        }
    }

    public override Box Bounds { get; }

    public override bool Contains(double pX, double pY)
    {
        var aK = pY * Grid - 0.5;
        var aRow = (int)Math.Round(aK);
        if (Math.Abs(aK - aRow) > 1e-9) return mPlain.Contains(pX, pY);
        var aIndex = aRow - mFirstRow;
        if (aIndex < 0 || aIndex >= mCrossings.Length) return false;
        var aInside = false;
        foreach (var aX in mCrossings[aIndex])
        {
            if (pX < aX) break;
            aInside = !aInside;
        }
        return aInside;
    }
}

/// <summary>The inner rim of a cut: the points of a piece within a width of its outline (worked out per pixel).</summary>
internal sealed class Rim : Shape
{
    private readonly ScanPolygon mInside;
    private readonly bool[] mNear;
    private readonly int mWidth;
    private readonly int mHeight;

    public Rim(ScanPolygon pInside, IReadOnlyList<(double X, double Y)> pOutline, double pHalfWidth, int pWidth, int pHeight)
    {
        mInside = pInside;
        mWidth = pWidth;
        mHeight = pHeight;
        mNear = new bool[pWidth * pHeight];
        for (var y = 0; y < pHeight; y++)
        {
            for (var x = 0; x < pWidth; x++)
            {
                var aBest = double.MaxValue;
                for (int i = 0, j = pOutline.Count - 1; i < pOutline.Count; j = i++)
                    aBest = Math.Min(aBest, SegmentDistance(x + 0.5, y + 0.5, pOutline[j], pOutline[i]));
                mNear[y * pWidth + x] = aBest <= pHalfWidth;
            }
        }
    }

    public override Box Bounds => mInside.Bounds;

    public override bool Contains(double pX, double pY)
    {
        var aX = (int)pX;
        var aY = (int)pY;
        if (aX < 0 || aY < 0 || aX >= mWidth || aY >= mHeight || !mNear[aY * mWidth + aX]) return false;
        return mInside.Contains(pX, pY);
    }

    private static double SegmentDistance(double pX, double pY, (double X, double Y) pA, (double X, double Y) pB)
    {
        var aDx = pB.X - pA.X;
        var aDy = pB.Y - pA.Y;
        var aLength2 = aDx * aDx + aDy * aDy;
        var t = aLength2 <= 0 ? 0 : Math.Clamp(((pX - pA.X) * aDx + (pY - pA.Y) * aDy) / aLength2, 0, 1);
        var aEx = pX - (pA.X + t * aDx);
        var aEy = pY - (pA.Y + t * aDy);
        return Math.Sqrt(aEx * aEx + aEy * aEy);
    }
}

/// <summary>
/// Paints one piece: the picture seen through the piece's outline on a clear sprite with a margin all round for the
/// tabs, and a faint darker rim along the cut so neighbouring pieces read apart.
/// </summary>
internal static class PiecePainter
{
    /// <summary>Clear pixels round the cell on every side, wider than any knob reaches.</summary>
    public const int Margin = 42;

    public static SpriteCanvas Paint(byte[] pPicture, int pPictureSize, List<(double X, double Y)> pOutline, double pCellX, double pCellY, double pCell)
    {
        var aSize = (int)pCell + 2 * Margin;
        var aCanvas = new SpriteCanvas(aSize, aSize);
        var aLeft = pCellX - Margin;
        var aTop = pCellY - Margin;
        var aLocal = pOutline.Select(p => (p.X - aLeft, p.Y - aTop)).ToList();
        var aShape = new ScanPolygon(aLocal);
        aCanvas.Fill(aShape, (x, y) => PictureAt(pPicture, pPictureSize, x + aLeft, y + aTop));
        aCanvas.Fill(new Rim(aShape, aLocal, 1.3, aSize, aSize), Rgb.Hex(0x1C1420), 0.35);
        return aCanvas;
    }

    private static Rgb PictureAt(byte[] pPicture, int pSize, double pX, double pY)
    {
        var aX = Math.Clamp((int)Math.Floor(pX), 0, pSize - 1);
        var aY = Math.Clamp((int)Math.Floor(pY), 0, pSize - 1);
        var i = (aY * pSize + aX) * 4;
        return new Rgb(pPicture[i] / 255.0, pPicture[i + 1] / 255.0, pPicture[i + 2] / 255.0);
    }
}
