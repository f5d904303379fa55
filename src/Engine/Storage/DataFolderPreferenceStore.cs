using Engine.Diagnostics;
using Engine.Json;

namespace Engine.Storage;

/// <summary>The file a <see cref="DataFolderPreferenceStore"/> writes: the integers and the strings, keys sorted.</summary>
internal sealed class PreferenceFile
{
    public Dictionary<string, int> Ints = new();
    public Dictionary<string, string?> Strings = new();
}

/// <summary>
/// Preferences kept in one JSON file of a data folder ({"Ints": {...}, "Strings": {...}}). The file is read when the
/// store is made, by the rule of every stored file (<see cref="StoredRecordFile"/>): as what it says, repaired with a
/// warning naming the key (a key given twice keeps its last value), or unreadable: then it is logged, kept aside as
/// "name.bad" (never overwritten) and the folder's previous version is read, or the store starts empty.
/// <see cref="Save"/> writes the file atomically through the folder. A key found under both kinds keeps the string.
/// </summary>
public sealed class DataFolderPreferenceStore : IPreferenceStore
{
    /// <summary>Suffix of an unreadable preference file kept aside.</summary>
    public const string BadSuffix = StoredRecordFile.BadSuffix;

    /// <summary>
    /// Both sections and every value in them are what the store wrote: a section that is missing, null or not an object,
    /// or a value of the wrong kind (a text under "Ints", a number too large for an int), makes the file unreadable
    /// (kept aside, the previous version tried), never read with those keys quietly gone.
    /// </summary>
    private static readonly JsonReadRules sRules = new()
    {
        Essential = [nameof(PreferenceFile.Ints), nameof(PreferenceFile.Ints) + "[]", nameof(PreferenceFile.Strings), nameof(PreferenceFile.Strings) + "[]"],
    };

    private readonly PreferenceTable mTable = new();
    private readonly IDataFolder mFolder;
    private readonly DiagnosticConsole mConsole;
    private bool mDirty;

    /// <summary>The file was unreadable and could not be moved aside: it is not written over during this run.</summary>
    private bool mCannotWrite;

    /// <summary>Loads the preferences from <paramref name="pFileName"/>; failures are logged to <paramref name="pConsole"/>, or the folder's console.</summary>
    public DataFolderPreferenceStore(IDataFolder pFolder, string pFileName, DiagnosticConsole? pConsole = null)
    {
        mFolder = pFolder;
        FileName = pFileName;
        mConsole = pConsole ?? pFolder.Console;
        Load();
    }

    /// <summary>The file's name inside the data folder.</summary>
    public string FileName { get; }

    public int GetInt(string pKey, int pDefault = 0) => mTable.GetInt(pKey, pDefault);
    public void SetInt(string pKey, int pValue)
    {
        mTable.SetInt(pKey, pValue);
        mDirty = true;
    }

    public string GetString(string pKey, string pDefault = "") => mTable.GetString(pKey, pDefault);
    public void SetString(string pKey, string pValue)
    {
        mTable.SetString(pKey, pValue);
        mDirty = true;
    }

    public bool HasKey(string pKey) => mTable.HasKey(pKey);
    public void DeleteKey(string pKey)
    {
        mTable.DeleteKey(pKey);
        mDirty = true;
    }

    public void DeleteAll()
    {
        mTable.DeleteAll();
        mDirty = true;
    }

    /// <summary>
    /// Writes every value to the file when something changed since the store was read or last saved; a failure is
    /// logged (by the folder) and returned, and the next save tries again. Saving an unchanged store writes nothing,
    /// so a page that only read the preferences never puts back an older copy over what another one wrote.
    /// </summary>
    public DataResult Save()
    {
        if (!mDirty) return DataResult.Success;
        if (mCannotWrite)
        {
            var aRefused = $"\"{FileName}\" could not be read nor moved aside, so it is not written over";
            mConsole.Error($"{nameof(DataFolderPreferenceStore)}.Save(): {aRefused}.");
            return DataResult.Failure(aRefused);
        }
        var aFile = new PreferenceFile();
        var aEntries = new List<KeyValuePair<string, PreferenceValue>>(mTable.Entries);
        aEntries.Sort(static (pA, pB) => string.CompareOrdinal(pA.Key, pB.Key));
        foreach (var (aKey, aValue) in aEntries)
        {
            if (aValue.IsText) aFile.Strings[aKey] = aValue.Text;
            else aFile.Ints[aKey] = aValue.Number;
        }
        string aText;
        try
        {
            aText = JsonRecords.Write(aFile, StorageJsonContext.Default.PreferenceFile, pIndented: true);
        }
        catch (JsonFormatException aEx)
        {
            mConsole.Error($"{nameof(DataFolderPreferenceStore)}.Save(): could not write \"{FileName}\": {aEx.Message}");
            return DataResult.Failure(aEx.Message);
        }
        var aResult = mFolder.WriteText(FileName, aText);
        if (aResult.Succeeded) mDirty = false;
        return aResult;
    }

    private void Load()
    {
        const string aWho = nameof(DataFolderPreferenceStore) + ".Load()";
        var aRead = StoredRecordFile.Read(mFolder, FileName, StorageJsonContext.Default.PreferenceFile, sRules,
            new StoredReadLog(aWho, mConsole.Warning, mConsole.Error));
        mCannotWrite = aRead.CannotWrite;
        switch (aRead.Status)
        {
            case StoredReadStatus.Loaded:
                if (aRead.Repairs.Count > 0)
                    mConsole.Warning($"{aWho}: \"{FileName}\" was read with repairs: {string.Join("; ", aRead.Repairs)}.");
                Fill(aRead.Record!);
                break;
            case StoredReadStatus.Missing:
                break;
            default:
                mConsole.Error($"{aWho}: \"{FileName}\" in {mFolder.Location} could not be read ({aRead.Error}); the store starts empty.");
                break;
        }
    }

    private void Fill(PreferenceFile pFile)
    {
        foreach (var (aKey, aValue) in pFile.Ints) mTable.SetInt(aKey, aValue);
        foreach (var (aKey, aValue) in pFile.Strings)
        {
            if (aValue is null)
            {
                mConsole.Warning($"{nameof(DataFolderPreferenceStore)}.Load(): \"{FileName}\" has a null string under \"{aKey}\"; the key is skipped.");
                continue;
            }
            if (mTable.HasKey(aKey))
                mConsole.Warning($"{nameof(DataFolderPreferenceStore)}.Load(): \"{FileName}\" has \"{aKey}\" as an integer and a string; the string is kept.");
            mTable.SetString(aKey, aValue);
        }
    }
}
