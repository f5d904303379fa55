/*
 * Exercises the static PipePuzzleDataHandler, which holds one level pack in memory: levels with a
 * puzzle grid per difficulty, and a palette of masks with a parallel list of piece ids. Tests fill
 * the pack by adding levels or by loading JSON from an in-memory resource, then query, edit or
 * save it and inspect both the result and the error text. Calls report failure by returning false
 * or null and writing a message to the ref string. Because the pack is shared static state, it is
 * reset before and after each test.
 */
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames.Pipe;

/// <summary>The pipe level-pack store: its fresh state, loads, saves, queries and edits, with their error texts.</summary>
public sealed class PipeStoreTests : IDisposable
{
    /// <summary>
    /// The data folder given to the host, so saves land here; its write count shows whether a
    /// refused save touched it.
    /// </summary>
    private readonly Game.Tests.GameFlow.TestDataFolder mFolder = new();
    private readonly TestHost mHost;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset gives every case a fresh pack
    /// in spite of the static store.
    /// </summary>
    public PipeStoreTests()
    {
        mHost = new TestHost(pDataFolder: mFolder);
        PipePuzzleDataHandler.ResetPack();
    }

    public void Dispose()
    {
        // Resetting here as well keeps a test's levels and palette from reaching other test
        // classes that use the same store.
        PipePuzzleDataHandler.ResetPack();
        mHost.Dispose();
    }

    private static int[] Row(params int[] pValues) => pValues;

    /// <summary>
    /// Resources are registered under the full file name, such as Pack.json, while LoadLevel is
    /// given the bare name Pack.
    /// </summary>
    private void AddResource(string pName, string pText) => mHost.Runtime.Resources.Add(new DictionaryProvider { { pName, pText } });

    [Fact]
    public void A_fresh_store_has_no_levels_and_a_palette_of_100_empty_slots()
    {
        var aError = "";
        Assert.Equal(0, PipePuzzleDataHandler.GetLevelCount());
        Assert.False(PipePuzzleDataHandler.GetPuzzleData(0, 0, out var aGrid, ref aError));
        Assert.Equal("GetPuzzleData(): mPuzzlePack.mLevels is null or empty.", aError);
        Assert.Null(aGrid.mPuzzleGrid);
        var aFlags = PipePuzzleDataHandler.GetFlags(ref aError)!;
        var aIds = PipePuzzleDataHandler.GetPieceIDs(ref aError)!;
        Assert.Equal(100, aFlags.Count);
        // An empty slot is a mask of nine zeros paired with the id -1; both lists have 100
        // entries, so a slot number is valid in either.
        Assert.All(aFlags, static f => Assert.Equal(new int[9], f.mRow));
        Assert.Equal(Enumerable.Repeat(-1, 100), aIds);
    }

    [Fact]
    public void A_pack_without_its_id_list_reads_it_as_empty_and_the_error_names_the_missing_list()
    {
        PipePuzzleDataHandler.mPuzzlePack.mPieceIDs = null;
        var aError = "";
        Assert.Null(PipePuzzleDataHandler.GetPieceIDs(ref aError));
        Assert.Equal("GetPieceIDs(): mPuzzlePack.mPieceIDs is null", aError);

        // This JSON leaves out both the levels and the ids. Loading replaces the null list set
        // above with 100 ids of -1, and the missing levels count as none.
        AddResource("NoLists.json", "{ \"mFlags\": [ { \"mRow\": [1,1,1,1,1,1,1,1,1] } ] }");
        Assert.True(PipePuzzleDataHandler.LoadLevel("NoLists", ref aError));
        Assert.Equal(0, PipePuzzleDataHandler.GetLevelCount());
        Assert.Equal(Enumerable.Repeat(-1, 100), PipePuzzleDataHandler.GetPieceIDs(ref aError)!);
    }

