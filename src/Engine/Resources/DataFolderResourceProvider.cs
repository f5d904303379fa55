using Engine.Storage;

namespace Engine.Resources;

/// <summary>
/// Text resources saved in the data folder under <see cref="Folder"/> (the authoring tools' saves): a resource
/// "PipePuzzleSimple.json" is the data folder's "Assets/Resources/PipePuzzleSimple.json". The runtime puts this provider
/// in front of the shipped resources, so a saved text is read back by every reader of a text resource by name.
/// Only text resources (".json", ".txt") are looked for here; pictures and sounds always come from the shipped ones.
/// </summary>
public sealed class DataFolderResourceProvider : IResourceProvider
{
    /// <summary>The folder inside the data folder that holds saved text resources.</summary>
    public const string Folder = "Assets/Resources/";

    private readonly IDataFolder mDataFolder;

    public DataFolderResourceProvider(IDataFolder pDataFolder) => mDataFolder = pDataFolder;

    /// <summary>Empty: the data folder is asked by name, never listed (a host preloads only shipped resources).</summary>
    public IReadOnlyCollection<string> Names => [];

    public bool Contains(string pName) => IsTextName(pName) && mDataFolder.Exists(Folder + pName);

    public byte[]? Load(string pName) => IsTextName(pName) ? mDataFolder.ReadBytes(Folder + pName) : null;

    private static bool IsTextName(string pName)
    {
        if (!DataFolderNames.IsValid(Folder + pName, out _)) return false;
        foreach (var aExtension in ResourceStore.TextExtensions)
        {
            if (pName.EndsWith(aExtension, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    public override string ToString() => $"saved text resources in {mDataFolder.Location}";
}
