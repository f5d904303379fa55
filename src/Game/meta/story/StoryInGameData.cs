using Engine;
using Engine.Json;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The long-lived table of story beats, keyed by level index: whether winning a level yields the next piece of the
/// statue figure, and which story text follows the win. The table is read once, when the service is made, from the
/// text resource <see cref="TablePath"/> (unless the scene set <see cref="mStoryDatas"/> already), and never changes
/// after that.
/// <para>
/// Both lookups walk the table from its first entry and stop at the first entry above the level asked for, so the
/// entries must be in ascending order of level. The file is checked as it is read (ascending levels, no more piece
/// beats than the statue has pieces, story terms the English table knows, a usable hold time); an entry that breaks
/// a rule is logged by its position and dropped, and the rest of the table is kept.
/// </para>
/// </summary>
public sealed class StoryInGameData : Singleton<StoryInGameData>
{
    /// <summary>The resource the shipped table is read from.</summary>
    public const string DefaultTablePath = "Story/StoryBeats";

    /// <summary>The language whose table must hold every story term of the file.</summary>
    public const string TermsLanguage = "English";

    /// <summary>One story beat. A plain record handed out by reference: the table's own entry, not a copy.</summary>
    public sealed class StoryData
    {
        /// <summary>Localisation term of the story text shown after the level; "" for none.</summary>
        public string mTextID = string.Empty;

        /// <summary>Sound id of a voice-over for the beat; carried with the beat (the level-won dialog does not play it).</summary>
        public string mVoiceover = string.Empty;

        /// <summary>Seconds the fully typed story text stays on screen before the story panel closes.</summary>
        public float mTimeDelay;

        /// <summary>Level index (0-based) whose win this beat follows; -1 marks the empty record.</summary>
        public int mShowOnLevel = -1;

        /// <summary>Winning the level yields the next statue piece.</summary>
        public bool mPieceFound;
    }

    /// <summary>The file's shape: the beats under the name of the table's field.</summary>
    public sealed class StoryTableFile
    {
        public StoryData?[]? mStoryDatas;
    }

    /// <summary>The beats in ascending order of <see cref="StoryData.mShowOnLevel"/>; set in the scene or read at creation.</summary>
    public StoryData?[]? mStoryDatas;

    /// <summary>Set in the scene: the text resource the table is read from when <see cref="mStoryDatas"/> is not set.</summary>
    public string TablePath = DefaultTablePath;

    /// <summary>The live table, or null.</summary>
    public static StoryInGameData? _mInstance => Instance;

    protected override void OnInstanceCreated()
    {
        if (mStoryDatas is null) LoadTable(TablePath);
    }

    // ---------------------------------------------------------------- static interface

    /// <summary>
    /// The beat of level <paramref name="pIx"/>: the table's own entry, or a new empty record (no text, no piece,
    /// level -1) when there is none, no table or a negative level.
    /// </summary>
    public static StoryData GetStoryData(int pIx)
    {
        var aTable = Instance?.mStoryDatas;
        if (aTable is null || pIx < 0) return new StoryData();
        foreach (var aEntry in aTable)
        {
            if (aEntry is null) continue;
            if (aEntry.mShowOnLevel == pIx) return aEntry;
            if (aEntry.mShowOnLevel > pIx) break;
        }
        return new StoryData();
    }

    /// <summary>
    /// The number of statue pieces found up to and including level <paramref name="pLevel"/> (0 when none yet);
    /// -1 without a table or for a negative level.
    /// </summary>
    public static int GetPieceFoundNumber(int pLevel)
    {
        var aTable = Instance?.mStoryDatas;
        if (aTable is null || pLevel < 0) return -1;
        var aCount = 0;
        foreach (var aEntry in aTable)
        {
            if (aEntry is null) continue;
            if (aEntry.mShowOnLevel > pLevel) break;
            if (aEntry.mPieceFound) aCount++;
        }
        return aCount;
    }

