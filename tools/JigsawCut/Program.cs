using System.Globalization;
using System.Text.Json;
using ArtGen;
using JigsawCut;

// Paints the jigsaw's pictures, cuts each into 4 x 4 pieces and writes, below the resources folder:
//   Jigsaw/Puzzle<k>.png    the picture and its 16 pieces (each with a clear margin for its tabs)
//   Jigsaw/Puzzle<k>.json   the sheet's rectangles, the sets "picture" and "piece/<i>", and under "puzzle": the
//                           picture's name and size, its play colour "mBackgroundColor" [r, g, b, a] and per piece
//                           (row by row from the top left) its home from the picture's centre (y up) and its outline,
//                           the cut's points in the piece's own space (y up, x0, y0, x1, y1, ...)
//   Jigsaw/Effects.png/json the sparkles of the placed piece and of the whole picture
//   JigsawCut [--out FOLDER] [--check]   (default: src/Game/resources of the repository this runs in; --check writes
//                                          into a scratch folder and fails unless every file matches the committed one)
string? aOut = null;
var aCheck = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) aOut = args[++i];
    else if (args[i] == "--check") aCheck = true;
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: JigsawCut [--out FOLDER] [--check]");
        return 2;
    }
}
aOut ??= Output.DefaultResources();
if (aOut is null)
{
    Console.Error.WriteLine("JigsawCut: the repository (Game.slnx) was not found above the current folder; give --out.");
    return 2;
}

var aTarget = aCheck ? Path.Combine(Path.GetTempPath(), "JigsawCut-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture)) : aOut;
try
{
    var aFiles = Output.WriteAll(aTarget);
    if (!aCheck)
    {
        Console.WriteLine($"{aFiles.Count} files in {Path.Combine(aOut, Output.Folder)}");
        return 0;
    }
    var aDifferent = 0;
    foreach (var aFile in aFiles)
    {
        var aCommitted = Path.Combine(aOut, aFile);
        if (File.Exists(aCommitted) && File.ReadAllBytes(aCommitted).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(aTarget, aFile)))) continue;
        Console.Error.WriteLine($"JigsawCut --check: {aFile} differs from what the cutter writes (run JigsawCut to write it again).");
        aDifferent++;
    }
    var aCommittedFolder = Path.Combine(aOut, Output.Folder);
    if (Directory.Exists(aCommittedFolder))
    {
        foreach (var aPath in Directory.GetFiles(aCommittedFolder))
        {
            var aName = Output.Folder + "/" + Path.GetFileName(aPath);
            if (aFiles.Contains(aName)) continue;
            Console.Error.WriteLine($"JigsawCut --check: {aName} is committed but the cutter does not write it.");
            aDifferent++;
        }
    }
    Console.WriteLine(aDifferent == 0 ? $"JigsawCut --check: all {aFiles.Count} files match." : $"JigsawCut --check: {aDifferent} of {aFiles.Count} files differ.");
    return aDifferent == 0 ? 0 : 1;
}
finally
{
    if (aCheck && Directory.Exists(aTarget)) Directory.Delete(aTarget, true);
}

namespace JigsawCut
{
    internal static class Output
    {
        public const string Folder = "Jigsaw";
        public const int Cell = Scenes.Size / Cut.Columns;
        private const ulong SeedBase = 0x4A16_0000;

        /// <summary>Writes every file below <paramref name="pResources"/>; returns their paths relative to it ("/" separated).</summary>
        public static List<string> WriteAll(string pResources)
        {
            Directory.CreateDirectory(Path.Combine(pResources, Folder));
            var aFiles = new List<string>();
            var aResults = new (Atlas Atlas, Action<Utf8JsonWriter> Puzzle)[Scenes.All.Length];
            Parallel.For(0, Scenes.All.Length, k => aResults[k] = MakePuzzle(k));
            for (var k = 0; k < aResults.Length; k++)
            {
                var (aAtlas, aPuzzle) = aResults[k];
                aFiles.AddRange(WriteSheet(pResources, aAtlas, aPuzzle));
            }
            aFiles.AddRange(WriteSheet(pResources, EffectsSheet(), null));
            return aFiles;
        }

