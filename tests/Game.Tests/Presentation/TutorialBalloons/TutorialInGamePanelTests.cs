/*
 * Exercises the fades, texts and buttons of TutorialInGamePanel on the balloons of a built game
 * scene. Each test makes a TutorialBalloonRig, fetches a balloon by name with its parts finished,
 * calls Fade or Setup or clicks an element, then steps the host's time and reads alpha, scale,
 * flags and sound counts. A balloon must be faded in before its fade out or its buttons can have
 * an effect, so the tests of those begin with Fade(true, ...).
 */
using System.Numerics;
using Engine.UI;
using Game.Framework;
using Game.Presentation;
using Xunit;
using static Game.Tests.Presentation.TutorialBalloons.TutorialBalloonRig;

namespace Game.Tests.Presentation.TutorialBalloons;

/// <summary>A tutorial balloon's fades, texts, close button and skip-all toggle, on the balloons of the "Game" scene.</summary>
[Collection("Serial")]
public sealed class TutorialInGamePanelTests
{
    /// <summary>
    /// The size a balloon grows from and shrinks back to; Z stays at 1 since only the plane is
    /// scaled.
    /// </summary>
    private static readonly Vector3 Half = new(0.5f, 0.5f, 1f);

    private static void AssertScale(Vector3 pExpected, TutorialInGamePanel pBalloon)
    {
        var aScale = Scale(pBalloon);
        Assert.Equal(pExpected.X, aScale.X, 3);
        Assert.Equal(pExpected.Y, aScale.Y, 3);
        Assert.Equal(pExpected.Z, aScale.Z, 3);
    }

