/*
 * Damages a known save file in many ways and checks what SaveGameManager makes of it. The theory
 * takes a row of sCases by name, plants the edited bytes over an older save, loads the file and
 * compares the outcome and the record now held with the row. Two further tests follow a bad number
 * through saving: one loads an out-of-range float and saves five times, the other puts infinity
 * and NaN into the held record and saves once. In each test the store is spawned before the first
 * SaveGameManager call, since those static calls work on it.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.PlayerData;
using Xunit;
using static Game.Tests.PlayerData.FileOutcome;

namespace Game.Tests.PlayerData;

/// <summary>
/// The save reader on broken files: each case edits the golden save of "Ann" (level 3) written over a previous
/// version (level 2), and the save is read as it says, repaired with the field named, or kept aside with the previous
/// version read.
/// </summary>
[Trait("Category", "Loaders")]
public sealed class BrokenSaveFileTests
{
    private const string LoadPrefix = "SaveGameManager._LoadSave()";

    /// <summary>
    /// Columns: name, outcome, fields the repair must name, text the loaded record must contain,
    /// and the edits (old text, new text; "*" swaps the whole file). A repaired field takes its
    /// default, which is -1 for mCurLevel; a duplicate key keeps the last value, 3, but is still
    /// named. KeptAside rows expect level 2, which only the previous version holds. Edits that swap
    /// a list or object for null or {} move the old content under an unknown key, so the file stays
    /// well-formed JSON and only the field is wrong. Marks such as &lt;FF&gt; become raw bytes.
    /// </summary>
    private static readonly BrokenCase[] sCases =
    [
        new("as written", Read, [], "\"mCurLevel\": 3,"),
        new("a whole number written as 3.0", Read, [], "\"mCurLevel\": 3,", ("\"mCurLevel\": 3,", "\"mCurLevel\": 3.0,")),
        new("float 1e39", Repaired, ["mPlayerStats.mTimeTotalPlayTime"], "\"mTimeTotalPlayTime\": 0,",
            ("\"mTimeTotalPlayTime\": 215.25", "\"mTimeTotalPlayTime\": 1e39")),
        new("float -1e39 in a level record", Repaired, ["mPlayerStats.mLevelStats[0].mBestPlayTime"], "\"mBestPlayTime\": 0,",
            ("\"mBestPlayTime\": 61.5", "\"mBestPlayTime\": -1e39")),
        new("double-sized 1e400", Repaired, ["mPlayerStats.mTimeSinceLastPowerUse"], "\"mTimeSinceLastPowerUse\": 0,",
            ("\"mTimeSinceLastPowerUse\": 9.5", "\"mTimeSinceLastPowerUse\": 1e400")),
        new("int 3e9", Repaired, ["mCurLevel"], "\"mCurLevel\": -1,", ("\"mCurLevel\": 3,", "\"mCurLevel\": 3e9,")),
        new("int 2147483648", Repaired, ["mCurLevel"], "\"mCurLevel\": -1,", ("\"mCurLevel\": 3,", "\"mCurLevel\": 2147483648,")),
        new("uint -1", Repaired, ["mRuneModifiersHelp"], "\"mRuneModifiersHelp\": 0,", ("\"mRuneModifiersHelp\": 17", "\"mRuneModifiersHelp\": -1")),
        new("int 3.5", Repaired, ["mCurLevel"], "\"mCurLevel\": -1,", ("\"mCurLevel\": 3,", "\"mCurLevel\": 3.5,")),
        new("text where a number is", Repaired, ["mCurLevel"], "\"mCurLevel\": -1,", ("\"mCurLevel\": 3,", "\"mCurLevel\": \"3\",")),
        new("number where a text is", Repaired, ["mPlayerName"], "\"mPlayerName\": \"\",", ("\"mPlayerName\": \"Ann\"", "\"mPlayerName\": 7")),
        new("list where a flag is", Repaired, ["mShowEndCutScene"], "\"mShowEndCutScene\": false,",
            ("\"mShowEndCutScene\": false", "\"mShowEndCutScene\": [true]")),
        new("null list", Repaired, ["mResources"], "\"mResources\": [\n        0,\n        0,",
            ("\"mResources\": [", "\"mResources\": null, \"mResourcesWas\": [")),
        new("object where a list is", Repaired, ["mBuildingsRepairLevel"], "\"mBuildingsRepairLevel\": [],",
            ("\"mBuildingsRepairLevel\": [", "\"mBuildingsRepairLevel\": {}, \"mWas\": [")),
        new("damaged list element keeps its place", Repaired, ["mResources[0]"], "\"mResources\": [\n        0,\n        0,\n        0,\n        0,\n        3,",
            ("\"mResources\": [\n        120,", "\"mResources\": [\n        \"120\",")),
        new("level record that is not an object", Repaired, ["mPlayerStats.mLevelStats[0]"], "\"mScore\": 15400,",
            ("\"mLevelStats\": [", "\"mLevelStats\": [7, ")),
        new("null statistics record", Repaired, ["mPlayerStats"], "\"mTrophies\": [],", ("\"mPlayerStats\": {", "\"mPlayerStats\": null, \"mWas\": {")),
        new("missing key", Repaired, ["mCutsceneIx"], "\"mCutsceneIx\": 0,", ("\"mCutsceneIx\":", "\"mCutsceneIxWas\":")),
        new("missing keys at two depths", Repaired, ["mCutsceneIx", "mPlayerStats.mTrophies", "mPlayerStats.mLevelStats[1].mLosses"],
            "\"mTrophies\": [],", ("\"mCutsceneIx\":", "\"mX1\":"), ("\"mTrophies\":", "\"mX2\":"), ("\"mLosses\": 0,", ""),
            ("\"mLosses\": 2,", "")),
        new("duplicate key", Repaired, ["mCurLevel"], "\"mCurLevel\": 3,", ("\"mCurLevel\": 3,", "\"mCurLevel\": 1,\n    \"mCurLevel\": 3,")),
        new("lone surrogate in a text", Repaired, ["mPlayerStats.mLastGameMusicStr"], "\"mLastGameMusicStr\": \"\",",
            ("\"GameMusic1\"", "\"Game\\ud800Music1\"")),
        new("lone low surrogate in the name", Repaired, ["mPlayerName"], "\"mPlayerName\": \"\",", ("\"Ann\"", "\"An\\udc00n\"")),
        new("invalid UTF-8 in the name", KeptAside, [], "\"mCurLevel\": 2,", ("\"Ann\"", "\"An<FF>n\"")),
        new("encoded surrogate in a text", KeptAside, [], "\"mCurLevel\": 2,", ("Первый", "Пер<ED><A0><80>вый")),
        new("overlong UTF-8", KeptAside, [], "\"mCurLevel\": 2,", ("\"Ann\"", "\"<C0><AF>\"")),
        new("empty object", KeptAside, [], "\"mCurLevel\": 2,", ("*", "{}")),
        new("the keys that make a save all renamed", KeptAside, [], "\"mCurLevel\": 2,",
            ("\"mPlayerName\":", "\"mPlayerNam\":"), ("\"mCurLevel\":", "\"mCurLeve\":"), ("\"mPlayerStats\":", "\"mPlayerStat\":")),
        new("the keys that make a save all damaged", KeptAside, [], "\"mCurLevel\": 2,",
            ("*", "{\"mPlayerName\": 1, \"mCurLevel\": \"x\", \"mPlayerStats\": [], \"mCutsceneIx\": 4}")),
        new("torn in the middle", KeptAside, [], "\"mCurLevel\": 2,", ("\"mHOGHelpCheck\"", "")),
        new("null", KeptAside, [], "\"mCurLevel\": 2,", ("*", "null")),
        new("a list", KeptAside, [], "\"mCurLevel\": 2,", ("*", "[{\"mCurLevel\": 3}]")),
        new("more text after the record", KeptAside, [], "\"mCurLevel\": 2,", ("\n}", "\n} {}")),
    ];

    /// <summary>
    /// Only the names go to xunit, as plain strings it can show for each case; the test finds the
    /// row again by name. Names must therefore be unique, or Single throws.
    /// </summary>
    public static TheoryData<string> Cases => new(sCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_save_is_read_repaired_with_the_field_named_or_kept_aside_for_the_previous_version(string pCase)
    {
        var aCase = sCases.Single(c => c.Name == pCase);
        // The edits are made on text and turned into bytes last, because a string cannot carry
        // invalid UTF-8 such as a lone FF byte.
        var aPlanted = BrokenFileKit.Bytes(BrokenFileKit.Edit(PlayerDataKit.Golden("save.Ann.json"), aCase.Edits));
        using var aHost = new TestHost();
        var aFile = PlayerDataKit.SaveFileOf("Ann");
        var aPrevious = SampleRecords.Save();
        aPrevious.mCurLevel = 2;
        // The order of the two writes matters: the level 2 save goes in first and the damaged
        // bytes are written over it under the same name, which makes level 2 the previous version
        // that KeptAside rows fall back to.
        aHost.Folder().WriteText(aFile, PlayerDataKit.TextOf(aPrevious));
        aHost.Folder().WriteBytes(aFile, aPlanted);
        aHost.SpawnStore();

        SaveGameManager.LoadSave(aHost.FullPathOf(aFile));

        // Holds for all three outcomes: even a file that is kept aside ends with a loaded save,
        // the previous one.
        Assert.True(SaveGameManager.IsSaveLoaded());
        // The held record is turned back into text, so the row's fragment is matched against what
        // the game now holds and not against the file. That is why 3.0 in the file is expected as
        // 3 here.
        BrokenFileKit.AssertOutcome(aHost, LoadPrefix, aFile, aCase, aPlanted, PlayerDataKit.TextOf(SaveGameManager.GetSaveData()));
    }

    [Fact]
    public void A_save_holding_1e39_loads_and_the_five_saves_after_it_all_succeed()
    {
        using var aHost = new TestHost();
        var aFile = PlayerDataKit.SaveFileOf("Ann");
        var aPath = aHost.FullPathOf(aFile);
        // 1e39 is beyond the largest float, about 3.4e38, so the load puts the play time back to
        // 0.
        aHost.Folder().WriteText(aFile, BrokenFileKit.Edit(PlayerDataKit.Golden("save.Ann.json"),
            [("\"mTimeTotalPlayTime\": 215.25", "\"mTimeTotalPlayTime\": 1e39")]));
        aHost.SpawnStore();
        SaveGameManager.LoadSave(aPath);
        Assert.True(SaveGameManager.IsSaveLoaded());

        for (var i = 1; i <= 5; i++)
        {
            var aSave = SaveGameManager.GetSaveData();
            aSave.mCurLevel = 3 + i;
            // Adding to the repaired value shows that it is a usable number: had it been read as
            // infinity, it would stay infinity after the addition, and JSON has no number for
            // that.
            aSave.mPlayerStats.mTimeTotalPlayTime += 10f;
            SaveGameManager.SetSaveData(aSave);
            SaveGameManager.Save();

            var aText = aHost.Folder().ReadText(aFile)!;
            Assert.Contains($"\"mCurLevel\": {3 + i},", aText, StringComparison.Ordinal);
            // Counting starts from the repaired 0, not from 215.25: round 3 writes level 6 and
            // play time 30. The comma in the fragment keeps 10 from matching 100.
            Assert.Contains($"\"mTimeTotalPlayTime\": {10 * i},", aText, StringComparison.Ordinal);
        }
        Assert.Empty(aHost.Errors("SaveGameManager"));
    }

    [Fact]
    public void A_value_json_cannot_hold_is_written_as_its_default_with_the_field_named_and_the_save_succeeds()
    {
        using var aHost = new TestHost();
        aHost.SpawnStore();
        var aFile = PlayerDataKit.SaveFileOf("Ann");
        SaveGameManager.CreateSaveData("Ann", aHost.FullPathOf(aFile));
        var aSave = SampleRecords.Save();
        // One bad value sits directly in the statistics and one inside a list element, so the
        // warning has to give a full path with an index for the second.
        aSave.mPlayerStats.mTimeSinceLastPowerUse = float.PositiveInfinity;
        aSave.mPlayerStats.mLevelStats[1].mBestPlayTime = float.NaN;
        SaveGameManager.SetSaveData(aSave);

        SaveGameManager.Save();

        // Only the first field is changed here. The sample's second level record must already hold
        // the default best time, since the NaN is written as that default and the texts must be
        // equal.
        var aExpected = SampleRecords.Save();
        aExpected.mPlayerStats.mTimeSinceLastPowerUse = 0f;
        Assert.Equal(PlayerDataKit.TextOf(aExpected), aHost.Folder().ReadText(aFile));
        // Both fields are reported in a single warning for the save, each named once.
        var aWarning = Assert.Single(aHost.Logged(ConsoleChannel.Warning, "SaveGameManager._Save()"));
        Assert.Equal(1, BrokenFileKit.TimesNamed(aWarning, "mPlayerStats.mTimeSinceLastPowerUse"));
        Assert.Equal(1, BrokenFileKit.TimesNamed(aWarning, "mPlayerStats.mLevelStats[1].mBestPlayTime"));
        Assert.Empty(aHost.Errors("SaveGameManager"));
        Assert.True(float.IsNaN(SaveGameManager.GetSaveData().mPlayerStats.mLevelStats[1].mBestPlayTime)); // the held record is as it was
    }
}
