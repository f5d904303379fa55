/*
 * Paints the story scenes' pictures and collects them into five atlases, which Draw returns
 * without writing a file itself. Each picture has a painter that makes its own canvas and fills it
 * from back to front, so the order of calls decides what hides what. Dusk and Festival share the
 * Volcano, Land and Houses helpers with different colours, while Portrait and CloseUp share
 * PaintPortrait at different scales. Painters keep no state between calls: the pseudo-random stars
 * and houses come from local seeds that Next advances, so they fall in the same places on every
 * run.
 */
namespace ArtGen;

/// <summary>
/// The story scenes' pictures on the sheets of the manifest "Story/Story.json": the village at dusk below the volcano
/// (the start cutscene), the festival night with the statue whole again (the ending), the end scene's hall and its
/// light, four portraits (the elder, the witch, the traveller, the statue Yavra), the traveller's walk cycle of eight
/// frames, a fireworks spark, the dialogue box, and the video cutscenes' close-up shots (a portrait over its scene's sky,
/// at half size: the video surface scales a shot to its rectangle). Sets are "story/...".
/// </summary>
internal static class StoryArt
{
    public const string ManifestPath = "Story/Story.json";
    public const int Width = 1366, Height = 768;
    /// <summary>
    /// Also the unit system of PaintPortrait, whose offsets are literals laid out for a radius of
    /// 110. A new size here would resize the gold frame but not the face inside it.
    /// </summary>
    public const int PortraitSize = 220;
    /// <summary>
    /// Walker's coordinates are literals for this 64 x 128 canvas. WalkFrames can change alone,
    /// because the phase step is derived from it.
    /// </summary>
    public const int WalkerWidth = 64, WalkerHeight = 128, WalkFrames = 8;
    public const int ShotWidth = 683, ShotHeight = 384;
    public const int BoxWidth = 1100, BoxHeight = 200;
    public const int GlowSize = 640;

