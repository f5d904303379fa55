/*
 * Exercises the static profile list calls of PlrProfileManager, together with SaveGameManager
 * where save files matter, against a data folder owned by a TestHost. A test that needs a manager
 * calls SpawnProfiles, which also loads the list, so any planted list file has to be written
 * before that call; SpawnStore then adds the save store. The calls change only the list in memory
 * until SavePlrProfiles writes it, and the tests read back the list, the folder and the console.
 * Names are matched exactly, and a profile's save path comes from its name, which is what the
 * later tests on edited lists and removed profiles rest on.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.PlayerData;

public sealed class PlrProfileManagerTests
{
    /// <summary>
    /// Narrows a log search to what the load reports. Tests that must see no message at all search
    /// for the bare class name instead.
    /// </summary>
    private const string LoadPrefix = "PlrProfileManager.LoadPlrProfiles()";

    /// <summary>
    /// With no list file in the folder the load logs an error, unlike a list file that exists but
    /// is empty, which gives the same empty list without one.
    /// </summary>
    [Fact]
    public void On_first_start_the_list_is_empty_with_no_current_profile_and_one_logged_error()
    {
        using var aHost = new TestHost();
        var aManager = aHost.SpawnProfiles();

        Assert.Equal(0, PlrProfileManager.GetPlayerCount());
        Assert.Empty(PlrProfileManager.GetPlayers());
        Assert.Equal("", PlrProfileManager.GetCurrentProfile());
        Assert.Equal("memory/PlayerPrefs.json", aManager.mPlayerPrefsFilePathFull);
        // The search covers the whole class, so a second error from any of its methods would fail
        // here too.
        Assert.Single(aHost.Errors("PlrProfileManager"));
        Assert.False(aHost.Folder().Exists(PlayerDataKit.ProfilesFile)); // the list is written only when asked
    }

    /// <summary>
    /// Four adds give three entries: case and a trailing space make a different name, and only the
    /// exact repeat of "Ann" is dropped.
    /// </summary>
    [Fact]
    public void Adding_appends_a_profile_whose_save_file_is_the_names_digest_and_a_listed_name_adds_nothing()
    {
        using var aHost = new TestHost();
        aHost.SpawnProfiles();

        PlrProfileManager.AddPlrProfile("Ann");
        PlrProfileManager.AddPlrProfile("ann");
        PlrProfileManager.AddPlrProfile("Ann");
        PlrProfileManager.AddPlrProfile("Ann ");

        Assert.Equal(new[] { "Ann", "ann", "Ann " }, PlrProfileManager.GetPlayers());
        var aAnn = PlrProfileManager.GetPlrProfile("Ann");
        Assert.Equal("Ann", aAnn.mPlayerName);
        // The digest is spelled out instead of being taken from SaveFileOf. Paths are made from
        // names again at each load, so a changed digest would cut players off from the saves they
        // already have, and this line would catch it.
        Assert.Equal("memory/82E335F7AC0E0E412B2AE15ABE662110.json", aAnn.mSaveFileName);
        Assert.NotEqual(aAnn.mSaveFileName, PlrProfileManager.GetPlrProfile("ann").mSaveFileName);
        Assert.Equal("", PlrProfileManager.GetCurrentProfile()); // adding does not select
        Assert.True(PlrProfileManager.ExistsProfile("ann"));
        Assert.False(PlrProfileManager.ExistsProfile("ANN"));
        // An unlisted name gives an entry whose fields are null, not a null entry, so callers can
        // read mSaveFileName without a check but must expect null in it.
        var aNone = PlrProfileManager.GetPlrProfile("ANN");
        Assert.Null(aNone.mPlayerName);
        Assert.Null(aNone.mSaveFileName);
    }

    /// <summary>
    /// Control characters are refused at the start, middle and end of a name, U+007F included, and
    /// so is either half of a surrogate pair standing alone.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Ann\n")]
    [InlineData("\tAnn")]
    [InlineData("A\u0000nn")]
    [InlineData("Ann\u007F")]
    [InlineData("high surrogate")]
    [InlineData("low surrogate")]
    public void A_name_that_is_empty_or_holds_control_or_broken_characters_is_refused_with_a_logged_error(string? pName)
    {
        // Attributes cannot carry broken UTF-16, so those two names are made here.
        pName = pName switch
        {
            "high surrogate" => "Ann" + (char)0xD800,
            "low surrogate" => (char)0xDC00 + "Ann",
            _ => pName,
        };
        using var aHost = new TestHost();
        aHost.SpawnProfiles();

        PlrProfileManager.AddPlrProfile(pName!);

        Assert.Equal(0, PlrProfileManager.GetPlayerCount());
        // Exactly one error per refused add: the name must be neither dropped silently nor
        // reported twice.
        Assert.Single(aHost.Errors("PlrProfileManager.AddPlrProfile(): refused"));
    }

    /// <summary>
    /// Path separators, a drive prefix and characters that file systems reject are harmless in a
    /// name because only its digest reaches the path. The emoji is a complete surrogate pair, so it
    /// passes where a lone half is refused.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("C:\\save")]
    [InlineData("名前 😀")]
    [InlineData("x/y*?<>|\"")]
    public void Any_other_typed_name_is_a_profile_whose_file_is_still_named_by_its_digest(string pName)
    {
        using var aHost = new TestHost();
        aHost.SpawnProfiles();

        PlrProfileManager.AddPlrProfile(pName);

        Assert.Equal(new[] { pName }, PlrProfileManager.GetPlayers());
        Assert.Equal(aHost.FullPathOf(PlayerDataKit.SaveFileOf(pName)), PlrProfileManager.GetPlrProfile(pName).mSaveFileName);
    }

    /// <summary>
    /// A refused selection keeps the earlier one instead of clearing it.
    /// </summary>
    [Fact]
    public void Selecting_takes_only_a_listed_name_and_does_not_write_the_list()
    {
        using var aHost = new TestHost();
        aHost.SpawnProfiles();
        PlrProfileManager.AddPlrProfile("Ann");
        PlrProfileManager.AddPlrProfile("Bob");

        // The valid choice comes first so that the two refused ones, an unlisted name and a wrong
        // case, have something they could wrongly overwrite.
        PlrProfileManager.SetCurrentProfile("Bob");
        PlrProfileManager.SetCurrentProfile("Cat");
        PlrProfileManager.SetCurrentProfile("bob");

        Assert.Equal("Bob", PlrProfileManager.GetCurrentProfile());
        Assert.False(aHost.Folder().Exists(PlayerDataKit.ProfilesFile));
    }

    /// <summary>
    /// Removal works on the list and the save file only. The current name may afterwards point at a
    /// profile that is gone, so whoever removes the current profile has to select another.
    /// </summary>
    [Fact]
    public void Removing_deletes_the_save_file_and_the_entry_and_leaves_the_current_name_until_a_caller_sets_another()
    {
        using var aHost = new TestHost();
        aHost.SpawnProfiles();
        aHost.SpawnStore();
        foreach (var aName in new[] { "Ann", "Bob" })
        {
            PlrProfileManager.AddPlrProfile(aName);
            // Save writes the data that CreateSaveData has just put in the store, so each turn of
            // the loop leaves one file on disk and the store ends up holding Bob's.
            SaveGameManager.CreateSaveData(aName, PlrProfileManager.GetPlrProfile(aName).mSaveFileName);
            SaveGameManager.Save();
        }
        PlrProfileManager.SetCurrentProfile("Bob");

        Assert.False(PlrProfileManager.RemovePlrProfile("Cat"));
        Assert.False(PlrProfileManager.RemovePlrProfile("bob"));
        // The refused removals, one of them differing from "Bob" only in case, must not have
        // touched his file.
        Assert.True(aHost.Folder().Exists(PlayerDataKit.SaveFileOf("Bob")));

        Assert.True(PlrProfileManager.RemovePlrProfile("Bob"));
        Assert.Equal(new[] { "Ann" }, PlrProfileManager.GetPlayers());
        Assert.Equal("Bob", PlrProfileManager.GetCurrentProfile());
        Assert.False(aHost.Folder().Exists(PlayerDataKit.SaveFileOf("Bob")));
        Assert.True(aHost.Folder().Exists(PlayerDataKit.SaveFileOf("Ann")));
        // "Bob" is still the current name here, yet the answer is false, because removal looks
        // only at the list.
        Assert.False(PlrProfileManager.RemovePlrProfile("Bob"));
    }

    /// <summary>
    /// Walks the ways in which a removed profile's file could come back: a working copy saved late,
    /// a reload of the stale current name, and a fresh save made with the old path.
    /// </summary>
    [Fact]
    public void After_the_last_profile_is_removed_nothing_writes_its_save_file_again()
    {
        using var aHost = new TestHost();
        aHost.SpawnProfiles();
        aHost.SpawnStore();
        PlrProfileManager.AddPlrProfile("Ann");
        PlrProfileManager.SetCurrentProfile("Ann");
        var aPath = PlrProfileManager.GetPlrProfile("Ann").mSaveFileName;
        SaveGameManager.CreateSaveData("Ann", aPath);
        SaveGameManager.Save();
        // Taken before the removal, as a screen would still hold it afterwards.
        var aWorking = SaveGameManager.GetSaveData();

        Assert.True(PlrProfileManager.RemovePlrProfile("Ann"));
        Assert.Equal(0, PlrProfileManager.GetPlayerCount());

        // The working copy is handed back and saved, as screens do; the game manager then reloads the current profile.
        aWorking.mCurLevel = 5;
        SaveGameManager.SetSaveData(aWorking);
        SaveGameManager.Save();
        // The current name is still "Ann" but she is no longer listed, so the path handed to
        // LoadSave is null.
        SaveGameManager.LoadSave(PlrProfileManager.GetPlrProfile(PlrProfileManager.GetCurrentProfile()).mSaveFileName);
        if (!SaveGameManager.IsSaveLoaded())
        {
            SaveGameManager.CreateSaveData("Ann", aPath);
            SaveGameManager.Save();
        }

        Assert.False(aHost.Folder().Exists(PlayerDataKit.SaveFileOf("Ann")));
        // Shows that the write was attempted and turned down by the ownership check, so the
        // missing file is not just the result of nothing having been saved.
        Assert.NotEmpty(aHost.Logged(ConsoleChannel.Warning, "SaveGameManager._Save(): no listed profile owns"));

        // The same name added again is a new profile with its own file.
        PlrProfileManager.AddPlrProfile("Ann");
        // No CreateSaveData is needed after the add: the store still holds data for Ann's path,
        // and listing the name again makes that path owned, so the same call that was refused now
        // writes.
        SaveGameManager.Save();
        Assert.True(aHost.Folder().Exists(PlayerDataKit.SaveFileOf("Ann")));
    }

    /// <summary>
    /// The names are out of alphabetical order, so a list sorted on writing or loading would fail,
    /// and "Ünal" takes a non-ASCII letter through both the file and the digest.
    /// </summary>
    [Fact]
    public void The_written_list_reads_back_with_its_order_paths_and_current_profile()
    {
        // Made outside both hosts so that it outlives the first and hands the written list to the
        // second, like a restart of the game.
        var aFolder = new Engine.Storage.MemoryDataFolder();
        using (var aHost = new TestHost(pDataFolder: aFolder))
        {
            aHost.SpawnProfiles();
            foreach (var aName in new[] { "Zed", "Ann", "Ünal" }) PlrProfileManager.AddPlrProfile(aName);
            PlrProfileManager.SetCurrentProfile("Ann");
            PlrProfileManager.SavePlrProfiles();
        }

        using (var aHost = new TestHost(pDataFolder: aFolder))
        {
            aHost.SpawnProfiles();
            Assert.Equal(new[] { "Zed", "Ann", "Ünal" }, PlrProfileManager.GetPlayers());
            Assert.Equal("Ann", PlrProfileManager.GetCurrentProfile());
            Assert.Equal(aHost.FullPathOf(PlayerDataKit.SaveFileOf("Ünal")), PlrProfileManager.GetPlrProfile("Ünal").mSaveFileName);
            Assert.Empty(aHost.Errors("PlrProfileManager"));
            Assert.Empty(aHost.Logged(ConsoleChannel.Warning, "PlrProfileManager"));
        }
    }

    /// <summary>
    /// An empty file counts as no profiles without an error. Cut-off JSON, an object where the
    /// array belongs and text that is not JSON are each reported.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("{\"mPlayers\": [{\"mPlayerName\": \"Ann\"", true)]
    [InlineData("{\"mPlayers\": {\"Ann\": 1}}", true)]
    [InlineData("<xml/>", true)]
    public void An_empty_or_unreadable_list_gives_no_profiles_and_is_kept_aside_before_the_list_is_written_again(
        string pPlanted, bool pIsError)
    {
        using var aHost = new TestHost();
        aHost.Folder().WriteText(PlayerDataKit.ProfilesFile, pPlanted);
        aHost.SpawnProfiles();

        Assert.Equal(0, PlrProfileManager.GetPlayerCount());
        Assert.Equal(pIsError, aHost.Errors(LoadPrefix).Count > 0);
        PlrProfileManager.AddPlrProfile("Ann");
        PlrProfileManager.SavePlrProfiles();

        // The old text must survive unchanged under the ".bad" name, even when it is empty, since
        // the new list takes over the original file name.
        Assert.Equal(pPlanted, aHost.Folder().ReadText(PlayerDataKit.ProfilesFile + ".bad"));
        Assert.Contains("\"Ann\"", aHost.Folder().ReadText(PlayerDataKit.ProfilesFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// Of six entries two remain. Null, empty, a name with a tab and the second "Ann" each cost one
    /// warning, which makes the four counted at the end.
    /// </summary>
    [Fact]
    public void A_listed_entry_without_a_usable_name_or_with_a_repeated_name_is_left_out()
    {
        using var aHost = new TestHost();
        // In this raw literal \t stays two characters, and the JSON reader turns it into the tab
        // that makes the name unusable.
        aHost.Folder().WriteText(PlayerDataKit.ProfilesFile, """
            {"mPlayers": [
                {"mPlayerName": "Ann", "mSaveFileName": "x"},
                {"mPlayerName": null, "mSaveFileName": "y"},
                {"mPlayerName": "", "mSaveFileName": "z"},
                {"mPlayerName": "Bo\tb"},
                {"mPlayerName": "Ann", "mSaveFileName": "w"},
                {"mPlayerName": "Cat"}
            ], "mCurrentPlayer": null}
            """);
        aHost.SpawnProfiles();

        Assert.Equal(new[] { "Ann", "Cat" }, PlrProfileManager.GetPlayers());
        Assert.Equal("", PlrProfileManager.GetCurrentProfile());
        // Filtered by wording because the load also warns about a listed path that is not the
        // name's own, such as the "x" given for Ann.
        Assert.Equal(4, aHost.Logged(ConsoleChannel.Warning, LoadPrefix).Count(w => w.Contains("left out", StringComparison.Ordinal) ||
                                                                                     w.Contains("twice", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Runs on a real disk folder, since the listed paths include one outside the data folder that
    /// an in-memory folder could not show being touched.
    /// </summary>
    [Fact]
    public void An_edited_list_cannot_make_the_game_read_write_or_delete_any_file_but_a_profiles_own_digest_file()
    {
        // Declared before the host so that it is disposed after it, when nothing uses the folder
        // any more.
        using var aDisk = new TempDiskFolder();
        using var aHost = new TestHost(pDataFolder: aDisk.Folder);
        var aFolder = aHost.Folder();
        var aBobFile = PlayerDataKit.SaveFileOf("Bob");
        aFolder.WriteText(aBobFile, PlayerDataKit.TextOf(SampleRecords.Save("Bob")));
        aFolder.WriteText("notes.json", "someone else's file");
        // Backslashes are doubled because the path is placed inside a JSON string.
        var aOutside = aDisk.OutsidePath.Replace("\\", "\\\\", StringComparison.Ordinal);
        aFolder.WriteText(PlayerDataKit.ProfilesFile, $$"""
            {"mPlayers": [
                {"mPlayerName": "Ann", "mSaveFileName": "{{aOutside}}"},
                {"mPlayerName": "Cat", "mSaveFileName": "{{aHost.FullPathOf(aBobFile)}}"},
                {"mPlayerName": "Dan", "mSaveFileName": "../outside.json"},
                {"mPlayerName": "Eve", "mSaveFileName": "notes.json"},
                {"mPlayerName": "Bob", "mSaveFileName": "{{aHost.FullPathOf(aBobFile)}}"}
            ], "mCurrentPlayer": "Ann"}
            """);
        // Kept to prove at the end that no other profile's save or removal changed Bob's file.
        var aBobText = aFolder.ReadText(aBobFile);
        aHost.SpawnProfiles();
        aHost.SpawnStore();

        // Each profile's path is made from its name again, whatever the list said.
        foreach (var aName in new[] { "Ann", "Cat", "Dan", "Eve", "Bob" })
            Assert.Equal(aHost.FullPathOf(PlayerDataKit.SaveFileOf(aName)), PlrProfileManager.GetPlrProfile(aName).mSaveFileName);
        // One warning for each wrong path. Bob's entry already carries the path made from his name
        // and gives none.
        Assert.Equal(4, aHost.Logged(ConsoleChannel.Warning, LoadPrefix).Count);

        // The game manager's load of the current profile, then a save and the removal of every edited profile.
        foreach (var aName in new[] { "Ann", "Cat", "Dan", "Eve" })
        {
            PlrProfileManager.SetCurrentProfile(aName);
            var aPath = PlrProfileManager.GetPlrProfile(PlrProfileManager.GetCurrentProfile()).mSaveFileName;
            // None of the four has a digest file yet, so nothing may load. Had the listed path
            // been followed, Cat would have received Bob's data.
            SaveGameManager.LoadSave(aPath);
            Assert.False(SaveGameManager.IsSaveLoaded()); // Cat does not get Bob's save
            SaveGameManager.CreateSaveData(aName, aPath);
            SaveGameManager.Save();
            Assert.True(aFolder.Exists(PlayerDataKit.SaveFileOf(aName)));
            // Deletes the file written just above, so the closing file listing can show that each
            // removal hit the profile's own file.
            Assert.True(PlrProfileManager.RemovePlrProfile(aName));
        }
        PlrProfileManager.SavePlrProfiles();

        Assert.Equal("keep me", File.ReadAllText(aDisk.OutsidePath));
        Assert.Equal(aBobText, aFolder.ReadText(aBobFile));
        Assert.Equal("someone else's file", aFolder.ReadText("notes.json"));
        // The full listing also catches stray files: the four removed profiles leave nothing, and
        // writing over the existing list adds a ".bak" beside it.
        Assert.Equal(new[] { aBobFile, "notes.json", PlayerDataKit.ProfilesFile, PlayerDataKit.ProfilesFile + ".bak" }
            .OrderBy(n => n, StringComparer.Ordinal), aDisk.Files());
        // The list now carries the path it uses.
        Assert.Contains($"\"mSaveFileName\": \"{aHost.FullPathOf(aBobFile).Replace("\\", "\\\\", StringComparison.Ordinal)}\"",
            aFolder.ReadText(PlayerDataKit.ProfilesFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// SpawnProfiles is left out on purpose: the static calls must then do nothing and return empty
    /// answers instead of throwing.
    /// </summary>
    [Fact]
    public void Without_a_manager_every_operation_is_neutral_and_the_store_may_write()
    {
        using var aHost = new TestHost();

        PlrProfileManager.AddPlrProfile("Ann");
        PlrProfileManager.SetCurrentProfile("Ann");
        PlrProfileManager.SavePlrProfiles();

        Assert.False(PlrProfileManager.RemovePlrProfile("Ann"));
        Assert.False(PlrProfileManager.ExistsProfile("Ann"));
        Assert.Equal(0, PlrProfileManager.GetPlayerCount());
        Assert.Empty(PlrProfileManager.GetPlayers());
        Assert.Equal("", PlrProfileManager.GetCurrentProfile());
        Assert.Null(PlrProfileManager.GetPlrProfile("Ann").mPlayerName);
        Assert.False(aHost.Folder().Exists(PlayerDataKit.ProfilesFile));
        // With a manager present, a file that no listed profile owns is refused. Without one there
        // is no list to ask, so any path is accepted and the store stays usable by itself.
        Assert.True(PlrProfileManager.OwnsSaveFile("anything.json"));
    }
}
