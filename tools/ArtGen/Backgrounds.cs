using System.Text.Json;

namespace ArtGen;

/// <summary>A filled region under a curve: everything below <c>pTop(x)</c> down to the bottom of the picture.</summary>
internal sealed class Ground(Func<double, double> pTop, double pHeight, double pWidth) : Shape
{
    public override Box Bounds => new(0, 0, pWidth, pHeight);

    public override bool Contains(double pX, double pY) => pY >= pTop(pX);
}

/// <summary>
/// The four level backgrounds, 1366 x 768 at one pixel per unit: calm, soft scenes that sit behind the board. Colours
/// come in broad bands (gradients are stepped) so the filtered rows pack small, and nothing is random, so a rerun
/// writes the same bytes. Written to <c>Backgrounds/&lt;Name&gt;.png</c> with the manifest <c>Backgrounds/Backgrounds.json</c>.
/// </summary>
internal static class Backgrounds
{
    public const string Folder = "Backgrounds";
    public const string ManifestFile = "Backgrounds.json";
    public const int Width = 1366;
    public const int Height = 768;

    public static readonly (string Name, Func<SpriteCanvas> Draw)[] All =
    [
        ("Meadow", Meadow),
        ("OldMill", OldMill),
        ("RiverBank", RiverBank),
        ("StoneCircle", StoneCircle),
    ];

