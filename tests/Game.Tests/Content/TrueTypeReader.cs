/*
 * Reads a font from a byte array into metrics, names, a character map and glyph offsets, and
 * throws when the structure contradicts itself. Parse is the only way in: it reads the directory
 * first, because later steps find their data through Tables, then the tables themselves. Within
 * these the order matters too, since the glyph count sizes the metric and offset arrays and bounds
 * the character map. Outlines are not decoded by Parse; Glyph does that on request from the stored
 * offsets. Offsets passed to the read helpers count from the start of the file, and numbers are
 * big-endian.
 */
using System.Buffers.Binary;
using System.Text;

namespace Game.Tests.Content;

/// <summary>
/// A small TrueType reader for the font tests: the table directory, head, hhea, maxp, OS/2, hmtx, loca, name, the
/// format 4 character map, and each glyph's outline (decoded point by point, so a short or overlong record fails).
/// Every read is bounds-checked; a fault throws <see cref="InvalidDataException"/>.
/// </summary>
internal sealed class TrueTypeReader
{
    /// <summary>
    /// The caller's array itself, not a copy. Glyph still reads it after Parse, so it must not
    /// change while the reader is in use.
    /// </summary>
    private readonly byte[] mBytes;

    private TrueTypeReader(byte[] pBytes) => mBytes = pBytes;

    public uint SfntVersion { get; private set; }
    /// <summary>
    /// Offsets count from the start of the file. The checksum is the one the directory records;
    /// Parse does not compare it with the data.
    /// </summary>
    public Dictionary<string, (int Offset, int Length, uint Checksum)> Tables { get; } = new(StringComparer.Ordinal);
    public int UnitsPerEm { get; private set; }
    public (int XMin, int YMin, int XMax, int YMax) FontBox { get; private set; }
    public int GlyphCount { get; private set; }
    public int HorizontalMetricsCount { get; private set; }
    public (int Ascender, int Descender, int LineGap) Hhea { get; private set; }
    public (int Ascender, int Descender, int LineGap) Typo { get; private set; }
    public int[] Advances { get; private set; } = [];
    public int[] LeftBearings { get; private set; } = [];
    /// <summary>
    /// Relative to the glyf table, with one entry more than there are glyphs: glyph g runs from
    /// entry g up to entry g + 1.
    /// </summary>
    public int[] GlyphOffsets { get; private set; } = [];
    /// <summary>
    /// Holds only characters with a glyph other than 0, so a missing key means the font does not
    /// map that character.
    /// </summary>
    public Dictionary<int, int> GlyphOfCharacter { get; } = new();
    public Dictionary<int, string> Names { get; } = new();

    public static TrueTypeReader Parse(byte[] pBytes)
    {
        var aReader = new TrueTypeReader(pBytes);
        aReader.ReadDirectory();
        aReader.ReadTables();
        return aReader;
    }

    /// <summary>The uint32 sum of a span read as big-endian words, the last one padded with zeros.</summary>
    public static uint Checksum(ReadOnlySpan<byte> pData)
    {
        // Rounds up to whole words: 5 bytes give 8 / 4 * 4 = 8, and no bytes give an empty array
        // and a sum of 0.
        var aPadded = new byte[(pData.Length + 3) / 4 * 4];
        pData.CopyTo(aPadded);
        var aSum = 0u;
        // The sum is meant to wrap at 32 bits, even in a build that checks arithmetic.
        for (var i = 0; i < aPadded.Length; i += 4) aSum = unchecked(aSum + BinaryPrimitives.ReadUInt32BigEndian(aPadded.AsSpan(i)));
        return aSum;
    }

    private void ReadDirectory()
    {
        SfntVersion = U32(0);
        var aCount = U16(4);
        for (var i = 0; i < aCount; i++)
        {
            // Records of 16 bytes follow a 12-byte header: tag, checksum, offset, length.
            var aRecord = 12 + 16 * i;
            var aTag = Encoding.ASCII.GetString(Span(aRecord, 4));
            var aOffset = checked((int)U32(aRecord + 8));
            var aLength = checked((int)U32(aRecord + 12));
            Span(aOffset, aLength); // inside the file
            if (!Tables.TryAdd(aTag, (aOffset, aLength, U32(aRecord + 4)))) throw new InvalidDataException($"Two tables \"{aTag}\".");
        }
    }

