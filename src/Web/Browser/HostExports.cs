using System.Runtime.InteropServices.JavaScript;

namespace Web.Browser;

/// <summary>What the page calls: start-up, the frame step, input and window events.</summary>
public static partial class HostExports
{
    /// <summary>
    /// Makes the game and loads its first scene, or opens <paramref name="pScene"/> when the game has it (a screen of the
    /// game directly, with the level values of the page's query <paramref name="pQuery"/>).
    /// </summary>
    [JSExport]
    public static Task Start(string pScene, double pWidth, double pHeight, string pQuery) => BrowserHost.StartAsync(pScene, pWidth, pHeight, pQuery);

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

    /// <summary>
    /// The page draws through WebGL2 (true) or with canvas 2D (false): said before the start and again whenever it
    /// switches (the WebGL2 context was lost, or came back).
    /// </summary>
    [JSExport]
    public static void DrawPath(bool pWebGl) => CanvasDrawStage.UsesQuads = pWebGl;

    [JSExport]
    public static void Visibility(bool pVisible) => BrowserHost.Current?.SetVisible(pVisible);

    [JSExport]
    public static void Resize(double pWidth, double pHeight, bool pFullScreen, double pDisplayWidth, double pDisplayHeight) =>
        BrowserHost.Current?.Resize(pWidth, pHeight, pFullScreen, pDisplayWidth, pDisplayHeight);

    /// <summary>A pointer event of the primary pointer in canvas pixels (kind: 0 move, 1 down, 2 up, 3 cancel).</summary>
    [JSExport]
    public static int Pointer(int pKind, int pButton, double pX, double pY, bool pTouch, int pTouchId) =>
        BrowserHost.Current?.Pointer(pKind, pButton, pX, pY, pTouch, pTouchId) ?? BrowserHost.GestureNone;

    /// <summary>The file chosen in the editors' file picker: its name and text, or why it could not be read.</summary>
    [JSExport]
    public static void FileImported(string pName, string? pText, string? pError) => Game.Editors.EditorFiles.Deliver(pName, pText, pError);

    /// <summary>A key went down or up (the KeyboardEvent.code); repeats are not sent.</summary>
    [JSExport]
    public static void Key(string pCode, bool pDown) => BrowserHost.Current?.KeyEvent(pCode, pDown);

    /// <summary>The wheel turned (y positive: away from the player).</summary>
    [JSExport]
    public static void Wheel(double pX, double pY) => BrowserHost.Current?.Wheel(pX, pY);

    /// <summary>The application lost (the window lost focus or the page was hidden) or regained the player's input focus.</summary>
    [JSExport]
    public static void Focus(bool pHasFocus) => BrowserHost.Current?.Runtime.Screen.ReportFocus(pHasFocus);

    /// <summary>The player's first press let the page sound: music waiting for it may start.</summary>
    [JSExport]
    public static void AudioUnlocked()
    {
        if (BrowserHost.Current is { } aHost) aHost.Runtime.Audio.Unlocked = true;
    }

    /// <summary>The page lost the focus: everything held is let go.</summary>
    [JSExport]
    public static void ReleaseAll() => BrowserHost.Current?.ReleaseAll();

    /// <summary>
    /// The player changed the text in the page's text input (typed, composed, pasted): it goes to the game's text
    /// field, which answers with the text it keeps (cut to its limit); the page shows that.
    /// </summary>
    [JSExport]
    public static string TextEntryInput(string pText) => BrowserHost.Current?.TextEntry.TakeText(pText) ?? pText;

    /// <summary>The player put the keyboard into the page's text input (a tap or a click on it): the field starts editing.</summary>
    [JSExport]
    public static void TextEntryFocus() => BrowserHost.Current?.TextEntry.TakeFocus();

    /// <summary>The page's text input lost the keyboard by itself (a press elsewhere on the page).</summary>
    [JSExport]
    public static void TextEntryBlur() => BrowserHost.Current?.TextEntry.ControlBlurred();
}
