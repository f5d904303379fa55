using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Game.Scenes;
using Microsoft.Playwright;

namespace Web.Tests.Browser;

/// <summary>A screen rectangle of an object: page (CSS) pixels and canvas pixels.</summary>
public sealed record ObjectRect(double X, double Y, double W, double H, double Cx, double Cy, double Cw, double Ch)
{
    public double CentreX => X + W / 2;
    public double CentreY => Y + H / 2;
}

/// <summary>
/// The game's page in a fresh browser context: it records every console error, page error and failed request, and
/// reads the page's probe (window.gameProbe) and the canvas's pixels.
/// </summary>
public sealed class GamePage : IAsyncDisposable
{
    private readonly List<string> mProblems = new();

    /// <summary>The game on a page of a context the caller made (and navigates); disposing it closes the context.</summary>
    public GamePage(IBrowserContext pContext, IPage pPage)
    {
        Context = pContext;
        Page = pPage;
        pPage.Console += (_, m) =>
        {
            if (m.Type == "error") Note($"console error: {m.Text}");
        };
        pPage.PageError += (_, e) => Note($"page error: {e}");
        pPage.RequestFailed += (_, r) => Note($"request failed: {r.Url} ({r.Failure})");
        pPage.Response += (_, r) =>
        {
            if (r.Status >= 400) Note($"HTTP {r.Status} for {r.Url}");
        };
    }

    public IBrowserContext Context { get; }
    public IPage Page { get; }

    /// <summary>
    /// The query that picks the scene the tests look at: the game's demo once it has one, else the browser host's own
    /// check scene (both have a "Button" that changes the text "Button Count" when clicked).
    /// </summary>
    public static string SceneQuery { get; } = ChooseScene();

    public static string SceneName { get; } = Uri.UnescapeDataString(SceneQuery["?scene=".Length..]);

