/*
 * Every glyph is held as a record with a drawing delegate, so building the table draws nothing.
 * FontBuild walks All, runs each delegate on a fresh Sketch, measures the resulting outline and
 * slides it sideways to fit the bearings or the digit advance. Heights therefore count exactly as
 * written, measured up from the baseline, while a design may start at any x, even a negative one.
 * Shapes that several characters share are static methods below the table, passed by name or
 * called from a lambda that adds further strokes.
 */
namespace FontGen;

/// <summary>One character's design: how to draw it and how much room it keeps on each side.</summary>
internal sealed record Design(char Character, Action<Sketch> Draw, int Left, int Right, int FixedAdvance = 0);

/// <summary>
/// The letters, digits and signs of the game's font: a rounded sans drawn with one pen (strokes with round ends) on a
/// grid of 1000 units to the em. The pen's centre runs along the lines given here, so a stroke's outer edge lies half
/// a pen's width beyond them: centre lines at <see cref="Bottom"/> and <see cref="CapTop"/> give outlines from the
/// baseline to the cap height. Round letters overshoot the lines a little, as the eye expects.
/// </summary>
internal static class Designs
{
    /// <summary>Half the pen's width.</summary>
    public const double Pen = 43;

    /// <summary>
    /// These four heights describe finished outlines, not pen centres, and FontBuild passes them on
    /// to the font's facts.
    /// </summary>
    public const int CapHeight = 700;
    public const int XHeight = 520;
    /// <summary>
    /// FontBuild adds 60 to this for the font's own ascender, giving 800, so changing it moves both
    /// the tall letters and the line height.
    /// </summary>
    public const int Ascender = 740;
    /// <summary>
    /// Negative because it lies below the baseline. FontBuild subtracts it, so the line height is
    /// (800 + 200 + 200) / 1000 = 1.2 em.
    /// </summary>
    public const int Descender = -200;

    /// <summary>
    /// A flat stroke centred at y = 43 has its lower edge at 43 - 43 = 0, on the baseline. The
    /// lines derived from Pen follow a change to it, but many literals below (431 in K, 378 in '2')
    /// were worked out for the present values and would no longer meet their strokes exactly.
    /// </summary>
    private const double Bottom = Pen;
    private const double XTop = XHeight - Pen;
    /// <summary>
    /// 700 - 43 = 657. Its midpoint with Bottom is 350, which is why so many capital bowls are
    /// centred at that height.
    /// </summary>
    private const double CapTop = CapHeight - Pen;
    private const double AscTop = Ascender - Pen;
    /// <summary>
    /// -200 + 43 = -157, so a tail ending here has its outer edge at -200.
    /// </summary>
    private const double DescBottom = Descender + Pen;

    // Side bearings by the shape of a glyph's side: a straight stem, a round bowl, an open side, a diagonal, a bar.
    private const int S = 70;
    /// <summary>
    /// Bearings are measured from the outline's outer edge, pen included. Curves and diagonals get
    /// less than stems because their shape already leaves white space beside them.
    /// </summary>
    private const int R = 48;
    private const int O = 40;
    private const int D = 22;
    private const int T = 12;

    /// <summary>Digits share one advance, so counting numbers do not shift.</summary>
    private const int DigitAdvance = 580;

    /// <summary>The advance of the word space (and the no-break space).</summary>
    public const int SpaceAdvance = 260;

    /// <summary>
    /// Filled once, when the type is initialised. Build reads only constants and makes delegates,
    /// so it does not depend on Missing, which is initialised after it.
    /// </summary>
    public static IReadOnlyList<Design> All { get; } = Build();

    /// <summary>The box drawn for a character the font lacks.</summary>
    public static Design Missing { get; } = new('\0', s => s.Poly(0, Bottom, 0, CapTop, 440, CapTop, 440, Bottom, 0, Bottom), S, S);

