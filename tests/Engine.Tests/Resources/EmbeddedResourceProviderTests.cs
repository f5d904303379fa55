using System.Text;
using Engine.Diagnostics;
using Engine.Resources;
using Xunit;

namespace Engine.Tests.Resources;

/// <summary>Resources embedded gzip-compressed: named without the suffix, inflated whole or a slice at a time, and refused when damaged.</summary>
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

    /// <summary>
    /// Loaded a slice a step, every resource gives the bytes and the log lines of the whole load, whatever the slice:
    /// kept (8,016 bytes inflated), cut short, longer than it says, plain (not compressed: there at once), missing.
    /// </summary>
    [Theory]
    [InlineData("Fixtures/kept.json", 1000, 9)]
    [InlineData("Fixtures/kept.json", 8016, 1)]
    [InlineData("Fixtures/kept.json", 7, 1146)]
    [InlineData("Fixtures/kept.json", int.MaxValue, 1)]
    [InlineData("Fixtures/cut.json", 1000, -1)]
    [InlineData("Fixtures/cut.json", 1, -1)]
    [InlineData("Fixtures/wrong-length.json", 1000, -1)]
    [InlineData("Fixtures/wrong-length.json", 1, -1)]
    [InlineData("Fixtures/kept-plain.json", 1000, 0)]
    [InlineData("Fixtures/none.json", 1000, 0)]
    public void A_resource_loaded_a_slice_a_step_gives_what_the_whole_load_gives(string pName, int pSlice, int pSteps)
    {
        var aWholeConsole = new DiagnosticConsole();
        var aWhole = new ResourceStore(aWholeConsole).Add(mProvider).LoadBytes(pName);
        var aStore = new ResourceStore(mConsole).Add(mProvider);

        using var aLoad = aStore.BeginLoadBytes(pName);
        var aSteps = 0;
        while (!aLoad.IsDone)
        {
            Assert.Null(aLoad.Bytes);
            aLoad.Step(pSlice);
            aSteps++;
            Assert.True(aSteps <= 10_000);
        }

        Assert.Equal(aWhole, aLoad.Bytes);
        Assert.Equal(aWholeConsole.Lines.Select(static l => (l.Channel, l.Text)), mConsole.Lines.Select(static l => (l.Channel, l.Text)));
        // A damaged resource fails at the slice that meets the damage; the others take the steps their length asks.
        if (pSteps >= 0) Assert.Equal(pSteps, aSteps);
        Assert.True(aLoad.Step(pSlice));
    }

    [Fact]
    public void A_slice_load_dropped_half_way_keeps_no_bytes()
    {
        var aLoad = new ResourceStore(mConsole).Add(mProvider).BeginLoadBytes("Fixtures/kept.json");
        Assert.False(aLoad.Step(100));
        Assert.Equal(100, aLoad.Loaded);

        aLoad.Dispose();

        Assert.True(aLoad.IsDone);
        Assert.Null(aLoad.Bytes);
        Assert.Equal(0, mConsole.ErrorCount);
    }
}
