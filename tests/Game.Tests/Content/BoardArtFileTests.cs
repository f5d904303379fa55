using Game.Match3;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The committed board sheets against their manifest, and what the pictures themselves must show.</summary>
public sealed class BoardArtFileTests
{
    /// <summary>What a phone downloads for the board: the two sheets together.</summary>
    private const long MaxTotalBytes = 400 * 1024;

    [Fact]
    public void Every_sheet_is_a_PNG_of_the_manifest_size_and_the_folder_holds_nothing_else()
    {
        var aManifest = BoardArtFiles.Read();
        Assert.NotEmpty(aManifest.Sheets);
        long aTotal = 0;
        foreach (var aSheet in aManifest.Sheets)
        {
            Assert.Equal(aSheet.Name + ".png", aSheet.File);
            var aPicture = BoardArtFiles.Decode(aSheet.File);
            Assert.Equal((aSheet.Width, aSheet.Height), (aPicture.Width, aPicture.Height));
            Assert.True(aSheet.PixelsPerUnit > 0, $"{aSheet.Name}: pixels per unit {aSheet.PixelsPerUnit}");
            aTotal += new FileInfo(Path.Combine(BoardArtFiles.ResourcesFolder, aSheet.File)).Length;
        }
        Assert.True(aTotal <= MaxTotalBytes, $"the board sheets take {aTotal} bytes");
        var aListed = aManifest.Sheets.Select(s => s.File).Append("Board/BoardArt.json").Order(StringComparer.Ordinal);
        var aFolder = Directory.GetFiles(Path.Combine(BoardArtFiles.ResourcesFolder, "Board"), "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(BoardArtFiles.ResourcesFolder, f).Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(aListed, aFolder);
    }

    [Fact]
    public void Sprites_lie_apart_inside_their_sheet_each_shows_something_and_the_rest_of_the_sheet_is_clear()
    {
        foreach (var aSheet in BoardArtFiles.Read().Sheets)
        {
            var aPicture = BoardArtFiles.Decode(aSheet.File);
            var aCovered = new bool[aSheet.Width * aSheet.Height];
            Assert.Equal(aSheet.Sprites.Count, aSheet.Sprites.Select(s => s.Name).Distinct().Count());
            foreach (var aRect in aSheet.Sprites)
            {
                Assert.True(aRect.Width > 0 && aRect.Height > 0 && aRect.X >= 1 && aRect.Y >= 1
                    && aRect.X + aRect.Width < aSheet.Width && aRect.Y + aRect.Height < aSheet.Height, $"{aSheet.Name}: {aRect} does not lie inside with a clear edge");
                var aOpaque = 0;
                // One pixel of margin round each rectangle must belong to no other, so smoothing never reads a neighbour.
                for (var y = aRect.Y - 1; y <= aRect.Y + aRect.Height; y++)
                {
                    for (var x = aRect.X - 1; x <= aRect.X + aRect.Width; x++)
                    {
                        var aInside = x >= aRect.X && x < aRect.X + aRect.Width && y >= aRect.Y && y < aRect.Y + aRect.Height;
                        Assert.False(aCovered[y * aSheet.Width + x] && aInside, $"{aSheet.Name}: {aRect.Name} overlaps another sprite at ({x}, {y})");
                        if (!aInside) continue;
                        aCovered[y * aSheet.Width + x] = true;
                        if (aPicture.Alpha(x, y) > 0) aOpaque++;
                    }
                }
                Assert.True(aOpaque > 0, $"{aSheet.Name}: {aRect.Name} is blank");
            }
            // Nothing drawn outside the rectangles.
            var aStray = Enumerable.Range(0, aSheet.Width * aSheet.Height).Count(i => !aCovered[i] && aPicture.Rgba[i * 4 + 3] != 0);
            Assert.Equal(0, aStray);
            // And no two rectangles touch: each is ringed by a clear gutter.
            foreach (var aA in aSheet.Sprites)
            {
                foreach (var aB in aSheet.Sprites)
                {
                    if (ReferenceEquals(aA, aB)) continue;
                    var aApart = aA.X + aA.Width + 1 <= aB.X || aB.X + aB.Width + 1 <= aA.X || aA.Y + aA.Height + 1 <= aB.Y || aB.Y + aB.Height + 1 <= aA.Y;
                    Assert.True(aApart, $"{aSheet.Name}: {aA.Name} and {aB.Name} touch");
                }
            }
        }
    }

    [Fact]
    public void Every_set_names_sprites_of_its_sheet_and_every_sprite_belongs_to_a_set()
    {
        var aManifest = BoardArtFiles.Read();
        Assert.Equal(aManifest.Sets.Count, aManifest.Sets.Select(s => s.Name).Distinct().Count());
        var aUsed = new HashSet<string>();
        foreach (var aSet in aManifest.Sets)
        {
            var aSheet = BoardArtFiles.SheetOf(aSet.Image);
            Assert.NotEmpty(aSet.Frames);
            foreach (var aFrame in aSet.Frames)
            {
                Assert.Contains(aSheet.Sprites, s => s.Name == aFrame);
                aUsed.Add(aSet.Image + "/" + aFrame);
            }
        }
        foreach (var aSheet in aManifest.Sheets)
        {
            foreach (var aSprite in aSheet.Sprites) Assert.Contains(aSheet.Name + "/" + aSprite.Name, aUsed);
        }
    }

    [Fact]
    public void The_game_carries_the_manifest_and_not_the_pictures()
    {
        var aAssembly = typeof(GameResources).Assembly;
        using var aStream = aAssembly.GetManifestResourceStream("Board/BoardArt.json");
        Assert.NotNull(aStream);
        using var aCopy = new MemoryStream();
        aStream.CopyTo(aCopy);
        Assert.Equal(File.ReadAllBytes(BoardArtFiles.ManifestFile), aCopy.ToArray());
        Assert.DoesNotContain(aAssembly.GetManifestResourceNames(), n => n.StartsWith("Board/", StringComparison.Ordinal) && n.EndsWith(".png", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rune cell of a set as a mask of its stone (alpha at least half, leaving out the sign inlaid in it: pixels
    /// that stand out from the stone's middle brightness by a contrast of 2.5 : 1 or more) and the stone's mean colour.
    /// </summary>
    private static (bool[] Mask, double R, double G, double B) RuneLook(int pRuneId)
    {
        var (aSheet, aRect) = BoardArtFiles.FirstFrame($"rune/{pRuneId}");
        var aPicture = BoardArtFiles.Decode(aSheet.File);
        var aMask = new bool[aRect.Width * aRect.Height];
        var aLuminance = new double[aRect.Width * aRect.Height];
        var aOpaque = new List<double>();
        for (var y = 0; y < aRect.Height; y++)
        {
            for (var x = 0; x < aRect.Width; x++)
            {
                var i = ((aRect.Y + y) * aPicture.Width + aRect.X + x) * 4;
                if (aPicture.Rgba[i + 3] < 128) continue;
                aMask[y * aRect.Width + x] = true;
                aLuminance[y * aRect.Width + x] = RuneLooks.Luminance(aPicture.Rgba[i], aPicture.Rgba[i + 1], aPicture.Rgba[i + 2]);
                aOpaque.Add(aLuminance[y * aRect.Width + x]);
            }
        }
        aOpaque.Sort();
        var aMiddle = aOpaque[aOpaque.Count / 2];
        double aR = 0, aG = 0, aB = 0;
        var aCount = 0;
        for (var p = 0; p < aMask.Length; p++)
        {
            if (!aMask[p]) continue;
            if (RuneLooks.Contrast(aLuminance[p], aMiddle) >= 2.5)
            {
                aMask[p] = false;
                continue;
            }
            var i = ((aRect.Y + p / aRect.Width) * aPicture.Width + aRect.X + p % aRect.Width) * 4;
            aR += aPicture.Rgba[i];
            aG += aPicture.Rgba[i + 1];
            aB += aPicture.Rgba[i + 2];
            aCount++;
        }
        return (aMask, aR / aCount, aG / aCount, aB / aCount);
    }

    [Fact]
    public void Every_two_coloured_runes_differ_in_shape_as_well_as_in_colour()
    {
        var aLooks = Enumerable.Range(RuneIds.FirstColoured, RuneIds.LastColoured - RuneIds.FirstColoured + 1).Select(id => (Id: id, Look: RuneLook(id))).ToList();
        Assert.Equal(36, aLooks.Count);
        var aMinShape = int.MaxValue;
        var aMinColour = double.MaxValue;
        foreach (var (aIdA, aA) in aLooks)
        {
            foreach (var (aIdB, aB) in aLooks)
            {
                if (aIdB <= aIdA) continue;
                // Shape: the pixels covered by one rune's stone and not the other's, its sign left out (a colour-blind player sees these).
                var aShape = aA.Mask.Zip(aB.Mask).Count(p => p.First != p.Second);
                var aColour = Math.Sqrt((aA.R - aB.R) * (aA.R - aB.R) + (aA.G - aB.G) * (aA.G - aB.G) + (aA.B - aB.B) * (aA.B - aB.B));
                Assert.True(aShape >= MinShapePixels, $"runes {aIdA} and {aIdB} differ in only {aShape} pixels of shape");
                Assert.True(aColour >= MinColourDistance, $"runes {aIdA} and {aIdB} differ in colour by only {aColour:F1}");
                aMinShape = Math.Min(aMinShape, aShape);
                aMinColour = Math.Min(aMinColour, aColour);
            }
        }
        Console.WriteLine($"closest coloured runes: {aMinShape} pixels of shape, {aMinColour:F1} of colour");
    }

    // A stroke of a sign is about 8 pixels wide and 30 long; two runes of one outline differ by the strokes of their
    // signs, so at least one stroke's area. Two runes drawn alike differ by nothing.
    private const int MinShapePixels = 200;

    // Mean colour of the stone in 0-255 RGB units. The closest pairs are neighbouring hues in the light shade (about
    // 19 apart); two runes given one colour differ by a few units at most.
    private const double MinColourDistance = 15;
}
