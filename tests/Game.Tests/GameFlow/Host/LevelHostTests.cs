/*
 * Checks the component that hosts a level in the Game scene, from making the board through play
 * and ending to the next level or the way out. HostRig starts the services on a fixture set and
 * switches to the scene; the tests then report board states, raise events or change the live
 * statistics, and read the handler's state and the recorded bus events. Match-3 tests use the real
 * referee, while most board game tests swap in FakeBoard, which must happen before the board is
 * made. Events arrive a frame after they are raised, so many checks need an extra step.
 */
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;
using Xunit;
using static Norvex.GameplayHandler;

namespace Game.Tests.GameFlow.Host;

public sealed class LevelHostTests
{
    /// <summary>
    /// Events on the match-3 bus that the statistics listen to while a match-3 board is live. They
    /// are counted for the statistics alone, as other services may handle the same names.
    /// </summary>
    private static readonly string[] sM3StatsNames =
        ["MatchMadeOnSwipe", "MatchMadeAuto", "RuneRemoved", "SquareFlipped", "SquareFlippedClear", "TridentUsed", "ShuffleUsed"];

    [Fact]
    public void A_won_match3_level_runs_from_PlayBegins_to_the_level_end_events_and_the_next_level_in_the_same_scene()
    {
        // Level 1 of 3: not the last of the set, so closing the win dialog plays a next level.
        using var aRig = new HostRig(GameLoseCondition.NONE, 1, FlowKit.Level(), FlowKit.Level(), FlowKit.Level());
        aRig.Host.Step(2); // None, then Loading
        Assert.Equal(PlayHandlerState.Paused, aRig.State);
        Assert.Null(Match3Manager._mInstance); // the board comes 2 s later

        aRig.RunToSetup();
        var aReferee = Match3Manager._mInstance!;
        Assert.Equal((GameTypes.MATCH3, GameWinningCondition.CLEAR_ALL_TILES), (aReferee.mPlayData.mPlayMode, aReferee.mPlayData.mWinCond));
        // The referee works on the loaded set's own record and not on a copy, so a change to that
        // record reaches the board.
        Assert.Same(LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 0, 1), aReferee.mPlayData.mLevelData);
        Assert.Equal((1, 0), (aRig.Live.mOneStarActions, aRig.Live.mOneStarActionsDone));
        Assert.All(sM3StatsNames, n => Assert.Equal(1, aRig.M3Handlers(n)));
        Assert.Equal(1, HostRig.GeneralHandlers("Match3StandardGameCleared"));
        // Making the board does not start the counting; the board's first report that it is
        // playing does.
        Assert.False(aRig.Stats.mIsUpdatingStats);

        aRig.Report(HostRig.Playing);
        Assert.Equal(PlayHandlerState.Play, aRig.State);
        Assert.True(aRig.Stats.mIsUpdatingStats);

        aRig.Report(HostRig.Over(pWon: true, pFinished: false));
        Assert.Equal(PlayHandlerState.Ending, aRig.State);
        Assert.False(aRig.Stats.mIsUpdatingStats);
        Assert.NotNull(Match3Manager._mInstance); // the board stays for its closing animation
        // The decision was made in the current frame and its event arrives in the next. Filtering
        // on later frames than this one leaves only what the finished board raises.
        var aEndFrame = aRig.Host.Frame + 1; // the frame that delivers "PlaySfxPlayerWon"

        aRig.Report(HostRig.Over(pWon: true, pFinished: true));
        Assert.Equal(PlayHandlerState.WinDialogShowing, aRig.State);
        Assert.Null(Match3Manager._mInstance);
        Assert.True(aRig.Live.mLevelWon);
        Assert.Equal(0, HostRig.GeneralHandlers("Match3StandardGameCleared"));
        // One more frame delivers the events raised while the board finished.
        aRig.Host.Step();

        var aEnd = aRig.Bus.Events.Where(e => e.Frame > aEndFrame).ToList();
        Assert.Equal(["UpdateAchievement", "PlayerWon", "SaveGame"], aEnd.Select(static e => e.Name));
        // The payload of SaveGame carries the result: true after a win, false after a loss.
        Assert.Equal(true, aEnd[^1].Payload);
        Assert.Equal(["EnqueueSceneSwitch", "PlayBegins", "PlaySfxPlayerWon"], aRig.Bus.Names.Take(3)); // "Game", then the level

