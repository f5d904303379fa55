/*
 * Paints the art of a card-matching game into one atlas. Draw calls a painter for each picture,
 * gets a finished SpriteCanvas back, and registers it as a sprite and as a set made from that
 * sprite. Card pictures start as silhouette functions of a side length, which PictureOf turns into
 * shadow, outline, fill and sheen; both backs and the face start from CardBlank, and the boards
 * from HudArt.Framed. The painters share only fixed colours and sizes, so they do not depend on
 * each other's order, but within a painter later fills cover earlier ones.
 */
namespace ArtGen;

/// <summary>
/// The memory board's sheet "Minigames/Memory" at one pixel per world unit: 18 card pictures, each its own silhouette
/// in its own colour (so any two differ by shape as well as by colour), two card backs that differ in motif and tone
/// (a blue lattice and a wine-red rosette), the card's face and frame, the additive hover glow, the celebration spark
/// and the board's three backgrounds (30 cards 6 x 5, 24 cards 6 x 4, any other count 4 x 5), drawn at half size and
/// stretched by the board. The manifest "Minigames/Memory.json" has the shape of the board's manifest.
/// </summary>
internal static class MemoryArt
{
    public const string SheetName = "Minigames/Memory";
    public const string ManifestPath = "Minigames/Memory.json";

    /// <summary>
    /// In pixels, a picture centred on a card leaves 14 on each side, (112 - 84) / 2, and a centred
    /// highlight reaches 8 past the card's edge. Many radii and insets below are plain numbers
    /// fitted to these sizes, so a changed size needs them checked too.
    /// </summary>
    public const int Card = 112, Picture = 84, Highlight = 128, Spark = 24;

    /// <summary>The backgrounds' world sizes; drawn at half of them.</summary>
    public static readonly (int Width, int Height)[] Boards = [(784, 660), (784, 536), (536, 660)];

    /// <summary>
    /// The outline and metal colours repeat the values of HudArt's private ones, so a palette
    /// change has to be made in both classes. Outline is also mixed into each motif's colour for
    /// the dark end of its gradient.
    /// </summary>
    private static readonly Rgb Outline = Rgb.Hex(0x1A1008);
    private static readonly Rgb Bronze = Rgb.Hex(0xD9A441);
    private static readonly Rgb BronzeDark = Rgb.Hex(0x7A4E17);
    private static readonly Rgb Gold = Rgb.Hex(0xFFD45C);
    private static readonly Rgb White = Rgb.Hex(0xFFFFFF);

    /// <summary>A silhouette drawn in a square of side s at (0, 0), and its colour.</summary>
    private readonly record struct Motif(string Name, Rgb Colour, Func<double, Shape> Shape);

    /// <summary>
    /// A motif's position becomes its set number and its name becomes part of the sprite name, so
    /// inserting or reordering entries changes which picture a number shows. Shapes are given in
    /// fractions of s, with y growing downwards and -90 degrees pointing up.
    /// </summary>
    private static readonly Motif[] sMotifs =
    [
        new("sun", Rgb.Hex(0xFF8C1A), s => new Union([new Circle(s / 2, s / 2, s * 0.24), Polygon.Star(s / 2, s / 2, s * 0.47, s * 0.3, 12, -90)])),
        new("heart", Rgb.Hex(0xE0314B), Heart),
        new("moon", Rgb.Hex(0x7FD6F5), s => new Circle(s * 0.46, s / 2, s * 0.42).Minus(new Circle(s * 0.66, s * 0.4, s * 0.34))),
        new("star", Rgb.Hex(0xFFD21F), s => Polygon.Star(s / 2, s * 0.53, s * 0.48, s * 0.2, 5, -90)),
        new("leaf", Rgb.Hex(0x3FAE49), s => Transformed.Turn(new Circle(s * 0.22, s / 2, s * 0.5).Within(new Circle(s * 0.78, s / 2, s * 0.5)).Minus(new Rect(s * 0.48, s * 0.2, s * 0.52, s * 0.8)), s / 2, s / 2, -40)),
        new("drop", Rgb.Hex(0x2F7BE0), Drop),
        new("crown", Rgb.Hex(0xC79B2A), Crown),
        new("key", Rgb.Hex(0x9B9BA6), Key),
        new("bolt", Rgb.Hex(0xFFF27A), s => Poly(s, (0.58, 0.04), (0.2, 0.56), (0.46, 0.56), (0.36, 0.96), (0.8, 0.4), (0.54, 0.4), (0.68, 0.04))),
        new("flower", Rgb.Hex(0xF06EB4), Flower),
        new("mushroom", Rgb.Hex(0xD2452B), Mushroom),
        new("tree", Rgb.Hex(0x1F7A4A), s => new Union([Poly(s, (0.5, 0.04), (0.16, 0.46), (0.84, 0.46)), Poly(s, (0.5, 0.26), (0.1, 0.74), (0.9, 0.74)), new Rect(s * 0.42, s * 0.72, s * 0.58, s * 0.96)])),
        new("fish", Rgb.Hex(0x6FD08C), Fish),
        new("bell", Rgb.Hex(0xB07840), Bell),
        new("ring", Rgb.Hex(0xA25BE0), s => ShapeKit.Ring(s / 2, s / 2, s * 0.45, s * 0.25).Minus(new Rect(s * 0.44, 0, s * 0.56, s * 0.3))),
        new("shield", Rgb.Hex(0x5C7CC9), s => Poly(s, (0.12, 0.08), (0.88, 0.08), (0.88, 0.5), (0.5, 0.96), (0.12, 0.5))),
        new("anchor", Rgb.Hex(0x2BB3A6), Anchor),
        new("feather", Rgb.Hex(0x8A7A5C), Feather),
    ];

