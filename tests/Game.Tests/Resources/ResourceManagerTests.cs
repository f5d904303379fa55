/*
 * Checks the resource index: how it turns a text list of paths into groups of names, serves
 * sprites and sprite arrays from them, caches what loaded and reports what did not. HostWithList
 * puts a list in an in-memory provider, AddSheet files sheets in the sprite library, and
 * SpawnIndex creates the live ResourceManagerNx that the static lookups answer from. Without a
 * GameStateIsLoading hook the index is ready once spawned; with one it is built in a step while
 * the hook returns true, so the hook is set before spawning. Later tests turn to the game's own
 * list and art.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Resources;

/// <summary>
/// The lookups are static while the index lives in a host, so a test that needs one keeps its host
/// in a using. One test expects GetInstance() to be null before it spawns, which an index left over
/// from another test would spoil.
/// </summary>
public sealed class ResourceManagerTests
{
    /// <summary>A host whose resources hold "ResourcesPath" with <paramref name="pList"/> (none when null).</summary>
    private static TestHost HostWithList(string? pList)
    {
        // With null the provider is still added, but empty, so the list is looked for and not
        // found. The caller disposes the host.
        var aHost = new TestHost();
        var aProvider = new DictionaryProvider();
        if (pList is not null) aProvider.Add("ResourcesPath.txt", pList);
        aHost.Runtime.Resources.Add(aProvider);
        return aHost;
    }

    private static ResourceManagerNx SpawnIndex(TestHost pHost) => pHost.Spawn<ResourceManagerNx>("ResourceManager");

    /// <summary>
    /// Files a sheet of 8 by 8 frames side by side: three frames start at x 0, 8 and 16 in a sheet
    /// 24 wide. Zero frames still give a sheet 8 wide, a resource that exists but holds no sprites.
    /// </summary>
    private static SpriteSheet AddSheet(TestHost pHost, string pName, int pFrames)
    {
        var aFrames = new List<SpriteFrameData>();
        for (var i = 0; i < pFrames; i++) aFrames.Add(new SpriteFrameData($"{pName}_{i}", i * 8, 0, 8, 8));
        return pHost.Runtime.Drawing.Sprites.AddSheet(new SpriteSheetData(pName, pName, Math.Max(8, pFrames * 8), 8, aFrames));
    }

    /// <summary>
    /// Counts lines on the error channel only, by a case-sensitive part of their text; warnings are
    /// left out.
    /// </summary>
    private static int Errors(TestHost pHost, string pContaining)
    {
        var aCount = 0;
        foreach (var aLine in pHost.Console.Lines)
        {
            if (aLine.Channel == ConsoleChannel.Error && aLine.Text.Contains(pContaining, StringComparison.Ordinal)) aCount++;
        }
        return aCount;
    }

    /// <summary>
    /// Folder and file name are each cut at their own last full stop: Mods.old becomes Mods,
    /// sheet.tar.gz becomes sheet.tar. A path with no folder goes to the group ".". Paths that
    /// differ only after that stop, such as bg.1 and bg.2, therefore share one name.
    /// </summary>
    [Theory]
    [InlineData("Sprites/Backgrounds/bg_forest", "Backgrounds", "bg_forest")]
    [InlineData("logo", ".", "logo")]
    [InlineData("logo.png", ".", "logo")]
    [InlineData("Art/Mods.old/mod_a", "Mods", "mod_a")]
    [InlineData("Backgrounds/bg.1", "Backgrounds", "bg")]
    [InlineData("A/B/C/sheet.tar.gz", "C", "sheet.tar")]
    public void A_path_is_filed_under_its_last_folder_cut_at_its_last_full_stop_and_its_file_name_without_extension(
        string pPath, string pGroup, string pName)
    {
        Assert.True(ResourceManagerNx.TrySplitPath(pPath, out var aGroup, out var aName));
        Assert.Equal(pGroup, aGroup);
        Assert.Equal(pName, aName);
    }

    /// <summary>
    /// The refused lines have an empty part (a leading, trailing or double slash), a part left
    /// empty by the cut at its full stop (.hidden, .old), a parent folder, a backslash, a drive
    /// colon or a control character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/Backgrounds/bg")]
    [InlineData("Backgrounds/")]
    [InlineData("Backgrounds//bg")]
    [InlineData("../bg")]
    [InlineData("Back\\grounds/bg")]
    [InlineData("C:/bg")]
    [InlineData("Backgrounds/.hidden")]
    [InlineData(".old/bg")]
    [InlineData("Back\tgrounds/bg")]
    public void A_line_that_is_no_resource_path_is_refused(string pPath)
    {
        Assert.False(ResourceManagerNx.TrySplitPath(pPath, out _, out _));
    }

    /// <summary>
    /// Both lists hold the same six paths. The second adds carriage returns, extra blank lines, one
    /// line of spaces only, and has no line break at its end.
    /// </summary>
    [Fact]
    public void Lines_with_carriage_returns_and_blank_lines_give_the_same_index_and_the_first_of_two_equal_names_wins()
    {
        const string aLf = "A/x\nB/A/x\n\nGroup/b\nGroup/a\nGroup/c\nlogo\n";
        const string aCrLf = "A/x\r\nB/A/x\r\n\r\n\r\nGroup/b\r\n  \r\nGroup/a\r\nGroup/c\r\nlogo";
        var aIndexes = new List<string>();
        foreach (var aList in new[] { aLf, aCrLf })
        {
            using var aHost = HostWithList(aList);
            var aIndex = SpawnIndex(aHost);
            Assert.True(ResourceManagerNx.IsInitialized);

            // "A/x" and "B/A/x" are both x in the group A: the first listed is served.
            Assert.Equal("A/x", aIndex.GetFullPath("x", "A"));
            Assert.Equal(1, aIndex.GetGroup("A")!.Count);
            Assert.Equal("logo", aIndex.GetFullPath("logo", "."));
            // Positions follow the names' order, not the lines' order.
            Assert.Equal("Group/a", aIndex.GetFullPath(0, "Group"));
            Assert.Equal("Group/b", aIndex.GetFullPath(1, "Group"));
            Assert.Equal("Group/c", aIndex.GetFullPath(2, "Group"));
            // The group's positions run from 0 to 2; outside them the answer is null, not an
            // exception.
            Assert.Null(aIndex.GetFullPath(3, "Group"));
            Assert.Null(aIndex.GetFullPath(-1, "Group"));
            // Only the last folder names a group: B/A/x is filed under A, so there is no group B.
            Assert.Null(aIndex.GetFullPath("a", "B"));
            aIndexes.Add(string.Join(";", ResourceManagerNx.mFilePaths!));
            Assert.Equal(0, aHost.Console.ErrorCount);
        }
        Assert.Equal(aIndexes[0], aIndexes[1]);
    }

    /// <summary>
    /// Sheets are replaced in the library between lookups, so an unchanged answer can only come
    /// from the cache.
    /// </summary>
    [Fact]
    public void Sprites_and_sheets_load_on_first_use_and_stay_cached_even_when_the_library_changes()
    {
        using var aHost = HostWithList("Backgrounds/bg_forest\nModifiers/mod_b\nModifiers/mod_a\n");
        var aForest = AddSheet(aHost, "Backgrounds/bg_forest", 1);
        var aModA = AddSheet(aHost, "Modifiers/mod_a", 3);
        AddSheet(aHost, "Modifiers/mod_b", 2);
        SpawnIndex(aHost);

        var aSprite = ResourceManagerNx.GetSprite("bg_forest", "Backgrounds");
        Assert.Same(aForest.Sprites[0], aSprite);
        var aArray = ResourceManagerNx.GetSpriteArray(0, "Modifiers");
        Assert.NotNull(aArray);
        Assert.Equal(aModA.Sprites, aArray);

        // A sheet filed again under the same name is not loaded again: the first load is kept for the run.
        AddSheet(aHost, "Backgrounds/bg_forest", 1);
        // The new sheet has 2 frames against the old 3, which tells a fresh load from the cached
        // array below.
        AddSheet(aHost, "Modifiers/mod_a", 2);
        Assert.Same(aSprite, ResourceManagerNx.GetSprite("bg_forest", "Backgrounds"));
        Assert.Same(aArray, ResourceManagerNx.GetSpriteArray(0, "Modifiers"));
        Assert.Same(aArray, ResourceManagerNx.GetSpriteArray(0, "Modifiers"));

        // Another kind of lookup on a group is served from its own cache.
        var aByName = ResourceManagerNx.GetSpriteArray("mod_a", "Modifiers");
        // The first lookup by name loads the current sheet, while the lookup by position keeps its
        // older array. After a change in the library the same resource can thus give two different
        // arrays.
        Assert.Equal(2, aByName!.Length);
        Assert.Same(aByName, ResourceManagerNx.GetSpriteArray("mod_a", "Modifiers"));
        Assert.Same(aArray, ResourceManagerNx.GetSpriteArray(0, "Modifiers"));
        Assert.Equal("Modifiers/mod_b_0", ResourceManagerNx.GetSprite(1, "Modifiers")!.Name);
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    /// <summary>
    /// Two requests have to leave two error lines; a remembered failure would leave one.
    /// </summary>
    [Fact]
    public void A_failed_load_is_logged_and_not_cached_so_the_next_request_loads_again()
    {
        using var aHost = HostWithList("Backgrounds/bg_missing\nBackgrounds/bg_empty\n");
        AddSheet(aHost, "Backgrounds/bg_empty", 0);
        SpawnIndex(aHost);

        Assert.Null(ResourceManagerNx.GetSprite("bg_missing", "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSprite("bg_missing", "Backgrounds"));
        Assert.Equal(2, Errors(aHost, "ResourceManagerNx.LoadSprite(): Exception: no sprite resource has this path: aPath: [Backgrounds/bg_missing]"));

        // A resource that holds no sprites gives none and logs at each request; as an array it is an empty array, kept.
        Assert.Null(ResourceManagerNx.GetSprite("bg_empty", "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSprite("bg_empty", "Backgrounds"));
        Assert.Equal(2, Errors(aHost, "LoadSprite(): Exception: the resource holds no sprites: aPath: [Backgrounds/bg_empty]"));
        // An empty array counts as a successful load and is cached, unlike the null of a missing
        // resource.
        var aEmpty = ResourceManagerNx.GetSpriteArray("bg_empty", "Backgrounds");
        Assert.NotNull(aEmpty);
        Assert.Empty(aEmpty);
        Assert.Same(aEmpty, ResourceManagerNx.GetSpriteArray("bg_empty", "Backgrounds"));

        Assert.Null(ResourceManagerNx.GetSpriteArray("bg_missing", "Backgrounds"));
        Assert.Equal(1, Errors(aHost, "LoadSpriteArray(): Loading Failed: aPath: [Backgrounds/bg_missing]"));

        // Once the resource exists, the next request loads it.
        var aSheet = AddSheet(aHost, "Backgrounds/bg_missing", 1);
        Assert.Same(aSheet.Sprites[0], ResourceManagerNx.GetSprite("bg_missing", "Backgrounds"));
    }

    /// <summary>
    /// Asking for something unlisted is an ordinary case and stays silent, unlike a listed path
    /// whose load fails. The error count near the end covers the lookups before it.
    /// </summary>
    [Fact]
    public void Every_lookup_gives_none_for_what_the_index_does_not_hold_without_logging()
    {
        using var aHost = HostWithList("Backgrounds/bg_a\n");
        AddSheet(aHost, "Backgrounds/bg_a", 1);

        // No live index yet.
        Assert.Null(ResourceManagerNx.GetSprite("bg_a", "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSpriteArray("Backgrounds"));
        Assert.Null(ResourceManagerNx.GetInstance());

        SpawnIndex(aHost);
        Assert.Null(ResourceManagerNx.GetSprite("", "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSprite("bg_a", ""));
        // The null! only quiets the compiler; null arguments do reach the lookup and must give
        // null, not throw.
        Assert.Null(ResourceManagerNx.GetSprite(null!, null!));
        Assert.Null(ResourceManagerNx.GetSprite("bg_b", "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSprite("bg_a", "Modifiers"));
        Assert.Null(ResourceManagerNx.GetSprite(-1, "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSprite(1, "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSpriteArray(1, "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSpriteArray("bg_b", "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSpriteArray("Nothing"));
        Assert.Null(ResourceManagerNx.GetSpriteArray(""));
        Assert.Equal(0, aHost.Console.ErrorCount);
        // A lookup that succeeds shows that the nulls above come from their arguments, not from an
        // index that serves nothing.
        Assert.NotNull(ResourceManagerNx.GetSprite(0, "Backgrounds"));
    }

    /// <summary>
    /// A failed load leaves no gap: three listed names with two loaded give an array of two, so its
    /// positions need not match the group's. The array is built anew at each call, so logo_3 joins
    /// it once its sheet exists.
    /// </summary>
    [Fact]
    public void All_sprites_of_a_group_are_the_first_sprite_of_each_resource_in_name_order_and_are_not_cached()
    {
        using var aHost = HostWithList("Logos/logo_2\nLogos/logo_1\nLogos/logo_3\n");
        var aTwo = AddSheet(aHost, "Logos/logo_2", 2);
        var aOne = AddSheet(aHost, "Logos/logo_1", 1);
        SpawnIndex(aHost);

        Assert.Equal(new[] { aOne.Sprites[0], aTwo.Sprites[0] }, ResourceManagerNx.GetSpriteArray("Logos"));
        Assert.Equal(1, Errors(aHost, "[Logos/logo_3]"));

        var aThree = AddSheet(aHost, "Logos/logo_3", 1);
        Assert.Equal(new[] { aOne.Sprites[0], aTwo.Sprites[0], aThree.Sprites[0] }, ResourceManagerNx.GetSpriteArray("Logos"));
    }

    /// <summary>
    /// The hook reads the local variable at each call, so setting the variable moves the game in
    /// and out of loading.
    /// </summary>
    [Fact]
    public void With_a_game_manager_the_index_is_built_only_in_a_step_while_the_game_is_loading()
    {
        using var aHost = HostWithList("Backgrounds/bg_a\n");
        AddSheet(aHost, "Backgrounds/bg_a", 1);
        var aLoading = false;
        ResourceManagerNx.GameStateIsLoading = () => aLoading;
        SpawnIndex(aHost);

        aHost.Step(3);
        Assert.False(ResourceManagerNx.IsInitialized);
        Assert.Null(ResourceManagerNx.GetSprite("bg_a", "Backgrounds"));

        aLoading = true;
        aHost.Step();
        Assert.True(ResourceManagerNx.IsInitialized);
        Assert.NotNull(ResourceManagerNx.GetSprite("bg_a", "Backgrounds"));
    }

    /// <summary>
    /// One loading step without the list logs one error. That attempt must not mark the index as
    /// built, or the list added later would not be read.
    /// </summary>
    [Fact]
    public void A_missing_list_is_logged_and_tried_again_the_next_time_the_game_is_loading()
    {
        using var aHost = HostWithList(null);
        var aLoading = true;
        ResourceManagerNx.GameStateIsLoading = () => aLoading;
        SpawnIndex(aHost);
        aHost.Step();
        // Turned off before the further steps, so that exactly one attempt, and one error line, is
        // expected.
        aLoading = false;
        aHost.Step(5);
        Assert.False(ResourceManagerNx.IsInitialized);
        Assert.Equal(1, Errors(aHost, "\"ResourcesPath\" is missing"));
        Assert.Null(ResourceManagerNx.GetSprite("bg_a", "Backgrounds"));

        var aProvider = new DictionaryProvider();
        aProvider.Add("ResourcesPath.txt", "Backgrounds/bg_a");
        aHost.Runtime.Resources.Add(aProvider);
        aLoading = true;
        aHost.Step();
        Assert.True(ResourceManagerNx.IsInitialized);
        Assert.Equal("Backgrounds/bg_a", ResourceManagerNx.GetInstance()!.GetFullPath("bg_a", "Backgrounds"));
    }

    /// <summary>
    /// Five lines give two entries and three warnings: a parent folder, the reserved group Paths
    /// and a path with backslashes. A bad line does not stop those after it, as bg_b shows.
    /// </summary>
    [Fact]
    public void Broken_lines_are_logged_and_skipped_and_the_group_name_Paths_is_refused()
    {
        using var aHost = HostWithList("Backgrounds/bg_a\n../up\nPaths/x\n\\\\server\\share\nBackgrounds/bg_b\n");
        var aIndex = SpawnIndex(aHost);
        Assert.True(ResourceManagerNx.IsInitialized);
        Assert.Equal(2, aIndex.GetGroup("Backgrounds")!.Count);
        Assert.Null(aIndex.GetGroup(ResourceManagerNx.PathsKey));
        Assert.Equal(3, aHost.Console.WarningCount);
    }

    /// <summary>The repository's src/Game/resources folder.</summary>
    private static string ResourcesFolder()
    {
        // Climbs from the test's output folder until a folder holds Game.slnx, so the depth of the
        // build output does not matter. Above the topmost folder Parent is null, and the loop ends
        // in the exception.
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return Path.Combine(aDir.FullName, "src", "Game", "resources");
        }
        throw new InvalidOperationException("The repository root (Game.slnx) was not found above the test's folder.");
    }

    /// <summary>
    /// Runs on the shipped data: the list embedded in the game's assembly and the level set read
    /// from the source folder. A level that names an unlisted background fails here.
    /// </summary>
    [Fact]
    public void The_games_own_list_names_every_background_the_levels_use_and_the_five_modifier_sheets_and_each_loads()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Assert.True(aHost.Runtime.Resources.Exists(ResourceManagerNx.ResourcesPathName));
        var aIndex = SpawnIndex(aHost);
        Assert.True(ResourceManagerNx.IsInitialized);
        Assert.Equal(0, aHost.Console.WarningCount + aHost.Console.ErrorCount);

        // Nothing but the list fills the index: the sprites are filed in the library afterwards, the groups stay as built.
        Assert.Equal(10, BackgroundArt.Register());
        Assert.True(Game.Match3.BoardArt.RegisterModifiers());
        var aLines = ResourceManagerNx.mFilePaths!;
        Assert.NotEmpty(aLines);
        foreach (var aLine in aLines)
        {
            Assert.True(ResourceManagerNx.TrySplitPath(aLine, out var aGroup, out var aName), aLine);
            // Each line must lead back to itself. Two lines with the same group and name would
            // fail, as the second would get the path of the first.
            Assert.Equal(aLine, aIndex.GetFullPath(aName, aGroup));
            Assert.True(aIndex.LoadSprite(aLine) is not null, $"the listed path {aLine} loads no sprite");
        }

        // Every background a level of the shipped set names is listed under "Backgrounds" and is a full-screen picture.
        var aLevels = File.ReadAllText(Path.Combine(ResourcesFolder(), "Levels", "LevelSet1.json"));
        // Takes the names from the raw text, without parsing the levels. An empty value is matched
        // too and would fail below, as an empty name is served nothing.
        var aBackgrounds = System.Text.RegularExpressions.Regex.Matches(aLevels, "\"mBackGroundImg\"\\s*:\\s*\"([^\"]*)\"")
            .Select(static m => m.Groups[1].Value).Distinct().ToList();
        // With no match at all, after a renamed key for example, the loop would pass without
        // checking anything.
        Assert.NotEmpty(aBackgrounds);
        foreach (var aName in aBackgrounds)
        {
            var aSprite = ResourceManagerNx.GetSprite(aName, "Backgrounds");
            Assert.True(aSprite is not null, $"the background {aName} of the level set is not served");
            Assert.Equal((1366f, 768f), (aSprite.Rect.Width, aSprite.Rect.Height));
        }

        // The five modifier overlays, position k the modifier 2^k, each a sheet of several frames.
        Assert.Equal(["0_VertMatcher", "1_HorizMatcher", "2_ClearColumn", "3_ClearRow", "4_Bomb"], aIndex.GetGroup("Modifiers")!.Names);
        for (var k = 0; k < 5; k++)
        {
            var aFrames = ResourceManagerNx.GetSpriteArray(k, "Modifiers");
            Assert.True(aFrames is { Length: > 1 }, $"modifier sheet {k} has no frames");
        }
        Assert.Null(ResourceManagerNx.GetSpriteArray(5, "Modifiers"));
        Assert.Equal(0, aHost.Console.WarningCount + aHost.Console.ErrorCount);
    }

    /// <summary>
    /// The comparison is exact, down to the order of the lines, the \n line ends and the final one.
    /// A change to the listed art needs the same change in this text. The order here is not
    /// alphabetical, although the index sorts its names.
    /// </summary>
    [Fact]
    public void The_committed_list_is_the_one_the_generator_writes_one_path_a_line()
    {
        var aText = File.ReadAllText(Path.Combine(ResourcesFolder(), "ResourcesPath.txt"));
        Assert.Equal(
            "Backgrounds/Meadow\nBackgrounds/OldMill\nBackgrounds/RiverBank\nBackgrounds/StoneCircle\n" +
            "Backgrounds/DeepForest\nBackgrounds/TempleGate\nBackgrounds/Mountainside\nBackgrounds/LavaRiver\nBackgrounds/FireStairs\nBackgrounds/Crater\n" +
            "Board/Modifiers/0_VertMatcher\nBoard/Modifiers/1_HorizMatcher\nBoard/Modifiers/2_ClearColumn\nBoard/Modifiers/3_ClearRow\nBoard/Modifiers/4_Bomb\n",
            aText);
    }

    [Fact]
    public void Registering_the_art_before_the_index_is_built_leaves_the_index_to_its_list()
    {
        using var aHost = new TestHost();
        // This provider has to be added first for its list to be the one read: the embedded
        // resources bring a list of their own with ten backgrounds, yet only Meadow ends up in the
        // index.
        aHost.Runtime.Resources.Add(new DictionaryProvider { { "ResourcesPath.txt", "Backgrounds/Meadow\n" } });
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        var aLoading = false;
        ResourceManagerNx.GameStateIsLoading = () => aLoading;
        var aIndex = SpawnIndex(aHost);
        BackgroundArt.Register();
        Game.Match3.BoardArt.RegisterModifiers();

        // Before the index is built nothing is served, whatever the art filed.
        Assert.Null(ResourceManagerNx.GetSprite("Meadow", "Backgrounds"));
        Assert.Null(ResourceManagerNx.GetSpriteArray(0, "Modifiers"));

        aLoading = true;
        aHost.Step();
        // Built from its list only: one background, no modifier group although the overlays are in the library.
        Assert.Equal(["Meadow"], aIndex.GetGroup("Backgrounds")!.Names);
        Assert.Null(aIndex.GetGroup("Modifiers"));
        Assert.NotNull(ResourceManagerNx.GetSprite("Meadow", "Backgrounds"));
        // OldMill has been registered as art, but the list in use does not name it, so it is not
        // served.
        Assert.Null(ResourceManagerNx.GetSprite("OldMill", "Backgrounds"));
    }
}
