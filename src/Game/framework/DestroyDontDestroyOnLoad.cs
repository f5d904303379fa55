using Engine;
using Norvex;

namespace Game.Framework;

/// <summary>
/// Ends the running game manager when its scene starts: the object that holds the manager is destroyed with every
/// component on it. A scene loaded afterwards that holds a game manager makes a new one, which starts again at None.
/// </summary>
public sealed class DestroyDontDestroyOnLoad : Component
{
    protected override void OnStarted()
    {
        var aManager = GameManagerNx.GetInstance();
        if (aManager is not null) SceneObject.Destroy(aManager.Object);
    }
}
