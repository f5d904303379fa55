using BenchmarkDotNet.Running;

namespace Engine.Bench;

public static class Program
{
    public static void Main(string[] pArgs)
    {
        if (pArgs is ["steps", .. var aStepsOf] && aStepsOf.Length <= 1)
        {
            StepBreakdown.Run(aStepsOf is [var aName] ? aName : "cascade");
            return;
        }
        // "takes": a refill's takes of runes reset whole and of runes readied in the pool, alternating (see RuneRefillBenchmark.TimeTakes).
        if (pArgs is ["takes"])
        {
            var (aWhole, aReadied) = RuneRefillBenchmark.TimeTakes(5000);
            Console.WriteLine($"ns a rune made, median of 5000 passes: reset whole {aWhole:0.0}, readied {aReadied:0.0}");
            return;
        }
        if (pArgs is ["layout"])
        {
            LayoutBreakdown.Run();
            return;
        }
        if (pArgs is ["draws"])
        {
            DrawBreakdown.Run();
            return;
        }
        // "alloc WHICH [RUNS]": the allocation samples of one benchmark method over RUNS runs (300 unless given).
        if (pArgs is ["alloc", var aWhich, .. var aRest] && aRest.Length <= 1)
        {
            if (aRest is [var aRuns]) AllocationSampler.Runs = int.Parse(aRuns, System.Globalization.CultureInfo.InvariantCulture);
            AllocationSampler.Run(aWhich);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(pArgs);
    }
}
