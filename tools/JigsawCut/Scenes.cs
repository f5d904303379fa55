/*
 * Paints the scenes in code, layer by layer. A scene method asks Sky for a fresh canvas with a
 * full background and paints land, buildings and foreground over it, so the order of calls is the
 * order of depth: what comes later covers what came before. The small helpers draw on the canvas
 * they are handed and keep no state, and Below turns a height curve into ground that can be
 * filled. The table All holds the scene methods as delegates, so a picture is painted only when a
 * caller invokes its entry. Coordinates are pixels with y growing downwards.
 */
using ArtGen;
using static ArtGen.ShapeKit;

namespace JigsawCut;

/// <summary>Everything below the curve <c>pTop(x)</c>: ground, hills, water.</summary>
internal sealed class Below(Func<double, double> pTop, double pSize) : Shape
{
    /// <summary>
    /// The curve can be any function, so its highest point is not searched for and the box is
    /// simply the whole square from 0 to pSize. This is a loose bound: with a flat curve at 300,
    /// the upper 300 rows lie in the box but Contains turns them down.
    /// </summary>
    public override Box Bounds => new(0, 0, pSize, pSize);

    /// <summary>
    /// Because y grows downwards, "below" means a larger y, and a point exactly on the curve
    /// belongs to the shape. The curve is evaluated anew on each query, so it should be cheap and
    /// give the same answer for the same x.
    /// </summary>
    public override bool Contains(double pX, double pY) => pY >= pTop(pX);
}

/// <summary>
/// The eight pictures of the jigsaw, each a scene of the game's world painted at <see cref="Size"/> pixels square:
/// busy enough all over that every piece shows something of its own, in broad bands of colour that pack well.
/// Nothing is random, so a rerun paints the same pixels.
/// </summary>
internal static class Scenes
{
    /// <summary>
    /// The scenes place most things by fixed numbers meant for 480 pixels. Changing this value
    /// alone would stretch the skies, land and star spread but leave cottages, tower and stalls
    /// where they stand.
    /// </summary>
    public const int Size = 480;

    /// <summary>Name, painter and the colour the picture takes during play (the faint guide behind the pieces).</summary>
    public static readonly (string Name, Func<SpriteCanvas> Paint, (double R, double G, double B, double A) PlayColour)[] All =
    [
        ("Village", Village, (0.42, 0.38, 0.36, 1.0)),
        ("Tower", Tower, (0.36, 0.40, 0.46, 1.0)),
        ("MoonLake", MoonLake, (0.34, 0.36, 0.46, 1.0)),
        ("Windmill", Windmill, (0.44, 0.40, 0.34, 1.0)),
        ("StoneCircle", StoneCircle, (0.38, 0.36, 0.44, 1.0)),
        ("Statue", Statue, (0.36, 0.42, 0.38, 1.0)),
        ("Market", Market, (0.44, 0.36, 0.34, 1.0)),
        ("PineForest", PineForest, (0.34, 0.42, 0.36, 1.0)),
    ];

    // ---------------------------------------------------------------- helpers

    private static SpriteCanvas Sky(Rgb pTop, Rgb pHorizon, double pHorizonY)
    {
        var aCanvas = new SpriteCanvas(Size, Size);
        // The gradient runs from the top edge to the horizon, yet the rectangle covers the full
        // square, so no pixel stays unpainted if a later layer leaves a gap.
        aCanvas.Fill(new Rect(0, 0, Size, Size), Vertical(pTop, pHorizon, 0, pHorizonY));
        return aCanvas;
    }

    /// <summary>
    /// The weights 0.6 and 0.4 add up to 1, so the curve stays within pAmp of pBase: Wave(250, 16,
    /// 0.4) keeps between 234 and 266. The minus sign makes a positive sine a hill, as smaller y is
    /// higher. pLength is pixels per radian and must not be zero; at 90 a full wave takes about 565
    /// pixels, and the second sine, at 0.53 of that with its own phase, breaks up the regular
    /// swing.
    /// </summary>
    private static Func<double, double> Wave(double pBase, double pAmp, double pPhase, double pLength = 90) =>
        x => pBase - pAmp * (0.6 * Math.Sin(x / pLength + pPhase) + 0.4 * Math.Sin(x / (pLength * 0.53) + 2.1 * pPhase));

    /// <summary>
    /// pY0 is where the gradient begins, not where the land begins. Callers pass a value at or just
    /// above the highest crest, such as 230 for a curve that peaks no higher than 234, so that the
    /// visible land starts near pUpper.
    /// </summary>
    private static void Land(SpriteCanvas pCanvas, Func<double, double> pTop, Rgb pUpper, Rgb pLower, double pY0) =>
        pCanvas.Fill(new Below(pTop, Size), Vertical(pUpper, pLower, pY0, Size));

    private static void Cloud(SpriteCanvas pCanvas, double pX, double pY, double pScale, double pOpacity)
    {
        // The three puffs are joined into one shape before filling. Filled one by one at partial
        // opacity, they would show brighter patches where they overlap.
        pCanvas.Fill(new Union([
            new Ellipse(pX, pY, 44 * pScale, 14 * pScale),
            new Circle(pX - 18 * pScale, pY - 9 * pScale, 17 * pScale),
            new Circle(pX + 12 * pScale, pY - 13 * pScale, 20 * pScale),
        ]), Rgb.Hex(0xFFFFFF), pOpacity);
    }

