using System.Text.Json.Serialization;

namespace Norvex;

/// <summary>The size of a channel mask: 3 columns by 3 rows, stored row by row.</summary>
public static class DefsPipePuzzleSimple
{
    public const int mSubGridW = 3;
    public const int mSubGridH = 3;
}

/// <summary>One row of a puzzle grid, or one 3 x 3 channel mask stored row by row (9 values).</summary>
public struct PipePuzzleSimpleRow
{
    public int[]? mRow;

    public PipePuzzleSimpleRow(int[]? pRow) => mRow = pRow;
}

/// <summary>One puzzle grid, top row first; every row has the grid's width. A copy shares the row list.</summary>
public struct PipePuzzleSimpleData
{
    public List<PipePuzzleSimpleRow>? mPuzzleGrid;

    /// <summary>
    /// A deep copy: a new row list holding a copy of each row's array, in order, stopping at the first row whose
    /// array is missing or empty. A grid without rows gives an empty row list.
    /// </summary>
    public readonly PipePuzzleSimpleData Clone()
    {
        var aRows = new List<PipePuzzleSimpleRow>();
        if (mPuzzleGrid is not null)
        {
            foreach (var aRow in mPuzzleGrid)
            {
                if (aRow.mRow is null || aRow.mRow.Length == 0) break;
                aRows.Add(new PipePuzzleSimpleRow((int[])aRow.mRow.Clone()));
            }
        }
        return new PipePuzzleSimpleData { mPuzzleGrid = aRows };
    }

    /// <summary>The number of rows; 0 without a row list.</summary>
    [JsonIgnore]
    public readonly int RowCount => mPuzzleGrid?.Count ?? 0;
}

/// <summary>The puzzles of one level, indexed by difficulty: 0 casual, 1 expert.</summary>
public struct PipePuzzleSimpleLevelData
{
    public List<PipePuzzleSimpleData>? mPuzzles;

    /// <summary>A level with <paramref name="pDifficultyCount"/> empty puzzles (puzzles without a row list).</summary>
    public PipePuzzleSimpleLevelData(int pDifficultyCount)
    {
        mPuzzles = new List<PipePuzzleSimpleData>(Math.Max(0, pDifficultyCount));
        for (var i = 0; i < pDifficultyCount; i++) mPuzzles.Add(new PipePuzzleSimpleData());
    }
}

/// <summary>
/// The pipe level pack: the levels by puzzle number, and the palette (slot i pairs mask <see cref="mFlags"/>[i] with
/// pipe id <see cref="mPieceIDs"/>[i]; -1 marks an empty slot).
/// </summary>
public struct PipePuzzleSimpleLevelPackData
{
    public List<PipePuzzleSimpleLevelData>? mLevels;
    public List<PipePuzzleSimpleRow>? mFlags;
    public List<int>? mPieceIDs;
}

/// <summary>The JSON metadata of the pipe level pack: public fields by name in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PipePuzzleSimpleLevelPackData))]
internal sealed partial class PipeJsonContext : JsonSerializerContext
{
}
