namespace ArtGen;

/// <summary>The start-up logos, drawn at the reference screen size.</summary>
internal static class Logos
{
    public const int Width = 1366;
    public const int Height = 768;
    private const double CentreX = Width / 2.0;

    /// <summary>The studio mark: a cut gem with a rune on its table, over a spaced-out word mark.</summary>
    public static Canvas Studio()
    {
        var aCanvas = new Canvas(Width, Height, Rgb.Hex(0x0B0D14));
        const double aCx = CentreX, aCy = 318;

        // A faint orbit with three coral beads at the gem's lower corners and its top.
        aCanvas.Fill(new Circle(aCx, aCy, 212).Minus(new Circle(aCx, aCy, 206)), Rgb.Hex(0x1C2336));
        foreach (var aAngle in new[] { -90.0, 30.0, 150.0 })
        {
            var (aX, aY) = Geometry.OnCircle(aCx, aCy, 209, aAngle);
            aCanvas.Fill(Polygon.Regular(aX, aY, 11, 4, -90), Rgb.Hex(0xE8725C));
        }

        // The gem: a dark rim, six facets lit from the top left, a bright table.
        aCanvas.Fill(Polygon.Regular(aCx, aCy, 170, 6, -90), Rgb.Hex(0x0E3A3D));
        int[] aFacetShades = [0x2FB3AA, 0x1F8C86, 0x166B69, 0x1A7874, 0x2A9E97, 0x45CBBF];
        for (var i = 0; i < 6; i++)
        {
            var aFrom = Geometry.OnCircle(aCx, aCy, 156, -90 + 60 * i);
            var aTo = Geometry.OnCircle(aCx, aCy, 156, -30 + 60 * i);
            aCanvas.Fill(new Polygon([(aCx, aCy), aFrom, aTo]), Rgb.Hex(aFacetShades[i]));
        }
        aCanvas.Fill(Polygon.Regular(aCx, aCy, 86, 6, -90), Rgb.Hex(0x66DDD0));
        aCanvas.Fill(Glyphs.DrawCentred(Glyphs.Runes[0], aCx, aCy, 15, 7.5), Rgb.Hex(0x0B2A2E));
        aCanvas.Fill(Polygon.Star(aCx - 78, aCy - 92, 17, 4, 4, -90), Rgb.Hex(0xE8FFFB));

        // The word mark and a short coral rule under it.
        aCanvas.Fill(Glyphs.Text("STUDIO", CentreX, 562, 9, 5, 3.4), Rgb.Hex(0xE9EDF3));
        aCanvas.Fill(new Capsule(CentreX - 70, 646, CentreX + 70, 646, 2.5), Rgb.Hex(0xE8725C));
        return aCanvas;
    }

