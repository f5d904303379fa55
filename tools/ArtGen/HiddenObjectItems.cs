/*
 * Draws small objects from plain shapes in a scene's own materials and light. A caller takes a
 * Kind from the list or by name, makes a Pen for a canvas, an offset, the object's size and a
 * SceneLight, and passes it with a ScenePalette to the Kind's Draw. The drawing methods fill from
 * back to front in coordinates of the bare sprite; the Pen moves each shape by the offset and asks
 * the light for the colour at each point. Nothing here keeps changing state, so the same inputs
 * give the same picture, but the order of fills within a drawing matters.
 */
namespace ArtGen;

/// <summary>
/// The light of one hidden-object scene: a colour every object is tinted with and the side the light falls from, so
/// the objects sit in the painted room. Shades are stepped (1/40) so the sprites pack small.
/// </summary>
internal sealed class SceneLight(Rgb pTint, double pFromX, double pFromY, double pStrength)
{
    /// <summary>
    /// Public because Pen.Shine mixes its highlight from it; Apply multiplies each channel by it,
    /// so a white tint leaves colours as they are.
    /// </summary>
    public Rgb Tint { get; } = pTint;

    /// <summary>The colour at (u, v), fractions of the sprite from its top-left corner.</summary>
    public Rgb Apply(Rgb pColour, double pU, double pV)
    {
        // In bands of a quarter: a painted look, and far fewer distinct colours to pack.
        var aToward = Math.Round(((pU - 0.5) * pFromX + (pV - 0.5) * pFromY) * 8) / 4;
        // The shade is 1 at the sprite's centre. With a light from (-1, 0) and strength 0.2, the
        // left edge gives aToward = 1 and shade 1.2, the right edge -1 and 0.8. A diagonal (-1,
        // -1) reaches 2 in the corner, so its shade swings twice as far.
        var aShade = 1 + pStrength * aToward;
        return new Rgb(Step(pColour.R * Tint.R * aShade), Step(pColour.G * Tint.G * aShade), Step(pColour.B * Tint.B * aShade));
    }

    /// <summary>
    /// Clamped first, because a shade above 1 can push a channel over the top: 0.9 * 1.2 = 1.08
    /// becomes 1. Rounding then leaves 41 levels; 0.51 gives 20.4, so 20 / 40 = 0.5.
    /// </summary>
    private static double Step(double pValue) => Math.Round(Math.Clamp(pValue, 0, 1) * 40) / 40;
}

/// <summary>Paints into a sprite at an offset (the picked copy's rim leaves a margin), lit by the scene's light.</summary>
internal sealed class Pen(SpriteCanvas pCanvas, double pDx, double pDy, double pWidth, double pHeight, SceneLight pLight)
{
    /// <summary>
    /// The canvas point is taken back to the sprite before lighting, so a margin does not shift the
    /// shading: with an offset of 4 and a width of 100, canvas x 54 gives u = 0.5. The fractions
    /// span the whole object, not the single shape, so its parts share one light. Width and height
    /// must be above zero, as they divide.
    /// </summary>
    public void Fill(Shape pShape, Rgb pColour, double pOpacity = 1.0) =>
        pCanvas.Fill(new Offset(pShape, pDx, pDy), (x, y) => pLight.Apply(pColour, (x - pDx) / pWidth, (y - pDy) / pHeight), pOpacity);

    /// <summary>A soft highlight where the light catches the object.</summary>
    public void Shine(double pCx, double pCy, double pRadius, double pOpacity = 0.55) =>
        pCanvas.Glow(pCx + pDx, pCy + pDy, pRadius, ShapeKit.Mix(pLight.Tint, Rgb.Hex(0xFFFFFF), 0.6), pOpacity);
}

/// <summary>The materials of one scene's objects.</summary>
internal sealed record ScenePalette(Rgb Metal, Rgb Gold, Rgb Wood, Rgb Cloth, Rgb Paper, Rgb Glass, Rgb Accent, Rgb Leaf, Rgb Dark);

