using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>What the browser tests of a match-3 level do on the page: wait, read the level's probe, drag, take pictures.</summary>
internal static class Match3Page
{
    /// <summary>The page's match-3 probe: "hint", "runes", "state", "squares", "effects", "powers".</summary>
    public static Task<string> QueryAsync(GamePage pGame, string pQuery) =>
        pGame.Page.EvaluateAsync<string>("q => gameProbe.match3(q)", pQuery);

    /// <summary>Waits for a condition of the page, or fails with the scene, the level's state and what the page reported.</summary>
    public static async Task WaitForAsync(GamePage pGame, string pCondition, int pSeconds)
    {
        try
        {
            await pGame.Page.WaitForFunctionAsync(pCondition, null, new PageWaitForFunctionOptions { Timeout = pSeconds * 1000, PollingInterval = 50 });
        }
        catch (TimeoutException aEx)
        {
            var aState = await QueryAsync(pGame, "state");
            throw new TimeoutException($"Waited {pSeconds} s for {pCondition}; scene {await pGame.Page.EvaluateAsync<string>("() => gameProbe.scene()")}, "
                + $"state \"{aState}\". Problems: {string.Join("; ", pGame.Problems)}", aEx);
        }
    }

    /// <summary>
    /// The game from its logos to the main menu, then the test play of a level handed over as the level editor does
    /// it (the logos again, then the level), until the board is in play with input on. With <paramref name="pSetText"/>
    /// the set is first handed to the game under <paramref name="pSetPath"/>; without a path the shipped set is played.
    /// A level won as play begins never turns input on: with <paramref name="pUntilInput"/> false only the scene is awaited.
    /// </summary>
    public static async Task StartTestPlayAsync(GamePage pGame, int pLevel, string? pSetPath = null, string? pSetText = null, bool pUntilInput = true)
    {
        await WaitForAsync(pGame, "() => ['MainMenu', 'GameEditor'].includes(gameProbe.scene())", 60);
        if (pSetPath is not null && pSetText is not null)
        {
            Assert.True(await pGame.Page.EvaluateAsync<bool>("([p, t]) => gameProbe.addLevelSet(p, t)", new[] { pSetPath, pSetText }),
                $"the page refused the level set {pSetPath}. Problems: {string.Join("; ", pGame.Problems)}");
        }
        Assert.True(await pGame.Page.EvaluateAsync<bool>("([l, s]) => gameProbe.beginTestPlay(l, 0, s)", new object[] { pLevel, pSetPath ?? string.Empty }));
        await WaitForAsync(pGame, "() => gameProbe.scene() === 'Game'", 60);
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        if (pUntilInput) await WaitForAsync(pGame, "() => gameProbe.match3('state').includes('Playing Playing input on')", 60);
    }

    /// <summary>Waits until the board is at rest: the runes, the squares and the states unchanged for 0.8 s, no effect queued.</summary>
    public static async Task WaitSettledAsync(GamePage pGame)
    {
        await Task.Delay(TimeSpan.FromMilliseconds(300));
        string? aLast = null;
        var aSame = 0;
        for (var i = 0; i < 300 && aSame < 8; i++)
        {
            await Task.Delay(100);
            var aNow = await QueryAsync(pGame, "runes") + await QueryAsync(pGame, "squares") + await QueryAsync(pGame, "state") + await QueryAsync(pGame, "effects");
            aSame = aNow == aLast && aNow.Contains("queued 0 ", StringComparison.Ordinal) ? aSame + 1 : 0;
            aLast = aNow;
        }
        Assert.True(aSame >= 8, "the board did not come to rest");
    }

    /// <summary>Presses the rune on square (row, column) and drags it onto another square, as a player's mouse does.</summary>
    public static async Task DragAsync(GamePage pGame, (int Row, int Column) pFrom, (int Row, int Column) pTo)
    {
        var aFrom = await pGame.FindAsync($"Square_{pFrom.Row}_{pFrom.Column}");
        var aTo = await pGame.FindAsync($"Square_{pTo.Row}_{pTo.Column}");
        var aMouse = pGame.Page.Mouse;
        await aMouse.MoveAsync((float)aFrom.CentreX, (float)aFrom.CentreY);
        await pGame.WaitFramesAsync(2);
        await aMouse.DownAsync();
        await aMouse.MoveAsync((float)aTo.CentreX, (float)aTo.CentreY, new MouseMoveOptions { Steps = 6 });
        await pGame.WaitFramesAsync(3);
        await aMouse.UpAsync();
    }

    /// <summary>A click (press and release a few frames apart) at the centre of an object.</summary>
    public static async Task ClickAsync(GamePage pGame, string pObject)
    {
        var aRect = await pGame.FindAsync(pObject);
        var aMouse = pGame.Page.Mouse;
        await aMouse.MoveAsync((float)aRect.CentreX, (float)aRect.CentreY, new MouseMoveOptions { Steps = 3 });
        await pGame.WaitFramesAsync(2);
        await aMouse.DownAsync();
        await pGame.WaitFramesAsync(2);
        await aMouse.UpAsync();
    }

    /// <summary>The probe's grid (a row per line, values apart by spaces) as numbers; "." reads as -1.</summary>
    public static int[][] Grid(string pText) => pText
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(static l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(static c => c == "." ? -1 : int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
        .ToArray();

    /// <summary>A picture of the canvas under the test output, named in the test's log.</summary>
    public static async Task ShotAsync(GamePage pGame, ITestOutputHelper pOutput, string pFile)
    {
        var aPath = Path.Combine(TestEnvironment.OutputFolder, pFile);
        await pGame.Page.Locator("#game").ScreenshotAsync(new LocatorScreenshotOptions { Path = aPath });
        pOutput.WriteLine($"Screenshot: {aPath}");
    }

    /// <summary>One touch event sent as a phone sends it ("touchStart", "touchMove" at a point; "touchEnd" lifts the finger).</summary>
    public static Task TouchAsync(Microsoft.Playwright.ICDPSession pCdp, string pType, double pX, double pY)
    {
        var aPoints = pType == "touchEnd"
            ? Array.Empty<Dictionary<string, object>>()
            : [new Dictionary<string, object> { ["x"] = pX, ["y"] = pY, ["id"] = 1 }];
        return pCdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = pType, ["touchPoints"] = aPoints });
    }
}
