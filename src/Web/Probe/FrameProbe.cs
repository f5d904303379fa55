using System.Globalization;
using System.Text;

namespace Web.Probe;

/// <summary>
/// Frame-time figures of a run: the time of each engine step, of each draw call, of the game's whole work in each
/// animation frame (its steps and its draw) and the gaps between animation frames, kept in fixed rings (no allocation
/// while recording), summarised as p50, p99 and max on request. What a gap holds beyond the frame's work is the
/// browser's (style, compositing, rasterising the canvas, other tasks).
/// </summary>
public sealed class FrameProbe
{
    /// <summary>Samples kept per series; older ones are overwritten.</summary>
    public const int Capacity = 8192;

    private readonly Series mStep = new();
    private readonly Series mDraw = new();
    private readonly Series mGap = new();
    private readonly Series mFrame = new();

    /// <summary>The mean time of each phase of the engine's steps (the host hands it to the runtime).</summary>
    public Engine.FramePhases Phases { get; } = new();

    public void RecordStep(double pMs) => mStep.Add(pMs);
    public void RecordDraw(double pMs) => mDraw.Add(pMs);
    public void RecordGap(double pMs) => mGap.Add(pMs);
    public void RecordFrame(double pMs) => mFrame.Add(pMs);

    /// <summary>The most draw commands one drawn frame sent to the page since the last reset.</summary>
    public int PeakCommands { get; private set; }

    /// <summary>The most live particles in one drawn frame since the last reset; -1 while they are not counted.</summary>
    public int PeakParticles { get; private set; } = -1;

    /// <summary>Whether the host counts the live particles of each drawn frame (a walk of the scene: off for timing).</summary>
    public bool CountParticles { get; set; }

    public void RecordCommands(int pCount) => PeakCommands = Math.Max(PeakCommands, pCount);
    public void RecordParticles(int pCount) => PeakParticles = Math.Max(PeakParticles, pCount);

    public void Reset()
    {
        mStep.Clear();
        mDraw.Clear();
        mGap.Clear();
        mFrame.Clear();
        Phases.Reset();
        PeakCommands = 0;
        PeakParticles = -1;
    }

    public Summary Step => mStep.Summarise();
    public Summary Draw => mDraw.Summarise();
    public Summary Gap => mGap.Summarise();
    public Summary Frame => mFrame.Summarise();

    /// <summary>
    /// The summaries as JSON: {"step":{...},"draw":{...},"frame":{...},"gap":{...}} with count, p50, p99, max in ms,
    /// "phases": the mean ms per step of each phase of the engine's frame, and the peaks of draw commands and live
    /// particles per drawn frame ("peakCommands", "peakParticles").
    /// </summary>
    public string ToJson()
    {
        var aText = new StringBuilder(256);
        aText.Append('{');
        Append(aText, "step", Step).Append(',');
        Append(aText, "draw", Draw).Append(',');
        Append(aText, "frame", Frame).Append(',');
        Append(aText, "gap", Gap);
        aText.Append(",\"phases\":").Append(Phases.ToJson());
        aText.Append(CultureInfo.InvariantCulture, $",\"peakCommands\":{PeakCommands},\"peakParticles\":{PeakParticles}");
        return aText.Append('}').ToString();
    }

    private static StringBuilder Append(StringBuilder pText, string pName, Summary pSummary) =>
        pText.Append(CultureInfo.InvariantCulture,
            $"\"{pName}\":{{\"count\":{pSummary.Count},\"p50\":{pSummary.P50:0.###},\"p99\":{pSummary.P99:0.###},\"max\":{pSummary.Max:0.###}}}");

    /// <summary>Count and percentiles (nearest rank) of one series, in milliseconds.</summary>
    public readonly record struct Summary(int Count, double P50, double P99, double Max);

    private sealed class Series
    {
        private readonly double[] mValues = new double[Capacity];
        private int mNext;
        private int mCount;

        public void Add(double pValue)
        {
            if (!double.IsFinite(pValue) || pValue < 0.0) return;
            mValues[mNext] = pValue;
            mNext = (mNext + 1) % Capacity;
            if (mCount < Capacity) mCount++;
        }

        public void Clear()
        {
            mNext = 0;
            mCount = 0;
        }

        public Summary Summarise()
        {
            if (mCount == 0) return new Summary(0, 0.0, 0.0, 0.0);
            var aSorted = new double[mCount];
            Array.Copy(mValues, aSorted, mCount);
            Array.Sort(aSorted);
            return new Summary(mCount, Rank(aSorted, 0.50), Rank(aSorted, 0.99), aSorted[^1]);
        }

        private static double Rank(double[] pSorted, double pFraction)
        {
            var aIndex = (int)Math.Ceiling(pFraction * pSorted.Length) - 1;
            return pSorted[Math.Clamp(aIndex, 0, pSorted.Length - 1)];
        }
    }
}
