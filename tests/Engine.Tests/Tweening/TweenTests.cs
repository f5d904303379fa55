/*
 * Runs tweens on scene objects and components inside a TestHost and checks values, callbacks,
 * cancelling and bookkeeping after an exact number of frames. A test starts tweens through the
 * Tween methods, shapes them through the returned handle, and then calls Step, which advances time
 * by 1/60 s a frame. Results are read from the target itself, from captured variables, from the
 * object's mTweenCount and from Runtime.Tweens. The frame counts in the assertions follow from the
 * durations and delays, so changing either means working out the numbers again.
 */
using System.Numerics;
using Engine.Tests.Harness;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>Stands in for a renderer or an interface rectangle of the drawing model.</summary>
    private sealed class FakeGraphic : Component, IAlphaTweenTarget, IColorTweenTarget, IAnchoredPositionTweenTarget
    {
        /// <summary>
        /// Starts at 1 with a white colour, so a fade to 0 stands at 0.5 halfway. Tests that need
        /// another start value set it in the callback given to Spawn.
        /// </summary>
        public float TweenAlpha { get; set; } = 1f;
        public Color TweenColor { get; set; } = Color.White;
        public Vector2 AnchoredPosition { get; set; }
    }

    /// <summary>
    /// Compares after rounding to pDigits decimals, for values in the middle of a tween where
    /// summed frame times leave small float errors. End values are compared exactly instead.
    /// </summary>
    private static void AssertClose(Vector3 pExpected, Vector3 pActual, int pDigits = 3)
    {
        Assert.Equal(pExpected.X, pActual.X, pDigits);
        Assert.Equal(pExpected.Y, pActual.Y, pDigits);
        Assert.Equal(pExpected.Z, pActual.Z, pDigits);
    }

    /// <summary>
    /// The tween runs from 0 to 100 in 60 frames, so the expected value is 100 times the curve at
    /// pFrames / 60. For InQuad at 15 frames that is 100 * 0.25 * 0.25 = 6.25. The last row shows
    /// that an overshooting curve still ends on 100.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 30, 50f)]
    [InlineData(Ease.OutQuad, 30, 75f)]
    [InlineData(Ease.InQuad, 15, 6.25f)]
    [InlineData(Ease.InOutCubic, 15, 6.25f)]
    [InlineData(Ease.OutBack, 30, 108.76975f)]
    [InlineData(Ease.OutBounce, 30, 76.5625f)]
    [InlineData(Ease.OutBack, 60, 100f)]
    public void A_value_follows_its_curve_frame_by_frame(Ease pEase, int pFrames, float pExpected)
    {
        using var aHost = new TestHost();
        var aOwner = new SceneObject("Owner");
        // NaN equals no expected value, so the test also fails when the setter is never called.
        var aValue = float.NaN;
        aOwner.TweenValue(0f, 100f, 1f, v => aValue = v).SetEase(pEase);
        aHost.Step(pFrames);
        Assert.Equal(pExpected, aValue, 3);
    }

    [Fact]
    public void Every_kind_passes_its_midpoint_and_ends_exactly_on_its_target()
    {
        using var aHost = new TestHost();
        // The parent's offset tells world space from local space: the child starts at world x 100,
        // so a world move to 200 is at 150 halfway. A tween that wrote local positions would give
        // another number.
        var aParent = new SceneObject("Parent") { LocalPosition = new Vector3(100f, 0f, 0f) };
        var aWorld = new SceneObject("World", aParent);
        var aLocal = new SceneObject("Local");
        var aScaled = new SceneObject("Scaled");
        var aTurned = new SceneObject("Turned");
        var aGraphic = aHost.Spawn<FakeGraphic>("Graphic", g => g.TweenAlpha = 0f);
        var aPanel = aHost.Spawn<FakeGraphic>("Panel");
        // This child starts at 0.5 and its sibling below at 1, so a fade that wrote one common
        // value to the whole tree would fail at the midpoint.
        var aPanelChild = aHost.Spawn<FakeGraphic>("PanelChild", g => g.TweenAlpha = 0.5f, aPanel.Object);
        var aHiddenChild = aHost.Spawn<FakeGraphic>("Hidden", null, aPanel.Object);
        // Switched off before the fade starts, to show that the search for targets does not skip
        // inactive objects.
        aHiddenChild.Object.SetActive(false);
        var aVector2 = Vector2.Zero;
        var aVector3 = Vector3.Zero;

        aWorld.TweenMove(new Vector3(200f, 40f, 0f), 1f);
        aLocal.TweenMoveLocal(new Vector3(-10f, 10f, 2f), 1f);
        aScaled.TweenScale(new Vector3(3f, 3f, 1f), 1f);
        aTurned.TweenRotate(new Vector3(0f, 0f, 90f), 1f);
        // Alpha, colour and anchored position run together on one component, so tweens of
        // different kinds must not replace each other.
        aGraphic.TweenAlphaTo(1f, 1f);
        aGraphic.TweenColorTo(new Color(0f, 0f, 1f, 0f), 1f);
        aGraphic.TweenAnchoredPositionTo(new Vector2(30f, -30f), 1f);
        aPanel.Object.TweenAlphaTo(0f, 1f);
        aLocal.TweenValue(Vector2.Zero, new Vector2(4f, 8f), 1f, v => aVector2 = v);
        aLocal.TweenValue(Vector3.One, new Vector3(3f, 5f, 7f), 1f, v => aVector3 = v);

        // 30 frames are half of the one-second duration, and with the default linear curve each
        // value is the mean of its start and its target.
        aHost.Step(30);
        AssertClose(new Vector3(150f, 20f, 0f), aWorld.Position);
        AssertClose(new Vector3(-5f, 5f, 1f), aLocal.LocalPosition);
        AssertClose(new Vector3(2f, 2f, 1f), aScaled.LocalScale);
        Assert.Equal(45f, aTurned.LocalEulerAngles.Z, 3);
        Assert.Equal(0.5f, aGraphic.TweenAlpha, 3);
        // White goes to (0, 0, 1, 0): red and alpha fall to 0.5 while blue stays at 1, so each
        // channel is blended on its own.
        Assert.Equal(0.5f, aGraphic.TweenColor.R, 3);
        Assert.Equal(1f, aGraphic.TweenColor.B, 3);
        Assert.Equal(0.5f, aGraphic.TweenColor.A, 3);
        Assert.Equal(15f, aGraphic.AnchoredPosition.X, 3);
        // The whole-object alpha takes each target from its own start, inactive children included.
        Assert.Equal(0.5f, aPanel.TweenAlpha, 3);
        Assert.Equal(0.25f, aPanelChild.TweenAlpha, 3);
        Assert.Equal(0.5f, aHiddenChild.TweenAlpha, 3);
        Assert.Equal(new Vector2(2f, 4f), aVector2);
        AssertClose(new Vector3(2f, 3f, 4f), aVector3);

        // The second half second ends the tweens. These checks have no tolerance, because the last
        // step must give the target itself and not a sum of rounded steps.
        aHost.Step(30);
        Assert.Equal(new Vector3(200f, 40f, 0f), aWorld.Position);
        Assert.Equal(new Vector3(-10f, 10f, 2f), aLocal.LocalPosition);
        Assert.Equal(new Vector3(3f, 3f, 1f), aScaled.LocalScale);
        Assert.Equal(new Vector3(0f, 0f, 90f), aTurned.LocalEulerAngles);
        Assert.Equal(1f, aGraphic.TweenAlpha);
        Assert.Equal(new Color(0f, 0f, 1f, 0f), aGraphic.TweenColor);
        Assert.Equal(new Vector2(30f, -30f), aGraphic.AnchoredPosition);
        Assert.Equal(0f, aPanel.TweenAlpha);
        Assert.Equal(0f, aPanelChild.TweenAlpha);
        Assert.Equal(0f, aHiddenChild.TweenAlpha);
        Assert.Equal(new Vector2(4f, 8f), aVector2);
        Assert.Equal(new Vector3(3f, 5f, 7f), aVector3);
        // Ended tweens must leave the active count, or finished work would pile up over a session.
        Assert.Equal(0, aHost.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        using var aHost = new TestHost();
        var aObj = new SceneObject("A");
        // The delay is 12 frames and the move 30, so the tween ends on frame 42. The checks below
        // stand at frames 6, 12, 27, 41 and 42.
        var aHandle = aObj.TweenMove(new Vector3(100f, 0f, 0f), 0.5f).SetDelay(0.2f);

        aHost.Step(6);
        Assert.Equal(Vector3.Zero, aObj.Position);
        // A waiting tween already counts, although it has not touched its target.
        Assert.True(aObj.IsTweening);
        aObj.Position = new Vector3(40f, 0f, 0f); // moved while the tween waits: it starts from here

        aHost.Step(6); // 0.2 s: the delay is over, the tween is at its start
        Assert.Equal(40f, aObj.Position.X, 3);
        // Halfway from the new start: 40 + (100 - 40) * 0.5 = 70. A start value read when the
        // tween was made would give 50.
        aHost.Step(15); // 0.25 s into 0.5 s
        Assert.Equal(70f, aObj.Position.X, 3);
        aHost.Step(14); // frame 41 of 42
        Assert.True(aHandle.IsActive);
        aHost.Step();
        Assert.False(aHandle.IsActive);
        Assert.Equal(100f, aObj.Position.X);
        Assert.False(aObj.IsTweening);
    }

    /// <summary>
    /// The frame is (delay + duration) * 60, but at least 1: with both at 0 the tween still waits
    /// for the next update and does not complete inside the call that starts it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, 0.1f, 6)]
    [InlineData(0.25f, 0f, 15)]
    [InlineData(0.25f, 0.25f, 30)]
    public void A_tween_completes_on_the_frame_its_delay_and_duration_add_up_to(float pSeconds, float pDelay, long pFrame)
    {
        using var aHost = new TestHost();
        var aObj = new SceneObject("A");
        // Minus one is no frame number, so a completion that never runs cannot match an expected
        // frame.
        long aDoneAt = -1;
        var aSeenAtCompletion = Vector3.Zero;
        // The callback takes down the frame and the scale at the moment it runs; checking the
        // scale after the steps would not show whether the value or the completion came first.
        aObj.TweenScale(new Vector3(2f, 2f, 2f), pSeconds).SetDelay(pDelay).OnComplete(() =>
        {
            aDoneAt = aHost.Frame;
            aSeenAtCompletion = aObj.LocalScale;
        });
        // Steps past the latest expected frame, 30, so a completion that comes late is recorded
        // with its wrong frame and not missed.
        aHost.Step(40);
        Assert.Equal(pFrame, aDoneAt);
        Assert.Equal(new Vector3(2f, 2f, 2f), aSeenAtCompletion); // the final value is applied before the completion
    }

    [Fact]
    public void Completions_run_in_start_order_and_a_chained_tween_continues_from_the_end_value()
    {
        using var aHost = new TestHost();
        var aLog = new List<string>();
        var aA = new SceneObject("A");
        var aB = new SceneObject("B");
        var aProgress = new List<float>();
        aA.TweenMove(new Vector3(10f, 0f, 0f), 0.5f)
            .OnUpdate(p => aProgress.Add(p))
            .OnComplete(() =>
            {
                // Logs the frame and the position together, so one string shows when the
                // completion ran and that the value had reached its end by then.
                aLog.Add($"A {aHost.Frame} {aA.Position.X}");
                // Started from within a completion, this tween reads its start from the position
                // just reached, 10, and so runs from 10 to 20.
                aA.TweenMove(new Vector3(20f, 0f, 0f), 0.5f).OnComplete(() => aLog.Add($"A2 {aHost.Frame} {aA.Position.X}"));
            });
        aB.TweenScale(new Vector3(2f, 2f, 2f), 0.5f).OnComplete(() => aLog.Add($"B {aHost.Frame}"));

        aHost.Step(30);
        Assert.Equal(new[] { "A 30 10", "B 30" }, aLog);
        // One progress call for each of the 30 frames, the last with exactly 1: the update
        // callback also runs on the final step.
        Assert.Equal(30, aProgress.Count);
        Assert.Equal(1f, aProgress[^1]);
        Assert.True(aA.IsTweening); // the chained tween counts at once
        Assert.Equal(10f, aA.Position.X); // and takes its first step in the next frame

        aHost.Step(15);
        // 15 of 30 frames from 10 to 20 give 15. The chained tween then ends on frame 60, since
        // its first step came in frame 31.
        Assert.Equal(15f, aA.Position.X, 3);
        aHost.Step(15);
        Assert.Equal(new[] { "A 30 10", "B 30", "A2 60 20" }, aLog);
    }

    [Fact]
    public void Callbacks_that_start_and_cancel_tweens_during_the_update_skip_and_double_step_nothing()
    {
        using var aHost = new TestHost();
        var aTrigger = new SceneObject("Trigger");
        var aA = new SceneObject("A");
        var aC = new SceneObject("C");
        var aD = new SceneObject("D");
        var aSelf = new SceneObject("Self");
        TweenHandle aCHandle = default;
        var aSelfCompleted = false;

        // One unit per frame for each mover: x equals the frame number.
        aTrigger.TweenValue(0f, 1f, 10f / 60f, _ => { }).OnComplete(() =>
        {
            aCHandle.Cancel();                                // later in the list, not yet stepped this frame
            aD.TweenMove(new Vector3(60f, 0f, 0f), 1f);       // may take the freed record: must wait for the next frame
        });
        aA.TweenMove(new Vector3(60f, 0f, 0f), 1f);
        // The handle goes to a captured variable, so the trigger's completion, which was made
        // earlier, sees it when it runs.
        aCHandle = aC.TweenMove(new Vector3(60f, 0f, 0f), 1f);
        // Needs a value before the assignment below, because the lambda in that same statement
        // captures the variable.
        TweenHandle aSelfHandle = default;
        aSelfHandle = aSelf.TweenMove(new Vector3(60f, 0f, 0f), 5f / 60f)
            .OnUpdate(p => { if (p >= 1f) aSelfHandle.Cancel(); }) // cancels itself on its last step
            .OnComplete(() => aSelfCompleted = true);

        aHost.Step(10);
        Assert.Equal(10f, aA.Position.X, 3);
        // Cancelled in frame 10 before its own step, so it keeps the 9 units of the nine frames
        // before.
        Assert.Equal(9f, aC.Position.X, 3);
        // Started during frame 10 and not stepped in it. After ten more frames it stands at 10; a
        // step in the frame it was made would give 11.
        Assert.Equal(0f, aD.Position.X);
        // Cancelling in the update callback of the last step still prevents the completion, so the
        // tween's state has to be looked at again between the two callbacks.
        Assert.False(aSelfCompleted);
        Assert.Equal(60f, aSelf.Position.X); // the last value was applied before the cancel
        Assert.Equal(0, aSelf.mTweenCount);

        aHost.Step(10);
        // The neighbour moves exactly one unit a frame throughout, which shows that removing and
        // adding tweens during the loop neither skipped it nor stepped it twice.
        Assert.Equal(20f, aA.Position.X, 3);
        Assert.Equal(9f, aC.Position.X, 3);
        Assert.Equal(10f, aD.Position.X, 3);
        Assert.False(aC.IsTweening);
    }

    [Fact]
    public void Cancel_one_or_all_tweens_of_an_object_leaves_other_objects_running()
    {
        using var aHost = new TestHost();
        var aGraphic = aHost.Spawn<FakeGraphic>("A");
        var aA = aGraphic.Object;
        var aB = new SceneObject("B");
        var aCompleted = new List<string>();
        var aMove = aA.TweenMove(new Vector3(60f, 0f, 0f), 1f).OnComplete(() => aCompleted.Add("move"));
        var aScale = aA.TweenScale(new Vector3(2f, 2f, 2f), 1f).OnComplete(() => aCompleted.Add("scale"));
        var aFade = aGraphic.TweenAlphaTo(0f, 1f).OnComplete(() => aCompleted.Add("fade"));
        aB.TweenMove(new Vector3(60f, 0f, 0f), 1f).OnComplete(() => aCompleted.Add("B"));
        Assert.Equal(3, aA.mTweenCount); // the component's tween counts on its object

        aHost.Step(10);
        aMove.Cancel();
        // A second cancel must do nothing. The count checked below would be 1 and not 2 if it were
        // taken down twice.
        aMove.Cancel();
        Assert.False(aMove.IsActive);
        Assert.Equal(2, aA.mTweenCount);
        var aStoppedAt = aA.Position;
        aHost.Step(5);
        // Cancelling leaves the target where it was; it neither jumps to the end nor goes back to
        // the start.
        Assert.Equal(aStoppedAt, aA.Position);
        Assert.True(aScale.IsActive);

        // Covers both the object's own scale tween and the fade started on its component, the two
        // that are left after the move was cancelled.
        aHost.Runtime.Tweens.CancelAll(aA);
        Assert.False(aHost.Runtime.Tweens.IsTweening(aA));
        Assert.Equal(0, aA.mTweenCount);
        Assert.False(aScale.IsActive);
        Assert.False(aFade.IsActive);
        Assert.True(aB.IsTweening);

        // Steps well past the one-second duration, so a cancelled tween that was still running
        // would have written its name to the list.
        aHost.Step(60);
        Assert.Equal(new[] { "B" }, aCompleted);
        Assert.Equal(new Vector3(60f, 0f, 0f), aB.Position);
        Assert.Equal(0, aHost.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tree_cancel_stops_the_object_and_everything_below_it_and_nothing_beside_or_above_it()
    {
        using var aHost = new TestHost();
        var aAbove = new SceneObject("Above");
        var aTop = new SceneObject("Top", aAbove);
        var aChild = new SceneObject("Child", aTop);
        var aGrandchild = aHost.Spawn<FakeGraphic>("Grandchild", null, aChild);
        var aSwitchedOff = new SceneObject("SwitchedOff", aTop);
        aSwitchedOff.SetActive(false);
        var aBeside = new SceneObject("Beside", aAbove);
        var aCompleted = new List<string>();
        // Starts a local move that logs the object's name when it completes, so the list at the
        // end names exactly the tweens that survived. Local space keeps a moving parent from
        // changing the values compared below.
        void Move(SceneObject pObject) =>
            pObject.TweenMoveLocal(new Vector3(60f, 0f, 0f), 1f).OnComplete(() => aCompleted.Add(pObject.Name));
        Move(aAbove);
        Move(aTop);
        Move(aChild);
        aGrandchild.TweenAlphaTo(0f, 1f).OnComplete(() => aCompleted.Add("GrandchildFade"));
        Move(aSwitchedOff);
        Move(aBeside);
        aHost.Step(10);

        // The branch holds an active child, a component's fade deeper down and an inactive child.
        // The parent above and the sibling beside must keep running.
        aHost.Runtime.Tweens.CancelAllInTree(aTop);
        // Null is accepted and stops nothing, as the checks on the parent and the sibling show.
        aHost.Runtime.Tweens.CancelAllInTree(null);

        // The name is passed as the message, so a failure tells which object was left running.
        foreach (var aObject in new[] { aTop, aChild, aGrandchild.Object, aSwitchedOff }) Assert.False(aObject.IsTweening, aObject.Name);
        Assert.True(aAbove.IsTweening);
        Assert.True(aBeside.IsTweening);
        var aChildAt = aChild.LocalPosition;
        aHost.Step(60);
        Assert.Equal(new[] { "Above", "Beside" }, aCompleted);
        Assert.Equal(aChildAt, aChild.LocalPosition);
        Assert.Equal(new Vector3(60f, 0f, 0f), aBeside.LocalPosition);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_tween_that_reuses_its_record()
    {
        using var aHost = new TestHost();
        var aObj = new SceneObject("A");
        var aOld = aObj.TweenMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => Assert.Fail("cancelled tweens never complete"));
        aOld.Cancel();
        aHost.Step();
        var aNewCompleted = false;
        var aNew = aObj.TweenMove(new Vector3(20f, 0f, 0f), 0.5f).OnComplete(() => aNewCompleted = true);
        // Without this check the test could pass for the wrong reason: with two records the old
        // handle would have nothing of the new tween to touch.
        Assert.Equal(1, aHost.Runtime.Tweens.Capacity); // the same record serves the new tween

        // Calls on a stale handle can still be chained but must change nothing. Had they reached
        // the new tween, it would wait 10 s, follow another curve and fail in its completion.
        aOld.SetDelay(10f).SetEase(Ease.InBack).OnComplete(() => Assert.Fail("stale handle"));
        aOld.Cancel();
        Assert.False(aOld.IsActive);
        Assert.True(aNew.IsActive);
        // A default handle acts like a stale one: it is inactive, and cancelling it has no effect.
        // Code can hold one before any tween has started.
        Assert.False(default(TweenHandle).IsActive);
        default(TweenHandle).Cancel();

        aHost.Step(15);
        Assert.Equal(10f, aObj.Position.X, 3); // linear, not delayed
        aHost.Step(15);
        Assert.True(aNewCompleted);
    }

    [Fact]
    public void IsTweening_holds_from_the_start_through_the_delay_until_the_end()
    {
        using var aHost = new TestHost();
        var aPanel = aHost.Spawn<FakeGraphic>("Panel");
        var aChild = aHost.Spawn<FakeGraphic>("Child", null, aPanel.Object);
        var aTweens = aHost.Runtime.Tweens;
        Assert.False(aPanel.Object.IsTweening);

        // 6 frames of delay and 6 of fading: the tween is live through frame 11 and over on frame
        // 12.
        aPanel.Object.TweenAlphaTo(0f, 0.1f).SetDelay(0.1f);
        Assert.True(aPanel.Object.IsTweening);
        Assert.True(aTweens.IsTweening(aPanel.Object));
        Assert.False(aChild.Object.IsTweening); // a whole-object fade counts on the object it was started on
        Assert.False(aTweens.IsTweening(null));

        aHost.Step(11);
        Assert.True(aPanel.Object.IsTweening);
        aHost.Step();
        Assert.False(aPanel.Object.IsTweening);
        Assert.Equal(0, aPanel.Object.mTweenCount);
        // The child's alpha was driven although its own object never counted as tweening.
        Assert.Equal(0f, aChild.TweenAlpha);
    }

    [Fact]
    public void Relative_rotation_runs_past_360_without_wrapping_and_composes()
    {
        using var aHost = new TestHost();
        var aWheel = new SceneObject("Wheel") { LocalEulerAngles = new Vector3(0f, 0f, 10f) };
        // Adds 720 to the angle at the start: from 10 to 730, and 370 at half. Angles kept within
        // 360 would lose the turns.
        aWheel.TweenRotateBy(new Vector3(0f, 0f, 720f), 1f);
        // Starts when the first ends, from where it ended.
        aWheel.TweenRotateBy(new Vector3(0f, 0f, 90f), 0.5f).SetDelay(1f);

        aHost.Step(30);
        Assert.Equal(370f, aWheel.LocalEulerAngles.Z, 3);
        aHost.Step(30);
        // On frame 60 the first tween has ended and the delay of the second is over, but it has
        // not turned the wheel yet. It takes 730 as its start and so ends at 820, not at 10 + 90 =
        // 100.
        Assert.Equal(730f, aWheel.LocalEulerAngles.Z);
        aHost.Step(30);
        Assert.Equal(820f, aWheel.LocalEulerAngles.Z);

        var aDial = new SceneObject("Dial") { LocalEulerAngles = new Vector3(0f, 0f, 350f) };
        // From 350 to 10 the straight mean is 180; the short way round would pass 360.
        aDial.TweenRotate(new Vector3(0f, 0f, 10f), 1f);
        aHost.Step(30);
        Assert.Equal(180f, aDial.LocalEulerAngles.Z, 3); // absolute targets go straight, the long way if so
    }

    [Fact]
    public void Eight_thousand_one_hundred_ninety_two_tweens_run_at_once()
    {
        const int Count = 8192;
        using var aHost = new TestHost();
        var aObjects = new SceneObject[Count];
        var aCompleted = 0;
        // One delegate shared by all the tweens; each completion adds one, so the final count
        // shows a lost or a repeated call.
        Action aDone = () => aCompleted++;
        for (var i = 0; i < Count; i++)
        {
            aObjects[i] = new SceneObject("T");
            // Each object has its own target, i, so values written to the wrong object show up.
            // Object 0 moves from 0 to 0 and must still complete.
            aObjects[i].TweenMoveLocal(new Vector3(i, 0f, 0f), 0.5f).OnComplete(aDone);
        }
        Assert.Equal(Count, aHost.Runtime.Tweens.ActiveCount);

        aHost.Step(15);
        // A sample of the objects is enough halfway. Two decimals are used because the values go
        // up to about 4074, where float rounding is coarser.
        for (var i = 0; i < Count; i += 97) Assert.Equal(i / 2f, aObjects[i].LocalPosition.X, 2);
        aHost.Step(15);
        Assert.Equal(Count, aCompleted);
        Assert.Equal(0, aHost.Runtime.Tweens.ActiveCount);
        for (var i = 0; i < Count; i++)
        {
            Assert.Equal(i, aObjects[i].LocalPosition.X);
            Assert.Equal(0, aObjects[i].mTweenCount);
        }
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_without_completion()
    {
        using var aHost = new TestHost();
        var aGraphic = aHost.Spawn<FakeGraphic>("A");
        var aChild = aHost.Spawn<FakeGraphic>("Child", null, aGraphic.Object);
        var aCompleted = 0;
        var aSetterCalls = 0;
        aGraphic.Object.TweenMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => aCompleted++);
        aGraphic.Object.TweenValue(0f, 1f, 1f, _ => aSetterCalls++).OnComplete(() => aCompleted++);
        // A fade on a child of the destroyed object must stop as well, though the child itself is
        // not passed to Destroy.
        var aChildFade = aChild.TweenAlphaTo(0f, 1f).OnComplete(() => aCompleted++);

        var aLone = aHost.Spawn<FakeGraphic>("Lone");
        var aLoneFade = aLone.TweenAlphaTo(0f, 1f).OnComplete(() => aCompleted++);

        var aKept = aHost.Spawn<FakeGraphic>("Kept");
        var aKeptMove = aKept.Object.TweenMove(Vector3.One, 1f);
        // Two tweens on the same object, one aimed at the object and one at the component, so that
        // stopping the component's can be told from stopping the object's.
        var aKeptFade = aKept.TweenAlphaTo(0f, 1f);

        aHost.Step(10);
        SceneObject.Destroy(aGraphic.Object);
        aLone.DestroySelf(); // the component alone: its object stays
        aHost.Runtime.Tweens.KillAllOf(aKept); // what the runtime may call when a component is destroyed alone
        Assert.False(aKeptFade.IsActive);
        Assert.True(aKeptMove.IsActive);
        Assert.Equal(1, aKept.Object.mTweenCount);
        // Read after the destroy and before the next step: any later call to the setter makes the
        // count differ. The setter writes to a local variable, so it would go on working unnoticed
        // without this check.
        var aCallsAtDestroy = aSetterCalls;
        var aLoneAlpha = aLone.TweenAlpha;
        Assert.False(aChildFade.IsActive);
        Assert.Equal(0, aGraphic.Object.mTweenCount);
        Assert.Equal(0, aChild.Object.mTweenCount);

        aHost.Step(60);
        Assert.Equal(0, aCompleted);
        Assert.Equal(aCallsAtDestroy, aSetterCalls);
        Assert.Equal(aLoneAlpha, aLone.TweenAlpha);
        Assert.False(aLoneFade.IsActive);
        Assert.False(aLone.Object.IsTweening);
        Assert.Equal(0, aHost.Runtime.Tweens.ActiveCount);
        // The tweens must be dropped, not run against destroyed targets with their exceptions
        // caught, which would show up here as failures.
        Assert.Equal(0, aHost.Runtime.HookFailures);
        Assert.Equal(Vector3.One, aKept.Object.Position);

        // Starting on a destroyed target gives a stale handle and counts nothing.
        var aLate = aGraphic.Object.TweenScale(Vector3.One, 1f);
        Assert.False(aLate.IsActive);
        Assert.Equal(0, aGraphic.Object.mTweenCount);
        Assert.False(aLone.TweenAlphaTo(1f, 1f).IsActive);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_loop_goes_on()
    {
        using var aHost = new TestHost();
        var aA = new SceneObject("A");
        var aB = new SceneObject("B");
        // Throws from the setter once the value passes 0.1, so the tween has worked for some
        // frames before it fails.
        var aSetter = aA.TweenValue(0f, 1f, 1f, v => { if (v > 0.1f) throw new InvalidOperationException("setter"); });
        // The value is applied before the completion runs, so the position still reaches its
        // target although this callback throws.
        aA.TweenMove(new Vector3(1f, 0f, 0f), 0.1f).OnComplete(() => throw new InvalidOperationException("completion"));
        aA.TweenScale(new Vector3(2f, 2f, 2f), 1f).OnUpdate(_ => throw new InvalidOperationException("update"));
        aB.TweenMove(new Vector3(60f, 0f, 0f), 1f);

        aHost.Step(30);
        // Exactly one failure for each throwing tween. The update callback would throw in each of
        // the 30 frames if its tween were kept.
        Assert.Equal(3, aHost.Runtime.HookFailures);
        Assert.False(aSetter.IsActive); // a tween whose step throws is stopped, not retried every frame
        Assert.False(aA.IsTweening);
        Assert.Equal(0, aA.mTweenCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), aA.Position);
        // Started after the throwing tweens, so it would fall behind if an exception left the loop
        // early. 30 of 60 frames give 30.
        Assert.Equal(30f, aB.Position.X, 3);
        Assert.Contains(aHost.Console.Lines, l => l.Text.Contains("completion", StringComparison.Ordinal));
    }

    [Fact]
    public void Broken_arguments_give_no_tween_and_a_clear_message()
    {
        using var aHost = new TestHost();
        SceneObject? aNothing = null;
        // A null object gives an inactive handle and a logged error instead of an exception; the
        // null setter below does the same, which makes two errors.
        Assert.False(aNothing!.TweenMove(Vector3.One, 1f).IsActive);
        var aObj = new SceneObject("A");
        Assert.False(aObj.TweenValue(0f, 1f, 1f, null!).IsActive);
        Assert.Equal(2, aHost.Console.ErrorCount);

        // A duration that is not a number is 0 (logged): the tween lands at once.
        aObj.TweenMove(new Vector3(5f, 0f, 0f), float.NaN);
        aHost.Step();
        Assert.Equal(new Vector3(5f, 0f, 0f), aObj.Position);
        Assert.Equal(1, aHost.Console.WarningCount);
    }

    /// <summary>
    /// Keeps one tween going without end: its completion calls Start again, which starts the next
    /// one. The kind picks which sort of tween is used, so that a set of loopers covers several
    /// sorts at once.
    /// </summary>
    private sealed class Looper
    {
        private readonly SceneObject mObject;
        private readonly FakeGraphic? mGraphic;
        private readonly int mKind;
        private readonly float mSeconds;
        private readonly Action mRestart;
        private readonly Action<float> mSetter;
        private bool mForth;

        public Looper(SceneObject pObject, FakeGraphic? pGraphic, int pKind, float pSeconds)
        {
            mObject = pObject;
            mGraphic = pGraphic;
            mKind = pKind;
            mSeconds = pSeconds;
            // The delegates are made once and kept in fields. Turning a method into a delegate at
            // each restart would allocate, and the test would then measure the looper and not the
            // tweens.
            mRestart = Start;
            mSetter = v => Value = v;
        }

        public float Value { get; private set; }

        public void Start()
        {
            // Turns the direction round before use, so the first run goes to 1, the next to 0, and
            // so on. The rotation is relative and needs no direction.
            mForth = !mForth;
            var aTo = mForth ? 1f : 0f;
            var aHandle = mKind switch
            {
                0 => mObject.TweenMove(new Vector3(aTo * 50f, 0f, 0f), mSeconds).SetEase(Ease.OutBack),
                1 => mObject.TweenScale(new Vector3(1f + aTo, 1f, 1f), mSeconds).SetEase(Ease.InOutQuad),
                2 => mObject.TweenRotateBy(new Vector3(0f, 0f, 90f), mSeconds),
                3 => mObject.TweenValue(0f, aTo, mSeconds, mSetter).SetEase(Ease.OutElastic),
                4 => mGraphic!.TweenAlphaTo(aTo, mSeconds),
                _ => mObject.TweenAlphaTo(aTo, mSeconds).SetDelay(0.05f),
            };
            // A completion belongs to one tween only, so each new tween has to be given it again.
            aHandle.OnComplete(mRestart);
        }
    }

    [Fact]
    public void Steady_frames_with_1000_live_tweens_allocate_nothing()
    {
        using var aHost = new TestHost();
        for (var i = 0; i < 1000; i++)
        {
            var aGraphic = aHost.Spawn<FakeGraphic>("Looper");
            aHost.Spawn<FakeGraphic>("Child", null, aGraphic.Object);
            // Durations from 0.2 s to 0.8 s: many tweens end and start again (from their completion) in every window.
            new Looper(aGraphic.Object, aGraphic, i % 6, 0.2f + (i % 7) * 0.1f).Start();
        }
        var aTweens = aHost.Runtime.Tweens;
        // Lets the loopers end and restart first, so storage that grows on early use has its size
        // before the measuring. Update is called directly to keep the rest of the frame's work out
        // of the result.
        for (var i = 0; i < 120; i++) aTweens.Update(FrameTime.FixedStep);
        Assert.Equal(1000, aTweens.ActiveCount);

        var aAllocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 60; i++) aTweens.Update(FrameTime.FixedStep);
        });

        Assert.Equal(0L, aAllocated);
        // The count is still 1000, so each tween that ended was replaced by its looper; a result
        // of no allocations from idle tweens would prove little.
        Assert.Equal(1000, aTweens.ActiveCount);
    }
}
