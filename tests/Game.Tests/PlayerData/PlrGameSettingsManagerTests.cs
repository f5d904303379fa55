/*
 * Checks how the settings manager loads, mends, shares and saves its record, and what its static
 * methods do when no manager exists. Tests that need a file plant it in the host's data folder
 * first, because spawning the manager already reads it. They then compare the live record, the
 * files left in the folder and the logged lines. GetPlrSettingsData and SavePlrSettings are static
 * and work on the spawned manager, so the order is plant, spawn, then read or save.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.PlayerData;

public sealed class PlrGameSettingsManagerTests
{
    private const string LoadPrefix = "PlrGameSettingsManager.LoadPlrSettingsI()";

    /// <summary>
    /// The first tuple holds the six option fields that saving a separate record copies; the second
    /// holds the four it leaves alone.
    /// </summary>
    private static void AssertDefaults(PlrGameSettingsManager.PlayerGameSettingsData pData)
    {
        Assert.Equal((0.8f, 0.8f, true, 0, 0, 0), (pData.mMasterVolume, pData.mSoundFXVolume, pData.mIsFullScreen,
            pData.mDifficultyLevel, pData.mEndingMode, pData.mGraphicsQuality));
        Assert.Equal((true, false, "English", true), (pData.mShowInGameHint, pData.mSkipFireworks, pData.mLanguage, pData.mShowSkipFireworks));
    }

    /// <summary>
    /// Each case gives the planted text, the expected number of load errors and whether a ".bad"
    /// copy is kept. With null no file is planted: one error and nothing to keep. Empty or blank
    /// text logs no such error but is still kept aside. Broken JSON, a wrong value type, an array
    /// and a literal null each give one error and a copy.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData("", 0, true)]
    [InlineData("  \n", 0, true)]
    [InlineData("{\"mMasterVolume\": 0.5,", 1, true)]
    [InlineData("{\"mMasterVolume\": \"loud\"}", 1, true)]
    [InlineData("[true]", 1, true)]
    [InlineData("null", 1, true)]
    public void A_missing_empty_or_unreadable_settings_file_gives_the_defaults_written_back_at_once(
        string? pPlanted, int pErrorMessages, bool pKeptAside)
    {
        using var aHost = new TestHost();
        if (pPlanted is not null) aHost.Folder().WriteText(PlayerDataKit.SettingsFile, pPlanted);

        var aManager = aHost.SpawnSettings();

        AssertDefaults(PlrGameSettingsManager.GetPlrSettingsData());
        Assert.Equal("memory/PlrGameSettings.json", aManager.mPlayerSettingsFilePathFull);
        // No save was called here, so the defaults in the file were written by the load itself.
        Assert.Equal(PlayerDataKit.Golden("PlrGameSettings.defaults.json"), aHost.Folder().ReadText(PlayerDataKit.SettingsFile));
        Assert.Equal(pErrorMessages, aHost.Errors(LoadPrefix + ": Failed loading player settings").Count);
        // ReadText gives null for a file that does not exist, so null here means no ".bad" copy
        // was made; otherwise the copy must equal the planted text exactly.
        Assert.Equal(pKeptAside ? pPlanted : null, aHost.Folder().ReadText(PlayerDataKit.SettingsFile + ".bad"));
    }

    [Fact]
    public void Saved_settings_are_read_back_at_the_next_start_and_the_live_record_is_shared()
    {
        // Created outside both hosts so that its files outlive the first one.
        var aFolder = new MemoryDataFolder();
        using (var aHost = new TestHost(pDataFolder: aFolder))
        {
            aHost.SpawnSettings();
            var aLive = PlrGameSettingsManager.GetPlrSettingsData();
            Assert.Same(aLive, PlrGameSettingsManager.GetPlrSettingsData());
            // The getter returns the manager's own record, so these changes need no handing back
            // before the save.
            aLive.mMasterVolume = 0.25f;
            aLive.mSkipFireworks = true;
            aLive.mLanguage = "Russian";
            aLive.mGraphicsQuality = 1;
            PlrGameSettingsManager.SavePlrSettings();
        }

        using (var aHost = new TestHost(pDataFolder: aFolder))
        {
            aHost.SpawnSettings();
            var aRead = PlrGameSettingsManager.GetPlrSettingsData();
            Assert.Equal((0.25f, true, "Russian", 1), (aRead.mMasterVolume, aRead.mSkipFireworks, aRead.mLanguage, aRead.mGraphicsQuality));
            Assert.Empty(aHost.Errors("PlrGameSettingsManager"));
        }
    }

    [Fact]
    public void Saving_a_separate_record_copies_only_the_six_option_fields()
    {
        using var aHost = new TestHost();
        aHost.SpawnSettings();
        var aLive = PlrGameSettingsManager.GetPlrSettingsData();
        // Together with the defaults of the other two fields, these values are the opposite of
        // those passed below, so a field copied by mistake would show up.
        aLive.mShowInGameHint = false;
        aLive.mLanguage = "Russian";

        PlrGameSettingsManager.SavePlrSettings(new PlrGameSettingsManager.PlayerGameSettingsData
        {
            mMasterVolume = 0.1f,
            mSoundFXVolume = 0.2f,
            mIsFullScreen = false,
            mDifficultyLevel = 1,
            mEndingMode = 2,
            mGraphicsQuality = 3,
            mShowInGameHint = true,
            mSkipFireworks = true,
            mLanguage = "English",
            mShowSkipFireworks = false,
        });

        // Values are copied into the existing record and the object is not replaced, so references
        // taken earlier stay current.
        Assert.Same(aLive, PlrGameSettingsManager.GetPlrSettingsData());
        Assert.Equal((0.1f, 0.2f, false, 1, 2, 3), (aLive.mMasterVolume, aLive.mSoundFXVolume, aLive.mIsFullScreen,
            aLive.mDifficultyLevel, aLive.mEndingMode, aLive.mGraphicsQuality));
        Assert.Equal((false, false, "Russian", true), (aLive.mShowInGameHint, aLive.mSkipFireworks, aLive.mLanguage, aLive.mShowSkipFireworks));
        var aText = aHost.Folder().ReadText(PlayerDataKit.SettingsFile)!;
        // The file is written from the live record: the passed record had true here.
        Assert.Contains("\"mShowInGameHint\": false", aText, StringComparison.Ordinal);
        Assert.Contains("\"mEndingMode\": 2", aText, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_values_the_game_cannot_use_are_mended_with_a_warning()
    {
        using var aHost = new TestHost();
        aHost.Folder().WriteText(PlayerDataKit.SettingsFile,
            "{\"mMasterVolume\": 3.5, \"mSoundFXVolume\": -1, \"mDifficultyLevel\": 7, \"mEndingMode\": -2, \"mLanguage\": null, \"mSkipFireworks\": true}");

        aHost.SpawnSettings();

        var aData = PlrGameSettingsManager.GetPlrSettingsData();
        // Volumes are clamped to the range 0 to 1, so 3.5 becomes 1 and -1 becomes 0. A difficulty
        // of 7 and an ending mode of -2 both become 0, and a null language becomes "English".
        Assert.Equal((1f, 0f, 0, 0, "English"), (aData.mMasterVolume, aData.mSoundFXVolume, aData.mDifficultyLevel, aData.mEndingMode, aData.mLanguage));
        Assert.True(aData.mSkipFireworks);
        Assert.True(aData.mIsFullScreen && aData.mShowInGameHint && aData.mShowSkipFireworks);
        // Five values were mended, yet only one warning line is expected.
        Assert.Single(aHost.Logged(ConsoleChannel.Warning, LoadPrefix));
        Assert.Empty(aHost.Errors("PlrGameSettingsManager"));
    }

    [Fact]
    public void The_file_names_set_in_the_scene_are_the_files_read_and_written()
    {
        using var aHost = new TestHost();
        aHost.Folder().WriteText("config/settings.json", "{\"mEndingMode\": 2}");
        // The callback has to set the name before the manager loads, or the planted ending mode of
        // 2 would not be read.
        aHost.Spawn<PlrGameSettingsManager>("Settings", m => m.PlayerSettingsFileName = "config/settings.json");
        aHost.Spawn<PlrProfileManager>("Profiles", m => m.PlayerProfileFileName = "config/profiles.json");

        Assert.Equal(2, PlrGameSettingsManager.GetPlrSettingsData().mEndingMode);
        PlrGameSettingsManager.SavePlrSettings();
        PlrProfileManager.AddPlrProfile("Ann");
        PlrProfileManager.SavePlrProfiles();

        Assert.Contains("\"mEndingMode\": 2", aHost.Folder().ReadText("config/settings.json"), StringComparison.Ordinal);
        Assert.Contains("\"Ann\"", aHost.Folder().ReadText("config/profiles.json"), StringComparison.Ordinal);
        // Nothing may appear under the default names once others are set.
        Assert.False(aHost.Folder().Exists(PlayerDataKit.SettingsFile));
        Assert.False(aHost.Folder().Exists(PlayerDataKit.ProfilesFile));
    }

    [Fact]
    public void Without_a_manager_the_settings_are_fresh_defaults_nobody_keeps()
    {
        using var aHost = new TestHost();

        var aData = PlrGameSettingsManager.GetPlrSettingsData();
        aData.mMasterVolume = 0f;
        PlrGameSettingsManager.SavePlrSettings();
        // With no manager both forms of save do nothing, even when given a record.
        PlrGameSettingsManager.SavePlrSettings(aData);

        // The next call builds a new record, so the volume is 0.8 again and not the 0 set above.
        AssertDefaults(PlrGameSettingsManager.GetPlrSettingsData());
        Assert.False(aHost.Folder().Exists(PlayerDataKit.SettingsFile));
    }
}
