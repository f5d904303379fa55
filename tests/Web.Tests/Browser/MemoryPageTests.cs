using System.Text;
using System.Text.Json;
using Game.Match3;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A memory level in the real page: started through the test-play preferences on a new profile, whose first memory
/// level opens the memory help page (closed by its button, the flag then in the saved profile); two different cards
/// turned by the mouse and turning back, a pair found; then a 30-card level entered as the level map enters one and won
/// by the test hook's bot, with the closing flip and the slide-out, and the frame times of that ending.
/// </summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "BoardGames")]
public sealed class MemoryPageTests
{
    private const string SetPath = "Levels/BrowserTests/BoardGamesFixture";

    /// <summary>The profile a test play makes when it finds none.</summary>
    private const string TestPlayer = "EditorPlayTest";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public MemoryPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>One memory level (casual and expert) on the effects fixture's squares.</summary>
    private static string FixtureSet()
    {
        var aSet = EffectsFixture.Set();
        foreach (var aLevel in aSet.mLevels0!.Concat(aSet.mLevels1!))
        {
            aLevel.mGamePlayMode = GameTypes.MEMORY;
            aLevel.mLoseVals = [99, 600];
        }
        aSet.mLevelSetName = "BrowserBoardGames";
        return LevelSetFile.Write(aSet);
    }

    private sealed record Card(double X, double Y, double W, double H, int Picture, bool Up)
    {
        public float CX => (float)(X + W / 2);
        public float CY => (float)(Y + H / 2);
    }

    private static async Task<List<Card>> CardsAsync(GamePage pGame)
    {
        var aCards = await pGame.Page.EvaluateAsync<JsonElement>("() => gameProbe.memoryCards()");
        return aCards.EnumerateArray().Select(static c => new Card(c.GetProperty("x").GetDouble(), c.GetProperty("y").GetDouble(), c.GetProperty("w").GetDouble(),
            c.GetProperty("h").GetDouble(), c.GetProperty("picture").GetInt32(), c.GetProperty("up").GetBoolean())).ToList();
    }

    private static async Task ClickCardAsync(GamePage pGame, Card pCard)
    {
        var aMouse = pGame.Page.Mouse;
        await aMouse.MoveAsync(pCard.CX, pCard.CY, new MouseMoveOptions { Steps = 3 });
        await pGame.WaitFramesAsync(2);
        await aMouse.DownAsync();
        await pGame.WaitFramesAsync(1);
        await aMouse.UpAsync();
    }

    private static Task<string> StateAsync(GamePage pGame) => pGame.Page.EvaluateAsync<string>("() => gameProbe.memory('state')");

    [BrowserFact]
    public async Task TheHelpPageOpensOnANewProfileClosesAndSavesCardsTurnByTheMouseAndTheBotWinsA30CardBoard()
    {
        var aReport = new StringBuilder();
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pTutorials: true);
        await Match3Page.StartTestPlayAsync(aGame, 0, SetPath, FixtureSet(), pUntilInput: false);

        // The new profile's first memory level: the help page opens over the board, which waits paused.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'Memory'", 60);
        await Task.Delay(TimeSpan.FromSeconds(3.6));
        await Match3Page.ShotAsync(aGame, mOutput, "memory-help-page.png");
        Assert.EndsWith("select no", await StateAsync(aGame));
        await Match3Page.ClickAsync(aGame, "ButtonClose");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'None' && gameProbe.memory('state').endsWith('select yes')", 10);
        await Task.Delay(TimeSpan.FromSeconds(0.8));
        await Match3Page.ShotAsync(aGame, mOutput, "memory-help-closed.png");
        var aSaveText = await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", Engine.Crypto.Md5.HexUpper(TestPlayer) + ".json");
        Assert.False(string.IsNullOrEmpty(aSaveText), "the profile's save is not in the page's storage");
        using (var aSave = JsonDocument.Parse(aSaveText!))
        {
            var aFlags = aSave.RootElement.GetProperty("mHelpShownMinigame").EnumerateArray().Select(static f => f.GetBoolean()).ToList();
            Assert.True(aFlags[(int)GameTypes.MEMORY]);
            Assert.Equal(1, aFlags.Count(static f => f));
        }

