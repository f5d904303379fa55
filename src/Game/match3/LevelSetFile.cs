using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Engine.Json;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The level-set file: the JSON text of one <see cref="LevelsData"/> record, keys in declaration order, enums and bits
/// as integers, written pretty-printed with a final line end. The reader accepts any key order and leaves a missing
/// key at its default.
/// <para>
/// Reading checks every level before the game may play it (<see cref="LevelChecks"/> lists each fault and how it is
/// handled) and logs each fault naming the set, the level and the field. What happens per fault:
/// </para>
/// <list type="bullet">
/// <item>The set is unreadable (<see cref="JsonFormatException"/>, the only exception the reader lets out) when it is
/// not a level set at all: malformed JSON, a top value that is not an object, or no casual list (<c>mLevels0</c>
/// missing or not a list).</item>
/// <item>A missing expert list (<c>mLevels1</c>) is logged and read as empty: expert lookups then find no level.</item>
/// <item>A level that cannot be read (null, not an object, a value of the wrong type, text that is not valid UTF-8 or
/// holds half of a surrogate pair) or that fails a check that has no sound repair is refused: it keeps its place in
/// its list (a level that could not be read as a blank record), so every other level keeps its number, and its
/// <see cref="LevelData.Refusal"/> says why.</item>
/// <item>A key that appears twice in one object is logged; the last value is used.</item>
/// <item>Every other fault is repaired in place and logged as a warning, so the level stays playable.</item>
/// <item>A missing or unreadable set name reads as "". Lists of different lengths and a casual list without a
/// playable level are logged.</item>
/// </list>
/// </summary>
public static partial class LevelSetFile
{
    /// <summary>The set as the file holds it: pretty JSON text and a final line end.</summary>
    /// <exception cref="JsonFormatException">The set holds a value JSON cannot carry (a float that is not a number).</exception>
    public static string Write(LevelsData pSet) =>
        JsonRecords.Write(pSet, Match3JsonContext.Default.LevelsData, pIndented: true) + JsonRecords.NewLine;

    /// <summary>Reads and checks a level set; <paramref name="pSource"/> names it in the messages (its resource path).</summary>
    /// <exception cref="JsonFormatException">The text is not a level set (see the class comment); the message says why.</exception>
    public static LevelsData Read(string pText, string pSource) => Read(pText, pSource, out _);

    /// <inheritdoc cref="Read(string, string)"/>
    /// <param name="pFaults">How many faults were logged (0: the set is clean).</param>
    public static LevelsData Read(string pText, string pSource, out int pFaults) =>
        Read(TextBytes(pText ?? string.Empty), pSource, out pFaults);

    /// <summary>Reads and checks a level set from the bytes of its file (UTF-8, a leading byte order mark allowed).</summary>
    /// <inheritdoc cref="Read(string, string, out int)"/>
    public static LevelsData Read(ReadOnlyMemory<byte> pBytes, string pSource, out int pFaults)
    {
        pFaults = 0;
        if (pBytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) pBytes = pBytes[3..];
        JsonDocument aDocument;
        try
        {
            aDocument = JsonDocument.Parse(pBytes);
        }
        catch (JsonException aEx)
        {
            throw new JsonFormatException(
                $"Level set [{pSource}]: malformed JSON at line {aEx.LineNumber + 1}, position {aEx.BytePositionInLine + 1}: {FirstSentence(aEx.Message)}", aEx)
            {
                Line = aEx.LineNumber + 1,
            };
        }
        using (aDocument)
        {
            try
            {
                return ReadSet(aDocument.RootElement, pSource, ref pFaults);
            }
            catch (Exception aEx) when (aEx is not JsonFormatException)
            {
                // Every fault of the text is met above; this keeps the promise of one exception if one is missed.
                throw new JsonFormatException($"Level set [{pSource}]: the set could not be read ({aEx.GetType().Name}: {aEx.Message}).", aEx);
            }
        }
    }

