namespace Engine.Platform;

/// <summary>Screen mode, quality, cursor, screenshot and quit (placeholder).</summary>
public sealed class ScreenService
{
    private readonly Runtime mRuntime;

    internal ScreenService(Runtime pRuntime) => mRuntime = pRuntime;

    internal Runtime Owner => mRuntime;
}
