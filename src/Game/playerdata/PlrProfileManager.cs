using Engine;
using Engine.Json;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The long-lived profile list: each profile a name and its save file, plus which profile is current, stored as
/// "PlayerPrefs.json" in the data folder and read once at creation. Names are compared exactly (ordinal).
/// <para>
/// A profile's save file is always the digest of its name ("{MD5}.json") inside the data folder. The path a profile
/// entry carries is written for people and older tools, but never trusted: on reading the list every entry gets the
/// path made from its name again, so an edited list cannot make the game read, write or delete any other file.
/// </para>
/// </summary>
public sealed class PlrProfileManager : Singleton<PlrProfileManager>
{
    private const string ClassName = nameof(PlrProfileManager);

    /// <summary>
    /// The profiles are what the list is: a list whose profiles are null, missing or damaged (not a list, an entry that
    /// is not a profile, a name that is not a text) is unreadable, so the previous version is tried and the next write
    /// never drops the profiles. A missing or damaged current name is repaired to "" with a warning.
    /// </summary>
    private static readonly JsonReadRules sListRules = new()
    {
        Essential = [nameof(PlayerProfiles.mPlayers), nameof(PlayerProfiles.mPlayers) + "[]",
            nameof(PlayerProfiles.mPlayers) + "[]." + nameof(PlayerProfileData.mPlayerName)],
    };

    /// <summary>One profile: its name and the full path of its save file ("absent" entries have neither).</summary>
    public struct PlayerProfileData
    {
        public string? mPlayerName;
        public string? mSaveFileName;

        public PlayerProfileData(string? pPlayerName, string? pSaveFileName)
        {
            mPlayerName = pPlayerName;
            mSaveFileName = pSaveFileName;
        }
    }

    /// <summary>The list as it is stored: the profiles in the order they were added, and the current profile's name.</summary>
    public sealed class PlayerProfiles
    {
        public List<PlayerProfileData> mPlayers = new();
        public string mCurrentPlayer = string.Empty;
    }

    /// <summary>The list's file name in the data folder (set in the scene).</summary>
    public string PlayerProfileFileName = "PlayerPrefs.json";

    internal PlayerProfiles mPlrProfiles = new();

    /// <summary>The list file's full path; "" until the manager has set itself up.</summary>
    internal string mPlayerPrefsFilePathFull = string.Empty;

    /// <summary>A list file that could not be read nor moved aside: it is not written over during this run.</summary>
    private string? mUnsafeFileName;

    /// <summary>The live manager, or null.</summary>
    public static PlrProfileManager? _mInstance => Instance;

    protected override void OnInstanceCreated()
    {
        mPlayerPrefsFilePathFull = PlayerDataFiles.FullPath(Runtime.DataFolder, PlayerProfileFileName);
        LoadPlrProfilesI(mPlayerPrefsFilePathFull);
    }

    // ---------------------------------------------------------------- static interface (neutral without a manager)

    public static void LoadPlrProfiles(string pFilePath) => Instance?.LoadPlrProfilesI(pFilePath);

    public static void SavePlrProfiles()
    {
        var aManager = Instance;
        aManager?.SavePlrProfilesI(aManager.mPlayerPrefsFilePathFull);
    }

    /// <summary>Adds a profile of that name unless one exists (then nothing changes); neither makes it current nor writes the list.</summary>
    public static void AddPlrProfile(string pPlayerName) => Instance?.AddPlrProfileI(pPlayerName);

    /// <summary>Deletes the profile's save file and its entry; false when no profile has that name. Neither changes the current profile nor writes the list.</summary>
    public static bool RemovePlrProfile(string pPlayerName) => Instance?.RemovePlrProfileI(pPlayerName) ?? false;

    /// <summary>The first profile of that exact name, or an entry with neither name nor path.</summary>
    public static PlayerProfileData GetPlrProfile(string pPlayerName) => Instance?.GetPlrProfileI(pPlayerName) ?? default;