/// <summary>
/// The hidden objects every scene draws from: each kind with its sprite size, its drawing (in pixels from the sprite's
/// top-left corner, y down) and its display name in English and Russian. Each kind is one closed silhouette (small
/// holes at most), so the traced outline follows what the player sees.
/// </summary>
internal static class HiddenObjectItems
{
    /// <summary>
    /// Width and Height bound the coordinates that Draw uses, and Name is the key Of searches by.
    /// </summary>
    internal sealed record Kind(string Name, int Width, int Height, Action<Pen, ScenePalette> Draw, string English, string Russian);

    /// <summary>
    /// The amount is the share of black mixed in: 0 keeps the colour, 1 gives black. Lighter does
    /// the same with white.
    /// </summary>
    private static Rgb Darker(Rgb pColour, double pAmount = 0.35) => ShapeKit.Mix(pColour, Rgb.Hex(0x000000), pAmount);
    private static Rgb Lighter(Rgb pColour, double pAmount = 0.35) => ShapeKit.Mix(pColour, Rgb.Hex(0xFFFFFF), pAmount);
    private static Polygon Poly(params (double X, double Y)[] pPoints) => new(pPoints);

    /// <summary>
    /// The sizes describe the drawings and do not scale them: the methods use literal pixel
    /// positions, so a changed size needs changed coordinates. Names must stay unique, since Of
    /// returns the first match.
    /// </summary>
    public static readonly IReadOnlyList<Kind> All =
    [
        new("key", 100, 44, Key, "Key", "Ключ"),
        new("coin", 56, 56, Coin, "Coin", "Монета"),
        new("feather", 44, 110, Feather, "Feather", "Перо"),
        new("bottle", 50, 100, Bottle, "Bottle", "Бутылка"),
        new("shell", 80, 70, Shell, "Shell", "Ракушка"),
        new("scroll", 100, 50, Scroll, "Scroll", "Свиток"),
        new("ring", 60, 62, Ring, "Ring", "Кольцо"),
        new("candle", 36, 100, Candle, "Candle", "Свеча"),
        new("goblet", 60, 90, Goblet, "Goblet", "Кубок"),
        new("book", 90, 70, Book, "Book", "Книга"),
        new("apple", 60, 64, Apple, "Apple", "Яблоко"),
        new("fish", 100, 50, Fish, "Fish", "Рыба"),
        new("anchor", 80, 100, Anchor, "Anchor", "Якорь"),
        new("hourglass", 56, 96, Hourglass, "Hourglass", "Песочные часы"),
        new("lantern", 64, 100, Lantern, "Lantern", "Фонарь"),
        new("bell", 70, 84, Bell, "Bell", "Колокольчик"),
        new("mushroom", 70, 70, Mushroom, "Mushroom", "Гриб"),
        new("starfish", 80, 80, Starfish, "Starfish", "Морская звезда"),
        new("pear", 56, 78, Pear, "Pear", "Груша"),
        new("spoon", 100, 34, Spoon, "Spoon", "Ложка"),
        new("horseshoe", 70, 76, Horseshoe, "Horseshoe", "Подкова"),
        new("magnifier", 100, 64, Magnifier, "Magnifier", "Лупа"),
        new("crown", 80, 60, Crown, "Crown", "Корона"),
        new("gem", 60, 56, Gem, "Gem", "Самоцвет"),
        new("flask", 70, 92, Flask, "Flask", "Колба"),
        new("leaf", 60, 90, Leaf, "Leaf", "Лист"),
        new("acorn", 50, 66, Acorn, "Acorn", "Жёлудь"),
        new("compass", 64, 64, Compass, "Compass", "Компас"),
        new("dice", 56, 56, Dice, "Die", "Кубик"),
    ];

    /// <summary>
    /// The match is exact and case-sensitive, and an unknown name throws InvalidOperationException
    /// from First.
    /// </summary>
    public static Kind Of(string pName) => All.First(k => k.Name == pName);

