using Engine.Audio;
using Engine.Diagnostics;

namespace Web.Browser;

/// <summary>
/// Makes the audio model heard through the page's Web Audio: each source is a node the page starts, stops, pauses
/// and turns up or down by the source's id. Clips are the sounds decoded before the first frame, by sound id.
/// </summary>
internal sealed class WebAudioBackend : IAudioBackend
{
    private readonly IReadOnlyDictionary<string, int> mClipKeys;
    private readonly DiagnosticConsole mConsole;
    private readonly HashSet<string> mWarnedClips = new(StringComparer.Ordinal);

    public WebAudioBackend(IReadOnlyDictionary<string, int> pClipKeys, DiagnosticConsole pConsole)
    {
        mClipKeys = pClipKeys;
        mConsole = pConsole;
    }

    public void Start(double pTime, AudioSource pSource, AudioClip pClip, float pPosition, float pVolume, bool pLoop)
    {
        if (!mClipKeys.TryGetValue(pClip.Id, out var aKey))
        {
            if (mWarnedClips.Add(pClip.Id)) mConsole.Warning($"Audio: no sound was loaded for \"{pClip.Id}\"; it plays silently.");
            return;
        }
        PageImports.AudioStart(pSource.Id, aKey, pPosition, pVolume, pLoop);
    }

    public void Stop(double pTime, AudioSource pSource, AudioEventKind pKind) => PageImports.AudioStop(pSource.Id);

    public void Pause(double pTime, AudioSource pSource) => PageImports.AudioPause(pSource.Id);

    public void Resume(double pTime, AudioSource pSource) => PageImports.AudioResume(pSource.Id);

    public void SetVolume(AudioSource pSource, float pVolume) => PageImports.AudioVolume(pSource.Id, pVolume);

    public void SetLoop(AudioSource pSource, bool pLoop) => PageImports.AudioLoop(pSource.Id, pLoop);

    public void SetGlobalPause(bool pPaused) => PageImports.AudioGlobalPause(pPaused);
}
