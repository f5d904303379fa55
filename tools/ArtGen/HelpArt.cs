namespace ArtGen;

/// <summary>
/// The board-game help panel's sheet "Ui/Help" at one pixel per world unit: the framed dialog, the round close button,
/// and the small demonstration objects of the four pages, drawn here in the boards' style: a little landscape with a
/// jigsaw hole, its piece and the piece's glow; a sliding-block field with its exit, the red main block and a key
/// block; a pipe run with a gap, the straight pipe that fills it and its glow. The memory page shows the memory
/// board's own cards. The manifest "Ui/Help.json" has the shape of the board's manifest.
/// </summary>
internal static class HelpArt
{
    public const string SheetName = "Ui/Help";
    public const string ManifestPath = "Ui/Help.json";

    public const int DialogWidth = 720, DialogHeight = 500, Close = 64;
    public const int Cell = 40;
    public const int PictureWidth = 240, PictureHeight = 160, Piece = 64, PieceMargin = 18;
    public const int FieldWidth = 6 * Cell, FieldHeight = 4 * Cell;
    public const int PipeRunWidth = 280, PipeRunHeight = 64, PipePiece = 64;

    /// <summary>Where the jigsaw hole's square lies in the picture (its top-left corner, pixels).</summary>
    public const int HoleX = 140, HoleY = 56;

