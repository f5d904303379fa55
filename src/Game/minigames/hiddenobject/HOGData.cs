using Engine;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// One level record of a hidden-object scene: the objects always in play (taken first, in order), the pool the rest
/// are drawn from without repetition, and how many objects the level puts in play.
/// </summary>
public sealed class HOGData
{
    public SceneObject[] ObjectsFixed = [];
    public SceneObject[] ObjectsRandomized = [];
    public int NumObjectsToFind;
}
