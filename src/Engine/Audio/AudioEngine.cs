namespace Engine.Audio;

/// <summary>The audio model (placeholder).</summary>
public sealed class AudioEngine
{
    private readonly Runtime mRuntime;

    internal AudioEngine(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>Called once per frame, after the late steps, with the frame's unscaled step.</summary>
    internal void Update(float pDeltaTime) => _ = (mRuntime, pDeltaTime);
}
