/*
 * Checks the frame order of the physics step through journals. Mover and FixedOnly write a line
 * from their hooks into a list the test owns, so the order of that list is the order in which the
 * runtime called them. A test builds its objects, steps the host once so that they start, clears
 * the journal, then steps again and compares the whole list. A hook that runs too early, twice or
 * not at all therefore changes the result.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Physics;
using Engine.Tests.Harness;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>The physics step: where it sits in a frame, who is walked, and what the contact test of the same frame sees.</summary>
public sealed class FixedStepTests
{
    /// <summary>Journals its step, fixed step and late step; may move its object in the fixed step or throw there.</summary>
    private sealed class Mover : Component, ITriggerReceiver2D
    {
        public List<string>? Journal;
        public string Label = "?";
        public Vector3 Velocity;
        public bool Throw;
        public float LastFixedDelta;

        protected internal override void Step() => Journal?.Add(Label + ":step");

        protected internal override void FixedStep()
        {
            Journal?.Add(Label + ":fixed");
            // Kept so that a test can compare the delta seen inside the hook with
            // FrameTime.FixedStep.
            LastFixedDelta = Time.FixedDeltaTime;
            // The throw comes after the journal line and before the move, so a failing component
            // still shows "fixed" but stays where it was.
            if (Throw) throw new InvalidOperationException("fixed step");
            Object.Position += Velocity * Time.FixedDeltaTime;
        }

        protected internal override void LateStep() => Journal?.Add(Label + ":late");

        public void OnTriggerEnter2D(Collider2D pOther) => Journal?.Add(Label + ":trigger");

        public void Sleep() => SleepSteps();

        public void Wake() => WakeSteps();
    }

    /// <summary>A component with a fixed step only.</summary>
    private sealed class FixedOnly : Component
    {
        public List<string>? Journal;

        /// <summary>
        /// The journal must be set before the first frame: unlike Mover, this one does not accept
        /// null.
        /// </summary>
        protected internal override void FixedStep() => Journal!.Add("only:fixed");
    }

    [Fact]
    public void The_fixed_step_runs_after_routines_and_tweens_and_right_before_the_contacts_then_the_late_steps()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        var aMover = new SceneObject("a").AddComponent<Mover>();
        aMover.Journal = aJournal;
        aMover.Label = "a";
        var aOnly = new SceneObject("b").AddComponent<FixedOnly>();
        aOnly.Journal = aJournal;
        aHost.Step(); // start
        aJournal.Clear();

        // Both are queued between two frames, so both fall due in the next step. The tween lasts
        // 0.001 s, less than one frame of 1/60 s, so it ends within that frame and leaves a single
        // "tween" line.
        aMover.Invoke(0f, () => aJournal.Add("delayed"));
        aMover.Object.TweenValue(0f, 1f, 0.001f, _ => aJournal.Add("tween"));
        aHost.Step();

        Assert.Equal(["a:step", "delayed", "tween", "a:fixed", "only:fixed", "a:late"], aJournal);
        Assert.Equal(FrameTime.FixedStep, aMover.LastFixedDelta, 6);
    }

    [Fact]
    public void A_collider_moved_in_the_fixed_step_is_found_by_the_contact_test_of_the_same_frame()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        var aArrow = PhysicsFixture.Box("arrow", 0f, 0f, 10f, 10f);
        aArrow.IsTrigger = true;
        // The mover sits on the arrow's own object, so its fixed step moves the collider and the
        // trigger call comes back to it.
        var aMover = aArrow.Object.AddComponent<Mover>();
        aMover.Journal = aJournal;
        aMover.Label = "arrow";
        aMover.Velocity = new Vector3(600f, 0f, 0f); // 10 units per step
        PhysicsFixture.Box("wall", 40f, 0f, 10f, 10f);
        aHost.Step(); // the first frame starts and moves it: right edge at 15
        aJournal.Clear();

        // Two more bring the arrow's right edge to 35: the wall's left edge is touched, not entered.
        aHost.Step(2);
        Assert.DoesNotContain("arrow:trigger", aJournal);
        aJournal.Clear();
        // The fourth move puts the right edge at 45, 10 units past the wall's left edge at 35. The
        // trigger line has to stand between "fixed" and "late" of this same frame.
        aHost.Step();
        Assert.Equal(["arrow:step", "arrow:fixed", "arrow:trigger", "arrow:late"], aJournal);
    }

    [Fact]
    public void A_sleeping_component_skips_its_fixed_step_and_one_that_throws_is_reported_while_the_others_go_on()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        Mover Make(string pLabel)
        {
            var aMover = new SceneObject(pLabel).AddComponent<Mover>();
            aMover.Journal = aJournal;
            aMover.Label = pLabel;
            return aMover;
        }
        var aFirst = Make("a");
        var aSecond = Make("b");
        var aThird = Make("c");
        aHost.Step();

        // Put to sleep between frames, b misses its step, fixed step and late step in the next
        // one.
        aSecond.Sleep();
        aFirst.Throw = true;
        aJournal.Clear();
        aHost.Step();
        // The throwing component comes first on purpose: c still gets its fixed step, and a itself
        // still gets its late step.
        Assert.Equal(["a:step", "c:step", "a:fixed", "c:fixed", "a:late", "c:late"], aJournal);
        Assert.Equal(1, aHost.Runtime.HookFailures);
        Assert.Contains(aHost.Console.Lines, static l => l.Text.Contains("fixed step failed", StringComparison.Ordinal));

        aFirst.Throw = false;
        aSecond.Wake();
        // An inactive object drops out of the walk as a sleeping one does, while b is back in its
        // place after a.
        aThird.Object.SetActive(false);
        aJournal.Clear();
        aHost.Step();
        Assert.Equal(["a:step", "b:step", "a:fixed", "b:fixed", "a:late", "b:late"], aJournal);
    }
}