    [Theory]
    [InlineData(3, 2, 100, 100)]
    [InlineData(120, 2, 120, 100)]
    public void A_load_pads_both_palette_lists_to_100_and_keeps_longer_ones(int pIds, int pMasks, int pIdCount, int pMaskCount)
    {
        // Ids run from 1 so that padding is easy to tell apart: 3 ids become 1, 2, 3 and then 97
        // times -1, while 120 ids stay as they are with no padding.
        var aIds = string.Join(",", Enumerable.Range(1, pIds));
        var aMasks = string.Join(",", Enumerable.Repeat("{\"mRow\":[1,0,0,0,0,0,0,0,1]}", pMasks));
        AddResource("Pack.json", $"{{\"mLevels\":[],\"mFlags\":[{aMasks}],\"mPieceIDs\":[{aIds}]}}");
        var aError = "";

        Assert.True(PipePuzzleDataHandler.LoadLevel("Pack", ref aError));

        var aLoadedIds = PipePuzzleDataHandler.GetPieceIDs(ref aError)!;
        var aLoadedMasks = PipePuzzleDataHandler.GetFlags(ref aError)!;
        Assert.Equal(pIdCount, aLoadedIds.Count);
        Assert.Equal(pMaskCount, aLoadedMasks.Count);
        Assert.Equal(Enumerable.Range(1, pIds).Concat(Enumerable.Repeat(-1, Math.Max(0, 100 - pIds))), aLoadedIds);
        // With two masks loaded, index 1 is the last real one and index 2 the first that padding
        // added.
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0, 1], aLoadedMasks[1].mRow!);
        Assert.Equal(new int[9], aLoadedMasks[2].mRow!);
    }

    [Fact]
    public void A_failed_load_logs_its_text_and_keeps_the_pack()
    {
        // One level is in place beforehand, so the final count of 1 shows that neither failed load
        // replaced or emptied the pack.
        PipePuzzleDataHandler.AddALevel(7, 9);
        AddResource("Broken.json", "{ \"mLevels\": [ oops");
        var aError = "";

        Assert.False(PipePuzzleDataHandler.LoadLevel("Broken", ref aError));
        // Only the start is compared, because the parser's own message follows it.
        Assert.StartsWith("PipePuzzleDataHandler().LoadLevel(): Failed to load levels from Broken: ", aError);
        Assert.False(PipePuzzleDataHandler.LoadLevel("Missing", ref aError));
        // The text of the second failure replaces that of the first in the same string instead of
        // being appended.
        Assert.Equal("SaveLoadHelper.LoadTextResourcesFolder(): Failed to open [Missing]. File doesn't exist or the path is wrong.", aError);
        Assert.Equal(1, PipePuzzleDataHandler.GetLevelCount());
        Assert.True(mHost.Console.ErrorCount >= 2);
    }

    [Fact]
    public void Lookups_past_the_pack_fail_with_their_texts()
    {
        PipePuzzleDataHandler.AddALevel(7, 9);
        PipePuzzleDataHandler.AddALevel(7, 9);
        // Level 0 keeps a single puzzle while level 1 has two, so difficulty 1 fails for the first
        // and succeeds for the second.
        PipePuzzleDataHandler.mPuzzlePack.mLevels![0].mPuzzles!.RemoveAt(1);
        var aError = "";

        // With two levels the valid indexes are 0 and 1, which makes 2 the first one past the end.
        Assert.False(PipePuzzleDataHandler.GetPuzzleData(2, 0, out _, ref aError));
        Assert.Equal("GetPuzzleData(): mPuzzlePack.mLevels only has 2 Levels, INDEX 2 requested.", aError);
        Assert.False(PipePuzzleDataHandler.GetPuzzleData(0, 1, out _, ref aError));
        Assert.Equal("GetPuzzleData(): mPuzzlePack.mLevels[0] only has 1 Puzzles, INDEX 1 requested.", aError);
        Assert.False(PipePuzzleDataHandler.GetPuzzleData(-1, 1, out var aNone, ref aError));
        Assert.Equal("GetPuzzleData(): pLevelIx -1 and/or pDifficulty 1 are invalid indexes.", aError);
        Assert.Null(aNone.mPuzzleGrid);
        // Success hands out the stored rows themselves.
        Assert.True(PipePuzzleDataHandler.GetPuzzleData(1, 1, out var aGrid, ref aError));
        // Since no copy is made, changing a row of the returned grid changes the pack; a caller
        // that wants to edit freely has to clone it first.
        Assert.Same(PipePuzzleDataHandler.mPuzzlePack.mLevels[1].mPuzzles![1].mPuzzleGrid, aGrid.mPuzzleGrid);
    }

    [Fact]
    public void Storing_a_grid_creates_missing_levels_and_puzzles_and_keeps_an_independent_copy()
    {
        PipePuzzleDataHandler.AddALevel(7, 9);
        PipePuzzleDataHandler.AddALevel(7, 9);
        var aGrid = PipeRig.Grid(Row(-1, -1, -1), Row(-1, 5, -1), Row(-1, -1, -1));
        // The string starts out non-empty to show that a successful call clears it.
        var aError = "x";

        Assert.True(PipePuzzleDataHandler.SetLevelData(4, 1, aGrid, ref aError));
        Assert.Equal("", aError);
        var aLevels = PipePuzzleDataHandler.mPuzzlePack.mLevels!;
        // Storing at index 4 in a pack of two levels adds indexes 2, 3 and 4, each with two
        // puzzles. Only the requested puzzle gets a grid; the others stay null until something is
        // stored there.
        Assert.Equal(5, aLevels.Count);
        foreach (var aIx in new[] { 2, 3, 4 }) Assert.Equal(2, aLevels[aIx].mPuzzles!.Count);
        Assert.Null(aLevels[2].mPuzzles![0].mPuzzleGrid);
        // Changing the source from 5 to 7 after the call must not reach the pack, so the copy has
        // to include the row arrays and not just the list.
        aGrid.mPuzzleGrid![1].mRow![1] = 7;
        Assert.Equal(5, aLevels[4].mPuzzles![1].mPuzzleGrid![1].mRow![1]);

        // A level with one puzzle gets exactly its second.
        aLevels[0].mPuzzles!.RemoveAt(1);
        Assert.True(PipePuzzleDataHandler.SetLevelData(0, 1, aGrid, ref aError));
        Assert.Equal(2, aLevels[0].mPuzzles!.Count);

        Assert.False(PipePuzzleDataHandler.SetLevelData(-1, 0, aGrid, ref aError));
        Assert.Equal("SetLevelData(): pLevelIx -1 and/or pDifficulty 0 are invalid indexes.", aError);
    }

    [Fact]
    public void A_grid_with_a_missing_row_before_its_last_is_refused_naming_the_row()
    {
        PipePuzzleDataHandler.AddALevel(7, 9);
        // Row() yields an empty array, placed between two filled rows.
        var aGrid = PipeRig.Grid(Row(-1, -1), Row(), Row(-1, -1));
        var aError = "";

        Assert.False(PipePuzzleDataHandler.SetLevelData(0, 0, aGrid, ref aError));
        Assert.Contains("row 1", aError);
        // The seven rows of the existing puzzle show that the refused grid overwrote nothing.
        // Without the refusal, a copy that stops at the empty row would store one row out of
        // three.
        Assert.Equal(7, PipePuzzleDataHandler.mPuzzlePack.mLevels![0].mPuzzles![0].mPuzzleGrid!.Count);
        // The copy itself still stops at the first empty row.
        Assert.Single(aGrid.Clone().mPuzzleGrid!);
    }

    [Fact]
    public void An_added_level_has_bordered_grids_and_the_palette_stays_editable()
    {
        PipePuzzleDataHandler.AddALevel(7, 9);
        var aLevel = PipePuzzleDataHandler.mPuzzlePack.mLevels![0];
        // The two arguments of AddALevel are the sizes for difficulty 0 and difficulty 1.
        foreach (var (aDifficulty, aSize) in new[] { (0, 7), (1, 9) })
        {
            var aRows = aLevel.mPuzzles![aDifficulty].mPuzzleGrid!;
            Assert.Equal(aSize, aRows.Count);
            for (var i = 0; i < aSize; i++)
            {
                // The outer ring holds -1 and the squares inside it 0.
                for (var j = 0; j < aSize; j++)
                    Assert.Equal(i == 0 || j == 0 || i == aSize - 1 || j == aSize - 1 ? -1 : 0, aRows[i].mRow![j]);
            }
        }
        var aError = "";
        int[] aMask = [0, 1, 0, 0, 1, 0, 0, 1, 0];
        // One call sets both halves of slot 5, the mask and the id 2.
        Assert.True(PipePuzzleDataHandler.UpdateFlags(5, aMask, 2, ref aError));
        // The caller's array is altered after the call to show that the store kept its own copy of
        // the mask.
        aMask[0] = 9;
        Assert.Equal([0, 1, 0, 0, 1, 0, 0, 1, 0], PipePuzzleDataHandler.GetFlagsFromIndex(5, ref aError)!);
        Assert.Equal(2, PipePuzzleDataHandler.GetPieceIDs(ref aError)![5]);
    }

    /// <summary>
    /// Slots run from 0 to 99, so 100 and -1 are the nearest invalid values on either side. A
    /// refused read returns null, a refused update false.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(-1)]
    public void A_palette_slot_outside_the_list_is_refused(int pSlot)
    {
        var aError = "";
        Assert.False(PipePuzzleDataHandler.UpdateFlags(pSlot, new int[9], 1, ref aError));
        Assert.Equal($"UpdateFlags(): Index is invalid: pLevelIx {pSlot}", aError);
        Assert.Null(PipePuzzleDataHandler.GetFlagsFromIndex(pSlot, ref aError));
        Assert.Equal($"GetFlags(): Index is invalid: pLevelIx {pSlot}", aError);
    }

    /// <summary>
    /// A single square is all border and therefore a hole, 3 by 3 is the smallest size listed with
    /// a free square inside, and a height of zero gives a list without rows rather than null.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "-1")]
    [InlineData(3, 3, "-1 -1 -1|-1 0 -1|-1 -1 -1")]
    [InlineData(0, 5, "")]
    public void A_new_grid_is_bordered_by_holes(int pHeight, int pWidth, string pExpected)
    {
        PipePuzzleDataHandler.CreatePipePuzzleSimpleData(pHeight, pWidth, out var aGrid);
        Assert.NotNull(aGrid.mPuzzleGrid);
        Assert.Equal(pExpected, string.Join("|", aGrid.mPuzzleGrid!.Select(static r => string.Join(" ", r.mRow!))));
    }

    /// <summary>A square grid whose inner squares hold their row and column as 10 r + c + 1 (the border -1).</summary>
    private static PipePuzzleSimpleData Numbered(int pSize)
    {
        PipePuzzleDataHandler.CreatePipePuzzleSimpleData(pSize, pSize, out var aGrid);
        for (var i = 1; i < pSize - 1; i++)
        {
            // The value tells where a square came from: row 2, column 1 holds 22. For the sizes
            // used here j + 1 stays below 10, so no two inner squares share a number.
            for (var j = 1; j < pSize - 1; j++) aGrid.mPuzzleGrid![i].mRow![j] = 10 * i + j + 1;
        }
        return aGrid;
    }

    [Fact]
    public void Resizing_centres_the_old_grid_in_the_new_one()
    {
        // 7 to 9: at offset 1, a double ring of holes.
        Assert.True(PipePuzzleDataHandler.ResizePuzzleGrid(9, Numbered(7), out var aGrown));
        var aRows = aGrown.mPuzzleGrid!;
        Assert.Equal(9, aRows.Count);
        Assert.Equal([-1, -1, -1, -1, -1, -1, -1, -1, -1], aRows[1].mRow!);
        // The offset is (9 - 7) / 2 = 1, so new (3, 2) is old (2, 1), which held 22; the two
        // squares on either side are the old border and the new one.
        Assert.Equal([-1, -1, 22, 23, 24, 25, 26, -1, -1], aRows[3].mRow!);
        // 9 to 7: the old rows and columns 1 to 7.
        Assert.True(PipePuzzleDataHandler.ResizePuzzleGrid(7, Numbered(9), out var aShrunk));
        // Shrinking cuts off the outer ring: new (0, 0) is old (1, 1), which held 12, and the last
        // new row is old row 7, beginning with 72.
        Assert.Equal([12, 13, 14, 15, 16, 17, 18], aShrunk.mPuzzleGrid![0].mRow!);
        Assert.Equal([72, 73, 74, 75, 76, 77, 78], aShrunk.mPuzzleGrid[6].mRow!);
        // 8 to 9 (grown by one): the old grid at offset 0, the last row and column the new border.
        Assert.True(PipePuzzleDataHandler.ResizePuzzleGrid(9, Numbered(8), out var aByOne));
        // Here (9 - 8) / 2 is 0 in whole numbers, so old squares keep their positions and the
        // extra row and column appear only at the bottom and right.
        Assert.Equal([-1, 12, 13, 14, 15, 16, 17, -1, -1], aByOne.mPuzzleGrid![1].mRow!);
        Assert.Equal(Enumerable.Repeat(-1, 9), aByOne.mPuzzleGrid[8].mRow!);
        // No rows: a blank grid; size 0: refused.
        Assert.True(PipePuzzleDataHandler.ResizePuzzleGrid(5, new PipePuzzleSimpleData(), out var aBlank));
        Assert.Equal(0, aBlank.mPuzzleGrid![2].mRow![2]);
        Assert.False(PipePuzzleDataHandler.ResizePuzzleGrid(0, Numbered(7), out var aNone));
        // Even when refused, the out grid has a list, only without rows.
        Assert.Empty(aNone.mPuzzleGrid!);
    }

    [Fact]
    public void Removing_a_level_past_the_end_fails_and_removes_nothing()
    {
        PipePuzzleDataHandler.AddALevel(7, 9);
        PipePuzzleDataHandler.AddALevel(5, 5);
        var aError = "";
        Assert.False(PipePuzzleDataHandler.RemoveLevel(2, ref aError));
        Assert.Equal("RemoveLevel(): Index is out of bounds: pLevelIx 2", aError);
        Assert.False(PipePuzzleDataHandler.RemoveLevel(-1, ref aError));
        Assert.Equal("RemoveLevel(): Index is invalid: pLevelIx -1", aError);
        Assert.True(PipePuzzleDataHandler.RemoveLevel(0, ref aError));
        // The 5-row grid at index 0 shows that the first level went and the second moved down,
        // which also means the two failed calls had left both in place.
        Assert.Equal(5, PipePuzzleDataHandler.mPuzzlePack.mLevels![0].mPuzzles![0].mPuzzleGrid!.Count);
    }

    [Fact]
    public void A_saved_pack_is_pretty_json_in_key_order_with_one_line_end_and_is_read_back_first()
    {
        // A resource of the same name but without levels competes with the saved file, so the
        // count of 1 after loading can only come from the save.
        AddResource("MyPack.json", "{\"mLevels\":[]}");
        PipePuzzleDataHandler.AddALevel(7, 9);
        // This third puzzle has a null grid, which must be written as an empty list and still be
        // counted when the pack is read back.
        PipePuzzleDataHandler.mPuzzlePack.mLevels![0].mPuzzles!.Add(new PipePuzzleSimpleData());
        var aError = "";
        Assert.True(PipePuzzleDataHandler.UpdateFlags(2, [0, 0, 0, 1, 1, 1, 0, 0, 0], 1, ref aError));

        Assert.True(PipePuzzleDataHandler.SaveLevel("MyPack", ref aError));
        var aText = mHost.Runtime.DataFolder.ReadText("Assets/Resources/MyPack.json")!;
        Assert.StartsWith("{\n    \"mLevels\": [", aText);
        Assert.True(aText.IndexOf("\"mLevels\"", StringComparison.Ordinal) < aText.IndexOf("\"mFlags\"", StringComparison.Ordinal));
        Assert.True(aText.IndexOf("\"mFlags\"", StringComparison.Ordinal) < aText.IndexOf("\"mPieceIDs\"", StringComparison.Ordinal));
        Assert.EndsWith("}\n", aText);
        Assert.False(aText.EndsWith("\n\n", StringComparison.Ordinal));
        Assert.Contains("\"mPuzzleGrid\": []", aText);

        // The pack in memory is dropped first, so what is checked next comes from the file.
        PipePuzzleDataHandler.ResetPack();
        Assert.True(PipePuzzleDataHandler.LoadLevel("MyPack", ref aError));
        Assert.Equal(1, PipePuzzleDataHandler.GetLevelCount());
        Assert.Equal(3, PipePuzzleDataHandler.mPuzzlePack.mLevels![0].mPuzzles!.Count);
        Assert.Equal(1, PipePuzzleDataHandler.GetPieceIDs(ref aError)![2]);
        Assert.True(PipePuzzleDataHandler.SaveLevel("MyPack", ref aError));
        // Saving what was loaded gives the same text, so a load and save cycle leaves an unedited
        // file unchanged.
        Assert.Equal(aText, mHost.Runtime.DataFolder.ReadText("Assets/Resources/MyPack.json"));
    }

    /// <summary>
    /// The refused names hold path separators, a dot, a space or letters outside ASCII, or are
    /// empty or 65 characters long; MyPack in the test above is accepted. The name becomes part of
    /// a file path, so the check has to come before any write.
    /// </summary>
    [Theory]
    [InlineData("../Escape")]
    [InlineData("/abs/olute")]
    [InlineData("sub/Pack")]
    [InlineData("Pack.json")]
    [InlineData("my pack")]
    [InlineData("Пак")]
    [InlineData("")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345")]
    public void A_save_under_a_name_that_is_not_plain_writes_nothing_and_says_so(string pName)
    {
        var aError = "";
        Assert.False(PipePuzzleDataHandler.SaveLevel(pName, ref aError));
        Assert.StartsWith("PipePuzzleDataHandler().SaveLevel(): ", aError);
        Assert.Equal(1, mHost.Console.ErrorCount);
        Assert.Equal(0, mFolder.Writes);
    }
}
