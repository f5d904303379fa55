namespace ArtGen;

/// <summary>
/// The board's own pieces at one pixel per world unit: square layers (56 x 56: base, middle, cover) by square kind,
/// the square shine, border pieces and corner stones in three styles, the drop markers and the hint arrows.
/// </summary>
internal static class SquareArt
{
    public const int Size = 56;
    private const double C = Size / 2.0;
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Black = Rgb.Hex(0x000000);

    /// <summary>The kinds of square in order of their number, and which layers each draws.</summary>
    public static readonly (string Name, string? Base, string? Middle, string? Cover)[] Kinds =
    [
        ("CLEARED", "floor", null, null),
        ("COVERED", "plate", null, null),
        ("COVERED_TWICE", "plate2", null, null),
        ("OBSTRUCTED", "floor", "rock", null),
        ("BLOCKED", null, null, null),
        ("STICKY", "plate", null, "web"),
        ("STICKY_TWICE", "plate", null, "web2"),
        ("OBSTRUCTED_TWICE", "floor", "rock2", null),
        ("STAR_ESSENCE", "floor", "star", null),
        ("STAR_ESSENCE_COVERED", "floor", "star", "ice"),
        ("LOCK_HOLY_WATER", "floor", "drop", "lock_water"),
        ("LOCK_RUNE_NORMAL", "floor", null, "lock_rune"),
        ("INVISIBLE", "floor", null, null),
        ("TRIGGERED_EXPLODER", "floor", "weight_slot", "lock_weight"),
        ("FLIP_FLOP", "floor", "core", "shell"),
        ("RUNE_REMOVER", "floor", "vortex", null),
        ("FIRE_BLOWER_UP", "brick", "fire_up", null),
        ("FIRE_BLOWER_RIGHT", "brick", "fire_right", null),
        ("FIRE_BLOWER_BOT", "brick", "fire_down", null),
        ("FIRE_BLOWER_LEFT", "brick", "fire_left", null),
        ("SPEAR_THROWER_UP", "brick", "spear_up", "spear_up_lit"),
        ("SPEAR_THROWER_RIGHT", "brick", "spear_right", "spear_right_lit"),
        ("SPEAR_THROWER_BOT", "brick", "spear_down", "spear_down_lit"),
        ("SPEAR_THROWER_LEFT", "brick", "spear_left", "spear_left_lit"),
        ("CHAIN_THROWER", "floor", "chain", null),
        ("INVINCIBLE", "steel", null, null),
        ("ACHILLES_HEEL_UP", "floor", "heel_up", null),
        ("ACHILLES_HEEL_RIGHT", "floor", "heel_right", null),
        ("ACHILLES_HEEL_BOT", "floor", "heel_down", null),
        ("ACHILLES_HEEL_LEFT", "floor", "heel_left", null),
        ("EXPLODER", "floor", "crate", null),
        ("LOCK_EXPLODER", "floor", null, "lock_fuse"),
        ("DISABLED", "hole", null, null),
    ];

    /// <summary>Turns for the four directions, up first, clockwise (degrees on screen).</summary>
    private static double Turn(string pDirection) => pDirection switch { "up" => 0, "right" => 90, "down" => 180, _ => 270 };

