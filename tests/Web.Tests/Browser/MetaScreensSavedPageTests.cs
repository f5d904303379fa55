using System.Text.Json.Nodes;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The level map, the village and the tower opened directly in the real page on the 30-level test set, with a save
/// planted in browser storage: levels 0 to 12 won, level 13 next and some resources.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "MetaScreens")]
public sealed class MetaScreensSavedPageTests
{
    private const string Player = "Player";
    private const string SetQuery = "set=Levels%2FTestSet30";
    private static readonly int[] PlantedStock = [500, 400, 300, 200];

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public MetaScreensSavedPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static string SaveFile => Engine.Crypto.Md5.HexUpper(Player) + ".json";

    /// <summary>
    /// Opens the screen once (its profile "Player" is made and saved), rewrites that save with the won levels and
    /// the stock, and opens the screen again on it.
    /// </summary>
    private Task<GamePage> OpenPlantedAsync(string pScene) => OpenPlantedAsync(mSession, pScene);

    /// <summary>The same, in a browser context of the caller's (a touch screen, say).</summary>
    internal static async Task<GamePage> OpenPlantedAsync(BrowserSession pSession, string pScene, Microsoft.Playwright.BrowserNewContextOptions? pOptions = null)
    {
        var aGame = await GamePage.OpenAsync(pSession, pOptions, pScene: pScene, pQuery: SetQuery);
        await Match3Page.WaitForAsync(aGame, $"() => gameProbe.scene() === '{pScene}' && gameProbe.readData('{SaveFile}') !== null", 60);
        var aSave = JsonNode.Parse(await aGame.Page.EvaluateAsync<string>($"() => gameProbe.readData('{SaveFile}')"))!.AsObject();
        aSave["mCurLevel"] = 13;
        aSave["mCutsceneIx"] = 2;
        aSave["mPlayerHasChosenLossCond"] = true;
        var aResources = aSave["mResources"]!.AsArray();
        for (var r = 0; r < PlantedStock.Length; r++) aResources[r] = PlantedStock[r];
        var aStats = aSave["mPlayerStats"]!.AsObject();
        aStats["mCountLevelsCompleted"] = 12;
        var aLevels = new JsonArray();
        for (var i = 0; i <= 12; i++)
        {
            aLevels.Add(new JsonObject
            {
                ["mScore"] = 1000, ["mStars"] = i % 3 == 0 ? 3 : 2, ["mAchievementID"] = 0, ["mAchievementStr"] = "",
                ["mBestPlayTime"] = 60, ["mTotalPlayTime"] = 60, ["mMoves"] = 20, ["mLosses"] = 0, ["mPlayStartedHere"] = false,
                ["mCountSwipeMatches"] = 0, ["mCountGoldCollected"] = 0, ["mCountStoneCollected"] = 0, ["mCountWoodCollected"] = 0,
                ["mCountIronCollected"] = 0,
            });
        }
        aStats["mLevelStats"] = aLevels;
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>($"t => gameProbe.writeData('{SaveFile}', t)", aSave.ToJsonString()));
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, $"() => gameProbe.scene() === '{pScene}'", 60);
        return aGame;
    }

    /// <summary>
    /// Waits for the level scene; the story cutscene that may come first (the start of the story for a new player) is
    /// clicked through on the way.
    /// </summary>
    internal static async Task UntilLevelAsync(GamePage pGame, int pSeconds = 60)
    {
        var aCanvas = await pGame.Page.Locator("#game").BoundingBoxAsync() ?? throw new InvalidOperationException("no canvas");
        for (var aWaited = 0.0; aWaited < pSeconds; aWaited += 0.5)
        {
            var aScene = await pGame.Page.EvaluateAsync<string>("() => gameProbe.scene()");
            if (aScene == "Game") return;
            if (aScene == "Cutscene") await pGame.Page.Mouse.ClickAsync(aCanvas.X + aCanvas.Width / 2, aCanvas.Y + aCanvas.Height / 2);
            await Task.Delay(TimeSpan.FromSeconds(0.5));
        }
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.scene() === 'Game'", 1);
    }

    /// <summary>Strongly red canvas pixels in the first area's flag rectangle moved onto the button <paramref name="pOn"/>.</summary>
    private static Task<int> RedPixelsAsync(GamePage pGame, ObjectRect pFlag, ObjectRect pFlagButton, ObjectRect pOn) =>
        pGame.Page.EvaluateAsync<int>(
            @"([x, y, w, h]) => {
                const d = gameProbe.pixels(x, y, w, h);
                let n = 0;
                for (let i = 0; i < d.length; i += 4) if (d[i] > 170 && d[i + 1] < 90 && d[i + 2] < 90) n++;
                return n;
            }",
            new[] { pFlag.Cx + pOn.Cx - pFlagButton.Cx, pFlag.Cy + pOn.Cy - pFlagButton.Cy, pFlag.Cw, pFlag.Ch });

    internal static List<string> Problems(GamePage pGame) =>
        pGame.Problems.Where(static p => !p.Contains("is not in the data folder", StringComparison.Ordinal) && !p.Contains("the data folder is", StringComparison.Ordinal)).ToList();

    [BrowserFact]
    public async Task TheMapOfAPlayerWithTwelveLevelsWonHasItsFlagOnTheSecondAreaAndItsLevelsDialogPagedThere()
    {
        await using var aGame = await OpenPlantedAsync("LevelMap");
        await Task.Delay(TimeSpan.FromSeconds(3));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-saved-map-flag.png");
        // The flag stands on the second area (levels 11 to 20), not on the first: its red cloth is drawn at the flag's
        // place on the second area's button only (every area has a flag, shown on one).
        var aFlag = await aGame.FindAsync("ImageFlag");
        var aFirst = await aGame.FindAsync("BtnVillageGate");
        var aSecond = await aGame.FindAsync("BtnPathToWitchHut");
        Assert.True(await RedPixelsAsync(aGame, aFlag, aFirst, aSecond) > 100, "no red cloth at the second area's flag");
        Assert.True(await RedPixelsAsync(aGame, aFlag, aFirst, aFirst) < 10, "a red cloth at the first area's flag");
        await Match3Page.ClickAsync(aGame, "BtnPathToWitchHut");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        Assert.Equal("1", await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('LevelButtonSpawner', 'aCurrentMainLevel')"));
        await aGame.FindAsync("Level12");
        await Match3Page.ShotAsync(aGame, mOutput, "meta-saved-map-levels-area2.png");
        Assert.Empty(Problems(aGame));
    }

    [BrowserFact]
    public async Task TheVillageRollsThePlantedStockAndARepairOnAHoveredBuildingIsInBrowserStorageAfterAReload()
    {
        await using var aGame = await OpenPlantedAsync("Village");
        // No village dialogue is due at level 13 (the third waits for level 20): the screen opens on its counters.
        await Task.Delay(TimeSpan.FromSeconds(1));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-saved-village-counters-rolling.png");
        await Task.Delay(TimeSpan.FromSeconds(3));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-saved-village-counters.png");

        // The first hover after the screen opens is ignored: in, out to the background, in again.
        var aBuilding = await aGame.FindAsync("Building");
        var aMouse = aGame.Page.Mouse;
        await aMouse.MoveAsync((float)aBuilding.CentreX, (float)aBuilding.CentreY, new() { Steps = 3 });
        await aGame.WaitFramesAsync(5);
        await aMouse.MoveAsync((float)aBuilding.CentreX, (float)(aBuilding.Y + aBuilding.H + 40), new() { Steps = 3 });
        await aGame.WaitFramesAsync(5);
        await aMouse.MoveAsync((float)aBuilding.CentreX, (float)aBuilding.CentreY, new() { Steps = 3 });
        await Task.Delay(TimeSpan.FromSeconds(1));
        await aGame.FindAsync("RepairButton");
        await Match3Page.ShotAsync(aGame, mOutput, "meta-saved-village-repair-panel.png");
        await Match3Page.ClickAsync(aGame, "RepairButton");
        await Task.Delay(TimeSpan.FromSeconds(2));
        await Match3Page.ShotAsync(aGame, mOutput, "meta-saved-village-repaired.png");

        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        var aSave = JsonNode.Parse(await aGame.Page.EvaluateAsync<string>($"() => gameProbe.readData('{SaveFile}')"))!.AsObject();
        // The forge (building 0) is at level 1; its first repair cost 100 gold, 60 iron, 40 wood and 20 stone.
        Assert.Equal([1, 0, 0, 0, 0, 0], aSave["mBuildingsRepairLevel"]!.AsArray().Select(static n => (int)n!).ToArray());
        Assert.Equal([400, 340, 260, 180], aSave["mResources"]!.AsArray().Take(PlantedStock.Length).Select(static n => (int)n!).ToArray());
        Assert.Empty(Problems(aGame));
    }

    [BrowserFact]
    public async Task TheTowersReplayChooserOffersTheWonLevels()
    {
        await using var aGame = await OpenPlantedAsync("Tower");
        await Task.Delay(TimeSpan.FromSeconds(3));
        await Match3Page.ClickAsync(aGame, "ButtonReplay");
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await aGame.FindAsync("LevelButton");
        await Match3Page.ShotAsync(aGame, mOutput, "meta-saved-tower-replay.png");
        // The chooser's first button replays level 1.
        await Match3Page.ClickAsync(aGame, "LevelButton");
        await UntilLevelAsync(aGame);
        Assert.Empty(Problems(aGame));
    }
}
