using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using System.Text;
using Game.Framework;
using Game.PlayerData;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests of the page's storage use: the three player files written round after round through the
/// game's own managers (a reload may come between any two writes), what the managers of a fresh start read back, and
/// the state of the failed-save notice.
/// <para>
/// Round k: the profile list holds what it held before plus the profiles "P0" to "P{k / 8}", with "P0" current; the
/// save of "P0" has k % 40 + 1 level records, each scoring k; the settings have <c>mGraphicsQuality</c> k. The files
/// are written one per call of <see cref="SaveRoundsWrite"/>, in the order save, settings, profile list.
/// </para>
/// </summary>
public static partial class ProbeExports
{
    private const string RoundsPlayer = "P0";

    /// <summary>The round written now, and which of its three files comes next (0 save, 1 settings, 2 profile list).</summary>
    private static int sRound = -1, sRoundFile;

    /// <summary>The newest round whose three writes were all made, whatever the storage answered (-1: none since the rounds began on this page).</summary>
    private static int sRoundsDone = -1;

    /// <summary>Times the banner was asked to show the failed-save message since <see cref="SaveNotice"/> was first read.</summary>
    private static int sNoticesShown = -1;

    /// <summary>
    /// Makes "P0" current (added when it is not listed), loads its save (a fresh one, start cutscene seen, when there is
    /// none) and gives the round to write next: the one after the round the save holds, 0 for a fresh save. -1 while the
    /// game's long-lived services are not there yet.
    /// </summary>
    [JSExport]
    public static int SaveRoundsBegin()
    {
        if (BrowserHost.Current is null || PlrProfileManager._mInstance is null || SaveGameManager._mInstance is null || PlrGameSettingsManager._mInstance is null)
            return -1;
        PlrProfileManager.AddPlrProfile(RoundsPlayer);
        PlrProfileManager.SetCurrentProfile(RoundsPlayer);
        var aPath = PlrProfileManager.GetPlrProfile(RoundsPlayer).mSaveFileName;
        var aStored = BrowserHost.Current.Runtime.DataFolder.Exists(Engine.Crypto.Md5.HexUpper(RoundsPlayer) + ".json");
        if (aStored) SaveGameManager.LoadSave(aPath);
        if (!aStored || !SaveGameManager.IsSaveLoaded() || SaveGameManager.GetSaveData().mPlayerName != RoundsPlayer)
        {
            SaveGameManager.CreateSaveData(RoundsPlayer, aPath);
            var aFresh = SaveGameManager.GetSaveData();
            aFresh.mShowStartCutScene = false;
            SaveGameManager.SetSaveData(aFresh);
        }
        sRound = SaveRound(SaveGameManager.GetSaveData()) + 1;
        sRoundFile = 0;
        sRoundsDone = -1;
        return sRound;
    }

    /// <summary>Writes the next file of the round in hand; gives the newest round written whole (-1 before one was).</summary>
    [JSExport]
    public static int SaveRoundsWrite()
    {
        if (sRound < 0) return sRoundsDone;
        switch (sRoundFile)
        {
            case 0:
                var aSave = SaveGameManager.GetSaveData();
                var aLevels = new List<PlayerStatsPerLevel>();
                for (var i = 0; i <= sRound % 40; i++) aLevels.Add(new PlayerStatsPerLevel(sRound));
                aSave.mPlayerStats.mLevelStats = aLevels;
                SaveGameManager.SetSaveData(aSave);
                SaveGameManager.Save();
                break;
            case 1:
                PlrGameSettingsManager.GetPlrSettingsData().mGraphicsQuality = sRound;
                PlrGameSettingsManager.SavePlrSettings();
                break;
            default:
                for (var i = 0; i <= sRound / 8; i++) PlrProfileManager.AddPlrProfile("P" + i.ToString(CultureInfo.InvariantCulture));
                PlrProfileManager.SetCurrentProfile(RoundsPlayer);
                PlrProfileManager.SavePlrProfiles();
                break;
        }
        if (++sRoundFile == 3)
        {
            sRoundsDone = sRound++;
            sRoundFile = 0;
        }
        return sRoundsDone;
    }

    /// <summary>The newest round written whole since the rounds began on this page (-1 before one was).</summary>
    [JSExport]
    public static int SaveRoundsDone() => sRoundsDone;