    /// <summary>
    /// Scatters stars by remainders instead of random numbers. With pMaxY 230, star 0 lands at (37,
    /// 11), star 1 at (188, 108) and star 3 wraps round to (10, 72). As 151 shares no factor with
    /// 480, the first 480 stars have different x values. pMaxY must be at least 1, since it is cut
    /// to an integer and used as a divisor.
    /// </summary>
    private static void Stars(SpriteCanvas pCanvas, int pCount, double pMaxY)
    {
        for (var i = 0; i < pCount; i++)
        {
            var aX = (i * 151 + 37) % Size;
            var aY = (i * 97 + 11) % (int)pMaxY;
            pCanvas.Fill(new Circle(aX, aY, 0.9 + (i % 3) * 0.5), Rgb.Hex(0xF4F0DC), 0.6 + (i % 4) * 0.1);
        }
    }

    /// <summary>
    /// pX is the left wall and pFoot the ground line; nearly all other measures are fractions of
    /// pWidth, so one number scales the house. A width of 92 on foot 320 gives walls 64.4 high and
    /// a ridge at y 205. The eaves are the exception, with a fixed overhang of 8 pixels.
    /// </summary>
    private static void Cottage(SpriteCanvas pCanvas, double pX, double pFoot, double pWidth, Rgb pWall, Rgb pRoof, bool pLit)
    {
        var aHeight = pWidth * 0.7;
        pCanvas.Fill(new Rect(pX, pFoot - aHeight, pX + pWidth, pFoot), pWall);
        pCanvas.Fill(new Rect(pX + pWidth * 0.72, pFoot - aHeight, pX + pWidth, pFoot), Mix(pWall, Rgb.Hex(0x000000), 0.15));
        pCanvas.Fill(new Polygon([(pX - 8, pFoot - aHeight), (pX + pWidth + 8, pFoot - aHeight), (pX + pWidth / 2, pFoot - aHeight - pWidth * 0.55)]), pRoof);
        // The chimney goes on after the roof, and its lower edge lies inside the slope so that no
        // sky shows beneath it: at width 92 it starts about 18 pixels above the eaves, where the
        // roof at its right side is still about 30 high.
        pCanvas.Fill(new Rect(pX + pWidth * 0.62, pFoot - aHeight - pWidth * 0.52, pX + pWidth * 0.74, pFoot - aHeight - pWidth * 0.2), Rgb.Hex(0x6C5048));
        var aWindow = pLit ? Rgb.Hex(0xFFD878) : Rgb.Hex(0x5A6078);
        pCanvas.Fill(new RoundRect(pX + pWidth * 0.14, pFoot - aHeight * 0.7, pX + pWidth * 0.36, pFoot - aHeight * 0.4, 3), aWindow);
        pCanvas.Fill(new RoundRect(pX + pWidth * 0.46, pFoot - aHeight * 0.62, pX + pWidth * 0.66, pFoot, 6), Rgb.Hex(0x7A5040));
        // The glow's centre, at 0.25 of the width and 0.55 of the height, is the middle of the
        // window rectangle above; if the window moves, this must move with it.
        if (pLit) pCanvas.Glow(pX + pWidth * 0.25, pFoot - aHeight * 0.55, pWidth * 0.4, Rgb.Hex(0xFFE6A0), 0.35);
    }

    private static void Pine(SpriteCanvas pCanvas, double pX, double pFoot, double pHeight, Rgb pColour)
    {
        pCanvas.Fill(new Rect(pX - pHeight * 0.04, pFoot - pHeight * 0.2, pX + pHeight * 0.04, pFoot), Rgb.Hex(0x5C4434));
        // Tiers are painted from the bottom up, each narrower, a little lighter and overlapping
        // the one below by 0.17 of pHeight, so the edges stay readable. The top tier starts at
        // 0.65 and rises 0.42, which makes the tree 1.07 times pHeight tall: a pine of 330 on foot
        // 480 reaches up to about y 127.
        for (var t = 0; t < 3; t++)
        {
            var aBase = pFoot - pHeight * (0.15 + t * 0.25);
            var aHalf = pHeight * (0.32 - t * 0.07);
            pCanvas.Fill(new Polygon([(pX - aHalf, aBase), (pX + aHalf, aBase), (pX, aBase - pHeight * 0.42)]), Mix(pColour, Rgb.Hex(0xFFFFFF), t * 0.06));
        }
    }

    /// <summary>
    /// Spreads flowers over the full width and between pY0 and pY1, without quite reaching pY1.
    /// Flower 2 in the band 420 to 470 gets x 201 and y 420 + 9/97 * 50, about 424.6. The x values
    /// depend on the index alone, so two calls in one scene use the same columns. pColours needs at
    /// least one entry, because its length is a divisor.
    /// </summary>
    private static void Flowers(SpriteCanvas pCanvas, double pY0, double pY1, int pCount, Rgb[] pColours)
    {
        for (var i = 0; i < pCount; i++)
        {
            var aX = (i * 89 + 23) % Size;
            var aY = pY0 + (i * 53 % 97) / 97.0 * (pY1 - pY0);
            var aColour = pColours[i % pColours.Length];
            for (var p = 0; p < 5; p++)
            {
                // Five petals 72 degrees apart sit 3.4 from the middle with radius 2.8, so
                // neighbours overlap but leave a small hole at the centre, which the yellow dot
                // painted afterwards closes.
                var (aPx, aPy) = Geometry.OnCircle(aX, aY, 3.4, p * 72 - 90);
                pCanvas.Fill(new Circle(aPx, aPy, 2.8), aColour, 0.9);
            }
            pCanvas.Fill(new Circle(aX, aY, 2), Rgb.Hex(0xF6E08A));
        }
    }

