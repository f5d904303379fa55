using System.Globalization;
using System.Text;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A match-3 level in the real page, started the way the level editor's test play starts one.
/// </summary>
[Collection(BrowserCollection2.Name)]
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
        var aReport = new StringBuilder();
        await Match3Page.StartTestPlayAsync(aGame, 1);
        GamePage.AppendRun(aReport, "board building, sliding in and filling", await aGame.ProbeReportAsync());
        await aGame.WaitFramesAsync(20);
        await Match3Page.ShotAsync(aGame, mOutput, "level-filled.png");
        var aBefore = await Match3Page.QueryAsync(aGame, "runes");
        var aFilled = Filled(aBefore);
        Assert.True(aFilled > 50, aBefore);

        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(2));
        GamePage.AppendRun(aReport, "settled board", await aGame.ProbeReportAsync());

        // Drag the rune of the hint's first swap onto its neighbour.
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Match3Page.ShotAsync(aGame, mOutput, "level-before-swap.png");
        await DragHintAsync(aGame);
        await Match3Page.WaitSettledAsync(aGame);
        GamePage.AppendRun(aReport, "swap, line cleared, refill and cascade", await aGame.ProbeReportAsync());
        await Match3Page.ShotAsync(aGame, mOutput, "level-after-swap.png");
        var aAfter = await Match3Page.QueryAsync(aGame, "runes");
        Assert.NotEqual(aBefore, aAfter);
        Assert.Equal(aFilled, Filled(aAfter)); // refilled: every square that held a rune holds one again

        // Another swap with the processor throttled 4x, as on a slow phone.
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await DragHintAsync(aGame);
        await Match3Page.WaitSettledAsync(aGame);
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
        var aHint = await Match3Page.QueryAsync(pGame, "hint");
        Assert.False(string.IsNullOrEmpty(aHint), "the board offers no line-making swap");
        var aParts = aHint.Split(' ').Select(static p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        await Match3Page.DragAsync(pGame, (aParts[1], aParts[0]), (aParts[3], aParts[2]));
    }

    private static int Filled(string pRunes) => pRunes.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Count(static c => c != ".");
}
