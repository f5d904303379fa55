using System.Text.Json;
using Engine.Tests.Harness;
using Game.Framework;
using Web.Hosting;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The shipped compressed sounds as the browser decodes them: after placing the clip in the decoded buffer, an effect
/// and a music loop last exactly as long as the game's sound manifest says, and the loop starts on sound, not on the
/// encoder's delay.
/// </summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "Delivery")]
public sealed class SoundDeliveryTests
{
    /// <summary>Fetches a served sound and decodes it the way the page does (an offline context at 48 kHz).</summary>
    private const string DecodeScript = @"async (url) => {
        const response = await fetch(url);
        if (!response.ok) throw new Error(`HTTP ${response.status} for ${url}`);
        const buffer = await new OfflineAudioContext(1, 1, 48000).decodeAudioData(await response.arrayBuffer());
        return { length: buffer.length, rate: buffer.sampleRate, samples: Array.from(buffer.getChannelData(0).subarray(0, 4800)) };
    }";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public SoundDeliveryTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task AnEffectAndAMusicLoopDecodeToTheirExactLengthsOnceTheClipIsPlaced()
    {
        IReadOnlyList<GameAudioClips.ClipInfo> aManifest;
        using (new TestHost())
        {
            aManifest = GameAudioClips.Parse(File.ReadAllText(Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources", "Audio", "Clips.json")));
        }
        await using var aGame = await GamePage.OpenAsync(mSession);
        // The shortest interface click (its encoder padding is longer than the click) and a music loop.
        foreach (var aId in new[] { "ui_button_click_small", "menu" })
        {
            var aClip = aManifest.Single(c => c.Id == aId);
            Assert.Equal(48000, aClip.SampleRate);
            Assert.True(aClip.Samples > 0 && aClip.PreSkip > 0, $"{aId}: the manifest gives no sample counts");
            var aAnswer = await aGame.Page.EvaluateAsync<JsonElement>(DecodeScript, "assets/" + aClip.File);
            var aDecoded = (Length: aAnswer.GetProperty("length").GetInt32(), Rate: aAnswer.GetProperty("rate").GetDouble(),
                Samples: aAnswer.GetProperty("samples").EnumerateArray().Select(e => e.GetDouble()).ToArray());

            // A decoder drops the encoder's delay and padding, drops the delay only, or keeps the whole stream.
            var aWithoutDelay = new[] { aClip.Samples + aClip.SeamSamples, aClip.Samples + aClip.TrailingSamples };
            var aWhole = aClip.PreSkip + aClip.Samples + aClip.TrailingSamples;
            mOutput.WriteLine($"{aId}: decoded {aDecoded.Length} samples at {aDecoded.Rate} Hz; clip {aClip.Samples}, "
                + $"pre-skip {aClip.PreSkip}, after it {aClip.TrailingSamples} (seam {aClip.SeamSamples}), whole stream {aWhole}");
            Assert.Contains(aDecoded.Length, aWithoutDelay.Append(aWhole));

            var aSpan = SoundSpan.Find(aDecoded.Length, aDecoded.Rate, aClip.SampleRate, aClip.Samples, aClip.PreSkip, aClip.TrailingSamples, aClip.SeamSamples);
            Assert.NotNull(aSpan);
            Assert.False(aSpan.Value.Short);
            Assert.InRange(aSpan.Value.Seconds - aClip.Seconds, -0.001, 0.001);
            Assert.Equal(aDecoded.Length == aWhole ? aClip.PreSkip / 48000.0 : 0.0, aSpan.Value.StartSeconds, 9);
            Assert.Equal(aClip.SeamSamples / 48000.0, aSpan.Value.SeamSeconds, 9);

            // The clip's first 2 ms are heard: the placed start is the sound's, not the silence of the encoder's delay.
            var aFrom = (int)Math.Round(aSpan.Value.StartSeconds * aDecoded.Rate);
            var aRms = Math.Sqrt(aDecoded.Samples.Skip(aFrom).Take(96).Average(s => s * s));
            if (aClip.Group == "Music") Assert.True(aRms > 0.003, $"{aId} starts silent (RMS {aRms:0.0000})");
        }
        Assert.Empty(aGame.Problems);
    }
}
