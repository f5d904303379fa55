namespace ArtGen;

/// <summary>
/// The statue figure of the level-won dialog: a standing stone warden in ten pieces, in the order a player finds
/// them (plinth, left leg, right leg, hips, chest, left arm, right arm, shoulders, head, rune crest), each with its
/// picture and a golden glow of its outline, and the sparkle the pieces give off. One sheet "Ui/Statue" at one pixel
/// per figure unit, and the manifest "Ui/StatueArt.json": the sheet's name, file, size and sprite rectangles (each
/// piece's "&lt;name&gt;_picture" and "&lt;name&gt;_glow", and "sparkle"), the figure's size, the glow's margin and each
/// piece's box in the figure (y downwards), in piece order. Nothing is random, so a rerun writes the same bytes.
/// </summary>
internal static class StatueSheet
{
    public const string Folder = "Ui";
    public const string SheetName = "Ui/Statue";
    public const string ManifestFile = "StatueArt.json";
    public const int FigureWidth = 240;
    public const int FigureHeight = 440;

    /// <summary>How far a glow reaches beyond its piece's box, on every side.</summary>
    public const int GlowPad = 10;

    /// <summary>Transparent margin around each piece's outline, so its edge is smoothed on the sheet.</summary>
    private const int Margin = 2;

    private static readonly Rgb Outline = Rgb.Hex(0x343A42);
    private static readonly Rgb StoneLight = Rgb.Hex(0xC9CFD4);
    private static readonly Rgb StoneDark = Rgb.Hex(0x6E7680);
    private static readonly Rgb Carving = Rgb.Hex(0x474E57);
    private static readonly Rgb Rune = Rgb.Hex(0x7FD8F0);
    private static readonly Rgb GlowGold = Rgb.Hex(0xFFC94D);
    private static readonly Rgb GlowCore = Rgb.Hex(0xFFF1B8);

    /// <summary>One piece: its outline and the carvings and runes drawn on it, all in figure units.</summary>
    private sealed record PieceShape(string Name, Shape Outline, Shape[] Carvings, Shape[] Runes);

    /// <summary>The pieces in the order they are found.</summary>
    private static IReadOnlyList<PieceShape> Pieces() =>
    [
        new("plinth",
            new Union([new RoundRect(28, 410, 212, 438, 4), new RoundRect(48, 390, 192, 412, 4)]),
            [new Rect(36, 420, 204, 422)],
            [ShapeKit.Strokes(1.6, (104, 426), (112, 418), (120, 426), (128, 418), (136, 426)), new Circle(120, 400, 3)]),
        new("leg_left",
            new Union([new Polygon([(80, 304), (116, 304), (113, 378), (84, 378)]), new RoundRect(72, 372, 118, 394, 6)]),
            [new Rect(84, 338, 114, 340), new Rect(78, 376, 116, 378)],
            [ShapeKit.Strokes(1.4, (98, 316), (98, 330))]),
        new("leg_right",
            new Union([new Polygon([(124, 304), (160, 304), (156, 378), (127, 378)]), new RoundRect(122, 372, 168, 394, 6)]),
            [new Rect(126, 338, 156, 340), new Rect(124, 376, 162, 378)],
            [ShapeKit.Strokes(1.4, (142, 316), (142, 330))]),
        new("hips",
            new Polygon([(74, 268), (166, 268), (176, 312), (64, 312)]),
            [new Rect(72, 278, 168, 282), new Rect(118, 282, 122, 312)],
            [new Polygon([(120, 270), (126, 276), (120, 282), (114, 276)])]),
        new("chest",
            new Polygon([(70, 170), (170, 170), (160, 272), (80, 272)]),
            [ShapeKit.Strokes(1.2, (92, 250), (104, 262)), ShapeKit.Strokes(1.2, (148, 250), (136, 262))],
            [ShapeKit.Ring(120, 214, 20, 16), ShapeKit.Strokes(2, (120, 200), (120, 228)), ShapeKit.Strokes(2, (108, 210), (120, 200), (132, 210))]),
        new("arm_left",
            new Union([ShapeKit.Strokes(13, (58, 184), (48, 282)), new Circle(47, 292, 15)]),
            [new Rect(40, 236, 64, 239)],
            [ShapeKit.Strokes(1.4, (52, 252), (48, 268))]),
        new("arm_right",
            new Union([ShapeKit.Strokes(13, (182, 184), (192, 282)), new Circle(193, 292, 15)]),
            [new Rect(176, 236, 200, 239)],
            [ShapeKit.Strokes(1.4, (188, 252), (192, 268))]),
        new("shoulders",
            new Union([new Ellipse(64, 172, 26, 20), new Ellipse(176, 172, 26, 20), new RoundRect(82, 150, 158, 184, 10)]),
            [ShapeKit.Strokes(1.2, (46, 176), (80, 176)), ShapeKit.Strokes(1.2, (160, 176), (194, 176))],
            [new Circle(64, 166, 4), new Circle(176, 166, 4)]),
        new("head",
            new Union([new RoundRect(94, 86, 146, 146, 16), new Rect(104, 140, 136, 156)]),
            [new Rect(98, 126, 142, 128)],
            [new RoundRect(102, 108, 116, 113, 2), new RoundRect(124, 108, 138, 113, 2)]),
        new("crest",
            new Polygon([(120, 18), (152, 52), (120, 86), (88, 52)]),
            [ShapeKit.Ring(120, 52, 22, 20)],
            [ShapeKit.Strokes(2, (120, 36), (120, 68)), ShapeKit.Strokes(2, (108, 46), (120, 56), (132, 46))]),
    ];

    /// <summary>A piece drawn: its box in the figure and its two pictures.</summary>
    private sealed record DrawnPiece(string Name, int Left, int Top, SpriteCanvas Picture, SpriteCanvas Glow);

