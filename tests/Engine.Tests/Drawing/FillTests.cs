using System.Numerics;
using Engine.Drawing;
using Xunit;

namespace Engine.Tests.Drawing;

/// <summary>Points of the unit square (u right, v down) a fill shows; directions are as seen on screen.</summary>
public sealed class FillTests
{
    [Theory]
    // A quarter dial from six o'clock, clockwise: the lower-left quadrant.
    [InlineData(FillMethod.Radial360, 0.25f, (int)Origin360.Bottom, true, 0.25f, 0.75f, true)]
    [InlineData(FillMethod.Radial360, 0.25f, (int)Origin360.Bottom, true, 0.75f, 0.75f, false)]
    [InlineData(FillMethod.Radial360, 0.25f, (int)Origin360.Bottom, true, 0.25f, 0.25f, false)]
    // Three quarters from twelve o'clock, counter-clockwise: all but the upper-right quadrant.
    [InlineData(FillMethod.Radial360, 0.75f, (int)Origin360.Top, false, 0.75f, 0.25f, false)]
    [InlineData(FillMethod.Radial360, 0.75f, (int)Origin360.Top, false, 0.75f, 0.75f, true)]
    [InlineData(FillMethod.Radial360, 0.75f, (int)Origin360.Top, false, 0.25f, 0.25f, true)]
    // Half a quarter about the lower-left corner, clockwise from its upright edge.
    [InlineData(FillMethod.Radial90, 0.5f, (int)Origin90.BottomLeft, true, 0.2f, 0.2f, true)]
    [InlineData(FillMethod.Radial90, 0.5f, (int)Origin90.BottomLeft, true, 0.8f, 0.8f, false)]
    // Half a half-dial hanging from the top edge, counter-clockwise from its left: the lower-left part.
    [InlineData(FillMethod.Radial180, 0.5f, (int)Origin180.Top, false, 0.25f, 0.5f, true)]
    [InlineData(FillMethod.Radial180, 0.5f, (int)Origin180.Top, false, 0.75f, 0.5f, false)]
    // The ends of the range.
    [InlineData(FillMethod.Radial360, 0f, (int)Origin360.Bottom, true, 0.5f, 0.9f, false)]
    [InlineData(FillMethod.Radial360, 1f, (int)Origin360.Bottom, true, 0.9f, 0.9f, true)]
    [InlineData(FillMethod.Radial360, float.NaN, (int)Origin360.Bottom, true, 0.5f, 0.9f, false)]
    [InlineData(FillMethod.Horizontal, 0.3f, (int)OriginHorizontal.Right, true, 0.8f, 0.5f, true)]
    [InlineData(FillMethod.Horizontal, 0.3f, (int)OriginHorizontal.Right, true, 0.6f, 0.5f, false)]
    [InlineData(FillMethod.Vertical, 0.3f, (int)OriginVertical.Bottom, true, 0.5f, 0.9f, true)]
    [InlineData(FillMethod.Vertical, 0.3f, (int)OriginVertical.Bottom, true, 0.5f, 0.5f, false)]
    public void A_fill_shows_the_expected_points(FillMethod pMethod, float pAmount, int pOrigin, bool pClockwise, float pU, float pV, bool pShown)
    {
        Assert.Equal(pShown, new FillSettings(pMethod, pAmount, pOrigin, pClockwise).Covers(pU, pV));
    }

    [Fact]
    public void The_radial_wedge_is_given_in_canvas_arc_terms()
    {
        // A quarter from twelve o'clock, clockwise: from straight up (-pi/2 on a canvas) to the right (0).
        Assert.True(FillSettings.Radial360(0.25f, Origin360.Top).TryGetRadialWedge(out var aCentre, out var aStart, out var aEnd, out var aAnticlockwise));
        Assert.Equal(new Vector2(0.5f, 0.5f), aCentre);
        Assert.Equal(-MathF.PI / 2f, aStart, 5);
        Assert.Equal(0f, aEnd, 5);
        Assert.False(aAnticlockwise);

        // Half a quarter about the top-left corner, counter-clockwise: from straight down (pi/2) towards the right.
        Assert.True(FillSettings.Radial90(0.5f, Origin90.TopLeft, pClockwise: false).TryGetRadialWedge(out aCentre, out aStart, out aEnd, out aAnticlockwise));
        Assert.Equal(new Vector2(0f, 0f), aCentre);
        Assert.Equal(MathF.PI / 2f, aStart, 5);
        Assert.Equal(MathF.PI / 4f, aEnd, 5);
        Assert.True(aAnticlockwise);

        Assert.False(FillSettings.Horizontal(0.5f).TryGetRadialWedge(out _, out _, out _, out _));
    }
}
