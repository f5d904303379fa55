using Engine.UI;

namespace Game.Framework;

/// <summary>
/// The text-entry dialog: an instruction, a one-line text input and OK, with Cancel (<see cref="UIIDs.ButtonPanelOKCancel"/>)
/// or without it (<see cref="UIIDs.ButtonPanelOK"/>). The input takes any letters (Cyrillic and the rest of Unicode)
/// up to <see cref="mMaxChars"/> characters as a reader counts them. The entered text goes to the callbacks attached
/// with <see cref="AddDelegate"/>, "" on Cancel.
/// <para>
/// OK with an empty text while callbacks are attached tells them "" and keeps the dialog open; its OK button is given
/// back at once (usable, <see cref="mPressedButton"/> -1), since with the Cancel row hidden it is the dialog's only
/// way on, and the input is activated again for typing.
/// </para>
/// </summary>
public sealed class DialogTextEntry : ModalDialog
{
    public enum UIIDs
    {
        TextEntry = 0,
        OKButton1 = 1,
        CancelButton = 2,
        MainDialog = 3,
        InstructionText = 4,
        ButtonPanelOKCancel = 5,
        ButtonPanelOK = 6,
        OKButton2 = 7,
        OKButton1Text = 8,
        OKButton2Text = 9,
        CancelButtonText = 10,
    }

    /// <summary>The answer: the entered text, "" on Cancel.</summary>
    public delegate void GetEnteredText(string pTextInTextEntry);

    /// <summary>The callbacks that hear the answer.</summary>
    public GetEnteredText? mTextEntryDelegates;

    /// <summary>The limit last set with <see cref="SetMaxCharsInInput"/>; 0 or less means none.</summary>
    public int mMaxChars = -1;

    /// <summary>The OK button held non-interactable until the fade-out ends, or -1.</summary>
    public int mPressedButton = -1;

    /// <summary>The input is to be selected and activated at the next frame (the first one, and after every fade-in).</summary>
    private bool mActivatePending = true;

    protected override int MainDialogIndex => (int)UIIDs.MainDialog;

    protected override string? FadeInSound => SoundIds.DialogAppearsWhoosh;

    protected override string? FadeOutSound => SoundIds.DialogDisappearsWhoosh;

    /// <summary>The text input, or null when the template has none.</summary>
    public InputField? Input => Part((int)UIIDs.TextEntry)?.GetComponent<InputField>();

    /// <summary>The text in the input ("" without one).</summary>
    public string EnteredText => Input?.Text ?? string.Empty;

    /// <summary>
    /// OK (1 or 7): hold the button, tell the callbacks the text; an empty text with callbacks keeps the dialog open
    /// (the button given back), otherwise it fades out (0.2 s after 0.1 s). Cancel (2): fade out, then tell the
    /// callbacks "". Other ids only click.
    /// </summary>
    public override void OnButtonPressed(int pButtonID)
    {
        if (!BeginPress()) return;
        switch ((UIIDs)pButtonID)
        {
            case UIIDs.OKButton1:
            case UIIDs.OKButton2:
                HoldButton(ref mPressedButton, pButtonID);
                var aText = EnteredText;
                var aCallbacks = mTextEntryDelegates;
                if (aCallbacks is not null)
                {
                    aCallbacks.Invoke(aText);
                    if (aText.Length == 0)
                    {
                        // Still asking: the button and the input are the player's again.
                        ReleaseButton(ref mPressedButton);
                        Input?.ActivateInputField();
                        return;
                    }
                }
                FadeOutAfterAnswer();
                break;
            case UIIDs.CancelButton:
                FadeOutAfterAnswer();
                mTextEntryDelegates?.Invoke(string.Empty);
                break;
        }
    }

    public void AddDelegate(GetEnteredText pDelegate) => mTextEntryDelegates += pDelegate;

    public void SetInstructionText(string pText) => SetLabel((int)UIIDs.InstructionText, pText);

    /// <summary>The input takes at most <paramref name="pNum"/> characters; 0 or less: no limit.</summary>
    public void SetMaxCharsInInput(int pNum)
    {
        mMaxChars = pNum;
        var aInput = Input;
        if (aInput is null)
        {
            GenLog.LogError("DialogTextEntry.SetMaxCharsInInput(): the dialog has no text input.");
            return;
        }
        aInput.CharacterLimit = pNum > 0 ? pNum : 0;
    }

    /// <summary>Shows the row with OK and Cancel (true) or the row with OK alone (false).</summary>
    public void ToggleCancelButton(bool pEnable)
    {
        Part((int)UIIDs.ButtonPanelOKCancel)?.SetActive(pEnable);
        Part((int)UIIDs.ButtonPanelOK)?.SetActive(!pEnable);
    }

    /// <summary>A non-empty OK text goes to both OK buttons, a non-empty Cancel text to Cancel; empty ones keep the template's.</summary>
    public void SetButtonText(string pOkButtonText, string pCancelButtonText)
    {
        SetLabel((int)UIIDs.OKButton1Text, pOkButtonText);
        SetLabel((int)UIIDs.OKButton2Text, pOkButtonText);
        SetLabel((int)UIIDs.CancelButtonText, pCancelButtonText);
    }

    protected override void OnFadingIn() => mActivatePending = true;

    protected override void Step()
    {
        base.Step();
        if (!mActivatePending || mIsFadingOut) return;
        mActivatePending = false;
        Input?.ActivateInputField();
    }

    protected override void ReleasePressedButton() => ReleaseButton(ref mPressedButton);
}
