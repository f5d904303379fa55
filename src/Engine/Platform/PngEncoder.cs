using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Platform;

/// <summary>Writes 8-bit RGBA pictures as PNG files (no filtering, zlib-compressed).</summary>
public static class PngEncoder
{
    private static readonly byte[] sSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
    private static readonly uint[] sCrcTable = MakeCrcTable();

    /// <summary>
    /// Encodes <paramref name="pRgba"/>: rows from the top, 4 bytes (red, green, blue, alpha) per pixel.
    /// Throws <see cref="ArgumentException"/> when the size is not positive or the buffer does not match it.
    /// </summary>
    public static byte[] Encode(int pWidth, int pHeight, ReadOnlySpan<byte> pRgba)
    {
        if (pWidth <= 0 || pHeight <= 0) throw new ArgumentException($"A picture of {pWidth} x {pHeight} pixels cannot be written.");
        if ((long)pWidth * pHeight * 4 != pRgba.Length)
            throw new ArgumentException($"A picture of {pWidth} x {pHeight} pixels needs {(long)pWidth * pHeight * 4} bytes, not {pRgba.Length}.");

        using var aOut = new MemoryStream();
        aOut.Write(sSignature);

        Span<byte> aHeader = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(aHeader, pWidth);
        BinaryPrimitives.WriteInt32BigEndian(aHeader[4..], pHeight);
        aHeader[8] = 8;  // bits per channel
        aHeader[9] = 6;  // colour type: RGBA
        aHeader[10] = 0; // compression: deflate
        aHeader[11] = 0; // filtering: adaptive (we use filter 0 on every row)
        aHeader[12] = 0; // no interlacing
        WriteChunk(aOut, "IHDR", aHeader);

        using (var aData = new MemoryStream())
        {
            using (var aZlib = new ZLibStream(aData, CompressionLevel.Optimal, leaveOpen: true))
            {
                var aRow = pWidth * 4;
                for (var y = 0; y < pHeight; y++)
                {
                    aZlib.WriteByte(0);
                    aZlib.Write(pRgba.Slice(y * aRow, aRow));
                }
            }
            WriteChunk(aOut, "IDAT", aData.GetBuffer().AsSpan(0, (int)aData.Length));
        }
        WriteChunk(aOut, "IEND", ReadOnlySpan<byte>.Empty);
        return aOut.ToArray();
    }

    /// <summary>The CRC-32 of PNG chunks (the one of zip and zlib's gzip).</summary>
    public static uint Crc32(ReadOnlySpan<byte> pData, uint pCrc = 0)
    {
        var aCrc = ~pCrc;
        foreach (var aByte in pData) aCrc = sCrcTable[(aCrc ^ aByte) & 0xFF] ^ (aCrc >> 8);
        return ~aCrc;
    }

    private static void WriteChunk(Stream pOut, string pType, ReadOnlySpan<byte> pData)
    {
        Span<byte> aWord = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(aWord, pData.Length);
        pOut.Write(aWord);
        Span<byte> aType = stackalloc byte[4];
        for (var i = 0; i < 4; i++) aType[i] = (byte)pType[i];
        pOut.Write(aType);
        pOut.Write(pData);
        BinaryPrimitives.WriteUInt32BigEndian(aWord, Crc32(pData, Crc32(aType)));
        pOut.Write(aWord);
    }

    private static uint[] MakeCrcTable()
    {
        var aTable = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            aTable[n] = c;
        }
        return aTable;
    }
}
