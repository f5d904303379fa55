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
/// <para>Tab and Shift+Tab end the editing and move to the next or previous usable field in screen order (rows from
/// the top, each row from the left, wrapping around), with all its text selected; Ctrl+A selects all. A selection is
/// replaced by what is typed and removed by Backspace or Delete; the left and right arrows, Home and End drop it.</para>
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
    /// Which characters typing puts in (<see cref="TypeText"/>), and which the host's text entry accepts (a text
    /// from it holding any other character is refused as a whole); text set from code (<see cref="Text"/>) is taken
    /// as it is, so a reader of a number field still checks it.
    /// </summary>
    public InputContentType ContentType { get; set; }

    private static InputField? sFocused;
    private static readonly List<InputField> sFields = new();
    private static readonly List<InputField> sOrder = new();

    private string mText = string.Empty;
    private int mCharacterLimit;
    private int mCaret;
    private int mAnchor;
    private long mTabbedInFrame = -1;
    private Image? mSelectionImage;
    private bool mFocused;
    private double mFocusTime;
    private Image? mCaretImage;
    private bool mEditedOutside;

    static InputField() => StaticState.Register(static () =>
    {
        sFocused = null;
        sFields.Clear();
    });

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>The text when editing ends (Enter, Escape, a press elsewhere, or deactivation from code).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text (rich-text tags are shown as typed), or null.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>A graphic shown while the text is empty (a hint), or null.</summary>
    public Graphic? Placeholder { get; set; }

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>The colour laid over selected text.</summary>
    public Color SelectionColor { get; set; } = new(0.35f, 0.6f, 1f, 0.45f);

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
        set => mAnchor = mCaret = Math.Clamp(value, 0, Length);
    }

    /// <summary>The first selected text element (the caret when nothing is selected).</summary>
    public int SelectionStart => Math.Min(Math.Min(mAnchor, mCaret), Length);

    /// <summary>The text element after the last selected one (the caret when nothing is selected).</summary>
    public int SelectionEnd => Math.Min(Math.Max(mAnchor, mCaret), Length);

    public bool HasSelection => SelectionStart != SelectionEnd;

    /// <summary>True while the whole of a non-empty text is selected.</summary>
    public bool AllSelected => mText.Length > 0 && SelectionStart == 0 && SelectionEnd == Length;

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
            mAnchor = mCaret = Length;
        }
        mFocusTime = Time.TimeAsDouble;
    }

    /// <summary>Starts editing (when not yet) and selects the whole text, the caret at its end.</summary>
    public void SelectAll()
    {
        if (!IsInteractable()) return;
        ActivateInputField();
        mAnchor = 0;
        mCaret = Length;
        mFocusTime = Time.TimeAsDouble;
        RefreshVisuals();
    }

    /// <summary>Ends editing and reports the text to <see cref="OnEndEdit"/> (nothing when not editing).</summary>
    public void DeactivateInputField()
    {
        if (!mFocused) return;
        mFocused = false;
        mAnchor = mCaret;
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
        mAnchor = mCaret = CaretFromPointer(pEvent);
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
        // The keys of the frame in which Tab brought the editing here belong to the field it came from.
        if (mTabbedInFrame == Time.FrameCount) return;
        var aInput = Runtime.Input;
        if (aInput.GetKeyDown(Key.Tab))
        {
            TabAway(HeldThisFrame(aInput, Key.LeftShift, Key.RightShift) ? -1 : 1);
            return;
        }
        if (HeldThisFrame(aInput, Key.LeftControl, Key.RightControl) && aInput.GetKeyDown(Key.A))
        {
            SelectAll();
            return;
        }
        if (aInput.TypedText.Length > 0) TypeText(aInput.TypedText);
        if (aInput.GetKeyDown(Key.Backspace)) Backspace();
        if (aInput.GetKeyDown(Key.Delete)) DeleteForward();
        if (aInput.GetKeyDown(Key.LeftArrow)) MoveCaret(HasSelection ? SelectionStart : mCaret - 1);
        if (aInput.GetKeyDown(Key.RightArrow)) MoveCaret(HasSelection ? SelectionEnd : mCaret + 1);
        if (aInput.GetKeyDown(Key.Home)) MoveCaret(0);
        if (aInput.GetKeyDown(Key.End)) MoveCaret(Length);
        if (aInput.GetKeyDown(Key.Enter) || aInput.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    // A modifier counts when it is held or was down at any moment of the frame: a quick Shift+Tab may bring the
    // modifier's press and release in the same frame as the key.
    private static bool HeldThisFrame(InputSystem pInput, Key pLeft, Key pRight) =>
        pInput.GetKey(pLeft) || pInput.GetKeyUp(pLeft) || pInput.GetKey(pRight) || pInput.GetKeyUp(pRight);

    // ---------------------------------------------------------------- moving between fields

    /// <summary>
    /// Ends this field's editing and starts the next (<paramref name="pStep"/> 1) or previous (-1) usable field's in
    /// screen order, with all its text selected. Alone on the screen, the field selects its own text.
    /// </summary>
    private void TabAway(int pStep)
    {
        var aNext = Neighbour(pStep);
        if (aNext is null || ReferenceEquals(aNext, this))
        {
            SelectAll();
            return;
        }
        DeactivateInputField();
        aNext.mTabbedInFrame = Time.FrameCount;
        aNext.SelectAll();
    }

    /// <summary>
    /// The usable field <paramref name="pStep"/> places from this one in screen order, wrapping around: live, active,
    /// interactable fields of this runtime that are not covered by something drawn over them.
    /// </summary>
    private InputField? Neighbour(int pStep)
    {
        sOrder.Clear();
        foreach (var aField in sFields)
        {
            if (aField.Alive && aField.Runtime == Runtime && aField.IsActiveAndEnabled && aField.IsInteractable()
                && (ReferenceEquals(aField, this) || UiHitTest.IsOnTop(Runtime, aField.Object, RectTransform.Of(aField.Object).WorldRect.Center)))
                sOrder.Add(aField);
        }
        SortInScreenOrder(sOrder);
        var aCount = sOrder.Count;
        var aHere = sOrder.IndexOf(this);
        InputField? aResult = aCount == 0 ? null : sOrder[((aHere < 0 ? (pStep > 0 ? -1 : 0) : aHere) + pStep + aCount * 2) % aCount];
        sOrder.Clear();
        return aResult;
    }

    /// <summary>
    /// Puts fields in reading order: rows from the top (a field belongs to the row of the first field above it whose
    /// height spans its centre), each row from the left.
    /// </summary>
    internal static void SortInScreenOrder(List<InputField> pFields)
    {
        // A handful of fields, sorted only when Tab is pressed: insertion sorts, no comparer to allocate.
        for (var i = 1; i < pFields.Count; i++)
        {
            var aField = pFields[i];
            var aTop = RectTransform.Of(aField.Object).WorldRect.YMax;
            var j = i - 1;
            while (j >= 0 && RectTransform.Of(pFields[j].Object).WorldRect.YMax < aTop)
            {
                pFields[j + 1] = pFields[j];
                j--;
            }
            pFields[j + 1] = aField;
        }
        var aRowStart = 0;
        while (aRowStart < pFields.Count)
        {
            var aHead = RectTransform.Of(pFields[aRowStart].Object).WorldRect;
            var aRowEnd = aRowStart + 1;
            while (aRowEnd < pFields.Count && RectTransform.Of(pFields[aRowEnd].Object).WorldRect.Center.Y >= aHead.YMin) aRowEnd++;
            for (var i = aRowStart + 1; i < aRowEnd; i++)
            {
                var aField = pFields[i];
                var aLeft = RectTransform.Of(aField.Object).WorldRect.XMin;
                var j = i - 1;
                while (j >= aRowStart && RectTransform.Of(pFields[j].Object).WorldRect.XMin > aLeft)
                {
                    pFields[j + 1] = pFields[j];
                    j--;
                }
                pFields[j + 1] = aField;
            }
            aRowStart = aRowEnd;
        }
    }


    protected internal override void LateStep()
    {
        base.LateStep();
        RefreshVisuals();
    }

    protected internal override void OnCreated()
    {
        if (!sFields.Contains(this)) sFields.Add(this);
        RefreshVisuals();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        DeactivateInputField();
    }

    protected internal override void OnDestroyed()
    {
        if (ReferenceEquals(sFocused, this)) sFocused = null;
        sFields.Remove(this);
    }

    // ---------------------------------------------------------------- editing

    private void SetText(string? pText, bool pNotify)
    {
        var aText = pText ?? string.Empty;
        if (mCharacterLimit > 0) aText = CutToElements(aText, mCharacterLimit);
        if (string.Equals(aText, mText, StringComparison.Ordinal)) return;
        mText = aText;
        mAnchor = mCaret = Math.Min(mCaret, Length);
        RefreshVisuals();
        if (pNotify) OnValueChanged.Invoke(mText);
    }

    /// <summary>True when every character of <paramref name="pText"/> may stand in this field (see <see cref="ContentType"/>).</summary>
    public bool AllowsAll(string pText)
    {
        if (ContentType == InputContentType.Standard) return true;
        foreach (var aChar in pText)
        {
            if (!Allows(aChar)) return false;
        }
        return true;
    }

    private bool Allows(string pElement) => ContentType == InputContentType.Standard || (pElement.Length == 1 && Allows(pElement[0]));

    private bool Allows(char pChar) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(pChar) || pChar == '-',
        InputContentType.DecimalNumber => char.IsAsciiDigit(pChar) || pChar is '-' or '+' or '.' or 'e' or 'E',
        _ => true,
    };

    private bool Insert(string pElement)
    {
        if (!Allows(pElement)) return false;
        // What is typed replaces the selection, as one change.
        var aAt = CharIndexOfElement(mText, SelectionStart);
        var aEnd = CharIndexOfElement(mText, SelectionEnd);
        var aCandidate = mText.Remove(aAt, aEnd - aAt).Insert(aAt, pElement);
        if (mCharacterLimit > 0 && TextElementCount(aCandidate) > mCharacterLimit) return false;
        mText = aCandidate;
        // A combining mark joins the element before it: count the caret anew.
        mAnchor = mCaret = TextElementCount(aCandidate.Substring(0, aAt + pElement.Length));
        mFocusTime = Time.TimeAsDouble;
        RefreshVisuals();
        OnValueChanged.Invoke(mText);
        return true;
    }

    private void Backspace()
    {
        if (HasSelection)
        {
            RemoveSelection();
            return;
        }
        if (mCaret <= 0) return;
        var aStart = CharIndexOfElement(mText, mCaret - 1);
        var aEnd = CharIndexOfElement(mText, mCaret);
        mAnchor = --mCaret;
        RemoveRange(aStart, aEnd);
    }

    private void DeleteForward()
    {
        if (HasSelection)
        {
            RemoveSelection();
            return;
        }
        if (mCaret >= Length) return;
        RemoveRange(CharIndexOfElement(mText, mCaret), CharIndexOfElement(mText, mCaret + 1));
    }

    private void RemoveSelection()
    {
        var aStart = SelectionStart;
        var aEnd = SelectionEnd;
        mAnchor = mCaret = aStart;
        RemoveRange(CharIndexOfElement(mText, aStart), CharIndexOfElement(mText, aEnd));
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
        mAnchor = mCaret = Math.Clamp(pElement, 0, Length);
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
        RefreshSelection(aLabel);
    }

    private void RefreshSelection(Label? pLabel)
    {
        if (!mFocused || mEditedOutside || !HasSelection || pLabel is null || !pLabel.Alive)
        {
            if (mSelectionImage is not null && mSelectionImage.Alive) mSelectionImage.Enabled = false;
            return;
        }
        if (mSelectionImage is null || !mSelectionImage.Alive)
        {
            mSelectionImage = new SceneObject("Selection", pLabel.Object).AddComponent<Image>();
            mSelectionImage.RaycastTarget = false;
        }
        mSelectionImage.Enabled = true;
        mSelectionImage.Color = SelectionColor;
        var aLabelRect = pLabel.Rect.Rect;
        var aFrom = pLabel.GetCaretX(CharIndexOfElement(mText, SelectionStart));
        var aTo = pLabel.GetCaretX(CharIndexOfElement(mText, SelectionEnd));
        mSelectionImage.Rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2((aFrom + aTo) * 0.5f - aLabelRect.Center.X, pLabel.TextOrigin.Y - aLabelRect.Center.Y + CaretCentreOffset(pLabel)),
            new Vector2(MathF.Abs(aTo - aFrom), pLabel.FontSize * 1.2f));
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
