using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/> in the object's local space. It turns
/// and scales with the object, so in the world it is a rotated rectangle (a parallelogram under a skewing parent).
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private static readonly int[] sStarts = [0, 4];
    private readonly Vector2[] mCorners = new Vector2[4];
    private Vector2 mSize = Vector2.One;

    /// <summary>Width and height in local units (1 x 1 until set). A negative side counts as its absolute value.</summary>
    public Vector2 Size
    {
        get => mSize;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                ReportBadValue($"size {value} is not a finite vector; the size stays {mSize}");
                return;
            }
            mSize = Vector2.Abs(value);
            MarkShapeChanged();
        }
    }

    private protected override void BuildWorldShape(in Matrix3x2 pWorld)
    {
        var aHalf = mSize * 0.5f;
        mCorners[0] = new Vector2(-aHalf.X, -aHalf.Y);
        mCorners[1] = new Vector2(aHalf.X, -aHalf.Y);
        mCorners[2] = new Vector2(aHalf.X, aHalf.Y);
        mCorners[3] = new Vector2(-aHalf.X, aHalf.Y);
        BuildWorldPolygon(mCorners, sStarts, mSize.X > 0f && mSize.Y > 0f ? 1 : 0, pWorld);
    }
}
