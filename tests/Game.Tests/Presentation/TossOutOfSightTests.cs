using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Presentation;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>
/// A toss that has fallen out of sight for good flies on aside, its object left where it went out of sight. The same
/// toss (a runtime of the same seed) made to move its object all the way must give the same pictures in every frame,
/// end at the same frame in the same place and turn, and leave the pool as it does; also when the camera goes looking
/// for it, turns, or when the pool takes it back early.
/// </summary>
public sealed class TossOutOfSightTests
{
    public enum Camera
    {
        /// <summary>The scene's default view (no camera).</summary>
        None,

        /// <summary>A camera that stays put.</summary>
        Still,

        /// <summary>A camera that drops to where the toss really is, two seconds before its end.</summary>
        Follows,

        /// <summary>A camera that turns half way round over the flight, so that its corners dip lower.</summary>
        Turns,
    }

    [Theory]
    [InlineData(Camera.None, false, false, 64)]
    [InlineData(Camera.Still, true, false, 64)] // a square's two layers, mirrored
    [InlineData(Camera.Follows, false, false, 64)]
    [InlineData(Camera.Turns, true, false, 64)]
    [InlineData(Camera.Still, false, true, 64)] // taken back by the pool while out of sight
    [InlineData(Camera.Still, true, false, 3000)] // a picture whose corners, turning, reach far up into sight
    public void A_toss_out_of_sight_draws_and_ends_as_the_toss_that_moves_all_the_way(Camera pCamera, bool pTop, bool pTakenBack, int pSize)
    {
        var aCut = Fly(pCamera, pTop, pTakenBack, pSize, pRests: true);
        var aFull = Fly(pCamera, pTop, pTakenBack, pSize, pRests: false);

        Assert.True(aCut.FramesAside > 60, $"out of sight for {aCut.FramesAside} frames only");
        Assert.Equal(0, aFull.FramesAside);
        Assert.Equal(aFull.Frames.Count, aCut.Frames.Count);
        for (var i = 0; i < aFull.Frames.Count; i++) Assert.True(aFull.Frames[i].SequenceEqual(aCut.Frames[i]), $"frame {i} differs");
        Assert.Equal(aFull.End, aCut.End);
        Assert.Equal(aFull.Again, aCut.Again);
        // The camera that went looking for it saw it again.
        if (pCamera == Camera.Follows) Assert.True(aFull.Frames.Skip(480).Count(static f => f.Length > 0) >= 3);
    }

    private sealed record Flight(List<DrawCommand[]> Frames, int FramesAside, (long Frame, Vector3 Place, Vector3 Turn, Vector3 Speed, bool Spawned) End, (Vector3 Place, Vector3 Turn, bool Aside) Again);

    private static Flight Fly(Camera pCamera, bool pTop, bool pTakenBack, int pSize, bool pRests)
    {
        using var aHost = new TestHost(4242);
        var aRuntime = aHost.Runtime;
        var aSprite = aRuntime.Drawing.Sprites.AddImage("square", pSize, pSize).Get(0);
        SceneObject? aCamera = null;
        if (pCamera != Camera.None)
        {
            aCamera = new SceneObject("Camera");
            aCamera.AddComponent<Engine.Drawing.Camera>();
            aCamera.LocalPosition = new Vector3(40f, 10f, 0f);
        }
        var aTemplate = new Prefab("Toss", o =>
        {
            var aBase = o.AddComponent<SpriteRenderer>();
            aBase.Alpha = 0f;
            var aTopObject = new SceneObject("Top", o);
            var aTopRenderer = aTopObject.AddComponent<SpriteRenderer>();
            aTopRenderer.SortingOrder = 1;
            aTopRenderer.Alpha = 0f;
            o.AddComponent<EffectSquareToss>().TopObj = aTopObject;
        });
        // A square's tossed layers, as the effects manager sends them off from the board.
        var aToss = aRuntime.Pool.Spawn(aTemplate, new Vector3(-120f, 150f, 0f)).GetComponent<EffectSquareToss>()!;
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
            if (pCamera == Camera.Follows && !aFollowed && aToss.mState == EffectSquareToss.State.Living && aFrame > 480)
            {
                // Where the toss really is (the same numbers in both runtimes), the camera a little below it.
                aFollowed = true;
                aCamera!.LocalPosition = new Vector3(aToss.Place.X, aToss.Place.Y - 300f, 0f);
            }
            if (pCamera == Camera.Turns) aCamera!.LocalEulerAngles = new Vector3(0f, 0f, aFrame * 0.3f);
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
        return new Flight(aFrames, aAside, aEnd, (aAgain.Object.LocalPosition, aAgain.Object.LocalEulerAngles, aAgain.IsOutOfSight));
    }
}
