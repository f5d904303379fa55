using System.Runtime.InteropServices.JavaScript;
using Engine;
using Engine.UI;
using Game.Framework;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests of the modal dialogs use: a text-entry dialog opened through the long-lived spawner (over a
/// canvas of the probe's own when the scene has none), and the answers it gave.
/// </summary>
public static partial class ProbeExports
{
    private static readonly List<string> sDialogAnswers = new();

    /// <summary>
    /// Opens a text-entry dialog with the instruction, the limit (0 or less: none) and, when <paramref name="pCancel"/>,
    /// its Cancel button; false without the spawner.
    /// </summary>
    [JSExport]
    public static bool SpawnTextEntry(string pInstruction, int pLimit, bool pCancel)
    {
        if (BrowserHost.Current is not { } aHost || DialogSpawner._mInstance is not { } aSpawner) return false;
        if (Canvas.FindFirst(aHost.Runtime) is null) new SceneObject("ProbeCanvas").AddComponent<Canvas>();
        if (PointerRouter.Instance is null) new SceneObject("Pointer Router").AddComponent<PointerRouter>();
        sDialogAnswers.Clear();
        var aDialog = aSpawner._SpawnDialogEntry(pInstruction, "", "", sDialogAnswers.Add);
        if (aDialog is null) return false;
        aDialog.SetMaxCharsInInput(pLimit);
        aDialog.ToggleCancelButton(pCancel);
        return true;
    }

    /// <summary>The answers of the last dialog opened by <see cref="SpawnTextEntry"/>, in order.</summary>
    [JSExport]
    [return: JSMarshalAs<JSType.Array<JSType.String>>]
    public static string[] DialogAnswers() => [.. sDialogAnswers];
}
