using System.Numerics;

namespace Game.Match3;

// Runes already on the board moving: the automatic fall (straight, or turning diagonally under obstacles), the
// immediate fall of the first fill, the column shift of the puzzle mode and the fall-off of a lost level.
public sealed partial class RuneSpawner
{
    /// <summary>A group of neighbouring full columns, first to last.</summary>
    internal struct ColumnGroup
    {
        public int mFirst;
        public int mLast;

        public readonly int Width => mLast - mFirst + 1;
    }

    /// <summary>
    /// Each fall works out its path in the lists and asks the grid square by square, and every square a falling rune
    /// leaves is woken at once, as the fall was first written; for the tests, which play both ways.
    /// </summary>
    [ThreadStatic] internal static bool sFallsAsWritten;

    // The working lists of the path fall as first written, reused by every fall.
    private readonly List<(int Row, int Column)> mSquaresToTest = new();
    private readonly List<(int Row, int Column)> mSquaresIx = new();
    private readonly List<Vector3> mSqPositions = new();

    // The path of the fall being worked out: its squares' rows, columns and places. A path goes down a row at every
    // square (straight or diagonally), so it has a square a row at most.
    private readonly int[] mPathRows = new int[BoardManager.Rows];
    private readonly int[] mPathColumns = new int[BoardManager.Rows];
    private readonly Vector3[] mPathPlaces = new Vector3[BoardManager.Rows];

    // The squares a fall pass left outgoing, woken at the end of the pass when they still are.
    private readonly List<Square> mLeftSquares = new();

    // Path points and times by segment count, handed to the rune (which copies them).
    private readonly List<Vector3[]> mPathBuffers = new();
    private readonly List<float[]> mTimeBuffers = new();

    private readonly ColumnGroup[] mGroups = new ColumnGroup[BoardManager.Columns];

    // ---------------------------------------------------------------- automatic fall

    /// <summary>One pass of the fall, bottom rows first; with <paramref name="pFallImmediate"/> the immediate fall instead.</summary>
    internal void AutoGlyphdrop(bool pFallImmediate)
    {
        if (pFallImmediate)
        {
            AutoGlyphdropSimple();
            return;
        }
        var aGrid = mBoardGrid;
        if (aGrid is null) return;
        var aSquares = BoardCells.Of(aGrid);
        var aRunes = BoardCells.Of(mRuneGrid);
        if (aSquares.IsEmpty || aRunes.IsEmpty) return;
        // Most squares the pass leaves it fills again with the rune above: only those still outgoing at its end wake.
        var aHoldWakes = !sFallsAsWritten;
        if (aHoldWakes) Square.HoldWakes(mLeftSquares);
        try
        {
            FallPass(aGrid, aSquares, aRunes);
        }
        finally
        {
            if (aHoldWakes) Square.ReleaseWakes();
        }
    }

    private void FallPass(Square?[,] aGrid, Span<Square?> aSquares, Span<Rune?> aRunes)
    {
        for (var i = BoardManager.Rows - 2; i >= 0; i--)
        {
            var aRow = i * BoardManager.Columns;
            // The diagonal steps of MayFall are looked at only above row 12.
            var aDiagonals = i + 1 < 12;
            for (var j = 0; j < BoardManager.Columns; j++)
            {
                var k = aRow + j;
                if (aRunes[k] is null) continue;
                // Written out first, without a call (the states read from the squares' fields), what MayFall finds
                // false at a glance: the square below holds a rune (or is none), and each diagonal step it would try
                // has an occupied square above it. A rune resting in a full board (nearly all of them) is done here.
                if (aSquares[k + BoardManager.Columns] is not { mStateValue: SquareState.SQUARE_EMPTY or SquareState.SQUARE_OUTGOING }
                    && !(aDiagonals && j - 1 >= 2 && aSquares[k - 1] is not { mStateValue: SquareState.SQUARE_OCCUPIED })
                    && !(aDiagonals && j + 1 <= 16 && aSquares[k + 1] is not { mStateValue: SquareState.SQUARE_OCCUPIED }))
                {
                    continue;
                }
                if (CanFall(aRunes[k], aSquares[k]) is not { } aRune) continue;
                if (sFallsAsWritten)
                {
                    if (MayFall(aGrid, i + 1, j)) GlyphDropSmoothAsWritten(aRune, i, j, i + 1, j, aGrid);
                }
                else if (MayFall(aSquares, i + 1, j))
                {
                    GlyphDropSmooth(aRune, i, j, i + 1, j, aSquares);
                }
            }
        }
    }

