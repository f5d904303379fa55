using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>
/// One frame of a busy scene: 2,000 objects with one stepping component each, and 1,000 tweens that start again
/// from their own completion (through a cached delegate), so the count of live tweens stays at 1,000.
/// The run without tweens shows what the tweens add to the frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int ObjectCount = 2000;

    private Runtime mRuntime = null!;

    [Params(0, 1000)]
    public int TweenCount { get; set; } = 1000;

    /// <summary>Moves its object back and forth by a little every frame.</summary>
    private sealed class Drifter : Component
    {
        private float mStep = 0.25f;
        private int mFrames;

        protected internal override void Step()
        {
            Object.LocalPosition += new Vector3(mStep, 0f, 0f);
            if (++mFrames % 60 == 0) mStep = -mStep;
        }
    }

    /// <summary>Keeps one tween of its object alive: each completion starts the next one.</summary>
    private sealed class Looper
    {
        private readonly SceneObject mObject;
        private readonly int mKind;
        private readonly float mSeconds;
        private readonly Action mRestart;
        private readonly Action<float> mSetter;
        private bool mForth;

        public Looper(SceneObject pObject, int pKind, float pSeconds)
        {
            mObject = pObject;
            mKind = pKind;
            mSeconds = pSeconds;
            mRestart = Start;
            mSetter = v => Value = v;
        }

        public float Value { get; private set; }

        public void Start()
        {
            mForth = !mForth;
            var aTo = mForth ? 1f : 0f;
            var aHandle = mKind switch
            {
                0 => mObject.TweenMoveLocal(new Vector3(aTo * 40f, aTo * 20f, 0f), mSeconds).SetEase(Ease.OutBack),
                1 => mObject.TweenScale(new Vector3(1f + aTo, 1f + aTo, 1f), mSeconds).SetEase(Ease.InOutQuad),
                2 => mObject.TweenRotateBy(new Vector3(0f, 0f, 90f), mSeconds),
                _ => mObject.TweenValue(0f, aTo, mSeconds, mSetter).SetEase(Ease.OutQuad),
            };
            aHandle.OnComplete(mRestart);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = new Runtime();
        var aRoot = new SceneObject("Root");
        for (var i = 0; i < ObjectCount; i++)
        {
            var aObject = new SceneObject("Item", aRoot);
            aObject.AddComponent<Drifter>();
            if (i < TweenCount) new Looper(aObject, i % 4, 0.3f + (i % 10) * 0.1f).Start();
        }
        // Warm up: every pool, list and array reaches its steady size.
        mRuntime.StepFrames(600);
        if (mRuntime.Tweens.ActiveCount != TweenCount)
            throw new InvalidOperationException($"Expected {TweenCount} live tweens, found {mRuntime.Tweens.ActiveCount}.");
    }

    [Benchmark(Description = "Runtime.Step, 2000 objects")]
    public void Frame() => mRuntime.Step();

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();
}
