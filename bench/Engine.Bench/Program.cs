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
