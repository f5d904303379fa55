using System.Globalization;
using System.Text;
using Engine;
using Engine.Json;
using Game.Framework;
using Game.Match3;

namespace Game.Editors;

/// <summary>
/// The match-3 editor's store of the level set being edited. The set lives in static fields for the whole run, so it
/// survives the trip through a test play. It is read through the game's own level-set reader and written through its
/// one writer, so the editor edits exactly what the game plays, and a saved file is byte for byte what the game's
/// writer makes of the same set.
/// </summary>
public sealed class GameEditorLevelDataHandler : Component
{
    /// <summary>One level set: its name and the casual and expert lists, under the keys of <see cref="LevelsData"/>.</summary>
    public sealed class LevelDataList
    {
        public string? mLevelSetName;
        public List<LevelData>? mLevels0;
        public List<LevelData>? mLevels1;

        /// <summary>An empty set: no name, two empty lists (the number is not used).</summary>
        public LevelDataList(int pUnused = 0)
        {
            _ = pUnused;
            mLevelSetName = string.Empty;
            mLevels0 = [];
            mLevels1 = [];
        }

        /// <summary>The set as the game's level-set record (the same level records, not copies).</summary>
        public LevelsData ToLevelsData() => new()
        {
            mLevelSetName = mLevelSetName,
            mLevels0 = mLevels0?.ToArray(),
            mLevels1 = mLevels1?.ToArray(),
        };

        public static LevelDataList From(LevelsData pSet) => new()
        {
            mLevelSetName = pSet.mLevelSetName,
            mLevels0 = pSet.mLevels0 is null ? null : [.. pSet.mLevels0],
            mLevels1 = pSet.mLevels1 is null ? null : [.. pSet.mLevels1],
        };
    }

    public const string ClassName = nameof(GameEditorLevelDataHandler);
    public const string LastFileNamePref = "LevelEditorLastFileName";

    /// <summary>Where saved sets go in the data folder, and the extension they take.</summary>
    public const string Extension = ".json";

    public static GameEditorLevelDataHandler? _mInstance { get; private set; }

    /// <summary>The name the set is saved under; the last file loaded or saved.</summary>
    public static string mCurFileName = string.Empty;

    /// <summary>The set being edited.</summary>
    public static LevelDataList mLevelData = new(0);

    /// <summary>Forgets the set (a new run starts with an empty set and no file name).</summary>
    internal static void ResetStatics()
    {
        _mInstance = null;
        mCurFileName = string.Empty;
        mLevelData = new LevelDataList(0);
    }

    static GameEditorLevelDataHandler() => StaticState.Register(ResetStatics);

    protected override void OnCreated() => _mInstance = this;

    protected override void OnStarted() => mCurFileName = StoredFileName(Runtime.Preferences.GetString(LastFileNamePref, string.Empty));

    protected override void OnDestroyed()
    {
        if (_mInstance == this) _mInstance = null;
    }

    // ---------------------------------------------------------------- names

    /// <summary>
    /// A name that may be loaded: a plain name, or a shipped resource path whose parts (between "/") are each plain
    /// ("Levels/LevelSet1"). A resource path is read, never written.
    /// </summary>
    public static bool IsLoadableName(string? pName)
    {
        if (string.IsNullOrEmpty(pName)) return false;
        foreach (var aPart in pName.Split('/'))
        {
            if (!SaveLoadHelper.IsPlainName(aPart)) return false;
        }
        return true;
    }

    /// <summary>A file name taken from a preference: kept when it could be loaded, else logged and taken as empty.</summary>
    public static string StoredFileName(string? pStored)
    {
        if (string.IsNullOrEmpty(pStored)) return string.Empty;
        if (IsLoadableName(pStored)) return pStored;
        GenLog.LogError($"{ClassName}: the stored file name \"{pStored}\" is not a usable name; it is taken as empty.");
        return string.Empty;
    }

    /// <summary>The text shown when a name cannot be saved under.</summary>
    public static string NotPlainText(string pName) =>
        $"\"{pName}\" cannot be saved: a file name is 1 to 64 letters (A-Z, a-z), digits, \"_\" or \"-\".";

    // ---------------------------------------------------------------- load and save