        // Closing the dialog plays the next level (the save's furthest level) in the same scene, 0.3 s later.
        FlowKit.WorkingSave.mCurLevel = 0;
        // The save was set to level 0, although 2 would follow level 1, to show that the save
        // decides which level is played next.
        FlowKit.Raise("WinDialogFinished", string.Empty);
        aRig.Host.Step();
        Assert.Equal(PlayHandlerState.NextLevel, aRig.State);
        // The wait of 0.3 s is about 18 frames, so the limit of 30 leaves room without hiding a
        // much longer delay.
        aRig.Host.RunUntil(() => aRig.State == PlayHandlerState.Paused, 30);
        Assert.Equal(0, GameManagerNx.GetCurrentLevel());
        aRig.RunToSetup();
        Assert.Same(LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 0, 0), Match3Manager.GetLevelData());
        // A second PlayBegins with the scene unchanged shows that the host started over by itself
        // instead of loading the scene again.
        Assert.Equal(2, aRig.Bus.Names.Count(static n => n == "PlayBegins"));
        Assert.Equal(GameScene.SceneName, aRig.Host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_won_level_whose_next_level_is_a_hidden_object_one_begins_it_in_its_own_scene_without_an_error()
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, FlowKit.Level(), FlowKit.Level(GameTypes.HOG, 0f));
        aRig.PlayToEnd(pWon: true);
        aRig.Host.Step();
        FlowKit.WorkingSave.mCurLevel = 1;
        var aBegin = new BusRecorder(aRig.Host.Runtime, "BeginGame");
        // Errors logged before the dialog closes are counted out, so that only the change of level
        // is judged.
        var aErrorsBefore = aRig.Host.Errors().Count();

        FlowKit.Raise("WinDialogFinished", string.Empty);
        // Both states have to be excluded: the event is delivered on the next frame, so the host
        // still shows the win dialog when the wait begins and passes through NextLevel afterwards.
        aRig.Host.RunUntil(() => aRig.State != PlayHandlerState.NextLevel && aRig.State != PlayHandlerState.WinDialogShowing, 60);
        aRig.Host.Step(2); // the event's delivery

        Assert.Equal(PlayHandlerState.ExitToMenu, aRig.State);
        Assert.Equal(1, GameManagerNx.GetCurrentLevel());
        Assert.Single(aBegin.Events);
        // The count stays at the first level's one, because this host does not begin the hidden
        // object level itself.
        Assert.Equal(1, aRig.Bus.Names.Count(static n => n == "PlayBegins"));
        Assert.Empty(aRig.Host.Errors().Skip(aErrorsBefore)); // the level scene never tries a board it has not got
    }

    [Fact]
    public void A_lost_level_raises_PlayerLost_then_SaveGame_false_and_asks_for_the_main_menu_2_5_s_after_the_board_finished()
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, FlowKit.Level());
        aRig.PlayToEnd(pWon: false);
        // The closing events are raised in this frame and delivered in the next, so a filter on
        // later frames catches them all.
        var aFinished = aRig.Host.Frame;
        Assert.Equal(PlayHandlerState.LoseDialogShowing, aRig.State);
        Assert.False(aRig.Live.mLevelWon);
        // The fade preference is already set when the lose dialog state begins, well before the
        // menu scene is asked for.
        Assert.Equal(1, aRig.Host.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));

        var aFrames = aRig.Host.RunUntilScene(GameScenes.MainMenu, 400);

        // 2.5 s at 60 frames a second are 150 frames; the range allows three more.
        Assert.InRange(aFrames, 150, 153);
        var aEnd = aRig.Bus.Events.Where(e => e.Frame > aFinished).Select(static e => (e.Name, e.Payload)).ToList();
        Assert.Equal([("PlayerLost", (object?)string.Empty), ("SaveGame", false), ("EnqueueSceneSwitch", GameScenes.MainMenu)], aEnd);
        Assert.DoesNotContain("PlayerWon", aRig.Bus.Names);
        Assert.DoesNotContain("UpdateAchievement", aRig.Bus.Names);
    }

    /// <summary>
    /// A limit is met when it is reached, not passed: 12 moves of 12 lose and 11 do not. A limit of
    /// 0 is a real limit, met with no move made. Board games compare time with the whole seconds of
    /// the limit, so 90.7 is met at 90 but not yet at 89.9. NONE ignores both counts.
    /// </summary>
    [Theory]
    [InlineData(GameLoseCondition.MOVES, 12f, 11, 0f, false)]
    [InlineData(GameLoseCondition.MOVES, 12f, 12, 0f, true)]
    [InlineData(GameLoseCondition.MOVES, 0f, 0, 0f, true)]
    [InlineData(GameLoseCondition.TIMED, 90.7f, 0, 89.9f, false)]
    [InlineData(GameLoseCondition.TIMED, 90.7f, 0, 90f, true)]
    [InlineData(GameLoseCondition.NONE, 0f, 999, 999f, false)]
    public void The_game_s_move_or_time_limit_ends_play_and_ends_the_board_as_a_loss(GameLoseCondition pCond, float pLimit, int pMoves, float pTime, bool pEnds)
    {
        var aLevel = FlowKit.Level(GameTypes.MEMORY);
        // The first value is the move limit and the second the time limit. They are set before the
        // rig is built, because the rig writes the level into its fixture file.
        aLevel.mLoseVals = pCond == GameLoseCondition.TIMED ? [5f, pLimit] : [pLimit, 5f];
        using var aRig = new HostRig(pCond, 0, aLevel);
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        aRig.Report(HostRig.Playing);
        Assert.Equal(PlayHandlerState.Play, aRig.State);

        aRig.Live.mMoves = pMoves;
        aRig.Live.mPlayTimer = pTime;
        // The board has 0.5 s from the frame the limit is met to report that the move meeting it decided the game.
        aRig.Host.Step(30);
        // The first step meets the limit and 30 more make up the half second, so step 30 is still
        // play and step 31 is the first that can end it.
        Assert.Equal(PlayHandlerState.Play, aRig.State);
        Assert.Empty(aRig.Fake!.Calls);
        aRig.Host.Step();

        Assert.Equal(pEnds ? PlayHandlerState.Ending : PlayHandlerState.Play, aRig.State);
        Assert.Equal(pEnds ? ["EndPlay(lost)"] : [], aRig.Fake!.Calls);
    }

    [Theory]
    [InlineData(GameLoseCondition.MOVES, 0, true)]   // the solving move meets the limit; the board says so at once
    [InlineData(GameLoseCondition.MOVES, 20, true)]  // a slider's snap into the exit ends a third of a second later
    [InlineData(GameLoseCondition.MOVES, 29, true)]  // the last frame of the grace
    [InlineData(GameLoseCondition.MOVES, 31, false)] // too late: the host has ended it as lost
    [InlineData(GameLoseCondition.TIMED, 10, true)]
    public void A_board_that_reports_its_win_within_half_a_second_of_the_limit_being_met_wins(GameLoseCondition pCond, int pFramesLater, bool pWins)
    {
        var aLevel = FlowKit.Level(GameTypes.SLIDER);
        aLevel.mLoseVals = [14f, 60f];
        using var aRig = new HostRig(pCond, 0, aLevel);
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        aRig.Report(HostRig.Playing);
        var aFake = aRig.Fake!;
        // Both counts are put at their limits, so the same set-up serves either condition and
        // pCond decides which of them matters.
        aRig.Live.mMoves = 14;
        aRig.Live.mPlayTimer = 60f;
        aRig.Host.Step();
        // The step above lets the host notice the limit; these frames are the board's delay after
        // that. With 29 the win is reported on step 31, the same frame in which the grace runs
        // out, so the host has to look at the board's report before it ends the level itself.
        aRig.Host.Step(pFramesLater);
        // After 31 frames the host has already left Play, so the fake has no win left to report
        // and only finishes as lost.
        if (aRig.State == PlayHandlerState.Play) aRig.Report(HostRig.Over(pWon: true, pFinished: false));
        aRig.Report(HostRig.Over(pWon: pWins, pFinished: true));
        aRig.Host.Step(2);

        Assert.Equal(pWins ? [] : ["EndPlay(lost)"], aFake.Calls);
        Assert.Equal(pWins, aRig.Bus.Names.Contains("PlayerWon"));
        Assert.Equal(!pWins, aRig.Bus.Names.Contains("PlayerLost"));
    }

    [Fact]
    public void A_match3_level_leaves_its_limit_to_the_referee_which_ends_it_once_the_board_has_settled()
    {
        // A shipped level, whose tiles take more than a few frames to clear.
        var aShipped = LevelSetFile.Read(GameResources.CreateStore().LoadText(Match3.LevelFixtures.ShippedSet)!, Match3.LevelFixtures.ShippedSet);
        var aLevel = aShipped.mLevels0![0];
        // Index 1 is the time limit here as well, but the referee compares against the full 90.7,
        // where a board game would count 90 as met.
        aLevel.mLoseVals = [5f, 90.7f];
        using var aRig = new HostRig(GameLoseCondition.TIMED, 0, aLevel).SkipHelp();
        aRig.RunToSetup();
        aRig.Host.RunUntil(() => aRig.State == PlayHandlerState.Play, 600);

        aRig.Live.mPlayTimer = 90.5f; // past the whole seconds of the limit, short of the limit itself
        // Six frames add about 0.1 s, which brings the clock to roughly 90.6 and keeps it below
        // the limit.
        aRig.Host.Step(6);
        Assert.Equal(PlayHandlerState.Play, aRig.State);
        Assert.True(aRig.Stats.mIsUpdatingStats);

        aRig.Host.RunUntil(() => aRig.State == PlayHandlerState.Ending, 600); // the clock runs on past 90.7 s
        // The host goes to Ending because the referee reported a loss by itself.
        Assert.False(Match3Manager._mInstance!.GetGameState().mPlayerWon);
        Assert.True(aRig.Live.mPlayTimer > 90.7f);
    }

    [Fact]
    public void A_pause_made_before_the_board_keeps_its_input_off_and_its_holds_through_the_start_and_no_swap_starts_while_the_runes_enter()
    {
        var aShipped = LevelSetFile.Read(GameResources.CreateStore().LoadText(Match3.LevelFixtures.ShippedSet)!, Match3.LevelFixtures.ShippedSet);
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, aShipped.mLevels0![0]);
        // The board is made about two seconds into the level, so after two frames there is none
        // yet and the pause has to be remembered for it.
        aRig.Host.Step(2);
        aRig.Handler.TogglePause(true); // before the board is made

        aRig.Host.RunUntil(() => RuneSpawner.GetState() == RuneSpawner.State.AnimatingGlyphDrop, 600);
        // The referee is already in GamePlay while the runes still drop, so the play state alone
        // does not tell whether a swap may start.
        Assert.Equal(Match3Manager.PlayState.GamePlay, Match3Manager.GetPlayState());
        Assert.True(InputHandlerNx._mInstance!.mPauseInput);
        // This is a count of holds, not a flag. The load has to leave the pause's hold in it, and
        // the resume has to bring it back to 0, or swapping would stay blocked.
        Assert.Equal(1, RuneSwapAndMatch._mInstance!.mCounterDisables); // the pause's hold survived the board's load
        var aMove = RuneSwapAndMatch.FindMatchForPlayer();
        Assert.NotNull(aMove);
        Assert.False(RuneSwapAndMatch.CanSwap(aMove[0], aMove[1])); // the runes are still dropping in

        aRig.Handler.TogglePause(false);
        aRig.Host.RunUntil(() => RuneSpawner.GetState() == RuneSpawner.State.Playing, 600);
        aRig.Host.Step();
        Assert.False(InputHandlerNx._mInstance!.mPauseInput);
        Assert.Equal(0, RuneSwapAndMatch._mInstance!.mCounterDisables);
        // The move is searched again on the board as it stands once the runes have landed.
        aMove = RuneSwapAndMatch.FindMatchForPlayer();
        Assert.True(RuneSwapAndMatch.CanSwap(aMove![0], aMove[1]));
    }

    [Theory]
    [InlineData(GameTypes.MEMORY, 1)]
    [InlineData(GameTypes.JIGSAW, 2)]
    [InlineData(GameTypes.SLIDER, 3)]
    [InlineData(GameTypes.SIMPLEPIPE, 4)]
    public void A_board_game_s_lists_go_to_the_general_bus_and_are_removed_with_the_board(GameTypes pType, int pIx)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(pType));
        aRig.FakeBoardGames();
        // pIx is the board's row in the lists, so it has to match the game type of the same test
        // row.
        var aStatsNames = LevelHostLists.ByBoard[pIx].Single(static e => e.Who == LevelHostLists.Listener.Statistics).Names;
        var aSound = new List<string>();
        // The sound side is replaced by a recorder before the board is made, since the lists are
        // handed over at that moment.
        LevelHostServices.SoundLists = (pAdd, pBus, pNames) => aSound.Add($"{pAdd} {pBus} {pNames.Count}");

        aRig.RunToSetup();
        Assert.Equal(pType, aRig.Fake!.Type);
        Assert.All(aStatsNames, n => Assert.Equal(1, HostRig.GeneralHandlers(n)));

        aRig.Report(HostRig.Playing);
        aRig.Report(HostRig.Over(pWon: true, pFinished: false));
        aRig.Report(HostRig.Over(pWon: true, pFinished: true));

        Assert.Null(aRig.Fake);
        Assert.All(aStatsNames, n => Assert.Equal(0, HostRig.GeneralHandlers(n)));
        var aSoundCount = LevelHostLists.ByBoard[pIx].Single(static e => e.Who == LevelHostLists.Listener.Sound).Names.Count;
        // Exactly one add and one remove, on the same bus and with the same number of names, show
        // that no sound handler outlives the board.
        Assert.Equal([$"True GameEventManagerNx {aSoundCount}", $"False GameEventManagerNx {aSoundCount}"], aSound);
    }

    [Theory]
    [InlineData(GameTypes.SIMPLEPIPE, 1, 0, 0)]
    [InlineData(GameTypes.SLIDER, 0, 1, 0)]
    [InlineData(GameTypes.JIGSAW, 0, 0, 1)]
    [InlineData(GameTypes.MEMORY, 0, 0, 0)]
    public void Winning_a_pipe_slider_or_jigsaw_level_counts_that_game_in_the_working_save_before_PlayerWon(GameTypes pType, int pPipe, int pSlider, int pJigsaw)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(pType));
        aRig.FakeBoardGames();
        (int Pipe, int Slider, int Jigsaw)? aAtPlayerWon = null;
        // The counters are copied while PlayerWon is being delivered. This tests the order,
        // because looking at the save afterwards would also accept a count made too late. If the
        // event never comes, the value stays null and the comparison fails.
        GameEventManagerNx.AddHandler("PlayerWon", _ => aAtPlayerWon = (FlowKit.WorkingSave.mSimplePipeIx, FlowKit.WorkingSave.mSliderPuzzleIx, FlowKit.WorkingSave.mJigsawPuzzleIx));

        aRig.PlayToEnd(pWon: true);
        aRig.Host.Step();

        Assert.Equal((pPipe, pSlider, pJigsaw), aAtPlayerWon);
    }

    [Fact]
    public void Every_pause_reaches_the_board_once_and_is_paired_with_one_resume_even_when_asked_before_the_board_exists()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.Host.Step(5);

        // This request goes through the game manager and the one below straight to the host. Two
        // routes asking for the same pause must count as one.
        GameManagerNx.GamePause(true); // before the board is made
        aRig.Host.Step();
        aRig.Handler.TogglePause(true); // a repeated request
        aRig.RunToSetup();
        // The board did not exist when the pause was asked for, so the host passes it on once the
        // board is made.
        Assert.Equal(["Pause"], aRig.Fake!.Calls);

        aRig.Report(HostRig.Playing);
        // A board that reports playing does not start the counting while the pause holds.
        Assert.False(aRig.Stats.mIsUpdatingStats); // still paused
        GameManagerNx.GamePause(false);
        aRig.Host.Step();
        // The repeated resume must be dropped like the repeated pause, or the board would see two
        // resumes for one pause.
        aRig.Handler.TogglePause(false);
        aRig.Host.Step();

        Assert.Equal(["Pause", "Resume"], aRig.Fake.Calls);
        Assert.True(aRig.Stats.mIsUpdatingStats);
    }

    [Fact]
    public void A_pause_and_resume_in_PlaySetup_turn_counting_on_but_after_game_over_a_resume_leaves_it_off()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        aRig.Handler.TogglePause(true);
        aRig.Handler.TogglePause(false);
        // Counting is off in PlaySetup until the board plays, but a resume turns it on without
        // waiting for that report.
        Assert.True(aRig.Stats.mIsUpdatingStats);

        aRig.Report(HostRig.Playing);
        // The level is decided but the board is not finished, so it is still live and pauses still
        // reach it, as the four calls at the end show.
        aRig.Report(HostRig.Over(pWon: false, pFinished: false));
        Assert.False(aRig.Stats.mIsUpdatingStats);
        aRig.Handler.TogglePause(true);
        aRig.Handler.TogglePause(false);

        Assert.False(aRig.Stats.mIsUpdatingStats);
        Assert.Equal(["Pause", "Resume", "Pause", "Resume"], aRig.Fake!.Calls);
    }

    [Fact]
    public void SkipMinigame_ends_a_live_board_as_a_win_and_does_nothing_without_one()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.JIGSAW));
        aRig.FakeBoardGames();
        // Without a board the request is dropped, not kept for later: the board made afterwards
        // receives just the one call from the second event.
        FlowKit.Raise("SkipMinigame", string.Empty);
        aRig.Host.Step();
        aRig.RunToSetup();
        FlowKit.Raise("SkipMinigame", string.Empty);
        aRig.Host.Step();

        Assert.Equal(["EndPlay(won)"], aRig.Fake!.Calls);
    }

    [Fact]
    public void After_the_last_level_the_closed_win_dialog_asks_for_the_ending_and_writes_the_save_with_the_next_cutscene()
    {
        // The set has a single level, so level 0 is also its last and closing the dialog has no
        // next level to play.
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level());
        aRig.PlayToEnd(pWon: true);
        FlowKit.WorkingSave.mPlayerStats.mShowGameEndingCutscene = true;
        var aCutscene = FlowKit.WorkingSave.mCutsceneIx;

        FlowKit.Raise("WinDialogFinished", string.Empty);
        aRig.Host.Step(2);

        Assert.Equal(PlayHandlerState.ExitToMenu, aRig.State);
        Assert.Equal(0.3f, aRig.Bus.Events.Single(static e => e.Name == "EndCurrentGame").Payload);
        // Reading the save back from the folder proves that it was written to storage and not only
        // changed in memory.
        var aSaved = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!;
        // The cutscene index goes up by one and the request for the ending is cleared, so a later
        // load does not ask for it again.
        Assert.Equal((aCutscene + 1, false), (aSaved.mCutsceneIx, aSaved.mPlayerStats.mShowGameEndingCutscene));
    }

    [Theory]
    [InlineData(GameTypes.MATCH3, 5)] // no such level in the set
    [InlineData(GameTypes.HOG, 0)] // a game type this scene has no board for
    [InlineData(GameTypes.SIMPLEPIPE, 0)] // a board game whose board is not in the scene
    public void A_level_that_cannot_be_played_is_logged_and_leads_back_to_the_main_menu(GameTypes pType, int pLevel)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, pLevel, FlowKit.Level(pType));
        // The scene here has no pipe board: its row is left without a template.
        if (pType == GameTypes.SIMPLEPIPE) aRig.Handler.GamesTypeData[GameplayHandler.BoardPipe].Template = null;

        aRig.Host.RunUntilScene(GameScenes.MainMenu, 300);

        Assert.Contains(aRig.Host.Errors(), static e => e.Contains("GameplayHandler", StringComparison.Ordinal));
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }

    [Fact]
    public void A_test_play_starts_from_Logo_in_the_edited_level_and_returns_to_the_editor_as_soon_as_it_is_decided()
    {
        var aFolder = new Engine.Storage.MemoryDataFolder();
        FlowKit.SeedReturningPlayer(aFolder, "EditorPlayTest");
        var aLevels = new[] { FlowKit.Level(), FlowKit.Level(), FlowKit.Level() };
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder, FlowKit.FixtureFile(aLevels));
        // The preferences take the level first and then the difficulty, while GetLevelData below
        // takes the difficulty first: level 2 at difficulty 1 is read as (1, 2).
        EditorTestPlay.Write(aHost.Runtime.Preferences, FlowKit.FixtureSet, 2, 1, GameWinningCondition.REACH_SCORE, GameLoseCondition.MOVES);

        aHost.LoadLogo();
        aHost.RunUntilScene(GameScene.SceneName, FlowKit.LogoSequenceFrames);
        aHost.RunUntil(() => Match3Manager._mInstance is not null, 200);

        Assert.Same(LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 1, 2), Match3Manager.GetLevelData());
        // There is no HostRig here to report states, so they are written straight into the
        // referee's record.
        Match3Manager._mInstance!.mMiniGameState = HostRig.Playing;
        aHost.Step(2);
        // The board is decided but not finished. A test play leaves at this point, within five
        // frames, where a normal level waits for the finished board and its dialog.
        Match3Manager._mInstance!.mMiniGameState = HostRig.Over(pWon: true, pFinished: false);
        aHost.RunUntilScene(GameScenes.GameEditor, 5);

        Assert.False(EditorTestPlay.IsPending(aHost.Runtime.Preferences));
        Assert.Equal(0, RigHandlers("Match3StandardGameCleared"));
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    /// <summary>
    /// Gives 0 when there is no event manager at all, so it can be asked after the scene has
    /// changed, where HostRig.GeneralHandlers needs a live one.
    /// </summary>
    private static int RigHandlers(string pName) => GameEventManagerNx._mInstance?.Bus.HandlerCount(pName) ?? 0;
}
