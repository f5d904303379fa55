using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The runtime calls the hooks in this order:
/// <see cref="OnCreated"/> (synchronously, when the component is added to an active object or when its object first
/// becomes active), <see cref="OnEnabled"/>, <see cref="OnStarted"/> (at the start of the next frame, before the first
/// <see cref="Step"/>), then <see cref="Step"/> and <see cref="LateStep"/> once per frame while the component is enabled
/// and its object active, <see cref="OnDisabled"/> on deactivation, and <see cref="OnDestroyed"/> once at the end.
/// </summary>
public abstract class Component
{
    internal SceneObject? mOwner;
    internal long mCreationIndex;
    internal bool mCreatedCalled;
    internal bool mStartQueued;
    internal bool mStarted;
    internal bool mDestroyed;
    internal bool mEnabledCalled;
    internal int mRoutineCount;

    /// <summary>Set by <see cref="SleepSteps"/>: the component is skipped, and soon left out, by the step walks (the fixed-step walk too).</summary>
    internal bool mStepsAsleep;

    /// <summary>Whether the component is in the runtime's step walk (and in its late-step walk, when it has one).</summary>
    internal bool mInStepWalk;

    /// <summary>The hooks the component's type has of its own (set when it is registered).</summary>
    internal StepHooks mHooks = new(true, true, true) { HasCreated = true, HasEnabled = true, HasStarted = true, HasDisabled = true, HasDestroyed = true };

    private bool mEnabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => mOwner!;

    /// <summary>The runtime that drives this component.</summary>
    public Runtime Runtime => mOwner!.Runtime;

    /// <summary>Game time of the runtime that drives this component.</summary>
    public FrameTime Time => mOwner!.Runtime.Time;

    /// <summary>True until the component or its object is destroyed.</summary>
    public bool Alive => !mDestroyed && mOwner is not null && mOwner.Alive;

    /// <summary>Whether the component takes part in steps. Changing it calls the enabled or disabled hook.</summary>
    public bool Enabled
    {
        get => mEnabled;
        set
        {
            if (mEnabled == value || mDestroyed) return;
            mEnabled = value;
            mOwner?.NoteInterfaceStructureChange();
            mOwner?.Runtime.RefreshEnabledState(this);
        }
    }

    /// <summary>Sets a flag that the pointer's hit test of the interface reads (see <see cref="Runtime.InterfaceStructureVersion"/>).</summary>
    private protected void SetHitFlag(ref bool pFlag, bool pValue)
    {
        if (pFlag == pValue) return;
        pFlag = pValue;
        if (mOwner is { mInterfaceTree: not null } aOwner) aOwner.Runtime.InterfaceStructureVersion++;
    }

    /// <summary>True when the component is enabled, its object active in the hierarchy, and it is alive.</summary>
    public bool IsActiveAndEnabled => mEnabled && !mDestroyed && mOwner is not null && mOwner.ActiveInHierarchy;

    public string Name => mOwner?.Name ?? string.Empty;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void Step() { }
    protected internal virtual void LateStep() { }

    /// <summary>
    /// The physics step: once per frame (every frame is one fixed step; its time is <see cref="FrameTime.FixedDeltaTime"/>),
    /// after the tweens and right before the contacts are tested, so what a component moves here is where the contact
    /// test finds it. For motion that belongs to the physics side (drifts, flights); runs while the component is
    /// enabled and its object active, in creation order.
    /// </summary>
    protected internal virtual void FixedStep() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Lets a component that has nothing to do leave the per-frame walks: from now on neither its step nor its late
    /// step runs until <see cref="WakeSteps"/>. For components that sit idle most of the time (an animation at rest),
    /// so that a scene of many pays nothing for them.
    /// </summary>
    protected void SleepSteps()
    {
        if (mStepsAsleep || mOwner is null) return;
        mStepsAsleep = true;
        mOwner.Runtime.NoteSleeper();
    }

    /// <summary>
    /// Brings a component back into the per-frame walks, in its place in creation order, so that it steps exactly when
    /// it would have stepped had it never slept (later in this frame when its place is still ahead of the walk).
    /// </summary>
    protected void WakeSteps()
    {
        if (!mStepsAsleep) return;
        mStepsAsleep = false;
        if (!mInStepWalk && mOwner is not null && !mDestroyed) mOwner.Runtime.RejoinStepWalk(this);
    }

    /// <summary>Whether the component sleeps (see <see cref="SleepSteps"/>).</summary>
    public bool StepsAsleep => mStepsAsleep;

    public T? GetComponent<T>() where T : class => mOwner?.GetComponent<T>();

    /// <summary>Starts a resumable routine owned by this component. It runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator pRoutine) => Runtime.Routines.Start(this, pRoutine);

    public void StopRoutine(Routine? pRoutine) => pRoutine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => mOwner?.Runtime.Routines.StopAllOf(this);

    /// <summary>Calls <paramref name="pAction"/> after <paramref name="pSeconds"/> of game time, unless this component dies first.</summary>
    public DelayedCall Invoke(float pSeconds, Action pAction) => Runtime.Routines.Delay(pSeconds, pAction, this);

    /// <summary>Destroys this component alone (not its object).</summary>
    public void DestroySelf() => mOwner?.Runtime.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on {mOwner?.Name ?? "(none)"}";
}

/// <summary>
/// A component that steps right after the input sample, before every ordinary step (the pointer router does, so every
/// step of the frame sees this frame's pointer events). Early steps run in creation order among themselves.
/// </summary>
public interface IEarlyStep
{
    void EarlyStep();
}
