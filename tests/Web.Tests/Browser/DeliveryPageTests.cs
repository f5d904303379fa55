using System.Globalization;
using System.Text;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// How the pictures and sounds reach the page: the first scene's before its first frame, the rest in the background,
/// a scene waiting behind the loading bar for its own, and the game going on without a file that cannot be fetched.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Delivery")]
public sealed class DeliveryPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public DeliveryPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>A first start finds no player files yet (nor a save of a new profile): the game logs that as errors.</summary>
    private static bool IsFirstStartNotice(string pProblem) =>
        pProblem.Contains("is not in the data folder", StringComparison.Ordinal) || pProblem.Contains("_LoadSave()", StringComparison.Ordinal);

    /// <summary>
    /// True when a request fetches the served file of a resource path: under assets/, its folder and file name, with
    /// or without a mark of its content between the name and the extension.
    /// </summary>
    private static bool Fetches(string pUrl, string pResource)
    {
        var aPath = Uri.UnescapeDataString(new Uri(pUrl).AbsolutePath);
        var aStem = "/assets/" + pResource[..pResource.LastIndexOf('.')];
        var aAt = aPath.IndexOf(aStem, StringComparison.Ordinal);
        return aAt >= 0 && aPath.EndsWith(Path.GetExtension(pResource), StringComparison.OrdinalIgnoreCase)
            && aPath.IndexOf('/', aAt + aStem.Length) < 0;
    }

    private static int SoundFiles() =>
        Directory.EnumerateFiles(Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources"), "*.*", SearchOption.AllDirectories)
            .Count(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".webm", StringComparison.OrdinalIgnoreCase));

    [BrowserFact]
    public async Task TheFirstFrameComesWithOnlyTheFirstScenesSoundAndTheOthersFollowInTheBackground()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        // The logo sequence plays one sound, its loading music, which it does not wait for (music starts when it
        // arrives): no other sound comes before its first frame.
        Assert.InRange(await aGame.Page.EvaluateAsync<int>("() => gameProbe.soundsAtFirstFrame"), 0, 1);
        // Nothing but its two logos and that music was even asked for before the first frame (the browser's timings
        // count from the navigation, as the probe's do).
        var aEarly = await aGame.Page.EvaluateAsync<string[]>(
            "() => performance.getEntriesByType('resource').filter(e => e.name.includes('/assets/') && e.startTime < gameProbe.firstFrameMs).map(e => e.name)");
        string[] aLogo = ["StreamingAssets/logo_studio.png", "StreamingAssets/logo_title.png", "Audio/Loading.webm"];
        Assert.Equal(aLogo.Length, aEarly.Length);
        Assert.All(aLogo, n => Assert.Single(aEarly, u => Fetches(u, n)));

        await aGame.WaitAssetsLoadedAsync();
        Assert.Equal(SoundFiles(), await aGame.Page.EvaluateAsync<int>("() => gameProbe.soundsDecoded()"));
        var aTimes = await aGame.Page.EvaluateAsync<double[]>("() => [gameProbe.runtimeReadyMs, gameProbe.assetsReadyMs, gameProbe.firstFrameMs, gameProbe.assetsDoneMs]");
        var aReport = string.Create(CultureInfo.InvariantCulture,
            $"Scene Logo; ms after the navigation began: runtime started {aTimes[0]:0}, first scene's assets in and scene loaded {aTimes[1]:0}, first frame {aTimes[2]:0}, every asset in {aTimes[3]:0}.");
        mOutput.WriteLine(aReport);
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "delivery-times.txt"), aReport + "\n");
        Assert.InRange(aTimes[3], aTimes[2], 60_000);
        Assert.DoesNotContain(aGame.Problems, static p => !IsFirstStartNotice(p));
    }

    [BrowserFact]
    public async Task APictureAndASoundThatCannotBeFetchedAreAskedForTwiceLoggedByNameAndTheGameGoesOn()
    {
        // One of the first scene's pictures and the next scene's music.
        string[] aBroken = ["StreamingAssets/logo_title.png", "Audio/menu.webm"];
        var aRequests = new Dictionary<string, int>(StringComparer.Ordinal);
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pBeforeOpen: async pPage =>
        {
            pPage.Request += (_, r) =>
            {
                foreach (var aName in aBroken)
                {
                    if (!Fetches(r.Url, aName)) continue;
                    lock (aRequests) aRequests[aName] = aRequests.GetValueOrDefault(aName) + 1;
                }
            };
            foreach (var aName in aBroken) await pPage.RouteAsync(u => Fetches(u, aName), static r => r.AbortAsync());
        });

        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        await aGame.WaitFramesAsync(10);
        await aGame.WaitAssetsLoadedAsync();

        foreach (var aName in aBroken)
        {
            lock (aRequests) Assert.Equal(2, aRequests.GetValueOrDefault(aName)); // asked again once
            Assert.Single(aGame.Problems, p => p.StartsWith("console error:", StringComparison.Ordinal) && p.Contains($"\"{aName}\"", StringComparison.Ordinal));
        }
        // Nothing else went wrong: the two files' failed requests, the browser's error for each (which names no file),
        // the game's errors naming them, and the first start's notices.
        const string BrowserNotice = "console error: Failed to load resource";
        Assert.Equal(4, aGame.Problems.Count(p => p.StartsWith(BrowserNotice, StringComparison.Ordinal)));
        Assert.DoesNotContain(aGame.Problems, p => !IsFirstStartNotice(p) && !p.StartsWith(BrowserNotice, StringComparison.Ordinal)
            && !aBroken.Any(n => p.Contains(n[..n.LastIndexOf('.')], StringComparison.Ordinal)));
        Assert.Equal(SoundFiles() - 1, await aGame.Page.EvaluateAsync<int>("() => gameProbe.soundsDecoded()"));
    }

    [BrowserFact]
    public async Task ALevelAskedForBeforeItsBoardArtArrivedWaitsBehindTheLoadingBarAndStartsWhenItIsIn()
    {
        var aRelease = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pBeforeOpen: pPage =>
            pPage.RouteAsync(u => Fetches(u, "Board/Runes.png"), async r =>
            {
                await aRelease.Task;
                await r.ContinueAsync();
            }));
        try
        {
            await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
            Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.beginTestPlay(1, 0)"));

            // The logos again, then the level is asked for: it waits, the logo scene still running, the bar drawn over it.
            const string BarShown = @"() => {
                const c = document.getElementById('game');
                const y = Math.round(c.height * 0.6) + 3;
                const x = Math.round((c.width - Math.round(Math.min(c.width * 0.6, c.height * 1.2))) / 2) + 4;
                const d = gameProbe.pixels(x, y, 1, 1);
                const near = (r, g, b) => Math.abs(d[0] - r) < 4 && Math.abs(d[1] - g) < 4 && Math.abs(d[2] - b) < 4;
                return gameProbe.scene() === 'Logo' && (near(31, 39, 64) || near(58, 120, 230));
            }";
            await Match3Page.WaitForAsync(aGame, BarShown, 60);
            await aGame.WaitFramesAsync(30);
            Assert.Equal("Logo", await aGame.Page.EvaluateAsync<string>("() => gameProbe.scene()"));
            Assert.True(await aGame.Page.EvaluateAsync<bool>(BarShown));
            await Match3Page.ShotAsync(aGame, mOutput, "delivery-level-waiting.png");
        }
        finally
        {
            aRelease.TrySetResult();
        }

        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Game'", 30);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('state').includes('Playing Playing input on')", 60);
        var aRunes = await Match3Page.QueryAsync(aGame, "runes");
        Assert.True(aRunes.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries).Count(static c => c != ".") > 50, aRunes);
        Assert.DoesNotContain(aGame.Problems, static p => !IsFirstStartNotice(p));
    }
}
