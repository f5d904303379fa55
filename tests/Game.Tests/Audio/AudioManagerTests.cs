/*
 * Checks the sound service against a headless backend that logs starts and stops, with time
 * advanced by stepping frames of 1/60 s. A test usually spawns the service with a small clip
 * table, calls its static methods, steps, and compares source state, the log and the service's own
 * collections. Two kinds of state matter throughout: the pools of sources, one per audio group,
 * and the registry that maps the ids of music and looped effects to their sources. Fades and stops
 * find their sound through that registry, while one-shot effects are seen only in the pools. The
 * service needs one frame before it answers, which the spawn helper steps.
 */
using Engine;
using Engine.Audio;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Audio;

public sealed class AudioManagerTests
{
    /// <summary>
    /// One simulated frame in seconds, 1/60, used to turn frame counts into expected volumes and
    /// times.
    /// </summary>
    private const float Frame = FrameTime.FixedStep;

    /// <summary>A clip of the fixture: id, length in seconds, audio group number.</summary>
    private readonly record struct TestClip(string Id, float Length, int Group);

    /// <summary>
    /// The lengths carry the timing of the tests: GameMusic1 is over after 30 frames and
    /// sfx_gem_clicked after 15, while the 4 s tracks outlast the fades tried on them. The group
    /// number decides which pool a clip plays from.
    /// </summary>
    private static readonly TestClip[] sClips =
    [
        new("menu", 4f, AudioGroupsNx.Music),
        new("map", 4f, AudioGroupsNx.Music),
        new("GameMusic1", 0.5f, AudioGroupsNx.Music),
        new("sfx_bomb", 1f, AudioGroupsNx.Sfx),
        new("sfx_gem_clicked", 0.25f, AudioGroupsNx.Sfx),
        new("sfx_loop", 1f, AudioGroupsNx.Sfx),
        new("ui_button_click_small", 0.1f, AudioGroupsNx.UI),
    ];

    /// <summary>A service with the fixture's clips in five rows, built (one frame stepped).</summary>
    private static AudioManager SpawnAudio(TestHost pHost, int[]? pSizes = null) =>
        AudioKit.Spawn(pHost, sClips.Select(static c => (c.Id, c.Length, c.Group)), pSizes);

    /// <summary>
    /// The cast holds only while the host runs on the headless backend; with another one it would
    /// throw.
    /// </summary>
    private static HeadlessAudioBackend Heard(TestHost pHost) => (HeadlessAudioBackend)pHost.Runtime.Audio.Backend;

    /// <summary>
    /// Pools are keyed by group name and made in the service's first frame, so a caller has to step
    /// once before using this.
    /// </summary>
    private static AudioSource[] Pool(AudioManager pAudio, int pGroup) => pAudio.mAudioSources[AudioGroupsNx.Names[pGroup]];

    /// <summary>
    /// Looks at the sources themselves, not at the registry, so it also finds one-shot effects. A
    /// source still waiting out its start delay counts as playing.
    /// </summary>
    private static int PlayingCount(AudioManager pAudio, int pGroup, string pClipId) =>
        Pool(pAudio, pGroup).Count(s => s.IsPlaying && s.Clip?.Id == pClipId);

