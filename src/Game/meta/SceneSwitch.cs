using System.Collections;
using Engine;
using Game.Framework;

namespace Game.Meta;

/// <summary>The delayed scene request the map and the village leave by.</summary>
public static class SceneSwitch
{
    /// <summary>The scene name that starts the current level.</summary>
    public const string GameScene = "Game";

    /// <summary>
    /// Waits <paramref name="pDelay"/> seconds, then raises "BeginGame" with 0.2 for <see cref="GameScene"/>, or
    /// "EnqueueSceneSwitch" with the name for any other scene.
    /// </summary>
    public static IEnumerator Delayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        if (pSceneToSwitchTo == GameScene) GameEventManagerNx.EnqueueEvent("BeginGame", 0.2f);
        else GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToSwitchTo });
    }
}
