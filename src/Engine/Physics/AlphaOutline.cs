using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The concave outline of an alpha mask, for colliders that follow a picture's shape (<see cref="PolygonCollider2D.SetPoints"/>
/// cuts it into triangles). <see cref="Trace"/> follows the outer boundary of the mask's largest 8-connected patch of
/// opaque pixels along the pixel edges (holes are left out: the outline covers them), then simplifies that boundary
/// to a tolerance and to at most a given number of points. Pure code: an art tool runs it when it draws the picture
/// and ships the points, since a browser host keeps no pixel data.
/// </summary>
public static class AlphaOutline
{
    /// <summary>
    /// The outline of the opaque pixels (alpha at least <paramref name="pAlphaThreshold"/>, at least 1) of a mask of
    /// one byte per pixel, rows from the top. Points are pixel corners in image coordinates (x to the right, y down,
    /// (0, 0) the top-left corner), clockwise on screen, no point repeated. No point lies farther than the tolerance
    /// from the traced boundary unless <paramref name="pMaxPoints"/> forces a coarser one (the tolerance is then
    /// raised step by step until the outline fits). Empty when no pixel is opaque.
    /// </summary>
    public static Vector2[] Trace(int pWidth, int pHeight, ReadOnlySpan<byte> pAlpha, float pTolerance, int pMaxPoints,
        byte pAlphaThreshold = 1)
    {
        if (pWidth <= 0 || pHeight <= 0) throw new ArgumentException($"AlphaOutline.Trace(): the mask size {pWidth} x {pHeight} is empty.");
        if (pAlpha.Length < (long)pWidth * pHeight)
            throw new ArgumentException($"AlphaOutline.Trace(): {pAlpha.Length} alpha bytes are too few for {pWidth} x {pHeight} pixels.");
        if (pMaxPoints < 3) throw new ArgumentException($"AlphaOutline.Trace(): at most {pMaxPoints} points cannot make an outline.");
        if (!float.IsFinite(pTolerance) || pTolerance < 0) throw new ArgumentException($"AlphaOutline.Trace(): the tolerance {pTolerance} is not a distance.");

        var aThreshold = Math.Max((byte)1, pAlphaThreshold);
        var aLabels = LargestPatch(pWidth, pHeight, pAlpha, aThreshold, out var aStart);
        if (aStart < 0) return [];
        var aBoundary = FollowBoundary(pWidth, pHeight, aLabels, aStart);
        if (aBoundary.Count <= pMaxPoints && pTolerance <= 0) return aBoundary.ToArray();

        // Raise the tolerance until the outline fits the point budget and does not cross itself.
        var aTolerance = Math.Max(pTolerance, 0.01f);
        Vector2[]? aFitting = null;
        for (var aTry = 0; aTry < 64; aTry++)
        {
            var aSimple = Simplify(aBoundary, aTolerance);
            if (aSimple.Length >= 3 && aSimple.Length <= pMaxPoints)
            {
                aFitting ??= aSimple;
                if (!CrossesItself(aSimple)) return aSimple;
            }
            aTolerance *= 1.25f;
        }
        return aFitting ?? Simplify(aBoundary, aTolerance);
    }

    /// <summary>
    /// Outline points in image coordinates turned into a sprite's local units: y up, <paramref name="pPixelsPerUnit"/>
    /// pixels a unit, around the pivot given as a fraction of the image from its bottom-left corner ((0.5, 0.5) the
    /// centre), as <see cref="PolygonCollider2D.FitToOutline(int, int, Func{int, int, bool}, float, Vector2)"/> places its points.
    /// </summary>
    public static Vector2[] ToLocal(ReadOnlySpan<Vector2> pPoints, int pWidth, int pHeight, float pPixelsPerUnit, Vector2 pPivot)
    {
        if (!(pPixelsPerUnit > 0) || !float.IsFinite(pPixelsPerUnit))
            throw new ArgumentException($"AlphaOutline.ToLocal(): {pPixelsPerUnit} pixels per unit is not a scale.");
        var aResult = new Vector2[pPoints.Length];
        var aPivotX = pPivot.X * pWidth;
        var aPivotY = pPivot.Y * pHeight;
        for (var i = 0; i < pPoints.Length; i++)
        {
            aResult[i] = new Vector2((pPoints[i].X - aPivotX) / pPixelsPerUnit, (pHeight - pPoints[i].Y - aPivotY) / pPixelsPerUnit);
        }
        return aResult;
    }

