using System.Globalization;
using System.Text.Json.Serialization.Metadata;
using Engine.Storage;

namespace Engine.Json;

/// <summary>How reading a stored record's file ended.</summary>
public enum StoredReadStatus
{
    /// <summary>The record was read (perhaps repaired, perhaps the folder's previous version).</summary>
    Loaded,

    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>The file held no text (kept aside, and no previous version could be read).</summary>
    Empty,

    /// <summary>The file could not be read or is not the record (kept aside, and no previous version could be read).</summary>
    Unreadable,
}

/// <summary>Where a stored-file read writes its messages: who reads (the messages' prefix) and the two channels.</summary>
public readonly record struct StoredReadLog(string Who, Action<string> Warning, Action<string> Error);

/// <summary>The outcome of <see cref="StoredRecordFile.Read{T}"/>.</summary>
public sealed class StoredRead<T> where T : class
{
    internal StoredRead(StoredReadStatus pStatus, T? pRecord, IReadOnlyList<string> pRepairs, string pError, bool pCannotWrite)
    {
        Status = pStatus;
        Record = pRecord;
        Repairs = pRepairs;
        Error = pError;
        CannotWrite = pCannotWrite;
    }

    public StoredReadStatus Status { get; }

    /// <summary>The record when <see cref="Status"/> is <see cref="StoredReadStatus.Loaded"/>.</summary>
    public T? Record { get; }

    /// <summary>The repairs made while reading the record, each naming its field; the reader logs them as it logs its own mends.</summary>
    public IReadOnlyList<string> Repairs { get; }

    /// <summary>Why nothing was loaded; "" when it was.</summary>
    public string Error { get; }

    /// <summary>An unreadable file could not be moved aside: it must not be written over.</summary>
    public bool CannotWrite { get; }
}

/// <summary>
/// The read rule of every stored record file: the file is read as UTF-8 bytes and checked (<see cref="CheckedJsonReader"/>);
/// an empty or unreadable file is kept aside under a free ".bad" name ("name.bad", "name.2.bad", ...), never written
/// over, and the read is tried once more, which gives the data folder's previous version when it keeps one.
/// </summary>
public static class StoredRecordFile
{
    /// <summary>Suffix of an unreadable file kept aside.</summary>
    public const string BadSuffix = ".bad";

    /// <summary>Most kept-aside copies of one file; past it the last one is replaced.</summary>
    public const int MaxKeptCopies = 50;

    /// <summary>
    /// Reads the record kept in <paramref name="pName"/>. Logged: each file kept aside (an empty one as a warning, an
    /// unreadable one as an error), the previous version read (a warning), and a file that could not be moved aside
    /// (an error; <see cref="StoredRead{T}.CannotWrite"/> is then set). The repairs are returned, not logged.
    /// </summary>
    public static StoredRead<T> Read<T>(IDataFolder pFolder, string pName, JsonTypeInfo<T> pInfo, JsonReadRules pRules, StoredReadLog pLog)
        where T : class
    {
        var aStatus = StoredReadStatus.Missing;
        var aError = string.Empty;
        for (var aAttempt = 0; aAttempt < 2; aAttempt++)
        {
            var aRead = pFolder.TryReadBytes(pName, out var aBytes);
            if (aRead.Status == DataStatus.Missing)
            {
                if (aAttempt == 0) aError = $"\"{pName}\" is not in the data folder";
                return new StoredRead<T>(aStatus, null, [], aError, false);
            }
            if (aRead.Succeeded && IsBlank(aBytes))
            {
                aStatus = StoredReadStatus.Empty;
                aError = $"\"{pName}\" is empty";
            }
            else if (aRead.Succeeded)
            {
                var aResult = CheckedJsonReader.Read<T>(aBytes, pInfo, pRules);
                if (aResult.Outcome != JsonReadOutcome.Unreadable)
                {
                    if (aAttempt > 0) pLog.Warning($"{pLog.Who}: read the previous version of \"{pName}\" kept by the data folder {pFolder.Location}.");
                    return new StoredRead<T>(StoredReadStatus.Loaded, aResult.Value, aResult.Repairs, string.Empty, false);
                }
                aStatus = StoredReadStatus.Unreadable;
                aError = $"\"{pName}\" is not a valid file: {aResult.Error}";
            }
            else
            {
                aStatus = StoredReadStatus.Unreadable;
                aError = $"\"{pName}\" could not be read: {aRead.Error}";
            }

            var aKept = KeepAside(pFolder, pName);
            if (aKept is null)
            {
                pLog.Error($"{pLog.Who}: {aError}; it could not be moved aside in {pFolder.Location}, so it will not be written over.");
                return new StoredRead<T>(aStatus, null, [], aError, true);
            }
            if (aStatus == StoredReadStatus.Empty) pLog.Warning($"{pLog.Who}: {aError}; it is kept as \"{aKept}\" in {pFolder.Location}.");
            else pLog.Error($"{pLog.Who}: {aError}; it is kept as \"{aKept}\" in {pFolder.Location}.");
        }
        return new StoredRead<T>(aStatus, null, [], aError, false);
    }

    /// <summary>Moves the file aside under a free ".bad" name; the name it got, or null when it could not be moved.</summary>
    public static string? KeepAside(IDataFolder pFolder, string pName)
    {
        var aAside = pName + BadSuffix;
        for (var i = 2; i <= MaxKeptCopies && pFolder.Exists(aAside); i++)
        {
            aAside = pName + "." + i.ToString(CultureInfo.InvariantCulture) + BadSuffix;
        }
        return pFolder.Move(pName, aAside).Succeeded ? aAside : null;
    }

    /// <summary>No bytes, or only a byte order mark and JSON white space.</summary>
    private static bool IsBlank(ReadOnlySpan<byte> pBytes)
    {
        foreach (var aByte in Utf8Text.WithoutBom(pBytes))
        {
            if (aByte is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        }
        return true;
    }
}
