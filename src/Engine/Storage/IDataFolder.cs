using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>
/// The per-user persistent data folder. Files are named by relative names inside the folder, with "/" between
/// sub-folders ("saves/slot1.json"); see <see cref="DataFolderNames"/> for what a name may be. Nothing outside the
/// folder is ever touched.
/// <para>
/// A write is atomic: the new content goes to a temporary file ("name.tmp") that is flushed to the storage, the
/// previous version is kept as "name.bak", then the temporary file is renamed over the main file. A read falls back to
/// the backup when the main file is missing (a write interrupted between the two renames). Failures come back as a
/// <see cref="DataResult"/> with the reason and are logged to <see cref="Console"/>.
/// </para>
/// </summary>
public interface IDataFolder
{
    /// <summary>Where the folder is, for people (a full path on disk, "memory" for the in-memory folder).</summary>
    string Location { get; }

    /// <summary>The console failures are logged to.</summary>
    DiagnosticConsole Console { get; }

    /// <summary>True when the file or its backup is there (that is, when a read would find something).</summary>
    bool Exists(string pName);

    /// <summary>Reads a whole file as UTF-8 text (a byte order mark is dropped); "" unless the result is Ok.</summary>
    DataResult TryReadText(string pName, out string pText);

    /// <summary>Reads a whole file; an empty array unless the result is Ok.</summary>
    DataResult TryReadBytes(string pName, out byte[] pBytes);

    /// <summary>The file's text, or null when it is missing or could not be read (a failure is logged).</summary>
    string? ReadText(string pName);

    /// <summary>The file's bytes, or null when it is missing or could not be read (a failure is logged).</summary>
    byte[]? ReadBytes(string pName);

    /// <summary>Writes the text as UTF-8 (no byte order mark), atomically.</summary>
    DataResult WriteText(string pName, string pText);

    /// <summary>Writes the bytes, atomically.</summary>
    DataResult WriteBytes(string pName, ReadOnlySpan<byte> pBytes);

    /// <summary>Deletes the file with its backup and any left-over temporary file. Deleting a missing file succeeds.</summary>
    DataResult Delete(string pName);

    /// <summary>
    /// Renames a file (the main file, or its backup when the main file is missing) to <paramref name="pTo"/>, replacing
    /// what is there. Used to keep an unreadable file aside ("save.json" to "save.json.bad"). The source's backup, if
    /// any, stays where it is. Missing when there is nothing to move.
    /// </summary>
    DataResult Move(string pFrom, string pTo);
}
