/*
 * Checks how a PanelFadeToBlack drives the alpha and input flags of the CanvasGroup on its object,
 * and when it switches that object on or off. A test builds a panel in a fresh TestHost, calls a
 * fade operation, advances the host by a counted number of frames and compares alpha, flags and
 * ActiveSelf. The expected values rest on 60 host steps to a second. One test carries a fade
 * across two scenes, where the hand-off lives in a preference that the leaving panel sets and the
 * arriving one clears.
 */
using Engine;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Fades;

public sealed class PanelFadeToBlackTests
{
    /// <summary>
    /// Turns seconds into host steps, so 0.4 s is 24 steps. Rounding matters because a bare cast
    /// would drop a frame whenever the float product lands just under a whole number.
    /// </summary>
    private static int Frames(float pSeconds) => (int)MathF.Round(pSeconds * 60f);

    /// <summary>A full-screen black panel with a canvas group, built with the given start values.</summary>
    private static PanelFadeToBlack MakePanel(TestHost pHost, bool pStartWithBlack = false, float pAlpha = 0f, bool pActive = true)
    {
        // Filled inside the callback; the non-null return relies on Build having run the callback
        // before it returns.
        PanelFadeToBlack? aPanel = null;
        pHost.Runtime.Build(() =>
        {
            var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var aObject = new SceneObject("FaderPanel", aCanvas.Object);
            RectTransform.Of(aObject).Stretch();
            aObject.AddComponent<Image>().Color = Color.Black;
            var aGroup = aObject.AddComponent<CanvasGroup>();
            aGroup.Alpha = pAlpha;
            // The group starts out letting input through, so a test that later finds these flags
            // true knows the panel set them.
            aGroup.Interactable = false;
            aGroup.BlocksRaycasts = false;
            aPanel = aObject.AddComponent<PanelFadeToBlack>();
            // Set after AddComponent but still inside Build, and it takes effect there: the first
            // test sees alpha 1 without taking a step.
            aPanel.StartWithBlack = pStartWithBlack;
            aObject.SetActive(pActive);
        });
        return aPanel!;
    }

    private static CanvasGroup GroupOf(PanelFadeToBlack pPanel) => pPanel.Object.GetComponent<CanvasGroup>()!;

    [Fact]
    public void A_panel_set_to_start_black_is_opaque_and_blocks_input_from_its_creation()
    {
        using var aHost = new TestHost();
        var aGroup = GroupOf(MakePanel(aHost, pStartWithBlack: true));
        Assert.Equal(1f, aGroup.Alpha);
        Assert.True(aGroup.Interactable);
        Assert.True(aGroup.BlocksRaycasts);

        // The counter-case: without the flag, the panel must leave the alpha and input flags it
        // was built with alone.
        var aPlain = GroupOf(MakePanel(aHost, pStartWithBlack: false, pAlpha: 0.3f));
        Assert.Equal(0.3f, aPlain.Alpha);
        Assert.False(aPlain.BlocksRaycasts);
    }

    [Theory]
    [InlineData(0f, 0.4f, 0.2f)]
    [InlineData(0.5f, 0.4f, 0f)]
    public void A_fade_in_switches_the_panel_on_blocks_input_at_once_and_covers_the_screen_from_its_current_alpha(float pFrom, float pTimer, float pDelay)
    {
        using var aHost = new TestHost();
        var aPanel = MakePanel(aHost, pAlpha: pFrom, pActive: false);
        var aGroup = GroupOf(aPanel);

        aPanel.Fade(true, pTimer, pDelay);
        Assert.True(aPanel.Object.ActiveSelf);
        Assert.True(aGroup.Interactable);
        Assert.True(aGroup.BlocksRaycasts);

        // Stops at the middle of the ramp, after the delay. From 0 with 0.4 s and 0.2 s delay that
        // is 24 steps and alpha 0.5; from 0.5 without delay it is 12 steps and 0.5 + 0.5 * 0.5 =
        // 0.75.
        aHost.Step(Frames(pDelay + pTimer / 2f));
        Assert.Equal(pFrom + (1f - pFrom) * 0.5f, aGroup.Alpha, 1e-3f);
        aHost.Step(Frames(pTimer / 2f));
        Assert.Equal(1f, aGroup.Alpha);
        // One more second shows that a finished fade-in leaves the panel on and black, unlike a
        // fade-out, which switches it off.
        aHost.Step(60);
        Assert.True(aPanel.Object.ActiveSelf);
        Assert.Equal(1f, aGroup.Alpha);
    }