    /// <summary>
    /// Checks a set held in memory, as reading does: faulty levels are repaired or refused (a null level is kept as a
    /// refused blank record) and each fault is logged. False when the set has no casual list, so it cannot be played.
    /// </summary>
    public static bool Check(LevelsData pSet, string pSource, out int pFaults)
    {
        pFaults = 0;
        if (pSet.mLevelSetName is null)
        {
            pFaults++;
            GenLog.LogWarning($"Level set [{pSource}]: mLevelSetName is missing; the set's name is \"\".");
            pSet.mLevelSetName = string.Empty;
        }
        if (pSet.mLevels0 is null)
        {
            pFaults++;
            GenLog.LogError($"Level set [{pSource}]: mLevels0 (the casual levels) is missing; the set cannot be played.");
            return false;
        }
        CheckLevels(pSet.mLevels0, 0, pSource, ref pFaults);
        var aExpertMissing = pSet.mLevels1 is null;
        if (aExpertMissing)
        {
            pFaults++;
            GenLog.LogError($"Level set [{pSource}]: mLevels1 (the expert levels) is missing; read as empty, so expert play finds no level.");
            pSet.mLevels1 = [];
        }
        else
        {
            CheckLevels(pSet.mLevels1!, 1, pSource, ref pFaults);
        }
        CheckLists(pSet, aExpertMissing, pSource, ref pFaults);
        return true;
    }

    private static void CheckLevels(LevelData?[] pLevels, int pDifficulty, string pSource, ref int pFaults)
    {
        for (var i = 0; i < pLevels.Length; i++)
        {
            var aLabel = LevelChecks.Label(pDifficulty, i);
            if (pLevels[i] is { } aLevel) LevelChecks.Check(aLevel, pSource, aLabel, ref pFaults);
            else pLevels[i] = LevelChecks.Unreadable(pSource, aLabel, "the level is null", ref pFaults);
        }
    }

    private static LevelsData ReadSet(JsonElement pRoot, string pSource, ref int pFaults)
    {
        if (pRoot.ValueKind != JsonValueKind.Object)
        {
            throw new JsonFormatException($"Level set [{pSource}]: the text holds {Describe(pRoot.ValueKind)}, not a level set object.");
        }
        var aScan = new TextScan();
        aScan.Clear("the set");
        aScan.ScanKeys(pRoot);
        pFaults += aScan.Report($"Level set [{pSource}]: ", pRefuse: false);
        var aSet = new LevelsData
        {
            mLevelSetName = ReadName(pRoot, pSource, ref pFaults),
            mLevels0 = ReadList(pRoot, 0, pSource, aScan, ref pFaults),
        };
        var aExpertMissing = !pRoot.TryGetProperty(nameof(LevelsData.mLevels1), out var aExpert) || aExpert.ValueKind != JsonValueKind.Array;
        aSet.mLevels1 = ReadList(pRoot, 1, pSource, aScan, ref pFaults);
        CheckLists(aSet, aExpertMissing, pSource, ref pFaults);
        return aSet;
    }

    private static string ReadName(JsonElement pRoot, string pSource, ref int pFaults)
    {
        if (pRoot.TryGetProperty(nameof(LevelsData.mLevelSetName), out var aName) && aName.ValueKind == JsonValueKind.String)
        {
            var aFault = TextScan.TextFault(JsonMarshal.GetRawUtf8Value(aName));
            if (aFault is null) return aName.GetString() ?? string.Empty;
            pFaults++;
            GenLog.LogError($"Level set [{pSource}]: mLevelSetName {aFault}; the set's name is \"\".");
            return string.Empty;
        }
        pFaults++;
        var aWhat = aName.ValueKind == JsonValueKind.Undefined ? "is missing" : $"holds {Describe(aName.ValueKind)}, not a text";
        GenLog.LogWarning($"Level set [{pSource}]: mLevelSetName {aWhat}; the set's name is \"\".");
        return string.Empty;
    }

