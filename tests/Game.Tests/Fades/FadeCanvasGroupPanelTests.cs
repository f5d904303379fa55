/*
 * Checks how FadeCanvasGroupPanel fades and pops a dialog in and out, what happens when one fade
 * interrupts another, and how Toggle cuts in. Each test builds its own PanelFixture, starts a
 * fade, steps the host by whole frames and compares alpha, scale and the panel's flags with values
 * worked out from the timings. A fade has two sides that must end together or be cancelled
 * together: the tweens on alpha and scale, and the countdown that marks the panel as shown or
 * switches it off. The interruption tests therefore keep stepping past the end of the replaced
 * fade.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Fades;

public sealed class FadeCanvasGroupPanelTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>A hidden panel under a canvas: its own object carries the canvas group, a child is the framed dialog.</summary>
    private sealed class PanelFixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly FadeCanvasGroupPanel Panel;
        public readonly CanvasGroup Group;
        public readonly SceneObject Dialog;

        public PanelFixture(bool pWithDialog = true, bool pStartHidden = true)
        {
            // Readonly fields cannot be assigned inside a lambda, so the build callback fills
            // locals that are copied to the fields afterwards. This relies on Build running the
            // callback before it returns.
            FadeCanvasGroupPanel? aPanel = null;
            CanvasGroup? aGroup = null;
            SceneObject? aDialog = null;
            Host.Runtime.Build(() =>
            {
                var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
                var aPanelObject = new SceneObject("Panel", aCanvas.Object);
                RectTransform.Of(aPanelObject).Stretch();
                aGroup = aPanelObject.AddComponent<CanvasGroup>();
                aDialog = new SceneObject("MainDialog", aPanelObject);
                RectTransform.Of(aDialog).SizeDelta = new Vector2(400f, 300f);
                aDialog.AddComponent<Image>();
                aPanel = aPanelObject.AddComponent<FadeCanvasGroupPanel>();
                // Position matters: index 0 is the dialog base, which is switched on and off, and
                // index 1 is the main dialog, which pops. Leaving out index 1 gives a panel that
                // fades without a pop.
                aPanel.mUIObjects = pWithDialog ? new SceneObject?[] { aPanelObject, aDialog } : new SceneObject?[] { aPanelObject };
                if (pStartHidden)
                {
                    aGroup.Alpha = 0f;
                    aPanelObject.SetActive(false);
                }
            });
            Panel = aPanel!;
            Group = aGroup!;
            Dialog = aDialog!;
        }

        public SceneObject PanelObject => Panel.Object;

        /// <summary>Fades in and steps until the fade is over.</summary>
        public void ShowByFade(float pTimer = 0.3f, float pDelay = 0.2f)
        {
            Panel.Fade(true, pTimer, pDelay);
            Host.StepSeconds(pTimer + pDelay);
            // Guards the tests that need a fully shown panel, so a broken fade-in fails here and
            // not in a later, misleading check.
            Assert.True(Panel.mFadedIn);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Rounds because products such as 0.28 * 60 = 16.8 are not whole; that one gives 17 frames,
    /// where a cast alone would give 16.
    /// </summary>
    private static int Frames(float pSeconds) => (int)MathF.Round(pSeconds * 60f);

    [Fact]
    public void A_fade_in_raises_the_alpha_after_the_delay_and_pops_the_dialog_with_an_overshoot_that_settles_before_the_alpha_ends()
    {
        using var aFix = new PanelFixture();
        aFix.Panel.Fade(true, 0.3f, 0.2f);

        // The start state is set by the call itself, before any frame runs. Without that the panel
        // could be drawn once at its old alpha and size.
        Assert.True(aFix.PanelObject.ActiveSelf);
        Assert.Equal(0f, aFix.Group.Alpha);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), aFix.Dialog.LocalScale);
        Assert.False(aFix.Panel.mFadedIn);

        aFix.Host.Step(Frames(0.2f));
        Assert.Equal(0f, aFix.Group.Alpha, Tolerance);
        Assert.Equal(0.5f, aFix.Dialog.LocalScale.X, Tolerance);

        aFix.Host.Step(Frames(0.15f)); // 0.35 s: half of the linear alpha; the pop runs on the eased curve over 0.285 s
        Assert.Equal(0.5f, aFix.Group.Alpha, 1e-3f);
        // 0.35 s less the delay of 0.2 s leaves 0.15 s. That is half of the 0.3 s alpha fade, but
        // a little more than half of the pop, which takes 0.285 s, 95 % of the timer.
        var aExpected = 0.5f + 0.5f * Easing.Evaluate(Ease.OutBack, 0.15f / 0.285f);
        Assert.Equal(aExpected, aFix.Dialog.LocalScale.X, 1e-3f);
        Assert.Equal(1f, aFix.Dialog.LocalScale.Z);

        var aMaxScale = 0f;
        for (var aFrame = Frames(0.35f) + 1; aFrame <= Frames(0.5f); aFrame++)
        {
            aFix.Host.Step();
            aMaxScale = MathF.Max(aMaxScale, aFix.Dialog.LocalScale.X);
            // Frames 22 to 30 are checked one by one, so the flag has to turn true on frame 30
            // exactly, neither earlier nor later.
            Assert.Equal(aFrame == Frames(0.5f), aFix.Panel.mFadedIn);
            if (aFrame == Frames(0.5f) - 1)
            {
                // One frame before the end the pop is back within a hair of full size, the alpha still visibly short of 1.
                Assert.InRange(aFix.Dialog.LocalScale.X, 1f, 1.005f);
                // Frame 29 is 0.283 s into the fade, so the alpha is 0.283 / 0.3, about 0.944,
                // while the pop is already over 99 % through its time.
                Assert.True(aFix.Group.Alpha < 0.95f);
            }
        }
        // The scale travels 0.5, so a peak above 1.03 means that the curve passed its end by more
        // than 6 %.
        Assert.True(aMaxScale > 1.03f, $"no overshoot: {aMaxScale}");
        Assert.Equal(1f, aFix.Group.Alpha);
        Assert.Equal(Vector3.One, aFix.Dialog.LocalScale);
        Assert.True(aFix.PanelObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fade_out_lowers_alpha_and_scale_and_switches_the_panel_off_or_destroys_it_after_timer_plus_delay(bool pDie)
    {
        using var aFix = new PanelFixture();
        aFix.ShowByFade();
        aFix.Panel.ToogleDieOnFadeout(pDie);

        aFix.Panel.Fade(false, 0.2f, 0.1f);
        Assert.False(aFix.Panel.mFadedIn);
        Assert.True(aFix.Panel.mIsFadingOut);

        aFix.Host.Step(Frames(0.2f)); // 0.1 s into the fade: the alpha runs over 0.18 s, the scale over 0.2 s with ease-out-quad
        // The alpha is 1 - 0.1 / 0.18, about 0.444. The scale is half-way in time, where
        // ease-out-quad gives 0.75, so it stands at 1 - 0.5 * 0.75 = 0.625.
        Assert.Equal(1f - 0.1f / 0.18f, aFix.Group.Alpha, 1e-3f);
        Assert.Equal(1f - 0.5f * Easing.Evaluate(Ease.OutQuad, 0.5f), aFix.Dialog.LocalScale.X, 1e-3f);

        aFix.Host.Step(Frames(0.08f)); // 0.28 s: the alpha is at 0, the panel still on
        Assert.Equal(0f, aFix.Group.Alpha);
        Assert.True(aFix.PanelObject.ActiveSelf);

        // 12 + 5 = 17 frames have run since the fade began, so this asks for 18 - 17 - 1 = 0
        // steps, and the single step below is frame 18, the one that switches the panel off.
        aFix.Host.Step(Frames(0.3f) - Frames(0.28f) - 1);
        Assert.True(aFix.PanelObject.ActiveSelf);
        aFix.Host.Step(); // 0.3 s = pTimer + pDelay
        Assert.False(aFix.PanelObject.ActiveSelf);
        Assert.False(aFix.Panel.mIsFadingOut);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), aFix.Dialog.LocalScale);
        // Even with pDie set the object outlives the switch-off, because its destruction is
        // scheduled a moment later.
        Assert.True(aFix.PanelObject.Alive);

        aFix.Host.Step(); // destroyed 0.001 s later, so on the next frame
        Assert.Equal(!pDie, aFix.PanelObject.Alive);
        Assert.Equal(0, aFix.Host.Console.ErrorCount);
    }

    [Fact]
    public void A_panel_that_is_shown_ignores_a_fade_in()
    {
        using var aFix = new PanelFixture();
        aFix.ShowByFade();
        aFix.Panel.Fade(true, 0.3f, 0.2f);
        Assert.Equal(1f, aFix.Group.Alpha);
        Assert.Equal(Vector3.One, aFix.Dialog.LocalScale);
        // A timer at 0 and no running tween show that the call was dropped altogether, not merely
        // that its result looks the same.
        Assert.Equal(0f, aFix.Panel.mFadeTimer);
        Assert.False(aFix.Host.Runtime.Tweens.IsTweening(aFix.PanelObject));
    }

    [Fact]
    public void A_panel_still_fading_in_restarts_its_fade_in_from_alpha_0_and_half_size()
    {
        using var aSecond = new PanelFixture();
        aSecond.Panel.Fade(true, 0.4f, 0f);
        aSecond.Host.Step(Frames(0.3f));
        Assert.True(aSecond.Group.Alpha > 0.7f);
        aSecond.Panel.Fade(true, 0.2f, 0f);
        Assert.Equal(0f, aSecond.Group.Alpha);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), aSecond.Dialog.LocalScale);

        // Only the new fade drives the panel now: half-way after 0.1 s, shown after 0.2 s, and it stays there.
        aSecond.Host.Step(Frames(0.1f));
        Assert.Equal(0.5f, aSecond.Group.Alpha, 1e-3f);
        aSecond.Host.Step(Frames(0.1f) - 1);
        // The first fade would have ended 0.1 s after the restart, so a countdown left over from
        // it would have set the flag by now, 11 frames in.
        Assert.False(aSecond.Panel.mFadedIn);
        aSecond.Host.Step();
        Assert.True(aSecond.Panel.mFadedIn);
        aSecond.Host.Step(Frames(0.3f));
        Assert.Equal(1f, aSecond.Group.Alpha);
        Assert.Equal(Vector3.One, aSecond.Dialog.LocalScale);
    }

    [Fact]
    public void A_fade_in_during_a_fade_out_ends_shown_and_the_panel_is_not_switched_off()
    {
        using var aFix = new PanelFixture();
        aFix.ShowByFade();
        aFix.Panel.Fade(false, 0.5f, 0f);
        aFix.Host.Step(Frames(0.2f));
        Assert.True(aFix.Group.Alpha < 0.7f);

        aFix.Panel.Fade(true, 0.2f, 0f);
        // The replaced fade-out had 0.3 s left to run. Stepping a full second goes well past that,
        // so a switch-off still pending would show.
        aFix.Host.Step(Frames(1f));

        Assert.True(aFix.PanelObject.ActiveSelf);
        Assert.True(aFix.Panel.mFadedIn);
        Assert.False(aFix.Panel.mIsFadingOut);
        Assert.Equal(1f, aFix.Group.Alpha);
        Assert.Equal(Vector3.One, aFix.Dialog.LocalScale);
    }

    [Fact]
    public void A_fade_out_during_a_longer_fade_in_stays_hidden_until_the_switch_off()
    {
        using var aFix = new PanelFixture();
        aFix.Panel.Fade(true, 1f, 0f);
        aFix.Host.Step(Frames(0.2f));

        aFix.Panel.Fade(false, 0.2f, 0f);
        aFix.Host.Step(Frames(0.18f));
        Assert.Equal(0f, aFix.Group.Alpha);
        while (aFix.PanelObject.ActiveSelf)
        {
            aFix.Host.Step();
            // The longer fade-in would still be raising the alpha during these frames if its tween
            // had survived.
            Assert.Equal(0f, aFix.Group.Alpha);
        }
        // 12 frames of fade-in and 12 of fade-out make 24, so the switch-off comes on time
        // although the alpha reached 0 a frame earlier.
        Assert.Equal(Frames(0.4f), aFix.Host.Frame);
        aFix.Host.Step(Frames(1f));
        Assert.Equal(0f, aFix.Group.Alpha);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), aFix.Dialog.LocalScale);
        Assert.False(aFix.Panel.mFadedIn);
    }

    [Fact]
    public void A_fade_out_of_a_panel_that_is_off_does_nothing_and_arms_no_countdown()
    {
        using var aFix = new PanelFixture();
        aFix.Panel.Fade(false, 0.3f, 0.1f);

        Assert.False(aFix.Panel.mIsFadingOut);
        Assert.Equal(0f, aFix.Panel.mFadeTimer);
        Assert.False(aFix.Host.Runtime.Tweens.IsTweening(aFix.PanelObject));
        // The fixture hides the panel without touching the scale, so a scale still at 1 shows that
        // the shrink to half size was not applied either.
        Assert.Equal(new Vector3(1f, 1f, 1f), aFix.Dialog.LocalScale);

        // It still fades in normally afterwards.
        aFix.ShowByFade();
        Assert.True(aFix.PanelObject.ActiveSelf);
    }

    [Fact]
    public void Toggle_shows_and_hides_at_once_and_a_show_during_a_fade_out_sticks()
    {
        using var aFix = new PanelFixture();
        aFix.Panel.Toggle(true);
        Assert.True(aFix.PanelObject.ActiveSelf);
        Assert.True(aFix.Panel.mFadedIn);
        Assert.Equal(1f, aFix.Group.Alpha);
        Assert.Equal(Vector3.One, aFix.Dialog.LocalScale);

        aFix.Panel.Toggle(false);
        Assert.False(aFix.PanelObject.ActiveSelf);
        Assert.False(aFix.Panel.mFadedIn);
        Assert.Equal(0f, aFix.Group.Alpha);
        // Toggle halves all three axes, whereas a fade leaves Z at 1, so the two hidden states
        // differ in Z.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), aFix.Dialog.LocalScale);

        aFix.Panel.Toggle(true);
        aFix.Panel.Fade(false, 0.3f, 0f);
        aFix.Host.Step(Frames(0.1f));
        aFix.Panel.Toggle(true);
        // The fade-out would have ended 0.2 s from here. Half a second later the panel is still
        // on, so Toggle must have cancelled the countdown as well as the tweens.
        aFix.Host.Step(Frames(0.5f));
        Assert.True(aFix.PanelObject.ActiveSelf);
        Assert.Equal(1f, aFix.Group.Alpha);
        Assert.Equal(Vector3.One, aFix.Dialog.LocalScale);
    }

    [Fact]
    public void A_panel_without_a_main_dialog_fades_without_a_pop()
    {
        using var aFix = new PanelFixture(pWithDialog: false);
        // A scale of 0.8 is neither the shown nor the hidden size, so any pop or shrink applied to
        // the dialog would be noticed.
        aFix.Dialog.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        aFix.ShowByFade(0.2f, 0f);
        Assert.Equal(1f, aFix.Group.Alpha);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), aFix.Dialog.LocalScale);
        aFix.Panel.Fade(false, 0.2f, 0f);
        aFix.Host.Step(Frames(0.2f));
        Assert.False(aFix.PanelObject.ActiveSelf);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), aFix.Dialog.LocalScale);
    }

    [Fact]
    public void A_panel_without_a_dialog_base_pops_its_dialog_and_logs_a_fade_out_or_hide_instead_of_failing()
    {
        using var aBroken = new PanelFixture(pStartHidden: false);
        // The base is null but the dialog is present, so fading in still works, while hiding has
        // no object to switch off.
        aBroken.Panel.mUIObjects = new SceneObject?[] { null, aBroken.Dialog };
        aBroken.Panel.Fade(true, 0.2f, 0f);
        aBroken.Host.Step(Frames(0.2f));
        Assert.True(aBroken.Panel.mFadedIn);
        Assert.Equal(Vector3.One, aBroken.Dialog.LocalScale);
        aBroken.Panel.Fade(false, 0.2f, 0f);
        aBroken.Panel.Toggle(false);
        aBroken.Host.Step(Frames(0.5f));
        Assert.True(aBroken.PanelObject.ActiveSelf);
        // Fade and Toggle log one error each and leave the panel on. The half second of steps
        // before this covers the 0.2 s that a countdown would have needed.
        Assert.Equal(2, aBroken.Host.Console.ErrorCount);
        Assert.Contains(aBroken.Host.Console.Lines, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("no DialogBase"));
        Assert.Equal(0, aBroken.Host.Runtime.HookFailures);
    }
}
