/*
 * Exercises the tutorial service as a whole: its single kept instance, the scene hook that picks
 * mode and objects, the event queue, and the timers that open and close balloons. Tests either
 * feed EnqueueEvent and ProcessEvents by hand or step the host and watch the service's timers.
 * Evidence comes from three places: titles recorded by the rig, the live record in
 * TutorialRig.Save, and aRig.Saved, which reads back what was written to the save. The service is
 * one static instance shared by the tests, so each rig is disposed before the next is built. The
 * second class covers the board-game help, driven by raised events.
 */
using Engine;
using Game.Framework;
using Game.Match3;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using static Game.Presentation.TutorialScript;

namespace Game.Tests.Presentation;

/// <summary>The tutorial service's life, scene hook, event queue and clocks, in the "Game" scene on a fixture level.</summary>
[Collection("Serial")]
public sealed class TutorialServiceTests
{
    /// <summary>
    /// Seconds per host step, used to turn frame counts into play time.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void The_service_lives_on_the_kept_TutorialManager_made_in_Logo_and_connects_the_level_host()
    {
        // Without the fixture's balloons and pointer, because only the service's own object and
        // its connections matter here.
        using var aRig = new TutorialRig(pWithObjects: false);
        var aService = aRig.Service;
        Assert.Equal("TutorialManager", aService.Object.Name);
        Assert.True(aService.Object.IsKept);
        Assert.NotNull(LevelHostServices.TutorialLists);
        Assert.NotNull(LevelHostServices.TutorialToggleHelp);

        // The level host switched the checks on when the board began to play, and off at game over.
        aRig.RunToPlay();
        Assert.True(aService.mTutorialRunning);
        // Calls the connected hook directly, the way the level host would at game over.
        LevelHostServices.TutorialToggleHelp!(false);
        Assert.False(aService.mTutorialRunning);

        // A second copy brought by a later load of "Logo" removes itself.
        var aCopy = new SceneObject(ObjectName).AddComponent<TutorialScript>();
        // The copy needs a frame to remove itself; the first instance must still be the one held
        // in _mInstance afterwards.
        aRig.Host.Step();
        Assert.False(aCopy.Alive);
        Assert.Same(aService, _mInstance);
    }

    /// <summary>
    /// Clearing the winning flag follows the scene alone: the two menu scenes keep it even with a
    /// MATCH3 type. Match3 mode needs both the "Game" scene and the MATCH3 type, so MEMORY in
    /// "Game" turns on neither mode. MiniGames mode has no column because the test expects it off
    /// in each row.
    /// </summary>
    public static TheoryData<string, GameTypes, bool, bool, bool> SceneHookCases => new()
    {
        // scene, game type, Match3 mode, HOG mode, the per-visit winning flag cleared
        { "Game", GameTypes.MATCH3, true, false, true },
        { "Game", GameTypes.MEMORY, false, false, true },
        { "HiddenObjectHall", GameTypes.HOG, false, true, true },
        { "MiniGames", GameTypes.JIGSAW, false, false, true },
        { "MainMenu", GameTypes.MATCH3, false, false, false },
        { "LevelMap", GameTypes.MATCH3, false, false, false },
    };

    [Theory]
    [MemberData(nameof(SceneHookCases))]
    public void The_scene_hook_fixes_the_mode_from_the_scene_name_and_the_game_type_of_that_moment(
        string pScene, GameTypes pType, bool pMatch3, bool pHOG, bool pCleared)
    {
        using var aRig = new TutorialRig();
        // The type has to be set before the hook runs, since the hook reads it at that moment. The
        // winning flag is raised as well, so that clearing it can be seen.
        GameManagerNx.SetGameType(pType);
        TutorialRig.Save.mPlayerStats.mWinningHelpShownThisLevel = true;

        // The second argument is the scene being entered, and only that one varies between the
        // cases.
        aRig.Service.SceneChangeHandler("Game", pScene);

        Assert.Equal(pMatch3, aRig.Service.mTutorialScenes[TutorialType.Match3]);
        Assert.Equal(pHOG, aRig.Service.mTutorialScenes[TutorialType.HOG]);
        Assert.False(aRig.Service.mTutorialScenes[TutorialType.MiniGames]);
        Assert.Equal(!pCleared, TutorialRig.Save.mPlayerStats.mWinningHelpShownThisLevel);
    }