    [Theory]
    [InlineData(0.5f, 0f, 30, 30)]   // alpha 0 and off together
    [InlineData(0.3f, 0.2f, 30, 30)]
    [InlineData(0f, 0.5f, 0, 30)]    // clear at once, off 0.5 s later
    [InlineData(0f, 0f, 0, 1)]
    public void A_fade_out_gives_input_back_at_once_reveals_the_scene_and_switches_the_panel_off_after_timer_plus_delay(
        float pTimer, float pDelay, int pClearFrame, int pOffFrame)
    {
        using var aHost = new TestHost();
        var aPanel = MakePanel(aHost, pStartWithBlack: true);
        var aGroup = GroupOf(aPanel);

        aPanel.Fade(false, pTimer, pDelay);
        Assert.False(aGroup.Interactable);
        Assert.False(aGroup.BlocksRaycasts);
        // Frame 0 is the state straight after Fade, before a step. With timer and delay both 0 the
        // alpha is already 0 there, but the object stays on until step 1. With 0.3 s and 0.2 s
        // both changes fall on step 30, and checking each frame also catches a change that comes
        // too early.
        for (var aFrame = 0; aFrame <= Math.Max(pClearFrame, pOffFrame); aFrame++)
        {
            if (aFrame > 0) aHost.Step();
            Assert.Equal(aFrame >= pClearFrame, aGroup.Alpha == 0f);
            Assert.Equal(aFrame < pOffFrame, aPanel.Object.ActiveSelf);
        }
        Assert.False(aPanel.mIsFadingOut);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void SetAlpha_takes_and_blocks_input_exactly_above_one_tenth(float pAlpha, bool pCovers)
    {
        using var aHost = new TestHost();
        // Starts in the opposite input state, so a SetAlpha that left the flags alone would fail
        // in each case.
        var aPanel = MakePanel(aHost, pStartWithBlack: !pCovers);
        aPanel.SetAlpha(pAlpha);
        var aGroup = GroupOf(aPanel);
        Assert.Equal(pAlpha, aGroup.Alpha);
        Assert.Equal(pCovers, aGroup.Interactable);
        Assert.Equal(pCovers, aGroup.BlocksRaycasts);
    }

    [Fact]
    public void A_fade_to_black_during_a_fade_out_ends_black_and_on_and_a_quick_fade_out_during_a_fade_in_stays_clear()
    {
        using var aHost = new TestHost();
        var aPanel = MakePanel(aHost, pStartWithBlack: true);
        var aGroup = GroupOf(aPanel);
        aPanel.Fade(false, 0.5f, 0f);
        aHost.Step(Frames(0.2f));
        aPanel.Fade(true, 0.2f, 0f);
        // The fade-out had 18 of its 30 steps left when the fade to black replaced it. Running 60
        // steps goes past its planned end, where a leftover fade-out would switch the panel off.
        aHost.Step(Frames(1f));
        Assert.True(aPanel.Object.ActiveSelf);
        Assert.Equal(1f, aGroup.Alpha);
        Assert.True(aGroup.BlocksRaycasts);

        aPanel.SetAlpha(0f);
        aPanel.Fade(true, 1f, 0f);
        aHost.Step(Frames(0.3f));
        // The fade-in is 18 of 60 steps along here. A timer of 0 clears the alpha within the call,
        // and the 0.2 s delay keeps the object on for 12 more steps, during which a surviving
        // fade-in would raise the alpha again.
        aPanel.Fade(false, 0f, 0.2f);
        for (var i = 0; i < Frames(0.2f); i++)
        {
            Assert.Equal(0f, aGroup.Alpha);
            aHost.Step();
        }
        Assert.False(aPanel.Object.ActiveSelf);
        // Outlasts the 0.7 s the replaced fade-in still had to run.
        aHost.Step(Frames(1f));
        Assert.Equal(0f, aGroup.Alpha);
    }

    /// <summary>The arriving scene's start: reveals the scene when the leaving one handed over through black.</summary>
    private sealed class ArrivingScreen : Component
    {
        public PanelFadeToBlack? Fader;
        public bool Revealed;

        protected override void OnStarted() => Revealed = Fader!.RevealIfHandedOff(0.5f, 0f);
    }

    [Fact]
    public void A_scene_that_leaves_through_black_hands_over_and_the_next_scene_starts_black_fades_in_and_clears_the_hand_off()
    {
        using var aHost = new TestHost();
        var aScenes = aHost.Runtime.Scenes;
        PanelFadeToBlack? aLeavingFader = null;
        ArrivingScreen? aArriving = null;
        aScenes.Register("Leaving", pRuntime => aLeavingFader = MakePanel(aHost, pActive: false));
        aScenes.Register("Arriving", pRuntime =>
        {
            var aFader = MakePanel(aHost, pAlpha: 0f);
            aArriving = aFader.Object.AddComponent<ArrivingScreen>();
            // Assigned after AddComponent, so OnStarted, which uses Fader without a null check,
            // has to run later than this.
            aArriving.Fader = aFader;
        });

        aScenes.Load("Leaving");
        Assert.Equal(0, aHost.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));
        aLeavingFader!.FadeToBlackForNextScene(0.4f, 0f);
        // The preference is set by the call itself, not when the screen has become black.
        Assert.Equal(1, aHost.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));
        aHost.Step(Frames(0.4f));
        Assert.Equal(1f, GroupOf(aLeavingFader).Alpha);

