using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// The long-lived dialog spawner: opens a fresh modal dialog from its template over the first canvas of the loaded
/// scenes, fills it, fades it in (0.3 s after 0.2 s) and lets it destroy itself after its fade-out. Spawned dialogs are
/// independent: two spawns show two dialogs, the later on top. Without a spawner the static operations do nothing.
/// </summary>
public sealed class DialogSpawner : Singleton<DialogSpawner>
{
    public enum DialogTypes
    {
        Info = 0,
        YesNo = 1,
        TextEntry = 2,
    }

    /// <summary>The templates of the three dialogs (set in the scene).</summary>
    public Prefab? DialogInfoTemplate;

    public Prefab? DialogYesNoTemplate;

    public Prefab? DialogEntryTemplate;

    /// <summary>The canvas found for the last dialog.</summary>
    public Canvas? mCanvas;

    /// <summary>The live spawner, or null.</summary>
    public static DialogSpawner? _mInstance => Instance;

    public static void SpawnDialogInfo(string pInfoText, string pOkButtonText) => Instance?._SpawnDialogInfo(pInfoText, pOkButtonText);

    public static void SpawnDialogYesNo(string pInfoText, string pOkButtonText, string pCancelButtonText, DialogYesNo.DialogResponse? pDelegate) =>
        Instance?._SpawnDialogYesNo(pInfoText, pOkButtonText, pCancelButtonText, pDelegate);

    public static void SpawnDialogEntry(string pInfoText, string pOkButtonText, string pCancelButtonText, DialogTextEntry.GetEnteredText? pDelegate) =>
        Instance?._SpawnDialogEntry(pInfoText, pOkButtonText, pCancelButtonText, pDelegate);

    /// <summary>Opens an information dialog; a null or empty OK text keeps the template's label.</summary>
    public DialogInfo? _SpawnDialogInfo(string pInfoText, string pOkButtonText) =>
        SpawnFilled<DialogInfo>(DialogTypes.Info, d =>
        {
            d.SetInstructionText(pInfoText);
            if (!string.IsNullOrEmpty(pOkButtonText)) d.SetButtonText(pOkButtonText);
        });

    /// <summary>Opens a yes/no dialog; <paramref name="pDelegate"/>, when given, hears the answer.</summary>
    public DialogYesNo? _SpawnDialogYesNo(string pInfoText, string pOkButtonText, string pCancelButtonText, DialogYesNo.DialogResponse? pDelegate) =>
        SpawnFilled<DialogYesNo>(DialogTypes.YesNo, d =>
        {
            d.SetInstructionText(pInfoText);
            d.SetButtonText(pOkButtonText ?? string.Empty, pCancelButtonText ?? string.Empty);
            if (pDelegate is not null) d.AddDelegate(pDelegate);
        });

    /// <summary>Opens a text-entry dialog (with Cancel); <paramref name="pDelegate"/>, when given, hears the text.</summary>
    public DialogTextEntry? _SpawnDialogEntry(string pInfoText, string pOkButtonText, string pCancelButtonText, DialogTextEntry.GetEnteredText? pDelegate) =>
        SpawnFilled<DialogTextEntry>(DialogTypes.TextEntry, d =>
        {
            d.SetInstructionText(pInfoText);
            d.SetButtonText(pOkButtonText ?? string.Empty, pCancelButtonText ?? string.Empty);
            if (pDelegate is not null) d.AddDelegate(pDelegate);
        });

    /// <summary>
    /// A new dialog object of that type over the whole of the first canvas (as the canvas's last child, so above what
    /// is there), or null when there is no canvas or no template (both logged).
    /// </summary>
    public SceneObject? GetDialog(DialogTypes pDialogType)
    {
        FindCanvas();
        if (mCanvas is null)
        {
            GenLog.LogError("DialogSpawner.GetDialog(): there is no canvas in the loaded scenes; the {0} dialog is not shown.", pDialogType);
            return null;
        }
        var aTemplate = pDialogType switch
        {
            DialogTypes.Info => DialogInfoTemplate,
            DialogTypes.YesNo => DialogYesNoTemplate,
            DialogTypes.TextEntry => DialogEntryTemplate,
            _ => null,
        };
        if (aTemplate is null)
        {
            GenLog.LogError("DialogSpawner.GetDialog(): no template is set for the {0} dialog.", pDialogType);
            return null;
        }
        var aCanvasObject = mCanvas.Object;
        var aDialog = aTemplate.Instantiate(Vector3.Zero, aCanvasObject);
        aDialog.LocalEulerAngles = Vector3.Zero;
        aDialog.SetParent(aCanvasObject, pWorldPositionStays: true);
        var aRect = RectTransform.Of(aDialog);
        aRect.OffsetMin = Vector2.Zero;
        aRect.OffsetMax = Vector2.Zero;
        return aDialog;
    }

    /// <summary><see cref="mCanvas"/> becomes the first canvas of the loaded scenes (the earliest made that is on), or null.</summary>
    public void FindCanvas() => mCanvas = Canvas.FindFirst(Runtime);

    /// <summary>A new dialog of that type, filled by <paramref name="pFill"/>, faded in and set to die after its fade-out.</summary>
    private T? SpawnFilled<T>(DialogTypes pType, Action<T> pFill) where T : ModalDialog
    {
        var aObject = GetDialog(pType);
        if (aObject is null) return null;
        var aDialog = aObject.GetComponent<T>();
        if (aDialog is null)
        {
            GenLog.LogError("DialogSpawner.GetDialog(): the {0} template has no {1}; it is removed.", pType, typeof(T).Name);
            SceneObject.Destroy(aObject);
            return null;
        }
        pFill(aDialog);
        aDialog.Fade(true, 0.3f, 0.2f);
        aDialog.ToogleDieOnFadeout(true);
        return aDialog;
    }
}
