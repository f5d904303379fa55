namespace Game.Match3;

/// <summary>
/// Watches the runes of a live board frame by frame, for the headless host and the tests: runes that enter and leave
/// the spawner's list, and every rune that is lost or duplicated (a square holding a destroyed rune or one the
/// spawner does not know, a rune on two squares, a resting rune on no square, fewer runes taken from the pool than
/// are live). Call <see cref="Check"/> once after every frame; a new board starts a new count of live runes.
/// </summary>
public sealed class RuneAudit
{
    /// <summary>The most fault texts kept.</summary>
    public const int MaxFaults = 20;

    private HashSet<Rune> mLive = new(ReferenceEqualityComparer.Instance);
    private HashSet<Rune> mNow = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rune> mOnSquares = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rune> mLost = new(ReferenceEqualityComparer.Instance);
    private BoardManager? mBoard;

    public int Spawned { get; private set; }
    public int Removed { get; private set; }

    /// <summary>Runes found lost or duplicated, each counted once per board.</summary>
    public int Lost { get; private set; }

    /// <summary>The most runes live at once.</summary>
    public int PeakLive { get; private set; }

    /// <summary>The most rune objects the board's rune pool had handed out at once.</summary>
    public int PeakPooled { get; private set; }

    public List<string> Faults { get; } = new();

    /// <summary>Starts the peaks afresh (for the next level).</summary>
    public void ResetPeaks()
    {
        PeakLive = 0;
        PeakPooled = 0;
    }

    public void Check(long pFrame)
    {
        var aBoard = BoardManager._mInstance;
        if (!ReferenceEquals(aBoard, mBoard))
        {
            // The runes of a board that went were all taken back with it.
            Removed += mLive.Count;
            mLive.Clear();
            mLost.Clear();
            mBoard = aBoard;
        }
        var aList = RuneSpawner.GetRunesInPlay();
        if (aBoard is null || aList is null) return;
        mNow.Clear();
        foreach (var aRune in aList)
        {
            if (!mNow.Add(aRune)) Fault(aRune, $"frame {pFrame}: rune {aRune.mRuneData.mRuneID} is listed twice by the spawner");
            else if (!mLive.Contains(aRune)) Spawned++;
        }
        foreach (var aRune in mLive)
        {
            if (!mNow.Contains(aRune)) Removed++;
        }
        (mLive, mNow) = (mNow, mLive);
        PeakLive = Math.Max(PeakLive, mLive.Count);
        var aPooled = aBoard.mRunePool.SpawnedCount;
        PeakPooled = Math.Max(PeakPooled, aPooled);
        if (RuneSpawner.GetState() != RuneSpawner.State.Playing || BoardManager.GetBoardGrid() is not { } aGrid) return;

        mOnSquares.Clear();
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                if (aGrid[y, x]?.mRune is not { } aRune) continue;
                if (!aRune.Alive) Fault(aRune, $"frame {pFrame}: square ({x}, {y}) holds a destroyed rune");
                else if (!mOnSquares.Add(aRune)) Fault(aRune, $"frame {pFrame}: rune {aRune.mRuneData.mRuneID} stands on two squares, one of them ({x}, {y})");
                else if (!mLive.Contains(aRune)) Fault(aRune, $"frame {pFrame}: square ({x}, {y}) holds rune {aRune.mRuneData.mRuneID}, which the spawner does not know");
            }
        }
        foreach (var aRune in mLive)
        {
            if (aRune.mRuneData.mState == Rune.State.Normal && !mOnSquares.Contains(aRune))
                Fault(aRune, $"frame {pFrame}: resting rune {aRune.mRuneData.mRuneID} at ({aRune.mRuneData.mX}, {aRune.mRuneData.mY}) is on no square");
        }
        if (aPooled < mLive.Count) Fault(null, $"frame {pFrame}: {mLive.Count} live runes but only {aPooled} taken from the pool");
    }

    private void Fault(Rune? pRune, string pText)
    {
        if (pRune is not null && !mLost.Add(pRune)) return;
        Lost++;
        if (Faults.Count < MaxFaults) Faults.Add(pText);
    }
}
