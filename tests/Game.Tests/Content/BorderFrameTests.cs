/*
 * Builds the border round a playing area in memory and checks the picture pixel by pixel for gaps,
 * reach and repetition. OpenSquares turns a layout's text rows into a grid of open squares;
 * Compose chooses a piece for a blocked square from its open neighbours, and Draw blends the
 * sprite into a Frame. The order in Compose matters, because single pieces, extra pieces and
 * corner stones each lie over what was drawn before. The colour test needs no Frame: it averages
 * sprites straight from the sheet. Within this class the tests share only constant tables.
 */
using Xunit;

namespace Game.Tests.Content;

/// <summary>
/// The border sets as the board wears them: the pieces laid on the blocked squares round a playing area and the corner
/// stones at its outer corners, 46 units beyond the corner squares' edges and at 1.25 times their size, composed here
/// from the committed sheet at one unit per pixel.
/// </summary>
public sealed class BorderFrameTests
{
    /// <summary>
    /// Positions are Margin plus index times Square, so column 4 starts at x = 100 + 4 * 56 = 324.
    /// </summary>
    private const int Square = 56;
    private const int Margin = 100;
    /// <summary>
    /// Counted from the corner square's edge, so Compose adds half a square to it: 28 + 46 = 74
    /// from the square's centre.
    /// </summary>
    private const double StoneOffset = 46;
    private const double StoneScale = 1.25;

    /// <summary>Piece, extra piece and half turn of a blocked square by its open sides (up, down, left, right).</summary>
    private static readonly Dictionary<string, (int Piece, int Extra, bool Turned)> sPieces = new()
    {
        ["R"] = (0, -1, false), ["L"] = (0, -1, true), ["LR"] = (0, 7, false), ["D"] = (6, -1, false),
        ["DR"] = (2, -1, false), ["DL"] = (3, -1, false), ["DLR"] = (11, -1, false), ["U"] = (1, -1, false),
        ["UR"] = (5, -1, false), ["UL"] = (4, -1, false), ["ULR"] = (10, -1, false), ["UD"] = (1, 6, false),
        ["UDR"] = (8, -1, false), ["UDL"] = (9, -1, false), ["UDLR"] = (13, -1, false),
    };

    /// <summary>Playing areas ('.' open, anything else blocked; rows 0 to 13, columns 0 to 18).</summary>
    public static readonly Dictionary<string, string[]> Layouts = new()
    {
        ["rectangle"] =
        [
            "", "", "", "    ...........", "    ...........", "    ...........", "    ...........", "    ...........",
            "    ...........", "    ...........", "    ...........",
        ],
        // Steps of one square on every side.
        ["diamond"] =
        [
            "", "", "       .....", "      .......", "     .........", "    ...........", "   .............", "   .............",
            "    ...........", "     .........", "      .......", "       .....",
        ],
        // A blocked square cut into the left side, a bay in the bottom edge, a pillar and a block inside.
        ["notch and bay"] =
        [
            "", "", "", "    ...........", "    ...........", "    ...#.......", "    ...........", "    .....##....",
            "    .....##....", "     ..........", "    ...........", "    .....###...",
        ],
    };

    /// <summary>
    /// Pairs each layout with styles 0, 1 and 2, which gives nine cases for three layouts; a layout
    /// added to the dictionary is tested without further changes.
    /// </summary>
    public static TheoryData<string, int> LayoutsAndStyles()
    {
        var aData = new TheoryData<string, int>();
        foreach (var aLayout in Layouts.Keys)
        {
            for (var aStyle = 0; aStyle < 3; aStyle++) aData.Add(aLayout, aStyle);
        }
        return aData;
    }

