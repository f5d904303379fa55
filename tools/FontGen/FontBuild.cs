using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FontGen;

/// <summary>
/// Makes the game's font and its advance table from <see cref="Designs"/>: each design is outlined, placed so that
/// its left side bearing is the one asked for (a digit is centred in the shared digit advance), and written as a
/// TrueType file; the table lists every character's advance as a fraction of the em and the line height, which the
/// game lays texts out with.
/// </summary>
internal static class FontBuild
{
    public const string Family = "Quillrune";
    public const string Folder = "Fonts";
    public const string FontFile = Family + ".ttf";
    public const string MetricsFile = Family + ".json";

    private const int UnitsPerEm = 1000;
    private const int LineGap = 200;

    public static (byte[] Font, byte[] Metrics) Build()
    {
        var aGlyphs = Designs.All.Select(d => Place(d)).ToList();
        var aMissing = Place(Designs.Missing);
        var aFacts = new FontFacts(Family, "Regular", "1.000", $"{Family}: drawn in code by the game's font generator.", UnitsPerEm,
            Designs.Ascender + 60, Designs.Descender, LineGap, Designs.XHeight, Designs.CapHeight);
        var aFont = TrueTypeWriter.Write(aFacts, aMissing, aGlyphs);
        var aLineHeight = (aFacts.Ascender - aFacts.Descender + aFacts.LineGap) / (double)UnitsPerEm;
        return (aFont, Metrics(aGlyphs, aLineHeight));
    }

    private static FontGlyph Place(Design pDesign)
    {
        var aSketch = new Sketch(Designs.Pen);
        pDesign.Draw(aSketch);
        var aContours = Outline.Contours(aSketch.Strokes);
        var aCode = pDesign.Character;
        if (aContours.Count == 0) return new FontGlyph(aCode, pDesign.FixedAdvance > 0 ? pDesign.FixedAdvance : Designs.SpaceAdvance, aContours);
        var aXMin = aContours.Min(c => c.Min(p => p.X));
        var aXMax = aContours.Max(c => c.Max(p => p.X));
        var aWidth = aXMax - aXMin;
        int aAdvance, aLeft;
        if (pDesign.FixedAdvance > 0)
        {
            aAdvance = pDesign.FixedAdvance;
            aLeft = (aAdvance - aWidth) / 2;
        }
        else
        {
            aLeft = pDesign.Left;
            aAdvance = pDesign.Left + aWidth + pDesign.Right;
        }
        var aShift = aLeft - aXMin;
        var aPlaced = aContours.Select(c => c.Select(p => p with { X = p.X + aShift }).ToArray()).ToList();
        return new FontGlyph(aCode, aAdvance, aPlaced);
    }

    private static byte[] Metrics(List<FontGlyph> pGlyphs, double pLineHeight)
    {
        var aOrdered = pGlyphs.OrderBy(g => g.CodePoint).ToList();
        // Characters the font lacks are drawn by a fallback font in the browser; the mean advance stands in for them.
        var aDefault = aOrdered.Average(g => g.Advance) / UnitsPerEm;
        using var aStream = new MemoryStream();
        using (var aWriter = new Utf8JsonWriter(aStream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            aWriter.WriteStartObject();
            aWriter.WriteString("family", Family);
            aWriter.WriteString("file", Folder + "/" + FontFile);
            aWriter.WriteNumber("unitsPerEm", UnitsPerEm);
            aWriter.WriteNumber("lineHeight", Math.Round(pLineHeight, 3));
            aWriter.WriteNumber("defaultAdvance", Math.Round(aDefault, 3));
            aWriter.WriteStartObject("advances");
            foreach (var aGlyph in aOrdered)
                aWriter.WriteNumber(char.ConvertFromUtf32(aGlyph.CodePoint), aGlyph.Advance / (double)UnitsPerEm);
            aWriter.WriteEndObject();
            aWriter.WriteEndObject();
        }
        var aText = Encoding.UTF8.GetString(aStream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
        return Encoding.UTF8.GetBytes(aText);
    }
}