    public static Atlas Draw()
    {
        var aSheet = new Atlas(SheetName, 1024, 1.0);
        // The world sizes are all even, so halving is exact: 784 x 660 is drawn as 392 x 330. The
        // index in Boards is the number in the set name.
        for (var b = 0; b < Boards.Length; b++) aSheet.AddSet("memory/board/" + b, aSheet.Add("memory_board_" + b, Board(Boards[b].Width / 2, Boards[b].Height / 2)));
        aSheet.AddSet("memory/back/0", aSheet.Add("memory_back_0", LatticeBack()));
        aSheet.AddSet("memory/back/1", aSheet.Add("memory_back_1", RosetteBack()));
        aSheet.AddSet("memory/face", aSheet.Add("memory_face", Face()));
        aSheet.AddSet("memory/highlight", aSheet.Add("memory_highlight", HighlightGlow()));
        aSheet.AddSet("memory/particle", aSheet.Add("memory_particle", SparkGlow()));
        for (var i = 0; i < sMotifs.Length; i++) aSheet.AddSet("memory/picture/" + i, aSheet.Add("memory_picture_" + sMotifs[i].Name, PictureOf(sMotifs[i])));
        return aSheet;
    }

    /// <summary>The count of pictures (the game's deal needs 15 for 30 cards without a repeat).</summary>
    public static int PictureCount => sMotifs.Length;

    // ---------------------------------------------------------------- pictures

    /// <summary>A silhouette with a dark outline, a shadow and a top-lit fill of its colour.</summary>
    private static SpriteCanvas PictureOf(Motif pMotif)
    {
        var aCanvas = new SpriteCanvas(Picture, Picture);
        // The motif gets a square of 76 and lands on pixels 4 to 80. The margin holds the shadow,
        // which drops 2.5 further, and slight overshoots such as the fish's nose.
        const double S = Picture - 8, M = 4;
        var aShape = new Offset(pMotif.Shape(S), M, M);
        // Shrinking about the centre bares the outline: the box edge at 4 moves to 7.8, a rim of
        // 3.8. The rim is not even, because a point only 10 from the centre moves by just 1.
        var aInner = Transformed.Scale(aShape, Picture / 2.0, Picture / 2.0, 0.9);
        aCanvas.Fill(new Offset(aShape, 0, 2.5), Rgb.Hex(0x000000), 0.3);
        aCanvas.Fill(aShape, Outline);
        aCanvas.Fill(aInner, ShapeKit.Vertical(ShapeKit.Mix(pMotif.Colour, White, 0.35), ShapeKit.Mix(pMotif.Colour, Outline, 0.3), M, Picture - M));
        // The sheen is cut from the shrunken shape, not the full one, so it brightens the top 38
        // percent of the fill and leaves the dark rim alone.
        aCanvas.Fill(aInner.Within(new Rect(0, 0, Picture, Picture * 0.38)), White, 0.18);
        return aCanvas;
    }

    /// <summary>
    /// Takes corners as fractions of the side, so a silhouette keeps its proportions at whatever
    /// size is asked for.
    /// </summary>
    private static Polygon Poly(double pSize, params (double X, double Y)[] pPoints) =>
        new(pPoints.Select(p => (p.X * pSize, p.Y * pSize)).ToArray());

