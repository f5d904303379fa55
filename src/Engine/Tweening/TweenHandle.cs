namespace Engine.Tweening;

/// <summary>
/// Names one started tween. Setters return the handle, so they chain: <c>obj.TweenScale(aTo, 0.3f).SetEase(Ease.OutBack)</c>.
/// Once the tween has ended, been cancelled or killed, the handle is stale: its setters do nothing and
/// <see cref="IsActive"/> is false, even after the tweener reuses the record for another tween.
/// The default handle is stale.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? mRecord;
    private readonly int mGeneration;

    internal TweenHandle(TweenRecord pRecord)
    {
        mRecord = pRecord;
        mGeneration = pRecord.Generation;
    }

    /// <summary>True while the tween waits for its delay or animates.</summary>
    public bool IsActive => mRecord is not null && mRecord.Generation == mGeneration && mRecord.IsLive;

    /// <summary>Sets the easing curve (linear until set). It may change while the tween runs.</summary>
    public TweenHandle SetEase(Ease pEase)
    {
        if (IsActive) mRecord!.Ease = pEase;
        return this;
    }

    /// <summary>
    /// Sets the seconds of game time to wait before the tween begins (counted from its start). The value it starts
    /// from is read when the delay is over. Has no effect once the tween has begun.
    /// </summary>
    public TweenHandle SetDelay(float pSeconds)
    {
        if (IsActive && mRecord!.State == TweenState.Waiting) mRecord.Delay = mRecord.Owner.CleanSeconds(pSeconds, "delay");
        return this;
    }

    /// <summary>Called once, after the final value was applied. Not called when the tween is cancelled or killed.</summary>
    public TweenHandle OnComplete(Action? pCompleted)
    {
        if (IsActive) mRecord!.Completed = pCompleted;
        return this;
    }

    /// <summary>Called after each applied step with the linear progress, from 0 to 1 (1 on the last step).</summary>
    public TweenHandle OnUpdate(Action<float>? pUpdated)
    {
        if (IsActive) mRecord!.Updated = pUpdated;
        return this;
    }

    /// <summary>Stops the tween where it is, without calling its completion.</summary>
    public void Cancel()
    {
        if (IsActive) mRecord!.Owner.Kill(mRecord);
    }
}
