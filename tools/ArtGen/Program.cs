using System.Text.Json;
using ArtGen;
using Engine.Platform;

// Draws the game's own art into the resources folder:
//   StreamingAssets/logo_*.png and Logos.json   the start-up logos (file name, pixel width and height, in showing order)
//   Board/Runes.png, Board/Squares.png          the board's sprite sheets (and Board/Powers.png, the power buttons)
//   Cursors/cursor_*.png                        the cursor images
//   Board/BoardArt.json                         their rectangles and the frame sets the game reads
//   Effects/RuneColours.txt                     the colour the effects take for each rune id
//   Backgrounds/<Name>.png and Backgrounds.json the level backgrounds (name, file, pixel width and height)
//   ResourcesPath.txt                           the sprite paths the resource index serves (backgrounds, modifier overlays)
//   Ui/Achievements.png and Achievements.json   the achievement pop-up's medals and panel, and their rectangles
//   Ui/Statue.png and Ui/StatueArt.json         the statue figure's pieces, glows and sparkle
//   Ui/Hud.png and Ui/Hud.json                  the level's HUD and pause menu, and their rectangles and sets
//   Ui/Dialogs.png and Ui/Dialogs.json          the level-end dialogs' sheet and its sets
//   Ui/Menu.png and Ui/Menu.json                the main menu's sheet (background, moon, logo, buttons, panels) and its sets
//   Ui/Options.png and Ui/Options.json          the options dialog's sheet and its sets (--only options)
//   Ui/Modal.png and Ui/Modal.json              the modal dialogs' box, button plates and text field (--only modal)
//   Minigames/Slider.png and .json              the sliding-block board's sheet and its sets (--only slider)
//   Ui/Profiles.png and Ui/Profiles.json        the profiles and achievements dialogs' sheet and its sets (--only profiles,
//                                               which also writes Ui/Achievements, whose locked medals those dialogs show)
//   Minigames/Memory.png and Memory.json        the memory board's cards, backs, face, glow, spark and backgrounds (--only memory)
//   Ui/Help.png and Ui/Help.json                the board-game help panel's frame, close button and demonstration objects (--only help)
//   Ui/StartHelp.png and Ui/StartHelp.json      the first-play help pages' frame, buttons, page icons and demonstration pieces (--only help)
//   HiddenObjects/<Scene>/...                   the hidden-object scenes' backgrounds, object sheets and manifests, and
//   HiddenObjects/Interface.png and .json       the sheet of their interface and win dialogs (--only hog)
//   --check                                     writes nothing: draws into a scratch folder and compares byte for byte
//   ArtGen [--out FOLDER] [--check] [--only logos|board|backgrounds|achievements|statue|hud|dialogs|menu|options|modal|profiles|memory|help|pipe|hog|story|map|village|tower]  (default: src/Game/resources of the repository this runs in)
//   Minigames/Pipe.png and Pipe.json            the pipe puzzle's pieces, glow outlines, squares and backgrounds (--only pipe)
//   Ui/EditorSquares.png and .json             the match-3 editor's flattened square pictures, one per kind (--only editor)
//   Story/*.png and Story/Story.json            the cutscenes', end scene's and video cutscenes' pictures (--only story)
//   Ui/Tutorial.png and Ui/Tutorial.json        the tutorial balloons, their close button and check box, and the pointer's shapes (--only tutorial)
string? aOut = null;
string? aOnly = null;
var aCheck = false;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) aOut = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "modal") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "slider") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "profiles") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "menu") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "memory") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "help") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "hog") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "pipe") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "editor") aOnly = args[++i];
    else if (args[i] == "--check") aCheck = true;
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "story") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] == "tutorial") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] is "map" or "village" or "tower") aOnly = args[++i];
    else if (args[i] == "--only" && i + 1 < args.Length && args[i + 1] is "logos" or "board" or "backgrounds" or "achievements" or "statue" or "hud" or "dialogs" or "options") aOnly = args[++i];
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: ArtGen [--out FOLDER] [--check] [--only logos|board|backgrounds|achievements|statue|hud|dialogs|menu|options|modal|profiles|memory|help|slider|pipe|hog|story|map|village|tower|editor|tutorial]");
        return 2;
    }
}
aOut ??= DefaultOutput();
if (aOut is null)
{
    Console.Error.WriteLine("ArtGen: the repository (Game.slnx) was not found above the current folder; give --out.");
    return 2;
}
var aCommitted = aOut;
if (aCheck) aOut = Directory.CreateTempSubdirectory("artgen-check-").FullName;

