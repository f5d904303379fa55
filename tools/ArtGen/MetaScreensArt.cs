/*
 * Builds three sprite sheets entirely from shapes, gradients and glows, with no image input.
 * DrawMap, DrawVillage and DrawTower are the entry points and do not depend on one another: each
 * opens an Atlas, has a private method paint each part on its own canvas, adds that canvas to the
 * sheet and names a set over it. Within a canvas the order of the Fill and Glow calls is the
 * stacking order, so later shapes cover earlier ones. The Areas and Buildings tables drive both
 * the backgrounds and the number of per-area and per-slot parts. Scattered details come from Next
 * with a fixed local seed, so repeated runs place them identically.
 */
namespace ArtGen;

/// <summary>
/// The story screens' sheets at one pixel per world unit: "Ui/Map" (the map with the road through the ten areas,
/// the area plates, the flag's frames, the side bar, the levels and information dialogs' parts), "Ui/Village" (the
/// village below the volcano with its six repaired buildings, each slot's ruined and half-repaired picture, the
/// resource icons, the menu bar, the repair panel, the dialogue box and the speakers' portraits) and "Ui/Tower"
/// (the sky, the tower of ten sections, three clouds and the seven buttons). Each manifest has the shape of the
/// board's manifest.
/// </summary>
internal static class MetaScreensArt
{
    public const string MapManifest = "Ui/Map.json";
    public const string VillageManifest = "Ui/Village.json";
    public const string TowerManifest = "Ui/Tower.json";
    /// <summary>
    /// The size of the three backgrounds, and the basis of ToImage's origin. The volcanoes, the
    /// lava river and the marsh use fixed pixel positions, so a new size would move the road and
    /// the houses but leave those where they are.
    /// </summary>
    public const int Width = 1366, Height = 768;

    private static readonly Rgb Outline = Rgb.Hex(0x0C0816);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb GoldDeep = Rgb.Hex(0xB8751A);
    private static readonly Rgb Brown = Rgb.Hex(0x8A5A32);
    private static readonly Rgb BrownDeep = Rgb.Hex(0x4A2C16);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Stone = Rgb.Hex(0x8C8A94);
    private static readonly Rgb StoneDeep = Rgb.Hex(0x4C4A56);
    private static readonly Rgb Lava = Rgb.Hex(0xFF6A1E);

    /// <summary>The area plates' centres on the map (interface coordinates, y up), as the map screen places them.</summary>
    public static readonly (double X, double Y)[] Areas =
    [
        (-420, -270), (-230, -300), (-40, -255), (150, -290), (350, -230), (480, -90), (300, -10), (100, 50), (-90, 120), (80, 250),
    ];

    /// <summary>The six building slots of the village (interface centre, size), as the village screen places them.</summary>
    public static readonly (double X, double Y, double W, double H)[] Buildings =
    [
        (-470, -150, 220, 190), (-220, -60, 200, 180), (30, -170, 230, 200), (260, -50, 190, 170), (470, -160, 210, 190), (-40, 60, 170, 150),
    ];

    /// <summary>
    /// Moves the origin from the screen's centre to the image's top left corner and flips y, since
    /// image rows count downwards. The first area (-420, -270) becomes (683 - 420, 384 + 270) =
    /// (263, 654).
    /// </summary>
    private static (double X, double Y) ToImage(double pX, double pY) => (pX + Width / 2.0, Height / 2.0 - pY);

    // ---------------------------------------------------------------- map

    public static Atlas DrawMap()
    {
        var aSheet = new Atlas("Ui/Map", 2048, 1.0);
        // Ties the two names of a part together: the canvas enters the sheet as "map_close", say,
        // and the set "map/close" holds just that one rectangle.
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("map/" + pPart, aSheet.Add("map_" + pPart, pCanvas));
        Single("background", MapBackground());
        // The part's number is the index in Areas, so reordering that table renumbers the plates,
        // and AreaPlate's symbols must be reordered with it.
        for (var i = 0; i < Areas.Length; i++) Single("area" + i, AreaPlate(i));
        // The flag is the one set here with several rectangles. ToArray runs the lazy query, which
        // adds the frames to the sheet in the order 0 to 3, the order in which they animate.
        aSheet.AddSet("map/flag", Enumerable.Range(0, 4).Select(f => aSheet.Add("map_flag" + f, Flag(f))).ToArray());
        Single("sidebar", Plate(180, 560, Brown, BrownDeep));
        Single("dialog", Plate(860, 580, Rgb.Hex(0x3A2A52), Rgb.Hex(0x1A1230)));
        Single("button", Button(230, 70, Rgb.Hex(0x2E8C9A), Rgb.Hex(0x123E52)));
        Single("level_button", Button(120, 150, Rgb.Hex(0xF2E6C8), Rgb.Hex(0x9C8460)));
        Single("arrow_left", ArrowButton(false));
        Single("arrow_right", ArrowButton(true));
        Single("star", StarIcon(30));
        Single("slot", Plate(120, 130, Rgb.Hex(0x2A2040), Rgb.Hex(0x140E24)));
        Single("tile", Tile());
        Single("rune_placeholder", RunePlaceholder());
        Single("close", Close());
        Single("spark", Spark());
        return aSheet;
    }

