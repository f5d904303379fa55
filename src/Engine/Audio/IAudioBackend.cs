namespace Engine.Audio;

/// <summary>What happened to a source, as told to the backend and written to the headless log.</summary>
public enum AudioEventKind
{
    /// <summary>The source began to sound (at once or when its delay ran out).</summary>
    Start,

    /// <summary>The source was stopped (by a call, a new play, a clip change, or its object going away).</summary>
    Stop,

    /// <summary>A clip that does not loop reached its end.</summary>
    End,

    /// <summary>The source was paused on its own (not by the global pause).</summary>
    Pause,

    /// <summary>The source went on after its own pause.</summary>
    Resume,
}

/// <summary>
/// Plays what the audio model decides. The model keeps time, positions and playing states itself (so play is the
/// same in every host); the backend only makes the sound. Times are the audio clock (<see cref="AudioEngine.Clock"/>),
/// volumes the effective volume (source volume times the mixer gains).
/// </summary>
public interface IAudioBackend
{
    /// <summary>The source began to sound its clip from <paramref name="pPosition"/> seconds.</summary>
    void Start(double pTime, AudioSource pSource, AudioClip pClip, float pPosition, float pVolume, bool pLoop);

    /// <summary>The source fell silent: <see cref="AudioEventKind.Stop"/> or <see cref="AudioEventKind.End"/>.</summary>
    void Stop(double pTime, AudioSource pSource, AudioEventKind pKind);

    void Pause(double pTime, AudioSource pSource);

    void Resume(double pTime, AudioSource pSource);

    /// <summary>The effective volume of a sounding source changed.</summary>
    void SetVolume(AudioSource pSource, float pVolume);

    void SetLoop(AudioSource pSource, bool pLoop);

    /// <summary>The global pause was switched: every source holds still while it is on, whatever it is told meanwhile.</summary>
    void SetGlobalPause(bool pPaused);

    /// <summary>
    /// The runtime's step has told everything it had to tell (<paramref name="pDrawn"/>: it is the step whose picture
    /// is drawn, a frame's last). A backend that gathers what it is told may hand it on here; the others ignore it.
    /// </summary>
    void StepEnded(bool pDrawn) { }
}
