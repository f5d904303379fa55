namespace ArtGen;

/// <summary>
/// The rune pieces of the board, each in a 96 x 96 cell: the 36 coloured runes (six outlines times six signs cut
/// through the stone, each pair of outline and sign once, each with its own colour), the 17 special runes, the
/// overlays of the five modifiers and the two shine animations.
/// </summary>
internal static class RuneArt
{
    public const int Cell = 96;
    private const double C = Cell / 2.0;
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Black = Rgb.Hex(0x000000);

    /// <summary>Twelve hues around the wheel, 30 degrees apart.</summary>
    private static readonly int[] sHues =
    [
        0xE53935, 0xF57C00, 0xFDD835, 0x8BC34A, 0x2E9E44, 0x17A398,
        0x29B6F6, 0x1E63D6, 0x5E4BD8, 0x9B3FD6, 0xD63AAF, 0xF06292,
    ];

    public const int ColouredCount = 36;

    /// <summary>The outline (0 to 5) of coloured rune <paramref name="pIndex"/> (0 for the first coloured id).</summary>
    public static int OutlineOf(int pIndex) => pIndex % 6;

    /// <summary>The sign (0 to 5) cut into coloured rune <paramref name="pIndex"/>: every outline carries each sign once.</summary>
    public static int SignOf(int pIndex) => (pIndex / 6 + pIndex % 6) % 6;

    /// <summary>
    /// The colour of coloured rune <paramref name="pIndex"/>: a vivid, light or deep shade (by dozen) of a hue. Hues step
    /// by 7 of the 12, so neighbouring runes differ most, and each dozen starts 4 further on, so that the three runes of
    /// one hue never share an outline either.
    /// </summary>
    public static Rgb ColourOf(int pIndex)
    {
        var aHue = Rgb.Hex(sHues[(pIndex * 7 + pIndex / 12 * 4) % 12]);
        return (pIndex / 12) switch
        {
            0 => aHue,
            1 => ShapeKit.Mix(aHue, White, 0.4),
            _ => ShapeKit.Mix(aHue, Black, 0.45),
        };
    }

    private static Shape Outline(int pOutline) => pOutline switch
    {
        0 => new Circle(C, C, 42),
        1 => Polygon.Regular(C, C, 46, 4, -90),
        2 => Polygon.Regular(C, C + 7, 50, 3, -90),
        3 => Polygon.Regular(C, C, 44, 6, 0),
        4 => new Polygon([(C - 38, C - 40), (C + 38, C - 40), (C + 40, C + 4), (C, C + 44), (C - 40, C + 4)]),
        _ => new Union([new Circle(C, C - 22, 21), new Circle(C, C + 22, 21), new Circle(C - 22, C, 21), new Circle(C + 22, C, 21), new Circle(C, C, 24)]),
    };

    /// <summary>The centre and unit of the sign inside each outline (the triangle's sits low and small).</summary>
    private static (double Cy, double Unit) SignPlace(int pOutline) => pOutline switch
    {
        2 => (C + 13, 5.2),
        4 => (C - 2, 5.8),
        _ => (C, 6.2),
    };

    /// <summary>Coloured rune <paramref name="pIndex"/> (0 to 35).</summary>
    public static SpriteCanvas Coloured(int pIndex)
    {
        var aOutline = OutlineOf(pIndex);
        var aColour = ColourOf(pIndex);
        var (aSignY, aUnit) = SignPlace(aOutline);
        var aGlyph = Glyphs.Runes[SignOf(pIndex)];
        var aCut = Glyphs.DrawCentred(aGlyph, C, aSignY, aUnit, 4.0);
        var aEngraving = Glyphs.DrawCentred(aGlyph, C, aSignY, aUnit, 6.0);
        var aShape = Outline(aOutline);
        var aDeep = pIndex / 12 == 2;
        var aRim = aDeep ? ShapeKit.Mix(aColour, White, 0.55) : ShapeKit.Mix(aColour, Black, 0.5);
        // The sign is inlaid, not cut through: the stone stays whole, so the sign keeps its colour on any square. A
        // light stone carries a dark sign in a pale groove, a darker one a pale sign in a dark groove.
        var aLightStone = Luminance(aColour) > 0.33;
        var aInlay = aLightStone ? Rgb.Hex(0x1C1526) : Rgb.Hex(0xFFF8E6);
        var aGroove = aLightStone ? ShapeKit.Mix(aColour, White, 0.6) : ShapeKit.Mix(aColour, Black, 0.65);
        var aCanvas = new SpriteCanvas(Cell, Cell);
        aCanvas.Fill(aShape, aRim);
        aCanvas.Fill(Transformed.Scale(aShape, C, C, 0.86),
            ShapeKit.Diagonal(ShapeKit.Mix(aColour, White, 0.35), ShapeKit.Mix(aColour, Black, 0.2), C - 40, C - 40, 80));
        aCanvas.Fill(new Ellipse(C - 14, C - 20, 18, 10).Within(Transformed.Scale(aShape, C, C, 0.8)).Minus(aEngraving), White, 0.3);
        aCanvas.Fill(aEngraving.Within(aShape), aGroove);
        aCanvas.Fill(aCut.Within(aShape), aInlay);
        return aCanvas;
    }

