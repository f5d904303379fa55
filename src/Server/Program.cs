// The local web server: serves the browser build of the game on the loopback interface.
//   dotnet run --project src/Server [-- --urls http://127.0.0.1:5080]
// The content root is where the program is, so a published copy finds its wwwroot from any working directory.
var aBuilder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
aBuilder.Logging.SetMinimumLevel(LogLevel.Warning);
aBuilder.Logging.AddFilter("Microsoft.AspNetCore.StaticFiles", LogLevel.Error);
// Run from the build output, the client's files are found through the build's manifest (a publish has them in place).
aBuilder.WebHost.UseStaticWebAssets();
if (string.IsNullOrEmpty(aBuilder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
{
    aBuilder.WebHost.UseUrls("http://127.0.0.1:5080");
}
var aApp = aBuilder.Build();

// Cross-origin isolation: every file is our own, and the page gets the precise timer its frame-time probe reads.
aApp.Use(static (pContext, pNext) =>
{
    var aHeaders = pContext.Response.Headers;
    aHeaders["Cross-Origin-Opener-Policy"] = "same-origin";
    aHeaders["Cross-Origin-Embedder-Policy"] = "require-corp";
    aHeaders["X-Content-Type-Options"] = "nosniff";
    return pNext(pContext);
});

// The client's files with their types, compressed copies (Brotli, gzip) chosen by the request, and cache headers.
aApp.MapStaticAssets();
aApp.MapGet("/", static (HttpRequest pRequest) => Results.Redirect("/index.html" + pRequest.QueryString));

aApp.Lifetime.ApplicationStarted.Register(() =>
{
    foreach (var aAddress in aApp.Urls) Console.WriteLine($"The game is served at {aAddress}/ (press Ctrl+C to stop).");
});
aApp.Run();
