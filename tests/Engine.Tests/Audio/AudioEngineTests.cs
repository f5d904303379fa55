/*
 * Checks when sounds start, advance, loop, pause and end by stepping a headless runtime by hand
 * instead of playing audio. Each test builds its own TestHost, attaches an AudioSource to a scene
 * object, steps a known number of 1/60 s frames and then reads the source's state. What would have
 * been heard is read from the backend's Log, whose entries carry a kind, a clip id and a time on
 * the audio clock. Expected values are therefore frame counts turned into seconds, so a changed
 * step count must be matched by a changed expectation.
 */
using Engine.Audio;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class AudioEngineTests
{
    /// <summary>
    /// Allowed difference in seconds for event times, far below one frame (about 0.0167 s), so an
    /// event stamped a frame early or late still fails.
    /// </summary>
    private const double Tolerance = 1e-4;

    /// <summary>
    /// Registers the clip in the host's registry and hands it to a new source without playing it.
    /// Registering an id twice yields the same clip object with the newer length, so sources made
    /// with one id share a clip.
    /// </summary>
    private static AudioSource MakeSource(TestHost pHost, string pClipId, float pLength, string pName = "src")
    {
        var aClip = pHost.Runtime.Audio.Clips.Register(pClipId, pLength);
        var aSource = new SceneObject(pName).AddComponent<AudioSource>();
        aSource.Clip = aClip;
        return aSource;
    }

    /// <summary>
    /// The cast works only while the runtime still has its headless backend; a test that installs
    /// another IAudioBackend gets an InvalidCastException here.
    /// </summary>
    private static HeadlessAudioBackend Heard(TestHost pHost) => (HeadlessAudioBackend)pHost.Runtime.Audio.Backend;

    [Fact]
    public void A_delayed_sound_reads_playing_during_its_delay_starts_when_it_runs_out_and_ends_after_its_length()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "sfx_ObjectPickup", 0.25f);

        aSource.PlayDelayed(0.5f);
        Assert.True(aSource.IsPlaying);
        Assert.True(aSource.IsWaiting);

        // 29 frames are 0.4833 s, one frame short of the delay, so the source still counts as
        // playing while its position stays 0 and the backend has been told nothing.
        aHost.Step(29);
        Assert.True(aSource.IsPlaying);
        Assert.Equal(0f, aSource.PlaybackTime);
        Assert.Empty(Heard(aHost).Log);

        aHost.Step(); // 0.5 s
        var aStart = Assert.Single(Heard(aHost).Log);
        Assert.Equal(AudioEventKind.Start, aStart.Kind);
        Assert.Equal("sfx_ObjectPickup", aStart.ClipId);
        Assert.Same(aSource, aStart.Source);
        Assert.Equal(0.5, aStart.Time, Tolerance);
        Assert.False(aSource.IsWaiting);

        aHost.Step(14); // 0.7333 s: 0.2333 s into the clip
        Assert.True(aSource.IsPlaying);
        Assert.Equal(14 / 60f, aSource.PlaybackTime, 4);

        aHost.Step(); // 0.75 s: the clip's end
        Assert.False(aSource.IsPlaying);
        Assert.Equal(0f, aSource.PlaybackTime);
        var aEnd = Heard(aHost).Log[^1];
        Assert.Equal(AudioEventKind.End, aEnd.Kind);
        Assert.Equal(0.75, aEnd.Time, Tolerance);
    }

    [Fact]
    public void A_delay_that_runs_out_mid_frame_starts_the_clip_with_the_rest_of_that_frame_already_played()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "voice", 2f);
        aSource.PlayDelayed(0.1f); // 6 frames are 0.1 s exactly; 7 frames overshoot by 1/60 s

        aHost.Step(7);
        // The start is stamped with the moment the delay ran out, 0.1 s, and not with the end of
        // the seventh frame at 0.1167 s. The 0.0167 s left over becomes the playback position.
        Assert.Equal(0.1, Heard(aHost).Log[0].Time, Tolerance);
        Assert.Equal(1 / 60f, aSource.PlaybackTime, 4);
    }

    [Fact]
    public void A_stop_during_the_delay_drops_the_sound_before_it_is_ever_heard()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "sfx", 1f);
        aSource.PlayDelayed(0.2f);
        // 5 frames are 0.0833 s, well inside the 0.2 s delay. The further second goes past the
        // point where the sound would have started, and the empty log shows neither a start nor a
        // stop for it.
        aHost.Step(5);
        aSource.Stop();
        aHost.StepSeconds(1f);

        Assert.False(aSource.IsPlaying);
        Assert.Empty(Heard(aHost).Log);
    }

    [Fact]
    public void A_looped_clip_wraps_around_and_never_ends_until_stopped()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "menu", 1f);
        aSource.Loop = true;
        aSource.Play();

        // 2.5 s into a 1 s clip is two full passes plus 0.5 s, which is the position read back.
        aHost.Step(150); // 2.5 s
        Assert.True(aSource.IsPlaying);
        Assert.Equal(0.5f, aSource.PlaybackTime, 3);

        aSource.Stop();
        // The two wraps leave no entries of their own: a looped sound is one start and, here, one
        // stop.
        Assert.Equal(new[] { AudioEventKind.Start, AudioEventKind.Stop }, Heard(aHost).Log.Select(e => e.Kind));
        Assert.Equal(2.5, Heard(aHost).Log[1].Time, Tolerance);
    }

    [Fact]
    public void Loop_switched_on_after_play_keeps_the_clip_going_past_its_end()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "sfx_loop", 0.5f);
        aSource.Play();
        // Loop is set after Play, so it has to be honoured when the end is reached and not only
        // when the sound starts. 2 s cover the 0.5 s clip four times, yet the backend sees a
        // single start.
        aSource.Loop = true;
        aHost.StepSeconds(2f);
        Assert.True(aSource.IsPlaying);
        Assert.Equal(1, Heard(aHost).CountStarts("sfx_loop"));
    }

    [Fact]
    public void The_global_pause_freezes_positions_and_delays_and_sources_keep_reading_as_playing()
    {
        using var aHost = new TestHost();
        var aMusic = MakeSource(aHost, "music", 10f, "music");
        var aLater = MakeSource(aHost, "sfx", 1f, "later");
        aMusic.Play();
        aLater.PlayDelayed(0.5f);
        aHost.Step(15); // 0.25 s

        // At this point the music is at 0.25 s and the delayed sound has 0.25 s left to wait. Both
        // must survive the 3 s pause unchanged, so 15 more frames bring the music to 0.5 s and
        // start the other sound.
        aHost.Runtime.Audio.Paused = true;
        aHost.StepSeconds(3f);
        Assert.True(aMusic.IsPlaying);
        Assert.True(aLater.IsPlaying);
        Assert.Equal(0.25f, aMusic.PlaybackTime, 4);
        Assert.Equal(0, Heard(aHost).CountStarts("sfx")); // the delayed sound has not started
        Assert.True(Heard(aHost).GlobalPaused);

        aHost.Runtime.Audio.Paused = false;
        aHost.Step(15);
        Assert.Equal(0.5f, aMusic.PlaybackTime, 4);
        Assert.Equal(1, Heard(aHost).CountStarts("sfx"));
    }

    [Fact]
    public void Sound_time_ignores_the_game_time_scale()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "music", 10f);
        aSource.Play();
        // With a time scale of 0 the scaled game time stands still, yet 60 frames still move the
        // sound by a full second.
        aHost.Runtime.Time.TimeScale = 0f;
        aHost.Step(60);
        Assert.Equal(1f, aSource.PlaybackTime, 4);
    }

    [Fact]
    public void A_paused_source_holds_its_position_reads_not_playing_and_goes_on_where_it_stopped()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "music", 5f);
        aSource.Play();
        aHost.Step(30);

        aSource.Pause();
        aHost.Step(60);
        // Unlike the global pause, pausing one source makes IsPlaying false; IsPaused tells it
        // apart from a stopped one.
        Assert.False(aSource.IsPlaying);
        Assert.True(aSource.IsPaused);
        Assert.Equal(0.5f, aSource.PlaybackTime, 4);

        aSource.UnPause();
        aHost.Step(30);
        // 0.5 s before the pause plus 0.5 s after it; the 60 paused frames add nothing. Going on
        // is logged as Resume, not as a second Start.
        Assert.Equal(1f, aSource.PlaybackTime, 4);
        Assert.Equal(new[] { AudioEventKind.Start, AudioEventKind.Pause, AudioEventKind.Resume },
            Heard(aHost).Log.Select(e => e.Kind));
    }

    [Fact]
    public void Playing_again_starts_over_and_changing_the_clip_stops_the_old_one()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "a", 5f);
        aSource.Play();
        aHost.Step(30);
        // Play on a sounding source first stops the running sound, which gives the "Stop a"
        // between the two starts, and then begins again at 0.
        aSource.Play();
        Assert.Equal(0f, aSource.PlaybackTime);

        // Assigning another clip stops the old one but does not play the new one, so no "Start b"
        // follows in the log.
        aSource.Clip = aHost.Runtime.Audio.Clips.Register("b", 1f);
        Assert.False(aSource.IsPlaying);
        Assert.Equal(new[] { "Start a", "Stop a", "Start a", "Stop a" },
            Heard(aHost).Log.Select(e => $"{e.Kind} {e.ClipId}"));
    }

    [Fact]
    public void A_source_stops_when_disabled_or_destroyed_and_leaves_the_model()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "music", 5f);
        aSource.Play();
        aSource.Enabled = false;
        Assert.False(aSource.IsPlaying);
        Assert.Empty(aHost.Runtime.Audio.Sources);

        aSource.Enabled = true;
        aSource.Play();
        Assert.Single(aHost.Runtime.Audio.Sources);
        SceneObject.Destroy(aSource.Object);
        Assert.Empty(aHost.Runtime.Audio.Sources);
        Assert.Equal(AudioEventKind.Stop, Heard(aHost).Log[^1].Kind);

        aSource.Play(); // a destroyed source: logged, nothing happens
        Assert.False(aSource.IsPlaying);
    }

    [Fact]
    public void Play_without_a_clip_is_logged_and_does_nothing()
    {
        using var aHost = new TestHost();
        var aSource = new SceneObject("src").AddComponent<AudioSource>();
        aSource.Play();
        // Both ways of playing are refused without a clip, and each call adds one warning, hence
        // the count of 2.
        aSource.PlayDelayed(1f);
        Assert.False(aSource.IsPlaying);
        Assert.Equal(2, aHost.Console.WarningCount);
    }

    [Fact]
    public void The_clip_registry_reports_lengths_keeps_one_object_per_id_and_survives_bad_lengths()
    {
        using var aHost = new TestHost();
        var aClips = aHost.Runtime.Audio.Clips;
        var aClip = aClips.Register("GameMusic1", 0f);
        // A second registration updates the length on the existing object, so holders of the clip
        // see 93.5 instead of the first 0.
        Assert.Same(aClip, aClips.Register("GameMusic1", 93.5f));
        Assert.Equal(93.5f, aClips.GetLength("GameMusic1"));
        // -1 marks an unknown or null id, which keeps it apart from 0, the length of a clip that
        // is registered without a usable one.
        Assert.Equal(-1f, aClips.GetLength("nope"));
        Assert.Equal(-1f, aClips.GetLength(null));

        // A NaN or negative length still yields a clip, with length 0, while an empty id yields
        // null. These three registrations account for the three errors counted below.
        Assert.Equal(0f, aClips.Register("broken", float.NaN)!.Length);
        Assert.Equal(0f, aClips.Register("negative", -3f)!.Length);
        Assert.Null(aClips.Register("", 1f));
        Assert.Equal(3, aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_clip_of_unknown_length_ends_at_once_and_a_looped_one_keeps_playing_at_zero()
    {
        using var aHost = new TestHost();
        var aOnce = MakeSource(aHost, "empty", 0f, "once");
        var aLooped = MakeSource(aHost, "empty", 0f, "looped");
        aLooped.Loop = true;
        aOnce.Play();
        aLooped.Play();
        // A zero length must neither stall nor divide the position by zero when looped: the single
        // play ends, and the loop stays at 0.
        aHost.Step(3);
        Assert.False(aOnce.IsPlaying);
        Assert.True(aLooped.IsPlaying);
        Assert.Equal(0f, aLooped.PlaybackTime);
    }

    /// <summary>Starts a sound from a component step: it is heard from the start of that frame's sound.</summary>
    private sealed class Player : Component
    {
        public AudioSource? Source;
        /// <summary>
        /// One-shot request: Step clears it before playing, so setting it once gives one Play.
        /// Source must be set before it is raised.
        /// </summary>
        public bool Fire;

        protected internal override void Step()
        {
            if (!Fire) return;
            Fire = false;
            Source!.Play();
        }
    }

    [Fact]
    public void A_sound_started_during_a_frame_is_stamped_with_the_clock_before_that_frame_and_advances_one_frame()
    {
        using var aHost = new TestHost();
        var aSource = MakeSource(aHost, "sfx", 1f);
        var aPlayer = aHost.Spawn<Player>("player", p => p.Source = aSource);
        aHost.Step(10);
        aPlayer.Fire = true;
        // The player calls Play inside the eleventh frame. The audio clock still reads 10/60 s
        // then, and the sound is advanced afterwards by that same frame, ending at 1/60 s.
        aHost.Step();

        Assert.Equal(10 / 60.0, Heard(aHost).Log[0].Time, Tolerance);
        Assert.Equal(1 / 60f, aSource.PlaybackTime, 5);
    }

    [Fact]
    public void Advancing_many_sources_through_fades_loops_ends_and_delays_allocates_nothing_once_warm()
    {
        using var aHost = new TestHost();
        var aAudio = aHost.Runtime.Audio;
        var aGroup = aAudio.Mixer.AddGroup("Sfx");
        var aSources = new List<AudioSource>();
        for (var i = 0; i < 40; i++)
        {
            // Five clip ids with lengths from 0.2 to 0.6 s are shared by 40 sources, and the even
            // ones loop. Source 7, for example, plays "clip2" (0.4 s) once.
            var aSource = MakeSource(aHost, "clip" + (i % 5), 0.2f + i % 5 * 0.1f, "src" + i);
            aSource.Group = aGroup;
            aSource.Loop = i % 2 == 0;
            aSources.Add(aSource);
        }
        void Frames(int pCount)
        {
            for (var f = 0; f < pCount; f++)
            {
                for (var i = 0; i < aSources.Count; i++)
                {
                    var aSource = aSources[i];
                    aSource.Volume = (f % 60) / 60f; // a fade on every source, every frame
                    // IsPlaying is also true during a delay, so a waiting source is not restarted
                    // every frame. Delays are 0, 0.05 or 0.1 s; looped sources keep going after
                    // their first start, and the others restart whenever they end.
                    if (!aSource.IsPlaying) aSource.PlayDelayed(i % 3 * 0.05f);
                }
                aGroup.VolumeDb = -(f % 20);
                // Updates the audio directly instead of stepping the host, so the rest of a
                // frame's work stays out of the measurement.
                aAudio.Update(FrameTime.FixedStep);
            }
        }
        // Runs unmeasured first, so that one-time allocations are over before counting begins.
        Frames(120);
        Heard(aHost).Capacity = Heard(aHost).Log.Count + 100_000; // the recorder's own list must not grow during the count

        var aAllocated = Allocations.Least(() => Frames(150));

        // Guards against an empty success: zero allocations mean something only if many sounds
        // really started and ended.
        Assert.True(Heard(aHost).Log.Count > 1000);
        Assert.Equal(0, aAllocated);
    }
}
