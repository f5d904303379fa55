using Engine;
using Engine.Drawing;

namespace Web.Hosting;

/// <summary>Receives the content of a text whose (id, version) the page has not seen yet.</summary>
public interface ITextSink
{
    /// <param name="pId">The text's id, as draw commands name it.</param>
    /// <param name="pText">The visible characters (tags removed).</param>
    /// <param name="pFont">The font name.</param>
    /// <param name="pRuns">Outline width, outline colour, run count, then per run: start, length, x, y, size, colour.</param>
    void SendText(int pId, string pText, string pFont, ArraySegment<double> pRuns);
}

/// <summary>
/// Writes a frame's draw list into one reusable array of numbers for the page (see the layout constants), leaving out
/// what cannot be seen; texts go to an <see cref="ITextSink"/> only when their (id, version) changed. Colours are
/// packed as 0xRRGGBBAA. Nothing is allocated once the arrays are large enough.
/// </summary>
public sealed class DrawEncoder
{
    // Header: command count, screen width, screen height, viewport x, y, width, height, clear colour, frame number, reserved.
    public const int HeaderSize = 10;

    // Command: flags, id (texture or text), source x, y, width, height, m11, m12, m21, m22, m31, m32, colour;
    // then the clip rectangle (4) when flagged, then the radial wedge (centre x, y, start, end, anticlockwise) when flagged.
    public const int CommandSize = 13;
    public const int ClipSize = 4;
    public const int WedgeSize = 5;

    public const int FlagKindMask = 3;
    public const int FlagAdditive = 4;
    public const int FlagGrey = 8;
    public const int FlagClip = 16;
    public const int FlagWedge = 32;

    private const int RunSize = 6;

    private double[] mBuffer = new double[HeaderSize + 512 * CommandSize];
    private double[] mRuns = new double[3 + 16 * RunSize];
    private long[] mSentVersions = new long[64];
    private int mLength;

    /// <summary>Commands written by the last <see cref="Encode"/>.</summary>
    public int CommandCount { get; private set; }

    /// <summary>Commands of the last frame left out because they could not be seen.</summary>
    public int SkippedCount { get; private set; }

    /// <summary>Texts sent so far.</summary>
    public int TextsSent { get; private set; }

    /// <summary>Forgets which texts the page has (a page that lost its state gets every text again).</summary>
    public void ForgetTexts() => Array.Clear(mSentVersions);

    /// <summary>Encodes the frame; the segment is valid until the next call.</summary>
    public ArraySegment<double> Encode(DrawFrame pFrame, DrawingSystem pDrawing, ITextSink pTexts)
    {
        mLength = HeaderSize;
        CommandCount = 0;
        SkippedCount = 0;
        var aWidth = pFrame.ScreenWidth;
        var aHeight = pFrame.ScreenHeight;
        var aCommands = pFrame.Commands;
        for (var i = 0; i < aCommands.Length; i++)
        {
            ref readonly var aCommand = ref aCommands[i];
            if (aCommand.Kind == DrawKind.Text)
            {
                var aLayout = pDrawing.GetText(aCommand.TextId);
                if (aLayout is null)
                {
                    SkippedCount++;
                    continue;
                }
                SendTextIfChanged(aCommand.TextId, aCommand.TextVersion, aLayout, pTexts);
            }
            else if (!MayShow(in aCommand, aWidth, aHeight))
            {
                SkippedCount++;
                continue;
            }
            Write(in aCommand);
            CommandCount++;
        }
        var aViewport = pFrame.Viewport;
        var aBuffer = mBuffer;
        aBuffer[0] = CommandCount;
        aBuffer[1] = aWidth;
        aBuffer[2] = aHeight;
        aBuffer[3] = aViewport.X;
        aBuffer[4] = aViewport.Y;
        aBuffer[5] = aViewport.Width;
        aBuffer[6] = aViewport.Height;
        aBuffer[7] = Pack(pFrame.ClearColor);
        aBuffer[8] = pFrame.FrameNumber;
        aBuffer[9] = 0;
        return new ArraySegment<double>(mBuffer, 0, mLength);
    }

    /// <summary>A colour as 0xRRGGBBAA, each channel limited to [0, 1].</summary>
    public static double Pack(Color pColor) =>
        ((uint)Channel(pColor.R) << 24) | ((uint)Channel(pColor.G) << 16) | ((uint)Channel(pColor.B) << 8) | Channel(pColor.A);

    private static uint Channel(float pValue) => pValue >= 1f ? 255u : pValue > 0f ? (uint)(pValue * 255f + 0.5f) : 0u;

