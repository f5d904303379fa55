using Engine.Resources;
using Game.Editors;
using Game.Framework;
using Game.PlayerData;
using Game.Presentation;

namespace Game.Scenes;

/// <summary>
/// What one scene draws and plays of the pictures and sounds a host may have to fetch: resource paths and sound ids.
/// A host that fetches assets while the game runs builds the scene once these are in.
/// </summary>
public sealed class SceneAssetNeeds
{
    public SceneAssetNeeds(IReadOnlyList<string> pResources, IReadOnlyList<string> pSounds)
    {
        Resources = pResources;
        Sounds = pSounds;
    }

    private static readonly char[] sSeparators = ['/', '.'];

    /// <summary>A scene that draws and plays nothing of them.</summary>
    public static readonly SceneAssetNeeds None = new([], []);

    /// <summary>
    /// Resource paths below resources/: a folder ("Board/", everything in it and below), or one picture or sound by its
    /// path with or without its extension ("Cursors/cursor_pointer").
    /// </summary>
    public IReadOnlyList<string> Resources { get; }

    /// <summary>Sound ids; one ending in "*" stands for every id that begins with what comes before it ("sfx_*").</summary>
    public IReadOnlyList<string> Sounds { get; }

    /// <summary>True when the resource at <paramref name="pPath"/> (its path below resources/) is among <see cref="Resources"/>.</summary>
    public bool NeedsResource(string pPath)
    {
        foreach (var aEntry in Resources)
        {
            if (aEntry.Length == 0 || !pPath.StartsWith(aEntry, StringComparison.Ordinal)) continue;
            if (aEntry[^1] == '/' || pPath.Length == aEntry.Length) return true;
            // A name given without its extension takes the file of that name with one extension.
            var aEntryHasExtension = aEntry.LastIndexOf('.') > aEntry.LastIndexOf('/');
            if (!aEntryHasExtension && pPath[aEntry.Length] == '.' && pPath.IndexOfAny(sSeparators, aEntry.Length + 1) < 0) return true;
        }
        return false;
    }

