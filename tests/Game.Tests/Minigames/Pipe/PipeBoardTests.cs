/*
 * Drives a pipe puzzle with a scripted pointer and checks the dragger, the grid model, the
 * inventory labels, the highlights and the bus events against each other. A press takes a piece
 * from a slot or a square and lowers the count or empties the cell at once; a release either
 * places the piece and counts a move or sends it back. Flights and fades take time, so the tests
 * step the host for a fraction of a second before they read the settled state. A separate class at
 * the end measures the memory allocated by frames in play.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames.Pipe;

/// <summary>The pipe board and inventory under the pointer: picks, placements, returns, hovering and the downward ray.</summary>
public sealed class PipeBoardTests
{
    /// <summary>
    /// Two kinds: three horizontal pipes (1) on the top row and one vertical pipe (2) alone; end points 11 and 12; a fixed
    /// cross and a hole.
    /// </summary>
    private static PipePuzzleSimpleData TwoKinds() => PipeRig.Grid(
        [-1, -1, -1, -1, -1, -1, -1],
        [-1, 11, 1, 1, 1, 12, -1],
        [-1, 0, 0, 0, 0, 0, -1],
        [-1, 0, 0, 99, 0, 2, -1],
        [-1, 0, 0, -1, 0, 0, -1],
        [-1, 0, 0, 0, 0, 0, -1],
        [-1, -1, -1, -1, -1, -1, -1]);

    private static float AlphaOf(SceneObject? pPiece) => pPiece!.GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>
    /// Reads the count shown on a kind's slot. The inventory maps the piece id to a row and column,
    /// so the kind must have been loaded or the lookup fails.
    /// </summary>
    private static string LabelOf(PipeRig pRig, int pId)
    {
        var aData = pRig.Inventory.mPipesOnGrid[pId];
        return pRig.Inventory.mInvSquares[aData.mI, aData.mJ].GetComponent<PipePuzzleSimpleBoardSquare>()!.mTextMesh!.Text;
    }

    /// <summary>
    /// The rows stay at 6 and the columns are the kinds divided by 6, rounded up, but at least 2: 1
    /// kind still gets 2 columns, 13 kinds need 3 and 19 need 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(12, 2)]
    [InlineData(13, 3)]
    [InlineData(18, 3)]
    [InlineData(19, 4)]
    public void The_inventory_has_two_columns_for_up_to_12_kinds_and_one_more_per_6(int pKinds, int pColumns)
    {
        using var aRig = new PipeRig(pTrigger: false);
        var aCounts = new PipeCountMap();
        // The ids start at 100, so the k-th kind has id 100 + k and 102 below is the third one.
        for (var k = 0; k < pKinds; k++) aCounts[100 + k] = 1;
        aRig.Inventory.CreateInventoryBG(aCounts);
        aRig.Inventory.LoadInventory(aCounts);
        Assert.Equal((6, pColumns), (aRig.Inventory.mInvSquares.GetLength(0), aRig.Inventory.mInvSquares.GetLength(1)));
        // Slots fill row by row: the third kind of a two-column inventory sits in row 1, column 0.
        if (pColumns == 2 && pKinds >= 3) Assert.Equal((1, 0), (aRig.Inventory.mPipesOnGrid[102].mI, aRig.Inventory.mPipesOnGrid[102].mJ));
        Assert.Equal(100, aRig.Inventory.mInvIx[0, 0]);
        // The squares behind the slots have their colliders off, so it is not a square's collider
        // that the pointer finds in the inventory.
        Assert.All(aRig.Inventory.mInvSquares.Cast<SceneObject>(), static s => Assert.False(s.GetComponent<PipePuzzleSimpleBoardSquare>()!.ColliderEnabled));
    }

    [Theory]
    [InlineData(4, 3, "a hole")]
    [InlineData(1, 1, "an end point")]
    [InlineData(3, 3, "the fixed piece")]
    [InlineData(-3, 2, "beside the board")]
    [InlineData(9, 2, "below the board")]
    public void A_release_where_nothing_can_go_sends_the_piece_back_without_a_move(int pI, int pJ, string pWhere)
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        // The row number picks the kind of target: a negative row means 200 units left of square
        // (1, 1), 7 or more means 200 units under row 5, and anything else is the square itself.
        // With a negative row the column is ignored.
        var aTarget = pI < 0 ? aRig.SquareAt(1, 1) - new Vector3(200f, 0f, 0f) : pI >= 7 ? aRig.SquareAt(5, pJ) - new Vector3(0f, 200f, 0f) : aRig.SquareAt(pI, pJ);
        aRig.PressAt(aRig.SlotOf(1));
        Assert.True(aRig.Dragger.mIsCarryingPipe);
        // The label drops from 3 to 2 on the press, before it is known where the piece will go.
        Assert.Equal("2", LabelOf(aRig, 1));
        aRig.MoveAt(aTarget);
        aRig.ReleaseAt(aTarget);
        var aReleased = aRig.Host.Frame;
        Assert.False(aRig.Dragger.mIsCarryingPipe);
        // Longer than the whole way back, so the count and the label are read after the piece has
        // arrived.
        aRig.Host.StepSeconds(0.6f);

        Assert.Equal(0, aRig.Count("SimplePipePuzzleMoveMade"));
        Assert.Equal(0, aRig.State.mMovesMade);
        Assert.Equal(3, aRig.Model.mPipeCounts[1]);
        Assert.Equal("3", LabelOf(aRig, 1));
        // The placed event is also raised when a piece returns to its slot, so it is the move
        // event, and not this one, that tells a real placement.
        var aPlaced = aRig.Bus.Events.Single(static e => e.Name == "SimplePipePlaced");
        // The return takes 0.15 s after 0.1 s; the event is delivered on the bus's next dispatch.
        Assert.InRange(aPlaced.Frame - aReleased, 14, 17);
        // The text only names the case in the test's title; the discard keeps the parameter in
        // use.
        _ = pWhere;
    }

    [Fact]
    public void On_a_slow_frame_a_whole_drag_read_at_once_picks_where_it_began_and_places_where_it_ended()
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        // The whole drag is queued before a single frame runs. The press must therefore be judged
        // at the position it was made at: taken at the last pointer position it would fall on the
        // empty square (2, 2) and pick nothing.
        aRig.Input.MoveTo(aRig.Screen(aRig.SlotOf(2))).Press().MoveTo(aRig.Screen(aRig.SquareAt(2, 1))).MoveTo(aRig.Screen(aRig.SquareAt(2, 2))).Release();
        aRig.Host.StepSeconds(0.5f);

        Assert.False(aRig.Dragger.mIsCarryingPipe);
        Assert.False(Norvex.PipePuzzleSimpleInputHandler._mInstance!.mMouseIsDown);
        Assert.Equal(2, aRig.Model.mGrid![2, 2]);
        Assert.Equal(1, aRig.State.mMovesMade);
    }

    [Fact]
    public void A_release_over_an_empty_square_places_the_piece_and_counts_one_move()
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        aRig.PressAt(aRig.SlotOf(2));
        var aCarried = aRig.Dragger.GetDraggedPiece()!;
        // A carried piece is shown at 0.7 of its size, and its sorting order is compared with the
        // end point at (1, 1) to prove that it is drawn above the board's pieces.
        Assert.Equal(0.7f, aCarried.LocalScale.X, 0.001f);
        Assert.Equal(0.7f, aCarried.LocalScale.Y, 0.001f);
        Assert.True(aCarried.GetComponent<SpriteRenderer>()!.SortingOrder > aRig.Board.GetRemovePipe(1, 1, false)!.GetComponent<SpriteRenderer>()!.SortingOrder);
        aRig.MoveAt(aRig.SquareAt(2, 2));
        Assert.Equal(1, aRig.Count("SimplePipePicked"));
        Assert.Equal(aRig.SquareAt(2, 2).X, aCarried.Position.X, 0.01f);
        aRig.ReleaseAt(aRig.SquareAt(2, 2));
        var aReleased = aRig.Host.Frame;
        aRig.Host.StepSeconds(0.5f);

        Assert.Equal(2, aRig.Model.mGrid![2, 2]);
        Assert.Equal(1, aRig.State.mMovesMade);
        var aMove = aRig.Bus.Events.Single(static e => e.Name == "SimplePipePuzzleMoveMade");
        var aPlaced = aRig.Bus.Events.Single(static e => e.Name == "SimplePipePlaced");
        // The move is announced within a frame of the release, while the placed event follows
        // about 0.2 s later, when the piece has settled.
        Assert.InRange(aMove.Frame - aReleased, 0, 1);
        Assert.InRange(aPlaced.Frame - aMove.Frame, 11, 13);
        // With false as the last argument the piece is only looked up and stays on the board, as
        // the later press on the same square shows.
        var aPiece = aRig.Board.GetRemovePipe(2, 2, false)!;
        // A placed piece has its own collider off, yet the press below still picks it up through
        // its square.
        Assert.False(aPiece.GetComponent<PipePuzzleSimplePipe>()!.mCollider!.Enabled);
        Assert.Equal(aRig.SquareAt(2, 2).X, aPiece.Position.X, 0.01f);

        // A press on a placed piece picks it up again without a move; a release beside the board returns it to its kind.
        aRig.PressAt(aRig.SquareAt(2, 2));
        aRig.Host.Step();
        Assert.True(aRig.Dragger.mIsCarryingPipe);
        // Picking up empties the cell at once, so the model never counts a carried piece as part
        // of the board.
        Assert.Equal(0, aRig.Model.mGrid[2, 2]);
        Assert.Equal(2, aRig.Count("SimplePipePicked"));
        aRig.ReleaseAt(aRig.SquareAt(1, 1) - new Vector3(200f, 0f, 0f));
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal(1, aRig.Model.mPipeCounts[2]);
        // Taking a piece off and returning it costs nothing: the count is still the 1 from the
        // first placement.
        Assert.Equal(1, aRig.State.mMovesMade);
    }

    [Fact]
    public void The_last_piece_of_a_kind_fades_its_slot_out_to_0_and_a_return_fades_it_in_after_0_2_s()
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        // The slot keeps this object for the whole test. It fades instead of being removed, so the
        // same reference serves both alpha checks.
        var aSlotPiece = aRig.Inventory.mPipesOnGrid[2].mObj;
        aRig.PressAt(aRig.SlotOf(2));
        Assert.Equal("0", LabelOf(aRig, 2));
        aRig.Host.StepSeconds(0.25f);
        Assert.Equal(0f, AlphaOf(aSlotPiece), 0.01f);

        // A press over the empty slot while carrying returns the piece.
        aRig.ReleaseAt(aRig.SlotOf(2));
        var aBack = aRig.Host.Frame;
        Assert.Equal("1", LabelOf(aRig, 2));
        // Still invisible at 0.18 s and fully visible at 0.33 s, which brackets a fade that starts
        // only after the delay.
        aRig.Host.StepSeconds(0.18f);
        Assert.Equal(0f, AlphaOf(aSlotPiece), 0.01f);
        aRig.Host.StepSeconds(0.15f);
        Assert.Equal(1f, AlphaOf(aSlotPiece), 0.01f);
        _ = aBack;
        // The returned copy is gone once it has arrived and faded.
        aRig.Host.StepSeconds(0.3f);
        Assert.Single(aRig.Inventory.mInvSquares[aRig.Inventory.mPipesOnGrid[2].mI, aRig.Inventory.mPipesOnGrid[2].mJ].Children, static c => c.GetComponent<PipePuzzleSimplePipe>() is not null);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(1, 5)]
    [InlineData(4, 3)]
    public void A_press_on_a_fixed_piece_an_end_point_or_a_hole_picks_nothing(int pI, int pJ)
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        aRig.PressAt(aRig.SquareAt(pI, pJ));
        aRig.Host.Step(2);
        Assert.False(aRig.Dragger.mIsCarryingPipe);
        Assert.Equal(0, aRig.Count("SimplePipePicked"));
    }

    [Fact]
    public void The_downward_ray_finds_the_square_below_a_point_above_the_board_and_none_below_or_beside_it()
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        var aTop = aRig.SquareAt(0, 3);
        // The point lies 150 units over the top row, outside the board, and still finds row 0,
        // because the ray runs down until it meets a square. Starting under the last row or to the
        // right of the last column it meets none, and the index comes back as (-1, -1).
        Assert.True(aRig.Board.GetIxOnBoard(new Vector2(aTop.X, aTop.Y + 150f), out var aIx));
        Assert.Equal((0, 3), aIx);
        Assert.False(aRig.Board.GetIxOnBoard(new Vector2(aTop.X, aRig.SquareAt(6, 3).Y - 60f), out aIx));
        Assert.Equal((-1, -1), aIx);
        Assert.False(aRig.Board.GetIxOnBoard(new Vector2(aRig.SquareAt(3, 6).X + 60f, aRig.SquareAt(3, 6).Y), out _));

        // Above the inventory: the nearest piece below counts, and a kind with none left gives nothing.
        var aSlot2 = aRig.SlotOf(2);
        Assert.True(aRig.Inventory.GetIxOnInventory(new Vector2(aSlot2.X, aSlot2.Y + 300f), out var aId));
        Assert.Equal(2, aId);
    }

    [Fact]
    public void A_press_above_an_empty_kinds_slot_picks_nothing_even_with_pieces_further_down()
    {
        // Three kinds in two columns: kind 1 at (0, 0), kind 2 at (0, 1), kind 3 at (1, 0) below kind 1.
        using var aRig = new PipeRig(PipeRig.Grid(
            [-1, -1, -1, -1, -1],
            [-1, 1, 2, 3, -1],
            [-1, 11, 0, 12, -1],
            [-1, -1, -1, -1, -1])).ToPlay();
        // Checks the layout the test rests on: kind 3 must lie straight below kind 1, or the ray
        // could not run on to it.
        Assert.Equal((1, 0), (aRig.Inventory.mPipesOnGrid[3].mI, aRig.Inventory.mPipesOnGrid[3].mJ));
        // Places the only piece of kind 1, which leaves its slot empty but its faded piece in
        // position.
        aRig.PressAt(aRig.SlotOf(1));
        aRig.ReleaseAt(aRig.SquareAt(2, 2));
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal(0, aRig.Model.mPipeCounts[1]);
        // Over the inventory's top border, in kind 1's column: the ray meets kind 1's faded piece first.
        var aAbove = aRig.SlotOf(1) + new Vector3(0f, 40f, 0f);
        aRig.PressAt(aAbove);
        Assert.False(aRig.Dragger.mIsCarryingPipe);
        // Had the ray gone on past the faded piece, kind 3 would have been picked and its count
        // would be 0.
        Assert.Equal(1, aRig.Model.mPipeCounts[3]);
    }

    [Fact]
    public void Hovering_lights_a_movable_board_piece_and_a_slot_with_pieces_left_only()
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        aRig.PressAt(aRig.SlotOf(1));
        aRig.ReleaseAt(aRig.SquareAt(2, 2));
        aRig.Host.StepSeconds(0.5f);
        var aPlaced = aRig.Board.GetRemovePipe(2, 2, false)!.GetComponent<PipePuzzleSimplePipe>()!;

        aRig.MoveAt(aRig.SquareAt(2, 2));
        Assert.True(aPlaced.mMouseOverState);
        // Despite their names these two fields hold the row and column of the hovered board
        // square; the hovered inventory kind is kept apart in mInvMouseOverPipeId.
        Assert.Equal((2, 2), (aRig.Game.mInvMouseOverPipeI, aRig.Game.mInvMouseOverPipeJ));
        // Over the inventory the board piece stays lit; over another square it goes off.
        aRig.MoveAt(aRig.SlotOf(1));
        Assert.True(aPlaced.mMouseOverState);
        Assert.Equal(1, aRig.Game.mInvMouseOverPipeId);
        aRig.MoveAt(aRig.SquareAt(4, 4));
        Assert.False(aPlaced.mMouseOverState);
        // Hovering while carrying changes no highlight.
        aRig.PressAt(aRig.SlotOf(1));
        aRig.MoveAt(aRig.SlotOf(2));
        // The pointer is over kind 2 now, but the id stays at 1 from before the press.
        Assert.Equal(1, aRig.Game.mInvMouseOverPipeId);
        aRig.ReleaseAt(aRig.SlotOf(1));
        aRig.Host.StepSeconds(0.5f);

        // An empty kind shows no highlight.
        aRig.PressAt(aRig.SlotOf(2));
        aRig.ReleaseAt(aRig.SquareAt(4, 4));
        aRig.Host.StepSeconds(0.5f);
        aRig.MoveAt(aRig.SlotOf(2));
        Assert.Equal(-1, aRig.Game.mInvMouseOverPipeId);
        Assert.False(aRig.Inventory.mPipesOnGrid[2].mObj!.GetComponent<PipePuzzleSimplePipe>()!.mMouseOverState);
    }

    [Fact]
    public void The_fixed_piece_shows_sprite_15_and_a_negative_id_makes_nothing()
    {
        using var aRig = new PipeRig(pTrigger: false);
        var aCreator = aRig.Game.PipeCreator!;
        var aFixed = aCreator.CreatePipe(99)!.GetComponent<PipePuzzleSimplePipe>()!;
        var aSets = aCreator.SpritesLoader!.mArrays;
        // Set 0 holds the normal sprites, set 1 the connected ones and set 2 the glow outlines.
        // The fixed piece's id 99 is no index into them, so it is mapped to 15.
        Assert.Same(aSets[0].mSprites[15], aFixed.mSprite);
        Assert.Same(aSets[1].mSprites[15], aFixed.mSpriteConnected);
        Assert.Null(aCreator.CreatePipe(-1));
        Assert.Empty(aCreator.GetPipes());
        var aElbow = aCreator.CreatePipe(5)!.GetComponent<PipePuzzleSimplePipe>()!;
        // Piece 5 has no outline of its own: it shows glow sprite 1 turned by 270 degrees.
        Assert.Same(aSets[2].mSprites[1], aElbow.mGlow!.Sprite);
        Assert.Equal(270f, aElbow.mGlow.Object.LocalEulerAngles.Z);
    }

    [Fact]
    public void A_press_or_release_over_an_interface_element_does_not_reach_the_board()
    {
        using var aRig = new PipeRig(TwoKinds()).ToPlay();
        aRig.PressAt(aRig.SlotOf(1));
        aRig.ReleaseAt(aRig.SquareAt(2, 3));
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal(1, aRig.State.mMovesMade);
        // An interface element that catches the pointer over the whole screen, as the pause menu does.
        var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var aPanel = new SceneObject("Panel", aCanvas.Object);
        RectTransform.Of(aPanel).Stretch();
        aPanel.AddComponent<Image>();
        // One frame with the panel in place before the pointer is used on it.
        aRig.Host.Step();

        aRig.PressAt(aRig.SquareAt(2, 3));
        Assert.True(PointerRouter.Instance!.IsPointerOverInterface);
        Assert.False(aRig.Dragger.mIsCarryingPipe);
        Assert.Equal(1, aRig.Model.mGrid![2, 3]);
        aRig.ReleaseAt(aRig.SquareAt(2, 3));

        aPanel.SetActive(false);
        aRig.PressAt(aRig.SlotOf(1));
        Assert.True(aRig.Dragger.mIsCarryingPipe);
        // The panel comes back in the middle of the drag, so the press reached the board but the
        // release will not. The carried piece must not stay stuck to the pointer.
        aPanel.SetActive(true);
        aRig.MoveAt(aRig.SquareAt(3, 4));
        aRig.ReleaseAt(aRig.SquareAt(3, 4));
        aRig.Host.StepSeconds(0.5f);
        // The release over the interface sent the piece back: no placement, no move.
        Assert.False(aRig.Dragger.mIsCarryingPipe);
        Assert.Equal(0, aRig.Model.mGrid[3, 4]);
        Assert.Equal(1, aRig.State.mMovesMade);
        // Of three pieces one lies on (2, 3) and the blocked one has come back, which leaves 2.
        Assert.Equal(2, aRig.Model.mPipeCounts[1]);
    }
}

/// <summary>The per-frame work of a pipe game in play allocates nothing once warm.</summary>
public sealed class PipeAllocationTests
{
    [Fact]
    public void Play_frames_with_the_pointer_moving_and_a_search_allocate_nothing_once_warm()
    {
        using var aRig = new PipeRig().ToPlay();
        var aPoint = aRig.SquareAt(3, 3);
        void Frames()
        {
            // The pointer swings over 0 to 60 units in steps of 10 so that the hover code has work
            // to do, and the explicit UpdateGameState makes the search run in every pass even
            // though the grid does not change.
            for (var f = 0; f < 60; f++)
            {
                aRig.Input.MoveTo(aRig.Screen(aPoint + new System.Numerics.Vector3(f % 7 * 10f, 0f, 0f)));
                aRig.Host.Step();
                aRig.Model.UpdateGameState();
            }
        }
        // The first round pays for one-time costs such as compiled methods and grown buffers; only
        // the second is measured. The counter covers the current thread alone, so work on other
        // threads would go unnoticed.
        Frames();
        var aBefore = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - aBefore);
    }
}
