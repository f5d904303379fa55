using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Drawing;

/// <summary>
/// The 2D affine arithmetic of the draw list, written out by hand. The browser runs the engine on an interpreter,
/// where these few multiplications cost a fraction of the general matrix helpers.
/// </summary>
internal static class Affine
{
    /// <summary><paramref name="pA"/> then <paramref name="pB"/> (row vectors: point * A * B), as <c>pA * pB</c>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Matrix3x2 Multiply(in Matrix3x2 pA, in Matrix3x2 pB) => new(
        pA.M11 * pB.M11 + pA.M12 * pB.M21, pA.M11 * pB.M12 + pA.M12 * pB.M22,
        pA.M21 * pB.M11 + pA.M22 * pB.M21, pA.M21 * pB.M12 + pA.M22 * pB.M22,
        pA.M31 * pB.M11 + pA.M32 * pB.M21 + pB.M31, pA.M31 * pB.M12 + pA.M32 * pB.M22 + pB.M32);

    /// <summary>
    /// Whether the unit square under <paramref name="pM"/> can be drawn and may be seen: the transform is usable
    /// (<see cref="Renderer.IsUsable"/>) and the square's world box (<see cref="Renderer.UnitBounds"/>) overlaps the
    /// visible box as <see cref="RectF.Overlaps"/> compares them, with the same arithmetic. For the pictures written
    /// in place, one per particle or segment.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool UnitSquareShows(in Matrix3x2 pM, in BoxEdges pVisible)
    {
        // Finite (a finite sum has no infinity or NaN in it) and of some area.
        var aSum = pM.M11 + pM.M12 + pM.M21 + pM.M22 + pM.M31 + pM.M32;
        var aDet = pM.M11 * pM.M22 - pM.M12 * pM.M21;
        if (!(aSum - aSum == 0f) || !(aDet > 1e-12f || aDet < -1e-12f)) return false;
        // The box's terms of the zero corner are zero.
        float aMinX, aMaxX, aMinY, aMaxY;
        if (pM.M11 < 0f) { aMinX = pM.M11; aMaxX = 0f; } else { aMinX = 0f; aMaxX = pM.M11; }
        if (pM.M21 < 0f) aMinX += pM.M21; else aMaxX += pM.M21;
        if (pM.M12 < 0f) { aMinY = pM.M12; aMaxY = 0f; } else { aMinY = 0f; aMaxY = pM.M12; }
        if (pM.M22 < 0f) aMinY += pM.M22; else aMaxY += pM.M22;
        aMinX += pM.M31;
        aMaxX += pM.M31;
        aMinY += pM.M32;
        aMaxY += pM.M32;
        return pVisible.X <= aMinX + (aMaxX - aMinX) && pVisible.XMax >= aMinX && pVisible.Y <= aMinY + (aMaxY - aMinY) && pVisible.YMax >= aMinY;
    }

    /// <summary>The axis-aligned box around a rectangle under a transform.</summary>
    public static RectF Bounds(float pX, float pY, float pWidth, float pHeight, in Matrix3x2 pM)
    {
        // Corner (x, y) lands at (x * M11 + y * M21 + M31, x * M12 + y * M22 + M32): take each term's extremes.
        var aX0 = pX * pM.M11;
        var aX1 = (pX + pWidth) * pM.M11;
        var aY0 = pY * pM.M21;
        var aY1 = (pY + pHeight) * pM.M21;
        var aMinX = MathF.Min(aX0, aX1) + MathF.Min(aY0, aY1) + pM.M31;
        var aMaxX = MathF.Max(aX0, aX1) + MathF.Max(aY0, aY1) + pM.M31;
        aX0 = pX * pM.M12;
        aX1 = (pX + pWidth) * pM.M12;
        aY0 = pY * pM.M22;
        aY1 = (pY + pHeight) * pM.M22;
        var aMinY = MathF.Min(aX0, aX1) + MathF.Min(aY0, aY1) + pM.M32;
        var aMaxY = MathF.Max(aX0, aX1) + MathF.Max(aY0, aY1) + pM.M32;
        return RectF.FromMinMax(aMinX, aMinY, aMaxX, aMaxY);
    }
}

/// <summary>A box's edges as <see cref="RectF.Overlaps"/> reads them, worked out once for a loop of tests.</summary>
internal readonly struct BoxEdges(RectF pBox)
{
    public readonly float X = pBox.X;
    public readonly float Y = pBox.Y;
    public readonly float XMax = pBox.XMax;
    public readonly float YMax = pBox.YMax;
}
