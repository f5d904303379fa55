using Web.Hosting;

namespace Web.Browser;

/// <summary>
/// The page's Web Audio: each source is a buffer source and a gain node by the source's id, which the page starts,
/// stops, pauses and turns up or down. The commands reach it gathered, once a frame (<see cref="PageAudioCommands"/>);
/// what plays when is decided by <see cref="StreamedAudioBackend"/>.
/// </summary>
internal static class WebAudioBackend
{
    public static PageAudioCommands Create() => new(static pList => PageImports.AudioCommands(pList));
}