    /// <summary>Draws the square layer of that name.</summary>
    public static SpriteCanvas Layer(string pName)
    {
        var aCanvas = new SpriteCanvas(Size, Size);
        var aParts = pName.Split('_');
        switch (aParts[0])
        {
            case "floor": Tile(aCanvas, Rgb.Hex(0x2A3350), Rgb.Hex(0x1E2540), 0.9); break;
            case "plate": Tile(aCanvas, Rgb.Hex(0xC79A4E), Rgb.Hex(0x8E6A2E), 1.0); break;
            case "plate2":
                Tile(aCanvas, Rgb.Hex(0xB0583A), Rgb.Hex(0x6E3020), 1.0);
                aCanvas.Fill(new RoundRect(9, 9, Size - 9, Size - 9, 4).Minus(new RoundRect(12, 12, Size - 12, Size - 12, 3)), Rgb.Hex(0xE89A70), 0.8);
                break;
            case "brick":
                Tile(aCanvas, Rgb.Hex(0x5A4A44), Rgb.Hex(0x3A2E2A), 1.0);
                foreach (var aY in new[] { 18.0, 37.0 }) aCanvas.Fill(new Rect(3, aY, Size - 3, aY + 2), Rgb.Hex(0x2A201D), 0.8);
                aCanvas.Fill(new Rect(27, 3, 29, 18), Rgb.Hex(0x2A201D), 0.8);
                aCanvas.Fill(new Rect(15, 20, 17, 37), Rgb.Hex(0x2A201D), 0.8);
                aCanvas.Fill(new Rect(39, 20, 41, 37), Rgb.Hex(0x2A201D), 0.8);
                aCanvas.Fill(new Rect(27, 39, 29, Size - 3), Rgb.Hex(0x2A201D), 0.8);
                break;
            case "steel":
                Tile(aCanvas, Rgb.Hex(0xAEB8C4), Rgb.Hex(0x56606C), 1.0);
                aCanvas.Fill(new Polygon([(12, 12), (44, 12), (44, 44), (12, 44)]).Minus(new Polygon([(16, 16), (40, 16), (40, 40), (16, 40)])), Rgb.Hex(0x3C444E), 0.7);
                foreach (var (aX, aY) in new[] { (8.0, 8.0), (48.0, 8.0), (8.0, 48.0), (48.0, 48.0) })
                {
                    aCanvas.Fill(new Circle(aX, aY, 3.2), Rgb.Hex(0x3C444E));
                    aCanvas.Fill(new Circle(aX - 0.8, aY - 0.8, 1.6), Rgb.Hex(0xE8EEF4));
                }
                break;
            case "hole":
                aCanvas.Fill(new RoundRect(2, 2, Size - 2, Size - 2, 6), Rgb.Hex(0x07080D), 0.95);
                aCanvas.Fill(new RoundRect(2, 2, Size - 2, 9, 4), Rgb.Hex(0x000000), 0.6);
                break;
            case "rock": Rock(aCanvas, false); break;
            case "rock2": Rock(aCanvas, true); break;
            case "web": Web(aCanvas, false); break;
            case "web2": Web(aCanvas, true); break;
            case "star":
                aCanvas.Glow(C, C, 26, Rgb.Hex(0xFFE27A), 0.6);
                aCanvas.Fill(Polygon.Star(C, C + 1, 20, 9, 5, -90), Rgb.Hex(0x8A5A00));
                aCanvas.Fill(Polygon.Star(C, C + 1, 17, 7.5, 5, -90), ShapeKit.Diagonal(Rgb.Hex(0xFFF6C2), Rgb.Hex(0xF2A81C), C - 17, C - 17, 34));
                break;
            case "ice":
                aCanvas.Fill(new RoundRect(3, 3, Size - 3, Size - 3, 5), Rgb.Hex(0xA8E8FF), 0.45);
                aCanvas.Fill(new Polygon([(3, 3), (30, 3), (3, 30)]), White, 0.25);
                aCanvas.Fill(ShapeKit.Strokes(1.1, (10, 46), (24, 30), (20, 20)), White, 0.7);
                aCanvas.Fill(ShapeKit.Strokes(1.1, (24, 30), (40, 24), (48, 12)), White, 0.7);
                aCanvas.Fill(new RoundRect(3, 3, Size - 3, Size - 3, 5).Minus(new RoundRect(5, 5, Size - 5, Size - 5, 4)), Rgb.Hex(0xE6FAFF), 0.8);
                break;
            case "drop":
            {
                var aDrop = new Union([new Circle(C, C + 5, 12), new Polygon([(C, C - 17), (C - 10.5, C - 1), (C + 10.5, C - 1)])]);
                aCanvas.Fill(aDrop, Rgb.Hex(0x0D3F7A));
                aCanvas.Fill(Transformed.Scale(aDrop, C, C + 2, 0.8), ShapeKit.Vertical(Rgb.Hex(0x9EE6FF), Rgb.Hex(0x1C7FD6), C - 14, C + 16));
                aCanvas.Fill(new Ellipse(C - 4, C + 2, 2.5, 5), White, 0.5);
                break;
            }
            case "lock":
                Lock(aCanvas, aParts[1] switch
                {
                    "water" => Rgb.Hex(0x5CC8FF),
                    "weight" => Rgb.Hex(0xB8864A),
                    "fuse" => Rgb.Hex(0xFF5A3C),
                    _ => Rgb.Hex(0xC8D0DC),
                }, aParts[1] == "fuse");
                break;
            case "weight":
            {
                var aBody = new Polygon([(C - 11, C - 6), (C + 11, C - 6), (C + 17, C + 16), (C - 17, C + 16)]);
                aCanvas.Fill(ShapeKit.Ring(C, C - 11, 6, 3), Rgb.Hex(0x8A929C), 0.9);
                aCanvas.Fill(aBody, Rgb.Hex(0x1A1D22), 0.9);
                aCanvas.Fill(Transformed.Scale(aBody, C, C + 5, 0.8), Rgb.Hex(0x6E7782), 0.9);
                aCanvas.Fill(ShapeKit.Arrow(C, C - 22, C, C - 14, 1.5, 4, 5), Rgb.Hex(0xFFD65A));
                break;
            }
            case "core":
                aCanvas.Fill(Polygon.Regular(C, C, 22, 4, -90), Rgb.Hex(0x23272E));
                aCanvas.Fill(Polygon.Regular(C, C, 18, 4, -90), ShapeKit.Diagonal(Rgb.Hex(0xD9E0EA), Rgb.Hex(0x5A6470), C - 18, C - 18, 36));
                aCanvas.Fill(Polygon.Regular(C, C, 7, 4, -90), Rgb.Hex(0x2E343C));
                break;
            case "shell":
            {
                var aShell = Polygon.Regular(C, C, 26, 8, 22.5);
                aCanvas.Fill(aShell, Rgb.Hex(0x4A2470), 0.9);
                aCanvas.Fill(Transformed.Scale(aShell, C, C, 0.85), ShapeKit.Diagonal(Rgb.Hex(0xD7A8FF), Rgb.Hex(0x7B3FC0), C - 22, C - 22, 44), 0.85);
                aCanvas.Fill(ShapeKit.Strokes(1.2, (C - 10, C - 14), (C - 2, C - 2), (C + 10, C + 2)), Rgb.Hex(0xF4E6FF), 0.8);
                break;
            }
            case "vortex":
                aCanvas.Fill(new Circle(C, C, 21), Rgb.Hex(0x1B0F2E));
                for (var k = 0; k < 4; k++)
                {
                    var aPoints = new List<(double X, double Y)>();
                    for (var s = 0; s <= 12; s++) aPoints.Add(Geometry.OnCircle(C, C, 3 + s * 1.4, 90 * k + s * 22.0));
                    aCanvas.Fill(ShapeKit.Strokes(1.8, aPoints.ToArray()), Rgb.Hex(0xB07CFF));
                }
                break;
            case "fire":
            {
                var aTurn = Turn(aParts[1]);
                aCanvas.Fill(Transformed.Turn(new Circle(C, C + 10, 13), C, C, aTurn), Rgb.Hex(0x221A17));
                aCanvas.Fill(Transformed.Turn(ShapeKit.Ring(C, C + 10, 13, 9), C, C, aTurn), Rgb.Hex(0x9A8A80));
                var aFlame = new Union([new Polygon([(C, C - 25), (C - 10, C - 2), (C + 10, C - 2)]), new Circle(C, C + 2, 9)]);
                aCanvas.Fill(Transformed.Turn(aFlame, C, C, aTurn), Rgb.Hex(0xFF6A1A));
                aCanvas.Fill(Transformed.Turn(Transformed.Scale(aFlame, C, C + 4, 0.55), C, C, aTurn), Rgb.Hex(0xFFE36A));
                break;
            }
            case "spear":
            {
                var aTurn = Turn(aParts[1]);
                var aLit = aParts.Length > 2;
                if (aLit) aCanvas.Glow(C, C, 27, Rgb.Hex(0xFFE9A0), 0.8);
                var aShaft = new Rect(C - 2.5, C - 6, C + 2.5, C + 24);
                var aHead = new Polygon([(C, C - 25), (C - 9, C - 6), (C, C - 10), (C + 9, C - 6)]);
                aCanvas.Fill(Transformed.Turn(aShaft, C, C, aTurn), aLit ? Rgb.Hex(0xFFE0A0) : Rgb.Hex(0x8A5E34));
                aCanvas.Fill(Transformed.Turn(aHead, C, C, aTurn), aLit ? White : Rgb.Hex(0xC8D2DE));
                break;
            }
            case "chain":
                for (var k = 0; k < 3; k++)
                {
                    var aCy = 14 + k * 14.0;
                    var aLink = k % 2 == 0 ? new Ellipse(C, aCy, 8, 10).Minus(new Ellipse(C, aCy, 4, 6)) : new Ellipse(C, aCy, 4, 10).Minus(new Ellipse(C, aCy, 1.5, 6));
                    aCanvas.Fill(aLink, Rgb.Hex(0x9AA4B0));
                }
                break;
            case "heel":
            {
                var aTurn = Turn(aParts[1]);
                var aBlock = new RoundRect(5, 5, Size - 5, Size - 5, 6);
                aCanvas.Fill(aBlock, Rgb.Hex(0x2C3038));
                aCanvas.Fill(new RoundRect(8, 8, Size - 8, Size - 8, 4), ShapeKit.Diagonal(Rgb.Hex(0x9CA6B4), Rgb.Hex(0x4B5360), 8, 8, 40));
                aCanvas.Fill(Polygon.Regular(C, C + 2, 10, 3, -90), Rgb.Hex(0x3A404A));
                // The weak side: a glowing crack along one edge.
                var aCrack = ShapeKit.Strokes(1.6, (12, 10), (20, 15), (28, 10), (36, 15), (44, 10));
                aCanvas.Fill(Transformed.Turn(new RoundRect(8, 6, Size - 8, 13, 3), C, C, aTurn), Rgb.Hex(0xFF5A3C), 0.55);
                aCanvas.Fill(Transformed.Turn(aCrack, C, C, aTurn), Rgb.Hex(0xFFE3A0));
                break;
            }
            case "crate":
                aCanvas.Fill(new RoundRect(7, 7, Size - 7, Size - 7, 3), Rgb.Hex(0x4A2A12));
                aCanvas.Fill(new RoundRect(9, 9, Size - 9, Size - 9, 2), Rgb.Hex(0xA8642A));
                aCanvas.Fill(new Capsule(12, 12, Size - 12, Size - 12, 2.2).Within(new Rect(9, 9, Size - 9, Size - 9)), Rgb.Hex(0x6A3A14));
                aCanvas.Fill(Polygon.Star(C, C, 13, 6, 8, -90), Rgb.Hex(0xE8301C));
                aCanvas.Fill(Polygon.Star(C, C, 6, 3, 8, -90), Rgb.Hex(0xFFD24A));
                break;
            default:
                throw new ArgumentException($"No square layer \"{pName}\" is drawn.");
        }
        return aCanvas;
    }

