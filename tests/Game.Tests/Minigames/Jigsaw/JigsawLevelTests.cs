using Engine;
using Game.Framework;
using Game.Match3;
using Game.Minigames.Jigsaw;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames.Jigsaw;

/// <summary>Jigsaw levels in the "Game" scene, played by the bot through the input as a player would.</summary>
public sealed class JigsawLevelTests
{
    private static LevelData JigsawLevel(float pPuzzle, float pMoveLimit)
    {
        var aLevel = FlowKit.Level(GameTypes.JIGSAW, pMoveLimit);
        aLevel.mPercentChanceOfSpawningModifedRunes = pPuzzle;
        return aLevel;
    }

    /// <summary>Steps the bot and the scene until the host shows a level-end dialog; returns the board the bot played.</summary>
    private static JigsawBoardManager Play(HostRig pRig)
    {
        // A player who has read the jigsaw's help page: it does not open and pause the level.
        FlowKit.WorkingSave.mHelpShownMinigame[(int)GameTypes.JIGSAW] = true;
        pRig.RunToSetup();
        var aBoard = JigsawBoardManager.mInstance!;
        var aBot = new JigsawBot(aBoard, pRig.Host.Runtime);
        pRig.Host.RunUntil(() =>
        {
            aBot.Step();
            return pRig.State is GameplayHandler.PlayHandlerState.WinDialogShowing or GameplayHandler.PlayHandlerState.LoseDialogShowing;
        }, 6000);
        pRig.Host.Step(); // the level-end events are delivered in the next frame
        return aBoard;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3f, 3)]
    [InlineData(7f, 7)]
    [InlineData(12f, 0)] // beyond the last puzzle: the first
    public void The_bot_drags_every_piece_home_and_the_level_is_won_with_its_counters(float pLevelPuzzle, int pPlayed)
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, JigsawLevel(pLevelPuzzle, 40f));
        var aBoard = Play(aRig);

        Assert.Equal(GameplayHandler.PlayHandlerState.WinDialogShowing, aRig.State);
        Assert.Equal(pPlayed, aBoard.mActivePuzzle);
        Assert.Equal(16, aRig.Live.mMoves);
        Assert.Equal(16 * 10000 + 100000, aRig.Live.mScore);
        Assert.Equal(3, (int)aRig.Live.mStars);
        Assert.Equal(1, FlowKit.WorkingSave.mJigsawPuzzleIx);
        Assert.Contains("PlayerWon", aRig.Bus.Names);
        Assert.DoesNotContain("PlayerLost", aRig.Bus.Names);
    }

    [Fact]
    public void A_move_limit_met_by_the_last_piece_wins_the_level()
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, JigsawLevel(2f, 16f));
        Play(aRig);

        Assert.Equal(GameplayHandler.PlayHandlerState.WinDialogShowing, aRig.State);
        Assert.Equal(16, aRig.Live.mMoves);
        Assert.Contains("PlayerWon", aRig.Bus.Names);
        Assert.DoesNotContain("PlayerLost", aRig.Bus.Names);
    }

    [Fact]
    public void A_move_limit_short_of_the_pieces_loses_the_level_to_the_lose_dialog()
    {
        using var aRig = new HostRig(GameLoseCondition.MOVES, 0, JigsawLevel(1f, 5f));
        var aBoard = Play(aRig);

        Assert.Equal(GameplayHandler.PlayHandlerState.LoseDialogShowing, aRig.State);
        Assert.False(aBoard.IsAlive() && aBoard.GetGameState().mPlayerWon);
        // The host gives the board half a second after the limit is met to report a win: a drop under way may land.
        Assert.InRange(aRig.Live.mMoves, 5, 6);
        Assert.Equal(0, FlowKit.WorkingSave.mJigsawPuzzleIx);
        Assert.Contains("PlayerLost", aRig.Bus.Names);
    }
}
