using System.Numerics;
using Engine.Drawing;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle. Units are reference pixels (one
/// world unit each); y grows upward.
/// <para>The anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent's rectangle:
/// equal anchors pin the element to one point of the parent, different anchors stretch it with the parent.
/// <see cref="SizeDelta"/> is the size beyond the anchors' span, <see cref="Pivot"/> the point of the element (a fraction
/// of its own size) that <see cref="AnchoredPosition"/> places relative to the anchors.</para>
/// <para>The element's object is moved so that its origin is the pivot: <c>Object.Position</c> is the pivot's world
/// position, and <see cref="Rect"/> is given in the object's local space. Moving the object directly (a tween of its
/// local position, a reparenting that keeps the world position) is taken over: the anchored position follows.</para>
/// </summary>
public sealed class RectTransform : Component, IAnchoredPositionTweenTarget
{
    private Vector2 mAnchorMin = new(0.5f, 0.5f);
    private Vector2 mAnchorMax = new(0.5f, 0.5f);
    private Vector2 mPivot = new(0.5f, 0.5f);
    private Vector2 mAnchoredPosition;
    private Vector2 mSizeDelta = new(100f, 100f);
    private Vector2 mWrittenLocal;
    private bool mHasWritten;
    internal Canvas? mDrivingCanvas;

    /// <summary>The rectangle of an object: its own, or a new one when it has none.</summary>
    public static RectTransform Of(SceneObject pObject) =>
        pObject.GetComponent<RectTransform>() ?? pObject.AddComponent<RectTransform>();

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => mAnchorMin;
        set => SetLayoutValue(ref mAnchorMin, Sanitize(value, mAnchorMin));
    }

    /// <summary>The upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => mAnchorMax;
        set => SetLayoutValue(ref mAnchorMax, Sanitize(value, mAnchorMax));
    }

    /// <summary>The point of the element the position refers to: (0, 0) lower-left, (1, 1) upper-right.</summary>
    public Vector2 Pivot
    {
        get => mPivot;
        set => SetLayoutValue(ref mPivot, Sanitize(value, mPivot));
    }

    /// <summary>The size beyond the span of the anchors (the whole size when the anchors are equal).</summary>
    public Vector2 SizeDelta
    {
        get => mSizeDelta;
        set => SetLayoutValue(ref mSizeDelta, Sanitize(value, mSizeDelta));
    }

    /// <summary>The pivot's offset from its anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            TakeOverMoves();
            return mAnchoredPosition;
        }
        set
        {
            TakeOverMoves();
            var aValue = Sanitize(value, mAnchoredPosition);
            if (aValue == mAnchoredPosition && mHasWritten) return;
            mAnchoredPosition = aValue;
            WriteLocalPosition();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - mSizeDelta * mPivot;
        set
        {
            var aOffsetMax = OffsetMax;
            var aSize = aOffsetMax - Sanitize(value, OffsetMin);
            SetSizeAndPosition(aSize, Sanitize(value, OffsetMin) + aSize * mPivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + mSizeDelta * (Vector2.One - mPivot);
        set
        {
            var aOffsetMin = OffsetMin;
            var aSize = Sanitize(value, OffsetMax) - aOffsetMin;
            SetSizeAndPosition(aSize, aOffsetMin + aSize * mPivot);
        }
    }

    /// <summary>The size of the element in reference pixels.</summary>
    public Vector2 Size
    {
        get
        {
            if (mDrivingCanvas is not null) return mDrivingCanvas.ReferenceSize;
            // Kept while nothing it depends on changed: layout asks for it for every element on every frame, and
            // each answer would otherwise walk up the whole chain of parents.
            var aVersion = mOwner?.Runtime.LayoutVersion ?? -1;
            var aParent = ParentRect;
            if (aVersion >= 0 && aVersion == mSizeVersion && ReferenceEquals(aParent, mSizeParent)) return mSize;
            mSize = (aParent?.Size ?? Vector2.Zero) * (mAnchorMax - mAnchorMin) + mSizeDelta;
            mSizeVersion = aVersion;
            mSizeParent = aParent;
            return mSize;
        }
    }

    private Vector2 mSize;
    private long mSizeVersion = -1;
    private RectTransform? mSizeParent;

    private void LayoutChanged()
    {
        if (mOwner is null) return;
        mOwner.Runtime.LayoutVersion++;
        mOwner.NoteInterfaceChange();
    }

    /// <summary>The element's rectangle in its object's local space (the pivot is the origin).</summary>
    public RectF Rect
    {
        get
        {
            var aSize = Size;
            var aPivot = mDrivingCanvas is not null ? new Vector2(0.5f, 0.5f) : mPivot;
            return new RectF(-aPivot.X * aSize.X, -aPivot.Y * aSize.Y, aSize.X, aSize.Y);
        }
    }

    /// <summary>The axis-aligned world box of the element (the same as its interface position: world units are reference pixels).</summary>
    public RectF WorldRect => Rect.Transform(Object.WorldMatrix);

    /// <summary>
    /// The element's box in the reference screen of its canvas: (0, 0) the lower-left corner, (1366, 768) the
    /// upper-right.
    /// </summary>
    public RectF ReferenceRect
    {
        get
        {
            var aWorld = WorldRect;
            var aCanvas = Canvas.RootOf(Object);
            var aOrigin = aCanvas is null ? Vector2.Zero : aCanvas.ReferenceToWorld(Vector2.Zero);
            return new RectF(aWorld.X - aOrigin.X, aWorld.Y - aOrigin.Y, aWorld.Width, aWorld.Height);
        }
    }

    /// <summary>The rectangle of the parent element, or null when the parent has none (or there is no parent).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            // The parent's rectangle is looked up once per parent: layout reads it for every element on every frame,
            // up the whole chain of parents.
            // (A parent without one is asked again each time: it may get one later.)
            var aParent = Object.Parent;
            if (aParent is null) return null;
            if (mParentRect is not null && ReferenceEquals(aParent, mParentRect.mOwner) && mParentRect.Alive) return mParentRect;
            mParentRect = aParent.GetComponent<RectTransform>();
            return mParentRect;
        }
    }

    private RectTransform? mParentRect;

    /// <summary>Sets the size of one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int pAxis, float pSize)
    {
        var aParent = ParentSize;
        var aDelta = mSizeDelta;
        if (pAxis == 0) aDelta.X = pSize - aParent.X * (mAnchorMax.X - mAnchorMin.X);
        else aDelta.Y = pSize - aParent.Y * (mAnchorMax.Y - mAnchorMin.Y);
        SizeDelta = aDelta;
    }

    /// <summary>Anchors the element to the whole parent with no offsets (it covers the parent).</summary>
    public void Stretch()
    {
        TakeOverMoves();
        mAnchorMin = Vector2.Zero;
        mAnchorMax = Vector2.One;
        mSizeDelta = Vector2.Zero;
        mAnchoredPosition = Vector2.Zero;
        LayoutChanged();
        Relayout();
    }

    /// <summary>Anchors, pivot, position and size in one call (anchors equal: a fixed-size element).</summary>
    public void Set(Vector2 pAnchor, Vector2 pPivot, Vector2 pAnchoredPosition, Vector2 pSize)
    {
        TakeOverMoves();
        mAnchorMin = Sanitize(pAnchor, mAnchorMin);
        mAnchorMax = mAnchorMin;
        mPivot = Sanitize(pPivot, mPivot);
        mSizeDelta = Sanitize(pSize, mSizeDelta);
        mAnchoredPosition = Sanitize(pAnchoredPosition, mAnchoredPosition);
        LayoutChanged();
        Relayout();
    }

    /// <summary>True when the world point lies inside the element's rectangle (through its turn and scale).</summary>
    public bool ContainsWorldPoint(Vector2 pWorld)
    {
        if (!TryWorldToLocal(pWorld, out var aLocal)) return false;
        return Rect.Contains(aLocal);
    }

    /// <summary>A world point in the element's local space; false when its transform cannot be inverted (scale 0).</summary>
    public bool TryWorldToLocal(Vector2 pWorld, out Vector2 pLocal)
    {
        // The pointer's hit test asks every element each frame: the inverse is kept while the world matrix stays.
        var aVersion = Object.WorldVersion;
        if (aVersion != mInverseVersion)
        {
            mInvertible = Matrix3x2.Invert(Object.WorldMatrix, out mInverse);
            mInverseVersion = aVersion;
        }
        if (!mInvertible)
        {
            pLocal = default;
            return false;
        }
        pLocal = Vector2.Transform(pWorld, mInverse);
        return true;
    }

    private Matrix3x2 mInverse;
    private bool mInvertible;

    /// <summary>The world version of the object the inverse was taken at (-1: none taken yet).</summary>
    private int mInverseVersion = -1;

    /// <summary>
    /// A screen point (pixels, origin top-left, y down) in the element's local space, through the interface view.
    /// False when the element has no usable transform.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 pScreen, out Vector2 pLocal) =>
        TryWorldToLocal(UiScreen.ScreenToWorld(Runtime, pScreen), out pLocal);

    /// <summary>True when the screen point (pixels, origin top-left) falls inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 pScreen) => ScreenPointToLocalPoint(pScreen, out var aLocal) && Rect.Contains(aLocal);

    /// <summary>
    /// The rectangle in local space with its corners moved onto whole screen pixels, as it is drawn on the host's
    /// screen; the plain rectangle when the element is turned or its transform cannot be inverted.
    /// </summary>
    public RectF GetPixelAdjustedRect()
    {
        var aRect = Rect;
        var aMatrix = Object.WorldMatrix;
        if (MathF.Abs(aMatrix.M12) > 1e-6f || MathF.Abs(aMatrix.M21) > 1e-6f) return aRect;
        var aMin = UiScreen.WorldToScreen(Runtime, Vector2.Transform(aRect.Min, aMatrix));
        var aMax = UiScreen.WorldToScreen(Runtime, Vector2.Transform(aRect.Max, aMatrix));
        aMin = new Vector2(MathF.Round(aMin.X), MathF.Round(aMin.Y));
        aMax = new Vector2(MathF.Round(aMax.X), MathF.Round(aMax.Y));
        if (!TryWorldToLocal(UiScreen.ScreenToWorld(Runtime, aMin), out var aLocalMin)
            || !TryWorldToLocal(UiScreen.ScreenToWorld(Runtime, aMax), out var aLocalMax)) return aRect;
        return RectF.FromMinMax(MathF.Min(aLocalMin.X, aLocalMax.X), MathF.Min(aLocalMin.Y, aLocalMax.Y),
            MathF.Max(aLocalMin.X, aLocalMax.X), MathF.Max(aLocalMin.Y, aLocalMax.Y));
    }

    /// <summary>The four world corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> pCorners)
    {
        if (pCorners.Length < 4) return;
        var aRect = Rect;
        var aMatrix = Object.WorldMatrix;
        pCorners[0] = Vector2.Transform(new Vector2(aRect.XMin, aRect.YMin), aMatrix);
        pCorners[1] = Vector2.Transform(new Vector2(aRect.XMin, aRect.YMax), aMatrix);
        pCorners[2] = Vector2.Transform(new Vector2(aRect.XMax, aRect.YMax), aMatrix);
        pCorners[3] = Vector2.Transform(new Vector2(aRect.XMax, aRect.YMin), aMatrix);
    }

    protected internal override void OnCreated()
    {
        LayoutChanged(); // the children of its object now measure against it
        Relayout();
    }

    protected internal override void OnDestroyed() => LayoutChanged();

    // ---------------------------------------------------------------- layout

    private Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    private Vector2 AnchorReferencePoint
    {
        get
        {
            var aParent = ParentRect;
            if (aParent is null) return Vector2.Zero;
            var aParentRect = aParent.Rect;
            var aSize = aParentRect.Size;
            var aFraction = mAnchorMin + (mAnchorMax - mAnchorMin) * mPivot;
            return aParentRect.Min + aSize * aFraction;
        }
    }

    /// <summary>
    /// Brings the object's local position in line with the layout, taking over a move made directly to the object,
    /// and does the same for the child elements when the size may have changed.
    /// </summary>
    public void Relayout()
    {
        if (mOwner is null || !mOwner.Alive) return;
        TakeOverMoves();
        WriteLocalPosition();
        var aChildren = Object.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            aChildren[i].GetComponent<RectTransform>()?.Relayout();
        }
    }

    /// <summary>The layout pass of a frame: the same as <see cref="Relayout"/>, without recursing (the caller walks the tree).</summary>
    internal void SyncOwnPosition()
    {
        var aOwner = mOwner;
        if (aOwner is null) return;
        // Nothing moved the object since the layout wrote it and nothing it is laid out against changed: it is in
        // place already (the common case, for every element on every frame).
        if (mHasWritten && mSyncedVersion == aOwner.Runtime.LayoutVersion)
        {
            var aLocal = aOwner.LocalPosition;
            if (aLocal.X == mWrittenLocal.X && aLocal.Y == mWrittenLocal.Y) return;
        }
        TakeOverMoves();
        WriteLocalPosition();
        mSyncedVersion = aOwner.Runtime.LayoutVersion;
    }

    private long mSyncedVersion = -1;

    private void SetSizeAndPosition(Vector2 pSizeDelta, Vector2 pAnchoredPosition)
    {
        TakeOverMoves();
        mSizeDelta = pSizeDelta;
        mAnchoredPosition = pAnchoredPosition;
        LayoutChanged();
        Relayout();
    }

    private void SetLayoutValue(ref Vector2 pField, Vector2 pValue)
    {
        if (pField == pValue && mHasWritten) return;
        TakeOverMoves();
        pField = pValue;
        LayoutChanged();
        Relayout();
    }

    /// <summary>When someone moved the object itself since the layout last wrote it, the anchored position follows the move.</summary>
    private void TakeOverMoves()
    {
        if (!mHasWritten || mOwner is null || mDrivingCanvas is not null) return;
        var aLocal = mOwner.LocalPosition;
        if (aLocal.X == mWrittenLocal.X && aLocal.Y == mWrittenLocal.Y) return;
        mAnchoredPosition = new Vector2(aLocal.X, aLocal.Y) - AnchorReferencePoint;
        mWrittenLocal = new Vector2(aLocal.X, aLocal.Y);
    }

    private void WriteLocalPosition()
    {
        if (mOwner is null || !mOwner.Alive || mDrivingCanvas is not null) return;
        var aTarget = AnchorReferencePoint + mAnchoredPosition;
        var aLocal = mOwner.LocalPosition;
        if (aLocal.X != aTarget.X || aLocal.Y != aTarget.Y) mOwner.LocalPosition = new Vector3(aTarget, aLocal.Z);
        mWrittenLocal = aTarget;
        mHasWritten = true;
    }

    private Vector2 Sanitize(Vector2 pValue, Vector2 pFallback)
    {
        if (float.IsFinite(pValue.X) && float.IsFinite(pValue.Y)) return pValue;
        mOwner?.Runtime.Console.Error($"{this}: the value {pValue} is not a finite number; kept {pFallback}.");
        return pFallback;
    }
}
