using System.Collections;

namespace Engine;

/// <summary>What a routine can yield besides null (one frame), a nested <see cref="IEnumerator"/> or a <see cref="Routine"/>.</summary>
public abstract class YieldInstruction
{
    internal YieldInstruction() { }
}

/// <summary>Waits a number of seconds of game time. Immutable, so a routine may keep one and yield it again.</summary>
public sealed class WaitSeconds : YieldInstruction
{
    public WaitSeconds(float pSeconds) => Seconds = pSeconds;
    public float Seconds { get; }
}

/// <summary>Waits until a condition holds (tested once per frame, from the next frame on).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> pCondition) => Condition = pCondition;
    public Func<bool> Condition { get; }
}

/// <summary>Waits while a condition holds (tested once per frame, from the next frame on).</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> pCondition) => Condition = pCondition;
    public Func<bool> Condition { get; }
}

/// <summary>Short names for the yields of a routine.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public const object? NextFrame = null;

    /// <summary>Resume once <paramref name="pSeconds"/> of game time have passed; 0 or less resumes on the next frame.</summary>
    public static WaitSeconds Seconds(float pSeconds) => new(pSeconds);

    public static WaitUntil Until(Func<bool> pCondition) => new(pCondition);

    public static WaitWhile While(Func<bool> pCondition) => new(pCondition);
}

/// <summary>A running resumable routine. It belongs to the component that started it and stops with it.</summary>
public sealed class Routine
{
    internal readonly Component? mOwner;
    internal IEnumerator? mEnumerator;
    internal Routine? mWaitingFor;
    internal object? mWait;
    internal double mResumeAt;
    internal long mYieldFrame;

    internal Routine(Component? pOwner, IEnumerator pEnumerator)
    {
        mOwner = pOwner;
        mEnumerator = pEnumerator;
    }

    /// <summary>True until the routine ran to its end or was stopped.</summary>
    public bool IsRunning => mEnumerator is not null;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (mEnumerator is null) return;
        mEnumerator = null;
        mWaitingFor = null;
        mWait = null;
        if (mOwner is not null) mOwner.mRoutineCount--;
    }
}

/// <summary>A call planned for a later point of game time. Cancel it to drop it.</summary>
public sealed class DelayedCall
{
    internal readonly Component? mOwner;
    internal Action? mAction;
    internal readonly double mDueAt;
    internal readonly long mMadeInFrame;

    internal DelayedCall(Component? pOwner, Action pAction, double pDueAt, long pFrame)
    {
        mOwner = pOwner;
        mAction = pAction;
        mDueAt = pDueAt;
        mMadeInFrame = pFrame;
    }

    public bool IsPending => mAction is not null;

    public void Cancel() => mAction = null;
}

/// <summary>
/// Runs the routines and delayed calls of a runtime in the routine phase of each frame, in the order they were
/// started. Waits count game time; a wait of 0 s (or one frame) always resumes on the next frame, never at once.
/// </summary>
public sealed class RoutineScheduler
{
    private static readonly Predicate<Routine> sIsFinished = static r => !r.IsRunning;
    private static readonly Predicate<DelayedCall> sIsSpent = static c => c.mAction is null;

    private readonly Runtime mRuntime;
    private readonly List<Routine> mRoutines = new();
    private readonly List<DelayedCall> mDelayed = new();

    internal RoutineScheduler(Runtime pRuntime) => mRuntime = pRuntime;

    public int RunningCount
    {
        get
        {
            var aCount = 0;
            foreach (var aRoutine in mRoutines) if (aRoutine.IsRunning) aCount++;
            return aCount;
        }
    }

    /// <summary>Starts a routine owned by <paramref name="pOwner"/> (none: it runs until it ends). It runs at once to its first yield.</summary>
    public Routine Start(Component? pOwner, IEnumerator pEnumerator)
    {
        var aRoutine = new Routine(pOwner, pEnumerator);
        if (pOwner is not null)
        {
            if (!pOwner.Alive || !pOwner.Object.ActiveInHierarchy)
            {
                mRuntime.Console.Warning($"{pOwner}: a routine cannot start on an inactive or destroyed component.");
                aRoutine.mEnumerator = null;
                return aRoutine;
            }
            pOwner.mRoutineCount++;
        }
        mRoutines.Add(aRoutine);
        Advance(aRoutine);
        return aRoutine;
    }

