using System.Diagnostics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Pooling;
using Engine.Randomness;
using Engine.Resources;
using Engine.Storage;
using Engine.Localisation;
using Engine.Tweening;

namespace Engine;

/// <summary>The backends and settings a runtime is made with. Anything left null gets a headless default.</summary>
public sealed class RuntimeOptions
{
    public IRandomSource? Random { get; init; }
    public IRandomSource? CosmeticRandom { get; init; }
    public IDataFolder? DataFolder { get; init; }
    public IPreferenceStore? Preferences { get; init; }
    public ResourceStore? Resources { get; init; }
    public DiagnosticConsole? Console { get; init; }

    /// <summary>Seed of the default random streams (the cosmetic stream derives its own seed from it).</summary>
    public ulong Seed { get; init; } = 1;
}

/// <summary>
/// Something the frame loop calls at a fixed point of every frame (the input sample, the drawing pass).
/// </summary>
public interface IFrameStage
{
    void RunStage(Runtime pRuntime);
}

/// <summary>
/// The platform's heart: holds every scene object and component, the services, and steps one frame at a time.
/// One runtime is current at a time (<see cref="Current"/>); hosts make one and step it, tests make one per test.
/// </summary>
public sealed class Runtime : IDisposable
{
    // The hook calls are made once, when the type is set up, so that no first use inside a frame allocates.
    private static readonly Action<Component> sCreated = static c => c.OnCreated();
    private static readonly Action<Component> sEnabled = static c => c.OnEnabled();
    private static readonly Action<Component> sStarted = static c => c.OnStarted();
    private static readonly Action<Component> sDisabled = static c => c.OnDisabled();
    private static readonly Action<Component> sDestroyed = static c => c.OnDestroyed();
    private static readonly Predicate<Component> sIsDestroyed = static c => c.mDestroyed;

    private readonly List<SceneObject> mRoots = new();
    private readonly List<Component> mComponents = new();
    private readonly List<Component> mEarlyComponents = new();

    // Only the components whose type has a step (or a late step) of its own are walked each frame, in creation order:
    // most components of a scene (renderers, colliders) have none.
    private readonly List<Component> mStepComponents = new();
    private readonly List<Component> mLateStepComponents = new();
    private readonly List<Component> mFixedStepComponents = new();
    private static readonly Predicate<Component> sLeavesWalk = static pComponent =>
    {
        if (!pComponent.mStepsAsleep) return pComponent.mDestroyed;
        pComponent.mInStepWalk = false;
        return true;
    };
    private List<Component>? mWalkList;
    private int mWalkIndex;
    private int mWalkCount;
    private bool mHasSleepers;
    private readonly List<Component> mPendingCreated = new();
    private readonly List<Component> mStartQueue = new();
    private readonly List<Component> mStartBatch = new();
    private readonly List<SceneObject> mDestroyScratch = new();
    private long mNextCreationIndex;
    private int mBuildDepth;
    private bool mHasDeadComponents;
    private bool mDisposed;

