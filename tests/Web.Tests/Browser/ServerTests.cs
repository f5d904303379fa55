/*
 * Starts one real server and checks its HTTP answers from outside: redirect, content types,
 * compression, missing files and cache rules. RunningServer starts the server before the tests and
 * is shared by them, while each test gets its own client, set up to show answers exactly as sent.
 * The cache rules come in two kinds: names holding a content hash may be kept for a year, while
 * plain names and missing files must be asked for again. Expected hashed names are not written
 * down here; they are read from the served page's import map and script tag, or from the asset
 * list embedded in the built host.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.Loader;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Diagnostics;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Browser;

/// <summary>The server alone (no browser needed): what it answers, with which types and compression.</summary>
public sealed class ServerTests : IClassFixture<ServerTests.RunningServer>, IDisposable
{
    /// <summary>One server for the tests of this class.</summary>
    public sealed class RunningServer : IAsyncLifetime
    {
        /// <summary>
        /// Null until InitializeAsync has finished; xUnit awaits that before it constructs the test
        /// class, so the constructor below can read it.
        /// </summary>
        public GameServer Server { get; private set; } = null!;

        public async Task InitializeAsync() => Server = await GameServer.StartAsync();

        public Task DisposeAsync()
        {
            Server.Dispose();
            return Task.CompletedTask;
        }
    }

    private readonly GameServer mServer;
    /// <summary>
    /// Redirects are not followed, or the root's 302 would be hidden behind the page it leads to.
    /// Automatic decompression is off because the handler would otherwise drop the Content-Encoding
    /// header and give unpacked bytes, which the compression and size checks rely on seeing.
    /// </summary>
    private readonly HttpClient mClient = new(new HttpClientHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None });

    /// <summary>
    /// xUnit constructs the class anew for each test case, so the client lives for one case only
    /// and Dispose leaves the shared server running.
    /// </summary>
    public ServerTests(RunningServer pRunning) => mServer = pRunning.Server;

    public void Dispose() => mClient.Dispose();

    [Fact]
    public async Task TheRootLeadsToThePageAndKeepsTheQuery()
    {
        using var aResponse = await mClient.GetAsync(mServer.BaseUrl + "/?scene=WebCheck");

        Assert.Equal(HttpStatusCode.Redirect, aResponse.StatusCode);
        // OriginalString compares the header as it was sent: a relative address with the query
        // still attached.
        Assert.Equal("/index.html?scene=WebCheck", aResponse.Headers.Location?.OriginalString);
    }

    [Theory]
    [InlineData("/index.html", "text/html")]
    [InlineData("/main.js", "text/javascript")]
    [InlineData("/fit.js", "text/javascript")]
    [InlineData("/manifest.webmanifest", "application/manifest+json")]
    [InlineData("/main.css", "text/css")]
    [InlineData("/favicon.svg", "image/svg+xml")]
    [InlineData("/_framework/dotnet.js", "text/javascript")]
    [InlineData("/_framework/dotnet.native.wasm", "application/wasm")]
    public async Task EachFileComesWithItsTypeAndCompressedWhenAskedFor(string pPath, string pType)
    {
        using var aRequest = new HttpRequestMessage(HttpMethod.Get, mServer.BaseUrl + pPath);
        // Either encoding satisfies the test: it asks only that some Content-Encoding is named,
        // not which one.
        aRequest.Headers.AcceptEncoding.ParseAdd("br, gzip");

        using var aResponse = await mClient.SendAsync(aRequest);

        Assert.Equal(HttpStatusCode.OK, aResponse.StatusCode);
        Assert.Equal(pType, aResponse.Content.Headers.ContentType?.MediaType);
        Assert.NotEmpty(aResponse.Content.Headers.ContentEncoding);
        Assert.True((await aResponse.Content.ReadAsByteArrayAsync()).Length > 0);
        // Isolated from other origins, so the page's frame-time probe gets a precise clock.
        Assert.Equal("same-origin", aResponse.Headers.GetValues("Cross-Origin-Opener-Policy").Single());
    }

    [Theory]
    [InlineData("/no-such-file.js")]
    // A hashed name whose hash matches no file: never answered with another version of the file.
    [InlineData("/assets/Audio/menu.0000000000.wav")]
    [InlineData("/_framework/dotnet.0000000000.js")]
    public async Task AMissingFileIsNotFound(string pPath)
    {
        using var aResponse = await mClient.GetAsync(mServer.BaseUrl + pPath);

        Assert.Equal(HttpStatusCode.NotFound, aResponse.StatusCode);
        // Not remembered as missing: the file may come with the next version of the game.
        AssertRevalidated(aResponse);
    }

    [Fact]
    public async Task ThePageNamesItsScriptAndTheFrameworksFilesByTheirHashAndTheyAreKeptForAYear()
    {
        var aPage = await mClient.GetStringAsync(mServer.BaseUrl + "/index.html");
        // A pattern that does not match gives an empty string, which then fails the name check
        // below.
        var aScript = Regex.Match(aPage, @"<script type=""module"" src=""([^""]+)""").Groups[1].Value;
        using var aImportMap = JsonDocument.Parse(Regex.Match(aPage, @"<script type=""importmap"">(.*?)</script>", RegexOptions.Singleline).Groups[1].Value);
        var aImports = aImportMap.RootElement.GetProperty("imports");
        var aDotnet = aImports.GetProperty("./_framework/dotnet.js").GetString() ?? string.Empty;

        Assert.DoesNotContain("fingerprint", aPage, StringComparison.Ordinal);
        Assert.Matches(@"^main\.[0-9a-z]{6,}\.js$", aScript);
        Assert.Matches(@"^\./_framework/dotnet\.[0-9a-z]{6,}\.js$", aDotnet);
        // The import map's address is relative to the page, so its leading dot is cut:
        // "./_framework/dotnet.js" would become "/_framework/dotnet.js", ready to follow the base
        // URL.
        foreach (var aPath in new[] { "/" + aScript, aDotnet[1..] })
        {
            using var aRequest = new HttpRequestMessage(HttpMethod.Get, mServer.BaseUrl + aPath);
            aRequest.Headers.AcceptEncoding.ParseAdd("br, gzip");
            using var aResponse = await mClient.SendAsync(aRequest);

            Assert.Equal(HttpStatusCode.OK, aResponse.StatusCode);
            AssertKeptForAYear(aResponse, aPath);
        }
        // The hashed script is the page's script.
        Assert.Equal(await mClient.GetStringAsync(mServer.BaseUrl + "/main.js"), await mClient.GetStringAsync(mServer.BaseUrl + "/" + aScript));
    }

    [Fact]
    public async Task EveryServedImageAndSoundIsAtItsHashedUrlWithItsSizeAndKeptForAYear()
    {
        var aFiles = BuiltAssetList();
        var aResources = Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources");
        // Paths are made relative with forward slashes to match the list's names on Windows too.
        // Both sides are sorted ordinally, so the comparison fails on a file missing from either
        // one but not on a difference in order.
        var aOnDisk = Directory.EnumerateFiles(aResources, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(aResources, f).Replace('\\', '/'))
            .Where(static n => AssetNames.KindOf(n) is AssetKind.Image or AssetKind.Sound)
            .Order(StringComparer.Ordinal);

        Assert.Equal(aOnDisk, aFiles.Select(static f => f.Name).Order(StringComparer.Ordinal));
        // Two files sharing one URL would make the distinct count smaller than the list.
        Assert.Equal(aFiles.Count, aFiles.Select(static f => f.Url).Distinct().Count());
        foreach (var aFile in aFiles)
        {
            // "Audio/menu.wav" is served as "assets/Audio/menu.<hash>.wav".
            var aExtension = Path.GetExtension(aFile.Name);
            var aStem = aFile.Name[..^aExtension.Length];
            // Stem and extension are escaped so that their dots match only dots, and the hash must
            // have at least six lower-case letters or digits.
            Assert.Matches("^assets/" + Regex.Escape(aStem) + @"\.[0-9a-z]{6,}" + Regex.Escape(aExtension) + "$", aFile.Url);
            Assert.Equal(new FileInfo(Path.Combine(aResources, aFile.Name)).Length, aFile.Bytes);

            using var aResponse = await mClient.GetAsync(mServer.BaseUrl + "/" + aFile.Url);

            Assert.Equal(HttpStatusCode.OK, aResponse.StatusCode);
            // No Accept-Encoding was sent, so the body's length can be compared with the file's
            // size on disk.
            Assert.Equal(aFile.Bytes, (await aResponse.Content.ReadAsByteArrayAsync()).Length);
            AssertKeptForAYear(aResponse, aFile.Url);
        }
    }

    [Theory]
    [InlineData("/index.html", "")]
    [InlineData("/index.html", "gzip")]
    [InlineData("/index.html", "br, gzip")]
    [InlineData("/main.css", "br, gzip")]
    [InlineData("/main.js", "gzip")]
    public async Task ThePageIsAskedForOnEveryVisitAndAnsweredNotModifiedWhileUnchanged(string pPath, string pEncodings)
    {
        using var aFirst = await SendAsync(pPath, pEncodings, null);
        var aTag = aFirst.Headers.ETag;

        Assert.Equal(HttpStatusCode.OK, aFirst.StatusCode);
        AssertRevalidated(aFirst);
        Assert.NotNull(aTag);

        // The second request repeats the same encodings, because an entity tag belongs to one
        // representation and the compressed and plain answers may carry different tags.
        using var aAgain = await SendAsync(pPath, pEncodings, aTag);

        Assert.Equal(HttpStatusCode.NotModified, aAgain.StatusCode);
        AssertRevalidated(aAgain);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("br, gzip")]
    public async Task ACompressedCopyIsSmallerThanTheFile(string pEncodings)
    {
        var aPage = await mClient.GetStringAsync(mServer.BaseUrl + "/index.html");
        using var aImportMap = JsonDocument.Parse(Regex.Match(aPage, @"<script type=""importmap"">(.*?)</script>", RegexOptions.Singleline).Groups[1].Value);
        var aDotnet = aImportMap.RootElement.GetProperty("imports").GetProperty("./_framework/dotnet.js").GetString()![1..];

        // An empty list sends no Accept-Encoding header at all, which gives the plain size to
        // measure against.
        using var aPlain = await SendAsync(aDotnet, string.Empty, null);
        using var aCompressed = await SendAsync(aDotnet, pEncodings, null);
        var aPlainBytes = (await aPlain.Content.ReadAsByteArrayAsync()).Length;
        var aCompressedBytes = (await aCompressed.Content.ReadAsByteArrayAsync()).Length;

        Assert.Empty(aPlain.Content.Headers.ContentEncoding);
        Assert.NotEmpty(aCompressed.Content.Headers.ContentEncoding);
        // Script compresses to well under half (a copy sent "compressed" at level 0 would be as large as the file).
        Assert.True(aCompressedBytes < aPlainBytes / 2, $"{aDotnet}: {aCompressedBytes} bytes compressed, {aPlainBytes} plain");
    }

    /// <summary>
    /// A null tag makes the request unconditional. The await matters: returning the task directly
    /// would dispose the request while it is still being sent. The caller owns the response, whose
    /// body is already buffered by then.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(string pPath, string pEncodings, EntityTagHeaderValue? pTag)
    {
        using var aRequest = new HttpRequestMessage(HttpMethod.Get, mServer.BaseUrl + pPath);
        if (pEncodings.Length > 0) aRequest.Headers.AcceptEncoding.ParseAdd(pEncodings);
        if (pTag is not null) aRequest.Headers.IfNoneMatch.Add(pTag);
        return await mClient.SendAsync(aRequest);
    }

    private static void AssertKeptForAYear(HttpResponseMessage pResponse, string pPath)
    {
        var aCache = pResponse.Headers.CacheControl;
        // The pattern also fails on a missing header, so the lines after it can use the value
        // without a null check.
        Assert.True(aCache is { Public: true, NoCache: false, NoStore: false }, $"{pPath}: Cache-Control {aCache}");
        Assert.Equal(TimeSpan.FromDays(365), aCache!.MaxAge);
        Assert.Contains(aCache.Extensions, static e => e.Name == "immutable");
    }

    /// <summary>
    /// Used for 200, 304 and 404 answers alike: no-cache lets a copy be stored but demands a check
    /// before reuse, and a max-age must be absent.
    /// </summary>
    private static void AssertRevalidated(HttpResponseMessage pResponse)
    {
        var aCache = pResponse.Headers.CacheControl;
        Assert.True(aCache is { NoCache: true, MaxAge: null }, $"Cache-Control {aCache}");
        Assert.DoesNotContain(aCache!.Extensions, static e => e.Name == "immutable");
    }

    /// <summary>The list of served files embedded in the built host (the server's copy of it).</summary>
    private static IReadOnlyList<AssetFile> BuiltAssetList()
    {
        // A context of its own loads the host from the build folder even when an assembly of the
        // same name is already loaded for the tests.
        var aContext = new AssemblyLoadContext("built web host", isCollectible: true);
        try
        {
            var aHost = aContext.LoadFromAssemblyPath(Path.Combine(TestEnvironment.ServerBuildFolder, "Web.dll"));
            using var aStream = aHost.GetManifestResourceStream(AssetManifest.Resource)
                ?? throw new InvalidOperationException($"The built host has no \"{AssetManifest.Resource}\".");
            using var aReader = new StreamReader(aStream);
            // The parser reports to this console, and a single error fails the test before the
            // list is used.
            var aConsole = new DiagnosticConsole();
            var aFiles = AssetManifest.Parse(aReader.ReadToEnd(), aConsole);
            Assert.Equal(0, aConsole.ErrorCount);
            return aFiles;
        }
        finally
        {
            // The list stays usable after this: it was built from text by the test's own
            // AssetManifest, not by types of the unloaded context.
            aContext.Unload();
        }
    }
}