    /// <summary>Console errors, page errors, failed requests and error responses seen so far.</summary>
    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (mProblems) return mProblems.ToArray();
        }
    }

    /// <summary>The page's query value that keeps its drawing to canvas 2D.</summary>
    public const string Canvas2dQuery = "draw=2d";

    /// <summary>Marks the page sets on the performance timeline, in every build: the game runs; it could not start.</summary>
    public const string RunningMark = "game-running", FailedMark = "game-failed";

    /// <summary>
    /// Opens the page on <see cref="SceneQuery"/>'s scene, or on the scene named by <paramref name="pScene"/>, with
    /// <paramref name="pInitScript"/> run before the page's own scripts; waits until the game runs and, unless
    /// <paramref name="pUntilDrawn"/> is false (a page that starts paused), has drawn a few frames;
    /// <paramref name="pBeforeOpen"/> prepares the page (routes, listeners) before it is opened; <paramref name="pQuery"/>
    /// adds values to the page's query after the scene (a screen opened directly with its level). The page draws with
    /// canvas 2D (<see cref="Canvas2dQuery"/>) unless <paramref name="pWebGl2"/> is true: without a graphics card the
    /// browser shades WebGL2 on the processor, a frame every 80-200 ms, which says nothing of a phone and slows every
    /// test; the drawing tests compare the two paths' pictures.
    /// </summary>
    public static async Task<GamePage> OpenAsync(BrowserSession pSession, BrowserNewContextOptions? pOptions = null, string? pScene = null,
        string? pInitScript = null, bool pUntilDrawn = true, Func<IPage, Task>? pBeforeOpen = null, string? pQuery = null, bool pWebGl2 = false,
        bool pTutorials = false)
    {
        var aQuery = pWebGl2 ? pQuery : pQuery is null ? Canvas2dQuery : pQuery + "&" + Canvas2dQuery;
        var aGame = await GoToAsync(pSession.Browser, pSession.Server.BaseUrl, pOptions, pScene, pInitScript, pBeforeOpen, aQuery);
        aGame.SkipsTutorials = !pTutorials;
        await aGame.WaitReadyAsync(pUntilDrawn);
        return aGame;
    }

    /// <summary>
    /// Opens the page served at <paramref name="pBaseUrl"/> on the scene named (or <see cref="SceneQuery"/>'s), drawing
    /// with canvas 2D unless <paramref name="pWebGl2"/> is true (as <see cref="OpenAsync"/> does), and waits only until
    /// the game runs or could not start, as its marks tell: for a build without the test probe, or a server other than
    /// the session's.
    /// </summary>
    public static async Task<GamePage> OpenWithoutProbeAsync(IBrowser pBrowser, string pBaseUrl, string? pScene = null, bool pWebGl2 = false)
    {
        var aGame = await GoToAsync(pBrowser, pBaseUrl, null, pScene, null, null, pWebGl2 ? null : Canvas2dQuery);
        await aGame.WaitAsync($"() => performance.getEntriesByName('{RunningMark}').length + performance.getEntriesByName('{FailedMark}').length > 0", "start");
        return aGame;
    }

    private static async Task<GamePage> GoToAsync(IBrowser pBrowser, string pBaseUrl, BrowserNewContextOptions? pOptions, string? pScene, string? pInitScript,
        Func<IPage, Task>? pBeforeOpen, string? pQuery = null)
    {
        var aContext = await pBrowser.NewContextAsync(pOptions ?? new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
            DeviceScaleFactor = 1,
        });
        if (pInitScript is not null) await aContext.AddInitScriptAsync(pInitScript);
        var aPage = await aContext.NewPageAsync();
        var aGame = new GamePage(aContext, aPage);
        if (pBeforeOpen is not null) await pBeforeOpen(aPage);
        // pQuery: more values after the scene ("set=...&level=..."), for a screen opened directly.
        await aPage.GotoAsync(pBaseUrl + "/" + (pScene is null ? SceneQuery : "?scene=" + Uri.EscapeDataString(pScene)) + (pQuery is null ? "" : "&" + pQuery));
        return aGame;
    }

    /// <summary>
    /// Waits until the game runs and, unless told otherwise, has drawn a few frames (or fails with what the page
    /// said). A page without the probe (a build without the test hooks) fails at once when its game runs.
    /// </summary>
    public async Task WaitReadyAsync(bool pUntilDrawn = true)
    {
        var aProbeReady = pUntilDrawn ? "!!(gameProbe.failed || (gameProbe.ready && gameProbe.framesDrawn > 3))" : "!!(gameProbe.failed || gameProbe.ready)";
        await WaitAsync($"() => window.gameProbe ? {aProbeReady}"
            + $" : performance.getEntriesByName('{RunningMark}').length + performance.getEntriesByName('{FailedMark}').length > 0",
            pUntilDrawn ? "draw" : "start");
        if (!await Page.EvaluateAsync<bool>("() => !!window.gameProbe"))
        {
            throw new InvalidOperationException(
                "The page has no test probe: the server runs a build without the test hooks (a Release build). The browser tests need a Debug build, or one made with -p:GameTestHooks=true.");
        }
        var aFailed = await Page.EvaluateAsync<string?>("() => gameProbe.failed");
        if (aFailed is not null) throw new InvalidOperationException($"The game could not start: {aFailed}. Problems: {string.Join("; ", Problems)}");
        // A build before the probe could skip them (a build measured beside this one) plays them.
        if (SkipsTutorials) await Page.EvaluateAsync("() => typeof gameProbe.skipTutorials === 'function' && gameProbe.skipTutorials(true)");
    }

    /// <summary>
    /// Whether the game, each time it is ready (after a reload too), plays the profile as one that skips all help, so
    /// that no help page pauses a level and no balloon covers the board; only the tutorials' own tests show them.
    /// </summary>
    public bool SkipsTutorials { get; set; }

    private async Task WaitAsync(string pCondition, string pWhat)
    {
        try
        {
            await Page.WaitForFunctionAsync(pCondition, null, new PageWaitForFunctionOptions { Timeout = 30_000, PollingInterval = 50 });
        }
        catch (TimeoutException aEx)
        {
            throw new TimeoutException($"The game did not {pWhat} within 30 s. Problems: {string.Join("; ", Problems)}", aEx);
        }
    }

    /// <summary>Waits until every asset of the game has been decoded (or given up) in the background.</summary>
    public async Task WaitAssetsLoadedAsync()
    {
        try
        {
            await Page.WaitForFunctionAsync("() => gameProbe.assetsRemaining() === 0", null, new PageWaitForFunctionOptions { Timeout = 30_000, PollingInterval = 50 });
        }
        catch (TimeoutException aEx)
        {
            var aLeft = await Page.EvaluateAsync<int>("() => gameProbe.assetsRemaining()");
            throw new TimeoutException($"{aLeft} assets were still loading after 30 s. Problems: {string.Join("; ", Problems)}", aEx);
        }
    }

    /// <summary>Waits until the page has drawn <paramref name="pFrames"/> more frames.</summary>
    public async Task WaitFramesAsync(int pFrames)
    {
        var aStart = await Page.EvaluateAsync<int>("() => gameProbe.framesDrawn");
        await Page.WaitForFunctionAsync($"() => gameProbe.framesDrawn >= {aStart + pFrames}", null,
            new PageWaitForFunctionOptions { Timeout = 30_000, PollingInterval = 20 });
    }

    public async Task<ObjectRect> FindAsync(string pName)
    {
        var aText = await Page.EvaluateAsync<string>("n => JSON.stringify(gameProbe.find(n))", pName);
        using var aJson = JsonDocument.Parse(aText);
        var aRoot = aJson.RootElement;
        if (aRoot.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException($"The scene \"{SceneName}\" has no object \"{pName}\" on the screen.");
        double Get(string pKey) => aRoot.GetProperty(pKey).GetDouble();
        return new ObjectRect(Get("x"), Get("y"), Get("w"), Get("h"), Get("cx"), Get("cy"), Get("cw"), Get("ch"));
    }

    /// <summary>The canvas's pixel (red, green, blue) at canvas coordinates.</summary>
    public async Task<(int R, int G, int B)> PixelAsync(double pX, double pY)
    {
        var aRgb = await Page.EvaluateAsync<int[]>(
            "([x, y]) => gameProbe.pixels(x, y, 1, 1).slice(0, 3)",
            new[] { pX, pY });
        return (aRgb[0], aRgb[1], aRgb[2]);
    }

    /// <summary>A fingerprint of a rectangle of the canvas (canvas pixels): equal pictures give equal fingerprints.</summary>
    public Task<double> RegionFingerprintAsync(ObjectRect pRect) =>
        Page.EvaluateAsync<double>(
            @"([x, y, w, h]) => {
                const d = gameProbe.pixels(x, y, w, h);
                let sum = 0;
                for (let i = 0; i < d.length; i += 4) sum = (sum * 31 + d[i] * 7 + d[i + 1] * 3 + d[i + 2]) % 1000000007;
                return sum;
            }",
            new[] { pRect.Cx, pRect.Cy, pRect.Cw, pRect.Ch });

    /// <summary>The page's frame-time figures since the last reset.</summary>
    public async Task<JsonElement> ProbeReportAsync()
    {
        var aText = await Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.report())");
        using var aJson = JsonDocument.Parse(aText);
        return aJson.RootElement.Clone();
    }

    /// <summary>
    /// One entry of a frame-time report: frames and steps counted and how many frames ran 1, 2 or 3 steps; p50, p99,
    /// max and count of each step, the draw list, the drawing stage, the page's own drawing, one step and one draw, the
    /// game's work per animation frame and the gaps between frames; then the mean time of each phase of a step.
    /// </summary>
    public static void AppendRun(StringBuilder pReport, string pLabel, JsonElement pRun)
    {
        pReport.Append(pLabel).Append(':');
        if (pRun.TryGetProperty("stepsPerFrame", out var aPerFrame))
        {
            var aBySteps = aPerFrame.GetProperty("frames").EnumerateArray().Select(static e => e.GetInt32()).ToArray();
            pReport.Append(CultureInfo.InvariantCulture,
                $" {pRun.GetProperty("frames").GetInt32()} frames, {pRun.GetProperty("steps").GetInt32()} steps (frames of 1/2/3 steps: {string.Join("/", aBySteps.Skip(1))});");
        }
        foreach (var aSeries in FrameSeries)
        {
            if (!pRun.TryGetProperty(aSeries, out var aS)) continue;
            pReport.Append(CultureInfo.InvariantCulture,
                $"\n  {aSeries,-8} p50 {aS.GetProperty("p50").GetDouble():0.00} / p99 {aS.GetProperty("p99").GetDouble():0.00} / max {aS.GetProperty("max").GetDouble():0.00} ms (n={aS.GetProperty("count").GetInt32()})");
        }
        if (pRun.TryGetProperty("peakCommands", out var aCommands)) pReport.Append(CultureInfo.InvariantCulture, $"\n  draw commands per frame at most {aCommands.GetInt32()};");
        if (pRun.TryGetProperty("peakParticles", out var aParticles) && aParticles.GetInt32() >= 0)
            pReport.Append(CultureInfo.InvariantCulture, $" live particles at most {aParticles.GetInt32()};");
        if (pRun.TryGetProperty("phases", out var aPhases))
        {
            pReport.Append("\n  mean ms per step:");
            foreach (var aPhase in aPhases.EnumerateObject()) pReport.Append(CultureInfo.InvariantCulture, $" {aPhase.Name} {aPhase.Value.GetDouble():0.000};");
        }
        pReport.AppendLine();
    }

    /// <summary>
    /// The probe's series: a step's own time (drawn or not), the draw list, the drawing stage (encoding and the page's
    /// drawing), the page's own drawing, one step and one draw, the game's whole work per frame, the gaps.
    /// </summary>
    public static readonly string[] FrameSeries = ["step", "drawList", "draw", "page", "work", "frame", "gap"];

    private void Note(string pProblem)
    {
        lock (mProblems) mProblems.Add(pProblem);
    }

    private static string ChooseScene()
    {
        // GAME_TEST_SCENE=Name measures another scene (it needs a "Button" and a "Button Count" for the click test).
        var aAsked = Environment.GetEnvironmentVariable("GAME_TEST_SCENE");
        if (!string.IsNullOrWhiteSpace(aAsked)) return "?scene=" + Uri.EscapeDataString(aAsked);
        using var aRuntime = new Runtime();
        GameScenes.RegisterAll(aRuntime);
        var aHasDemo = aRuntime.Scenes.IsRegistered("Demo");
        StaticState.ResetAll();
        return aHasDemo ? "?scene=Demo" : "?scene=WebCheck";
    }

    public async ValueTask DisposeAsync() => await Context.DisposeAsync();
}
