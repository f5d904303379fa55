using System.Numerics;
using Engine.Drawing;
using Engine.Randomness;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

public sealed class ParticleTests
{
    private const float Dt = FrameTime.FixedStep;

    private static ParticleSystem SpawnBurst(TestHost pHost, string pName = "sparks", SceneObject? pParent = null) =>
        pHost.Spawn<ParticleSystem>(pName, p =>
        {
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 1f;
            p.EmissionRate = 0f;
            p.StartLifetime = 0.5f;
            p.StartSpeed = new FloatRange(20f, 40f);
            p.AddBurst(0f, 12);
            p.AddBurst(0.2f, 5);
        }, pParent);

    [Theory]
    [InlineData(2, 12, 60)] // the highest level: every particle
    [InlineData(1, 6, 30)] // the middle level: half, rounded up
    [InlineData(0, 3, 15)] // the lowest level: a quarter, rounded up
    public void The_quality_level_keeps_its_share_of_bursts_and_rates(int pLevel, int pBurst, int pPerSecond)
    {
        using var aHost = new TestHost();
        aHost.Runtime.Screen.SetQualityLevel(pLevel);
        var aBurst = SpawnBurst(aHost);
        var aStream = aHost.Spawn<ParticleSystem>("stream", p =>
        {
            p.PlayOnAwake = false;
            p.Duration = 5f;
            p.EmissionRate = 60f;
            p.StartLifetime = 5f;
            p.MaxParticles = 200;
        });
        aBurst.Play();
        aStream.Play();

        aHost.Step();
        Assert.Equal(pBurst, aBurst.ParticleCount);
        aHost.Step(59);
        Assert.InRange(aStream.ParticleCount, pPerSecond - 1, pPerSecond);
    }

    [Fact]
    public void A_burst_puts_out_its_particles_at_once_they_age_with_game_time_and_die_at_their_lifetime()
    {
        using var aHost = new TestHost();
        var aSystem = SpawnBurst(aHost);
        aSystem.Play();
        Assert.True(aSystem.IsPlaying);

        aHost.Step();
        Assert.Equal(12, aSystem.ParticleCount);
        foreach (var aParticle in aSystem.Particles)
        {
            Assert.Equal(0f, aParticle.Age);
            Assert.Equal(0.5f, aParticle.Lifetime);
            Assert.InRange(aParticle.Velocity.Length(), 20f - 1e-3f, 40f + 1e-3f);
        }

        aHost.Step(10);
        Assert.Equal(12, aSystem.ParticleCount);
        Assert.Equal(10 * Dt, aSystem.GetParticle(0).Age, 4);

        // The second burst comes 0.2 s into the cycle.
        aHost.Step(2);
        Assert.Equal(17, aSystem.ParticleCount);

        // 0.5 s after the first burst its particles are gone; the last five follow, then the system stops.
        aHost.StepSeconds(0.35f);
        Assert.Equal(5, aSystem.ParticleCount);
        Assert.True(aSystem.IsPlaying);
        aHost.StepSeconds(0.3f);
        Assert.Equal(0, aSystem.ParticleCount);
        Assert.True(aSystem.IsAlive()); // the cycle (1 s) is not over yet
        aHost.StepSeconds(0.5f);
        Assert.False(aSystem.IsPlaying);
        Assert.False(aSystem.IsAlive());
    }

