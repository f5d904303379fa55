using System.Numerics;

namespace Engine.Pooling;

/// <summary>
/// Spawns copies of templates and takes them back for reuse. A despawned copy is deactivated and parked under a
/// holder object of the current scene; spawning the same template again reuses a parked copy (the newest first)
/// instead of building one. Parked copies go with their scene: a scene load destroys them and the pool drops them.
/// <para>
/// Spawn order of hooks: a new copy gets created and enabled (as any instantiated object), then
/// <see cref="IPoolable.OnSpawned"/>; a reused copy gets enabled, then <see cref="IPoolable.OnSpawned"/>.
/// Despawn: <see cref="IPoolable.OnDespawned"/>, then the tweens of the object and its descendants are cancelled and
/// the object is deactivated (disabled hooks). A copy keeps its state (scale, rotation, values) between uses:
/// <see cref="IPoolable.OnSpawned"/> is the place to reset it.
/// </para>
/// Delayed despawns fall due at the start of the tween phase of the frame.
/// <para>
/// Copies can be made ahead (<see cref="Prepare"/>), a few per frame, so that a later frame that spawns many finds
/// them built: such a copy waits inactive and is not yet part of the running scene (no creation order, no step, no
/// hooks); its first spawn gives it its place in the creation order and runs its created and enabled hooks (each
/// object, its components in order, then its children), then <see cref="IPoolable.OnSpawned"/>, as if it were made
/// by that spawn.
/// </para>
/// <para>
/// A copy may be handled by others between its spawn and its despawn: deactivated, or moved under another object (a
/// highlight spawned under a pooled rune, which the rune switches off when it is reset). Its despawn still takes it
/// back and parks it, and its next spawn brings it back active. A copy that lies under another copy is that other
/// copy's passenger, not part of it: the other copy's spawn and despawn neither notify it nor cancel its tweens; it
/// keeps its own life and its own despawn.
/// </para>
/// </summary>
public sealed class ObjectPool
{
    private const string HolderName = "[ObjectPool]";
    private const string AheadHolderName = "[ObjectPool] made ahead";

    private sealed class Entry
    {
        internal Entry(ObjectPool pOwner, Prefab pTemplate)
        {
            Owner = pOwner;
            Template = pTemplate;
        }

        internal readonly ObjectPool Owner;
        internal readonly Prefab Template;

        /// <summary>Raised on every spawn and despawn, so a delayed despawn only takes back the life it was asked for.</summary>
        internal int Serial;

        internal bool Parked;
    }

    private readonly record struct PendingDespawn(SceneObject? Object, int Serial, double DueAt);

    private readonly Runtime mRuntime;
    private readonly Dictionary<SceneObject, Entry> mEntries = new();
    private readonly Dictionary<Prefab, List<SceneObject>> mParked = new();
    private readonly List<PendingDespawn> mPending = new();
    private readonly List<IPoolable> mNotifyScratch = new();
    private readonly List<SceneObject> mPurgeScratch = new();
    private SceneObject? mHolder;
    private SceneObject? mAheadHolder;
    private int mPurgeAt = 256;

    internal ObjectPool(Runtime pRuntime)
    {
        mRuntime = pRuntime;
        pRuntime.Scenes.ActiveSceneChanged += OnSceneChanged;
    }

    /// <summary>
    /// A copy of <paramref name="pTemplate"/> at the world position <paramref name="pPosition"/>, under
    /// <paramref name="pParent"/> (a root object when null): a parked copy when there is one, else a new one.
    /// </summary>
    public SceneObject Spawn(Prefab pTemplate, Vector3 pPosition, SceneObject? pParent = null) =>
        Spawn(pTemplate, pPosition, pParent, pAtOrigin: false);

