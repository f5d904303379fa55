using System.Globalization;
using Engine;
using Engine.Json;
using Game.Framework;

namespace Norvex;

/// <summary>
/// The long-lived store of the pipe level pack. The pack lives in static fields for the whole run (every user sees the
/// same one); the first store object runs <see cref="Init"/> and, when <see cref="AutoLoad"/> is set, loads
/// <see cref="PuzzleLevelFile"/> as it starts. Every operation is static, reports a failure by its result and an error
/// text, and throws nothing for the conditions it checks.
/// </summary>
public sealed class PipePuzzleDataHandler : Singleton<PipePuzzleDataHandler>
{
    /// <summary>Slots of the palette every pack has at least.</summary>
    public const int PaletteSize = PipeShapes.PaletteSize;

    /// <summary>The pack the game loads at start, and the pipe-pack editor's default file name.</summary>
    public const string DefaultPackName = "PipePuzzleSimple";

    /// <summary>The pack, shared by every user for the whole run.</summary>
    public static PipePuzzleSimpleLevelPackData mPuzzlePack;

    /// <summary>The one live store object.</summary>
    public static PipePuzzleDataHandler? _mInstance => Instance;

    /// <summary>Set in the scene: load the pack when the object starts.</summary>
    public bool AutoLoad;

    /// <summary>Set in the scene: the resource name of the pack.</summary>
    public string PuzzleLevelFile = DefaultPackName;

    static PipePuzzleDataHandler()
    {
        ResetPack();
        StaticState.Register(ResetPack);
    }

    /// <summary>Back to a fresh store's pack (no levels, 100 empty palette slots); for tests and the start of a run.</summary>
    public static void ResetPack() => Init();

    protected override void OnInstanceCreated() => Init();

    protected override void OnStarted()
    {
        if (IsDuplicate || !AutoLoad) return;
        var aError = string.Empty;
        if (!LoadLevel(PuzzleLevelFile, ref aError))
            GenLog.LogError(Format("PipePuzzleDataHandler(): LoadLevel({0}) Failed: {1}", PuzzleLevelFile, aError));
    }

    /// <summary>The store's start: no levels, 100 masks of nine 0 values, 100 ids of -1.</summary>
    public static void Init()
    {
        mPuzzlePack = new PipePuzzleSimpleLevelPackData
        {
            mLevels = new List<PipePuzzleSimpleLevelData>(),
            mFlags = new List<PipePuzzleSimpleRow>(PaletteSize),
            mPieceIDs = new List<int>(PaletteSize),
        };
        PadPalette(ref mPuzzlePack);
    }

    // ---------------------------------------------------------------- load and save

    /// <summary>A pack of one level, one puzzle and one palette slot, read by <see cref="WarmUpReader"/>.</summary>
    private const string WarmUpPack = """{"mLevels":[{"mPuzzles":[{"mPuzzleGrid":[{"mRow":[-1,0,1]}]}]}],"mFlags":[{"mRow":[0,0,0]}],"mPieceIDs":[-1]}""";

    /// <summary>
    /// Reads a tiny pack and keeps nothing of it: the reader's first use is then paid in a frame of its own, not in
    /// the frame that reads the whole pack (the start of the store on the browser's interpreter).
    /// </summary>
    public static void WarmUpReader() => JsonRecords.Read(WarmUpPack, PipeJsonContext.Default.PipePuzzleSimpleLevelPackData);

