/*
 * Saves the settings while a link stands at the temporary name the write goes through. The
 * defaults are written first for comparison, then the link is made and a changed volume saved. The
 * write must fail as a whole: neither the linked file nor the settings file changes.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Framework;
using Game.PlayerData;
using Game.Tests.PlayerData;
using Xunit;

namespace Game.Tests.Framework;

/// <summary>The game's own writes on a real disk folder in which a link to a file outside it was planted.</summary>
[Trait("Category", "Loaders")]
public sealed class PlantedLinkTests
{
    [Fact]
    public void A_settings_write_through_a_planted_temporary_file_link_is_refused_and_the_outside_file_kept()
    {
        using var aDisk = new TempDiskFolder();
        using var aHost = new TestHost(pDataFolder: aDisk.Folder);
        var aSettings = aHost.SpawnSettings(); // reads nothing and writes the defaults
        var aWritten = File.ReadAllText(aDisk.PathOf(PlayerDataKit.SettingsFile));
        File.CreateSymbolicLink(aDisk.PathOf(PlayerDataKit.SettingsFile + ".tmp"), aDisk.OutsidePath);

        // The changed volume makes a write that went through show up as a difference from
        // aWritten.
        aSettings.GetPlayerSettingsData().mSoundFXVolume = 0.25f;
        PlrGameSettingsManager.SavePlrSettings();

        Assert.Equal("keep me", File.ReadAllText(aDisk.OutsidePath));
        Assert.Equal(aWritten, File.ReadAllText(aDisk.PathOf(PlayerDataKit.SettingsFile)));
        Assert.Contains(aDisk.Folder.Console.Lines, static l => l.Channel == ConsoleChannel.Error
            && l.Text.Contains("\"PlrGameSettings.json.tmp\" is a link", StringComparison.Ordinal));
        // The folder logs the refusal to its own console, while the host's log gets one error from
        // the save, which also marks the notice as failing.
        Assert.Single(aHost.Errors("PlrGameSettingsManager.SavePlrSettingsI()"));
        Assert.True(SaveFailureNotice.IsFailing);
    }
}
