using System.Text;
using System.Text.Json;
using Game.Match3;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A pipe level in the real page: the board and the inventory after the slide-in, a piece carried from its slot at
/// 0.7 scale, part of the network lit as connected, pieces dragged by the mouse and one by a finger, and the won board
/// flashing with its sparkles; with the frame times of the drags (and at 4x throttle).
/// </summary>
[Collection(BrowserCollection3.Name)]
[Trait("Category", "PipePuzzle")]
public sealed class PipePageTests
{
    private const string SetPath = "Levels/BrowserTests/PipeFixture";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public PipePageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>One pipe level on puzzle 0 of the shipped pack (played at the expert difficulty: its 9 x 9 grid), with room for far more moves than it needs.</summary>
    private static string SetText()
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        for (var i = 0; i < aSquares.Length; i++) aSquares[i] = new SquareProps(SquareType.BLOCKED);
        var aLevel = new LevelData
        {
            mWinningCond = GameWinningCondition.NONE,
            mLoseCond = GameLoseCondition.MOVES,
            mGamePlayMode = GameTypes.SIMPLEPIPE,
            mPercentChanceOfSpawningModifedRunes = 0,
            mLoseVals = [99, 900],
            mWinningRunes = [],
            mWinningRuneNumber = [],
            mAllowedNormalRunes = [],
            mAllowedNormalRunePercentages = [],
            mAllowedNormalMaxCount = [],
            mAllowedSpecialRunes = [0],
            mAllowedRuneModifiers = [0],
            mSquareData = aSquares,
            mBackGroundImg = "Meadow",
            mBorderImgSet = "Border0",
        };
        return LevelSetFile.Write(new LevelsData { mLevelSetName = "BrowserPipe", mLevels0 = [aLevel], mLevels1 = [aLevel.Clone()] });
    }

    /// <summary>
    /// The stored solution of expert puzzle 0 (9 x 9) from the shipped pack: each movable piece's square and its inventory slot
    /// (kinds in the order the grid first shows them, two columns), in the order of a walk from the first end point.
    /// </summary>
    private static List<(int I, int J, int SlotI, int SlotJ)> Placements()
    {
        var aText = Game.GameResources.CreateStore().LoadText("PipePuzzleSimple")!;
        using var aJson = JsonDocument.Parse(aText);
        var aRows = aJson.RootElement.GetProperty("mLevels")[0].GetProperty("mPuzzles")[1].GetProperty("mPuzzleGrid")
            .EnumerateArray().Select(static r => r.GetProperty("mRow").EnumerateArray().Select(static v => v.GetInt32()).ToArray()).ToArray();
        var aKinds = new List<int>();
        (int, int)? aStart = null;
        for (var i = 0; i < aRows.Length; i++)
        {
            for (var j = 0; j < aRows[i].Length; j++)
            {
                var aCode = aRows[i][j];
                if (aCode is >= 1 and <= 10 && !aKinds.Contains(aCode)) aKinds.Add(aCode);
                if (aCode is >= 11 and <= 14) aStart ??= (i, j);
            }
        }
        var aOrder = new List<(int, int, int, int)>();
        var aSeen = new HashSet<(int, int)> { aStart!.Value };
        var aQueue = new Queue<(int, int)>([aStart.Value]);
        while (aQueue.Count > 0)
        {
            var (aI, aJ) = aQueue.Dequeue();
            if (aRows[aI][aJ] is >= 1 and <= 10 and var aId)
            {
                var aK = aKinds.IndexOf(aId);
                aOrder.Add((aI, aJ, aK / 2, aK % 2));
            }
            foreach (var (aDi, aDj) in new[] { (-1, 0), (0, -1), (1, 0), (0, 1) })
            {
                var aNext = (aI + aDi, aJ + aDj);
                if (aRows[aNext.Item1][aNext.Item2] > 0 && aSeen.Add(aNext)) aQueue.Enqueue(aNext);
            }
        }
        return aOrder;
    }

    [BrowserFact]
    public async Task PiecesAreCarriedFromTheInventoryToTheBoardByMouseAndFingerAndTheSolvedBoardFlashes()
    {
        var aReport = new StringBuilder();
        await using var aGame = await GamePage.OpenAsync(mSession, new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
            DeviceScaleFactor = 1,
            HasTouch = true,
        }, pScene: "Logo", pTutorials: true);
        // Entered as the level map enters a level: a test play leaves for the editor at game over, before the won
        // board's flash shows.
        await Match3Page.WaitForAsync(aGame, "() => ['MainMenu', 'GameEditor'].includes(gameProbe.scene())", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("([p, t]) => gameProbe.addLevelSet(p, t)", new[] { SetPath, SetText() }));
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("p => gameProbe.enterLevel(p, 1, 0)", SetPath));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Game'", 60);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('PipePuzzleSimpleController', 'mState') === 'Play'", 60);
        // A profile's first pipe level opens the pipe help page over the board: closed by its button.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'SimplePipe'", 10);
        await Match3Page.ClickAsync(aGame, "ButtonClose");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'None'", 10);
        await Task.Delay(TimeSpan.FromSeconds(1));
        await Match3Page.ShotAsync(aGame, mOutput, "pipe-slid-in.png");

        var aPlan = Placements();
        Assert.True(aPlan.Count >= 3);
        var aMouse = aGame.Page.Mouse;
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        ICDPSession? aCdp = null;
        for (var n = 0; n < aPlan.Count; n++)
        {
            var (aI, aJ, aSi, aSj) = aPlan[n];
            var aFrom = await aGame.FindAsync($"Slot_{aSi}_{aSj}");
            var aTo = await aGame.FindAsync($"Square_{aI}_{aJ}");
            if (n == 1)
            {
                // The second piece by a finger: touch start, moves and end, as a phone sends them.
                aCdp ??= await aGame.Context.NewCDPSessionAsync(aGame.Page);
                await Match3Page.TouchAsync(aCdp, "touchStart", aFrom.CentreX, aFrom.CentreY);
                await aGame.WaitFramesAsync(2);
                for (var s = 1; s <= 10; s++)
                {
                    await Match3Page.TouchAsync(aCdp, "touchMove", aFrom.CentreX + (aTo.CentreX - aFrom.CentreX) * s / 10, aFrom.CentreY + (aTo.CentreY - aFrom.CentreY) * s / 10);
                    await aGame.WaitFramesAsync(1);
                }
                await Match3Page.TouchAsync(aCdp, "touchEnd", aTo.CentreX, aTo.CentreY);
            }
            else
            {
                if (n == aPlan.Count / 2 + 1)
                {
                    GamePage.AppendRun(aReport, "pipe pieces dragged by the mouse", await aGame.ProbeReportAsync());
                    aCdp ??= await aGame.Context.NewCDPSessionAsync(aGame.Page);
                    await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
                    await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                }
                await aMouse.MoveAsync((float)aFrom.CentreX, (float)aFrom.CentreY);
                await aGame.WaitFramesAsync(2);
                await aMouse.DownAsync();
                await aMouse.MoveAsync((float)(aFrom.CentreX + aTo.CentreX) / 2, (float)(aFrom.CentreY + aTo.CentreY) / 2, new MouseMoveOptions { Steps = 8 });
                await aGame.WaitFramesAsync(3);
                Assert.Equal("True", await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('PipePuzzleSimplePipeDragger', 'mIsCarryingPipe')"));
                if (n == 0) await Match3Page.ShotAsync(aGame, mOutput, "pipe-carried.png");
                await aMouse.MoveAsync((float)aTo.CentreX, (float)aTo.CentreY, new MouseMoveOptions { Steps = 8 });
                await aGame.WaitFramesAsync(2);
                if (n == aPlan.Count - 1) await aCdp!.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
                await aMouse.UpAsync();
            }
            await aGame.WaitFramesAsync(20);
            Assert.Equal("False", await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('PipePuzzleSimplePipeDragger', 'mIsCarryingPipe')"));
            if (n == 1) await Match3Page.ShotAsync(aGame, mOutput, "pipe-connected.png");
        }
        GamePage.AppendRun(aReport, "pipe pieces dragged by the mouse, CPU throttled 4x", await aGame.ProbeReportAsync());
        // The last placement solves the puzzle: the joined pieces flash, then the sparkles burst 2 s after the win.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('PipePuzzleSimpleController', 'mState') === 'Won1PipeFlash'", 10);
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(0.3));
        await Match3Page.ShotAsync(aGame, mOutput, "pipe-won-flash.png");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('PipePuzzleSimpleController', 'mState') === 'EndBegin'", 10);
        await Task.Delay(TimeSpan.FromSeconds(0.25));
        await Match3Page.ShotAsync(aGame, mOutput, "pipe-won-sparkles.png");
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        GamePage.AppendRun(aReport, "pipe win flash and slide-out", await aGame.ProbeReportAsync());
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "pipe-frame-times.txt"), aReport.ToString());
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Pipe", StringComparison.Ordinal));
    }
}
