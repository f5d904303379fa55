using Engine;

namespace Web.Hosting;

/// <summary>
/// Turns the animation frames' time stamps into a number of fixed simulation steps: the real time that passed is
/// added up and spent in steps of <see cref="FrameTime.FixedStep"/>. At most <see cref="MaxStepsPerFrame"/> steps
/// are run for one animation frame; time beyond that is dropped, so a slow frame does not make the next ones slower.
/// After <see cref="Restart"/> (the page was hidden) the clock counts from the next time stamp: no catching up.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Steps run for one animation frame at most.</summary>
    public const int MaxStepsPerFrame = 3;

    /// <summary>A frame this much short of a whole step still runs it (time stamps jitter around 16.7 ms).</summary>
    private const double ToleranceMs = 2.0;

    private const double StepMs = FrameTime.FixedStep * 1000.0;

    private double mLastMs = double.NaN;
    private double mAccumulatedMs;
    private bool mDropLag;

    /// <summary>Time dropped so far because a frame asked for more than <see cref="MaxStepsPerFrame"/> steps.</summary>
    public double DroppedMs { get; private set; }

    /// <summary>
    /// The number of steps to run for an animation frame at <paramref name="pNowMs"/> (milliseconds of any steady
    /// clock). The first frame after a start or restart runs one step, so a picture appears at once.
    /// </summary>
    public int Advance(double pNowMs)
    {
        if (!double.IsFinite(pNowMs)) return 0;
        if (double.IsNaN(mLastMs))
        {
            mLastMs = pNowMs;
            mAccumulatedMs = 0.0;
            return 1;
        }
        var aDelta = pNowMs - mLastMs;
        mLastMs = pNowMs;
        if (aDelta <= 0.0) return 0;
        mAccumulatedMs += aDelta;
        var aSteps = (int)Math.Floor((mAccumulatedMs + ToleranceMs) / StepMs);
        if (mDropLag)
        {
            mDropLag = false;
            if (aSteps > 1)
            {
                DroppedMs += mAccumulatedMs - StepMs;
                mAccumulatedMs = 0.0;
                return 1;
            }
        }
        if (aSteps > MaxStepsPerFrame)
        {
            DroppedMs += mAccumulatedMs - MaxStepsPerFrame * StepMs;
            mAccumulatedMs = 0.0;
            return MaxStepsPerFrame;
        }
        mAccumulatedMs -= aSteps * StepMs;
        return aSteps;
    }

    /// <summary>
    /// The time up to the next frame is not caught up (the frame before it did one-off work): the next frame runs at
    /// most one step and the rest of that time is dropped; a frame that comes early still runs none, as always.
    /// </summary>
    public void DropLag() => mDropLag = true;

    /// <summary>Forgets the last time stamp: the next frame starts afresh (after the page was hidden).</summary>
    public void Restart()
    {
        mLastMs = double.NaN;
        mAccumulatedMs = 0.0;
    }
}