    [Fact]
    public void The_pools_are_made_at_the_first_frame_one_per_group_routed_to_its_mixer_group()
    {
        using var aHost = new TestHost();
        // The rows carry names but no mixer group, so the service has to come up with the group by
        // name when it builds the pools.
        var aRows = new AudioMixerDataNx[AudioGroupsNx.GroupCount];
        for (var g = 0; g < aRows.Length; g++) aRows[g] = new AudioMixerDataNx { mName = AudioGroupsNx.Names[g], mExposedVolVariableName = AudioGroupsNx.Names[g] };
        aRows[AudioGroupsNx.Sfx].mAudioClips = [aHost.Runtime.Audio.Clips.Register("sfx_bomb", 1f)];
        var aAudio = aHost.Spawn<AudioManager>("AudioManager", a =>
        {
            a.mAudioMixerData = aRows;
            a.AudioSrcSizes = [3, 5];
        });

        // Until its first frame the service knows no sound.
        Assert.False(AudioManager.IsInitialized());
        // A request made this early is dropped, not kept for later: the log is still empty after
        // the first frame.
        AudioManager.PlaySfx("sfx_bomb", -1, 0f);
        Assert.Equal(-1f, AudioManager.GetAudioLength("sfx_bomb"));

        aHost.Step();
        Assert.True(AudioManager.IsInitialized());
        Assert.Empty(Heard(aHost).Log);
        // Sizes are given for the first two groups only; the groups without an entry get the
        // default of 10 sources.
        int[] aExpected = [3, 5, 10, 10, 10];
        for (var g = 0; g < AudioGroupsNx.GroupCount; g++)
        {
            var aPool = Pool(aAudio, g);
            Assert.Equal(aExpected[g], aPool.Length);
            var aMixerGroup = aHost.Runtime.Audio.Mixer.FindGroup(AudioGroupsNx.Names[g]);
            Assert.NotNull(aMixerGroup);
            for (var i = 0; i < aPool.Length; i++)
            {
                // The name holds the group number and the index within the pool, and the source's
                // object hangs below the service's own object.
                Assert.Equal($"AudioSrc_Grp{g}_Ix_{i}", aPool[i].Object.Name);
                Assert.Same(aAudio.Object, aPool[i].Object.Parent);
                Assert.Same(aMixerGroup, aPool[i].Group);
                Assert.False(aPool[i].IsPlaying);
            }
        }
        Assert.True(aAudio.Object.IsKept);
    }

    /// <summary>
    /// A maximum of -1 asks for the default limit of two copies. Copies are counted by clip when
    /// the request arrives, and a refused request is lost, not queued.
    /// </summary>
    [Fact]
    public void The_default_limit_of_two_copies_counts_delayed_copies_and_frees_a_place_when_a_copy_ends()
    {
        using var aHost = new TestHost();
        var aAudio = SpawnAudio(aHost);

        AudioManager.PlaySfx("sfx_gem_clicked", -1, 0f);
        AudioManager.PlaySfx("sfx_gem_clicked", -1, 0.1f); // waits, and counts
        AudioManager.PlaySfx("sfx_gem_clicked", -1, 0f);   // third: ignored
        Assert.Equal(2, PlayingCount(aAudio, AudioGroupsNx.Sfx, "sfx_gem_clicked"));

        // After 15 frames the first copy of 0.25 s is over. The delayed one began at 0.1 s and
        // lasts until 0.35 s, so it still holds one of the two places.
        aHost.StepSeconds(0.25f); // the first copy has ended, the delayed one still plays
        Assert.Equal(1, PlayingCount(aAudio, AudioGroupsNx.Sfx, "sfx_gem_clicked"));
        AudioManager.PlaySfx("sfx_gem_clicked", -1, 0f);
        Assert.Equal(2, PlayingCount(aAudio, AudioGroupsNx.Sfx, "sfx_gem_clicked"));

        // An explicit maximum: 0 never plays, 3 allows a third copy.
        AudioManager.PlaySfx("sfx_bomb", 0, 0f);
        Assert.Equal(0, PlayingCount(aAudio, AudioGroupsNx.Sfx, "sfx_bomb"));
        // Two copies are playing, so the first of these requests makes the third and the second is
        // refused.
        AudioManager.PlaySfx("sfx_gem_clicked", 3, 0f);
        AudioManager.PlaySfx("sfx_gem_clicked", 3, 0f);
        Assert.Equal(3, PlayingCount(aAudio, AudioGroupsNx.Sfx, "sfx_gem_clicked"));

        // The limit counts copies, not other sounds: a bomb still plays.
        AudioManager.PlaySfx("sfx_bomb", -1, 0f);
        Assert.Equal(1, PlayingCount(aAudio, AudioGroupsNx.Sfx, "sfx_bomb"));

        aHost.Step(3);
        // Four starts out of six requests: the immediate copy, the delayed one, the one after 0.25
        // s and the one allowed by the maximum of 3.
        Assert.Equal(4, Heard(aHost).CountStarts("sfx_gem_clicked"));
    }

