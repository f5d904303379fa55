/*
 * Plants damaged versions of the golden profile list and settings files and checks what their
 * readers make of them. Each case names its text edits, the expected outcome and a piece of text
 * the loaded record must contain. A test writes a valid older version first, writes the edited
 * golden file over it, spawns the manager that reads it, and hands the log, the planted bytes and
 * the live record to BrokenFileKit.AssertOutcome. The older version differs from the golden one,
 * so the expected text shows which of the two was read.
 */
using Engine.Tests.Harness;
using Game.PlayerData;
using Xunit;
using static Game.Tests.PlayerData.FileOutcome;

namespace Game.Tests.PlayerData;

/// <summary>
/// The profile-list and settings readers on broken files: each case edits the golden file written over a previous
/// version, and the file is read as it says, repaired with the field named, or kept aside with the previous version read.
/// </summary>
[Trait("Category", "Loaders")]
public sealed class BrokenListAndSettingsFileTests
{
    /// <summary>
    /// AssertOutcome picks the reader's warnings and errors by this text, so it must stay equal to
    /// what the reader logs.
    /// </summary>
    private const string ListPrefix = "PlrProfileManager.LoadPlrProfiles()";
    /// <summary>
    /// Does for the settings reader what ListPrefix does for the profile list.
    /// </summary>
    private const string SettingsPrefix = "PlrGameSettingsManager.LoadPlrSettingsI()";

    /// <summary>The profile list as the tests see it: the names, then the current profile.</summary>
    private static string ListText() => string.Join(",", PlrProfileManager.GetPlayers()) + " / " + PlrProfileManager.GetCurrentProfile();

    // The previous version lists "Bob" only; the golden list is "Ann" and "Zoë ✓", the current one "Zoë ✓".
    private static readonly BrokenCase[] sListCases =
    [
        new("as written", Read, [], "Ann,Zoë ✓ / Zoë ✓"),
        new("mPlayers null", KeptAside, [], "Bob / Bob", ("\"mPlayers\": [", "\"mPlayers\": null, \"mWas\": [")),
        new("mPlayers missing", KeptAside, [], "Bob / Bob", ("\"mPlayers\":", "\"mPlayer\":")),
        new("mPlayers not a list", KeptAside, [], "Bob / Bob", ("\"mPlayers\": [", "\"mPlayers\": {}, \"mWas\": [")),
        new("an entry that is a number", KeptAside, [], "Bob / Bob", ("\"mPlayers\": [", "\"mPlayers\": [7, ")),
        new("an entry that is null", KeptAside, [], "Bob / Bob", ("\"mPlayers\": [", "\"mPlayers\": [null, ")),
        new("an entry without a name", KeptAside, [], "Bob / Bob", ("\"mPlayerName\": \"Ann\",", "")),
        new("a name that is a number", KeptAside, [], "Bob / Bob", ("\"mPlayerName\": \"Ann\"", "\"mPlayerName\": 7")),
        new("a name with a lone surrogate", KeptAside, [], "Bob / Bob", ("\"mPlayerName\": \"Ann\"", "\"mPlayerName\": \"An\\ud800n\"")),
        new("a name with invalid UTF-8", KeptAside, [], "Bob / Bob", ("Zoë ✓\",\n            \"mSave", "Zo<FF> ✓\",\n            \"mSave")),
        new("empty object", KeptAside, [], "Bob / Bob", ("*", "{}")),
        new("torn", KeptAside, [], "Bob / Bob", ("\n    ],", "")),
        new("mCurrentPlayer null", Repaired, ["mCurrentPlayer"], "Ann,Zoë ✓ / ", ("\"mCurrentPlayer\": \"Zoë ✓\"", "\"mCurrentPlayer\": null")),
        new("mCurrentPlayer missing", Repaired, ["mCurrentPlayer"], "Ann,Zoë ✓ / ", ("\"mCurrentPlayer\":", "\"mCurrent\":")),
        new("mCurrentPlayer a number", Repaired, ["mCurrentPlayer"], "Ann,Zoë ✓ / ", ("\"mCurrentPlayer\": \"Zoë ✓\"", "\"mCurrentPlayer\": 1")),
        new("mCurrentPlayer twice", Repaired, ["mCurrentPlayer"], "Ann,Zoë ✓ / Zoë ✓",
            ("\"mCurrentPlayer\":", "\"mCurrentPlayer\": \"Ann\", \"mCurrentPlayer\":")),
        new("an entry without its save path", Repaired, ["mPlayers[0].mSaveFileName"], "Ann,Zoë ✓ / Zoë ✓",
            (",\n            \"mSaveFileName\": \"memory/82E335F7AC0E0E412B2AE15ABE662110.json\"", "")),
    ];

