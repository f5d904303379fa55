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
/// frame by frame and what ran in them, <c>-- steps fireworks-spikes</c> those of the end-of-level fireworks on the
/// busiest level, as the page's probe starts them.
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
        var aSwap = new Game.Match3.SquareInfo[2];
        if (pWhich == "spikes")
        {
            Spikes(aPhases, aTimes, 40, 0, BoardBenchmark.CascadeFrames, () =>
            {
                if (Game.Match3.RuneSwapAndMatch.FindMatchForPlayer(aSwap)) Game.Match3.RuneSwapAndMatch.BeginSwap(aSwap[0], aSwap[1]);
                return aRuntime;
            });
            aBoard.Cleanup();
            return;
        }
        if (pWhich == "fireworks-spikes")
        {
            // A level won by the fireworks' runes ends: each showing on a board of its own, after the warm board's
            // cascades (every method compiled), as the page shows them after its busy cascade. The first two are not counted.
            var aRound = 0;
            Spikes(aPhases, aTimes, 10, 2, FireworksSpikeFrames, () =>
            {
                if (aRound++ > 0)
                {
                    aBoard.Cleanup();
                    aBoard.SetupCascade();
                }
                Game.Match3.Match3EventHandler.EnqueueEvent("GameEndFireworks",
                    new object?[] { Game.Match3.Match3Manager.WinDelay, Game.PlayerData.PlayStatsManagerNx.GetPlayStats() });
                return aBoard.Runtime;
            });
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

    /// <summary>Frames of one showing of the fireworks on the busiest level: their 3 s delay, 20 runes, the refills after (12 s).</summary>
    private const int FireworksSpikeFrames = 720;

    /// <summary>
    /// The longest steps of <paramref name="pRounds"/> rounds of <paramref name="pFrames"/> frames, each begun by
    /// <paramref name="pBegin"/>, frame by frame: the steps phase's p50, p99 and longest, and those of the whole step
    /// without its draw (input to sweep: the fixed steps, routines and tweens too) with the five longest of each; then the
    /// 12 frames whose steps phase took longest and the 8 whose whole step did, each with its phases up to the draw (ms)
    /// and its five costliest component types (ms and calls).
    /// </summary>
    private static void Spikes(FramePhases pPhases, ComponentStepTimes pTimes, int pRounds, int pUncounted, int pFrames, Func<Runtime> pBegin)
    {
        var aFrames = new List<(int Frame, double Steps, double Work, string Phases, string Types)>();
        for (var c = 0; c < pRounds; c++)
        {
            var aRuntime = pBegin();
            Time(aRuntime, pPhases, pTimes);
            for (var f = 0; f < pFrames; f++)
            {
                pTimes.Reset();
                aRuntime.Step();
                if (c < pUncounted) continue;
                var aTypes = string.Join(", ", pTimes.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries).Take(5));
                var aPhases = string.Join(" ", Enumerable.Range(0, FramePhases.DrawList).Select(p => pPhases.LastMilliseconds(p).ToString("0.000", CultureInfo.InvariantCulture)));
                aFrames.Add(((c - pUncounted) * pFrames + f, pPhases.LastMilliseconds(1), pPhases.LastMilliseconds(0, FramePhases.DrawList - 1), aPhases, aTypes));
            }
        }
        Console.WriteLine("steps phase " + Quantiles(aFrames.Select(static a => a.Steps)));
        Console.WriteLine("whole step  " + Quantiles(aFrames.Select(static a => a.Work)));
        Console.WriteLine("the longest steps phases:");
        foreach (var aFrame in aFrames.OrderByDescending(static a => a.Steps).Take(12))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {aFrame.Frame,5} {aFrame.Steps:0.0000} (phases {aFrame.Phases}): {aFrame.Types}"));
        Console.WriteLine("the longest whole steps:");
        foreach (var aFrame in aFrames.OrderByDescending(static a => a.Work).Take(8))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {aFrame.Frame,5} {aFrame.Work:0.0000} (phases {aFrame.Phases}): {aFrame.Types}"));
    }

    private static string Quantiles(IEnumerable<double> pTimes)
    {
        var aSorted = pTimes.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"p50 {aSorted[aSorted.Length / 2]:0.0000} p99 {aSorted[aSorted.Length * 99 / 100]:0.0000} max {aSorted[^1]:0.0000}, the five longest {string.Join(" ", aSorted[^5..].Reverse().Select(static t => t.ToString("0.0000", CultureInfo.InvariantCulture)))}");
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
