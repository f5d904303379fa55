using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The longest frames of the game's start in the real page, from the first picture to a second after the main menu's
/// first frame (four seconds with the CPU throttled 4x), for a first start and for a returning player, normally and
/// throttled: the logos, the services made behind them, the level set read, the switch to the menu and the menu's
/// first frames. The median of three runs may miss 50 ms (200 ms throttled) by the level start's margin. Each frame's game work is read from the browser's
/// own record of long animation frames (every animation frame of 50 ms or more, with the time of each callback in it).
/// </summary>
[Collection(BrowserTimingCollection.Name)]
public sealed class GameStartPageTests
{
    public const int Runs = 3;

    // Records every long animation frame's callbacks, and when the main menu's first frame came.
    private const string Recorder = """
        (() => {
          const gs = { frames: [] };
          window.__gameStart = gs;
          new PerformanceObserver((list) => {
            for (const e of list.getEntries()) {
              let frame = 0;
              for (const s of e.scripts) if (s.invokerType === 'user-callback') frame += s.duration;
              gs.frames.push({ start: e.startTime, duration: e.duration, frame });
            }
          }).observe({ type: 'long-animation-frame', buffered: true });
          const watch = () => {
            if (gs.menu === undefined && window.gameProbe && window.gameProbe.scene() === 'MainMenu') gs.menu = performance.now();
            if (gs.menu === undefined) requestAnimationFrame(watch);
          };
          requestAnimationFrame(watch);
        })();
        """;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public GameStartPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [FrameBudgetFact]
    [Trait("Category", "Performance")]
    public async Task NoFrameFromTheFirstPictureToTheMainMenuIsLong()
    {
        var aReport = new StringBuilder();
        var aMisses = new List<string>();
        foreach (var (aRate, aBound) in new[] { (1, LevelStartPageTests.BoundMs), (4, LevelStartPageTests.ThrottledBoundMs) })
        {
            foreach (var aReturning in new[] { false, true })
            {
                var aWho = aRate == 1 ? Who(aReturning) : string.Create(CultureInfo.InvariantCulture, $"{Who(aReturning)}, CPU {aRate}x");
                var aLongest = new List<double>();
                for (var i = 0; i < Runs; i++)
                {
                    var aRun = await StartAsync(aReturning, aRate);
                    aLongest.Add(aRun.Longest);
                    aReport.AppendLine(CultureInfo.InvariantCulture, $"{aWho}, run {i + 1}: longest frame {aRun.Longest:0.0} ms; frames of 50 ms or more (ms after the first picture: callback ms): {aRun.Listing}");
                }
                aLongest.Sort();
                var aMedian = aLongest[Runs / 2];
                aReport.AppendLine(CultureInfo.InvariantCulture, $"{aWho}: median of the longest frames {aMedian:0.0} ms (bound {aBound:0} ms, margin {LevelStartPageTests.Margin:P0})");
                if (aMedian > aBound * (1 + LevelStartPageTests.Margin))
                    aMisses.Add(string.Create(CultureInfo.InvariantCulture, $"{aWho}: a frame of {aMedian:0.0} ms of game work (median of {Runs} runs)"));
            }
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "game-start-frames.txt"), aReport.ToString());
        Assert.True(aMisses.Count == 0, $"The game's start has long frames: {string.Join("; ", aMisses)}.\n{aReport}");
    }

    private static string Who(bool pReturning) => pReturning ? "returning player" : "first start";

    /// <summary>
    /// A fresh page through the logos to the main menu (a returning player: one planted, then the page loaded again),
    /// with the CPU throttled <paramref name="pRate"/> times; the longest frame callback from the first picture to a
    /// second (times the throttling) after the menu's first frame, and the long ones.
    /// </summary>
    private async Task<(double Longest, string Listing)> StartAsync(bool pReturning, int pRate)
    {
        // Throttled from before the page is opened (the setting holds over the reload).
        ICDPSession? aCdp = null;
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pInitScript: Recorder, pBeforeOpen: async p =>
        {
            aCdp = await p.Context.NewCDPSessionAsync(p);
            await PerformancePageTests.ThrottleAsync(aCdp, pRate);
        });
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60 * pRate);
        if (pReturning)
        {
            Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", "Probe"));
            await aGame.Page.ReloadAsync();
            await Match3Page.WaitForAsync(aGame, "() => window.gameProbe && gameProbe.scene() === 'MainMenu'", 60 * pRate);
        }
        await Task.Delay(1000 * pRate);
        await PerformancePageTests.ThrottleAsync(aCdp!, 1);
        var aFirst = await aGame.Page.EvaluateAsync<double>("() => gameProbe.firstFrameMs");
        var aText = await aGame.Page.EvaluateAsync<string>("() => JSON.stringify(window.__gameStart)");
        using var aJson = JsonDocument.Parse(aText);
        Assert.True(aJson.RootElement.TryGetProperty("menu", out var aMenuAt), $"the page never showed the main menu: {aText}");
        var aEnd = aMenuAt.GetDouble() + 1000 * pRate;
        var aFrames = aJson.RootElement.GetProperty("frames").EnumerateArray()
            .Select(static f => (Start: f.GetProperty("start").GetDouble(), Frame: f.GetProperty("frame").GetDouble()))
            .Where(f => f.Start > aFirst && f.Start <= aEnd).ToList();
        var aListing = string.Join(", ", aFrames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Start - aFirst:0}: {f.Frame:0.0}")));
        return (aFrames.Count == 0 ? 0.0 : aFrames.Max(static f => f.Frame), aListing.Length == 0 ? "none" : aListing);
    }
}
