/*
 * Drives text fields with queued clicks and keys, then checks which field holds the editing, what
 * is selected and which texts come out. Each test builds a panel of seven fields, brings one into
 * editing by a click or a direct call, queues input and runs a host step, because queued input
 * takes effect when a frame runs. The field being edited is read from the static
 * InputField.Focused, which the fields share. The tests for the host's text control put a
 * HostTextEntry beside the panel: its Update reports the field to the control and its TakeText
 * carries the control's text back.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Moving between text fields with Tab and Shift+Tab, select-all, and number fields edited through the host's text control.</summary>
public sealed class FieldKeyboardTests
{
    /// <summary>
    /// Fields laid out as an editor panel would: two rows (the first row's fields a few pixels apart in height), made in
    /// an order unlike the screen's; one not interactable, one inactive, one covered by a panel drawn over it.
    /// </summary>
    private sealed class Panel : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly Dictionary<string, InputField> Fields = new();

        /// <summary>
        /// Time is made before Moves and Percent before Count, so following the order of making
        /// would lead from Time to Moves, where the tests expect Count. Moves and Time differ by 4
        /// units in height and still form one row, read by x from -150 to 150.
        /// </summary>
        public Panel()
        {
            Add("Time", new Vector2(150f, 100f));
            Add("Moves", new Vector2(-150f, 104f));
            Add("Percent", new Vector2(150f, 0f));
            Add("Count", new Vector2(-150f, 0f));
            Add("Locked", new Vector2(-150f, -100f)).Interactable = false;
            Add("Hidden", new Vector2(150f, -100f)).Object.SetActive(false);
            Add("Covered", new Vector2(0f, -200f));
            // Made last and centred on the same point, this image is 300 by 60 over a field of 200
            // by 40, so it hides the whole field.
            Ui.Add<Image>("Cover", new Vector2(0f, -200f), new Vector2(300f, 60f));
            Ui.Host.Step();
        }

        /// <summary>
        /// The text is the name in lower case, so a text alone tells a test which field it came
        /// from. The field is returned so that the constructor can put it out of use in the same
        /// statement.
        /// </summary>
        private InputField Add(string pName, Vector2 pCentre)
        {
            var aBox = Ui.Add<Image>(pName, pCentre, new Vector2(200f, 40f));
            var aField = aBox.Object.AddComponent<InputField>();
            aField.TextLabel = Ui.Add<Label>("Text", Vector2.Zero, new Vector2(190f, 40f), aBox.Object);
            aField.SetTextWithoutNotify(pName.ToLowerInvariant());
            Fields[pName] = aField;
            return aField;
        }

        public void Tab(bool pShift) => Chord(pShift ? Key.LeftShift : Key.None, Key.Tab);

        /// <summary>A key tapped in one frame while a modifier is held down over it (none for <see cref="Key.None"/>).</summary>
        public void Chord(Key pModifier, Key pKey)
        {
            // The modifier goes down before the tap in the same frame and comes up in a frame of
            // its own. A chord therefore runs two frames and a plain key one, and whatever is
            // checked after a chord has also outlasted the release.
            if (pModifier != Key.None) Ui.Input.KeyDown(pModifier);
            Ui.Input.TapKey(pKey);
            Ui.Host.Step();
            if (pModifier == Key.None) return;
            Ui.Input.KeyUp(pModifier);
            Ui.Host.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    // Reading order: Moves, Time (first row, left to right), Count, Percent; wrapping around at either end.
    [InlineData("Moves", false, "Time")]
    [InlineData("Time", false, "Count")]
    [InlineData("Count", false, "Percent")]
    [InlineData("Percent", false, "Moves")]
    [InlineData("Moves", true, "Percent")]
    [InlineData("Count", true, "Time")]
    [InlineData("Time", true, "Moves")]
    public void Tab_and_shift_tab_move_the_editing_in_screen_order_past_fields_that_cannot_be_used(string pFrom, bool pShift, string pTo)
    {
        using var aPanel = new Panel();
        var aFrom = aPanel.Fields[pFrom];
        var aEnds = new List<string>();
        aFrom.OnEndEdit.AddListener(aEnds.Add);
        aPanel.Ui.ClickAt(RectTransform.Of(aFrom.Object).WorldRect.Center);
        Assert.True(aFrom.IsFocused);

        aPanel.Tab(pShift);

        var aTo = aPanel.Fields[pTo];
        Assert.Same(aTo, InputField.Focused);
        Assert.False(aFrom.IsFocused);
        Assert.Equal(new[] { pFrom.ToLowerInvariant() }, aEnds);   // leaving by Tab ends the edit, as Enter does
        Assert.True(aTo.AllSelected);
        // The selection must span the whole text, for instance 0 to 4 for "time".
        Assert.Equal((0, aTo.Length), (aTo.SelectionStart, aTo.SelectionEnd));
        // The Tab of that frame moved once; the next frame's keys are the new field's.
        aPanel.Ui.Input.Type("7");
        aPanel.Ui.Host.Step();
        // The 7 replaces the selected text, giving "7" and not "time7", and the field left behind
        // must not receive it.
        Assert.Equal("7", aTo.Text);
        Assert.Equal(pFrom.ToLowerInvariant(), aFrom.Text);
    }

    [Fact]
    public void A_full_round_of_tabs_visits_each_usable_field_once_and_a_lone_field_selects_its_own_text()
    {
        using var aPanel = new Panel();
        aPanel.Ui.ClickAt(RectTransform.Of(aPanel.Fields["Moves"].Object).WorldRect.Center);
        var aVisited = new List<string>();
        // With four usable fields, four Tabs make a full round that ends on Moves, where it began.
        // Locked, Hidden or Covered would appear in the list if Tab stopped at them.
        for (var i = 0; i < 4; i++)
        {
            aPanel.Tab(pShift: false);
            aVisited.Add(InputField.Focused!.Name);
        }
        Assert.Equal(new[] { "Time", "Count", "Percent", "Moves" }, aVisited);

        // A quick Shift+Tab: the Shift's press and release in the same frame as the Tab still count.
        aPanel.Ui.Input.KeyDown(Key.RightShift).TapKey(Key.Tab).KeyUp(Key.RightShift);
        aPanel.Ui.Host.Step();
        // From Moves, a Shift that counts leads back to Percent; a Tab taken without it would lead
        // to Time.
        Assert.Same(aPanel.Fields["Percent"], InputField.Focused);

        // Locked, Hidden and Covered are out of use already, so this leaves Moves as the one field
        // Tab can go to.
        foreach (var aName in new[] { "Time", "Percent", "Count" }) aPanel.Fields[aName].Object.SetActive(false);
        aPanel.Ui.Host.Step();
        var aMoves = aPanel.Fields["Moves"];
        aMoves.ActivateInputField();
        // The caret stands after the first letter, so the full selection checked below has to come
        // from the Tab.
        aMoves.CaretPosition = 1;
        aPanel.Tab(pShift: false);
        Assert.Same(aMoves, InputField.Focused);
        Assert.True(aMoves.AllSelected);
    }

    /// <summary>
    /// An arrow drops the selection and leaves the caret at that side of it: LeftArrow goes to 0,
    /// so "Я" lands in front and the caret ends at 1, while RightArrow goes to 3 and "!" ends at 4.
    /// In "x45" the x is refused with "120" still selected, the 4 then replaces all of it and the 5
    /// follows, giving "45".
    /// </summary>
    public static TheoryData<InputField.InputContentType, string, Key[], string, string, int> SelectAllCases => new()
    {
        // type, text, keys after Ctrl+A, typed after, expected text, expected caret
        { InputField.InputContentType.Standard, "Аня", [], "Лев", "Лев", 3 },
        { InputField.InputContentType.Standard, "Аня", [Key.Backspace], "", "", 0 },
        { InputField.InputContentType.Standard, "Аня", [Key.Delete], "", "", 0 },
        { InputField.InputContentType.Standard, "Аня", [Key.LeftArrow], "Я", "ЯАня", 1 },
        { InputField.InputContentType.Standard, "Аня", [Key.RightArrow], "!", "Аня!", 4 },
        { InputField.InputContentType.Standard, "Аня", [Key.Home], "<", "<Аня", 1 },
        { InputField.InputContentType.IntegerNumber, "120", [], "x", "120", 3 },      // a refused letter keeps text and selection
        { InputField.InputContentType.IntegerNumber, "120", [], "x45", "45", 2 },
        { InputField.InputContentType.DecimalNumber, "12.5", [], "0.25", "0.25", 4 },
    };

    [Theory]
    [MemberData(nameof(SelectAllCases))]
    public void Ctrl_a_selects_all_and_the_selection_is_replaced_removed_or_dropped_by_the_next_key(
        InputField.InputContentType pType, string pText, Key[] pKeys, string pTyped, string pExpected, int pCaret)
    {
        using var aPanel = new Panel();
        var aField = aPanel.Fields["Moves"];
        aField.ContentType = pType;
        // Set without notifying, after the type, so the case's text replaces "moves" before the
        // editing starts.
        aField.SetTextWithoutNotify(pText);
        aPanel.Ui.ClickAt(RectTransform.Of(aField.Object).WorldRect.Center);
        Assert.False(aField.HasSelection);          // a click puts the caret, selecting nothing

        aPanel.Chord(Key.LeftControl, Key.A);
        Assert.True(aField.AllSelected);
        Assert.Equal(pText, aField.Text);           // the A of Ctrl+A types nothing
        // The highlight is a child of the label. A missing child or image makes the value null,
        // which fails the assertion just as a disabled image does.
        Assert.True(aField.TextLabel!.Object.Find("Selection")?.GetComponent<Image>()?.Enabled);
        // Each key gets its own frame, so its effect on the selection is complete before the typed
        // text arrives.
        foreach (var aKey in pKeys)
        {
            aPanel.Ui.Input.TapKey(aKey);
            aPanel.Ui.Host.Step();
        }
        if (pTyped.Length > 0)
        {
            aPanel.Ui.Input.Type(pTyped);
            aPanel.Ui.Host.Step();
        }

        Assert.Equal(pExpected, aField.Text);
        Assert.Equal(pCaret, aField.CaretPosition);
        // Just the refused "x" leaves the selection standing; in the other cases a key or an
        // accepted character has ended it.
        Assert.Equal(pTyped == "x", aField.HasSelection);
    }

    [Fact]
    public void Typing_over_a_selection_is_one_change_and_ending_the_edit_drops_the_selection()
    {
        using var aPanel = new Panel();
        var aField = aPanel.Fields["Moves"];
        aField.CharacterLimit = 5;
        var aChanges = new List<string>();
        aField.OnValueChanged.AddListener(aChanges.Add);
        // Selecting all also starts the editing, without a click.
        aField.SelectAll();
        Assert.True(aField.IsFocused);

        Assert.Equal(2, aField.TypeText("12"));     // "moves" is at the limit of 5: the replaced selection makes room
        // Selected again so that Enter ends the edit while a selection exists; otherwise the
        // checks on it below would prove nothing.
        aField.SelectAll();
        aPanel.Ui.Input.TapKey(Key.Enter);
        aPanel.Ui.Host.Step();

        // Each typed character raises one change. Replacing "moves" by "1" counts as one, with no
        // empty text reported in between.
        Assert.Equal(new[] { "1", "12" }, aChanges);
        Assert.False(aField.IsFocused);
        Assert.False(aField.HasSelection);
        Assert.False(aField.TextLabel!.Object.Find("Selection")!.GetComponent<Image>()!.Enabled);
    }

    /// <summary>
    /// A text is taken whole or refused whole: "2.5" leaves an integer field at 27 and does not
    /// become 25. An empty text is accepted, so a number field can be cleared.
    /// </summary>
    [Theory]
    [InlineData(InputField.InputContentType.IntegerNumber, "27", "27x", "27")]
    [InlineData(InputField.InputContentType.IntegerNumber, "27", "-274", "-274")]
    [InlineData(InputField.InputContentType.IntegerNumber, "27", "2.5", "27")]
    [InlineData(InputField.InputContentType.DecimalNumber, "1", "1,5", "1")]       // a pasted comma: refused, not read as 15
    [InlineData(InputField.InputContentType.DecimalNumber, "1", "-1.5e+3", "-1.5e+3")]
    [InlineData(InputField.InputContentType.DecimalNumber, "1", "NaN", "1")]
    [InlineData(InputField.InputContentType.DecimalNumber, "1", "", "")]
    [InlineData(InputField.InputContentType.Standard, "a", "1,5 ab", "1,5 ab")]
    public void A_number_field_refuses_a_text_from_the_host_control_holding_other_characters(
        InputField.InputContentType pType, string pBefore, string pFromHost, string pKept)
    {
        using var aPanel = new Panel();
        var aField = aPanel.Fields["Moves"];
        aField.ContentType = pType;
        aField.SetTextWithoutNotify(pBefore);
        var aEntry = new HostTextEntry(aPanel.Ui.Runtime);
        aField.ActivateInputField();
        aPanel.Ui.Host.Step();
        // The entry has to pick up the field being edited before it can pass a text on to it.
        aEntry.Update(out _);
        var aChanges = new List<string>();
        aField.OnValueChanged.AddListener(aChanges.Add);

        // The returned text is what the field kept, so after a refusal it is the old one.
        Assert.Equal(pKept, aEntry.TakeText(pFromHost));

        Assert.Equal(pKept, aField.Text);
        // Each accepted text here differs from the one before, so an unchanged text means a
        // refusal, which must raise no change.
        Assert.Equal(pKept == pBefore ? 0 : 1, aChanges.Count);
    }

    [Fact]
    public void The_host_control_is_told_the_fields_kind_and_selects_all_after_a_tab()
    {
        using var aPanel = new Panel();
        // Changing the type does not check the text already there: the letters "moves" are still
        // reported for this integer field.
        aPanel.Fields["Moves"].ContentType = InputField.InputContentType.IntegerNumber;
        aPanel.Fields["Time"].ContentType = InputField.InputContentType.DecimalNumber;
        var aEntry = new HostTextEntry(aPanel.Ui.Runtime);
        aPanel.Ui.ClickAt(RectTransform.Of(aPanel.Fields["Moves"].Object).WorldRect.Center);
        aEntry.Update(out var aMoves);
        // Content is 1 for an integer field, 2 for a decimal one and 0 for Count, whose type is
        // left as made. A click selects nothing, so SelectAll is false here and turns true after a
        // Tab.
        Assert.Equal((1, false, "moves"), (aMoves!.Value.Content, aMoves.Value.SelectAll, aMoves.Value.Text));

        aPanel.Tab(pShift: false);
        Assert.True(aEntry.Update(out var aTime));
        Assert.Equal((2, true, true, "time"), (aTime!.Value.Content, aTime.Value.SelectAll, aTime.Value.Focused, aTime.Value.Text));

        aPanel.Tab(pShift: false);
        aEntry.Update(out var aCount);
        Assert.Equal((0, true, "count"), (aCount!.Value.Content, aCount.Value.SelectAll, aCount.Value.Text));
        aEntry.TakeText("count1");                   // typed in the host's control: the selection is gone
        aPanel.Ui.Host.Step();
        aEntry.Update(out var aTyped);
        Assert.Equal((false, "count1"), (aTyped!.Value.SelectAll, aTyped.Value.Text));
    }
}
