using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A new player in the real page, from empty storage: the logos, the main menu, a name with Cyrillic letters typed
/// into the first-player dialog, Play and both first-play choices, the start cutscene (the line with the name, a click, the walk) and level 0; after a
/// reload the welcome line greets the player and Play goes straight to the level. A screenshot of each step.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "FirstPlayer")]
public sealed class FirstPlayerPageTests
{
    private const string Name = "Аня";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public FirstPlayerPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private async Task ShotAsync(GamePage pGame, string pStep)
    {
        var aShot = Path.Combine(TestEnvironment.OutputFolder, $"first-player-{pStep}.png");
        await pGame.Page.ScreenshotAsync(new PageScreenshotOptions { Path = aShot });
        mOutput.WriteLine($"Screenshot: {aShot}");
    }

    /// <summary>What the page reported beyond the two errors of a first start (no profile list and no settings yet).</summary>
    private static List<string> ProblemsBeyondAFirstStart(GamePage pGame) =>
        pGame.Problems.Where(static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)).ToList();

    private static Task WaitForAsync(GamePage pGame, string pCondition, int pSeconds = 30) =>
        pGame.Page.WaitForFunctionAsync(pCondition, null, new PageWaitForFunctionOptions { Timeout = pSeconds * 1000, PollingInterval = 50 });

    private static Task WaitSceneAsync(GamePage pGame, string pScene, int pSeconds = 30) =>
        WaitForAsync(pGame, $"() => gameProbe.scene() === '{pScene}'", pSeconds);

    private static async Task ClickAsync(GamePage pGame, string pObject)
    {
        var aRect = await pGame.FindAsync(pObject);
        await pGame.Page.Mouse.ClickAsync((float)aRect.CentreX, (float)aRect.CentreY);
        await pGame.WaitFramesAsync(3);
    }

    /// <summary>Waits until the object is on the screen and fully faded in (a panel's fade takes 0.5 s), then clicks it.</summary>
    private static async Task ClickWhenShownAsync(GamePage pGame, string pObject)
    {
        await WaitForAsync(pGame, $"() => !!gameProbe.find('{pObject}')");
        await pGame.Page.WaitForTimeoutAsync(700);
        await ClickAsync(pGame, pObject);
    }

    [BrowserFact]
    public async Task ANewPlayerTypesANameChoosesAndReachesLevel0AndAfterAReloadPlayGoesStraightToTheLevel()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await WaitSceneAsync(aGame, "MainMenu");
        await aGame.WaitFramesAsync(30);
        await ShotAsync(aGame, "1-menu");

        await ClickWhenShownAsync(aGame, "TextEntry");
        await aGame.Page.Keyboard.TypeAsync(Name);
        await aGame.WaitFramesAsync(3);
        await ShotAsync(aGame, "2-name");
        await ClickAsync(aGame, "OKButton2");
        await WaitForAsync(aGame, $"() => (gameProbe.readData('PlayerPrefs.json') || '').includes('{Name}')");
        await aGame.Page.WaitForTimeoutAsync(1500);
        await ShotAsync(aGame, "3-welcome");

        await ClickAsync(aGame, "Play");
        await ClickWhenShownAsync(aGame, "PanelDifficultySelToggle1");
        await ShotAsync(aGame, "4-difficulty");
        await ClickAsync(aGame, "PanelDifficultySelConfirm");
        await ClickWhenShownAsync(aGame, "PanelTimeModeSelToggle1");
        await ShotAsync(aGame, "5-ending-mode");
        await ClickAsync(aGame, "PanelTimeModeSelConfirm");
        await WaitSceneAsync(aGame, "Cutscene");
        // The start cutscene: the line with the player's name, a click to the next line, the traveller walking.
        await WaitForAsync(aGame, "() => gameProbe.field('CutsceneHandler', 'mCutsceneIx') === '4'", 40);
        await aGame.Page.WaitForTimeoutAsync(1200);
        await ShotAsync(aGame, "6a-cutscene-name");
        await ClickAsync(aGame, "Line");
        await WaitForAsync(aGame, "() => gameProbe.field('CutsceneHandler', 'mCutsceneIx') === '5'", 10);
        await aGame.Page.WaitForTimeoutAsync(800);
        await ShotAsync(aGame, "6b-cutscene-after-click");
        await WaitForAsync(aGame, "() => gameProbe.field('ManWalking', 'mWalking') === 'True'", 20);
        await aGame.Page.WaitForTimeoutAsync(1500);
        await ShotAsync(aGame, "6c-cutscene-walk");
        await WaitSceneAsync(aGame, "Game", 30);
        await aGame.Page.WaitForTimeoutAsync(4000);
        await ShotAsync(aGame, "7-level");
        Assert.Empty(ProblemsBeyondAFirstStart(aGame));

        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await WaitSceneAsync(aGame, "MainMenu");
        await aGame.Page.WaitForTimeoutAsync(2500);
        await ShotAsync(aGame, "8-welcome-after-reload");
        Assert.False(await aGame.Page.EvaluateAsync<bool>("() => !!gameProbe.find('OKButton2')")); // no name is asked for
        await ClickAsync(aGame, "Play");
        await WaitSceneAsync(aGame, "Game", 10); // no choices and no start cutscene again
        Assert.Empty(ProblemsBeyondAFirstStart(aGame));
    }
}
