using Engine.Json;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.Match3;
using Game.PlayerData;
using Game.Tests.GameFlow.Host;
using Game.Tests.PlayerData;
using Norvex;
using Xunit;
using static Norvex.GameManagerNx;

namespace Game.Tests.GameFlow;

/// <summary>
/// The game manager's hand-off between the level and the save file: the progression on "PlayerWon", the merge and the
/// one write on "SaveGame", and what happens without a profile.
/// </summary>
public sealed class SaveHandOffTests
{
    private static readonly string SaveFile = FlowKit.SaveFileOf(FlowKit.Player);

    /// <summary>The main menu with the profile's save loaded, on a fixture set of <paramref name="pLevels"/> match-3 levels.</summary>
    private static TestHost AtMainMenu(int pLevels)
    {
        var aHost = FlowKit.NewHost(pExtra: FlowKit.FixtureFile([.. Enumerable.Range(0, pLevels).Select(static _ => FlowKit.Level())]));
        aHost.StartToMainMenu();
        FlowKit.UseSet(FlowKit.FixtureSet);
        LoadSaveGame();
        return aHost;
    }

    // Furthest level saved, level played, its game type, the event -> furthest level, counter of that type, end-of-set flags.
    [Theory]
    [InlineData(3, 3, GameTypes.MEMORY, "PlayerWon", 4, 1, false)] // the furthest level of 10 won
    [InlineData(4, 1, GameTypes.MATCH3, "PlayerWon", 4, 0, false)] // a replay of an earlier level
    [InlineData(2, 5, GameTypes.SLIDER, "PlayerWon", 6, 1, false)] // a level past the furthest (a test play) moves it on
    [InlineData(9, 9, GameTypes.JIGSAW, "PlayerWon", 0, 1, true)] // the last level of the set
    [InlineData(3, 3, GameTypes.MATCH3, "PlayerLost", 3, 0, false)]
    public void A_won_level_at_or_past_the_furthest_advances_it_and_nothing_is_written(
        int pSaved, int pPlayed, GameTypes pType, string pEvent, int pExpLevel, int pExpCounter, bool pExpEnd)
    {
        using var aHost = AtMainMenu(10);
        FlowKit.WorkingSave.mCurLevel = pSaved;
        UpdateCurrentLevel(pPlayed);
        SetGameType(pType);
        var aFileBefore = aHost.Runtime.DataFolder.ReadText(SaveFile);

        FlowKit.Raise(pEvent, string.Empty);
        aHost.Step();

        var aSave = FlowKit.WorkingSave;
        Assert.Equal(pExpLevel, aSave.mCurLevel);
        Assert.Equal(pExpCounter, aSave.mMiniGameIx[(int)pType]);
        Assert.Equal(pExpCounter, aSave.mMiniGameIx.Sum());
        Assert.Equal((pExpEnd, pExpEnd, pExpEnd),
            (aSave.mPlayerStats.mShowGameEndingCutscene, aSave.mShowEndCutScene, aSave.mPlayerStats.mWholeTowerScroll));
        Assert.Equal(pPlayed, GetCurrentLevel());
        Assert.Equal(aFileBefore, aHost.Runtime.DataFolder.ReadText(SaveFile));
    }

    // The "SaveGame" payload against what the live statistics say: the statistics decide.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SaveGame_merges_as_the_live_statistics_say_whatever_its_payload_says(bool pPayloadWon, bool pStatsWon)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 1, FlowKit.Level(), FlowKit.Level(), FlowKit.Level());
        var aLive = aRig.Live;
        aLive.mLevelWon = pStatsWon;
        aLive.mScore = 5000;
        aLive.mStars = 2f;
        aLive.mPlayTimer = 30f;
        var aWrites = aRig.Folder.WritesOf(SaveFile);

        FlowKit.Raise("SaveGame", new object[] { pPayloadWon });
        aRig.Host.Step();

