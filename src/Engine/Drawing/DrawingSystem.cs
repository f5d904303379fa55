namespace Engine.Drawing;

/// <summary>Cameras and the per-frame draw list (placeholder).</summary>
public sealed class DrawingSystem
{
    private readonly Runtime mRuntime;

    internal DrawingSystem(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>Called at the end of every frame: builds the frame's ordered draw list.</summary>
    internal void BuildFrame() => _ = mRuntime;
}
