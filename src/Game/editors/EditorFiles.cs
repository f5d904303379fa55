using System.Numerics;
using Engine;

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
}
