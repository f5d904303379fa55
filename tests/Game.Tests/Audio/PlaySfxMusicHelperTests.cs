/*
 * Checks the helper that turns two tables of entries, effects and music, into handlers on the
 * general event bus and plays an entry's sound when its event arrives. A test builds the host with
 * the bus and AudioManager first, spawns the helper with its tables, and steps a frame so that it
 * registers; after that it queues events and reads the result from the backend's log or the
 * source's volume. The live helper is held in a static field, which is how a second copy is told
 * from the first.
 */
using Engine;
using Engine.Audio;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;
using static Game.Framework.PlaySfxMusicHelper;

namespace Game.Tests.Audio;

/// <summary>The long-lived player of configured sounds: its registration, its one live copy, and the music it starts.</summary>
public sealed class PlaySfxMusicHelperTests
{
    private const float Frame = 1f / 60f;

    /// <summary>The general bus and the audio service with the game's clips, built; no helper yet.</summary>
    private static TestHost NewHost()
    {
        var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        aHost.Spawn<GameEventManagerNx>("GameEventManagerNx");
        aHost.Spawn<AudioManager>("AudioManager");
        aHost.Step();
        return aHost;
    }

    /// <summary>
    /// The tables are filled in the spawn callback because the helper reads them at its first
    /// frame; set after that step, they would come too late to be registered.
    /// </summary>
    private static PlaySfxMusicHelper Spawn(TestHost pHost, PlayInfo[] pSfx, PlayInfo[] pMusic) =>
        pHost.Spawn<PlaySfxMusicHelper>(nameof(PlaySfxMusicHelper), h =>
        {
            h.mSfxVec = pSfx;
            h.mMusicVec = pMusic;
        });

    private static HeadlessAudioBackend Backend(TestHost pHost) => (HeadlessAudioBackend)pHost.Runtime.Audio.Backend;

    private static int Handlers(string pName) => GameEventManagerNx._mInstance!.Bus.HandlerCount(pName);

