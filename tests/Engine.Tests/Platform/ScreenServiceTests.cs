/*
 * Checks the screen service of a headless host: screen mode, quality, cursor, quitting,
 * screenshots and input focus. Requests from the game change the service's own state and go on to
 * a backend, which the tests replace with a recording or failing one; reports from the host travel
 * the other way and correct that state. Backend and listener failures end in the console log, not
 * in the caller. Focus reports differ from the rest, since they are held until the next frame
 * starts. The PNG tests take the encoder's output apart chunk by chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Engine.Platform;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class ScreenServiceTests
{
    /// <summary>Writes down every request, as "what(arguments)".</summary>
    private sealed class HostSpy : IScreenBackend
    {
        public readonly List<string> Calls = new();
        public bool Fail;

        public void ApplyMode(int pWidth, int pHeight, FullScreenMode pMode) => Add($"mode({pWidth}x{pHeight} {pMode})");
        public void ApplyQuality(int pLevel, string pName) => Add($"quality({pLevel} {pName})");
        public void ApplyCursor(CursorImage pCursor) => Add($"cursor({pCursor.Image ?? "system"} {pCursor.Hotspot.X},{pCursor.Hotspot.Y} {pCursor.Mode})");
        public void Quit() => Add("quit()");

        /// <summary>
        /// Records before throwing, so a test with Fail set can still see which requests reached
        /// the host.
        /// </summary>
        private void Add(string pCall)
        {
            Calls.Add(pCall);
            if (Fail) throw new InvalidOperationException("host gone");
        }
    }

    [Fact]
    public void A_headless_screen_starts_at_the_reference_size_windowed_with_neutral_settings()
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        Assert.Equal((1366, 768, 1366, 768), (aScreen.Width, aScreen.Height, aScreen.DisplayWidth, aScreen.DisplayHeight));
        Assert.False(aScreen.IsFullScreen);
        Assert.Equal(new[] { "Low", "Medium", "High" }, aScreen.QualityNames);
        Assert.Equal(2, aScreen.QualityLevel);
        Assert.True(aScreen.Cursor.IsSystem);
        Assert.False(aScreen.QuitRequested);
        Assert.Equal("Unknown", aScreen.Device.Model);
        Assert.Equal("Unknown", aScreen.Device.GraphicsVendor);
        Assert.Equal("Unknown", aScreen.Device.ProcessorType);
        Assert.NotEmpty(aScreen.Device.UniqueId);
    }

    [Fact]
    public void Screen_modes_are_kept_as_asked_forwarded_to_the_host_and_corrected_by_its_report()
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        var aSpy = new HostSpy();
        aScreen.Backend = aSpy;
        // A report from the host updates the state but is not sent back as a request: the spy's
        // list below starts with the mode change that follows.
        aScreen.ReportHostState(1280, 720, false, 1920, 1080);

        aScreen.SetResolution(aScreen.DisplayWidth, aScreen.DisplayHeight, FullScreenMode.FullScreenWindow);
        Assert.True(aScreen.IsFullScreen);
        Assert.Equal((1920, 1080), (aScreen.Width, aScreen.Height));

        aScreen.IsFullScreen = true; // already: nothing asked
        aScreen.IsFullScreen = false; // keeps the size
        Assert.Equal(new[] { "mode(1920x1080 FullScreenWindow)", "mode(1920x1080 Windowed)" }, aSpy.Calls);

        // Without display sizes the report changes only the window's size and mode; the display
        // stays 1920 x 1080 as reported before.
        aScreen.ReportHostState(1000, 600, true); // the player used the host's own full-screen control
        Assert.True(aScreen.IsFullScreen);
        Assert.Equal((1000, 600, 1920, 1080), (aScreen.Width, aScreen.Height, aScreen.DisplayWidth, aScreen.DisplayHeight));
    }

    /// <summary>
    /// Zero, negative and oversized values are refused both as a request and as a report. Each path
    /// logs one error, and the full-screen flag sent along is dropped with the size.
    /// </summary>
    [Theory]
    [InlineData(0, 768)]
    [InlineData(1366, -1)]
    [InlineData(20000, 768)]
    public void An_unusable_resolution_is_logged_and_changes_nothing(int pWidth, int pHeight)
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        aScreen.SetResolution(pWidth, pHeight, FullScreenMode.FullScreenWindow);
        aScreen.ReportHostState(pWidth, pHeight, true);
        Assert.Equal((1366, 768, false), (aScreen.Width, aScreen.Height, aScreen.IsFullScreen));
        Assert.Equal(2, aHost.Console.ErrorCount);
    }

    [Fact]
    public void Quality_levels_switch_by_index_and_an_unknown_index_is_ignored()
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        var aSpy = new HostSpy();
        aScreen.Backend = aSpy;

        aScreen.SetQualityLevel(1);
        // Setting the level already in use is not forwarded. Index 3 is just past the last of
        // three names and -1 just before the first; both only add a warning.
        aScreen.SetQualityLevel(1);
        aScreen.SetQualityLevel(3);
        aScreen.SetQualityLevel(-1);
        Assert.Equal("Medium", aScreen.QualityName);
        Assert.Equal(new[] { "quality(1 Medium)" }, aSpy.Calls);
        Assert.Equal(2, aHost.Console.WarningCount);

        // The start index 5 is too high for two names and ends up at the last one, index 1.
        aScreen.SetQualityLevels(new[] { "Fast", "Fancy" }, 5);
        Assert.Equal(("Fancy", 1), (aScreen.QualityName, aScreen.QualityLevel));
    }

    [Fact]
    public void The_cursor_keeps_the_image_and_hotspot_asked_for_and_an_empty_name_restores_the_system_cursor()
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        var aSpy = new HostSpy();
        aScreen.Backend = aSpy;

        aScreen.SetCursor("Cursors/Trident", new Vector2(4, 30), CursorMode.ForceSoftware);
        Assert.Equal(new CursorImage("Cursors/Trident", new Vector2(4, 30), CursorMode.ForceSoftware), aScreen.Cursor);

        // One NaN coordinate resets the whole hotspot, including the valid 2, but the image is
        // still changed.
        aScreen.SetCursor("Cursors/Hand", new Vector2(float.NaN, 2));
        Assert.Equal(Vector2.Zero, aScreen.Cursor.Hotspot);
        Assert.Equal(1, aHost.Console.ErrorCount);

        // With no image the hotspot (9, 9) is dropped, so the result equals the plain system
        // cursor.
        aScreen.SetCursor(null, new Vector2(9, 9));
        Assert.Equal(CursorImage.System, aScreen.Cursor);
        Assert.Equal(new[] { "cursor(Cursors/Trident 4,30 ForceSoftware)", "cursor(Cursors/Hand 0,0 Auto)", "cursor(system 0,0 Auto)" },
            aSpy.Calls);
    }

    [Fact]
    public void Quit_sets_the_flag_and_asks_the_host_and_a_failing_host_is_logged()
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        // Both requests throw inside the backend. The service must still keep the quit flag and
        // the new size, log one error per request, and let nothing escape to the caller.
        var aSpy = new HostSpy { Fail = true };
        aScreen.Backend = aSpy;

        aScreen.Quit();
        aScreen.SetResolution(800, 600, FullScreenMode.Windowed);
        Assert.True(aScreen.QuitRequested);
        Assert.Equal((800, 600), (aScreen.Width, aScreen.Height));
        Assert.Equal(new[] { "quit()", "mode(800x600 Windowed)" }, aSpy.Calls);
        Assert.Equal(2, aHost.Console.ErrorCount);
    }

    /// <summary>
    /// A null second value means refused. Accepted names get ".png" when it is missing and may hold
    /// letters beyond ASCII, digits, underscore and hyphen. Path separators, spaces and a name with
    /// nothing before the extension are refused.
    /// </summary>
    [Theory]
    [InlineData("Kavrel3_0000.png", "Kavrel3_0000.png")]
    [InlineData("HallOfEmbers_0012", "HallOfEmbers_0012.png")]
    [InlineData("Снимок-1.png", "Снимок-1.png")]
    [InlineData("../Kavrel3_0000.png", null)]
    [InlineData("shots/a.png", null)]
    [InlineData("a b.png", null)]
    [InlineData(".png", null)]
    [InlineData("", null)]
    public void Screenshot_names_are_checked_before_they_reach_the_backend(string pAsked, string? pWritten)
    {
        using var aHost = new TestHost();
        var aShots = new HeadlessScreenshotBackend();
        aHost.Runtime.Screen.ScreenshotBackend = aShots;

        var aAccepted = aHost.Runtime.Screen.CaptureScreenshot(pAsked);

        Assert.Equal(pWritten is not null, aAccepted);
        Assert.Equal(pWritten is null ? Array.Empty<string>() : new[] { pWritten }, aShots.Requests);
        Assert.Equal(pWritten is null ? 1 : 0, aHost.Console.ErrorCount);
    }

    private sealed class BrokenShots : IScreenshotBackend
    {
        public void Capture(string pFileName) => throw new IOException("disk full");
    }

    [Fact]
    public void A_failing_capture_is_logged_and_reported_as_not_taken()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Screen.ScreenshotBackend = new BrokenShots();
        // The name itself is acceptable, so the false result comes from the backend's exception
        // and not from the name check.
        Assert.False(aHost.Runtime.Screen.CaptureScreenshot("P_0000.png"));
        Assert.Equal(1, aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_headless_screenshot_is_a_valid_png_of_the_given_pixels()
    {
        using var aHost = new TestHost();
        var aFiles = new Dictionary<string, byte[]>();
        var aShots = new HeadlessScreenshotBackend((n, b) => aFiles[n] = b);
        aHost.Runtime.Screen.ScreenshotBackend = aShots;
        // Two rows of three RGBA pixels, 12 bytes a row. Partly and fully transparent pixels are
        // included because their colour bytes must come through unchanged.
        byte[] aPixels =
        {
            255, 0, 0, 255,   0, 255, 0, 255,   0, 0, 255, 255,
            10, 20, 30, 40,   0, 0, 0, 0,       255, 255, 255, 128,
        };
        aShots.SetPicture(3, 2, aPixels);

        Assert.True(aHost.Runtime.Screen.CaptureScreenshot("P_0000"));
        var aPng = aFiles["P_0000.png"];

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, aPng[..8]);
        var aChunks = ReadChunks(aPng);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, aChunks.Select(c => c.Type));
        var aHeader = aChunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(aHeader));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(aHeader.AsSpan(4)));
        // The rest of the header: 8 bits per channel, colour type 6 (RGBA), then the standard
        // compression and filter methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, aHeader[8..]);

        using var aInflate = new ZLibStream(new MemoryStream(aChunks[1].Data), CompressionMode.Decompress);
        using var aRaw = new MemoryStream();
        aInflate.CopyTo(aRaw);
        // PNG puts a filter byte before each row; 0 means the row is stored as it is. The inflated
        // data is therefore 2 * (1 + 12) = 26 bytes.
        var aExpected = new byte[] { 0 }.Concat(aPixels[..12]).Concat(new byte[] { 0 }).Concat(aPixels[12..]).ToArray();
        Assert.Equal(aExpected, aRaw.ToArray());
    }

    /// <summary>
    /// "123456789" is the customary check input for CRC-32. The "IEND" value is the checksum that
    /// closes a PNG, since that chunk has no data and its type is covered.
    /// </summary>
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("IEND", 0xAE426082u)]
    public void The_chunk_checksum_is_the_standard_crc32(string pText, uint pCrc)
    {
        Assert.Equal(pCrc, PngEncoder.Crc32(Encoding.ASCII.GetBytes(pText)));
    }

    /// <summary>
    /// In the first row the byte count agrees with the size, but a width of zero is refused anyway.
    /// In the second, 2 x 2 pixels need 16 bytes. SetPicture refuses at once, not at the later
    /// capture.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(2, 2, 15)]
    public void A_picture_whose_size_does_not_match_its_pixels_is_refused(int pWidth, int pHeight, int pBytes)
    {
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(pWidth, pHeight, new byte[pBytes]));
        Assert.Throws<ArgumentException>(() => new HeadlessScreenshotBackend().SetPicture(pWidth, pHeight, new byte[pBytes]));
    }

    /// <summary>Splits a PNG into its chunks, checking each chunk's checksum on the way.</summary>
    private static List<(string Type, byte[] Data)> ReadChunks(byte[] pPng)
    {
        var aChunks = new List<(string, byte[])>();
        // Chunks start after the 8-byte signature, which the caller checks itself.
        var aAt = 8;
        while (aAt < pPng.Length)
        {
            var aLength = BinaryPrimitives.ReadInt32BigEndian(pPng.AsSpan(aAt));
            var aType = Encoding.ASCII.GetString(pPng, aAt + 4, 4);
            var aData = pPng.AsSpan(aAt + 8, aLength).ToArray();
            var aCrc = BinaryPrimitives.ReadUInt32BigEndian(pPng.AsSpan(aAt + 8 + aLength));
            // The checksum covers the type and the data but not the length field, so it starts 4
            // bytes into the chunk.
            Assert.Equal(PngEncoder.Crc32(pPng.AsSpan(aAt + 4, 4 + aLength)), aCrc);
            aChunks.Add((aType, aData));
            // Length, type and checksum take 4 bytes each on top of the data: the header chunk
            // with 13 data bytes moves the position from 8 to 33.
            aAt += 12 + aLength;
        }
        Assert.Equal(pPng.Length, aAt);
        return aChunks;
    }

    // ---------------------------------------------------------------- input focus

    /// <summary>What the host tells between frames, per frame, and what the game hears in each of those frames.</summary>
    public static TheoryData<bool[][], string[]> FocusReports => new()
    {
        // A loss reaches the game at the start of the next frame, once; telling it again changes nothing.
        { [[false], [false], []], ["lost", "", ""] },
        // A loss and a return between two frames are both heard, loss first; a return alone once.
        { [[false, true], [false], [true]], ["lost gained", "lost", "gained"] },
        // Telling the focus the game has already heard nothing.
        { [[true], [true, true]], ["", ""] },
        // A return then a loss ends lost: the game hears only the loss.
        { [[false], [true, false]], ["lost", ""] },
    };

    /// <summary>
    /// Each inner array holds the reports made before one frame, and the string at the same index
    /// what is heard in it. Order matters: from focused, a loss and a return are both heard; from
    /// lost, a return and a loss cancel out.
    /// </summary>
    [Theory]
    [MemberData(nameof(FocusReports))]
    public void Focus_changes_the_host_tells_are_raised_at_the_start_of_the_next_frame(bool[][] pReports, string[] pHeard)
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        var aFrame = new List<string>();
        var aStepsSeen = new List<bool>();
        aScreen.FocusChanged += f => aFrame.Add(f ? "gained" : "lost");
        // A component's step sees the focus already changed in its frame.
        aHost.Spawn<FocusProbe>("Probe", p => p.Seen = aStepsSeen);
        Assert.True(aScreen.HasFocus);
        var aHeard = new List<string>();
        foreach (var aReports in pReports)
        {
            foreach (var aReport in aReports) aScreen.ReportFocus(aReport);
            // Reporting alone must raise nothing. The list is cleared after each frame, so an
            // entry here could only come from the reports just made.
            Assert.Empty(aFrame);
            aHost.Step();
            aHeard.Add(string.Join(" ", aFrame));
            aFrame.Clear();
            // The probe adds one value per step, so the last one is what a component saw during
            // this frame.
            Assert.Equal(aScreen.HasFocus, aStepsSeen[^1]);
        }
        Assert.Equal(pHeard, aHeard);
    }

    [Fact]
    public void A_focus_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        using var aHost = new TestHost();
        var aScreen = aHost.Runtime.Screen;
        var aHeard = 0;
        // The failing listener is added first, so the second is reached only if listeners are
        // called one by one with their exceptions caught; a plain event call would stop here.
        aScreen.FocusChanged += _ => throw new InvalidOperationException("listener broke");
        aScreen.FocusChanged += _ => aHeard++;
        aScreen.ReportFocus(false);
        aHost.Step();
        Assert.Equal(1, aHeard);
        Assert.False(aScreen.HasFocus);
        Assert.Contains(aHost.Runtime.Console.Lines, l => l.Text.Contains("focus listener failed", StringComparison.Ordinal));
    }

    private sealed class FocusProbe : Component
    {
        /// <summary>
        /// Filled in by the test when it spawns the probe; while it is null, a step records
        /// nothing.
        /// </summary>
        public List<bool>? Seen;

        protected internal override void Step() => Seen?.Add(Runtime.Screen.HasFocus);
    }
}
