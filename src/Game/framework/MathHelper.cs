using System.Numerics;

namespace Game.Framework;

/// <summary>
/// Circle, arc and line geometry for flight paths. The arc helpers need a radius of at least half the distance between
/// the two points: with a smaller one there is no such circle and the coordinates come out as not-a-number.
/// </summary>
public static class MathHelper
{
    /// <summary>
    /// The centre of the circle of radius <paramref name="pRadius"/> through both points: to the left of the chord from
    /// <paramref name="pPos1"/> to <paramref name="pPos2"/> when <paramref name="pCircleNo"/> &lt;= 0, else to the right.
    /// </summary>
    public static Vector2 GetCircleCentre(Vector2 pPos1, Vector2 pPos2, float pRadius, int pCircleNo)
    {
        var aDistance = Vector2.Distance(pPos1, pPos2);
        var aMiddle = (pPos1 + pPos2) / 2f;
        var aHeight = MathF.Sqrt(pRadius * pRadius - aDistance * aDistance / 4f);
        var aNormal = new Vector2(pPos1.Y - pPos2.Y, pPos2.X - pPos1.X) / aDistance;
        return pCircleNo <= 0 ? aMiddle + aHeight * aNormal : aMiddle - aHeight * aNormal;
    }

    /// <summary>The central angle in radians between two points of a circle of the radius: 2 asin(|p2 - p1| / 2r).</summary>
    public static float GetAngleBetweenPointsOnCircle(Vector2 pPt1, Vector2 pPt2, float pRadius) =>
        (float)(2.0 * Math.Asin(Vector2.Distance(pPt1, pPt2) * 0.5 / pRadius));

    /// <summary>
    /// <paramref name="pNumPts"/> + 1 points on the circle of the radius through both points, from the angle of
    /// <paramref name="pPt1"/> counter-clockwise in equal steps of the central angle, all at depth
    /// <paramref name="pZ"/>. With <paramref name="pCircleDir"/> &lt;= 0 they run from pPt1 to pPt2 along the minor arc.
    /// A negative count is taken as 0 (the start point alone).
    /// </summary>
    public static Vector3[] GetPointsOnArc(Vector2 pPt1, Vector2 pPt2, float pRadius, int pNumPts, int pCircleDir, float pZ)
    {
        if (pNumPts < 0) pNumPts = 0;
        var aCentre = GetCircleCentre(pPt1, pPt2, pRadius, pCircleDir);
        var aArc = GetAngleBetweenPointsOnCircle(pPt1, pPt2, pRadius);
        var aAngle = MathF.Atan2(pPt1.Y - aCentre.Y, pPt1.X - aCentre.X);
        var aStep = pNumPts > 0 ? aArc / pNumPts : 0f;
        var aPoints = new Vector3[pNumPts + 1];
        for (var i = 0; i < aPoints.Length; i++)
        {
            aPoints[i] = new Vector3(aCentre.X + pRadius * MathF.Cos(aAngle), aCentre.Y + pRadius * MathF.Sin(aAngle), pZ);
            aAngle += aStep;
        }
        return aPoints;
    }

    /// <summary>The line through both points: slope <paramref name="pM"/> and intercept <paramref name="pB"/>.</summary>
    public static void GetLineEquation(Vector2 pPt1, Vector2 pPt2, out float pM, out float pB)
    {
        pM = (pPt1.Y - pPt2.Y) / (pPt1.X - pPt2.X);
        pB = pPt2.Y - pM * pPt2.X;
    }

    /// <summary>True when the point lies above the line y = pM x + pB.</summary>
    public static bool IsPointAboveLine(float pM, float pB, Vector2 pPt1) => pPt1.X * pM + pB < pPt1.Y;
}
