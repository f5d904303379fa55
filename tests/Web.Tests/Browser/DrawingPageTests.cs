using System.Text.Json;
using Game.Match3;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The page's two drawing paths: WebGL2 where the browser has it, canvas 2D where it does not (or `?draw=2d`) and
/// while a lost WebGL2 context is away. The same frame drawn both ways gives the same picture within a tolerance; a
/// lost context falls back and comes back; the canvas's backing store is capped by the graphics quality.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Drawing")]
public sealed class DrawingPageTests
{
    // Two pictures of the same frame count as the same when a colour channel differs by at most 2 of 255 on average,
    // at most 1.5 % of the pixels differ by more than 32 in a channel (the edges of letters and of sprites drawn at
    // fractions of a pixel, which the two rasterisers smooth a little differently) and at most 0.3 % by more than 96
    // (a sprite or a letter missing, misplaced or of another colour moves far more pixels than that).
    private const double MeanTolerance = 2.0, Over32Tolerance = 0.015, Over96Tolerance = 0.003;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public DrawingPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>The figures of one frame drawn both ways.</summary>
    private sealed record Comparison(string Scene, double MeanDiff, double Over32, double Over96, int MaxDiff, int Commands, int Texts,
        int Additive, int Clipped, int Wedged, int Grey, int Batches, int Quads)
    {
        public override string ToString() =>
            $"{Scene}: mean {MeanDiff:0.000}, over 32 {Over32:P2}, over 96 {Over96:P3}, max {MaxDiff}; {Commands} commands ({Texts} texts, "
            + $"{Additive} additive, {Clipped} clipped, {Wedged} wedged, {Grey} grey) in {Batches} draw calls";
    }

    private async Task<Comparison> CompareAsync(GamePage pGame, string pScene)
    {
        var aText = await pGame.Page.EvaluateAsync<string?>("() => JSON.stringify(gameProbe.compareDraw(true))");
        Assert.False(aText is null or "null", $"{pScene}: the page did not draw the frame both ways (path {await pGame.Page.EvaluateAsync<string>("() => gameProbe.drawPath()")})");
        using var aJson = JsonDocument.Parse(aText!);
        var r = aJson.RootElement;
        int Int(string pKey) => (int)r.GetProperty(pKey).GetDouble();
        var aResult = new Comparison(pScene, r.GetProperty("meanDiff").GetDouble(), r.GetProperty("over32").GetDouble(), r.GetProperty("over96").GetDouble(),
            Int("maxDiff"), Int("commands"), Int("texts"), Int("additive"), Int("clipped"), Int("wedged"), Int("grey"), Int("batches"), Int("quads"));
        foreach (var aPath in new[] { "webgl2", "canvas2d" })
        {
            var aUrl = r.GetProperty(aPath).GetString()!;
            var aFile = Path.Combine(TestEnvironment.OutputFolder, $"drawing-{pScene}-{aPath}.png");
            await File.WriteAllBytesAsync(aFile, Convert.FromBase64String(aUrl[(aUrl.IndexOf(',') + 1)..]));
        }
        mOutput.WriteLine(aResult.ToString());
        return aResult;
    }

    private static void AssertSame(Comparison pResult)
    {
        Assert.True(pResult.Commands > 0, $"{pResult.Scene}: nothing was drawn");
        Assert.True(pResult.MeanDiff <= MeanTolerance && pResult.Over32 <= Over32Tolerance && pResult.Over96 <= Over96Tolerance,
            $"the two paths' pictures differ: {pResult}");
    }

