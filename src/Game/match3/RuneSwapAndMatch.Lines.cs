namespace Game.Match3;

/// <summary>The line tests, the cascade scan and the hint's search for a line-making swap.</summary>
public sealed partial class RuneSwapAndMatch
{
    // Scratch lists, reused so that a scan that finds nothing allocates nothing; arrays are built only for a line.
    private readonly List<SquareInfo> mSideA = new(BoardManager.Columns);
    private readonly List<SquareInfo> mSideB = new(BoardManager.Columns);
    private readonly List<SquareInfo> mHoriz = new(BoardManager.Columns);
    private readonly List<SquareInfo> mVert = new(BoardManager.Rows);
    private readonly List<SquareInfo> mScanH = new(BoardManager.Columns);
    private readonly List<SquareInfo> mScanV = new(BoardManager.Rows);
    private readonly List<SquareInfo> mAutoV = new(BoardManager.Rows * BoardManager.Columns);
    private readonly SquareArrays mResultArrays = new();

    /// <summary>
    /// Whether the square joins a line for the id and the direction: a resting rune that can match, may be swapped,
    /// and lines up with the id. A wildcard id takes the colour of the first rune that joins.
    /// </summary>
    private static bool Joins(Square? pSquare, ref int pRuneId, bool pVertical)
    {
        if (!HelpersGame.IsMatchPossible(pSquare)) return false;
        var aRune = pSquare!.mRune!;
        if (!aRune.CanSwap() || !aRune.CanMatch(pRuneId, pVertical)) return false;
        if (pRuneId == RuneIds.RUNE_ANY) pRuneId = aRune.mRuneData.mRuneID;
        return true;
    }

    /// <summary>Walks from (<paramref name="pX"/>, <paramref name="pY"/>) by the step, adding every joining square, up to the first that does not join, <paramref name="pStopAt"/>'s square, or the edge.</summary>
    private static void ScanSide(Square?[,] pBoard, int pX, int pY, int pDx, int pDy, ref int pRuneId, Rune? pStopAt, List<SquareInfo> pInto)
    {
        var aVertical = pDy != 0;
        for (int x = pX + pDx, y = pY + pDy; InBoard(pBoard, y, x); x += pDx, y += pDy)
        {
            var aSquare = pBoard[y, x];
            if (pStopAt is not null && aSquare is not null && ReferenceEquals(aSquare.mRune, pStopAt)) break;
            if (!Joins(aSquare, ref pRuneId, aVertical)) break;
            pInto.Add(new SquareInfo(aSquare, pY: y, pX: x));
        }
    }

    /// <summary>
    /// One axis of a swap test: both sides of the destination, each with its own id. Equal ids afterwards make one
    /// line of both sides when they hold two or more squares together; different ids (a wildcard that met two
    /// colours) let each side of two or more count by itself. Fills <paramref name="pLine"/>, first side first.
    /// </summary>
    private void SwapAxisScan(Square?[,] pBoard, SquareInfo pDest, Rune pRune, bool pVertical, List<SquareInfo> pLine)
    {
        pLine.Clear();
        if (!pRune.CanMatch(pVertical)) return;
        mSideA.Clear();
        mSideB.Clear();
        int aIdA = pRune.mRuneData.mRuneID, aIdB = aIdA;
        var (aDx, aDy) = pVertical ? (0, 1) : (1, 0);
        ScanSide(pBoard, pDest.mX, pDest.mY, aDx, aDy, ref aIdA, pRune, mSideA);
        ScanSide(pBoard, pDest.mX, pDest.mY, -aDx, -aDy, ref aIdB, pRune, mSideB);
        if (aIdA == aIdB)
        {
            if (mSideA.Count + mSideB.Count < 2) return;
            Append(pLine, mSideA);
            Append(pLine, mSideB);
            return;
        }
        if (mSideA.Count >= 2) Append(pLine, mSideA);
        if (mSideB.Count >= 2) Append(pLine, mSideB);
    }

    private static void Append(List<SquareInfo> pTo, List<SquareInfo> pFrom)
    {
        for (var i = 0; i < pFrom.Count; i++) pTo.Add(pFrom[i]);
    }

