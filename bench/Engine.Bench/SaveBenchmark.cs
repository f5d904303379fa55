using BenchmarkDotNet.Attributes;
using Game.PlayerData;

namespace Engine.Bench;

/// <summary>
/// The save the game writes after every level, as the save manager writes it: a late-campaign record (every level of
/// both lists played, with its score, stars, times and counts) turned into its JSON text and written through the data
/// folder's atomic write (temporary file, replace, the previous version kept) into the in-memory folder of a runtime
/// at the main menu.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private const string Player = "Bench";

    /// <summary>Levels of one list of the campaign, each with its statistics in the save.</summary>
    private const int CampaignLevels = 100;

    private Runtime mRuntime = null!;
    private string mFile = string.Empty;
    private int mErrorsBefore;

    /// <summary>Bytes of the save's text, as written.</summary>
    public int TextLength { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = MenuBenchmark.MainMenu();
        PlrProfileManager.AddPlrProfile(Player);
        PlrProfileManager.SetCurrentProfile(Player);
        mFile = PlrProfileManager.GetPlrProfile(Player).mSaveFileName ?? throw new InvalidOperationException("The profile has no save file.");
        SaveGameManager.CreateSaveData(Player, mFile);
        SaveGameManager.SetSaveData(LateCampaignRecord());
        mErrorsBefore = mRuntime.Console.ErrorCount;
        Save();
        TextLength = mRuntime.DataFolder.ReadText(Path.GetFileName(mFile))?.Length ?? 0;
        if (TextLength == 0 || mRuntime.Console.ErrorCount != mErrorsBefore)
            throw new InvalidOperationException($"The save was not written to \"{mFile}\".");
        Console.WriteLine($"// The save's text: {TextLength} characters.");
        for (var i = 0; i < 8; i++) Save();
    }

    /// <summary>A record as a player has it near the campaign's end: every level played, most won.</summary>
    private static PlayerSaveDataNx LateCampaignRecord()
    {
        var aRecord = new PlayerSaveDataNx(Player) { mCurLevel = 96, mCutsceneIx = 9, mHelpIsSkipped = true, mPlayerHasChosenLossCond = true };
        var aStats = aRecord.mPlayerStats;
        for (var i = 0; i < CampaignLevels; i++)
        {
            var aLevel = new PlayerStatsPerLevel(12_345 + 987 * i);
            aStats.mLevelStats.Add(aLevel);
            aLevel.mStars = 1 + i % 3;
            aLevel.mBestPlayTime = 61.25f + i;
            aLevel.mTotalPlayTime = 190.5f + 3 * i;
            aLevel.mMoves = 17 + i % 11;
            aLevel.mLosses = i % 4;
            aLevel.mPlayStartedHere = true;
            aLevel.mCountSwipeMatches = 20 + i % 13;
            aLevel.mCountGoldCollected = i % 7;
        }
        aStats.mCountLevelsCompleted = aStats.mLevelStats.Count - 8;
        aStats.mTimeTotalPlayTime = 40_321.5f;
        for (var i = 0; i < PlrAchievementsManager.AchievementCount; i++) aStats.mTrophies.Add(i % 2 == 0);
        return aRecord;
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>One save: the record's JSON text and its atomic write.</summary>
    [Benchmark]
    public void Save() => SaveGameManager.Save();
}
