using System.Globalization;

namespace Engine.Bench;

/// <summary>
/// Where a frame of the busy cascade goes under the JIT: <c>-- steps</c> warms <see cref="BoardBenchmark.BusyCascade"/>,
/// then runs it 40 times with the runtime's phase and per-component-type timers on, and prints the mean of each phase
/// and each component type per frame (ms), the costliest first; then what the frame's walks hold at the end, by type:
/// the entries each walk visits and how many of them it passes over (asleep, switched off or not started).
/// <c>-- steps fireworks</c> prints the phases and types of the fireworks on the effects' level
/// (<see cref="EffectsBenchmark.Fireworks"/>, 8 times), <c>-- steps windialog</c> those of the won dialog's typing and
/// counting (<see cref="WinDialogBenchmark"/>, 10 showings); <c>-- steps spikes</c> the busy cascade's longest steps
/// frame by frame and what ran in them.
/// </summary>
public static class StepBreakdown
{
    public static void Run(string pWhich = "cascade")
    {
        var aPhases = new FramePhases();
        var aTimes = new ComponentStepTimes();
        switch (pWhich)
        {
            case "fireworks":
                var aEffects = new EffectsBenchmark();
                aEffects.Setup();
                Time(aEffects.Runtime, aPhases, aTimes);
                for (var i = 0; i < 8; i++) aEffects.Fireworks();
                Print(aPhases, aTimes);
                aEffects.Cleanup();
                return;
            case "windialog":
                var aDialog = new WinDialogBenchmark { StoryLength = 130 };
                aDialog.Setup();
                Time(aDialog.Runtime, aPhases, aTimes);
                for (var i = 0; i < 10; i++)
                {
                    aDialog.ToTyping();
                    aDialog.Typing();
                    aDialog.ToCounting();
                    aDialog.Counting();
                }
                Print(aPhases, aTimes);
                aDialog.Cleanup();
                return;
        }
        var aBoard = new BoardBenchmark();
        aBoard.SetupCascade();
        var aRuntime = aBoard.Runtime;
        if (pWhich == "spikes")
        {
            Spikes(aBoard, aPhases, aTimes);
            aBoard.Cleanup();
            return;
        }
        Time(aRuntime, aPhases, aTimes);
        for (var i = 0; i < 40; i++) aBoard.BusyCascade();
        Print(aPhases, aTimes);
        Console.WriteLine();
        foreach (var aCanvas in aRuntime.AllComponents.OfType<Engine.UI.Canvas>())
            Console.WriteLine($"canvas {aCanvas.Name}: {aCanvas.HitWalks} walks for the pointer's candidates, {aCanvas.LayoutWalks} layout walks");
        Console.WriteLine();
        string[] aWalks = ["step", "fixed step", "late step"];
        for (var w = 0; w < aWalks.Length; w++)
        {
            var aEntries = aRuntime.WalkEntries(w);
            var aPassed = aEntries.Count(static c => c.StepsAsleep || !c.mStarted || !c.IsActiveAndEnabled);
            Console.WriteLine($"{aWalks[w]} walk: {aEntries.Count} entries, {aPassed} passed over");
            foreach (var aType in aEntries.GroupBy(static c => c.GetType().Name).OrderByDescending(static g => g.Count()))
            {
                var aIdle = aType.Count(static c => c.StepsAsleep || !c.mStarted || !c.IsActiveAndEnabled);
                Console.WriteLine($"  {aType.Key,-32} {aType.Count(),5} {aIdle,5}");
            }
        }
        aBoard.Cleanup();
    }

    /// <summary>
    /// The busy cascade's longest steps: 40 cascades frame by frame, the steps phase's p50, p99 and longest, then the 16
    /// frames whose steps phase (every component's step) took longest, each with its five costliest component types
    /// (ms and calls).
    /// </summary>
    private static void Spikes(BoardBenchmark pBoard, FramePhases pPhases, ComponentStepTimes pTimes)
    {
        var aRuntime = pBoard.Runtime;
        Time(aRuntime, pPhases, pTimes);
        var aSwap = new Game.Match3.SquareInfo[2];
        var aFrames = new List<(int Frame, double Steps, string Types)>();
        for (var c = 0; c < 40; c++)
        {
            if (Game.Match3.RuneSwapAndMatch.FindMatchForPlayer(aSwap)) Game.Match3.RuneSwapAndMatch.BeginSwap(aSwap[0], aSwap[1]);
            for (var f = 0; f < BoardBenchmark.CascadeFrames; f++)
            {
                pTimes.Reset();
                aRuntime.Step();
                var aTypes = string.Join(", ", pTimes.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(5));
                aFrames.Add((c * BoardBenchmark.CascadeFrames + f, pPhases.LastMilliseconds(1), aTypes));
            }
        }
        var aSorted = aFrames.Select(static a => a.Steps).Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steps p50 {aSorted[aSorted.Length / 2]:0.0000} p99 {aSorted[aSorted.Length * 99 / 100]:0.0000} max {aSorted[^1]:0.0000}"));
        foreach (var aFrame in aFrames.OrderByDescending(static a => a.Steps).Take(16))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {aFrame.Frame,5} {aFrame.Steps:0.0000}: {aFrame.Types}"));
    }

    private static void Time(Runtime pRuntime, FramePhases pPhases, ComponentStepTimes pTimes)
    {
        pRuntime.Phases = pPhases;
        pRuntime.StepTimes = pTimes;
    }

    private static void Print(FramePhases pPhases, ComponentStepTimes pTimes)
    {
        for (var p = 0; p < FramePhases.Names.Length; p++)
        {
            Console.WriteLine($"{FramePhases.Names[p],-20} {pPhases.MeanMilliseconds(p).ToString("0.0000", CultureInfo.InvariantCulture)}");
        }
        Console.WriteLine();
        Console.Write(pTimes.Report());
    }
}
