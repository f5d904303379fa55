using System.Globalization;

namespace Engine.Bench;

/// <summary>
/// Where a frame of the busy cascade goes under the JIT: <c>-- steps</c> warms <see cref="BoardBenchmark.BusyCascade"/>,
/// then runs it 40 times with the runtime's phase and per-component-type timers on, and prints the mean of each phase
/// and each component type per frame (ms), the costliest first.
/// </summary>
public static class StepBreakdown
{
    public static void Run()
    {
        var aBoard = new BoardBenchmark();
        aBoard.SetupCascade();
        var aRuntime = aBoard.Runtime;
        var aPhases = new FramePhases();
        var aTimes = new ComponentStepTimes();
        aRuntime.Phases = aPhases;
        aRuntime.StepTimes = aTimes;
        for (var i = 0; i < 40; i++) aBoard.BusyCascade();
        for (var p = 0; p < FramePhases.Names.Length; p++)
        {
            Console.WriteLine($"{FramePhases.Names[p],-20} {aPhases.MeanMilliseconds(p).ToString("0.0000", CultureInfo.InvariantCulture)}");
        }
        Console.WriteLine();
        Console.Write(aTimes.Report());
        aBoard.Cleanup();
    }
}