    /// <summary>
    /// Whether a path fall starting at (<paramref name="pRow"/>, <paramref name="pColumn"/>) can find a square at all:
    /// that square can be filled, or one of its diagonal neighbours is a diagonal target, the first steps
    /// <see cref="GlyphDropSmooth"/> tries. When neither holds it finds nothing and changes nothing, so a rune resting
    /// on a full column (nearly every rune of a settled board) skips it.
    /// </summary>
    private static bool MayFall(Square?[,] pGrid, int pRow, int pColumn) =>
        CanBeFilled(pGrid, pRow, pColumn)
        || (pRow < 12 && ((pColumn - 1 >= 2 && IsDiagonalTarget(pGrid, pRow, pColumn - 1)) || (pColumn + 1 <= 16 && IsDiagonalTarget(pGrid, pRow, pColumn + 1))));

    /// <summary>As <see cref="MayFall(Square?[,], int, int)"/>, on the board's cells; (<paramref name="pRow"/>, <paramref name="pColumn"/>) on the board.</summary>
    private static bool MayFall(Span<Square?> pSquares, int pRow, int pColumn) =>
        (pSquares[pRow * BoardManager.Columns + pColumn] is { } aSquare && IsFree(aSquare))
        || (pRow < 12 && ((pColumn - 1 >= 2 && IsDiagonalTarget(pSquares, pRow, pColumn - 1)) || (pColumn + 1 <= 16 && IsDiagonalTarget(pSquares, pRow, pColumn + 1))));

    /// <summary>The rune at (i, j) when it rests, on an occupied square that does not hold it fast.</summary>
    private Rune? CanFall(Square?[,] pGrid, int pI, int pJ) => CanFall(mRuneGrid[pI, pJ], pGrid[pI, pJ]);

    /// <summary>The rune when it rests, on an occupied square that does not hold it fast.</summary>
    private static Rune? CanFall(Rune? pRune, Square? pSquare)
    {
        if (pRune is null || pRune.mRuneData.mState != Rune.State.Normal) return null;
        if (pSquare is null || pSquare.mStateValue != SquareState.SQUARE_OCCUPIED || pSquare.mKind is SquareType.STICKY or SquareType.STICKY_TWICE) return null;
        return pRune;
    }

    private static bool CanBeFilled(Square?[,] pGrid, int pRow, int pColumn) =>
        pRow is >= 0 and < BoardManager.Rows && pColumn is >= 0 and < BoardManager.Columns && pGrid[pRow, pColumn] is { } aSquare && aSquare.CanBeFilled();

    /// <summary>
    /// The path fall of <paramref name="pRune"/> at (<paramref name="pI"/>, <paramref name="pJ"/>): down the column
    /// from the first square (<paramref name="pStartRow"/>, <paramref name="pStartColumn"/>, on the board), then
    /// diagonally (left before right) into squares no straight fall from a drop square reaches, and down again. True
    /// when the rune moved.
    /// </summary>
    private bool GlyphDropSmooth(Rune pRune, int pI, int pJ, int pStartRow, int pStartColumn, Span<Square?> pSquares)
    {
        var aN = FindPath(pStartRow, pStartColumn, pSquares);
        if (aN == 0) return false;

        var aHeight = BoardManager.GetSquareSize().Y;
        var aT = FallTime(aN * aHeight, aHeight);
        var aColumns = mPathColumns;
        var aSegments = 0;
        var aPrevColumn = pJ;
        var aDir = int.MinValue;
        for (var s = 0; s < aN; s++)
        {
            var aStep = aColumns[s] - aPrevColumn;
            if (aStep != aDir) aSegments++;
            aDir = aStep;
            aPrevColumn = aColumns[s];
        }
        var aPoints = PathBuffer(aSegments);
        var aTimes = TimeBuffer(aSegments);
        var aSeg = 0;
        aPrevColumn = pJ;
        aDir = int.MinValue;
        var aInSegment = 0;
        for (var s = 0; s < aN; s++)
        {
            var aStep = aColumns[s] - aPrevColumn;
            if (s > 0 && aStep != aDir)
            {
                aTimes[aSeg] = aInSegment * aT / aN;
                aSeg++;
                aInSegment = 0;
            }
            aDir = aStep;
            aInSegment++;
            aPoints[aSeg] = mPathPlaces[s];
            aPrevColumn = aColumns[s];
        }
        aTimes[aSeg] = aInSegment * aT / aN;

        pRune.MoveOnPathWithTime(aPoints, aTimes, 0f);
        pRune.SetState(Rune.State.AnimatingMove);
        pRune.mRuneData.mPosTarget = mPathPlaces[aN - 1];
        PlaceRuneAt(mPathRows[aN - 1], aColumns[aN - 1], pRune, pInComing: true, pTimer: aT);
        BoardManager.RemoveRuneAt(pI, pJ, pOutGoing: true, pTimer: 0.05f);
        return true;
    }

