using System.Globalization;
using System.Numerics;

namespace Engine.Physics;

/// <summary>An axis-aligned box in world units. <see cref="Contains"/> and <see cref="Intersects"/> count touching edges.</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public static Bounds2D FromCenterSize(Vector2 pCenter, Vector2 pSize)
    {
        var aHalf = Vector2.Abs(pSize) * 0.5f;
        return new Bounds2D(pCenter - aHalf, pCenter + aHalf);
    }

    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 pPoint) =>
        pPoint.X >= Min.X && pPoint.X <= Max.X && pPoint.Y >= Min.Y && pPoint.Y <= Max.Y;

    /// <summary>True when the two boxes share a point; boxes that only touch along an edge or a corner intersect.</summary>
    public bool Intersects(Bounds2D pOther) =>
        pOther.Min.X <= Max.X && pOther.Max.X >= Min.X && pOther.Min.Y <= Max.Y && pOther.Max.Y >= Min.Y;

    /// <summary>The box grown by <paramref name="pAmount"/> on every side.</summary>
    public Bounds2D Expanded(float pAmount) => new(Min - new Vector2(pAmount), Max + new Vector2(pAmount));

    internal bool IsFinite =>
        float.IsFinite(Min.X) && float.IsFinite(Min.Y) && float.IsFinite(Max.X) && float.IsFinite(Max.Y);

    /// <summary>
    /// Slab test of the segment from <paramref name="pOrigin"/> along the unit <paramref name="pDirection"/> over
    /// [0, <paramref name="pMaxDistance"/>] (the distance may be infinite).
    /// </summary>
    internal bool IntersectsRay(Vector2 pOrigin, Vector2 pDirection, float pMaxDistance)
    {
        var aEnter = 0f;
        var aExit = pMaxDistance;
        return Slab(pOrigin.X, pDirection.X, Min.X, Max.X, ref aEnter, ref aExit)
            && Slab(pOrigin.Y, pDirection.Y, Min.Y, Max.Y, ref aEnter, ref aExit);
    }

    private static bool Slab(float pOrigin, float pDirection, float pMin, float pMax, ref float pEnter, ref float pExit)
    {
        if (pDirection == 0f) return pOrigin >= pMin && pOrigin <= pMax;
        var aT1 = (pMin - pOrigin) / pDirection;
        var aT2 = (pMax - pOrigin) / pDirection;
        if (aT1 > aT2) (aT1, aT2) = (aT2, aT1);
        if (aT1 > pEnter) pEnter = aT1;
        if (aT2 < pExit) pExit = aT2;
        return pEnter <= pExit;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Bounds2D(min ({Min.X:0.###}, {Min.Y:0.###}), max ({Max.X:0.###}, {Max.Y:0.###}))");
}
