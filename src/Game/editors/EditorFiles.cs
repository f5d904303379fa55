using System.Numerics;
using Engine;
using Engine.UI;
using Game.Framework;

namespace Game.Editors;

/// <summary>
/// The editors' exchange of files with the person at the browser: export offers a saved file as a download, import
/// opens the browser's file picker and hands the chosen file back. The host connects the operations it can offer
/// (the browser host all of them, the headless host none); the picker opens only inside the pointer event of the
/// press on Import, so the host asks <see cref="OpensPickerAt"/> there and then.
/// </summary>
public static class EditorFiles
{
    /// <summary>The most characters an imported file may hold.</summary>
    public const int MaxImportChars = 16 * 1024 * 1024;

    /// <summary>Set by a host that can offer a download: the file name and the file's text.</summary>
    public static Action<string, string>? Download { get; set; }

    /// <summary>Set by a host that can open a file picker.</summary>
    public static bool CanImport { get; set; }

    /// <summary>Set by the editor on screen: whether a release at this screen point presses its Import button.</summary>
    public static Func<Vector2, bool>? ImportButtonAt { get; set; }

    private static (string Name, string? Text, string? Error)? sPending;

    static EditorFiles() => StaticState.Register(static () =>
    {
        sPending = null;
        ImportButtonAt = null;
    });

    /// <summary>The host asks, inside a pointer release, whether to open the file picker now.</summary>
    public static bool OpensPickerAt(Vector2 pScreen) => CanImport && ImportButtonAt?.Invoke(pScreen) == true;

    /// <summary>The host hands over the chosen file (or why it could not be read); the editor takes it in its next frame.</summary>
    public static void Deliver(string pFileName, string? pText, string? pError) => sPending = (pFileName ?? string.Empty, pText, pError);

    /// <summary>The file the host handed over since the last call, if any.</summary>
    public static bool TakeImported(out string pFileName, out string? pText, out string? pError)
    {
        var aPending = sPending;
        sPending = null;
        pFileName = aPending?.Name ?? string.Empty;
        pText = aPending?.Text;
        pError = aPending?.Error;
        return aPending is not null;
    }

    /// <summary>The base name of a chosen file: the part after the last "/" or "\", without a final ".json".</summary>
    public static string BaseName(string pFileName)
    {
        var aName = pFileName[(pFileName.LastIndexOfAny(['/', '\\']) + 1)..];
        return aName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? aName[..^5] : aName;
    }

    /// <summary>Whether a release at this screen point presses that button (live, interactable, the topmost receiver there).</summary>
    public static bool IsPressOn(Button? pButton, Vector2 pScreen) =>
        pButton is { } aButton && aButton.IsAlive() && aButton.IsInteractable() && RectTransform.Of(aButton.Object).ContainsScreenPoint(pScreen)
        && PointerRouter.Instance?.InterfaceObjectAt(pScreen) is { } aHit && PointerRouter.FindReceiver<Button>(aHit) == aButton.Object;

    /// <summary>
    /// Offers the saved file "Assets/Resources/NAME.json" of the data folder as a download holding exactly its bytes;
    /// what stops it (no saved file, no browser) is shown through <paramref name="pDialog"/>. True when offered.
    /// </summary>
    public static bool Export(Runtime pRuntime, string pName, string pWhat, Action<string, string> pDialog)
    {
        var aPath = SaveLoadHelper.ResourcesFolder + pName + GameEditorLevelDataHandler.Extension;
        var aText = SaveLoadHelper.IsPlainName(pName) ? pRuntime.DataFolder.ReadText(aPath) : null;
        if (aText is null)
        {
            pDialog($"There is no saved file \"{pName}\" to export: save the {pWhat} first.", "Rats");
            return false;
        }
        if (Download is not { } aDownload)
        {
            pDialog($"Export is offered in the browser. The saved file is \"{aPath}\" in the data folder ({pRuntime.DataFolder.Location}).", "OK");
            return false;
        }
        aDownload(pName + GameEditorLevelDataHandler.Extension, aText);
        GenLog.Log($"EditorFiles: offered \"{aPath}\" as a download.");
        return true;
    }

    /// <summary>Shown when Import is pressed where there is no file picker (the browser opens it in the press itself).</summary>
    public static void ImportWithoutPicker(Action<string, string> pDialog)
    {
        if (!CanImport) pDialog("Import is offered in the browser: put the file in the data folder's \"Assets/Resources/\" and load it by name.", "OK");
    }

    /// <summary>
    /// Writes a chosen file (capped at <see cref="MaxImportChars"/>) to the data folder under its base name when that
    /// is a plain name, else under <paramref name="pFallbackName"/>. The name written, or null with the reason shown.
    /// </summary>
    public static string? WriteImported(Runtime pRuntime, string pFileName, string? pText, string? pError, string pFallbackName, Action<string, string> pDialog)
    {
        if (pText is null || pError is not null)
        {
            pDialog($"The file \"{pFileName}\" could not be imported: {pError ?? "it could not be read"}.", "Dammit");
            return null;
        }
        if (pText.Length > MaxImportChars)
        {
            pDialog($"The file \"{pFileName}\" is too large to import (more than {MaxImportChars} characters).", "Dammit");
            return null;
        }
        var aName = BaseName(pFileName);
        if (!SaveLoadHelper.IsPlainName(aName)) aName = pFallbackName;
        if (!SaveLoadHelper.IsPlainName(aName))
        {
            pDialog(GameEditorLevelDataHandler.NotPlainText(aName), "Dammit");
            return null;
        }
        var aResult = pRuntime.DataFolder.WriteText(SaveLoadHelper.ResourcesFolder + aName + GameEditorLevelDataHandler.Extension, pText);
        if (!aResult.Succeeded)
        {
            pDialog("The file was NOT imported: " + aResult.Error, "Dammit");
            return null;
        }
        GenLog.Log($"EditorFiles: imported \"{pFileName}\" as \"{aName}\".");
        return aName;
    }
}
