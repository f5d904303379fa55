using BenchmarkDotNet.Attributes;
using Engine.Drawing;

namespace Engine.Bench;

/// <summary>
/// The draw list of 3,000 live particles (one additive system that keeps them alive, nothing else on the screen):
/// the share of a frame that grows with the particles' number; in the system's own space, and in world space (as
/// the board's effects run theirs).
/// </summary>
[MemoryDiagnoser]
public class ParticleDrawBenchmark
{
    private Runtime mRuntime = null!;

    [Params(false, true)]
    public bool WorldSpace { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        mRuntime = new Runtime(new RuntimeOptions { Seed = 5 });
        var aSystem = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        aSystem.PlayOnAwake = false;
        aSystem.EmissionRate = 0f;
        aSystem.StartLifetime = 1000f;
        aSystem.StartSpeed = new FloatRange(0f, 200f);
        aSystem.StartSize = new FloatRange(4f, 16f);
        aSystem.MaxParticles = 3000;
        aSystem.Blend = BlendMode.Additive;
        aSystem.WorldSpace = WorldSpace;
        aSystem.Emit(3000);
        mRuntime.StepFrames(60);
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark]
    public int DrawList()
    {
        mRuntime.Drawing.BuildFrame();
        return mRuntime.Drawing.Frame.Count;
    }
}
