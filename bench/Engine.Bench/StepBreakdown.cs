using System.Globalization;

namespace Engine.Bench;

/// <summary>
/// Where a frame goes under the JIT: <c>-- steps</c> warms <see cref="BoardBenchmark.BusyCascade"/>, then runs it 40
/// times with the runtime's phase and per-component-type timers on, and prints the mean of each phase and each
/// component type per frame (ms), the costliest first; <c>-- steps fireworks</c> does the same with the busiest
/// fireworks on the effects' level (<see cref="EffectsBenchmark.Fireworks"/>, 8 times), <c>-- steps windialog</c> with the
/// won dialog's typing and counting (<see cref="WinDialogBenchmark"/>, 20 showings).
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
        Time(aBoard.Runtime, aPhases, aTimes);
        for (var i = 0; i < 40; i++) aBoard.BusyCascade();
        Print(aPhases, aTimes);
        aBoard.Cleanup();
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
