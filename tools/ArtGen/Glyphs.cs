namespace ArtGen;

/// <summary>A letter or rune drawn as strokes on a grid 6 units tall; <see cref="Width"/> is in the same units.</summary>
internal sealed record Glyph(double Width, IReadOnlyList<(double X, double Y)[]> Strokes);

/// <summary>
/// The game's own stroke lettering: capitals built from straight lines and elliptical arcs with round ends, and a set
/// of invented rune signs for decoration and the rune pieces. Nothing comes from a font.
/// </summary>
internal static class Glyphs
{
    public const double Height = 6;

    private static readonly Dictionary<char, Glyph> sLetters = new()
    {
        [' '] = new Glyph(2, []),
        ['A'] = G(4, L(0, 6, 2, 0, 4, 6), L(0.75, 3.9, 3.25, 3.9)),
        ['D'] = G(4, Join(Arc(1.5, 3, 2.5, 3, 90, -90), L(0, 0, 0, 6, 1.5, 6))),
        ['E'] = G(3.6, L(3.6, 0, 0, 0, 0, 6, 3.6, 6), L(0, 3, 3, 3)),
        ['G'] = G(4, Join(Arc(2, 3, 2, 3, -40, -360), L(2.4, 3))),
        ['I'] = G(0, L(0, 0, 0, 6)),
        ['L'] = G(3.4, L(0, 0, 0, 6, 3.4, 6)),
        ['M'] = G(4.4, L(0, 6, 0, 0, 2.2, 3.6, 4.4, 0, 4.4, 6)),
        ['N'] = G(4, L(0, 6, 0, 0, 4, 6, 4, 0)),
        ['O'] = G(4.4, Arc(2.2, 3, 2.2, 3, 0, 360)),
        ['P'] = G(3.8, Join(L(0, 6, 0, 0, 2.2, 0), Arc(2.2, 1.6, 1.6, 1.6, -90, 90), L(0, 3.2))),
        ['R'] = G(3.8, Join(L(0, 6, 0, 0, 2.2, 0), Arc(2.2, 1.6, 1.6, 1.6, -90, 90), L(0, 3.2)), L(1.6, 3.2, 3.8, 6)),
        ['S'] = G(3.8, Join(Arc(1.9, 1.5, 1.9, 1.5, -20, -270), Arc(1.9, 4.5, 1.9, 1.5, -90, 160))),
        ['T'] = G(4, L(0, 0, 4, 0), L(2, 0, 2, 6)),
        ['U'] = G(4, Join(L(0, 0, 0, 4), Arc(2, 4, 2, 2, 180, 0), L(4, 0))),
        ['Z'] = G(3.8, L(0, 0, 3.8, 0, 0, 6, 3.8, 6)),
    };

    /// <summary>Invented rune signs, each a stave or frame with its own marks.</summary>
    public static readonly IReadOnlyList<Glyph> Runes =
    [
        G(4, L(2, 0, 2, 6), L(2, 1.2, 3.8, 2.6), L(2, 3.2, 0.2, 4.6)),
        G(4, L(0, 0, 2, 2.6, 4, 0), L(2, 2.6, 2, 6)),
        G(4, L(2, 0, 4, 3, 2, 6, 0, 3, 2, 0), L(2, 2, 2, 4)),
        G(4, L(0, 6, 0, 0), L(4, 6, 4, 0), L(0, 1.2, 4, 3), L(0, 3, 4, 4.8)),
        G(3.6, L(0.6, 0, 0.6, 6), L(0.6, 0.4, 3.6, 1.7, 0.6, 3)),
        G(4, L(0, 1.6, 2, 0, 4, 1.6), L(2, 0, 2, 6), L(0.8, 6, 3.2, 6)),
        G(4, L(2, 0, 2, 6), L(0, 1.5, 4, 4.5), L(4, 1.5, 0, 4.5)),
        G(3.6, L(0.6, 0, 0.6, 6), L(0.6, 1.4, 3.6, 3, 0.6, 4.6)),
    ];

    public static Glyph Letter(char pChar) =>
        sLetters.TryGetValue(pChar, out var aGlyph) ? aGlyph : throw new ArgumentException($"No letter \"{pChar}\" is drawn.");

    /// <summary>The width in pixels of a line of text: glyph widths plus <paramref name="pSpacing"/> units between glyphs.</summary>
    public static double Measure(string pText, double pUnit, double pSpacing) =>
        (pText.Sum(c => Letter(c).Width) + pSpacing * Math.Max(0, pText.Length - 1)) * pUnit;

    /// <summary>A line of text centred on <paramref name="pCentreX"/>, its letters from <paramref name="pTop"/> down 6 units.</summary>
    public static Shape Text(string pText, double pCentreX, double pTop, double pUnit, double pHalfWidth, double pSpacing)
    {
        var aX = pCentreX - Measure(pText, pUnit, pSpacing) / 2;
        var aParts = new List<Shape>();
        foreach (var aChar in pText)
        {
            var aGlyph = Letter(aChar);
            aParts.Add(Draw(aGlyph, aX, pTop, pUnit, pHalfWidth));
            aX += (aGlyph.Width + pSpacing) * pUnit;
        }
        return new Union(aParts);
    }

    /// <summary>One glyph with its top left at (<paramref name="pLeft"/>, <paramref name="pTop"/>).</summary>
    public static Shape Draw(Glyph pGlyph, double pLeft, double pTop, double pUnit, double pHalfWidth)
    {
        var aParts = new List<Shape>();
        foreach (var aStroke in pGlyph.Strokes)
        {
            for (var i = 1; i < aStroke.Length; i++)
            {
                aParts.Add(new Capsule(pLeft + aStroke[i - 1].X * pUnit, pTop + aStroke[i - 1].Y * pUnit,
                    pLeft + aStroke[i].X * pUnit, pTop + aStroke[i].Y * pUnit, pHalfWidth));
            }
        }
        return new Union(aParts);
    }

    /// <summary>One glyph centred on a point.</summary>
    public static Shape DrawCentred(Glyph pGlyph, double pCx, double pCy, double pUnit, double pHalfWidth) =>
        Draw(pGlyph, pCx - pGlyph.Width * pUnit / 2, pCy - Height * pUnit / 2, pUnit, pHalfWidth);

    private static Glyph G(double pWidth, params (double X, double Y)[][] pStrokes) => new(pWidth, pStrokes);

    private static (double X, double Y)[] L(params double[] pCoordinates)
    {
        var aPoints = new (double X, double Y)[pCoordinates.Length / 2];
        for (var i = 0; i < aPoints.Length; i++) aPoints[i] = (pCoordinates[2 * i], pCoordinates[2 * i + 1]);
        return aPoints;
    }

    /// <summary>Points along an elliptical arc from one angle to the other (degrees, 0 = right, 90 = down).</summary>
    private static (double X, double Y)[] Arc(double pCx, double pCy, double pRx, double pRy, double pFrom, double pTo)
    {
        var aSteps = Math.Max(8, (int)Math.Ceiling(Math.Abs(pTo - pFrom) / 6));
        var aPoints = new (double X, double Y)[aSteps + 1];
        for (var i = 0; i <= aSteps; i++)
        {
            var (aSin, aCos) = Math.SinCos((pFrom + (pTo - pFrom) * i / aSteps) * Math.PI / 180.0);
            aPoints[i] = (pCx + pRx * aCos, pCy + pRy * aSin);
        }
        return aPoints;
    }

    private static (double X, double Y)[] Join(params (double X, double Y)[][] pParts) => pParts.SelectMany(p => p).ToArray();
}
