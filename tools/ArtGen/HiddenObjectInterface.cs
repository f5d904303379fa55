/*
 * Paints the fixed interface sprites in code and gathers them, each under its own frame name, in
 * the atlas that Draw returns. Draw is the one entry point: it calls a small painter for each
 * picture, and the painters fill shapes from back to front, so a later fill covers an earlier one
 * and the order of the lines matters. Coordinates are pixels from the top-left corner, y down. The
 * painters keep no state and share just the colour constants. Some sizes still have to agree
 * between sprites that lie over each other, such as a button and its gauge or a bar and its back.
 */
namespace ArtGen;

/// <summary>
/// The interface sheet the hidden-object scenes share, "HiddenObjects/Interface" (one pixel per reference pixel): the
/// list panel and the backing of an entry's label, the particles of an entry's removal and of the hint, the hint
/// button (ready, empty, its gauge ring), the skip button, and the win dialog: frame, title ribbon, stars with their
/// base and two turning background stars, the wood, iron, stone and gold icons, the OK plate, the trophy panel, and
/// the door panel with its locks, glow, fill bar, highlight, flash, star essence and hit sparkle. Texts are drawn by
/// the game over these. Each frame is also a set of its own name. Nothing is random.
/// </summary>
internal static class HiddenObjectInterface
{
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);
    private static readonly Rgb Black = Rgb.Hex(0x000000);
    private static readonly Rgb Gold = Rgb.Hex(0xF2C14E);
    private static readonly Rgb DeepGold = Rgb.Hex(0xA8741C);
    private static readonly Rgb Parchment = Rgb.Hex(0xEBD9B0);
    private static readonly Rgb Walnut = Rgb.Hex(0x4A2E1C);
    /// <summary>
    /// The dark end of the dialog, button and panel gradients and also the pupil in Eye, so a
    /// change here shifts those sprites together.
    /// </summary>
    private static readonly Rgb Night = Rgb.Hex(0x1E1630);
    private static readonly Rgb Dusk = Rgb.Hex(0x3E2E62);
    private static readonly Rgb Violet = Rgb.Hex(0x8A6AE0);

    public static Atlas Draw()
    {
        var aAtlas = new Atlas("HiddenObjects/Interface", 1024, 1.0);
        aAtlas.AddSingle("hog_list_panel", ListPanel());
        aAtlas.AddSingle("hog_entry_label", EntryLabel());
        aAtlas.AddSingle("hog_entry_burst", Sparkle(32, Gold));
        // The ready and empty buttons differ only through the flag; size and sign are the same, so
        // one can replace the other without a jump.
        aAtlas.AddSingle("hog_hint_ready", RoundButton(true, Eye));
        aAtlas.AddSingle("hog_hint_empty", RoundButton(false, Eye));
        aAtlas.AddSingle("hog_hint_gauge", Gauge());
        aAtlas.AddSingle("hog_hint_particle", Dot(24, Rgb.Hex(0xFFF0B0)));
        aAtlas.AddSingle("hog_hint_burst", Sparkle(56, Rgb.Hex(0xFFF4C8)));
        aAtlas.AddSingle("hog_skip_button", RoundButton(true, SkipArrows));
        aAtlas.AddSingle("hog_dialog_frame", Frame(560, 440, Dusk, Night, Gold, 26));
        aAtlas.AddSingle("hog_dialog_title", Ribbon());
        // StarBase stamps its dim slots at the same 96 pixels with the same outline, so a bright
        // star laid at a slot's corner covers it exactly. Change both sizes together.
        aAtlas.AddSingle("hog_star", Star(96, false));
        aAtlas.AddSingle("hog_star_base", StarBase());
        aAtlas.AddSingle("hog_bg_star1", Rays(300, 12, Rgb.Hex(0xFFE6A0)));
        aAtlas.AddSingle("hog_bg_star2", Rays(240, 8, Rgb.Hex(0xD8C8FF)));
        aAtlas.AddSingle("hog_icon_wood", WoodIcon());
        aAtlas.AddSingle("hog_icon_iron", IronIcon());
        aAtlas.AddSingle("hog_icon_stone", StoneIcon());
        aAtlas.AddSingle("hog_icon_gold", GoldIcon());
        aAtlas.AddSingle("hog_button_ok", Plate(180, 64));
        aAtlas.AddSingle("hog_trophy_panel", TrophyPanel());
        aAtlas.AddSingle("hog_trophy_particle", Sparkle(24, Gold));
        aAtlas.AddSingle("hog_door_panel", DoorPanel());
        aAtlas.AddSingle("hog_lock_closed", Lock(false));
        aAtlas.AddSingle("hog_lock_open", Lock(true));
        aAtlas.AddSingle("hog_lock_glow", LockGlow());
        aAtlas.AddSingle("hog_fill_back", Bar(324, 30, Rgb.Hex(0x140E20), Rgb.Hex(0x2A2040), Gold));
        // The back's rim takes 3 pixels a side and leaves a field of 318 by 24 (324 - 6 by 30 -
        // 6). A bar of 316 by 22 centred there keeps a gap of 1 pixel all round, so these sizes
        // and the inset in Bar belong together.
        aAtlas.AddSingle("hog_fill_bar", Bar(316, 22, Rgb.Hex(0xC8B4FF), Violet, null));
        aAtlas.AddSingle("hog_fill_highlight", Highlight());
        aAtlas.AddSingle("hog_fill_flash", Flash());
        aAtlas.AddSingle("hog_star_essence", StarEssence());
        aAtlas.AddSingle("hog_hit_sparkle", Sparkle(72, Rgb.Hex(0xE6DCFF)));
        return aAtlas;
    }

    /// <summary>A framed box, as the level-end dialogs draw theirs.</summary>
    private static SpriteCanvas Frame(int pWidth, int pHeight, Rgb pTop, Rgb pBottom, Rgb pRim, double pRadius) =>
        DialogArt.Box(pWidth, pHeight, pTop, pBottom, pRim, pRadius);

    /// <summary>The list panel: a long parchment strip in a walnut frame, open at the bottom edge of the screen.</summary>
    private static SpriteCanvas ListPanel()
    {
        var c = new SpriteCanvas(1000, 128);
        // The boxes run to y 140 on a canvas 128 high, which pushes their lower edge out of the
        // picture: no walnut shows below the parchment, and the lower corners are cut off before
        // they close. The gradients still end at 128, so their darkest tone is reached at the
        // visible edge.
        c.Fill(new RoundRect(0, 0, 1000, 140, 22), ShapeKit.Vertical(ShapeKit.Mix(Walnut, White, 0.15), ShapeKit.Mix(Walnut, Black, 0.3), 0, 128));
        c.Fill(new RoundRect(10, 10, 990, 140, 16), ShapeKit.Vertical(Parchment, ShapeKit.Mix(Parchment, Walnut, 0.22), 10, 128));
        // Taking away a box 2 pixels smaller leaves a thin line. Both boxes end at 140, so it runs
        // along the top and the sides only.
        c.Fill(new RoundRect(16, 16, 984, 140, 12).Minus(new RoundRect(18, 18, 982, 140, 10)), DeepGold, 0.45);
        foreach (var aX in new[] { 24.0, 976 }) c.Fill(new Circle(aX, 24, 5), DeepGold);
        return c;
    }

    /// <summary>
    /// The gold edge is the body's own outline minus a box inset by 2; the inner radius drops from
    /// 14 to 12 by the same 2, which keeps the line even round the corners.
    /// </summary>
    private static SpriteCanvas EntryLabel()
    {
        var c = new SpriteCanvas(228, 34);
        c.Fill(new RoundRect(0, 0, 228, 34, 14), ShapeKit.Mix(Parchment, Walnut, 0.12), 0.85);
        c.Fill(new RoundRect(0, 0, 228, 34, 14).Minus(new RoundRect(2, 2, 226, 32, 12)), DeepGold, 0.4);
        return c;
    }

    /// <summary>
    /// Everything scales with half the size, h. The long four-pointed star starts at -90 degrees,
    /// straight up, and the short pale one at -45, so its points fall on the diagonals between. For
    /// size 32, h is 16: long arms of 15.2, short ones of 8, a white core of radius 2.24.
    /// </summary>
    private static SpriteCanvas Sparkle(int pSize, Rgb pColour)
    {
        var c = new SpriteCanvas(pSize, pSize);
        var h = pSize / 2.0;
        c.Glow(h, h, h, pColour, 0.6);
        c.Fill(Polygon.Star(h, h, h * 0.95, h * 0.16, 4, -90), pColour);
        c.Fill(Polygon.Star(h, h, h * 0.5, h * 0.1, 4, -45), ShapeKit.Mix(pColour, White, 0.5));
        c.Fill(new Circle(h, h, h * 0.14), White);
        return c;
    }

    /// <summary>
    /// The glow reaches the sprite's edges and the white core stays small: at size 24 the radii are
    /// 12 and 2.88.
    /// </summary>
    private static SpriteCanvas Dot(int pSize, Rgb pColour)
    {
        var c = new SpriteCanvas(pSize, pSize);
        c.Glow(pSize / 2.0, pSize / 2.0, pSize / 2.0, pColour, 1.0, 1.4);
        c.Fill(new Circle(pSize / 2.0, pSize / 2.0, pSize * 0.12), White);
        return c;
    }

    /// <summary>A round button of 110 pixels: a gold rim, a deep face, and its sign; dimmed when not ready.</summary>
    private static SpriteCanvas RoundButton(bool pReady, Action<SpriteCanvas, Rgb> pSign)
    {
        var c = new SpriteCanvas(110, 110);
        var aRim = pReady ? Gold : Rgb.Hex(0x8A8070);
        c.Fill(new Circle(55, 55, 54), ShapeKit.Vertical(ShapeKit.Mix(aRim, White, 0.3), ShapeKit.Mix(aRim, Black, 0.45), 0, 110));
        // The face ends at radius 46 inside a rim of 54, leaving 8 pixels of rim; its gradient
        // runs from 9 to 101, the face's own top and bottom (55 - 46, 55 + 46).
        c.Fill(new Circle(55, 55, 46), ShapeKit.Vertical(pReady ? Dusk : Rgb.Hex(0x3A3640), pReady ? Night : Rgb.Hex(0x1E1C22), 9, 101));
        if (pReady) c.Glow(55, 42, 40, Violet, 0.35);
        // The sign goes on last, above the face and its glow, and gets its colour from here, so
        // one sign method serves both states.
        pSign(c, pReady ? Rgb.Hex(0xFFF2C8) : Rgb.Hex(0x9A948C));
        return c;
    }

    /// <summary>
    /// The outline is where two circles of radius 38, centred 25 above and 25 below the middle,
    /// overlap: an almond 26 pixels tall (y 42 to 68) with corners near x 26 and 84. The pupil is
    /// filled over it in Night, then the ring's centre and a glint.
    /// </summary>
    private static void Eye(SpriteCanvas c, Rgb pColour)
    {
        var aEye = new Ellipse(55, 55, 30, 17).Within(new Circle(55, 80, 38)).Within(new Circle(55, 30, 38));
        c.Fill(aEye, pColour);
        c.Fill(new Circle(55, 55, 11), Night);
        c.Fill(new Circle(55, 55, 5), pColour);
        c.Fill(new Circle(51, 51, 2.5), White);
    }

    /// <summary>
    /// Each piece starts where the one before ends (x 54 and 78), so the two arrowheads and the bar
    /// read as one sign. The coordinates assume the 110 pixel canvas of RoundButton.
    /// </summary>
    private static void SkipArrows(SpriteCanvas c, Rgb pColour)
    {
        c.Fill(new Polygon([(30, 34), (54, 55), (30, 76)]), pColour);
        c.Fill(new Polygon([(54, 34), (78, 55), (54, 76)]), pColour);
        c.Fill(new Rect(78, 34, 84, 76), pColour);
    }

    /// <summary>The gauge ring drawn over the hint button and filled round by the game.</summary>
    private static SpriteCanvas Gauge()
    {
        var c = new SpriteCanvas(110, 110);
        // The radii 54 and 46 are those of the rim in RoundButton, on a canvas of the same size,
        // so the ring covers that rim exactly. Keep the two in step.
        c.Fill(ShapeKit.Ring(55, 55, 54, 46), Rgb.Hex(0xB89CFF));
        c.Fill(ShapeKit.Ring(55, 55, 51, 49), White, 0.5);
        return c;
    }

    /// <summary>
    /// The tails are filled first in a darker red and reach in to x 40 and 340, while the band
    /// spans 26 to 354. The 14 covered pixels make them look folded behind it, and they hang 8
    /// pixels below its lower edge.
    /// </summary>
    private static SpriteCanvas Ribbon()
    {
        var c = new SpriteCanvas(380, 76);
        var aRed = Rgb.Hex(0xA8322C);
        c.Fill(new Polygon([(0, 20), (40, 20), (40, 70), (0, 70), (14, 45)]), ShapeKit.Mix(aRed, Black, 0.35));
        c.Fill(new Polygon([(380, 20), (340, 20), (340, 70), (380, 70), (366, 45)]), ShapeKit.Mix(aRed, Black, 0.35));
        c.Fill(new RoundRect(26, 4, 354, 62, 8), ShapeKit.Vertical(ShapeKit.Mix(aRed, White, 0.15), ShapeKit.Mix(aRed, Black, 0.2), 4, 62));
        c.Fill(new Rect(30, 10, 350, 12), Gold, 0.6);
        c.Fill(new Rect(30, 54, 350, 56), Gold, 0.6);
        return c;
    }

    private static SpriteCanvas Star(int pSize, bool pDim)
    {
        var c = new SpriteCanvas(pSize, pSize);
        var h = pSize / 2.0;
        // A five-pointed star reaches only about 0.81 of its radius below its centre, so the
        // centre is moved down by 6% of h to balance it. At size 96 the centre is at 50.88 and the
        // star runs from about 4.8 to 88.2.
        var aOuter = Polygon.Star(h, h * 1.06, h * 0.96, h * 0.42, 5, -90);
        c.Fill(aOuter, pDim ? Rgb.Hex(0x2A2238) : DeepGold);
        var aFace = Polygon.Star(h, h * 1.06, h * 0.82, h * 0.36, 5, -90);
        if (pDim) c.Fill(aFace, Rgb.Hex(0x3A3050));
        else c.Fill(aFace, ShapeKit.Vertical(Rgb.Hex(0xFFE58A), Gold, 0, pSize));
        if (!pDim) c.Glow(h * 0.8, h * 0.75, h * 0.45, White, 0.5);
        return c;
    }

    /// <summary>The base of the three stars: a dark arc with three dim slots.</summary>
    private static SpriteCanvas StarBase()
    {
        var c = new SpriteCanvas(340, 130);
        // The outer ellipse is centred on the canvas's bottom edge, so only its upper half shows,
        // and the inner one cuts it to an arc.
        c.Fill(new Ellipse(170, 130, 168, 118).Minus(new Ellipse(170, 140, 120, 70)), ShapeKit.Vertical(Rgb.Hex(0x4A3A70), Night, 10, 130));
        var aSlot = Star(96, true);
        // The slots' corners are whole numbers because Stamp copies pixel by pixel. With 96 wide
        // slots their centres fall at x 80, 170 and 260, even about the middle, and the central
        // one sits 26 pixels higher.
        foreach (var (aX, aY) in new[] { (32, 30), (122, 4), (212, 30) }) Stamp(c, aSlot, aX, aY);
        return c;
    }

    /// <summary>A soft star of rays that turns behind the dialog's stars.</summary>
    private static SpriteCanvas Rays(int pSize, int pRays, Rgb pColour)
    {
        // The star's centre is the sprite's centre and the rays stop at 0.98 of h, so turning it
        // about the middle neither wobbles nor clips a ray. At 300 pixels the rays are 147 long.
        var c = new SpriteCanvas(pSize, pSize);
        var h = pSize / 2.0;
        c.Glow(h, h, h * 0.6, pColour, 0.45);
        c.Fill(Polygon.Star(h, h, h * 0.98, h * 0.18, pRays, -90), pColour, 0.28);
        return c;
    }

    private static SpriteCanvas WoodIcon()
    {
        var c = new SpriteCanvas(56, 56);
        var aBark = Rgb.Hex(0x7A4A2A);
        // Neighbouring logs are 20 to 21 pixels apart with a radius of 11, so they overlap
        // slightly; the upper one comes last and lies on top.
        foreach (var (aX, aY) in new[] { (18.0, 38.0), (38, 38), (28, 20) })
        {
            c.Fill(new Circle(aX, aY, 11), aBark);
            c.Fill(new Circle(aX, aY, 8), Rgb.Hex(0xD8A868));
            c.Fill(ShapeKit.Ring(aX, aY, 4.5, 3), aBark, 0.6);
        }
        return c;
    }

    /// <summary>
    /// Three tones give the bar its form: plain iron for the top face, darker for the front,
    /// darkest for the foot.
    /// </summary>
    private static SpriteCanvas IronIcon()
    {
        var c = new SpriteCanvas(56, 56);
        var aIron = Rgb.Hex(0x8A96A4);
        c.Fill(new Polygon([(6, 40), (14, 26), (50, 26), (50, 40)]), ShapeKit.Mix(aIron, Black, 0.2));
        c.Fill(new Polygon([(10, 26), (18, 14), (46, 14), (50, 26)]), aIron);
        c.Fill(new Rect(4, 40, 52, 46), ShapeKit.Mix(aIron, Black, 0.35));
        c.Glow(26, 18, 12, White, 0.4);
        return c;
    }

    private static SpriteCanvas StoneIcon()
    {
        var c = new SpriteCanvas(56, 56);
        c.Fill(new Polygon([(6, 44), (10, 22), (24, 10), (42, 14), (52, 30), (48, 46)]), Rgb.Hex(0x8C8A84));
        // The lit facet reuses three corners of the outline, so its outer edges coincide with the
        // stone's; only (30, 24) lies inside.
        c.Fill(new Polygon([(10, 22), (24, 10), (42, 14), (30, 24)]), Rgb.Hex(0xB4B2AA));
        c.Fill(new Capsule(22, 32, 34, 38, 1.2), Rgb.Hex(0x5A5852));
        return c;
    }

    private static SpriteCanvas GoldIcon()
    {
        var c = new SpriteCanvas(56, 56);
        // Each coin is finished with its glint before the next starts, so a later coin covers part
        // of an earlier one instead of showing its rim through.
        foreach (var (aX, aY) in new[] { (20.0, 36.0), (36, 36), (28, 22) })
        {
            c.Fill(new Circle(aX, aY, 12), DeepGold);
            c.Fill(new Circle(aX, aY, 9.5), Gold);
            c.Glow(aX - 3, aY - 4, 5, White, 0.5);
        }
        return c;
    }

    /// <summary>
    /// A radius of half the height gives round ends. The face is inset by 4 and its radius shrinks
    /// by 4 too, so the rim stays even: 32 and 28 for a height of 64.
    /// </summary>
    private static SpriteCanvas Plate(int pWidth, int pHeight)
    {
        var c = new SpriteCanvas(pWidth, pHeight);
        c.Fill(new RoundRect(0, 0, pWidth, pHeight, pHeight / 2.0), ShapeKit.Vertical(ShapeKit.Mix(Gold, White, 0.3), DeepGold, 0, pHeight));
        c.Fill(new RoundRect(4, 4, pWidth - 4, pHeight - 4, pHeight / 2.0 - 4), ShapeKit.Vertical(Rgb.Hex(0x6A4CB0), Rgb.Hex(0x2E2058), 4, pHeight - 4));
        c.Glow(pWidth / 2.0, pHeight * 0.3, pWidth * 0.4, White, 0.2);
        return c;
    }

    /// <summary>The trophy panel: a framed field with a gold cup.</summary>
    private static SpriteCanvas TrophyPanel()
    {
        var c = Frame(320, 170, Rgb.Hex(0x33264F), Night, DeepGold, 16);
        c.Glow(160, 80, 90, Gold, 0.3);
        // The ellipse is as wide as the cup's base (130 to 190) and rounds it down to y 98. The
        // stem starts at 96 and runs to 122 under a foot that starts at 120, so the overlaps leave
        // no gap.
        c.Fill(new Union([new Polygon([(118, 30), (202, 30), (190, 86), (130, 86)]), new Ellipse(160, 84, 30, 14)]), Gold);
        c.Fill(ShapeKit.Ring(116, 50, 16, 10).Minus(new Rect(116, 20, 160, 90)), DeepGold);
        c.Fill(ShapeKit.Ring(204, 50, 16, 10).Minus(new Rect(160, 20, 204, 90)), DeepGold);
        c.Fill(new Rect(154, 96, 166, 122), DeepGold);
        c.Fill(new RoundRect(128, 120, 192, 140, 4), ShapeKit.Mix(Walnut, Gold, 0.2));
        c.Glow(140, 46, 16, White, 0.6);
        return c;
    }

    /// <summary>The door panel: a framed field with an arched tower door, the lock's place at its centre.</summary>
    private static SpriteCanvas DoorPanel()
    {
        var c = Frame(420, 220, Rgb.Hex(0x2E2A44), Night, DeepGold, 16);
        var aStone = Rgb.Hex(0x5C5868);
        // A circle centred on the rectangle's top edge, with a radius of half its width, makes the
        // arch. The door repeats this 12 pixels narrower on each side, which leaves the stone
        // surround.
        c.Fill(new Union([new Rect(140, 70, 280, 200), new Circle(210, 70, 70)]), aStone);
        c.Fill(new Union([new Rect(152, 74, 268, 200), new Circle(210, 74, 58)]), ShapeKit.Vertical(Rgb.Hex(0x7A4A2A), Rgb.Hex(0x3E2414), 16, 200));
        // Seams fall at x 180, 209, 238 and 267; Within cuts them to the door's shape where they
        // would cross the arch or its right edge.
        for (var x = 180; x < 268; x += 29) c.Fill(new Rect(x, 20, x + 2, 200).Within(new Union([new Rect(152, 74, 268, 200), new Circle(210, 74, 58)])), Black, 0.35);
        c.Fill(new Rect(152, 100, 268, 108), Rgb.Hex(0x2A2A30));
        c.Fill(new Rect(152, 166, 268, 174), Rgb.Hex(0x2A2A30));
        return c;
    }

    private static SpriteCanvas Lock(bool pOpen)
    {
        var c = new SpriteCanvas(64, 84);
        // Only the ring's upper half is kept. Its thickness, 20 - 13 = 7, is also the width of the
        // legs, so they continue it without a step.
        var aShackle = ShapeKit.Ring(32, 30, 20, 13).Minus(new Rect(0, 30, 64, 84));
        var aLegs = new Union([new Rect(12, 30, 19, 44), new Rect(45, 30, 52, 44)]);
        var aSteel = Rgb.Hex(0xB0B4BC);
        if (pOpen) c.Fill(new Offset(new Union([aShackle, new Rect(45, 30, 52, 44)]), 0, -12), aSteel);
        else c.Fill(new Union([aShackle, aLegs]), aSteel);
        // The body is filled after the shackle and starts at y 42, so it hides the ends of the
        // closed lock's legs, which reach 44.
        c.Fill(new RoundRect(4, 42, 60, 84, 8), ShapeKit.Vertical(ShapeKit.Mix(Gold, White, 0.2), DeepGold, 42, 84));
        c.Fill(new Union([new Circle(32, 58, 6), new Polygon([(29, 60), (35, 60), (37, 74), (27, 74)])]), Walnut);
        return c;
    }

    /// <summary>
    /// The rays reach 62 of the 64 pixels from the centre, so their points stay inside the sprite.
    /// </summary>
    private static SpriteCanvas LockGlow()
    {
        var c = new SpriteCanvas(128, 128);
        c.Glow(64, 64, 64, Rgb.Hex(0xE8DCFF), 0.9, 1.6);
        c.Fill(Polygon.Star(64, 64, 62, 20, 8, -90), Rgb.Hex(0xFFFFFF), 0.35);
        return c;
    }

    /// <summary>
    /// With a rim, the whole pill is filled in its colour and the field is laid 3 pixels inside,
    /// with the radius reduced by 3. A null rim means no inset, and the gradient fills the whole
    /// sprite.
    /// </summary>
    private static SpriteCanvas Bar(int pWidth, int pHeight, Rgb pTop, Rgb pBottom, Rgb? pRim)
    {
        var c = new SpriteCanvas(pWidth, pHeight);
        if (pRim is { } aRim) c.Fill(new RoundRect(0, 0, pWidth, pHeight, pHeight / 2.0), aRim);
        var aInset = pRim is null ? 0 : 3;
        c.Fill(new RoundRect(aInset, aInset, pWidth - aInset, pHeight - aInset, pHeight / 2.0 - aInset), ShapeKit.Vertical(pTop, pBottom, aInset, pHeight - aInset));
        return c;
    }

    private static SpriteCanvas Highlight()
    {
        // The same 316 pixels as the fill bar, so both can be placed at one left edge; the streak
        // stops 6 pixels short of either end, clear of the bar's round ends.
        var c = new SpriteCanvas(316, 10);
        c.Fill(new RoundRect(6, 1, 310, 7, 3), White, 0.45);
        return c;
    }

    private static SpriteCanvas Flash()
    {
        // The canvas exceeds the bar's back by 14 pixels at each side and 11 above and below, room
        // for the faint outer pill; the brighter inner one is as wide as the back, 324.
        var c = new SpriteCanvas(352, 52);
        c.Fill(new RoundRect(4, 4, 348, 48, 22), Rgb.Hex(0xF0E8FF), 0.35);
        c.Fill(new RoundRect(14, 14, 338, 38, 12), White, 0.55);
        return c;
    }

    private static SpriteCanvas StarEssence()
    {
        var c = new SpriteCanvas(32, 32);
        c.Glow(16, 16, 16, Rgb.Hex(0xC8B4FF), 0.8);
        // One pixel below the canvas's middle, which leaves about 6 pixels free both above and
        // below the star.
        c.Fill(Polygon.Star(16, 17, 11, 4.5, 5, -90), Rgb.Hex(0xF4EEFF));
        return c;
    }

    /// <summary>Paints one sprite over another at (x, y), taking its colours and alpha as they are.</summary>
    private static void Stamp(SpriteCanvas pTarget, SpriteCanvas pSource, int pX, int pY)
    {
        // Four bytes a pixel, row by row, in the order red, green, blue, alpha. The colour bytes
        // are used as not multiplied by alpha.
        var aRgba = new byte[pSource.Width * pSource.Height * 4];
        pSource.CopyTo(aRgba, pSource.Width, 0, 0);
        for (var y = 0; y < pSource.Height; y++)
        {
            for (var x = 0; x < pSource.Width; x++)
            {
                var i = (y * pSource.Width + x) * 4;
                // A fully clear pixel would add nothing, so its fill is spared.
                if (aRgba[i + 3] == 0) continue;
                var aColour = new Rgb(aRgba[i] / 255.0, aRgba[i + 1] / 255.0, aRgba[i + 2] / 255.0);
                // A square of one unit at whole coordinates covers exactly one target pixel, and
                // the source alpha becomes the opacity, so soft edges blend with what is already
                // there.
                pTarget.Fill(new Rect(pX + x, pY + y, pX + x + 1, pY + y + 1), aColour, aRgba[i + 3] / 255.0);
            }
        }
    }
}
