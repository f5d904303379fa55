/*
 * Runs the mini-game scene on a fake memory board and checks how its HUD turns the live play stats
 * into texts, a bar fill and events. Each test takes a rig that is already in play, writes the
 * stats or presses a HUD button, and reads the labels or the recorded events back. The HUD is
 * reached through a static instance, so the rig has to exist before Hud or Text is used.
 */
using Engine;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using static Game.Minigames.MinigameUIHud;

namespace Game.Tests.MiniGames;

/// <summary>The "MiniGames" scene's HUD: the limit, the score's count-up, the star bar, focus loss and the buttons.</summary>
public sealed class MinigameUIHudTests
{
    /// <summary>
    /// Passes both limits to the level while pCond picks the one that counts; the caller owns the
    /// rig and has to dispose it.
    /// </summary>
    private static MiniGamesRig Playing(GameLoseCondition pCond, float pMoves = 20f, float pSeconds = 125f)
    {
        var aRig = new MiniGamesRig(pCond, 0, [MiniGamesRig.Level(GameTypes.MEMORY, pMoves, pSeconds)]);
        aRig.RunToPlay();
        return aRig;
    }

    private static MinigameUIHud Hud => _mInstance!;

    private static string Text(UIObjIDs pId) => Hud.UIObjs[(int)pId]!.GetComponent<Label>()!.Text;

    /// <summary>
    /// 125 s is 2 min 5 s, shown with a space after the colon; a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(125, "02: 05")]
    [InlineData(600, "10: 00")]
    [InlineData(0, "00: 00")]
    [InlineData(9, "00: 09")]
    [InlineData(70, "01: 10")]
    [InlineData(-3, "00: 00")]
    public void The_timer_text_shows_minutes_and_seconds(int pSeconds, string pText)
    {
        using var aRig = Playing(GameLoseCondition.TIMED);
        Hud.SetTimerText(pSeconds);
        Assert.Equal(pText, Text(UIObjIDs.TextMovesLeftNo));
    }

    /// <summary>
    /// With 125 s and 0.4 s played, 124.6 s are left and show as 02: 04, so the rest is cut to
    /// whole seconds, not rounded. 130 s played or 25 of 20 moves would go below zero and show
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(GameLoseCondition.TIMED, 0, 0.4f, "02: 04")]
    [InlineData(GameLoseCondition.TIMED, 0, 130f, "00: 00")]
    [InlineData(GameLoseCondition.MOVES, 7, 0f, "13")]
    [InlineData(GameLoseCondition.MOVES, 25, 0f, "0")]
    public void The_limit_shows_what_is_left_and_never_less_than_nothing(GameLoseCondition pCond, int pMoves, float pTime, string pText)
    {
        using var aRig = Playing(pCond);
        aRig.Live.mMoves = pMoves;
        aRig.Live.mPlayTimer = pTime;
        aRig.Host.Step();
        Assert.Equal(pText, Text(UIObjIDs.TextMovesLeftNo));
        var aTerm = pCond == GameLoseCondition.MOVES ? "UI_MOVES_LEFT" : "UI_TIME_LEFT";
        // A term without a translation is shown as the term itself, so the expected text falls
        // back the same way.
        Assert.Equal(aRig.Host.Runtime.Localization.Translate(aTerm) ?? aTerm, Text(UIObjIDs.TextMovesLeft));
    }

    [Fact]
    public void Without_a_limit_the_hud_shows_the_timeless_caption_and_no_value()
    {
        using var aRig = Playing(GameLoseCondition.NONE);
        aRig.Live.mMoves = 5;
        aRig.Host.Step(3);
        Assert.Equal(aRig.Host.Runtime.Localization.Translate("UI_Timeless_Caps") ?? "UI_Timeless_Caps", Text(UIObjIDs.TextMovesLeft));
        Assert.Equal(string.Empty, Text(UIObjIDs.TextMovesLeftNo));
    }

    [Fact]
    public void A_score_jump_counts_up_in_equal_steps_and_ends_on_the_score()
    {
        using var aRig = Playing(GameLoseCondition.MOVES);
        aRig.Live.mScore = 10000;
        var aShown = new List<int>();
        for (var i = 0; i < 80; i++)
        {
            aRig.Host.Step();
            aShown.Add(int.Parse(Text(UIObjIDs.TextScoreNo), System.Globalization.CultureInfo.InvariantCulture));
        }
        // A step of 1/60 of the jump (166) each frame; the last would overshoot and shows the score itself.
        Assert.Equal(166, aShown[0]);
        Assert.Equal(332, aShown[1]);
        Assert.Equal(10000, aShown[^1]);
        Assert.All(aShown, s => Assert.InRange(s, 0, 10000));
        // Sixty steps of 166 reach 9960 and one more would give 10126, so the score itself first
        // shows in frame 61.
        Assert.Equal(61, aShown.IndexOf(10000) + 1);
    }

    /// <summary>
    /// The fill is linear between whole stars at 0, 0.58, 0.8 and 0.95: 1.5 stars give 0.58 + 0.22
    /// / 2 = 0.69.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.29f)]
    [InlineData(1f, 0.58f)]
    [InlineData(1.5f, 0.69f)]
    [InlineData(2f, 0.8f)]
    [InlineData(3f, 0.95f)]
    public void The_star_bar_fills_by_the_live_stars(float pStars, float pFill)
    {
        using var aRig = Playing(GameLoseCondition.MOVES);
        aRig.Live.mStars = pStars;
        Hud.UpdateStarProgressBar2(aRig.Live);
        Assert.Equal(pFill, Hud.mStarProgressBar!.FillAmount, 3);
    }

    [Fact]
    public void A_focus_loss_pauses_the_game_and_the_host_and_opens_the_menu()
    {
        using var aRig = Playing(GameLoseCondition.MOVES);
        aRig.Host.Runtime.Screen.ReportFocus(false);
        aRig.Host.Step();
        // The game manager and the mini-game host each keep a pause of their own; a focus loss has
        // to set both.
        Assert.True(GameManagerNx.IsGamePaused());
        Assert.True(MiniGameManager.IsPaused());
        Assert.True(Hud.UIObjs[(int)UIObjIDs.PanelInGameMenu]!.ActiveSelf);

        Hud.OnButtonPress((int)UIObjIDs.ButtonResume);
        aRig.Host.Step();
        Assert.False(GameManagerNx.IsGamePaused());
        Assert.Equal(MiniGameManager.MiniGameState.GamePlay, aRig.State);
    }

    [Fact]
    public void Stop_playing_fades_to_black_and_leaves_for_the_tower_skip_asks_to_skip()
    {
        using var aRig = Playing(GameLoseCondition.MOVES);
        Hud.OnButtonPress((int)UIObjIDs.ButtonSkip);
        aRig.Host.Step();
        Assert.Contains("SkipMinigame", aRig.Bus.Names);

        Hud.OnButtonPress((int)UIObjIDs.ButtonStopPlaying);
        aRig.Host.Step(28);
        // No switch after 28 frames and one by frame 32: the scene is left only when the fade of
        // about half a second has ended.
        Assert.DoesNotContain("EnqueueSceneSwitch", aRig.Bus.Names);
        aRig.Host.Step(4);
        Assert.Equal(["Tower"], aRig.Bus.Switches);
    }
}
