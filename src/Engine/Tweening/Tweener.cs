using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Runs every tween of a runtime, in the tween phase of each frame, on game time. Tweens are started through the
/// extension methods of <see cref="Tween"/> (<c>obj.TweenMove(aTo, 0.3f)</c>) and step in the order they were started.
/// Records are pooled and go back to the pool the moment a tween ends, so the pool holds as many records as the most
/// tweens that were ever live at once; after that neither frames nor starts allocate.
/// <para>
/// A tween counts on one object (<see cref="SceneObject.IsTweening"/>) from its start, delay included, until it
/// ends, is cancelled, or is killed because its object or component was destroyed (then its completion is not
/// called). A tween started during the tween phase (from a callback) takes its first step in the next frame.
/// </para>
/// </summary>
public sealed class Tweener
{
    private const int InitialActiveCapacity = 64;

    /// <summary>An entry of the active list: valid while the record still has the generation it was started with.</summary>
    private struct Slot
    {
        internal TweenRecord Record;
        internal int Generation;

        internal readonly bool IsValid => Record.Generation == Generation && Record.IsLive;
    }

    private readonly Runtime mRuntime;
    // The free records, the one freed last on top (taken first): an array and a count, which cost no call.
    private TweenRecord[] mFree = new TweenRecord[InitialActiveCapacity];
    private int mFreeCount;
    private readonly Stack<AlphaGroup> mFreeGroups = new();
    private Slot[] mActive = new Slot[InitialActiveCapacity];
    private int mActiveCount;
    private int mRecordCount;
    private int mDeadCount;
    private int mLiveCount;
    private bool mUpdating;

    internal Tweener(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>Number of tweens that are waiting for their delay or animating.</summary>
    public int ActiveCount => mLiveCount;

    /// <summary>Number of tween records made so far (live or free).</summary>
    public int Capacity => mRecordCount;

    /// <summary>Makes records up front so that the first <paramref name="pCount"/> simultaneous tweens allocate nothing.</summary>
    public void EnsureCapacity(int pCount)
    {
        if (pCount > mActive.Length) Array.Resize(ref mActive, pCount);
        while (mRecordCount < pCount)
        {
            PushFree(new TweenRecord(this));
            mRecordCount++;
        }
    }

    /// <summary>True while at least one tween counts on <paramref name="pObject"/> (it or one of its components).</summary>
    public bool IsTweening(SceneObject? pObject) => pObject is not null && pObject.mTweenCount > 0;

    /// <summary>Cancels every tween that counts on <paramref name="pObject"/> (its own and its components'), without completions.</summary>
    public void CancelAll(SceneObject? pObject)
    {
        if (pObject is null || pObject.mTweenCount == 0) return;
        for (var i = 0; i < mActiveCount && pObject.mTweenCount > 0; i++)
        {
            var aSlot = mActive[i];
            if (aSlot.IsValid && ReferenceEquals(aSlot.Record.Object, pObject)) Kill(aSlot.Record);
        }
    }

    /// <summary>
    /// Cancels, without completions, every tween that counts on <paramref name="pObject"/> or on any object below it
    /// (inactive ones included). Tweens of other objects go on.
    /// </summary>
    public void CancelAllInTree(SceneObject? pObject)
    {
        if (pObject is null) return;
        CancelAll(pObject);
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++) CancelAllInTree(aChildren[i]);
    }

    /// <summary>Called for each destroyed object: its tweens stop without their completions.</summary>
    internal void KillAllOf(SceneObject pObject) => CancelAll(pObject);

    /// <summary>
    /// Stops the tweens of one component (destroyed alone) at once, without their completions. Without this call
    /// they stop at the next tween phase, when the tweener finds the component dead.
    /// </summary>
    internal void KillAllOf(Component pComponent)
    {
        var aObject = pComponent.mOwner;
        if (aObject is null || aObject.mTweenCount == 0) return;
        for (var i = 0; i < mActiveCount && aObject.mTweenCount > 0; i++)
        {
            var aSlot = mActive[i];
            if (aSlot.IsValid && ReferenceEquals(aSlot.Record.Component, pComponent)) Kill(aSlot.Record);
        }
    }

