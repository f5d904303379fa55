using System.Numerics;
using Game.Match3;
using Xunit;
using Game.Tests.Match3.Board;

namespace Game.Tests.Match3.Spawner;

public sealed class FallTests
{
    private const float Step = 1f / 60f;

    /// <summary>A rig whose board has no drop squares (nothing spawns), playing, with runes put by hand.</summary>
    private static SpawnerRig Quiet(string pMap, int pTop = 0, int pLeft = 3)
    {
        var aRig = new SpawnerRig(BoardText.Level(pMap, pTop: pTop, pLeft: pLeft));
        aRig.Play();
        Assert.Empty(aRig.Spawner.mRunes);
        return aRig;
    }

    private static Vector3 Pos(SpawnerRig pRig, int pY, int pX) => pRig.At(pY, pX).Object.LocalPosition;

    /// <summary>Steps until the rune rests again; the frames it took.</summary>
    private static int Land(SpawnerRig pRig, Rune pRune)
    {
        var aFrames = pRig.Host.RunUntil(() => pRune.mRuneData.mState == Rune.State.Normal, 300);
        Assert.Equal(Rune.State.Normal, pRune.mRuneData.mState);
        return aFrames;
    }

    [Fact]
    public void A_straight_fall_ends_on_the_sticky_square_in_one_segment()
    {
        using var aRig = Quiet("000\n000\n000\n0s0\n000\n000");
        var aRune = aRig.Put(0, 4, 18);
        aRig.Spawner.AutoGlyphdrop(false);

        var aT = 0.15f * MathF.Sqrt(3f);
        Assert.Equal(Rune.State.AnimatingMove, aRune.mRuneData.mState);
        Assert.Equal([Pos(aRig, 3, 4)], aRune.mRuneData.mPath!);
        Assert.Equal(aT, aRune.mRuneData.mPathTimerVec![0], 4);
        Assert.Equal(SquareState.SQUARE_INCOMING, aRig.At(3, 4).mState);
        Assert.Equal(aT, aRig.At(3, 4).mStateChangeTimer, 4);
        Assert.Equal(SquareState.SQUARE_OUTGOING, aRig.At(0, 4).mState);

        var aFrames = Land(aRig, aRune);
        Assert.InRange(aFrames * Step, aT - Step, aT + 3 * Step);
        Assert.Equal(Pos(aRig, 3, 4), aRune.Object.LocalPosition);
        aRig.Settle();
        Assert.Same(aRune, aRig.At(3, 4).mRune); // never leaves the sticky square
        aRig.AssertConserved();
    }

    [Fact]
    public void A_fall_that_turns_under_a_wall_has_a_straight_and_a_diagonal_segment()
    {
        using var aRig = Quiet("000\n000\n000\n0o0");
        var aRune = aRig.Put(0, 4, 18);
        aRig.Spawner.AutoGlyphdrop(false);

        var aT = 0.15f * MathF.Sqrt(3f);
        Assert.Equal([Pos(aRig, 2, 4), Pos(aRig, 3, 3)], aRune.mRuneData.mPath!);
        var aTimes = aRune.mRuneData.mPathTimerVec!;
        Assert.Equal(2, aTimes.Length);
        Assert.Equal(2f * aT / 3f, aTimes[0], 4);
        Assert.Equal(aT / 3f, aTimes[1], 4);

        Land(aRig, aRune);
        Assert.Equal(Pos(aRig, 3, 3), aRune.Object.LocalPosition);
        aRig.Settle();
        Assert.Equal(BoardText.Block("""
            ......
            18....
            """), BoardText.Runes(aRig.Grid, 2, 3, 3, 5));
        aRig.AssertConserved();
    }

    [Theory]
    // occupied squares beside the rune (row 0) -> where it ends; the square below it always holds a rune
    [InlineData("", false, "1,3")]
    [InlineData("0,3", false, "1,5")]
    [InlineData("0,3 0,5", false, "0,4")]
    [InlineData("", true, "1,5")] // (1,3) is reached by a straight fall from a drop square: no diagonal into it
    public void A_rune_on_a_rune_slides_diagonally_left_before_right_into_squares_no_drop_reaches(string pOccupied, bool pLeftFillable, string pEnd)
    {
        using var aRig = Quiet("000\n000");
        var aRune = aRig.Put(0, 4, 18);
        aRig.Put(1, 4, 21);
        foreach (var aCell in pOccupied.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var aParts = aCell.Split(',');
            aRig.Put(int.Parse(aParts[0]), int.Parse(aParts[1]), 24);
        }
        if (pLeftFillable) aRig.At(1, 3).mFlags |= SquareProperties.SQUARE_IS_FILLEABLE;
        aRig.Spawner.AutoGlyphdrop(false);
        var aEnd = pEnd.Split(',');
        Assert.Same(aRune, aRig.At(int.Parse(aEnd[0]), int.Parse(aEnd[1])).mRune);
    }

