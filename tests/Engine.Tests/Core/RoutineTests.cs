/*
 * Checks when routines and delayed calls resume, counted in frames of the test host. Routines are
 * started on an empty component, note the frame number or a word each time they run, and the test
 * compares those notes after stepping the host. Game time moves 1/60 s a frame, so a wait in
 * seconds becomes a fixed number of frames.
 */
using System.Collections;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// Has no behaviour; it only gives a routine an owner to live and die with.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Notes the frame once at the start and once after each wait, so pTimes waits give pTimes + 1
    /// entries. The frame comes from a delegate because it must be read at each resume. The same
    /// pYield object is handed out every time, so a wait has to count afresh on each use.
    /// </summary>
    private static IEnumerator Record(List<long> pFrames, Func<long> pFrame, object? pYield, int pTimes)
    {
        pFrames.Add(pFrame());
        for (var i = 0; i < pTimes; i++)
        {
            yield return pYield;
            pFrames.Add(pFrame());
        }
    }

    [Theory]
    [InlineData(0f, new long[] { 1, 2, 3 })]       // a wait of 0 s is the next frame, never at once
    [InlineData(0.1f, new long[] { 1, 7, 13 })]    // 6 frames of 1/60 s
    [InlineData(1f, new long[] { 1, 61, 121 })]    // accumulated 1/60 steps still reach exactly 1 s
    public void Waits_of_seconds_count_game_time(float pSeconds, long[] pExpected)
    {
        using var aHost = new TestHost();
        var aOwner = aHost.Spawn<Host>("Owner");
        var aFrames = new List<long>();
        aHost.Step(); // frame 1
        // The first entry is frame 1 itself, because StartRoutine runs the routine up to its first
        // yield.
        aOwner.StartRoutine(Record(aFrames, () => aHost.Frame, Wait.Seconds(pSeconds), 2));
        aHost.Step(200);
        Assert.Equal(pExpected, aFrames);
    }

    [Fact]
    public void Null_waits_one_frame_and_time_scale_zero_freezes_second_waits()
    {
        using var aHost = new TestHost();
        var aOwner = aHost.Spawn<Host>("Owner");
        var aFrames = new List<long>();
        aHost.Step();
        aOwner.StartRoutine(Record(aFrames, () => aHost.Frame, null, 3));
        aHost.Step(5);
        Assert.Equal(new long[] { 1, 2, 3, 4 }, aFrames);

        var aTimed = new List<long>();
        aOwner.StartRoutine(Record(aTimed, () => aHost.Frame, Wait.Seconds(0.05f), 1));
        aHost.Runtime.Time.TimeScale = 0f;
        aHost.Step(10);
        // A wait of 0.05 s takes three frames at normal speed, but after ten frames at scale 0
        // there is still only the entry from the start.
        Assert.Single(aTimed);
        aHost.Runtime.Time.TimeScale = 1f;
        // Three frames at scale 1 are the full 0.05 s, so the frozen frames have neither shortened
        // nor broken the wait.
        aHost.Step(3);
        Assert.Equal(2, aTimed.Count);
    }

    [Fact]
    public void Nested_routines_conditions_and_handles_resume_their_caller_after_they_end()
    {
        using var aHost = new TestHost();
        var aOwner = aHost.Spawn<Host>("Owner");
        var aLog = new List<string>();
        var aGate = false;

        IEnumerator Inner()
        {
            aLog.Add("inner start");
            yield return Wait.Seconds(0.05f);
            aLog.Add("inner end");
        }

        IEnumerator Outer()
        {
            aLog.Add("outer start");
            yield return Inner();
            aLog.Add("after inner");
            yield return Wait.Until(() => aGate);
            aLog.Add("after gate");
        }

        var aRoutine = aOwner.StartRoutine(Outer());
        // No frame has passed: the outer routine ran to its first yield and the inner one began
        // within the same call.
        Assert.Equal(new[] { "outer start", "inner start" }, aLog);
        aHost.Step(10);
        // Ten frames are more than the inner wait needs, so what holds the routine now is the
        // closed gate.
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "after inner" }, aLog);
        // The condition reads the captured variable whenever it is tested, so setting it here is
        // enough to let the routine go on.
        aGate = true;
        aHost.Step(2);
        Assert.Equal("after gate", aLog[^1]);
        Assert.False(aRoutine.IsRunning);
    }

    [Fact]
    public void Routines_and_delayed_calls_die_with_their_component()
    {
        using var aHost = new TestHost();
        var aOwner = aHost.Spawn<Host>("Owner");
        var aRan = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                aRan++;
                yield return null;
            }
        }
        var aRoutine = aOwner.StartRoutine(Loop());
        var aCalled = false;
        aOwner.Invoke(0.1f, () => aCalled = true);
        // Two frames only, well short of the six that 0.1 s takes, so the delayed call is still
        // pending when its owner dies.
        aHost.Step(2);
        SceneObject.Destroy(aOwner.Object);
        // Taken after the destruction, so one more turn of the loop in the next 20 frames would be
        // noticed.
        var aRanAtDeath = aRan;
        aHost.Step(20);
        Assert.False(aRoutine.IsRunning);
        Assert.Equal(aRanAtDeath, aRan);
        Assert.False(aCalled);
        Assert.Equal(0, aHost.Runtime.Routines.RunningCount);
    }

    [Fact]
    public void Delayed_calls_fire_once_after_their_delay_and_can_be_cancelled()
    {
        using var aHost = new TestHost();
        var aCalls = new List<long>();
        var aKept = aHost.Runtime.Routines.Delay(0.05f, () => aCalls.Add(aHost.Frame));
        var aDropped = aHost.Runtime.Routines.Delay(0.05f, () => aCalls.Add(-1));
        var aNext = aHost.Runtime.Routines.Delay(0f, () => aCalls.Add(aHost.Frame));
        aDropped.Cancel();
        aHost.Step(10);
        // Listed in the order they fire, not the order they were asked for: delay 0 runs in frame
        // 1 and 0.05 s in frame 3. The cancelled call would have left a -1.
        Assert.Equal(new long[] { 1, 3 }, aCalls);
        Assert.False(aKept.IsPending);
        Assert.False(aNext.IsPending);
    }
}
