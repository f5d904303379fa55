using System.Collections;
using System.Text;

namespace Engine.Resources;

/// <summary>Resources held in memory, added by name (tests, and a host that fetched its resources itself).</summary>
public sealed class DictionaryProvider : IResourceProvider, IEnumerable<string>
{
    private readonly Dictionary<string, byte[]> mResources = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => mResources.Keys;

    /// <summary>Adds or replaces a text resource (kept as UTF-8). A "\" in the name counts as "/".</summary>
    public void Add(string pName, string pText) => mResources[ResourceNames.Normalise(pName)] = Encoding.UTF8.GetBytes(pText);

    /// <summary>Adds or replaces a resource. A "\" in the name counts as "/".</summary>
    public void Add(string pName, byte[] pBytes) => mResources[ResourceNames.Normalise(pName)] = (byte[])pBytes.Clone();

    public bool Remove(string pName) => mResources.Remove(ResourceNames.Normalise(pName));

    public bool Contains(string pName) => mResources.ContainsKey(pName);

    public byte[]? Load(string pName) => mResources.TryGetValue(pName, out var aBytes) ? (byte[])aBytes.Clone() : null;

    public IEnumerator<string> GetEnumerator() => mResources.Keys.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
