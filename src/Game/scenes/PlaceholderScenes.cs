using Engine;
using Engine.UI;
using Game.Framework;

namespace Game.Scenes;

/// <summary>
/// Stand-ins for the scenes whose screens are not built yet, so that every scene the game asks for by name exists:
/// each builds one object named after the scene with a component that logs the scene's start. A real builder takes a
/// scene's name over by being registered in its place in <see cref="GameScenes.RegisterAll"/>.
/// </summary>
public static class PlaceholderScenes
{
    /// <summary>The scenes stood in for.</summary>
    public static IEnumerable<string> Names =>
        new[] { "LevelMap", "Village", "Tower" };

    /// <summary>Registers a stand-in for each of <see cref="Names"/>.</summary>
    public static void RegisterAll(Runtime pRuntime)
    {
        foreach (var aName in Names) pRuntime.Scenes.Register(aName, pRt => Build(aName));
    }

    private static SceneObject Build(string pSceneName)
    {
        var aObject = new SceneObject(pSceneName);
        aObject.AddComponent<PlaceholderSceneLog>().SceneName = pSceneName;
        return aObject;
    }
}

/// <summary>Logs that its stand-in scene has started.</summary>
public sealed class PlaceholderSceneLog : Component
{
    public string SceneName = string.Empty;

    protected override void OnStarted() =>
        GenLog.Log($"Scene \"{SceneName}\" started at frame {Time.FrameCount} (its screen is not built yet).");
}