    /// <summary>A bevelled tile filling the square with a pixel of gap: lit rim at the top left, shade at the bottom right.</summary>
    private static void Tile(SpriteCanvas pCanvas, Rgb pLight, Rgb pDark, double pOpacity)
    {
        pCanvas.Fill(new RoundRect(1, 1, Size - 1, Size - 1, 6), ShapeKit.Mix(pDark, Black, 0.35), pOpacity);
        pCanvas.Fill(new RoundRect(2, 2, Size - 3, Size - 3, 5), ShapeKit.Mix(pLight, White, 0.15), pOpacity);
        pCanvas.Fill(new RoundRect(4, 4, Size - 3, Size - 3, 4), ShapeKit.Diagonal(pLight, pDark, 4, 4, Size - 7), pOpacity);
    }

    private static void Rock(SpriteCanvas pCanvas, bool pBanded)
    {
        var aRock = new Polygon([(10, 22), (18, 9), (34, 7), (47, 16), (50, 33), (42, 48), (22, 50), (8, 39)]);
        pCanvas.Fill(aRock, Rgb.Hex(0x2A2C30));
        pCanvas.Fill(Transformed.Scale(aRock, C, C, 0.88), ShapeKit.Diagonal(Rgb.Hex(0xB4AFA6), Rgb.Hex(0x5E5A54), 8, 8, 42));
        pCanvas.Fill(new Polygon([(20, 14), (32, 12), (26, 24)]), Rgb.Hex(0xD6D2CA), 0.6);
        pCanvas.Fill(ShapeKit.Strokes(1.2, (30, 30), (38, 36), (36, 44)), Rgb.Hex(0x3A3A3C), 0.8);
        if (!pBanded) return;
        var aBand = new Union([new Rect(4, 24, Size - 4, 31), new Rect(24, 4, 31, Size - 4)]).Within(aRock);
        pCanvas.Fill(aBand, Rgb.Hex(0x4A3A2A));
        pCanvas.Fill(new Union([new Rect(4, 25, Size - 4, 27), new Rect(25, 4, 27, Size - 4)]).Within(aRock), Rgb.Hex(0x9A8064));
        foreach (var (aX, aY) in new[] { (14.0, 27.5), (42.0, 27.5), (27.5, 14.0), (27.5, 42.0) }) pCanvas.Fill(new Circle(aX, aY, 1.8), Rgb.Hex(0xD8C8A8));
    }

