using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.Storage;

namespace Engine.Json;

/// <summary>
/// Reads a stored record from its UTF-8 bytes so that the text is either read as what it says, repaired field by
/// field (each repair named), or unreadable; it never throws. The JSON is walked alongside the record's metadata
/// (<see cref="JsonTypeInfo.Properties"/>, element and key types), so it works with source-generated contexts:
/// <list type="bullet">
/// <item>Unreadable: bytes that are not valid UTF-8, malformed JSON (also trailing text, comments, a depth over 64), a
/// top value that is not the record (null, a list where an object belongs), a damaged or missing essential field, or
/// none of the identifying keys usable (<see cref="JsonReadRules"/>).</item>
/// <item>Repaired to the field's default (the value a new record has) with a note naming the field: a number outside
/// the range of the field's type (a float of 1e39 is never read as Infinity, an int of 3e9 never wraps), a whole-number
/// field holding a fraction, a value of the wrong kind, null where the field may not be null, a text with a lone
/// UTF-16 surrogate escape ("\ud800"). A damaged element of a list becomes the element type's default (0, false, "",
/// an object with its defaults) so the list keeps its length; a damaged dictionary entry is dropped.</item>
/// <item>Noted, the last value used: a key given twice. Noted once, all together: the keys the text lacks (the fields
/// keep their defaults). Unknown keys are skipped silently, as newer files may carry more.</item>
/// </list>
/// </summary>
public static class CheckedJsonReader
{
    /// <summary>Most single repair notes of one read; further repairs are counted in one last note.</summary>
    internal const int MaxNotes = 20;

    /// <summary>Most missing keys named in the note; the rest are counted.</summary>
    internal const int MaxMissingNamed = 50;

    /// <summary>The largest whole number a double holds exactly (2^53).</summary>
    private const double MaxExactWhole = 9007199254740992d;

    private static readonly JsonReaderOptions sReaderOptions = new() { MaxDepth = 64 };

    /// <summary>Reads the record from UTF-8 bytes (a leading byte order mark is allowed); see the class comment.</summary>
    public static JsonReadResult<T> Read<T>(ReadOnlySpan<byte> pUtf8, JsonTypeInfo<T> pInfo, JsonReadRules? pRules = null)
    {
        var aRecord = typeof(T).Name;
        var aBytes = Utf8Text.WithoutBom(pUtf8);
        if (!Utf8Text.IsValid(aBytes, out var aOffset, out var aLine))
            return JsonReadResult<T>.Unreadable($"the text is not valid UTF-8 (byte {aOffset}, line {aLine})");

        JsonDocument aDocument;
        try
        {
            var aReader = new Utf8JsonReader(aBytes, sReaderOptions);
            aDocument = JsonDocument.ParseValue(ref aReader);
            try
            {
                aReader.Read(); // anything but white space after the value throws
            }
            catch
            {
                aDocument.Dispose();
                throw;
            }
        }
        catch (JsonException aEx)
        {
            var aWhere = aEx.LineNumber is null ? string.Empty : $" at line {aEx.LineNumber + 1}, position {aEx.BytePositionInLine + 1}";
            return JsonReadResult<T>.Unreadable($"malformed JSON for {aRecord}{aWhere}: {JsonRecords.FirstSentence(aEx.Message)}");
        }

        var aBuffer = new ArrayBufferWriter<byte>(Math.Max(256, aBytes.Length));
        Walker aWalk;
        using (aDocument)
        using (var aWriter = new Utf8JsonWriter(aBuffer))
        {
            aWalk = new Walker(pInfo.Options, pRules ?? JsonReadRules.None, aWriter);
            string? aWhy;
            try
            {
                aWhy = aWalk.Value(aDocument.RootElement, JsonFieldShape.Of(typeof(T), pInfo.Options), pMayBeNull: false,
                    string.Empty, string.Empty, null);
            }
            catch (Exception aEx) when (aEx is InvalidOperationException or ArgumentException or NotSupportedException or JsonException)
            {
                // Not expected (every value is checked before it is taken); kept so that no read ever throws.
                return JsonReadResult<T>.Unreadable($"{aRecord} could not be checked: {JsonRecords.FirstSentence(aEx.Message)}");
            }
            if (aWalk.Fatal is { } aFatal) return JsonReadResult<T>.Unreadable(aFatal);
            if (aWhy is not null) return JsonReadResult<T>.Unreadable($"the text holds {JsonFieldShape.Describe(aDocument.RootElement.ValueKind)}, not {aRecord}");
            if (aWalk.LacksIdentity(aRecord) is { } aLacks) return JsonReadResult<T>.Unreadable(aLacks);
        }

        T? aValue;
        try
        {
            aValue = JsonSerializer.Deserialize(aBuffer.WrittenSpan, pInfo);
        }
        catch (Exception aEx)
        {
            // The walk leaves only values the fields take, so this is a record whose own code refused them.
            return JsonReadResult<T>.Unreadable($"{aRecord} could not be made from the text: {JsonRecords.FirstSentence(aEx.Message)}");
        }
        if (aValue is null) return JsonReadResult<T>.Unreadable($"the text holds null, not {aRecord}");
        var aRepairs = aWalk.Notes();
        return new JsonReadResult<T>(aRepairs.Count == 0 ? JsonReadOutcome.Read : JsonReadOutcome.Repaired, aValue, aRepairs, string.Empty);
    }

