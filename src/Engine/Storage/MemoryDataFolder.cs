using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// A data folder in memory with the same rules as the disk one (names, backups, the test crash seam); its content is
/// gone with the object. The headless default and the tests' folder.
/// </summary>
public sealed class MemoryDataFolder : DataFolderBase
{
    private readonly Dictionary<string, byte[]> mFiles = new(StringComparer.Ordinal);

    /// <summary>Failures are logged to <paramref name="pConsole"/>; without one, to a console of the folder's own.</summary>
    public MemoryDataFolder(DiagnosticConsole? pConsole = null) : base(pConsole ?? new DiagnosticConsole())
    {
    }

    public override string Location => "memory";

    /// <summary>A stored file as it is, with no fallback to the backup (for tests).</summary>
    internal byte[]? GetStored(string pName) => mFiles.TryGetValue(pName, out var aBytes) ? aBytes : null;

    protected override bool FileExists(string pName) => mFiles.ContainsKey(pName);

    protected override byte[] ReadFile(string pName) =>
        mFiles.TryGetValue(pName, out var aBytes) ? (byte[])aBytes.Clone() : throw new FileNotFoundException(pName);

    protected override void WriteFileFlushed(string pName, ReadOnlySpan<byte> pBytes) => mFiles[pName] = pBytes.ToArray();

    protected override void RenameFile(string pFrom, string pTo)
    {
        if (!mFiles.Remove(pFrom, out var aBytes)) throw new FileNotFoundException(pFrom);
        mFiles[pTo] = aBytes;
    }

    protected override void DeleteFile(string pName) => mFiles.Remove(pName);
}
