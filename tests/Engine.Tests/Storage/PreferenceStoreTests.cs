/*
 * Checks the preference stores: typed values by key, kept in memory or in a JSON file inside a
 * data folder. The folder store reads its file when constructed, works on its own copy from then
 * on, and writes only on Save. Tests therefore save with one store and build a second over the
 * same folder to see what was really stored. Damaged files, refused names and a crash during
 * saving are covered too.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests
{
    private readonly DiagnosticConsole mConsole = new();

    public static TheoryData<string> Stores => new() { "memory", "folder" };

    /// <summary>
    /// The folder kind gets a new, empty memory folder, so both kinds start without values and must
    /// pass the same assertions.
    /// </summary>
    private IPreferenceStore Make(string pKind) =>
        pKind == "memory" ? new MemoryPreferenceStore() : new DataFolderPreferenceStore(new MemoryDataFolder(mConsole), "prefs.json");

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_by_key_with_defaults_and_the_last_set_wins_across_kinds(string pKind)
    {
        var aStore = Make(pKind);
        Assert.Equal(7, aStore.GetInt("Level", 7));
        Assert.Equal("none", aStore.GetString("Name", "none"));
        // With no default given, a missing string reads as empty and not as null.
        Assert.Equal("", aStore.GetString("Name"));
        Assert.False(aStore.HasKey("Level"));

        aStore.SetInt("Level", 12);
        aStore.SetString("Name", "Ана");
        Assert.Equal(12, aStore.GetInt("Level"));
        Assert.Equal("Ана", aStore.GetString("Name"));
        Assert.True(aStore.HasKey("Level"));

        // One value per key: the later string replaces the int, and reading the other kind gives the default.
        aStore.SetString("Level", "twelve");
        Assert.Equal(-1, aStore.GetInt("Level", -1));
        Assert.Equal("twelve", aStore.GetString("Level"));
        aStore.SetInt("Level", 13);
        // The replacement works in this direction too: after the int is set, the string "twelve"
        // is gone and the default comes back.
        Assert.Equal("d", aStore.GetString("Level", "d"));
        Assert.Equal(13, aStore.GetInt("Level"));

        aStore.DeleteKey("Level");
        Assert.False(aStore.HasKey("Level"));
        Assert.True(aStore.HasKey("Name"));
        aStore.DeleteAll();
        Assert.False(aStore.HasKey("Name"));
        Assert.True(aStore.Save().Succeeded);
    }

    [Fact]
    public void Saved_values_come_back_in_a_new_store_and_unsaved_ones_do_not()
    {
        var aFolder = new MemoryDataFolder(mConsole);
        var aStore = new DataFolderPreferenceStore(aFolder, "prefs.json");
        aStore.SetInt("Music", 80);
        // The lowest int and, below, a string with quotes, a line break and a non-ASCII letter
        // test that values survive the trip through JSON unchanged.
        aStore.SetInt("Min", int.MinValue);
        aStore.SetString("Player", "Zoë \"Z\"\n");
        aStore.SetString("Empty", "");
        Assert.True(aStore.Save().Succeeded);
        // Set after Save and never saved, so it lives only in aStore; the store built next reads
        // the file and must not know it.
        aStore.SetInt("Unsaved", 1);

        var aLoaded = new DataFolderPreferenceStore(aFolder, "prefs.json");
        Assert.Equal(80, aLoaded.GetInt("Music"));
        Assert.Equal(int.MinValue, aLoaded.GetInt("Min"));
        Assert.Equal("Zoë \"Z\"\n", aLoaded.GetString("Player"));
        // An empty string is a stored value, distinct from a missing key.
        Assert.True(aLoaded.HasKey("Empty"));
        Assert.False(aLoaded.HasKey("Unsaved"));
        Assert.Equal(0, mConsole.ErrorCount);
    }

    [Fact]
    public void A_store_that_only_read_saves_nothing_so_it_never_puts_an_older_copy_back()
    {
        var aFolder = new MemoryDataFolder(mConsole);
        // Both stores are built before the file exists, so aReader's copy stays empty whatever
        // aWriter saves later.
        var aReader = new DataFolderPreferenceStore(aFolder, "prefs.json");
        var aWriter = new DataFolderPreferenceStore(aFolder, "prefs.json");
        aWriter.SetString("Level", "next");
        Assert.True(aWriter.Save().Succeeded);

        Assert.True(aReader.Save().Succeeded); // nothing changed in this one: nothing written
        Assert.Equal("next", new DataFolderPreferenceStore(aFolder, "prefs.json").GetString("Level"));

        aReader.DeleteKey("Other"); // a change, even one that removes nothing, is written
        Assert.True(aReader.Save().Succeeded);
        // Save writes the store's whole copy and does not merge with the file. aReader's copy was
        // empty, so "Level" is lost: the last store to save a change wins.
        Assert.False(new DataFolderPreferenceStore(aFolder, "prefs.json").HasKey("Level"));
    }

    [Fact]
    public void The_file_is_sorted_pretty_json_with_one_section_per_kind()
    {
        var aFolder = new MemoryDataFolder(mConsole);
        var aStore = new DataFolderPreferenceStore(aFolder, "prefs.json");
        // Keys are set out of order, z before a and a string before the ints, so the sorted result
        // cannot come from the order of insertion. The comparison is exact: four spaces of indent,
        // "\n" line ends and none at the close.
        aStore.SetString("b", "x");
        aStore.SetInt("z", 2);
        aStore.SetInt("a", 1);
        aStore.Save();

        Assert.Equal(
            "{\n    \"Ints\": {\n        \"a\": 1,\n        \"z\": 2\n    },\n    \"Strings\": {\n        \"b\": \"x\"\n    }\n}",
            aFolder.ReadText("prefs.json"));
    }

    /// <summary>
    /// The rows are broken JSON, a root that is not an object, a value of the wrong type, a null
    /// root and an empty file. All take the same path: log an error, move the file to
    /// prefs.json.bad and start empty.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Ints\": {\"a\": \"text\"}}")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_file_is_logged_kept_aside_and_the_store_starts_empty(string pBroken)
    {
        var aFolder = new MemoryDataFolder(mConsole);
        aFolder.WriteText("prefs.json", pBroken);

        // The constructor does the reading and the moving aside, so the checks below need no
        // further call on the store.
        var aStore = new DataFolderPreferenceStore(aFolder, "prefs.json");

        Assert.False(aStore.HasKey("a"));
        Assert.Contains(mConsole.Lines, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("prefs.json"));
        Assert.Equal(pBroken, aFolder.ReadText("prefs.json.bad"));
        Assert.False(aFolder.Exists("prefs.json"));

        // Saving writes a fresh file and leaves the kept one alone.
        aStore.SetInt("a", 5);
        Assert.True(aStore.Save().Succeeded);
        Assert.Equal(5, new DataFolderPreferenceStore(aFolder, "prefs.json").GetInt("a"));
        Assert.Equal(pBroken, aFolder.ReadText("prefs.json.bad"));
    }

    [Fact]
    public void Unknown_keys_and_nulls_in_the_file_are_skipped_and_a_key_under_both_kinds_keeps_the_string()
    {
        var aFolder = new MemoryDataFolder(mConsole);
        // "k" stands under both kinds and reads as "s", while "n" loads as usual beside the
        // entries that are skipped. Such oddities give warnings and no error, unlike an unreadable
        // file.
        aFolder.WriteText("prefs.json", "{\"Version\": 3, \"Ints\": {\"k\": 1, \"n\": 4}, \"Strings\": {\"k\": \"s\", \"gone\": null}}");

        var aStore = new DataFolderPreferenceStore(aFolder, "prefs.json");

        Assert.Equal("s", aStore.GetString("k"));
        Assert.Equal(4, aStore.GetInt("n"));
        Assert.False(aStore.HasKey("gone"));
        Assert.Equal(0, mConsole.ErrorCount);
        Assert.Equal(2, mConsole.WarningCount);
    }

    [Fact]
    public void A_save_that_the_folder_refuses_comes_back_as_a_failure()
    {
        // The name climbs out of the folder. The constructor does not throw for it, so the caller
        // learns of the refusal from the result of Save.
        var aStore = new DataFolderPreferenceStore(new MemoryDataFolder(mConsole), "../prefs.json");
        aStore.SetInt("a", 1);

        var aResult = aStore.Save();

        Assert.False(aResult.Succeeded);
        // A lower bound only, because reading the bad name in the constructor can log an error as
        // well as the save.
        Assert.True(mConsole.ErrorCount >= 1);
    }

    [Fact]
    public void A_disk_store_survives_a_crash_during_save()
    {
        using var aTemp = new TempDirectory();
        var aFolder = new DiskDataFolder(aTemp.Path, mConsole);
        var aStore = new DataFolderPreferenceStore(aFolder, "prefs.json");
        aStore.SetInt("Level", 3);
        aStore.Save();

        aStore.SetInt("Level", 4);
        // Level 3 is in the file when this save begins. The save turns that file into the backup
        // and stops before the one with 4 takes its place.
        aFolder.SimulatedCrash = WriteCrashPoint.AfterBackup;
        Assert.False(aStore.Save().Succeeded);

        // A new folder object over the same directory acts as a restart; its read falls back to
        // the backup, so the value is 3, the last one fully saved.
        Assert.Equal(3, new DataFolderPreferenceStore(new DiskDataFolder(aTemp.Path, mConsole), "prefs.json").GetInt("Level"));
    }
}
