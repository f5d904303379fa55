using System.Globalization;
using System.Text;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>What a player's browser downloads: a first visit, and a second one that the cache should answer.</summary>
[Collection(BrowserCollection2.Name)]
[Trait("Category", "Delivery")]
public sealed class CachePageTests
{
    /// <summary>A second visit to an unchanged game may fetch the page and revalidate a few small files, nothing more.</summary>
    private const long SecondVisitBound = 50 * 1024;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public CachePageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task ASecondVisitTakesEveryHashedFileFromTheCache()
    {
        var aContext = await mSession.Browser.NewContextAsync(new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
            DeviceScaleFactor = 1,
        });
        var aPage = await aContext.NewPageAsync();
        var aLedger = await NetworkLedger.AttachAsync(aContext, aPage);
        await using var aGame = new GamePage(aContext, aPage);

        // What a player opens: the game's address, no scene asked for.
        await aPage.GotoAsync(mSession.Server.BaseUrl + "/");
        await aGame.WaitReadyAsync();
        await aLedger.WaitQuietAsync(TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(90));
        var aFirst = aLedger.Requests;
        aLedger.Clear();

        await aPage.ReloadAsync();
        await aGame.WaitReadyAsync();
        await aLedger.WaitQuietAsync(TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(90));
        var aSecond = aLedger.Requests;

        var aReport = new StringBuilder();
        aReport.AppendLine("First visit: " + NetworkLedger.Summary(aFirst));
        aReport.AppendLine("Second visit: " + NetworkLedger.Summary(aSecond));
        aReport.AppendLine("Fetched over the network on the second visit:");
        foreach (var aRequest in aSecond.Where(static r => r.Bytes > 0).OrderByDescending(static r => r.Bytes))
            aReport.AppendLine(CultureInfo.InvariantCulture, $"  {aRequest.Bytes,9:N0}  {(aRequest.NotModified ? 304 : aRequest.Status)}  {new Uri(aRequest.Url).PathAndQuery}");
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "delivery-bytes.txt"), aReport.ToString());

        // The first visit really downloaded the game (so the second one is measured against something).
        Assert.Contains(aFirst, static r => NetworkLedger.PartOf(r.Url) == "code" && r.Bytes > 100_000);
        Assert.Contains(aFirst, static r => NetworkLedger.PartOf(r.Url) == "pictures" && r.Bytes > 0);
        Assert.Contains(aFirst, static r => NetworkLedger.PartOf(r.Url) == "sounds" && r.Bytes > 0);
        // The second visit asked for the same files; the cache answered every file named by its hash without asking the
        // server (the code, the pictures, the sounds), and only the page's few files under plain names were revalidated.
        Assert.True(aSecond.Count(static r => NetworkLedger.PartOf(r.Url) == "code") >= 5, aReport.ToString());
        Assert.Contains(aSecond, static r => NetworkLedger.PartOf(r.Url) == "pictures");
        Assert.Contains(aSecond, static r => NetworkLedger.PartOf(r.Url) == "sounds");
        var aAsked = aSecond.Where(static r => NetworkLedger.PartOf(r.Url) != "page" && !(r.FromCache && r.Bytes == 0)).Select(static r => r.Url).ToArray();
        Assert.True(aAsked.Length == 0, "Asked the server again for: " + string.Join(", ", aAsked) + "\n" + aReport);
        Assert.True(aSecond.Count(static r => r.Bytes > 0) <= 5, aReport.ToString());
        Assert.True(aSecond.Sum(static r => r.Bytes) < SecondVisitBound, aReport.ToString());
        // No failed request, error response or page error (the game's own log lines are not the delivery's business).
        Assert.DoesNotContain(aGame.Problems, static p => !p.StartsWith("console error:", StringComparison.Ordinal));
    }
}
