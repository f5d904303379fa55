using System.Text;
using Engine.Diagnostics;
using Engine.Resources;
using Game;
using Game.Match3;
using Web.Hosting;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Hosting;

/// <summary>
/// Large authoring files in the browser data folder: the local storage holds about 5.2 million characters for every
/// file together, two slots per file, so a level set must fit in far less than half of that.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class LargeFileStorageTests(ITestOutputHelper pOutput)
{
    /// <summary>A local storage in memory with one quota for all its values together, as the browser's.</summary>
    private sealed class QuotaStore(int pQuota) : IKeyValueStore
    {
        public readonly Dictionary<string, string> Items = new(StringComparer.Ordinal);

        public string Location => "quota store";

        public int Used => Items.Sum(static i => i.Key.Length + i.Value.Length);

        public string? Get(string pKey) => Items.TryGetValue(pKey, out var aValue) ? aValue : null;

        public void Set(string pKey, string pValue)
        {
            var aOld = Items.TryGetValue(pKey, out var aPrevious) ? pKey.Length + aPrevious.Length : 0;
            if (Used - aOld + pKey.Length + pValue.Length > pQuota) throw new IOException("QuotaExceededError: the quota has been exceeded");
            Items[pKey] = pValue;
        }

        public void Remove(string pKey) => Items.Remove(pKey);
    }

    /// <summary>The browser's measured capacity of local storage values, in characters.</summary>
    private const int BrowserQuota = 5_200_000;

    private static string Shipped() =>
        new ResourceStore().Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly)).LoadText("Levels/LevelSet1")!;

    /// <summary>A set of 100 casual and 100 expert levels made from the shipped levels, varied level by level.</summary>
    private static string Generated200()
    {
        var aShipped = LevelSetFile.Read(Shipped(), "shipped");
        LevelData Make(int i)
        {
            var aLevel = aShipped.mLevels0![i % aShipped.mLevels0.Length].Clone();
            aLevel.mLoseVals = [10 + i, 60 + i];
            aLevel.SquareAt(2 + i % 10, 2 + i % 15).mSquareType = (int)SquareType.COVERED;
            return aLevel;
        }
        return LevelSetFile.Write(new LevelsData
        {
            mLevelSetName = "Generated200",
            mLevels0 = [.. Enumerable.Range(0, 100).Select(Make)],
            mLevels1 = [.. Enumerable.Range(100, 100).Select(Make)],
        });
    }

    [Fact]
    public void The_shipped_set_and_a_200_level_set_are_kept_and_read_back_byte_for_byte_under_the_browser_s_quota()
    {
        var aStore = new QuotaStore(BrowserQuota);
        var aFolder = new KeyValueDataFolder(aStore, "game/", new DiagnosticConsole());
        foreach (var (aName, aText) in new[] { ("Assets/Resources/Shipped.json", Shipped()), ("Assets/Resources/Big.json", Generated200()) })
        {
            // Twice, so both slots of the file are used, as a second save uses them.
            Assert.True(aFolder.WriteText(aName, aText).Succeeded);
            Assert.True(aFolder.WriteText(aName, aText).Succeeded);
            Assert.Equal(Encoding.UTF8.GetBytes(aText), new KeyValueDataFolder(aStore, "game/", new DiagnosticConsole()).ReadBytes(aName));
            var aSlot = aStore.Items[aFolder.SlotKey(aName, 0)].Length;
            pOutput.WriteLine($"{aName}: {Encoding.UTF8.GetByteCount(aText)} bytes stored as {aSlot} characters a slot");
            Assert.True(aSlot < aText.Length / 10, $"{aName} takes {aSlot} characters a slot");
        }
        Assert.True(aStore.Used < BrowserQuota / 10);
    }

    [Fact]
    public void A_write_past_the_quota_fails_and_keeps_the_previous_copy()
    {
        var aStore = new QuotaStore(BrowserQuota);
        var aFolder = new KeyValueDataFolder(aStore, "game/", new DiagnosticConsole());
        Assert.True(aFolder.WriteText("Assets/Resources/Set.json", Shipped()).Succeeded);
        aStore.Items["other"] = new string('x', BrowserQuota - aStore.Used - 100);
        var aResult = aFolder.WriteText("Assets/Resources/Set.json", Shipped() + " ");
        Assert.False(aResult.Succeeded);
        Assert.Contains("Quota", aResult.Error);
        Assert.Equal(Shipped(), aFolder.ReadText("Assets/Resources/Set.json"));
    }

    [Fact]
    public void A_deflated_slot_that_is_damaged_falls_back_to_the_previous_copy()
    {
        var aStore = new QuotaStore(BrowserQuota);
        var aFolder = new KeyValueDataFolder(aStore, "game/", new DiagnosticConsole());
        var aFirst = Shipped();
        var aSecond = aFirst.Replace("LevelSet1", "LevelSet2", StringComparison.Ordinal);
        Assert.True(aFolder.WriteText("Set.json", aFirst).Succeeded);
        Assert.True(aFolder.WriteText("Set.json", aSecond).Succeeded);
        var aKey = aFolder.SlotKey("Set.json", 1);
        aStore.Items[aKey] = aStore.Items[aKey][..^10];
        Assert.Equal(aFirst, aFolder.ReadText("Set.json"));
    }
}
