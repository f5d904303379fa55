/*
 * Drives the won dialog through whole showings on a rig that steps frames, then checks what a
 * player would see and hear: label texts, star and box transforms, sound starts, and the one
 * closing event. A test calls Show, steps until the dialog's state or a label says that a phase
 * has begun, and compares the times RunUntil returns, so expected durations are differences on the
 * rig's clock. Clicks go straight to OnClick, except in the one test that sends them through the
 * input system. Each test builds and disposes its own rig. The last class measures allocations in
 * the two phases that change text from frame to frame.
 */
using System.Numerics;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Presentation;
using Xunit;
using static Game.Presentation.UIStoryWinDialog;

namespace Game.Tests.Presentation.LevelEnd;

public sealed class WinDialogTests
{
    private const string Finished = WinDialogFinishedEvent;

    /// <summary>
    /// The enum value is the index into mUIObjects. A missing object or label throws here, so the
    /// test breaks at the lookup rather than comparing against nothing.
    /// </summary>
    private static Label LabelOf(UIStoryWinDialog pDialog, UIIDs pId) => pDialog.mUIObjects[(int)pId]!.GetComponent<Label>()!;

    /// <summary>
    /// A stored best of -1 counts as beaten even by a score of 0, while 0 is an ordinary best. Only
    /// a strictly higher score beats it: 800 against 800 still shows the old best. With 0 against 0
    /// nothing is beaten and the stored best is not positive, so the line stays empty.
    /// </summary>
    [Theory]
    [InlineData(300, -1, "NEW BEST SCORE!")]
    [InlineData(300, 0, "NEW BEST SCORE!")]
    [InlineData(0, -1, "NEW BEST SCORE!")]
    [InlineData(0, 0, "")]
    [InlineData(500, 800, "Best score: 800")]
    [InlineData(800, 800, "Best score: 800")]
    [InlineData(900, 800, "NEW BEST SCORE!")]
    public void The_highscore_line_announces_a_beaten_best_and_otherwise_shows_a_positive_stored_best(int pScore, int pStored, string pExpected)
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(2, pScore, 0.5f, 0, pStored);
        Assert.Equal(pExpected, LabelOf(aRig.Win, UIIDs.TextTMPHighscore).Text);
    }

    [Fact]
    public void Show_opens_the_dialog_with_stars_hidden_and_the_victory_music_fading_in_once()
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(3, 1000, 0.5f, 0, -1);
        Assert.True(aRig.Win.Object.ActiveSelf);
        Assert.Equal(State.FadingIn, aRig.Win.mState);
        // The three star ids follow one another in the enum, so adding i to the first reaches each
        // star.
        for (var i = 0; i < 3; i++) Assert.Equal(0f, aRig.Win.mUIObjects[(int)UIIDs.ImgStar1 + i]!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(string.Empty, LabelOf(aRig.Win, UIIDs.TextScoreNum).Text);
        // This is exactly the fade time given to Show, so the dialog is fully opaque here although
        // its state has not moved on yet.
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal(1f, aRig.Win.GetComponent<CanvasGroup>()!.Alpha, 1e-3f);
        Assert.Single(aRig.Starts("VictoryMusic"));
        Assert.Single(aRig.Starts("sfx_level_stats_fadein"));
        // The fade-in lasts the fade time plus 0.1 s; then a level without a beat goes to the score.
        aRig.Host.StepSeconds(0.1f);
        Assert.Equal(State.DisplayStoryEnd, aRig.Win.mState);
    }

    /// <summary>
    /// Covers the three groups of states: before the story a click speeds the statue, during the
    /// story steps it sets the skip flag, and from the score on it closes the dialog.
    /// </summary>
    [Theory]
    [InlineData(State.WaitStateChange, "statue")]
    [InlineData(State.FadingIn, "statue")]
    [InlineData(State.DisplayPieceBegin, "statue")]
    [InlineData(State.DisplayPieceDo, "statue")]
    [InlineData(State.DisplayPieceEnd, "statue")]
    [InlineData(State.DisplayStoryBegin, "skip")]
    [InlineData(State.DisplayStoryDo, "skip")]
    [InlineData(State.DisplayStoryEnd, "skip")]
    [InlineData(State.StarScoreAnimBegin, "exit")]
    [InlineData(State.StarAnim, "exit")]
    [InlineData(State.ScoreAnim, "exit")]
    [InlineData(State.Idle, "exit")]
    public void A_click_speeds_the_statue_cuts_the_story_or_closes_the_dialog_once_by_the_state(State pState, string pEffect)
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(1, 100, 0.5f, 0, -1);
        // The state is set by hand rather than played up to, so the case depends only on how
        // OnClick reads it.
        aRig.Win.mState = pState;
        var aStatue = aRig.Win.Displayer!;

        aRig.Win.OnClick(0);
        aRig.Win.OnClick(0);
        aRig.Host.Step();

        // Both clicks sound, yet their effect does not add up: the statue has the fast scale
        // itself, not a multiple of it, and the closing event comes once.
        Assert.Equal(2, aRig.Starts("ui_button_click_big").Count);
        Assert.Equal(pEffect == "statue" ? FastStatueTimeScale : 1f, aStatue.mTimeScale);
        Assert.Equal(pEffect == "skip", aRig.Win.mSkipStoryDisplay);
        Assert.Equal(pEffect == "exit" ? 1 : 0, aRig.Count(Finished));
    }

    [Fact]
    public void Without_clicks_the_score_routine_closes_the_dialog_about_6_85_s_after_it_starts_and_once()
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(2, 4000, 0.5f, 0, -1);
        var aScoreStart = aRig.RunUntil(() => aRig.Win.mState == State.StarScoreAnimBegin);
        var aClosed = aRig.RunUntil(() => aRig.Count(Finished) > 0);
        // The lower bound leaves 1 ms for rounding; the upper one allows three frames (0.05 s) for
        // waits that end on a frame boundary.
        Assert.InRange(aClosed - aScoreStart, 6.85 - 0.001, 6.85 + 3 * LevelEndRig.Frame);
        // Single also proves that no other event was recorded up to the closing.
        Assert.Equal(string.Empty, aRig.Events.Single().Payload);
        // The count-up ended on the level's score and its sound is gone; clicking now raises nothing more.
        Assert.Equal("4000", LabelOf(aRig.Win, UIIDs.TextScoreNum).Text);
        Assert.False(LevelEndRig.ScrollPlaying);
        aRig.Win.OnClick(0);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(1, aRig.Count(Finished));
    }

    [Fact]
    public void With_no_stars_the_count_up_sound_starts_1_s_and_the_counting_1_1_s_after_the_score_routine_and_no_star_sound_plays()
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(0, 2000, 0.5f, 0, -1);
        var aScoreStart = aRig.RunUntil(() => aRig.Win.mState == State.StarScoreAnimBegin);
        // Show leaves the number label empty, so its first text marks the start of the counting.
        var aFirstNumber = aRig.RunUntil(() => LabelOf(aRig.Win, UIIDs.TextScoreNum).Text.Length > 0);

        var aScroll = Assert.Single(aRig.Starts("sfx_score_scroll"));
        // The tolerance of 0.02 s is just over one frame of 1/60 s.
        Assert.Equal(1.0, aScroll - aScoreStart, 0.02);
        Assert.Equal(1.1, aFirstNumber - aScoreStart, 0.02);
        Assert.Empty(aRig.Starts("sfx_star_appears"));
        Assert.True(LevelEndRig.ScrollPlaying);
    }

    [Fact]
    public void Three_stars_spin_in_one_after_another_and_the_count_up_climbs_to_the_score_while_the_caption_pulses()
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(3, 6000, 0.5f, 0, -1);
        var aScoreStart = aRig.RunUntil(() => aRig.Win.mState == State.StarScoreAnimBegin);
        var aShown = new List<int>();
        var aCaption = aRig.Win.mUIObjects[(int)UIIDs.TextScore]!;
        var aPulsed = false;
        // The condition doubles as a sampler: it runs as the frames go by, noting the number and
        // the caption's scale, and ends the run only when the state is Idle. An empty label does
        // not parse and adds no sample.
        aRig.RunUntil(() =>
        {
            if (int.TryParse(LabelOf(aRig.Win, UIIDs.TextScoreNum).Text, out var aValue)) aShown.Add(aValue);
            aPulsed |= aCaption.LocalScale.X < 0.95f;
            return aRig.Win.mState == State.Idle;
        });

        var aStars = aRig.Starts("sfx_star_appears");
        Assert.Equal(3, aStars.Count);
        Assert.Equal(1.0, aStars[0] - aScoreStart, 0.02);
        // Each star spins 0.55 s; the next starts on the frame after.
        Assert.Equal(0.55 + LevelEndRig.Frame, aStars[1] - aStars[0], 0.02);
        Assert.Equal(0.55 + LevelEndRig.Frame, aStars[2] - aStars[1], 0.02);
        // The last star still has its 0.55 s spin to finish before the counting sound may start.
        // With stars at about 1.0, 1.57 and 2.13 s, the sound comes after 2.63 s.
        Assert.True(aRig.Starts("sfx_score_scroll").Single() > aStars[2] + 0.5);
        for (var i = 0; i < 3; i++)
        {
            var aStar = aRig.Win.mUIObjects[(int)UIIDs.ImgStar1 + i]!;
            Assert.Equal(1f, aStar.GetComponent<CanvasGroup>()!.Alpha, 1e-3f);
            Assert.Equal(Vector3.One, aStar.LocalScale);
            Assert.Equal(0f, aStar.LocalEulerAngles.Z);
        }
        Assert.True(aPulsed);
        Assert.Equal(Vector3.One, aCaption.LocalScale);
        Assert.Equal(6000, aShown[^1]);
        Assert.True(aShown.Count > 100, $"only {aShown.Count} frames counted");
        // Comparing the samples with their sorted copy proves that the number never falls; equal
        // neighbours are allowed, as when the final score stays on show.
        Assert.Equal(aShown.OrderBy(static v => v), aShown);
        // The first number must be small against 6000, so the count climbs from near zero rather
        // than jumping in.
        Assert.InRange(aShown[0], 1, 200);
    }

    [Fact]
    public void A_click_while_the_score_counts_closes_at_once_stops_the_sound_and_the_later_auto_close_raises_nothing()
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(1, 3000, 0.5f, 0, -1);
        aRig.RunUntil(() => aRig.Win.mState == State.ScoreAnim);
        Assert.True(LevelEndRig.ScrollPlaying);

        aRig.Win.OnClick(0);
        aRig.Host.Step();
        Assert.Equal(1, aRig.Count(Finished));
        Assert.False(LevelEndRig.ScrollPlaying);

        // Eight seconds outlast the 6.85 s of the whole score routine, so its own closing would
        // have fallen within this wait.
        aRig.Host.StepSeconds(8f);
        Assert.Equal(1, aRig.Count(Finished));
    }

    [Fact]
    public void The_fade_out_stops_the_count_up_sound_shrinks_the_box_and_switches_the_dialog_off()
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(0, 3000, 0.5f, 0, -1);
        aRig.RunUntil(() => aRig.Win.mState == State.ScoreAnim);
        aRig.Win.Fade(false, 0.6f, 0f);
        // Checked before any frame is stepped: Fade itself must stop the sound, not the end of the
        // fade.
        Assert.False(LevelEndRig.ScrollPlaying);
        Assert.Single(aRig.Starts("sfx_level_stats_fadeout"));
        aRig.Host.StepSeconds(0.6f);
        Assert.False(aRig.Win.Object.ActiveSelf);
        Assert.Equal(0.5f, aRig.Win.mUIObjects[(int)UIIDs.MainDialog]!.LocalScale.X, 1e-3f);
    }

    [Fact]
    public void Show_during_a_showing_starts_over_and_the_new_showing_closes_once()
    {
        using var aRig = new LevelEndRig();
        aRig.Win.Show(1, 3000, 0.5f, 0, -1);
        aRig.RunUntil(() => aRig.Win.mState == State.ScoreAnim);

        // Shown again while its fade-out shrinks the box.
        aRig.Win.Fade(false, 0.6f, 0f);
        // Ten frames are about 0.17 s of the 0.6 s fade-out, so Show arrives while the box is
        // still shrinking.
        aRig.Host.Step(10);
        aRig.Win.Show(2, 500, 0.5f, 1, -1);
        // These checks come before the next frame, so Show must reset the state, the sound, the
        // panels and the box's scale by itself.
        Assert.Equal(State.FadingIn, aRig.Win.mState);
        Assert.False(LevelEndRig.ScrollPlaying);
        Assert.False(aRig.Win.mUIObjects[(int)UIIDs.PanelScoreDisplay]!.ActiveSelf);
        Assert.False(aRig.Win.mUIObjects[(int)UIIDs.PanelButton]!.ActiveSelf);
        Assert.Equal(Vector3.One, aRig.Win.mUIObjects[(int)UIIDs.MainDialog]!.LocalScale);

        // The interrupted fade-out had about 0.43 s left. Had it survived Show, within this second
        // it would have switched the dialog off and shrunk the box.
        aRig.Host.StepSeconds(1f);
        Assert.True(aRig.Win.Object.ActiveSelf);
        Assert.True(aRig.Win.mUIObjects[(int)UIIDs.MainDialog]!.LocalScale.X >= 1f);
        // Twelve seconds in all cover the new showing's 0.6 s fade-in and 6.85 s score routine,
        // and also the time at which the first showing would have closed. A count of one therefore
        // means that only one of them did.
        aRig.Host.StepSeconds(11f);
        Assert.Equal(1, aRig.Count(Finished));
        Assert.Equal("500", LabelOf(aRig.Win, UIIDs.TextScoreNum).Text);
    }

    [Fact]
    public void The_continue_button_and_the_dimmed_screen_both_reach_the_click()
    {
        using var aRig = new LevelEndRig();
        var aInput = new Engine.Input.ScriptedInput();
        aRig.Host.Runtime.Input.Backend = aInput;
        aRig.Win.Show(0, 100, 0.5f, 0, -1);
        // The button takes clicks only once its group is interactable, so the test waits for that
        // rather than for a state.
        aRig.RunUntil(() => aRig.Win.mUIObjects[(int)UIIDs.PanelButton]!.GetComponent<CanvasGroup>()!.Interactable);
        var aButton = aRig.Win.mUIObjects[(int)UIIDs.PanelButton]!;
        var aView = aRig.Host.Runtime.Drawing.GetView(Engine.Drawing.RenderPass.Interface);

        // The scripted input works in screen coordinates, so the button's world centre is
        // converted through the interface view first.
        aInput.Click(aView.WorldToScreen(RectTransform.Of(aButton).WorldRect.Center));
        aRig.Host.Step(2);
        Assert.Single(aRig.Starts("ui_button_click_big"));
        Assert.Equal(1, aRig.Count(Finished));

        // This point is far from the button, out on the dimmed screen. The second sound proves
        // that the click arrived, while the closing event stays at one.
        aInput.Click(aView.WorldToScreen(new Vector2(-600f, -300f)));
        aRig.Host.Step(2);
        Assert.Equal(2, aRig.Starts("ui_button_click_big").Count);
        Assert.Equal(1, aRig.Count(Finished));
    }

    [Fact]
    public void Without_an_audio_service_the_dialog_runs_its_whole_showing_silently()
    {
        using var aRig = new LevelEndRig(pWithAudio: false, LevelEndRig.Beat(0, "ABC", 0.2f, pPiece: true));
        aRig.Win.Show(3, 900, 0.5f, 0, 100);
        // This click falls in the opening fade, where it only speeds the statue, so the showing
        // still runs on to its automatic closing.
        aRig.Win.OnClick(0);
        var aClosed = aRig.RunUntil(() => aRig.Count(Finished) > 0, 40f);
        Assert.Equal(1, aRig.Count(Finished));
        Assert.Equal("900", LabelOf(aRig.Win, UIIDs.TextScoreNum).Text);
        Assert.Empty(aRig.Host.Runtime.Audio.Backend is Engine.Audio.HeadlessAudioBackend aHeard ? aHeard.Log : []);
        Assert.True(aClosed > 6.85);
    }
}