    private void ReadTables()
    {
        var aHead = Tables["head"].Offset;
        if (U32(aHead + 12) != 0x5F0F3CF5) throw new InvalidDataException("head: wrong magic number.");
        UnitsPerEm = U16(aHead + 18);
        FontBox = (I16(aHead + 36), I16(aHead + 38), I16(aHead + 40), I16(aHead + 42));
        var aLongOffsets = I16(aHead + 50) == 1;

        GlyphCount = U16(Tables["maxp"].Offset + 4);
        var aHhea = Tables["hhea"].Offset;
        Hhea = (I16(aHhea + 4), I16(aHhea + 6), I16(aHhea + 8));
        HorizontalMetricsCount = U16(aHhea + 34);
        var aOs2 = Tables["OS/2"].Offset;
        Typo = (I16(aOs2 + 68), I16(aOs2 + 70), I16(aOs2 + 72));

        var aHmtx = Tables["hmtx"];
        // The first HorizontalMetricsCount glyphs have an advance and a bearing (4 bytes), the
        // rest a bearing only (2 bytes). With 10 glyphs and 8 metrics that is 32 + 4 = 36 bytes.
        if (aHmtx.Length != 4 * HorizontalMetricsCount + 2 * (GlyphCount - HorizontalMetricsCount)) throw new InvalidDataException("hmtx: wrong length.");
        Advances = new int[GlyphCount];
        LeftBearings = new int[GlyphCount];
        for (var i = 0; i < GlyphCount; i++)
        {
            // Glyphs past the last full metric share its advance. With 8 metrics, glyph 9 takes
            // the advance of metric 7 and its bearing from byte 32 + 2 = 34.
            var aMetric = Math.Min(i, HorizontalMetricsCount - 1);
            Advances[i] = U16(aHmtx.Offset + 4 * aMetric);
            LeftBearings[i] = i < HorizontalMetricsCount ? I16(aHmtx.Offset + 4 * i + 2) : I16(aHmtx.Offset + 4 * HorizontalMetricsCount + 2 * (i - HorizontalMetricsCount));
        }

        var aLoca = Tables["loca"];
        var aGlyf = Tables["glyf"];
        if (aLoca.Length != (GlyphCount + 1) * (aLongOffsets ? 4 : 2)) throw new InvalidDataException("loca: wrong length.");
        GlyphOffsets = new int[GlyphCount + 1];
        for (var i = 0; i <= GlyphCount; i++)
        {
            // Short offsets are stored halved, hence the doubling.
            GlyphOffsets[i] = aLongOffsets ? checked((int)U32(aLoca.Offset + 4 * i)) : 2 * U16(aLoca.Offset + 2 * i);
            // Offsets that never fall and stay within glyf give each glyph a record of zero or
            // more bytes, which Glyph relies on.
            if (GlyphOffsets[i] > aGlyf.Length || (i > 0 && GlyphOffsets[i] < GlyphOffsets[i - 1])) throw new InvalidDataException($"loca: offset {i} out of order or past glyf.");
        }

        // Must come after GlyphCount is set, as each mapped glyph is checked against it.
        ReadCmap();
        ReadNames();
    }

