/*
 * Drives the in-level HUD frame by frame and checks what the player would see: limit and score
 * texts, star bar, goal slots, pause menu and scene switch. A test builds a rig, writes the
 * level's live statistics, steps the host so the HUD picks them up, then reads texts, scales and
 * alphas through the static HudView helpers. The pure formulas, timer text and star fill, are
 * called without a rig. Goals are put in place before Init, since the slots are laid out from
 * them. Bus events need a frame or more to arrive, which is why steps follow a raise or a button
 * press.
 */
using System.Numerics;
using Engine.UI;
using Game.Framework;
using Norvex;
using Game.Match3;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.GameFlow;
using Xunit;
using static Game.Presentation.UIHud.UIObjIDs;
using static Game.Tests.Presentation.HudView;

namespace Game.Tests.Presentation;

public sealed class HudTests
{
    // ---------------------------------------------------------------- limit texts

    [Theory]
    [InlineData(65, "01: 05")]
    [InlineData(9, "00: 09")]
    [InlineData(600, "10: 00")]
    [InlineData(754, "12: 34")]
    [InlineData(60, "01: 00")]
    [InlineData(-3, "00: 00")]
    public void The_timer_shows_minutes_and_seconds_with_a_space_after_the_colon(int pSeconds, string pText)
    {
        // Whole minutes and the remaining seconds are each padded to two digits: 754 s is 12 * 60
        // + 34, so "12: 34". A negative time is shown as zero, so an overrun clock gives no minus
        // sign.
        Assert.Equal(pText, UIHud.TimerText(pSeconds));
    }

    [Theory]
    // A time limit of 120 s: 55.9 s played leaves 64 s (01: 04); at 120.0 s the out-of-time text.
    [InlineData(GameLoseCondition.TIMED, 55.9f, 0, "01: 04")]
    [InlineData(GameLoseCondition.TIMED, 120f, 0, "UI_OutOfTime")]
    // A move limit of 20: 19 made leaves 1; 20 made shows the out-of-moves text.
    [InlineData(GameLoseCondition.MOVES, 0f, 19, "1")]
    [InlineData(GameLoseCondition.MOVES, 0f, 20, "UI_OutOfMoves")]
    [InlineData(GameLoseCondition.MOVES, 0f, 0, "20")]
    public void The_limit_shows_what_is_left_or_the_out_of_text(GameLoseCondition pCond, float pPlayed, int pMoves, string pExpected)
    {
        // Both limits are handed over in each row, 20 moves first and 120 s second. The lose
        // condition alone decides which of them the HUD counts down.
        using var aRig = new HudRig(pLoseCond: pCond, pLoseVals: [20f, 120f]);
        var aCaption = pCond == GameLoseCondition.TIMED ? "UI_TIME_LEFT" : "UI_MOVES_LEFT";
        aRig.Rig.Stats.mIsUpdatingStats = false; // the clock stands where the test puts it
        aRig.Live.mPlayTimer = pPlayed;
        aRig.Live.mMoves = pMoves;
        aRig.Host.Step();

        // Row values that begin with "UI_" are translation terms and are looked up; the others are
        // compared as they stand.
        var aExpected = pExpected.StartsWith("UI_", StringComparison.Ordinal) ? Translation(pExpected) : pExpected;
        Assert.Equal(aExpected, Text(TextMovesLeftNo));
        Assert.Equal(Translation(aCaption), Text(TextMovesLeft));
    }

