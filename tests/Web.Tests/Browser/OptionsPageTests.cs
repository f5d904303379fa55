using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The options dialog in the real page, opened from a level's pause menu: its full-screen switch makes the page ask
/// for full screen inside the click's own release, and Russian chosen in its list changes the dialog's texts at once
/// and is the language again after a reload.
/// </summary>
[Collection(BrowserCollection2.Name)]
[Trait("Category", "FirstPlayer")]
public sealed class OptionsPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public OptionsPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>A level in play, paused, with the options dialog open over the pause menu.</summary>
    private static async Task OpenOptionsInALevelAsync(GamePage pGame)
    {
        await Match3Page.StartTestPlayAsync(pGame, 1);
        await OpenOptionsAsync(pGame);
    }

    /// <summary>The level in play paused and the options dialog opened over the pause menu.</summary>
    private static async Task OpenOptionsAsync(GamePage pGame)
    {
        await Match3Page.ClickAsync(pGame, "ButtonMenu");
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.match3('game') === 'Paused'", 5);
        await pGame.WaitFramesAsync(70); // the menu fades in over 0.5 s after 0.5 s
        await Match3Page.ClickAsync(pGame, "ButtonOptions");
        await pGame.WaitFramesAsync(40); // the dialog fades in over 0.3 s after 0.2 s
    }

    [BrowserFact]
    public async Task TheFullScreenSwitchAsksForFullScreenInsideTheClicksReleaseOnce()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pInitScript: PhonePageTests.RecordScreenRequests);
        await OpenOptionsInALevelAsync(aGame);
        await Match3Page.ShotAsync(aGame, mOutput, "options-in-level.png");
        var aBefore = await PhonePageTests.ScreenRequestsAsync(aGame);
        Assert.Empty(aBefore);

        await Match3Page.ClickAsync(aGame, "ToggleFullscreen");
        await aGame.WaitFramesAsync(30);

        var aCalls = await PhonePageTests.ScreenRequestsAsync(aGame);
        foreach (var aCall in aCalls) mOutput.WriteLine(aCall.ToString());
        var aRequest = Assert.Single(aCalls);
        Assert.Equal(("fullscreen", "pointerup", true, "granted"), (aRequest.What, aRequest.Event, aRequest.Gesture, aRequest.Answer));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => !!document.fullscreenElement"));
        Assert.Equal("True", await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('OptionsPanel', 'mGameIsPlaying')"));
        await Match3Page.ShotAsync(aGame, mOutput, "options-full-screen.png");
        foreach (var aProblem in aGame.Problems) mOutput.WriteLine("problem: " + aProblem);
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("OptionsPanel", StringComparison.Ordinal) || p.Contains("Screen:", StringComparison.Ordinal) || p.Contains("Localization", StringComparison.Ordinal));
    }

    [BrowserFact]
    public async Task RussianChosenInTheListChangesTheTextsAtOnceAndIsTheLanguageAfterAReload()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await OpenOptionsInALevelAsync(aGame);
        var aTitle = await aGame.FindAsync("OptionsTitle");
        var aEnglish = await aGame.RegionFingerprintAsync(aTitle);

        await Match3Page.ClickAsync(aGame, "DropDownLanguage");
        await aGame.WaitFramesAsync(5);
        await Match3Page.ClickAsync(aGame, "Item 1");
        await aGame.WaitFramesAsync(10);
        var aRussian = await aGame.RegionFingerprintAsync(aTitle);
        Assert.NotEqual(aEnglish, aRussian);
        await Match3Page.ShotAsync(aGame, mOutput, "options-russian.png");
        var aPreferences = await aGame.Page.EvaluateAsync<string?>("() => gameProbe.readData('preferences.json')");
        Assert.Contains("\"CurrentLanguageCode\": \"ru\"", aPreferences ?? string.Empty, StringComparison.Ordinal);

        // The test play handed over is still pending: the reloaded page goes from its logos straight into the level.
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('state').includes('Playing Playing input on')", 60);
        await OpenOptionsAsync(aGame);
        Assert.Equal(aRussian, await aGame.RegionFingerprintAsync(await aGame.FindAsync("OptionsTitle")));
        await Match3Page.ShotAsync(aGame, mOutput, "options-russian-after-reload.png");
        foreach (var aProblem in aGame.Problems) mOutput.WriteLine("problem: " + aProblem);
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("OptionsPanel", StringComparison.Ordinal) || p.Contains("Screen:", StringComparison.Ordinal) || p.Contains("Localization", StringComparison.Ordinal));
    }
}