    /// <summary>A cut gem in one colour with a light facet, like the runes of the board.</summary>
    private static void Gem(SpriteCanvas pCanvas, double pX, double pY, double pRadius, Rgb pColour, int pSides)
    {
        // Three polygons are stacked from large to small: a darkened one whose uncovered edge
        // becomes the rim, the body at 0.78 of the radius, and a pale facet pushed up and to the
        // left. For radius 12 the body reaches 9.36, leaving about 2.6 pixels of rim at the
        // corners.
        pCanvas.Fill(Polygon.Regular(pX, pY, pRadius, pSides, -90), Mix(pColour, Rgb.Hex(0x000000), 0.25));
        pCanvas.Fill(Polygon.Regular(pX, pY, pRadius * 0.78, pSides, -90), pColour);
        pCanvas.Fill(Polygon.Regular(pX - pRadius * 0.22, pY - pRadius * 0.25, pRadius * 0.3, pSides, -90), Mix(pColour, Rgb.Hex(0xFFFFFF), 0.55));
    }

    // ---------------------------------------------------------------- the scenes

    /// <summary>Cottages with lit windows along a village lane at dusk, a well in front.</summary>
    public static SpriteCanvas Village()
    {
        var aCanvas = Sky(Rgb.Hex(0x6E78B8), Rgb.Hex(0xF0B890), 260);
        aCanvas.Glow(380, 250, 150, Rgb.Hex(0xFFE0B0), 0.6);
        Cloud(aCanvas, 110, 70, 1.1, 0.35);
        Cloud(aCanvas, 330, 110, 0.8, 0.3);
        Land(aCanvas, Wave(250, 16, 0.4), Rgb.Hex(0x7C8C78), Rgb.Hex(0x6C7C6A), 230);
        Land(aCanvas, Wave(300, 10, 1.9), Rgb.Hex(0x86A070), Rgb.Hex(0x6E8A5A), 290);
        Cottage(aCanvas, 30, 320, 92, Rgb.Hex(0xE8D8B8), Rgb.Hex(0xA04838), true);
        Cottage(aCanvas, 150, 300, 72, Rgb.Hex(0xD8C8A8), Rgb.Hex(0x486890), false);
        Cottage(aCanvas, 250, 318, 88, Rgb.Hex(0xF0E0C8), Rgb.Hex(0x7A5898), true);
        Cottage(aCanvas, 372, 304, 80, Rgb.Hex(0xE0D0B0), Rgb.Hex(0x3C7C5C), true);
        // The lane, widening towards the viewer.
        aCanvas.Fill(new Polygon([(200, 330), (280, 330), (420, Size), (60, Size)]), Vertical(Rgb.Hex(0xC8B08C), Rgb.Hex(0xA88C68), 330, Size));
        // aHalf grows by 21 per row of 20 pixels, close to the lane's own widening of about 19, so
        // the stones spread with it. The remainders push them inwards by uneven amounts to avoid
        // straight columns: in row 1 the left stone sits at 240 - 33 + 37 = 244. Moving the lane's
        // corners means retuning these numbers.
        for (var s = 0; s < 7; s++)
        {
            var aY = 345 + s * 20;
            var aHalf = 45 + s * 21;
            aCanvas.Fill(new Ellipse(240 - aHalf * 0.5 + (s * 37 % 40), aY, 10 + s, 4 + s * 0.5), Rgb.Hex(0x98805E), 0.6);
            aCanvas.Fill(new Ellipse(240 + aHalf * 0.45 - (s * 23 % 30), aY + 8, 9 + s, 4 + s * 0.5), Rgb.Hex(0x98805E), 0.6);
        }
        // The well.
        aCanvas.Fill(new RoundRect(350, 380, 440, 440, 10), Rgb.Hex(0x9C948C));
        aCanvas.Fill(new Rect(350, 396, 440, 402), Rgb.Hex(0x7C746C));
        aCanvas.Fill(new Rect(358, 320, 366, 384), Rgb.Hex(0x6C5040));
        aCanvas.Fill(new Rect(424, 320, 432, 384), Rgb.Hex(0x6C5040));
        aCanvas.Fill(new Polygon([(342, 326), (448, 326), (395, 292)]), Rgb.Hex(0x8C4A3A));
        Flowers(aCanvas, 420, 470, 18, [Rgb.Hex(0xF2A0B8), Rgb.Hex(0xFFFFFF), Rgb.Hex(0xB8A0E8)]);
        return aCanvas;
    }

