using Engine;

namespace Web.Hosting;

/// <summary>
/// Turns the animation frames' time stamps into a number of fixed simulation steps: the real time that passed is
/// added up and spent in steps of <see cref="FrameTime.FixedStep"/>. At most <see cref="MaxStepsPerFrame"/> steps
/// are run for one animation frame; time beyond that is dropped, so a slow frame does not make the next ones slower.
/// The host also cuts a frame's catch-up steps short of a long frame and catches up no long frame's time
/// (<see cref="CapCatchUp"/>, <see cref="FrameWorked"/>); a frame clock that keeps up runs as before.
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

    /// <summary>
    /// Game work of one animation frame that a player sees as a stall. A frame's catch-up steps stop short of it
    /// (<see cref="CapCatchUp"/>), and the time of a frame that reached it is not caught up (<see cref="FrameWorked"/>):
    /// catching up a stall's time with more steps would make the frame after it a stall too.
    /// </summary>
    public const double LongFrameMs = 50.0;

    /// <summary>
    /// Time dropped so far: a frame asked for more than <see cref="MaxStepsPerFrame"/> steps, a frame's catch-up was
    /// cut, or the time after a frame of one-off or long work was not caught up.
    /// </summary>
    public double DroppedMs { get; private set; }

    /// <summary>Frames whose catch-up steps <see cref="CapCatchUp"/> cut.</summary>
    public int CutFrames { get; private set; }

    /// <summary>
    /// Whether <see cref="CapCatchUp"/> and <see cref="FrameWorked"/> act (on; the browser tests turn them off to
    /// measure the clock's pacing without them in the same build).
    /// </summary>
    public bool CapsLongFrames { get; set; } = true;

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
    /// The steps a frame runs once <paramref name="pStepsRun"/> of the <paramref name="pSteps"/> it was given took
    /// <paramref name="pWorkMs"/> of game work: all of them while one more step at the mean so far keeps the frame short
    /// of <see cref="LongFrameMs"/>; else the next step is its last (the one drawn) and the steps after it are dropped.
    /// A frame on time (one step) is never cut, nor its first step or its last.
    /// </summary>
    public int CapCatchUp(int pStepsRun, int pSteps, double pWorkMs)
    {
        if (!CapsLongFrames || pStepsRun <= 0 || pStepsRun >= pSteps - 1 || !(pWorkMs + pWorkMs / pStepsRun > LongFrameMs)) return pSteps;
        DroppedMs += (pSteps - pStepsRun - 1) * StepMs;
        CutFrames++;
        return pStepsRun + 1;
    }

    /// <summary>
    /// A frame ended after <paramref name="pWorkMs"/> of game work: after a long one (<see cref="LongFrameMs"/> or
    /// more) the time up to the next frame is not caught up, as after one-off work (<see cref="DropLag"/>).
    /// </summary>
    public void FrameWorked(double pWorkMs)
    {
        if (CapsLongFrames && pWorkMs >= LongFrameMs) mDropLag = true;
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
