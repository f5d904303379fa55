namespace ArtGen;

/// <summary>
/// The main menu on one sheet "Ui/Menu" at one pixel per world unit: the night-sky background (a deep gradient, a
/// scatter of stars and two ranges of dark hills), the moon, the title logo, the eight-pointed star that turns behind
/// it, the large Play button and the menu button, the light sweep that crosses the Play button, a soft spark for the
/// particles, the dialog box of the choice panels and the level picker, a choice's plate and its lit state, and the
/// picker's level button. The manifest "Ui/Menu.json" has the shape of the board's manifest: the sheet's rectangles
/// and the sets "menu/..." over them.
/// </summary>
internal static class MenuArt
{
    public const string SheetName = "Ui/Menu";
    public const string ManifestPath = "Ui/Menu.json";

    public const int BackgroundWidth = 1366, BackgroundHeight = 768;
    public const int LogoWidth = 640, LogoHeight = 230;
    public const int StarSize = 380, MoonSize = 150;
    public const int PlayWidth = 380, PlayHeight = 112;
    public const int ButtonWidth = 300, ButtonHeight = 66;
    public const int PanelWidth = 760, PanelHeight = 600;
    public const int ChoiceWidth = 400, ChoiceHeight = 70;
    public const int LevelButton = 84;

    private static readonly Rgb Outline = Rgb.Hex(0x0C0816);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xB8751A);
    private static readonly Rgb Violet = Rgb.Hex(0x5B3A9E);
    private static readonly Rgb VioletDeep = Rgb.Hex(0x2A1850);
    private static readonly Rgb Teal = Rgb.Hex(0x2E8C9A);
    private static readonly Rgb TealDeep = Rgb.Hex(0x123E52);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 2048, 1.0);
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("menu/" + pPart, aSheet.Add("menu_" + pPart, pCanvas));
        Single("background", Background());
        Single("logo", Logo());
        Single("panel", Panel());
        Single("star", Star());
        Single("button_play", Button(PlayWidth, PlayHeight, Gold, GoldDeep));
        Single("button", Button(ButtonWidth, ButtonHeight, Teal, TealDeep));
        Single("choice", Choice(false));
        Single("choice_on", Choice(true));
        Single("moon", Moon());
        Single("sweep", Sweep());
        Single("level_button", Button(LevelButton, LevelButton, Violet, VioletDeep));
        Single("spark", Spark());
        return aSheet;
    }

    /// <summary>A night sky from deep violet to a teal horizon, stars placed by a fixed seed, and two ranges of hills.</summary>
    private static SpriteCanvas Background()
    {
        var aCanvas = new SpriteCanvas(BackgroundWidth, BackgroundHeight);
        aCanvas.Fill(new Rect(0, 0, BackgroundWidth, BackgroundHeight), ShapeKit.Vertical(Rgb.Hex(0x0A0820), Rgb.Hex(0x1E3552), 0, BackgroundHeight));
        aCanvas.Glow(BackgroundWidth / 2.0, BackgroundHeight * 0.95, 700, Rgb.Hex(0x3A6A7A), 0.35);
        var aSeed = 0x4D454E55u;
        for (var i = 0; i < 140; i++)
        {
            var aX = Next(ref aSeed) % BackgroundWidth;
            var aY = Next(ref aSeed) % (BackgroundHeight * 2 / 3);
            var aSize = 0.8 + Next(ref aSeed) % 20 / 10.0;
            aCanvas.Fill(new Circle(aX, aY, aSize), Rgb.Hex(0xDDE6FF), 0.35 + Next(ref aSeed) % 60 / 100.0);
        }
        aCanvas.Fill(Hills(BackgroundHeight * 0.72, 70, 0.004, 1.3), Rgb.Hex(0x162238));
        aCanvas.Fill(Hills(BackgroundHeight * 0.84, 55, 0.007, 4.1), Rgb.Hex(0x0B1122));
        return aCanvas;
    }

    /// <summary>A range of rolling hills: a polygon whose top follows two mixed waves.</summary>
    private static Polygon Hills(double pBase, double pHeight, double pFrequency, double pPhase)
    {
        var aPoints = new List<(double X, double Y)> { (0, BackgroundHeight) };
        for (var x = 0; x <= BackgroundWidth; x += 8)
        {
            var aWave = Math.Sin(x * pFrequency + pPhase) * 0.6 + Math.Sin(x * pFrequency * 2.7 + pPhase * 2) * 0.4;
            aPoints.Add((x, pBase - pHeight * aWave));
        }
        aPoints.Add((BackgroundWidth, BackgroundHeight));
        return new Polygon(aPoints);
    }

    private static SpriteCanvas Moon()
    {
        var aCanvas = new SpriteCanvas(MoonSize, MoonSize);
        const double aC = MoonSize / 2.0;
        aCanvas.Glow(aC, aC, aC, Rgb.Hex(0xFFF4D0), 0.45);
        aCanvas.Fill(new Circle(aC, aC, aC * 0.58), Rgb.Hex(0xF4ECD2));
        // A few soft craters.
        aCanvas.Fill(new Circle(aC - 14, aC - 10, 9), Rgb.Hex(0xD9CFB2), 0.8);
        aCanvas.Fill(new Circle(aC + 16, aC + 8, 12), Rgb.Hex(0xDCD2B6), 0.7);
        aCanvas.Fill(new Circle(aC - 4, aC + 22, 6), Rgb.Hex(0xD6CCAE), 0.8);
        return aCanvas;
    }

    /// <summary>The title: a dark outline, gold letters with a light upper half, and a short rule with a rune on each side.</summary>
    private static SpriteCanvas Logo()
    {
        var aCanvas = new SpriteCanvas(LogoWidth, LogoHeight);
        const double aCx = LogoWidth / 2.0, aUnit = 10.5, aTop = 50, aSpacing = 1.6;
        var aThick = Glyphs.Text("RUNE PUZZLE", aCx, aTop, aUnit, 8, aSpacing);
        var aTitle = Glyphs.Text("RUNE PUZZLE", aCx, aTop, aUnit, 5.2, aSpacing);
        aCanvas.Fill(new Offset(aThick, 4, 6), Outline, 0.8);
        aCanvas.Fill(aThick, VioletDeep);
        aCanvas.Fill(aTitle, ShapeKit.Vertical(Rgb.Hex(0xFFF2B8), GoldDeep, aTop, aTop + 6 * aUnit));
        var aRuleY = aTop + 6 * aUnit + 36;
        aCanvas.Fill(new Capsule(aCx - 200, aRuleY, aCx + 200, aRuleY, 3), Gold);
        foreach (var aSide in new[] { -1.0, 1.0 })
        {
            var aX = aCx + aSide * 232;
            aCanvas.Fill(Polygon.Regular(aX, aRuleY, 16, 4, -90), Outline);
            aCanvas.Fill(Polygon.Regular(aX, aRuleY, 12, 4, -90), Teal);
        }
        return aCanvas;
    }

    /// <summary>An eight-pointed star of soft light: a glow and two layered star shapes.</summary>
    private static SpriteCanvas Star()
    {
        var aCanvas = new SpriteCanvas(StarSize, StarSize);
        const double aC = StarSize / 2.0;
        aCanvas.Glow(aC, aC, aC * 0.8, Rgb.Hex(0xFFE9A8), 0.5);
        aCanvas.Fill(Polygon.Star(aC, aC, aC * 0.98, aC * 0.2, 8, -90), Rgb.Hex(0xFFE9A8), 0.35);
        aCanvas.Fill(Polygon.Star(aC, aC, aC * 0.7, aC * 0.14, 8, -67.5), Rgb.Hex(0xFFFFFF), 0.25);
        return aCanvas;
    }

    /// <summary>A rounded button: outline, a face lit from above, a darker lip along the bottom and a thin highlight.</summary>
    private static SpriteCanvas Button(int pWidth, int pHeight, Rgb pFace, Rgb pDeep)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        var aCorner = Math.Min(pHeight / 2.2, 26);
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight, aCorner), Outline);
        aCanvas.Fill(new RoundRect(3, 3, pWidth - 3, pHeight - 3, aCorner - 3), pDeep);
        aCanvas.Fill(new RoundRect(3, 3, pWidth - 3, pHeight - 8, aCorner - 3), ShapeKit.Vertical(ShapeKit.Mix(pFace, White, 0.35), pFace, 3, pHeight - 8));
        aCanvas.Fill(new RoundRect(10, 7, pWidth - 10, 7 + pHeight * 0.28, aCorner - 8), White, 0.18);
        return aCanvas;
    }

    /// <summary>A choice's plate; lit, it glows gold with a gold rim.</summary>
    private static SpriteCanvas Choice(bool pOn)
    {
        var aCanvas = new SpriteCanvas(ChoiceWidth, ChoiceHeight);
        if (!pOn)
        {
            aCanvas.Fill(new RoundRect(0, 0, ChoiceWidth, ChoiceHeight, 18), Outline, 0.9);
            aCanvas.Fill(new RoundRect(3, 3, ChoiceWidth - 3, ChoiceHeight - 3, 15), ShapeKit.Vertical(Rgb.Hex(0x2F2A55), Rgb.Hex(0x1C1838), 3, ChoiceHeight - 3));
            return aCanvas;
        }
        aCanvas.Fill(new RoundRect(0, 0, ChoiceWidth, ChoiceHeight, 18).Minus(new RoundRect(5, 5, ChoiceWidth - 5, ChoiceHeight - 5, 13)), Gold);
        aCanvas.Fill(new RoundRect(5, 5, ChoiceWidth - 5, ChoiceHeight - 5, 13), Gold, 0.22);
        aCanvas.Fill(Polygon.Regular(34, ChoiceHeight / 2.0, 13, 4, -90), Gold);
        return aCanvas;
    }

    /// <summary>The dialog box: a gold rim round a deep violet face.</summary>
    private static SpriteCanvas Panel()
    {
        var aCanvas = new SpriteCanvas(PanelWidth, PanelHeight);
        aCanvas.Fill(new RoundRect(0, 0, PanelWidth, PanelHeight, 30), Outline);
        aCanvas.Fill(new RoundRect(3, 3, PanelWidth - 3, PanelHeight - 3, 27), ShapeKit.Diagonal(Gold, GoldDeep, 0, 0, PanelWidth));
        aCanvas.Fill(new RoundRect(10, 10, PanelWidth - 10, PanelHeight - 10, 22), ShapeKit.Vertical(Rgb.Hex(0x2B2150), Rgb.Hex(0x140E2C), 10, PanelHeight - 10));
        aCanvas.Fill(new RoundRect(16, 16, PanelWidth - 16, 70, 18), White, 0.05);
        return aCanvas;
    }

    /// <summary>The light sweep: a slanted band of white that fades to its edges.</summary>
    private static SpriteCanvas Sweep()
    {
        const int aWidth = 80;
        var aCanvas = new SpriteCanvas(aWidth, PlayHeight);
        for (var i = 0; i < 8; i++)
        {
            var aHalf = 36 - i * 4.5;
            var aBand = new Polygon([(aWidth / 2.0 - aHalf + 14, 0), (aWidth / 2.0 + aHalf + 14, 0), (aWidth / 2.0 + aHalf - 14, PlayHeight), (aWidth / 2.0 - aHalf - 14, PlayHeight)]);
            aCanvas.Fill(aBand, White, 0.09);
        }
        return aCanvas;
    }

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 16, 16, Rgb.Hex(0xFFFFFF), 1.0, 2.5);
        aCanvas.Fill(Polygon.Star(16, 16, 12, 2, 4, -90), White, 0.8);
        return aCanvas;
    }

    private static uint Next(ref uint pSeed)
    {
        pSeed ^= pSeed << 13;
        pSeed ^= pSeed >> 17;
        pSeed ^= pSeed << 5;
        return pSeed;
    }
}