    /// <summary>A tall stone tower with banners on a green rise under a bright sky, birds about it.</summary>
    public static SpriteCanvas Tower()
    {
        var aCanvas = Sky(Rgb.Hex(0x5C9CD8), Rgb.Hex(0xD8ECF4), 330);
        Cloud(aCanvas, 90, 90, 1.3, 0.8);
        Cloud(aCanvas, 380, 60, 1.0, 0.7);
        Cloud(aCanvas, 420, 200, 0.7, 0.6);
        Land(aCanvas, Wave(330, 20, 2.3, 120), Rgb.Hex(0x9CC08C), Rgb.Hex(0x84A874), 300);
        Func<double, double> aRise = x => 360 + Math.Pow((x - 240) / 260.0, 2) * 100;
        // The parabola has its crown at x 240, y 360, and drops to about 445 at the edges. At the
        // tower's corners the ground is near y 365, above the tower's base at 372, so the walls
        // stand on grass without a gap.
        Land(aCanvas, aRise, Rgb.Hex(0x7CB060), Rgb.Hex(0x5C9046), 350);
        // The tower: a body lit from the left, battlements, arched windows, a door and banners.
        aCanvas.Fill(new Polygon([(180, 372), (300, 372), (290, 110), (190, 110)]), Diagonal(Rgb.Hex(0xD4C8B4), Rgb.Hex(0x9C907C), 180, 110, 240));
        // The blocks end at y 112, inside the ledge from 106 to 116 that is painted next and hides
        // their feet.
        for (var b = 0; b < 5; b++) aCanvas.Fill(new Rect(182 + b * 23, 86, 198 + b * 23, 112), Rgb.Hex(0xC0B4A0));
        aCanvas.Fill(new Rect(178, 106, 302, 116), Rgb.Hex(0xA89C88));
        for (var r = 0; r < 4; r++)
        {
            var aY = 140 + r * 56;
            aCanvas.Fill(new RoundRect(228, aY, 252, aY + 34, 12), Rgb.Hex(0x3C4460));
            // The course line keeps one width on all four floors; it fits because the body is 100
            // wide at the top and only widens downwards.
            aCanvas.Fill(new Rect(190, aY + 44, 290, aY + 47), Rgb.Hex(0xB0A48E));
        }
        aCanvas.Fill(new RoundRect(222, 318, 258, 373, 18), Rgb.Hex(0x6C4A34));
        aCanvas.Fill(new Rect(238, 40, 242, 88), Rgb.Hex(0x5C4434));
        aCanvas.Fill(new Polygon([(242, 42), (290, 54), (242, 68)]), Rgb.Hex(0xC83C3C));
        aCanvas.Fill(new Polygon([(300, 150), (330, 160), (330, 230), (315, 218), (300, 230)]), Rgb.Hex(0x3C64B0));
        aCanvas.Fill(new Polygon([(180, 150), (150, 160), (150, 230), (165, 218), (180, 230)]), Rgb.Hex(0xE0B040));
        // Multiplication and remainder bind before the addition, so x is 60 plus a remainder below
        // 380. The six birds start at (60, 150), (127, 191) and (194, 232); the third and fourth
        // fall on the tower and appear in front of it because they are painted later.
        for (var i = 0; i < 6; i++)
        {
            var aX = 60 + i * 67 % 380;
            var aY = 150 + i * 41 % 120;
            aCanvas.Fill(Strokes(1.6, (aX - 9, aY - 3), (aX, aY + 2), (aX + 9, aY - 3)), Rgb.Hex(0x2C3448));
        }
        Flowers(aCanvas, 400, 470, 16, [Rgb.Hex(0xFFF0A0), Rgb.Hex(0xFFFFFF), Rgb.Hex(0xF0A0A0)]);
        return aCanvas;
    }

    /// <summary>A full moon over dark mountains and a still lake that mirrors it, a little boat on the water.</summary>
    public static SpriteCanvas MoonLake()
    {
        var aCanvas = Sky(Rgb.Hex(0x141C44), Rgb.Hex(0x50508C), 280);
        // The stars must come before the moon and the mountains, which then cover those that fall
        // behind them.
        Stars(aCanvas, 60, 230);
        aCanvas.Glow(320, 110, 130, Rgb.Hex(0xD8DCFF), 0.5);
        aCanvas.Fill(new Circle(320, 110, 46), Rgb.Hex(0xF4F0D8));
        aCanvas.Fill(new Circle(305, 100, 9), Rgb.Hex(0xDCD8C0));
        aCanvas.Fill(new Circle(335, 128, 6), Rgb.Hex(0xDCD8C0));
        aCanvas.Fill(new Polygon([(0, 290), (0, 200), (70, 140), (130, 210), (190, 160), (280, 250), (340, 190), (420, 240), (Size, 180), (Size, 290)]), Rgb.Hex(0x2C2C5C));
        aCanvas.Fill(new Polygon([(70, 140), (90, 158), (60, 170), (50, 158)]), Rgb.Hex(0xC8CCE8));
        aCanvas.Fill(new Polygon([(190, 160), (210, 178), (178, 184)]), Rgb.Hex(0xC8CCE8));
        Land(aCanvas, Wave(290, 6, 1.2, 60), Rgb.Hex(0x1C2450), Rgb.Hex(0x1C2450), 280);
        // The curve ignores x, which gives the lake a level edge. It cuts off the dark shore
        // painted just before, whose outline runs between y 284 and 296, so a strip of 4 to 16
        // pixels of it remains.
        aCanvas.Fill(new Below(_ => 300, Size), Vertical(Rgb.Hex(0x343C78), Rgb.Hex(0x1C2048), 300, Size));
        for (var r = 0; r < 12; r++)
        {
            var aY = 312 + r * 13;
            // The glints lie centred under the moon at x 320. They shrink slowly with distance
            // from the far shore while the remainder varies them in threes: 30, 34.5, 39, then
            // 25.5. Opacity falls from 0.75 to 0.31 over the twelve rows; beyond row 18 it would
            // turn negative.
            var aHalf = 30 - r * 1.5 + (r % 3) * 6;
            aCanvas.Fill(new Capsule(320 - aHalf, aY, 320 + aHalf, aY, 2.2), Rgb.Hex(0xE8E4C8), 0.75 - r * 0.04);
        }
        for (var r = 0; r < 8; r++)
        {
            var aX = 30 + r * 53 % 400;
            var aY = 330 + r * 37 % 130;
            aCanvas.Fill(new Capsule(aX, aY, aX + 40, aY, 1.2), Rgb.Hex(0x6C74B0), 0.6);
        }
        // The boat.
        aCanvas.Fill(new Polygon([(90, 400), (190, 400), (172, 420), (108, 420)]), Rgb.Hex(0x6A4830));
        aCanvas.Fill(new Rect(138, 330, 142, 400), Rgb.Hex(0x5A3C28));
        aCanvas.Fill(new Polygon([(144, 334), (144, 392), (186, 392)]), Rgb.Hex(0xE8E0CC));
        aCanvas.Fill(new Circle(100, 396, 4), Rgb.Hex(0xFFD070));
        aCanvas.Glow(100, 396, 24, Rgb.Hex(0xFFD890), 0.5);
        return aCanvas;
    }

