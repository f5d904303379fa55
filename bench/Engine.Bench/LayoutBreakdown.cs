using System.Globalization;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// What the canvases' layout costs in the busy cascade and in the fireworks under the JIT: <c>-- layout</c> warms each,
/// then runs rounds laid out whole and by the changes alternating (whole, changes, changes, whole, ...) and prints per
/// frame the layout walks, the objects they visited and the time of the pointer router's and the canvases' steps (their
/// layouts are most of it), the median of the rounds of each way.
/// </summary>
public static class LayoutBreakdown
{
    private const int Rounds = 8;

    public static void Run()
    {
        var aBoard = new BoardBenchmark();
        aBoard.SetupCascade();
        Measure("busy cascade", aBoard.Runtime, aBoard.BusyCascade, 20);
        aBoard.Cleanup();
        var aEffects = new EffectsBenchmark();
        aEffects.Setup();
        Measure("fireworks", aEffects.Runtime, aEffects.Fireworks, 3);
        aEffects.Cleanup();
    }

    private static void Measure(string pName, Runtime pRuntime, Action pRun, int pRunsARound)
    {
        var aPhases = new FramePhases();
        var aTimes = new ComponentStepTimes();
        pRuntime.Phases = aPhases;
        pRuntime.StepTimes = aTimes;
        for (var i = 0; i < pRunsARound; i++) pRun();
        var aRows = new List<double[]>[] { new(), new() };
        for (var r = 0; r < Rounds; r++)
        {
            // Whole, changes, changes, whole, ...
            var aWhole = (r + 1) / 2 % 2 == 0;
            Canvas.sLaysOutWhole = aWhole;
            var aCanvases = pRuntime.AllComponents.OfType<Canvas>().ToList();
            var aWalks = aCanvases.Sum(static c => c.LayoutWalks);
            var aVisits = aCanvases.Sum(static c => c.LayoutVisits);
            aPhases.Reset();
            aTimes.Reset();
            for (var i = 0; i < pRunsARound; i++) pRun();
            var aFrames = Math.Max(1, aPhases.Steps);
            aCanvases = pRuntime.AllComponents.OfType<Canvas>().ToList();
            aRows[aWhole ? 0 : 1].Add([
                (double)(aCanvases.Sum(static c => c.LayoutWalks) - aWalks) / aFrames,
                (double)(aCanvases.Sum(static c => c.LayoutVisits) - aVisits) / aFrames,
                TypeMilliseconds(aTimes, nameof(PointerRouter)),
                TypeMilliseconds(aTimes, nameof(Canvas)),
                aPhases.MeanMilliseconds(1),
            ]);
        }
        Canvas.sLaysOutWhole = false;
        Console.WriteLine($"{pName}: per frame, median of {Rounds / 2} rounds each (walks, visits, PointerRouter ms, Canvas ms, steps phase ms)");
        for (var w = 0; w < 2; w++)
        {
            var aText = string.Join("  ", Enumerable.Range(0, 5).Select(c => Median(aRows[w].Select(r => r[c])).ToString(c < 2 ? "0.00" : "0.0000", CultureInfo.InvariantCulture)));
            Console.WriteLine($"  {(w == 0 ? "whole  " : "changes")}  {aText}");
        }
    }

    private static double TypeMilliseconds(ComponentStepTimes pTimes, string pType)
    {
        foreach (var aLine in pTimes.Report().Split('\n'))
        {
            var aParts = aLine.Split(' ');
            if (aParts.Length >= 2 && aParts[0] == pType) return double.Parse(aParts[1], CultureInfo.InvariantCulture);
        }
        return 0.0;
    }

    private static double Median(IEnumerable<double> pValues)
    {
        var aSorted = pValues.OrderBy(static v => v).ToArray();
        return aSorted.Length == 0 ? 0.0 : (aSorted[(aSorted.Length - 1) / 2] + aSorted[aSorted.Length / 2]) / 2.0;
    }
}
