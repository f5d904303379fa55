using System.Diagnostics;
using System.Text.Json;
using Engine;
using Engine.Tests.Harness;
using Web.Hosting;
using Web.Probe;
using Xunit;

namespace Web.Tests.Probe;

[Collection(InProcessCollection.Name)]
public sealed class FrameProbeTests
{
    [Fact]
    public void PercentilesAreNearestRankOverTheSamples()
    {
        var aProbe = new FrameProbe();
        for (var i = 1; i <= 100; i++) aProbe.RecordStep(i);

        Assert.Equal(new FrameProbe.Summary(100, 50, 99, 100), aProbe.Step);
    }

    [Fact]
    public void OnlyTheNewestSamplesAreKeptAndBrokenOnesAreIgnored()
    {
        var aProbe = new FrameProbe();
        for (var i = 0; i < FrameProbe.Capacity; i++) aProbe.RecordDraw(1000);
        for (var i = 0; i < FrameProbe.Capacity; i++) aProbe.RecordDraw(2);
        aProbe.RecordDraw(double.NaN);
        aProbe.RecordDraw(-1);

        Assert.Equal(new FrameProbe.Summary(FrameProbe.Capacity, 2, 2, 2), aProbe.Draw);
    }

    [Fact]
    public void TheReportIsJsonWithEverySeriesAndResetEmptiesIt()
    {
        var aProbe = new FrameProbe();
        aProbe.RecordStep(0.5);
        aProbe.RecordGap(16.7);
        aProbe.RecordFrame(4.25);

        using var aJson = JsonDocument.Parse(aProbe.ToJson());
        Assert.Equal(4.25, aJson.RootElement.GetProperty("frame").GetProperty("p99").GetDouble());
        Assert.Equal(0.5, aJson.RootElement.GetProperty("step").GetProperty("p50").GetDouble());
        Assert.Equal(0, aJson.RootElement.GetProperty("draw").GetProperty("count").GetInt32());
        Assert.Equal(16.7, aJson.RootElement.GetProperty("gap").GetProperty("max").GetDouble());

        aProbe.Reset();
        Assert.Equal(0, aProbe.Gap.Count);
        Assert.Equal(0, aProbe.Frame.Count);
    }

