using System.Security;
using Engine.Diagnostics;

namespace Engine.Storage;

/// <summary>Where a simulated crash stops a write (a test seam of the data folders).</summary>
internal enum WriteCrashPoint
{
    None,

    /// <summary>After the temporary file is written and flushed, before anything is renamed.</summary>
    AfterTempFile,

    /// <summary>After the previous version was renamed to the backup, before the temporary file replaces the main file.</summary>
    AfterBackup,
}

/// <summary>
/// The rules every data folder shares (names, atomic writes, the backup, failures reported and logged) over five
/// storage primitives a backend provides. Primitives get checked names, including the ".tmp" and ".bak" ones, and may
/// throw; the base turns that into a logged failure.
/// </summary>
public abstract class DataFolderBase : IDataFolder
{
    protected DataFolderBase(DiagnosticConsole pConsole) => Console = pConsole;

    public abstract string Location { get; }

    public DiagnosticConsole Console { get; }

    /// <summary>Test seam: the next write stops at this point as if the process died there (nothing is cleaned up).</summary>
    internal WriteCrashPoint SimulatedCrash { get; set; }

    protected abstract bool FileExists(string pName);

    protected abstract byte[] ReadFile(string pName);

    /// <summary>Creates or overwrites the file (and its sub-folders) and flushes it to the storage before returning.</summary>
    protected abstract void WriteFileFlushed(string pName, ReadOnlySpan<byte> pBytes);

    /// <summary>Renames a file, replacing the target if there is one, as one step.</summary>
    protected abstract void RenameFile(string pFrom, string pTo);

    /// <summary>Deletes a file; nothing happens when it is not there.</summary>
    protected abstract void DeleteFile(string pName);

    public bool Exists(string pName)
    {
        if (!CheckName(pName, "look for", out _)) return false;
        try
        {
            return FileExists(pName) || FileExists(pName + DataFolderNames.BackupSuffix);
        }
        catch (Exception aEx) when (IsStorageFailure(aEx))
        {
            Fail($"Could not look for \"{pName}\"", aEx);
            return false;
        }
    }

    public DataResult TryReadBytes(string pName, out byte[] pBytes)
    {
        pBytes = [];
        if (!CheckName(pName, "read", out var aRefused)) return aRefused;
        try
        {
            if (FileExists(pName))
            {
                pBytes = ReadFile(pName);
                return DataResult.Success;
            }
            var aBackup = pName + DataFolderNames.BackupSuffix;
            if (FileExists(aBackup))
            {
                Console.Warning($"Data folder: \"{pName}\" is missing in {Location}; reading its backup \"{aBackup}\".");
                pBytes = ReadFile(aBackup);
                return DataResult.Success;
            }
            return DataResult.NotFound($"\"{pName}\" is not in the data folder");
        }
        catch (Exception aEx) when (IsStorageFailure(aEx))
        {
            pBytes = [];
            return Fail($"Could not read \"{pName}\"", aEx);
        }
    }

    public DataResult TryReadText(string pName, out string pText)
    {
        var aResult = TryReadBytes(pName, out var aBytes);
        pText = aResult.Succeeded ? Utf8Text.Decode(aBytes) : string.Empty;
        return aResult;
    }

    public string? ReadText(string pName) => TryReadText(pName, out var aText).Succeeded ? aText : null;

    public byte[]? ReadBytes(string pName) => TryReadBytes(pName, out var aBytes).Succeeded ? aBytes : null;

    public DataResult WriteText(string pName, string pText)
    {
        if (pText is null) return Refuse($"Refused to write \"{pName}\": the text is null");
        return WriteBytes(pName, Utf8Text.Encode(pText));
    }

    public DataResult WriteBytes(string pName, ReadOnlySpan<byte> pBytes)
    {
        if (!CheckName(pName, "write", out var aRefused)) return aRefused;
        var aTemp = pName + DataFolderNames.TempSuffix;
        var aBackup = pName + DataFolderNames.BackupSuffix;
        var aCrash = SimulatedCrash;
        SimulatedCrash = WriteCrashPoint.None;
        try
        {
            WriteFileFlushed(aTemp, pBytes);
            if (aCrash == WriteCrashPoint.AfterTempFile) return DataResult.Failure("simulated crash after the temporary file");
            if (FileExists(pName)) RenameFile(pName, aBackup);
            if (aCrash == WriteCrashPoint.AfterBackup) return DataResult.Failure("simulated crash after the backup");
            RenameFile(aTemp, pName);
            return DataResult.Success;
        }
        catch (Exception aEx) when (IsStorageFailure(aEx))
        {
            // The main file is either the previous version or missing with the previous version in the backup.
            TryDelete(aTemp);
            return Fail($"Could not write \"{pName}\"", aEx);
        }
    }

    public DataResult Delete(string pName)
    {
        if (!CheckName(pName, "delete", out var aRefused)) return aRefused;
        try
        {
            DeleteFile(pName);
            DeleteFile(pName + DataFolderNames.BackupSuffix);
            DeleteFile(pName + DataFolderNames.TempSuffix);
            return DataResult.Success;
        }
        catch (Exception aEx) when (IsStorageFailure(aEx))
        {
            return Fail($"Could not delete \"{pName}\"", aEx);
        }
    }

    public DataResult Move(string pFrom, string pTo)
    {
        if (!CheckName(pFrom, "move", out var aRefused) || !CheckName(pTo, "move to", out aRefused)) return aRefused;
        if (pFrom == pTo) return Refuse($"Refused to move \"{pFrom}\" onto itself");
        try
        {
            var aSource = pFrom;
            if (!FileExists(aSource))
            {
                aSource = pFrom + DataFolderNames.BackupSuffix;
                if (!FileExists(aSource)) return DataResult.NotFound($"\"{pFrom}\" is not in the data folder");
            }
            RenameFile(aSource, pTo);
            Console.Info($"Data folder: moved \"{aSource}\" to \"{pTo}\" in {Location}.");
            return DataResult.Success;
        }
        catch (Exception aEx) when (IsStorageFailure(aEx))
        {
            return Fail($"Could not move \"{pFrom}\" to \"{pTo}\"", aEx);
        }
    }

    private bool CheckName(string pName, string pVerb, out DataResult pRefused)
    {
        if (DataFolderNames.IsValid(pName, out var aReason))
        {
            pRefused = DataResult.Success;
            return true;
        }
        pRefused = Refuse($"Refused to {pVerb} \"{pName}\": {aReason}");
        return false;
    }

    private DataResult Refuse(string pText)
    {
        Console.Error($"Data folder: {pText}.");
        return DataResult.Failure(pText);
    }

    private DataResult Fail(string pWhat, Exception pEx)
    {
        var aText = $"{pWhat} in {Location}: {pEx.GetType().Name}: {pEx.Message}";
        Console.Error($"Data folder: {aText}");
        return DataResult.Failure(aText);
    }

    private void TryDelete(string pName)
    {
        try
        {
            DeleteFile(pName);
        }
        catch (Exception aEx) when (IsStorageFailure(aEx))
        {
            Console.Warning($"Data folder: could not remove the temporary file \"{pName}\": {aEx.Message}");
        }
    }

    private static bool IsStorageFailure(Exception pEx) =>
        pEx is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or SecurityException;
}
