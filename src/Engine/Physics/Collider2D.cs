using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A 2D shape on an object, in the object's local space (world space through the object's world matrix). Colliders are
/// kinematic: nothing moves them; queries see them where their objects are, and contacts between overlapping colliders
/// are reported once per physics step (see <see cref="PhysicsWorld"/>).
/// A collider takes part while it is enabled (<see cref="Component.Enabled"/>), its object is active and it is alive.
/// The object's <see cref="SceneObject.Layer"/> is used by layer masks and the layer collision matrix.
/// A shape with no area (a zero size or radius, a scale of 0, fewer than three polygon points) is never reported.
/// </summary>
public abstract class Collider2D : Component
{
    private bool mIsTrigger;
    private Vector2 mOffset;
    private int mLocalVersion;
    private bool mHasCache;
    private Matrix3x2 mCachedMatrix;
    private int mCachedWorldVersion = -1;
    private int mCachedLocalVersion;
    private bool mReportedBroken;

    // World shape: a circle, or convex pieces (piece k is mWorldVertices[mPieceStarts[k] .. mPieceStarts[k + 1])).
    internal bool mIsCircle;
    internal Vector2 mCircleCenter;
    internal float mCircleRadius;
    internal Vector2[] mWorldVertices = Array.Empty<Vector2>();
    internal int[] mPieceStarts = [0];
    internal int mPieceCount;
    internal float mWinding = 1f;
    internal bool mHasShape;
    internal Bounds2D mBounds;
    internal int mCachedLayer = int.MinValue;

    // Bookkeeping of the physics world.
    internal bool mRegistered;
    internal int mChangeVersion;
    internal int mSteppedVersion = -1;
    internal bool mActiveNow;

    /// <summary>Enabled on an active object at the start of the current physics step (read once per step).</summary>
    internal bool mEnabledThisStep;
    internal bool mDirty;
    internal bool mInSweep;
    internal bool mSwitchedOff;
    internal bool mRestarting;
    internal List<Collider2D>? mIgnored;

    private protected Collider2D() { }

    /// <summary>A trigger reports trigger events (and makes any pair it is in a trigger pair) instead of collisions.</summary>
    public bool IsTrigger
    {
        get => mIsTrigger;
        set
        {
            if (mIsTrigger == value) return;
            mIsTrigger = value;
            mChangeVersion++;
        }
    }

