using System.Globalization;
using Engine.Diagnostics;

namespace Web.Hosting;

/// <summary>One image or sound served as a file: its path below the game's resources, where the page fetches it, its size.</summary>
public readonly record struct AssetFile(string Name, string Url, long Bytes);

/// <summary>
/// The list of the game's images and sounds served as files, embedded in the host by the build. One line per file:
/// the path below the game's resources/ ("Audio/menu.wav"), the URL relative to the page, whose file name carries the
/// file's content hash ("assets/Audio/menu.nxvcnr1ovk.wav"), and the size in bytes, separated by tabs.
/// </summary>
public static class AssetManifest
{
    public const string Resource = "game-assets.txt";

    /// <summary>Where the served files are, relative to the page: no URL of the list leads elsewhere.</summary>
    public const string Folder = "assets/";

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

    /// <summary>Parses the list's text (testable without the assembly).</summary>
    public static IReadOnlyList<AssetFile> Parse(string pText, DiagnosticConsole pConsole)
    {
        var aFiles = new List<AssetFile>();
        var aNumber = 0;
        foreach (var aRaw in pText.Split('\n'))
        {
            aNumber++;
            var aLine = aRaw.TrimEnd('\r');
            if (aLine.Trim().Length == 0) continue;
            var aFields = aLine.Split('\t');
            if (aFields.Length != 3)
            {
                pConsole.Error($"Assets: line {aNumber} of the list of served files, \"{aLine}\", is not a path, a URL and a size separated by tabs; left out.");
                continue;
            }
            var aName = aFields[0].Trim().Replace('\\', '/');
            var aUrl = aFields[1].Trim();
            if (!IsInside(aName) || !aUrl.StartsWith(Folder, StringComparison.Ordinal) || !IsInside(aUrl[Folder.Length..]))
            {
                pConsole.Error($"Assets: the served file \"{aName}\" ({aUrl}) has a name that leaves the assets folder; left out.");
                continue;
            }
            if (!long.TryParse(aFields[2].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var aBytes))
            {
                pConsole.Error($"Assets: the served file \"{aName}\" has the size \"{aFields[2]}\", which is not a number of bytes; left out.");
                continue;
            }
            aFiles.Add(new AssetFile(aName, Escape(aUrl), aBytes));
        }
        return aFiles;
    }

    /// <summary>A relative path that stays where it starts: no root, no drive or scheme, no empty, "." or ".." part.</summary>
    private static bool IsInside(string pPath) =>
        pPath.Length > 0 && pPath[0] != '/' && !pPath.Contains(':') && !pPath.Contains('\\')
        && !pPath.Split('/').Any(static p => p is "" or "." or "..");

    /// <summary>Each part of the path escaped for a URL ("Audio/my song.wav" becomes "Audio/my%20song.wav").</summary>
    private static string Escape(string pPath) => string.Join('/', pPath.Split('/').Select(Uri.EscapeDataString));
}
