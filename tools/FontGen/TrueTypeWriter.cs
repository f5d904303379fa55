/*
 * Builds a complete font file in memory from glyphs whose contours are already on the integer
 * grid. Write puts the missing-character box before the sorted characters, and a glyph's place in
 * that list is its index in loca, hmtx and cmap, so they all have to be built from the same list.
 * One method makes the bytes of each table, apart from glyf and loca, which come from GlyphData
 * together. Write then lays out the directory and the padded tables and patches the checksum into
 * head last. Numbers go through the nested big-endian writer, whose 16-bit methods throw when a
 * value does not fit.
 */
using System.Buffers.Binary;
using System.Text;

namespace FontGen;

/// <summary>One glyph of the font: its character (none for the missing-character box), advance and contours.</summary>
internal sealed record FontGlyph(int CodePoint, int Advance, IReadOnlyList<ContourPoint[]> Contours)
{
    /// <summary>
    /// The four bounds cover control points as well as points on the outline. A blank glyph such as
    /// a space gives 0, because Min and Max throw on an empty sequence; for the same reason a
    /// contour needs at least one point.
    /// </summary>
    public int XMin => Contours.Count == 0 ? 0 : Contours.Min(c => c.Min(p => p.X));
    public int XMax => Contours.Count == 0 ? 0 : Contours.Max(c => c.Max(p => p.X));
    public int YMin => Contours.Count == 0 ? 0 : Contours.Min(c => c.Min(p => p.Y));
    public int YMax => Contours.Count == 0 ? 0 : Contours.Max(c => c.Max(p => p.Y));
}

/// <summary>The vertical measures and names written into the font's tables.</summary>
internal sealed record FontFacts(string Family, string Style, string Version, string Notice, int UnitsPerEm, int Ascender, int Descender,
    int LineGap, int XHeight, int CapHeight);