    /// <summary>
    /// Reads the game's text resource <paramref name="pLevelFile"/> (a saved set is found before a shipped one) as the set.
    /// "" on success, with the name as the file name; otherwise the error text, and the set and file name stay.
    /// </summary>
    public static string LoadLevelData(string pLevelFile)
    {
        if (string.IsNullOrEmpty(pLevelFile))
        {
            const string aEmpty = "LoadLevelData(): Filename is empty!";
            GenLog.LogError(aEmpty);
            return aEmpty;
        }
        var aOpenError = string.Format(CultureInfo.InvariantCulture,
            "{0}.LoadLevelData(): Failed to open [{1}]. File doesn't exist or the path is wrong.", ClassName, pLevelFile);
        if (!IsLoadableName(pLevelFile))
        {
            GenLog.LogError(aOpenError);
            return aOpenError;
        }
        var aText = Runtime.Current?.Resources.LoadText(pLevelFile);
        if (string.IsNullOrEmpty(aText))
        {
            GenLog.LogError(aOpenError);
            return aOpenError;
        }
        var aSet = JsonToLevelDataList(aText, pLevelFile, out var aReadError);
        if (aSet is null)
        {
            var aError = string.Format(CultureInfo.InvariantCulture,
                "{0}.LoadLevelData(): Failed to convert data to level data [{1}]: {2}", ClassName, pLevelFile, aReadError);
            GenLog.LogError(aError);
            return aError;
        }
        aSet.mLevels0 ??= [];
        aSet.mLevels1 ??= [];
        aSet.mLevelSetName ??= string.Empty;
        mLevelData = aSet;
        UpdateCurFileName(pLevelFile);
        return string.Empty;
    }

    /// <summary>
    /// Writes the set to "Assets/Resources/" + the file name + ".json" in the data folder (atomically, keeping the
    /// previous file as its backup). Refused, with nothing written, unless the file name is a plain name. The result
    /// says whether the file was written; its error is the text to show.
    /// </summary>
    public static Engine.Storage.DataResult SaveLevelData()
    {
        if (!SaveLoadHelper.IsPlainName(mCurFileName))
        {
            var aRefused = NotPlainText(mCurFileName);
            GenLog.LogError($"{ClassName}.SaveLevelData(): refused: {aRefused}");
            return Engine.Storage.DataResult.Failure(aRefused);
        }
        var aJson = LevelDataListToJson(mLevelData);
        if (aJson.Length == 0) return Engine.Storage.DataResult.Failure($"{ClassName}.SaveLevelData(): the set could not be written as text.");
        // The writer ends the text with its line end; the data folder's write adds that line end itself.
        var aResult = SaveLoadHelper.SaveTextResourcesFolder(mCurFileName, aJson[..^JsonRecords.NewLine.Length], Extension);
        if (aResult.Succeeded) GenLog.Log($"{ClassName}.SaveLevelData(): saved \"{SaveLoadHelper.ResourcesFolder}{mCurFileName}{Extension}\".");
        return aResult;
    }

    /// <summary>
    /// Checks a deep copy of the set as the game's reader checks a file, and names each level the game would repair or
    /// refuse (empty when the game plays every level as it stands). The set itself is not changed.
    /// </summary>
    public static List<string> CheckLevels(LevelDataList pSet, out HashSet<(int Difficulty, int Level)> pRefused)
    {
        pRefused = [];
        var aProblems = new List<string>();
        var aLists = new[] { pSet.mLevels0 ?? [], pSet.mLevels1 ?? [] };
        var aCopy = new LevelsData
        {
            mLevelSetName = pSet.mLevelSetName ?? string.Empty,
            mLevels0 = [.. aLists[0].Select(static l => l?.Clone()!)],
            mLevels1 = [.. aLists[1].Select(static l => l?.Clone()!)],
        };
        LevelSetFile.Check(aCopy, "editor check", out _);
        var aChecked = new[] { aCopy.mLevels0!, aCopy.mLevels1! };
        for (var aDiff = 0; aDiff < 2; aDiff++)
        {
            var aDifficulty = aDiff == 0 ? "casual" : "expert";
            for (var i = 0; i < aLists[aDiff].Count; i++)
            {
                var aLevel = i < aChecked[aDiff].Length ? aChecked[aDiff][i] : null;
                if (aLevel is null || !aLevel.IsPlayable)
                {
                    pRefused.Add((aDiff, i));
                    aProblems.Add($"Level {i + 1} ({aDifficulty}) would not be played: {aLevel?.Refusal ?? "no record"}");
                }
                else if (aLists[aDiff][i] is { } aOriginal && LevelText(aOriginal) != LevelText(aLevel))
                {
                    aProblems.Add($"Level {i + 1} ({aDifficulty}) would be repaired by the game (see the log).");
                }
            }
        }
        return aProblems;
    }

