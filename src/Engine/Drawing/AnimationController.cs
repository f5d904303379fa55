using System.Numerics;
using Engine.Tweening;

namespace Engine.Drawing;

/// <summary>
/// A state machine of keyframed animations on an object. Named integer parameters drive transitions ("when P equals
/// V, go to state S", from one state or from any state); the state's clip then plays, writing its tracks' values to
/// the object and its descendants in the late step, and calls its events once each time the playhead passes them:
/// first the handlers added for the event's name (<see cref="AddEventHandler"/>), then every
/// <see cref="IAnimationEventReceiver"/> component of the controller's object.
/// <para>The controller enters its default state (the first added, unless set) when it first runs. When its object
/// is switched off it goes back to the default state and its parameters to their defaults.</para>
/// </summary>
public sealed class AnimationController : Component
{
    private sealed class State
    {
        public required string Name;
        public AnimationClip? Clip;
        public float Speed = 1f;
        public Binding[]? Bindings;
    }

    private struct Binding
    {
        public SceneObject? Target;
        public IAlphaTweenTarget? Alpha;
        public IColorTweenTarget? Color;
        public SpriteRenderer? SpriteRenderer;
    }

    private readonly record struct Transition(int From, int Parameter, int Value, int To);

    private readonly List<State> mStates = new();
    private readonly List<string> mParameterNames = new();
    private readonly List<int> mParameterDefaults = new();
    private readonly List<int> mParameterValues = new();
    private readonly List<Transition> mTransitions = new();
    private readonly Dictionary<string, Action<AnimationEvent>> mHandlers = new(StringComparer.Ordinal);
    private int mDefault = -1;
    private int mCurrent = -1;
    private float mTime;
    private float mFiredUpTo = -1f;
    private bool mEnteredThisStep;
    private int mEntrySerial;
    private bool mWarnedUnknown;

    /// <summary>The state the controller starts in and goes back to; the first state added unless set.</summary>
    public string DefaultState
    {
        get => mDefault >= 0 ? mStates[mDefault].Name : string.Empty;
        set
        {
            var aIndex = IndexOfState(value);
            if (aIndex >= 0) mDefault = aIndex;
            else Warn($"no state is named \"{value}\"; the default state stays \"{DefaultState}\".");
        }
    }

    /// <summary>The state playing now ("" before the first step).</summary>
    public string CurrentStateName => mCurrent >= 0 ? mStates[mCurrent].Name : string.Empty;

    /// <summary>Seconds into the current state's clip (within one pass for a looping clip).</summary>
    public float StateTime => mTime;

    /// <summary>Time into the clip over its length (0 for a state without a clip or a clip of no length).</summary>
    public float NormalizedTime
    {
        get
        {
            var aClip = mCurrent >= 0 ? mStates[mCurrent].Clip : null;
            return aClip is not null && aClip.Length > 0f ? mTime / aClip.Length : 0f;
        }
    }

    public bool IsInState(string pName) => mCurrent >= 0 && mStates[mCurrent].Name == pName;

    /// <summary>Adds a state with an optional clip and playback speed. A repeated name is logged and ignored.</summary>
    public void AddState(string pName, AnimationClip? pClip = null, float pSpeed = 1f)
    {
        if (string.IsNullOrEmpty(pName) || IndexOfState(pName) >= 0)
        {
            Warn($"the state name \"{pName}\" is empty or already used; ignored.");
            return;
        }
        mStates.Add(new State { Name = pName, Clip = pClip, Speed = float.IsFinite(pSpeed) ? pSpeed : 1f });
        if (mDefault < 0) mDefault = 0;
    }

    /// <summary>Adds an integer parameter with its default value (a repeated name changes the default).</summary>
    public void AddParameter(string pName, int pDefault = 0)
    {
        var aIndex = mParameterNames.IndexOf(pName);
        if (aIndex >= 0)
        {
            mParameterDefaults[aIndex] = pDefault;
            return;
        }
        mParameterNames.Add(pName);
        mParameterDefaults.Add(pDefault);
        mParameterValues.Add(pDefault);
    }

    /// <summary>
    /// When <paramref name="pParameter"/> equals <paramref name="pValue"/>, go from <paramref name="pFrom"/> (null: from
    /// any state other than the target) to <paramref name="pTo"/>. Transitions are tested in the order they were added;
    /// the first that holds is taken. Unknown names are logged and the transition ignored.
    /// </summary>
    public void AddTransition(string? pFrom, string pParameter, int pValue, string pTo)
    {
        var aFrom = pFrom is null ? -1 : IndexOfState(pFrom);
        var aTo = IndexOfState(pTo);
        var aParameter = mParameterNames.IndexOf(pParameter);
        if ((pFrom is not null && aFrom < 0) || aTo < 0 || aParameter < 0)
        {
            Warn($"the transition {pFrom ?? "(any)"} -> {pTo} on \"{pParameter}\" names an unknown state or parameter; ignored.");
            return;
        }
        mTransitions.Add(new Transition(aFrom, aParameter, pValue, aTo));
    }