    /// <summary>Draws the sheet and writes it with its manifest into <c>pResources/Ui</c>; returns the PNG's bytes.</summary>
    public static long Write(string pResources)
    {
        var aAtlas = new Atlas(SheetName, 512, 1.0);
        var aPieces = Pieces().Select(Draw).ToList();
        foreach (var aPiece in aPieces)
        {
            aAtlas.Add(aPiece.Name + "_picture", aPiece.Picture);
            aAtlas.Add(aPiece.Name + "_glow", aPiece.Glow);
        }
        aAtlas.Add("sparkle", Sparkle());

        var aFolder = Path.Combine(pResources, Folder);
        Directory.CreateDirectory(aFolder);
        var aBytes = aAtlas.WriteWithManifest(pResources, Path.Combine(aFolder, ManifestFile), aWriter =>
        {
            aWriter.WriteNumber("figureWidth", FigureWidth);
            aWriter.WriteNumber("figureHeight", FigureHeight);
            aWriter.WriteNumber("glowPad", GlowPad);
            aWriter.WriteStartArray("pieces");
            foreach (var aPiece in aPieces)
            {
                aWriter.WriteStartObject();
                aWriter.WriteString("name", aPiece.Name);
                aWriter.WriteNumber("left", aPiece.Left);
                aWriter.WriteNumber("top", aPiece.Top);
                aWriter.WriteNumber("width", aPiece.Picture.Width);
                aWriter.WriteNumber("height", aPiece.Picture.Height);
                aWriter.WriteEndObject();
            }
            aWriter.WriteEndArray();
        });
        Console.WriteLine($"{aAtlas.Name + ".png",-24} {aAtlas.Width} x {aAtlas.Height} {aAtlas.Sprites.Count,4} sprites {aBytes,9} bytes");
        return aBytes;
    }

    /// <summary>
    /// One piece: dark outline, stone lit from the top left with a bright rim there and a shade at the bottom right,
    /// carved lines, faintly glowing runes; and its glow, a soft golden halo outside the outline and a pale wash over it.
    /// </summary>
    private static DrawnPiece Draw(PieceShape pPiece)
    {
        var aBounds = pPiece.Outline.Bounds;
        var aLeft = (int)Math.Floor(aBounds.X0) - Margin;
        var aTop = (int)Math.Floor(aBounds.Y0) - Margin;
        var aWidth = (int)Math.Ceiling(aBounds.X1) + Margin - aLeft;
        var aHeight = (int)Math.Ceiling(aBounds.Y1) + Margin - aTop;

        // Everything is drawn in figure units, moved onto the piece's own canvas.
        Shape Here(Shape pShape, int pPad = 0) => new Offset(pShape, pPad - aLeft, pPad - aTop);
        var aStone = Eroded(pPiece.Outline, 2.2);
        var aPicture = new SpriteCanvas(aWidth, aHeight);
        aPicture.Fill(Here(pPiece.Outline), Outline);
        aPicture.Fill(Here(aStone), ShapeKit.Diagonal(StoneLight, StoneDark, aBounds.X0 - aLeft, aBounds.Y0 - aTop, Math.Max(aWidth, aHeight)));
        aPicture.Fill(Here(aStone.Minus(new Offset(aStone, 3, 3))), StoneLight, 0.7);
        aPicture.Fill(Here(aStone.Minus(new Offset(aStone, -3, -3))), Outline, 0.35);
        foreach (var aCarving in pPiece.Carvings) aPicture.Fill(Here(aCarving.Within(aStone)), Carving, 0.85);
        foreach (var aRune in pPiece.Runes)
        {
            var aMark = aRune.Within(aStone);
            aPicture.Fill(Here(new Offset(aMark, 0.8, 0.8)), Outline, 0.6);
            aPicture.Fill(Here(aMark), Rune);
        }

        var aGlow = new SpriteCanvas(aWidth + 2 * GlowPad, aHeight + 2 * GlowPad);
        for (var aReach = GlowPad - 2; aReach >= 2; aReach -= 2)
        {
            for (var aStep = 0; aStep < 12; aStep++)
            {
                var (aDx, aDy) = Geometry.OnCircle(0, 0, aReach, aStep * 30.0);
                aGlow.Fill(Here(new Offset(pPiece.Outline, aDx, aDy).Minus(pPiece.Outline), GlowPad), GlowGold, 0.09);
            }
        }
        aGlow.Fill(Here(pPiece.Outline, GlowPad), GlowCore, 0.4);
        return new DrawnPiece(pPiece.Name, aLeft, aTop, aPicture, aGlow);
    }

    /// <summary>The shape shrunk by about <paramref name="pBy"/> on every side: the points whose neighbours that far away, all round, are inside.</summary>
    private static Shape Eroded(Shape pShape, double pBy)
    {
        var aShape = pShape;
        for (var aStep = 0; aStep < 8; aStep++)
        {
            var (aDx, aDy) = Geometry.OnCircle(0, 0, pBy, aStep * 45.0);
            aShape = aShape.Within(new Offset(pShape, aDx, aDy));
        }
        return aShape;
    }

    /// <summary>A white four-pointed twinkle of 24 x 24 with a soft halo, which the sparkle tints gold.</summary>
    private static SpriteCanvas Sparkle()
    {
        var aCanvas = new SpriteCanvas(24, 24);
        var aWhite = Rgb.Hex(0xFFFFFF);
        aCanvas.Glow(12, 12, 11, aWhite, 0.6, 1.8);
        aCanvas.Fill(Polygon.Star(12, 12, 11, 2.4, 4, -90), aWhite);
        return aCanvas;
    }
}
