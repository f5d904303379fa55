using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Where the time of a frame goes: when a host sets <see cref="Runtime.Phases"/>, every step adds the time of each of
/// its phases here. A measuring aid for hosts and benchmarks; a runtime without it measures nothing.
/// </summary>
public sealed class FramePhases
{
    /// <summary>The phases in frame order.</summary>
    public static readonly string[] Names = ["start", "steps", "routines, tweens", "physics", "late steps", "audio, load, sweep", "draw list", "draw stage"];

    /// <summary>The phase of building the draw list and the phase of the host's drawing stage (both only in a drawn step).</summary>
    public const int DrawList = 6, DrawStage = 7;

    private readonly long[] mTicks = new long[Names.Length];
    private readonly long[] mLastTicks = new long[Names.Length];
    private long mMark;

    /// <summary>Steps measured since the last reset.</summary>
    public int Steps { get; private set; }

    internal void Begin()
    {
        Steps++;
        Array.Clear(mLastTicks);
        mMark = Stopwatch.GetTimestamp();
    }

    internal void End(int pPhase)
    {
        var aNow = Stopwatch.GetTimestamp();
        mTicks[pPhase] += aNow - mMark;
        mLastTicks[pPhase] += aNow - mMark;
        mMark = aNow;
    }

    /// <summary>
    /// The time of a phase in the last step, in milliseconds: 0 for a phase the step did not reach (the draw list
    /// and the drawing stage of a step that was not drawn).
    /// </summary>
    public double LastMilliseconds(int pPhase) => mLastTicks[pPhase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>The time of the phases <paramref name="pFrom"/> to <paramref name="pTo"/> (both included) in the last step, in milliseconds.</summary>
    public double LastMilliseconds(int pFrom, int pTo)
    {
        long aTicks = 0;
        for (var i = pFrom; i <= pTo; i++) aTicks += mLastTicks[i];
        return aTicks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>The mean time of a phase per measured step, in milliseconds.</summary>
    public double MeanMilliseconds(int pPhase) => Steps == 0 ? 0.0 : mTicks[pPhase] * 1000.0 / Stopwatch.Frequency / Steps;

    public void Reset()
    {
        Array.Clear(mTicks);
        Array.Clear(mLastTicks);
        Steps = 0;
    }

    /// <summary>{"phase": mean ms, ...} in frame order.</summary>
    public string ToJson()
    {
        var aText = new StringBuilder("{");
        for (var i = 0; i < Names.Length; i++)
        {
            if (i > 0) aText.Append(", ");
            aText.Append('"').Append(Names[i]).Append("\": ").Append(MeanMilliseconds(i).ToString("0.000", CultureInfo.InvariantCulture));
        }
        return aText.Append('}').ToString();
    }
}

/// <summary>
/// Where the components' steps go: when a host sets <see cref="Runtime.StepTimes"/>, every step, fixed step and late
/// step a component runs adds its time and a call under the component's type. A measuring aid for hosts and
/// benchmarks; a runtime without it measures nothing.
/// </summary>
public sealed class ComponentStepTimes
{
    private readonly Dictionary<Type, (long Ticks, int Calls)> mByType = new();

    /// <summary>Steps measured since the last reset.</summary>
    public int Steps { get; private set; }

    internal void StepBegun() => Steps++;

    internal void Add(Component pComponent, long pTicks)
    {
        var aType = pComponent.GetType();
        mByType.TryGetValue(aType, out var aSoFar);
        mByType[aType] = (aSoFar.Ticks + pTicks, aSoFar.Calls + 1);
    }

    public void Reset()
    {
        mByType.Clear();
        Steps = 0;
    }

    /// <summary>
    /// One line per type, the costliest first: the type's name, its mean ms per step, and its calls per step
    /// (invariant culture).
    /// </summary>
    public string Report()
    {
        var aText = new StringBuilder();
        var aSteps = Math.Max(1, Steps);
        foreach (var (aType, aTimes) in mByType.OrderByDescending(static t => t.Value.Ticks))
        {
            var aMs = aTimes.Ticks * 1000.0 / Stopwatch.Frequency / aSteps;
            aText.Append(aType.Name).Append(' ')
                .Append(aMs.ToString("0.0000", CultureInfo.InvariantCulture)).Append(' ')
                .Append(((double)aTimes.Calls / aSteps).ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
        }
        return aText.ToString();
    }
}
