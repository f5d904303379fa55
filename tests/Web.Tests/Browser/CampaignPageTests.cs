using System.Globalization;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The campaign in the real page, in Russian: a returning player planted in the page's storage, the main menu, then
/// casual level 50 and the campaign's last level begun as the main menu begins them and played by the test bot to a
/// win, with screenshots of the menu, the HUD in play and the win dialog; no text of the way may be a missing term.
/// </summary>
[Collection(BrowserCollection3.Name)]
[Trait("Category", "Campaign")]
public sealed class CampaignPageTests
{
    private const string Player = "CampaignPlayer";
    private const string Host = "GameplayHandler";

    /// <summary>Casual level 50 and the last of the campaign's 100, as indices.</summary>
    private const int MiddleLevel = 49, LastLevel = 99;

    /// <summary>
    /// The random seeds a level is begun from in turn until the bot wins it: the page plays seeded boards, the same
    /// every run, and the bot (which plays greedily, a move at a time) does not win every board of every level.
    /// </summary>
    private static readonly int[] BoardSeeds = [1, 2, 3];

    /// <summary>Seconds the bot may take for one level (it waits for the board to rest before each move).</summary>
    private const int LevelSeconds = 300;

    /// <summary>Long enough for the HUD to have slid in and the pop-up at the start of play to have gone.</summary>
    private static readonly TimeSpan PopUpTime = TimeSpan.FromSeconds(2.5);

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public CampaignPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task InRussianLevel50AndTheLastLevelAreWonByTheBotWithNoMissingTerm()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        var aMissing = new List<string>();
        var aLoaded = new List<string>();
        aGame.Page.Console += (_, m) =>
        {
            if (m.Text.Contains("is missing in", StringComparison.Ordinal)) lock (aMissing) aMissing.Add(m.Text);
            // The level set's own line gives how long its reading took in the page.
            if (m.Text.Contains("loaded [Levels/Campaign]", StringComparison.Ordinal)) lock (aLoaded) aLoaded.Add(m.Text);
        };
        await WaitSceneAsync(aGame, "MainMenu");
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", Player));
        await aGame.Page.EvaluateAsync("t => gameProbe.writeData('preferences.json', t)", "{\"Ints\":{},\"Strings\":{\"CurrentLanguageCode\":\"ru\"}}");
        await ReloadAsync(aGame);
        await Task.Delay(TimeSpan.FromSeconds(2)); // the menu's buttons have slid in
        await Match3Page.ShotAsync(aGame, mOutput, "campaign-menu-ru.png");

        await PlayToWinAsync(aGame, MiddleLevel, "campaign-level50");
        await ReloadAsync(aGame);
        await PlayToWinAsync(aGame, LastLevel, "campaign-last-level");

        lock (aMissing) Assert.True(aMissing.Count == 0, string.Join(Environment.NewLine, aMissing));
        lock (aLoaded)
        {
            foreach (var aLine in aLoaded) mOutput.WriteLine(aLine);
            Assert.NotEmpty(aLoaded); // the campaign was read, and its line says how long that took
        }
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("exception", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Begins casual level <paramref name="pLevel"/> from the menu, on each seed in turn until the bot wins it (a lost
    /// level goes back to the menu), and shoots the HUD in play and the win dialog.
    /// </summary>
    private async Task PlayToWinAsync(GamePage pGame, int pLevel, string pShots)
    {
        var aResults = new List<string>();
        foreach (var aSeed in BoardSeeds)
        {
            if (aSeed != BoardSeeds[0]) await WaitSceneAsync(pGame, "MainMenu");
            Assert.True(await pGame.Page.EvaluateAsync<bool>("s => gameProbe.reseed(s)", aSeed));
            Assert.True(await pGame.Page.EvaluateAsync<bool>("l => gameProbe.beginGame(l)", pLevel));
            Assert.True(await pGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
            await WaitSceneAsync(pGame, "Game");
            await WaitForAsync(pGame, $"() => gameProbe.field('{Host}', 'mState') === 'Play'", 60);
            Assert.Equal(CampaignMoveLimit(pLevel), await pGame.Page.EvaluateAsync<string>("() => gameProbe.field('UIHud', 'mLoseValue')"));
            await Task.Delay(PopUpTime);
            await Match3Page.ShotAsync(pGame, mOutput, pShots + "-hud-ru.png");
            await WaitForAsync(pGame, "() => ['won', 'lost'].includes(gameProbe.botState())", LevelSeconds);
            var aResult = await pGame.Page.EvaluateAsync<string>("() => gameProbe.botState()");
            aResults.Add($"seed {aSeed}: {aResult}");
            if (aResult != "won") continue;
            await WaitForAsync(pGame, $"() => gameProbe.field('{Host}', 'mState') === 'WinDialogShowing'", 60);
            await Task.Delay(TimeSpan.FromSeconds(4)); // the reveal, the typed story and the stars
            await Match3Page.ShotAsync(pGame, mOutput, pShots + "-win-ru.png");
            mOutput.WriteLine($"level {pLevel + 1}: {string.Join(", ", aResults)}");
            return;
        }
        Assert.Fail($"the bot won level {pLevel + 1} on none of the seeds: {string.Join(", ", aResults)}");
    }

    /// <summary>The move limit of a casual level of the campaign, as its file gives it: the HUD shows the level's own record.</summary>
    private static string CampaignMoveLimit(int pLevel)
    {
        using var aSet = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources", "Levels", "Campaign.json")));
        return aSet.RootElement.GetProperty("mLevels0")[pLevel].GetProperty("mLoseVals")[0].GetDouble().ToString(CultureInfo.InvariantCulture);
    }

    private static Task WaitSceneAsync(GamePage pGame, string pScene) =>
        WaitForAsync(pGame, $"() => gameProbe.scene() === '{pScene}'", 60);

    private static async Task ReloadAsync(GamePage pGame)
    {
        await pGame.Page.ReloadAsync();
        await pGame.WaitReadyAsync();
        await WaitSceneAsync(pGame, "MainMenu");
    }

    private static Task WaitForAsync(GamePage pGame, string pCondition, int pSeconds) => Match3Page.WaitForAsync(pGame, pCondition, pSeconds);
}
