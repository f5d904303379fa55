/*
 * Checks that a disk data folder refuses to write through symbolic links, whether one stands in
 * for a file of the write sequence or for a sub-folder. Each test plants a link from inside the
 * data folder to something beside it, writes through DiskDataFolder, and then inspects both sides
 * with plain File and Directory calls. TempDirectory's private parent serves as the outside, so
 * any escape shows up there.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>A disk data folder with links planted in it, as a hostile user or a broken tool could leave them.</summary>
[Trait("Category", "Loaders")]
public sealed class DiskDataFolderLinkTests : IDisposable
{
    private const string Settings = "PlrGameSettings.json";

    private readonly TempDirectory mTemp = new();
    private readonly DiagnosticConsole mConsole = new();

    public void Dispose() => mTemp.Dispose();

    /// <summary>A file next to the data folder, and a folder beside it, that no write may reach.</summary>
    private string OutsideFile => Path.Combine(mTemp.Parent, "outside.json");
    private string OutsideFolder => Path.Combine(mTemp.Parent, "elsewhere");

    /// <summary>
    /// Lists all entries under the parent except those whose path starts with the data folder's.
    /// They are sorted because the file system promises no order, and the lists from before and
    /// after a write are compared item by item.
    /// </summary>
    private string[] OutsideEntries() =>
        Directory.EnumerateFileSystemEntries(mTemp.Parent, "*", SearchOption.AllDirectories)
            .Where(e => !e.StartsWith(mTemp.Path, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();

    public static TheoryData<string, string, bool> PlantedLinks => new()
    {
        // name written, where the link is planted, whether it points at a file that exists
        { Settings, Settings + ".tmp", true },
        { Settings, Settings + ".tmp", false },
        { Settings, Settings, true },
        { Settings, Settings, false },
        { Settings, Settings + ".bak", true },
        { Settings, Settings + ".bak", false },
    };

    [Theory]
    [MemberData(nameof(PlantedLinks))]
    public void A_link_as_the_temporary_file_the_target_or_the_backup_is_refused_and_nothing_outside_changes(
        string pName, string pLink, bool pTargetExists)
    {
        var aFolder = new DiskDataFolder(mTemp.Path, mConsole);
        // The earlier version is skipped when the link takes the main file's own place, since a
        // link cannot be created where a file already stands.
        if (pLink != pName) Assert.True(aFolder.WriteText(pName, "old").Succeeded);
        if (pTargetExists) File.WriteAllText(OutsideFile, "keep me");
        // The link may point at a file that does not exist. Such a link matters as well, because
        // opening it for writing could create the missing file outside.
        File.CreateSymbolicLink(Path.Combine(mTemp.Path, pLink), OutsideFile);
        // Taken after the outside file and the link are in place, so a difference later can come
        // only from the write.
        var aBefore = OutsideEntries();

        var aResult = aFolder.WriteText(pName, "{\"mMusicVolume\": 1}");

        Assert.Equal(DataStatus.Failed, aResult.Status);
        // The error names the link, which may be the .tmp or .bak file, while the log line also
        // names the file the caller asked for.
        Assert.Contains($"\"{pLink}\" is a link", aResult.Error);
        Assert.Contains(mConsole.Lines, l => l.Channel == ConsoleChannel.Error
            && l.Text.Contains($"Could not write \"{pName}\"", StringComparison.Ordinal) && l.Text.Contains(pLink, StringComparison.Ordinal));
        Assert.Equal(aBefore, OutsideEntries());
        if (pTargetExists) Assert.Equal("keep me", File.ReadAllText(OutsideFile));
        else Assert.False(File.Exists(OutsideFile));
        // The version written before is still the file (no half-done write replaced it).
        if (pLink != pName) Assert.Equal("old", File.ReadAllText(Path.Combine(mTemp.Path, pName)));
    }

    [Fact]
    public void A_linked_sub_folder_is_refused_and_a_plain_one_is_written()
    {
        Directory.CreateDirectory(OutsideFolder);
        Directory.CreateSymbolicLink(Path.Combine(mTemp.Path, "saves"), OutsideFolder);
        var aFolder = new DiskDataFolder(mTemp.Path, mConsole);

        var aResult = aFolder.WriteText("saves/slot.json", "progress");

        Assert.Equal(DataStatus.Failed, aResult.Status);
        Assert.Contains("sub-folder \"saves\"", aResult.Error);
        // Neither the file nor a temporary one may have passed through the link, so the sub-folder
        // must be checked before anything is written.
        Assert.Empty(Directory.EnumerateFileSystemEntries(OutsideFolder));
        // A refusal does not disable the folder object: a sub-folder that is not a link is created
        // on demand and written.
        Assert.True(aFolder.WriteText("plain/slot.json", "progress").Succeeded);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(mTemp.Path, "plain", "slot.json")));
    }

    [Fact]
    public void A_write_after_the_planted_link_is_gone_succeeds_and_keeps_the_previous_version()
    {
        var aFolder = new DiskDataFolder(mTemp.Path, mConsole);
        aFolder.WriteText(Settings, "first");
        File.WriteAllText(OutsideFile, "keep me");
        var aLink = Path.Combine(mTemp.Path, Settings + ".bak");
        File.CreateSymbolicLink(aLink, OutsideFile);
        Assert.False(aFolder.WriteText(Settings, "second").Succeeded);

        // Deleting a symbolic link removes the link itself and not its target, so the outside file
        // is still there for the last check.
        File.Delete(aLink);

        Assert.True(aFolder.WriteText(Settings, "second").Succeeded);
        Assert.Equal("second", aFolder.ReadText(Settings));
        // The path that was a link is now an ordinary file holding the backup. It says "first", so
        // the refused write left the main file unchanged.
        Assert.Equal("first", File.ReadAllText(aLink));
        Assert.Equal("keep me", File.ReadAllText(OutsideFile));
    }
}
