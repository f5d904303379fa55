using System.Numerics;
using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/>: keeps its time, says what is to be shown now (image, pan, zoom, subtitle term) for
/// the interface image that displays it, plays the clip's music on <see cref="AudioOutput"/>, and tells once when the
/// clip has reached its end. Time runs in the late step by the unscaled step, as sound does.
/// </summary>
public sealed class VideoPlayer : Component
{
    private VideoClip? mClip;
    private AudioClip? mMusic;
    private double mTime;
    private float mLength;
    private bool mPlaying;
    private bool mPaused;

    /// <summary>The clip to play. Changing it stops the player.</summary>
    public VideoClip? Clip
    {
        get => mClip;
        set
        {
            if (ReferenceEquals(mClip, value)) return;
            Stop();
            mClip = value;
            if (value is not null) Check(value);
            mLength = value?.Length ?? 0f;
            Refresh();
        }
    }

    /// <summary>The source the clip's music plays on; without one the clip plays silent.</summary>
    public AudioSource? AudioOutput { get; set; }

    /// <summary>Raised once each time a play reaches the end of the clip (not on <see cref="Stop"/>).</summary>
    public event Action<VideoPlayer>? Finished;

    /// <summary>Our clips are data and need no loading: a player is prepared as soon as it has a clip.</summary>
    public bool IsPrepared => mClip is not null;

    /// <summary>Asks the player to get ready; nothing to do for a clip of ours (see <see cref="IsPrepared"/>).</summary>
    public void Prepare()
    {
        if (mClip is null) Runtime.Console.Warning($"{this}: Prepare() without a clip; it will not become prepared.");
    }

    /// <summary>Seconds of the clip (as of the last <see cref="Play"/> or clip change).</summary>
    public float Length => mLength;

    /// <summary>Seconds from the clip's start to the moment shown; the clip's length once it has finished.</summary>
    public float PlaybackTime => (float)mTime;

    public bool IsPlaying => mPlaying;

    public bool IsPaused => mPaused;

    /// <summary>The image resource to show now; null without a clip or a shot.</summary>
    public string? CurrentImage { get; private set; }

    /// <summary>The index of the shot shown now in the clip's list, -1 for none.</summary>
    public int CurrentShot { get; private set; } = -1;

    /// <summary>The shown image's offset from the display's centre, in reference pixels.</summary>
    public Vector2 CurrentPan { get; private set; }

    /// <summary>The shown image's scale (1: as large as the display).</summary>
    public float CurrentZoom { get; private set; } = 1f;

    /// <summary>The subtitle term to show now, or null.</summary>
    public string? CurrentCaption { get; private set; }

    /// <summary>The index of the subtitle shown now in the clip's list, -1 for none.</summary>
    public int CurrentCaptionIndex { get; private set; } = -1;

    /// <summary>Plays from the start, or goes on after <see cref="Pause"/>. Nothing without a clip (logged) or while playing.</summary>
    public void Play()
    {
        if (mClip is null)
        {
            (mOwner?.Runtime.Console ?? Runtime.Current?.Console)?.Warning($"{this}: Play() without a clip does nothing.");
            return;
        }
        if (mPlaying) return;
        if (mPaused)
        {
            mPaused = false;
            mPlaying = true;
            OwnMusicSource()?.UnPause();
            return;
        }
        mLength = mClip.Length;
        mTime = 0;
        mPlaying = true;
        Refresh();
        StartMusic(mClip);
    }

    /// <summary>Holds the picture and the music where they are; <see cref="Play"/> goes on from there.</summary>
    public void Pause()
    {
        if (!mPlaying) return;
        mPlaying = false;
        mPaused = true;
        if (OwnMusicSource() is { } aSource) aSource.Pause();
    }

    /// <summary>Stops and goes back to the start; <see cref="Finished"/> is not raised.</summary>
    public void Stop()
    {
        if (!mPlaying && !mPaused && mTime == 0) return;
        StopMusic();
        mPlaying = false;
        mPaused = false;
        mTime = 0;
        Refresh();
    }

    protected internal override void LateStep()
    {
        if (!mPlaying) return;
        var aDelta = Time.UnscaledDeltaTime;
        if (float.IsFinite(aDelta) && aDelta > 0f) mTime += aDelta;
        if (mTime + FrameTime.Epsilon < mLength)
        {
            Refresh();
            return;
        }
        mTime = mLength;
        mPlaying = false;
        Refresh();
        StopMusic();
        try
        {
            Finished?.Invoke(this);
        }
        catch (Exception aEx)
        {
            Runtime.ReportHookFailure(this, "video finished", aEx);
        }
    }

