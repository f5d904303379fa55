namespace Engine;

/// <summary>
/// A host's say over when a scene may be built: a host that fetches its pictures and sounds while the game runs holds
/// a scene back until what that scene draws and plays has arrived (or has failed for good). Hosts that have every
/// asset at hand set none, and scenes load as they are asked for.
/// </summary>
public interface ISceneAssetGate
{
    /// <summary>True when the scene's pictures and sounds are in; the scene manager asks once per frame while a load waits.</summary>
    bool IsReady(string pScene);

    /// <summary>A load of the scene was asked for: what it needs goes ahead of everything else.</summary>
    void Request(string pScene);
}
