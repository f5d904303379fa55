namespace Game.Match3;

/// <summary>One square of a level, as the level-set file stores it.</summary>
public struct SquareProps
{
    /// <summary>The square's kind at the start of the level (a <see cref="SquareType"/> value).</summary>
    public int mSquareType;

    /// <summary>The stored <see cref="SquareProperties"/> bits.</summary>
    public uint mProperties;

    /// <summary>A lock's counter, or an effect square's hit interval; ignored by other kinds.</summary>
    public int mUnlockCount;

    /// <summary>The rune id a rune lock, rune remover or exploder lock is tied to; negative: the board chooses one.</summary>
    public int mUnlockRuneID;

    /// <summary>A square of the given kind with no properties, count 0 and no tied rune (-1).</summary>
    public SquareProps(SquareType pType)
    {
        mSquareType = (int)pType;
        mProperties = SquareProperties.SQUARE_NORMAL;
        mUnlockCount = 0;
        mUnlockRuneID = -1;
    }
}
