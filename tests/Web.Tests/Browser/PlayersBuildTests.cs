using System.Net;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using Xunit;

namespace Web.Tests.Browser;

/// <summary>
/// The build players get (Release, without the test hooks; the tests' project builds it beside its own) carries no
/// test hook: its page has no probe, its server no probe script, its host no probe export. Each test reads the
/// browser tests' own build the same way, where all of it must be found, so the reading itself is checked too.
/// </summary>
public static class PlayersBuild
{
    public const string Configuration = "Release";

    /// <summary>What the probe calls in the host, in a build with the test hooks.</summary>
    public static readonly string[] ProbeExports =
    [
        "ProbeReport", "ProbeReset", "ProbeCountParticles", "ActiveScene", "FindOnScreen", "WriteData", "ReadData",
        "Match3Probe", "Match3TurnRune", "Match3Fireworks", "AddLevelSet", "BeginTestPlay",
        "FontAdvances",
    ];

    /// <summary>The Web assembly built in a configuration (the tests' own when null).</summary>
    public static string WebAssembly(string? pConfiguration)
    {
        var aFramework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var aConfiguration = pConfiguration ?? aFramework.Parent?.Name ?? "Debug";
        return Path.Combine(TestEnvironment.RepositoryRoot, "src", "Web", "bin", aConfiguration, aFramework.Name, "Web.dll");
    }

    /// <summary>The players' build's server, started for one test class.</summary>
    public sealed class Server : IAsyncLifetime
    {
        public GameServer Players { get; private set; } = null!;

        public async Task InitializeAsync() => Players = await GameServer.StartAsync(Configuration);

        public Task DisposeAsync()
        {
            Players.Dispose();
            return Task.CompletedTask;
        }
    }
}

[Collection(BrowserCollection.Name)]
public sealed class PlayersPageTests : IClassFixture<PlayersBuild.Server>
{
    private readonly BrowserSession mSession;
    private readonly GameServer mPlayers;

    public PlayersPageTests(BrowserSession pSession, PlayersBuild.Server pPlayers)
    {
        mSession = pSession;
        mPlayers = pPlayers.Players;
    }

    /// <summary>What a page carries of the probe: the global, the script fetched, and every export of the host by "Namespace.Class.Method".</summary>
    private const string ReadHooks = """
        async () => {
          const web = (await globalThis.getDotnetRuntime(0).getAssemblyExports('Web')).Web;
          const exports = [];
          for (const [space, classes] of Object.entries(web))
            for (const [name, methods] of Object.entries(classes)) for (const method of Object.keys(methods)) exports.push(`${space}.${name}.${method}`);
          return {
            probe: typeof window.gameProbe !== 'undefined',
            script: performance.getEntriesByType('resource').some((e) => new URL(e.name).pathname.endsWith('/probe.js')),
            exports,
          };
        }
        """;

    [BrowserFact]
    public async Task ThePlayersPageRunsTheGameWithNoProbeScriptOrProbeExport()
    {
        await using var aTests = await GamePage.OpenAsync(mSession, pScene: "WebCheck");
        var aTestsHooks = await aTests.Page.EvaluateAsync<JsonElement>(ReadHooks);
        await using var aPlayers = await GamePage.OpenWithoutProbeAsync(mSession.Browser, mPlayers.BaseUrl, "WebCheck", pWebGl2: true);
        var aPlayersHooks = await aPlayers.Page.EvaluateAsync<JsonElement>(ReadHooks);

        // The tests' page: the probe, its script and every probe export, in a namespace of its own.
        Assert.True(aTestsHooks.GetProperty("probe").GetBoolean());
        Assert.True(aTestsHooks.GetProperty("script").GetBoolean());
        var aTestsExports = Exports(aTestsHooks);
        foreach (var aName in PlayersBuild.ProbeExports) Assert.Contains($"Probe.ProbeExports.{aName}", aTestsExports);
        Assert.Contains("Browser.HostExports.Frame", aTestsExports);

        // The players' page runs the same game (it started, with no error) and carries none of it.
        Assert.Empty(aPlayers.Problems);
        Assert.False(await aPlayers.Page.EvaluateAsync<bool>($"() => performance.getEntriesByName('{GamePage.FailedMark}').length > 0"));
        Assert.False(aPlayersHooks.GetProperty("probe").GetBoolean());
        Assert.False(aPlayersHooks.GetProperty("script").GetBoolean());
        var aPlayersExports = Exports(aPlayersHooks);
        Assert.Contains("Browser.HostExports.Frame", aPlayersExports);
        Assert.DoesNotContain(aPlayersExports, e => e.StartsWith("Probe.", StringComparison.Ordinal));
        Assert.DoesNotContain(aPlayersExports, e => PlayersBuild.ProbeExports.Contains(e[(e.LastIndexOf('.') + 1)..]));
    }

