using Engine.Diagnostics;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>The list of served files the build embeds: a path, the URL with the content hash, the size; tab-separated.</summary>
[Collection(InProcessCollection.Name)]
public sealed class AssetManifestTests
{
    [Fact]
    public void EachLineGivesTheFileItsUrlAndItsSizeInTheListsOrder()
    {
        var aConsole = new DiagnosticConsole();
        const string aText = "Audio/menu.wav\tassets/Audio/menu.nxvcnr1ovk.wav\t235244\r\n"
            + "\n"
            + "Board/Runes.png\tassets/Board/Runes.5bhqpd5051.png\t209244\r\n"
            + "   \n"
            + "Audio/my song #2.wav\tassets/Audio/my song #2.0123456789.wav\t0\n"
            + "Backgrounds\\Meadow.png\tassets/Backgrounds/Meadow.zf6daesvty.png\t41392";

        var aFiles = AssetManifest.Parse(aText, aConsole);

        Assert.Equal(
            [
                new AssetFile("Audio/menu.wav", "assets/Audio/menu.nxvcnr1ovk.wav", 235244),
                new AssetFile("Board/Runes.png", "assets/Board/Runes.5bhqpd5051.png", 209244),
                // Spaces and signs are escaped for the fetch, part by part; the slashes stay.
                new AssetFile("Audio/my song #2.wav", "assets/Audio/my%20song%20%232.0123456789.wav", 0),
                new AssetFile("Backgrounds/Meadow.png", "assets/Backgrounds/Meadow.zf6daesvty.png", 41392),
            ],
            aFiles);
        Assert.Equal(0, aConsole.ErrorCount);
    }

    [Theory]
    // Not a path, a URL and a size: the old list of bare paths, a missing or an extra field.
    [InlineData("Audio/menu.wav")]
    [InlineData("Audio/menu.wav\tassets/Audio/menu.nxvcnr1ovk.wav")]
    [InlineData("Audio/menu.wav\tassets/Audio/menu.nxvcnr1ovk.wav\t235244\textra")]
    [InlineData("Audio/menu.wav assets/Audio/menu.nxvcnr1ovk.wav 235244")]
    // A size that is not a count of bytes.
    [InlineData("Audio/menu.wav\tassets/Audio/menu.nxvcnr1ovk.wav\t-5")]
    [InlineData("Audio/menu.wav\tassets/Audio/menu.nxvcnr1ovk.wav\t12kB")]
    [InlineData("Audio/menu.wav\tassets/Audio/menu.nxvcnr1ovk.wav\t")]
    [InlineData("Audio/menu.wav\tassets/Audio/menu.nxvcnr1ovk.wav\t99999999999999999999")]
    // A path that leaves the resources.
    [InlineData("../secret.png\tassets/secret.abc.png\t10")]
    [InlineData("/etc/secret.png\tassets/secret.abc.png\t10")]
    [InlineData("C:/secret.png\tassets/secret.abc.png\t10")]
    [InlineData("Audio//menu.wav\tassets/Audio/menu.abc.wav\t10")]
    [InlineData("\tassets/Audio/menu.abc.wav\t10")]
    // A URL outside the assets folder: another folder, the root, up and out, another site, a back slash.
    [InlineData("Audio/menu.wav\tAudio/menu.abc.wav\t10")]
    [InlineData("Audio/menu.wav\t/assets/Audio/menu.abc.wav\t10")]
    [InlineData("Audio/menu.wav\tassets/../index.html\t10")]
    [InlineData("Audio/menu.wav\tassets/./Audio/menu.abc.wav\t10")]
    [InlineData("Audio/menu.wav\tassets/\t10")]
    [InlineData("Audio/menu.wav\thttp://elsewhere.example/menu.wav\t10")]
    [InlineData("Audio/menu.wav\tassets/..\\index.html\t10")]
    public void AnUnreadableOrUnsafeLineIsLoggedAndLeftOut(string pLine)
    {
        var aConsole = new DiagnosticConsole();
        var aText = "Board/Runes.png\tassets/Board/Runes.5bhqpd5051.png\t209244\n" + pLine + "\nAudio/ok.wav\tassets/Audio/ok.0123456789.wav\t7\n";

        var aFiles = AssetManifest.Parse(aText, aConsole);

        Assert.Equal(["Board/Runes.png", "Audio/ok.wav"], aFiles.Select(static f => f.Name));
        Assert.Equal(1, aConsole.ErrorCount);
        Assert.Contains("left out", aConsole.Lines.Single().Text, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyListIsNoFiles()
    {
        var aConsole = new DiagnosticConsole();

        Assert.Empty(AssetManifest.Parse(string.Empty, aConsole));
        Assert.Empty(AssetManifest.Parse("\r\n\n", aConsole));
        Assert.Equal(0, aConsole.ErrorCount);
    }
}