    /// <summary>
    /// The swap test: the rune of <paramref name="pStartSq"/> as if it stood on <paramref name="pDestSq"/>, before the
    /// runes change squares. The rune on the destination is never looked at, and the moved rune's own square stops
    /// the scan that points back to it.
    /// </summary>
    public RuneMatchResult TryAMatch(SquareInfo pStartSq, SquareInfo pDestSq)
    {
        var aBoard = BoardManager.GetBoardGrid();
        var aRune = pStartSq.mSquare?.mRune;
        if (aBoard is null || aRune is null || !InBoard(aBoard, pDestSq.mY, pDestSq.mX)) return RuneMatchResult.Failed(pDestSq);
        SwapAxisScan(aBoard, pDestSq, aRune, pVertical: false, mHoriz);
        SwapAxisScan(aBoard, pDestSq, aRune, pVertical: true, mVert);
        var aHorizLine = mHoriz.Count >= 2;
        var aVertLine = mVert.Count >= 2;
        if (!aHorizLine && !aVertLine) return RuneMatchResult.Failed(pDestSq);

        // The moved rune is listed once: in the horizontal line when there is one.
        var aResult = new RuneMatchResult
        {
            mMatchSuccess = true,
            mMatchesHoriz = aHorizLine ? Squares(mHoriz, pStartSq.mSquare) : RuneMatchResult.NoSquares,
            mMatchesHorizSquares = aHorizLine ? Squares(mHoriz, pDestSq.mSquare) : RuneMatchResult.NoSquares,
            mMatchesVert = aVertLine ? Squares(mVert, aHorizLine ? null : pStartSq.mSquare, pAddLast: !aHorizLine) : RuneMatchResult.NoSquares,
            mMatchesVertSquares = aVertLine ? Squares(mVert, aHorizLine ? null : pDestSq.mSquare, pAddLast: !aHorizLine) : RuneMatchResult.NoSquares,
            mSqTested = pDestSq,
        };
        aResult.mMatchCount = (aHorizLine ? mHoriz.Count + 1 : 0) + (aVertLine ? mVert.Count + (aHorizLine ? 0 : 1) : 0);
        return aResult;
    }

    /// <summary>The squares of the list, followed by <paramref name="pLast"/> when <paramref name="pAddLast"/>.</summary>
    private Square?[] Squares(List<SquareInfo> pList, Square? pLast, bool pAddLast = true)
    {
        var aSquares = mResultArrays.Take(pList.Count + (pAddLast ? 1 : 0));
        for (var i = 0; i < pList.Count; i++) aSquares[i] = pList[i].mSquare;
        if (pAddLast) aSquares[^1] = pLast;
        return aSquares;
    }

    /// <summary>
    /// The row scan from a square: right, then left, with one id shared by both sides (a wildcard that found a colour
    /// on the right looks for that colour on the left). The start square is not listed. The answer is a list the
    /// referee reuses: read it before the next scan.
    /// </summary>
    public List<SquareInfo> TryMatchHorizontal(Square?[,] pBoard, SquareInfo pStartSq, int pRuneIDToMatch) =>
        LineScan(pBoard, pStartSq, pRuneIDToMatch, pVertical: false, mScanH);

    /// <summary>The column scan from a square: down, then up, as <see cref="TryMatchHorizontal"/>.</summary>
    public List<SquareInfo> TryMatchVertical(Square?[,] pBoard, SquareInfo pStartSq, int pRuneIDToMatch) =>
        LineScan(pBoard, pStartSq, pRuneIDToMatch, pVertical: true, mScanV);

    private static List<SquareInfo> LineScan(Square?[,] pBoard, SquareInfo pStartSq, int pRuneId, bool pVertical, List<SquareInfo> pInto)
    {
        pInto.Clear();
        var aRune = pStartSq.mSquare?.mRune;
        if (aRune is null || !aRune.CanMatch(pVertical) || !InBoard(pBoard, pStartSq.mY, pStartSq.mX)) return pInto;
        var (aDx, aDy) = pVertical ? (0, 1) : (1, 0);
        ScanSide(pBoard, pStartSq.mX, pStartSq.mY, aDx, aDy, ref pRuneId, null, pInto);
        ScanSide(pBoard, pStartSq.mX, pStartSq.mY, -aDx, -aDy, ref pRuneId, null, pInto);
        return pInto;
    }