    public Runtime(RuntimeOptions? pOptions = null)
    {
        pOptions ??= new RuntimeOptions();
        Current = this;
        Time = new FrameTime();
        Console = pOptions.Console ?? new DiagnosticConsole();
        Random = pOptions.Random ?? new SeededRandom(pOptions.Seed);
        CosmeticRandom = pOptions.CosmeticRandom ?? new SeededRandom(pOptions.Seed ^ 0x9E3779B97F4A7C15UL);
        DataFolder = pOptions.DataFolder ?? new MemoryDataFolder(Console);
        Preferences = pOptions.Preferences ?? new MemoryPreferenceStore();
        Resources = pOptions.Resources ?? new ResourceStore(Console);
        Resources.Console ??= Console;
        // Text resources saved in the data folder (the authoring tools' saves) are read before the shipped ones.
        Resources.Overlay = new DataFolderResourceProvider(DataFolder);
        Localization = new Localization(Resources, Console);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Tweens = new Tweener(this);
        Pool = new ObjectPool(this);
        Input = new InputSystem(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioEngine(this);
        Screen = new ScreenService(this);
        Drawing = new DrawingSystem(this);
        // The pointer's world position goes through the main camera of the frame (the reference view without one).
        Input.ScreenToWorld = pScreen => Drawing.GetView(RenderPass.World).ScreenToWorld(pScreen);
    }

    /// <summary>The runtime that is running, or null before the first one is made or after it was disposed.</summary>
    public static Runtime? Current { get; private set; }

    public FrameTime Time { get; }
    public DiagnosticConsole Console { get; }
    public IRandomSource Random { get; }
    public IRandomSource CosmeticRandom { get; }
    public IDataFolder DataFolder { get; }
    public IPreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public Localization Localization { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Tweener Tweens { get; }
    public ObjectPool Pool { get; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioEngine Audio { get; }
    public ScreenService Screen { get; }
    public DrawingSystem Drawing { get; }

    /// <summary>Runs last in every frame, after the draw list is built: the host's backend draws it.</summary>
    public IFrameStage? DrawStage { get; set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Number of exceptions a component hook threw and the runtime caught and logged.</summary>
    public int HookFailures { get; private set; }

    public IReadOnlyList<SceneObject> Roots => mRoots;
    internal List<SceneObject> RootList => mRoots;

    /// <summary>Live components in creation order (dead ones may linger until the end of the frame).</summary>
    internal IReadOnlyList<Component> AllComponents
    {
        get
        {
            SweepAll();
            return mComponents;
        }
    }

    /// <summary>
    /// Steps one frame. The order of a frame is fixed here and nowhere else:
    /// 1. time advances; 2. input is sampled (and a change of the input focus is raised); 3. components created since the last frame start;
    /// 4. early steps (<see cref="IEarlyStep"/>: the pointer router), then components step in creation order (the
    /// event buses deliver in their own step);
    /// 5. routines resume and delayed calls fire; 6. due delayed despawns of the pool run, then tweens advance;
    /// 7. the physics step: fixed steps (<see cref="Component.FixedStep"/>) in creation order, then physics contacts
    /// are tested;
    /// 8. late steps in creation order; 9. audio advances; 10. a scene load asked for during the frame happens;
    /// 11. destroyed components are swept; 12. the draw list is built and handed to the host's backend.
    /// </summary>
    /// <param name="pDeltaTime">The step; the fixed 1/60 s unless a test says otherwise.</param>
    /// <param name="pDraw">False for a step whose picture nobody will see (a host catching up several steps in one
    /// display frame draws only the last): the draw list is then neither built nor handed to the backend.</param>
    public void Step(float pDeltaTime = FrameTime.FixedStep, bool pDraw = true)
    {
        if (mDisposed) throw new ObjectDisposedException(nameof(Runtime));
        Current = this;
        InFrame = true;
        var aPhases = Phases;
        aPhases?.Begin();
        StepTimes?.StepBegun();
        try
        {
            Time.Advance(pDeltaTime);
            Input.Sample();
            Screen.DeliverFocus();
            RunStarts();
            aPhases?.End(0);
            RunEarlySteps();
            RunSteps(Walk.Step);
            aPhases?.End(1);
            Routines.Update();
            Pool.RunDueDespawns();
            Tweens.Update(Time.DeltaTime);
            aPhases?.End(2);
            RunSteps(Walk.Fixed);
            Physics.Step();
            aPhases?.End(3);
            RunSteps(Walk.Late);
            aPhases?.End(4);
            Audio.Update(Time.UnscaledDeltaTime);
        }
        finally
        {
            InFrame = false;
        }
        Scenes.RunPendingLoad();
        Sweep();
        SweepSleepers();
        Audio.StepEnded(pDraw);
        aPhases?.End(5);
        if (!pDraw) return;
        Drawing.BuildFrame();
        aPhases?.End(FramePhases.DrawList);
        DrawStage?.RunStage(this);
        aPhases?.End(FramePhases.DrawStage);
    }

    /// <summary>
    /// Grows whenever something that interface sizes depend on changes: an object's parent, or a rectangle's anchors,
    /// size or driving canvas. Rectangles keep their size while it stays the same.
    /// </summary>
    internal long LayoutVersion;

    /// <summary>
    /// Grows whenever what the pointer's hit test of an interface walks may have changed: an object of a canvas's tree
    /// made, destroyed, moved to another parent or place among its siblings, or switched on or off, a component added,
    /// removed or switched, a graphic's raycast flag or a group's pointer flags set. Canvases keep their list of the
    /// pointer's candidates while it stays the same.
    /// </summary>
    internal long InterfaceStructureVersion;

    /// <summary>When set, every step adds the time of each of its phases to it (see <see cref="FramePhases"/>).</summary>
    public FramePhases? Phases { get; set; }

    /// <summary>When set, every component's step adds its time under the component's type (see <see cref="ComponentStepTimes"/>).</summary>
    public ComponentStepTimes? StepTimes { get; set; }

    /// <summary>Steps <paramref name="pFrames"/> frames at the fixed step.</summary>
    public void StepFrames(int pFrames)
    {
        for (var i = 0; i < pFrames; i++) Step();
    }

    private void RunStarts()
    {
        if (mStartQueue.Count == 0) return;
        mStartBatch.AddRange(mStartQueue);
        mStartQueue.Clear();
        foreach (var aComponent in mStartBatch)
        {
            aComponent.mStartQueued = false;
            if (aComponent.mStarted || !aComponent.IsActiveAndEnabled) continue;
            aComponent.mStarted = true;
            if (aComponent.mHooks.HasStarted) Guard(aComponent, "started", sStarted);
        }
        mStartBatch.Clear();
    }

    private void RunEarlySteps()
    {
        var aCount = mEarlyComponents.Count;
        var aTimes = StepTimes;
        for (var i = 0; i < aCount; i++)
        {
            var aComponent = mEarlyComponents[i];
            if (!aComponent.mStarted || !aComponent.IsActiveAndEnabled) continue;
            var aStart = aTimes is null ? 0L : Stopwatch.GetTimestamp();
            try
            {
                ((IEarlyStep)aComponent).EarlyStep();
            }
            catch (Exception aEx)
            {
                ReportHookFailure(aComponent, "early step", aEx);
            }
            aTimes?.Add(aComponent, Stopwatch.GetTimestamp() - aStart);
        }
    }

    /// <summary>The three walks of a frame over the components that have such a hook of their own.</summary>
    private enum Walk
    {
        Step,
        Fixed,
        Late,
    }

    private void RunSteps(Walk pWalk)
    {
        var aList = pWalk switch
        {
            Walk.Step => mStepComponents,
            Walk.Fixed => mFixedStepComponents,
            _ => mLateStepComponents,
        };
        if (aList.Count == 0) return;
        mWalkList = aList;
        mWalkIndex = 0;
        mWalkCount = aList.Count;
        var aTimes = StepTimes;
        // One protected region around the whole walk rather than one per component (much cheaper on the browser's
        // interpreter); a hook that throws is reported and the walk goes on with the next component. The index and
        // the count are fields because a component that wakes during the walk is put back in its place.
        while (mWalkIndex < mWalkCount)
        {
            try
            {
                for (; mWalkIndex < mWalkCount; mWalkIndex++)
                {
                    var aComponent = aList[mWalkIndex];
                    if (aComponent.mStepsAsleep || !aComponent.mStarted || !aComponent.IsActiveAndEnabled) continue;
                    var aStart = aTimes is null ? 0L : Stopwatch.GetTimestamp();
                    switch (pWalk)
                    {
                        case Walk.Step:
                            aComponent.Step();
                            break;
                        case Walk.Fixed:
                            aComponent.FixedStep();
                            break;
                        default:
                            aComponent.LateStep();
                            break;
                    }
                    aTimes?.Add(aComponent, Stopwatch.GetTimestamp() - aStart);
                }
            }
            catch (Exception aEx)
            {
                ReportHookFailure(aList[mWalkIndex], pWalk switch { Walk.Step => "step", Walk.Fixed => "fixed step", _ => "late step" }, aEx);
                mWalkIndex++;
            }
        }
        mWalkList = null;
    }

    internal void NoteSleeper() => mHasSleepers = true;

    /// <summary>The entries of one of a frame's three walks as they stand (0 the steps, 1 the fixed steps, 2 the late steps).</summary>
    internal IReadOnlyList<Component> WalkEntries(int pWalk) => pWalk switch
    {
        0 => mStepComponents,
        1 => mFixedStepComponents,
        _ => mLateStepComponents,
    };

    /// <summary>Puts a woken component back into its walks at its place in creation order.</summary>
    internal void RejoinStepWalk(Component pComponent)
    {
        var aHooks = StepHooks.Of(pComponent.GetType());
        if (aHooks.HasStep) InsertInWalk(mStepComponents, pComponent);
        if (aHooks.HasLateStep) InsertInWalk(mLateStepComponents, pComponent);
        if (aHooks.HasFixedStep) InsertInWalk(mFixedStepComponents, pComponent);
        pComponent.mInStepWalk = true;
    }

    private void InsertInWalk(List<Component> pList, Component pComponent)
    {
        var aLow = 0;
        var aHigh = pList.Count;
        var aIndex = pComponent.mCreationIndex;
        while (aLow < aHigh)
        {
            var aMiddle = (aLow + aHigh) >>> 1;
            if (pList[aMiddle].mCreationIndex < aIndex) aLow = aMiddle + 1;
            else aHigh = aMiddle;
        }
        pList.Insert(aLow, pComponent);
        if (!ReferenceEquals(pList, mWalkList)) return;
        // The walk under way: a place behind it shifts the walk by one (the component's turn in this frame is past);
        // a place ahead of it lies within this frame's walk when it is among the components the walk began with.
        if (aLow <= mWalkIndex) mWalkIndex++;
        if (aLow <= mWalkCount) mWalkCount++;
    }

    /// <summary>
    /// Destroyed components kept in the list of all components before a frame's end clears them out of it: that list
    /// is thousands long on a board (every rune's, square's and effect's parts), no walk of a frame reads it, and one
    /// destroyed particle effect would otherwise have it walked whole. The walks are cleared every frame.
    /// </summary>
    internal const int DeadKeptInAll = 256;

    /// <summary>
    /// True: the list of all components is cleared of destroyed ones at the end of every frame that destroyed one, as
    /// before it kept them (for tests that compare the two).
    /// </summary>
    public bool SweepsAllEveryFrame { get; set; }

    // Destroyed components still in the list of all components.
    private int mDeadInAll;

    private void SweepAll()
    {
        if (mDeadInAll == 0) return;
        mComponents.RemoveAll(sIsDestroyed);
        mDeadInAll = 0;
    }

    private void Sweep()
    {
        if (!mHasDeadComponents) return;
        if (SweepsAllEveryFrame || mDeadInAll >= DeadKeptInAll) SweepAll();
        mEarlyComponents.RemoveAll(sIsDestroyed);
        mStepComponents.RemoveAll(sIsDestroyed);
        mLateStepComponents.RemoveAll(sIsDestroyed);
        mFixedStepComponents.RemoveAll(sIsDestroyed);
        mHasDeadComponents = false;
    }

    /// <summary>Components that went to sleep leave the walks (at the end of a frame, never during a walk).</summary>
    private void SweepSleepers()
    {
        if (!mHasSleepers) return;
        mHasSleepers = false;
        mStepComponents.RemoveAll(sLeavesWalk);
        mLateStepComponents.RemoveAll(sLeavesWalk);
        mFixedStepComponents.RemoveAll(sLeavesWalk);
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Opens a build: created hooks of components added until the matching <see cref="EndBuild"/> wait for it, so
    /// that a builder can set the components' values first. Builds nest; each flushes only its own components.
    /// </summary>
    public int BeginBuild()
    {
        mBuildDepth++;
        return mPendingCreated.Count;
    }

    /// <summary>Closes a build opened by <see cref="BeginBuild"/> and runs its components' created hooks in order.</summary>
    public void EndBuild(int pMark)
    {
        mBuildDepth--;
        // Hooks may add components (and so entries) while this runs; they are handled in the same pass.
        for (var i = pMark; i < mPendingCreated.Count; i++)
        {
            var aComponent = mPendingCreated[i];
            if (aComponent.mDestroyed || aComponent.mCreatedCalled) continue;
            if (aComponent.Object.ActiveInHierarchy) RunCreated(aComponent);
        }
        mPendingCreated.RemoveRange(pMark, mPendingCreated.Count - pMark);
    }

    /// <summary>Runs <paramref name="pBuild"/> as one build (see <see cref="BeginBuild"/>).</summary>
    public void Build(Action pBuild)
    {
        var aMark = BeginBuild();
        try
        {
            pBuild();
        }
        finally
        {
            EndBuild(aMark);
        }
    }

    internal long NextCreationIndex() => ++mNextCreationIndex;

    /// <summary>
    /// Objects and components made so far (each takes the next creation index): the difference over a frame is a
    /// measure of its work that does not depend on the machine.
    /// </summary>
    public long MadeCount => mNextCreationIndex;

    internal void AddRoot(SceneObject pObject) => mRoots.Add(pObject);
    internal void RemoveRoot(SceneObject pObject) => mRoots.Remove(pObject);
    internal int RootIndexOf(SceneObject pObject) => mRoots.IndexOf(pObject);

    /// <summary>
    /// While above 0, objects made are deferred (see <see cref="Pooling.ObjectPool.Prepare"/>): they and their
    /// components get their creation order and join the runtime's lists only when they first activate, as if made then.
    /// </summary>
    internal int mDeferDepth;

    internal bool DefersRegistration => mDeferDepth > 0;

    /// <summary>
    /// Numbers and registers a deferred object's whole subtree in the order a build would have made it (each object,
    /// then its components, then its children), active parts or not; their created hooks follow as usual.
    /// </summary>
    private void RegisterDeferred(SceneObject pObject)
    {
        pObject.mDeferred = false;
        pObject.CreationIndex = NextCreationIndex();
        var aComponents = pObject.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (aComponent.mDestroyed) continue;
            aComponent.mCreationIndex = NextCreationIndex();
            AddToLists(aComponent);
        }
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            if (aChildren[i].mDeferred) RegisterDeferred(aChildren[i]);
        }
    }

    internal void RegisterComponent(Component pComponent)
    {
        AddToLists(pComponent);
        if (!pComponent.Object.ActiveInHierarchy) return;
        if (mBuildDepth > 0) mPendingCreated.Add(pComponent);
        else RunCreated(pComponent);
    }

    private void AddToLists(Component pComponent)
    {
        mComponents.Add(pComponent);
        if (pComponent is IEarlyStep) mEarlyComponents.Add(pComponent);
        var aHooks = StepHooks.Of(pComponent.GetType());
        pComponent.mHooks = aHooks;
        if (aHooks.HasStep) mStepComponents.Add(pComponent);
        if (aHooks.HasLateStep) mLateStepComponents.Add(pComponent);
        if (aHooks.HasFixedStep) mFixedStepComponents.Add(pComponent);
        pComponent.mInStepWalk = aHooks.HasStep || aHooks.HasLateStep || aHooks.HasFixedStep;
    }

    private void RunCreated(Component pComponent)
    {
        pComponent.mCreatedCalled = true;
        if (pComponent.mHooks.HasCreated) Guard(pComponent, "created", sCreated);
        if (pComponent.IsActiveAndEnabled) RunEnabled(pComponent);
    }

    private void RunEnabled(Component pComponent)
    {
        pComponent.mEnabledCalled = true;
        if (pComponent is DrawSource aSource) Drawing.SetEnabledInScene(aSource, true);
        else if (pComponent is Collider2D) Physics.NoteMembershipChanged();
        if (pComponent.mHooks.HasEnabled) Guard(pComponent, "enabled", sEnabled);
        if (!pComponent.mStarted && !pComponent.mStartQueued && pComponent.IsActiveAndEnabled)
        {
            pComponent.mStartQueued = true;
            mStartQueue.Add(pComponent);
        }
    }

    private void RunDisabled(Component pComponent)
    {
        pComponent.mEnabledCalled = false;
        if (pComponent is DrawSource aSource) Drawing.SetEnabledInScene(aSource, false);
        else if (pComponent is Collider2D) Physics.NoteMembershipChanged();
        if (pComponent.mHooks.HasDisabled) Guard(pComponent, "disabled", sDisabled);
    }

    internal void RefreshEnabledState(Component pComponent)
    {
        if (pComponent.mDestroyed || !pComponent.Object.ActiveInHierarchy) return;
        if (!pComponent.mCreatedCalled)
        {
            RunCreated(pComponent);
            return;
        }
        if (pComponent.Enabled && !pComponent.mEnabledCalled) RunEnabled(pComponent);
        else if (!pComponent.Enabled && pComponent.mEnabledCalled) RunDisabled(pComponent);
    }

    /// <summary>Recomputes the active-in-hierarchy flag of an object and its subtree, calling the hooks.</summary>
    internal void RefreshActiveState(SceneObject pObject)
    {
        var aNow = pObject.ActiveSelf && pObject.ParentActiveInHierarchy && pObject.mAlive;
        if (aNow == pObject.mActiveInHierarchy) return;
        pObject.mActiveInHierarchy = aNow;
        if (aNow)
        {
            var aMark = BeginBuild();
            try
            {
                ActivateTree(pObject);
            }
            finally
            {
                EndBuild(aMark);
            }
        }
        else
        {
            DeactivateTree(pObject);
        }
    }

    private void ActivateTree(SceneObject pObject)
    {
        if (pObject.mDeferred) RegisterDeferred(pObject);
        pObject.mActiveInHierarchy = true;
        var aComponents = pObject.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (aComponent.mDestroyed) continue;
            if (!aComponent.mCreatedCalled) mPendingCreated.Add(aComponent);
            else if (aComponent.Enabled && !aComponent.mEnabledCalled) RunEnabled(aComponent);
        }
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            var aChild = aChildren[i];
            if (aChild.ActiveSelf && aChild.mAlive) ActivateTree(aChild);
        }
    }

    private void DeactivateTree(SceneObject pObject)
    {
        pObject.mActiveInHierarchy = false;
        var aComponents = pObject.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            var aComponent = aComponents[i];
            if (aComponent.mDestroyed) continue;
            Routines.StopAllOf(aComponent);
            if (aComponent.mEnabledCalled) RunDisabled(aComponent);
        }
        var aChildren = pObject.ChildList;
        for (var i = 0; i < aChildren.Count; i++)
        {
            if (aChildren[i].mActiveInHierarchy) DeactivateTree(aChildren[i]);
        }
    }

