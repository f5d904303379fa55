using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The first-play help and the balloons in the real page, from empty storage through the test-play preferences (the
/// new profile "EditorPlayTest"): the help opens paused over level 1 of the shipped set, turns its pages by itself, by
/// a mouse swipe and by its buttons, and closes; the make-a-match balloon then shows with the board's hint; after a
/// reload the help stays shut; in level 2 a covered-square balloon with its pulsing pointer; with touch emulation a
/// swipe turns a page and a tap on the close button closes the help. The frame times while pages slide and while the
/// pointer pulses on a busy board, normally and with the processor throttled 4x (screenshots to look at).
/// </summary>
[Collection(BrowserCollection3.Name)]
[Trait("Category", "Tutorials")]
public sealed class TutorialHelpPageTests
{
    /// <summary>The pages of the first-play help.</summary>
    private const int Pages = 5;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public TutorialHelpPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private sealed record TutorialState(bool HelpOpen, int Page, int PageCount, bool Sliding, bool AutoStopped, bool Paused, bool BalloonShowing, bool Pointer,
        bool StartHelpFinished, bool FirstMatchMade, string[] Balloons);

    private static async Task<TutorialState> StateAsync(GamePage pGame)
    {
        var aJson = await pGame.Page.EvaluateAsync<JsonElement>("() => gameProbe.tutorial()");
        return new TutorialState(aJson.GetProperty("helpOpen").GetBoolean(), aJson.GetProperty("page").GetInt32(), aJson.GetProperty("pages").GetInt32(),
            aJson.GetProperty("sliding").GetBoolean(), aJson.GetProperty("autoStopped").GetBoolean(), aJson.GetProperty("paused").GetBoolean(),
            aJson.GetProperty("balloonShowing").GetBoolean(), aJson.GetProperty("pointer").GetBoolean(), aJson.GetProperty("startHelpFinished").GetBoolean(),
            aJson.GetProperty("firstMatchMade").GetBoolean(), aJson.GetProperty("balloons").EnumerateArray().Select(static b => b.GetProperty("name").GetString()!).ToArray());
    }

    /// <summary>The titles (terms) of the balloons the tutorial service showed, in order, as its log lines name them.</summary>
    private static List<string> WatchBalloons(GamePage pGame)
    {
        var aTitles = new List<string>();
        pGame.Page.Console += (_, m) =>
        {
            const string Mark = "TutorialScript: balloon \"";
            var aAt = m.Text.IndexOf(Mark, StringComparison.Ordinal);
            if (aAt < 0) return;
            var aStart = aAt + Mark.Length;
            var aEnd = m.Text.IndexOf('"', aStart);
            if (aEnd <= aStart) return;
            lock (aTitles) aTitles.Add(m.Text[aStart..aEnd]);
        };
        return aTitles;
    }

    private static string[] Seen(List<string> pTitles)
    {
        lock (pTitles) return pTitles.ToArray();
    }

    private static Task WaitPageAsync(GamePage pGame, int pPage, int pSeconds) =>
        Match3Page.WaitForAsync(pGame, $"() => {{ const t = gameProbe.tutorial(); return t.helpOpen && t.page === {pPage} && !t.sliding; }}", pSeconds);

    /// <summary>The help opened over the level's first board: from empty storage, a test play of the shipped set's level.</summary>
    private static async Task<GamePage> OpenHelpAsync(BrowserSession pSession, BrowserNewContextOptions? pOptions = null)
    {
        var aGame = await GamePage.OpenAsync(pSession, pOptions, pScene: "Logo", pTutorials: true);
        await Match3Page.StartTestPlayAsync(aGame, 0, pUntilInput: false);
        await Match3Page.WaitForAsync(aGame, "() => { const t = gameProbe.tutorial(); return t.helpOpen && t.paused; }", 60);
        return aGame;
    }

    /// <summary>A drag across the help's pages, by <paramref name="pDx"/> page pixels from their centre.</summary>
    private static async Task SwipeAsync(GamePage pGame, float pDx)
    {
        var aView = await pGame.FindAsync("ScrollSnapRect");
        var aMouse = pGame.Page.Mouse;
        var (aX, aY) = ((float)aView.CentreX - pDx / 2f, (float)aView.CentreY);
        await aMouse.MoveAsync(aX, aY);
        await pGame.WaitFramesAsync(2);
        await aMouse.DownAsync();
        await aMouse.MoveAsync(aX + pDx, aY, new MouseMoveOptions { Steps = 12 });
        await pGame.WaitFramesAsync(2);
        await aMouse.UpAsync();
    }

    private static Task ThrottleAsync(ICDPSession pCdp, int pRate) =>
        pCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });

    /// <summary>The help's pages, whose automatic change the test times by the clock: run alone, with no other page beside it.</summary>
    [Collection(BrowserTimingCollection.Name)]
    [Trait("Category", "Tutorials")]
    public sealed class HelpPages(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        private readonly BrowserSession mSession = pSession;
        private readonly ITestOutputHelper mOutput = pOutput;

        [BrowserFact]
        public async Task TheHelpOpensPausedTurnsItsPagesClosesIntoTheMakeAMatchBalloonAndStaysShutAfterAReload()
        {
            var aReport = new StringBuilder();
            await using var aGame = await OpenHelpAsync(mSession);
            var aTitles = WatchBalloons(aGame);
            var aOpened = DateTime.UtcNow;

            // Page 0, its demonstration running, its text moved in (2 s after the panel's 1 s delay and fade).
            var aState = await StateAsync(aGame);
            Assert.Equal((0, Pages, true), (aState.Page, aState.PageCount, aState.Paused));
            Assert.DoesNotContain("input on", await Match3Page.QueryAsync(aGame, "state"));
            await Task.Delay(TimeSpan.FromSeconds(3.6));
            await Match3Page.ShotAsync(aGame, mOutput, "tutorial-help-page0.png");

            // The first page change comes by itself 8 s after opening; the frame times over it and the next seconds.
            await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            await WaitPageAsync(aGame, 1, 15);
            var aFirstAdvance = (DateTime.UtcNow - aOpened).TotalSeconds;
            Assert.InRange(aFirstAdvance, 7.5, 12);
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            GamePage.AppendRun(aReport, "help pages: the automatic page change at 8 s, the slide and the next page's demonstration", await aGame.ProbeReportAsync());

            // A swipe to the left turns to page 2, a swipe to the right back to page 1.
            await SwipeAsync(aGame, -300f);
            await WaitPageAsync(aGame, 2, 10);
            // Late in its 4 s loop: the text has moved in and the covers are coming back.
            await Task.Delay(TimeSpan.FromSeconds(3.3));
            await Match3Page.ShotAsync(aGame, mOutput, "tutorial-help-after-swipe.png");
            await SwipeAsync(aGame, 300f);
            await WaitPageAsync(aGame, 1, 10);
            Assert.True((await StateAsync(aGame)).Paused);

            // The pages turned by the next and previous buttons, back and forth for 4 s; then the same throttled 4x.
            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
            foreach (var aRate in new[] { 1, 4 })
            {
                await ThrottleAsync(aCdp, aRate);
                try
                {
                    await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                    for (var i = 0; i < 4; i++)
                    {
                        await Match3Page.ClickAsync(aGame, i % 2 == 0 ? "ButtonNext" : "ButtonPrevious");
                        await WaitPageAsync(aGame, i % 2 == 0 ? 2 : 1, 20);
                    }
                    GamePage.AppendRun(aReport, $"help pages: four slides by the buttons{(aRate == 1 ? "" : $", CPU throttled {aRate}x")}", await aGame.ProbeReportAsync());
                }
                finally
                {
                    await ThrottleAsync(aCdp, 1);
                }
            }

            // On to the last page: advancing stops there and the next button changes nothing.
            for (var aPage = 2; aPage < Pages; aPage++)
            {
                await Match3Page.ClickAsync(aGame, "ButtonNext");
                await WaitPageAsync(aGame, aPage, 10);
            }
            Assert.True((await StateAsync(aGame)).AutoStopped);
            await Task.Delay(TimeSpan.FromSeconds(2.8));
            await Match3Page.ShotAsync(aGame, mOutput, "tutorial-help-last-page.png");
            await Match3Page.ClickAsync(aGame, "ButtonNext");
            await Task.Delay(TimeSpan.FromSeconds(1));
            Assert.Equal(Pages - 1, (await StateAsync(aGame)).Page);

            // Closing: the game goes on, the flag is saved, the make-a-match balloon shows beside the hint's swap.
            await Match3Page.ClickAsync(aGame, "ButtonClose");
            await Match3Page.WaitForAsync(aGame, "() => { const t = gameProbe.tutorial(); return !t.helpOpen && !t.paused && t.startHelpFinished; }", 10);
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.tutorial().balloons.some(b => b.name === 'MakeMatchPanels')", 10);
            Assert.Equal("True", await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('HintMatch', 'mShowing')"));
            Assert.Contains("TUT_MakeAMatch", Seen(aTitles));
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('state').includes('Playing Playing input on')", 10);
            await Task.Delay(TimeSpan.FromSeconds(0.8));
            await Match3Page.ShotAsync(aGame, mOutput, "tutorial-make-a-match-balloon.png");
            var aSave = await SavedFlagsAsync(aGame);
            Assert.True(aSave.StartHelpFinished);

            // The hint's swap makes the first match: the balloon goes and the flag is kept.
            var aHint = (await Match3Page.QueryAsync(aGame, "hint")).Split(' ').Select(int.Parse).ToArray();
            await Match3Page.DragAsync(aGame, (aHint[1], aHint[0]), (aHint[3], aHint[2]));
            // The match is told to the service as a queued event, handled at a check when no other balloon is due.
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.tutorial().firstMatchMade", 60);
            Assert.DoesNotContain("MakeMatchPanels", (await StateAsync(aGame)).Balloons);
            Assert.True((await SavedFlagsAsync(aGame)).FirstMatchMade);

            // After a reload the pending test play starts the level again: neither the help nor the make-a-match balloon.
            await aGame.Page.ReloadAsync();
            await aGame.WaitReadyAsync();
            var aAfterReload = WatchBalloons(aGame);
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Game' && gameProbe.match3('state').includes('Playing Playing input on')", 60);
            await Task.Delay(TimeSpan.FromSeconds(3));
            var aReloaded = await StateAsync(aGame);
            Assert.False(aReloaded.HelpOpen);
            Assert.True(aReloaded.StartHelpFinished && aReloaded.FirstMatchMade);
            Assert.DoesNotContain("TUT_MakeAMatch", Seen(aAfterReload));
            await Match3Page.ShotAsync(aGame, mOutput, "tutorial-after-reload.png");

            mOutput.WriteLine(aReport.ToString());
            await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "tutorial-help-frame-times.txt"), aReport.ToString());
            Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Tutorial", StringComparison.Ordinal) || p.Contains("Help", StringComparison.Ordinal));
        }
    }

    /// <summary>The profile's save as the page's storage holds it: the help finished, the first match made.</summary>
    private static async Task<(bool StartHelpFinished, bool FirstMatchMade)> SavedFlagsAsync(GamePage pGame)
    {
        var aText = await pGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", Engine.Crypto.Md5.HexUpper(Game.Scenes.EditorTestPlay.TestPlayProfile) + ".json");
        Assert.False(string.IsNullOrEmpty(aText), "the profile's save is not in the page's storage");
        using var aSave = JsonDocument.Parse(aText!);
        return (aSave.RootElement.GetProperty("mStartHelpFinished").GetBoolean(), aSave.RootElement.GetProperty("mFirstMatchMade").GetBoolean());
    }

    [BrowserFact]
    public async Task InTheSecondLevelACoveredSquareBalloonShowsWithItsPulsingPointerOnABusyBoard()
    {
        var aReport = new StringBuilder();
        await using var aGame = await OpenHelpAsync(mSession);
        var aTitles = WatchBalloons(aGame);
        await Task.Delay(TimeSpan.FromSeconds(1.6));
        await Match3Page.ClickAsync(aGame, "ButtonClose");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.tutorial().startHelpFinished", 10);

        // Level 2 of the set (index 1, with covered-twice squares), a second test play of the same profile. Its goal
        // balloon may come as soon as play begins: the check clock goes on from level to level.
        var aFrom = Seen(aTitles).Length;
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginTestPlay(1, 0, '')"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() !== 'Game'", 30);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Game' && gameProbe.match3('state').includes('Playing Playing input on')", 60);

        // The goal balloon first (after any rune balloon the board calls for), then the covered-square balloon.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.tutorial().balloons.some(b => b.name === 'TutorialPanels') && gameProbe.tutorial().pointer", 90);
        while (!Seen(aTitles).Skip(aFrom).Contains("TUT_DoublyCoveredTile"))
        {
            await Match3Page.WaitForAsync(aGame, "() => !gameProbe.tutorial().balloonShowing", 20);
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.tutorial().balloonShowing", 30);
        }
        var aLevelTitles = Seen(aTitles).Skip(aFrom).ToList();
        mOutput.WriteLine("Balloons in level 2: " + string.Join(", ", aLevelTitles));
        Assert.True(aLevelTitles.IndexOf("TUT_ClearAllTiles") is >= 0 and var aGoal && aGoal < aLevelTitles.IndexOf("TUT_DoublyCoveredTile"),
            "the goal balloon did not come before the covered-square balloon");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.tutorial().pointer", 5);
        await Task.Delay(TimeSpan.FromSeconds(0.9));
        var aAngle = await AngleAsync(aGame);
        await Match3Page.ShotAsync(aGame, mOutput, "tutorial-covered-square-balloon.png");

        // The pointer pulses on while the bot plays the board (swaps, clears, cascades): 1.5 s normally, 1.5 s throttled 4x.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        foreach (var aRate in new[] { 1, 4 })
        {
            await ThrottleAsync(aCdp, aRate);
            try
            {
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                GamePage.AppendRun(aReport, $"a balloon with the pointer's pulse while the bot plays{(aRate == 1 ? "" : $", CPU throttled {aRate}x")}", await aGame.ProbeReportAsync());
            }
            finally
            {
                await ThrottleAsync(aCdp, 1);
            }
        }
        Assert.True(await AngleAsync(aGame) > aAngle, "the pointer's pulse did not go on");

        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "tutorial-balloon-frame-times.txt"), aReport.ToString());
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Tutorial", StringComparison.Ordinal));
    }

    private static Task<double> AngleAsync(GamePage pGame) => pGame.Page.EvaluateAsync<double>("() => gameProbe.tutorial().angle");

    [BrowserFact]
    public async Task OnATouchScreenASwipeTurnsAHelpPageAndATapOnTheCloseButtonClosesIt()
    {
        var aTouch = new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1366, Height = 768 }, DeviceScaleFactor = 1, HasTouch = true };
        await using var aGame = await OpenHelpAsync(mSession, aTouch);
        await Task.Delay(TimeSpan.FromSeconds(1.6));
        var aView = await aGame.FindAsync("ScrollSnapRect");
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        var (aX, aY) = (aView.CentreX + 150, aView.CentreY);
        await Match3Page.TouchAsync(aCdp, "touchStart", aX, aY);
        for (var i = 1; i <= 10; i++)
        {
            await aGame.WaitFramesAsync(1);
            await Match3Page.TouchAsync(aCdp, "touchMove", aX - 30 * i, aY);
        }
        await Match3Page.TouchAsync(aCdp, "touchEnd", 0, 0);
        await WaitPageAsync(aGame, 1, 10);
        Assert.Equal(0, await aGame.Page.EvaluateAsync<double>("() => window.scrollX + window.scrollY"));
        await Task.Delay(TimeSpan.FromSeconds(2.8));
        await Match3Page.ShotAsync(aGame, mOutput, "tutorial-help-touch-swipe.png");

        var aClose = await aGame.FindAsync("ButtonClose");
        await aGame.Page.Touchscreen.TapAsync((float)aClose.CentreX, (float)aClose.CentreY);
        await Match3Page.WaitForAsync(aGame, "() => { const t = gameProbe.tutorial(); return !t.helpOpen && !t.paused && t.startHelpFinished; }", 10);
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Tutorial", StringComparison.Ordinal) || p.Contains("Help", StringComparison.Ordinal));
    }
}
