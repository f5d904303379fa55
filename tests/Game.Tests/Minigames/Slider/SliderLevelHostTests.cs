using Game.Framework;
using Game.Match3;
using Game.Minigames.Slider;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames.Slider;

/// <summary>A sliding-block level of a set played in the level scene by the bot, through the pointer.</summary>
public sealed class SliderLevelHostTests
{
    private static readonly string[] sSliderEvents = ["SliderMoved", "SliderGameCleared", "PlaySfxLevelStart", "PlayStartsForMiniGame"];

    private static HostRig Rig(float pMoveLimit, out BusRecorder pBus)
    {
        var aLevel = FlowKit.Level(GameTypes.SLIDER, pMoveLimit);
        aLevel.mPercentChanceOfSpawningModifedRunes = 1; // easy puzzle 1
        var aRig = new HostRig(GameLoseCondition.MOVES, 0, aLevel);
        // A player who has read the sliding blocks' help page: it does not open and pause the level.
        FlowKit.WorkingSave.mHelpShownMinigame[(int)GameTypes.SLIDER] = true;
        pBus = new BusRecorder(aRig.Host.Runtime, sSliderEvents);
        return aRig;
    }

    /// <summary>Plays until the host has settled the level (or the frames run out); the bot acts while the board lives.</summary>
    private static SliderBot? Play(HostRig pRig, int pFrames = 6000)
    {
        SliderBot? aBot = null;
        for (var i = 0; i < pFrames; i++)
        {
            pRig.Host.Step();
            if (aBot is null && SliderBoardManager.mInstance is { } aBoard) aBot = new SliderBot(aBoard, pRig.Host.Runtime);
            aBot?.Step();
            if (pRig.State is GameplayHandler.PlayHandlerState.WinDialogShowing or GameplayHandler.PlayHandlerState.LoseDialogShowing) break;
        }
        return aBot;
    }

    [Fact]
    public void The_level_records_puzzle_is_built_won_by_drags_counted_once_and_settled_as_a_win()
    {
        using var aRig = Rig(40f, out var aBus);
        var aPuzzleBefore = FlowKit.WorkingSave.mSliderPuzzleIx;
        var aBot = Play(aRig);
        Assert.Equal(GameplayHandler.PlayHandlerState.WinDialogShowing, aRig.State);
        Assert.NotNull(aBot);
        Assert.Null(aBot.Stuck);
        // Easy puzzle 1 of the shipped levels, as the level record says.
        var aShipped = AllSliderGameData.Read(GameResources.CreateStore().LoadText(SliderBoardManager.ResourceName)!);
        var aExpected = SliderSolver.Solve(aShipped.mEasySliderGames![1])!.MinMoves;
        Assert.Equal(aExpected, aBot.PlannedMoves);
        // Each drag is a move, the winning one two; the statistics count each "SliderMoved" once.
        Assert.Equal(aExpected + 1, aBus.Events.Count(e => e.Name == "SliderMoved"));
        Assert.Equal(aExpected + 1, aRig.Live.mMoves);
        Assert.Equal(["Won"], aBus.Events.Where(e => e.Name == "SliderGameCleared").Select(e => e.Payload));
        // A cleared level: 100000 points and, under 180 s, 3 stars; the save's slider counter goes on by one.
        Assert.Equal(100000, aRig.Live.mScore);
        Assert.Equal(3f, aRig.Live.mStars);
        Assert.Equal(aPuzzleBefore + 1, FlowKit.WorkingSave.mSliderPuzzleIx);
        Assert.Equal(["PlaySfxLevelStart", "PlayStartsForMiniGame"], aBus.Names.Where(n => n.StartsWith("Play", StringComparison.Ordinal)));
        Assert.Null(SliderBoardManager.mInstance);
    }

    [Fact]
    public void A_limit_met_by_the_drag_that_solves_the_puzzle_wins_the_level()
    {
        // The fewest moves of easy puzzle 1, and one more: the winning drag counts two.
        var aShipped = AllSliderGameData.Read(GameResources.CreateStore().LoadText(SliderBoardManager.ResourceName)!);
        var aLimit = SliderSolver.Solve(aShipped.mEasySliderGames![1])!.MinMoves + 1;
        using var aRig = Rig(aLimit, out var aBus);
        Play(aRig);
        Assert.Equal(GameplayHandler.PlayHandlerState.WinDialogShowing, aRig.State);
        Assert.Equal(aLimit, aRig.Live.mMoves);
        Assert.Equal(["Won"], aBus.Events.Where(e => e.Name == "SliderGameCleared").Select(e => e.Payload));
        Assert.True(aRig.Live.mLevelWon);
    }

    [Fact]
    public void A_limit_below_the_fewest_moves_loses_the_level_to_the_lose_dialog_with_no_cleared_event()
    {
        using var aRig = Rig(2f, out var aBus);
        Play(aRig);
        Assert.Equal(GameplayHandler.PlayHandlerState.LoseDialogShowing, aRig.State);
        Assert.DoesNotContain(aBus.Events, e => e.Name == "SliderGameCleared");
        Assert.InRange(aRig.Live.mMoves, 2, 3);
        Assert.False(aRig.Live.mLevelWon);
    }
}
