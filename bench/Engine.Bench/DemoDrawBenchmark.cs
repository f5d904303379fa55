using BenchmarkDotNet.Attributes;
using Game.Scenes;

namespace Engine.Bench;

/// <summary>
/// The demo scene (every interface widget and a particle fountain): one whole frame, and the building of its draw list
/// alone, once every list and pool has reached its steady size.
/// </summary>
[MemoryDiagnoser]
public class DemoDrawBenchmark
{
    private Runtime mRuntime = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        mRuntime = new Runtime(new RuntimeOptions { Seed = 5 });
        GameScenes.RegisterAll(mRuntime);
        mRuntime.Scenes.Load(DemoScene.SceneName);
        mRuntime.StepFrames(600);
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark]
    public void Frame() => mRuntime.Step();

    [Benchmark]
    public int BuildDrawList()
    {
        mRuntime.Drawing.BuildFrame();
        return mRuntime.Drawing.Frame.Count;
    }
}
