/*
 * Checks how LoadSaveGame turns a profile's stored save into the working copy the game plays on:
 * the repairs, the copying, the fallback to a fresh record and what reaches the data folder. Each
 * test starts a host to the main menu, then calls LoadSaveGame directly or raises "LoadGame" and
 * steps once to deliver it. Save files are written before the host is made, so start-up already
 * meets them. Game manager and save store are reached through static members, so the host has to
 * be running first.
 */
using Engine.Storage;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;
using Xunit;
using static Norvex.GameManagerNx;

namespace Game.Tests.GameFlow;

public sealed class LoadSaveGameTests
{
    // Furthest level, tutorial flags, game-type counters and hidden-object flags of a save, against the shipped set of 6 levels
    // (-1: no set loaded), and what the working copy holds after the load.
    [Theory]
    [InlineData(-1, 20, 10, 3, 100, 0, 20, 10, 3)] // a fresh record
    [InlineData(3, 20, 10, 3, 100, 3, 20, 10, 3)]
    [InlineData(99, 20, 10, 3, 100, 99, 20, 10, 3)] // the last level of the game's set
    [InlineData(100, 20, 10, 3, 100, 0, 20, 10, 3)] // the level count itself is past the end
    [InlineData(103, 20, 10, 3, 100, 0, 20, 10, 3)]
    [InlineData(2, 20, 10, 3, -1, 0, 20, 10, 3)] // no set: every level becomes 0
    [InlineData(1, 5, 4, 2, 100, 1, 20, 10, 3)]
    [InlineData(1, 25, 12, 5, 100, 1, 25, 12, 5)] // longer lists are kept
    [InlineData(1, 0, 0, 0, 100, 1, 20, 10, 3)]
    public void The_loaded_save_is_repaired_before_it_becomes_the_working_copy(
        int pLevel, int pTutorial, int pCounters, int pHogFlags, int pSetLevels,
        int pExpLevel, int pExpTutorial, int pExpCounters, int pExpHogFlags)
    {
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        var aSave = new PlayerSaveDataNx(FlowKit.Player)
        {
            mCurLevel = pLevel,
            mTutorialSteps = [.. Enumerable.Repeat(true, pTutorial)],
            mMiniGameIx = [.. Enumerable.Repeat(7, pCounters)],
            mHOGHelpCheck = [.. Enumerable.Repeat(true, pHogFlags)],
        };
        FlowKit.WriteSave(aFolder, aSave);
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.StartToMainMenu();
        // Only the sign of pSetLevels is used. A negative value points the manager at a path with
        // no loaded set, after start-up so that the menu is reached with the normal one; the saved
        // level 2 then has no level count to be measured against.
        if (pSetLevels < 0) SetLevelFilePath("Levels/NotLoaded");

        LoadSaveGame();

        var aCopy = FlowKit.WorkingSave;
        Assert.Equal(pExpLevel, aCopy.mCurLevel);
        Assert.Equal(pExpLevel, GetCurrentLevel());
        Assert.Equal(pExpTutorial, aCopy.mTutorialSteps.Count);
        Assert.Equal(pExpCounters, aCopy.mMiniGameIx.Count);
        Assert.Equal(pExpHogFlags, aCopy.mHOGHelpCheck.Length);
        // What was there is kept; what was added is false or 0; hidden-object flags too short are replaced whole.
        Assert.Equal(Enumerable.Repeat(true, pTutorial).Concat(Enumerable.Repeat(false, pExpTutorial - pTutorial)), aCopy.mTutorialSteps);
        // Repeat throws on a negative count, so a row's expected count must not be below its given
        // one. With 4 counters given and 10 expected, this compares four 7s followed by six 0s.
        Assert.Equal(Enumerable.Repeat(7, pCounters).Concat(Enumerable.Repeat(0, pExpCounters - pCounters)), aCopy.mMiniGameIx);
        // Two true flags are fewer than 3, so that row expects three false ones; five true flags
        // stay five true.
        Assert.All(aCopy.mHOGHelpCheck, f => Assert.Equal(pHogFlags >= 3, f));
        // The save file and the store's record are not changed by the repair.
        Assert.Equal(pLevel, FlowKit.ReadSave(aFolder, FlowKit.Player)!.mCurLevel);
        Assert.Equal(pTutorial, SaveGameManager.GetSaveData().mTutorialSteps.Count);
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void The_working_copy_is_a_deep_copy_and_the_live_statistics_are_reset()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        // This reference is taken before the load and read after it, so the reset has to happen in
        // this same object and not in a replacement.
        var aStats = GetPlayStats()!;
        aStats.mScore = 77;
        aStats.mFirstPlay = false;

        LoadSaveGame();

        Assert.Equal(0, aStats.mScore);
        Assert.False(aStats.mFirstPlay); // kept by the reset
        Assert.Equal(FlowKit.Player, FlowKit.WorkingSave.mPlayerName);
        // Writing through the copy and reading through the store shows whether the lists are
        // shared: a shallow copy would give 999 and true below.
        FlowKit.WorkingSave.mResources[0] = 999;
        FlowKit.WorkingSave.mTutorialSteps[0] = true;
        Assert.Equal(0, SaveGameManager.GetSaveData().mResources[0]);
        Assert.False(SaveGameManager.GetSaveData().mTutorialSteps[0]);
    }

