using Engine.Diagnostics;
using Engine.Platform;
using Web.Hosting;

namespace Web.Browser;

/// <summary>
/// The display in the browser: full screen through the page's Fullscreen API, cursor images as CSS cursors with their
/// hotspot, quality levels as the canvas's image smoothing, screenshots offered as a PNG download. A page cannot quit.
/// </summary>
internal sealed class BrowserScreenBackend : IScreenBackend, IScreenshotBackend
{
    private readonly AssetCatalog mAssets;
    private readonly DiagnosticConsole mConsole;

    /// <summary>A cursor asked for before its image arrived: shown when it arrives, unless another was asked for meanwhile.</summary>
    private CursorImage? mWaitingCursor;

    public BrowserScreenBackend(AssetCatalog pAssets, DiagnosticConsole pConsole)
    {
        mAssets = pAssets;
        mConsole = pConsole;
        pAssets.Arrived += ImageArrived;
    }

    /// <summary>The page fills the window; only the mode matters (the size follows the window).</summary>
    public void ApplyMode(int pWidth, int pHeight, FullScreenMode pMode) => PageImports.ScreenFullscreen(pMode != FullScreenMode.Windowed);

    public void ApplyQuality(int pLevel, string pName) => PageImports.ScreenQuality(pLevel);

    /// <summary>
    /// Every cursor image becomes the canvas's CSS cursor, the forced software mode's too: the page is the software
    /// that draws it (the game draws no cursor of its own), and it follows the pointer between frames.
    /// </summary>
    public void ApplyCursor(CursorImage pCursor)
    {
        mWaitingCursor = null;
        if (pCursor.IsSystem)
        {
            PageImports.ScreenCursor(0, 0, 0);
            return;
        }
        var aKey = mAssets.FindImage(pCursor.Image!);
        if (aKey == 0 && mAssets.IsImageComing(pCursor.Image!))
        {
            // The system cursor until the image is in.
            mWaitingCursor = pCursor;
            PageImports.ScreenCursor(0, 0, 0);
            return;
        }
        if (aKey == 0)
        {
            mConsole.Warning($"Screen: no image \"{pCursor.Image}\" was loaded for the cursor; the system cursor stays.");
            PageImports.ScreenCursor(0, 0, 0);
            return;
        }
        PageImports.ScreenCursor(aKey, pCursor.Hotspot.X, pCursor.Hotspot.Y);
    }

    private void ImageArrived(QueuedAsset pAsset)
    {
        if (pAsset.Kind != AssetKind.Image || mWaitingCursor is not { } aCursor || mAssets.IsImageComing(aCursor.Image!)) return;
        ApplyCursor(aCursor);
    }

    public void Quit() => mConsole.Info("Screen: a page cannot quit; the game keeps running.");

    public void Capture(string pFileName) => PageImports.Screenshot(pFileName);
}
