/*
 * Checks that a level pauses when the window loses the focus and stays paused when it returns, by
 * sending the page blur and focus events and reading the game state through the probe.
 */
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>The level's HUD in the real page: the player switching away from the window pauses the level.</summary>
[Collection(BrowserCollection3.Name)]
public sealed class HudPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public HudPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task TheWindowLosingTheFocusPausesTheLevelAndOpensThePauseMenuAndItsReturnLeavesItPaused()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await Match3Page.StartTestPlayAsync(aGame, 1);
        Assert.Equal("GamePlay", await Match3Page.QueryAsync(aGame, "game"));

        // Dispatched by script, so the page's own handlers run without a real switch to another
        // window.
        await aGame.Page.EvaluateAsync("() => window.dispatchEvent(new Event('blur'))");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('game') === 'Paused'", 5);
        await aGame.WaitFramesAsync(70); // the menu fades in over 0.5 s after 0.5 s
        await Match3Page.ShotAsync(aGame, mOutput, "level-paused.png");

        await aGame.Page.EvaluateAsync("() => window.dispatchEvent(new Event('focus'))");
        // Gives a wrong resume ten frames to show; an immediate check could pass before the game
        // had reacted.
        await aGame.WaitFramesAsync(10);
        Assert.Equal("Paused", await Match3Page.QueryAsync(aGame, "game"));
    }
}
