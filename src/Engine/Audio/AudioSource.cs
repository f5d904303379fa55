namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time: once, looped, or after a delay. The audio model advances it once per frame by the
/// unscaled step (so game-time scaling does not touch sound); the global pause holds it still. A source whose
/// component is disabled, or whose object goes inactive or is destroyed, stops.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State
    {
        Stopped,
        Waiting,
        Sounding,
    }

    private State mState;
    private bool mPaused;
    private double mPosition;
    private double mDelayLeft;
    private float mVolume = 1f;
    private bool mLoop;
    private AudioClip? mClip;
    internal bool mRegistered;
    internal float mSentVolume = -1f;

    /// <summary>A number unique within the runtime's audio model, given when the source first plays (0 before): the backend's handle.</summary>
    public int Id { get; internal set; }

    /// <summary>The clip it plays. Changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => mClip;
        set
        {
            if (ReferenceEquals(mClip, value)) return;
            if (mState != State.Stopped) Stop();
            mClip = value;
        }
    }

    /// <summary>Volume from 0 to 1 (values outside are kept inside; not-a-number counts as 0).</summary>
    public float Volume
    {
        get => mVolume;
        set => mVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the clip starts over at its end. May change while the source plays.</summary>
    public bool Loop
    {
        get => mLoop;
        set
        {
            if (mLoop == value) return;
            mLoop = value;
            if (mState == State.Sounding) Engine?.NotifyLoop(this, value);
        }
    }

    /// <summary>The mixer group it plays into; null plays straight into the master.</summary>
    public AudioMixerGroup? Group { get; set; }

    /// <summary>
    /// True from <see cref="Play"/> or <see cref="PlayDelayed"/> (the delay included) until it is stopped or its clip
    /// ends; also true while the global pause holds it; false while it is paused on its own.
    /// </summary>
    public bool IsPlaying => mState != State.Stopped && !mPaused;

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => mPaused;

    /// <summary>True while a delayed play still waits for its delay.</summary>
    public bool IsWaiting => mState == State.Waiting;

    /// <summary>The playback position in seconds: 0 while it waits, after it stopped or after its clip ended.</summary>
    public float PlaybackTime => (float)mPosition;

    /// <summary>The volume heard: <see cref="Volume"/> times the gains of its mixer group and every group above it.</summary>
    public float EffectiveVolume
    {
        get
        {
            var aGroup = Group ?? Engine?.Mixer.Master;
            return mVolume * (aGroup?.EffectiveGain ?? 1f);
        }
    }

    private AudioEngine? Engine => mOwner?.Runtime.Audio;

    /// <summary>Plays the clip from its start now (a source that plays already starts over).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        var aEngine = Engine!;
        if (mState == State.Sounding) aEngine.NotifyStop(this, AudioEventKind.Stop);
        aEngine.Register(this);
        mPaused = false;
        mDelayLeft = 0;
        mPosition = 0;
        mState = State.Sounding;
        aEngine.NotifyStart(this, aEngine.Clock);
    }

    /// <summary>Plays the clip from its start once <paramref name="pSeconds"/> of sound time have passed; 0 or less plays now.</summary>
    public void PlayDelayed(float pSeconds)
    {
        if (float.IsNaN(pSeconds) || pSeconds <= 0f)
        {
            Play();
            return;
        }
        if (!CanPlay("PlayDelayed")) return;
        var aEngine = Engine!;
        if (mState == State.Sounding) aEngine.NotifyStop(this, AudioEventKind.Stop);
        aEngine.Register(this);
        mPaused = false;
        mPosition = 0;
        mDelayLeft = pSeconds;
        mState = State.Waiting;
    }

    /// <summary>Stops the source (a waiting play is dropped) and puts its position back to 0.</summary>
    public void Stop()
    {
        if (mState == State.Stopped) return;
        var aWasSounding = mState == State.Sounding;
        mState = State.Stopped;
        mPaused = false;
        mPosition = 0;
        mDelayLeft = 0;
        if (aWasSounding) Engine?.NotifyStop(this, AudioEventKind.Stop);
    }

    /// <summary>Holds the source where it is; <see cref="IsPlaying"/> reads false until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (mState == State.Stopped || mPaused) return;
        mPaused = true;
        if (mState == State.Sounding) Engine?.NotifyPause(this, pPaused: true);
    }

    /// <summary>Goes on from where <see cref="Pause"/> held it (a waiting play goes on waiting).</summary>
    public void UnPause()
    {
        if (!mPaused) return;
        mPaused = false;
        if (mState == State.Sounding) Engine?.NotifyPause(this, pPaused: false);
    }

    private bool CanPlay(string pWhat)
    {
        if (!IsActiveAndEnabled)
        {
            (mOwner?.Runtime.Console ?? Runtime.Current?.Console)?.Warning($"{this}: {pWhat}() on a disabled or destroyed audio source does nothing.");
            return false;
        }
        if (mClip is null)
        {
            Runtime.Console.Warning($"{this}: {pWhat}() without a clip does nothing.");
            return false;
        }
        return true;
    }

    /// <summary>Advances by <paramref name="pDelta"/> seconds of sound time (the audio model calls this; never while paused).</summary>
    internal void Advance(AudioEngine pEngine, double pDelta)
    {
        if (mState == State.Waiting)
        {
            mDelayLeft -= pDelta;
            if (mDelayLeft > FrameTime.Epsilon) return;
            var aOvershoot = Math.Max(0.0, -mDelayLeft);
            mDelayLeft = 0;
            mPosition = 0;
            mState = State.Sounding;
            pEngine.NotifyStart(this, pEngine.Clock - aOvershoot);
            pDelta = aOvershoot;
        }
        if (mState != State.Sounding) return;

        mPosition += pDelta;
        var aLength = (double)(mClip?.Length ?? 0f);
        if (mPosition + FrameTime.Epsilon < aLength) return;
        if (mLoop)
        {
            mPosition = aLength > 0 ? mPosition % aLength : 0;
            if (aLength - mPosition <= FrameTime.Epsilon) mPosition = 0;
            return;
        }
        var aEndedAt = pEngine.Clock - Math.Max(0.0, mPosition - aLength);
        mState = State.Stopped;
        mPosition = 0;
        pEngine.NotifyEnd(this, aEndedAt);
    }

    internal bool IsSounding => mState == State.Sounding;

    protected internal override void OnDisabled()
    {
        Stop();
        Engine?.Unregister(this);
    }

    protected internal override void OnDestroyed()
    {
        Stop();
        Engine?.Unregister(this);
    }

    public override string ToString() => $"AudioSource on {mOwner?.Name ?? "(none)"}";
}