    /// <summary>
    /// The triangle starts at 0.42, where the lobes' outer edges are at about 0.074 and 0.926, so
    /// its corners at 0.07 and 0.93 continue the curve almost without a step.
    /// </summary>
    private static Shape Heart(double s) =>
        new Union([new Circle(s * 0.3, s * 0.34, s * 0.24), new Circle(s * 0.7, s * 0.34, s * 0.24), Poly(s, (0.07, 0.42), (0.93, 0.42), (0.5, 0.94))]);

    /// <summary>
    /// At height 0.56 the circle is about 0.31 wide to each side, so the triangle's base corners,
    /// 0.3 out, are hidden inside it.
    /// </summary>
    private static Shape Drop(double s) => new Union([new Circle(s / 2, s * 0.64, s * 0.32), Poly(s, (0.5, 0.02), (0.2, 0.56), (0.8, 0.56))]);

    /// <summary>
    /// Each ball's centre sits 0.04 above its spike; with a radius of 0.07 it still overlaps the
    /// tip and stays joined to it.
    /// </summary>
    private static Shape Crown(double s) =>
        new Union([Poly(s, (0.08, 0.8), (0.08, 0.3), (0.3, 0.55), (0.5, 0.18), (0.7, 0.55), (0.92, 0.3), (0.92, 0.8)),
            new Circle(s * 0.08, s * 0.26, s * 0.07), new Circle(s * 0.5, s * 0.14, s * 0.07), new Circle(s * 0.92, s * 0.26, s * 0.07)]);

    /// <summary>
    /// The bow, shaft and two teeth are upright; the bar turned by 45 degrees thickens the joint
    /// between bow and shaft.
    /// </summary>
    private static Shape Key(double s) =>
        new Union([ShapeKit.Ring(s * 0.3, s * 0.3, s * 0.24, s * 0.1), new Rect(s * 0.44, s * 0.4, s * 0.56, s * 0.96),
            new Rect(s * 0.56, s * 0.72, s * 0.76, s * 0.8), new Rect(s * 0.56, s * 0.86, s * 0.7, s * 0.94),
            Transformed.Turn(new Rect(s * 0.38, s * 0.38, s * 0.62, s * 0.5), s * 0.45, s * 0.45, 45)]);

    private static Shape Flower(double s)
    {
        // The petals' inner edges stop 0.09 from the centre (0.28 - 0.19), so this disc of 0.14
        // closes the hole between them.
        var aPetals = new List<Shape> { new Circle(s / 2, s / 2, s * 0.14) };
        for (var p = 0; p < 5; p++)
        {
            var (aX, aY) = Geometry.OnCircle(s / 2, s / 2, s * 0.28, -90 + p * 72);
            aPetals.Add(new Circle(aX, aY, s * 0.19));
        }
        return new Union(aPetals);
    }

    /// <summary>
    /// The cap is the upper half of a circle; the brim has the same width, 0.06 to 0.94, and
    /// overlaps both cap and stem so that no gap shows.
    /// </summary>
    private static Shape Mushroom(double s) =>
        new Union([new Circle(s / 2, s * 0.5, s * 0.44).Within(new Rect(0, 0, s, s * 0.5)), new Rect(s * 0.06, s * 0.44, s * 0.94, s * 0.54),
            new RoundRect(s * 0.36, s * 0.5, s * 0.64, s * 0.96, s * 0.08)]);

    /// <summary>
    /// Two circles one above the other intersect in a lens, the body. The eye is subtracted after
    /// the union, so it is a real hole through the picture.
    /// </summary>
    private static Shape Fish(double s) =>
        new Union([new Circle(s * 0.42, s * 0.24, s * 0.5).Within(new Circle(s * 0.42, s * 0.76, s * 0.5)), Poly(s, (0.66, 0.5), (0.98, 0.22), (0.98, 0.78))])
            .Minus(new Circle(s * 0.24, s * 0.44, s * 0.05));

    /// <summary>
    /// The dome is 0.2 to 0.8 wide at height 0.4, just like the top of the skirt, and is cut at
    /// 0.42 so the two overlap slightly.
    /// </summary>
    private static Shape Bell(double s) =>
        new Union([new Circle(s / 2, s * 0.4, s * 0.3).Within(new Rect(0, 0, s, s * 0.42)), Poly(s, (0.2, 0.4), (0.8, 0.4), (0.92, 0.8), (0.08, 0.8)),
            new Circle(s / 2, s * 0.86, s * 0.1), new Circle(s / 2, s * 0.08, s * 0.07)]);