    [Theory]
    [MemberData(nameof(LayoutsAndStyles))]
    public void The_walls_and_corner_stones_close_the_whole_band_46_units_round_the_playing_area(string pLayout, int pStyle)
    {
        var aOpen = OpenSquares(Layouts[pLayout]);
        var aFrame = Compose(aOpen, pStyle);
        // The counter is built once from running sums, so asking about a 91 by 91 box for each
        // pixel costs four lookups instead of 8281.
        var aNear = OpenCounts(aOpen, aFrame.Width, aFrame.Height);
        // Pixels within 45 of an open square's pixel along both x and y (the way the corner stones are set out).
        var aHoles = new List<(int X, int Y)>();
        for (var y = 0; y < aFrame.Height; y++)
        {
            for (var x = 0; x < aFrame.Width; x++)
            {
                // The box reaches 45 both ways along x and y, so the band has square outer
                // corners. It stops one unit short of the nominal 46, which leaves the outermost
                // edge of the wall unchecked.
                if (IsOpenAt(aOpen, x, y) || aNear(x - 45, y - 45, x + 45, y + 45) == 0) continue;
                // A hole is a pixel less than half covered, so soft seams between neighbouring
                // pieces pass.
                if (aFrame.Alpha(x, y) < 0.5) aHoles.Add((x, y));
            }
        }
        Assert.True(aHoles.Count == 0, $"{pLayout}, style {pStyle}: {aHoles.Count} pixels of the wall band are open, the first at {string.Join(" ", aHoles.Take(5))}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_straight_wall_reaches_46_units_out_and_repeats_square_by_square(int pStyle)
    {
        var aOpen = OpenSquares(Layouts["rectangle"]);
        var aFrame = Compose(aOpen, pStyle);
        // The rectangle is open in columns 4 to 14 and rows 3 to 10. Left and top are its first
        // open pixels (324 and 268); right and bottom are one past its last (940 and 716), hence
        // the "- 1" in the last two starting points below.
        int aLeft = Margin + 4 * Square, aRight = Margin + 15 * Square, aTop = Margin + 3 * Square, aBottom = Margin + 11 * Square;
        // Each side as (a point on the edge of the playing area at the middle of a square, the way out, the way along).
        var aSides = new (int X, int Y, int OutX, int OutY, int AlongX, int AlongY)[]
        {
            (aLeft + 5 * Square + 28, aTop, 0, -1, 1, 0), (aLeft + 5 * Square + 28, aBottom - 1, 0, 1, 1, 0),
            (aLeft, aTop + 4 * Square + 28, -1, 0, 0, 1), (aRight - 1, aTop + 4 * Square + 28, 1, 0, 0, 1),
        };
        foreach (var (aX, aY, aOutX, aOutY, aAlongX, aAlongY) in aSides)
        {
            var aSide = $"style {pStyle}, the side out towards ({aOutX}, {aOutY})";
            // Distance 0 is still an open pixel and distance 1 the first pixel of the wall.
            for (var d = 1; d <= 60; d++)
            {
                var aAlpha = aFrame.Alpha(aX + aOutX * d, aY + aOutY * d);
                // Distances 45 to 47 are left unjudged, so the wall's edge may fade out round 46;
                // up to 44 it must be solid and from 48 nothing may remain.
                if (d <= 44) Assert.True(aAlpha > 0.99, $"{aSide}: the wall is not solid {d} units out");
                if (d >= 48) Assert.True(aAlpha < 0.01, $"{aSide}: the wall goes on {d} units out");
            }
            // Over two squares' lengths either way the wall looks the same one square further along.
            for (var d = 1; d <= 46; d++)
            {
                // The pixel at s is compared with the one 56 further on, so samples run from 112
                // before the middle to 167 past it. That stays between the corners on the shortest
                // sides too: 520 + 167 = 687, and the playing area ends at 716.
                for (var s = -2 * Square; s < 2 * Square; s++)
                {
                    var (aPx, aPy) = (aX + aOutX * d + aAlongX * s, aY + aOutY * d + aAlongY * s);
                    var aHere = aFrame.Colour(aPx, aPy);
                    var aNext = aFrame.Colour(aPx + aAlongX * Square, aPy + aAlongY * Square);
                    Assert.True(Math.Abs(aHere.R - aNext.R) + Math.Abs(aHere.G - aNext.G) + Math.Abs(aHere.B - aNext.B) + Math.Abs(aHere.A - aNext.A) < 0.02,
                        $"{aSide}: the wall {d} units out changes from one square to the next at {s} along");
                }
            }
        }
    }

    [Fact]
    public void The_three_styles_differ_in_the_colour_of_their_walls_and_stones()
    {
        // Piece 1 is the wall below an open square and piece 12 is the corner stone Compose draws.
        foreach (var aPiece in new[] { 1, 12 })
        {
            var aMeans = Enumerable.Range(0, 3).Select(s => MeanColour($"border/{s}", aPiece)).ToArray();
            for (var a = 0; a < 3; a++)
            {
                for (var b = a + 1; b < 3; b++)
                {
                    // The distance is the sum of three channel differences on the 0 to 255 scale:
                    // a shift of 20 in each channel gives 60, which is not yet enough.
                    var aDistance = Math.Abs(aMeans[a].R - aMeans[b].R) + Math.Abs(aMeans[a].G - aMeans[b].G) + Math.Abs(aMeans[a].B - aMeans[b].B);
                    Assert.True(aDistance > 60, $"piece {aPiece}: styles {a} and {b} differ by only {aDistance:F0} in mean colour");
                }
            }
        }
    }

    // ---------------------------------------------------------------- composing

    private sealed class Frame(int pWidth, int pHeight)
    {
        /// <summary>
        /// Four values per pixel, row by row, each from 0 to 1. The array starts at zero, so an
        /// untouched pixel is fully transparent.
        /// </summary>
        private readonly double[] mRgba = new double[pWidth * pHeight * 4];

        public int Width => pWidth;
        public int Height => pHeight;

        /// <summary>
        /// There is no range check here or in Colour, unlike in Over: a column past the right edge
        /// would read from the next row.
        /// </summary>
        public double Alpha(int pX, int pY) => mRgba[(pY * pWidth + pX) * 4 + 3];

        public (double R, double G, double B, double A) Colour(int pX, int pY)
        {
            var i = (pY * pWidth + pX) * 4;
            return (mRgba[i], mRgba[i + 1], mRgba[i + 2], mRgba[i + 3]);
        }

        /// <summary>Lays straight (not premultiplied) colour over the pixel.</summary>
        public void Over(int pX, int pY, byte pR, byte pG, byte pB, byte pA)
        {
            // Leaving out alpha 0 also protects the division below: over an empty pixel the
            // combined alpha would be 0 and the colour would become NaN. Pixels beyond the frame
            // are dropped, so a sprite may hang over its edge.
            if (pA == 0 || pX < 0 || pY < 0 || pX >= pWidth || pY >= pHeight) return;
            var i = (pY * pWidth + pX) * 4;
            var aA = pA / 255.0;
            // The old pixel counts only as far as the new one lets it through. With new alpha 0.2
            // over old alpha 0.5, 0.4 is kept and the result is 0.6, so the new colour has a
            // weight of one third.
            var aKeep = mRgba[i + 3] * (1 - aA);
            var aOut = aA + aKeep;
            mRgba[i] = (pR / 255.0 * aA + mRgba[i] * aKeep) / aOut;
            mRgba[i + 1] = (pG / 255.0 * aA + mRgba[i + 1] * aKeep) / aOut;
            mRgba[i + 2] = (pB / 255.0 * aA + mRgba[i + 2] * aKeep) / aOut;
            mRgba[i + 3] = aOut;
        }
    }

    private static bool[,] OpenSquares(string[] pRows)
    {
        // Squares start out blocked, so short, empty or missing rows need no padding. A row of
        // more than 19 characters, or more than 14 rows, would run out of the array and throw.
        var aOpen = new bool[14, 19];
        for (var r = 0; r < pRows.Length; r++)
        {
            for (var c = 0; c < pRows[r].Length; c++) aOpen[r, c] = pRows[r][c] == '.';
        }
        return aOpen;
    }

    /// <summary>
    /// A square off the grid counts as blocked, so callers can ask for neighbours of edge squares
    /// without checks of their own.
    /// </summary>
    private static bool Open(bool[,] pOpen, int pRow, int pColumn) => pRow is >= 0 and < 14 && pColumn is >= 0 and < 19 && pOpen[pRow, pColumn];

    /// <summary>
    /// The margin is tested before dividing because integer division rounds towards zero: x = 60
    /// would give (60 - 100) / 56 = 0 and pass for column 0. Pixels past the right or bottom give
    /// an index that Open turns down.
    /// </summary>
    private static bool IsOpenAt(bool[,] pOpen, int pX, int pY) =>
        pX >= Margin && pY >= Margin && Open(pOpen, (pY - Margin) / Square, (pX - Margin) / Square);

    /// <summary>Counts the open pixels in a box of pixels (corners included) from sums over the frame.</summary>
    private static Func<int, int, int, int, int> OpenCounts(bool[,] pOpen, int pWidth, int pHeight)
    {
        // aSum[y, x] holds the open pixels above row y and left of column x. The extra first row
        // and column stay zero, so boxes touching the top or left edge need no special case.
        var aSum = new int[pHeight + 1, pWidth + 1];
        for (var y = 0; y < pHeight; y++)
        {
            // The sum above and the sum to the left both contain the part up and left of the
            // pixel, so that part is taken off once.
            for (var x = 0; x < pWidth; x++) aSum[y + 1, x + 1] = aSum[y, x + 1] + aSum[y + 1, x] - aSum[y, x] + (IsOpenAt(pOpen, x, y) ? 1 : 0);
        }
        // The box is clipped to the frame first: one round pixel (0, 0) asks for -45 to 45 and
        // gets 0 to 45. It must overlap the frame, which holds here as it is centred on a pixel of
        // it.
        return (pX0, pY0, pX1, pY1) =>
        {
            (pX0, pY0) = (Math.Max(0, pX0), Math.Max(0, pY0));
            (pX1, pY1) = (Math.Min(pWidth - 1, pX1), Math.Min(pHeight - 1, pY1));
            return aSum[pY1 + 1, pX1 + 1] - aSum[pY0, pX1 + 1] - aSum[pY1 + 1, pX0] + aSum[pY0, pX0];
        };
    }

    /// <summary>The border of a playing area: pieces on blocked squares in rows 1 to 12 and columns 1 to 17, then the corner stones.</summary>
    private static Frame Compose(bool[,] pOpen, int pStyle)
    {
        // 19 columns and 14 rows with a margin on both sides make 1264 by 984 pixels.
        var aFrame = new Frame(2 * Margin + 19 * Square, 2 * Margin + 14 * Square);
        var aSet = BoardArtFiles.Set($"border/{pStyle}");
        var aSheet = BoardArtFiles.SheetOf(aSet.Image);
        var aPicture = BoardArtFiles.Decode(aSheet.File);
        // Goes from piece number to frame name to the sprite of that name; Single throws if the
        // sheet has no such sprite or has two.
        BoardArtFiles.SpriteRect Piece(int pIx) => aSheet.Sprites.Single(s => s.Name == aSet.Frames[pIx]);
        // Extra pieces wait until the single pieces are all down; drawn at once, they could be
        // covered by a neighbour's piece.
        var aExtras = new List<(int Piece, double X, double Y)>();
        // The outermost ring of squares gets no wall. The layouts keep their open squares within
        // rows 2 to 11 and columns 3 to 15, so their walls fit inside these bounds.
        for (var r = 1; r <= 12; r++)
        {
            for (var c = 1; c <= 17; c++)
            {
                if (pOpen[r, c]) continue;
                // The letters must come in the order U, D, L, R, as in the keys of sPieces, which
                // cover the 15 possible combinations. The square above the rectangle at row 2,
                // column 9 gives "D" and piece 6; the pillar in "notch and bay" gives "UDLR" and
                // piece 13.
                var aSides = (Open(pOpen, r - 1, c) ? "U" : "") + (Open(pOpen, r + 1, c) ? "D" : "") + (Open(pOpen, r, c - 1) ? "L" : "") + (Open(pOpen, r, c + 1) ? "R" : "");
                // A square that meets open ones only diagonally also ends here; the corner stones
                // have to cover that place.
                if (aSides.Length == 0) continue;
                var (aPiece, aExtra, aTurned) = sPieces[aSides];
                var (aCx, aCy) = (Margin + c * Square + Square / 2.0, Margin + r * Square + Square / 2.0);
                Draw(aFrame, aPicture, Piece(aPiece), aCx, aCy, 1, aTurned);
                if (aExtra >= 0) aExtras.Add((aExtra, aCx, aCy));
            }
        }
        foreach (var (aPiece, aX, aY) in aExtras) Draw(aFrame, aPicture, Piece(aPiece), aX, aY, 1, false);
        var aStone = Piece(12);
        const double aOut = Square / 2.0 + StoneOffset;
        for (var r = 0; r < 14; r++)
        {
            for (var c = 0; c < 19; c++)
            {
                if (!pOpen[r, c]) continue;
                var (aCx, aCy) = (Margin + c * Square + Square / 2.0, Margin + r * Square + Square / 2.0);
                bool Blocked(int pRow, int pColumn) => !Open(pOpen, pRow, pColumn);
                // A stone needs both side neighbours and the diagonal one blocked, so the squares
                // round a pillar get none towards it. For the rectangle's square at row 3, column
                // 4 the centre is (352, 296) and the stone goes to (278, 222), 46 beyond both
                // edges.
                if (Blocked(r - 1, c - 1) && Blocked(r, c - 1) && Blocked(r - 1, c)) Draw(aFrame, aPicture, aStone, aCx - aOut, aCy - aOut, StoneScale, false);
                if (Blocked(r - 1, c + 1) && Blocked(r, c + 1) && Blocked(r - 1, c)) Draw(aFrame, aPicture, aStone, aCx + aOut, aCy - aOut, StoneScale, false);
                if (Blocked(r + 1, c - 1) && Blocked(r + 1, c) && Blocked(r, c - 1)) Draw(aFrame, aPicture, aStone, aCx - aOut, aCy + aOut, StoneScale, false);
                if (Blocked(r + 1, c + 1) && Blocked(r + 1, c) && Blocked(r, c + 1)) Draw(aFrame, aPicture, aStone, aCx + aOut, aCy + aOut, StoneScale, false);
            }
        }
        return aFrame;
    }

    /// <summary>A sprite centred on (x, y), scaled (nearest pixel) and maybe turned by half a turn.</summary>
    private static void Draw(Frame pFrame, BoardArtFiles.Picture pSheet, BoardArtFiles.SpriteRect pRect, double pX, double pY, double pScale, bool pTurned)
    {
        var aHalfW = pRect.Width * pScale / 2;
        var aHalfH = pRect.Height * pScale / 2;
        // The range is rounded outwards so that partly covered pixels are visited; the test on u
        // and v then drops those whose centre misses the sprite.
        for (var y = (int)Math.Floor(pY - aHalfH); y < (int)Math.Ceiling(pY + aHalfH); y++)
        {
            for (var x = (int)Math.Floor(pX - aHalfW); x < (int)Math.Ceiling(pX + aHalfW); x++)
            {
                // Works backwards from the centre of the target pixel to a sprite pixel, so
                // enlarging leaves no gaps. A sprite 8 wide at scale 1.25 fills 10 pixels: the
                // first three read columns 0, 1 and 2, and the fourth reads 2 again.
                var u = (int)Math.Floor((x + 0.5 - pX) / pScale + pRect.Width / 2.0);
                var v = (int)Math.Floor((y + 0.5 - pY) / pScale + pRect.Height / 2.0);
                if (u < 0 || v < 0 || u >= pRect.Width || v >= pRect.Height) continue;
                // Mirroring both axes is the half turn; it comes after the range test, so the
                // mirrored position is inside the sprite as well.
                if (pTurned) (u, v) = (pRect.Width - 1 - u, pRect.Height - 1 - v);
                var i = ((pRect.Y + v) * pSheet.Width + pRect.X + u) * 4;
                pFrame.Over(x, y, pSheet.Rgba[i], pSheet.Rgba[i + 1], pSheet.Rgba[i + 2], pSheet.Rgba[i + 3]);
            }
        }
    }

    /// <summary>
    /// Weights each pixel by its alpha, so the colour stored in transparent pixels has no
    /// influence. Channels stay on the 0 to 255 scale, unlike those in Frame. A wholly transparent
    /// sprite would give NaN, and the comparison in the colour test would then fail.
    /// </summary>
    private static (double R, double G, double B) MeanColour(string pSet, int pIx)
    {
        var aSet = BoardArtFiles.Set(pSet);
        var aSheet = BoardArtFiles.SheetOf(aSet.Image);
        var aPicture = BoardArtFiles.Decode(aSheet.File);
        var aRect = aSheet.Sprites.Single(s => s.Name == aSet.Frames[pIx]);
        double aR = 0, aG = 0, aB = 0, aWeight = 0;
        for (var y = aRect.Y; y < aRect.Y + aRect.Height; y++)
        {
            for (var x = aRect.X; x < aRect.X + aRect.Width; x++)
            {
                var i = (y * aPicture.Width + x) * 4;
                var aA = aPicture.Rgba[i + 3] / 255.0;
                aR += aPicture.Rgba[i] * aA;
                aG += aPicture.Rgba[i + 1] * aA;
                aB += aPicture.Rgba[i + 2] * aA;
                aWeight += aA;
            }
        }
        return (aR / aWeight, aG / aWeight, aB / aWeight);
    }
}
