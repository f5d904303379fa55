namespace ArtGen;

/// <summary>
/// The pictures of the profiles and achievements dialogs on their own sheet "Ui/Profiles" (one pixel per reference
/// pixel; the two dialog boxes and the detail panel's backgrounds are drawn at half size and stretched, their soft
/// gradients stand it): the profiles box, the achievements box, a name plate with its highlight, the button plate,
/// the frame behind each achievement, and the detail panel's star burst and rainbow ring. The manifest
/// "Ui/Profiles.json" names each as a set "profiles/...". Nothing is random, so a rerun writes the same bytes.
/// </summary>
internal static class ProfileArt
{
    public const string Folder = "Ui";
    public const string ManifestFile = "Profiles.json";

    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Black = Rgb.Hex(0x000000);
    private static readonly Rgb Gold = Rgb.Hex(0xF2C14E);
    private static readonly Rgb Night = Rgb.Hex(0x18122C);
    private static readonly Rgb Dusk = Rgb.Hex(0x3B2C62);
    private static readonly Rgb Teal = Rgb.Hex(0x1F6F78);

    public static Atlas Draw()
    {
        var aAtlas = new Atlas("Ui/Profiles", 1024, 1.0);
        aAtlas.AddSingle("profiles/box", Box(310, 310, Dusk, Night, Gold, 20));
        aAtlas.AddSingle("profiles/achievements_box", Box(500, 280, Rgb.Hex(0x2E2858), Night, Gold, 20));
        aAtlas.AddSingle("profiles/name_plate", Plate(480, 56, Rgb.Hex(0x33275A), Rgb.Hex(0x1D1638), ShapeKit.Mix(Gold, Black, 0.35)));
        aAtlas.AddSingle("profiles/name_highlight", Highlight(480, 56));
        aAtlas.AddSingle("profiles/button", Plate(180, 64, ShapeKit.Mix(Teal, White, 0.2), ShapeKit.Mix(Teal, Black, 0.4), Gold));
        aAtlas.AddSingle("profiles/ach_slot", Slot());
        aAtlas.AddSingle("profiles/detail_star", StarBurst());
        aAtlas.AddSingle("profiles/detail_rainbow", Rainbow());
        return aAtlas;
    }

