using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>The sound manifest's sample counts: read when they make sense, left out with a warning when not.</summary>
public sealed class GameAudioClipsTests
{
    private static (GameAudioClips.ClipInfo Clip, int Warnings) ParseOne(string pEntry)
    {
        using var aHost = new TestHost();
        var aClips = GameAudioClips.Parse($$"""{ "sampleRate": 48000, "clips": [ { "id": "menu", "file": "Audio/menu.webm", "group": "Music", {{pEntry}} } ] }""");
        Assert.Equal(0, aHost.Console.ErrorCount);
        return (Assert.Single(aClips), aHost.Console.WarningCount);
    }

    [Theory]
    // seconds, samples, pre-skip, after the clip, seam -> samples, pre-skip, after, seam, warnings
    [InlineData("\"seconds\": 2, \"samples\": 96000, \"preSkip\": 336, \"trailingSamples\": 2544, \"seamSamples\": 1920", 96000, 336, 2544, 1920, 0)]
    [InlineData("\"seconds\": 2", 0, 0, 0, 0, 0)]                                                                       // an older manifest: lengths only
    [InlineData("\"seconds\": 2, \"samples\": 88200, \"preSkip\": 336, \"trailingSamples\": 2544", 0, 0, 0, 0, 1)]       // samples at another rate than the manifest's
    [InlineData("\"seconds\": 2, \"samples\": 96000, \"preSkip\": 336, \"trailingSamples\": 600, \"seamSamples\": 1920", 96000, 336, 600, 0, 1)] // a seam longer than what follows
    [InlineData("\"seconds\": 2, \"samples\": 96000, \"preSkip\": -5, \"trailingSamples\": 1.5", 96000, 0, 0, 0, 2)]     // not counts
    [InlineData("\"seconds\": 2, \"samples\": \"96000\"", 0, 0, 0, 0, 1)]
    public void SampleCountsAreReadWhenTheyAgreeWithTheLength(string pEntry, int pSamples, int pPreSkip, int pTrailing, int pSeam, int pWarnings)
    {
        var (aClip, aWarnings) = ParseOne(pEntry);
        Assert.Equal(2f, aClip.Seconds);
        Assert.Equal(48000, aClip.SampleRate);
        Assert.Equal((pSamples, pPreSkip, pTrailing, pSeam), (aClip.Samples, aClip.PreSkip, aClip.TrailingSamples, aClip.SeamSamples));
        Assert.Equal(pWarnings, aWarnings);
    }
}
