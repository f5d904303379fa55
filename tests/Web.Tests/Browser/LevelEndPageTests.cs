using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The end of a level in the real page: a returning player planted in the page's storage, casual level 1 begun as
/// the main menu begins it, the test bot playing the live board to a win, the win dialog's reveal, the next level in
/// the same scene, and the merged save in storage after a reload; with the frame times of the win dialog and the size
/// and time of one save write.
/// </summary>
[Collection(BrowserCollection3.Name)]
[Trait("Category", "LevelEnd")]
public sealed class LevelEndPageTests
{
    private const string Player = "BrowserPlayer";
    private const string Host = "GameplayHandler";
    private const string WinDialog = "UIStoryWinDialog";

    /// <summary>Seconds the bot may take for one level (it waits for the board to rest before each move).</summary>
    private const int LevelSeconds = 240;

    /// <summary>
    /// The random seed each level starts from: the bot does not win every board of level 1 (about one in a hundred
    /// seeds loses it), so the page plays one seeded board, the same every run, that the bot wins.
    /// </summary>
    private const int BoardSeed = 1;

    /// <summary>Long enough for the HUD to have slid in and the pop-up at the start of play to have gone.</summary>
    private static readonly TimeSpan PopUpTime = TimeSpan.FromSeconds(2.5);

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public LevelEndPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task TheBotWinsTheFirstLevelTheDialogRevealsItsStoryAndStarsTheNextLevelFollowsAndTheSaveIsKept()
    {
        var aReport = new StringBuilder();
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await WaitSceneAsync(aGame, "MainMenu");
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", Player));
        var aSaveFile = Engine.Crypto.Md5.HexUpper(Player) + ".json";
        var aKeys = await aGame.Page.EvaluateAsync<string[]>("() => Object.keys(localStorage)");
        Assert.Contains(aKeys, k => k.Contains("PlayerPrefs.json", StringComparison.Ordinal));
        Assert.Contains(aKeys, k => k.Contains(aSaveFile, StringComparison.Ordinal));

        // The game starts again and finds the planted player; level 1 (index 0) begins as the main menu begins it.
        await ReloadAsync(aGame);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("s => gameProbe.reseed(s)", BoardSeed));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginGame(0)"));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
        await WaitSceneAsync(aGame, "Game");
        await WaitHostAsync(aGame, "Play", 30);
        await Task.Delay(PopUpTime);
        await Match3Page.ShotAsync(aGame, mOutput, "levelend-hud-in-play.png");

        await WaitForAsync(aGame, "() => ['won', 'lost'].includes(gameProbe.botState())", LevelSeconds);
        Assert.Equal("won", await aGame.Page.EvaluateAsync<string>("() => gameProbe.botState()"));
        await WaitHostAsync(aGame, "WinDialogShowing", 60);
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        var aStates = await WatchWinDialogAsync(aGame, "levelend-win");
        GamePage.AppendRun(aReport, "win dialog (reveal, typing, stars, count-up)", await aGame.ProbeReportAsync());
        mOutput.WriteLine($"win dialog states: {string.Join(" > ", aStates)}");
        Assert.Contains("ScoreAnim", aStates);

