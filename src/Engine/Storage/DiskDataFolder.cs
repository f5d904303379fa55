using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// A data folder on a real file system, rooted at a directory (created on the first write). A name is turned into
/// a path only after it passed <see cref="DataFolderNames"/>, and the full path is checked to lie inside the root.
/// <para>
/// A write never goes through a link: when the temporary file, the target, its backup or a sub-folder on the way is a
/// symbolic link (or another kind of reparse point), the write is refused before anything is written, logged and
/// reported as failed, so a link planted in the folder cannot send the game's bytes to a file outside it. The
/// temporary file is always made anew (a left-over one is deleted first), so a link planted after the check makes the
/// create fail instead of being followed. The root itself may be a link: that is where the platform put the folder.
/// </para>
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
        RefuseLinks(pName);
        if (pName.EndsWith(DataFolderNames.TempSuffix, StringComparison.Ordinal))
        {
            // The temporary file of a write: the file it replaces and the backup it makes must not be links either.
            var aMain = pName[..^DataFolderNames.TempSuffix.Length];
            RefuseLinks(aMain);
            RefuseLinks(aMain + DataFolderNames.BackupSuffix);
        }
        var aPath = PathOf(pName);
        CreateParent(aPath);
        if (File.Exists(aPath)) File.Delete(aPath);
        // CreateNew fails on anything already there, a link included: nothing that appeared since the check is followed.
        using var aStream = new FileStream(aPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 4096);
        aStream.Write(pBytes);
        aStream.Flush(flushToDisk: true);
    }

    protected override void RenameFile(string pFrom, string pTo)
    {
        RefuseLinks(pFrom);
        RefuseLinks(pTo);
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

    /// <summary>Throws an <see cref="IOException"/> when the file or one of its sub-folders below the root is a link.</summary>
    private void RefuseLinks(string pName)
    {
        var aPath = PathOf(pName);
        for (var aEnd = aPath.IndexOf(Path.DirectorySeparatorChar, mRootWithSeparator.Length); aEnd >= 0;
             aEnd = aPath.IndexOf(Path.DirectorySeparatorChar, aEnd + 1))
        {
            if (!IsLink(new DirectoryInfo(aPath[..aEnd]))) continue;
            var aFolder = aPath[mRootWithSeparator.Length..aEnd];
            throw new IOException($"the sub-folder \"{aFolder}\" of \"{pName}\" is a link; the data folder never writes through a link");
        }
        if (IsLink(new FileInfo(aPath)))
            throw new IOException($"\"{pName}\" is a link; the data folder never writes through a link");
    }

    private static bool IsLink(FileSystemInfo pEntry)
    {
        if (pEntry.LinkTarget is not null) return true;
        return pEntry.Exists && (pEntry.Attributes & FileAttributes.ReparsePoint) != 0;
    }

    private static void CreateParent(string pPath)
    {
        var aDirectory = Path.GetDirectoryName(pPath);
        if (!string.IsNullOrEmpty(aDirectory)) Directory.CreateDirectory(aDirectory);
    }
}
