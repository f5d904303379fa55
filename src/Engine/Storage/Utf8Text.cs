using System.Text;
using System.Text.Unicode;

namespace Engine.Storage;

/// <summary>UTF-8 for files and resources: a lenient decoder for texts shown to people, strict checks for stored records.</summary>
internal static class Utf8Text
{
    private static readonly UTF8Encoding sEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>UTF-8 to text: a leading byte order mark is dropped, broken sequences become U+FFFD.</summary>
    public static string Decode(ReadOnlySpan<byte> pBytes) => sEncoding.GetString(WithoutBom(pBytes));

    /// <summary>Text to UTF-8 with no byte order mark.</summary>
    public static byte[] Encode(string pText) => sEncoding.GetBytes(pText);

    /// <summary>The bytes without a leading byte order mark.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> pBytes) =>
        pBytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? pBytes[3..] : pBytes;

    /// <summary>
    /// True when the bytes are well-formed UTF-8 (no broken or overlong sequences, no encoded surrogates); otherwise
    /// <paramref name="pOffset"/> is the index of the first byte that is not, and <paramref name="pLine"/> its 1-based line.
    /// </summary>
    public static bool IsValid(ReadOnlySpan<byte> pBytes, out int pOffset, out int pLine)
    {
        pOffset = -1;
        pLine = 0;
        if (Utf8.IsValid(pBytes)) return true;
        var aAt = 0;
        while (aAt < pBytes.Length && System.Text.Rune.DecodeFromUtf8(pBytes[aAt..], out _, out var aUsed) == System.Buffers.OperationStatus.Done)
        {
            aAt += aUsed;
        }
        pOffset = aAt;
        pLine = pBytes[..aAt].Count((byte)'\n') + 1;
        return false;
    }
}
