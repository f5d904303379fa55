namespace Engine.Platform;

/// <summary>
/// The screenshot backend of headless runs: it has no real picture, so it writes the picture it was given (a black
/// pixel unless <see cref="SetPicture"/> says otherwise) as a PNG to its byte sink, and records every request.
/// The sink is where the host wants the files, usually the data folder.
/// </summary>
public sealed class HeadlessScreenshotBackend : IScreenshotBackend
{
    private readonly List<string> mRequests = new();
    private int mWidth = 1;
    private int mHeight = 1;
    private byte[] mRgba = { 0, 0, 0, 255 };

    /// <param name="pSink">Receives each file: its name and its bytes. Null: requests are only recorded.</param>
    public HeadlessScreenshotBackend(Action<string, byte[]>? pSink = null) => Sink = pSink;

    public Action<string, byte[]>? Sink { get; set; }

    /// <summary>The file names asked for, oldest first.</summary>
    public IReadOnlyList<string> Requests => mRequests;

    /// <summary>Sets the picture the next captures write: rows from the top, 4 bytes RGBA per pixel (copied).</summary>
    public void SetPicture(int pWidth, int pHeight, ReadOnlySpan<byte> pRgba)
    {
        if (pWidth <= 0 || pHeight <= 0 || (long)pWidth * pHeight * 4 != pRgba.Length)
            throw new ArgumentException($"A picture of {pWidth} x {pHeight} pixels needs {(long)Math.Max(0, pWidth) * Math.Max(0, pHeight) * 4} bytes, not {pRgba.Length}.");
        mWidth = pWidth;
        mHeight = pHeight;
        mRgba = pRgba.ToArray();
    }

    public void Capture(string pFileName)
    {
        mRequests.Add(pFileName);
        Sink?.Invoke(pFileName, PngEncoder.Encode(mWidth, mHeight, mRgba));
    }
}
