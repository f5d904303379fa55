/*
 * Checks the table that says which resources and sounds a scene needs. Some tests compare the
 * whole table with the registered scenes, the files on disk and the ids in the sound manifest, so
 * a scene without an entry or an entry that matches nothing fails by name. Others ask the entry of
 * one scene about a single path or sound id. The last two theories build a SceneAssetNeeds by hand
 * to pin down the matching rules on which the other tests rely.
 */
using Engine.Tests.Harness;
using Game.Framework;
using Game.Scenes;
using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Scenes;

/// <summary>The table of what each scene draws and plays, which a host that fetches assets while the game runs waits for.</summary>
public sealed class SceneAssetsTests
{
    /// <summary>The game's resource files: paths below resources/.</summary>
    private static List<string> ResourceFiles()
    {
        var aRoot = BoardArtFiles.ResourcesFolder;
        // Table entries are written with forward slashes, so the separators of a Windows path are
        // replaced before matching.
        return Directory.EnumerateFiles(aRoot, "*.*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(aRoot, f).Replace('\\', '/'))
            .ToList();
    }

    /// <summary>
    /// Reads the sound manifest from the resources folder, so the ids checked are those the game's
    /// own parser finds in it.
    /// </summary>
    private static IReadOnlyList<GameAudioClips.ClipInfo> Clips()
    {
        using var aHost = new TestHost();
        return GameAudioClips.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, "Audio", "Clips.json")));
    }

    [Fact]
    public void Every_scene_the_game_registers_is_listed()
    {
        using var aHost = new TestHost();
        GameScenes.RegisterAll(aHost.Runtime);
        // For returns null for a scene that has no entry, and such a scene would wait for all
        // assets instead of its own few.
        var aUnlisted = aHost.Runtime.Scenes.RegisteredNames.Where(n => SceneAssets.For(n) is null).ToList();
        Assert.True(aUnlisted.Count == 0, "Scenes without an entry (they would wait for every asset): " + string.Join(", ", aUnlisted));
        // An unknown name must give null; if it gave a default entry, the search above could find
        // nothing wrong.
        Assert.Null(SceneAssets.For("NoSuchScene"));
    }

    [Fact]
    public void Every_entry_names_resources_or_sound_ids_that_exist()
    {
        var aFiles = ResourceFiles();
        var aIds = Clips().Select(c => c.Id).ToList();
        foreach (var (aScene, aNeeds) in SceneAssets.Table)
        {
            foreach (var aEntry in aNeeds.Resources)
            {
                // The entry is wrapped alone, so another entry of the same scene cannot hide one
                // that matches nothing. NeedsResource does the matching, so a folder such as
                // "Board/" passes as soon as one file lies below it.
                var aOne = new SceneAssetNeeds([aEntry], []);
                Assert.True(aFiles.Any(aOne.NeedsResource), $"\"{aScene}\" needs \"{aEntry}\", which names no resource");
            }
            foreach (var aEntry in aNeeds.Sounds)
            {
                // Sounds get the same treatment: a pattern such as "sfx_*" passes when at least
                // one manifest id begins that way.
                var aOne = new SceneAssetNeeds([], [aEntry]);
                Assert.True(aIds.Any(aOne.NeedsSound), $"\"{aScene}\" needs the sound \"{aEntry}\", which the sound manifest does not have");
            }
        }
    }

    [Fact]
    public void The_load_order_is_the_first_scene_then_the_main_menu_then_a_level()
    {
        // The comparison includes the order, so swapping two scenes fails as well as adding or
        // dropping one.
        Assert.Equal(["Logo", "MainMenu", "Game"], SceneAssets.LoadOrder);
    }

    [Theory]
    // The logo sequence: its two logos and the loading music, nothing of the menu or the level.
    [InlineData("Logo", "StreamingAssets/logo_studio.png", true)]
    [InlineData("Logo", "StreamingAssets/logo_title.png", true)]
    [InlineData("Logo", "Board/Runes.png", false)]
    [InlineData("Logo", "Cursors/cursor_pointer.png", false)]
    // The main menu: the pointer cursor the game manager shows on the switch.
    [InlineData("MainMenu", "Cursors/cursor_pointer.png", true)]
    [InlineData("MainMenu", "Cursors/cursor_trident.png", false)]
    [InlineData("MainMenu", "Backgrounds/Meadow.png", false)]
    // A level: the board art, the effects, the backgrounds and the powers' cursors.
    [InlineData("Game", "Board/Runes.png", true)]
    [InlineData("Game", "Board/Squares.png", true)]
    [InlineData("Game", "Backgrounds/StoneCircle.png", true)]
    [InlineData("Game", "Effects/RuneColours.txt", true)]
    [InlineData("Game", "Cursors/cursor_shuffle.png", true)]
    [InlineData("Game", "Ui/Statue.png", true)]
    [InlineData("Game", "StreamingAssets/logo_title.png", false)]
    [InlineData("Demo", "Board/Runes.png", false)]
    public void A_scene_needs_the_pictures_it_draws(string pScene, string pPath, bool pNeeded)
    {
        // The scene must be in the table, or the null from For ends the test with an exception
        // instead of a failed comparison.
        Assert.Equal(pNeeded, SceneAssets.For(pScene)!.NeedsResource(pPath));
    }

    /// <summary>
    /// The refused rows keep the entries narrow. The main menu needs the two dialog whooshes but
    /// not sfx_bomb, so its entry cannot be the broad "sfx_*"; the demo likewise takes the small
    /// button click and not the big one.
    /// </summary>
    [Theory]
    [InlineData("Logo", "Loading", true)]
    [InlineData("Logo", "menu", false)]
    [InlineData("Logo", "ui_button_click_small", false)]
    [InlineData("MainMenu", "menu", true)]
    [InlineData("MainMenu", "ui_button_click_small", true)]
    [InlineData("MainMenu", "ui_check_box_click", true)]
    [InlineData("MainMenu", "sfx_dialog_appears_whoosh", true)]
    [InlineData("MainMenu", "sfx_dialog_disappears_whoosh", true)]
    [InlineData("MainMenu", "sfx_bomb", false)]
    [InlineData("MainMenu", "GameMusic1", false)]
    [InlineData("Game", "sfx_bomb", true)]
    [InlineData("Game", "sfx_combine_chain3", true)]
    [InlineData("Game", "GameMusic1", true)]
    [InlineData("Game", "GameMusic4", true)]
    [InlineData("Game", "menu", false)]
    [InlineData("Game", "map", false)]
    [InlineData("Demo", "ui_button_click_small", true)]
    [InlineData("Demo", "ui_button_click_big", false)]
    public void A_scene_needs_the_sounds_it_plays(string pScene, string pId, bool pNeeded)
    {
        Assert.Equal(pNeeded, SceneAssets.For(pScene)!.NeedsSound(pId));
    }

    [Theory]
    // A folder takes everything below it, and nothing of a folder that only begins the same.
    [InlineData("Board/", "Board/Runes.png", true)]
    [InlineData("Board/", "Board/Modifiers/x.png", true)]
    [InlineData("Board/", "BoardArt/x.png", false)]
    // A name without its extension takes that file with any extension, not a longer name.
    [InlineData("Cursors/cursor_pointer", "Cursors/cursor_pointer.png", true)]
    [InlineData("Cursors/cursor_pointer", "Cursors/cursor_pointer_big.png", false)]
    [InlineData("Cursors/cursor_pointer", "Cursors/cursor_pointer.d/x.png", false)]
    [InlineData("Cursors/cursor_pointer.png", "Cursors/cursor_pointer.png", true)]
    [InlineData("Cursors/cursor_pointer.png", "Cursors/cursor_pointer.png.bak", false)]
    [InlineData("Audio/menu", "Audio/menu.wav.bak", false)]
    public void A_resource_entry_is_a_folder_or_one_file(string pEntry, string pPath, bool pNeeded)
    {
        // The trailing slash is part of a folder entry, which is why "Board/" does not take
        // "BoardArt/x.png". For an entry without an extension the rest of the path must be a
        // single extension: ".png" passes, while ".d/x.png" has a slash and ".wav.bak" a second
        // dot.
        Assert.Equal(pNeeded, new SceneAssetNeeds([pEntry], []).NeedsResource(pPath));
    }

    /// <summary>
    /// A trailing star matches any remainder, even an empty one, so "sfx_*" takes "sfx_". The
    /// beginning is anchored, which refuses "ui_sfx_vol_test". Without a star the whole id must be
    /// equal, and case counts.
    /// </summary>
    [Theory]
    [InlineData("sfx_*", "sfx_bomb", true)]
    [InlineData("sfx_*", "sfx_", true)]
    [InlineData("sfx_*", "ui_sfx_vol_test", false)]
    [InlineData("menu", "menu", true)]
    [InlineData("menu", "menu2", false)]
    [InlineData("menu", "Menu", false)]
    public void A_sound_entry_is_an_id_or_a_beginning_of_ids(string pEntry, string pId, bool pNeeded)
    {
        Assert.Equal(pNeeded, new SceneAssetNeeds([], [pEntry]).NeedsSound(pId));
    }
}
