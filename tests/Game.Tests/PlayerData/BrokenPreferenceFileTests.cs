/*
 * Tests how DataFolderPreferenceStore reads and writes its file of whole numbers and texts. The
 * table cases write a valid file with level 2, put an edited one with level 3 over it, open a
 * store and pass its contents to BrokenFileKit.AssertOutcome. One test covers a damaged file that
 * cannot be moved aside. Two property tests use generated preferences for round trips and altered
 * files for damage, through the helpers of StoredFilePropertyKit. Opening a store is what loads
 * the file, so the file must be in the folder before the store is made.
 */
using System.Text;
using CsCheck;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Xunit;
using Xunit.Abstractions;
using static Game.Tests.PlayerData.FileOutcome;
using static Game.Tests.PlayerData.StoredFilePropertyKit;

namespace Game.Tests.PlayerData;

/// <summary>
/// The key-value preference file that carries the test-play preferences ("EditorPlayFile", ...) on broken inputs: a
/// table of cases written over a previous version, and the property tests every stored-file reader has.
/// </summary>
[Trait("Category", "Loaders")]
public sealed class BrokenPreferenceFileTests(ITestOutputHelper pOutput)
{
    /// <summary>
    /// Inside this class the name File means this text and not System.IO.File.
    /// </summary>
    private const string File = "Preferences.json";
    /// <summary>
    /// Selects the store's own log lines when an outcome is checked, so it must match the text the
    /// store logs.
    /// </summary>
    private const string LoadPrefix = "DataFolderPreferenceStore.Load()";

    /// <summary>What the store holds, as the cases compare it.</summary>
    private static string Show(IPreferenceStore pStore) =>
        $"{pStore.GetString("EditorPlayFile", "-")}|{pStore.GetInt("Level", -1)}|{pStore.GetInt("Music", -1)}|{pStore.GetString("Player", "-")}";

    /// <summary>
    /// Lets a real store produce the file in a folder of its own, so the cases start from the true
    /// format. Only the level varies, which makes it the mark of the version that was read.
    /// </summary>
    private static string Written(int pLevel)
    {
        var aFolder = new MemoryDataFolder();
        var aStore = new DataFolderPreferenceStore(aFolder, File);
        aStore.SetString("EditorPlayFile", "level_07");
        aStore.SetInt("Level", pLevel);
        aStore.SetInt("Music", 80);
        aStore.SetString("Player", "Zoë ✓");
        // The text is fetched from the folder on the next line, so the store has to be saved
        // first.
        aStore.Save();
        return aFolder.ReadText(File)!;
    }