    /// <summary>Replaces the whole pack with the text resource <paramref name="pFileName"/> (a saved copy first).</summary>
    public static bool LoadLevel(string pFileName, ref string pError)
    {
        var aReadError = string.Empty;
        var aText = SaveLoadHelper.LoadTextResourcesFolder(pFileName, ref aReadError);
        if (string.IsNullOrEmpty(aText))
        {
            pError = aReadError;
            GenLog.LogError(pError);
            return false;
        }
        PipePuzzleSimpleLevelPackData aPack;
        try
        {
            aPack = JsonRecords.Read(aText, PipeJsonContext.Default.PipePuzzleSimpleLevelPackData);
        }
        catch (JsonFormatException aEx)
        {
            pError = Format("PipePuzzleDataHandler().LoadLevel(): Failed to load levels from {0}: {1}\n{2}", pFileName, aEx.Message, aEx.StackTrace ?? string.Empty);
            GenLog.LogError(pError);
            return false;
        }
        // A pack without one of its lists reads it as empty.
        aPack.mLevels ??= new List<PipePuzzleSimpleLevelData>();
        aPack.mFlags ??= new List<PipePuzzleSimpleRow>();
        aPack.mPieceIDs ??= new List<int>();
        PadPalette(ref aPack);
        mPuzzlePack = aPack;
        return true;
    }

    /// <summary>
    /// Writes the pack as pretty JSON with one line end to "Assets/Resources/" + name + ".json" in the data folder. The
    /// name must be 1 to 64 ASCII letters, digits, "_" or "-"; any other name writes nothing.
    /// </summary>
    public static bool SaveLevel(string pFileName, ref string pError)
    {
        if (!SaveLoadHelper.IsPlainName(pFileName))
        {
            pError = Format("PipePuzzleDataHandler().SaveLevel(): \"{0}\" is not a usable file name (1 to 64 letters, digits, \"_\" or \"-\"); nothing was saved.", pFileName ?? string.Empty);
            GenLog.LogError(pError);
            return false;
        }
        string aText;
        try
        {
            aText = ToJson(mPuzzlePack);
        }
        catch (Exception aEx)
        {
            pError = Format("PipePuzzleDataHandler().SaveLevel(): Exception: Failed JSON Conversion: {0}\n{1}", aEx.Message, aEx.StackTrace ?? string.Empty);
            GenLog.LogError(pError);
            return false;
        }
        if (string.IsNullOrEmpty(aText))
        {
            pError = Format("PipePuzzleDataHandler().SaveLevel(): Failed JSON Conversion: String is [{0}]", aText ?? string.Empty);
            GenLog.LogError(pError);
            return false;
        }
        var aResult = SaveLoadHelper.SaveTextResourcesFolder(pFileName, aText, ".json");
        if (!aResult.Succeeded)
        {
            pError = Format("PipePuzzleDataHandler().SaveLevel(): Exception: Failed to save data to {2} : {0}\n{1}", aResult.Error ?? string.Empty, string.Empty, pFileName);
            GenLog.LogError(pError);
            return false;
        }
        return true;
    }

    /// <summary>The pack as the record writer writes it (pretty, keys in declaration order); an empty puzzle has an empty grid.</summary>
    public static string ToJson(PipePuzzleSimpleLevelPackData pPack)
    {
        var aLevels = new List<PipePuzzleSimpleLevelData>();
        foreach (var aLevel in pPack.mLevels ?? [])
        {
            var aPuzzles = new List<PipePuzzleSimpleData>();
            foreach (var aPuzzle in aLevel.mPuzzles ?? [])
            {
                var aRows = new List<PipePuzzleSimpleRow>();
                foreach (var aRow in aPuzzle.mPuzzleGrid ?? []) aRows.Add(new PipePuzzleSimpleRow(aRow.mRow ?? []));
                aPuzzles.Add(new PipePuzzleSimpleData { mPuzzleGrid = aRows });
            }
            aLevels.Add(new PipePuzzleSimpleLevelData { mPuzzles = aPuzzles });
        }
        var aFlags = new List<PipePuzzleSimpleRow>();
        foreach (var aFlag in pPack.mFlags ?? []) aFlags.Add(new PipePuzzleSimpleRow(aFlag.mRow ?? []));
        var aCopy = new PipePuzzleSimpleLevelPackData { mLevels = aLevels, mFlags = aFlags, mPieceIDs = pPack.mPieceIDs ?? [] };
        return JsonRecords.Write(aCopy, PipeJsonContext.Default.PipePuzzleSimpleLevelPackData, pIndented: true);
    }

