using System.Reflection;
using BenchmarkDotNet.Attributes;
using Game.Match3;

namespace Engine.Bench;

/// <summary>
/// A refill's runes one by one, on the settled board of the busiest level: <see cref="Runes"/> copies taken from the
/// board's rune pool under the spawner and given back, bare (<see cref="Taken"/>), reset as the spawner resets them
/// (<see cref="TakenAndReset"/>), and made whole by the spawner (<see cref="Made"/>: taken, reset, given an id and
/// its pictures). The copies are never placed on the board, so the board stays as it was. Each operation is one rune
/// there and back.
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

    private void GiveBack()
    {
        for (var i = Runes - 1; i >= 0; i--) mPool.Despawn(mTaken[i]);
    }
}
