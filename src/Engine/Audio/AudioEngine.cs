namespace Engine.Audio;

/// <summary>
/// The audio model: the clips by sound id, the mixer, the global pause and every source that plays. It advances the
/// sources once per frame, after the late steps, by the unscaled step, and tells the backend what to sound.
/// Play is decided here, the same in every host; the backend (headless: a recorder) only makes it heard.
/// </summary>
public sealed class AudioEngine
{
    private readonly Runtime mRuntime;
    private readonly List<AudioSource> mSources = new();
    private IAudioBackend mBackend = new HeadlessAudioBackend();
    private bool mPaused;
    private int mNextSourceId;

    internal AudioEngine(Runtime pRuntime)
    {
        mRuntime = pRuntime;
        Clips = new AudioClipRegistry(pRuntime.Console);
        Mixer = new AudioMixer(pRuntime.Console);
    }

    public AudioClipRegistry Clips { get; }

    public AudioMixer Mixer { get; }

    /// <summary>
    /// Who makes the sound. Headless default: a <see cref="HeadlessAudioBackend"/> that records it. The host sets it
    /// before anything plays: a new backend hears of sources only from their next start.
    /// </summary>
    public IAudioBackend Backend
    {
        get => mBackend;
        set
        {
            mBackend = value ?? new HeadlessAudioBackend();
            if (mPaused) Call(static (b, p) => b.SetGlobalPause(p), true);
        }
    }

    /// <summary>
    /// False while the host cannot make sound yet: a browser lets a page sound only after the player's first press.
    /// Headless hosts are unlocked from the start. The host sets it; a screen that starts its music once may wait for it,
    /// so the music begins at the first press instead of being counted as played in silence.
    /// </summary>
    public bool Unlocked { get; set; } = true;

    /// <summary>The audio clock: seconds of unscaled time the model has advanced since the runtime started.</summary>
    public double Clock { get; private set; }

    /// <summary>
    /// The global pause: while on, every source holds its position and its waiting delay; sources that play keep
    /// reading as playing. Sources may still be started; they sound once the pause ends.
    /// </summary>
    public bool Paused
    {
        get => mPaused;
        set
        {
            if (mPaused == value) return;
            mPaused = value;
            Call(static (b, p) => b.SetGlobalPause(p), value);
        }
    }

    /// <summary>Sources that played since they were last enabled, in the order they first played.</summary>
    public IReadOnlyList<AudioSource> Sources => mSources;

    /// <summary>Called once per frame, after the late steps, with the frame's unscaled step.</summary>
    internal void Update(float pDeltaTime)
    {
        var aDelta = float.IsFinite(pDeltaTime) && pDeltaTime > 0f ? pDeltaTime : 0.0;
        Clock += aDelta;
        var aCount = mSources.Count;
        for (var i = 0; i < aCount && i < mSources.Count; i++)
        {
            var aSource = mSources[i];
            if (!aSource.IsPlaying) continue;
            if (!mPaused) aSource.Advance(this, aDelta);
            if (!aSource.IsSounding) continue;
            var aVolume = aSource.EffectiveVolume;
            if (aVolume == aSource.mSentVolume) continue;
            aSource.mSentVolume = aVolume;
            Call(static (b, s) => b.SetVolume(s, s.mSentVolume), aSource);
        }
    }

    /// <summary>Called at the end of every step, after the scene loads and sweeps (which may stop sources).</summary>
    internal void StepEnded(bool pDrawn) => Call(static (b, d) => b.StepEnded(d), pDrawn);

    internal void Register(AudioSource pSource)
    {
        if (pSource.mRegistered) return;
        if (pSource.Id == 0) pSource.Id = ++mNextSourceId;
        pSource.mRegistered = true;
        mSources.Add(pSource);
    }

    internal void Unregister(AudioSource pSource)
    {
        if (!pSource.mRegistered) return;
        pSource.mRegistered = false;
        mSources.Remove(pSource);
    }

    internal void NotifyStart(AudioSource pSource, double pTime)
    {
        var aVolume = pSource.EffectiveVolume;
        pSource.mSentVolume = aVolume;
        try
        {
            mBackend.Start(pTime, pSource, pSource.Clip!, pSource.PlaybackTime, aVolume, pSource.Loop);
        }
        catch (Exception aEx)
        {
            ReportFailure(aEx);
        }
    }

    internal void NotifyStop(AudioSource pSource, AudioEventKind pKind) => NotifyStopAt(pSource, pKind, Clock);

    internal void NotifyEnd(AudioSource pSource, double pTime) => NotifyStopAt(pSource, AudioEventKind.End, pTime);

    private void NotifyStopAt(AudioSource pSource, AudioEventKind pKind, double pTime)
    {
        try
        {
            mBackend.Stop(pTime, pSource, pKind);
        }
        catch (Exception aEx)
        {
            ReportFailure(aEx);
        }
    }

    internal void NotifyPause(AudioSource pSource, bool pPaused)
    {
        try
        {
            if (pPaused) mBackend.Pause(Clock, pSource);
            else mBackend.Resume(Clock, pSource);
        }
        catch (Exception aEx)
        {
            ReportFailure(aEx);
        }
    }

    internal void NotifyLoop(AudioSource pSource, bool pLoop) => Call(static (b, s) => b.SetLoop(s, s.Loop), pSource);

    private void Call<T>(Action<IAudioBackend, T> pCall, T pArgument)
    {
        try
        {
            pCall(mBackend, pArgument);
        }
        catch (Exception aEx)
        {
            ReportFailure(aEx);
        }
    }

    private void ReportFailure(Exception pEx) => mRuntime.Console.Error($"Audio: the backend failed: {pEx}");
}