    /// <summary>
    /// The squares of a path fall from (<paramref name="pRow"/>, <paramref name="pColumn"/>) into
    /// <see cref="mPathRows"/>, <see cref="mPathColumns"/> and <see cref="mPathPlaces"/>; their count. Down the column
    /// over the squares that can be filled, to the first blocker; a sticky square where that run ends (or starts, when
    /// it found none) ends the path; above row 12 it goes on from the row below, into the left diagonal target, else
    /// the right one.
    /// </summary>
    private int FindPath(int pRow, int pColumn, Span<Square?> pSquares)
    {
        var aN = 0;
        var aRow = pRow;
        var aColumn = pColumn;
        while (true)
        {
            var aLastRow = aRow;
            for (var r = aRow; r < BoardManager.Rows; r++)
            {
                if (pSquares[r * BoardManager.Columns + aColumn] is not { } aSquare || !IsFree(aSquare)) break;
                mPathRows[aN] = r;
                mPathColumns[aN] = aColumn;
                mPathPlaces[aN] = aSquare.Object.LocalPosition;
                aN++;
                aLastRow = r;
                if ((aSquare.mFlagBits & SquareProperties.SQUARE_IS_BLOCKER) == SquareProperties.SQUARE_IS_BLOCKER) break;
            }
            if (aLastRow < BoardManager.Rows && pSquares[aLastRow * BoardManager.Columns + aColumn]?.mKind is SquareType.STICKY or SquareType.STICKY_TWICE) break;
            var aNextRow = aN > 0 ? aLastRow + 1 : aRow;
            if (aNextRow >= 12) break;
            if (aColumn - 1 >= 2 && IsDiagonalTarget(pSquares, aNextRow, aColumn - 1)) aColumn--;
            else if (aColumn + 1 <= 16 && IsDiagonalTarget(pSquares, aNextRow, aColumn + 1)) aColumn++;
            else break;
            aRow = aNextRow;
        }
        return aN;
    }

    /// <summary>As <see cref="Square.CanBeFilled"/>, read from the square's fields.</summary>
    private static bool IsFree(Square pSquare) =>
        (pSquare.mFlagBits & SquareProperties.SQUARE_CAN_HAVE_RUNES) == SquareProperties.SQUARE_CAN_HAVE_RUNES
        && pSquare.mStateValue is SquareState.SQUARE_EMPTY or SquareState.SQUARE_OUTGOING;

    /// <summary>As <see cref="IsDiagonalTarget(Square?[,], int, int)"/>, on the board's cells.</summary>
    private static bool IsDiagonalTarget(Span<Square?> pSquares, int pRow, int pColumn)
    {
        if (pRow is < 1 or >= BoardManager.Rows) return false;
        var k = pRow * BoardManager.Columns + pColumn;
        if (pSquares[k - BoardManager.Columns]?.mStateValue == SquareState.SQUARE_OCCUPIED) return false;
        return pSquares[k] is { } aSquare && IsFree(aSquare)
            && (aSquare.mFlagBits & SquareProperties.SQUARE_IS_FILLEABLE) != SquareProperties.SQUARE_IS_FILLEABLE;
    }