    /// <summary>A windmill among striped fields in a warm afternoon, its sails turned off the cross.</summary>
    public static SpriteCanvas Windmill()
    {
        var aCanvas = Sky(Rgb.Hex(0x88B8E0), Rgb.Hex(0xF4E0B8), 260);
        aCanvas.Glow(90, 90, 110, Rgb.Hex(0xFFF4D0), 0.7);
        aCanvas.Fill(new Circle(90, 90, 30), Rgb.Hex(0xFFF0C0));
        Cloud(aCanvas, 360, 80, 1.2, 0.6);
        Cloud(aCanvas, 200, 150, 0.8, 0.5);
        Land(aCanvas, Wave(270, 10, 0.7, 140), Rgb.Hex(0xB0B880), Rgb.Hex(0xA0A870), 250);
        // Fields in stripes, alternating wheat and green.
        Rgb[] aFields = [Rgb.Hex(0xE0C068), Rgb.Hex(0x9CB460), Rgb.Hex(0xD4A850), Rgb.Hex(0x88A858), Rgb.Hex(0xE8CC78)];
        for (var f = 0; f < 5; f++)
        {
            var aTop = 290 + f * 38;
            // Each field fills everything down to the bottom edge and the next one covers all but
            // about 38 pixels of it, so the loop has to run from far to near. The phase f * 1.3
            // gives the borders different shapes, and aFields needs one colour per pass.
            aCanvas.Fill(new Below(Wave(aTop, 6, f * 1.3, 110), Size), aFields[f]);
            for (var r = 0; r < 10; r++)
            {
                var aX = 10 + r * 48 + f * 11;
                aCanvas.Fill(new Capsule(aX, aTop + 14, aX + 26, aTop + 10, 1.3), Mix(aFields[f], Rgb.Hex(0x000000), 0.18), 0.7);
            }
        }
        // The mill.
        aCanvas.Fill(new Polygon([(268, 300), (352, 300), (338, 170), (282, 170)]), Diagonal(Rgb.Hex(0xF0E6D4), Rgb.Hex(0xB8AC98), 268, 170, 140));
        aCanvas.Fill(new Polygon([(274, 172), (346, 172), (310, 128)]), Rgb.Hex(0x8C5C44));
        aCanvas.Fill(new RoundRect(298, 258, 322, 301, 10), Rgb.Hex(0x6C4C3C));
        aCanvas.Fill(new RoundRect(302, 198, 318, 218, 6), Rgb.Hex(0x4C5470));
        // Lattice sails: each a framed cloth beside its spar, turned about the hub.
        for (var s = 0; s < 4; s++)
        {
            // Spar, cloth and slats are laid out for a sail pointing right and then turned by the
            // same angle about the hub (310, 165), which keeps them joined. The four angles are
            // 25, 115, 205 and 295. Moving the hub means changing the pivot in all three calls,
            // the rectangles and the hub disc.
            var aTurn = 25.0 + s * 90;
            aCanvas.Fill(Transformed.Turn(new Rect(310, 162, 438, 168), 310, 165, aTurn), Rgb.Hex(0x7C5C48));
            aCanvas.Fill(Transformed.Turn(new Rect(340, 168, 432, 194), 310, 165, aTurn), Rgb.Hex(0xF8F0E0), 0.9);
            for (var l = 0; l < 4; l++)
            {
                var aAlong = 352 + l * 24;
                aCanvas.Fill(Transformed.Turn(new Rect(aAlong, 168, aAlong + 2, 194), 310, 165, aTurn), Rgb.Hex(0x9C8068), 0.8);
            }
        }
        // Painted last, as the spars all start at the hub's centre and the disc hides their
        // meeting ends.
        aCanvas.Fill(new Circle(310, 165, 8), Rgb.Hex(0x6C4C3C));
        Flowers(aCanvas, 440, 476, 14, [Rgb.Hex(0xE04848), Rgb.Hex(0xFFFFFF)]);
        return aCanvas;
    }