    /// <summary>The pack a text holds, with its palette padded to 100 slots.</summary>
    /// <exception cref="JsonFormatException">The text is no pack.</exception>
    public static PipePuzzleSimpleLevelPackData FromJson(string pText)
    {
        var aPack = JsonRecords.Read(pText, PipeJsonContext.Default.PipePuzzleSimpleLevelPackData);
        aPack.mLevels ??= new List<PipePuzzleSimpleLevelData>();
        aPack.mFlags ??= new List<PipePuzzleSimpleRow>();
        aPack.mPieceIDs ??= new List<int>();
        PadPalette(ref aPack);
        return aPack;
    }

    private static void PadPalette(ref PipePuzzleSimpleLevelPackData pPack)
    {
        pPack.mFlags ??= new List<PipePuzzleSimpleRow>();
        pPack.mPieceIDs ??= new List<int>();
        for (var i = 0; i < PaletteSize; i++)
        {
            if (pPack.mPieceIDs.Count <= i) pPack.mPieceIDs.Add(-1);
            if (pPack.mFlags.Count <= i) pPack.mFlags.Add(new PipePuzzleSimpleRow(new int[DefsPipePuzzleSimple.mSubGridW * DefsPipePuzzleSimple.mSubGridH]));
        }
    }

    // ---------------------------------------------------------------- levels

    /// <summary>Replaces the level list with an empty one; masks and ids stay.</summary>
    public static void NewLevel() => mPuzzlePack.mLevels = new List<PipePuzzleSimpleLevelData>();

    public static int GetLevelCount() => mPuzzlePack.mLevels?.Count ?? 0;

    /// <summary>The stored grid (its rows themselves, not a copy) of a level and difficulty.</summary>
    public static bool GetPuzzleData(int pLevelIx, int pDifficulty, out PipePuzzleSimpleData pPipePuzzleData, ref string pError)
    {
        pPipePuzzleData = new PipePuzzleSimpleData();
        if (pLevelIx < 0 || pDifficulty < 0)
        {
            pError = Format("GetPuzzleData(): pLevelIx {0} and/or pDifficulty {1} are invalid indexes.", pLevelIx, pDifficulty);
            return false;
        }
        var aLevels = mPuzzlePack.mLevels;
        if (aLevels is null || aLevels.Count == 0)
        {
            pError = "GetPuzzleData(): mPuzzlePack.mLevels is null or empty.";
            return false;
        }
        if (pLevelIx >= aLevels.Count)
        {
            pError = Format("GetPuzzleData(): mPuzzlePack.mLevels only has {0} Levels, INDEX {1} requested.", aLevels.Count, pLevelIx);
            return false;
        }
        var aPuzzles = aLevels[pLevelIx].mPuzzles;
        var aCount = aPuzzles?.Count ?? 0;
        if (pDifficulty >= aCount)
        {
            pError = Format("GetPuzzleData(): mPuzzlePack.mLevels[{0}] only has {1} Puzzles, INDEX {2} requested.", pLevelIx, aCount, pDifficulty);
            return false;
        }
        pPipePuzzleData = aPuzzles![pDifficulty];
        return true;
    }

    /// <summary>
    /// Stores a deep copy of the grid at that level and difficulty, creating missing levels and puzzles first. A grid
    /// with a missing or empty row before its last is refused (its copy would lose the rows below), naming the row.
    /// </summary>
    public static bool SetLevelData(int pLevelIx, int pDifficulty, PipePuzzleSimpleData pPipePuzzleData, ref string pError)
    {
        pError = string.Empty;
        if (pLevelIx < 0 || pDifficulty < 0)
        {
            pError = Format("SetLevelData(): pLevelIx {0} and/or pDifficulty {1} are invalid indexes.", pLevelIx, pDifficulty);
            return false;
        }
        var aLevels = mPuzzlePack.mLevels;
        if (aLevels is null)
        {
            pError = "SetLevelData(): mPuzzlePack.mLevels is null.";
            return false;
        }
        var aRows = pPipePuzzleData.mPuzzleGrid;
        if (aRows is not null)
        {
            for (var i = 0; i < aRows.Count - 1; i++)
            {
                if (aRows[i].mRow is { Length: > 0 }) continue;
                pError = Format("SetLevelData(): row {0} of {1} is missing or empty; the grid was not stored.", i, aRows.Count);
                return false;
            }
        }
        while (aLevels.Count <= pLevelIx) aLevels.Add(new PipePuzzleSimpleLevelData(pDifficulty + 1));
        var aLevel = aLevels[pLevelIx];
        if (aLevel.mPuzzles is null)
        {
            aLevel.mPuzzles = new List<PipePuzzleSimpleData>();
            aLevels[pLevelIx] = aLevel;
        }
        while (aLevel.mPuzzles.Count < pDifficulty + 1) aLevel.mPuzzles.Add(new PipePuzzleSimpleData());
        aLevel.mPuzzles[pDifficulty] = pPipePuzzleData.Clone();
        return true;
    }

