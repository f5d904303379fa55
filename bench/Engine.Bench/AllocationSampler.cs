using System.Diagnostics.Tracing;

namespace Engine.Bench;

/// <summary>
/// Which types a run of <see cref="EffectsBenchmark"/> or of <see cref="BoardBenchmark.BusyCascade"/> allocates: the runtime's allocation samples (one about every
/// 100 KB allocated) counted by type. Run with <c>-- alloc cascade|fireworks|spawns</c>, or <c>-- alloc board</c> for the busy cascade of <see cref="BoardBenchmark"/>, or <c>-- alloc busy-effects</c> for the one with effects of <see cref="BusyBoardEffectsBenchmark"/>; it prints the bytes allocated
/// over 300 runs and the samples per type, most first.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> mSamples = new(StringComparer.Ordinal);

    protected override void OnEventSourceCreated(EventSource pSource)
    {
        if (pSource.Name == RuntimeSource) EnableEvents(pSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs pEvent)
    {
        if (pEvent.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || pEvent.PayloadNames is null) return;
        var aIx = pEvent.PayloadNames.IndexOf("TypeName");
        var aName = aIx >= 0 ? pEvent.Payload?[aIx]?.ToString() ?? "?" : "?";
        lock (mSamples) mSamples[aName] = mSamples.GetValueOrDefault(aName) + 1;
    }

    /// <summary>Runs of the method sampled; more give more samples of a method that allocates little.</summary>
    public static int Runs { get; set; } = 300;

    public static void Run(string pWhich)
    {
        if (pWhich == "board")
        {
            var aBoard = new BoardBenchmark();
            aBoard.SetupCascade();
            Sample(pWhich, aBoard.BusyCascade);
            aBoard.Cleanup();
            return;
        }
        if (pWhich == "busy-effects")
        {
            var aBusy = new BusyBoardEffectsBenchmark();
            aBusy.Setup();
            Sample(pWhich, aBusy.BusyCascadeWithEffects);
            aBusy.Cleanup();
            return;
        }
        var aBench = new EffectsBenchmark();
        aBench.Setup();
        Action aRun = pWhich switch
        {
            "cascade" => aBench.CascadeWithEffects,
            "fireworks" => aBench.Fireworks,
            _ => aBench.PooledEffectSpawns,
        };
        Sample(pWhich, aRun);
        aBench.Cleanup();
    }

    private static void Sample(string pWhich, Action aRun)
    {
        using var aSampler = new AllocationSampler();
        var aStart = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Runs; i++) aRun();
        Console.WriteLine($"{pWhich}: {GC.GetAllocatedBytesForCurrentThread() - aStart} bytes over {Runs} runs");
        lock (aSampler.mSamples)
        {
            foreach (var aType in aSampler.mSamples.OrderByDescending(static t => t.Value)) Console.WriteLine($"{aType.Value,6} {aType.Key}");
        }
    }
}