    [Theory]
    [InlineData("TutorialPanels", 0.3f, 0.5f)]
    [InlineData("PowTutPanels", 0.3f, 0.5f)]
    [InlineData("MakeMatchPanels", 0.3f, 0.5f)]
    [InlineData("WinningCondHelpPanel", 0.3f, 0f)]
    public void A_fade_in_pops_the_balloon_up_from_half_size_after_its_delay_and_plays_the_pop_up_sound(string pBalloon, float pTimer, float pDelay)
    {
        using var aRig = new TutorialBalloonRig();
        var aBalloon = aRig.Balloon(pBalloon);
        Assert.Equal(0f, Alpha(aBalloon));

        // The flags, the half size and the sound follow at once from the call; only the growth and
        // the alpha wait for the delay.
        aBalloon.Fade(true, pTimer, pDelay);
        Assert.True(aBalloon.Object.ActiveSelf);
        Assert.True(aBalloon.mIsFadingIn);
        Assert.False(aBalloon.mIsFadingOut);
        AssertScale(Half, aBalloon);
        Assert.Equal(1, aRig.Starts("sfx_help_balloon_popup"));
        // Without a delay there is no waiting time to look into, and the step would be negative: 0
        // - 0.05.
        if (pDelay > 0f)
        {
            aRig.Host.StepSeconds(pDelay - 0.05f);
            Assert.Equal(0f, Alpha(aBalloon));
            AssertScale(Half, aBalloon);
        }
        // Ends 0.05 s after the fade. With a delay of 0.5 s, 0.45 s have passed and this adds 0.4
        // s, making 0.85 s against an end at 0.8 s; without one it is 0.35 s against 0.3 s.
        aRig.Host.StepSeconds((pDelay > 0f ? 0.05f : 0f) + pTimer + 0.05f);
        Assert.Equal(1f, Alpha(aBalloon), 3);
        AssertScale(Vector3.One, aBalloon);
        Assert.True(aBalloon.Object.ActiveSelf);
        Assert.True(aBalloon.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.3f, 0.5f)]
    public void A_fade_out_shrinks_and_clears_the_shown_balloon_and_switches_it_off_when_its_time_has_passed(float pTimer, float pDelay)
    {
        using var aRig = new TutorialBalloonRig();
        var aBalloon = aRig.Balloon("TutorialPanels");
        // The balloon has to be shown first, since a fade out of one that is not shown is ignored.
        aBalloon.Fade(true, 0.3f, 0f);
        aRig.Host.StepSeconds(0.4f);
        var aWhooshes = aRig.Starts("sfx_dialog_disappears_whoosh");

        aBalloon.Fade(false, pTimer, pDelay);
        Assert.False(aBalloon.mIsFadingIn);
        Assert.True(aBalloon.mIsFadingOut);
        // The timer covers delay and fade together, so 0.3 s after 0.5 s gives 0.8 s until the
        // switch-off.
        Assert.Equal(pTimer + pDelay, aBalloon.mFadeTimer, 4);
        Assert.Equal(aWhooshes + 1, aRig.Starts("sfx_dialog_disappears_whoosh"));
        // Clicks pass through from the moment the fade out is asked for, even while its delay
        // still runs.
        Assert.False(aBalloon.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        // Stops 0.05 s before the end; the next step of 0.1 s crosses it, which pins the
        // switch-off to within 0.05 s either way.
        aRig.Host.StepSeconds(pTimer + pDelay - 0.05f);
        Assert.True(aBalloon.Object.ActiveSelf);
        aRig.Host.StepSeconds(0.1f);
        Assert.False(aBalloon.Object.ActiveSelf);
        Assert.False(aBalloon.mIsFadingOut);
        Assert.Equal(0f, Alpha(aBalloon), 2);
        AssertScale(Half, aBalloon);
    }

    [Fact]
    public void A_fade_out_of_a_balloon_that_is_not_shown_does_nothing()
    {
        using var aRig = new TutorialBalloonRig();
        var aClosed = aRig.Balloon("PowTutPanels");
        var aClear = aRig.Balloon("WinningCondHelpPanel"); // active and clear at the start, but never shown

        foreach (var aBalloon in new[] { aClosed, aClear })
        {
            aBalloon.Fade(false, 0.1f, 0f);
            Assert.False(aBalloon.mIsFadingOut);
            Assert.Equal(0f, aBalloon.mFadeTimer);
        }
        // Far longer than the 0.1 s asked for, so a fade out begun by mistake would have switched
        // the active balloon off by now.
        aRig.Host.StepSeconds(0.5f);
        Assert.False(aClosed.Object.ActiveSelf);
        Assert.True(aClear.Object.ActiveSelf);
        Assert.Equal(0, aRig.Starts("sfx_dialog_disappears_whoosh"));
    }

    [Theory]
    [InlineData("English", "TUT_Bomb", "Bomb", "TUT_BombInfo")]
    [InlineData("English", "TUT_BigBomb", "Big Bomb", "TUT_BombInfo")]
    [InlineData("Russian", "TUT_Trident", "Трезубец готов", "TUT_TridentInfo")]
    [InlineData("English", "NoSuchTerm", "NoSuchTerm", "AlsoNoSuchTerm")]
    public void Setup_shows_the_translations_of_its_two_terms_and_a_term_without_one_as_it_stands(string pLanguage, string pTitle, string pTitleText, string pDescription)
    {
        using var aRig = new TutorialBalloonRig();
        aRig.Host.Runtime.Localization.SetLanguage(pLanguage);
        var aBalloon = aRig.Balloon("TutorialPanels");

        aBalloon.Setup(pTitle, pDescription);

        Assert.Equal(pTitleText, aBalloon.TextTitle!.Text);
        // The title is checked against a literal, the description against the localization table.
        // An unknown term is expected as it stands, the same fallback that Setup must use.
        var aDescription = aRig.Host.Runtime.Localization.TryTranslate(pDescription, out var aText) ? aText : pDescription;
        Assert.Equal(aDescription, aBalloon.TextDescription!.Text);
    }

    [Fact]
    public void The_skip_all_toggle_sets_the_flag_locks_itself_and_asks_for_the_close_1_2_s_later()
    {
        using var aRig = new TutorialBalloonRig();
        var aBalloon = aRig.Balloon("TutorialPanels");
        // The recorder takes the place of the real close, so the balloon stays open after the
        // request and can be clicked again.
        var aRequests = WatchCloseRequests(aBalloon);
        aBalloon.Fade(true, 0.3f, 0f);
        aRig.Host.StepSeconds(0.5f);
        var aClicks = aRig.Starts(SoundIds.UiButtonClickSmall);
        Assert.False(aRig.Rig.Live.mPlrSaveData.mHelpIsSkipped);

        aRig.Click(aBalloon.SkipHelpToggle!.Object);
        // Read after the frame in which the click was routed, so the measured wait can be off by
        // about a frame, hence the 0.02 s tolerance below.
        var aTurnedOn = aRig.Host.Runtime.Time.TimeAsDouble;
        Assert.True(aBalloon.SkipHelpToggle.IsOn);
        Assert.True(aRig.Rig.Live.mPlrSaveData.mHelpIsSkipped);
        Assert.False(aBalloon.SkipHelpToggle.Interactable);
        Assert.Equal(aClicks + 1, aRig.Starts(SoundIds.UiButtonClickSmall));

        aRig.Host.StepSeconds(1.1f);
        Assert.Empty(aRequests);
        aRig.Click(aBalloon.SkipHelpToggle.Object); // locked: it stays on
        Assert.True(aBalloon.SkipHelpToggle.IsOn);
        Assert.True(aRig.Rig.Live.mPlrSaveData.mHelpIsSkipped);
        // Together with the 1.1 s and the frame of the second click this passes 1.2 s. A single
        // request shows that the locked click neither added one nor restarted the wait.
        aRig.Host.StepSeconds(0.2f);
        var aAt = Assert.Single(aRequests);
        Assert.InRange(aAt - aTurnedOn, 1.2 - 0.02, 1.2 + 0.02);
        Assert.Equal(aClicks + 1, aRig.Starts(SoundIds.UiButtonClickSmall));
    }

    [Fact]
    public void A_clear_balloon_lets_clicks_through_and_a_shown_one_s_close_button_clicks_and_asks_for_the_close()
    {
        using var aRig = new TutorialBalloonRig();
        var aBalloon = aRig.Balloon("WinningCondHelpPanel");
        var aRequests = WatchCloseRequests(aBalloon);
        var aClose = aBalloon.Object.Find(TutorialSceneParts.CloseName)!;
        var aToggle = aBalloon.SkipHelpToggle!;

        // This balloon is active from the start though clear, so the clicks are lost because it
        // does not block raycasts, not because it is switched off.
        aRig.Click(aClose);
        aRig.Click(aToggle.Object);
        Assert.Empty(aRequests);
        Assert.False(aToggle.IsOn);
        Assert.Equal(0, aRig.Starts(SoundIds.UiButtonClickSmall));

        aBalloon.Fade(true, 0.3f, 0f);
        aRig.Host.StepSeconds(0.5f);
        aRig.Click(aClose);
        Assert.Single(aRequests);
        Assert.Equal(1, aRig.Starts(SoundIds.UiButtonClickSmall));
        // Closing by the button ends this balloon only; the skip-all flag belongs to the toggle
        // and must stay unset.
        Assert.False(aToggle.IsOn);
        Assert.False(aRig.Rig.Live.mPlrSaveData.mHelpIsSkipped);
    }
}
