/*
 * Checks the clocks of the play statistics: the multiplier's cool-down, the total and time-out of
 * an automatic-match chain, play time, and time since the last power use. Some tests call
 * UpdatePlayStats with a chosen step, which bypasses the frame step's own conditions; others step
 * the host, where time counts only after ToggleUpdateStats(true). Events go straight to the
 * handler through Handle, or over a bus, where the handler must be registered before a frame
 * delivers what was queued.
 */
using Game.Match3;
using Game.Framework;
using Game.PlayerData;
using Norvex;
using Xunit;

namespace Game.Tests.PlayerData.Stats;

public sealed class PlayStatsTimerTests
{
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(16, 8)]
    public void The_multiplier_halves_by_integer_division_when_its_timer_runs_out_and_the_timer_restarts(int pFrom, int pTo)
    {
        using var aRig = new StatsRig();
        aRig.Manager.ScoreCoolDownInterval = 5f; // the scene's value, not a fixed 12
        aRig.Stats.mScoreMultiplier = pFrom;
        aRig.Stats.mScoreMultiplierTimer = 0.5f;

        // Quarters and halves are exact in binary, so the floats can be compared without a
        // tolerance. The first step leaves 0.5 - 0.25 = 0.25 and the multiplier alone; the second
        // reaches zero, so 5 becomes 5 / 2 = 2 and the timer goes back to the interval of 5.
        aRig.Manager.UpdatePlayStats(0.25f);
        Assert.Equal((pFrom, 0.25f), (aRig.Stats.mScoreMultiplier, aRig.Stats.mScoreMultiplierTimer));
        aRig.Manager.UpdatePlayStats(0.25f);
        Assert.Equal((pTo, 5f), (aRig.Stats.mScoreMultiplier, aRig.Stats.mScoreMultiplierTimer));
    }

    [Fact]
    public void A_multiplier_of_one_keeps_its_timer()
    {
        using var aRig = new StatsRig();
        // The timer already stands at zero, so a cool-down that ignored the multiplier's value
        // would act at once, and integer division would turn 1 into 0.
        aRig.Stats.mScoreMultiplierTimer = 0f;
        aRig.Manager.UpdatePlayStats(1f);
        Assert.Equal((1, 0f), (aRig.Stats.mScoreMultiplier, aRig.Stats.mScoreMultiplierTimer));
    }

    [Fact]
    public void Two_doublers_in_one_cascade_make_four_which_falls_to_two_after_12_s_and_to_one_after_24_s()
    {
        using var aRig = new StatsRig();
        aRig.Manager.AddRemoveHandlers(true, "Match3EventHandler", ["RuneRemoved", "MatchMadeAuto"]);
        aRig.Manager.ToggleUpdateStats(true);
        // Both doublers are queued ahead of the match and one Deliver hands over all three, so the
        // multiplier has gone 1, 2, 4 within a single frame.
        Match3EventHandler.EnqueueEvent("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_2X));
        Match3EventHandler.EnqueueEvent("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_2X));
        Match3EventHandler.EnqueueEvent("MatchMadeAuto", StatsRig.Match(3));
        aRig.Deliver();
        Assert.Equal(4, aRig.Stats.mScoreMultiplier);
        Assert.Equal(1200, aRig.Stats.mScore);

        // The steps stop 0.2 s on either side of each expiry (11.8 and 12.2, then 23.8 and 24.2),
        // which leaves room for time advancing in whole frames. The last 30 s show that the
        // multiplier stays at one.
        aRig.Host.StepSeconds(11.8f);
        Assert.Equal(4, aRig.Stats.mScoreMultiplier);
        aRig.Host.StepSeconds(0.4f);
        Assert.Equal(2, aRig.Stats.mScoreMultiplier);
        aRig.Host.StepSeconds(11.6f);
        Assert.Equal(2, aRig.Stats.mScoreMultiplier);
        aRig.Host.StepSeconds(0.4f);
        Assert.Equal(1, aRig.Stats.mScoreMultiplier);
        aRig.Host.StepSeconds(30f);
        Assert.Equal(1, aRig.Stats.mScoreMultiplier);
    }

    [Fact]
    public void A_chain_lapses_two_seconds_after_its_last_automatic_match()
    {
        using var aRig = new StatsRig();
        aRig.Handle("MatchMadeAuto", StatsRig.Match(3));
        // The first step leaves 0.5 s of the time-out. The second match sets it back to 2, so 1.75
        // s later 0.25 remains, while the total runs on to 1.5 + 1.75 = 3.25. Without the restart
        // the chain would have lapsed in that second step.
        aRig.Manager.UpdatePlayStats(1.5f);
        aRig.Handle("MatchMadeAuto", StatsRig.Match(3)); // the time-out starts again
        aRig.Manager.UpdatePlayStats(1.75f);
        Assert.Equal((2, 3.25f, 0.25f), (aRig.Stats.mAutoMatchCount, aRig.Stats.mTimerAutoMatchTotal, aRig.Stats.mTimerAutoMatchTimeout));

        aRig.Manager.UpdatePlayStats(0.25f);
        Assert.Equal((0, 0f, 2f), (aRig.Stats.mAutoMatchCount, aRig.Stats.mTimerAutoMatchTotal, aRig.Stats.mTimerAutoMatchTimeout));
    }

    [Fact]
    public void A_chain_ends_12_s_after_it_began_even_while_matches_keep_coming()
    {
        using var aRig = new StatsRig();
        aRig.Manager.ScoreCoolDownInterval = 30f; // the chain's 12 s does not follow the cool-down
        var aSteps = 0;
        // Matches 1.5 s apart stay inside the 2 s time-out, so only the total can end the chain.
        // Sixty steps make 15 s; a chain that outlived them would leave aSteps at 60 and fail the
        // check. Counting starts at 0, so the break in the 48th pass leaves 47.
        for (; aSteps < 60; aSteps++)
        {
            if (aSteps % 6 == 0) aRig.Handle("MatchMadeAuto", StatsRig.Match(3)); // every 1.5 s
            aRig.Manager.UpdatePlayStats(0.25f);
            if (aRig.Stats.mAutoMatchCount == 0) break;
        }
        Assert.Equal(47, aSteps); // the 48th quarter second reaches 12 s
        Assert.Equal((0f, 2f), (aRig.Stats.mTimerAutoMatchTotal, aRig.Stats.mTimerAutoMatchTimeout));
    }

    [Theory]
    [InlineData(Match3Manager.PlayState.GamePlay, true, true)]
    [InlineData(Match3Manager.PlayState.WinDisplay, false, true)]
    [InlineData(Match3Manager.PlayState.Loading, false, false)]
    [InlineData(Match3Manager.PlayState.LooseChoice, false, false)]
    [InlineData(Match3Manager.PlayState.StatsDisplay, false, false)]
    public void In_a_match3_level_the_play_timer_runs_only_in_GamePlay_and_the_power_timer_also_in_WinDisplay(
        Match3Manager.PlayState pState, bool pPlayTime, bool pPowerTime)
    {
        using var aRig = new StatsRig();
        // The rig keeps the referee switched off, so the state set here is still there when the
        // manager reads it.
        aRig.Referee.mState = pState;
        aRig.Manager.UpdatePlayStats(0.5f);
        Assert.Equal(pPlayTime ? 0.5f : 0f, aRig.Stats.mPlayTimer);
        Assert.Equal(pPowerTime ? 0.5f : 0f, aRig.Player.mTimeSinceLastPowerUse);
    }

    [Fact]
    public void A_board_mini_game_runs_its_play_and_power_timers_whatever_the_referee_says_and_leaves_chain_and_multiplier()
    {
        using var aRig = new StatsRig(GameTypes.MEMORY);
        aRig.Referee.mState = Match3Manager.PlayState.None;
        // These values would change if the match-3 part ran: a chain of one would add 0.5 to its
        // total, and 0.1 s on the multiplier's timer would run out within the step and halve it.
        aRig.Stats.mAutoMatchCount = 1;
        aRig.Stats.mScoreMultiplier = 2;
        aRig.Stats.mScoreMultiplierTimer = 0.1f;
        aRig.Manager.UpdatePlayStats(0.5f);
        Assert.Equal((0.5f, 0.5f), (aRig.Stats.mPlayTimer, aRig.Player.mTimeSinceLastPowerUse));
        Assert.Equal((1, 0f, 2, 0.1f), (aRig.Stats.mAutoMatchCount, aRig.Stats.mTimerAutoMatchTotal, aRig.Stats.mScoreMultiplier, aRig.Stats.mScoreMultiplierTimer));
    }

    [Theory]
    [InlineData(GameTypes.MATCH3, false, false, false)]
    [InlineData(GameTypes.MATCH3, true, true, false)]
    [InlineData(GameTypes.MATCH3, true, false, true)]
    [InlineData(GameTypes.JIGSAW, false, false, false)]
    [InlineData(GameTypes.JIGSAW, true, true, true)]
    public void The_frame_step_counts_only_while_updating_and_for_match3_only_while_the_referee_is_not_paused(
        GameTypes pType, bool pUpdating, bool pPaused, bool pRuns)
    {
        using var aRig = new StatsRig(pType);
        aRig.Referee.TogglePause(pPaused);
        aRig.Manager.ToggleUpdateStats(pUpdating);
        // A chain of one and a multiplier above one are needed for their timers to move at all.
        // One second of frames is too short to end either (time-out 2 s, cool-down 5 s), so the
        // checks below see running timers and not restarted ones.
        aRig.Stats.mAutoMatchCount = 1;
        aRig.Stats.mScoreMultiplier = 2;
        aRig.Stats.mScoreMultiplierTimer = 5f;

        aRig.Host.Step(60);

        Assert.Equal(pRuns, aRig.Stats.mPlayTimer > 0.99f);
        Assert.Equal(pRuns, aRig.Player.mTimeSinceLastPowerUse > 0.99f);
        if (pType == GameTypes.MATCH3)
        {
            Assert.Equal(pRuns, aRig.Stats.mTimerAutoMatchTotal > 0.99f); // chain and multiplier freeze with the rest
            Assert.Equal(pRuns, aRig.Stats.mScoreMultiplierTimer < 4.01f);
        }
    }

    [Fact]
    public void Events_are_counted_while_the_frame_step_is_off_so_the_clear_after_game_over_gives_its_stars()
    {
        using var aRig = new StatsRig();
        aRig.Manager.AddRemoveHandlers(true, "GameEventManagerNx", ["Match3StandardGameCleared"]);
        aRig.Manager.ToggleUpdateStats(false);
        // Set by hand, because the frame step is off and adds no play time. The handler stays
        // registered, so the frame run by Deliver still brings the event.
        aRig.Stats.mPlayTimer = 90f;
        GameEventManagerNx.EnqueueEvent("Match3StandardGameCleared", "Won");
        aRig.Deliver();
        Assert.Equal((3f, 100000), (aRig.Stats.mStars, aRig.Stats.mScore));
    }
}
