using System.Net;
using Xunit;

namespace Web.Tests.Browser;

/// <summary>The server alone (no browser needed): what it answers, with which types and compression.</summary>
public sealed class ServerTests : IClassFixture<ServerTests.RunningServer>, IDisposable
{
    /// <summary>One server for the tests of this class.</summary>
    public sealed class RunningServer : IAsyncLifetime
    {
        public GameServer Server { get; private set; } = null!;

        public async Task InitializeAsync() => Server = await GameServer.StartAsync();

        public Task DisposeAsync()
        {
            Server.Dispose();
            return Task.CompletedTask;
        }
    }

    private readonly GameServer mServer;
    private readonly HttpClient mClient = new(new HttpClientHandler { AllowAutoRedirect = false, AutomaticDecompression = DecompressionMethods.None });

    public ServerTests(RunningServer pRunning) => mServer = pRunning.Server;

    public void Dispose() => mClient.Dispose();

    [Fact]
    public async Task TheRootLeadsToThePageAndKeepsTheQuery()
    {
        using var aResponse = await mClient.GetAsync(mServer.BaseUrl + "/?scene=WebCheck");

        Assert.Equal(HttpStatusCode.Redirect, aResponse.StatusCode);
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
        aRequest.Headers.AcceptEncoding.ParseAdd("br, gzip");

        using var aResponse = await mClient.SendAsync(aRequest);

        Assert.Equal(HttpStatusCode.OK, aResponse.StatusCode);
        Assert.Equal(pType, aResponse.Content.Headers.ContentType?.MediaType);
        Assert.NotEmpty(aResponse.Content.Headers.ContentEncoding);
        Assert.True((await aResponse.Content.ReadAsByteArrayAsync()).Length > 0);
        // Isolated from other origins, so the page's frame-time probe gets a precise clock.
        Assert.Equal("same-origin", aResponse.Headers.GetValues("Cross-Origin-Opener-Policy").Single());
    }

    [Fact]
    public async Task AMissingFileIsNotFound()
    {
        using var aResponse = await mClient.GetAsync(mServer.BaseUrl + "/no-such-file.js");

        Assert.Equal(HttpStatusCode.NotFound, aResponse.StatusCode);
    }
}
