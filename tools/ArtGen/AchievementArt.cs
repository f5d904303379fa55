namespace ArtGen;

/// <summary>
/// The achievement pop-up's art on one sheet "Ui/Achievements" at one pixel per world unit: fourteen medals of 128 x 128,
/// one per achievement in id order, named by the achievement's id text, and the pop-up's panel "Panel" (640 x 150, the
/// size the pop-up shows it at). Each medal is a metal rim (bronze, silver or gold by how hard the achievement is)
/// round a coloured field of its own with its own emblem, so the fourteen tell apart by shape as well as colour at
/// 96 pixels. Each medal also comes locked, named by its id text and "_Locked": the same medal turned to cold grey
/// stone and dimmed, so it still reads as that achievement, with a padlock over it. The manifest "Ui/Achievements.json" gives the sheet's texture name, file, size and sprite rectangles.
/// </summary>
internal static class AchievementArt
{
    public const string Folder = "Ui";
    public const string SheetName = "Ui/Achievements";
    public const string ManifestFile = "Achievements.json";
    public const string LockedSuffix = "_Locked";
    public const int Cell = 128;
    public const int PanelWidth = 640;
    public const int PanelHeight = 150;
    private const double C = Cell / 2.0;

    private enum Metal { Bronze, Silver, Gold }

    /// <summary>The achievements in id order: id text, rim, field colour and emblem.</summary>
    private static readonly (string Name, Metal Rim, int Field, Action<SpriteCanvas> Emblem)[] sMedals =
    [
        ("TheJourneyBegins", Metal.Bronze, 0x2E7D32, Signpost),
        ("BlastFinger", Metal.Bronze, 0x8E1B1B, Bomb),
        ("LearningTheRopes", Metal.Bronze, 0x12706A, Rope),
        ("SevenInOne", Metal.Bronze, 0x5B2A86, SevenGems),
        ("WellBegun", Metal.Bronze, 0x1F6FA8, Sprout),
        ("Scoricidal", Metal.Gold, 0xA3123A, ScoreBurst),
        ("TenMarksTheSpot", Metal.Silver, 0x6B4423, TreasureMap),
        ("HalfWayMark", Metal.Silver, 0x1B2A5C, HalfDisc),
        ("MasterBlaster", Metal.Gold, 0x9A4A0C, Bombs),
        ("TheSecondComing", Metal.Gold, 0x33217A, TwoRings),
        ("Victory", Metal.Silver, 0x145A3A, Trophy),
        ("MrMatcher", Metal.Silver, 0x1E4FA0, Row3),
        ("MasterMatcher", Metal.Gold, 0x8A1F7A, RowWithStar),
        ("GrandmasterMatcher", Metal.Gold, 0x4A1470, Crown),
    ];

    public static IReadOnlyList<string> Names => [.. sMedals.Select(static m => m.Name)];

