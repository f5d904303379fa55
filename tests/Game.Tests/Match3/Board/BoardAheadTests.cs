using System.Globalization;
using System.Text;
using Engine;
using Engine.Tests.Harness;
using Game.Match3;
using Game.Scenes;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.Match3.Board;

/// <summary>
/// A level's start with the board's squares and runes made ahead, in the frames while the board waits for the referee,
/// against the same start with the board making them in the frame that builds it: the same board, the same runes
/// falling in the same frames, the same level events.
/// </summary>
public sealed class BoardAheadTests
{
    /// <summary>Frames recorded after the board plays with input on.</summary>
    private const int PlayFrames = 90;

    [Theory]
    [InlineData(1, 0)] // casual level 1
    [InlineData(4, 0)] // a lock tied to a rune the board draws
    [InlineData(2, 1)] // expert: four such locks
    [InlineData(5, 1)] // expert: the most kinds of squares
    public void Squares_and_runes_made_ahead_give_the_same_board_and_the_same_first_frames(int pLevel, int pDifficulty)
    {
        var (aAheadFrames, aAheadEvents, aAheadBuild) = LevelStart(pLevel, pDifficulty, pAhead: true);
        var (aOldFrames, aOldEvents, aOldBuild) = LevelStart(pLevel, pDifficulty, pAhead: false);

        Assert.Equal(aOldFrames.Count, aAheadFrames.Count);
        for (var i = 0; i < aOldFrames.Count; i++) Assert.Equal(aOldFrames[i], aAheadFrames[i]);
        Assert.Equal(aOldEvents, aAheadEvents);
        // The frame that builds the board made every square and the first runes itself before; now it makes no square,
        // only the runes the waiting frames had no time left for.
        Assert.True(aOldBuild > BoardManager.Rows * BoardManager.Columns, $"the old build made {aOldBuild} objects");
        Assert.InRange(aAheadBuild, 0, aOldBuild - BoardManager.Rows * BoardManager.Columns - 1);
    }

    /// <summary>
    /// The shipped set's level from the main menu through the editor's test play (the host seeded as every test's),
    /// with or without the parts made ahead: a line per frame from the frame that builds the board to
    /// <see cref="PlayFrames"/> frames after input is on, the level events, and the square and rune objects the
    /// build frame made new.
    /// </summary>
    private static (List<string> Frames, List<string> Events, int BuildMade) LevelStart(int pLevel, int pDifficulty, bool pAhead)
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        var aBus = new BusRecorder(aHost.Runtime, GameFlow.Host.HostRig.LevelEvents);
        Assert.True(EditorTestPlay.Begin(aHost.Runtime, FlowKit.ShippedSet, pLevel, pDifficulty));
        aHost.RunUntil(() => BoardManager._mInstance is not null, 2000);
        var aBoard = BoardManager._mInstance!;
        aBoard.MakePartsAhead = pAhead;

        var aFrames = new List<string>();
        var aBuildMade = -1;
        var aPlayed = -1;
        for (var i = 0; i < 3000 && (aPlayed < 0 || aPlayed < PlayFrames); i++)
        {
            var aBefore = aBoard.mBoardState;
            var aMadeBefore = Made(aHost.Runtime);
            aHost.Step();
            if (aBefore == BoardManager.State.Loading && aBoard.mBoardState != BoardManager.State.Loading) aBuildMade = Made(aHost.Runtime) - aMadeBefore;
            if (aBoard.mBoardState == BoardManager.State.Loading) continue;
            aFrames.Add(Snapshot(aHost));
            if (aPlayed >= 0) aPlayed++;
            else if (RuneSpawner.GetState() == RuneSpawner.State.Playing && InputHandlerNx._mInstance is { mPauseInput: false }) aPlayed = 0;
        }
        Assert.True(aPlayed >= PlayFrames, $"level {pLevel} never came into play");
        // The test play's new profile has no save yet; nothing else may go wrong.
        var aErrors = aHost.Errors().Where(static e => !e.Contains("_LoadSave()", StringComparison.Ordinal)).ToList();
        Assert.True(aErrors.Count == 0, string.Join("\n", aErrors));
        return (aFrames, aBus.Events.Select(static e => $"{e.Frame} {e.Name}").ToList(), aBuildMade);
    }

    /// <summary>Square and rune objects alive so far (made ahead, parked or in play).</summary>
    private static int Made(Runtime pRuntime)
    {
        var aCount = 0;
        foreach (var aRoot in pRuntime.Roots) aCount += CountParts(aRoot);
        return aCount;
    }

    private static int CountParts(SceneObject pObject)
    {
        var aCount = pObject.GetComponent<Square>() is not null || pObject.GetComponent<Game.Match3.Rune>() is not null ? 1 : 0;
        foreach (var aChild in pObject.Children) aCount += CountParts(aChild);
        return aCount;
    }

    /// <summary>The frame, the states, and every square's kind and rune with the rune's place (to a tenth of a unit) and scale.</summary>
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
                aText.Append(' ').Append(aSquare is null ? "-" : ((int)aSquare.mType).ToString(CultureInfo.InvariantCulture));
                if (aSquare?.mRune is not { } aRune) continue;
                var aPos = aRune.Object.Position;
                aText.Append(CultureInfo.InvariantCulture, $"/{aRune.mRuneData.mRuneID}@{aPos.X:0.0},{aPos.Y:0.0}x{aRune.Object.LocalScale.X:0.00}");
            }
        }
        return aText.ToString();
    }
}
