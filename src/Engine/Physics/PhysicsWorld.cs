using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The 2D colliders of a runtime: queries at any time, and contact reports once per frame. There is no simulation:
/// colliders are where their objects put them.
/// <para>Queries see every collider that is enabled, on an active object and alive, with its shape where its object
/// is right now. Results that list several colliders are in creation order of the collider components (ray casts:
/// by distance, then creation order). Points on an edge count as inside; shapes overlap when they share more than
/// <see cref="ContactTolerance"/> of depth, so shapes that only touch do not. Triggers are reported like any collider.
/// Layer masks have one bit per <see cref="SceneObject.Layer"/> 0 to 31; objects on other layers match only
/// <see cref="AllLayers"/>.</para>
/// <para>Contacts (<see cref="Step"/>, once per frame after the tweens): a pair of overlapping colliders on different
/// objects reports an enter, then (triggers only) a stay in every later step, then an exit once it no longer overlaps.
/// A pair where either collider is a trigger reports to <see cref="ITriggerReceiver2D"/>, otherwise to
/// <see cref="ICollisionReceiver2D"/>, on both objects. A pair is tested again in a step only when one of its colliders
/// changed since the last step (moved, turned, scaled, resized, switched on, its layer or trigger flag changed);
/// pairs of unchanged colliders keep their state. A collider that is disabled, deactivated or destroyed ends its
/// contacts with an exit in the next step, delivered to the receivers still active on either side (so counts of
/// overlaps stay balanced); one switched off and on again between two steps reports the exit and a fresh enter. So
/// does a pair that is told to ignore each other, or whose layers stop colliding.
/// Each step delivers all exits, then all enters, then all stays. An enter or stay is dropped when, by the time it is
/// delivered, one of its two colliders was switched off or destroyed by an earlier receiver in the same step (the
/// exit is then dropped too).</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>The layer mask that matches every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Depth (world units) by which two shapes must overlap to count as overlapping.</summary>
    public const float ContactTolerance = 0.01f;

    private readonly Runtime mRuntime;
    private readonly List<Collider2D> mColliders = new();
    private readonly List<Collider2D> mSweep = new();
    private readonly uint[] mLayerMatrix = new uint[32];
    private readonly Vector2[] mQueryBox = new Vector2[4];
    private bool mHasUnregistered;

    private Contact[] mContacts = new Contact[16];
    private int mContactCount;
    private readonly Dictionary<(long, long), int> mContactIndex = new();
    private readonly List<PendingEvent> mExits = new();
    private readonly List<PendingEvent> mEnters = new();
    private readonly List<PendingEvent> mStays = new();
    private readonly List<Component> mReceivers = new();
    private long mStepNumber;

    internal PhysicsWorld(Runtime pRuntime)
    {
        mRuntime = pRuntime;
        Array.Fill(mLayerMatrix, uint.MaxValue);
    }

    /// <summary>Number of contacts being tracked (diagnostics and tests).</summary>
    internal int ContactCount => mContactCount;

    // ---------------------------------------------------------------- registration (collider hooks)

    /// <summary>
    /// Raised whenever the colliders that take part in the step may have changed: one registered or let go, switched
    /// on or off (by its own switch or its object's activity), an object's layer, or the layer matrix.
    /// </summary>
    private int mMembershipVersion;

    /// <summary>
    /// The membership version of the last full step that found no collider able to touch any other, no contact and
    /// nothing to report; -1 when that step found some. While it holds, a step would change nothing and is skipped.
    /// </summary>
    private int mQuietVersion = -1;

    internal void NoteMembershipChanged() => mMembershipVersion++;

    /// <summary>Whether the next step will be skipped (tests).</summary>
    internal bool IsQuiet => mQuietVersion == mMembershipVersion;

    internal void Register(Collider2D pCollider)
    {
        if (pCollider.mRegistered) return;
        pCollider.mRegistered = true;
        pCollider.mOwner!.mColliderCount++;
        mMembershipVersion++;
        var aIndex = mColliders.Count;
        while (aIndex > 0 && mColliders[aIndex - 1].mCreationIndex > pCollider.mCreationIndex) aIndex--;
        mColliders.Insert(aIndex, pCollider);
    }

    internal void Unregister(Collider2D pCollider)
    {
        if (!pCollider.mRegistered) return;
        pCollider.mRegistered = false;
        if (pCollider.mOwner is { } aOwner) aOwner.mColliderCount--;
        pCollider.mActiveNow = false;
        mHasUnregistered = true;
        mMembershipVersion++;
        if (pCollider.mIgnored is { } aPartners)
        {
            foreach (var aPartner in aPartners) aPartner.mIgnored?.Remove(pCollider);
            pCollider.mIgnored = null;
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The first collider (in creation order) that contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 pPoint, int pLayerMask = AllLayers)
    {
        if (!IsFinite(pPoint)) return null;
        RefreshPointList();
        var aEntries = mPointList;
        for (var i = 0; i < mPointCount; i++)
        {
            var aCollider = aEntries[i].Collider;
            if (MayContain(ref aEntries[i], pPoint, pLayerMask) && IsQueryable(aCollider, pLayerMask) && ContainsPoint(aCollider, pPoint)) return aCollider;
        }
        return null;
    }

    /// <summary>Every collider that contains the point, in creation order. Clears the list first; returns the count.</summary>
    public int OverlapPointAll(Vector2 pPoint, List<Collider2D> pResults, int pLayerMask = AllLayers)
    {
        if (!CheckResults(pResults, nameof(OverlapPointAll))) return 0;
        pResults.Clear();
        if (!IsFinite(pPoint)) return 0;
        RefreshPointList();
        var aEntries = mPointList;
        for (var i = 0; i < mPointCount; i++)
        {
            var aCollider = aEntries[i].Collider;
            if (MayContain(ref aEntries[i], pPoint, pLayerMask) && IsQueryable(aCollider, pLayerMask) && ContainsPoint(aCollider, pPoint)) pResults.Add(aCollider);
        }
        return pResults.Count;
    }

    // The point queries (the pointer router asks one every frame) look only at the colliders that are switched on, in
    // creation order, each with its layer and the box around its shape as of the last time it was brought up to date.
    // The list is made again after any change of membership (which covers a layer or an object's activity); an entry's
    // box is worked out again after anything that can change a registered collider's world shape (its object or a
    // parent moved, turned or scaled, its own shape set: see NoteShapeChanged). Until then, bringing the collider up
    // to date would change nothing, so a point outside its box can pass it by without a look at the collider itself.
    // A point inside the box gets the full test, as every collider did before.

    /// <summary>A switched-on collider as the point queries know it.</summary>
    private struct PointEntry
    {
        public Collider2D Collider;
        public int Layer;

        /// <summary>The shape version the box was taken at; anything else: not taken since the last change.</summary>
        public int CheckedAt;

        /// <summary>The collider's world box, widened by the point tolerance.</summary>
        public Bounds2D Box;
    }

    private PointEntry[] mPointList = new PointEntry[16];
    private int mPointCount;
    private int mPointListMembership = -1;

    /// <summary>Raised whenever a registered collider's world shape may have changed (see <see cref="NoteShapeChanged"/>).</summary>
    private int mShapeVersion;

    /// <summary>A registered collider's object (or a parent) moved, turned or scaled, or its own shape was set.</summary>
    internal void NoteShapeChanged() => mShapeVersion++;

    private void RefreshPointList()
    {
        if (mPointListMembership == mMembershipVersion) return;
        mPointListMembership = mMembershipVersion;
        var aOld = mPointCount;
        mPointCount = 0;
        foreach (var aCollider in mColliders)
        {
            if (!aCollider.mRegistered || !aCollider.IsActiveAndEnabled) continue;
            if (mPointCount == mPointList.Length) Array.Resize(ref mPointList, mPointList.Length * 2);
            mPointList[mPointCount++] = new PointEntry { Collider = aCollider, Layer = aCollider.mOwner!.Layer, CheckedAt = mShapeVersion - 1 };
        }
        // No destroyed collider is held past its list.
        if (aOld > mPointCount) Array.Clear(mPointList, mPointCount, aOld - mPointCount);
    }

    /// <summary>
    /// False when the entry's collider cannot contain the point: not in the mask, or the point is outside its box (taken
    /// again first when something changed since). True means the collider must be tested.
    /// </summary>
    private bool MayContain(ref PointEntry pEntry, Vector2 pPoint, int pLayerMask)
    {
        if (!InMask(pEntry.Layer, pLayerMask)) return false;
        if (pEntry.CheckedAt != mShapeVersion)
        {
            var aCollider = pEntry.Collider;
            // Not queryable now (no shape, or going in the middle of a destruction): looked at again next time.
            if (!IsQueryable(aCollider, pLayerMask)) return false;
            pEntry.Box = aCollider.mBounds.Expanded(Geometry2D.PointTolerance);
            pEntry.CheckedAt = mShapeVersion;
        }
        return pEntry.Box.Contains(pPoint);
    }

    /// <summary>The first collider (in creation order) that overlaps a box turned by <paramref name="pAngle"/> degrees, or null.</summary>
    public Collider2D? OverlapBox(Vector2 pCenter, Vector2 pSize, float pAngle = 0f, int pLayerMask = AllLayers)
    {
        if (!MakeQueryBox(pCenter, pSize, pAngle, out var aBounds)) return null;
        foreach (var aCollider in mColliders)
        {
            if (IsQueryable(aCollider, pLayerMask) && OverlapsQueryBox(aCollider, aBounds)) return aCollider;
        }
        return null;
    }

    /// <summary>Every collider that overlaps the box, in creation order. Clears the list first; returns the count.</summary>
    public int OverlapBoxAll(Vector2 pCenter, Vector2 pSize, float pAngle, List<Collider2D> pResults, int pLayerMask = AllLayers)
    {
        if (!CheckResults(pResults, nameof(OverlapBoxAll))) return 0;
        pResults.Clear();
        if (!MakeQueryBox(pCenter, pSize, pAngle, out var aBounds)) return 0;
        foreach (var aCollider in mColliders)
        {
            if (IsQueryable(aCollider, pLayerMask) && OverlapsQueryBox(aCollider, aBounds)) pResults.Add(aCollider);
        }
        return pResults.Count;
    }

    /// <summary>The first collider (in creation order) that overlaps the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 pCenter, float pRadius, int pLayerMask = AllLayers)
    {
        if (!IsFinite(pCenter) || !float.IsFinite(pRadius) || pRadius <= 0f) return null;
        var aBounds = new Bounds2D(pCenter - new Vector2(pRadius), pCenter + new Vector2(pRadius));
        foreach (var aCollider in mColliders)
        {
            if (IsQueryable(aCollider, pLayerMask) && OverlapsQueryCircle(aCollider, pCenter, pRadius, aBounds)) return aCollider;
        }
        return null;
    }

    /// <summary>Every collider that overlaps the circle, in creation order. Clears the list first; returns the count.</summary>
    public int OverlapCircleAll(Vector2 pCenter, float pRadius, List<Collider2D> pResults, int pLayerMask = AllLayers)
    {
        if (!CheckResults(pResults, nameof(OverlapCircleAll))) return 0;
        pResults.Clear();
        if (!IsFinite(pCenter) || !float.IsFinite(pRadius) || pRadius <= 0f) return 0;
        var aBounds = new Bounds2D(pCenter - new Vector2(pRadius), pCenter + new Vector2(pRadius));
        foreach (var aCollider in mColliders)
        {
            if (IsQueryable(aCollider, pLayerMask) && OverlapsQueryCircle(aCollider, pCenter, pRadius, aBounds)) pResults.Add(aCollider);
        }
        return pResults.Count;
    }

    /// <summary>
    /// The nearest collider along a ray of <paramref name="pDistance"/> units (infinite by default; a negative or NaN
    /// distance counts as 0). A collider that contains the origin is hit at distance 0, at the origin, with the normal
    /// against the direction; several such colliders: the first created. A zero direction finds only colliders that
    /// contain the origin. The result's <see cref="RaycastHit2D.Hit"/> is false when nothing is hit.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 pOrigin, Vector2 pDirection, float pDistance = float.PositiveInfinity,
        int pLayerMask = AllLayers)
    {
        var aBest = default(RaycastHit2D);
        if (!PrepareRay(pOrigin, ref pDirection, ref pDistance)) return aBest;
        foreach (var aCollider in mColliders)
        {
            if (!IsQueryable(aCollider, pLayerMask)) continue;
            if (CastRay(aCollider, pOrigin, pDirection, pDistance, out var aHit) && (!aBest.Hit || aHit.Distance < aBest.Distance))
                aBest = aHit;
        }
        return aBest;
    }

    /// <summary>
    /// Every collider along the ray, nearest first (equal distances, such as the colliders that contain the origin:
    /// creation order). Clears the list first; returns the count. Otherwise as <see cref="Raycast"/>.
    /// </summary>
    public int RaycastAll(Vector2 pOrigin, Vector2 pDirection, List<RaycastHit2D> pResults,
        float pDistance = float.PositiveInfinity, int pLayerMask = AllLayers)
    {
        if (pResults is null)
        {
            mRuntime.Console.Error("PhysicsWorld.RaycastAll(): no result list was given.");
            return 0;
        }
        pResults.Clear();
        if (!PrepareRay(pOrigin, ref pDirection, ref pDistance)) return 0;
        foreach (var aCollider in mColliders)
        {
            if (!IsQueryable(aCollider, pLayerMask) || !CastRay(aCollider, pOrigin, pDirection, pDistance, out var aHit)) continue;
            // Insertion keeps equal distances in creation order.
            var aAt = pResults.Count;
            while (aAt > 0 && pResults[aAt - 1].Distance > aHit.Distance) aAt--;
            pResults.Insert(aAt, aHit);
        }
        return pResults.Count;
    }

    private static bool PrepareRay(Vector2 pOrigin, ref Vector2 pDirection, ref float pDistance)
    {
        if (!IsFinite(pOrigin)) return false;
        var aLength = pDirection.Length();
        pDirection = float.IsFinite(aLength) && aLength > 0f ? pDirection / aLength : Vector2.Zero;
        if (float.IsNaN(pDistance) || pDistance < 0f) pDistance = 0f;
        return true;
    }

    private static bool CastRay(Collider2D pCollider, Vector2 pOrigin, Vector2 pDirection, float pDistance, out RaycastHit2D pHit)
    {
        pHit = default;
        if (!pCollider.mBounds.Expanded(Geometry2D.PointTolerance).IntersectsRay(pOrigin, pDirection, pDistance)) return false;
        if (pCollider.ContainsPoint(pOrigin))
        {
            pHit = new RaycastHit2D(pCollider, pOrigin, -pDirection, 0f);
            return true;
        }
        if (pDirection == Vector2.Zero) return false;
        if (!pCollider.CastRay(pOrigin, pDirection, pDistance, out var aDistance, out var aNormal)) return false;
        pHit = new RaycastHit2D(pCollider, pOrigin + pDirection * aDistance, aNormal, aDistance);
        return true;
    }

    private static bool IsQueryable(Collider2D pCollider, int pLayerMask)
    {
        if (!pCollider.mRegistered || !pCollider.IsActiveAndEnabled || !InMask(pCollider.mOwner!.Layer, pLayerMask)) return false;
        pCollider.EnsureCurrent();
        return pCollider.mHasShape;
    }

    private static bool ContainsPoint(Collider2D pCollider, Vector2 pPoint) =>
        pCollider.mBounds.Expanded(Geometry2D.PointTolerance).Contains(pPoint) && pCollider.ContainsPoint(pPoint);

    private bool MakeQueryBox(Vector2 pCenter, Vector2 pSize, float pAngle, out Bounds2D pBounds)
    {
        pBounds = default;
        if (!IsFinite(pCenter) || !IsFinite(pSize) || !float.IsFinite(pAngle)) return false;
        var aHalf = Vector2.Abs(pSize) * 0.5f;
        if (aHalf.X <= 0f || aHalf.Y <= 0f) return false;
        var aRotation = Matrix3x2.CreateRotation(pAngle * (MathF.PI / 180f));
        mQueryBox[0] = pCenter + Vector2.TransformNormal(new Vector2(-aHalf.X, -aHalf.Y), aRotation);
        mQueryBox[1] = pCenter + Vector2.TransformNormal(new Vector2(aHalf.X, -aHalf.Y), aRotation);
        mQueryBox[2] = pCenter + Vector2.TransformNormal(new Vector2(aHalf.X, aHalf.Y), aRotation);
        mQueryBox[3] = pCenter + Vector2.TransformNormal(new Vector2(-aHalf.X, aHalf.Y), aRotation);
        var aMin = Vector2.Min(Vector2.Min(mQueryBox[0], mQueryBox[1]), Vector2.Min(mQueryBox[2], mQueryBox[3]));
        var aMax = Vector2.Max(Vector2.Max(mQueryBox[0], mQueryBox[1]), Vector2.Max(mQueryBox[2], mQueryBox[3]));
        pBounds = new Bounds2D(aMin, aMax);
        return true;
    }

    private bool OverlapsQueryBox(Collider2D pCollider, Bounds2D pBounds) =>
        pCollider.mBounds.Intersects(pBounds) && pCollider.OverlapsPolygon(mQueryBox, ContactTolerance, out _);

    private static bool OverlapsQueryCircle(Collider2D pCollider, Vector2 pCenter, float pRadius, Bounds2D pBounds) =>
        pCollider.mBounds.Intersects(pBounds) && pCollider.OverlapsCircle(pCenter, pRadius, ContactTolerance, out _);

    private bool CheckResults<T>(List<T>? pResults, string pWhere)
    {
        if (pResults is not null) return true;
        mRuntime.Console.Error($"PhysicsWorld.{pWhere}(): no result list was given.");
        return false;
    }

    private static bool InMask(int pLayer, int pLayerMask) =>
        pLayerMask == AllLayers || ((uint)pLayer < 32u && (pLayerMask & (1 << pLayer)) != 0);

    private static bool IsFinite(Vector2 pV) => float.IsFinite(pV.X) && float.IsFinite(pV.Y);

    // ---------------------------------------------------------------- filters

    /// <summary>
    /// Tells a pair of colliders to ignore each other (or to stop ignoring). An ignored pair reports no contacts; a
    /// contact it had ends with an exit in the next step. The setting lasts while both colliders live, also through
    /// switching them off and on; queries are not affected.
    /// </summary>
    public void IgnoreCollision(Collider2D pA, Collider2D pB, bool pIgnore = true)
    {
        if (pA is null || pB is null)
        {
            mRuntime.Console.Error("PhysicsWorld.IgnoreCollision(): a collider is missing.");
            return;
        }
        if (ReferenceEquals(pA, pB) || !pA.Alive || !pB.Alive || GetIgnoreCollision(pA, pB) == pIgnore) return;
        if (pIgnore)
        {
            AddPartner(pA, pB);
            AddPartner(pB, pA);
        }
        else
        {
            pA.mIgnored!.Remove(pB);
            pB.mIgnored!.Remove(pA);
        }
        pA.mChangeVersion++;
        pB.mChangeVersion++;
    }

    private static void AddPartner(Collider2D pCollider, Collider2D pPartner)
    {
        var aList = pCollider.mIgnored ??= new List<Collider2D>();
        aList.RemoveAll(static c => !c.Alive);
        aList.Add(pPartner);
    }

    public bool GetIgnoreCollision(Collider2D pA, Collider2D pB)
    {
        if (pA?.mIgnored is not { } aListA || pB?.mIgnored is not { } aListB) return false;
        return aListA.Count <= aListB.Count ? aListA.Contains(pB) : aListB.Contains(pA);
    }

    /// <summary>
    /// Switches contacts between two layers (0 to 31) off or back on; all layers collide at first. Objects on other
    /// layers always collide. Queries are not affected (they take a layer mask).
    /// </summary>
    public void IgnoreLayerCollision(int pLayerA, int pLayerB, bool pIgnore = true)
    {
        if ((uint)pLayerA >= 32u || (uint)pLayerB >= 32u)
        {
            mRuntime.Console.Error($"PhysicsWorld.IgnoreLayerCollision(): layers {pLayerA} and {pLayerB} must both be 0 to 31.");
            return;
        }
        if (GetIgnoreLayerCollision(pLayerA, pLayerB) == pIgnore) return;
        if (pIgnore)
        {
            mLayerMatrix[pLayerA] &= ~(1u << pLayerB);
            mLayerMatrix[pLayerB] &= ~(1u << pLayerA);
        }
        else
        {
            mLayerMatrix[pLayerA] |= 1u << pLayerB;
            mLayerMatrix[pLayerB] |= 1u << pLayerA;
        }
        foreach (var aCollider in mColliders) aCollider.mChangeVersion++;
        mMembershipVersion++;
    }

    public bool GetIgnoreLayerCollision(int pLayerA, int pLayerB) => !LayersCollide(pLayerA, pLayerB);

    private bool CanTouchAny(int pLayer, uint pPresentLayers) => (uint)pLayer >= 32u || (mLayerMatrix[pLayer] & pPresentLayers) != 0;

    private bool LayersCollide(int pLayerA, int pLayerB) =>
        (uint)pLayerA >= 32u || (uint)pLayerB >= 32u || (mLayerMatrix[pLayerA] & (1u << pLayerB)) != 0;

    // ---------------------------------------------------------------- contacts

    private struct Contact
    {
        public Collider2D A;
        public Collider2D B;
        public (long, long) Key;
        public bool IsTrigger;
        public bool Announced;
        public bool Replaced;
        public long Stamp;
        public Vector2 Normal;
    }

    private readonly record struct PendingEvent(Collider2D A, Collider2D B, bool IsTrigger, Vector2 Normal, (long, long) Key);

    /// <summary>Called once per frame after the tweens: tests contacts between colliders that changed and reports them.</summary>
    internal void Step()
    {
        mStepNumber++;
        // Nothing switched on, off or to another layer since a step in which no collider could touch another: this
        // step would find the same (a board of squares that ignore each other costs nothing while it stays so).
        if (mQuietVersion == mMembershipVersion) return;
        if (mHasUnregistered)
        {
            mColliders.RemoveAll(static c => !c.mRegistered);
            mHasUnregistered = false;
        }

        // The layers that have an active collider. A collider whose layer collides with none of them can touch
        // nothing: it stays out of the contact sweep, as if switched off, and its shape is brought up to date only
        // when a query asks for it (a board of squares that ignore each other, turning as it slides in, costs nothing).
        var aPresent = 0u;
        var aAnyOutsideMatrix = false;
        foreach (var aCollider in mColliders)
        {
            aCollider.mEnabledThisStep = aCollider.IsActiveAndEnabled;
            if (!aCollider.mEnabledThisStep) continue;
            var aLayer = aCollider.mOwner!.Layer;
            if ((uint)aLayer < 32u) aPresent |= 1u << aLayer;
            else aAnyOutsideMatrix = true;
        }

        var aAnyDirty = false;
        var aAnyRestart = false;
        var aCanTouch = 0;
        foreach (var aCollider in mColliders)
        {
            var aActive = aCollider.mEnabledThisStep && (aAnyOutsideMatrix || CanTouchAny(aCollider.mOwner!.Layer, aPresent));
            if (aActive)
            {
                aCanTouch++;
                aCollider.EnsureCurrent();
                aActive = aCollider.mHasShape;
            }
            // Switched off and on again since the last step: its contacts end and begin afresh.
            aCollider.mRestarting = aCollider.mSwitchedOff && aActive && aCollider.mActiveNow;
            aCollider.mSwitchedOff = false;
            aAnyRestart |= aCollider.mRestarting;
            aCollider.mDirty = aActive != aCollider.mActiveNow || aCollider.mRestarting
                || (aActive && aCollider.mChangeVersion != aCollider.mSteppedVersion);
            aCollider.mActiveNow = aActive;
            aAnyDirty |= aCollider.mDirty;
            if (aActive && !aCollider.mInSweep)
            {
                aCollider.mInSweep = true;
                mSweep.Add(aCollider);
            }
        }
        mSweep.RemoveAll(static c =>
        {
            if (c.mActiveNow) return false;
            c.mInSweep = false;
            return true;
        });

        if (aAnyRestart)
        {
            for (var i = 0; i < mContactCount; i++)
            {
                ref var aContact = ref mContacts[i];
                if (aContact.A.mRestarting || aContact.B.mRestarting) aContact.Replaced = true;
            }
        }
        if (aAnyDirty)
        {
            SortSweep();
            FindTouchingPairs();
        }
        UpdateContacts();
        foreach (var aCollider in mColliders) aCollider.mSteppedVersion = aCollider.mChangeVersion;
        // Taken before the reports go out: a receiver that switches a collider raises the version again.
        mQuietVersion = aCanTouch == 0 && mContactCount == 0 && mSweep.Count == 0 && mExits.Count == 0 && mEnters.Count == 0 && mStays.Count == 0
            ? mMembershipVersion
            : -1;
        Deliver();
    }

    /// <summary>Insertion sort on the left edge: the order barely changes from one step to the next.</summary>
    private void SortSweep()
    {
        for (var i = 1; i < mSweep.Count; i++)
        {
            var aItem = mSweep[i];
            var j = i - 1;
            while (j >= 0 && SweepsAfter(mSweep[j], aItem))
            {
                mSweep[j + 1] = mSweep[j];
                j--;
            }
            mSweep[j + 1] = aItem;
        }
    }

    private static bool SweepsAfter(Collider2D pA, Collider2D pB) =>
        pA.mBounds.Min.X > pB.mBounds.Min.X || (pA.mBounds.Min.X == pB.mBounds.Min.X && pA.mCreationIndex > pB.mCreationIndex);

    private void FindTouchingPairs()
    {
        var aCount = mSweep.Count;
        for (var i = 0; i < aCount; i++)
        {
            var aA = mSweep[i];
            var aBoundsA = aA.mBounds;
            for (var j = i + 1; j < aCount; j++)
            {
                var aB = mSweep[j];
                var aBoundsB = aB.mBounds;
                if (aBoundsB.Min.X > aBoundsA.Max.X) break;
                if (!aA.mDirty && !aB.mDirty) continue;
                if (aBoundsB.Min.Y > aBoundsA.Max.Y || aBoundsB.Max.Y < aBoundsA.Min.Y) continue;
                if (ReferenceEquals(aA.mOwner, aB.mOwner) || !LayersCollide(aA.mCachedLayer, aB.mCachedLayer)) continue;
                if (GetIgnoreCollision(aA, aB) || !aA.OverlapsCollider(aB, ContactTolerance, out var aNormal)) continue;
                Touch(aA, aB, aNormal);
            }
        }
    }

    private void Touch(Collider2D pA, Collider2D pB, Vector2 pNormal)
    {
        if (pA.mCreationIndex > pB.mCreationIndex)
        {
            (pA, pB) = (pB, pA);
            pNormal = -pNormal;
        }
        var aKey = (pA.mCreationIndex, pB.mCreationIndex);
        var aTrigger = pA.IsTrigger || pB.IsTrigger;
        if (mContactIndex.TryGetValue(aKey, out var aIndex))
        {
            ref var aContact = ref mContacts[aIndex];
            if (!aContact.Replaced && aContact.IsTrigger == aTrigger)
            {
                aContact.Stamp = mStepNumber;
                aContact.Normal = pNormal;
                return;
            }
            // The trigger flag changed, or a collider was switched off and on: the old contact ends, a new one begins.
            aContact.Replaced = true;
        }
        if (mContactCount == mContacts.Length) Array.Resize(ref mContacts, mContacts.Length * 2);
        mContacts[mContactCount] = new Contact
        {
            A = pA,
            B = pB,
            Key = aKey,
            IsTrigger = aTrigger,
            Stamp = mStepNumber,
            Normal = pNormal,
        };
        mContactIndex[aKey] = mContactCount;
        mContactCount++;
    }

    private void UpdateContacts()
    {
        var aKept = 0;
        for (var i = 0; i < mContactCount; i++)
        {
            ref var aContact = ref mContacts[i];
            bool aKeep;
            if (aContact.Replaced || !aContact.A.mActiveNow || !aContact.B.mActiveNow) aKeep = false;
            else if (aContact.Stamp == mStepNumber) aKeep = true;
            else aKeep = !aContact.A.mDirty && !aContact.B.mDirty;

            var aEvent = new PendingEvent(aContact.A, aContact.B, aContact.IsTrigger, aContact.Normal, aContact.Key);
            if (!aKeep)
            {
                if (aContact.Announced) mExits.Add(aEvent);
                if (mContactIndex.TryGetValue(aContact.Key, out var aIndex) && aIndex == i) mContactIndex.Remove(aContact.Key);
                continue;
            }
            if (!aContact.Announced)
            {
                aContact.Announced = true;
                mEnters.Add(aEvent);
            }
            else if (aContact.IsTrigger)
            {
                mStays.Add(aEvent);
            }
            if (aKept != i)
            {
                mContacts[aKept] = aContact;
                mContactIndex[aContact.Key] = aKept;
            }
            aKept++;
        }
        Array.Clear(mContacts, aKept, mContactCount - aKept);
        mContactCount = aKept;
    }

    // ---------------------------------------------------------------- delivery

    private enum Report : byte { Enter, Stay, Exit }

    private void Deliver()
    {
        try
        {
            foreach (var aEvent in mExits) DeliverBoth(aEvent, Report.Exit);
            foreach (var aEvent in mEnters)
            {
                if (IsLive(aEvent.A) && IsLive(aEvent.B)) DeliverBoth(aEvent, Report.Enter);
                else Unannounce(aEvent);
            }
            foreach (var aEvent in mStays)
            {
                if (IsLive(aEvent.A) && IsLive(aEvent.B)) DeliverBoth(aEvent, Report.Stay);
            }
        }
        finally
        {
            mExits.Clear();
            mEnters.Clear();
            mStays.Clear();
            mReceivers.Clear();
        }
    }

    private static bool IsLive(Collider2D pCollider) => pCollider.mRegistered && pCollider.IsActiveAndEnabled;

    /// <summary>An enter that was not delivered: the contact has not begun for the receivers, so no exit will follow.</summary>
    private void Unannounce(in PendingEvent pEvent)
    {
        if (!mContactIndex.TryGetValue(pEvent.Key, out var aIndex)) return;
        ref var aContact = ref mContacts[aIndex];
        if (aContact.IsTrigger == pEvent.IsTrigger) aContact.Announced = false;
    }

    private void DeliverBoth(in PendingEvent pEvent, Report pReport)
    {
        DeliverTo(pEvent.A, pEvent.B, pEvent.Normal, pEvent.IsTrigger, pReport);
        DeliverTo(pEvent.B, pEvent.A, -pEvent.Normal, pEvent.IsTrigger, pReport);
    }

    private void DeliverTo(Collider2D pSelf, Collider2D pOther, Vector2 pNormal, bool pTrigger, Report pReport)
    {
        var aOwner = pSelf.mOwner;
        if (aOwner is null || !aOwner.ActiveInHierarchy) return;
        // A snapshot: a receiver may add or remove components of its object.
        mReceivers.Clear();
        var aComponents = aOwner.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (pTrigger ? aComponent is ITriggerReceiver2D : aComponent is ICollisionReceiver2D) mReceivers.Add(aComponent);
        }
        for (var i = 0; i < mReceivers.Count; i++)
        {
            var aReceiver = mReceivers[i];
            if (!aReceiver.IsActiveAndEnabled) continue;
            try
            {
                if (pTrigger)
                {
                    var aTrigger = (ITriggerReceiver2D)aReceiver;
                    if (pReport == Report.Enter) aTrigger.OnTriggerEnter2D(pOther);
                    else if (pReport == Report.Stay) aTrigger.OnTriggerStay2D(pOther);
                    else aTrigger.OnTriggerExit2D(pOther);
                }
                else
                {
                    var aCollision = new Collision2D(pSelf, pOther, pNormal);
                    var aSolid = (ICollisionReceiver2D)aReceiver;
                    if (pReport == Report.Enter) aSolid.OnCollisionEnter2D(aCollision);
                    else aSolid.OnCollisionExit2D(aCollision);
                }
            }
            catch (Exception aEx)
            {
                mRuntime.ReportHookFailure(aReceiver, ReportName(pTrigger, pReport), aEx);
            }
        }
    }

    private static string ReportName(bool pTrigger, Report pReport) => (pTrigger, pReport) switch
    {
        (true, Report.Enter) => "OnTriggerEnter2D",
        (true, Report.Stay) => "OnTriggerStay2D",
        (true, _) => "OnTriggerExit2D",
        (false, Report.Enter) => "OnCollisionEnter2D",
        _ => "OnCollisionExit2D",
    };
}
