/*
 * Plays village dialogues on the real village screen, frame by frame, and reads back the labels,
 * sounds and panels. Start builds the rig, swaps in a table of one dialogue made with Line and
 * sets it going; the test then steps frames or clicks, and compares what the display holds. Times
 * are counted in frames at 60 a second and typing adds one character a frame, so the waits depend
 * on the length of the lines. The last test loads the game's own table and feeds its lines
 * straight to the display.
 */
using Engine;
using Engine.UI;
using Game.Framework;
using Game.Meta.Map;
using Game.Meta.Village;
using Game.Tests.Audio;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>The village dialogue driver and its line display, on the village screen with a table of the test's own.</summary>
public sealed class DialogueTests
{
    /// <summary>
    /// An empty speaker makes the line narration: it gets no portrait, whatever pPortrait says, and
    /// is typed in the big text instead of the conversation text.
    /// </summary>
    private static DlgDataKv Line(string pSpeaker, string pText, string pAction = "", bool pPortrait = true) =>
        new() { mSpeakerName = pSpeaker, mSpeechText = pText, mAction = pAction, mSpeakerImg = pPortrait && pSpeaker.Length > 0 ? Game.Scenes.MetaSceneParts.SpriteOf("Ui/Village", "village/portrait_elder") : null };

    /// <summary>The village at level 5 (no dialogue due) with the story panel started by the test on <paramref name="pLines"/>.</summary>
    private static (MetaRig Rig, Cutscenes Cutscenes, DialogTextDisplay Display) Start(string pPlayer, params DlgDataKv[] pLines)
    {
        // Level 5 lies between the first dialogue's trigger, level 0, and the next one's, level
        // 10, and cutscene index 1 marks the first as shown, so the village begins none by itself.
        var aRig = new MetaRig("Village", MetaRig.Save(pCurLevel: 5, pCompleted: 4, pCutsceneIx: 1), pPlayer: pPlayer);
        var aCutscenes = aRig.Find<Cutscenes>();
        // The table has to be replaced before InitiateCutScene(0), which takes its dialogue from
        // it by index.
        aCutscenes.mCutsceneData = [new CutsceneDataKv { mTriggerLevel = 0, mDialogs = pLines }];
        aCutscenes.Object.SetActive(true);
        VillageStoryPanel.FadeDialog(true, 0.3f, 0.1f);
        aCutscenes.InitiateCutScene(0);
        return (aRig, aCutscenes, aRig.Find<DialogTextDisplay>());
    }

    private static Label Text(DialogTextDisplay pDisplay, DialogTextDisplay.UIIDs pId) => pDisplay.mUIObjects[(int)pId]!.GetComponent<Label>()!;

    /// <summary>
    /// Presses at a fixed screen point, not at an element, then runs the one frame in which the
    /// press arrives; that frame counts in a test's timing.
    /// </summary>
    private static void Click(MetaRig pRig)
    {
        pRig.Input.Click(new System.Numerics.Vector2(683f, 200f));
        pRig.Host.Step();
    }

    [Fact]
    public void A_line_types_one_character_per_frame_a_click_completes_it_and_the_next_click_shows_the_next_line()
    {
        var (aRig, aCutscenes, aDisplay) = Start("Ann", Line("Speaker_Elder", "Village_D0_L1"), Line("Speaker_Smith", "Village_D1_L2"));
        // Start leaves the rig to its caller; this variable exists only to dispose it when the
        // test ends.
        using var _ = aRig;
        var aLabel = Text(aDisplay, DialogTextDisplay.UIIDs.TextConversation);
        // The typing waits 0.12 s, then grows by one character a frame.
        aRig.Host.StepSeconds(0.12f);
        // Two frames past the wait make sure that typing has begun before the length is sampled.
        aRig.Host.Step(2);
        var aLength = aLabel.Text.Length;
        aRig.Host.Step(5);
        Assert.Equal(aLength + 5, aLabel.Text.Length);
        // Only about 15 frames have passed and the line has 37 characters, so this click lands in
        // the middle of the typing.
        Click(aRig);
        Assert.Equal("Welcome, Ann. You came on a hard day.", aLabel.Text);
        Assert.True(DialogTextDisplay.GetDialogueEnd());
        // mDialogIndex is already one past the line on show: 1 while the first line stands, 2 once
        // the second does.
        Assert.Equal(1, aCutscenes.mDialogIndex);
        Click(aRig);
        Assert.Equal(2, aCutscenes.mDialogIndex);
        Assert.Equal("Brana the Smith", Text(aDisplay, DialogTextDisplay.UIIDs.TextSpeakerName).Text);
        Assert.Equal(2, AudioKit.Starts(aRig.Host, SoundIds.UiDialogAdvance).Count);
    }

