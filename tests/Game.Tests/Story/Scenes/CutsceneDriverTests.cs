/*
 * Plays small cutscenes through the real driver and measures them in game time. A StoryRig
 * supplies the host, scripted input, a record of raised events and scene switches, and a driver
 * built from a group number and groups of lines. Most tests call LineStarts to step until a line
 * begins, act or wait, and then compare times within a few frames. Events reach their handlers on
 * later frames, so tests step the host before they read them. Group 0 ends in BeginGame, other
 * groups in a switch to the credits.
 */
using Engine.Input;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using Xunit;
using static Game.Tests.Story.Scenes.StoryRig;

namespace Game.Tests.Story.Scenes;

/// <summary>The cutscene driver's timeline, skips, voice-overs, actions, labels and ends.</summary>
[Collection("Serial")]
public sealed class CutsceneDriverTests
{
    /// <summary>
    /// One step of the host in seconds; the tolerances below are multiples of it, because a change
    /// is noticed on a frame boundary.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>Steps until the driver has shown <paramref name="pLines"/> lines (or ended); the game time each line began, from the driver's creation.</summary>
    private static List<double> LineStarts(StoryRig pRig, CutsceneHandler pDriver, double pStart, int pLines, int pMaxFrames = 3000)
    {
        var aStarts = new List<double>();
        // Counting starts from the line showing at the call. A new driver is at -1, so its first
        // line counts when the index becomes 0; a later call reports the next line, not the
        // current one.
        var aLast = pDriver.mCutsceneIx;
        // The loop also stops at the frame limit or the end of the cutscene, so the list can be
        // shorter than asked for and a caller that needs the count must check it.
        for (var f = 0; f < pMaxFrames && aStarts.Count < pLines && !pDriver.mIsCutsceneEnded; f++)
        {
            pRig.Host.Step();
            if (pDriver.mCutsceneIx == aLast) continue;
            aLast = pDriver.mCutsceneIx;
            aStarts.Add(pRig.Now - pStart);
        }
        return aStarts;
    }