    /// <summary>A rounded box: a vertical gradient inside a two-tone rim, a thin gold line inside it and a soft light at the top.</summary>
    private static SpriteCanvas Box(int pWidth, int pHeight, Rgb pTop, Rgb pBottom, Rgb pRim, double pRadius)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight, pRadius), ShapeKit.Vertical(ShapeKit.Mix(pRim, White, 0.25), ShapeKit.Mix(pRim, Black, 0.35), 0, pHeight));
        aCanvas.Fill(new RoundRect(4, 4, pWidth - 4, pHeight - 4, pRadius - 3), ShapeKit.Vertical(pTop, pBottom, 4, pHeight - 4));
        aCanvas.Fill(new RoundRect(8, 8, pWidth - 8, pHeight - 8, pRadius - 6).Minus(new RoundRect(9, 9, pWidth - 9, pHeight - 9, pRadius - 7)), pRim, 0.4);
        aCanvas.Glow(pWidth / 2.0, pHeight * 0.12, pWidth * 0.42, ShapeKit.Mix(pTop, White, 0.35), 0.22);
        return aCanvas;
    }

    /// <summary>A raised plate for a button or a name: a gradient body, a rim and a light band on its upper half.</summary>
    private static SpriteCanvas Plate(int pWidth, int pHeight, Rgb pTop, Rgb pBottom, Rgb pRim)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        var aRadius = pHeight * 0.3;
        aCanvas.Fill(new RoundRect(0, 2, pWidth, pHeight, aRadius), Black, 0.35);
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight - 2, aRadius), pRim);
        aCanvas.Fill(new RoundRect(2.5, 2.5, pWidth - 2.5, pHeight - 4.5, aRadius - 2), ShapeKit.Vertical(pTop, pBottom, 2.5, pHeight - 4.5));
        aCanvas.Fill(new RoundRect(6, 5, pWidth - 6, pHeight * 0.45, aRadius - 4), White, 0.12);
        return aCanvas;
    }

    /// <summary>The current profile's mark: a warm gold frame with a glow inside, see-through in the middle.</summary>
    private static SpriteCanvas Highlight(int pWidth, int pHeight)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        var aRadius = pHeight * 0.3;
        aCanvas.Glow(pWidth / 2.0, pHeight / 2.0, pWidth * 0.5, Gold, 0.3, 1.2);
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight - 2, aRadius).Minus(new RoundRect(3.5, 3.5, pWidth - 3.5, pHeight - 5.5, aRadius - 3)), ShapeKit.Mix(Gold, White, 0.3));
        // Two small diamonds mark the row at both ends.
        foreach (var aX in new[] { 16.0, pWidth - 16.0 })
        {
            aCanvas.Fill(new Polygon([(aX, pHeight / 2.0 - 9), (aX + 7, pHeight / 2.0 - 1), (aX, pHeight / 2.0 + 7), (aX - 7, pHeight / 2.0 - 1)]), Gold);
        }
        return aCanvas;
    }

    /// <summary>The sunken frame behind an achievement: a dark disc with a gold ring.</summary>
    private static SpriteCanvas Slot()
    {
        var aCanvas = new SpriteCanvas(124, 124);
        aCanvas.Fill(new Circle(62, 62, 61), ShapeKit.Mix(Gold, Black, 0.45));
        aCanvas.Fill(new Circle(62, 62, 58), ShapeKit.Vertical(Rgb.Hex(0x0B0818), Rgb.Hex(0x221A3C), 4, 120));
        aCanvas.Fill(ShapeKit.Ring(62, 62, 56, 54.5), Gold, 0.4);
        return aCanvas;
    }

    /// <summary>A burst of sixteen soft rays round a glow (the detail panel turns it slowly).</summary>
    private static SpriteCanvas StarBurst()
    {
        const int aSize = 260;
        const double aC = aSize / 2.0;
        var aCanvas = new SpriteCanvas(aSize, aSize);
        aCanvas.Glow(aC, aC, aC, ShapeKit.Mix(Gold, White, 0.4), 0.55, 1.6);
        for (var i = 0; i < 16; i++)
        {
            var aAngle = i * 360.0 / 16;
            var aLong = i % 2 == 0 ? aC - 2 : aC * 0.7;
            var (aTipX, aTipY) = Geometry.OnCircle(aC, aC, aLong, aAngle);
            var (aLeftX, aLeftY) = Geometry.OnCircle(aC, aC, aC * 0.16, aAngle - 9);
            var (aRightX, aRightY) = Geometry.OnCircle(aC, aC, aC * 0.16, aAngle + 9);
            aCanvas.Fill(new Polygon([(aLeftX, aLeftY), (aTipX, aTipY), (aRightX, aRightY)]), ShapeKit.Mix(Gold, White, 0.25), i % 2 == 0 ? 0.55 : 0.35);
        }
        return aCanvas;
    }

    /// <summary>A ring of seven soft colour bands (the detail panel turns it the other way and lets it breathe).</summary>
    private static SpriteCanvas Rainbow()
    {
        const int aSize = 190;
        const double aC = aSize / 2.0;
        var aCanvas = new SpriteCanvas(aSize, aSize);
        int[] aBands = [0xE53935, 0xFB8C00, 0xFDD835, 0x43A047, 0x1E88E5, 0x3949AB, 0x8E24AA];
        for (var i = 0; i < aBands.Length; i++)
        {
            var aOuter = aC - 1 - i * 5.5;
            aCanvas.Fill(ShapeKit.Ring(aC, aC, aOuter, aOuter - 5.5), Rgb.Hex(aBands[i]), 0.6);
        }
        // Sparkles on the ring, every 45 degrees.
        for (var i = 0; i < 8; i++)
        {
            var (aX, aY) = Geometry.OnCircle(aC, aC, aC - 20, i * 45.0 + 22.5);
            aCanvas.Fill(Polygon.Star(aX, aY, 7, 2.5, 4, 0), White, 0.85);
        }
        return aCanvas;
    }
}
