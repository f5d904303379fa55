using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// Two tabs of the game in one browser share its storage: while the game runs in the first, a second tab of the same
/// browser shows that the game is open elsewhere, starts nothing and writes nothing; once the first tab is closed the
/// second starts the game.
/// </summary>
[Collection(BrowserCollection3.Name)]
[Trait("Category", "Storage")]
public sealed class TwoTabsPageTests
{
    private const string WaitingMark = "game-waiting-for-other-tab";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public TwoTabsPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>The keys and values of the page's local storage but the game's log files, in key order.</summary>
    private static Task<string> PlayerFilesAsync(IPage pPage) =>
        pPage.EvaluateAsync<string>("() => JSON.stringify(Object.keys(localStorage).filter((k) => !k.includes('.txt')).sort().map((k) => [k, localStorage.getItem(k)]))");

    private static Task<bool> MarkedAsync(IPage pPage, string pMark) =>
        pPage.EvaluateAsync<bool>("m => performance.getEntriesByName(m).length > 0", pMark);

    [BrowserFact]
    public async Task ASecondTabWaitsWritingNothingAndStartsTheGameWhenTheFirstCloses()
    {
        // The first tab runs the game to its main menu and writes a returning player's files.
        await using var aFirst = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await Match3Page.WaitForAsync(aFirst, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.Equal(string.Empty, await aFirst.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", "Player"));
        var aPlayerFiles = await PlayerFilesAsync(aFirst.Page);
        Assert.Contains("PlayerPrefs.json", aPlayerFiles, StringComparison.Ordinal);

        var aPage = await aFirst.Context.NewPageAsync();
        var aSecond = new GamePage(aFirst.Context, aPage);
        // The second tab counts its own writes to the storage (the first goes on writing its log meanwhile).
        await aPage.AddInitScriptAsync(@"(() => {
            window.storageWrites = 0;
            for (const name of ['setItem', 'removeItem', 'clear']) {
                const own = Storage.prototype[name];
                Storage.prototype[name] = function (...args) { window.storageWrites++; return own.apply(this, args); };
            }
        })()");
        await aPage.GotoAsync($"{mSession.Server.BaseUrl}/?scene=Logo&{GamePage.Canvas2dQuery}");
        await aPage.WaitForFunctionAsync($"() => performance.getEntriesByName('{WaitingMark}').length > 0", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        await Task.Delay(TimeSpan.FromSeconds(3));
        var aShot = Path.Combine(TestEnvironment.OutputFolder, "two-tabs-second-waiting.png");
        await aPage.ScreenshotAsync(new PageScreenshotOptions { Path = aShot });
        mOutput.WriteLine($"Screenshot: {aShot}");
        Assert.True(await aPage.Locator("#other-tab").IsVisibleAsync());
        Assert.Equal("The game is open in another tab. Close it to play here.", await aPage.Locator("#other-tab").TextContentAsync());
        // The second tab runs no game (no probe, no running mark) and has written nothing; every file the first tab had
        // is still there.
        Assert.False(await MarkedAsync(aPage, GamePage.RunningMark));
        Assert.False(await aPage.EvaluateAsync<bool>("() => !!(window.gameProbe && gameProbe.ready)"));
        Assert.Equal(0, await aPage.EvaluateAsync<int>("() => window.storageWrites"));
        Assert.Equal(aPlayerFiles, await PlayerFilesAsync(aPage));
        // The first tab plays on.
        await aFirst.WaitFramesAsync(10);

        // The first tab closed: the second takes the lock and starts the game on the same files.
        await aFirst.Page.CloseAsync();
        await aSecond.WaitReadyAsync();
        await Match3Page.WaitForAsync(aSecond, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.False(await aPage.Locator("#other-tab").IsVisibleAsync());
        Assert.True(await aPage.EvaluateAsync<int>("() => window.storageWrites") > 0, "the game in the second tab wrote nothing");
        Assert.True(aSecond.Problems.Count == 0, string.Join("\n", aSecond.Problems));
    }

    [BrowserFact]
    public async Task AReloadedTabStartsTheGameAgain()
    {
        await using var aGame = await GamePage.OpenAsync(mSession);
        for (var i = 0; i < 3; i++)
        {
            await aGame.Page.ReloadAsync();
            await aGame.WaitReadyAsync();
            Assert.True(await MarkedAsync(aGame.Page, GamePage.RunningMark));
        }
        Assert.Empty(aGame.Problems);
    }
}
