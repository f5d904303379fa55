using Engine;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Game.Tests.GameFlow;

/// <summary>
/// Shared pieces of the game-flow tests: a host with the game's resources and scene catalogue, a data folder of a
/// returning player, a recorder of the general bus, and fixture level sets.
/// </summary>
internal static class FlowKit
{
    public const string ShippedSet = LogoScene.LevelSetPath;
    public const string FixtureSet = "Levels/FlowFixture";
    public const string Player = "Ann";

    /// <summary>
    /// A host with the game's resources (and <paramref name="pExtra"/> text resources), every scene registered, and a
    /// data folder that holds a settings file, a profile list whose current profile is <see cref="Player"/> and that
    /// profile's fresh save file, as a returning player's does. Nothing is loaded yet.
    /// </summary>
    public static TestHost NewHost(bool pReturningPlayer = true, IDataFolder? pFolder = null, params (string Name, string Text)[] pExtra)
    {
        pFolder ??= new MemoryDataFolder();
        if (pReturningPlayer) SeedReturningPlayer(pFolder);
        var aHost = new TestHost(pDataFolder: pFolder);
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        if (pExtra.Length > 0)
        {
            var aFiles = new DictionaryProvider();
            foreach (var (aName, aText) in pExtra) aFiles.Add(aName, aText);
            aHost.Runtime.Resources.Add(aFiles);
        }
        GameScenes.RegisterAll(aHost.Runtime);
        return aHost;
    }

    public static void SeedReturningPlayer(IDataFolder pFolder, string pPlayer = Player)
    {
        var aProfiles = new PlrProfileManager.PlayerProfiles { mCurrentPlayer = pPlayer };
        aProfiles.mPlayers.Add(new PlrProfileManager.PlayerProfileData(pPlayer, PlayerDataFiles.FullPath(pFolder, SaveFileOf(pPlayer))));
        pFolder.WriteText("PlayerPrefs.json", PlayerDataFiles.ToText(aProfiles, PlayerDataJsonContext.Default.PlayerProfiles));
        pFolder.WriteText("PlrGameSettings.json",
            PlayerDataFiles.ToText(new PlrGameSettingsManager.PlayerGameSettingsData(), PlayerDataJsonContext.Default.PlayerGameSettingsData));
        WriteSave(pFolder, new PlayerSaveDataNx(pPlayer));
    }

    /// <summary>Writes a profile's save file as the game would.</summary>
    public static void WriteSave(IDataFolder pFolder, PlayerSaveDataNx pSave) =>
        pFolder.WriteText(SaveFileOf(pSave.mPlayerName), PlayerDataFiles.ToText(pSave, PlayerDataJsonContext.Default.PlayerSaveDataNx));

    /// <summary>A profile's save file as it is in the folder, or null.</summary>
    public static PlayerSaveDataNx? ReadSave(IDataFolder pFolder, string pPlayer)
    {
        var aText = pFolder.ReadText(SaveFileOf(pPlayer));
        return aText is null ? null : System.Text.Json.JsonSerializer.Deserialize(aText, PlayerDataJsonContext.Default.PlayerSaveDataNx);
    }

    public static string SaveFileOf(string pPlayer) => Engine.Crypto.Md5.HexUpper(pPlayer) + ".json";

    /// <summary>Loads "Logo" (at once, outside a frame): the services exist afterwards, nothing has stepped.</summary>
    public static void LoadLogo(this TestHost pHost) => pHost.Runtime.Scenes.Load(GameScenes.FirstScene);

    /// <summary>A frame cap for the whole logo sequence (two logos, about 4.7 s).</summary>
    public const int LogoSequenceFrames = 400;

    /// <summary>
    /// Loads "Logo" and steps until the main menu is the scene and has run its first frame (the menu reloads the save
    /// as it starts, so what a test changes afterwards stays).
    /// </summary>
    public static void StartToMainMenu(this TestHost pHost)
    {
        pHost.LoadLogo();
        pHost.RunUntil(() => pHost.Runtime.Scenes.ActiveSceneName == GameScenes.MainMenu, LogoSequenceFrames);
        pHost.Step();
    }

    /// <summary>Raises an event on the general bus as a screen would.</summary>
    public static void Raise(string pName, object? pPayload) => GameEventManagerNx.EnqueueEvent(pName, pPayload);

    public static void RaiseSceneSwitch(string pScene) => Raise("EnqueueSceneSwitch", new object[] { pScene });

    /// <summary>Steps one frame at a time until the scene is <paramref name="pScene"/>; the frames it took.</summary>
    public static int RunUntilScene(this TestHost pHost, string pScene, int pMaxFrames = 120) =>
        pHost.RunUntil(() => pHost.Runtime.Scenes.ActiveSceneName == pScene, pMaxFrames);

