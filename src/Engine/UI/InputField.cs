using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. A press on it starts editing (the caret goes to the nearest gap between characters); a
/// press anywhere else, Enter, Escape or <see cref="DeactivateInputField"/> ends it and reports the text to
/// <see cref="OnEndEdit"/>. While editing, Backspace, Delete, the left and right arrows, Home and End work on the
/// text at the caret, and typed characters go in at the caret (<see cref="TypeText"/> puts text in the same way).
/// <para>Lengths count text elements (what a reader sees as one character): a Cyrillic letter is one, so is a letter
/// with a combining accent or a character outside the basic plane. With a <see cref="CharacterLimit"/> above 0 a
/// character that would make the text longer is refused. Every change of the text reports to
/// <see cref="OnValueChanged"/>; <see cref="SetTextWithoutNotify"/> reports nothing.</para>
/// </summary>
public sealed class InputField : Selectable
{
    /// <summary>Which characters typing may put in: any, or those of a whole number, or of a decimal number.</summary>
    public enum InputContentType
    {
        Standard,

        /// <summary>Digits and a minus sign.</summary>
        IntegerNumber,

        /// <summary>Digits, a minus or plus sign, a decimal point and an exponent mark (e, E).</summary>
        DecimalNumber,
    }

    /// <summary>
    /// Which characters typing puts in (<see cref="TypeText"/>); text set as a whole (<see cref="Text"/>, a paste
    /// through the host's text entry) is taken as it is, so a reader of a number field still checks it.
    /// </summary>
    public InputContentType ContentType { get; set; }

    private static InputField? sFocused;

    private string mText = string.Empty;
    private int mCharacterLimit;
    private int mCaret;
    private bool mFocused;
    private double mFocusTime;
    private Image? mCaretImage;
    private bool mEditedOutside;

    static InputField() => StaticState.Register(static () => sFocused = null);

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>The text when editing ends (Enter, Escape, a press elsewhere, or deactivation from code).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text (rich-text tags are shown as typed), or null.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>A graphic shown while the text is empty (a hint), or null.</summary>
    public Graphic? Placeholder { get; set; }

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>Caret blinks per second while editing; 0 keeps it on. 1.7 by default.</summary>
    public float CaretBlinkRate { get; set; } = 1.7f;

    /// <summary>The input field being edited in the runtime, or null.</summary>
    public static InputField? Focused => sFocused is not null && sFocused.Alive ? sFocused : null;

    /// <summary>The text; setting it reports a change (cut to the limit first).</summary>
    public string Text
    {
        get => mText;
        set => SetText(value, pNotify: true);
    }

    /// <summary>Most text elements the text may hold; 0 (or less) for no limit. Setting it cuts a longer text.</summary>
    public int CharacterLimit
    {
        get => mCharacterLimit;
        set
        {
            mCharacterLimit = Math.Max(0, value);
            if (mCharacterLimit > 0 && TextElementCount(mText) > mCharacterLimit) SetText(mText, pNotify: true);
        }
    }

    /// <summary>Text elements in the text.</summary>
    public int Length => TextElementCount(mText);

    /// <summary>The caret position in text elements (0 before the first).</summary>
    public int CaretPosition
    {
        get => mCaret;
        set => mCaret = Math.Clamp(value, 0, Length);
    }

    public bool IsFocused => mFocused;

    /// <summary>
    /// True while the host edits the text in a control of its own laid over the field (the browser's text input, which
    /// brings the keyboard's composition, paste and a phone's on-screen keyboard): the field then draws neither its
    /// text nor its caret, since the host's control shows both. Set by <see cref="HostTextEntry"/>.
    /// </summary>
    public bool EditedOutside
    {
        get => mEditedOutside;
        set
        {
            if (mEditedOutside == value) return;
            mEditedOutside = value;
            RefreshVisuals();
        }
    }

    /// <summary>Sets the text silently (cut to the limit).</summary>
    public void SetTextWithoutNotify(string pText) => SetText(pText, pNotify: false);

