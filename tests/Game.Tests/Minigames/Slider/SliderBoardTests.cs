/*
 * Checks the slider puzzle from loading its levels to removing its board, plus the memory cost of
 * a drag. Each test builds its own SliderRig from a small level, then either calls Init on the
 * board and steps the host through the opening itself, or uses Start to begin with a board ready
 * for dragging. Pointer actions and direct board calls drive the game, and results are read from
 * block positions, the State flags and the events recorded by the bus. Time and events advance
 * only as the host steps, so a test must step far enough before it reads them.
 */
using Engine.Resources;
using Game.Framework;
using Game.Minigames.Slider;
using Xunit;
using static Game.Tests.Minigames.Slider.SliderRig;

namespace Game.Tests.Minigames.Slider;

public sealed class SliderBoardTests
{
    /// <summary>
    /// Allows for float rounding only. Neighbouring places on the board are 117 or 118 apart, so a
    /// block in the wrong cell can't pass.
    /// </summary>
    private const float Tolerance = 1e-3f;

    // ---------------------------------------------------------------- levels and placement

    [Theory]
    // horizontal, size, main, mXIx, mYIx -> template, local x, local y
    [InlineData(true, 2, true, 0, 0, "MainHorizontalSlider", -353.5f, 359f)]
    [InlineData(false, 2, false, 0, 0, "2VSlider", -414f, -290.5f)]
    [InlineData(true, 2, false, 5, 6, "2HSlider", 235.5f, -349f)]
    [InlineData(true, 3, false, 4, 3, "3HSlider", 176.5f, 5f)]
    [InlineData(false, 3, false, 6, 4, "3VSlider", 294f, 239.5f)]
    [InlineData(false, 5, false, 2, 5, "2VSlider", -178f, 299.5f)]
    [InlineData(true, 3, true, 0, 1, "3HSlider", -295.5f, 241f)]
    [InlineData(false, 2, true, 1, 2, "2VSlider", -296f, -54.5f)]
    public void Each_entry_is_made_from_its_kinds_template_at_its_table_place(bool pHoriz, int pSize, bool pMain, int pX, int pY, string pTemplate, float pLocalX, float pLocalY)
    {
        // A single block per level makes index 0 the entry under test. The rows also pin the
        // fallbacks: the main template needs a horizontal block of size 2, so a main block of size
        // 3 gets "3HSlider", and a vertical size of 5 uses the two-cell template and places
        // (-290.5 + 5 * 118 = 299.5). Row indices run downwards for horizontal blocks (6 gives
        // -349) but upwards for vertical ones (5 gives 299.5).
        using var aRig = new SliderRig(Easy(new SliderObjs(pSize, pX, pY, pHoriz, pMain)));
        aRig.Board.Init(false, 0);
        var aBlock = aRig.Block(0);
        Assert.Equal(pTemplate + "_0", aBlock.Object.Name);
        Assert.Equal(pLocalX, aBlock.Object.LocalPosition.X, Tolerance);
        Assert.Equal(pLocalY, aBlock.Object.LocalPosition.Y, Tolerance);
        // The block keeps the size from its data even where the template falls back, so the row
        // with size 5 expects 5 here and not 2.
        Assert.Equal((pSize, pHoriz, pMain), (aBlock.mSize, aBlock.mHorizontal, aBlock.mIsMain));
        // No time has been stepped since Init, so the block is placed but still scaled to nothing
        // and can't be hit by the pointer. Both change only after the board has slid in.
        Assert.Equal(System.Numerics.Vector3.Zero, aBlock.Object.LocalScale);
        Assert.False(aBlock.mCollider!.Enabled);
    }