    /// <summary>
    /// Lists one entry per character. Latin and Cyrillic letters that look alike are different code
    /// points, so each needs its own line even when both pass the same method.
    /// </summary>
    private static List<Design> Build()
    {
        var aList = new List<Design>();
        // Adds a glyph whose advance follows from its drawing. 'H' has stems centred 480 apart, so
        // it is 480 + 2 * 43 = 566 wide and advances 70 + 566 + 70 = 706.
        void G(char pChar, int pLeft, int pRight, Action<Sketch> pDraw) => aList.Add(new Design(pChar, pDraw, pLeft, pRight));
        // The zero bearings are not used: a positive FixedAdvance makes FontBuild centre the
        // outline instead. '0' is the widest digit at about 460 + 86 = 546, which leaves about 17
        // units on each side of 580.
        void Digit(char pChar, Action<Sketch> pDraw) => aList.Add(new Design(pChar, pDraw, 0, 0, DigitAdvance));

        // ---- Latin capitals
        G('A', D, D, A);
        G('B', S, R, B);
        G('C', R, O, C);
        // The arc runs from -90 to 90 degrees, the right half of an ellipse. Its height radius is
        // 657 - 350 = 307, so its ends fall at 657 and 43, exactly where the two bars stop.
        G('D', S, R, s => s.Line(0, Bottom, 0, CapTop).Line(0, CapTop, 220, CapTop).Arc(220, 350, 270, CapTop - 350, -90, 90).Line(220, Bottom, 0, Bottom));
        G('E', S, O, E);
        G('F', S, O, s => s.Line(0, Bottom, 0, CapTop).Line(0, CapTop, 380, CapTop).Line(0, 360, 330, 360));
        G('G', R, R, s => s.Arc(290, 350, 285, 315, 40, 355).Line(390, 310, 575, 310));
        G('H', S, S, H);
        G('I', S, S, s => s.Line(0, Bottom, 0, CapTop));
        // The arc ends at 360 degrees, at (165 + 165, 230) = (330, 230), the foot of the stem. The
        // other end stops at 195 to leave the hook open.
        G('J', O, S, s => s.Line(330, CapTop, 330, 230).Arc(165, 230, 165, 187, 195, 360));
        G('K', S, D, K);
        G('L', S, O, s => s.Line(0, Bottom, 0, CapTop).Line(0, Bottom, 390, Bottom));
        G('M', S, S, M);
        G('N', S, S, s => s.Line(0, Bottom, 0, CapTop).Line(500, Bottom, 500, CapTop).Line(0, CapTop, 500, Bottom));
        G('O', R, R, O_);
        G('P', S, R, P);
        G('Q', R, R, s => { O_(s); s.Line(430, 150, 610, -50); });
        G('R', S, D, R_);
        G('S', R, R, S_);
        G('T', T, T, T_);
        G('U', S, S, s => s.Line(0, CapTop, 0, 250).Line(480, CapTop, 480, 250).Arc(240, 250, 240, 215, 180, 360));
        G('V', D, D, s => s.Poly(0, CapTop, 280, Bottom, 560, CapTop));
        G('W', D, D, s => s.Poly(0, CapTop, 180, Bottom, 380, 560, 580, Bottom, 760, CapTop));
        G('X', D, D, X);
        G('Y', D, D, s => s.Line(0, CapTop, 270, 340).Line(540, CapTop, 270, 340).Line(270, 340, 270, Bottom));
        G('Z', O, O, s => s.Line(0, CapTop, 480, CapTop).Line(480, CapTop, 0, Bottom).Line(0, Bottom, 490, Bottom));

        // ---- Latin small letters
        G('a', R, S, a);
        G('b', S, R, s => s.Line(0, AscTop, 0, Bottom).Ring(205, 260, 205, 225));
        G('c', R, O, c);
        G('d', R, S, s => s.Ring(205, 260, 205, 225).Line(410, AscTop, 410, Bottom));
        G('e', R, O, e);
        G('f', D, D, s => s.Line(120, Bottom, 120, 560).Arc(250, 560, 130, AscTop - 560, 40, 180).Line(0, XTop, 290, XTop));
        // The tail's arc is centred at y = 20 with radius 20 + 157 = 177, so it meets the stem at
        // (410, 20) and its lowest point lands on DescBottom.
        G('g', R, S, s => s.Ring(205, 260, 205, 225).Line(410, XTop, 410, 20).Arc(205, 20, 205, 20 - DescBottom, 200, 360));
        G('h', S, S, s => s.Line(0, AscTop, 0, Bottom).Arc(200, 290, 200, XTop - 290, 0, 180).Line(400, 290, 400, Bottom));
        // The dot reaches down to 655 - 52 = 603, which leaves 83 units clear above the x-height
        // of 520.
        G('i', S, S, s => s.Line(0, XTop, 0, Bottom).Dot(0, 655, 52));
        G('j', D, S, s => s.Line(150, XTop, 150, 20).Arc(30, 20, 120, 20 - DescBottom, 240, 360).Dot(150, 655, 52));
        // The leg starts on the arm: at x = 150 the arm's height is 230 + 247 * 120 / 330, about
        // 320.
        G('k', S, D, s => s.Line(0, AscTop, 0, Bottom).Line(360, XTop, 30, 230).Line(150, 320, 380, Bottom));
        G('l', S, O, s => s.Line(0, AscTop, 0, 150).Arc(100, 150, 100, 150 - Bottom, 180, 290));
        // Two arches of radius 140 side by side: each ends where the next stem begins, at x = 280
        // and x = 560.
        G('m', S, S, s => s.Line(0, XTop, 0, Bottom).Arc(140, 300, 140, XTop - 300, 0, 180).Line(280, 300, 280, Bottom)
            .Arc(420, 300, 140, XTop - 300, 0, 180).Line(560, 300, 560, Bottom));
        G('n', S, S, n);
        G('o', R, R, o);
        G('p', S, R, p);
        G('q', R, S, s => s.Ring(205, 260, 205, 225).Line(410, XTop, 410, DescBottom));
        G('r', S, T, s => s.Line(0, XTop, 0, Bottom).Arc(200, 290, 200, XTop - 290, 70, 180));
        // Both arcs pass through (190, 283), as 384 - 101 = 159 + 124 = 283. Change a centre or a
        // height radius in one and the other must follow, or the spine breaks.
        G('s', R, R, s => s.Arc(190, 384, 165, 101, 25, 270).Arc(190, 159, 180, 124, -155, 90));
        G('t', D, O, s => s.Line(110, 640, 110, 150).Arc(210, 150, 100, 150 - Bottom, 180, 290).Line(0, XTop, 300, XTop));
        G('u', S, S, s => s.Line(0, XTop, 0, 230).Arc(200, 230, 200, 230 - Bottom, 180, 360).Line(400, XTop, 400, Bottom));
        G('v', D, D, s => s.Poly(0, XTop, 230, Bottom, 460, XTop));
        G('w', D, D, s => s.Poly(0, XTop, 160, Bottom, 330, 400, 500, Bottom, 660, XTop));
        G('x', D, D, x);
        G('y', D, D, y);
        G('z', O, O, s => s.Line(0, XTop, 400, XTop).Line(400, XTop, 0, Bottom).Line(0, Bottom, 410, Bottom));

        // ---- Digits (one advance, each centred in it)
        Digit('0', s => s.Ring(0, 350, 230, 315));
        // Centring goes by the whole outline, not the stem. It spans -193 to 43, so it is 236 wide
        // and starts at (580 - 236) / 2 = 172, which puts the stem at about 365, right of the
        // cell's middle at 290.
        Digit('1', s => s.Line(0, CapTop, 0, Bottom).Line(0, CapTop, -150, CapTop - 140));
        // The diagonal starts where the arc ends at -35 degrees: x = 200 * cos 35 = 164 and y =
        // 480 - 177 * sin 35, about 378.
        Digit('2', s => s.Arc(0, 480, 200, CapTop - 480, -35, 160).Line(164, 378, -200, Bottom).Line(-200, Bottom, 215, Bottom));
        Digit('3', Three);
        Digit('4', s => s.Line(130, CapTop, -220, 220).Line(-220, 220, 230, 220).Line(130, CapTop, 130, Bottom));
        // The short stroke ends at (-89, 397), the bowl's point at 115 degrees: 210 * cos 115 =
        // -89 and 225 + 190 * sin 115 = 397.
        Digit('5', s => s.Line(-170, CapTop, 200, CapTop).Line(-170, CapTop, -185, 390).Line(-185, 390, -89, 397).Arc(0, 225, 210, 190, -150, 115));
        Digit('6', s => s.Ring(0, 225, 210, 190).Arc(0, 250, 210, CapTop - 250, 70, 180));
        Digit('7', s => s.Line(-220, CapTop, 220, CapTop).Line(220, CapTop, -80, Bottom));
        // The rings' centre lines come to 383 and 345 at the waist. They are 38 apart, less than
        // the pen's width of 86, so the strokes merge there.
        Digit('8', s => s.Ring(0, 520, 180, CapTop - 520).Ring(0, 190, 210, 155));
        // This is '6' given a half turn about y = 350: heights 225 and 250 become 475 and 450, and
        // angles 70 to 180 become 250 to 360. Keep the two in step.
        Digit('9', s => s.Ring(0, 475, 210, 190).Arc(0, 450, 210, 450 - Bottom, 250, 360));

        // ---- Signs
        G(' ', 0, 0, _ => { });
        // No strokes means no contours, so FontBuild gives this the space advance and ignores the
        // bearings.
        G('\u00A0', 0, 0, _ => { });
        G('!', S, S, s => s.Line(0, CapTop, 0, 230).Dot(0, 50, 50));
        G('"', S, S, s => s.Line(0, CapTop, 0, 520).Line(140, CapTop, 140, 520));
        G('#', D, D, s => s.Line(150, 640, 90, 60).Line(350, 640, 290, 60).Line(20, 460, 440, 460).Line(0, 240, 420, 240));
        G('$', R, R, s => { S_(s); s.Line(250, 770, 250, -70); });
        G('%', R, R, s => s.Ring(110, 530, 100, 127).Ring(470, 170, 100, 127).Line(480, CapTop, 100, Bottom));
        G('&', R, D, s => s.Ring(200, 545, 115, 112).Line(140, 445, 520, Bottom).Line(262, 455, 80, 310)
            .Arc(230, 205, 195, 162, 140, 350).Line(422, 177, 470, 290));
        G('\'', S, S, s => s.Line(0, CapTop, 0, 520));
        G('(', O, D, Paren);
        // The mirror comes after the drawing because it flips the strokes already in the sketch.
        // The bearings are swapped against '(' for the same reason.
        G(')', D, O, s => { Paren(s); s.Mirror(0); });
        // Three strokes cross at (0, 560), 60 degrees apart. Each arm is 120 long, and the slanted
        // ones end at 120 * cos 30 = 104 across and 120 * sin 30 = 60 up or down.
        G('*', D, D, s => s.Line(0, 680, 0, 440).Line(-104, 620, 104, 500).Line(-104, 500, 104, 620));
        G('+', O, O, s => s.Line(0, 300, 400, 300).Line(200, 100, 200, 500));
        G(',', D, D, s => Comma(s, 0, 50));
        G('-', O, O, s => s.Line(0, 280, 230, 280));
        G('.', S, S, s => s.Dot(0, 50, 50));
        G('/', D, D, s => s.Line(0, -100, 330, 760));
        G(':', S, S, s => s.Dot(0, 50, 50).Dot(0, 430, 50));
        G(';', D, S, s => { Comma(s, 0, 50); s.Dot(0, 430, 50); });
        G('<', O, O, s => s.Poly(380, 530, 0, 300, 380, 70));
        G('=', O, O, s => s.Line(0, 200, 400, 200).Line(0, 400, 400, 400));
        G('>', O, O, s => s.Poly(0, 530, 380, 300, 0, 70));
        // The hook ends at -50 degrees, at 190 + 180 * cos 50 = 306 and 510 - 147 * sin 50 = 397,
        // where the slanting stroke takes over.
        G('?', O, O, s => s.Arc(190, 510, 180, CapTop - 510, -50, 165).Line(306, 397, 190, 300).Line(190, 300, 190, 230).Dot(190, 50, 50));
        // The small arc leads from the stem's foot at (440, 300) round to (640, 300), which is
        // also where the large outer arc begins.
        G('@', R, R, s => s.Ring(300, 300, 140, 160).Line(440, 470, 440, 300).Arc(540, 300, 100, 120, 180, 360).Arc(300, 300, 340, 380, 0, 310));
        G('[', S, O, s => s.Poly(170, 740, 0, 740, 0, -100, 170, -100));
        G('\\', D, D, s => s.Line(0, 760, 330, -100));
        G(']', O, S, s => s.Poly(0, 740, 170, 740, 170, -100, 0, -100));
        G('^', D, D, s => s.Poly(0, 400, 200, CapTop, 400, 400));
        G('_', T, T, s => s.Line(0, -110, 480, -110));
        G('`', D, D, s => s.Line(0, 730, 110, 610));
        G('{', O, O, Brace);
        G('|', S, S, s => s.Line(0, 760, 0, -120));
        G('}', O, O, s => { Brace(s); s.Mirror(0); });
        // The hump ends and the dip begins at x = 110 + 110 = 330 - 110 = 220, so the wave is
        // unbroken.
        G('~', O, O, s => s.Arc(110, 270, 110, 90, 0, 180).Arc(330, 270, 110, 90, 180, 360));
        G('«', D, D, s => s.Poly(190, 450, 30, 270, 190, 90).Poly(390, 450, 230, 270, 390, 90));
        G('»', D, D, s => s.Poly(0, 450, 160, 270, 0, 90).Poly(200, 450, 360, 270, 200, 90));
        G('–', T, T, s => s.Line(0, 280, 440, 280));
        G('—', T, T, s => s.Line(0, 280, 900, 280));
        G('…', S, S, s => s.Dot(0, 50, 50).Dot(290, 50, 50).Dot(580, 50, 50));
        G('‘', D, D, s => Quote(s, 0, true));
        G('’', D, D, s => Quote(s, 0, false));
        G('“', D, D, s => { Quote(s, 0, true); Quote(s, 170, true); });
        G('”', D, D, s => { Quote(s, 0, false); Quote(s, 170, false); });
        G('•', O, O, s => s.Dot(0, 300, 110));
        G('№', S, O, s => s.Line(0, Bottom, 0, CapTop).Line(480, Bottom, 480, CapTop).Line(0, CapTop, 480, Bottom)
            .Ring(650, 510, 85, 105).Line(560, 320, 740, 320));
        G('°', O, O, s => s.Ring(0, 590, 90, 90));
        G('×', O, O, s => s.Line(0, 110, 360, 470).Line(0, 470, 360, 110));

        // ---- Cyrillic capitals
        G('А', D, D, A);
        G('Б', S, R, s => s.Line(0, Bottom, 0, CapTop).Line(0, CapTop, 420, CapTop).Line(0, 390, 250, 390).Arc(250, (390 + Bottom) / 2, 175, (390 - Bottom) / 2, -90, 90).Line(250, Bottom, 0, Bottom));
        // Passes the same method as the Latin letter, so an edit to B changes both characters. The
        // same holds for the other shared shapes.
        G('В', S, R, B);
        G('Г', S, O, s => s.Line(0, Bottom, 0, CapTop).Line(0, CapTop, 380, CapTop));
        G('Д', D, D, s => De(s, CapTop, 470, 150));
        G('Е', S, O, E);
        G('Ж', D, D, s => Zhe(s, CapTop, 320, 360));
        G('З', R, R, Three);
        G('И', S, S, s => I_(s, CapTop, 500));
        // The breve sits over the middle of the letter, 500 / 2 = 250. Its lowest edge is 880 - 85
        // - 36 = 759, which clears the cap height by 59.
        G('Й', S, S, s => { I_(s, CapTop, 500); Breve(s, 250, 880); });
        G('К', S, D, K);
        G('Л', D, S, s => s.Line(500, Bottom, 500, CapTop).Line(120, CapTop, 500, CapTop).Line(120, CapTop, 10, Bottom));
        G('М', S, S, M);
        G('Н', S, S, H);
        G('О', R, R, O_);
        G('П', S, S, s => Pe(s, CapTop, 480));
        G('Р', S, R, P);
        G('С', R, O, C);
        G('Т', T, T, T_);
        // The short arm stops on the long stroke: at y = 300 that stroke is at x = 180 + 360 * 257
        // / 614, about 331.
        G('У', D, D, s => s.Line(540, CapTop, 180, Bottom).Line(0, CapTop, 331, 300).Line(180, Bottom, 70, Bottom));
        G('Ф', R, R, s => s.Line(320, CapTop, 320, Bottom).Ring(320, 370, 290, 210));
        G('Х', D, D, X);
        G('Ц', S, D, s => Tse(s, CapTop, 460, 140));
        G('Ч', S, S, s => Che(s, CapTop, 420, 460, 150));
        G('Ш', S, S, s => Sha(s, CapTop, 330));
        // 660 is the last stem of Sha, twice the gap of 330. If the gap changes, the foot and tail
        // must move with it; the small letter pairs 580 with 290 in the same way.
        G('Щ', S, D, s => { Sha(s, CapTop, 330); s.Line(660, Bottom, 740, Bottom).Line(740, Bottom, 740, -140); });
        G('Ъ', T, R, s => { SoftSign(s, CapTop, 390, 240, 180); s.Line(-130, CapTop, 0, CapTop); });
        G('Ы', S, S, s => { SoftSign(s, CapTop, 390, 240, 180); s.Line(600, Bottom, 600, CapTop); });
        G('Ь', S, R, s => SoftSign(s, CapTop, 390, 240, 180));
        G('Э', R, R, s => s.Arc(290, 350, 285, 315, -138, 138).Line(140, 350, 575, 350));
        G('Ю', S, R, s => s.Line(0, Bottom, 0, CapTop).Line(0, 350, 170, 350).Ring(440, 350, 270, 315));
        // Flipping R about x = 0 leaves it at negative x, which the later shift puts right. The
        // stem is now on the right, so the bearings are swapped too.
        G('Я', D, S, s => { R_(s); s.Mirror(0); });
        G('Ё', S, O, s => { E(s); s.Dot(120, 830, 48).Dot(300, 830, 48); });

        // ---- Cyrillic small letters
        G('а', R, S, a);
        // The left side rises from the ring's leftmost point (0, 260) to (0, 520), where the upper
        // arc begins at 180 degrees and climbs to AscTop.
        G('б', R, R, s => s.Ring(215, 260, 215, 225).Line(0, 260, 0, 520).Arc(215, 520, 215, AscTop - 520, 60, 180));
        G('в', S, R, s => s.Line(0, Bottom, 0, XTop).Line(0, XTop, 190, XTop).Arc(190, (XTop + 270) / 2, 120, (XTop - 270) / 2, -90, 90)
            .Line(190, 270, 0, 270).Line(0, 270, 210, 270).Arc(210, (270 + Bottom) / 2, 130, (270 - Bottom) / 2, -90, 90).Line(210, Bottom, 0, Bottom));
        G('г', S, O, s => s.Line(0, Bottom, 0, XTop).Line(0, XTop, 300, XTop));
        G('д', D, D, s => De(s, XTop, 370, 120));
        G('е', R, O, e);
        G('ж', D, D, s => Zhe(s, XTop, 270, 260));
        G('з', R, R, s => s.Arc(190, 384, 160, 101, -90, 155).Arc(190, 159, 180, 124, -150, 90));
        G('и', S, S, s => I_(s, XTop, 400));
        G('й', S, S, s => { I_(s, XTop, 400); Breve(s, 200, 690); });
        G('к', S, D, s => s.Line(0, Bottom, 0, XTop).Line(340, XTop, 30, 250).Line(140, 330, 370, Bottom));
        G('л', D, S, s => s.Line(400, Bottom, 400, XTop).Line(110, XTop, 400, XTop).Line(110, XTop, 0, Bottom));
        G('м', S, S, s => s.Line(0, Bottom, 0, XTop).Line(500, Bottom, 500, XTop).Poly(0, XTop, 250, 140, 500, XTop));
        G('н', S, S, s => s.Line(0, Bottom, 0, XTop).Line(400, Bottom, 400, XTop).Line(0, 270, 400, 270));
        G('о', R, R, o);
        G('п', S, S, s => Pe(s, XTop, 400));
        G('р', S, R, p);
        G('с', R, O, c);
        G('т', T, T, s => s.Line(0, XTop, 420, XTop).Line(210, XTop, 210, Bottom));
        G('у', D, D, y);
        G('ф', R, R, s => s.Line(260, AscTop, 260, DescBottom).Ring(260, 260, 240, 225));
        G('х', D, D, x);
        G('ц', S, D, s => Tse(s, XTop, 380, 130));
        G('ч', S, S, s => Che(s, XTop, 360, 310, 120));
        G('ш', S, S, s => Sha(s, XTop, 290));
        G('щ', S, D, s => { Sha(s, XTop, 290); s.Line(580, Bottom, 650, Bottom).Line(650, Bottom, 650, -130); });
        G('ъ', T, R, s => { SoftSign(s, XTop, 290, 200, 165); s.Line(-120, XTop, 0, XTop); });
        G('ы', S, S, s => { SoftSign(s, XTop, 290, 200, 165); s.Line(520, Bottom, 520, XTop); });
        G('ь', S, R, s => SoftSign(s, XTop, 290, 200, 165));
        G('э', R, R, s => s.Arc(215, 260, 210, 225, -135, 135).Line(100, 260, 425, 260));
        G('ю', S, R, s => s.Line(0, Bottom, 0, XTop).Line(0, 260, 130, 260).Ring(345, 260, 215, 225));
        // Drawn leftwards from a stem at x = 0, so the bowl and leg have negative x. The arc from
        // 90 to 270 degrees is the left half of its ellipse.
        G('я', D, S, s => s.Line(0, XTop, 0, Bottom).Line(0, XTop, -170, XTop).Arc(-170, (XTop + 250) / 2, 140, (XTop - 250) / 2, 90, 270)
            .Line(-170, 250, 0, 250).Line(-170, 250, -370, Bottom));
        G('ё', R, O, s => { e(s); s.Dot(135, 650, 48).Dot(295, 650, 48); });

        return aList;
    }

