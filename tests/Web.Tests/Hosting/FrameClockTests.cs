using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

[Collection(InProcessCollection.Name)]
public sealed class FrameClockTests
{
    private const double Step = 1000.0 / 60.0;

    private static int[] Run(FrameClock pClock, params double[] pTimes) => pTimes.Select(pClock.Advance).ToArray();

    [Theory]
    [InlineData(Step)]         // 60 Hz display: one step per frame
    [InlineData(Step / 2)]     // 120 Hz: one step every other frame
    [InlineData(Step * 2)]     // 30 Hz: two steps per frame
    [InlineData(Step - 1.5)]   // a display a little fast
    [InlineData(Step * 2.5)]   // a slow device, still under the cap
    public void StepsFollowRealTime(double pFrameMs)
    {
        var aClock = new FrameClock();
        var aTimes = Enumerable.Range(0, 241).Select(i => 1000.0 + i * pFrameMs).ToArray();

        var aSteps = Run(aClock, aTimes);

        // The first frame steps at once; after it the game advances as much as real time did, within a step.
        Assert.Equal(1, aSteps[0]);
        Assert.InRange(aSteps.Skip(1).Sum(), 240 * pFrameMs / Step - 1, 240 * pFrameMs / Step + 1);
        Assert.All(aSteps, s => Assert.InRange(s, 0, FrameClock.MaxStepsPerFrame));
    }

    [Fact]
    public void JitteryFramesStillGiveOneStepEach()
    {
        var aClock = new FrameClock();
        var aTime = 0.0;
        var aSteps = new List<int> { aClock.Advance(aTime) };
        for (var i = 0; i < 200; i++)
        {
            aTime += i % 2 == 0 ? 15.9 : 17.433;
            aSteps.Add(aClock.Advance(aTime));
        }

        Assert.All(aSteps, s => Assert.Equal(1, s));
    }

    [Fact]
    public void ASlowFrameRunsAFewStepsAndDropsTheRest()
    {
        var aClock = new FrameClock();
        var aSteps = Run(aClock, 0, Step, Step + 1000, Step * 2 + 1000);

        Assert.Equal(new[] { 1, 1, FrameClock.MaxStepsPerFrame, 1 }, aSteps);
        Assert.True(aClock.DroppedMs > 900);
    }

    [Fact]
    public void AfterARestartHiddenTimeIsNotCaughtUp()
    {
        var aClock = new FrameClock();
        Run(aClock, 0, Step, Step * 2);
        aClock.Restart();

        var aSteps = Run(aClock, 60_000, 60_000 + Step);

        Assert.Equal(new[] { 1, 1 }, aSteps);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ABrokenTimeStampRunsNothing(double pTime)
    {
        var aClock = new FrameClock();
        aClock.Advance(0);

        Assert.Equal(0, aClock.Advance(pTime));
        Assert.Equal(1, aClock.Advance(Step));
    }

    [Fact]
    public void TimeGoingBackwardsRunsNothing()
    {
        var aClock = new FrameClock();
        Run(aClock, 100, 100 + Step);

        Assert.Equal(0, aClock.Advance(50));
        Assert.Equal(1, aClock.Advance(50 + Step));
    }

    [Theory]
    // (time stamps after a first frame at 0 and a drop of the lag before the second; the steps of the frames after the first)
    [InlineData(new[] { Step + 1000, Step * 2 + 1000 }, new[] { 1, 1 })]            // a long frame of one-off work: one step, not the cap
    [InlineData(new[] { Step * 2.5, Step * 3.5 }, new[] { 1, 1 })]                  // a frame of two steps' time: one
    [InlineData(new[] { Step / 2, Step, Step * 1.5, Step * 2 }, new[] { 0, 1, 0, 1 })] // a 120 Hz display keeps its pace
    [InlineData(new[] { Step * 3, Step * 5 }, new[] { 1, 2 })]                      // only the next frame: the one after catches up
    public void AfterADropOfTheLagTheNextFrameRunsAtMostOneStep(double[] pTimes, int[] pSteps)
    {
        var aClock = new FrameClock();
        Assert.Equal(1, aClock.Advance(0));
        aClock.DropLag();

        Assert.Equal(pSteps, Run(aClock, pTimes));
    }

    [Theory]
    // (steps given, steps run so far, their game work in ms; the steps the frame runs)
    [InlineData(3, 1, 10.0, 3)]   // 10 ms a step: a third keeps the frame at 30 ms
    [InlineData(3, 1, 24.0, 3)]   // 48 ms with the next: still short of a long frame
    [InlineData(3, 1, 26.0, 2)]   // 52 ms with the next: that one is the last, the third is dropped
    [InlineData(3, 1, 80.0, 2)]   // a stall in the first step: one more step, drawn, and no third
    [InlineData(3, 2, 60.0, 3)]   // the last step always runs (it is the one drawn)
    [InlineData(2, 1, 90.0, 2)]   // so does the second of two
    [InlineData(1, 0, 0.0, 1)]    // a frame on time is never cut
    [InlineData(3, 0, 0.0, 3)]    // nor before its first step
    public void ACatchUpStepThatWouldMakeTheFrameLongIsItsLast(int pSteps, int pRun, double pWorkMs, int pExpected)
    {
        var aClock = new FrameClock();

        Assert.Equal(pExpected, aClock.CapCatchUp(pRun, pSteps, pWorkMs));
        Assert.Equal(pExpected < pSteps ? 1 : 0, aClock.CutFrames);
        Assert.Equal((pSteps - pExpected) * Step, aClock.DroppedMs, 3);
    }

    [Theory]
    // (the game work of the frame at 0; the steps of the frame a slow 50 ms later)
    [InlineData(10.0, 3)]   // a frame of ordinary work: its lag is caught up
    [InlineData(49.9, 3)]
    [InlineData(50.0, 1)]   // a long frame: the next one runs a step, the rest of its time dropped
    [InlineData(180.0, 1)]
    public void ALongFramesTimeIsNotCaughtUp(double pWorkMs, int pSteps)
    {
        var aClock = new FrameClock();
        Assert.Equal(1, aClock.Advance(0));
        aClock.FrameWorked(pWorkMs);

        Assert.Equal(pSteps, aClock.Advance(Step * 3));
        // and the frame after it keeps its pace
        Assert.Equal(1, aClock.Advance(Step * 4));
    }

    [Fact]
    public void TurnedOffTheClockCatchesUpAsBefore()
    {
        var aClock = new FrameClock { CapsLongFrames = false };
        Assert.Equal(1, aClock.Advance(0));

        Assert.Equal(3, aClock.CapCatchUp(1, 3, 80.0));
        aClock.FrameWorked(180.0);
        Assert.Equal(3, aClock.Advance(Step * 3));
        Assert.Equal(0, aClock.CutFrames);
    }
}
