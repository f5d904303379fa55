namespace Game.Match3;

/// <summary>
/// Counts what moves on a board: every setting of a square's fill state or rune and of a rune's id, state, modifier
/// or property bits; and, apart, every change of the spawner's rune grid. The board's
/// per-frame passes over its cells that read nothing else (with the squares' kinds and flags, see
/// <see cref="Square.LayoutChanges"/>) and that changed nothing the last time can rest while the count stays where that
/// pass left it: run again on the same cells they would change nothing again.
/// </summary>
internal static class BoardMotion
{
    // A board lives on one thread; the tests run boards on several.
    [ThreadStatic] internal static long sChanges;

    /// <summary>The moves counted so far on this thread.</summary>
    internal static long Changes => sChanges;

    /// <summary>Changes of the spawner's rune grid (a cell written with another rune, or the grid cleared or filled).</summary>
    [ThreadStatic] internal static long sGridChanges;
}

/// <summary>
/// Where a per-frame pass over a board's cells last ran without moving anything: the move count and the layout it
/// ran on, and the grids. While all of them are the same, the pass would find and change nothing again.
/// </summary>
internal struct QuietPass
{
    private long mMotion;
    private long mLayout;
    private object? mSquares;
    private object? mRunes;
    private bool mQuiet;

    /// <summary>True while nothing the pass reads was set since its last run, and that run moved nothing.</summary>
    public readonly bool Holds(object? pSquares, object? pRunes) =>
        mQuiet && mMotion == BoardMotion.sChanges && mLayout == Square.LayoutChanges
        && ReferenceEquals(mSquares, pSquares) && ReferenceEquals(mRunes, pRunes);

    /// <summary>After a run that began with the move count <paramref name="pBefore"/>: quiet when it moved nothing.</summary>
    public void Note(long pBefore, object? pSquares, object? pRunes)
    {
        mQuiet = BoardMotion.sChanges == pBefore;
        mMotion = pBefore;
        mLayout = Square.LayoutChanges;
        mSquares = pSquares;
        mRunes = pRunes;
    }
}

/// <summary>
/// The layout (see <see cref="Square.LayoutChanges"/>) and the grid something was last worked out on: while both are the
/// same, what follows from the squares' kinds and flags alone is still what it was.
/// </summary>
internal struct LayoutMark
{
    private long mLayout;
    private object? mGrid;
    private bool mSet;

    /// <summary>True while no square's kind or flags were set since <see cref="Note"/> on this grid.</summary>
    public readonly bool Holds(object? pGrid) => mSet && mLayout == Square.LayoutChanges && ReferenceEquals(mGrid, pGrid);

    /// <summary>What was worked out holds for the layout as it is now, on <paramref name="pGrid"/>.</summary>
    public void Note(object? pGrid)
    {
        mLayout = Square.LayoutChanges;
        mGrid = pGrid;
        mSet = true;
    }
}