    private static string LevelText(LevelData pLevel) =>
        JsonRecords.Write(pLevel, Match3JsonContext.Default.LevelData);

    public static int GetNumLevels() => mLevelData.mLevels0?.Count ?? 0;

    public static LevelData? GetLevelData(int pIx, int pDifficulty)
    {
        var aList = ListOf(pDifficulty);
        return aList is null || pIx < 0 || pIx >= aList.Count ? null : aList[pIx];
    }

    /// <summary>
    /// Replaces entry <paramref name="pLevelNo"/> of the difficulty's list, or appends at the end; then, when the other
    /// list is exactly that one entry short, appends a deep copy there too.
    /// </summary>
    public static void AddUpdateLevelData(int pLevelNo, int pDiffculty, LevelData? pData)
    {
        if (pLevelNo < 0 || pData is null || pDiffculty is not (0 or 1)) return;
        var aList = EnsureList(pDiffculty);
        if (pLevelNo < aList.Count) aList[pLevelNo] = pData;
        else if (pLevelNo == aList.Count) aList.Add(pData);
        else return;
        var aOther = EnsureList(1 - pDiffculty);
        if (aOther.Count == pLevelNo) aOther.Add(pData.Clone());
    }

    public static void RemoveAt(int pIndex)
    {
        if (pIndex < 0) return;
        if (mLevelData.mLevels0 is { } a0 && pIndex < a0.Count) a0.RemoveAt(pIndex);
        if (mLevelData.mLevels1 is { } a1 && pIndex < a1.Count) a1.RemoveAt(pIndex);
    }

    public static void UpdateLevelsetName(string? pName)
    {
        if (pName is not null) mLevelData.mLevelSetName = pName;
    }

    public static void UpdateCurFileName(string pStr)
    {
        mCurFileName = pStr ?? string.Empty;
        var aPrefs = Runtime.Current?.Preferences;
        if (aPrefs is null) return;
        aPrefs.SetString(LastFileNamePref, mCurFileName);
        aPrefs.Save();
    }

    public static LevelDataList GetLevelDataList() => mLevelData;

    // ---------------------------------------------------------------- converters

    /// <summary>Reads a set; an empty text gives a set without lists. Null, with the reader's message logged, for a text that is no level set.</summary>
    public static LevelDataList? JsonToLevelDataList(string pJson) => JsonToLevelDataList(pJson, ClassName, out _);

    private static LevelDataList? JsonToLevelDataList(string pJson, string pSource, out string pError)
    {
        pError = string.Empty;
        if (string.IsNullOrEmpty(pJson)) return new LevelDataList { mLevelSetName = string.Empty, mLevels0 = null, mLevels1 = null };
        try
        {
            return LevelDataList.From(LevelSetFile.Read(pJson, pSource));
        }
        catch (JsonFormatException aEx)
        {
            pError = aEx.Message;
            GenLog.LogError($"{ClassName}.JsonToLevelDataList(): Error : {aEx.Message}");
            return null;
        }
    }

    /// <summary>The set as the game's level-set file (pretty JSON, one final line end), or "" with the error logged.</summary>
    public static string LevelDataListToJson(LevelDataList pSet)
    {
        try
        {
            return LevelSetFile.Write(pSet.ToLevelsData());
        }
        catch (Exception aEx) when (aEx is JsonFormatException or NotSupportedException or InvalidOperationException)
        {
            GenLog.LogError($"{ClassName}.LevelDataListToJson(): Error : {aEx.Message}");
            return string.Empty;
        }
    }

    /// <summary>The UTF-8 bytes of the saved file for this set.</summary>
    public static byte[] FileBytes(LevelDataList pSet) => Encoding.UTF8.GetBytes(LevelDataListToJson(pSet));

    private static List<LevelData>? ListOf(int pDifficulty) => pDifficulty switch
    {
        0 => mLevelData.mLevels0,
        1 => mLevelData.mLevels1,
        _ => null,
    };

    private static List<LevelData> EnsureList(int pDifficulty) => pDifficulty == 0
        ? mLevelData.mLevels0 ??= []
        : mLevelData.mLevels1 ??= [];
}