    [Fact]
    public void Level_counts_and_table_names()
    {
        // Without the shipped levels mSliders stays null, which shows that the count must cope
        // with no data at all and give 0 for both difficulties.
        using var aRig = new SliderRig(pLoadShipped: false);
        Assert.Null(aRig.Board.mSliders);
        Assert.Equal(0, aRig.Board.GetSliderLevelNum(true));
        Assert.Equal(0, aRig.Board.GetSliderLevelNum(false));

        // A resource that lacks the medium list: that list counts 0, the easy one its levels.
        var aText = """{ "mEasySliderGames": [ { "mSliderObjects": [] }, { "mSliderObjects": [] } ] }""";
        aRig.Host.Runtime.Resources.Add(new DictionaryProvider { { "OnlyEasy", aText } });
        aRig.Board.LoadSliderData("OnlyEasy");
        Assert.Equal(0, aRig.Board.GetSliderLevelNum(true));
        Assert.Equal(2, aRig.Board.GetSliderLevelNum(false));

        // Broken or missing text keeps what was loaded; the broken one is logged.
        aRig.Host.Runtime.Resources.Add(new DictionaryProvider { { "Broken", "{ \"mEasySliderGames\": [ 1, " } });
        // Neither call may throw or clear the data: the count of 2 below still comes from
        // "OnlyEasy". The first resource exists but is cut off inside its array, the second has no
        // provider entry.
        aRig.Board.LoadSliderData("Broken");
        aRig.Board.LoadSliderData("NoSuchResource");
        Assert.Equal(2, aRig.Board.GetSliderLevelNum(false));
        Assert.Contains(GenLog.BufferedMessages, m => m.Contains("Couldn't convert to Object, Stack Trace = "));

        // These arrays turn a block's indices into local coordinates. The two-cell list has six
        // entries where the single-column list has seven, because a block two cells wide has one
        // start place fewer in a row of seven.
        Assert.Equal([-353.5f, -236.5f, -118.5f, -0.5f, 117.5f, 235.5f], SliderBoardManager.GetLocationArray("TwoBlockHorizontalX")!);
        Assert.Equal([359f, 241f, 123f, 5f, -113f, -231f, -349f], SliderBoardManager.GetLocationArray("HorizontalY")!);
        Assert.Equal([-414f, -296f, -178f, -60f, 58f, 176f, 294f], SliderBoardManager.GetLocationArray("VerticalX")!);
        // The lookup takes the bare table name. A name with the field prefix is as unknown as
        // "Diagonal", and both give null instead of an exception.
        Assert.Null(SliderBoardManager.GetLocationArray("mVerticalX"));
        Assert.Null(SliderBoardManager.GetLocationArray("Diagonal"));
    }

    /// <summary>
    /// With three levels the valid indices are 0 to 2, so the rows cover one below, the first one
    /// past the end and one far past it. The test accepts whichever level is built, so long as it
    /// belongs to the requested list.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void An_index_out_of_range_builds_a_level_of_that_list(int pIx)
    {
        // Three levels of 1, 2 and 3 blocks, so the built one tells which it was.
        var aLevels = new List<SliderGameData>();
        for (var n = 1; n <= 3; n++)
            aLevels.Add(new SliderGameData { mSliderObjects = [.. Enumerable.Range(0, n).Select(i => V(2, i, 0))] });
        // The easy list holds one level of five blocks, a count that no medium level has. Building
        // from the wrong list would therefore fail the check on 1, 2 or 3 blocks.
        using var aRig = new SliderRig(new AllSliderGameData { mEasySliderGames = [V2Level()], mMediumSliderGames = aLevels });
        aRig.Board.Init(true, pIx);
        Assert.Contains(aRig.Field.mAllSliders.Count, new[] { 1, 2, 3 });
        // Compares references, so the current level must be the very object from the list and must
        // match the blocks that were built from it.
        Assert.Same(aRig.Board.mCurrentLevel, aLevels.Single(l => l.mSliderObjects.Count == aRig.Field.mAllSliders.Count));
    }

    private static SliderGameData V2Level() => new() { mSliderObjects = [V(2, 0, 0), V(2, 1, 0), V(2, 2, 0), V(2, 3, 0), V(2, 4, 0)] };

    [Fact]
    public void A_list_without_levels_ends_the_level_as_lost_and_finished_so_the_host_moves_on()
    {
        // Covers both ways a list can have no levels: the easy one is empty and the medium one is
        // null.
        using var aRig = new SliderRig(new AllSliderGameData { mEasySliderGames = [], mMediumSliderGames = null });
        aRig.Board.Init(false, 0);
        var aState = aRig.State;
        Assert.True(aState.mIsGameStarted && aState.mIsGameOver);
        // Directly after Init the game is over but not yet finished. The finished flag follows
        // only once the host has stepped, which leaves a moment in which both flags differ.
        Assert.False(aState.mPlayerWon || aState.mIsFinished);
        Assert.Null(aRig.Board.mActiveSliderBoard);
        Assert.Contains(GenLog.BufferedMessages, m => m.Contains("SliderBoardManager.Init()"));
        aRig.Host.Step(2);
        Assert.True(aRig.State.mIsFinished);
        // With no board to remove there is no slide-out and no "SfxRemoveBoard"; the finishing
        // event is the only one raised.
        Assert.Equal(["FinishedRemoveBoard"], aRig.Bus.Names);

        aRig.Board.Init(true, 0); // the medium list is absent: the same
        Assert.True(aRig.State.mIsGameOver);
    }

