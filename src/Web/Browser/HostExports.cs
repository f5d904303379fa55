using System.Runtime.InteropServices.JavaScript;

namespace Web.Browser;

/// <summary>What the page calls: start-up, the frame step, input and window events, and the probes the browser tests read.</summary>
public static partial class HostExports
{
    /// <summary>Makes the game and loads its first scene (or <paramref name="pScene"/> when the game has it).</summary>
    [JSExport]
    public static Task Start(string pScene, double pWidth, double pHeight) => BrowserHost.StartAsync(pScene, pWidth, pHeight);

    /// <summary>One animation frame at a time stamp in milliseconds.</summary>
    [JSExport]
    public static void Frame(double pNowMs) => BrowserHost.Current?.Frame(pNowMs);

    /// <summary>
    /// The page fetched and decoded the asset <paramref name="pKey"/> (<paramref name="pInfo"/>: an image's width and
    /// height, a sound's length in seconds) or failed to (<paramref name="pInfo"/>: why). Returns how many assets are
    /// still to come.
    /// </summary>
    [JSExport]
    public static int AssetLoaded(int pKey, bool pOk, string pInfo) => BrowserHost.Current?.AssetLoaded(pKey, pOk, pInfo) ?? -1;

    [JSExport]
    public static void Visibility(bool pVisible) => BrowserHost.Current?.SetVisible(pVisible);

    [JSExport]
    public static void Resize(double pWidth, double pHeight, bool pFullScreen, double pDisplayWidth, double pDisplayHeight) =>
        BrowserHost.Current?.Resize(pWidth, pHeight, pFullScreen, pDisplayWidth, pDisplayHeight);

    /// <summary>A pointer event of the primary pointer in canvas pixels (kind: 0 move, 1 down, 2 up, 3 cancel).</summary>
    [JSExport]
    public static void Pointer(int pKind, int pButton, double pX, double pY, bool pTouch, int pTouchId) =>
        BrowserHost.Current?.Pointer(pKind, pButton, pX, pY, pTouch, pTouchId);

    /// <summary>A key went down or up (the KeyboardEvent.code); repeats are not sent.</summary>
    [JSExport]
    public static void Key(string pCode, bool pDown) => BrowserHost.Current?.KeyEvent(pCode, pDown);

    /// <summary>The wheel turned (y positive: away from the player).</summary>
    [JSExport]
    public static void Wheel(double pX, double pY) => BrowserHost.Current?.Wheel(pX, pY);

    /// <summary>The page lost the focus: everything held is let go.</summary>
    [JSExport]
    public static void ReleaseAll() => BrowserHost.Current?.ReleaseAll();

    // ---------------------------------------------------------------- probes

    /// <summary>Frame-time figures since the last reset, as JSON.</summary>
    [JSExport]
    public static string ProbeReport() => BrowserHost.Current?.Probe.ToJson() ?? "{}";

    [JSExport]
    public static void ProbeReset() => BrowserHost.Current?.Probe.Reset();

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
}
