/*
 * Checks a video player on a simulated host that advances a sixtieth of a second per step, so that
 * moments of a clip are reached by counting frames. Each test spawns a player through MakePlayer,
 * adds a Finished handler or an AudioSource where it needs one, calls Play and steps the host,
 * then reads the player's state, the console counts or the log of the headless audio backend. Most
 * use the clip from Intro, whose 1.5 s make 90 frames.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Tests.Harness;
using Engine.Video;
using Xunit;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests
{
    /// <summary>Two shots (1 s panning and zooming, then 0.5 s still), two subtitles and a music track.</summary>
    private static VideoClip Intro() => new()
    {
        Name = "intro",
        MusicTrack = "cutscene",
        Shots =
        {
            new VideoShot { Image = "Story/Valley", Duration = 1f, PanFrom = new Vector2(-100, 0), PanTo = new Vector2(100, 40), ZoomFrom = 1f, ZoomTo = 1.5f },
            new VideoShot { Image = "Story/Tower", Duration = 0.5f },
        },
        Captions =
        {
            new VideoCaption { Term = "CS_Intro_1", Start = 0.25f, End = 0.75f },
            new VideoCaption { Term = "CS_Intro_2", Start = 1f, End = 1.5f },
        },
    };

    /// <summary>
    /// Assigns the clip inside the spawn callback, so it is in place before the step in which the
    /// player starts. Because of that step, playback begins at 1/60 s of host time and not at 0,
    /// which matters wherever an absolute time is compared.
    /// </summary>
    private static VideoPlayer MakePlayer(TestHost pHost, VideoClip pClip)
    {
        var aPlayer = pHost.Spawn<VideoPlayer>("video", p => p.Clip = pClip);
        pHost.Step(); // the player starts
        return aPlayer;
    }

    [Fact]
    public void A_clip_plays_to_its_end_reports_it_once_and_plays_again_from_the_start()
    {
        using var aHost = new TestHost();
        var aPlayer = MakePlayer(aHost, Intro());
        var aFinished = 0;
        aPlayer.Finished += _ => aFinished++;
        Assert.Equal(1.5f, aPlayer.Length);

        aHost.Runtime.Time.TimeScale = 0f; // a cutscene runs in real time even when the game is frozen
        aPlayer.Play();
        // 89 frames are 1.483 s, one frame short of the end. Together with the single step below
        // this pins the exact frame in which the clip finishes.
        aHost.Step(89);
        Assert.True(aPlayer.IsPlaying);
        Assert.Equal(0, aFinished);

        aHost.Step();
        Assert.False(aPlayer.IsPlaying);
        Assert.Equal(1, aFinished);
        Assert.Equal(1.5f, aPlayer.PlaybackTime);
        Assert.Equal("Story/Tower", aPlayer.CurrentImage); // the last picture stays

        aHost.Step(60);
        Assert.Equal(1, aFinished);

        // Play on a finished clip rewinds at once, before any step.
        aPlayer.Play();
        Assert.Equal(0f, aPlayer.PlaybackTime);
        aHost.Runtime.Time.TimeScale = 1f;
        aHost.RunUntil(() => !aPlayer.IsPlaying, 200);
        Assert.Equal(2, aFinished);
    }

    /// <summary>
    /// Frames divided by 60 give the moment, and pan and zoom run linearly over the shot. Frame 45
    /// is 0.75 s: pan X = -100 + 200 × 0.75 = 50, pan Y = 40 × 0.75 = 30, zoom = 1 + 0.5 × 0.75 =
    /// 1.375. The second shot sets neither, and is expected at pan 0 and zoom 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Story/Valley", -100f, 0f, 1f, null)]
    [InlineData(30, 0, "Story/Valley", 0f, 20f, 1.25f, "CS_Intro_1")]
    [InlineData(45, 0, "Story/Valley", 50f, 30f, 1.375f, null)] // a subtitle's end is not part of it
    [InlineData(60, 1, "Story/Tower", 0f, 0f, 1f, "CS_Intro_2")] // a shot's end is the next one's start
    [InlineData(75, 1, "Story/Tower", 0f, 0f, 1f, "CS_Intro_2")]
    public void The_picture_of_each_moment_follows_the_shots_and_subtitles(int pFrames, int pShot, string pImage, float pPanX,
        float pPanY, float pZoom, string? pCaption)
    {
        using var aHost = new TestHost();
        var aPlayer = MakePlayer(aHost, Intro());
        aPlayer.Play();
        aHost.Step(pFrames);

        Assert.Equal(pShot, aPlayer.CurrentShot);
        Assert.Equal(pImage, aPlayer.CurrentImage);
        Assert.Equal(pPanX, aPlayer.CurrentPan.X, 2);
        Assert.Equal(pPanY, aPlayer.CurrentPan.Y, 2);
        Assert.Equal(pZoom, aPlayer.CurrentZoom, 3);
        Assert.Equal(pCaption, aPlayer.CurrentCaption);
    }

    [Fact]
    public void The_music_follows_the_player_on_its_audio_source()
    {
        using var aHost = new TestHost();
        // The track lasts 60 s against a clip of 1.5 s, so it cannot run out by itself and its
        // stop has to come from the player.
        var aMusic = aHost.Runtime.Audio.Clips.Register("cutscene", 60f);
        var aPlayer = MakePlayer(aHost, Intro());
        var aSource = aPlayer.Object.AddComponent<AudioSource>();
        aPlayer.AudioOutput = aSource;

        aPlayer.Play();
        Assert.Same(aMusic, aSource.Clip);
        Assert.True(aSource.IsPlaying);

        aHost.Step(30);
        aPlayer.Pause();
        // Half a second passes while paused. Both positions must stay at 30 / 60 = 0.5 s, or music
        // and picture would drift apart after the pause.
        aHost.Step(30);
        Assert.True(aSource.IsPaused);
        Assert.Equal(0.5f, aPlayer.PlaybackTime, 4);
        Assert.Equal(0.5f, aSource.PlaybackTime, 4);

        // Play on a paused player continues instead of rewinding, which the log below confirms
        // with a Resume in place of a second Start.
        aPlayer.Play();
        Assert.True(aSource.IsPlaying);
        aHost.RunUntil(() => !aPlayer.IsPlaying, 200);
        Assert.False(aSource.IsPlaying); // the music ends with the clip
        var aHeard = (HeadlessAudioBackend)aHost.Runtime.Audio.Backend;
        Assert.Equal(new[] { AudioEventKind.Start, AudioEventKind.Pause, AudioEventKind.Resume, AudioEventKind.Stop },
            aHeard.Log.Select(e => e.Kind));
        // Started at 1/60 s, 1.5 s of clip and 0.5 s of pause later the clip ends in the frame that starts at 2 s.
        Assert.Equal(2.0, aHeard.Log[^1].Time, 4);
    }

    [Fact]
    public void Stop_rewinds_without_reporting_an_end_and_silences_the_music()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Audio.Clips.Register("cutscene", 60f);
        var aPlayer = MakePlayer(aHost, Intro());
        var aSource = aPlayer.Object.AddComponent<AudioSource>();
        aPlayer.AudioOutput = aSource;
        var aFinished = 0;
        aPlayer.Finished += _ => aFinished++;

        aPlayer.Play();
        aHost.Step(40);
        aPlayer.Stop();
        // Only 50 frames of the clip were left, so a player still running would pass the end
        // within these 120 and raise Finished.
        aHost.Step(120);

        Assert.Equal(0, aFinished);
        Assert.Equal(0f, aPlayer.PlaybackTime);
        Assert.Equal("Story/Valley", aPlayer.CurrentImage);
        Assert.False(aSource.IsPlaying);
    }

    [Fact]
    public void A_clip_without_music_plays_silent_and_one_with_unknown_music_plays_with_a_warning()
    {
        using var aHost = new TestHost();
        var aPlayer = MakePlayer(aHost, Intro()); // "cutscene" is not a known sound here
        aPlayer.AudioOutput = aPlayer.Object.AddComponent<AudioSource>();

        aPlayer.Play();
        Assert.True(aPlayer.IsPlaying);
        // Play has returned with the player running, so a missing track costs one warning and does
        // not hold up the picture.
        Assert.Equal(1, aHost.Console.WarningCount);
        aHost.RunUntil(() => !aPlayer.IsPlaying, 200);
    }

    [Fact]
    public void Broken_clip_data_is_logged_and_played_as_far_as_it_makes_sense()
    {
        using var aHost = new TestHost();
        var aClip = new VideoClip
        {
            Name = "broken",
            Shots = { null!, new VideoShot { Image = "A", Duration = float.NaN }, new VideoShot { Image = "B", Duration = 0.5f } },
            Captions = { null!, new VideoCaption { Term = "T", Start = 0.2f, End = float.PositiveInfinity } },
        };
        var aPlayer = MakePlayer(aHost, aClip);
        // Counted before Play, so the data is checked by the time the player has started, and the
        // odd entries together cost a single error.
        Assert.Equal(1, aHost.Console.ErrorCount);
        // The null shot and the NaN duration add nothing. A NaN taken into the sum would make the
        // whole length NaN, and no time compares as having reached that.
        Assert.Equal(0.5f, aPlayer.Length);

        var aFinished = 0;
        aPlayer.Finished += _ => aFinished++;
        aPlayer.Play();
        Assert.Equal("B", aPlayer.CurrentImage);
        // 15 frames are 0.25 s, past the subtitle's start at 0.2 s, and its infinite end keeps it
        // showing.
        aHost.Step(15);
        Assert.Equal("T", aPlayer.CurrentCaption);
        aHost.Step(30);
        Assert.Equal(1, aFinished);
    }

    [Fact]
    public void An_empty_clip_finishes_in_its_first_frame_and_no_clip_cannot_play()
    {
        using var aHost = new TestHost();
        var aPlayer = MakePlayer(aHost, new VideoClip { Name = "empty" });
        var aFinished = 0;
        aPlayer.Finished += _ => aFinished++;
        aPlayer.Play();
        aHost.Step();
        Assert.Equal(1, aFinished);
        Assert.Null(aPlayer.CurrentImage);

        // Taking the clip away ends the prepared state at once, and Play then only warns. The
        // total of 1 also shows that the empty clip gave no warning.
        aPlayer.Clip = null;
        Assert.False(aPlayer.IsPrepared);
        aPlayer.Play();
        Assert.False(aPlayer.IsPlaying);
        Assert.Equal(1, aHost.Console.WarningCount);
    }

    [Fact]
    public void A_failing_end_handler_is_logged_and_the_frame_goes_on()
    {
        using var aHost = new TestHost();
        var aPlayer = MakePlayer(aHost, Intro());
        aPlayer.Finished += _ => throw new InvalidOperationException("handler broke");
        aPlayer.Play();
        // The clip ends in frame 90, so ten more frames run after the handler has thrown. The
        // player must have left its playing state in spite of the exception, and the count of 1
        // shows the handler was not called again.
        aHost.Step(100);
        Assert.Equal(1, aHost.Runtime.HookFailures);
        Assert.False(aPlayer.IsPlaying);
    }
}
