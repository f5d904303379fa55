/*
 * Maps each key, compared ordinally and so case-sensitively, to one value that is either a number
 * or a text. A non-null Text marks the kind, so a write of one kind replaces the other.
 */
namespace Engine.Storage;

/// <summary>One preference value: an integer or a string.</summary>
internal readonly record struct PreferenceValue(int Number, string? Text)
{
    public bool IsText => Text is not null;
}

/// <summary>The values of a preference store, shared by the in-memory and the data-folder store.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, PreferenceValue> mValues = new(StringComparer.Ordinal);

    public int Count => mValues.Count;

    /// <summary>
    /// A live view of the dictionary, not a copy: adding a key while enumerating it throws.
    /// </summary>
    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => mValues;

    public int GetInt(string pKey, int pDefault) =>
        mValues.TryGetValue(pKey, out var aValue) && !aValue.IsText ? aValue.Number : pDefault;

    public void SetInt(string pKey, int pValue) => mValues[pKey] = new PreferenceValue(pValue, null);

    public string GetString(string pKey, string pDefault) =>
        mValues.TryGetValue(pKey, out var aValue) && aValue.Text is { } aText ? aText : pDefault;

    /// <summary>
    /// Null becomes an empty string, because a null Text would make the entry read as the integer
    /// 0.
    /// </summary>
    public void SetString(string pKey, string pValue) => mValues[pKey] = new PreferenceValue(0, pValue ?? string.Empty);

    public bool HasKey(string pKey) => mValues.ContainsKey(pKey);

    public void DeleteKey(string pKey) => mValues.Remove(pKey);

    public void DeleteAll() => mValues.Clear();
}
