/*
 * Drives the end scene and the credits roll on a StoryRig, frame by frame, and checks their
 * timing, texts, sounds and scene changes against game time. A test opens its scene through
 * OpenEndScene or OpenCredits, steps until the component reaches a state, and compares the time
 * passed with the wanted seconds, allowing a few frames of slack. The end scene hands over by a
 * switch request on the bus, so its tests read Bus.Switches; the credits load the menu directly,
 * so theirs count MenuLoads. Waits are capped in frames at 60 to the second.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Story.Scenes;

/// <summary>The end scene's timeline and choice, and the credits roll.</summary>
[Collection("Serial")]
public sealed class EndSceneAndCreditsTests
{
    /// <summary>
    /// One step at 60 frames a second, the unit of slack in the time checks: an event is seen only
    /// at a frame's end, so a measured time can be off by a frame or so for each step that leads to
    /// it.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Loads the scene without running a frame, so pChange edits the handler before its first step.
    /// A test that needs other data must pass it here, because what the handler reads at its start
    /// would miss a later change.
    /// </summary>
    private static EndSceneHandler OpenEndScene(StoryRig pRig, Action<EndSceneHandler>? pChange = null)
    {
        pRig.Open(EndSceneScene.SceneName, EndSceneScene.Build);
        var aHandler = pRig.Runtime.FindComponent<EndSceneHandler>()!;
        pChange?.Invoke(aHandler);
        return aHandler;
    }

    /// <summary>Steps until heading <paramref name="pCount"/> is up; the time from <paramref name="pStart"/>.</summary>
    private static double UntilHeading(StoryRig pRig, EndSceneHandler pHandler, int pCount, double pStart)
    {
        // The index may already be past pCount, in which case the time returned is simply the
        // current one. The cap of 2000 frames is about 33 s, more than twice the 13.9 s at which
        // the last heading is due.
        pRig.RunUntil(() => pHandler.mHeaderIx >= pCount, 2000);
        return pRig.Now - pStart;
    }

    [Fact]
    public void Without_clicks_the_headings_come_at_11_75_and_139_s_the_third_stays_and_the_choices_follow_07_s_later()
    {
        using var aRig = new StoryRig();
        var aStart = aRig.Now;
        var aHandler = OpenEndScene(aRig);
        var aHeading = aHandler.mHeadingText!.GetComponent<Label>()!;

        // The three waits run in the order written and go on from one another, but all count from
        // the scene's opening. The wanted times are therefore running totals: 1.1, then 7.5 and
        // 13.9, two gaps of 6.4 s.
        var aTimes = new[] { UntilHeading(aRig, aHandler, 1, aStart), UntilHeading(aRig, aHandler, 2, aStart), UntilHeading(aRig, aHandler, 3, aStart) };
        var aThird = aRig.Now;
        aRig.RunUntil(() => aHandler.mChoiceButtons!.Object.ActiveSelf, 200);
        var aChoices = aRig.Now - aThird;
        // Ten more seconds without input, longer than the 6.4 s between headings, so that a third
        // heading that faded like the others or a time-out on the choice would show in the checks
        // below.
        aRig.Host.StepSeconds(10f);

        Assert.InRange(aTimes[0], 1.1 - Frame, 1.1 + 2 * Frame);
        Assert.InRange(aTimes[1], 7.5 - Frame, 7.5 + 3 * Frame);
        Assert.InRange(aTimes[2], 13.9 - Frame, 13.9 + 4 * Frame);
        Assert.InRange(aChoices, 0.7 - Frame, 0.7 + 2 * Frame);
        // Line breaks are turned into spaces so that the check holds wherever the text is broken.
        Assert.Equal("Will you stay in the village, or walk the road on?", aHeading.Text.Replace('\n', ' '));
        Assert.InRange(aHeading.Color.A, 0.99f, 1f); // the question stays
        Assert.Equal(EndSceneHandler.EndSceneState.None, aHandler.mState); // and waits for a choice with no time-out
        Assert.Equal(1f, aHandler.mChoiceButtons!.Alpha, 3);
        Assert.Equal(["Stay in the village", "Walk the road on"], aHandler.mChoicesText.Select(static t => t!.GetText()));
        Assert.Equal(3, aRig.Starts(SoundIds.MagicDust).Count);
        Assert.Empty(aRig.Bus.Switches);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_click_on_heading_1_or_2_brings_the_next_heading_04_s_later(int pHeading)
    {
        using var aRig = new StoryRig();
        var aHandler = OpenEndScene(aRig);
        UntilHeading(aRig, aHandler, pHeading, aRig.Now);
        // Left alone, the next heading would come 6.4 s after this one. With 2 s gone there are
        // 4.4 s left, so an arrival within half a second can only be the click's work.
        aRig.Host.StepSeconds(2f);

        aRig.Input.Press().Release();
        var aClick = aRig.Now;
        UntilHeading(aRig, aHandler, pHeading + 1, aRig.Now);

        Assert.InRange(aRig.Now - aClick, 0.4, 0.4 + 3 * Frame);
    }

    [Fact]
    public void A_choice_tells_its_outcome_035_s_later_the_prompt_07_s_later_and_120_s_on_the_credits_are_asked_for_05_s_after_the_fade()
    {
        using var aRig = new StoryRig();
        var aHandler = OpenEndScene(aRig);
        // Waits for the third heading with the state at None, the state in which the scene waits
        // for a choice; ChoiceTaken is then called as a button would call it.
        aRig.RunUntil(() => aHandler.mState == EndSceneHandler.EndSceneState.None && aHandler.mHeaderIx == 3, 2000);
        var aOutcome = aHandler.mOutcomeText!;
        var aPrompt = aHandler.mAnywhereContinue!;

        // The index counts from 0, so 1 is "Walk the road on", and its outcome must begin with
        // "You walk on."
        aHandler.ChoiceTaken(1);
        var aChosen = aRig.Now;
        var aOutcomeAt = aRig.RunUntil(() => aOutcome.GetText().Length > 0) - aChosen;
        // Counted from the choice and not from the outcome: the prompt is due at 0.7 s, about 0.35
        // s after the outcome's text.
        var aPromptAt = aRig.RunUntil(() => aPrompt.GetText().Length > 0) - aChosen;

        Assert.InRange(aOutcomeAt, 0.35 - Frame, 0.35 + 2 * Frame);
        Assert.InRange(aPromptAt, 0.7 - Frame, 0.7 + 3 * Frame);
        Assert.StartsWith("You walk on.", aOutcome.GetText(), StringComparison.Ordinal);
        Assert.Equal("Click anywhere to continue", aPrompt.GetText());
        Assert.Equal(EndSceneHandler.EndSceneState.FinalDialog, aHandler.mState);
        Assert.True(aHandler.mWinPsys!.IsPlaying);
        Assert.Single(aRig.Starts(SoundIds.Magic01));
        Assert.Single(aRig.Starts(SoundIds.UiButtonClickBig));

        var aPromptTime = aRig.Now;
        // The time-out of 120 s takes 7200 frames, so the cap of 8000 leaves about 13 s to spare.
        aRig.RunUntil(() => aHandler.mState != EndSceneHandler.EndSceneState.FinalDialog, 8000);
        var aEnded = aRig.Now;
        aRig.RunUntil(() => aRig.Bus.Switches.Count > 0, 200);

        Assert.InRange(aEnded - aPromptTime, 120.0 - Frame, 120.0 + 2 * Frame);
        Assert.InRange(aRig.Now - aEnded, 0.5, 0.5 + 4 * Frame);
        Assert.Equal(["Credits"], aRig.Bus.Switches);
        Assert.True(aHandler.mMainFader!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Equal(0, aRig.Host.Console.ErrorCount);
    }

    [Fact]
    public void A_click_on_the_outcome_goes_on_at_once()
    {
        using var aRig = new StoryRig();
        var aHandler = OpenEndScene(aRig);
        aRig.RunUntil(() => aHandler.mState == EndSceneHandler.EndSceneState.None && aHandler.mHeaderIx == 3, 2000);
        aHandler.ChoiceTaken(0);
        aRig.RunUntil(() => aHandler.mState == EndSceneHandler.EndSceneState.FinalDialog);
        aRig.Host.StepSeconds(1f);

        // Escape has to work like a click here. The wait below ends after 200 frames, about 3.3 s,
        // so the time-out of 120 s cannot be what brings the credits.
        aRig.Input.TapKey(Key.Escape);
        aRig.RunUntil(() => aRig.Bus.Switches.Count > 0, 200);

        Assert.Equal(["Credits"], aRig.Bus.Switches);
    }

    [Fact]
    public void A_choice_without_an_outcome_is_logged_at_start_and_goes_on_to_the_prompt()
    {
        using var aRig = new StoryRig();
        // Both arrays keep one entry, for choice 0, so index 1 lies past their end. They are
        // replaced before the first frame because the check for missing outcomes runs at the
        // start.
        var aHandler = OpenEndScene(aRig, static h =>
        {
            h.mOutcomeTextLoc = ["ES_Outcome1"];
            h.mOutcomeStrs = [""];
        });
        aRig.Host.Step();
        Assert.Equal(1, aRig.Host.Console.Lines.Count(static l => l.Text.Contains("choice 1", StringComparison.Ordinal)));
        aRig.RunUntil(() => aHandler.mState == EndSceneHandler.EndSceneState.None && aHandler.mHeaderIx == 3, 2000);

        aHandler.ChoiceTaken(1);
        aRig.RunUntil(() => aHandler.mState == EndSceneHandler.EndSceneState.FinalDialog, 200);

        Assert.Equal(string.Empty, aHandler.mOutcomeText!.GetText());
        Assert.Equal("Click anywhere to continue", aHandler.mAnywhereContinue!.GetText());
        Assert.Empty(aRig.Starts(SoundIds.Magic01));
    }

    [Fact]
    public void GodRoom_plays_once_and_again_20_s_after_it_ends_until_a_choice_is_taken()
    {
        using var aRig = new StoryRig();
        var aStart = aRig.Now;
        var aHandler = OpenEndScene(aRig);
        // The first play runs from 1 to 31 s and the second starts between about 51 and 59 s, so
        // both fall within these 80 s. A third would be due by about 117 s, well inside the 90 s
        // stepped after the choice; a count of two shows that the choice ended the repeats.
        aRig.Host.StepSeconds(80f);   // the rig's GodRoom lasts 30 s
        aHandler.ChoiceTaken(0);
        aRig.Host.StepSeconds(90f);

        var aPlays = aRig.Starts(SoundIds.MusicGodRoom).Select(t => t - aStart).ToList();
        Assert.Equal(2, aPlays.Count);
        Assert.InRange(aPlays[0], 1.0 - Frame, 1.0 + 2 * Frame);
        // Not before 20 s after the end; the sound service notices the end within its idle sweep (a few seconds).
        Assert.InRange(aPlays[1] - aPlays[0], 50.0 - 2 * Frame, 58.0);
    }

    // ---------------------------------------------------------------- credits

    private static Credits OpenCredits(StoryRig pRig, Action<Credits>? pChange = null)
    {
        pRig.Open(CreditsScene.SceneName, CreditsScene.Build);
        var aCredits = pRig.Runtime.FindComponent<Credits>()!;
        pChange?.Invoke(aCredits);
        return aCredits;
    }

    [Fact]
    public void A_3000_unit_panel_at_speed_5_rolls_600_s_from_minus_1100_to_half_its_height_and_the_screen_s_and_160()
    {
        using var aRig = new StoryRig();
        var aCredits = OpenCredits(aRig, static c =>
        {
            // The roll's length is the panel's height over the speed, 3000 / 5 = 600 s, whatever
            // the distance. The way from -1100 to 1500 + 384 + 160 = 2044 is 3144 units, so after
            // 300 s the panel must stand at -1100 + 1572 = 472.
            RectTransform.Of(c.CreditsPanel!).SizeDelta = new System.Numerics.Vector2(1000f, 3000f);
            c.Speed = 5f;
        });
        var aRect = RectTransform.Of(aCredits.CreditsPanel!);
        aRig.Host.Step();
        var aStart = aRig.Now;
        Assert.Equal(-1100f, aRect.AnchoredPosition.Y, 0);

        aRig.RunUntil(() => aRig.Now - aStart >= 300.0, 40_000);
        Assert.InRange(aRect.AnchoredPosition.Y, -1100f + 0.5f * 3144f - 2f, -1100f + 0.5f * 3144f + 2f);
        aRig.RunUntil(() => aCredits.IsExiting, 40_000);

        Assert.InRange(aRig.Now - aStart, 600.0 - 2 * Frame, 600.0 + 2 * Frame);
        Assert.Equal(1500f + 384f + 160f, aRect.AnchoredPosition.Y, 1);
        aRig.RunUntil(() => aRig.MenuLoads > 0, 100);
        Assert.Equal(1, aRig.MenuLoads);
    }

    [Fact]
    public void Our_credits_roll_between_60_and_90_s()
    {
        using var aRig = new StoryRig();
        var aCredits = OpenCredits(aRig);
        aRig.Host.Step();
        var aStart = aRig.Now;

        // The cap of 100 s lies above the 90 s allowed, so a roll that is slightly too slow still
        // ends and is judged by the range below.
        aRig.RunUntil(() => aCredits.IsExiting, 100 * 60);

        Assert.InRange(aRig.Now - aStart, 60.0, 90.0);
        Assert.Single(aRig.Starts(SoundIds.MusicCredits));
        // The rig's clip lasts 70 s and the roll may take 90, so without the loop the end could
        // run in silence.
        Assert.True(aRig.Heard.Log.First(static e => e.ClipId == SoundIds.MusicCredits).Source.Loop);
    }

    [Fact]
    public void Holding_the_button_exits_once_with_one_load_of_the_main_menu_05_s_after_the_press()
    {
        using var aRig = new StoryRig();
        OpenCredits(aRig);
        aRig.Host.StepSeconds(2f);

        aRig.Input.Press();
        var aPress = aRig.Now;
        aRig.RunUntil(() => aRig.MenuLoads > 0, 200);
        var aLoaded = aRig.Now;
        // The button is still down during these 2 s, which would bring a second load if the hold
        // were counted again.
        aRig.Host.StepSeconds(2f);

        Assert.InRange(aLoaded - aPress, 0.5, 0.5 + 3 * Frame);
        Assert.Equal(1, aRig.MenuLoads);
        Assert.Equal("MainMenu", aRig.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_hold_that_began_before_the_credits_does_not_end_them_and_Escape_does()
    {
        using var aRig = new StoryRig();
        // The press comes before the scene exists and is never released. A hold counted from the
        // credits' first frame would have ended them within the 3 s below.
        aRig.Input.Press();
        aRig.Host.Step();
        var aCredits = OpenCredits(aRig);
        aRig.Host.StepSeconds(3f);
        Assert.False(aCredits.IsExiting);

        aRig.Input.TapKey(Key.Escape);
        aRig.RunUntil(() => aRig.MenuLoads > 0, 200);

        Assert.Equal(1, aRig.MenuLoads);
    }
}