    [Fact]
    public void At_its_first_frame_it_hears_each_entry_s_event_effects_first_and_plays_what_the_entry_names()
    {
        using var aHost = NewHost();
        var aHelper = Spawn(aHost,
            [new(PlayType.Sfx, "EventA", "sfx_bomb", 0.25f), new(PlayType.Sfx, "EventShared", "sfx_gem_clicked")],
            [new(PlayType.Music, "EventShared", "map"), new(PlayType.Music, "EventM", "menu", 0f, pLoop: true)]);
        Assert.Equal(0, Handlers("EventA"));

        aHost.Step();
        Assert.Equal(["EventA", "EventShared", "EventM"], aHelper.mPlayData.Keys);
        Assert.All(aHelper.mPlayData.Keys, n => Assert.Equal(1, Handlers(n)));
        // One entry per event: the effect table is filed first, so its entry keeps the name (and that is logged).
        Assert.Equal(1, aHost.Console.WarningCount);

        var aStart = aHost.Runtime.Audio.Clock;
        GameEventManagerNx.EnqueueEvent("EventA", string.Empty);
        GameEventManagerNx.EnqueueEvent("EventShared", string.Empty);
        GameEventManagerNx.EnqueueEvent("EventM", string.Empty);
        GameEventManagerNx.EnqueueEvent("EventNobodyNamed", string.Empty);
        aHost.StepSeconds(0.5f);

        var aStarts = Backend(aHost).Log.Where(static e => e.Kind == AudioEventKind.Start).ToList();
        // The log is in order of starting, not of asking: sfx_bomb was requested first but waits
        // 0.25 s, so it comes last. The map track is missing because its entry lost EventShared to
        // the effect.
        Assert.Equal(["sfx_gem_clicked", "menu", "sfx_bomb"], aStarts.Select(static e => e.ClipId));
        Assert.Equal(0.25, aStarts[2].Time - aStart, 3);
        Assert.False(AudioManager.IsPlaying("map"));
        Assert.True(AudioManager.IsPlaying("menu"));
        Assert.True(aStarts[1].Source.Loop);

        SceneObject.Destroy(aHelper.Object);
        aHost.Step();
        Assert.All(["EventA", "EventShared", "EventM"], n => Assert.Equal(0, Handlers(n)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void Its_music_fades_in_over_half_a_second_after_the_delay_and_is_heard_in_full_even_on_a_source_a_fade_out_left_silent(float pDelay)
    {
        using var aHost = NewHost();
        // A track faded out leaves its source at volume 0; the helper's music takes that source next.
        var aSilenced = AudioManager.PlayMusic("menu")!;
        AudioManager.Fade("menu", 0.1f, true);
        aHost.StepSeconds(0.2f);
        Assert.False(aSilenced.IsPlaying);
        Spawn(aHost, [], [new(PlayType.Music, "ShowTitle", "map", pDelay)]);
        aHost.Step();

        GameEventManagerNx.EnqueueEvent("ShowTitle", string.Empty);
        aHost.Step(2);
        var aSource = AudioManager._mInstance!.mAudioSrcPlaying["map"].mAudioSource;
        // Ties the case to its purpose: unless the new track took the very source that was faded
        // to silence, the volume checks below would say nothing about a leftover volume of 0.
        Assert.Same(aSilenced, aSource);
        Assert.InRange(aSource.Volume, 0f, 0.1f);

        // The two frames already stepped are taken off, which puts this check halfway through the
        // fade: with a delay of 0.3 s it falls 0.55 s after the event was queued. The next step
        // ends one frame past the full half second, so the volume must have reached exactly 1.
        aHost.StepSeconds(pDelay + 0.25f - 2 * Frame);
        Assert.InRange(aSource.Volume, 0.4f, 0.6f);
        aHost.StepSeconds(0.25f + Frame);
        Assert.Equal(1f, aSource.Volume);
        Assert.True(aSource.IsPlaying);
        Assert.False(aSource.Loop);
    }

    [Fact]
    public void A_second_copy_removes_itself_and_the_first_plays_on()
    {
        using var aHost = NewHost();
        var aFirst = Spawn(aHost, [new(PlayType.Sfx, "EventA", "sfx_bomb")], []);
        aHost.Step();
        // The second copy gets an event and a sound of its own, so the handler counts and the
        // starts below show which copy registered, and not merely that one did.
        var aSecond = Spawn(aHost, [new(PlayType.Sfx, "EventB", "sfx_gem_clicked")], []);
        aHost.Step();

        Assert.False(aSecond.Alive);
        Assert.Same(aFirst, PlaySfxMusicHelper._mInstance);
        Assert.True(aFirst.Object.IsKept);
        Assert.Equal((1, 0), (Handlers("EventA"), Handlers("EventB")));
        GameEventManagerNx.EnqueueEvent("EventA", string.Empty);
        GameEventManagerNx.EnqueueEvent("EventB", string.Empty);
        aHost.Step(2);
        Assert.Equal((1, 0), (Backend(aHost).CountStarts("sfx_bomb"), Backend(aHost).CountStarts("sfx_gem_clicked")));
    }

    [Fact]
    public void The_first_scene_makes_it_with_empty_tables_that_hear_nothing()
    {
        // This host comes from FlowKit and no helper is spawned here, since loading the scene has
        // to create it; NewHost would leave out that path.
        using var aHost = GameFlow.FlowKit.NewHost();
        GameFlow.FlowKit.LoadLogo(aHost);
        aHost.Step(2);
        var aHelper = PlaySfxMusicHelper._mInstance;
        Assert.NotNull(aHelper);
        Assert.Empty(aHelper!.mSfxVec);
        Assert.Empty(aHelper.mMusicVec);
        Assert.Empty(aHelper.mPlayData);
        Assert.Equal(0, aHost.Console.WarningCount + aHost.Console.ErrorCount);
    }
}