    public static List<string> Errors(this TestHost pHost) =>
        pHost.Console.Lines.Where(static l => l.Channel == ConsoleChannel.Error).Select(static l => l.Text).ToList();

    public static int ErrorsContaining(this TestHost pHost, string pText) =>
        pHost.Console.Lines.Count(l => l.Channel == ConsoleChannel.Error && l.Text.Contains(pText, StringComparison.Ordinal));

    public static int InfosContaining(this TestHost pHost, string pText) =>
        pHost.Console.Lines.Count(l => l.Channel == ConsoleChannel.Info && l.Text.Contains(pText, StringComparison.Ordinal));

    /// <summary>The working save copy of the current game.</summary>
    public static PlayerSaveDataNx WorkingSave => GameManagerNx.GetPlayStats()!.mPlrSaveData;

    /// <summary>A set whose casual list holds <paramref name="pCasual"/> (expert: the same levels), stored under <see cref="FixtureSet"/>.</summary>
    public static (string Name, string Text) FixtureFile(params LevelData[] pCasual) =>
        (FixtureSet + ".json", LevelSetFile.Write(new LevelsData
        {
            mLevelSetName = "FlowFixture",
            mLevels0 = pCasual,
            mLevels1 = [.. pCasual.Select(static l => l.Clone())],
        }));

    public static LevelData Level(GameTypes pType = GameTypes.MATCH3, float pFirstLoseValue = 20f, string pBackground = "Test")
    {
        var aLevel = Game.Tests.Match3.LevelFixtures.Match3Level(pBackground);
        aLevel.mGamePlayMode = pType;
        aLevel.mLoseVals = [pFirstLoseValue, 120f];
        return aLevel;
    }

    /// <summary>Loads a level set into the live level-data manager and makes it the current game's set.</summary>
    public static void UseSet(string pPath)
    {
        LevelDataMananger.LoadLevels(pPath);
        GameManagerNx.SetLevelFilePath(pPath);
    }
}

/// <summary>Records deliveries of named events on the general bus: frame, name and payload (its first element for an array).</summary>
internal sealed class BusRecorder
{
    private readonly Runtime mRuntime;

    public BusRecorder(Runtime pRuntime, params string[] pNames)
    {
        mRuntime = pRuntime;
        foreach (var aName in pNames) GameEventManagerNx.AddHandler(aName, OnEvent);
    }

    public List<(long Frame, string Name, object? Payload)> Events { get; } = new();

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    /// <summary>The scene names asked for with "EnqueueSceneSwitch", in order.</summary>
    public List<string?> Switches => Events.Where(static e => e.Name == "EnqueueSceneSwitch").Select(static e => e.Payload as string).ToList();

    private void OnEvent(GameEventNx pEvent)
    {
        var aPayload = pEvent.mEventData is object?[] { Length: > 0 } aArray ? aArray[0] : pEvent.mEventData;
        Events.Add((mRuntime.Time.FrameCount, pEvent.mEventType, aPayload));
    }
}

/// <summary>
/// A memory data folder that counts the writes of each file (every write goes through the folder's atomic write) and,
/// with <see cref="RefuseMoves"/>, fails every move, as a storage that refuses renames does.
/// </summary>
internal sealed class TestDataFolder : IDataFolder
{
    private readonly MemoryDataFolder mInner = new();
    private readonly Dictionary<string, int> mWrites = new(StringComparer.Ordinal);

    public bool RefuseMoves { get; init; }

    /// <summary>How often <paramref name="pName"/> was written.</summary>
    public int WritesOf(string pName) => mWrites.GetValueOrDefault(pName);

    /// <summary>Writes of every file.</summary>
    public int Writes => mWrites.Values.Sum();

    public string Location => mInner.Location;
    public DiagnosticConsole Console => mInner.Console;
    public bool Exists(string pName) => mInner.Exists(pName);
    public DataResult TryReadText(string pName, out string pText) => mInner.TryReadText(pName, out pText);
    public DataResult TryReadBytes(string pName, out byte[] pBytes) => mInner.TryReadBytes(pName, out pBytes);
    public string? ReadText(string pName) => mInner.ReadText(pName);
    public byte[]? ReadBytes(string pName) => mInner.ReadBytes(pName);
    public DataResult WriteText(string pName, string pText) => Counted(pName, mInner.WriteText(pName, pText));
    public DataResult WriteBytes(string pName, ReadOnlySpan<byte> pBytes) => Counted(pName, mInner.WriteBytes(pName, pBytes));
    public DataResult Delete(string pName) => mInner.Delete(pName);
    public DataResult Move(string pFrom, string pTo) => RefuseMoves ? DataResult.Failure("moves are refused here") : mInner.Move(pFrom, pTo);

    private DataResult Counted(string pName, DataResult pResult)
    {
        mWrites[pName] = WritesOf(pName) + 1;
        return pResult;
    }
}