    private static readonly Rgb Ink = Rgb.Hex(0x0C0816);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xB8751A);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    public static IReadOnlyList<Atlas> Draw()
    {
        var aDusk = new Atlas("Story/Dusk", Width + 8, 1.0);
        aDusk.AddSingle("story/bg_dusk", Dusk());
        var aFestival = new Atlas("Story/Festival", Width + 8, 1.0);
        aFestival.AddSingle("story/bg_festival", Festival());
        var aHall = new Atlas("Story/Hall", Width + 8, 1.0);
        aHall.AddSingle("story/bg_hall", Hall());
        var aFigures = new Atlas("Story/Figures", 2048, 1.0);
        aFigures.AddSingle("story/portrait_elder", Portrait(Rgb.Hex(0x6A5A8C), Rgb.Hex(0xD9D4CC), pHood: true, pHat: false, pStone: false));
        aFigures.AddSingle("story/portrait_witch", Portrait(Rgb.Hex(0x2E6A4A), Rgb.Hex(0x2A1E18), pHood: false, pHat: true, pStone: false));
        aFigures.AddSingle("story/portrait_traveller", Portrait(Rgb.Hex(0x8C4A2E), Rgb.Hex(0x5A3A22), pHood: false, pHat: false, pStone: false));
        aFigures.AddSingle("story/portrait_yavra", Portrait(Rgb.Hex(0x8A8478), Rgb.Hex(0x8A8478), pHood: false, pHat: false, pStone: true));
        // Add's result for each frame is kept at the frame's index, so the set lists the walk in
        // playing order.
        var aFrames = new string[WalkFrames];
        for (var f = 0; f < WalkFrames; f++) aFrames[f] = aFigures.Add($"story_walk_{f}", Walker(f));
        aFigures.AddSet("story/walker", aFrames);
        aFigures.AddSingle("story/spark", Spark());
        aFigures.AddSingle("story/glow", Glow());
        aFigures.AddSingle("story/box", Box());
        var aShots = new Atlas("Story/Shots", 2048, 1.0);
        // The three flags are hood, hat and stone, in that order. Colours and flags repeat those
        // of the matching portraits above, so a figure's new look has to be entered in both
        // places.
        aShots.AddSingle("story/shot_elder_dusk", CloseUp(false, Rgb.Hex(0x6A5A8C), Rgb.Hex(0xD9D4CC), true, false, false));
        aShots.AddSingle("story/shot_witch_dusk", CloseUp(false, Rgb.Hex(0x2E6A4A), Rgb.Hex(0x2A1E18), false, true, false));
        aShots.AddSingle("story/shot_elder_festival", CloseUp(true, Rgb.Hex(0x6A5A8C), Rgb.Hex(0xD9D4CC), true, false, false));
        aShots.AddSingle("story/shot_yavra_festival", CloseUp(true, Rgb.Hex(0x8A8478), Rgb.Hex(0x8A8478), false, false, true));
        return [aDusk, aFestival, aHall, aFigures, aShots];
    }

    // ---------------------------------------------------------------- backgrounds

    /// <summary>Dusk: an amber-to-violet sky, the volcano with a red glow at its mouth, the village roofs with lit windows, the road up.</summary>
    private static SpriteCanvas Dusk()
    {
        var aCanvas = new SpriteCanvas(Width, Height);
        // The gradient ends at y 476, close to where Land's ridge begins (y 474 to 510), so the
        // full range of the sky shows above the ground.
        aCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x2A1A4A), Rgb.Hex(0xE08A4A), 0, Height * 0.62));
        aCanvas.Glow(Width * 0.5, Height * 0.6, 520, Rgb.Hex(0xFFB070), 0.35);
        // The volcano goes before the land: its flat base lies at y 522, and the ridge, at y 510
        // or higher, covers it.
        Volcano(aCanvas, Rgb.Hex(0x3A2438), 0.8);
        Land(aCanvas, Rgb.Hex(0x2A2030), Rgb.Hex(0x1A1420));
        Road(aCanvas, Rgb.Hex(0x6A4E3A));
        Houses(aCanvas, Rgb.Hex(0x1E1624), Rgb.Hex(0xFFC860), 0.9);
        return aCanvas;
    }

    /// <summary>The festival night: a deep blue sky, the calm volcano, lanterns strung over the square, the statue whole on its pedestal.</summary>
    private static SpriteCanvas Festival()
    {
        var aCanvas = new SpriteCanvas(Width, Height);
        aCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x080A24), Rgb.Hex(0x22305A), 0, Height * 0.62));
        var aSeed = 0x46455354u;
        // Each star takes four numbers in a fixed order: x, y, radius (0.8 to 2.2) and opacity
        // (0.3 to 0.89). One more or one fewer call to Next shifts all the stars after it. The
        // remainder keeps y between 0 and 383, above the land, and the volcano painted next covers
        // the stars behind it.
        for (var i = 0; i < 120; i++)
        {
            var aX = Next(ref aSeed) % Width;
            var aY = Next(ref aSeed) % (Height / 2);
            aCanvas.Fill(new Circle(aX, aY, 0.8 + Next(ref aSeed) % 15 / 10.0), Rgb.Hex(0xDDE6FF), 0.3 + Next(ref aSeed) % 60 / 100.0);
        }
        Volcano(aCanvas, Rgb.Hex(0x1A1C34), 0.25);
        Land(aCanvas, Rgb.Hex(0x1A2038), Rgb.Hex(0x10142A));
        Houses(aCanvas, Rgb.Hex(0x121628), Rgb.Hex(0xFFD880), 1.0);
        // The lanterns run from x 40 to x 1328 in steps of 56 and hang on a sine between about y
        // 300 and y 360; every third one, starting with the first, is the redder colour.
        for (var i = 0; i < 24; i++)
        {
            var aX = 40 + i * 56.0;
            var aY = 330 + 30 * Math.Sin(i * 0.45);
            aCanvas.Glow(aX, aY, 26, Rgb.Hex(0xFFB060), 0.6);
            aCanvas.Fill(new Circle(aX, aY, 7), i % 3 == 0 ? Rgb.Hex(0xFF7A4A) : Rgb.Hex(0xFFD060));
        }
        Statue(aCanvas, Width / 2.0, Height - 120);
        return aCanvas;
    }

    /// <summary>The end scene's hall: dark stone, two rows of pillars, a round window high up where the light falls in.</summary>
    private static SpriteCanvas Hall()
    {
        var aCanvas = new SpriteCanvas(Width, Height);
        aCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x0E0A1A), Rgb.Hex(0x241A30), 0, Height));
        aCanvas.Fill(new Circle(Width / 2.0, 150, 90), Rgb.Hex(0x3A3050));
        aCanvas.Glow(Width / 2.0, 150, 240, Rgb.Hex(0xFFE8B0), 0.25);
        // Pillars stand in pairs at 260, 390, 520 and 650 either side of the centre, growing from
        // 48 to 84 wide. The outermost, at x 33 and x 1333, run past the picture's edges.
        for (var i = 0; i < 4; i++)
        {
            foreach (var aSide in new[] { -1, 1 })
            {
                var aX = Width / 2.0 + aSide * (260 + i * 130);
                var aHalf = 24 + i * 6;
                aCanvas.Fill(new Rect(aX - aHalf, 60 - i * 20, aX + aHalf, Height - 90 + i * 20), Rgb.Hex(0x1A1426));
                aCanvas.Fill(new Rect(aX - aHalf, 60 - i * 20, aX - aHalf + 6, Height - 90 + i * 20), Rgb.Hex(0x2E2440));
            }
        }
        // Painted last so that it covers the pillars' feet, which reach from y 678 down to y 738;
        // they all appear to end at the floor's edge.
        aCanvas.Fill(new Rect(0, Height - 90, Width, Height), Rgb.Hex(0x120E1C));
        return aCanvas;
    }

    /// <summary>The volcano, its crater low enough to show below the dialogue box at the top of the cutscene.</summary>
    private static void Volcano(SpriteCanvas pCanvas, Rgb pColour, double pFire)
    {
        const double aTop = Height * 0.4;
        pCanvas.Fill(new Polygon([(Width * 0.16, Height * 0.68), (Width * 0.45, aTop), (Width * 0.55, aTop), (Width * 0.84, Height * 0.68)]), pColour);
        // pFire is the opacity of both the glow and the crater's rim, so one number sets how
        // active the volcano looks: 0.8 at dusk, 0.25 on the festival night.
        pCanvas.Glow(Width * 0.5, aTop, 90, Rgb.Hex(0xFF5A2A), pFire);
        pCanvas.Fill(new Rect(Width * 0.45, aTop - 4, Width * 0.55, aTop + 4), Rgb.Hex(0xFF7A3A), pFire);
    }

    private static void Land(SpriteCanvas pCanvas, Rgb pNear, Rgb pFar)
    {
        // The outline starts at the bottom left corner, follows the ridge from left to right and
        // comes down to the bottom right corner.
        var aPoints = new List<(double X, double Y)> { (0, Height) };
        for (var x = 0; x <= Width; x += 8) aPoints.Add((x, Height * 0.64 - 18 * Math.Sin(x * 0.006 + 1.1)));
        aPoints.Add((Width, Height));
        pCanvas.Fill(new Polygon(aPoints), pFar);
        // The gradient begins with pFar exactly at the rectangle's top, y 599, so no seam shows
        // against the ridge polygon behind it.
        pCanvas.Fill(new Rect(0, Height * 0.78, Width, Height), ShapeKit.Vertical(pFar, pNear, Height * 0.78, Height));
    }

    /// <summary>The road from the bottom left up towards the volcano: where the traveller walks (world y -352 to -262).</summary>
    private static void Road(SpriteCanvas pCanvas, Rgb pColour)
    {
        // The first five points follow the upper edge to the right and the last five the lower
        // edge back; mixing the two would make the outline cross itself. The road narrows with
        // distance, from 36 high at x 560 to 24 at x 1000.
        pCanvas.Fill(new Polygon([(0, Height - 10), (200, Height - 60), (560, Height - 90), (1000, Height - 120), (1100, Height - 132), (1110, Height - 112), (1000, Height - 96), (560, Height - 54), (200, Height - 22), (0, Height + 20)]), pColour, 0.8);
    }

    private static void Houses(SpriteCanvas pCanvas, Rgb pWall, Rgb pWindow, double pLight)
    {
        // The seed is the same on each call, so dusk and festival show the same village in
        // different colours.
        var aSeed = 0x484F5553u;
        for (var i = 0; i < 11; i++)
        {
            var aX = 30 + i * 125.0 + Next(ref aSeed) % 30;
            // Leaves the middle open, where Festival puts the statue. Slots 4, 5 and 6 start
            // between x 530 and x 809 whatever the offset, so eight houses remain. The test comes
            // before the width and height are drawn, so a skipped slot uses up one number instead
            // of three; moving it would change the houses to the right.
            if (aX > 500 && aX < 860) continue;
            var aW = 80 + Next(ref aSeed) % 40;
            var aH = 60 + Next(ref aSeed) % 40;
            var aBase = Height * 0.8;
            pCanvas.Fill(new Rect(aX, aBase - aH, aX + aW, aBase), pWall);
            pCanvas.Fill(new Polygon([(aX - 10, aBase - aH), (aX + aW / 2.0, aBase - aH - 45), (aX + aW + 10, aBase - aH)]), pWall);
            pCanvas.Glow(aX + aW / 2.0, aBase - aH / 2.0, 40, pWindow, 0.3 * pLight);
            pCanvas.Fill(new Rect(aX + aW / 2.0 - 10, aBase - aH / 2.0 - 10, aX + aW / 2.0 + 10, aBase - aH / 2.0 + 10), pWindow, pLight);
        }
    }

    /// <summary>
    /// pBase is the y of the pedestal's foot, and the parts are placed upwards from it. The raised
    /// arms are the highest point, 261 above it: y 387 for the festival's base of 648.
    /// </summary>
    private static void Statue(SpriteCanvas pCanvas, double pCx, double pBase)
    {
        pCanvas.Glow(pCx, pBase - 150, 200, Rgb.Hex(0xFFE0A0), 0.35);
        pCanvas.Fill(new Rect(pCx - 70, pBase - 40, pCx + 70, pBase), Rgb.Hex(0x5A5248));
        pCanvas.Fill(new Polygon([(pCx - 45, pBase - 40), (pCx - 30, pBase - 200), (pCx + 30, pBase - 200), (pCx + 45, pBase - 40)]), Rgb.Hex(0x9A9282));
        pCanvas.Fill(new Circle(pCx, pBase - 225, 30), Rgb.Hex(0xA8A090));
        pCanvas.Fill(new Capsule(pCx - 30, pBase - 180, pCx - 80, pBase - 250, 11), Rgb.Hex(0x9A9282));
        pCanvas.Fill(new Capsule(pCx + 30, pBase - 180, pCx + 80, pBase - 250, 11), Rgb.Hex(0x9A9282));
        pCanvas.Fill(new Circle(pCx, pBase - 130, 12), Gold);
    }

    // ---------------------------------------------------------------- figures

    /// <summary>A head and shoulders in a round gold frame: robe colour, hair (or beard) colour, a hood, a pointed hat, or carved stone.</summary>
    private static SpriteCanvas Portrait(Rgb pRobe, Rgb pHair, bool pHood, bool pHat, bool pStone)
    {
        var aCanvas = new SpriteCanvas(PortraitSize, PortraitSize);
        PaintPortrait(aCanvas, PortraitSize / 2.0, PortraitSize / 2.0, 1.0, pRobe, pHair, pHood, pHat, pStone);
        return aCanvas;
    }

    /// <summary>Paints a portrait centred at (cx, cy), <paramref name="pScale"/> times its sheet size.</summary>
    private static void PaintPortrait(SpriteCanvas pCanvas, double pCx, double pCy, double pScale, Rgb pRobe, Rgb pHair, bool pHood, bool pHat, bool pStone)
    {
        // X and Y turn an offset from the centre into a canvas position, and S scales a length.
        // Every part has to go through them to stay in place in the enlarged close-up: X(14) is
        // 124 on the sheet portrait, but 361.8 in a shot.
        double X(double pDx) => pCx + pDx * pScale;
        double Y(double pDy) => pCy + pDy * pScale;
        double S(double pSize) => pSize * pScale;
        const double aR = PortraitSize / 2.0;
        pCanvas.Fill(new Circle(pCx, pCy, S(aR)), ShapeKit.Diagonal(Gold, GoldDeep, X(-aR), Y(-aR), S(PortraitSize)));
        // Eight units smaller than the gold disc, which leaves the rim visible. Parts that could
        // reach beyond it, such as the robe and the hat's tip at -112, are cut with Within so they
        // don't paint over the frame.
        var aInside = new Circle(pCx, pCy, S(aR - 8));
        pCanvas.Fill(aInside, ShapeKit.Vertical(Rgb.Hex(0x2B2150), Rgb.Hex(0x140E2C), Y(-aR), Y(aR)));
        var aSkin = pStone ? Rgb.Hex(0xA8A090) : Rgb.Hex(0xE8B890);
        pCanvas.Fill(new Ellipse(pCx, Y(aR + 10), S(85), S(75)).Within(aInside), pRobe);
        // Must come before the face, which covers its middle and leaves about 18 units of cloth
        // showing on each side.
        if (pHood) pCanvas.Fill(new Ellipse(pCx, Y(-4), S(56), S(64)).Within(aInside), pRobe);
        pCanvas.Fill(new Ellipse(pCx, Y(-6), S(38), S(46)), aSkin);
        pCanvas.Fill(new Circle(X(-14), Y(-12), S(4.5)), Ink);
        pCanvas.Fill(new Circle(X(14), Y(-12), S(4.5)), Ink);
        // Stone wins over hood, and that branch ignores pHair. With a hood, pHair colours a beard
        // that takes the place of the mouth; otherwise it colours the hair. The hat is tested
        // separately afterwards because it lies over the hair.
        if (pStone)
        {
            pCanvas.Fill(new Capsule(X(-20), Y(14), X(20), Y(14), S(2)), Rgb.Hex(0x6A6458));
            pCanvas.Fill(new Circle(pCx, Y(-40), S(7)), Gold);
            pCanvas.Fill(new Capsule(X(-34), Y(-30), X(-10), Y(30), S(1.5)), Rgb.Hex(0x6A6458), 0.7);
        }
        else if (pHood)
        {
            pCanvas.Fill(new Polygon([(X(-30), Y(8)), (X(30), Y(8)), (X(14), Y(62)), (pCx, Y(70)), (X(-14), Y(62))]), pHair);
        }
        else
        {
            pCanvas.Fill(new Capsule(X(-10), Y(16), X(10), Y(16), S(2.5)), Rgb.Hex(0x8A3A3A));
            pCanvas.Fill(new Ellipse(pCx, Y(-44), S(42), S(18)), pHair);
        }
        if (pHat)
        {
            pCanvas.Fill(new Ellipse(pCx, Y(-44), S(70), S(12)), Rgb.Hex(0x1A2A22));
            pCanvas.Fill(new Polygon([(X(-40), Y(-46)), (X(18), Y(-112)), (X(40), Y(-46))]).Within(aInside), Rgb.Hex(0x1A2A22));
        }
    }

    /// <summary>Frame <paramref name="pFrame"/> of the traveller's walk: legs and arms swing on a sine, the body bobs.</summary>
    private static SpriteCanvas Walker(int pFrame)
    {
        var aCanvas = new SpriteCanvas(WalkerWidth, WalkerHeight);
        // Eight frames step by 45 degrees, and a ninth would equal the first, so the cycle closes.
        // At frames 0 and 4 the legs are together and the body is 3 higher; at frames 2 and 6 the
        // feet are 14 either side of the centre and the body is at its lowest.
        var aPhase = pFrame * 2 * Math.PI / WalkFrames;
        var aSwing = Math.Sin(aPhase) * 14;
        var aBob = Math.Abs(Math.Cos(aPhase)) * 3;
        const double aCx = WalkerWidth / 2.0;
        var aHip = 82 - aBob;
        var aLeg = Rgb.Hex(0x3A2A22);
        // The foot stays at y 122 while the hip bobs, so the figure doesn't lift off the ground.
        // With the radius of 6 it ends exactly at the canvas's bottom, y 128.
        aCanvas.Fill(new Capsule(aCx, aHip, aCx + aSwing, 122, 6), aLeg);
        aCanvas.Fill(new Capsule(aCx, aHip, aCx - aSwing, 122, 6), ShapeKit.Mix(aLeg, Ink, 0.4));
        aCanvas.Fill(new Polygon([(aCx - 14, 40 - aBob), (aCx + 14, 40 - aBob), (aCx + 18, aHip + 4), (aCx - 18, aHip + 4)]), Rgb.Hex(0x8C4A2E));
        // Swings against the first leg: at frame 2 that foot is 14 to the right and this hand 11.2
        // to the left.
        aCanvas.Fill(new Capsule(aCx, 46 - aBob, aCx - aSwing * 0.8, 76 - aBob, 4.5), Rgb.Hex(0x6A3620));
        aCanvas.Fill(new Circle(aCx, 26 - aBob, 13), Rgb.Hex(0xE8B890));
        aCanvas.Fill(new Ellipse(aCx, 16 - aBob, 14, 6), Rgb.Hex(0x5A3A22));
        aCanvas.Fill(new Capsule(aCx + 10, 50 - aBob, aCx + 22, 30 - aBob, 4), Rgb.Hex(0x6A4E3A));
        return aCanvas;
    }

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 16, 16, White, 1.0, 1.2);
        aCanvas.Fill(new Circle(16, 16, 8), White);
        return aCanvas;
    }

    private static SpriteCanvas Glow()
    {
        var aCanvas = new SpriteCanvas(GlowSize, GlowSize);
        aCanvas.Glow(GlowSize / 2.0, GlowSize / 2.0, GlowSize / 2.0, Rgb.Hex(0xFFE8B0), 0.9, 1.6);
        aCanvas.Glow(GlowSize / 2.0, GlowSize / 2.0, GlowSize / 5.0, White, 0.8, 1.5);
        return aCanvas;
    }

    /// <summary>The dialogue box: a gold rim round a translucent deep violet face.</summary>
    private static SpriteCanvas Box()
    {
        var aCanvas = new SpriteCanvas(BoxWidth, BoxHeight);
        aCanvas.Fill(new RoundRect(0, 0, BoxWidth, BoxHeight, 26), Ink, 0.9);
        // The face's area is cut out of the gold because the face is translucent; otherwise gold
        // would shine through it.
        aCanvas.Fill(new RoundRect(3, 3, BoxWidth - 3, BoxHeight - 3, 23).Minus(new RoundRect(9, 9, BoxWidth - 9, BoxHeight - 9, 18)), Gold);
        aCanvas.Fill(new RoundRect(9, 9, BoxWidth - 9, BoxHeight - 9, 18), ShapeKit.Vertical(Rgb.Hex(0x2B2150), Rgb.Hex(0x140E2C), 9, BoxHeight - 9), 0.92);
        return aCanvas;
    }

    /// <summary>A close-up shot: the sky of its scene (dusk or festival night), the volcano dim behind, the portrait large in the middle.</summary>
    private static SpriteCanvas CloseUp(bool pFestival, Rgb pRobe, Rgb pHair, bool pHood, bool pHat, bool pStone)
    {
        var aCanvas = new SpriteCanvas(ShotWidth, ShotHeight);
        var aTop = pFestival ? Rgb.Hex(0x080A24) : Rgb.Hex(0x2A1A4A);
        var aBottom = pFestival ? Rgb.Hex(0x22305A) : Rgb.Hex(0xB06A3A);
        aCanvas.Fill(new Rect(0, 0, ShotWidth, ShotHeight), ShapeKit.Vertical(aTop, aBottom, 0, ShotHeight));
        aCanvas.Fill(new Polygon([(ShotWidth * 0.1, ShotHeight), (ShotWidth * 0.42, ShotHeight * 0.3), (ShotWidth * 0.58, ShotHeight * 0.3), (ShotWidth * 0.9, ShotHeight)]), ShapeKit.Mix(aTop, Ink, 0.5));
        aCanvas.Glow(ShotWidth / 2.0, ShotHeight * 0.3, 60, pFestival ? Rgb.Hex(0xFFB060) : Rgb.Hex(0xFF5A2A), 0.5);
        // At 1.45 the frame's radius is 159.5, which leaves 32.5 above and below. A scale over
        // about 1.74 would no longer fit the shot's height.
        PaintPortrait(aCanvas, ShotWidth / 2.0, ShotHeight / 2.0, 1.45, pRobe, pHair, pHood, pHat, pStone);
        return aCanvas;
    }

    /// <summary>
    /// A 32-bit xorshift step that advances the caller's seed and returns it. The seed must not be
    /// 0, which would stay 0 for ever; a seed of 1 gives 270369. The type has to stay unsigned, so
    /// that the right shift brings in zeros and the callers' remainders are never negative.
    /// </summary>
    private static uint Next(ref uint pSeed)
    {
        pSeed ^= pSeed << 13;
        pSeed ^= pSeed >> 17;
        pSeed ^= pSeed << 5;
        return pSeed;
    }
}