    // ---- Shapes shared by several characters

    private static void A(Sketch s)
    {
        // The crossbar's ends are computed so that they lie on the legs. At height 240 the left
        // leg is at 280 * (240 - 43) / (657 - 43), about 90, and the right end mirrors it at about
        // 470.
        s.Line(0, Bottom, 280, CapTop).Line(280, CapTop, 560, Bottom);
        var aBar = 240.0;
        var aX = 280 * (aBar - Bottom) / (CapTop - Bottom);
        s.Line(aX, aBar, 560 - aX, aBar);
    }

    private static void B(Sketch s)
    {
        // The height both bowls share. Each arc takes the midpoint of its two bars as centre and
        // half their distance as radius: the upper one has centre 514.5 and radius 142.5, so it
        // ends at 657 and 372.
        const double aMiddle = 372;
        s.Line(0, Bottom, 0, CapTop)
            .Line(0, CapTop, 230, CapTop).Arc(230, (CapTop + aMiddle) / 2, 150, (CapTop - aMiddle) / 2, -90, 90).Line(230, aMiddle, 0, aMiddle)
            .Line(0, aMiddle, 260, aMiddle).Arc(260, (aMiddle + Bottom) / 2, 165, (aMiddle - Bottom) / 2, -90, 90).Line(260, Bottom, 0, Bottom);
    }