    // ---------------------------------------------------------------- slide-in and start

    [Fact]
    public void The_board_slides_in_then_the_blocks_appear_and_play_begins_with_the_start_events()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2), H(2, 4, 0), V(3, 6, 0)));
        aRig.Board.Init(false, 0);
        var aBoard = aRig.Board.Object;
        // The board starts away from its resting place and turned by 180 degrees, and comes to
        // rest at (0, -30, 0) once the slide is done.
        Assert.Equal(new System.Numerics.Vector3(1280f, -900f, 0f), aBoard.Position);
        Assert.Equal(180f, aBoard.LocalEulerAngles.Z, Tolerance);
        Assert.True(aRig.State.mIsGameStarted);
        // The opening takes 0.5 s and 0.8 s, and the extra 0.05 s keeps the check clear of the
        // frame on which it ends. By then mIsPlaying is set, but the controller is still inactive
        // because the blocks have yet to appear.
        aRig.Host.StepSeconds(0.5f + 0.8f + 0.05f);
        Assert.True(aRig.State.mIsPlaying);
        Assert.Equal(new System.Numerics.Vector3(0f, -30f, 0f), aBoard.LocalPosition);
        Assert.False(SliderController.IsSliderControllerActive());
        // 4 blocks: active after 0.05 * 4 + 0.5 s.
        aRig.Host.StepSeconds(0.05f * 4 + 0.5f + 0.05f);
        Assert.True(SliderController.IsSliderControllerActive());
        Assert.All(aRig.Field.mAllSliders, b => Assert.True(b.mCollider!.Enabled));
        // Compares the whole list, so an added, missing or reordered event fails. The payload
        // checks below depend on the same order, since they read the events by index.
        Assert.Equal(["SliderBoardSlidingIn", "PlaySfxLevelStart", "PlayStartsForMiniGame", "PopUpText"], aRig.Bus.Names);
        Assert.Equal(0.1f, aRig.Bus.Events[0].Payload);
        Assert.Equal("Slider", aRig.Bus.Events[1].Payload);
        Assert.Equal("Slider", aRig.Bus.Events[2].Payload);
        Assert.Equal(0, aRig.Bus.Events[3].Payload);
    }

    // ---------------------------------------------------------------- drag

    /// <summary>
    /// The main block in row 3 with a two-cell vertical block across row 3 in column 3 (its box from x -115): a drag
    /// to the right from a start x, as one pointer motion of 200.
    /// </summary>
    [Theory]
    [InlineData(-353.5f, -296f)]     // free: the step is capped at 57.5
    [InlineData(-269f, -240.25f)]    // 40 short of the block: blocked at 57.5, free at 28.75
    [InlineData(-290f, -232.5f)]     // 61 short: a full step
    public void A_drag_step_moves_at_most_57_5_and_halves_the_step_when_blocked(float pStart, float pExpected)
    {
        // The main block's right edge lies 114 from its centre, so from -269 it is at -155, 40
        // short of the box at -115. A step of 57.5 would overlap, half of it (28.75) fits, and the
        // block ends at -240.25. From -290 the gap is 61 and the full step fits.
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2))).Start();
        aRig.Place(0, pStart, 5f);
        aRig.Press(0);
        aRig.Move(200f, 0f);
        Assert.Equal(pExpected, aRig.At(0).X, Tolerance);
        Assert.Equal(5f, aRig.At(0).Y, Tolerance);
        Assert.Equal(1, aRig.Count("SliderMoveBegin"));
        Assert.Equal(0, aRig.Count("SlideMoveObstructed"));
        Assert.True(aRig.Block(0).mMouseBeginDrag);
    }

    [Fact]
    public void A_drag_into_a_wall_snaps_to_the_nearest_cell_flashes_nothing_and_the_block_stays_until_the_next_press()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2))).Start();
        // The step is tried at 57.5, 28.75 and 14.375. With 13 free even the last is blocked, so
        // the drag ends and the block goes to the nearest place, -353.5, only 3.5 away.
        aRig.Place(0, -350f, 5f); // 13 from the left wall: even the quarter step is blocked
        aRig.Press(0);
        aRig.Move(-200f, 0f);
        aRig.Host.Step(5);
        Assert.Equal(-353.5f, aRig.At(0).X, Tolerance);
        Assert.False(aRig.Block(0).mSliderIsMoving);
        // The snap ends the drag for the rest of this press, so motion in the free direction is
        // ignored too. Only a new press takes hold of the block again.
        aRig.Move(150f, 0f); // the same press: nothing moves
        aRig.Host.Step(5);
        Assert.Equal(-353.5f, aRig.At(0).X, Tolerance);
        Assert.Equal(0, aRig.Count("SlideMoveObstructed"));
        Assert.False(aRig.Block(1).HighlightShown); // only the hovered block itself shows its highlight
        aRig.Release();
        Assert.Equal(0, aRig.State.mMovesMade);

        aRig.Press(0); // a new press moves it again
        aRig.Move(30f, 0f);
        // The motion of 30 is below the cap of 57.5, so it is applied whole: -353.5 + 30.
        Assert.Equal(-323.5f, aRig.At(0).X, Tolerance);
    }

    [Fact]
    public void A_drag_into_another_block_snaps_the_dragged_one_flashes_the_other_and_raises_SlideMoveObstructed()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2))).Start();
        // A gap of 11 is less than the smallest step of 14.375, so every try fails. The nearest
        // place is -236.5, which lies 3.5 further on and still clear of the vertical block.
        aRig.Place(0, -240f, 5f); // 11 short of the vertical block
        aRig.Press(0);
        aRig.Move(200f, 0f);
        Assert.Equal(1, aRig.Count("SlideMoveObstructed"));
        Assert.True(aRig.Block(1).HighlightShown);
        aRig.Host.Step(5);
        Assert.Equal(-236.5f, aRig.At(0).X, Tolerance);
        Assert.Equal(-60f, aRig.At(1).X, Tolerance); // the blocking block itself stays
        // The flash: up over 0.1 s, held, down over 0.1 s, then hidden and opaque white again.
        aRig.Host.StepSeconds(0.35f);
        Assert.False(aRig.Block(1).HighlightShown);
        Assert.Equal(Engine.Color.White, aRig.Block(1).mRendererAdditive!.Color);
    }

    [Fact]
    public void A_vertical_block_follows_only_the_pointers_y_and_a_horizontal_one_only_its_x()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 0))).Start();
        aRig.Press(1);
        aRig.Move(100f, 40f);
        Assert.Equal(-60f, aRig.At(1).X, Tolerance);
        // The pointer also moved 100 in x, which the vertical block drops. The 40 in y is under
        // the step cap and is applied whole.
        Assert.Equal(-290.5f + 40f, aRig.At(1).Y, Tolerance);
        aRig.Release();
        aRig.Press(0);
        aRig.Move(0f, 90f); // no x motion: nothing happens
        Assert.Equal(-353.5f, aRig.At(0).X, Tolerance);
        // The one event belongs to the vertical block's drag. Motion across the horizontal block's
        // axis must not count as the beginning of a move.
        Assert.Equal(0, aRig.Count("SliderMoveBegin") - 1);
    }

    [Fact]
    public void A_press_and_release_without_motion_raises_SliderClicked_only_and_counts_no_move()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2))).Start();
        // Clears the events raised by the opening, so that the exact list below holds only what
        // the press and release cause.
        aRig.Bus.Events.Clear();
        aRig.Press(1);
        aRig.Release();
        aRig.Host.Step(3);
        Assert.Equal(["SliderClicked"], aRig.Bus.Names);
        Assert.Equal(0, aRig.State.mMovesMade);
    }

    [Fact]
    public void A_drag_counts_one_move_on_release()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2))).Start();
        aRig.Press(1);
        // Two cells of 118 take the block from -54.5 to 181.5. One motion moves a block by 57.5 at
        // most, so this distance needs several, yet the release still counts a single move.
        aRig.Drag(0f, 118f * 2);
        aRig.Release();
        aRig.Host.Step(5);
        Assert.Equal(1, aRig.State.mMovesMade);
        Assert.Equal(1, aRig.Count("SliderMoved"));
        Assert.Equal(181.5f, aRig.At(1).Y, Tolerance);
    }

    // ---------------------------------------------------------------- snap

    [Theory]
    [InlineData(1, -295f, -353.5f)]   // a two-cell horizontal block half-way between its first two places: the earlier
    [InlineData(0, 300f, 353.5f)]     // the main block nearer the exit than 235.5
    [InlineData(0, 290f, 235.5f)]     // the main block nearer 235.5
    [InlineData(1, 300f, 235.5f)]     // any other block never goes to the exit
    [InlineData(2, -231.5f, -290.5f)] // a two-cell vertical block half-way: the earlier (lower) place
    [InlineData(3, 0f, 58.5f)]        // a three-cell horizontal block
    [InlineData(4, 60f, 3.5f)]        // a three-cell vertical block
    public void A_block_snaps_to_its_nearest_table_entry_the_earlier_on_a_tie(int pBlock, float pAt, float pExpected)
    {
        // Block numbers in the rows follow this order. The two-cell places -353.5 and -236.5 meet
        // half-way at -295, the tie in the first row. For the main block the places 235.5 and
        // 353.5 meet at 294.5, so 300 goes to the exit and 290 goes back.
        using var aRig = new SliderRig(Easy(MainBlock(0), H(2, 0, 0), V(2, 0, 0), H(3, 0, 6), V(3, 6, 0))).Start();
        var aBlock = aRig.Block(pBlock);
        var aLocal = aBlock.Object.LocalPosition;
        // Shifts the block along its own axis only and then calls the snap directly, so no
        // pointer, step cap or collision has a part in the result.
        aBlock.Object.LocalPosition = aBlock.mHorizontal ? aLocal with { X = pAt } : aLocal with { Y = pAt };
        SliderController.SnapToSquare(aBlock);
        aRig.Host.Step(5);
        var aNow = aBlock.Object.LocalPosition;
        Assert.Equal(pExpected, aBlock.mHorizontal ? aNow.X : aNow.Y, Tolerance);
    }

    // ---------------------------------------------------------------- exit and win

    [Fact]
    public void The_main_block_dragged_into_the_exit_wins_at_the_next_field_step_and_the_winning_drag_counts_two_moves()
    {
        using var aRig = new SliderRig(Easy(MainBlock(3), V(2, 3, 0), V(3, 6, 4))).Start();
        aRig.Bus.Events.Clear();
        aRig.Press(0);
        // The block starts at -0.5 in row 3, and neither vertical block reaches into that row. A
        // drag of 400 would end at 399.5, beyond the exit at 353.5, so the final position shows
        // that the exit place holds the block.
        aRig.Drag(400f, 0f, 30f);
        aRig.Host.Step(5);
        Assert.Equal(353.5f, aRig.At(0).X, Tolerance);
        Assert.True(aRig.Field.mWinningSquare!.mIsWon);
        Assert.True(aRig.State.mIsGameOver && aRig.State.mPlayerWon);
        Assert.False(aRig.Field.mIsActive);
        aRig.Release();
        aRig.Host.Step();
        Assert.Equal(2, aRig.State.mMovesMade);
        // "SliderMoved" appears on both sides of "SliderGameCleared", which matches the count of
        // two moves. Anything that totals moves from these events sees the winning drag twice.
        Assert.Equal(["SliderClicked", "SliderMoveBegin", "SliderMoved", "SliderGameCleared", "SliderMoved"], aRig.Bus.Names);
        Assert.Equal("Won", aRig.Bus.Events.Single(e => e.Name == "SliderGameCleared").Payload);
        Assert.Contains(aRig.Host.Console.Lines, l => l.Text == "Slider Puzzle Complete!");
    }

    [Fact]
    public void After_a_win_the_board_waits_3_s_then_slides_out_and_reports_finished_1_8_s_later()
    {
        using var aRig = new SliderRig(Easy(MainBlock(4))).Start();
        // Ends the game without a drag. This counts as a win, but its cleared event carries
        // "Skipped" where a solved board carries "Won".
        aRig.Board.EndPlay(true);
        var aWon = aRig.Host.Frame;
        Assert.True(aRig.Board.mPsys!.IsPlaying);
        aRig.Host.RunUntil(() => aRig.State.mIsFinished, 600);
        aRig.Host.Step(); // the bus delivers the last event
        var aOut = aRig.Bus.Events.Single(e => e.Name == "SfxRemoveBoard").Frame;
        var aDone = aRig.Bus.Events.Single(e => e.Name == "FinishedRemoveBoard").Frame;
        // Frames are turned into seconds at 60 per second. The ranges leave a few frames of slack
        // around 3 s and 1.8 s, because events are recorded on whole frames.
        Assert.InRange((aOut - aWon) / 60f, 2.95f, 3.1f);
        Assert.InRange((aDone - aOut) / 60f, 1.75f, 1.9f);
        Assert.Equal("Skipped", aRig.Bus.Events.Single(e => e.Name == "SliderGameCleared").Payload);
    }

    // ---------------------------------------------------------------- pause and game over

    [Fact]
    public void While_paused_hover_and_drag_do_nothing_but_a_press_still_raises_SliderClicked()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2))).Start();
        aRig.Board.TogglePause(true);
        Assert.True(aRig.State.mIsPaused);
        aRig.Hover(1);
        Assert.False(aRig.Block(1).HighlightShown);
        // Drops the opening events, so the list after the release shows that the paused press
        // raised "SliderClicked" but neither "SliderMoveBegin" nor "SliderMoved".
        aRig.Bus.Events.Clear();
        aRig.Press(0);
        aRig.Move(50f, 0f);
        aRig.Release();
        aRig.Host.Step(5);
        Assert.Equal(-353.5f, aRig.At(0).X, Tolerance);
        Assert.Equal(["SliderClicked"], aRig.Bus.Names);

        aRig.Board.TogglePause(false);
        Assert.False(aRig.State.mIsPaused);
        aRig.Hover(1);
        Assert.True(aRig.Block(1).HighlightShown);
        aRig.Press(0);
        aRig.Move(50f, 0f);
        Assert.Equal(-303.5f, aRig.At(0).X, Tolerance);
    }

    /// <summary>
    /// Each row is a sequence of calls played on a running board. The first ending decides the
    /// result: a later one changes neither the winner nor the payload and raises no second cleared
    /// event.
    /// </summary>
    public static TheoryData<string, string[], bool, bool, string?> EndCases => new()
    {
        // the calls, then: won, the field takes moves after a resume, the cleared payload (null: none)
        { "skip", ["EndPlay(true)"], true, false, "Skipped" },
        { "limit", ["EndPlay(false)"], false, false, null },
        { "skip then limit", ["EndPlay(true)", "EndPlay(false)"], true, false, "Skipped" },
        { "limit then skip", ["EndPlay(false)", "EndPlay(true)"], false, false, null },
        { "loss then win", ["Lost", "Won"], false, false, null },
        { "win then loss", ["Won", "Lost"], true, false, "Won" },
        { "pause, loss, resume", ["Pause", "EndPlay(false)", "Resume"], false, false, null },
        { "loss, pause, resume", ["EndPlay(false)", "Pause", "Resume"], false, false, null },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Once_the_game_is_over_it_stays_over_and_a_resume_never_reopens_the_field(string pName, string[] pCalls, bool pWon, bool pActive, string? pCleared)
    {
        _ = pName;
        using var aRig = new SliderRig(Easy(MainBlock(3))).Start();
        foreach (var aCall in pCalls)
        {
            // Turns the names used in EndCases into board calls. A new name in the table needs its
            // own case here, since a string that matches none does nothing.
            switch (aCall)
            {
                case "EndPlay(true)": aRig.Board.EndPlay(true); break;
                case "EndPlay(false)": aRig.Board.EndPlay(false); break;
                case "Won": aRig.Board.Won(false); break;
                case "Lost": aRig.Board.Lost(); break;
                case "Pause": aRig.Board.TogglePause(true); break;
                case "Resume": aRig.Board.TogglePause(false); break;
            }
            // Steps after each call, so the next one meets a board that has already acted on the
            // previous one.
            aRig.Host.Step();
        }
        Assert.True(aRig.State.mIsGameOver);
        Assert.False(aRig.State.mIsPlaying);
        Assert.Equal(pWon, aRig.State.mPlayerWon);
        Assert.Equal(pActive, aRig.Field.mIsActive);
        var aCleared = aRig.Bus.Events.Where(e => e.Name == "SliderGameCleared").Select(e => e.Payload as string).ToList();
        Assert.Equal(pCleared is null ? [] : [pCleared], aCleared);

        // The main block carried into the exit afterwards counts nothing and wins nothing.
        aRig.Press(0);
        // From -0.5 this would bring the block to 299.5, nearer the exit than the last normal
        // place, so on an open field it would be a winning drag.
        aRig.Drag(300f, 0f);
        aRig.Release();
        aRig.Host.RunUntil(() => aRig.State.mIsFinished, 600);
        aRig.Host.Step();
        Assert.Equal(0, aRig.State.mMovesMade);
        // Two endings in a row must still remove the board once. A second slide-out would show up
        // here as a second pair of events.
        Assert.Equal(1, aRig.Count("SfxRemoveBoard"));
        Assert.Equal(1, aRig.Count("FinishedRemoveBoard"));
    }

    [Fact]
    public void A_pause_while_the_blocks_appear_holds_the_field_until_the_resume()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0), V(2, 3, 2)));
        aRig.Board.Init(false, 0);
        // Pauses straight after Init, before the board has slid in, so the whole opening runs
        // under the pause.
        aRig.Board.TogglePause(true);
        aRig.Board.TogglePause(false); // a resume before the blocks have appeared opens nothing
        Assert.False(aRig.Field.mIsActive);
        aRig.Board.TogglePause(true);
        // Two blocks need about 1.3 s for the slide and 0.05 * 2 + 0.5 = 0.6 s to appear, so 3 s
        // is ample. The opening runs on and raises its start event, and only the opening of the
        // field waits for the resume.
        aRig.Host.StepSeconds(3f);
        Assert.Equal(1, aRig.Count("PlayStartsForMiniGame"));
        Assert.False(aRig.Field.mIsActive);
        aRig.Board.TogglePause(false);
        Assert.True(aRig.Field.mIsActive);
    }

    [Fact]
    public void The_contract_answers_for_the_slider_and_calls_OnDestroy_when_the_board_goes()
    {
        using var aRig = new SliderRig(Easy(MainBlock(0)));
        Assert.Equal(global::Game.Match3.GameTypes.SLIDER, aRig.Board.GetGameType());
        // Pins the number as well as the name, so reordering the enum is noticed.
        Assert.Equal(7, (int)aRig.Board.GetGameType());
        var aCalls = 0;
        aRig.Board.AddAction("OnDestroy", () => aCalls++);
        Engine.SceneObject.Destroy(aRig.Board.Object);
        // The callback is checked after a step, which gives the destruction time to take effect,
        // and it must have run exactly once.
        aRig.Host.Step();
        Assert.Equal(1, aCalls);
    }
}

