using System.Numerics;

namespace Engine.Platform;

/// <summary>
/// The display as the game sees it: size and full-screen mode, graphics quality levels, the cursor image, screenshots,
/// quitting and the device's description. It keeps the state the game asked for (so the game reads back what it
/// set) and forwards each request to the host's <see cref="Backend"/>; the host reports what really happened through
/// <see cref="ReportHostState"/>. Headless there is no backend: the state is all there is.
/// </summary>
public sealed class ScreenService
{
    /// <summary>The reference screen every layout is made for; also the headless size.</summary>
    public const int ReferenceWidth = 1366;

    public const int ReferenceHeight = 768;

    /// <summary>The largest side accepted for a resolution.</summary>
    public const int MaxSide = 16384;

    private static readonly string[] sDefaultQualityNames = { "Low", "Medium", "High" };

    private readonly Runtime mRuntime;
    private string[] mQualityNames = sDefaultQualityNames;
    private DeviceInfo mDevice = new();
    private IScreenshotBackend mScreenshots = new HeadlessScreenshotBackend();

    internal ScreenService(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>The host's display side, or null (headless).</summary>
    public IScreenBackend? Backend { get; set; }

    /// <summary>Who captures screenshots. Headless default: a <see cref="HeadlessScreenshotBackend"/> without a sink.</summary>
    public IScreenshotBackend ScreenshotBackend
    {
        get => mScreenshots;
        set => mScreenshots = value ?? new HeadlessScreenshotBackend();
    }

    // ---------------------------------------------------------------- size and mode

    /// <summary>Width of the game's picture in pixels.</summary>
    public int Width { get; private set; } = ReferenceWidth;

    /// <summary>Height of the game's picture in pixels.</summary>
    public int Height { get; private set; } = ReferenceHeight;

    /// <summary>Width of the whole display in pixels (what full screen fills).</summary>
    public int DisplayWidth { get; private set; } = ReferenceWidth;

    public int DisplayHeight { get; private set; } = ReferenceHeight;

    public FullScreenMode Mode { get; private set; } = FullScreenMode.Windowed;

    /// <summary>Full screen on or off; switching keeps the resolution (see <see cref="SetResolution"/> to change both).</summary>
    public bool IsFullScreen
    {
        get => Mode != FullScreenMode.Windowed;
        set
        {
            if (value == IsFullScreen) return;
            SetResolution(Width, Height, value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed);
        }
    }

    /// <summary>Asks for a picture size and mode. A size that is not positive or larger than <see cref="MaxSide"/> is logged and ignored.</summary>
    public void SetResolution(int pWidth, int pHeight, FullScreenMode pMode)
    {
        if (!IsValidSize(pWidth, pHeight) || !Enum.IsDefined(pMode))
        {
            mRuntime.Console.Error($"Screen.SetResolution(): {pWidth} x {pHeight} ({pMode}) is not a usable mode; kept {Width} x {Height} ({Mode}).");
            return;
        }
        Width = pWidth;
        Height = pHeight;
        Mode = pMode;
        mRuntime.Drawing.SetScreenSize(Width, Height);
        CallBackend(static (b, s) => b.ApplyMode(s.Width, s.Height, s.Mode));
    }

    /// <summary>
    /// The host tells the state it is in (at start, after a window resize, when the player left full screen by the
    /// host's own means). Display sizes of 0 keep the known ones. Broken values are logged and ignored.
    /// </summary>
    public void ReportHostState(int pWidth, int pHeight, bool pFullScreen, int pDisplayWidth = 0, int pDisplayHeight = 0)
    {
        if (!IsValidSize(pWidth, pHeight)
            || (pDisplayWidth != 0 || pDisplayHeight != 0) && !IsValidSize(pDisplayWidth, pDisplayHeight))
        {
            mRuntime.Console.Error($"Screen: the host reported {pWidth} x {pHeight} on a {pDisplayWidth} x {pDisplayHeight} display; ignored.");
            return;
        }
        Width = pWidth;
        Height = pHeight;
        Mode = pFullScreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;
        mRuntime.Drawing.SetScreenSize(Width, Height);
        if (pDisplayWidth != 0)
        {
            DisplayWidth = pDisplayWidth;
            DisplayHeight = pDisplayHeight;
        }
    }

    /// <summary>
    /// Asked by the host at each pointer release, inside the player's gesture, with the pointer's screen position:
    /// true or false when the release will switch full screen on or off (a full-screen switch that the game flips on
    /// that click), null otherwise. A browser grants full screen only to a request made inside such a gesture, so
    /// the host makes the request there, before the game's frame hears the click. Null when nothing claims it.
    /// </summary>
    public Func<Vector2, bool?>? FullScreenGesture { get; set; }

    /// <summary>The answer of <see cref="FullScreenGesture"/> for a release at <paramref name="pScreen"/>; a failing answer is logged and counts as none.</summary>
    public bool? FullScreenForGesture(Vector2 pScreen)
    {
        var aQuery = FullScreenGesture;
        if (aQuery is null) return null;
        try
        {
            return aQuery(pScreen);
        }
        catch (Exception aEx)
        {
            mRuntime.Console.Error($"Screen: the full-screen gesture query failed: {aEx}");
            return null;
        }
    }

    private static bool IsValidSize(int pWidth, int pHeight) => pWidth > 0 && pHeight > 0 && pWidth <= MaxSide && pHeight <= MaxSide;

    // ---------------------------------------------------------------- quality

    /// <summary>The graphics quality levels by name, lowest first.</summary>
    public IReadOnlyList<string> QualityNames => mQualityNames;

    /// <summary>The index of the current quality level in <see cref="QualityNames"/>; the highest by default.</summary>
    public int QualityLevel { get; private set; } = sDefaultQualityNames.Length - 1;

    public string QualityName => mQualityNames[QualityLevel];

    /// <summary>
    /// The share of each particle system's emission that the current quality level keeps (rates and bursts, rounded
    /// up): a quarter at the lowest level, half at a middle level, all of it at the highest. (The hosts also filter
    /// images by the level: the browser's canvas smooths scaled sprites better at the higher levels.)
    /// </summary>
    public float ParticleShare => QualityLevel >= mQualityNames.Length - 1 ? 1f : QualityLevel == 0 ? 0.25f : 0.5f;

    /// <summary>Switches the quality level; an index outside <see cref="QualityNames"/> is logged and ignored.</summary>
    public void SetQualityLevel(int pLevel)
    {
        if ((uint)pLevel >= (uint)mQualityNames.Length)
        {
            mRuntime.Console.Warning($"Screen.SetQualityLevel(): there is no level {pLevel} (0 to {mQualityNames.Length - 1}); kept {QualityName}.");
            return;
        }
        if (pLevel == QualityLevel) return;
        QualityLevel = pLevel;
        CallBackend(static (b, s) => b.ApplyQuality(s.QualityLevel, s.QualityName));
    }

    /// <summary>The host's own quality levels (names lowest first) and the one in use. An empty list is logged and ignored.</summary>
    public void SetQualityLevels(IReadOnlyList<string> pNames, int pCurrent)
    {
        if (pNames is null || pNames.Count == 0)
        {
            mRuntime.Console.Error("Screen.SetQualityLevels(): no level names; kept the old ones.");
            return;
        }
        var aNames = new string[pNames.Count];
        for (var i = 0; i < aNames.Length; i++) aNames[i] = pNames[i] ?? string.Empty;
        mQualityNames = aNames;
        QualityLevel = Math.Clamp(pCurrent, 0, aNames.Length - 1);
    }

    // ---------------------------------------------------------------- cursor

    /// <summary>The cursor in use; <see cref="CursorImage.System"/> at start.</summary>
    public CursorImage Cursor { get; private set; } = CursorImage.System;

    /// <summary>Shows an image (by resource name) as the cursor with its click point; a null or empty name restores the system cursor.</summary>
    public void SetCursor(string? pImage, Vector2 pHotspot, CursorMode pMode = CursorMode.Auto)
    {
        if (!float.IsFinite(pHotspot.X) || !float.IsFinite(pHotspot.Y))
        {
            mRuntime.Console.Error($"Screen.SetCursor(): the hotspot {pHotspot} of \"{pImage}\" is not a point; using (0, 0).");
            pHotspot = Vector2.Zero;
        }
        Cursor = string.IsNullOrEmpty(pImage) ? CursorImage.System : new CursorImage(pImage, pHotspot, pMode);
        CallBackend(static (b, s) => b.ApplyCursor(s.Cursor));
    }

    // ---------------------------------------------------------------- screenshot

    /// <summary>
    /// Captures the picture to a PNG file. The name may hold letters, digits, "_" and "-" before an optional ".png"
    /// (added when missing); any other name is logged and refused. False when refused or when the capture failed.
    /// </summary>
    public bool CaptureScreenshot(string pFileName)
    {
        var aName = CheckFileName(pFileName);
        if (aName is null)
        {
            mRuntime.Console.Error($"Screen.CaptureScreenshot(): \"{pFileName}\" is not a usable file name (letters, digits, \"_\" and \"-\" only).");
            return false;
        }
        try
        {
            mScreenshots.Capture(aName);
            return true;
        }
        catch (Exception aEx)
        {
            mRuntime.Console.Error($"Screen.CaptureScreenshot(): capturing {aName} failed: {aEx}");
            return false;
        }
    }

    private static string? CheckFileName(string? pFileName)
    {
        if (string.IsNullOrEmpty(pFileName)) return null;
        var aStem = pFileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? pFileName[..^4] : pFileName;
        if (aStem.Length == 0) return null;
        foreach (var aChar in aStem)
        {
            if (!char.IsLetterOrDigit(aChar) && aChar != '_' && aChar != '-') return null;
        }
        return aStem.Length == pFileName.Length ? pFileName + ".png" : pFileName;
    }

    // ---------------------------------------------------------------- input focus

    private bool mReportedFocus = true;
    private bool mLostSinceDelivery;

    /// <summary>
    /// Whether the application has the player's input focus, as last told to the game (true at start). It changes at
    /// the start of a frame, just before <see cref="FocusChanged"/> is raised.
    /// </summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// Raised inside a frame, after the input sample and before any component steps, when the focus was lost (false)
    /// or came back (true). A loss and a return told between two frames are both raised, in that order.
    /// </summary>
    public event Action<bool>? FocusChanged;

    /// <summary>
    /// The host tells that the application lost (the browser: the window lost focus or the page was hidden) or regained
    /// the input focus; headless tests call it to stand for the player switching away. A report of the state already
    /// told is ignored. The change reaches the game at the start of the next frame.
    /// </summary>
    public void ReportFocus(bool pHasFocus)
    {
        if (pHasFocus == mReportedFocus) return;
        mReportedFocus = pHasFocus;
        if (!pHasFocus) mLostSinceDelivery = true;
    }

    /// <summary>Raises the focus changes told since the last frame (the runtime calls it once a frame).</summary>
    internal void DeliverFocus()
    {
        if (mLostSinceDelivery)
        {
            mLostSinceDelivery = false;
            if (HasFocus) SetFocus(false);
        }
        if (mReportedFocus != HasFocus) SetFocus(mReportedFocus);
    }

    private void SetFocus(bool pHasFocus)
    {
        HasFocus = pHasFocus;
        var aListeners = FocusChanged;
        if (aListeners is null) return;
        foreach (var aListener in aListeners.GetInvocationList())
        {
            try
            {
                ((Action<bool>)aListener)(pHasFocus);
            }
            catch (Exception aEx)
            {
                mRuntime.Console.Error($"Screen: a focus listener failed: {aEx}");
            }
        }
    }

    // ---------------------------------------------------------------- quitting and the device

    /// <summary>True once the game asked to quit (the browser cannot quit: the flag is all that happens there).</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        CallBackend(static (b, _) => b.Quit());
    }

    /// <summary>The device's description, as the host set it (neutral values headless).</summary>
    public DeviceInfo Device
    {
        get => mDevice;
        set => mDevice = value ?? new DeviceInfo();
    }

    private void CallBackend(Action<IScreenBackend, ScreenService> pCall)
    {
        var aBackend = Backend;
        if (aBackend is null) return;
        try
        {
            pCall(aBackend, this);
        }
        catch (Exception aEx)
        {
            mRuntime.Console.Error($"Screen: the host's display backend failed: {aEx}");
        }
    }
}
