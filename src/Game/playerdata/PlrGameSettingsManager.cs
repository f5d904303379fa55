using Engine;
using Engine.Json;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The long-lived player settings of the installation, stored as "PlrGameSettings.json" and read once at creation.
/// The record is one live object shared by reference: callers change it in place and ask for it to be written. A
/// missing, empty or unreadable file means the defaults, which are written back at once (an unreadable file is first
/// moved aside as "….bad").
/// </summary>
public sealed class PlrGameSettingsManager : Singleton<PlrGameSettingsManager>
{
    private const string ClassName = nameof(PlrGameSettingsManager);

    /// <summary>Every setting has a default, but a file that holds none of them ("{}", only damaged keys) is not a settings file.</summary>
    private static readonly JsonReadRules sSettingsRules = new() { RequireSomeField = true };

    /// <summary>The player settings; the fields are the file's keys, in this order.</summary>
    public sealed class PlayerGameSettingsData
    {
        /// <summary>Volume of the mixer group "Music", 0 to 1.</summary>
        public float mMasterVolume = 0.8f;

        /// <summary>Volume of the mixer group "Sfx", 0 to 1.</summary>
        public float mSoundFXVolume = 0.8f;

        public bool mIsFullScreen = true;

        /// <summary>Difficulty for new games: 0 casual, 1 expert.</summary>
        public int mDifficultyLevel;

        /// <summary>Lose mode for new games: MOVES 0, TIMED 1, NONE 2.</summary>
        public int mEndingMode;

        /// <summary>0 selects the platform's quality level 1, any other value level 2.</summary>
        public int mGraphicsQuality;

        public bool mShowInGameHint = true;
        public bool mSkipFireworks;

        /// <summary>Name of the language chosen in the options.</summary>
        public string mLanguage = DefaultLanguage;

        /// <summary>The one-time offer to skip the fireworks is still due.</summary>
        public bool mShowSkipFireworks = true;

        internal const string DefaultLanguage = "English";

        /// <summary>
        /// Brings values a file may hold but the game cannot use back to something sound: volumes into 0 to 1, an
        /// unknown difficulty or lose mode to 0, no language to "English". Adds a note per change to <paramref name="pMended"/>.
        /// </summary>
        internal void Mend(List<string> pMended)
        {
            mMasterVolume = Volume(mMasterVolume, nameof(mMasterVolume), pMended);
            mSoundFXVolume = Volume(mSoundFXVolume, nameof(mSoundFXVolume), pMended);
            if (mDifficultyLevel is < 0 or > 1)
            {
                pMended.Add($"{nameof(mDifficultyLevel)} {mDifficultyLevel} -> 0");
                mDifficultyLevel = 0;
            }
            if (mEndingMode is < 0 or > 2)
            {
                pMended.Add($"{nameof(mEndingMode)} {mEndingMode} -> 0");
                mEndingMode = 0;
            }
            if (string.IsNullOrEmpty(mLanguage))
            {
                pMended.Add($"{nameof(mLanguage)} -> {DefaultLanguage}");
                mLanguage = DefaultLanguage;
            }
        }

        private static float Volume(float pValue, string pField, List<string> pMended)
        {
            if (pValue is >= 0f and <= 1f) return pValue;
            var aValue = float.IsNaN(pValue) ? 0.8f : Math.Clamp(pValue, 0f, 1f);
            pMended.Add(FormattableString.Invariant($"{pField} {pValue} -> {aValue}"));
            return aValue;
        }
    }

    /// <summary>The settings file's name in the data folder (set in the scene).</summary>
    public string PlayerSettingsFileName = "PlrGameSettings.json";

    /// <summary>The settings file's full path; "" until the manager has set itself up.</summary>
    internal string mPlayerSettingsFilePathFull = string.Empty;

    /// <summary>The live record.</summary>
    internal PlayerGameSettingsData mGameSettingsData = new();

    /// <summary>A settings file that could not be read nor moved aside: it is not written over during this run.</summary>
    private string? mUnsafeFileName;

    /// <summary>The live manager, or null.</summary>
    public static PlrGameSettingsManager? _mInstance => Instance;

    protected override void OnInstanceCreated()
    {
        mPlayerSettingsFilePathFull = PlayerDataFiles.FullPath(Runtime.DataFolder, PlayerSettingsFileName);
        LoadPlrSettingsI(mPlayerSettingsFilePathFull);
    }

    // ---------------------------------------------------------------- static interface (neutral without a manager)

    /// <summary>The live record itself; without a manager, a new default record that nobody keeps.</summary>
    public static PlayerGameSettingsData GetPlrSettingsData() => Instance?.GetPlayerSettingsData() ?? new PlayerGameSettingsData();

