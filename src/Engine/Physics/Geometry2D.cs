using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Exact tests between convex polygons, circles, points and rays (separating axes), plus the one-time polygon work:
/// orientation, convexity, convex hull and ear-clipping triangulation. Polygons are spans of vertices in order; the
/// winding argument is +1 for counter-clockwise (y up) and -1 for clockwise.
/// </summary>
internal static class Geometry2D
{
    /// <summary>How far outside an edge a point may lie and still count as on it (world units).</summary>
    public const float PointTolerance = 1e-3f;

    public static float Cross(Vector2 pA, Vector2 pB) => pA.X * pB.Y - pA.Y * pB.X;

    public static float SignedArea(ReadOnlySpan<Vector2> pPoly)
    {
        var aSum = 0f;
        for (var i = 0; i < pPoly.Length; i++)
        {
            var aNext = i + 1 == pPoly.Length ? 0 : i + 1;
            aSum += Cross(pPoly[i], pPoly[aNext]);
        }
        return aSum * 0.5f;
    }

    private static Vector2 Average(ReadOnlySpan<Vector2> pPoly)
    {
        var aSum = Vector2.Zero;
        foreach (var aV in pPoly) aSum += aV;
        return pPoly.Length == 0 ? aSum : aSum / pPoly.Length;
    }

    // ---------------------------------------------------------------- points

    /// <summary>True when the point lies inside the convex polygon or on its edge.</summary>
    public static bool PolygonContains(ReadOnlySpan<Vector2> pPoly, float pWinding, Vector2 pPoint)
    {
        for (var i = 0; i < pPoly.Length; i++)
        {
            var aV0 = pPoly[i];
            var aEdge = pPoly[i + 1 == pPoly.Length ? 0 : i + 1] - aV0;
            var aCross = Cross(aEdge, pPoint - aV0) * pWinding;
            if (aCross < -PointTolerance * aEdge.Length()) return false;
        }
        return true;
    }

