using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;

namespace Web.Tests.Browser;

/// <summary>One request of a page as the network saw it: bytes received (headers and body; 0 for a cache hit), and whether
/// the server answered 304 to the cache's question (the page then sees the cached copy's 200).</summary>
public sealed record NetworkRequest(string Url, int Status, long Bytes, bool FromCache, bool NotModified);

/// <summary>
/// Every request a page makes, read from the browser's DevTools network events: what came over the network and what
/// the cache answered. Made before the page's first navigation, so nothing is missed.
/// </summary>
public sealed class NetworkLedger
{
    private sealed class Entry
    {
        public string Url = string.Empty;
        public int Status;
        public long Bytes;
        public bool FromCache;
        public bool NotModified;
        public bool Done;
    }

    private readonly object mLock = new();
    private readonly Dictionary<string, Entry> mEntries = new(StringComparer.Ordinal);
    private readonly HashSet<string> mNotModifiedEarly = new(StringComparer.Ordinal);
    private readonly List<Entry> mOrder = new();
    private readonly Stopwatch mClock = Stopwatch.StartNew();
    private TimeSpan mLastActivity;

    private NetworkLedger()
    {
    }

    public static async Task<NetworkLedger> AttachAsync(IBrowserContext pContext, IPage pPage)
    {
        var aLedger = new NetworkLedger();
        var aCdp = await pContext.NewCDPSessionAsync(pPage);
        aCdp.Event("Network.requestWillBeSent").OnEvent += (_, e) => aLedger.Sent(e);
        aCdp.Event("Network.responseReceived").OnEvent += (_, e) => aLedger.Received(e);
        aCdp.Event("Network.responseReceivedExtraInfo").OnEvent += (_, e) => aLedger.ReceivedRaw(e);
        aCdp.Event("Network.requestServedFromCache").OnEvent += (_, e) => aLedger.Update(e, static (pEntry, _) => pEntry.FromCache = true);
        aCdp.Event("Network.loadingFinished").OnEvent += (_, e) => aLedger.Update(e, static (pEntry, pEvent) =>
        {
            pEntry.Bytes += pEntry.FromCache ? 0 : (long)pEvent.GetProperty("encodedDataLength").GetDouble();
            pEntry.Done = true;
        });
        aCdp.Event("Network.loadingFailed").OnEvent += (_, e) => aLedger.Update(e, static (pEntry, _) => pEntry.Done = true);
        await aCdp.SendAsync("Network.enable");
        return aLedger;
    }

    /// <summary>The requests since the last <see cref="Clear"/>, in the order they were made.</summary>
    public IReadOnlyList<NetworkRequest> Requests
    {
        get
        {
            lock (mLock) return mOrder.Select(static e => new NetworkRequest(e.Url, e.Status, e.Bytes, e.FromCache, e.NotModified)).ToArray();
        }
    }

    public void Clear()
    {
        lock (mLock)
        {
            mEntries.Clear();
            mOrder.Clear();
            mNotModifiedEarly.Clear();
        }
    }

    /// <summary>Waits until no request has been open, started or finished for <paramref name="pQuiet"/>.</summary>
    public async Task WaitQuietAsync(TimeSpan pQuiet, TimeSpan pTimeout)
    {
        var aGiveUp = mClock.Elapsed + pTimeout;
        while (true)
        {
            lock (mLock)
            {
                var aOpen = mOrder.Count(static e => !e.Done);
                if (aOpen == 0 && mClock.Elapsed - mLastActivity >= pQuiet) return;
                if (mClock.Elapsed > aGiveUp)
                    throw new TimeoutException($"The page's network was not quiet within {pTimeout.TotalSeconds:0} s: {aOpen} requests still open.");
            }
            await Task.Delay(100);
        }
    }

    /// <summary>What a request's URL is: the code (<c>_framework/</c>), pictures, sounds, or the page and the rest.</summary>
    public static string PartOf(string pUrl)
    {
        var aPath = new Uri(pUrl).AbsolutePath;
        if (aPath.StartsWith("/_framework/", StringComparison.Ordinal)) return "code";
        var aExtension = Path.GetExtension(aPath).ToLowerInvariant();
        if (aPath.StartsWith("/assets/", StringComparison.Ordinal))
        {
            if (aExtension is ".png" or ".jpg" or ".jpeg" or ".webp") return "pictures";
            if (aExtension is ".wav" or ".ogg" or ".mp3" or ".webm" or ".m4a" or ".mp4") return "sounds";
        }
        return "page";
    }

