using System.Reflection;
using BenchmarkDotNet.Attributes;
using Game.Match3;

namespace Engine.Bench;

/// <summary>
/// The live counts the spawner takes before each refill pass that serves a drop square, on the settled board of the
/// busiest level (150 runes in play): counted by id and added to the table once per id, or rune by rune with two
/// look-ups of the table each (<see cref="RuneByRune"/>, as before). One operation is one pass of the counts.
/// </summary>
public class RuneCountsBenchmark
{
    [Params(false, true)]
    public bool RuneByRune { get; set; }

    private Runtime mRuntime = null!;
    private Action mCount = null!;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = BoardBenchmark.SettledBoard(pLevel: BoardBenchmark.BusiestLevel);
        var aSpawner = RuneSpawner._mInstance!;
        mCount = typeof(RuneSpawner).GetMethod("UpdateRuneStats", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(aSpawner);
        // The switch is kept per thread; the setup runs on the thread that runs the benchmark.
        typeof(RuneSpawner).GetField("sCountsRuneByRune", BindingFlags.Static | BindingFlags.NonPublic)!.SetValue(null, RuneByRune);
        mCount();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        typeof(RuneSpawner).GetField("sCountsRuneByRune", BindingFlags.Static | BindingFlags.NonPublic)!.SetValue(null, false);
        mRuntime.Dispose();
    }

    [Benchmark]
    public void Counts() => mCount();
}
