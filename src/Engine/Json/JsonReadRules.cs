namespace Engine.Json;

/// <summary>
/// What a stored record needs to be itself, beyond fitting its type (see <see cref="CheckedJsonReader"/>). Fields are
/// named by their path as the messages give it, with "[]" for any element of a list or entry of a dictionary:
/// "mPlayers", "mPlayers[]", "mPlayers[].mPlayerName", "Ints[]".
/// </summary>
public sealed class JsonReadRules
{
    /// <summary>No rules beyond the record's type.</summary>
    public static readonly JsonReadRules None = new();

    /// <summary>
    /// Fields without which the text is not the record: such a field missing, or holding a value it cannot take (null
    /// where the field may not be null, the wrong kind, a number out of range, broken text), makes the text unreadable
    /// instead of being repaired with the field's default.
    /// </summary>
    public IReadOnlyCollection<string> Essential { get; init; } = [];

    /// <summary>
    /// Top-level keys of which at least one must hold a usable value, or the text is not the record (a "{}", or a file
    /// whose keys were all damaged). Empty: no such rule.
    /// </summary>
    public IReadOnlyList<string> Identifying { get; init; } = [];

    /// <summary>At least one top-level field of the record must hold a usable value (the keys of the record are its identity).</summary>
    public bool RequireSomeField { get; init; }

    internal bool IsEssential(string pShape)
    {
        foreach (var aField in Essential)
        {
            if (string.Equals(aField, pShape, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}

/// <summary>How a checked read of a stored record ended.</summary>
public enum JsonReadOutcome
{
    /// <summary>The text is the record, as it says.</summary>
    Read,

    /// <summary>The record was read with some fields put back to their defaults; each is named in <see cref="JsonReadResult{T}.Repairs"/>.</summary>
    Repaired,

    /// <summary>The text is not the record; <see cref="JsonReadResult{T}.Error"/> says why.</summary>
    Unreadable,
}

/// <summary>The outcome of a checked read: the record (unless unreadable), the repairs made, or why it is unreadable.</summary>
public sealed class JsonReadResult<T>
{
    internal JsonReadResult(JsonReadOutcome pOutcome, T? pValue, IReadOnlyList<string> pRepairs, string pError)
    {
        Outcome = pOutcome;
        Value = pValue;
        Repairs = pRepairs;
        Error = pError;
    }

    public JsonReadOutcome Outcome { get; }

    /// <summary>The record; null when <see cref="Outcome"/> is <see cref="JsonReadOutcome.Unreadable"/>.</summary>
    public T? Value { get; }

    /// <summary>One note per repair, each naming its field ("mCurLevel: ..."); the missing keys in one note.</summary>
    public IReadOnlyList<string> Repairs { get; }

    /// <summary>Why the text is unreadable; "" otherwise.</summary>
    public string Error { get; }

    internal static JsonReadResult<T> Unreadable(string pError) => new(JsonReadOutcome.Unreadable, default, [], pError);
}
