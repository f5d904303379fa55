/*
 * Runs small scenes through a TestHost and checks which contact reports the physics step hands to
 * the components on the touching objects. A test builds colliders with the PhysicsFixture helpers,
 * hangs a ContactJournal or a small receiver of its own on them, steps the host and compares what
 * was noted with an exact list. Frame numbers in the expected lines count from the creation of the
 * host and run on across its Step calls, so adding or removing a step shifts every later number.
 * Contacts change only when a step runs, so a change made between steps shows up in the reports of
 * the next one.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.Harness;
using Engine.Tweening;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public sealed class PhysicsContactTests
{
    /// <summary>
    /// Journals given the same list write into it in turn, so a test can check the order of reports
    /// across objects as well as their text.
    /// </summary>
    private static ContactJournal Journal(Collider2D pCollider, List<string> pLines)
    {
        var aJournal = pCollider.Object.AddComponent<ContactJournal>();
        aJournal.Lines = pLines;
        return aJournal;
    }

    private static void Move(Collider2D pCollider, float pX, float pY) =>
        pCollider.Object.AddComponent<Mover>().PerFrame = new Vector2(pX, pY);

    [Theory]
    // Two 20 x 20 boxes; A starts at x 0. Touching edges are no contact, so enter and exit fall on the frames past touching.
    [InlineData(5f, 200f, -5f, 19, 22)]
    [InlineData(5f, 100f, 0f, 17, 24)]
    public void Boxes_moved_across_each_other_report_one_enter_and_one_exit_on_both_sides(
        float pSpeedA, float pStartB, float pSpeedB, int pEnterFrame, int pExitFrame)
    {
        // First row: the gap between centres is 200 - 10n after frame n. It is 20 at frame 18,
        // where the edges only touch, and 10 at frame 19, the enter. It reaches -20 at frame 22,
        // which is touching again and so the exit. Second row: 100 - 5n gives 17 and 24 in the
        // same way.
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aA = Box("A", 0, 0, 20, 20);
        var aB = Box("B", pStartB, 0, 20, 20);
        var aJournalA = Journal(aA, aLines);
        Journal(aB, aLines);
        Move(aA, pSpeedA, 0);
        // In the second row B gets no Mover at all, which covers a moving collider meeting one
        // that stays put.
        if (pSpeedB != 0f) Move(aB, pSpeedB, 0);

        // Stops right on the enter frame, so the normal is checked while the contact is fresh.
        aHost.Step(pEnterFrame);
        AssertNear(Vector2.UnitX, aJournalA.LastNormal); // from A towards B
        // Five frames past the exit, so a repeated or late report would lengthen the list and fail
        // the comparison.
        aHost.Step(pExitFrame - pEnterFrame + 5);

        Assert.Equal(new[]
        {
            $"{pEnterFrame} A collision enter B", $"{pEnterFrame} B collision enter A",
            $"{pExitFrame} A collision exit B", $"{pExitFrame} B collision exit A",
        }, aLines);
        Assert.Equal(0, aHost.Runtime.Physics.ContactCount);
    }

    /// <summary>Notes where its object was when each contact began and ended.</summary>
    private sealed class PlaceRecorder : Component, ICollisionReceiver2D
    {
        /// <summary>
        /// Lists rather than single values, so that a second enter or exit is caught by the count
        /// and does not overwrite the first.
        /// </summary>
        public List<float> EnterX = new();
        public List<float> ExitX = new();
        public void OnCollisionEnter2D(Collision2D pCollision) => EnterX.Add(Object.Position.X);
        public void OnCollisionExit2D(Collision2D pCollision) => ExitX.Add(Object.Position.X);
    }

    [Fact]
    public void Boxes_moved_by_tweens_report_the_contact_in_the_frame_the_tween_made_them_overlap()
    {
        using var aHost = new TestHost();
        var aA = Box("A", 0, 0, 20, 20);
        var aB = Box("B", 200, 0, 20, 20);
        var aRecorder = aA.Object.AddComponent<PlaceRecorder>();
        aA.Object.TweenMoveLocal(new Vector3(200, 0, 0), 1f);
        aB.Object.TweenMoveLocal(Vector3.Zero, 1f);

        // The tweens last one second; the extra half second leaves room for a stray second contact
        // to appear.
        aHost.StepSeconds(1.5f);

        // Closing at 400 units a second, 6.67 a frame: overlapping from a gap under 20 until they are 20 apart again.
        var aStep = 200f / 60f;
        Assert.Single(aRecorder.EnterX);
        Assert.Single(aRecorder.ExitX);
        // A is at x 90 when the edges first touch, which is no contact yet, so the enter must lie
        // past 90 but within one frame's travel of 3.33. Expected is about 93.33; a report made
        // after one more step of A would read about 96.67 and fail.
        Assert.InRange(aRecorder.EnterX[0], 90.01f, 90f + aStep + 0.01f);
        // At x 110 the boxes are exactly 20 apart again and already count as separate, so here the
        // limit itself is allowed, less a little for rounding, and the next frame's 113.33 is not.
        Assert.InRange(aRecorder.ExitX[0], 110f - 0.01f, 110f + aStep - 0.01f);
    }

    [Fact]
    public void A_trigger_pair_reports_enter_stay_every_step_and_exit_to_trigger_receivers_only()
    {
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aRune = Circle("Rune", 0, 0, 10);
        aRune.IsTrigger = true;
        var aArrow = Box("Arrow", 0, 50, 10, 10);
        Journal(aRune, aLines);
        Journal(aArrow, aLines);
        Move(aArrow, 0, -4);

        aHost.Step(20);

        // Box 10 x 10 falling 4 a frame from y 50 through a circle of radius 10: overlapping from y 14 down to y -14.
        static List<string> Expected(string pSelf, string pOther)
        {
            // Half the box plus the radius is 5 + 10 = 15. The arrow is at y 50 - 4n: 18 at frame
            // 8, 14 at frame 9 (enter), -14 at frame 16 (last stay) and -18 at frame 17 (exit).
            // The enter frame has no stay of its own.
            var aLines = new List<string> { $"9 {pSelf} trigger enter {pOther}" };
            for (var aFrame = 10; aFrame <= 16; aFrame++) aLines.Add($"{aFrame} {pSelf} trigger stay {pOther}");
            aLines.Add($"17 {pSelf} trigger exit {pOther}");
            return aLines;
        }
        Assert.Equal(Expected("Arrow", "Rune"), aLines.Where(l => l.Contains(" Arrow trigger")));
        Assert.Equal(Expected("Rune", "Arrow"), aLines.Where(l => l.Contains(" Rune trigger")));
        // Nine lines for each side. The total shows that no collision report slipped in beside the
        // trigger ones, which the two filters above would have hidden.
        Assert.Equal(18, aLines.Count);

        // Neither moves now: the pair keeps overlapping and keeps reporting stays.
        aArrow.Object.GetComponent<Mover>()!.Enabled = false;
        aArrow.Object.LocalPosition = Vector3.Zero;
        aLines.Clear();
        aHost.Step(3);
        // The spaces around the name keep only lines written by the arrow: in the rune's lines
        // "Arrow" stands at the end with no space after it.
        Assert.Equal(new[] { "21 Arrow trigger enter Rune", "22 Arrow trigger stay Rune", "23 Arrow trigger stay Rune" },
            aLines.Where(l => l.Contains(" Arrow ")));
    }

    [Fact]
    public void An_ignored_pair_reports_nothing_while_other_pairs_still_do()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aLines = new List<string>();
        var aA = Box("A", 0, 0, 20, 20);
        var aB = Box("B", 5, 0, 20, 20);
        var aC = Box("C", 0, 5, 20, 20);
        var aSecondOnA = aA.Object.AddComponent<CircleCollider2D>(); // same object as A: never a contact with A
        aSecondOnA.Radius = 5;
        // One journal per object, not per collider: A's journal hears the contacts of both its box
        // and its circle.
        foreach (var aCollider in new Collider2D[] { aA, aB, aC }) Journal(aCollider, aLines);
        // Ignoring works on a pair of colliders, not of objects, so the circle on A needs its own
        // call or it would still touch B.
        aPhysics.IgnoreCollision(aA, aB);
        aPhysics.IgnoreCollision(aSecondOnA, aB);
        // Asked with the two colliders swapped, since an ignored pair has no direction.
        Assert.True(aPhysics.GetIgnoreCollision(aB, aA));

        aHost.Step(3);
        // A's box and A's circle each touch C; nothing between A and B, nor between A's own two colliders.
        Assert.Equal(new[]
        {
            "1 A collision enter C", "1 A collision enter C", "1 B collision enter C",
            "1 C collision enter A", "1 C collision enter A", "1 C collision enter B",
        }, aLines.Order(StringComparer.Ordinal));
        Assert.Same(aA, aPhysics.OverlapPoint(new Vector2(2, 0))); // queries still see an ignored pair

        // Lifting the ignore lets the pair begin touching; ignoring it again ends the contact with an exit.
        aLines.Clear();
        // Only the two boxes are released. A's circle stays ignored with B, which is why a single
        // enter per side follows.
        aPhysics.IgnoreCollision(aA, aB, false);
        aHost.Step();
        aPhysics.IgnoreCollision(aA, aB);
        aHost.Step();
        Assert.Equal(new[] { "4 A collision enter B", "4 B collision enter A", "5 A collision exit B", "5 B collision exit A" }, aLines);
    }

    [Theory]
    [InlineData("disabled", true)]
    [InlineData("object inactive", false)]
    [InlineData("object destroyed", false)]
    [InlineData("component destroyed", true)]
    public void A_collider_switched_off_or_destroyed_while_touching_ends_its_contacts_with_an_exit(string pHow, bool pOwnSideTold)
    {
        // pOwnSideTold says whether the journal on Gone still hears the exit. It does when only
        // the collider is disabled or destroyed, as its object lives on; it does not when the
        // whole object is inactive or destroyed. Keeper is told in all four cases.
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aKeeper = Box("Keeper", 0, 0, 20, 20);
        aKeeper.IsTrigger = true;
        var aGone = Box("Gone", 5, 5, 20, 20);
        Journal(aKeeper, aLines);
        Journal(aGone, aLines);
        // The first step begins the contact and the second reports a stay, so the change meets a
        // settled contact; those lines are then cleared.
        aHost.Step(2);
        aLines.Clear();

        switch (pHow)
        {
            case "disabled": aGone.Enabled = false; break;
            case "object inactive": aGone.Object.SetActive(false); break;
            case "object destroyed": SceneObject.Destroy(aGone.Object); break;
            case "component destroyed": aGone.DestroySelf(); break;
        }
        // The exit belongs to frame 3. The second step shows that neither a stay nor another exit
        // follows.
        aHost.Step(2);

        var aExpected = new List<string> { "3 Keeper trigger exit Gone" };
        if (pOwnSideTold) aExpected.Add("3 Gone trigger exit Keeper");
        Assert.Equal(aExpected, aLines);
        Assert.Equal(0, aHost.Runtime.Physics.ContactCount);

        // The disabled case goes on to show that switching the collider on again begins a fresh
        // contact, in frame 5 after the four steps so far.
        if (pHow != "disabled") return;
        aLines.Clear();
        aGone.Enabled = true;
        aHost.Step();
        Assert.Equal(new[] { "5 Keeper trigger enter Gone", "5 Gone trigger enter Keeper" }, aLines);
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_two_steps_ends_its_contact_and_begins_a_new_one()
    {
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aKeeper = Box("Keeper", 0, 0, 20, 20);
        var aPooled = Box("Pooled", 5, 5, 20, 20);
        Journal(aKeeper, aLines);
        aHost.Step(2);

        aPooled.Object.SetActive(false); // as a pool does: back in the pool and out again within one frame
        aPooled.Object.SetActive(true);
        aHost.Step(2);

        // Frame 2 adds nothing because collisions have no stay report. In frame 3 the exit must
        // come before the enter. Comparing only whether the collider is active at each step would
        // miss the switch, since it is on both times.
        Assert.Equal(new[] { "1 Keeper collision enter Pooled", "3 Keeper collision exit Pooled", "3 Keeper collision enter Pooled" }, aLines);
    }

    [Fact]
    public void Layers_told_not_to_collide_report_nothing_and_a_layer_change_ends_a_contact()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aLines = new List<string>();
        var aA = Box("A", 0, 0, 20, 20);
        var aB = Box("B", 5, 0, 20, 20);
        aA.Object.Layer = 3;
        aB.Object.Layer = 5;
        Journal(aA, aLines);
        // Set as (5, 3) and read back as (3, 5): the order of the two layers makes no difference.
        aPhysics.IgnoreLayerCollision(5, 3);
        Assert.True(aPhysics.GetIgnoreLayerCollision(3, 5));

        aHost.Step(2);
        Assert.Empty(aLines);

        // Layer 4 is not ignored by layer 3, so the overlap that was there all along becomes a
        // contact; going back to 5 ends it without either box having moved.
        aB.Object.Layer = 4;
        aHost.Step();
        aB.Object.Layer = 5;
        aHost.Step();
        Assert.Equal(new[] { "3 A collision enter B", "4 A collision exit B" }, aLines);

        // Layer 40 is refused with one logged error and no exception. The count of one also shows
        // that nothing earlier in the test logged an error.
        aPhysics.IgnoreLayerCollision(3, 40);
        Assert.Equal(1, aHost.Console.ErrorCount);
    }

    [Fact]
    public void Colliders_of_a_layer_that_ignores_itself_touch_nothing_until_a_layer_they_collide_with_appears()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        aPhysics.IgnoreLayerCollision(8, 8);
        var aLines = new List<string>();
        var aParent = new SceneObject("Board");
        var aLeft = Box("Left", 0, 0, 20, 20, aParent);
        // The squares overlap by 5 (x 5 to 10), so only the layer rule keeps them from reporting
        // each other.
        var aRight = Box("Right", 15, 0, 20, 20, aParent);
        aLeft.Object.Layer = 8;
        aRight.Object.Layer = 8;
        Journal(aLeft, aLines);
        aHost.Step(2);

        // Moved and turned while nothing can touch them: queries still find them where they are now.
        aParent.LocalPosition = new Vector3(100f, 50f, 0f);
        aParent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        aHost.Step();
        Assert.Same(aLeft, aPhysics.OverlapPoint(new Vector2(100f, 50f)));
        // The quarter turn takes Right's local (15, 0) to (0, 15), so its centre is at (100, 65)
        // and it spans y 55 to 75. Left spans 40 to 60. The points at y 73 and y 50 therefore each
        // lie in just one of them.
        Assert.Same(aRight, aPhysics.OverlapPoint(new Vector2(100f, 65f + 8f)));
        Assert.Null(aPhysics.OverlapPoint(Vector2.Zero));

        // A collider on a layer the squares collide with: contacts begin, and end with it.
        var aVisitor = Box("Visitor", 100f, 50f, 4f, 4f);
        aVisitor.Object.Layer = 2;
        aHost.Step();
        SceneObject.Destroy(aVisitor.Object);
        aHost.Step();
        // The exit still carries the visitor's name although its object was destroyed before the
        // step.
        Assert.Equal(new[] { "4 Left collision enter Visitor", "5 Left collision exit Visitor" }, aLines);
    }

    [Fact]
    public void Turning_a_touching_collider_into_a_trigger_ends_the_collision_and_begins_a_trigger_contact()
    {
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aA = Box("A", 0, 0, 20, 20);
        var aB = Circle("B", 5, 0, 10);
        Journal(aA, aLines);
        aHost.Step();
        // One trigger in the pair is enough to make it a trigger contact. The old kind of contact
        // ends before the new kind begins, both within frame 2.
        aB.IsTrigger = true;
        aHost.Step();
        aHost.Step();
        Assert.Equal(new[] { "1 A collision enter B", "2 A collision exit B", "2 A trigger enter B", "3 A trigger stay B" }, aLines);
    }

    /// <summary>Stops at its first hit, as a flying effect does: switches its own collider off in the enter.</summary>
    private sealed class StopAtFirstHit : Component, ITriggerReceiver2D
    {
        public List<string> Hits = new();

        public void OnTriggerEnter2D(Collider2D pOther)
        {
            Hits.Add("enter " + pOther.Name);
            // Switches off the collider and not this component, which is why the exit can still be
            // delivered here a step later.
            Object.GetComponent<Collider2D>()!.Enabled = false;
        }

        public void OnTriggerExit2D(Collider2D pOther) => Hits.Add("exit " + pOther.Name);
    }

    [Fact]
    public void An_enter_is_dropped_when_an_earlier_receiver_of_the_same_step_switched_the_collider_off()
    {
        using var aHost = new TestHost();
        var aLines = new List<string>();
        // First covers x -10 to 0 and Second 0 to 10, so they only share an edge and do not touch
        // each other, while the arrow at -5 to 5 overlaps both.
        var aFirst = Box("First", -5, 0, 10, 10);
        var aSecond = Box("Second", 5, 0, 10, 10);
        Journal(aFirst, aLines);
        Journal(aSecond, aLines);
        var aArrow = Box("Arrow", 0, 0, 10, 10);
        aArrow.IsTrigger = true;
        var aStopper = aArrow.Object.AddComponent<StopAtFirstHit>();

        aHost.Step(3);

        // The pair with First is reported first and its enter switches the arrow off. The enter
        // with Second is then dropped for both sides, and having never begun it gets no exit
        // either.
        Assert.Equal(new[] { "enter First", "exit First" }, aStopper.Hits);
        Assert.Equal(new[] { "1 First trigger enter Arrow", "2 First trigger exit Arrow" }, aLines);
    }

    private sealed class Thrower : Component, ICollisionReceiver2D
    {
        public void OnCollisionEnter2D(Collision2D pCollision) => throw new InvalidOperationException("broken receiver");
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_other_receivers_are_still_told()
    {
        using var aHost = new TestHost();
        var aLines = new List<string>();
        var aA = Box("A", 0, 0, 20, 20);
        // Added ahead of the journal on the same object, so the journal's line shows that the
        // exception did not stop the remaining reports.
        aA.Object.AddComponent<Thrower>();
        Journal(aA, aLines);
        Box("B", 5, 0, 20, 20);

        aHost.Step();

        Assert.Equal(new[] { "1 A collision enter B" }, aLines);
        Assert.Equal(1, aHost.Runtime.HookFailures);
        Assert.Contains(aHost.Console.Lines, l => l.Text.Contains("OnCollisionEnter2D") && l.Text.Contains("broken receiver"));
    }

    /// <summary>
    /// Counts instead of writing text, because a ContactJournal builds a string for each report and
    /// would spoil the measurement.
    /// </summary>
    private sealed class Counter : Component, ICollisionReceiver2D, ITriggerReceiver2D
    {
        public int Reports;
        public void OnCollisionEnter2D(Collision2D pCollision) => Reports++;
        public void OnCollisionExit2D(Collision2D pCollision) => Reports++;
        public void OnTriggerEnter2D(Collider2D pOther) => Reports++;
        public void OnTriggerStay2D(Collider2D pOther) => Reports++;
        public void OnTriggerExit2D(Collider2D pOther) => Reports++;
    }

    [Fact]
    public void Steady_state_steps_and_queries_allocate_nothing()
    {
        using var aHost = new TestHost();
        var aPhysics = aHost.Runtime.Physics;
        var aCounters = new List<Counter>();
        for (var i = 0; i < 60; i++)
        {
            // Boxes 20 wide at a spacing of 30 leave gaps of 10, so the row has no contacts within
            // itself. Every other one is a trigger, which brings both kinds of report into play.
            var aBox = Box("Static" + i, i * 30, 0, 20, 20);
            aBox.IsTrigger = i % 2 == 0;
            aCounters.Add(aBox.Object.AddComponent<Counter>());
        }
        var aMoving = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            aMoving.Add(i % 2 == 0 ? Box("Moving" + i, 0, 0, 16, 16).Object : Circle("Moving" + i, 0, 0, 9).Object);
            // The point (5, 3) dents the outline, so concave shapes are measured too, and each
            // moving object carries two colliders.
            aMoving[i].AddComponent<PolygonCollider2D>().SetPoints([new(0, 0), new(10, 0), new(10, 10), new(5, 3), new(0, 10)]);
        }
        // The scene holds 60 + 20 * 2 = 100 colliders, so lists with room for 256 need not grow
        // during the measured frames.
        var aColliders = new List<Collider2D>(256);
        var aHits = new List<RaycastHit2D>(256);

        // Shared by all calls of Frames, so a later run carries the motion on from where the last
        // one stopped.
        var aFrame = 0;
        void Frames(int pCount)
        {
            for (var aEnd = aFrame + pCount; aFrame < aEnd; aFrame++) Frame();
        }
        void Frame()
        {
            for (var i = 0; i < aMoving.Count; i++)
            {
                var aX = i * 90 + 60 * MathF.Sin(aFrame * 0.05f + i);
                // Swings 25 to each side of the row. An upright 16 box touches it only within 10 +
                // 8 = 18, so contacts begin and end as well as last.
                var aY = 25 * MathF.Sin(aFrame * 0.08f + i * 0.5f);
                aMoving[i].LocalPosition = new Vector3(aX, aY, 0);
                aMoving[i].LocalEulerAngles = new Vector3(0, 0, aFrame + i);
            }
            // Steps the physics alone and not the host, which keeps whatever else a frame does out
            // of the measurement.
            aPhysics.Step();
            aPhysics.OverlapPointAll(new Vector2(aFrame % 1800, 0), aColliders);
            aPhysics.RaycastAll(new Vector2(-10, 0), Vector2.UnitX, aHits);
            aPhysics.OverlapBox(new Vector2(aFrame, 5), new Vector2(30, 30), aFrame);
            aPhysics.OverlapCircle(new Vector2(aFrame, -5), 12f);
        }
        // Run unmeasured first, so that buffers which grow with use can reach their working size.
        Frames(400);
        var aAllocated = Allocations.Least(() => Frames(100));

        Assert.Equal(0, aAllocated);
        // Guards against an empty success: zero allocations mean little unless the steps really
        // had contacts to report.
        Assert.True(aCounters.Sum(c => c.Reports) > 1000, "the moving colliders should have touched the row many times");
    }
}
