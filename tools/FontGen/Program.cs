using FontGen;

// Draws the game's font and writes, in the resources folder:
//   Fonts/Quillrune.ttf    the font (TrueType outlines of Latin, Cyrillic, digits and the signs the game's texts use)
//   Fonts/Quillrune.json   each character's advance as a fraction of the em, the line height and the advance of the rest
//   FontGen [--out FOLDER] [--check]   (default: src/Game/resources of the repository this runs in)
// --check writes nothing: it draws the font again and compares with the files there, byte for byte.
string? aOut = null;
var aCheck = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) aOut = args[++i];
    else if (args[i] == "--check") aCheck = true;
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: FontGen [--out FOLDER] [--check]");
        return 2;
    }
}
aOut ??= DefaultOutput();
if (aOut is null)
{
    Console.Error.WriteLine("FontGen: the repository (Game.slnx) was not found above the current folder; give --out.");
    return 2;
}

var (aFont, aMetrics) = FontBuild.Build();
var aFolder = Path.Combine(aOut, FontBuild.Folder);
var aFiles = new[] { (FontBuild.FontFile, aFont), (FontBuild.MetricsFile, aMetrics) };
if (aCheck)
{
    var aStale = 0;
    foreach (var (aName, aBytes) in aFiles)
    {
        var aPath = Path.Combine(aFolder, aName);
        if (!File.Exists(aPath) || !File.ReadAllBytes(aPath).AsSpan().SequenceEqual(aBytes))
        {
            Console.Error.WriteLine($"FontGen: {aPath} differs from what the generator draws; run FontGen to write it again.");
            aStale++;
        }
    }
    if (aStale > 0) return 1;
    Console.WriteLine($"FontGen: {FontBuild.FontFile} and {FontBuild.MetricsFile} in {aFolder} are up to date.");
    return 0;
}
Directory.CreateDirectory(aFolder);
foreach (var (aName, aBytes) in aFiles) File.WriteAllBytes(Path.Combine(aFolder, aName), aBytes);
Console.WriteLine($"FontGen: {FontBuild.FontFile} ({aFont.Length} bytes) and {FontBuild.MetricsFile} in {aFolder}");
return 0;

static string? DefaultOutput()
{
    for (var aDir = new DirectoryInfo(Directory.GetCurrentDirectory()); aDir is not null; aDir = aDir.Parent)
    {
        if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return Path.Combine(aDir.FullName, "src", "Game", "resources");
    }
    return null;
}
