using System.Runtime.InteropServices.JavaScript;

namespace Web.Browser;

/// <summary>The page's functions the host calls (main.js registers them under the module name "main.js").</summary>
internal static partial class PageImports
{
    private const string Module = "main.js";

    // ---------------------------------------------------------------- console

    [JSImport("log", Module)]
    public static partial void Log(int pChannel, string pText);

    // ---------------------------------------------------------------- drawing

    /// <summary>
    /// Draws one frame from the encoded list (the page copies nothing it keeps), after setting the texts set in it
    /// (<see cref="CanvasDrawStage"/>'s numbers of them; empty when none changed).
    /// </summary>
    [JSImport("draw", Module)]
    public static partial void Draw([JSMarshalAs<JSType.MemoryView>] ArraySegment<double> pFrame, [JSMarshalAs<JSType.MemoryView>] ArraySegment<double> pTexts);

    /// <summary>Tells the page the name of a font the texts handed with a frame name by its number.</summary>
    [JSImport("setFontName", Module)]
    public static partial void SetFontName(int pNumber, string pFont);

    /// <summary>
    /// Draws one frame through WebGL2: the quads as the graphics card reads them and the batches that draw them (the
    /// page copies both into its own buffers).
    /// </summary>
    [JSImport("drawQuads", Module)]
    public static partial void DrawQuads([JSMarshalAs<JSType.MemoryView>] ArraySegment<int> pQuads, [JSMarshalAs<JSType.MemoryView>] ArraySegment<double> pBatches);

    [JSImport("setText", Module)]
    public static partial void SetText(int pId, string pText, string pFont, [JSMarshalAs<JSType.MemoryView>] ArraySegment<double> pRuns);

    /// <summary>Tells the page which decoded image a texture id draws from.</summary>
    [JSImport("bindTexture", Module)]
    public static partial void BindTexture(int pTextureId, int pAssetKey);

    /// <summary>Hands the page a texture's pixels (RGBA, rows from the top) for a texture that has no image file.</summary>
    [JSImport("uploadTexture", Module)]
    public static partial void UploadTexture(int pTextureId, int pWidth, int pHeight, [JSMarshalAs<JSType.MemoryView>] ArraySegment<byte> pRgba);

    /// <summary>Advances of the given characters in a font, as fractions of the font size, in the same order.</summary>
    [JSImport("measureFont", Module)]
    [return: JSMarshalAs<JSType.Array<JSType.Number>>]
    public static partial double[] MeasureFont(string pFont, string pCharacters);

    // ---------------------------------------------------------------- assets

    /// <summary>
    /// Starts decoding an asset from bytes the host holds (kind: 0 image, 1 sound, 2 font); the page copies the bytes
    /// and answers through <see cref="HostExports.AssetLoaded"/>.
    /// </summary>
    [JSImport("queueAsset", Module)]
    public static partial void QueueAsset(int pKey, int pKind, string pName, [JSMarshalAs<JSType.MemoryView>] ArraySegment<byte> pBytes);

    /// <summary>Starts fetching and decoding an asset served as a file (kind as for <see cref="QueueAsset"/>); the answer comes the same way.</summary>
    [JSImport("fetchAsset", Module)]
    public static partial void FetchAsset(int pKey, int pKind, string pUrl);

    /// <summary>
    /// The loading bar: before the first frame, the share of the first scene's assets that is in; afterwards, while a
    /// scene waits for its assets, drawn over the picture with that scene's share; -1 when no scene waits.
    /// </summary>
    [JSImport("loadingProgress", Module)]
    public static partial void LoadingProgress(double pFraction);

    // ---------------------------------------------------------------- text entry

    /// <summary>
    /// Shows the page's text input over a text field (canvas pixels from the top-left; the font size in pixels; the
    /// colour 0xRRGGBB; align -1 left, 0 centred, 1 right) holding <paramref name="pText"/>, with the keyboard when
    /// <paramref name="pFocused"/>; <paramref name="pContent"/> 0 any text, 1 a whole number, 2 a decimal number (the
    /// keyboard a phone offers), and the whole text selected when <paramref name="pSelectAll"/>.
    /// </summary>
    [JSImport("textEntryShow", Module)]
    public static partial void TextEntryShow(double pX, double pY, double pWidth, double pHeight, double pFontPixels, string pFont, int pRgb,
        double pAlpha, int pAlign, bool pFocused, string pText, int pContent, bool pSelectAll);

    [JSImport("textEntryHide", Module)]
    public static partial void TextEntryHide();

    // ---------------------------------------------------------------- audio

    /// <summary>
    /// Plays a list of audio commands in order (starts, stops, pauses, resumes, volumes, loops and the global pause as
    /// <see cref="Hosting.PageAudioCommands"/> writes them); the page reads the list during the call and keeps nothing.
    /// </summary>
    [JSImport("audioCommands", Module)]
    public static partial void AudioCommands([JSMarshalAs<JSType.MemoryView>] ArraySegment<double> pList);

    /// <summary>
    /// Where a decoded sound's clip lies in its buffer (start and length in seconds), and over how long a stretch after
    /// it (seconds, 0 for none) the page blends the clip's start so that it loops without a jump.
    /// </summary>
    [JSImport("audioClipSpan", Module)]
    public static partial void AudioClipSpan(int pClipKey, double pStart, double pSeconds, double pSeam);

    // ---------------------------------------------------------------- storage (each may throw)

    [JSImport("storageGet", Module)]
    public static partial string? StorageGet(string pKey);

    [JSImport("storageSet", Module)]
    public static partial void StorageSet(string pKey, string pValue);

    [JSImport("storageRemove", Module)]
    public static partial void StorageRemove(string pKey);

    /// <summary>Asks the browser to keep the site's storage under pressure; the page logs the answer.</summary>
    [JSImport("storagePersist", Module)]
    public static partial void StoragePersist();

    // ---------------------------------------------------------------- screen

    [JSImport("screenFullscreen", Module)]
    public static partial void ScreenFullscreen(bool pOn);

    /// <summary>Shows an image asset as the cursor (key 0: the system cursor).</summary>
    [JSImport("screenCursor", Module)]
    public static partial void ScreenCursor(int pAssetKey, double pHotspotX, double pHotspotY);

    [JSImport("screenQuality", Module)]
    public static partial void ScreenQuality(int pLevel);

    /// <summary>Offers the canvas's picture as a PNG download under that file name.</summary>
    [JSImport("screenshot", Module)]
    public static partial void Screenshot(string pFileName);

    /// <summary>Offers a text file as a download under that file name (UTF-8, exactly the text).</summary>
    [JSImport("fileDownload", Module)]
    public static partial void FileDownload(string pFileName, string pText);

    [JSImport("deviceModel", Module)]
    public static partial string DeviceModel();
}