    /// <summary>
    /// A mask of the largest 8-connected patch of opaque pixels (true inside it) and the index of its first pixel in
    /// reading order (-1 when no pixel is opaque). Ties go to the patch met first.
    /// </summary>
    private static bool[] LargestPatch(int pWidth, int pHeight, ReadOnlySpan<byte> pAlpha, byte pThreshold, out int pStart)
    {
        var aCount = pWidth * pHeight;
        var aPatch = new int[aCount]; // 0 = transparent or not yet seen, else the patch number
        var aStack = new Stack<int>();
        var aBestPatch = 0;
        var aBestSize = 0;
        var aBestStart = -1;
        var aNext = 0;
        for (var i = 0; i < aCount; i++)
        {
            if (aPatch[i] != 0 || pAlpha[i] < pThreshold) continue;
            aNext++;
            var aSize = 0;
            aPatch[i] = aNext;
            aStack.Push(i);
            while (aStack.Count > 0)
            {
                var aPixel = aStack.Pop();
                aSize++;
                var aX = aPixel % pWidth;
                var aY = aPixel / pWidth;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var aNy = aY + dy;
                    if (aNy < 0 || aNy >= pHeight) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var aNx = aX + dx;
                        if (aNx < 0 || aNx >= pWidth) continue;
                        var aN = aNy * pWidth + aNx;
                        if (aPatch[aN] != 0 || pAlpha[aN] < pThreshold) continue;
                        aPatch[aN] = aNext;
                        aStack.Push(aN);
                    }
                }
            }
            if (aSize > aBestSize)
            {
                aBestSize = aSize;
                aBestPatch = aNext;
                aBestStart = i;
            }
        }
        pStart = aBestStart;
        var aMask = new bool[aCount];
        if (aBestPatch == 0) return aMask;
        for (var i = 0; i < aCount; i++) aMask[i] = aPatch[i] == aBestPatch;
        return aMask;
    }

    /// <summary>
    /// Walks the patch's outer boundary along pixel edges, the patch always on the right hand (clockwise on screen),
    /// from the top-left corner of its first pixel; keeps only the corners where the walk turns.
    /// </summary>
    private static List<Vector2> FollowBoundary(int pWidth, int pHeight, bool[] pMask, int pStart)
    {
        bool Inside(int x, int y) => x >= 0 && y >= 0 && x < pWidth && y < pHeight && pMask[y * pWidth + x];

        // Directions clockwise on screen: east, south, west, north (y down).
        ReadOnlySpan<int> aDx = [1, 0, -1, 0];
        ReadOnlySpan<int> aDy = [0, 1, 0, -1];
        var aStartX = pStart % pWidth;
        var aStartY = pStart / pWidth;
        int aX = aStartX, aY = aStartY, aDir = 0;
        var aPoints = new List<Vector2>();
        var aGuard = 4L * (pWidth + 1) * (pHeight + 1) + 8;
        do
        {
            // Step along the current edge to the next corner.
            aX += aDx[aDir];
            aY += aDy[aDir];
            // The two pixels ahead of the corner, on the left and on the right of the walk.
            var (aLeftX, aLeftY, aRightX, aRightY) = aDir switch
            {
                0 => (aX, aY - 1, aX, aY),
                1 => (aX, aY, aX - 1, aY),
                2 => (aX - 1, aY, aX - 1, aY - 1),
                _ => (aX - 1, aY - 1, aX, aY - 1),
            };
            int aNewDir;
            if (Inside(aLeftX, aLeftY)) aNewDir = (aDir + 3) % 4;
            else if (Inside(aRightX, aRightY)) aNewDir = aDir;
            else aNewDir = (aDir + 1) % 4;
            if (aNewDir != aDir) aPoints.Add(new Vector2(aX, aY));
            aDir = aNewDir;
            if (--aGuard < 0) throw new InvalidOperationException("AlphaOutline: the boundary walk did not close.");
        }
        while (aX != aStartX || aY != aStartY || aDir != 0);
        // The walk ends on its start corner heading east again; that corner is a turn (from north) and was added
        // last: move it to the front so the outline starts where the walk did.
        if (aPoints.Count > 0 && aPoints[^1] == new Vector2(aStartX, aStartY))
        {
            aPoints.RemoveAt(aPoints.Count - 1);
            aPoints.Insert(0, new Vector2(aStartX, aStartY));
        }
        return aPoints;
    }

    /// <summary>Douglas-Peucker on the closed outline: split at the start and the point farthest from it.</summary>
    private static Vector2[] Simplify(List<Vector2> pPoints, float pTolerance)
    {
        var aCount = pPoints.Count;
        if (aCount <= 3) return pPoints.ToArray();
        var aFar = 1;
        var aFarDistance = -1f;
        for (var i = 1; i < aCount; i++)
        {
            var aD = Vector2.DistanceSquared(pPoints[0], pPoints[i]);
            if (aD > aFarDistance)
            {
                aFarDistance = aD;
                aFar = i;
            }
        }
        var aKeep = new bool[aCount];
        aKeep[0] = true;
        aKeep[aFar] = true;
        KeepFarthest(pPoints, 0, aFar, pTolerance, aKeep);
        KeepFarthest(pPoints, aFar, aCount, pTolerance, aKeep);
        var aResult = new List<Vector2>();
        for (var i = 0; i < aCount; i++)
        {
            if (aKeep[i]) aResult.Add(pPoints[i]);
        }
        return aResult.ToArray();
    }

    /// <summary>Marks the points to keep between <paramref name="pFrom"/> and <paramref name="pTo"/> (which wraps to 0 at the count).</summary>
    private static void KeepFarthest(List<Vector2> pPoints, int pFrom, int pTo, float pTolerance, bool[] pKeep)
    {
        var aStack = new Stack<(int From, int To)>();
        aStack.Push((pFrom, pTo));
        while (aStack.Count > 0)
        {
            var (aFrom, aTo) = aStack.Pop();
            if (aTo - aFrom < 2) continue;
            var aA = pPoints[aFrom];
            var aB = pPoints[aTo % pPoints.Count];
            var aBest = -1;
            var aBestDistance = pTolerance;
            for (var i = aFrom + 1; i < aTo; i++)
            {
                var aD = DistanceToSegment(pPoints[i], aA, aB);
                if (aD > aBestDistance)
                {
                    aBestDistance = aD;
                    aBest = i;
                }
            }
            if (aBest < 0) continue;
            pKeep[aBest] = true;
            aStack.Push((aFrom, aBest));
            aStack.Push((aBest, aTo));
        }
    }

    private static float DistanceToSegment(Vector2 pP, Vector2 pA, Vector2 pB)
    {
        var aAb = pB - pA;
        var aLength = aAb.LengthSquared();
        if (aLength <= 0) return Vector2.Distance(pP, pA);
        var aT = Math.Clamp(Vector2.Dot(pP - pA, aAb) / aLength, 0f, 1f);
        return Vector2.Distance(pP, pA + aAb * aT);
    }

    /// <summary>True when two edges of the closed outline that are not neighbours touch or cross.</summary>
    private static bool CrossesItself(Vector2[] pPoints)
    {
        var aCount = pPoints.Length;
        for (var i = 0; i < aCount; i++)
        {
            var aA = pPoints[i];
            var aB = pPoints[(i + 1) % aCount];
            for (var j = i + 2; j < aCount; j++)
            {
                if (i == 0 && j == aCount - 1) continue;
                if (SegmentsTouch(aA, aB, pPoints[j], pPoints[(j + 1) % aCount])) return true;
            }
        }
        return false;
    }

    private static bool SegmentsTouch(Vector2 pA, Vector2 pB, Vector2 pC, Vector2 pD)
    {
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        static bool OnSegment(Vector2 p, Vector2 a, Vector2 b) =>
            Math.Min(a.X, b.X) <= p.X && p.X <= Math.Max(a.X, b.X) && Math.Min(a.Y, b.Y) <= p.Y && p.Y <= Math.Max(a.Y, b.Y);
        var aD1 = Cross(pC, pD, pA);
        var aD2 = Cross(pC, pD, pB);
        var aD3 = Cross(pA, pB, pC);
        var aD4 = Cross(pA, pB, pD);
        if (((aD1 > 0 && aD2 < 0) || (aD1 < 0 && aD2 > 0)) && ((aD3 > 0 && aD4 < 0) || (aD3 < 0 && aD4 > 0))) return true;
        return (aD1 == 0 && OnSegment(pA, pC, pD)) || (aD2 == 0 && OnSegment(pB, pC, pD))
            || (aD3 == 0 && OnSegment(pC, pA, pB)) || (aD4 == 0 && OnSegment(pD, pA, pB));
    }
}