        private static (Atlas, Action<Utf8JsonWriter>) MakePuzzle(int pIx)
        {
            var (aName, aPaint, aColour) = Scenes.All[pIx];
            var aPicture = aPaint();
            var aRgba = new byte[Scenes.Size * Scenes.Size * 4];
            aPicture.CopyTo(aRgba, Scenes.Size, 0, 0);
            var aCut = new Cut(Cell, SeedBase + (ulong)pIx);
            var aAtlas = new Atlas(Folder + "/Puzzle" + pIx.ToString(CultureInfo.InvariantCulture), 1048, 1.0);
            aAtlas.AddSet("picture", aAtlas.Add("picture", aPicture));
            var aPieces = new List<(double HomeX, double HomeY, List<(double X, double Y)> Outline)>();
            for (var r = 0; r < Cut.Rows; r++)
            {
                for (var c = 0; c < Cut.Columns; c++)
                {
                    var aIndex = r * Cut.Columns + c;
                    var aOutline = aCut.Outline(r, c);
                    var aCanvas = PiecePainter.Paint(aRgba, Scenes.Size, aOutline, c * Cell, r * Cell, Cell);
                    aAtlas.AddSet("piece/" + aIndex.ToString(CultureInfo.InvariantCulture), aAtlas.Add($"piece_{aIndex:D2}", aCanvas));
                    // The cell's centre is the piece's origin (its sprite is centred on it); y turns upwards.
                    var aCx = (c + 0.5) * Cell;
                    var aCy = (r + 0.5) * Cell;
                    aPieces.Add((aCx - Scenes.Size / 2.0, Scenes.Size / 2.0 - aCy, aOutline.Select(p => (p.X - aCx, aCy - p.Y)).ToList()));
                }
            }
            return (aAtlas, aWriter =>
            {
                aWriter.WriteStartObject("puzzle");
                aWriter.WriteString("name", aName);
                aWriter.WriteNumber("pictureWidth", Scenes.Size);
                aWriter.WriteNumber("pictureHeight", Scenes.Size);
                aWriter.WriteStartArray("mBackgroundColor");
                foreach (var aPart in new[] { aColour.R, aColour.G, aColour.B, aColour.A }) aWriter.WriteNumberValue(Math.Round(aPart, 4));
                aWriter.WriteEndArray();
                aWriter.WriteStartArray("pieces");
                foreach (var (aHomeX, aHomeY, aOutline) in aPieces)
                {
                    aWriter.WriteStartObject();
                    aWriter.WriteNumber("homeX", aHomeX);
                    aWriter.WriteNumber("homeY", aHomeY);
                    aWriter.WriteStartArray("outline");
                    foreach (var (aX, aY) in aOutline)
                    {
                        aWriter.WriteNumberValue(Math.Round(aX, 2));
                        aWriter.WriteNumberValue(Math.Round(aY, 2));
                    }
                    aWriter.WriteEndArray();
                    aWriter.WriteEndObject();
                }
                aWriter.WriteEndArray();
                aWriter.WriteEndObject();
            });
        }

        /// <summary>The sparkle (a four-pointed star) and the glint (a soft dot), white so the particles tint them.</summary>
        private static Atlas EffectsSheet()
        {
            var aAtlas = new Atlas(Folder + "/Effects", 128, 1.0);
            var aSparkle = new SpriteCanvas(32, 32);
            aSparkle.Glow(16, 16, 15, Rgb.Hex(0xFFFFFF), 0.6);
            aSparkle.Fill(Polygon.Star(16, 16, 15, 3.2, 4, -90), Rgb.Hex(0xFFFFFF));
            aAtlas.AddSingle("sparkle", aSparkle);
            var aGlint = new SpriteCanvas(24, 24);
            aGlint.Glow(12, 12, 12, Rgb.Hex(0xFFFFFF), 1.0, 1.5);
            aAtlas.AddSingle("glint", aGlint);
            return aAtlas;
        }

        /// <summary>Writes one sheet's PNG and its manifest (the game's sheet shape, plus the puzzle when given).</summary>
        private static string[] WriteSheet(string pResources, Atlas pAtlas, Action<Utf8JsonWriter>? pMore)
        {
            var aPngName = pAtlas.Name + ".png";
            var aJsonName = pAtlas.Name + ".json";
            var aPng = FilteredPng.Encode(pAtlas.Width, pAtlas.Height, pAtlas.ToRgba());
            File.WriteAllBytes(Path.Combine(pResources, aPngName), aPng);
            JsonManifest.Write(Path.Combine(pResources, aJsonName), aWriter =>
            {
                aWriter.WriteStartArray("images");
                aWriter.WriteStartObject();
                aWriter.WriteString("name", pAtlas.Name);
                aWriter.WriteString("file", aPngName);
                aWriter.WriteNumber("width", pAtlas.Width);
                aWriter.WriteNumber("height", pAtlas.Height);
                aWriter.WriteNumber("pixelsPerUnit", 1);
                pAtlas.WriteSprites(aWriter);
                aWriter.WriteEndObject();
                aWriter.WriteEndArray();
                aWriter.WriteStartArray("sets");
                foreach (var (aName, aFrames) in pAtlas.Sets)
                {
                    aWriter.WriteStartObject();
                    aWriter.WriteString("name", aName);
                    aWriter.WriteString("image", pAtlas.Name);
                    aWriter.WriteStartArray("frames");
                    foreach (var aFrame in aFrames) aWriter.WriteStringValue(aFrame);
                    aWriter.WriteEndArray();
                    aWriter.WriteEndObject();
                }
                aWriter.WriteEndArray();
                pMore?.Invoke(aWriter);
            });
            Console.WriteLine($"{aPngName,-22} {pAtlas.Width} x {pAtlas.Height} {pAtlas.Sprites.Count,3} sprites {aPng.Length,9} bytes");
            return [aPngName, aJsonName];
        }

        public static string? DefaultResources()
        {
            for (var aDir = new DirectoryInfo(Directory.GetCurrentDirectory()); aDir is not null; aDir = aDir.Parent)
            {
                if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return Path.Combine(aDir.FullName, "src", "Game", "resources");
            }
            return null;
        }
    }
}
