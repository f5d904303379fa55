/*
 * Checks polygon colliders from outline to query: outlines set point by point, and outlines fitted
 * to the opaque pixels of an image. A convex outline is held as one piece, a concave one as
 * several, and an unusable one as none, which keeps it out of queries and contacts; PieceCount
 * shows which case applies. Queries follow SetPoints and FitToOutline without a step, while
 * contacts need one. Failed input shows up as a console error, so the tests count errors as well
 * as results.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Harness;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public sealed class PolygonColliderTests
{
    /// <summary>
    /// Two arms 10 thick along the axes, listed counter-clockwise with y up; the notch is the
    /// square from 10 to 30 on both axes.
    /// </summary>
    private static readonly Vector2[] sLShape = [new(0, 0), new(30, 0), new(30, 10), new(10, 10), new(10, 30), new(0, 30)];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_concave_outline_in_either_winding_is_tested_without_its_notch(bool pClockwise)
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aPoints = pClockwise ? sLShape.Reverse().ToArray() : sLShape;
        var aL = Polygon("L", aPoints);

        Assert.True(aL.PieceCount > 1);
        Assert.Same(aL, aPhysics.OverlapPoint(new Vector2(5, 25)));
        Assert.Same(aL, aPhysics.OverlapPoint(new Vector2(25, 5)));
        Assert.Null(aPhysics.OverlapPoint(new Vector2(20, 20))); // in the notch, inside the bounds
        // The box spans exactly 10 to 30, so it shares edges with both arms. Shared edges do not
        // count as overlap here; size 21 reaches 0.5 into each arm and does.
        Assert.Null(aPhysics.OverlapBox(new Vector2(20, 20), new Vector2(20, 20))); // fills the notch, touching only
        Assert.Same(aL, aPhysics.OverlapBox(new Vector2(20, 20), new Vector2(21, 21)));

        // At x 20 the ray has to cross the notch and land on the lower arm's top at y 10, 30 below
        // the start. A convex hull would stop it at y 20, after 20.
        var aHit = aPhysics.Raycast(new Vector2(20, 40), new Vector2(0, -1));
        Assert.Same(aL, aHit.Collider);
        Assert.Equal(30f, aHit.Distance, 0.001f);
        AssertNear(new Vector2(0, 1), aHit.Normal);
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_polygon_reshaped_between_outlines_tests_each_new_shape_and_same_sized_convex_outlines_allocate_nothing()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        Vector2[] aWide = [new(0, 0), new(40, 0), new(40, 10), new(0, 10)];
        Vector2[] aTall = [new(0, 0), new(10, 0), new(10, 40), new(0, 40)];
        var aShape = Polygon("Shape", aWide);
        Assert.Same(aShape, aPhysics.OverlapPoint(new Vector2(35, 5)));

        // Convex to concave and back: each outline is tested as itself, not as a leftover of the last.
        aShape.SetPoints(sLShape);
        Assert.True(aShape.PieceCount > 1);
        Assert.Null(aPhysics.OverlapPoint(new Vector2(20, 20)));
        Assert.Same(aShape, aPhysics.OverlapPoint(new Vector2(5, 25)));
        aShape.SetPoints(aTall);
        Assert.Equal(1, aShape.PieceCount);
        Assert.Same(aShape, aPhysics.OverlapPoint(new Vector2(5, 35)));
        Assert.Null(aPhysics.OverlapPoint(new Vector2(25, 5)));
        aShape.SetPoints(aWide);
        Assert.Same(aShape, aPhysics.OverlapPoint(new Vector2(35, 5)));
        Assert.Null(aPhysics.OverlapPoint(new Vector2(5, 35)));
        Assert.Equal(aWide, aShape.Points);

        // A pooled arrow's trigger turns between a row's and a column's outline at every flight.
        var aBytes = Allocations.Least(() =>
        {
            // Both outlines have four points, so storage can be reused from one reshape to the
            // next. Querying after each one makes sure the new shape is really in use, not merely
            // stored.
            for (var i = 0; i < 20; i++)
            {
                aShape.SetPoints(i % 2 == 0 ? aTall : aWide);
                // A plain comparison keeps the measured loop free of allocations of its own; the
                // exception and its message are built only on a miss.
                if (aPhysics.OverlapPoint(i % 2 == 0 ? new Vector2(5, 35) : new Vector2(35, 5)) != aShape) throw new InvalidOperationException($"reshape {i} missed");
            }
        });
        Assert.Equal(0, aBytes);
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_concave_polygon_touching_a_box_only_inside_its_notch_reports_no_contact()
    {
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aL = Polygon("L", sLShape);
        aL.Object.AddComponent<ContactJournal>().Lines = aLines;
        var aBox = Box("Box", 20, 20, 16, 16); // inside the notch, clear of both arms
        aHost.Step();
        Assert.Empty(aLines);

        // The box now spans 9 to 25 and the arms end at 10. It overlaps two pieces of the same
        // polygon, yet one enter is expected: contacts are per collider pair.
        aBox.Object.LocalPosition = new Vector3(17, 17, 0); // now 1 unit into both arms
        aHost.Step();
        Assert.Equal(new[] { "2 L collision enter Box" }, aLines);
    }

    [Fact]
    public void Unusable_outlines_are_logged_a_crossing_one_falls_back_to_its_hull()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aBowTie = Polygon("BowTie", new(0, 0), new(10, 10), new(10, 0), new(0, 10));
        Assert.Equal(1, aHost.Console.ErrorCount);
        // The outline crosses itself at (5, 5) and encloses a left and a right triangle. This
        // point lies below the crossing, in neither of them, so only the hull can contain it.
        Assert.Same(aBowTie, aPhysics.OverlapPoint(new Vector2(5, 1)));
        Assert.Same(aBowTie, aPhysics.OverlapPoint(new Vector2(1, 5))); // outside the crossing outline, inside its hull

        var aLine = Polygon("Line", new Vector2(100, 0), new Vector2(110, 0), new Vector2(120, 0));
        var aPair = Polygon("Pair", new Vector2(200, 0), new Vector2(210, 0));
        var aBroken = Polygon("Broken", new Vector2(300, 0), new Vector2(float.NaN, 0), new Vector2(310, 10));
        var aUnset = new SceneObject("Unset").AddComponent<PolygonCollider2D>();
        // One error for the bow tie and one each for the collinear points, the two-point outline
        // and the NaN corner.
        Assert.Equal(4, aHost.Console.ErrorCount); // the unset one is not an error
        foreach (var aShapeless in new[] { aLine, aPair, aBroken, aUnset })
        {
            Assert.Equal(0, aShapeless.PieceCount);
        }
        var aResults = new List<RaycastHit2D>();
        Assert.Equal(1, aPhysics.RaycastAll(new Vector2(-50, 0), Vector2.UnitX, aResults)); // along the shapeless ones
        Assert.Same(aBowTie, aResults[0].Collider);
        aHost.Step(2); // shapeless colliders take no part in contacts either
        Assert.Equal(0, aHost.Runtime.Physics.ContactCount);
    }

    // A "T" of 8 x 6 pixels: two full rows on top, then a two-pixel stem (columns 3 and 4) in the four rows below.
    private const int Width = 8;
    private const int Height = 6;
    /// <summary>
    /// Rows count from the top of the image, while outline points have y up, so row 0 ends up at y
    /// 5 to 6.
    /// </summary>
    private static bool IsT(int pX, int pY) => pY < 2 || pX is 3 or 4;

    [Fact]
    public void Fitting_to_an_image_gives_the_convex_hull_of_its_opaque_pixels()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aPolygon = new SceneObject("T").AddComponent<PolygonCollider2D>();

        Assert.True(aPolygon.FitToOutline(Width, Height, IsT, 1f, Vector2.Zero));

        // The hull runs through pixel corners, not centres: the stem's columns 3 and 4 cover x 3
        // to 5 down to y 0, and the two full rows cover y 4 to 6.
        Assert.Equal(new Vector2[] { new(0, 4), new(3, 0), new(5, 0), new(8, 4), new(8, 6), new(0, 6) }, aPolygon.Points);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (!IsT(x, y)) continue;
                // The centre of a pixel with y flipped: row 0 lies at y 5.5, row 5 at 0.5.
                Assert.Same(aPolygon, aPhysics.OverlapPoint(new Vector2(x + 0.5f, Height - y - 0.5f)));
            }
        }
        Assert.Null(aPhysics.OverlapPoint(new Vector2(0.5f, 0.5f))); // bottom-left pixel: outside the hull
        Assert.Same(aPolygon, aPhysics.OverlapPoint(new Vector2(1.5f, 2.5f))); // transparent, but the hull fills it

        // The pivot lands on the object's origin, and pixels per unit scale the outline.
        Assert.True(aPolygon.FitToOutline(Width, Height, IsT, 2f, new Vector2(0.5f, 0.5f)));
        // 8 x 6 pixels at 2 per unit make 4 x 3 units, centred on the origin by the middle pivot.
        AssertBounds(-2f, -1.5f, 2f, 1.5f, aPolygon.Bounds);
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    [Fact]
    public void Fitting_to_an_alpha_mask_honours_the_threshold_and_matches_the_pixel_test()
    {
        using var aHost = new TestHost();
        var aAlpha = new byte[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++) aAlpha[y * Width + x] = IsT(x, y) ? (byte)255 : (byte)0;
        }
        // Alpha 100 is below the threshold of 128, so the first fit ignores this pixel. The second
        // fit uses the default threshold, which lets it in, and its outer corner (8, 0) joins the
        // hull.
        aAlpha[(Height - 1) * Width + Width - 1] = 100; // a faint pixel at the bottom-right
        var aFromTest = new SceneObject("FromTest").AddComponent<PolygonCollider2D>();
        var aFromMask = new SceneObject("FromMask").AddComponent<PolygonCollider2D>();
        aFromTest.FitToOutline(Width, Height, IsT, 1f, Vector2.Zero);

        Assert.True(aFromMask.FitToOutline(Width, Height, aAlpha, 1f, Vector2.Zero, pAlphaThreshold: 128));
        Assert.Equal(aFromTest.Points, aFromMask.Points);

        Assert.True(aFromMask.FitToOutline(Width, Height, aAlpha, 1f, Vector2.Zero));
        Assert.Contains(new Vector2(8, 0), aFromMask.Points);
    }

    [Fact]
    public void Fitting_with_unusable_input_is_logged_and_keeps_the_outline()
    {
        using var aHost = new TestHost();
        var aPolygon = Polygon("Kept", new(0, 0), new(10, 0), new(0, 10));
        // A copy, so that nothing done to the polygon later can change the expected points.
        var aBefore = aPolygon.Points.ToArray();

        Assert.False(aPolygon.FitToOutline(Width, Height, (_, _) => false, 1f, Vector2.Zero));
        Assert.False(aPolygon.FitToOutline(Width, Height, IsT, 0f, Vector2.Zero));
        Assert.False(aPolygon.FitToOutline(0, Height, IsT, 1f, Vector2.Zero));
        Assert.False(aPolygon.FitToOutline(Width, Height, (_, _) => throw new InvalidOperationException("no pixels"), 1f, Vector2.Zero));
        Assert.False(aPolygon.FitToOutline(Width, Height, new byte[Width], 1f, Vector2.Zero));

        // One error per refused fit: no opaque pixel, zero pixels per unit, zero width, a pixel
        // test that throws, and a mask of 8 bytes where 48 are needed.
        Assert.Equal(5, aHost.Console.ErrorCount);
        Assert.Equal(aBefore, aPolygon.Points);
        Assert.Same(aPolygon, aHost.Runtime.Physics.OverlapPoint(new Vector2(2, 2)));
    }
}
