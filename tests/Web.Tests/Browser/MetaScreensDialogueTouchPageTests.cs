using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The village in the real page: its first dialogue in Russian for a player whose Cyrillic name was typed into the
/// first-player dialog, typed out and clicked through to the level dialog; and on a touch screen a tap on a building
/// opens its repair panel and a tap on the village elsewhere closes it.
/// </summary>
[Collection(BrowserCollection2.Name)]
[Trait("Category", "MetaScreens")]
public sealed class MetaScreensDialogueTouchPageTests
{
    private const string Name = "Всеслав";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public MetaScreensDialogueTouchPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static Task<string> FieldAsync(GamePage pGame, string pType, string pField) =>
        pGame.Page.EvaluateAsync<string>("([t, f]) => gameProbe.field(t, f)", new[] { pType, pField });

    private static Task<bool> ShownAsync(GamePage pGame, string pObject) =>
        pGame.Page.EvaluateAsync<bool>("n => !!gameProbe.find(n)", pObject);

    /// <summary>The line being typed, whole, with the line breaks that fit it to its box read as the spaces they replace.</summary>
    private static async Task<string> LineAsync(GamePage pGame) => (await FieldAsync(pGame, "DialogTextDisplay", "mCurrentText")).Replace('\n', ' ');

    private static async Task<int> CharsShownAsync(GamePage pGame) => int.Parse(await FieldAsync(pGame, "DialogTextDisplay", "mCharsShown"), System.Globalization.CultureInfo.InvariantCulture);

    private static Task ClickDialogueAsync(GamePage pGame) => pGame.Page.Mouse.ClickAsync(600, 300);

    [BrowserFact]
    public async Task TheFirstDialogueInRussianGreetsThePlayerByTheTypedCyrillicNameAndIsClickedThroughToTheLevelDialog()
    {
        // A first start in Russian: the preferences the next start reads, then the name typed into the first-player dialog.
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        await aGame.Page.EvaluateAsync("t => gameProbe.writeData('preferences.json', t)", "{\"Ints\":{},\"Strings\":{\"CurrentLanguageCode\":\"ru\"}}");
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu' && !!gameProbe.find('TextEntry')", 60);
        await aGame.Page.WaitForTimeoutAsync(700);
        var aEntry = await aGame.FindAsync("TextEntry");
        await aGame.Page.Mouse.ClickAsync((float)aEntry.CentreX, (float)aEntry.CentreY);
        await aGame.WaitFramesAsync(3);
        await aGame.Page.Keyboard.TypeAsync(Name);
        await aGame.WaitFramesAsync(3);
        var aOk = await aGame.FindAsync("OKButton2");
        await aGame.Page.Mouse.ClickAsync((float)aOk.CentreX, (float)aOk.CentreY);
        await Match3Page.WaitForAsync(aGame, $"() => (gameProbe.readData('PlayerPrefs.json') || '').includes('{Name}')", 30);

        // The village opened directly for the new player (level 0, no dialogue shown yet): dialogue 0 starts.
        await aGame.Page.GotoAsync(aGame.Page.Url.Replace("scene=Logo", "scene=Village", StringComparison.Ordinal));
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Village' && gameProbe.field('Cutscenes', 'mCutsceneRunning') === 'True'", 60);
        Assert.Equal(Name, await FieldAsync(aGame, "DialogTextDisplay", "mPlrName"));

        // The narration line is typed a character at a time; a click while it grows shows it whole.
        const string Narration = "Под дымящимся вулканом лежит маленькая деревня, наполовину в руинах.";
        await Match3Page.WaitForAsync(aGame, "() => Number(gameProbe.field('DialogTextDisplay', 'mCharsShown')) > 0", 10);
        Assert.Equal(Narration, await LineAsync(aGame));
        var aTyped = await CharsShownAsync(aGame);
        await aGame.WaitFramesAsync(6);
        var aLater = await CharsShownAsync(aGame);
        Assert.True(aLater > aTyped && aLater < Narration.Length, $"the line did not grow over 6 frames ({aTyped} then {aLater} of {Narration.Length} characters)");
        await ClickDialogueAsync(aGame);
        await aGame.WaitFramesAsync(3);
        Assert.Equal("True", await FieldAsync(aGame, "DialogTextDisplay", "mDialogueEnd"));
        Assert.Equal("1", await FieldAsync(aGame, "Cutscenes", "mDialogIndex"));
        Assert.Equal(Narration.Length, await CharsShownAsync(aGame));

        // The next click brings the elder's greeting with the typed name, as plain text.
        await ClickDialogueAsync(aGame);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('Cutscenes', 'mDialogIndex') === '2' && Number(gameProbe.field('DialogTextDisplay', 'mCharsShown')) > 20", 10);
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-dialogue-russian-typing.png");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('DialogTextDisplay', 'mDialogueEnd') === 'True'", 20);
        Assert.Equal($"Добро пожаловать, {Name}. Ты пришёл в тяжёлый день.", await LineAsync(aGame));
        await aGame.Page.WaitForTimeoutAsync(500);
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-dialogue-russian-name.png");

        // Clicked through: every line completed, then advanced; the last one ends in the level dialog.
        for (var i = 0; i < 12 && await FieldAsync(aGame, "Cutscenes", "mCutsceneRunning") == "True"; i++)
        {
            await ClickDialogueAsync(aGame);
            await aGame.Page.WaitForTimeoutAsync(300);
        }
        Assert.Equal("False", await FieldAsync(aGame, "Cutscenes", "mCutsceneRunning"));
        Assert.Equal("6", await FieldAsync(aGame, "Cutscenes", "mDialogIndex"));
        await Match3Page.WaitForAsync(aGame, "() => !!gameProbe.find('StartBtn')", 10);
        await aGame.Page.WaitForTimeoutAsync(1000);
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-dialogue-russian-end.png");
        Assert.Empty(MetaScreensSavedPageTests.Problems(aGame));
    }

    [BrowserFact]
    public async Task OnATouchScreenATapOnABuildingOpensItsPanelAndATapElsewhereClosesIt()
    {
        var aTouch = new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1366, Height = 768 }, DeviceScaleFactor = 1, HasTouch = true };
        await using var aGame = await MetaScreensSavedPageTests.OpenPlantedAsync(mSession, "Village", aTouch);
        // No dialogue is due at the planted level 13: the menu bar slides in and the panel may open.
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        Assert.False(await ShownAsync(aGame, "RepairButton"));

        var aBuilding = await aGame.FindAsync("Building");
        await aGame.Page.Touchscreen.TapAsync((float)aBuilding.CentreX, (float)aBuilding.CentreY);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('TowerRepairPanel', 'mIsShowing') === 'True' && !!gameProbe.find('RepairButton')", 5);
        await aGame.Page.WaitForTimeoutAsync(600);
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-touch-panel.png");

        // A tap on the village picture away from the buildings, the bar and the panel.
        var aVillage = await aGame.FindAsync("PanelVillageBase");
        await aGame.Page.Touchscreen.TapAsync((float)aVillage.X + 40, (float)aVillage.Y + 40);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('TowerRepairPanel', 'mIsShowing') === 'False'", 5);
        // The panel switches itself off 1 s after its fade-out starts.
        await Match3Page.WaitForAsync(aGame, "() => !gameProbe.find('RepairButton')", 5);
        await Match3Page.ShotAsync(aGame, mOutput, "meta-village-touch-closed.png");
        Assert.Empty(MetaScreensSavedPageTests.Problems(aGame));
    }
}
