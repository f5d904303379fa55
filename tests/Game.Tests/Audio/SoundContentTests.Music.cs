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
        var aClip = Assert.Single(Manifest(), c => c.Id == pId);
        Assert.Equal("Music", aClip.Group);
        var aSamples = ReadWav(Path.Combine(ResourcesFolder, aClip.File));
        Assert.True(aSamples.Length / (double)SampleRate >= pMinSeconds, $"{pId} lasts {aSamples.Length / (double)SampleRate:0.0} s");
    }

    [Fact]
    public void No_music_track_plays_the_same_stretch_of_samples_twice()
    {
        foreach (var aClip in Manifest().Where(c => c.Group == "Music"))
        {
            var aSamples = ReadWav(Path.Combine(ResourcesFolder, aClip.File));
            var aRepeat = FindRepeatedRun(aSamples, SampleRate / 4, SampleRate);
            Assert.True(aRepeat is null, $"{aClip.Id}: the quarter second at {aRepeat?.First / (double)SampleRate:0.00} s comes again at {aRepeat?.Again / (double)SampleRate:0.00} s");
        }
    }

    [Fact]
    public void The_repeat_finder_sees_a_stretch_copied_later_and_nothing_in_plain_noise()
    {
        var aRandom = new Random(7);
        var aNoise = new short[3 * SampleRate];
        for (var i = 0; i < aNoise.Length; i++) aNoise[i] = (short)aRandom.Next(-8000, 8000);
        Assert.Null(FindRepeatedRun(aNoise, SampleRate / 4, SampleRate));

        var aTiled = (short[])aNoise.Clone();
        Array.Copy(aNoise, SampleRate / 5, aTiled, 2 * SampleRate, SampleRate / 2); // half a second from 0.2 s again at 2 s
        var aFound = FindRepeatedRun(aTiled, SampleRate / 4, SampleRate);
        Assert.NotNull(aFound);
        Assert.Equal(2 * SampleRate - SampleRate / 5, aFound.Value.Again - aFound.Value.First);
    }

    [Fact]
    public void Music_tracks_are_within_five_decibels_of_the_middle_loudness_of_all_music()
    {
        var aLevels = Manifest().Where(c => c.Group == "Music")
            .Select(c => (c.Id, Db: Decibels(ReadWav(Path.Combine(ResourcesFolder, c.File))))).OrderBy(l => l.Db).ToList();
        var aMiddle = aLevels[aLevels.Count / 2].Db;
        foreach (var (aId, aDb) in aLevels) mOutput.WriteLine($"{aId,-14} {aDb:0.0} dB");
        Assert.All(aLevels, l => Assert.True(Math.Abs(l.Db - aMiddle) <= 5, $"{l.Id} is at {l.Db:0.0} dB, the music's middle at {aMiddle:0.0} dB"));
    }

    private static double Decibels(short[] pSamples) => 20 * Math.Log10(Rms(pSamples, 0, pSamples.Length) / 32768.0);

    /// <summary>
    /// The first run of <paramref name="pRun"/> samples that comes again, sample for sample, at least
    /// <paramref name="pApart"/> samples later (silence does not count), or none: a rolling hash of every run, checked
    /// against the runs starting every half run.
    /// </summary>
    private static (int First, int Again)? FindRepeatedRun(short[] pSamples, int pRun, int pApart)
    {
        const ulong aBase = 1_000_003UL;
        var aTop = 1UL;
        for (var i = 1; i < pRun; i++) aTop *= aBase;
        var aIndexed = new Dictionary<ulong, List<int>>();
        var aHash = 0UL;
        for (var i = 0; i < pRun && i < pSamples.Length; i++) aHash = aHash * aBase + (ulong)(pSamples[i] + 32768);
        var aHashes = new ulong[Math.Max(0, pSamples.Length - pRun + 1)];
        for (var aPos = 0; aPos < aHashes.Length; aPos++)
        {
            aHashes[aPos] = aHash;
            if (aPos % (pRun / 2) == 0)
            {
                if (!aIndexed.TryGetValue(aHash, out var aList)) aIndexed[aHash] = aList = [];
                aList.Add(aPos);
            }
            if (aPos + pRun < pSamples.Length) aHash = (aHash - (ulong)(pSamples[aPos] + 32768) * aTop) * aBase + (ulong)(pSamples[aPos + pRun] + 32768);
        }
        for (var aPos = 0; aPos < aHashes.Length; aPos++)
        {
            if (!aIndexed.TryGetValue(aHashes[aPos], out var aStarts)) continue;
            foreach (var aStart in aStarts)
            {
                if (aPos - aStart < pApart) continue;
                var aSpan = pSamples.AsSpan(aStart, pRun);
                if (!aSpan.SequenceEqual(pSamples.AsSpan(aPos, pRun))) continue;
                var aLoud = false;
                foreach (var aValue in aSpan) aLoud |= Math.Abs((int)aValue) > 64;
                if (aLoud) return (aStart, aPos);
            }
        }
        return null;
    }
}
