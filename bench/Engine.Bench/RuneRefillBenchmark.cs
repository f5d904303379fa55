using System.Reflection;
using BenchmarkDotNet.Attributes;
using Game.Match3;

namespace Engine.Bench;

/// <summary>
/// A refill's runes one by one, on the settled board of the busiest level: <see cref="Runes"/> copies taken from the
/// board's rune pool under the spawner and given back, bare (<see cref="Taken"/>), reset as the spawner resets them
/// (<see cref="TakenAndReset"/>), and made whole by the spawner (<see cref="Made"/>: taken, reset, given an id and
/// its pictures). The copies are never placed on the board, so the board stays as it was. Each operation is one rune
/// there and back. With the runes readied in the pool after they are given back, as the spawner readies them in quiet
/// frames: <see cref="MadeReadied"/> (the take of a readied rune, its pictures and id, the give back and the readying)
/// and <see cref="TakenAndReadied"/> (a bare take and give back and the readying): the readying's own cost is
/// TakenAndReadied less Taken, and what is left in the refill's frame MadeReadied less that.
/// </summary>
[MemoryDiagnoser]
public class RuneRefillBenchmark
{
    /// <summary>Runes in one pass, as many as the fireworks' larger refills bring.</summary>
    public const int Runes = 40;

    private Runtime mRuntime = null!;
    private BoardObjectPool mPool = null!;
    private SceneObject mSpawnerObject = null!;
    private Func<int, uint, Rune?> mCreate = null!;
    private Func<bool>[] mReady = null!;
    private readonly SceneObject[] mTaken = new SceneObject[Runes];
    private int mId;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = BoardBenchmark.SettledBoard(pLevel: BoardBenchmark.BusiestLevel);
        mPool = BoardManager._mInstance!.mRunePool;
        var aSpawner = RuneSpawner._mInstance!;
        mSpawnerObject = aSpawner.Object;
        mId = aSpawner.mAllowedNormalRunes[0];
        var aMethod = typeof(RuneSpawner).GetMethod("CreateRune", BindingFlags.Instance | BindingFlags.NonPublic)!;
        mCreate = aMethod.CreateDelegate<Func<int, uint, Rune?>>(aSpawner);
        // Warm: the pool holds enough parked copies, and every path has run.
        for (var i = 0; i < 4; i++)
        {
            Made();
            TakenAndReset();
        }
        // The give back parks the copies in the order that makes the next pass take each one at the same index.
        var aReady = typeof(Rune).GetMethod("ReadyWhileParked", BindingFlags.Instance | BindingFlags.NonPublic)!;
        mReady = new Func<bool>[Runes];
        for (var i = 0; i < Runes; i++) mReady[i] = aReady.CreateDelegate<Func<bool>>(mCreate(mId, 0u)!);
        for (var i = Runes - 1; i >= 0; i--) mPool.Despawn(((Rune)mReady[i].Target!).Object);
        ReadyAll();
        for (var i = 0; i < 4; i++)
        {
            MadeReadied();
            TakenAndReadied();
        }
        // None readied: the whole-reset cases start as they go on.
        Taken();
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark(OperationsPerInvoke = Runes)]
    public void Taken()
    {
        for (var i = 0; i < Runes; i++) mTaken[i] = mPool.Spawn(mSpawnerObject);
        GiveBack();
    }

    [Benchmark(OperationsPerInvoke = Runes)]
    public void TakenAndReset()
    {
        for (var i = 0; i < Runes; i++)
        {
            var aObject = mPool.Spawn(mSpawnerObject);
            aObject.GetComponent<Rune>()!.Reset();
            mTaken[i] = aObject;
        }
        GiveBack();
    }

    [Benchmark(OperationsPerInvoke = Runes)]
    public void Made()
    {
        for (var i = 0; i < Runes; i++) mTaken[i] = mCreate(mId, 0u)!.Object;
        GiveBack();
    }

    [Benchmark(OperationsPerInvoke = Runes)]
    public void MadeReadied()
    {
        for (var i = 0; i < Runes; i++) mTaken[i] = mCreate(mId, 0u)!.Object;
        GiveBack();
        ReadyAll();
    }

    [Benchmark(OperationsPerInvoke = Runes)]
    public void TakenAndReadied()
    {
        Taken();
        ReadyAll();
    }

    /// <summary>
    /// The refill's part alone, timed with a stopwatch around the takes only (the give back and the readying are left
    /// out): <paramref name="pPasses"/> passes of <see cref="Runes"/> runes made, whole resets and readied takes
    /// alternating pass by pass; the median ns a rune of each. Run by "takes" on the command line.
    /// </summary>
    public static (double Whole, double Readied) TimeTakes(int pPasses)
    {
        var aBench = new RuneRefillBenchmark();
        aBench.Setup();
        var aWhole = new double[pPasses];
        var aReadied = new double[pPasses];
        for (var p = 0; p < pPasses; p++)
        {
            // Taken clears the readied state (a bare take and give back): the next pass resets whole.
            aBench.Taken();
            aWhole[p] = aBench.TimedMade();
            aBench.GiveBack();
            aBench.ReadyAll();
            aReadied[p] = aBench.TimedMade();
            aBench.GiveBack();
        }
        aBench.Cleanup();
        Array.Sort(aWhole);
        Array.Sort(aReadied);
        return (aWhole[pPasses / 2], aReadied[pPasses / 2]);
    }

    private double TimedMade()
    {
        var aStart = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < Runes; i++) mTaken[i] = mCreate(mId, 0u)!.Object;
        return System.Diagnostics.Stopwatch.GetElapsedTime(aStart).TotalNanoseconds / Runes;
    }

    private void ReadyAll()
    {
        for (var i = 0; i < Runes; i++)
        {
            if (!mReady[i]()) throw new InvalidOperationException($"rune {i} was not readied");
        }
    }

    private void GiveBack()
    {
        for (var i = Runes - 1; i >= 0; i--) mPool.Despawn(mTaken[i]);
    }
}
