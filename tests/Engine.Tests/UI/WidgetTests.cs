/*
 * Exercises toggles, input fields, sliders, drop-downs and filled images on a headless canvas. The
 * input tests build a widget, attach a listener that collects its reports in a list, then act
 * through the scripted pointer and keyboard or directly from code, and compare the whole list, so
 * a missing, extra or misplaced report fails. Pointer helpers step a frame themselves, whereas a
 * tapped key or typed text takes effect only after an explicit step. The fill tests at the end
 * read the image's own geometry or the frame's draw commands instead.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// Builds three toggles of 100 x 100 centred at x -200, 0 and 200, with T0 on. The tests click
    /// these positions, so moving a toggle here means changing them too.
    /// </summary>
    private static (List<string> Journal, Toggle[] Toggles, ToggleGroup Group) MakeToggleGroup(UiFixture pUi, bool pAllowSwitchOff = false)
    {
        var aJournal = new List<string>();
        var aGroup = pUi.Add<ToggleGroup>("Group", Vector2.Zero, new Vector2(600f, 100f));
        aGroup.AllowSwitchOff = pAllowSwitchOff;
        var aToggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            var aImage = pUi.Add<Image>("T" + i, new Vector2(-200f + 200f * i, 0f), new Vector2(100f, 100f), aGroup.Object);
            var aToggle = aImage.Object.AddComponent<Toggle>();
            // The starting state is set silently and before the listener is added, so the journal
            // begins empty.
            aToggle.SetIsOnWithoutNotify(i == 0);
            aToggle.Group = aGroup;
            // The lambda needs a variable of its own for each pass. The loop's i is shared by all
            // passes, and a listener reading it later would call every toggle T3.
            var aName = "T" + i;
            aToggle.OnValueChanged.AddListener(pOn => aJournal.Add(aName + (pOn ? ":on" : ":off")));
            aToggles[i] = aToggle;
        }
        return (aJournal, aToggles, aGroup);
    }

    [Fact]
    public void A_toggle_group_reports_the_toggle_switched_off_before_the_one_switched_on()
    {
        using var aUi = new UiFixture();
        var (aJournal, aToggles, aGroup) = MakeToggleGroup(aUi);

        aUi.ClickAt(new Vector2(0f, 0f));          // the player picks T1
        aToggles[2].SetIsOn(true);                  // code picks T2, as the player would
        aUi.ClickAt(new Vector2(200f, 0f));         // a click on the toggle that is on changes nothing
        aToggles[2].IsOn = false;                   // nor does switching it off from code
        aToggles[0].SetIsOnWithoutNotify(true);     // silent: no report from T0 nor from T2

        // The click on T1 gives the first pair and SetIsOn(true) on T2 the second; the three
        // actions after them add nothing.
        Assert.Equal(new[] { "T0:off", "T1:on", "T1:off", "T2:on" }, aJournal);
        Assert.Same(aToggles[0], aGroup.ActiveToggle);
        Assert.False(aToggles[2].IsOn);
    }

    [Fact]
    public void A_group_that_allows_switching_off_lets_the_last_toggle_go_off()
    {
        using var aUi = new UiFixture();
        var (aJournal, aToggles, aGroup) = MakeToggleGroup(aUi, pAllowSwitchOff: true);
        // The checkmark is a child lying over T0's centre, the very point clicked below, so the
        // click has to work with it in place.
        var aCheck = aUi.Add<Image>("Check", Vector2.Zero, new Vector2(20f, 20f), aToggles[0].Object);
        aToggles[0].Checkmark = aCheck;
        Assert.True(aCheck.Enabled);

        aUi.ClickAt(new Vector2(-200f, 0f));

        Assert.Equal(new[] { "T0:off" }, aJournal);
        // With switching off allowed the group may end up with no active toggle, and ActiveToggle
        // is then null.
        Assert.Null(aGroup.ActiveToggle);
        Assert.False(aCheck.Enabled);
    }

    [Fact]
    public void A_non_interactable_toggle_ignores_clicks_but_not_code()
    {
        using var aUi = new UiFixture();
        var (aJournal, aToggles, _) = MakeToggleGroup(aUi);
        aToggles[1].Interactable = false;

        aUi.ClickAt(new Vector2(0f, 0f));
        // Interactable limits the player, not code: this assignment switches T1 on, and the group
        // switches T0 off first.
        aToggles[1].IsOn = true;

        Assert.Equal(new[] { "T0:off", "T1:on" }, aJournal);
    }

    [Theory]
    [InlineData(InputField.InputContentType.IntegerNumber, "-12a.5e3", "-1253")]
    [InlineData(InputField.InputContentType.DecimalNumber, "-1,5e+3x", "-15e+3")]
    [InlineData(InputField.InputContentType.Standard, "a 1,5", "a 1,5")]
    public void A_number_field_takes_only_the_characters_of_its_kind_as_they_are_typed(InputField.InputContentType pType, string pTyped, string pKept)
    {
        using var aUi = new UiFixture();
        var aField = aUi.Add<Image>("Number", Vector2.Zero, new Vector2(300f, 40f)).Object.AddComponent<InputField>();
        aField.ContentType = pType;
        aField.ActivateInputField();
        aField.TypeText(pTyped);
        Assert.Equal(pKept, aField.Text);
        // Text set as a whole (a paste through the page's text input) is taken as it is.
        aField.Text = "abc";
        Assert.Equal("abc", aField.Text);
    }

    [Theory]
    // limit, typed text, text kept, accepted elements
    [InlineData(5, "Привет мир", "Приве", 5)]
    [InlineData(20, "Ёжик в тумане", "Ёжик в тумане", 13)]
    [InlineData(3, "и\u0306ок", "и\u0306ок", 3)]          // й written as и + combining breve counts as one letter
    [InlineData(2, "😀😀😀", "😀😀", 2)]                   // characters outside the basic plane count as one
    [InlineData(0, "Без предела", "Без предела", 11)]
    public void An_input_field_limit_counts_letters_as_a_reader_sees_them(int pLimit, string pTyped, string pKept, int pAccepted)
    {
        using var aUi = new UiFixture();
        var aField = aUi.Add<Image>("Name", Vector2.Zero, new Vector2(300f, 40f)).Object.AddComponent<InputField>();
        aField.CharacterLimit = pLimit;
        var aChanges = new List<string>();
        aField.OnValueChanged.AddListener(aChanges.Add);
        aField.ActivateInputField();

        var aAccepted = aField.TypeText(pTyped);

        Assert.Equal(pKept, aField.Text);
        Assert.Equal(pAccepted, aAccepted);
        // Each accepted element gives one report of its own, and the last report holds the full
        // kept text. Refused elements report nothing.
        Assert.Equal(pAccepted, aChanges.Count);
        Assert.Equal(pKept, aChanges[^1]);
    }

    [Fact]
    public void An_input_field_edits_at_the_caret_with_keys_and_ends_editing_with_enter_or_a_press_elsewhere()
    {
        using var aUi = new UiFixture();
        var aFieldImage = aUi.Add<Image>("Name", Vector2.Zero, new Vector2(300f, 40f));
        var aField = aFieldImage.Object.AddComponent<InputField>();
        aField.TextLabel = aUi.Add<Label>("Text", Vector2.Zero, new Vector2(280f, 40f), aFieldImage.Object);
        var aEnds = new List<string>();
        aField.OnEndEdit.AddListener(aEnds.Add);

        aUi.ClickAt(Vector2.Zero);
        Assert.True(aField.IsFocused);
        // The caret is a child of the text label named "Caret", whose image is enabled only during
        // editing. A missing object or image makes the chain null, which also fails the assertion.
        Assert.True(aField.TextLabel.Object.Find("Caret")?.GetComponent<Image>()?.Enabled);
        aField.TypeText("Мир");
        // The caret steps from 3 back to 2, Backspace then removes the letter before it and leaves
        // "Мр" with the caret at 1, and the next letter goes in there. Each key gets its own
        // frame.
        aUi.Input.TapKey(Key.LeftArrow);
        aUi.Host.Step();
        aUi.Input.TapKey(Key.Backspace);
        aUi.Host.Step();
        aField.TypeText("ы");
        Assert.Equal("Мыр", aField.Text);
        Assert.Equal("Мыр", aField.TextLabel.Text);

        aUi.Input.TapKey(Key.Enter);
        aUi.Host.Step();
        // Each \b deletes one letter before the caret, so the caret must be at the end for three
        // of them to empty the text. Editing has already ended, so this adds nothing to aEnds.
        aField.CaretPosition = aField.Length;
        aField.TypeText("\b\b\b");  // the test entry works while not editing too
        Assert.Equal("", aField.Text);
        aUi.ClickAt(Vector2.Zero);
        aField.TypeText("Да");
        // The field reaches only 150 pixels sideways and 20 up from the centre, so this press
        // lands outside it and ends the edit with "Да".
        aUi.ClickAt(new Vector2(400f, 300f));

        Assert.Equal(new[] { "Мыр", "Да" }, aEnds);
        Assert.False(aField.IsFocused);
        Assert.False(aField.TextLabel.Object.Find("Caret")!.GetComponent<Image>()!.Enabled);
        Assert.Equal(0, aUi.Runtime.HookFailures);
        // Focused is static and so shared by all fields; ending an edit has to clear it.
        Assert.Null(InputField.Focused);
    }

    [Fact]
    public void Characters_typed_on_the_keyboard_reach_only_the_focused_field()
    {
        using var aUi = new UiFixture();
        var aFocusedImage = aUi.Add<Image>("Focused", new Vector2(-200f, 0f), new Vector2(300f, 40f));
        var aFocused = aFocusedImage.Object.AddComponent<InputField>();
        var aOther = aUi.Add<Image>("Other", new Vector2(200f, 0f), new Vector2(300f, 40f)).Object.AddComponent<InputField>();

        aUi.Input.Type("Ёж");                 // nobody is editing yet: the characters go nowhere
        aUi.Host.Step();
        aUi.ClickAt(new Vector2(-200f, 0f));
        aUi.Input.Type("Пё").Type("с");       // two host events in one frame arrive in order
        aUi.Host.Step();

        Assert.Equal("Пёс", aFocused.Text);
        Assert.Equal("", aOther.Text);
        // A further frame without new input must neither keep the typed text nor insert it a
        // second time.
        aUi.Host.Step();
        Assert.Equal("", aUi.Runtime.Input.TypedText); // typed text lasts one frame
        Assert.Equal("Пёс", aFocused.Text);
    }

    [Fact]
    public void A_slider_follows_a_drag_and_reports_every_change()
    {
        using var aUi = new UiFixture();
        var aTrack = aUi.Add<Image>("Slider", Vector2.Zero, new Vector2(200f, 20f));
        var aSlider = aTrack.Object.AddComponent<Slider>();
        aSlider.MaxValue = 100f;
        aSlider.WholeNumbers = true;
        var aFill = RectTransform.Of(new SceneObject("Fill", aTrack.Object));
        aFill.Stretch();
        aSlider.FillRect = aFill;
        var aValues = new List<float>();
        aSlider.OnValueChanged.AddListener(aValues.Add);

        // 2 pixels of movement: under the drag threshold, yet the slider follows from the press on.
        aUi.PressAt(new Vector2(-50f, 0f));
        aUi.MoveTo(new Vector2(-48f, 0f));
        aUi.MoveTo(new Vector2(50f, 5f));
        aUi.MoveTo(new Vector2(300f, 0f));     // past the end: clamped
        aUi.ReleaseAt(new Vector2(300f, 0f));

        Assert.Equal(new[] { 25f, 26f, 75f, 100f }, aValues);
        Assert.Equal(100f, aSlider.Value);
        Assert.Equal(new RectF(-100f, -10f, 200f, 20f), aFill.WorldRect);

        // The value changes to 40 without a report, which makes the next call a change to the same
        // value.
        aSlider.SetValueWithoutNotify(40f);
        aSlider.SetValue(40f);                // no change: no report
        aSlider.Value = 10.4f;                // whole numbers: 10
        Assert.Equal(new[] { 25f, 26f, 75f, 100f, 10f }, aValues);
        // A value of 10 out of 100 fills a tenth of the 200-pixel track, starting from its left
        // edge.
        Assert.Equal(new RectF(-100f, -10f, 20f, 20f), aFill.WorldRect);
    }

    [Fact]
    public void A_slider_pressed_on_its_handle_keeps_the_handle_under_the_pointer()
    {
        using var aUi = new UiFixture();
        var aSlider = aUi.Add<Image>("Slider", Vector2.Zero, new Vector2(200f, 20f)).Object.AddComponent<Slider>();
        var aArea = RectTransform.Of(new SceneObject("Handle area", aSlider.Object));
        aArea.Stretch();
        var aHandle = aUi.Add<Image>("Handle", Vector2.Zero, new Vector2(20f, 30f), aArea.Object);
        aHandle.Rect.SizeDelta = new Vector2(20f, 10f);
        aSlider.HandleRect = aHandle.Rect;
        aSlider.Value = 0.5f;

        // The slider keeps the 6 pixels between the pointer and the handle's centre. Jumping to
        // the pointer would give (6 + 100) / 200 = 0.53 instead of 0.5.
        aUi.PressAt(new Vector2(6f, 0f));      // on the handle, 6 pixels right of its centre
        Assert.Equal(0.5f, aSlider.Value);
        aUi.MoveTo(new Vector2(56f, 0f));
        aUi.ReleaseAt(new Vector2(56f, 0f));

        // The pointer at 56 less the kept 6 puts the handle's centre at 50, and (50 + 100) / 200 =
        // 0.75.
        Assert.Equal(0.75f, aSlider.Value, 4);
        Assert.Equal(50f, aHandle.Object.Position.X, 3);
    }

    [Fact]
    public void A_dropdown_opens_its_list_over_everything_and_a_chosen_option_becomes_its_value()
    {
        using var aUi = new UiFixture();
        var aBox = aUi.Add<Image>("Language", new Vector2(0f, 100f), new Vector2(200f, 40f));
        var aDropdown = aBox.Object.AddComponent<Dropdown>();
        aDropdown.CaptionLabel = aUi.Add<Label>("Caption", Vector2.Zero, new Vector2(200f, 40f), aBox.Object);
        aDropdown.AddOptions(new[] { "English", "Russian", "German" });
        // This button covers y -100 to 60 and so lies under the option clicked at y 26. Its click
        // count stays at zero only if the open list takes the pointer first.
        var aBehind = aUi.AddButton("Behind", new Vector2(0f, -20f), new Vector2(400f, 160f));
        var aBehindClicks = 0;
        aBehind.OnClick.AddListener(() => aBehindClicks++);
        var aValues = new List<int>();
        aDropdown.OnValueChanged.AddListener(aValues.Add);
        Assert.Equal("English", aDropdown.CaptionLabel.Text);

        aUi.ClickAt(new Vector2(0f, 100f));
        Assert.True(aDropdown.IsExpanded);
        // Items of 36 pixels below the box's lower edge (y = 80): the second is centred at y = 80 - 54.
        aUi.ClickAt(new Vector2(0f, 26f));

        Assert.False(aDropdown.IsExpanded);
        Assert.Equal(new[] { 1 }, aValues);
        Assert.Equal("Russian", aDropdown.CaptionLabel.Text);
        Assert.Equal(0, aBehindClicks);

        aUi.ClickAt(new Vector2(0f, 100f));
        // The point is outside the box, the list and the button behind, so closing the list is the
        // only effect expected.
        aUi.ClickAt(new Vector2(500f, -300f));  // anywhere else closes the list
        Assert.False(aDropdown.IsExpanded);
        Assert.Equal(0, aBehindClicks);

        // With three options, 7 becomes 2 and is reported. The silent change to 0 that follows is
        // not reported but still updates the caption.
        aDropdown.Value = 7;                     // kept inside the list
        aDropdown.SetValueWithoutNotify(0);
        Assert.Equal(new[] { 1, 2 }, aValues);
        Assert.Equal("English", aDropdown.CaptionLabel.Text);
    }

    [Theory]
    // origin, clockwise, a point (u right, v up from the centre, in half-sizes) -> shown at fill 0.25
    [InlineData(Origin360.Top, true, 0.5f, 0.5f, true)]
    [InlineData(Origin360.Top, true, -0.5f, 0.5f, false)]
    [InlineData(Origin360.Top, true, 0.5f, -0.5f, false)]
    [InlineData(Origin360.Top, false, -0.5f, 0.5f, true)]
    [InlineData(Origin360.Bottom, true, -0.5f, -0.5f, true)]
    [InlineData(Origin360.Right, true, 0.5f, -0.5f, true)]
    [InlineData(Origin360.Right, true, 0.5f, 0.5f, false)]
    public void A_radial_fill_of_a_quarter_shows_one_quadrant_from_its_origin(Origin360 pOrigin, bool pClockwise, float pU, float pV, bool pShown)
    {
        using var aUi = new UiFixture();
        var aDial = aUi.Add<Image>("Dial", Vector2.Zero, new Vector2(200f, 100f));
        aDial.Type = ImageType.Filled;
        aDial.FillMethod = FillMethod.Radial360;
        aDial.FillOrigin = (int)pOrigin;
        aDial.FillClockwise = pClockwise;
        aDial.FillAmount = 0.25f;

        Assert.Equal(90f, aDial.VisibleAngle, 3);
        // The point is given in pixels from the centre, so 0.5, 0.5 on the 200 x 100 dial becomes
        // 50, 25.
        Assert.Equal(pShown, aDial.IsPointInFill(new Vector2(pU * 100f, pV * 50f)));
        Assert.False(aDial.IsPointInFill(new Vector2(150f, 0f))); // outside the rectangle
    }

    [Fact]
    public void A_radial_fill_reaches_the_draw_list_for_the_backend_to_clip()
    {
        using var aUi = new UiFixture();
        var aDial = aUi.Add<Image>("Dial", Vector2.Zero, new Vector2(100f, 100f));
        aDial.Type = ImageType.Filled;
        aDial.FillMethod = FillMethod.Radial360;
        aDial.FillOrigin = (int)Origin360.Top;
        aDial.FillAmount = 0.25f;
        var aBar = aUi.Add<Image>("Bar", new Vector2(0f, -200f), new Vector2(200f, 20f));
        aBar.Type = ImageType.Filled;
        aBar.FillAmount = 0.5f;
        aUi.Host.Step();

        var aCommands = aUi.Runtime.Drawing.Frame.Commands.ToArray();
        var aDialCommand = Assert.Single(aCommands, c => c.Owner == aDial);
        // A radial fill cannot be made by shortening the rectangle, so its method and amount have
        // to travel with the command.
        Assert.Equal(FillMethod.Radial360, aDialCommand.Fill.Method);
        Assert.Equal(0.25f, aDialCommand.Fill.Amount);
        // A horizontal fill is cut into the picture: half the bar, from its left edge, with no fill left for the backend.
        var aBarCommand = Assert.Single(aCommands, c => c.Owner == aBar);
        Assert.Equal(FillMethod.None, aBarCommand.Fill.Method);
        // The command's transform takes local x 1 to the picture's right edge. The bar spans x
        // -100 to 100, so half of it ends at x 0; only X is compared, and the y passed to ToScreen
        // does not matter.
        var aRight = Vector2.Transform(new Vector2(1f, 0f), aBarCommand.Transform);
        Assert.Equal(aUi.ToScreen(new Vector2(0f, -190f)).X, aRight.X, 3);
    }
}
