/*
 * Plays hidden-object scenes through pointer presses and raised events, and checks moves, finds,
 * the flight of the picked copy, the choice of record and the hint burst. A press counts a move
 * and raises HOGObjectPicked when it hits an object still to be found; the copy then steps through
 * mObjData.mState until it lands on its list entry. Events wait for the next dispatch, so tests
 * step the host before they look at the result. The press tests first let the slide-in finish with
 * RunPastSlideIn.
 */
using System.Numerics;
using Engine.Input;
using Game.Minigames.HiddenObject;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectPlayTests
{
    private const double Frame = 1.0 / 60.0;

    private static int Count(HOGRig pRig, string pName) => pRig.Bus.Events.Count(e => e.Name == pName);

    /// <summary>
    /// The box and the key overlap: at x -280 both lie under the press and the box, on top, takes
    /// it; at x -330 there is only the key.
    /// </summary>
    public static TheoryData<string, float, float, string?> Presses => new()
    {
        // place, x, y, the object found (none)
        { "empty background", -600f, 300f, null },
        { "where box lies over key", -280f, 100f, "fix_box" },
        { "key alone", -330f, 100f, "fix_key" },
        { "coin beside the plank", 180f, -150f, "fix_coin" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_counts_one_move_and_finds_the_topmost_object_that_takes_it(string pPlace, float pX, float pY, string? pFound)
    {
        using var aRig = new HOGRig(pRecord: 2f);
        aRig.RunPastSlideIn();
        var aMoves = aRig.Stats.mMoves;
        aRig.PressAt(pX, pY);
        aRig.Host.Step(2);
        Assert.Equal(aMoves + 1, aRig.Stats.mMoves);
        var aFound = aRig.Bus.Events.Where(static e => e.Name == "HOGObjectPicked").Select(static e => ((Engine.SceneObject)e.Payload!).Name).ToList();
        // Without an object expected, no pick event may come; otherwise exactly one with the right
        // name, so an object underneath must not be found too.
        Assert.True(pFound is null ? aFound.Count == 0 : aFound.SequenceEqual([pFound]), $"{pPlace}: found {string.Join(",", aFound)}");
    }

    [Fact]
    public void A_press_on_a_found_spot_or_while_paused_finds_nothing_and_the_paused_one_counts_no_move_but_F1_still_shoots()
    {
        using var aRig = new HOGRig(pRecord: 2f);
        aRig.RunPastSlideIn();
        aRig.PressAt(-330f, 100f); // the key, clear of the box
        aRig.Host.Step(2);
        aRig.PressAt(-330f, 100f);
        aRig.Host.Step(2);
        Assert.Equal(1, Count(aRig, "HOGObjectPicked"));
        // The second press hits a spot already found: it still counts a move but picks nothing.
        Assert.Equal(2, aRig.Stats.mMoves);

        // With handling off the press is ignored, while F1 still takes a screenshot and raises the
        // stored counter to 1.
        HOGInputHandler.ToggleInputHandling(false);
        aRig.PressAt(200f, -150f);
        aRig.Pointer.TapKey(Key.F1);
        aRig.Host.Step(2);
        Assert.Equal(1, Count(aRig, "HOGObjectPicked"));
        Assert.Equal(2, aRig.Stats.mMoves);
        Assert.Equal(1, aRig.Host.Runtime.Preferences.GetInt(Game.Framework.GenMiscHelpers.ScreenshotCounterKey));
    }

    [Fact]
    public void A_press_on_the_list_panel_over_an_object_counts_no_move_and_finds_nothing()
    {
        using var aRig = new HOGRig(pRecord: 2f);
        aRig.RunPastSlideIn();
        var aMoves = aRig.Stats.mMoves;
        aRig.PressAt(0f, -330f); // the ring lies under the list panel
        aRig.Host.Step(2);
        Assert.Equal(aMoves, aRig.Stats.mMoves);
        Assert.Equal(0, Count(aRig, "HOGObjectPicked"));
        // A press on a button also counts no move; the hint button answers it with its own event.
        aRig.PressOn(aRig.Ui.mButtonHint!);
        aRig.Host.Step(2);
        Assert.Equal(aMoves, aRig.Stats.mMoves);
        Assert.Equal(1, Count(aRig, "HintButtonNotFilled"));
    }

    [Fact]
    public void The_picked_copy_pulses_one_second_waits_then_flies_on_its_arc_and_lands_exactly_on_the_entry()
    {
        using var aRig = new HOGRig(pRecord: 1f);
        aRig.RunPastSlideIn();
        var aCopy = aRig.Copy("fix_coin");
        var aStart = aCopy.Object.Position;
        var aScale = aCopy.Object.LocalScale;
        aRig.Find("fix_coin"); // the press is seen; the found event waits for the next dispatch
        var aPressed = aRig.Now - Frame;
        var aStates = new List<(double T, int State, Vector3 Position, float Angle, Vector3 Scale)>();
        // 200 frames are 3.3 s, enough for the 1 + 0.4 + 0.7 + 0.1 s from the pulse to the fade
        // out.
        for (var i = 0; i < 200; i++)
        {
            aRig.Host.Step();
            aStates.Add((aRig.Now - aPressed, aCopy.mObjData.mState, aCopy.Object.Position, aCopy.Object.LocalEulerAngles.Z, aCopy.Object.LocalScale));
        }
        // First sampled time at which the state was reached or passed; a plain equality would miss
        // a state that lasts less than a frame.
        double First(int pState) => aStates.First(s => s.State >= pState).T;
        // Found at the next dispatch, the copy's first step a frame later; its pulse lasts 1 s, then 0.4 s, 0.7 s of flight.
        var aStep1 = First(1);
        Assert.InRange(First(3) - aStep1, 1.0, 1.0 + 3 * Frame);
        Assert.InRange(First(4) - First(3), 0.4 - Frame, 0.4 + Frame);
        Assert.InRange(First(5) - First(4), 0.7 - Frame, 0.7 + Frame);
        var aPulseMin = aStates.Where(s => s.State is 1 or 2).Min(static s => s.Scale.X);
        Assert.InRange(aPulseMin, aScale.X * 0.84f - 1e-3f, aScale.X * 0.85f);
        var aTarget = aCopy.mTarget;
        var aFlight = aStates.Where(s => s.State == 4).ToList();
        var aMid = aFlight[aFlight.Count / 2];
        // Where a straight flight would be after the same share of the 0.7 s; subtracting it
        // leaves the sideways arc alone.
        var aStraight = aStart + (aTarget - aStart) * (float)((aMid.T - First(4)) / 0.7);
        var aSide = aMid.Position - aStraight; // the side arc: (-60, 60) at half time
        Assert.InRange(aSide.X, -67f, -53f); // within a frame of the flight's own clock
        Assert.InRange(aSide.Y, 53f, 67f);
        Assert.Equal(aTarget, aStates.First(s => s.State == 5).Position);
        Assert.InRange(aFlight[10].Angle - aFlight[9].Angle, 11.99f, 12.01f); // 720 degrees a second
        Assert.Equal(aRig.Object("fix_coin").Position.Y, aStart.Y);
        Assert.False(aCopy.Object.ActiveSelf); // faded out in 0.1 s and switched off
        var aRemoved = aRig.Bus.Events.First(static e => e.Name == "RemoveHOGListObjByID");
        // 1 + 0.4 + 0.7 = 2.1 s from the pick to the landing, when the list entry is removed.
        Assert.InRange((aRemoved.Frame - aRig.Bus.Events.First(static e => e.Name == "HOGObjectPicked").Frame) / 60.0, 2.1 - 0.1, 2.1 + 0.1);
    }

    [Fact]
    public void A_reply_for_another_id_leaves_a_waiting_copy_in_its_first_step()
    {
        using var aRig = new HOGRig(pRecord: 2f);
        aRig.RunPastSlideIn();
        var aCopy = aRig.Copy("fix_ring");
        // Puts the copy by hand into the state of waiting for its list entry: active, with its id
        // stored and its fade begun.
        aCopy.Object.SetActive(true);
        aCopy.StoreUserData(HOGSceneObjPicked.PickedIdKey, "fix_ring");
        aCopy.Fade(true, 0.3f, 0f);
        aCopy.mRequestedHOGListItem = true; // its own request is not sent, so only the reply below comes
        FlowKit.Raise("TakeHOGListObjText", new object?[] { "fix_key", aRig.List.GetHOGListText("fix_key") });
        aRig.Host.Step(3);
        Assert.Equal(1, aCopy.mObjData.mState);
        FlowKit.Raise("TakeHOGListObjText", new object?[] { "fix_ring", aRig.List.GetHOGListText("fix_ring") });
        aRig.Host.Step(2);
        Assert.True(aCopy.mObjData.mState > 1); // taken: the copy went on (no pulse ran, so past step 2 at once)
        Assert.Same(aRig.List.GetHOGListText("fix_ring"), aCopy.mHOGListItem);
    }

    /// <summary>
    /// Truncation goes towards zero: 2.7 gives 2 and -0.5 gives 0, where rounding down would give
    /// -1. With three records 5 is out of range, so record 0 is played.
    /// </summary>
    [Theory]
    [InlineData(2.7f, 2, false)]
    [InlineData(-0.5f, 0, false)]
    [InlineData(5f, 0, true)]
    public void The_record_is_the_second_lose_value_truncated_and_one_the_scene_lacks_plays_record_0_with_an_error(float pValue, int pRecord, bool pError)
    {
        using var aRig = new HOGRig(pRecord: pValue);
        Assert.Equal(pRecord, aRig.Play.RecordIndex);
        Assert.Equal(pError ? 1 : 0, aRig.Host.ErrorsContaining("ERROR: aLvlIx is 5, Num Levels Are: 3"));
        Assert.Equal(pError ? 1 : 0, aRig.Host.Errors().Count);
    }

    [Fact]
    public void The_hint_burst_shows_an_object_still_to_be_found_and_after_the_last_find_does_nothing()
    {
        // Record 1 has fix_coin as its one object to find, so the burst has just one place to go.
        using var aRig = new HOGRig(pRecord: 1f);
        aRig.RunPastSlideIn();
        var aBurst = aRig.Host.Runtime.FindObject("HintBurst")!;
        FlowKit.Raise("HintButtonActivated", 0);
        aRig.Host.Step();
        Assert.Equal(aRig.Object("fix_coin").Position, aBurst.Position);
        Assert.True(aBurst.GetComponent<Engine.Drawing.ParticleSystem>()!.IsPlaying);
        Assert.True(aRig.Play.mHintUsed);

        aRig.Find("fix_coin");
        aRig.Host.Step();
        // A marker position: if the burst were placed again, it would no longer be here.
        aBurst.Position = new Vector3(1f, 2f, 0f);
        FlowKit.Raise("HintButtonActivated", 0);
        aRig.Host.Step();
        Assert.Equal(new Vector3(1f, 2f, 0f), aBurst.Position);
    }
}
