/*
 * Drives the pipe controller frame by frame through a PipeRig and checks what it reports: its
 * State, its MiniGameState record, the events on the bus and the static input switch. The rig
 * loads and triggers the game when it is built, so a test steps the host to the moment it needs
 * and then solves the grid, calls EndPlay, toggles a pause or uses the pointer. Solve goes
 * straight to the model, and the host is stepped once before the controller is expected to have
 * reacted. Durations are differences between host frames, at 60 frames a second, with a small
 * tolerance.
 */
using Engine;
using Game.Framework;
using Game.Match3;
using Norvex;
using Xunit;
using static Norvex.PipePuzzleSimpleController;

namespace Game.Tests.Minigames.Pipe;

/// <summary>The pipe controller's timeline, its contract and the game's input switch.</summary>
public sealed class PipeControllerTests
{
    private const int FramesPerSecond = 60;

    /// <summary>Places the three stored pipes of the line fixture through the model, as a placement does.</summary>
    private static void Solve(PipeRig pRig)
    {
        // Code 1 on (1, 2), (1, 3) and (1, 4) closes the gap between the end points at (1, 1) and
        // (1, 5). UpdateGameState comes last so that the win test sees the three pieces together.
        foreach (var aJ in new[] { 2, 3, 4 }) pRig.Model.UpdateGrid(1, aJ, 1);
        pRig.Model.UpdateGameState();
    }

    private static long FrameWhen(PipeRig pRig, Func<bool> pCondition, int pMax = 1200)
    {
        // The cap of 1200 frames is 20 s, well beyond the 5.8 s ending. The frame returned marks
        // the condition only if it was met in time, which the callers' range checks then confirm.
        pRig.Host.RunUntil(pCondition, pMax);
        return pRig.Host.Frame;
    }

    [Fact]
    public void Play_begins_2_s_after_the_board_is_built_and_a_win_finishes_5_8_s_later_with_one_callback()
    {
        using var aRig = new PipeRig();
        var aBuilt = FrameWhen(aRig, () => aRig.Game.mState == State.AnimateBoardIn);
        Assert.False(PipePuzzleSimpleInputHandler.mEnableInputHandling);
        var aPlay = FrameWhen(aRig, () => aRig.Game.mState == State.Play);
        // Two seconds are 120 frames, so a difference of 119 to 121 passes.
        Assert.InRange(aPlay - aBuilt, 2 * FramesPerSecond - 1, 2 * FramesPerSecond + 1);
        Assert.True(aRig.State is { mIsPlaying: true, mIsGameStarted: true });
        Assert.True(PipePuzzleSimpleInputHandler.mEnableInputHandling);
        aRig.Host.Step();
        // The comparison is exact: an extra or reordered event fails here just as a missing one
        // does.
        Assert.Equal(["BoardSlidingIn", "PlayStartsForMiniGame"], aRig.Bus.Names);
        Assert.Equal(0.5f, aRig.Bus.Events[0].Payload);
        Assert.Equal("PipePuzzleSimple", aRig.Bus.Events[1].Payload);

        Solve(aRig);
        aRig.Host.Step();
        var aWon = aRig.Host.Frame;
        Assert.Equal(State.Won1PipeFlash, aRig.Game.mState);
        // The result is settled as soon as the flash starts, while mIsFinished stays false until
        // the ending has run.
        Assert.True(aRig.State is { mPlayerWon: true, mIsGameOver: true, mIsPlaying: false, mIsFinished: false, mIsPaused: false });
        Assert.False(PipePuzzleSimpleInputHandler.mEnableInputHandling);
        // The joined pieces flash: the end points' glows are on.
        Assert.True(aRig.Board.GetRemovePipe(1, 1, false)!.GetComponent<PipePuzzleSimplePipe>()!.mGlow!.Object.ActiveSelf);

        var aSparkles = FrameWhen(aRig, () => aRig.Game.GameEndSparkles!.IsPlaying);
        Assert.InRange(aSparkles - aWon, 2 * FramesPerSecond - 1, 2 * FramesPerSecond + 1);
        var aFinished = FrameWhen(aRig, () => aRig.State.mIsFinished);
        // The 5.8 s are 348 frames counted from the win, not from the sparkles; with the sparkles
        // at about frame 120, some 228 frames remain until the finish.
        Assert.InRange(aFinished - aWon, (int)(5.8f * FramesPerSecond) - 1, (int)(5.8f * FramesPerSecond) + 1);
        Assert.Equal(State.Finished, aRig.Game.mState);
        Assert.Equal(1, aRig.Completed);
        // Completion comes before the removal is reported: FinishedRemoveBoard is still missing
        // when mIsFinished turns true and arrives within the next five frames.
        Assert.Equal(0, aRig.Count("FinishedRemoveBoard"));
        aRig.Host.Step(5);
        Assert.Equal(["Won"], aRig.Bus.Events.Where(static e => e.Name == "SimplePipePuzzleGameCleared").Select(static e => e.Payload));
        Assert.Equal(1, aRig.Count("SfxRemoveBoard"));
        Assert.Equal(1, aRig.Count("FinishedRemoveBoard"));
        Assert.Equal(1, aRig.Completed);
        Assert.False(aRig.Game.IsAlive());
    }