    /// <summary>
    /// The automatic test at a square, runes in place: its row, and the columns through it and through every square of
    /// its row line (L, T and cross shapes), all scanned for the start rune's id.
    /// </summary>
    public RuneMatchResult TryAutoMatch(SquareInfo pStartSq)
    {
        var aBoard = BoardManager.GetBoardGrid();
        var aRune = pStartSq.mSquare?.mRune;
        if (aBoard is null || aRune is null) return RuneMatchResult.Failed(pStartSq);
        var aId = aRune.mRuneData.mRuneID;
        var aRow = TryMatchHorizontal(aBoard, pStartSq, aId);
        var aRowLine = aRow.Count >= 2;
        mAutoV.Clear();
        AddColumn(aBoard, pStartSq, aId);
        if (aRowLine)
        {
            for (var i = 0; i < aRow.Count; i++) AddColumn(aBoard, aRow[i], aId);
        }
        var aColLine = mAutoV.Count >= 2;
        if (!aRowLine && !aColLine) return RuneMatchResult.Failed(pStartSq);

        var aHoriz = Squares(aRow, pStartSq.mSquare, pAddLast: aRowLine);
        var aVert = mAutoV.Count == 0 ? mResultArrays.Take(1) : Squares(mAutoV, pStartSq.mSquare, pAddLast: !aRowLine);
        return new RuneMatchResult
        {
            mMatchSuccess = true,
            mMatchCount = (aRowLine ? aRow.Count + 1 : 0) + (aColLine ? mAutoV.Count + (aRowLine ? 0 : 1) : 0),
            mMatchesHoriz = aHoriz,
            mMatchesVert = aVert,
            mMatchesHorizSquares = mResultArrays.Copy(aHoriz),
            mMatchesVertSquares = mResultArrays.Copy(aVert),
            mSqTested = pStartSq,
        };
    }

    private void AddColumn(Square?[,] pBoard, SquareInfo pSquare, int pRuneId)
    {
        var aColumn = TryMatchVertical(pBoard, pSquare, pRuneId);
        if (aColumn.Count >= 2) Append(mAutoV, aColumn);
    }

    /// <summary>
    /// The board scan: every resting rune above the bottom row, rows from the top and columns from the left, is the
    /// start of an automatic test; each line found is marked AutoMatched and removed (runes removed earlier in the
    /// scan join no later line), its squares hit when <paramref name="pFlipSquares"/>, and "MatchMadeAuto" raised when
    /// <paramref name="pTriggerNotifications"/>. True when any line was found.
    /// </summary>
    public bool AutoMatch(bool pTriggerNotifications, bool pFlipSquares, bool pImmediate)
    {
        var aBoard = BoardManager.GetBoardGrid();
        if (aBoard is null) return false;
        var aRunes = RuneSpawner.GetRuneGrid();
        var aRows = aBoard.GetLength(0);
        var aColumns = aBoard.GetLength(1);
        // A scan that found nothing finds nothing again while nothing it reads was set since.
        if (!sTestsEveryStart && mScanQuiet.Holds(aBoard, aRunes) && mScanGridChanges == BoardMotion.sGridChanges) return false;
        var aBefore = BoardMotion.Changes;
        mScanGridChanges = BoardMotion.sGridChanges;
        var aFound = false;
        var aKeysRead = false;
        for (var y = 0; y < aRows - 1; y++)
        {
            for (var x = 0; x < aColumns; x++)
            {
                var aSquare = aBoard[y, x];
                if (aSquare is null || aSquare.mState != SquareState.SQUARE_OCCUPIED) continue;
                // The spawner's rune grid when there is one; else the rune the square holds.
                var aRune = aRunes is not null && InBoard(aRunes, y, x) ? aRunes[y, x] : aSquare.mRune;
                if (aRune is null || aRune.mRuneData.mState != Rune.State.Normal) continue;
                // Most starts make no line: the squares' join keys say so without the line tests.
                if (!aKeysRead)
                {
                    ForgetJoinKeys(aBoard);
                    aKeysRead = true;
                }
                if (!sTestsEveryStart && !MayStartLine(aBoard, y, x)) continue;
                var aResult = TryAutoMatch(new SquareInfo(aSquare, pY: y, pX: x));
                if (!aResult.mMatchSuccess) continue;
                // The line's runes are on their way out (and the listeners may have moved more): the keys are read afresh.
                aKeysRead = false;
                aFound = true;
                SetRuneStatus(aResult, Rune.RuneProps.AutoMatched);
                ApplyMatch(aResult, pImmediate);
                if (pFlipSquares) FlipSquares(aResult);
                if (pTriggerNotifications) Match3EventHandler.EnqueueMatchEvent("MatchMadeAuto", aResult);
            }
        }
        if (aFound) mScanQuiet = default;
        else mScanQuiet.Note(aBefore, aBoard, aRunes);
        return aFound;
    }