    private void ReadCmap()
    {
        var aCmap = Tables["cmap"].Offset;
        var aCount = U16(aCmap + 2);
        var aSubtable = -1;
        for (var i = 0; i < aCount; i++)
        {
            var aRecord = aCmap + 4 + 8 * i;
            // The offset counts from the start of cmap. If several records match, the last one is
            // used.
            if (U16(aRecord) == 3 && U16(aRecord + 2) == 1) aSubtable = aCmap + checked((int)U32(aRecord + 4));
        }
        if (aSubtable < 0) throw new InvalidDataException("cmap: no Windows Unicode subtable.");
        if (U16(aSubtable) != 4) throw new InvalidDataException("cmap: the Windows Unicode subtable is not format 4.");
        Span(aSubtable, U16(aSubtable + 2));
        // The field stores twice the number of segments.
        var aSegments = U16(aSubtable + 6) / 2;
        var aEnds = aSubtable + 14;
        // The extra 2 bytes skip a padding word between the end codes and the start codes.
        var aStarts = aEnds + 2 * aSegments + 2;
        var aDeltas = aStarts + 2 * aSegments;
        var aRangeOffsets = aDeltas + 2 * aSegments;
        if (U16(aEnds + 2 * (aSegments - 1)) != 0xFFFF) throw new InvalidDataException("cmap: the last segment does not end at 0xFFFF.");
        for (var s = 0; s < aSegments; s++)
        {
            var aStart = U16(aStarts + 2 * s);
            var aEnd = U16(aEnds + 2 * s);
            var aDelta = U16(aDeltas + 2 * s);
            var aRangeOffset = U16(aRangeOffsets + 2 * s);
            // Each segment must start after the previous one ends, so no character is mapped
            // twice.
            if (aEnd < aStart || (s > 0 && aStart <= U16(aEnds + 2 * (s - 1)))) throw new InvalidDataException($"cmap: segment {s} out of order.");
            // 0xFFFF only closes the segment list and is not treated as a character.
            for (var c = aStart; c <= aEnd && c != 0xFFFF; c++)
            {
                int aGlyph;
                // The delta wraps at 16 bits, which is how it can lower a code: 0x41 + 0xFFC4 =
                // 0x10005, giving glyph 5.
                if (aRangeOffset == 0) aGlyph = (c + aDelta) & 0xFFFF;
                else
                {
                    // The range offset is counted in bytes from its own place in the array, not
                    // from the start of the subtable.
                    var aAt = aRangeOffsets + 2 * s + aRangeOffset + 2 * (c - aStart);
                    aGlyph = U16(aAt);
                    // A stored 0 means no glyph, so the delta must not be added to it.
                    if (aGlyph != 0) aGlyph = (aGlyph + aDelta) & 0xFFFF;
                }
                if (aGlyph >= GlyphCount) throw new InvalidDataException($"cmap: U+{c:X4} maps to glyph {aGlyph} of {GlyphCount}.");
                if (aGlyph != 0) GlyphOfCharacter[c] = aGlyph;
            }
        }
    }

    private void ReadNames()
    {
        var aName = Tables["name"].Offset;
        var aCount = U16(aName + 2);
        var aStrings = aName + U16(aName + 4);
        for (var i = 0; i < aCount; i++)
        {
            var aRecord = aName + 6 + 12 * i;
            if (U16(aRecord) != 3 || U16(aRecord + 2) != 1) continue;
            // Keyed by name id alone, so a later Windows record with the same id, for instance in
            // another language, replaces the earlier one.
            Names[U16(aRecord + 6)] = Encoding.BigEndianUnicode.GetString(Span(aStrings + U16(aRecord + 10), U16(aRecord + 8)));
        }
    }