    /// <summary>Shift of the shape's centre in the object's local space.</summary>
    public Vector2 Offset
    {
        get => mOffset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                ReportBadValue($"offset {value} is not a finite vector; the offset stays {mOffset}");
                return;
            }
            mOffset = value;
            MarkShapeChanged();
        }
    }

    public string Tag => mOwner?.Tag ?? string.Empty;
    public int Layer => mOwner?.Layer ?? 0;

    /// <summary>The world axis-aligned box around the shape, current for the object's transform right now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            EnsureCurrent();
            return mBounds;
        }
    }

    protected internal override void OnCreated() => Runtime.Physics.Register(this);

    protected internal override void OnDisabled() => mSwitchedOff = true;

    protected internal override void OnDestroyed() => Runtime.Physics.Unregister(this);

    // ---------------------------------------------------------------- shape upkeep

    private protected void MarkShapeChanged()
    {
        mLocalVersion++;
        if (mRegistered) mOwner?.Runtime.Physics.NoteShapeChanged();
    }

    private protected void ReportBadValue(string pText)
    {
        var aConsole = mOwner?.Runtime.Console ?? Runtime.Current?.Console;
        aConsole?.Error($"{GetType().Name} on {mOwner?.Name ?? "(none)"}: {pText}.");
    }

    /// <summary>Rebuilds the world shape when the object's world matrix or the local shape changed since the last call.</summary>
    internal void EnsureCurrent()
    {
        var aOwner = mOwner;
        if (aOwner is null) return;
        var aLayer = aOwner.Layer;
        if (aLayer != mCachedLayer)
        {
            mCachedLayer = aLayer;
            mChangeVersion++;
        }
        // The object's world version says cheaply that its matrix is unchanged; a new version may still bring the
        // same matrix (a move back to where it was), which changes nothing either.
        var aWorldVersion = aOwner.WorldVersion;
        if (mHasCache && mCachedLocalVersion == mLocalVersion && aWorldVersion == mCachedWorldVersion) return;
        mCachedWorldVersion = aWorldVersion;
        var aMatrix = aOwner.WorldMatrix;
        if (mHasCache && mCachedLocalVersion == mLocalVersion && aMatrix.Equals(mCachedMatrix)) return;
        mHasCache = true;
        mCachedMatrix = aMatrix;
        mCachedLocalVersion = mLocalVersion;
        mChangeVersion++;
        BuildWorldShape(aMatrix);
        if (!mBounds.IsFinite)
        {
            mHasShape = false;
            if (!mReportedBroken)
            {
                mReportedBroken = true;
                ReportBadValue("the world transform is not finite; the collider is left out until it is");
            }
        }
    }

    /// <summary>Fills the world shape fields and <see cref="mBounds"/> for the given world matrix.</summary>
    private protected abstract void BuildWorldShape(in Matrix3x2 pWorld);

    /// <summary>Transforms convex pieces given counter-clockwise in local space (before the offset).</summary>
    private protected void BuildWorldPolygon(ReadOnlySpan<Vector2> pLocal, int[] pStarts, int pPieceCount, in Matrix3x2 pWorld)
    {
        mIsCircle = false;
        if (mWorldVertices.Length != pLocal.Length) mWorldVertices = new Vector2[pLocal.Length];
        mPieceStarts = pStarts;
        mPieceCount = pPieceCount;
        var aDeterminant = pWorld.M11 * pWorld.M22 - pWorld.M12 * pWorld.M21;
        mWinding = aDeterminant < 0f ? -1f : 1f;
        var aMin = new Vector2(float.MaxValue);
        var aMax = new Vector2(float.MinValue);
        for (var i = 0; i < pLocal.Length; i++)
        {
            var aV = Vector2.Transform(pLocal[i] + mOffset, pWorld);
            mWorldVertices[i] = aV;
            aMin = Vector2.Min(aMin, aV);
            aMax = Vector2.Max(aMax, aV);
        }
        if (pLocal.Length == 0)
        {
            aMin = aMax = Vector2.Transform(mOffset, pWorld);
        }
        mBounds = new Bounds2D(aMin, aMax);
        mHasShape = pPieceCount > 0 && aDeterminant != 0f;
    }

    private protected void BuildWorldCircle(float pRadius, in Matrix3x2 pWorld)
    {
        mIsCircle = true;
        mPieceCount = 0;
        mCircleCenter = Vector2.Transform(mOffset, pWorld);
        var aScaleX = MathF.Sqrt(pWorld.M11 * pWorld.M11 + pWorld.M12 * pWorld.M12);
        var aScaleY = MathF.Sqrt(pWorld.M21 * pWorld.M21 + pWorld.M22 * pWorld.M22);
        mCircleRadius = pRadius * MathF.Max(aScaleX, aScaleY);
        mBounds = new Bounds2D(mCircleCenter - new Vector2(mCircleRadius), mCircleCenter + new Vector2(mCircleRadius));
        mHasShape = mCircleRadius > 0f;
    }

    private ReadOnlySpan<Vector2> Piece(int pIndex) =>
        mWorldVertices.AsSpan(mPieceStarts[pIndex], mPieceStarts[pIndex + 1] - mPieceStarts[pIndex]);

    // ---------------------------------------------------------------- exact tests on the current world shape

    internal bool ContainsPoint(Vector2 pPoint)
    {
        if (mIsCircle) return Geometry2D.CircleContains(mCircleCenter, mCircleRadius, pPoint);
        for (var i = 0; i < mPieceCount; i++)
        {
            if (Geometry2D.PolygonContains(Piece(i), mWinding, pPoint)) return true;
        }
        return false;
    }

    /// <summary>Overlap with a convex polygon; the normal points from this collider towards the polygon.</summary>
    internal bool OverlapsPolygon(ReadOnlySpan<Vector2> pPolygon, float pTolerance, out Vector2 pNormal)
    {
        if (mIsCircle)
        {
            var aHit = Geometry2D.PolygonCircleOverlap(pPolygon, mCircleCenter, mCircleRadius, pTolerance, out var aNormal);
            pNormal = -aNormal;
            return aHit;
        }
        for (var i = 0; i < mPieceCount; i++)
        {
            if (Geometry2D.PolygonsOverlap(Piece(i), pPolygon, pTolerance, out pNormal)) return true;
        }
        pNormal = Vector2.Zero;
        return false;
    }

    /// <summary>Overlap with a circle; the normal points from this collider towards the circle.</summary>
    internal bool OverlapsCircle(Vector2 pCenter, float pRadius, float pTolerance, out Vector2 pNormal)
    {
        if (mIsCircle) return Geometry2D.CirclesOverlap(mCircleCenter, mCircleRadius, pCenter, pRadius, pTolerance, out pNormal);
        for (var i = 0; i < mPieceCount; i++)
        {
            if (Geometry2D.PolygonCircleOverlap(Piece(i), pCenter, pRadius, pTolerance, out pNormal)) return true;
        }
        pNormal = Vector2.Zero;
        return false;
    }

    /// <summary>Overlap with another collider; the normal points from this collider towards the other.</summary>
    internal bool OverlapsCollider(Collider2D pOther, float pTolerance, out Vector2 pNormal)
    {
        if (pOther.mIsCircle) return OverlapsCircle(pOther.mCircleCenter, pOther.mCircleRadius, pTolerance, out pNormal);
        for (var i = 0; i < pOther.mPieceCount; i++)
        {
            if (OverlapsPolygon(pOther.Piece(i), pTolerance, out pNormal)) return true;
        }
        pNormal = Vector2.Zero;
        return false;
    }

    /// <summary>The nearest entry of a ray that starts outside the shape (the caller tests containment first).</summary>
    internal bool CastRay(Vector2 pOrigin, Vector2 pDirection, float pMaxDistance, out float pDistance, out Vector2 pNormal)
    {
        if (mIsCircle)
            return Geometry2D.RayCircle(mCircleCenter, mCircleRadius, pOrigin, pDirection, pMaxDistance, out pDistance, out pNormal);
        pDistance = float.PositiveInfinity;
        pNormal = Vector2.Zero;
        var aFound = false;
        for (var i = 0; i < mPieceCount; i++)
        {
            if (Geometry2D.RayPolygon(Piece(i), mWinding, pOrigin, pDirection, pMaxDistance, out var aDistance, out var aNormal)
                && aDistance < pDistance)
            {
                pDistance = aDistance;
                pNormal = aNormal;
                aFound = true;
            }
        }
        return aFound;
    }
}
