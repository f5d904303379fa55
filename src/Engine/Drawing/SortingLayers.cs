using Engine.Diagnostics;

namespace Engine.Drawing;

/// <summary>
/// The named sorting layers in drawing order (the first is drawn first). Within a pass, a renderer's layer comes
/// before its order in layer. The default list is Background, Default, Foreground, Effects, UI.
/// </summary>
public sealed class SortingLayers
{
    /// <summary>Names of the default list.</summary>
    public static readonly IReadOnlyList<string> DefaultNames = new[] { "Background", "Default", "Foreground", "Effects", "UI" };

    /// <summary>At most this many layers (the sort key has 8 bits for the layer).</summary>
    public const int MaxLayers = 256;

    private readonly DiagnosticConsole mConsole;
    private string[] mNames = DefaultNames.ToArray();

    internal SortingLayers(DiagnosticConsole pConsole) => mConsole = pConsole;

    public IReadOnlyList<string> Names => mNames;

    public int Count => mNames.Length;

    /// <summary>Changes whenever the list is replaced, so renderers look their layer up again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the list. Empty, repeated and surplus names are logged and dropped; a list left without "Default"
    /// gets it appended, so that every renderer has a place.
    /// </summary>
    public void Configure(IEnumerable<string> pNames)
    {
        var aNames = new List<string>();
        foreach (var aName in pNames ?? Array.Empty<string>())
        {
            if (string.IsNullOrEmpty(aName) || aNames.Contains(aName))
            {
                mConsole.Warning($"SortingLayers.Configure(): the layer name \"{aName}\" is empty or repeated; dropped.");
                continue;
            }
            aNames.Add(aName);
        }
        if (!aNames.Contains("Default")) aNames.Add("Default");
        if (aNames.Count > MaxLayers)
        {
            mConsole.Error($"SortingLayers.Configure(): {aNames.Count} layers given, {MaxLayers} kept.");
            aNames.RemoveRange(MaxLayers, aNames.Count - MaxLayers);
            if (!aNames.Contains("Default")) aNames[MaxLayers - 1] = "Default";
        }
        mNames = aNames.ToArray();
        Version++;
    }

    /// <summary>The position of a layer in drawing order, or -1 for a name the list does not hold.</summary>
    public int IndexOf(string pName)
    {
        for (var i = 0; i < mNames.Length; i++)
        {
            if (string.Equals(mNames[i], pName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>The position of "Default".</summary>
    public int DefaultIndex => Math.Max(0, IndexOf("Default"));
}