    /// <summary>Kills every tween (the runtime is going away).</summary>
    internal void Clear()
    {
        for (var i = 0; i < mActiveCount; i++)
        {
            if (mActive[i].IsValid) Kill(mActive[i].Record);
        }
        if (!mUpdating) Sweep();
    }

    // ---------------------------------------------------------------- starting

    internal TweenHandle Start(TweenKind pKind, SceneObject pObject, Component? pComponent, object? pTarget,
        Vector4 pFrom, Vector4 pTo, float pSeconds)
    {
        if (!pObject.mAlive || (pComponent is not null && !pComponent.Alive)) return default;
        TweenRecord aRecord;
        if (mFreeCount > 0)
        {
            aRecord = mFree[--mFreeCount];
        }
        else
        {
            mRecordCount++;
            aRecord = new TweenRecord(this);
        }
        aRecord.State = TweenState.Waiting;
        aRecord.Kind = pKind;
        aRecord.Ease = Ease.Linear;
        aRecord.Object = pObject;
        aRecord.Component = pComponent;
        aRecord.Target = pTarget;
        aRecord.From = pFrom;
        aRecord.To = pTo;
        aRecord.Delay = 0f;
        aRecord.Duration = pSeconds > 0f ? pSeconds : CleanSeconds(pSeconds, "duration");
        aRecord.Elapsed = 0d;
        pObject.mTweenCount++;
        mLiveCount++;
        if (mActiveCount == mActive.Length)
        {
            // Ended tweens leave their slots until the sweep at the end of the tween phase; between frames, sweep first.
            if (mDeadCount > 0 && !mUpdating) Sweep();
            if (mActiveCount == mActive.Length) Array.Resize(ref mActive, mActive.Length * 2);
        }
        mActive[mActiveCount++] = new Slot { Record = aRecord, Generation = aRecord.Generation };
        return new TweenHandle(aRecord);
    }

    // Small enough for the browser's interpreter to inline it where a tween ends.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PushFree(TweenRecord pRecord)
    {
        if (mFreeCount == mFree.Length) Array.Resize(ref mFree, mFree.Length * 2);
        mFree[mFreeCount++] = pRecord;
    }

    /// <summary>A duration or delay as given, with NaN (logged) and negative values made 0. Infinity is allowed.</summary>
    internal float CleanSeconds(float pSeconds, string pWhat)
    {
        if (float.IsNaN(pSeconds))
        {
            mRuntime.Console.Warning($"Tween: the {pWhat} is not a number; using 0.");
            return 0f;
        }
        return pSeconds > 0f ? pSeconds : 0f;
    }

    // ---------------------------------------------------------------- ending

    /// <summary>
    /// Ends a live record: it no longer counts on its object, its handles and its slot go stale, and it goes back
    /// to the pool at once (a tween started next may reuse it; the stale slot keeps it from being stepped twice).
    /// </summary>
    internal void Kill(TweenRecord pRecord)
    {
        if (!pRecord.IsLive) return;
        pRecord.Generation++;
        mLiveCount--;
        mDeadCount++;
        var aObject = pRecord.Object;
        if (aObject is not null && aObject.mTweenCount > 0) aObject.mTweenCount--;
        pRecord.State = TweenState.Free;
        pRecord.Object = null;
        pRecord.Component = null;
        pRecord.Target = null;
        pRecord.Completed = null;
        pRecord.Updated = null;
        if (pRecord.Group is not null)
        {
            pRecord.Group.Clear();
            mFreeGroups.Push(pRecord.Group);
            pRecord.Group = null;
        }
        PushFree(pRecord);
    }

