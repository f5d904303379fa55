/*
 * Checks the start-up logo list, Logos.json, against the PNG files in the source tree and against
 * the copy the game's resource store returns. Manifest reads the list from the repository, which
 * RepositoryRoot finds by walking up from the test's output folder, so the tests need a checkout
 * around them. ReadPng checks a file's structure and inflates its rows, and DecodeRgb turns those
 * rows into plain pixels for the brightness and likeness checks. No state is shared between tests;
 * each reads the files again.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Platform;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The start-up logos: the manifest, the PNG files beside it and the copy embedded in the game agree.</summary>
public sealed class LogoImageTests
{
    /// <summary>
    /// The limit is for one file, inclusive: 400 * 1024 = 409,600 bytes.
    /// </summary>
    private const long MaxFileBytes = 400 * 1024;

    /// <summary>
    /// Being a record gives it equality by value, which the comparison of the embedded list with
    /// the one on disk relies on.
    /// </summary>
    private sealed record Logo(string File, int Width, int Height);

    private static string RepositoryRoot()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
        }
        throw new InvalidOperationException("The repository root (Game.slnx) was not found above the test's folder.");
    }

    private static string StreamingFolder => Path.Combine(RepositoryRoot(), "src", "Game", "resources", "StreamingAssets");

    private static List<Logo> ParseManifest(string pJson)
    {
        using var aDocument = JsonDocument.Parse(pJson);
        // ToList runs the query while the document is still open; a lazy result would read its
        // elements after disposal and throw. A missing property throws too, which fails the
        // calling test.
        return aDocument.RootElement.GetProperty("logos").EnumerateArray()
            .Select(e => new Logo(e.GetProperty("file").GetString()!, e.GetProperty("width").GetInt32(), e.GetProperty("height").GetInt32()))
            .ToList();
    }

    private static List<Logo> Manifest() => ParseManifest(File.ReadAllText(Path.Combine(StreamingFolder, "Logos.json")));

    /// <summary>
    /// Checks the file is a complete PNG (signature, chunk lengths and CRCs, IHDR first, IDAT, IEND last) and returns
    /// the size and colour type from its IHDR with the decompressed image data.
    /// </summary>
    private static (int Width, int Height, int ColourType, byte[] Data) ReadPng(string pPath)
    {
        var aBytes = File.ReadAllBytes(pPath);
        Assert.True(aBytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{pPath}: no PNG signature");
        var aPos = 8;
        var aChunks = new List<string>();
        int aWidth = 0, aHeight = 0, aColourType = -1;
        using var aIdat = new MemoryStream();
        while (aPos < aBytes.Length)
        {
            // A chunk takes at least 12 bytes: four each for length, type and CRC, with an empty
            // body.
            Assert.True(aPos + 12 <= aBytes.Length, $"{pPath}: a chunk header runs past the end");
            var aLength = BinaryPrimitives.ReadInt32BigEndian(aBytes.AsSpan(aPos));
            // A length with its top bit set reads as negative and fails here. The upper bound
            // keeps body and CRC inside the file, so the slices below cannot run past the end.
            Assert.InRange(aLength, 0, aBytes.Length - aPos - 12);
            var aType = Encoding.ASCII.GetString(aBytes, aPos + 4, 4);
            var aBody = aBytes.AsSpan(aPos + 8, aLength);
            var aCrc = BinaryPrimitives.ReadUInt32BigEndian(aBytes.AsSpan(aPos + 8 + aLength));
            // The CRC covers the type and the body but not the length field, hence the start at
            // aPos + 4 and the 4 extra bytes.
            Assert.True(aCrc == PngEncoder.Crc32(aBytes.AsSpan(aPos + 4, 4 + aLength)), $"{pPath}: bad CRC in {aType}");
            if (aType == "IHDR")
            {
                Assert.Equal(13, aLength);
                aWidth = BinaryPrimitives.ReadInt32BigEndian(aBody);
                aHeight = BinaryPrimitives.ReadInt32BigEndian(aBody[4..]);
                Assert.Equal(8, aBody[8]); // bits per channel
                aColourType = aBody[9];
                Assert.Contains(aColourType, new[] { 2, 6 }); // RGB or RGBA
                // DecodeRgb reads the rows in one pass from top to bottom, which holds only
                // without interlacing.
                Assert.Equal(0, aBody[12]); // not interlaced
            }
            else if (aType == "IDAT") aIdat.Write(aBody);
            aChunks.Add(aType);
            aPos += 12 + aLength;
        }
        Assert.Equal("IHDR", aChunks[0]);
        Assert.Equal("IEND", aChunks[^1]);
        Assert.Contains("IDAT", aChunks);

        // The IDAT bodies are pieces of a single zlib stream, so they are joined first and
        // inflated together from the start.
        aIdat.Position = 0;
        using var aZlib = new ZLibStream(aIdat, CompressionMode.Decompress);
        using var aData = new MemoryStream();
        aZlib.CopyTo(aData);
        return (aWidth, aHeight, aColourType, aData.ToArray());
    }

    /// <summary>The picture's pixels as RGB, undoing the per-row filters.</summary>
    private static byte[] DecodeRgb(int pWidth, int pHeight, int pColourType, byte[] pData)
    {
        var aChannels = pColourType == 6 ? 4 : 3;
        var aStride = pWidth * aChannels;
        // Each row is one filter byte followed by its pixels. A 1366 x 768 RGB picture has 768 *
        // (1366 * 3 + 1) = 3,148,032 bytes.
        Assert.Equal((long)pHeight * (aStride + 1), pData.Length);
        // Starts as zeros because PNG filters treat the row above the first as zero. The two
        // buffers swap after each row, and the reused one is overwritten in full.
        var aPrevious = new byte[aStride];
        var aRow = new byte[aStride];
        var aRgb = new byte[pWidth * pHeight * 3];
        for (var y = 0; y < pHeight; y++)
        {
            var aFilter = pData[y * (aStride + 1)];
            Assert.InRange(aFilter, 0, 4);
            for (var i = 0; i < aStride; i++)
            {
                int aRaw = pData[y * (aStride + 1) + 1 + i];
                // "Left" is the same channel of the pixel before, so it lies aChannels bytes back,
                // and it is zero for the first pixel of a row. It must come from the row already
                // unfiltered, not from the raw data.
                int aLeft = i >= aChannels ? aRow[i - aChannels] : 0, aUp = aPrevious[i], aUpLeft = i >= aChannels ? aPrevious[i - aChannels] : 0;
                // The filters work modulo 256 and the cast does the wrapping: a raw 200 with 100
                // to the left gives 300, stored as 44.
                aRow[i] = (byte)(aFilter switch
                {
                    1 => aRaw + aLeft,
                    2 => aRaw + aUp,
                    3 => aRaw + (aLeft + aUp) / 2,
                    4 => aRaw + Paeth(aLeft, aUp, aUpLeft),
                    _ => aRaw,
                });
            }
            for (var x = 0; x < pWidth; x++)
            {
                // Copies only the first three channels, so an RGBA picture loses its alpha and is
                // judged by its stored colours.
                for (var c = 0; c < 3; c++) aRgb[(y * pWidth + x) * 3 + c] = aRow[x * aChannels + c];
            }
            (aPrevious, aRow) = (aRow, aPrevious);
        }
        return aRgb;
    }

    /// <summary>
    /// Picks whichever neighbour lies nearest to left + up - upper left. Ties go to left, then up,
    /// and this order must stay or the decoded bytes change. With 10, 20 and 15 the estimate is 15,
    /// so the upper left wins.
    /// </summary>
    private static int Paeth(int pA, int pB, int pC)
    {
        var p = pA + pB - pC;
        int aDa = Math.Abs(p - pA), aDb = Math.Abs(p - pB), aDc = Math.Abs(p - pC);
        return aDa <= aDb && aDa <= aDc ? pA : aDb <= aDc ? pB : pC;
    }

    [Fact]
    public void Every_listed_logo_is_a_small_valid_png_of_its_listed_size_beside_the_manifest()
    {
        var aLogos = Manifest();
        Assert.NotEmpty(aLogos); // the logo sequence needs at least one image
        // Distinct drops repeated names, so a file listed twice makes the counts differ.
        Assert.Equal(aLogos.Count, aLogos.Select(l => l.File).Distinct(StringComparer.Ordinal).Count());
        foreach (var aLogo in aLogos)
        {
            Assert.Matches("^[A-Za-z0-9_-]+\\.png$", aLogo.File); // a plain file name in the streaming folder
            var aPath = Path.Combine(StreamingFolder, aLogo.File);
            Assert.True(File.Exists(aPath), $"{aLogo.File} is listed in Logos.json but missing");
            Assert.True(new FileInfo(aPath).Length <= MaxFileBytes, $"{aLogo.File} takes {new FileInfo(aPath).Length} bytes");
            var (aWidth, aHeight, aColourType, aData) = ReadPng(aPath);
            Assert.Equal((aLogo.Width, aLogo.Height), (aWidth, aHeight));
            Assert.Equal((long)aHeight * (aWidth * (aColourType == 6 ? 4 : 3) + 1), aData.Length);
        }
    }

    [Fact]
    public void The_logos_are_dark_full_screen_pictures_that_differ_from_each_other()
    {
        var aPictures = new List<(string File, byte[] Rgb)>();
        foreach (var aLogo in Manifest())
        {
            Assert.Equal((1366, 768), (aLogo.Width, aLogo.Height)); // drawn for the reference screen
            var (aWidth, aHeight, aColourType, aData) = ReadPng(Path.Combine(StreamingFolder, aLogo.File));
            var aRgb = DecodeRgb(aWidth, aHeight, aColourType, aData);
            // The corners are the dark background; the picture holds more than a flat fill.
            foreach (var (aX, aY) in new[] { (0, 0), (aWidth - 1, 0), (0, aHeight - 1), (aWidth - 1, aHeight - 1) })
            {
                var i = (aY * aWidth + aX) * 3;
                // The three channels must add up to less than 180, an average below 60 each.
                Assert.True(aRgb[i] + aRgb[i + 1] + aRgb[i + 2] < 3 * 60, $"{aLogo.File}: the corner ({aX}, {aY}) is not dark");
            }
            var aBright = 0;
            for (var i = 0; i < aRgb.Length; i += 3) if (Math.Max(aRgb[i], Math.Max(aRgb[i + 1], aRgb[i + 2])) > 128) aBright++;
            // More than one pixel in a hundred must have a channel above 128: for 1366 x 768 that
            // means at least 10,491 pixels.
            Assert.True(aBright > aWidth * aHeight / 100, $"{aLogo.File}: only {aBright} bright pixels");
            aPictures.Add((aLogo.File, aRgb));
        }
        for (var a = 0; a < aPictures.Count; a++)
        {
            for (var b = a + 1; b < aPictures.Count; b++)
            {
                var (aFirst, aSecond) = (aPictures[a].Rgb, aPictures[b].Rgb);
                // Pictures of different sizes cannot be compared pixel by pixel and are passed
                // over as different.
                if (aFirst.Length != aSecond.Length) continue;
                var aDiffering = 0;
                for (var i = 0; i < aFirst.Length; i += 3)
                {
                    // A pixel counts as different when its three channel differences add up to
                    // more than 48, so slight noise is ignored.
                    if (Math.Abs(aFirst[i] - aSecond[i]) + Math.Abs(aFirst[i + 1] - aSecond[i + 1]) + Math.Abs(aFirst[i + 2] - aSecond[i + 2]) > 48) aDiffering++;
                }
                // Length / 3 is the pixel count, so more than a twentieth of the pixels must
                // differ: at least 52,455 at 1366 x 768.
                Assert.True(aDiffering > aFirst.Length / 3 / 20, $"{aPictures[a].File} and {aPictures[b].File} are nearly alike");
            }
        }
    }

    [Fact]
    public void The_manifest_ships_inside_the_game_and_the_images_do_not()
    {
        var aStore = GameResources.CreateStore();
        var aEmbedded = aStore.LoadStreamingText("Logos.json");
        Assert.NotNull(aEmbedded);
        // Compares the parsed entries in order, so differences in white space do not matter but a
        // changed order does.
        Assert.Equal(Manifest(), ParseManifest(aEmbedded));
        // Images are fetched by the browser host, never embedded.
        foreach (var aLogo in Manifest()) Assert.Null(aStore.LoadStreamingBytes(aLogo.File));
    }
}
