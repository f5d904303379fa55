using System.Text.Json;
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
/// <item>The set is refused (<see cref="JsonFormatException"/>) when it is not a level set at all: malformed JSON, a
/// top value that is not an object, or no casual list (<c>mLevels0</c> missing or not a list).</item>
/// <item>A missing expert list (<c>mLevels1</c>) is logged and read as empty: expert lookups then find no level.</item>
/// <item>A level that cannot be read (null, not an object, a value of the wrong type) or that fails a check that has
/// no sound repair is logged and skipped: it leaves its list, and the levels after it move up.</item>
/// <item>Every other fault is repaired in place and logged as a warning, so the level stays playable.</item>
/// <item>A missing set name reads as "". Lists of different lengths and an empty casual list are logged.</item>
/// </list>
/// </summary>
public static class LevelSetFile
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
    public static LevelsData Read(string pText, string pSource, out int pFaults)
    {
        pFaults = 0;
        JsonDocument aDocument;
        try
        {
            aDocument = JsonDocument.Parse(pText ?? string.Empty);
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
            var aRoot = aDocument.RootElement;
            if (aRoot.ValueKind != JsonValueKind.Object)
            {
                throw new JsonFormatException($"Level set [{pSource}]: the text holds {Describe(aRoot.ValueKind)}, not a level set object.");
            }
            var aSet = new LevelsData
            {
                mLevelSetName = ReadName(aRoot, pSource, ref pFaults),
                mLevels0 = ReadList(aRoot, 0, pSource, ref pFaults),
            };
            var aExpertMissing = !aRoot.TryGetProperty(nameof(LevelsData.mLevels1), out var aExpert) || aExpert.ValueKind != JsonValueKind.Array;
            aSet.mLevels1 = ReadList(aRoot, 1, pSource, ref pFaults);
            CheckLists(aSet, aExpertMissing, pSource, ref pFaults);
            return aSet;
        }
    }

    /// <summary>
    /// Checks a set held in memory, as reading does: faulty levels are repaired or removed and each fault is logged.
    /// False when the set has no casual list, so it cannot be played at all.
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
        pSet.mLevels0 = CheckLevels(pSet.mLevels0, 0, pSource, ref pFaults);
        var aExpertMissing = pSet.mLevels1 is null;
        if (aExpertMissing)
        {
            pFaults++;
            GenLog.LogError($"Level set [{pSource}]: mLevels1 (the expert levels) is missing; read as empty, so expert play finds no level.");
            pSet.mLevels1 = [];
        }
        else
        {
            pSet.mLevels1 = CheckLevels(pSet.mLevels1!, 1, pSource, ref pFaults);
        }
        CheckLists(pSet, aExpertMissing, pSource, ref pFaults);
        return true;
    }

    private static LevelData[] CheckLevels(LevelData?[] pLevels, int pDifficulty, string pSource, ref int pFaults)
    {
        var aKept = new List<LevelData>(pLevels.Length);
        for (var i = 0; i < pLevels.Length; i++)
        {
            var aLevel = pLevels[i];
            if (aLevel is null)
            {
                pFaults++;
                GenLog.LogError($"Level set [{pSource}], {LevelChecks.Label(pDifficulty, i)}: the level is null; the level is skipped.");
                continue;
            }
            if (LevelChecks.Check(aLevel, pSource, LevelChecks.Label(pDifficulty, i), ref pFaults)) aKept.Add(aLevel);
        }
        return aKept.ToArray();
    }

    private static string ReadName(JsonElement pRoot, string pSource, ref int pFaults)
    {
        if (pRoot.TryGetProperty(nameof(LevelsData.mLevelSetName), out var aName) && aName.ValueKind == JsonValueKind.String)
        {
            return aName.GetString() ?? string.Empty;
        }
        pFaults++;
        var aWhat = aName.ValueKind == JsonValueKind.Undefined ? "is missing" : $"holds {Describe(aName.ValueKind)}, not a text";
        GenLog.LogWarning($"Level set [{pSource}]: mLevelSetName {aWhat}; the set's name is \"\".");
        return string.Empty;
    }

    private static LevelData[] ReadList(JsonElement pRoot, int pDifficulty, string pSource, ref int pFaults)
    {
        var aKey = pDifficulty == 0 ? nameof(LevelsData.mLevels0) : nameof(LevelsData.mLevels1);
        if (!pRoot.TryGetProperty(aKey, out var aList) || aList.ValueKind != JsonValueKind.Array)
        {
            var aWhat = aList.ValueKind == JsonValueKind.Undefined ? "is missing" : $"holds {Describe(aList.ValueKind)}, not a list of levels";
            if (pDifficulty == 0)
            {
                throw new JsonFormatException($"Level set [{pSource}]: mLevels0 (the casual levels) {aWhat}; the set cannot be played.");
            }
            pFaults++;
            GenLog.LogError($"Level set [{pSource}]: mLevels1 (the expert levels) {aWhat}; read as empty, so expert play finds no level.");
            return [];
        }
        var aLevels = new List<LevelData>(aList.GetArrayLength());
        var aIx = 0;
        foreach (var aElement in aList.EnumerateArray())
        {
            var aLabel = LevelChecks.Label(pDifficulty, aIx++);
            var aLevel = ReadLevel(aElement, pSource, aLabel, ref pFaults);
            if (aLevel is not null && LevelChecks.Check(aLevel, pSource, aLabel, ref pFaults)) aLevels.Add(aLevel);
        }
        return aLevels.ToArray();
    }

    private static LevelData? ReadLevel(JsonElement pElement, string pSource, string pLabel, ref int pFaults)
    {
        string aFault;
        if (pElement.ValueKind != JsonValueKind.Object)
        {
            aFault = $"the level holds {Describe(pElement.ValueKind)}, not a level object";
        }
        else
        {
            try
            {
                return pElement.Deserialize(Match3JsonContext.Default.LevelData)!;
            }
            catch (Exception aEx) when (aEx is JsonException or NotSupportedException or InvalidOperationException)
            {
                var aPath = aEx is JsonException { Path: { Length: > 2 } aFull } ? aFull[2..] : "a value";
                aFault = $"{aPath} cannot be read: {FirstSentence(aEx.Message)}";
            }
        }
        pFaults++;
        GenLog.LogError($"Level set [{pSource}], {pLabel}: {aFault}; the level is skipped.");
        return null;
    }

    /// <summary>An empty casual list, and lists of different lengths (unless the expert list was missing, which is reported already).</summary>
    private static void CheckLists(LevelsData pSet, bool pExpertMissing, string pSource, ref int pFaults)
    {
        var aCasual = pSet.mLevels0!.Length;
        var aExpert = pSet.mLevels1!.Length;
        if (aCasual == 0)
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

    private static string Levels(int pCount) => pCount == 1 ? "1 playable level" : $"{pCount} playable levels";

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
}