    [BrowserFact]
    public async Task TheSameFramesDrawnThroughWebGl2AndWithCanvas2dGiveTheSamePictures()
    {
        var aAll = new List<Comparison>();
        foreach (var aScene in new[] { GamePage.SceneName, "WebCheck" })
        {
            await using var aGame = await GamePage.OpenAsync(mSession, pScene: aScene, pWebGl2: true);
            await aGame.WaitFramesAsync(30);
            aAll.Add(await CompareAsync(aGame, aScene));
            Assert.Empty(aGame.Problems);
        }

        await using (var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pWebGl2: true))
        {
            // The main menu: its twinkles are additive particles.
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
            await Task.Delay(TimeSpan.FromSeconds(3));
            aAll.Add(await CompareAsync(aGame, "menu"));
            // A level of the tests' own set at rest, then a bomb dragged onto a row arrow: the blast's additive sparks,
            // the beam, the arrows' trails.
            await Match3Page.StartTestPlayAsync(aGame, 0, EffectsFixture.SetPath, LevelSetFile.Write(EffectsFixture.Set()));
            await Match3Page.WaitSettledAsync(aGame);
            await Task.Delay(TimeSpan.FromSeconds(2.5)); // the pop-up at the start of play gone
            aAll.Add(await CompareAsync(aGame, "level"));
            Assert.True(await TurnAsync(aGame, 6, 8, RuneIds.RUNE_BOMB));
            Assert.True(await TurnAsync(aGame, 6, 9, RuneIds.RUNE_ARROW_ROW));
            await aGame.WaitFramesAsync(5);
            await Match3Page.DragAsync(aGame, (6, 8), (6, 9));
            await Match3Page.WaitForAsync(aGame, "() => !gameProbe.match3('effects').startsWith('queued 0 ')", 10);
            await aGame.WaitFramesAsync(6);
            aAll.Add(await CompareAsync(aGame, "effects"));
            await Match3Page.WaitSettledAsync(aGame);
            // The pause menu and the options dialog over the level: texts, outlines, a faded board.
            await Match3Page.ClickAsync(aGame, "ButtonMenu");
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('game') === 'Paused'", 5);
            await aGame.WaitFramesAsync(70);
            await Match3Page.ClickAsync(aGame, "ButtonOptions");
            await aGame.WaitFramesAsync(40);
            aAll.Add(await CompareAsync(aGame, "dialog"));
            AssertNoDrawingProblem(aGame);
        }

