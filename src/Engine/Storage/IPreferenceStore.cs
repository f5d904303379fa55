namespace Engine.Storage;

/// <summary>
/// Small settings by key: integers and strings. A key holds one value of one kind: setting an int and then a string
/// under the same key leaves the string (the last set wins), and reading a key as the other kind gives the default.
/// Changes live in memory until <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The integer under the key, or <paramref name="pDefault"/> when there is none (or the key holds a string).</summary>
    int GetInt(string pKey, int pDefault = 0);

    void SetInt(string pKey, int pValue);

    /// <summary>The string under the key, or <paramref name="pDefault"/> when there is none (or the key holds an integer).</summary>
    string GetString(string pKey, string pDefault = "");

    void SetString(string pKey, string pValue);

    /// <summary>True when the key holds a value of either kind.</summary>
    bool HasKey(string pKey);

    void DeleteKey(string pKey);

    void DeleteAll();

    /// <summary>Makes the values persistent (a no-op success for the in-memory store).</summary>
    DataResult Save();
}