    /// <summary>
    /// Writes the usable part of the document again: every value is checked against its field before it is written, so
    /// a damaged one is left out (an object's field then keeps its default) or replaced by the element default.
    /// </summary>
    private sealed class Walker
    {
        private readonly JsonSerializerOptions mOptions;
        private readonly JsonReadRules mRules;
        private readonly Utf8JsonWriter mWriter;
        private readonly List<string> mNotes = new();
        private readonly List<string> mMissing = new();
        private readonly HashSet<string> mRootUsable = new(StringComparer.Ordinal);
        private int mNotesLeftOut;
        private int mMissingLeftOut;

        public Walker(JsonSerializerOptions pOptions, JsonReadRules pRules, Utf8JsonWriter pWriter)
        {
            mOptions = pOptions;
            mRules = pRules;
            mWriter = pWriter;
        }

        /// <summary>Set when the text is unreadable; the walk stops.</summary>
        public string? Fatal { get; private set; }

        /// <summary>
        /// Checks one value against its field and writes it (after <paramref name="pKey"/>, when given). Null when it
        /// was written; otherwise why the field cannot take it, and nothing was written.
        /// </summary>
        public string? Value(JsonElement pValue, JsonFieldShape pShape, bool pMayBeNull, string pPath, string pShapePath, string? pKey)
        {
            var aKind = pValue.ValueKind;
            if (aKind == JsonValueKind.Null)
            {
                if (!pMayBeNull && !pShape.IsNullableValue) return $"holds null, not {pShape.Expected}";
                Key(pKey);
                mWriter.WriteNullValue();
                return null;
            }
            switch (pShape.Kind)
            {
                case JsonFieldKind.Bool:
                    if (aKind is not (JsonValueKind.True or JsonValueKind.False)) return WrongKind(aKind, pShape);
                    Key(pKey);
                    mWriter.WriteBooleanValue(aKind == JsonValueKind.True);
                    return null;
                case JsonFieldKind.Text:
                    return Text(pValue, pShape, pKey);
                case JsonFieldKind.Integer:
                    return Whole(pValue, pShape, pKey);
                case JsonFieldKind.Single:
                case JsonFieldKind.Double:
                case JsonFieldKind.Decimal:
                    return Fraction(pValue, pShape, pKey);
                case JsonFieldKind.Object:
                    if (aKind != JsonValueKind.Object) return WrongKind(aKind, pShape);
                    Key(pKey);
                    ObjectFields(pValue, pShape.Info!, pPath, pShapePath);
                    return null;
                case JsonFieldKind.List:
                    if (aKind != JsonValueKind.Array) return WrongKind(aKind, pShape);
                    Key(pKey);
                    ListElements(pValue, pShape.Info!, pPath, pShapePath);
                    return null;
                case JsonFieldKind.Dictionary:
                    if (aKind != JsonValueKind.Object) return WrongKind(aKind, pShape);
                    Key(pKey);
                    Entries(pValue, pShape.Info!, pPath, pShapePath);
                    return null;
                default:
                    return OtherValue(pValue, pShape, pKey);
            }
        }