    /// <summary>
    /// Comparing instances proves more than a lookup that succeeds: the rig renames the scene's own
    /// objects and runs the hook again, so each name has to lead to the fixture's object.
    /// </summary>
    [Fact]
    public void In_Game_the_hook_finds_every_object_by_its_name()
    {
        using var aRig = new TutorialRig();
        var aService = aRig.Service;
        Assert.Same(aRig.MakeMatch, aService.mInGameHelpPanel);
        Assert.Same(aRig.General, aService.mTutPanel);
        Assert.Same(aRig.Power, aService.mPowTutPanel);
        Assert.Same(aRig.StartHelp, aService.mHelpMatch3);
        Assert.Same(aRig.WinPanel, aService.mHelpWinningCondPanel);
        Assert.Same(aRig.Pointer, aService.mIndicatorGobj);
        Assert.Same(aRig.Glow, aService.GameObjGlow);
        Assert.Same(aRig.Glow.GetComponent<Engine.Drawing.SpriteRenderer>(), aService.mGlowSpriteRendererIndicator);
        Assert.NotNull(aService.mHelpMiniGame);
        // The power buttons come with each board; a power event looks them up again (tested with the power balloons).
        Assert.Equal("LevelCanvas", aService.mCanvas!.Object.Name);
    }

    [Fact]
    public void A_visit_that_began_with_a_mini_game_level_shows_no_match3_balloon_on_a_later_match3_level()
    {
        using var aRig = new TutorialRig();
        GameManagerNx.SetGameType(GameTypes.MEMORY);
        // Running the hook while the type is MEMORY switches Match3 mode off for the visit.
        // Changing the type afterwards does not run the hook again, so the mode stays off.
        aRig.Service.SceneChangeHandler("Game", "Game");
        GameManagerNx.SetGameType(GameTypes.MATCH3);
        aRig.RunToPlay();
        // Twelve seconds go well past the first check, which would otherwise show a balloon 8 s
        // into play.
        aRig.Host.StepSeconds(12f);
        Assert.Empty(aRig.Titles);
        Assert.False(aRig.Service.mTutPanelShowing);
    }

    [Fact]
    public void References_from_an_earlier_scene_test_as_missing_and_their_balloons_are_skipped()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        var aService = aRig.Service;
        var aSave = TutorialRig.Save;
        // A saved level above 0 meets the power balloons' own condition, so the missing objects
        // are what keeps them closed.
        aSave.mCurLevel = 3;
        FlowKit.RaiseSceneSwitch("MainMenu");
        aRig.Host.RunUntilScene("MainMenu");
        // The service still holds these references after the scene change, but they point at
        // objects that are gone, so a plain null test would not be enough.
        Assert.False(aService.mInGameHelpPanel.IsAlive());
        Assert.False(aService.mPowTutPanel.IsAlive());
        Assert.False(aService.mTridentPower.IsAlive());

        foreach (var aName in new[] { "MatchFailedOnSwap", "TridentFilled", "ShuffleFilled", "MatchMadeOnSwipe" })
            aService.EnqueueEvent(new GameEventNx(aName, 0));
        // Intake looks at the saved flags and not at the objects, so all four events are accepted
        // and the missing objects matter only when they are processed.
        Assert.Equal(4, aService.QueuedCount);
        // Each call takes one event off the queue.
        for (var i = 0; i < 4; i++) aService.ProcessEvents();
        aService.StartShowingMakeMatchTut();
        Assert.False(aService.ShowRuneHelp());

