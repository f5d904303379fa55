/*
 * Checks how HostTextEntry ties the field being edited to a text control of the host: where the
 * control goes, what it shows and when it disappears. The fixture holds one field with its label
 * and one entry, and its Place method runs a frame and then asks the entry for the placement, null
 * meaning no control. Texts and focus go the other way through TakeText, TakeFocus and
 * ControlBlurred.
 */
using System.Numerics;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class HostTextEntryTests
{
    /// <summary>A field of 400 x 50 reference pixels in the middle of a screen drawn at twice the reference size, its label inside it.</summary>
    private sealed class FieldFixture : IDisposable
    {
        /// <summary>
        /// Twice a reference size of 1366 by 768, so lengths given in reference pixels double on
        /// the screen.
        /// </summary>
        public readonly UiFixture Ui = new(2732f, 1536f);
        public readonly InputField Field;
        public readonly Label Label;
        public readonly HostTextEntry Entry;

        public FieldFixture()
        {
            var aBox = Ui.Add<Image>("Field", Vector2.Zero, new Vector2(400f, 50f));
            Field = aBox.Object.AddComponent<InputField>();
            Label = Ui.Add<Label>("Text", Vector2.Zero, new Vector2(400f, 50f), aBox.Object);
            Label.FontSize = 30f;
            Label.Alignment = Engine.Drawing.TextAlignment.Left;
            Label.Color = new Color(1f, 0.5f, 0f, 1f);
            Field.TextLabel = Label;
            Entry = new HostTextEntry(Ui.Runtime);
            Ui.Host.Step();
        }

        /// <summary>
        /// Update's own result, whether there is news for the host, is dropped here; tests that
        /// need it call Update themselves. The frame comes first so that the placement reflects
        /// what the test has just changed.
        /// </summary>
        public HostTextPlacement? Place()
        {
            Ui.Host.Step();
            Entry.Update(out var aPlacement);
            return aPlacement;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_field_being_edited_gets_the_control_over_its_label_in_screen_pixels_and_stops_drawing_its_own_text()
    {
        using var aFix = new FieldFixture();
        // A field that has not been edited yet gets no control.
        Assert.Null(aFix.Place());

        aFix.Field.Text = "Аня";
        aFix.Field.CharacterLimit = 20;
        aFix.Field.ActivateInputField();
        var aPlacement = aFix.Place();

        // The 400 by 50 label becomes 800 by 100 and its font 60. Centred, it starts at (2732 -
        // 800) / 2 = 966 and (1536 - 100) / 2 = 718. The green of 0.5 becomes 0x80 in the colour.
        Assert.Equal(new HostTextPlacement(966f, 718f, 800f, 100f, 60f, aFix.Label.FontName, 0xFF8000, 1f, -1, true, 20, "Аня"), aPlacement);
        Assert.True(aFix.Field.EditedOutside);
        Assert.Equal("", aFix.Label.Text);
        // Nothing changed: nothing to tell the host; once its control lost the keyboard by itself, it is told again.
        aFix.Ui.Host.Step();
        Assert.False(aFix.Entry.Update(out _));
        aFix.Entry.ControlBlurred();
        Assert.True(aFix.Entry.Update(out var aAgain));
        Assert.Equal(aPlacement, aAgain);
    }

    /// <summary>
    /// The first name has 22 characters and loses its last two at a limit of 20; a limit of 0 cuts
    /// nothing. An e with its combining accent counts as one, so a limit of 5 keeps five pairs, ten
    /// chars. Tabs, line breaks and the control character are removed.
    /// </summary>
    [Theory]
    [InlineData(20, "Анастасия-Мария Ёлкина", "Анастасия-Мария Ёлки")]
    [InlineData(0, "Анастасия-Мария Ёлкина", "Анастасия-Мария Ёлкина")]
    [InlineData(5, "e\u0301e\u0301e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301e\u0301e\u0301")]
    [InlineData(0, "Ann\tMarie\r\n\u0007Lee", "AnnMarieLee")]
    public void Text_from_the_host_goes_to_the_field_cut_to_its_limit_and_the_kept_text_comes_back(int pLimit, string pTyped, string pKept)
    {
        using var aFix = new FieldFixture();
        aFix.Field.CharacterLimit = pLimit;
        aFix.Field.ActivateInputField();
        aFix.Place();
        var aChanges = new List<string>();
        aFix.Field.OnValueChanged.AddListener(aChanges.Add);

        Assert.Equal(pKept, aFix.Entry.TakeText(pTyped));

        Assert.Equal(pKept, aFix.Field.Text);
        // One change is raised, carrying the cut text and not the typed one.
        Assert.Equal([pKept], aChanges);
        Assert.Equal(pKept, aFix.Place()!.Value.Text);
    }

    [Fact]
    public void A_field_no_longer_edited_keeps_the_control_for_a_tap_and_a_tap_on_it_starts_the_editing_again()
    {
        using var aFix = new FieldFixture();
        aFix.Field.ActivateInputField();
        aFix.Place();

        aFix.Field.DeactivateInputField();
        // The placement stays but is no longer focused, so the host's control remains there to be
        // tapped.
        var aPlacement = aFix.Place();
        Assert.NotNull(aPlacement);
        Assert.False(aPlacement.Value.Focused);

        aFix.Entry.TakeFocus();
        Assert.True(aFix.Field.IsFocused);
        Assert.True(aFix.Place()!.Value.Focused);
    }

    [Theory]
    [InlineData("covered")]
    [InlineData("switched off")]
    [InlineData("not interactable")]
    [InlineData("destroyed")]
    public void A_field_covered_or_out_of_use_gets_no_control_and_draws_its_own_text_again(string pWhat)
    {
        using var aFix = new FieldFixture();
        aFix.Field.Text = "Bo";
        aFix.Field.ActivateInputField();
        aFix.Place();
        // The edit is ended first and the control shown to remain, so its disappearance below is
        // due to the case's change and not to the end of the edit.
        aFix.Field.DeactivateInputField();
        Assert.NotNull(aFix.Place());

        switch (pWhat)
        {
            case "covered":
                // Added after the field and larger than it, 600 by 300 over 400 by 50, so it
                // covers the field completely.
                aFix.Ui.Add<Image>("Dialog above", Vector2.Zero, new Vector2(600f, 300f));
                break;
            case "switched off":
                aFix.Field.Object.SetActive(false);
                break;
            case "not interactable":
                aFix.Field.Interactable = false;
                break;
            default:
                SceneObject.Destroy(aFix.Field.Object);
                break;
        }

        Assert.Null(aFix.Place());
        Assert.Null(aFix.Entry.Field);
        // A destroyed field has no label left to check; in the other cases the text must be back
        // in it.
        if (aFix.Field.Alive)
        {
            Assert.False(aFix.Field.EditedOutside);
            Assert.Equal("Bo", aFix.Label.Text);
        }
    }
}
