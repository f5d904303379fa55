using System.Text;
using Engine.Diagnostics;
using Engine.Resources;
using Xunit;

namespace Engine.Tests.Resources;

/// <summary>Resources embedded gzip-compressed: named without the suffix, inflated whole, and refused when damaged.</summary>
public sealed class EmbeddedResourceProviderTests
{
    private readonly DiagnosticConsole mConsole = new();
    private readonly EmbeddedResourceProvider mProvider = new(typeof(EmbeddedResourceProviderTests).Assembly);

    [Fact]
    public void A_compressed_resource_is_named_without_its_suffix_and_loads_as_its_plain_copy()
    {
        Assert.Contains("Fixtures/kept.json", mProvider.Names);
        Assert.DoesNotContain(mProvider.Names, static n => n.EndsWith(".gz", StringComparison.Ordinal));
        var aStore = new ResourceStore(mConsole).Add(mProvider);

        Assert.Equal(mProvider.Load("Fixtures/kept-plain.json"), mProvider.Load("Fixtures/kept.json"));
        // Found by the store under its path without extension, as the game asks for it.
        Assert.StartsWith("{\n  \"rows\": [0,1,2", aStore.LoadText("Fixtures/kept"));
        Assert.Equal(0, mConsole.ErrorCount);
    }

    [Theory]
    [InlineData("Fixtures/cut.json")]
    [InlineData("Fixtures/wrong-length.json")]
    public void A_damaged_compressed_resource_is_not_loaded_and_the_store_logs_it_by_name(string pName)
    {
        var aStore = new ResourceStore(mConsole).Add(mProvider);

        Assert.Null(aStore.LoadBytes(pName));
        Assert.Equal(1, mConsole.ErrorCount);
        Assert.Contains(mConsole.Lines, l => l.Text.Contains($"\"{pName}\"", StringComparison.Ordinal));
        // The store goes on serving the rest.
        Assert.NotNull(aStore.LoadBytes("Fixtures/kept.json"));
        Assert.Equal(Encoding.UTF8.GetString(aStore.LoadBytes("Fixtures/kept.json")!), aStore.LoadText("Fixtures/kept"));
    }
}