        Assert.Equal(0, aService.QueuedCount);
        Assert.False(aService.mTutPanelShowing);
        // A skipped balloon must leave its flag clear; otherwise the player would count as having
        // seen help that never appeared.
        Assert.False(aSave.mMatchFailHelpCheck || aSave.mTridentHelpCheck || aSave.mShuffleHelpCheck || aSave.mFirstMatchMade);
        Assert.Equal([], aRig.Titles.ToArray());
        // The missing objects must be handled quietly, without an exception in a hook or an error
        // line that mentions the tutorial.
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
        Assert.DoesNotContain(aRig.Host.Errors(), static e => e.Contains("Tutorial", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- the queue

    public static TheoryData<string, Action<Game.PlayerData.PlayerSaveDataNx>?, bool> IntakeCases => new()
    {
        { "MatchMadeOnSwipe", null, true },
        { "MatchMadeOnSwipe", static s => s.mFirstMatchMade = true, false },
        { "MatchFailedOnSwap", null, true },
        { "MatchFailedOnSwap", static s => s.mMatchFailHelpCheck = true, false },
        { "TridentFilled", null, true },
        { "TridentFilled", static s => s.mTridentHelpCheck = true, false },
        { "ShuffleFilled", null, true },
        { "ShuffleFilled", static s => s.mShuffleHelpCheck = true, false },
        { "ShowHOGTutorials", null, true },
        { "ShowHOGTutorials", static s => s.mHOGHelpCheck = [true, true, true], false },
        { "PlayerWon", null, false },
        { "GamePaused", null, false },
        { "RuneAnimInFinished", null, false },
    };

    /// <summary>
    /// A null action leaves the fresh profile untouched, so the event's flag is clear. The HOG rule
    /// has three flags and turns the event away when all three are set. The last three names are
    /// never queued, whatever the profile holds.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntakeCases))]
    public void Intake_keeps_only_names_with_a_rule_whose_flag_is_still_clear(string pName, Action<Game.PlayerData.PlayerSaveDataNx>? pFlag, bool pKept)
    {
        using var aRig = new TutorialRig();
        pFlag?.Invoke(TutorialRig.Save);
        aRig.Service.EnqueueEvent(new GameEventNx(pName, 0));
        Assert.Equal(pKept ? 1 : 0, aRig.Service.QueuedCount);
    }

    [Fact]
    public void The_queue_keeps_at_most_8_events_dropping_the_oldest_and_keeps_only_the_two_objects_of_ShowHOGTutorials()
    {
        using var aRig = new TutorialRig();
        var aService = aRig.Service;
        string[] aCycle = ["MatchMadeOnSwipe", "MatchFailedOnSwap", "TridentFilled", "ShuffleFilled"];
        var aList = new SceneObject("List");
        var aHint = new SceneObject("Hint");
        // The payload is an array whose two entries become mFirst and mSecond, in that order.
        aService.EnqueueEvent(new GameEventNx("ShowHOGTutorials", new object?[] { aList, aHint }));
        Assert.Same(aList, aService.QueuedAt(0).mFirst);
        Assert.Same(aHint, aService.QueuedAt(0).mSecond);

        // Nothing is processed in between, so the queue can only overflow. Repeated names are not
        // merged: the cycle of four supplies nine separate events.
        for (var i = 0; i < 9; i++) aService.EnqueueEvent(new GameEventNx(aCycle[i % 4], new object()));

        Assert.Equal(EventQueueCapacity, aService.QueuedCount);
        Assert.Equal(8, EventQueueCapacity);
        // Ten arrived: the ShowHOGTutorials record and the first MatchMadeOnSwipe went; the eight after them stay in order.
        var aKept = Enumerable.Range(0, 8).Select(i => aService.QueuedAt(i).mEventType).ToArray();
        // The surviving records are cycle positions 1 to 8, so the oldest is MatchFailedOnSwap and
        // the newest, 8 % 4 = 0, is MatchMadeOnSwipe.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => aCycle[i % 4]).ToArray(), aKept);
        // These events carried an object too, but their payload is not held on to.
        Assert.All(Enumerable.Range(0, 8), i => Assert.Null(aService.QueuedAt(i).mFirst));
    }

    [Fact]
    public void With_skip_all_set_a_processed_event_is_only_removed()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        // Level 2 would allow the trident balloon, so only the skip flag can be what stops it.
        TutorialRig.Save.mCurLevel = 2;
        aRig.Service.EnqueueEvent(new GameEventNx("MatchFailedOnSwap", 0));
        aRig.Service.EnqueueEvent(new GameEventNx("TridentFilled", 0));
        // Set after both events are queued, which shows that the flag is also looked at during
        // processing. The help flags must stay clear, because nothing was shown.
        TutorialRig.Save.mHelpIsSkipped = true;
        aRig.Service.ProcessEvents();
        aRig.Service.ProcessEvents();
        Assert.Equal(0, aRig.Service.QueuedCount);
        Assert.Empty(aRig.Titles);
        Assert.False(TutorialRig.Save.mMatchFailHelpCheck);
        Assert.False(TutorialRig.Save.mTridentHelpCheck);
    }

    [Fact]
    public void The_invalid_move_shows_in_the_make_a_match_balloon_and_the_first_match_closes_it_and_is_saved()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        var aService = aRig.Service;
        aService.EnqueueEvent(new GameEventNx("MatchFailedOnSwap", 0));
        aService.ProcessEvents();
        Assert.Equal(["TUT_InvalidMove"], aRig.Titles);
        Assert.True(aRig.MakeMatch.ActiveSelf);
        Assert.True(aService.mTutPanelShowing);
        // The balloon's life in seconds, counted down from the moment it opens.
        Assert.Equal(6f, aService.mDelayTimer);
        Assert.True(TutorialRig.Save.mMatchFailHelpCheck);

        aService.EnqueueEvent(new GameEventNx("MatchMadeOnSwipe", 0));
        // The event is handled although a balloon is showing, and the balloon closes within this
        // call, with no frame stepped.
        aService.ProcessEvents();
        Assert.False(aRig.MakeMatch.ActiveSelf);
        Assert.True(TutorialRig.Save.mFirstMatchMade);
        // Read back from the written save, so the flag must have been stored at once and not only
        // changed in memory.
        Assert.True(aRig.Saved!.mFirstMatchMade);
    }

