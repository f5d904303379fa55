/*
 * Turns a record that failed a strict write into JSON bytes by serializing it leniently, then
 * walking that text side by side with the field types. TryWrite makes the lenient pass and hands
 * the parsed root to a Rewriter, whose Value and Fields call each other down the tree while
 * JsonFieldShape tells where a number belongs. The whole walk shares one writer and one collection
 * of notes, so notes are added in the order the fields are written.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Json;

/// <summary>
/// The writer's way past a float or double that is not a finite number (JSON has no NaN or Infinity): the record is
/// written with those as named literals, then the text is written again with each of them replaced by the field's
/// default (the value of a new record, 0 for an element of a list or an entry), and each replaced field is named.
/// </summary>
internal static class NonFiniteRepair
{
    /// <summary>
    /// Gives null when the options have no metadata for T or the lenient pass fails too;
    /// JsonRecords.Write then rethrows its first exception. Notes are added only in the second
    /// pass, so a null result leaves pRepaired as it was.
    /// </summary>
    public static byte[]? TryWrite<T>(T pValue, JsonTypeInfo<T> pInfo, JsonWriterOptions pWriterOptions, ICollection<string> pRepaired)
    {
        // Options a serializer has used are locked, so the change goes on a copy. Metadata is
        // bound to its options, hence the new lookup instead of using pInfo.
        var aOptions = new JsonSerializerOptions(pInfo.Options) { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };
        if (!aOptions.TryGetTypeInfo(typeof(T), out var aInfo)) return null;
        byte[] aNamed;
        try
        {
            aNamed = JsonSerializer.SerializeToUtf8Bytes(pValue, aInfo);
        }
        catch (Exception aEx) when (aEx is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
        var aBuffer = new ArrayBufferWriter<byte>(aNamed.Length + 256);
        using (var aDocument = JsonDocument.Parse(aNamed))
        using (var aWriter = new Utf8JsonWriter(aBuffer, pWriterOptions))
        {
            new Rewriter(pInfo.Options, aWriter, pRepaired).Value(aDocument.RootElement, JsonFieldShape.Of(typeof(T), pInfo.Options), string.Empty, 0d);
        }
        // Disposing the writer flushed it; read earlier, the buffer could lack the end of the
        // text.
        return aBuffer.WrittenSpan.ToArray();
    }

    private sealed class Rewriter
    {
        private readonly JsonSerializerOptions mOptions;
        private readonly Utf8JsonWriter mWriter;
        private readonly ICollection<string> mRepaired;

        public Rewriter(JsonSerializerOptions pOptions, Utf8JsonWriter pWriter, ICollection<string> pRepaired)
        {
            mOptions = pOptions;
            mWriter = pWriter;
            mRepaired = pRepaired;
        }

        public void Value(JsonElement pValue, JsonFieldShape pShape, string pPath, double pDefault)
        {
            // Only the shape tells a literal from real text: "NaN" in a string field has kind Text
            // and is copied unchanged.
            if (pValue.ValueKind == JsonValueKind.String && pShape.Kind is JsonFieldKind.Single or JsonFieldKind.Double)
            {
                // Narrowing back to float keeps the short form: 0.1f held as a double would print
                // as 0.10000000149011612.
                var aShown = pShape.Kind == JsonFieldKind.Single
                    ? ((float)pDefault).ToString(CultureInfo.InvariantCulture)
                    : pDefault.ToString(CultureInfo.InvariantCulture);
                mRepaired.Add($"{pPath}: {pValue.GetString()} is not a number JSON can hold; its default {aShown} is written");
                if (pShape.Kind == JsonFieldKind.Single) mWriter.WriteNumberValue((float)pDefault);
                else mWriter.WriteNumberValue(pDefault);
                return;
            }
            switch (pValue.ValueKind)
            {
                case JsonValueKind.Object when pShape.Kind == JsonFieldKind.Object:
                    Fields(pValue, pShape.Info!, pPath);
                    return;
                case JsonValueKind.Object when pShape.Kind == JsonFieldKind.Dictionary:
                    var aValueShape = JsonFieldShape.Of(pShape.Info!.ElementType!, mOptions);
                    mWriter.WriteStartObject();
                    foreach (var aEntry in pValue.EnumerateObject())
                    {
                        mWriter.WritePropertyName(aEntry.Name);
                        Value(aEntry.Value, aValueShape, JsonFieldShape.Entry(pPath, aEntry.Name), 0d);
                    }
                    mWriter.WriteEndObject();
                    return;
                case JsonValueKind.Array when pShape.Kind == JsonFieldKind.List:
                    var aElementShape = JsonFieldShape.Of(pShape.Info!.ElementType!, mOptions);
                    mWriter.WriteStartArray();
                    var aIndex = 0;
                    foreach (var aItem in pValue.EnumerateArray())
                    {
                        // Paths grow on the way down: "mRows" becomes "mRows[2]", then
                        // "mRows[2].mSpeed" in Fields.
                        Value(aItem, aElementShape, string.Create(CultureInfo.InvariantCulture, $"{pPath}[{aIndex}]"), 0d);
                        aIndex++;
                    }
                    mWriter.WriteEndArray();
                    return;
                default:
                    // Finite numbers, texts, booleans and nulls end here, as does a null where the
                    // shape says object or list.
                    pValue.WriteTo(mWriter);
                    return;
            }
        }

        private void Fields(JsonElement pObject, JsonTypeInfo pInfo, string pPath)
        {
            object? aFresh = null;
            // Kept apart from aFresh because creation can yield null; the flag stops a second try.
            // A nested record takes defaults from a new instance of its own type, not from what
            // its parent's constructor puts there.
            var aMadeFresh = false;
            mWriter.WriteStartObject();
            foreach (var aProperty in pObject.EnumerateObject())
            {
                mWriter.WritePropertyName(aProperty.Name);
                var aField = Find(pInfo, aProperty.Name);
                if (aField is null)
                {
                    aProperty.Value.WriteTo(mWriter);
                    continue;
                }
                var aShape = JsonFieldShape.Of(aField.PropertyType, mOptions);
                var aDefault = 0d;
                // Same test as in Value, so a new record is built only when its default will be
                // used; the two must stay in step.
                if (aProperty.Value.ValueKind == JsonValueKind.String && aShape.Kind is JsonFieldKind.Single or JsonFieldKind.Double)
                {
                    if (!aMadeFresh)
                    {
                        aFresh = pInfo.CreateObject?.Invoke();
                        aMadeFresh = true;
                    }
                    aDefault = FiniteOrZero(aFresh is null ? null : aField.Get?.Invoke(aFresh));
                }
                Value(aProperty.Value, aShape, JsonFieldShape.Member(pPath, aField.Name), aDefault);
            }
            mWriter.WriteEndObject();
        }

        private static JsonPropertyInfo? Find(JsonTypeInfo pInfo, string pName)
        {
            foreach (var aField in pInfo.Properties)
            {
                if (string.Equals(aField.Name, pName, StringComparison.Ordinal)) return aField;
            }
            return null;
        }

        /// <summary>
        /// The writer throws on non-finite numbers, so a field whose own default is NaN gets 0. A
        /// null float? also gives 0, while one with a value is boxed as a plain float and matches
        /// the first case.
        /// </summary>
        private static double FiniteOrZero(object? pValue) => pValue switch
        {
            float aSingle when float.IsFinite(aSingle) => aSingle,
            double aDouble when double.IsFinite(aDouble) => aDouble,
            _ => 0d,
        };
    }
}