    /// <summary>
    /// A copy of <paramref name="pTemplate"/> under <paramref name="pParent"/> at the parent's origin (local place
    /// zero), as <see cref="Spawn(Prefab, Vector3, SceneObject?)"/> at the parent's world position; a parked copy is
    /// placed by its local place alone, without the parent's world place worked out and turned back.
    /// <paramref name="pWhileOff"/>, when given, runs on a parked copy that had a life before (not on a new one nor
    /// on one made ahead) once it is placed and before it is switched on: there the copy's owner switches off
    /// what it would switch off right after the spawn anyway, so that the switching on does not wake it first.
    /// </summary>
    public SceneObject SpawnAtOrigin(Prefab pTemplate, SceneObject pParent, Action<SceneObject>? pWhileOff = null)
    {
        ArgumentNullException.ThrowIfNull(pParent);
        return pParent.Alive ? Spawn(pTemplate, default, pParent, pAtOrigin: true, pWhileOff) : Spawn(pTemplate, pParent.Position, pParent);
    }

    private SceneObject Spawn(Prefab pTemplate, Vector3 pPosition, SceneObject? pParent, bool pAtOrigin, Action<SceneObject>? pWhileOff = null)
    {
        ArgumentNullException.ThrowIfNull(pTemplate);
        if (pParent is not null && !pParent.Alive)
        {
            mRuntime.Console.Warning($"ObjectPool.Spawn(): the parent \"{pParent.Name}\" of {pTemplate} is destroyed; spawning at the root.");
            pParent = null;
        }
        var aObject = TakeParked(pTemplate);
        if (aObject is null)
        {
            if (mEntries.Count >= mPurgeAt) Purge();
            aObject = pTemplate.Instantiate(pAtOrigin ? pParent!.Position : pPosition, pParent);
            AddEntry(aObject, new Entry(this, pTemplate));
        }
        else
        {
            var aEntry = EntryOf(aObject)!;
            aEntry.Parked = false;
            aEntry.Serial++;
            aObject.SetParent(pParent);
            if (pAtOrigin) aObject.LocalPosition = Vector3.Zero;
            else aObject.Position = pPosition;
            if (pWhileOff is not null && !aObject.mDeferred && !aObject.ActiveSelf) pWhileOff(aObject);
            aObject.SetActive(true);
        }
        Notify(aObject, pSpawned: true);
        return aObject;
    }

    /// <summary>
    /// Takes a spawned copy back: it is told, its tweens are cancelled, it is deactivated and parked. A copy that is
    /// already parked or destroyed is left alone; an object the pool did not spawn is destroyed, with a warning.
    /// </summary>
    public void Despawn(SceneObject? pObject)
    {
        if (pObject is null) return;
        if (EntryOf(pObject) is not { } aEntry)
        {
            if (!pObject.Alive) return;
            mRuntime.Console.Warning($"ObjectPool.Despawn(): \"{pObject.Name}\" was not spawned by the pool; destroying it.");
            SceneObject.Destroy(pObject);
            return;
        }
        if (!pObject.Alive)
        {
            RemoveEntry(pObject);
            return;
        }
        if (aEntry.Parked) return;
        aEntry.Parked = true;
        aEntry.Serial++;
        Notify(pObject, pSpawned: false);
        if (!pObject.Alive)
        {
            RemoveEntry(pObject);
            return;
        }
        CancelTweensOfCopy(pObject);
        pObject.SetActive(false);
        pObject.SetParent(Holder());
        ParkedOf(aEntry.Template).Add(pObject);
    }

    /// <summary>
    /// Despawns after <paramref name="pDelaySeconds"/> of game time (0 or less: now). Nothing happens when the copy
    /// was despawned (and perhaps spawned again) or destroyed in the meantime. An object the pool did not spawn is
    /// destroyed after the delay, with a warning now.
    /// </summary>
    public void Despawn(SceneObject? pObject, float pDelaySeconds)
    {
        if (!(pDelaySeconds > 0f))
        {
            Despawn(pObject);
            return;
        }
        if (pObject is null || !pObject.Alive) return;
        if (EntryOf(pObject) is not { } aEntry)
        {
            mRuntime.Console.Warning($"ObjectPool.Despawn(): \"{pObject.Name}\" was not spawned by the pool; destroying it.");
            SceneObject.Destroy(pObject, pDelaySeconds);
            return;
        }
        if (aEntry.Parked) return;
        mPending.Add(new PendingDespawn(pObject, aEntry.Serial, mRuntime.Time.TimeAsDouble + pDelaySeconds));
    }