    [Fact]
    public void The_rate_emits_per_second_and_stop_keeps_or_clears_what_is_out()
    {
        using var aHost = new TestHost();
        var aSystem = aHost.Spawn<ParticleSystem>("smoke", p =>
        {
            p.EmissionRate = 30f;
            p.StartLifetime = 10f;
        });
        Assert.True(aSystem.IsPlaying); // plays by itself when it becomes active

        aHost.Step(60);
        Assert.InRange(aSystem.ParticleCount, 29, 30);
        Assert.True(aSystem.IsEmitting);

        aSystem.Stop();
        Assert.False(aSystem.IsPlaying);
        Assert.False(aSystem.IsEmitting);
        var aOut = aSystem.ParticleCount;
        aHost.Step(10);
        Assert.Equal(aOut, aSystem.ParticleCount);
        Assert.True(aSystem.IsAlive());

        aSystem.Stop(pBehavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, aSystem.ParticleCount);

        // The rate may change while playing, as an effect switching its smoke off does.
        aSystem.Play();
        aSystem.EmissionRate = 0f;
        aHost.Step(30);
        Assert.Equal(0, aSystem.ParticleCount);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_children_only_when_asked()
    {
        using var aHost = new TestHost();
        var aParent = SpawnBurst(aHost, "parent");
        var aChild = SpawnBurst(aHost, "child", aParent.Object);
        var aGrandchild = SpawnBurst(aHost, "grandchild", new SceneObject("holder", aChild.Object));

        aParent.Play(pWithChildren: false);
        Assert.False(aChild.IsPlaying);
        aParent.Play();
        Assert.True(aChild.IsPlaying);
        Assert.True(aGrandchild.IsPlaying);

        aHost.Step();
        Assert.Equal(12, aGrandchild.ParticleCount);
        aParent.Stop(pWithChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, aChild.ParticleCount + aGrandchild.ParticleCount);
        Assert.False(aParent.IsAlive());
    }

    [Fact]
    public void The_array_caps_the_particles_and_spread_comes_from_the_cosmetic_stream_only()
    {
        using var aHost = new TestHost(pSeed: 77);
        var aSystem = SpawnBurst(aHost);
        aSystem.MaxParticles = 5;
        aSystem.Play();
        aHost.Step(20);
        Assert.Equal(5, aSystem.ParticleCount);

        // The play stream is untouched: its next draw is the first draw of a fresh stream with the same seed.
        Assert.Equal(new SeededRandom(77).Value, aHost.Runtime.Random.Value);
    }

    [Theory]
    [InlineData(0, 150, 100)] // never sized: the default array of a hundred
    [InlineData(4, 10, 4)] // sized by its template: its own four
    [InlineData(300, 250, 250)]
    public void A_system_holds_as_many_particles_as_its_capacity_and_a_template_that_sizes_it_builds_one_array(int pCapacity, int pEmitted, int pHeld)
    {
        using var aHost = new TestHost();
        var aTemplate = new Prefab("sparks", o =>
        {
            var aSystem = o.AddComponent<ParticleSystem>();
            aSystem.PlayOnAwake = false;
            aSystem.StartLifetime = 5f;
            if (pCapacity > 0) aSystem.MaxParticles = pCapacity;
        });
        _ = aTemplate.Instantiate(); // the first build runs the code once
        var aBefore = GC.GetAllocatedBytesForCurrentThread();
        var aCopy = aTemplate.Instantiate().GetComponent<ParticleSystem>()!;
        var aBuilt = GC.GetAllocatedBytesForCurrentThread() - aBefore;

        // The build holds one particle array (the object, the component and their lists are well under a kilobyte):
        // a default array of a hundred made first and dropped for the template's would be some 4 kB more.
        var aArray = System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>() * (pCapacity > 0 ? pCapacity : 100);
        Assert.InRange(aBuilt, aArray, aArray + 2048);
        Assert.Equal(pCapacity > 0 ? pCapacity : 100, aCopy.MaxParticles);
        aCopy.Emit(pEmitted);
        Assert.Equal(pHeld, aCopy.ParticleCount);
    }

    [Fact]
    public void Particles_are_drawn_as_squares_or_sprites_fading_towards_their_end_alpha()
    {
        using var aHost = new TestHost();
        var aSystem = aHost.Spawn<ParticleSystem>("glow", p =>
        {
            p.PlayOnAwake = false;
            p.EmissionRate = 0f;
            p.StartSpeed = 0f;
            p.StartSize = 8f;
            p.StartLifetime = 1f;
            p.EndAlpha = 0f;
            p.EndSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 0f);
            p.Blend = BlendMode.Additive;
            p.Object.LocalPosition = new Vector3(10f, 20f, 0f);
        });
        aSystem.Emit(3);
        aHost.StepSeconds(0.5f);

        var aFrame = aHost.Runtime.Drawing.Frame;
        Assert.Equal(3, aFrame.Count);
        var aCommand = aFrame[0];
        Assert.Equal(DrawKind.Rect, aCommand.Kind);
        Assert.Equal(BlendMode.Additive, aCommand.Blend);
        Assert.Equal(0.5f, aCommand.Color.A, 2);
        // Half-way through life the 8-unit square has grown to 12, centred on the system (local space).
        var aTopLeft = Vector2.Transform(Vector2.Zero, aCommand.Transform);
        var aBottomRight = Vector2.Transform(Vector2.One, aCommand.Transform);
        Assert.Equal(12f, aBottomRight.X - aTopLeft.X, 1);
        Assert.Equal(683f + 10f, (aTopLeft.X + aBottomRight.X) / 2f, 1);

        // Local space: the particles move with the object; world space: they stay where they were emitted.
        aSystem.Object.LocalPosition = new Vector3(110f, 20f, 0f);
        Assert.Equal(110f, aSystem.Bounds.Center.X, 1);
        aSystem.Clear();
        aSystem.WorldSpace = true;
        aSystem.Emit(1);
        aSystem.Object.LocalPosition = new Vector3(-200f, 20f, 0f);
        Assert.Equal(110f, aSystem.Bounds.Center.X, 1);

        // With a sprite the commands sample it.
        var aSprite = DrawingFixture.AddRuneSheet(aHost).Get(2)!;
        aSystem.Sprite = aSprite;
        aHost.Step();
        Assert.Equal(DrawKind.Sprite, aHost.Runtime.Drawing.Frame[0].Kind);
        Assert.Equal(aSprite.Rect, aHost.Runtime.Drawing.Frame[0].SourceRect);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle_and_deactivation_clears_it()
    {
        using var aHost = new TestHost();
        var aSystem = aHost.Spawn<ParticleSystem>("pulse", p =>
        {
            p.EmissionRate = 0f;
            p.Duration = 0.5f;
            p.StartLifetime = 10f;
            p.AddBurst(0.1f, 2);
        });
        aHost.StepSeconds(2f);
        Assert.Equal(8, aSystem.ParticleCount);

        aSystem.Object.SetActive(false);
        Assert.Equal(0, aSystem.ParticleCount);
        aSystem.Object.SetActive(true);
        Assert.True(aSystem.IsPlaying);
    }
}