    /// <summary>The title card: a row of rune pieces, the title, a subtitle and a band of runes along the bottom.</summary>
    public static Canvas Title()
    {
        var aCanvas = new Canvas(Width, Height, Rgb.Hex(0x0F1128));
        const double aCy = Height / 2.0;

        // Two thin hexagon frames far behind everything, and dim sparkles placed by a fixed seed.
        aCanvas.Fill(Polygon.Regular(CentreX, aCy, 540, 6, -90).Minus(Polygon.Regular(CentreX, aCy, 526, 6, -90)), Rgb.Hex(0x171A3B));
        aCanvas.Fill(Polygon.Regular(CentreX, aCy, 450, 6, -90).Minus(Polygon.Regular(CentreX, aCy, 442, 6, -90)), Rgb.Hex(0x141734));
        var aSeed = 0x5EED1234u;
        for (var i = 0; i < 46; i++)
        {
            var aX = 20 + Next(ref aSeed) % (Width - 40);
            var aY = 20 + Next(ref aSeed) % (Height - 40);
            var aSize = 3 + Next(ref aSeed) % 6;
            if ((aY is > 130 and < 560 && aX is > 120 and < 1246) || aY is > 615 and < 710) continue; // keep the middle and the band clear
            aCanvas.Fill(Polygon.Star(aX, aY, aSize, aSize * 0.3, 4, -90), Rgb.Hex(i % 3 == 0 ? 0x3D4380 : 0x2A2F5E));
        }

        // The six rune pieces: each its own shape, colour and sign.
        (Func<double, double, double, Shape> Make, int Rim, int Base, int Light)[] aPieces =
        [
            ((x, y, r) => new Circle(x, y, r * 0.9), 0x5A1414, 0xE0483E, 0xFF7A6B),
            ((x, y, r) => Polygon.Regular(x, y, r * 1.05, 4, -90), 0x112A5A, 0x3C7BE0, 0x77A8FF),
            ((x, y, r) => Polygon.Regular(x, y + r * 0.15, r * 1.1, 3, -90), 0x114A1E, 0x3DBE5A, 0x7BE58F),
            ((x, y, r) => Polygon.Regular(x, y, r * 0.95, 6, -90), 0x5A4210, 0xF2C33A, 0xFFE07A),
            ((x, y, r) => Polygon.Regular(x, y, r * 1.0, 4, -45), 0x35124F, 0x9B4FD6, 0xC58BFF),
            ((x, y, r) => Polygon.Star(x, y + r * 0.05, r * 1.05, r * 0.6, 5, -90), 0x5A2A0A, 0xF08A2E, 0xFFB978),
        ];
        const double aPieceY = 205, aPieceRadius = 44, aPieceStep = 128;
        for (var i = 0; i < aPieces.Length; i++)
        {
            var aX = CentreX + (i - (aPieces.Length - 1) / 2.0) * aPieceStep;
            var (aMake, aRim, aBase, aLight) = aPieces[i];
            var aBody = aMake(aX, aPieceY, aPieceRadius);
            aCanvas.Fill(new Offset(aMake(aX, aPieceY, aPieceRadius * 1.16), 0, 5), Rgb.Hex(0x07081A));
            aCanvas.Fill(aMake(aX, aPieceY, aPieceRadius * 1.16), Rgb.Hex(aRim));
            aCanvas.Fill(aBody, Rgb.Hex(aBase));
            aCanvas.Fill(new Offset(aMake(aX, aPieceY, aPieceRadius * 0.6), -aPieceRadius * 0.12, -aPieceRadius * 0.16).Within(aBody), Rgb.Hex(aLight));
            var aSignY = aPieceY + (i == 2 ? aPieceRadius * 0.2 : 0);
            aCanvas.Fill(Glyphs.DrawCentred(Glyphs.Runes[i + 1], aX, aSignY, aPieceRadius * 0.11, 3.2), Rgb.Hex(aRim));
        }

        // The title: shadow, dark outline, gold letters with a lighter upper half.
        const double aUnit = 18, aStroke = 9.5, aSpacing = 1.7, aTop = 304;
        var aTitle = Glyphs.Text("RUNE PUZZLE", CentreX, aTop, aUnit, aStroke, aSpacing);
        var aThick = Glyphs.Text("RUNE PUZZLE", CentreX, aTop, aUnit, aStroke + 5, aSpacing);
        aCanvas.Fill(new Offset(aThick, 6, 8), Rgb.Hex(0x05060F));
        aCanvas.Fill(aThick, Rgb.Hex(0x3A2254));
        aCanvas.Fill(aTitle, Rgb.Hex(0xE9A93A));
        aCanvas.Fill(aTitle.Within(new Rect(0, 0, Width, aTop + 2.7 * aUnit)), Rgb.Hex(0xFFD873));

        // The subtitle between two rules ending in small diamonds.
        const double aSubTop = 478, aSubUnit = 7.5, aSubSpacing = 3.2;
        var aSubHalf = Glyphs.Measure("GAME", aSubUnit, aSubSpacing) / 2;
        var aRuleY = aSubTop + Glyphs.Height * aSubUnit / 2;
        aCanvas.Fill(Glyphs.Text("GAME", CentreX, aSubTop, aSubUnit, 3.8, aSubSpacing), Rgb.Hex(0x7FD8E8));
        foreach (var aSide in new[] { -1.0, 1.0 })
        {
            aCanvas.Fill(new Capsule(CentreX + aSide * (aSubHalf + 40), aRuleY, CentreX + aSide * 330, aRuleY, 2), Rgb.Hex(0x3E4A8A));
            aCanvas.Fill(Polygon.Regular(CentreX + aSide * (aSubHalf + 26), aRuleY, 7, 4, -90), Rgb.Hex(0x7FD8E8));
        }

        // A band of runes along the bottom.
        const double aBandTop = 648, aBandUnit = 5, aBandStep = 62;
        aCanvas.Fill(new Capsule(60, aBandTop - 18, Width - 60, aBandTop - 18, 1.5), Rgb.Hex(0x262B62));
        aCanvas.Fill(new Capsule(60, aBandTop + 48, Width - 60, aBandTop + 48, 1.5), Rgb.Hex(0x262B62));
        var aCount = (int)((Width - 160) / aBandStep) + 1;
        var aFirst = CentreX - (aCount - 1) * aBandStep / 2;
        for (var i = 0; i < aCount; i++)
        {
            var aSign = Glyphs.Runes[(i * 3) % Glyphs.Runes.Count];
            aCanvas.Fill(Glyphs.DrawCentred(aSign, aFirst + i * aBandStep, aBandTop + 15, aBandUnit, 2.4), Rgb.Hex(0x353B82));
        }
        return aCanvas;
    }

    /// <summary>A small xorshift step: the same sparkles on every run and every machine.</summary>
    private static uint Next(ref uint pState)
    {
        pState ^= pState << 13;
        pState ^= pState >> 17;
        pState ^= pState << 5;
        return pState;
    }
}