        // The next level in the same scene: its board plays and the HUD is back.
        await WaitHostAsync(aGame, "Play", 30);
        Assert.Equal("Game", await aGame.Page.EvaluateAsync<string>("() => gameProbe.scene()"));
        Assert.Equal(ShippedMoveLimit(1), await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('UIHud', 'mLoseValue')"));
        await Task.Delay(PopUpTime);
        await Match3Page.ShotAsync(aGame, mOutput, "levelend-hud-next-level.png");

        var aWrite = await aGame.Page.EvaluateAsync<JsonElement>("() => gameProbe.timeSaveWrite(5)");
        var aTimes = aWrite.GetProperty("ms").EnumerateArray().Select(static e => e.GetDouble()).ToArray();
        aReport.AppendLine(CultureInfo.InvariantCulture,
            $"save file {aWrite.GetProperty("file").GetString()}: {aWrite.GetProperty("bytes").GetInt32()} bytes; one write (SaveGameManager.Save) {string.Join(", ", aTimes.Select(static t => t.ToString("0.00", CultureInfo.InvariantCulture)))} ms");

        // A reload: the storage holds the merged save.
        await ReloadAsync(aGame);
        var aText = await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", aSaveFile);
        Assert.False(string.IsNullOrEmpty(aText), "the save file is not in the page's storage");
        using (var aSave = JsonDocument.Parse(aText!))
        {
            Assert.Equal(1, aSave.RootElement.GetProperty("mCurLevel").GetInt32());
            var aStars = aSave.RootElement.GetProperty("mPlayerStats").GetProperty("mLevelStats")[0].GetProperty("mStars").GetInt32();
            Assert.InRange(aStars, 1, 3);
        }

        // The next level's win dialog with the processor throttled 4x, as on a slow phone.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("s => gameProbe.reseed(s)", BoardSeed));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginGame(1)"));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
        await WaitForAsync(aGame, "() => ['won', 'lost'].includes(gameProbe.botState())", LevelSeconds);
        Assert.Equal("won", await aGame.Page.EvaluateAsync<string>("() => gameProbe.botState()"));
        await WaitHostAsync(aGame, "WinDialogShowing", 60);
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await WatchWinDialogAsync(aGame, null);
        GamePage.AppendRun(aReport, "win dialog, CPU throttled 4x", await aGame.ProbeReportAsync());
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });

        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "levelend-frame-times.txt"), aReport.ToString());
        // The first start finds no player files yet.
        Assert.DoesNotContain(aGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows the win dialog's states until the host has left it; with a file prefix, takes a picture of the statue
    /// piece, of the typed story and of the stars and score as they come. The states seen, in order.
    /// </summary>
    private async Task<List<string>> WatchWinDialogAsync(GamePage pGame, string? pShots)
    {
        var aStates = new List<string>();
        var aShot = new HashSet<string>();
        for (var i = 0; i < 1200; i++)
        {
            if (await HostStateAsync(pGame) != "WinDialogShowing") break;
            var aState = await pGame.Page.EvaluateAsync<string>("([t, f]) => gameProbe.field(t, f)", new[] { WinDialog, "mState" });
            if (aStates.Count == 0 || aStates[^1] != aState) aStates.Add(aState);
            // A picture a while into the piece reveal and the typing, and once the count-up has ended.
            var aWhat = aState switch { "DisplayPieceDo" => "piece", "DisplayStoryDo" => "story", "Idle" => "stars", _ => null };
            if (pShots is not null && aWhat is not null && aShot.Add(aWhat))
            {
                if (aWhat != "stars") await Task.Delay(TimeSpan.FromSeconds(2.5));
                await Match3Page.ShotAsync(pGame, mOutput, $"{pShots}-{aWhat}.png");
            }
            await Task.Delay(50);
        }
        return aStates;
    }

    /// <summary>The move limit of a casual level of the shipped set, as its file gives it.</summary>
    private static string ShippedMoveLimit(int pLevel)
    {
        using var aSet = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources", "Levels", "LevelSet1.json")));
        return aSet.RootElement.GetProperty("mLevels0")[pLevel].GetProperty("mLoseVals")[0].GetDouble().ToString(CultureInfo.InvariantCulture);
    }

    private static Task<string> HostStateAsync(GamePage pGame) =>
        pGame.Page.EvaluateAsync<string>("([t, f]) => gameProbe.field(t, f)", new[] { Host, "mState" });

    private static Task WaitHostAsync(GamePage pGame, string pState, int pSeconds) =>
        WaitForAsync(pGame, $"() => gameProbe.field('{Host}', 'mState') === '{pState}'", pSeconds);

    private static Task WaitSceneAsync(GamePage pGame, string pScene) =>
        WaitForAsync(pGame, $"() => gameProbe.scene() === '{pScene}'", 60);

    private static async Task ReloadAsync(GamePage pGame)
    {
        await pGame.Page.ReloadAsync();
        await pGame.WaitReadyAsync();
        await WaitSceneAsync(pGame, "MainMenu");
    }

    private static async Task WaitForAsync(GamePage pGame, string pCondition, int pSeconds)
    {
        try
        {
            await pGame.Page.WaitForFunctionAsync(pCondition, null, new PageWaitForFunctionOptions { Timeout = pSeconds * 1000, PollingInterval = 100 });
        }
        catch (TimeoutException aEx)
        {
            var aScene = await pGame.Page.EvaluateAsync<string>("() => gameProbe.scene()");
            var aHost = await HostStateAsync(pGame);
            var aBot = await pGame.Page.EvaluateAsync<string>("() => gameProbe.botState()");
            throw new TimeoutException($"Waited {pSeconds} s for {pCondition}; scene {aScene}, host {aHost}, bot {aBot}. Problems: {string.Join("; ", pGame.Problems)}", aEx);
        }
    }
}