    /// <summary>
    /// Paints from back to front: land, volcano, lava, trees, marsh and the road last, so that no
    /// tree hides the road.
    /// </summary>
    private static SpriteCanvas MapBackground()
    {
        var aCanvas = new SpriteCanvas(Width, Height);
        aCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x6E8A4A), Rgb.Hex(0x3E5A2A), 0, Height));
        // The volcano at the top, its glow and its lava river.
        aCanvas.Fill(new Polygon([(380, 150), (560, 0), (800, 0), (980, 150)]), Rgb.Hex(0x4A3A34));
        // Centred on x 680, the middle of the crater edge that runs from 560 to 800.
        aCanvas.Glow(680, 10, 160, Lava, 0.55);
        aCanvas.Fill(ShapeKit.Strokes(10, (640, 20), (700, 120), (900, 300), (1180, 380)), Lava, 0.8);
        // Forest patches and the marsh.
        var aSeed = 0x4D415053u;
        // Each tree takes three numbers from the seed, in the order x, y, radius. Adding, dropping
        // or swapping a call changes that tree and the ones after it.
        for (var i = 0; i < 90; i++)
        {
            var aX = Next(ref aSeed) % Width;
            // Centres fall on rows 200 to 767. With the largest radius, 23, a tree reaches up to
            // row 177 at most and so stays below the volcano's foot at row 150.
            var aY = 200 + Next(ref aSeed) % (Height - 200);
            aCanvas.Fill(new Circle(aX, aY, 10 + Next(ref aSeed) % 14), Rgb.Hex(0x2C4A22), 0.7);
        }
        aCanvas.Fill(new Ellipse(360, 660, 150, 50), Rgb.Hex(0x3A5A5A), 0.7);
        // The road from the village gate to the volcano's entrance.
        var aRoad = Areas.Select(a => ToImage(a.X, a.Y)).ToArray();
        // The road joins the areas in table order and is stroked twice, wide and dark and then
        // narrower and light, which leaves a dark edge on both sides. The last area lands at (763,
        // 134), on the volcano.
        aCanvas.Fill(ShapeKit.Strokes(18, aRoad), Rgb.Hex(0x6A4A2A));
        aCanvas.Fill(ShapeKit.Strokes(12, aRoad), Rgb.Hex(0xC8A878));
        return aCanvas;
    }

    /// <summary>An area's plate: a gold-rimmed disc with the area's own symbol.</summary>
    private static SpriteCanvas AreaPlate(int pArea)
    {
        var aCanvas = new SpriteCanvas(120, 96);
        // The dark disc sits 2 pixels lower than the gold one. It shows 2 pixels above it (6
        // against 8) but 6 below it (94 against 88), which reads as thickness.
        aCanvas.Fill(new Ellipse(60, 50, 56, 44), Outline);
        aCanvas.Fill(new Ellipse(60, 48, 52, 40), ShapeKit.Diagonal(Gold, GoldDeep, 8, 8, 104));
        aCanvas.Fill(new Ellipse(60, 48, 44, 33), ShapeKit.Vertical(Rgb.Hex(0x5A7A9A), Rgb.Hex(0x2A3A5A), 15, 81));
        // Symbols use the plate's own pixel coordinates and must stay inside the blue face,
        // centred at (60, 48) with radii 44 and 33. The outermost corner of the last one, (28,
        // 68), just fits: (32/44)² + (20/33)² is about 0.90. Areas 1 and 3 share a symbol, and an
        // index above 8 gets the cut-off cone.
        Shape aSymbol = pArea switch
        {
            0 => new Rect(38, 30, 46, 66).Minus(new Rect(0, 0, 0, 0)),
            1 or 3 => ShapeKit.Strokes(4, (30, 66), (50, 46), (72, 54), (90, 30)),
            2 => new Polygon([(40, 66), (40, 44), (60, 28), (80, 44), (80, 66)]),
            4 => new Union([new Rect(34, 34, 46, 68), new Rect(74, 34, 86, 68), new Rect(34, 28, 86, 38)]),
            5 => ShapeKit.Ring(60, 48, 24, 16),
            6 => new Ellipse(60, 48, 16, 24),
            7 => new Union([new Rect(28, 50, 92, 58), new Rect(34, 58, 40, 68), new Rect(80, 58, 86, 68)]),
            8 => new Polygon([(30, 68), (30, 58), (50, 58), (50, 46), (70, 46), (70, 34), (90, 34), (90, 68)]),
            _ => new Polygon([(28, 68), (52, 28), (68, 28), (92, 68)]),
        };
        if (pArea == 0) aSymbol = new Union([new Rect(36, 30, 46, 68), new Rect(74, 30, 84, 68), new Rect(36, 30, 84, 38)]);
        // Area 9, where the road ends on the volcano, is the one symbol in lava colour.
        aCanvas.Fill(aSymbol, pArea == 9 ? Lava : Rgb.Hex(0xF4ECD2));
        return aCanvas;
    }

    /// <summary>One frame of the waving flag: a pole and a cloth whose edge waves by the frame.</summary>
    private static SpriteCanvas Flag(int pFrame)
    {
        // Each frame shifts the wave by a quarter turn. A fifth frame would equal frame 0, so the
        // four frames loop without a jump.
        var aCanvas = new SpriteCanvas(64, 80);
        aCanvas.Fill(new Rect(8, 4, 13, 78), BrownDeep);
        var aPoints = new List<(double X, double Y)> { (13, 8) };
        // The top edge is listed from left to right and the bottom edge from right to left, so the
        // outline runs once round the cloth instead of crossing itself. Both edges use the same
        // wave 30 pixels apart, so the cloth ripples without changing its height.
        for (var x = 13; x <= 60; x += 4) aPoints.Add((x, 8 + 4 * Math.Sin(x * 0.18 + pFrame * Math.PI / 2)));
        for (var x = 60; x >= 13; x -= 4) aPoints.Add((x, 38 + 4 * Math.Sin(x * 0.18 + pFrame * Math.PI / 2)));
        aCanvas.Fill(new Polygon(aPoints), Rgb.Hex(0xD8262A));
        // The knob is centred on the pole (8 to 13, middle 10.5) and painted last to cover its top
        // end.
        aCanvas.Fill(new Circle(10.5, 4, 4), Gold);
        return aCanvas;
    }

    private static SpriteCanvas Tile()
    {
        var aCanvas = new SpriteCanvas(72, 72);
        // A margin of 2 pixels stays unpainted round the tile, followed by a dark border of 3.
        aCanvas.Fill(new RoundRect(2, 2, 70, 70, 8), Outline);
        aCanvas.Fill(new RoundRect(5, 5, 67, 67, 6), ShapeKit.Diagonal(Rgb.Hex(0xC8B8E8), Rgb.Hex(0x6A5A9A), 5, 5, 62));
        return aCanvas;
    }

    private static SpriteCanvas RunePlaceholder()
    {
        var aCanvas = new SpriteCanvas(72, 72);
        aCanvas.Fill(Polygon.Regular(36, 36, 30, 6, -90), Rgb.Hex(0x8A8AA0));
        return aCanvas;
    }

    private static SpriteCanvas ArrowButton(bool pRight)
    {
        var aCanvas = new SpriteCanvas(56, 96);
        aCanvas.Fill(new RoundRect(0, 0, 56, 96, 16), Outline);
        aCanvas.Fill(new RoundRect(3, 3, 53, 93, 13), ShapeKit.Vertical(Gold, GoldDeep, 3, 93));
        // The two triangles mirror each other about x 28, the middle of the canvas, so a pair of
        // buttons looks symmetrical.
        aCanvas.Fill(pRight ? new Polygon([(18, 24), (42, 48), (18, 72)]) : new Polygon([(38, 24), (14, 48), (38, 72)]), Outline);
        return aCanvas;
    }

    /// <summary>
    /// Drawn anew for the map sheet and for the village sheet, so each sheet holds its own copy.
    /// </summary>
    private static SpriteCanvas Close()
    {
        var aCanvas = new SpriteCanvas(50, 50);
        aCanvas.Fill(new Circle(25, 25, 24), Outline);
        aCanvas.Fill(new Circle(25, 25, 21), Rgb.Hex(0xB8322A));
        aCanvas.Fill(ShapeKit.Strokes(4, (16, 16), (34, 34)), White);
        aCanvas.Fill(ShapeKit.Strokes(4, (34, 16), (16, 34)), White);
        return aCanvas;
    }

    // ---------------------------------------------------------------- village

    public static Atlas DrawVillage()
    {
        var aSheet = new Atlas("Ui/Village", 2048, 1.0);
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("village/" + pPart, aSheet.Add("village_" + pPart, pCanvas));
        Single("background", VillageBackground());
        // Only levels 0 and 1 get pictures of their own. The fully repaired house, level 2, is
        // already painted into the background by VillageBackground.
        for (var k = 0; k < Buildings.Length; k++)
        {
            Single($"building{k}_level0", Building(k, 0));
            Single($"building{k}_level1", Building(k, 1));
        }
        Single("transparent", new SpriteCanvas(4, 4));
        Single("gold", Coin());
        Single("iron", Ingot());
        Single("wood", Log());
        Single("stone", Rock());
        Single("menubar", Plate(1100, 110, Brown, BrownDeep));
        Single("panel", Plate(420, 360, Rgb.Hex(0x3A2A52), Rgb.Hex(0x1A1230)));
        Single("button", Button(200, 64, Rgb.Hex(0x2E8C9A), Rgb.Hex(0x123E52)));
        Single("story", Plate(1000, 260, Rgb.Hex(0xF2E6C8), Rgb.Hex(0x9C8460)));
        // The frame is 20 pixels larger than the 170 pixel portraits. A portrait centred on it
        // leaves 10 pixels on each side, enough to clear the plate's 9 pixels of outline and gold
        // rim.
        Single("portrait_frame", Plate(190, 190, Gold, GoldDeep));
        Single("portrait_elder", Portrait(Rgb.Hex(0xE8E8E8), Rgb.Hex(0x5A4A8A), true));
        Single("portrait_smith", Portrait(Rgb.Hex(0x3A2A1A), Rgb.Hex(0x8A3A1A), false));
        Single("portrait_witch", Portrait(Rgb.Hex(0x1A1A2A), Rgb.Hex(0x2A6A3A), false, pHat: true));
        Single("portrait_keeper", Portrait(Rgb.Hex(0x8A5A2A), Rgb.Hex(0x2E6C9A), false));
        Single("close", Close());
        Single("spark", Spark());
        return aSheet;
    }

    private static SpriteCanvas VillageBackground()
    {
        var aCanvas = new SpriteCanvas(Width, Height);
        // The gradient ends at row 360 although the rectangle goes on to the bottom, because the
        // meadow covers everything from row 330 down. The sky's colours are thus spent on the part
        // that can be seen.
        aCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0xE88A5A), Rgb.Hex(0x6A5A8A), 0, 360));
        // The foot at row 380 lies below the meadow's edge at 330, so the meadow, painted later,
        // hides it and the slope seems to rise from behind the grass.
        aCanvas.Fill(new Polygon([(300, 380), (600, 90), (760, 90), (1060, 380)]), Rgb.Hex(0x4A3A44));
        aCanvas.Glow(680, 90, 120, Lava, 0.6);
        aCanvas.Fill(new Ellipse(680, 60, 60, 30), Rgb.Hex(0x5A5A64), 0.6);
        aCanvas.Fill(new Rect(0, 330, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x7A9A4A), Rgb.Hex(0x4A6A2A), 330, Height));
        for (var k = 0; k < Buildings.Length; k++)
        {
            var (aX, aY, aW, aH) = Buildings[k];
            var (aCx, aCy) = ToImage(aX, aY);
            // The centre comes from the same table as the slot's pictures, and 2 asks for the
            // finished house. Slot 0 at (-470, -150) is drawn round (213, 534).
            DrawHouse(aCanvas, aCx, aCy, aW, aH, k, 2);
        }
        return aCanvas;
    }

    /// <summary>A building of slot <paramref name="pSlot"/> centred at (cx, cy): repaired (2), half repaired (1) or ruined (0).</summary>
    private static void DrawHouse(SpriteCanvas pCanvas, double pCx, double pCy, double pW, double pH, int pSlot, int pLevel)
    {
        // All the main lines are fractions of the slot's size round its centre, so one routine
        // serves the background and the separate pictures. For slot 0 in its own 220 by 190
        // picture the walls run from x 22 to 198 and from y 85.5 down to 180.5.
        var aX0 = pCx - pW * 0.4;
        var aX1 = pCx + pW * 0.4;
        var aBase = pCy + pH * 0.45;
        var aWallTop = pCy - pH * 0.05;
        // Wall colour alternates with the slot number: even slots are pale, odd ones darker.
        var aWall = pSlot % 2 == 0 ? Rgb.Hex(0xE8D8B0) : Rgb.Hex(0xC8A878);
        if (pLevel == 0)
        {
            // The ruin keeps half the wall's height at the left edge and sinks to a tenth of pH
            // above the ground right of the middle. It returns before walls, door and roof are
            // drawn.
            pCanvas.Fill(new Polygon([(aX0, aBase), (aX0, aWallTop + pH * 0.25), (pCx - pW * 0.1, aWallTop + pH * 0.32), (pCx + pW * 0.05, aBase - pH * 0.1), (aX1, aWallTop + pH * 0.3), (aX1, aBase)]), StoneDeep);
            // The rubble has fixed pixel radii, so it does not grow with the building.
            pCanvas.Fill(new Circle(pCx - pW * 0.2, aBase - 6, 10), Stone);
            pCanvas.Fill(new Circle(pCx + pW * 0.25, aBase - 4, 8), Stone);
            pCanvas.Fill(ShapeKit.Strokes(3, (pCx - pW * 0.3, aBase - pH * 0.15), (pCx + pW * 0.1, aBase - pH * 0.35)), BrownDeep);
            return;
        }
        pCanvas.Fill(new Rect(aX0 - 2, aWallTop - 2, aX1 + 2, aBase + 2), Outline);
        pCanvas.Fill(new Rect(aX0, aWallTop, aX1, aBase), aWall);
        // The door is drawn before the level is tested again, so the half-repaired house has it
        // too.
        pCanvas.Fill(new Rect(pCx - pW * 0.08, aBase - pH * 0.28, pCx + pW * 0.08, aBase), BrownDeep);
        if (pLevel == 1)
        {
            // Half repaired means bare rafters: two beams meeting above the centre and a post
            // under the ridge, with no roof surface or windows.
            pCanvas.Fill(ShapeKit.Strokes(3, (aX0, aWallTop), (pCx, pCy - pH * 0.42), (aX1, aWallTop)), Brown);
            pCanvas.Fill(ShapeKit.Strokes(3, (pCx, pCy - pH * 0.42), (pCx, aWallTop)), Brown);
            return;
        }
        // From here on any level other than 0 or 1 gives the finished house. Slots 1, 3 and 5 have
        // their own roof colours, and the rest share the red one.
        var aRoof = pSlot switch { 1 => Rgb.Hex(0x3A5A8A), 3 => Rgb.Hex(0x4A7A3A), 5 => Rgb.Hex(0x6A3A8A), _ => Rgb.Hex(0xA83A2A) };
        // The eaves overhang the walls by 8 percent of the width on each side. The roof is then 96
        // percent of pW wide and still fits a canvas of exactly that width.
        pCanvas.Fill(new Polygon([(aX0 - pW * 0.08, aWallTop), (pCx, pCy - pH * 0.45), (aX1 + pW * 0.08, aWallTop)]), aRoof);
        pCanvas.Fill(new Rect(pCx - pW * 0.3, aWallTop + pH * 0.1, pCx - pW * 0.15, aWallTop + pH * 0.22), Rgb.Hex(0xFFE9A8));
        pCanvas.Fill(new Rect(pCx + pW * 0.15, aWallTop + pH * 0.1, pCx + pW * 0.3, aWallTop + pH * 0.22), Rgb.Hex(0xFFE9A8));
    }

    /// <summary>A slot's picture at repair level 0 or 1: the ground behind, and the building in that state.</summary>
    private static SpriteCanvas Building(int pSlot, int pLevel)
    {
        var (_, _, aW, aH) = Buildings[pSlot];
        // The canvas has the slot's exact size and the house sits in its middle, so a picture
        // centred on the slot lines up with the house in the background. The cast drops fractions,
        // which costs nothing while the table holds whole numbers.
        var aCanvas = new SpriteCanvas((int)aW, (int)aH);
        aCanvas.Fill(new Ellipse(aW / 2, aH * 0.55, aW * 0.5, aH * 0.48), Rgb.Hex(0x5E7E3A));
        DrawHouse(aCanvas, aW / 2, aH / 2, aW, aH, pSlot, pLevel);
        return aCanvas;
    }

    private static SpriteCanvas Coin()
    {
        var aCanvas = new SpriteCanvas(56, 56);
        aCanvas.Fill(new Circle(28, 28, 26), Outline);
        // The gradient starts at the disc's edge, 28 - 23 = 5, and spans its diameter of 46.
        aCanvas.Fill(new Circle(28, 28, 23), ShapeKit.Diagonal(Rgb.Hex(0xFFF2A8), GoldDeep, 5, 5, 46));
        aCanvas.Fill(Polygon.Star(28, 28, 12, 5, 5, -90), Rgb.Hex(0xFFF8D0));
        return aCanvas;
    }

    private static SpriteCanvas Ingot()
    {
        var aCanvas = new SpriteCanvas(56, 56);
        aCanvas.Fill(new Polygon([(4, 44), (14, 16), (42, 16), (52, 44)]), Outline);
        aCanvas.Fill(new Polygon([(8, 41), (16, 19), (40, 19), (48, 41)]), ShapeKit.Vertical(Rgb.Hex(0xD8DCE8), Rgb.Hex(0x6A7080), 19, 41));
        return aCanvas;
    }

    private static SpriteCanvas Log()
    {
        var aCanvas = new SpriteCanvas(56, 56);
        aCanvas.Fill(new Capsule(10, 30, 46, 30, 14), Outline);
        aCanvas.Fill(new Capsule(10, 30, 44, 30, 11), Brown);
        // The pale ellipse is the sawn end of the trunk, and the ring painted on it marks the
        // grain.
        aCanvas.Fill(new Ellipse(44, 30, 9, 11), Rgb.Hex(0xE8C88A));
        aCanvas.Fill(ShapeKit.Ring(44, 30, 5, 3), Brown);
        return aCanvas;
    }

    private static SpriteCanvas Rock()
    {
        var aCanvas = new SpriteCanvas(56, 56);
        aCanvas.Fill(new Polygon([(6, 46), (10, 24), (26, 8), (44, 14), (52, 36), (44, 50)]), Outline);
        aCanvas.Fill(new Polygon([(10, 43), (13, 25), (27, 12), (42, 17), (48, 36), (42, 46)]), ShapeKit.Diagonal(Rgb.Hex(0xC8C4D0), StoneDeep, 10, 12, 40));
        return aCanvas;
    }

    /// <summary>A speaker's portrait: a face with hair (or a beard) and a coloured robe.</summary>
    private static SpriteCanvas Portrait(Rgb pHair, Rgb pRobe, bool pBeard, bool pHat = false)
    {
        var aCanvas = new SpriteCanvas(170, 170);
        aCanvas.Fill(new Rect(0, 0, 170, 170), ShapeKit.Vertical(Rgb.Hex(0x8AB0D0), Rgb.Hex(0x4A6A8A), 0, 170));
        aCanvas.Fill(new Ellipse(85, 170, 70, 50), pRobe);
        aCanvas.Fill(new Ellipse(85, 78, 38, 46), Rgb.Hex(0xF0C8A0));
        // Cutting the ellipse at row 52 leaves a cap of hair from row 22 to 52 and keeps the face
        // below it free.
        aCanvas.Fill(new Ellipse(85, 44, 42, 22).Minus(new Rect(0, 52, 170, 170)), pHair);
        // Only the part below row 98 is kept, so the beard covers the chin and not the cheeks. The
        // mouth at row 100 stays visible because it is painted later.
        if (pBeard) aCanvas.Fill(new Ellipse(85, 112, 30, 28).Minus(new Rect(0, 0, 170, 98)), pHair);
        // The brim at row 44 is wider than the hair there, and the cone hides all hair above it,
        // so only the strip between rows 44 and 52 shows.
        if (pHat) aCanvas.Fill(new Polygon([(36, 44), (85, -6), (134, 44)]), Rgb.Hex(0x2A1A3A));
        aCanvas.Fill(new Circle(70, 76, 4), Outline);
        aCanvas.Fill(new Circle(100, 76, 4), Outline);
        aCanvas.Fill(ShapeKit.Strokes(2, (74, 100), (85, 104), (96, 100)), Rgb.Hex(0x8A4A3A));
        return aCanvas;
    }

    // ---------------------------------------------------------------- tower

    public const int TowerWidth = 260, TowerSectionHeight = 110, TowerSections = 10;

    public static Atlas DrawTower()
    {
        var aSheet = new Atlas("Ui/Tower", 2048, 1.0);
        void Single(string pPart, SpriteCanvas pCanvas) => aSheet.AddSet("tower/" + pPart, aSheet.Add("tower_" + pPart, pCanvas));
        Single("background", TowerSky());
        Single("tower", Tower());
        for (var i = 0; i < 3; i++) Single("cloud" + i, Cloud(i));
        Single("button", Button(220, 70, Rgb.Hex(0x2E8C9A), Rgb.Hex(0x123E52)));
        Single("button_play", Button(260, 90, Gold, GoldDeep));
        Single("arrow_up", ArrowUpDown(true));
        Single("arrow_down", ArrowUpDown(false));
        Single("label", Plate(300, 70, Rgb.Hex(0x3A2A52), Rgb.Hex(0x1A1230)));
        Single("spark", Spark());
        return aSheet;
    }

    private static SpriteCanvas TowerSky()
    {
        var aCanvas = new SpriteCanvas(Width, Height);
        aCanvas.Fill(new Rect(0, 0, Width, Height), ShapeKit.Vertical(Rgb.Hex(0x2A4A8A), Rgb.Hex(0xA8C8E8), 0, Height));
        aCanvas.Glow(1100, 120, 140, Rgb.Hex(0xFFF4C0), 0.5);
        return aCanvas;
    }

    /// <summary>The tower, ten stone sections from the ground up, each with a window and a rim, a roof on top.</summary>
    private static SpriteCanvas Tower()
    {
        // Ten sections of 110 plus 120 for the roof make 1220 pixels.
        var aHeight = TowerSections * TowerSectionHeight + 120;
        var aCanvas = new SpriteCanvas(TowerWidth, aHeight);
        // The roof, walls, rims and windows are placed by fixed x values round 130, half of
        // TowerWidth. A change to that constant must be carried into them.
        aCanvas.Fill(new Polygon([(20, 120), (130, 4), (240, 120)]), Rgb.Hex(0xA83A2A));
        for (var j = 0; j < TowerSections; j++)
        {
            // Section 0 is the lowest although image rows count downwards: j = 0 gives 120 + 9 *
            // 110 = 1110, ending at the canvas's bottom edge, and j = 9 gives 120, right under the
            // roof.
            var aTop = 120 + (TowerSections - 1 - j) * TowerSectionHeight;
            aCanvas.Fill(new Rect(28, aTop, 232, aTop + TowerSectionHeight), Outline);
            aCanvas.Fill(new Rect(32, aTop + 2, 228, aTop + TowerSectionHeight - 2), ShapeKit.Vertical(Stone, StoneDeep, aTop, aTop + TowerSectionHeight));
            // The rim juts out 6 pixels beyond the wall on both sides and marks where one section
            // ends and the next begins.
            aCanvas.Fill(new Rect(22, aTop, 238, aTop + 10), Rgb.Hex(0x6C6A76));
            aCanvas.Fill(new RoundRect(110, aTop + 34, 150, aTop + 86, 18), Rgb.Hex(0xFFE9A8));
        }
        return aCanvas;
    }

    private static SpriteCanvas Cloud(int pKind)
    {
        var (aW, aH) = pKind switch { 0 => (320, 140), 1 => (240, 110), _ => (400, 160) };
        var aCanvas = new SpriteCanvas(aW, aH);
        // Each kind starts from its own seed, so the clouds differ in their puffs as well as in
        // size.
        var aSeed = 0x434C4Fu + (uint)pKind * 977;
        for (var i = 0; i < 9; i++)
        {
            // Puffs gather round the middle. For kind 0 (320 by 140) x runs from 64 to 255, y from
            // 63 to 90 and the radius from 30.8 to 50.8. The casts drop fractions, and a height
            // below 7 would make the last divisor 0 and throw.
            var aX = aW * 0.2 + Next(ref aSeed) % (uint)(aW * 0.6);
            var aY = aH * 0.45 + Next(ref aSeed) % (uint)(aH * 0.2);
            var aR = aH * 0.22 + Next(ref aSeed) % (uint)(aH * 0.15);
            aCanvas.Fill(new Circle(aX, aY, aR), White, 0.9);
        }
        // A bluish ellipse over the lower puffs joins them into one body and shades the underside.
        aCanvas.Fill(new Ellipse(aW / 2.0, aH * 0.68, aW * 0.45, aH * 0.18), Rgb.Hex(0xE8EEF8), 0.9);
        return aCanvas;
    }

    private static SpriteCanvas ArrowUpDown(bool pUp)
    {
        var aCanvas = new SpriteCanvas(80, 64);
        aCanvas.Fill(new RoundRect(0, 0, 80, 64, 16), Outline);
        aCanvas.Fill(new RoundRect(3, 3, 77, 61, 13), ShapeKit.Vertical(Gold, GoldDeep, 3, 61));
        // The two triangles mirror each other about y 32, half the canvas height.
        aCanvas.Fill(pUp ? new Polygon([(20, 44), (40, 18), (60, 44)]) : new Polygon([(20, 20), (40, 46), (60, 20)]), Outline);
        return aCanvas;
    }

    // ---------------------------------------------------------------- shared

    private static SpriteCanvas Plate(int pWidth, int pHeight, Rgb pFace, Rgb pDeep)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        // The corner is a quarter of the shorter side, but at most 28: a 300 by 70 plate gets
        // 17.5, a 120 by 130 one gets 28 instead of 30.
        var aCorner = Math.Min(Math.Min(pWidth, pHeight) / 4.0, 28);
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight, aCorner), Outline);
        aCanvas.Fill(new RoundRect(3, 3, pWidth - 3, pHeight - 3, aCorner - 3), ShapeKit.Diagonal(Gold, GoldDeep, 0, 0, Math.Max(pWidth, pHeight)));
        // Starting 9 pixels in leaves 3 pixels of outline and 6 of gold rim. The lower bound of 2
        // keeps the radius positive on small plates.
        aCanvas.Fill(new RoundRect(9, 9, pWidth - 9, pHeight - 9, Math.Max(aCorner - 8, 2)), ShapeKit.Vertical(pFace, pDeep, 9, pHeight - 9));
        return aCanvas;
    }

    private static SpriteCanvas Button(int pWidth, int pHeight, Rgb pFace, Rgb pDeep)
    {
        var aCanvas = new SpriteCanvas(pWidth, pHeight);
        // Dividing by 2.2 keeps the radius below half the height, so the top and bottom corners
        // never meet. The cap of 26 applies from a height of 58 up.
        var aCorner = Math.Min(pHeight / 2.2, 26);
        aCanvas.Fill(new RoundRect(0, 0, pWidth, pHeight, aCorner), Outline);
        aCanvas.Fill(new RoundRect(3, 3, pWidth - 3, pHeight - 3, aCorner - 3), pDeep);
        // The face ends 5 pixels above the deep-coloured shape beneath it (pHeight - 8 against
        // pHeight - 3), and that strip becomes the button's lip.
        aCanvas.Fill(new RoundRect(3, 3, pWidth - 3, pHeight - 8, aCorner - 3), ShapeKit.Vertical(ShapeKit.Mix(pFace, White, 0.35), pFace, 3, pHeight - 8));
        aCanvas.Fill(new RoundRect(10, 7, pWidth - 10, 7 + pHeight * 0.28, Math.Max(aCorner - 8, 2)), White, 0.18);
        return aCanvas;
    }

    private static SpriteCanvas StarIcon(int pSize)
    {
        var aCanvas = new SpriteCanvas(pSize, pSize);
        aCanvas.Fill(Polygon.Star(pSize / 2.0, pSize / 2.0, pSize / 2.0, pSize / 4.5, 5, -90), Outline);
        // The gold star's radii are smaller by 3 and 1.5, which leaves the dark edge: at size 30
        // they are 12 and about 5.2 inside 15 and 6.7. A size below 7 would turn the inner radius
        // negative.
        aCanvas.Fill(Polygon.Star(pSize / 2.0, pSize / 2.0, pSize / 2.0 - 3, pSize / 4.5 - 1.5, 5, -90), Gold);
        return aCanvas;
    }

    private static SpriteCanvas Spark()
    {
        var aCanvas = new SpriteCanvas(32, 32);
        aCanvas.Glow(16, 16, 16, White, 1.0, 2.5);
        aCanvas.Fill(Polygon.Star(16, 16, 12, 2, 4, -90), White, 0.8);
        return aCanvas;
    }

    /// <summary>
    /// A 32-bit xorshift generator. The caller's seed is updated in place, so each call continues
    /// the sequence. The seed must not be 0, because 0 maps to itself and every number would then
    /// be 0.
    /// </summary>
    private static uint Next(ref uint pSeed)
    {
        pSeed ^= pSeed << 13;
        pSeed ^= pSeed >> 17;
        pSeed ^= pSeed << 5;
        return pSeed;
    }
}
