/*
 * Drives the start help in simulated time and checks what a player would see: which page is up,
 * how far the fades have come, and whether the game is paused. Each test builds its own
 * StartHelpRig, usually calls Open, then alternates StepSeconds with input such as Click, Swipe or
 * NextScreen. Because time moves only through the rig's host, the expected values follow from
 * adding up the steps since Open. Page turns are read in two ways: View.CurrentPage gives the
 * present page, and Changes gives the (from, to) notices in order.
 */
using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Presentation;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests read the game state and
/// FlowKit.WorkingSave through static members, so a class running alongside could change them in
/// the middle of a test.
/// </summary>
[Collection("Serial")]
public sealed class StartHelpTests
{
    /// <summary>
    /// The index is the page number and the length is the expected page count, so a page added,
    /// removed or moved in the panel needs the same change here.
    /// </summary>
    private static readonly string[] sPageTerms = ["TUT_HelpPage1", "TUT_HelpPage2", "TUT_HelpPage3", "TUT_HelpPage4", "TUT_HelpPage5"];

    /// <summary>
    /// Compares the X scale only, rounded to three decimals, which absorbs the float error left at
    /// the end of a tween.
    /// </summary>
    private static void AssertScale(float pExpected, SceneObject pObject) => Assert.Equal(pExpected, pObject.LocalScale.X, 3);

    [Fact]
    public void The_panel_is_closed_under_TutorialUIElements_and_every_page_has_one_animator_started_by_mState_1_and_one_instruction()
    {
        // Open is not called here: everything below describes the panel as built, before its first
        // use.
        using var aRig = new StartHelpRig();
        Assert.Equal(StartHelpPanel.PanelName, aRig.Panel.Name);
        Assert.Equal("TutorialUIElements", aRig.Panel.Parent!.Name);
        Assert.False(aRig.Panel.ActiveSelf);
        Assert.Same(aRig.Panel, aRig.Help.Object.Parent);
        Assert.NotNull(aRig.Panel.GetComponent<CanvasGroup>());

        var aPages = aRig.Help.mContent!.Object.ChildCount;
        Assert.InRange(aPages, 4, 6);
        Assert.Equal(sPageTerms.Length, aPages);
        // Instructions and page icons are matched to pages by index, so both lists must be as long
        // as the content has children.
        Assert.Equal(aPages, aRig.Help.mPanelInstructions.Count);
        Assert.Equal(aPages, aRig.View.PageIcons.Count);
        for (var i = 0; i < aPages; i++)
        {
            var aPage = aRig.Page(i);
            Assert.NotNull(aPage.GetComponent<CanvasGroup>());
            Assert.Single(StartHelpRig.All<AnimationController>(aPage));
            Assert.Single(StartHelpRig.All<Label>(aPage));
            Assert.Same(aRig.Instruction(i).Object.Parent, aPage);
            Assert.Equal(sPageTerms[i], aRig.Instruction(i).Object.GetComponent<LocalizationHelper>()!.TextID);

            // Its animation plays once "mState" is 1, and its object waits switched off.
            var aAnimator = aRig.Animator(i);
            Assert.False(aAnimator.Object.ActiveSelf);
            Assert.Equal(0, aAnimator.GetInteger("mState"));
        }
        // This gathers the captions of the whole panel, page texts included, so the two button
        // terms are looked for among them instead of comparing the full list.
        string[] aCaptions = StartHelpRig.All<LocalizationHelper>(aRig.Panel).Select(static h => h.TextID).ToArray();
        Assert.Contains("TUT_SkipAllHelp", aCaptions);
        Assert.Contains("TUT_Close", aCaptions);
    }

    [Fact]
    public void Opening_pauses_the_game_fades_the_panel_in_and_animates_page_0_without_a_page_change()
    {
        using var aRig = new StartHelpRig();
        aRig.Open();

        Assert.Equal(GameManagerNx.GameState.Paused, GameManagerNx.GetGameState());
        // Showing page 0 at the start is not a page change, so listeners must not get a notice for
        // it.
        Assert.Empty(aRig.Changes);
        var aPanelGroup = aRig.Panel.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, aPanelGroup.Alpha, 3);
        AssertScale(0.7f, aRig.Panel);
        var aAnimator = aRig.Animator(0);
        Assert.True(aAnimator.Object.ActiveSelf);
        Assert.Equal(1, aAnimator.GetInteger("mState"));
        // Starts at 1 because only the animator of the page in view may be switched on.
        for (var i = 1; i < sPageTerms.Length; i++) Assert.False(aRig.Animator(i).Object.ActiveSelf);