        Assert.All(aAll, AssertSame);
        // Between them the frames held what the two paths draw differently: texts, additive blend, clips.
        Assert.Contains(aAll, static c => c.Texts > 0);
        Assert.Contains(aAll, static c => c.Additive >= 5);
        Assert.Contains(aAll, static c => c.Clipped + c.Wedged > 0);
        // Batched: far fewer draw calls than commands where many share a texture.
        Assert.Contains(aAll, static c => c.Batches * 10 < c.Commands);
    }

    [BrowserFact]
    public async Task ALostWebGl2ContextFallsBackToCanvas2dAndARestoreBringsWebGl2Back()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pWebGl2: true);
        Assert.Equal("webgl2", await DrawPathAsync(aGame));
        var aButton = await aGame.FindAsync("Button");
        var aBefore = await aGame.PixelAsync(aButton.Cx + 4, aButton.Cy + 4);

        // Lost: the canvas 2D path draws the same scene on, the game told which path to encode for.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.loseContext()"));
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.drawPath() === '2d'", null, new PageWaitForFunctionOptions { Timeout = 5000 });
        await aGame.WaitFramesAsync(10);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => !!document.getElementById('game').getContext('2d')"));
        AssertNear(aBefore, await aGame.PixelAsync(aButton.Cx + 4, aButton.Cy + 4));
        // The input reaches the game on the new canvas: a click on the button counts.
        var aLabel = await aGame.FindAsync("Button Count");
        var aUnclicked = await aGame.RegionFingerprintAsync(aLabel);
        await aGame.Page.Mouse.ClickAsync((float)aButton.CentreX, (float)aButton.CentreY);
        await aGame.WaitFramesAsync(10);
        Assert.NotEqual(aUnclicked, await aGame.RegionFingerprintAsync(aLabel));

        // Restored: WebGL2 again, its textures made again, the same pictures as canvas 2D.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.restoreContext()"));
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.drawPath() === 'webgl2'", null, new PageWaitForFunctionOptions { Timeout = 5000 });
        await aGame.WaitFramesAsync(10);
        AssertNear(aBefore, await aGame.PixelAsync(aButton.Cx + 4, aButton.Cy + 4));
        AssertSame(await CompareAsync(aGame, "restored"));
        Assert.Empty(aGame.Problems);

        // And `?draw=2d` keeps to canvas 2D where WebGL2 is there.
        await aGame.Page.GotoAsync($"{mSession.Server.BaseUrl}/{GamePage.SceneQuery}&draw=2d");
        await aGame.WaitReadyAsync();
        Assert.Equal("2d", await DrawPathAsync(aGame));
        Assert.Equal("null", await aGame.Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.compareDraw(false))"));
    }

    /// <summary>A window or phone, its device pixel ratio and the canvas's CSS size there.</summary>
    public sealed record Screen(string Label, int Width, int Height, float Ratio, bool Phone);

    private static readonly Screen[] sScreens =
    [
        new("a phone held sideways at ratio 3", 844, 390, 3f, true),
        new("a desktop window at ratio 2", 1366, 768, 2f, false),
        new("a desktop window at ratio 1", 1366, 768, 1f, false),
    ];

    // The most canvas pixels per CSS pixel at each graphics quality level: Low, Medium (the options' "Fast"), High.
    private static readonly double[] sCaps = [1.0, 1.5, 2.0];

    [BrowserFact]
    public async Task TheBackingStoreHasAPixelPerDevicePixelUpToTheCapOfTheGraphicsQuality()
    {
        foreach (var aScreen in sScreens) await AssertBackingStoreAsync(aScreen);
    }

    private async Task AssertBackingStoreAsync(Screen pScreen)
    {
        await using var aGame = await GamePage.OpenAsync(mSession, new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = pScreen.Width, Height = pScreen.Height },
            DeviceScaleFactor = pScreen.Ratio,
            IsMobile = pScreen.Phone,
            HasTouch = pScreen.Phone,
        });
        foreach (var aLevel in new[] { 2, 1, 0, 2 })
        {
            Assert.True(await aGame.Page.EvaluateAsync<bool>("l => gameProbe.setQuality(l)", aLevel));
            await aGame.WaitFramesAsync(5);
            var aDensity = Math.Min(pScreen.Ratio, sCaps[aLevel]);
            var aWant = new[] { (int)Math.Round(pScreen.Width * aDensity), (int)Math.Round(pScreen.Height * aDensity) };
            var aHave = await aGame.Page.EvaluateAsync<int[]>("() => { const c = document.getElementById('game'); return [c.width, c.height]; }");
            mOutput.WriteLine($"{pScreen.Label}, quality {aLevel}: {aHave[0]} x {aHave[1]}");
            Assert.True(aWant.SequenceEqual(aHave), $"{pScreen.Label}, quality {aLevel}: {aHave[0]} x {aHave[1]}, wanted {aWant[0]} x {aWant[1]}");
            // The game lays out on the canvas it has: its picture fills the canvas's width or height.
            Assert.Equal(aHave, await aGame.Page.EvaluateAsync<int[]>("() => gameProbe.screenSize()"));
        }
        Assert.Empty(aGame.Problems);
    }

    /// <summary>The draw stages' times, which the test compares: run alone, with no other page beside it.</summary>
    [Collection(BrowserTimingCollection.Name)]
    [Trait("Category", "Drawing")]
    public sealed class DrawStageTimes(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        private readonly BrowserSession mSession = pSession;
        private readonly ITestOutputHelper mOutput = pOutput;

        /// <summary>
        /// The draw stage's time (encoding and the page's drawing) through WebGL2 and with canvas 2D, normally and with the
        /// processor throttled 4x, in a cascade of the tests' level set off by a bomb, a big bomb and two arrows and on
        /// the same board with 3,000 additive particles alive (drawing-frame-times.txt). With so many sprites of one
        /// texture WebGL2 draws them in a few draw calls where canvas 2D makes a call per sprite: its draw stage is the
        /// shorter one there.
        /// </summary>
        [BrowserFact]
        public async Task TheDrawStagesTimeThroughWebGl2AndWithCanvas2d()
        {
            var aReport = new System.Text.StringBuilder();
            var aParticleDraws = new Dictionary<string, double>();
            foreach (var aPath in new[] { "webgl2", "2d" })
            {
                await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pWebGl2: true);
                if (aPath == "2d")
                {
                    await aGame.Page.GotoAsync($"{mSession.Server.BaseUrl}/?scene=Logo&draw=2d");
                    await aGame.WaitReadyAsync();
                }
                Assert.Equal(aPath, await DrawPathAsync(aGame));
                await Match3Page.StartTestPlayAsync(aGame, 0, EffectsFixture.SetPath, LevelSetFile.Write(EffectsFixture.Set()));
                await Match3Page.WaitSettledAsync(aGame);
                await Task.Delay(TimeSpan.FromSeconds(2.5));
                var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
                foreach (var (aRate, aRowA, aRowB) in new[] { (1, 4, 6), (4, 8, 5) })
                {
                    await ThrottleAsync(aCdp, aRate);
                    Assert.True(await TurnAsync(aGame, aRowA, 5, RuneIds.RUNE_BOMB));
                    Assert.True(await TurnAsync(aGame, aRowA, 6, RuneIds.RUNE_ARROW_ROW));
                    Assert.True(await TurnAsync(aGame, aRowB, 11, RuneIds.RUNE_BOMB_BIG));
                    Assert.True(await TurnAsync(aGame, aRowB + 1, 11, RuneIds.RUNE_ARROW_COL));
                    await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                    await Match3Page.DragAsync(aGame, (aRowA, 5), (aRowA, 6));
                    await Match3Page.DragAsync(aGame, (aRowB, 11), (aRowB + 1, 11));
                    await Match3Page.WaitSettledAsync(aGame);
                    GamePage.AppendRun(aReport, $"{aPath}, cascade, CPU x{aRate}", await aGame.ProbeReportAsync());
                }
                await ThrottleAsync(aCdp, 1);
                Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.spawnParticles(3000)"));
                await Task.Delay(TimeSpan.FromSeconds(3)); // the system full
                foreach (var aRate in new[] { 1, 4 })
                {
                    await ThrottleAsync(aCdp, aRate);
                    await Task.Delay(TimeSpan.FromSeconds(1));
                    await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                    await Task.Delay(TimeSpan.FromSeconds(4));
                    var aRun = await aGame.ProbeReportAsync();
                    GamePage.AppendRun(aReport, $"{aPath}, 3000 particles, CPU x{aRate}", aRun);
                    aParticleDraws[$"{aPath} x{aRate}"] = aRun.GetProperty("draw").GetProperty("p50").GetDouble();
                }
                await ThrottleAsync(aCdp, 1);
                if (aPath == "webgl2") aReport.AppendLine($"  last frame: {await aGame.Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.drawStats())")}");
                AssertNoDrawingProblem(aGame);
            }
            mOutput.WriteLine(aReport.ToString());
            await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "drawing-frame-times.txt"), aReport.ToString());
            Assert.True(aParticleDraws["webgl2 x4"] < aParticleDraws["2d x4"], $"throttled 4x, 3000 particles: WebGL2's draw stage p50 {aParticleDraws["webgl2 x4"]:0.00} ms, canvas 2D's {aParticleDraws["2d x4"]:0.00} ms");
        }
    }

    private static Task ThrottleAsync(ICDPSession pCdp, int pRate) =>
        pCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });

    private static Task<bool> TurnAsync(GamePage pGame, int pRow, int pColumn, int pRuneId) =>
        pGame.Page.EvaluateAsync<bool>("([r, c, id]) => gameProbe.turnRune(r, c, id)", new[] { pRow, pColumn, pRuneId });

    private static Task<string> DrawPathAsync(GamePage pGame) => pGame.Page.EvaluateAsync<string>("() => gameProbe.drawPath()");

    private static void AssertNear((int R, int G, int B) pWant, (int R, int G, int B) pHave) =>
        Assert.True(Math.Abs(pWant.R - pHave.R) <= 8 && Math.Abs(pWant.G - pHave.G) <= 8 && Math.Abs(pWant.B - pHave.B) <= 8, $"wanted {pWant}, the canvas has {pHave}");

    private static void AssertNoDrawingProblem(GamePage pGame) =>
        // A first start finds no player files yet (nor a save of the new profile): those errors are the game's own.
        Assert.DoesNotContain(pGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
}
