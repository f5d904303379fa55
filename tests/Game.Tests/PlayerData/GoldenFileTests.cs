/*
 * Compares what the three managers write with golden files, and reads golden text back. The
 * writing tests fill a manager through its static calls, save, and compare the file's whole text,
 * so a changed key, order, number format or line end fails them. The host's store, profiles or
 * settings must be spawned before the manager is used, and a file that is to be read at the start
 * must be in the folder before that.
 */
using Engine.Tests.Harness;
using Game.PlayerData;
using Xunit;

namespace Game.Tests.PlayerData;

/// <summary>
/// The three player-data files byte for byte: fields as keys in declaration order, pretty printed with 4-space indents
/// and "\n", one line end after the object. A change to a record that alters a file must change its golden file too.
/// </summary>
public sealed class GoldenFileTests
{
    [Fact]
    public void The_save_file_is_the_whole_record_in_field_order_and_reads_back_equal()
    {
        using var aHost = new TestHost();
        aHost.SpawnStore();
        var aPath = aHost.FullPathOf(PlayerDataKit.SaveFileOf("Ann"));
        SaveGameManager.CreateSaveData("Ann", aPath);
        SaveGameManager.SetSaveData(SampleRecords.Save());
        SaveGameManager.Save();

        var aGolden = PlayerDataKit.Golden("save.Ann.json");
        // The file name is spelled out instead of asking SaveFileOf again, so a change in how a
        // player's name becomes a file name fails here.
        Assert.Equal(aGolden, aHost.Folder().ReadText("82E335F7AC0E0E412B2AE15ABE662110.json"));

        // Replaces the held record with another player's, so the comparison below can only pass if
        // LoadSave really read the file.
        SaveGameManager.CreateSaveData("Other", aPath);
        SaveGameManager.LoadSave(aPath);
        Assert.True(SaveGameManager.IsSaveLoaded());
        Assert.Equal(aGolden, PlayerDataKit.TextOf(SaveGameManager.GetSaveData()));
    }

    [Fact]
    public void A_new_save_file_holds_every_key_with_its_default()
    {
        using var aHost = new TestHost();
        aHost.SpawnStore();
        SaveGameManager.CreateSaveData("Ann", "new.json");
        SaveGameManager.Save();

        Assert.Equal(PlayerDataKit.Golden("save.new.json"), aHost.Folder().ReadText("new.json"));
    }

    [Fact]
    public void The_profile_list_holds_the_profiles_with_their_save_file_paths_and_the_current_name()
    {
        using var aHost = new TestHost();
        aHost.SpawnProfiles();
        PlrProfileManager.AddPlrProfile("Ann");
        // A name outside ASCII pins how such characters are written in the file.
        PlrProfileManager.AddPlrProfile("Zoë ✓");
        PlrProfileManager.SetCurrentProfile("Zoë ✓");
        PlrProfileManager.SavePlrProfiles();

        Assert.Equal(PlayerDataKit.Golden("PlayerPrefs.json"), aHost.Folder().ReadText(PlayerDataKit.ProfilesFile));
    }

    [Fact]
    public void The_golden_profile_list_reads_as_the_same_profiles()
    {
        using var aHost = new TestHost();
        aHost.Folder().WriteText(PlayerDataKit.ProfilesFile, PlayerDataKit.Golden("PlayerPrefs.json"));
        aHost.SpawnProfiles();

        Assert.Equal(new[] { "Ann", "Zoë ✓" }, PlrProfileManager.GetPlayers());
        Assert.Equal("Zoë ✓", PlrProfileManager.GetCurrentProfile());
        // Stricter than a check for errors: a line of any channel that starts with the manager's
        // name fails the test.
        Assert.DoesNotContain(aHost.Console.Lines, l => l.Text.StartsWith("PlrProfileManager", StringComparison.Ordinal));
    }

    [Fact]
    public void The_settings_file_holds_every_setting_in_field_order()
    {
        using var aHost = new TestHost();
        aHost.SpawnSettings();
        // The fields are set on the manager's own object and no setter follows, so the save works
        // only because this is the live record.
        var aLive = PlrGameSettingsManager.GetPlrSettingsData();
        aLive.mSoundFXVolume = 0.35f;
        aLive.mEndingMode = 1;
        aLive.mLanguage = "Русский";
        aLive.mShowSkipFireworks = false;
        PlrGameSettingsManager.SavePlrSettings();

        Assert.Equal(PlayerDataKit.Golden("PlrGameSettings.json"), aHost.Folder().ReadText(PlayerDataKit.SettingsFile));
    }
}
