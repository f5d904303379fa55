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
