/*
 * Tests how SaveGameManager loads, creates, holds and writes a player's save record, with the data
 * folder in memory or in a temporary folder on disk. A test starts a TestHost and then spawns a
 * store, because the static manager works on the record and path which that store holds; one test
 * leaves the store out on purpose. The usual path is LoadSave(), then CreateSaveData() if the load
 * failed, then SetSaveData() and Save(). Outcomes are read from the manager's flags, the store's
 * fields, the files left in the folder and the lines logged by the host. Records are compared
 * through PlayerDataKit.TextOf(), since the manager hands out copies.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.PlayerData;

public sealed class SaveGameManagerTests
{
    /// <summary>
    /// The load and the write log under different prefixes, so a test can ask for the errors of one
    /// without catching those of the other. The text must stay equal to what the manager logs.
    /// </summary>
    private const string LoadPrefix = "SaveGameManager._LoadSave()";
    private const string SavePrefix = "SaveGameManager._Save()";

    /// <summary>What the game manager does to load the current profile: load, and on failure a fresh record written at once.</summary>
    private static void LoadOrCreate(string pName, string? pPath)
    {
        // The load has to come first, because a creation that follows a failed load is what sets
        // IsSaveNew(). A load that succeeds ends the method here, so an existing save is not
        // replaced by a fresh one.
        SaveGameManager.LoadSave(pPath);
        if (SaveGameManager.IsSaveLoaded()) return;
        SaveGameManager.CreateSaveData(pName, pPath);
        SaveGameManager.Save();
    }

    [Fact]
    public void A_save_written_by_the_game_reads_back_equal_after_a_restart()
    {
        // The folder is made outside both hosts because it must outlive the first: its file is
        // what carries the record over the restart.
        var aFolder = new MemoryDataFolder();
        var aWritten = SampleRecords.Save();
        string aPath;
        using (var aHost = new TestHost(pDataFolder: aFolder))
        {
            aHost.SpawnStore();
            aPath = aHost.FullPathOf(PlayerDataKit.SaveFileOf("Ann"));
            LoadOrCreate("Ann", aPath);
            Assert.True(SaveGameManager.IsSaveNew());
            // Only the record is exchanged here. The path given at creation stays in force, so the
            // next Save() replaces the fresh file with the sample.
            SaveGameManager.SetSaveData(aWritten);
            SaveGameManager.Save();
        }

        using (var aHost = new TestHost(pDataFolder: aFolder))
        {
            aHost.SpawnStore();
            // No creation follows this load, so a true IsSaveLoaded() can come only from the file,
            // and IsSaveNew() stays false in the new store.
            SaveGameManager.LoadSave(aPath);

            Assert.True(SaveGameManager.IsSaveLoaded());
            Assert.False(SaveGameManager.IsSaveNew());
            Assert.Equal(PlayerDataKit.TextOf(aWritten), PlayerDataKit.TextOf(SaveGameManager.GetSaveData()));
            Assert.Empty(aHost.Errors("SaveGameManager"));
        }
    }

    /// <summary>
    /// The null row plants no file at all. The others are an empty file, an object cut off before
    /// its closing brace, plain text, a root that is a list, a number given as a word, and the
    /// literal null, which parses but yields no record.
    /// </summary>
    [Theory]
    [InlineData(null, "is not in the data folder")]
    [InlineData("", "is empty")]
    [InlineData("{\"mPlayerName\": \"Ann\", \"mCurLevel\": 4", "is not a valid file")]
    [InlineData("not json at all", "is not a valid file")]
    [InlineData("[1, 2, 3]", "is not a valid file")]
    [InlineData("{\"mCurLevel\": \"four\"}", "is not a valid file")]
    [InlineData("null", "is not a valid file")]
    public void A_save_that_cannot_be_loaded_leaves_the_held_record_logs_two_errors_and_is_kept_aside(string? pPlanted, string pReason)
    {
        using var aHost = new TestHost();
        var aFile = PlayerDataKit.SaveFileOf("Ann");
        if (pPlanted is not null) aHost.Folder().WriteText(aFile, pPlanted);
        var aStore = aHost.SpawnStore();
        // The held record gets another name and path than the file under test, so the checks below
        // can tell what the failed load kept and what it changed.
        SaveGameManager.CreateSaveData("Held", "Held.json");
        var aHeld = aStore.mPlrSaveData;

        SaveGameManager.LoadSave(aHost.FullPathOf(aFile));

        Assert.False(SaveGameManager.IsSaveLoaded());
        Assert.Same(aHeld, aStore.mPlrSaveData);
        // The record stays but the path moves to the requested file. A creation or write that
        // follows therefore concerns the new profile, and Save() has to refuse until a record
        // exists for that path.
        Assert.Equal(aHost.FullPathOf(aFile), aStore.mSaveFilePathFull);
        var aErrors = aHost.Errors(LoadPrefix);
        Assert.Contains(aErrors, e => e.Contains(pReason, StringComparison.Ordinal));
        // The reason comes first and the data folder is named last, hence the look at the final
        // error.
        Assert.Equal($"{LoadPrefix}: the data folder is memory", aErrors[^1]);
        Assert.False(aHost.Folder().Exists(aFile));
        // In the row without a file pPlanted is null, and reading the ".bad" name must give null
        // too: nothing is set aside when there was nothing to keep.
        Assert.Equal(pPlanted, aHost.Folder().ReadText(aFile + ".bad"));
    }

    [Fact]
    public void A_corrupt_save_is_replaced_by_a_fresh_record_and_every_corrupt_copy_stays_recoverable()
    {
        using var aHost = new TestHost();
        var aFile = PlayerDataKit.SaveFileOf("Ann");
        var aPath = aHost.FullPathOf(aFile);
        aHost.SpawnStore();
        aHost.Folder().WriteText(aFile, "{ broken once");
        LoadOrCreate("Ann", aPath);

        Assert.True(SaveGameManager.IsSaveNew());
        // The damaged file was moved away before the write, so its name now holds a plain new
        // record for Ann while the old text lives on under ".bad".
        Assert.Equal(PlayerDataKit.TextOf(new PlayerSaveDataNx("Ann")), aHost.Folder().ReadText(aFile));
        Assert.Equal("{ broken once", aHost.Folder().ReadText(aFile + ".bad"));

        // Broken again later (the fresh file was written in between): the first kept copy is not replaced.
        aHost.Folder().WriteText(aFile, "{ broken twice");
        LoadOrCreate("Ann", aPath);
        Assert.Equal("{ broken once", aHost.Folder().ReadText(aFile + ".bad"));
        // The name ".bad" is taken by the first copy, so the second goes to ".2.bad". Reusing the
        // first name would lose the older text.
        Assert.Equal("{ broken twice", aHost.Folder().ReadText(aFile + ".2.bad"));
        // The load inside LoadOrCreate() failed, so this is true because of the creation after it:
        // a created record counts as loaded.
        Assert.True(SaveGameManager.IsSaveLoaded());
    }

    [Fact]
    public void When_the_newest_save_is_corrupt_the_previous_version_kept_by_the_folder_is_loaded()
    {
        // A real folder is needed because the test damages the file behind the data folder's back.
        // It is declared before the host, so it is disposed after it.
        using var aDisk = new TempDiskFolder();
        using var aHost = new TestHost(pDataFolder: aDisk.Folder);
        var aFile = PlayerDataKit.SaveFileOf("Ann");
        aHost.SpawnStore();
        var aFirst = SampleRecords.Save();
        SaveGameManager.CreateSaveData("Ann", aHost.FullPathOf(aFile));
        SaveGameManager.SetSaveData(aFirst);
        SaveGameManager.Save();
        var aSecond = SaveGameManager.GetSaveData();
        // The sample stands at level 3, so level 4 makes the two versions differ and shows which
        // of them the load returns.
        aSecond.mCurLevel = 4;
        SaveGameManager.SetSaveData(aSecond);
        SaveGameManager.Save(); // the first version is now the folder's backup
        // Writing with File skips the data folder, so no new backup is made and the first version
        // remains the one to fall back on.
        File.WriteAllText(aDisk.PathOf(aFile), "\0\0\0 torn");

        SaveGameManager.LoadSave(aHost.FullPathOf(aFile));

        Assert.True(SaveGameManager.IsSaveLoaded());
        Assert.Equal(PlayerDataKit.TextOf(aFirst), PlayerDataKit.TextOf(SaveGameManager.GetSaveData()));
        Assert.Equal("\0\0\0 torn", File.ReadAllText(aDisk.PathOf(aFile + ".bad")));
        // A load saved by the backup counts as a success, so the player's lost step is reported as
        // one warning.
        Assert.Single(aHost.Logged(ConsoleChannel.Warning, LoadPrefix), w => w.Contains("previous version", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_a_creation_after_a_failed_load_marks_the_save_as_new()
    {
        using var aHost = new TestHost();
        aHost.SpawnStore();
        var aAnn = aHost.FullPathOf(PlayerDataKit.SaveFileOf("Ann"));
        SaveGameManager.CreateSaveData("Ann", aAnn);
        SaveGameManager.Save();
        Assert.True(SaveGameManager.IsSaveNew()); // nothing was loaded before

        // The new host shares the folder, so Ann's file exists, but its own store starts with the
        // new flag unset.
        using var aOther = new TestHost(pDataFolder: aHost.Folder());
        aOther.SpawnStore();
        SaveGameManager.LoadSave(aAnn);
        // The load just before succeeded, so creating over the same path is not the start of a new
        // save.
        SaveGameManager.CreateSaveData("Ann", aAnn);
        Assert.False(SaveGameManager.IsSaveNew());

        SaveGameManager.LoadSave(aOther.FullPathOf("missing.json"));
        Assert.False(SaveGameManager.IsSaveLoaded());
        SaveGameManager.CreateSaveData("Bob", aOther.FullPathOf("missing.json"));
        Assert.True(SaveGameManager.IsSaveNew());
        // Ann's file loads, yet the flag set for Bob stays: a later success does not take it back,
        // so it speaks for the store's whole life and not for the current record.
        SaveGameManager.LoadSave(aAnn);
        Assert.True(SaveGameManager.IsSaveNew()); // never cleared
    }

    [Fact]
    public void The_store_keeps_its_own_deep_copy_and_hands_out_copies_that_share_only_lists()
    {
        using var aHost = new TestHost();
        var aStore = aHost.SpawnStore();
        var aGiven = SampleRecords.Save();
        SaveGameManager.SetSaveData(aGiven);
        // The text is taken right after the hand-over, so the three changes to the caller's record
        // below would show if the store had kept any part of it.
        var aHeldText = PlayerDataKit.TextOf(aStore.mPlrSaveData);

        aGiven.mResources[0] = 1;
        aGiven.mPlayerStats.mLevelStats[0].mStars = 0;
        aGiven.mCurLevel = 40;
        Assert.Equal(aHeldText, PlayerDataKit.TextOf(aStore.mPlrSaveData));

        var aCopy = SaveGameManager.GetSaveData();
        aCopy.mCurLevel = 7;
        // The statistics object is copied along with the record, so its plain numbers are
        // separate: the copy has 9 while the held record keeps 1.
        aCopy.mPlayerStats.mTridentUsageCount = 9;
        Assert.Equal(3, aStore.mPlrSaveData.mCurLevel);
        Assert.Equal(1, aStore.mPlrSaveData.mPlayerStats.mTridentUsageCount);
        // A list changed through a copy reaches the held record without SetSaveData(), unlike a
        // number such as mCurLevel.
        aCopy.mRuneHelp[5] = true; // lists are the held record's own until the copy is handed back
        Assert.True(aStore.mPlrSaveData.mRuneHelp[5]);
    }

    [Fact]
    public void A_record_that_cannot_be_copied_is_refused_with_a_logged_error()
    {
        using var aHost = new TestHost();
        var aStore = aHost.SpawnStore();
        var aHeld = aStore.mPlrSaveData;
        var aBroken = SampleRecords.Save();
        // Clone() refuses a record with a missing list, and SetSaveData() turns that failure into
        // a logged error instead of passing it on.
        aBroken.mMiniGameIx = null!;

        SaveGameManager.SetSaveData(aBroken);
        SaveGameManager.SetSaveData(null!);

        // The copy is made before the held record is replaced, so a failed one leaves the very
        // same object in place.
        Assert.Same(aHeld, aStore.mPlrSaveData);
        var aErrors = aHost.Errors("SaveGameManager._SetSaveData(): pSaveData.Clone() Error: ");
        Assert.Equal(2, aErrors.Count);
        Assert.Contains("mMiniGameIx", aErrors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_with_missing_keys_or_null_lists_loads_with_the_defaults_in_their_place()
    {
        using var aHost = new TestHost();
        // The text mixes four cases: keys left out, keys set to null, a null entry inside
        // mLevelStats and a key the record does not know. The unknown key does not stop the load.
        aHost.Folder().WriteText("old.json", """
            {"mPlayerName": "Ann", "mCurLevel": 4, "mTutorialSteps": null, "mHOGHelpCheck": null,
             "mPlayerStats": {"mLevelStats": [null, {"mScore": 900, "mAchievementStr": null}], "mLastGameMusicStr": null},
             "mSomethingNewer": [1, 2]}
            """);
        var aStore = aHost.SpawnStore();

        // A bare file name is accepted as well as the full path used in other tests.
        SaveGameManager.LoadSave("old.json");

        Assert.True(SaveGameManager.IsSaveLoaded());
        var aSave = aStore.mPlrSaveData;
        Assert.Equal(4, aSave.mCurLevel);
        Assert.True(aSave.mShowStartCutScene);
        Assert.Equal(12, aSave.mResources.Count);
        Assert.Equal(20, aSave.mTutorialSteps.Count);
        Assert.Equal(3, aSave.mHOGHelpCheck.Length);
        // The null entry becomes an empty level record in its place and is not dropped, so the
        // score of 900 keeps its index 1.
        Assert.Equal(0, aSave.mPlayerStats.mLevelStats[0].mScore);
        Assert.Equal(900, aSave.mPlayerStats.mLevelStats[1].mScore);
        Assert.Equal("", aSave.mPlayerStats.mLevelStats[1].mAchievementStr);
        Assert.Equal("", aSave.mPlayerStats.mLastGameMusicStr);
        aSave.Clone(); // whole again
        // Several parts were mended, but one load gives one warning.
        Assert.Single(aHost.Logged(ConsoleChannel.Warning, LoadPrefix));
    }

    [Fact]
    public void Two_profiles_whose_names_differ_only_in_case_get_two_save_files_named_by_their_digests()
    {
        using var aHost = new TestHost();
        aHost.SpawnStore();
        foreach (var aName in new[] { "ann", "Ann" })
        {
            SaveGameManager.CreateSaveData(aName, aHost.FullPathOf(PlayerDataKit.SaveFileOf(aName)));
            SaveGameManager.Save();
        }

        // The name is 32 upper-case hex digits for both profiles, so the two names differ by their
        // digits and not merely by letter case. They stay apart even on a file system that ignores
        // case.
        Assert.Matches("^[0-9A-F]{32}\\.json$", PlayerDataKit.SaveFileOf("ann"));
        Assert.NotEqual(PlayerDataKit.SaveFileOf("ann"), PlayerDataKit.SaveFileOf("Ann"));
        Assert.Contains("\"mPlayerName\": \"ann\"", aHost.Folder().ReadText(PlayerDataKit.SaveFileOf("ann")), StringComparison.Ordinal);
        Assert.Contains("\"mPlayerName\": \"Ann\"", aHost.Folder().ReadText(PlayerDataKit.SaveFileOf("Ann")), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover no path, absolute paths in two styles and relative paths with "..". In
    /// "saves/../../outside.json" one step goes down and two go up, so looking at the first part
    /// alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.json")]
    [InlineData("saves/../../outside.json")]
    [InlineData("C:\\Users\\someone\\outside.json")]
    [InlineData("memory/../outside.json")]
    public void A_path_outside_the_data_folder_is_neither_read_nor_written(string? pPath)
    {
        using var aDisk = new TempDiskFolder();
        using var aHost = new TestHost(pDataFolder: aDisk.Folder);
        aHost.SpawnStore();

        SaveGameManager.LoadSave(pPath);
        Assert.False(SaveGameManager.IsSaveLoaded());
        // The creation logs nothing about the path. The refusal comes when Save() is about to
        // write, which is why the count below is four lines and not six.
        SaveGameManager.CreateSaveData("Ann", pPath);
        SaveGameManager.Save();

        // The file beside the data folder must keep its text, and the folder itself must stay
        // empty: a refused path is not redirected to some name inside.
        Assert.Equal("keep me", File.ReadAllText(aDisk.OutsidePath));
        Assert.Empty(aDisk.Files());
        Assert.Equal(4, aHost.Errors("SaveGameManager.").Count); // two lines for the load, two for the write
    }

    [Fact]
    public void The_absolute_path_of_the_outside_file_is_refused_too()
    {
        using var aDisk = new TempDiskFolder();
        using var aHost = new TestHost(pDataFolder: aDisk.Folder);
        aHost.SpawnStore();

        // Here the path names a file that really exists, so a refusal cannot be due to a missing
        // target.
        SaveGameManager.CreateSaveData("Ann", aDisk.OutsidePath);
        SaveGameManager.Save();

        Assert.Equal("keep me", File.ReadAllText(aDisk.OutsidePath));
        Assert.Contains(aHost.Errors(SavePrefix), e => e.Contains("is not a file of the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_is_written_while_no_record_is_loaded_or_created_for_the_path()
    {
        using var aHost = new TestHost();
        aHost.SpawnStore();
        var aFile = PlayerDataKit.SaveFileOf("Ann");

        SaveGameManager.Save(); // nothing loaded at all
        SaveGameManager.LoadSave(aHost.FullPathOf(aFile));
        // Setting a record does not count as loading or creating one. Without that rule Bob's
        // record would be written under Ann's file name, as the failed load has already moved the
        // path there.
        SaveGameManager.SetSaveData(SampleRecords.Save("Bob")); // a stale working copy handed back after a failed load
        SaveGameManager.Save();

        Assert.False(aHost.Folder().Exists(aFile));
        Assert.Contains(aHost.Errors(SavePrefix), e => e.Contains("no save record was loaded or created", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_store_every_operation_is_neutral()
    {
        // No store is spawned, so the manager has no record to work on and each call has to return
        // without throwing.
        using var aHost = new TestHost();

        SaveGameManager.LoadSave("a.json");
        SaveGameManager.CreateSaveData("Ann", "a.json");
        SaveGameManager.SetSaveData(SampleRecords.Save());
        SaveGameManager.Save();

        Assert.False(SaveGameManager.IsSaveLoaded());
        Assert.False(SaveGameManager.IsSaveNew());
        // The caller gets a blank record rather than null, with the level -1 of a new save, so it
        // can read fields without a check.
        Assert.Equal(-1, SaveGameManager.GetSaveData().mCurLevel);
        Assert.False(aHost.Folder().Exists("a.json"));
    }

    [Fact]
    public void A_second_store_removes_itself_and_the_first_keeps_its_record()
    {
        using var aHost = new TestHost();
        var aFirst = aHost.SpawnStore();
        SaveGameManager.CreateSaveData("Ann", "a.json");

        var aSecond = aHost.SpawnStore();
        // The second store is gone after one step of the host, so the test looks at it only then.
        aHost.Step();

        Assert.False(aSecond.Alive);
        Assert.Same(aFirst, SaveGameManager._mInstance);
        Assert.Equal("Ann", SaveGameManager.GetSaveData().mPlayerName);
    }
}
