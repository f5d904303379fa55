/*
 * Drives the modal dialogs through a rig that steps frames, presses buttons and types text, then
 * checks answers, visibility and lifetime. The first tests show a dialog they hold themselves:
 * they register callbacks, fade it in, wait out the show time and press, because the assertions
 * count frames from that press. The later tests go through DialogSpawner, whose dialogs are placed
 * on the canvas and destroyed after their fade-out instead of being kept for reuse. DialogSpawner
 * also holds a static instance, so the last test closes one rig before it opens the next.
 */
using Engine;
using Engine.UI;
using Game.Framework;
using Xunit;
using Entry = Game.Framework.DialogTextEntry.UIIDs;
using YesNo = Game.Framework.DialogYesNo.UIIDs;

namespace Game.Tests.Dialogs;

public sealed class ModalDialogTests
{
    /// <summary>Every show takes 0.3 s after 0.2 s; every answer hides over 0.2 s after 0.1 s.</summary>
    private const float ShowSeconds = 0.5f;
    /// <summary>
    /// The 0.1 s delay plus the 0.2 s fade make 0.3 s, which is 18 frames at 60 a second. The frame
    /// counts below are offsets from this number, so a change to the hide timing or the frame rate
    /// has to be made here too.
    /// </summary>
    private const int HideFrames = 18;

    /// <summary>
    /// The rows pair a first press with a second one on the same or the other button. Only the
    /// first decides the answer: OK then Cancel still gives a single true, and Cancel then OK a
    /// single false.
    /// </summary>
    [Theory]
    [InlineData((int)YesNo.OKButton, (int)YesNo.OKButton, true)]
    [InlineData((int)YesNo.OKButton, (int)YesNo.CancelButton, true)]
    [InlineData((int)YesNo.CancelButton, (int)YesNo.CancelButton, false)]
    [InlineData((int)YesNo.CancelButton, (int)YesNo.OKButton, false)]
    public void A_double_press_on_a_yes_no_dialog_answers_once_and_the_button_comes_back_when_the_fade_out_ends(int pFirst, int pSecond, bool pAnswer)
    {
        using var aRig = new DialogRig();
        var aDialog = aRig.Own<DialogYesNo>(DialogTemplates.YesNo);
        var aAnswers = new List<bool>();
        aDialog.AddDelegate(aAnswers.Add);
        aDialog.Fade(true, 0.3f, 0.2f);
        aRig.Host.StepSeconds(ShowSeconds);

        aRig.Click(aDialog, pFirst);
        Assert.Equal([pAnswer], aAnswers);
        Assert.Equal(pFirst, aDialog.mPressedButton);
        // The lock has to be in place straight after the first press, because the dialog stays
        // active during the whole fade-out and could otherwise take the next two presses.
        Assert.False(aRig.IsInteractable(aDialog, pFirst));
        aRig.Click(aDialog, pSecond);
        aRig.Click(aDialog, pSecond);

        Assert.Equal([pAnswer], aAnswers);
        // These 14 frames and the single step further down make 15 of the 18; the three clicks
        // above account for the other three. At this point the dialog is one frame short of
        // hidden, so it must still be active and locked.
        aRig.Host.Step(HideFrames - 4);
        Assert.False(aRig.IsInteractable(aDialog, pFirst));
        Assert.True(aDialog.Object.ActiveSelf);
        aRig.Host.Step();
        Assert.False(aDialog.Object.ActiveSelf);
        // -1 means that no button is pressed. The reset belongs to the end of the fade-out and is
        // what lets the reopened dialog accept a press again.
        Assert.Equal(-1, aDialog.mPressedButton);

        // Reused: the next opening answers again, once.
        aDialog.Fade(true, 0.3f, 0.2f);
        aRig.Host.StepSeconds(ShowSeconds);
        Assert.True(aRig.IsInteractable(aDialog, pFirst));
        aRig.Click(aDialog, pFirst);
        Assert.Equal([pAnswer, pAnswer], aAnswers);
    }