    /// <summary>
    /// Clipping the large ring below 0.62 leaves only the curved arms; the two triangles cap their
    /// ends as flukes.
    /// </summary>
    private static Shape Anchor(double s) =>
        new Union([ShapeKit.Ring(s / 2, s * 0.14, s * 0.11, s * 0.05), new Rect(s * 0.45, s * 0.22, s * 0.55, s * 0.9), new Rect(s * 0.26, s * 0.32, s * 0.74, s * 0.4),
            ShapeKit.Ring(s / 2, s * 0.56, s * 0.4, s * 0.3).Within(new Rect(0, s * 0.62, s, s)), Poly(s, (0.02, 0.6), (0.2, 0.6), (0.1, 0.76)), Poly(s, (0.8, 0.6), (0.98, 0.6), (0.9, 0.76))]);

    /// <summary>
    /// The turn comes last so that vane, quill and notch rotate as one. The quill's end lies about
    /// half a side from the centre, so turning keeps it inside the square.
    /// </summary>
    private static Shape Feather(double s) =>
        Transformed.Turn(new Union([new Circle(s * 0.5, s * 0.2, s * 0.6).Within(new Circle(s * 0.5, s * 0.8, s * 0.6)).Within(new Rect(0, 0, s, s * 0.86)),
            new Rect(s * 0.47, s * 0.6, s * 0.53, s * 1.0)]).Minus(Poly(s, (0.26, 0.36), (0.42, 0.44), (0.26, 0.4))), s / 2, s / 2, 35);

    // ---------------------------------------------------------------- backs and face

    /// <summary>Back 0: a deep blue field with a gold diamond lattice inside a bronze rim.</summary>
    private static SpriteCanvas LatticeBack()
    {
        var aCanvas = CardBlank(Rgb.Hex(0x2A4A9E), Rgb.Hex(0x12224F));
        var aField = new RoundRect(12, 12, Card - 12, Card - 12, 8);
        var aLattice = new List<Shape>();
        // Strokes run at 45 degrees and cross the card's full height, so they must start one card
        // width to the left: the one from (-112, 0) ends at the bottom left corner (0, 112).
        for (var d = -Card; d <= Card * 2; d += 20)
        {
            aLattice.Add(ShapeKit.Strokes(1.4, (d, 0), (d + Card, Card)));
            aLattice.Add(ShapeKit.Strokes(1.4, (d, Card), (d + Card, 0)));
        }
        // Joining the strokes first paints the crossings once; separate translucent fills would
        // make them brighter than the lines.
        aCanvas.Fill(new Union(aLattice).Within(aField), Gold, 0.55);
        aCanvas.Fill(Polygon.Regular(Card / 2.0, Card / 2.0, 18, 4, 0), Outline);
        // The gradient's box is the diamond's own: 56 - 14 = 42 for its corner and 28 for its
        // size.
        aCanvas.Fill(Polygon.Regular(Card / 2.0, Card / 2.0, 14, 4, 0), ShapeKit.Diagonal(Gold, BronzeDark, 42, 42, 28));
        return aCanvas;
    }

    /// <summary>Back 1: a wine-red field with a round eight-petalled rosette in pale gold.</summary>
    private static SpriteCanvas RosetteBack()
    {
        var aCanvas = CardBlank(Rgb.Hex(0x9E2A3A), Rgb.Hex(0x4A1020));
        const double C = Card / 2.0;
        aCanvas.Fill(ShapeKit.Ring(C, C, 40, 37), Rgb.Hex(0xF5DDA0), 0.7);
        // Petals reach 33 from the centre (22 + 11), clear of the ring that starts at 37.
        // Neighbours are about 17 apart and 11 in radius, so they overlap, and filling them one by
        // one makes the overlaps denser.
        for (var p = 0; p < 8; p++)
        {
            var (aX, aY) = Geometry.OnCircle(C, C, 22, p * 45);
            aCanvas.Fill(new Circle(aX, aY, 11), Rgb.Hex(0xF5DDA0), 0.6);
        }
        // Petals begin 11 from the centre, so a disc of 12 covers the gap they leave.
        aCanvas.Fill(new Circle(C, C, 12), Outline);
        aCanvas.Fill(new Circle(C, C, 9), ShapeKit.Diagonal(Rgb.Hex(0xFFF0C0), BronzeDark, C - 9, C - 9, 18));
        return aCanvas;
    }