    /// <summary>
    /// The darker ring lies under a smaller one with the same hole, leaving a rim of 4 pixels. The
    /// shaft starts at x 38, inside the ring's edge at 41, and the teeth start inside the shaft, so
    /// the key is one piece.
    /// </summary>
    private static void Key(Pen p, ScenePalette c)
    {
        p.Fill(ShapeKit.Ring(22, 22, 19, 7), Darker(c.Gold, 0.2));
        p.Fill(ShapeKit.Ring(22, 22, 15, 7), c.Gold);
        p.Fill(new Rect(38, 18, 96, 27), c.Gold);
        p.Fill(new Rect(72, 26, 80, 38), c.Gold);
        p.Fill(new Rect(86, 26, 94, 41), c.Gold);
        p.Fill(new Rect(38, 24, 96, 27), Darker(c.Gold, 0.25));
        p.Shine(16, 12, 9);
    }

    /// <summary>
    /// Radius 27 in a 56 pixel sprite keeps 1 pixel free all round; the inner circle leaves a rim
    /// of 5.
    /// </summary>
    private static void Coin(Pen p, ScenePalette c)
    {
        p.Fill(new Circle(28, 28, 27), Darker(c.Gold, 0.3));
        p.Fill(new Circle(28, 28, 22), c.Gold);
        p.Fill(Polygon.Star(28, 28, 13, 6, 5, -90), Darker(c.Gold, 0.18));
        p.Shine(19, 18, 12);
    }

    /// <summary>
    /// Vane and light centre are turned by the same 12 degrees about the same point, so they stay
    /// aligned. The two triangles cut notches from the sides, and the quill is laid over everything
    /// from the foot to near the tip.
    /// </summary>
    private static void Feather(Pen p, ScenePalette c)
    {
        var aVane = Transformed.Turn(new Ellipse(22, 50, 15, 46), 22, 50, 12);
        p.Fill(aVane.Minus(Poly((0, 40), (14, 46), (0, 52))).Minus(Poly((44, 66), (28, 70), (44, 78))), c.Cloth);
        p.Fill(Transformed.Turn(new Ellipse(26, 50, 6, 40), 22, 50, 12), Lighter(c.Cloth, 0.25));
        p.Fill(new Capsule(14, 106, 31, 8, 1.8), Darker(c.Cloth, 0.45));
    }

    private static void Bottle(Pen p, ScenePalette c)
    {
        p.Fill(new Rect(19, 8, 31, 40), c.Glass);
        // The ellipse is as wide as the body (5 to 45) and rises to y 30, so it forms shoulders
        // round the neck, which ends at 40.
        p.Fill(new Union([new RoundRect(5, 40, 45, 99, 10), new Ellipse(25, 42, 20, 12)]), c.Glass);
        p.Fill(new Rect(19, 2, 31, 10), c.Wood);
        // Filled after the cork, so the lip covers the cork's lower end.
        p.Fill(new RoundRect(16, 8, 34, 14, 3), Darker(c.Glass, 0.2));
        p.Fill(new Rect(9, 58, 41, 80), c.Paper);
        p.Fill(new Rect(13, 66, 37, 69), Darker(c.Paper, 0.4));
        p.Shine(14, 52, 8, 0.5);
    }

    private static void Shell(Pen p, ScenePalette c)
    {
        var aPoints = new List<(double X, double Y)> { (40, 66) };
        for (var i = 0; i <= 14; i++)
        {
            var aDeg = 200 + 140.0 * i / 14;
            // Fifteen points 10 degrees apart, from 200 to 340 by way of 270, which is straight up
            // with y down. Radii of 58 and 54 take turns and make the scalloped edge; the first
            // point, (40, 66), closes the fan at its foot.
            aPoints.Add(Geometry.OnCircle(40, 62, i % 2 == 0 ? 58 : 54, aDeg));
        }
        var aFan = new Polygon(aPoints);
        p.Fill(aFan, Lighter(c.Accent, 0.45));
        // Six ribs from 220 to 320 degrees; 0 and 7 are left out because they would lie on the
        // fan's sides. They end at 52, short of the edge's lowest 54, and the ellipse filled next
        // hides where they meet.
        for (var i = 1; i < 7; i++)
        {
            var (aX, aY) = Geometry.OnCircle(40, 62, 52, 200 + 140.0 * i / 7);
            p.Fill(new Capsule(40, 62, aX, aY, 1.6), Darker(Lighter(c.Accent, 0.45), 0.25));
        }
        p.Fill(new Ellipse(40, 62, 12, 7), Lighter(c.Accent, 0.2));
        p.Shine(30, 22, 14, 0.4);
    }