    /// <summary>Drops stale slots from the active list, keeping the order of the others.</summary>
    private void Sweep()
    {
        var aKept = 0;
        for (var i = 0; i < mActiveCount; i++)
        {
            if (mActive[i].IsValid) mActive[aKept++] = mActive[i];
        }
        Array.Clear(mActive, aKept, mActiveCount - aKept);
        mActiveCount = aKept;
        mDeadCount = 0;
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>The tween phase of a frame: every tween, in start order.</summary>
    internal void Update(float pDeltaTime)
    {
        if (mUpdating) return;
        mUpdating = true;
        try
        {
            // Tweens started from callbacks during this pass are appended past this count: they begin next frame.
            var aCount = mActiveCount;
            for (var i = 0; i < aCount; i++)
            {
                var aSlot = mActive[i];
                if (aSlot.IsValid) Advance(aSlot.Record, pDeltaTime);
            }
        }
        finally
        {
            mUpdating = false;
            if (mDeadCount > 0) Sweep();
        }
    }

    private void Advance(TweenRecord pRecord, float pDeltaTime)
    {
        // Callbacks may end this tween and start others, which may take this very record: the generation tells.
        var aGeneration = pRecord.Generation;
        var aObject = pRecord.Object!;
        var aComponent = pRecord.Component;
        if (!aObject.mAlive || (aComponent is not null && !aComponent.Alive))
        {
            Kill(pRecord);
            return;
        }
        pRecord.Elapsed += pDeltaTime;
        if (pRecord.State == TweenState.Waiting)
        {
            if (pRecord.Elapsed + FrameTime.Epsilon < pRecord.Delay) return;
            pRecord.State = TweenState.Running;
            if (!TryReadStart(pRecord, aObject, aComponent) || pRecord.Generation != aGeneration) return;
        }

        var aLocal = Math.Max(0d, pRecord.Elapsed - pRecord.Delay);
        var aFinished = aLocal + FrameTime.Epsilon >= pRecord.Duration;
        var aProgress = aFinished ? 1f : Math.Clamp((float)(aLocal / pRecord.Duration), 0f, 1f);
        try
        {
            if (aFinished) Apply(pRecord, 1f, pEnd: true);
            else Apply(pRecord, Easing.Evaluate(pRecord.Ease, aProgress), pEnd: false);
            if (pRecord.Generation != aGeneration) return;
            pRecord.Updated?.Invoke(aProgress);
        }
        catch (Exception aEx)
        {
            if (pRecord.Generation == aGeneration) Kill(pRecord);
            mRuntime.ReportHookFailure(Describe(aObject, aComponent), "tween step", aEx);
            return;
        }

        if (!aFinished || pRecord.Generation != aGeneration) return;
        var aCompleted = pRecord.Completed;
        Kill(pRecord);
        if (aCompleted is null) return;
        try
        {
            aCompleted();
        }
        catch (Exception aEx)
        {
            mRuntime.ReportHookFailure(Describe(aObject, aComponent), "tween completion", aEx);
        }
    }

    /// <summary>Reads the value a tween starts from, now that its delay is over. False (and killed) when that failed.</summary>
    private bool TryReadStart(TweenRecord pRecord, SceneObject pObject, Component? pComponent)
    {
        var aObject = pObject;
        try
        {
            switch (pRecord.Kind)
            {
                case TweenKind.Position:
                    pRecord.From = new Vector4(aObject.Position, 0f);
                    break;
                case TweenKind.LocalPosition:
                    pRecord.From = new Vector4(aObject.LocalPosition, 0f);
                    break;
                case TweenKind.Scale:
                    pRecord.From = new Vector4(aObject.LocalScale, 0f);
                    break;
                case TweenKind.Rotation:
                    pRecord.From = new Vector4(aObject.LocalEulerAngles, 0f);
                    break;
                case TweenKind.RotationBy:
                    pRecord.From = new Vector4(aObject.LocalEulerAngles, 0f);
                    pRecord.To = pRecord.From + pRecord.To;
                    break;
                case TweenKind.Color:
                    pRecord.From = ((IColorTweenTarget)pRecord.Target!).TweenColor.ToVector4();
                    break;
                case TweenKind.Alpha:
                    pRecord.From = new Vector4(((IAlphaTweenTarget)pRecord.Target!).TweenAlpha, 0f, 0f, 0f);
                    break;
                case TweenKind.AnchoredPosition:
                    pRecord.From = new Vector4(((IAnchoredPositionTweenTarget)pRecord.Target!).AnchoredPosition, 0f, 0f);
                    break;
                case TweenKind.ObjectAlpha:
                    var aGroup = pRecord.Group = mFreeGroups.TryPop(out var aFree) ? aFree : new AlphaGroup();
                    aObject.GetComponentsInChildren(aGroup.Targets, pIncludeInactive: true);
                    for (var i = 0; i < aGroup.Targets.Count; i++) aGroup.From.Add(aGroup.Targets[i].TweenAlpha);
                    break;
            }
            return true;
        }
        catch (Exception aEx)
        {
            Kill(pRecord);
            mRuntime.ReportHookFailure(Describe(pObject, pComponent), "tween start", aEx);
            return false;
        }
    }

    private static void Apply(TweenRecord pRecord, float pEased, bool pEnd)
    {
        var aValue = pEnd ? pRecord.To : pRecord.From + (pRecord.To - pRecord.From) * pEased;
        var aObject = pRecord.Object!;
        switch (pRecord.Kind)
        {
            case TweenKind.Position:
                aObject.Position = AsVector3(aValue);
                break;
            case TweenKind.LocalPosition:
                aObject.LocalPosition = AsVector3(aValue);
                break;
            case TweenKind.Scale:
                aObject.LocalScale = AsVector3(aValue);
                break;
            case TweenKind.Rotation:
            case TweenKind.RotationBy:
                aObject.LocalEulerAngles = AsVector3(aValue);
                break;
            case TweenKind.Float:
                ((Action<float>)pRecord.Target!)(aValue.X);
                break;
            case TweenKind.Vector2:
                ((Action<Vector2>)pRecord.Target!)(new Vector2(aValue.X, aValue.Y));
                break;
            case TweenKind.Vector3:
                ((Action<Vector3>)pRecord.Target!)(AsVector3(aValue));
                break;
            case TweenKind.Color:
                ((IColorTweenTarget)pRecord.Target!).TweenColor = Color.FromVector4(aValue);
                break;
            case TweenKind.Alpha:
                ((IAlphaTweenTarget)pRecord.Target!).TweenAlpha = aValue.X;
                break;
            case TweenKind.AnchoredPosition:
                ((IAnchoredPositionTweenTarget)pRecord.Target!).AnchoredPosition = new Vector2(aValue.X, aValue.Y);
                break;
            case TweenKind.ObjectAlpha:
                ApplyGroupAlpha(pRecord, pEased, pEnd);
                break;
        }
    }

    private static void ApplyGroupAlpha(TweenRecord pRecord, float pEased, bool pEnd)
    {
        var aGroup = pRecord.Group;
        if (aGroup is null) return;
        var aTargets = aGroup.Targets;
        var aFrom = aGroup.From;
        var aTo = pRecord.To.X;
        for (var i = 0; i < aTargets.Count; i++)
        {
            var aTarget = aTargets[i];
            if (aTarget is Component aComponent && !aComponent.Alive) continue;
            aTarget.TweenAlpha = pEnd ? aTo : aFrom[i] + (aTo - aFrom[i]) * pEased;
        }
    }

    private static Vector3 AsVector3(Vector4 pValue) => new(pValue.X, pValue.Y, pValue.Z);

    private static string Describe(SceneObject pObject, Component? pComponent) =>
        pComponent is not null ? $"Tween of {pComponent}" : $"Tween of {pObject}";
}
