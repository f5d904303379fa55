using System.Globalization;
using System.Text;

namespace ArtGen;

/// <summary>
/// Writes "Effects/RuneColours.txt": the colour the effects take for each rune id, one "id RRGGBB" a line. The
/// coloured runes (18 to 53) take their stone's colour from the rune palette; the special runes the colour their
/// picture is mostly painted in.
/// </summary>
internal static class RuneColours
{
    public const string File = "Effects/RuneColours.txt";

    /// <summary>The special runes 1 to 17, by id.</summary>
    private static readonly int[] sSpecial =
    [
        0xFFD54A, // 1 wildcard star
        0xB06CFF, // 2 colour-eating orb
        0x5A5F6A, // 3 bomb
        0x4A4E58, // 4 big bomb
        0x8A8F99, // 5 weight
        0x5EC8FF, // 6 holy water
        0xF0506E, // 7 life heart
        0x7A2638, // 8 death heart
        0xFF8A2A, // 9 exploder burst
        0xFFC83C, // 10 "2x" coin
        0x2D7BE8, // 11 row arrow
        0x24B35A, // 12 column arrow
        0x2D7BE8, // 13 row arrow of three
        0x24B35A, // 14 column arrow of three
        0xF0A020, // 15 row and column arrow
        0xF0A020, // 16 row and column arrow of three
        0x9FE8FF, // 17 crystal
    ];

    public static int Write(string pResources)
    {
        var aText = new StringBuilder("# Rune id and the colour its effects take (written by tools/ArtGen).\n");
        for (var aId = 1; aId <= sSpecial.Length; aId++) aText.Append(CultureInfo.InvariantCulture, $"{aId} {sSpecial[aId - 1]:X6}\n");
        for (var i = 0; i < RuneArt.ColouredCount; i++)
        {
            var aColour = RuneArt.ColourOf(i);
            aText.Append(CultureInfo.InvariantCulture, $"{18 + i} {Byte(aColour.R):X2}{Byte(aColour.G):X2}{Byte(aColour.B):X2}\n");
        }
        var aPath = Path.Combine(pResources, File);
        Directory.CreateDirectory(Path.GetDirectoryName(aPath)!);
        System.IO.File.WriteAllText(aPath, aText.ToString());
        return sSpecial.Length + RuneArt.ColouredCount;
    }

    private static int Byte(double pValue) => (int)Math.Round(Math.Clamp(pValue, 0.0, 1.0) * 255.0);
}
