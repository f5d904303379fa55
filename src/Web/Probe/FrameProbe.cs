using System.Globalization;
using System.Text;
using Engine;
using Web.Hosting;

namespace Web.Probe;

/// <summary>
/// Frame-time figures of a run, kept in fixed rings (no allocation while recording) and summarised as p50, p99 and max
/// on request. Every engine step is timed and counted, drawn or not: a step's own time (its phases up to the sweep),
/// and for the drawn step of a frame its draw list and the drawing stage (encoding and the page's drawing); the game's
/// one step and one draw of each drawn frame (what a frame costs when the clock keeps up); the game's whole work in
/// each animation frame; the number of steps each frame ran; and the gaps between animation frames. What a gap holds
/// beyond the frame's work is the browser's (style, compositing, rasterising the canvas, other tasks).
/// </summary>
public sealed class FrameProbe
{
    /// <summary>Samples kept per series; older ones are overwritten.</summary>
    public const int Capacity = 8192;

    private readonly Series mStep = new();
    private readonly Series mDrawList = new();
    private readonly Series mDraw = new();
    private readonly Series mWork = new();
    private readonly Series mFrame = new();
    private readonly Series mGap = new();
    private readonly Series mStepsPerFrame = new();
    private readonly int[] mFramesBySteps = new int[FrameClock.MaxStepsPerFrame + 1];
    private double mLastFrameAtMs = double.NaN;
    private int mFrameSteps;
    private double mLastFrameMs;

    /// <summary>Frames of <see cref="FrameClock.LongFrameMs"/> or more of game work since the last reset.</summary>
    public int LongFrames { get; private set; }

    /// <summary>Frames that ran more than one step (caught up) since the last reset.</summary>
    public int CatchUpFrames { get; private set; }

    /// <summary>Of <see cref="CatchUpFrames"/>, those right after a long frame.</summary>
    public int CatchUpAfterLong { get; private set; }

    /// <summary>The host's frame clock, for the frames whose catch-up it cut.</summary>
    public FrameClock? Clock { get; set; }

    private int mCutAtReset;

    // The managed heap's counters at the last reset: bytes allocated and collections so far.
    private long mAllocatedAtReset;
    private int mCollectionsAtReset;

    public FrameProbe() => MarkMemory();

    /// <summary>The time of each phase of the engine's steps (the host hands it to the runtime).</summary>
    public FramePhases Phases { get; } = new();

    /// <summary>Steps counted since the last reset, drawn or not.</summary>
    public int Steps { get; private set; }

    /// <summary>Animation frames that ran at least one step since the last reset.</summary>
    public int Frames { get; private set; }

    /// <summary>Long steps logged since the last reset, at most; later ones are counted, not kept.</summary>
    public const int LongStepCapacity = 256;

    // Per logged step: its number and its frame's since the last reset, then the ms of each phase.
    private const int LongStepWords = 2;
    private readonly double[] mLongSteps = new double[LongStepCapacity * (LongStepWords + FramePhases.Names.Length)];
    private readonly string?[] mLongStepTypes = new string?[LongStepCapacity];
    private int mLongStepCount;
    private double mLongStepMs = double.NaN;

    /// <summary>
    /// While set, the component types' step times of the step being timed (the host hands them to the runtime): each
    /// logged step also names its costliest types. That costs two clock readings per component step and a line of text
    /// per logged step, so it is for looking into long steps, not for timing frames.
    /// </summary>
    public ComponentStepTimes? LongStepTypes { get; private set; }

    /// <summary>Long steps seen since the last reset, logged or not.</summary>
    public int LongSteps { get; private set; }

    /// <summary>
    /// Logs every step from now on whose phases (its draw list and drawing stage included) take <paramref name="pMs"/>
    /// or more, with the ms of each phase; with <paramref name="pByType"/> also its costliest component types. A
    /// threshold that is not a number, or negative, stops the log. The log is cleared now and at every reset.
    /// </summary>
    public void LogLongSteps(double pMs, bool pByType)
    {
        mLongStepMs = pMs >= 0.0 ? pMs : double.NaN;
        LongStepTypes = pByType && pMs >= 0.0 ? new ComponentStepTimes() : null;
        mLongStepCount = 0;
        LongSteps = 0;
    }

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

    // ---------------------------------------------------------------- what the host calls in its frame loop

    /// <summary>An animation frame at <paramref name="pNowMs"/> (the page's time stamp) begins: the gap since the last one.</summary>
    public void FrameStarting(double pNowMs)
    {
        if (!double.IsNaN(mLastFrameAtMs)) mGap.Add(pNowMs - mLastFrameAtMs);
        mLastFrameAtMs = pNowMs;
        mFrameSteps = 0;
    }

