/*
 * Plays pipe levels inside the full level scene and checks how the mini-game's result becomes the
 * level's result. Rig builds a level with a move limit and a puzzle index, and Play steps the
 * scene while a PipeBot works the pointer until a win or lose dialog shows. The tests then compare
 * the dialog, the level's move count, the saved progress and the recorded bus events. The expected
 * number of moves is the number of pieces the puzzle stores, since the bot makes one move per
 * placement.
 */
using Game.Framework;
using Game.Match3;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames.Pipe;

/// <summary>A pipe level of a set played in the level scene, by the bot through the pointer.</summary>
public sealed class PipeLevelHostTests
{
    private static readonly string[] sPipeEvents = ["SimplePipePuzzleMoveMade", "SimplePipePuzzleGameCleared", "PlayStartsForMiniGame"];

    private static HostRig Rig(float pMoveLimit, int pPuzzle, out BusRecorder pBus)
    {
        var aLevel = FlowKit.Level(GameTypes.SIMPLEPIPE, pMoveLimit);
        // For a pipe level this field carries the index of the puzzle: the win test passes 3 and
        // then finds as many placements as puzzle 3 has stored pieces.
        aLevel.mPercentChanceOfSpawningModifedRunes = pPuzzle;
        var aRig = new HostRig(GameLoseCondition.MOVES, 0, aLevel);
        // A player who has read the pipe help page: it does not open and pause the level.
        FlowKit.WorkingSave.mHelpShownMinigame[(int)GameTypes.SIMPLEPIPE] = true;
        pBus = new BusRecorder(aRig.Host.Runtime, sPipeEvents);
        return aRig;
    }

    private static PipeBot? Play(HostRig pRig, int pFrames = 4000)
    {
        PipeBot? aBot = null;
        // The controller appears only some frames into the level, so it is looked for until found
        // and the bot is made once. Running out of frames raises no error, and the result is null
        // if no controller was met; callers therefore assert the dialog state themselves.
        for (var i = 0; i < pFrames; i++)
        {
            pRig.Host.Step();
            if (aBot is null && pRig.Host.Runtime.FindComponent<PipePuzzleSimpleController>() is { } aGame) aBot = new PipeBot(aGame, pRig.Host.Runtime, 7);
            aBot?.Step();
            if (pRig.State is GameplayHandler.PlayHandlerState.WinDialogShowing or GameplayHandler.PlayHandlerState.LoseDialogShowing) break;
        }
        return aBot;
    }

    /// <summary>The stored pieces of a shipped puzzle at the casual difficulty.</summary>
    private static int StoredPieces(int pPuzzle)
    {
        var aError = "";
        // This asks the store's current pack, so it works only once a pack is loaded; the win test
        // calls it after the level was played.
        Assert.True(PipePuzzleDataHandler.GetPuzzleData(pPuzzle, 0, out var aGrid, ref aError), aError);
        // Codes 1 to 10 are pieces for the player, while holes, free squares and end points fall
        // outside. A row of -1, 11, 1, 1, 1, 12, -1 counts 3.
        return aGrid.mPuzzleGrid!.Sum(static r => r.mRow!.Count(static v => v is >= 1 and <= 10));
    }

    [Fact]
    public void The_level_records_puzzle_is_won_with_one_move_per_placement_and_settled_as_a_win()
    {
        using var aRig = Rig(40f, 3, out var aBus);
        var aBefore = FlowKit.WorkingSave.mSimplePipeIx;
        var aBot = Play(aRig);
        Assert.Equal(GameplayHandler.PlayHandlerState.WinDialogShowing, aRig.State);
        Assert.NotNull(aBot);
        Assert.Equal(StoredPieces(3), aBot!.Placements);
        Assert.Equal(aBot.Placements, aRig.Live.mMoves);
        Assert.Equal(aBot.Placements, aBus.Events.Count(static e => e.Name == "SimplePipePuzzleMoveMade"));
        Assert.Equal(["Won"], aBus.Events.Where(static e => e.Name == "SimplePipePuzzleGameCleared").Select(static e => e.Payload));
        // A win moves the saved pipe index on by exactly one.
        Assert.Equal(aBefore + 1, FlowKit.WorkingSave.mSimplePipeIx);
        Assert.Null(aRig.Host.Runtime.FindComponent<PipePuzzleSimpleController>());
    }

    [Fact]
    public void A_move_limit_met_by_the_placement_that_solves_the_puzzle_wins_the_level()
    {
        // The limit equals the number of stored pieces, so the last placement both uses up the
        // moves and solves the puzzle, and the win must take precedence. The count is needed
        // before the rig exists, hence the helper that reads the pack itself.
        var aLimit = StoredPiecesAfterLogo(1);
        using var aRig = Rig(aLimit, 1, out var aBus);
        Play(aRig);
        Assert.Equal(GameplayHandler.PlayHandlerState.WinDialogShowing, aRig.State);
        Assert.Equal(aLimit, aRig.Live.mMoves);
        Assert.True(aRig.Live.mLevelWon);
    }

    [Fact]
    public void A_tight_move_limit_loses_to_the_lose_dialog()
    {
        // One move is too few only while puzzle 1 stores more than one piece; with a single piece
        // the placement would solve it and win.
        using var aRig = Rig(1f, 1, out var aBus);
        Play(aRig);
        Assert.Equal(GameplayHandler.PlayHandlerState.LoseDialogShowing, aRig.State);
        Assert.Equal(0, aBus.Events.Count(static e => e.Name == "SimplePipePuzzleGameCleared"));
    }

    [Fact]
    public void A_puzzle_the_store_cannot_give_is_logged_and_lost_instead_of_waiting_for_play()
    {
        using var aRig = Rig(40f, 0, out _);
        // The pack is emptied after the rig is built and before its first step here, and no bot
        // runs, so the level has to reach the lose dialog on its own within 900 frames, or 15 s.
        PipePuzzleDataHandler.NewLevel(); // the pack has no levels now
        aRig.Host.RunUntil(() => aRig.State == GameplayHandler.PlayHandlerState.LoseDialogShowing, 900);
        Assert.Equal(GameplayHandler.PlayHandlerState.LoseDialogShowing, aRig.State);
        Assert.Contains(aRig.Host.Errors(), static e => e.Contains("GetPuzzleData(): mPuzzlePack.mLevels is null or empty.", StringComparison.Ordinal));
    }

    /// <summary>The shipped puzzle's stored pieces, read from the pack the way the store loads it.</summary>
    private static int StoredPiecesAfterLogo(int pPuzzle)
    {
        // Parsing the resource directly makes the count independent of whether a level has been
        // started.
        var aPack = PipePuzzleDataHandler.FromJson(GameResources.CreateStore().LoadText(PipePuzzleDataHandler.DefaultPackName)!);
        return aPack.mLevels![pPuzzle].mPuzzles![0].mPuzzleGrid!.Sum(static r => r.mRow!.Count(static v => v is >= 1 and <= 10));
    }
}