    private static void Web(SpriteCanvas pCanvas, bool pDense)
    {
        var aColour = Rgb.Hex(0xF2F6FF);
        var aSpokes = pDense ? 12 : 8;
        for (var i = 0; i < aSpokes; i++)
        {
            var (aX, aY) = Geometry.OnCircle(C, C, 34, 360.0 * i / aSpokes + 10);
            pCanvas.Fill(new Capsule(C, C, aX, aY, 0.8).Within(new Rect(1, 1, Size - 1, Size - 1)), aColour, 0.75);
        }
        foreach (var aR in pDense ? new[] { 7.0, 13, 19, 25 } : [9.0, 18])
        {
            var aRing = new List<(double X, double Y)>();
            for (var i = 0; i <= aSpokes; i++) aRing.Add(Geometry.OnCircle(C, C, aR, 360.0 * i / aSpokes + 10));
            pCanvas.Fill(ShapeKit.Strokes(0.8, aRing.ToArray()), aColour, 0.75);
        }
        if (pDense) pCanvas.Fill(new RoundRect(1, 1, Size - 1, Size - 1, 6), aColour, 0.15);
    }

    /// <summary>A lock frame: chains across the corners and a padlock at the bottom.</summary>
    private static void Lock(SpriteCanvas pCanvas, Rgb pColour, bool pFuse)
    {
        var aDark = ShapeKit.Mix(pColour, Black, 0.55);
        var aFrame = new RoundRect(2, 2, Size - 2, Size - 2, 6).Minus(new RoundRect(6, 6, Size - 6, Size - 6, 4));
        pCanvas.Fill(aFrame, aDark);
        pCanvas.Fill(new RoundRect(3, 3, Size - 3, Size - 3, 5).Minus(new RoundRect(5, 5, Size - 5, Size - 5, 4)), pColour);
        foreach (var (aX, aY) in new[] { (4.0, 4.0), (52.0, 4.0) }) pCanvas.Fill(new Circle(aX, aY, 4), pColour);
        // The padlock.
        pCanvas.Fill(ShapeKit.Ring(C, 41, 6.5, 3.5).Within(new Rect(0, 30, Size, 42)), aDark);
        pCanvas.Fill(new RoundRect(C - 9, 40, C + 9, 53, 2.5), aDark);
        pCanvas.Fill(new RoundRect(C - 7.5, 41.5, C + 7.5, 51.5, 2), pColour);
        pCanvas.Fill(new Circle(C, 45.5, 1.8), aDark);
        pCanvas.Fill(new Rect(C - 0.8, 45.5, C + 0.8, 49.5), aDark);
        if (pFuse)
        {
            pCanvas.Fill(Polygon.Star(50, 8, 6, 2.5, 6, -90), Rgb.Hex(0xFFD24A));
        }
    }

