namespace Game.Framework;

/// <summary>
/// The yes/no dialog: a question with OK (answers true) and Cancel (answers false). The answer goes to the callbacks
/// attached with <see cref="AddDelegate"/>, in the order they were attached, once per press. The pressed button stays
/// non-interactable until the fade-out has ended, so a double press answers once.
/// </summary>
public sealed class DialogYesNo : ModalDialog
{
    public enum UIIDs
    {
        OKButton = 0,
        CancelButton = 1,
        MainDialog = 2,
        InstructionText = 3,
        OKButtonText = 4,
        CancelButtonText = 5,
    }

    /// <summary>The answer: true for OK, false for Cancel.</summary>
    public delegate void DialogResponse(bool pYes);

    /// <summary>The callbacks that hear the answer.</summary>
    public DialogResponse? mDialogResponseDelegates;

    /// <summary>The button held non-interactable until the fade-out ends, or -1.</summary>
    public int mPressedButton = -1;

    protected override int MainDialogIndex => (int)UIIDs.MainDialog;

    /// <summary>
    /// OK (0) answers true and Cancel (1) false: the button is held non-interactable, the dialog fades out (0.2 s after
    /// 0.1 s) and the callbacks hear the answer. Other ids only click.
    /// </summary>
    public override void OnButtonPressed(int pButtonID)
    {
        if (!BeginPress()) return;
        bool aYes;
        if (pButtonID == (int)UIIDs.OKButton) aYes = true;
        else if (pButtonID == (int)UIIDs.CancelButton) aYes = false;
        else return;
        HoldButton(ref mPressedButton, pButtonID);
        FadeOutAfterAnswer();
        mDialogResponseDelegates?.Invoke(aYes);
    }

    public void AddDelegate(DialogResponse pDelegate) => mDialogResponseDelegates += pDelegate;

    public void SetInstructionText(string pText) => SetLabel((int)UIIDs.InstructionText, pText);

    /// <summary>Each non-empty text becomes its button's label; an empty one keeps the template's.</summary>
    public void SetButtonText(string pOkButtonText, string pCancelButtonText)
    {
        SetLabel((int)UIIDs.OKButtonText, pOkButtonText);
        SetLabel((int)UIIDs.CancelButtonText, pCancelButtonText);
    }

    protected override void ReleasePressedButton() => ReleaseButton(ref mPressedButton);
}
