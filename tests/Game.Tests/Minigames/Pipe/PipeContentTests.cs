/*
 * Checks the shipped pipe data for agreement between its parts: piece ids with masks, masks with
 * glow angles and sprite pixels, and puzzle grids with the game's own win check and level limits.
 * The pack is loaded once and shared by the tests. MaskOf and Turned supply the expected shapes,
 * as arrays of nine cells read row by row. The grids are stored solved, so a test can load one,
 * put its movable pieces back and expect a win.
 */
using Game.Match3;
using Game.Tests.Content;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames.Pipe;

/// <summary>The shipped pipe content: the palette, the piece art against the masks, the pack's grids and the pipe levels.</summary>
public sealed class PipeContentTests
{
    private static readonly PipePuzzleSimpleLevelPackData sPack =
        PipePuzzleDataHandler.FromJson(GameResources.CreateStore().LoadText("PipePuzzleSimple")!);

    /// <summary>
    /// Ids and masks are parallel lists, so an id's position in one gives its mask in the other. An
    /// id missing from the palette gives position -1, and the lookup throws.
    /// </summary>
    private static int[] MaskOf(int pId) => sPack.mFlags![sPack.mPieceIDs!.IndexOf(pId)].mRow!;

    /// <summary>A mask turned counter-clockwise by quarter turns, as the glow outline turns on screen (y up).</summary>
    private static int[] Turned(int[] pMask, int pDegrees)
    {
        // With 0 degrees the input array itself is returned and not a copy, so callers must only
        // read the result.
        var aMask = pMask;
        for (var t = 0; t < pDegrees / 90; t++)
        {
            // A fresh array is needed for each quarter turn, since writing into the source would
            // overwrite cells not yet moved. A horizontal pipe with cells 3, 4 and 5 open comes
            // out with 7, 4 and 1 open, which is the vertical pipe.
            var aNext = new int[9];
            for (var r = 0; r < 3; r++)
            {
                // The right side goes up: the cell at column c of row r moves to row 2 - c, column r.
                for (var c = 0; c < 3; c++) aNext[3 * (2 - c) + r] = aMask[3 * r + c];
            }
            aMask = aNext;
        }
        return aMask;
    }

