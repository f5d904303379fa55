/*
 * Drives hidden-object levels in a real browser page through the page's gameProbe object and mouse
 * input. A level is reached either from the main menu, by looking up its index and beginning a
 * test play, or by opening a scene directly. Play is then steered by the probe's state text: the
 * helpers read it and click the next object until none is left, after which the win dialog and the
 * door sequence follow. Each test opens its own page on the shared browser session and disposes it
 * at the end. The frame-time test writes a report and sets no limit on the times.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The hidden-object scenes in the real page: a hidden-object level of the board-game set started through the
/// test-play preferences (the scene loader picks its scene) and played by clicks at the objects' clickable patches
/// (the list after the slide-in, a copy in mid-flight, the hint burst with a short refill, the win dialog, the door
/// panel filling and its lock); each of the three scenes opened directly; the list in Russian. And the frame times of a
/// level, normally and with the processor throttled 4x (written to "hog-frame-times.txt").
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "HiddenObjects")]
public sealed class HiddenObjectPageTests
{
    /// <summary>
    /// Passed both to the level lookup and to the test play, so the index found is used with the
    /// set it came from.
    /// </summary>
    private const string Set = "Levels/BoardGames";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public HiddenObjectPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>
    /// Callers match both ends of this text: it starts with "Playing left N " during play and ends
    /// with "dialog X" once the win dialog is up.
    /// </summary>
    private static Task<string> StateAsync(GamePage pGame) => pGame.Page.EvaluateAsync<string>("() => gameProbe.hogState()");

    /// <summary>Clicks the next object still to be found at its clickable patch, as a player's mouse does.</summary>
    private static async Task FindNextAsync(GamePage pGame)
    {
        var aPoint = await pGame.Page.EvaluateAsync<JsonElement?>("() => gameProbe.hogNextPoint()");
        // The pattern rejects both a null result and a JSON value that is not an object, so
        // running out of objects fails with this message instead of an error from GetProperty.
        Assert.True(aPoint is { ValueKind: JsonValueKind.Object }, "no object with a clickable patch is left");
        var aX = (float)aPoint!.Value.GetProperty("x").GetDouble();
        var aY = (float)aPoint.Value.GetProperty("y").GetDouble();
        var aMouse = pGame.Page.Mouse;
        // Move, press and release are separated by frames, so the game can see the pointer arrive
        // before the button goes down, and the button held before it is let go.
        await aMouse.MoveAsync(aX, aY, new MouseMoveOptions { Steps = 2 });
        await pGame.WaitFramesAsync(2);
        await aMouse.DownAsync();
        await pGame.WaitFramesAsync(2);
        await aMouse.UpAsync();
    }

    [BrowserFact]
    public async Task AHiddenObjectLevelOfTheSetIsPlayedFromTheListToTheDoorPanelAndLeaves()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        // The scene number counts from zero: 1 here is scene 2, hence the wait for HiddenObject2
        // below. A negative index means the set has no such level.
        var aLevel = await aGame.Page.EvaluateAsync<int>("s => gameProbe.hogLevelIndex(s, 1, 0)", Set);
        Assert.True(aLevel >= 0, "the board-game set has no level of scene 2, record 0");
        // Called in the menu before the level is begun, so the short refill is already set when
        // the hint button is clicked.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.hogHintRefill(3)"));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("([l, s]) => gameProbe.beginTestPlay(l, 0, s)", new object[] { aLevel, Set }));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'HiddenObject2'", 60);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 30);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-scene-after-slide-in.png");

        await FindNextAsync(aGame);
        // This delay is tuned to the animation: 1.75 s after the click the found object's copy is
        // still on its way. If the animation's timing changes, the picture shows another moment
        // but no assertion fails.
        await Task.Delay(TimeSpan.FromSeconds(1.75));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-copy-in-flight.png");

        await Task.Delay(TimeSpan.FromSeconds(2));
        await Match3Page.ClickAsync(aGame, "ButtonHint");
        await Task.Delay(TimeSpan.FromSeconds(0.3));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-hint-burst.png");

        // "Playing left 3 ..." leads to another click, while "Playing left 0 ..." or a state past
        // playing ends the loop. The cap of 40 turns clicks that find nothing into a failed wait
        // below instead of an endless loop.
        for (var i = 0; i < 40 && (await StateAsync(aGame)).StartsWith("Playing left ", StringComparison.Ordinal)
            && !(await StateAsync(aGame)).StartsWith("Playing left 0 ", StringComparison.Ordinal); i++)
        {
            await FindNextAsync(aGame);
            await Task.Delay(TimeSpan.FromSeconds(0.3));
        }
        // The OK button is clicked only after the dialog has come to rest in its Idle state.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().endsWith('dialog Idle')", 40);
        await Match3Page.ShotAsync(aGame, mOutput, "hog-win-dialog.png");
        Assert.Equal("3", await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('UIWinDialog', 'mStarsTotal')"));

        await Match3Page.ClickAsync(aGame, "ButtonOK");
        // Both door pictures are timed from the OK click: the filling panel at about 4.6 s, the
        // lock at about 6 s.
        await Task.Delay(TimeSpan.FromSeconds(4.6));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-door-filling.png");
        await Task.Delay(TimeSpan.FromSeconds(1.4));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-door-lock.png");
        // Leaving to either the editor or the main menu is accepted.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'GameEditor' || gameProbe.scene() === 'MainMenu'", 30);
        // Only problems whose text names the hidden-object code fail the test; the match is
        // case-sensitive.
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("HOG", StringComparison.Ordinal) || p.Contains("HiddenObject", StringComparison.Ordinal));
    }

    [BrowserFact]
    public Task TheFirstSceneOpensDirectly() => OpenDirectlyAsync("HiddenObject1");

    [BrowserFact]
    public Task TheSecondSceneOpensDirectly() => OpenDirectlyAsync("HiddenObject2");

    [BrowserFact]
    public Task TheThirdSceneOpensDirectly() => OpenDirectlyAsync("HiddenObject3");

    /// <summary>
    /// Skips the menu, the level lookup and the test play, so it shows that the scene reaches play
    /// without a level having been requested.
    /// </summary>
    private async Task OpenDirectlyAsync(string pScene)
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: pScene);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 60);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, $"hog-direct-{pScene}.png");
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("HiddenObject", StringComparison.Ordinal));
    }

    [BrowserFact]
    public async Task TheListIsShownInRussian()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "HiddenObject1");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 60);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.hogLanguage('Russian')"));
        // The state already read "Playing" before the language changed, so polling at once could
        // succeed on the old state.
        await Task.Delay(TimeSpan.FromSeconds(0.5));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 30);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "hog-list-russian.png");
    }

    /// <summary>
    /// Must name the scene of the level PlayAsync looks up (scene number 1). With another name its
    /// frame watcher would never see the scene, and the wait would time out after 90 s.
    /// </summary>
    private const string FramesScene = "HiddenObject2";

    /// <summary>
    /// A fixed window size and pixel scale keep the drawn area the same for each measured page, so
    /// the times can be compared.
    /// </summary>
    private static BrowserNewContextOptions Screen() => new()
    {
        ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
        DeviceScaleFactor = 1,
    };

    [BrowserFact]
    public async Task TheFrameTimesOfAHiddenObjectLevelAreReported()
    {
        var aReport = new StringBuilder();
        foreach (var aRate in new[] { 1, 4 }) await PlayAsync(aRate, aReport);

        await using (var aDirect = await GamePage.OpenAsync(mSession, Screen(), pScene: FramesScene))
        {
            // The entry must exist before it is read: find would otherwise give undefined, and
            // reading its ms would throw.
            await Match3Page.WaitForAsync(aDirect, $"() => gameProbe.sceneFrames().some((f) => f.scene === '{FramesScene}')", 60);
            var aFirst = await aDirect.Page.EvaluateAsync<double>("s => gameProbe.sceneFrames().find((f) => f.scene === s).ms", FramesScene);
            var aRuntime = await aDirect.Page.EvaluateAsync<double>("() => gameProbe.runtimeReadyMs");
            aReport.Append(CultureInfo.InvariantCulture,
                $"{FramesScene} opened directly: its first frame {aFirst:0} ms after the navigation began (the runtime ready at {aRuntime:0} ms)\n");
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "hog-frame-times.txt"), aReport.ToString());
    }

    /// <summary>One level of the board-game set, from its request to the door sequence's end, at a throttle rate.</summary>
    private async Task PlayAsync(int pRate, StringBuilder pReport)
    {
        var aLabel = pRate == 1 ? string.Empty : $", CPU throttled {pRate}x";
        await using var aGame = await GamePage.OpenAsync(mSession, Screen(), pScene: "Logo");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        var aLevel = await aGame.Page.EvaluateAsync<int>("s => gameProbe.hogLevelIndex(s, 1, 0)", Set);
        Assert.True(aLevel >= 0, "the board-game set has no level of scene 2, record 0");
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        // Set only once the main menu is up, so the page's own loading runs at full speed and only
        // the level's start and play are slowed.
        await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });
        try
        {
            // A test play as the level editor hands it over: the logos again, then the scene the loader picks. Each
            // animation frame notes the scene (after the game's own work of the frame), so the end of the last frame
            // before the level's scene and the end of its first frame (the scene built and drawn) are known.
            await aGame.Page.EvaluateAsync(@"s => {
                const w = window.hogSwitch = { before: -1, first: -1 };
                const tick = () => {
                    const t = performance.now();
                    if (gameProbe.scene() === s) { w.first = t; return; }
                    w.before = t;
                    requestAnimationFrame(tick);
                };
                requestAnimationFrame(tick);
            }", FramesScene);
            // The clock is read before the request, and it is the same page clock the frame
            // watcher uses, so the two can be subtracted. A refused request gives -1.
            var aAskedAt = await aGame.Page.EvaluateAsync<double>(
                "([l, s]) => { const t = performance.now(); return gameProbe.beginTestPlay(l, 0, s) ? t : -1; }", new object[] { aLevel, Set });
            Assert.True(aAskedAt >= 0, "the test play did not begin");
            await Match3Page.WaitForAsync(aGame, "() => window.hogSwitch.first >= 0", 90);
            var aFirst = await aGame.Page.EvaluateAsync<double>("() => window.hogSwitch.first");
            var aBefore = await aGame.Page.EvaluateAsync<double>("() => window.hogSwitch.before");
            // With the request at 2000, the last earlier frame at 5000 and the scene's first frame
            // at 5400, this reports 3400 ms and 400 ms.
            pReport.Append(CultureInfo.InvariantCulture,
                $"level requested{aLabel}: {FramesScene}'s first frame {aFirst - aAskedAt:0} ms after the test play's request (the logos first), {aFirst - aBefore:0} ms after the end of the last frame before it\n");

            await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().startsWith('Playing')", 60);
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            // Resetting after the slide-in limits the next report to the five seconds at rest.
            await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            await Task.Delay(TimeSpan.FromSeconds(5));
            GamePage.AppendRun(pReport, $"scene at rest{aLabel}", await aGame.ProbeReportAsync());

            // Reset again before the click, so the report covers the click itself and the 3.2 s of
            // animation after it.
            await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            await FindNextAsync(aGame);
            await Task.Delay(TimeSpan.FromSeconds(3.2));
            GamePage.AppendRun(pReport, $"a find: the copy's pulse and flight, the list entry popping and going{aLabel}", await aGame.ProbeReportAsync());

            // The remaining objects are found without a report of their own; the probe is reset
            // again before the door sequence.
            for (var i = 0; i < 40 && !(await StateAsync(aGame)).StartsWith("Playing left 0 ", StringComparison.Ordinal)
                && (await StateAsync(aGame)).StartsWith("Playing left ", StringComparison.Ordinal); i++)
            {
                await FindNextAsync(aGame);
                await Task.Delay(TimeSpan.FromSeconds(0.3));
            }
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().endsWith('dialog Idle')", 60);

            await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            await Match3Page.ClickAsync(aGame, "ButtonOK");
            // Wait for the door state to appear before waiting for it to go: straight after the
            // click the state may still end in "dialog Idle", which would satisfy the second wait
            // at once.
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.hogState().endsWith('dialog DisplayDoor')", 10);
            await Match3Page.WaitForAsync(aGame, "() => !gameProbe.hogState().endsWith('dialog DisplayDoor')", 60);
            GamePage.AppendRun(pReport, $"the door sequence: 15 star essences, their sparkles, the fill bar and the lock{aLabel}", await aGame.ProbeReportAsync());
        }
        finally
        {
            // Runs even when a wait or assertion above throws, and before the page is disposed,
            // since the page is declared outside the try.
            await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
        }
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("HOG", StringComparison.Ordinal) || p.Contains("HiddenObject", StringComparison.Ordinal));
    }
}
