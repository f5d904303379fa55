using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Resources;

/// <summary>
/// The game's read-only resources, from providers tried in the order they were added.
/// <para>
/// A text resource is asked for by its path without extension, as the game names it ("Levels/LevelSet1"): each
/// provider in turn is asked for the path itself, then the path with each of <see cref="TextExtensions"/> in order
/// ("Levels/LevelSet1.json", "Levels/LevelSet1.txt"); the first provider that has one of them answers.
/// Before the providers, the <see cref="Overlay"/> (text resources saved in the data folder) is asked the same way.
/// Streaming assets are files under <see cref="StreamingFolder"/>, asked for by their file name with its extension.
/// A missing resource gives null: the caller logs it with its own context.
/// </para>
/// </summary>
public sealed class ResourceStore
{
    /// <summary>The folder of the streaming assets, below the resource root.</summary>
    public const string StreamingFolder = "StreamingAssets/";

    /// <summary>Extensions tried, in this order, for a path given without one.</summary>
    public static readonly IReadOnlyList<string> TextExtensions = [".json", ".txt"];

    private readonly List<IResourceProvider> mProviders = new();

    /// <summary>A store with no providers yet; failures of a provider are logged to <paramref name="pConsole"/> when given.</summary>
    public ResourceStore(DiagnosticConsole? pConsole = null) => Console = pConsole;

    public DiagnosticConsole? Console { get; set; }

    public IReadOnlyList<IResourceProvider> Providers => mProviders;

    /// <summary>
    /// The provider asked before every other one for a resource by path: the runtime sets it to the text resources saved
    /// in its data folder (<see cref="DataFolderResourceProvider"/>), so a saved text replaces the shipped one for every
    /// reader. It lists no names (<see cref="AllNames"/> stays the shipped resources).
    /// </summary>
    public IResourceProvider? Overlay { get; set; }

    /// <summary>Adds a provider after the ones already there.</summary>
    public ResourceStore Add(IResourceProvider pProvider)
    {
        mProviders.Add(pProvider);
        return this;
    }

    /// <summary>Every resource name of every provider (each once, in provider order): what a host preloads.</summary>
    public IReadOnlyList<string> AllNames()
    {
        var aSeen = new HashSet<string>(StringComparer.Ordinal);
        var aNames = new List<string>();
        foreach (var aProvider in mProviders)
        {
            foreach (var aName in aProvider.Names)
            {
                if (aSeen.Add(aName)) aNames.Add(aName);
            }
        }
        return aNames;
    }

    /// <summary>True when the resource path (see the class comment) finds a resource.</summary>
    public bool Exists(string pPath) => Find(pPath, out _, out _);

    /// <summary>The text of the resource as UTF-8 (a byte order mark is dropped), or null when it is missing.</summary>
    public string? LoadText(string pPath)
    {
        var aBytes = LoadBytes(pPath);
        return aBytes is null ? null : Utf8Text.Decode(aBytes);
    }

    /// <summary>The bytes of the resource, or null when it is missing.</summary>
    public byte[]? LoadBytes(string pPath)
    {
        if (!Find(pPath, out var aProvider, out var aName)) return null;
        return Load(aProvider, aName);
    }

    /// <summary>
    /// The bytes of the resource loaded a part at a time (<see cref="ResourceLoad.Step"/>): a resource embedded
    /// compressed is inflated a slice per step, any other is loaded at once. Once done, the load's bytes and what was
    /// logged are those of <see cref="LoadBytes"/> (null for a missing resource).
    /// </summary>
    public ResourceLoad BeginLoadBytes(string pPath)
    {
        if (!Find(pPath, out var aProvider, out var aName)) return ResourceLoad.Done(null);
        if (aProvider is EmbeddedResourceProvider aEmbedded)
        {
            try
            {
                if (aEmbedded.BeginInflate(aName, aEx => ReportLoadFailure(aProvider, aName, aEx)) is { } aLoad) return aLoad;
            }
            catch (Exception aEx)
            {
                ReportLoadFailure(aProvider, aName, aEx);
                return ResourceLoad.Done(null);
            }
        }
        return ResourceLoad.Done(Load(aProvider, aName));
    }

    /// <summary>The full name the path resolves to ("Levels/LevelSet1.json"), or null.</summary>
    public string? Resolve(string pPath) => Find(pPath, out _, out var aName) ? aName : null;

    /// <summary>The text of a streaming asset, such as "intro.txt", or null when it is missing.</summary>
    public string? LoadStreamingText(string pFileName)
    {
        var aBytes = LoadStreamingBytes(pFileName);
        return aBytes is null ? null : Utf8Text.Decode(aBytes);
    }

    /// <summary>The bytes of a streaming asset, or null when it is missing.</summary>
    public byte[]? LoadStreamingBytes(string pFileName)
    {
        if (!ResourceNames.IsPlain(pFileName))
        {
            Console?.Error($"Resources: \"{pFileName}\" is not a streaming asset name.");
            return null;
        }
        var aName = StreamingFolder + pFileName;
        foreach (var aProvider in mProviders)
        {
            if (SafeContains(aProvider, aName)) return Load(aProvider, aName);
        }
        return null;
    }

    private bool Find(string pPath, out IResourceProvider pProvider, out string pName)
    {
        pProvider = null!;
        pName = string.Empty;
        if (!ResourceNames.IsPlain(pPath))
        {
            Console?.Error($"Resources: \"{pPath}\" is not a resource path.");
            return false;
        }
        if (Overlay is { } aOverlay && FindIn(aOverlay, pPath, out pName))
        {
            pProvider = aOverlay;
            return true;
        }
        foreach (var aProvider in mProviders)
        {
            if (FindIn(aProvider, pPath, out pName))
            {
                pProvider = aProvider;
                return true;
            }
        }
        return false;
    }

    private bool FindIn(IResourceProvider pProvider, string pPath, out string pName)
    {
        pName = pPath;
        if (SafeContains(pProvider, pPath)) return true;
        foreach (var aExtension in TextExtensions)
        {
            var aName = pPath + aExtension;
            if (!SafeContains(pProvider, aName)) continue;
            pName = aName;
            return true;
        }
        pName = string.Empty;
        return false;
    }

    private bool SafeContains(IResourceProvider pProvider, string pName)
    {
        try
        {
            return pProvider.Contains(pName);
        }
        catch (Exception aEx)
        {
            Console?.Error($"Resources: {pProvider} failed to look for \"{pName}\": {aEx.Message}");
            return false;
        }
    }

    private byte[]? Load(IResourceProvider pProvider, string pName)
    {
        try
        {
            return pProvider.Load(pName);
        }
        catch (Exception aEx)
        {
            ReportLoadFailure(pProvider, pName, aEx);
            return null;
        }
    }

    private void ReportLoadFailure(IResourceProvider pProvider, string pName, Exception pEx) =>
        Console?.Error($"Resources: {pProvider} failed to load \"{pName}\": {pEx.Message}");
}
