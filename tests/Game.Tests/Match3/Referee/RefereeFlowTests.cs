/*
 * Checks how the match referee starts play, closes a won or lost level, holds the board while
 * paused and calls its host back when destroyed. Each test builds a RefereeRig, in most cases runs
 * it to GamePlay, then changes the board, the stats or the pause and steps frames to let the
 * referee react. GetPlayState and IsPaused are static calls on Match3Manager, while the rig's
 * State, Stats, Spawner, Swap and Input show the effects. A hold is one count in mCounterDisables
 * of the spawner and the swap, so balanced holds mean that the counts return to what they were.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;
using static Game.Match3.Match3Manager;

namespace Game.Tests.Match3.Referee;

/// <summary>The referee's start, its end timelines, the pause and its holds, and the host's callbacks.</summary>
public sealed class RefereeFlowTests
{
    [Fact]
    public void Start_holds_the_board_for_one_frame_then_gives_the_holds_back_and_plays_a_tenth_of_a_second_later()
    {
        using var aRig = new RefereeRig();
        aRig.Host.Step();
        Assert.Equal(PlayState.Loading, GetPlayState());
        Assert.Equal((1, 1), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
        Assert.True(aRig.Input.mPauseInput);
        Assert.True(IsPaused());
        Assert.False(aRig.State.mIsGameStarted);

        aRig.Host.Step();
        Assert.Equal(PlayState.Waiting, GetPlayState());
        Assert.Equal((0, 0), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
        Assert.False(aRig.Input.mPauseInput);
        Assert.False(IsPaused());
        Assert.True(aRig.State.mIsGameStarted);

        // The wait is a tenth of a second, six frames at 60 a second: five leave the state at
        // Waiting and the sixth brings GamePlay.
        aRig.Host.Step(5);
        Assert.Equal(PlayState.Waiting, GetPlayState());
        aRig.Host.Step();
        Assert.Equal(PlayState.GamePlay, GetPlayState());

        // Playing follows the board, also while it slides in; the tests run from the first frame on.
        aRig.SetBoard(BoardManager.State.BoardAnimatingIn, pCleared: false);
        aRig.Host.Step();
        Assert.False(aRig.State.mIsPlaying);
        aRig.SetBoard(BoardManager.State.Playing, pCleared: false);
        aRig.Host.Step();
        Assert.True(aRig.State.mIsPlaying);
        Assert.False(aRig.State.mIsGameOver);
        Assert.Same(aRig.Level, GetLevelData());
        Assert.Equal(GameTypes.MATCH3, GetPlayMode());
    }

    /// <summary>
    /// Each entry is a frame number counted from the deciding frame, then a state name, or an event
    /// name with a plus sign. " finished" marks the first state change seen with mIsFinished set.
    /// The text is compared as a whole, so a shift of one frame, a changed order or an extra state
    /// fails the test.
    /// </summary>
    public static TheoryData<string, string> Timelines => new()
    {
        {
            "won with fireworks",
            "0 Waiting, 1 +Match3StandardGameCleared, 1 +GameEndFireworks, 180 WinDisplay, 241 Waiting, 390 StartRemoveBoard, "
            + "391 RemovingBoard, 392 +StartRemoveBoard, 500 Waiting finished, 502 StatsDisplay, 503 FadeOut, 504 End"
        },
        {
            "won",
            "0 Waiting, 1 +Match3StandardGameCleared, 180 StartRemoveBoard, 181 RemovingBoard, 182 +StartRemoveBoard, "
            + "290 Waiting finished, 292 StatsDisplay, 293 FadeOut, 294 End"
        },
        {
            "lost",
            "0 Waiting, 30 LooseChoice, 31 Waiting, 32 +StartGlyphdrop, 121 StartRemoveBoard, 122 RemovingBoard, "
            + "123 +StartRemoveBoard, 231 WaitForStateChange finished"
        },
    };

    /// <summary>
    /// Frames after the deciding one: states as they change and events as they are delivered. The stand-ins answer
    /// "GameEndFireworks" 4 s later and "StartRemoveBoard" 1.8 s later, as the fireworks and the board's exit do.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void A_decided_level_runs_its_closing_timeline(string pCase, string pTimeline)
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.MOVES, pShowFireworks: pCase == "won with fireworks");
        aRig.RunToGamePlay();
        aRig.Host.StepSeconds(1f); // a quiet board: a met limit ends the level at once
        // 20 moves meet the limit of the rig's level, which is enough to lose; the winning cases
        // report a cleared board instead.
        if (pCase == "lost") aRig.Stats.mMoves = 20;
        else aRig.SetBoard(BoardManager.State.Playing, pCleared: true);
        aRig.Host.Step();
        // Frame 0 of the timeline: the step above is the one in which the referee saw the end.
        var aDecided = aRig.Host.Frame;
        Assert.True(aRig.State.mIsGameOver);
        Assert.False(aRig.State.mIsPlaying);
        Assert.Equal(pCase != "lost", aRig.State.mPlayerWon);
        Assert.Equal(pCase != "lost", aRig.Stats.mLevelWon);
        Assert.True(aRig.Input.mPauseInput);

        var aLine = new List<string> { "0 " + GetPlayState() };
        var aLast = GetPlayState();
        var aSeen = 0;
        long aFireworksEndAt = -1, aBoardGoneAt = -1;
        // The longest timeline ends at frame 504, so 700 frames also catch a state or event that
        // comes after the expected end.
        for (var i = 0; i < 700; i++)
        {
            aRig.Host.Step();
            var aFrame = aRig.Host.Frame;
            // aSeen lives outside the frame loop, so an event is added once. Events go in before
            // the state, which fixes the order of entries with the same frame number.
            for (; aSeen < aRig.Events.Count; aSeen++)
            {
                var (aAt, aName, _) = aRig.Events[aSeen];
                aLine.Add($"{aAt - aDecided} +{aName}");
                // The answer is queued after its frame has run, so the next frame delivers it.
                // Fireworks seen at 1 are answered at 1 + 239 = 240 and the state changes at 241.
                // In the plain win the board's exit is seen at 182, answered at 182 + 107 = 289
                // and takes effect at 290.
                if (aName == "GameEndFireworks") aFireworksEndAt = aAt + 239;
                if (aName == "StartRemoveBoard") aBoardGoneAt = aAt + 107;
            }
            if (GetPlayState() != aLast)
            {
                aLast = GetPlayState();
                // The search through aLine keeps the mark to one entry, because mIsFinished stays
                // set through the later states.
                var aFinished = aRig.State.mIsFinished && !aLine.Any(static l => l.EndsWith(" finished", StringComparison.Ordinal));
                aLine.Add($"{aFrame - aDecided} {aLast}{(aFinished ? " finished" : "")}");
            }
            if (aFrame == aFireworksEndAt) Match3EventHandler.EnqueueEvent("GameEndFireworksEnded", 1);
            if (aFrame == aBoardGoneAt) Match3EventHandler.EnqueueEvent("FinishedRemoveBoard", "Match3");
        }
        Assert.Equal(pTimeline, string.Join(", ", aLine));
        Assert.True(aRig.State.mIsFinished);
        Assert.Equal(pCase != "lost", aRig.State.mPlayerWon);

        if (pCase == "won with fireworks")
        {
            var aPayload = Assert.IsType<object?[]>(aRig.Events.Single(static e => e.Name == "GameEndFireworks").Payload);
            Assert.Equal(2, aPayload.Length);
            Assert.Equal(3f, Assert.IsType<float>(aPayload[0]));
            // The event carries the referee's own stats object, not a copy.
            Assert.Same(aRig.Stats, aPayload[1]);
        }
        if (pCase != "lost") Assert.Equal("Won", aRig.Events.Single(static e => e.Name == "Match3StandardGameCleared").Payload);
        Assert.Equal(0, aRig.Logged(ConsoleChannel.Warning, ""));
    }

    [Fact]
    public void A_level_cleared_by_its_last_allowed_move_in_one_frame_is_won()
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.MOVES);
        aRig.RunToGamePlay();
        aRig.Host.Step();
        // The move limit and the cleared board are both set before the one step, so the referee
        // meets a loss and a win in the same frame and must let the win count.
        aRig.Stats.mMoves = 20;
        aRig.SetBoard(BoardManager.State.Playing, pCleared: true);
        aRig.Host.Step();
        Assert.True(aRig.State.mIsGameOver);
        Assert.True(aRig.State.mPlayerWon);
        Assert.True(aRig.Stats.mLevelWon);
        aRig.Host.StepSeconds(4f);
        Assert.Equal(["Match3StandardGameCleared", "StartRemoveBoard"], aRig.Names);
    }

    [Fact]
    public void Each_pause_holds_falling_and_matching_once_and_each_resume_gives_the_hold_back()
    {
        using var aRig = new RefereeRig();
        aRig.RunToGamePlay();
        // Holds of effects running on the board are not the referee's to give back.
        aRig.Spawner.mCounterDisables = 2;
        aRig.Swap.mCounterDisables = 1;

        aRig.Referee.TogglePause(true);
        Assert.Equal((3, 2), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
        Assert.True(aRig.Input.mPauseInput);
        Assert.True(IsPaused());
        Assert.True(aRig.Referee.GetGameState().mIsPaused);

        // A repeated pause adds no second hold, so the single resume below is enough to release
        // it.
        aRig.Referee.TogglePause(true);
        Assert.Equal((3, 2), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));

        aRig.Referee.TogglePause(false);
        Assert.Equal((2, 1), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
        Assert.False(aRig.Input.mPauseInput);
        Assert.False(IsPaused());

        // A resume that follows no pause takes no one else's hold away.
        aRig.Referee.TogglePause(false);
        Assert.Equal((2, 1), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
        Assert.Equal(PlayState.GamePlay, GetPlayState());
    }

    [Fact]
    public void A_pause_before_play_begins_outlasts_the_start()
    {
        using var aRig = new RefereeRig();
        aRig.Host.Step();
        aRig.Referee.TogglePause(true);
        // The start gives its own hold back on the way to GamePlay. One count must remain for the
        // pause, or the board would move behind it.
        aRig.RunToGamePlay();
        Assert.True(IsPaused());
        Assert.True(aRig.Input.mPauseInput);
        Assert.Equal((1, 1), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
        aRig.Referee.TogglePause(false);
        Assert.Equal((0, 0), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
        Assert.False(aRig.Input.mPauseInput);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_game_over_a_resume_keeps_input_off_and_the_holds_balanced(bool pWon)
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.MOVES);
        aRig.RunToGamePlay();
        aRig.Host.StepSeconds(1f);
        if (pWon) aRig.SetBoard(BoardManager.State.Playing, pCleared: true);
        else aRig.Stats.mMoves = 25;
        aRig.Host.Step();
        Assert.True(aRig.State.mIsGameOver);
        Assert.Equal(pWon, aRig.State.mPlayerWon);

        // The second round would show a hold left over from the first: the counts would read 2
        // during the pause, not 1.
        for (var i = 0; i < 2; i++)
        {
            aRig.Referee.TogglePause(true);
            Assert.Equal((1, 1), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
            aRig.Host.Step(10);
            aRig.Referee.TogglePause(false);
            // Game over has already switched input off, so this resume gives back the holds but
            // must not give back input.
            Assert.True(aRig.Input.mPauseInput);
            Assert.Equal((0, 0), (aRig.Spawner.mCounterDisables, aRig.Swap.mCounterDisables));
            aRig.Host.Step(10);
        }
        Assert.NotEqual(PlayState.GamePlay, GetPlayState());
        Assert.True(aRig.Input.mPauseInput);
    }

    [Fact]
    public void The_host_s_callback_runs_once_when_the_referee_is_destroyed_after_its_handlers_are_gone()
    {
        using var aRig = new RefereeRig();
        aRig.Host.Step();
        var aCalls = new List<string>();
        aRig.Referee.AddAction("OnDestroy", () => aCalls.Add("first"));
        // Registering the same name again replaces the first action, which is why "first" is
        // missing below. The handler counts are read while the callback runs, so "0 0" shows that
        // the referee had already left the bus.
        aRig.Referee.AddAction("OnDestroy", () =>
        {
            var aBus = aRig.Bus.Bus;
            aCalls.Add($"latest {aBus.HandlerCount("GameEndFireworksEnded")} {aBus.HandlerCount("FinishedRemoveBoard")}");
        });
        // A null action is ignored and does not clear the one registered before it; the action
        // under the empty name is not run either.
        aRig.Referee.AddAction("OnDestroy", null!);
        aRig.Referee.AddAction("", () => aCalls.Add("empty name"));
        // Shows that a handler was there, so that the 0 read in the callback means it was removed.
        Assert.Equal(1, aRig.Bus.Bus.HandlerCount("FinishedRemoveBoard"));

        aRig.Referee.DestroySelf();
        aRig.Host.Step();
        Assert.Equal(["latest 0 0"], aCalls);
        // With the instance gone, the static GetPlayState answers None.
        Assert.Null(Match3Manager._mInstance);
        Assert.Equal(PlayState.None, GetPlayState());
    }

    [Fact]
    public void EndPlay_changes_nothing_and_the_state_record_is_a_copy()
    {
        // With no winning condition and no moves made, nothing but EndPlay could end this level.
        using var aRig = new RefereeRig(GameWinningCondition.NONE, GameLoseCondition.MOVES);
        aRig.RunToGamePlay();
        aRig.Referee.EndPlay(true);
        aRig.Referee.EndPlay(false);
        // Changing the returned record must not reach the referee, whose own state is read after
        // half a second of further play.
        var aCopy = aRig.Referee.GetGameState();
        aCopy.mIsGameOver = true;
        aRig.Host.Step(30);
        Assert.Equal(PlayState.GamePlay, GetPlayState());
        Assert.False(aRig.State.mIsGameOver);
        Assert.Equal(GameTypes.MATCH3, aRig.Referee.GetGameType());
        Assert.Empty(aRig.Events);
    }

    [Fact]
    public void A_board_exit_reported_during_play_is_ignored()
    {
        using var aRig = new RefereeRig(GameWinningCondition.NONE);
        aRig.RunToGamePlay();
        // Both reports belong to the closing timeline. During play neither may move the state on,
        // and each leaves one warning, hence the count of 2.
        Match3EventHandler.EnqueueEvent("FinishedRemoveBoard", "Match3");
        Match3EventHandler.EnqueueEvent("GameEndFireworksEnded", 1);
        aRig.Host.Step(5);
        Assert.Equal(PlayState.GamePlay, GetPlayState());
        Assert.False(aRig.State.mIsFinished);
        Assert.Equal(2, aRig.Logged(ConsoleChannel.Warning, "ignored"));
    }

    [Fact]
    public void A_frame_of_play_allocates_nothing_also_with_a_broken_goal_and_a_limit_waiting_for_the_board()
    {
        // Two goal runes but only one number make the goal broken.
        var aLevel = new LevelData { mLoseVals = [20f, 60f], mWinningRunes = [1, 2], mWinningRuneNumber = [3] };
        using var aRig = new RefereeRig(GameWinningCondition.MATCH_RUNES, GameLoseCondition.MOVES, pLevel: aLevel);
        aRig.AddRune(Rune.State.Normal);
        aRig.AddRune(Rune.State.Falling);
        aRig.RunToGamePlay();
        aRig.Stats.mMoves = 20;
        // The falling rune and this timer keep the board busy, so the 20 moves meet the limit
        // without ending the level and the waiting path runs in the measured frames.
        aRig.Swap.mTimerManualMatch = 2f;
        // Lets one-time work, such as logging the broken goal, happen before the measurement.
        aRig.Host.Step(5);

        var aAllocated = Allocations.LeastOverFrames(aRig.Host, 30);

        Assert.Equal(0, aAllocated);
        Assert.Equal(PlayState.GamePlay, GetPlayState());
        // The broken goal is reported once, not in each frame, where building the message would
        // allocate.
        Assert.Equal(1, aRig.Logged(ConsoleChannel.Error, "goal runes"));
    }
}
