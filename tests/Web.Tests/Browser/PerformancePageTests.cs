using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The game's work per frame in the real page, three runs: the main menu (how long a first start and a returning
/// player take to reach it, and to reach level 1 in play), the start of the busiest shipped level, its settled board,
/// a busy cascade on it (a line-making swap dragged every 0.3 s or so, so the board never comes to rest), and the demo,
/// each normally and with the CPU throttled 4x. One step and one draw of the busy cascade must meet the frame budget
/// (8 ms at p50 and 12 ms at p99 throttled, 4 ms at p50 unthrottled): the median of the three runs may miss it by
/// <see cref="Margin"/> at most. With <see cref="BeforeVariable"/> naming a second server (the build before a change),
/// every run measures both, one after the other, and the figures go side by side into <c>performance.txt</c>; only the
/// tested server is held to the budget.
/// </summary>
[Collection(BrowserTimingCollection.Name)]
[Trait("Category", "Performance")]
public sealed class PerformancePageTests
{
    /// <summary>A second server to measure in the same runs (for example the build before a change): its base URL.</summary>
    public const string BeforeVariable = "GAME_TEST_SERVER_BEFORE";

    /// <summary>Runs of every measurement; their median is held to the budget. <see cref="RunsVariable"/> asks for another number (a quick look).</summary>
    public static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable(RunsVariable), out var aRuns) && aRuns > 0 ? aRuns : 3;

    public const string RunsVariable = "GAME_TEST_PERFORMANCE_RUNS";

    /// <summary>
    /// When set (to anything), every run also times the components' steps by type in a busy cascade of its own, normally
    /// and throttled, after the timed ones (the timing costs two clock readings per component step, so it is kept out of
    /// them), and the report lists the types of each build side by side.
    /// </summary>
    public const string StepTimesVariable = "GAME_TEST_STEP_TIMES";

    private static readonly bool sStepTimes = Environment.GetEnvironmentVariable(StepTimesVariable) is { Length: > 0 };

    /// <summary>How far the median may miss a target (a shared and noisy machine): 25 %.</summary>
    public const double Margin = 0.25;

    /// <summary>The busiest level of the shipped set (casual level 5: 150 squares that hold runes, the most of the set).</summary>
    public const int BusiestLevel = 4;

    public const string BusyCascade = "busy cascade";
    public const string Throttled = ", CPU throttled 4x";

    /// <summary>The budget of one step and one draw ("work") in a busy cascade of the busiest level.</summary>
    private static readonly (string Run, string Figure, double Ms)[] Targets =
    [
        (BusyCascade + Throttled, "p50", 8.0),
        (BusyCascade + Throttled, "p99", 12.0),
        (BusyCascade, "p50", 4.0),
    ];

    private static readonly string[] Figures = ["p50", "p99", "max"];

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public PerformancePageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [FrameBudgetFact]
    public async Task OneStepAndOneDrawOfABusyCascadeFitTheFrameBudgetNormallyAndThrottled()
    {
        var aBuilds = Builds(mSession);
        var aResults = aBuilds.ToDictionary(static b => b.Name, static _ => new Measured());
        for (var aRun = 0; aRun < Runs; aRun++)
        {
            foreach (var (aName, aUrl) in aBuilds) await MeasureAsync(aUrl, aResults[aName]);
        }

        var aReport = Report(aBuilds.Select(static b => b.Name).ToArray(), aResults);
        mOutput.WriteLine(aReport);
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "performance.txt"), aReport);

        var aTested = aResults["tested"];
        var aMissed = new List<string>();
        foreach (var (aRunName, aFigure, aMs) in Targets)
        {
            var aMedian = aTested.Median(aRunName, "work", aFigure);
            if (aMedian > aMs * (1 + Margin)) aMissed.Add($"{aRunName}: one step and one draw {aFigure} {aMedian:0.00} ms, target {aMs} ms (+{Margin:P0})");
        }
        Assert.True(aMissed.Count == 0, string.Join("\n", aMissed) + "\n" + aReport);
    }

    /// <summary>The servers measured: the tested one, and first the build before when <see cref="BeforeVariable"/> names one.</summary>
    internal static List<(string Name, string Url)> Builds(BrowserSession pSession)
    {
        var aBuilds = new List<(string Name, string Url)> { ("tested", pSession.Server.BaseUrl) };
        if (Environment.GetEnvironmentVariable(BeforeVariable) is { Length: > 0 } aBefore) aBuilds.Insert(0, ("before", aBefore.TrimEnd('/')));
        return aBuilds;
    }

    /// <summary>One run of every measurement on the server at <paramref name="pUrl"/>, in fresh browser contexts.</summary>
    private async Task MeasureAsync(string pUrl, Measured pInto)
    {
        var aCleanUp = new List<GamePage>();
        try
        {
            // A first start: the logos, then the main menu.
            var aGame = await OpenAsync(pUrl, "Logo", aCleanUp);
            await WaitAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
            pInto.AddTime("main menu's first frame, first start", await FirstFrameOfAsync(aGame, "MainMenu"));

            // A returning player: the main menu, and level 1 begun as soon as the menu is there.
            Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", "Probe"));
            await ReloadToMenuAsync(aGame);
            Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginGame(0)"));
            pInto.AddTime("main menu's first frame, returning player", await FirstFrameOfAsync(aGame, "MainMenu"));
            await WaitAsync(aGame, "() => gameProbe.match3('state').includes('input on')", 60);
            pInto.AddTime("level 1 in play (input on), returning player", await aGame.Page.EvaluateAsync<double>("() => performance.now()"));

            // The main menu standing open, once every asset is in (the background loading's work is not the menu's).
            await ReloadToMenuAsync(aGame);
            await WaitAssetsLoadedAsync(aGame);
            await Task.Delay(1000);
            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
            pInto.Add("main menu", await WindowAsync(aGame, 3));
            await ThrottleAsync(aCdp, 4);
            pInto.Add("main menu" + Throttled, await WindowAsync(aGame, 3));
            await ThrottleAsync(aCdp, 1);

            // The busiest level: its start, its settled board, a busy cascade; on the budget test's first board.
            await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            await aGame.Page.EvaluateAsync("s => gameProbe.reseed && gameProbe.reseed(s)", PerformanceBudgetPageTests.BusySeed);
            Assert.True(await aGame.Page.EvaluateAsync<bool>("l => gameProbe.beginGame(l)", BusiestLevel));
            await WaitAsync(aGame, "() => gameProbe.match3('state').includes('input on')", 60);
            pInto.Add("level start", await aGame.ProbeReportAsync());
            await Task.Delay(1500);
            pInto.Add("settled board", await WindowAsync(aGame, 3));
            await ThrottleAsync(aCdp, 4);
            pInto.Add("settled board" + Throttled, await WindowAsync(aGame, 3));
            if (sStepTimes) pInto.AddStepTimes("settled board" + Throttled, await StepTimesOfAsync(aGame, () => Task.Delay(3000)));
            await ThrottleAsync(aCdp, 1);
            if (sStepTimes) pInto.AddStepTimes("settled board", await StepTimesOfAsync(aGame, () => Task.Delay(3000)));
            pInto.Add(BusyCascade, await CascadeAsync(aGame, 5));
            await ThrottleAsync(aCdp, 4);
            pInto.Add(BusyCascade + Throttled, await CascadeAsync(aGame, 8));
            await ThrottleAsync(aCdp, 1);
            if (sStepTimes)
            {
                pInto.AddStepTimes(BusyCascade, await StepTimesOfAsync(aGame, () => CascadeAsync(aGame, 5)));
                await ThrottleAsync(aCdp, 4);
                pInto.AddStepTimes(BusyCascade + Throttled, await StepTimesOfAsync(aGame, () => CascadeAsync(aGame, 5)));
                await ThrottleAsync(aCdp, 1);
            }

            // The level's start again, throttled.
            await ReloadToMenuAsync(aGame);
            await ThrottleAsync(aCdp, 4);
            await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            Assert.True(await aGame.Page.EvaluateAsync<bool>("l => gameProbe.beginGame(l)", BusiestLevel));
            await WaitAsync(aGame, "() => gameProbe.match3('state').includes('input on')", 120);
            pInto.Add("level start" + Throttled, await aGame.ProbeReportAsync());
            await ThrottleAsync(aCdp, 1);

            // The demo scene.
            var aDemo = await OpenAsync(pUrl, "Demo", aCleanUp);
            await aDemo.WaitFramesAsync(30);
            var aDemoCdp = await aDemo.Context.NewCDPSessionAsync(aDemo.Page);
            pInto.Add("demo", await WindowAsync(aDemo, 3));
            await ThrottleAsync(aDemoCdp, 4);
            pInto.Add("demo" + Throttled, await WindowAsync(aDemo, 3));
            await ThrottleAsync(aDemoCdp, 1);
        }
        finally
        {
            foreach (var aPage in aCleanUp) await aPage.DisposeAsync();
        }
    }

    private async Task<GamePage> OpenAsync(string pUrl, string pScene, List<GamePage> pCleanUp)
    {
        var aGame = await GamePage.OpenWithoutProbeAsync(mSession.Browser, pUrl, pScene);
        pCleanUp.Add(aGame);
        // As on the pages OpenAsync opens: no help page pauses a level and no balloon covers the board (the
        // tutorials' own tests show them), so that what is timed is the board's own play.
        aGame.SkipsTutorials = true;
        await aGame.WaitReadyAsync();
        Assert.Equal("2d", await aGame.Page.EvaluateAsync<string>("() => gameProbe.drawPath()"));
        return aGame;
    }

    /// <summary>Every asset decoded (or given up) in the background, in a build whose probe can tell.</summary>
    private static async Task WaitAssetsLoadedAsync(GamePage pGame)
    {
        if (await pGame.Page.EvaluateAsync<bool>("() => typeof gameProbe.assetsRemaining === 'function'")) await pGame.WaitAssetsLoadedAsync();
    }

    internal static async Task ReloadToMenuAsync(GamePage pGame)
    {
        await pGame.Page.ReloadAsync();
        await pGame.WaitReadyAsync(pUntilDrawn: false);
        await WaitAsync(pGame, "() => gameProbe.scene() === 'MainMenu'", 60);
    }

    /// <summary>The time stamp (ms since the navigation began) of the scene's first frame since the page was loaded.</summary>
    private static async Task<double> FirstFrameOfAsync(GamePage pGame, string pScene)
    {
        await WaitAsync(pGame, $"() => gameProbe.sceneFrames().some((f) => f.scene === '{pScene}')", 30);
        return await pGame.Page.EvaluateAsync<double>("s => gameProbe.sceneFrames().find((f) => f.scene === s).ms", pScene);
    }

    /// <summary>The probe's figures over <paramref name="pSeconds"/> of whatever the page does.</summary>
    internal static async Task<JsonElement> WindowAsync(GamePage pGame, int pSeconds)
    {
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(pSeconds));
        return await pGame.ProbeReportAsync();
    }

    /// <summary>
    /// The probe's figures over <paramref name="pSeconds"/> of swaps: the hint's swap dragged, again as soon as there
    /// is one, so that lines clear and the board refills and cascades all the time.
    /// </summary>
    internal static async Task<JsonElement> CascadeAsync(GamePage pGame, int pSeconds)
    {
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        var aEnd = DateTime.UtcNow.AddSeconds(pSeconds);
        var aSwaps = 0;
        while (DateTime.UtcNow < aEnd)
        {
            var aHint = await Match3Page.QueryAsync(pGame, "hint");
            if (string.IsNullOrEmpty(aHint))
            {
                await Task.Delay(100);
                continue;
            }
            var aParts = aHint.Split(' ').Select(static p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
            await Match3Page.DragAsync(pGame, (aParts[1], aParts[0]), (aParts[3], aParts[2]));
            aSwaps++;
            await Task.Delay(300);
        }
        Assert.True(aSwaps > 0, "the board offered no line-making swap");
        return await pGame.ProbeReportAsync();
    }

    /// <summary>The probe's per-type step times ("type ms-per-step calls-per-step" lines) over what <paramref name="pRun"/> does (a busy cascade, a settled board's wait).</summary>
    private static async Task<string> StepTimesOfAsync(GamePage pGame, Func<Task> pRun)
    {
        await pGame.Page.EvaluateAsync("() => gameProbe.timeSteps(true)");
        try
        {
            await pRun();
            return await pGame.Page.EvaluateAsync<string>("() => gameProbe.stepTimes()");
        }
        finally
        {
            await pGame.Page.EvaluateAsync("() => gameProbe.timeSteps(false)");
        }
    }

    internal static Task ThrottleAsync(ICDPSession pCdp, int pRate) =>
        pCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });

    internal static async Task WaitAsync(GamePage pGame, string pCondition, int pSeconds)
    {
        try
        {
            await pGame.Page.WaitForFunctionAsync(pCondition, null, new PageWaitForFunctionOptions { Timeout = pSeconds * 1000, PollingInterval = 50 });
        }
        catch (TimeoutException aEx)
        {
            var aScene = await pGame.Page.EvaluateAsync<string>("() => gameProbe.scene()");
            throw new TimeoutException($"Waited {pSeconds} s for {pCondition}; scene {aScene}. Problems: {string.Join("; ", pGame.Problems)}", aEx);
        }
    }

    /// <summary>The figures of the builds side by side: per measurement and series the median over the runs of p50, p99 and max.</summary>
    private static string Report(string[] pBuilds, Dictionary<string, Measured> pResults)
    {
        var aText = new StringBuilder();
        aText.AppendLine(CultureInfo.InvariantCulture, $"Medians of {Runs} runs; builds {string.Join(", ", pBuilds)}; ms (p50 / p99 / max).");
        aText.AppendLine("Times since the navigation began (ms):");
        foreach (var aTime in pResults[pBuilds[0]].Times.Keys)
        {
            aText.Append("  ").Append(aTime).Append(':');
            foreach (var aBuild in pBuilds)
                aText.Append(CultureInfo.InvariantCulture, $" {aBuild} {Median(pResults[aBuild].Times.GetValueOrDefault(aTime) ?? []):0}");
            aText.AppendLine();
        }
        foreach (var aRun in pResults[pBuilds[0]].Reports.Keys)
        {
            aText.AppendLine(aRun + ":");
            foreach (var aBuild in pBuilds)
            {
                var aMeasured = pResults[aBuild];
                aText.Append(CultureInfo.InvariantCulture,
                    $"  {aBuild,-7} steps per frame p50 / p99 / max {aMeasured.Median(aRun, "stepsPerFrame", "p50"):0} / {aMeasured.Median(aRun, "stepsPerFrame", "p99"):0} / {aMeasured.Median(aRun, "stepsPerFrame", "max"):0};");
                foreach (var aSeries in GamePage.FrameSeries)
                {
                    if (!aMeasured.Has(aRun, aSeries)) continue;
                    aText.Append(CultureInfo.InvariantCulture, $" {aSeries} {string.Join(" / ", Figures.Select(f => aMeasured.Median(aRun, aSeries, f).ToString("0.00", CultureInfo.InvariantCulture)))};");
                }
                aText.AppendLine();
                if (aMeasured.Has(aRun, "phases"))
                {
                    aText.Append("          mean ms per step:");
                    foreach (var aPhase in aMeasured.Reports[aRun][0].GetProperty("phases").EnumerateObject())
                        aText.Append(CultureInfo.InvariantCulture, $" {aPhase.Name} {aMeasured.Median(aRun, "phases", aPhase.Name):0.000};");
                    aText.AppendLine();
                }
            }
        }
        foreach (var aRun in pResults[pBuilds[0]].StepTimes.Keys)
        {
            aText.AppendLine(CultureInfo.InvariantCulture, $"Components' steps by type, {aRun} (mean ms per step, calls per step; medians of the runs):");
            var aTable = pBuilds.Select(b => pResults[b].StepTimesTable(aRun)).ToArray();
            var aOrder = aTable[^1].OrderByDescending(static t => t.Value.Ms).Select(static t => t.Key)
                .Concat(aTable.SelectMany(static t => t.Keys)).Distinct().ToList();
            aText.Append(CultureInfo.InvariantCulture, $"  {"type",-28}");
            foreach (var aBuild in pBuilds) aText.Append(CultureInfo.InvariantCulture, $" {aBuild,16}");
            aText.AppendLine();
            foreach (var aType in aOrder)
            {
                aText.Append(CultureInfo.InvariantCulture, $"  {aType,-28}");
                foreach (var aBuildTable in aTable)
                    aText.Append(aBuildTable.TryGetValue(aType, out var aFigure) ? string.Create(CultureInfo.InvariantCulture, $" {aFigure.Ms,8:0.000} {aFigure.Calls,7:0.0}") : $" {"-",16}");
                aText.AppendLine();
            }
            aText.Append(CultureInfo.InvariantCulture, $"  {"(all types)",-28}");
            foreach (var aBuildTable in aTable) aText.Append(CultureInfo.InvariantCulture, $" {aBuildTable.Values.Sum(static f => f.Ms),8:0.000} {aBuildTable.Values.Sum(static f => f.Calls),7:0.0}");
            aText.AppendLine();
        }
        return aText.ToString();
    }

    internal static double Median(List<double> pValues)
    {
        if (pValues.Count == 0) return double.NaN;
        var aSorted = pValues.Order().ToArray();
        return aSorted.Length % 2 == 1 ? aSorted[aSorted.Length / 2] : (aSorted[aSorted.Length / 2 - 1] + aSorted[aSorted.Length / 2]) / 2;
    }

    /// <summary>The reports and times of one build, every run's.</summary>
    private sealed class Measured
    {
        public Dictionary<string, List<JsonElement>> Reports { get; } = new();
        public Dictionary<string, List<double>> Times { get; } = new();

        /// <summary>Per run name, each run's per-type step times: type to (ms per step, calls per step).</summary>
        public Dictionary<string, List<Dictionary<string, (double Ms, double Calls)>>> StepTimes { get; } = new();

        public void AddStepTimes(string pRun, string pReport)
        {
            var aTypes = new Dictionary<string, (double Ms, double Calls)>();
            foreach (var aLine in pReport.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var aParts = aLine.Split(' ');
                if (aParts.Length < 3) continue;
                aTypes[aParts[0]] = (double.Parse(aParts[1], CultureInfo.InvariantCulture), double.Parse(aParts[2], CultureInfo.InvariantCulture));
            }
            if (!StepTimes.TryGetValue(pRun, out var aList)) StepTimes[pRun] = aList = new();
            aList.Add(aTypes);
        }

        /// <summary>Per type the median over the runs (a run without the type counts as 0).</summary>
        public Dictionary<string, (double Ms, double Calls)> StepTimesTable(string pRun)
        {
            var aRuns = StepTimes.GetValueOrDefault(pRun) ?? [];
            return aRuns.SelectMany(static r => r.Keys).Distinct().ToDictionary(static t => t, t => (
                PerformancePageTests.Median(aRuns.Select(r => r.GetValueOrDefault(t).Ms).ToList()),
                PerformancePageTests.Median(aRuns.Select(r => r.GetValueOrDefault(t).Calls).ToList())));
        }

        public void Add(string pRun, JsonElement pReport)
        {
            if (!Reports.TryGetValue(pRun, out var aList)) Reports[pRun] = aList = new List<JsonElement>();
            aList.Add(pReport);
        }

        public void AddTime(string pWhat, double pMs)
        {
            if (!Times.TryGetValue(pWhat, out var aList)) Times[pWhat] = aList = new List<double>();
            aList.Add(pMs);
        }

        public bool Has(string pRun, string pSeries) => Reports.TryGetValue(pRun, out var aList) && aList.Count > 0 && aList[0].TryGetProperty(pSeries, out _);

        /// <summary>The median over the runs of one figure of a series (NaN when no run has it).</summary>
        public double Median(string pRun, string pSeries, string pFigure) =>
            PerformancePageTests.Median(Reports.GetValueOrDefault(pRun)?
                .Where(r => r.TryGetProperty(pSeries, out var aS) && aS.TryGetProperty(pFigure, out _))
                .Select(r => r.GetProperty(pSeries).GetProperty(pFigure).GetDouble()).ToList() ?? []);
    }
}
