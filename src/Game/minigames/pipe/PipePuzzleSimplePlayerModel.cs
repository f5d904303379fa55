using System.Globalization;
using Engine;
using Game.Framework;

namespace Norvex;

/// <summary>
/// The logical model of one pipe puzzle: the piece code of each square, the inventory counts, the end points, the
/// channel mask of each code and the three-times-finer path grid on which a breadth-first search finds the squares
/// joined to an end point. The puzzle is solved when every end point lies in the channel network of the first one.
/// Nothing is searched at load: the first search runs after the player's first pick or placement.
/// </summary>
public sealed class PipePuzzleSimplePlayerModel : Component
{
    private const int Sub = DefsPipePuzzleSimple.mSubGridW;

    /// <summary>The distinct movable piece ids, in order of first appearance in the grid.</summary>
    public List<int> mPipeIDs = new();

    /// <summary>The inventory: pieces the player still holds per movable id, in order of first appearance.</summary>
    public PipeCountMap mPipeCounts = new();

    public int[,]? mGrid;
    public int[,]? mPathGrid;
    public bool[,]? mGridIsConnected;
    public bool[,]? mPathGridIsTested;

    /// <summary>The end-point squares, in row-major order.</summary>
    public List<(int, int)> mEndPoints = new();

    /// <summary>The channel mask of each piece code (the first palette slot of an id wins).</summary>
    public Dictionary<int, int[,]> mIdToSubPathGrid = new();

    public bool mGameIsWon;

    // The search's queue of path cells (row * columns + column), kept between searches so a warm search allocates nothing.
    private readonly Queue<int> mQueue = new();
    private static readonly int[,] sClosed = new int[Sub, Sub];

    protected override void OnCreated() => ResetData();

    public void ResetData()
    {
        mPipeIDs = new List<int>();
        mPipeCounts = new PipeCountMap();
        mEndPoints = new List<(int, int)>();
        mIdToSubPathGrid = new Dictionary<int, int[,]>();
        mGrid = null;
        mPathGrid = null;
        mGridIsConnected = null;
        mPathGridIsTested = null;
        mGameIsWon = false;
    }

    /// <summary>
    /// Builds the model from a puzzle. A puzzle that cannot be played is refused with a logged error and false: no rows
    /// or an empty first row, no masks or an empty first mask, rows of different lengths, or a square whose code has no
    /// mask in the palette.
    /// </summary>
    public bool LoadLevelData(PipePuzzleSimpleData pLevelData, List<PipePuzzleSimpleRow>? mFlags, List<int>? pPuzzlePieceIDs)
    {
        ResetData();
        var aRows = pLevelData.mPuzzleGrid;
        if (aRows is null || aRows.Count == 0 || aRows[0].mRow is not { Length: > 0 } aFirst)
            return Refuse("the puzzle grid has no rows or an empty first row");
        if (mFlags is null || mFlags.Count == 0 || mFlags[0].mRow is not { Length: > 0 })
            return Refuse("the palette has no masks or an empty first mask");

        for (var i = 0; i < mFlags.Count; i++)
        {
            var aMask = new int[Sub, Sub];
            var aValues = mFlags[i].mRow ?? [];
            for (var r = 0; r < Sub; r++)
            {
                for (var c = 0; c < Sub; c++)
                {
                    var aAt = Sub * r + c;
                    aMask[r, c] = aAt < aValues.Length ? aValues[aAt] : 0;
                }
            }
            if (pPuzzlePieceIDs is null || i >= pPuzzlePieceIDs.Count)
            {
                GenLog.LogError(string.Format(CultureInfo.InvariantCulture, "aI {0}, pPuzzlePieceIDs.Length {1}", i, pPuzzlePieceIDs?.Count ?? 0));
                GenLog.LogError(string.Format(CultureInfo.InvariantCulture, "Error: {0}", "Index was out of range. Must be non-negative and less than the size of the collection."));
                continue;
            }
            mIdToSubPathGrid.TryAdd(pPuzzlePieceIDs[i], aMask);
        }

        var aRowCount = aRows.Count;
        var aColCount = aFirst.Length;
        for (var i = 0; i < aRowCount; i++)
        {
            var aLength = aRows[i].mRow?.Length ?? 0;
            if (aLength != aColCount)
                return Refuse(string.Format(CultureInfo.InvariantCulture, "row {0} has {1} squares, the first row {2}", i, aLength, aColCount));
        }
        mGrid = new int[aRowCount, aColCount];
        mGridIsConnected = new bool[aRowCount, aColCount];
        for (var i = 0; i < aRowCount; i++)
        {
            var aRow = aRows[i].mRow!;
            for (var j = 0; j < aColCount; j++)
            {
                var aCode = aRow[j];
                if (aCode < 1 || aCode == 99) mGrid[i, j] = aCode;
                else if (aCode is >= 11 and <= 14)
                {
                    mGrid[i, j] = aCode;
                    mEndPoints.Add((i, j));
                }
                else
                {
                    mGrid[i, j] = 0;
                    if (mPipeCounts.TryGetValue(aCode, out var aCount)) mPipeCounts[aCode] = aCount + 1;
                    else
                    {
                        mPipeCounts[aCode] = 1;
                        mPipeIDs.Add(aCode);
                    }
                }
                if (!mIdToSubPathGrid.ContainsKey(aCode))
                    return Refuse(string.Format(CultureInfo.InvariantCulture, "the code {0} at row {1}, column {2} has no mask in the palette", aCode, i, j));
            }
        }
        mPathGrid = new int[aRowCount * Sub, aColCount * Sub];
        mPathGridIsTested = new bool[aRowCount * Sub, aColCount * Sub];
        for (var i = 0; i < aRowCount; i++)
        {
            for (var j = 0; j < aColCount; j++) WriteMask(i, j, mGrid[i, j]);
        }
        return true;
    }

