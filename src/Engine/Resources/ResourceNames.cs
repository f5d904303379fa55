namespace Engine.Resources;

internal static class ResourceNames
{
    public static string Normalise(string pName) => pName.Replace('\\', '/');

    /// <summary>False for a name that could reach outside the resources: empty, absolute, "..", a drive or a "\".</summary>
    public static bool IsPlain(string? pName)
    {
        if (string.IsNullOrEmpty(pName) || pName[0] == '/' || pName.Contains('\\') || pName.Contains(':')) return false;
        foreach (var aPart in pName.Split('/'))
        {
            if (aPart.Length == 0 || aPart is "." or "..") return false;
        }
        return true;
    }
}
