using Game.Minigames.Slider;
using Xunit;
using static Game.Tests.Minigames.Slider.SliderRig;

namespace Game.Tests.Minigames.Slider;

public sealed class SliderSolverTests
{
    private static SliderGameData Level(params SliderObjs[] pBlocks) => new() { mSliderObjects = [.. pBlocks] };

    public static TheoryData<string, SliderGameData, int> KnownBoards => new()
    {
        // The main block alone slides out in one move.
        { "alone", Level(MainBlock(0)), 1 },
        { "alone at the last place", Level(MainBlock(5)), 1 },
        // A two-cell vertical block across the exit row, free to leave it: one move aside, one out.
        { "one blocker", Level(MainBlock(0), V(2, 3, 3)), 2 },
        // The same blocker held below by a three-cell block and above by a two-cell horizontal one: that one first.
        { "blocker held", Level(MainBlock(0), V(2, 3, 3), V(3, 3, 0), H(2, 3, 1)), 3 },
        // The blocker is held above and below by blocks that cannot move: column 3 is full.
        { "column full", Level(MainBlock(0), V(2, 3, 0), V(2, 3, 2), V(3, 3, 4)), -1 },
        // A horizontal block right of the main block in the exit row never lets it out.
        { "exit row shut", Level(MainBlock(0), H(2, 4, 3)), -1 },
    };

    [Theory]
    [MemberData(nameof(KnownBoards))]
    public void The_solver_finds_the_fewest_moves_of_small_boards(string pName, SliderGameData pLevel, int pMoves)
    {
        _ = pName;
        var aSolution = SliderSolver.Solve(pLevel);
        Assert.NotNull(aSolution);
        Assert.Equal(pMoves, aSolution.MinMoves);
        if (pMoves < 0) return;
        Assert.Equal(pMoves, aSolution.Moves.Count);
        // The last move takes the main block (block 0 here) out of the field.
        var aLast = aSolution.Moves[^1];
        Assert.Equal(0, aLast.Block);
        Assert.Equal(SliderPuzzle.ExitPlace - pLevel.mSliderObjects[0].mXIx, aLast.Cells);
    }

    [Fact]
    public void The_blocker_held_board_frees_the_column_by_moving_the_horizontal_block_first()
    {
        var aSolution = SliderSolver.Solve(Level(MainBlock(0), V(2, 3, 3), V(3, 3, 0), H(2, 3, 1)))!;
        Assert.Equal(3, aSolution.Moves[0].Block);
        Assert.Equal(new SliderMove(1, 1), aSolution.Moves[1]);
    }

    public static TheoryData<string, SliderGameData, string> BadLevels => new()
    {
        { "no blocks", Level(), "no blocks" },
        { "no main block", Level(V(2, 0, 0)), "no main block" },
        { "two main blocks", Level(MainBlock(0), new SliderObjs(2, 4, 3, true, true)), "both main blocks" },
        { "main block in row 2", Level(new SliderObjs(2, 0, 2, true, true)), "exit row" },
        { "vertical main block", Level(new SliderObjs(2, 0, 0, false, true)), "exit row" },
        { "three-cell main block", Level(new SliderObjs(3, 0, 3, true, true)), "exit row" },
        { "two-cell horizontal at x 6", Level(MainBlock(0), H(2, 6, 0)), "outside the table" },
        { "three-cell horizontal at x 5", Level(MainBlock(0), H(3, 5, 0)), "outside the table" },
        { "two-cell vertical at y 6", Level(MainBlock(0), V(2, 0, 6)), "outside the table" },
        { "vertical at x 7", Level(MainBlock(0), V(2, 7, 0)), "outside the table" },
        { "negative index", Level(MainBlock(0), H(2, -1, 0)), "outside the table" },
        { "two blocks on one cell", Level(MainBlock(0), V(2, 1, 2)), "share a cell" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void A_level_outside_the_model_is_refused_with_its_reason(string pName, SliderGameData pLevel, string pReason)
    {
        _ = pName;
        var aFaults = new List<string>();
        Assert.Null(SliderSolver.Solve(pLevel, aFaults));
        Assert.Contains(aFaults, f => f.Contains(pReason, StringComparison.Ordinal));
    }
}