        /// <summary>The notes of the read: the single repairs, then the missing keys in one note.</summary>
        public List<string> Notes()
        {
            var aNotes = new List<string>(mNotes);
            if (mNotesLeftOut > 0) aNotes.Add($"and {mNotesLeftOut} more values could not be used (their defaults are used)");
            if (mMissing.Count > 0)
            {
                var aMore = mMissingLeftOut > 0 ? $" and {mMissingLeftOut} more" : string.Empty;
                aNotes.Add($"missing keys (their defaults are used): {string.Join(", ", mMissing)}{aMore}");
            }
            return aNotes;
        }

        /// <summary>Why the text is not the record although it fits its type: none of the keys that make it one is usable.</summary>
        public string? LacksIdentity(string pRecord)
        {
            if (mRules.Identifying.Count > 0)
            {
                foreach (var aKey in mRules.Identifying)
                {
                    if (mRootUsable.Contains(aKey)) return null;
                }
                return $"it holds no usable value for any of {string.Join(", ", mRules.Identifying)}, so it is not {pRecord}";
            }
            if (mRules.RequireSomeField && mRootUsable.Count == 0) return $"it holds no usable key of {pRecord}";
            return null;
        }

        private void ObjectFields(JsonElement pObject, JsonTypeInfo pInfo, string pPath, string pShapePath)
        {
            var aFields = pInfo.Properties;
            var aLast = new JsonElement[aFields.Count];
            var aTimes = new int[aFields.Count];
            foreach (var aProperty in pObject.EnumerateObject())
            {
                var aIndex = IndexOf(aFields, aProperty);
                if (aIndex < 0) continue;
                aLast[aIndex] = aProperty.Value;
                aTimes[aIndex]++;
            }
            mWriter.WriteStartObject();
            for (var i = 0; i < aFields.Count; i++)
            {
                var aField = aFields[i];
                if (aField.Set is null && aField.AssociatedParameter is null) continue; // the reader would not set it either
                var aPath = JsonFieldShape.Member(pPath, aField.Name);
                var aShapePath = JsonFieldShape.Member(pShapePath, aField.Name);
                if (aTimes[i] == 0)
                {
                    if (mRules.IsEssential(aShapePath))
                    {
                        Fatal = $"{aPath} is missing";
                        return;
                    }
                    if (mMissing.Count < MaxMissingNamed) mMissing.Add(aPath);
                    else mMissingLeftOut++;
                    continue;
                }
                if (aTimes[i] > 1) Note($"{aPath}: the key is given {aTimes[i]} times; the last value is used");
                var aWhy = Value(aLast[i], JsonFieldShape.Of(aField.PropertyType, mOptions), aField.IsSetNullable, aPath, aShapePath, aField.Name);
                if (Fatal is not null) return;
                if (aWhy is null)
                {
                    if (pPath.Length == 0) mRootUsable.Add(aField.Name);
                    continue;
                }
                if (!Damaged(aPath, aShapePath, aWhy, "the default is used")) return;
            }
            mWriter.WriteEndObject();
        }

        private void ListElements(JsonElement pList, JsonTypeInfo pInfo, string pPath, string pShapePath)
        {
            var aShape = ElementShape(pInfo, out var aMayBeNull);
            var aShapePath = pShapePath + "[]";
            mWriter.WriteStartArray();
            var aIndex = 0;
            foreach (var aItem in pList.EnumerateArray())
            {
                var aPath = string.Create(CultureInfo.InvariantCulture, $"{pPath}[{aIndex}]");
                var aWhy = Value(aItem, aShape, aMayBeNull, aPath, aShapePath, null);
                if (Fatal is not null) return;
                if (aWhy is not null)
                {
                    if (!Damaged(aPath, aShapePath, aWhy, "the default is used")) return;
                    WriteDefault(aShape);
                }
                aIndex++;
            }
            mWriter.WriteEndArray();
        }

