using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>. Under a non-uniform scale it stays a
/// circle whose radius follows the larger of the two world axis scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float mRadius = 0.5f;

    /// <summary>Radius in local units (0.5 until set). A negative radius counts as its absolute value.</summary>
    public float Radius
    {
        get => mRadius;
        set
        {
            if (!float.IsFinite(value))
            {
                ReportBadValue($"radius {value} is not a finite number; the radius stays {mRadius}");
                return;
            }
            mRadius = MathF.Abs(value);
            MarkShapeChanged();
        }
    }

    private protected override void BuildWorldShape(in Matrix3x2 pWorld) => BuildWorldCircle(mRadius, pWorld);
}
