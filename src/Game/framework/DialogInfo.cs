namespace Game.Framework;

/// <summary>
/// The information dialog: a message and an OK button that closes it. Made from <see cref="DialogTemplates.Info"/>;
/// the spawner (<see cref="DialogSpawner.SpawnDialogInfo"/>) opens a fresh one that destroys itself when closed, a
/// screen may keep one of its own and reuse it.
/// </summary>
public sealed class DialogInfo : ModalDialog
{
    public enum UIIDs
    {
        OKButton = 0,
        MainDialog = 1,
        InstructionText = 2,
        OKButtonText = 3,
    }

    protected override int MainDialogIndex => (int)UIIDs.MainDialog;

    /// <summary>OK (0) closes the dialog (0.2 s after 0.1 s); other ids only click.</summary>
    public override void OnButtonPressed(int pButtonID)
    {
        if (!BeginPress()) return;
        if (pButtonID == (int)UIIDs.OKButton) FadeOutAfterAnswer();
    }

    public void SetInstructionText(string pText) => SetLabel((int)UIIDs.InstructionText, pText);

    /// <summary>A non-empty text becomes the OK button's label; an empty one keeps the template's.</summary>
    public void SetButtonText(string pOkButtonText) => SetLabel((int)UIIDs.OKButtonText, pOkButtonText);
}
