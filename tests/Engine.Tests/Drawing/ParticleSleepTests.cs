using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

/// <summary>
/// A particle system stopped with nothing out leaves the step walks until it plays or emits again. The same systems
/// (a runtime of the same seed) kept in the walks all the time must have the same particles and draw the same
/// pictures in every frame: emitted from another component's step or late step (before or after the system in
/// creation order), played again, switched off and on, with and without playing on awake.
/// </summary>
public sealed class ParticleSleepTests
{
    /// <summary>Calls the actions given for a frame in its step or its late step.</summary>
    private sealed class Driver : Component
    {
        public Action<long>? OnStep;
        public Action<long>? OnLateStep;

        protected internal override void Step() => OnStep?.Invoke(Runtime.Time.FrameCount);

        protected internal override void LateStep() => OnLateStep?.Invoke(Runtime.Time.FrameCount);
    }

    /// <summary>
    /// The same, with the systems that have no particle out left out of the frame's walk (blank) against systems
    /// visited in every frame: a system must be back in the walk in the frame its first particle comes out.
    /// </summary>
    [Fact]
    public void Idle_systems_that_sleep_simulate_and_draw_as_systems_that_stay_in_the_walks()
    {
        var (aCutFrames, aSlept, aOutOfWalk) = Run(pSleeps: true);
        var (aFullFrames, aFullSlept, aFullOutOfWalk) = Run(pSleeps: false);

        Assert.True(aSlept > 100, $"asleep in {aSlept} system frames only");
        Assert.True(aOutOfWalk > 100, $"out of the draw walk in {aOutOfWalk} system frames only");
        Assert.Equal(0, aFullSlept);
        Assert.Equal(0, aFullOutOfWalk);
        Assert.Equal(aFullFrames.Count, aCutFrames.Count);
        for (var i = 0; i < aFullFrames.Count; i++) Assert.True(aFullFrames[i] == aCutFrames[i], $"frame {i}: {aFullFrames[i]} against {aCutFrames[i]}");
    }

    private static (List<string> Frames, int Slept, int OutOfWalk) Run(bool pSleeps)
    {
        using var aHost = new TestHost(99);
        // Before the driver in creation order: a one-shot burst that ends and is made to emit and play again later.
        var aBurst = aHost.Spawn<ParticleSystem>("burst", p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 0f;
            p.AddBurst(0f, 20);
            p.StartLifetime = new FloatRange(0.3f, 0.8f);
            p.StartSpeed = new FloatRange(50f, 200f);
            p.EndAlpha = 0f;
            p.WorldSpace = true;
        });
        var aDriver = aHost.Spawn<Driver>("driver");
        // After the driver: a system that never plays by itself, only emits when told.
        var aIdle = aHost.Spawn<ParticleSystem>("idle", p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = new FloatRange(0.2f, 0.4f);
            p.StartSpeed = 120f;
            p.EndSize = 3f;
        });
        aIdle.Object.LocalPosition = new Vector3(200f, -100f, 0f);
        ParticleSystem[] aSystems = [aBurst, aIdle];
        foreach (var aSystem in aSystems)
        {
            aSystem.mSleepsWhenIdle = pSleeps;
            aSystem.LeavesWalkWhenEmpty = pSleeps;
        }

        // What is done to the systems, in which frame, from the driver's step or (the burst's turn in the walk is then
        // past, the idle system's still to come) from its late step.
        (long Frame, bool Late, Action Act)[] aActs =
        [
            (80, false, () => aBurst.Emit(5)),
            (90, false, () => aIdle.Emit(7)),
            (120, true, () => aBurst.Emit(4)),
            (125, true, () => aIdle.Emit(6)),
            (150, false, () => aBurst.Play()),
            (220, false, () => aBurst.Object.SetActive(false)),
            (240, true, () => aBurst.Object.SetActive(true)), // plays on awake
            (300, false, () => aIdle.Object.SetActive(false)),
            (320, true, () => aIdle.Object.SetActive(true)), // stays idle
            (340, true, () => aIdle.Emit(3)),
            (350, false, () => aBurst.Play()),
            (352, true, () => aBurst.Stop(pBehavior: ParticleStopBehavior.StopEmittingAndClear)),
            (355, false, () => aBurst.Emit(6)),
            (356, true, () => aBurst.Clear()),
            (358, true, () => aBurst.Emit(5)),
            (370, false, () => aIdle.Emit(4)),
            (372, false, () => aIdle.MaxParticles = 50),
            (374, true, () => aIdle.Emit(2)),
        ];
        aDriver.OnStep = f => Array.ForEach(aActs, a => { if (a.Frame == f && !a.Late) a.Act(); });
        aDriver.OnLateStep = f => Array.ForEach(aActs, a => { if (a.Frame == f && a.Late) a.Act(); });

        var aFrames = new List<string>();
        var aSlept = 0;
        var aOutOfWalk = 0;
        for (var i = 0; i < 420; i++)
        {
            aHost.Step();
            var aFrame = new System.Text.StringBuilder();
            foreach (var aSystem in aSystems)
            {
                if (aSystem.StepsAsleep) aSlept++;
                if (aSystem.IsActiveAndEnabled && aSystem.mLiveIndex < 0) aOutOfWalk++;
                aFrame.Append(aSystem.Object.Name).Append(' ').Append(aSystem.IsPlaying).Append(' ').Append(aSystem.PlaybackTime.ToString("R"));
                foreach (var aParticle in aSystem.Particles) aFrame.Append(' ').Append(aParticle.Position).Append(aParticle.Age.ToString("R"));
                aFrame.Append(';');
            }
            foreach (var aCommand in aHost.Runtime.Drawing.Frame.Commands) aFrame.Append(aCommand.Kind).Append(aCommand.Transform).Append(aCommand.Color);
            aFrames.Add(aFrame.ToString());
        }
        return (aFrames, aSlept, aOutOfWalk);
    }
}