    protected internal override void OnDisabled()
    {
        if (mPlaying) Pause();
    }

    protected internal override void OnDestroyed() => StopMusic();

    // ---------------------------------------------------------------- the picture of the moment

    private void Refresh()
    {
        CurrentImage = null;
        CurrentShot = -1;
        CurrentPan = Vector2.Zero;
        CurrentZoom = 1f;
        CurrentCaption = null;
        CurrentCaptionIndex = -1;
        var aClip = mClip;
        if (aClip is null) return;
        var aTime = (float)mTime;

        var aShots = aClip.Shots;
        if (aShots is not null)
        {
            var aStart = 0f;
            var aLast = -1;
            for (var i = 0; i < aShots.Count; i++)
            {
                var aShot = aShots[i];
                if (aShot is null) continue;
                aLast = i;
                var aDuration = VideoClip.DurationOf(aShot);
                if (aDuration > 0f && aTime < aStart + aDuration)
                {
                    Show(i, aShot, (aTime - aStart) / aDuration);
                    break;
                }
                aStart += aDuration;
            }
            // Past the last shot (the clip's end, or captions running longer): its last picture stays.
            if (CurrentShot < 0 && aLast >= 0) Show(aLast, aShots[aLast], 1f);
        }

        var aCaptions = aClip.Captions;
        if (aCaptions is null) return;
        for (var i = 0; i < aCaptions.Count; i++)
        {
            var aCaption = aCaptions[i];
            if (aCaption is null || aTime < aCaption.Start || aTime >= aCaption.End) continue;
            CurrentCaption = aCaption.Term;
            CurrentCaptionIndex = i;
            break;
        }
    }

    private void Show(int pIndex, VideoShot pShot, float pT)
    {
        pT = Math.Clamp(pT, 0f, 1f);
        CurrentShot = pIndex;
        CurrentImage = pShot.Image;
        CurrentPan = Vector2.Lerp(pShot.PanFrom, pShot.PanTo, pT);
        CurrentZoom = pShot.ZoomFrom + (pShot.ZoomTo - pShot.ZoomFrom) * pT;
    }

    // ---------------------------------------------------------------- music

    private void StartMusic(VideoClip pClip)
    {
        mMusic = null;
        if (string.IsNullOrEmpty(pClip.MusicTrack)) return;
        var aSource = AudioOutput;
        if (!aSource.IsAlive())
        {
            Runtime.Console.Warning($"{this}: {pClip} has music \"{pClip.MusicTrack}\" but no audio output; it plays silent.");
            return;
        }
        var aMusic = Runtime.Audio.Clips.Get(pClip.MusicTrack);
        if (aMusic is null)
        {
            Runtime.Console.Warning($"{this}: the music \"{pClip.MusicTrack}\" of {pClip} is not a known sound; it plays silent.");
            return;
        }
        mMusic = aMusic;
        aSource!.Clip = aMusic;
        aSource.Play();
    }

    /// <summary>The output source while it still holds our music (the game may have given it another clip since).</summary>
    private AudioSource? OwnMusicSource()
    {
        var aSource = AudioOutput;
        return mMusic is not null && aSource.IsAlive() && ReferenceEquals(aSource!.Clip, mMusic) ? aSource : null;
    }

    private void StopMusic()
    {
        OwnMusicSource()?.Stop();
        mMusic = null;
    }

    private void Check(VideoClip pClip)
    {
        var aConsole = mOwner?.Runtime.Console ?? Runtime.Current?.Console;
        if (aConsole is null) return;
        if (pClip.Shots is null || pClip.Captions is null)
        {
            aConsole.Error($"{this}: {pClip} has no shot or caption list; treated as empty.");
            return;
        }
        for (var i = 0; i < pClip.Shots.Count; i++)
        {
            var aShot = pClip.Shots[i];
            if (aShot is null || !float.IsFinite(aShot.Duration) || aShot.Duration < 0f || string.IsNullOrEmpty(aShot.Image))
            {
                aConsole.Error($"{this}: shot {i} of {pClip} is missing, has no image or has the duration {aShot?.Duration} (a missing shot is skipped, a bad duration counts as 0 s).");
                return;
            }
        }
    }

    public override string ToString() => $"VideoPlayer on {mOwner?.Name ?? "(none)"}";
}
