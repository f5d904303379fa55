using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Drawing;
using Engine.Pooling;
using Engine.Tweening;
using Game.Framework;

namespace Engine.Bench;

/// <summary>
/// The small operations every busy frame is made of, each on its own and once warm: an event raised on a bus and
/// delivered to its handlers, one tween's step, and a pooled object's spawn and despawn. Each figure is per
/// operation (<see cref="BenchmarkAttribute.OperationsPerInvoke"/>).
/// </summary>
[MemoryDiagnoser]
public class HotPathBenchmark
{
    /// <summary>Events raised before each delivery, as a busy cascade raises a few dozen in one frame.</summary>
    public const int EventsPerDelivery = 64;

    /// <summary>Handlers of the raised name, each a listener's cached delegate.</summary>
    public const int Handlers = 4;

    /// <summary>Live tweens in the tween phase; each starts the next one from its completion.</summary>
    public const int TweenCount = 1000;

    /// <summary>Spawns and despawns per invocation.</summary>
    public const int Spawns = 100;

    private EventBus mBus = null!;
    private readonly object mPayload = new();
    private int mDelivered;

    private Runtime mRuntime = null!;
    private Prefab mTemplate = null!;

    /// <summary>A pooled object's own reset, as effect objects have.</summary>
    private sealed class Resettable : Component, IPoolable
    {
        public int Lives;

        public void OnSpawned()
        {
            Lives++;
            Object.LocalScale = Vector3.One;
        }

        public void OnDespawned() => Object.LocalEulerAngles = Vector3.Zero;
    }

    /// <summary>Keeps one tween of its object alive: each completion starts the next one.</summary>
    private sealed class Looper
    {
        private readonly SceneObject mObject;
        private readonly float mSeconds;
        private readonly Action mRestart;
        private bool mForth;

        public Looper(SceneObject pObject, float pSeconds)
        {
            mObject = pObject;
            mSeconds = pSeconds;
            mRestart = Start;
        }

        public void Start()
        {
            mForth = !mForth;
            var aTo = mForth ? 1f : 0f;
            mObject.TweenMoveLocal(new Vector3(aTo * 40f, aTo * 20f, 0f), mSeconds).SetEase(Ease.OutBack).OnComplete(mRestart);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        mBus = new EventBus("BenchBus");
        for (var i = 0; i < Handlers; i++) mBus.AddHandler("RuneRemoved", OnEvent);
        mRuntime = new Runtime();
        var aRoot = new SceneObject("Root");
        for (var i = 0; i < TweenCount; i++) new Looper(new SceneObject("Item", aRoot), 0.3f + (i % 10) * 0.1f).Start();
        mTemplate = new Prefab("Spark", static o =>
        {
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<Resettable>();
        });
        // Warm: the bus's records, the tween records and the pool's parked copies reach their working size.
        for (var i = 0; i < 4; i++)
        {
            BusRaise();
            PooledSpawn();
        }
        mRuntime.StepFrames(600);
        if (mRuntime.Tweens.ActiveCount != TweenCount)
            throw new InvalidOperationException($"Expected {TweenCount} live tweens, found {mRuntime.Tweens.ActiveCount}.");
        if (mDelivered != 4 * EventsPerDelivery * Handlers)
            throw new InvalidOperationException($"The bus delivered {mDelivered} of {4 * EventsPerDelivery * Handlers} events.");
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    private void OnEvent(GameEventNx pEvent)
    {
        if (ReferenceEquals(pEvent.mEventData, mPayload)) mDelivered++;
    }

    /// <summary>One event raised on a bus and, in the frame's delivery, handed to its four handlers.</summary>
    [Benchmark(OperationsPerInvoke = EventsPerDelivery)]
    public void BusRaise()
    {
        for (var i = 0; i < EventsPerDelivery; i++) mBus.Enqueue("RuneRemoved", mPayload);
        mBus.DispatchEvents();
    }

    /// <summary>One tween's step in the tween phase (1,000 live tweens: easing, the position written, restarts).</summary>
    [Benchmark(OperationsPerInvoke = TweenCount)]
    public void TweenStep() => mRuntime.Tweens.Update(FrameTime.FixedStep);

    /// <summary>A pooled object (a sprite and its reset) spawned from the pool and despawned back into it.</summary>
    [Benchmark(OperationsPerInvoke = Spawns)]
    public void PooledSpawn()
    {
        var aPool = mRuntime.Pool;
        for (var i = 0; i < Spawns; i++)
        {
            var aObject = aPool.Spawn(mTemplate, new Vector3(i, 0f, 0f));
            aPool.Despawn(aObject);
        }
    }
}