    // The previous version has lose mode 2; the golden settings have lose mode 1, sound 0.35 and "Русский".
    private static readonly BrokenCase[] sSettingsCases =
    [
        new("as written", Read, [], "\"mLanguage\": \"Русский\","),
        new("float 1e39", Repaired, ["mMasterVolume"], "\"mMasterVolume\": 0.8,", ("\"mMasterVolume\": 0.8", "\"mMasterVolume\": 1e39")),
        new("float -1e39", Repaired, ["mSoundFXVolume"], "\"mSoundFXVolume\": 0.8,", ("\"mSoundFXVolume\": 0.35", "\"mSoundFXVolume\": -1e39")),
        new("text where a number is", Repaired, ["mSoundFXVolume"], "\"mSoundFXVolume\": 0.8,", ("\"mSoundFXVolume\": 0.35", "\"mSoundFXVolume\": \"loud\"")),
        new("int 3e9", Repaired, ["mEndingMode"], "\"mEndingMode\": 0,", ("\"mEndingMode\": 1", "\"mEndingMode\": 3e9")),
        new("text where a flag is", Repaired, ["mIsFullScreen"], "\"mIsFullScreen\": true,", ("\"mIsFullScreen\": true", "\"mIsFullScreen\": \"no\"")),
        new("null language", Repaired, ["mLanguage"], "\"mLanguage\": \"English\",", ("\"mLanguage\": \"Русский\"", "\"mLanguage\": null")),
        new("language with a lone surrogate", Repaired, ["mLanguage"], "\"mLanguage\": \"English\",", ("\"Русский\"", "\"Рус\\udbffский\"")),
        new("missing key", Repaired, ["mShowInGameHint"], "\"mShowInGameHint\": true,", ("\"mShowInGameHint\": true,", "")),
        new("duplicate key", Repaired, ["mEndingMode"], "\"mEndingMode\": 1,", ("\"mEndingMode\": 1,", "\"mEndingMode\": 2, \"mEndingMode\": 1,")),
        new("invalid UTF-8 in the language", KeptAside, [], "\"mEndingMode\": 2,", ("Русский", "Рус<D1>")),
        new("empty object", KeptAside, [], "\"mEndingMode\": 2,", ("*", "{}")),
        new("only damaged keys", KeptAside, [], "\"mEndingMode\": 2,", ("*", "{\"mMasterVolume\": \"loud\", \"mLanguage\": 5}")),
        new("a list", KeptAside, [], "\"mEndingMode\": 2,", ("*", "[true]")),
        new("torn", KeptAside, [], "\"mEndingMode\": 2,", ("\n}", "")),
    ];

    /// <summary>
    /// Hands over only the names, so the runner lists readable cases and each test looks its record
    /// up again.
    /// </summary>
    public static TheoryData<string> ListCases => new(sListCases.Select(c => c.Name));

