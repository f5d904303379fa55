using Engine;

namespace Game.Scenes;

/// <summary>The start-up scene. For now it only says that the game is up.</summary>
public static class LogoScene
{
    public static void Build(Runtime pRuntime)
    {
        new SceneObject("Logo").AddComponent<StartupAnnouncer>();
    }

    private sealed class StartupAnnouncer : Component
    {
        protected override void OnStarted() =>
            Runtime.Console.Info($"Logo scene started at frame {Time.FrameCount}.");
    }
}
