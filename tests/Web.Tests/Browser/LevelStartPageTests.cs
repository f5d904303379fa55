using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The longest frames of a level's start (and, in a sibling test, of its end up to the won dialog) in the real page: from the frame that switches to the level's scene, through
/// the level host's wait and the frame that makes the board object, to three frames after the frame that builds the
/// board (its squares and its first runes). Each frame's game work is read from outside the game, from the browser's own record of long
/// animation frames (every animation frame of 50 ms or more, with the time of each callback in it): the frame
/// callback's time is the game's steps and its draw, what the browser does around it (style, compositing, rasterising
/// the canvas) is left out.
/// </summary>
[Collection(BrowserTimingCollection.Name)]
public sealed class LevelStartPageTests
{
    /// <summary>No frame of the game's own work is longer than this, unthrottled and with the processor throttled 4x.</summary>
    public const double BoundMs = 50.0, ThrottledBoundMs = 200.0;

    /// <summary>The median of the runs may miss the bound by this share (the shared machine is noisy).</summary>
    public const double Margin = 0.10;

    public const int Runs = 3;

    private const string GameSceneLine = "Game ";

    // Records every long animation frame's callbacks, and the scene at each animation frame when it changed.
    private const string Recorder = """
        (() => {
          const lf = { frames: [], scenes: [] };
          window.__levelStart = lf;
          new PerformanceObserver((list) => {
            for (const e of list.getEntries()) {
              let frame = 0;
              for (const s of e.scripts) if (s.invokerType === 'user-callback') frame += s.duration;
              lf.frames.push({ start: e.startTime, duration: e.duration, frame });
            }
          }).observe({ type: 'long-animation-frame', buffered: true });
          let last = '', before = 0, now = 0, after = -1;
          const watch = () => {
            const scene = window.gameProbe ? window.gameProbe.scene() : '';
            const t = performance.now();
            // 'from': two animation frames back, so that the frame that made the change is after it.
            if (scene !== last) { lf.scenes.push({ t, from: before, scene }); last = scene; after = -1; }
            // The level's start ends three animation frames after the one that built the board.
            if (scene === 'Game' && lf.built === undefined) {
              if (after < 0 && !/^\S+ (None|Loading) /.test(window.gameProbe.match3('state') + ' ')) after = 3;
              if (after >= 0 && after-- === 0) lf.built = t;
            }
            before = now;
            now = t;
            requestAnimationFrame(watch);
          };
          requestAnimationFrame(watch);
        })();
        """;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public LevelStartPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [FrameBudgetFact]
    [Trait("Category", "Performance")]
    public Task NoFrameOfALevelsStartIsLong() =>
        MeasureAsync("start", "level-start-frames.txt", async pRate =>
        {
            var aRun = await LevelStartAsync(pRate);
            return (aRun.Longest, aRun.Listing + "\n" + aRun.Switch);
        });

    /// <summary>The board of casual level 1 the test bot wins (as the level-end tests play it).</summary>
    private const int WinSeed = 1;

    /// <summary>Seconds the bot may take to win the level, and the time watched once the won dialog shows.</summary>
    private const int BotSeconds = 300;
    private static readonly TimeSpan DialogWatch = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// The same bounds over a level's end: from the frame in which the test bot has won casual level 1, through the
    /// level host's ending and its save, to 1.5 s after the won dialog has begun to show. The processor is throttled
    /// from the win on, so the bot's play before it is at full speed.
    /// </summary>
    [FrameBudgetFact]
    [Trait("Category", "Performance")]
    public Task NoFrameOfALevelsEndIsLong() => MeasureAsync("end", "level-end-frames.txt", LevelEndAsync);