    /// <summary>Writes every background and the manifest into <c>pResources/Backgrounds</c>; returns the total bytes.</summary>
    public static long Write(string pResources)
    {
        var aFolder = Path.Combine(pResources, Folder);
        Directory.CreateDirectory(aFolder);
        long aTotal = 0;
        using var aStream = new MemoryStream();
        using (var aWriter = new Utf8JsonWriter(aStream, new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n" }))
        {
            aWriter.WriteStartObject();
            aWriter.WriteStartArray("images");
            foreach (var (aName, aDraw) in All)
            {
                var aCanvas = aDraw();
                var aRgba = new byte[aCanvas.Width * aCanvas.Height * 4];
                aCanvas.CopyTo(aRgba, aCanvas.Width, 0, 0);
                var aPng = FilteredPng.Encode(aCanvas.Width, aCanvas.Height, aRgba);
                var aFile = $"{Folder}/{aName}.png";
                File.WriteAllBytes(Path.Combine(pResources, aFile), aPng);
                aTotal += aPng.Length;
                Console.WriteLine($"{aFile,-28} {aCanvas.Width} x {aCanvas.Height} {aPng.Length,9} bytes");
                aWriter.WriteStartObject();
                aWriter.WriteString("name", aName);
                aWriter.WriteString("file", aFile);
                aWriter.WriteNumber("width", aCanvas.Width);
                aWriter.WriteNumber("height", aCanvas.Height);
                aWriter.WriteEndObject();
            }
            aWriter.WriteEndArray();
            aWriter.WriteEndObject();
        }
        aStream.WriteByte((byte)'\n');
        File.WriteAllBytes(Path.Combine(aFolder, ManifestFile), aStream.ToArray());
        return aTotal;
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A vertical blend from <paramref name="pTop"/> to <paramref name="pBottom"/> between two heights, in 24 steps.</summary>
    private static Func<double, double, Rgb> Vertical(Rgb pTop, Rgb pBottom, double pY0, double pY1) => (_, y) =>
    {
        var t = Math.Clamp((y - pY0) / (pY1 - pY0), 0, 1);
        t = Math.Floor(t * 24) / 24;
        return Mix(pTop, pBottom, t);
    };

    private static Rgb Mix(Rgb pA, Rgb pB, double pT) => new(pA.R + (pB.R - pA.R) * pT, pA.G + (pB.G - pA.G) * pT, pA.B + (pB.B - pA.B) * pT);

    private static SpriteCanvas Sky(Rgb pTop, Rgb pHorizon, double pHorizonY)
    {
        var aCanvas = new SpriteCanvas(Width, Height);
        aCanvas.Fill(new Rect(0, 0, Width, Height), Vertical(pTop, pHorizon, 0, pHorizonY));
        return aCanvas;
    }

    /// <summary>A gentle rolling line: a few long sine waves about <paramref name="pBase"/>.</summary>
    private static Func<double, double> Rolling(double pBase, double pAmp, double pPhase) =>
        x => pBase - pAmp * (0.6 * Math.Sin(x / 260.0 + pPhase) + 0.4 * Math.Sin(x / 137.0 + 2.1 * pPhase));

    private static void Hill(SpriteCanvas pCanvas, Func<double, double> pTop, Rgb pUpper, Rgb pLower, double pY0)
        => pCanvas.Fill(new Ground(pTop, Height, Width), Vertical(pUpper, pLower, pY0, Height));

    private static void Cloud(SpriteCanvas pCanvas, double pX, double pY, double pScale, double pOpacity)
    {
        var aWhite = Rgb.Hex(0xFFFFFF);
        pCanvas.Fill(new Union([
            new Ellipse(pX, pY, 70 * pScale, 22 * pScale),
            new Circle(pX - 28 * pScale, pY - 14 * pScale, 26 * pScale),
            new Circle(pX + 18 * pScale, pY - 20 * pScale, 32 * pScale),
        ]), aWhite, pOpacity);
    }

    private static void Flower(SpriteCanvas pCanvas, double pX, double pY, Rgb pPetal)
    {
        for (var p = 0; p < 5; p++)
        {
            var (aPx, aPy) = Geometry.OnCircle(pX, pY, 4.5, p * 72 - 90);
            pCanvas.Fill(new Circle(aPx, aPy, 3.6), pPetal, 0.85);
        }
        pCanvas.Fill(new Circle(pX, pY, 2.6), Rgb.Hex(0xF6E08A), 0.9);
    }

    /// <summary>Flowers on a fixed lattice, each shifted by a fixed hash of its place (no random source).</summary>
    private static void FlowerBed(SpriteCanvas pCanvas, Func<double, double> pGround, double pDepth, Rgb[] pColours, int pStep)
    {
        var i = 0;
        for (var x = 20.0; x < Width; x += pStep)
        {
            var aHash = (i * 7919 + 104729) % 97 / 97.0;
            var aX = x + aHash * pStep * 0.6;
            var aY = pGround(aX) + 14 + aHash * pDepth;
            Flower(pCanvas, aX, aY, pColours[i % pColours.Length]);
            i++;
        }
    }

    // ---------------------------------------------------------------- the scenes

    /// <summary>Green hills under a pale sky, soft clouds, flowers in the near grass.</summary>
    public static SpriteCanvas Meadow()
    {
        var aCanvas = Sky(Rgb.Hex(0x9CC8E8), Rgb.Hex(0xE4F0F0), 520);
        aCanvas.Glow(1120, 130, 160, Rgb.Hex(0xFFF6D8), 0.55);
        Cloud(aCanvas, 260, 140, 1.3, 0.7);
        Cloud(aCanvas, 780, 90, 1.0, 0.6);
        Cloud(aCanvas, 1000, 230, 0.8, 0.5);
        Hill(aCanvas, Rolling(430, 40, 0.3), Rgb.Hex(0xB4D2A4), Rgb.Hex(0x9CC08C), 380);
        Hill(aCanvas, Rolling(520, 34, 2.0), Rgb.Hex(0x98C47E), Rgb.Hex(0x80B068), 470);
        var aNear = Rolling(630, 24, 4.1);
        Hill(aCanvas, aNear, Rgb.Hex(0x84B866), Rgb.Hex(0x6EA052), 590);
        FlowerBed(aCanvas, aNear, 90, [Rgb.Hex(0xF2C4D4), Rgb.Hex(0xFFFFFF), Rgb.Hex(0xC8B8EC), Rgb.Hex(0xF6D890)], 46);
        return aCanvas;
    }

    /// <summary>An old stone windmill with four sails on a hill in warm evening light.</summary>
    public static SpriteCanvas OldMill()
    {
        var aCanvas = Sky(Rgb.Hex(0xE8C8B0), Rgb.Hex(0xF4E4C8), 560);
        aCanvas.Glow(300, 420, 260, Rgb.Hex(0xFFF0D0), 0.5);
        Cloud(aCanvas, 420, 160, 1.2, 0.45);
        Cloud(aCanvas, 1180, 120, 1.0, 0.4);
        Hill(aCanvas, Rolling(540, 30, 1.1), Rgb.Hex(0xC8C098), Rgb.Hex(0xB4AC84), 500);
        // The mill's hill.
        Func<double, double> aMillHill = x => 470 + Math.Pow((x - 960) / 420.0, 2) * 160;
        Hill(aCanvas, aMillHill, Rgb.Hex(0xA8B07C), Rgb.Hex(0x8C9A66), 460);
        // The tower: a tapering stone body, a dark door, a conical cap.
        var aStone = Rgb.Hex(0xCAB8A0);
        aCanvas.Fill(new Polygon([(905, 475), (1015, 475), (995, 300), (925, 300)]), aStone);
        aCanvas.Fill(new Polygon([(915, 300), (1005, 300), (960, 245)]), Rgb.Hex(0x9C7C68));
        aCanvas.Fill(new RoundRect(945, 425, 975, 476, 12), Rgb.Hex(0x7C6456));
        aCanvas.Fill(new RoundRect(950, 340, 970, 362, 8), Rgb.Hex(0x8C7464));
        // The sails, turned a little off the cross.
        var aSail = Rgb.Hex(0xEDE2D0);
        for (var s = 0; s < 4; s++)
        {
            var aAngle = 20 + s * 90;
            var (aEndX, aEndY) = Geometry.OnCircle(960, 290, 170, aAngle);
            aCanvas.Fill(new Capsule(960, 290, aEndX, aEndY, 4), Rgb.Hex(0x8C7060));
            var (aAx, aAy) = Geometry.OnCircle(960, 290, 40, aAngle);
            var (aBx, aBy) = Geometry.OnCircle(960, 290, 165, aAngle);
            var (aCx, aCy) = Geometry.OnCircle(960, 290, 160, aAngle + 12);
            var (aDx, aDy) = Geometry.OnCircle(960, 290, 42, aAngle + 30);
            aCanvas.Fill(new Polygon([(aAx, aAy), (aBx, aBy), (aCx, aCy), (aDx, aDy)]), aSail, 0.8);
        }
        aCanvas.Fill(new Circle(960, 290, 9), Rgb.Hex(0x7C6456));
        Hill(aCanvas, Rolling(650, 20, 3.3), Rgb.Hex(0x9CA670), Rgb.Hex(0x84925E), 620);
        return aCanvas;
    }

    /// <summary>A slow river between green banks, reeds along the near edge.</summary>
    public static SpriteCanvas RiverBank()
    {
        var aCanvas = Sky(Rgb.Hex(0xA8D0E0), Rgb.Hex(0xE0EEE8), 380);
        Cloud(aCanvas, 330, 110, 1.1, 0.6);
        Cloud(aCanvas, 960, 150, 1.4, 0.55);
        Hill(aCanvas, Rolling(330, 26, 0.8), Rgb.Hex(0xA8C8A8), Rgb.Hex(0x98BC98), 300);
        // The far bank, then the water that widens towards the viewer.
        Hill(aCanvas, Rolling(380, 10, 2.4), Rgb.Hex(0x90B880), Rgb.Hex(0x88B078), 370);
        Func<double, double> aWaterTop = x => 410 + 10 * Math.Sin(x / 300.0);
        aCanvas.Fill(new Ground(aWaterTop, Height, Width), Vertical(Rgb.Hex(0xB4D8E4), Rgb.Hex(0x88BCD0), 400, Height));
        // Calm ripples: long pale strokes.
        for (var r = 0; r < 9; r++)
        {
            var aY = 450 + r * 32 + r * r * 2;
            var aX = 90 + (r * 337) % 1000;
            aCanvas.Fill(new Capsule(aX, aY, aX + 120 + r * 14, aY, 2), Rgb.Hex(0xE8F4F8), 0.5);
        }
        // The near bank along the bottom with reeds.
        var aBank = Rolling(700, 14, 5.0);
        Hill(aCanvas, aBank, Rgb.Hex(0x7EAA64), Rgb.Hex(0x6C9856), 680);
        for (var i = 0; i < 40; i++)
        {
            var aX = 12 + i * 34 + (i * 53 % 17);
            var aTall = 70 + (i * 29 % 60);
            var aLean = (i % 5 - 2) * 6;
            var aFoot = aBank(aX) + 12;
            aCanvas.Fill(new Capsule(aX, aFoot, aX + aLean, aFoot - aTall, 2.2), Rgb.Hex(0x6A8C4C));
            if (i % 3 == 0) aCanvas.Fill(new Ellipse(aX + aLean, aFoot - aTall + 6, 4.5, 13), Rgb.Hex(0x8C6A48));
        }
        return aCanvas;
    }

    /// <summary>A ring of grey standing stones on a grassy rise under a lilac dusk.</summary>
    public static SpriteCanvas StoneCircle()
    {
        var aCanvas = Sky(Rgb.Hex(0xA8A8D0), Rgb.Hex(0xE8DCE0), 500);
        aCanvas.Glow(683, 470, 420, Rgb.Hex(0xFFEEDC), 0.45);
        Cloud(aCanvas, 220, 120, 1.0, 0.4);
        Cloud(aCanvas, 1150, 180, 1.2, 0.4);
        Hill(aCanvas, Rolling(470, 28, 1.7), Rgb.Hex(0xA4B0A4), Rgb.Hex(0x94A494), 440);
        Func<double, double> aRise = x => 520 + Math.Pow((x - 683) / 700.0, 2) * 120;
        Hill(aCanvas, aRise, Rgb.Hex(0x98B088), Rgb.Hex(0x7E9C70), 510);
        // Nine stones on an ellipse: the far ones first, smaller and paler.
        const int Stones = 9;
        var aOrder = Enumerable.Range(0, Stones).Select(k => (K: k, Y: Math.Sin(k * 2 * Math.PI / Stones + 0.3))).OrderBy(s => s.Y).ToList();
        foreach (var (aK, aDepth) in aOrder)
        {
            var aAngle = aK * 2 * Math.PI / Stones + 0.3;
            var aX = 683 + Math.Cos(aAngle) * 380;
            var aFootY = 560 + aDepth * 70;
            var aScale = 0.8 + (aDepth + 1) * 0.2;
            var aTall = (110 + aK * 37 % 50) * aScale;
            var aHalf = (26 + aK * 13 % 10) * aScale;
            var aShade = Mix(Rgb.Hex(0xB8B4BC), Rgb.Hex(0x8E8A98), (aDepth + 1) / 2);
            aCanvas.Fill(new Ellipse(aX + 6, aFootY + 3, aHalf * 1.4, 8 * aScale), Rgb.Hex(0x5E7456), 0.35);
            aCanvas.Fill(new RoundRect(aX - aHalf, aFootY - aTall, aX + aHalf, aFootY, aHalf * 0.7), aShade);
            aCanvas.Fill(new RoundRect(aX - aHalf, aFootY - aTall, aX - aHalf * 0.35, aFootY, aHalf * 0.5), Mix(aShade, Rgb.Hex(0xFFFFFF), 0.18));
        }
        Hill(aCanvas, Rolling(690, 12, 0.9), Rgb.Hex(0x86A476), Rgb.Hex(0x769668), 670);
        return aCanvas;
    }
}
