/*
 * Regions are described by two answers: a bounding box and a test whether a point lies inside.
 * SpriteCanvas.Fill clips its pixel loop to Bounds, then calls Contains at sample points to
 * measure coverage, so no shape draws itself. Basic shapes do the arithmetic, while the combining
 * shapes wrap others and pass the question on, which lets them nest freely. Shapes hold no
 * changing state, so one instance can serve in several combinations.
 */
namespace ArtGen;

/// <summary>An axis-aligned box in pixels.</summary>
internal readonly record struct Box(double X0, double Y0, double X1, double Y1)
{
    /// <summary>
    /// Inverted on purpose: it is the neutral start for Union, since Min and Max against it return
    /// the other box, and Holds rejects every point.
    /// </summary>
    public static readonly Box Empty = new(double.MaxValue, double.MaxValue, double.MinValue, double.MinValue);

    public Box Union(Box pOther) => new(Math.Min(X0, pOther.X0), Math.Min(Y0, pOther.Y0), Math.Max(X1, pOther.X1), Math.Max(Y1, pOther.Y1));

    /// <summary>
    /// Boxes that don't meet give an inverted result, e.g. X 0 to 2 with 5 to 9 gives X0 = 5, X1 =
    /// 2, which Holds no point.
    /// </summary>
    public Box Intersect(Box pOther) => new(Math.Max(X0, pOther.X0), Math.Max(Y0, pOther.Y0), Math.Min(X1, pOther.X1), Math.Min(Y1, pOther.Y1));

    public bool Holds(double pX, double pY) => pX >= X0 && pX <= X1 && pY >= Y0 && pY <= Y1;
}

/// <summary>A region of the plane (pixel coordinates, y downwards) that knows its bounds.</summary>
internal abstract class Shape
{
    /// <summary>
    /// Must enclose every point that Contains accepts, because painting and Union skip whatever
    /// lies outside; a box that is too large only costs time.
    /// </summary>
    public abstract Box Bounds { get; }

    public abstract bool Contains(double pX, double pY);

    public Shape Minus(Shape pCut) => new Difference(this, pCut);

    public Shape Within(Shape pClip) => new Intersection(this, pClip);
}

internal sealed class Circle(double pCx, double pCy, double pRadius) : Shape
{
    public override Box Bounds => new(pCx - pRadius, pCy - pRadius, pCx + pRadius, pCy + pRadius);

    public override bool Contains(double pX, double pY)
    {
        var aDx = pX - pCx;
        var aDy = pY - pCy;
        return aDx * aDx + aDy * aDy <= pRadius * pRadius;
    }
}

internal sealed class Rect(double pX0, double pY0, double pX1, double pY1) : Shape
{
    public override Box Bounds => new(pX0, pY0, pX1, pY1);

    /// <summary>
    /// Half-open, so rectangles sharing an edge never both claim a point: x = 10 belongs to 10..20,
    /// not to 0..10.
    /// </summary>
    public override bool Contains(double pX, double pY) => pX >= pX0 && pX < pX1 && pY >= pY0 && pY < pY1;
}

/// <summary>All points within <c>pHalfWidth</c> of a segment: a stroke with round ends.</summary>
internal sealed class Capsule(double pAx, double pAy, double pBx, double pBy, double pHalfWidth) : Shape
{
    public override Box Bounds => new(Math.Min(pAx, pBx) - pHalfWidth, Math.Min(pAy, pBy) - pHalfWidth,
        Math.Max(pAx, pBx) + pHalfWidth, Math.Max(pAy, pBy) + pHalfWidth);

    public override bool Contains(double pX, double pY)
    {
        var aDx = pBx - pAx;
        var aDy = pBy - pAy;
        var aLength2 = aDx * aDx + aDy * aDy;
        // Position of the nearest point along the segment, clamped to its ends. From (0,0) to
        // (10,0), point (13,4) gives 1.3, clamped to 1, so the distance is 5. A segment of no
        // length uses 0, which avoids dividing by zero and leaves a disc.
        var t = aLength2 <= 0 ? 0 : Math.Clamp(((pX - pAx) * aDx + (pY - pAy) * aDy) / aLength2, 0, 1);
        var aEx = pX - (pAx + t * aDx);
        var aEy = pY - (pAy + t * aDy);
        return aEx * aEx + aEy * aEy <= pHalfWidth * pHalfWidth;
    }
}

/// <summary>A closed polygon, filled by the even-odd rule.</summary>
internal sealed class Polygon : Shape
{
    private readonly (double X, double Y)[] mPoints;