    public static string GetCurrentProfile() => Instance?.GetCurrentProfileI() ?? string.Empty;

    /// <summary>The profile names in list order (a new array).</summary>
    public static string[] GetPlayers() => Instance?.GetPlayersI() ?? [];

    /// <summary>Makes the named profile current when it is listed, else nothing; does not write the list.</summary>
    public static void SetCurrentProfile(string pPlayerName) => Instance?.SetCurrentProfileI(pPlayerName);

    public static int GetPlayerCount() => Instance?.GetPlayerCountI() ?? 0;

    public static bool ExistsProfile(string pPlrName) => Instance?._ExistsProfile(pPlrName) ?? false;

    /// <summary>
    /// True when <paramref name="pFileName"/> (a name inside the data folder) is the save file of a listed profile, or
    /// when there is no profile manager to ask. The save store writes no other file.
    /// </summary>
    internal static bool OwnsSaveFile(string pFileName)
    {
        var aManager = Instance;
        if (aManager is null) return true;
        foreach (var aProfile in aManager.mPlrProfiles.mPlayers)
        {
            if (aProfile.mPlayerName is { } aName && PlayerDataFiles.SaveFileNameOf(aName) == pFileName) return true;
        }
        return false;
    }

    /// <summary>Writes and reads a fresh list as the list's file is, keeping nothing (see <see cref="PlayerDataFiles.WarmUp"/>).</summary>
    internal static void WarmUpFile() => PlayerDataFiles.WarmUp(new PlayerProfiles(), PlayerDataJsonContext.Default.PlayerProfiles, sListRules);

    // ---------------------------------------------------------------- instance operations

