using Engine.Tests.Harness;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames.Pipe;

/// <summary>The pipe model: loading a puzzle, the path search on the three-times-finer grid and the win test.</summary>
public sealed class PipeModelTests : IDisposable
{
    private readonly TestHost mHost = new();
    private readonly PipePuzzleSimplePlayerModel mModel;

    public PipeModelTests() => mModel = new Engine.SceneObject("Model").AddComponent<PipePuzzleSimplePlayerModel>();

    public void Dispose() => mHost.Dispose();

    private bool Load(PipePuzzleSimpleData pGrid)
    {
        var (aFlags, aIds) = PipeRig.Palette();
        return mModel.LoadLevelData(pGrid, aFlags, aIds);
    }

    private string Connected()
    {
        var aGrid = mModel.mGridIsConnected!;
        var aRows = new List<string>();
        for (var i = 0; i < aGrid.GetLength(0); i++)
        {
            var aRow = new char[aGrid.GetLength(1)];
            for (var j = 0; j < aRow.Length; j++) aRow[j] = aGrid[i, j] ? '#' : '.';
            aRows.Add(new string(aRow));
        }
        return string.Join("|", aRows);
    }

    [Fact]
    public void The_line_fixture_is_won_after_its_third_placement_and_joined_squares_are_marked_after_two()
    {
        Assert.True(Load(PipeRig.LineFixture()));
        // The stored pieces went to the inventory; nothing is searched at load.
        Assert.Equal([(1, 1), (1, 5)], mModel.mEndPoints);
        Assert.Equal([new KeyValuePair<int, int>(1, 3)], mModel.mPipeCounts);
        Assert.Equal(0, mModel.mGrid![1, 3]);
        Assert.DoesNotContain('#', Connected());

        mModel.UpdateGrid(1, 2, 1);
        mModel.UpdateGrid(1, 4, 1);
        mModel.UpdateGameState();
        Assert.False(mModel.mGameIsWon);
        // Both end points' networks are marked: the left one with (1, 2), the right one with (1, 4).
        Assert.Equal(".......|.##.##.|.......|.......|.......|.......|.......", Connected());

        mModel.UpdateGrid(1, 3, 1);
        mModel.UpdateGameState();
        Assert.True(mModel.mGameIsWon);
        Assert.Equal(".......|.#####.|.......|.......|.......|.......|.......", Connected());
    }

    [Fact]
    public void Pieces_open_only_in_diagonally_touching_corners_are_not_joined()
    {
        // End point 11 opens right into piece 4 (bottom-right corner only); piece 3 (top-left only) sits diagonally below.
        Assert.True(Load(PipeRig.Grid(
            [-1, -1, -1, -1, -1],
            [-1, 11, 4, 0, -1],
            [-1, 0, 0, 3, -1],
            [-1, -1, -1, -1, -1])));
        mModel.UpdateGrid(1, 2, 4);
        mModel.UpdateGrid(2, 3, 3);
        mModel.UpdateGameState();
        Assert.Equal(".....|.#...|.....|.....", Connected());
    }

    [Fact]
    public void Stored_pieces_are_counted_in_the_order_first_met()
    {
        Assert.True(Load(PipeRig.Grid(
            [-1, -1, -1, -1, -1],
            [-1, 3, 0, 7, -1],
            [-1, 0, 3, 0, -1],
            [-1, -1, -1, -1, -1])));
        Assert.Equal([new KeyValuePair<int, int>(3, 2), new KeyValuePair<int, int>(7, 1)], mModel.mPipeCounts);
        Assert.Equal([3, 7], mModel.mPipeIDs);
        Assert.Equal((0, 0, 0), (mModel.mGrid![1, 1], mModel.mGrid[2, 2], mModel.mGrid[1, 3]));
        // The first palette slot of an id wins: id 1 is horizontal (a later slot of id 1 is closed).
        Assert.Equal(new[,] { { 0, 0, 0 }, { 1, 1, 1 }, { 0, 0, 0 } }, mModel.mIdToSubPathGrid[1]);
    }

    [Theory]
    [InlineData(new[] { -1, 13, 1, 12, -1 }, false)] // an end point whose mask is all closed is never connected
    [InlineData(new[] { -1, 0, 1, 0, -1 }, false)] // no end point: never solved
    [InlineData(new[] { -1, 11, 0, 0, -1 }, true)] // one end point with an open cell: solved at the first test
    public void The_win_test_over_the_end_points(int[] pRow, bool pWon)
    {
        Assert.True(Load(PipeRig.Grid([-1, -1, -1, -1, -1], pRow, [-1, -1, -1, -1, -1])));
        for (var j = 0; j < pRow.Length; j++)
        {
            if (pRow[j] is 1) mModel.UpdateGrid(1, j, 1);
        }
        mModel.UpdateGameState();
        Assert.Equal(pWon, mModel.mGameIsWon);
    }

    [Fact]
    public void The_search_seeds_a_squares_open_cells_and_marks_each_cell_it_takes()
    {
        // A tee (5: left, right, down) on (1, 2) between end points 11 (1, 1) and 12 (1, 3), a vertical pipe below it and
        // end point 14 (open up and down) below that; a closed square (0) beside the stem.
        Assert.True(Load(PipeRig.Grid(
            [-1, -1, -1, -1, -1],
            [-1, 11, 5, 12, -1],
            [-1, 0, 2, 0, -1],
            [-1, 0, 14, 0, -1],
            [-1, -1, -1, -1, -1])));
        mModel.UpdateGrid(1, 2, 5);
        mModel.UpdateGrid(2, 2, 2);
        mModel.SearchPath(1, 1, true);
        Assert.Equal(".....|.###.|..#..|..#..|.....", Connected());
        var aTested = mModel.mPathGridIsTested!;
        // The search takes every open cell of the network and the closed cells that touch it by an edge, nothing else.
        Assert.True(aTested[4, 4]); // the left end point's centre
        Assert.True(aTested[3, 4]); // the closed cell above it
        Assert.False(aTested[3, 3]); // a diagonal of an open cell only
        Assert.True(aTested[11, 7]); // the bottom end point's lowest open cell
        Assert.True(aTested[12, 7]); // the hole's cell below it
        Assert.False(aTested[6, 3]); // the closed square beside the stem, two cells away
        // A further search without a fresh start keeps the marks.
        mModel.SearchPath(1, 3, false);
        Assert.True(aTested[4, 4]);
    }

    [Theory]
    [InlineData(new[] { -1, 0, 0, -1 }, new[] { -1, 0, -1 })] // rows of different lengths
    [InlineData(new[] { -1, 8, 0, -1 }, new[] { -1, 0, 0, -1 })] // a code without a mask in the palette
    public void A_puzzle_the_model_cannot_play_is_refused_with_a_logged_error(int[] pFirst, int[] pSecond)
    {
        Assert.False(Load(PipeRig.Grid(pFirst, pSecond)));
        Assert.Null(mModel.mGrid);
        Assert.Equal(1, mHost.Console.ErrorCount);
    }

    [Fact]
    public void Masks_without_ids_are_skipped_with_two_logged_errors()
    {
        var (aFlags, aIds) = PipeRig.Palette();
        aIds.RemoveRange(13, aIds.Count - 13); // the cross and the last slot lose their ids
        Assert.True(mModel.LoadLevelData(PipeRig.Grid([-1, 11, 0, -1]), aFlags, aIds));
        Assert.Equal(4, mHost.Console.ErrorCount);
        Assert.Contains(mHost.Console.Lines, static l => l.Text.Contains("aI 13, pPuzzlePieceIDs.Length 13", StringComparison.Ordinal));
    }
}
