namespace ArtGen;

/// <summary>An ellipse with axes along x and y.</summary>
internal sealed class Ellipse(double pCx, double pCy, double pRx, double pRy) : Shape
{
    public override Box Bounds => new(pCx - pRx, pCy - pRy, pCx + pRx, pCy + pRy);

    public override bool Contains(double pX, double pY)
    {
        var aDx = (pX - pCx) / pRx;
        var aDy = (pY - pCy) / pRy;
        return aDx * aDx + aDy * aDy <= 1;
    }
}

/// <summary>A rectangle with rounded corners (the radius is cut to half the shorter side).</summary>
internal sealed class RoundRect(double pX0, double pY0, double pX1, double pY1, double pCornerRadius) : Shape
{
    private readonly double mRadius = Math.Min(pCornerRadius, Math.Min(pX1 - pX0, pY1 - pY0) / 2);

    public override Box Bounds => new(pX0, pY0, pX1, pY1);

    public override bool Contains(double pX, double pY)
    {
        if (pX < pX0 || pX >= pX1 || pY < pY0 || pY >= pY1) return false;
        var aCx = Math.Clamp(pX, pX0 + mRadius, pX1 - mRadius);
        var aCy = Math.Clamp(pY, pY0 + mRadius, pY1 - mRadius);
        var aDx = pX - aCx;
        var aDy = pY - aCy;
        return aDx * aDx + aDy * aDy <= mRadius * mRadius;
    }
}

/// <summary>A shape scaled about a point and turned about it (degrees, clockwise on screen as y grows downwards).</summary>
internal sealed class Transformed : Shape
{
    private readonly Shape mShape;
    private readonly double mCx, mCy, mScaleX, mScaleY, mCos, mSin;

    public Transformed(Shape pShape, double pCx, double pCy, double pScaleX, double pScaleY, double pDegrees)
    {
        mShape = pShape;
        mCx = pCx;
        mCy = pCy;
        mScaleX = pScaleX;
        mScaleY = pScaleY;
        (mSin, mCos) = Math.SinCos(pDegrees * Math.PI / 180.0);
        var aBox = pShape.Bounds;
        var aOut = Box.Empty;
        foreach (var (aX, aY) in new[] { (aBox.X0, aBox.Y0), (aBox.X1, aBox.Y0), (aBox.X0, aBox.Y1), (aBox.X1, aBox.Y1) })
        {
            var (aTx, aTy) = Forward(aX, aY);
            aOut = aOut.Union(new Box(aTx, aTy, aTx, aTy));
        }
        Bounds = aOut;
    }

    public override Box Bounds { get; }

    private (double X, double Y) Forward(double pX, double pY)
    {
        var aX = (pX - mCx) * mScaleX;
        var aY = (pY - mCy) * mScaleY;
        return (mCx + aX * mCos - aY * mSin, mCy + aX * mSin + aY * mCos);
    }

    public override bool Contains(double pX, double pY)
    {
        var aX = pX - mCx;
        var aY = pY - mCy;
        var aRx = aX * mCos + aY * mSin;
        var aRy = -aX * mSin + aY * mCos;
        return mShape.Contains(mCx + aRx / mScaleX, mCy + aRy / mScaleY);
    }

    public static Shape Scale(Shape pShape, double pCx, double pCy, double pScale) => new Transformed(pShape, pCx, pCy, pScale, pScale, 0);

    public static Shape Turn(Shape pShape, double pCx, double pCy, double pDegrees) => new Transformed(pShape, pCx, pCy, 1, 1, pDegrees);
}

internal static class ShapeKit
{
    /// <summary>A ring between two radii.</summary>
    public static Shape Ring(double pCx, double pCy, double pOuter, double pInner) => new Circle(pCx, pCy, pOuter).Minus(new Circle(pCx, pCy, pInner));

    /// <summary>A polyline of round-ended strokes.</summary>
    public static Shape Strokes(double pHalfWidth, params (double X, double Y)[] pPoints)
    {
        var aParts = new List<Shape>();
        for (var i = 1; i < pPoints.Length; i++)
            aParts.Add(new Capsule(pPoints[i - 1].X, pPoints[i - 1].Y, pPoints[i].X, pPoints[i].Y, pHalfWidth));
        return new Union(aParts);
    }

    /// <summary>An arrow from (x0, y0) to its tip (x1, y1): a shaft and a triangular head.</summary>
    public static Shape Arrow(double pX0, double pY0, double pX1, double pY1, double pShaftHalf, double pHeadHalf, double pHeadLength)
    {
        var aLength = Math.Sqrt((pX1 - pX0) * (pX1 - pX0) + (pY1 - pY0) * (pY1 - pY0));
        var aUx = (pX1 - pX0) / aLength;
        var aUy = (pY1 - pY0) / aLength;
        var aBx = pX1 - aUx * pHeadLength;
        var aBy = pY1 - aUy * pHeadLength;
        var aShaft = new Polygon([
            (pX0 - aUy * pShaftHalf, pY0 + aUx * pShaftHalf), (aBx - aUy * pShaftHalf, aBy + aUx * pShaftHalf),
            (aBx + aUy * pShaftHalf, aBy - aUx * pShaftHalf), (pX0 + aUy * pShaftHalf, pY0 - aUx * pShaftHalf)]);
        var aHead = new Polygon([(pX1, pY1), (aBx - aUy * pHeadHalf, aBy + aUx * pHeadHalf), (aBx + aUy * pHeadHalf, aBy - aUx * pHeadHalf)]);
        return new Union([aShaft, aHead]);
    }

