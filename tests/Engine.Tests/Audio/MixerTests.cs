/*
 * Checks the volume side of the audio engine: converting between decibels and linear gain, the
 * limits on group and source volumes, and how they multiply into the volume that is heard. The
 * conversions are called directly, while the other tests read mixer groups and sources owned by a
 * TestHost's runtime. The last test swaps in a recording backend to see which volumes are passed
 * on across frames.
 */
using Engine.Audio;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Audio;

public sealed class MixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -6 gives 10^-0.3 = 0.501187. At -80 the formula would give 0.0001,
    /// but the floor counts as true silence and yields 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501187f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6f, 1.995262f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Decibels_become_linear_gain(float pDecibels, float pGain)
    {
        Assert.Equal(pGain, AudioMixer.DbToGain(pDecibels), 5);
    }

    /// <summary>
    /// The inverse, 20 * log10(gain): 0.5 gives -6.0206. Gain 0 has no finite logarithm, so it maps
    /// to the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.8f, -1.9382f)]
    [InlineData(0f, -80f)]
    public void Linear_gain_becomes_decibels_with_silence_at_the_floor(float pGain, float pDecibels)
    {
        Assert.Equal(pDecibels, AudioMixer.GainToDb(pGain), 3);
    }

    /// <summary>
    /// Group volumes are clamped to -80..20 dB when set. 50 reads back as 20, whose gain is
    /// 10^(20/20) = 10, and negative infinity reads back as the finite -80.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-1000f, -80f, 0f)]
    [InlineData(float.NegativeInfinity, -80f, 0f)]
    [InlineData(50f, 20f, 10f)]
    public void A_group_volume_set_in_decibels_reads_back_within_range_with_its_gain(float pSet, float pReadBack, float pGain)
    {
        using var aHost = new TestHost();
        var aMixer = aHost.Runtime.Audio.Mixer;
        aMixer.AddGroup("Music");

        Assert.True(aMixer.SetVolumeDb("Music", pSet));
        Assert.True(aMixer.TryGetVolumeDb("Music", out var aDb));
        Assert.Equal(pReadBack, aDb);
        Assert.Equal(pGain, aMixer.FindGroup("Music")!.Gain, 5);
    }

    [Fact]
    public void A_source_is_heard_at_its_volume_times_its_group_and_the_master()
    {
        using var aHost = new TestHost();
        var aAudio = aHost.Runtime.Audio;
        var aSfx = aAudio.Mixer.AddGroup("Sfx");
        var aSource = new SceneObject("src").AddComponent<AudioSource>();
        aSource.Clip = aAudio.Clips.Register("sfx", 1f);
        aSource.Group = aSfx;
        aSource.Volume = 0.5f;

        aSfx.VolumeDb = -6f;
        // The value is right straight after the setters, with no frame stepped in between: 0.5 *
        // 0.501187 is about 0.2506.
        Assert.Equal(0.5f * 0.501187f, aSource.EffectiveVolume, 5);

        aAudio.Mixer.Master.VolumeDb = -20f;
        Assert.Equal(0.5f * 0.501187f * 0.1f, aSource.EffectiveVolume, 5);

        aSfx.VolumeDb = float.NegativeInfinity;
        Assert.Equal(0f, aSource.EffectiveVolume);

        aSource.Group = null; // straight into the master
        // The master is still at -20 dB (gain 0.1), so without a group 0.5 * 0.1 = 0.05 remains,
        // and the silenced group no longer counts.
        Assert.Equal(0.05f, aSource.EffectiveVolume, 5);
    }

    [Fact]
    public void Unknown_groups_and_broken_values_are_logged_and_change_nothing()
    {
        using var aHost = new TestHost();
        var aMixer = aHost.Runtime.Audio.Mixer;
        var aMusic = aMixer.AddGroup("Music");
        aMusic.VolumeDb = -3f;

        Assert.False(aMixer.SetVolumeDb("music", -10f)); // names are exact
        Assert.False(aMixer.TryGetVolumeDb("Voice", out _));
        // NaN cannot be clamped into the range, so the group keeps its previous -3 dB.
        aMusic.VolumeDb = float.NaN;
        Assert.Equal(-3f, aMusic.VolumeDb);
        Assert.Same(aMusic, aMixer.AddGroup("Music"));
        // The counts cover the whole test: the failed lookups, the NaN and the repeated AddGroup
        // together log one warning and one error.
        Assert.Equal(1, aHost.Console.WarningCount);
        Assert.Equal(1, aHost.Console.ErrorCount);
    }

    /// <summary>
    /// Out-of-range values are clamped to the nearer limit. NaN becomes 0, whereas a group given
    /// NaN keeps its old value.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_source_volume_stays_between_zero_and_one(float pSet, float pRead)
    {
        using var aHost = new TestHost();
        var aSource = new SceneObject("src").AddComponent<AudioSource>();
        aSource.Volume = pSet;
        Assert.Equal(pRead, aSource.Volume);
    }

    /// <summary>Counts the volume changes the backend is told about.</summary>
    private sealed class VolumeSpy : IAudioBackend
    {
        /// <summary>
        /// Start volumes and later changes go into one list in order of arrival, so its count shows
        /// how often the backend was told a volume at all.
        /// </summary>
        public readonly List<float> Volumes = new();

        public void Start(double pTime, AudioSource pSource, AudioClip pClip, float pPosition, float pVolume, bool pLoop) => Volumes.Add(pVolume);
        public void Stop(double pTime, AudioSource pSource, AudioEventKind pKind) { }
        public void Pause(double pTime, AudioSource pSource) { }
        public void Resume(double pTime, AudioSource pSource) { }
        public void SetVolume(AudioSource pSource, float pVolume) => Volumes.Add(pVolume);
        public void SetLoop(AudioSource pSource, bool pLoop) { }
        public void SetGlobalPause(bool pPaused) { }
    }

    [Fact]
    public void The_backend_hears_of_a_volume_change_once_not_every_frame()
    {
        using var aHost = new TestHost();
        var aSpy = new VolumeSpy();
        var aAudio = aHost.Runtime.Audio;
        // Installed before Play, so that the start volume reaches the spy too.
        aAudio.Backend = aSpy;
        var aMusic = aAudio.Mixer.AddGroup("Music");
        var aSource = new SceneObject("src").AddComponent<AudioSource>();
        aSource.Clip = aAudio.Clips.Register("music", 60f);
        aSource.Group = aMusic;
        aSource.Play();
        aHost.Step(5);

        aMusic.VolumeDb = -6f;
        aHost.Step(5);
        aSource.Volume = 0.5f;
        aHost.Step(5);

        // Fifteen frames yield three entries: the start at 1, the group's change to 0.501187, and
        // the source's change to 0.5 * 0.501187 = 0.250594. Sending the volume every frame would
        // give many more.
        Assert.Equal(3, aSpy.Volumes.Count);
        // Rounded to six places because the sequences are compared for exact equality.
        Assert.Equal(new[] { 1f, 0.501187f, 0.250594f }, aSpy.Volumes.Select(v => MathF.Round(v, 6)));
    }
}
