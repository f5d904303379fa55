using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Json;

/// <summary>
/// Reads and writes plain records as JSON with source-generated metadata only (no reflection, so it works trimmed in
/// the browser). The game's files follow one convention: public fields by name as keys, in declaration order, enums as
/// integers, nested records, lists and arrays, unknown keys ignored, pretty text indented by 4 spaces with "\n".
/// <para>
/// A game assembly declares its own context with the same settings and passes its type infos here:
/// <code>
/// [JsonSourceGenerationOptions(IncludeFields = true)]
/// [JsonSerializable(typeof(LevelSet))]
/// [JsonSerializable(typeof(PlayerSave))]
/// internal sealed partial class GameJsonContext : JsonSerializerContext { }
///
/// var aText = JsonRecords.Write(aSave, GameJsonContext.Default.PlayerSave, pIndented: true);
/// if (!JsonRecords.TryRead(aText, GameJsonContext.Default.PlayerSave, out var aLoaded, out var aError)) ...
/// </code>
/// The attribute's defaults already give the rest of the convention (exact member names, numeric enums, unknown keys
/// skipped, no indentation inside the context: <see cref="Write{T}"/> decides the layout per call). A context made at
/// run time can take the same settings from <see cref="CreateOptions"/>: <c>new GameJsonContext(JsonRecords.CreateOptions())</c>.
/// </para>
/// </summary>
public static class JsonRecords
{
    /// <summary>Spaces per level of pretty text.</summary>
    public const int IndentSize = 4;

    /// <summary>Line break of pretty text, the same on every platform.</summary>
    public const string NewLine = "\n";

    private static readonly JsonWriterOptions sCompact = MakeWriterOptions(pIndented: false);
    private static readonly JsonWriterOptions sIndented = MakeWriterOptions(pIndented: true);

    /// <summary>Serializer settings of the game's files, for a context constructed with options.</summary>
    public static JsonSerializerOptions CreateOptions() => new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        DictionaryKeyPolicy = null,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        WriteIndented = false,
        IndentSize = IndentSize,
        NewLine = NewLine,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The record as JSON text; pretty (4-space indents) when <paramref name="pIndented"/>.</summary>
    /// <exception cref="JsonFormatException">The record cannot be written (for example a NaN number).</exception>
    public static string Write<T>(T pValue, JsonTypeInfo<T> pInfo, bool pIndented = false)
    {
        var aBuffer = new ArrayBufferWriter<byte>(256);
        try
        {
            using (var aWriter = new Utf8JsonWriter(aBuffer, pIndented ? sIndented : sCompact))
            {
                JsonSerializer.Serialize(aWriter, pValue, pInfo);
            }
        }
        catch (Exception aEx) when (aEx is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            throw new JsonFormatException($"Cannot write {typeof(T).Name} as JSON: {aEx.Message}", aEx);
        }
        return Encoding.UTF8.GetString(aBuffer.WrittenSpan);
    }

    /// <summary>
    /// The record as JSON text, as <see cref="Write{T}(T, JsonTypeInfo{T}, bool)"/> gives it, except that a float or
    /// double that is not a finite number (NaN, Infinity) does not fail the write: the field's default (the value of a
    /// new record; 0 in a list or dictionary) is written in its place and a note naming the field is added to
    /// <paramref name="pRepaired"/>. The record itself is not changed.
    /// </summary>
    /// <exception cref="JsonFormatException">The record cannot be written for another reason.</exception>
    public static string Write<T>(T pValue, JsonTypeInfo<T> pInfo, bool pIndented, ICollection<string> pRepaired)
    {
        try
        {
            return Write(pValue, pInfo, pIndented);
        }
        catch (JsonFormatException aEx) when (aEx.InnerException is ArgumentException)
        {
            var aCount = pRepaired.Count;
            var aBytes = NonFiniteRepair.TryWrite(pValue, pInfo, pIndented ? sIndented : sCompact, pRepaired);
            if (aBytes is null || pRepaired.Count == aCount) throw;
            return Encoding.UTF8.GetString(aBytes);
        }
    }

    /// <summary>The record the text holds.</summary>
    /// <exception cref="JsonFormatException">The text is not valid JSON, does not fit the record, or is null.</exception>
    public static T Read<T>(string pText, JsonTypeInfo<T> pInfo)
    {
        if (pText is null) throw new JsonFormatException($"No text to read {typeof(T).Name} from.");
        T? aValue;
        try
        {
            aValue = JsonSerializer.Deserialize(pText, pInfo);
        }
        catch (JsonException aEx)
        {
            var aLine = aEx.LineNumber + 1;
            var aWhere = aEx.LineNumber is null
                ? string.Empty
                : $" at line {aLine}, position {aEx.BytePositionInLine + 1}";
            var aPath = string.IsNullOrEmpty(aEx.Path) || aEx.Path == "$" ? string.Empty : $" ({aEx.Path})";
            throw new JsonFormatException($"Malformed JSON for {typeof(T).Name}{aWhere}{aPath}: {FirstSentence(aEx.Message)}", aEx)
            {
                Line = aLine,
                Path = aEx.Path,
            };
        }
        catch (NotSupportedException aEx)
        {
            throw new JsonFormatException($"Cannot read {typeof(T).Name} from JSON: {aEx.Message}", aEx);
        }
        if (aValue is null) throw new JsonFormatException($"The JSON text holds null, not {typeof(T).Name}.") { Line = 1 };
        return aValue;
    }

    /// <summary>Like <see cref="Read{T}"/>, but a fault comes back as false and a message instead of an exception.</summary>
    public static bool TryRead<T>(string pText, JsonTypeInfo<T> pInfo, [NotNullWhen(true)] out T? pValue, out string pError)
    {
        try
        {
            pValue = Read(pText, pInfo)!;
            pError = string.Empty;
            return true;
        }
        catch (JsonFormatException aEx)
        {
            pValue = default;
            pError = aEx.Message;
            return false;
        }
    }

    private static JsonWriterOptions MakeWriterOptions(bool pIndented) => new()
    {
        Indented = pIndented,
        IndentSize = IndentSize,
        IndentCharacter = ' ',
        NewLine = NewLine,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // The serializer's messages go on with advice about options that does not help a person fixing a file.
    internal static string FirstSentence(string pMessage)
    {
        var aEnd = pMessage.IndexOf(". ", StringComparison.Ordinal);
        return aEnd < 0 ? pMessage : pMessage[..(aEnd + 1)];
    }
}
