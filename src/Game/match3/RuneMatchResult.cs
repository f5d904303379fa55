namespace Game.Match3;

/// <summary>
/// The result of one line test, the payload of the match events. A value record: each listener gets its own copy;
/// the arrays inside are shared.
/// </summary>
public struct RuneMatchResult
{
    public bool mMatchSuccess;
    public int mMatchCount;
    public Square?[] mMatchesVert;
    public Square?[] mMatchesHoriz;
    public Square?[] mMatchesVertSquares;
    public Square?[] mMatchesHorizSquares;
    public SquareInfo mSqTested;
}
