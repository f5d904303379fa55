/*
 * Drives the game's page in a real browser and checks it from outside: by pixels read from the
 * canvas, by calls to the page's own gameProbe object, and by the files it keeps in the browser's
 * storage. The browser session is handed to the constructor and shared, while a test opens its own
 * GamePage from it and disposes that at the end. The usual path is open, wait some frames, act or
 * reload, wait again, then compare. Tests finish by looking at the page's collected Problems, so
 * an error logged along the way fails a test whose other checks passed. Frame times are measured
 * in a nested class, which belongs to another collection but uses the outer class's MeasureAsync.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>The real page in headless Chromium, served by the real server.</summary>
[Collection(BrowserCollection3.Name)]
public sealed class PageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public PageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task TheSceneDrawsWithoutAnyErrorAndIsSavedAsAScreenshot()
    {
        // The await using disposes the page even when an assertion throws, so a failed test does
        // not leave its page open in the shared session.
        await using var aGame = await GamePage.OpenAsync(mSession);
        await aGame.WaitFramesAsync(30);

        // The scene's name is part of the file name, so runs with different scenes keep separate
        // pictures; the click test adds "-clicked" for the same reason.
        var aShot = Path.Combine(TestEnvironment.OutputFolder, $"scene-{GamePage.SceneName}.png");
        await aGame.Page.Locator("#game").ScreenshotAsync(new LocatorScreenshotOptions { Path = aShot });
        mOutput.WriteLine($"Screenshot: {aShot}");

        Assert.Empty(aGame.Problems);
        Assert.Equal(GamePage.SceneName, await aGame.Page.EvaluateAsync<string>("() => gameProbe.scene()"));
        // Every sound of the game is fetched and decoded once the background loading is done.
        var aSounds = Directory.EnumerateFiles(Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources"), "*.*", SearchOption.AllDirectories)
            .Count(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".webm", StringComparison.OrdinalIgnoreCase));
        // Decoding goes on in the background after the page is ready, so the count is only final
        // after this wait. The expected number comes from the source folder, not from a constant:
        // a new sound file raises it by itself, but one with an extension outside the four counted
        // above needs that list extended too.
        await aGame.WaitAssetsLoadedAsync();
        Assert.Equal(aSounds, await aGame.Page.EvaluateAsync<int>("() => gameProbe.soundsDecoded()"));
        Assert.Equal(1366, await aGame.Page.EvaluateAsync<int>("() => document.getElementById('game').width"));

        // The scene's background shows along the top edge; the button's face and its label differ from it.
        var aBackground = await aGame.PixelAsync(683, 3);
        var aButton = await aGame.FindAsync("Button");
        // Two points are sampled because they cover different parts of the button: a face drawn
        // without its label, or the reverse, leaves one of them equal to the background.
        Assert.NotEqual(aBackground, await aGame.PixelAsync(aButton.Cx + aButton.Cw * 0.25, aButton.Cy + aButton.Ch * 0.5));
        Assert.NotEqual(aBackground, await aGame.PixelAsync(aButton.Cx + aButton.Cw * 0.5, aButton.Cy + aButton.Ch * 0.15));
    }

    [BrowserFact]
    public async Task SpritesOfATextureMadeInCodeAreTintedAndPlaced()
    {
        // The host's own check scene: sprites cut from a texture whose pixels the game made, tinted, at known places.
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "WebCheck");
        await aGame.WaitFramesAsync(10);
        await aGame.Page.Locator("#game").ScreenshotAsync(new LocatorScreenshotOptions { Path = Path.Combine(TestEnvironment.OutputFolder, "scene-WebCheck.png") });

        // The expected colour goes first, and AssertNear allows a small deviation per channel,
        // because blending and colour conversion may shift a value by a few steps.
        AssertNear((26, 31, 51), await aGame.PixelAsync(683, 3)); // the camera's background
        AssertNear((230, 51, 51), await CentreOf(aGame, "MarkTopLeft"));
        AssertNear((51, 217, 77), await CentreOf(aGame, "MarkTopRight"));
        AssertNear((242, 217, 51), await CentreOf(aGame, "MarkBottomLeft"));
        AssertNear((255, 255, 255), await CentreOf(aGame, "MarkBottomRight"));
        var aButton = await aGame.FindAsync("Button");
        AssertNear((51, 115, 230), await aGame.PixelAsync(aButton.Cx + aButton.Cw * 0.25, aButton.Cy + aButton.Ch * 0.2));
        Assert.Empty(aGame.Problems);
    }

    [BrowserFact]
    public async Task ClickingTheButtonChangesWhatIsDrawn()
    {
        await using var aGame = await GamePage.OpenAsync(mSession);
        var aButton = await aGame.FindAsync("Button");
        var aCount = await aGame.FindAsync("Button Count");

        // The fingerprint taken before the click is compared twice. It must still match after ten
        // idle frames; without that step an animated label would satisfy the later NotEqual with
        // no click at all.
        var aBefore = await aGame.RegionFingerprintAsync(aCount);
        await aGame.WaitFramesAsync(10);
        Assert.Equal(aBefore, await aGame.RegionFingerprintAsync(aCount)); // nothing else changes it

        // Browsers hold audio back until the user has made a gesture, so this has to be read
        // before the click. Together with the wait for 'running' further down it shows that the
        // click made the change.
        Assert.Equal("locked", await aGame.Page.EvaluateAsync<string>("() => gameProbe.audioState()"));

        await aGame.Page.Mouse.ClickAsync((float)aButton.CentreX, (float)aButton.CentreY);
        await aGame.WaitFramesAsync(5);

        Assert.NotEqual(aBefore, await aGame.RegionFingerprintAsync(aCount));
        // The first press unlocked the audio.
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.audioState() === 'running'", null, new PageWaitForFunctionOptions { Timeout = 5000 });
        await aGame.Page.Locator("#game").ScreenshotAsync(new LocatorScreenshotOptions
        {
            Path = Path.Combine(TestEnvironment.OutputFolder, $"scene-{GamePage.SceneName}-clicked.png"),
        });
        Assert.Empty(aGame.Problems);
    }

    [BrowserFact]
    public async Task TheDemoPanelFadesInAndOutAndTheButtonPlaysItsSound()
    {
        // With another scene configured the test returns here and is reported as passed, not as
        // skipped.
        if (GamePage.SceneName != "Demo") return; // the fading panel and the click sound belong to the demo
        await using var aGame = await GamePage.OpenAsync(mSession);
        // The panel's centre on the 1366 x 768 canvas (the demo places it in the free top-left corner).
        const string Probe = @"([x, y, want]) => {
            const d = gameProbe.pixels(x, y, 1, 1);
            const near = Math.abs(d[0] - 64) < 24 && Math.abs(d[1] - 192) < 24 && Math.abs(d[2] - 255) < 24;
            return near === want;
        }";
        // The timeout holds for each wait separately, so the three waits may take 30 s together.
        // The page is polled every 30 ms so that a short phase of the fade is not missed. The
        // probe accepts a pixel less than 24 away from (64, 192, 255) in every channel: a red of
        // 41 to 87 passes, 40 does not.
        var aWait = new PageWaitForFunctionOptions { Timeout = 10_000, PollingInterval = 30 };
        // The order matters: each wait starts only after the one before it succeeded, so the three
        // together prove a full cycle. A panel that never fades stops at the second, one that
        // never returns at the third.
        await aGame.Page.WaitForFunctionAsync(Probe, new object[] { 117, 42, true }, aWait);   // shown
        await aGame.Page.WaitForFunctionAsync(Probe, new object[] { 117, 42, false }, aWait);  // faded out
        await aGame.Page.WaitForFunctionAsync(Probe, new object[] { 117, 42, true }, aWait);   // and back

        var aButton = await aGame.FindAsync("Button");
        await aGame.Page.Mouse.ClickAsync((float)aButton.CentreX, (float)aButton.CentreY);
        await aGame.Page.WaitForFunctionAsync(
            "() => gameProbe.soundsStarted().some(k => k.includes('ui_button_click_small'))", null,
            new PageWaitForFunctionOptions { Timeout = 5000 });
        Assert.Empty(aGame.Problems);
    }

    [BrowserFact]
    public async Task SettingsWrittenAtStartUpAreReadBackAfterAReloadAndACorruptOneGivesTheDefaults()
    {
        // The real start-up scene makes the player-data services; the first start writes the default settings.
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        // The file is written by the running game some time after the page opens, so the test
        // polls for it before reading; an immediate read could still give null.
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.readData('PlrGameSettings.json') !== null", null,
            new PageWaitForFunctionOptions { Timeout = 10_000 });
        var aWritten = await aGame.Page.EvaluateAsync<string>("() => gameProbe.readData('PlrGameSettings.json')");
        Assert.Contains("\"mMasterVolume\"", aWritten, StringComparison.Ordinal);

        // Changed settings survive a reload, and the game reads them back instead of writing defaults over them.
        var aChanged = aWritten.Replace("\"mShowInGameHint\": true", "\"mShowInGameHint\": false", StringComparison.Ordinal);
        // Replace returns the text unchanged when the setting is missing or spelled differently.
        // Without this check the reload would then compare the defaults with themselves and prove
        // nothing.
        Assert.NotEqual(aWritten, aChanged);
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("t => gameProbe.writeData('PlrGameSettings.json', t)", aChanged));
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await aGame.WaitFramesAsync(10);
        // The whole text is compared, so a start that rewrites the file with other values, or even
        // another layout, fails here.
        Assert.Equal(aChanged, await aGame.Page.EvaluateAsync<string>("() => gameProbe.readData('PlrGameSettings.json')"));

        // A corrupt entry: the page still runs, the defaults are written back, the broken text is kept aside.
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("() => gameProbe.writeData('PlrGameSettings.json', '{ not json')"));
        // The broken text only matters at the next start, when the game reads its settings, hence
        // the second reload.
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await aGame.WaitFramesAsync(10);
        var aRepaired = await aGame.Page.EvaluateAsync<string>("() => gameProbe.readData('PlrGameSettings.json')");
        Assert.Contains("\"mMasterVolume\"", aRepaired, StringComparison.Ordinal);
        Assert.Equal("{ not json", await aGame.Page.EvaluateAsync<string?>("() => gameProbe.readData('PlrGameSettings.json.bad')"));
        // Only the messages about the missing or unreadable player files, which the game logs as errors by design.
        Assert.All(aGame.Problems, p => Assert.True(
            p.Contains("PlrGameSettings.json", StringComparison.Ordinal) || p.Contains("PlayerPrefs.json", StringComparison.Ordinal), p));
    }

    [BrowserFact]
    public async Task AFileOfTheDataFolderIsStillThereAfterAReload()
    {
        await using var aGame = await GamePage.OpenAsync(mSession);
        // A new value for each run means the text read back after the reload can only be the one
        // written here.
        var aText = "kept " + Guid.NewGuid().ToString("N");

        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("t => gameProbe.writeData('tests/reload.json', t)", aText));
        // Looks beneath the probe at localStorage itself, where the file sits under "game/", its
        // path and the suffix "#0". Changing that key scheme breaks this check even if reading and
        // writing still work.
        var aKeys = await aGame.Page.EvaluateAsync<string[]>("() => Object.keys(localStorage).filter(k => k.startsWith('game/tests/reload.json'))");
        Assert.Contains("game/tests/reload.json#0", aKeys);

        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();

        Assert.Equal(aText, await aGame.Page.EvaluateAsync<string?>("() => gameProbe.readData('tests/reload.json')"));
        // A file that was never written reads as null, which callers can tell apart from an empty
        // one.
        Assert.Null(await aGame.Page.EvaluateAsync<string?>("() => gameProbe.readData('tests/never-written.json')"));
        Assert.Empty(aGame.Problems);
    }

    [BrowserFact]
    public async Task TheCanvasIsSharpOnDenseScreensAndLetterboxed()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 600, Height = 600 },
            DeviceScaleFactor = 2,
        });
        await aGame.WaitFramesAsync(5);

        // The canvas is counted in device pixels: 600 CSS pixels at a scale factor of 2 give 1200.
        Assert.Equal(1200, await aGame.Page.EvaluateAsync<int>("() => document.getElementById('game').width"));
        Assert.Equal(1200, await aGame.Page.EvaluateAsync<int>("() => document.getElementById('game').height"));
        // 1366:768 in a square: bars above and below the picture (1200 x 675 in the middle).
        Assert.Equal((0, 0, 0), await aGame.PixelAsync(600, 100));
        Assert.Equal((0, 0, 0), await aGame.PixelAsync(600, 1100));
        var aButton = await aGame.FindAsync("Button");
        // The picture is 1200 * 768 / 1366, about 675 pixels high, so each bar takes (1200 - 675)
        // / 2 = 262.5. The limits 262 and 938 are the picture's edges rounded outwards, and the
        // button has to lie wholly between them.
        Assert.InRange(aButton.Cy, 262, 938 - aButton.Ch);
        Assert.Empty(aGame.Problems);
    }

    /// <summary>The frame times, which the test holds to a bound: run alone, with no other page beside it.</summary>
    [Collection(BrowserTimingCollection.Name)]
    public sealed class FrameTimes(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        private readonly BrowserSession mSession = pSession;
        private readonly ITestOutputHelper mOutput = pOutput;

        [BrowserFact]
        public async Task FrameTimesNormallyAndWithTheProcessorThrottled()
        {
            await using var aGame = await GamePage.OpenAsync(mSession);
            var aFirstFrame = await aGame.Page.EvaluateAsync<double>("() => gameProbe.firstFrameMs");
            var aRuntimeReady = await aGame.Page.EvaluateAsync<double>("() => gameProbe.runtimeReadyMs");
            var aAssetsReady = await aGame.Page.EvaluateAsync<double>("() => gameProbe.assetsReadyMs");
            await aGame.WaitFramesAsync(30);

            var aReport = new StringBuilder();
            aReport.AppendLine(CultureInfo.InvariantCulture,
                $"Scene {GamePage.SceneName}; ms after the navigation began: runtime started {aRuntimeReady:0}, assets and scene ready {aAssetsReady:0}, first frame {aFirstFrame:0}.");
            var aNormal = await MeasureAsync(aGame, "normal", aReport);

            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
            // The rate stays in force on the page until it is set again, so it is set before the
            // measurement starts and put back to 1 afterwards.
            await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
            var aThrottled = await MeasureAsync(aGame, "CPU throttled 4x", aReport);
            await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });

            // The report is written out before the assertions, so the figures are there to read
            // when a bound fails.
            mOutput.WriteLine(aReport.ToString());
            await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "frame-times.txt"), aReport.ToString());

            // InRange includes both ends. The three checks chain the moments into 1 <= runtime <=
            // assets <= first frame <= 60,000 ms, so a moment that was never recorded and stayed
            // at 0 fails.
            Assert.InRange(aRuntimeReady, 1, aAssetsReady);
            Assert.InRange(aAssetsReady, aRuntimeReady, aFirstFrame);
            Assert.InRange(aFirstFrame, aAssetsReady, 60_000);
            foreach (var aRun in new[] { aNormal, aThrottled })
            {
                // Over the 3 s of a run this asks for more than 10 steps and nearly 2 draws a
                // second, in the throttled run as well; it guards against percentiles taken from a
                // handful of frames.
                Assert.True(aRun.GetProperty("step").GetProperty("count").GetInt32() > 30);
                Assert.True(aRun.GetProperty("draw").GetProperty("count").GetInt32() > 5);
            }
            // A sanity bound only (the machine may be busy): unthrottled, a frame's own work stays under a 20 Hz frame.
            Assert.True(aNormal.GetProperty("step").GetProperty("p50").GetDouble() + aNormal.GetProperty("draw").GetProperty("p50").GetDouble() < 50,
                aReport.ToString());
            Assert.Empty(aGame.Problems);
        }
    }

    /// <summary>
    /// Clears the probe's counters, lets the page run for 3 s of real time and returns what was
    /// gathered, so loading and earlier runs do not count. Waiting by time, not by frames, lets the
    /// counts show how fast the page ran. The result is also appended to the caller's report under
    /// the label.
    /// </summary>
    private static async Task<JsonElement> MeasureAsync(GamePage pGame, string pLabel, StringBuilder pReport)
    {
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Task.Delay(TimeSpan.FromSeconds(3));
        var aRun = await pGame.ProbeReportAsync();
        GamePage.AppendRun(pReport, pLabel, aRun);
        return aRun;
    }

    /// <summary>
    /// The name is looked up anew on each call, and the pixel is read from the canvas as drawn at
    /// that moment, so let the scene draw some frames first.
    /// </summary>
    private static async Task<(int R, int G, int B)> CentreOf(GamePage pGame, string pName)
    {
        var aRect = await pGame.FindAsync(pName);
        return await pGame.PixelAsync(aRect.Cx + aRect.Cw / 2, aRect.Cy + aRect.Ch / 2);
    }

    private static void AssertNear((int R, int G, int B) pExpected, (int R, int G, int B) pActual)
    {
        // The tolerance applies to each channel by itself, both ends included: an expected 51
        // accepts 45 to 57.
        const int aTolerance = 6;
        Assert.True(Math.Abs(pExpected.R - pActual.R) <= aTolerance && Math.Abs(pExpected.G - pActual.G) <= aTolerance
            && Math.Abs(pExpected.B - pActual.B) <= aTolerance, $"expected about {pExpected}, found {pActual}");
    }
}