    /// <summary>
    /// The rolls are filled after the sheet and cover its ends by 6 pixels; the ribbon comes last
    /// and crosses the lines of writing.
    /// </summary>
    private static void Scroll(Pen p, ScenePalette c)
    {
        p.Fill(new Rect(14, 9, 86, 41), c.Paper);
        p.Fill(new Rect(22, 17, 70, 19), Darker(c.Paper, 0.3));
        p.Fill(new Rect(22, 25, 64, 27), Darker(c.Paper, 0.3));
        p.Fill(new Rect(22, 33, 74, 35), Darker(c.Paper, 0.3));
        p.Fill(new RoundRect(2, 3, 20, 47, 8), Darker(c.Paper, 0.15));
        p.Fill(new RoundRect(80, 3, 98, 47, 8), Darker(c.Paper, 0.15));
        p.Fill(new Rect(46, 8, 54, 42), c.Accent);
    }

    /// <summary>
    /// The lighter band is narrower on both sides, leaving a dark edge of 4 pixels outside and 2
    /// inside. The stone reaches down to y 25 and the band's top is at 15, so they overlap firmly.
    /// </summary>
    private static void Ring(Pen p, ScenePalette c)
    {
        p.Fill(ShapeKit.Ring(30, 38, 23, 10), Darker(c.Gold, 0.15));
        p.Fill(ShapeKit.Ring(30, 38, 19, 12), c.Gold);
        p.Fill(Polygon.Regular(30, 13, 12, 6, -90), c.Accent);
        p.Fill(Polygon.Regular(30, 13, 6, 6, -90), Lighter(c.Accent, 0.4));
        p.Shine(20, 28, 8);
    }

    /// <summary>
    /// The flame's colours are fixed and take nothing from the palette, though the Pen still tints
    /// them. The wick, y 28 to 34, bridges the flame and the wax so that the outline stays in one
    /// piece.
    /// </summary>
    private static void Candle(Pen p, ScenePalette c)
    {
        p.Fill(new Ellipse(18, 18, 7, 14), Rgb.Hex(0xF6B33C));
        p.Fill(new Ellipse(18, 22, 3.5, 7), Rgb.Hex(0xFFF1B8));
        p.Fill(new Rect(17, 28, 19, 34), c.Dark);
        p.Fill(new Union([new RoundRect(7, 32, 29, 99, 3), new Capsule(10, 34, 10, 50, 3), new Capsule(25, 34, 25, 44, 3)]), Lighter(c.Paper, 0.3));
        p.Fill(new Rect(7, 34, 12, 99), Darker(c.Paper, 0.05));
    }

    /// <summary>
    /// The ellipse rounds the bowl down to y 46, the stem runs from 44 to 76 and the foot begins at
    /// 73, so each part overlaps the next.
    /// </summary>
    private static void Goblet(Pen p, ScenePalette c)
    {
        p.Fill(new Union([Poly((5, 6), (55, 6), (45, 38), (15, 38)), new Ellipse(30, 37, 15, 9)]), c.Metal);
        p.Fill(new Rect(5, 6, 55, 11), Lighter(c.Metal, 0.2));
        p.Fill(new Rect(27, 44, 33, 76), Darker(c.Metal, 0.15));
        p.Fill(new Circle(30, 58, 5), c.Accent);
        p.Fill(new Ellipse(30, 81, 21, 8), Darker(c.Metal, 0.2));
        p.Shine(18, 16, 10);
    }