    [Fact]
    public void Three_default_lines_start_1_s_in_stay_4_s_each_and_BeginGame_04_follows_12_s_after_the_first()
    {
        using var aRig = new StoryRig();
        var aStart = aRig.Now;
        var aDriver = aRig.Driver(0, [Line("CS_Start_1"), Line("CS_Start_2"), Line("CS_Start_3")]);

        var aStarts = LineStarts(aRig, aDriver, aStart, 3);
        aRig.RunUntil(() => aRig.Bus.Events.Any(static e => e.Name == "BeginGame"));

        Assert.Equal(3, aStarts.Count);
        Assert.InRange(aStarts[0], 1.0 - Frame, 1.0 + 2 * Frame);
        Assert.InRange(aStarts[1] - aStarts[0], 4.0 - Frame, 4.0 + Frame);
        Assert.InRange(aStarts[2] - aStarts[1], 4.0 - Frame, 4.0 + Frame);
        var aBegin = Assert.Single(aRig.Bus.Events, static e => e.Name == "BeginGame");
        Assert.Equal(0.4f, aBegin.Payload);
        // The event's frame number divided by 60 is its game time. Taking off the creation time
        // and the first line's start leaves the three lines of 4 s, 12 s in all, plus a few frames
        // for delivery.
        Assert.InRange(aBegin.Frame / 60.0 - aStart - aStarts[0], 12.0 - Frame, 12.0 + 3 * Frame);
        Assert.Empty(aRig.Bus.Switches);
        // The fallback of -1 tells a missing preference from a stored 0, so this passes just when
        // the driver has written 0.
        Assert.Equal(0, aRig.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref, -1));
    }

    [Theory]
    [InlineData(2.5f, 2.5)]
    [InlineData(0f, 4.0)]          // not above the float epsilon: the default
    public void A_line_shows_for_its_own_delay_when_it_has_one(float pDelay, double pSeconds)
    {
        using var aRig = new StoryRig();
        var aDriver = aRig.Driver(0, [Line("CS_Start_1", pDelay: pDelay), Line("CS_Start_2")]);

        // The start passed here cancels out, since the difference between two line starts is what
        // gets checked.
        var aStarts = LineStarts(aRig, aDriver, aRig.Now, 2);

        Assert.InRange(aStarts[1] - aStarts[0], pSeconds - Frame, pSeconds + Frame);
    }

    [Theory]
    [InlineData(PointerButton.Left)]
    [InlineData(PointerButton.Middle)]
    public void A_click_ends_the_line_at_the_next_frame_with_its_after_actions_and_the_right_button_does_not(PointerButton pButton)
    {
        using var aRig = new StoryRig();
        // The after action is listed before the before action on purpose: the expected order below
        // then follows from when they run, not from their place in the list.
        var aDriver = aRig.Driver(0, [Line("CS_Start_1", pActions: [("after_startwalk", "walker"), ("before_fadein", "walker")]), Line("CS_Start_2")]);
        var aStarts = LineStarts(aRig, aDriver, aRig.Now, 1);
        aRig.Host.StepSeconds(0.5f);

        // The right button goes first, while the line has more than 3 s left; an index still at 0
        // shows that it skipped nothing.
        aRig.Input.Press(PointerButton.Right).Release(PointerButton.Right);
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal(0, aDriver.mCutsceneIx);

        aRig.Input.Press(pButton).Release(pButton);
        var aPressed = aRig.Now;
        // With a start of 0.0 the result is the absolute game time, which can be compared with
        // aPressed.
        var aNext = LineStarts(aRig, aDriver, 0.0, 1);
        // Two more frames let the raised actions arrive before the recorded events are read.
        aRig.Host.Step(2);

        // The skip takes one to three frames; the 1e-6 absorbs rounding in the summed frame times.
        Assert.InRange(aNext[0] - aPressed, Frame - 1e-6, 3 * Frame + 1e-6);
        Assert.Equal(["fadein", "startwalk"], aRig.Bus.Events.Where(static e => e.Name == "ExecuteAction").Select(static e => e.Payload));
        Assert.True(aStarts[0] > 0);
    }

    [Fact]
    public void Escape_skips_too_and_the_skip_of_the_last_line_ends_the_cutscene()
    {
        using var aRig = new StoryRig();
        // Group 1 with a single line: skipping it leaves no next line, so the cutscene must end
        // and ask for the credits.
        var aDriver = aRig.Driver(1, [Line("CS_End_1")]);
        LineStarts(aRig, aDriver, aRig.Now, 1);
        aRig.Host.StepSeconds(0.3f);

        aRig.Input.TapKey(Key.Escape);
        aRig.Host.Step(4);

        Assert.True(aDriver.mIsCutsceneEnded);
        Assert.Equal(["Credits"], aRig.Bus.Switches);
    }

    [Fact]
    public void The_continue_prompt_of_a_skipped_line_still_fades_in_2_s_after_that_line_began()
    {
        using var aRig = new StoryRig();
        var aDriver = aRig.Driver(0, [Line("CS_Start_1"), Line("CS_Start_2")]);
        LineStarts(aRig, aDriver, aRig.Now, 1);
        var aFirst = aRig.Now;
        aRig.Host.StepSeconds(0.5f);
        // This skips the first line about 0.5 s in, well before its prompt is due at 2.1 s.
        aRig.Input.Press().Release();
        LineStarts(aRig, aDriver, aRig.Now, 1);
        var aSecond = aRig.Now;
        var aPrompt = aDriver.mTextContinue!.GetComponent<Label>()!;

        // The line shows 0.1 s after it begins and calls for its prompt 2 s later; the fade takes 0.3 s.
        aRig.RunUntil(() => aRig.Now >= aFirst + 0.1 + 2.0 + 0.3 + Frame);

        // Guards the test itself. The clock stands near 2.42 s after the first line began, about
        // 1.9 s after the second, so a visible prompt can come only from the first line's call, as
        // the second's is due at 2.1 s.
        Assert.True(aRig.Now < aSecond + 2.1, "the second line's own call has not come yet");
        Assert.InRange(aPrompt.Color.A, 0.95f, 1f);
        Assert.Equal("Click to continue", aPrompt.Text);
    }

    [Theory]
    [InlineData(Voice3, 1f, 4.6)]          // 0.1 s + 3 s + 1.5 s, whatever the line's own delay
    [InlineData(Voice3, 9f, 4.6)]
    [InlineData("vo_not_known", 0f, 4.0)]   // unknown length: the line keeps its time
    [InlineData(VoiceEmpty, 2f, 2.0)]
    public void A_voice_over_line_lasts_its_clip_and_15_s_and_one_of_no_known_length_keeps_its_time(string pVoice, float pDelay, double pSeconds)
    {
        using var aRig = new StoryRig();
        var aDriver = aRig.Driver(0, [Line("CS_Start_1", pDelay: pDelay, pVoice: pVoice), Line("CS_Start_2")]);

        var aStarts = LineStarts(aRig, aDriver, aRig.Now, 2);

        Assert.InRange(aStarts[1] - aStarts[0], pSeconds - Frame, pSeconds + Frame);
        var aKnown = pVoice == Voice3;
        // An unknown or empty clip is reported once in the console; a known one must leave no such
        // message.
        Assert.Equal(aKnown ? 0 : 1, aRig.Host.Console.Lines.Count(l => l.Text.Contains($"\"{pVoice}\" has no known length", StringComparison.Ordinal)));
        if (aKnown) Assert.Single(aRig.Starts(Voice3));
    }

    /// <summary>
    /// The prefix must fit both the flag and the case: "after_startwalk" is ignored when before
    /// actions run, and "AFTER_x" is ignored even for after actions. "before_fadein_more" splits at
    /// its underscores and raises "fadein". With no name after the prefix, nothing is raised.
    /// </summary>
    [Theory]
    [InlineData("after_startwalk", false, "startwalk")]
    [InlineData("after_startwalk", true, null)]
    [InlineData("before", true, null)]
    [InlineData("before_", true, null)]
    [InlineData("AFTER_x", false, null)]
    [InlineData("x_y", true, null)]
    [InlineData("x_y", false, null)]
    [InlineData("before_fadein_more", true, "fadein")]
    [InlineData("", true, null)]
    public void ExecuteAction_raises_the_name_between_its_exact_prefix_and_the_next_underscore(string pAction, bool pBefore, string? pRaised)
    {
        using var aRig = new StoryRig();
        // A bare object equals nothing but itself, so the comparison at the end proves that the
        // same instance was passed on.
        var aTemplate = new object();

        object? aSeen = null;
        GameEventManagerNx.AddHandler("ExecuteAction", e => aSeen = e.mEventData);
        CutsceneHandler.ExecuteAction(new CutsceneDataMain.Action { mAction = pAction, mActionData = "walker", mActionObj = aTemplate }, pBefore);
        // The handler is called from the host's frames, not from within ExecuteAction, so without
        // these steps aSeen could still be null in the rows that expect an event.
        aRig.Host.Step(2);

        if (pRaised is null)
        {
            Assert.Null(aSeen);
            return;
        }
        var aArgs = Assert.IsType<object?[]>(aSeen);
        // The event data is an array in a fixed order: action name, action data, action object.
        Assert.Equal(new object?[] { pRaised, "walker", aTemplate }, aArgs);
    }

    [Fact]
    public void The_speaker_and_the_portrait_fade_only_when_they_change()
    {
        using var aRig = new StoryRig();
        var aElder = StoryContent.SetElder;
        var aPortraitA = Game.Match3.BoardArt.SheetFrames(StoryContent.ArtManifest, aElder)[0];
        var aPortraitB = Game.Match3.BoardArt.SheetFrames(StoryContent.ArtManifest, StoryContent.SetWitch)[0];
        // The second line repeats the first one's speaker and portrait, and the third changes
        // both, so one run covers both cases.
        var aDriver = aRig.Driver(0,
            [Line("CS_Start_1", "CS_SpeakerElder", aPortraitA), Line("CS_Start_2", "CS_SpeakerElder", aPortraitA), Line("CS_Start_3", "CS_SpeakerWitch", aPortraitB)]);
        var aSpeaker = aDriver.mTextSpeakerName!.GetComponent<Label>()!;
        var aPortrait = aDriver.mImgSpeaker!;
        var aSpeakerAlpha = new List<float>();
        var aPortraitAlpha = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            LineStarts(aRig, aDriver, aRig.Now, 1);
            // The alphas are sampled 0.05 s into the line, while a fade would still be under way.
            // The first line's samples are collected but not checked.
            aRig.Host.StepSeconds(0.05f);
            aSpeakerAlpha.Add(aSpeaker.Color.A);
            aPortraitAlpha.Add(aPortrait.Color.A);
            // One second later the fades are over, so the label and the image must hold the new
            // speaker; the line itself still has about 3 s to go.
            aRig.Host.StepSeconds(1f);
            Assert.Equal(i < 2 ? "The Elder" : "The Witch", aSpeaker.Text);
            Assert.Same(i < 2 ? aPortraitA : aPortraitB, aPortrait.Sprite);
        }

        Assert.Equal(1f, aSpeakerAlpha[1]);   // the same name: no fade
        Assert.Equal(1f, aPortraitAlpha[1]);
        Assert.InRange(aSpeakerAlpha[2], 0f, 0.9f); // a new name and a new portrait fade out first
        Assert.InRange(aPortraitAlpha[2], 0f, 0.9f);
    }

    [Fact]
    public void The_player_name_goes_into_both_placeholders_and_a_missing_term_shows_itself_logged_once()
    {
        using var aRig = new StoryRig();
        var aDriver = aRig.Driver(0, [Line("CS_SpeakerPlayer", "CS_SpeakerPlayer"), Line("CS_NoSuchTerm"), Line("CS_NoSuchTerm")]);
        var aText = aDriver.mTextMesh!.GetComponent<FadeTmProText>()!;

        LineStarts(aRig, aDriver, aRig.Now, 1);
        // The text appears 0.1 s after the line begins, so 0.2 s is enough to read it.
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal("Unnamed Player", aText.GetText()); // no profile here: the translated "Unnamed Player"
        Assert.Equal("Unnamed Player", aDriver.mTextSpeakerName!.GetText());
        Assert.StartsWith("Unnamed Player, ", aDriver.GetLocalizedTextIfPossible("CS_Start_5"), StringComparison.Ordinal);

        // Waiting for two lines means the missing term has been looked up for both, which gives
        // the single log entry below its meaning.
        LineStarts(aRig, aDriver, aRig.Now, 2);
        aRig.Host.StepSeconds(0.2f);
        Assert.Equal("CS_NoSuchTerm", aText.GetText());
        Assert.Equal(1, aRig.Host.Console.Lines.Count(static l => l.Text.Contains("CS_NoSuchTerm", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(null)] // a missing preference counts as 1
    public void Any_group_above_0_asks_for_the_credits_at_once_while_the_black_panel_fades_in(int? pGroup)
    {
        using var aRig = new StoryRig();
        // Four groups exist, so group 3 is a valid index and its result does not come from the
        // missing-group case.
        var aGroups = new[] { new[] { Line("CS_Start_1") }, new[] { Line("CS_End_1") }, new[] { Line("CS_End_1") }, new[] { Line("CS_End_1") } };
        var aDriver = aRig.Driver(pGroup, aGroups);
        var aPanel = aDriver.mFader!.GetComponent<CanvasGroup>()!;

        LineStarts(aRig, aDriver, aRig.Now, 1);
        var aLine = aRig.Now;
        aRig.RunUntil(() => aRig.Bus.Switches.Count > 0);

        // The switch is requested when the line's 4 s are over, without waiting for the fade.
        Assert.InRange(aRig.Now - aLine, 4.0 - Frame, 4.0 + 3 * Frame);
        Assert.Equal(["Credits"], aRig.Bus.Switches);
        // The panel already blocks clicks while it is still partly transparent, so nothing below
        // it can be pressed during the fade.
        Assert.True(aPanel.BlocksRaycasts);
        Assert.InRange(aPanel.Alpha, 0f, 0.99f); // still fading in
        Assert.DoesNotContain("BeginGame", aRig.Bus.Names);
    }

    [Theory]
    [InlineData(0, true, "BeginGame")]
    [InlineData(7, false, "EnqueueSceneSwitch")]  // no such group
    [InlineData(1, true, "EnqueueSceneSwitch")]   // an empty group
    public void An_empty_or_missing_group_ends_one_frame_after_the_1_s_wait(int pGroup, bool pEmpty, string pRaised)
    {
        using var aRig = new StoryRig();
        var aStart = aRig.Now;
        // Two empty groups make both 0 and 1 valid but without lines; a single filled group puts 7
        // out of range.
        var aDriver = pEmpty ? aRig.Driver(pGroup, [], []) : aRig.Driver(pGroup, [Line("CS_Start_1")]);

        aRig.RunUntil(() => aDriver.mIsCutsceneEnded);

        Assert.InRange(aRig.Now - aStart, 1.0, 1.0 + 3 * Frame);
        // The index still has its starting value, so no line was shown on the way to the end.
        Assert.Equal(-1, aDriver.mCutsceneIx);
        aRig.Host.Step(2);
        // Single also fails on a second match, so the cutscene must end once and in one way, never
        // with both events.
        Assert.Equal(pRaised, Assert.Single(aRig.Bus.Events, e => e.Name is "BeginGame" or "EnqueueSceneSwitch").Name);
    }

    [Fact]
    public void A_line_on_screen_allocates_nothing_per_frame_once_warm()
    {
        using var aRig = new StoryRig();
        // The 30 s delay keeps the end of the line out of the measurement.
        var aDriver = aRig.Driver(0, [Line("CS_Start_1", pDelay: 30f)]);
        LineStarts(aRig, aDriver, aRig.Now, 1);
        // The prompt's fade ends about 2.4 s into the line (0.1 + 2.0 + 0.3), so after 2.5 s the
        // 60 measured frames show a line at rest.
        aRig.Host.StepSeconds(2.5f);

        Assert.Equal(0, Engine.Tests.Harness.Allocations.LeastOverFrames(aRig.Host, 60));
    }
}