    private static List<string> Exports(JsonElement pHooks) =>
        pHooks.GetProperty("exports").EnumerateArray().Select(static e => e.GetString()!).ToList();
}

public sealed class PlayersServerTests : IClassFixture<PlayersBuild.Server>, IClassFixture<ServerTests.RunningServer>, IDisposable
{
    private readonly GameServer mPlayers;
    private readonly GameServer mTests;
    private readonly HttpClient mClient = new();

    public PlayersServerTests(PlayersBuild.Server pPlayers, ServerTests.RunningServer pTests)
    {
        mPlayers = pPlayers.Players;
        mTests = pTests.Server;
    }

    public void Dispose() => mClient.Dispose();

    [Fact]
    public async Task ThePlayersServerHasNoProbeScriptAndItsRuntimeNoTestHooksSwitch()
    {
        using var aTestsProbe = await mClient.GetAsync(mTests.BaseUrl + "/probe.js");
        Assert.Equal(HttpStatusCode.OK, aTestsProbe.StatusCode);
        Assert.Contains("window.gameProbe", await aTestsProbe.Content.ReadAsStringAsync());
        Assert.Contains("\"GameTestHooks\": true", await mClient.GetStringAsync(mTests.BaseUrl + "/_framework/dotnet.js"));

        using var aPlayersProbe = await mClient.GetAsync(mPlayers.BaseUrl + "/probe.js");
        Assert.Equal(HttpStatusCode.NotFound, aPlayersProbe.StatusCode);
        Assert.DoesNotContain("GameTestHooks", await mClient.GetStringAsync(mPlayers.BaseUrl + "/_framework/dotnet.js"));
        Assert.DoesNotContain("gameProbe", await mClient.GetStringAsync(mPlayers.BaseUrl + "/main.js"));
    }
}

public sealed class PlayersAssemblyTests
{
    [Fact]
    public void ThePlayersWebAssemblyHasNoProbeTypeOrMethod()
    {
        var (aTestsTypes, aTestsMethods) = Read(PlayersBuild.WebAssembly(null));
        Assert.Contains("Web.Probe.ProbeExports", aTestsTypes);
        Assert.Contains("Web.Probe.FrameProbe", aTestsTypes);
        foreach (var aName in PlayersBuild.ProbeExports) Assert.Contains(aName, aTestsMethods);

        var (aPlayersTypes, aPlayersMethods) = Read(PlayersBuild.WebAssembly(PlayersBuild.Configuration));
        Assert.Contains("Web.Browser.HostExports", aPlayersTypes);
        Assert.DoesNotContain(aPlayersTypes, t => t.StartsWith("Web.Probe.", StringComparison.Ordinal));
        foreach (var aName in PlayersBuild.ProbeExports) Assert.DoesNotContain(aName, aPlayersMethods);
    }

    /// <summary>The full names of an assembly's types and the names of its methods.</summary>
    private static (HashSet<string> Types, HashSet<string> Methods) Read(string pPath)
    {
        Assert.True(File.Exists(pPath), $"{pPath} is missing: run `dotnet build` first.");
        using var aStream = File.OpenRead(pPath);
        using var aPe = new PEReader(aStream);
        var aMetadata = aPe.GetMetadataReader();
        var aTypes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var aHandle in aMetadata.TypeDefinitions)
        {
            var aType = aMetadata.GetTypeDefinition(aHandle);
            aTypes.Add($"{aMetadata.GetString(aType.Namespace)}.{aMetadata.GetString(aType.Name)}");
        }
        var aMethods = new HashSet<string>(StringComparer.Ordinal);
        foreach (var aHandle in aMetadata.MethodDefinitions) aMethods.Add(aMetadata.GetString(aMetadata.GetMethodDefinition(aHandle).Name));
        return (aTypes, aMethods);
    }
}
