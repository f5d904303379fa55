using System.Globalization;
using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// An axis-aligned rectangle of floats. In world space X/Y is the lower-left corner (y grows upward); in texture and
/// screen space it is the top-left corner (y grows downward). Each use says which.
/// </summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public static readonly RectF Empty = new(0f, 0f, 0f, 0f);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>True when the rectangle has no area (or is malformed).</summary>
    public bool IsEmpty => !(Width > 0f && Height > 0f);

    public static RectF FromMinMax(float pXMin, float pYMin, float pXMax, float pYMax) =>
        new(pXMin, pYMin, pXMax - pXMin, pYMax - pYMin);

    public static RectF FromCenter(Vector2 pCenter, Vector2 pSize) =>
        new(pCenter.X - pSize.X * 0.5f, pCenter.Y - pSize.Y * 0.5f, pSize.X, pSize.Y);

    /// <summary>Inclusive on every edge.</summary>
    public bool Contains(Vector2 pPoint) => pPoint.X >= X && pPoint.X <= XMax && pPoint.Y >= Y && pPoint.Y <= YMax;

    /// <summary>True when the two rectangles share some area or touch.</summary>
    public bool Overlaps(RectF pOther) =>
        pOther.X <= XMax && pOther.XMax >= X && pOther.Y <= YMax && pOther.YMax >= Y;

    /// <summary>The common part, or <see cref="Empty"/> when there is none.</summary>
    public RectF Intersect(RectF pOther)
    {
        var aXMin = MathF.Max(X, pOther.X);
        var aYMin = MathF.Max(Y, pOther.Y);
        var aXMax = MathF.Min(XMax, pOther.XMax);
        var aYMax = MathF.Min(YMax, pOther.YMax);
        return aXMax > aXMin && aYMax > aYMin ? FromMinMax(aXMin, aYMin, aXMax, aYMax) : Empty;
    }

    /// <summary>The axis-aligned box around this rectangle after a transform.</summary>
    public RectF Transform(in Matrix3x2 pMatrix) => Affine.Bounds(X, Y, Width, Height, pMatrix);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:0.###}, {Y:0.###}, {Width:0.###} x {Height:0.###})");
}