    [Fact]
    public void TheReportCountsTheManagedBytesAndCollectionsSinceTheLastReset()
    {
        var aProbe = new FrameProbe();
        GC.KeepAlive(new byte[200_000]);
        for (var i = 0; i < 3; i++) GC.Collect();
        Assert.InRange(aProbe.AllocatedBytes, 200_000, long.MaxValue);
        Assert.InRange(aProbe.Collections, 3, int.MaxValue);

        // What came before the reset is not counted; what came after is, and the report's own text is not. The count
        // is the whole process's (the test runner's other threads too): the smallest of a few windows is taken.
        var aBytes = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            aProbe.Reset();
            var aKept = new byte[50_000];
            using var aJson = JsonDocument.Parse(aProbe.ToJson());
            GC.KeepAlive(aKept);
            aBytes = Math.Min(aBytes, aJson.RootElement.GetProperty("allocatedBytes").GetInt64());
            Assert.InRange(aJson.RootElement.GetProperty("collections").GetInt32(), 0, 1);
        }
        Assert.InRange(aBytes, 50_000, 150_000);
    }

    [Fact]
    public void TheReportCountsLongFramesAndTheFramesThatCaughtUpAfterThem()
    {
        var aProbe = new FrameProbe { Clock = new FrameClock() };
        // (steps, game work in ms) of each frame: a stall, a catch-up after it, an ordinary catch-up, a long one of one step
        foreach (var (aSteps, aMs) in new[] { (1, 80.0), (3, 30.0), (2, 20.0), (1, 50.0), (1, 10.0) })
        {
            aProbe.FrameStarting(0);
            for (var i = 0; i < aSteps; i++) aProbe.StepEnded(i == aSteps - 1);
            aProbe.FrameEnded(aMs);
        }
        aProbe.Clock.CapCatchUp(1, 3, 60.0);

        using var aJson = JsonDocument.Parse(aProbe.ToJson());
        var aCatchUp = aJson.RootElement.GetProperty("catchUp");
        Assert.Equal(2, aCatchUp.GetProperty("long").GetInt32());
        Assert.Equal(2, aCatchUp.GetProperty("frames").GetInt32());
        Assert.Equal(1, aCatchUp.GetProperty("afterLong").GetInt32());
        Assert.Equal(1, aCatchUp.GetProperty("cut").GetInt32());

        aProbe.Reset();
        using var aAfter = JsonDocument.Parse(aProbe.ToJson());
        Assert.Equal("{\"long\":0,\"frames\":0,\"afterLong\":0,\"cut\":0}", aAfter.RootElement.GetProperty("catchUp").GetRawText());
    }

    /// <summary>Time a busy step of the scene takes at least.</summary>
    private const double StepWorkMs = 1.0;

    /// <summary>Time the drawing stage takes at least (a drawn step's draw is much longer than a step).</summary>
    private const double StageWorkMs = 6.0;

    // Animation frames' time stamps (ms; NaN: the page was hidden and shown, the clock starts afresh), and what the
    // frame clock makes of them: one step for a frame on time, three at most for a late one, one after a restart.
    public static TheoryData<double[], int, int[], double> Runs => new()
    {
        // on time; 50 ms late (three steps); on time
        { [0.0, 16.7, 66.7, 83.4], 6, [0, 3, 0, 1], 50.0 },
        // 120 ms late: three steps, the rest dropped; then two steps for a frame 33 ms on
        { [0.0, 120.0, 153.4], 6, [0, 1, 1, 1], 120.0 },
        // hidden between the second and the third frame: no gap across, one step at the restart
        { [0.0, 16.7, double.NaN, 5000.0, 5016.7], 4, [0, 4, 0, 0], 16.7 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_step_of_a_frame_is_counted_and_timed_drawn_or_not(double[] pFrames, int pSteps, int[] pFramesBySteps, double pLongestGap)
    {
        using var aHost = new TestHost();
        var aProbe = new FrameProbe();
        aHost.Runtime.Phases = aProbe.Phases;
        aHost.Runtime.DrawStage = new BusyStage();
        aHost.Spawn<BusyStep>("busy");
        var aClock = new FrameClock();

        var aFrames = 0;
        foreach (var aNow in pFrames)
        {
            if (double.IsNaN(aNow))
            {
                aClock.Restart();
                aProbe.ClockRestarted();
                continue;
            }
            // As the browser host runs a frame: the steps the clock asks for, the last one drawn.
            aProbe.FrameStarting(aNow);
            var aStart = Stopwatch.GetTimestamp();
            var aCount = aClock.Advance(aNow);
            for (var i = 0; i < aCount; i++)
            {
                aHost.Runtime.Step(FrameTime.FixedStep, pDraw: i == aCount - 1);
                aProbe.StepEnded(pDrawn: i == aCount - 1);
            }
            if (aCount == 0) continue;
            aProbe.FrameEnded(Stopwatch.GetElapsedTime(aStart).TotalMilliseconds);
            aFrames++;
        }

        Assert.Equal(pSteps, aProbe.Steps);
        Assert.Equal(pSteps, aProbe.Step.Count);
        Assert.Equal(aFrames, aProbe.Frames);
        Assert.Equal(pFramesBySteps, Enumerable.Range(0, pFramesBySteps.Length).Select(aProbe.FramesWithSteps));
        Assert.Equal(pSteps, Enumerable.Range(0, pFramesBySteps.Length).Sum(n => n * aProbe.FramesWithSteps(n)));
        // A step's own time holds neither the draw list nor the drawing stage, drawn or not.
        Assert.InRange(aProbe.Step.P50, StepWorkMs, StageWorkMs);
        // One draw list, one drawing stage and one step-and-draw per frame.
        Assert.Equal(aFrames, aProbe.DrawList.Count);
        Assert.Equal(aFrames, aProbe.Draw.Count);
        Assert.True(aProbe.Draw.P50 >= StageWorkMs, $"draw p50 {aProbe.Draw.P50}");
        Assert.Equal(aFrames, aProbe.Work.Count);
        Assert.True(aProbe.Work.P50 >= StepWorkMs + StageWorkMs, $"work p50 {aProbe.Work.P50}");
        Assert.Equal(aFrames, aProbe.Frame.Count);
        Assert.Equal(pLongestGap, aProbe.Gap.Max, 3);

        using var aJson = JsonDocument.Parse(aProbe.ToJson());
        var aRoot = aJson.RootElement;
        Assert.Equal(pSteps, aRoot.GetProperty("steps").GetInt32());
        Assert.Equal(pFramesBySteps, aRoot.GetProperty("stepsPerFrame").GetProperty("frames").EnumerateArray().Select(static e => e.GetInt32()));
        Assert.Equal(pSteps, aRoot.GetProperty("step").GetProperty("count").GetInt32());
        Assert.Equal(aFrames, aRoot.GetProperty("work").GetProperty("count").GetInt32());
    }

    [Fact]
    public void The_long_step_log_keeps_each_long_step_with_its_phases_and_costliest_types()
    {
        using var aHost = new TestHost();
        var aProbe = new FrameProbe();
        aHost.Runtime.Phases = aProbe.Phases;
        var aSpike = aHost.Spawn<SpikeStep>("spike");
        aProbe.LogLongSteps(SpikeMs / 2, pByType: true);
        aHost.Runtime.StepTimes = aProbe.LongStepTypes;
        // Three steps first, so that compiling the paths is not a long step of its own; the reset keeps the log on.
        for (var i = 0; i < 3; i++)
        {
            aHost.Runtime.Step(FrameTime.FixedStep, pDraw: false);
            aProbe.StepEnded(pDrawn: false);
        }
        aProbe.Reset();
        aSpike.SlowSteps = [3 + 5, 3 + 9];
        for (var i = 1; i <= 12; i++)
        {
            aHost.Runtime.Step(FrameTime.FixedStep, pDraw: false);
            aProbe.StepEnded(pDrawn: false);
        }

        using (var aJson = JsonDocument.Parse(aProbe.ToJson()))
        {
            var aLog = aJson.RootElement.GetProperty("longSteps");
            Assert.Equal(2, aLog.GetProperty("seen").GetInt32());
            var aSteps = aLog.GetProperty("steps").EnumerateArray().ToList();
            Assert.Equal([5, 9], aSteps.Select(static s => s.GetProperty("step").GetInt32()));
            foreach (var aStep in aSteps)
            {
                var aPhases = aStep.GetProperty("phases").EnumerateArray().Select(static p => p.GetDouble()).ToList();
                Assert.Equal(FramePhases.Names.Length, aPhases.Count);
                // Each number is written to a thousandth: the sum of eight of them is the total within 0.004.
                Assert.Equal(aStep.GetProperty("ms").GetDouble(), aPhases.Sum(), 0.005);
                // The spike is a component's step: the steps phase holds it.
                Assert.True(aPhases[1] >= SpikeMs, $"steps phase {aPhases[1]}");
                // "Type ms calls; ...": the costliest first, with that step's own time.
                var aTop = aStep.GetProperty("types").GetString()!.Split("; ")[0].Split(' ');
                Assert.Equal(nameof(SpikeStep), aTop[0]);
                Assert.True(double.Parse(aTop[1], System.Globalization.CultureInfo.InvariantCulture) >= SpikeMs, $"{aTop[0]} {aTop[1]} ms");
                Assert.Equal("1.0", aTop[2]);
            }
        }

        // A reset empties the log and keeps it on; by phases only it names no types.
        aProbe.Reset();
        aProbe.LogLongSteps(SpikeMs / 2, pByType: false);
        aSpike.SlowSteps = [16];
        aHost.Runtime.Step(FrameTime.FixedStep, pDraw: false);
        aProbe.StepEnded(pDrawn: false);
        using (var aJson = JsonDocument.Parse(aProbe.ToJson()))
        {
            var aSteps = aJson.RootElement.GetProperty("longSteps").GetProperty("steps").EnumerateArray().ToList();
            Assert.Single(aSteps);
            Assert.False(aSteps[0].TryGetProperty("types", out _));
        }

        // Off: the report has no log.
        aProbe.LogLongSteps(-1, pByType: false);
        using (var aJson = JsonDocument.Parse(aProbe.ToJson())) Assert.False(aJson.RootElement.TryGetProperty("longSteps", out _));
    }

    [Fact]
    public void The_long_step_log_by_phases_allocates_nothing_and_counts_what_it_cannot_keep()
    {
        var aProbe = new FrameProbe();
        aProbe.LogLongSteps(0.0, pByType: false);
        var aSteps = FrameProbe.LongStepCapacity + 40;
        // Warm: the first calls of the path may allocate once (the runtime's own); the smallest window counts.
        var aLeast = long.MaxValue;
        for (var aWindow = 0; aWindow < 3; aWindow++)
        {
            aProbe.Reset();
            var aBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < aSteps; i++) aProbe.StepEnded(pDrawn: i % 2 == 0);
            aLeast = Math.Min(aLeast, GC.GetAllocatedBytesForCurrentThread() - aBefore);
        }
        Assert.Equal(0, aLeast);

        using var aJson = JsonDocument.Parse(aProbe.ToJson());
        var aLog = aJson.RootElement.GetProperty("longSteps");
        Assert.Equal(aSteps, aLog.GetProperty("seen").GetInt32());
        Assert.Equal(FrameProbe.LongStepCapacity, aLog.GetProperty("steps").GetArrayLength());
    }

    // Far over any step of the harness itself, even on a loaded machine: the log must hold the spikes and nothing else.
    private const double SpikeMs = 20.0;

    private sealed class SpikeStep : Component
    {
        private int mStep;

        public int[] SlowSteps { get; set; } = [];

        protected override void Step()
        {
            if (SlowSteps.Contains(++mStep)) Spin(SpikeMs);
        }
    }

    private static void Spin(double pMs)
    {
        var aStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(aStart).TotalMilliseconds < pMs)
        {
        }
    }

    private sealed class BusyStep : Component
    {
        protected override void Step() => Spin(StepWorkMs);
    }

    private sealed class BusyStage : IFrameStage
    {
        public void RunStage(Runtime pRuntime) => Spin(StageWorkMs);
    }
}