    /// <summary>Old stone gateways on a rise under a lilac dusk, one upright carved with a glowing rune.</summary>
    public static SpriteCanvas StoneCircle()
    {
        var aCanvas = Sky(Rgb.Hex(0x6C5C9C), Rgb.Hex(0xF0C8C0), 300);
        Stars(aCanvas, 18, 120);
        aCanvas.Glow(240, 300, 220, Rgb.Hex(0xFFE4D0), 0.5);
        aCanvas.Glow(380, 70, 60, Rgb.Hex(0xF8F0FF), 0.4);
        // The second circle is cut out of the first rather than painted over it, so the sky and
        // the glow show through the hollow of the crescent.
        aCanvas.Fill(new Circle(380, 70, 26).Minus(new Circle(392, 62, 24)), Rgb.Hex(0xFFF6E0));
        Cloud(aCanvas, 90, 150, 1.1, 0.35);
        Cloud(aCanvas, 300, 190, 0.9, 0.3);
        Land(aCanvas, Wave(300, 14, 1.7, 110), Rgb.Hex(0x8C9490), Rgb.Hex(0x7C8480), 280);
        Func<double, double> aRise = x => 330 + Math.Pow((x - 240) / 300.0, 2) * 90;
        Land(aCanvas, aRise, Rgb.Hex(0x88A07C), Rgb.Hex(0x6C8860), 320);
        // Three gateways of two uprights and a lintel, the far one small and pale, the middle one carved with a rune.
        (double X, double Foot, double Scale)[] aGates = [(250, 350, 0.55), (110, 400, 0.85), (360, 420, 1.0)];
        // The gates are listed by growing foot line, 350, 400, 420, so nearer stones are painted
        // over farther ones. A new gate belongs at the place its foot gives it.
        for (var g = 0; g < aGates.Length; g++)
        {
            var (aX, aFoot, aScale) = aGates[g];
            // The scale also sets the tone: amounts of 0.15, 0.45 and 0.6 make the small gate
            // palest. A scale below 0.4 would make the amount negative.
            var aShade = Mix(Rgb.Hex(0xB4ACBC), Rgb.Hex(0x8A8494), aScale - 0.4);
            var aLight = Mix(aShade, Rgb.Hex(0xFFFFFF), 0.22);
            var aTall = 120 * aScale;
            var aWide = 26 * aScale;
            var aGap = 34 * aScale;
            aCanvas.Fill(new Ellipse(aX + 8, aFoot + 3, (aGap + aWide * 2) * 1.1, 7 * aScale), Rgb.Hex(0x4C6444), 0.4);
            foreach (var aSide in new[] { -1.0, 1.0 })
            {
                // aGap is measured from the gate's middle to the inner side of an upright, so the
                // opening is twice as wide. For the gate at 110 with scale 0.85, the left upright
                // spans 59 to 81.1 and the right one 138.9 to 161.
                var aLeft = aSide < 0 ? aX - aGap - aWide : aX + aGap;
                aCanvas.Fill(new Polygon([(aLeft, aFoot), (aLeft + aWide, aFoot), (aLeft + aWide - 3 * aScale, aFoot - aTall), (aLeft + 3 * aScale, aFoot - aTall + 4 * aScale)]), aShade);
                aCanvas.Fill(new Polygon([(aLeft, aFoot), (aLeft + aWide * 0.35, aFoot), (aLeft + aWide * 0.35, aFoot - aTall + 2 * aScale), (aLeft + 3 * aScale, aFoot - aTall + 4 * aScale)]), aLight);
            }
            aCanvas.Fill(new RoundRect(aX - aGap - aWide - 6 * aScale, aFoot - aTall - 18 * aScale, aX + aGap + aWide + 6 * aScale, aFoot - aTall + 2, 5 * aScale), aLight);
            // The carved gate is chosen by its index, so reordering aGates would move the rune to
            // another one. The rune's strokes are fixed pixel offsets that do not follow the
            // scale; they reach 7 to either side and fit the 22.1 wide upright of this gate.
            if (g == 1)
            {
                var aRuneX = aX - aGap - aWide / 2;
                var aRuneY = aFoot - aTall * 0.5;
                aCanvas.Glow(aRuneX, aRuneY, aWide * 1.6, Rgb.Hex(0x80F0FF), 0.6);
                aCanvas.Fill(Strokes(2, (aRuneX - 7, aRuneY + 12), (aRuneX, aRuneY - 14), (aRuneX + 7, aRuneY + 12), (aRuneX - 6, aRuneY)), Rgb.Hex(0xB0F8FF));
            }
        }
        // This near bank rises no higher than y 442, below the lowest gate foot at 420, so it can
        // be painted after the stones without covering them.
        Land(aCanvas, Wave(450, 8, 0.9, 70), Rgb.Hex(0x6C8C5C), Rgb.Hex(0x5C7C50), 440);
        Flowers(aCanvas, 452, 476, 10, [Rgb.Hex(0xE8D0F8), Rgb.Hex(0xFFFFFF)]);
        return aCanvas;
    }