    // ---------------------------------------------------------------- destroying

    internal void DestroyLater(SceneObject pObject, float pDelay)
    {
        Routines.Delay(pDelay, () => DestroyObject(pObject), null);
    }

    internal void DestroyObject(SceneObject pObject)
    {
        if (!pObject.mAlive) return;
        mDestroyScratch.Clear();
        CollectSubtree(pObject, mDestroyScratch);
        pObject.DetachFromParentForDestroy();
        // The whole subtree reads as gone before any hook runs, so no hook finds a half-destroyed sibling alive.
        var aDoomed = mDestroyScratch.ToArray();
        mDestroyScratch.Clear();
        foreach (var aObj in aDoomed)
        {
            aObj.mAlive = false;
        }
        foreach (var aObj in aDoomed)
        {
            Tweens.KillAllOf(aObj);
            foreach (var aComponent in aObj.ComponentList.ToArray()) FinishComponent(aComponent);
            aObj.mActiveInHierarchy = false;
        }
    }

    internal void DestroyComponent(Component pComponent)
    {
        if (pComponent.mDestroyed || pComponent.mOwner is null) return;
        Tweens.KillAllOf(pComponent);
        FinishComponent(pComponent);
        pComponent.Object.RemoveComponentEntry(pComponent);
    }

    private void FinishComponent(Component pComponent)
    {
        if (pComponent.mDestroyed) return;
        Routines.StopAllOf(pComponent);
        Routines.CancelDelayedOf(pComponent);
        if (pComponent.mEnabledCalled) RunDisabled(pComponent);
        if (pComponent.mCreatedCalled && pComponent.mHooks.HasDestroyed) Guard(pComponent, "destroyed", sDestroyed);
        pComponent.mDestroyed = true;
        mHasDeadComponents = true;
        mDeadInAll++;
    }