    /// <summary>
    /// The spine is filled after the pages and covers their left end, so they seem to come out of
    /// the binding.
    /// </summary>
    private static void Book(Pen p, ScenePalette c)
    {
        p.Fill(new RoundRect(4, 6, 86, 66, 4), c.Cloth);
        p.Fill(new Rect(9, 56, 84, 63), c.Paper);
        p.Fill(new Rect(4, 6, 15, 66), Darker(c.Cloth, 0.3));
        p.Fill(new Rect(32, 22, 72, 28), c.Gold);
        p.Fill(new Rect(38, 34, 66, 37), c.Gold);
    }

    /// <summary>
    /// Two circles overlap to leave a dip between them at the top, near y 22, where the stem
    /// starts; the ellipse fills the gap between them at the bottom.
    /// </summary>
    private static void Apple(Pen p, ScenePalette c)
    {
        p.Fill(new Union([new Circle(21, 40, 20), new Circle(39, 40, 20), new Ellipse(30, 46, 27, 17)]), c.Accent);
        p.Fill(new Capsule(30, 20, 33, 5, 2.2), c.Wood);
        p.Fill(Transformed.Turn(new Ellipse(42, 12, 10, 5), 42, 12, -25), c.Leaf);
        p.Shine(18, 32, 10);
    }

    /// <summary>
    /// The tail reaches 8 pixels into the body and is filled first, so the body covers the joint.
    /// The back fin comes after the body, with its lower corners inside it.
    /// </summary>
    private static void Fish(Pen p, ScenePalette c)
    {
        p.Fill(Poly((70, 25), (98, 5), (92, 25), (98, 45)), Darker(c.Metal, 0.15));
        p.Fill(new Ellipse(42, 25, 36, 18), c.Metal);
        p.Fill(Poly((36, 9), (54, 1), (58, 12)), Darker(c.Metal, 0.15));
        p.Fill(new Ellipse(44, 32, 26, 7), Lighter(c.Metal, 0.25));
        p.Fill(new Circle(19, 21, 4), c.Dark);
        p.Fill(new Capsule(30, 12, 30, 36, 1.5), Darker(c.Metal, 0.2));
    }

    /// <summary>
    /// The shape is mirrored about x 40. The ring reaches y 23 and the shaft starts at 20, which
    /// joins them, and a triangle tops each end of the curved arm.
    /// </summary>
    private static void Anchor(Pen p, ScenePalette c)
    {
        var aIron = c.Metal;
        p.Fill(ShapeKit.Ring(40, 12, 11, 5), aIron);
        p.Fill(new Rect(34, 20, 46, 88), aIron);
        p.Fill(new Circle(40, 82, 12), aIron);
        p.Fill(new RoundRect(16, 26, 64, 34, 3), Darker(aIron, 0.15));
        p.Fill(ShapeKit.Strokes(5, (12, 64), (20, 82), (40, 92), (60, 82), (68, 64)), aIron);
        p.Fill(Poly((4, 70), (12, 52), (20, 70)), aIron);
        p.Fill(Poly((60, 70), (68, 52), (76, 70)), aIron);
        p.Shine(34, 40, 8, 0.35);
    }

    private static void Hourglass(Pen p, ScenePalette c)
    {
        // A faint fill over the whole space between the posts closes the gaps beside the waist, so
        // the object keeps one outline instead of two large holes.
        p.Fill(new Rect(9, 10, 47, 86), Lighter(c.Glass, 0.6), 0.3);
        p.Fill(new Union([Poly((9, 10), (47, 10), (31, 48), (25, 48)), Poly((25, 48), (31, 48), (47, 86), (9, 86))]), Lighter(c.Glass, 0.45));
        p.Fill(Poly((14, 86), (42, 86), (34, 68), (22, 68)), Rgb.Hex(0xE0B860));
        p.Fill(Poly((19, 24), (37, 24), (29, 44), (27, 44)), Rgb.Hex(0xE0B860));
        p.Fill(new Rect(4, 10, 9, 86), c.Wood);
        p.Fill(new Rect(47, 10, 52, 86), c.Wood);
        // The caps come last and overlap the posts and glass by 1 pixel, hiding their ends.
        p.Fill(new RoundRect(1, 1, 55, 11, 3), Darker(c.Wood, 0.1));
        p.Fill(new RoundRect(1, 85, 55, 95, 3), Darker(c.Wood, 0.1));
    }

