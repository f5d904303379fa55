using Engine.Diagnostics;

namespace Web.Hosting;

/// <summary>One served file: its resource path below the game's resources/, where the page fetches it, and its size (0 when not known).</summary>
public readonly record struct AssetFile(string Name, string Url, long Bytes);

/// <summary>The list of the game's pictures and sounds served as files, which the build embeds in the host.</summary>
public static class AssetManifest
{
    public const string Resource = "game-assets.txt";

    /// <summary>Where the served files are, relative to the page.</summary>
    private const string Folder = "assets/";

    /// <summary>The served files, in the list's order; unreadable or unsafe lines are logged and left out.</summary>
    public static IReadOnlyList<AssetFile> Read(DiagnosticConsole pConsole)
    {
        using var aStream = typeof(AssetManifest).Assembly.GetManifestResourceStream(Resource);
        if (aStream is null)
        {
            pConsole.Error($"Assets: the list of served files \"{Resource}\" is missing from the build; no image or sound file is fetched.");
            return [];
        }
        using var aReader = new StreamReader(aStream);
        return Parse(aReader.ReadToEnd(), pConsole);
    }

    /// <summary>Parses the list's text (testable without the assembly): one resource path per line.</summary>
    public static IReadOnlyList<AssetFile> Parse(string pText, DiagnosticConsole pConsole)
    {
        var aFiles = new List<AssetFile>();
        foreach (var aLine in pText.Split('\n'))
        {
            var aName = aLine.Trim().Replace('\\', '/');
            if (aName.Length == 0) continue;
            if (aName[0] == '/' || aName.Contains(':') || aName.Split('/').Any(static p => p is "" or "." or ".."))
            {
                pConsole.Error($"Assets: the served file \"{aName}\" has a name that leaves the assets folder; left out.");
                continue;
            }
            aFiles.Add(new AssetFile(aName, Folder + string.Join('/', aName.Split('/').Select(Uri.EscapeDataString)), 0));
        }
        return aFiles;
    }
}