    /// <summary>
    /// A step of the runtime ended (<see cref="Phases"/> holds its phases). Its own time goes to the steps; a drawn
    /// step's draw list and drawing stage go to theirs, and with the step to the frame's one step and one draw.
    /// </summary>
    public void StepEnded(bool pDrawn)
    {
        var aStep = Phases.LastMilliseconds(0, FramePhases.DrawList - 1);
        mStep.Add(aStep);
        Steps++;
        mFrameSteps++;
        if (Phases.LastMilliseconds(0, FramePhases.DrawStage) >= mLongStepMs) LogLongStep();
        LongStepTypes?.Reset();
        if (!pDrawn) return;
        var aList = Phases.LastMilliseconds(FramePhases.DrawList);
        var aStage = Phases.LastMilliseconds(FramePhases.DrawStage);
        mDrawList.Add(aList);
        mDraw.Add(aStage);
        mWork.Add(aStep + aList + aStage);
    }

    private void LogLongStep()
    {
        LongSteps++;
        if (mLongStepCount == LongStepCapacity) return;
        var aAt = mLongStepCount * (LongStepWords + FramePhases.Names.Length);
        mLongSteps[aAt] = Steps;
        mLongSteps[aAt + 1] = Frames + 1;
        for (var i = 0; i < FramePhases.Names.Length; i++) mLongSteps[aAt + LongStepWords + i] = Phases.LastMilliseconds(i);
        mLongStepTypes[mLongStepCount] = LongStepTypes is { } aTypes ? Costliest(aTypes.Report(), 6) : null;
        mLongStepCount++;
    }

    // The first lines of a report of step times by type, as "Type ms calls; Type ms calls; ...".
    private static string Costliest(string pReport, int pCount) =>
        string.Join("; ", pReport.Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(pCount));

    /// <summary>A frame that ran at least one step ended after <paramref name="pFrameMs"/> of the game's work.</summary>
    public void FrameEnded(double pFrameMs)
    {
        if (pFrameMs >= FrameClock.LongFrameMs) LongFrames++;
        if (mFrameSteps > 1)
        {
            CatchUpFrames++;
            if (mLastFrameMs >= FrameClock.LongFrameMs) CatchUpAfterLong++;
        }
        mLastFrameMs = pFrameMs;
        mFrame.Add(pFrameMs);
        mStepsPerFrame.Add(mFrameSteps);
        mFramesBySteps[Math.Min(mFrameSteps, mFramesBySteps.Length - 1)]++;
        Frames++;
    }

    /// <summary>The frame clock starts afresh (the page was hidden or shown): no gap runs across it.</summary>
    public void ClockRestarted() => mLastFrameAtMs = double.NaN;

    public void Reset()
    {
        mStep.Clear();
        mDrawList.Clear();
        mDraw.Clear();
        mWork.Clear();
        mFrame.Clear();
        mGap.Clear();
        mStepsPerFrame.Clear();
        Array.Clear(mFramesBySteps);
        Phases.Reset();
        Steps = 0;
        Frames = 0;
        PeakCommands = 0;
        PeakParticles = -1;
        LongFrames = 0;
        CatchUpFrames = 0;
        CatchUpAfterLong = 0;
        mLastFrameMs = 0.0;
        mCutAtReset = Clock?.CutFrames ?? 0;
        mLongStepCount = 0;
        LongSteps = 0;
        MarkMemory();
    }

    /// <summary>Managed bytes allocated since the last reset (by everything on the page's thread, the probe's own calls included).</summary>
    public long AllocatedBytes => AllocatedSoFar() - mAllocatedAtReset;

    /// <summary>Garbage collections since the last reset, of every generation.</summary>
    public int Collections => CollectionsSoFar() - mCollectionsAtReset;

    private void MarkMemory()
    {
        mAllocatedAtReset = AllocatedSoFar();
        mCollectionsAtReset = CollectionsSoFar();
    }

    // Precise: the bytes of the allocation buffers handed out but not used yet are not counted.
    private static long AllocatedSoFar() => GC.GetTotalAllocatedBytes(precise: true);

    // The browser's runtime counts its collections per generation apart (a full collection is not also a young one);
    // elsewhere the count of generation 0 holds every collection.
    private static int CollectionsSoFar()
    {
        if (!OperatingSystem.IsBrowser()) return GC.CollectionCount(0);
        var aCount = 0;
        for (var aGeneration = 0; aGeneration <= GC.MaxGeneration; aGeneration++) aCount += GC.CollectionCount(aGeneration);
        return aCount;
    }

    /// <summary>Each step's own time, without a draw list or drawing stage.</summary>
    public Summary Step => mStep.Summarise();

    /// <summary>The draw list of each drawn step.</summary>
    public Summary DrawList => mDrawList.Summarise();

    /// <summary>The drawing stage of each drawn step: encoding the draw list and the page's drawing.</summary>
    public Summary Draw => mDraw.Summarise();

    /// <summary>One step and one draw: the drawn step's own time, its draw list and its drawing stage.</summary>
    public Summary Work => mWork.Summarise();

