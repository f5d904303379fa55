using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>Where and how a host shows its own text control over an <see cref="InputField"/>, in screen pixels.</summary>
/// <param name="X">Left edge, pixels from the screen's left.</param>
/// <param name="Y">Top edge, pixels from the screen's top.</param>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
/// <param name="FontPixels">The text's font size in pixels.</param>
/// <param name="Font">The label's font name.</param>
/// <param name="Rgb">The text's colour as 0xRRGGBB.</param>
/// <param name="Alpha">The field's visible alpha (its colour's and every canvas group's above it), 0 to 1.</param>
/// <param name="Align">-1 left, 0 centred, 1 right.</param>
/// <param name="Focused">The field is being edited: the host's control should have the keyboard.</param>
/// <param name="Limit">The field's character limit, 0 for none (the field itself cuts the text).</param>
/// <param name="Text">The field's text.</param>
/// <param name="Content">What the field takes (<see cref="InputField.InputContentType"/> as a number): 0 any text, 1 a whole
/// number, 2 a decimal number; the host offers the matching keyboard (a phone's number pad).</param>
/// <param name="SelectAll">The field's whole text is selected (as after Tab or Ctrl+A): the host's control selects it too.</param>
public readonly record struct HostTextPlacement(float X, float Y, float Width, float Height, float FontPixels, string Font, int Rgb, float Alpha,
    int Align, bool Focused, int Limit, string Text, int Content = 0, bool SelectAll = false);

/// <summary>
/// Lets a host edit the game's text fields in a text control of its own laid over the field (the browser's text input
/// over the canvas), so that the platform's keyboard, composition of letters, paste and a phone's on-screen keyboard
/// all work. After each frame <see cref="Update"/> says which field the control covers and where: the field being
/// edited, or the last one while it stays usable, so that a tap on it lands on the host's control (a phone shows its
/// keyboard only for a tap on a real text input). A field covered by something drawn over it (a dialog opened above)
/// gets no control. While covered, the field draws neither its text nor its caret (<see cref="InputField.EditedOutside"/>).
/// The host hands back what the player typed with <see cref="TakeText"/> and a tap on its control with <see cref="TakeFocus"/>.
/// </summary>
public sealed class HostTextEntry
{
    private readonly Runtime mRuntime;
    private readonly Vector2[] mCorners = new Vector2[4];
    private InputField? mField;
    private HostTextPlacement? mLast;

    public HostTextEntry(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>The field the host's control covers now, or null.</summary>
    public InputField? Field => mField is not null && mField.Alive ? mField : null;

    /// <summary>The placement last given out, or null while no control is shown.</summary>
    public HostTextPlacement? Current => mLast;

    /// <summary>
    /// Works out the control for the frame that just ended. Returns true when it changed since the last call: then
    /// <paramref name="pPlacement"/> is where to show it, or null to hide it.
    /// </summary>
    public bool Update(out HostTextPlacement? pPlacement)
    {
        var aField = Choose();
        if (!ReferenceEquals(aField, mField))
        {
            if (mField is not null && mField.Alive) mField.EditedOutside = false;
            mField = aField;
        }
        HostTextPlacement? aPlacement = aField is null ? null : Place(aField);
        if (aField is not null) aField.EditedOutside = aPlacement is not null;
        if (aPlacement is null) mField = null;
        pPlacement = aPlacement;
        if (Nullable.Equals(aPlacement, mLast)) return false;
        mLast = aPlacement;
        return true;
    }

    /// <summary>
    /// The player changed the text in the host's control: it becomes the field's text without control characters (a
    /// pasted tab or line break, as typing leaves them out) and cut to the field's limit, reported as a change. A text
    /// holding a character the field's content type does not take (a letter typed or pasted into a number field) is
    /// refused as a whole: the field keeps its text. Returns the text the field holds, which the host shows in its
    /// control.
    /// </summary>
    public string TakeText(string? pText)
    {
        var aField = Field;
        if (aField is null) return pText ?? string.Empty;
        if (!aField.IsInteractable()) return aField.Text;
        var aText = WithoutControls(pText ?? string.Empty);
        if (aField.AllowsAll(aText)) aField.Text = aText;
        return aField.Text;
    }

    private static string WithoutControls(string pText) =>
        pText.Any(char.IsControl) ? string.Concat(pText.Where(static c => !char.IsControl(c))) : pText;

    /// <summary>The player put the keyboard into the host's control (a tap on it): the field it covers starts editing.</summary>
    public void TakeFocus() => Field?.ActivateInputField();

    /// <summary>
    /// The host's control lost the keyboard by itself (a press elsewhere on the page): the next <see cref="Update"/>
    /// gives the placement again, so that a field still being edited (or edited again in the same frame) gets it back.
    /// </summary>
    public void ControlBlurred() => mLast = null;

    /// <summary>The control is gone (the host could not show it): the field draws its own text again.</summary>
    public void Release()
    {
        if (mField is not null && mField.Alive) mField.EditedOutside = false;
        mField = null;
        mLast = null;
    }

    private InputField? Choose()
    {
        var aFocused = InputField.Focused;
        if (aFocused is not null && aFocused.Runtime == mRuntime) return aFocused;
        var aLast = Field;
        return aLast is not null && aLast.IsInteractable() ? aLast : null;
    }

    /// <summary>Where the control goes over the field's text label, or null when the field has no label or is covered.</summary>
    private HostTextPlacement? Place(InputField pField)
    {
        var aLabel = pField.TextLabel;
        if (aLabel is null || !aLabel.Alive || !aLabel.IsActiveAndEnabled) return null;
        var aRect = aLabel.Rect;
        aRect.GetWorldCorners(mCorners);
        var aCentre = (mCorners[0] + mCorners[2]) * 0.5f;
        if (!UiHitTest.IsOnTop(mRuntime, pField.Object, aCentre)) return null;
        var aView = UiScreen.View(mRuntime);
        var aMin = new Vector2(float.MaxValue, float.MaxValue);
        var aMax = new Vector2(float.MinValue, float.MinValue);
        foreach (var aCorner in mCorners)
        {
            var aScreen = aView.WorldToScreen(aCorner);
            aMin = Vector2.Min(aMin, aScreen);
            aMax = Vector2.Max(aMax, aScreen);
        }
        var aScale = MathF.Abs(aLabel.Object.LossyScale.Y);
        var aColour = aLabel.Color;
        var aAlpha = Math.Clamp(aColour.A * CanvasGroup.GetEffectiveAlpha(aLabel.Object), 0f, 1f);
        var aAlignColumn = (int)aLabel.Alignment % 3;
        return new HostTextPlacement(Round(aMin.X), Round(aMin.Y), Round(aMax.X - aMin.X), Round(aMax.Y - aMin.Y),
            Round(aLabel.FontSize * aView.PixelsPerUnit * aScale), aLabel.FontName, Rgb(aColour), MathF.Round(aAlpha * 100f) / 100f,
            aAlignColumn - 1, pField.IsFocused, pField.CharacterLimit, pField.Text, (int)pField.ContentType,
            pField.IsFocused && pField.AllSelected);
    }

    // Half-pixel steps: the control does not follow every sub-pixel wobble of a tween.
    private static float Round(float pValue) => MathF.Round(pValue * 2f) / 2f;

    private static int Rgb(Color pColour)
    {
        static int Channel(float pValue) => (int)MathF.Round(Math.Clamp(pValue, 0f, 1f) * 255f);
        return (Channel(pColour.R) << 16) | (Channel(pColour.G) << 8) | Channel(pColour.B);
    }
}
