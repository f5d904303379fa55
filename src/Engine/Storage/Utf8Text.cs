using System.Text;

namespace Engine.Storage;

/// <summary>Lenient UTF-8 for files and resources that may be broken.</summary>
internal static class Utf8Text
{
    private static readonly UTF8Encoding sEncoding = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>UTF-8 to text: a leading byte order mark is dropped, broken sequences become U+FFFD.</summary>
    public static string Decode(ReadOnlySpan<byte> pBytes)
    {
        if (pBytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) pBytes = pBytes[3..];
        return sEncoding.GetString(pBytes);
    }

    /// <summary>Text to UTF-8 with no byte order mark.</summary>
    public static byte[] Encode(string pText) => sEncoding.GetBytes(pText);
}