    /// <summary>True when the sound id is among <see cref="Sounds"/>.</summary>
    public bool NeedsSound(string pId)
    {
        foreach (var aEntry in Sounds)
        {
            if (aEntry.Length > 0 && aEntry[^1] == '*')
            {
                if (pId.AsSpan().StartsWith(aEntry.AsSpan(0, aEntry.Length - 1), StringComparison.Ordinal)) return true;
            }
            else if (string.Equals(aEntry, pId, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// What each scene of <see cref="GameScenes"/> draws and plays, for hosts that fetch pictures and sounds while the game
/// runs, and the order in which such a host fetches them. A scene that is not listed needs everything. A screen that
/// is built later lists here what it draws and plays.
/// </summary>
public static class SceneAssets
{
    /// <summary>The board games' sheets and their help pages, drawn in both the level scene and the mini-games scene.</summary>
    private static readonly string[] BoardGameArt =
    [
        Minigames.MemoryBoardManager.ManifestPath, Minigames.Slider.SliderBoard.SheetPath, Minigames.Jigsaw.JigsawArt.Folder,
        Minigames.MiniGameHelp.ManifestPath, Norvex.PipeArtNames.SheetPath,
    ];

    /// <summary>The pointer cursor, which the game manager shows at every scene switch it makes.</summary>
    public static readonly string PointerCursor = LogoScene.CursorImages[(int)MouseCursorManager.MouseCursorId.Pointer]!;

    /// <summary>
    /// The scenes whose needs are fetched first, in this order: the first scene (before its first frame), the main menu
    /// it leads to, then a level. Everything else comes after them.
    /// </summary>
    public static readonly IReadOnlyList<string> LoadOrder = [GameScenes.FirstScene, GameScenes.MainMenu, GameScene.SceneName];

    private static readonly Dictionary<string, SceneAssetNeeds> sTable = BuildTable();

    /// <summary>Every listed scene with its needs.</summary>
    public static IReadOnlyDictionary<string, SceneAssetNeeds> Table => sTable;

    /// <summary>The needs of a scene, or null for a scene that is not listed (it needs everything).</summary>
    public static SceneAssetNeeds? For(string pScene) => sTable.GetValueOrDefault(pScene);

    private static Dictionary<string, SceneAssetNeeds> BuildTable()
    {
        var aTable = new Dictionary<string, SceneAssetNeeds>(StringComparer.Ordinal)
        {
            // The logos from the streaming assets and the loading music.
            [GameScenes.FirstScene] = new([.. LogoScene.LogoFiles.Select(static f => ResourceStore.StreamingFolder + f)], [LogoManager.LoadingMusic]),
            // The menu's sheet, the modal dialogs' sheet and the sheets of the options, profiles and achievements
            // dialogs it opens; the menu's music, the buttons' sounds and the dialogs' sounds.
            [GameScenes.MainMenu] = new([PointerCursor, MainMenuScene.ManifestPath, DialogTemplates.ArtManifest, OptionsPanel.SheetPath,
                    PlayerDataPanels.ArtManifest, AchievementArt.SheetPath],
                [SoundIds.MusicMenu, "ui_*", SoundIds.DialogAppearsWhoosh, SoundIds.DialogDisappearsWhoosh]),
            // The board's sheets, the effects, the backgrounds, the powers' cursors, the HUD's sheet, the achievement
            // pop-up's sheet, the won dialog's statue, the level-end dialogs' sheet and the options dialog's sheet; the level's effects (the pop-up's
            // sound among them), music, the victory music, the HUD's and dialogs' button click, and the options' check-box click and volume test.
            // The board games' sheets (memory, sliding blocks, the jigsaw's puzzles and sparkles) and their help pages too.
            [GameScene.SceneName] = new(["Board/", "Effects/", "Backgrounds/", "Cursors/", Presentation.HudBuilder.SheetPath, AchievementArt.SheetPath, "Ui/Statue", LevelEndDialogs.ArtManifest,
                    PlayerData.OptionsPanel.SheetPath, .. BoardGameArt],
                ["sfx_*", .. SoundIds.GameMusic, SoundIds.MusicVictory, SoundIds.UiButtonClickBig, SoundIds.UiCheckBoxClick, SoundIds.UiSfxVolTest]),
            // The demo's button plays its click; its widgets are drawn from textures made in code.
            [DemoScene.SceneName] = new([], [DemoScene.ClickSound]),
            // The board games' art and effects, the HUD's, dialogs' and options' sheets; the effects, the music
            // "jigsaw", the voiced jingles and the buttons' sounds.
            [MiniGamesScene.SceneName] = new(["Board/", "Effects/", "Backgrounds/", Presentation.HudBuilder.SheetPath, LevelEndDialogs.ArtManifest,
                    PlayerData.OptionsPanel.SheetPath, PointerCursor, .. BoardGameArt],
                ["sfx_*", "voice_*", SoundIds.MusicJigsaw, SoundIds.UiButtonClickBig, SoundIds.UiCheckBoxClick, SoundIds.UiSfxVolTest]),
            // The story scenes draw the story sheets; the cutscene plays its music, the festival's, the footsteps and
            // the fireworks; the end scene its music, the headings' and outcome's sounds and the button click; the
            // credits their music; the video cutscenes the two tracks of their clips.
            [CutsceneScene.SceneName] = new([PointerCursor, "Story/"],
                [SoundIds.MusicCutscene, SoundIds.MusicFestival, SoundIds.FootstepsGround, SoundIds.FireworksLaunch, SoundIds.FireworksExplo2]),
            [EndSceneScene.SceneName] = new([PointerCursor, "Story/"], [SoundIds.MusicGodRoom, SoundIds.MagicDust, SoundIds.Magic01, SoundIds.UiButtonClickBig]),
            [CreditsScene.SceneName] = new([PointerCursor], [SoundIds.MusicCredits]),
            [VideoCutsceneScene.SceneName] = new([PointerCursor, "Story/"], [SoundIds.MusicCutscene, SoundIds.MusicFestival]),
            // The level map's and the village's sheets (the village's information dialog is the map's), the board's
            // rune sheet for the dialog's targets, the achievements dialog's sheets; their music, the conversation,
            // the buttons', dialogs', repair and dialogue sounds.
            [LevelMapScene.SceneName] = new([PointerCursor, LevelMapScene.ManifestPath, "Board/", PlayerDataPanels.ArtManifest, AchievementArt.SheetPath],
                [SoundIds.MusicMap, "ui_*", "sfx_*"]),
            [VillageScene.SceneName] = new([PointerCursor, VillageScene.ManifestPath, LevelMapScene.ManifestPath, "Board/", PlayerDataPanels.ArtManifest, AchievementArt.SheetPath],
                [SoundIds.MusicVillage, SoundIds.MusicConversation, "ui_*", "sfx_*"]),
            // The tower's sheet, the menu's (its level chooser and the play button's sweep), the options and
            // achievements dialogs' sheets; the menu music and the buttons' and dialogs' sounds.
            [TowerScene.SceneName] = new([PointerCursor, TowerScene.ManifestPath, MainMenuScene.ManifestPath, OptionsPanel.SheetPath,
                    PlayerDataPanels.ArtManifest, AchievementArt.SheetPath],
                [SoundIds.MusicMenu, "ui_*", SoundIds.DialogAppearsWhoosh, SoundIds.DialogDisappearsWhoosh]),
            // The start of a screen opened directly draws and plays nothing.
            [DirectStart.SceneName] = SceneAssetNeeds.None,
        };
        // The hidden-object scenes: their pictures and the interface sheet, the pointer cursor; the level's sounds,
        // voices, music and the victory music, the buttons' clicks.
        foreach (var aName in GameScenes.HiddenObjectScenes)
            aTable[aName] = new([Minigames.HiddenObject.HOGSceneManifest.Folder, PointerCursor],
                ["sfx_*", "voice_*", Minigames.HiddenObject.HOGSfxPlayer.Music, SoundIds.MusicVictory, "ui_*"]);
        // The level editor draws with the board's and the interface's sheets that its scene loads itself; the game
        // manager shows the pointer cursor as it starts.
        aTable[GameScenes.GameEditor] = new SceneAssetNeeds([PointerCursor, EditorArtNames.SheetPath], []);
        // The pipe-pack editor: the pipe sheet (its palette and the test game) and the test game's sounds.
        aTable[PipePuzzleEditorScene.SceneName] = new([PointerCursor, Norvex.PipeArtNames.SheetPath, "Effects/"], ["sfx_*"]);
        // The scenes that hold tutorial balloons: the tutorial's sheet, and the click of a balloon's close button and toggle.
        foreach (var aName in GameScenes.HiddenObjectScenes.Append(GameScene.SceneName).Append(MiniGamesScene.SceneName))
            aTable[aName] = new([.. aTable[aName].Resources, TutorialArtNames.SheetPath], [.. aTable[aName].Sounds, SoundIds.UiButtonClickSmall]);
        // The scenes that build the first-play help pages: their sheet.
        foreach (var aName in new[] { GameScene.SceneName, MiniGamesScene.SceneName })
            aTable[aName] = new([.. aTable[aName].Resources, StartHelpPanel.ManifestPath], aTable[aName].Sounds);
        return aTable;
    }
}