    /// <summary>
    /// The gap is even above and below the middle, since 318 = 360 - 42.
    /// </summary>
    private static void C(Sketch s) => s.Arc(290, 350, 285, 315, 42, 318);

    private static void E(Sketch s) => s.Line(0, Bottom, 0, CapTop).Line(0, CapTop, 390, CapTop).Line(0, 360, 350, 360).Line(0, Bottom, 400, Bottom);

    private static void H(Sketch s) => s.Line(0, Bottom, 0, CapTop).Line(480, Bottom, 480, CapTop).Line(0, 360, 480, 360);

    /// <summary>
    /// The leg starts on the arm, whose height at x = 190 is 300 + 357 * 150 / 410, about 431.
    /// </summary>
    private static void K(Sketch s) => s.Line(0, Bottom, 0, CapTop).Line(450, CapTop, 40, 300).Line(190, 431, 470, Bottom);

    private static void M(Sketch s) => s.Line(0, Bottom, 0, CapTop).Line(620, Bottom, 620, CapTop).Line(0, CapTop, 310, 170).Line(310, 170, 620, CapTop);

    /// <summary>
    /// Spans 350 - 315 = 35 to 350 + 315 = 665, overshooting the flat centre lines at 43 and 657 by
    /// 8 each.
    /// </summary>
    private static void O_(Sketch s) => s.Ring(330, 350, 300, 315);

