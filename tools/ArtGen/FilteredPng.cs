/*
 * Builds a whole PNG in memory from a packed RGBA buffer. Encode writes the signature and header,
 * filters the picture row by row into one buffer, compresses that buffer as a single zlib stream
 * and ends with an empty chunk. WriteChunk frames each chunk with its length and checksum, and
 * Paeth supplies the prediction of the fifth filter. No state outlives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Platform;

namespace ArtGen;

/// <summary>
/// A PNG writer for sprite sheets: RGBA, each row with the filter (none, sub, up, average, Paeth) whose output has the
/// smallest sum of magnitudes, then zlib at its best level. Filtering makes smooth ramps and repeated shapes several
/// times smaller than the engine's plain writer, and the choice depends only on the pixels, so reruns match.
/// </summary>
internal static class FilteredPng
{
    /// <summary>
    /// Rows run from the top without padding, so pRgba needs at least pWidth * pHeight * 4 bytes; a
    /// shorter array makes the slicing throw.
    /// </summary>
    public static byte[] Encode(int pWidth, int pHeight, byte[] pRgba)
    {
        using var aOut = new MemoryStream();
        aOut.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var aHeader = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(aHeader, pWidth);
        BinaryPrimitives.WriteInt32BigEndian(aHeader.AsSpan(4), pHeight);
        // Eight bits per channel, colour type 6 (RGBA); the last three header bytes stay zero:
        // deflate, per-row filters, no interlacing.
        aHeader[8] = 8;
        aHeader[9] = 6;
        WriteChunk(aOut, "IHDR", aHeader);

        var aRow = pWidth * 4;
        var aFiltered = new byte[pHeight * (aRow + 1)];
        var aCandidate = new byte[5][];
        for (var f = 0; f < 5; f++) aCandidate[f] = new byte[aRow];
        // PNG treats the row above the first as zeros.
        var aZero = new byte[aRow];
        for (var y = 0; y < pHeight; y++)
        {
            var aCur = pRgba.AsSpan(y * aRow, aRow);
            var aPrev = y > 0 ? pRgba.AsSpan((y - 1) * aRow, aRow) : aZero;
            var aBest = 0;
            var aBestSum = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                var aDst = aCandidate[f];
                long aSum = 0;
                for (var i = 0; i < aRow; i++)
                {
                    // Predictions use the unfiltered pixels; four bytes back is the same channel
                    // of the pixel to the left.
                    int aLeft = i >= 4 ? aCur[i - 4] : 0, aUp = aPrev[i], aUpLeft = i >= 4 ? aPrev[i - 4] : 0;
                    var aPredict = f switch
                    {
                        0 => 0,
                        1 => aLeft,
                        2 => aUp,
                        3 => (aLeft + aUp) / 2,
                        _ => Paeth(aLeft, aUp, aUpLeft),
                    };
                    // The difference wraps to a byte, which the decoder undoes: 3 - 5 is stored as
                    // 254 and counts as magnitude 2.
                    var aValue = (byte)(aCur[i] - aPredict);
                    aDst[i] = aValue;
                    aSum += aValue < 128 ? aValue : 256 - aValue;
                }
                // Strictly smaller, so a tie keeps the lower filter number.
                if (aSum < aBestSum)
                {
                    aBestSum = aSum;
                    aBest = f;
                }
            }
            aFiltered[y * (aRow + 1)] = (byte)aBest;
            aCandidate[aBest].CopyTo(aFiltered, y * (aRow + 1) + 1);
        }
        using (var aData = new MemoryStream())
        {
            // Disposing the zlib stream flushes its last block and checksum, so it must happen
            // before ToArray.
            using (var aZlib = new ZLibStream(aData, CompressionLevel.SmallestSize, leaveOpen: true)) aZlib.Write(aFiltered);
            WriteChunk(aOut, "IDAT", aData.ToArray());
        }
        WriteChunk(aOut, "IEND", []);
        return aOut.ToArray();
    }

    private static int Paeth(int pA, int pB, int pC)
    {
        // With 50, 60 and 52, p is 58 and the distances are 8, 2 and 6, so 60 wins. The tie order
        // left, up, upper left must match the decoder's.
        var p = pA + pB - pC;
        var pa = Math.Abs(p - pA);
        var pb = Math.Abs(p - pB);
        var pc = Math.Abs(p - pC);
        return pa <= pb && pa <= pc ? pA : pb <= pc ? pB : pC;
    }

    private static void WriteChunk(Stream pOut, string pType, byte[] pData)
    {
        var aHead = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(aHead, pData.Length);
        for (var i = 0; i < 4; i++) aHead[4 + i] = (byte)pType[i];
        pOut.Write(aHead);
        pOut.Write(pData);
        // The checksum covers type and data but not the length; the second call continues from the
        // first.
        var aCrc = PngEncoder.Crc32(aHead.AsSpan(4, 4));
        aCrc = PngEncoder.Crc32(pData, aCrc);
        var aTail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(aTail, aCrc);
        pOut.Write(aTail);
    }
}
