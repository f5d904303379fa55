using System.Text.Json;
using Web.Probe;
using Xunit;

namespace Web.Tests.Probe;

public sealed class FrameProbeTests
{
    [Fact]
    public void PercentilesAreNearestRankOverTheSamples()
    {
        var aProbe = new FrameProbe();
        for (var i = 1; i <= 100; i++) aProbe.RecordStep(i);

        Assert.Equal(new FrameProbe.Summary(100, 50, 99, 100), aProbe.Step);
    }

    [Fact]
    public void OnlyTheNewestSamplesAreKeptAndBrokenOnesAreIgnored()
    {
        var aProbe = new FrameProbe();
        for (var i = 0; i < FrameProbe.Capacity; i++) aProbe.RecordDraw(1000);
        for (var i = 0; i < FrameProbe.Capacity; i++) aProbe.RecordDraw(2);
        aProbe.RecordDraw(double.NaN);
        aProbe.RecordDraw(-1);

        Assert.Equal(new FrameProbe.Summary(FrameProbe.Capacity, 2, 2, 2), aProbe.Draw);
    }

    [Fact]
    public void TheReportIsJsonWithEverySeriesAndResetEmptiesIt()
    {
        var aProbe = new FrameProbe();
        aProbe.RecordStep(0.5);
        aProbe.RecordGap(16.7);
        aProbe.RecordFrame(4.25);

        using var aJson = JsonDocument.Parse(aProbe.ToJson());
        Assert.Equal(4.25, aJson.RootElement.GetProperty("frame").GetProperty("p99").GetDouble());
        Assert.Equal(0.5, aJson.RootElement.GetProperty("step").GetProperty("p50").GetDouble());
        Assert.Equal(0, aJson.RootElement.GetProperty("draw").GetProperty("count").GetInt32());
        Assert.Equal(16.7, aJson.RootElement.GetProperty("gap").GetProperty("max").GetDouble());

        aProbe.Reset();
        Assert.Equal(0, aProbe.Gap.Count);
        Assert.Equal(0, aProbe.Frame.Count);
    }
}
