using Engine.Audio;
using Engine.Diagnostics;

namespace Web.Hosting;

/// <summary>The page's Web Audio: one voice per source id, playing the decoded sound of an asset key.</summary>
public interface IPageAudio
{
    void Start(int pSource, int pKey, double pPosition, double pVolume, bool pLoop);

    void Stop(int pSource);

    void Pause(int pSource);

    void Resume(int pSource);

    void Volume(int pSource, double pVolume);

    void Loop(int pSource, bool pLoop);

    void GlobalPause(bool pPaused);

    /// <summary>The runtime's step ended (<paramref name="pDrawn"/>: the frame's drawn step); a page that gathers the commands may take them now.</summary>
    void StepEnded(bool pDrawn) { }
}

/// <summary>
/// Makes the audio model heard through the page's voices while the sounds are still arriving: a sound that is in plays
/// at once; music asked for before its sound arrived starts when it arrives, where the model has got to (held when
/// paused), unless it was stopped or given another clip meanwhile; an effect asked for too early is skipped, never
/// played late; a sound that is not served or failed to load is silent (warned once per id).
/// </summary>
public sealed class StreamedAudioBackend : IAudioBackend
{
    private readonly StreamedSounds mSounds;
    private readonly IPageAudio mPage;
    private readonly DiagnosticConsole mConsole;
    private readonly HashSet<string> mWarnedClips = new(StringComparer.Ordinal);
    private readonly HashSet<string> mSkippedClips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> mArrived = new();

    public StreamedAudioBackend(StreamedSounds pSounds, IPageAudio pPage, DiagnosticConsole pConsole)
    {
        mSounds = pSounds;
        mPage = pPage;
        mConsole = pConsole;
    }

    public void Start(double pTime, AudioSource pSource, AudioClip pClip, float pPosition, float pVolume, bool pLoop)
    {
        switch (mSounds.Start(pSource, pClip, out var aKey))
        {
            case SoundStart.Now:
                mPage.Start(pSource.Id, aKey, pPosition, pVolume, pLoop);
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
        mPage.Stop(pSource.Id);
    }

    public void Pause(double pTime, AudioSource pSource) => mPage.Pause(pSource.Id);

    public void Resume(double pTime, AudioSource pSource) => mPage.Resume(pSource.Id);

    public void SetVolume(AudioSource pSource, float pVolume) => mPage.Volume(pSource.Id, pVolume);

    public void SetLoop(AudioSource pSource, bool pLoop) => mPage.Loop(pSource.Id, pLoop);

    public void SetGlobalPause(bool pPaused) => mPage.GlobalPause(pPaused);

    public void StepEnded(bool pDrawn) => mPage.StepEnded(pDrawn);

    /// <summary>An asset arrived or was given up: the music still waiting for it starts.</summary>
    public void Arrived(QueuedAsset pAsset)
    {
        if (pAsset.Kind != AssetKind.Sound) return;
        mArrived.Clear();
        mSounds.Arrived(pAsset.Key, pAsset.State == AssetState.Loaded, mArrived);
        foreach (var aSource in mArrived)
        {
            mPage.Start(aSource.Id, pAsset.Key, aSource.PlaybackTime, aSource.EffectiveVolume, aSource.Loop);
            if (aSource.IsPaused) mPage.Pause(aSource.Id);
        }
    }
}