public sealed class WinDialogAllocationTests
{
    [Fact]
    public void Typing_frames_and_counting_frames_allocate_nothing()
    {
        // The text has 20 x 21 = 420 characters. At one every third frame, typing takes about 1260
        // frames, far more than the test steps through before and during the measurement. The rig
        // has no audio, so no key presses sound meanwhile.
        using var aRig = new LevelEndRig(false, LevelEndRig.Beat(0, string.Concat(Enumerable.Repeat("The keeper walks on. ", 20)), 0f));
        aRig.Win.Show(0, 987654, 0.5f, 0, -1);
        // Warm: the typing has begun and the button (whose caption is written when it first shows) is in.
        aRig.RunUntil(() => aRig.Win.mState == UIStoryWinDialog.State.DisplayStoryDo && aRig.Win.mTypewriter.EndIndex > 3);
        aRig.Host.Step(120);
        Assert.Equal(0, Allocations.LeastOverFrames(aRig.Host, 30));
        // Typing that is still unfinished after the measurement proves that the measured frames
        // were typing frames.
        Assert.False(aRig.Win.mTypewriter.Finished);

        aRig.RunUntil(() => aRig.Win.mState == UIStoryWinDialog.State.ScoreAnim);
        // Counting begins 0.1 s (six frames) after its sound starts, so ten frames lead well into
        // it.
        aRig.Host.Step(10);
        // Every frame shows a new number, written into the label as characters: no text is made for it.
        Assert.Equal(0, Allocations.LeastOverFrames(aRig.Host, 25));
        // The unchanged state shows that the count had not ended during the measurement.
        Assert.Equal(UIStoryWinDialog.State.ScoreAnim, aRig.Win.mState);
    }
}