    private static void P(Sketch s) =>
        s.Line(0, Bottom, 0, CapTop).Line(0, CapTop, 230, CapTop).Arc(230, (CapTop + 310) / 2, 165, (CapTop - 310) / 2, -90, 90).Line(230, 310, 0, 310);

    /// <summary>
    /// The leg hangs from the bowl's lower bar at y = 310 in P, so moving that bar means moving the
    /// leg's start.
    /// </summary>
    private static void R_(Sketch s)
    {
        P(s);
        s.Line(250, 310, 450, Bottom);
    }

    /// <summary>
    /// The arcs join at (250, 363): 513 - 150 = 199 + 164. The lower one is wider, 225 against 205,
    /// which gives the letter a broader foot.
    /// </summary>
    private static void S_(Sketch s) => s.Arc(250, 513, 205, 150, 25, 270).Arc(250, 199, 225, 164, -155, 90);

    private static void T_(Sketch s) => s.Line(0, CapTop, 540, CapTop).Line(270, CapTop, 270, Bottom);

    private static void X(Sketch s) => s.Line(0, CapTop, 520, Bottom).Line(520, CapTop, 0, Bottom);

    /// <summary>
    /// Serves both the digit and the Cyrillic capital. The two bowls meet at (0, 363), as 510 - 147
    /// = 199 + 164.
    /// </summary>
    private static void Three(Sketch s) => s.Arc(0, 510, 190, CapTop - 510, -90, 150).Arc(0, 199, 210, 164, -150, 90);