    [Fact]
    public void A_skip_during_the_slide_in_ends_the_game_without_play_and_a_second_end_changes_nothing()
    {
        using var aRig = new PipeRig();
        aRig.Host.Step(30);
        Assert.Equal(State.AnimateBoardIn, aRig.Game.mState);
        aRig.Game.EndPlay(true);
        var aSkipped = aRig.Host.Frame;
        // The first EndPlay decides. These two calls in the same frame must not flip mPlayerWon,
        // send a second cleared event or restart the 348 frames.
        aRig.Game.EndPlay(false);
        aRig.Game.EndPlay(true);

        Assert.True(aRig.State is { mPlayerWon: true, mIsGameOver: true, mIsPlaying: false });
        var aSparkles = FrameWhen(aRig, () => aRig.Game.GameEndSparkles!.IsPlaying);
        Assert.InRange(aSparkles - aSkipped, 2 * FramesPerSecond - 1, 2 * FramesPerSecond + 1);
        var aFinished = FrameWhen(aRig, () => aRig.State.mIsFinished);
        Assert.InRange(aFinished - aSkipped, (int)(5.8f * FramesPerSecond) - 1, (int)(5.8f * FramesPerSecond) + 1);
        Assert.DoesNotContain("PlayStartsForMiniGame", aRig.Bus.Names);
        // The payload tells a skip from a solved puzzle, since mPlayerWon is true for both.
        Assert.Equal(["Skipped"], aRig.Bus.Events.Where(static e => e.Name == "SimplePipePuzzleGameCleared").Select(static e => e.Payload));
        Assert.Equal(1, aRig.Completed);
    }

    [Fact]
    public void A_loss_is_silent_plays_no_sparkles_and_still_finishes_5_8_s_later()
    {
        using var aRig = new PipeRig().ToPlay();
        aRig.Game.EndPlay(false);
        var aLost = aRig.Host.Frame;
        // A win claimed after the loss is ignored: the record below still says lost and no cleared
        // event is sent.
        aRig.Game.EndPlay(true);
        var aFinished = FrameWhen(aRig, () => aRig.State.mIsFinished);
        Assert.InRange(aFinished - aLost, (int)(5.8f * FramesPerSecond) - 1, (int)(5.8f * FramesPerSecond) + 1);
        Assert.False(aRig.Game.GameEndSparkles!.IsPlaying);
        Assert.True(aRig.State is { mPlayerWon: false, mIsGameOver: true });
        Assert.Equal(0, aRig.Count("SimplePipePuzzleGameCleared"));
    }

    [Fact]
    public void A_pause_during_the_flash_does_not_delay_the_end_and_the_record_is_never_paused()
    {
        using var aRig = new PipeRig().ToPlay();
        Solve(aRig);
        aRig.Host.Step();
        var aWon = aRig.Host.Frame;
        // The pause is never resumed in this test, yet the finish must still come 347 to 349
        // frames after the win.
        aRig.Game.TogglePause(true);
        Assert.False(aRig.State.mIsPaused);
        var aFinished = FrameWhen(aRig, () => aRig.State.mIsFinished);
        Assert.InRange(aFinished - aWon, (int)(5.8f * FramesPerSecond) - 1, (int)(5.8f * FramesPerSecond) + 1);
        Assert.Equal(GameTypes.SIMPLEPIPE, aRig.Game.GetGameType());
        // The number is pinned as well as the name because it serves as an index, as in the save's
        // mHelpShownMinigame array.
        Assert.Equal(9, (int)aRig.Game.GetGameType());
    }

