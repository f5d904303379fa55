namespace Engine.Pooling;

/// <summary>
/// A component of a pooled object (or of one of its descendants) that wants to know when the object leaves and
/// returns to the pool, to reset itself. The object pool calls these on every such component, depth first.
/// </summary>
public interface IPoolable
{
    /// <summary>The object was just spawned (new or reused): it is placed and active.</summary>
    void OnSpawned();

    /// <summary>The object is being despawned: still active, about to be deactivated and parked.</summary>
    void OnDespawned();
}
