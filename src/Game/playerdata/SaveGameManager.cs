using Engine;
using Engine.Json;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The long-lived save-game store: holds the current profile's save record, reads it from its file, makes a fresh one
/// and writes it back. It never decides when to load or write; the game manager loads, and whoever changes the record
/// hands it back (<see cref="SetSaveData"/>) and writes it (<see cref="Save"/>).
/// <para>
/// File safety: a path outside the data folder is refused; an unreadable save file is moved aside ("….json.bad") before
/// anything can be written in its place, and the folder's previous version is read instead when there is one; nothing
/// is written while no record is loaded or created for the path, nor to the file of a profile that is no longer listed
/// (so a removed profile's file never comes back).
/// </para>
/// </summary>
public sealed class SaveGameManager : Singleton<SaveGameManager>
{
    private const string ClassName = nameof(SaveGameManager);

    /// <summary>
    /// What makes a file a save: at least one of the profile name, the furthest level and the statistics. A file with
    /// none of them ("{}", or keys damaged past recognition) is unreadable, not a blank record that the next save would
    /// write over the progress; a save with only some keys missing loads with the defaults and a warning.
    /// </summary>
    private static readonly JsonReadRules sSaveRules = new()
    {
        Identifying = [nameof(PlayerSaveDataNx.mPlayerName), nameof(PlayerSaveDataNx.mCurLevel), nameof(PlayerSaveDataNx.mPlayerStats)],
    };

    /// <summary>The held record.</summary>
    internal PlayerSaveDataNx mPlrSaveData = new(string.Empty);

    /// <summary>Full path of the held record's file, as it was given.</summary>
    internal string mSaveFilePathFull = string.Empty;

    /// <summary>A record was read or created (false again after a failed load).</summary>
    internal bool mSaveLoaded;

    /// <summary>A fresh record was created while none was loaded (never cleared).</summary>
    internal bool mNewSave;

    /// <summary>An unreadable save file that could not be moved aside: it is not written over during this run.</summary>
    private string? mUnsafeFileName;

    /// <summary>The live store, or null.</summary>
    public static SaveGameManager? _mInstance => Instance;

    // ---------------------------------------------------------------- static interface (neutral without a store)

    /// <summary>Reads the save file at <paramref name="pFilePath"/> into the held record; see <see cref="IsSaveLoaded"/>.</summary>
    public static void LoadSave(string? pFilePath) => Instance?._LoadSave(pFilePath);

    /// <summary>Writes the held record to its file.</summary>
    public static void Save()
    {
        var aStore = Instance;
        aStore?._Save(aStore.mSaveFilePathFull);
    }

    /// <summary>Makes a fresh record for the profile and remembers its file; writes nothing.</summary>
    public static void CreateSaveData(string pPlayerName, string? pSaveFileName) => Instance?._CreateSaveData(pPlayerName, pSaveFileName);

    /// <summary>
    /// A copy of the held record: its numbers, flags and texts are the copy's own, its lists and arrays are the held
    /// record's. Change it and hand it back with <see cref="SetSaveData"/>. Without a store, a fresh nameless record.
    /// </summary>
    public static PlayerSaveDataNx GetSaveData() => Instance?._GetSaveData() ?? new PlayerSaveDataNx(string.Empty);

    /// <summary>The held record becomes a deep copy of <paramref name="pSaveData"/>; writes nothing.</summary>
    public static void SetSaveData(PlayerSaveDataNx pSaveData) => Instance?._SetSaveData(pSaveData);

    public static bool IsSaveLoaded() => Instance?._IsSaveLoaded() ?? false;

    public static bool IsSaveNew() => Instance?._IsSaveNew() ?? false;

    /// <summary>
    /// Writes and reads a fresh save as a save file is, keeping nothing (see <see cref="PlayerDataFiles.WarmUp"/>);
    /// with <paramref name="pStatsOnly"/>, only its lifetime statistics, the larger half of the record's code.
    /// </summary>
    internal static void WarmUpFile(bool pStatsOnly)
    {
        if (pStatsOnly) PlayerDataFiles.WarmUp(new PlayerStatsToSave(0), PlayerDataJsonContext.Default.PlayerStatsToSave, JsonReadRules.None);
        else PlayerDataFiles.WarmUp(new PlayerSaveDataNx(string.Empty), PlayerDataJsonContext.Default.PlayerSaveDataNx, sSaveRules);
    }