    /// <summary>A glyph's outline: its box as recorded and its contours' points (x, y, on the curve).</summary>
    public (int XMin, int YMin, int XMax, int YMax, List<(int X, int Y, bool On)[]> Contours) Glyph(int pGlyph)
    {
        var aGlyf = Tables["glyf"].Offset;
        var aStart = aGlyf + GlyphOffsets[pGlyph];
        var aEndOfRecord = aGlyf + GlyphOffsets[pGlyph + 1];
        // Two equal offsets mean a glyph without an outline, such as a space; there is no header
        // to read.
        if (aStart == aEndOfRecord) return (0, 0, 0, 0, []);
        var aContourCount = I16(aStart);
        if (aContourCount <= 0) throw new InvalidDataException($"glyph {pGlyph}: {aContourCount} contours (composites are not expected).");
        var aEnds = new int[aContourCount];
        for (var i = 0; i < aContourCount; i++)
        {
            // Each entry is the index of a contour's last point. Strict growth gives each contour
            // at least one point.
            aEnds[i] = U16(aStart + 10 + 2 * i);
            if (i > 0 && aEnds[i] <= aEnds[i - 1]) throw new InvalidDataException($"glyph {pGlyph}: contour ends out of order.");
        }
        // Points are numbered across the whole glyph: ends 3 and 7 make 8 points.
        var aPointCount = aEnds[^1] + 1;
        var aAt = aStart + 10 + 2 * aContourCount;
        aAt += 2 + U16(aAt); // instructions
        var aFlags = new byte[aPointCount];
        // The inner loop moves i. A flag with the repeat bit is followed by a count of extra uses,
        // so a count of 3 fills four points.
        for (var i = 0; i < aPointCount;)
        {
            var aFlag = Span(aAt++, 1)[0];
            var aRepeat = (aFlag & 0x08) != 0 ? Span(aAt++, 1)[0] : 0;
            for (var k = 0; k <= aRepeat; k++)
            {
                if (i >= aPointCount) throw new InvalidDataException($"glyph {pGlyph}: a flag repeats past the last point.");
                aFlags[i++] = aFlag;
            }
        }
        // All x values are stored before the y values, and each call moves aAt on, so these two
        // calls cannot be swapped.
        var aXs = Coordinates(aFlags, ref aAt, 0x02, 0x10);
        var aYs = Coordinates(aFlags, ref aAt, 0x04, 0x20);
        // Unused bytes at the end of a record are accepted, as records may be padded.
        if (aAt > aEndOfRecord) throw new InvalidDataException($"glyph {pGlyph}: the points run past its record.");
        var aContours = new List<(int, int, bool)[]>();
        var aFirst = 0;
        foreach (var aEnd in aEnds)
        {
            aContours.Add(Enumerable.Range(aFirst, aEnd - aFirst + 1).Select(p => (aXs[p], aYs[p], (aFlags[p] & 1) != 0)).ToArray());
            aFirst = aEnd + 1;
        }
        return (I16(aStart + 2), I16(aStart + 4), I16(aStart + 6), I16(aStart + 8), aContours);
    }

    /// <summary>
    /// Turns stored steps into absolute positions for one axis; pShort and pSame are that axis's
    /// flag bits, and pAt is left after the last byte read.
    /// </summary>
    private int[] Coordinates(byte[] pFlags, ref int pAt, int pShort, int pSame)
    {
        var aValues = new int[pFlags.Length];
        var aValue = 0;
        for (var i = 0; i < pFlags.Length; i++)
        {
            var aFlag = pFlags[i];
            // For a one-byte step the pSame bit is the sign. Without the short bit, a set pSame
            // repeats the last position and reads nothing, and a clear one reads a signed 16-bit
            // step. Steps +10, none, -3 give 10, 10, 7.
            if ((aFlag & pShort) != 0)
            {
                var aStep = Span(pAt++, 1)[0];
                aValue += (aFlag & pSame) != 0 ? aStep : -aStep;
            }
            else if ((aFlag & pSame) == 0)
            {
                aValue += I16(pAt);
                pAt += 2;
            }
            aValues[i] = aValue;
        }
        return aValues;
    }

    /// <summary>
    /// The only place that reads mBytes after construction, so the range check here covers the
    /// number helpers too.
    /// </summary>
    private ReadOnlySpan<byte> Span(int pOffset, int pLength)
    {
        if (pOffset < 0 || pLength < 0 || pOffset + pLength > mBytes.Length) throw new InvalidDataException($"A read of {pLength} bytes at {pOffset} runs past the file's {mBytes.Length} bytes.");
        return mBytes.AsSpan(pOffset, pLength);
    }

    /// <summary>
    /// Returns int, so results go straight into offset arithmetic without casts.
    /// </summary>
    private int U16(int pOffset) => BinaryPrimitives.ReadUInt16BigEndian(Span(pOffset, 2));
    private int I16(int pOffset) => BinaryPrimitives.ReadInt16BigEndian(Span(pOffset, 2));
    private uint U32(int pOffset) => BinaryPrimitives.ReadUInt32BigEndian(Span(pOffset, 4));
}
