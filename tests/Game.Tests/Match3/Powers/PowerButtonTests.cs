/*
 * Runs the trident and shuffle power buttons inside a PowersRig and checks how their state, mana,
 * mouse state, events and cursor change. The two buttons are separate types with separate enums,
 * so most tests read them through a Twin, which Of builds from a button name. Input comes in two
 * ways: pointer clicks and moves through the rig, and bus events such as "TridentUsed", which
 * Raise queues and then steps a frame to deliver. Tests step the host to let time pass, so a state
 * is checked after the step that should produce it.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Powers;

/// <summary>The two power buttons' state table: filling, full, armed, used, cancelled, filled at once, paused.</summary>
public sealed class PowerButtonTests
{
    // The power states and mouse states by number.
    private const int Filling = 1, Filled = 2, ReadyToFire = 3, Unfilling = 4;
    /// <summary>
    /// Twin casts both buttons' enums to int, so these numbers must match both. Their order matters
    /// too: the fill-now test takes any state from ReadyToFire up as one reached by a click.
    /// </summary>
    private const int MouseNone = 0, MouseOver = 1, Click = 2;

    /// <summary>One button of the pair seen the same way, whichever twin it is.</summary>
    private sealed record Twin(string Name, Component Button, Func<int> State, Func<int> Mouse, Func<float> Mana, Func<SceneObject?> Base)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The lambdas read the button anew at each call, so one Twin serves a whole test. Any name but
    /// "Trident" gives the shuffle.
    /// </summary>
    private static Twin Of(PowersRig pRig, string pName) => pName == "Trident"
        ? new Twin(pName, pRig.Trident, () => (int)pRig.Trident.mPowerState, () => (int)pRig.Trident.mMouseState, () => pRig.Trident.mManaFill,
            () => pRig.Trident.mUIObjects[0])
        : new Twin(pName, pRig.Shuffle, () => (int)pRig.Shuffle.mPowerState, () => (int)pRig.Shuffle.mMouseState, () => pRig.Shuffle.mManaFill,
            () => pRig.Shuffle.mUIObjects[0]);

    private static Twin Other(PowersRig pRig, Twin pTwin) => Of(pRig, pTwin.Name == "Trident" ? "Shuffle" : "Trident");

    [Theory]
    [InlineData("Trident", 2.5f)]
    [InlineData("Shuffle", 5f)]
    public void A_bar_is_full_after_its_time_of_unpaused_play_and_says_so_once(string pButton, float pSeconds)
    {
        using var aRig = new PowersRig();
        var aTwin = Of(aRig, pButton);

        var aTime = aRig.SecondsUntil(() => aTwin.State() == Filled);
        // The extra second leaves time for the event to be delivered and would show a second one
        // if a full bar kept reporting.
        aRig.Host.StepSeconds(1f);

        // At 60 steps a second 2.5 s is 150 frames; the range allows about one frame early and
        // three late.
        Assert.InRange(aTime, pSeconds - 0.02f, pSeconds + 0.05f);
        // The trident fills well within the shuffle's 5 s, so the list is cut to this button's own
        // events before the exact comparison.
        Assert.Equal([pButton + "Filled"], aRig.Names.Where(n => n.StartsWith(pButton, StringComparison.Ordinal)));
        Assert.Equal(Filled, aTwin.State());
        // The mask shows the mana: full height once full.
        var aMask = pButton == "Trident" ? aRig.Trident.mUIObjects[4] : aRig.Shuffle.mUIObjects[3];
        Assert.Equal(1f, aMask!.LocalScale.Y, 0.01f);
    }

    [Theory]
    [InlineData("Trident")]
    [InlineData("Shuffle")]
    public void A_used_power_empties_its_bar_and_fills_again_in_10_seconds_after_the_short_unfill(string pButton)
    {
        using var aRig = new PowersRig();
        var aTwin = Of(aRig, pButton);
        aRig.FillBoth();
        aRig.ClickOn(aTwin.Button);
        Assert.Equal(ReadyToFire, aTwin.State());

        aRig.Raise(pButton + "Used");
        // The mana is 0 as soon as the event is delivered, while the state stays Unfilling for
        // about 0.2 s.
        Assert.Equal((Unfilling, 0f, MouseNone), (aTwin.State(), aTwin.Mana(), aTwin.Mouse()));
        Assert.Equal("pointer", aRig.Cursor);
        var aUnfill = aRig.SecondsUntil(() => aTwin.State() == Filling);
        var aRefill = aRig.SecondsUntil(() => aTwin.State() == Filled);

        // The event can arrive a frame after the state changes, so one more frame passes before
        // the second "Filled" is counted; the first came from FillBoth.
        aRig.Host.Step();
        Assert.InRange(aUnfill, 0.15f, 0.22f);
        Assert.InRange(aRefill, 9.98f, 10.05f);
        Assert.Equal(2, aRig.Names.Count(n => n == pButton + "Filled"));
    }

    /// <summary>A click arms a full button only: its state, mouse state, event and cursor.</summary>
    [Theory]
    [InlineData("Trident", "trident")]
    [InlineData("Shuffle", "shuffle")]
    public void A_click_on_a_full_button_arms_it_and_a_click_on_a_filling_one_does_nothing(string pButton, string pCursor)
    {
        using var aRig = new PowersRig();
        var aTwin = Of(aRig, pButton);
        aRig.ClickOn(aTwin.Button);
        Assert.Equal(Filling, aTwin.State());
        Assert.DoesNotContain(pButton + "ButtonClicked", aRig.Names);

        aRig.FillBoth();
        aRig.ClickOn(aTwin.Button);

        Assert.Equal((ReadyToFire, Click), (aTwin.State(), aTwin.Mouse()));
        Assert.Equal(1, aRig.Names.Count(n => n == pButton + "ButtonClicked"));
        Assert.Equal(pCursor, aRig.Cursor);
        // A second click on the armed button changes nothing.
        aRig.ClickOn(aTwin.Button);
        Assert.Equal(1, aRig.Names.Count(n => n == pButton + "ButtonClicked"));
        // The shortcut on an armed button does nothing either.
        if (pButton == "Trident") RunePowerTrident.ActivateTrident();
        else RunePowerShuffle.ActivateShuffle();
        aRig.Host.Step();
        Assert.Equal(1, aRig.Names.Count(n => n == pButton + "ButtonClicked"));
    }

    [Theory]
    [InlineData("Trident")]
    [InlineData("Shuffle")]
    public void A_cancelled_power_leaves_the_button_full_with_its_icon_animating_and_the_pointer_back(string pButton)
    {
        using var aRig = new PowersRig();
        var aTwin = Of(aRig, pButton);
        aRig.FillBoth();
        aRig.ClickOn(aTwin.Button);
        // Off the button, so that the mouse state after the cancel settles at MouseNone and not at
        // MouseOver.
        aRig.MovePointerTo(new Vector2(-600f, -300f));

        aRig.Raise(pButton + "NotUsed");
        aRig.Host.StepSeconds(0.3f);

        Assert.Equal((Filled, MouseNone), (aTwin.State(), aTwin.Mouse()));
        Assert.True(aTwin.Mana() >= 1f);
        Assert.Equal("pointer", aRig.Cursor);
        var aAnimation = pButton == "Trident" ? aRig.Trident.mColoredAnim! : aRig.Shuffle.mAnimScript!;
        Assert.True(aAnimation.IsAnimating());
        Assert.Equal(1f, aAnimation.Object.GetComponent<SpriteRenderer>()!.Alpha, 0.001f);
        // Full again: a click arms it again.
        aRig.ClickOn(aTwin.Button);
        Assert.Equal(ReadyToFire, aTwin.State());
    }

    /// <summary>The referee's "fill now" fills a filling bar within a frame or two and changes nothing in any other state.</summary>
    [Theory]
    [InlineData("Trident", Filling)]
    [InlineData("Trident", Filled)]
    [InlineData("Trident", ReadyToFire)]
    [InlineData("Trident", Unfilling)]
    [InlineData("Shuffle", Filling)]
    [InlineData("Shuffle", Filled)]
    [InlineData("Shuffle", ReadyToFire)]
    [InlineData("Shuffle", Unfilling)]
    public void Fill_immediate_fills_only_a_filling_bar(string pButton, int pState)
    {
        using var aRig = new PowersRig();
        var aTwin = Of(aRig, pButton);
        aRig.Host.Step(2);
        // Each later state builds on the one before: Filled needs full bars, ReadyToFire a click
        // on top, Unfilling a click and then "Used".
        if (pState != Filling)
        {
            aRig.FillBoth();
            if (pState >= ReadyToFire) aRig.ClickOn(aTwin.Button);
            if (pState == Unfilling) aRig.Raise(pButton + "Used");
        }
        Assert.Equal(pState, aTwin.State());
        var aMana = aTwin.Mana();

        aRig.Raise(pButton + "FillImmediate");
        // Raise and this step take two frames, well short of the 0.15 s that unfilling lasts at
        // least, so an emptying button is still Unfilling when checked.
        aRig.Host.Step();

        if (pState == Filling)
        {
            Assert.Equal(Filled, aTwin.State());
            Assert.Equal(1, aRig.Names.Count(n => n == pButton + "Filled"));
            Assert.Equal(Filling, Other(aRig, aTwin).State());
        }
        else
        {
            Assert.Equal(pState, aTwin.State());
            Assert.Equal(aMana, aTwin.Mana(), 0.001f);
        }
    }

    [Fact]
    public void While_the_game_is_paused_the_bars_stand_still_and_a_fading_button_still_switches_off()
    {
        using var aRig = new PowersRig();
        aRig.Host.Step(30);
        aRig.Paused = true;
        var aTrident = aRig.Trident.mManaFill;
        var aShuffle = aRig.Shuffle.mManaFill;

        // Four seconds are more than the trident's whole first fill of 2.5 s, so a bar that
        // ignored the pause would be full by now.
        aRig.Host.StepSeconds(4f);
        Assert.Equal((aTrident, aShuffle), (aRig.Trident.mManaFill, aRig.Shuffle.mManaFill));
        Assert.Equal(RunePowerTrident.PowerState.Filling, aRig.Trident.mPowerState);

        aRig.Trident.Fade(false, 0.3f, 0f);
        // The pause is still on, yet the 0.3 s fade must end and switch the object off; 0.35 s
        // leaves three frames to spare.
        aRig.Host.StepSeconds(0.35f);
        Assert.False(aRig.Trident.Object.ActiveSelf);

        aRig.Paused = false;
        aRig.Host.StepSeconds(1f);
        // One second of play adds 0.1, the rate of a 10-second fill; the 4 paused seconds would
        // have added 0.4 more. The trident is not compared, since the fade has switched it off.
        Assert.Equal(aShuffle + 0.1f, aRig.Shuffle.mManaFill, 0.005f);
    }

    [Theory]
    [InlineData("Trident")]
    [InlineData("Shuffle")]
    public void A_pointer_over_a_full_button_shrinks_it_and_starts_the_sparks_until_it_leaves(string pButton)
    {
        using var aRig = new PowersRig();
        var aTwin = Of(aRig, pButton);
        var aSparks = pButton == "Trident" ? aRig.Trident.mPsysHover! : aRig.Shuffle.mPsysHover!;
        aRig.MovePointerTo(PowersRig.CentreOf(aTwin.Button));
        aRig.Host.Step(10);
        Assert.Equal(MouseNone, aTwin.Mouse()); // no hover while filling

        // The pointer has rested on the button since before it was full, so the hover must start
        // without a new movement.
        aRig.FillBoth();
        aRig.Host.StepSeconds(0.4f);
        Assert.Equal(MouseOver, aTwin.Mouse());
        Assert.Equal(0.7f, aTwin.Base()!.LocalScale.X, 0.01f);
        Assert.True(aSparks.IsPlaying);

        aRig.MovePointerTo(new Vector2(-600f, -300f));
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal(MouseNone, aTwin.Mouse());
        Assert.Equal(0.75f, aTwin.Base()!.LocalScale.X, 0.01f);
        Assert.False(aSparks.IsPlaying);
    }
}
