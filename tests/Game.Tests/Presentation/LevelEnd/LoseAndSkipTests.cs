/*
 * Checks the lose dialog and the offer to skip the fireworks on their own, without a level host.
 * LevelEndRig builds both, counts the dialogs' events and keeps the data folder in memory, so
 * timing, sounds and saved settings can all be read back. Tests call Fade, advance the fixed-step
 * clock and compare at set moments; tolerances of a few frames cover the bus delivery and the
 * rounding to whole frames.
 */
using System.Numerics;
using Engine.UI;
using Game.Framework;
using Game.PlayerData;
using Game.Presentation;
using Xunit;

namespace Game.Tests.Presentation.LevelEnd;

public sealed class LoseAndSkipTests
{
    private const float Frame = LevelEndRig.Frame;
    private const string FadeOutEvent = UILoseDialog.StartFadeOutMiniGameEvent;

    private static Engine.SceneObject Part(UILoseDialog pDialog, UILoseDialog.UIIDs pId) => pDialog.mUIObjects[(int)pId]!;

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.3f, 0.4f)]
    public void The_lose_dialog_spins_in_and_raises_its_event_once_its_fade_time_delay_and_5_s_after_the_fade_in(float pTimer, float pDelay)
    {
        using var aRig = new LevelEndRig();
        var aStart = aRig.Now;
        aRig.Lose.Fade(true, pTimer, pDelay);
        var aBox = Part(aRig.Lose, UILoseDialog.UIIDs.TextBG);
        Assert.True(aRig.Lose.Object.ActiveSelf);
        Assert.Equal(new Vector3(0.2f, 0.2f, 1f), aBox.LocalScale);
        // The sound starts with the call itself, even in the row where a delay holds back the
        // fade.
        Assert.Single(aRig.Starts("sfx_level_stats_fadein"));

        aRig.Host.StepSeconds(pTimer + pDelay);
        Assert.Equal(Vector3.One, aBox.LocalScale);
        // The spin ends at 361 degrees, one past a full turn, and the angle is kept as written,
        // not wrapped to 1.
        Assert.Equal(361f, aBox.LocalEulerAngles.Z, 1e-3f);
        Assert.Equal(1f, aRig.Lose.GetComponent<CanvasGroup>()!.Alpha, 1e-3f);

        var aRaised = aRig.RunUntil(() => aRig.Count(FadeOutEvent) > 0);
        // Delivered by the bus one frame after it was raised.
        Assert.InRange(aRaised - aStart, pTimer + pDelay + 5f - 1e-4, pTimer + pDelay + 5f + 2 * Frame);
        Assert.Equal(0f, Assert.IsType<float>(aRig.Events.Single().Payload));
        // Another 6 s is longer than the 5 s wait, so a timer that restarted itself would show up
        // as a second event. The dialog stays open, because raising the event does not close it.
        aRig.Host.StepSeconds(6f);
        Assert.Equal(1, aRig.Count(FadeOutEvent));
        Assert.True(aRig.Lose.Object.ActiveSelf);

        // Each fade-in gives one more.
        aRig.Lose.Fade(true, pTimer, pDelay);
        aRig.Host.StepSeconds(pTimer + pDelay + 6f);
        Assert.Equal(2, aRig.Count(FadeOutEvent));
    }

    [Fact]
    public void The_lose_background_pulses_about_its_own_alpha_and_the_reason_shows_the_translation()
    {
        using var aRig = new LevelEndRig();
        var aBackground = Part(aRig.Lose, UILoseDialog.UIIDs.BGImg).GetComponent<Image>()!;
        var aBase = aBackground.Color.A;
        var aReason = Part(aRig.Lose, UILoseDialog.UIIDs.TextTitle).GetComponent<Label>()!;
        var aOwnText = aReason.Text;

        aRig.Lose.Fade(true, 0.5f, 0f);
        // An empty term leaves the label's own text in place.
        aRig.Lose.Setup(string.Empty);
        Assert.Equal(aOwnText, aReason.Text);
        aRig.Lose.Setup("UI_LevelLostCAPS");
        Assert.Equal("LEVEL LOST", aReason.Text);

        var aAlphas = new List<float>();
        // 120 frames are 2 s. The pulse runs at 4 radians a second, a period of about 1.57 s, so
        // both its peak and its trough fall within the samples.
        for (var i = 0; i < 120; i++)
        {
            aRig.Host.Step();
            aAlphas.Add(aBackground.Color.A);
        }
        Assert.Equal(aBase + 0.1f, aAlphas.Max(), 0.005f);
        Assert.Equal(aBase - 0.1f, aAlphas.Min(), 0.005f);
        // Taking the current sine share off the alpha must give the starting value again, which
        // shows that the pulse is computed from a fixed base and does not drift.
        Assert.Equal(aBase, aBackground.Color.A - 0.1f * MathF.Sin(4f * aRig.Lose.mBgImgTimerAccu), 1e-4f);
    }

    [Fact]
    public void The_skip_offer_shows_once_is_saved_as_given_and_hides_itself_9_s_later()
    {
        using var aRig = new LevelEndRig();
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        Assert.True(aSettings.mShowSkipFireworks);
        var aPanel = aRig.Skipper.Object;

        aRig.Skipper.Fade(true, 0.5f, 1f);
        // The offer counts as given when it is requested, not when it becomes visible, so the
        // setting is already cleared and written during the 1 s delay.
        Assert.False(aSettings.mShowSkipFireworks);
        Assert.False(SavedSettings(aRig).mShowSkipFireworks);
        aRig.Host.StepSeconds(1.5f);
        Assert.True(aPanel.ActiveSelf);
        Assert.Equal(1f, aPanel.GetComponent<CanvasGroup>()!.Alpha, 1e-3f);

        // The 9 s run from the call to Fade. This stops two frames short of them, and the next
        // step adds 0.2 s for the fade-out plus a few frames.
        aRig.Host.StepSeconds(9f - 1.5f - 2 * Frame);
        Assert.True(aPanel.ActiveSelf);
        aRig.Host.StepSeconds(0.2f + 3 * Frame);
        Assert.False(aPanel.ActiveSelf);

        // Later wins only plan the fade-out of the hidden panel.
        aRig.Skipper.Fade(true, 0.5f, 1f);
        aRig.Host.StepSeconds(2f);
        Assert.False(aPanel.ActiveSelf);
        aRig.Host.StepSeconds(8f);
        Assert.False(aPanel.ActiveSelf);
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }

    [Fact]
    public void The_toggle_shows_the_setting_and_flipping_it_writes_the_setting_at_once()
    {
        using var aRig = new LevelEndRig();
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        // The setting is changed before the fade-in so that the toggle has to pick up a value
        // other than the one it might start with.
        aSettings.mSkipFireworks = true;
        aRig.Skipper.Fade(true, 0.2f, 0f);
        aRig.Host.StepSeconds(0.3f);
        var aToggle = aRig.Skipper.ToggleSkipFireworks!;
        Assert.True(aToggle.IsOn);

        aToggle.IsOn = false;
        Assert.False(aSettings.mSkipFireworks);
        Assert.False(SavedSettings(aRig).mSkipFireworks);
        aToggle.IsOn = true;
        Assert.True(SavedSettings(aRig).mSkipFireworks);
    }

    /// <summary>
    /// Reads the settings back from the data folder rather than from the manager, so a change that
    /// was made only in memory does not pass as saved.
    /// </summary>
    private static PlrGameSettingsManager.PlayerGameSettingsData SavedSettings(LevelEndRig pRig) =>
        System.Text.Json.JsonSerializer.Deserialize(pRig.Folder.ReadText("PlrGameSettings.json")!, PlayerDataJsonContext.Default.PlayerGameSettingsData)!;
}
