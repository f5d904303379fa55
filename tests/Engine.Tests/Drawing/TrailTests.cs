/*
 * Drives a TrailRenderer by moving its object and stepping the host, then reads back the points it
 * kept and the segments it drew. One test follows points until their time runs out, the other the
 * distance and capacity limits and Clear. Both rely on index 0 being the newest point.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

public sealed class TrailTests
{
    [Fact]
    public void A_moving_object_leaves_points_that_fade_and_expire_after_their_time()
    {
        using var aHost = new TestHost();
        var aTrail = aHost.Spawn<TrailRenderer>("bolt", t =>
        {
            t.TimeToLive = 0.1f;
            t.StartWidth = 6f;
            t.EndWidth = 2f;
            t.StartColor = Color.White;
            t.EndColor = Color.White.WithAlpha(0f);
        });

        for (var i = 1; i <= 20; i++)
        {
            aTrail.Object.LocalPosition = new Vector3(i * 10f, 0f, 0f);
            aHost.Step();
        }

        // 0.1 s is six frames: the points of the last six or seven frames remain, newest first.
        Assert.InRange(aTrail.PointCount, 6, 7);
        Assert.Equal(new Vector2(200f, 0f), aTrail.GetPoint(0));
        Assert.Equal(new Vector2(190f, 0f), aTrail.GetPoint(1));
        Assert.True(aTrail.GetPointAge(aTrail.PointCount - 1) <= 0.1f + 1e-4f);

        // The last point sits on the object, so segments join each kept point: one fewer than the points.
        var aFrame = aHost.Runtime.Drawing.Frame;
        Assert.Equal(aTrail.PointCount - 1, aFrame.Count);
        Assert.All(aFrame.Commands.ToArray(), c => Assert.Equal(DrawKind.Rect, c.Kind));
        // Segments are listed from the newest on, so alpha falls from the start colour towards the
        // end colour.
        Assert.True(aFrame[0].Color.A > aFrame[aFrame.Count - 1].Color.A);

        // Standing still, the line runs out.
        aHost.StepSeconds(0.2f);
        // 0.2 s is twice the time to live, so the older points are gone; the one that remains
        // makes no segment.
        Assert.Equal(1, aTrail.PointCount);
        Assert.Equal(0, aHost.Runtime.Drawing.Frame.Count);
    }

    [Fact]
    public void Small_moves_are_not_recorded_the_ring_keeps_the_newest_and_clear_empties_it()
    {
        using var aHost = new TestHost();
        var aTrail = aHost.Spawn<TrailRenderer>("slow", t =>
        {
            t.TimeToLive = 10f;
            t.MinVertexDistance = 2f;
            t.Capacity = 4;
        });
        for (var i = 1; i <= 6; i++)
        {
            aTrail.Object.LocalPosition = new Vector3(i, 0f, 0f); // 1 unit per frame: every second frame counts
            aHost.Step();
        }
        // The first step records x = 1, then 3 and 5 are each 2 units on; 6 is only 1 unit from
        // the last point.
        Assert.Equal(3, aTrail.PointCount);
        Assert.Equal(new Vector2(5f, 0f), aTrail.GetPoint(0));

        for (var i = 1; i <= 10; i++)
        {
            aTrail.Object.LocalPosition = new Vector3(10f * i, 0f, 0f);
            aHost.Step();
        }
        Assert.Equal(4, aTrail.PointCount);
        // Of the ten long moves the ring of 4 keeps 100, 90, 80 and 70.
        Assert.Equal(new Vector2(70f, 0f), aTrail.GetPoint(3));

        aTrail.Clear();
        Assert.Equal(0, aTrail.PointCount);
        aHost.Step();
        // The object has not moved since, so an empty trail takes its first point without the
        // distance test.
        Assert.Equal(1, aTrail.PointCount);
    }
}
