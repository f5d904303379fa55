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

    public enum View
    {
        /// <summary>The scene's default view (no camera).</summary>
        None,

        /// <summary>A camera that stays put.</summary>
        Still,

        /// <summary>A camera that drops to where the toss really is, two seconds before its end.</summary>
        Follows,

        /// <summary>A camera that turns half way round over the flight, so that its corners dip lower.</summary>
        Turns,

        /// <summary>A camera that sinks steadily (slower than the toss falls), past where a toss went out of sight.</summary>
        Sinks,
    }

    /// <summary>
    /// A toss that has fallen out of sight for good flies on aside, its object left where it went out of sight. The same
    /// toss (a runtime of the same seed) made to move its object all the way must give the same pictures in every frame,
    /// end at the same frame in the same place and turn, and leave the pool as it does; also when the camera goes looking
    /// for it, turns, or when the pool takes it back early.
    /// </summary>
    [Theory]
    [InlineData(View.None, false, false, 64)]
    [InlineData(View.Still, true, false, 64)] // a square's two layers, mirrored
    [InlineData(View.Follows, false, false, 64)]
    [InlineData(View.Turns, true, false, 64)]
    [InlineData(View.Sinks, true, false, 64)]
    [InlineData(View.Still, true, false, 64, Holder.AtOrigin)] // under the effects service, as the game sends them off
    [InlineData(View.Sinks, false, false, 64, Holder.AtOrigin)]
    [InlineData(View.Still, true, false, 64, Holder.Moves)] // under an object that moves while the toss is out of sight
    [InlineData(View.Still, false, true, 64)] // taken back by the pool while out of sight
    [InlineData(View.Still, true, false, 3000)] // a picture whose corners, turning, reach far up into sight
    public void A_toss_out_of_sight_draws_and_ends_as_the_toss_that_moves_all_the_way(View pView, bool pTop, bool pTakenBack, int pSize, Holder pHolder = Holder.None)
    {
        var aCut = Fly(pView, pTop, pTakenBack, pSize, pHolder, pRests: true);
        var aFull = Fly(pView, pTop, pTakenBack, pSize, pHolder, pRests: false);

        Assert.True(aCut.FramesAside > 60, $"out of sight for {aCut.FramesAside} frames only");
        Assert.Equal(0, aFull.FramesAside);
        Assert.Equal(aFull.Frames.Count, aCut.Frames.Count);
        for (var i = 0; i < aFull.Frames.Count; i++) Assert.True(aFull.Frames[i].SequenceEqual(aCut.Frames[i]), $"frame {i} differs");
        Assert.Equal(aFull.End, aCut.End);
        Assert.Equal(aFull.Again, aCut.Again);
        // The camera that went looking for it saw it again.
        if (pView == View.Follows) Assert.True(aFull.Frames.Skip(480).Count(static f => f.Length > 0) >= 3);
    }

    private sealed record SeenFlight(List<DrawCommand[]> Frames, int FramesAside, (long Frame, Vector3 Place, Vector3 Turn, Vector3 Speed, bool Spawned) End, (Vector3 Place, Vector3 Turn, bool Aside) Again);

    /// <summary>What the toss is sent off under.</summary>
    public enum Holder
    {
        /// <summary>Nothing: the root of the scene.</summary>
        None,

        /// <summary>An object at the scene's origin that stays there.</summary>
        AtOrigin,

        /// <summary>An object at the origin that moves a little, turns and moves back while the toss is out of sight.</summary>
        Moves,
    }

    private static SeenFlight Fly(View pView, bool pTop, bool pTakenBack, int pSize, Holder pHolder, bool pRests)
    {
        using var aHost = new TestHost(4242);
        var aRuntime = aHost.Runtime;
        var aSprite = aRuntime.Drawing.Sprites.AddImage("square", pSize, pSize).Get(0);
        SceneObject? aCamera = null;
        if (pView != View.None)
        {
            aCamera = new SceneObject("Camera");
            aCamera.AddComponent<Camera>();
            aCamera.LocalPosition = new Vector3(40f, 10f, 0f);
        }
        var aTemplate = Toss();
        // A square's tossed layers, as the effects manager sends them off from the board.
        var aHolder = pHolder == Holder.None ? null : new SceneObject("Effects");
        var aToss = aRuntime.Pool.Spawn(aTemplate, new Vector3(-120f, 150f, 0f), aHolder).GetComponent<EffectSquareToss>()!;
        aToss.mRestsOutOfSight = pRests;
        aToss.SetSprite(aSprite, pTop ? aSprite : null, pTop);
        aToss.Fade(true, 0.1f);

        var aFrames = new List<DrawCommand[]>();
        var aAside = 0;
        var aFollowed = false;
        var aFrame = 0;
        while (aRuntime.Pool.IsSpawned(aToss.Object) && aFrame < 2000)
        {
            aFrame++;
            if (pTakenBack && aFrame == 400) aRuntime.Pool.Despawn(aToss.Object);
            if (pView == View.Follows && !aFollowed && aToss.mState == EffectSquareToss.State.Living && aFrame > 480)
            {
                // Where the toss really is (the same numbers in both runtimes), the camera a little below it.
                aFollowed = true;
                aCamera!.LocalPosition = new Vector3(aToss.Place.X, aToss.Place.Y - 300f, 0f);
            }
            if (pView == View.Turns) aCamera!.LocalEulerAngles = new Vector3(0f, 0f, aFrame * 0.3f);
            if (pView == View.Sinks) aCamera!.LocalPosition -= new Vector3(0f, 4f, 0f);
            if (pHolder == Holder.Moves && aFrame is 300 or 420)
            {
                aHolder!.LocalPosition = aFrame == 300 ? new Vector3(3f, -2f, 0f) : Vector3.Zero;
                aHolder.LocalEulerAngles = aFrame == 300 ? new Vector3(0f, 0f, 5f) : Vector3.Zero;
            }
            aHost.Step();
            if (aToss.IsOutOfSight) aAside++;
            aFrames.Add(aRuntime.Drawing.Frame.Commands.ToArray().Select(static c => c with { Owner = null }).ToArray());
        }
        var aEnd = (aRuntime.Time.FrameCount, aToss.Object.LocalPosition, aToss.Object.LocalEulerAngles, aToss.mFallingSpeed, aRuntime.Pool.IsSpawned(aToss.Object));

        // Spawned again from the pool: where it is sent, upright, moving its object.
        var aAgain = aRuntime.Pool.Spawn(aTemplate, new Vector3(5f, 6f, 0f)).GetComponent<EffectSquareToss>()!;
        Assert.Same(aToss, aAgain);
        aAgain.SetSprite(aSprite, null, false);
        aAgain.Fade(true, 0.1f);
        aHost.Step();
        return new SeenFlight(aFrames, aAside, aEnd, (aAgain.Object.LocalPosition, aAgain.Object.LocalEulerAngles, aAgain.IsOutOfSight));
    }
}