    [Fact]
    public void Input_goes_on_only_in_play_and_never_under_a_pause_or_after_the_game()
    {
        using var aRig = new PipeRig();
        // Twenty frames are a third of a second, well inside the slide-in of about 120 frames.
        aRig.Host.Step(20);
        // A pause opened during the slide-in keeps input off when play begins; the resume turns it on.
        aRig.Game.TogglePause(true);
        aRig.Host.RunUntil(() => aRig.Game.mState == State.Play, 300);
        aRig.Host.Step();
        Assert.False(PipePuzzleSimpleInputHandler.mEnableInputHandling);
        aRig.Game.TogglePause(false);
        Assert.True(PipePuzzleSimpleInputHandler.mEnableInputHandling);
        aRig.Game.TogglePause(true);
        Assert.False(PipePuzzleSimpleInputHandler.mEnableInputHandling);
        aRig.Game.TogglePause(false);

        // A resume after the win (or a skip) leaves it off.
        Solve(aRig);
        aRig.Host.Step();
        aRig.Game.TogglePause(true);
        aRig.Game.TogglePause(false);
        Assert.False(PipePuzzleSimpleInputHandler.mEnableInputHandling);
    }

    [Fact]
    public void The_named_callbacks_keep_the_latest_and_OnDestroy_runs_when_the_board_goes()
    {
        using var aRig = new PipeRig();
        var aCalls = new List<string>();
        aRig.Game.AddAction("OnDestroy", () => aCalls.Add("first"));
        aRig.Game.AddAction("OnDestroy", () => aCalls.Add("second"));
        aRig.Game.AddAction("", () => aCalls.Add("unnamed"));
        // Destroying the board's object runs only the action last stored under OnDestroy; the
        // first was replaced, and the one under the other key is not called.
        Engine.SceneObject.Destroy(aRig.Game.Object);
        aRig.Host.Step();
        Assert.Equal(["second"], aCalls);
    }

    [Fact]
    public void A_puzzle_the_model_refuses_ends_the_game_as_lost()
    {
        // Rows of three and two squares are a shape the model refuses to load.
        using var aRig = new PipeRig(PipeRig.Grid([-1, 0, -1], [-1, 0]));
        var aFinished = FrameWhen(aRig, () => aRig.State.mIsFinished);
        Assert.True(aRig.State is { mIsGameOver: true, mPlayerWon: false, mIsPlaying: false });
        // Nothing is subtracted here: the loss begins as the game starts, near frame 0, so the
        // finish is expected on frames 347 to 351.
        Assert.InRange(aFinished, (int)(5.8f * FramesPerSecond) - 1, (int)(5.8f * FramesPerSecond) + 3);
        Assert.Contains(aRig.Host.Console.Lines, static l => l.Text.Contains("PipePuzzleSimplePlayerModel.LoadLevelData()", StringComparison.Ordinal));
    }

    [Fact]
    public void A_puzzle_solved_at_the_start_is_recognised_at_the_first_move()
    {
        // End points 11 and 12 side by side are joined from the start; one horizontal pipe waits in the inventory.
        using var aRig = new PipeRig(PipeRig.Grid(
            [-1, -1, -1, -1, -1, -1],
            [-1, 11, 12, 0, 1, -1],
            [-1, 0, 0, 0, 0, -1],
            [-1, -1, -1, -1, -1, -1])).ToPlay();
        // Half a second of play without a move must not end the game, although the end points
        // already touch.
        aRig.Host.Step(30);
        Assert.Equal(State.Play, aRig.Game.mState);
        aRig.PressAt(aRig.SlotOf(1));
        // The pipe lands on (2, 3), a free square that adds nothing to the connection, so it is
        // the move itself that brings the win to light.
        aRig.ReleaseAt(aRig.SquareAt(2, 3));
        aRig.Host.Step();
        Assert.Equal(State.Won1PipeFlash, aRig.Game.mState);
        Assert.Equal(1, aRig.State.mMovesMade);
    }
}