    public void LoadPlrProfilesI(string pFilePath)
    {
        const string aWho = ClassName + ".LoadPlrProfiles()";
        mPlrProfiles = new PlayerProfiles();
        try
        {
            var aFolder = Runtime.DataFolder;
            if (!PlayerDataFiles.TryGetName(aFolder, pFilePath, out var aName, out var aReason))
            {
                GenLog.LogError($"{aWho}: {aReason}; starting with no profiles.");
                return;
            }
            var aOutcome = PlayerDataFiles.Read(aFolder, aName, PlayerDataJsonContext.Default.PlayerProfiles, sListRules, aWho,
                out var aList, out var aRepairs, out var aError, out var aCannotWrite);
            mUnsafeFileName = aCannotWrite ? aName : null;
            switch (aOutcome)
            {
                case StoredReadStatus.Loaded:
                    PlayerDataFiles.LogRepairs(aWho, aName, aRepairs);
                    mPlrProfiles = Checked(aList!, aName, aWho);
                    break;
                case StoredReadStatus.Empty:
                    break;
                default:
                    GenLog.LogError($"{aWho}: {aError}; starting with no profiles.");
                    break;
            }
        }
        catch (Exception aEx)
        {
            mPlrProfiles = new PlayerProfiles();
            GenLog.LogError($"{aWho}: {aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
        }
    }

    public void SavePlrProfilesI(string pFilePath)
    {
        const string aWho = ClassName + ".SavePlrProfiles()";
        try
        {
            var aFolder = Runtime.DataFolder;
            if (!PlayerDataFiles.TryGetName(aFolder, pFilePath, out var aName, out var aReason))
            {
                GenLog.LogError($"{aWho}: {aReason}; the list is not written.");
                return;
            }
            if (aName == mUnsafeFileName)
            {
                GenLog.LogError($"{aWho}: \"{aName}\" could not be read nor moved aside, so it is not written over.");
                return;
            }
            PlayerDataFiles.Write(aFolder, aName, mPlrProfiles, PlayerDataJsonContext.Default.PlayerProfiles, aWho);
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"{aWho}: {aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
        }
    }

    public void AddPlrProfileI(string pPlayerName)
    {
        if (!PlayerDataFiles.IsUsableProfileName(pPlayerName, out var aReason))
        {
            GenLog.LogError($"{ClassName}.AddPlrProfile(): refused a profile name: {aReason}.");
            return;
        }
        if (IndexOf(pPlayerName) >= 0) return;
        mPlrProfiles.mPlayers.Add(new PlayerProfileData(pPlayerName, SaveFilePathOf(pPlayerName)));
    }

    public bool RemovePlrProfileI(string pPlayerName)
    {
        var aIndex = IndexOf(pPlayerName);
        if (aIndex < 0) return false;
        // The file is the one named by the profile's digest, whatever path the entry carries. A failure to delete is
        // not a reason to keep the profile (the data folder logs it).
        Runtime.DataFolder.Delete(PlayerDataFiles.SaveFileNameOf(pPlayerName));
        mPlrProfiles.mPlayers.RemoveAt(aIndex);
        return true;
    }

    public PlayerProfileData GetPlrProfileI(string pPlayerName)
    {
        var aIndex = IndexOf(pPlayerName);
        return aIndex < 0 ? default : mPlrProfiles.mPlayers[aIndex];
    }

    public string GetCurrentProfileI() => mPlrProfiles.mCurrentPlayer;

    public string[] GetPlayersI()
    {
        var aPlayers = mPlrProfiles.mPlayers;
        var aNames = new string[aPlayers.Count];
        for (var i = 0; i < aNames.Length; i++) aNames[i] = aPlayers[i].mPlayerName ?? string.Empty;
        return aNames;
    }

    public void SetCurrentProfileI(string pPlayerName)
    {
        if (IndexOf(pPlayerName) >= 0) mPlrProfiles.mCurrentPlayer = pPlayerName;
    }

    public int GetPlayerCountI() => mPlrProfiles.mPlayers.Count;

    public bool _ExistsProfile(string pPlrName) => IndexOf(pPlrName) >= 0;

    // ---------------------------------------------------------------- helpers

    private int IndexOf(string? pPlayerName)
    {
        if (pPlayerName is null) return -1;
        var aPlayers = mPlrProfiles.mPlayers;
        for (var i = 0; i < aPlayers.Count; i++)
        {
            if (string.Equals(aPlayers[i].mPlayerName, pPlayerName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    private string SaveFilePathOf(string pPlayerName) =>
        PlayerDataFiles.FullPath(Runtime.DataFolder, PlayerDataFiles.SaveFileNameOf(pPlayerName));

    /// <summary>
    /// The list as read, made safe: entries without a usable name and repeated names are dropped, and every entry's
    /// save-file path is made again from its name (a different stored path is reported and not used).
    /// </summary>
    private PlayerProfiles Checked(PlayerProfiles pRead, string pFileName, string pWho)
    {
        var aList = new PlayerProfiles { mCurrentPlayer = pRead.mCurrentPlayer ?? string.Empty };
        if (pRead.mPlayers is null) return aList;
        var aNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var aEntry in pRead.mPlayers)
        {
            var aName = aEntry.mPlayerName;
            if (!PlayerDataFiles.IsUsableProfileName(aName, out var aReason))
            {
                GenLog.LogWarning($"{pWho}: \"{pFileName}\" lists a profile that cannot be used ({aReason}); it is left out.");
                continue;
            }
            if (!aNames.Add(aName!))
            {
                GenLog.LogWarning($"{pWho}: \"{pFileName}\" lists the profile \"{aName}\" twice; the first entry is kept.");
                continue;
            }
            var aPath = SaveFilePathOf(aName!);
            if (!string.Equals(aEntry.mSaveFileName, aPath, StringComparison.Ordinal))
            {
                GenLog.LogWarning($"{pWho}: the profile \"{aName}\" names the save file \"{aEntry.mSaveFileName}\"; " +
                    $"its save file is \"{aPath}\", which is used instead.");
            }
            aList.mPlayers.Add(new PlayerProfileData(aName, aPath));
        }
        return aList;
    }
}