    /// <summary>
    /// Makes up to <paramref name="pMaxNew"/> copies of <paramref name="pTemplate"/> ahead, until
    /// <paramref name="pWanted"/> copies are parked; the number still missing afterwards (0 when enough are parked).
    /// A copy made ahead is built under an inactive holder of the scene and parked without being created (see the
    /// class notes). Spawns take the copies parked by despawns first, then the ones made ahead, in the order they
    /// were made.
    /// </summary>
    public int Prepare(Prefab pTemplate, int pWanted, int pMaxNew)
    {
        ArgumentNullException.ThrowIfNull(pTemplate);
        var aParked = ParkedOf(pTemplate);
        aParked.RemoveAll(static o => !o.Alive);
        for (var i = 0; i < pMaxNew && aParked.Count < pWanted; i++)
        {
            if (mEntries.Count >= mPurgeAt) Purge();
            var aHolder = AheadHolder();
            SceneObject aObject;
            mRuntime.mDeferDepth++;
            try
            {
                aObject = pTemplate.Instantiate(aHolder);
            }
            finally
            {
                mRuntime.mDeferDepth--;
            }
            aObject.SetActive(false);
            AddEntry(aObject, new Entry(this, pTemplate) { Parked = true });
            // Spawns take from the end: the copies made ahead go in front, the first made last.
            aParked.Insert(0, aObject);
        }
        return Math.Max(0, pWanted - aParked.Count);
    }

    /// <summary>
    /// Lets up to <paramref name="pMax"/> parked copies of <paramref name="pTemplate"/> that were made ahead and never
    /// spawned join the running scene now, in the order spawns will take them: each gets its place in the creation
    /// order and its created and enabled hooks, is switched off again (disabled hooks) and stays parked where it was,
    /// so a later spawn only switches it on. The number joined (0 when none was waiting).
    /// </summary>
    public int Join(Prefab pTemplate, int pMax)
    {
        ArgumentNullException.ThrowIfNull(pTemplate);
        if (!mParked.TryGetValue(pTemplate, out var aParked)) return 0;
        var aJoined = 0;
        for (var i = aParked.Count - 1; i >= 0 && aJoined < pMax; i--)
        {
            var aObject = aParked[i];
            if (!aObject.Alive || !aObject.mDeferred) continue;
            aObject.SetParent(Holder());
            aObject.SetActive(true);
            aObject.SetActive(false);
            aJoined++;
        }
        return aJoined;
    }

    /// <summary>True for a live copy that the pool spawned and that is not parked.</summary>
    public bool IsSpawned(SceneObject? pObject) =>
        pObject is not null && pObject.Alive && EntryOf(pObject) is { Parked: false };

    /// <summary>
    /// The live copies the pool knows: those handed out and not taken back, and those parked for reuse (destroyed
    /// ones left out). A walk of the pool's copies, for checks between levels, not for every frame.
    /// </summary>
    public (int InUse, int Parked) CountCopies()
    {
        int aInUse = 0, aParked = 0;
        foreach (var (aObject, aEntry) in mEntries)
        {
            if (!aObject.Alive) continue;
            if (aEntry.Parked) aParked++;
            else aInUse++;
        }
        return (aInUse, aParked);
    }

    /// <summary>Number of parked copies of a template (destroyed ones not yet dropped included).</summary>
    internal int ParkedCount(Prefab pTemplate) => mParked.TryGetValue(pTemplate, out var aList) ? aList.Count : 0;

