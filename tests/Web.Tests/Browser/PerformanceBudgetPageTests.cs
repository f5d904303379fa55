using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The game's frame and memory budget in the real page, scenario by scenario: the main menu standing open, a level's
/// fill and slide-in, its settled board, a busy cascade of the busiest shipped level, the end-of-level fireworks and
/// the win dialog's typing and counting, each normally and with the CPU throttled 4x; a busy level for a minute (its
/// garbage collections); the time to the first picture and the compressed download before it and in all. Each figure
/// is the median of <see cref="PerformancePageTests.Runs"/> runs, held to its target with a margin for the noisy
/// machine (<see cref="Targets"/>); everything measured goes to <c>performance-budget.txt</c>. The steady frames'
/// allocations (nothing) are checked in the suite; the whole budget waits behind the frame budget's switch, since this
/// machine does not meet its frame times yet (docs/performance.md).
/// </summary>
[Collection(BrowserTimingCollection.Name)]
[Trait("Category", "Performance")]
public sealed class PerformanceBudgetPageTests
{
    /// <summary>How far a median time may miss its target (a shared and noisy machine): 25 %.</summary>
    public const double Margin = 0.25;

    /// <summary>Seconds of the busy level whose garbage collections are counted.</summary>
    public static readonly int BusySeconds = int.TryParse(Environment.GetEnvironmentVariable(BusySecondsVariable), out var aSeconds) && aSeconds > 0 ? aSeconds : 60;

    public const string BusySecondsVariable = "GAME_TEST_BUSY_SECONDS";

    /// <summary>Seconds of one stretch of the busy level (fewer swaps than the level's moves).</summary>
    private const int BusyStretchSeconds = 10;

    public const string MenuIdle = "menu idle";
    public const string LevelFill = "level fill and slide-in";
    public const string SettledBoard = "settled board";
    public const string Fireworks = "fireworks";
    public const string WinDialog = "win dialog typing and counting";
    public const string BusyLevel = "busy level";
    public const string Throttled = PerformancePageTests.Throttled;

    /// <summary>The scenarios timed normally and throttled 4x, in the order they run.</summary>
    public static readonly string[] Scenarios = [MenuIdle, LevelFill, SettledBoard, PerformancePageTests.BusyCascade, Fireworks, WinDialog];

    /// <summary>
    /// The scenarios measured: those whose names begin with one of the comma-separated names in
    /// <see cref="ScenariosVariable"/> ("busy cascade,fireworks"), or all when it is unset: the others' windows, the
    /// reloads that lead only to them and their targets are left out (those measured keep their order, so what ran in
    /// the page before them is less). The start's figures are always measured.
    /// </summary>
    public const string ScenariosVariable = "GAME_TEST_SCENARIOS";

    private static readonly string[] sChosen = (Environment.GetEnvironmentVariable(ScenariosVariable) ?? string.Empty)
        .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Whether <paramref name="pScenario"/> is measured (see <see cref="ScenariosVariable"/>).</summary>
    public static bool Measures(string pScenario) =>
        sChosen.Length == 0 || sChosen.Any(c => pScenario.StartsWith(c, StringComparison.Ordinal));

    /// <summary>The scenarios whose steady frames allocate no managed bytes.</summary>
    public static readonly string[] SteadyScenarios = [MenuIdle, SettledBoard];

    /// <summary>The win dialog's board: a seed of casual level 1 the test bot wins (as the level-end tests play it).</summary>
    private const int WinSeed = 1;

    private const string Host = "GameplayHandler";

    /// <summary>The busiest level's board in the scenarios that play it: the same first board in every run.</summary>
    internal const int BusySeed = 5;

    /// <summary>
    /// Windows of steady frames looked at, each <see cref="SteadyWindowMs"/> long; the smallest counts (a one-off
    /// charge of the runtime or a rare allocation, a few a second at most, falls in some windows and not in others;
    /// an allocation in every frame falls in all of them).
    /// </summary>
    private const int SteadyWindows = 16, SteadyWindowMs = 250;