    private static void a(Sketch s) => s.Ring(205, 260, 205, 225).Line(410, XTop, 410, Bottom);

    private static void c(Sketch s) => s.Arc(210, 260, 210, 225, 45, 315);

    /// <summary>
    /// The bar ends at (430, 260), the arc's starting point at 0 degrees. The arc stops at 322 to
    /// leave the mouth open below the bar.
    /// </summary>
    private static void e(Sketch s) => s.Arc(215, 260, 215, 225, 0, 322).Line(0, 260, 430, 260);

    /// <summary>
    /// The arch springs from the left stem at (0, 290), peaks at XTop and comes down at (400, 290),
    /// where the right stem starts.
    /// </summary>
    private static void n(Sketch s) => s.Line(0, XTop, 0, Bottom).Arc(200, 290, 200, XTop - 290, 0, 180).Line(400, 290, 400, Bottom);

    private static void o(Sketch s) => s.Ring(215, 260, 215, 225);

    private static void p(Sketch s) => s.Line(0, XTop, 0, DescBottom).Ring(205, 260, 205, 225);

    private static void x(Sketch s) => s.Line(0, XTop, 440, Bottom).Line(440, XTop, 0, Bottom);

    /// <summary>
    /// The short stroke joins the long one at the baseline: at y = 43 the long one is at x = 140 +
    /// 320 * 200 / 634, about 241.
    /// </summary>
    private static void y(Sketch s) => s.Line(460, XTop, 140, DescBottom).Line(0, XTop, 241, Bottom);