    /// <summary>A colour mixed towards another by <paramref name="pT"/> (0 keeps the first).</summary>
    public static Rgb Mix(Rgb pA, Rgb pB, double pT) => new(pA.R + (pB.R - pA.R) * pT, pA.G + (pB.G - pA.G) * pT, pA.B + (pB.B - pA.B) * pT);

    /// <summary>A vertical gradient from <paramref name="pTop"/> at y0 to <paramref name="pBottom"/> at y1, in 16 bands (bands pack well).</summary>
    public static Func<double, double, Rgb> Vertical(Rgb pTop, Rgb pBottom, double pY0, double pY1) =>
        (_, y) => Mix(pTop, pBottom, Math.Round(Math.Clamp((y - pY0) / (pY1 - pY0), 0, 1) * 16) / 16);

    /// <summary>A diagonal light: <paramref name="pLight"/> at the top left of the box, <paramref name="pDark"/> at its bottom right, in 16 bands.</summary>
    public static Func<double, double, Rgb> Diagonal(Rgb pLight, Rgb pDark, double pX0, double pY0, double pSize) =>
        (x, y) => Mix(pLight, pDark, Math.Round(Math.Clamp(((x - pX0) + (y - pY0)) / (2 * pSize), 0, 1) * 16) / 16);
}

/// <summary>
/// One straight edge a wall lines: the line x = <c>At</c> (or y = <c>At</c> when <c>Horizontal</c>), the wall lying on
/// the side where the coordinate grows (<c>Inward</c> 1) or shrinks (-1), over the stretch <c>From</c> to <c>To</c> along it.
/// </summary>
internal readonly record struct WallEdge(bool Horizontal, double At, int Inward, double From, double To)
{
    /// <summary>How far (x, y) lies into the wall from this edge, and where along the edge; null off the edge's stretch.</summary>
    public (double Depth, double Along)? Measure(double pX, double pY)
    {
        var aAlong = Horizontal ? pX : pY;
        if (aAlong < From || aAlong >= To) return null;
        return (Inward * ((Horizontal ? pY : pX) - At), aAlong);
    }
}

/// <summary>
/// A wall of one width along one or more edges, cut to the points that <c>pKeep</c> accepts by their depth from the
/// nearest edge and their place along it. Where walls of two edges overlap, the nearer edge counts, so a profile drawn
/// by depth turns a corner as a mitre; where a wall along x meets one along y, the angle between their outer faces is
/// filled out to <c>pCornerReach</c> from both edges.
/// </summary>
internal sealed class Wall(IReadOnlyList<WallEdge> pEdges, double pWidth, double pCornerReach, Func<double, double, bool> pKeep) : Shape
{
    public override Box Bounds { get; } = pEdges.Aggregate(Box.Empty, (b, e) =>
    {
        var aReach = Math.Max(pWidth, pCornerReach);
        var aNear = e.Inward > 0 ? e.At : e.At - aReach;
        return b.Union(e.Horizontal ? new Box(e.From, aNear, e.To, aNear + aReach) : new Box(aNear, e.From, aNear + aReach, e.To));
    });

    /// <summary>The depth and place along the nearest edge whose wall holds (x, y), or null outside the wall.</summary>
    public (double Depth, double Along)? Nearest(double pX, double pY)
    {
        (double Depth, double Along)? aBest = null;
        var aAlongX = false;
        var aAlongY = false;
        foreach (var aEdge in pEdges)
        {
            if (aEdge.Measure(pX, pY) is not { } aHit) continue;
            // On the open side of an edge: the square the wall faces.
            if (aHit.Depth < 0) return null;
            if (aHit.Depth >= Math.Max(pWidth, pCornerReach)) continue;
            if (aHit.Depth < pCornerReach)
            {
                aAlongX |= aEdge.Horizontal;
                aAlongY |= !aEdge.Horizontal;
            }
            if (aBest is null || aHit.Depth < aBest.Value.Depth) aBest = aHit;
        }
        return aBest is { } aFound && (aFound.Depth < pWidth || (aAlongX && aAlongY)) ? aFound : null;
    }

    public override bool Contains(double pX, double pY) => Nearest(pX, pY) is { } aHit && pKeep(aHit.Depth, aHit.Along);

    /// <summary>The same wall cut to other points.</summary>
    public Wall Where(Func<double, double, bool> pKeep) => new(pEdges, pWidth, pCornerReach, pKeep);

    /// <summary>
    /// The band of the wall within <paramref name="pWidth"/> of where it ends against nothing, leaving out its edges and
    /// the sides of <paramref name="pArea"/> (a wall that runs off its picture goes on in its neighbour's).
    /// </summary>
    public Shape Rim(double pWidth, Box pArea) => new WallRim(this, pWidth, pArea);

    private sealed class WallRim(Wall pWall, double pWidth, Box pArea) : Shape
    {
        private static readonly (double X, double Y)[] sAround =
            Enumerable.Range(0, 8).Select(i => Geometry.OnCircle(0, 0, 1, 45.0 * i)).ToArray();

        public override Box Bounds => pWall.Bounds;

        public override bool Contains(double pX, double pY)
        {
            if (pWall.Nearest(pX, pY) is null) return false;
            foreach (var (aDx, aDy) in sAround)
            {
                var (aX, aY) = (pX + aDx * pWidth, pY + aDy * pWidth);
                if (!pArea.Holds(aX, aY) || pWall.Nearest(aX, aY) is not null) continue;
                // Across an edge lies the playing area, which the wall's own edge line borders.
                if (pWall.Faces(aX, aY)) continue;
                return true;
            }
            return false;
        }
    }

    /// <summary>Whether (x, y) lies on the open side of one of the edges, within its stretch.</summary>
    private bool Faces(double pX, double pY) => pEdges.Any(e => e.Measure(pX, pY) is { Depth: < 0 });
}
