namespace ArtGen;

/// <summary>
/// The pictures of the board's visual effects, on their own sheet "Board/Effects" at one pixel per world unit: the
/// row and column arrows (up, down, left, right), the colour bolt's head, three lightning frames, four star-essence
/// frames, and white particle textures that the effects tint (spark, soft dot, smoke puff, ring, rune shard, ember,
/// swirl of the shuffle, glow of the filler and the new special rune, the lock's opening burst). Lines are in the
/// frame sets "effect/...". Nothing is random, so a rerun writes the same bytes.
/// </summary>
internal static class EffectArt
{
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Gold = Rgb.Hex(0xFFC83C);
    private static readonly Rgb Sky = Rgb.Hex(0xBFE6FF);

    /// <summary>The arrows' directions in the order the arrow effect shows them.</summary>
    public static readonly string[] ArrowDirections = ["up", "down", "left", "right"];

    public const int LightningFrames = 3;
    public const int StarFrames = 4;

    public static Atlas Draw()
    {
        var aAtlas = new Atlas("Board/Effects", 512, 1.0);
        aAtlas.AddSet("effect/arrow", ArrowDirections.Select(d => aAtlas.Add("effect_arrow_" + d, Arrow(d))).ToArray());
        aAtlas.AddSingle("effect/bolt", Bolt());
        aAtlas.AddSet("effect/lightning", Enumerable.Range(0, LightningFrames).Select(f => aAtlas.Add($"effect_lightning_{f}", Lightning(f))).ToArray());
        aAtlas.AddSet("effect/star", Enumerable.Range(0, StarFrames).Select(f => aAtlas.Add($"effect_star_{f}", Star(f))).ToArray());
        aAtlas.AddSingle("effect/spark", Spark());
        aAtlas.AddSingle("effect/dot", Dot());
        aAtlas.AddSingle("effect/smoke", Smoke());
        aAtlas.AddSingle("effect/ring", Ring());
        aAtlas.AddSingle("effect/shard", Shard());
        aAtlas.AddSingle("effect/ember", Ember());
        aAtlas.AddSingle("effect/swirl", Swirl());
        aAtlas.AddSingle("effect/glow", Glow());
        aAtlas.AddSingle("effect/unlock", Unlock());
        return aAtlas;
    }

    /// <summary>A glowing spear point of 24 x 56 (56 x 24 sideways), its tip towards its direction.</summary>
    private static SpriteCanvas Arrow(string pDirection)
    {
        var aVertical = pDirection is "up" or "down";
        var aCanvas = aVertical ? new SpriteCanvas(24, 56) : new SpriteCanvas(56, 24);
        // Tip and tail along the long axis (y grows downwards on the canvas).
        var (aX0, aY0, aX1, aY1) = pDirection switch
        {
            "up" => (12.0, 52.0, 12.0, 3.0),
            "down" => (12.0, 4.0, 12.0, 53.0),
            "left" => (52.0, 12.0, 3.0, 12.0),
            _ => (4.0, 12.0, 53.0, 12.0),
        };
        aCanvas.Glow((aX0 + aX1) / 2, (aY0 + aY1) / 2, 26, Sky, 0.45);
        aCanvas.Fill(ShapeKit.Arrow(aX0, aY0, aX1, aY1, 3.5, 10, 18), Rgb.Hex(0x5AB4F0));
        aCanvas.Fill(ShapeKit.Arrow(aX0, aY0, aX1, aY1, 1.5, 5, 12), White);
        return aCanvas;
    }