    /// <summary>Appends a level with a bordered square grid of side <paramref name="pLevelSize1"/> (casual) and one of <paramref name="pLevelSize2"/> (expert).</summary>
    public static void AddALevel(int pLevelSize1, int pLevelSize2)
    {
        CreatePipePuzzleLevelData(out var aLevel);
        CreatePipePuzzleSimpleData(pLevelSize1, pLevelSize1, out var aCasual);
        CreatePipePuzzleSimpleData(pLevelSize2, pLevelSize2, out var aExpert);
        aLevel.mPuzzles!.Add(aCasual);
        aLevel.mPuzzles.Add(aExpert);
        (mPuzzlePack.mLevels ??= new List<PipePuzzleSimpleLevelData>()).Add(aLevel);
    }

    /// <summary>Removes a level; later levels move down by one.</summary>
    public static bool RemoveLevel(int pLevelIx, ref string pError)
    {
        if (pLevelIx < 0)
        {
            pError = Format("RemoveLevel(): Index is invalid: pLevelIx {0}", pLevelIx);
            return false;
        }
        var aLevels = mPuzzlePack.mLevels;
        if (aLevels is null)
        {
            pError = "RemoveLevel(): mPuzzlePack.mLevels is null.";
            return false;
        }
        if (pLevelIx >= aLevels.Count)
        {
            pError = Format("RemoveLevel(): Index is out of bounds: pLevelIx {0}", pLevelIx);
            return false;
        }
        aLevels.RemoveAt(pLevelIx);
        return true;
    }

    /// <summary>A grid of <paramref name="pGridHeight"/> rows of <paramref name="pGridWidth"/> values: -1 on the border, 0 inside.</summary>
    public static void CreatePipePuzzleSimpleData(int pGridHeight, int pGridWidth, out PipePuzzleSimpleData aPuzzleData)
    {
        var aRows = new List<PipePuzzleSimpleRow>();
        aPuzzleData = new PipePuzzleSimpleData { mPuzzleGrid = aRows };
        if (pGridHeight <= 0 || pGridWidth <= 0) return;
        for (var i = 0; i < pGridHeight; i++)
        {
            var aRow = new int[pGridWidth];
            for (var j = 0; j < pGridWidth; j++)
                aRow[j] = i == 0 || i == pGridHeight - 1 || j == 0 || j == pGridWidth - 1 ? -1 : 0;
            aRows.Add(new PipePuzzleSimpleRow(aRow));
        }
    }

    /// <summary>A level with an empty puzzle list.</summary>
    public static void CreatePipePuzzleLevelData(out PipePuzzleSimpleLevelData pLevelData) =>
        pLevelData = new PipePuzzleSimpleLevelData { mPuzzles = new List<PipePuzzleSimpleData>() };

