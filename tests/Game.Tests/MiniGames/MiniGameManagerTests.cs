/*
 * Exercises the host of the "MiniGames" scene with a board that records the calls it receives.
 * Each test builds a `MiniGamesRig`, usually runs it to the play state, then sets live statistics,
 * reports the board as over or raises events, and steps frames. Outcomes are read from the
 * manager's state, the board's call list, the bus log and the save. Sixty frames make one second,
 * so the frame ranges stand for waits. Unqualified `Pause` and `IsPaused` are the manager's static
 * methods, separate from the game-wide `GameManagerNx.GamePause`.
 */
using Engine;
using Xunit;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.GameFlow;
using Norvex;
using static Game.Minigames.MiniGameManager;
using MiniGameState = Game.Minigames.MiniGameManager.MiniGameState;

namespace Game.Tests.MiniGames;

/// <summary>The "MiniGames" scene's host: a level's timeline from set-up to leaving, its limit, pause and the board's contract.</summary>
public sealed class MiniGameManagerTests
{
    /// <summary>
    /// Builds a set of a single level, which is why the tests play and save level index 0.
    /// </summary>
    private static LevelData[] Set(GameTypes pType, float pMoves = 20f, float pSeconds = 120f) => [MiniGamesRig.Level(pType, pMoves, pSeconds)];

