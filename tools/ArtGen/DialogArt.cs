namespace ArtGen;

/// <summary>
/// The pictures of the level-end dialogs on their own sheet "Ui/Dialogs" (one pixel per reference pixel; the won
/// dialog's box is drawn at the most it shows, since it stands on the screen for half a minute and a picture stretched
/// to twice its size costs the canvas drawn in software most of each frame; the other boxes are drawn at half size and
/// stretched, their soft gradients stand it): the won dialog's box, the inner box of its story
/// and score panels, a gold star and its empty slot, a warm glow, a small sparkle, the button plate with its
/// underline, the lost dialog's box, and the skip-fireworks check box with its tick. The manifest "Ui/Dialogs.json"
/// names each as a set "dialog/...". Nothing is random, so a rerun writes the same bytes.
/// </summary>
internal static class DialogArt
{
    public const string Folder = "Ui";
    public const string ManifestFile = "Dialogs.json";

    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Gold = Rgb.Hex(0xF2C14E);
    private static readonly Rgb DeepGold = Rgb.Hex(0xB07A1E);
    private static readonly Rgb Night = Rgb.Hex(0x1C1433);
    private static readonly Rgb Dusk = Rgb.Hex(0x3A2A5E);

    /// <summary>
    /// The won dialog's box in pixels: its panel of 760 x 560 and a little more, for the panel grows by about 5 %
    /// while the dialog shows; so the picture is drawn at its own size or a little under it, never stretched (a box
    /// drawn to be stretched twice as much, its rim and corners at twice their widths).
    /// </summary>
    public const int WinBoxWidth = 800, WinBoxHeight = 590;

    private const double WinBoxScale = 2.06;

    public static Atlas Draw()
    {
        var aAtlas = new Atlas("Ui/Dialogs", 1024, 1.0);
        aAtlas.AddSingle("dialog/box", Box(WinBoxWidth, WinBoxHeight, Dusk, Night, Gold, 22, WinBoxScale));
        aAtlas.AddSingle("dialog/inner", Inner());
        aAtlas.AddSingle("dialog/star", Star(false));
        aAtlas.AddSingle("dialog/star_slot", Star(true));
        aAtlas.AddSingle("dialog/glow", Glow());
        aAtlas.AddSingle("dialog/sparkle", Sparkle());
        aAtlas.AddSingle("dialog/button", Button());
        aAtlas.AddSingle("dialog/underline", Underline());
        aAtlas.AddSingle("dialog/lose_box", Box(320, 140, Rgb.Hex(0x4A1C24), Rgb.Hex(0x1E0A10), Rgb.Hex(0xD8795A), 18));
        aAtlas.AddSingle("dialog/check_box", CheckBox());
        aAtlas.AddSingle("dialog/check_tick", Tick());
        return aAtlas;
    }

