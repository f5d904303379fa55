namespace Engine.Tweening;

/// <summary>Runs every tween of a runtime (placeholder).</summary>
public sealed class Tweener
{
    private readonly Runtime mRuntime;

    internal Tweener(Runtime pRuntime) => mRuntime = pRuntime;

    internal void Update(float pDeltaTime) => _ = pDeltaTime;

    internal void KillAllOf(SceneObject pObject) => _ = pObject;

    internal void Clear() => _ = mRuntime;
}
