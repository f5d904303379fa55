using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

/// <summary>
/// A trail whose head is out of sight passes its segments by when none of them can reach into the view. Over whole
/// flights it must draw, frame by frame, exactly what the trail that works out and culls every segment draws: a line
/// that flies off the screen, one that skims past an edge just outside it (shown by its breadth alone), one that loops
/// out and back in, and one that stops emitting once out of sight.
/// </summary>
public sealed class TrailOutOfSightTests
{
    public enum Flight
    {
        /// <summary>Straight across the screen and off its right edge, as a row's arrow flies.</summary>
        OffTheRight,

        /// <summary>Along the top, 100 units above the view: a breadth of 260 keeps every segment in sight.</summary>
        SkimsTheTop,

        /// <summary>Round a circle on the right edge: the head goes out while older points are still in sight, and back.</summary>
        LoopsOutAndIn,

        /// <summary>Off the bottom, then no new points: the line's newest point is its head.</summary>
        StopsOutOfSight,
    }

    [Theory]
    [InlineData(Flight.OffTheRight, 12f, 0f, false)]
    [InlineData(Flight.SkimsTheTop, 260f, 260f, true)]
    [InlineData(Flight.LoopsOutAndIn, 10f, 4f, true)]
    [InlineData(Flight.StopsOutOfSight, 8f, 2f, false)]
    public void A_trail_out_of_sight_draws_what_every_segment_culled_on_its_own_draws(Flight pFlight, float pStartWidth, float pEndWidth, bool pShowsWithHeadOut)
    {
        using var aHost = new TestHost();
        var aTrail = aHost.Spawn<TrailRenderer>("arrow", t =>
        {
            t.TimeToLive = 0.25f;
            t.StartWidth = pStartWidth;
            t.EndWidth = pEndWidth;
            t.StartColor = new Color(0.75f, 0.9f, 1f, 0.8f);
        });
        var aDrawing = aHost.Runtime.Drawing;
        var aVisible = aDrawing.GetView(RenderPass.World).VisibleBox;
        int aHeadOutDrawing = 0, aHeadOutBlank = 0, aDrawn = 0;
        for (var i = 0; i < 90; i++)
        {
            aTrail.Object.LocalPosition = pFlight switch
            {
                Flight.OffTheRight => new Vector3(-400f + 30f * i, 10f, 0f),
                Flight.SkimsTheTop => new Vector3(-900f + 25f * i, aVisible.YMax + 100f, 0f),
                Flight.LoopsOutAndIn => new Vector3(aVisible.XMax + 200f * MathF.Cos(i * 0.12f), 150f * MathF.Sin(i * 0.12f), 0f),
                _ => new Vector3(30f, 200f - 25f * Math.Min(i, 40), 0f),
            };
            if (pFlight == Flight.StopsOutOfSight && i == 40) aTrail.Emitting = false;
            aHost.Step();

            aTrail.mCullsWhole = false;
            aDrawing.BuildFrame();
            var aFull = Commands(aDrawing, aTrail);
            aTrail.mCullsWhole = true;
            aDrawing.BuildFrame();
            var aCut = Commands(aDrawing, aTrail);
            Assert.True(aFull.SequenceEqual(aCut), $"frame {i}: {aFull.Length} segments in full, {aCut.Length} cut");

            var aHead = aTrail.PointCount > 0 ? aTrail.GetPoint(0) : Vector2.Zero;
            if (!aVisible.Contains(aHead)) _ = aFull.Length > 0 ? aHeadOutDrawing++ : aHeadOutBlank++;
            aDrawn += aFull.Length;
        }
        Assert.True(aDrawn > 30, $"{aDrawn} segments in all");
        Assert.True(aHeadOutBlank > 5, $"{aHeadOutBlank} frames with the head out of sight and nothing drawn");
        if (pShowsWithHeadOut) Assert.True(aHeadOutDrawing > 5, $"{aHeadOutDrawing} frames with the head out of sight still drawing");
    }

    private static DrawCommand[] Commands(DrawingSystem pDrawing, TrailRenderer pTrail) =>
        pDrawing.Frame.Commands.ToArray().Where(c => c.Owner == pTrail).ToArray();
}