    private static readonly Rgb Outline = Rgb.Hex(0x1A1008);
    private static readonly Rgb BronzeDark = Rgb.Hex(0x7A4E17);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1024, 1.0);
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("help/" + pPart, aSheet.Add("help_" + pPart, pCanvas));
        Single("dialog", HudArt.Framed(DialogWidth, DialogHeight, 34, 10, Rgb.Hex(0x2C3560), Rgb.Hex(0x141833)));
        Single("close", CloseButton());
        Single("jigsaw_picture", JigsawPicture());
        Single("jigsaw_piece", JigsawPiece());
        Single("jigsaw_glow", PieceGlow());
        Single("slider_field", SliderField());
        Single("slider_main", Block(2 * Cell, Cell, Rgb.Hex(0xE0453A), Rgb.Hex(0x7A1A14), true));
        Single("slider_key", Block(Cell, 2 * Cell, Rgb.Hex(0xE8B45A), Rgb.Hex(0x8A5A1C), false));
        Single("pipe_run", PipeRun());
        Single("pipe_piece", PipePieceStraight());
        Single("pipe_glow", PipeGlow());
        return aSheet;
    }

    /// <summary>A round red button with a white cross.</summary>
    private static SpriteCanvas CloseButton()
    {
        var aCanvas = new SpriteCanvas(Close, Close);
        const double C = Close / 2.0;
        aCanvas.Fill(new Circle(C, C + 2, C - 2), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(new Circle(C, C, C - 2), Outline);
        aCanvas.Fill(new Circle(C, C, C - 4), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, Close));
        aCanvas.Fill(new Circle(C, C, C - 9), ShapeKit.Vertical(Rgb.Hex(0xC4473A), Rgb.Hex(0x5E1812), 9, Close - 9));
        aCanvas.Fill(ShapeKit.Strokes(5.5, (C - 11, C - 11), (C + 11, C + 11)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(5.5, (C + 11, C - 11), (C - 11, C + 11)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(3.6, (C - 11, C - 11), (C + 11, C + 11)), White);
        aCanvas.Fill(ShapeKit.Strokes(3.6, (C + 11, C - 11), (C - 11, C + 11)), White);
        return aCanvas;
    }

    // ---------------------------------------------------------------- jigsaw

    /// <summary>The piece's outline with its top-left square corner at (x, y): a square with a tab right and a blank at the top.</summary>
    private static Shape PieceShape(double pX, double pY)
    {
        const double S = Piece, R = 10;
        return new Union([new Rect(pX, pY, pX + S, pY + S), new Circle(pX + S + R * 0.6, pY + S / 2, R)])
            .Minus(new Circle(pX + S / 2, pY + R * 0.4, R));
    }

    /// <summary>The landscape (sky, sun, hills, a tower) painted into a canvas whose (0, 0) is the picture's (dx, dy).</summary>
    private static void Landscape(SpriteCanvas pCanvas, double pDx, double pDy, Shape pClip)
    {
        Shape At(Shape pShape) => new Offset(pShape, pDx, pDy).Within(pClip);
        pCanvas.Fill(At(new Rect(0, 0, PictureWidth, PictureHeight)), ShapeKit.Vertical(Rgb.Hex(0x6FB6F0), Rgb.Hex(0xF5D9A8), pDy, pDy + PictureHeight));
        pCanvas.Fill(At(new Circle(186, 44, 22)), Rgb.Hex(0xFFE36A));
        pCanvas.Fill(At(new Circle(60, 200, 120)), Rgb.Hex(0x4E9A4A));
        pCanvas.Fill(At(new Circle(210, 210, 110)), Rgb.Hex(0x3C7F3E));
        pCanvas.Fill(At(new Rect(92, 50, 116, 112)), Rgb.Hex(0xB8A58A));
        pCanvas.Fill(At(new Polygon([(88, 52), (104, 26), (120, 52)])), Rgb.Hex(0xA8473A));
        pCanvas.Fill(At(new Rect(100, 70, 108, 82)), Rgb.Hex(0x2A2030));
    }

    private static SpriteCanvas JigsawPicture()
    {
        var aCanvas = new SpriteCanvas(PictureWidth, PictureHeight);
        var aAll = new Rect(0, 0, PictureWidth, PictureHeight);
        Landscape(aCanvas, 0, 0, aAll);
        var aHole = PieceShape(HoleX, HoleY);
        aCanvas.Fill(aHole, Rgb.Hex(0x101018), 0.75);
        aCanvas.Fill(aHole.Minus(Transformed.Scale(aHole, HoleX + Piece / 2.0, HoleY + Piece / 2.0, 0.94)), Gold, 0.6);
        aCanvas.Fill(new Rect(0, 0, PictureWidth, 3).Minus(new Rect(3, 0, PictureWidth - 3, 3)), Outline);
        aCanvas.Fill(aAll.Minus(new Rect(2, 2, PictureWidth - 2, PictureHeight - 2)), Outline);
        return aCanvas;
    }

    private static SpriteCanvas JigsawPiece()
    {
        const int W = Piece + 2 * PieceMargin;
        var aCanvas = new SpriteCanvas(W, W);
        var aShape = PieceShape(PieceMargin, PieceMargin);
        aCanvas.Fill(new Offset(aShape, 2, 3), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(aShape, Outline);
        // The same landscape, moved so the hole's corner falls on the piece's corner.
        Landscape(aCanvas, PieceMargin - HoleX, PieceMargin - HoleY, Transformed.Scale(aShape, W / 2.0 - 2, W / 2.0, 0.95));
        return aCanvas;
    }

    private static SpriteCanvas PieceGlow()
    {
        const int W = Piece + 2 * PieceMargin;
        var aCanvas = new SpriteCanvas(W, W);
        var aShape = PieceShape(PieceMargin, PieceMargin);
        aCanvas.Fill(Transformed.Scale(aShape, W / 2.0 - 2, W / 2.0, 1.14).Minus(aShape), Rgb.Hex(0xFFF1A8), 0.85);
        aCanvas.Fill(aShape, White, 0.35);
        return aCanvas;
    }

    // ---------------------------------------------------------------- sliding blocks

    /// <summary>A dark field of 6 x 4 cells in a bronze rim, with a gap in the right rim at row 2 and an arrow out of it.</summary>
    private static SpriteCanvas SliderField()
    {
        const int W = FieldWidth + 24, H = FieldHeight + 16;
        var aCanvas = new SpriteCanvas(W, H);
        aCanvas.Fill(new RoundRect(0, 0, W - 16, H, 10), Outline);
        aCanvas.Fill(new RoundRect(2, 2, W - 18, H - 2, 8), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, W));
        aCanvas.Fill(new Rect(8, 8, 8 + FieldWidth, 8 + FieldHeight), Rgb.Hex(0x2A1E16));
        for (var c = 1; c < 6; c++) aCanvas.Fill(new Rect(8 + c * Cell - 0.5, 8, 8 + c * Cell + 0.5, 8 + FieldHeight), White, 0.08);
        for (var r = 1; r < 4; r++) aCanvas.Fill(new Rect(8, 8 + r * Cell - 0.5, 8 + FieldWidth, 8 + r * Cell + 0.5), White, 0.08);
        // The exit: the rim open at row 2 and a green arrow pointing out.
        aCanvas.Fill(new Rect(8 + FieldWidth, 8 + 2 * Cell, W, 8 + 3 * Cell), Rgb.Hex(0x2A1E16));
        aCanvas.Fill(ShapeKit.Arrow(8 + FieldWidth + 1, 8 + 2.5 * Cell, W - 1, 8 + 2.5 * Cell, 3, 8, 9), Rgb.Hex(0x7CE06A));
        return aCanvas;
    }

    /// <summary>A wooden block; the main block carries a white arrow towards the exit.</summary>
    private static SpriteCanvas Block(int pWidth, int pHeight, Rgb pLight, Rgb pDark, bool pArrow)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        aCanvas.Fill(new RoundRect(1, 1, pWidth - 1, pHeight - 1, 7), Outline);
        aCanvas.Fill(new RoundRect(3, 3, pWidth - 3, pHeight - 3, 5), ShapeKit.Diagonal(pLight, pDark, 0, 0, Math.Max(pWidth, pHeight)));
        aCanvas.Fill(new RoundRect(6, 5, pWidth - 6, 10, 2.5), White, 0.25);
        if (pArrow) aCanvas.Fill(ShapeKit.Arrow(pWidth * 0.25, pHeight / 2.0, pWidth * 0.78, pHeight / 2.0, 3, 9, 10), White, 0.9);
        return aCanvas;
    }

    // ---------------------------------------------------------------- pipe

    private static void Tube(SpriteCanvas pCanvas, double pX0, double pX1, double pY)
    {
        pCanvas.Fill(new Rect(pX0, pY - 13, pX1, pY + 13), Outline);
        pCanvas.Fill(new Rect(pX0, pY - 11, pX1, pY + 11), ShapeKit.Vertical(Rgb.Hex(0xB8D4E0), Rgb.Hex(0x3A5A6A), pY - 11, pY + 11));
        pCanvas.Fill(new Rect(pX0, pY - 7, pX1, pY - 4), White, 0.4);
    }

    /// <summary>Two pipe ends on stone plates with a square socket between them.</summary>
    private static SpriteCanvas PipeRun()
    {
        var aCanvas = new SpriteCanvas(PipeRunWidth, PipeRunHeight);
        const double Y = PipeRunHeight / 2.0, Gap0 = PipeRunWidth / 2.0 - PipePiece / 2.0, Gap1 = PipeRunWidth / 2.0 + PipePiece / 2.0;
        aCanvas.Fill(new RoundRect(0, 0, PipeRunWidth, PipeRunHeight, 10), Rgb.Hex(0x3A3F4A));
        aCanvas.Fill(new Rect(Gap0, 2, Gap1, PipeRunHeight - 2), Rgb.Hex(0x14161C));
        aCanvas.Fill(new Rect(Gap0, 2, Gap1, PipeRunHeight - 2).Minus(new Rect(Gap0 + 2, 4, Gap1 - 2, PipeRunHeight - 4)), Gold, 0.5);
        Tube(aCanvas, 0, Gap0, Y);
        Tube(aCanvas, Gap1, PipeRunWidth, Y);
        aCanvas.Fill(new Circle(12, Y, 9), Rgb.Hex(0x5AB0F0));
        return aCanvas;
    }

    private static SpriteCanvas PipePieceStraight()
    {
        var aCanvas = new SpriteCanvas(PipePiece, PipePiece);
        aCanvas.Fill(new RoundRect(1, 1, PipePiece - 1, PipePiece - 1, 6), Outline);
        aCanvas.Fill(new RoundRect(3, 3, PipePiece - 3, PipePiece - 3, 5), Rgb.Hex(0x5A5F6A));
        Tube(aCanvas, 0, PipePiece, PipePiece / 2.0);
        return aCanvas;
    }

    private static SpriteCanvas PipeGlow()
    {
        var aCanvas = new SpriteCanvas(PipePiece, PipePiece);
        aCanvas.Fill(new RoundRect(0, 0, PipePiece, PipePiece, 8).Minus(new RoundRect(5, 5, PipePiece - 5, PipePiece - 5, 5)), Rgb.Hex(0xFFF1A8), 0.9);
        aCanvas.Fill(new RoundRect(5, 5, PipePiece - 5, PipePiece - 5, 5), White, 0.3);
        return aCanvas;
    }
}
