using Engine.Diagnostics;
using Engine.Json;

namespace Engine.Storage;

/// <summary>The file a <see cref="DataFolderPreferenceStore"/> writes: the integers and the strings, keys sorted.</summary>
internal sealed class PreferenceFile
{
    public Dictionary<string, int>? Ints;
    public Dictionary<string, string?>? Strings;
}

/// <summary>
/// Preferences kept in one JSON file of a data folder ({"Ints": {...}, "Strings": {...}}). The file is read when the
/// store is made; <see cref="Save"/> writes it atomically through the folder. A file that cannot be read or parsed is
/// logged, moved aside to "name.bad" (so it is never overwritten) and the store starts empty. A key found under both
/// kinds in a file keeps the string.
/// </summary>
public sealed class DataFolderPreferenceStore : IPreferenceStore
{
    /// <summary>Suffix of an unreadable preference file kept aside.</summary>
    public const string BadSuffix = ".bad";

    private readonly PreferenceTable mTable = new();
    private readonly IDataFolder mFolder;
    private readonly DiagnosticConsole mConsole;
    private bool mDirty;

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
        var aFile = new PreferenceFile { Ints = new Dictionary<string, int>(), Strings = new Dictionary<string, string?>() };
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
            mConsole.Error($"Preferences: could not write \"{FileName}\": {aEx.Message}");
            return DataResult.Failure(aEx.Message);
        }
        var aResult = mFolder.WriteText(FileName, aText);
        if (aResult.Succeeded) mDirty = false;
        return aResult;
    }

    private void Load()
    {
        var aRead = mFolder.TryReadText(FileName, out var aText);
        if (aRead.Status == DataStatus.Missing) return;
        string aError;
        if (!aRead.Succeeded)
        {
            aError = aRead.Error ?? "it could not be read";
        }
        else if (JsonRecords.TryRead(aText, StorageJsonContext.Default.PreferenceFile, out var aFile, out aError))
        {
            Fill(aFile);
            return;
        }
        var aAside = FileName + BadSuffix;
        mConsole.Error($"Preferences: \"{FileName}\" in {mFolder.Location} is unreadable ({aError}); keeping it as \"{aAside}\" and starting empty.");
        mFolder.Move(FileName, aAside);
    }

    private void Fill(PreferenceFile pFile)
    {
        if (pFile.Ints is not null)
        {
            foreach (var (aKey, aValue) in pFile.Ints) mTable.SetInt(aKey, aValue);
        }
        if (pFile.Strings is null) return;
        foreach (var (aKey, aValue) in pFile.Strings)
        {
            if (aValue is null)
            {
                mConsole.Warning($"Preferences: \"{FileName}\" has a null string under \"{aKey}\"; the key is skipped.");
                continue;
            }
            if (mTable.HasKey(aKey))
                mConsole.Warning($"Preferences: \"{FileName}\" has \"{aKey}\" as an integer and a string; the string is kept.");
            mTable.SetString(aKey, aValue);
        }
    }
}
