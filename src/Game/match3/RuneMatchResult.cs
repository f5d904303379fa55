namespace Game.Match3;

/// <summary>
/// The result of one line test, the payload of the match events. A value record: each listener gets its own copy;
/// the arrays inside are shared.
/// </summary>
/// <remarks>
/// Readers decide by length: an array of three or more entries is a line through the tested square, and when one
/// array is a line the other joins the match when it holds two or more entries. Within an array the squares of one
/// side come nearest first, right before left and lower before upper. A swap test lists the moved rune once: on the
/// square it comes from in <see cref="mMatchesHoriz"/> / <see cref="mMatchesVert"/>, on the square it goes to in the
/// two position arrays. An automatic test without a vertical line carries a <see cref="mMatchesVert"/> of one empty
/// entry. A failed test carries empty arrays.
/// </remarks>
public struct RuneMatchResult
{
    /// <summary>At least one line was found.</summary>
    public bool mMatchSuccess;

    /// <summary>The runes in the match, the tested rune counted once; 0 without a line.</summary>
    public int mMatchCount;

    /// <summary>The squares whose runes form the vertical line.</summary>
    public Square?[] mMatchesVert;

    /// <summary>The squares whose runes form the horizontal line.</summary>
    public Square?[] mMatchesHoriz;

    /// <summary>The vertical line as board positions.</summary>
    public Square?[] mMatchesVertSquares;

    /// <summary>The horizontal line as board positions.</summary>
    public Square?[] mMatchesHorizSquares;

    /// <summary>The square tested: where the rune moves to in a swap test, the start square in an automatic one.</summary>
    public SquareInfo mSqTested;

    /// <summary>
    /// The player's swap that made this result: both results of one swap carry the same number, every swap of the
    /// run a new one (from 1), so a swap whose two runes both make lines can be told from two swaps. 0 when no swap
    /// made it (an automatic match).
    /// </summary>
    public int mSwapSerial;

    /// <summary>Shared by every failed result; nobody writes into it.</summary>
    internal static readonly Square?[] NoSquares = [];

    /// <summary>No line, empty arrays, no square tested.</summary>
    public static RuneMatchResult Cleared => Failed(SquareInfo.None);

    /// <summary>No line at <paramref name="pTested"/>; allocates nothing.</summary>
    internal static RuneMatchResult Failed(SquareInfo pTested) => new()
    {
        mMatchesVert = NoSquares,
        mMatchesHoriz = NoSquares,
        mMatchesVertSquares = NoSquares,
        mMatchesHorizSquares = NoSquares,
        mSqTested = pTested,
    };

    /// <summary>
    /// The arrays whose squares the match covers: the horizontal one when it is a line, with the vertical one when
    /// that holds two or more; else the vertical one when it is a line, with the horizontal one when that holds two or
    /// more; else none. <paramref name="pHoriz"/> and <paramref name="pVert"/> are the rune arrays or the position arrays.
    /// </summary>
    internal static void Covered(Square?[]? pHoriz, Square?[]? pVert, out Square?[]? pFirst, out Square?[]? pSecond)
    {
        pFirst = null;
        pSecond = null;
        var aHoriz = pHoriz?.Length ?? 0;
        var aVert = pVert?.Length ?? 0;
        if (aHoriz > 2)
        {
            pFirst = pHoriz;
            if (aVert > 1) pSecond = pVert;
        }
        else if (aVert > 2)
        {
            pFirst = pVert;
            if (aHoriz > 1) pSecond = pHoriz;
        }
    }
}
