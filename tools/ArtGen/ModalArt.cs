namespace ArtGen;

/// <summary>
/// The modal dialogs' pictures on their own sheet "Ui/Modal" (one pixel per reference pixel, each at the largest size
/// the dialogs show it): the dialog box (deep blue-violet glass in a silver-blue rim with a soft light at the top), the
/// OK button's plate (a warm amber capsule), the Cancel button's plate (a cool slate capsule) and the text input's
/// field (a dark inset trough with a faint inner line). The manifest "Ui/Modal.json" names each as a set "modal/...".
/// Nothing is random, so a rerun writes the same bytes.
/// </summary>
internal static class ModalArt
{
    public const string SheetName = "Ui/Modal";
    public const string ManifestPath = "Ui/Modal.json";

    public const int BoxWidth = 700, BoxHeight = 380;
    public const int ButtonWidth = 250, ButtonHeight = 78;
    public const int FieldWidth = 580, FieldHeight = 76;

    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Black = Rgb.Hex(0x000000);
    private static readonly Rgb Rim = Rgb.Hex(0x9FB4E0);
    private static readonly Rgb GlassTop = Rgb.Hex(0x33306A);
    private static readonly Rgb GlassBottom = Rgb.Hex(0x15122E);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1024, 1.0);
        aSheet.AddSingle("modal/box", Box());
        aSheet.AddSingle("modal/field", Field());
        aSheet.AddSingle("modal/button_ok", Capsule(Rgb.Hex(0xF7C86A), Rgb.Hex(0xC0701E), Rgb.Hex(0xFFE7B0)));
        aSheet.AddSingle("modal/button_cancel", Capsule(Rgb.Hex(0x6F7F9E), Rgb.Hex(0x34405A), Rgb.Hex(0xC9D4EA)));
        return aSheet;
    }

    private static SpriteCanvas Box()
    {
        const int W = BoxWidth, H = BoxHeight;
        var aCanvas = new SpriteCanvas(W, H);
        aCanvas.Fill(new RoundRect(0, 0, W, H, 28), ShapeKit.Vertical(ShapeKit.Mix(Rim, White, 0.3), ShapeKit.Mix(Rim, Black, 0.45), 0, H));
        aCanvas.Fill(new RoundRect(6, 6, W - 6, H - 6, 23), ShapeKit.Vertical(GlassTop, GlassBottom, 6, H - 6));
        // A thin light line just inside the rim, and a soft light behind the instruction.
        aCanvas.Fill(new RoundRect(11, 11, W - 11, H - 11, 19).Minus(new RoundRect(12.5, 12.5, W - 12.5, H - 12.5, 18)), Rim, 0.4);
        aCanvas.Glow(W / 2.0, H * 0.16, W * 0.42, ShapeKit.Mix(GlassTop, White, 0.35), 0.22);
        // Four small diamonds in the corners.
        foreach (var (aX, aY) in new[] { (30.0, 30.0), (W - 30.0, 30.0), (30.0, H - 30.0), (W - 30.0, H - 30.0) })
        {
            aCanvas.Fill(Polygon.Regular(aX, aY, 6, 4, 90), ShapeKit.Mix(Rim, White, 0.4), 0.8);
        }
        return aCanvas;
    }

    /// <summary>A capsule plate: a darker rim, a vertical gradient and a gloss band on the upper half.</summary>
    private static SpriteCanvas Capsule(Rgb pLight, Rgb pDark, Rgb pGloss)
    {
        const int W = ButtonWidth, H = ButtonHeight;
        var aCanvas = new SpriteCanvas(W, H);
        aCanvas.Fill(new RoundRect(0, 0, W, H, H / 2.0), ShapeKit.Mix(pDark, Black, 0.35));
        aCanvas.Fill(new RoundRect(4, 4, W - 4, H - 4, H / 2.0 - 4), ShapeKit.Vertical(pLight, pDark, 4, H - 4));
        aCanvas.Fill(new RoundRect(16, 8, W - 16, H / 2.0 - 2, 14), pGloss, 0.28);
        return aCanvas;
    }

    /// <summary>The text input's trough: near-black, darker at the top (it reads as sunk), with a faint rim.</summary>
    private static SpriteCanvas Field()
    {
        const int W = FieldWidth, H = FieldHeight;
        var aCanvas = new SpriteCanvas(W, H);
        aCanvas.Fill(new RoundRect(0, 0, W, H, 16), ShapeKit.Mix(Rim, Black, 0.3));
        aCanvas.Fill(new RoundRect(3, 3, W - 3, H - 3, 13), ShapeKit.Vertical(Rgb.Hex(0x06050F), Rgb.Hex(0x1A1734), 3, H - 3));
        aCanvas.Fill(new RoundRect(3, H - 10, W - 3, H - 3, 6), Rim, 0.12);
        return aCanvas;
    }
}