    [Fact]
    public void A_busy_pool_ignores_further_requests_and_cuts_no_playing_sound_off()
    {
        using var aHost = new TestHost();
        // The second size shrinks the effects pool to two sources, while the music pool keeps ten.
        var aAudio = SpawnAudio(aHost, [10, 2]);
        AudioManager.PlaySfx("sfx_bomb", -1, 0f);
        AudioManager.PlaySfx("sfx_gem_clicked", -1, 0f);
        // One copy is playing, below the limit of two, so it is the full pool that turns this
        // request away.
        AudioManager.PlaySfx("sfx_gem_clicked", -1, 0f);
        Assert.Null(AudioManager.PlaySfxLooped("sfx_loop", 0f));
        // The pool follows the clip's group, not the method called: the music pool is free, yet an
        // effect clip finds no source.
        Assert.Null(AudioManager.PlayMusic("sfx_loop", true, 0f));
        aHost.Step();

        Assert.Equal(1, Heard(aHost).CountStarts("sfx_bomb"));
        Assert.Equal(1, Heard(aHost).CountStarts("sfx_gem_clicked"));
        Assert.Equal(0, Heard(aHost).CountStarts("sfx_loop"));
        Assert.DoesNotContain(Heard(aHost).Log, e => e.Kind == AudioEventKind.Stop);
        Assert.All(Pool(aAudio, AudioGroupsNx.Sfx), s => Assert.True(s.IsPlaying));

        // Effects of another group have their own pool.
        AudioManager.PlaySfx("ui_button_click_small", -1, 0f);
        Assert.Equal(1, PlayingCount(aAudio, AudioGroupsNx.UI, "ui_button_click_small"));
    }

