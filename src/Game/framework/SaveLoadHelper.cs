using Engine;
using Engine.Storage;

namespace Game.Framework;

/// <summary>
/// Names of files in the data folder, the game's text resources, and the authoring-time write of a text resource.
/// A file in the data folder is named by a relative name ("PlayerPrefs.json", "saves/slot.json"); the folder itself is
/// the platform's business, so a path here is that name.
/// </summary>
public static class SaveLoadHelper
{
    /// <summary>Where the authoring tools write text resources, inside the data folder.</summary>
    public const string ResourcesFolder = "Assets/Resources/";

    /// <summary>
    /// True for a plain name: 1 to <see cref="MaxPlainNameLength"/> characters, each an ASCII letter or digit, "_" or "-".
    /// A name a person typed must pass this before it becomes part of a file name.
    /// </summary>
    public static bool IsPlainName(string? pName)
    {
        if (string.IsNullOrEmpty(pName) || pName.Length > MaxPlainNameLength) return false;
        foreach (var aChar in pName)
        {
            if (!char.IsAsciiLetterOrDigit(aChar) && aChar is not '_' and not '-') return false;
        }
        return true;
    }

    /// <summary>The longest plain name.</summary>
    public const int MaxPlainNameLength = 64;

    /// <summary>
    /// The name of a file in the data folder: <paramref name="pFileName"/> itself when it is a usable relative name whose
    /// parts (between "/") hold only letters, digits, "_", "-" and "."; otherwise the error is logged and the result is
    /// "" (which the data folder refuses).
    /// </summary>
    public static string GetSavePath(string pFileName)
    {
        if (IsSafeRelativeName(pFileName, out var aReason)) return pFileName;
        GenLog.LogError($"SaveLoadHelper.GetSavePath(): \"{pFileName}\" cannot be a file of the data folder ({aReason}).");
        return string.Empty;
    }

    /// <summary>
    /// The text of the game's text resource <paramref name="pLevelFile"/>. An empty name, or a resource that is missing
    /// or has an empty text, sets <paramref name="pError"/>, logs it as an error and gives ""; on success
    /// <paramref name="pError"/> is left as it was.
    /// </summary>
    public static string LoadTextResourcesFolder(string pLevelFile, ref string pError)
    {
        if (string.IsNullOrEmpty(pLevelFile))
        {
            pError = "LoadTextResourcesFolder(): Filename is empty!";
            GenLog.LogError(pError);
            return string.Empty;
        }
        var aText = Runtime.Current?.Resources.LoadText(pLevelFile);
        if (string.IsNullOrEmpty(aText))
        {
            pError = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0}.LoadTextResourcesFolder(): Failed to open [{1}]. File doesn't exist or the path is wrong.", nameof(SaveLoadHelper), pLevelFile);
            GenLog.LogError(pError);
            return string.Empty;
        }
        return aText;
    }

    /// <summary>
    /// Authoring-time write: creates or replaces "Assets/Resources/" + name + extension in the data folder with the
    /// text followed by one line end. The name's parts (between "/") must be plain names and the extension "." and
    /// letters or digits. A refused name or a failed write is logged and comes back as a failed result (the editor that
    /// called tells its user); nothing is thrown.
    /// </summary>
    public static DataResult SaveTextResourcesFolder(string pLevelFile, string pDataToSave, string pExtension)
    {
        var aRuntime = Runtime.Current;
        if (aRuntime is null) return Fail("there is no runtime");
        if (!IsResourceName(pLevelFile) || !IsExtension(pExtension))
            return Fail($"\"{pLevelFile}\" with the extension \"{pExtension}\" is not a usable resource name (letters, digits, \"_\" and \"-\" between \"/\")");
        var aName = ResourcesFolder + pLevelFile + pExtension;
        var aResult = aRuntime.DataFolder.WriteText(aName, (pDataToSave ?? string.Empty) + "\n");
        return aResult.Succeeded ? aResult : Fail($"writing \"{aName}\" failed: {aResult.Error}");
    }

    private static DataResult Fail(string pWhy)
    {
        var aText = $"SaveLoadHelper.SaveTextResourcesFolder(): {pWhy}.";
        GenLog.LogError(aText);
        return DataResult.Failure(aText);
    }

    private static bool IsResourceName(string? pName)
    {
        if (string.IsNullOrEmpty(pName)) return false;
        foreach (var aPart in pName.Split('/'))
        {
            if (!IsPlainName(aPart)) return false;
        }
        return true;
    }

    private static bool IsExtension(string? pExtension)
    {
        if (pExtension is null || pExtension.Length < 2 || pExtension[0] != '.') return false;
        for (var i = 1; i < pExtension.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(pExtension[i])) return false;
        }
        return true;
    }

    private static bool IsSafeRelativeName(string? pName, out string pReason)
    {
        if (!DataFolderNames.IsValid(pName, out pReason)) return false;
        foreach (var aChar in pName!)
        {
            if (!char.IsLetterOrDigit(aChar) && aChar is not '_' and not '-' and not '.' and not '/')
            {
                pReason = "only letters, digits, \"_\", \"-\", \".\" and \"/\" may make a file name";
                return false;
            }
        }
        return true;
    }
}