        aRig.Host.StepSeconds(0.9f);                      // the panel's fade waits 1 s
        Assert.Equal(0f, aPanelGroup.Alpha, 3);
        aRig.Host.StepSeconds(0.6f);                      // alpha over 0.36 s and scale over 0.4 s are done
        Assert.Equal(1f, aPanelGroup.Alpha, 3);
        AssertScale(1f, aRig.Panel);
        Assert.Equal(StartHelpPanel.PlayState, aAnimator.CurrentStateName);

        var aText = aRig.Instruction(0);
        var aTextRect = RectTransform.Of(aText.Object);
        Assert.Equal(0f, aText.Color.A, 3);               // the first text comes in 2 s after opening, over 1 s
        Assert.Equal(StartHelp.InstructionStart, aTextRect.AnchoredPosition);
        // 1.5 s have passed since opening, so this step ends at 3.1 s, just after the text's
        // entry, which runs from 2 s to 3 s.
        aRig.Host.StepSeconds(1.6f);
        Assert.Equal(1f, aText.Color.A, 3);
        Assert.Equal(Vector2.Zero, aTextRect.AnchoredPosition);
        Assert.Empty(aRig.Changes);
    }

    [Fact]
    public void The_help_advances_8_s_after_opening_then_every_7_s_and_stops_on_the_last_page()
    {
        using var aRig = new StartHelpRig();
        aRig.Open();
        // (seconds since opening, page shown then)
        (float At, int Page)[] aTable = [(7.9f, 0), (8.1f, 1), (14.9f, 1), (15.2f, 2), (22.2f, 3), (29.2f, 4), (45f, 4)];
        // The table holds times since opening but StepSeconds takes a duration, so each row steps
        // by the difference: from 7.9 to 8.1 is 0.2 s. The turns fall at 8, 15, 22 and 29 s, and
        // 45 s lies beyond the 36 s at which a further one would be due.
        var aElapsed = 0f;
        foreach (var (aAt, aPage) in aTable)
        {
            aRig.Host.StepSeconds(aAt - aElapsed);
            aElapsed = aAt;
            Assert.True(aPage == aRig.View.CurrentPage, $"at {aAt} s page {aRig.View.CurrentPage}, expected {aPage}");
        }
        // Four turns give exactly four notices, so nothing is reported twice and reaching the end
        // adds none.
        Assert.Equal(new[] { (0, 1), (1, 2), (2, 3), (3, 4) }, aRig.Changes);
        Assert.True(aRig.Help.mStopAutoNav);
        // Every page's animation found all it animates.
        Assert.DoesNotContain(aRig.Host.Console.Lines, static l => l.Channel == ConsoleChannel.Warning && l.Text.Contains("AnimationController", StringComparison.Ordinal));

        // The page that left is faded out (alpha 0, half size) with its animation off; the last one is in and playing.
        Assert.Equal(0f, aRig.PageGroup(3).Alpha, 3);
        AssertScale(0.5f, aRig.Page(3));
        Assert.False(aRig.Animator(3).Object.ActiveSelf);
        Assert.Equal(1f, aRig.PageGroup(4).Alpha, 3);
        AssertScale(1f, aRig.Page(4));
        Assert.Equal(1, aRig.Animator(4).GetInteger("mState"));
        Assert.Equal(Vector2.Zero, RectTransform.Of(aRig.Instruction(4).Object).AnchoredPosition);
        Assert.Equal(StartHelp.InstructionStart, RectTransform.Of(aRig.Instruction(3).Object).AnchoredPosition);

        // Next on the last page notifies nothing and stays there.
        aRig.Help.mScrollSnap!.NextScreen();
        aRig.Host.Step();
        Assert.Equal(4, aRig.View.CurrentPage);
        Assert.Equal(4, aRig.Changes.Count);
    }

    [Fact]
    public void A_swipe_back_restarts_the_7_s_count_and_after_the_last_page_no_advance_resumes()
    {
        using var aRig = new StartHelpRig();
        aRig.Open();
        aRig.Host.StepSeconds(10f);                       // page 1 since 8 s
        aRig.Swipe(new Vector2(200f, 0f));                // drag right: the previous page
        Assert.Equal(0, aRig.View.CurrentPage);
        // The swipe came at about 10 s, 2 s into page 1's count. Had that count gone on, the page
        // would have turned about 5 s later, so still being on page 0 after 6.8 s shows that the
        // swipe began a new one.
        aRig.Host.StepSeconds(6.8f);
        Assert.Equal(0, aRig.View.CurrentPage);
        // 6.8 s and 0.4 s make 7.2 s since the swipe, just past the new 7 s count.
        aRig.Host.StepSeconds(0.4f);
        Assert.Equal(1, aRig.View.CurrentPage);

        for (var i = 0; i < 3; i++) aRig.Swipe(new Vector2(-200f, 0f));   // to the last page by hand
        Assert.Equal(4, aRig.View.CurrentPage);
        // Leaves the last page again. The 10 s that follow are longer than one 7 s count, so a
        // resumed advance would have brought page 4 back.
        aRig.Swipe(new Vector2(200f, 0f));
        aRig.Host.StepSeconds(10f);

        Assert.Equal(3, aRig.View.CurrentPage);
        Assert.True(aRig.Help.mStopAutoNav);
        // Automatic turns and swipes are reported alike: the first and third entries came from the
        // timer, the others from the hand.
        Assert.Equal(new[] { (0, 1), (1, 0), (0, 1), (1, 2), (2, 3), (3, 4), (4, 3) }, aRig.Changes);
        Assert.True(aRig.Animator(3).Object.ActiveSelf);
        Assert.False(aRig.Animator(4).Object.ActiveSelf);
    }

    [Fact]
    public void An_early_page_change_leaves_the_panel_s_fade_in_and_other_elements_tweens_running()
    {
        using var aRig = new StartHelpRig();
        // A sibling of the panel, outside the help's own objects, to show that a page change
        // cancels tweens only where it should.
        var aOther = new SceneObject("Unrelated", aRig.Panel.Parent);
        aRig.Open();
        aOther.TweenMoveLocal(new Vector3(100f, 0f, 0f), 3f);
        aRig.Host.StepSeconds(1.1f);                      // the panel is fading in, the first text has not come yet
        Assert.True(aRig.Panel.IsTweening);

        // The panel's fade runs from 1 s to about 1.4 s, so this turn at 1.1 s falls in the middle
        // of it. A cancel that reached the panel would leave it half transparent and below full
        // size.
        aRig.Help.mScrollSnap!.NextScreen();
        aRig.Host.StepSeconds(1.2f);

        var aPanelGroup = aRig.Panel.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, aPanelGroup.Alpha, 3);
        AssertScale(1f, aRig.Panel);
        // The other tween started at opening and lasts 3 s; 2.3 s have passed, so it must still be
        // running.
        Assert.True(aOther.IsTweening);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(100f, 0f, 0f), aOther.LocalPosition);

        // The page that left lost its own tweens: its text's entry stopped below its place, at full alpha.
        var aText = aRig.Instruction(0);
        // 3.3 s after opening, an entry left alive would have ended at 3 s with the text at zero,
        // so the start position below proves that it was cancelled.
        Assert.False(aText.Object.IsTweening);
        Assert.Equal(StartHelp.InstructionStart, RectTransform.Of(aText.Object).AnchoredPosition);
        Assert.Equal(1f, aText.Color.A, 3);
        Assert.Equal(0f, aRig.PageGroup(0).Alpha, 3);
        Assert.Equal(1f, aRig.PageGroup(1).Alpha, 3);
    }

    [Fact]
    public void Closing_resumes_the_game_saves_the_finished_flag_and_switches_the_panel_off()
    {
        using var aRig = new StartHelpRig();
        aRig.Open();
        aRig.Host.StepSeconds(1.5f);
        Assert.False(aRig.Saved!.mStartHelpFinished);

        aRig.Click("HelpDialog/ButtonClose");

        // The game state and the flag change within the click itself, while the panel stays active
        // until its fade out has ended.
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState());
        Assert.True(aRig.Saved!.mStartHelpFinished);
        Assert.True(FlowKit.WorkingSave.mStartHelpFinished);
        Assert.True(aRig.Panel.ActiveSelf);
        aRig.Host.StepSeconds(0.45f);                     // the fade out: 0.2 s after 0.2 s
        Assert.False(aRig.Panel.ActiveSelf);
        Assert.DoesNotContain(aRig.Host.Errors(), static l => l.Contains("StartHelp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failure_in_the_save_step_is_logged_as_given_skips_the_save_and_the_panel_still_fades_out()
    {
        using var aRig = new StartHelpRig();
        aRig.Open();
        aRig.Host.StepSeconds(1.5f);
        // Taken just before closing, so that writes made earlier by the rig or by opening do not
        // count.
        var aWrites = aRig.SaveWrites;
        aRig.Help.mPlayStats = null;                      // the statistics went away: setting the flag fails

        aRig.Help.CloseHelp();
        aRig.Host.StepSeconds(0.45f);

        var aLine = Assert.Single(aRig.Host.Errors(), static l => l.Contains("CloseHelp()", StringComparison.Ordinal));
        // Skips the two characters of the first "] " so that the comparison starts at the class
        // name, whatever the time stamp says.
        var aError = aLine[(aLine.IndexOf("] ", StringComparison.Ordinal) + 2)..];   // after the log's time stamp
        // "{class}: CloseHelp(): Error: {message}, Stacktrace: " + line break + blank + "{stack trace}"
        Assert.StartsWith("Game.Presentation.StartHelp: CloseHelp(): Error: ", aError, StringComparison.Ordinal);
        var aTraceAt = aError.IndexOf(", Stacktrace: \n ", StringComparison.Ordinal);
        // The trace must begin after the end of the prefix, which means that the message between
        // them is not empty. A missing separator gives -1 and fails here too.
        Assert.True(aTraceAt > "Game.Presentation.StartHelp: CloseHelp(): Error: ".Length, aError);
        Assert.Contains("StartHelp.CloseHelp", aError[aTraceAt..], StringComparison.Ordinal);
        Assert.Equal(aWrites, aRig.SaveWrites);
        Assert.False(aRig.Saved!.mStartHelpFinished);
        Assert.Equal(GameManagerNx.GameState.GamePlay, GameManagerNx.GetGameState()); // the step before the failure ran
        // The failure is caught inside CloseHelp, so the fade out after it still runs and the
        // player is not left behind an open panel.
        Assert.False(aRig.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skip_all_toggle_sets_the_flag_and_when_on_closes_and_saves(bool pOn)
    {
        using var aRig = new StartHelpRig();
        aRig.Open();
        aRig.Host.StepSeconds(1.5f);
        var aToggle = aRig.Find("HelpDialog/SkipHelpToggle").GetComponent<Toggle>()!;
        // Sets the toggle on without calling its listeners, so the click below is the only change
        // the help hears of, and it turns the toggle off.
        if (!pOn) aToggle.SetIsOnWithoutNotify(true);    // switching it off again

        aRig.Click("HelpDialog/SkipHelpToggle");
        aRig.Host.StepSeconds(0.45f);

        Assert.Equal(pOn, aToggle.IsOn);
        Assert.Equal(pOn, FlowKit.WorkingSave.mHelpIsSkipped);
        Assert.Equal(pOn, aRig.Saved!.mHelpIsSkipped);
        Assert.Equal(pOn, aRig.Saved!.mStartHelpFinished);
        // Only switching on closes the panel; after switching off it stays open and the game stays
        // paused.
        Assert.Equal(!pOn, aRig.Panel.ActiveSelf);
        Assert.Equal(pOn ? GameManagerNx.GameState.GamePlay : GameManagerNx.GameState.Paused, GameManagerNx.GetGameState());
    }

    [Fact]
    public void The_page_icons_show_the_page_and_a_click_on_one_turns_to_it_with_a_notice()
    {
        using var aRig = new StartHelpRig();
        aRig.Open();
        aRig.Host.StepSeconds(1.5f);
        var aOn = aRig.View.SelectedIconSprite;
        Assert.NotNull(aOn);
        Assert.Same(aOn, aRig.View.PageIcons[0].Sprite);

        aRig.Click("HelpDialog/PageIcons/PageIcon3");

        Assert.Equal(3, aRig.View.CurrentPage);
        // A jump over several pages is one notice from 0 to 3, not one for each page passed.
        Assert.Equal(new[] { (0, 3) }, aRig.Changes);
        // Compares sprites by reference: exactly the icon of the current page carries the selected
        // sprite, and page 0's icon has given it back.
        Assert.Equal(new[] { false, false, false, true, false }, aRig.View.PageIcons.Select(i => ReferenceEquals(i.Sprite, aOn)));
        Assert.True(aRig.Animator(3).Object.ActiveSelf);
        Assert.False(aRig.Animator(0).Object.ActiveSelf);
    }

    [Fact]
    public void The_squares_page_draws_its_obstructed_square_as_the_board_does_base_and_obstruction_over_it()
    {
        using var aRig = new StartHelpRig();
        var aImages = StartHelpRig.All<Image>(aRig.Page(2));
        var aBlocked = Assert.Single(aImages, static i => i.Object.Name == "Blocked");
        // The sprites are looked up by the board's own manifest names and compared by reference
        // below, so a copy of the picture drawn for the help would not pass.
        var aBase = BoardArt.SheetFrame(BoardArt.ManifestPath, "square/base/3");
        var aObstruction = BoardArt.SheetFrame(BoardArt.ManifestPath, "square/middle/3");
        Assert.NotNull(aBase);
        Assert.NotNull(aObstruction);
        Assert.Same(aBase, aBlocked.Sprite);
        // The obstruction lies over the base and scales with it in the page's animation.
        Assert.Contains(aImages, i => ReferenceEquals(i.Sprite, aObstruction) && ReferenceEquals(i.Object.Parent, aBlocked.Object));
    }
}
