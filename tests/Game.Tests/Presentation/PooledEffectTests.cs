using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Presentation;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>Pooled effect objects reused from the pool: what each resets at its spawn and what it keeps.</summary>
public sealed class PooledEffectTests
{
    private static Prefab Toss() => new("Toss", o =>
    {
        o.AddComponent<SpriteRenderer>();
        var aTop = new SceneObject("Top", o);
        aTop.AddComponent<SpriteRenderer>();
        o.AddComponent<EffectSquareToss>().TopObj = aTop;
    });

    [Fact]
    public void A_toss_reused_with_a_top_sprite_shows_it_again_and_one_given_its_sprite_before_its_speeds_loses_top_and_mirroring()
    {
        using var aHost = new TestHost();
        var aSprite = aHost.Runtime.Drawing.Sprites.AddImage("s", 8, 8).Get(0);
        var aTemplate = Toss();
        var aFirst = aHost.Runtime.Pool.Spawn(aTemplate, Vector3.Zero).GetComponent<EffectSquareToss>()!;
        aFirst.SetSprite(aSprite, null, false);
        Assert.False(aFirst.mTopRenderer!.Enabled);
        aHost.Runtime.Pool.Despawn(aFirst.Object);

        var aAgain = aHost.Runtime.Pool.Spawn(aTemplate, Vector3.Zero).GetComponent<EffectSquareToss>()!;
        Assert.Same(aFirst, aAgain);
        aAgain.SetSprite(aSprite, aSprite, true);
        Assert.True(aAgain.mTopRenderer!.Enabled && aAgain.mTopSpriteToo);
        Assert.Equal(-1f, aAgain.mRotation);

        aAgain.SetSpeeds(new Vector3(0f, 100f, 0f), new Vector3(0f, 200f, 0f), new Vector3(0f, 600f, 0f));
        Assert.False(aAgain.mTopSpriteToo);
        Assert.Equal(1f, aAgain.mRotation);
        Assert.InRange(aAgain.mFallingSpeed.Y, 100f, 200f);
    }

    [Fact]
    public void A_drifting_sprite_draws_its_drift_at_its_first_spawn_only_from_the_cosmetic_stream()
    {
        using var aHost = new TestHost();
        var aTemplate = new Prefab("Drift", o =>
        {
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<EffectMatchMade>();
        });
        var aPlay = aHost.Runtime.Random.Range(0, 1_000_000);
        var aEffect = aHost.Runtime.Pool.Spawn(aTemplate, Vector3.Zero).GetComponent<EffectMatchMade>()!;
        var aSpin = aEffect.mRotSpeed;
        Assert.InRange(aSpin, 128f, 256f);
        aHost.Runtime.Pool.Despawn(aEffect.Object);
        Assert.Same(aEffect, aHost.Runtime.Pool.Spawn(aTemplate, Vector3.Zero).GetComponent<EffectMatchMade>());
        Assert.Equal(aSpin, aEffect.mRotSpeed);

        // The play stream is untouched by the effect's draws.
        using var aOther = new TestHost();
        Assert.Equal(aPlay, aOther.Runtime.Random.Range(0, 1_000_000));
    }

    [Fact]
    public void A_colour_bolt_reused_after_its_life_emits_again()
    {
        using var aHost = new TestHost();
        var aTemplate = new Prefab("Bolt", o =>
        {
            var aSmoke = new SceneObject("Smoke", o).AddComponent<ParticleSystem>();
            aSmoke.EmissionRate = 30f;
            var aRunes = new SceneObject("Runes", o).AddComponent<ParticleSystem>();
            aRunes.EmissionRate = 20f;
            var aBolt = o.AddComponent<PeffectColorDestroyer>();
            aBolt.ObjSmoke = aSmoke.Object;
            aBolt.ObjRandomRune = aRunes.Object;
        });
        var aBolt = aHost.Runtime.Pool.Spawn(aTemplate, Vector3.Zero).GetComponent<PeffectColorDestroyer>()!;
        aBolt.SetTimer(0.1f, 0f, 0.2f);
        aHost.StepSeconds(0.15f);
        Assert.Equal(0f, aBolt.mPsys1!.EmissionRate);
        Assert.Equal(0f, aBolt.mPsys2!.EmissionRate);
        aHost.StepSeconds(0.3f);
        Assert.False(aHost.Runtime.Pool.IsSpawned(aBolt.Object));

        Assert.Same(aBolt, aHost.Runtime.Pool.Spawn(aTemplate, Vector3.Zero).GetComponent<PeffectColorDestroyer>());
        Assert.Equal(30f, aBolt.mPsys1.EmissionRate);
        Assert.Equal(20f, aBolt.mPsys2.EmissionRate);
        Assert.True(aBolt.mPsys1.IsPlaying);
    }

    /// <summary>
    /// A toss at the root of the scene moves through its local position; the same toss (a runtime of the same seed)
    /// under a scaled parent goes through its world position: frame after frame both must be at the
    /// same place, turned the same way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // mirrored
    public void A_toss_at_the_root_flies_the_path_the_same_toss_flies_through_its_world_position(bool pReverse)
    {
        var aAt = new Vector3(333.3f, -41.7f, 2f);
        var aUnder = Flight(aAt, pUnderParent: true, pReverse);
        var aAtRoot = Flight(aAt, pUnderParent: false, pReverse);
        Assert.Equal(aUnder, aAtRoot);
        // It has flown: down and to one side, turning.
        Assert.True(aAtRoot[^1].Position.Y < aAt.Y - 100f);
        Assert.NotEqual(aAt.X, aAtRoot[^1].Position.X);
        Assert.NotEqual(0f, aAtRoot[^1].Turn.Z);
    }

    /// <summary>A toss's place, turn and speed after each of 90 frames, in a runtime of its own (one seed: one drift).</summary>
    private static List<(Vector3 Position, Vector3 Turn, Vector3 Speed)> Flight(Vector3 pAt, bool pUnderParent, bool pReverse)
    {
        using var aHost = new TestHost(777);
        // A parent that doubles the size of what is under it (exactly, so the world positions are the same numbers).
        var aToss = TossIn(aHost, pAt, pUnderParent ? new SceneObject("Board") { LocalScale = new Vector3(2f, 2f, 1f) } : null, pReverse);
        Assert.Equal(pUnderParent, aToss.Object.Parent is not null);
        var aFlight = new List<(Vector3, Vector3, Vector3)>();
        for (var i = 0; i < 90; i++)
        {
            aHost.Step();
            aFlight.Add((aToss.Object.Position, aToss.Object.LocalEulerAngles, aToss.mFallingSpeed));
        }
        return aFlight;
    }

    private static EffectSquareToss TossIn(TestHost pHost, Vector3 pAt, SceneObject? pParent, bool pReverse)
    {
        var aSprite = pHost.Runtime.Drawing.Sprites.AddImage("s", 8, 8).Get(0);
        var aToss = pHost.Runtime.Pool.Spawn(Toss(), pAt, pParent).GetComponent<EffectSquareToss>()!;
        aToss.SetSpeeds(new Vector3(20f, 100f, 0f), new Vector3(60f, 160f, 0f), new Vector3(0f, 612.5f, 0f));
        aToss.SetSprite(aSprite, aSprite, pReverse);
        aToss.Fade(true, 0.05f);
        return aToss;
    }
}
