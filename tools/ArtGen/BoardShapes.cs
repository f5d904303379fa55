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