    /// <summary>
    /// <see cref="Runs"/> runs of <paramref name="pRun"/> unthrottled and at 4x: fails when the median of the longest
    /// frames misses its bound by more than the margin; the report (each run's longest frame and listing) goes to the
    /// output and to <paramref name="pFile"/>.
    /// </summary>
    private async Task MeasureAsync(string pWhat, string pFile, Func<int, Task<(double Longest, string Listing)>> pRun)
    {
        var aReport = new StringBuilder();
        var aMisses = new List<string>();
        foreach (var (aRate, aBound) in new[] { (1, BoundMs), (4, ThrottledBoundMs) })
        {
            var aLongest = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var aRun = await pRun(aRate);
                aLongest.Add(aRun.Longest);
                aReport.AppendLine(CultureInfo.InvariantCulture, $"CPU {aRate}x, run {i + 1}: longest frame {aRun.Longest:0.0} ms; frames of 50 ms or more: {aRun.Listing}");
            }
            aLongest.Sort();
            var aMedian = aLongest[Runs / 2];
            aReport.AppendLine(CultureInfo.InvariantCulture, $"CPU {aRate}x: median of the longest frames {aMedian:0.0} ms (bound {aBound:0} ms, margin {Margin:P0})");
            if (aMedian > aBound * (1 + Margin))
                aMisses.Add(string.Create(CultureInfo.InvariantCulture, $"at CPU {aRate}x a frame of {aMedian:0.0} ms of game work (median of {Runs} runs), over {aBound:0} ms"));
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, pFile), aReport.ToString());
        Assert.True(aMisses.Count == 0, $"The level's {pWhat} has long frames: {string.Join("; ", aMisses)}.\n{aReport}");
    }

    /// <summary>
    /// A fresh page to the main menu, casual level 1 on the seeded board played by the test bot to a win; from the win
    /// on, with the processor throttled <paramref name="pRate"/> times, the longest frame callback until the won dialog
    /// has shown for a while, and a listing of the long ones (ms after the win: callback ms).
    /// </summary>
    private async Task<(double Longest, string Listing)> LevelEndAsync(int pRate)
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pInitScript: Recorder);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("s => gameProbe.reseed(s)", WinSeed));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginGame(0)"));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
        await Match3Page.WaitForAsync(aGame, "() => ['won', 'lost'].includes(gameProbe.botState())", BotSeconds);
        Assert.Equal("won", await aGame.Page.EvaluateAsync<string>("() => gameProbe.botState()"));
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });
        double aFrom, aTo;
        try
        {
            aFrom = await aGame.Page.EvaluateAsync<double>("() => performance.now()");
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('GameplayHandler', 'mState') === 'WinDialogShowing'", 120);
            await Task.Delay(DialogWatch * pRate);
            aTo = await aGame.Page.EvaluateAsync<double>("() => performance.now()");
        }
        finally
        {
            await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
        }
        var aText = await aGame.Page.EvaluateAsync<string>("() => JSON.stringify(window.__levelStart.frames)");
        using var aJson = JsonDocument.Parse(aText);
        var aFrames = aJson.RootElement.EnumerateArray()
            .Select(static f => (Start: f.GetProperty("start").GetDouble(), Frame: f.GetProperty("frame").GetDouble()))
            .Where(f => f.Start >= aFrom && f.Start <= aTo).ToList();
        var aListing = string.Join(", ", aFrames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Start - aFrom:0}: {f.Frame:0.0}")));
        return (aFrames.Count == 0 ? 0.0 : aFrames.Max(static f => f.Frame), aListing.Length == 0 ? "none" : aListing);
    }

    /// <summary>
    /// A fresh page to the main menu, the test play of casual level 1 with the processor throttled <paramref name="pRate"/>
    /// times, until the board is in play; the longest frame callback from the switch to the level's scene on, and a
    /// listing of the long ones (ms after the switch: callback ms).
    /// </summary>
    private async Task<(double Longest, string Listing, string Switch)> LevelStartAsync(int pRate)
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pInitScript: Recorder);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });
        try
        {
            Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginTestPlay(1, 0)"));
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('state').includes('Playing Playing input on')", 120);
            await aGame.WaitFramesAsync(10);
        }
        finally
        {
            await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
        }
        var aText = await aGame.Page.EvaluateAsync<string>("() => JSON.stringify(window.__levelStart)");
        // The game's own account of the switch's frame and those after it (the load's parts, each phase).
        var aSwitch = string.Join("\n", (await aGame.Page.EvaluateAsync<string>("() => gameProbe.switchLog()"))
            .Split('\n').Where(static l => l.StartsWith(GameSceneLine, StringComparison.Ordinal)).Select(static l => "  " + l));
        using var aJson = JsonDocument.Parse(aText);
        var aScenes = aJson.RootElement.GetProperty("scenes").EnumerateArray()
            .Select(static s => (T: s.GetProperty("t").GetDouble(), From: s.GetProperty("from").GetDouble(), Scene: s.GetProperty("scene").GetString() ?? string.Empty)).ToList();
        var aGameAt = aScenes.FindLastIndex(static s => s.Scene == "Game");
        Assert.True(aGameAt > 0, $"the page never showed the level's scene: {aText}");
        var aFrom = aScenes[aGameAt].From;
        Assert.True(aJson.RootElement.TryGetProperty("built", out var aBuiltAt), $"the page never saw the board built: {aText}");
        var aBuilt = aBuiltAt.GetDouble();
        var aFrames = aJson.RootElement.GetProperty("frames").EnumerateArray()
            .Select(static f => (Start: f.GetProperty("start").GetDouble(), Frame: f.GetProperty("frame").GetDouble()))
            .Where(f => f.Start >= aFrom && f.Start <= aBuilt).ToList();
        var aListing = string.Join(", ", aFrames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Start - aScenes[aGameAt].T:0}: {f.Frame:0.0}")));
        return (aFrames.Count == 0 ? 0.0 : aFrames.Max(static f => f.Frame), aListing.Length == 0 ? "none" : aListing, aSwitch);
    }
}
