using Engine.Audio;
using Engine.Diagnostics;
using Web.Hosting;

namespace Web.Browser;

/// <summary>
/// Makes the audio model heard through the page's Web Audio: each source is a node the page starts, stops, pauses
/// and turns up or down by the source's id. Clips are the sounds the page has decoded, by sound id; the sounds arrive
/// while the game runs. Music asked for before its sound arrived starts when it arrives, where the model has got to,
/// if it is still wanted; an effect asked for too early is skipped, never played late.
/// </summary>
internal sealed class WebAudioBackend : IAudioBackend
{
    private readonly StreamedSounds mSounds;
    private readonly DiagnosticConsole mConsole;
    private readonly HashSet<string> mWarnedClips = new(StringComparer.Ordinal);
    private readonly HashSet<string> mSkippedClips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> mArrived = new();

    public WebAudioBackend(AssetCatalog pAssets, DiagnosticConsole pConsole)
    {
        mSounds = pAssets.Sounds;
        mConsole = pConsole;
        pAssets.Arrived += SoundArrived;
    }

    public void Start(double pTime, AudioSource pSource, AudioClip pClip, float pPosition, float pVolume, bool pLoop)
    {
        switch (mSounds.Start(pSource, pClip, out var aKey))
        {
            case SoundStart.Now:
                PageImports.AudioStart(pSource.Id, aKey, pPosition, pVolume, pLoop);
                break;
            case SoundStart.Skipped:
                if (mSkippedClips.Add(pClip.Id)) mConsole.Info($"Audio: \"{pClip.Id}\" was asked for before its sound arrived; skipped.");
                break;
            case SoundStart.Missing:
                if (mWarnedClips.Add(pClip.Id)) mConsole.Warning($"Audio: no sound was loaded for \"{pClip.Id}\"; it plays silently.");
                break;
        }
    }

    public void Stop(double pTime, AudioSource pSource, AudioEventKind pKind)
    {
        mSounds.Stopped(pSource);
        PageImports.AudioStop(pSource.Id);
    }

    public void Pause(double pTime, AudioSource pSource) => PageImports.AudioPause(pSource.Id);

    public void Resume(double pTime, AudioSource pSource) => PageImports.AudioResume(pSource.Id);

    public void SetVolume(AudioSource pSource, float pVolume) => PageImports.AudioVolume(pSource.Id, pVolume);

    public void SetLoop(AudioSource pSource, bool pLoop) => PageImports.AudioLoop(pSource.Id, pLoop);

    public void SetGlobalPause(bool pPaused) => PageImports.AudioGlobalPause(pPaused);

    /// <summary>A sound arrived: the music still waiting for it starts where the model has got to (held, when paused).</summary>
    private void SoundArrived(QueuedAsset pAsset)
    {
        if (pAsset.Kind != AssetKind.Sound) return;
        mArrived.Clear();
        mSounds.Arrived(pAsset.Key, pAsset.State == AssetState.Loaded, mArrived);
        foreach (var aSource in mArrived)
        {
            PageImports.AudioStart(aSource.Id, pAsset.Key, aSource.PlaybackTime, aSource.EffectiveVolume, aSource.Loop);
            if (aSource.IsPaused) PageImports.AudioPause(aSource.Id);
        }
    }
}
