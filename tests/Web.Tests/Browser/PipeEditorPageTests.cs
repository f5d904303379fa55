using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The pipe-pack editor in the real page (<c>?scene=PipePuzzleEditor</c>), worked with the mouse as a level designer
/// would: pick a palette slot, paint cells by dragging, grow the grid with the size slider, toggle the mask pad, and
/// test-play the level inside the editor, then Stop.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Editors")]
public sealed class PipeEditorPageTests
{
    private const string Scene = "PipePuzzleEditor";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public PipeEditorPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static async Task<JsonElement> StateAsync(GamePage pGame)
    {
        var aText = await pGame.Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.pipeEditor())");
        return JsonDocument.Parse(aText).RootElement.Clone();
    }

    private static int[] Cells(JsonElement pState) => [.. pState.GetProperty("cells").EnumerateArray().Select(static c => c.GetInt32())];

    private async Task ShotAsync(GamePage pGame, string pName)
    {
        var aShot = Path.Combine(TestEnvironment.OutputFolder, $"pipe-editor-{pName}.png");
        await pGame.Page.ScreenshotAsync(new PageScreenshotOptions { Path = aShot });
        mOutput.WriteLine($"Screenshot: {aShot}");
    }

    private static async Task ClickAsync(GamePage pGame, string pName)
    {
        var aRect = await pGame.FindAsync(pName);
        await pGame.Page.Mouse.ClickAsync((float)aRect.CentreX, (float)aRect.CentreY);
        await pGame.WaitFramesAsync(3);
    }

    [BrowserFact]
    public async Task PaintResizeThePadAndATestPlayInsideTheEditorEndedByStop()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: Scene);
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.pipeEditor().size === 7", null, new PageWaitForFunctionOptions { Timeout = 60_000 });
        var aState = await StateAsync(aGame);
        Assert.Equal((0, 0, 49), (aState.GetProperty("level").GetInt32(), aState.GetProperty("difficulty").GetInt32(), Cells(aState).Length));

        // Slot 2 paints pipe 1; the press cell is not entered with the button held, the cells entered after it are.
        await ClickAsync(aGame, "Slot2");
        var aFirst = await aGame.FindAsync("PipeCell8");
        await aGame.Page.Mouse.MoveAsync((float)aFirst.CentreX, (float)aFirst.CentreY);
        await aGame.Page.Mouse.DownAsync();
        await aGame.WaitFramesAsync(2);
        foreach (var aCell in new[] { 9, 10, 11 })
        {
            var aRect = await aGame.FindAsync("PipeCell" + aCell);
            await aGame.Page.Mouse.MoveAsync((float)aRect.CentreX, (float)aRect.CentreY, new MouseMoveOptions { Steps = 3 });
            await aGame.WaitFramesAsync(2);
        }
        await aGame.Page.Mouse.UpAsync();
        await aGame.WaitFramesAsync(3);
        var aPainted = Cells(await StateAsync(aGame));
        Assert.Equal([1, 1, 1], aPainted[9..12]);
        await ShotAsync(aGame, "painted");

        // The size slider's first step to the right: the grid is rebuilt at 9 x 9 with the painted grid centred.
        var aSlider = await aGame.FindAsync("SliderBoardSize");
        var aY = (float)aSlider.CentreY;
        // The handle runs along the middle 200 of the slider's 220 units: a quarter of the way is the step to 1.
        var aStepX = (float)(aSlider.CentreX - aSlider.W * 50.0 / 220.0);
        await aGame.Page.Mouse.MoveAsync((float)(aSlider.CentreX - aSlider.W * 0.45), aY);
        await aGame.Page.Mouse.DownAsync();
        await aGame.Page.Mouse.MoveAsync(aStepX, aY, new MouseMoveOptions { Steps = 4 });
        await aGame.Page.Mouse.UpAsync();
        await aGame.WaitFramesAsync(3);
        aState = await StateAsync(aGame);
        Assert.Equal((9, 81), (aState.GetProperty("size").GetInt32(), Cells(aState).Length));
        Assert.Equal([1, 1, 1], Cells(aState)[(2 * 9 + 3)..(2 * 9 + 6)]);

        // Slot 2 is the straight left-right pipe (0 0 0 1 1 1 0 0 0); the pad's top middle button opens its top.
        Assert.Equal([0, 0, 0, 1, 1, 1, 0, 0, 0], aState.GetProperty("flags").EnumerateArray().Select(static f => f.GetInt32()));
        await ClickAsync(aGame, "Flag1");
        aState = await StateAsync(aGame);
        Assert.Equal([0, 1, 0, 1, 1, 1, 0, 0, 0], aState.GetProperty("flags").EnumerateArray().Select(static f => f.GetInt32()));
        await ShotAsync(aGame, "resized");

        await ClickAsync(aGame, "Play");
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.pipeEditor().playing && gameProbe.pipeEditor().alpha === 0", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        await aGame.WaitFramesAsync(180);
        await ShotAsync(aGame, "test-play");
        await ClickAsync(aGame, "Stop");
        await aGame.Page.WaitForFunctionAsync("() => !gameProbe.pipeEditor().playing && gameProbe.pipeEditor().alpha === 1", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        await ShotAsync(aGame, "stopped");
    }

    private static BrowserNewContextOptions FramesScreen() => new()
    {
        ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
        DeviceScaleFactor = 1,
    };

    /// <summary>
    /// The pipe-pack editor's frame times, normally and with the processor throttled 4x, each in a new page (written
    /// to "pipe-editor-frame-times.txt"): at rest on the first 7 x 7 level; a stroke painting a row back and forth for
    /// 3 s; the frame that rebuilds the grid at 11 x 11 (the size slider's middle step); a test play from the press on
    /// Play to the pipe game's first frame in play (input on) and from Stop to the panel back and faded in.
    /// </summary>
    [BrowserFact]
    public async Task ThePipeEditorsFrameTimesTheElevenGridsFrameAndTheTestPlaysTimesAreReported()
    {
        var aReport = new StringBuilder();
        foreach (var aRate in new[] { 1, 4 })
        {
            var aLabel = aRate == 1 ? string.Empty : $", CPU throttled {aRate}x";
            await using var aGame = await GamePage.OpenAsync(mSession, FramesScreen(), pScene: Scene);
            await aGame.Page.WaitForFunctionAsync("() => gameProbe.pipeEditor().size === 7", null, new PageWaitForFunctionOptions { Timeout = 60_000 });
            await ClickAsync(aGame, "Slot2");
            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
            await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = aRate });
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(1));
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await Task.Delay(TimeSpan.FromSeconds(3));
                GamePage.AppendRun(aReport, $"pipe editor at rest, a 7 x 7 level shown{aLabel}", await aGame.ProbeReportAsync());

                // Row 1 of the grid (cells 7 to 13) swept right and left with the button held.
                var aLeft = await aGame.FindAsync("PipeCell7");
                var aRight = await aGame.FindAsync("PipeCell13");
                await aGame.Page.Mouse.MoveAsync((float)aLeft.CentreX, (float)aLeft.CentreY);
                await aGame.Page.Mouse.DownAsync();
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                var aUntil = DateTime.UtcNow.AddSeconds(3);
                for (var aToRight = true; DateTime.UtcNow < aUntil; aToRight = !aToRight)
                {
                    var aTo = aToRight ? aRight : aLeft;
                    await aGame.Page.Mouse.MoveAsync((float)aTo.CentreX, (float)aTo.CentreY, new MouseMoveOptions { Steps = 12 });
                }
                GamePage.AppendRun(aReport, $"painting a row back and forth{aLabel}", await aGame.ProbeReportAsync());
                await aGame.Page.Mouse.UpAsync();
                await aGame.WaitFramesAsync(3);
                var aPainted = Cells(await StateAsync(aGame));
                Assert.Equal([1, 1, 1, 1, 1, 1], aPainted[8..14]);

                // The size slider dragged to its middle step: the grid rebuilt at 11 x 11 in one frame.
                var aSlider = await aGame.FindAsync("SliderBoardSize");
                var aY = (float)aSlider.CentreY;
                await aGame.Page.Mouse.MoveAsync((float)(aSlider.CentreX - aSlider.W * 0.45), aY);
                await aGame.Page.Mouse.DownAsync();
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await FrameNotes.StartAsync(aGame, "() => gameProbe.pipeEditor().size === 11");
                await aGame.Page.Mouse.MoveAsync((float)aSlider.CentreX, aY, new MouseMoveOptions { Steps = 4 });
                await aGame.Page.Mouse.UpAsync();
                var (aGridAt, aBeforeGrid) = await FrameNotes.WaitAsync(aGame);
                await Task.Delay(TimeSpan.FromSeconds(0.5));
                aReport.Append(CultureInfo.InvariantCulture, $"the frame that shows the 11 x 11 grid{aLabel}: {aGridAt - aBeforeGrid:0} ms from the end of the frame before it to the end of its own\n");
                GamePage.AppendRun(aReport, $"the slider drag with the 11 x 11 rebuild{aLabel}", await aGame.ProbeReportAsync());
                Assert.Equal(121, Cells(await StateAsync(aGame)).Length);

                // Play: from the press to the pipe game's first frame in play; Stop: to the panel back at full alpha.
                var aPlay = await aGame.FindAsync("Play");
                await FrameNotes.StartAsync(aGame, "() => gameProbe.field('PipePuzzleSimpleController', 'mState') === 'Play'");
                var aPressedAt = await FrameNotes.NowAsync(aGame);
                await aGame.Page.Mouse.ClickAsync((float)aPlay.CentreX, (float)aPlay.CentreY);
                var (aPlayable, _) = await FrameNotes.WaitAsync(aGame);
                aReport.Append(CultureInfo.InvariantCulture, $"test play{aLabel}: {aPlayable - aPressedAt:0} ms from the press on Play to the pipe game's first frame in play\n");
                await aGame.WaitFramesAsync(60);
                var aStop = await aGame.FindAsync("Stop");
                await FrameNotes.StartAsync(aGame, "() => { const s = gameProbe.pipeEditor(); return !s.playing && s.alpha === 1; }");
                var aStoppedAt = await FrameNotes.NowAsync(aGame);
                await aGame.Page.Mouse.ClickAsync((float)aStop.CentreX, (float)aStop.CentreY);
                var (aBack, _) = await FrameNotes.WaitAsync(aGame);
                aReport.Append(CultureInfo.InvariantCulture, $"end of the test play{aLabel}: {aBack - aStoppedAt:0} ms from the press on Stop to the editor's panel back at full alpha\n");
            }
            finally
            {
                await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
            }
            Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Pipe", StringComparison.Ordinal));
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "pipe-editor-frame-times.txt"), aReport.ToString());
    }
}
