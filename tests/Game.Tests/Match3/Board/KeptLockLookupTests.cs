using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Board;

/// <summary>
/// The first lock or trigger of a kind (tied to a rune or not) comes from the board's kept list of them; it must be
/// the square a walk over the whole grid finds, whatever was changed since the list was made.
/// </summary>
public sealed class KeptLockLookupTests
{
    private static readonly SquareType[] sKinds =
    [
        SquareType.LOCK_RUNE_NORMAL, SquareType.LOCK_EXPLODER, SquareType.LOCK_HOLY_WATER, SquareType.TRIGGERED_EXPLODER,
        SquareType.CLEARED, SquareType.OBSTRUCTED,
    ];

    private static LevelData Level() => BoardText.Level(
        """
        1111111
        1k11x11
        11w1h01
        1o11k1x
        111h111
        """,
        pTop: 3, pLeft: 3, pRunes: [5, 6, 18, 30]);

    /// <summary>What both lookups answer for every kind, and every rune id for the rune-tied ones.</summary>
    private static string Answers(bool pWalk)
    {
        BoardManager.sWalksForFirstSquare = pWalk;
        try
        {
            var aText = new List<string>();
            foreach (var aKind in sKinds)
            {
                var aFirst = BoardManager.GetFirstSquareOfType(aKind);
                aText.Add($"{aKind}:{aFirst?.Object.Name ?? "-"}");
                var aFound = BoardManager.GetPosOfSquareType(aKind, out var aAt);
                aText.Add($"{aFound}@{aAt}");
                for (var aId = -1; aId < RuneIds.RUNE_NUM + 2; aId++)
                {
                    aFound = BoardManager.GetPosOfSquareType(aKind, aId, out aAt);
                    if (aFound) aText.Add($"{aKind}/{aId}@{aAt}");
                }
            }
            return string.Join(' ', aText);
        }
        finally
        {
            BoardManager.sWalksForFirstSquare = false;
        }
    }

    /// <summary>Changes between two lookups, each by a different path; some change nothing the list holds.</summary>
    public static TheoryData<string> Changes() =>
    [
        "none", "lock opened", "lock made before the first", "lock made after the last", "tied rune changed", "trigger fired",
        "square taken out", "new grid",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_kept_list_finds_the_square_the_whole_grid_walk_finds_after_every_change(string pChange)
    {
        using var aRig = new BoardRig(Level());
        aRig.Play();
        aRig.Host.Step(3);

        // The map's own answers: the first rune lock in grid order, and that a lock is found at all.
        Assert.Equal(aRig.At(4, 4), BoardManager.GetFirstSquareOfType(SquareType.LOCK_RUNE_NORMAL));
        Assert.Equal(aRig.At(5, 7), BoardManager.GetFirstSquareOfType(SquareType.LOCK_HOLY_WATER));
        Assert.Equal(aRig.At(5, 5), BoardManager.GetFirstSquareOfType(SquareType.TRIGGERED_EXPLODER));
        var aTied = aRig.At(6, 7).mSquareData.mLockRuneType;
        Assert.True(BoardManager.GetPosOfSquareType(SquareType.LOCK_RUNE_NORMAL, aTied, out var aTiedAt));
        var aTiedFirst = aRig.At(4, 4).mSquareData.mLockRuneType == aTied ? aRig.At(4, 4) : aRig.At(6, 7);
        Assert.Equal(aTiedFirst.Object.Position, aTiedAt);
        Assert.Equal(Answers(pWalk: true), Answers(pWalk: false));

        switch (pChange)
        {
            case "lock opened":
                aRig.At(4, 4).mType = SquareType.CLEARED;
                break;
            case "lock made before the first":
                aRig.At(3, 3).mType = SquareType.LOCK_RUNE_NORMAL;
                aRig.At(3, 3).mSquareData.mLockRuneType = aRig.At(6, 7).mSquareData.mLockRuneType;
                break;
            case "lock made after the last":
                aRig.At(7, 9).mType = SquareType.LOCK_HOLY_WATER;
                aRig.At(5, 7).mType = SquareType.COVERED;
                break;
            case "tied rune changed":
                aRig.At(6, 7).mSquareData.mLockRuneType = RuneIds.RUNE_001 + 3;
                aRig.At(4, 4).mSquareData.mLockRuneType = RuneIds.RUNE_001 + 3;
                break;
            case "trigger fired":
                aRig.At(5, 5).mType = SquareType.EXPLODER;
                break;
            case "square taken out":
                aRig.Grid[4, 4] = null;
                break;
            case "new grid":
                var aGrid = (Square?[,])aRig.Grid.Clone();
                aGrid[6, 7] = null;
                aGrid[3, 3] = aRig.At(6, 9);
                aRig.Board.mBoardGrid = aGrid;
                break;
        }
        // At once, before the board's next step lists anything again, and after frames.
        Assert.Equal(Answers(pWalk: true), Answers(pWalk: false));
        aRig.Host.Step();
        Assert.Equal(Answers(pWalk: true), Answers(pWalk: false));
        aRig.Host.Step(5);
        Assert.Equal(Answers(pWalk: true), Answers(pWalk: false));
    }
}
