using System.Runtime.CompilerServices;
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
/// Writes a frame's draw list for the page, leaving out what cannot be seen; texts go to an <see cref="ITextSink"/>
/// only when their (id, version) changed. Two forms: <see cref="Encode"/>, one reusable array of commands for the
/// canvas 2D path (colours packed as 0xRRGGBBAA), and <see cref="EncodeQuads"/>, for the WebGL2 path, the quads as
/// the graphics card reads them (one instance each) and the batches that draw them. Nothing is allocated once the
/// arrays are large enough.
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

    // The WebGL2 form. A quad is 12 32-bit words, read by the graphics card as they are: the transform of the unit
    // square (m11, m12, m21, m22, m31, m32) and the source rectangle in texels (x, y, width, height) as floats, the
    // colour as 4 bytes (red first), the mode (QuadFill, QuadGrey) as an integer.
    public const int QuadSize = 12;
    public const int QuadFill = 1;
    public const int QuadGrey = 2;

    // Its batches: a header (batch count, screen width, height, viewport x, y, width, height, clear colour, frame
    // number, quad count), then per batch: flags (kind: 0 sprites and fills, 2 one text; FlagAdditive, FlagClip,
    // FlagWedge), texture id (0: fills only) or text id, first quad, quad count, the clip rectangle (4), the wedge
    // (centre x, y, start, end, anticlockwise) of its one quad.
    public const int BatchSize = 13;

    private int[] mQuads = new int[512 * QuadSize];
    private double[] mBatches = new double[HeaderSize + 128 * BatchSize];
    private int mQuadCount;
    private int mBatchCount;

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

    // The carried commands' numbers (DrawFrame.KeptRuns), in the drawing order of the kept block, written once for a
    // command and copied run by run into the frames after it: mKeptAt[j] is where the numbers of the block's j-th
    // command begin (those left out take none), mKeptWritten[j] how many of the commands before it were written. By
    // the command's place in the frame's list: the stamp its numbers were written for, where they are and whether it
    // was written (a block that changed keeps the numbers of its places whose stamps did not).
    private double[] mKept = new double[512 * CommandSize];
    private double[] mKeptNext = new double[512 * CommandSize];
    private int[] mKeptAt = new int[513];
    private int[] mKeptWritten = new int[513];
    private long[] mPlaceStamp = new long[512];
    private int[] mPlaceAt = new int[512];
    private int[] mPlaceLength = new int[512];
    private bool[] mPlaceWritten = new bool[512];
    // The kept block's order (places in drawing order) the numbers in mKept were laid out for.
    private int[] mLastOrder = new int[512];
    private int mLastOrderCount;
    private readonly KeptFor mNumbersFor = new();

    // What carried numbers or quads were written for: the frame, its kept block's version and layout version, and the
    // screen's size.
    private sealed class KeptFor
    {
        public DrawFrame? Frame;
        public long Version = -1;
        public long Layout = -1;
        public float Width;
        public float Height;

        public bool Holds(DrawFrame pFrame, float pWidth, float pHeight) => ReferenceEquals(pFrame, Frame) && pWidth == Width && pHeight == Height;

        public void Take(DrawFrame pFrame, float pWidth, float pHeight)
        {
            Frame = pFrame;
            Version = pFrame.KeptVersion;
            Layout = pFrame.KeptLayoutVersion;
            Width = pWidth;
            Height = pHeight;
        }
    }

    /// <summary>
    /// How many places of the kept block the last change of its places had gone over one by one (those between the
    /// first and the last that came, went or changed; diagnostics and tests).
    /// </summary>
    public int PlacesGoneOver { get; private set; }

    /// <summary>
    /// Whether <see cref="Encode"/> and <see cref="EncodeQuads"/> copy the runs of commands carried from earlier frames
    /// (<see cref="DrawFrame.KeptRuns"/>) from the numbers or quads they wrote for them before (on by default); off, they
    /// write every command afresh.
    /// </summary>
    public bool CarriesKeptRuns { get; set; } = true;

    /// <summary>Encodes the frame; the segment is valid until the next call.</summary>
    public ArraySegment<double> Encode(DrawFrame pFrame, DrawingSystem pDrawing, ITextSink pTexts)
    {
        mLength = HeaderSize;
        CommandCount = 0;
        SkippedCount = 0;
        var aWidth = pFrame.ScreenWidth;
        var aHeight = pFrame.ScreenHeight;
        // Walked through the drawing order where the sources added them (no copy of the list in drawing order).
        var aCommands = pFrame.Added;
        var aOrder = pFrame.Order;
        // The runs of carried commands are copied from their numbers of an earlier frame.
        var aRuns = pFrame.KeptRuns;
        var aRun = 0;
        var aNextRun = aOrder.Length;
        if (aRuns.Length > 0 && CarriesKeptRuns && KeepKeptNumbers(pFrame, aWidth, aHeight)) aNextRun = aRuns[0];
        for (var i = 0; i < aOrder.Length; i++)
        {
            if (i == aNextRun)
            {
                var aFirst = aRuns[aRun + 1];
                var aEnd = aFirst + aRuns[aRun + 2];
                var aFrom = mKeptAt[aFirst];
                var aLength = mKeptAt[aEnd] - aFrom;
                var aWritten = mKeptWritten[aEnd] - mKeptWritten[aFirst];
                if (mLength + aLength > mBuffer.Length) Array.Resize(ref mBuffer, Math.Max(mLength + aLength, mBuffer.Length * 2));
                Array.Copy(mKept, aFrom, mBuffer, mLength, aLength);
                mLength += aLength;
                CommandCount += aWritten;
                SkippedCount += aEnd - aFirst - aWritten;
                i += aEnd - aFirst - 1;
                aRun += 3;
                aNextRun = aRun < aRuns.Length ? aRuns[aRun] : aOrder.Length;
                continue;
            }
            ref readonly var aCommand = ref aCommands[aOrder[i]];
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
            Write(in aCommand, ref mBuffer, ref mLength);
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

    /// <summary>
    /// Makes the carried commands' numbers those of this frame's kept block: kept from the last frame while the block's
    /// version and the screen size are the same, written afresh otherwise. False when they cannot be carried (a text
    /// among them, which must go through the text sink): the frame is then written command by command.
    /// </summary>
    private bool KeepKeptNumbers(DrawFrame pFrame, float pWidth, float pHeight)
    {
        var aSame = mNumbersFor.Holds(pFrame, pWidth, pHeight);
        if (aSame && pFrame.KeptVersion == mNumbersFor.Version) return true;
        // Only commands worked out again in their places since: their numbers are written over the old ones.
        if (aSame && pFrame.KeptLayoutVersion == mNumbersFor.Layout && RewriteRefreshed(pFrame, pWidth, pHeight)) return true;
        // The numbers of the places whose commands are the same are copied from the last ones (in runs, where they
        // follow each other there too); the others are written.
        mNumbersFor.Take(pFrame, pWidth, pHeight);
        var aCommands = pFrame.Added;
        var aKept = pFrame.KeptOrder;
        var aStamps = pFrame.KeptStamps;
        var aCount = aKept.Length;
        if (mKeptAt.Length < aCount + 1)
        {
            Array.Resize(ref mKeptAt, aCount * 2 + 1);
            Array.Resize(ref mKeptWritten, aCount * 2 + 1);
            Array.Resize(ref mPlaceStamp, aCount * 2);
            Array.Resize(ref mPlaceAt, aCount * 2);
            Array.Resize(ref mPlaceLength, aCount * 2);
            Array.Resize(ref mPlaceWritten, aCount * 2);
        }
        var aOld = mKept;
        var aNew = mKeptNext;
        if (aNew.Length < aOld.Length) aNew = new double[aOld.Length];
        var aPlaceStamp = mPlaceStamp;
        var aPlaceAt = mPlaceAt;
        var aPlaceLength = mPlaceLength;
        var aPlaceWritten = mPlaceWritten;
        // The places before the first one that came, went or changed are where they were, with the same numbers: their
        // numbers are copied at once and where each begins stays as it was.
        var aFirst = 0;
        if (aSame)
        {
            var aLastOrder = mLastOrder;
            var aLimit = Math.Min(aCount, mLastOrderCount);
            while (aFirst < aLimit)
            {
                var aPlace = aKept[aFirst];
                if (aPlace != aLastOrder[aFirst] || aPlaceStamp[aPlace] != aStamps[aPlace]) break;
                aFirst++;
            }
        }
        var aLength = 0;
        var aWritten = aFirst > 0 ? mKeptWritten[aFirst] : 0;
        // The run of old numbers being gathered for one copy.
        var aCopyFrom = 0;
        var aCopyEnd = aFirst > 0 ? mKeptAt[aFirst] : 0;
        // The places after the last one that came, went or changed follow each other as they did, with the same
        // numbers: those are copied at once and where each begins moves by as much as the places before them grew or
        // shrank (the places in between are gone over one by one).
        var aTail = 0;
        if (aSame)
        {
            var aLastOrder = mLastOrder;
            var aLimit = Math.Min(aCount, mLastOrderCount) - aFirst;
            var aShift = mLastOrderCount - aCount;
            while (aTail < aLimit)
            {
                var j = aCount - 1 - aTail;
                var aPlace = aKept[j];
                var aOldPlace = aLastOrder[j + aShift];
                // A stamp names one command: the same stamp is the same command, in its place or moved to another.
                var aStamp = aStamps[aPlace];
                if (aPlaceStamp[aOldPlace] != aStamp) break;
                if (aOldPlace != aPlace)
                {
                    // Its numbers go with it (the place it left is not read again: its command is gone or new).
                    aPlaceStamp[aPlace] = aStamp;
                    aPlaceAt[aPlace] = aPlaceAt[aOldPlace];
                    aPlaceLength[aPlace] = aPlaceLength[aOldPlace];
                    aPlaceWritten[aPlace] = aPlaceWritten[aOldPlace];
                }
                aTail++;
            }
        }
        var aTailStart = aCount - aTail;
        PlacesGoneOver = aTailStart - aFirst;
        var aOldTailAt = 0;
        var aOldTailEnd = 0;
        var aOldTailWritten = 0;
        var aOldTailEndWritten = 0;
        if (aTail > 0)
        {
            // Where the tail began and ended in the last numbers, then its entries (and the end's) moved to their new
            // indices, before the places in between write theirs.
            var aOldTailStart = mLastOrderCount - aTail;
            aOldTailAt = mKeptAt[aOldTailStart];
            aOldTailEnd = mKeptAt[mLastOrderCount];
            aOldTailWritten = mKeptWritten[aOldTailStart];
            aOldTailEndWritten = mKeptWritten[mLastOrderCount];
            if (aOldTailStart != aTailStart)
            {
                Array.Copy(mKeptAt, aOldTailStart, mKeptAt, aTailStart, aTail + 1);
                Array.Copy(mKeptWritten, aOldTailStart, mKeptWritten, aTailStart, aTail + 1);
            }
        }
        for (var j = aFirst; j < aTailStart; j++)
        {
            mKeptAt[j] = aLength + (aCopyEnd - aCopyFrom);
            mKeptWritten[j] = aWritten;
            var aPlace = aKept[j];
            var aStamp = aStamps[aPlace];
            if (aSame && aPlaceStamp[aPlace] == aStamp)
            {
                var aFrom = aPlaceAt[aPlace];
                var aSize = aPlaceLength[aPlace];
                if (aFrom != aCopyEnd)
                {
                    aLength = CopyRun(aOld, aCopyFrom, aCopyEnd, ref aNew, aLength);
                    aCopyFrom = aFrom;
                }
                aCopyEnd = aFrom + aSize;
                aPlaceAt[aPlace] = mKeptAt[j];
                if (aPlaceWritten[aPlace]) aWritten++;
                continue;
            }
            aLength = CopyRun(aOld, aCopyFrom, aCopyEnd, ref aNew, aLength);
            aCopyFrom = aCopyEnd = 0;
            ref readonly var aCommand = ref aCommands[aPlace];
            if (aCommand.Kind == DrawKind.Text)
            {
                mNumbersFor.Frame = null;
                return false;
            }
            var aStart = aLength;
            var aShows = MayShow(in aCommand, pWidth, pHeight);
            if (aShows)
            {
                Write(in aCommand, ref aNew, ref aLength);
                aWritten++;
            }
            aPlaceStamp[aPlace] = aStamp;
            aPlaceAt[aPlace] = aStart;
            aPlaceLength[aPlace] = aLength - aStart;
            aPlaceWritten[aPlace] = aShows;
        }
        aLength = CopyRun(aOld, aCopyFrom, aCopyEnd, ref aNew, aLength);
        if (aTail > 0)
        {
            var aDelta = aLength - aOldTailAt;
            var aWrittenDelta = aWritten - aOldTailWritten;
            aLength = CopyRun(aOld, aOldTailAt, aOldTailEnd, ref aNew, aLength);
            if (aDelta != 0)
            {
                for (var j = aTailStart; j < aCount; j++)
                {
                    mKeptAt[j] += aDelta;
                    aPlaceAt[aKept[j]] += aDelta;
                }
            }
            if (aWrittenDelta != 0)
            {
                for (var j = aTailStart; j < aCount; j++) mKeptWritten[j] += aWrittenDelta;
            }
            aWritten += aOldTailEndWritten - aOldTailWritten;
        }
        mKeptAt[aCount] = aLength;
        mKeptWritten[aCount] = aWritten;
        mKept = aNew;
        mKeptNext = aOld;
        if (mLastOrder.Length < aCount) mLastOrder = new int[mKeptAt.Length];
        aKept.CopyTo(mLastOrder);
        mLastOrderCount = aCount;
        return true;
    }

    /// <summary>
    /// Brings the carried numbers up to the frame's kept version when the places and their order are those they were
    /// written for and only commands refreshed in their places changed (<see cref="DrawFrame.KeptRefreshedPlaces"/>):
    /// each such place's numbers are written again where they are. False, with the places rewritten so far stamped
    /// as such, when a place's numbers would change their length or whether they are written (or a text is among
    /// them): the caller then goes over the whole block.
    /// </summary>
    private bool RewriteRefreshed(DrawFrame pFrame, float pWidth, float pHeight)
    {
        var aPlaces = pFrame.KeptRefreshedPlaces;
        var aVersions = pFrame.KeptRefreshedVersions;
        var aCommands = pFrame.Added;
        var aStamps = pFrame.KeptStamps;
        var aPlaceStamp = mPlaceStamp;
        for (var k = aPlaces.Length - 1; k >= 0 && aVersions[k] > mNumbersFor.Version; k--)
        {
            var aPlace = aPlaces[k];
            var aStamp = aStamps[aPlace];
            // Refreshed more than once since: the last refresh is the one in place.
            if (aPlaceStamp[aPlace] == aStamp) continue;
            ref readonly var aCommand = ref aCommands[aPlace];
            if (aCommand.Kind == DrawKind.Text) return false;
            var aShows = MayShow(in aCommand, pWidth, pHeight);
            if (aShows != mPlaceWritten[aPlace]) return false;
            if (aShows)
            {
                var aAt = mPlaceAt[aPlace];
                if (WrittenLength(in aCommand) != mPlaceLength[aPlace]) return false;
                Write(in aCommand, ref mKept, ref aAt);
            }
            aPlaceStamp[aPlace] = aStamp;
        }
        mNumbersFor.Version = pFrame.KeptVersion;
        return true;
    }

    // The number of numbers Write writes for a command.
    private static int WrittenLength(in DrawCommand pCommand)
    {
        var aLength = CommandSize;
        if (pCommand.HasClip) aLength += ClipSize;
        if (pCommand.Kind != DrawKind.Text && pCommand.Fill.IsRadial && pCommand.Fill.ClampedAmount < 1f
            && pCommand.Fill.TryGetRadialWedge(out _, out _, out _, out _)) aLength += WedgeSize;
        return aLength;
    }

    // Copies the old numbers [pFrom, pEnd) to pAt of pInto (grown when too short); gives the end of what was copied.
    private static int CopyRun(double[] pOld, int pFrom, int pEnd, ref double[] pInto, int pAt)
    {
        var aSize = pEnd - pFrom;
        if (aSize <= 0) return pAt;
        if (pAt + aSize > pInto.Length) Array.Resize(ref pInto, Math.Max(pAt + aSize, pInto.Length * 2));
        Array.Copy(pOld, pFrom, pInto, pAt, aSize);
        return pAt + aSize;
    }

    /// <summary>Batches written by the last <see cref="EncodeQuads"/>.</summary>
    public int BatchCount => mBatchCount;

    /// <summary>Quads the last <see cref="EncodeQuads"/> copied from those it wrote for an earlier frame (diagnostics and tests).</summary>
    public int QuadsCarried { get; private set; }

    // The carried commands' quads (DrawFrame.KeptRuns), in the drawing order of the kept block, written once for a
    // block and copied run by run into the frames after it: mKeptQuadAt[j] is the first quad of the block's j-th
    // command (those left out take none), and each quad's batch key (QuadKey) tells which batch it opens or joins.
    // By the command's place in the frame's list: its quad (-1 when it is left out) and the stamp it was written for
    // (a block that changed keeps the quads of its places whose stamps did not). Kept only while every carried command
    // is a plain sprite or fill (no text, clip or radial fill).
    private int[] mKeptQuads = new int[512 * QuadSize];
    private int[] mKeptQuadsNext = new int[512 * QuadSize];
    private int[] mKeptQuadKeys = new int[512];
    private int[] mKeptQuadKeysNext = new int[512];
    private int[] mKeptQuadAt = new int[513];
    private int[] mPlaceQuad = new int[512];
    private long[] mQuadStamp = new long[512];
    private readonly KeptFor mQuadsFor = new();

    // A plain quad's batch key: its texture (a fill's is 0), whether it is a sprite (1) and additive (2).
    private static int QuadKey(in DrawCommand pCommand) =>
        (pCommand.Kind == DrawKind.Sprite ? (pCommand.TextureId << 2) | 1 : 0) | (pCommand.Blend == BlendMode.Additive ? 2 : 0);

    /// <summary>
    /// Makes the carried commands' quads those of this frame's kept block: kept from the last frame while the block's
    /// version and the screen size are the same, the refreshed places written again where they are while the places
    /// are the same, written afresh otherwise. False when they cannot be carried (a command among them that is not a
    /// plain sprite or fill): the frame is then written command by command.
    /// </summary>
    private bool KeepKeptQuads(DrawFrame pFrame, float pWidth, float pHeight)
    {
        var aSame = mQuadsFor.Holds(pFrame, pWidth, pHeight);
        if (aSame && pFrame.KeptVersion == mQuadsFor.Version) return true;
        if (aSame && pFrame.KeptLayoutVersion == mQuadsFor.Layout && RewriteRefreshedQuads(pFrame, pWidth, pHeight)) return true;
        // The quads of the places whose commands are the same are copied from the last ones (in runs, where they
        // follow each other there too); the others are written.
        mQuadsFor.Frame = null;
        var aCommands = pFrame.Added;
        var aKept = pFrame.KeptOrder;
        var aStamps = pFrame.KeptStamps;
        var aCount = aKept.Length;
        if (mKeptQuadAt.Length < aCount + 1)
        {
            Array.Resize(ref mKeptQuadAt, aCount * 2 + 1);
            Array.Resize(ref mPlaceQuad, aCount * 2);
            Array.Resize(ref mQuadStamp, aCount * 2);
        }
        if (mKeptQuadKeys.Length < aCount)
        {
            Array.Resize(ref mKeptQuadKeys, aCount * 2);
            Array.Resize(ref mKeptQuads, aCount * 2 * QuadSize);
        }
        if (mKeptQuadKeysNext.Length < mKeptQuadKeys.Length)
        {
            mKeptQuadKeysNext = new int[mKeptQuadKeys.Length];
            mKeptQuadsNext = new int[mKeptQuads.Length];
        }
        var aOldQuads = mKeptQuads;
        var aOldKeys = mKeptQuadKeys;
        var aQuads = mKeptQuadsNext;
        var aKeys = mKeptQuadKeysNext;
        var aAt = mKeptQuadAt;
        var aPlaceQuad = mPlaceQuad;
        var aQuadStamp = mQuadStamp;
        var aQuad = 0;
        // The run of old quads being gathered for one copy.
        var aCopyFrom = 0;
        var aCopyEnd = 0;
        for (var j = 0; j < aCount; j++)
        {
            aAt[j] = aQuad + (aCopyEnd - aCopyFrom);
            var aPlace = aKept[j];
            var aStamp = aStamps[aPlace];
            if (aSame && aQuadStamp[aPlace] == aStamp)
            {
                var aOld = aPlaceQuad[aPlace];
                if (aOld < 0) continue;
                if (aOld != aCopyEnd)
                {
                    aQuad = CopyQuads(aOldQuads, aOldKeys, aCopyFrom, aCopyEnd, aQuads, aKeys, aQuad);
                    aCopyFrom = aOld;
                }
                aCopyEnd = aOld + 1;
                aPlaceQuad[aPlace] = aQuad + (aCopyEnd - aCopyFrom) - 1;
                continue;
            }
            aQuad = CopyQuads(aOldQuads, aOldKeys, aCopyFrom, aCopyEnd, aQuads, aKeys, aQuad);
            aCopyFrom = aCopyEnd = 0;
            ref readonly var aCommand = ref aCommands[aPlace];
            if (!IsPlain(in aCommand)) return false;
            aQuadStamp[aPlace] = aStamp;
            if (!PlainShows(in aCommand, pWidth, pHeight))
            {
                aPlaceQuad[aPlace] = -1;
                continue;
            }
            PutQuad(in aCommand, aQuads, aQuad * QuadSize);
            aKeys[aQuad] = QuadKey(in aCommand);
            aPlaceQuad[aPlace] = aQuad;
            aQuad++;
        }
        aQuad = CopyQuads(aOldQuads, aOldKeys, aCopyFrom, aCopyEnd, aQuads, aKeys, aQuad);
        aAt[aCount] = aQuad;
        mKeptQuads = aQuads;
        mKeptQuadKeys = aKeys;
        mKeptQuadsNext = aOldQuads;
        mKeptQuadKeysNext = aOldKeys;
        mQuadsFor.Take(pFrame, pWidth, pHeight);
        return true;
    }

    // Copies the old quads [pFrom, pEnd) and their keys to quad pAt of the new ones; gives the end of what was copied.
    private static int CopyQuads(int[] pOldQuads, int[] pOldKeys, int pFrom, int pEnd, int[] pQuads, int[] pKeys, int pAt)
    {
        var aSize = pEnd - pFrom;
        if (aSize <= 0) return pAt;
        Array.Copy(pOldQuads, pFrom * QuadSize, pQuads, pAt * QuadSize, aSize * QuadSize);
        Array.Copy(pOldKeys, pFrom, pKeys, pAt, aSize);
        return pAt + aSize;
    }

    /// <summary>
    /// Brings the carried quads up to the frame's kept version when only commands refreshed in their places changed:
    /// each such place's quad and key are written again where they are. False when a place would be left out where it
    /// was drawn or drawn where it was left out, or is no longer plain: the caller then writes the whole block.
    /// </summary>
    private bool RewriteRefreshedQuads(DrawFrame pFrame, float pWidth, float pHeight)
    {
        var aPlaces = pFrame.KeptRefreshedPlaces;
        var aVersions = pFrame.KeptRefreshedVersions;
        var aCommands = pFrame.Added;
        // Every place refreshed since is written again (one refreshed twice, twice: the same numbers).
        for (var k = aPlaces.Length - 1; k >= 0 && aVersions[k] > mQuadsFor.Version; k--)
        {
            var aPlace = aPlaces[k];
            ref readonly var aCommand = ref aCommands[aPlace];
            if (!IsPlain(in aCommand)) return false;
            var aQuad = mPlaceQuad[aPlace];
            if (PlainShows(in aCommand, pWidth, pHeight) != aQuad >= 0) return false;
            if (aQuad < 0) continue;
            PutQuad(in aCommand, mKeptQuads, aQuad * QuadSize);
            mKeptQuadKeys[aQuad] = QuadKey(in aCommand);
            mQuadStamp[aPlace] = pFrame.KeptStamps[aPlace];
        }
        mQuadsFor.Version = pFrame.KeptVersion;
        return true;
    }

    // A sprite or fill with no clip and no radial fill: one quad in a batch of sprites and fills, or none.
    private static bool IsPlain(in DrawCommand pCommand) =>
        pCommand.Kind != DrawKind.Text && !pCommand.HasClip && pCommand.Fill.Method == FillMethod.None;

    // Whether a plain sprite or fill is drawn: a sprite shows a part of its texture, and the picture is on the screen,
    // a number and of a finite size.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool PlainShows(in DrawCommand pCommand, float pWidth, float pHeight)
    {
        if (pCommand.Kind == DrawKind.Sprite && !(pCommand.SourceRect.Width > 0f && pCommand.SourceRect.Height > 0f)) return false;
        ref readonly var aM = ref pCommand.Transform;
        float aMinX, aMaxX, aMinY, aMaxY;
        if (aM.M11 >= 0f) { aMinX = aM.M31; aMaxX = aM.M31 + aM.M11; } else { aMinX = aM.M31 + aM.M11; aMaxX = aM.M31; }
        if (aM.M21 >= 0f) aMaxX += aM.M21; else aMinX += aM.M21;
        if (aM.M12 >= 0f) { aMinY = aM.M32; aMaxY = aM.M32 + aM.M12; } else { aMinY = aM.M32 + aM.M12; aMaxY = aM.M32; }
        if (aM.M22 >= 0f) aMaxY += aM.M22; else aMinY += aM.M22;
        return aMaxX > 0f && aMinX < pWidth && aMaxY > 0f && aMinY < pHeight && aMaxX - aMinX + (aMaxY - aMinY) < float.PositiveInfinity;
    }

    /// <summary>
    /// Encodes the frame as quads and batches; both segments are valid until the next call. A batch holds the quads
    /// that follow each other with the same texture, blend and clip (fills go with any texture); a text, and a quad
    /// cut by a radial wedge, is a batch of its own.
    /// </summary>
    public (ArraySegment<int> Quads, ArraySegment<double> Batches) EncodeQuads(DrawFrame pFrame, DrawingSystem pDrawing, ITextSink pTexts)
    {
        mQuadCount = 0;
        mBatchCount = 0;
        SkippedCount = 0;
        QuadsCarried = 0;
        var aWidth = pFrame.ScreenWidth;
        var aHeight = pFrame.ScreenHeight;
        // Walked through the drawing order where the sources added them (no copy of the list in drawing order).
        var aCommands = pFrame.Added;
        var aOrder = pFrame.Order;
        // The open batch (the last one, while it takes more sprites and fills), kept in locals: most pictures of a
        // frame are plain sprites that join it, and on the browser's interpreter every call and array read counts.
        var aOpen = false;
        var aOpenTexture = 0;
        var aOpenAdditive = false;
        var aOpenClip = false;
        // The key of the last plain quad placed (-1: another command came after it): a plain quad of the same key joins
        // its batch and changes nothing.
        var aLastKey = -1;
        // The last colour packed: most pictures are drawn in the same few colours (white above all).
        Color aLastColor = default;
        var aLastPacked = 0;
        var aQuads = mQuads;
        // The runs of carried commands are copied from their quads of an earlier frame.
        var aRuns = pFrame.KeptRuns;
        var aRun = 0;
        var aNextRun = aOrder.Length;
        if (aRuns.Length > 0 && CarriesKeptRuns && KeepKeptQuads(pFrame, aWidth, aHeight)) aNextRun = aRuns[0];
        for (var i = 0; i < aOrder.Length; i++)
        {
            if (i == aNextRun)
            {
                var aFirst = aRuns[aRun + 1];
                var aEnd = aFirst + aRuns[aRun + 2];
                var aFromQuad = mKeptQuadAt[aFirst];
                var aEndQuad = mKeptQuadAt[aEnd];
                SkippedCount += aEnd - aFirst - (aEndQuad - aFromQuad);
                if (aEndQuad > aFromQuad)
                {
                    var q = mQuadCount * QuadSize;
                    var aSize = (aEndQuad - aFromQuad) * QuadSize;
                    if (q + aSize > aQuads.Length)
                    {
                        Array.Resize(ref mQuads, Math.Max(q + aSize, aQuads.Length * 2));
                        aQuads = mQuads;
                    }
                    Array.Copy(mKeptQuads, aFromQuad * QuadSize, aQuads, q, aSize);
                    // The batches as the quads would open and join them one by one.
                    var aKeys = mKeptQuadKeys;
                    for (var k = aFromQuad; k < aEndQuad; k++)
                    {
                        var aKey = aKeys[k];
                        if (aKey == aLastKey) continue;
                        aLastKey = aKey;
                        PlaceQuad(aKey, mQuadCount + k - aFromQuad, ref aOpen, ref aOpenTexture, ref aOpenAdditive, ref aOpenClip);
                    }
                    mQuadCount += aEndQuad - aFromQuad;
                    QuadsCarried += aEndQuad - aFromQuad;
                }
                i += aEnd - aFirst - 1;
                aRun += 3;
                aNextRun = aRun < aRuns.Length ? aRuns[aRun] : aOrder.Length;
                continue;
            }
            ref readonly var aCommand = ref aCommands[aOrder[i]];
            var aKind = aCommand.Kind;
            if (aKind != DrawKind.Text && !aCommand.HasClip && aCommand.Fill.Method == FillMethod.None)
            {
                // A plain sprite or fill: no clip, no fill to cut it. The tests of MayShow, written out.
                if (!PlainShows(in aCommand, aWidth, aHeight))
                {
                    SkippedCount++; // no texels, off the screen, not a number, or of no finite size
                    continue;
                }
                ref readonly var aM = ref aCommand.Transform;
                var aKey = QuadKey(in aCommand);
                if (aKey != aLastKey)
                {
                    aLastKey = aKey;
                    PlaceQuad(aKey, mQuadCount, ref aOpen, ref aOpenTexture, ref aOpenAdditive, ref aOpenClip);
                }
                var q = mQuadCount * QuadSize;
                if (q + QuadSize > aQuads.Length)
                {
                    Array.Resize(ref mQuads, aQuads.Length * 2);
                    aQuads = mQuads;
                }
                ref var aAt = ref aQuads[q];
                Unsafe.WriteUnaligned(ref Unsafe.As<int, byte>(ref aAt), aM);
                Unsafe.WriteUnaligned(ref Unsafe.As<int, byte>(ref Unsafe.Add(ref aAt, 6)), aKind == DrawKind.Sprite ? aCommand.SourceRect : default);
                var aColor = aCommand.Color;
                if (aColor.R != aLastColor.R || aColor.G != aLastColor.G || aColor.B != aLastColor.B || aColor.A != aLastColor.A || mQuadCount == 0)
                {
                    aLastColor = aColor;
                    aLastPacked = PackQuadColor(aColor);
                }
                aQuads[q + 10] = aLastPacked;
                aQuads[q + 11] = (aKind == DrawKind.Rect ? QuadFill : 0) | (aCommand.Material == MaterialKind.Grey ? QuadGrey : 0);
                mQuadCount++;
                continue;
            }
            if (aKind == DrawKind.Text)
            {
                var aLayout = pDrawing.GetText(aCommand.TextId);
                if (aLayout is null)
                {
                    SkippedCount++;
                    continue;
                }
                SendTextIfChanged(aCommand.TextId, aCommand.TextVersion, aLayout, pTexts);
                StartBatch(in aCommand, (int)DrawKind.Text, aCommand.TextId);
                aOpen = false;
            }
            else if (!MayShow(in aCommand, aWidth, aHeight))
            {
                SkippedCount++;
                continue;
            }
            else if (aCommand.Fill.IsRadial && aCommand.Fill.ClampedAmount < 1f)
            {
                StartBatch(in aCommand, 0, aCommand.Kind == DrawKind.Sprite ? aCommand.TextureId : 0);
                WriteWedge(in aCommand);
                aOpen = false;
            }
            else if (!aOpen || !Joins(in aCommand))
            {
                StartBatch(in aCommand, 0, aCommand.Kind == DrawKind.Sprite ? aCommand.TextureId : 0);
                aOpen = true;
            }
            else if (aCommand.Kind == DrawKind.Sprite && mBatches[LastBatch + 1] == 0)
            {
                mBatches[LastBatch + 1] = aCommand.TextureId; // a batch of fills takes the first sprite's texture
            }
            // Not a plain quad: the next plain one goes through the whole test.
            aLastKey = -1;
            if (aOpen)
            {
                aOpenTexture = (int)mBatches[LastBatch + 1];
                var aFlags = (int)mBatches[LastBatch];
                aOpenAdditive = (aFlags & FlagAdditive) != 0;
                aOpenClip = (aFlags & FlagClip) != 0;
            }
            WriteQuad(in aCommand);
            aQuads = mQuads;
        }
        // Every batch holds the quads from its first to the next batch's first (each was started with a quad).
        var aB = mBatches;
        for (var k = 0; k < mBatchCount; k++)
        {
            var j = HeaderSize + k * BatchSize;
            var aNext = k + 1 < mBatchCount ? (int)aB[j + BatchSize + 2] : mQuadCount;
            aB[j + 3] = aNext - (int)aB[j + 2];
        }
        var aViewport = pFrame.Viewport;
        aB[0] = mBatchCount;
        aB[1] = aWidth;
        aB[2] = aHeight;
        aB[3] = aViewport.X;
        aB[4] = aViewport.Y;
        aB[5] = aViewport.Width;
        aB[6] = aViewport.Height;
        aB[7] = Pack(pFrame.ClearColor);
        aB[8] = pFrame.FrameNumber;
        aB[9] = mQuadCount;
        CommandCount = mQuadCount;
        return (new ArraySegment<int>(mQuads, 0, mQuadCount * QuadSize), new ArraySegment<double>(mBatches, 0, HeaderSize + mBatchCount * BatchSize));
    }

    /// <summary>A colour as the 4 bytes of a quad, red first.</summary>
    private static int PackQuadColor(Color pColor) =>
        (int)(Channel(pColor.R) | (Channel(pColor.G) << 8) | (Channel(pColor.B) << 16) | (Channel(pColor.A) << 24));

    private int LastBatch => HeaderSize + (mBatchCount - 1) * BatchSize;

    /// <summary>
    /// Opens a batch for a plain sprite or fill of that key (<see cref="QuadKey"/>) at quad <paramref name="pFirst"/>, or
    /// lets it join the open one: the same blend, no clip, and a sprite the same texture (a batch of fills takes the
    /// first sprite's texture).
    /// </summary>
    private void PlaceQuad(int pKey, int pFirst, ref bool pOpen, ref int pOpenTexture, ref bool pOpenAdditive, ref bool pOpenClip)
    {
        var aSprite = (pKey & 1) != 0;
        var aTexture = pKey >> 2;
        var aAdditive = (pKey & 2) != 0;
        if (!pOpen || aAdditive != pOpenAdditive || pOpenClip || (aSprite && pOpenTexture != 0 && aTexture != pOpenTexture))
        {
            StartBatch(aAdditive ? FlagAdditive : 0, aTexture, pFirst, default);
            pOpen = true;
            pOpenTexture = aTexture;
            pOpenAdditive = aAdditive;
            pOpenClip = false;
        }
        else if (aSprite && pOpenTexture == 0)
        {
            mBatches[LastBatch + 1] = aTexture;
            pOpenTexture = aTexture;
        }
    }

    /// <summary>Whether a sprite or fill goes on in the last batch: same blend and clip, and a sprite the same texture.</summary>
    private bool Joins(in DrawCommand pCommand)
    {
        var aB = mBatches;
        var j = LastBatch;
        var aFlags = (int)aB[j];
        if (((aFlags & FlagAdditive) != 0) != (pCommand.Blend == BlendMode.Additive)) return false;
        if (((aFlags & FlagClip) != 0) != pCommand.HasClip) return false;
        if (pCommand.HasClip)
        {
            var aClip = pCommand.Clip;
            if (aB[j + 4] != aClip.X || aB[j + 5] != aClip.Y || aB[j + 6] != aClip.Width || aB[j + 7] != aClip.Height) return false;
        }
        return pCommand.Kind != DrawKind.Sprite || aB[j + 1] == 0 || aB[j + 1] == pCommand.TextureId;
    }

    private void StartBatch(in DrawCommand pCommand, int pKind, int pId)
    {
        var aFlags = pKind;
        if (pCommand.Blend == BlendMode.Additive) aFlags |= FlagAdditive;
        if (pCommand.HasClip) aFlags |= FlagClip;
        StartBatch(aFlags, pId, mQuadCount, pCommand.HasClip ? pCommand.Clip : default);
    }

    // Opens a batch of those flags and that texture or text at quad pFirst.
    private void StartBatch(int pFlags, int pId, int pFirst, in RectF pClip)
    {
        var j = HeaderSize + mBatchCount * BatchSize;
        if (j + BatchSize > mBatches.Length) Array.Resize(ref mBatches, mBatches.Length * 2);
        var aB = mBatches;
        aB[j] = pFlags;
        aB[j + 1] = pId;
        aB[j + 2] = pFirst;
        aB[j + 3] = 0;
        var aClip = pClip;
        aB[j + 4] = aClip.X;
        aB[j + 5] = aClip.Y;
        aB[j + 6] = aClip.Width;
        aB[j + 7] = aClip.Height;
        aB[j + 8] = 0;
        aB[j + 9] = 0;
        aB[j + 10] = 0;
        aB[j + 11] = 0;
        aB[j + 12] = 0;
        mBatchCount++;
    }

    private void WriteWedge(in DrawCommand pCommand)
    {
        if (!pCommand.Fill.TryGetRadialWedge(out var aCentre, out var aStart, out var aEnd, out var aAnticlockwise)) return;
        var aB = mBatches;
        var j = LastBatch;
        aB[j] = (int)aB[j] | FlagWedge;
        aB[j + 8] = aCentre.X;
        aB[j + 9] = aCentre.Y;
        aB[j + 10] = aStart;
        aB[j + 11] = aEnd;
        aB[j + 12] = aAnticlockwise ? 1 : 0;
    }

    private void WriteQuad(in DrawCommand pCommand)
    {
        var i = mQuadCount * QuadSize;
        if (i + QuadSize > mQuads.Length) Array.Resize(ref mQuads, mQuads.Length * 2);
        PutQuad(in pCommand, mQuads, i);
        mQuadCount++;
    }

    // Writes one command's quad at word pAt of pQuads (with room for it).
    private static void PutQuad(in DrawCommand pCommand, int[] pQuads, int pAt)
    {
        var i = pAt;
        var aQ = pQuads;
        // The transform (m11, m12, m21, m22, m31, m32) and the source rectangle (x, y, width, height) are floats laid
        // out in that order: each goes into the int buffer as its bits in one store, not a conversion per float (the
        // browser's interpreter pays for every call). The room for the whole quad was made above.
        ref var aAt = ref aQ[i];
        Unsafe.WriteUnaligned(ref Unsafe.As<int, byte>(ref aAt), pCommand.Transform);
        Unsafe.WriteUnaligned(ref Unsafe.As<int, byte>(ref Unsafe.Add(ref aAt, 6)), pCommand.Kind == DrawKind.Sprite ? pCommand.SourceRect : default);
        aQ[i + 10] = PackQuadColor(pCommand.Color);
        var aMode = pCommand.Kind == DrawKind.Rect ? QuadFill : 0;
        if (pCommand.Material == MaterialKind.Grey) aMode |= QuadGrey;
        aQ[i + 11] = aMode;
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

    // Writes one command's numbers at pLength of pBuffer (grown when too short) and moves pLength past them.
    private static void Write(in DrawCommand pCommand, ref double[] pBuffer, ref int pLength)
    {
        var aWedge = pCommand.Kind != DrawKind.Text && pCommand.Fill.IsRadial && pCommand.Fill.ClampedAmount < 1f;
        var aNeeded = pLength + CommandSize + ClipSize + WedgeSize;
        if (aNeeded > pBuffer.Length) Array.Resize(ref pBuffer, Math.Max(aNeeded, pBuffer.Length * 2));
        var aB = pBuffer;
        var i = pLength;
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
        pLength = i;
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
