using Xunit;

namespace Game.Tests.Audio;

/// <summary>The committed music: every track the game plays is there, long enough for a screen, never a loop tiled out, and levelled with the rest.</summary>
public sealed partial class SoundContentTests
{
    /// <summary>Every music id the game plays, and the shortest it may be: a minute, a dialogue's background a minute and a half.</summary>
    public static TheoryData<string, double> MusicTracks => new()
    {
        { "menu", 60 },
        { "map", 60 },
        { "village", 60 },
        { "Loading", 60 },
        { "VictoryMusic", 60 },
        { "cutscene", 60 },
        { "GameMusic1", 60 },
        { "GameMusic2", 60 },
        { "GameMusic3", 60 },
        { "GameMusic4", 60 },
        { "conversation", 90 },
        { "jigsaw", 60 },
        { "hog", 60 },
        { "credits", 60 },
        { "GodRoom", 60 },
        { "Festival", 60 },
    };

    [Theory]
    [MemberData(nameof(MusicTracks))]
    public void A_music_track_is_in_the_music_group_and_lasts_long_enough(string pId, double pMinSeconds)
    {
        var aSound = Assert.Single(sSounds.Value, s => s.Clip.Id == pId);
        Assert.Equal("Music", aSound.Clip.Group);
        var aSeconds = aSound.Samples.Length / (double)SampleRate;
        Assert.True(aSeconds >= pMinSeconds, $"{pId} lasts {aSeconds:0.0} s");
    }

    [Fact]
    public void No_music_track_is_a_stretch_tiled_out()
    {
        foreach (var aSound in sSounds.Value.Where(s => s.Clip.Group == "Music"))
        {
            var aShare = TiledShare(aSound.Samples);
            mOutput.WriteLine($"{aSound.Clip.Id,-14} {aShare:P0} of its two-second stretches come again almost unchanged");
            Assert.True(aShare <= MaxTiledShare, $"{aSound.Clip.Id}: {aShare:P0} of its two-second stretches come again almost unchanged");
        }
    }

    [Fact]
    public void The_tiling_finder_sees_a_loop_tiled_out_and_not_a_track_that_changes()
    {
        // A bar and a half of a real track (its own melody, harmony and room) repeated for a minute is tiled out; the
        // same bars followed by a minute of other sections are not.
        var aTrack = sSounds.Value.First(s => s.Clip.Id == "GameMusic1").Samples;
        var aBar = aTrack[(10 * SampleRate)..(13 * SampleRate + SampleRate / 7)];
        var aTiled = Enumerable.Repeat(aBar, 20).SelectMany(b => b).ToArray();
        Assert.True(TiledShare(aTiled) > 0.9, $"a tiled loop counts {TiledShare(aTiled):P0}");
        Assert.True(TiledShare(aTrack) <= MaxTiledShare);
    }

    [Fact]
    public void Music_tracks_are_within_five_decibels_of_the_middle_loudness_of_all_music()
    {
        var aLevels = sSounds.Value.Where(s => s.Clip.Group == "Music")
            .Select(s => (s.Clip.Id, Db: 20 * Math.Log10(Rms(s.Samples, 0, s.Samples.Length)))).OrderBy(l => l.Db).ToList();
        var aMiddle = aLevels[aLevels.Count / 2].Db;
        foreach (var (aId, aDb) in aLevels) mOutput.WriteLine($"{aId,-14} {aDb:0.0} dB");
        Assert.All(aLevels, l => Assert.True(Math.Abs(l.Db - aMiddle) <= 5, $"{l.Id} is at {l.Db:0.0} dB, the music's middle at {aMiddle:0.0} dB"));
    }

    /// <summary>At most this share of a track's two-second stretches may come again almost unchanged (a chorus may).</summary>
    private const double MaxTiledShare = 0.5;

    /// <summary>
    /// The share of the track's two-second stretches (taken every 50 ms) that come again at least two seconds later
    /// almost unchanged: the loudness and brightness of each 100 ms within them within about 1 dB. It looks at the
    /// sound's shape rather than its samples, so a lossy coding of a stretch played twice still counts as a repeat.
    /// </summary>
    private static double TiledShare(float[] pSamples)
    {
        const int aHop = SampleRate / 20, aPart = SampleRate / 10, aWindow = 40; // 40 hops: two seconds
        var aCount = (pSamples.Length - aPart) / aHop;
        if (aCount <= 2 * aWindow) return 0;
        var aLoud = new double[aCount];
        var aBright = new double[aCount];
        for (var h = 0; h < aCount; h++)
        {
            double aEnergy = 1e-10, aEdges = 1e-10;
            for (var i = h * aHop + 1; i < h * aHop + aPart; i++)
            {
                aEnergy += pSamples[i] * pSamples[i];
                var aStep = pSamples[i] - pSamples[i - 1];
                aEdges += aStep * aStep;
            }
            aLoud[h] = 10 * Math.Log10(aEnergy / aPart);
            aBright[h] = 10 * Math.Log10(aEdges / aEnergy);
        }
        var aRepeated = 0;
        var aWindows = aCount - aWindow;
        for (var i = aWindow; i < aWindows; i++)
        {
            var aFound = false;
            for (var j = 0; j <= i - aWindow && !aFound; j++)
            {
                var aSum = 0.0;
                for (var k = 0; k < aWindow && aSum < aWindow; k++) aSum += Math.Abs(aLoud[i + k] - aLoud[j + k]) + Math.Abs(aBright[i + k] - aBright[j + k]);
                aFound = aSum < aWindow; // 1 dB on average, loudness and brightness together
            }
            if (aFound) aRepeated++;
        }
        return aRepeated / (double)(aWindows - aWindow);
    }
}
