using Engine;

namespace Game.Scenes;

/// <summary>The scene catalogue: every scene of the game by name, each with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene a host loads first. It holds the long-lived services; the level editor's test play reloads it.</summary>
    public const string FirstScene = "Logo";

    public const string MainMenu = "MainMenu";

    /// <summary>The match-3 level editor's scene, to which a test play returns.</summary>
    public const string GameEditor = "GameEditor";

    /// <summary>The hidden-object scenes, in the order a hidden-object level numbers them.</summary>
    public static readonly IReadOnlyList<string> HiddenObjectScenes = ["HiddenObject1", "HiddenObject2", "HiddenObject3"];

    /// <summary>Registers every scene builder with the runtime (and the game font's metrics, which every scene lays out with).</summary>
    public static void RegisterAll(Runtime pRuntime)
    {
        Game.Framework.GameFont.Register(pRuntime);
        pRuntime.Scenes.Register(FirstScene, LogoScene.Build);
        pRuntime.Scenes.Register(GameScene.SceneName, GameScene.Build);
        pRuntime.Scenes.Register(DemoScene.SceneName, DemoScene.Build);
        pRuntime.Scenes.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        pRuntime.Scenes.Register(MiniGamesScene.SceneName, MiniGamesScene.Build);
        pRuntime.Scenes.Register(GameEditorScene.SceneName, GameEditorScene.Build);
        pRuntime.Scenes.Register(PipePuzzleEditorScene.SceneName, PipePuzzleEditorScene.Build);
        HiddenObjectScene.RegisterAll(pRuntime);
        pRuntime.Scenes.Register(CutsceneScene.SceneName, CutsceneScene.Build);
        pRuntime.Scenes.Register(EndSceneScene.SceneName, EndSceneScene.Build);
        pRuntime.Scenes.Register(CreditsScene.SceneName, CreditsScene.Build);
        pRuntime.Scenes.Register(VideoCutsceneScene.SceneName, VideoCutsceneScene.Build);
        pRuntime.Scenes.Register(LevelMapScene.SceneName, LevelMapScene.Build);
        pRuntime.Scenes.Register(VillageScene.SceneName, VillageScene.Build);
        pRuntime.Scenes.Register(TowerScene.SceneName, TowerScene.Build);
    }
}