    /// <summary>
    /// The handle is a ring cut off below y 19, and the roof starts at 17, so the two join. The
    /// middle bar is filled after the flame, which then shows on both sides of it.
    /// </summary>
    private static void Lantern(Pen p, ScenePalette c)
    {
        p.Fill(ShapeKit.Ring(32, 17, 13, 8).Minus(new Rect(0, 19, 64, 40)), c.Metal);
        p.Fill(Poly((14, 17), (50, 17), (57, 31), (7, 31)), c.Metal);
        p.Fill(new RoundRect(11, 30, 53, 86, 4), Darker(c.Metal, 0.2));
        p.Fill(new Rect(17, 36, 47, 80), Rgb.Hex(0xF4C760));
        p.Fill(new Ellipse(32, 60, 6, 10), Rgb.Hex(0xFFF3C4));
        p.Fill(new Rect(30, 36, 34, 80), Darker(c.Metal, 0.2));
        p.Fill(new Rect(7, 85, 57, 96), c.Metal);
    }

    /// <summary>
    /// The clapper is filled first; bell and lip cover its upper part, and only y 77 to 82 shows
    /// below. The dome is as wide as the top of the flared part, 13 to 57, so the sides run on
    /// without a step.
    /// </summary>
    private static void Bell(Pen p, ScenePalette c)
    {
        p.Fill(ShapeKit.Ring(35, 8, 7, 3), c.Gold);
        p.Fill(new Circle(35, 76, 6), Darker(c.Gold, 0.3));
        p.Fill(new Union([new Ellipse(35, 34, 22, 22), Poly((13, 34), (57, 34), (66, 70), (4, 70))]), c.Gold);
        p.Fill(new Ellipse(35, 70, 32, 7), Darker(c.Gold, 0.2));
        p.Shine(25, 28, 10);
    }

    /// <summary>
    /// The cap is an ellipse cut flat at y 34; a thin, darker ellipse over the cut shows its
    /// underside and hides the stem's top.
    /// </summary>
    private static void Mushroom(Pen p, ScenePalette c)
    {
        p.Fill(new RoundRect(25, 26, 45, 68, 7), Lighter(c.Paper, 0.2));
        p.Fill(new Ellipse(35, 30, 33, 24).Minus(new Rect(0, 34, 70, 70)), c.Accent);
        p.Fill(new Ellipse(35, 34, 33, 5), Darker(c.Accent, 0.25));
        p.Fill(new Circle(22, 20, 4.5), Lighter(c.Paper, 0.4));
        p.Fill(new Circle(40, 13, 4), Lighter(c.Paper, 0.4));
        p.Fill(new Circle(52, 25, 3.5), Lighter(c.Paper, 0.4));
    }

    private static void Starfish(Pen p, ScenePalette c)
    {
        // The fixed colour has a share of 0.6, so the scene's accent shifts the hue without
        // setting it.
        var aColour = ShapeKit.Mix(c.Accent, Rgb.Hex(0xE87A3A), 0.6);
        p.Fill(Polygon.Star(40, 43, 38, 16, 5, -90), aColour);
        p.Fill(Polygon.Star(40, 43, 22, 9, 5, -90), Lighter(aColour, 0.2));
        // The five directions are the star's own arms, 72 degrees apart from straight up, and 22
        // is the inner star's radius, so each dot sits on one of its tips.
        foreach (var aDeg in new[] { -90.0, -18, 54, 126, 198 })
        {
            var (aX, aY) = Geometry.OnCircle(40, 43, 22, aDeg);
            p.Fill(new Circle(aX, aY, 2.2), Lighter(aColour, 0.5));
        }
    }