    public static bool CircleContains(Vector2 pCenter, float pRadius, Vector2 pPoint)
    {
        var aReach = pRadius + PointTolerance;
        return Vector2.DistanceSquared(pCenter, pPoint) <= aReach * aReach;
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>
    /// Separating-axis test of two convex polygons. They overlap when every axis shows more than
    /// <paramref name="pTolerance"/> of overlap; <paramref name="pNormal"/> is then the axis of least overlap, pointing
    /// from <paramref name="pA"/> towards <paramref name="pB"/>.
    /// </summary>
    public static bool PolygonsOverlap(ReadOnlySpan<Vector2> pA, ReadOnlySpan<Vector2> pB, float pTolerance, out Vector2 pNormal)
    {
        pNormal = Vector2.Zero;
        var aDepth = float.MaxValue;
        if (!TestEdgeAxes(pA, pA, pB, pTolerance, ref aDepth, ref pNormal)) return false;
        if (!TestEdgeAxes(pB, pA, pB, pTolerance, ref aDepth, ref pNormal)) return false;
        if (Vector2.Dot(Average(pB) - Average(pA), pNormal) < 0f) pNormal = -pNormal;
        return true;
    }

    private static bool TestEdgeAxes(ReadOnlySpan<Vector2> pEdges, ReadOnlySpan<Vector2> pA, ReadOnlySpan<Vector2> pB,
        float pTolerance, ref float pDepth, ref Vector2 pNormal)
    {
        for (var i = 0; i < pEdges.Length; i++)
        {
            var aEdge = pEdges[i + 1 == pEdges.Length ? 0 : i + 1] - pEdges[i];
            var aLength = aEdge.Length();
            if (aLength <= 0f) continue;
            var aAxis = new Vector2(aEdge.Y, -aEdge.X) / aLength;
            Project(pA, aAxis, out var aMinA, out var aMaxA);
            Project(pB, aAxis, out var aMinB, out var aMaxB);
            var aOverlap = MathF.Min(aMaxA - aMinB, aMaxB - aMinA);
            if (!(aOverlap > pTolerance)) return false;
            if (aOverlap < pDepth)
            {
                pDepth = aOverlap;
                pNormal = aAxis;
            }
        }
        return true;
    }

    private static void Project(ReadOnlySpan<Vector2> pPoly, Vector2 pAxis, out float pMin, out float pMax)
    {
        pMin = float.MaxValue;
        pMax = float.MinValue;
        foreach (var aV in pPoly)
        {
            var aD = Vector2.Dot(aV, pAxis);
            if (aD < pMin) pMin = aD;
            if (aD > pMax) pMax = aD;
        }
    }

    /// <summary>
    /// Separating-axis test of a convex polygon and a circle: the polygon's edge normals plus the axis from the
    /// polygon's vertex nearest the centre. <paramref name="pNormal"/> points from the polygon towards the circle.
    /// </summary>
    public static bool PolygonCircleOverlap(ReadOnlySpan<Vector2> pPoly, Vector2 pCenter, float pRadius, float pTolerance,
        out Vector2 pNormal)
    {
        pNormal = Vector2.Zero;
        var aDepth = float.MaxValue;
        var aNearest = Vector2.Zero;
        var aNearestDistance = float.MaxValue;
        for (var i = 0; i < pPoly.Length; i++)
        {
            var aDistance = Vector2.DistanceSquared(pPoly[i], pCenter);
            if (aDistance < aNearestDistance)
            {
                aNearestDistance = aDistance;
                aNearest = pPoly[i];
            }
            var aEdge = pPoly[i + 1 == pPoly.Length ? 0 : i + 1] - pPoly[i];
            var aLength = aEdge.Length();
            if (aLength <= 0f) continue;
            if (!CircleAxis(pPoly, new Vector2(aEdge.Y, -aEdge.X) / aLength, pCenter, pRadius, pTolerance, ref aDepth, ref pNormal))
                return false;
        }
        var aToCenter = pCenter - aNearest;
        var aToLength = aToCenter.Length();
        if (aToLength > 0f && !CircleAxis(pPoly, aToCenter / aToLength, pCenter, pRadius, pTolerance, ref aDepth, ref pNormal))
            return false;
        if (Vector2.Dot(pCenter - Average(pPoly), pNormal) < 0f) pNormal = -pNormal;
        return true;
    }

    private static bool CircleAxis(ReadOnlySpan<Vector2> pPoly, Vector2 pAxis, Vector2 pCenter, float pRadius, float pTolerance,
        ref float pDepth, ref Vector2 pNormal)
    {
        Project(pPoly, pAxis, out var aMin, out var aMax);
        var aCenter = Vector2.Dot(pCenter, pAxis);
        var aOverlap = MathF.Min(aMax - (aCenter - pRadius), aCenter + pRadius - aMin);
        if (!(aOverlap > pTolerance)) return false;
        if (aOverlap < pDepth)
        {
            pDepth = aOverlap;
            pNormal = pAxis;
        }
        return true;
    }

    /// <summary>Two circles overlap by more than the tolerance; the normal points from A towards B.</summary>
    public static bool CirclesOverlap(Vector2 pCenterA, float pRadiusA, Vector2 pCenterB, float pRadiusB, float pTolerance,
        out Vector2 pNormal)
    {
        var aDelta = pCenterB - pCenterA;
        var aDistance = aDelta.Length();
        pNormal = aDistance > 0f ? aDelta / aDistance : Vector2.UnitX;
        return pRadiusA + pRadiusB - aDistance > pTolerance;
    }

    // ---------------------------------------------------------------- rays

    /// <summary>
    /// Clips the ray o + t·d, t in [0, max], against a convex polygon whose start lies outside it. Reports the entry
    /// distance and the outward normal of the edge entered.
    /// </summary>
    public static bool RayPolygon(ReadOnlySpan<Vector2> pPoly, float pWinding, Vector2 pOrigin, Vector2 pDirection,
        float pMaxDistance, out float pDistance, out Vector2 pNormal)
    {
        pDistance = 0f;
        pNormal = Vector2.Zero;
        var aEnter = 0f;
        var aExit = pMaxDistance;
        for (var i = 0; i < pPoly.Length; i++)
        {
            var aV0 = pPoly[i];
            var aEdge = pPoly[i + 1 == pPoly.Length ? 0 : i + 1] - aV0;
            var aOut = new Vector2(aEdge.Y, -aEdge.X) * pWinding;
            var aNumerator = Vector2.Dot(aOut, aV0 - pOrigin);
            var aDenominator = Vector2.Dot(aOut, pDirection);
            if (aDenominator == 0f)
            {
                if (aNumerator < 0f) return false;
                continue;
            }
            var aT = aNumerator / aDenominator;
            if (aDenominator < 0f)
            {
                if (aT > aEnter)
                {
                    aEnter = aT;
                    pNormal = aOut;
                }
            }
            else if (aT < aExit)
            {
                aExit = aT;
            }
            if (aEnter > aExit) return false;
        }
        // No edge entered past the start: the start is inside, which the caller tests first.
        if (pNormal == Vector2.Zero) return false;
        pDistance = aEnter;
        var aLength = pNormal.Length();
        pNormal = aLength > 0f ? pNormal / aLength : -pDirection;
        return true;
    }

    /// <summary>The ray o + t·d, t in [0, max], against a circle whose centre lies outside reach of the start.</summary>
    public static bool RayCircle(Vector2 pCenter, float pRadius, Vector2 pOrigin, Vector2 pDirection, float pMaxDistance,
        out float pDistance, out Vector2 pNormal)
    {
        pDistance = 0f;
        pNormal = Vector2.Zero;
        var aFrom = pOrigin - pCenter;
        var aB = Vector2.Dot(aFrom, pDirection);
        var aC = Vector2.Dot(aFrom, aFrom) - pRadius * pRadius;
        var aDisc = aB * aB - aC;
        if (aDisc < 0f) return false;
        var aT = -aB - MathF.Sqrt(aDisc);
        if (aT < 0f || aT > pMaxDistance) return false;
        pDistance = aT;
        var aRadial = pOrigin + pDirection * aT - pCenter;
        var aLength = aRadial.Length();
        pNormal = aLength > 0f ? aRadial / aLength : -pDirection;
        return true;
    }

    // ---------------------------------------------------------------- polygon preparation (once, not per frame)

    /// <summary>
    /// True when a counter-clockwise polygon is convex and simple: no right turn and one full turn in all.
    /// </summary>
    public static bool IsConvex(ReadOnlySpan<Vector2> pCcw)
    {
        var aTurn = 0.0;
        for (var i = 0; i < pCcw.Length; i++)
        {
            var aA = pCcw[i];
            var aB = pCcw[(i + 1) % pCcw.Length];
            var aC = pCcw[(i + 2) % pCcw.Length];
            var aE1 = aB - aA;
            var aE2 = aC - aB;
            var aCross = Cross(aE1, aE2);
            if (aCross < -1e-6f * aE1.Length() * aE2.Length()) return false;
            aTurn += Math.Atan2(aCross, Vector2.Dot(aE1, aE2));
        }
        return Math.Abs(aTurn - 2 * Math.PI) < 1e-3;
    }

    /// <summary>True when no two edges of the closed outline meet other than neighbours at their shared corner.</summary>
    public static bool IsSimple(ReadOnlySpan<Vector2> pPoly)
    {
        var aCount = pPoly.Length;
        for (var i = 0; i < aCount; i++)
        {
            var aA = pPoly[i];
            var aB = pPoly[(i + 1) % aCount];
            for (var j = i + 2; j < aCount; j++)
            {
                if (i == 0 && j == aCount - 1) continue; // neighbours across the closing corner
                if (SegmentsMeet(aA, aB, pPoly[j], pPoly[(j + 1) % aCount])) return false;
            }
        }
        return true;
    }

    private static bool SegmentsMeet(Vector2 pA, Vector2 pB, Vector2 pC, Vector2 pD)
    {
        var aD1 = Math.Sign(Turn(pC, pD, pA));
        var aD2 = Math.Sign(Turn(pC, pD, pB));
        var aD3 = Math.Sign(Turn(pA, pB, pC));
        var aD4 = Math.Sign(Turn(pA, pB, pD));
        if (aD1 * aD2 < 0 && aD3 * aD4 < 0) return true;
        return (aD1 == 0 && OnSegment(pC, pD, pA)) || (aD2 == 0 && OnSegment(pC, pD, pB))
            || (aD3 == 0 && OnSegment(pA, pB, pC)) || (aD4 == 0 && OnSegment(pA, pB, pD));
    }

    private static bool OnSegment(Vector2 pA, Vector2 pB, Vector2 pP) =>
        pP.X >= MathF.Min(pA.X, pB.X) && pP.X <= MathF.Max(pA.X, pB.X) && pP.Y >= MathF.Min(pA.Y, pB.Y) && pP.Y <= MathF.Max(pA.Y, pB.Y);

    /// <summary>
    /// Andrew's monotone chain. Writes the hull counter-clockwise into <paramref name="pHull"/> (at least
    /// 2 x count + 1 long) with collinear points dropped, and returns its length. Sorts <paramref name="pPoints"/>.
    /// </summary>
    public static int ConvexHull(Vector2[] pPoints, int pCount, Vector2[] pHull)
    {
        Array.Sort(pPoints, 0, pCount, PointOrder.Instance);
        if (pCount < 3)
        {
            Array.Copy(pPoints, pHull, pCount);
            return pCount;
        }
        var aK = 0;
        for (var i = 0; i < pCount; i++)
        {
            while (aK >= 2 && Turn(pHull[aK - 2], pHull[aK - 1], pPoints[i]) <= 0) aK--;
            pHull[aK++] = pPoints[i];
        }
        var aLower = aK + 1;
        for (var i = pCount - 2; i >= 0; i--)
        {
            while (aK >= aLower && Turn(pHull[aK - 2], pHull[aK - 1], pPoints[i]) <= 0) aK--;
            pHull[aK++] = pPoints[i];
        }
        return aK - 1; // the last point repeats the first
    }

    private static double Turn(Vector2 pO, Vector2 pA, Vector2 pB) =>
        ((double)pA.X - pO.X) * ((double)pB.Y - pO.Y) - ((double)pA.Y - pO.Y) * ((double)pB.X - pO.X);

    private sealed class PointOrder : IComparer<Vector2>
    {
        public static readonly PointOrder Instance = new();

        public int Compare(Vector2 pA, Vector2 pB)
        {
            var aX = pA.X.CompareTo(pB.X);
            return aX != 0 ? aX : pA.Y.CompareTo(pB.Y);
        }
    }

    /// <summary>
    /// Ear clipping of a simple counter-clockwise polygon into triangles (appended counter-clockwise, three vertices
    /// each). Collinear vertices are dropped. False when no ear is found (not expected for a simple outline).
    /// </summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> pCcw, List<Vector2> pTriangles)
    {
        var aIndices = new List<int>(pCcw.Length);
        for (var i = 0; i < pCcw.Length; i++) aIndices.Add(i);
        while (aIndices.Count > 3)
        {
            var aClipped = false;
            var aCount = aIndices.Count;
            for (var i = 0; i < aCount; i++)
            {
                var aA = pCcw[aIndices[(i + aCount - 1) % aCount]];
                var aB = pCcw[aIndices[i]];
                var aC = pCcw[aIndices[(i + 1) % aCount]];
                var aE1 = aB - aA;
                var aE2 = aC - aB;
                var aCross = Cross(aE1, aE2);
                if (MathF.Abs(aCross) <= 1e-7f * aE1.Length() * aE2.Length())
                {
                    aIndices.RemoveAt(i); // a straight or folded-back corner adds no area
                    aClipped = true;
                    break;
                }
                if (aCross < 0f || AnyVertexInside(pCcw, aIndices, aA, aB, aC)) continue;
                pTriangles.Add(aA);
                pTriangles.Add(aB);
                pTriangles.Add(aC);
                aIndices.RemoveAt(i);
                aClipped = true;
                break;
            }
            if (!aClipped) return false;
        }
        if (aIndices.Count == 3)
        {
            var aA = pCcw[aIndices[0]];
            var aB = pCcw[aIndices[1]];
            var aC = pCcw[aIndices[2]];
            if (Cross(aB - aA, aC - aB) > 0f)
            {
                pTriangles.Add(aA);
                pTriangles.Add(aB);
                pTriangles.Add(aC);
            }
        }
        return true;
    }

    private static bool AnyVertexInside(ReadOnlySpan<Vector2> pPoly, List<int> pIndices, Vector2 pA, Vector2 pB, Vector2 pC)
    {
        foreach (var aIndex in pIndices)
        {
            var aP = pPoly[aIndex];
            if (aP == pA || aP == pB || aP == pC) continue;
            if (Cross(pB - pA, aP - pA) >= 0f && Cross(pC - pB, aP - pB) >= 0f && Cross(pA - pC, aP - pC) >= 0f) return true;
        }
        return false;
    }
}
