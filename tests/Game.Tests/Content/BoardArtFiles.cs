/*
 * Reads the committed board manifest and decodes its PNG sheets without going through the game's
 * BoardArt, so tests can hold the loaded art against the files. A set name leads to a sheet and
 * its frame names to rectangles in that sheet, whose pixels Decode supplies. The manifest and the
 * decoded pictures are kept in static fields and shared between tests, so callers must treat the
 * lists and pixel arrays as read-only. Bad input ends in a failed assertion or an exception, not
 * in a null result.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Platform;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The board art as committed: the manifest read plainly, and its PNG sheets decoded to RGBA.</summary>
internal static class BoardArtFiles
{
    /// <summary>
    /// In sheet pixels from the top left corner; X + Width and Y + Height are the first column and
    /// row outside.
    /// </summary>
    public sealed record SpriteRect(string Name, int X, int Y, int Width, int Height);

    public sealed record Sheet(string Name, string File, int Width, int Height, double PixelsPerUnit, List<SpriteRect> Sprites);

    public sealed record FrameSet(string Name, string Image, List<string> Frames);

    public sealed record Manifest(List<Sheet> Sheets, List<FrameSet> Sets);

    public sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        /// <summary>
        /// Alpha is the fourth byte of a pixel: in a picture 10 wide, (2, 1) is at (1 * 10 + 2) * 4
        /// + 3 = 51.
        /// </summary>
        public byte Alpha(int pX, int pY) => Rgba[(pY * Width + pX) * 4 + 3];
    }

    public static string RepositoryRoot()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
        }
        throw new InvalidOperationException("The repository root (Game.slnx) was not found above the test's folder.");
    }

    public static string ResourcesFolder => Path.Combine(RepositoryRoot(), "src", "Game", "resources");

    public static string ManifestFile => Path.Combine(ResourcesFolder, "Board", "BoardArt.json");

    private static Manifest? sManifest;
    /// <summary>
    /// Keyed by the path relative to the resources folder. Decode locks it because xUnit can run
    /// test classes in parallel.
    /// </summary>
    private static readonly Dictionary<string, Picture> sPictures = new(StringComparer.Ordinal);

    public static Manifest Read() => sManifest ??= Parse(File.ReadAllText(ManifestFile));

    public static Manifest Parse(string pJson)
    {
        using var aDocument = JsonDocument.Parse(pJson);
        var aRoot = aDocument.RootElement;
        var aSheets = aRoot.GetProperty("images").EnumerateArray().Select(i => new Sheet(
            i.GetProperty("name").GetString()!, i.GetProperty("file").GetString()!, i.GetProperty("width").GetInt32(), i.GetProperty("height").GetInt32(),
            i.GetProperty("pixelsPerUnit").GetDouble(),
            i.GetProperty("sprites").EnumerateArray().Select(s => new SpriteRect(s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(),
                s.GetProperty("y").GetInt32(), s.GetProperty("width").GetInt32(), s.GetProperty("height").GetInt32())).ToList())).ToList();
        var aSets = aRoot.GetProperty("sets").EnumerateArray().Select(s => new FrameSet(s.GetProperty("name").GetString()!, s.GetProperty("image").GetString()!,
            s.GetProperty("frames").EnumerateArray().Select(f => f.GetString()!).ToList())).ToList();
        return new Manifest(aSheets, aSets);
    }

    /// <summary>
    /// Single makes a missing name and a duplicate one both throw.
    /// </summary>
    public static Sheet SheetOf(string pImage) => Read().Sheets.Single(s => s.Name == pImage);

    public static FrameSet Set(string pName) => Read().Sets.Single(s => s.Name == pName);

    /// <summary>The first frame of a set as its sheet's rectangle.</summary>
    public static (Sheet Sheet, SpriteRect Rect) FirstFrame(string pSet)
    {
        var aSet = Set(pSet);
        var aSheet = SheetOf(aSet.Image);
        return (aSheet, aSheet.Sprites.Single(s => s.Name == aSet.Frames[0]));
    }

    /// <summary>The first frame of a set of another sheet's manifest: the decoded sheet and the frame's rectangle.</summary>
    public static (Picture Sheet, SpriteRect Rect) FirstFrame(Manifest pManifest, string pSet)
    {
        var aSet = pManifest.Sets.Single(s => s.Name == pSet);
        var aSheet = pManifest.Sheets.Single(s => s.Name == aSet.Image);
        // Even with a manifest passed in, the file is looked up under ResourcesFolder and in the
        // shared cache.
        return (Decode(aSheet.File), aSheet.Sprites.Single(s => s.Name == aSet.Frames[0]));
    }

    public static Picture Decode(string pFile)
    {
        lock (sPictures)
        {
            // Decoding happens inside the lock, so a sheet is decoded once; if that throws,
            // nothing is stored.
            if (!sPictures.TryGetValue(pFile, out var aPicture)) sPictures[pFile] = aPicture = DecodePng(Path.Combine(ResourcesFolder, pFile));
            return aPicture;
        }
    }

    /// <summary>
    /// Reads a complete 8-bit RGBA PNG (signature, chunk CRCs, IHDR first, IEND last) and undoes each row's filter.
    /// </summary>
    private static Picture DecodePng(string pPath)
    {
        var aBytes = File.ReadAllBytes(pPath);
        Assert.True(aBytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{pPath}: no PNG signature");
        var aPos = 8;
        var aChunks = new List<string>();
        int aWidth = 0, aHeight = 0;
        using var aIdat = new MemoryStream();
        while (aPos < aBytes.Length)
        {
            var aLength = BinaryPrimitives.ReadInt32BigEndian(aBytes.AsSpan(aPos));
            // Length, type and CRC take 12 bytes beside the body. Checking the range first keeps
            // the slices below inside the file.
            Assert.InRange(aLength, 0, aBytes.Length - aPos - 12);
            var aType = Encoding.ASCII.GetString(aBytes, aPos + 4, 4);
            var aBody = aBytes.AsSpan(aPos + 8, aLength);
            // The CRC covers the type and the body but not the length field, hence 4 + aLength
            // bytes from aPos + 4.
            Assert.True(BinaryPrimitives.ReadUInt32BigEndian(aBytes.AsSpan(aPos + 8 + aLength)) == PngEncoder.Crc32(aBytes.AsSpan(aPos + 4, 4 + aLength)), $"{pPath}: bad CRC in {aType}");
            if (aType == "IHDR")
            {
                aWidth = BinaryPrimitives.ReadInt32BigEndian(aBody);
                aHeight = BinaryPrimitives.ReadInt32BigEndian(aBody[4..]);
                Assert.Equal(8, aBody[8]);
                Assert.Equal(6, aBody[9]); // RGBA
                // Byte 12 is the interlace method; it must be 0 because the loop below reads one
                // pass of full rows.
                Assert.Equal(0, aBody[12]);
            }
            else if (aType == "IDAT") aIdat.Write(aBody);
            aChunks.Add(aType);
            aPos += 12 + aLength;
        }
        Assert.Equal("IHDR", aChunks[0]);
        Assert.Equal("IEND", aChunks[^1]);
        // The IDAT bodies form one zlib stream that may be split anywhere, so they are joined
        // first and the stream rewound before inflating.
        aIdat.Position = 0;
        using var aZlib = new ZLibStream(aIdat, CompressionMode.Decompress);
        using var aData = new MemoryStream();
        aZlib.CopyTo(aData);
        var aRaw = aData.ToArray();
        var aRow = aWidth * 4;
        // A row is one filter byte plus four bytes a pixel: 10 by 2 pixels give 2 * 41 = 82 bytes.
        Assert.Equal(aHeight * (aRow + 1), aRaw.Length);
        var aRgba = new byte[aHeight * aRow];
        for (var y = 0; y < aHeight; y++)
        {
            var aFilter = aRaw[y * (aRow + 1)];
            for (var i = 0; i < aRow; i++)
            {
                // Neighbours come from the bytes already restored, so rows and bytes must go in
                // order. Left is four bytes back, the same channel; outside the picture counts as
                // 0.
                int aLeft = i >= 4 ? aRgba[y * aRow + i - 4] : 0;
                int aUp = y > 0 ? aRgba[(y - 1) * aRow + i] : 0;
                int aUpLeft = i >= 4 && y > 0 ? aRgba[(y - 1) * aRow + i - 4] : 0;
                var aPredict = aFilter switch
                {
                    0 => 0,
                    1 => aLeft,
                    2 => aUp,
                    3 => (aLeft + aUp) / 2,
                    4 => Paeth(aLeft, aUp, aUpLeft),
                    _ => throw new InvalidDataException($"{pPath}: row {y} has the unknown filter {aFilter}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                aRgba[y * aRow + i] = (byte)(aRaw[y * (aRow + 1) + 1 + i] + aPredict);
            }
        }
        return new Picture(aWidth, aHeight, aRgba);
    }

    private static int Paeth(int pA, int pB, int pC)
    {
        var p = pA + pB - pC;
        int pa = Math.Abs(p - pA), pb = Math.Abs(p - pB), pc = Math.Abs(p - pC);
        // Picks the neighbour closest to pA + pB - pC, ties going to pA and then pB. For 10, 20
        // and 12 the estimate is 18, so 20 wins.
        return pa <= pb && pa <= pc ? pA : pb <= pc ? pB : pC;
    }
}
