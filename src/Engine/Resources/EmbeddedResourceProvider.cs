using System.Reflection;

namespace Engine.Resources;

/// <summary>
/// The resources embedded in an assembly. The game embeds everything under its resources/ folder with the logical
/// name set to the path below that folder; the build writes the folder part with the host's separator, so a "\" in
/// a manifest name is read as "/".
/// </summary>
public sealed class EmbeddedResourceProvider : IResourceProvider
{
    private readonly Assembly mAssembly;
    private readonly Dictionary<string, string> mManifestNames = new(StringComparer.Ordinal);

    public EmbeddedResourceProvider(Assembly pAssembly)
    {
        mAssembly = pAssembly;
        foreach (var aManifestName in pAssembly.GetManifestResourceNames())
        {
            mManifestNames[ResourceNames.Normalise(aManifestName)] = aManifestName;
        }
    }

    public IReadOnlyCollection<string> Names => mManifestNames.Keys;

    public bool Contains(string pName) => mManifestNames.ContainsKey(pName);

    public byte[]? Load(string pName)
    {
        if (!mManifestNames.TryGetValue(pName, out var aManifestName)) return null;
        using var aStream = mAssembly.GetManifestResourceStream(aManifestName);
        if (aStream is null) return null;
        var aBytes = new byte[aStream.Length];
        aStream.ReadExactly(aBytes);
        return aBytes;
    }

    public override string ToString() => $"embedded resources of {mAssembly.GetName().Name}";
}
