using Web.Hosting;

namespace Web.Browser;

/// <summary>
/// The page's Web Audio: each source is a buffer source and a gain node by the source's id, which the page starts,
/// stops, pauses and turns up or down. What plays when is decided by <see cref="StreamedAudioBackend"/>.
/// </summary>
internal sealed class WebAudioBackend : IPageAudio
{
    public void Start(int pSource, int pKey, double pPosition, double pVolume, bool pLoop) => PageImports.AudioStart(pSource, pKey, pPosition, pVolume, pLoop);

    public void Stop(int pSource) => PageImports.AudioStop(pSource);

    public void Pause(int pSource) => PageImports.AudioPause(pSource);

    public void Resume(int pSource) => PageImports.AudioResume(pSource);

    public void Volume(int pSource, double pVolume) => PageImports.AudioVolume(pSource, pVolume);

    public void Loop(int pSource, bool pLoop) => PageImports.AudioLoop(pSource, pLoop);

    public void GlobalPause(bool pPaused) => PageImports.AudioGlobalPause(pPaused);
}