    private static bool MayShow(in DrawCommand pCommand, float pWidth, float pHeight)
    {
        var aFill = pCommand.Fill;
        if (aFill.IsEmpty) return false;
        if (pCommand.Kind == DrawKind.Sprite && pCommand.SourceRect.IsEmpty) return false;
        ref readonly var aM = ref pCommand.Transform;
        // The unit square's corners on the screen.
        var aX0 = aM.M31;
        var aY0 = aM.M32;
        var aX1 = aM.M11 + aM.M31;
        var aY1 = aM.M12 + aM.M32;
        var aX2 = aM.M21 + aM.M31;
        var aY2 = aM.M22 + aM.M32;
        var aX3 = aM.M11 + aM.M21 + aM.M31;
        var aY3 = aM.M12 + aM.M22 + aM.M32;
        var aMinX = MathF.Min(MathF.Min(aX0, aX1), MathF.Min(aX2, aX3));
        var aMaxX = MathF.Max(MathF.Max(aX0, aX1), MathF.Max(aX2, aX3));
        var aMinY = MathF.Min(MathF.Min(aY0, aY1), MathF.Min(aY2, aY3));
        var aMaxY = MathF.Max(MathF.Max(aY0, aY1), MathF.Max(aY2, aY3));
        if (!(aMaxX > 0f && aMinX < pWidth && aMaxY > 0f && aMinY < pHeight)) return false; // NaN fails too
        if (pCommand.HasClip)
        {
            var aClip = pCommand.Clip;
            if (aClip.IsEmpty || aMaxX <= aClip.X || aMinX >= aClip.XMax || aMaxY <= aClip.Y || aMinY >= aClip.YMax) return false;
        }
        return true;
    }

    private void Write(in DrawCommand pCommand)
    {
        var aWedge = pCommand.Kind != DrawKind.Text && pCommand.Fill.IsRadial && pCommand.Fill.ClampedAmount < 1f;
        var aNeeded = mLength + CommandSize + ClipSize + WedgeSize;
        if (aNeeded > mBuffer.Length) Array.Resize(ref mBuffer, Math.Max(aNeeded, mBuffer.Length * 2));
        var aB = mBuffer;
        var i = mLength;
        var aFlags = (int)pCommand.Kind & FlagKindMask;
        if (pCommand.Blend == BlendMode.Additive) aFlags |= FlagAdditive;
        if (pCommand.Material == MaterialKind.Grey) aFlags |= FlagGrey;
        if (pCommand.HasClip) aFlags |= FlagClip;
        if (aWedge) aFlags |= FlagWedge;
        aB[i] = aFlags;
        aB[i + 1] = pCommand.Kind == DrawKind.Text ? pCommand.TextId : pCommand.TextureId;
        var aSource = pCommand.SourceRect;
        aB[i + 2] = aSource.X;
        aB[i + 3] = aSource.Y;
        aB[i + 4] = aSource.Width;
        aB[i + 5] = aSource.Height;
        ref readonly var aM = ref pCommand.Transform;
        aB[i + 6] = aM.M11;
        aB[i + 7] = aM.M12;
        aB[i + 8] = aM.M21;
        aB[i + 9] = aM.M22;
        aB[i + 10] = aM.M31;
        aB[i + 11] = aM.M32;
        aB[i + 12] = Pack(pCommand.Color);
        i += CommandSize;
        if (pCommand.HasClip)
        {
            var aClip = pCommand.Clip;
            aB[i] = aClip.X;
            aB[i + 1] = aClip.Y;
            aB[i + 2] = aClip.Width;
            aB[i + 3] = aClip.Height;
            i += ClipSize;
        }
        if (aWedge && pCommand.Fill.TryGetRadialWedge(out var aCentre, out var aStart, out var aEnd, out var aAnticlockwise))
        {
            aB[i] = aCentre.X;
            aB[i + 1] = aCentre.Y;
            aB[i + 2] = aStart;
            aB[i + 3] = aEnd;
            aB[i + 4] = aAnticlockwise ? 1 : 0;
            i += WedgeSize;
        }
        mLength = i;
    }

    private void SendTextIfChanged(int pId, long pVersion, TextLayout pLayout, ITextSink pSink)
    {
        if (pId <= 0) return;
        if (pId >= mSentVersions.Length) Array.Resize(ref mSentVersions, Math.Max(pId + 1, mSentVersions.Length * 2));
        // The command's version and the record's agree within a frame; either way the record's content is what is sent.
        var aVersion = Math.Max(pVersion, pLayout.Version);
        if (mSentVersions[pId] == aVersion) return;
        mSentVersions[pId] = aVersion;
        var aRuns = pLayout.Runs;
        var aNeeded = 3 + aRuns.Length * RunSize;
        if (aNeeded > mRuns.Length) Array.Resize(ref mRuns, Math.Max(aNeeded, mRuns.Length * 2));
        var aR = mRuns;
        aR[0] = pLayout.OutlineWidth;
        aR[1] = Pack(pLayout.OutlineColor);
        aR[2] = aRuns.Length;
        var j = 3;
        foreach (ref readonly var aRun in aRuns)
        {
            aR[j] = aRun.Start;
            aR[j + 1] = aRun.Length;
            aR[j + 2] = aRun.X;
            aR[j + 3] = aRun.Y;
            aR[j + 4] = aRun.Size;
            aR[j + 5] = Pack(aRun.Color);
            j += RunSize;
        }
        pSink.SendText(pId, pLayout.VisibleText, pLayout.FontName, new ArraySegment<double>(mRuns, 0, j));
        TextsSent++;
    }
}