    /// <summary>Runs the delayed despawns that are due, in the order they were asked for (called in the tween phase).</summary>
    internal void RunDueDespawns()
    {
        if (mPending.Count == 0) return;
        var aNow = mRuntime.Time.TimeAsDouble;
        var aCount = mPending.Count;
        for (var i = 0; i < aCount; i++)
        {
            var aPending = mPending[i];
            if (aPending.Object is null || aNow + FrameTime.Epsilon < aPending.DueAt) continue;
            mPending[i] = default;
            if (EntryOf(aPending.Object) is { } aEntry && aEntry.Serial == aPending.Serial) Despawn(aPending.Object);
        }
        mPending.RemoveAll(static p => p.Object is null);
    }

    // A copy's books ride on the copy itself, so that a spawn and a despawn find them without a search of the pool's
    // table (calls on the browser's interpreter); the table keeps the copies for the counts and the purge.
    private Entry? EntryOf(SceneObject pObject) => pObject.mPoolEntry is Entry aEntry && ReferenceEquals(aEntry.Owner, this) ? aEntry : null;

    private void AddEntry(SceneObject pObject, Entry pEntry)
    {
        mEntries[pObject] = pEntry;
        pObject.mPoolEntry = pEntry;
    }

    private void RemoveEntry(SceneObject pObject)
    {
        if (mEntries.Remove(pObject) && EntryOf(pObject) is not null) pObject.mPoolEntry = null;
    }

    // The parked list of the template taken or given back last: a refill takes tens of runes in a row, and a look-up of
    // the table by template is a handful of calls on the browser's interpreter. A list once in the table stays there.
    private Prefab? mLastTemplate;
    private List<SceneObject>? mLastParked;

    /// <summary>The parked copies of <paramref name="pTemplate"/>, the list made when there is none yet.</summary>
    private List<SceneObject> ParkedOf(Prefab pTemplate)
    {
        if (ReferenceEquals(pTemplate, mLastTemplate) && mLastParked is { } aLast) return aLast;
        if (!mParked.TryGetValue(pTemplate, out var aParked))
        {
            aParked = new List<SceneObject>();
            mParked[pTemplate] = aParked;
        }
        mLastTemplate = pTemplate;
        mLastParked = aParked;
        return aParked;
    }

    private SceneObject? TakeParked(Prefab pTemplate)
    {
        var aParked = ParkedOf(pTemplate);
        while (aParked.Count > 0)
        {
            var aObject = aParked[^1];
            aParked.RemoveAt(aParked.Count - 1);
            if (aObject.Alive) return aObject;
            RemoveEntry(aObject);
        }
        return null;
    }

    private SceneObject Holder()
    {
        if (mHolder is null || !mHolder.Alive) mHolder = new SceneObject(HolderName);
        return mHolder;
    }

    /// <summary>The inactive holder under which copies made ahead wait, so that they are not created yet.</summary>
    private SceneObject AheadHolder()
    {
        if (mAheadHolder is null || !mAheadHolder.Alive)
        {
            mAheadHolder = new SceneObject(AheadHolderName);
            mAheadHolder.SetActive(false);
        }
        return mAheadHolder;
    }

    private void Notify(SceneObject pObject, bool pSpawned)
    {
        // A copy with no receivers (a board's runes and squares) has nothing to gather: its objects' counts say so
        // without a look at each component.
        if (!HasReceivers(pObject)) return;
        // Hooks may spawn or despawn other copies: they use the scratch list past this call's own range.
        var aStart = mNotifyScratch.Count;
        pObject.GetComponentsInChildren(mNotifyScratch, pIncludeInactive: true);
        var aEnd = mNotifyScratch.Count;
        if (aEnd == aStart) return;
        if (HasNestedCopy(pObject)) aEnd = DropNestedCopies(pObject, aStart, aEnd);
        try
        {
            for (var i = aStart; i < aEnd; i++)
            {
                var aTarget = mNotifyScratch[i];
                if (aTarget is Component aComponent && !aComponent.Alive) continue;
                try
                {
                    if (pSpawned) aTarget.OnSpawned();
                    else aTarget.OnDespawned();
                }
                catch (Exception aEx)
                {
                    mRuntime.ReportHookFailure(aTarget, pSpawned ? "spawned" : "despawned", aEx);
                }
            }
        }
        finally
        {
            mNotifyScratch.RemoveRange(aStart, mNotifyScratch.Count - aStart);
        }
    }

