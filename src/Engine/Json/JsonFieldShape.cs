using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Json;

/// <summary>What kind of JSON value a field of a record holds, as the checked reader and the writer's repair see it.</summary>
internal enum JsonFieldKind
{
    /// <summary>A value the serializer reads by a converter of its own (checked by reading it).</summary>
    Other,
    Bool,
    Text,
    Integer,
    Single,
    Double,
    Decimal,
    Object,
    List,
    Dictionary,
}

/// <summary>The kind of a field's type and, for whole numbers, the range it holds; shared by the reader and the writer.</summary>
internal readonly struct JsonFieldShape
{
    private JsonFieldShape(JsonFieldKind pKind, Type pType, JsonTypeInfo? pInfo, bool pNullable, long pMin, ulong pMax)
    {
        Kind = pKind;
        Type = pType;
        Info = pInfo;
        IsNullableValue = pNullable;
        Min = pMin;
        Max = pMax;
    }

    public JsonFieldKind Kind { get; }

    /// <summary>The field's type without <see cref="Nullable{T}"/>.</summary>
    public Type Type { get; }

    /// <summary>The serializer's metadata of <see cref="Type"/>, when the context has it.</summary>
    public JsonTypeInfo? Info { get; }

    /// <summary>The field is a <see cref="Nullable{T}"/>: null is one of its values.</summary>
    public bool IsNullableValue { get; }

    public long Min { get; }
    public ulong Max { get; }

    public static JsonFieldShape Of(Type pType, JsonSerializerOptions pOptions)
    {
        var aUnder = Nullable.GetUnderlyingType(pType);
        var aType = aUnder ?? pType;
        var aNullable = aUnder is not null;
        pOptions.TryGetTypeInfo(aType, out var aInfo);
        var aNumber = aType.IsEnum ? Enum.GetUnderlyingType(aType) : aType;
        if (aNumber == typeof(int)) return Whole(aType, aInfo, aNullable, int.MinValue, int.MaxValue);
        if (aNumber == typeof(uint)) return Whole(aType, aInfo, aNullable, 0, uint.MaxValue);
        if (aNumber == typeof(long)) return Whole(aType, aInfo, aNullable, long.MinValue, long.MaxValue);
        if (aNumber == typeof(ulong)) return Whole(aType, aInfo, aNullable, 0, ulong.MaxValue);
        if (aNumber == typeof(short)) return Whole(aType, aInfo, aNullable, short.MinValue, (ulong)short.MaxValue);
        if (aNumber == typeof(ushort)) return Whole(aType, aInfo, aNullable, 0, ushort.MaxValue);
        if (aNumber == typeof(sbyte)) return Whole(aType, aInfo, aNullable, sbyte.MinValue, (ulong)sbyte.MaxValue);
        if (aNumber == typeof(byte)) return Whole(aType, aInfo, aNullable, 0, byte.MaxValue);
        var aKind = aType == typeof(bool) ? JsonFieldKind.Bool
            : aType == typeof(string) ? JsonFieldKind.Text
            : aType == typeof(float) ? JsonFieldKind.Single
            : aType == typeof(double) ? JsonFieldKind.Double
            : aType == typeof(decimal) ? JsonFieldKind.Decimal
            : aInfo?.Kind switch
            {
                JsonTypeInfoKind.Object => JsonFieldKind.Object,
                JsonTypeInfoKind.Enumerable => JsonFieldKind.List,
                JsonTypeInfoKind.Dictionary when aInfo.KeyType == typeof(string) => JsonFieldKind.Dictionary,
                _ => JsonFieldKind.Other,
            };
        return new JsonFieldShape(aKind, aType, aInfo, aNullable, 0, 0);
    }

    private static JsonFieldShape Whole(Type pType, JsonTypeInfo? pInfo, bool pNullable, long pMin, ulong pMax) =>
        new(JsonFieldKind.Integer, pType, pInfo, pNullable, pMin, pMax);

    /// <summary>Name of the field's type for people: "int", "float", "true or false", "a text", "a list", ...</summary>
    public string Expected => Kind switch
    {
        JsonFieldKind.Integer => $"a whole number ({NumberName})",
        JsonFieldKind.Single or JsonFieldKind.Double or JsonFieldKind.Decimal => $"a number ({NumberName})",
        JsonFieldKind.Bool => "true or false",
        JsonFieldKind.Text => "a text",
        JsonFieldKind.List => "a list",
        JsonFieldKind.Dictionary => "an object of entries",
        JsonFieldKind.Object => $"an object ({Type.Name})",
        _ => Type.Name,
    };

    /// <summary>The number type of a numeric field as C# names it ("int", "float"), for range messages.</summary>
    public string NumberName => Kind switch
    {
        JsonFieldKind.Integer => TypeName(Type.IsEnum ? Enum.GetUnderlyingType(Type) : Type),
        JsonFieldKind.Single => "float",
        JsonFieldKind.Double => "double",
        JsonFieldKind.Decimal => "decimal",
        _ => Type.Name,
    };

    /// <summary>A JSON value's kind for people.</summary>
    public static string Describe(JsonValueKind pKind) => pKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The path of a member: "mPlayerStats.mTrophies" (a top-level member is its name).</summary>
    public static string Member(string pPath, string pName) => pPath.Length == 0 ? pName : pPath + "." + pName;

    /// <summary>The path of a dictionary entry, its key quoted and cut to a length a log line can carry.</summary>
    public static string Entry(string pPath, string pKey)
    {
        var aKey = pKey.Length > 64 ? pKey[..64] + "…" : pKey;
        return $"{pPath}[\"{JsonEncodedText.Encode(aKey, JavaScriptEncoder.UnsafeRelaxedJsonEscaping)}\"]";
    }

    private static string TypeName(Type pType) =>
        pType == typeof(int) ? "int"
        : pType == typeof(uint) ? "uint"
        : pType == typeof(long) ? "long"
        : pType == typeof(ulong) ? "ulong"
        : pType == typeof(short) ? "short"
        : pType == typeof(ushort) ? "ushort"
        : pType == typeof(sbyte) ? "sbyte"
        : pType == typeof(byte) ? "byte"
        : pType.Name;
}