        // Two different pictures, caught while they show; then a pair.
        var aCards = await CardsAsync(aGame);
        Assert.Equal(24, aCards.Count);
        // The other games' pages, each in the middle of its demonstration, closed by the button.
        foreach (var (aPage, aState, aShot) in new[] { ("Jigsaw", "Jigsaw", "help-jigsaw-page.png"), ("Slider", "Slider", "help-slider-page.png"), ("PipePuzzleSimple", "SimplePipe", "help-pipe-page.png") })
        {
            Assert.True(await aGame.Page.EvaluateAsync<bool>("g => gameProbe.showHelpPage(g)", aPage));
            await Match3Page.WaitForAsync(aGame, $"() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === '{aState}'", 10);
            await Task.Delay(TimeSpan.FromSeconds(2.4));
            await Match3Page.ShotAsync(aGame, mOutput, aShot);
            await Match3Page.ClickAsync(aGame, "ButtonClose");
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.memory('state').endsWith('select yes')", 10);
            await Task.Delay(TimeSpan.FromSeconds(0.6));
        }

        // Two different pictures: the second card clicked 0.25 s after the first and the shot taken 0.12 s later, while
        // both show (they turn back 0.62 s after the second click); then both are face down again.
        var aFirst = aCards[0];
        var aOther = aCards.First(c => c.Picture != aFirst.Picture);
        await ClickCardAsync(aGame, aFirst);
        await Task.Delay(250);
        await ClickCardAsync(aGame, aOther);
        await Task.Delay(120);
        Assert.Equal(2, (await CardsAsync(aGame)).Count(static c => c.Up));
        await Match3Page.ShotAsync(aGame, mOutput, "memory-mismatch-mid-turn.png");
        await Task.Delay(1200);
        aCards = await CardsAsync(aGame);
        Assert.All(aCards, static c => Assert.False(c.Up));
        var aPair = aCards.Where(c => c.Picture == aCards[5].Picture).ToList();
        await ClickCardAsync(aGame, aPair[0]);
        await Task.Delay(300);
        await ClickCardAsync(aGame, aPair[1]);
        await Task.Delay(450);
        await Match3Page.ShotAsync(aGame, mOutput, "memory-pair-found.png");
        Assert.Contains("pairs 1 ", await StateAsync(aGame));
        Assert.StartsWith("playing ", await StateAsync(aGame));

        // The test play ends at once when decided (back to the editor): the bot finishes it.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBoardBot()"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.boardBotState() === 'won'", 240);

        // A 30-card level entered as the level map does, after a reload (the editor's stand-in keeps no game services):
        // the bot wins it; the closing flip. The profile the reload finds may not have seen the help: then it is closed.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() !== 'Game'", 30);
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("([p, t]) => gameProbe.addLevelSet(p, t)", new[] { SetPath, FixtureSet() }));
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("([s, d, l]) => gameProbe.enterLevel(s, d, l)", new object[] { SetPath, 1, 0 }));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.memory('state').startsWith('playing')", 60);
        Assert.Equal(30, (await CardsAsync(aGame)).Count);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        if (await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('MiniGameHelp', 'mHelpShowing')") != "None") await Match3Page.ClickAsync(aGame, "ButtonClose");
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBoardBot()"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.boardBotState() === 'won'", 240);
        await aGame.Page.EvaluateAsync("() => { gameProbe.reset(); gameProbe.countParticles(true); }");
        await Task.Delay(350);
        await Match3Page.ShotAsync(aGame, mOutput, "memory-won-closing-flip.png");
        // The slide-out begins 2 s after the end (the shot itself takes a while here).
        await Task.Delay(1500);
        await Match3Page.ShotAsync(aGame, mOutput, "memory-slide-out.png");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('GameplayHandler', 'mState') === 'WinDialogShowing'", 30);
        var aRun = await aGame.ProbeReportAsync();
        await aGame.Page.EvaluateAsync("() => gameProbe.countParticles(false)");
        GamePage.AppendRun(aReport, "memory board, 30 cards: the closing flip with particles and the slide-out", aRun);
        Assert.True(aRun.GetProperty("peakParticles").GetInt32() > 0);

        // The same closing flip with the processor throttled 4x: the level entered again and won again by the bot,
        // the throttle set as the last pair is found.
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("([s, d, l]) => gameProbe.enterLevel(s, d, l)", new object[] { SetPath, 1, 0 }));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.memory('state').startsWith('playing')", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBoardBot()"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.boardBotState() === 'won'", 240);
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
        await aGame.Page.EvaluateAsync("() => { gameProbe.reset(); gameProbe.countParticles(true); }");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('GameplayHandler', 'mState') === 'WinDialogShowing'", 90);
        var aThrottled = await aGame.ProbeReportAsync();
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
        await aGame.Page.EvaluateAsync("() => gameProbe.countParticles(false)");
        GamePage.AppendRun(aReport, "memory board, 30 cards: the closing flip with particles and the slide-out, CPU throttled 4x", aThrottled);

        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "memory-frame-times.txt"), aReport.ToString());
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Memory", StringComparison.Ordinal) || p.Contains("Help", StringComparison.Ordinal));
    }
}
