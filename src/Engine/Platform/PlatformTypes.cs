using System.Numerics;

namespace Engine.Platform;

/// <summary>How the picture fills the display.</summary>
public enum FullScreenMode
{
    Windowed,

    /// <summary>The whole display, as a borderless window (in the browser: the page's full-screen mode).</summary>
    FullScreenWindow,
}

/// <summary>Who draws the cursor image.</summary>
public enum CursorMode
{
    /// <summary>The host's own cursor where it can show the image, else the game draws it.</summary>
    Auto,

    /// <summary>The game draws the image itself.</summary>
    ForceSoftware,
}

/// <summary>The pointer's look: an image by resource name (null: the system cursor) and its click point in image pixels from the top-left.</summary>
public readonly record struct CursorImage(string? Image, Vector2 Hotspot, CursorMode Mode = CursorMode.Auto)
{
    /// <summary>The host's usual arrow.</summary>
    public static readonly CursorImage System = new(null, Vector2.Zero);

    public bool IsSystem => Image is null;
}

/// <summary>What the host tells about the device. Every field has a neutral value where the host cannot tell.</summary>
public sealed record DeviceInfo
{
    public const string Unknown = "Unknown";

    /// <summary>An identifier of the device that stays the same between runs.</summary>
    public string UniqueId { get; init; } = "00000000000000000000000000000000";

    public string Model { get; init; } = Unknown;

    public string GraphicsVendor { get; init; } = Unknown;

    public string ProcessorType { get; init; } = Unknown;
}

/// <summary>
/// Carries out what the game asks of the display. The browser host implements it; headless there is none and the
/// screen model just keeps the state. A request may take effect later (the browser enters full screen only on a
/// player's gesture): the host then reports the state it reached through <see cref="ScreenService.ReportHostState"/>.
/// </summary>
public interface IScreenBackend
{
    void ApplyMode(int pWidth, int pHeight, FullScreenMode pMode);

    void ApplyQuality(int pLevel, string pName);

    void ApplyCursor(CursorImage pCursor);

    /// <summary>Ends the application where the host can; the browser cannot and does nothing.</summary>
    void Quit();
}

/// <summary>Captures the picture to a PNG file of the given name (the browser offers it as a download).</summary>
public interface IScreenshotBackend
{
    void Capture(string pFileName);
}
