namespace ArtGen;

/// <summary>
/// The first-play help panel's sheet "Ui/StartHelp" at one pixel per world unit: the framed dialog, the close
/// button's plate, the round page buttons, the page icons (the current page's and the others'), the skip-all check
/// box, and the pieces of the pages' little demonstrations: a pointing hand, a board cell, the streak of a clearing
/// line, a burst, a goal star, a clock and a moves counter. The runes, squares and power buttons on the pages are the board's own.
/// The manifest "Ui/StartHelp.json" has the shape of the board's manifest.
/// </summary>
internal static class StartHelpArt
{
    public const string SheetName = "Ui/StartHelp";
    public const string ManifestPath = "Ui/StartHelp.json";

    public const int DialogWidth = 900, DialogHeight = 600;
    public const int Button = 64, Icon = 28, Box = 40, Cell = 60;
    public const int PlateWidth = 200, PlateHeight = 60;
    public const int HandWidth = 72, HandHeight = 96;
    public const int StreakWidth = 360, StreakHeight = 44;
    public const int Badge = 80, Burst = 120;

    private static readonly Rgb Outline = Rgb.Hex(0x1A1008);
    private static readonly Rgb BronzeDark = Rgb.Hex(0x7A4E17);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Skin = Rgb.Hex(0xF2C9A0);
    private static readonly Rgb SkinDark = Rgb.Hex(0xB9835A);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1024, 1.0);
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("starthelp/" + pPart, aSheet.Add("starthelp_" + pPart, pCanvas));
        Single("dialog", HudArt.Framed(DialogWidth, DialogHeight, 36, 10, Rgb.Hex(0x2E3A66), Rgb.Hex(0x131833)));
        Single("plate", Plate());
        Single("previous", RoundButton(Rgb.Hex(0x3D8FD6), Rgb.Hex(0x17406E), c => Chevron(c, -1)));
        Single("next", RoundButton(Rgb.Hex(0x3D8FD6), Rgb.Hex(0x17406E), c => Chevron(c, 1)));
        Single("icon_on", PageIcon(true));
        Single("icon_off", PageIcon(false));
        Single("check_box", CheckBox());
        Single("check_mark", CheckMark());
        Single("hand", Hand());
        Single("cell", BoardCell());
        Single("streak", Streak());
        Single("burst", BurstStar());
        Single("star", GoalStar());
        Single("clock", Clock());
        Single("moves", Moves());
        return aSheet;
    }

    // ---------------------------------------------------------------- controls

    /// <summary>A round bronze-rimmed button of face colours <paramref name="pLight"/> to <paramref name="pDark"/> with a white sign.</summary>
    private static SpriteCanvas RoundButton(Rgb pLight, Rgb pDark, Action<SpriteCanvas> pSign)
    {
        var aCanvas = new SpriteCanvas(Button, Button);
        const double C = Button / 2.0;
        aCanvas.Fill(new Circle(C, C + 2, C - 2), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(new Circle(C, C, C - 2), Outline);
        aCanvas.Fill(new Circle(C, C, C - 4), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, Button));
        aCanvas.Fill(new Circle(C, C, C - 9), ShapeKit.Vertical(pLight, pDark, 9, Button - 9));
        aCanvas.Fill(new Ellipse(C, C - 12, 14, 6), White, 0.2);
        pSign(aCanvas);
        return aCanvas;
    }

    /// <summary>The plate of a text button (the close button): a bronze-rimmed red bar.</summary>
    private static SpriteCanvas Plate()
    {
        var aCanvas = new SpriteCanvas(PlateWidth, PlateHeight);
        aCanvas.Fill(new RoundRect(1, 3, PlateWidth - 1, PlateHeight - 1, 18), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(new RoundRect(1, 1, PlateWidth - 1, PlateHeight - 3, 18), Outline);
        aCanvas.Fill(new RoundRect(3, 3, PlateWidth - 3, PlateHeight - 5, 16), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, PlateWidth));
        aCanvas.Fill(new RoundRect(8, 8, PlateWidth - 8, PlateHeight - 10, 12), ShapeKit.Vertical(Rgb.Hex(0xC4473A), Rgb.Hex(0x5E1812), 8, PlateHeight - 10));
        aCanvas.Fill(new RoundRect(16, 11, PlateWidth - 16, 20, 4), White, 0.18);
        return aCanvas;
    }

    /// <summary>A chevron pointing right (<paramref name="pSide"/> 1) or left (-1).</summary>
    private static void Chevron(SpriteCanvas pCanvas, int pSide)
    {
        const double C = Button / 2.0;
        var aTip = C + pSide * 9;
        var aBack = C - pSide * 7;
        pCanvas.Fill(ShapeKit.Strokes(6, (aBack, C - 13), (aTip, C), (aBack, C + 13)), Outline);
        pCanvas.Fill(ShapeKit.Strokes(4, (aBack, C - 13), (aTip, C), (aBack, C + 13)), White);
    }

    /// <summary>A page icon: a gold gem for the current page, a dim stone for the others.</summary>
    private static SpriteCanvas PageIcon(bool pCurrent)
    {
        var aCanvas = new SpriteCanvas(Icon, Icon);
        const double C = Icon / 2.0;
        aCanvas.Fill(new Circle(C, C, C - 1), Outline);
        if (pCurrent)
        {
            aCanvas.Fill(new Circle(C, C, C - 3), ShapeKit.Diagonal(Rgb.Hex(0xFFF1A8), Rgb.Hex(0xD48A1E), 0, 0, Icon));
            aCanvas.Fill(new Circle(C - 3, C - 3, 3.5), White, 0.8);
        }
        else
        {
            aCanvas.Fill(new Circle(C, C, C - 3), ShapeKit.Diagonal(Rgb.Hex(0x8A90A8), Rgb.Hex(0x3A3F55), 0, 0, Icon));
        }
        return aCanvas;
    }

    private static SpriteCanvas CheckBox()
    {
        var aCanvas = new SpriteCanvas(Box, Box);
        aCanvas.Fill(new RoundRect(1, 1, Box - 1, Box - 1, 8), Outline);
        aCanvas.Fill(new RoundRect(3, 3, Box - 3, Box - 3, 6), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, Box));
        aCanvas.Fill(new RoundRect(7, 7, Box - 7, Box - 7, 4), Rgb.Hex(0x1C2140));
        return aCanvas;
    }

    private static SpriteCanvas CheckMark()
    {
        var aCanvas = new SpriteCanvas(Box, Box);
        aCanvas.Fill(ShapeKit.Strokes(5, (10, 21), (17, 28), (31, 11)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(3.2, (10, 21), (17, 28), (31, 11)), Rgb.Hex(0x7CE06A));
        return aCanvas;
    }

    // ---------------------------------------------------------------- demonstration pieces

    /// <summary>A hand pointing up with its index finger; the finger's tip is at the top centre.</summary>
    private static SpriteCanvas Hand()
    {
        var aCanvas = new SpriteCanvas(HandWidth, HandHeight);
        Shape aHand = new Union([
            new RoundRect(28, 4, 44, 60, 8),          // index finger
            new RoundRect(14, 44, 62, 88, 14),        // palm and folded fingers
            new RoundRect(4, 52, 24, 72, 9),          // thumb
        ]);
        aCanvas.Fill(new Offset(aHand, 2, 3), Rgb.Hex(0x000000), 0.3);
        aCanvas.Fill(aHand, Outline);
        aCanvas.Fill(Transformed.Scale(aHand, HandWidth / 2.0, HandHeight / 2.0, 0.92), ShapeKit.Vertical(Skin, SkinDark, 4, HandHeight));
        aCanvas.Fill(new RoundRect(31, 8, 37, 24, 3), White, 0.35);
        for (var i = 0; i < 3; i++) aCanvas.Fill(new Rect(46 - i * 10, 56, 47 - i * 10, 70), SkinDark, 0.7);
        return aCanvas;
    }

    /// <summary>A square of the little demonstration boards: dark stone with a light edge.</summary>
    private static SpriteCanvas BoardCell()
    {
        var aCanvas = new SpriteCanvas(Cell, Cell);
        aCanvas.Fill(new RoundRect(1, 1, Cell - 1, Cell - 1, 6), Rgb.Hex(0x0C0E1C), 0.9);
        aCanvas.Fill(new RoundRect(1, 1, Cell - 1, Cell - 1, 6).Minus(new RoundRect(3, 3, Cell - 3, Cell - 3, 5)), White, 0.12);
        return aCanvas;
    }

    /// <summary>The bright streak that runs along a line of runes as it clears.</summary>
    private static SpriteCanvas Streak()
    {
        var aCanvas = new SpriteCanvas(StreakWidth, StreakHeight);
        const double Y = StreakHeight / 2.0;
        aCanvas.Fill(new Ellipse(StreakWidth / 2.0, Y, StreakWidth / 2.0 - 1, Y - 1), Rgb.Hex(0xFFE9A0), 0.45);
        aCanvas.Fill(new Ellipse(StreakWidth / 2.0, Y, StreakWidth / 2.0 - 16, Y - 10), Rgb.Hex(0xFFF6D8), 0.8);
        aCanvas.Fill(new Ellipse(StreakWidth / 2.0, Y, StreakWidth / 2.0 - 40, 4), White);
        return aCanvas;
    }

    /// <summary>An eight-pointed burst where a special rune appears.</summary>
    private static SpriteCanvas BurstStar()
    {
        var aCanvas = new SpriteCanvas(Burst, Burst);
        const double C = Burst / 2.0;
        aCanvas.Fill(Polygon.Star(C, C, C - 2, C * 0.35, 8, -90), Rgb.Hex(0xFFD45C), 0.55);
        aCanvas.Fill(Polygon.Star(C, C, C * 0.7, C * 0.25, 8, -67.5), Rgb.Hex(0xFFF1A8), 0.8);
        aCanvas.Fill(new Circle(C, C, C * 0.22), White);
        return aCanvas;
    }

    /// <summary>The goal's star on a round badge.</summary>
    private static SpriteCanvas GoalStar()
    {
        var aCanvas = BadgeBase(Rgb.Hex(0x4E7A3A), Rgb.Hex(0x1E3A14));
        const double C = Badge / 2.0;
        var aStar = Polygon.Star(C, C + 1, 24, 10, 5, -90);
        aCanvas.Fill(Transformed.Scale(aStar, C, C, 1.15), Outline);
        aCanvas.Fill(aStar, ShapeKit.Diagonal(Rgb.Hex(0xFFF1A8), Rgb.Hex(0xE09A1E), 0, 0, Badge));
        return aCanvas;
    }

    /// <summary>The time limit: a clock face with two hands.</summary>
    private static SpriteCanvas Clock()
    {
        var aCanvas = BadgeBase(Rgb.Hex(0x3D6FB0), Rgb.Hex(0x16305A));
        const double C = Badge / 2.0;
        aCanvas.Fill(new Circle(C, C, 25), Outline);
        aCanvas.Fill(new Circle(C, C, 22), Rgb.Hex(0xF4EEDC));
        for (var i = 0; i < 12; i++)
        {
            var (aX, aY) = Geometry.OnCircle(C, C, 18, i * 30);
            aCanvas.Fill(new Circle(aX, aY, i % 3 == 0 ? 2.2 : 1.2), Outline);
        }
        aCanvas.Fill(ShapeKit.Strokes(2.4, (C, C), (C, C - 15)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(2.4, (C, C), (C + 11, C + 4)), Outline);
        aCanvas.Fill(new Circle(C, C, 3), Rgb.Hex(0xC4473A));
        return aCanvas;
    }

    /// <summary>The move limit: two runes swapping places around a pair of curved arrows.</summary>
    private static SpriteCanvas Moves()
    {
        var aCanvas = BadgeBase(Rgb.Hex(0x8A4EB0), Rgb.Hex(0x3A1A52));
        const double C = Badge / 2.0;
        aCanvas.Fill(ShapeKit.Arrow(C - 20, C - 8, C + 20, C - 8, 3.5, 9, 10), Outline);
        aCanvas.Fill(ShapeKit.Arrow(C - 18, C - 8, C + 18, C - 8, 2, 7, 8), White);
        aCanvas.Fill(ShapeKit.Arrow(C + 20, C + 10, C - 20, C + 10, 3.5, 9, 10), Outline);
        aCanvas.Fill(ShapeKit.Arrow(C + 18, C + 10, C - 18, C + 10, 2, 7, 8), White);
        return aCanvas;
    }

    private static SpriteCanvas BadgeBase(Rgb pLight, Rgb pDark)
    {
        var aCanvas = new SpriteCanvas(Badge, Badge);
        const double C = Badge / 2.0;
        aCanvas.Fill(new Circle(C, C + 2, C - 2), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(new Circle(C, C, C - 2), Outline);
        aCanvas.Fill(new Circle(C, C, C - 4), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, Badge));
        aCanvas.Fill(new Circle(C, C, C - 9), ShapeKit.Vertical(pLight, pDark, 9, Badge - 9));
        return aCanvas;
    }
}
