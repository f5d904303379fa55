/*
 * Checks AlphaOutline, which traces the opaque pixels of an alpha mask into a polygon and moves it
 * into local space. Masks come from rows of text or from Disc, and Trace takes them with a
 * tolerance and a limit on points. Outlines run along pixel corners with x right and y down, so
 * one pixel has area 1 and SignedArea can be compared with a pixel count. Contains tests single
 * pixels, and one test builds a collider from the result.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class AlphaOutlineTests
{
    /// <summary>A mask from rows of text: '#' opaque (255), '+' faint (40), anything else transparent.</summary>
    private static (int Width, int Height, byte[] Alpha) Mask(params string[] pRows)
    {
        // The longest row sets the width; shorter rows are filled up with transparent pixels, as
        // the array starts at zero.
        var aWidth = pRows.Max(r => r.Length);
        var aAlpha = new byte[aWidth * pRows.Length];
        for (var y = 0; y < pRows.Length; y++)
        {
            for (var x = 0; x < pRows[y].Length; x++) aAlpha[y * aWidth + x] = pRows[y][x] switch { '#' => 255, '+' => 40, _ => 0 };
        }
        return (aWidth, pRows.Length, aAlpha);
    }

    /// <summary>
    /// A pixel is opaque when its centre, half a pixel in from its corner, lies within the radius.
    /// </summary>
    private static (int Width, int Height, byte[] Alpha) Disc(int pSize, double pRadius)
    {
        var aAlpha = new byte[pSize * pSize];
        var aCentre = pSize / 2.0;
        for (var y = 0; y < pSize; y++)
        {
            for (var x = 0; x < pSize; x++)
            {
                var aDx = x + 0.5 - aCentre;
                var aDy = y + 0.5 - aCentre;
                if (aDx * aDx + aDy * aDy <= pRadius * pRadius) aAlpha[y * pSize + x] = 255;
            }
        }
        return (pSize, pSize, aAlpha);
    }

    /// <summary>Even-odd test of a pixel centre against the outline.</summary>
    private static bool Contains(Vector2[] pOutline, float pX, float pY)
    {
        var aInside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = pOutline.Length - 1; i < pOutline.Length; j = i++)
        {
            var a = pOutline[i];
            var b = pOutline[j];
            // The first test holds just for edges that cross the pixel's height, so b.Y - a.Y is
            // not zero when it divides. Counting one end of an edge and not the other keeps a
            // shared corner from being counted twice.
            if ((a.Y > pY) != (b.Y > pY) && pX < (b.X - a.X) * (pY - a.Y) / (b.Y - a.Y) + a.X) aInside = !aInside;
        }
        return aInside;
    }

    /// <summary>
    /// Shoelace sum, halved. The square (0,0), (2,0), (2,2), (0,2) gives (4 + 4) / 2 = 4, and the
    /// reverse order gives -4.
    /// </summary>
    private static float SignedArea(Vector2[] pOutline)
    {
        var aSum = 0f;
        for (int i = 0, j = pOutline.Length - 1; i < pOutline.Length; j = i++) aSum += pOutline[j].X * pOutline[i].Y - pOutline[i].X * pOutline[j].Y;
        return aSum / 2;
    }

    [Fact]
    public void An_L_shape_is_traced_exactly_with_its_notch_and_clockwise_on_screen()
    {
        var (w, h, a) = Mask(
            "##....",
            "##....",
            "######",
            "######");
        // Tolerance 0 keeps the exact shape, and 32 points are far more than the six corners need.
        var aOutline = AlphaOutline.Trace(w, h, a, 0f, 32);

        Vector2[] aExpected = [new(0, 0), new(2, 0), new(2, 2), new(6, 2), new(6, 4), new(0, 4)];
        Assert.Equal(aExpected, aOutline);
        Assert.True(SignedArea(aOutline) > 0); // x right, y down: a positive shoelace sum is clockwise on screen
        Assert.Equal(2 * 2 + 6 * 2, SignedArea(aOutline));
    }

    [Fact]
    public void A_hole_is_covered_and_only_the_largest_patch_is_traced()
    {
        var (w, h, a) = Mask(
            "#####...#",
            "#...#....",
            "#...#..##",
            "#####..##");
        var aOutline = AlphaOutline.Trace(w, h, a, 0f, 32);

        // The ring is traced by its outer edge alone, so its four corners take in the hole. The
        // single pixel and the 2 by 2 patch on the right are smaller and leave no points.
        Assert.Equal([new(0, 0), new(5, 0), new(5, 4), new(0, 4)], aOutline);
    }

    [Fact]
    public void Pixels_touching_at_a_corner_belong_to_one_patch_and_the_threshold_leaves_faint_pixels_out()
    {
        var (w, h, a) = Mask(
            "##..",
            "##..",
            "..##",
            "..##",
            "++++");
        var aOutline = AlphaOutline.Trace(w, h, a, 0f, 32, pAlphaThreshold: 128);

        // One walk around both squares, through the shared corner (2, 2) twice.
        Assert.Equal(2 * 2 + 2 * 2, SignedArea(aOutline));
        Assert.Equal(2, aOutline.Count(p => p == new Vector2(2, 2)));
        // The faint row fills y 4 to 5, so a point below 4 would mean it had been taken in.
        Assert.All(aOutline, p => Assert.True(p.Y <= 4));

        // Faint pixels hold 40, which passes a threshold of 1 but not 128, so the outline now
        // reaches the mask's bottom-left corner.
        var aWithFaint = AlphaOutline.Trace(w, h, a, 0f, 32, pAlphaThreshold: 1);
        Assert.Contains(new Vector2(0, 5), aWithFaint);
    }

    [Theory]
    [InlineData(1.0f, 64)]
    [InlineData(0.5f, 200)]
    [InlineData(1.0f, 12)]
    public void A_disc_is_simplified_within_its_budget_and_keeps_nearly_every_pixel(float pTolerance, int pMaxPoints)
    {
        var (w, h, a) = Disc(96, 40);
        var aOutline = AlphaOutline.Trace(w, h, a, pTolerance, pMaxPoints);

        // The limit has to hold even with 12 points, where the shape may drift further from the
        // disc; that case gets the looser minimum of 0.9 below.
        Assert.InRange(aOutline.Length, 3, pMaxPoints);
        var aOpaque = 0;
        var aHeld = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (a[y * w + x] == 0) continue;
                aOpaque++;
                if (Contains(aOutline, x + 0.5f, y + 0.5f)) aHeld++;
            }
        }
        // With the budget met at the tolerance, only pixels within the tolerance of the edge may fall out.
        var aMinimum = pMaxPoints >= 64 ? 0.98 : 0.9;
        Assert.True(aHeld >= aMinimum * aOpaque, $"{aHeld} of {aOpaque} opaque pixels inside {aOutline.Length} points");
        var aArea = Math.Abs(SignedArea(aOutline));
        // Counting the pixels held would not notice an outline that bulges outward, so the area is
        // bounded from above as well.
        Assert.InRange(aArea, 0.9 * aOpaque, 1.02 * aOpaque);
    }

    [Fact]
    public void The_traced_outline_makes_a_concave_collider_that_misses_the_notch()
    {
        var (w, h, a) = Mask(
            "####",
            "#...",
            "#...",
            "####");
        // With these arguments a corner (x, y) of the 4 by 4 mask becomes (x - 2, 2 - y), which
        // turns y upward.
        var aLocal = AlphaOutline.ToLocal(AlphaOutline.Trace(w, h, a, 0f, 16), w, h, 1f, new Vector2(0.5f, 0.5f));
        Assert.Contains(new Vector2(-2, 2), aLocal); // the top-left corner, y up around the centre

        using var aHost = new TestHost();
        var aCollider = PhysicsFixture.Polygon("C", aLocal);
        // In mask terms this point is (0.5, 2), inside the left column. The next one is (2.5, 2),
        // in the notch, where a convex hull of the C would report a hit.
        Assert.Same(aCollider, aHost.Runtime.Physics.OverlapPoint(new Vector2(-1.5f, 0)));
        Assert.Null(aHost.Runtime.Physics.OverlapPoint(new Vector2(0.5f, 0)));
    }

    [Fact]
    public void An_empty_mask_gives_no_outline_and_unusable_arguments_are_refused()
    {
        // A mask with nothing opaque is a valid input with an empty result. The calls below are
        // refused: a buffer that does not match width times height, a zero width, a limit under
        // the three points a polygon needs, and a tolerance that is not a number.
        Assert.Empty(AlphaOutline.Trace(3, 3, new byte[9], 1f, 16));
        Assert.Throws<ArgumentException>(() => AlphaOutline.Trace(3, 3, new byte[8], 1f, 16));
        Assert.Throws<ArgumentException>(() => AlphaOutline.Trace(0, 3, [], 1f, 16));
        Assert.Throws<ArgumentException>(() => AlphaOutline.Trace(3, 3, new byte[9], 1f, 2));
        Assert.Throws<ArgumentException>(() => AlphaOutline.Trace(3, 3, new byte[9], float.NaN, 16));
    }
}