    /// <summary>
    /// What the game reads of the three files: the profiles listed and the current one, as the profile list's manager
    /// read them at the start; the settings' <c>mGraphicsQuality</c>, as the settings' manager read them; and the level
    /// records' scores of the current profile's save, read from its file now by the save store (as the game does when
    /// it loads the profile). JSON: {"players":[...],"current":"...","quality":N,"saveLoaded":bool,"scores":[...]};
    /// "" while the services are not there.
    /// </summary>
    [JSExport]
    public static string SaveRoundsRead()
    {
        if (BrowserHost.Current is null || PlrProfileManager._mInstance is null || SaveGameManager._mInstance is null || PlrGameSettingsManager._mInstance is null)
            return string.Empty;
        var aText = new StringBuilder("{\"players\":[");
        var aPlayers = PlrProfileManager.GetPlayers();
        for (var i = 0; i < aPlayers.Length; i++) aText.Append(i == 0 ? "" : ",").Append(JsonText(aPlayers[i]));
        var aCurrent = PlrProfileManager.GetCurrentProfile();
        aText.Append("],\"current\":").Append(JsonText(aCurrent));
        aText.Append(CultureInfo.InvariantCulture, $",\"quality\":{PlrGameSettingsManager.GetPlrSettingsData().mGraphicsQuality}");
        // A first start has no current profile and no save to load.
        var aLoaded = aCurrent.Length > 0 && BrowserHost.Current.Runtime.DataFolder.Exists(Engine.Crypto.Md5.HexUpper(aCurrent) + ".json");
        if (aLoaded)
        {
            SaveGameManager.LoadSave(PlrProfileManager.GetPlrProfile(aCurrent).mSaveFileName);
            aLoaded = SaveGameManager.IsSaveLoaded();
        }
        aText.Append(",\"saveLoaded\":").Append(aLoaded ? "true" : "false").Append(",\"scores\":[");
        if (aLoaded)
        {
            var aLevels = SaveGameManager.GetSaveData().mPlayerStats.mLevelStats;
            for (var i = 0; i < aLevels.Count; i++) aText.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")}{aLevels[i].mScore}");
        }
        return aText.Append("]}").ToString();
    }

    /// <summary>
    /// The failed-save notice: {"failing":bool,"pending":bool,"shown":N,"text":"...","alpha":A}: whether the last write of
    /// some player file failed, whether the message waits to be shown, how often the banner was asked to show it since
    /// the first call, and the level banner's text and alpha now ("" and 0 without a banner).
    /// </summary>
    [JSExport]
    public static string SaveNotice()
    {
        if (BrowserHost.Current is not { } aHost) return "{}";
        if (sNoticesShown < 0 && GameEventManagerNx._mInstance is not null)
        {
            sNoticesShown = 0;
            GameEventManagerNx.AddHandler(InfoDisplayTop.DisplayInfoTextTopEvent, static e =>
            {
                if (e.mEventData is SaveFailureNotice.Term) sNoticesShown++;
            });
        }
        var aBanner = aHost.Runtime.FindComponent<InfoDisplayTop>();
        var aAlpha = aBanner?.Object.GetComponent<Engine.UI.CanvasGroup>()?.Alpha ?? 0f;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"failing\":{(SaveFailureNotice.IsFailing ? "true" : "false")},\"pending\":{(SaveFailureNotice.IsPending ? "true" : "false")},\"shown\":{Math.Max(0, sNoticesShown)},\"text\":{JsonText(aBanner?.mText?.Text ?? string.Empty)},\"alpha\":{aAlpha}}}");
    }

    /// <summary>The round a save of the rounds holds: the score of its level records when they agree and their number fits it, else -1.</summary>
    private static int SaveRound(PlayerSaveDataNx pSave)
    {
        var aLevels = pSave.mPlayerStats.mLevelStats;
        if (aLevels.Count == 0) return -1;
        var aRound = aLevels[0].mScore;
        if (aRound < 0 || aLevels.Count != aRound % 40 + 1) return -1;
        foreach (var aLevel in aLevels)
        {
            if (aLevel.mScore != aRound) return -1;
        }
        return aRound;
    }

    private static string JsonText(string pText) => "\"" + System.Text.Json.JsonEncodedText.Encode(pText).ToString() + "\"";
}