    [Fact]
    public void A_won_level_waits_half_a_second_shows_the_win_object_after_the_slide_out_saves_and_leaves_through_a_fade()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(GameTypes.MEMORY));
        aRig.RunToPlay();
        Assert.Equal(["Start(0,0)"], aRig.Board.Calls);
        // Set by hand, since no board play earns them here; the same values must turn up in the
        // stored record at the end.
        aRig.Live.mScore = 120000;
        aRig.Live.mStars = 3f;

        aRig.ReportOver(pWon: true);
        // The wait is measured from this frame: half a second is 30 frames, and the range below
        // allows one more.
        var aEnded = aRig.Host.Frame;
        aRig.Host.Step();
        // The full list is compared, so the order counts: the board's removal is asked for before
        // the win is announced.
        Assert.Equal(["PlayBegins", "StartRemoveBoard", "UpdateAchievement", "PlayerWon"], aRig.Bus.Names);
        Assert.Equal(MiniGameState.Waiting, aRig.State);
        aRig.Host.RunUntil(() => aRig.State != MiniGameState.Waiting, 60);
        Assert.Equal(MiniGameState.WinDisplay, aRig.State);
        Assert.InRange(aRig.Host.Frame - aEnded, 30, 31);

        // The win object waits for the end of the board's slide-out, which the test raises itself.
        aRig.Raise("FinishedRemoveBoard", "Memory");
        aRig.Host.RunUntil(() => aRig.State == MiniGameState.WaitForStateChange, 10);
        var aWin = aRig.Manager.mWinDialog!;
        Assert.True(aWin.ActiveSelf);
        Assert.Equal(3, aWin.GetComponent<MiniGameWinDialog>()!.mStarsShown);
        var aSave = aRig.Bus.Events.Single(e => e.Name == "SaveGame");
        Assert.Equal(true, aSave.Payload);

        aWin.GetComponent<MiniGameWinDialog>()!.OnOk();
        // Counted from here, 0.41 s at 60 frames a second is 24.6 frames, hence the lower bound of
        // 25.
        var aClosed = aRig.Host.Frame;
        aRig.Host.RunUntil(() => aRig.Bus.Names.Contains("EndCurrentGame"), 60);
        Assert.InRange(aRig.Host.Frame - aClosed, 25, 28); // 0.01 s, then the 0.4 s fade to black
        Assert.Equal(0.5f, aRig.Bus.Events.Single(e => e.Name == "EndCurrentGame").Payload);
        Assert.Equal(1, aRig.Host.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));
        Assert.Equal(MiniGameState.End, aRig.State);

        // The save on disk holds the merged level.
        var aRecord = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats.mLevelStats[0];
        Assert.Equal((120000, 3), (aRecord.mScore, aRecord.mStars));
    }

    [Theory]
    [InlineData(GameLoseCondition.MOVES, "UI_OutOfMoves")]
    [InlineData(GameLoseCondition.TIMED, "UI_OutOfTime")]
    public void A_limit_that_runs_out_asks_the_board_once_to_lose_and_the_slide_out_opens_the_lose_dialog(GameLoseCondition pCond, string pTerm)
    {
        // The level has both limits and both counters are set to them below, so the lose condition
        // alone decides which limit ends the level and which title is shown.
        using var aRig = new MiniGamesRig(pCond, 0, Set(GameTypes.SLIDER, 14f, 60f));
        aRig.RunToPlay();
        aRig.Live.mMoves = 14;
        aRig.Live.mPlayTimer = 60f;
        // Meeting the limit does not lose the level at once: after 30 frames the board is still
        // left alone, and after 32 it has been asked to lose.
        aRig.Host.Step(30);
        Assert.DoesNotContain("Lost", aRig.Board.Calls);
        aRig.Host.Step(2);
        Assert.Equal(["Start(0,0)", "Lost"], aRig.Board.Calls);
        // The counters stay at their limits, so a request repeated on later frames would show up
        // as a second "Lost".
        aRig.Host.Step(10);
        Assert.Single(aRig.Board.Calls, "Lost");

        aRig.ReportOver(pWon: false);
        aRig.Host.RunUntil(() => aRig.State == MiniGameState.StartRemoveBoard, 200);
        Assert.Contains("PlayerLost", aRig.Bus.Names);
        Assert.DoesNotContain("PlayerWon", aRig.Bus.Names);
        aRig.Raise("FinishedRemoveBoard");
        var aDialog = aRig.Manager.mLoseDialog!;
        Assert.True(aDialog.ActiveSelf);
        // When there is no translation the term itself is expected as the title.
        var aExpected = aRig.Host.Runtime.Localization.Translate(pTerm) ?? pTerm;
        Assert.Equal(aExpected, aDialog.GetComponent<UILoseDialog>()!.mUIObjects[(int)UILoseDialog.UIIDs.TextTitle]!.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Equal(MiniGameState.WaitForStateChange, aRig.State);
        aRig.Host.Step();
        Assert.Equal(false, aRig.Bus.Events.Single(e => e.Name == "SaveGame").Payload);

        // The dialog closes by itself after its time and the scene is left.
        aRig.Host.RunUntil(() => aRig.Bus.Names.Contains("EndCurrentGame"), 900);
        Assert.Contains("StartFadeOutMiniGame", aRig.Bus.Names);
        Assert.Equal(1, FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats.mLevelStats[0].mLosses);
    }

    [Fact]
    public void A_level_without_a_limit_is_never_lost_by_it_and_its_lose_dialog_keeps_its_own_text()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.NONE, 0, Set(GameTypes.MEMORY, 5f, 5f));
        aRig.RunToPlay();
        // Both values lie far above the limits of 5, and the 120 frames that follow are four times
        // the half second after which a limit in force would reach the board.
        aRig.Live.mMoves = 999;
        aRig.Live.mPlayTimer = 999f;
        aRig.Host.Step(120);
        Assert.Equal(["Start(0,0)"], aRig.Board.Calls);
        Assert.Equal(MiniGameState.GamePlay, aRig.State);

        var aLabel = aRig.Manager.mLoseDialog!.GetComponent<UILoseDialog>()!.mUIObjects[(int)UILoseDialog.UIIDs.TextTitle]!.GetComponent<Engine.UI.Label>()!;
        // Taken before the loss, because the check is that opening the dialog leaves this text as
        // it was.
        var aOwnText = aLabel.Text;
        aRig.ReportOver(pWon: false);
        aRig.Host.RunUntil(() => aRig.State == MiniGameState.StartRemoveBoard, 200);
        aRig.Raise("FinishedRemoveBoard");
        Assert.Equal(aOwnText, aLabel.Text);
    }

    [Theory]
    [InlineData(true, GameLoseCondition.NONE)]   // a test play: the record's condition
    [InlineData(false, GameLoseCondition.TIMED)] // otherwise the game's
    public void A_test_play_takes_the_lose_condition_from_the_level_record(bool pTestPlay, GameLoseCondition pExpected)
    {
        var aLevel = MiniGamesRig.Level(GameTypes.MEMORY);
        aLevel.mLoseCond = GameLoseCondition.NONE;
        using var aRig = new MiniGamesRig(GameLoseCondition.TIMED, 0, [aLevel]);
        // Must be set before `RunToPlay`, by the end of which the condition is settled. The rig is
        // given TIMED and the record NONE, so the outcome shows which source was used.
        if (pTestPlay) aRig.Host.Runtime.Preferences.SetString(GameManagerNx.EditorPlayFilePref, FlowKit.FixtureSet);
        aRig.RunToPlay();
        Assert.Equal(pExpected, aRig.Manager.mLoseCondition);
        Assert.Equal(pExpected, MinigameUIHud._mInstance!.mLoseCond);
    }

    /// <summary>
    /// A counter inside the range is played and kept, such as 2 for a jigsaw or 1 for a slider. One
    /// beyond it, 5 or 3, falls back to puzzle 0, and the save is reset to 0 as well.
    /// </summary>
    [Theory]
    [InlineData(GameTypes.JIGSAW, 5, 0, 0)]
    [InlineData(GameTypes.JIGSAW, 2, 2, 2)]
    [InlineData(GameTypes.SLIDER, 3, 0, 0)]
    [InlineData(GameTypes.SLIDER, 1, 1, 1)]
    public void A_saved_puzzle_counter_beyond_the_puzzles_plays_puzzle_0_and_stores_0(GameTypes pType, int pCounter, int pPlayed, int pStored)
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(pType), pDifficulty: 1, pSave: s =>
        {
            // Both counters get the same value, and the level's type decides which of them is used
            // and checked.
            s.mJigsawPuzzleIx = pCounter;
            s.mSliderPuzzleIx = pCounter;
        });
        aRig.RunToPlay();
        Assert.Equal([$"Start(1,{pPlayed})"], aRig.Board.Calls);
        var aSave = FlowKit.WorkingSave;
        Assert.Equal(pStored, pType == GameTypes.JIGSAW ? aSave.mJigsawPuzzleIx : aSave.mSliderPuzzleIx);
    }

    /// <summary>
    /// A jigsaw or slider win raises its own counter from 0 to 1 and leaves the other alone; a
    /// memory win raises neither.
    /// </summary>
    [Theory]
    [InlineData(GameTypes.JIGSAW, 1, 0)]
    [InlineData(GameTypes.SLIDER, 0, 1)]
    [InlineData(GameTypes.MEMORY, 0, 0)]
    public void A_win_counts_the_jigsaw_or_slider_puzzle_in_the_save(GameTypes pType, int pJigsaw, int pSlider)
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(pType));
        aRig.RunToPlay();
        aRig.ReportOver(pWon: true);
        Assert.Equal((pJigsaw, pSlider), (FlowKit.WorkingSave.mJigsawPuzzleIx, FlowKit.WorkingSave.mSliderPuzzleIx));
        Assert.True(aRig.Live.mLevelWon);
        // The counter stands at 10 when play starts, so reading 1 shows that the win changed it.
        Assert.Equal(1, aRig.Live.mStarEssenceObtained);
    }

    [Fact]
    public void A_pause_during_a_wait_keeps_its_target_and_time_and_a_second_pause_changes_nothing()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(GameTypes.MEMORY));
        aRig.RunToPlay();
        aRig.ReportOver(pWon: true);
        // 10 of the roughly 30 frames pass before the pause, so about 20 must be left afterwards,
        // which is the range of 19 to 21 checked below.
        aRig.Host.Step(10);
        Pause(true);
        // The second call must not remember Pause as the state to return to, or resuming would
        // lead back into the pause. The board also gets a single "Pause" for both calls.
        Pause(true);
        // 120 frames outlast the whole wait, so a timer that kept running under the pause would be
        // noticed.
        aRig.Host.Step(120);
        Assert.Equal(MiniGameState.Pause, aRig.State);
        Assert.True(IsPaused());
        Pause(false);
        Assert.Equal(MiniGameState.Waiting, aRig.State);
        var aFrames = aRig.Host.RunUntil(() => aRig.State != MiniGameState.Waiting, 60);
        Assert.InRange(aFrames, 19, 21);
        Assert.Equal(MiniGameState.WinDisplay, aRig.State);
        Assert.Equal(["Start(0,0)", "Pause", "Resume"], aRig.Board.Calls);
    }

    [Fact]
    public void The_game_s_pause_and_the_host_s_own_reach_the_board_in_pairs_and_a_skip_ends_it_as_won()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(GameTypes.SLIDER));
        aRig.RunToPlay();
        GameManagerNx.GamePause(true);
        aRig.Host.Step();
        // The two pauses overlap from here. The board hears one "Pause" for both, and no "Resume"
        // while the host's own pause still holds.
        Pause(true);
        GameManagerNx.GamePause(false);
        aRig.Host.Step();
        Assert.Equal(["Start(0,0)", "Pause"], aRig.Board.Calls);
        // With the last pause lifted the board resumes, and the skip then reaches a board that is
        // playing.
        Pause(false);
        aRig.Raise("SkipMinigame");
        Assert.Equal(["Start(0,0)", "Pause", "Resume", "EndPlay(won)"], aRig.Board.Calls);
    }

    /// <summary>
    /// One step precedes the extra frames, so 29 makes 30 frames since the limit was met and 31
    /// makes 32, one on each side of the half second.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(20, true)]  // a slider's snap into the exit, a third of a second after the drag that met the limit
    [InlineData(29, true)]
    [InlineData(31, false)] // too late: the board was asked to lose
    public void A_board_that_reports_its_win_within_half_a_second_of_the_limit_being_met_wins(int pFramesLater, bool pWins)
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(GameTypes.SLIDER, 14f));
        aRig.RunToPlay();
        aRig.Live.mMoves = 14;
        aRig.Host.Step();
        aRig.Host.Step(pFramesLater);
        // The late row reports a loss, as a board does that was asked to lose; the other rows
        // report a win.
        aRig.ReportOver(pWon: pWins);
        aRig.Host.Step();
        Assert.Equal(pWins, aRig.Bus.Names.Contains("PlayerWon"));
        Assert.Equal(!pWins, aRig.Bus.Names.Contains("PlayerLost"));
        Assert.Equal(!pWins, aRig.Board.Calls.Contains("Lost"));
    }

    [Theory]
    [InlineData("FinishedRemoveBoard")]
    [InlineData("JigsawFinishedRemoveBoard")]
    public void Either_end_of_a_slide_out_goes_on_to_the_win_object_once(string pEvent)
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(GameTypes.JIGSAW));
        aRig.RunToPlay();
        aRig.ReportOver(pWon: true);
        // 40 frames carry the manager past its 30-frame wait, so it is ready for the end of the
        // slide-out.
        aRig.Host.Step(40);
        aRig.Raise(pEvent);
        // The repeat must have no effect: going on twice would save the game twice.
        aRig.Raise(pEvent);
        aRig.Host.Step(5);
        Assert.Single(aRig.Bus.Events, e => e.Name == "SaveGame");
        Assert.True(aRig.Manager.mWinDialog!.ActiveSelf);
    }

    [Fact]
    public void A_level_of_another_game_type_says_so_and_leaves_as_at_the_end_of_a_level()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, Set(GameTypes.MATCH3));
        // Steps by hand instead of calling `RunToPlay`, because this level ends without reaching
        // play.
        aRig.Host.Step(4);
        Assert.Equal(1, aRig.Host.InfosContaining("Incorrect GameType"));
        Assert.Equal(MiniGameState.End, aRig.State);
        Assert.Contains("EndCurrentGame", aRig.Bus.Names);
        Assert.DoesNotContain("PlayBegins", aRig.Bus.Names);
    }

    [Fact]
    public void The_music_jigsaw_plays_while_the_level_is_played_and_again_20_s_after_it_stopped()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.NONE, 0, Set(GameTypes.MEMORY));
        aRig.RunToPlay();
        aRig.Host.Step();
        Assert.True(AudioManager.IsPlaying("jigsaw"));
        // The host's own count starts at 1 s; once it has played the track it waits 20 s after each stop.
        AudioManager.StopMusicSfx("jigsaw");
        aRig.Host.StepSeconds(1.1f);
        Assert.True(AudioManager.IsPlaying("jigsaw"));
        AudioManager.StopMusicSfx("jigsaw");
        // 19.5 s stays short of the 20 s wait and the extra second passes it, so the two checks
        // enclose the restart.
        aRig.Host.StepSeconds(19.5f);
        Assert.False(AudioManager.IsPlaying("jigsaw"));
        aRig.Host.StepSeconds(1f);
        Assert.True(AudioManager.IsPlaying("jigsaw"));
    }

    [Fact]
    public void The_spawner_keeps_the_board_of_its_last_press_in_its_first_slot()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.NONE, 0, Set(GameTypes.MEMORY));
        var aSpawner = aRig.Host.Runtime.FindComponent<MinigameSpawner>()!;
        aSpawner.JigsawTemplate = new Prefab("FakeJigsaw", o => o.AddComponent<Game.Tests.GameFlow.Host.FakeBoard>().Type = GameTypes.JIGSAW);
        // The hooks tell the spawner that there are 3 puzzles and record the index it starts,
        // which is what the last checks read.
        aSpawner.JigsawHooks = new BoardHooks
        {
            PuzzleCount = static (_, _) => 3,
            Start = static (pObject, _, pPuzzle) =>
            {
                var aBoard = pObject.GetComponent<Game.Tests.GameFlow.Host.FakeBoard>()!;
                aBoard.Calls.Add($"Start({pPuzzle})");
                return aBoard;
            },
            Lose = static _ => { },
        };

        aSpawner.OnSpawnButtonClick(MinigameSpawner.JigsawIx);
        var aFirst = aSpawner.mMiniGames[0];
        aSpawner.OnSpawnButtonClick(MinigameSpawner.JigsawIx);

        Assert.NotSame(aFirst, aSpawner.mMiniGames[0]);
        // The second press replaces the slot's reference but does not destroy the earlier board.
        Assert.True(aFirst.IsAlive());
        Assert.Same(aSpawner.MiniGamesParent, aSpawner.mMiniGames[0]!.Parent);
        Assert.Null(aSpawner.mMiniGames[1]);
        var aCall = Assert.Single(aSpawner.mMiniGames[0]!.GetComponent<Game.Tests.GameFlow.Host.FakeBoard>()!.Calls);
        // With 3 puzzles an index from 0 to 2 is valid, and the test leaves open which one is
        // picked.
        Assert.Matches("^Start\\([0-2]\\)$", aCall);
    }
}
