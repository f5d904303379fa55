using Engine.UI;
using Game.Presentation;
using Xunit;
using static Game.Presentation.UIStoryWinDialog;

namespace Game.Tests.Presentation.LevelEnd;

/// <summary>
/// The story step of the won dialog on the fixed 1/60 s frame: a new character starts each time the 0.04 s interval
/// timer (restarting at 0) arrives, that is every third frame, and its alpha byte rises by 2125 x 1/60 (35 whole
/// steps) a frame, so it is fully shown on its eighth frame.
/// </summary>
public sealed class StoryTypingTests
{
    private const float Frame = LevelEndRig.Frame;
    private const string Text10 = "ABCDEFGHIJ";

    private static Label StoryLabel(UIStoryWinDialog pDialog) => pDialog.mUIObjects[(int)UIIDs.TextTMPStory]!.GetComponent<Label>()!;

    /// <summary>
    /// Per typing frame (1 = the first frame a character shows) the alpha of every character, and the typing frames
    /// in which a key press sounded.
    /// </summary>
    private static List<float[]> RecordTyping(LevelEndRig pRig, out List<int> pPresses)
    {
        var aLabel = StoryLabel(pRig.Win);
        pRig.RunUntil(() => pRig.Win.mState == State.DisplayStoryDo && aLabel.CharacterCount > 0 && aLabel.GetCharacterColor(0).A > 0f);
        var aFrames = new List<float[]>();
        pPresses = new List<int>();
        var aHeard = pRig.Starts("sfx_typewriter_keypress").Count;
        while (aFrames.Count < 60)
        {
            var aAlphas = new float[aLabel.CharacterCount];
            for (var i = 0; i < aAlphas.Length; i++) aAlphas[i] = aLabel.GetCharacterColor(i).A;
            aFrames.Add(aAlphas);
            var aNow = pRig.Starts("sfx_typewriter_keypress").Count;
            if (aNow > aHeard) pPresses.Add(aFrames.Count);
            aHeard = aNow;
            pRig.Host.Step();
        }
        return aFrames;
    }

