using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The page on a phone of 390 x 844 CSS pixels (three device pixels each) with touch: held upright a picture of a
/// phone turning sideways covers the canvas and the game waits; held sideways the canvas fills the screen and the game
/// draws; the first tap asks for full screen and for the screen to stay sideways.
/// </summary>
[Collection(BrowserCollection3.Name)]
[Trait("Category", "Delivery")]
public sealed class PhonePageTests
{
    private const int Narrow = 390, Long = 844, Density = 3;

    /// <summary>
    /// Records each full-screen request and orientation lock the page makes: what it asked for, in which event, whether
    /// the page had the player's gesture then, and how the browser answered.
    /// </summary>
    internal const string RecordScreenRequests = @"(() => {
        const calls = [];
        window.screenRequests = calls;
        const record = (what, asked) => {
            const call = { what, asked: JSON.stringify(asked ?? null), event: window.event ? window.event.type : '',
                gesture: !!(navigator.userActivation && navigator.userActivation.isActive), answer: 'none yet',
                after: calls.map(c => c.what + ' ' + c.answer).join(', ') };
            calls.push(call);
            return call;
        };
        const answered = (call, promise) => {
            promise.then(() => { call.answer = 'granted'; }, (e) => { call.answer = 'refused ' + e.name; });
            return promise;
        };
        const request = Element.prototype.requestFullscreen;
        Element.prototype.requestFullscreen = function (options) { return answered(record('fullscreen', options), request.call(this, options)); };
        if (window.ScreenOrientation && ScreenOrientation.prototype.lock) {
            const lock = ScreenOrientation.prototype.lock;
            ScreenOrientation.prototype.lock = function (orientation) { return answered(record('lock', orientation), lock.call(this, orientation)); };
        }
    })();";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public PhonePageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static BrowserNewContextOptions Phone(bool pUpright) => new()
    {
        ViewportSize = pUpright ? new ViewportSize { Width = Narrow, Height = Long } : new ViewportSize { Width = Long, Height = Narrow },
        IsMobile = true,
        HasTouch = true,
        DeviceScaleFactor = Density,
    };

    [BrowserFact]
    public async Task UprightTheTurnPictureCoversTheWaitingGameAndSidewaysTheGameFillsTheScreenAndRuns()
    {
        // Opened upright: the game loads to its end under the picture and draws no frame of its own.
        await using var aGame = await GamePage.OpenAsync(mSession, Phone(pUpright: true), pUntilDrawn: false);
        await AssertUprightAsync(aGame);
        Assert.Equal(0, await FramesDrawnAsync(aGame));
        // The still picture a player who asks for less motion sees (the phone turning stands at its end): the same
        // screenshot each run.
        await aGame.Page.EmulateMediaAsync(new PageEmulateMediaOptions { ReducedMotion = ReducedMotion.Reduce });
        await ShotAsync(aGame, "phone-upright.png");

        // Sideways: the picture is gone, the canvas covers the whole viewport at the phone's density, frames come.
        await aGame.Page.SetViewportSizeAsync(Long, Narrow);
        await aGame.WaitFramesAsync(10);
        await AssertSidewaysAsync(aGame);
        await ShotAsync(aGame, "phone-sideways.png");

        // A tap on the bar beside the picture unlocks the sound.
        await aGame.Page.Touchscreen.TapAsync(10, Narrow / 2f);
        await WaitAsync(aGame, "() => gameProbe.audioState() === 'running'");

        // Upright again: the frames stand still and the sound is suspended, also after a tap on the picture.
        await aGame.Page.SetViewportSizeAsync(Narrow, Long);
        await AssertUprightAsync(aGame);
        await WaitAsync(aGame, "() => gameProbe.audioState() === 'suspended'");
        await aGame.Page.Touchscreen.TapAsync(Narrow / 2f, Long / 2f);
        await Task.Delay(300);
        Assert.Equal("suspended", await aGame.Page.EvaluateAsync<string>("() => gameProbe.audioState()"));

        // And sideways once more: the game draws and sounds again.
        await aGame.Page.SetViewportSizeAsync(Long, Narrow);
        await aGame.WaitFramesAsync(10);
        await AssertSidewaysAsync(aGame);
        await WaitAsync(aGame, "() => gameProbe.audioState() === 'running'");
        Assert.Empty(aGame.Problems);
    }

    /// <summary>Where the first tap lands and what the page is expected to ask the browser for.</summary>
    public sealed record TapCase(string Label, BrowserNewContextOptions Context, bool Touch, float X, float Y, bool AsksForFullScreen);

    public static IEnumerable<TapCase> TapCases() =>
    [
        new("a phone held sideways, a tap on the game", Phone(pUpright: false), true, Long / 2f, Narrow / 2f, true),
        // The screen held sideways by the lock is what the picture asks the player for.
        new("a phone held upright, a tap on the turn picture", Phone(pUpright: true), true, Narrow / 2f, Long / 2f, true),
        new("a desktop window, a click on the game", new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1366, Height = 768 } }, false, 683, 740, false),
    ];

    [BrowserFact]
    public async Task OnATouchDeviceTheFirstTapAsksForFullScreenWithoutTheBrowsersBarsAndToStaySideways()
    {
        foreach (var aCase in TapCases())
        {
            await using var aGame = await GamePage.OpenAsync(mSession, aCase.Context, pInitScript: RecordScreenRequests, pUntilDrawn: false);
            var aRefusals = new List<string>();
            aGame.Page.Console += (_, m) =>
            {
                if (m.Text.StartsWith("Screen:", StringComparison.Ordinal)) lock (aRefusals) aRefusals.Add($"{m.Type}: {m.Text}");
            };
            for (var i = 0; i < 2; i++)
            {
                if (aCase.Touch) await aGame.Page.Touchscreen.TapAsync(aCase.X, aCase.Y);
                else await aGame.Page.Mouse.ClickAsync(aCase.X, aCase.Y);
            }
            await Task.Delay(500); // the browser's answers and the lock after the full screen's answer

            var aCalls = await ScreenRequestsAsync(aGame);
            foreach (var aCall in aCalls) mOutput.WriteLine($"{aCase.Label}: {aCall}");
            lock (aRefusals) foreach (var aLine in aRefusals) mOutput.WriteLine($"{aCase.Label}: console {aLine}");
            if (!aCase.AsksForFullScreen)
            {
                Assert.True(aCalls.Count == 0, $"{aCase.Label}: {string.Join("; ", aCalls)}");
                continue;
            }
            // One request for the two taps, made inside the first tap's own event, without the browser's bars...
            Assert.True(aCalls.Count == 2, $"{aCase.Label}: {string.Join("; ", aCalls)}");
            var aRequest = aCalls[0];
            Assert.Equal(("fullscreen", "{\"navigationUI\":\"hide\"}", true), (aRequest.What, aRequest.Asked, aRequest.Gesture));
            Assert.Contains(aRequest.Event, new[] { "pointerup", "touchend", "click" });
            // ...then the lock sideways once the browser has answered it.
            var aLock = aCalls[1];
            Assert.Equal(("lock", "\"landscape\""), (aLock.What, aLock.Asked));
            Assert.DoesNotContain("none yet", aLock.After, StringComparison.Ordinal);
            // What the browser refused is told as information, never as a warning or an error.
            lock (aRefusals) Assert.All(aRefusals, l => Assert.StartsWith("info: ", l, StringComparison.Ordinal));
            Assert.Empty(aGame.Problems);
        }
    }

    [BrowserFact]
    public async Task OpenedSidewaysTheCanvasIsSharpAndClearOfANotchAndThePageOffersAFullScreenSidewaysStandaloneLook()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, Phone(pUpright: false));
        // Opened sideways, the canvas has a pixel for each of the phone's device pixels up to the cap of the graphics
        // quality the game runs at: 2 per CSS pixel at High, 1.5 at Medium (the options' "Fast"), 1 at Low; a phone
        // of density 3 gets fewer. (After a turn Chromium's emulation of a phone reports the canvas's device-pixel
        // box in CSS pixels, so this is checked here only.)
        Assert.Equal(new double[] { 0, 0, Long, Narrow }, await BoxAsync(aGame, "#game"));
        var aLevel = await aGame.Page.EvaluateAsync<int>("() => gameProbe.quality()");
        var aDensity = Math.Min(Density, new[] { 1.0, 1.5, 2.0 }[aLevel]);
        Assert.Equal((int)Math.Round(Long * aDensity), await aGame.Page.EvaluateAsync<int>("() => document.getElementById('game').width"));
        Assert.Equal((int)Math.Round(Narrow * aDensity), await aGame.Page.EvaluateAsync<int>("() => document.getElementById('game').height"));
        // A phone with a notch on the left and a home bar below (as such a phone reports them held sideways): the
        // canvas keeps clear of both.
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        await aCdp.SendAsync("Emulation.setSafeAreaInsetsOverride", new Dictionary<string, object>
        {
            ["insets"] = new Dictionary<string, object> { ["left"] = 47, ["right"] = 0, ["top"] = 0, ["bottom"] = 21 },
        });
        await aGame.WaitFramesAsync(5);
        Assert.Equal(new double[] { 47, 0, Long - 47, Narrow - 21 }, await BoxAsync(aGame, "#game"));

        // The browser's own reading of the web app manifest the page links.
        var aManifest = await aCdp.SendAsync("Page.getAppManifest");
        Assert.True(aManifest.HasValue);
        var aData = aManifest!.Value;
        Assert.EndsWith("/manifest.webmanifest", aData.GetProperty("url").GetString(), StringComparison.Ordinal);
        Assert.Empty(aData.GetProperty("errors").EnumerateArray());
        using var aParsed = JsonDocument.Parse(aData.GetProperty("data").GetString()!);
        var aRoot = aParsed.RootElement;
        Assert.Equal(("fullscreen", "landscape"), (aRoot.GetProperty("display").GetString(), aRoot.GetProperty("orientation").GetString()));
        Assert.Equal("favicon.svg", aRoot.GetProperty("icons")[0].GetProperty("src").GetString());
        Assert.False(string.IsNullOrWhiteSpace(aRoot.GetProperty("name").GetString()));
        Assert.False(string.IsNullOrWhiteSpace(aRoot.GetProperty("background_color").GetString()));
        Assert.False(string.IsNullOrWhiteSpace(aRoot.GetProperty("theme_color").GetString()));

        // The viewport reaches under a notch (the canvas keeps clear of it by the safe-area insets).
        var aViewport = await aGame.Page.EvaluateAsync<string>("() => document.querySelector('meta[name=viewport]').content");
        Assert.Contains("viewport-fit=cover", aViewport, StringComparison.Ordinal);
        foreach (var aName in new[] { "theme-color", "mobile-web-app-capable", "apple-mobile-web-app-capable", "apple-mobile-web-app-status-bar-style" })
        {
            Assert.False(string.IsNullOrEmpty(await aGame.Page.EvaluateAsync<string?>("n => document.querySelector(`meta[name=\"${n}\"]`)?.content ?? null", aName)), aName);
        }
        Assert.Empty(aGame.Problems);
    }

    // ---------------------------------------------------------------- helpers

    internal sealed record ScreenRequest(string What, string Asked, string Event, bool Gesture, string Answer, string After)
    {
        public override string ToString() => $"{What}({Asked}) in '{Event}', gesture {Gesture}, {Answer}; before it: [{After}]";
    }

    internal static async Task<List<ScreenRequest>> ScreenRequestsAsync(GamePage pGame)
    {
        var aText = await pGame.Page.EvaluateAsync<string>("() => JSON.stringify(window.screenRequests)");
        using var aJson = JsonDocument.Parse(aText);
        return aJson.RootElement.EnumerateArray().Select(c => new ScreenRequest(
            c.GetProperty("what").GetString()!, c.GetProperty("asked").GetString()!, c.GetProperty("event").GetString()!,
            c.GetProperty("gesture").GetBoolean(), c.GetProperty("answer").GetString()!, c.GetProperty("after").GetString()!)).ToList();
    }

    private static Task<int> FramesDrawnAsync(GamePage pGame) => pGame.Page.EvaluateAsync<int>("() => gameProbe.framesDrawn");

    private static Task WaitAsync(GamePage pGame, string pCondition) =>
        pGame.Page.WaitForFunctionAsync(pCondition, null, new PageWaitForFunctionOptions { Timeout = 5000, PollingInterval = 20 });

    /// <summary>The page's box of an element, in CSS pixels (x, y, width, height).</summary>
    private static Task<double[]> BoxAsync(GamePage pGame, string pSelector) =>
        pGame.Page.EvaluateAsync<double[]>("s => { const r = document.querySelector(s).getBoundingClientRect(); return [r.x, r.y, r.width, r.height]; }", pSelector);

    /// <summary>What the player would touch at each of these points of the canvas (its corners and centre): the element's id.</summary>
    private static Task<string[]> TouchedAsync(GamePage pGame) =>
        pGame.Page.EvaluateAsync<string[]>(@"() => {
            const r = document.getElementById('game').getBoundingClientRect();
            const points = [[r.left + 1, r.top + 1], [r.right - 1, r.top + 1], [r.left + 1, r.bottom - 1], [r.right - 1, r.bottom - 1], [(r.left + r.right) / 2, (r.top + r.bottom) / 2]];
            return points.map(([x, y]) => { const e = document.elementFromPoint(x, y); return e ? (e.closest('[id]')?.id ?? e.tagName) : 'nothing'; });
        }");

    private static async Task AssertUprightAsync(GamePage pGame)
    {
        await WaitAsync(pGame, "() => !document.getElementById('turn').hidden");
        Assert.True(await pGame.Page.Locator("#turn").IsVisibleAsync());
        // The picture covers the whole viewport, the canvas with it: every touch lands on the picture.
        Assert.Equal(new double[] { 0, 0, Narrow, Long }, await BoxAsync(pGame, "#turn"));
        Assert.All(await TouchedAsync(pGame), id => Assert.Equal("turn", id));
        // The picture is drawn over the page's own background, not over the game.
        Assert.Equal("rgb(0, 0, 0)", await pGame.Page.EvaluateAsync<string>("() => getComputedStyle(document.getElementById('turn')).backgroundColor"));
        // The frame loop stands still.
        var aFrames = await FramesDrawnAsync(pGame);
        await Task.Delay(500);
        Assert.Equal(aFrames, await FramesDrawnAsync(pGame));
    }

    private static async Task AssertSidewaysAsync(GamePage pGame)
    {
        Assert.False(await pGame.Page.Locator("#turn").IsVisibleAsync());
        Assert.Equal(new double[] { 0, 0, Long, Narrow }, await BoxAsync(pGame, "#game"));
        Assert.All(await TouchedAsync(pGame), id => Assert.Equal("game", id));
        await pGame.WaitFramesAsync(5);
    }

    private async Task ShotAsync(GamePage pGame, string pName)
    {
        var aPath = Path.Combine(TestEnvironment.OutputFolder, pName);
        await pGame.Page.ScreenshotAsync(new PageScreenshotOptions { Path = aPath });
        mOutput.WriteLine($"Screenshot: {aPath}");
    }
}
