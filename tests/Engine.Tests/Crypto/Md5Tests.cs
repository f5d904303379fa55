/*
 * Checks the engine's MD5 against known vectors and against the platform's implementation, which
 * is the reference for random data of many lengths. It covers both ways in, raw bytes and text,
 * where text is hashed as UTF-8 and returned as upper-case hex, as well as the form that writes
 * into a caller's span and the memory that a text hash allocates.
 */
using System.Text;
using Engine.Crypto;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Crypto;

public sealed class Md5Tests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void The_rfc_1321_test_vectors(string pText, string pExpected)
    {
        // The texts are plain ASCII, for which UTF-8 gives the same bytes, so the text form and
        // the byte form must agree on one digest.
        Assert.Equal(pExpected.ToUpperInvariant(), Md5.HexUpper(pText));
        Assert.Equal(Convert.FromHexString(pExpected), Md5.Hash(Encoding.ASCII.GetBytes(pText)));
    }

    [Fact]
    public void Every_length_from_0_to_200_matches_the_platform_md5()
    {
        // The fixed seed gives the same bytes on each run, so a failure named by length and round
        // can be repeated.
        var aRandom = new Random(1321);
        for (var aLength = 0; aLength <= 200; aLength++)
        {
            for (var aRound = 0; aRound < 3; aRound++)
            {
                var aData = new byte[aLength];
                aRandom.NextBytes(aData);
                Assert.True(
                    System.Security.Cryptography.MD5.HashData(aData).AsSpan().SequenceEqual(Md5.Hash(aData)),
                    $"length {aLength}, round {aRound}");
            }
        }
    }

    /// <summary>
    /// MD5 works in 64-byte blocks and ends the message with one marker byte and an 8-byte length.
    /// So 55 bytes still fit one block (55 + 1 + 8 = 64), while 56 need a second.
    /// </summary>
    [Theory]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(1_000_003)]
    public void Lengths_at_the_padding_edges_and_a_long_input_match_the_platform_md5(int pLength)
    {
        var aData = new byte[pLength];
        new Random(pLength).NextBytes(aData);
        Assert.Equal(System.Security.Cryptography.MD5.HashData(aData), Md5.Hash(aData));
    }

    [Theory]
    [InlineData("Привет, мир")]
    [InlineData("ÿ€😀")]
    [InlineData("a slightly longer text that does not fit in the stack buffer of the text hash at all, because it is long, " +
                "long, long, long, long, long, long, long, long, long, long, long, long, long, long, long, long, long, long")]
    public void HexUpper_hashes_the_utf8_bytes_as_32_upper_case_digits(string pText)
    {
        var aExpected = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(pText)));
        var aHex = Md5.HexUpper(pText);
        Assert.Equal(aExpected, aHex);
        Assert.Matches("^[0-9A-F]{32}$", aHex);
    }

    [Fact]
    public void Hash_into_a_span_writes_16_bytes_and_refuses_a_short_destination()
    {
        Span<byte> aBuffer = stackalloc byte[20];
        // The fill marks the bytes that the hash must leave alone: after 16 are written, the last
        // four of the twenty still have to be 0xAA.
        aBuffer.Fill(0xAA);
        Md5.Hash("abc"u8, aBuffer);
        Assert.Equal(Convert.FromHexString("900150983cd24fb0d6963f7d28e17f72"), aBuffer[..16].ToArray());
        Assert.Equal([0xAA, 0xAA, 0xAA, 0xAA], aBuffer[16..].ToArray());
        Assert.Throws<ArgumentException>(() => Md5.Hash("abc"u8, new byte[15]));
    }

    [Fact]
    public void A_short_text_hash_allocates_only_the_result()
    {
        // Runs once outside the measurement so that first-call costs are not counted.
        Md5.HexUpper("warm up");
        var aHex = string.Empty;
        // The result holds 64 bytes of characters plus the string's overhead. The lower bound of 1
        // below also shows that the measurement sees an allocation at all.
        var aAllocated = Allocations.Least(() => aHex = Md5.HexUpper("LEVEL_12_HIGHSCORE"));
        // The 32-character string and nothing else (object header and length included, under 100 bytes).
        Assert.InRange(aAllocated, 1, 100);
        Assert.Equal(32, aHex.Length);
    }
}