    private static readonly Rgb Outline = Rgb.Hex(0x1C1006);
    private static readonly Rgb Shadow = Rgb.Hex(0x000000);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xB87A12);
    private static readonly Rgb Iron = Rgb.Hex(0x2A2D36);
    private static readonly Rgb Red = Rgb.Hex(0xE53935);
    private static readonly Rgb Parchment = Rgb.Hex(0xF2DFB0);
    private static readonly Rgb Wood = Rgb.Hex(0x9A6A33);
    private static readonly Rgb Leaf = Rgb.Hex(0x7BD64A);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1024, 1.0);
        foreach (var (aName, aRim, aField, aEmblem) in sMedals)
        {
            var aCanvas = Medal(aRim, Rgb.Hex(aField));
            aEmblem(aCanvas);
            aSheet.Add(aName, aCanvas);
        }
        aSheet.Add("Panel", Panel());
        foreach (var (aName, aRim, aField, aEmblem) in sMedals)
        {
            var aCanvas = Medal(aRim, Rgb.Hex(aField));
            aEmblem(aCanvas);
            aCanvas.Desaturate(0.9, Rgb.Hex(0xC8D2E0), 0.55);
            Padlock(aCanvas);
            aSheet.Add(aName + LockedSuffix, aCanvas);
        }
        return aSheet;
    }

    /// <summary>Writes the sheet into <c>pResources/Ui</c> and its manifest beside it; returns the PNG's bytes.</summary>
    public static long Write(string pResources, Atlas pSheet)
    {
        var aFolder = Path.Combine(pResources, Folder);
        Directory.CreateDirectory(aFolder);
        return pSheet.WriteWithManifest(pResources, Path.Combine(aFolder, ManifestFile));
    }

    // ---------------------------------------------------------------- medal and panel

    private static (Rgb Light, Rgb Dark) Colours(Metal pMetal) => pMetal switch
    {
        Metal.Bronze => (Rgb.Hex(0xF0B878), Rgb.Hex(0x7A4318)),
        Metal.Silver => (Rgb.Hex(0xF4F7FA), Rgb.Hex(0x6E7683)),
        _ => (Rgb.Hex(0xFFE58A), Rgb.Hex(0xA86E0E)),
    };

    private static SpriteCanvas Medal(Metal pRim, Rgb pField)
    {
        var aCanvas = new SpriteCanvas(Cell, Cell);
        var (aLight, aDark) = Colours(pRim);
        aCanvas.Glow(C, C + 3, 63, Shadow, 0.4);
        aCanvas.Fill(new Circle(C, C, 61), Outline);
        aCanvas.Fill(new Circle(C, C, 59), ShapeKit.Diagonal(aLight, aDark, C - 59, C - 59, 118));
        // Beads round the rim; the gold rim has twelve, the others eight.
        var aBeads = pRim == Metal.Gold ? 12 : 8;
        for (var i = 0; i < aBeads; i++)
        {
            var (aX, aY) = Geometry.OnCircle(C, C, 54.5, i * 360.0 / aBeads + 15);
            aCanvas.Fill(new Circle(aX, aY, 2.4), ShapeKit.Mix(aLight, White, 0.5), 0.9);
        }
        aCanvas.Fill(new Circle(C, C, 50), Outline);
        aCanvas.Fill(new Circle(C, C, 48.5), ShapeKit.Vertical(ShapeKit.Mix(pField, White, 0.25), ShapeKit.Mix(pField, Shadow, 0.35), C - 48, C + 48));
        aCanvas.Glow(C - 12, C - 18, 34, White, 0.18);
        return aCanvas;
    }

    /// <summary>A padlock on the lower right of a locked medal: an iron shackle over a brass body with a keyhole.</summary>
    private static void Padlock(SpriteCanvas pCanvas)
    {
        const double aCx = C + 30, aTop = C + 8;
        pCanvas.Fill(new Circle(aCx, aTop + 30, 34), Shadow, 0.35);
        var aShackle = new Circle(aCx, aTop + 8, 15).Minus(new Circle(aCx, aTop + 8, 9)).Minus(new Rect(aCx - 16, aTop + 8, aCx + 16, aTop + 24));
        var aLegs = new Union([new Rect(aCx - 15, aTop + 8, aCx - 9, aTop + 18), new Rect(aCx + 9, aTop + 8, aCx + 15, aTop + 18)]);
        Paint(pCanvas, new Union([aShackle, aLegs]), Metallic(Rgb.Hex(0xD7DCE4), Rgb.Hex(0x6C7480), aTop - 8, aTop + 18));
        var aBody = new RoundRect(aCx - 21, aTop + 17, aCx + 21, aTop + 49, 6);
        Paint(pCanvas, aBody, Metallic(Rgb.Hex(0xF2C45A), Rgb.Hex(0x9A6414), aTop + 17, aTop + 49));
        pCanvas.Fill(new Union([new Circle(aCx, aTop + 29, 4.5), new Polygon([(aCx - 2.5, aTop + 30), (aCx + 2.5, aTop + 30), (aCx + 3.5, aTop + 41), (aCx - 3.5, aTop + 41)])]), Outline);
    }

    /// <summary>The pop-up's panel: a dark plate with a gold frame and a thin inner line.</summary>
    private static SpriteCanvas Panel()
    {
        var aCanvas = new SpriteCanvas(PanelWidth, PanelHeight);
        aCanvas.Fill(new RoundRect(2, 4, PanelWidth - 2, PanelHeight - 1, 22), Shadow, 0.45);
        aCanvas.Fill(new RoundRect(1, 1, PanelWidth - 1, PanelHeight - 4, 22), Outline);
        aCanvas.Fill(new RoundRect(3, 3, PanelWidth - 3, PanelHeight - 6, 20), ShapeKit.Vertical(Gold, GoldDeep, 3, PanelHeight - 6));
        aCanvas.Fill(new RoundRect(9, 9, PanelWidth - 9, PanelHeight - 12, 15), ShapeKit.Vertical(Rgb.Hex(0x2C2340), Rgb.Hex(0x120D1E), 9, PanelHeight - 12));
        aCanvas.Fill(new RoundRect(14, 14, PanelWidth - 14, PanelHeight - 17, 11).Minus(new RoundRect(16, 16, PanelWidth - 16, PanelHeight - 19, 9)), Gold, 0.35);
        return aCanvas;
    }

    /// <summary>Paints an emblem with a drop shadow and a dark outline under it.</summary>
    private static void Paint(SpriteCanvas pCanvas, Shape pShape, Func<double, double, Rgb> pColour)
    {
        pCanvas.Fill(new Offset(pShape, 1.5, 2.2), Shadow, 0.4);
        pCanvas.Fill(Grown(pShape), Outline);
        pCanvas.Fill(pShape, pColour);
    }

    private static void Paint(SpriteCanvas pCanvas, Shape pShape, Rgb pColour) => Paint(pCanvas, pShape, (_, _) => pColour);

    private static Shape Grown(Shape pShape) =>
        new Union([pShape, new Offset(pShape, 1.6, 0), new Offset(pShape, -1.6, 0), new Offset(pShape, 0, 1.6), new Offset(pShape, 0, -1.6)]);

    private static Func<double, double, Rgb> Metallic(Rgb pLight, Rgb pDark, double pY0, double pY1) => ShapeKit.Vertical(pLight, pDark, pY0, pY1);

    // ---------------------------------------------------------------- emblems

    /// <summary>A signpost with two boards, one pointing on, one back.</summary>
    private static void Signpost(SpriteCanvas pCanvas)
    {
        Paint(pCanvas, new Capsule(C - 4, 36, C - 4, 98, 4.5), Wood);
        Paint(pCanvas, new Polygon([(C - 20, 40), (C + 16, 40), (C + 28, 50), (C + 16, 60), (C - 20, 60)]), Parchment);
        Paint(pCanvas, new Polygon([(C + 14, 66), (C - 22, 66), (C - 34, 75), (C - 22, 84), (C + 14, 84)]), ShapeKit.Mix(Parchment, Wood, 0.35));
        pCanvas.Fill(new Ellipse(C - 4, 100, 20, 4), Shadow, 0.35);
    }

    /// <summary>A round bomb with a lit fuse.</summary>
    private static void Bomb(SpriteCanvas pCanvas)
    {
        BombShape(pCanvas, C - 4, C + 8, 24);
    }

    private static void BombShape(SpriteCanvas pCanvas, double pCx, double pCy, double pRadius)
    {
        Paint(pCanvas, new Circle(pCx, pCy, pRadius), ShapeKit.Diagonal(Rgb.Hex(0x6A7080), Iron, pCx - pRadius, pCy - pRadius, 2 * pRadius));
        pCanvas.Fill(new Circle(pCx - pRadius * 0.35, pCy - pRadius * 0.35, pRadius * 0.22), White, 0.55);
        var aCapX = pCx + pRadius * 0.62;
        var aCapY = pCy - pRadius * 0.62;
        Paint(pCanvas, Transformed.Turn(new Rect(aCapX - pRadius * 0.22, aCapY - pRadius * 0.16, aCapX + pRadius * 0.22, aCapY + pRadius * 0.16), aCapX, aCapY, -45), Iron);
        var aFuse = ShapeKit.Strokes(pRadius * 0.09, (aCapX + 2, aCapY - 2), (aCapX + pRadius * 0.3, aCapY - pRadius * 0.4), (aCapX + pRadius * 0.55, aCapY - pRadius * 0.45));
        pCanvas.Fill(aFuse, Parchment);
        var aSparkX = aCapX + pRadius * 0.6;
        var aSparkY = aCapY - pRadius * 0.5;
        pCanvas.Glow(aSparkX, aSparkY, pRadius * 0.7, Rgb.Hex(0xFFB23C), 0.8);
        pCanvas.Fill(Polygon.Star(aSparkX, aSparkY, pRadius * 0.42, pRadius * 0.12, 6, -90), Rgb.Hex(0xFFF3B0));
    }

    /// <summary>A coil of rope with its two ends hanging.</summary>
    private static void Rope(SpriteCanvas pCanvas)
    {
        var aRope = Rgb.Hex(0xE0B565);
        Paint(pCanvas, ShapeKit.Ring(C, C - 6, 26, 15), aRope);
        Paint(pCanvas, ShapeKit.Strokes(5, (C - 10, C + 16), (C - 16, C + 30), (C - 12, C + 38)), aRope);
        Paint(pCanvas, ShapeKit.Strokes(5, (C + 10, C + 16), (C + 18, C + 28), (C + 14, C + 38)), aRope);
        // The twist of the strands.
        for (var i = 0; i < 12; i++)
        {
            var (aX0, aY0) = Geometry.OnCircle(C, C - 6, 16, i * 30);
            var (aX1, aY1) = Geometry.OnCircle(C, C - 6, 25, i * 30 + 18);
            pCanvas.Fill(new Capsule(aX0, aY0, aX1, aY1, 1.1), Wood, 0.8);
        }
    }

    /// <summary>Seven gems: one in the middle and six round it.</summary>
    private static void SevenGems(SpriteCanvas pCanvas)
    {
        int[] aColours = [0xFFD45C, 0xFF6B6B, 0x6BB8FF, 0x7BD64A, 0xC98BFF, 0xFF9F43, 0x4DE3D0];
        for (var i = 0; i < 7; i++)
        {
            var (aX, aY) = i == 0 ? (C, C) : Geometry.OnCircle(C, C, 26, (i - 1) * 60 - 90);
            var aRadius = i == 0 ? 12.0 : 9.5;
            var aColour = Rgb.Hex(aColours[i]);
            Paint(pCanvas, Polygon.Regular(aX, aY, aRadius, 6, 30), ShapeKit.Diagonal(ShapeKit.Mix(aColour, White, 0.45), aColour, aX - aRadius, aY - aRadius, 2 * aRadius));
        }
    }

    /// <summary>A sprout with two leaves on a mound of earth.</summary>
    private static void Sprout(SpriteCanvas pCanvas)
    {
        Paint(pCanvas, new Ellipse(C, 94, 30, 10), Rgb.Hex(0x6B4226));
        Paint(pCanvas, new Capsule(C, 90, C, 52, 3.5), Rgb.Hex(0x4C9A2A));
        Paint(pCanvas, Transformed.Turn(new Ellipse(C - 17, 54, 17, 8), C - 17, 54, 30), Leaf);
        Paint(pCanvas, Transformed.Turn(new Ellipse(C + 17, 46, 19, 9), C + 17, 46, -35), Leaf);
        pCanvas.Fill(Transformed.Turn(new Capsule(C + 4, 46, C + 30, 46, 1), C + 17, 46, -35), Rgb.Hex(0x3E7F22));
    }

    /// <summary>A many-pointed burst of gold with a bright heart: a huge score.</summary>
    private static void ScoreBurst(SpriteCanvas pCanvas)
    {
        Paint(pCanvas, Polygon.Star(C, C, 40, 20, 12, -90), Metallic(Rgb.Hex(0xFFF0A8), Rgb.Hex(0xE08A12), C - 40, C + 40));
        Paint(pCanvas, Polygon.Star(C, C, 22, 10, 5, -90), Rgb.Hex(0xFFFFFF));
    }

    /// <summary>A piece of map with a dotted trail ending at a red cross.</summary>
    private static void TreasureMap(SpriteCanvas pCanvas)
    {
        Paint(pCanvas, Transformed.Turn(new Rect(C - 32, C - 26, C + 32, C + 26), C, C, -8), ShapeKit.Diagonal(Parchment, Rgb.Hex(0xC9A96B), C - 32, C - 26, 64));
        (double X, double Y)[] aTrail = [(C - 24, C + 14), (C - 14, C + 4), (C - 4, C + 10), (C + 4, C), (C + 8, C - 8)];
        foreach (var (aX, aY) in aTrail) pCanvas.Fill(new Circle(aX, aY, 2.2), Rgb.Hex(0x6B4423));
        var aCross = new Union([new Capsule(C + 10, C - 22, C + 26, C - 6, 4), new Capsule(C + 26, C - 22, C + 10, C - 6, 4)]);
        pCanvas.Fill(Grown(aCross), Outline);
        pCanvas.Fill(aCross, Red);
    }

    /// <summary>A disc lit on its left half only, with a marker on the dividing line: halfway there.</summary>
    private static void HalfDisc(SpriteCanvas pCanvas)
    {
        var aDisc = new Circle(C, C + 4, 30);
        pCanvas.Fill(Grown(aDisc), Outline);
        pCanvas.Fill(aDisc, Rgb.Hex(0x0B1230));
        pCanvas.Fill(aDisc.Within(new Rect(0, 0, C, Cell)), Metallic(Rgb.Hex(0xFFF0A8), Rgb.Hex(0xE0A020), C - 26, C + 34));
        Paint(pCanvas, new Capsule(C, C - 34, C, C + 40, 2.6), White);
        Paint(pCanvas, new Polygon([(C + 1, C - 36), (C + 22, C - 29), (C + 1, C - 22)]), Red);
    }

    /// <summary>Three bombs in a heap before an orange blast.</summary>
    private static void Bombs(SpriteCanvas pCanvas)
    {
        pCanvas.Fill(Polygon.Star(C, C, 44, 26, 9, -90), Rgb.Hex(0xFF8A1F), 0.85);
        pCanvas.Fill(Polygon.Star(C, C, 30, 18, 9, -70), Rgb.Hex(0xFFD45C), 0.85);
        BombShape(pCanvas, C - 16, C + 16, 14);
        BombShape(pCanvas, C + 14, C + 18, 14);
        BombShape(pCanvas, C - 2, C - 6, 15);
    }

    /// <summary>Two linked rings with a star: the journey made twice.</summary>
    private static void TwoRings(SpriteCanvas pCanvas)
    {
        var aLeft = ShapeKit.Ring(C - 13, C + 6, 22, 15);
        var aRight = ShapeKit.Ring(C + 13, C + 6, 22, 15);
        Paint(pCanvas, aLeft, Metallic(Gold, GoldDeep, C - 16, C + 28));
        Paint(pCanvas, aRight, Metallic(Rgb.Hex(0xF4F7FA), Rgb.Hex(0x8A93A0), C - 16, C + 28));
        // The left ring passes over the right one at the top crossing.
        pCanvas.Fill(aLeft.Within(new Rect(C - 4, C - 18, C + 12, C)), Metallic(Gold, GoldDeep, C - 16, C + 28));
        Paint(pCanvas, Polygon.Star(C, C - 30, 11, 4.5, 5, -90), White);
    }

    /// <summary>A cup on a stem and a stepped base.</summary>
    private static void Trophy(SpriteCanvas pCanvas)
    {
        var aColour = Metallic(Rgb.Hex(0xFFF0A8), Rgb.Hex(0xC98A1B), 30, 100);
        var aCup = new Union([
            new Polygon([(C - 26, 32), (C + 26, 32), (C + 22, 56), (C + 10, 70), (C - 10, 70), (C - 22, 56)]),
            ShapeKit.Ring(C - 26, 46, 11, 6).Within(new Rect(0, 0, C - 22, Cell)),
            ShapeKit.Ring(C + 26, 46, 11, 6).Within(new Rect(C + 22, 0, Cell, Cell)),
            new Rect(C - 5, 68, C + 5, 84),
            new RoundRect(C - 18, 84, C + 18, 92, 2),
            new RoundRect(C - 24, 92, C + 24, 100, 2),
        ]);
        Paint(pCanvas, aCup, aColour);
        pCanvas.Fill(new Capsule(C - 14, 38, C - 12, 54, 2.4), White, 0.6);
    }

    /// <summary>A diamond rune for the matching emblems.</summary>
    private static void Diamond(SpriteCanvas pCanvas, double pCx, double pCy, double pHalf, Rgb pColour) =>
        Paint(pCanvas, new Polygon([(pCx, pCy - pHalf), (pCx + pHalf * 0.8, pCy), (pCx, pCy + pHalf), (pCx - pHalf * 0.8, pCy)]),
            ShapeKit.Diagonal(ShapeKit.Mix(pColour, White, 0.5), pColour, pCx - pHalf, pCy - pHalf, 2 * pHalf));

    /// <summary>Three equal runes in a row: a match.</summary>
    private static void Row3(SpriteCanvas pCanvas)
    {
        for (var i = -1; i <= 1; i++) Diamond(pCanvas, C + i * 24, C + 2, 14, Rgb.Hex(0x4DE3D0));
        pCanvas.Fill(new Capsule(C - 32, C + 24, C + 32, C + 24, 2), White, 0.7);
    }

    /// <summary>Three runes in a row under a star.</summary>
    private static void RowWithStar(SpriteCanvas pCanvas)
    {
        for (var i = -1; i <= 1; i++) Diamond(pCanvas, C + i * 24, C + 12, 13, Rgb.Hex(0xFF6BB0));
        Paint(pCanvas, Polygon.Star(C, C - 24, 16, 7, 5, -90), Metallic(Rgb.Hex(0xFFF0A8), Rgb.Hex(0xE0A020), C - 40, C - 8));
    }

    /// <summary>A crown with three gems on its band.</summary>
    private static void Crown(SpriteCanvas pCanvas)
    {
        var aCrown = new Polygon([(C - 32, C + 22), (C - 34, C - 16), (C - 17, C + 2), (C, C - 26), (C + 17, C + 2), (C + 34, C - 16), (C + 32, C + 22)]);
        Paint(pCanvas, aCrown, Metallic(Rgb.Hex(0xFFF0A8), Rgb.Hex(0xD08E16), C - 26, C + 22));
        Paint(pCanvas, new RoundRect(C - 34, C + 20, C + 34, C + 32, 3), Metallic(Gold, GoldDeep, C + 20, C + 32));
        foreach (var (aX, aColour) in new[] { (C - 20, 0xFF4F6B), (C, 0x4FA8FF), (C + 20, 0x5EE07A) })
            Paint(pCanvas, Polygon.Regular(aX, C + 26, 5, 4, 0), Rgb.Hex(aColour));
        foreach (var aX in new[] { C - 34, C, C + 34 }) Paint(pCanvas, new Circle(aX, aX == C ? C - 28 : C - 18, 4), White);
    }
}