    public const int ShineFrames = 6;

    /// <summary>Frame <paramref name="pFrame"/> of the square shine: a band of light crossing the square diagonally.</summary>
    public static SpriteCanvas Shine(int pFrame)
    {
        var aCanvas = new SpriteCanvas(Size, Size);
        var aAlong = 6 + (Size * 2 + 4) * (pFrame + 0.5) / ShineFrames;
        var aBand = new Polygon([(aAlong - 14, 0), (aAlong + 2, 0), (aAlong + 2 - Size, Size), (aAlong - 14 - Size, Size)]);
        var aTile = new RoundRect(2, 2, Size - 2, Size - 2, 5);
        var aStrength = Math.Sin((pFrame + 0.5) / ShineFrames * Math.PI);
        aCanvas.Fill(aBand.Within(aTile), White, 0.25 + 0.35 * aStrength);
        aCanvas.Fill(new Polygon([(aAlong - 8, 0), (aAlong - 4, 0), (aAlong - 4 - Size, Size), (aAlong - 8 - Size, Size)]).Within(aTile), White, 0.5 * aStrength);
        return aCanvas;
    }

    // ---------------------------------------------------------------- borders

    /// <summary>A border piece is the blocked square plus this much on every side, so walls can run on to meet at corners.</summary>
    public const int BorderRun = 10;
    public const int BorderSize = Size + 2 * BorderRun;

    /// <summary>
    /// How deep a wall reaches into its blocked square from the edge it shares with the playing area: the corner stones
    /// stand this far out from the corner squares' edges, so the wall's outer face runs through their middles.
    /// </summary>
    public const double WallDepth = 46;

