using System.Runtime.InteropServices.JavaScript;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests' probe (wwwroot/probe.js) calls: the frame-time figures, the scene, where an object is on
/// the screen and the data folder. Only a build with the test hooks has these exports.
/// </summary>
public static partial class ProbeExports
{
    /// <summary>Frame-time figures since the last reset, as JSON.</summary>
    [JSExport]
    public static string ProbeReport() => BrowserHost.Current?.Probe.ToJson() ?? "{}";

    [JSExport]
    public static void ProbeReset() => BrowserHost.Current?.Probe.Reset();

    /// <summary>
    /// A full collection of the managed heap now, so that a count of collections begun after it holds only those its
    /// own stretch's allocations bring about, not one that the garbage left from before would have brought about.
    /// </summary>
    [JSExport]
    public static void ProbeCollect() => GC.Collect();

    /// <summary>
    /// Logs every step from now on that takes <paramref name="pMs"/> or more in the report's "longSteps" (a negative
    /// threshold stops it); <paramref name="pByType"/> also names each one's costliest component types, at the cost of
    /// timing every component's step.
    /// </summary>
    [JSExport]
    public static void ProbeLongSteps(double pMs, bool pByType) => BrowserHost.Current?.LogLongSteps(pMs, pByType);

    /// <summary>
    /// Times every component's step by its type from now on (<paramref name="pOn"/>), or stops; the times so far are
    /// forgotten. The timing costs two clock readings per component step: off while the frames are timed.
    /// </summary>
    [JSExport]
    public static void ProbeStepTimes(bool pOn)
    {
        if (BrowserHost.Current is not { } aHost) return;
        aHost.StepTimes.Reset();
        aHost.Runtime.StepTimes = pOn ? aHost.StepTimes : null;
    }

    /// <summary>The components' step times by type since <see cref="ProbeStepTimes"/>: "type ms-per-step calls-per-step" a line, costliest first.</summary>
    [JSExport]
    public static string ProbeStepTimesReport() => BrowserHost.Current?.StepTimes.Report() ?? string.Empty;

    /// <summary>Each scene's first frame since the start, "name@ms" a line (ms since the navigation began).</summary>
    [JSExport]
    public static string ProbeSceneFrames() => BrowserHost.Current?.SceneFrames() ?? string.Empty;

    /// <summary>The frames around each scene load: each frame's game work and its phases, a line each, oldest first.</summary>
    [JSExport]
    public static string ProbeSwitchLog() => BrowserHost.Current?.SwitchLog() ?? string.Empty;

    /// <summary>Counts the live particles of every drawn frame (for their peak), or stops counting.</summary>
    [JSExport]
    public static void ProbeCountParticles(bool pOn)
    {
        if (BrowserHost.Current is { } aHost) aHost.Probe.CountParticles = pOn;
    }

    /// <summary>Assets neither decoded nor given up yet (-1 before the game started).</summary>
    [JSExport]
    public static int AssetsRemaining() => BrowserHost.Current?.Assets.Queue.Remaining ?? -1;

    [JSExport]
    public static string ActiveScene() => BrowserHost.Current?.Runtime.Scenes.ActiveSceneName ?? string.Empty;

    [JSExport]
    public static string FindOnScreen(string pName) => BrowserHost.Current?.FindOnScreen(pName) ?? string.Empty;

    /// <summary>Writes a file of the data folder; "" when it worked, else the reason.</summary>
    [JSExport]
    public static string WriteData(string pName, string pText)
    {
        var aHost = BrowserHost.Current;
        if (aHost is null) return "the game has not started";
        var aResult = aHost.Runtime.DataFolder.WriteText(pName, pText);
        return aResult.Succeeded ? string.Empty : aResult.ToString();
    }

    /// <summary>Reads a file of the data folder; null when it is missing or unreadable.</summary>
    [JSExport]
    public static string? ReadData(string pName) => BrowserHost.Current?.Runtime.DataFolder.ReadText(pName);

    /// <summary>Turns the frame clock's cut of catch-up steps that make a frame long, and its drop of a long frame's lag, on or off.</summary>
    [JSExport]
    public static void ProbeCapLongFrames(bool pOn)
    {
        if (BrowserHost.Current?.Probe.Clock is { } aClock) aClock.CapsLongFrames = pOn;
    }
}