    /// <summary>Where the board scan last ran without finding a line (see <see cref="BoardMotion"/>).</summary>
    private QuietPass mScanQuiet;

    /// <summary>The spawner's rune grid changes when that scan began.</summary>
    private long mScanGridChanges;

    /// <summary>
    /// The board scan tests every start in full and runs again on a board where nothing was set since it found
    /// nothing, as it did before it kept either: set only to compare (on this thread: the tests run boards on several).
    /// </summary>
    [ThreadStatic] internal static bool sTestsEveryStart;

    /// <summary>The join key of a square no line joins.</summary>
    private const int NeverJoins = int.MinValue;

    /// <summary>A join key's bits below the rune id: the rune may stand in a row, in a column.</summary>
    private const int InRow = 1, InColumn = 2, KeyShift = 2;

    /// <summary>
    /// Per square, rows first, what <see cref="Joins"/> reads of it: <see cref="NeverJoins"/> when no line joins it
    /// (no resting rune that can match and may be swapped), else its rune's id shifted by <see cref="KeyShift"/>
    /// with the <see cref="InRow"/> and <see cref="InColumn"/> bits its modifier allows. A key is read when a start
    /// first needs it (most of a busy board's runes do not rest and start nothing): it holds while its square's
    /// stamp in <see cref="mJoinStamps"/> is <see cref="mJoinStamp"/>.
    /// </summary>
    private int[] mJoinKeys = [];

    private int[] mJoinStamps = [];
    private int mJoinStamp;
    private int mJoinColumns;
    private Square?[,]? mJoinBoard;

    /// <summary>Every square's join key is to be read again, on <paramref name="pBoard"/>, when a start needs it.</summary>
    internal void ForgetJoinKeys(Square?[,] pBoard)
    {
        var aCells = pBoard.GetLength(0) * pBoard.GetLength(1);
        if (mJoinKeys.Length != aCells)
        {
            mJoinKeys = new int[aCells];
            mJoinStamps = new int[aCells];
            mJoinStamp = 0;
        }
        mJoinColumns = pBoard.GetLength(1);
        mJoinBoard = pBoard;
        // 0 is the stamp of a key never read.
        if (++mJoinStamp == 0)
        {
            Array.Clear(mJoinStamps);
            mJoinStamp = 1;
        }
    }

    private static int JoinKey(Square? pSquare)
    {
        if (!HelpersGame.IsMatchPossible(pSquare)) return NeverJoins;
        var aRune = pSquare!.mRune!;
        if (!aRune.CanSwap()) return NeverJoins;
        var aFlags = aRune.mRuneData.mFlags;
        // A row is the horizontal direction: the vertical-only modifier keeps the rune out of it, and the other way round.
        var aWays = ((aFlags & RuneModifiers.RUNEMODIF_VERT_MATCHER) == 0 ? InRow : 0)
            | ((aFlags & RuneModifiers.RUNEMODIF_HORIZ_MATCHER) == 0 ? InColumn : 0);
        return (aRune.mRuneData.mRuneID << KeyShift) | aWays;
    }

    /// <summary>
    /// Whether the automatic test at (<paramref name="pX"/>, <paramref name="pY"/>) finds a line, from the join keys
    /// since <see cref="ForgetJoinKeys"/>: its row scan or its own column scan holds two or more squares (the
    /// columns through the row's squares count only when the row is a line already).
    /// </summary>
    internal bool MayStartLine(Square?[,] pBoard, int pY, int pX)
    {
        var aRune = pBoard[pY, pX]?.mRune;
        if (aRune is null) return false;
        var aId = aRune.mRuneData.mRuneID;
        var aRows = pBoard.GetLength(0);
        if (aRune.CanMatch(pMatchVertical: false))
        {
            // One id for both sides, as the row scan shares it.
            var aRowId = aId;
            if (KeyedSide(pY, pX, 0, 1, aRows, InRow, ref aRowId) + KeyedSide(pY, pX, 0, -1, aRows, InRow, ref aRowId) >= 2) return true;
        }
        if (!aRune.CanMatch(pMatchVertical: true)) return false;
        var aColumnId = aId;
        return KeyedSide(pY, pX, 1, 0, aRows, InColumn, ref aColumnId) + KeyedSide(pY, pX, -1, 0, aRows, InColumn, ref aColumnId) >= 2;
    }

