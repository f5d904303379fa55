namespace ArtGen;

/// <summary>
/// The options dialog's sheet "Ui/Options" at one pixel per world unit, each picture at the size the dialog shows it:
/// the framed dialog (the HUD's bronze frame round a deep blue face), the wide button, the volume slider's trough,
/// its gold fill and its round knob, a square check box with its tick, a round choice box with its dot, and the
/// language list's box with its arrow. The manifest "Ui/Options.json" has the shape of the board's manifest.
/// </summary>
internal static class OptionsArt
{
    public const string SheetName = "Ui/Options";
    public const string ManifestPath = "Ui/Options.json";

    public const int DialogWidth = 820, DialogHeight = 620;
    public const int ButtonWidth = 260, ButtonHeight = 70;
    public const int TrackWidth = 320, TrackHeight = 36;
    public const int FillWidth = 300, FillHeight = 20;
    public const int Knob = 40, Box = 44, Mark = 40;
    public const int ListWidth = 300, ListHeight = 48;

    private static readonly Rgb Outline = Rgb.Hex(0x1A1008);
    private static readonly Rgb Bronze = Rgb.Hex(0xD9A441);
    private static readonly Rgb BronzeDark = Rgb.Hex(0x7A4E17);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xC98A1B);
    private static readonly Rgb Well = Rgb.Hex(0x0B0D1A);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1024, 1.0);
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("options/" + pPart, aSheet.Add("options_" + pPart, pCanvas));
        Single("dialog", HudArt.Framed(DialogWidth, DialogHeight, 34, 10, Rgb.Hex(0x2C3560), Rgb.Hex(0x141833)));
        Single("button", Button());
        Single("slider_track", Trough(TrackWidth, TrackHeight));
        Single("slider_fill", SliderFill());
        Single("slider_knob", SliderKnob());
        Single("check_box", CheckBox(6));
        Single("check_mark", CheckMark());
        Single("radio_box", CheckBox(Box / 2.0));
        Single("radio_mark", RadioMark());
        Single("dropdown", ListBox());
        return aSheet;
    }

    /// <summary>A gold-rimmed button with a deep red face (the menus' wide button is green: this one closes a dialog).</summary>
    private static SpriteCanvas Button()
    {
        var aCanvas = new SpriteCanvas(ButtonWidth, ButtonHeight);
        aCanvas.Fill(new Offset(new RoundRect(0, 0, ButtonWidth, ButtonHeight - 4, 28), 0, 4), Rgb.Hex(0x000000), 0.4);
        aCanvas.Fill(new RoundRect(0, 0, ButtonWidth, ButtonHeight - 4, 28), Outline);
        aCanvas.Fill(new RoundRect(2, 2, ButtonWidth - 2, ButtonHeight - 6, 26), ShapeKit.Vertical(Gold, GoldDeep, 2, ButtonHeight - 6));
        aCanvas.Fill(new RoundRect(7, 7, ButtonWidth - 7, ButtonHeight - 11, 21), ShapeKit.Vertical(Rgb.Hex(0x9C3B2E), Rgb.Hex(0x4E1A14), 7, ButtonHeight - 11));
        aCanvas.Fill(new RoundRect(12, 10, ButtonWidth - 12, 28, 10), White, 0.12);
        return aCanvas;
    }

    /// <summary>A sunken trough in a bronze rim.</summary>
    private static SpriteCanvas Trough(int pWidth, int pHeight)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        var aRadius = pHeight / 2.0;
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight, aRadius), Outline);
        aCanvas.Fill(new RoundRect(2, 2, pWidth - 2, pHeight - 2, aRadius - 2), ShapeKit.Diagonal(Bronze, BronzeDark, 0, 0, pWidth));
        aCanvas.Fill(new RoundRect(6, 6, pWidth - 6, pHeight - 6, aRadius - 6), Well);
        return aCanvas;
    }

    private static SpriteCanvas SliderFill()
    {
        var aCanvas = new SpriteCanvas(FillWidth, FillHeight);
        aCanvas.Fill(new RoundRect(0, 0, FillWidth, FillHeight, FillHeight / 2.0), ShapeKit.Vertical(Rgb.Hex(0xFFF0A8), GoldDeep, 0, FillHeight));
        aCanvas.Fill(new RoundRect(4, 3, FillWidth - 4, 8, 2.5), White, 0.35);
        return aCanvas;
    }

    private static SpriteCanvas SliderKnob()
    {
        var aCanvas = new SpriteCanvas(Knob, Knob);
        const double C = Knob / 2.0;
        aCanvas.Fill(new Circle(C, C + 1.5, C - 1), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(new Circle(C, C, C - 1.5), Outline);
        aCanvas.Fill(new Circle(C, C, C - 3.5), ShapeKit.Diagonal(Rgb.Hex(0xFFF6C4), GoldDeep, 0, 0, Knob));
        aCanvas.Fill(new Circle(C, C, C - 10), ShapeKit.Vertical(Rgb.Hex(0x2E8C7A), Rgb.Hex(0x15473F), 10, Knob - 10));
        aCanvas.Fill(new Circle(C - 5, C - 6, 4), White, 0.45);
        return aCanvas;
    }

    /// <summary>A box with a bronze rim and a dark well; a corner radius of half the side makes it round.</summary>
    private static SpriteCanvas CheckBox(double pCorner)
    {
        var aCanvas = new SpriteCanvas(Box, Box);
        aCanvas.Fill(new RoundRect(0, 0, Box, Box, pCorner), Outline);
        aCanvas.Fill(new RoundRect(2, 2, Box - 2, Box - 2, pCorner - 2), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, Box));
        aCanvas.Fill(new RoundRect(6, 6, Box - 6, Box - 6, Math.Max(1, pCorner - 6)), Well);
        return aCanvas;
    }

    private static SpriteCanvas CheckMark()
    {
        var aCanvas = new SpriteCanvas(Mark, Mark);
        aCanvas.Fill(ShapeKit.Strokes(5.5, (9, 21), (17, 29), (32, 11)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(3.6, (9, 21), (17, 29), (32, 11)), ShapeKit.Vertical(Rgb.Hex(0xB8FF9C), Rgb.Hex(0x3FAF3A), 8, 32));
        return aCanvas;
    }

    private static SpriteCanvas RadioMark()
    {
        var aCanvas = new SpriteCanvas(Mark, Mark);
        const double C = Mark / 2.0;
        aCanvas.Fill(new Circle(C, C, 11), Outline);
        aCanvas.Fill(new Circle(C, C, 9.5), ShapeKit.Diagonal(Rgb.Hex(0xFFF6C4), GoldDeep, C - 9, C - 9, 19));
        aCanvas.Fill(new Circle(C - 3, C - 3, 3), White, 0.5);
        return aCanvas;
    }

    /// <summary>The language list's box: the trough with a gold arrow pointing down at its right end.</summary>
    private static SpriteCanvas ListBox()
    {
        var aCanvas = Trough(ListWidth, ListHeight);
        const double X = ListWidth - 28, Y = ListHeight / 2.0;
        aCanvas.Fill(new Polygon([(X - 10, Y - 5), (X + 10, Y - 5), (X, Y + 7)]), Outline);
        aCanvas.Fill(new Polygon([(X - 7.5, Y - 3.5), (X + 7.5, Y - 3.5), (X, Y + 5)]), Gold);
        return aCanvas;
    }
}