    /// <summary>Whether the object or one below it has a component that takes the spawn hooks.</summary>
    private static bool HasReceivers(SceneObject pObject) => AnyBelow(pObject, pTweens: false);

    /// <summary>Whether the object or one below it has a tween running.</summary>
    private static bool HasTweens(SceneObject pObject) => AnyBelow(pObject, pTweens: true);

    private static bool AnyBelow(SceneObject pObject, bool pTweens)
    {
        if ((pTweens ? pObject.mTweenCount : pObject.mPoolableCount) > 0) return true;
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            if (AnyBelow(aChildren[i], pTweens)) return true;
        }
        return false;
    }

    /// <summary>True when some object below <paramref name="pObject"/> is a copy of the pool's own.</summary>
    private bool HasNestedCopy(SceneObject pObject)
    {
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            if (EntryOf(aChildren[i]) is not null || HasNestedCopy(aChildren[i])) return true;
        }
        return false;
    }

    /// <summary>Keeps, in order, only the receivers that belong to <paramref name="pObject"/> and not to a copy below it; the new end.</summary>
    private int DropNestedCopies(SceneObject pObject, int pStart, int pEnd)
    {
        var aKept = pStart;
        for (var i = pStart; i < pEnd; i++)
        {
            var aTarget = mNotifyScratch[i];
            if (aTarget is Component aComponent && InNestedCopy(aComponent.Object, pObject)) continue;
            mNotifyScratch[aKept++] = aTarget;
        }
        mNotifyScratch.RemoveRange(aKept, pEnd - aKept);
        return aKept;
    }

    /// <summary>Whether <paramref name="pObject"/> is, or lies under, a copy of the pool's own below <paramref name="pTop"/>.</summary>
    private bool InNestedCopy(SceneObject pObject, SceneObject pTop)
    {
        for (var aAt = pObject; aAt is not null && !ReferenceEquals(aAt, pTop); aAt = aAt.Parent)
        {
            if (EntryOf(aAt) is not null) return true;
        }
        return false;
    }

    /// <summary>Cancels the tweens of a copy and of everything below it that is not a copy of its own.</summary>
    private void CancelTweensOfCopy(SceneObject pObject)
    {
        mRuntime.Tweens.CancelAll(pObject);
        // A picture with no tweens below it (most of a given back copy's) is not looked up among the pool's copies.
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            if (HasTweens(aChildren[i]) && EntryOf(aChildren[i]) is null) CancelTweensOfCopy(aChildren[i]);
        }
    }

    private void OnSceneChanged(string pOld, string pNew) => Purge();

    /// <summary>Drops copies that were destroyed (by a scene load, or by hand) from the pool's books.</summary>
    private void Purge()
    {
        mPurgeScratch.Clear();
        foreach (var aPair in mEntries)
        {
            if (!aPair.Key.Alive) mPurgeScratch.Add(aPair.Key);
        }
        foreach (var aObject in mPurgeScratch) RemoveEntry(aObject);
        mPurgeScratch.Clear();
        foreach (var aPair in mParked) aPair.Value.RemoveAll(static o => !o.Alive);
        // Cleared in place, not removed: this may run from a hook while the due despawns are being walked.
        for (var i = 0; i < mPending.Count; i++)
        {
            if (mPending[i].Object is { Alive: false }) mPending[i] = default;
        }
        mPurgeAt = Math.Max(256, mEntries.Count * 2);
    }
}
