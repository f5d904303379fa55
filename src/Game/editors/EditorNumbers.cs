using System.Globalization;

namespace Game.Editors;

/// <summary>
/// Numbers in the editors' fields: shown and read with the invariant culture, floats in their shortest round-trip
/// form (90.7 shows as "90.7" and reads back as the same float). Only finite numbers are read.
/// </summary>
public static class EditorNumbers
{
    public static string Show(float pValue) => pValue.ToString(CultureInfo.InvariantCulture);

    public static string Show(int pValue) => pValue.ToString(CultureInfo.InvariantCulture);

    public static bool TryFloat(string? pText, out float pValue)
    {
        pValue = 0f;
        if (string.IsNullOrWhiteSpace(pText)) return false;
        if (!float.TryParse(pText.Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var aValue) || !float.IsFinite(aValue)) return false;
        pValue = aValue;
        return true;
    }

    public static bool TryInt(string? pText, out int pValue)
    {
        pValue = 0;
        return !string.IsNullOrWhiteSpace(pText)
            && int.TryParse(pText.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out pValue);
    }

    /// <summary>A spawn field: -1 when empty, else its number; false for text that is no number.</summary>
    public static bool TrySpawnFloat(string? pText, out float pValue)
    {
        if (string.IsNullOrEmpty(pText)) { pValue = -1f; return true; }
        return TryFloat(pText, out pValue);
    }

    public static bool TrySpawnInt(string? pText, out int pValue)
    {
        if (string.IsNullOrEmpty(pText)) { pValue = -1; return true; }
        return TryInt(pText, out pValue);
    }
}