    /// <summary>Starts editing, with the caret at the end (nothing when the field is not interactable).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!mFocused)
        {
            var aOther = Focused;
            if (aOther is not null && !ReferenceEquals(aOther, this)) aOther.DeactivateInputField();
            mFocused = true;
            sFocused = this;
            mCaret = Length;
        }
        mFocusTime = Time.TimeAsDouble;
    }

    /// <summary>Ends editing and reports the text to <see cref="OnEndEdit"/> (nothing when not editing).</summary>
    public void DeactivateInputField()
    {
        if (!mFocused) return;
        mFocused = false;
        if (ReferenceEquals(sFocused, this)) sFocused = null;
        RefreshVisuals();
        OnEndEdit.Invoke(mText);
    }

    /// <summary>
    /// Puts text in at the caret as if typed, one text element at a time: each accepted element reports a change,
    /// one that would pass the limit is left out; a backspace character deletes before the caret, a line feed or
    /// carriage return ends editing (and the rest is dropped), other control characters are ignored. Works while
    /// editing or not, but not on a field that is not interactable. Returns how many elements went in.
    /// </summary>
    public int TypeText(string pText)
    {
        if (string.IsNullOrEmpty(pText) || !IsInteractable()) return 0;
        var aAccepted = 0;
        var aIndex = 0;
        while (aIndex < pText.Length)
        {
            var aLength = StringInfo.GetNextTextElementLength(pText, aIndex);
            if (aLength <= 0) break;
            var aElement = pText.Substring(aIndex, aLength);
            aIndex += aLength;
            var aFirst = aElement[0];
            if (aFirst == '\b')
            {
                Backspace();
                continue;
            }
            if (aFirst == '\n' || aFirst == '\r')
            {
                DeactivateInputField();
                break;
            }
            if (char.IsControl(aFirst)) continue;
            if (Insert(aElement)) aAccepted++;
        }
        return aAccepted;
    }

    public override void OnPointerDown(PointerEventData pEvent)
    {
        base.OnPointerDown(pEvent);
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        ActivateInputField();
        mCaret = CaretFromPointer(pEvent);
    }

    /// <summary>Called by the pointer router on every left press: a press outside the field being edited ends its editing.</summary>
    internal static void OnPointerPressedAnywhere(Runtime pRuntime, SceneObject? pTarget)
    {
        var aFocused = Focused;
        if (aFocused is null || aFocused.Runtime != pRuntime) return;
        for (var aObj = pTarget; aObj is not null; aObj = aObj.Parent)
        {
            if (ReferenceEquals(aObj, aFocused.Object)) return;
        }
        aFocused.DeactivateInputField();
    }

    protected internal override void Step()
    {
        if (!mFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var aInput = Runtime.Input;
        if (aInput.TypedText.Length > 0) TypeText(aInput.TypedText);
        if (aInput.GetKeyDown(Key.Backspace)) Backspace();
        if (aInput.GetKeyDown(Key.Delete)) DeleteForward();
        if (aInput.GetKeyDown(Key.LeftArrow)) MoveCaret(mCaret - 1);
        if (aInput.GetKeyDown(Key.RightArrow)) MoveCaret(mCaret + 1);
        if (aInput.GetKeyDown(Key.Home)) MoveCaret(0);
        if (aInput.GetKeyDown(Key.End)) MoveCaret(Length);
        if (aInput.GetKeyDown(Key.Enter) || aInput.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    protected internal override void LateStep()
    {
        base.LateStep();
        RefreshVisuals();
    }

    protected internal override void OnCreated() => RefreshVisuals();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        DeactivateInputField();
    }

    protected internal override void OnDestroyed()
    {
        if (ReferenceEquals(sFocused, this)) sFocused = null;
    }

    // ---------------------------------------------------------------- editing

    private void SetText(string? pText, bool pNotify)
    {
        var aText = pText ?? string.Empty;
        if (mCharacterLimit > 0) aText = CutToElements(aText, mCharacterLimit);
        if (string.Equals(aText, mText, StringComparison.Ordinal)) return;
        mText = aText;
        mCaret = Math.Min(mCaret, Length);
        RefreshVisuals();
        if (pNotify) OnValueChanged.Invoke(mText);
    }

    private bool Allows(string pElement) => ContentType switch
    {
        InputContentType.IntegerNumber => pElement.Length == 1 && (char.IsAsciiDigit(pElement[0]) || pElement[0] == '-'),
        InputContentType.DecimalNumber => pElement.Length == 1 && (char.IsAsciiDigit(pElement[0]) || pElement[0] is '-' or '+' or '.' or 'e' or 'E'),
        _ => true,
    };

    private bool Insert(string pElement)
    {
        if (!Allows(pElement)) return false;
        var aAt = CharIndexOfElement(mText, mCaret);
        var aCandidate = mText.Insert(aAt, pElement);
        if (mCharacterLimit > 0 && TextElementCount(aCandidate) > mCharacterLimit) return false;
        mText = aCandidate;
        // A combining mark joins the element before it: count the caret anew.
        mCaret = TextElementCount(aCandidate.Substring(0, aAt + pElement.Length));
        mFocusTime = Time.TimeAsDouble;
        RefreshVisuals();
        OnValueChanged.Invoke(mText);
        return true;
    }

    private void Backspace()
    {
        if (mCaret <= 0) return;
        var aStart = CharIndexOfElement(mText, mCaret - 1);
        var aEnd = CharIndexOfElement(mText, mCaret);
        mCaret--;
        RemoveRange(aStart, aEnd);
    }

    private void DeleteForward()
    {
        if (mCaret >= Length) return;
        RemoveRange(CharIndexOfElement(mText, mCaret), CharIndexOfElement(mText, mCaret + 1));
    }

    private void RemoveRange(int pStart, int pEnd)
    {
        if (pEnd <= pStart) return;
        mText = mText.Remove(pStart, pEnd - pStart);
        mFocusTime = Time.TimeAsDouble;
        RefreshVisuals();
        OnValueChanged.Invoke(mText);
    }

    private void MoveCaret(int pElement)
    {
        mCaret = Math.Clamp(pElement, 0, Length);
        mFocusTime = Time.TimeAsDouble;
    }

    private int CaretFromPointer(PointerEventData pEvent)
    {
        var aLabel = TextLabel;
        if (aLabel is null || !aLabel.Alive || mText.Length == 0) return Length;
        if (!pEvent.TryGetLocalPosition(aLabel.Rect, out var aLocal)) return Length;
        var aBest = Length;
        var aBestDistance = float.MaxValue;
        var aElements = Length;
        for (var i = 0; i <= aElements; i++)
        {
            var aDistance = MathF.Abs(aLabel.GetCaretX(CharIndexOfElement(mText, i)) - aLocal.X);
            if (aDistance < aBestDistance)
            {
                aBestDistance = aDistance;
                aBest = i;
            }
        }
        return aBest;
    }

    // ---------------------------------------------------------------- showing

    private void RefreshVisuals()
    {
        if (mOwner is null || !mOwner.Alive) return;
        var aLabel = TextLabel;
        if (aLabel is not null && aLabel.Alive)
        {
            aLabel.RichText = false;
            aLabel.Text = mEditedOutside ? string.Empty : mText;
        }
        var aPlaceholder = Placeholder;
        if (aPlaceholder is not null && aPlaceholder.Alive) aPlaceholder.Enabled = mText.Length == 0;
        RefreshCaret(aLabel);
    }

    private void RefreshCaret(Label? pLabel)
    {
        var aShow = mFocused && !mEditedOutside && pLabel is not null && pLabel.Alive;
        if (aShow && CaretBlinkRate > 0f)
        {
            var aPhase = (Time.TimeAsDouble - mFocusTime) * CaretBlinkRate;
            aShow = aPhase - Math.Floor(aPhase) < 0.5;
        }
        if (!aShow)
        {
            if (mCaretImage is not null && mCaretImage.Alive) mCaretImage.Enabled = false;
            return;
        }
        var aLabel = pLabel!;
        if (mCaretImage is null || !mCaretImage.Alive)
        {
            var aCaretObject = new SceneObject("Caret", aLabel.Object);
            mCaretImage = aCaretObject.AddComponent<Image>();
            mCaretImage.RaycastTarget = false;
        }
        mCaretImage.Enabled = true;
        mCaretImage.Color = CaretColor;
        var aLabelRect = aLabel.Rect.Rect;
        var aX = aLabel.GetCaretX(CharIndexOfElement(mText, mCaret));
        var aCaretRect = mCaretImage.Rect;
        aCaretRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(aX - aLabelRect.Center.X, aLabel.TextOrigin.Y - aLabelRect.Center.Y + CaretCentreOffset(aLabel)),
            new Vector2(2f, aLabel.FontSize * 1.1f));
    }

    // The caret's vertical centre relative to the text's pivot, by the label's alignment row.
    private static float CaretCentreOffset(Label pLabel)
    {
        var aHeight = pLabel.FontSize * 1.2f;
        return ((int)pLabel.Alignment / 3) switch { 0 => -aHeight * 0.5f, 1 => 0f, _ => aHeight * 0.5f };
    }

    // ---------------------------------------------------------------- text elements

    /// <summary>Text elements (what a reader sees as one character) in a text.</summary>
    public static int TextElementCount(string pText) =>
        string.IsNullOrEmpty(pText) ? 0 : new StringInfo(pText).LengthInTextElements;

    /// <summary>The first <paramref name="pElements"/> text elements of a text.</summary>
    public static string CutToElements(string pText, int pElements)
    {
        if (string.IsNullOrEmpty(pText) || pElements <= 0) return string.Empty;
        var aEnd = CharIndexOfElement(pText, pElements);
        return aEnd >= pText.Length ? pText : pText.Substring(0, aEnd);
    }

    /// <summary>The char index where text element <paramref name="pElement"/> starts (the length at or past the end).</summary>
    private static int CharIndexOfElement(string pText, int pElement)
    {
        var aIndex = 0;
        for (var i = 0; i < pElement && aIndex < pText.Length; i++)
        {
            var aLength = StringInfo.GetNextTextElementLength(pText, aIndex);
            if (aLength <= 0) break;
            aIndex += aLength;
        }
        return Math.Min(aIndex, pText.Length);
    }
}