    private static void Paren(Sketch s) => s.Arc(280, 310, 220, 460, 125, 235);

    /// <summary>
    /// The points are symmetric about y = 320, the height of the tip: 750 and -110 both lie 430
    /// away.
    /// </summary>
    private static void Brace(Sketch s) => s.Poly(170, 750, 90, 700, 90, 420, 0, 320, 90, 220, 90, -60, 170, -110);

    /// <summary>A comma: a dot with a tail going down to the left.</summary>
    private static void Comma(Sketch s, double pX, double pY)
    {
        s.Dot(pX, pY, 50);
        // Half is state of the sketch that later strokes use, so the thinner pen is put back at
        // the end. Any strokes a caller adds after the comma then keep the normal width.
        var aHalf = s.Half;
        s.Half = 34;
        s.Line(pX + 28, pY - 8, pX - 30, pY - 160);
        s.Half = aHalf;
    }

    /// <summary>A single quote: a comma high up (closing), or one turned upside down (opening).</summary>
    private static void Quote(Sketch s, double pX, bool pOpening)
    {
        var aHalf = s.Half;
        if (pOpening)
        {
            // The opening form is the closing one given a half turn about (37, 610): the dot (40,
            // 665) goes to (34, 555), and the tail's end (0, 495) to (74, 725).
            s.Dot(pX + 34, 555, 54);
            s.Half = 36;
            s.Line(pX + 6, 565, pX + 74, 725);
        }
        else
        {
            s.Dot(pX + 40, 665, 54);
            s.Half = 36;
            s.Line(pX + 68, 655, pX, 495);
        }
        s.Half = aHalf;
    }

