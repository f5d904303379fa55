/*
 * Keeps preferences for the lifetime of the object by handing each read and write to one private
 * PreferenceTable, which holds the rules for kinds and defaults.
 */
namespace Engine.Storage;

/// <summary>Preferences in memory only; <see cref="Save"/> keeps nothing and succeeds.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable mTable = new();

    public int GetInt(string pKey, int pDefault = 0) => mTable.GetInt(pKey, pDefault);
    public void SetInt(string pKey, int pValue) => mTable.SetInt(pKey, pValue);
    public string GetString(string pKey, string pDefault = "") => mTable.GetString(pKey, pDefault);
    public void SetString(string pKey, string pValue) => mTable.SetString(pKey, pValue);
    public bool HasKey(string pKey) => mTable.HasKey(pKey);
    public void DeleteKey(string pKey) => mTable.DeleteKey(pKey);
    public void DeleteAll() => mTable.DeleteAll();
    /// <summary>
    /// Nothing is written, so a caller can treat this store like a persistent one.
    /// </summary>
    public DataResult Save() => DataResult.Success;
}
