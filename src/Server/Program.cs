// The local web server: serves the browser build of the game on the loopback interface.
//   dotnet run --project src/Server [-- --urls http://127.0.0.1:5080]
// The content root is where the program is, so a published copy finds its wwwroot from any working directory.
using Microsoft.AspNetCore.StaticAssets;

var aBuilder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
aBuilder.Logging.SetMinimumLevel(LogLevel.Warning);
aBuilder.Logging.AddFilter("Microsoft.AspNetCore.StaticFiles", LogLevel.Error);
// Run from the build output, the client's files are found through the build's manifest (a publish has them in place).
aBuilder.WebHost.UseStaticWebAssets();
// Served from a build's manifest, the static files would by default be checked against the disk on every request and
// anything that looks changed sent afresh. This version compares a file's time, which has fractions of a second, with
// the manifest's, which has none: every file looks changed, and every compressed one goes out uncompressed in a gzip
// wrapper under a new ETag that never matches (no 304), all of them uncached. Serve the build exactly as it was built
// (build again after editing the page); --ReloadStaticAssetsAtRuntime=true turns the check back on.
aBuilder.Configuration["ReloadStaticAssetsAtRuntime"] ??= "false";
if (string.IsNullOrEmpty(aBuilder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
{
    aBuilder.WebHost.UseUrls("http://127.0.0.1:5080");
}
var aApp = aBuilder.Build();

aApp.Use(static (pContext, pNext) =>
{
    // Cross-origin isolation: every file is our own, and the page gets the precise timer its frame-time probe reads.
    var aHeaders = pContext.Response.Headers;
    aHeaders["Cross-Origin-Opener-Policy"] = "same-origin";
    aHeaders["Cross-Origin-Embedder-Policy"] = "require-corp";
    aHeaders["X-Content-Type-Options"] = "nosniff";
    pContext.Response.OnStarting(static pState => CachePolicy.Apply((HttpContext)pState), pContext);
    return pNext(pContext);
});

// The client's files with their types, compressed copies (Brotli, gzip) chosen by the request, ETags and 304s.
aApp.MapStaticAssets();
aApp.MapGet("/", static (HttpRequest pRequest) => Results.Redirect("/index.html" + pRequest.QueryString));

aApp.Lifetime.ApplicationStarted.Register(() =>
{
    foreach (var aAddress in aApp.Urls) Console.WriteLine($"The game is served at {aAddress}/ (press Ctrl+C to stop).");
});
aApp.Run();

/// <summary>
/// How long a browser may keep what it got. A file whose name carries its content hash never changes under that name:
/// kept for a year without asking again. Everything else (the page, its style sheet, the redirect, a missing file)
/// is asked for again on every visit, and an unchanged file is then answered 304 by its ETag.
/// </summary>
internal static class CachePolicy
{
    public const string Hashed = "public, max-age=31536000, immutable";
    public const string Revalidated = "no-cache";

    public static Task Apply(HttpContext pContext)
    {
        var aAsset = pContext.GetEndpoint()?.Metadata.GetMetadata<StaticAssetDescriptor>();
        var aOk = pContext.Response.StatusCode is StatusCodes.Status200OK or StatusCodes.Status206PartialContent or StatusCodes.Status304NotModified;
        pContext.Response.Headers.CacheControl = aAsset is not null && aOk && IsHashed(aAsset) ? Hashed : Revalidated;
        return Task.CompletedTask;
    }

    /// <summary>The build gives a file served under its hashed name a "fingerprint" property; the same file under its plain name has none.</summary>
    private static bool IsHashed(StaticAssetDescriptor pAsset)
    {
        foreach (var aProperty in pAsset.Properties)
        {
            if (aProperty.Name == "fingerprint" && pAsset.Route.Contains(aProperty.Value, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
