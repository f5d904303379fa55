namespace Game.Minigames.Slider;

/// <summary>One move of a solution: block <see cref="Block"/> (its index in the level's list) slides by <see cref="Cells"/>
/// cells along its axis (positive: right or up).</summary>
public readonly record struct SliderMove(int Block, int Cells);

/// <summary>A solver's answer: the fewest moves (-1 when the level cannot be solved) and one shortest sequence.</summary>
public sealed record SliderSolution(int MinMoves, IReadOnlyList<SliderMove> Moves, int StatesSeen);

/// <summary>
/// The sliding-block puzzle as cells: a 7 x 7 grid whose rows are counted upwards from the bottom (row 3 is the exit
/// row), each block a straight run of 2 or 3 cells that slides along its own axis over any number of free cells in
/// one move. A horizontal block's place is its leftmost column, a vertical block's its lowest row, exactly the
/// indexes of the level's position tables (a horizontal block's table row is counted from the top: row 6 - mYIx).
/// The main block is solved at place 6, one cell past the last column, which it reaches through the exit in row 3.
/// </summary>
public sealed class SliderPuzzle
{
    public const int Size = 7;
    public const int ExitRow = 3;

    /// <summary>The main block's place once it has left through the exit.</summary>
    public const int ExitPlace = 6;

    /// <summary>At most this many blocks fit the packed state (3 bits each).</summary>
    public const int MaxBlocks = 21;

    private readonly bool[] mHoriz;
    private readonly int[] mLength;
    private readonly int[] mLine;
    private readonly int mMain;

    private SliderPuzzle(bool[] pHoriz, int[] pLength, int[] pLine, int pMain, ulong pStart)
    {
        mHoriz = pHoriz;
        mLength = pLength;
        mLine = pLine;
        mMain = pMain;
        Start = pStart;
    }

    public int Count => mHoriz.Length;
    public int Main => mMain;
    public ulong Start { get; }
    public bool IsHorizontal(int pBlock) => mHoriz[pBlock];
    public int Length(int pBlock) => mLength[pBlock];

    /// <summary>The row (horizontal block) or column (vertical block) the block runs in.</summary>
    public int Line(int pBlock) => mLine[pBlock];

    /// <summary>
    /// The level as a puzzle, or null with the reasons: an index outside the valid range of its kind's table, two
    /// blocks on one cell, not exactly one main block, a main block that is not a horizontal two-cell block in the
    /// exit row, or more blocks than a state holds.
    /// </summary>
    public static SliderPuzzle? From(SliderGameData pLevel, List<string> pFaults)
    {
        var aBlocks = pLevel.mSliderObjects;
        var aCount = aBlocks?.Count ?? 0;
        var aFaultsBefore = pFaults.Count;
        if (aBlocks is null || aCount == 0)
        {
            pFaults.Add("the level has no blocks");
            return null;
        }
        if (aCount > MaxBlocks) pFaults.Add($"the level has {aCount} blocks, more than {MaxBlocks}");
        var aHoriz = new bool[aCount];
        var aLength = new int[aCount];
        var aLine = new int[aCount];
        var aPlaces = new int[aCount];
        var aMain = -1;
        var aCells = new int[Size * Size];
        for (var i = 0; i < aCount; i++)
        {
            var aBlock = aBlocks[i];
            aHoriz[i] = aBlock.mHoriz;
            aLength[i] = aBlock.Length;
            var aMaxPlace = Size - aLength[i];
            var (aPlaceIx, aLineIx, aLineMax) = aBlock.mHoriz ? (aBlock.mXIx, aBlock.mYIx, Size - 1) : (aBlock.mYIx, aBlock.mXIx, Size - 1);
            if (aPlaceIx < 0 || aPlaceIx > aMaxPlace || aLineIx < 0 || aLineIx > aLineMax)
            {
                pFaults.Add($"block {i} has mXIx {aBlock.mXIx}, mYIx {aBlock.mYIx}, outside the table of its kind");
                continue;
            }
            aPlaces[i] = aPlaceIx;
            aLine[i] = aBlock.mHoriz ? Size - 1 - aBlock.mYIx : aBlock.mXIx;
            if (aBlock.mMain)
            {
                if (aMain >= 0) pFaults.Add($"blocks {aMain} and {i} are both main blocks");
                aMain = i;
                if (!aBlock.mHoriz || aLength[i] != 2 || aLine[i] != ExitRow)
                    pFaults.Add($"the main block {i} is not a horizontal two-cell block in the exit row (mYIx {Size - 1 - ExitRow})");
            }
            for (var k = 0; k < aLength[i]; k++)
            {
                var aCell = aHoriz[i] ? aLine[i] * Size + aPlaces[i] + k : (aPlaces[i] + k) * Size + aLine[i];
                if (aCells[aCell] != 0) pFaults.Add($"blocks {aCells[aCell] - 1} and {i} share a cell");
                else aCells[aCell] = i + 1;
            }
        }
        if (aMain < 0) pFaults.Add("the level has no main block");
        if (pFaults.Count > aFaultsBefore) return null;
        ulong aStart = 0;
        for (var i = 0; i < aCount; i++) aStart |= (ulong)aPlaces[i] << (3 * i);
        return new SliderPuzzle(aHoriz, aLength, aLine, aMain, aStart);
    }

