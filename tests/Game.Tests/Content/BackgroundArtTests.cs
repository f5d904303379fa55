/*
 * Checks the level backgrounds from three sides: the committed manifest against its embedded copy
 * and the PNG headers, the names in the level files against the registered sprites, and the
 * outcome of a manifest that is missing or unusable. Files on disk are found by climbing from the
 * test's output folder to the repository root, while the game's side is read through a TestHost. A
 * test creates its host, adds a resource provider and only then calls BackgroundArt, since
 * Register finds its manifest through those resources.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The level backgrounds: the manifest, the PNG files and the embedded copy agree, and the levels' names resolve.</summary>
public sealed class BackgroundArtTests
{
    /// <summary>
    /// 61,440 bytes, inclusive, for a single picture and not for the whole set.
    /// </summary>
    private const long MaxFileBytes = 60 * 1024;

    private static string ResourcesFolder()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            // The solution file marks the root. Above the drive's root Parent is null, which ends
            // the loop and leads to the exception.
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return Path.Combine(aDir.FullName, "src", "Game", "resources");
        }
        throw new InvalidOperationException("The repository root (Game.slnx) was not found above the test's folder.");
    }

    private static List<(string Name, string File, int Width, int Height)> Manifest(string pJson)
    {
        using var aDocument = JsonDocument.Parse(pJson);
        // ToList has to run before the method returns: the document is disposed then, and a lazy
        // query would read it too late.
        return aDocument.RootElement.GetProperty("images").EnumerateArray()
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("file").GetString()!, e.GetProperty("width").GetInt32(), e.GetProperty("height").GetInt32()))
            .ToList();
    }

    private static List<string> Errors(TestHost pHost) =>
        pHost.Console.Lines.Where(static l => l.Channel == ConsoleChannel.Error).Select(static l => l.Text).ToList();

    [Fact]
    public void The_manifest_files_and_embedded_copy_agree_within_the_size_budget()
    {
        var aText = File.ReadAllText(Path.Combine(ResourcesFolder(), "Backgrounds", "Backgrounds.json"));
        using (var aHost = new TestHost())
        {
            aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
            // The full text is compared, so a difference in white space or line ends fails as
            // well.
            Assert.Equal(aText, aHost.Runtime.Resources.LoadText(BackgroundArt.ManifestPath));
        }
        var aEntries = Manifest(aText);
        // One for each area of the campaign: the first four, then the road's later stretches in the manifest's order.
        Assert.Equal(["Meadow", "OldMill", "RiverBank", "StoneCircle", "DeepForest", "TempleGate", "Mountainside", "LavaRiver", "FireStairs", "Crater"],
            aEntries.Select(e => e.Name));
        foreach (var (aName, aFile, aWidth, aHeight) in aEntries)
        {
            var aBytes = File.ReadAllBytes(Path.Combine(ResourcesFolder(), aFile));
            // The signature (8 bytes) and the IHDR chunk (25) take 33 bytes, so this length check
            // also keeps the header reads below in bounds.
            Assert.True(aBytes.Length > 33 && aBytes[1] == (byte)'P' && aBytes[2] == (byte)'N' && aBytes[3] == (byte)'G', $"{aFile} is not a PNG");
            // The header's width starts at byte 16, after the signature (8), the chunk length (4)
            // and the chunk type (4); the height follows at 20, both big-endian.
            Assert.Equal((aWidth, aHeight), (BinaryPrimitives.ReadInt32BigEndian(aBytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(aBytes.AsSpan(20))));
            Assert.Equal((1366, 768), (aWidth, aHeight));
            Assert.True(aBytes.Length <= MaxFileBytes, $"{aName}: {aBytes.Length} bytes, over the {MaxFileBytes} budget");
        }
        // The pictures are not embedded: the browser fetches them.
        Assert.DoesNotContain(typeof(GameResources).Assembly.GetManifestResourceNames(), n => n.EndsWith(".png", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_background_the_level_set_names_resolves_to_a_full_screen_sprite()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        aHost.Spawn<ResourceManagerNx>("ResourceManager");
        Assert.Equal(10, BackgroundArt.Register());
        // The repeated call must report the same 10, and the group count at the end shows that it
        // added no duplicates.
        Assert.Equal(10, BackgroundArt.Register());
        // Every shipped level set, the game's own among them.
        var aNames = Directory.GetFiles(Path.Combine(ResourcesFolder(), "Levels"), "*.json").Order(StringComparer.Ordinal)
            .SelectMany(static f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"mBackGroundImg\"\\s*:\\s*\"([^\"]*)\"").Select(m => m.Groups[1].Value))
            .Distinct().ToList();
        // With no names found, the loop below would pass without checking anything.
        Assert.NotEmpty(aNames);
        foreach (var aName in aNames)
        {
            var aSprite = ResourceManagerNx.GetSprite(aName, BackgroundArt.Group);
            Assert.NotNull(aSprite);
            Assert.Equal((1366f, 768f), (aSprite.Rect.Width, aSprite.Rect.Height));
            Assert.Equal(1f, aSprite.PixelsPerUnit);
        }
        Assert.Null(ResourceManagerNx.GetSprite("NoSuchPlace", BackgroundArt.Group));
        Assert.Equal(10, ResourceManagerNx.Instance!.GetGroup(BackgroundArt.Group)!.Count);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ not json", "is broken")]
    [InlineData("{\"images\": [{\"name\": \"Meadow\", \"file\": \"Backgrounds/Meadow.png\", \"width\": 0, \"height\": 768}]}", "lists no background")]
    public void A_missing_or_broken_manifest_is_logged_once_and_registers_nothing(string? pManifest, string pError)
    {
        using var aHost = new TestHost();
        var aFiles = new DictionaryProvider();
        // ManifestPath carries no extension, so the provider's key needs ".json" added. The null
        // case files nothing and so exercises the missing manifest.
        if (pManifest is not null) aFiles.Add(BackgroundArt.ManifestPath + ".json", pManifest);
        aHost.Runtime.Resources.Add(aFiles);
        Assert.Equal(0, BackgroundArt.Register());
        Assert.Equal(0, BackgroundArt.Register());
        var aErrors = Errors(aHost).Where(e => e.StartsWith("BackgroundArt:", StringComparison.Ordinal)).ToList();
        Assert.Contains(aErrors, e => e.Contains(pError, StringComparison.Ordinal));
        // Register ran twice, so Single fails if the second call logs the same fault again.
        Assert.Single(aErrors, e => e.Contains(pError, StringComparison.Ordinal));
    }
}