    [Fact]
    public void A_level_without_a_limit_shows_the_timeless_caption_and_no_value_and_the_fireworks_count_replaces_the_limit()
    {
        using var aRig = new HudRig(pLoseCond: GameLoseCondition.NONE);
        // Seven moves are made so that a HUD which showed the move count without a limit would be
        // caught by the empty value below.
        aRig.Live.mMoves = 7;
        aRig.Host.Step(3);
        Assert.Equal(Translation("UI_Timeless_Caps"), Text(TextMovesLeft));
        Assert.Equal("", Text(TextMovesLeftNo));

        // With updating off, the per-frame limit display no longer competes with the fireworks
        // count for the same two texts.
        UIHud.ToggleUpdating(false, false);
        FlowKit.Raise("GameEndFireworksSpawned", 5);
        // Two frames leave room for the bus to deliver the event and for the HUD to show its
        // payload, 5.
        aRig.Host.Step(2);
        Assert.Equal("5", Text(TextMovesLeftNo));
        Assert.Equal(Translation("UI_FIREWORKS"), Text(TextMovesLeft));
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(2, "3")]
    public void The_level_number_is_shown_counting_from_one(int pLevel, string pShown)
    {
        // Levels are indexed from zero inside the game, so index 2 is shown as "3".
        using var aRig = new HudRig(pLevel: pLevel);
        Assert.Equal(pShown, Text(TextLevelNo));
    }

    // ---------------------------------------------------------------- score

