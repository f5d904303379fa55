/*
 * Checks that text saved in the writable data folder is read in place of shipped resources. The
 * first test goes through a whole Runtime, which connects its data folder to the store it was
 * given; the second sets Overlay by hand over a memory folder. A resource name is the folder path
 * below Assets/Resources/.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using Xunit;

namespace Engine.Tests.Resources;

public sealed class DataFolderOverlayTests
{
    [Fact]
    public void A_text_saved_in_the_data_folder_is_read_before_the_shipped_resource_by_every_reader()
    {
        var aConsole = new DiagnosticConsole();
        var aShipped = new DictionaryProvider { { "PipePack.json", "shipped" }, { "Other.json", "other" } };
        var aStore = new ResourceStore(aConsole).Add(aShipped);
        using var aRuntime = new Runtime(new RuntimeOptions { Console = aConsole, Resources = aStore });

        Assert.Equal("shipped", aRuntime.Resources.LoadText("PipePack"));
        // Saved under the resource prefix, this path maps to the name "PipePack.json", the same
        // one the dictionary provider holds, so the two copies compete.
        Assert.True(aRuntime.DataFolder.WriteText("Assets/Resources/PipePack.json", "saved\n").Succeeded);

        Assert.Equal("saved\n", aRuntime.Resources.LoadText("PipePack"));
        Assert.Equal("saved\n", aRuntime.Resources.LoadText("PipePack.json"));
        Assert.Equal("PipePack.json", aRuntime.Resources.Resolve("PipePack"));
        Assert.Equal("other", aRuntime.Resources.LoadText("Other"));
        // The overlay adds no names to what a host preloads.
        Assert.Equal(["PipePack.json", "Other.json"], aRuntime.Resources.AllNames());

        Assert.True(aRuntime.DataFolder.Delete("Assets/Resources/PipePack.json").Succeeded);
        // The shipped text returns without a reload, so the store must not hold on to an overlaid
        // text between reads.
        Assert.Equal("shipped", aRuntime.Resources.LoadText("PipePack"));
        Assert.Equal(0, aConsole.ErrorCount);
    }

    [Fact]
    public void A_text_only_in_the_data_folder_is_found_and_pictures_and_other_folders_are_not_overlaid()
    {
        var aConsole = new DiagnosticConsole();
        var aFolder = new MemoryDataFolder(aConsole);
        aFolder.WriteBytes("Assets/Resources/Art/Pic.png", [1, 2, 3]);
        aFolder.WriteText("Assets/Resources/Levels/Mine.txt", "mine");
        aFolder.WriteText("Elsewhere.json", "not a resource");
        var aStore = new ResourceStore(aConsole) { Overlay = new DataFolderResourceProvider(aFolder) };

        Assert.Equal("mine", aStore.LoadText("Levels/Mine"));
        // The bytes are in the folder and no other provider exists, so null shows the overlay
        // itself passes over the picture.
        Assert.Null(aStore.LoadBytes("Art/Pic.png"));
        Assert.Null(aStore.LoadText("../Elsewhere"));
        Assert.Null(aStore.LoadText("Elsewhere"));
    }
}
