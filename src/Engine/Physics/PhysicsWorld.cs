namespace Engine.Physics;

/// <summary>2D collider queries and contacts (placeholder).</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime mRuntime;

    internal PhysicsWorld(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>Called once per frame after the tweens: tests contacts between moving colliders.</summary>
    internal void Step() => _ = mRuntime;
}