/// <summary>
/// Guards the drag path against garbage: a drag runs on every pointer motion, so even a small
/// allocation per step would add up during play.
/// </summary>
public sealed class SliderAllocationTests
{
    [Fact]
    public void A_warm_drag_step_with_its_trial_moves_allocates_nothing()
    {
        using var aRig = new SliderRig(SliderRig.Easy(SliderRig.MainBlock(0), SliderRig.V(2, 3, 2), SliderRig.H(3, 2, 0), SliderRig.V(3, 6, 0))).Start();
        aRig.Press(0);
        var aFar = 0f;
        void Cycle()
        {
            // Six motions of 10 carry the block from -353.5 to -293.5, where its right edge is
            // still well short of the block in column 3. No snap or flash interrupts the cycle,
            // and the way back restores the start position for the next one.
            for (var i = 0; i < 6; i++) aRig.Move(10f, 0f);
            aFar = aRig.At(0).X;
            for (var i = 0; i < 6; i++) aRig.Move(-10f, 0f);
        }
        // Runs the path before measuring, so that one-time costs such as compiling methods or
        // growing buffers stay out of the count.
        for (var i = 0; i < 4; i++) Cycle();
        // Shows that the motions really move the block; a drag that was ignored would also
        // allocate nothing.
        Assert.Equal(-293.5f, aFar, 1e-3f); // the block follows the drag
        var aBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++) Cycle();
        // Reads the counter before the assertions, whose own allocations would otherwise be
        // included. It covers the calling thread only.
        var aBytes = GC.GetAllocatedBytesForCurrentThread() - aBefore;
        Assert.Equal(-353.5f, aRig.At(0).X, 1e-3f);
        Assert.Equal(0, aBytes);
    }
}
