/*
 * Exercises a data folder that keeps files in a key-value store, under the failures a browser's
 * storage can show: a full quota, a page that dies mid-write and damaged values. Files live in two
 * slots, and the tests check that a write, a move, a delete or a bad slot leaves the right version
 * readable. Tests write through one folder, set the fake store's limits or edit its entries
 * directly, then usually read through a new folder, so only what reached the store counts. The
 * last tests put the preference store on top and check that it saves, reloads and recovers through
 * the same folder.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class KeyValueDataFolderTests
{
    /// <summary>A key-value store in memory that can fail like the browser's: full, or the page gone mid-way.</summary>
    private sealed class FakeStore : IKeyValueStore
    {
        /// <summary>
        /// Tests also read and overwrite this directly, which spends no change and meets no quota.
        /// </summary>
        public readonly Dictionary<string, string> Items = new(StringComparer.Ordinal);

        /// <summary>Sets and removes still allowed; afterwards every change throws (as if the page had died).</summary>
        public int ChangesLeft = int.MaxValue;

        /// <summary>Sets of values longer than this throw, as a full storage does.</summary>
        public int Quota = int.MaxValue;

        public string Location => "fake store";

        /// <summary>
        /// Reading spends nothing, so a store whose changes are used up can still be read.
        /// </summary>
        public string? Get(string pKey) => Items.TryGetValue(pKey, out var aValue) ? aValue : null;

        public void Set(string pKey, string pValue)
        {
            // Spent before the quota check, so a set refused for its length still uses up a
            // change.
            Spend();
            // Thrown before the assignment, so the key keeps the value it had.
            if (pValue.Length > Quota) throw new IOException("QuotaExceededError: the quota has been exceeded");
            Items[pKey] = pValue;
        }

        public void Remove(string pKey)
        {
            Spend();
            Items.Remove(pKey);
        }

        private void Spend()
        {
            // With 1 left, one change goes through and the next throws.
            if (ChangesLeft <= 0) throw new IOException("the page is gone");
            ChangesLeft--;
        }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts with an empty
    /// store and console.
    /// </summary>
    private readonly FakeStore mStore = new();
    private readonly DiagnosticConsole mConsole = new();

    /// <summary>
    /// Each call gives a folder with no memory of earlier ones, as after a page reload; only the
    /// store is shared.
    /// </summary>
    private KeyValueDataFolder NewFolder() => new(mStore, "game/", mConsole);

    [Theory]
    [InlineData("{\"level\": 12, \"name\": \"Мария\"}")]
    [InlineData("")]
    [InlineData("line one\nline two\ttabbed")]
    public void TextComesBackInANewFolderOverTheSameStore(string pText)
    {
        Assert.True(NewFolder().WriteText("saves/slot1.json", pText).Succeeded);

        var aReloaded = NewFolder();

        Assert.True(aReloaded.Exists("saves/slot1.json"));
        Assert.Equal(pText, aReloaded.ReadText("saves/slot1.json"));
        Assert.All(mStore.Items.Keys, k => Assert.StartsWith("game/", k));
    }

    [Fact]
    public void BytesThatAreNotTextComeBackExactly()
    {
        // 0xFF and 0xFE never occur in UTF-8, and 0xC3 followed by 0x28 is an invalid sequence, so
        // decoding these bytes as text and encoding them again would not give them back.
        byte[] aBytes = [0, 1, 2, 0xFF, 0xFE, 0xC3, 0x28, 10, 13, 0];
        Assert.True(NewFolder().WriteBytes("blob.bin", aBytes).Succeeded);

        Assert.Equal(aBytes, NewFolder().ReadBytes("blob.bin"));
    }

    [Fact]
    public void EachWriteIsOneSetOfTheOtherSlotSoThePreviousVersionStays()
    {
        var aFolder = NewFolder();
        aFolder.WriteText("a.txt", "first");
        aFolder.WriteText("a.txt", "second");
        // Both slots are filled by now. With a single change allowed, the third write fails if it
        // needs anything beyond one set.
        mStore.ChangesLeft = 1;

        Assert.True(aFolder.WriteText("a.txt", "third").Succeeded);

        var aSlots = new[] { mStore.Get(aFolder.SlotKey("a.txt", 0)), mStore.Get(aFolder.SlotKey("a.txt", 1)) };
        // A slot's value ends with a semicolon and the text, so the ending tells which version it
        // holds. "first" is the one replaced.
        Assert.Single(aSlots, v => v!.EndsWith(";third", StringComparison.Ordinal));
        Assert.Single(aSlots, v => v!.EndsWith(";second", StringComparison.Ordinal));
        // The two slots are all the store holds: no separate entry records which is the newer.
        Assert.Equal(2, mStore.Items.Count);
        Assert.Equal("third", NewFolder().ReadText("a.txt"));
    }

    /// <summary>
    /// The page may die after any single change to the store during a write: a fresh folder over what is left reads
    /// either the old or the new content, never nothing and never a failure.
    /// </summary>
    [Fact]
    public void AWriteCutOffAfterAnyChangeLeavesTheOldOrTheNewContent()
    {
        // Count the changes one overwrite makes.
        var aProbe = new FakeStore();
        var aProbeFolder = new KeyValueDataFolder(aProbe, "game/", mConsole);
        aProbeFolder.WriteText("save.json", "old");
        // Sets the allowance and remembers it, so the difference after the overwrite is the number
        // of changes it made.
        var aBefore = aProbe.ChangesLeft = 1000;
        aProbeFolder.WriteText("save.json", "new");
        var aChanges = aBefore - aProbe.ChangesLeft;
        Assert.True(aChanges >= 1, $"an overwrite made {aChanges} changes");

        var aSeen = new HashSet<string>();
        // Runs from no change allowed to all of them. If an overwrite makes one change, the cuts
        // are 0, which leaves "old", and 1, which lets "new" through.
        for (var aCut = 0; aCut <= aChanges; aCut++)
        {
            var aStore = new FakeStore();
            var aFolder = new KeyValueDataFolder(aStore, "game/", mConsole);
            // Both earlier writes carry the same text, so whichever version survives the cut, the
            // old content reads "old".
            aFolder.WriteText("save.json", "old");
            aFolder.WriteText("save.json", "old");
            aStore.ChangesLeft = aCut;
            // The result is not checked, since a cut write may fail; what counts is what can be
            // read afterwards.
            aFolder.WriteText("save.json", "new");
            aStore.ChangesLeft = int.MaxValue;

            var aRead = new KeyValueDataFolder(aStore, "game/", mConsole).TryReadText("save.json", out var aText);

            Assert.True(aRead.Succeeded, $"cut after {aCut} changes: {aRead}");
            Assert.Contains(aText, new[] { "old", "new" });
            aSeen.Add(aText);
        }
        // Both outcomes must turn up, or the cuts did not span the whole write.
        Assert.Equal(new HashSet<string> { "old", "new" }, aSeen);
    }

    [Theory]
    [InlineData("payload")]   // the content changed under its checksum
    [InlineData("checksum")]  // the checksum itself damaged
    [InlineData("cut")]       // the value cut short
    [InlineData("garbage")]   // not a slot at all
    public void ADamagedNewestSlotFallsBackToTheOtherCopy(string pDamage)
    {
        var aFolder = NewFolder();
        aFolder.WriteText("a.txt", "previous");
        aFolder.WriteText("a.txt", "latest");
        // Found by its text, as the test does not assume which slot number the second write took.
        var aNewest = mStore.Items.Where(p => p.Key.StartsWith("game/a.txt#", StringComparison.Ordinal) && p.Value.EndsWith("latest", StringComparison.Ordinal)).Single();
        mStore.Items[aNewest.Key] = pDamage switch
        {
            "payload" => aNewest.Value.Replace("latest", "LATEST"),
            "checksum" => aNewest.Value.Replace(";t;", ";t;0"),
            "cut" => aNewest.Value[..(aNewest.Value.Length / 2)],
            _ => "{not a slot",
        };

        Assert.Equal("previous", NewFolder().ReadText("a.txt"));
        Assert.Contains(mConsole.Lines, l => l.Channel == ConsoleChannel.Warning && l.Text.Contains("damaged"));
    }

    [Fact]
    public void BothSlotsDamagedIsAFailureNotAnEmptyFile()
    {
        NewFolder().WriteText("a.txt", "x");
        NewFolder().WriteText("a.txt", "y");
        // The keys are copied to a list first, because the loop writes to the dictionary they come
        // from.
        foreach (var aKey in mStore.Items.Keys.Where(k => k.StartsWith("game/a.txt#", StringComparison.Ordinal)).ToList())
            mStore.Items[aKey] = "s1;1;t;00;broken";

        var aResult = NewFolder().TryReadText("a.txt", out var aText);

        Assert.Equal(DataStatus.Failed, aResult.Status);
        // A failed read still sets the text to an empty string, so only the status tells it from a
        // file that is really empty.
        Assert.Equal(string.Empty, aText);
        Assert.True(mConsole.ErrorCount > 0);
    }

    [Fact]
    public void AFullStorageIsReportedAndLoggedAndKeepsTheOldContent()
    {
        var aFolder = NewFolder();
        Assert.True(aFolder.WriteText("a.txt", "small").Succeeded);
        // Lowered only after the small write. The 500 characters alone exceed 100, whatever the
        // slot adds to them.
        mStore.Quota = 100;

        var aResult = aFolder.WriteText("a.txt", new string('x', 500));

        Assert.Equal(DataStatus.Failed, aResult.Status);
        Assert.Contains("Quota", aResult.Error);
        Assert.Contains(mConsole.Lines, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("Quota"));
        Assert.Equal("small", NewFolder().ReadText("a.txt"));
    }

    [Fact]
    public void AStorageThatRefusesEverythingGivesFailuresNotExceptions()
    {
        mStore.ChangesLeft = 0;
        var aFolder = NewFolder();

        Assert.Equal(DataStatus.Failed, aFolder.WriteText("a.txt", "x").Status);
        // Reads are not refused, so a file that was never written is missing, not failed.
        Assert.Equal(DataStatus.Missing, aFolder.TryReadText("a.txt", out _).Status);
        // A delete attempts a change even for a name with no slots, so the refusal comes back as a
        // failure.
        Assert.Equal(DataStatus.Failed, aFolder.Delete("nothing-there.txt").Status);
    }

    [Fact]
    public void AMoveTakesTheNewestCopyAndLeavesThePreviousVersionAsTheFileAsADiskBackupStays()
    {
        var aFolder = NewFolder();
        aFolder.WriteText("a.txt", "one");
        aFolder.WriteText("a.txt", "two");

        // Only the newest version goes: "two" moves to the new name, and "one", left in the other
        // slot, becomes the file's content.
        Assert.True(aFolder.Move("a.txt", "a.txt.bad").Succeeded);
        Assert.Equal("two", aFolder.ReadText("a.txt.bad"));
        Assert.Equal("one", aFolder.ReadText("a.txt"));

        // Kept aside once more, the file has nothing left to fall back to.
        Assert.True(aFolder.Move("a.txt", "a.txt.2.bad").Succeeded);
        Assert.Equal("one", aFolder.ReadText("a.txt.2.bad"));
        Assert.False(aFolder.Exists("a.txt"));

        // A write after that starts the file again.
        Assert.True(aFolder.WriteText("a.txt", "three").Succeeded);
        Assert.Equal("three", aFolder.ReadText("a.txt"));
    }

    [Fact]
    public void DeleteRemovesBothSlots()
    {
        var aFolder = NewFolder();
        aFolder.WriteText("a.txt", "one");
        aFolder.WriteText("a.txt", "two");

        Assert.True(aFolder.Delete("a.txt").Succeeded);
        // The slots are looked up in the store itself. Were only the newest removed, the older
        // version would come back as the file, as it does after a move.
        Assert.False(mStore.Items.ContainsKey(aFolder.SlotKey("a.txt", 0)) || mStore.Items.ContainsKey(aFolder.SlotKey("a.txt", 1)));
        Assert.False(aFolder.Exists("a.txt"));
    }

    [Fact]
    public void AnUnreadableFileIsMovedAsideWithItsBytes()
    {
        // Put straight into slot 0, with none of the fields a written slot has.
        mStore.Items["game/p.json#0"] = "rubbish";
        var aFolder = NewFolder();

        Assert.True(aFolder.Move("p.json", "p.json.bad").Succeeded);

        // The raw value arrives unchanged, so a move does not need a readable slot.
        Assert.Equal("rubbish", mStore.Get(aFolder.SlotKey("p.json.bad", 0)));
        Assert.False(aFolder.Exists("p.json"));
    }

    [Fact]
    [Trait("Category", "Loaders")]
    public void AnUnreadableNewestVersionIsKeptAsideAndTheReaderGetsThePreviousOne()
    {
        var aFolder = NewFolder();
        var aPreferences = new DataFolderPreferenceStore(aFolder, "preferences.json");
        aPreferences.SetInt("EditorPlayLevel", 4);
        Assert.True(aPreferences.Save().Succeeded);
        // The slot is written whole and only the JSON inside is cut short. The folder therefore
        // sees a good file, and it is the preference store that must find it unreadable, set it
        // aside under ".bad" and read the previous version.
        Assert.True(aFolder.WriteText("preferences.json", "{\"Ints\": {\"EditorPlayLevel\": ").Succeeded);

        var aReloaded = new DataFolderPreferenceStore(NewFolder(), "preferences.json");

        // The fallback of -1 would show if the earlier version had not been loaded.
        Assert.Equal(4, aReloaded.GetInt("EditorPlayLevel", -1));
        Assert.Equal("{\"Ints\": {\"EditorPlayLevel\": ", aFolder.ReadText("preferences.json.bad"));
    }

    [Fact]
    public void PreferencesSavedThroughTheFolderSurviveANewStore()
    {
        var aPreferences = new DataFolderPreferenceStore(NewFolder(), "preferences.json");
        aPreferences.SetInt("MusicVolume", 7);
        aPreferences.SetString("PlayerName", "Ана");
        Assert.True(aPreferences.Save().Succeeded);

        var aReloaded = new DataFolderPreferenceStore(NewFolder(), "preferences.json");

        Assert.Equal(7, aReloaded.GetInt("MusicVolume"));
        Assert.Equal("Ана", aReloaded.GetString("PlayerName"));
    }
}
