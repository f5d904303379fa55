using BenchmarkDotNet.Running;

namespace Engine.Bench;

public static class Program
{
    public static void Main(string[] pArgs)
    {
        if (pArgs is ["steps"])
        {
            StepBreakdown.Run();
            return;
        }
        if (pArgs is ["alloc", var aWhich])
        {
            AllocationSampler.Run(aWhich);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(pArgs);
    }
}