    /// <summary>The game's whole work in an animation frame: every step it ran and the draw.</summary>
    public Summary Frame => mFrame.Summarise();

    public Summary Gap => mGap.Summarise();

    /// <summary>The number of steps each frame ran.</summary>
    public Summary StepsPerFrame => mStepsPerFrame.Summarise();

    /// <summary>Frames that ran that many steps (index 1 to <see cref="FrameClock.MaxStepsPerFrame"/>).</summary>
    public int FramesWithSteps(int pSteps) => pSteps >= 0 && pSteps < mFramesBySteps.Length ? mFramesBySteps[pSteps] : 0;

    /// <summary>
    /// The summaries as JSON: "frames" and "steps" counted; "stepsPerFrame" (p50, p99, max and "frames": how many
    /// frames ran 0, 1, 2, 3 steps); "step", "drawList", "draw", "work", "frame", "gap" with count, p50, p99, max in ms;
    /// "phases": the mean ms per step of each phase of the engine's frame; the peaks of draw commands and live
    /// particles per drawn frame ("peakCommands", "peakParticles"); the managed bytes allocated and the garbage
    /// collections since the last reset ("allocatedBytes", "collections"); "catchUp": the frames of
    /// <see cref="FrameClock.LongFrameMs"/> or more ("long"), the frames that ran more than one step ("frames"), those
    /// of them right after a long frame ("afterLong"), and the frames whose catch-up the host's clock cut ("cut").
    /// </summary>
    public string ToJson()
    {
        // The heap's counters first, before this report allocates anything.
        var aAllocated = AllocatedBytes;
        var aCollections = Collections;
        var aText = new StringBuilder(640);
        var aPerFrame = StepsPerFrame;
        aText.Append(CultureInfo.InvariantCulture,
            $"{{\"frames\":{Frames},\"steps\":{Steps},\"stepsPerFrame\":{{\"p50\":{aPerFrame.P50:0},\"p99\":{aPerFrame.P99:0},\"max\":{aPerFrame.Max:0},\"frames\":[");
        for (var i = 0; i < mFramesBySteps.Length; i++) aText.Append(i > 0 ? "," : string.Empty).Append(mFramesBySteps[i].ToString(CultureInfo.InvariantCulture));
        aText.Append("]},");
        Append(aText, "step", Step).Append(',');
        Append(aText, "drawList", DrawList).Append(',');
        Append(aText, "draw", Draw).Append(',');
        Append(aText, "work", Work).Append(',');
        Append(aText, "frame", Frame).Append(',');
        Append(aText, "gap", Gap);
        aText.Append(",\"phases\":").Append(Phases.ToJson());
        aText.Append(CultureInfo.InvariantCulture, $",\"peakCommands\":{PeakCommands},\"peakParticles\":{PeakParticles}");
        aText.Append(CultureInfo.InvariantCulture, $",\"allocatedBytes\":{aAllocated},\"collections\":{aCollections}");
        aText.Append(CultureInfo.InvariantCulture,
            $",\"catchUp\":{{\"long\":{LongFrames},\"frames\":{CatchUpFrames},\"afterLong\":{CatchUpAfterLong},\"cut\":{(Clock?.CutFrames ?? 0) - mCutAtReset}}}");
        if (!double.IsNaN(mLongStepMs)) AppendLongSteps(aText);
        return aText.Append('}').ToString();
    }

    // "longSteps": the threshold, the long steps seen, and those logged as { step, frame, ms, phases: [ms of each], types }.
    private void AppendLongSteps(StringBuilder pText)
    {
        pText.Append(CultureInfo.InvariantCulture, $",\"longSteps\":{{\"ms\":{mLongStepMs:0.###},\"seen\":{LongSteps},\"steps\":[");
        var aWords = LongStepWords + FramePhases.Names.Length;
        for (var k = 0; k < mLongStepCount; k++)
        {
            var aAt = k * aWords;
            var aTotal = 0.0;
            for (var i = 0; i < FramePhases.Names.Length; i++) aTotal += mLongSteps[aAt + LongStepWords + i];
            pText.Append(k > 0 ? "," : string.Empty).Append(CultureInfo.InvariantCulture,
                $"{{\"step\":{mLongSteps[aAt]:0},\"frame\":{mLongSteps[aAt + 1]:0},\"ms\":{aTotal:0.###},\"phases\":[");
            for (var i = 0; i < FramePhases.Names.Length; i++)
                pText.Append(i > 0 ? "," : string.Empty).Append(mLongSteps[aAt + LongStepWords + i].ToString("0.###", CultureInfo.InvariantCulture));
            pText.Append(']');
            if (mLongStepTypes[k] is { } aTypes) pText.Append(",\"types\":\"").Append(System.Text.Json.JsonEncodedText.Encode(aTypes).Value).Append('"');
            pText.Append('}');
        }
        pText.Append("]}");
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
