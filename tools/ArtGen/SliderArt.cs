namespace ArtGen;

/// <summary>
/// The sliding-block board's sheet "Minigames/Slider" at one pixel per field unit: the playing field (a dark stone tray
/// with a faint cell grid and a carved frame, the frame open on the right in the exit row), the exit square (a glowing
/// gate with chevrons), the two- and three-cell blocks lying and standing (warm wood with a grain and bevel), the
/// main block in its own colour (teal) with an arrow to the exit, the additive highlight of each block size, and the
/// win spark. The manifest "Minigames/Slider.json" has the shape of the board's manifest.
/// </summary>
internal static class SliderArt
{
    public const string SheetName = "Minigames/Slider";
    public const string ManifestPath = "Minigames/Slider.json";

    public const int Cell = 118, Frame = 24, Cells = 7;
    public const int FieldSize = Cells * Cell + 2 * Frame;

    /// <summary>The exit row counted from the top, and its gap in the frame (pixels of the field picture).</summary>
    public const int ExitRowFromTop = 3;

    private static readonly Rgb Outline = Rgb.Hex(0x140C06);
    private static readonly Rgb FrameLight = Rgb.Hex(0xB98A4E);
    private static readonly Rgb FrameDark = Rgb.Hex(0x5A3A1C);
    private static readonly Rgb TrayTop = Rgb.Hex(0x2B3142);
    private static readonly Rgb TrayBottom = Rgb.Hex(0x1A1E2A);
    private static readonly Rgb GridLine = Rgb.Hex(0x3B4358);
    private static readonly Rgb WoodLight = Rgb.Hex(0xE0A565);
    private static readonly Rgb WoodDark = Rgb.Hex(0x9A5E2A);
    private static readonly Rgb Grain = Rgb.Hex(0x7A4620);
    private static readonly Rgb MainLight = Rgb.Hex(0x4FE0C8);
    private static readonly Rgb MainDark = Rgb.Hex(0x147A73);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1400, 1.0);
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("slider/" + pPart, aSheet.Add("slider_" + pPart.Replace('/', '_'), pCanvas));
        Single("field", Field());
        Single("exit", Exit());
        foreach (var aLength in new[] { 2, 3 })
        {
            Single($"{aLength}h", Block(aLength * Cell, Cell, WoodLight, WoodDark, true));
            Single($"{aLength}v", Block(Cell, aLength * Cell, WoodLight, WoodDark, false));
            Single($"glow_{aLength}h", Glow(aLength * Cell, Cell));
            Single($"glow_{aLength}v", Glow(Cell, aLength * Cell));
        }
        Single("main", MainBlock());
        Single("spark", Spark());
        return aSheet;
    }

    /// <summary>The tray: frame, inner floor with the cell grid, and the gap in the right frame at the exit row.</summary>
    private static SpriteCanvas Field()
    {
        var aCanvas = new SpriteCanvas(FieldSize, FieldSize);
        var aGapTop = Frame + ExitRowFromTop * Cell + 6;
        var aGapBottom = aGapTop + Cell - 12;
        var aGap = new Rect(FieldSize - Frame - 2, aGapTop, FieldSize, aGapBottom);
        aCanvas.Fill(new RoundRect(0, 0, FieldSize, FieldSize, 18).Minus(aGap), Outline);
        aCanvas.Fill(new RoundRect(3, 3, FieldSize - 3, FieldSize - 3, 15).Minus(aGap), ShapeKit.Diagonal(FrameLight, FrameDark, 0, 0, FieldSize));
        // Carved rim lines along the frame.
        aCanvas.Fill(new RoundRect(10, 10, FieldSize - 10, FieldSize - 10, 10).Minus(new RoundRect(13, 13, FieldSize - 13, FieldSize - 13, 8)).Minus(aGap), FrameDark, 0.7);
        var aInner = new Rect(Frame, Frame, FieldSize - Frame, FieldSize - Frame);
        aCanvas.Fill(aInner, ShapeKit.Vertical(TrayTop, TrayBottom, Frame, FieldSize - Frame));
        aCanvas.Fill(new Rect(FieldSize - Frame - 2, aGapTop, FieldSize, aGapBottom), ShapeKit.Vertical(TrayTop, TrayBottom, Frame, FieldSize - Frame));
        for (var i = 1; i < Cells; i++)
        {
            var aAt = Frame + i * Cell;
            aCanvas.Fill(new Rect(aAt - 1, Frame, aAt + 1, FieldSize - Frame), GridLine, 0.8);
            aCanvas.Fill(new Rect(Frame, aAt - 1, FieldSize - Frame, aAt + 1), GridLine, 0.8);
        }
        // The exit row glows faintly towards the gap.
        aCanvas.Fill(new Rect(Frame, aGapTop - 4, FieldSize, aGapBottom + 4), (x, _) => ShapeKit.Mix(TrayTop, Gold, Math.Round(Math.Clamp((x - Frame) / (double)(FieldSize - Frame), 0, 1) * 8) / 8 * 0.35), 0.5);
        // A small inner shadow under the top frame.
        aCanvas.Fill(new Rect(Frame, Frame, FieldSize - Frame, Frame + 6), Outline, 0.35);
        return aCanvas;
    }

    /// <summary>The exit gate: a warm glowing square with three chevrons pointing out.</summary>
    private static SpriteCanvas Exit()
    {
        var aCanvas = new SpriteCanvas(Cell, Cell);
        aCanvas.Glow(Cell / 2.0, Cell / 2.0, Cell / 1.6, Gold, 0.55, 1.5);
        aCanvas.Fill(new RoundRect(10, 10, Cell - 10, Cell - 10, 12), Outline, 0.6);
        aCanvas.Fill(new RoundRect(14, 14, Cell - 14, Cell - 14, 10), ShapeKit.Vertical(Rgb.Hex(0x6B4A12), Rgb.Hex(0x3A280A), 14, Cell - 14));
        for (var i = 0; i < 3; i++)
        {
            var aX = 30 + i * 22;
            aCanvas.Fill(ShapeKit.Strokes(5, (aX, 36), (aX + 18, Cell / 2.0), (aX, Cell - 36)), Gold, 0.45 + 0.25 * i);
        }
        return aCanvas;
    }

    /// <summary>A wooden block with a bevel, grain along its length and two pegs at its ends.</summary>
    private static SpriteCanvas Block(int pWidth, int pHeight, Rgb pLight, Rgb pDark, bool pLying)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        const int Inset = 4;
        aCanvas.Fill(new Offset(new RoundRect(Inset, Inset, pWidth - Inset, pHeight - Inset, 20), 0, 4), Outline, 0.45);
        aCanvas.Fill(new RoundRect(Inset, Inset, pWidth - Inset, pHeight - Inset, 20), Outline);
        aCanvas.Fill(new RoundRect(Inset + 3, Inset + 3, pWidth - Inset - 3, pHeight - Inset - 3, 17), ShapeKit.Diagonal(pLight, pDark, 0, 0, Math.Max(pWidth, pHeight)));
        aCanvas.Fill(new RoundRect(Inset + 12, Inset + 12, pWidth - Inset - 12, pHeight - Inset - 12, 10), ShapeKit.Diagonal(pDark, pLight, 0, 0, Math.Max(pWidth, pHeight)), 0.35);
        // Grain lines along the block.
        for (var i = 0; i < 3; i++)
        {
            var aAcross = (pLying ? pHeight : pWidth) * (0.32 + 0.18 * i);
            var aFrom = 26.0;
            var aTo = (pLying ? pWidth : pHeight) - 26.0;
            aCanvas.Fill(pLying ? new Rect(aFrom, aAcross - 1.2, aTo, aAcross + 1.2) : new Rect(aAcross - 1.2, aFrom, aAcross + 1.2, aTo), Grain, 0.45);
        }
        // Pegs near both ends.
        var (aAx, aAy, aBx, aBy) = pLying ? (30.0, pHeight / 2.0, pWidth - 30.0, pHeight / 2.0) : (pWidth / 2.0, 30.0, pWidth / 2.0, pHeight - 30.0);
        foreach (var (aX, aY) in new[] { (aAx, aAy), (aBx, aBy) })
        {
            aCanvas.Fill(new Circle(aX, aY, 9), Outline, 0.7);
            aCanvas.Fill(new Circle(aX - 1, aY - 1, 6), pLight, 0.9);
        }
        aCanvas.Fill(new RoundRect(Inset + 8, Inset + 6, pWidth - Inset - 8, Inset + 14, 4), White, 0.18);
        return aCanvas;
    }

    /// <summary>The main block: its own teal colour and a gold arrow pointing right, to the exit.</summary>
    private static SpriteCanvas MainBlock()
    {
        var aCanvas = Block(2 * Cell, Cell, MainLight, MainDark, true);
        aCanvas.Fill(ShapeKit.Arrow(58, Cell / 2.0 + 2, 2 * Cell - 44, Cell / 2.0 + 2, 10, 26, 34), Outline, 0.5);
        aCanvas.Fill(ShapeKit.Arrow(58, Cell / 2.0, 2 * Cell - 46, Cell / 2.0, 7, 22, 30), Gold);
        return aCanvas;
    }

    /// <summary>A soft white rounded glow the size of a block, laid over it additively.</summary>
    private static SpriteCanvas Glow(int pWidth, int pHeight)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        for (var i = 0; i < 5; i++)
        {
            var aIn = 2 + i * 5;
            aCanvas.Fill(new RoundRect(aIn, aIn, pWidth - aIn, pHeight - aIn, Math.Max(6, 22 - i * 3)), White, 0.12);
        }
        return aCanvas;
    }

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 16, 16, White, 1.0, 2.2);
        aCanvas.Fill(Polygon.Star(16, 16, 15, 3, 4, 0), White, 0.8);
        return aCanvas;
    }
}
