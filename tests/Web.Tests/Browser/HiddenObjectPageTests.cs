using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The hidden-object scenes in the real page: a hidden-object level of the board-game set started through the
/// test-play preferences (the scene loader picks its scene) and played by clicks at the objects' clickable patches
/// (the list after the slide-in, a copy in mid-flight, the hint burst with a short refill, the win dialog, the door
/// panel filling and its lock); each of the three scenes opened directly; the list in Russian.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "HiddenObjects")]
public sealed class HiddenObjectPageTests
{
    private const string Set = "Levels/BoardGames";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public HiddenObjectPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static Task<string> StateAsync(GamePage pGame) => pGame.Page.EvaluateAsync<string>("() => gameProbe.hogState()");

    /// <summary>Clicks the next object still to be found at its clickable patch, as a player's mouse does.</summary>
    private static async Task FindNextAsync(GamePage pGame)
    {
        var aPoint = await pGame.Page.EvaluateAsync<JsonElement?>("() => gameProbe.hogNextPoint()");
        Assert.True(aPoint is { ValueKind: JsonValueKind.Object }, "no object with a clickable patch is left");
        var aX = (float)aPoint!.Value.GetProperty("x").GetDouble();
        var aY = (float)aPoint.Value.GetProperty("y").GetDouble();
        var aMouse = pGame.Page.Mouse;
        await aMouse.MoveAsync(aX, aY, new MouseMoveOptions { Steps = 2 });
        await pGame.WaitFramesAsync(2);
        await aMouse.DownAsync();
        await pGame.WaitFramesAsync(2);
        await aMouse.UpAsync();
    }

    [BrowserFact]
    public async Task AHiddenObjectLevelOfTheSetIsPlayedFromTheListToTheDoorPanelAndLeaves()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        var aLevel = await aGame.Page.EvaluateAsync<int>("s => gameProbe.hogLevelIndex(s, 1, 0)", Set);
        Assert.True(aLevel >= 0, "the board-game set has no level of scene 2, record 0");
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.hogHintRefill(3)"));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("([l, s]) => gameProbe.beginTestPlay(l, 0, s)", new object[] { aLevel, Set }));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'HiddenObject2'", 60);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 30);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-scene-after-slide-in.png");

        await FindNextAsync(aGame);
        await Task.Delay(TimeSpan.FromSeconds(1.75));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-copy-in-flight.png");

        await Task.Delay(TimeSpan.FromSeconds(2));
        await Match3Page.ClickAsync(aGame, "ButtonHint");
        await Task.Delay(TimeSpan.FromSeconds(0.3));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-hint-burst.png");

        for (var i = 0; i < 40 && (await StateAsync(aGame)).StartsWith("Playing left ", StringComparison.Ordinal)
            && !(await StateAsync(aGame)).StartsWith("Playing left 0 ", StringComparison.Ordinal); i++)
        {
            await FindNextAsync(aGame);
            await Task.Delay(TimeSpan.FromSeconds(0.3));
        }
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().endsWith('dialog Idle')", 40);
        await Match3Page.ShotAsync(aGame, mOutput, "hog-win-dialog.png");
        Assert.Equal("3", await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('UIWinDialog', 'mStarsTotal')"));

        await Match3Page.ClickAsync(aGame, "ButtonOK");
        await Task.Delay(TimeSpan.FromSeconds(4.6));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-door-filling.png");
        await Task.Delay(TimeSpan.FromSeconds(1.4));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-door-lock.png");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'GameEditor' || gameProbe.scene() === 'MainMenu'", 30);
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("HOG", StringComparison.Ordinal) || p.Contains("HiddenObject", StringComparison.Ordinal));
    }

    [BrowserFact]
    public Task TheFirstSceneOpensDirectly() => OpenDirectlyAsync("HiddenObject1");

    [BrowserFact]
    public Task TheSecondSceneOpensDirectly() => OpenDirectlyAsync("HiddenObject2");

    [BrowserFact]
    public Task TheThirdSceneOpensDirectly() => OpenDirectlyAsync("HiddenObject3");

    private async Task OpenDirectlyAsync(string pScene)
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: pScene);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 60);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, $"hog-direct-{pScene}.png");
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("HiddenObject", StringComparison.Ordinal));
    }

    [BrowserFact]
    public async Task TheListIsShownInRussian()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "HiddenObject1");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.hogLanguage('Russian')"));
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 30);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-list-russian.png");
    }
}
