using Game.Presentation;

namespace ArtGen;

/// <summary>
/// The tutorial's sheet <see cref="TutorialArtNames.SheetPath"/> at one pixel per world unit: four framed balloons in
/// their own colours (general slate blue, power violet, make-a-match green, winning-condition amber); the round close
/// button; the skip-all check box and its tick; and the pointer's
/// shapes, a gold ring and four gold arrows, each with a faint halo of its own so the additive glow copy reads as light.
/// </summary>
internal static class TutorialArt
{
    public const string ManifestPath = TutorialArtNames.SheetPath + ".json";

    private static readonly Rgb Outline = Rgb.Hex(0x1A1008);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xB07A1E);
    private static readonly Rgb BronzeDark = Rgb.Hex(0x7A4E17);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Halo = Rgb.Hex(0xFFF2C0);

    public static Atlas Draw()
    {
        var aSheet = new Atlas(TutorialArtNames.SheetPath, 1024, 1.0);
        void Single(string pName, SpriteCanvas pCanvas) => aSheet.AddSet(pName, aSheet.Add(pName.Replace('/', '_'), pCanvas));
        Single(TutorialArtNames.BalloonGeneral, Balloon(Rgb.Hex(0x34406E), Rgb.Hex(0x171C38)));
        Single(TutorialArtNames.BalloonPower, Balloon(Rgb.Hex(0x553A78), Rgb.Hex(0x241634)));
        Single(TutorialArtNames.BalloonMakeMatch, Balloon(Rgb.Hex(0x2F6652), Rgb.Hex(0x122C24)));
        Single(TutorialArtNames.BalloonWinningCond, Balloon(Rgb.Hex(0x7A5626), Rgb.Hex(0x33210C)));
        Single(TutorialArtNames.CloseButton, CloseButton());
        Single(TutorialArtNames.CheckBox, CheckBox());
        Single(TutorialArtNames.CheckMark, CheckMark());
        Single(TutorialArtNames.CircleIndicator, Ring());
        Single(TutorialArtNames.LeftArrow, Arrow(-1, 0));
        Single(TutorialArtNames.UpArrow, Arrow(0, -1));
        Single(TutorialArtNames.RightArrow, Arrow(1, 0));
        Single(TutorialArtNames.DownArrow, Arrow(0, 1));
        return aSheet;
    }

    /// <summary>A framed panel with a bronze rim, a face shading from top to bottom, and rivets in its corners.</summary>
    private static SpriteCanvas Balloon(Rgb pTop, Rgb pBottom)
    {
        const int W = TutorialArtNames.BalloonWidth, H = TutorialArtNames.BalloonHeight;
        var aCanvas = HudArt.Framed(W, H, 26, 7, pTop, pBottom);
        foreach (var (aX, aY) in new[] { (16.0, 16.0), (W - 16.0, 16.0), (16.0, H - 16.0), (W - 16.0, H - 16.0) })
        {
            aCanvas.Fill(new Circle(aX, aY, 3.2), Outline, 0.8);
            aCanvas.Fill(new Circle(aX, aY, 2.2), Rgb.Hex(0xFFF0B8), 0.9);
        }
        // A thin gold rule under the title line.
        aCanvas.Fill(new RoundRect(40, 60, W - 40, 62.5, 1.2), Gold, 0.55);
        return aCanvas;
    }

    /// <summary>A round red button with a white cross in a gold rim.</summary>
    private static SpriteCanvas CloseButton()
    {
        const int S = TutorialArtNames.CloseSize;
        const double C = S / 2.0, K = 7.5;
        var aCanvas = new SpriteCanvas(S, S);
        aCanvas.Fill(new Circle(C, C, C - 1), Outline);
        aCanvas.Fill(new Circle(C, C, C - 3), ShapeKit.Diagonal(Gold, BronzeDark, 0, 0, S));
        aCanvas.Fill(new Circle(C, C, C - 7), ShapeKit.Vertical(Rgb.Hex(0xC4473A), Rgb.Hex(0x5E1812), 7, S - 7));
        aCanvas.Fill(ShapeKit.Strokes(4.2, (C - K, C - K), (C + K, C + K)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(4.2, (C + K, C - K), (C - K, C + K)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(2.6, (C - K, C - K), (C + K, C + K)), White);
        aCanvas.Fill(ShapeKit.Strokes(2.6, (C + K, C - K), (C - K, C + K)), White);
        return aCanvas;
    }

    /// <summary>An empty dark square in a gold rim.</summary>
    private static SpriteCanvas CheckBox()
    {
        const int S = TutorialArtNames.CheckSize;
        var aCanvas = new SpriteCanvas(S, S);
        aCanvas.Fill(new RoundRect(0, 0, S, S, 6), Outline);
        aCanvas.Fill(new RoundRect(2, 2, S - 2, S - 2, 5), ShapeKit.Diagonal(Gold, GoldDeep, 0, 0, S));
        aCanvas.Fill(new RoundRect(5, 5, S - 5, S - 5, 3), Rgb.Hex(0x10131F));
        return aCanvas;
    }

    /// <summary>A bright green tick that sits in the check box.</summary>
    private static SpriteCanvas CheckMark()
    {
        const int S = TutorialArtNames.CheckSize;
        var aCanvas = new SpriteCanvas(S, S);
        aCanvas.Fill(ShapeKit.Strokes(3.6, (7.5, 15.5), (12.5, 21.5), (23, 8.5)), Outline);
        aCanvas.Fill(ShapeKit.Strokes(2.3, (7.5, 15.5), (12.5, 21.5), (23, 8.5)), Rgb.Hex(0x7CF06A));
        return aCanvas;
    }

    /// <summary>A gold ring with a dark edge, a light inner line and four small studs, in a soft halo band.</summary>
    private static SpriteCanvas Ring()
    {
        const int S = TutorialArtNames.CircleSize;
        const double C = S / 2.0;
        var aCanvas = new SpriteCanvas(S, S);
        // The halo lies round the band only, so the subject inside stays clear.
        aCanvas.Fill(ShapeKit.Ring(C, C, C - 2, C - 58), Halo, 0.12);
        aCanvas.Fill(ShapeKit.Ring(C, C, C - 8, C - 52), Halo, 0.16);
        aCanvas.Fill(ShapeKit.Ring(C, C, C - 14, C - 46), Outline, 0.9);
        aCanvas.Fill(ShapeKit.Ring(C, C, C - 18, C - 42), ShapeKit.Diagonal(Gold, GoldDeep, 0, 0, S));
        aCanvas.Fill(ShapeKit.Ring(C, C, C - 24, C - 28), White, 0.45);
        for (var i = 0; i < 4; i++)
        {
            var (aX, aY) = Geometry.OnCircle(C, C, C - 30, 45 + 90 * i);
            aCanvas.Fill(new Circle(aX, aY, 7), Outline);
            aCanvas.Fill(new Circle(aX, aY, 4.5), Rgb.Hex(0xFFF0B8));
        }
        return aCanvas;
    }

    /// <summary>A fat gold arrow pointing along (dx, dy) in picture coordinates (y down), over a soft halo.</summary>
    private static SpriteCanvas Arrow(int pDx, int pDy)
    {
        const int S = TutorialArtNames.ArrowSize;
        const double C = S / 2.0, Reach = S / 2.0 - 10;
        var aCanvas = new SpriteCanvas(S, S);
        aCanvas.Glow(C, C, C, Halo, 0.22, 1.2);
        var (aX0, aY0) = (C - pDx * Reach, C - pDy * Reach);
        var (aX1, aY1) = (C + pDx * Reach, C + pDy * Reach);
        aCanvas.Fill(ShapeKit.Arrow(aX0, aY0, aX1, aY1, 13, 33, 38), Outline);
        aCanvas.Fill(ShapeKit.Arrow(aX0 + pDx * 3, aY0 + pDy * 3, aX1 - pDx * 4, aY1 - pDy * 4, 9.5, 27, 32), ShapeKit.Diagonal(Gold, GoldDeep, 0, 0, S));
        return aCanvas;
    }
}