    [Fact]
    public void Music_started_with_a_fade_in_rises_from_silence_to_full_volume_in_half_a_second()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost);
        var aSource = AudioManager.PlayMusic("menu", true, 0f);
        Assert.NotNull(aSource);
        Assert.Equal(1f, aSource.Volume);
        // The third argument tells the direction: false fades in, true fades out and stops. A
        // fade-in from full volume drops the source to zero within the call, so no frame is heard
        // at full volume first.
        AudioManager.Fade("menu", AudioManager.MusicFadeInTime, false, 0f);
        Assert.Equal(0f, aSource.Volume);
        Assert.True(AudioManager.IsPlaying("menu"));

        aHost.Step(15);
        Assert.Equal(0.5f, aSource.Volume, 3);
        // After 29 of the 30 frames the ramp stands at 29/30; the last frame must land on exactly
        // 1 and remove the fade's entry, while the source plays on.
        aHost.Step(14);
        Assert.Equal(29 / 30f, aSource.Volume, 3);
        aHost.Step();
        Assert.Equal(1f, aSource.Volume);
        Assert.Empty(AudioManager._mInstance!.mFadingData);
        Assert.True(aSource.IsPlaying);

        // From a volume below full the fade-in starts where the volume is: 0.4 to 1 in 0.5 s.
        aSource.Volume = 0.4f;
        AudioManager.Fade("menu", 0.5f, false, 0f);
        aHost.Step(15);
        // Half the time covers half the remaining way: 0.4 + 0.6 * 0.5 = 0.7.
        Assert.Equal(0.7f, aSource.Volume, 3);
        aHost.Step(15);
        Assert.Equal(1f, aSource.Volume);
    }

    [Fact]
    public void A_fade_out_lowers_the_volume_linearly_after_its_delay_and_stops_and_forgets_the_sound_at_the_end()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost);
        var aSource = AudioManager.PlayMusic("menu", true, 0f)!;
        AudioManager.Fade("menu", 0.5f, true, 0.1f);

        aHost.Step(5); // 5/60 s of the 0.1 s delay
        Assert.Equal(1f, aSource.Volume);
        // The delay is 6 frames long. The sixth one already lowers the volume by a full step of
        // 1/30, to about 0.967, so the ramp ends 35 frames after the call, not 36.
        aHost.Step(); // the delay runs out: this frame already steps a whole frame
        Assert.Equal(1f - 2f * Frame, aSource.Volume, 4);
        aHost.Step(14);
        Assert.Equal(0.5f, aSource.Volume, 3);
        Assert.True(AudioManager.IsPlaying("menu"));

        // The 30th step of the ramp brings the volume to zero, and the same frame stops the
        // source, drops the registration and logs the stop.
        aHost.Step(15);
        Assert.Equal(0f, aSource.Volume);
        Assert.False(aSource.IsPlaying);
        Assert.False(AudioManager.IsPlaying("menu"));
        Assert.Equal(AudioEventKind.Stop, Heard(aHost).Log[^1].Kind);
    }

    [Fact]
    public void A_second_fade_of_a_sound_replaces_the_first_from_the_volume_reached()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost);
        var aSource = AudioManager.PlayMusic("menu", true, 0f)!;
        AudioManager.Fade("menu", 0.5f, true, 0f);
        aHost.Step(15);
        Assert.Equal(0.5f, aSource.Volume, 3);

        AudioManager.Fade("menu", 1f, false, 0f); // 0.5 to 1 over 1 s
        // A sound has one fade at a time. Were the fade-out still listed, it would go on lowering
        // the volume and stop the source.
        Assert.Single(AudioManager._mInstance!.mFadingData);
        aHost.Step(30);
        // The new ramp climbs 0.5 in 1 s, so after 30 frames it stands at 0.5 + 0.25 = 0.75.
        Assert.Equal(0.75f, aSource.Volume, 3);
        aHost.Step(30);
        Assert.Equal(1f, aSource.Volume);
        Assert.True(aSource.IsPlaying);
    }

    /// <summary>
    /// One-shot effects are not registered by id, so a fade or stop finds nothing to act on. Looped
    /// effects are registered like music, because only a stop or a fade-out ends them.
    /// </summary>
    [Fact]
    public void Fades_and_stops_of_one_shot_effects_do_nothing_and_looped_effects_are_registered_until_stopped()
    {
        using var aHost = new TestHost();
        var aAudio = SpawnAudio(aHost);
        AudioManager.PlaySfx("sfx_bomb", -1, 0f);
        AudioManager.Fade("sfx_bomb", 0.1f, true, 0f);
        AudioManager.StopMusicSfx("sfx_bomb");
        Assert.False(AudioManager.IsPlaying("sfx_bomb"));
        // Ten frames are longer than the 0.1 s fade, so a fade that had wrongly taken hold would
        // have silenced the bomb by now.
        aHost.Step(10);
        Assert.Equal(1, PlayingCount(aAudio, AudioGroupsNx.Sfx, "sfx_bomb"));

        var aLoop = AudioManager.PlaySfxLooped("sfx_loop", 0f)!;
        Assert.True(aLoop.Loop);
        Assert.True(AudioManager.IsPlaying("sfx_loop"));
        // Three times the clip's length, so the source can be playing only because it loops.
        aHost.StepSeconds(3f);
        Assert.True(aLoop.IsPlaying);
        AudioManager.StopMusicSfx("sfx_loop");
        Assert.False(aLoop.IsPlaying);
        Assert.False(AudioManager.IsPlaying("sfx_loop"));
    }

    /// <summary>
    /// A finished fade-out leaves its source at volume zero. Taking the source for the next sound
    /// therefore has to set the volume anew.
    /// </summary>
    [Fact]
    public void A_source_a_fade_out_left_silent_plays_at_the_volume_asked_for_when_it_is_reused()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost, [1]);
        var aSource = AudioManager.PlayMusic("menu", true, 0f)!;
        AudioManager.Fade("menu", 0.25f, true, 0f);
        aHost.StepSeconds(0.3f);
        Assert.False(aSource.IsPlaying);
        Assert.Equal(0f, aSource.Volume);

        // The only music source is taken again: heard at full volume, not silently.
        Assert.Same(aSource, AudioManager.PlayMusic("map", true, 0f));
        Assert.Equal(1f, aSource.Volume);
        // The log records the volume at the moment of the start, so the volume has to be set
        // before the source begins to play, not after.
        var aStart = Heard(aHost).Log[^1];
        Assert.Equal(("map", 1f), (aStart.ClipId, aStart.Volume));

        // And at the volume the caller asks for when it asks.
        AudioManager.StopMusicSfx("map");
        AudioManager.PlayMusic("menu", false, 0f, 0.6f);
        Assert.Equal(0.6f, aSource.Volume);
        // Full volume for this sound is 0.6, so the fade-in drops to zero and climbs back to 0.6,
        // not to 1.
        AudioManager.Fade("menu", 0.5f, false, 0f); // a fade-in ends at the volume asked for
        aHost.StepSeconds(0.6f);
        Assert.Equal(0.6f, aSource.Volume);
    }

    /// <summary>
    /// A track that ended by itself keeps its registration for a while, although its source is free
    /// to be taken. An id must therefore count only as long as its source still holds that sound.
    /// </summary>
    [Fact]
    public void A_fade_or_stop_aimed_at_a_sound_whose_source_was_reused_leaves_the_new_sound_alone()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost, [1]);
        // The level music ends without a loop and stays registered; its idle source is taken for other music.
        var aSource = AudioManager.PlayMusic("GameMusic1", false, 0f)!;
        aHost.StepSeconds(0.6f);
        Assert.False(aSource.IsPlaying);
        // Being registered is what this answer reflects: it is still true although the source has
        // gone silent.
        Assert.True(AudioManager.IsPlaying("GameMusic1"));
        Assert.Same(aSource, AudioManager.PlayMusic("menu", true, 0f));
        Assert.False(AudioManager.IsPlaying("GameMusic1"));

        // The wait outlasts the 0.5 s ramp, so a fade that followed the old id to the reused
        // source would have stopped the menu music by the checks below.
        AudioManager.Fade("GameMusic1", 0.5f, true, 0f);
        aHost.StepSeconds(0.6f);
        AudioManager.StopMusicSfx("GameMusic1");
        aHost.Step();
        Assert.True(aSource.IsPlaying);
        Assert.Equal("menu", aSource.Clip!.Id);
        Assert.Equal(1f, aSource.Volume);
        Assert.True(AudioManager.IsPlaying("menu"));
    }

    /// <summary>
    /// Here the fade is accepted while its track still plays, and the source changes hands during
    /// the fade's delay. Ownership therefore has to be checked when the ramp begins, not only when
    /// the fade is requested.
    /// </summary>
    [Fact]
    public void A_delayed_fade_whose_source_was_reused_before_it_began_leaves_the_new_sound_alone()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost, [1]);
        var aSource = AudioManager.PlayMusic("GameMusic1", false, 0f)!;
        AudioManager.Fade("GameMusic1", 0.5f, true, 1f); // begins after the track has ended
        aHost.StepSeconds(0.6f);
        AudioManager.PlayMusic("menu", true, 0f);

        // The fade would begin at 1 s and end at 1.5 s; this runs to about 2.1 s, so its whole
        // course is covered. Its entry must be gone as well.
        aHost.StepSeconds(1.5f);
        Assert.True(aSource.IsPlaying);
        Assert.Equal(1f, aSource.Volume);
        Assert.Empty(AudioManager._mInstance!.mFadingData);

        // The idle sweep forgets the old registration at once: its source plays another sound.
        Assert.False(AudioManager._mInstance.mAudioSrcPlaying.ContainsKey("GameMusic1"));
    }

    /// <summary>
    /// Two copies share one id here, so a fade has to stay tied to its source. When the old copy's
    /// fade-out ends, it may remove the registration only if that still points to the old source.
    /// </summary>
    [Fact]
    public void Playing_registered_music_again_leaves_the_old_copy_to_its_own_fade_out_and_keeps_the_new_registration()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost);
        var aOld = AudioManager.PlayMusic("menu", true, 0f)!;
        AudioManager.Fade("menu", 0.5f, true, 0f);
        aHost.Step(10);
        var aNew = AudioManager.PlayMusic("menu", true, 0f)!;
        Assert.NotSame(aOld, aNew);
        // The id now leads to the new copy, so this fade-in must not replace the fade-out running
        // on the old one.
        AudioManager.Fade("menu", 0.5f, false, 0f);

        // 36 frames cover the 20 left of the fade-out and the 30 of the fade-in.
        aHost.StepSeconds(0.6f);
        Assert.False(aOld.IsPlaying);
        Assert.Equal(0f, aOld.Volume);
        Assert.True(aNew.IsPlaying);
        Assert.Equal(1f, aNew.Volume);
        Assert.True(AudioManager.IsPlaying("menu"));
        AudioManager.StopMusicSfx("menu");
        Assert.False(aNew.IsPlaying);
    }

    [Fact]
    public void Music_that_ends_without_a_loop_stays_registered_for_sixty_sweeps_and_the_global_pause_holds_the_sweep()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost);
        // The track lasts 0.5 s, so the idle time starts to count at the end of the next step.
        var aSource = AudioManager.PlayMusic("GameMusic1", false, 0f)!;
        aHost.StepSeconds(0.5f);
        Assert.False(aSource.IsPlaying);

        // Each sweep (every 0.1 s or so) adds one frame's time: about 6 s until the idle time reaches 1.
        aHost.StepSeconds(5f);
        Assert.True(AudioManager.IsPlaying("GameMusic1"));
        // Three paused seconds on top of the five would pass the limit of about six, so the
        // registration survives only if the sweep stands still.
        aHost.Runtime.Audio.Paused = true;
        aHost.StepSeconds(3f);
        Assert.True(AudioManager.IsPlaying("GameMusic1"));
        aHost.Runtime.Audio.Paused = false;
        // The paused seconds are left out of the sum. Sixty sweeps, one every 6 or 7 frames, take
        // 6 to 7 s, and the range leaves a margin of 0.1 s on both sides.
        var aIdleSeconds = 5f + aHost.RunUntil(() => !AudioManager.IsPlaying("GameMusic1"), 600) * Frame;
        Assert.InRange(aIdleSeconds, 5.9f, 7.1f);
    }

    /// <summary>
    /// The level is 20 * log10(volume): 0.5 gives -6.0206 dB and 0.8 gives -1.9382 dB. Zero and
    /// negative volumes have no logarithm and go to the mixer's lowest level.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.8f, -1.9382f)]
    [InlineData(0f, AudioMixer.MinDb)]
    [InlineData(-1f, AudioMixer.MinDb)]
    public void A_group_volume_is_set_in_decibels_and_zero_silences_the_group(float pVolume, float pDecibels)
    {
        using var aHost = new TestHost();
        var aAudio = SpawnAudio(aHost);
        AudioManager.SetMixerGroupVolume("Music", pVolume);
        Assert.True(aHost.Runtime.Audio.Mixer.TryGetVolumeDb("Music", out var aDb));
        Assert.Equal(pDecibels, aDb, 3);
        // Setting one group must leave the others at 0 dB, which is full level.
        Assert.True(aHost.Runtime.Audio.Mixer.TryGetVolumeDb("Sfx", out var aOther));
        Assert.Equal(0f, aOther);
        var aSource = AudioManager.PlayMusic("menu", true, 0f)!;
        // The source's own volume is 1, so what is heard equals the group's gain alone.
        Assert.Equal(AudioMixer.DbToGain(pDecibels), aSource.EffectiveVolume, 4);
        Assert.Same(aAudio.mAudioMixerData![AudioGroupsNx.Music].mMixerGroup, aSource.Group);
    }

    /// <summary>
    /// Callers need no check of their own: without a service, or with an unknown or null id,
    /// requests do nothing, lookups return null or false, and lengths and counts return -1.
    /// </summary>
    [Fact]
    public void Unknown_ids_and_names_and_a_missing_service_give_neutral_answers()
    {
        using var aHost = new TestHost();
        Assert.False(AudioManager.IsInitialized());
        AudioManager.PlaySfx("sfx_bomb", -1, 0f);
        Assert.Null(AudioManager.PlayMusic("menu", true, 0f));
        Assert.Null(AudioManager.PlaySfxLooped("sfx_loop", 0f));
        AudioManager.Fade("menu", 0.5f, false, 0f);
        AudioManager.StopMusicSfx("menu");
        AudioManager.SetMixerGroupVolume("Music", 0.5f);
        Assert.False(AudioManager.IsPlaying("menu"));
        Assert.Equal(-1f, AudioManager.GetAudioLength("menu"));

        var aAudio = SpawnAudio(aHost);
        Assert.Equal(4f, AudioManager.GetAudioLength("menu"));
        Assert.Equal(0.25f, AudioManager.GetAudioLength("sfx_gem_clicked"));
        Assert.Equal(-1f, AudioManager.GetAudioLength("sfx_nothing"));
        Assert.Equal(-1f, AudioManager.GetAudioLength(null!));
        Assert.Equal(-1, aAudio.GetAdjustCountPlaying("sfx_nothing"));
        AudioManager.PlaySfx("sfx_nothing", -1, 0f);
        AudioManager.PlaySfx(null!, -1, 0f);
        Assert.Null(AudioManager.PlayMusic("sfx_nothing", true, 0f));
        AudioManager.Fade("sfx_nothing", 0.5f, false, 0f);
        AudioManager.SetMixerGroupVolume("NoSuchGroup", 0.5f);
        aHost.Step();
        // None of the requests may have reached the backend, and an unknown id is not reported as
        // an error.
        Assert.Empty(Heard(aHost).Log);
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    /// <summary>
    /// A length of zero would divide by zero in a plain ramp, and a NaN length makes each ordering
    /// comparison false, so a simple check for the end would not be met. Both must end within one
    /// frame.
    /// </summary>
    [Fact]
    public void A_fade_of_no_length_ends_within_a_frame()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost);
        var aSource = AudioManager.PlayMusic("menu", true, 0f)!;
        AudioManager.Fade("menu", 0f, true, 0f);
        aHost.Step();
        Assert.False(aSource.IsPlaying);
        AudioManager.PlayMusic("menu", true, 0f);
        AudioManager.Fade("menu", float.NaN, false, 0f);
        aHost.Step();
        // The next track must start at full volume, with nothing carried over from the NaN fade,
        // and no entry may be left to run on.
        Assert.Equal(1f, AudioManager.PlayMusic("map", true, 0f)!.Volume);
        Assert.Empty(AudioManager._mInstance!.mFadingData);
    }

    [Fact]
    public void Without_a_table_from_the_scene_the_service_plays_the_games_own_clips_by_their_groups()
    {
        using var aHost = new TestHost();
        // The provider is added before the service is spawned, since the clips are loaded from it
        // when the service builds its pools in the first frame.
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        var aAudio = aHost.Spawn<AudioManager>("AudioManager");
        aHost.Step();

        Assert.True(AudioManager.IsInitialized());
        Assert.Equal(SoundIds.All.Count, aHost.Runtime.Audio.Clips.Count);
        foreach (var aId in SoundIds.All)
        {
            // An id without a clip would answer -1; the id is passed as the message so that a
            // failure names it.
            Assert.True(AudioManager.GetAudioLength(aId) > 0f, aId);
        }
        Assert.Equal(0, aHost.Console.ErrorCount + aHost.Console.WarningCount);

        AudioManager.PlaySfx(SoundIds.Bomb, -1, 0f);
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall, -1, 0f);
        AudioManager.PlayMusic(SoundIds.MusicMenu, true, 0f);
        // Each sound is looked for in the pool of its own group, so a clip filed under the wrong
        // group fails here even though it plays.
        Assert.Equal(1, PlayingCount(aAudio, AudioGroupsNx.Sfx, SoundIds.Bomb));
        Assert.Equal(1, PlayingCount(aAudio, AudioGroupsNx.UI, SoundIds.UiButtonClickSmall));
        Assert.Equal(1, PlayingCount(aAudio, AudioGroupsNx.Music, SoundIds.MusicMenu));
    }

    /// <summary>
    /// Sets up each kind of per-frame work at once: looping music in a fade-out, an ended track
    /// waiting in the registry, and a looped effect with a delayed fade-in.
    /// </summary>
    [Fact]
    public void The_per_frame_sweep_and_ramps_allocate_nothing()
    {
        using var aHost = new TestHost();
        SpawnAudio(aHost);
        AudioManager.PlayMusic("menu", true, 0f);
        AudioManager.PlayMusic("GameMusic1", false, 0f); // ends and waits in the registry
        AudioManager.PlaySfxLooped("sfx_loop", 0f);
        AudioManager.Fade("menu", 10f, true, 0f);
        AudioManager.Fade("sfx_loop", 10f, false, 1f);
        // Two seconds bring the service to a steady state: the track ended at 0.5 s and the
        // delayed fade began at 1 s, while both 10 s ramps have a long way to go.
        aHost.Step(120); // past the end of GameMusic1, the sweeps running

        var aAllocated = Allocations.LeastOverFrames(aHost, 30);
        // Both fades and the idle registration must still be there after the measurement;
        // otherwise a result of zero would only show that there was nothing left to do.
        Assert.Equal(2, AudioManager._mInstance!.mFadingData.Count);
        Assert.True(AudioManager.IsPlaying("GameMusic1"));
        Assert.Equal(0, aAllocated);
    }
}