    private static LevelData[] ReadList(JsonElement pRoot, int pDifficulty, string pSource, TextScan pScan, ref int pFaults)
    {
        if (!FindList(pRoot, pDifficulty, pSource, ref pFaults, out var aList)) return [];
        var aLevels = new LevelData[aList.GetArrayLength()];
        var aIx = 0;
        foreach (var aElement in aList.EnumerateArray())
        {
            var aLabel = LevelChecks.Label(pDifficulty, aIx);
            aLevels[aIx++] = ReadLevel(aElement, pSource, aLabel, pScan, ref pFaults);
        }
        return aLevels;
    }

    /// <summary>
    /// The list of levels of a difficulty in the set's object. A missing expert list, or one that is not a list, is
    /// logged and false (read as empty); the same of the casual list throws, since the set cannot be played.
    /// </summary>
    private static bool FindList(JsonElement pRoot, int pDifficulty, string pSource, ref int pFaults, out JsonElement pList)
    {
        var aKey = pDifficulty == 0 ? nameof(LevelsData.mLevels0) : nameof(LevelsData.mLevels1);
        if (pRoot.TryGetProperty(aKey, out pList) && pList.ValueKind == JsonValueKind.Array) return true;
        var aWhat = pList.ValueKind == JsonValueKind.Undefined ? "is missing" : $"holds {Describe(pList.ValueKind)}, not a list of levels";
        if (pDifficulty == 0)
        {
            throw new JsonFormatException($"Level set [{pSource}]: mLevels0 (the casual levels) {aWhat}; the set cannot be played.");
        }
        pFaults++;
        GenLog.LogError($"Level set [{pSource}]: mLevels1 (the expert levels) {aWhat}; read as empty, so expert play finds no level.");
        return false;
    }

    /// <summary>One level as read and checked; a level that cannot be read keeps its place as a refused blank record.</summary>
    private static LevelData ReadLevel(JsonElement pElement, string pSource, string pLabel, TextScan pScan, ref int pFaults) =>
        ScanLevel(pElement, pSource, pLabel, pScan, ref pFaults) ?? ReadScannedLevel(pElement, pSource, pLabel, ref pFaults);

    /// <summary>
    /// The first half of <see cref="ReadLevel"/>: the level's text scanned and its faults logged; the refused blank
    /// record when it cannot be read, else null (<see cref="ReadScannedLevel"/> goes on).
    /// </summary>
    private static LevelData? ScanLevel(JsonElement pElement, string pSource, string pLabel, TextScan pScan, ref int pFaults)
    {
        if (pElement.ValueKind != JsonValueKind.Object)
        {
            return LevelChecks.Unreadable(pSource, pLabel, $"the level holds {Describe(pElement.ValueKind)}, not a level object", ref pFaults);
        }
        pScan.Clear("the level");
        pScan.Scan(pElement);
        var aPrefix = $"Level set [{pSource}], {pLabel}: ";
        pFaults += pScan.Report(aPrefix, pRefuse: true);
        if (pScan.TextFaults > 0)
        {
            return LevelChecks.Unreadable(pSource, pLabel, pScan.TextFaultSummary(), ref pFaults);
        }
        return null;
    }

    /// <summary>The second half of <see cref="ReadLevel"/>: the record of a scanned level, read and checked.</summary>
    private static LevelData ReadScannedLevel(JsonElement pElement, string pSource, string pLabel, ref int pFaults)
    {
        var aLevel = ReadScannedRecord(pElement, pSource, pLabel, ref pFaults, out var aRefused);
        if (!aRefused) LevelChecks.Check(aLevel, pSource, pLabel, ref pFaults);
        return aLevel;
    }