    /// <summary>Writes the live record.</summary>
    public static void SavePlrSettings() => Instance?.SavePlrSettingsI();

    /// <summary>
    /// Copies the volumes, full screen, difficulty, lose mode and graphics quality of <paramref name="pPlrSettingsData"/>
    /// into the live record and writes it; the hint, fireworks, language and fireworks-offer fields stay as they are.
    /// </summary>
    public static void SavePlrSettings(PlayerGameSettingsData pPlrSettingsData)
    {
        var aManager = Instance;
        if (aManager is null) return;
        if (pPlrSettingsData is null)
        {
            GenLog.LogError($"{ClassName}.SavePlrSettings(): no settings record was given; nothing is written.");
            return;
        }
        var aLive = aManager.mGameSettingsData;
        aLive.mMasterVolume = pPlrSettingsData.mMasterVolume;
        aLive.mSoundFXVolume = pPlrSettingsData.mSoundFXVolume;
        aLive.mIsFullScreen = pPlrSettingsData.mIsFullScreen;
        aLive.mDifficultyLevel = pPlrSettingsData.mDifficultyLevel;
        aLive.mEndingMode = pPlrSettingsData.mEndingMode;
        aLive.mGraphicsQuality = pPlrSettingsData.mGraphicsQuality;
        aManager.SavePlrSettingsI();
    }

    public static void LoadPlrSettings(string pFilePath) => Instance?.LoadPlrSettingsI(pFilePath);

    /// <summary>Writes and reads fresh settings as the settings file is, keeping nothing (see <see cref="PlayerDataFiles.WarmUp"/>).</summary>
    internal static void WarmUpFile() =>
        PlayerDataFiles.WarmUp(new PlayerGameSettingsData(), PlayerDataJsonContext.Default.PlayerGameSettingsData, sSettingsRules);

    // ---------------------------------------------------------------- instance operations

    public PlayerGameSettingsData GetPlayerSettingsData() => mGameSettingsData;

    public void LoadPlrSettingsI(string pFilePath)
    {
        const string aWho = ClassName + ".LoadPlrSettingsI()";
        try
        {
            var aFolder = Runtime.DataFolder;
            if (!PlayerDataFiles.TryGetName(aFolder, pFilePath, out var aName, out var aReason))
            {
                GenLog.LogError($"{aWho}: Failed loading player settings: {aReason}; the defaults are used.");
                mGameSettingsData = new PlayerGameSettingsData();
                return;
            }
            var aOutcome = PlayerDataFiles.Read(aFolder, aName, PlayerDataJsonContext.Default.PlayerGameSettingsData, sSettingsRules, aWho,
                out var aRecord, out var aRepairs, out var aError, out var aCannotWrite);
            mUnsafeFileName = aCannotWrite ? aName : null;
            if (aOutcome == StoredReadStatus.Loaded && aRecord is not null)
            {
                var aMended = new List<string>();
                aRecord.Mend(aMended);
                var aNotes = new List<string>(aRepairs);
                if (aMended.Count > 0) aNotes.Add($"values the game cannot use: {string.Join(", ", aMended)}");
                PlayerDataFiles.LogRepairs(aWho, aName, aNotes);
                mGameSettingsData = aRecord;
                return;
            }
            if (aOutcome != StoredReadStatus.Empty)
                GenLog.LogError($"{aWho}: Failed loading player settings: {aError}; the defaults are used.");
            mGameSettingsData = new PlayerGameSettingsData();
            WriteTo(aName);
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"{aWho}: Failed loading player settings: {aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
            mGameSettingsData = new PlayerGameSettingsData();
        }
    }

    public void SavePlrSettingsI()
    {
        const string aWho = ClassName + ".SavePlrSettingsI()";
        try
        {
            if (!PlayerDataFiles.TryGetName(Runtime.DataFolder, mPlayerSettingsFilePathFull, out var aName, out var aReason))
            {
                GenLog.LogError($"{aWho}: Error saving settings: {aReason}.");
                return;
            }
            WriteTo(aName);
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"{aWho}: Error saving settings: {aEx.Message}: Stacktrace:\n{aEx.StackTrace}");
        }
    }

    private void WriteTo(string pName)
    {
        const string aWho = ClassName + ".SavePlrSettingsI()";
        if (pName == mUnsafeFileName)
        {
            GenLog.LogError($"{aWho}: Error saving settings: \"{pName}\" could not be read nor moved aside, so it is not written over.");
            return;
        }
        PlayerDataFiles.Write(Runtime.DataFolder, pName, mGameSettingsData, PlayerDataJsonContext.Default.PlayerGameSettingsData, aWho);
    }
}