    [Fact]
    public void The_palette_holds_the_hole_the_empty_square_the_ten_pipes_the_end_points_and_the_fixed_piece_in_order()
    {
        var aIds = sPack.mPieceIDs!;
        Assert.Equal(100, aIds.Count);
        Assert.Equal(100, sPack.mFlags!.Count);
        Assert.Equal([-1, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 99], aIds.Take(17));
        // Positions 17 to 99 are filler: they repeat the id -1 with empty masks. A search for -1
        // still stops at position 0, the real hole.
        Assert.All(aIds.Skip(17), static id => Assert.Equal(-1, id));
        Assert.Equal(new int[9], sPack.mFlags[0].mRow!);
        Assert.Equal(new int[9], sPack.mFlags[1].mRow!);
        Assert.Equal([0, 1, 0, 1, 1, 1, 0, 1, 0], sPack.mFlags[16].mRow!);
        Assert.All(sPack.mFlags.Skip(17), static f => Assert.Equal(new int[9], f.mRow!));
    }

    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 90)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 3, 180)]
    [InlineData(5, 3, 270)]
    [InlineData(6, 3, 90)]
    [InlineData(7, 7, 0)]
    [InlineData(8, 7, 270)]
    [InlineData(9, 7, 90)]
    [InlineData(10, 7, 180)]
    [InlineData(11, 13, 180)]
    [InlineData(12, 13, 90)]
    [InlineData(13, 13, 0)]
    [InlineData(14, 13, 270)]
    public void Each_pieces_mask_is_its_outlines_base_shape_turned_by_the_glow_tables_angle(int pId, int pBaseId, int pDegrees)
    {
        Assert.Equal(Turned(MaskOf(pBaseId), pDegrees), MaskOf(pId));
        // The glow table has no entry for id 0, so piece 1 is at index 0.
        Assert.Equal(pDegrees, PipeShapes.GlowTable[pId - 1].Degrees);
    }

    [Fact]
    public void Every_piece_sprite_shows_a_channel_exactly_in_the_open_cells_of_its_mask()
    {
        var aManifest = BoardArtFiles.Parse(File.ReadAllText(Path.Combine(BoardArtFiles.ResourcesFolder, "Minigames", "Pipe.json")));
        foreach (var aSetName in new[] { "pipe/normal", "pipe/connected" })
        {
            var aSet = aManifest.Sets.Single(s => s.Name == aSetName);
            Assert.Equal(16, aSet.Frames.Count);
            var aSheet = aManifest.Sheets.Single(s => s.Name == aSet.Image);
            var aPicture = BoardArtFiles.Decode(aSheet.File);
            // Frame numbers equal the ids for 1 to 14, and id 99 uses frame 15. Frame 0 is not
            // checked.
            foreach (var aId in Enumerable.Range(1, 14).Append(99))
            {
                var aRect = aSheet.Sprites.Single(s => s.Name == aSet.Frames[aId == 99 ? 15 : aId]);
                var aMask = MaskOf(aId);
                for (var r = 0; r < 3; r++)
                {
                    for (var c = 0; c < 3; c++)
                    {
                        // Samples the middle of each of the nine cells, at 1/6, 3/6 and 5/6 of the
                        // sprite: a sprite 60 pixels wide is read at 10, 30 and 50.
                        var aX = aRect.X + (2 * c + 1) * aRect.Width / 6;
                        var aY = aRect.Y + (2 * r + 1) * aRect.Height / 6;
                        var aSolid = aPicture.Alpha(aX, aY) > 127;
                        // The comparison with 0 binds tighter than the equality, so this asks
                        // whether the pixel is solid exactly when the cell is open.
                        Assert.True(aSolid == aMask[3 * r + c] > 0, $"{aSetName} {aId} cell ({r}, {c})");
                    }
                }
            }
        }
        Assert.Equal(4, aManifest.Sets.Single(s => s.Name == "pipe/glow").Frames.Count);
    }

    [Fact]
    public void Every_grid_of_the_pack_is_bordered_fits_the_inventory_and_is_solved_only_with_its_pieces()
    {
        using var aHost = new Engine.Tests.Harness.TestHost();
        // One model takes all 24 grids in turn, so loading has to replace what the previous puzzle
        // left behind.
        var aModel = new Engine.SceneObject("Model").AddComponent<PipePuzzleSimplePlayerModel>();
        Assert.Equal(12, sPack.mLevels!.Count);
        for (var aLevel = 0; aLevel < sPack.mLevels.Count; aLevel++)
        {
            var aPuzzles = sPack.mLevels[aLevel].mPuzzles!;
            Assert.Equal(2, aPuzzles.Count);
            for (var aDifficulty = 0; aDifficulty < 2; aDifficulty++)
            {
                var aRows = aPuzzles[aDifficulty].mPuzzleGrid!.Select(static r => r.mRow!).ToArray();
                var aSize = aDifficulty == 0 ? 7 : 9;
                Assert.Equal(aSize, aRows.Length);
                Assert.All(aRows, r => Assert.Equal(aSize, r.Length));
                var aEnds = 0;
                for (var i = 0; i < aSize; i++)
                {
                    for (var j = 0; j < aSize; j++)
                    {
                        var aCode = aRows[i][j];
                        if (i == 0 || j == 0 || i == aSize - 1 || j == aSize - 1) Assert.Equal(-1, aCode);
                        Assert.True(aCode is -1 or 0 or (>= 1 and <= 14) or 99, $"code {aCode}");
                        if (aCode is >= 11 and <= 14) aEnds++;
                    }
                }
                Assert.InRange(aEnds, 2, 4);
                if (aLevel == 0) Assert.Equal(2, aEnds);
                Assert.True(aModel.LoadLevelData(aPuzzles[aDifficulty], sPack.mFlags, sPack.mPieceIDs));
                // Two columns mean at most 12 different kinds, so the inventory never needs a
                // third.
                Assert.Equal(2, PipePuzzleSimpleInventory.ColumnsFor(aModel.mPipeCounts.Count));
                aModel.UpdateGameState();
                // Loading leaves the movable pieces in the inventory, and without them the puzzle
                // must not count as won.
                Assert.False(aModel.mGameIsWon);
                for (var i = 0; i < aSize; i++)
                {
                    for (var j = 0; j < aSize; j++)
                    {
                        // Only codes 1 to 10 are put back; the end points and the fixed piece are
                        // already there from the load.
                        if (aRows[i][j] is >= 1 and <= 10) aModel.UpdateGrid(i, j, aRows[i][j]);
                    }
                }
                aModel.UpdateGameState();
                Assert.True(aModel.mGameIsWon, $"level {aLevel}, difficulty {aDifficulty}");
            }
        }
    }

    [Fact]
    public void The_board_game_set_plays_every_pipe_puzzle_at_both_difficulties_with_room_for_its_pieces()
    {
        var aStore = GameResources.CreateStore();
        var aSet = LevelSetFile.Read(aStore.LoadText("Levels/BoardGames")!, "Levels/BoardGames", out _);
        foreach (var (aLevels, aDifficulty) in new[] { (aSet.mLevels0!, 0), (aSet.mLevels1!, 1) })
        {
            var aPipes = aLevels.Where(static l => l.mGamePlayMode == GameTypes.SIMPLEPIPE).ToList();
            // For pipe levels this field carries the puzzle's index in the pack, whatever its name
            // says. The levels must use 0 to 11 in order, without a gap or a repeat.
            Assert.Equal(Enumerable.Range(0, 12), aPipes.Select(static l => (int)l.mPercentChanceOfSpawningModifedRunes));
            foreach (var aLevel in aPipes)
            {
                var aGrid = sPack.mLevels![(int)aLevel.mPercentChanceOfSpawningModifedRunes].mPuzzles![aDifficulty].mPuzzleGrid!;
                var aPieces = aGrid.Sum(static r => r.mRow!.Count(static v => v is >= 1 and <= 10));
                // A perfect solution costs one move per movable piece, so the limit must be
                // strictly higher: a grid with 10 pieces needs at least 11 moves.
                Assert.True(aLevel.mLoseVals![0] > aPieces, "the move limit leaves no margin");
                Assert.True(aLevel.mLoseVals[1] > aPieces, "the time limit is shorter than one second per piece");
            }
        }
    }
}