    /// <summary>
    /// Level 0 is the only value that refuses; 1 is the lowest that shows. A refused event leaves
    /// its help flag clear, so a later event of the same name can still be explained.
    /// </summary>
    [Theory]
    [InlineData("TridentFilled", 0, false)]
    [InlineData("TridentFilled", 1, true)]
    [InlineData("ShuffleFilled", 0, false)]
    [InlineData("ShuffleFilled", 4, true)]
    public void A_power_balloon_needs_a_saved_level_above_0_and_the_event_is_consumed_either_way(string pEvent, int pSavedLevel, bool pShown)
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        var aService = aRig.Service;
        TutorialRig.Save.mCurLevel = pSavedLevel;
        aService.EnqueueEvent(new GameEventNx(pEvent, 0));
        aService.ProcessEvents();

        Assert.Equal(0, aService.QueuedCount);
        Assert.Equal(pShown, aService.mTutPanelShowing);
        Assert.Equal(pShown, aRig.Power.ActiveSelf);
        Assert.Equal(pShown, pEvent == "TridentFilled" ? TutorialRig.Save.mTridentHelpCheck : TutorialRig.Save.mShuffleHelpCheck);
        Assert.Equal(pShown ? [pEvent == "TridentFilled" ? "TUT_Trident" : "TUT_Shuffle"] : Array.Empty<string>(), aRig.Titles.ToArray());
        // The rest concerns the pointer, which is set up only together with a balloon.
        if (!pShown) return;
        // The circle pointer sits on the power button.
        var aButton = pEvent == "TridentFilled" ? aService.mTridentPower! : aService.mShufflePower!;
        Assert.True(aService.mShowingIndicator);
        Assert.Equal(aButton.Position.X, aRig.Pointer.Position.X, 3);
        Assert.Equal(aButton.Position.Y, aRig.Pointer.Position.Y, 3);
    }

    [Fact]
    public void RuneAnimInFinished_opens_the_start_help_only_for_a_profile_that_has_neither_finished_nor_skipped_it()
    {
        // Each profile gets its own rig in its own block, so the earlier scene and service state
        // are gone before the next rig starts.
        using (var aRig = new TutorialRig(pStartHelpFinished: false))
        {
            aRig.Service.EnqueueEvent(new GameEventNx("RuneAnimInFinished", 0));
            // The panel opens inside EnqueueEvent itself: ProcessEvents is not called and nothing
            // is left in the queue.
            Assert.True(aRig.StartHelp.ActiveSelf);
            Assert.Equal(0, aRig.Service.QueuedCount);
        }
        using (var aRig = new TutorialRig(pStartHelpFinished: false))
        {
            TutorialRig.Save.mHelpIsSkipped = true;
            aRig.Service.EnqueueEvent(new GameEventNx("RuneAnimInFinished", 0));
            Assert.False(aRig.StartHelp.ActiveSelf);
        }
        using (var aRig = new TutorialRig(pStartHelpFinished: true))
        {
            aRig.Service.EnqueueEvent(new GameEventNx("RuneAnimInFinished", 0));
            Assert.False(aRig.StartHelp.ActiveSelf);
        }
    }

    // ---------------------------------------------------------------- clocks

    [Fact]
    public void Checks_come_8_s_into_play_then_every_3_s_and_4_s_after_a_balloon_that_lives_6_s()
    {
        using var aRig = new TutorialRig();
        var aService = aRig.Service;
        // The board's idle hint restarts the idle time every 4 s, which holds a check back up to 1 s; without it the
        // board stays idle and the clock shows plainly.
        Game.PlayerData.PlrGameSettingsManager.GetPlrSettingsData().mShowInGameHint = false;
        // The times below are measured from the frame in which play began, not from the start of
        // the host.
        var aStart = aRig.RunToPlay();
        var aChecks = new List<double>();
        var aShown = new List<double>();
        var aClosed = new List<double>();
        var aLastTimer = aService.mCheckTimer;
        var aWasShowing = false;
        var aPlanted = false;
        // 36 s of play cover the last expected check at 34 s and end before the next one at 37 s.
        for (var i = 0; i < 60 * 36; i++)
        {
            aRig.Host.Step();
            var aAt = (aRig.Host.Frame - aStart) * (double)Frame;
            // A check is recognised by the timer jumping back to CheckInterval. One that opens a
            // balloon sets the timer to the longer wait instead, so only checks that show nothing
            // are recorded here.
            if (aService.mCheckTimer == CheckInterval && aLastTimer != CheckInterval) aChecks.Add(aAt);
            if (aService.mTutPanelShowing && !aWasShowing) aShown.Add(aAt);
            if (!aService.mTutPanelShowing && aWasShowing)
            {
                aClosed.Add(aAt);
                // Planted once, at the first close at 14 s, so that the check at 18 s has
                // something to explain and later checks find nothing new.
                if (!aPlanted)
                {
                    // Something new on the board for the next check: a rune carrying the bomb modifier.
                    TutorialRig.PlantRunes((5, 5, -1, RuneModifiers.RUNEMODIF_BOMB));
                    aPlanted = true;
                }
            }
            // Both values are stored last, because the comparisons above need those of the
            // previous frame.
            aLastTimer = aService.mCheckTimer;
            aWasShowing = aService.mTutPanelShowing;
        }

        // 8 s: the goal balloon (a CLEAR_ALL_TILES level); 6 s later it closes; 4 s later the rune balloon; then a
        // check every 3 s with nothing left to explain (a check that shows a balloon holds the timer at 4 at once).
        Assert.Equal(["TUT_ClearAllTiles", "TUT_RuneBomb"], aRig.Titles);
        // The times follow from one another: 8 + 6 = 14 for the first close, + 4 = 18 for the
        // second balloon, + 6 = 24 for its close, + 4 = 28 for the first empty check, then steps
        // of 3.
        AssertTimes([8.0, 18.0], aShown);
        AssertTimes([14.0, 24.0], aClosed);
        AssertTimes([28.0, 31.0, 34.0], aChecks);
        // Each close saved the whole record.
        Assert.Equal(1, aRig.Saved!.mWinningCondFlipSquaresCount);
        Assert.Equal(RuneModifiers.RUNEMODIF_BOMB, aRig.Saved!.mRuneModifiersHelp & RuneModifiers.RUNEMODIF_BOMB);
    }

    /// <summary>
    /// The count is compared first, so an extra or missing event fails even when the others are on
    /// time. Each time may be off by 2.5 frames, about 0.042 s: 8.0 accepts roughly 7.958 to 8.042.
    /// </summary>
    private static void AssertTimes(double[] pExpected, List<double> pActual)
    {
        Assert.Equal(pExpected.Length, pActual.Count);
        for (var i = 0; i < pExpected.Length; i++) Assert.InRange(pActual[i], pExpected[i] - 2.5 * Frame, pExpected[i] + 2.5 * Frame);
    }

    [Fact]
    public void A_check_waits_for_an_idle_board_one_second_after_the_last_swap_match()
    {
        using var aRig = new TutorialRig();
        var aStart = aRig.RunToPlay();
        // Keep the referee's idle time under 1 s up to 10 s into play: the check is retried every frame until then.
        while ((aRig.Host.Frame - aStart) * Frame < 10f)
        {
            // Reset before each step so that the idle time never reaches 1 s. The check due at 8 s
            // is thereby held back, and the loop asserts that on each frame.
            RuneSwapAndMatch.ResetTimeSinceLastSwapMatch();
            aRig.Host.Step();
            Assert.False(aRig.Service.mTutPanelShowing);
        }
        // The limit of 120 frames is 2 s, twice the idle second still to pass. The balloon is then
        // due at 10 + 1 = 11 s.
        aRig.Host.RunUntil(() => aRig.Service.mTutPanelShowing, 120);
        Assert.InRange((aRig.Host.Frame - aStart) * Frame, 11f - 2.5f * Frame, 11f + 2.5f * Frame);
    }

    [Fact]
    public void Pausing_while_a_balloon_shows_closes_it_at_once_and_saves()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        // 540 frames are 9 s, enough to reach the first check at 8 s.
        aRig.Host.RunUntil(() => aRig.Service.mTutPanelShowing, 60 * 9);
        aRig.Host.StepSeconds(1f);
        // One second into its six the balloon has not been saved yet, so the count of 1 after the
        // pause must come from closing it.
        Assert.Equal(0, aRig.Saved!.mWinningCondFlipSquaresCount);

        GameManagerNx.GamePause(true);
        aRig.Host.Step();

        Assert.False(aRig.Service.mTutPanelShowing);
        // The first balloon on this level is the goal balloon, and it uses the winning panel.
        Assert.False(aRig.WinPanel.ActiveSelf);
        Assert.Equal(1, aRig.Saved!.mWinningCondFlipSquaresCount);
        // Closing by pause starts the same wait before the next check as any other close, so the
        // next balloon cannot follow at once.
        Assert.Equal(aRig.Service.mDelayTime, aRig.Service.mDelayTimer);
    }

    [Fact]
    public void RemoveHelp_closes_the_showing_balloon_on_the_next_frame()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        aRig.Host.RunUntil(() => aRig.Service.mTutPanelShowing, 60 * 9);
        // CloseBalloon only asks for the close and then steps one frame, in which the service
        // carries it out; pointer and static state must be cleared by then too.
        aRig.CloseBalloon();
        Assert.False(aRig.Service.mTutPanelShowing);
        Assert.False(aRig.Service.mShowingIndicator);
        Assert.False(HelpIsShowing());
    }
}

