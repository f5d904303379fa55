namespace Game.Match3;

/// <summary>
/// The square arrays of match results, used in turn per length: each array is written again only after
/// <see cref="PerLength"/> later arrays of the same length, more than a frame or a swap makes, so scanning the board
/// allocates nothing. Readers use a result while it is delivered, as before. The short arrays of most lines are made
/// with the ring, longer ones at their first use; arrays longer than <see cref="MaxLength"/> (no board line is) are
/// made new.
/// </summary>
internal sealed class SquareArrays
{
    /// <summary>Arrays kept of each length.</summary>
    public const int PerLength = 32;

    /// <summary>Arrays up to this length are made with the ring.</summary>
    public const int MadeAhead = 8;

    /// <summary>The longest array kept.</summary>
    public const int MaxLength = 24;

    private readonly Square?[]?[][] mRings = new Square?[]?[MaxLength + 1][];
    private readonly int[] mNext = new int[MaxLength + 1];

    /// <summary>The empty copy of an empty array (nobody writes into either).</summary>
    private static readonly Square?[] EmptyCopy = new Square?[0];

    public SquareArrays()
    {
        for (var aLength = 1; aLength <= MadeAhead; aLength++)
        {
            var aRing = mRings[aLength] = new Square?[]?[PerLength];
            for (var i = 0; i < PerLength; i++) aRing[i] = new Square?[aLength];
        }
    }

    /// <summary>An array of <paramref name="pLength"/> entries, all null.</summary>
    public Square?[] Take(int pLength)
    {
        if (pLength == 0) return RuneMatchResult.NoSquares;
        if (pLength > MaxLength) return new Square?[pLength];
        var aRing = mRings[pLength] ??= new Square?[]?[PerLength];
        ref var aSlot = ref aRing[mNext[pLength]];
        mNext[pLength] = (mNext[pLength] + 1) % PerLength;
        if (aSlot is null) aSlot = new Square?[pLength];
        else Array.Clear(aSlot);
        return aSlot;
    }

    /// <summary>A copy of <paramref name="pFrom"/> in an array of this ring.</summary>
    public Square?[] Copy(Square?[] pFrom)
    {
        // A copy is never the same array as its source, empty ones included.
        if (pFrom.Length == 0) return ReferenceEquals(pFrom, EmptyCopy) ? RuneMatchResult.NoSquares : EmptyCopy;
        var aCopy = Take(pFrom.Length);
        pFrom.CopyTo(aCopy, 0);
        return aCopy;
    }
}