    /// <summary>The wall's profile by depth from the playing area: a dark edge, a lit lip, a narrow band, a groove, then the face.</summary>
    private const double EdgeLine = 1.5, LipEnd = 4.5, GrooveStart = 10;

    /// <summary>
    /// The face ends where the dark rim round the wall begins. The rim is as wide as the groove and lies where the groove
    /// of a wall from the opposite side of the same square falls (depth d there is 56 - d here), so two walls that share
    /// a blocked square look alike whichever is on top.
    /// </summary>
    private const double FaceStart = GrooveStart + EdgeLine, FaceEnd = WallDepth - EdgeLine;

    /// <summary>
    /// Where walls along x and along y meet in one piece, the angle between their outer faces is filled this far from both
    /// edges (to the edge of the piece): at a step of the playing area that closes the gap between the two corner stones
    /// there, and inside a block of blocked squares it leaves no hole in the middle.
    /// </summary>
    private const double CornerFill = Size + BorderRun;

    /// <summary>The three border styles: stone, gold and jade (light, main, dark).</summary>
    public static readonly (string Name, int Light, int Main, int Dark)[] BorderStyles =
    [
        ("Border0", 0xC4CEDF, 0x76829A, 0x262C3A),
        ("Border1", 0xFFEBA8, 0xC29A3C, 0x4A320C),
        ("Border2", 0xB4F2D2, 0x3C9474, 0x0F3A2E),
    ];

    /// <summary>The open sides each border piece faces (U, D, L, R); piece 12 is the corner stone.</summary>
    private static readonly string[] sPieceSides = ["R", "U", "DR", "DL", "UL", "UR", "D", "L", "UDR", "UDL", "ULR", "DLR", "", "UDLR"];

    public const int PieceCount = 14;
    public const int CornerStonePiece = 12;

    /// <summary>
    /// Border piece <paramref name="pPiece"/> of a style: a wall along each side of the blocked square that faces an
    /// open square, reaching <see cref="WallDepth"/> into the square. A wall runs on past the square's corner where the
    /// neighbour there is blocked too, so walls of neighbouring pieces meet round an outer corner of the playing area,
    /// where a corner stone caps them; walls of two sides of one piece meet in a mitre.
    /// </summary>
    public static SpriteCanvas Border(int pStyle, int pPiece)
    {
        var (_, aLightHex, aMainHex, aDarkHex) = BorderStyles[pStyle];
        Rgb aLight = Rgb.Hex(aLightHex), aMain = Rgb.Hex(aMainHex), aDark = Rgb.Hex(aDarkHex);
        if (pPiece == CornerStonePiece) return CornerStone(pStyle, aLight, aMain, aDark);
        var aCanvas = new SpriteCanvas(BorderSize, BorderSize);
        var aSides = sPieceSides[pPiece];
        const double aLo = BorderRun, aHi = BorderRun + Size;
        var aEdges = new List<WallEdge>();
        foreach (var aSide in aSides)
        {
            var aHorizontal = aSide is 'U' or 'D';
            var aFrom = (aHorizontal ? aSides.Contains('L') : aSides.Contains('U')) ? aLo : 0;
            var aTo = (aHorizontal ? aSides.Contains('R') : aSides.Contains('D')) ? aHi : BorderSize;
            aEdges.Add(aSide switch
            {
                'U' => new WallEdge(true, aLo, 1, aFrom, aTo),
                'D' => new WallEdge(true, aHi, -1, aFrom, aTo),
                'L' => new WallEdge(false, aLo, 1, aFrom, aTo),
                _ => new WallEdge(false, aHi, -1, aFrom, aTo),
            });
        }
        var aWall = new Wall(aEdges, WallDepth, CornerFill, (_, _) => true);
        Wall Deeper(double pDepth) => aWall.Where((d, _) => d >= pDepth);
        aCanvas.Fill(aWall, aDark);
        aCanvas.Fill(Deeper(EdgeLine), aLight);
        aCanvas.Fill(Deeper(LipEnd), ShapeKit.Mix(aMain, aLight, 0.12));
        aCanvas.Fill(Deeper(GrooveStart), aDark);
        // The face, a shade lighter along its middle, evenly either side of it.
        aCanvas.Fill(Deeper(FaceStart), (x, y) =>
            ShapeKit.Mix(aMain, aLight, aWall.Nearest(x, y) is { } aHit ? Math.Max(0, Math.Round(4 - Math.Abs(aHit.Depth - Size / 2.0) / 4)) / 16 : 0));
        WallFace(aCanvas, pStyle, aWall, aLight, aMain, aDark);
        aCanvas.Fill(aWall.Rim(EdgeLine, new Box(0, 0, BorderSize, BorderSize)), aDark);
        return aCanvas;
    }