    private static void CollectSubtree(SceneObject pObject, List<SceneObject> pResult)
    {
        pResult.Add(pObject);
        foreach (var aChild in pObject.ChildList) CollectSubtree(aChild, pResult);
    }

    /// <summary>Destroys every root object that is not kept across loads (a scene load does this).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var aRoot in mRoots.ToArray())
        {
            if (!aRoot.mKept) DestroyObject(aRoot);
        }
    }

    // ---------------------------------------------------------------- lookup

    /// <summary>Finds a live, active object by name: roots in order, each searched depth first.</summary>
    public SceneObject? FindObject(string pName)
    {
        foreach (var aRoot in mRoots)
        {
            var aFound = FindActive(aRoot, pName);
            if (aFound is not null) return aFound;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject pObject, string pName)
    {
        if (!pObject.ActiveInHierarchy) return null;
        if (pObject.Name == pName) return pObject;
        foreach (var aChild in pObject.ChildList)
        {
            var aFound = FindActive(aChild, pName);
            if (aFound is not null) return aFound;
        }
        return null;
    }

    /// <summary>The first live component of a type in creation order, active or not, or null.</summary>
    public T? FindComponent<T>(bool pIncludeInactive = false) where T : class
    {
        foreach (var aComponent in mComponents)
        {
            if (aComponent.mDestroyed || (!pIncludeInactive && !aComponent.IsActiveAndEnabled)) continue;
            if (aComponent is T aTyped) return aTyped;
        }
        return null;
    }

    // ---------------------------------------------------------------- failures

    private void Guard(Component pComponent, string pHook, Action<Component> pCall)
    {
        try
        {
            pCall(pComponent);
        }
        catch (Exception aEx)
        {
            ReportHookFailure(pComponent, pHook, aEx);
        }
    }

    internal void ReportHookFailure(object pWho, string pWhere, Exception pEx)
    {
        HookFailures++;
        Console.Error($"{pWho}: {pWhere} failed: {pEx}");
    }

    /// <summary>Destroys every object, kept ones included, and stops being current.</summary>
    public void Dispose()
    {
        if (mDisposed) return;
        foreach (var aRoot in mRoots.ToArray()) DestroyObject(aRoot);
        mComponents.Clear();
        mDeadInAll = 0;
        mEarlyComponents.Clear();
        mStepComponents.Clear();
        mLateStepComponents.Clear();
        mFixedStepComponents.Clear();
        Tweens.Clear();
        Routines.Clear();
        mDisposed = true;
        if (Current == this) Current = null;
    }
}
