using System.Text.Json.Serialization.Metadata;
using Engine.Json;
using Engine.Storage;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The file rules shared by the profile list, the settings and the save files: names inside the data folder, the
/// "full path" shown for people, reading with unreadable files kept aside, and whole-file writes through the folder's
/// atomic write.
/// </summary>
internal static class PlayerDataFiles
{
    /// <summary>Extension of a profile's save file.</summary>
    public const string SaveFileExtension = ".json";

    /// <summary>The name of a profile's save file: the MD5 digest of the name's UTF-8 bytes (32 upper-case hex digits) and ".json".</summary>
    public static string SaveFileNameOf(string pPlayerName) => GenMiscHelpers.Md5(pPlayerName) + SaveFileExtension;

    /// <summary>A file's "full path" as the files store it and the log shows it: the folder's location, "/" and the name.</summary>
    public static string FullPath(IDataFolder pFolder, string pName) => pFolder.Location + "/" + pName;

    /// <summary>
    /// The name inside the data folder of <paramref name="pPath"/>: a full path made by <see cref="FullPath"/> loses
    /// its location; anything else must already be a relative name of the folder. A path outside the folder (absolute,
    /// with a drive, "..") is refused with the reason.
    /// </summary>
    public static bool TryGetName(IDataFolder pFolder, string? pPath, out string pName, out string pReason)
    {
        pName = string.Empty;
        if (string.IsNullOrEmpty(pPath))
        {
            pReason = "no file path was given";
            return false;
        }
        var aPrefix = pFolder.Location + "/";
        var aName = pPath.StartsWith(aPrefix, StringComparison.Ordinal) ? pPath[aPrefix.Length..] : pPath;
        if (!DataFolderNames.IsValid(aName, out var aWhy))
        {
            pReason = $"\"{pPath}\" is not a file of the data folder {pFolder.Location} ({aWhy})";
            return false;
        }
        pName = aName;
        pReason = string.Empty;
        return true;
    }

    /// <summary>
    /// A profile name may be any text a person can type: it never becomes a path (the save file is named by its
    /// digest). Refused: no name, an empty one, control characters, and broken UTF-16 (a lone surrogate would hash like
    /// U+FFFD, so two different names could share one save file).
    /// </summary>
    public static bool IsUsableProfileName(string? pName, out string pReason)
    {
        if (string.IsNullOrEmpty(pName))
        {
            pReason = "the name is empty";
            return false;
        }
        for (var i = 0; i < pName.Length; i++)
        {
            var aChar = pName[i];
            if (char.IsControl(aChar))
            {
                pReason = $"the name holds the control character U+{(int)aChar:X4}";
                return false;
            }
            if (char.IsHighSurrogate(aChar) && i + 1 < pName.Length && char.IsLowSurrogate(pName[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(aChar))
            {
                pReason = "the name holds a broken character (a lone UTF-16 surrogate)";
                return false;
            }
        }
        pReason = string.Empty;
        return true;
    }

    /// <summary>
    /// Reads the record kept in <paramref name="pName"/> by the rule of every stored file (<see cref="StoredRecordFile"/>):
    /// read as what it says, repaired field by field (the notes come back in <paramref name="pRepairs"/> for the caller
    /// to log with its own mends, see <see cref="LogRepairs"/>), or unreadable. An empty or unreadable file is moved
    /// aside ("name.bad", or "name.2.bad" and on when earlier copies are kept), logged as <paramref name="pWho"/>, and
    /// the read is tried once more: the folder then offers its previous version of the file, when it has one. When a
    /// file cannot be moved aside, <paramref name="pCannotWrite"/> is set: it must not be written over.
    /// </summary>
    public static StoredReadStatus Read<T>(IDataFolder pFolder, string pName, JsonTypeInfo<T> pInfo, JsonReadRules pRules, string pWho,
        out T? pRecord, out IReadOnlyList<string> pRepairs, out string pError, out bool pCannotWrite) where T : class
    {
        var aRead = StoredRecordFile.Read(pFolder, pName, pInfo, pRules, new StoredReadLog(pWho, GenLog.LogWarning, GenLog.LogError));
        pRecord = aRead.Record;
        pRepairs = aRead.Repairs;
        pError = aRead.Error;
        pCannotWrite = aRead.CannotWrite;
        return aRead.Status;
    }

    /// <summary>Logs what reading <paramref name="pName"/> repaired as one warning of <paramref name="pWho"/>; nothing when there is nothing.</summary>
    public static void LogRepairs(string pWho, string pName, IReadOnlyCollection<string> pNotes)
    {
        if (pNotes.Count == 0) return;
        GenLog.LogWarning($"{pWho}: \"{pName}\" was read with repairs: {string.Join("; ", pNotes)}.");
    }

    /// <summary>
    /// Writes the record as pretty JSON followed by one line end, replacing the whole file through the folder's atomic
    /// write. A float that is not a finite number is written as its field's default and named in a warning (the
    /// write goes on). A failure is logged as <paramref name="pWho"/> and gives false. Every outcome is told to the
    /// failed-save notice, so the player hears once when saving stops working and the notice clears when it works again.
    /// </summary>
    public static bool Write<T>(IDataFolder pFolder, string pName, T pRecord, JsonTypeInfo<T> pInfo, string pWho)
    {
        var aWritten = WriteFile(pFolder, pName, pRecord, pInfo, pWho);
        SaveFailureNotice.ReportWrite(pName, aWritten);
        return aWritten;
    }

    private static bool WriteFile<T>(IDataFolder pFolder, string pName, T pRecord, JsonTypeInfo<T> pInfo, string pWho)
    {
        string aText;
        var aRepaired = new List<string>();
        try
        {
            aText = JsonRecords.Write(pRecord, pInfo, pIndented: true, aRepaired) + JsonRecords.NewLine;
        }
        catch (JsonFormatException aEx)
        {
            GenLog.LogError($"{pWho}: {aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
            return false;
        }
        if (aRepaired.Count > 0)
            GenLog.LogWarning($"{pWho}: \"{pName}\" is written with defaults in place of values JSON cannot hold: {string.Join("; ", aRepaired)}.");
        var aResult = pFolder.WriteText(pName, aText);
        if (aResult.Succeeded) return true;
        GenLog.LogError($"{pWho}: could not write \"{pName}\": {aResult.Error}");
        return false;
    }

    /// <summary>
    /// Writes <paramref name="pFresh"/>, a fresh record of a file's kind, as the file is written and reads the text back
    /// as the file is read (with <paramref name="pRules"/>), keeping nothing, logging nothing and touching no file. On
    /// the browser's interpreter most of a first read or write is the code's first run: run ahead, in a frame of its
    /// own, it is not added to the frame that reads the real file.
    /// </summary>
    public static void WarmUp<T>(T pFresh, JsonTypeInfo<T> pInfo, JsonReadRules pRules) where T : class =>
        CheckedJsonReader.Read(System.Text.Encoding.UTF8.GetBytes(ToText(pFresh, pInfo)), pInfo, pRules);

    /// <summary>The text of a player-data file: pretty JSON (4-space indents, "\n") and one line end.</summary>
    public static string ToText<T>(T pRecord, JsonTypeInfo<T> pInfo) =>
        JsonRecords.Write(pRecord, pInfo, pIndented: true) + JsonRecords.NewLine;
}