    /// <summary>
    /// What sets the styles apart on the wall's face, each laid out evenly about the face's middle and along the wall
    /// at the squares' edges, so pieces turned round, mirrored walls and neighbours all match: stone is laid
    /// in blocks, gold carries a raised bead, jade two pale inlaid lines.
    /// </summary>
    private static void WallFace(SpriteCanvas pCanvas, int pStyle, Wall pWall, Rgb pLight, Rgb pMain, Rgb pDark)
    {
        const double aMiddle = Size / 2.0;
        bool OnFace(double pDepth) => pDepth >= FaceStart && pDepth < FaceEnd;
        switch (pStyle)
        {
            case 0:
            {
                // Joints across the wall at the squares' edges, each with a lit edge either side.
                static double FromJoint(double pAlong) => Math.Abs(((pAlong - BorderRun) % Size + Size) % Size - Size / 2.0) - Size / 2.0;
                pCanvas.Fill(pWall.Where((d, a) => OnFace(d) && FromJoint(a) > -1), pDark, 0.8);
                pCanvas.Fill(pWall.Where((d, a) => OnFace(d) && FromJoint(a) is > -2.5 and <= -1), pLight, 0.35);
                break;
            }
            case 1:
                pCanvas.Fill(pWall.Where((d, _) => Math.Abs(d - aMiddle) < 3.5), pDark, 0.9);
                pCanvas.Fill(pWall.Where((d, _) => Math.Abs(d - aMiddle) < 2.2), pLight);
                pCanvas.Fill(pWall.Where((d, _) => Math.Abs(d - aMiddle) < 0.8), White, 0.6);
                break;
            default:
                foreach (var aAt in new[] { aMiddle - 8, aMiddle + 8 })
                {
                    pCanvas.Fill(pWall.Where((d, _) => Math.Abs(d - aAt) < 1.6), ShapeKit.Mix(pMain, pDark, 0.5));
                    pCanvas.Fill(pWall.Where((d, _) => Math.Abs(d - aAt) < 0.9), pLight, 0.9);
                }
                break;
        }
    }

    /// <summary>The corner stone's size in pixels; the board draws it at 1.25 times that, 80 units.</summary>
    public const int CornerStoneSize = 64;

    /// <summary>
    /// The corner stone: a plain square block on the outer corner of the wall, wide enough to cover where the walls of
    /// the two sides stop short of each other, bevelled and faced like the wall. It has no mark in its middle, so two
    /// stones that fall close together at a step of the playing area overlap into one block of the wall.
    /// </summary>
    private static SpriteCanvas CornerStone(int pStyle, Rgb pLight, Rgb pMain, Rgb pDark)
    {
        const double aS = CornerStoneSize, aRound = 8, aBevel = 6;
        var aCanvas = new SpriteCanvas(CornerStoneSize, CornerStoneSize);
        RoundRect Inset(double pBy) => new(pBy, pBy, aS - pBy, aS - pBy, Math.Max(1, aRound - pBy));
        var aBevelRing = Inset(EdgeLine).Minus(Inset(aBevel));
        aCanvas.Fill(Inset(0), pDark);
        // Lit on the top and left, shaded on the bottom and right, the way the light falls on the board.
        aCanvas.Fill(aBevelRing, ShapeKit.Mix(pMain, pDark, 0.45));
        aCanvas.Fill(aBevelRing.Within(new Polygon([(0, 0), (aS, 0), (0, aS)])), ShapeKit.Mix(pMain, pLight, 0.6));
        aCanvas.Fill(Inset(aBevel), ShapeKit.Diagonal(ShapeKit.Mix(pMain, pLight, 0.3), ShapeKit.Mix(pMain, pDark, 0.1), aBevel, aBevel, aS - 2 * aBevel));
        if (pStyle == 1)
        {
            // Gold: a stud in each corner of the face.
            foreach (var (aX, aY) in new[] { (13.0, 13.0), (aS - 13, 13.0), (13.0, aS - 13), (aS - 13, aS - 13) })
            {
                aCanvas.Fill(new Circle(aX, aY, 3.6), pDark);
                aCanvas.Fill(new Circle(aX - 0.4, aY - 0.4, 2.6), ShapeKit.Diagonal(White, pMain, aX - 3, aY - 3, 6));
            }
        }
        return aCanvas;
    }