    public static int Place(ulong pState, int pBlock) => (int)((pState >> (3 * pBlock)) & 7UL);

    public static ulong WithPlace(ulong pState, int pBlock, int pPlace) =>
        (pState & ~(7UL << (3 * pBlock))) | ((ulong)pPlace << (3 * pBlock));

    public bool IsSolved(ulong pState) => Place(pState, mMain) == ExitPlace;

    /// <summary>The cells the blocks cover, one bit per cell (row * 7 + column); a main block past the exit covers only column 6.</summary>
    public ulong Occupied(ulong pState)
    {
        ulong aMask = 0;
        for (var i = 0; i < mHoriz.Length; i++) aMask |= CellsOf(i, Place(pState, i));
        return aMask;
    }

    private ulong CellsOf(int pBlock, int pPlace)
    {
        ulong aMask = 0;
        for (var k = 0; k < mLength[pBlock]; k++)
        {
            var aAlong = pPlace + k;
            if (aAlong >= Size) continue;
            aMask |= 1UL << (mHoriz[pBlock] ? mLine[pBlock] * Size + aAlong : aAlong * Size + mLine[pBlock]);
        }
        return aMask;
    }

    private static bool Free(ulong pOccupied, bool pHoriz, int pLine, int pAlong)
    {
        if (pAlong >= Size) return true; // the exit, past the last column of the exit row
        return (pOccupied & (1UL << (pHoriz ? pLine * Size + pAlong : pAlong * Size + pLine))) == 0;
    }

    /// <summary>Every state one move away, in a fixed order: blocks in list order, each first towards lower places (nearest first), then higher.</summary>
    public void Neighbours(ulong pState, List<(ulong State, SliderMove Move)> pResults)
    {
        pResults.Clear();
        var aOccupied = Occupied(pState);
        for (var b = 0; b < mHoriz.Length; b++)
        {
            var aPlace = Place(pState, b);
            var aLength = mLength[b];
            var aHoriz = mHoriz[b];
            var aLine = mLine[b];
            var aOthers = aOccupied & ~CellsOf(b, aPlace);
            for (var p = aPlace - 1; p >= 0 && Free(aOthers, aHoriz, aLine, p); p--)
                pResults.Add((WithPlace(pState, b, p), new SliderMove(b, p - aPlace)));
            var aMax = b == mMain ? ExitPlace : Size - aLength;
            for (var p = aPlace + 1; p <= aMax && Free(aOthers, aHoriz, aLine, p + aLength - 1); p++)
            {
                pResults.Add((WithPlace(pState, b, p), new SliderMove(b, p - aPlace)));
                if (b == mMain && p + aLength - 1 >= Size) break;
            }
        }
    }
}

/// <summary>Breadth-first search over <see cref="SliderPuzzle"/> states: the fewest moves that bring the main block out.</summary>
public static class SliderSolver
{
    /// <summary>States a search may visit before it gives up (the answer is then unsolved).</summary>
    public const int DefaultStateLimit = 4_000_000;

    /// <summary>Solves the level; null when the level is not a valid puzzle (the reasons go to <paramref name="pFaults"/>).</summary>
    public static SliderSolution? Solve(SliderGameData pLevel, List<string>? pFaults = null, int pStateLimit = DefaultStateLimit)
    {
        var aFaults = pFaults ?? new List<string>();
        var aPuzzle = SliderPuzzle.From(pLevel, aFaults);
        return aPuzzle is null ? null : Solve(aPuzzle, aPuzzle.Start, pStateLimit);
    }

    public static SliderSolution Solve(SliderPuzzle pPuzzle, ulong pStart, int pStateLimit = DefaultStateLimit)
    {
        if (pPuzzle.IsSolved(pStart)) return new SliderSolution(0, [], 1);
        var aCame = new Dictionary<ulong, (ulong From, SliderMove Move)> { [pStart] = (pStart, default) };
        var aQueue = new Queue<ulong>();
        aQueue.Enqueue(pStart);
        var aNext = new List<(ulong State, SliderMove Move)>();
        while (aQueue.Count > 0 && aCame.Count < pStateLimit)
        {
            var aState = aQueue.Dequeue();
            pPuzzle.Neighbours(aState, aNext);
            foreach (var (aTo, aMove) in aNext)
            {
                if (aCame.ContainsKey(aTo)) continue;
                aCame[aTo] = (aState, aMove);
                if (pPuzzle.IsSolved(aTo))
                {
                    var aPath = PathTo(aCame, pStart, aTo);
                    return new SliderSolution(aPath.Count, aPath, aCame.Count);
                }
                aQueue.Enqueue(aTo);
            }
        }
        return new SliderSolution(-1, [], aCame.Count);
    }

    private static List<SliderMove> PathTo(Dictionary<ulong, (ulong From, SliderMove Move)> pCame, ulong pStart, ulong pEnd)
    {
        var aMoves = new List<SliderMove>();
        for (var aState = pEnd; aState != pStart; aState = pCame[aState].From) aMoves.Add(pCame[aState].Move);
        aMoves.Reverse();
        return aMoves;
    }
}