    /// <summary>One line per part: requests, of them answered by the cache, and bytes over the network.</summary>
    public static string Summary(IReadOnlyList<NetworkRequest> pRequests)
    {
        var aText = new StringBuilder();
        aText.Append(CultureInfo.InvariantCulture,
            $"{pRequests.Sum(static r => r.Bytes),12:N0} bytes in {pRequests.Count} requests ({pRequests.Count(static r => r.FromCache)} from the cache, {pRequests.Count(static r => r.NotModified)} answered 304)");
        foreach (var aPart in new[] { "code", "pictures", "sounds", "page" })
        {
            var aOf = pRequests.Where(r => PartOf(r.Url) == aPart).ToArray();
            aText.Append(CultureInfo.InvariantCulture, $"\n  {aPart,-9}{aOf.Sum(static r => r.Bytes),12:N0} bytes in {aOf.Length} requests ({aOf.Count(static r => r.FromCache)} from the cache, {aOf.Count(static r => r.NotModified)} answered 304)");
        }
        return aText.ToString();
    }

    private void Sent(JsonElement? pEvent)
    {
        if (pEvent is not { } aEvent) return;
        var aUrl = aEvent.GetProperty("request").GetProperty("url").GetString() ?? string.Empty;
        if (!aUrl.StartsWith("http", StringComparison.Ordinal)) return; // data: and blob: URLs cross no network
        var aId = aEvent.GetProperty("requestId").GetString() ?? string.Empty;
        lock (mLock)
        {
            mLastActivity = mClock.Elapsed;
            // A redirect sends the same request again: the redirecting answer is its own entry.
            if (aEvent.TryGetProperty("redirectResponse", out var aRedirect) && mEntries.TryGetValue(aId, out var aRedirected))
            {
                aRedirected.Status = aRedirect.GetProperty("status").GetInt32();
                aRedirected.Bytes += (long)aRedirect.GetProperty("encodedDataLength").GetDouble();
                aRedirected.Done = true;
            }
            var aEntry = new Entry { Url = aUrl, NotModified = mNotModifiedEarly.Remove(aId) };
            mEntries[aId] = aEntry;
            mOrder.Add(aEntry);
        }
    }

    /// <summary>The status line as it came over the wire; it may arrive before the request's own event.</summary>
    private void ReceivedRaw(JsonElement? pEvent)
    {
        if (pEvent is not { } aEvent || !aEvent.TryGetProperty("statusCode", out var aCode) || aCode.GetInt32() != 304) return;
        var aId = aEvent.GetProperty("requestId").GetString() ?? string.Empty;
        lock (mLock)
        {
            if (mEntries.TryGetValue(aId, out var aEntry)) aEntry.NotModified = true;
            else mNotModifiedEarly.Add(aId);
        }
    }

    private void Received(JsonElement? pEvent)
    {
        Update(pEvent, static (pEntry, pReceived) =>
        {
            var aResponse = pReceived.GetProperty("response");
            pEntry.Status = aResponse.GetProperty("status").GetInt32();
            foreach (var aFlag in new[] { "fromDiskCache", "fromPrefetchCache", "fromServiceWorker" })
            {
                if (aResponse.TryGetProperty(aFlag, out var aValue) && aValue.ValueKind == JsonValueKind.True) pEntry.FromCache = true;
            }
        });
    }

    private void Update(JsonElement? pEvent, Action<Entry, JsonElement> pChange)
    {
        if (pEvent is not { } aEvent) return;
        var aId = aEvent.GetProperty("requestId").GetString() ?? string.Empty;
        lock (mLock)
        {
            if (!mEntries.TryGetValue(aId, out var aEntry)) return;
            mLastActivity = mClock.Elapsed;
            pChange(aEntry, aEvent);
        }
    }
}