        private void Entries(JsonElement pObject, JsonTypeInfo pInfo, string pPath, string pShapePath)
        {
            var aShape = ElementShape(pInfo, out var aMayBeNull);
            var aShapePath = pShapePath + "[]";
            var aOrder = new List<string>();
            var aValues = new Dictionary<string, (JsonElement Value, int Times)>(StringComparer.Ordinal);
            foreach (var aProperty in pObject.EnumerateObject())
            {
                string aKey;
                try
                {
                    aKey = aProperty.Name;
                }
                catch (InvalidOperationException)
                {
                    if (!Damaged(pPath + "[?]", aShapePath, "a key holds a broken character (a lone UTF-16 surrogate)", "the entry is dropped")) return;
                    continue;
                }
                if (aValues.TryGetValue(aKey, out var aSeen)) aValues[aKey] = (aProperty.Value, aSeen.Times + 1);
                else
                {
                    aValues[aKey] = (aProperty.Value, 1);
                    aOrder.Add(aKey);
                }
            }
            mWriter.WriteStartObject();
            foreach (var aKey in aOrder)
            {
                var (aValue, aTimes) = aValues[aKey];
                var aPath = JsonFieldShape.Entry(pPath, aKey);
                if (aTimes > 1) Note($"{aPath}: the key is given {aTimes} times; the last value is used");
                var aWhy = Value(aValue, aShape, aMayBeNull, aPath, aShapePath, aKey);
                if (Fatal is not null) return;
                if (aWhy is not null && !Damaged(aPath, aShapePath, aWhy, "the entry is dropped")) return;
            }
            mWriter.WriteEndObject();
        }

        /// <summary>The shape of a list's elements or a dictionary's values; any element of a reference type may be null.</summary>
        private JsonFieldShape ElementShape(JsonTypeInfo pInfo, out bool pMayBeNull)
        {
            var aType = pInfo.ElementType!;
            pMayBeNull = !aType.IsValueType;
            return JsonFieldShape.Of(aType, mOptions);
        }

        private string? Text(JsonElement pValue, JsonFieldShape pShape, string? pKey)
        {
            if (pValue.ValueKind != JsonValueKind.String) return WrongKind(pValue.ValueKind, pShape);
            string aText;
            try
            {
                aText = pValue.GetString()!;
            }
            catch (InvalidOperationException)
            {
                return "the text holds a broken character (a lone UTF-16 surrogate)";
            }
            Key(pKey);
            mWriter.WriteStringValue(aText);
            return null;
        }

        private string? Whole(JsonElement pValue, JsonFieldShape pShape, string? pKey)
        {
            if (pValue.ValueKind != JsonValueKind.Number) return WrongKind(pValue.ValueKind, pShape);
            if (pValue.TryGetInt64(out var aSigned))
            {
                if (aSigned < pShape.Min || (aSigned > 0 && (ulong)aSigned > pShape.Max)) return OutOfRange(pValue, pShape);
                Key(pKey);
                mWriter.WriteNumberValue(aSigned);
                return null;
            }
            if (pValue.TryGetUInt64(out var aUnsigned))
            {
                if (aUnsigned > pShape.Max) return OutOfRange(pValue, pShape);
                Key(pKey);
                mWriter.WriteNumberValue(aUnsigned);
                return null;
            }
            // Written with a fraction or an exponent: "1.0" and "1e2" say a whole number (up to where a double is exact).
            if (!pValue.TryGetDouble(out var aNumber) || Math.Floor(aNumber) != aNumber)
                return $"the number {Raw(pValue)} is not a whole number";
            if (aNumber < pShape.Min || aNumber > pShape.Max || Math.Abs(aNumber) > MaxExactWhole) return OutOfRange(pValue, pShape);
            Key(pKey);
            mWriter.WriteNumberValue((long)aNumber);
            return null;
        }

