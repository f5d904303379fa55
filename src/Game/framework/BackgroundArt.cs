using System.Text.Json;
using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// The level backgrounds, read from the manifest "Backgrounds/Backgrounds.json" (written with the pictures by
/// tools/ArtGen). <see cref="Register"/> files each picture in the runtime's sprite library under its texture name, the
/// file without extension ("Backgrounds/Meadow"; the browser has already filed its decoded image there, the headless
/// runtime gets one of the manifest's size). That is the path "ResourcesPath" lists, so the resource index's group
/// "Backgrounds" serves it: <c>ResourceManagerNx.GetSprite("Meadow", "Backgrounds")</c>. The index itself is left to
/// the index. A missing or broken manifest is logged once.
/// </summary>
public static class BackgroundArt
{
    /// <summary>The manifest's text resource.</summary>
    public const string ManifestPath = "Backgrounds/Backgrounds";

    /// <summary>The resource group "ResourcesPath" lists the backgrounds in.</summary>
    public const string Group = "Backgrounds";

    private static Runtime? sRegistered;

    static BackgroundArt() => StaticState.Register(static () => sRegistered = null);

    /// <summary>Registers every background of the manifest; the number registered (0, logged, when the manifest is missing or broken). Safe to call again.</summary>
    public static int Register()
    {
        var aRuntime = Runtime.Current;
        if (aRuntime is null) return 0;
        var aFirst = !ReferenceEquals(sRegistered, aRuntime);
        sRegistered = aRuntime;
        string? aText;
        try
        {
            aText = aRuntime.Resources.LoadText(ManifestPath);
        }
        catch (Exception aEx)
        {
            aText = null;
            if (aFirst) GenLog.LogError($"BackgroundArt: reading \"{ManifestPath}\" failed: {aEx.Message}");
        }
        if (aText is null)
        {
            if (aFirst) GenLog.LogError($"BackgroundArt: the manifest \"{ManifestPath}\" is missing; levels show no background.");
            return 0;
        }
        var aEntries = new List<(string Name, string Texture, int Width, int Height)>();
        try
        {
            using var aDocument = JsonDocument.Parse(aText);
            if (aDocument.RootElement.ValueKind == JsonValueKind.Object && aDocument.RootElement.TryGetProperty("images", out var aImages) && aImages.ValueKind == JsonValueKind.Array)
            {
                foreach (var aImage in aImages.EnumerateArray())
                {
                    var aName = Text(aImage, "name");
                    var aFile = Text(aImage, "file");
                    var aWidth = Int(aImage, "width");
                    var aHeight = Int(aImage, "height");
                    if (aName.Length == 0 || aFile.Length == 0 || aWidth <= 0 || aHeight <= 0)
                    {
                        if (aFirst) GenLog.LogError($"BackgroundArt: an entry of \"{ManifestPath}\" has no name, file or size (\"{aName}\", \"{aFile}\", {aWidth} x {aHeight}); left out.");
                        continue;
                    }
                    var aDot = aFile.LastIndexOf('.');
                    aEntries.Add((aName, aDot < 0 ? aFile : aFile[..aDot], aWidth, aHeight));
                }
            }
        }
        catch (Exception aEx) when (aEx is JsonException or InvalidOperationException or FormatException)
        {
            if (aFirst) GenLog.LogError($"BackgroundArt: the manifest \"{ManifestPath}\" is broken ({aEx.Message}); levels show no background.");
            return 0;
        }
        if (aEntries.Count == 0)
        {
            if (aFirst) GenLog.LogError($"BackgroundArt: the manifest \"{ManifestPath}\" lists no background.");
            return 0;
        }

        var aSprites = aRuntime.Drawing.Sprites;
        foreach (var (_, aTexture, aWidth, aHeight) in aEntries)
        {
            // The browser's decoded picture is already a one-sprite sheet by this name; keep it (its size is the true one).
            if (!aSprites.Contains(aTexture)) aSprites.AddImage(aTexture, aWidth, aHeight);
        }
        return aEntries.Count;
    }

    private static string Text(JsonElement pObject, string pProperty) =>
        pObject.TryGetProperty(pProperty, out var aValue) && aValue.ValueKind == JsonValueKind.String ? aValue.GetString() ?? "" : "";

    private static int Int(JsonElement pObject, string pProperty) =>
        pObject.TryGetProperty(pProperty, out var aValue) && aValue.ValueKind == JsonValueKind.Number && aValue.TryGetInt32(out var aNumber) ? aNumber : 0;
}