    // ---------------------------------------------------------------- reading the table

    /// <summary>Reads the table from a text resource; a missing or unreadable file leaves an empty table (logged).</summary>
    internal void LoadTable(string pResourcePath)
    {
        string? aText;
        try
        {
            aText = Runtime.Resources.LoadText(pResourcePath ?? string.Empty);
        }
        catch (Exception aEx)
        {
            GenLog.LogError($"StoryInGameData.LoadTable(): reading [{pResourcePath}] failed: {aEx.Message}\n{aEx.StackTrace}");
            aText = null;
        }
        if (aText is null)
        {
            GenLog.LogError($"StoryInGameData.LoadTable(): the story table [{pResourcePath}] does not exist; the game runs without story beats.");
            mStoryDatas = [];
            return;
        }
        var aLocalization = Runtime.Localization;
        mStoryDatas = ReadTable(aText, pResourcePath ?? string.Empty, aTerm => aLocalization.HasTerm(TermsLanguage, aTerm));
        GenLog.Log($"StoryInGameData: {mStoryDatas.Length} story beats read from [{pResourcePath}].");
    }

    /// <summary>
    /// The checked beats of a story file. Broken JSON gives an empty table; an entry that breaks a rule is dropped.
    /// Every fault is logged as an error naming the file and the entry.
    /// </summary>
    internal static StoryData[] ReadTable(string pText, string pSource, Func<string, bool> pKnownTerm)
    {
        if (!JsonRecords.TryRead(pText ?? string.Empty, StoryJsonContext.Default.StoryTableFile, out var aFile, out var aError))
        {
            GenLog.LogError($"StoryInGameData.LoadTable(): the story table [{pSource}] cannot be read ({aError}); the game runs without story beats.");
            return [];
        }
        var aEntries = aFile.mStoryDatas ?? [];
        var aKept = new List<StoryData>(aEntries.Length);
        var aPieces = 0;
        for (var i = 0; i < aEntries.Length; i++)
        {
            var aEntry = aEntries[i];
            var aFault = aEntry is null ? "it is empty (null)" : FaultOf(aEntry, aKept, aPieces, pKnownTerm);
            if (aFault is not null)
            {
                var aWhat = aEntry is null ? string.Empty : $" (level {aEntry.mShowOnLevel}, term \"{aEntry.mTextID}\")";
                GenLog.LogError($"StoryInGameData.LoadTable(): [{pSource}] entry {i}{aWhat}: {aFault}; the entry is dropped.");
                continue;
            }
            if (aEntry!.mPieceFound) aPieces++;
            aKept.Add(aEntry);
        }
        return aKept.ToArray();
    }

    /// <summary>What is wrong with an entry given the entries kept before it, or null when it may stay (its missing texts become "").</summary>
    private static string? FaultOf(StoryData pEntry, List<StoryData> pKept, int pPieces, Func<string, bool> pKnownTerm)
    {
        pEntry.mTextID ??= string.Empty;
        pEntry.mVoiceover ??= string.Empty;
        if (pEntry.mShowOnLevel < 0) return $"the level {pEntry.mShowOnLevel} is below 0";
        if (pKept.Count > 0 && pEntry.mShowOnLevel <= pKept[^1].mShowOnLevel)
            return $"the levels must ascend, and the entry before it is for level {pKept[^1].mShowOnLevel}";
        if (pEntry.mPieceFound && pPieces >= StatueFigure.PieceCount)
            return $"it would yield piece {pPieces + 1} of a statue of {StatueFigure.PieceCount} pieces";
        if (pEntry.mTextID.Length > 0 && !pKnownTerm(pEntry.mTextID))
            return $"the story term \"{pEntry.mTextID}\" is not in the {TermsLanguage} table";
        if (!float.IsFinite(pEntry.mTimeDelay) || pEntry.mTimeDelay < 0f)
            return $"the hold time {pEntry.mTimeDelay} is not a number of seconds of 0 or more";
        return null;
    }
}