    // The previous version has level 2; the file written over it level 3.
    private static readonly BrokenCase[] sCases =
    [
        new("as written", Read, [], "level_07|3|80|Zoë ✓"),
        new("a key given twice", Repaired, ["Ints[\"Level\"]"], "level_07|3|80|Zoë ✓", ("\"Level\": 3,", "\"Level\": 9, \"Level\": 3,")),
        new("int 3e9", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"Level\": 3", "\"Level\": 3e9")),
        new("int 1.5", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"Level\": 3", "\"Level\": 1.5")),
        new("text where an int is", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"Level\": 3", "\"Level\": \"3\"")),
        new("number where a text is", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"level_07\"", "7")),
        new("lone surrogate in a text", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"level_07\"", "\"level\\ud800_07\"")),
        new("lone surrogate in a key", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"Music\"", "\"Mu\\udfffsic\"")),
        new("invalid UTF-8 in a text", KeptAside, [], "level_07|2|80|Zoë ✓", ("Zoë", "Zo<FF>")),
        new("a section null", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"Ints\": {", "\"Ints\": null, \"IntsWas\": {")),
        new("a section missing", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"Strings\":", "\"String\":")),
        new("a section that is a list", KeptAside, [], "level_07|2|80|Zoë ✓", ("\"Strings\": {", "\"Strings\": [], \"Was\": {")),
        new("empty object", KeptAside, [], "level_07|2|80|Zoë ✓", ("*", "{}")),
        new("torn", KeptAside, [], "level_07|2|80|Zoë ✓", ("\n}", "")),
    ];

    /// <summary>
    /// Names only; the test finds the full case again by its name.
    /// </summary>
    public static TheoryData<string> Cases => new(sCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_preference_file_is_read_repaired_with_the_key_named_or_kept_aside_for_the_previous_version(string pCase)
    {
        // Fails if two cases have the same name, so a new row needs a name of its own.
        var aCase = sCases.Single(c => c.Name == pCase);
        // The edits are made while the file is still text, then markers such as <FF> become raw
        // bytes.
        var aPlanted = BrokenFileKit.Bytes(BrokenFileKit.Edit(Written(3), aCase.Edits));
        using var aHost = new TestHost();
        // Level 2 goes in first and becomes the previous version once the next line writes over
        // it. A result with 2 in second place therefore proves the fallback, and 3 proves that the
        // planted file itself was read.
        aHost.Folder().WriteText(File, Written(2));
        aHost.Folder().WriteBytes(File, aPlanted);

        var aStore = new DataFolderPreferenceStore(aHost.Folder(), File);

        BrokenFileKit.AssertOutcome(aHost, LoadPrefix, File, aCase, aPlanted, Show(aStore));
    }

    /// <summary>
    /// Covers the case where the damaged file is the only copy of the player's data: if it cannot
    /// be renamed, saving must fail instead of replacing it.
    /// </summary>
    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_not_written_over()
    {
        // RefuseMoves makes the folder turn down the move to the ".bad" name.
        var aFolder = new Game.Tests.GameFlow.TestDataFolder { RefuseMoves = true };
        // A level given as text makes the file unreadable, as in the table, so the store tries to
        // set it aside.
        aFolder.WriteText(File, "{\"Ints\": {\"Level\": \"3\"}, \"Strings\": {}}");

        var aStore = new DataFolderPreferenceStore(aFolder, File);
        // Gives the store a change to write, so that the failed save below is a refusal and not
        // merely nothing to do.
        aStore.SetInt("Level", 4);

        Assert.False(aStore.Save().Succeeded);
        // The damaged text must still be in place, character for character.
        Assert.Equal("{\"Ints\": {\"Level\": \"3\"}, \"Strings\": {}}", aFolder.ReadText(File));
        Assert.Contains(aFolder.Console.Lines, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("not written over", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- property tests

    private static readonly Gen<string> sKey = Gen.String[Gen.Char["aZ09_-.Жë \"\\"], 1, 10];

    /// <summary>
    /// Mixes in characters that JSON must or may escape, and allows the empty text. The emoji is a
    /// constant of its own because it takes two UTF-16 units, which a generator picking single
    /// characters would not pair up; half a pair is unreadable by the table above.
    /// </summary>
    private static readonly Gen<string> sText = Gen.OneOf(Gen.String[Gen.Char["az09 _-ëЖ✓\"\\/\n\t"], 0, 12], Gen.Const("😀"));

    /// <summary>Preferences with kinds mixed: each key an int or a text.</summary>
    private static readonly Gen<Dictionary<string, object>> sValues =
        Gen.Select(sKey, Gen.OneOf(Gen.Int.Select(i => (object)i), sText.Select(t => (object)t))).Array[0, 8]
            .Select(aPairs => aPairs.GroupBy(p => p.Item1, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Last().Item2, StringComparer.Ordinal));

    /// <summary>
    /// The steps passed to RoundTrips are, in order: write the values, open a new store, compare it
    /// with the values, and save that store again.
    /// </summary>
    [Fact]
    public void Generated_preferences_come_back_equal_and_are_written_again_to_the_same_bytes()
    {
        using var aHost = new TestHost();
        DataFolderPreferenceStore? aRead = null;
        RoundTrips(sValues, aHost, File,
            aValues =>
            {
                var aStore = new DataFolderPreferenceStore(aHost.Folder(), File);
                foreach (var (aKey, aValue) in aValues) Set(aStore, aKey, aValue);
                // No generated key can contain this control character, so the call removes none of
                // the values.
                aStore.DeleteKey("\u0002"); // a change, so that no values at all are written too
                Assert.True(aStore.Save().Succeeded);
            },
            () => aRead = new DataFolderPreferenceStore(aHost.Folder(), File),
            aValues =>
            {
                foreach (var (aKey, aValue) in aValues)
                {
                    // The fallback differs from the expected value on purpose, so a missing key
                    // fails instead of passing by its default. For a text the fallback is a
                    // control character that sText never produces.
                    if (aValue is int aNumber) Assert.Equal(aNumber, aRead!.GetInt(aKey, aNumber + 1));
                    else Assert.Equal((string)aValue, aRead!.GetString(aKey, "\u0001"));
                }
            },
            () =>
            {
                // The store was only just loaded, so it too needs a change before saving; this one
                // leaves its contents as they were and the bytes can be compared.
                aRead!.DeleteKey("\u0002");
                Assert.True(aRead.Save().Succeeded);
            }, 150);
    }

    /// <summary>
    /// Starts from valid files and damages them, looking for inputs whose result is none of the
    /// three allowed outcomes.
    /// </summary>
    [Fact]
    public void Broken_preference_files_are_only_read_repaired_or_kept_aside()
    {
        using var aHost = new TestHost();
        DataFolderPreferenceStore? aStore = null;
        // The first file has keys in both sections; the second is nearly empty, with no whole
        // numbers and a single text.
        byte[][] aCorpus = [Encoding.UTF8.GetBytes(Written(3)), Encoding.UTF8.GetBytes("{\"Ints\": {}, \"Strings\": {\"a\": \"b\"}}")];

        BrokenInputs(pOutput, "preferences", aHost, File, LoadPrefix, aCorpus,
            () => aStore = new DataFolderPreferenceStore(aHost.Folder(), File),
            aKept =>
            {
                // One key belongs to the texts and the other to the whole numbers. After a file is
                // set aside neither may be present, so a reader that kept the part it read before
                // the damage would fail.
                if (aKept) Assert.False(aStore!.HasKey("EditorPlayFile") || aStore.HasKey("Level"));
            });
    }

    /// <summary>
    /// Chooses the setter by the value's runtime type, because the generated dictionary holds both
    /// kinds as object. Anything that is not an int must be a string, or the cast throws.
    /// </summary>
    private static void Set(IPreferenceStore pStore, string pKey, object pValue)
    {
        if (pValue is int aNumber) pStore.SetInt(pKey, aNumber);
        else pStore.SetString(pKey, (string)pValue);
    }
}