    /// <summary>
    /// The record of a scanned level as read, not yet checked (<see cref="LevelChecks.Check"/> comes next), or the
    /// refused blank record (<paramref name="pRefused"/>) when it cannot be read.
    /// </summary>
    private static LevelData ReadScannedRecord(JsonElement pElement, string pSource, string pLabel, ref int pFaults, out bool pRefused)
    {
        LevelData aLevel;
        pRefused = false;
        try
        {
            aLevel = JsonSerializer.Deserialize(JsonMarshal.GetRawUtf8Value(pElement), Match3JsonContext.Default.LevelData)!;
        }
        catch (Exception aEx) when (aEx is JsonException or NotSupportedException or InvalidOperationException)
        {
            pRefused = true;
            var aPath = aEx is JsonException { Path: { Length: > 2 } aFull } ? aFull[2..] : "a value";
            return LevelChecks.Unreadable(pSource, pLabel, $"{aPath} cannot be read: {FirstSentence(aEx.Message)}", ref pFaults);
        }
        // The record starts with limits of {0, 0}; a level without the key has no limits, which the checks fill in.
        if (!pElement.TryGetProperty(nameof(LevelData.mLoseVals), out _)) aLevel.mLoseVals = null;
        return aLevel;
    }

    /// <summary>A casual list without a playable level, and lists of different lengths (unless the expert list was missing, which is reported already).</summary>
    private static void CheckLists(LevelsData pSet, bool pExpertMissing, string pSource, ref int pFaults)
    {
        var aCasual = pSet.mLevels0!.Length;
        var aExpert = pSet.mLevels1!.Length;
        if (!Array.Exists(pSet.mLevels0, static pLevel => pLevel.IsPlayable))
        {
            pFaults++;
            GenLog.LogError($"Level set [{pSource}]: mLevels0 holds no playable level.");
        }
        else if (aExpert != aCasual && !pExpertMissing)
        {
            pFaults++;
            var aEffect = aExpert < aCasual
                ? aExpert == 0 ? "expert play finds no level" : $"expert play past level {aExpert} finds no level"
                : $"the expert levels past level {aCasual} are never reached";
            GenLog.LogWarning($"Level set [{pSource}]: mLevels0 holds {Levels(aCasual)} but mLevels1 {aExpert}; {aEffect}.");
        }
    }

    private static string Levels(int pCount) => pCount == 1 ? "1 level" : $"{pCount} levels";