    // ---------------------------------------------------------------- markers and hints

    public const int MarkerSize = 48;

    /// <summary>Drop marker 0 (holy water) or 1 (weight): a small sign over a downward arrow.</summary>
    public static SpriteCanvas Marker(int pIx)
    {
        var aCanvas = new SpriteCanvas(MarkerSize, MarkerSize);
        const double aC = MarkerSize / 2.0;
        var aArrow = ShapeKit.Arrow(aC, 22, aC, 46, 4, 10, 11);
        aCanvas.Fill(new Offset(aArrow, 0, 1.5), Rgb.Hex(0x000000), 0.5);
        aCanvas.Fill(aArrow, pIx == 0 ? Rgb.Hex(0x7FD4FF) : Rgb.Hex(0xC8CED6));
        if (pIx == 0)
        {
            var aDrop = new Union([new Circle(aC, 13, 8), new Polygon([(aC, 0), (aC - 7, 9), (aC + 7, 9)])]);
            aCanvas.Fill(aDrop, Rgb.Hex(0x0D3F7A));
            aCanvas.Fill(Transformed.Scale(aDrop, aC, 11, 0.78), Rgb.Hex(0x4FB6FF));
        }
        else
        {
            var aBody = new Polygon([(aC - 7, 6), (aC + 7, 6), (aC + 11, 20), (aC - 11, 20)]);
            aCanvas.Fill(ShapeKit.Ring(aC, 4, 4, 2), Rgb.Hex(0x3B4048));
            aCanvas.Fill(aBody, Rgb.Hex(0x23272D));
            aCanvas.Fill(Transformed.Scale(aBody, aC, 13, 0.78), Rgb.Hex(0x8A939E));
        }
        return aCanvas;
    }

    public const int BadgeSize = 24;

    /// <summary>The round badge behind a lock's or flip-flop's counter: dark with a pale rim, so the white number reads.</summary>
    public static SpriteCanvas CounterBadge()
    {
        var aCanvas = new SpriteCanvas(BadgeSize, BadgeSize);
        const double aC = BadgeSize / 2.0;
        aCanvas.Fill(new Circle(aC, aC, 11.5), Rgb.Hex(0xF2E6C8));
        aCanvas.Fill(new Circle(aC, aC, 9.8), ShapeKit.Vertical(Rgb.Hex(0x3A2A4A), Rgb.Hex(0x160E20), aC - 10, aC + 10));
        return aCanvas;
    }

    public const int HintSize = 96;
    public const int GlowSize = 128;

    /// <summary>The names of the hint arrows in their order: left, right, up, down.</summary>
    public static readonly string[] HintDirections = ["left", "right", "up", "down"];

    /// <summary>The hint arrow pointing <paramref name="pDirection"/>: a thick gold arrow with a dark edge.</summary>
    public static SpriteCanvas Hint(string pDirection)
    {
        var aCanvas = new SpriteCanvas(HintSize, HintSize);
        const double aC = HintSize / 2.0;
        // Drawn pointing up, then turned.
        var aTurn = pDirection switch { "up" => 0.0, "right" => 90, "down" => 180, _ => 270 };
        var aArrow = Transformed.Turn(ShapeKit.Arrow(aC, aC + 40, aC, aC - 42, 11, 30, 34), aC, aC, aTurn);
        var aInner = Transformed.Turn(ShapeKit.Arrow(aC, aC + 35, aC, aC - 34, 7, 23, 27), aC, aC, aTurn);
        aCanvas.Fill(aArrow, Rgb.Hex(0x4A2A00));
        aCanvas.Fill(aInner, ShapeKit.Vertical(Rgb.Hex(0xFFF3B0), Rgb.Hex(0xF0A818), aC - 40, aC + 40));
        return aCanvas;
    }

    /// <summary>The soft glow behind the hint arrow.</summary>
    public static SpriteCanvas HintGlow()
    {
        var aCanvas = new SpriteCanvas(GlowSize, GlowSize);
        aCanvas.Glow(GlowSize / 2.0, GlowSize / 2.0, GlowSize / 2.0 - 1, Rgb.Hex(0xFFE9A0), 0.9, 1.6);
        return aCanvas;
    }
}