    /// <summary>
    /// <see cref="GlyphDropSmooth(Rune, int, int, int, int, Span{Square?})"/> as first written: the path in lists, the
    /// grid asked square by square (<see cref="sFallsAsWritten"/>).
    /// </summary>
    private bool GlyphDropSmoothAsWritten(Rune pRune, int pI, int pJ, int pStartRow, int pStartColumn, Square?[,] pBoardGrid)
    {
        mSquaresToTest.Clear();
        mSquaresIx.Clear();
        mSqPositions.Clear();
        mSquaresToTest.Add((pStartRow, pStartColumn));
        for (var k = 0; k < mSquaresToTest.Count; k++)
        {
            var (aRow, aColumn) = mSquaresToTest[k];
            var aLastRow = aRow;
            for (var r = aRow; r < BoardManager.Rows; r++)
            {
                if (!CanBeFilled(pBoardGrid, r, aColumn)) break;
                var aSquare = pBoardGrid[r, aColumn]!;
                mSquaresIx.Add((r, aColumn));
                mSqPositions.Add(aSquare.Object.LocalPosition);
                aLastRow = r;
                if (aSquare.IsFlagSet(SquareProperties.SQUARE_IS_BLOCKER)) break;
            }
            if (aLastRow is >= 0 and < BoardManager.Rows && aColumn is >= 0 and < BoardManager.Columns
                && pBoardGrid[aLastRow, aColumn]?.mType is SquareType.STICKY or SquareType.STICKY_TWICE)
            {
                break;
            }
            var aNextRow = mSquaresIx.Count > 0 ? aLastRow + 1 : aRow;
            if (aNextRow >= 12) continue;
            if (aColumn - 1 >= 2 && IsDiagonalTarget(pBoardGrid, aNextRow, aColumn - 1)) mSquaresToTest.Add((aNextRow, aColumn - 1));
            else if (aColumn + 1 <= 16 && IsDiagonalTarget(pBoardGrid, aNextRow, aColumn + 1)) mSquaresToTest.Add((aNextRow, aColumn + 1));
        }
        var aN = mSquaresIx.Count;
        if (aN == 0) return false;

        var aT = FallTime(aN * BoardManager.GetSquareSize().Y, BoardManager.GetSquareSize().Y);
        var aSegments = CountSegments(pJ);
        var aPoints = PathBuffer(aSegments);
        var aTimes = TimeBuffer(aSegments);
        var aSeg = 0;
        var aPrevColumn = pJ;
        var aDir = int.MinValue;
        var aInSegment = 0;
        for (var s = 0; s < aN; s++)
        {
            var aColumn = mSquaresIx[s].Column;
            var aStep = aColumn - aPrevColumn;
            if (s > 0 && aStep != aDir)
            {
                aTimes[aSeg] = aInSegment * aT / aN;
                aSeg++;
                aInSegment = 0;
            }
            aDir = aStep;
            aInSegment++;
            aPoints[aSeg] = mSqPositions[s];
            aPrevColumn = aColumn;
        }
        aTimes[aSeg] = aInSegment * aT / aN;

        var (aDestRow, aDestColumn) = mSquaresIx[aN - 1];
        pRune.MoveOnPathWithTime(aPoints, aTimes, 0f);
        pRune.SetState(Rune.State.AnimatingMove);
        pRune.mRuneData.mPosTarget = mSqPositions[aN - 1];
        PlaceRuneAt(aDestRow, aDestColumn, pRune, pInComing: true, pTimer: aT);
        BoardManager.RemoveRuneAt(pI, pJ, pOutGoing: true, pTimer: 0.05f);
        return true;
    }

    /// <summary>A square a rune may step into diagonally: free, not reached by a straight fall, with nothing resting above it.</summary>
    private static bool IsDiagonalTarget(Square?[,] pGrid, int pRow, int pColumn)
    {
        if (pRow is < 1 or >= BoardManager.Rows) return false;
        if (pGrid[pRow - 1, pColumn]?.mState == SquareState.SQUARE_OCCUPIED) return false;
        return pGrid[pRow, pColumn] is { } aSquare && aSquare.CanBeFilled() && !aSquare.CanBeFilledFromTop();
    }

