namespace Engine.Json;

/// <summary>A JSON text that is not the record it should be (malformed, wrong types, or null), or a record that cannot be written.</summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException(string pMessage, Exception? pInner = null) : base(pMessage, pInner)
    {
    }

    /// <summary>One-based line of the fault in the text, when known.</summary>
    public long? Line { get; init; }

    /// <summary>JSON path of the fault ("$.Rows[2]"), when known.</summary>
    public string? Path { get; init; }
}
