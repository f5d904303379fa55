using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

[Collection(InProcessCollection.Name)]
public sealed class SoundSpanTests
{
    // A one-second loop at 48 kHz: 312 samples of encoder delay before it; after it a 1920-sample seam and 600
    // samples of the encoder's padding.
    private const int Rate = 48000, Clip = 48000, PreSkip = 312, Trailing = 2520, Seam = 1920;

    [Theory]
    [InlineData(Clip + Seam, 0)]                         // delay and padding dropped
    [InlineData(Clip + Trailing, 0)]                     // only the delay dropped
    [InlineData(PreSkip + Clip + Trailing, PreSkip)]     // the whole stream kept
    [InlineData(PreSkip + Clip + Trailing - 20, PreSkip)] // the whole stream, a frame's rounding short
    public void TheClipStartsAfterTheDelayOnlyWhenTheBufferKeptIt(int pDecoded, int pStart)
    {
        var aSpan = SoundSpan.Find(pDecoded, Rate, Rate, Clip, PreSkip, Trailing, Seam);
        Assert.Equal(new SoundSpan(pStart / 48000.0, 1.0, 0.04, false), aSpan);
    }

    [Fact]
    public void ABufferResampledToAnotherRateIsMeasuredAtTheClipsRate()
    {
        // The whole stream (50832 samples at 48 kHz) decoded at 44.1 kHz.
        var aSpan = SoundSpan.Find(46702, 44100, Rate, Clip, PreSkip, Trailing, Seam);
        Assert.Equal(new SoundSpan(0.0065, 1.0, 0.04, false), aSpan);
        Assert.Equal(0.0, SoundSpan.Find(45864, 44100, Rate, Clip, PreSkip, Trailing, Seam)!.Value.StartSeconds);
    }

    [Theory]
    [InlineData(Clip + 1000, 1.0, 0.0, false)]  // room for the clip but not for the whole seam: no blend
    [InlineData(Clip - 4800, 0.9, 0.0, true)]   // cut short: it plays what there is
    public void ABufferWithoutRoomForTheClipOrItsSeamIsNotBlendedAndSaysSo(int pDecoded, double pSeconds, double pSeam, bool pShort)
    {
        Assert.Equal(new SoundSpan(0.0, pSeconds, pSeam, pShort), SoundSpan.Find(pDecoded, Rate, Rate, Clip, PreSkip, Trailing, Seam));
    }

    [Theory]
    [InlineData(0, Rate)]  // no sample counts in the manifest
    [InlineData(Clip, 0)]  // no rate
    public void WithoutTheClipsSampleCountsTheWholeBufferPlays(int pSamples, int pRate)
    {
        Assert.Null(SoundSpan.Find(50000, Rate, pRate, pSamples, PreSkip, Trailing, Seam));
    }
}
