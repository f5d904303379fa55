/*
 * Plays the real jigsaw board through a rig that scripts the mouse or a finger and records the
 * events the board raises. A level slides in, scatters its pieces and then plays; RunToPlay brings
 * a test past this, after which Place and DropElsewhere carry out whole drags. The puzzle knows at
 * once when its last piece is placed, but the board decides the win in a later step, and several
 * tests depend on that gap. After a win, a loss or a skip the board still has to slide out before
 * its state reports finished.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Game.Framework;
using Game.Match3;
using Game.Minigames.Jigsaw;
using Xunit;

namespace Game.Tests.Minigames.Jigsaw;

/// <summary>The jigsaw board game: its start, the drive with the pointer, the streak, moves, win, skip, loss and pause.</summary>
public sealed class JigsawBoardTests
{
    [Fact]
    public void A_level_starts_with_the_slide_in_the_scatter_and_then_play_in_the_order_and_at_the_times_of_the_game()
    {
        using var aRig = new JigsawRig(pPuzzle: 2);
        var aStart = aRig.Now;
        Assert.Equal(2, aRig.Board.mActivePuzzle);
        Assert.True(aRig.Board.GetGameState().mIsGameStarted);
        Assert.False(aRig.Board.GetGameState().mIsPlaying);
        Assert.Equal(JigsawBoardManager.OffScreenPosition, aRig.Board.Object.Position);

        aRig.Host.RunUntil(() => aRig.Board.GetGameState().mIsPlaying, 200);
        var aIn = aRig.Now - aStart;
        Assert.InRange(aIn, 1.3 - 0.02, 1.3 + 0.02); // 0.5 s wait, 0.8 s slide
        Assert.Equal(JigsawBoardManager.PlayPosition, aRig.Board.Object.LocalPosition);
        // Playing is already reported when the slide-in ends, but the scatter comes after that;
        // mInit marks the point where the pieces are set up.
        aRig.Host.RunUntil(() => aRig.Board.mInit, 400);
        aRig.Host.Step(2);

        Assert.Equal(["JigsawBoardSlidingIn", "JigsawDecomposed", "PlayStartsForMiniGame", "PlaySfxLevelStart"], aRig.Bus.Names.ToArray());
        Assert.Equal(0.1f, aRig.Payloads("JigsawBoardSlidingIn")[0]);
        Assert.Equal("Jigsaw", aRig.Payloads("PlayStartsForMiniGame")[0]);
        // Turns frame numbers into seconds since the first event, at 60 frames a second. The
        // slide-in takes 1.3 s, so the scatter falls at 1.3 + 0.5 = 1.8 s and the start of play at
        // 2.8 s.
        var aTimes = aRig.Bus.Events.Select(e => (e.Frame - aRig.Bus.Events[0].Frame) / 60.0).ToArray();
        Assert.InRange(aTimes[1], 1.8 - 0.05, 1.8 + 0.05); // set-up: 0.5 s after the slide-in
        Assert.InRange(aTimes[2], 2.8 - 0.05, 2.8 + 0.05); // pieces shown 1 s after the scatter
        // The picture takes its play colour; no piece is left on its place.
        Assert.Equal(aRig.Parent.mBackgroundColor, aRig.Parent.mPuzzleBackground!.Color);
        Assert.Equal(0, aRig.Puzzle.PlacedCount);
        Assert.All(aRig.Parent.Pieces, p => Assert.True(p.IsSetUp));
        // The pieces are still travelling when play starts; their places can be checked only after
        // the scatter time.
        aRig.Host.StepSeconds(JigsawBoard.ScatterTime);
        foreach (var aPiece in aRig.Puzzle.Pieces)
        {
            var aAt = new Vector2(aPiece.Object.LocalPosition.X, aPiece.Object.LocalPosition.Y);
            // A piece within the snap tolerance of its home would be as good as solved, so the
            // scatter has to leave each one farther away.
            Assert.True(Vector2.Distance(aAt, aPiece.Home) > JigsawBoard.SnapTolerance);
            Assert.Contains(JigsawBoard.ScatterAreas, a => a.Contains(aAt));
        }
    }

    [Fact]
    public void A_piece_dropped_under_the_HUD_s_bar_comes_back_beside_the_picture()
    {
        using var aRig = new JigsawRig();
        aRig.RunToPlay();
        // The bar covers the screen's left edge up to x -465 (world); the board plays at (0, -30), its puzzles at +110.
        aRig.DragCentreTo(4, new Vector2(-600f, 100f));
        // Leaves the piece time to move back from where it was dropped.
        aRig.Host.StepSeconds(0.5f);
        var aAt = new Vector2(aRig.Piece(4).Object.LocalPosition.X, aRig.Piece(4).Object.LocalPosition.Y);
        // The piece returns to the nearest allowed x, the left edge of the left scatter area, and
        // not to where it was picked up.
        Assert.Equal(JigsawBoard.ScatterAreas[0].XMin, aAt.X, 2);
        Assert.True(JigsawBoard.ScatterAreas[0].Contains(aAt));
        // The way back is not a second drop.
        Assert.Equal(1, aRig.Count("JigsawPieceDropped"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_with_the_mouse_or_a_finger_drags_every_piece_home_and_the_puzzle_is_won(bool pTouch)
    {
        using var aRig = new JigsawRig(pPuzzle: 1);
        aRig.RunToPlay();
        var aBot = new JigsawBot(aRig.Board, aRig.Host.Runtime, pTouch: pTouch);
        aRig.Host.RunUntil(() => !aBot.Step(), 3000);
        // One more frame, so that the event of the win reaches the recorder.
        aRig.Host.Step();
        // Sixteen drags for sixteen pieces: each was taken at the first try and stayed where it
        // was put.
        Assert.Equal(16, aBot.Drags);
        Assert.Equal(16, aRig.Count("JigsawPiecePlaced"));
        Assert.Equal(["Won"], aRig.Payloads("JigsawGameCleared"));
    }

    /// <summary>
    /// P places a piece and D drops one away from its home. In PPPDPPPP the second P raises pop-up
    /// 1, the D sets the streak back to zero, and the second and fourth P after it raise 1 and 2.
    /// </summary>
    [Theory]
    [InlineData("PPPPPPP", "1 2 3")]   // the second, fourth and sixth in a row; a seventh adds none
    [InlineData("PPDPP", "1 1")]        // a drop elsewhere starts the streak again
    [InlineData("PDPDPD", "")]
    [InlineData("DPPPP", "1 2")]
    [InlineData("PPPDPPPP", "1 1 2")]
    public void The_placement_streak_raises_its_pop_ups_and_every_drop_counts_one_move(string pActions, string pPopUps)
    {
        using var aRig = new JigsawRig();
        aRig.RunToPlay();
        var aNext = 0;
        foreach (var aAction in pActions)
        {
            // Looked up again for each action, because a placed piece leaves the scattered ones
            // while a dropped piece stays among them.
            var aIx = aRig.Scattered.First();
            if (aAction == 'P') aRig.Place(aIx);
            else aRig.DropElsewhere(aIx);
            aNext++;
        }

        Assert.Equal(pPopUps, string.Join(" ", aRig.Payloads("PopUpText")));
        Assert.Equal(pActions.Count(c => c == 'P'), aRig.Count("JigsawPiecePlaced"));
        Assert.Equal(pActions.Count(c => c == 'D'), aRig.Count("JigsawPieceDropped"));
        Assert.Equal(pActions.Length, aRig.Count("JigsawPieceDragged"));
        Assert.Equal(pActions.Length, aRig.Board.GetGameState().mMovesMade);
        // The streak is the number of placements after the last drop: 5 - 2 - 1 = 2 for PPDPP.
        // Without a D, LastIndexOf gives -1 and the result is the full length.
        Assert.Equal(pActions.Length - pActions.LastIndexOf('D') - 1, aRig.Board.mContinuousJigsawPlaced);
    }

    [Fact]
    public void Taking_a_piece_counts_no_move_lifts_it_with_its_shadow_and_a_drop_lowers_it()
    {
        using var aRig = new JigsawRig();
        aRig.RunToPlay();
        var aPiece = aRig.Parent.Pieces[5];
        var aGrab = aRig.GrabPoint(5);
        aRig.Press(aGrab);
        aRig.Host.Step();
        Assert.Equal(1, aRig.Count("JigsawPieceDragged"));
        Assert.Equal(0, aRig.Board.GetGameState().mMovesMade);
        // The taken piece and its shadow are both drawn above the resting pieces, with the shadow
        // one order below its own piece as before.
        Assert.Equal(JigsawBoard.PieceOrder + 2, aPiece.mSpriteRenderer!.SortingOrder);
        Assert.Equal(JigsawBoard.PieceOrder + 1, aPiece.mShadowSpriteRenderer!.SortingOrder);
        Assert.Equal(JigsawPiece.ShadowOffsetLifted, aPiece.mObjShadow!.LocalPosition);
        // The shadow uses the piece's own sprite, so that its outline matches.
        Assert.Same(aPiece.mSpriteRenderer.Sprite, aPiece.mShadowSpriteRenderer.Sprite);

        aRig.MoveTo(aGrab + new Vector2(0f, 60f));
        // Moving a held piece is free; the move is counted when it is let go.
        Assert.Equal(0, aRig.Board.GetGameState().mMovesMade);
        aRig.Release(aGrab + new Vector2(0f, 60f));
        Assert.Equal(1, aRig.Board.GetGameState().mMovesMade);
        Assert.Equal(JigsawBoard.PieceOrder, aPiece.mSpriteRenderer.SortingOrder);
        Assert.Equal(JigsawBoard.PieceOrder - 1, aPiece.mShadowSpriteRenderer.SortingOrder);
        Assert.Equal(JigsawPiece.ShadowOffsetLowered, aPiece.mObjShadow.LocalPosition);
    }

    [Fact]
    public void A_placed_piece_loses_its_shadow_and_flashes_its_glow_once()
    {
        using var aRig = new JigsawRig();
        aRig.RunToPlay();
        var aPiece = aRig.Parent.Pieces[0];
        var aGlow = aPiece.mObjGlow!.GetComponent<SpriteRenderer>()!;
        aRig.Place(0);
        Assert.True(aRig.Piece(0).IsPlaced);
        var aPeak = 0f;
        // Sixty frames are a second, well past the 0.4 s flash, so a second flash would show in
        // the final alpha or the peak.
        for (var f = 0; f < 60; f++)
        {
            aRig.Host.Step();
            aPeak = Math.Max(aPeak, aGlow.Alpha);
        }
        Assert.InRange(aPeak, 0.65f, 0.7f);              // up to 0.7 over 0.2 s, down over 0.2 s, once
        Assert.Equal(0f, aGlow.Alpha, 3);
        Assert.Equal(0f, aPiece.mShadowSpriteRenderer!.Alpha, 3);
        // The burst may be running, have particles left or be over by now, so any one of these
        // signs is accepted.
        Assert.True(aPiece.mPsys!.IsPlaying || aPiece.mPsys.ParticleCount > 0 || aPiece.mPsys.PlaybackTime > 0f);
    }

    [Fact]
    public void The_last_placement_is_counted_and_the_next_step_wins_with_the_win_animation_and_the_slide_out()
    {
        using var aRig = new JigsawRig(pPuzzle: 5);
        aRig.RunToPlay();
        // Kept from before the win, to compare with the colour the picture gets back at the end.
        var aOrig = aRig.Parent.mOrigColor;
        // Copied to a list first, because each placement changes the scattered pieces while the
        // loop runs.
        foreach (var aIx in aRig.Scattered.ToList()) aRig.Place(aIx);
        Assert.Equal(16, aRig.Count("JigsawPiecePlaced"));
        Assert.Equal(16, aRig.Board.GetGameState().mMovesMade);
        // The release that placed the 16th piece came in the frame just stepped; the win follows in the next.
        aRig.Host.Step(2);
        var aState = aRig.Board.GetGameState();
        Assert.True(aState.mIsGameOver);
        Assert.True(aState.mPlayerWon);
        Assert.Equal(["Won"], aRig.Payloads("JigsawGameCleared"));
        var aWon = aRig.Bus.Events.Single(e => e.Name == "JigsawGameCleared").Frame;
        // The win must come in a later frame than the last placement, so that this placement is
        // still counted as a move and in the streak.
        Assert.True(aWon > aRig.Bus.Events.Last(e => e.Name == "JigsawPiecePlaced").Frame);

        // The whole picture: pieces hidden, the picture's own colour back, its glow pulsing.
        var aGlowPeak = 0f;
        // The condition is also used to sample the glow while the wait runs, since the pulse is
        // over when the board has finished.
        aRig.Host.RunUntil(() =>
        {
            aGlowPeak = Math.Max(aGlowPeak, aRig.Parent.mGlowImg!.Alpha);
            return aRig.Board.GetGameState().mIsFinished;
        }, 600);
        aRig.Host.Step();
        Assert.All(aRig.Puzzle.Pieces, p => Assert.False(p.Object.ActiveSelf));
        Assert.Equal(aOrig, aRig.Parent.mPuzzleBackground!.Color);
        Assert.InRange(aGlowPeak, 0.45f, 0.5f);
        var aSfx = aRig.Bus.Events.Single(e => e.Name == "SfxRemoveBoard").Frame;
        var aGone = aRig.Bus.Events.Single(e => e.Name == "JigsawFinishedRemoveBoard").Frame;
        Assert.InRange((aSfx - aWon) / 60.0, 3.5 - 0.05, 3.5 + 0.05);  // 1.5 s of the whole picture, then 2 s before the slide-out
        Assert.InRange((aGone - aSfx) / 60.0, 1.8 - 0.05, 1.8 + 0.05);
    }

    [Fact]
    public void A_skip_while_pieces_are_scattered_ends_as_skipped_with_the_whole_win_animation()
    {
        using var aRig = new JigsawRig();
        aRig.RunToPlay();
        // One piece placed leaves fifteen scattered, so the end below cannot come from a solved
        // puzzle.
        aRig.Place(aRig.Scattered.First());
        aRig.Board.EndPlay(true);
        aRig.Board.EndPlay(false); // game over already: nothing
        aRig.Host.RunUntil(() => aRig.Board.GetGameState().mIsFinished, 600);
        aRig.Host.Step();

        Assert.Equal(["Skipped"], aRig.Payloads("JigsawGameCleared"));
        // A skip counts as won in the state; only the event's payload tells it from a real win.
        Assert.True(aRig.Board.GetGameState().mPlayerWon);
        Assert.All(aRig.Puzzle.Pieces, p => Assert.False(p.Object.ActiveSelf));
        Assert.Equal(1, aRig.Count("SfxRemoveBoard"));
    }

    /// <summary>
    /// Only a puzzle that is assembled and a call that allows the win give Won; if either is
    /// missing, the board ends as Lost.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Won")]
    [InlineData(false, true, "Lost")]
    [InlineData(true, false, "Lost")]
    [InlineData(false, false, "Lost")]
    public void A_loss_with_a_second_chance_is_a_win_on_an_assembled_puzzle_and_a_loss_otherwise(bool pAllowWin, bool pAssembled, string pCleared)
    {
        using var aRig = new JigsawRig();
        aRig.RunToPlay();
        var aPieces = aRig.Scattered.ToList();
        // Places fourteen pieces and leaves two, which the lines below use to make the puzzle
        // either complete or one piece short.
        foreach (var aIx in aPieces.Skip(2)) aRig.Place(aIx);
        // The last piece lands in the frame just before the host's call: the board has not seen it assembled yet.
        var aLast = pAssembled ? aPieces[0] : aPieces[1];
        if (pAssembled) aRig.Place(aPieces[1]);
        var aGrab = aRig.GrabPoint(aLast);
        // The piece is held at its grab point, which need not be its centre; adding the same
        // offset to the home puts the centre exactly there.
        var aAt = aRig.HomeWorld(aLast) + (aGrab - JigsawRig.WorldOf(aRig.Piece(aLast).Object));
        aRig.Press(aGrab);
        // Press and release are scripted directly and followed by a single step, so the board gets
        // no further step in which it could decide the win itself.
        aRig.Script.Release(PointerButton.Left, aRig.Screen(aAt));
        aRig.Host.Step();
        Assert.Equal(pAssembled, aRig.Puzzle.IsAssembled);
        // The gap under test: the puzzle may be assembled while the board's game is not over yet.
        Assert.False(aRig.Board.GetGameState().mIsGameOver);

        aRig.Board.PlayerLost(pAllowWin);
        aRig.Host.RunUntil(() => aRig.Board.GetGameState().mIsFinished, 600);
        aRig.Host.Step();

        Assert.Equal([pCleared], aRig.Payloads("JigsawGameCleared"));
        Assert.Equal(pCleared == "Won", aRig.Board.GetGameState().mPlayerWon);
        // A loss slides out without the win animation: the pieces stay.
        Assert.Equal(pCleared == "Won", aRig.Puzzle.Pieces.All(p => !p.Object.ActiveSelf));
        Assert.Equal(1, aRig.Count("JigsawFinishedRemoveBoard"));
    }

    [Fact]
    public void While_paused_the_pointer_moves_no_piece_and_nothing_reacts_until_the_pause_ends()
    {
        using var aRig = new JigsawRig();
        aRig.RunToPlay();
        var aGrab = aRig.GrabPoint(3);
        var aBefore = JigsawRig.WorldOf(aRig.Piece(3).Object);
        aRig.Board.TogglePause(true);
        Assert.True(aRig.Board.GetGameState().mIsPaused);
        aRig.Press(aGrab);
        aRig.MoveTo(aRig.HomeWorld(3));
        aRig.Release(aRig.HomeWorld(3));
        Assert.Equal(aBefore, JigsawRig.WorldOf(aRig.Piece(3).Object));
        // Neither the taking nor the drop may raise an event, so the test looks for the common
        // start of the piece events' names.
        Assert.DoesNotContain(aRig.Bus.Events, e => e.Name.StartsWith("JigsawPiece", StringComparison.Ordinal));

        aRig.Board.TogglePause(false);
        // The same piece can be placed normally, so the input during the pause left nothing held
        // or blocked.
        aRig.Place(3);
        Assert.Equal(1, aRig.Count("JigsawPiecePlaced"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_a_slow_frame_a_drag_takes_the_piece_it_began_on_and_a_tap_lets_go_at_once(bool pTouch)
    {
        using var aRig = new JigsawRig(pTouch: pTouch);
        aRig.RunToPlay();
        var aGrab = aRig.GrabPoint(4);
        var aTo = aRig.HomeWorld(4) + (aGrab - JigsawRig.WorldOf(aRig.Piece(4).Object));
        // The press and the whole way home arrive in one frame.
        var aFrom = aRig.Screen(aGrab);
        var aAt = aRig.Screen(aTo);
        // The pointer goes down on the piece, then halfway, then to the home, all before the board
        // gets to step.
        if (pTouch) aRig.Script.TouchBegin(1, aFrom).TouchMove(1, (aFrom + aAt) / 2f).TouchMove(1, aAt);
        else aRig.Script.Press(PointerButton.Left, aFrom).MoveTo((aFrom + aAt) / 2f).MoveTo(aAt);
        aRig.Host.Step();
        // The piece is picked by where the press began; looking only at the pointer's last
        // position would find no piece, since that is already at the home.
        Assert.Same(aRig.Piece(4), aRig.Puzzle.CurrentPiece);
        aRig.Release(aTo);
        Assert.True(aRig.Piece(4).IsPlaced);

        // A press and release read in one frame: taken, and let go in the next frame, not left on the pointer.
        var aTap = aRig.Screen(aRig.GrabPoint(9));
        if (pTouch) aRig.Script.TouchBegin(2, aTap).TouchEnd(2, aTap);
        else aRig.Script.Click(aTap);
        aRig.Host.Step(3);
        Assert.Null(aRig.Puzzle.CurrentPiece);
        // The tap counts as a move like the drag before it, because letting go of a taken piece is
        // a drop.
        Assert.Equal(2, aRig.Board.GetGameState().mMovesMade);
        Assert.Equal(2, aRig.Count("JigsawPieceDragged"));
    }

    [Fact]
    public void With_a_finger_alone_a_piece_is_taken_dragged_and_placed()
    {
        using var aRig = new JigsawRig(pTouch: true);
        aRig.RunToPlay();
        // With pTouch set, the rig's drag is done by a finger and no mouse input is scripted.
        aRig.Place(7);
        Assert.True(aRig.Piece(7).IsPlaced);
        Assert.Equal(1, aRig.Count("JigsawPiecePlaced"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pointer_position_is_the_mouse_or_the_first_finger_never_the_origin(bool pTouch)
    {
        using var aRig = new JigsawRig(pPuzzle: -1);
        // Away from zero on both axes, so a position that was never read cannot pass for the right
        // one.
        var aWorld = new Vector2(-123f, 45f);
        var aScreen = aRig.Screen(aWorld);
        if (pTouch) aRig.Script.TouchBegin(4, aScreen);
        else aRig.Script.MoveTo(aScreen);
        aRig.Host.Step();

        var aPointer = JigsawBoardManager.GetPointerPosition();
        Assert.Equal(-123f, aPointer.X, 2);
        Assert.Equal(45f, aPointer.Y, 2);
        Assert.Equal(0f, aPointer.Z);
        Assert.Equal(0f, aRig.Board.GetRotationDirection());
    }

    [Fact]
    public void The_board_answers_the_contract_with_its_type_its_actions_and_a_copy_of_its_state()
    {
        using var aRig = new JigsawRig(pPuzzle: -1);
        var aDestroyed = 0;
        aRig.Board.AddAction(MiniGameActions.OnDestroy, () => aDestroyed++);
        Assert.Equal(GameTypes.JIGSAW, aRig.Board.GetGameType());
        Assert.Equal(8, aRig.Board.GetPuzzleNum());
        var aCopy = aRig.Board.GetGameState();
        // Changes only the returned copy; the board's own state must not follow, or a caller could
        // end the game by accident.
        aCopy.mIsGameOver = true;
        Assert.False(aRig.Board.GetGameState().mIsGameOver);
        SceneObject.Destroy(aRig.Board.Object);
        aRig.Host.Step();
        // Checked after a frame has stepped, and expected exactly once.
        Assert.Equal(1, aDestroyed);
    }

    [Fact]
    public void A_board_without_puzzles_logs_the_fault_and_ends_as_lost_then_finished()
    {
        // A template with an empty puzzle list, so that the start finds nothing to play.
        var aEmpty = new Prefab("EmptyJigsaw", static o => o.AddComponent<JigsawBoardManager>().mAllPuzzles = []);
        using var aRig = new JigsawRig(pPuzzle: 0, pTemplate: aEmpty);
        Assert.Equal(0, aRig.Board.GetPuzzleNum());
        var aState = aRig.Board.GetGameState();
        // The game is over as soon as the rig is built, before this test steps a frame.
        Assert.True(aState.mIsGameOver);
        Assert.False(aState.mPlayerWon);
        aRig.Host.Step(2);
        // Two frames are enough: without a puzzle there is no slide-out to wait for, unlike after
        // a normal loss.
        Assert.True(aRig.Board.GetGameState().mIsFinished);
        // The removal is still announced, so whoever waits for this event is not left waiting by
        // an empty board.
        Assert.Equal(1, aRig.Count("JigsawFinishedRemoveBoard"));
        Assert.Contains(aRig.Host.Console.Lines, l => l.Text.Contains("JigsawBoardManager.Init(): the board has no puzzles", StringComparison.Ordinal));
    }
}