    /// <summary><see cref="ScanSide"/>'s count of joining squares, read from the join keys; it stops at two.</summary>
    private int KeyedSide(int pY, int pX, int pDy, int pDx, int pRows, int pWay, ref int pRuneId)
    {
        var aColumns = mJoinColumns;
        var aKeys = mJoinKeys;
        var aStamps = mJoinStamps;
        var aStamp = mJoinStamp;
        var aCount = 0;
        for (int x = pX + pDx, y = pY + pDy; aCount < 2 && y >= 0 && y < pRows && x >= 0 && x < aColumns; x += pDx, y += pDy)
        {
            var aIndex = y * aColumns + x;
            int aKey;
            if (aStamps[aIndex] == aStamp)
            {
                aKey = aKeys[aIndex];
            }
            else
            {
                aKey = aKeys[aIndex] = JoinKey(mJoinBoard![y, x]);
                aStamps[aIndex] = aStamp;
            }
            if (aKey == NeverJoins || (aKey & pWay) == 0 || !HelpersGame.CanMatch(pRuneId)) break;
            var aOwn = aKey >> KeyShift;
            var aLinesUp = aOwn == RuneIds.RUNE_ANY
                ? pRuneId == RuneIds.RUNE_ANY || pRuneId > RuneIds.LAST_SPECIALRUNE
                : pRuneId == aOwn || (pRuneId == RuneIds.RUNE_ANY && aOwn > RuneIds.LAST_SPECIALRUNE);
            if (!aLinesUp) break;
            if (pRuneId == RuneIds.RUNE_ANY) pRuneId = aOwn;
            aCount++;
        }
        return aCount;
    }

    private static bool InBoard(Rune?[,] pGrid, int pY, int pX) =>
        pY >= 0 && pY < pGrid.GetLength(0) && pX >= 0 && pX < pGrid.GetLength(1);

    // ---------------------------------------------------------------- the hint's search

    private SquareInfo[]? _FindMatchForPlayer()
    {
        var aFirst = SearchSwaps(null);
        return aFirst is { } aSwap ? [aSwap.Source, aSwap.Destination] : null;
    }

    /// <summary>
    /// The hint's search: sources rows from the top and columns from the left, each tried towards up, down, left and
    /// right; a candidate counts when moving the source's rune there makes a line. Only swaps the player could make
    /// count: a candidate that the swap rule refuses is passed over, so "no swap left" means no legal one is. With
    /// <paramref name="pAll"/> null the first is the answer; otherwise every one is added in the same order.
    /// </summary>
    private (SquareInfo Source, SquareInfo Destination)? SearchSwaps(List<(SquareInfo Source, SquareInfo Destination)>? pAll)
    {
        var aBoard = BoardManager.GetBoardGrid();
        if (aBoard is null) return null;
        var aRows = aBoard.GetLength(0);
        var aColumns = aBoard.GetLength(1);
        for (var y = 0; y < aRows; y++)
        {
            for (var x = 0; x < aColumns; x++)
            {
                var aSource = aBoard[y, x];
                if (!HelpersGame.IsMatchPossible(aSource) || !HelpersGame.CanSwap(aSource)) continue;
                var aFrom = new SquareInfo(aSource, pY: y, pX: x);
                for (var d = 0; d < 4; d++)
                {
                    var (aDy, aDx) = d switch { 0 => (-1, 0), 1 => (1, 0), 2 => (0, -1), _ => (0, 1) };
                    var aY = y + aDy;
                    var aX = x + aDx;
                    if (!InBoard(aBoard, aY, aX) || !HelpersGame.IsMatchPossible(aBoard[aY, aX])) continue;
                    var aTo = new SquareInfo(aBoard[aY, aX], pY: aY, pX: aX);
                    if (!IsLegalSwap(aFrom, aTo) || !TryAMatch(aFrom, aTo).mMatchSuccess) continue;
                    if (pAll is null) return (aFrom, aTo);
                    pAll.Add((aFrom, aTo));
                }
            }
        }
        return null;
    }
}