    /// <summary>A stone figure on its plinth in a hedged garden, a path of slabs leading to it.</summary>
    public static SpriteCanvas Statue()
    {
        var aCanvas = Sky(Rgb.Hex(0x9CCCE8), Rgb.Hex(0xE8F4E0), 240);
        Cloud(aCanvas, 80, 60, 1.0, 0.7);
        Cloud(aCanvas, 400, 100, 1.2, 0.7);
        Land(aCanvas, _ => 240, Rgb.Hex(0x8CBC70), Rgb.Hex(0x6C9C54), 240);
        // Hedges along both sides, clipped into blocks.
        for (var h = 0; h < 4; h++)
        {
            // Blocks step 34 inwards and 38 down while being 50 tall, so each covers the lower 12
            // pixels of the one behind. Dividing by 3.0 keeps the fraction; an integer division
            // would leave the first three blocks in the same green.
            aCanvas.Fill(new RoundRect(h * 34 - 10, 200 + h * 38, h * 34 + 110, 250 + h * 38, 14), Mix(Rgb.Hex(0x3C7840), Rgb.Hex(0x5C9C50), h / 3.0));
            // The mirror image about x 240: the left block's edges are subtracted from Size and
            // swapped. A change to one side has to be made to the other.
            aCanvas.Fill(new RoundRect(Size - h * 34 - 110, 200 + h * 38, Size - h * 34 + 10, 250 + h * 38, 14), Mix(Rgb.Hex(0x3C7840), Rgb.Hex(0x5C9C50), h / 3.0));
        }
        // The slab path.
        for (var s = 0; s < 6; s++)
        {
            // The first slab begins at y 330, right at the foot of the plinth. Slabs grow from 52
            // by 18 to 142 by 28 pixels, and the last runs past the bottom edge so that the path
            // leaves the picture.
            var aY = 330 + s * 26;
            var aHalf = 26 + s * 9;
            aCanvas.Fill(new RoundRect(240 - aHalf, aY, 240 + aHalf, aY + 18 + s * 2, 4), Rgb.Hex(0xD0C8B8));
        }
        // The plinth and the figure: a robed shape with a raised arm holding a gem.
        aCanvas.Fill(new Rect(196, 290, 284, 330), Rgb.Hex(0xA8A098));
        aCanvas.Fill(new Rect(186, 282, 294, 292), Rgb.Hex(0xC0B8B0));
        // Body, head and both arms share this one shading, so the light runs across the whole
        // figure and the joints do not show.
        var aStone = Diagonal(Rgb.Hex(0xE0DCD4), Rgb.Hex(0x9C988C), 200, 100, 190);
        aCanvas.Fill(new Polygon([(208, 282), (272, 282), (262, 170), (218, 170)]), aStone);
        aCanvas.Fill(new Circle(240, 150, 24), aStone);
        aCanvas.Fill(new Capsule(262, 180, 292, 120, 9), aStone);
        aCanvas.Fill(new Capsule(218, 182, 202, 240, 9), aStone);
        Gem(aCanvas, 296, 104, 16, Rgb.Hex(0x48C0E8), 6);
        aCanvas.Glow(296, 104, 40, Rgb.Hex(0xA0E8FF), 0.5);
        Flowers(aCanvas, 250, 300, 12, [Rgb.Hex(0xF8C0D0), Rgb.Hex(0xFFFFFF), Rgb.Hex(0xF8E090)]);
        Flowers(aCanvas, 430, 476, 12, [Rgb.Hex(0xF8C0D0), Rgb.Hex(0xC0A8F0)]);
        return aCanvas;
    }

