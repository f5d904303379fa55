using Engine;

namespace Game.Scenes;

/// <summary>The scene catalogue: every scene of the game by name, each with its builder.</summary>
public static class GameScenes
{
    /// <summary>The scene a host loads first.</summary>
    public const string FirstScene = "Logo";

    /// <summary>Registers every scene builder with the runtime.</summary>
    public static void RegisterAll(Runtime pRuntime)
    {
        pRuntime.Scenes.Register("Logo", LogoScene.Build);
        pRuntime.Scenes.Register(DemoScene.SceneName, DemoScene.Build);
    }
}