    /// <summary>
    /// Seconds of the menu's and the settled board's throttled windows: at 4x the page draws 12 to 20 frames a second,
    /// and in 3 s the p99 of some 45 frames is the longest of them; in 8 s it is the second longest of 100 or more.
    /// </summary>
    private const int ThrottledWindowSeconds = 8;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public PerformanceBudgetPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>The most game work one frame after the first picture may take, normally and with the CPU throttled 4x.</summary>
    public const double LongestFrameMs = 50.0, LongestThrottledFrameMs = 200.0;

    /// <summary>
    /// Each target: what it holds to, its limit, and how a run's figure of it is read (NaN when the run lacks it).
    /// Frame times are the probe's (see <c>Web.Probe.FrameProbe</c>): "work" one step and one draw, "frame" the game's
    /// whole work in an animation frame, "gap" the time between animation frames.
    /// </summary>
    public static IEnumerable<(string What, double Limit, double MarginShare, Func<Budget, double> Read)> Targets()
    {
        foreach (var aScenario in Scenarios.Where(Measures))
        {
            // The level's fill and slide-in holds the frames that build its board (rows of squares, the runes made
            // ahead, the first fill, the page's first draws of them): a few frames of a hundred, each held to the
            // bound of the longest frame, so its p99s are held to that bound too; its other frames to the rest's.
            var aBuilds = aScenario == LevelFill;
            yield return ($"{aScenario}: frame gap p99", aBuilds ? LongestFrameMs : 17.5, Margin, b => b.Figure(aScenario, "gap", "p99"));
            yield return ($"{aScenario}: one step and one draw p50", 4.0, Margin, b => b.Figure(aScenario, "work", "p50"));
            yield return ($"{aScenario}: one step and one draw p99", aBuilds ? LongestFrameMs : 6.0, Margin, b => b.Figure(aScenario, "work", "p99"));
            yield return ($"{aScenario}{Throttled}: one step and one draw p50", 8.0, Margin, b => b.Figure(aScenario + Throttled, "work", "p50"));
            yield return ($"{aScenario}{Throttled}: one step and one draw p99", aBuilds ? LongestThrottledFrameMs : 12.0, Margin, b => b.Figure(aScenario + Throttled, "work", "p99"));
            yield return ($"{aScenario}: longest frame of game work", LongestFrameMs, Margin, b => b.Figure(aScenario, "frame", "max"));
            yield return ($"{aScenario}{Throttled}: longest frame of game work", LongestThrottledFrameMs, Margin, b => b.Figure(aScenario + Throttled, "frame", "max"));
        }
        foreach (var aScenario in SteadyScenarios.Where(Measures))
            yield return ($"{aScenario}: managed bytes per steady frame", 0.0, 0.0, b => b.SteadyBytesPerFrame(aScenario));
        if (Measures(BusyLevel)) yield return ($"{BusyLevel} ({BusySeconds} s): collections, per 60 s", 2.0, 0.0, b => b.Time(BusyCollections) * 60.0 / BusySeconds);
        yield return ("time to the first picture (ms)", 1500.0, Margin, b => b.Time(FirstPicture));
    }

    private const string FirstPicture = "first picture";
    private const string BusyCollections = "collections in the busy level's stretches";
    private const string ProbeOwnBytes = "managed bytes of the probe's own reset and report (left out of the steady windows)";
    private const string BytesBefore = "compressed bytes before the first picture";
    private const string BytesInAll = "compressed bytes in all";

    /// <summary>
    /// The steady frames of the main menu standing open and of the busiest level's settled board, every asset in,
    /// allocate no managed bytes: the smallest of each one's steady windows.
    /// </summary>
    [BrowserFact]
    public async Task SteadyFramesOfTheMenuAndOfASettledBoardAllocateNoManagedBytes()
    {
        var aBudget = new Budget();
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await ToReturningPlayersMenuAsync(aGame);
        await SteadyAsync(aGame, MenuIdle, aBudget);
        await BeginBusiestLevelAsync(aGame);
        await Task.Delay(3000);
        await SteadyAsync(aGame, SettledBoard, aBudget);

        var aReport = aBudget.Report(1);
        mOutput.WriteLine(aReport);
        foreach (var aScenario in SteadyScenarios)
        {
            // Windows in which the page ran a few frames at least (a loaded machine stalls the page now and then).
            var aFull = aBudget.Steady[aScenario].Where(static w => w.Frames >= 5).ToList();
            Assert.True(aFull.Count >= SteadyWindows / 2, $"{aScenario}: frames ran in only {aFull.Count} windows\n{aReport}");
            var aWindow = aFull.MinBy(static w => w.Bytes);
            Assert.True(aWindow.Bytes == 0, $"{aScenario}: {aWindow.Bytes} managed bytes in {aWindow.Frames} steady frames (the smallest of {SteadyWindows} windows)\n{aReport}");
        }
    }