    /// <summary>
    /// A new bordered grid of the new size with the old grid copied into it, centred: min(o, n) rows (columns) from old
    /// offset max(0, (o - n) / 2) to new offset max(0, (n - o) / 2), halves taken toward zero.
    /// </summary>
    public static bool ResizePuzzleGrid(int pNewSize, PipePuzzleSimpleData pPipePuzzleData, out PipePuzzleSimpleData pNewPipePuzzleData)
    {
        if (pNewSize <= 0)
        {
            pNewPipePuzzleData = new PipePuzzleSimpleData { mPuzzleGrid = new List<PipePuzzleSimpleRow>() };
            return false;
        }
        CreatePipePuzzleSimpleData(pNewSize, pNewSize, out pNewPipePuzzleData);
        var aOld = pPipePuzzleData.mPuzzleGrid;
        if (aOld is null || aOld.Count == 0 || aOld[0].mRow is not { Length: > 0 } aFirst) return true;
        var aOldRows = aOld.Count;
        var aOldCols = aFirst.Length;
        var aRowCount = Math.Min(aOldRows, pNewSize);
        var aColCount = Math.Min(aOldCols, pNewSize);
        var aOldRow0 = Math.Max(0, (aOldRows - pNewSize) / 2);
        var aOldCol0 = Math.Max(0, (aOldCols - pNewSize) / 2);
        var aNewRow0 = Math.Max(0, (pNewSize - aOldRows) / 2);
        var aNewCol0 = Math.Max(0, (pNewSize - aOldCols) / 2);
        var aNew = pNewPipePuzzleData.mPuzzleGrid!;
        for (var i = 0; i < aRowCount; i++)
        {
            var aSource = aOld[aOldRow0 + i].mRow;
            if (aSource is null) continue;
            var aTarget = aNew[aNewRow0 + i].mRow!;
            for (var j = 0; j < aColCount && aOldCol0 + j < aSource.Length; j++) aTarget[aNewCol0 + j] = aSource[aOldCol0 + j];
        }
        return true;
    }

    // ---------------------------------------------------------------- palette

    /// <summary>Palette slot <paramref name="pFlagIx"/> takes a copy of the mask and the pipe id.</summary>
    public static bool UpdateFlags(int pFlagIx, int[] pFlagData, int pPieceId, ref string pError)
    {
        var aFlags = mPuzzlePack.mFlags;
        if (aFlags is null)
        {
            pError = "UpdateFlags(): mPuzzlePack.mFlags is null";
            return false;
        }
        if (pFlagIx < 0 || pFlagIx >= aFlags.Count)
        {
            pError = Format("UpdateFlags(): Index is invalid: pLevelIx {0}", pFlagIx);
            return false;
        }
        aFlags[pFlagIx] = new PipePuzzleSimpleRow((int[])(pFlagData ?? []).Clone());
        var aIds = mPuzzlePack.mPieceIDs ??= new List<int>();
        while (aIds.Count <= pFlagIx) aIds.Add(-1);
        aIds[pFlagIx] = pPieceId;
        return true;
    }

    /// <summary>The mask array of a slot (the stored array itself), or null with the error text.</summary>
    public static int[]? GetFlagsFromIndex(int pFlagIx, ref string pError)
    {
        var aFlags = mPuzzlePack.mFlags;
        if (aFlags is null)
        {
            pError = "GetFlags(): mPuzzlePack.mFlags is null";
            return null;
        }
        if (pFlagIx < 0 || pFlagIx >= aFlags.Count)
        {
            pError = Format("GetFlags(): Index is invalid: pLevelIx {0}", pFlagIx);
            return null;
        }
        return aFlags[pFlagIx].mRow;
    }

    /// <summary>The mask list itself (shared, not copied), or null with the error text.</summary>
    public static List<PipePuzzleSimpleRow>? GetFlags(ref string pError)
    {
        if (mPuzzlePack.mFlags is null) pError = "GetFlags(): mPuzzlePack.mFlags is null";
        return mPuzzlePack.mFlags;
    }

    /// <summary>The pipe-id list itself (shared, not copied), or null with the error text.</summary>
    public static List<int>? GetPieceIDs(ref string pError)
    {
        if (mPuzzlePack.mPieceIDs is null) pError = "GetPieceIDs(): mPuzzlePack.mPieceIDs is null";
        return mPuzzlePack.mPieceIDs;
    }

    private static string Format(string pFormat, params object[] pArgs) => string.Format(CultureInfo.InvariantCulture, pFormat, pArgs);
}
