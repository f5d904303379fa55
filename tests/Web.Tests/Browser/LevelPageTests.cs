using System.Globalization;
using System.Text;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A match-3 level in the real page, started the way the level editor's test play starts one.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class LevelPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public LevelPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task ATestPlayBuildsTheBoardFillsItAndADragOntoANeighbourClearsALineThatIsRefilled()
    {
        // The game from its start to the main menu; then the test play of casual level 1, handed over as the level
        // editor does it: the logos again, then the level, whose board slides in while the runes drop in.
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginTestPlay(1, 0)"));
        var aReport = new StringBuilder();
        await WaitForAsync(aGame, "() => gameProbe.scene() === 'Game'", 60);
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await WaitForAsync(aGame, "() => gameProbe.match3('state').includes('Playing Playing input on')", 60);
        GamePage.AppendRun(aReport, "board building, sliding in and filling", await aGame.ProbeReportAsync());
        await aGame.WaitFramesAsync(20);
        await Shot(aGame, "level-filled.png");
        var aBefore = await Match3Async(aGame, "runes");
        var aFilled = Filled(aBefore);
        Assert.True(aFilled > 50, aBefore);

        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(2));
        GamePage.AppendRun(aReport, "settled board", await aGame.ProbeReportAsync());

        // Drag the rune of the hint's first swap onto its neighbour.
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Shot(aGame, "level-before-swap.png");
        await DragHintAsync(aGame);
        await WaitSettledAsync(aGame);
        GamePage.AppendRun(aReport, "swap, line cleared, refill and cascade", await aGame.ProbeReportAsync());
        await Shot(aGame, "level-after-swap.png");
        var aAfter = await Match3Async(aGame, "runes");
        Assert.NotEqual(aBefore, aAfter);
        Assert.Equal(aFilled, Filled(aAfter)); // refilled: every square that held a rune holds one again

        // Another swap with the processor throttled 4x, as on a slow phone.
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await DragHintAsync(aGame);
        await WaitSettledAsync(aGame);
        GamePage.AppendRun(aReport, "swap and cascade, CPU throttled 4x", await aGame.ProbeReportAsync());
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });

        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "level-frame-times.txt"), aReport.ToString());
        // A first start finds no player files yet (nor a save of the new profile).
        Assert.DoesNotContain(aGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
    }

    private static async Task DragHintAsync(GamePage pGame)
    {
        var aHint = await Match3Async(pGame, "hint");
        Assert.False(string.IsNullOrEmpty(aHint), "the board offers no line-making swap");
        var aParts = aHint.Split(' ').Select(static p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        var aFrom = await pGame.FindAsync($"Square_{aParts[1]}_{aParts[0]}");
        var aTo = await pGame.FindAsync($"Square_{aParts[3]}_{aParts[2]}");
        var aMouse = pGame.Page.Mouse;
        await aMouse.MoveAsync((float)aFrom.CentreX, (float)aFrom.CentreY);
        await aMouse.DownAsync();
        await aMouse.MoveAsync((float)aTo.CentreX, (float)aTo.CentreY, new MouseMoveOptions { Steps = 6 });
        await pGame.WaitFramesAsync(3);
        await aMouse.UpAsync();
    }

    /// <summary>Waits until the swap has been made and the board is at rest with input on again.</summary>
    private static async Task WaitSettledAsync(GamePage pGame)
    {
        await Task.Delay(TimeSpan.FromMilliseconds(300));
        string? aLast = null;
        var aSame = 0;
        for (var i = 0; i < 300 && aSame < 8; i++)
        {
            await Task.Delay(100);
            var aNow = await Match3Async(pGame, "runes") + await Match3Async(pGame, "state");
            aSame = aNow == aLast ? aSame + 1 : 0;
            aLast = aNow;
        }
        Assert.True(aSame >= 8, "the board did not come to rest");
    }

    private static int Filled(string pRunes) => pRunes.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Count(static c => c != ".");

    private static Task<string> Match3Async(GamePage pGame, string pQuery) =>
        pGame.Page.EvaluateAsync<string>("q => gameProbe.match3(q)", pQuery);

    private static async Task WaitForAsync(GamePage pGame, string pCondition, int pSeconds)
    {
        try
        {
            await pGame.Page.WaitForFunctionAsync(pCondition, null, new PageWaitForFunctionOptions { Timeout = pSeconds * 1000, PollingInterval = 50 });
        }
        catch (TimeoutException aEx)
        {
            var aState = await Match3Async(pGame, "state");
            throw new TimeoutException($"Waited {pSeconds} s for {pCondition}; scene {await pGame.Page.EvaluateAsync<string>("() => gameProbe.scene()")}, "
                + $"state \"{aState}\". Problems: {string.Join("; ", pGame.Problems)}", aEx);
        }
    }

    private async Task Shot(GamePage pGame, string pFile)
    {
        var aPath = Path.Combine(TestEnvironment.OutputFolder, pFile);
        await pGame.Page.Locator("#game").ScreenshotAsync(new LocatorScreenshotOptions { Path = aPath });
        mOutput.WriteLine($"Screenshot: {aPath}");
    }
}