/// <summary>
/// Writes a TrueType font (quadratic outlines, no hinting) with the tables a browser's font checker asks for: cmap
/// (format 4), glyf, head, hhea, hmtx, loca, maxp, name, OS/2 and post. Glyph 0 is the missing-character box; the
/// others follow in character order, so each run of consecutive characters is one cmap segment. Every field is fixed
/// or derived from the glyphs, so the same glyphs give the same bytes.
/// </summary>
internal static class TrueTypeWriter
{
    /// <summary>The font's creation and change date, fixed so that the output does not depend on the day it is made.</summary>
    private static readonly long sDate = (long)(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc) - new DateTime(1904, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;

    /// <summary>
    /// Needs at least one character in pGlyphs, one glyph with contours and one advance above 0,
    /// since the table methods take minimums and averages that throw on an empty sequence. The
    /// input may come in any order.
    /// </summary>
    public static byte[] Write(FontFacts pFacts, FontGlyph pMissing, IReadOnlyList<FontGlyph> pGlyphs)
    {
        var aGlyphs = new List<FontGlyph> { pMissing };
        aGlyphs.AddRange(pGlyphs.OrderBy(g => g.CodePoint));
        // Sorting has put equal characters side by side, so comparing neighbours finds every
        // duplicate. The first pair is 1 and 2, because glyph 0 stands for no character.
        for (var i = 2; i < aGlyphs.Count; i++)
        {
            if (aGlyphs[i].CodePoint == aGlyphs[i - 1].CodePoint) throw new InvalidOperationException($"U+{aGlyphs[i].CodePoint:X4} has two glyphs.");
        }

        var (aGlyf, aLoca) = GlyphData(aGlyphs);
        var aHead = Head(pFacts, aGlyphs);
        // Ordinal order puts "OS/2" before the lower-case tags, as the directory must be sorted by
        // the tags' byte values. The table count and the offsets below follow from this
        // dictionary.
        var aTables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["OS/2"] = Os2(pFacts, aGlyphs),
            ["cmap"] = Cmap(aGlyphs),
            ["glyf"] = aGlyf,
            ["head"] = aHead,
            ["hhea"] = Hhea(pFacts, aGlyphs),
            ["hmtx"] = Hmtx(aGlyphs),
            ["loca"] = aLoca,
            ["maxp"] = Maxp(aGlyphs),
            ["name"] = Name(pFacts),
            ["post"] = Post(),
        };

        // The header wants the largest power of two that is not above the table count, to help a
        // binary search. Ten tables give a power of 8 and a log of 3, so the fields hold 128, 3
        // and 160 - 128 = 32.
        var aCount = aTables.Count;
        var aPower = 1;
        var aLog = 0;
        while (aPower * 2 <= aCount)
        {
            aPower *= 2;
            aLog++;
        }
        var aFile = new Bytes();
        aFile.U32(0x00010000);
        aFile.U16(aCount);
        aFile.U16(aPower * 16);
        aFile.U16(aLog);
        aFile.U16(aCount * 16 - aPower * 16);
        // The tables start after the 12-byte header and one 16-byte record each, at 172 for ten
        // tables.
        var aOffset = 12 + 16 * aCount;
        var aHeadOffset = 0;
        // Offsets are worked out here before any table is written, so the loop after this one must
        // go through the tables in the same order and pad them by the same rule as Padded.
        foreach (var (aTag, aData) in aTables)
        {
            if (aTag == "head") aHeadOffset = aOffset;
            aFile.Tag(aTag);
            aFile.U32(Checksum(aData));
            aFile.U32((uint)aOffset);
            // The record holds the length without padding; only the next offset counts the
            // padding.
            aFile.U32((uint)aData.Length);
            aOffset += Padded(aData.Length);
        }
        foreach (var aData in aTables.Values)
        {
            aFile.Raw(aData);
            aFile.Pad4();
        }
        var aBytes = aFile.ToArray();
        // The whole file's checksum, with the head table's adjustment field still zero, sets that field.
        var aAdjustment = unchecked(0xB1B0AFBAu - Checksum(aBytes));
        // The field lies 8 bytes into head, after two 16-bit numbers and the 32-bit revision. The
        // directory's checksum for head was also taken while the field was zero, and stays so.
        BinaryPrimitives.WriteUInt32BigEndian(aBytes.AsSpan(aHeadOffset + 8, 4), aAdjustment);
        return aBytes;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, and 8 stays 8.
    /// </summary>
    private static int Padded(int pLength) => (pLength + 3) & ~3;

    /// <summary>
    /// Adds the data up as big-endian 32-bit words, wrapping on overflow. Bytes past the end count
    /// as zero, so padding does not change the sum: 01 02 03 04 05 gives 0x01020304 + 0x05000000 =
    /// 0x06020304.
    /// </summary>
    public static uint Checksum(ReadOnlySpan<byte> pData)
    {
        uint aSum = 0;
        for (var i = 0; i < pData.Length; i += 4)
        {
            uint aWord = 0;
            for (var k = 0; k < 4; k++) aWord = (aWord << 8) | (i + k < pData.Length ? pData[i + k] : 0u);
            aSum = unchecked(aSum + aWord);
        }
        return aSum;
    }

    private static (byte[] Glyf, byte[] Loca) GlyphData(List<FontGlyph> pGlyphs)
    {
        var aGlyf = new Bytes();
        var aLoca = new Bytes();
        foreach (var aGlyph in pGlyphs)
        {
            // The offset is noted before the glyph is written. A blank glyph writes nothing, so
            // its offset equals the next one, which is how loca marks a glyph without an outline.
            aLoca.U32((uint)aGlyf.Length);
            if (aGlyph.Contours.Count == 0) continue;
            aGlyf.I16(aGlyph.Contours.Count);
            aGlyf.I16(aGlyph.XMin);
            aGlyf.I16(aGlyph.YMin);
            aGlyf.I16(aGlyph.XMax);
            aGlyf.I16(aGlyph.YMax);
            // Holds the index of the last point so far, hence the start at -1: contours of 4 and 3
            // points give 3 and 6.
            var aEnd = -1;
            foreach (var aContour in aGlyph.Contours)
            {
                aEnd += aContour.Length;
                aGlyf.U16(aEnd);
            }
            aGlyf.U16(0); // no instructions
            var aPoints = aGlyph.Contours.SelectMany(c => c).ToArray();
            var aFlags = new byte[aPoints.Length];
            var aXs = new Bytes();
            var aYs = new Bytes();
            // Coordinates are stored as steps from the previous point. The first step is from (0,
            // 0), and the count carries on from one contour to the next.
            int aLastX = 0, aLastY = 0;
            for (var i = 0; i < aPoints.Length; i++)
            {
                var aFlag = aPoints[i].OnCurve ? 0x01 : 0x00;
                aFlag |= Coordinate(aXs, aPoints[i].X - aLastX, 0x02, 0x10);
                aFlag |= Coordinate(aYs, aPoints[i].Y - aLastY, 0x04, 0x20);
                aFlags[i] = (byte)aFlag;
                aLastX = aPoints[i].X;
                aLastY = aPoints[i].Y;
            }
            for (var i = 0; i < aFlags.Length;)
            {
                // Equal flags are packed as one flag with bit 0x08 set and a count of further
                // repeats, so five equal flags become the flag and a 4. A run stops at 256 because
                // the count, 255 at most, must fit one byte.
                var aRun = 1;
                while (i + aRun < aFlags.Length && aFlags[i + aRun] == aFlags[i] && aRun < 256) aRun++;
                // Two equal flags take two bytes either way, so they are written plainly.
                if (aRun > 2)
                {
                    aGlyf.U8(aFlags[i] | 0x08);
                    aGlyf.U8(aRun - 1);
                }
                else
                {
                    for (var k = 0; k < aRun; k++) aGlyf.U8(aFlags[i]);
                }
                i += aRun;
            }
            aGlyf.Raw(aXs.ToArray());
            aGlyf.Raw(aYs.ToArray());
            aGlyf.Pad4();
        }
        // One entry more than there are glyphs: a reader gets the last glyph's length from the
        // difference.
        aLoca.U32((uint)aGlyf.Length);
        return (aGlyf.ToArray(), aLoca.ToArray());
    }

    /// <summary>Writes one coordinate step in its shortest form and returns its flag bits.</summary>
    private static int Coordinate(Bytes pOut, int pDelta, int pShort, int pSameOrPositive)
    {
        // A zero step writes no byte; this bit without the short bit means "same as before".
        if (pDelta == 0) return pSameOrPositive;
        // A short step stores its size in one byte and its sign in the flags: for x, 7 writes 7
        // and returns 0x12, while -7 writes 7 and returns 0x02.
        if (pDelta is > -256 and < 256)
        {
            pOut.U8(Math.Abs(pDelta));
            return pShort | (pDelta > 0 ? pSameOrPositive : 0);
        }
        pOut.I16(pDelta);
        return 0;
    }

    private static byte[] Head(FontFacts pFacts, List<FontGlyph> pGlyphs)
    {
        // Blank glyphs are left out, or their zero bounds would enter the font's overall box.
        var aDrawn = pGlyphs.Where(g => g.Contours.Count > 0).ToList();
        var b = new Bytes();
        b.U16(1);
        b.U16(0);
        b.U32(0x00010000); // font revision 1.0
        // Must stay at byte 8 of this table, where Write patches it.
        b.U32(0); // checksum adjustment, set once the file is whole
        b.U32(0x5F0F3CF5);
        b.U16(0x000B); // baseline at y = 0, left side bearing at x = 0, whole-pixel scaling
        b.U16(pFacts.UnitsPerEm);
        b.I64(sDate);
        b.I64(sDate);
        b.I16(aDrawn.Min(g => g.XMin));
        b.I16(aDrawn.Min(g => g.YMin));
        b.I16(aDrawn.Max(g => g.XMax));
        b.I16(aDrawn.Max(g => g.YMax));
        b.U16(0); // regular style
        b.U16(8); // smallest readable size in pixels
        b.I16(2);
        // Has to agree with GlyphData, which writes 32-bit loca entries.
        b.I16(1); // long offsets in loca
        b.I16(0);
        return b.ToArray();
    }

    private static byte[] Hhea(FontFacts pFacts, List<FontGlyph> pGlyphs)
    {
        var aDrawn = pGlyphs.Where(g => g.Contours.Count > 0).ToList();
        var b = new Bytes();
        b.U16(1);
        b.U16(0);
        b.I16(pFacts.Ascender);
        b.I16(pFacts.Descender);
        b.I16(pFacts.LineGap);
        b.U16(pGlyphs.Max(g => g.Advance));
        b.I16(aDrawn.Min(g => g.XMin));
        // The smallest right side bearing; it is negative when an outline reaches past its
        // advance.
        b.I16(aDrawn.Min(g => g.Advance - g.XMax));
        b.I16(aDrawn.Max(g => g.XMax));
        b.I16(1); // upright caret
        b.I16(0);
        b.I16(0);
        for (var i = 0; i < 4; i++) b.I16(0);
        b.I16(0);
        // Every glyph has its own advance and bearing pair in hmtx, so this is the full glyph
        // count.
        b.U16(pGlyphs.Count);
        return b.ToArray();
    }

    private static byte[] Hmtx(List<FontGlyph> pGlyphs)
    {
        var b = new Bytes();
        foreach (var aGlyph in pGlyphs)
        {
            b.U16(aGlyph.Advance);
            // The left side bearing equals XMin, as the flags in head promise.
            b.I16(aGlyph.XMin);
        }
        return b.ToArray();
    }

    private static byte[] Maxp(List<FontGlyph> pGlyphs)
    {
        var b = new Bytes();
        b.U32(0x00010000);
        b.U16(pGlyphs.Count);
        // The largest totals of any single glyph, not of the whole font.
        b.U16(pGlyphs.Max(g => g.Contours.Sum(c => c.Length)));
        b.U16(pGlyphs.Max(g => g.Contours.Count));
        b.U16(0); // composite points
        b.U16(0); // composite contours
        b.U16(2); // zones
        for (var i = 0; i < 8; i++) b.U16(0); // no hinting: no twilight points, storage, functions, stack or components
        return b.ToArray();
    }

    private static byte[] Os2(FontFacts pFacts, List<FontGlyph> pGlyphs)
    {
        // Glyph 0 is skipped, as its code point is not a character of the font.
        var aCodes = pGlyphs.Skip(1).Select(g => g.CodePoint).ToList();
        var aAdvances = pGlyphs.Where(g => g.Advance > 0).Select(g => g.Advance).ToList();
        var b = new Bytes();
        b.U16(4);
        b.I16((int)Math.Round(aAdvances.Average(), MidpointRounding.AwayFromZero));
        b.U16(400); // regular weight
        b.U16(5); // normal width
        b.U16(0); // installable: no embedding restriction
        b.I16(650);
        b.I16(600);
        b.I16(0);
        b.I16(75); // subscript size and offset
        b.I16(650);
        b.I16(600);
        b.I16(0);
        b.I16(350); // superscript size and offset
        b.I16(60);
        b.I16(280); // strike-out size and position
        b.I16(0); // no family class
        b.Raw(new byte[10]); // no PANOSE classification
        b.U32(UnicodeRanges(aCodes, 0));
        b.U32(UnicodeRanges(aCodes, 32));
        b.U32(0);
        b.U32(0);
        b.Raw("    "u8.ToArray()); // no vendor
        b.U16(0x00C0); // regular, use the typographic metrics
        b.U16(aCodes.Min());
        // The cap keeps U16 from throwing here, so that a character beyond the basic plane reaches
        // Cmap, whose message names it.
        b.U16(Math.Min(0xFFFF, aCodes.Max()));
        b.I16(pFacts.Ascender);
        b.I16(pFacts.Descender);
        b.I16(pFacts.LineGap);
        b.U16(Math.Max(pFacts.Ascender, pGlyphs.Max(g => g.YMax)));
        // Measured downwards as a positive number: a descender of -200 and a lowest point of -230
        // give 230.
        b.U16(Math.Max(-pFacts.Descender, -pGlyphs.Min(g => g.YMin)));
        b.U32(CodePages(aCodes));
        b.U32(0);
        b.I16(pFacts.XHeight);
        b.I16(pFacts.CapHeight);
        b.U16(0); // default character: the missing box
        b.U16(0x20); // break character: the space
        b.U16(1); // no context beyond one character
        return b.ToArray();
    }

    /// <summary>The Unicode range bits (of the 32 starting at <paramref name="pFirstBit"/>) the characters fall into.</summary>
    private static uint UnicodeRanges(List<int> pCodes, int pFirstBit)
    {
        (int Bit, int From, int To)[] aRanges = [(0, 0x20, 0x7E), (1, 0x80, 0xFF), (9, 0x400, 0x4FF), (31, 0x2000, 0x206F), (37, 0x2100, 0x214F)];
        uint aBits = 0;
        foreach (var (aBit, aFrom, aTo) in aRanges)
        {
            // Each call fills one 32-bit word, so a bit outside it is passed over; bit 37 becomes
            // bit 5 of the word that starts at 32.
            if (aBit < pFirstBit || aBit >= pFirstBit + 32) continue;
            if (pCodes.Any(c => c >= aFrom && c <= aTo)) aBits |= 1u << (aBit - pFirstBit);
        }
        return aBits;
    }

    /// <summary>
    /// One character within a range is enough to set its bit.
    /// </summary>
    private static uint CodePages(List<int> pCodes)
    {
        uint aBits = 0;
        if (pCodes.Any(c => c is >= 0x41 and <= 0x7A)) aBits |= 1u; // Latin 1
        if (pCodes.Any(c => c is >= 0x410 and <= 0x44F)) aBits |= 1u << 2; // Cyrillic
        return aBits;
    }

    private static byte[] Cmap(List<FontGlyph> pGlyphs)
    {
        // Runs of consecutive characters on consecutive glyphs; the closing segment 0xFFFF is required.
        var aSegments = new List<(int Start, int End, int Delta)>();
        for (var i = 1; i < pGlyphs.Count; i++)
        {
            var aCode = pGlyphs[i].CodePoint;
            if (aCode > 0xFFFF) throw new InvalidOperationException($"U+{aCode:X} lies beyond the basic plane, which cmap format 4 cannot map.");
            // Delta is the glyph index minus the character, and the same for a whole run: U+0041
            // on glyph 34 gives -31. The test relies on the glyphs being sorted by character.
            if (aSegments.Count > 0 && aSegments[^1].End == aCode - 1 && aSegments[^1].Delta == i - aCode)
                aSegments[^1] = (aSegments[^1].Start, aCode, aSegments[^1].Delta);
            else
                aSegments.Add((aCode, aCode, i - aCode));
        }
        // 0xFFFF + 1 wraps to 0 in 16 bits, so the closing segment leads to the missing-character
        // box.
        aSegments.Add((0xFFFF, 0xFFFF, 1));

        var aCount = aSegments.Count;
        var aPower = 1;
        var aLog = 0;
        while (aPower * 2 <= aCount)
        {
            aPower *= 2;
            aLog++;
        }
        var t = new Bytes();
        t.U16(4);
        // Seven header fields and one padding field take 16 bytes, and each segment has a 2-byte
        // entry in four arrays.
        t.U16(16 + 8 * aCount);
        t.U16(0);
        t.U16(aCount * 2);
        t.U16(aPower * 2);
        t.U16(aLog);
        t.U16(aCount * 2 - aPower * 2);
        foreach (var aSegment in aSegments) t.U16(aSegment.End);
        t.U16(0);
        foreach (var aSegment in aSegments) t.U16(aSegment.Start);
        // The mask stores a negative delta in two's complement: -31 becomes 0xFFE1, and 0x41 +
        // 0xFFE1 wraps to 34 in a reader.
        foreach (var aSegment in aSegments) t.U16(aSegment.Delta & 0xFFFF);
        // A zero range offset tells readers to find the glyph by the delta alone.
        foreach (var _ in aSegments) t.U16(0);
        var aSubtable = t.ToArray();

        // Two encoding records (Unicode and Windows Unicode) share the one subtable.
        var b = new Bytes();
        b.U16(0);
        b.U16(2);
        b.U16(0);
        b.U16(3);
        // The subtable follows the 4-byte header and two 8-byte records, so both records point to
        // byte 20.
        b.U32(4 + 2 * 8);
        b.U16(3);
        b.U16(1);
        b.U32(4 + 2 * 8);
        b.Raw(aSubtable);
        return b.ToArray();
    }

    private static byte[] Name(FontFacts pFacts)
    {
        var aFull = pFacts.Style == "Regular" ? pFacts.Family : $"{pFacts.Family} {pFacts.Style}";
        (int Id, string Text)[] aNames =
        [
            (0, pFacts.Notice),
            (1, pFacts.Family),
            (2, pFacts.Style),
            (3, $"{pFacts.Family}-{pFacts.Style};{pFacts.Version}"),
            (4, aFull),
            (5, $"Version {pFacts.Version}"),
            (6, $"{pFacts.Family}-{pFacts.Style}".Replace(" ", "", StringComparison.Ordinal)),
        ];
        var aStrings = new Bytes();
        var b = new Bytes();
        b.U16(0);
        b.U16(aNames.Length);
        // The texts start after the 6-byte header and the 12-byte records, at 90 for seven names.
        b.U16(6 + 12 * aNames.Length);
        foreach (var (aId, aText) in aNames)
        {
            var aUtf16 = Encoding.BigEndianUnicode.GetBytes(aText);
            b.U16(3); // Windows
            b.U16(1); // Unicode, basic plane
            b.U16(0x409); // English (United States)
            b.U16(aId);
            b.U16(aUtf16.Length);
            // The offset counts from the start of the text storage, so it is taken before the text
            // is appended.
            b.U16(aStrings.Length);
            aStrings.Raw(aUtf16);
        }
        b.Raw(aStrings.ToArray());
        return b.ToArray();
    }

    private static byte[] Post()
    {
        var b = new Bytes();
        b.U32(0x00030000); // no glyph names
        b.U32(0); // upright
        b.I16(-120);
        b.I16(60); // underline position and thickness
        b.U32(0); // proportional
        for (var i = 0; i < 4; i++) b.U32(0);
        return b.ToArray();
    }

    /// <summary>A big-endian byte writer.</summary>
    private sealed class Bytes
    {
        private readonly List<byte> mData = new();

        public int Length => mData.Count;

        /// <summary>
        /// Keeps only the low 8 bits without a check; the callers here pass 0 to 255.
        /// </summary>
        public void U8(int pValue) => mData.Add((byte)pValue);

        public void U16(int pValue)
        {
            // Throwing stops the build where a cut-off value would give a damaged font, for
            // example with too many points in a glyph.
            if (pValue is < 0 or > 0xFFFF) throw new ArgumentOutOfRangeException(nameof(pValue), pValue, "A 16-bit field holds 0 to 65535.");
            mData.Add((byte)(pValue >> 8));
            mData.Add((byte)pValue);
        }

        public void I16(int pValue)
        {
            if (pValue is < short.MinValue or > short.MaxValue) throw new ArgumentOutOfRangeException(nameof(pValue), pValue, "A signed 16-bit field holds -32768 to 32767.");
            mData.Add((byte)(pValue >> 8));
            mData.Add((byte)pValue);
        }

        public void U32(uint pValue)
        {
            for (var i = 24; i >= 0; i -= 8) mData.Add((byte)(pValue >> i));
        }

        public void I64(long pValue)
        {
            for (var i = 56; i >= 0; i -= 8) mData.Add((byte)(pValue >> i));
        }

        public void Tag(string pTag)
        {
            // Writes one byte per character, so a tag must be four ASCII characters to keep the
            // directory record at 16 bytes.
            foreach (var aChar in pTag) mData.Add((byte)aChar);
        }

        public void Raw(byte[] pBytes) => mData.AddRange(pBytes);

        /// <summary>
        /// Pads by this writer's own length. Glyph offsets stay aligned in the file too, because
        /// Write starts each table on a multiple of four.
        /// </summary>
        public void Pad4()
        {
            while (mData.Count % 4 != 0) mData.Add(0);
        }

        public byte[] ToArray() => [.. mData];
    }
}
