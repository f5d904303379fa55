using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// A data folder on a real file system, rooted at a directory (created on the first write). A name is turned into
/// a path only after it passed <see cref="DataFolderNames"/>, and the full path is checked to lie inside the root.
/// </summary>
public sealed class DiskDataFolder : DataFolderBase
{
    private readonly string mRoot;
    private readonly string mRootWithSeparator;

    public DiskDataFolder(string pRoot, DiagnosticConsole pConsole) : base(pConsole)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pRoot);
        mRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(pRoot));
        mRootWithSeparator = Path.EndsInDirectorySeparator(mRoot) ? mRoot : mRoot + Path.DirectorySeparatorChar;
    }

    /// <summary>The full path of the root directory.</summary>
    public override string Location => mRoot;

    protected override bool FileExists(string pName) => File.Exists(PathOf(pName));

    protected override byte[] ReadFile(string pName) => File.ReadAllBytes(PathOf(pName));

    protected override void WriteFileFlushed(string pName, ReadOnlySpan<byte> pBytes)
    {
        var aPath = PathOf(pName);
        CreateParent(aPath);
        using var aStream = new FileStream(aPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 4096);
        aStream.Write(pBytes);
        aStream.Flush(flushToDisk: true);
    }

    protected override void RenameFile(string pFrom, string pTo)
    {
        var aTo = PathOf(pTo);
        CreateParent(aTo);
        File.Move(PathOf(pFrom), aTo, overwrite: true);
    }

    protected override void DeleteFile(string pName)
    {
        var aPath = PathOf(pName);
        if (File.Exists(aPath)) File.Delete(aPath);
    }

    private string PathOf(string pName)
    {
        var aPath = Path.GetFullPath(Path.Combine(mRoot, pName.Replace('/', Path.DirectorySeparatorChar)));
        if (!aPath.StartsWith(mRootWithSeparator, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"\"{pName}\" does not lie inside the data folder.");
        return aPath;
    }

    private static void CreateParent(string pPath)
    {
        var aDirectory = Path.GetDirectoryName(pPath);
        if (!string.IsNullOrEmpty(aDirectory)) Directory.CreateDirectory(aDirectory);
    }
}