    /// <summary>Runs of path squares that go the same way (straight, left or right) from the rune's column.</summary>
    private int CountSegments(int pColumn)
    {
        var aCount = 0;
        var aPrev = pColumn;
        var aDir = int.MinValue;
        foreach (var (_, aColumn) in mSquaresIx)
        {
            var aStep = aColumn - aPrev;
            if (aStep != aDir) aCount++;
            aDir = aStep;
            aPrev = aColumn;
        }
        return aCount;
    }

    private Vector3[] PathBuffer(int pLength)
    {
        while (mPathBuffers.Count < pLength) mPathBuffers.Add(new Vector3[mPathBuffers.Count + 1]);
        return mPathBuffers[pLength - 1];
    }

    private float[] TimeBuffer(int pLength)
    {
        while (mTimeBuffers.Count < pLength) mTimeBuffers.Add(new float[mTimeBuffers.Count + 1]);
        return mTimeBuffers[pLength - 1];
    }

    // ---------------------------------------------------------------- immediate fall

    /// <summary>One pass of the immediate fall of the first fill: straight down, else diagonally where no straight fall reaches.</summary>
    internal void AutoGlyphdropSimple()
    {
        var aGrid = mBoardGrid;
        if (aGrid is null) return;
        for (var i = BoardManager.Rows - 2; i >= 0; i--)
        {
            for (var j = 0; j < BoardManager.Columns; j++)
            {
                if (CanFall(aGrid, i, j) is not { } aRune) continue;
                if (GlyphDropTo(aRune, i, j, j, aGrid) || !mAllowDiagonalGlyphDrop) continue;
                var aTried = false;
                var aMoved = false;
                if (j > 0 && IsDirectGlyphDropBlocked(i + 1, j - 1, aGrid))
                {
                    aTried = true;
                    aMoved = GlyphDropTo(aRune, i, j, j - 1, aGrid);
                }
                if ((!aTried || !aMoved) && j < BoardManager.Columns - 1 && IsDirectGlyphDropBlocked(i + 1, j + 1, aGrid))
                {
                    GlyphDropTo(aRune, i, j, j + 1, aGrid);
                }
            }
        }
    }

    /// <summary>True when the square at (<paramref name="pI"/>, <paramref name="pJ"/>) cannot be filled from the top.</summary>
    internal static bool IsDirectGlyphDropBlocked(int pI, int pJ, Square?[,] pBoardGrid) =>
        pI is < 0 or >= BoardManager.Rows || pJ is < 0 or >= BoardManager.Columns || pBoardGrid[pI, pJ] is not { } aSquare || !aSquare.CanBeFilledFromTop();

    /// <summary>Puts the rune at (i, j) at once on the lowest square it reaches down column <paramref name="pColumn"/> from row i + 1.</summary>
    internal bool GlyphDropTo(Rune pRune, int pI, int pJ, int pColumn, Square?[,] pBoardGrid)
    {
        var aRow = pI + 1;
        if (!CanBeFilled(pBoardGrid, aRow, pColumn)) return false;
        while (!pBoardGrid[aRow, pColumn]!.IsFlagSet(SquareProperties.SQUARE_IS_BLOCKER) && CanBeFilled(pBoardGrid, aRow + 1, pColumn)) aRow++;
        var aTarget = pBoardGrid[aRow, pColumn]!.Object.LocalPosition;
        pRune.mRuneData.mPosTarget = aTarget;
        pRune.SetPos(aTarget);
        pRune.SetState(Rune.State.Normal);
        pRune.mRuneData.mTimer = 0f;
        PlaceRuneAt(aRow, pColumn, pRune, pInComing: false, pTimer: 0f);
        BoardManager.RemoveRuneAt(pI, pJ, pOutGoing: false, pTimer: 0f);
        mFillActivity++;
        return true;
    }

    // ---------------------------------------------------------------- column shift

    /// <summary>The order of column groups: 1 when the first is wider, -1 when narrower, 0 when equal.</summary>
    internal static int Compare(ColumnGroup pArray1, ColumnGroup pArray2) => pArray1.Width.CompareTo(pArray2.Width);

