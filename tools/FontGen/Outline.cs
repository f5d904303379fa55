namespace FontGen;

/// <summary>A point of a TrueType contour: on the outline, or the control point of a quadratic curve.</summary>
internal readonly record struct ContourPoint(int X, int Y, bool OnCurve);

/// <summary>
/// Turns pen strokes into closed TrueType contours. A line becomes a capsule (two sides and two half circles), an arc
/// the band between two concentric ellipses closed by half circles, a ring two ellipses and a dot one circle. Every
/// filled contour runs clockwise and every hole counter-clockwise, so overlapping strokes fill as one shape under the
/// non-zero rule; strokes that meet overlap, which leaves no gap at a joint. Curves are quadratic pieces of at most 45
/// degrees, whose control points lie on the tangents, so the curves are smooth.
/// </summary>
internal static class Outline
{
    private const double MaxPiece = 45.0;

    public static List<ContourPoint[]> Contours(IEnumerable<Stroke> pStrokes)
    {
        var aContours = new List<ContourPoint[]>();
        foreach (var aStroke in pStrokes)
        {
            switch (aStroke)
            {
                case LineStroke aLine:
                    aContours.Add(Finish(Capsule(aLine), true));
                    break;
                case ArcStroke { IsRing: true } aRing:
                    aContours.Add(Finish(Ellipse(aRing.Centre, aRing.Rx + aRing.Half, aRing.Ry + aRing.Half), true));
                    aContours.Add(Finish(Ellipse(aRing.Centre, Math.Max(1.0, aRing.Rx - aRing.Half), Math.Max(1.0, aRing.Ry - aRing.Half)), false));
                    break;
                case ArcStroke aArc:
                    aContours.Add(Finish(Band(aArc), true));
                    break;
                case DotStroke aDot:
                    aContours.Add(Finish(Ellipse(aDot.Centre, aDot.Radius, aDot.Radius), true));
                    break;
            }
        }
        return aContours;
    }

    private static List<(double X, double Y, bool On)> Capsule(LineStroke pLine)
    {
        var (aA, aB, aHalf) = (pLine.A, pLine.B, pLine.Half);
        var aLength = Math.Sqrt((aB.X - aA.X) * (aB.X - aA.X) + (aB.Y - aA.Y) * (aB.Y - aA.Y));
        if (aLength < 1e-6) return Ellipse(aA, aHalf, aHalf);
        // The angle of the left side's normal; the end at A bulges back (normal + 90), the end at B ahead (normal - 90).
        var aNormal = Math.Atan2(aB.Y - aA.Y, aB.X - aA.X) * 180.0 / Math.PI + 90.0;
        var aPoints = new List<(double, double, bool)>();
        AddArc(aPoints, aA, aHalf, aHalf, aNormal, aNormal + 180.0, true);
        AddArc(aPoints, aB, aHalf, aHalf, aNormal + 180.0, aNormal + 360.0, true);
        return aPoints;
    }

    private static List<(double X, double Y, bool On)> Band(ArcStroke pArc)
    {
        var aPoints = new List<(double, double, bool)>();
        var aInnerX = Math.Max(1.0, pArc.Rx - pArc.Half);
        var aInnerY = Math.Max(1.0, pArc.Ry - pArc.Half);
        AddArc(aPoints, pArc.Centre, pArc.Rx + pArc.Half, pArc.Ry + pArc.Half, pArc.From, pArc.To, true);
        AddArc(aPoints, PointAt(pArc.Centre, pArc.Rx, pArc.Ry, pArc.To), pArc.Half, pArc.Half, pArc.To, pArc.To + 180.0, false);
        AddArcBackwards(aPoints, pArc.Centre, aInnerX, aInnerY, pArc.From, pArc.To);
        AddArc(aPoints, PointAt(pArc.Centre, pArc.Rx, pArc.Ry, pArc.From), pArc.Half, pArc.Half, pArc.From + 180.0, pArc.From + 360.0, false);
        return aPoints;
    }

    private static List<(double X, double Y, bool On)> Ellipse(P pCentre, double pRx, double pRy)
    {
        var aPoints = new List<(double, double, bool)>();
        AddArc(aPoints, pCentre, pRx, pRy, 0.0, 360.0, true);
        return aPoints;
    }

