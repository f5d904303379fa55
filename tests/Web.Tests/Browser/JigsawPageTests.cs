using System.Globalization;
using System.Text;
using System.Text.Json;
using Game.Match3;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A jigsaw level in the real page, entered as the level map enters one (a test play leaves at game over, before the
/// win shows): the scattered pieces, a piece lifted with its shadow, every piece dragged home by the mouse but one by a finger
/// (emulated touch), and the whole picture glowing at the win; with the frame times of the drags.
/// </summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "BoardGames")]
public sealed class JigsawPageTests
{
    private const string SetPath = "Levels/BrowserTests/JigsawFixture";

    /// <summary>The puzzle the level plays (the market stalls: busy all over, so every piece shows something).</summary>
    private const int Puzzle = 6;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public JigsawPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>One jigsaw level (the same at both difficulties) with a move limit well above its 16 pieces.</summary>
    private static string SetText()
    {
        var aLevel = EffectsFixture.Set().mLevels0![0].Clone();
        aLevel.mGamePlayMode = GameTypes.JIGSAW;
        aLevel.mPercentChanceOfSpawningModifedRunes = Puzzle;
        aLevel.mLoseCond = GameLoseCondition.MOVES;
        aLevel.mLoseVals = [60, 900];
        return LevelSetFile.Write(new LevelsData { mLevelSetName = "BrowserJigsaw", mLevels0 = [aLevel], mLevels1 = [aLevel.Clone()] });
    }

    [BrowserFact]
    public async Task APuzzleIsScatteredAPieceLiftsWithItsShadowMouseAndFingerDragPiecesHomeAndTheWholePictureGlows()
    {
        var aReport = new StringBuilder();
        await using var aGame = await GamePage.OpenAsync(mSession, new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
            DeviceScaleFactor = 1,
            HasTouch = true,
        }, pScene: "Logo", pTutorials: true);
        // Entered as the level map enters a level: a test play would leave for the editor at game over, before the
        // whole picture shows.
        await Match3Page.WaitForAsync(aGame, "() => ['MainMenu', 'GameEditor'].includes(gameProbe.scene())", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("([p, t]) => gameProbe.addLevelSet(p, t)", new[] { SetPath, SetText() }));
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("p => gameProbe.enterLevel(p, 0, 0)", SetPath));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Game'", 60);
        await WaitStateAsync(aGame, "init 1 over 0", 60);
        // The new profile's first jigsaw level opens the jigsaw's help page over the board: closed by its button.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'Jigsaw'", 10);
        await Match3Page.ClickAsync(aGame, "ButtonClose");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'None'", 10);
        await Task.Delay(TimeSpan.FromSeconds(1)); // the scatter's ease and the page's fade have ended
        await Match3Page.ShotAsync(aGame, mOutput, "jigsaw-scattered.png");
        Assert.Contains("placed 0 held -1 moves 0", await StateAsync(aGame));

        // A piece taken and carried half way: lifted over the others, its shadow further out.
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        var aFirst = await NextAsync(aGame);
        var aMouse = aGame.Page.Mouse;
        await aMouse.MoveAsync(aFirst.Fx, aFirst.Fy);
        await aGame.WaitFramesAsync(2);
        await aMouse.DownAsync();
        await aMouse.MoveAsync((aFirst.Fx + aFirst.Tx) / 2, (aFirst.Fy + aFirst.Ty) / 2, new MouseMoveOptions { Steps = 12 });
        await aGame.WaitFramesAsync(4);
        Assert.DoesNotContain("held -1", await StateAsync(aGame));
        await Match3Page.ShotAsync(aGame, mOutput, "jigsaw-piece-lifted.png");
        await aMouse.MoveAsync(aFirst.Tx, aFirst.Ty, new MouseMoveOptions { Steps = 12 });
        await aGame.WaitFramesAsync(2);
        await aMouse.UpAsync();
        await WaitStateAsync(aGame, "placed 1 held -1 moves 1", 10);
        GamePage.AppendRun(aReport, "one piece dragged home by the mouse over 15 scattered pieces", await aGame.ProbeReportAsync());

        // The next piece by a finger: touch start, moves and end, as a phone sends them.
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        var aTouch = await NextAsync(aGame);
        await Match3Page.TouchAsync(aCdp, "touchStart", aTouch.Fx, aTouch.Fy);
        await aGame.WaitFramesAsync(2);
        for (var s = 1; s <= 12; s++)
        {
            var t = s / 12f;
            await Match3Page.TouchAsync(aCdp, "touchMove", aTouch.Fx + (aTouch.Tx - aTouch.Fx) * t, aTouch.Fy + (aTouch.Ty - aTouch.Fy) * t);
            await aGame.WaitFramesAsync(1);
        }
        await Match3Page.TouchAsync(aCdp, "touchEnd", aTouch.Tx, aTouch.Ty);
        await WaitStateAsync(aGame, "placed 2 held -1 moves 2", 10);
        await Match3Page.ShotAsync(aGame, mOutput, "jigsaw-two-placed.png");

        // The rest by the mouse; the last six with the processor throttled 4x.
        for (var aPlaced = 3; aPlaced <= 16; aPlaced++)
        {
            if (aPlaced == 11)
            {
                await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            }
            var aNext = await NextAsync(aGame);
            await aMouse.MoveAsync(aNext.Fx, aNext.Fy);
            await aGame.WaitFramesAsync(2);
            await aMouse.DownAsync();
            await aMouse.MoveAsync(aNext.Tx, aNext.Ty, new MouseMoveOptions { Steps = 8 });
            await aGame.WaitFramesAsync(2);
            await aMouse.UpAsync();
            await WaitStateAsync(aGame, aPlaced == 16 ? "over 1 won 1" : $"placed {aPlaced} held -1", aPlaced > 10 ? 30 : 10, aNext);
            if (aPlaced == 10) await Match3Page.ShotAsync(aGame, mOutput, "jigsaw-ten-placed.png");
        }
        GamePage.AppendRun(aReport, "six pieces dragged home by the mouse, CPU throttled 4x", await aGame.ProbeReportAsync());
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
        Assert.Contains("moves 16", await StateAsync(aGame));

        // The win: the pieces give way to the whole picture in its own colours, glowing.
        await aGame.Page.WaitForFunctionAsync("() => Number(gameProbe.jigsaw('glow')) > 0.35", null,
            new PageWaitForFunctionOptions { Timeout = 10_000, PollingInterval = 20 });
        await Match3Page.ShotAsync(aGame, mOutput, "jigsaw-glowing-picture.png");

        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "jigsaw-frame-times.txt"), aReport.ToString());
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Jigsaw", StringComparison.Ordinal) || p.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    private sealed record Drag(float Fx, float Fy, float Tx, float Ty);

    private static Task<string> StateAsync(GamePage pGame) => pGame.Page.EvaluateAsync<string>("() => gameProbe.jigsaw('state')");

    private static async Task<Drag> NextAsync(GamePage pGame)
    {
        var aNext = await pGame.Page.EvaluateAsync<JsonElement?>("() => gameProbe.jigsawNext()");
        Assert.True(aNext is { ValueKind: JsonValueKind.Object }, $"no piece to drag; state {await StateAsync(pGame)}");
        var aValue = aNext!.Value;
        return new Drag(aValue.GetProperty("fx").GetSingle(), aValue.GetProperty("fy").GetSingle(), aValue.GetProperty("tx").GetSingle(), aValue.GetProperty("ty").GetSingle());
    }

    private static async Task WaitStateAsync(GamePage pGame, string pPart, int pSeconds, Drag? pDrag = null)
    {
        try
        {
            await pGame.Page.WaitForFunctionAsync("p => gameProbe.jigsaw('state').includes(p)", pPart,
                new PageWaitForFunctionOptions { Timeout = pSeconds * 1000, PollingInterval = 50 });
        }
        catch (TimeoutException aEx)
        {
            var aDrag = pDrag is null ? string.Empty
                : $"; the drag was {pDrag}, the next would be {await pGame.Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.jigsawNext())")}";
            throw new TimeoutException($"Waited {pSeconds} s for \"{pPart}\"; state \"{await StateAsync(pGame)}\", scene {await pGame.Page.EvaluateAsync<string>("() => gameProbe.scene()")}{aDrag}. "
                + $"Problems: {string.Join("; ", pGame.Problems)}", aEx);
        }
    }
}
