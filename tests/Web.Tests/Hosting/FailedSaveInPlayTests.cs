using System.Text.Json;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game;
using Game.Framework;
using Game.PlayerData;
using Game.Scenes;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>
/// The game, headless, over the browser's kind of storage (a key-value store) that becomes full or refuses: the player
/// is told once in play, the last good files stay, and a later save goes through once the storage takes it again.
/// </summary>
[Collection(InProcessCollection.Name)]
[Trait("Category", "Loaders")]
public sealed class FailedSaveInPlayTests : IDisposable
{
    private const string Prefix = "game/";

    /// <summary>Local storage in memory; while <see cref="Refuse"/> is set every set throws as a full storage does.</summary>
    private sealed class Storage : IKeyValueStore
    {
        public readonly Dictionary<string, string> Items = new(StringComparer.Ordinal);
        public bool Refuse;
        public int Refused;

        public string Location => "test storage";

        public string? Get(string pKey) => Items.TryGetValue(pKey, out var aValue) ? aValue : null;

        public void Set(string pKey, string pValue)
        {
            if (Refuse)
            {
                Refused++;
                throw new IOException("QuotaExceededError: the quota has been exceeded");
            }
            Items[pKey] = pValue;
        }

        public void Remove(string pKey) => Items.Remove(pKey);
    }

    private readonly Storage mStorage = new();
    private readonly DiagnosticConsole mFolderConsole = new();
    private readonly TestHost mHost;
    private readonly List<object?> mShown = new();

    public FailedSaveInPlayTests()
    {
        var aFolder = new KeyValueDataFolder(mStorage, Prefix, mFolderConsole);
        mHost = new TestHost(pDataFolder: aFolder, pPreferences: new DataFolderPreferenceStore(aFolder, "Preferences.json", mFolderConsole));
        mHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        GameScenes.RegisterAll(mHost.Runtime);
        mHost.Runtime.Scenes.Load(GameScenes.FirstScene);
        mHost.RunUntil(() => mHost.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, 400);
        // The general bus lives for the whole run: every message the banners are asked to show is recorded.
        GameEventManagerNx.AddHandler(InfoDisplayTop.DisplayInfoTextTopEvent, e => mShown.Add(e.mEventData));
    }

    public void Dispose() => mHost.Dispose();

    /// <summary>Starts casual level 1 as the level editor's test play does and waits until the level's banner listens.</summary>
    private InfoDisplayTop EnterPlay()
    {
        Assert.True(EditorTestPlay.Begin(mHost.Runtime, LogoScene.LevelSetPath, 0, 0));
        mHost.RunUntil(() => mHost.Runtime.Scenes.ActiveSceneName == GameScene.SceneName, 400);
        mHost.Step(2);
        return mHost.Runtime.FindComponent<InfoDisplayTop>()!;
    }

    /// <summary>The save file of the current profile as a fresh page would read it from the storage.</summary>
    private string? StoredSave() =>
        new KeyValueDataFolder(mStorage, Prefix, new DiagnosticConsole()).ReadText(SaveFileName(PlrProfileManager.GetCurrentProfile()));

    private static string SaveFileName(string pPlayer) => Engine.Crypto.Md5.HexUpper(pPlayer) + ".json";

    private static int CutsceneIx(string? pSave)
    {
        Assert.NotNull(pSave);
        using var aDocument = JsonDocument.Parse(pSave);
        return aDocument.RootElement.GetProperty("mCutsceneIx").GetInt32();
    }

    /// <summary>Changes the held save as a screen does and writes it.</summary>
    private static void SaveWithCutscene(int pIx)
    {
        var aSave = SaveGameManager.GetSaveData();
        aSave.mCutsceneIx = pIx;
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();
    }

    private static void Write(string pWhich, int pIx)
    {
        switch (pWhich)
        {
            case "save":
                SaveWithCutscene(pIx);
                break;
            case "settings":
                PlrGameSettingsManager.SavePlrSettings();
                break;
            case "profile list":
                PlrProfileManager.SavePlrProfiles();
                break;
        }
    }

    [Theory]
    [InlineData("save")]
    [InlineData("settings")]
    [InlineData("profile list")]
    public void A_refused_write_is_told_once_in_play_the_old_save_stays_and_the_next_save_after_goes_through(string pWhich)
    {
        var aBanner = EnterPlay();
        var aLabel = aBanner.mText!;
        SaveWithCutscene(4);
        Assert.Equal(4, CutsceneIx(StoredSave()));
        Assert.Empty(mShown);

        mStorage.Refuse = true;
        for (var i = 0; i < 4; i++)
        {
            Write(pWhich, 10 + i);
            SaveWithCutscene(20 + i);
            mHost.Step(30);
        }

        // Every write was tried and refused; the player was told once, in the banner, in the player's language.
        Assert.True(mStorage.Refused >= 8);
        Assert.Equal(["UI_GameNotSaved"], mShown);
        Assert.Equal("The game could not be saved", aLabel.Text);
        Assert.True(aBanner.Object.GetComponent<CanvasGroup>()!.Alpha > 0.99f);
        // What a load reads is still the last good save.
        Assert.Equal(4, CutsceneIx(StoredSave()));
        SaveGameManager.LoadSave(PlrProfileManager.GetPlrProfile(PlrProfileManager.GetCurrentProfile()).mSaveFileName);
        Assert.True(SaveGameManager.IsSaveLoaded());
        Assert.Equal(4, SaveGameManager.GetSaveData().mCutsceneIx);

        // The storage takes writes again: the next save is written, and nothing more is shown.
        mStorage.Refuse = false;
        Write(pWhich, 30);
        SaveWithCutscene(31);
        mHost.Step(30);
        Assert.Equal(31, CutsceneIx(StoredSave()));
        Assert.False(SaveFailureNotice.IsFailing);
        Assert.Single(mShown);

        // A later failure is a new one, and is told again.
        mStorage.Refuse = true;
        SaveWithCutscene(40);
        mHost.Step(2);
        Assert.Equal(2, mShown.Count);
        Assert.Equal(31, CutsceneIx(StoredSave()));
    }

    [Fact]
    public void A_write_refused_outside_play_is_told_when_play_begins_and_not_before()
    {
        mStorage.Refuse = true;
        PlrGameSettingsManager.SavePlrSettings();
        mHost.Step(30);
        Assert.True(SaveFailureNotice.IsPending);
        Assert.Empty(mShown);

        // Other files are written again (the test play's profile list and save), the settings are not: still told.
        mStorage.Refuse = false;
        var aBanner = EnterPlay();
        mHost.Step(30);

        Assert.Equal(["UI_GameNotSaved"], mShown);
        Assert.Equal("The game could not be saved", aBanner.mText!.Text);
        Assert.False(SaveFailureNotice.IsPending);
    }
}