    /// <summary>
    /// Built from the names like ListCases, so a new row in the settings table is run without
    /// further change.
    /// </summary>
    public static TheoryData<string> SettingsCases => new(sSettingsCases.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ListCases))]
    public void A_broken_profile_list_is_read_repaired_with_the_field_named_or_kept_aside_for_the_previous_version(string pCase)
    {
        // Single throws when two rows share a name, so names must be unique within the table.
        var aCase = sListCases.Single(c => c.Name == pCase);
        // Edits work on text and Bytes converts afterwards, because a string cannot hold a broken
        // UTF-8 sequence: "Zo<FF>" only becomes the letters Zo and the raw byte FF in the last
        // step.
        var aPlanted = BrokenFileKit.Bytes(BrokenFileKit.Edit(PlayerDataKit.Golden("PlayerPrefs.json"), aCase.Edits));
        using var aHost = new TestHost();
        // This write must come first: the second write to the same name turns it into the previous
        // version that a kept-aside case falls back to.
        aHost.Folder().WriteText(PlayerDataKit.ProfilesFile, PreviousList());
        aHost.Folder().WriteBytes(PlayerDataKit.ProfilesFile, aPlanted);

        // Spawning the manager triggers the read, so both versions must be in the folder by now.
        aHost.SpawnProfiles();

        // ListText() runs here, after loading. A repaired mCurrentPlayer adds nothing after the
        // slash, which is why those rows expect "Ann,Zoë ✓ / " with no name at the end.
        BrokenFileKit.AssertOutcome(aHost, ListPrefix, PlayerDataKit.ProfilesFile, aCase, aPlanted, ListText());
    }

    /// <summary>
    /// Goes one step beyond the table: after the fallback the game changes the list and saves it,
    /// which must neither lose the recovered profile nor touch the copy set aside.
    /// </summary>
    [Fact]
    public void A_list_whose_profiles_are_null_gives_the_previous_version_and_the_next_write_keeps_its_profiles()
    {
        using var aHost = new TestHost();
        aHost.Folder().WriteText(PlayerDataKit.ProfilesFile, PreviousList());
        aHost.Folder().WriteText(PlayerDataKit.ProfilesFile, "{\"mPlayers\": null, \"mCurrentPlayer\": \"Bob\"}\n");
        aHost.SpawnProfiles();

        // Added on top of the recovered list. Had loading ended with an empty list, the save below
        // would write Cat alone and Bob would be gone.
        PlrProfileManager.AddPlrProfile("Cat");
        PlrProfileManager.SavePlrProfiles();

        // A second host on the same folder reads the list afresh, so the names checked below come
        // from the stored file and not from the first host's memory.
        using var aNext = new TestHost(pDataFolder: aHost.Folder());
        aNext.SpawnProfiles();
        Assert.Equal(new[] { "Bob", "Cat" }, PlrProfileManager.GetPlayers());
        // Adding Cat does not switch the current profile.
        Assert.Equal("Bob", PlrProfileManager.GetCurrentProfile());
        // The damaged text is still there unchanged after the save, down to its final line break.
        Assert.Equal("{\"mPlayers\": null, \"mCurrentPlayer\": \"Bob\"}\n", aHost.Folder().ReadText(PlayerDataKit.ProfilesFile + ".bad"));
    }

    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void Broken_settings_are_read_repaired_with_the_field_named_or_kept_aside_for_the_previous_version(string pCase)
    {
        // Names must be unique here too, or Single throws.
        var aCase = sSettingsCases.Single(c => c.Name == pCase);
        var aPlanted = BrokenFileKit.Bytes(BrokenFileKit.Edit(PlayerDataKit.Golden("PlrGameSettings.json"), aCase.Edits));
        using var aHost = new TestHost();
        // Lose mode 2 is chosen to tell three results apart: 0 is the default a repair puts back,
        // 1 is the golden value and 2 can only come from this previous version.
        aHost.Folder().WriteText(PlayerDataKit.SettingsFile, PlayerDataFiles.ToText(
            new PlrGameSettingsManager.PlayerGameSettingsData { mEndingMode = 2 }, PlayerDataJsonContext.Default.PlayerGameSettingsData));
        // Written over the valid settings above, and as bytes, since the case with <D1> is not
        // valid UTF-8.
        aHost.Folder().WriteBytes(PlayerDataKit.SettingsFile, aPlanted);

        aHost.SpawnSettings();

        // The live settings are turned into text by the game's own writer, so the expected pieces
        // can be written just as they stand in a file, such as "mEndingMode": 2 with its comma.
        var aLive = PlayerDataFiles.ToText(PlrGameSettingsManager.GetPlrSettingsData(), PlayerDataJsonContext.Default.PlayerGameSettingsData);
        BrokenFileKit.AssertOutcome(aHost, SettingsPrefix, PlayerDataKit.SettingsFile, aCase, aPlanted, aLive);
    }

    /// <summary>
    /// Builds the older list through the game's own types and writer, so it is valid by the
    /// reader's rules. Its one name, Bob, does not occur in the golden list.
    /// </summary>
    private static string PreviousList()
    {
        var aList = new PlrProfileManager.PlayerProfiles { mCurrentPlayer = "Bob" };
        // The save path is filled in because an entry without one counts as a repair.
        aList.mPlayers.Add(new PlrProfileManager.PlayerProfileData("Bob", "memory/" + PlayerDataKit.SaveFileOf("Bob")));
        return PlayerDataFiles.ToText(aList, PlayerDataJsonContext.Default.PlayerProfiles);
    }
}