    /// <summary>The relative luminance of a colour (0 black to 1 white).</summary>
    public static double Luminance(Rgb pColour)
    {
        static double Linear(double pChannel) => pChannel <= 0.04045 ? pChannel / 12.92 : Math.Pow((pChannel + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(pColour.R) + 0.7152 * Linear(pColour.G) + 0.0722 * Linear(pColour.B);
    }

    /// <summary>A pale ring round a dark piece, so it stands out on the board's dark floor.</summary>
    private static void Halo(SpriteCanvas pCanvas, Shape pShape, double pCx, double pCy, double pGrow)
    {
        pCanvas.Fill(Transformed.Scale(pShape, pCx, pCy, pGrow), Rgb.Hex(0xE6ECF8));
    }

    /// <summary>Special rune <paramref name="pId"/> (1 to 17).</summary>
    public static SpriteCanvas Special(int pId)
    {
        var aCanvas = new SpriteCanvas(Cell, Cell);
        switch (pId)
        {
            case 1: Wildcard(aCanvas); break;
            case 2: ColourEater(aCanvas); break;
            case 3: Bomb(aCanvas, false); break;
            case 4: Bomb(aCanvas, true); break;
            case 5: Weight(aCanvas); break;
            case 6: HolyWater(aCanvas); break;
            case 7: Heart(aCanvas, Rgb.Hex(0x3DDC6A), false); break;
            case 8: Heart(aCanvas, Rgb.Hex(0xB478E4), true); break;
            case 9: Burst(aCanvas); break;
            case 10: Double(aCanvas); break;
            case 11: ArrowGem(aCanvas, true, false, 1); break;
            case 12: ArrowGem(aCanvas, false, true, 1); break;
            case 13: ArrowGem(aCanvas, true, false, 3); break;
            case 14: ArrowGem(aCanvas, false, true, 3); break;
            case 15: ArrowGem(aCanvas, true, true, 1); break;
            case 16: ArrowGem(aCanvas, true, true, 3); break;
            case 17: Crystal(aCanvas); break;
            default: throw new ArgumentOutOfRangeException(nameof(pId));
        }
        return aCanvas;
    }

    /// <summary>A glossy disc: dark rim, lit body, highlight.</summary>
    private static void Disc(SpriteCanvas pCanvas, double pCx, double pCy, double pR, Rgb pColour)
    {
        pCanvas.Fill(new Circle(pCx, pCy, pR), ShapeKit.Mix(pColour, Black, 0.55));
        pCanvas.Fill(new Circle(pCx, pCy, pR * 0.88), ShapeKit.Diagonal(ShapeKit.Mix(pColour, White, 0.35), ShapeKit.Mix(pColour, Black, 0.25), pCx - pR, pCy - pR, 2 * pR));
        pCanvas.Fill(new Ellipse(pCx - pR * 0.32, pCy - pR * 0.45, pR * 0.42, pR * 0.24), White, 0.35);
    }

    private static void Wildcard(SpriteCanvas pCanvas)
    {
        // A star of eight points in all the hues, a white core.
        pCanvas.Fill(Polygon.Star(C, C, 46, 26, 8, -90), Rgb.Hex(0x2A2440));
        for (var i = 0; i < 8; i++)
        {
            var aTip = Geometry.OnCircle(C, C, 42, -90 + 45 * i);
            var aLeft = Geometry.OnCircle(C, C, 23, -90 + 45 * i - 22.5);
            var aRight = Geometry.OnCircle(C, C, 23, -90 + 45 * i + 22.5);
            pCanvas.Fill(new Polygon([(C, C), aLeft, aTip, aRight]), Rgb.Hex(sHues[i * 3 % 12]));
        }
        pCanvas.Fill(new Circle(C, C, 15), Rgb.Hex(0xFFFFFF));
        pCanvas.Fill(Polygon.Star(C, C, 11, 3, 4, -90), Rgb.Hex(0xFFE58A));
    }

    private static void ColourEater(SpriteCanvas pCanvas)
    {
        // A dark orb with a swirl of pale light: it swallows a whole colour.
        pCanvas.Glow(C, C, 47, Rgb.Hex(0xC7B8FF), 0.6);
        Disc(pCanvas, C, C, 36, Rgb.Hex(0x2B2159));
        for (var k = 0; k < 3; k++)
        {
            var aPoints = new List<(double X, double Y)>();
            for (var s = 0; s <= 16; s++)
            {
                var aAngle = 120 * k + s * 14.0;
                aPoints.Add(Geometry.OnCircle(C, C, 6 + s * 1.6, aAngle));
            }
            pCanvas.Fill(ShapeKit.Strokes(2.6, aPoints.ToArray()), Rgb.Hex(0xE6DEFF));
        }
        pCanvas.Fill(new Circle(C, C, 5), Rgb.Hex(0xFFFFFF));
    }

    private static void Bomb(SpriteCanvas pCanvas, bool pBig)
    {
        // Low enough in its cell that the fuse and the spark's glow stay inside it.
        var aR = pBig ? 34.0 : 30.0;
        var aCy = C + (pBig ? 9 : 12);
        Halo(pCanvas, new Circle(C, aCy, aR), C, aCy, 1.08);
        Disc(pCanvas, C, aCy, aR, pBig ? Rgb.Hex(0xB03A34) : Rgb.Hex(0x6C7890));
        if (pBig)
        {
            pCanvas.Fill(new Rect(C - aR, aCy - 4, C + aR, aCy + 4).Within(new Circle(C, aCy, aR * 0.88)), Rgb.Hex(0xFFD04A));
        }
        pCanvas.Fill(new Rect(C - 8, aCy - aR - 6, C + 8, aCy - aR + 5), Rgb.Hex(0x3A3E46));
        pCanvas.Fill(new Rect(C - 6.5, aCy - aR - 4.5, C + 6.5, aCy - aR + 3.5), Rgb.Hex(0xC4CAD4));
        pCanvas.Fill(ShapeKit.Strokes(2.4, (C, aCy - aR - 6), (C + 5, aCy - aR - 11), (C + 12, aCy - aR - 13)), Rgb.Hex(0xD8A866));
        var (aSx, aSy) = (C + 14, aCy - aR - 13);
        pCanvas.Glow(aSx, aSy, 9, Rgb.Hex(0xFFD24A), 0.9);
        pCanvas.Fill(Polygon.Star(aSx, aSy, 8, 3, pBig ? 6 : 4, -90), Rgb.Hex(0xFFF3B0));
        if (pBig) pCanvas.Fill(Polygon.Star(C - 16, aCy - 6, 6, 2, 4, -90), Rgb.Hex(0xFFE0D0), 0.9);
    }

    private static void Weight(SpriteCanvas pCanvas)
    {
        // An iron weight: a trapezoid body with a ring handle, a heavy bar on its face.
        var aBody = new Polygon([(C - 24, C - 12), (C + 24, C - 12), (C + 37, C + 36), (C - 37, C + 36)]);
        pCanvas.Fill(ShapeKit.Ring(C, C - 26, 15.5, 5.5), Rgb.Hex(0xE6ECF8));
        Halo(pCanvas, aBody, C, C + 12, 1.08);
        pCanvas.Fill(ShapeKit.Ring(C, C - 26, 14, 7), Rgb.Hex(0x8A93A0));
        pCanvas.Fill(aBody, Rgb.Hex(0x3A4048));
        pCanvas.Fill(Transformed.Scale(aBody, C, C + 12, 0.88), ShapeKit.Vertical(Rgb.Hex(0xD4DBE4), Rgb.Hex(0x7A8492), C - 12, C + 36));
        pCanvas.Fill(new RoundRect(C - 17, C + 6, C + 17, C + 18, 4), Rgb.Hex(0x2B3036));
    }

    private static void HolyWater(SpriteCanvas pCanvas)
    {
        // A drop of clear blue water with a small bright star inside.
        var aDrop = new Union([new Circle(C, C + 12, 30), new Polygon([(C, C - 44), (C - 26, C - 2), (C + 26, C - 2)])]);
        pCanvas.Fill(aDrop, Rgb.Hex(0x0D3F7A));
        pCanvas.Fill(Transformed.Scale(aDrop, C, C + 6, 0.86), ShapeKit.Vertical(Rgb.Hex(0x9EE6FF), Rgb.Hex(0x1C7FD6), C - 36, C + 40));
        pCanvas.Fill(new Ellipse(C - 12, C + 4, 6, 12), White, 0.45);
        pCanvas.Fill(Polygon.Star(C + 6, C + 16, 10, 3, 4, -90), Rgb.Hex(0xFFFFFF));
    }

    private static Shape HeartShape(double pCx, double pCy, double pS) =>
        new Union([
            new Circle(pCx - 17 * pS, pCy - 10 * pS, 19 * pS), new Circle(pCx + 17 * pS, pCy - 10 * pS, 19 * pS),
            new Polygon([(pCx - 35 * pS, pCy - 4 * pS), (pCx + 35 * pS, pCy - 4 * pS), (pCx, pCy + 36 * pS)]),
        ]);

    private static void Heart(SpriteCanvas pCanvas, Rgb pColour, bool pBroken)
    {
        var aHeart = HeartShape(C, C + 2, 1.15);
        var aCrack = ShapeKit.Strokes(2.6, (C + 2, C - 26), (C - 6, C - 8), (C + 6, C + 4), (C - 2, C + 22));
        if (pBroken) Halo(pCanvas, aHeart, C, C, 1.06);
        pCanvas.Fill(aHeart, ShapeKit.Mix(pColour, Black, 0.55));
        pCanvas.Fill(Transformed.Scale(aHeart, C, C, 0.86),
            ShapeKit.Diagonal(ShapeKit.Mix(pColour, White, 0.35), ShapeKit.Mix(pColour, Black, 0.2), C - 40, C - 40, 80));
        // The crack is drawn dark across the heart (not cut through it, so it keeps its colour on any square).
        if (pBroken) pCanvas.Fill(aCrack.Within(aHeart), Rgb.Hex(0x24122E));
        pCanvas.Fill(new Ellipse(C - 20, C - 16, 9, 6), White, 0.4);
        if (!pBroken)
        {
            // A plus: one more life.
            pCanvas.Fill(new Rect(C - 4, C - 10, C + 4, C + 14), White, 0.9);
            pCanvas.Fill(new Rect(C - 12, C - 2, C + 12, C + 6), White, 0.9);
        }
    }

    private static void Burst(SpriteCanvas pCanvas)
    {
        pCanvas.Fill(Polygon.Star(C, C, 46, 28, 12, -90), Rgb.Hex(0x7A2A05));
        pCanvas.Fill(Polygon.Star(C, C, 40, 25, 12, -90), ShapeKit.Diagonal(Rgb.Hex(0xFFC24A), Rgb.Hex(0xE2560E), C - 40, C - 40, 80));
        pCanvas.Fill(new Circle(C, C, 16), Rgb.Hex(0xFFF0B8));
        pCanvas.Fill(Polygon.Star(C, C, 12, 4, 6, -90), Rgb.Hex(0xFF8A1C));
    }

    private static void Double(SpriteCanvas pCanvas)
    {
        // A gold coin with "2x" in the game's own strokes.
        Disc(pCanvas, C, C, 42, Rgb.Hex(0xE0A81E));
        pCanvas.Fill(ShapeKit.Ring(C, C, 34, 31), Rgb.Hex(0x8A5A0A), 0.7);
        var aTwo = ShapeKit.Strokes(4, (C - 24, C - 8), (C - 19, C - 15), (C - 11, C - 15), (C - 6, C - 9), (C - 8, C - 2), (C - 24, C + 14), (C - 5, C + 14));
        var aX = new Union([new Capsule(C + 3, C - 3, C + 21, C + 14, 4), new Capsule(C + 21, C - 3, C + 3, C + 14, 4)]);
        pCanvas.Fill(new Offset(new Union([aTwo, aX]), 1.5, 2), Rgb.Hex(0x6B4306));
        pCanvas.Fill(new Union([aTwo, aX]), Rgb.Hex(0xFFF6D0));
    }

    private static void ArrowGem(SpriteCanvas pCanvas, bool pRow, bool pColumn, int pCount)
    {
        // An octagonal gem, blue for rows, green for columns, amber for both; white arrows show what it clears.
        var aColour = pRow && pColumn ? Rgb.Hex(0xF0A020) : pRow ? Rgb.Hex(0x2D7BE8) : Rgb.Hex(0x24B35A);
        var aGem = Polygon.Regular(C, C, 44, 8, 22.5);
        pCanvas.Fill(aGem, ShapeKit.Mix(aColour, Black, 0.55));
        pCanvas.Fill(Transformed.Scale(aGem, C, C, 0.87), ShapeKit.Diagonal(ShapeKit.Mix(aColour, White, 0.35), ShapeKit.Mix(aColour, Black, 0.2), C - 40, C - 40, 80));
        var aArrows = new List<Shape>();
        var aOffsets = pCount == 3 ? new[] { -13.0, 0, 13 } : [0.0];
        foreach (var aOff in aOffsets)
        {
            var aHalf = pCount == 3 ? 2.6 : 3.6;
            var aHead = pCount == 3 ? 7.0 : 10.0;
            if (pRow)
            {
                aArrows.Add(ShapeKit.Arrow(C, C + aOff, C + 34, C + aOff, aHalf, aHead, aHead * 1.2));
                aArrows.Add(ShapeKit.Arrow(C, C + aOff, C - 34, C + aOff, aHalf, aHead, aHead * 1.2));
            }
            if (pColumn)
            {
                aArrows.Add(ShapeKit.Arrow(C + aOff, C, C + aOff, C + 34, aHalf, aHead, aHead * 1.2));
                aArrows.Add(ShapeKit.Arrow(C + aOff, C, C + aOff, C - 34, aHalf, aHead, aHead * 1.2));
            }
        }
        var aAll = new Union(aArrows);
        pCanvas.Fill(new Offset(aAll, 1.5, 2), ShapeKit.Mix(aColour, Black, 0.6), 0.8);
        pCanvas.Fill(aAll, White);
    }

    private static void Crystal(SpriteCanvas pCanvas)
    {
        // A tall faceted crystal, pale teal with bright facets.
        var aOutline = new Polygon([(C, C - 46), (C + 26, C - 18), (C + 26, C + 18), (C, C + 46), (C - 26, C + 18), (C - 26, C - 18)]);
        pCanvas.Fill(aOutline, Rgb.Hex(0x0E4A52));
        pCanvas.Fill(new Polygon([(C, C - 40), (C + 21, C - 16), (C, C - 4)]), Rgb.Hex(0x9FF5EC));
        pCanvas.Fill(new Polygon([(C, C - 40), (C - 21, C - 16), (C, C - 4)]), Rgb.Hex(0xD8FFFA));
        pCanvas.Fill(new Polygon([(C - 21, C - 16), (C, C - 4), (C, C + 40), (C - 21, C + 16)]), Rgb.Hex(0x5FD6CB));
        pCanvas.Fill(new Polygon([(C + 21, C - 16), (C, C - 4), (C, C + 40), (C + 21, C + 16)]), Rgb.Hex(0x2BA79E));
        pCanvas.Fill(Polygon.Star(C - 10, C - 22, 7, 2, 4, -90), White);
    }

    /// <summary>The names of the modifier overlays by bit number (modifier 2^k is overlay k).</summary>
    public static readonly string[] ModifierNames = ["0_VertMatcher", "1_HorizMatcher", "2_ClearColumn", "3_ClearRow", "4_Bomb"];

    public const int ModifierFrames = 4;

    /// <summary>Frame <paramref name="pFrame"/> of the overlay of modifier bit <paramref name="pBit"/>; the frames pulse in brightness.</summary>
    public static SpriteCanvas Modifier(int pBit, int pFrame)
    {
        var aCanvas = new SpriteCanvas(Cell, Cell);
        var aGlow = new[] { 0.55, 0.8, 1.0, 0.8 }[pFrame % 4];
        switch (pBit)
        {
            case 0:
            case 1:
            {
                // The rune is shrunk inside; chevrons above and below it (or at its sides) and a thin frame.
                var aVertical = pBit == 0;
                var aGold = Rgb.Hex(0xFFD65A);
                aCanvas.Fill(ShapeKit.Ring(C, C, 34, 31), aGold, 0.5 * aGlow);
                foreach (var aSide in new[] { -1.0, 1.0 })
                {
                    for (var k = 0; k < 2; k++)
                    {
                        var aD = 34 + k * 9;
                        Shape aChevron = aVertical
                            ? ShapeKit.Strokes(3, (C - 11, C + aSide * (aD - 7)), (C, C + aSide * aD), (C + 11, C + aSide * (aD - 7)))
                            : ShapeKit.Strokes(3, (C + aSide * (aD - 7), C - 11), (C + aSide * aD, C), (C + aSide * (aD - 7), C + 11));
                        aCanvas.Fill(aChevron, k == 0 ? aGold : White, aGlow);
                    }
                }
                break;
            }
            case 2:
            case 3:
            {
                // A beam of light through the rune along the line it will clear.
                var aColumn = pBit == 2;
                var aBeam = aColumn ? new RoundRect(C - 9, 2, C + 9, Cell - 2, 8) : new RoundRect(2, C - 9, Cell - 2, C + 9, 8);
                aCanvas.Fill(aBeam, Rgb.Hex(0xFFFFFF), 0.35 * aGlow);
                var aCore = aColumn ? new RoundRect(C - 3, 6, C + 3, Cell - 6, 3) : new RoundRect(6, C - 3, Cell - 6, C + 3, 3);
                aCanvas.Fill(aCore, Rgb.Hex(0xFFFFFF), 0.8 * aGlow);
                var aTips = aColumn
                    ? new Union([new Polygon([(C, 0), (C - 10, 14), (C + 10, 14)]), new Polygon([(C, Cell), (C - 10, Cell - 14), (C + 10, Cell - 14)])])
                    : new Union([new Polygon([(0, C), (14, C - 10), (14, C + 10)]), new Polygon([(Cell, C), (Cell - 14, C - 10), (Cell - 14, C + 10)])]);
                aCanvas.Fill(aTips, Rgb.Hex(0xFFF3A8), aGlow);
                break;
            }
            default:
            {
                // A small lit bomb sitting on the rune's lower right.
                const double aCx = C + 22, aCy = C + 22;
                aCanvas.Fill(new Circle(aCx, aCy, 20), Rgb.Hex(0x14161A));
                aCanvas.Fill(new Circle(aCx, aCy, 17), ShapeKit.Diagonal(Rgb.Hex(0x6A707C), Rgb.Hex(0x272A30), aCx - 17, aCy - 17, 34));
                aCanvas.Fill(new Ellipse(aCx - 6, aCy - 8, 6, 3.5), White, 0.4);
                aCanvas.Fill(ShapeKit.Strokes(2, (aCx + 8, aCy - 15), (aCx + 14, aCy - 22)), Rgb.Hex(0xB58A52));
                aCanvas.Glow(aCx + 15, aCy - 24, 10, Rgb.Hex(0xFFC23A), aGlow);
                aCanvas.Fill(Polygon.Star(aCx + 15, aCy - 24, 6 + 2 * aGlow, 2, 4, -90 + 20 * pFrame), Rgb.Hex(0xFFF6C0), aGlow);
                break;
            }
        }
        return aCanvas;
    }

    public const int ShineFrames = 6;

    /// <summary>
    /// Frame <paramref name="pFrame"/> of rune shine <paramref name="pSet"/>: set 0 a sparkle that flares and fades at
    /// the upper left, set 1 a ring of light that widens and fades.
    /// </summary>
    public static SpriteCanvas Shine(int pSet, int pFrame)
    {
        var aCanvas = new SpriteCanvas(Cell, Cell);
        var t = (pFrame + 1.0) / (ShineFrames + 1);
        var aStrength = Math.Sin(t * Math.PI);
        if (pSet == 0)
        {
            const double aCx = C - 16, aCy = C - 18;
            aCanvas.Glow(aCx, aCy, 10 + 18 * aStrength, White, 0.6 * aStrength);
            var aSize = 6 + 20 * aStrength;
            aCanvas.Fill(Transformed.Turn(Polygon.Star(aCx, aCy, aSize, aSize * 0.16, 4, -90), aCx, aCy, 30 * t), White, 0.4 + 0.6 * aStrength);
        }
        else
        {
            var aR = 14 + 30 * t;
            aCanvas.Fill(ShapeKit.Ring(C, C, aR, aR - 3 - 4 * aStrength), White, 0.85 * aStrength);
            aCanvas.Glow(C, C, aR, White, 0.25 * aStrength);
        }
        return aCanvas;
    }
}