    /// <summary>The breve of Й and й: a small cup centred at x, its middle at y.</summary>
    private static void Breve(Sketch s, double pX, double pY)
    {
        var aHalf = s.Half;
        s.Half = 36;
        s.Arc(pX, pY, 120, 85, 190, 350);
        s.Half = aHalf;
    }

    /// <summary>
    /// The baseline bar runs past the body on both sides, and its ends carry feet down to -140.
    /// pInner is where the slanting left side meets the top bar.
    /// </summary>
    private static void De(Sketch s, double pTop, double pRight, double pInner) =>
        s.Line(-40, Bottom, pRight + 80, Bottom).Line(-40, Bottom, -40, -140).Line(pRight + 80, Bottom, pRight + 80, -140)
            .Line(pRight, pTop, pRight, Bottom).Line(pInner, pTop, pRight, pTop).Line(pInner, pTop, 20, Bottom);

    /// <summary>
    /// All arms are offsets from pStem, so the letter is symmetric about it. The legs reach 320 out
    /// and the upper arms 300, which makes the foot slightly wider.
    /// </summary>
    private static void Zhe(Sketch s, double pTop, double pStem, double pMiddle) =>
        s.Line(pStem, Bottom, pStem, pTop).Line(pStem - 110, pMiddle, pStem + 110, pMiddle)
            .Line(pStem - 110, pMiddle, pStem - 300, pTop).Line(pStem + 110, pMiddle, pStem + 300, pTop)
            .Line(pStem - 110, pMiddle, pStem - 320, Bottom).Line(pStem + 110, pMiddle, pStem + 320, Bottom);

    /// <summary>
    /// The diagonal rises from bottom left to top right, the opposite of the one in N.
    /// </summary>
    private static void I_(Sketch s, double pTop, double pWidth) => s.Line(0, Bottom, 0, pTop).Line(pWidth, Bottom, pWidth, pTop).Line(0, Bottom, pWidth, pTop);

    private static void Pe(Sketch s, double pTop, double pWidth) => s.Line(0, Bottom, 0, pTop).Line(pWidth, Bottom, pWidth, pTop).Line(0, pTop, pWidth, pTop);

    /// <summary>
    /// pTail is a positive depth below the baseline and is negated here.
    /// </summary>
    private static void Tse(Sketch s, double pTop, double pWidth, double pTail) =>
        s.Line(0, Bottom, 0, pTop).Line(pWidth, Bottom, pWidth, pTop).Line(0, Bottom, pWidth + 80, Bottom).Line(pWidth + 80, Bottom, pWidth + 80, -pTail);

    /// <summary>
    /// The quarter arc leaves the left stem at (0, pJoin) and reaches the right one at pJoin -
    /// pDepth; for the capital that is 460 - 150 = 310.
    /// </summary>
    private static void Che(Sketch s, double pTop, double pWidth, double pJoin, double pDepth) =>
        s.Line(0, pTop, 0, pJoin).Arc(pWidth, pJoin, pWidth, pDepth, 180, 270).Line(pWidth, pTop, pWidth, Bottom);

    private static void Sha(Sketch s, double pTop, double pGap) =>
        s.Line(0, Bottom, 0, pTop).Line(pGap, Bottom, pGap, pTop).Line(2 * pGap, Bottom, 2 * pGap, pTop).Line(0, Bottom, 2 * pGap, Bottom);

    /// <summary>The soft sign: a stem with a bowl at its foot, the bowl's top at <paramref name="pBowlTop"/>.</summary>
    private static void SoftSign(Sketch s, double pTop, double pBowlTop, double pReach, double pRx) =>
        s.Line(0, Bottom, 0, pTop).Line(0, pBowlTop, pReach, pBowlTop)
            .Arc(pReach, (pBowlTop + Bottom) / 2, pRx, (pBowlTop - Bottom) / 2, -90, 90).Line(pReach, Bottom, 0, Bottom);
}
