using System.Globalization;
using System.Text;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>Runs only with <see cref="Variable"/> set to 1: a look at the level's end alone, which takes minutes.</summary>
public sealed class LevelEndFramesFactAttribute : FactAttribute
{
    public const string Variable = "GAME_TEST_LEVEL_END_FRAMES";

    public LevelEndFramesFactAttribute()
    {
        if (TestEnvironment.Chromium is null && !TestEnvironment.IsCi) Skip = TestEnvironment.InstallHint;
        else if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = $"A look at the level's end frames only; set {Variable}=1 to run it.";
    }
}

/// <summary>
/// The two scenarios of the level's end from the frame budget, the end-of-level fireworks on the busiest level's board
/// and the win dialog's typing and counting, normally and with the CPU throttled 4x, on the tested server and (with
/// <see cref="PerformancePageTests.BeforeVariable"/>) on the build before, the builds alternating run by run. With
/// <see cref="StepTimesVariable"/> set each scenario also times the components' steps by type (which slows the steps
/// a little: the frame figures of such a run are not the ones to compare). Everything goes to
/// <c>level-end-frames.txt</c>; nothing is held to a target here (the budget test does that).
/// </summary>
[Collection(BrowserTimingCollection.Name)]
[Trait("Category", "Performance")]
public sealed class LevelEndFramesPageTests
{
    public const string StepTimesVariable = "GAME_TEST_STEP_TIMES";

    /// <summary>"fireworks" or "win" for one of the two (the win dialog waits for the test bot's win, minutes a run); both unless set.</summary>
    public const string PartVariable = "GAME_TEST_LEVEL_END_PART";

    private static readonly string sPart = Environment.GetEnvironmentVariable(PartVariable) ?? string.Empty;

    private static readonly bool sStepTimes = Environment.GetEnvironmentVariable(StepTimesVariable) == "1";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public LevelEndFramesPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [LevelEndFramesFact]
    public async Task TheFireworksAndTheWinDialogMeasuredAgainstTheBuildBefore()
    {
        var aBuilds = PerformancePageTests.Builds(mSession);
        var aResults = aBuilds.ToDictionary(static b => b.Name, static _ => new PerformanceBudgetPageTests.Budget());
        var aStepTimes = new StringBuilder();
        for (var aRun = 0; aRun < PerformancePageTests.Runs; aRun++)
        {
            foreach (var (aName, aUrl) in aBuilds) await MeasureAsync(aUrl, aResults[aName], aStepTimes, $"run {aRun + 1}, {aName}");
        }

        var aReport = new StringBuilder();
        foreach (var (aName, _) in aBuilds) aReport.AppendLine(aName + ":").Append(aResults[aName].Report(PerformancePageTests.Runs)).Append(Phases(aResults[aName]));
        aReport.Append(aStepTimes);
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "level-end-frames.txt"), aReport.ToString());
        Assert.True(aResults["tested"].Reports.Count > 0, aReport.ToString());
    }

    private async Task MeasureAsync(string pUrl, PerformanceBudgetPageTests.Budget pInto, StringBuilder pStepTimes, string pLabel)
    {
        await using var aGame = await GamePage.OpenWithoutProbeAsync(mSession.Browser, pUrl, "Logo");
        await aGame.WaitReadyAsync();
        Assert.Equal("2d", await aGame.Page.EvaluateAsync<string>("() => gameProbe.drawPath()"));
        await PerformanceBudgetPageTests.ToReturningPlayersMenuAsync(aGame);
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        if (sPart != "win") await FireworksAsync(aGame, aCdp, pInto, pStepTimes, pLabel);
        if (sPart != "fireworks") await WinDialogAsync(aGame, aCdp, pInto, pStepTimes, pLabel);
    }

    private static async Task FireworksAsync(GamePage pGame, Microsoft.Playwright.ICDPSession pCdp, PerformanceBudgetPageTests.Budget pInto, StringBuilder pStepTimes, string pLabel)
    {
        await PerformanceBudgetPageTests.BeginBusiestLevelAsync(pGame);
        await Match3Page.WaitSettledAsync(pGame);
        foreach (var aRate in new[] { 1, 4 })
        {
            var aScenario = PerformanceBudgetPageTests.Fireworks + (aRate == 1 ? string.Empty : PerformanceBudgetPageTests.Throttled);
            await PerformancePageTests.ThrottleAsync(pCdp, aRate);
            await StepTimesAsync(pGame, true);
            pInto.Add(aScenario, await PerformanceBudgetPageTests.FireworksAsync(pGame));
            await StepTimesReportAsync(pGame, pStepTimes, $"{pLabel}, {aScenario}");
        }
        await PerformancePageTests.ThrottleAsync(pCdp, 1);
        await PerformancePageTests.ReloadToMenuAsync(pGame);
    }

    private static async Task WinDialogAsync(GamePage pGame, Microsoft.Playwright.ICDPSession pCdp, PerformanceBudgetPageTests.Budget pInto, StringBuilder pStepTimes, string pLabel)
    {
        await StepTimesAsync(pGame, true);
        pInto.Add(PerformanceBudgetPageTests.WinDialog, await PerformanceBudgetPageTests.WinDialogAsync(pGame, 0, null));
        await StepTimesReportAsync(pGame, pStepTimes, $"{pLabel}, {PerformanceBudgetPageTests.WinDialog}");
        await StepTimesAsync(pGame, true);
        pInto.Add(PerformanceBudgetPageTests.WinDialog + PerformanceBudgetPageTests.Throttled, await PerformanceBudgetPageTests.WinDialogAsync(pGame, 1, pCdp));
        await StepTimesReportAsync(pGame, pStepTimes, $"{pLabel}, {PerformanceBudgetPageTests.WinDialog}{PerformanceBudgetPageTests.Throttled}");
    }

    private static async Task StepTimesAsync(GamePage pGame, bool pOn)
    {
        if (sStepTimes) await pGame.Page.EvaluateAsync("on => gameProbe.timeSteps(on)", pOn);
    }

    /// <summary>The costliest component types of the scenario just measured (mean ms per step), then the timing off.</summary>
    private static async Task StepTimesReportAsync(GamePage pGame, StringBuilder pInto, string pLabel)
    {
        if (!sStepTimes) return;
        var aLines = (await pGame.Page.EvaluateAsync<string>("() => gameProbe.stepTimes()")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        pInto.AppendLine(pLabel + ", components' steps (type, ms per step, calls per step):");
        foreach (var aLine in aLines.Take(16)) pInto.Append("  ").AppendLine(aLine);
        await StepTimesAsync(pGame, false);
    }

    /// <summary>The mean ms per step of each phase, the median over the runs, scenario by scenario.</summary>
    private static string Phases(PerformanceBudgetPageTests.Budget pBudget)
    {
        var aText = new StringBuilder();
        foreach (var (aScenario, aReports) in pBudget.Reports)
        {
            if (aReports.Count == 0 || !aReports[0].TryGetProperty("phases", out var aFirst)) continue;
            aText.Append("  ").Append(aScenario).Append(", mean ms per step:");
            foreach (var aPhase in aFirst.EnumerateObject())
            {
                var aMedian = PerformancePageTests.Median(aReports.Select(r => r.GetProperty("phases").GetProperty(aPhase.Name).GetDouble()).ToList());
                aText.Append(CultureInfo.InvariantCulture, $" {aPhase.Name} {aMedian:0.000};");
            }
            aText.AppendLine();
        }
        return aText.ToString();
    }
}
