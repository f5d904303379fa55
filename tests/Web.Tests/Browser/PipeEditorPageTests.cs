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
}
