namespace ArtGen;

/// <summary>
/// The power buttons beside the board, on their own sheet "Board/Powers" at one pixel per world unit: the button
/// body (a bronze medallion round a dark well), the mana that rises in the well, the grey trident of a filling button,
/// the gold trident of a full one (frames of a glint running up it), the shuffle icon (two arrows chasing round,
/// frames of a turn), and the particles of the hover (a spark) and of the click (a soft burst). Also the cursors
/// Pointer, Trident and Shuffle as single images "Cursors/cursor_*.png", drawn to the click points the cursor
/// service uses: (2, 2), (4, 4) and (16, 16).
/// </summary>
internal static class PowerArt
{
    public const string CursorFolder = "Cursors";
    public const int BodySize = 128;
    public const int FillSize = 92;
    public const int IconSize = 72;
    public const int IconFrames = 8;
    public const int CursorSize = 32;

    private static readonly Rgb Bronze = Rgb.Hex(0xD9A441);
    private static readonly Rgb BronzeDark = Rgb.Hex(0x7A4E17);
    private static readonly Rgb Well = Rgb.Hex(0x141A33);
    private static readonly Rgb Outline = Rgb.Hex(0x241405);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xC98A1B);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static Atlas Draw()
    {
        var aSheet = new Atlas("Board/Powers", 512, 1.0);
        // Sets "power/<part>" over sprites "power_<part>" (a sheet's sprite names hold no folder separator).
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("power/" + pPart, aSheet.Add("power_" + pPart, pCanvas));
        Single("base", Body());
        Single("fill", Fill());
        Single("trident_gray", TridentIcon(-1));
        aSheet.AddSet("power/trident", Enumerable.Range(0, IconFrames).Select(f => aSheet.Add($"power_trident_{f}", TridentIcon(f))).ToArray());
        aSheet.AddSet("power/shuffle", Enumerable.Range(0, IconFrames).Select(f => aSheet.Add($"power_shuffle_{f}", ShuffleIcon(f))).ToArray());
        Single("spark", Spark());
        Single("burst", Burst());
        return aSheet;
    }

    /// <summary>The cursor images by name, each with the click point it is drawn to.</summary>
    public static readonly (string Name, int HotX, int HotY)[] Cursors =
        [("cursor_pointer", 2, 2), ("cursor_trident", 4, 4), ("cursor_shuffle", 16, 16)];

    /// <summary>Writes the cursor images into <c>pResources/Cursors</c>; returns the total bytes.</summary>
    public static long WriteCursors(string pResources)
    {
        var aFolder = Path.Combine(pResources, CursorFolder);
        Directory.CreateDirectory(aFolder);
        long aTotal = 0;
        foreach (var (aName, _, _) in Cursors)
        {
            var aCanvas = aName switch
            {
                "cursor_pointer" => PointerCursor(),
                "cursor_trident" => TridentCursor(),
                _ => ShuffleCursor(),
            };
            var aRgba = new byte[aCanvas.Width * aCanvas.Height * 4];
            aCanvas.CopyTo(aRgba, aCanvas.Width, 0, 0);
            var aPng = FilteredPng.Encode(aCanvas.Width, aCanvas.Height, aRgba);
            File.WriteAllBytes(Path.Combine(aFolder, aName + ".png"), aPng);
            aTotal += aPng.Length;
        }
        return aTotal;
    }

    // ---------------------------------------------------------------- the button

    private static SpriteCanvas Body()
    {
        var aCanvas = new SpriteCanvas(BodySize, BodySize);
        const double C = BodySize / 2.0;
        aCanvas.Glow(C, C + 3, 63, Rgb.Hex(0x000000), 0.45);
        aCanvas.Fill(new Circle(C, C, 61), Outline);
        aCanvas.Fill(new Circle(C, C, 59), ShapeKit.Diagonal(Gold, BronzeDark, C - 59, C - 59, 118));
        aCanvas.Fill(ShapeKit.Ring(C, C, 55, 51), Bronze, 0.8);
        // Eight studs round the rim.
        for (var i = 0; i < 8; i++)
        {
            var (aX, aY) = Geometry.OnCircle(C, C, 55.5, i * 45 + 22.5);
            aCanvas.Fill(new Circle(aX, aY, 2.6), Rgb.Hex(0xFFF0B8), 0.9);
        }
        aCanvas.Fill(new Circle(C, C, 48), Outline);
        aCanvas.Fill(new Circle(C, C, 46.5), ShapeKit.Vertical(Rgb.Hex(0x0B0F22), Well, C - 46, C + 46));
        return aCanvas;
    }

    /// <summary>The mana: a disc of blue light filling the well, brighter at its surface.</summary>
    private static SpriteCanvas Fill()
    {
        var aCanvas = new SpriteCanvas(FillSize, FillSize);
        const double C = FillSize / 2.0;
        aCanvas.Fill(new Circle(C, C, 45.5), ShapeKit.Vertical(Rgb.Hex(0x7FE8FF), Rgb.Hex(0x1C5BD8), C - 45, C + 45));
        aCanvas.Glow(C, C - 8, 40, Rgb.Hex(0xC8F6FF), 0.35);
        aCanvas.Fill(ShapeKit.Ring(C, C, 45.5, 43), Rgb.Hex(0xBFF3FF), 0.5);
        return aCanvas;
    }

    // ---------------------------------------------------------------- icons

    /// <summary>A trident standing up: shaft, cross bar and three barbed prongs.</summary>
    private static Shape TridentShape(double pScale, double pCx, double pTop)
    {
        double X(double u) => pCx + u * pScale;
        double Y(double v) => pTop + v * pScale;
        (double, double) P(double u, double v) => (X(u), Y(v));
        var aParts = new List<Shape>
        {
            new Capsule(X(0), Y(14), X(0), Y(60), 3.2 * pScale),                 // shaft
            ShapeKit.Strokes(3.0 * pScale, P(-15, 10), P(-13, 22), P(13, 22), P(15, 10)), // cross bar and side prongs
            new Polygon([P(0, 0), P(-5.5, 12), P(5.5, 12)]),                     // middle tip
            new Polygon([P(-15.5, 0), P(-20, 11), P(-11, 11)]),                  // side tips
            new Polygon([P(15.5, 0), P(11, 11), P(20, 11)]),
            new Circle(X(0), Y(60), 4.2 * pScale),                               // the butt
        };
        return new Union(aParts);
    }

    /// <summary>Frame <paramref name="pFrame"/> of the gold trident (a glint climbing it), or the grey one for -1.</summary>
    private static SpriteCanvas TridentIcon(int pFrame)
    {
        var aCanvas = new SpriteCanvas(IconSize, IconSize);
        const double C = IconSize / 2.0;
        var aShape = TridentShape(0.95, C, 6);
        aCanvas.Fill(new Offset(aShape, 1.5, 2), Rgb.Hex(0x000000), 0.45);
        aCanvas.Fill(Outlined(aShape), Outline);
        if (pFrame < 0)
        {
            aCanvas.Fill(aShape, ShapeKit.Vertical(Rgb.Hex(0xB4B8C2), Rgb.Hex(0x5E6470), 6, 66));
            return aCanvas;
        }
        aCanvas.Fill(aShape, ShapeKit.Vertical(Gold, GoldDeep, 6, 66));
        // The glint: a bright band that climbs from the butt to the tips over the frames.
        var aBandY = 66 - (pFrame + 0.5) * (62.0 / IconFrames);
        aCanvas.Fill(aShape.Within(new Rect(0, aBandY - 4, IconSize, aBandY + 4)), White, 0.55);
        aCanvas.Glow(C, aBandY, 16, Rgb.Hex(0xFFF3C0), 0.35);
        return aCanvas;
    }

    /// <summary>A shape grown by about a pixel on every side (an outline painted under it).</summary>
    private static Shape Outlined(Shape pShape) =>
        new Union([pShape, new Offset(pShape, 1.3, 0), new Offset(pShape, -1.3, 0), new Offset(pShape, 0, 1.3), new Offset(pShape, 0, -1.3)]);

    /// <summary>Two arrows chasing each other round a circle, turned by a sixteenth of a half turn a frame (they look the same after half a turn).</summary>
    private static Shape ShuffleArrows(double pCx, double pCy, double pRadius, double pHalf, double pTurn)
    {
        var aParts = new List<Shape>();
        for (var aArrow = 0; aArrow < 2; aArrow++)
        {
            var aStart = pTurn + aArrow * 180 + 20;
            var aPoints = new List<(double X, double Y)>();
            for (var i = 0; i <= 10; i++) aPoints.Add(Geometry.OnCircle(pCx, pCy, pRadius, aStart + i * 11));
            aParts.Add(ShapeKit.Strokes(pHalf, [.. aPoints]));
            var aEnd = aStart + 110;
            var (aTipX, aTipY) = Geometry.OnCircle(pCx, pCy, pRadius, aEnd + 28);
            var (aInX, aInY) = Geometry.OnCircle(pCx, pCy, pRadius - pHalf * 2.6, aEnd);
            var (aOutX, aOutY) = Geometry.OnCircle(pCx, pCy, pRadius + pHalf * 2.6, aEnd);
            aParts.Add(new Polygon([(aTipX, aTipY), (aInX, aInY), (aOutX, aOutY)]));
        }
        return new Union(aParts);
    }

    private static SpriteCanvas ShuffleIcon(int pFrame)
    {
        var aCanvas = new SpriteCanvas(IconSize, IconSize);
        const double C = IconSize / 2.0;
        var aShape = ShuffleArrows(C, C, 23, 4.2, pFrame * (180.0 / IconFrames));
        aCanvas.Fill(new Offset(aShape, 1.5, 2), Rgb.Hex(0x000000), 0.45);
        aCanvas.Fill(Outlined(aShape), Outline);
        aCanvas.Fill(aShape, ShapeKit.Diagonal(Rgb.Hex(0xB8FFB0), Rgb.Hex(0x2E9E4A), C - 28, C - 28, 56));
        // Four little runes shuffled in the middle.
        var aColours = new[] { 0xFF6B6B, 0xFFD45C, 0x6BB8FF, 0xC98BFF };
        for (var i = 0; i < 4; i++)
        {
            var (aX, aY) = Geometry.OnCircle(C, C, 7.5, i * 90 + 45 - pFrame * (90.0 / IconFrames));
            aCanvas.Fill(new Circle(aX, aY, 4.6), Outline);
            aCanvas.Fill(new Circle(aX, aY, 3.6), Rgb.Hex(aColours[i]));
        }
        return aCanvas;
    }

    // ---------------------------------------------------------------- particles

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(24, 24);
        aCanvas.Glow(12, 12, 12, Rgb.Hex(0xFFE9A0), 0.7);
        aCanvas.Fill(Polygon.Star(12, 12, 11, 2.4, 4, -90), Rgb.Hex(0xFFFFFF), 0.95);
        return aCanvas;
    }

    private static SpriteCanvas Burst()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 16, 16, Rgb.Hex(0x9FE6FF), 0.9, 1.5);
        aCanvas.Fill(new Circle(16, 16, 4), Rgb.Hex(0xFFFFFF), 0.9);
        return aCanvas;
    }

    // ---------------------------------------------------------------- cursors

    private static SpriteCanvas PointerCursor()
    {
        var aCanvas = new SpriteCanvas(CursorSize, CursorSize);
        (double X, double Y)[] aPoints = [(2, 2), (2, 24), (7.5, 19), (11.5, 28.5), (15.5, 26.8), (11.6, 17.6), (19, 17.6)];
        var aArrow = new Polygon(aPoints);
        aCanvas.Fill(new Offset(aArrow, 1.2, 1.5), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(aArrow, ShapeKit.Vertical(Rgb.Hex(0xFFF6D8), Gold, 2, 28));
        aCanvas.Fill(ShapeKit.Strokes(0.9, [.. aPoints, aPoints[0]]), Outline);
        return aCanvas;
    }

    /// <summary>The trident laid from the bottom right to its middle tip at the click point (4, 4).</summary>
    private static SpriteCanvas TridentCursor()
    {
        var aCanvas = new SpriteCanvas(CursorSize, CursorSize);
        // Drawn standing up with its middle tip at (16, 2), then turned 45 degrees to the left about the tip and moved
        // so that the tip is at (4, 4).
        var aUpright = TridentShape(0.44, 16, 2);
        var aTurned = new Transformed(aUpright, 16, 2, 1, 1, -45);
        var aShape = new Offset(aTurned, 4 - 16, 4 - 2);
        aCanvas.Fill(Outlined(aShape), Outline);
        aCanvas.Fill(aShape, ShapeKit.Vertical(Gold, GoldDeep, 2, 30));
        return aCanvas;
    }

    private static SpriteCanvas ShuffleCursor()
    {
        var aCanvas = new SpriteCanvas(CursorSize, CursorSize);
        var aShape = ShuffleArrows(16, 16, 10.5, 2.1, 0);
        aCanvas.Fill(Outlined(aShape), Outline);
        aCanvas.Fill(aShape, Rgb.Hex(0x9CF59A));
        aCanvas.Fill(new Circle(16, 16, 2.4), Outline);
        aCanvas.Fill(new Circle(16, 16, 1.5), White);
        return aCanvas;
    }
}