    [Theory]
    // map of column 4 below the rune (rows 1 to 5), diagonal allowed -> the row and column it lands on at once
    [InlineData("00000", true, 5, 4)]
    [InlineData("00s00", true, 3, 4)]
    [InlineData("0o000", true, 1, 4)]
    [InlineData("ro000", true, 1, 4)] // the rune below, over a wall, slides down the left column first; this one follows straight
    [InlineData("ro000", false, 0, 4)]
    public void The_immediate_fall_puts_a_rune_on_the_lowest_square_it_reaches(string pColumn, bool pDiagonal, int pRow, int pX)
    {
        using var aRig = Quiet("000\n000\n000\n000\n000\n000");
        // The column's own kinds, written over the open box.
        for (var r = 0; r < pColumn.Length; r++)
        {
            if (pColumn[r] is not ('0' or 'r')) aRig.At(r + 1, 4).mType = BoardText.Kind(pColumn[r]);
        }
        aRig.Board.mIsInitialized = true;
        BoardManager.UpdateSquareFlagsDo();
        var aRune = aRig.Put(0, 4, 18);
        if (pColumn[0] == 'r') aRig.Put(1, 4, 21);
        aRig.Spawner.mAllowDiagonalGlyphDrop = pDiagonal;
        aRig.Spawner.AutoGlyphdrop(true);

        Assert.Same(aRune, aRig.At(pRow, pX).mRune);
        Assert.Equal(SquareState.SQUARE_OCCUPIED, aRig.At(pRow, pX).mState);
        Assert.Equal(Rune.State.Normal, aRune.mRuneData.mState);
        Assert.Equal(Pos(aRig, pRow, pX), aRune.Object.LocalPosition);
        if (pRow != 0) Assert.Equal(SquareState.SQUARE_EMPTY, aRig.At(0, 4).mState);
    }

    [Fact]
    public void The_narrow_group_of_columns_shifts_one_column_towards_the_wide_one_and_waits_for_moving_runes()
    {
        // One row: columns 2 to 4 full, 5 empty, 6 full, 7 empty.
        using var aRig = Quiet("000000", pLeft: 2);
        foreach (var x in new[] { 2, 3, 4, 6 }) aRig.Put(0, x, 18 + x);
        var aMoving = aRig.At(0, 6).mRune!;
        aRig.Spawner.AutoShiftColumns();

        Assert.Equal(Rune.State.Falling, aMoving.mRuneData.mState);
        Assert.Equal(SquareState.SQUARE_INCOMING, aRig.At(0, 5).mState);
        Assert.Equal(SquareState.SQUARE_OUTGOING, aRig.At(0, 6).mState);
        Assert.Equal(Pos(aRig, 0, 5), aMoving.mRuneData.mPosTarget);
        // While a rune moves, nothing else shifts.
        var aBefore = BoardText.States(aRig.Grid, 0, 0, 2, 7);
        aRig.Spawner.AutoShiftColumns();
        Assert.Equal(aBefore, BoardText.States(aRig.Grid, 0, 0, 2, 7));

        aRig.Settle();
        Assert.Equal(Pos(aRig, 0, 5), aMoving.Object.LocalPosition);
        Assert.Equal("20212224..\n", BoardText.Runes(aRig.Grid, 0, 0, 2, 6));
        // One group of four now: nothing moves any more.
        aRig.Spawner.AutoShiftColumns();
        Assert.True(aRig.Settled());
        aRig.AssertConserved();
    }

    [Fact]
    public void A_lost_level_drops_every_rune_off_the_bottom_lower_rows_first()
    {
        using var aRig = Quiet("0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0\n0", pLeft: 4);
        var aHigh = aRig.Put(2, 4, 18);
        var aLow = aRig.Put(11, 4, 21);
        var aHighStart = aHigh.Object.LocalPosition;
        var aLowStart = aLow.Object.LocalPosition;
        Match3EventHandler.EnqueueEvent("StartGlyphdrop", "");
        aRig.Host.RunUntil(() => aRig.Spawner.mState == RuneSpawner.State.AnimatingGlyphDropAtEnd, 5);
        Assert.Equal(RuneSpawner.State.AnimatingGlyphDropAtEnd, aRig.Spawner.mState);

        // Row 11 leaves over 0.35 s, row 2 over 0.8 s.
        aRig.Host.StepSeconds(0.3f);
        Assert.True(aLow.Object.LocalPosition.Y > aLowStart.Y - 768f + 1f);
        aRig.Host.StepSeconds(0.1f);
        Assert.Equal(aLowStart.Y - 768f, aLow.Object.LocalPosition.Y, 2);
        Assert.True(aHigh.Object.LocalPosition.Y > aHighStart.Y - 768f + 1f);
        aRig.Host.StepSeconds(0.45f);
        Assert.Equal(aHighStart.Y - 768f, aHigh.Object.LocalPosition.Y, 2);
        Assert.Equal(2, aRig.Spawner.mRunes.Count); // states and squares stay as they are
    }
}