    private bool Refuse(string pWhy)
    {
        GenLog.LogError($"PipePuzzleSimplePlayerModel.LoadLevelData(): {pWhy}; the puzzle cannot be played.");
        ResetData();
        return false;
    }

    /// <summary>The square takes the code and its nine path cells the code's mask.</summary>
    public void UpdateGrid(int pI, int pJ, int pSqId)
    {
        if (mGrid is null) return;
        mGrid[pI, pJ] = pSqId;
        WriteMask(pI, pJ, pSqId);
    }

    private void WriteMask(int pI, int pJ, int pCode)
    {
        var aMask = mIdToSubPathGrid.TryGetValue(pCode, out var aFound) ? aFound : sClosed;
        for (var r = 0; r < Sub; r++)
        {
            for (var c = 0; c < Sub; c++) mPathGrid![Sub * pI + r, Sub * pJ + c] = aMask[r, c];
        }
    }

    /// <summary>The path searches and the win test: solved when every end point is joined to the first one.</summary>
    public void UpdateGameState()
    {
        if (mGrid is null) return;
        for (var k = 0; k < mEndPoints.Count; k++)
        {
            var (aI, aJ) = mEndPoints[k];
            if (k == 0)
            {
                SearchPath(aI, aJ, true);
                mGameIsWon = true;
                foreach (var (aEi, aEj) in mEndPoints)
                {
                    if (mGridIsConnected![aEi, aEj]) continue;
                    mGameIsWon = false;
                    break;
                }
                if (mGameIsWon) return;
            }
            else SearchPath(aI, aJ, false);
        }
    }

    /// <summary>
    /// The breadth-first search from square (pI, pJ) over the open path cells. Seeds are the square's open cells in
    /// row-major order; neighbours are appended up, left, down, right, unmarked, so a cell may be queued more than once.
    /// </summary>
    public void SearchPath(int pI, int pJ, bool pRedo)
    {
        var aPath = mPathGrid;
        var aTested = mPathGridIsTested;
        var aConnected = mGridIsConnected;
        if (aPath is null || aTested is null || aConnected is null) return;
        if (pRedo)
        {
            Array.Clear(aConnected);
            Array.Clear(aTested);
        }
        var aRows = aPath.GetLength(0);
        var aCols = aPath.GetLength(1);
        mQueue.Clear();
        for (var r = 0; r < Sub; r++)
        {
            for (var c = 0; c < Sub; c++)
            {
                var aR = Sub * pI + r;
                var aC = Sub * pJ + c;
                if (aPath[aR, aC] <= 0) continue;
                aTested[aR, aC] = true;
                mQueue.Enqueue(aR * aCols + aC);
            }
        }
        while (mQueue.Count > 0)
        {
            var aCell = mQueue.Dequeue();
            var aR = aCell / aCols;
            var aC = aCell % aCols;
            aTested[aR, aC] = true;
            if (aPath[aR, aC] <= 0) continue;
            aConnected[aR / Sub, aC / Sub] = true;
            if (aR - 1 >= 0 && !aTested[aR - 1, aC]) mQueue.Enqueue((aR - 1) * aCols + aC);
            if (aC - 1 >= 0 && !aTested[aR, aC - 1]) mQueue.Enqueue(aR * aCols + aC - 1);
            if (aR + 1 < aRows && !aTested[aR + 1, aC]) mQueue.Enqueue((aR + 1) * aCols + aC);
            if (aC + 1 < aCols && !aTested[aR, aC + 1]) mQueue.Enqueue(aR * aCols + aC + 1);
        }
    }

    public int GetGridPipeID(int pI, int pJ) => mGrid![pI, pJ];

    public int[,]? GetLevelGrid() => mGrid;

    public PipeCountMap GetInventoryPipes() => mPipeCounts;

    public List<(int, int)> GetEndPointIndexes() => mEndPoints;

    public bool[,]? GetConnectivityGrid() => mGridIsConnected;

    public bool GameWon() => mGameIsWon;
}
