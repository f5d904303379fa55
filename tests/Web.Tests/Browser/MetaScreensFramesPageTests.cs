using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The frame times of the level map, the village and the tower in the real page on the 30-level test set with the
/// planted save (levels 0 to 12 won), normally and with the processor throttled 4x (written to
/// "meta-frame-times.txt"): the village's entry (menu bar sliding in, counters rolling to the stock); the map reached
/// from the village by its map button (the switch frame that builds the map with its 100 level buttons, then the area
/// buttons popping in); the levels dialog paged right and left; the tower opened directly (buttons coming in, then
/// clouds drifting); a village dialogue typing (the save moved to level 20, where the third dialogue is due).
/// </summary>
[Collection(BrowserTimingCollection.Name)]
[Trait("Category", "MetaScreens")]
public sealed class MetaScreensFramesPageTests
{
    private const string SetQuery = "set=Levels%2FTestSet30";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    /// <summary>The page's devtools session and the processor throttling the measured windows run at.</summary>
    private ICDPSession? mCdp;
    private int mRate = 1;

    public MetaScreensFramesPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static string SaveFile => Engine.Crypto.Md5.HexUpper("Player") + ".json";

    [BrowserFact]
    public async Task TheMetaScreensFrameTimesAreReported()
    {
        var aReport = new StringBuilder();
        await using var aGame = await MetaScreensSavedPageTests.OpenPlantedAsync(mSession, "Village");
        mCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        foreach (var aRate in new[] { 1, 4 })
        {
            var aLabel = aRate == 1 ? string.Empty : $", CPU throttled {aRate}x";
            await ThrottleAsync(mRate = aRate);
            try
            {
                await MeasureAsync(aGame, aReport, aLabel);
            }
            finally
            {
                await ThrottleAsync(mRate = 1);
            }
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "meta-frame-times.txt"), aReport.ToString());
        Assert.Empty(MetaScreensSavedPageTests.Problems(aGame));
    }

    private const string CurrentArea = "() => gameProbe.field('LevelButtonSpawner', 'aCurrentMainLevel')";

    /// <summary>
    /// Pages the levels dialog with one of its paging buttons until it shows area <paramref name="pArea"/>. The buttons
    /// stay off for 0.32 s of game time after a page, and on a throttled, loaded page the game's clock can fall that
    /// far behind the test's half second, so a click that finds them off is made again (three tries at most).
    /// </summary>
    private static async Task PageAsync(GamePage pGame, string pButton, int pArea)
    {
        var aWanted = pArea.ToString(CultureInfo.InvariantCulture);
        for (var aTry = 0; aTry < 3; aTry++)
        {
            await Match3Page.ClickAsync(pGame, pButton);
            for (var aPoll = 0; aPoll < 20; aPoll++)
            {
                if (await pGame.Page.EvaluateAsync<string>(CurrentArea) == aWanted) return;
                await Task.Delay(TimeSpan.FromSeconds(0.1));
            }
        }
        Assert.Fail($"{pButton} did not page the levels dialog to area {pArea} in three clicks");
    }

    private async Task MeasureAsync(GamePage pGame, StringBuilder pReport, string pLabel)
    {
        // The village from a fresh start of the page: its entry, the counters rolling from 0 to the planted stock.
        await GoToAsync(pGame, "Village");
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(3));
        GamePage.AppendRun(pReport, $"village entry: the menu bar slides in, the counters roll to the stock{pLabel}", await pGame.ProbeReportAsync());
        Assert.Equal("False", await pGame.Page.EvaluateAsync<string>("() => gameProbe.field('Cutscenes', 'mCutsceneRunning')"));

        // The map by the village's map button: the frame that builds it, then its area buttons popping in.
        await FrameNotes.StartAsync(pGame, "() => gameProbe.scene() === 'LevelMap'");
        var aAskedAt = await FrameNotes.NowAsync(pGame);
        await Match3Page.ClickAsync(pGame, "MapBtn");
        var (aFirst, aBefore) = await FrameNotes.WaitAsync(pGame, 30);
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        pReport.Append(CultureInfo.InvariantCulture,
            $"map's first frame{pLabel}: {aFirst - aAskedAt:0} ms after the click on the village's map button (a 0.5 s fade first), {aFirst - aBefore:0} ms after the end of the frame before it\n");
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        GamePage.AppendRun(pReport, $"map entry: the side bar and the area buttons pop in{pLabel}", await pGame.ProbeReportAsync());

        // The levels dialog on the second area, paged right, left, right, left (a 0.3 s slide of 100 buttons each).
        await Match3Page.ClickAsync(pGame, "BtnPathToWitchHut");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        var aArea = int.Parse(await pGame.Page.EvaluateAsync<string>(CurrentArea), CultureInfo.InvariantCulture);
        for (var i = 0; i < 4; i++)
        {
            await PageAsync(pGame, i % 2 == 0 ? "ScrollRight" : "ScrollLeft", i % 2 == 0 ? aArea + 1 : aArea);
            await Task.Delay(TimeSpan.FromSeconds(0.5));
        }
        GamePage.AppendRun(pReport, $"levels dialog paged four times, a page every 0.5 s{pLabel}", await pGame.ProbeReportAsync());
        Assert.Equal("1", await pGame.Page.EvaluateAsync<string>(CurrentArea));

        // The map opened directly: its first frame after the navigation began (a page's start runs unthrottled, see
        // GoToAsync, so it is reported from the unthrottled pass only).
        await GoToAsync(pGame, "LevelMap");
        if (mRate == 1)
        {
            var aDirect = await pGame.Page.EvaluateAsync<double>("() => gameProbe.sceneFrames().find((f) => f.scene === 'LevelMap').ms");
            var aRuntime = await pGame.Page.EvaluateAsync<double>("() => gameProbe.runtimeReadyMs");
            pReport.Append(CultureInfo.InvariantCulture, $"map opened directly: its first frame {aDirect:0} ms after the navigation began (the runtime ready at {aRuntime:0} ms)\n");
        }

        // The tower opened directly: its buttons coming in, then the clouds (a new one every 3 s).
        await GoToAsync(pGame, "Tower");
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(2));
        GamePage.AppendRun(pReport, $"tower entry: the buttons come in{pLabel}", await pGame.ProbeReportAsync());
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(4));
        GamePage.AppendRun(pReport, $"tower at rest, clouds drifting{pLabel}", await pGame.ProbeReportAsync());

        // The third village dialogue, due at level 20: its first line typing, one character a frame.
        var aSave = JsonNode.Parse(await pGame.Page.EvaluateAsync<string>($"() => gameProbe.readData('{SaveFile}')"))!.AsObject();
        aSave["mCurLevel"] = 20;
        aSave["mCutsceneIx"] = 2;
        Assert.Equal(string.Empty, await pGame.Page.EvaluateAsync<string>($"t => gameProbe.writeData('{SaveFile}', t)", aSave.ToJsonString()));
        await GoToAsync(pGame, "Village");
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.field('DialogTextDisplay', 'mCharsShown') > 0", 30);
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        GamePage.AppendRun(pReport, $"a village dialogue typing its first line{pLabel}", await pGame.ProbeReportAsync());
        Assert.Equal("True", await pGame.Page.EvaluateAsync<string>("() => gameProbe.field('Cutscenes', 'mCutsceneRunning')"));
    }

    /// <summary>
    /// The page opened again on <paramref name="pScene"/> with the test set (the save in browser storage stays). The
    /// page's start (the runtime's download and start-up, not a screen's frames) runs unthrottled: throttled 4x on a
    /// loaded machine it can take longer than a start is given; the throttling comes back once the screen is there.
    /// </summary>
    private async Task GoToAsync(GamePage pGame, string pScene)
    {
        if (mRate != 1) await ThrottleAsync(1);
        await pGame.Page.GotoAsync($"{mSession.Server.BaseUrl}/?scene={pScene}&{SetQuery}&{GamePage.Canvas2dQuery}");
        await pGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(pGame, $"() => gameProbe.scene() === '{pScene}'", 60);
        if (mRate != 1) await ThrottleAsync(mRate);
    }

    private Task ThrottleAsync(int pRate) =>
        mCdp!.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });
}
