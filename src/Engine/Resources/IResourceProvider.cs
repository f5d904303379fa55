namespace Engine.Resources;

/// <summary>
/// A source of resources by full name: the path below the resource root with "/" separators and the extension
/// ("Levels/LevelSet1.json", "StreamingAssets/intro.txt").
/// </summary>
public interface IResourceProvider
{
    /// <summary>Every resource name the provider has.</summary>
    IReadOnlyCollection<string> Names { get; }

    bool Contains(string pName);

    /// <summary>The resource's bytes, or null when the provider does not have it.</summary>
    byte[]? Load(string pName);
}
