using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.PlayerData;

namespace Game.Tests.PlayerData;

/// <summary>Shared pieces of the player-data tests: spawning the services, reading the log, golden files, temp folders.</summary>
internal static class PlayerDataKit
{
    public const string ProfilesFile = "PlayerPrefs.json";
    public const string SettingsFile = "PlrGameSettings.json";

    public static SaveGameManager SpawnStore(this TestHost pHost) => pHost.Spawn<SaveGameManager>("SaveGameManager");

    public static PlrProfileManager SpawnProfiles(this TestHost pHost) => pHost.Spawn<PlrProfileManager>("PlrProfileManager");

    public static PlrGameSettingsManager SpawnSettings(this TestHost pHost) => pHost.Spawn<PlrGameSettingsManager>("PlrGameSettingsManager");

    public static IDataFolder Folder(this TestHost pHost) => pHost.Runtime.DataFolder;

    /// <summary>The save file name of a profile: its digest and ".json".</summary>
    public static string SaveFileOf(string pName) => Engine.Crypto.Md5.HexUpper(pName) + ".json";

    /// <summary>The full path the game stores for a file of the host's folder.</summary>
    public static string FullPathOf(this TestHost pHost, string pName) => pHost.Folder().Location + "/" + pName;

    /// <summary>Console lines of a channel that begin with <paramref name="pPrefix"/> (the game's own messages, not the folder's).</summary>
    public static List<string> Logged(this TestHost pHost, ConsoleChannel pChannel, string pPrefix) =>
        pHost.Console.Lines.Where(l => l.Channel == pChannel && l.Text.StartsWith(pPrefix, StringComparison.Ordinal))
            .Select(l => l.Text).ToList();

    public static List<string> Errors(this TestHost pHost, string pPrefix) => pHost.Logged(ConsoleChannel.Error, pPrefix);

    /// <summary>The text of a file as the game writes it (the save, list and settings records).</summary>
    public static string TextOf(PlayerSaveDataNx pRecord) => PlayerDataFiles.ToText(pRecord, PlayerDataJsonContext.Default.PlayerSaveDataNx);

    public static string GoldenPath(string pName, [CallerFilePath] string pHere = "") =>
        Path.Combine(Path.GetDirectoryName(pHere)!, "Golden", pName);

    /// <summary>A committed golden file, with its line ends as committed (a checkout may not turn "\n" into "\r\n" for these).</summary>
    public static string Golden(string pName) => File.ReadAllText(GoldenPath(pName)).Replace("\r\n", "\n", StringComparison.Ordinal);
}

/// <summary>A data folder on disk in a fresh temporary directory, with a sibling file outside it; removed afterwards.</summary>
internal sealed class TempDiskFolder : IDisposable
{
    public TempDiskFolder()
    {
        RootPath = Path.Combine(Path.GetTempPath(), "playerdata-tests-" + Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(RootPath, "data");
        Directory.CreateDirectory(DataPath);
        OutsidePath = Path.Combine(RootPath, "outside.json");
        File.WriteAllText(OutsidePath, "keep me");
        Folder = new DiskDataFolder(DataPath, new DiagnosticConsole());
    }

    public string RootPath { get; }
    public string DataPath { get; }

    /// <summary>A file next to the data folder that the game must never touch.</summary>
    public string OutsidePath { get; }

    public DiskDataFolder Folder { get; }

    public string PathOf(string pName) => Path.Combine(DataPath, pName);

    /// <summary>The files in the data folder, sorted by ordinal name.</summary>
    public string[] Files() => Directory.GetFiles(DataPath).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(RootPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Records with something in every part, for copies and files.</summary>
internal static class SampleRecords
{
    /// <summary>A save of "Ann" part-way through the game: changed numbers, flags, lists, arrays and two level records.</summary>
    public static PlayerSaveDataNx Save(string pName = "Ann")
    {
        var aSave = new PlayerSaveDataNx(pName)
        {
            mCurLevel = 3,
            mCurDifficulty = 1,
            mCurLossCondition = 2,
            mCutsceneIx = 1,
            mShowStartCutScene = false,
            mPlayerHasChosenLossCond = true,
            mRuneModifiersHelp = 17,
            mFirstMatchMade = true,
            mWinningCondFlipSquaresCount = 2,
            mSliderPuzzleIx = 1,
        };
        aSave.mResources[0] = 120;
        aSave.mResources[4] = 3;
        aSave.mRuneHelp[18] = true;
        aSave.mTutorialSteps[0] = true;
        aSave.mHelpShownMinigame[8] = true;
        aSave.mHOGHelpCheck[1] = true;
        aSave.mBuildingsRepairLevel.AddRange([2, 1]);
        aSave.mMiniGameIx[0] = 3;
        var aStats = aSave.mPlayerStats;
        aStats.mTrophies.AddRange([true, false, true]);
        aStats.mLevelStats.Add(new PlayerStatsPerLevel(15400)
        {
            mStars = 3,
            mAchievementID = 2,
            mAchievementStr = "Первый шаг",
            mBestPlayTime = 61.5f,
            mTotalPlayTime = 140.25f,
            mMoves = 17,
            mPlayStartedHere = true,
            mCountSwipeMatches = 12,
            mCountGoldCollected = 40,
        });
        aStats.mLevelStats.Add(new PlayerStatsPerLevel(0) { mLosses = 2, mTotalPlayTime = 75f });
        aStats.mCountSwipeMatches = 12;
        aStats.mCountAutoMatches = 5;
        aStats.mCountLevelsCompleted = 2;
        aStats.mCountMaxRunesInaSingleMatch = 5;
        aStats.mTimeTotalPlayTime = 215.25f;
        aStats.mLastGameMusicIx = 1;
        aStats.mLastGameMusicStr = "GameMusic1";
        aStats.mTimeSinceLastPowerUse = 9.5f;
        aStats.mTridentUsageCount = 1;
        return aSave;
    }
}