/// <summary>The board-game help, which the service opens when a board game begins, in both scenes that hold it.</summary>
[Collection("Serial")]
public sealed class TutorialBoardGameHelpTests
{
    [Fact]
    public void In_MiniGames_the_hook_takes_the_help_panel_and_PlayStartsForMiniGame_opens_that_game_s_page()
    {
        using var aRig = new Game.Tests.MiniGames.MiniGamesRig(GameLoseCondition.MOVES, 0,
            [Game.Tests.MiniGames.MiniGamesRig.Level(GameTypes.JIGSAW)]);
        var aService = _mInstance!;
        var aHelp = aService.mHelpMiniGame!;
        Assert.Equal(Game.Minigames.MiniGameHelp.PanelName, aHelp.Object.Name);
        // Neither mode is on in this scene, so the help below must open without depending on them.
        Assert.False(aService.mTutorialScenes[TutorialType.Match3] || aService.mTutorialScenes[TutorialType.HOG]);

        // Raised through the game's event system and not handed to EnqueueEvent, so the service's
        // subscription is tested as well. The argument names the game and selects the page.
        FlowKit.Raise("PlayStartsForMiniGame", "Jigsaw");
        // The page may take some frames to open; 300 frames allow 5 s.
        aRig.Host.RunUntil(() => aHelp.mHelpShowing == Game.Minigames.MiniGameHelp.HelpShowingState.Jigsaw, 300);
        Assert.Equal(Game.Minigames.MiniGameHelp.HelpShowingState.Jigsaw, aHelp.mHelpShowing);
        Assert.Equal(0, aService.QueuedCount); // not kept
    }

    [Fact]
    public void Without_a_help_panel_PlayStartsForMiniGame_does_nothing()
    {
        using var aRig = new TutorialRig();
        // Removed after the rig has run the scene hook, which would otherwise find the panel
        // again.
        aRig.Service.mHelpMiniGame = null;
        FlowKit.Raise("PlayStartsForMiniGame", "Memory");
        aRig.Host.Step(3);
        Assert.Equal(0, aRig.Service.QueuedCount);
        // An exception in the service's handler would count as a hook failure, so zero shows that
        // the missing panel is checked for before use.
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }
}