    [FrameBudgetFact]
    public async Task EveryScenarioMeetsItsFrameTimeMemoryAndStartBudgetNormallyAndThrottled()
    {
        var aBudget = new Budget();
        for (var aRun = 0; aRun < PerformancePageTests.Runs; aRun++) await MeasureAsync(aBudget);

        var aReport = new StringBuilder(aBudget.Report(PerformancePageTests.Runs));
        var aMissed = new List<string>();
        aReport.AppendLine("Targets (median of the runs; limit; verdict; each run's own figure):");
        var aEachRun = Enumerable.Range(0, PerformancePageTests.Runs).Select(r => aBudget.OfRun(r, PerformancePageTests.Runs)).ToList();
        foreach (var (aWhat, aLimit, aMargin, aRead) in Targets())
        {
            var aMedian = aRead(aBudget);
            var aMet = double.IsNaN(aMedian) ? "not measured" : aMedian <= aLimit * (1 + aMargin) ? "met" : "MISSED";
            var aRuns = string.Join(", ", aEachRun.Select(b => aRead(b).ToString("0.##", CultureInfo.InvariantCulture)));
            aReport.AppendLine(CultureInfo.InvariantCulture, $"  {aWhat}: {aMedian:0.##} (target {aLimit:0.##}, margin {aMargin:P0}) {aMet} (runs: {aRuns})");
            if (aMet != "met") aMissed.Add(string.Create(CultureInfo.InvariantCulture, $"{aWhat}: {aMedian:0.##}, target {aLimit:0.##} (+{aMargin:P0})"));
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "performance-budget.txt"), aReport.ToString());
        Assert.True(aMissed.Count == 0, string.Join("\n", aMissed) + "\n" + aReport);
    }

    /// <summary>Steps logged by the probe (its phases only: no cost to the timing), and how many of each run are listed.</summary>
    public const double LongStepMs = 6.0;
    private const int LongStepsListed = 5;

    /// <summary>One run of every scenario, in fresh browser contexts.</summary>
    private async Task MeasureAsync(Budget pInto)
    {
        await using (var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo"))
        {
            await StartFiguresAsync(aGame, pInto);
            await ToReturningPlayersMenuAsync(aGame);
            await LogLongStepsAsync(aGame);
            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);

            await StandingAsync(aGame, aCdp, MenuIdle, pInto);

            await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            Assert.True(await aGame.Page.EvaluateAsync<bool>("s => gameProbe.reseed(s)", BusySeed));
            await BeginBusiestLevelAsync(aGame);
            if (Measures(LevelFill)) pInto.Add(LevelFill, await aGame.ProbeReportAsync());
            await Task.Delay(1500);
            await StandingAsync(aGame, aCdp, SettledBoard, pInto);

            if (Measures(PerformancePageTests.BusyCascade))
            {
                pInto.Add(PerformancePageTests.BusyCascade, await PerformancePageTests.CascadeAsync(aGame, 5));
                await PerformancePageTests.ThrottleAsync(aCdp, 4);
                pInto.Add(PerformancePageTests.BusyCascade + Throttled, await PerformancePageTests.CascadeAsync(aGame, 8));
                await PerformancePageTests.ThrottleAsync(aCdp, 1);
            }

            if (Measures(Fireworks))
            {
                await Match3Page.WaitSettledAsync(aGame);
                await StillInPlayAsync(aGame);
                pInto.Add(Fireworks, await FireworksAsync(aGame));
                await PerformancePageTests.ThrottleAsync(aCdp, 4);
                pInto.Add(Fireworks + Throttled, await FireworksAsync(aGame));
                await PerformancePageTests.ThrottleAsync(aCdp, 1);
            }

            // The level's fill and slide-in throttled, from the menu again.
            if (Measures(LevelFill))
            {
                await ToMenuAgainAsync(aGame);
                await PerformancePageTests.ThrottleAsync(aCdp, 4);
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await BeginBusiestLevelAsync(aGame);
                pInto.Add(LevelFill + Throttled, await aGame.ProbeReportAsync());
                await PerformancePageTests.ThrottleAsync(aCdp, 1);
            }

            // A busy minute: stretches of the busy cascade, each on the busiest level begun afresh (a minute of swaps
            // would use up its moves); the collections are those inside the stretches. Each stretch starts after a
            // full collection: the level's start before it (about 4 MB) would otherwise leave the young generation
            // all but full, and the collection it brings about would fall in the stretch.
            var aCollections = 0;
            for (var aDone = 0; Measures(BusyLevel) && aDone < BusySeconds; aDone += BusyStretchSeconds)
            {
                await ToMenuAgainAsync(aGame);
                await BeginBusiestLevelAsync(aGame);
                await aGame.Page.EvaluateAsync("() => gameProbe.collect()");
                var aStretch = await PerformancePageTests.CascadeAsync(aGame, Math.Min(BusyStretchSeconds, BusySeconds - aDone));
                aCollections += aStretch.GetProperty("collections").GetInt32();
                pInto.Add(BusyLevel, aStretch);
            }
            if (Measures(BusyLevel)) pInto.AddTime(BusyCollections, aCollections);

            // The win dialog after the bot's win of casual level 1, then of level 2 with the processor throttled.
            if (Measures(WinDialog))
            {
                await ToMenuAgainAsync(aGame);
                pInto.Add(WinDialog, await WinDialogAsync(aGame, 0, null));
                pInto.Add(WinDialog + Throttled, await WinDialogAsync(aGame, 1, aCdp));
            }
        }
    }

    /// <summary>
    /// The busiest level in play again when the busy cascade used up its moves (the drags' timing differs from run to
    /// run, and so do the cascades): begun afresh from the menu, so that the fireworks have a board.
    /// </summary>
    private static async Task StillInPlayAsync(GamePage pGame)
    {
        if ((await Match3Page.QueryAsync(pGame, "state")).StartsWith("GamePlay ", StringComparison.Ordinal)) return;
        await ToMenuAgainAsync(pGame);
        Assert.True(await pGame.Page.EvaluateAsync<bool>("s => gameProbe.reseed(s)", BusySeed));
        await BeginBusiestLevelAsync(pGame);
        await Match3Page.WaitSettledAsync(pGame);
    }

    /// <summary>A screen standing as it is (the menu, a settled board), when measured: its steady windows, 3 s of its frames, then throttled 4x.</summary>
    private static async Task StandingAsync(GamePage pGame, Microsoft.Playwright.ICDPSession pCdp, string pScenario, Budget pInto)
    {
        if (!Measures(pScenario)) return;
        await SteadyAsync(pGame, pScenario, pInto);
        pInto.Add(pScenario, await PerformancePageTests.WindowAsync(pGame, 3));
        await PerformancePageTests.ThrottleAsync(pCdp, 4);
        pInto.Add(pScenario + Throttled, await PerformancePageTests.WindowAsync(pGame, ThrottledWindowSeconds));
        await PerformancePageTests.ThrottleAsync(pCdp, 1);
    }

    /// <summary>The first picture's time and the compressed bytes before it and in all, on a fresh context's first start.</summary>
    private static async Task StartFiguresAsync(GamePage pGame, Budget pInto)
    {
        await pGame.WaitAssetsLoadedAsync();
        var aFirst = await pGame.Page.EvaluateAsync<double>("() => gameProbe.firstFrameMs");
        // Every request the page made (its own document included), with the bytes that came over the network.
        var aBytes = await pGame.Page.EvaluateAsync<double[]>(@"first => {
            const all = [...performance.getEntriesByType('navigation'), ...performance.getEntriesByType('resource')];
            const sum = (list) => list.reduce((s, e) => s + (e.transferSize || 0), 0);
            return [sum(all.filter((e) => e.responseEnd <= first)), sum(all)];
        }", aFirst);
        pInto.AddTime(FirstPicture, aFirst);
        pInto.AddTime(BytesBefore, aBytes[0]);
        pInto.AddTime(BytesInAll, aBytes[1]);
    }

    /// <summary>A returning player planted in the page's storage and the page loaded again, to the main menu.</summary>
    internal static async Task ToReturningPlayersMenuAsync(GamePage pGame)
    {
        await PerformancePageTests.WaitAsync(pGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.Equal(string.Empty, await pGame.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", "Probe"));
        await PerformancePageTests.ReloadToMenuAsync(pGame);
        // Steady means every asset in: the background loading's own work is not the menu's.
        await pGame.WaitAssetsLoadedAsync();
        await Task.Delay(1000);
    }

    /// <summary>The page loaded again, to the menu, with the probe's log of long steps on again (a load starts the game afresh).</summary>
    private static async Task ToMenuAgainAsync(GamePage pGame)
    {
        await PerformancePageTests.ReloadToMenuAsync(pGame);
        await LogLongStepsAsync(pGame);
    }

    // A build from before the log has no such call: it is measured without it (the report then lists no long steps).
    private static Task LogLongStepsAsync(GamePage pGame) => pGame.Page.EvaluateAsync("ms => gameProbe.longSteps && gameProbe.longSteps(ms, false)", LongStepMs);

    internal static async Task BeginBusiestLevelAsync(GamePage pGame)
    {
        Assert.True(await pGame.Page.EvaluateAsync<bool>("l => gameProbe.beginGame(l)", PerformancePageTests.BusiestLevel));
        await PerformancePageTests.WaitAsync(pGame, "() => gameProbe.match3('state').includes('input on')", 120);
    }

    /// <summary>
    /// Windows of whatever the page does with no call into the game in them (a call's own text would be counted): the
    /// managed bytes allocated and the frames of each.
    /// </summary>
    private static async Task SteadyAsync(GamePage pGame, string pScenario, Budget pInto)
    {
        for (var i = 0; i < SteadyWindows; i++)
        {
            // The probe's own calls: a reset and a report in one task of the page, with no frame between them (the
            // second pair, once the calls are warm).
            var aOwn = await pGame.Page.EvaluateAsync<long>("() => { gameProbe.reset(); gameProbe.report(); gameProbe.reset(); return gameProbe.report().allocatedBytes; }");
            await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
            await Task.Delay(SteadyWindowMs);
            var aWindow = await pGame.ProbeReportAsync();
            pInto.AddSteady(pScenario, aWindow.GetProperty("allocatedBytes").GetInt64() - aOwn, aWindow.GetProperty("frames").GetInt32());
            pInto.AddTime(ProbeOwnBytes, aOwn);
        }
    }

    /// <summary>The fireworks on the board in play, from their first step until they are over.</summary>
    internal static async Task<JsonElement> FireworksAsync(GamePage pGame)
    {
        Assert.True(await pGame.Page.EvaluateAsync<bool>("() => gameProbe.fireworks()"));
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.match3('fireworks') === '1'", 10);
        // Their first step comes after the referee's delay of 3 s.
        await Task.Delay(TimeSpan.FromSeconds(2.9));
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.match3('fireworks') === '0'", 120);
        var aRun = await pGame.ProbeReportAsync();
        await Match3Page.WaitSettledAsync(pGame);
        return aRun;
    }

    /// <summary>
    /// Casual level <paramref name="pLevel"/> (index) on the seeded board, played by the test bot to a win, then its win
    /// dialog from its start until the level host leaves it (the piece, the typed story, the stars and the count-up),
    /// with the processor throttled 4x over the dialog when a DevTools session is given.
    /// </summary>
    internal static async Task<JsonElement> WinDialogAsync(GamePage pGame, int pLevel, Microsoft.Playwright.ICDPSession? pThrottle)
    {
        Assert.True(await pGame.Page.EvaluateAsync<bool>("s => gameProbe.reseed(s)", WinSeed));
        Assert.True(await pGame.Page.EvaluateAsync<bool>("l => gameProbe.beginGame(l)", pLevel));
        Assert.True(await pGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
        await PerformancePageTests.WaitAsync(pGame, "() => ['won', 'lost'].includes(gameProbe.botState())", 300);
        Assert.Equal("won", await pGame.Page.EvaluateAsync<string>("() => gameProbe.botState()"));
        await PerformancePageTests.WaitAsync(pGame, $"() => gameProbe.field('{Host}', 'mState') === 'WinDialogShowing'", 60);
        if (pThrottle is not null) await PerformancePageTests.ThrottleAsync(pThrottle, 4);
        try
        {
            await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
            // Asked every half second: each question's own bytes are counted with the dialog's.
            await pGame.Page.WaitForFunctionAsync($"() => gameProbe.field('{Host}', 'mState') !== 'WinDialogShowing'", null,
                new Microsoft.Playwright.PageWaitForFunctionOptions { Timeout = 120_000, PollingInterval = 500 });
            return await pGame.ProbeReportAsync();
        }
        finally
        {
            if (pThrottle is not null) await PerformancePageTests.ThrottleAsync(pThrottle, 1);
        }
    }

    /// <summary>What the runs measured: the probe's reports per scenario, the times and bytes of the start, the steady windows.</summary>
    public sealed class Budget
    {
        public Dictionary<string, List<JsonElement>> Reports { get; } = new();
        public Dictionary<string, List<double>> Times { get; } = new();
        public Dictionary<string, List<(long Bytes, int Frames)>> Steady { get; } = new();

        public void Add(string pScenario, JsonElement pReport) => ListOf(Reports, pScenario).Add(pReport);
        public void AddTime(string pWhat, double pValue) => ListOf(Times, pWhat).Add(pValue);
        public void AddSteady(string pScenario, long pBytes, int pFrames) => ListOf(Steady, pScenario).Add((pBytes, pFrames));

        /// <summary>
        /// The figures of run <paramref name="pRun"/> alone, of <paramref name="pRuns"/>: each list holds the same
        /// number of entries from every run (the busy level six stretches a run, the steady windows sixteen), in order.
        /// </summary>
        public Budget OfRun(int pRun, int pRuns)
        {
            var aRun = new Budget();
            foreach (var (aKey, aList) in Reports) aRun.Reports[aKey] = Share(aList, pRun, pRuns);
            foreach (var (aKey, aList) in Times) aRun.Times[aKey] = Share(aList, pRun, pRuns);
            foreach (var (aKey, aList) in Steady) aRun.Steady[aKey] = Share(aList, pRun, pRuns);
            return aRun;
        }

        private static List<T> Share<T>(List<T> pList, int pRun, int pRuns)
        {
            var aEach = pList.Count / pRuns;
            return pList.Skip(pRun * aEach).Take(aEach).ToList();
        }

        /// <summary>The median over the runs of a figure of a series ("gap" "p99"), or of a number of the report ("collections").</summary>
        public double Figure(string pScenario, string pSeries, string? pFigure = null) =>
            PerformancePageTests.Median(Reports.GetValueOrDefault(pScenario)?.Select(r => Read(r, pSeries, pFigure)).Where(static v => !double.IsNaN(v)).ToList() ?? []);

        public double Time(string pWhat) => PerformancePageTests.Median(Times.GetValueOrDefault(pWhat) ?? []);

        /// <summary>Managed bytes per frame of the steady windows: the median over the runs of each run's smallest window.</summary>
        public double SteadyBytesPerFrame(string pScenario)
        {
            if (!Steady.TryGetValue(pScenario, out var aWindows)) return double.NaN;
            var aPerRun = aWindows.Chunk(SteadyWindows).Select(static c => c.Where(static w => w.Frames >= 5).Select(static w => (double)w.Bytes / w.Frames).DefaultIfEmpty(double.NaN).Min()).ToList();
            return PerformancePageTests.Median(aPerRun);
        }

        private static double Read(JsonElement pReport, string pSeries, string? pFigure)
        {
            if (!pReport.TryGetProperty(pSeries, out var aValue)) return double.NaN;
            if (pFigure is null) return aValue.GetDouble();
            return aValue.TryGetProperty(pFigure, out var aFigure) ? aFigure.GetDouble() : double.NaN;
        }

        private static List<T> ListOf<T>(Dictionary<string, List<T>> pLists, string pKey)
        {
            if (!pLists.TryGetValue(pKey, out var aList)) pLists[pKey] = aList = new List<T>();
            return aList;
        }

        /// <summary>Every scenario's medians (ms, p50 / p99 / max), bytes and collections, the start's figures and the steady windows.</summary>
        public string Report(int pRuns)
        {
            var aText = new StringBuilder();
            aText.AppendLine(CultureInfo.InvariantCulture, $"Medians of {pRuns} run(s); ms as p50 / p99 / max.");
            foreach (var (aWhat, _) in Times) aText.AppendLine(CultureInfo.InvariantCulture, $"{aWhat}: {Time(aWhat):0}");
            foreach (var aScenario in Reports.Keys)
            {
                aText.Append(aScenario).Append(CultureInfo.InvariantCulture,
                    $": frames {Figure(aScenario, "frames"):0}, steps per frame {Figure(aScenario, "stepsPerFrame", "p50"):0} / {Figure(aScenario, "stepsPerFrame", "p99"):0} / {Figure(aScenario, "stepsPerFrame", "max"):0};");
                foreach (var aSeries in GamePage.FrameSeries)
                    aText.Append(CultureInfo.InvariantCulture, $" {aSeries} {Figure(aScenario, aSeries, "p50"):0.00} / {Figure(aScenario, aSeries, "p99"):0.00} / {Figure(aScenario, aSeries, "max"):0.00};");
                var aBytes = Figure(aScenario, "allocatedBytes");
                aText.AppendLine(CultureInfo.InvariantCulture,
                    $" managed bytes {aBytes:0} ({aBytes / Figure(aScenario, "frames"):0} a frame), collections {Figure(aScenario, "collections"):0}");
            }
            foreach (var (aScenario, aWindows) in Steady)
            {
                aText.AppendLine(CultureInfo.InvariantCulture,
                    $"{aScenario}, steady windows of {SteadyWindowMs} ms (bytes in frames): {string.Join(", ", aWindows.Select(static w => $"{w.Bytes} in {w.Frames}"))}");
            }
            AppendLongSteps(aText);
            return aText.ToString();
        }

        /// <summary>Each run's longest steps of each scenario (the probe's log of steps of <see cref="LongStepMs"/> or more), with their phases.</summary>
        private void AppendLongSteps(StringBuilder pText)
        {
            pText.AppendLine(CultureInfo.InvariantCulture,
                $"Long steps ({LongStepMs} ms or more, drawn ones with their draw list and stage), the {LongStepsListed} longest of each run; ms of {string.Join(", ", Engine.FramePhases.Names)}:");
            foreach (var (aScenario, aRuns) in Reports)
            {
                for (var r = 0; r < aRuns.Count; r++)
                {
                    if (!aRuns[r].TryGetProperty("longSteps", out var aLog)) continue;
                    var aLongest = aLog.GetProperty("steps").EnumerateArray().OrderByDescending(static s => s.GetProperty("ms").GetDouble()).Take(LongStepsListed);
                    pText.Append(CultureInfo.InvariantCulture, $"  {aScenario}, run {r + 1}: {aLog.GetProperty("seen").GetInt32()} long;");
                    foreach (var aStep in aLongest)
                    {
                        var aPhases = string.Join(" ", aStep.GetProperty("phases").EnumerateArray().Select(static p => p.GetDouble().ToString("0.0", CultureInfo.InvariantCulture)));
                        pText.Append(CultureInfo.InvariantCulture, $" [{aStep.GetProperty("ms").GetDouble():0.0}: {aPhases}]");
                    }
                    pText.AppendLine();
                }
            }
        }
    }
}