    [Fact]
    public void A_profile_without_a_readable_save_gets_a_fresh_record_written_at_once()
    {
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        aFolder.WriteText(FlowKit.SaveFileOf(FlowKit.Player), "{ not json");
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.StartToMainMenu();

        LoadSaveGame();

        Assert.Equal(0, FlowKit.WorkingSave.mCurLevel);
        Assert.Equal(FlowKit.Player, FlowKit.WorkingSave.mPlayerName);
        var aWritten = FlowKit.ReadSave(aFolder, FlowKit.Player)!;
        // The fresh record is on disk with level -1; the change to 0 is made in the working copy
        // only.
        Assert.Equal((FlowKit.Player, -1), (aWritten.mPlayerName, aWritten.mCurLevel));
        Assert.True(aFolder.Exists(FlowKit.SaveFileOf(FlowKit.Player) + ".bad"));
    }

    [Fact]
    public void Without_a_current_profile_a_fresh_record_is_played_nothing_is_written_and_the_cause_is_logged()
    {
        using var aHost = FlowKit.NewHost(pReturningPlayer: false);
        aHost.StartToMainMenu();
        // A first start already logs errors for the missing profile list and settings file, so the
        // load is judged by the increase and not by an empty log.
        var aErrorsBefore = aHost.Errors().Count;
        var aFilesBefore = FileNames(aHost.Runtime.DataFolder);

        LoadSaveGame();

        Assert.Equal(0, FlowKit.WorkingSave.mCurLevel);
        Assert.Equal(20, FlowKit.WorkingSave.mTutorialSteps.Count);
        Assert.Equal(aErrorsBefore + 1, aHost.Errors().Count);
        Assert.Equal(1, aHost.ErrorsContaining("LoadSaveGame(): there is no current profile"));
        Assert.Equal(aFilesBefore, FileNames(aHost.Runtime.DataFolder));
    }

    [Fact]
    public void LoadGame_during_a_test_play_installs_the_save_and_then_restores_the_test_play_values()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        var aPrefs = aHost.Runtime.Preferences;
        // Set only once the main menu is reached, since with this key present the logo sequence
        // goes straight into the level.
        aPrefs.SetString(EditorPlayFilePref, FlowKit.ShippedSet);
        aPrefs.SetInt(EditorPlayLevelPref, 3);
        aPrefs.SetInt(EditorPlayDifficultyPref, 1);
        // Differs from the preference's 1, so the 1 expected at the end has to come from the test
        // play values.
        SetCurDifficulty(0);

        FlowKit.Raise("LoadGame", "");
        aHost.Step();

        Assert.Equal(FlowKit.Player, FlowKit.WorkingSave.mPlayerName);
        Assert.Equal((3, 1, GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.TIMED),
            (GetCurrentLevel(), GetCurDifficulty(), GetWinCondition(), GetLoseCondition()));
    }

    [Fact]
    public void LoadGame_without_a_test_play_takes_the_level_from_the_save()
    {
        var aFolder = new MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        FlowKit.WriteSave(aFolder, new PlayerSaveDataNx(FlowKit.Player) { mCurLevel = 2 });
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.StartToMainMenu();
        // With no test play set, this difficulty must outlast the load while the level becomes the
        // saved 2.
        SetCurDifficulty(1);

        FlowKit.Raise("LoadGame", "");
        aHost.Step();

        Assert.Equal((2, 1), (GetCurrentLevel(), GetCurDifficulty()));
        Assert.Equal(GameTypes.MATCH3, GetGameType());
    }

    /// <summary>
    /// Filters a fixed list of candidates, so two results have the same order and compare directly.
    /// The file for an empty profile name is included to show a save written without a profile.
    /// </summary>
    private static string[] FileNames(IDataFolder pFolder) =>
        [.. new[] { "PlayerPrefs.json", "PlrGameSettings.json", FlowKit.SaveFileOf(FlowKit.Player), FlowKit.SaveFileOf("") }.Where(pFolder.Exists)];
}
