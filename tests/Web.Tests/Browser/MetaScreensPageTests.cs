/*
 * Smoke-tests three screens on a new profile by driving the page with clicks and taking
 * screenshots between steps. Each test opens its own page on one scene, waits until the probe
 * reports that scene, then lets animations settle with fixed delays before a shot or a click. The
 * map and tower tests end by handing over to UntilLevelAsync, which returns once the level scene
 * runs; the village test ends with its last picture.
 */
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>The level map, the village and the tower opened directly in the real page (<c>?scene=NAME</c>) on a new profile.</summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "MetaScreens")]
public sealed class MetaScreensPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public MetaScreensPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task TheMapShowsItsAreasWithTheFlagAndItsLevelsDialogAndTheInformationDialog()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "LevelMap");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'LevelMap'", 60);
        await Task.Delay(TimeSpan.FromSeconds(3));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-map.png");
        await Match3Page.ClickAsync(aGame, "BtnVillageGate");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-map-levels.png");
        await Match3Page.ClickAsync(aGame, "Level2");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-map-info.png");
        await Match3Page.ClickAsync(aGame, "LevelInfoStartTimeless");
        // A new player may get the story cutscene before the level, so the helper clicks the
        // canvas centre while the scene is "Cutscene" and returns at "Game".
        await MetaScreensSavedPageTests.UntilLevelAsync(aGame);
    }

    [BrowserFact]
    public async Task TheVillagePlaysItsFirstDialogueAndThenShowsTheBuildingsAndCounters()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Village");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Village'", 60);
        await Task.Delay(TimeSpan.FromSeconds(3));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-dialogue.png");
        // A click on a line still being typed completes it and the next click advances, so a line
        // takes up to two clicks. Six lines need at most 12; 16 leave four spare.
        for (var i = 0; i < 16; i++)
        {
            await aGame.Page.Mouse.ClickAsync(600, 300);
            await Task.Delay(TimeSpan.FromSeconds(0.4));
        }
        await Task.Delay(TimeSpan.FromSeconds(2));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-after-dialogue.png");
        // The dialogue ends in the level dialog, which is closed before a building is clicked.
        await Match3Page.ClickAsync(aGame, "Close");
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        await Match3Page.ClickAsync(aGame, "Building");
        await Task.Delay(TimeSpan.FromSeconds(1));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-repair-panel.png");
    }

    [BrowserFact]
    public async Task TheTowerBringsItsButtonsInAmongDriftingCloudsAndPlayStartsTheLevel()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Tower");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Tower'", 60);
        await Task.Delay(TimeSpan.FromSeconds(3));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-tower.png");
        await Match3Page.ClickAsync(aGame, "ButtonPlay");
        await MetaScreensSavedPageTests.UntilLevelAsync(aGame);
    }
}