    // ---------------------------------------------------------------- instance operations

    public void _LoadSave(string? pFilePath)
    {
        mSaveFilePathFull = pFilePath ?? string.Empty;
        mSaveLoaded = false;
        const string aWho = ClassName + "._LoadSave()";
        try
        {
            var aFolder = Runtime.DataFolder;
            if (!PlayerDataFiles.TryGetName(aFolder, pFilePath, out var aName, out var aReason))
            {
                LogFailure(aWho, aReason);
                return;
            }
            var aOutcome = PlayerDataFiles.Read(aFolder, aName, PlayerDataJsonContext.Default.PlayerSaveDataNx, sSaveRules, aWho,
                out var aRecord, out var aRepairs, out var aError, out var aCannotWrite);
            if (aCannotWrite) mUnsafeFileName = aName;
            if (aOutcome != StoredReadStatus.Loaded || aRecord is null)
            {
                LogFailure(aWho, aError);
                return;
            }
            var aMended = new List<string>();
            aRecord.MendMissing(aMended);
            var aNotes = new List<string>(aRepairs);
            if (aMended.Count > 0) aNotes.Add($"no value for {string.Join(", ", aMended)} (the defaults are used)");
            PlayerDataFiles.LogRepairs(aWho, aName, aNotes);
            mPlrSaveData = aRecord;
            mSaveLoaded = true;
            if (mUnsafeFileName == aName) mUnsafeFileName = null;
        }
        catch (Exception aEx)
        {
            mSaveLoaded = false;
            LogFailure(aWho, $"{aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
        }
    }

    public void _Save(string pFilePath)
    {
        const string aWho = ClassName + "._Save()";
        // The file whose write was due; when it is not written (storage full or refusing) the player is told, once.
        string? aDue = null;
        var aWritten = false;
        try
        {
            var aFolder = Runtime.DataFolder;
            if (!PlayerDataFiles.TryGetName(aFolder, pFilePath, out var aName, out var aReason))
            {
                LogFailure(aWho, aReason);
                return;
            }
            if (!mSaveLoaded)
            {
                LogFailure(aWho, $"no save record was loaded or created for \"{aName}\", so nothing is written");
                return;
            }
            aDue = aName;
            if (aName == mUnsafeFileName)
            {
                LogFailure(aWho, $"\"{aName}\" could not be read nor moved aside, so it is not written over");
                return;
            }
            if (!PlrProfileManager.OwnsSaveFile(aName))
            {
                aDue = null;
                GenLog.LogWarning($"{aWho}: no listed profile owns \"{aName}\" (its profile was removed), so it is not written.");
                return;
            }
            aWritten = PlayerDataFiles.Write(aFolder, aName, mPlrSaveData, PlayerDataJsonContext.Default.PlayerSaveDataNx, aWho);
            if (!aWritten) LogFolder(aWho);
        }
        catch (Exception aEx)
        {
            aWritten = false;
            LogFailure(aWho, $"{aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
        }
        finally
        {
            if (aDue is not null) SaveFailureNotice.ReportWrite(aDue, aWritten);
        }
    }

    public void _CreateSaveData(string pPlayerName, string? pSaveFileName)
    {
        mPlrSaveData = new PlayerSaveDataNx(pPlayerName ?? string.Empty);
        mSaveFilePathFull = pSaveFileName ?? string.Empty;
        if (!mSaveLoaded) mNewSave = true;
        mSaveLoaded = true;
    }

    public PlayerSaveDataNx _GetSaveData() => mPlrSaveData.ValueCopy();

    public void _SetSaveData(PlayerSaveDataNx pSaveData)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(pSaveData);
            mPlrSaveData = pSaveData.Clone();
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"{ClassName}._SetSaveData(): pSaveData.Clone() Error: {aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
        }
    }

    public bool _IsSaveLoaded() => mSaveLoaded;

    public bool _IsSaveNew() => mNewSave;

    // ---------------------------------------------------------------- failures

    /// <summary>The two error lines of a failed load or write: what went wrong, then where the data folder is.</summary>
    private void LogFailure(string pWho, string pWhat)
    {
        GenLog.LogError($"{pWho}: {pWhat}");
        LogFolder(pWho);
    }

    private void LogFolder(string pWho) => GenLog.LogError($"{pWho}: the data folder is {Runtime.DataFolder.Location}");
}