    [Fact]
    public void A_score_step_below_two_shows_the_new_score_at_once()
    {
        using var aRig = new HudRig();
        // Counting up takes about 60 frames, so 60 points would mean a step of 1 per frame. That
        // is below two, and the HUD skips the count and writes the score directly.
        aRig.Live.mScore = 60;
        aRig.Host.Step();
        Assert.Equal("60", Text(TextScoreNo));
        // The text punches: it grows towards 1.2 and comes back to 1.
        aRig.Host.Step(3);
        // The scale is sampled four frames after the score changed, while the punch is still under
        // way; 0.3 s later it must be back at exactly one, or repeated punches would leave the
        // text enlarged.
        Assert.True(Scale(TextScoreNo).X > 1.05f);
        aRig.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, Scale(TextScoreNo));
    }

    [Fact]
    public void A_larger_score_counts_up_in_steps_over_a_second_and_ends_on_the_score()
    {
        using var aRig = new HudRig();
        aRig.Live.mScore = 600;
        var aShown = new List<string>();
        // A score of 600 spread over 60 frames gives steps of 10. The two extra frames prove that
        // the count stops on the score and does not run past it.
        for (var i = 0; i < 62; i++)
        {
            aRig.Host.Step();
            aShown.Add(Text(TextScoreNo));
        }
        // The expected list is 10, 20 and so on up to 600, one entry per frame, followed by 600
        // twice for the frames after the end.
        var aSteps = Enumerable.Range(1, 60).Select(n => (n * 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal([.. aSteps, "600", "600"], aShown);
    }

    // ---------------------------------------------------------------- star bar

    [Theory]
    [InlineData(0.5f, 0.29f)]
    [InlineData(1f, 0.58f)]
    [InlineData(1.5f, 0.69f)]
    [InlineData(2f, 0.80f)]
    [InlineData(2.5f, 0.875f)]
    [InlineData(3f, 0.95f)]
    public void The_star_bar_puts_one_star_at_058_two_at_080_and_three_at_095(float pStars, float pFill)
    {
        // Between whole stars the fill is interpolated linearly. For 1.5 stars it is 0.58 + 0.5 *
        // (0.80 - 0.58) = 0.69, and for 2.5 it is 0.80 + 0.5 * (0.95 - 0.80) = 0.875. The segments
        // differ in width, so a single factor for the whole bar would not do.
        Assert.Equal(pFill, UIHud.StarFillForStars(pStars), 4);
    }

    [Fact]
    public void During_play_the_star_bar_follows_the_goal_and_pops_the_first_star_once_when_the_goal_is_met()
    {
        using var aRig = new HudRig();
        aRig.Live.mOneStarActions = 10;
        aRig.Live.mOneStarActionsDone = 5;
        aRig.Host.Step();
        // Half the goal: half of the first star's 0.58; no star yet.
        Assert.Equal(0.29f, Hud.mStarFill, 4);
        Assert.Equal(0, Hud.mStarsAchieved);
        Assert.Equal(Vector3.One, Scale(ImgStar1));

        // Ten of ten actions is exactly one star, so reaching the goal already counts as met; it
        // need not be exceeded.
        aRig.Live.mOneStarActionsDone = 10;
        aRig.Host.Step();
        Assert.Equal(0.58f, Hud.mStarFill, 4);
        Assert.Equal(1, Hud.mStarsAchieved);
        // The star grows to twice its size over 0.1 s while it turns; the next star stays as it was.
        aRig.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector3(2f, 2f, 1f), Scale(ImgStar1));
        Assert.Equal(Vector3.One, Scale(ImgStar2));
        // Once: the turn is over and does not start again while the goal stays met.
        var aTurned = Element(ImgStar1).LocalEulerAngles;
        aRig.Host.Step(10);
        Assert.Equal(aTurned, Element(ImgStar1).LocalEulerAngles);

        // Stars the level has given count too, where they lie further along.
        aRig.Live.mStars = 2.5f;
        // The goal alone still stands for one star, a fill of 0.58. The 2.5 stars given by the
        // level lie further along and win, so the bar follows the larger of the two.
        aRig.Host.Step();
        Assert.Equal(0.875f, Hud.mStarFill, 4);
    }

    // ---------------------------------------------------------------- goal slots

    [Fact]
    public void A_match_runes_level_with_two_goal_runes_shows_two_slots_and_a_finished_goal_gets_its_tick_and_one_pop()
    {
        using var aRig = new EffectsRig(); // a live match-3 board, so that the goal icons are the runes' own pictures
        GameManagerNx.SetWinCondition(GameWinningCondition.MATCH_RUNES);
        // This is the live dictionary the HUD reads, not a copy, so the later writes to it act as
        // progress in the level.
        var aCounts = GameManagerNx.GetPlayStats()!.mRunesCountToWin;
        // Whatever goals the rig's own level brought are removed, so that exactly two runes remain
        // to be laid out.
        aCounts.Clear();
        aCounts[21] = 5;
        aCounts[24] = 3;
        var aHud = UIHud._mInstance!;
        // Init has to follow the counts and the win condition, because it assigns the goal runes
        // to slots: rune 21 to the first, rune 24 to the second.
        UIHud.Init(LevelDataMananger.GetLevelData(FlowKit.FixtureSet, 0, 0)!);
        aRig.Host.Step();

        AssertSlots("5", "3");
        Assert.Same(RuneSpawner.GetRuneSpriteArray(21)![0], Icon(0));
        Assert.Same(RuneSpawner.GetRuneSpriteArray(24)![0], Icon(1));

        // A count of zero means the goal is met. The HUD then empties the number, pops the icon
        // once and drops the rune from its map; without that removal the pop would start again in
        // later frames.
        aCounts[24] = 0;
        aRig.Host.Step();
        Assert.Equal("", Text(TextIronLeftNo));
        Assert.True(Scale(ImgResource2).X > 1f); // the icon pops
        Assert.False(aHud.mRuneIdToUI.ContainsKey(24));
        aRig.Host.StepSeconds(0.5f);
        Assert.Equal(1f, Alpha(ImgTick2));
        Assert.Equal(Vector3.One, Scale(ImgResource2));
        // Once: the finished goal has left, its icon stays still and the other goal counts on.
        aCounts[21] = 4;
        // Only the first goal changes here. Its number must follow to 4 without a tick, while the
        // finished second icon must not move.
        aRig.Host.Step(5);
        Assert.Equal(Vector3.One, Scale(ImgResource2));
        Assert.Equal("4", Text(TextGoldLeftNo));
        Assert.Equal(0f, Alpha(ImgTick1));
    }

    [Theory]
    [InlineData(0, new[] { "12" })]
    [InlineData(2, new[] { "12", "2" })]
    public void A_clear_all_tiles_level_shows_the_tiles_and_the_star_essences_when_there_are_any_each_finishing_on_its_own(int pEssences, string[] pSlots)
    {
        using var aRig = new HudRig();
        aRig.Live.mOneStarActions = 12;
        aRig.Live.mOneStarActionsDone = 0;
        // The second slot depends on this number: with 0 essences on the board it is left out,
        // with 2 it shows what is still to be obtained.
        aRig.Live.mStarEssenceOnBoard = pEssences;
        aRig.Live.mStarEssenceObtained = 0;
        aRig.InitMatch3(GameWinningCondition.CLEAR_ALL_TILES);
        AssertSlots(pSlots);
        Assert.Same(Hud.TileSprite, Element(ImgResource1).GetComponent<Image>()!.Sprite);

        aRig.Live.mOneStarActionsDone = 9;
        // The slot shows the goal minus what is done, here 12 - 9 = 3. At 12 of 12 the number
        // gives way to the tick.
        aRig.Host.Step();
        Assert.Equal("3", Text(TextGoldLeftNo));
        aRig.Live.mOneStarActionsDone = 12;
        aRig.Host.StepSeconds(0.3f);
        Assert.Equal("", Text(TextGoldLeftNo));
        Assert.Equal(1f, Alpha(ImgTick1));
        // Without essences there is no second slot, so the remaining checks apply only to the row
        // with two.
        if (pEssences == 0) return;
        Assert.Same(Hud.StarEssenceSprite, Element(ImgResource2).GetComponent<Image>()!.Sprite);
        // Finishing the tiles must leave the essence goal untouched: its number stays at 2 and its
        // tick hidden until both essences are obtained.
        Assert.Equal("2", Text(TextIronLeftNo));
        Assert.Equal(0f, Alpha(ImgTick2));
        aRig.Live.mStarEssenceObtained = 2;
        aRig.Host.StepSeconds(0.3f);
        Assert.Equal(1f, Alpha(ImgTick2));
    }

    [Fact]
    public void A_score_level_shows_no_goal_slot()
    {
        using var aRig = new HudRig();
        // The same field gives a slot in a clear-all-tiles level. A large value here shows that
        // the win condition, not the number, decides whether a slot appears.
        aRig.Live.mOneStarActions = 5000;
        aRig.InitMatch3(GameWinningCondition.REACH_SCORE);
        AssertSlots();
    }

    [Fact]
    public void A_mini_game_level_shows_no_goal_but_the_skip_button_which_asks_to_skip_and_fades_out()
    {
        using var aRig = new HudRig(GameTypes.MEMORY);
        // The recorder is attached before the press, so that the skip request cannot be missed.
        var aSkips = new BusRecorder(aRig.Host.Runtime, "SkipMinigame");
        AssertSlots();
        aRig.Host.StepSeconds(0.6f);
        Assert.Equal(1f, Alpha(ButtonSkip));

        Hud.OnButtonPress((int)ButtonSkip);
        aRig.Host.Step();
        Assert.Single(aSkips.Events);
        // Skipping ends the mini game as won, not as lost or aborted.
        Assert.Contains("EndPlay(won)", aRig.Rig.Fake!.Calls);
        // The button is switched off once it has faded out, so it does not stay behind as an
        // invisible target for clicks.
        aRig.Host.StepSeconds(0.4f);
        Assert.False(Element(ButtonSkip).ActiveSelf);
    }

    [Fact]
    public void A_second_Init_starts_with_the_ticks_hidden_and_the_counters_at_zero()
    {
        using var aRig = new HudRig();
        aRig.Live.mOneStarActions = 4;
        aRig.InitMatch3(GameWinningCondition.CLEAR_ALL_TILES);
        aRig.Live.mScore = 600;
        aRig.Live.mOneStarActionsDone = 4;
        // 1.2 s outlasts both the one-second score count and the fade-in of the tick, so the first
        // level ends in a settled state with something to reset.
        aRig.Host.StepSeconds(1.2f);
        Assert.Equal(1f, Alpha(ImgTick1));
        Assert.Equal("600", Text(TextScoreNo));

        // The next level in the same scene: its statistics start afresh, and so does the HUD.
        GameManagerNx.ResetPlayStats();
        aRig.Live.mOneStarActions = 6;
        aRig.InitMatch3(GameWinningCondition.CLEAR_ALL_TILES);
        // All four counters are compared together. A leftover shown score or step would make the
        // next level count from 600, and a leftover star count would keep the first star from
        // popping again.
        Assert.Equal((0, 0, 0, 0), (Hud.mScoreCur, Hud.mScoreShowing, Hud.mDScore, Hud.mStarsAchieved));
        Assert.Equal("0", Text(TextScoreNo));
        Assert.Equal(0f, Hud.mStarFill);
        Assert.Equal(Vector3.One, Scale(ImgStar1));
        AssertSlots("6");
    }

    // ---------------------------------------------------------------- pause, focus and leaving

    [Fact]
    public void The_menu_button_pauses_and_opens_the_menu_and_resume_closes_it_and_plays_on()
    {
        using var aRig = new HudRig();
        var aMenu = Element(PanelInGameMenu);
        Hud.OnButtonPress((int)ButtonMenu);
        Assert.True(GameManagerNx.IsGamePaused());
        // The wait covers the whole fade-in of the menu, so alpha can be compared with exactly
        // one.
        aRig.Host.StepSeconds(1.1f);
        Assert.Equal((true, 1f), (aMenu.ActiveSelf, Alpha(PanelInGameMenu)));
        Assert.Contains("Pause", aRig.Rig.Fake!.Calls);

        Hud.OnButtonPress((int)ButtonResume);
        Assert.False(GameManagerNx.IsGamePaused());
        aRig.Host.StepSeconds(0.55f);
        Assert.False(aMenu.ActiveSelf);
        // Resume has to be the last call the game received; a later pause would leave it frozen
        // behind a closed menu.
        Assert.Equal("Resume", aRig.Rig.Fake!.Calls[^1]);
    }

    [Fact]
    public void Options_in_the_pause_menu_open_the_options_dialog_in_its_level_form_over_the_menu()
    {
        // A timed level and difficulty 1 are chosen so that the second toggle of each group must
        // be on, which a dialog left on its first entries would fail.
        using var aRig = new HudRig(pLoseCond: GameLoseCondition.TIMED);
        GameManagerNx.SetCurDifficulty(1);
        Hud.OnButtonPress((int)ButtonMenu);
        aRig.Host.StepSeconds(1.1f);

        Hud.OnButtonPress((int)ButtonOptions);
        aRig.Host.StepSeconds(0.6f);

        var aOptions = Element(PanelOptions).GetComponent<Game.PlayerData.OptionsPanel>()!;
        Assert.True(aOptions.Object.ActiveSelf);
        Assert.True(aOptions.mGameIsPlaying);
        Assert.Equal(1f, Alpha(PanelOptions));
        // The running game's difficulty and lose mode, locked; the dialog is drawn after (over) the pause menu.
        Assert.True(aOptions.mTogglesDifficulty[1].IsOn && aOptions.mTogglesLevelLoseMode[1].IsOn);
        Assert.All(aOptions.mTogglesDifficulty, static t => Assert.False(t.Interactable));
        var aSiblings = aOptions.Object.Parent!.Children;
        // Siblings are drawn in their order under the parent, so the higher index puts the options
        // over the menu.
        Assert.True(aSiblings.ToList().IndexOf(aOptions.Object) > aSiblings.ToList().IndexOf(Element(PanelInGameMenu)));
        // Opening the options must not resume the level behind them.
        Assert.True(GameManagerNx.IsGamePaused());
    }

    [Fact]
    public void Losing_the_focus_in_play_pauses_once_and_opens_the_menu_once_and_its_return_changes_nothing()
    {
        using var aRig = new HudRig();
        var aPauses = new BusRecorder(aRig.Host.Runtime, "GamePaused", "GameUnpaused");
        var aScreen = aRig.Host.Runtime.Screen;
        // This part grows while the menu opens, so its scale reveals a fade-in that was started a
        // second time.
        var aDialog = Element(PanelInGameMenu).GetComponent<UIInGameMenu>()!.mUIObjects[0]!;

        aScreen.ReportFocus(false);
        aRig.Host.Step();
        Assert.True(GameManagerNx.IsGamePaused());
        aRig.Host.StepSeconds(1.1f);
        Assert.Equal(1f, Alpha(PanelInGameMenu));
        Assert.Equal(Vector3.One, aDialog.LocalScale);

        // Back and away again while paused: no second pause, no second fade-in (the dialog would start again from half size).
        aScreen.ReportFocus(true);
        aRig.Host.Step();
        aScreen.ReportFocus(false);
        aRig.Host.Step(3);
        // Both event names are recorded, so this single entry rules out a second pause as well as
        // an unpause when the focus returns.
        Assert.Equal(["GamePaused"], aPauses.Names);
        Assert.Equal(Vector3.One, aDialog.LocalScale);
        Assert.True(GameManagerNx.IsGamePaused());
    }

    [Fact]
    public void Stop_playing_fades_to_black_and_asks_for_the_main_menu_half_a_second_later_once()
    {
        using var aRig = new HudRig();
        Hud.OnButtonPress((int)ButtonMenu);
        aRig.Host.Step(5);
        // The frame of the press is kept, so that the delay can later be checked in frames.
        var aPressed = aRig.Host.Runtime.Time.FrameCount;
        Hud.OnButtonPress((int)ButtonStopPlaying);
        // The second press imitates an impatient double click; it must not queue a second scene
        // switch.
        Hud.OnButtonPress((int)ButtonStopPlaying);
        var aBlack = Hud.LevelFader!.GetComponent<CanvasGroup>()!;
        aRig.Host.StepSeconds(0.45f);
        Assert.DoesNotContain("MainMenu", aRig.Rig.Bus.Switches);
        // At 0.45 s of 0.5 s a linear fade stands at 0.9, and the range allows about a frame or
        // two on either side.
        Assert.InRange(aBlack.Alpha, 0.85f, 0.95f); // fading to black over 0.5 s
        aRig.Host.StepSeconds(0.15f);

        // Single fails on no match and also on two, so it checks both that the request came and
        // that the double press gave just one.
        var aSwitch = Assert.Single(aRig.Rig.Bus.Events, e => e.Name == "EnqueueSceneSwitch" && (e.Payload as string) == "MainMenu");
        // At 60 frames a second 0.5 s is 30 frames; up to two more are allowed for the delivery.
        Assert.InRange(aSwitch.Frame - aPressed, 30, 32); // 0.5 s, then the bus's delivery
        Assert.Equal(1, aRig.Host.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref)); // the menu starts black
    }

    // ---------------------------------------------------------------- the scene

    [Fact]
    public void The_effects_fly_to_the_hud_and_it_answers_the_star_essence_and_updates_before_its_set_up_without_harm()
    {
        using var aRig = new HudRig();
        var aEffects = VisualEffectsManagerKv._mInstance!;
        // The effects manager must hold the very objects of the HUD, not lookalikes, since its
        // effects fly to where these stand.
        Assert.Same(Element(TextMovesLeftNo), aEffects.mMovesText);
        Assert.Equal(GameScene.MovesTextName, aEffects.mMovesText!.Name);
        Assert.Same(Element(TextIronLeftNo), aEffects.mStarEssenceRemaining!.Object);
        Assert.Equal(GameScene.StarEssenceRemainingName, aEffects.mStarEssenceRemaining.Object.Name);
        // The level host switched the updating on a frame before its set-up: nothing failed, no star was reached.
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);

        FlowKit.Raise("StarEssenceGained", string.Empty);
        aRig.Host.Step(2);
        // The star essence belongs to the second goal slot, so its particles play there while
        // those of the first slot stay still.
        Assert.True(Element(Res2Particle).GetComponent<Engine.Drawing.ParticleSystem>()!.IsPlaying);
        Assert.False(Element(Res1Particle).GetComponent<Engine.Drawing.ParticleSystem>()!.IsPlaying);
    }
}