    /// <summary>What a text-entry dialog does with one press: the text typed, callbacks or not, the Cancel row or not.</summary>
    public static TheoryData<string, bool, bool, Entry, string[], bool> EntryCases => new()
    {
        // typed, callbacks, cancel row, pressed, answers, still open
        { "Ann", true, true, Entry.OKButton1, ["Ann"], false },
        { "Аня Ёжикова", true, false, Entry.OKButton2, ["Аня Ёжикова"], false },
        { "", true, true, Entry.OKButton1, [""], true },
        { "", true, false, Entry.OKButton2, [""], true },
        { "", false, true, Entry.OKButton1, [], false },
        { "Ann", false, false, Entry.OKButton2, [], false },
        { "Ann", true, true, Entry.CancelButton, [""], false },
        { "", true, true, Entry.CancelButton, [""], false },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void A_text_entry_press_answers_and_closes_as_its_table_says(string pTyped, bool pCallbacks, bool pCancelRow, Entry pPressed, string[] pAnswers, bool pStaysOpen)
    {
        using var aRig = new DialogRig();
        var aDialog = aRig.Own<DialogTextEntry>(DialogTemplates.TextEntry);
        var aAnswers = new List<string>();
        // Records whether the dialog was already fading at the moment of each callback. Reading
        // the flag after the press would lose the order of answer and fade-out, which differs
        // between OK and Cancel.
        var aFadingAtAnswer = new List<bool>();
        if (pCallbacks)
        {
            aDialog.AddDelegate(t =>
            {
                aAnswers.Add(t);
                aFadingAtAnswer.Add(aDialog.mIsFadingOut);
            });
        }
        aDialog.ToggleCancelButton(pCancelRow);
        aDialog.Fade(true, 0.3f, 0.2f);
        aRig.Host.StepSeconds(ShowSeconds);
        aRig.Input.Type(pTyped);
        aRig.Host.Step();
        Assert.Equal(pTyped, aDialog.EnteredText);

        aRig.Click(aDialog, (int)pPressed);
        // Two frames beyond the full hide time, so a dialog that is still active afterwards has
        // really refused to close and is not just late.
        aRig.Host.Step(HideFrames + 2);

        Assert.Equal(pAnswers, aAnswers);
        // OK answers a typed name before the fade-out starts; Cancel answers "" after it has started.
        Assert.All(aFadingAtAnswer, f => Assert.Equal(pPressed == Entry.CancelButton, f));
        Assert.Equal(pStaysOpen, aDialog.Object.ActiveSelf);
        Assert.Equal(-1, aDialog.mPressedButton);
        if (pStaysOpen)
        {
            // The OK button stays usable: a name typed now goes through it.
            Assert.True(aRig.IsInteractable(aDialog, (int)pPressed));
            aRig.Input.Type("Bo");
            aRig.Host.Step();
            aRig.Click(aDialog, (int)pPressed);
            // The refused empty answer stays in the list and the new one follows it, giving "" and
            // then "Bo": the callback has heard both presses.
            Assert.Equal([.. pAnswers, "Bo"], aAnswers);
            aRig.Host.Step(HideFrames);
            Assert.False(aDialog.Object.ActiveSelf);
        }
        // One sound per press made by the test. A row that closes at once expects 1; a row that
        // stays open, such as an empty text with callbacks, expects 2 because "Bo" is confirmed
        // with a second press.
        Assert.Equal(pCallbacks ? 1 + (pStaysOpen ? 1 : 0) : 1, aRig.ClickSounds);
    }

    /// <summary>
    /// The limit of 20 reaches past both letters that take two chars. The first 20 letters are 22
    /// chars, so a limit that counted chars would stop after "q", at 18 letters. The limit of 5
    /// keeps "Anna" and the space after it.
    /// </summary>
    [Theory]
    [InlineData(-1, 30)]
    [InlineData(0, 30)]
    [InlineData(20, 20)]
    [InlineData(5, 5)]
    public void The_character_limit_counts_letters_as_a_reader_sees_them_and_zero_or_less_means_none(int pLimit, int pKept)
    {
        // 30 letters: Latin, Cyrillic, a letter with a combining accent (one letter of two chars) and one outside the basic plane.
        var aLetters = new[] { "A", "n", "n", "a", " ", "Ж", "ё", "л", "т", "ы", "й", "-", "é", "ß", "𝒜", "ю", "Я", "q", "w", "e", "r", "t", "y", "ä", "ö", "ü", "Ω", "λ", "ç", "z" };
        Assert.Equal(30, aLetters.Length);
        using var aRig = new DialogRig();
        var aDialog = aRig.Own<DialogTextEntry>(DialogTemplates.TextEntry);
        aDialog.SetMaxCharsInInput(pLimit);
        aDialog.Fade(true, 0.3f, 0.2f);
        aRig.Host.Step();
        // The dialog selected its input at its first frame: typing goes in without a press on it.
        Assert.Same(aDialog.Input, InputField.Focused);

        aRig.Input.Type(string.Concat(aLetters));
        aRig.Host.Step();

        // The field keeps the number exactly as given, so -1 and 0 stay as they are and are read
        // as "no limit" when text comes in.
        Assert.Equal(pLimit, aDialog.mMaxChars);
        Assert.Equal(string.Concat(aLetters.Take(pKept)), aDialog.EnteredText);
    }

    [Fact]
    public void Spawned_dialogs_stack_over_the_whole_first_canvas_and_each_is_destroyed_after_its_own_fade_out()
    {
        using var aRig = new DialogRig();
        var aFirst = aRig.Spawner._SpawnDialogInfo("First message", "");
        var aAnswers = new List<bool>();
        var aSecond = aRig.Spawner._SpawnDialogYesNo("Second question", "Yes", "No", aAnswers.Add);
        Assert.NotNull(aFirst);
        Assert.NotNull(aSecond);
        Assert.Same(aRig.Canvas, aRig.Spawner.mCanvas);
        Assert.Same(aRig.Canvas.Object, aFirst.Object.Parent);
        Assert.Same(aRig.Canvas.Object, aSecond.Object.Parent);
        // A higher sibling index puts the later dialog in front, which is why the press further
        // down goes to the second one first.
        Assert.True(aSecond.Object.SiblingIndex > aFirst.Object.SiblingIndex);
        foreach (var aDialog in new ModalDialog[] { aFirst, aSecond })
        {
            var aRect = RectTransform.Of(aDialog.Object);
            Assert.Equal(System.Numerics.Vector2.Zero, aRect.OffsetMin);
            Assert.Equal(System.Numerics.Vector2.Zero, aRect.OffsetMax);
            Assert.True(aDialog.mDieOnFadeout);
            // The box is the dialogs' own picture, not the plain stand-in.
            Assert.Equal("modal/box", aDialog.mUIObjects[aDialog is DialogInfo ? (int)DialogInfo.UIIDs.MainDialog : (int)YesNo.MainDialog]!.GetComponent<Image>()!.Sprite?.Name);
        }
        // An empty OK text keeps the template's label; given texts replace the labels.
        Assert.Equal(GenMiscHelpers.GetTranslatedText(DialogTemplates.OkTerm), Label(aFirst, (int)DialogInfo.UIIDs.OKButtonText));
        Assert.Equal("First message", Label(aFirst, (int)DialogInfo.UIIDs.InstructionText));
        Assert.Equal("Yes", Label(aSecond, (int)YesNo.OKButtonText));
        Assert.Equal("No", Label(aSecond, (int)YesNo.CancelButtonText));

        aRig.Host.StepSeconds(ShowSeconds);
        Assert.Equal(1f, aSecond.GetComponent<CanvasGroup>()!.Alpha, 1e-4f);
        Assert.Equal(1f, aSecond.mUIObjects[(int)YesNo.MainDialog]!.LocalScale.X, 1e-4f);

        // The press reaches the top dialog; the one below stays.
        aRig.Click(aSecond, (int)YesNo.OKButton);
        Assert.Equal([true], aAnswers);
        // With the click this makes the 18 frames of the hide. The dialog is then inactive but
        // still alive; its destruction is only expected within the two frames that follow.
        aRig.Host.Step(HideFrames - 1);
        Assert.True(aSecond.Alive);
        Assert.False(aSecond.Object.ActiveSelf);
        aRig.Host.Step(2);
        Assert.False(aSecond.Alive);
        Assert.True(aFirst.Alive && aFirst.Object.ActiveSelf);

        aRig.Click(aFirst, (int)DialogInfo.UIIDs.OKButton);
        aRig.Host.Step(HideFrames + 1);
        Assert.False(aFirst.Alive);
        Assert.Equal(0, aRig.Canvas.Object.ChildCount);
    }

    /// <summary>
    /// The static Spawn methods work through DialogSpawner._mInstance. Without an instance they
    /// must return quietly and add nothing to the canvas; without a canvas they must also log a
    /// line that says so.
    /// </summary>
    [Fact]
    public void The_spawner_lives_once_and_without_it_or_a_canvas_spawning_does_nothing()
    {
        using (var aRig = new DialogRig(pWithSpawner: false))
        {
            DialogSpawner.SpawnDialogInfo("Nobody sees this", "OK");
            DialogSpawner.SpawnDialogYesNo("Nor this", "", "", null);
            DialogSpawner.SpawnDialogEntry("Nor this", "", "", null);
            aRig.Host.Step();
            Assert.Equal(0, aRig.Canvas.Object.ChildCount);
        }
        using (var aRig = new DialogRig())
        {
            SceneObject? aSecond = null;
            // A second spawner has to give way: its object is destroyed while the first one
            // remains the registered instance.
            aRig.Host.Runtime.Build(() => aSecond = new SceneObject("Second").AddComponent<DialogSpawner>().Object);
            Assert.False(aSecond!.Alive);
            Assert.Same(aRig.Spawner, DialogSpawner._mInstance);

            SceneObject.Destroy(aRig.Canvas.Object);
            aRig.Host.Step();
            DialogSpawner.SpawnDialogEntry("No canvas", "", "", null);
            Assert.Null(aRig.Spawner.mCanvas);
            Assert.Contains(aRig.Host.Console.Lines, l => l.Text.Contains("DialogSpawner.GetDialog(): there is no canvas", StringComparison.Ordinal));
        }
    }

    private static string Label(ModalDialog pDialog, int pPart) => pDialog.mUIObjects[pPart]!.GetComponent<Engine.UI.Label>()!.Text;
}