    /// <summary>Sets an integer parameter; the transitions are tested at the controller's next step. An unknown name is logged and ignored.</summary>
    public void SetInteger(string pName, int pValue)
    {
        var aIndex = mParameterNames.IndexOf(pName);
        if (aIndex < 0)
        {
            WarnUnknown(pName);
            return;
        }
        mParameterValues[aIndex] = pValue;
    }

    /// <summary>The value of an integer parameter (0 for an unknown name, logged).</summary>
    public int GetInteger(string pName)
    {
        var aIndex = mParameterNames.IndexOf(pName);
        if (aIndex >= 0) return mParameterValues[aIndex];
        WarnUnknown(pName);
        return 0;
    }

    /// <summary>Goes to a state at once (from its start), without a transition. An unknown name is logged and ignored.</summary>
    public void Play(string pState)
    {
        var aIndex = IndexOfState(pState);
        if (aIndex < 0)
        {
            Warn($"no state is named \"{pState}\".");
            return;
        }
        Enter(aIndex);
    }

    /// <summary>Calls <paramref name="pHandler"/> for every event of that name.</summary>
    public void AddEventHandler(string pEventName, Action<AnimationEvent> pHandler)
    {
        if (pEventName is null || pHandler is null) return;
        mHandlers[pEventName] = mHandlers.TryGetValue(pEventName, out var aOld) ? aOld + pHandler : pHandler;
    }

    public void RemoveEventHandler(string pEventName, Action<AnimationEvent> pHandler)
    {
        if (pEventName is null || pHandler is null || !mHandlers.TryGetValue(pEventName, out var aOld)) return;
        var aNew = aOld - pHandler;
        if (aNew is null) mHandlers.Remove(pEventName);
        else mHandlers[pEventName] = aNew;
    }

    protected internal override void LateStep() => Advance(Time.DeltaTime);

    protected internal override void OnDisabled()
    {
        mCurrent = -1;
        mTime = 0f;
        mFiredUpTo = -1f;
        for (var i = 0; i < mParameterValues.Count; i++) mParameterValues[i] = mParameterDefaults[i];
    }

    /// <summary>One step: transitions, time, values, events.</summary>
    internal void Advance(float pDeltaTime)
    {
        if (mStates.Count == 0) return;
        mEnteredThisStep = false;
        if (mCurrent < 0) Enter(mDefault);
        TakeTransition();
        var aState = mStates[mCurrent];
        var aClip = aState.Clip;
        if (!mEnteredThisStep && float.IsFinite(pDeltaTime)) mTime += pDeltaTime * aState.Speed;
        if (aClip is null) return;

        var aLength = aClip.Length;
        var aWrapped = false;
        var aPassEnd = mTime;
        if (mTime >= aLength)
        {
            if (aClip.Loop && aLength > 0f)
            {
                aWrapped = true;
                aPassEnd = aLength;
                mTime %= aLength;
            }
            else
            {
                mTime = aLength;
                aPassEnd = aLength;
            }
        }
        else if (mTime < 0f)
        {
            mTime = 0f;
        }
        Apply(aState, mTime);

        var aSerial = mEntrySerial;
        if (!FireEvents(aClip, mFiredUpTo, aPassEnd, aSerial)) return;
        if (aWrapped && !FireEvents(aClip, -1f, mTime, aSerial)) return;
        mFiredUpTo = mTime >= aLength && !aClip.Loop ? float.PositiveInfinity : mTime;
    }

    private void TakeTransition()
    {
        for (var i = 0; i < mTransitions.Count; i++)
        {
            var aTransition = mTransitions[i];
            if (aTransition.From >= 0 && aTransition.From != mCurrent) continue;
            if (aTransition.From < 0 && aTransition.To == mCurrent) continue;
            if (mParameterValues[aTransition.Parameter] != aTransition.Value) continue;
            if (aTransition.To == mCurrent) continue;
            Enter(aTransition.To);
            return;
        }
    }

    private void Enter(int pState)
    {
        mCurrent = pState;
        mTime = 0f;
        mFiredUpTo = -1f;
        mEnteredThisStep = true;
        mEntrySerial++;
        var aState = mStates[pState];
        if (aState.Clip is not null && (aState.Bindings is null || NeedsRebind(aState.Bindings))) aState.Bindings = Bind(aState.Clip);
    }

    // Fires the events in (pAfter, pUpTo]; false when a handler moved the controller to another state or switched it off.
    private bool FireEvents(AnimationClip pClip, float pAfter, float pUpTo, int pSerial)
    {
        var aEvents = pClip.Events;
        for (var i = 0; i < aEvents.Count; i++)
        {
            var aEvent = aEvents[i];
            if (aEvent.Time <= pAfter || aEvent.Time > pUpTo) continue;
            Dispatch(aEvent);
            if (mEntrySerial != pSerial || !IsActiveAndEnabled) return false;
        }
        return true;
    }

