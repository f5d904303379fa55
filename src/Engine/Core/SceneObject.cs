using System.Numerics;

namespace Engine;

/// <summary>
/// A node of the scene: a name, a tag, an active flag, a parent and ordered children, a transform and components.
/// A destroyed object stays a valid reference but reads as not <see cref="Alive"/>; calls into it do nothing.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> mChildren = new();
    private readonly List<Component> mComponents = new();
    private SceneObject? mParent;
    private bool mActiveSelf = true;
    internal bool mActiveInHierarchy;
    internal bool mAlive = true;
    internal bool mKept;

    /// <summary>Made ahead by the pool: the object and its components are numbered and registered when it first activates.</summary>
    internal bool mDeferred;
    internal int mTweenCount;

    /// <summary>Components on this object that take the pool's spawn and despawn hooks (destroyed ones not yet taken out included).</summary>
    internal int mPoolableCount;

    /// <summary>The object pool's books of this copy, when the pool made it; null otherwise.</summary>
    internal object? mPoolEntry;

    /// <summary>Registered colliders on this object: a change of its world transform tells the physics world.</summary>
    internal int mColliderCount;
    internal int mSceneGeneration;

    private Vector3 mLocalPosition;
    private Vector3 mLocalEuler;
    private Vector3 mLocalScale = Vector3.One;
    private Matrix3x2 mWorld = Matrix3x2.Identity;
    private float mWorldZ;
    private int mWorldVersion;
    private bool mWorldDirty = true;

    /// <summary>This object's draw sources whose command the drawing system carries from frame to frame: a move lets them go.</summary>
    internal int mKeptDrawCount;

    /// <summary>
    /// Set by the interface canvases' layout and drawing walks on every object they visit, to the tree of the canvas
    /// walking (a root canvas and the canvases under it): from then on a change of the object that can alter what a
    /// canvas lays out or draws raises that tree's version, and only the canvases of that tree walk again.
    /// </summary>
    internal Drawing.InterfaceTree? mInterfaceTree;

    /// <summary>
    /// Set by a change noted on this object (<see cref="NoteInterfaceChange"/>): the canvas drawing it walks it and
    /// everything below it afresh. <see cref="mInterfaceChangedBelow"/> is set on every object above a changed one: the
    /// canvas walks down to it, and adds the unchanged parts around it as they were in its last frame.
    /// </summary>
    internal bool mInterfaceChanged;
    internal bool mInterfaceChangedBelow;

    /// <summary>
    /// The same two marks for the canvases' layout walks, set with those and cleared by the layout (which runs before
    /// the drawing and walks some trees twice a frame): the layout lays out a changed object and everything below it
    /// afresh, and walks down to it through the objects marked changed below.
    /// </summary>
    internal bool mLayoutChanged;
    internal bool mLayoutChangedBelow;

    /// <summary>Where the commands of this object and those below it were in its canvas's last frame (kept by the canvas).</summary>
    internal Drawing.InterfaceDrawRecord? mInterfaceDraw;

    /// <summary>Creates an active root object in the current runtime's active scene.</summary>
    public SceneObject(string pName) : this(pName, null) { }

    /// <summary>Creates an active object under <paramref name="pParent"/> (a root object when null).</summary>
    public SceneObject(string pName, SceneObject? pParent)
    {
        Name = pName;
        Runtime = pParent?.Runtime ?? Runtime.Current
            ?? throw new InvalidOperationException("No runtime is running: create a Runtime first.");
        if (Runtime.DefersRegistration) mDeferred = true;
        else CreationIndex = Runtime.NextCreationIndex();
        mSceneGeneration = Runtime.Scenes.Generation;
        if (pParent is not null && pParent.mAlive)
        {
            mParent = pParent;
            pParent.mChildren.Add(this);
            pParent.NoteInterfaceStructureChange();
        }
        else
        {
            Runtime.AddRoot(this);
        }
        mActiveInHierarchy = mParent is null || mParent.mActiveInHierarchy;
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>A free integer for the drawing and physics layers.</summary>
    public int Layer
    {
        get => mLayer;
        set
        {
            if (mLayer == value) return;
            mLayer = value;
            // Which colliders can touch which depends on their layers.
            Runtime.Physics.NoteMembershipChanged();
        }
    }

    private int mLayer;

    /// <summary>Order of creation; objects and components step in this order.</summary>
    public long CreationIndex { get; internal set; }

    public bool Alive => mAlive;
    public bool ActiveSelf => mActiveSelf;
    public bool ActiveInHierarchy => mActiveInHierarchy && mAlive;

    /// <summary>True for objects kept across scene loads (and their children).</summary>
    public bool IsKept => Root.mKept;

    /// <summary>True while at least one tween animates this object or one of its components.</summary>
    public bool IsTweening => mTweenCount > 0;

    public SceneObject? Parent => mParent;
    public SceneObject Root
    {
        get
        {
            var aObj = this;
            while (aObj.mParent is not null) aObj = aObj.mParent;
            return aObj;
        }
    }

    public IReadOnlyList<SceneObject> Children => mChildren;
    public int ChildCount => mChildren.Count;
    public SceneObject GetChild(int pIndex) => mChildren[pIndex];
    public IReadOnlyList<Component> Components => mComponents;

    public int SiblingIndex => mParent?.mChildren.IndexOf(this) ?? Runtime.RootIndexOf(this);

    // ---------------------------------------------------------------- components

    /// <summary>
    /// Adds a component. Its created hook runs at once when the object is active (after the current build, when
    /// called inside a scene or template build), or when the object first becomes active.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component (it must not belong to another object).</summary>
    public T AddComponent<T>(T pComponent) where T : Component
    {
        if (pComponent.mOwner is not null) throw new InvalidOperationException("The component already belongs to an object.");
        pComponent.mOwner = this;
        if (!mAlive)
        {
            pComponent.mDestroyed = true;
            return pComponent;
        }
        mComponents.Add(pComponent);
        if (pComponent is Pooling.IPoolable) mPoolableCount++;
        NoteInterfaceStructureChange();
        if (mDeferred) return pComponent;
        pComponent.mCreationIndex = Runtime.NextCreationIndex();
        Runtime.RegisterComponent(pComponent);
        return pComponent;
    }

    // The component walks are indexed rather than through the list's enumerator: on the browser's interpreter each of
    // its steps is a call, and a pool's copies are searched in every spawn.
    public T? GetComponent<T>() where T : class
    {
        // Each component read from the list once: on the browser's interpreter every read of the list is a call.
        var aComponents = mComponents;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (!aComponent.mDestroyed && aComponent is T aTyped) return aTyped;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T pComponent) where T : class
    {
        pComponent = GetComponent<T>()!;
        return pComponent is not null;
    }

    public void GetComponents<T>(List<T> pResults) where T : class
    {
        var aComponents = mComponents;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (!aComponent.mDestroyed && aComponent is T aTyped) pResults.Add(aTyped);
        }
    }

    /// <summary>Finds a component on this object or a descendant, depth first, children in order.</summary>
    public T? GetComponentInChildren<T>(bool pIncludeInactive = false) where T : class
    {
        if (!pIncludeInactive && !ActiveInHierarchy) return null;
        var aOwn = GetComponent<T>();
        if (aOwn is not null) return aOwn;
        var aChildren = mChildren;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aFound = aChildren[i].GetComponentInChildren<T>(pIncludeInactive);
            if (aFound is not null) return aFound;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> pResults, bool pIncludeInactive = false) where T : class
    {
        if (!pIncludeInactive && !ActiveInHierarchy) return;
        GetComponents(pResults);
        var aChildren = mChildren;
        for (var i = 0; i < aChildren.Count; i++) aChildren[i].GetComponentsInChildren(pResults, pIncludeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var aObj = this; aObj is not null; aObj = aObj.mParent)
        {
            var aFound = aObj.GetComponent<T>();
            if (aFound is not null) return aFound;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component pComponent)
    {
        if (mComponents.Remove(pComponent) && pComponent is Pooling.IPoolable) mPoolableCount--;
        NoteInterfaceStructureChange();
    }

    /// <summary>
    /// A change of what the pointer's hit test walks (see <see cref="Runtime.InterfaceStructureVersion"/>) on an object
    /// a canvas visited; it is an interface change as well.
    /// </summary>
    internal void NoteInterfaceStructureChange()
    {
        if (mInterfaceTree is not null) Runtime.InterfaceStructureVersion++;
        NoteInterfaceChange();
    }

    /// <summary>
    /// Raises the version of the interface tree whose canvas visited this object (a change of it may change what the
    /// canvas lays out or draws), marks the object changed and the objects above it changed below; does nothing for
    /// the other objects.
    /// </summary>
    internal void NoteInterfaceChange()
    {
        var aTree = mInterfaceTree;
        if (aTree is null) return;
        aTree.Version++;
        mInterfaceChanged = true;
        for (var aObject = mParent; aObject is not null && !aObject.mInterfaceChangedBelow; aObject = aObject.mParent) aObject.mInterfaceChangedBelow = true;
        mLayoutChanged = true;
        for (var aObject = mParent; aObject is not null && !aObject.mLayoutChangedBelow; aObject = aObject.mParent) aObject.mLayoutChangedBelow = true;
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Finds a direct child by name, or a descendant by a path such as "Panel/Button".</summary>
    public SceneObject? Find(string pPath)
    {
        var aCurrent = this;
        foreach (var aPart in pPath.Split('/'))
        {
            SceneObject? aNext = null;
            foreach (var aChild in aCurrent.mChildren)
            {
                if (aChild.mAlive && aChild.Name == aPart) { aNext = aChild; break; }
            }
            if (aNext is null) return null;
            aCurrent = aNext;
        }
        return aCurrent;
    }

    /// <summary>Finds a descendant with the given name anywhere below this object (depth first).</summary>
    public SceneObject? FindDeep(string pName)
    {
        foreach (var aChild in mChildren)
        {
            if (!aChild.mAlive) continue;
            if (aChild.Name == pName) return aChild;
            var aFound = aChild.FindDeep(pName);
            if (aFound is not null) return aFound;
        }
        return null;
    }

    /// <summary>Moves the object under a new parent (null: a root). Keeps the world position when asked.</summary>
    public void SetParent(SceneObject? pParent, bool pWorldPositionStays = false)
    {
        if (!mAlive || pParent == mParent) return;
        if (pParent is not null && (!pParent.mAlive || pParent.IsSelfOrDescendantOf(this)))
            throw new InvalidOperationException("An object cannot be parented under itself or a destroyed object.");
        // The world place is read only to be kept: a pool's copies change parents in every spawn and despawn.
        Vector3 aWorldPos = default, aWorldEuler = default, aWorldScale = default;
        if (pWorldPositionStays)
        {
            aWorldPos = Position;
            aWorldEuler = EulerAngles;
            aWorldScale = LossyScale;
        }
        NoteInterfaceStructureChange();
        mParent?.NoteInterfaceStructureChange();
        if (mParent is not null) RemoveChild(mParent.mChildren, this);
        else Runtime.RemoveRoot(this);
        mParent = pParent;
        pParent?.NoteInterfaceStructureChange();
        if (pParent is not null) pParent.mChildren.Add(this);
        else Runtime.AddRoot(this);
        Runtime.LayoutVersion++;
        if (pWorldPositionStays)
        {
            Position = aWorldPos;
            EulerAngles = aWorldEuler;
            var aParentScale = pParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDivide(aWorldScale.X, aParentScale.X),
                SafeDivide(aWorldScale.Y, aParentScale.Y),
                SafeDivide(aWorldScale.Z, aParentScale.Z));
        }
        MarkWorldDirty();
        Runtime.RefreshActiveState(this);
    }

    // An object is once in its parent's list; the newest children are at its end (a pool's holder hands out its newest
    // copy first), so the search runs from there.
    private static void RemoveChild(List<SceneObject> pChildren, SceneObject pChild)
    {
        for (var i = pChildren.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(pChildren[i], pChild)) continue;
            pChildren.RemoveAt(i);
            return;
        }
    }

    /// <summary>Moves this object to the given place among its siblings.</summary>
    public void SetSiblingIndex(int pIndex)
    {
        if (!mAlive) return;
        NoteInterfaceStructureChange();
        var aList = mParent?.mChildren ?? Runtime.RootList;
        aList.Remove(this);
        aList.Insert(Math.Clamp(pIndex, 0, aList.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private bool IsSelfOrDescendantOf(SceneObject pOther)
    {
        for (var aObj = this; aObj is not null; aObj = aObj.mParent)
        {
            if (aObj == pOther) return true;
        }
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        NoteInterfaceStructureChange();
        mParent?.NoteInterfaceStructureChange();
        if (mParent is not null) mParent.mChildren.Remove(this);
        else Runtime.RemoveRoot(this);
    }

    // The lists themselves, for the engine's own walks of every frame (layout, interface drawing, pointer routing):
    // on the browser's interpreter each element read through the read-only interface is a call that costs several
    // times the list's own indexer. The walks never change them.
    internal List<SceneObject> ChildList => mChildren;
    internal List<Component> ComponentList => mComponents;

    /// <summary>Switches the object on or off. Components see enabled/disabled hooks; routines stop on deactivation.</summary>
    public void SetActive(bool pActive)
    {
        if (!mAlive || mActiveSelf == pActive) return;
        mActiveSelf = pActive;
        NoteInterfaceStructureChange();
        Runtime.RefreshActiveState(this);
    }

    internal bool ParentActiveInHierarchy => mParent is null || mParent.mActiveInHierarchy;

    /// <summary>Keeps this root object (and everything under it) across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (!mAlive) return;
        if (mParent is not null) SetParent(null, true);
        mKept = true;
    }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set
        {
            // Layout passes set positions every frame: an unchanged value keeps the cached world matrices.
            if (mLocalPosition == value) return;
            mLocalPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, kept exactly as set (no wrapping past 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => mLocalEuler;
        set
        {
            if (mLocalEuler == value) return;
            mLocalEuler = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            if (mLocalScale == value) return;
            mLocalScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>The world position. Z adds up along the parents and is not affected by rotation or scale.</summary>
    public Vector3 Position
    {
        get
        {
            var aM = WorldMatrix;
            return new Vector3(aM.M31, aM.M32, mWorldZ);
        }
        set
        {
            if (mParent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix3x2.Invert(mParent.WorldMatrix, out var aInverse);
            var aLocal = Vector2.Transform(new Vector2(value.X, value.Y), aInverse);
            LocalPosition = new Vector3(aLocal, value.Z - mParent.WorldZ);
        }
    }

    /// <summary>World rotation as the sum of the Euler angles along the parent chain.</summary>
    public Vector3 EulerAngles
    {
        get => mParent is null ? mLocalEuler : mParent.EulerAngles + mLocalEuler;
        set => LocalEulerAngles = mParent is null ? value : value - mParent.EulerAngles;
    }

    /// <summary>World scale as the product of the local scales along the parent chain.</summary>
    public Vector3 LossyScale => mParent is null ? mLocalScale : mParent.LossyScale * mLocalScale;

    internal float WorldZ
    {
        get
        {
            if (mWorldDirty) RecomputeWorld();
            return mWorldZ;
        }
    }

    /// <summary>
    /// The 2D world matrix: translation, rotation about Z and scale. Rotations about X and Y show as a foreshortening
    /// (the cosine of the angle scales the other axis), which is what a card flip looks like from the front.
    /// </summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (mWorldDirty) RecomputeWorld();
            return mWorld;
        }
    }

    /// <summary>Turns a point local to this object into world space.</summary>
    public Vector2 TransformPoint(Vector2 pLocal) => Vector2.Transform(pLocal, WorldMatrix);

    /// <summary>Turns a world point into this object's local space.</summary>
    public Vector2 InverseTransformPoint(Vector2 pWorld)
    {
        Matrix3x2.Invert(WorldMatrix, out var aInverse);
        return Vector2.Transform(pWorld, aInverse);
    }

    /// <summary>
    /// Raised each time the world transform is worked out afresh (after this object or a parent moved, turned or
    /// scaled): while it stays the same, <see cref="WorldMatrix"/> has not changed, so work derived from it can be kept.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            if (mWorldDirty) RecomputeWorld();
            return mWorldVersion;
        }
    }

    private void RecomputeWorld()
    {
        // Written out by hand: the browser runs this on an interpreter, where the matrix helpers cost several times
        // more than the plain arithmetic. Angles of 0 (the common case) skip the trigonometry.
        float aCos = 1f, aSin = 0f;
        if (mLocalEuler.Z != 0f)
        {
            var aRadians = mLocalEuler.Z * (MathF.PI / 180f);
            aCos = MathF.Cos(aRadians);
            aSin = MathF.Sin(aRadians);
        }
        var aScaleX = mLocalEuler.Y == 0f ? mLocalScale.X : mLocalScale.X * MathF.Cos(mLocalEuler.Y * (MathF.PI / 180f));
        var aScaleY = mLocalEuler.X == 0f ? mLocalScale.Y : mLocalScale.Y * MathF.Cos(mLocalEuler.X * (MathF.PI / 180f));
        // The local matrix is scale, then rotation, then translation (row vectors: point * matrix).
        var aL11 = aScaleX * aCos;
        var aL12 = aScaleX * aSin;
        var aL21 = -aScaleY * aSin;
        var aL22 = aScaleY * aCos;
        var aL31 = mLocalPosition.X;
        var aL32 = mLocalPosition.Y;
        if (mParent is null)
        {
            mWorld = new Matrix3x2(aL11, aL12, aL21, aL22, aL31, aL32);
            mWorldZ = mLocalPosition.Z;
        }
        else
        {
            var aP = mParent.WorldMatrix;
            mWorld = new Matrix3x2(
                aL11 * aP.M11 + aL12 * aP.M21, aL11 * aP.M12 + aL12 * aP.M22,
                aL21 * aP.M11 + aL22 * aP.M21, aL21 * aP.M12 + aL22 * aP.M22,
                aL31 * aP.M11 + aL32 * aP.M21 + aP.M31, aL31 * aP.M12 + aL32 * aP.M22 + aP.M32);
            mWorldZ = mParent.WorldZ + mLocalPosition.Z;
        }
        mWorldDirty = false;
        mWorldVersion++;
    }

    private void MarkWorldDirty()
    {
        if (mInterfaceTree is not null) NoteInterfaceChange();
        if (mWorldDirty) return;
        mWorldDirty = true;
        if (mColliderCount > 0) Runtime.Physics.NoteShapeChanged();
        if (mKeptDrawCount > 0) Runtime.Drawing.NoteMoved(this);
        // Indexed rather than through the list's enumerator: on the browser's interpreter each of its steps is a call.
        var aChildren = mChildren;
        for (var i = 0; i < aChildren.Count; i++) aChildren[i].MarkWorldDirty();
    }

    internal void ForceWorldDirty()
    {
        NoteInterfaceChange();
        mWorldDirty = true;
        if (mColliderCount > 0) Runtime.Physics.NoteShapeChanged();
        if (mKeptDrawCount > 0) Runtime.Drawing.NoteMoved(this);
        foreach (var aChild in mChildren) aChild.ForceWorldDirty();
    }

    private static float SafeDivide(float pA, float pB) => pB == 0f ? 0f : pA / pB;

    // ---------------------------------------------------------------- statics in the style of the game code

    /// <summary>Destroys an object now, or after <paramref name="pDelay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? pObject, float pDelay = 0f)
    {
        if (pObject is null || !pObject.mAlive) return;
        if (pDelay > 0f) pObject.Runtime.DestroyLater(pObject, pDelay);
        else pObject.Runtime.DestroyObject(pObject);
    }

    /// <summary>Finds a live, active object by name anywhere in the current runtime (roots first, then depth first).</summary>
    public static SceneObject? FindByName(string pName) => Runtime.Current?.FindObject(pName);

    public override string ToString() => mAlive ? Name : Name + " (destroyed)";
}

/// <summary>Null-safe liveness checks, in the spirit of "is it still there?".</summary>
public static class LivenessExtensions
{
    public static bool IsAlive(this SceneObject? pObject) => pObject is not null && pObject.Alive;
    public static bool IsAlive(this Component? pComponent) => pComponent is not null && pComponent.Alive;
}