    /// <summary>
    /// The four-sided piece starts at the small circle's widest points and ends near the large
    /// one's, giving smooth flanks instead of a waist.
    /// </summary>
    private static void Pear(Pen p, ScenePalette c)
    {
        var aColour = ShapeKit.Mix(c.Leaf, Rgb.Hex(0xD8C040), 0.5);
        p.Fill(new Union([new Circle(28, 54, 23), new Circle(28, 30, 13), Poly((15, 30), (41, 30), (50, 54), (6, 54))]), aColour);
        p.Fill(new Capsule(28, 18, 31, 4, 2), c.Wood);
        p.Shine(19, 44, 10);
    }

    /// <summary>
    /// The bowl covers the handle's end. Its hollow lies 1 pixel lower than the bowl, so the rim is
    /// 6 pixels thick at the top and 4 at the bottom.
    /// </summary>
    private static void Spoon(Pen p, ScenePalette c)
    {
        p.Fill(new Capsule(40, 17, 96, 14, 4.5), c.Metal);
        p.Fill(new Ellipse(22, 17, 20, 14), c.Metal);
        p.Fill(new Ellipse(22, 18, 14, 9), Darker(c.Metal, 0.15));
        p.Shine(16, 12, 7);
    }

    /// <summary>
    /// The legs continue the upper half of the ring: its radii 33 and 15 about x 35 give exactly
    /// their sides, 2 to 20 and 50 to 68. The nail marks are dark dots, not holes, so the outline
    /// stays whole.
    /// </summary>
    private static void Horseshoe(Pen p, ScenePalette c)
    {
        var aShape = new Union([ShapeKit.Ring(35, 36, 33, 15).Minus(new Rect(0, 36, 70, 80)), new Rect(2, 36, 20, 72), new Rect(50, 36, 68, 72)]);
        p.Fill(aShape, c.Metal);
        foreach (var (aX, aY) in new[] { (11.0, 60.0), (11, 44), (16, 22), (35, 10), (54, 22), (59, 44), (59, 60) })
            p.Fill(new Circle(aX, aY, 2.3), c.Dark);
        p.Fill(new Rect(2, 68, 20, 72), Darker(c.Metal, 0.2));
        p.Fill(new Rect(50, 68, 68, 72), Darker(c.Metal, 0.2));
    }

    /// <summary>
    /// The handle starts within the rim's circle and is filled first, so the rim hides the joint.
    /// The glass is a solid fill, which keeps the lens from becoming a hole.
    /// </summary>
    private static void Magnifier(Pen p, ScenePalette c)
    {
        p.Fill(new Capsule(52, 44, 94, 58, 6), c.Wood);
        p.Fill(new Circle(30, 30, 28), c.Gold);
        p.Fill(new Circle(30, 30, 22), Lighter(c.Glass, 0.55));
        p.Shine(22, 22, 12, 0.7);
    }

    /// <summary>
    /// The balls overlap the three points of the crown, and the stones are centred on the band, y
    /// 45 to 56.
    /// </summary>
    private static void Crown(Pen p, ScenePalette c)
    {
        p.Fill(Poly((6, 56), (6, 20), (23, 36), (40, 10), (57, 36), (74, 20), (74, 56)), c.Gold);
        p.Fill(new Rect(6, 45, 74, 56), Darker(c.Gold, 0.2));
        foreach (var (aX, aY) in new[] { (6.0, 18.0), (40, 7), (74, 18) }) p.Fill(new Circle(aX, aY, 4.5), c.Gold);
        p.Fill(new Circle(24, 50, 3.5), c.Accent);
        p.Fill(new Circle(40, 50, 4), Lighter(c.Glass, 0.2));
        p.Fill(new Circle(56, 50, 3.5), c.Accent);
    }

