namespace Engine.Storage;

/// <summary>
/// What a file name inside the data folder may be: a relative name, sub-folders separated by "/", each part non-empty
/// and not "." or "..", with no "\", no ":" (drives, streams), no control characters and none of * ? " &lt; &gt; |, no
/// part ending in "." or a space, and not ending in the folder's own suffixes ".tmp" and ".bak".
/// </summary>
public static class DataFolderNames
{
    /// <summary>Suffix of the temporary file a write goes through.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Suffix of the previous version kept by a write.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>True when <paramref name="pName"/> is an acceptable name; otherwise <paramref name="pReason"/> says why not.</summary>
    public static bool IsValid(string? pName, out string pReason)
    {
        if (string.IsNullOrEmpty(pName))
        {
            pReason = "the name is empty";
            return false;
        }
        if (pName[0] == '/')
        {
            pReason = "the name is absolute";
            return false;
        }
        foreach (var aChar in pName)
        {
            if (aChar == '\\')
            {
                pReason = "the name has a \"\\\" (use \"/\" between sub-folders)";
                return false;
            }
            if (aChar == ':')
            {
                pReason = "the name has a \":\" (a drive or a stream)";
                return false;
            }
            if (char.IsControl(aChar) || aChar is '*' or '?' or '"' or '<' or '>' or '|')
            {
                pReason = "the name has a character files cannot have";
                return false;
            }
        }
        var aStart = 0;
        while (aStart <= pName.Length)
        {
            var aEnd = pName.IndexOf('/', aStart);
            if (aEnd < 0) aEnd = pName.Length;
            var aPart = pName.AsSpan(aStart, aEnd - aStart);
            if (aPart.Length == 0 || aPart is "." or "..")
            {
                pReason = aPart is ".." ? "the name leaves the folder (\"..\")" : "the name has an empty or \".\" part";
                return false;
            }
            if (aPart[^1] is '.' or ' ')
            {
                pReason = "a part of the name ends in \".\" or a space";
                return false;
            }
            aStart = aEnd + 1;
        }
        if (pName.EndsWith(TempSuffix, StringComparison.OrdinalIgnoreCase) ||
            pName.EndsWith(BackupSuffix, StringComparison.OrdinalIgnoreCase))
        {
            pReason = $"names ending in \"{TempSuffix}\" or \"{BackupSuffix}\" belong to the folder itself";
            return false;
        }
        pReason = string.Empty;
        return true;
    }
}