        private string? Fraction(JsonElement pValue, JsonFieldShape pShape, string? pKey)
        {
            if (pValue.ValueKind != JsonValueKind.Number) return WrongKind(pValue.ValueKind, pShape);
            var aRaw = JsonMarshal.GetRawUtf8Value(pValue);
            var aInRange = pShape.Kind switch
            {
                JsonFieldKind.Single => float.TryParse(aRaw, NumberStyles.Float, CultureInfo.InvariantCulture, out var aSingle) && float.IsFinite(aSingle),
                JsonFieldKind.Double => double.TryParse(aRaw, NumberStyles.Float, CultureInfo.InvariantCulture, out var aDouble) && double.IsFinite(aDouble),
                _ => pValue.TryGetDecimal(out _),
            };
            if (!aInRange) return OutOfRange(pValue, pShape);
            Key(pKey);
            pValue.WriteTo(mWriter);
            return null;
        }

        private string? OtherValue(JsonElement pValue, JsonFieldShape pShape, string? pKey)
        {
            if (pShape.Info is null) return $"the record's metadata has no type {pShape.Type.Name}";
            try
            {
                JsonSerializer.Deserialize(pValue, pShape.Info);
            }
            catch (Exception aEx) when (aEx is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
            {
                return $"holds {JsonFieldShape.Describe(pValue.ValueKind)} that is not {pShape.Expected}";
            }
            Key(pKey);
            pValue.WriteTo(mWriter);
            return null;
        }

        /// <summary>Notes a damaged value, or ends the walk when its field is essential; false when the walk ends.</summary>
        private bool Damaged(string pPath, string pShapePath, string pWhy, string pRepair)
        {
            if (mRules.IsEssential(pShapePath))
            {
                Fatal = $"{(pPath.Length == 0 ? "the text" : pPath)}: {pWhy}";
                return false;
            }
            Note($"{pPath}: {pWhy}; {pRepair}");
            return true;
        }

        private void Note(string pNote)
        {
            if (mNotes.Count < MaxNotes) mNotes.Add(pNote);
            else mNotesLeftOut++;
        }

        private void Key(string? pKey)
        {
            if (pKey is not null) mWriter.WritePropertyName(pKey);
        }

        /// <summary>The value an element of that type has when the list is made anew: 0, false, "", an object or list with its defaults.</summary>
        private void WriteDefault(JsonFieldShape pShape)
        {
            if (pShape.IsNullableValue)
            {
                mWriter.WriteNullValue();
                return;
            }
            switch (pShape.Kind)
            {
                case JsonFieldKind.Bool:
                    mWriter.WriteBooleanValue(false);
                    break;
                case JsonFieldKind.Text:
                    mWriter.WriteStringValue(string.Empty);
                    break;
                case JsonFieldKind.Integer:
                case JsonFieldKind.Single:
                case JsonFieldKind.Double:
                case JsonFieldKind.Decimal:
                    mWriter.WriteNumberValue(0);
                    break;
                case JsonFieldKind.Object:
                case JsonFieldKind.Dictionary:
                    mWriter.WriteStartObject();
                    mWriter.WriteEndObject();
                    break;
                case JsonFieldKind.List:
                    mWriter.WriteStartArray();
                    mWriter.WriteEndArray();
                    break;
                default:
                    if (pShape.Type.IsValueType && pShape.Info?.CreateObject is { } aCreate) JsonSerializer.Serialize(mWriter, aCreate(), pShape.Info);
                    else mWriter.WriteNullValue();
                    break;
            }
        }

        private static int IndexOf(IList<JsonPropertyInfo> pFields, JsonProperty pProperty)
        {
            for (var i = 0; i < pFields.Count; i++)
            {
                try
                {
                    if (pProperty.NameEquals(pFields[i].Name)) return i;
                }
                catch (InvalidOperationException)
                {
                    return -1; // a key with a broken character names no field
                }
            }
            return -1;
        }

        private static string WrongKind(JsonValueKind pKind, JsonFieldShape pShape) => $"holds {JsonFieldShape.Describe(pKind)}, not {pShape.Expected}";

        private static string OutOfRange(JsonElement pValue, JsonFieldShape pShape) =>
            $"the number {Raw(pValue)} is outside the range of {pShape.NumberName}";

        private static string Raw(JsonElement pValue)
        {
            var aRaw = pValue.GetRawText();
            return aRaw.Length > 40 ? aRaw[..40] + "…" : aRaw;
        }
    }
}
