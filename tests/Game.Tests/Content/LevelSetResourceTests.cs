using Engine.Resources;
using Xunit;

namespace Game.Tests.Content;

/// <summary>The level sets ship compressed inside the game's assembly and read back as the files they were built from.</summary>
public sealed class LevelSetResourceTests
{
    /// <summary>Above this, an embedded resource ships compressed (the browser inflates, hashes and copies the whole assembly before it starts).</summary>
    private const long LargestPlainResource = 1024 * 1024;

    [Theory]
    [InlineData("Campaign")]
    [InlineData("LevelSet1")]
    [InlineData("TestSet30")]
    [InlineData("BoardGames")]
    public void A_level_set_reads_back_byte_for_byte_as_its_file(string pSet)
    {
        var aFile = Path.Combine(BoardArtFiles.RepositoryRoot(), "src", "Game", "resources", "Levels", pSet + ".json");
        var aStore = GameResources.CreateStore();

        Assert.Contains($"Levels/{pSet}.json", aStore.AllNames());
        Assert.Equal(File.ReadAllBytes(aFile), aStore.LoadBytes("Levels/" + pSet));
        Assert.Contains($"Levels/{pSet}.json{EmbeddedResourceProvider.CompressedSuffix}", typeof(GameResources).Assembly.GetManifestResourceNames());
    }

    [Fact]
    public void No_large_resource_is_embedded_uncompressed()
    {
        var aAssembly = typeof(GameResources).Assembly;
        foreach (var aName in aAssembly.GetManifestResourceNames())
        {
            if (aName.EndsWith(EmbeddedResourceProvider.CompressedSuffix, StringComparison.Ordinal)) continue;
            using var aStream = aAssembly.GetManifestResourceStream(aName)!;
            Assert.True(aStream.Length <= LargestPlainResource, $"\"{aName}\" is embedded as {aStream.Length} plain bytes.");
        }
    }
}