    /// <summary>
    /// The whole outline is filled first, and the facets laid on it share its corners. What they
    /// leave bare, the left side and the upper corners, keeps the plain accent as a tone between
    /// light and dark.
    /// </summary>
    private static void Gem(Pen p, ScenePalette c)
    {
        p.Fill(Poly((14, 4), (46, 4), (58, 18), (30, 54), (2, 18)), c.Accent);
        p.Fill(Poly((14, 4), (46, 4), (40, 18), (20, 18)), Lighter(c.Accent, 0.35));
        p.Fill(Poly((20, 18), (40, 18), (30, 54)), Lighter(c.Accent, 0.15));
        p.Fill(Poly((40, 18), (58, 18), (30, 54)), Darker(c.Accent, 0.2));
        p.Shine(22, 10, 8, 0.6);
    }

    private static void Flask(Pen p, ScenePalette c)
    {
        p.Fill(new Rect(27, 6, 43, 36), Lighter(c.Glass, 0.35));
        p.Fill(new RoundRect(23, 1, 47, 8, 2), Darker(c.Glass, 0.1));
        p.Fill(new Circle(35, 60, 31), Lighter(c.Glass, 0.35));
        // The liquid is a circle cut at y 55, which sets its level surface; radius 27 inside 31
        // leaves a glass wall of 4 pixels.
        p.Fill(new Circle(35, 60, 27).Within(new Rect(0, 55, 70, 92)), ShapeKit.Mix(c.Accent, c.Leaf, 0.5));
        p.Fill(new Circle(28, 70, 3), Lighter(ShapeKit.Mix(c.Accent, c.Leaf, 0.5), 0.4));
        p.Fill(new Circle(41, 64, 2), Lighter(ShapeKit.Mix(c.Accent, c.Leaf, 0.5), 0.4));
        p.Shine(23, 46, 9, 0.6);
    }

    private static void Leaf(Pen p, ScenePalette c)
    {
        p.Fill(new Capsule(30, 82, 28, 88, 2), c.Wood);
        p.Fill(Transformed.Turn(new Ellipse(30, 44, 19, 39), 30, 44, 18), c.Leaf);
        p.Fill(Transformed.Turn(new Capsule(30, 78, 30, 10, 1.6), 30, 44, 18), Lighter(c.Leaf, 0.35));
    }

    /// <summary>
    /// The nut is cut off above y 24 and the cap below 28, so they overlap by 4 pixels, and the
    /// darker strip covers just that seam.
    /// </summary>
    private static void Acorn(Pen p, ScenePalette c)
    {
        p.Fill(new Ellipse(25, 42, 17, 22).Minus(new Rect(0, 0, 50, 24)), ShapeKit.Mix(c.Wood, Rgb.Hex(0xC08840), 0.5));
        p.Fill(new Ellipse(25, 24, 23, 14).Minus(new Rect(0, 28, 50, 66)), Darker(c.Wood, 0.1));
        p.Fill(new Rect(2, 24, 48, 28), Darker(c.Wood, 0.25));
        p.Fill(new Capsule(25, 11, 28, 2, 2.2), c.Wood);
        p.Shine(18, 40, 7, 0.45);
    }

    private static void Compass(Pen p, ScenePalette c)
    {
        p.Fill(new Circle(32, 32, 31), c.Gold);
        p.Fill(new Circle(32, 32, 24), c.Paper);
        // The needle is filled whole in the dark colour, then its upper half again in the accent;
        // the hub goes on last and covers the middle.
        p.Fill(Poly((32, 12), (37, 32), (32, 52), (27, 32)), c.Dark);
        p.Fill(Poly((32, 12), (37, 32), (27, 32)), c.Accent);
        p.Fill(new Circle(32, 32, 3), c.Gold);
        p.Shine(22, 20, 10, 0.45);
    }

    /// <summary>
    /// The pips are the five side of a die, set evenly about the centre: 16 and 40 are both 12
    /// pixels from 28.
    /// </summary>
    private static void Dice(Pen p, ScenePalette c)
    {
        p.Fill(new RoundRect(2, 2, 54, 54, 10), Lighter(c.Paper, 0.35));
        foreach (var (aX, aY) in new[] { (16.0, 16.0), (40, 16), (28, 28), (16, 40), (40, 40) }) p.Fill(new Circle(aX, aY, 4.5), c.Dark);
    }
}