    /// <summary>A card shape: shadow, outline, bronze rim and a field of the two colours (top-left light).</summary>
    private static SpriteCanvas CardBlank(Rgb pLight, Rgb pDark)
    {
        var aCanvas = new SpriteCanvas(Card, Card);
        // The shadow reaches the bottom edge while the card's body ends 3 pixels higher, so the
        // body's middle is at 55, not 56.
        aCanvas.Fill(new RoundRect(2, 4, Card - 2, Card, 14), Rgb.Hex(0x000000), 0.35);
        aCanvas.Fill(new RoundRect(1, 1, Card - 1, Card - 3, 14), Outline);
        aCanvas.Fill(new RoundRect(3, 3, Card - 3, Card - 5, 12), ShapeKit.Diagonal(Bronze, BronzeDark, 0, 0, Card));
        aCanvas.Fill(new RoundRect(9, 9, Card - 9, Card - 11, 8), ShapeKit.Diagonal(pLight, pDark, 9, 9, Card - 18));
        return aCanvas;
    }

    /// <summary>The face under a picture: parchment in a bronze rim.</summary>
    private static SpriteCanvas Face()
    {
        var aCanvas = CardBlank(Rgb.Hex(0xFFF6DC), Rgb.Hex(0xD9C79A));
        // Moved up by one to sit in the middle of the body, which runs from 1 to 109.
        aCanvas.Fill(ShapeKit.Ring(Card / 2.0, Card / 2.0 - 1, 48, 46), BronzeDark, 0.25);
        return aCanvas;
    }

    private static SpriteCanvas HighlightGlow()
    {
        var aCanvas = new SpriteCanvas(Highlight, Highlight);
        // Subtracting the inner rectangle leaves a soft band 8 wide; the bright line then lies
        // inside it, and the faint fill starts where the band ends.
        aCanvas.Fill(new RoundRect(2, 2, Highlight - 2, Highlight - 2, 20).Minus(new RoundRect(10, 10, Highlight - 10, Highlight - 10, 14)), Rgb.Hex(0xFFE9A8), 0.5);
        aCanvas.Fill(new RoundRect(6, 6, Highlight - 6, Highlight - 6, 17).Minus(new RoundRect(9, 9, Highlight - 9, Highlight - 9, 14)), White, 0.9);
        aCanvas.Fill(new RoundRect(10, 10, Highlight - 10, Highlight - 10, 14), Rgb.Hex(0xFFF3C8), 0.16);
        return aCanvas;
    }

    private static SpriteCanvas SparkGlow()
    {
        var aCanvas = new SpriteCanvas(Spark, Spark);
        aCanvas.Glow(Spark / 2.0, Spark / 2.0, Spark / 2.0, White, 1.0, 1.6);
        aCanvas.Fill(Polygon.Star(Spark / 2.0, Spark / 2.0, Spark / 2.0 - 1, 2.5, 4, -90), White, 0.9);
        return aCanvas;
    }

    // ---------------------------------------------------------------- board

    /// <summary>The board's slab at half size: a bronze frame round a dark teal felt with a faint diamond weave.</summary>
    private static SpriteCanvas Board(int pWidth, int pHeight)
    {
        // The frame is shared with the side bar and the dialog, so a change in Framed shows there
        // as well. Drawn at half size, its width of 7 appears as 14 on the board.
        var aCanvas = HudArt.Framed(pWidth, pHeight, 18, 7, Rgb.Hex(0x1E4A4E), Rgb.Hex(0x0E2426));
        var aWeave = new List<Shape>();
        // Starting one height to the left lets the slanted strokes fill the left edge too; the
        // spacing of 16 becomes 32 once stretched.
        for (var d = -pHeight; d <= pWidth + pHeight; d += 16)
        {
            aWeave.Add(ShapeKit.Strokes(0.6, (d, 0), (d + pHeight, pHeight)));
            aWeave.Add(ShapeKit.Strokes(0.6, (d, pHeight), (d + pHeight, 0)));
        }
        aCanvas.Fill(new Union(aWeave).Within(new RoundRect(12, 12, pWidth - 12, pHeight - 12, 10)), White, 0.05);
        return aCanvas;
    }
}
