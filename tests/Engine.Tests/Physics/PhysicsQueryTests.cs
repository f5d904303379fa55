/*
 * Checks the world's point, box, circle and ray queries, and collider bounds, against shapes built
 * by the shared fixture helpers. The tests create their own TestHost, place colliders, change a
 * transform, layer or switch, and then query. Where no Step lies between change and query, the
 * query itself has to see the change. The list-filling queries return a count and write into a
 * list the caller owns, so one list can serve several calls. Boxes are placed by their centre:
 * width 100 at x 0 spans -50 to 50.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public sealed class PhysicsQueryTests
{
    [Fact]
    public void Point_queries_list_overlapping_colliders_in_creation_order_whatever_their_place_in_the_hierarchy()
    {
        using var aHost = new TestHost();
        var aParent = new SceneObject("Parent");
        var aFirst = Box("First", 0, 0, 100, 100, aParent);
        var aSecond = Box("Second", 10, 0, 100, 100);
        var aThird = Box("Third", 0, 10, 100, 100, aParent);
        // These two calls turn the hierarchy into Second, then Parent with Third before First, so
        // a query that walked the tree would not give the creation order expected below.
        aFirst.Object.SetAsLastSibling();
        aParent.SetAsLastSibling();
        Box("Elsewhere", 500, 500, 10, 10);
        var aResults = new List<Collider2D>();

        Assert.Equal(3, aHost.Runtime.Physics.OverlapPointAll(new Vector2(5, 5), aResults));
        Assert.Equal(new Collider2D[] { aFirst, aSecond, aThird }, aResults);
        Assert.Same(aFirst, aHost.Runtime.Physics.OverlapPoint(new Vector2(5, 5)));

        // A point exactly on an edge counts; a hair beyond the tolerance does not.
        Assert.Equal(3, aHost.Runtime.Physics.OverlapPointAll(new Vector2(50, 0), aResults));
        // First and Third end at x 50 and drop out here, so the tolerance is below 0.01; Second,
        // centred at 10, reaches 60 and stays.
        Assert.Equal(1, aHost.Runtime.Physics.OverlapPointAll(new Vector2(50.01f, 0), aResults));
        Assert.Same(aSecond, aResults[0]);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    [InlineData("object destroyed")]
    [InlineData("component destroyed")]
    public void A_collider_that_is_switched_off_or_destroyed_is_never_reported(string pHow)
    {
        using var aHost = new TestHost();
        var aParent = new SceneObject("Parent");
        var aOff = Box("Off", 0, 0, 20, 20, aParent);
        var aOn = Box("On", 0, 0, 10, 10);
        // The step runs while both boxes are live, so Off is switched off in a world that has
        // already stepped with it; no step follows.
        aHost.Step();
        switch (pHow)
        {
            case "disabled": aOff.Enabled = false; break;
            case "object inactive": aOff.Object.SetActive(false); break;
            case "parent inactive": aParent.SetActive(false); break;
            case "object destroyed": SceneObject.Destroy(aOff.Object); break;
            case "component destroyed": aOff.DestroySelf(); break;
        }
        var aPhysics = aHost.Runtime.Physics;
        var aColliders = new List<Collider2D>();
        var aHits = new List<RaycastHit2D>();

        Assert.Same(aOn, aPhysics.OverlapPoint(Vector2.Zero));
        Assert.Equal(new Collider2D[] { aOn }, aColliders.Take(aPhysics.OverlapPointAll(Vector2.Zero, aColliders)));
        Assert.Same(aOn, aPhysics.Raycast(new Vector2(-100, 0), Vector2.UnitX).Collider);
        Assert.Equal(1, aPhysics.RaycastAll(new Vector2(-100, 0), Vector2.UnitX, aHits));
        // The probe spans 6 to 10 on both axes: within Off, which reaches 10, but clear of On,
        // which ends at 5. The circle below, radius 2, is 4.24 from On's corner (5, 5).
        Assert.Null(aPhysics.OverlapBox(new Vector2(8, 8), new Vector2(4, 4)));
        Assert.Null(aPhysics.OverlapCircle(new Vector2(8, 8), 2f));

        if (pHow == "disabled")
        {
            aOff.Enabled = true;
            Assert.Same(aOff, aPhysics.OverlapBox(new Vector2(8, 8), new Vector2(4, 4)));
        }
    }

    [Fact]
    public void A_ray_that_starts_inside_reports_that_collider_at_distance_zero_then_the_others_by_distance()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        // Far is created first but lies last on the ray, so creation order may decide only the tie
        // at distance zero, where Inside precedes InsideToo.
        var aFar = Circle("Far", 300, 0, 10);
        var aInside = Box("Inside", 0, 0, 40, 40);
        var aNear = Box("Near", 100, 0, 20, 20);
        var aInsideToo = Circle("InsideToo", 5, 0, 10);

        // The direction has length 3, yet the normal has length 1: a start inside has no entry
        // face, so the hit gives the reversed unit direction and the start point.
        var aHit = aPhysics.Raycast(new Vector2(2, 0), new Vector2(3, 0));
        Assert.Same(aInside, aHit.Collider);
        Assert.Equal(0f, aHit.Distance);
        AssertNear(new Vector2(2, 0), aHit.Point);
        AssertNear(new Vector2(-1, 0), aHit.Normal);

        var aHits = new List<RaycastHit2D>();
        Assert.Equal(4, aPhysics.RaycastAll(new Vector2(2, 0), Vector2.UnitX, aHits));
        Assert.Equal(new Collider2D[] { aInside, aInsideToo, aNear, aFar }, aHits.Select(h => h.Collider!));
        // From x 2, Near's face at 90 is 88 away, and Far's edge at 300 - 10 = 290 is 288 away.
        Assert.Equal(new[] { 0f, 0f, 88f, 288f }, aHits.Select(h => MathF.Round(h.Distance, 3)));
        AssertNear(new Vector2(90, 0), aHits[2].Point);
        AssertNear(new Vector2(-1, 0), aHits[2].Normal);

        // With a zero direction the ray is a point test that also reports the hit details.
        Assert.Equal(2, aPhysics.RaycastAll(new Vector2(2, 0), Vector2.Zero, aHits));
        Assert.Equal(new Collider2D[] { aInside, aInsideToo }, aHits.Select(h => h.Collider!));

        // The distance limits the ray; a short ray from outside hits nothing.
        Assert.False(aPhysics.Raycast(new Vector2(50, 0), Vector2.UnitX, 39f).Hit);
        // Near's face at x 90 is exactly 40 away, so the distance limit is inclusive.
        Assert.Same(aNear, aPhysics.Raycast(new Vector2(50, 0), Vector2.UnitX, 40f).Collider);
    }

    /// <summary>
    /// The diamond's corners lie 14.142 from its centre, so at y 5 its upper-left edge is at x
    /// -(14.142 - 5) = -9.142 and a ray from -100 travels 90.858. At y 15 it passes above the top
    /// corner. A distance of -1 marks a row that must miss.
    /// </summary>
    [Theory]
    [InlineData("diamond", -100f, 5f, 1f, 0f, 90.858f, -0.7071f, 0.7071f)]
    [InlineData("diamond", 5f, -100f, 0f, 1f, 90.858f, 0.7071f, -0.7071f)]
    [InlineData("diamond", -100f, 15f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData("circle", -100f, 0f, 1f, 0f, 90f, -1f, 0f)]
    [InlineData("circle", 0f, 100f, 0f, -1f, 90f, 0f, 1f)]
    [InlineData("circle", -100f, 10.5f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData("flipped box", -100f, 3f, 1f, 0f, 90f, -1f, 0f)]
    [InlineData("flipped box", 3f, 100f, 0f, -1f, 95f, 0f, 1f)]
    public void Rays_enter_turned_boxes_and_circles_exactly(string pShape, float pOx, float pOy, float pDx, float pDy,
        float pDistance, float pNx, float pNy)
    {
        using var aHost = new TestHost();
        Collider2D aTarget = pShape switch
        {
            "diamond" => Box("Diamond", 0, 0, 20, 20),
            "circle" => Circle("Circle", 0, 0, 10),
            _ => Box("Flipped", 0, 0, 20, 10),
        };
        if (pShape == "diamond") aTarget.Object.LocalEulerAngles = new Vector3(0, 0, 45);
        if (pShape == "flipped box") aTarget.Object.LocalScale = new Vector3(-1, 1, 1); // mirrored: clockwise corners

        var aHit = aHost.Runtime.Physics.Raycast(new Vector2(pOx, pOy), new Vector2(pDx, pDy));

        if (pDistance < 0f)
        {
            Assert.False(aHit.Hit);
            return;
        }
        Assert.Same(aTarget, aHit.Collider);
        Assert.Equal(pDistance, aHit.Distance, 0.01f);
        AssertNear(new Vector2(pNx, pNy), aHit.Normal);
        AssertNear(new Vector2(pOx, pOy) + new Vector2(pDx, pDy) * pDistance, aHit.Point, 0.01f);
    }

    /// <summary>
    /// The diamond's edges lie where |x| + |y| = 14.142. A box at (20, 20) has its nearest corner
    /// at (10, 10), sum 20, and misses. Turned boxes 14 apart on both axes have centres 19.80 apart
    /// against a reach of 10 + 10, so they overlap.
    /// </summary>
    [Theory]
    // A diamond (a 20 x 20 box turned 45 degrees) at the origin against a query shape at (x, y).
    [InlineData("box", 20f, 20f, 0f, false)] // bounds overlap, the turned edges do not
    [InlineData("box", 12f, 12f, 0f, true)]
    [InlineData("turned box", 20f, 20f, 45f, false)]
    [InlineData("turned box", 14f, 14f, 45f, true)]
    [InlineData("circle", 13f, 13f, 8f, false)] // 8.38 from the edge
    [InlineData("circle", 12f, 12f, 8f, true)] // 6.97 from the edge
    [InlineData("circle", 18.5f, 1f, 4.4f, false)] // bounds overlap, 4.47 from the corner, inside both edges' bands
    [InlineData("circle", 18.5f, 1f, 4.6f, true)]
    public void Overlap_queries_use_the_exact_shapes_not_their_bounds(string pQuery, float pX, float pY, float pParam, bool pExpected)
    {
        using var aHost = new TestHost();
        var aDiamond = Box("Diamond", 0, 0, 20, 20);
        aDiamond.Object.LocalEulerAngles = new Vector3(0, 0, 45);
        var aPhysics = aHost.Runtime.Physics;

        // The last number is a radius for a circle but a turn in degrees for a box. With radius
        // 4.4 the edge normals alone cannot separate circle and diamond; the distance to the
        // corner at (14.142, 0) has to be tested too.
        var aFound = pQuery == "circle"
            ? aPhysics.OverlapCircle(new Vector2(pX, pY), pParam)
            : aPhysics.OverlapBox(new Vector2(pX, pY), new Vector2(20, 20), pParam);

        Assert.Equal(pExpected, aFound is not null);
    }

    [Fact]
    public void Layer_masks_filter_every_query()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aDefault = Box("Default", 0, 0, 10, 10);
        var aThree = Box("Three", 0, 0, 10, 10);
        aThree.Object.Layer = 3;
        var aFar = Box("Far", 0, 0, 10, 10);
        aFar.Object.Layer = 40; // outside the mask's range: only the all-layers mask sees it
        var aResults = new List<Collider2D>();

        Assert.Same(aThree, aPhysics.OverlapPoint(Vector2.Zero, 1 << 3));
        Assert.Equal(2, aPhysics.OverlapPointAll(Vector2.Zero, aResults, 1 << 0 | 1 << 3));
        Assert.Equal(new Collider2D[] { aDefault, aThree }, aResults);
        Assert.Same(aThree, aPhysics.Raycast(new Vector2(-50, 0), Vector2.UnitX, 100f, 1 << 3).Collider);
        // Called without a mask, the query takes in layer 40 as well, hence three.
        Assert.Equal(3, aPhysics.OverlapBoxAll(Vector2.Zero, Vector2.One, 0f, aResults));
        Assert.Null(aPhysics.OverlapCircle(Vector2.Zero, 1f, 1 << 5));
    }

    [Fact]
    public void Bounds_follow_a_move_a_turn_and_the_parents_scale_at_once_without_a_step()
    {
        using var aHost = new TestHost();
        var aParent = new SceneObject("Parent");
        var aBox = Box("Box", 100, 50, 40, 20, aParent);
        var aCircle = Circle("Circle", 0, 0, 5);
        AssertBounds(80, 40, 120, 60, aBox.Bounds);

        aBox.Object.LocalPosition = Vector3.Zero;
        AssertBounds(-20, -10, 20, 10, aBox.Bounds);

        aBox.Object.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertBounds(-10, -20, 10, 20, aBox.Bounds);

        aBox.Object.LocalEulerAngles = new Vector3(0, 0, 45);
        // With half extents 20 and 10, a 45 degree turn reaches (20 + 10) * cos 45 = 21.21 on both
        // axes.
        var aHalf = 30f * MathF.Sqrt(0.5f);
        AssertBounds(-aHalf, -aHalf, aHalf, aHalf, aBox.Bounds);

        aBox.Object.LocalEulerAngles = Vector3.Zero;
        // The offset is local, so the parent's scale applies to it too: the centre is 1000 + 10 *
        // 2 = 1020 and the half extents are 20 * 2 = 40 and 10 * 3 = 30, giving x 980 to 1060.
        aBox.Offset = new Vector2(10, 0);
        aParent.LocalScale = new Vector3(2, 3, 1);
        aParent.LocalPosition = new Vector3(1000, 0, 0);
        AssertBounds(980, -30, 1060, 30, aBox.Bounds);
        Assert.Same(aBox, aHost.Runtime.Physics.OverlapPoint(new Vector2(1055, 25)));

        aCircle.Object.LocalScale = new Vector3(2, 3, 1); // a circle keeps its shape, with the larger scale
        AssertBounds(-15, -15, 15, 15, aCircle.Bounds);
        // Inside the circle's bounds, but 15.56 from its centre against a radius of 5 * 3 = 15.
        Assert.Null(aHost.Runtime.Physics.OverlapPoint(new Vector2(11, 11)));
    }

    [Fact]
    public void Broken_values_are_logged_and_leave_a_sound_collider()
    {
        using var aHost = new TestHost();
        var aBox = Box("Box", 0, 0, 10, 10);
        // A vector with one non-finite part is refused whole: the valid 3 is not taken either, and
        // the old size stays.
        aBox.Size = new Vector2(float.NaN, 3);
        aBox.Offset = new Vector2(float.PositiveInfinity, 0);
        Assert.Equal(new Vector2(10, 10), aBox.Size);
        Assert.Equal(2, aHost.Console.ErrorCount);

        // A NaN position takes the box out of queries until it is finite again; the query and both
        // steps together add one error.
        aBox.Object.LocalPosition = new Vector3(float.NaN, 0, 0);
        Assert.Null(aHost.Runtime.Physics.OverlapPoint(Vector2.Zero));
        aHost.Step(2);
        Assert.Equal(3, aHost.Console.ErrorCount); // logged once, not every frame

        aBox.Object.LocalPosition = Vector3.Zero;
        // The box is back without a step, and a hit at the origin also shows that the infinite
        // offset was not kept.
        Assert.Same(aBox, aHost.Runtime.Physics.OverlapPoint(Vector2.Zero));
        Assert.False(aHost.Runtime.Physics.Raycast(new Vector2(float.NaN, 0), Vector2.UnitX).Hit);
        Assert.Equal(0, aHost.Runtime.Physics.OverlapPointAll(Vector2.Zero, null!));
    }
}
