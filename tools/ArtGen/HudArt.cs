namespace ArtGen;

/// <summary>
/// The level's heads-up display and pause menu on one sheet "Ui/Hud" at one pixel per world unit, each picture at the
/// size the interface shows it: the side bar (a slab of dark slate in a bronze frame), a goal slot, the star bar's
/// trough and its gold fill, a star, the tick of a finished goal, the round menu button with its pause sign, the skip
/// mark, the wide button of the menus, the dialog box, the two goal icons (a covered tile and a star essence) and a
/// soft spark for the slot's particles. The manifest "Ui/Hud.json" has the shape of the board's manifest: the sheet's
/// rectangles and the sets "hud/..." over them.
/// </summary>
internal static class HudArt
{
    public const string SheetName = "Ui/Hud";
    public const string ManifestPath = "Ui/Hud.json";

    public const int BarWidth = 212, BarHeight = 740;
    public const int SlotWidth = 96, SlotHeight = 92;
    public const int StarBarWidth = 188, StarBarHeight = 30;
    public const int DialogWidth = 440, DialogHeight = 420;
    public const int WideButtonWidth = 320, WideButtonHeight = 72;
    public const int RoundButton = 96;
    public const int Icon = 56;

    private static readonly Rgb Outline = Rgb.Hex(0x1A1008);
    private static readonly Rgb Bronze = Rgb.Hex(0xD9A441);
    private static readonly Rgb BronzeDark = Rgb.Hex(0x7A4E17);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xC98A1B);
    private static readonly Rgb SlateTop = Rgb.Hex(0x2B2F4A);
    private static readonly Rgb SlateBottom = Rgb.Hex(0x151729);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1024, 1.0);
        // Sets "hud/<part>" over sprites "hud_<part>"; the tall pictures first, so they share the first shelf.
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("hud/" + pPart, aSheet.Add("hud_" + pPart, pCanvas));
        Single("bar", Bar());
        Single("dialog", Dialog());
        Single("button_wide", WideButton());
        Single("slot", Slot());
        Single("starbar_back", StarBarBack());
        Single("starbar_fill", StarBarFill());
        Single("star", Star());
        Single("tick", Tick());
        Single("button_round", RoundButtonBody());
        Single("icon_pause", PauseSign());
        Single("icon_skip", SkipSign());
        Single("goal_tile", TileIcon());
        Single("goal_essence", EssenceIcon());
        Single("spark", Spark());
        return aSheet;
    }

    // ---------------------------------------------------------------- panels

    /// <summary>A bronze-framed slab: outline, a frame lit from the top left, and a slate face with a faint top sheen.</summary>
    internal static SpriteCanvas Framed(int pWidth, int pHeight, double pCorner, double pFrame, Rgb pFaceTop, Rgb pFaceBottom)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight, pCorner), Outline);
        aCanvas.Fill(new RoundRect(2, 2, pWidth - 2, pHeight - 2, pCorner - 2), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, Math.Max(pWidth, pHeight)));
        var aInset = 2 + pFrame;
        aCanvas.Fill(new RoundRect(aInset - 1.5, aInset - 1.5, pWidth - aInset + 1.5, pHeight - aInset + 1.5, pCorner - pFrame), Outline, 0.8);
        aCanvas.Fill(new RoundRect(aInset, aInset, pWidth - aInset, pHeight - aInset, pCorner - pFrame - 1), ShapeKit.Vertical(pFaceTop, pFaceBottom, aInset, pHeight - aInset));
        aCanvas.Fill(new RoundRect(aInset + 3, aInset + 3, pWidth - aInset - 3, aInset + Math.Min(40, pHeight / 6.0), pCorner - pFrame - 3), White, 0.06);
        return aCanvas;
    }

    private static SpriteCanvas Bar()
    {
        var aCanvas = Framed(BarWidth, BarHeight, 22, 7, SlateTop, SlateBottom);
        // Bronze studs down both sides of the frame, and thin dividers between the bar's sections.
        for (var y = 60; y < BarHeight - 40; y += 90)
        {
            aCanvas.Fill(new Circle(5.5, y, 2.4), Rgb.Hex(0xFFF0B8), 0.9);
            aCanvas.Fill(new Circle(BarWidth - 5.5, y, 2.4), Rgb.Hex(0xFFF0B8), 0.9);
        }
        foreach (var aY in new[] { 92, 188, 300, 520 })
        {
            aCanvas.Fill(new RoundRect(24, aY - 1.5, BarWidth - 24, aY + 1.5, 1.5), BronzeDark, 0.7);
            aCanvas.Fill(new Polygon([(BarWidth / 2.0, aY - 5), (BarWidth / 2.0 + 6, aY), (BarWidth / 2.0, aY + 5), (BarWidth / 2.0 - 6, aY)]), Bronze);
        }
        return aCanvas;
    }

    private static SpriteCanvas Dialog() => Framed(DialogWidth, DialogHeight, 30, 9, Rgb.Hex(0x333A5E), Rgb.Hex(0x191C33));

    private static SpriteCanvas WideButton()
    {
        var aCanvas = new SpriteCanvas(WideButtonWidth, WideButtonHeight);
        aCanvas.Fill(new Offset(new RoundRect(0, 0, WideButtonWidth, WideButtonHeight - 4, 30), 0, 4), Rgb.Hex(0x000000), 0.4);
        aCanvas.Fill(new RoundRect(0, 0, WideButtonWidth, WideButtonHeight - 4, 30), Outline);
        aCanvas.Fill(new RoundRect(2, 2, WideButtonWidth - 2, WideButtonHeight - 6, 28), ShapeKit.Vertical(Gold, GoldDeep, 2, WideButtonHeight - 6));
        aCanvas.Fill(new RoundRect(7, 7, WideButtonWidth - 7, WideButtonHeight - 11, 23), ShapeKit.Vertical(Rgb.Hex(0x2E8C7A), Rgb.Hex(0x15473F), 7, WideButtonHeight - 11));
        aCanvas.Fill(new RoundRect(12, 10, WideButtonWidth - 12, 30, 12), White, 0.12);
        return aCanvas;
    }

    private static SpriteCanvas Slot()
    {
        var aCanvas = new SpriteCanvas(SlotWidth, SlotHeight);
        aCanvas.Fill(new RoundRect(0, 0, SlotWidth, SlotHeight, 14), Outline, 0.9);
        aCanvas.Fill(new RoundRect(2, 2, SlotWidth - 2, SlotHeight - 2, 12), ShapeKit.Vertical(Rgb.Hex(0x0E1020), Rgb.Hex(0x222640), 2, SlotHeight - 2));
        aCanvas.Fill(ShapeKit.Ring(SlotWidth / 2.0, 34, 27, 25), Bronze, 0.55);
        return aCanvas;
    }

    // ---------------------------------------------------------------- star bar

    private static SpriteCanvas StarBarBack()
    {
        var aCanvas = new SpriteCanvas(StarBarWidth, StarBarHeight);
        aCanvas.Fill(new RoundRect(0, 0, StarBarWidth, StarBarHeight, 15), Outline);
        aCanvas.Fill(new RoundRect(2, 2, StarBarWidth - 2, StarBarHeight - 2, 13), ShapeKit.Diagonal(Bronze, BronzeDark, 0, 0, StarBarWidth));
        aCanvas.Fill(new RoundRect(5, 5, StarBarWidth - 5, StarBarHeight - 5, 10), Rgb.Hex(0x0B0D1A));
        return aCanvas;
    }

    /// <summary>The fill, drawn to the trough's inner size (178 x 20) so that a horizontal fill grows inside it.</summary>
    private static SpriteCanvas StarBarFill()
    {
        var aCanvas = new SpriteCanvas(StarBarWidth - 10, StarBarHeight - 10);
        aCanvas.Fill(new RoundRect(0, 0, aCanvas.Width, aCanvas.Height, 10), ShapeKit.Vertical(Rgb.Hex(0xFFF1A8), GoldDeep, 0, aCanvas.Height));
        aCanvas.Fill(new RoundRect(3, 2, aCanvas.Width - 3, 7, 3), White, 0.35);
        return aCanvas;
    }

    private static SpriteCanvas Star()
    {
        var aCanvas = new SpriteCanvas(40, 40);
        var aStar = Polygon.Star(20, 21, 19, 8.5, 5, -90);
        aCanvas.Fill(aStar, Outline);
        aCanvas.Fill(Polygon.Star(20, 21, 16.5, 7, 5, -90), ShapeKit.Vertical(Rgb.Hex(0xFFF6C4), GoldDeep, 4, 36));
        aCanvas.Fill(Polygon.Star(18, 18, 6, 2.5, 5, -90), White, 0.5);
        return aCanvas;
    }

    private static SpriteCanvas Tick()
    {
        var aCanvas = new SpriteCanvas(44, 44);
        aCanvas.Fill(new Circle(22, 22, 21), Outline);
        aCanvas.Fill(new Circle(22, 22, 19), ShapeKit.Vertical(Rgb.Hex(0x7BE06A), Rgb.Hex(0x1F7A32), 3, 41));
        var aCheck = ShapeKit.Strokes(3.6, (11, 23), (19, 31), (33, 14));
        aCanvas.Fill(new Offset(aCheck, 0, 1.5), Outline, 0.6);
        aCanvas.Fill(aCheck, White);
        return aCanvas;
    }

    // ---------------------------------------------------------------- buttons and signs

    private static SpriteCanvas RoundButtonBody()
    {
        var aCanvas = new SpriteCanvas(RoundButton, RoundButton);
        const double C = RoundButton / 2.0;
        aCanvas.Glow(C, C + 3, 47, Rgb.Hex(0x000000), 0.45);
        aCanvas.Fill(new Circle(C, C, 45), Outline);
        aCanvas.Fill(new Circle(C, C, 43), ShapeKit.Diagonal(Gold, BronzeDark, C - 43, C - 43, 86));
        aCanvas.Fill(new Circle(C, C, 36), Outline);
        aCanvas.Fill(new Circle(C, C, 34.5), ShapeKit.Vertical(Rgb.Hex(0x2E8C7A), Rgb.Hex(0x123D36), C - 34, C + 34));
        return aCanvas;
    }

    /// <summary>Two upright bars: the pause sign on the round button.</summary>
    private static SpriteCanvas PauseSign()
    {
        var aCanvas = new SpriteCanvas(48, 48);
        foreach (var aX in new[] { 12.0, 28.0 })
        {
            aCanvas.Fill(new RoundRect(aX - 1.5, 8.5, aX + 9.5, 41.5, 3), Outline);
            aCanvas.Fill(new RoundRect(aX, 10, aX + 8, 40, 2), ShapeKit.Vertical(White, Rgb.Hex(0xD8E6E2), 10, 40));
        }
        return aCanvas;
    }

    /// <summary>Two chevrons and a bar: "skip ahead".</summary>
    private static SpriteCanvas SkipSign()
    {
        var aCanvas = new SpriteCanvas(48, 48);
        var aSign = new Union(
        [
            new Polygon([(6, 10), (22, 24), (6, 38)]),
            new Polygon([(21, 10), (37, 24), (21, 38)]),
            new RoundRect(37, 10, 43, 38, 2),
        ]);
        aCanvas.Fill(new Offset(aSign, 1, 2), Outline, 0.6);
        aCanvas.Fill(aSign, ShapeKit.Vertical(White, Rgb.Hex(0xD8E6E2), 10, 38));
        return aCanvas;
    }

    // ---------------------------------------------------------------- goal icons and particles

    /// <summary>A square tile under a crackled cover: what clearing the board's tiles means.</summary>
    private static SpriteCanvas TileIcon()
    {
        var aCanvas = new SpriteCanvas(Icon, Icon);
        aCanvas.Fill(new RoundRect(4, 4, 52, 52, 7), Outline);
        aCanvas.Fill(new RoundRect(6, 6, 50, 50, 6), ShapeKit.Diagonal(Rgb.Hex(0xC9B27A), Rgb.Hex(0x6E5A2E), 6, 6, 44));
        aCanvas.Fill(new RoundRect(11, 11, 45, 45, 4), Rgb.Hex(0x8C7440), 0.6);
        aCanvas.Fill(ShapeKit.Strokes(1.1, (14, 20), (24, 27), (29, 22), (42, 31)), Outline, 0.7);
        aCanvas.Fill(ShapeKit.Strokes(1.1, (24, 27), (22, 40)), Outline, 0.7);
        aCanvas.Fill(new RoundRect(8, 8, 48, 16, 3), White, 0.18);
        return aCanvas;
    }

    /// <summary>A glowing four-pointed star gem.</summary>
    private static SpriteCanvas EssenceIcon()
    {
        var aCanvas = new SpriteCanvas(Icon, Icon);
        const double C = Icon / 2.0;
        aCanvas.Glow(C, C, 27, Rgb.Hex(0xFFE9A0), 0.55);
        aCanvas.Fill(Polygon.Star(C, C, 24, 8, 4, -90), Outline);
        aCanvas.Fill(Polygon.Star(C, C, 21, 6.5, 4, -90), ShapeKit.Diagonal(Rgb.Hex(0xFFFBE0), Rgb.Hex(0xE0A020), C - 21, C - 21, 42));
        aCanvas.Fill(new Circle(C - 2, C - 2, 3.5), White, 0.8);
        return aCanvas;
    }

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(24, 24);
        aCanvas.Glow(12, 12, 12, Rgb.Hex(0xFFF3C0), 1.0);
        aCanvas.Fill(new Circle(12, 12, 2.5), White);
        return aCanvas;
    }
}