    public Polygon(IReadOnlyList<(double X, double Y)> pPoints)
    {
        // Copied so that later changes to the caller's list can't put the points out of step with
        // the stored Bounds.
        mPoints = pPoints.ToArray();
        var aBox = Box.Empty;
        foreach (var (aX, aY) in mPoints) aBox = aBox.Union(new Box(aX, aY, aX, aY));
        Bounds = aBox;
    }

    public override Box Bounds { get; }

    /// <summary>A regular polygon of <paramref name="pSides"/> corners on a circle, the first at <paramref name="pStartDegrees"/> (0 = right, 90 = down).</summary>
    public static Polygon Regular(double pCx, double pCy, double pRadius, int pSides, double pStartDegrees) =>
        new(Enumerable.Range(0, pSides).Select(i => Geometry.OnCircle(pCx, pCy, pRadius, pStartDegrees + 360.0 * i / pSides)).ToArray());

    /// <summary>A star of <paramref name="pPoints"/> tips alternating between two radii, the first tip at <paramref name="pStartDegrees"/>.</summary>
    public static Polygon Star(double pCx, double pCy, double pOuter, double pInner, int pPoints, double pStartDegrees) =>
        new(Enumerable.Range(0, pPoints * 2)
            .Select(i => Geometry.OnCircle(pCx, pCy, i % 2 == 0 ? pOuter : pInner, pStartDegrees + 180.0 * i / pPoints)).ToArray());

    public override bool Contains(double pX, double pY)
    {
        if (!Bounds.Holds(pX, pY)) return false;
        var aInside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = mPoints.Length - 1; i < mPoints.Length; j = i++)
        {
            var (aXi, aYi) = mPoints[i];
            var (aXj, aYj) = mPoints[j];
            // Counts edges crossed by a ray to the right; an odd count is inside. The unequal
            // comparisons skip horizontal edges, so the divisor is never zero, and count a corner
            // passed between two edges once.
            if ((aYi > pY) != (aYj > pY) && pX < (aXj - aXi) * (pY - aYi) / (aYj - aYi) + aXi) aInside = !aInside;
        }
        return aInside;
    }
}

internal sealed class Union : Shape
{
    private readonly Shape[] mParts;

    public Union(IEnumerable<Shape> pParts)
    {
        mParts = pParts.ToArray();
        // With no parts this stays Box.Empty.
        Bounds = mParts.Aggregate(Box.Empty, (b, s) => b.Union(s.Bounds));
    }

    public override Box Bounds { get; }

    public override bool Contains(double pX, double pY)
    {
        foreach (var aPart in mParts)
        {
            if (aPart.Bounds.Holds(pX, pY) && aPart.Contains(pX, pY)) return true;
        }
        return false;
    }
}

internal sealed class Difference(Shape pShape, Shape pCut) : Shape
{
    /// <summary>
    /// A cut only removes points, so the uncut box still encloses the result, if loosely.
    /// </summary>
    public override Box Bounds => pShape.Bounds;

    public override bool Contains(double pX, double pY) => pShape.Contains(pX, pY) && !pCut.Contains(pX, pY);
}

internal sealed class Intersection(Shape pShape, Shape pClip) : Shape
{
    public override Box Bounds => pShape.Bounds.Intersect(pClip.Bounds);

    public override bool Contains(double pX, double pY) => pShape.Contains(pX, pY) && pClip.Contains(pX, pY);
}

/// <summary>A shape moved by an offset: a shadow or an outline copy without rebuilding the shape.</summary>
internal sealed class Offset(Shape pShape, double pDx, double pDy) : Shape
{
    public override Box Bounds
    {
        get
        {
            var aBox = pShape.Bounds;
            return new Box(aBox.X0 + pDx, aBox.Y0 + pDy, aBox.X1 + pDx, aBox.Y1 + pDy);
        }
    }

    /// <summary>
    /// Shifts the point back instead of moving the shape: with pDy = 4, y = 10 is asked as y = 6.
    /// </summary>
    public override bool Contains(double pX, double pY) => pShape.Contains(pX - pDx, pY - pDy);
}

internal static class Geometry
{
    /// <summary>The point at <paramref name="pDegrees"/> on a circle (0 = right, 90 = down, as y grows downwards).</summary>
    public static (double X, double Y) OnCircle(double pCx, double pCy, double pRadius, double pDegrees)
    {
        var (aSin, aCos) = Math.SinCos(pDegrees * Math.PI / 180.0);
        return (pCx + pRadius * aCos, pCy + pRadius * aSin);
    }
}