    /// <summary>
    /// One step of the puzzle mode's shift: once every rune rests, the narrowest group of full columns that has an
    /// empty column on the side of the next wider group moves one column towards it.
    /// </summary>
    internal void AutoShiftColumns()
    {
        var aGrid = mBoardGrid;
        if (aGrid is null) return;
        foreach (var aRune in mRunes)
        {
            if (aRune.mRuneData.mState != Rune.State.Normal) return;
        }
        var aCount = 0;
        var aOpen = -1;
        for (var x = 0; x < BoardManager.Columns; x++)
        {
            if (IsFullColumn(aGrid, x))
            {
                if (aOpen < 0) aOpen = x;
                continue;
            }
            if (aOpen >= 0) mGroups[aCount++] = new ColumnGroup { mFirst = aOpen, mLast = x - 1 };
            aOpen = -1;
        }
        if (aCount < 2) return;
        // Narrowest first; a plain insertion sort keeps the left-to-right order among equal widths.
        for (var i = 1; i < aCount; i++)
        {
            var aGroup = mGroups[i];
            var k = i - 1;
            while (k >= 0 && Compare(mGroups[k], aGroup) > 0)
            {
                mGroups[k + 1] = mGroups[k];
                k--;
            }
            mGroups[k + 1] = aGroup;
        }
        for (var k = 0; k + 1 < aCount; k++)
        {
            var aMoving = mGroups[k];
            var aToward = mGroups[k + 1];
            var aStep = aMoving.mLast < aToward.mFirst ? 1 : -1;
            var aEdge = aStep > 0 ? aMoving.mLast : aMoving.mFirst;
            if (!IsEmptyColumn(aGrid, aEdge + aStep)) continue;
            for (var x = aEdge; x >= aMoving.mFirst && x <= aMoving.mLast; x -= aStep) ShiftColumn(aGrid, x, aStep);
            return;
        }
    }

    private bool IsFullColumn(Square?[,] pGrid, int pColumn)
    {
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            if (pGrid[y, pColumn] is { } aSquare && aSquare.mState != SquareState.SQUARE_EMPTY && mRuneGrid[y, pColumn] is not null) return true;
        }
        return false;
    }

    private static bool IsEmptyColumn(Square?[,] pGrid, int pColumn)
    {
        if (pColumn is < 0 or >= BoardManager.Columns) return false;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            if (pGrid[y, pColumn] is { } aSquare && aSquare.mState != SquareState.SQUARE_EMPTY) return false;
        }
        return true;
    }

    private void ShiftColumn(Square?[,] pGrid, int pColumn, int pStep)
    {
        var aTo = pColumn + pStep;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            var aRune = mRuneGrid[y, pColumn];
            var aTarget = pGrid[y, aTo];
            if (aRune is null || aTarget is null) continue;
            var aPos = aTarget.Object.LocalPosition;
            aRune.Move(aPos, GlyphDropTimer, 0f);
            aRune.SetState(Rune.State.Falling);
            aRune.mRuneData.mTimer = GlyphDropTimer;
            aRune.mRuneData.mPosTarget = aPos;
            PlaceRuneAt(y, aTo, aRune, pInComing: true, pTimer: GlyphDropTimer);
            BoardManager.RemoveRuneAt(y, pColumn, pOutGoing: true, pTimer: 0.05f);
        }
    }

    // ---------------------------------------------------------------- fall-off

    /// <summary>Every rune falls off the bottom, the lower rows first, and fades out at the end of its fall.</summary>
    internal void StartGlyphDrop(float pBaseTimer)
    {
        foreach (var aRune in mRunes)
        {
            if (!aRune.Alive) continue;
            var aTarget = aRune.Object.LocalPosition - new Vector3(0f, EntryHeight, 0f);
            aRune.CancelTweens();
            var aT = (BoardManager.Rows - aRune.mRuneData.mY) * EntryTimePerRow + pBaseTimer;
            aRune.Move(aTarget, aT, 0f);
            aRune.Fade(0f, 0.1f, aT);
        }
    }
}
