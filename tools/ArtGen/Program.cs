using System.Text.Json;
using ArtGen;
using Engine.Platform;

// Draws the start-up logos into src/Game/resources/StreamingAssets/ as PNG files and writes the manifest Logos.json
// there (file name, pixel width and height, in showing order).
//   ArtGen [--out FOLDER]     (default: src/Game/resources/StreamingAssets of the repository this runs in)
string? aOut = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) aOut = args[++i];
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: ArtGen [--out FOLDER]");
        return 2;
    }
}
aOut ??= DefaultOutput();
if (aOut is null)
{
    Console.Error.WriteLine("ArtGen: the repository (Game.slnx) was not found above the current folder; give --out.");
    return 2;
}
Directory.CreateDirectory(aOut);

// In showing order.
(string File, Func<Canvas> Draw)[] aLogos =
[
    ("logo_studio.png", Logos.Studio),
    ("logo_title.png", Logos.Title),
];

var aEntries = new List<(string File, int Width, int Height)>();
foreach (var (aFile, aDraw) in aLogos)
{
    var aCanvas = aDraw();
    var aPng = PngEncoder.Encode(aCanvas.Width, aCanvas.Height, aCanvas.ToRgba());
    File.WriteAllBytes(Path.Combine(aOut, aFile), aPng);
    aEntries.Add((aFile, aCanvas.Width, aCanvas.Height));
    Console.WriteLine($"{aFile,-20} {aCanvas.Width} x {aCanvas.Height} {aPng.Length,9} bytes");
}

using (var aStream = new MemoryStream())
{
    using (var aWriter = new Utf8JsonWriter(aStream, new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n" }))
    {
        aWriter.WriteStartObject();
        aWriter.WriteStartArray("logos");
        foreach (var aEntry in aEntries)
        {
            aWriter.WriteStartObject();
            aWriter.WriteString("file", aEntry.File);
            aWriter.WriteNumber("width", aEntry.Width);
            aWriter.WriteNumber("height", aEntry.Height);
            aWriter.WriteEndObject();
        }
        aWriter.WriteEndArray();
        aWriter.WriteEndObject();
    }
    aStream.WriteByte((byte)'\n');
    File.WriteAllBytes(Path.Combine(aOut, "Logos.json"), aStream.ToArray());
}
Console.WriteLine($"{aEntries.Count} logos and Logos.json in {aOut}");
return 0;

static string? DefaultOutput()
{
    for (var aDir = new DirectoryInfo(Directory.GetCurrentDirectory()); aDir is not null; aDir = aDir.Parent)
    {
        if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx")))
            return Path.Combine(aDir.FullName, "src", "Game", "resources", "StreamingAssets");
    }
    return null;
}