    private static P PointAt(P pCentre, double pRx, double pRy, double pDegrees)
    {
        var aRad = pDegrees * Math.PI / 180.0;
        return new P(pCentre.X + pRx * Math.Cos(aRad), pCentre.Y + pRy * Math.Sin(aRad));
    }

    /// <summary>Adds an elliptical arc counter-clockwise from one angle to another as quadratic pieces.</summary>
    private static void AddArc(List<(double, double, bool)> pPoints, P pCentre, double pRx, double pRy, double pFrom, double pTo, bool pWithStart)
    {
        var aPieces = Math.Max(1, (int)Math.Ceiling((pTo - pFrom) / MaxPiece - 1e-9));
        var aStep = (pTo - pFrom) / aPieces;
        var aReach = 1.0 / Math.Cos(aStep * Math.PI / 360.0);
        if (pWithStart) Add(pPoints, PointAt(pCentre, pRx, pRy, pFrom), true);
        for (var i = 0; i < aPieces; i++)
        {
            var aMid = pFrom + aStep * (i + 0.5);
            Add(pPoints, PointAt(pCentre, pRx * aReach, pRy * aReach, aMid), false);
            Add(pPoints, PointAt(pCentre, pRx, pRy, pFrom + aStep * (i + 1)), true);
        }
    }

    /// <summary>Adds an elliptical arc clockwise, from the larger angle back to the smaller one.</summary>
    private static void AddArcBackwards(List<(double, double, bool)> pPoints, P pCentre, double pRx, double pRy, double pFrom, double pTo)
    {
        var aPieces = Math.Max(1, (int)Math.Ceiling((pTo - pFrom) / MaxPiece - 1e-9));
        var aStep = (pTo - pFrom) / aPieces;
        var aReach = 1.0 / Math.Cos(aStep * Math.PI / 360.0);
        for (var i = aPieces - 1; i >= 0; i--)
        {
            var aMid = pFrom + aStep * (i + 0.5);
            Add(pPoints, PointAt(pCentre, pRx * aReach, pRy * aReach, aMid), false);
            Add(pPoints, PointAt(pCentre, pRx, pRy, pFrom + aStep * i), true);
        }
    }

    private static void Add(List<(double, double, bool)> pPoints, P pPoint, bool pOn) => pPoints.Add((pPoint.X, pPoint.Y, pOn));

    /// <summary>Rounds to the grid, drops repeated points and sets the direction (clockwise for a filled contour).</summary>
    private static ContourPoint[] Finish(List<(double X, double Y, bool On)> pPoints, bool pFilled)
    {
        var aPoints = new List<ContourPoint>(pPoints.Count);
        foreach (var (aX, aY, aOn) in pPoints)
        {
            var aPoint = new ContourPoint((int)Math.Round(aX, MidpointRounding.AwayFromZero), (int)Math.Round(aY, MidpointRounding.AwayFromZero), aOn);
            if (aPoints.Count > 0 && aPoints[^1] == aPoint) continue;
            aPoints.Add(aPoint);
        }
        while (aPoints.Count > 1 && aPoints[^1].X == aPoints[0].X && aPoints[^1].Y == aPoints[0].Y) aPoints.RemoveAt(aPoints.Count - 1);
        // An off-curve point that rounded onto its neighbour's place adds nothing.
        for (var i = aPoints.Count - 1; i >= 0 && aPoints.Count > 3; i--)
        {
            var aNext = aPoints[(i + 1) % aPoints.Count];
            if (!aPoints[i].OnCurve && aNext.X == aPoints[i].X && aNext.Y == aPoints[i].Y) aPoints.RemoveAt(i);
        }
        long aTwiceArea = 0;
        for (var i = 0; i < aPoints.Count; i++)
        {
            var aA = aPoints[i];
            var aB = aPoints[(i + 1) % aPoints.Count];
            aTwiceArea += (long)aA.X * aB.Y - (long)aB.X * aA.Y;
        }
        // Counter-clockwise has a positive area with y up.
        if ((aTwiceArea > 0) == pFilled) aPoints.Reverse();
        // Start on an on-curve point, as readers expect of a contour's first point.
        var aFirstOn = aPoints.FindIndex(p => p.OnCurve);
        if (aFirstOn > 0) aPoints = [.. aPoints.Skip(aFirstOn), .. aPoints.Take(aFirstOn)];
        return [.. aPoints];
    }
}