        aScenes.Load("Arriving");
        aHost.Step();
        var aFader = aArriving!.Fader!;
        var aGroup = GroupOf(aFader);
        Assert.True(aArriving.Revealed);
        Assert.Equal(0, aHost.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));
        // One step of the 0.5 s reveal has passed, leaving about 1 - 1/30 = 0.967. The panel was
        // built with alpha 0, so a value this high shows that the reveal first jumped to black.
        Assert.True(aGroup.Alpha > 0.95f, $"alpha {aGroup.Alpha}");
        Assert.False(aGroup.BlocksRaycasts);
        // The step above counts as the first of the reveal's 30, so 29 remain.
        aHost.Step(Frames(0.5f) - 1);
        Assert.Equal(0f, aGroup.Alpha);
        Assert.False(aFader.Object.ActiveSelf);

        // Without a hand-off nothing happens.
        aFader.Object.SetActive(true);
        // The reveal ended by switching the object off, so it is turned on again and set clear; a
        // second reveal would show up as alpha 1.
        aFader.SetAlpha(0f);
        Assert.False(aFader.RevealIfHandedOff(0.5f, 0f));
        Assert.Equal(0f, aGroup.Alpha);
        Assert.False(aFader.mIsFadingOut);
    }

    [Fact]
    public void A_panel_without_a_canvas_group_logs_and_still_fades()
    {
        using var aHost = new TestHost();
        // Spawned with no CanvasGroup; the one read below was added by the panel. The single error
        // shows that the lack is logged once and does not end in a failed hook.
        var aPanel = aHost.Spawn<PanelFadeToBlack>("Bare");
        aPanel.Fade(true, 0.2f, 0f);
        aHost.Step(Frames(0.2f));
        Assert.Equal(1f, aPanel.Object.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1, aHost.Console.ErrorCount);
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }
}
