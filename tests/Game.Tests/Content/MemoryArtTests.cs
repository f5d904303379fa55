/*
 * Checks the memory game's picture sheet through its manifest, Memory.json, which is parsed once
 * and shared by the tests. Frame finds the first frame of a named set; Mask reduces it to solid
 * and clear pixels, so pictures are compared by outline and not by colour. The backs are compared
 * by mean colour instead.
 */
using Game.Minigames;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The memory board's committed sheet: pictures that differ by shape, enough of them, and two distinct backs.</summary>
public sealed class MemoryArtTests
{
    /// <summary>Pixels in which the solid parts (alpha above half) of two 84 x 84 pictures must differ at least.</summary>
    private const int MinShapeDifference = 400;

    private static readonly BoardArtFiles.Manifest sManifest =
        BoardArtFiles.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, "Minigames", "Memory.json")));

    private static (BoardArtFiles.Picture Sheet, BoardArtFiles.SpriteRect Rect) Frame(string pSet) => BoardArtFiles.FirstFrame(sManifest, pSet);

    private static bool[] Mask(string pSet)
    {
        var (aSheet, aRect) = Frame(pSet);
        var aMask = new bool[aRect.Width * aRect.Height];
        for (var y = 0; y < aRect.Height; y++)
        {
            // x and y count within the frame; the rectangle's corner moves them to its place on
            // the sheet.
            for (var x = 0; x < aRect.Width; x++) aMask[y * aRect.Width + x] = aSheet.Alpha(aRect.X + x, aRect.Y + y) > 127;
        }
        return aMask;
    }

    [Fact]
    public void The_sheet_holds_enough_pictures_for_a_30_card_deal_without_a_repeat_and_every_two_differ_in_shape()
    {
        var aNames = Enumerable.Range(0, MemoryBoardManager.PictureCount).Select(static i => "memory/picture/" + i).ToList();
        // Thirty cards lie in pairs, so a deal without a repeat needs 15 pictures.
        Assert.True(aNames.Count >= 15);
        var aMasks = aNames.Select(Mask).ToList();
        // Zip stops at the shorter sequence, so masks of unequal length would be compared only in
        // part; equal lengths are required first.
        Assert.All(aMasks, m => Assert.Equal(aMasks[0].Length, m.Length));
        for (var i = 0; i < aMasks.Count; i++)
        {
            for (var j = i + 1; j < aMasks.Count; j++)
            {
                var aDiffer = aMasks[i].Zip(aMasks[j]).Count(static p => p.First != p.Second);
                Assert.True(aDiffer >= MinShapeDifference, $"{aNames[i]} and {aNames[j]} differ in only {aDiffer} pixels of their shapes");
            }
        }
    }

    [Fact]
    public void The_two_backs_differ_in_tone_and_every_set_the_board_takes_is_drawn()
    {
        (double R, double G, double B) Mean(string pSet)
        {
            var (aSheet, aRect) = Frame(pSet);
            double aR = 0, aG = 0, aB = 0;
            for (var y = 0; y < aRect.Height; y++)
            {
                for (var x = 0; x < aRect.Width; x++)
                {
                    // Rows are as wide as the whole sheet, not the frame, with four bytes per
                    // pixel.
                    var i = ((aRect.Y + y) * aSheet.Width + aRect.X + x) * 4;
                    aR += aSheet.Rgba[i];
                    aG += aSheet.Rgba[i + 1];
                    aB += aSheet.Rgba[i + 2];
                }
            }
            // Dividing by pixels times 255 brings each mean to 0-1. Alpha is not weighed, so clear
            // pixels count with their stored colour.
            var n = aRect.Width * aRect.Height * 255.0;
            return (aR / n, aG / n, aB / n);
        }

        var aBack0 = Mean("memory/back/0");
        var aBack1 = Mean("memory/back/1");
        // The straight-line distance in RGB: backs 0.1 apart in each channel give about 0.173 and
        // pass, while 0.08 gives about 0.139 and fails.
        var aDistance = Math.Sqrt(Math.Pow(aBack0.R - aBack1.R, 2) + Math.Pow(aBack0.G - aBack1.G, 2) + Math.Pow(aBack0.B - aBack1.B, 2));
        Assert.True(aDistance > 0.15, $"the backs' mean colours are only {aDistance:0.000} apart");
        foreach (var aSet in new[] { "memory/face", "memory/highlight", "memory/particle", "memory/board/0", "memory/board/1", "memory/board/2" })
            Assert.Contains(sManifest.Sets, s => s.Name == aSet);
    }
}
