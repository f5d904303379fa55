using System.Globalization;
using System.Text;
using Engine;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.Match3;
using Game.Scenes;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.Match3.Board;

/// <summary>
/// A level's start as it is made now (the board art loaded and the squares and runes built ahead while the level
/// host waits to make the board, the squares placed a row per frame while the board waits off the screen to slide in,
/// the runes joining the scene a few a frame after them, the first fill over the two frames after that) against the same start made the old way (everything in the frame that builds the board): the same board,
/// the same runes falling in the same frames, the same level events.
/// </summary>
public sealed class BoardAheadTests
{
    /// <summary>Frames recorded after the board plays with input on: the level's bot swaps, lines clear, squares flip.</summary>
    private const int PlayFrames = 900;

    [Theory]
    [InlineData(1, 0)] // casual, the second level (indices from 0)
    [InlineData(4, 0)] // a lock tied to a rune the board draws
    [InlineData(2, 1)] // expert: four such locks
    [InlineData(5, 1)] // expert: the most kinds of squares
    public void A_board_made_over_several_frames_is_the_same_board_with_the_same_first_frames(int pLevel, int pDifficulty)
    {
        var aNew = LevelStart(pLevel, pDifficulty, pOldWay: false);
        var aOld = LevelStart(pLevel, pDifficulty, pOldWay: true);

        // From the frame the first fill is done on (a few frames later now), every frame shows the same board.
        var aLater = aOld.Frames.Count - aNew.Frames.Count;
        Assert.InRange(aLater, 1, 25);
        for (var i = 0; i < aNew.Frames.Count; i++) Assert.Equal(aOld.Frames[i + aLater], aNew.Frames[i]);
        Assert.Equal(aOld.Events, aNew.Events);

        // The old way placed every square and the first runes in one frame; now no frame places more than a row of
        // squares (with the extra border pieces of blocked squares), and the runes come in a frame of their own.
        var aAllSquares = BoardManager.Rows * BoardManager.Columns;
        Assert.Contains(aOld.Placed, p => p.Squares >= aAllSquares && p.Runes > 0);
        Assert.All(aNew.Placed, p => Assert.True(p.Squares <= 2 * BoardManager.Columns && (p.Squares == 0 || p.Runes == 0), $"{p.Squares} squares and {p.Runes} runes in one frame"));
        Assert.Equal(aOld.Placed.Sum(static p => p.Squares), aNew.Placed.Sum(static p => p.Squares));
    }

    private sealed record Start(List<string> Frames, List<string> Events, List<(int Squares, int Runes)> Placed);

