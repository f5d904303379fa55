/*
 * Checks BoardCells.Of, which shows a board-shaped grid as one flat run over the same memory: cell
 * (row, column) is at row × Columns + column. A grid of any other shape yields an empty run and a
 * logged error.
 */
using Engine.Tests.Harness;
using Game.Match3;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.Match3.Board;

public sealed class BoardCellsTests
{
    [Fact]
    public void The_flat_run_is_the_grid_row_after_row_and_writes_through_it_land_in_the_grid()
    {
        using var aHost = new TestHost();
        var aGrid = new Rune?[BoardManager.Rows, BoardManager.Columns];
        var aFirst = new Engine.SceneObject("A").AddComponent<Rune>();
        var aLast = new Engine.SceneObject("B").AddComponent<Rune>();
        // Column 1 of row 0 tells the two orders apart: row after row it is cell 1, column after
        // column it would be cell Rows.
        aGrid[0, 1] = aFirst;
        aGrid[BoardManager.Rows - 1, BoardManager.Columns - 1] = aLast;

        var aCells = BoardCells.Of(aGrid);
        Assert.Equal(BoardManager.Rows * BoardManager.Columns, aCells.Length);
        Assert.Same(aFirst, aCells[1]);
        Assert.Same(aLast, aCells[^1]);

        aCells[2 * BoardManager.Columns + 3] = aFirst; // row 2, column 3
        aCells[1] = null;
        Assert.Same(aFirst, aGrid[2, 3]);
        Assert.Null(aGrid[0, 1]);
        Assert.Empty(aHost.Errors());
    }

    [Fact]
    public void A_grid_of_another_shape_gives_no_cells_and_one_logged_error()
    {
        using var aHost = new TestHost();
        var aTurned = new Square?[BoardManager.Columns, BoardManager.Rows]; // as many cells, in columns

        // The turned grid has the right number of cells, so comparing lengths alone would let it
        // through.
        Assert.True(BoardCells.Of(aTurned).IsEmpty);
        Assert.True(BoardCells.Of(new Square?[3, 3]).IsEmpty);
        // Two calls were refused, yet one error is logged, so the second refusal is silent.
        Assert.Single(aHost.Errors());
    }
}
