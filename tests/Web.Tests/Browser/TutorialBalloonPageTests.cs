/*
 * Opens a page of its own for each test from the shared browser session, brings a scene into play,
 * then has the page's probe show balloons by name and takes a screenshot after each. The
 * assertions here cover only that the probe found the balloon and that no reported problem
 * mentions "Tutorial"; how a balloon looks is left to the screenshots.
 */
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The tutorial balloons drawn in the real page: over a match-3 level of the shipped set, the general balloon with the
/// pointer's ring beside it and the winning-condition balloon, in English and in Russian; and a hidden-object scene's
/// balloon (screenshots to look at).
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Tutorials")]
public sealed class TutorialBalloonPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public TutorialBalloonPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static async Task ShowAsync(GamePage pGame, string pBalloon, string pTitle, string pText, string pLanguage, bool pPointer)
    {
        // The values go over as one array that the script takes apart by position, so their order
        // must match [b, t, d, l, p].
        Assert.True(await pGame.Page.EvaluateAsync<bool>("([b, t, d, l, p]) => gameProbe.showTutorialBalloon(b, t, d, l, p)",
            new object[] { pBalloon, pTitle, pText, pLanguage, pPointer }), $"the scene has no balloon {pBalloon}");
        // A fixed wait, not a poll: callers take their screenshot as soon as this returns, so the
        // balloon has only this time to appear.
        await Task.Delay(TimeSpan.FromSeconds(0.8));
    }

    [BrowserFact]
    public async Task TheBalloonsAndThePointerAreDrawnOverALevelInEnglishAndRussian()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        // Levels count from 0, so 1 is the set's second level.
        await Match3Page.StartTestPlayAsync(aGame, 1);

        await ShowAsync(aGame, "TutorialPanels", "TUT_FirebreathTile", "TUT_FirebreathTileInfo", "English", pPointer: true);
        await Match3Page.ShotAsync(aGame, mOutput, "tutorial-balloon-english.png");
        await ShowAsync(aGame, "TutorialPanels", "TUT_HolyWaterLock", "TUT_HolyWaterLockInfo", "Russian", pPointer: true);
        await Match3Page.ShotAsync(aGame, mOutput, "tutorial-balloon-russian.png");
        await ShowAsync(aGame, "WinningCondHelpPanel", "TUT_ClearAllTiles", "TUT_ClearAllTilesInfo", "Russian", pPointer: false);
        await Match3Page.ShotAsync(aGame, mOutput, "tutorial-balloon-goal-russian.png");
        // Only problems containing "Tutorial", in that exact case, fail the test; others are let
        // through.
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Tutorial", StringComparison.Ordinal));
    }

    [BrowserFact]
    public async Task AHiddenObjectSceneDrawsItsBalloon()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "HiddenObject1");
        // Waits up to 60 seconds for play to begin, so the balloon is not asked for while the
        // scene is still starting.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 60);
        await ShowAsync(aGame, "TutorialPanels", "TUT_HOGList", "TUT_HOGListInfo", "English", pPointer: true);
        await Match3Page.ShotAsync(aGame, mOutput, "tutorial-balloon-hog.png");
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Tutorial", StringComparison.Ordinal));
    }
}