    private static SpriteCanvas Bolt()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 16, 15, White, 0.8, 1.5);
        aCanvas.Fill(new Circle(16, 16, 5), White);
        return aCanvas;
    }

    /// <summary>A forked bolt of 48 x 160 that changes its zigzag per frame.</summary>
    private static SpriteCanvas Lightning(int pFrame)
    {
        var aCanvas = new SpriteCanvas(48, 160);
        double[][] aBends = [[24, 10, 32, 0, 14, 18, 30, 8, 20], [24, 14, 30, 6, 18, 12, 34, 4, 22], [24, 8, 28, 2, 12, 20, 26, 10, 24]];
        var aX = aBends[pFrame];
        var aPoints = new (double X, double Y)[aX.Length];
        for (var i = 0; i < aX.Length; i++) aPoints[i] = (aX[i] + (i % 2 == 0 ? 0 : 6), 4 + i * 19);
        aCanvas.Glow(24, 80, 70, Sky, 0.35, 1.2);
        aCanvas.Fill(ShapeKit.Strokes(4, aPoints), Rgb.Hex(0x8FD0FF));
        aCanvas.Fill(ShapeKit.Strokes(1.6, aPoints), White);
        var aFork = aPoints[3 + pFrame];
        aCanvas.Fill(ShapeKit.Strokes(1.2, aFork, (aFork.X + 12, aFork.Y + 16), (aFork.X + 8, aFork.Y + 30)), White, 0.9);
        return aCanvas;
    }

    /// <summary>A gold five-pointed star of 48 x 48 whose glow swells and whose points turn a little per frame.</summary>
    private static SpriteCanvas Star(int pFrame)
    {
        var aCanvas = new SpriteCanvas(48, 48);
        var aPulse = Math.Sin((pFrame + 0.5) / StarFrames * Math.PI);
        aCanvas.Glow(24, 24, 16 + 7 * aPulse, Gold, 0.5 + 0.3 * aPulse);
        aCanvas.Fill(Polygon.Star(24, 24, 17, 7, 5, -90 + 6 * pFrame), ShapeKit.Mix(Gold, Rgb.Hex(0x8A5A00), 0.35));
        aCanvas.Fill(Polygon.Star(24, 23, 13, 5.5, 5, -90 + 6 * pFrame), ShapeKit.Vertical(Rgb.Hex(0xFFF3B0), Gold, 10, 38));
        return aCanvas;
    }

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(16, 16);
        aCanvas.Glow(8, 8, 7, White, 0.6);
        aCanvas.Fill(Polygon.Star(8, 8, 7.5, 1.4, 4, -90), White);
        return aCanvas;
    }

    private static SpriteCanvas Dot()
    {
        var aCanvas = new SpriteCanvas(16, 16);
        aCanvas.Glow(8, 8, 7.5, White, 1.0, 1.6);
        return aCanvas;
    }

    private static SpriteCanvas Smoke()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 17, 14, Rgb.Hex(0xE8E8E8), 0.55, 1.3);
        aCanvas.Glow(12, 13, 8, White, 0.35);
        aCanvas.Glow(21, 14, 7, White, 0.3);
        return aCanvas;
    }

    private static SpriteCanvas Ring()
    {
        var aCanvas = new SpriteCanvas(48, 48);
        aCanvas.Fill(ShapeKit.Ring(24, 24, 21, 17), White, 0.9);
        aCanvas.Glow(24, 24, 23, White, 0.25);
        return aCanvas;
    }

    /// <summary>A chip of rune stone: a small faceted diamond.</summary>
    private static SpriteCanvas Shard()
    {
        var aCanvas = new SpriteCanvas(16, 16);
        aCanvas.Fill(new Polygon([(8, 1), (14, 7), (8, 15), (2, 7)]), White);
        aCanvas.Fill(new Polygon([(8, 1), (14, 7), (8, 7)]), Rgb.Hex(0xD8D8D8));
        return aCanvas;
    }

    private static SpriteCanvas Ember()
    {
        var aCanvas = new SpriteCanvas(24, 24);
        aCanvas.Glow(12, 12, 11, Rgb.Hex(0xFF7A1A), 0.8, 1.4);
        aCanvas.Fill(new Circle(12, 12, 4), Rgb.Hex(0xFFE08A));
        return aCanvas;
    }

    /// <summary>Three curved arms round a centre: the shuffle's whirl.</summary>
    private static SpriteCanvas Swirl()
    {
        var aCanvas = new SpriteCanvas(64, 64);
        aCanvas.Glow(32, 32, 30, White, 0.3);
        for (var aArm = 0; aArm < 3; aArm++)
        {
            var aPoints = new (double X, double Y)[8];
            for (var i = 0; i < aPoints.Length; i++) aPoints[i] = Geometry.OnCircle(32, 32, 6 + i * 3.4, aArm * 120 + i * 22);
            aCanvas.Fill(ShapeKit.Strokes(2.2 - 0.2 * aArm, aPoints), White, 0.9);
        }
        return aCanvas;
    }

    private static SpriteCanvas Glow()
    {
        var aCanvas = new SpriteCanvas(96, 96);
        aCanvas.Glow(48, 48, 46, White, 0.7, 1.5);
        aCanvas.Fill(ShapeKit.Ring(48, 48, 40, 37), White, 0.6);
        return aCanvas;
    }

    /// <summary>A ring of eight rays: the burst of a lock or a sticky cover that opens.</summary>
    private static SpriteCanvas Unlock()
    {
        var aCanvas = new SpriteCanvas(64, 64);
        aCanvas.Glow(32, 32, 30, Gold, 0.35);
        aCanvas.Fill(ShapeKit.Ring(32, 32, 18, 15), White, 0.9);
        for (var i = 0; i < 8; i++)
        {
            var aIn = Geometry.OnCircle(32, 32, 21, i * 45);
            var aOut = Geometry.OnCircle(32, 32, 29, i * 45);
            aCanvas.Fill(new Capsule(aIn.X, aIn.Y, aOut.X, aOut.Y, 1.6), White, 0.85);
        }
        return aCanvas;
    }
}