    [Fact]
    public void Narration_is_typed_in_the_big_text_and_hides_the_portrait_frame()
    {
        var (aRig, _, aDisplay) = Start("Ann", Line("", "Village_D0_L0"));
        using var _r = aRig;
        // The text has 62 characters; at one a frame after the 0.12 s wait it is whole after about
        // 1.2 s, well inside these 2 s.
        aRig.Host.StepSeconds(2f);
        Assert.Equal((int)DialogTextDisplay.UIIDs.TextBig, aDisplay.mTextDisplayedIx);
        // Line breaks in the label count as blanks here, so the check does not depend on where the
        // text wraps.
        Assert.Equal("Below the smoking volcano lies a small village, half in ruins.", Text(aDisplay, DialogTextDisplay.UIIDs.TextBig).Text.Replace('\n', ' '));
        Assert.Equal(string.Empty, Text(aDisplay, DialogTextDisplay.UIIDs.TextConversation).Text);
        Assert.Equal(0f, aDisplay.mUIObjects[(int)DialogTextDisplay.UIIDs.ImgSpeakerFrame]!.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_shakescreen_line_plays_the_earthquake_and_shakes_the_interface()
    {
        var (aRig, aCutscenes, _) = Start("Ann", Line("", "Village_D2_L2", Cutscenes.ActionShakeScreen));
        using var _r = aRig;
        // One frame is enough, because the action takes effect as the line starts and not when its
        // typing is done.
        aRig.Host.Step();
        Assert.Single(AudioKit.Starts(aRig.Host, SoundIds.VillageEarthquake));
        Assert.True(aCutscenes.GetComponent<ScreenShakerUI>()!.GetShakeTimeLeft() > 0f);
    }

    [Fact]
    public void A_startgameonend_line_ends_at_the_click_after_it_with_the_panel_gone_the_level_dialog_on_and_the_music_fading_over_2_s()
    {
        var (aRig, aCutscenes, _) = Start("Ann", Line("Speaker_Keeper", "Village_D0_L5", Cutscenes.ActionStartGameOnEnd));
        using var _r = aRig;
        aRig.Host.StepSeconds(1f);
        Assert.True(AudioManager.IsPlaying(SoundIds.MusicConversation));
        Click(aRig);
        Assert.False(aCutscenes.CutsceneRunning());
        // These 0.2 s are 12 frames that already belong to the music's fade; the sum at the end
        // adds them back.
        aRig.Host.StepSeconds(0.2f);
        Assert.False(aCutscenes.Object.ActiveSelf);
        Assert.True(aRig.Find<LevelInfoPanel>().Object.ActiveSelf);
        // The music fades out over 2 s from the click.
        var aFrames = aRig.Host.RunUntil(() => !AudioManager.IsPlaying(SoundIds.MusicConversation), 600);
        // The total has to be 117 to 126 frames, so the wait above may take 105 to 114 of them.
        Assert.InRange((aFrames + 12) / 60f, 1.95f, 2.1f);
    }

    [Theory]
    [InlineData("Ann", "Welcome, Ann. You came on a hard day.")]
    [InlineData("Ёжик <b>", "Welcome, Ёжик <b>. You came on a hard day.")]
    public void The_player_s_name_replaces_the_placeholder_as_plain_text(string pPlayer, string pShown)
    {
        var (aRig, _, aDisplay) = Start(pPlayer, Line("Speaker_Elder", "Village_D0_L1"));
        using var _r = aRig;
        aRig.Host.StepSeconds(2f);
        var aLabel = Text(aDisplay, DialogTextDisplay.UIIDs.TextConversation);
        Assert.Equal(pShown, aLabel.Text);
        // With rich text off, the angle brackets in the second name stay visible instead of being
        // read as a tag.
        Assert.False(aLabel.RichText);
    }

    [Fact]
    public void A_term_without_a_translation_shows_the_term_and_an_empty_term_shows_nothing()
    {
        // One line covers both cases: its speech term is unknown and its speaker term is empty.
        var (aRig, _, aDisplay) = Start("Ann", Line("", "Village_NoSuchLine"));
        using var _r = aRig;
        aRig.Host.StepSeconds(2f);
        Assert.Equal("Village_NoSuchLine", Text(aDisplay, DialogTextDisplay.UIIDs.TextBig).Text);
        Assert.Equal(string.Empty, Text(aDisplay, DialogTextDisplay.UIIDs.TextSpeakerName).Text);
    }

    [Fact]
    public void A_dialogue_past_the_table_or_without_lines_is_refused_with_no_music_and_nothing_running()
    {
        var (aRig, aCutscenes, _) = Start("Ann", Line("", "Village_D0_L0"));
        using var _r = aRig;
        aCutscenes.EndCutScene();
        // The music of the ended dialogue needs about 2 s to fade; without this wait the last
        // check could still hear it.
        aRig.Host.StepSeconds(2.5f);
        aCutscenes.mCutsceneData = [new CutsceneDataKv { mDialogs = [] }];
        // Index 0 exists but has no lines, and index 3 is past the table's single entry; both
        // calls must return without starting anything.
        aCutscenes.InitiateCutScene(0);
        aCutscenes.InitiateCutScene(3);
        Assert.False(aCutscenes.CutsceneRunning());
        aRig.Host.Step();
        Assert.False(AudioManager.IsPlaying(SoundIds.MusicConversation));
    }
    [Fact]
    public void Typing_a_line_makes_no_garbage_once_the_first_line_was_typed()
    {
        // The longest line of the first dialogue, twice: the first is typed whole and clicked away (every buffer has
        // grown to it), the second is measured while it grows by one character a frame.
        var (aRig, aCutscenes, aDisplay) = Start("Ann", Line("Speaker_Elder", "Village_D0_L4"), Line("Speaker_Elder", "Village_D0_L4"));
        using var _r = aRig;
        var aLabel = Text(aDisplay, DialogTextDisplay.UIIDs.TextConversation);
        // The line has 92 characters. Measuring starts at about 10 and lasts 12 x 4 = 48 frames,
        // so it stops near 58, before the typing ends; longer windows must stay within that
        // margin.
        const string Whole = "Match the runes, find the pieces, and bring gold, iron, wood and stone to rebuild our homes.";
        aRig.Host.RunUntil(DialogTextDisplay.GetDialogueEnd, 300);
        Assert.Equal(Whole, aLabel.Text.Replace('\n', ' '));
        Click(aRig);
        // Typing had already ended by itself, so this single click moves on to the second line.
        Assert.Equal(2, aCutscenes.mDialogIndex);
        aRig.Host.RunUntil(() => aDisplay.mCharsShown >= 10, 120);
        var aBefore = aDisplay.mCharsShown;

        const int Frames = 12, Windows = 4;
        var aBytes = Engine.Tests.Harness.Allocations.LeastOverFrames(aRig.Host, Frames, Windows);

        // Still typing, one character a frame, all through the measured frames.
        Assert.False(DialogTextDisplay.GetDialogueEnd());
        Assert.Equal(aBefore + Frames * Windows, aDisplay.mCharsShown);
        Assert.Equal(Whole[..aDisplay.mCharsShown], aLabel.Text.Replace('\n', ' '));
        Assert.Equal(0L, aBytes);
    }
    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Every_line_of_every_dialogue_fits_its_text_box_with_the_longest_player_name(string pLanguage)
    {
        // A name as long as the first-player dialog takes (20 characters), of wide letters.
        var (aRig, aCutscenes, aDisplay) = Start("Александра Васильева", Line("", "Village_D0_L0"));
        using var _r = aRig;
        // The language is set before the lines are shown, so that their terms are looked up in it.
        aRig.Runtime.Localization.SetLanguage(pLanguage);
        var aTable = Game.Meta.Village.VillageDialogues.Load(aRig.Runtime, static _ => null);
        Assert.Equal(10, aTable.Length);
        var aFaults = new List<string>();
        foreach (var aDialogue in aTable)
        {
            foreach (var aLine in aDialogue.mDialogs)
            {
                DialogTextDisplay.DisplayText(aLine, 0.4f, 0f);
                aRig.Host.Step();
                // Ending the typing by hand puts the whole line in the label on the next frame, so
                // each line costs two frames instead of one per character.
                DialogTextDisplay.SetDialogueEnd(true);
                aRig.Host.Step();
                var aId = aLine.mSpeakerName.Length == 0 ? DialogTextDisplay.UIIDs.TextBig : DialogTextDisplay.UIIDs.TextConversation;
                var aLabel = Text(aDisplay, aId);
                // Guards the measurement: the box checked below must be the one this line was
                // really put in, and hold its full text.
                Assert.Equal((int)aId, aDisplay.mTextDisplayedIx);
                Assert.Equal(aDisplay.mCurrentText, aLabel.Text);
                var aBox = RectTransform.Of(aLabel.Object).Rect;
                var aText = aLabel.TextBounds;
                // Text bounds and box are compared side by side with half a unit of tolerance.
                // Misfits are collected, not asserted one at a time, so a single run names each
                // line that is too long.
                if (aText.X < aBox.X - 0.5f || aText.X + aText.Width > aBox.X + aBox.Width + 0.5f || aText.Y < aBox.Y - 0.5f || aText.Y + aText.Height > aBox.Y + aBox.Height + 0.5f)
                    aFaults.Add($"{aLine.mSpeechText}: {aText.Width:0} x {aText.Height:0} in {aBox.Width:0} x {aBox.Height:0}");
            }
        }
        Assert.Empty(aFaults);
    }
}
