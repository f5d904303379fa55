using Game.Match3;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>The runes as a player sees them on the board: small, colour-blind, on the dark floor and on covers.</summary>
public sealed class RuneLookTests(ITestOutputHelper pOutput)
{
    private static IEnumerable<int> ColouredIds => Enumerable.Range(RuneIds.FirstColoured, RuneIds.LastColoured - RuneIds.FirstColoured + 1);

    /// <summary>A rune's on-screen size on a phone held upright (a square of the board at its smallest).</summary>
    private const int ReadingSize = 40;

    // Mean pixel distance in 0-255 sRGB units. Two runes that differ only by a swapped sign inside the same stone
    // differ by about 20 here; two runes drawn alike differ by 0; a pair that reads as one rune at a glance (the same
    // outline in colours that a deuteranope sees alike, a sign too fine to survive the shrink) falls under 12.
    private const double MinDifference = 12;

    [Fact]
    public void Every_two_playable_runes_differ_at_40_pixels_with_normal_sight_and_with_deuteranopia()
    {
        var aFloor = RuneLooks.MeanColour($"square/base/{(int)SquareType.CLEARED}");
        var aSeen = ColouredIds.Select(id => (Id: id, Normal: RuneLooks.OnGround(id, aFloor, ReadingSize))).ToList();
        var aDeut = aSeen.Select(s => RuneLooks.Deuteranopia(s.Normal)).ToList();
        double aMinNormal = double.MaxValue, aMinDeut = double.MaxValue;
        var aClosest = "";
        for (var a = 0; a < aSeen.Count; a++)
        {
            for (var b = a + 1; b < aSeen.Count; b++)
            {
                var aNormal = RuneLooks.Difference(aSeen[a].Normal, aSeen[b].Normal);
                var aBlind = RuneLooks.Difference(aDeut[a], aDeut[b]);
                Assert.True(aNormal >= MinDifference, $"runes {aSeen[a].Id} and {aSeen[b].Id} differ by only {aNormal:F1} at {ReadingSize} pixels");
                Assert.True(aBlind >= MinDifference, $"runes {aSeen[a].Id} and {aSeen[b].Id} differ by only {aBlind:F1} at {ReadingSize} pixels with deuteranopia");
                aMinNormal = Math.Min(aMinNormal, aNormal);
                if (aBlind < aMinDeut) aClosest = $"{aSeen[a].Id} and {aSeen[b].Id}";
                aMinDeut = Math.Min(aMinDeut, aBlind);
            }
        }
        pOutput.WriteLine($"closest pair at {ReadingSize} px: {aMinNormal:F1} with normal sight, {aMinDeut:F1} with deuteranopia ({aClosest})");
    }

    /// <summary>The pixels of a cell left clear (alpha under half) that no clear path joins to the cell's edge.</summary>
    private static int EnclosedClearPixels(int pRuneId)
    {
        var (aW, aH, aRgba) = RuneLooks.Frame($"rune/{pRuneId}");
        var aClear = new bool[aW * aH];
        for (var i = 0; i < aClear.Length; i++) aClear[i] = aRgba[i * 4 + 3] < 128;
        var aReached = new bool[aW * aH];
        var aTodo = new Stack<int>();
        for (var i = 0; i < aClear.Length; i++)
        {
            int aX = i % aW, aY = i / aW;
            if ((aX == 0 || aY == 0 || aX == aW - 1 || aY == aH - 1) && aClear[i]) aTodo.Push(i);
        }
        while (aTodo.TryPop(out var aAt))
        {
            if (aReached[aAt] || !aClear[aAt]) continue;
            aReached[aAt] = true;
            int aX = aAt % aW, aY = aAt / aW;
            if (aX > 0) aTodo.Push(aAt - 1);
            if (aX < aW - 1) aTodo.Push(aAt + 1);
            if (aY > 0) aTodo.Push(aAt - aW);
            if (aY < aH - 1) aTodo.Push(aAt + aW);
        }
        return aClear.Zip(aReached).Count(static p => p.First && !p.Second);
    }

    [Fact]
    public void A_playable_rune_is_whole_so_its_sign_keeps_its_colour_on_a_covered_square()
    {
        // A sign cut through the stone lets the square show through it: on a cover it takes the cover's colour.
        Assert.All(ColouredIds, static id => Assert.Equal(0, EnclosedClearPixels(id)));
    }

    /// <summary>The mean luminance of a rune's opaque pixels against that of a square's picture.</summary>
    private static double ContrastOn(int pRuneId, SquareType pSquare)
    {
        var aGround = RuneLooks.MeanColour($"square/base/{(int)pSquare}");
        var aRune = RuneLooks.MeanColour($"rune/{pRuneId}");
        return RuneLooks.Contrast(RuneLooks.Luminance(255 * aRune.R, 255 * aRune.G, 255 * aRune.B), RuneLooks.Luminance(255 * aGround.R, 255 * aGround.G, 255 * aGround.B));
    }

    [Theory]
    [InlineData(RuneIds.RUNE_BOMB)]
    [InlineData(RuneIds.RUNE_BOMB_BIG)]
    [InlineData(RuneIds.RUNE_WEIGHT)]
    [InlineData(RuneIds.RUNE_DEATH)]
    public void The_dark_special_runes_stand_out_from_the_board_floor(int pRuneId)
    {
        // 3 : 1, the contrast a picture needs to be made out against its ground (these were about 1.6 to 1.8 : 1).
        var aContrast = ContrastOn(pRuneId, SquareType.CLEARED);
        pOutput.WriteLine($"rune {pRuneId}: {aContrast:F2} : 1 on the floor");
        Assert.True(aContrast >= 3.0, $"rune {pRuneId} stands out from the floor by only {aContrast:F2} : 1");
    }

    [Fact]
    public void Nothing_of_a_rune_is_cut_off_at_the_edge_of_its_cell()
    {
        foreach (var aId in Enumerable.Range(1, RuneIds.LastColoured))
        {
            var (aW, aH, aRgba) = RuneLooks.Frame($"rune/{aId}");
            var aEdge = 0;
            for (var i = 0; i < aW * aH; i++)
            {
                int aX = i % aW, aY = i / aW;
                if ((aX == 0 || aY == 0 || aX == aW - 1 || aY == aH - 1) && aRgba[i * 4 + 3] > 8) aEdge++;
            }
            Assert.True(aEdge == 0, $"rune {aId} touches the edge of its cell in {aEdge} pixels (its picture is clipped there)");
        }
    }
}