    private static string Describe(JsonValueKind pKind) => pKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "nothing",
    };

    // The serializer's messages go on with advice about options and the position inside the level, which is of no
    // help to a person fixing the file (the level and the field are named already).
    private static string FirstSentence(string pMessage)
    {
        var aEnd = pMessage.IndexOf(". ", StringComparison.Ordinal);
        return aEnd < 0 ? pMessage.TrimEnd('.') : pMessage[..aEnd];
    }

    /// <summary>
    /// The text as UTF-8. A lone surrogate, which UTF-8 cannot carry, is written as the three bytes it would take
    /// (bytes that are not valid UTF-8), so the reader reports the field that holds it.
    /// </summary>
    private static byte[] TextBytes(string pText)
    {
        var aLone = false;
        for (var i = 0; i < pText.Length && !aLone; i++)
        {
            if (char.IsHighSurrogate(pText[i]) && i + 1 < pText.Length && char.IsLowSurrogate(pText[i + 1])) i++;
            else aLone = char.IsSurrogate(pText[i]);
        }
        if (!aLone) return Encoding.UTF8.GetBytes(pText);
        var aBytes = new List<byte>(pText.Length + 16);
        Span<byte> aBuffer = stackalloc byte[4];
        for (var i = 0; i < pText.Length; i++)
        {
            var aChar = pText[i];
            if (char.IsHighSurrogate(aChar) && i + 1 < pText.Length && char.IsLowSurrogate(pText[i + 1]))
            {
                var aCount = Encoding.UTF8.GetBytes(pText.AsSpan(i, 2), aBuffer);
                for (var b = 0; b < aCount; b++) aBytes.Add(aBuffer[b]);
                i++;
            }
            else if (char.IsSurrogate(aChar))
            {
                aBytes.Add((byte)(0xE0 | (aChar >> 12)));
                aBytes.Add((byte)(0x80 | ((aChar >> 6) & 0x3F)));
                aBytes.Add((byte)(0x80 | (aChar & 0x3F)));
            }
            else
            {
                var aCount = Encoding.UTF8.GetBytes(pText.AsSpan(i, 1), aBuffer);
                for (var b = 0; b < aCount; b++) aBytes.Add(aBuffer[b]);
            }
        }
        return aBytes.ToArray();
    }

    /// <summary>
    /// A walk over an object of the file that finds what the record reader would pass over in silence: a key that
    /// appears twice in one object (the reader keeps the last value) and text, in a key or a value, that is not valid
    /// UTF-8 or holds half of a surrogate pair. It reuses its working sets from one level to the next.
    /// </summary>
    private sealed class TextScan
    {
        /// <summary>The most places one message lists; the rest are counted.</summary>
        private const int MaxListed = 10;

        private readonly HashSet<string> mKeys = new(StringComparer.Ordinal);
        private readonly List<Segment> mPath = new();
        private readonly List<string> mDuplicates = new();
        private readonly List<string> mTextFaults = new();
        private string mRoot = string.Empty;
        private int mDuplicateCount;

        public int TextFaults { get; private set; }

        /// <summary>Starts a new scan; <paramref name="pRoot"/> names the scanned object in the messages ("the level").</summary>
        public void Clear(string pRoot)
        {
            mRoot = pRoot;
            mPath.Clear();
            mDuplicates.Clear();
            mTextFaults.Clear();
            mDuplicateCount = 0;
            TextFaults = 0;
        }

        /// <summary>The keys of one object only (the set's own keys; each level is scanned on its own).</summary>
        public void ScanKeys(JsonElement pObject) => ScanObjectKeys(pObject);

        /// <summary>An element and everything below it.</summary>
        public void Scan(JsonElement pElement)
        {
            switch (pElement.ValueKind)
            {
                case JsonValueKind.Object:
                    ScanObjectKeys(pElement);
                    foreach (var aProperty in pElement.EnumerateObject())
                    {
                        mPath.Add(new Segment(aProperty, -1));
                        Scan(aProperty.Value);
                        mPath.RemoveAt(mPath.Count - 1);
                    }
                    break;
                case JsonValueKind.Array:
                    var aIx = 0;
                    foreach (var aItem in pElement.EnumerateArray())
                    {
                        mPath.Add(new Segment(default, aIx++));
                        Scan(aItem);
                        mPath.RemoveAt(mPath.Count - 1);
                    }
                    break;
                case JsonValueKind.String:
                    if (TextFault(JsonMarshal.GetRawUtf8Value(pElement)) is { } aFault) AddTextFault($"{Path()} {aFault}");
                    break;
            }
        }

        /// <summary>
        /// Logs what was found under <paramref name="pPrefix"/>: duplicated keys as a warning, and text faults as an
        /// error (only when <paramref name="pRefuse"/> is false; otherwise the caller refuses the level with them).
        /// The number of messages logged.
        /// </summary>
        public int Report(string pPrefix, bool pRefuse)
        {
            var aMessages = 0;
            if (mDuplicateCount > 0)
            {
                aMessages++;
                GenLog.LogWarning($"{pPrefix}{(mDuplicateCount == 1 ? "a key appears" : "keys appear")} more than once in one object: {List(mDuplicates, mDuplicateCount)}; the last value of each is used.");
            }
            if (TextFaults > 0 && !pRefuse)
            {
                aMessages++;
                GenLog.LogError($"{pPrefix}{List(mTextFaults, TextFaults)}; {(TextFaults == 1 ? "that key is" : "those keys are")} not read as part of {mRoot}.");
            }
            return aMessages;
        }

        /// <summary>The text faults of a level, as the reason it is refused.</summary>
        public string TextFaultSummary() => List(mTextFaults, TextFaults);

        /// <summary>
        /// What is wrong with a JSON text as the file holds it (a key, or a value with its quotes): null when it reads
        /// as text. Escapes are read as JSON reads them: a \u escape of a high surrogate must be followed by one of a
        /// low surrogate.
        /// </summary>
        public static string? TextFault(ReadOnlySpan<byte> pRaw)
        {
            if (!Utf8.IsValid(pRaw)) return "holds bytes that are not valid UTF-8";
            var aHighPending = false;
            for (var i = pRaw.IndexOf((byte)'\\'); i >= 0 && i < pRaw.Length - 1;)
            {
                var aEscape = pRaw[i + 1];
                var aUnit = aEscape == 'u' && i + 5 < pRaw.Length ? Hex(pRaw.Slice(i + 2, 4)) : -1;
                var aHigh = aUnit is >= 0xD800 and <= 0xDBFF;
                var aLow = aUnit is >= 0xDC00 and <= 0xDFFF;
                if (aHighPending && !aLow) return LoneSurrogate;
                if (aLow && !aHighPending) return LoneSurrogate;
                aHighPending = aHigh;
                var aNext = i + (aUnit >= 0 ? 6 : 2);
                if (aHighPending && (aNext >= pRaw.Length || pRaw[aNext] != '\\')) return LoneSurrogate;
                var aFurther = aNext < pRaw.Length ? pRaw[aNext..].IndexOf((byte)'\\') : -1;
                i = aFurther < 0 ? -1 : aNext + aFurther;
            }
            return aHighPending ? LoneSurrogate : null;
        }

        private const string LoneSurrogate = "holds half of a surrogate pair (a \\u escape from D800 to DFFF without its other half)";

        private static int Hex(ReadOnlySpan<byte> pDigits)
        {
            var aValue = 0;
            foreach (var aDigit in pDigits)
            {
                var aNibble = aDigit switch
                {
                    >= (byte)'0' and <= (byte)'9' => aDigit - '0',
                    >= (byte)'a' and <= (byte)'f' => aDigit - 'a' + 10,
                    >= (byte)'A' and <= (byte)'F' => aDigit - 'A' + 10,
                    _ => -1,
                };
                if (aNibble < 0) return -1;
                aValue = (aValue << 4) | aNibble;
            }
            return aValue;
        }

        private void ScanObjectKeys(JsonElement pObject)
        {
            mKeys.Clear();
            var aIx = 0;
            foreach (var aProperty in pObject.EnumerateObject())
            {
                aIx++;
                if (TextFault(JsonMarshal.GetRawUtf8PropertyName(aProperty)) is { } aFault)
                {
                    AddTextFault($"key {aIx} of {(mPath.Count == 0 ? mRoot : Path())} {aFault}");
                }
                else if (!mKeys.Add(aProperty.Name))
                {
                    mDuplicateCount++;
                    if (mDuplicates.Count < MaxListed) mDuplicates.Add(mPath.Count == 0 ? aProperty.Name : Path() + "." + aProperty.Name);
                }
            }
        }

        private void AddTextFault(string pFault)
        {
            TextFaults++;
            if (mTextFaults.Count < MaxListed) mTextFaults.Add(pFault);
        }

        /// <summary>"mSquareData[20].mUnlockCount"; built only for a message.</summary>
        private string Path()
        {
            var aText = new StringBuilder();
            foreach (var aPart in mPath)
            {
                if (aPart.Index >= 0)
                {
                    aText.Append('[').Append(aPart.Index).Append(']');
                    continue;
                }
                if (aText.Length > 0) aText.Append('.');
                aText.Append(TextFault(JsonMarshal.GetRawUtf8PropertyName(aPart.Property)) is null ? aPart.Property.Name : "?");
            }
            return aText.ToString();
        }

        /// <summary>One step of the path to the scanned element: a key, or an index of a list (0 or more).</summary>
        private readonly record struct Segment(JsonProperty Property, int Index);

        private static string List(List<string> pListed, int pCount) =>
            pCount > pListed.Count ? $"{string.Join(", ", pListed)} and {pCount - pListed.Count} more" : string.Join(", ", pListed);
    }
}
