namespace Game.Match3;

/// <summary>
/// A board position with its square: column <see cref="mX"/>, row <see cref="mY"/>. (-1, -1, none) stands for no
/// square. A value record: board queries hand it out without allocating, and it travels boxed as an event payload.
/// </summary>
public struct SquareInfo
{
    /// <summary>Column, 0 at the left; -1 for none.</summary>
    public int mX;

    /// <summary>Row, 0 at the top; -1 for none.</summary>
    public int mY;

    /// <summary>The square, or null.</summary>
    public Square? mSquare;

    /// <summary>Note the order: square, row, column.</summary>
    public SquareInfo(Square? pSquare, int pY, int pX)
    {
        mSquare = pSquare;
        mY = pY;
        mX = pX;
    }

    /// <summary>No square.</summary>
    public static SquareInfo None => new(null, -1, -1);

    /// <summary>Makes this the value that stands for no square.</summary>
    public void Reset()
    {
        mX = -1;
        mY = -1;
        mSquare = null;
    }

    public readonly override string ToString() => $"SquareInfo: ({mX}, {mY}), {mSquare?.ToString() ?? "null"}";
}