    /// <summary>
    /// A rounded box: a vertical gradient inside a two-tone rim and a thin light line just inside it; the rim, the line
    /// and the corners are <paramref name="pScale"/> times the widths of a box drawn to be stretched that much.
    /// </summary>
    internal static SpriteCanvas Box(int pWidth, int pHeight, Rgb pTop, Rgb pBottom, Rgb pRim, double pRadius, double pScale = 1)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        double In(double pInset) => pInset * pScale;
        double Round(double pLess) => (pRadius - pLess) * pScale;
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight, Round(0)), ShapeKit.Vertical(ShapeKit.Mix(pRim, White, 0.25), ShapeKit.Mix(pRim, Rgb.Hex(0x000000), 0.35), 0, pHeight));
        aCanvas.Fill(new RoundRect(In(5), In(5), pWidth - In(5), pHeight - In(5), Round(4)), ShapeKit.Vertical(pTop, pBottom, In(5), pHeight - In(5)));
        aCanvas.Fill(new RoundRect(In(9), In(9), pWidth - In(9), pHeight - In(9), Round(7)).Minus(new RoundRect(In(10.5), In(10.5), pWidth - In(10.5), pHeight - In(10.5), Round(8))), pRim, 0.35);
        aCanvas.Glow(pWidth / 2.0, pHeight * 0.18, pWidth * 0.45, ShapeKit.Mix(pTop, White, 0.3), 0.25);
        return aCanvas;
    }

    /// <summary>A dark, see-through rounded box that sets the story text and the score apart from the dialog.</summary>
    private static SpriteCanvas Inner()
    {
        var aCanvas = new SpriteCanvas(256, 96);
        aCanvas.Fill(new RoundRect(0, 0, 256, 96, 14), Rgb.Hex(0x0B0818), 0.6);
        aCanvas.Fill(new RoundRect(0, 0, 256, 96, 14).Minus(new RoundRect(2, 2, 254, 94, 12)), Gold, 0.35);
        return aCanvas;
    }

    /// <summary>A five-pointed star of 128 x 128: gold with a lit upper half and a dark rim, or (the slot) a dim hollow.</summary>
    private static SpriteCanvas Star(bool pSlot)
    {
        var aCanvas = new SpriteCanvas(128, 128);
        var aOuter = Polygon.Star(64, 67, 60, 26, 5, -90);
        if (pSlot)
        {
            aCanvas.Fill(aOuter, Rgb.Hex(0x0B0818), 0.75);
            aCanvas.Fill(aOuter.Minus(Polygon.Star(64, 67, 54, 23, 5, -90)), Rgb.Hex(0x8C7A9E), 0.6);
            return aCanvas;
        }
        aCanvas.Glow(64, 66, 64, Gold, 0.35);
        aCanvas.Fill(aOuter, DeepGold);
        aCanvas.Fill(Polygon.Star(64, 67, 53, 23, 5, -90), ShapeKit.Vertical(Rgb.Hex(0xFFE9A0), Gold, 10, 110));
        aCanvas.Fill(Polygon.Star(64, 67, 53, 23, 5, -90).Within(new Rect(0, 0, 128, 60)), White, 0.25);
        aCanvas.Glow(50, 44, 16, White, 0.7);
        return aCanvas;
    }

    private static SpriteCanvas Glow()
    {
        var aCanvas = new SpriteCanvas(256, 256);
        aCanvas.Glow(128, 128, 127, Rgb.Hex(0xFFD27A), 0.85, 1.6);
        aCanvas.Glow(128, 128, 70, Rgb.Hex(0xFFF4D6), 0.5, 2.0);
        return aCanvas;
    }

    /// <summary>A four-pointed sparkle of 64 x 64 with a soft halo.</summary>
    private static SpriteCanvas Sparkle()
    {
        var aCanvas = new SpriteCanvas(64, 64);
        aCanvas.Glow(32, 32, 30, Gold, 0.45);
        aCanvas.Fill(Polygon.Star(32, 32, 30, 6, 4, -90), Rgb.Hex(0xFFF1C4));
        aCanvas.Fill(Polygon.Star(32, 32, 16, 4, 4, -45), White, 0.8);
        return aCanvas;
    }

    /// <summary>The continue button's plate: a gold-rimmed capsule of 320 x 80, lighter at the top.</summary>
    private static SpriteCanvas Button()
    {
        var aCanvas = new SpriteCanvas(320, 80);
        aCanvas.Fill(new RoundRect(0, 0, 320, 80, 40), ShapeKit.Vertical(Gold, DeepGold, 0, 80));
        aCanvas.Fill(new RoundRect(4, 4, 316, 76, 36), ShapeKit.Vertical(Rgb.Hex(0x6B4FA8), Rgb.Hex(0x2E2052), 4, 76));
        aCanvas.Fill(new RoundRect(14, 8, 306, 34, 16), White, 0.14);
        return aCanvas;
    }

    /// <summary>A gold line of 256 x 12 that fades out towards both ends.</summary>
    private static SpriteCanvas Underline()
    {
        var aCanvas = new SpriteCanvas(256, 12);
        for (var x = 0; x < 256; x++)
        {
            var aT = 1 - Math.Abs(x + 0.5 - 128) / 128;
            aCanvas.Fill(new Rect(x, 3, x + 1, 9), Gold, Math.Round(Math.Pow(aT, 0.6) * 32) / 32);
        }
        aCanvas.Fill(new Rect(64, 5, 192, 7), White, 0.5);
        return aCanvas;
    }

    private static SpriteCanvas CheckBox()
    {
        var aCanvas = new SpriteCanvas(48, 48);
        aCanvas.Fill(new RoundRect(0, 0, 48, 48, 9), Gold);
        aCanvas.Fill(new RoundRect(4, 4, 44, 44, 6), Rgb.Hex(0x140E26));
        return aCanvas;
    }

    private static SpriteCanvas Tick()
    {
        var aCanvas = new SpriteCanvas(48, 48);
        aCanvas.Fill(ShapeKit.Strokes(4.5, (11, 25), (20, 34), (37, 13)), Rgb.Hex(0x7CE08A));
        return aCanvas;
    }
}
