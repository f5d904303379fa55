/*
 * Runs the level host through won and lost levels and checks which end dialog it opens and with
 * what content. HostRig supplies the host, fake board games and live statistics; the tests end a
 * level and then find the dialogs by type in the running scene. The won path is followed through
 * the skip offer and the dialog's own closing to the next level, the lost path up to the reason
 * text, including a loss before the dialogs exist.
 */
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;
using static Norvex.GameplayHandler;

namespace Game.Tests.Presentation.LevelEnd;

/// <summary>The dialogs as the "Game" scene builds them and the level host calls them.</summary>
public sealed class GameSceneDialogTests
{
    [Fact]
    public void A_won_match3_level_shows_the_won_dialog_with_the_live_score_offers_the_skip_once_and_the_dialog_leads_to_the_next_level()
    {
        // Two levels are needed, as the host must have a next one to go to after the win.
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY), FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        // The level is set up as a memory game with a fake board and only then declared match-3,
        // so the win takes the match-3 route without a real board.
        aRig.Fake!.Type = GameTypes.MATCH3;
        aRig.Live.mScore = 1234;
        aRig.Live.mStars = 2.7f;
        aRig.PlayToEnd(pWon: true);

        var aWin = aRig.Host.Runtime.FindComponent<UIStoryWinDialog>()!;
        var aSkipper = aRig.Host.Runtime.FindComponent<FireworksSkipper>()!;
        Assert.True(aWin.Object.ActiveSelf);
        // Only whole stars count in the dialog: 2.7 is cut down to 2, not rounded up to 3.
        Assert.Equal(2, aWin.mStarsTotal);
        Assert.Equal(1234, aWin.mScoreTotal);
        Assert.Equal(0, aWin.mLevel);
        Assert.Equal(PlayHandlerState.WinDialogShowing, aRig.State);
        aRig.Host.StepSeconds(1.6f);
        Assert.True(aSkipper.Object.ActiveSelf);
        // Showing the offer clears the setting, which is what keeps it from coming up after later
        // wins.
        Assert.False(Game.PlayerData.PlrGameSettingsManager.GetPlrSettingsData().mShowSkipFireworks);

        // Without a click the dialog (with the shipped story's first piece and text) closes itself; the host fades it
        // out and starts the next level.
        aRig.Host.RunUntil(() => aRig.State == PlayHandlerState.NextLevel, 60 * 40);
        // The limit is 60 * 40 = 2400 frames, or 40 s, so a dialog that never closes fails the
        // test instead of hanging it.
        Assert.Equal(PlayHandlerState.NextLevel, aRig.State);
        Assert.Equal("1234", aWin.mUIObjects[(int)UIStoryWinDialog.UIIDs.TextScoreNum]!.GetComponent<Label>()!.Text);
        aRig.Host.StepSeconds(0.7f);
        Assert.False(aWin.Object.ActiveSelf);
        Assert.NotEqual(PlayHandlerState.WinDialogShowing, aRig.State);
    }

    [Theory]
    [InlineData(GameLoseCondition.MOVES, "UI_OutOfMoves")]
    [InlineData(GameLoseCondition.TIMED, "UI_OutOfTime")]
    public void A_lost_level_shows_the_lose_dialog_with_the_reason_of_its_limit(GameLoseCondition pCond, string pTerm)
    {
        using var aRig = new HostRig(pCond, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.PlayToEnd(pWon: false);

        var aLose = aRig.Host.Runtime.FindComponent<UILoseDialog>()!;
        Assert.True(aLose.Object.ActiveSelf);
        Assert.Equal(UILoseDialog.State.FadingIn, aLose.mState);
        var aReason = aLose.mUIObjects[(int)UILoseDialog.UIIDs.TextTitle]!.GetComponent<Label>()!;
        Assert.Equal(GenMiscHelpers.GetTranslatedText(pTerm), aReason.Text);
        // A lost level must not bring up the won dialog as well.
        Assert.Null(aRig.Host.Runtime.FindComponent<UIStoryWinDialog>());
    }

    [Fact]
    public void A_level_lost_as_soon_as_the_scene_has_switched_still_shows_the_lose_dialog_with_its_reason()
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, FlowKit.Level(GameTypes.MEMORY));
        Assert.Null(aRig.Host.Runtime.FindComponent<UILoseDialog>(pIncludeInactive: true)); // not built yet

        // The loss is reported before the level has been set up, so the host has to build the
        // dialogs on the spot.
        aRig.Handler.GameLost();

        var aLose = aRig.Host.Runtime.FindComponent<UILoseDialog>()!;
        Assert.True(aLose.Object.ActiveSelf);
        var aReason = aLose.mUIObjects[(int)UILoseDialog.UIIDs.TextTitle]!.GetComponent<Label>()!;
        Assert.Equal(GenMiscHelpers.GetTranslatedText("UI_OutOfMoves"), aReason.Text);
    }
}
