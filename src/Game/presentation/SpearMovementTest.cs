using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// A test rig a scene may hold (no code places it): every second it makes a copy of the spear template under itself at
/// its local origin without rotation, gives it a polygon collider over its sprite and moves it down by a screen height
/// over 1.8 s; each copy is removed when its move ends.
/// </summary>
public sealed class SpearMovementTest : Component
{
    /// <summary>Seconds between copies.</summary>
    public const float Interval = 1f;

    /// <summary>Seconds of a copy's move.</summary>
    public const float MoveSeconds = 1.8f;

    /// <summary>Where a copy's move ends (local to the rig).</summary>
    public static readonly Vector3 MoveTo = new(0f, -768f, 0f);

    /// <summary>The spear template.</summary>
    public Prefab? mSpear;

    /// <summary>Seconds since the last copy; starts full, so the first copy comes at once.</summary>
    public float mTimer = 1f;

    protected override void Step()
    {
        mTimer += Time.DeltaTime;
        if (mTimer < Interval || mSpear is null) return;
        mTimer = 0f;
        var aCopy = mSpear.Instantiate(Object);
        aCopy.LocalPosition = Vector3.Zero;
        aCopy.LocalEulerAngles = Vector3.Zero;
        var aCollider = aCopy.AddComponent<PolygonCollider2D>();
        var aBounds = aCopy.GetComponent<SpriteRenderer>()?.LocalBounds ?? RectF.Empty;
        if (aBounds.Width > 0f && aBounds.Height > 0f)
        {
            Span<Vector2> aCorners =
            [
                new(aBounds.X, aBounds.Y), new(aBounds.X + aBounds.Width, aBounds.Y),
                new(aBounds.X + aBounds.Width, aBounds.Y + aBounds.Height), new(aBounds.X, aBounds.Y + aBounds.Height),
            ];
            aCollider.SetPoints(aCorners);
        }
        aCopy.TweenMoveLocal(MoveTo, MoveSeconds).OnComplete(() => SceneObject.Destroy(aCopy));
    }
}
