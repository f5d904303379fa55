/*
 * Checks how a ResourceStore turns a requested path into a resource held by one of its providers.
 * Most tests fill in-memory providers and then load by path, covering extension guessing, provider
 * order, the StreamingAssets folder, refused paths and a provider that throws; the last uses the
 * resources embedded in the Game assembly. The console given to the store is how the tests tell a
 * plain miss, which logs no error, from a refusal, which does.
 */
using System.Reflection;
using System.Text;
using Engine.Diagnostics;
using Engine.Resources;
using Xunit;

namespace Engine.Tests.Resources;

public sealed class ResourceStoreTests
{
    private readonly DiagnosticConsole mConsole = new();

    /// <summary>
    /// Entries are added in the order given, which matters to tests that check AllNames.
    /// </summary>
    private static DictionaryProvider Provider(params (string Name, string Text)[] pEntries)
    {
        var aProvider = new DictionaryProvider();
        foreach (var (aName, aText) in pEntries) aProvider.Add(aName, aText);
        return aProvider;
    }

    [Theory]
    [InlineData("Levels/LevelSet1", "json")]
    [InlineData("Levels/Notes", "txt")]
    [InlineData("Levels/Both", "json wins")]
    [InlineData("Levels/Notes.txt", "txt")]
    [InlineData("Levels/Plain", "no extension")]
    public void A_text_path_without_extension_finds_the_json_or_the_txt_resource(string pPath, string pExpected)
    {
        // "Levels/Both.txt" is added before "Levels/Both.json", so "json wins" can only come from
        // the preference for the extension and not from the order of the entries.
        var aStore = new ResourceStore(mConsole).Add(Provider(
            ("Levels/LevelSet1.json", "json"),
            ("Levels/Notes.txt", "txt"),
            ("Levels/Both.txt", "txt loses"),
            ("Levels/Both.json", "json wins"),
            ("Levels/Plain", "no extension")));

        Assert.Equal(pExpected, aStore.LoadText(pPath));
        Assert.True(aStore.Exists(pPath));
        Assert.Equal(Encoding.UTF8.GetBytes(pExpected), aStore.LoadBytes(pPath));
    }

    [Fact]
    public void Missing_resources_give_null_and_bad_paths_are_refused_with_a_logged_error()
    {
        var aStore = new ResourceStore(mConsole).Add(Provider(("Levels/LevelSet1.json", "{}"), ("secret.txt", "no")));

        Assert.Null(aStore.LoadText("Levels/LevelSet2"));
        // "Levels" is only the leading part of a name, and a folder is not a resource.
        Assert.Null(aStore.LoadBytes("Levels"));
        // Names are matched by case: the same path as "Levels/LevelSet1" spelt in lower case finds
        // nothing.
        Assert.False(aStore.Exists("levels/levelset1"));
        // A miss is an ordinary answer and logs no error, so the count of 4 below comes from the
        // four refused paths alone, one error each.
        Assert.Equal(0, mConsole.ErrorCount);

        Assert.Null(aStore.LoadText("Levels/../secret"));
        Assert.Null(aStore.LoadText("/secret"));
        Assert.Null(aStore.LoadText(""));
        Assert.Null(aStore.LoadStreamingText("../secret.txt"));
        Assert.Equal(4, mConsole.ErrorCount);
    }

    [Fact]
    public void Providers_are_tried_in_the_order_they_were_added()
    {
        // The first provider has Intro only as .txt and the second as .json. "first" wins, so
        // provider order ranks above the preference for .json, which decides only within one
        // provider.
        var aStore = new ResourceStore(mConsole)
            .Add(Provider(("Texts/Intro.txt", "first"), ("StreamingAssets/a.txt", "first a")))
            .Add(Provider(("Texts/Intro.json", "second, json"), ("Texts/Outro.txt", "second only"), ("StreamingAssets/a.txt", "second a")));

        Assert.Equal("first", aStore.LoadText("Texts/Intro"));
        Assert.Equal("second only", aStore.LoadText("Texts/Outro"));
        Assert.Equal("first a", aStore.LoadStreamingText("a.txt"));
        // "StreamingAssets/a.txt" is in both providers but is listed once, at its first place.
        Assert.Equal(["Texts/Intro.txt", "StreamingAssets/a.txt", "Texts/Intro.json", "Texts/Outro.txt"], aStore.AllNames());
    }

    [Fact]
    public void Streaming_assets_are_found_by_file_name_with_extension_under_their_folder()
    {
        var aProvider = new DictionaryProvider();
        aProvider.Add("StreamingAssets/video/intro.txt", "\uFEFFsubtitles");
        // Added with a backslash but found below by a forward-slash path, so the provider must
        // bring names to one form.
        aProvider.Add("StreamingAssets\\data.bin", [1, 2, 3]);
        // A decoy outside the folder: the streaming load of "data.bin" must give 1, 2, 3 and not
        // this 9.
        aProvider.Add("data.bin", [9]);
        var aStore = new ResourceStore(mConsole).Add(aProvider);

        Assert.Equal("subtitles", aStore.LoadStreamingText("video/intro.txt"));
        Assert.Equal([1, 2, 3], aStore.LoadStreamingBytes("data.bin"));
        // Streaming paths get no extension guessing, unlike LoadText: the full file name is
        // required.
        Assert.Null(aStore.LoadStreamingText("video/intro"));
        Assert.Null(aStore.LoadStreamingBytes("missing.bin"));
    }

    [Fact]
    public void A_provider_that_throws_is_logged_and_reads_as_missing()
    {
        var aStore = new ResourceStore(mConsole).Add(new ThrowingProvider()).Add(Provider(("a.txt", "from the next")));

        // "broken" resolves to "broken.txt", whose Load throws; the store catches that, logs it
        // and returns null.
        Assert.Null(aStore.LoadText("broken"));
        Assert.Equal("from the next", aStore.LoadText("a"));
        Assert.True(mConsole.ErrorCount >= 1);
    }

    [Fact]
    public void The_game_assembly_embeds_its_resources_by_path_with_forward_slashes()
    {
        var aProvider = new EmbeddedResourceProvider(Assembly.Load("Game"));
        var aStore = new ResourceStore(mConsole).Add(aProvider);

        Assert.Contains("Localization/English.txt", aProvider.Names);
        Assert.Contains("Localization/Russian.txt", aProvider.Names);
        Assert.DoesNotContain(aProvider.Names, n => n.Contains('\\'));
        Assert.Contains("UI_OK=OK", aStore.LoadText("Localization/English"));
        // Both sides are sorted because order is not the point here: the store must list the
        // provider's names with none lost, added or repeated.
        Assert.Equal(aProvider.Names.Order(StringComparer.Ordinal), aStore.AllNames().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Names and Contains answer normally so that the store gets as far as Load, the one call that
    /// fails.
    /// </summary>
    private sealed class ThrowingProvider : IResourceProvider
    {
        public IReadOnlyCollection<string> Names => ["broken.txt"];
        public bool Contains(string pName) => pName == "broken.txt";
        public byte[]? Load(string pName) => throw new IOException("the disk is gone");
        public override string ToString() => "throwing provider";
    }
}
