/*
 * Builds a busy but steady scene of sprites, a mask, particles, a trail and text, warms it up, and
 * then checks that updating and drawing it allocates nothing. The warm-up runs whole host steps
 * through Frame, while the measured part calls the particle and trail updates and BuildFrame
 * directly, which keeps the rest of a host step out of the count. Both use Move, so the scene
 * changes in the same manner before and during the measurement.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

public sealed class AllocationTests
{
    [Fact]
    public void Building_the_list_of_a_steady_scene_of_500_sprites_allocates_nothing()
    {
        using var aHost = new TestHost();
        DrawingFixture.SpawnCamera(aHost);
        var aSheet = DrawingFixture.AddRuneSheet(aHost);
        var aMask = aHost.Spawn<SpriteMask>("mask", m => m.Size = new Vector2(2000f, 2000f));
        var aSprites = new List<SpriteRenderer>();
        for (var i = 0; i < 500; i++)
        {
            // Lays the sprites out in 20 rows of 25, with 50 units between columns and 35 between
            // rows: i = 499 lands at (600, 315).
            var aRenderer = DrawingFixture.SpawnSprite(aHost, "s" + i, aSheet.Get(i % 4)!,
                new Vector2(-600f + (i % 25) * 50f, -350f + (i / 25) * 35f), i % 3 == 0 ? "Foreground" : "Default", pOrder: i % 7);
            if (i % 10 == 0) aRenderer.Fill = FillSettings.Radial360(0.5f);
            if (i % 10 == 1) aRenderer.Fill = FillSettings.Horizontal(0.5f);
            if (i % 10 == 2) aRenderer.Mask = aMask;
            aSprites.Add(aRenderer);
        }
        var aParticles = aHost.Spawn<ParticleSystem>("particles", p => { p.EmissionRate = 50f; p.StartLifetime = 1f; p.MaxParticles = 64; });
        var aTrail = aHost.Spawn<TrailRenderer>("trail");
        var aText = aHost.Spawn<TextRenderer>("text", t => t.Text = "<color=#FFCC00>Score</color> 1200");
        aText.Pass = RenderPass.Interface;

        var aDrawing = aHost.Runtime.Drawing;
        // Warm up: arrays grow, layouts are made, particles reach their steady number.
        for (var i = 0; i < 90; i++) Frame(aHost, aSprites, aTrail, i);
        Assert.True(aDrawing.Frame.Count > 500);

        // Declared outside the lambda so that the motion and the trail's times carry on if the
        // lambda is run more than once.
        var aFrame = 0;
        var aAllocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 15; i++, aFrame++)
            {
                Move(aSprites, aTrail, aFrame);
                aParticles.Simulate(FrameTime.FixedStep);
                // The times start at 10 seconds, well past the 1.5 seconds that 90 warm-up frames
                // last, and grow by a sixtieth per frame.
                aTrail.Record(aFrame / 60.0 + 10.0);
                aDrawing.BuildFrame();
            }
        });

        Assert.Equal(0, aAllocated);
        Assert.True(aDrawing.Frame.Count > 500);
    }

    private static void Frame(TestHost pHost, List<SpriteRenderer> pSprites, TrailRenderer pTrail, int pFrame)
    {
        Move(pSprites, pTrail, pFrame);
        pHost.Step();
    }

    private static void Move(List<SpriteRenderer> pSprites, TrailRenderer pTrail, int pFrame)
    {
        // Even frames move up and odd ones down by a growing amount: frame 3 moves 1.5 down, frame
        // 4 moves 2 up. Ten frames add up to 10 up and 12.5 down, a drift of only 2.5.
        var aOffset = (pFrame % 10) * 0.5f;
        for (var i = 0; i < pSprites.Count; i += 5)
        {
            var aObject = pSprites[i].Object;
            var aPosition = aObject.LocalPosition;
            aObject.LocalPosition = aPosition with { Y = aPosition.Y + (pFrame % 2 == 0 ? aOffset : -aOffset) };
        }
        pTrail.Object.LocalPosition = new Vector3(MathF.Sin(pFrame * 0.1f) * 200f, MathF.Cos(pFrame * 0.1f) * 100f, 0f);
    }
}