    private void Dispatch(AnimationEvent pEvent)
    {
        if (mHandlers.TryGetValue(pEvent.Name, out var aHandler))
        {
            try
            {
                aHandler(pEvent);
            }
            catch (Exception aEx)
            {
                Runtime.ReportHookFailure(this, $"animation event \"{pEvent.Name}\"", aEx);
            }
        }
        var aComponents = Object.ComponentList;
        for (var i = 0; i < aComponents.Count; i++)
        {
            if (aComponents[i] is not IAnimationEventReceiver aReceiver || !aComponents[i].Alive) continue;
            try
            {
                aReceiver.OnAnimationEvent(pEvent);
            }
            catch (Exception aEx)
            {
                Runtime.ReportHookFailure(aComponents[i], $"animation event \"{pEvent.Name}\"", aEx);
            }
        }
    }

    private void Apply(State pState, float pTime)
    {
        var aClip = pState.Clip!;
        var aBindings = pState.Bindings;
        if (aBindings is null) return;
        var aTracks = aClip.Tracks;
        for (var i = 0; i < aTracks.Count && i < aBindings.Length; i++)
        {
            ref readonly var aBinding = ref aBindings[i];
            var aTarget = aBinding.Target;
            if (aTarget is null || !aTarget.Alive) continue;
            var aTrack = aTracks[i];
            switch (aTrack.Property)
            {
                case AnimatedProperty.LocalPosition:
                    aTarget.LocalPosition = AsVector3(aTrack.Evaluate(pTime));
                    break;
                case AnimatedProperty.LocalScale:
                    aTarget.LocalScale = AsVector3(aTrack.Evaluate(pTime));
                    break;
                case AnimatedProperty.LocalRotation:
                    aTarget.LocalEulerAngles = AsVector3(aTrack.Evaluate(pTime));
                    break;
                case AnimatedProperty.Alpha:
                    if (aBinding.Alpha is not null) aBinding.Alpha.TweenAlpha = aTrack.Evaluate(pTime).X;
                    break;
                case AnimatedProperty.Color:
                    if (aBinding.Color is not null) aBinding.Color.TweenColor = Engine.Color.FromVector4(aTrack.Evaluate(pTime));
                    break;
                case AnimatedProperty.Sprite:
                    if (aBinding.SpriteRenderer is not null) aBinding.SpriteRenderer.Sprite = aTrack.EvaluateSprite(pTime);
                    break;
            }
        }
    }

    private static Vector3 AsVector3(Vector4 pV) => new(pV.X, pV.Y, pV.Z);

    // Alpha and colour go through the tween interfaces, so interface graphics animate as sprites and texts do.
    private Binding[] Bind(AnimationClip pClip)
    {
        var aTracks = pClip.Tracks;
        var aBindings = new Binding[aTracks.Count];
        for (var i = 0; i < aTracks.Count; i++)
        {
            var aTrack = aTracks[i];
            var aTarget = aTrack.TargetPath.Length == 0 ? Object : Object.Find(aTrack.TargetPath);
            if (aTarget is null)
            {
                Warn($"clip \"{pClip.Name}\" animates \"{aTrack.TargetPath}\", which is not below {Object.Name}; that track is skipped.");
                continue;
            }
            aBindings[i] = new Binding
            {
                Target = aTarget,
                Alpha = aTarget.GetComponent<IAlphaTweenTarget>(),
                Color = aTarget.GetComponent<IColorTweenTarget>(),
                SpriteRenderer = aTarget.GetComponent<SpriteRenderer>(),
            };
            if ((aTrack.Property == AnimatedProperty.Alpha && aBindings[i].Alpha is null)
                || (aTrack.Property == AnimatedProperty.Color && aBindings[i].Color is null))
                Warn($"clip \"{pClip.Name}\" animates the {aTrack.Property} of \"{aTarget.Name}\", which has nothing to take it.");
            if (aTrack.Property == AnimatedProperty.Sprite && aBindings[i].SpriteRenderer is null)
                Warn($"clip \"{pClip.Name}\" animates the sprite of \"{aTarget.Name}\", which has no sprite renderer.");
        }
        return aBindings;
    }

    private static bool NeedsRebind(Binding[] pBindings)
    {
        foreach (var aBinding in pBindings)
        {
            if (aBinding.Target is not null && !aBinding.Target.Alive) return true;
        }
        return false;
    }

    private int IndexOfState(string? pName)
    {
        for (var i = 0; i < mStates.Count; i++)
        {
            if (mStates[i].Name == pName) return i;
        }
        return -1;
    }

    private void WarnUnknown(string pName)
    {
        if (mWarnedUnknown) return;
        mWarnedUnknown = true;
        Warn($"no parameter is named \"{pName}\" (further unknown names are not logged).");
    }

    private void Warn(string pText) => mOwner?.Runtime.Console.Warning($"{this}: {pText}");
}