    /// <summary>
    /// The story label is built without an outline, since an outline is drawn at the label's own alpha and that stays
    /// clear whenever the label shows text (its characters carry their alpha): through two whole showings, in every
    /// frame, the label is clear or shows nothing, so an outline would never have shown.
    /// </summary>
    [Fact]
    public void The_story_label_is_clear_in_every_frame_it_shows_text_so_it_needs_no_outline()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, Text10 + " " + Text10, 0.5f), LevelEndRig.Beat(1, "Second beat.", 0.2f));
        var aLabel = StoryLabel(aRig.Win);
        Assert.Equal(0f, aLabel.OutlineWidth);
        var aFramesWithText = 0;
        for (var aLevel = 0; aLevel < 2; aLevel++)
        {
            aRig.Win.Show(2, 1000, 0.5f, aLevel, -1);
            for (var i = 0; i < 900 && aRig.Win.mState != State.Idle; i++)
            {
                aRig.Host.Step();
                if (aLabel.Text.Length == 0 || !aLabel.Object.ActiveInHierarchy) continue;
                aFramesWithText++;
                Assert.Equal(0f, aLabel.Color.A);
            }
            Assert.Equal(State.Idle, aRig.Win.mState);
        }
        Assert.True(aFramesWithText > 60, $"{aFramesWithText} frames showed the story");
    }

    [Fact]
    public void Each_character_starts_three_frames_after_the_one_before_and_is_shown_on_its_eighth_frame_with_a_key_press_every_third()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, Text10, 1f));
        aRig.Win.Show(1, 100, 0.5f, 0, -1);
        var aFrames = RecordTyping(aRig, out var aPresses);

        Assert.Equal(0f, StoryLabel(aRig.Win).Color.A);
        Assert.Equal(35f / 255f, aFrames[0][0], 1e-4f);
        for (var k = 0; k < Text10.Length; k++)
        {
            var aFirstSeen = aFrames.FindIndex(f => f[k] > 0f) + 1;
            var aFull = aFrames.FindIndex(f => f[k] >= 1f) + 1;
            Assert.Equal(1 + 3 * k, aFirstSeen);
            Assert.Equal(3 * k + 8, aFull);
        }
        // Key presses when the end index reaches 3, 6 and 9: typing frames 6, 15 and 24.
        Assert.Equal([6, 15, 24], aPresses);
    }

    [Theory]
    // Typing ten characters takes 35 frames, after the panel's 0.3 s and one frame of layout.
    [InlineData(Text10, 5f, -1f, 0.3f + 36 * Frame + 5f)]
    [InlineData(Text10, 5f, 1.0f, 1.0f)]
    [InlineData("", 1f, -1f, 0.3f + Frame + 1f)]
    [InlineData("", 0f, -1f, 0.3f + Frame)]
    public void The_text_is_held_its_delay_after_typing_unless_a_click_ends_the_hold(string pText, float pDelay, float pClickAt, float pExpected)
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, pText, pDelay));
        aRig.Win.Show(1, 100, 0.5f, 0, -1);
        var aRoutineStart = aRig.RunUntil(() => aRig.Win.mState == State.DisplayStoryDo);
        if (pClickAt >= 0f)
        {
            aRig.RunUntil(() => aRig.Win.mTypewriter.Finished && aRig.Now - aRoutineStart >= 0.3 + 35 * Frame);
            var aClick = aRig.Now;
            aRig.Win.OnClick(0);
            var aEnd = aRig.RunUntil(() => aRig.Win.mState == State.DisplayStoryEnd);
            Assert.InRange(aEnd - aClick, 0, 2 * Frame + 1e-6);
            Assert.True(StoryLabel(aRig.Win).GetCharacterColor(pText.Length - 1).A >= 1f);
            return;
        }
        var aDone = aRig.RunUntil(() => aRig.Win.mState == State.DisplayStoryEnd);
        Assert.Equal(pExpected, aDone - aRoutineStart, 2 * Frame);
    }

    [Fact]
    public void A_click_during_the_typing_ends_it_and_skips_the_hold_leaving_the_characters_not_started_transparent()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, Text10, 5f));
        aRig.Win.Show(1, 100, 0.5f, 0, -1);
        var aLabel = StoryLabel(aRig.Win);
        aRig.RunUntil(() => aRig.Win.mState == State.DisplayStoryDo && aLabel.CharacterCount > 0 && aLabel.GetCharacterColor(0).A > 0f);
        aRig.Host.Step(9);

        aRig.Win.OnClick(0);
        aRig.Host.Step(2);

        Assert.Equal(State.DisplayStoryEnd, aRig.Win.mState);
        Assert.Equal(1f, aLabel.GetCharacterColor(0).A);
        Assert.InRange(aLabel.GetCharacterColor(3).A, 0.01f, 0.99f);
        Assert.Equal(0f, aLabel.GetCharacterColor(9).A);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(0f, aLabel.GetCharacterColor(9).A);
        // The click only cut the story short: the dialog goes on to the score and closes itself once.
        Assert.Equal(0, aRig.Count(WinDialogFinishedEvent));
        aRig.Host.StepSeconds(8f);
        Assert.Equal(1, aRig.Count(WinDialogFinishedEvent));
    }

    [Fact]
    public void A_text_laid_out_anew_during_the_hold_is_shown_again_on_the_next_frame()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, Text10, 3f));
        aRig.Win.Show(1, 100, 0.5f, 0, -1);
        aRig.RunUntil(() => aRig.Win.mState == State.DisplayStoryDo && aRig.Win.mTypewriter.Count > 0 && aRig.Win.mTypewriter.Finished);
        aRig.Host.Step(5);
        var aLabel = StoryLabel(aRig.Win);
        var aVersion = aLabel.Layout.Version;

        // A change of the label's colour lays the text out again, which resets the characters' colours.
        aLabel.Color = aLabel.Color with { R = 0.5f };
        Assert.Equal(0f, aLabel.GetCharacterColor(0).A);
        aRig.Host.Step(2);

        Assert.NotEqual(aVersion, aLabel.Layout.Version);
        for (var i = 0; i < Text10.Length; i++) Assert.Equal(1f, aLabel.GetCharacterColor(i).A);
    }

    [Fact]
    public void A_long_story_is_broken_into_lines_at_its_spaces_that_fit_the_label()
    {
        using var aRig = new LevelEndRig(true, LevelEndRig.Beat(0, "The keeper lifted the stone and found the second piece of the statue under the roots of the old tree.", 0f));
        aRig.Win.Show(1, 100, 0.5f, 0, -1);
        aRig.RunUntil(() => aRig.Win.mState == State.DisplayStoryDo && StoryLabel(aRig.Win).Text.Length > 0);
        var aLabel = StoryLabel(aRig.Win);
        Assert.True(aLabel.Layout.LineCount >= 2);
        Assert.True(aLabel.TextBounds.Width <= aLabel.Rect.Rect.Width + 0.01f);
        Assert.Equal("The keeper lifted the stone and found the second piece of the statue under the roots of the old tree.", aLabel.Text.Replace('\n', ' '));
    }
}
