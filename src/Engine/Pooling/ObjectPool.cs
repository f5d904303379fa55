namespace Engine.Pooling;

/// <summary>Spawns and despawns copies of templates (placeholder).</summary>
public sealed class ObjectPool
{
    private readonly Runtime mRuntime;

    internal ObjectPool(Runtime pRuntime) => mRuntime = pRuntime;

    internal Runtime Owner => mRuntime;
}