    /// <summary>
    /// The shipped set's level begun as the main menu begins one, played by the level bot (the host seeded as every
    /// test's), made now or the old way: a line per frame from the frame the first fill is done on to <see cref="PlayFrames"/>
    /// frames after input is on, the level events, and the squares and runes each frame of the build placed.
    /// </summary>
    private static Start LevelStart(int pLevel, int pDifficulty, bool pOldWay)
    {
        var aFolder = new MemoryDataFolder();
        LevelBotRun.SeedPlayer(aFolder);
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.LoadLogo();
        aHost.Step(2);
        var aRun = new LevelBotRun(aHost.Runtime);
        var aBus = new BusRecorder(aHost.Runtime, GameFlow.Host.HostRig.LevelEvents);
        LevelBotRun.Enter(LevelFixtures.ShippedSet, pDifficulty, pLevel);
        for (var i = 0; i < 2000 && aHost.Runtime.FindComponent<GameplayHandler>() is null; i++) aRun.Step();
        // The old way, the level host makes nothing of the board ahead while it waits.
        if (pOldWay) aHost.Runtime.FindComponent<GameplayHandler>()!.GamesTypeData[GameplayHandler.BoardMatch3].Prepare = null;
        for (var i = 0; i < 2000 && BoardManager._mInstance is null; i++) aRun.Step();
        var aBoard = BoardManager._mInstance!;
        if (pOldWay)
        {
            aBoard.MakePartsAhead = false;
            aBoard.BuildRowsPerFrame = BoardManager.Rows;
        }

        var aFrames = new List<string>();
        var aPlaced = new List<(int Squares, int Runes)>();
        var aPlayed = -1;
        for (var i = 0; i < 3000 && aPlayed < PlayFrames; i++)
        {
            var aBefore = Placed(aHost.Runtime);
            aRun.Step();
            var aAfter = Placed(aHost.Runtime);
            if (aBoard.mBoardState is BoardManager.State.Loading or BoardManager.State.BoardAnimatingIn && aAfter != aBefore)
                aPlaced.Add((aAfter.Squares - aBefore.Squares, aAfter.Runes - aBefore.Runes));
            if (RuneSpawner.GetState() is RuneSpawner.State.None or RuneSpawner.State.Loading) continue;
            aFrames.Add(Snapshot(aHost));
            if (aPlayed >= 0) aPlayed++;
            else if (RuneSpawner.GetState() == RuneSpawner.State.Playing && InputHandlerNx._mInstance is { mPauseInput: false }) aPlayed = 0;
        }
        Assert.True(aPlayed >= PlayFrames, $"level {pLevel} never came into play");
        // The test play's new profile has no save yet; nothing else may go wrong.
        var aErrors = aHost.Errors().Where(static e => !e.Contains("_LoadSave()", StringComparison.Ordinal)).ToList();
        Assert.True(aErrors.Count == 0, string.Join("\n", aErrors));
        return new Start(aFrames, aBus.Events.Select(static e => $"{e.Frame} {e.Name}").ToList(), aPlaced);
    }

    /// <summary>Square and rune objects in the scene (active ones).</summary>
    private static (int Squares, int Runes) Placed(Runtime pRuntime)
    {
        var aCount = (0, 0);
        foreach (var aRoot in pRuntime.Roots) Count(aRoot, ref aCount);
        return aCount;
    }

    private static void Count(SceneObject pObject, ref (int Squares, int Runes) pCount)
    {
        if (!pObject.ActiveInHierarchy) return;
        if (pObject.GetComponent<Square>() is not null) pCount.Squares++;
        if (pObject.GetComponent<Game.Match3.Rune>() is not null) pCount.Runes++;
        foreach (var aChild in pObject.Children) Count(aChild, ref pCount);
    }

    /// <summary>
    /// The frame, the states, and every square's kind, flags, lock rune and count, hit state, turn, state and
    /// flip-flop clock, with its rune's id, state, flags, properties and timer, place (to a tenth of a unit) and scale.
    /// </summary>
    private static string Snapshot(TestHost pHost)
    {
        var aText = new StringBuilder();
        aText.Append(CultureInfo.InvariantCulture, $"{pHost.Frame} {Match3Manager.GetPlayState()} {BoardManager.GetBoardState()} {RuneSpawner.GetState()}:");
        var aGrid = BoardManager.GetBoardGrid()!;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                var aSquare = aGrid[y, x];
                if (aSquare is null)
                {
                    aText.Append(" -");
                    continue;
                }
                var aData = aSquare.mSquareData;
                aText.Append(CultureInfo.InvariantCulture,
                    $" {(int)aSquare.mType}:{aSquare.mFlags}:{aData.mLockRuneType}:{aData.mLockRuneCount}:{(int)aData.mType}:{aSquare.mTurned}:{(int)aSquare.mState}:{aSquare.mTimer:0.000}");
                if (aSquare.mRune is not { } aRune) continue;
                var aPos = aRune.Object.Position;
                var aRuneData = aRune.mRuneData;
                aText.Append(CultureInfo.InvariantCulture,
                    $"/{aRuneData.mRuneID}:{aRuneData.mState}:{aRuneData.mFlags}:{aRuneData.mProps}:{aRuneData.mTimer:0.000}@{aPos.X:0.0},{aPos.Y:0.0}x{aRune.Object.LocalScale.X:0.00}");
            }
        }
        return aText.ToString();
    }
}
