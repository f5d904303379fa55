/*
 * Checks the timing of component steps by type: a ComponentStepTimes set on the runtime counts the
 * walks made from then on, and Reset clears both its report and its step count. Components are
 * stepped before it is attached, so that earlier calls would show up as a wrong count.
 */
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Core;

public sealed class StepTimesTests
{
    [Fact]
    public void Every_walk_adds_each_awake_component_under_its_type_and_nothing_is_timed_without_it()
    {
        using var aHost = new TestHost();
        aHost.Spawn<Stepping>("a1");
        aHost.Spawn<Stepping>("a2");
        aHost.Spawn<Stepping>("a3").Enabled = false;
        aHost.Spawn<SteppingLate>("late");
        aHost.Step(); // started
        aHost.Step(5); // not timed
        var aTimes = new ComponentStepTimes();
        aHost.Runtime.StepTimes = aTimes;

        aHost.Step(10);

        // Each line is cut at spaces into the type name (first part) and calls per step (third
        // part): 20 calls by two enabled Stepping components over 10 steps read "2.0".
        var aLines = aTimes.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(static l => l.Split(' ')).ToDictionary(static p => p[0], static p => p[2]);
        Assert.Equal(10, aTimes.Steps);
        // Calls per step: two enabled components of one type, and one whose step and late step both count.
        Assert.Equal(new Dictionary<string, string> { ["Stepping"] = "2.0", ["SteppingLate"] = "2.0" }, aLines);

        aTimes.Reset();
        Assert.Equal(string.Empty, aTimes.Report());
        Assert.Equal(0, aTimes.Steps);
    }

    private sealed class Stepping : Component
    {
        public int Steps;

        protected internal override void Step() => Steps++;
    }

    private sealed class SteppingLate : Component
    {
        public int Steps;

        protected internal override void Step() => Steps++;

        protected internal override void LateStep() => Steps++;
    }
}
