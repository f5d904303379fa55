using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Engine.Crypto;

/// <summary>
/// MD5 (RFC 1321) in plain code, because the browser's runtime has none. For checksums and keys, not for security.
/// Hashing allocates nothing but the result (a text's UTF-8 bytes go through the stack or a pooled buffer).
/// </summary>
public static class Md5
{
    /// <summary>Bytes of a hash.</summary>
    public const int HashSize = 16;

    private const int BlockSize = 64;
    private const int StackTextLimit = 256;

    // Per-round left rotations, four per round kind.
    private static ReadOnlySpan<byte> Shifts =>
    [
        7, 12, 17, 22,
        5, 9, 14, 20,
        4, 11, 16, 23,
        6, 10, 15, 21,
    ];

    // floor(abs(sin(i + 1)) * 2^32). An array, not a span property: unoptimised code (the browser's interpreter)
    // would build a span over the constants at every call.
    private static readonly uint[] sConstants =
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    /// <summary>The 16-byte hash of <paramref name="pData"/>.</summary>
    public static byte[] Hash(ReadOnlySpan<byte> pData)
    {
        var aResult = new byte[HashSize];
        Hash(pData, aResult);
        return aResult;
    }

    /// <summary>Writes the hash of <paramref name="pData"/> into the first 16 bytes of <paramref name="pDestination"/>.</summary>
    public static void Hash(ReadOnlySpan<byte> pData, Span<byte> pDestination)
    {
        if (pDestination.Length < HashSize)
            throw new ArgumentException($"The destination needs {HashSize} bytes.", nameof(pDestination));

        uint aA = 0x67452301, aB = 0xefcdab89, aC = 0x98badcfe, aD = 0x10325476;
        var aWholeBlocks = pData.Length / BlockSize * BlockSize;
        for (var aOffset = 0; aOffset < aWholeBlocks; aOffset += BlockSize)
        {
            Compress(pData.Slice(aOffset, BlockSize), ref aA, ref aB, ref aC, ref aD);
        }

        // The tail: the remaining bytes, 0x80, zeros, then the length in bits (one or two blocks).
        Span<byte> aTail = stackalloc byte[BlockSize * 2];
        aTail.Clear();
        var aRest = pData[aWholeBlocks..];
        aRest.CopyTo(aTail);
        aTail[aRest.Length] = 0x80;
        var aTailLength = aRest.Length < BlockSize - 8 ? BlockSize : BlockSize * 2;
        BinaryPrimitives.WriteUInt64LittleEndian(aTail.Slice(aTailLength - 8), (ulong)pData.Length * 8UL);
        for (var aOffset = 0; aOffset < aTailLength; aOffset += BlockSize)
        {
            Compress(aTail.Slice(aOffset, BlockSize), ref aA, ref aB, ref aC, ref aD);
        }

        BinaryPrimitives.WriteUInt32LittleEndian(pDestination, aA);
        BinaryPrimitives.WriteUInt32LittleEndian(pDestination[4..], aB);
        BinaryPrimitives.WriteUInt32LittleEndian(pDestination[8..], aC);
        BinaryPrimitives.WriteUInt32LittleEndian(pDestination[12..], aD);
    }

    /// <summary>The hash of the UTF-8 bytes of <paramref name="pText"/> as 32 upper-case hexadecimal digits.</summary>
    public static string HexUpper(string pText)
    {
        ArgumentNullException.ThrowIfNull(pText);
        Span<byte> aHash = stackalloc byte[HashSize];
        var aByteCount = Encoding.UTF8.GetMaxByteCount(pText.Length);
        if (aByteCount > StackTextLimit) aByteCount = Encoding.UTF8.GetByteCount(pText);
        byte[]? aRented = null;
        var aBytes = aByteCount <= StackTextLimit
            ? stackalloc byte[StackTextLimit]
            : (aRented = ArrayPool<byte>.Shared.Rent(aByteCount));
        try
        {
            var aWritten = Encoding.UTF8.GetBytes(pText, aBytes);
            Hash(aBytes[..aWritten], aHash);
        }
        finally
        {
            if (aRented is not null) ArrayPool<byte>.Shared.Return(aRented);
        }
        return Convert.ToHexString(aHash);
    }

    private static void Compress(ReadOnlySpan<byte> pBlock, ref uint pA, ref uint pB, ref uint pC, ref uint pD)
    {
        Span<uint> aWords = stackalloc uint[16];
        for (var i = 0; i < 16; i++) aWords[i] = BinaryPrimitives.ReadUInt32LittleEndian(pBlock.Slice(i * 4, 4));

        uint aA = pA, aB = pB, aC = pC, aD = pD;
        var aConstants = sConstants;
        var aShifts = Shifts;
        for (var i = 0; i < 64; i++)
        {
            uint aF;
            int aIndex;
            switch (i >> 4)
            {
                case 0:
                    aF = (aB & aC) | (~aB & aD);
                    aIndex = i;
                    break;
                case 1:
                    aF = (aD & aB) | (~aD & aC);
                    aIndex = (5 * i + 1) & 15;
                    break;
                case 2:
                    aF = aB ^ aC ^ aD;
                    aIndex = (3 * i + 5) & 15;
                    break;
                default:
                    aF = aC ^ (aB | ~aD);
                    aIndex = (7 * i) & 15;
                    break;
            }
            var aRotated = BitOperations.RotateLeft(aA + aF + aConstants[i] + aWords[aIndex], aShifts[((i >> 4) << 2) | (i & 3)]);
            aA = aD;
            aD = aC;
            aC = aB;
            aB += aRotated;
        }
        pA += aA;
        pB += aB;
        pC += aC;
        pD += aD;
    }
}
