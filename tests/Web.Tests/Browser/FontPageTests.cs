using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The game's own font in the real page: the page decodes it, the browser measures the advances the font's table
/// gives (so texts lay out as in the headless host), the game's default font and the text input draw with it, and
/// English and Russian texts are drawn with it (screenshots to look at).
/// </summary>
[Collection(BrowserCollection2.Name)]
[Trait("Category", "Font")]
public sealed class FontPageTests
{
    private const string Family = "Quillrune";
    private const string Input = "#game-text-entry";

    /// <summary>Measured advances may differ from the table's by rounding in the browser's text shaping.</summary>
    private const double Tolerance = 0.003;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public FontPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static (double LineHeight, string Characters, double[] Advances) AdvanceTable()
    {
        var aPath = Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources", "Fonts", Family + ".json");
        using var aDocument = JsonDocument.Parse(File.ReadAllBytes(aPath));
        var aEntries = aDocument.RootElement.GetProperty("advances").EnumerateObject().Select(p => (p.Name, p.Value.GetDouble())).ToList();
        return (aDocument.RootElement.GetProperty("lineHeight").GetDouble(), string.Concat(aEntries.Select(e => e.Name)), aEntries.Select(e => e.Item2).ToArray());
    }

    private static List<string> Mismatches(string pCharacters, double[] pExpected, double[] pMeasured)
    {
        var aFaults = new List<string>();
        if (pMeasured.Length != pExpected.Length) return [$"{pMeasured.Length} advances for {pExpected.Length} characters"];
        for (var i = 0; i < pExpected.Length; i++)
        {
            if (Math.Abs(pExpected[i] - pMeasured[i]) > Tolerance) aFaults.Add($"'{pCharacters[i]}' {pMeasured[i]:0.####} (table {pExpected[i]:0.####})");
        }
        return aFaults;
    }

    private async Task ShotAsync(GamePage pGame, string pName, Clip? pClip = null)
    {
        var aShot = Path.Combine(TestEnvironment.OutputFolder, $"font-{pName}.png");
        await pGame.Page.ScreenshotAsync(new PageScreenshotOptions { Path = aShot, Clip = pClip });
        mOutput.WriteLine($"Screenshot: {aShot}");
    }

    [BrowserFact]
    public async Task ThePageLoadsTheFontAndTheGameLaysOutWithTheTablesAdvances()
    {
        var (_, aCharacters, aAdvances) = AdvanceTable();
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Demo");
        await aGame.WaitAssetsLoadedAsync();

        Assert.Equal("loaded", await aGame.Page.EvaluateAsync<string>(
            "f => [...document.fonts].filter(x => x.family.replace(/\"/g, '') === f).map(x => x.status).join(' ')", Family));
        // The browser's own measure of the decoded font (at 1000 px, so pixel rounding stays below the tolerance).
        var aMeasured = await aGame.Page.EvaluateAsync<double[]>(
            "([f, t]) => { const c = document.createElement('canvas').getContext('2d'); c.font = `1000px \"${f}\"`; return [...t].map(ch => c.measureText(ch).width / 1000); }",
            new object[] { Family, aCharacters });
        var aFaults = Mismatches(aCharacters, aAdvances, aMeasured);
        Assert.True(aFaults.Count == 0, "the browser measures the font unlike its table: " + string.Join(", ", aFaults));

        // The game measured its default font after the first scene's assets: that is this font, so its metrics
        // equal the table the headless host lays out with.
        foreach (var aFont in new[] { "Default", Family })
        {
            var aGameAdvances = await aGame.Page.EvaluateAsync<double[]>("([f, t]) => gameProbe.fontAdvances(f, t)", new object[] { aFont, aCharacters });
            aFaults = Mismatches(aCharacters, aAdvances, aGameAdvances);
            Assert.True(aFaults.Count == 0, $"the game's metrics of \"{aFont}\" differ from the table: " + string.Join(", ", aFaults));
        }
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("font", StringComparison.OrdinalIgnoreCase));
    }

    [BrowserFact]
    public async Task EnglishAndRussianTextsAndTheTextInputDrawWithTheFont()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Demo");
        await aGame.WaitAssetsLoadedAsync();
        var aField = await aGame.FindAsync("Name");
        await aGame.Page.Mouse.ClickAsync((float)aField.CentreX, (float)aField.CentreY);
        await aGame.WaitFramesAsync(3);
        var aInputFont = await aGame.Page.EvaluateAsync<string>("s => getComputedStyle(document.querySelector(s)).fontFamily", Input);
        Assert.Equal(Family, aInputFont.Split(',')[0].Trim().Trim('"'));

        await aGame.Page.Keyboard.InsertTextAsync("Съешь ещё булок");
        await ShotAsync(aGame, "text-input");
        await aGame.Page.Keyboard.PressAsync("Enter");
        await aGame.WaitFramesAsync(5);
        await ShotAsync(aGame, "demo");
        // A close look at the typed Russian name drawn by the game, and at the English labels around it.
        await ShotAsync(aGame, "demo-name", new Clip { X = (float)aField.X - 20, Y = (float)aField.Y - 60, Width = (float)aField.W + 40, Height = (float)aField.H + 120 });
        Assert.Empty(aGame.Problems);
    }
}