        Assert.Equal(aWrites + 1, aRig.Folder.WritesOf(SaveFile));
        var aRecord = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats.mLevelStats[1];
        if (pStatsWon) Assert.Equal((5000, 2, 0, 30f), (aRecord.mScore, aRecord.mStars, aRecord.mLosses, aRecord.mTotalPlayTime));
        else Assert.Equal((0, 0, 1, 30f), (aRecord.mScore, aRecord.mStars, aRecord.mLosses, aRecord.mTotalPlayTime));
    }

    /// <summary>
    /// One level end as the level host raises it: level 3 of 5 (index 2, the furthest), 25 moves, won in 19 with a
    /// score of 4321 and three stars after 95.5 s, having removed four runes 18, two runes 20, three runes 25 and one
    /// rune 29. The golden file is the save written after that one delivery; when the save's content changes on
    /// purpose, write the new file over "save.levelend.json" and read the difference before committing it.
    /// </summary>
    [Fact]
    public void One_level_end_delivery_advances_the_furthest_level_merges_the_level_and_writes_the_save_once()
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 2, [.. Enumerable.Range(0, 5).Select(static _ => FlowKit.Level(pFirstLoseValue: 25f))]);
        FlowKit.WorkingSave.mCurLevel = 2;
        aRig.RunToSetup();
        aRig.Report(HostRig.Playing);
        aRig.Report(HostRig.Over(pWon: true, pFinished: false));
        var aLive = aRig.Live;
        aLive.mScore = 4321;
        aLive.mStars = 3f;
        aLive.mMoves = 19;
        aLive.mPlayTimer = 95.5f;
        aLive.mRunesMatchedCount[18] = 4;
        aLive.mRunesMatchedCount[20] = 2;
        aLive.mRunesMatchedCount[25] = 3;
        aLive.mRunesMatchedCount[29] = 1;

        aRig.Report(HostRig.Over(pWon: true, pFinished: true)); // the board is destroyed, the three events raised
        Assert.Null(Match3Manager._mInstance);
        var aWrites = aRig.Folder.WritesOf(SaveFile);
        aRig.Host.Step(); // their one delivery

        Assert.Equal(aWrites + 1, aRig.Folder.WritesOf(SaveFile));
        var aText = aRig.Folder.ReadText(SaveFile);
        var aSaved = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!;
        var aPlayer = aSaved.mPlayerStats;
        Assert.Equal((3, 1), (aSaved.mCurLevel, aSaved.mMiniGameIx[(int)GameTypes.MATCH3]));
        Assert.Equal([60, 10, 0, 30, 1], aSaved.mResources.Take(5));
        Assert.Equal([0, 0, 4321], aPlayer.mLevelStats.Select(static r => r.mScore));
        var aLevel = aPlayer.mLevelStats[2];
        Assert.Equal((3, 19, 95.5f, 95.5f, 19, true, 0), (aLevel.mStars, aLevel.mMoves, aLevel.mBestPlayTime, aLevel.mTotalPlayTime, aLevel.mCountSwipeMatches, aLevel.mPlayStartedHere, aLevel.mLosses));
        Assert.Equal((60, 0, 30, 10), (aLevel.mCountGoldCollected, aLevel.mCountWoodCollected, aLevel.mCountStoneCollected, aLevel.mCountIronCollected));
        // 25 - 19 = 6 moves left: a margin win, read from the level record of the board that is gone.
        Assert.Equal((2, 60, 95.5f, 1, 0), (aPlayer.mCountLevelsCompleted, aPlayer.mCountGoldCollected, aPlayer.mTimeTotalPlayTime, aPlayer.mCountGamesWith5MovesRemaining, aPlayer.mCountGameCompleted));
        Assert.False(aPlayer.mShowGameEndingCutscene);
        Assert.Equal(PlayerDataKit.Golden("save.levelend.json"), aText);
    }

    [Fact]
    public void A_hidden_object_level_is_merged_through_the_hidden_object_statistics_and_the_save_is_written()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 1, FlowKit.Level(), FlowKit.Level(), FlowKit.Level());
        aRig.Host.Spawn<Game.Minigames.HiddenObject.HOGPlayStatsManager>("HOGPlayStatsManager");
        SetGameType(GameTypes.HOG);
        aRig.Live.mLevelWon = true;
        aRig.Live.mScore = 777;
        aRig.Live.mStars = 3f;
        FlowKit.WorkingSave.mCutsceneIx = 4; // a change made during play reaches the file
        var aWrites = aRig.Folder.WritesOf(SaveFile);
        var aLevel = GetCurrentLevel();

        FlowKit.Raise("SaveGame", "");
        aRig.Host.Step();

        Assert.Equal(aWrites + 1, aRig.Folder.WritesOf(SaveFile));
        var aSaved = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!;
        Assert.Equal(4, aSaved.mCutsceneIx);
        Assert.Equal(777, aSaved.mPlayerStats.mLevelStats[aLevel].mScore);
        Assert.Equal(3, aSaved.mPlayerStats.mLevelStats[aLevel].mStars);
    }

    [Fact]
    public void Without_a_profile_list_the_game_says_there_is_no_profile_logs_it_once_and_writes_nothing()
    {
        var aFolder = new TestDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        aFolder.Delete("PlayerPrefs.json"); // the list is lost; the save file of the profile is still there
        var aSaveText = aFolder.ReadText(SaveFile);
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.StartToMainMenu();
        var aWrites = aFolder.WritesOf(SaveFile) + aFolder.WritesOf(FlowKit.SaveFileOf(""));

        LoadSaveGame();
        GetPlayStats()!.mLevelWon = true;
        FlowKit.Raise("SaveGame", new object[] { true });
        aHost.Step();
        LoadSaveGame();

        Assert.False(HasProfile());
        Assert.Equal(1, aHost.ErrorsContaining("there is no current profile"));
        Assert.Equal(aWrites, aFolder.WritesOf(SaveFile) + aFolder.WritesOf(FlowKit.SaveFileOf("")));
        Assert.Equal(aSaveText, aFolder.ReadText(SaveFile));

        // Once the main menu has a name, the profile is there and the save step writes its file.
        PlrProfileManager.AddPlrProfile(FlowKit.Player);
        PlrProfileManager.SetCurrentProfile(FlowKit.Player);
        Assert.True(HasProfile());
        LoadSaveGame();
        FlowKit.Raise("SaveGame", new object[] { false });
        aHost.Step();
        Assert.Equal(aWrites + 1, aFolder.WritesOf(SaveFile));
    }

    // An unreadable save: with the folder's previous version, that is read; without, a fresh record is written. Either
    // way the unreadable file is kept aside as it was, and the failure is an error in the log.
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 0)]
    public void An_unreadable_save_is_kept_aside_and_the_previous_version_is_read_before_a_fresh_record_is_written(bool pHasBackup, int pExpLevel)
    {
        var aFolder = new TestDataFolder();
        FlowKit.SeedReturningPlayer(aFolder);
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder, FlowKit.FixtureFile([.. Enumerable.Range(0, 6).Select(static _ => FlowKit.Level())]));
        aHost.StartToMainMenu(); // the menu loads the good save as it starts; the file breaks afterwards
        aFolder.Delete(SaveFile);
        if (pHasBackup) FlowKit.WriteSave(aFolder, new PlayerSaveDataNx(FlowKit.Player) { mCurLevel = 4 });
        const string aBroken = "{ \"mPlayerName\": \"Ann\", \"mCurLevel\": 4,";
        aFolder.WriteText(SaveFile, aBroken);
        FlowKit.UseSet(FlowKit.FixtureSet);
        var aWrites = aFolder.WritesOf(SaveFile);

        LoadSaveGame();

        Assert.Equal(pExpLevel, FlowKit.WorkingSave.mCurLevel);
        Assert.Equal(aBroken, aFolder.ReadText(SaveFile + StoredRecordFile.BadSuffix));
        Assert.Equal(pHasBackup ? aWrites : aWrites + 1, aFolder.WritesOf(SaveFile));
        Assert.Equal(pHasBackup ? 4 : -1, FlowKit.ReadSave(aFolder, FlowKit.Player)!.mCurLevel);
        Assert.Contains(aHost.Errors(), static e => e.Contains("is not a valid file", StringComparison.Ordinal));
    }
}