    /// <summary>Market stalls under striped awnings, their tables full of rune gems, lanterns strung above.</summary>
    public static SpriteCanvas Market()
    {
        var aCanvas = Sky(Rgb.Hex(0x3C4C8C), Rgb.Hex(0xE8A080), 200);
        Stars(aCanvas, 20, 110);
        aCanvas.Fill(new Rect(0, 200, Size, Size), Vertical(Rgb.Hex(0xB89870), Rgb.Hex(0x8C7050), 200, Size));
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 10; c++)
            {
                // Odd rows shift by 25, half the pitch of 50, so the joints are staggered like
                // brickwork. Blocks of 44 by 12 on a pitch of 50 by 16 leave joints of 6 and 4
                // pixels.
                var aX = c * 50 + (r % 2) * 25 - 10;
                var aY = 360 + r * 16;
                aCanvas.Fill(new RoundRect(aX, aY, aX + 44, aY + 12, 3), Rgb.Hex(0xA08460), 0.6);
            }
        }
        Rgb[] aStripes = [Rgb.Hex(0xD84848), Rgb.Hex(0x4878C8), Rgb.Hex(0x48A868)];
        Rgb[] aGems = [Rgb.Hex(0xE84848), Rgb.Hex(0x48A8F0), Rgb.Hex(0x58D068), Rgb.Hex(0xF0C840), Rgb.Hex(0xB068E0)];
        for (var s = 0; s < 3; s++)
        {
            var aX0 = 12 + s * 156;
            aCanvas.Fill(new Rect(aX0 + 6, 170, aX0 + 12, 340), Rgb.Hex(0x5C4030));
            aCanvas.Fill(new Rect(aX0 + 132, 170, aX0 + 138, 340), Rgb.Hex(0x5C4030));
            for (var k = 0; k < 6; k++)
            {
                var aColour = k % 2 == 0 ? aStripes[s] : Rgb.Hex(0xF4ECDC);
                aCanvas.Fill(new Polygon([(aX0 + k * 24, 150), (aX0 + (k + 1) * 24, 150), (aX0 + (k + 1) * 24 + 4, 190), (aX0 + k * 24 + 4, 190)]), aColour);
                // The disc hangs at the middle of the strip's lower edge, which runs from k * 24 +
                // 4 to k * 24 + 28, and its radius is half the strip's width, so the discs form a
                // scalloped hem.
                aCanvas.Fill(new Circle(aX0 + k * 24 + 16, 190, 12), aColour);
            }
            aCanvas.Fill(new Rect(aX0, 276, aX0 + 146, 340), Rgb.Hex(0x8C6444));
            aCanvas.Fill(new Rect(aX0, 270, aX0 + 146, 280), Rgb.Hex(0xA87C58));
            for (var g = 0; g < 5; g++)
            {
                // Each stall starts two colours further on and still shows all five once: stall 0
                // begins with entry 0, stall 1 with entry 2. The number of sides cycles through 5,
                // 6 and 7.
                Gem(aCanvas, aX0 + 18 + g * 27, 254 - (g % 2) * 6, 12, aGems[(g + s * 2) % aGems.Length], 5 + (g + s) % 3);
            }
        }
        // Lanterns on a sagging string.
        Func<double, double> aString = x => 60 + Math.Pow((x - 240) / 240.0, 2) * -30 + 30;
        // Neighbouring segments share an end point, so the string has no breaks. The curve gives y
        // 60 at both edges and 90 in the middle, the lowest point of the sag.
        for (var x = 0; x < Size; x += 8) aCanvas.Fill(new Capsule(x, aString(x), x + 8, aString(x + 8), 1), Rgb.Hex(0x2C2430));
        for (var l = 0; l < 7; l++)
        {
            var aX = 30 + l * 70;
            // The lantern's centre is 14 below the string and its half height is 10, so its top
            // hangs 4 pixels clear.
            var aY = aString(aX) + 14;
            aCanvas.Glow(aX, aY, 26, Rgb.Hex(0xFFD890), 0.6);
            aCanvas.Fill(new RoundRect(aX - 7, aY - 10, aX + 7, aY + 10, 6), l % 2 == 0 ? Rgb.Hex(0xF8B040) : Rgb.Hex(0xF87050));
        }
        // Baskets in front.
        for (var b = 0; b < 4; b++)
        {
            var aX = 50 + b * 120;
            aCanvas.Fill(new Ellipse(aX, 420, 36, 22), Rgb.Hex(0xA87838));
            for (var o = 0; o < 4; o++) aCanvas.Fill(new Circle(aX - 18 + o * 12, 404 - (o % 2) * 4, 8), b % 2 == 0 ? Rgb.Hex(0xE86040) : Rgb.Hex(0x98C848));
            aCanvas.Fill(new Rect(aX - 36, 418, aX + 36, 424), Rgb.Hex(0x885C28));
        }
        return aCanvas;
    }

    /// <summary>A path into a pine forest, sun rays through the trees, fireflies over the ferns.</summary>
    public static SpriteCanvas PineForest()
    {
        var aCanvas = Sky(Rgb.Hex(0xC8E0D0), Rgb.Hex(0xF4F0D0), 200);
        // These pale trees stand at the back on foot 250; the ground painted next covers their
        // feet wherever its curve rises above that line.
        for (var t = 0; t < 9; t++) Pine(aCanvas, t * 60 - 10, 250, 170 + t * 13 % 40, Rgb.Hex(0x7CA08C));
        Land(aCanvas, Wave(250, 6, 0.5, 80), Rgb.Hex(0x7C9C6C), Rgb.Hex(0x5C7C4C), 240);
        for (var r = 0; r < 4; r++)
        {
            var aX = 120 + r * 80;
            // The rays lie 80 apart and are at most 60 wide, so they never overlap and double
            // their brightness. They come after the far trees and before the near ones, which
            // therefore stand in front of the light.
            aCanvas.Fill(new Polygon([(aX, 0), (aX + 30, 0), (aX + 130, 400), (aX + 70, 400)]), Rgb.Hex(0xFFF8D8), 0.18);
        }
        for (var t = 0; t < 7; t++)
        {
            var aX = t * 80 + (t % 2) * 20;
            // Keeps a clearing for the path. The seven positions are 0, 100, 160, 260, 320, 420
            // and 480, so only the tree at 260 is dropped.
            if (aX > 170 && aX < 310) continue;
            Pine(aCanvas, aX, 330 + t % 3 * 12, 230 + t * 17 % 50, Rgb.Hex(0x3C6C48));
        }
        // The path.
        aCanvas.Fill(new Polygon([(220, 300), (262, 300), (360, Size), (120, Size)]), Vertical(Rgb.Hex(0xC8AC80), Rgb.Hex(0xA08460), 300, Size));
        // Ferns and a near tree on each side.
        for (var f = 0; f < 12; f++)
        {
            // Six ferns stand on the left from 10 to 110 and six on the right from 330 to 460,
            // leaving the middle to the path.
            var aX = f < 6 ? 10 + f * 20 : 330 + (f - 6) * 26;
            var aY = 420 + f * 13 % 50;
            // Five fronds fan out from one root; the middle one rises 30 pixels, the next pair 24
            // and the outer pair 18.
            for (var l = -2; l <= 2; l++) aCanvas.Fill(new Capsule(aX, aY, aX + l * 12, aY - 30 + Math.Abs(l) * 6, 3), Rgb.Hex(0x4C8C40));
        }
        Pine(aCanvas, 40, 480, 330, Rgb.Hex(0x2C5438));
        Pine(aCanvas, 450, 480, 300, Rgb.Hex(0x2C5438));
        for (var i = 0; i < 14; i++)
        {
            var aX = 60 + i * 131 % 380;
            var aY = 280 + i * 71 % 170;
            aCanvas.Glow(aX, aY, 12, Rgb.Hex(0xF0FF90), 0.7);
            aCanvas.Fill(new Circle(aX, aY, 2.2), Rgb.Hex(0xFAFFD0));
        }
        return aCanvas;
    }
}
