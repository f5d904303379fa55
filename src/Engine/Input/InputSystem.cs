namespace Engine.Input;

/// <summary>The per-frame input model (placeholder).</summary>
public sealed class InputSystem
{
    private readonly Runtime mRuntime;

    internal InputSystem(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>Called first in every frame.</summary>
    internal void Sample() => _ = mRuntime;
}