    /// <summary>Calls <paramref name="pAction"/> after <paramref name="pSeconds"/> of game time (on the next frame at the earliest).</summary>
    public DelayedCall Delay(float pSeconds, Action pAction, Component? pOwner = null)
    {
        var aCall = new DelayedCall(pOwner, pAction, mRuntime.Time.TimeAsDouble + Math.Max(0f, pSeconds), mRuntime.Time.FrameCount);
        mDelayed.Add(aCall);
        return aCall;
    }

    internal void StopAllOf(Component pOwner)
    {
        if (pOwner.mRoutineCount == 0) return;
        foreach (var aRoutine in mRoutines)
        {
            if (ReferenceEquals(aRoutine.mOwner, pOwner)) aRoutine.Stop();
        }
    }

    internal void CancelDelayedOf(Component pOwner)
    {
        foreach (var aCall in mDelayed)
        {
            if (ReferenceEquals(aCall.mOwner, pOwner)) aCall.Cancel();
        }
    }

    internal void Update()
    {
        var aCount = mRoutines.Count;
        // The list is cleared of finished routines only when this pass saw one finished (most frames none is): one
        // that finishes later is seen, and cleared, in the next frame's pass.
        var aFinished = false;
        for (var i = 0; i < aCount; i++)
        {
            var aRoutine = mRoutines[i];
            if (aRoutine.IsRunning && ReadyToResume(aRoutine)) Advance(aRoutine);
            if (!aRoutine.IsRunning) aFinished = true;
        }
        RunDelayedCalls();
        if (aFinished) mRoutines.RemoveAll(sIsFinished);
    }

    private void RunDelayedCalls()
    {
        var aNow = mRuntime.Time.TimeAsDouble;
        var aFrame = mRuntime.Time.FrameCount;
        var aCount = mDelayed.Count;
        // As with the routines: the list is cleared of spent calls only when this pass saw one.
        var aSpent = false;
        for (var i = 0; i < aCount; i++)
        {
            var aCall = mDelayed[i];
            if (aCall.mAction is null)
            {
                aSpent = true;
                continue;
            }
            if (aCall.mMadeInFrame >= aFrame || aNow + FrameTime.Epsilon < aCall.mDueAt) continue;
            aSpent = true;
            if (aCall.mOwner is not null && !aCall.mOwner.Alive)
            {
                aCall.Cancel();
                continue;
            }
            var aAction = aCall.mAction;
            aCall.mAction = null;
            try
            {
                aAction();
            }
            catch (Exception aEx)
            {
                mRuntime.ReportHookFailure((object?)aCall.mOwner ?? "delayed call", "delayed call", aEx);
            }
        }
        if (aSpent) mDelayed.RemoveAll(sIsSpent);
    }

    private bool ReadyToResume(Routine pRoutine)
    {
        if (pRoutine.mYieldFrame >= mRuntime.Time.FrameCount) return false;
        switch (pRoutine.mWait)
        {
            case null:
                return true;
            case WaitSeconds:
                return mRuntime.Time.TimeAsDouble + FrameTime.Epsilon >= pRoutine.mResumeAt;
            case WaitUntil aUntil:
                return aUntil.Condition();
            case WaitWhile aWhile:
                return !aWhile.Condition();
            case Routine aOther:
                return !aOther.IsRunning;
            default:
                return true;
        }
    }

    private void Advance(Routine pRoutine)
    {
        var aEnumerator = pRoutine.mEnumerator;
        if (aEnumerator is null) return;
        bool aMoved;
        try
        {
            aMoved = aEnumerator.MoveNext();
        }
        catch (Exception aEx)
        {
            pRoutine.Stop();
            mRuntime.ReportHookFailure((object?)pRoutine.mOwner ?? "routine", "routine", aEx);
            return;
        }
        if (!pRoutine.IsRunning) return; // stopped from inside its own body
        if (!aMoved)
        {
            pRoutine.Stop();
            return;
        }
        pRoutine.mYieldFrame = mRuntime.Time.FrameCount;
        var aYielded = aEnumerator.Current;
        switch (aYielded)
        {
            case WaitSeconds aSeconds:
                pRoutine.mWait = aSeconds;
                pRoutine.mResumeAt = mRuntime.Time.TimeAsDouble + aSeconds.Seconds;
                break;
            case IEnumerator aNested:
                var aOwner = pRoutine.mOwner;
                pRoutine.mWait = aOwner is not null && !aOwner.Alive ? null : Start(aOwner, aNested);
                break;
            default:
                pRoutine.mWait = aYielded;
                break;
        }
    }

    internal void Clear()
    {
        foreach (var aRoutine in mRoutines) aRoutine.Stop();
        mRoutines.Clear();
        mDelayed.Clear();
    }
}