if (aOnly is null or "logos") WriteLogos(Path.Combine(aOut, "StreamingAssets"));
if (aOnly is null or "board")
{
    var aBytes = BoardSheets.Write(aOut, BoardSheets.Draw());
    Console.WriteLine($"Board art ({aBytes} bytes of PNG) and {BoardSheets.Folder}/{BoardSheets.ManifestFile} in {aOut}");
    Console.WriteLine($"{RuneColours.File} ({RuneColours.Write(aOut)} runes) in {aOut}");
    Console.WriteLine($"Cursors ({PowerArt.WriteCursors(aOut)} bytes of PNG) in {aOut}/{PowerArt.CursorFolder}");
}
if (aOnly is null or "backgrounds")
{
    var aBytes = Backgrounds.Write(aOut);
    Console.WriteLine($"Backgrounds ({aBytes} bytes of PNG) and {Backgrounds.Folder}/{Backgrounds.ManifestFile} in {aOut}");
}
if (aOnly is null or "achievements" or "profiles")
{
    var aBytes = AchievementArt.Write(aOut, AchievementArt.Draw());
    Console.WriteLine($"Achievements ({aBytes} bytes of PNG) and {AchievementArt.Folder}/{AchievementArt.ManifestFile} in {aOut}");
}
if (aOnly is null or "statue")
{
    var aBytes = StatueSheet.Write(aOut);
    Console.WriteLine($"Statue figure ({aBytes} bytes of PNG) and {StatueSheet.Folder}/{StatueSheet.ManifestFile} in {aOut}");
}
if (aOnly is null or "hud")
{
    var aBytes = BoardSheets.Write(aOut, [HudArt.Draw()], HudArt.ManifestPath);
    Console.WriteLine($"HUD art ({aBytes} bytes of PNG) and {HudArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "dialogs")
{
    var aBytes = BoardSheets.Write(aOut, [DialogArt.Draw()], Path.Combine(DialogArt.Folder, DialogArt.ManifestFile));
    Console.WriteLine($"Dialog art ({aBytes} bytes of PNG) and {DialogArt.Folder}/{DialogArt.ManifestFile} in {aOut}");
}
if (aOnly is null or "menu")
{
    var aBytes = BoardSheets.Write(aOut, [MenuArt.Draw()], MenuArt.ManifestPath);
    Console.WriteLine($"Menu art ({aBytes} bytes of PNG) and {MenuArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "options")
{
    var aBytes = BoardSheets.Write(aOut, [OptionsArt.Draw()], OptionsArt.ManifestPath);
    Console.WriteLine($"Options art ({aBytes} bytes of PNG) and {OptionsArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "modal")
{
    var aBytes = BoardSheets.Write(aOut, [ModalArt.Draw()], ModalArt.ManifestPath);
    Console.WriteLine($"Modal dialog art ({aBytes} bytes of PNG) and {ModalArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "profiles")
{
    var aBytes = BoardSheets.Write(aOut, [ProfileArt.Draw()], Path.Combine(ProfileArt.Folder, ProfileArt.ManifestFile));
    Console.WriteLine($"Profiles dialogs' art ({aBytes} bytes of PNG) and {ProfileArt.Folder}/{ProfileArt.ManifestFile} in {aOut}");
}
if (aOnly is null or "memory")
{
    Directory.CreateDirectory(Path.Combine(aOut, "Minigames"));
    var aBytes = BoardSheets.Write(aOut, [MemoryArt.Draw()], MemoryArt.ManifestPath);
    Console.WriteLine($"Memory board art ({aBytes} bytes of PNG) and {MemoryArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "help")
{
    var aBytes = BoardSheets.Write(aOut, [HelpArt.Draw()], HelpArt.ManifestPath);
    Console.WriteLine($"Board-game help art ({aBytes} bytes of PNG) and {HelpArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "help")
{
    var aBytes = BoardSheets.Write(aOut, [StartHelpArt.Draw()], StartHelpArt.ManifestPath);
    Console.WriteLine($"First-play help art ({aBytes} bytes of PNG) and {StartHelpArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "slider")
{
    var aBytes = BoardSheets.Write(aOut, [SliderArt.Draw()], SliderArt.ManifestPath);
    Console.WriteLine($"Sliding-block art ({aBytes} bytes of PNG) and {SliderArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "hog")
{
    var aBytes = HiddenObjectArt.Write(aOut);
    Console.WriteLine($"Hidden-object scenes and interface ({aBytes} bytes of PNG) in {aOut}/{HiddenObjectArt.Folder}");
}
if (aOnly is null or "pipe")
{
    var aBytes = BoardSheets.Write(aOut, [PipeArt.Draw()], PipeArt.ManifestPath);
    Console.WriteLine($"Pipe puzzle art ({aBytes} bytes of PNG) and {PipeArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "editor")
{
    var aBytes = BoardSheets.Write(aOut, [EditorArt.Draw()], EditorArt.ManifestPath);
    Console.WriteLine($"Match-3 editor's square pictures ({aBytes} bytes of PNG) and {EditorArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "story")
{
    var aBytes = BoardSheets.Write(aOut, StoryArt.Draw(), StoryArt.ManifestPath);
    Console.WriteLine($"Story art ({aBytes} bytes of PNG) and {StoryArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "map")
{
    var aBytes = BoardSheets.Write(aOut, [MetaScreensArt.DrawMap()], MetaScreensArt.MapManifest);
    Console.WriteLine($"Level map art ({aBytes} bytes of PNG) and {MetaScreensArt.MapManifest} in {aOut}");
}
if (aOnly is null or "village")
{
    var aBytes = BoardSheets.Write(aOut, [MetaScreensArt.DrawVillage()], MetaScreensArt.VillageManifest);
    Console.WriteLine($"Village art ({aBytes} bytes of PNG) and {MetaScreensArt.VillageManifest} in {aOut}");
}
if (aOnly is null or "tower")
{
    var aBytes = BoardSheets.Write(aOut, [MetaScreensArt.DrawTower()], MetaScreensArt.TowerManifest);
    Console.WriteLine($"Tower art ({aBytes} bytes of PNG) and {MetaScreensArt.TowerManifest} in {aOut}");
}
if (aOnly is null or "tutorial")
{
    var aBytes = BoardSheets.Write(aOut, [TutorialArt.Draw()], TutorialArt.ManifestPath);
    Console.WriteLine($"Tutorial art ({aBytes} bytes of PNG) and {TutorialArt.ManifestPath} in {aOut}");
}
if (aOnly is null or "board" or "backgrounds")
{
    var aLines = ResourceList.Write(aOut);
    Console.WriteLine($"{ResourceList.File} ({aLines} paths) in {aOut}");
}
return aCheck ? CompareWithCommitted(aOut, aCommitted) : 0;

// Every file drawn into the scratch folder must equal the committed one; the scratch folder is removed.
static int CompareWithCommitted(string pDrawn, string pCommitted)
{
    var aDifferent = 0;
    var aFiles = Directory.GetFiles(pDrawn, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
    foreach (var aFile in aFiles)
    {
        var aRelative = Path.GetRelativePath(pDrawn, aFile);
        var aOld = Path.Combine(pCommitted, aRelative);
        if (File.Exists(aOld) && File.ReadAllBytes(aOld).AsSpan().SequenceEqual(File.ReadAllBytes(aFile))) continue;
        aDifferent++;
        Console.Error.WriteLine($"ArtGen --check: {aRelative} differs from what ArtGen draws (run ArtGen to write it again).");
    }
    Directory.Delete(pDrawn, true);
    Console.WriteLine(aDifferent == 0 ? $"ArtGen --check: all {aFiles.Count} files match." : $"ArtGen --check: {aDifferent} of {aFiles.Count} files differ.");
    return aDifferent == 0 ? 0 : 1;
}

static void WriteLogos(string pFolder)
{
    Directory.CreateDirectory(pFolder);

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
        File.WriteAllBytes(Path.Combine(pFolder, aFile), aPng);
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
        File.WriteAllBytes(Path.Combine(pFolder, "Logos.json"), aStream.ToArray());
    }
    Console.WriteLine($"{aEntries.Count} logos and Logos.json in {pFolder}");
}

static string? DefaultOutput()
{
    for (var aDir = new DirectoryInfo(Directory.GetCurrentDirectory()); aDir is not null; aDir = aDir.Parent)
    {
        if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx")))
            return Path.Combine(aDir.FullName, "src", "Game", "resources");
    }
    return null;
}
