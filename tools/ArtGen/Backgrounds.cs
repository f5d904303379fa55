using System.Text.Json;

namespace ArtGen;

/// <summary>A filled region under a curve: everything below <c>pTop(x)</c> down to the bottom of the picture.</summary>
internal sealed class Ground(Func<double, double> pTop, double pHeight, double pWidth) : Shape
{
    public override Box Bounds => new(0, 0, pWidth, pHeight);

    public override bool Contains(double pX, double pY) => pY >= pTop(pX);
}

/// <summary>
/// The ten level backgrounds, one for each stretch of the road from the village to the volcano, 1366 x 768 at one pixel per unit: calm, soft scenes that sit behind the board. Colours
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
        ("DeepForest", DeepForest),
        ("TempleGate", TempleGate),
        ("Mountainside", Mountainside),
        ("LavaRiver", LavaRiver),
        ("FireStairs", FireStairs),
        ("Crater", Crater),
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

    // ---------------------------------------------------------------- the road to the volcano

    /// <summary>A fixed hash of an index in [0, 1): scatters details without a random source.</summary>
    private static double Hash(int pIndex, int pSalt)
    {
        unchecked
        {
            var h = (uint)(pIndex * 374761393 + pSalt * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return h % 10007 / 10007.0;
        }
    }

    /// <summary>Small glowing dots (embers, marsh lights, runes) at hashed places inside a band of the picture.</summary>
    private static void Sparks(SpriteCanvas pCanvas, int pCount, int pSalt, double pY0, double pY1, Rgb pColour, double pRadius, double pOpacity)
    {
        for (var i = 0; i < pCount; i++)
        {
            var aX = Hash(i, pSalt) * Width;
            var aY = pY0 + Hash(i, pSalt + 1) * (pY1 - pY0);
            var aR = pRadius * (0.6 + 0.8 * Hash(i, pSalt + 2));
            pCanvas.Glow(aX, aY, aR * 4, pColour, pOpacity * 0.5);
            pCanvas.Fill(new Circle(aX, aY, aR), pColour, pOpacity);
        }
    }

    /// <summary>A soft band of mist: a row of wide, faint ellipses about a height.</summary>
    private static void Mist(SpriteCanvas pCanvas, double pY, Rgb pColour, double pOpacity, int pSalt)
    {
        for (var i = 0; i < 7; i++)
        {
            var aX = i * 230 - 60 + Hash(i, pSalt) * 120;
            pCanvas.Fill(new Ellipse(aX, pY + Hash(i, pSalt + 1) * 30, 220, 28 + 14 * Hash(i, pSalt + 2)), pColour, pOpacity);
        }
    }

    /// <summary>A mountain: a triangle-ish polygon from its two feet on the horizon to a rounded peak.</summary>
    private static Polygon Peak(double pX, double pTopY, double pHalfWidth, double pFootY) =>
        new([(pX - pHalfWidth, pFootY), (pX - pHalfWidth * 0.18, pTopY + 14), (pX, pTopY), (pX + pHalfWidth * 0.22, pTopY + 18), (pX + pHalfWidth, pFootY)]);

    /// <summary>Tall old trees among ferns under a green canopy; light falls in through the leaves.</summary>
    public static SpriteCanvas DeepForest()
    {
        var aCanvas = Sky(Rgb.Hex(0x9CC0A4), Rgb.Hex(0xD4E4C8), 560);
        aCanvas.Fill(new Ellipse(760, 250, 300, 200), Rgb.Hex(0xF4F0C8), 0.25);
        // Three rows of trunks, the far ones pale and thin, the near ones dark and wide.
        (int Count, double Trunk, Rgb Colour, int Salt)[] aRows = [(14, 16.0, Rgb.Hex(0xA8BCA0), 3), (9, 30.0, Rgb.Hex(0x7E9874), 5), (6, 52.0, Rgb.Hex(0x5E7452), 7)];
        foreach (var (aCount, aTrunk, aColour, aSalt) in aRows)
        {
            for (var i = 0; i < aCount; i++)
            {
                var aX = (i + 0.5) * Width / aCount + (Hash(i, aSalt) - 0.5) * Width / aCount * 0.6;
                aCanvas.Fill(new Rect(Math.Round(aX - aTrunk * 0.5), 0, Math.Round(aX + aTrunk * 0.5), Height), aColour);
            }
            Hill(aCanvas, Rolling(560 + aSalt * 18, 16, aSalt), Mix(aColour, Rgb.Hex(0x88A070), 0.5), Mix(aColour, Rgb.Hex(0x6C8858), 0.5), 540);
        }
        // The canopy: broad leafy masses along the top.
        for (var i = 0; i < 12; i++)
        {
            var aX = i * 125 + Hash(i, 11) * 60;
            aCanvas.Fill(new Ellipse(aX, 20 + Hash(i, 12) * 50, 120 + Hash(i, 13) * 40, 70), Rgb.Hex(0x6E9062), 0.9);
        }
        // Shafts of light and the ferns at the front.
        for (var s = 0; s < 3; s++)
            aCanvas.Fill(new Polygon([(560 + s * 150, 0), (620 + s * 150, 0), (520 + s * 220, Height), (400 + s * 220, Height)]), Rgb.Hex(0xF8F4D0), 0.12);
        var aFloor = Rolling(700, 12, 2.6);
        Hill(aCanvas, aFloor, Rgb.Hex(0x5C7A4C), Rgb.Hex(0x4C6840), 680);
        for (var i = 0; i < 19; i++)
        {
            var aX = 30 + i * 72 + Hash(i, 17) * 24;
            var aY = aFloor(aX) + 10;
            for (var f = -2; f <= 2; f++)
                aCanvas.Fill(new Capsule(aX, aY, aX + f * 22, aY - 40 + Math.Abs(f) * 10, 3), Rgb.Hex(0x6C9456), 0.9);
        }
        return aCanvas;
    }

    /// <summary>A gate of dark stone in the mist: two pillars and a lintel carved with glowing rune marks, fallen doors below.</summary>
    public static SpriteCanvas TempleGate()
    {
        var aCanvas = Sky(Rgb.Hex(0xA4ACC0), Rgb.Hex(0xDCDCE0), 520);
        Hill(aCanvas, Rolling(470, 24, 0.6), Rgb.Hex(0xB0B4B8), Rgb.Hex(0xA4A8AC), 450);
        Mist(aCanvas, 470, Rgb.Hex(0xECECF0), 0.35, 2);
        Hill(aCanvas, Rolling(560, 14, 1.9), Rgb.Hex(0x94A08C), Rgb.Hex(0x7E8C78), 540);
        // The gate.
        var aStone = Rgb.Hex(0x5C5C70);
        var aLight = Rgb.Hex(0x74748A);
        foreach (var aX in new[] { 520.0, 846.0 })
        {
            aCanvas.Fill(new RoundRect(aX - 46, 210, aX + 46, 600, 8), aStone);
            aCanvas.Fill(new RoundRect(aX - 46, 210, aX - 22, 600, 6), aLight);
            aCanvas.Fill(new RoundRect(aX - 62, 580, aX + 62, 616, 6), aStone);
        }
        aCanvas.Fill(new RoundRect(440, 170, 926, 226, 10), aStone);
        aCanvas.Fill(new RoundRect(460, 150, 906, 180, 8), aLight);
        // Rune marks on the lintel and the pillars.
        var aRune = Rgb.Hex(0xC8E0FF);
        for (var r = 0; r < 7; r++)
        {
            var aX = 500 + r * 61;
            aCanvas.Glow(aX, 198, 26, aRune, 0.45);
            aCanvas.Fill(new Circle(aX, 198, 8), aRune, 0.55);
        }
        foreach (var aX in new[] { 520.0, 846.0 })
            for (var r = 0; r < 4; r++) aCanvas.Fill(Polygon.Regular(aX, 290 + r * 80, 10, 4, 45), aRune, 0.4);
        // The fallen doors and a few loose blocks.
        aCanvas.Fill(new Polygon([(590, 612), (760, 596), (776, 626), (602, 640)]), Rgb.Hex(0x4C4C5E));
        aCanvas.Fill(new RoundRect(330, 600, 410, 640, 8), aStone);
        aCanvas.Fill(new RoundRect(980, 610, 1040, 646, 8), aStone);
        Mist(aCanvas, 640, Rgb.Hex(0xF0F0F4), 0.3, 9);
        Hill(aCanvas, Rolling(700, 10, 4.4), Rgb.Hex(0x7C8A72), Rgb.Hex(0x6C7A64), 680);
        return aCanvas;
    }

    /// <summary>A high, cold slope under far peaks; a ring of stone stands open on it, and smoke rises from the volcano beyond.</summary>
    public static SpriteCanvas Mountainside()
    {
        var aCanvas = Sky(Rgb.Hex(0x98B4D4), Rgb.Hex(0xE4ECF0), 480);
        // The volcano far off, its plume drifting right.
        aCanvas.Fill(Peak(960, 170, 300, 480), Rgb.Hex(0x9C98A8));
        for (var p = 0; p < 6; p++) aCanvas.Fill(new Circle(975 + p * 38, 150 - p * 22, 26 + p * 9), Rgb.Hex(0xC8C4CC), 0.5);
        aCanvas.Fill(Peak(300, 120, 340, 480), Rgb.Hex(0xA8B4C8));
        aCanvas.Fill(new Polygon([(300 - 90, 196), (300, 120), (300 + 100, 200), (320, 178), (270, 190)]), Rgb.Hex(0xF4F6FA));
        aCanvas.Fill(Peak(640, 210, 260, 480), Rgb.Hex(0xB4BCCC));
        Hill(aCanvas, Rolling(470, 12, 0.4), Rgb.Hex(0xB8C0B4), Rgb.Hex(0xACB4A6), 460);
        // The slope rising from the left.
        Func<double, double> aSlope = x => 640 - x * 0.22 + 12 * Math.Sin(x / 90.0);
        Hill(aCanvas, aSlope, Rgb.Hex(0xA4AC98), Rgb.Hex(0x8C947E), 380);
        // The portal: a ring of stones on the slope, bright inside.
        var (aPx, aPy) = (1080.0, aSlope(1080) - 110);
        aCanvas.Glow(aPx, aPy, 140, Rgb.Hex(0xFFE8C8), 0.5);
        aCanvas.Fill(new Circle(aPx, aPy, 96).Minus(new Circle(aPx, aPy, 70)), Rgb.Hex(0x7A7A88));
        for (var k = 0; k < 10; k++)
        {
            var (aX, aY) = Geometry.OnCircle(aPx, aPy, 83, k * 36);
            aCanvas.Fill(new Circle(aX, aY, 9), Rgb.Hex(0x9494A4));
        }
        // Rocks along the near edge.
        Hill(aCanvas, Rolling(720, 10, 3.1), Rgb.Hex(0x848C78), Rgb.Hex(0x747C6A), 700);
        for (var i = 0; i < 9; i++)
        {
            var aX = 60 + i * 150 + Hash(i, 21) * 60;
            aCanvas.Fill(new Ellipse(aX, 720, 40 + Hash(i, 22) * 30, 18 + Hash(i, 23) * 10), Rgb.Hex(0x9CA094));
        }
        return aCanvas;
    }

    /// <summary>A slow river of lava between dark banks at dusk, a chain bridge across it and embers in the air.</summary>
    public static SpriteCanvas LavaRiver()
    {
        var aCanvas = Sky(Rgb.Hex(0x6E5878), Rgb.Hex(0xD89C84), 430);
        aCanvas.Glow(683, 430, 520, Rgb.Hex(0xFFB878), 0.35);
        Hill(aCanvas, Rolling(400, 30, 1.3), Rgb.Hex(0x5C4C5C), Rgb.Hex(0x54444E), 370);
        // The river, glowing brightest along its middle.
        Func<double, double> aRiverTop = x => 470 + 14 * Math.Sin(x / 240.0);
        aCanvas.Fill(new Ground(aRiverTop, Height, Width), Vertical(Rgb.Hex(0xF0A050), Rgb.Hex(0xC85838), 460, 640));
        for (var r = 0; r < 10; r++)
        {
            var aY = 500 + r * 14 + r * r * 1.2;
            var aX = 60 + (r * 389) % 1100;
            aCanvas.Fill(new Capsule(aX, aY, aX + 140 + r * 10, aY, 2.5), Rgb.Hex(0xFFD890), 0.55);
        }
        // The chain bridge: a sagging line of links between two posts.
        aCanvas.Fill(new RoundRect(236, 380, 256, 500, 4), Rgb.Hex(0x3C3038));
        aCanvas.Fill(new RoundRect(1110, 380, 1130, 500, 4), Rgb.Hex(0x3C3038));
        for (var k = 0; k <= 40; k++)
        {
            var t = k / 40.0;
            var aX = 246 + t * 874;
            var aY = 400 + 110 * 4 * t * (1 - t);
            aCanvas.Fill(new Ellipse(aX, aY, 11, 5), Rgb.Hex(0x4A3C44));
            if (k % 2 == 0) aCanvas.Fill(new Capsule(aX, aY - 30 + 24 * 4 * t * (1 - t), aX, aY, 1.6), Rgb.Hex(0x4A3C44));
        }
        // Dark rock banks in front and the embers rising.
        var aBank = Rolling(660, 22, 5.2);
        Hill(aCanvas, aBank, Rgb.Hex(0x4A3C46), Rgb.Hex(0x3C3038), 640);
        Sparks(aCanvas, 26, 31, 120, 460, Rgb.Hex(0xFFC880), 2.4, 0.7);
        return aCanvas;
    }

    /// <summary>Stairs cut into the dark flank of the volcano, climbing in turns towards a red glow; cracks shine in the rock.</summary>
    public static SpriteCanvas FireStairs()
    {
        var aCanvas = Sky(Rgb.Hex(0x5C4C64), Rgb.Hex(0xB88478), 360);
        aCanvas.Glow(1000, 40, 380, Rgb.Hex(0xFF9C68), 0.45);
        for (var p = 0; p < 4; p++) aCanvas.Fill(new Circle(1180 - p * 70, 40 + p * 30, 50 + p * 12), Rgb.Hex(0x8C7480), 0.2);
        // The volcano's flank, rising to the top right.
        Func<double, double> aFlank = x => 720 - x * 0.5 + 10 * Math.Sin(x / 70.0);
        Hill(aCanvas, aFlank, Rgb.Hex(0x5A4A52), Rgb.Hex(0x463A42), 100);
        // Glowing cracks in the rock.
        for (var c = 0; c < 8; c++)
        {
            var aX = 150 + c * 150 + Hash(c, 41) * 60;
            var aY = aFlank(aX) + 60 + Hash(c, 42) * 120;
            aCanvas.Glow(aX + 20, aY + 14, 60, Rgb.Hex(0xFF8C50), 0.35);
            aCanvas.Fill(new Capsule(aX, aY, aX + 30, aY + 18, 2.2), Rgb.Hex(0xFFB070), 0.9);
            aCanvas.Fill(new Capsule(aX + 30, aY + 18, aX + 44, aY + 40, 1.8), Rgb.Hex(0xFFB070), 0.9);
        }
        // The stairs, cut along the flank just below its edge, with a landing after every ten steps.
        var aStep = Rgb.Hex(0x8C7C80);
        var aEdge = Rgb.Hex(0xA89498);
        var aStairY = 720 - 0.5 * 80 + 46;
        for (var s = 0; s < 33; s++)
        {
            var aX = 80 + s * 40;
            var aLanding = s % 11 == 10;
            if (!aLanding) aStairY -= 20;
            aCanvas.Fill(new Rect(aX - 20, aStairY - 8, aX + 21, aStairY + 12), aStep);
            aCanvas.Fill(new Rect(aX - 20, aStairY - 8, aX + 21, aStairY - 3), aEdge);
        }
        Hill(aCanvas, Rolling(735, 8, 0.7), Rgb.Hex(0x40343C), Rgb.Hex(0x362C34), 720);
        return aCanvas;
    }

    /// <summary>The mouth of the volcano: a great cave of dark rock glowing deep red and gold inside, runes floating like embers.</summary>
    public static SpriteCanvas Crater()
    {
        var aCanvas = Sky(Rgb.Hex(0x3C3040), Rgb.Hex(0x6C4C54), Height);
        // The glow of the fire inside, layered outwards.
        aCanvas.Fill(new Ellipse(683, 520, 430, 380), Vertical(Rgb.Hex(0x6C3C40), Rgb.Hex(0xC0583C), 160, 700));
        aCanvas.Glow(683, 510, 220, Rgb.Hex(0xFFB060), 0.6);
        aCanvas.Glow(683, 520, 130, Rgb.Hex(0xFFE8A8), 0.6);
        // The rock around the mouth: an arch cut out of a dark wall.
        var aWall = new Rect(0, 0, Width, Height).Minus(new Ellipse(683, 520, 430, 380));
        aCanvas.Fill(aWall, Vertical(Rgb.Hex(0x4C3C46), Rgb.Hex(0x32282E), 0, Height));
        for (var i = 0; i < 14; i++)
        {
            var (aX, aY) = Geometry.OnCircle(683, 520, 440, 190 + i * 12.5);
            aCanvas.Fill(new Ellipse(aX, aY, 46 + Hash(i, 51) * 30, 30 + Hash(i, 52) * 20), Rgb.Hex(0x5A4650));
        }
        // The floor of the cave falling away to the fire.
        Func<double, double> aFloor = x => 690 + Math.Pow((x - 683) / 683.0, 2) * -60 + 8 * Math.Sin(x / 60.0);
        Hill(aCanvas, aFloor, Rgb.Hex(0x4C3A40), Rgb.Hex(0x3A2C32), 640);
        // Rune embers drifting up out of the fire.
        Sparks(aCanvas, 18, 61, 180, 600, Rgb.Hex(0xFFD8A0), 2.8, 0.8);
        for (var r = 0; r < 5; r++)
        {
            var aX = 420 + r * 130;
            var aY = 300 + Hash(r, 63) * 160;
            aCanvas.Fill(Polygon.Regular(aX, aY, 10, 4, 0), Rgb.Hex(0xFFE0B0), 0.5);
        }
        return aCanvas;
    }
}
