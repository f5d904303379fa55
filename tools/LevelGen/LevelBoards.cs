/*
 * Holds hand-drawn levels as LevelPlan data in two parallel lists, plus the rune pools that the
 * plans share. A plan is only a description: LevelPlan.Build checks that the board is 10 rows of
 * 15 characters, turns each character into a square, derives the drop and bottom marks and returns
 * the LevelData, so a mistyped board fails at Build and not when this data is loaded. The pools
 * must stay above the two lists, because static initialisers run from top to bottom and a plan
 * would otherwise take a null pool.
 */
using Game.Match3;

namespace LevelGen;

/// <summary>
/// The boards of the first level set. Squares: '#' blocked, '.' open, 'c' covered, 'C' covered twice, 'o' obstructed,
/// 'O' obstructed twice, 's' sticky, 'S' sticky twice, 'x' a hole, 'L' a rune lock and 'K' an exploding rune lock
/// (the board picks their colour), 'e' an exploder, fire blowers '^' '>' 'v' '<' and spear throwers '8' '6' '2' '4'
/// (up, right, down, left, as on a number pad).
/// The expert list holds harder versions of the casual boards, level for level.
/// </summary>
public static class LevelBoards
{
    // Each rune of a level has its own outline (disc, diamond, triangle, hexagon, shield, clover) as well as its own
    // hue, in light, vivid and deep shades: magenta disc, blue diamond, yellow triangle, sky shield, orange clover,
    // and the lime hexagon for six.
    private static readonly int[] sFiveColours = [36, 19, 20, 52, 53];
    /// <summary>
    /// The five colours with 27 added. LevelPlan.Build puts these ids first and the specials after
    /// them in one allowed list, so the order here is the order in the level. Written by LevelText
    /// the pool reads "s b c j 52 53": 36 is s, 19 is b, 20 is c and 27 is j, counted from a = 18,
    /// while 52 and 53 lie past z and stay numbers.
    /// </summary>
    private static readonly int[] sSixColours = [36, 19, 20, 27, 52, 53];

    // What lines of four to seven earn: the arrows (row or column by the line's direction; the cross for six) or the
    // bombs, and the clear-all for seven; three quick chain matches earn the wildcard either way.
    private static readonly int[] sArrows =
    [
        RuneIds.RUNE_ARROW_ROW, RuneIds.RUNE_ARROW_COL, RuneIds.RUNE_ARROW_ROW3, RuneIds.RUNE_ARROW_COL3,
        RuneIds.RUNE_ARROW_ROWCOL3, RuneIds.RUNE_DESTRY_ALL_OFTYPE, RuneIds.RUNE_ANY,
    ];

    /// <summary>
    /// A pool holds special ids only, since Build appends it to the colours and gives each id the
    /// percentage -1 and the maximum count -1. With the five colours this pool makes nine allowed
    /// runes and the arrows make twelve; with six colours it is ten and thirteen. The last two ids
    /// are the same in both pools.
    /// </summary>
    private static readonly int[] sBombs = [RuneIds.RUNE_BOMB, RuneIds.RUNE_BOMB_BIG, RuneIds.RUNE_DESTRY_ALL_OFTYPE, RuneIds.RUNE_ANY];

    /// <summary>
    /// Entry i here belongs to entry i of Expert: the two share background, border and kind of
    /// goal, while the special pool is swapped, arrows against bombs. Insert, remove or move a
    /// level in both lists together. Build hands GoalRunes, GoalNumbers and Modifiers on as the
    /// same array objects, so a change made to those arrays in a built level also changes the plan
    /// here.
    /// </summary>
    public static readonly LevelPlan[] Casual =
    [
        new()
        {
            // Without a Goal the plan keeps CLEAR_ALL_TILES, and without a Border it keeps
            // Border0. Moves and Seconds become the first and second of mLoseVals. The drawing
            // starts at board row 2, column 2, so its first character is square 2 * 19 + 2 = 40.
            // In the third drawn column the topmost square that is not blocked is in drawn row 1,
            // which gives the drop mark to board row 3, and the lowest gives the bottom mark to
            // board row 10.
            Background = "Meadow",
            Moves = 33,
            Seconds = 300,
            Runes = sFiveColours,
            Specials = sArrows,
            Board =
            [
                "###############",
                "##...........##",
                "##.ccccccccc.##",
                "##.ccccccccc.##",
                "##.ccccccccc.##",
                "##.ccccccccc.##",
                "##.ccccccccc.##",
                "##.ccccccccc.##",
                "##...........##",
                "###############",
            ],
        },
        new()
        {
            Background = "RiverBank",
            Border = "Border1",
            Moves = 30,
            Seconds = 300,
            Runes = sFiveColours,
            Specials = sBombs,
            Board =
            [
                "#####.....#####",
                "####.......####",
                "###....c....###",
                "##....cCc....##",
                "#....cCCCc....#",
                "#....cCCCc....#",
                "##....cCc....##",
                "###....c....###",
                "####.......####",
                "#####.....#####",
            ],
        },
        new()
        {
            Background = "OldMill",
            Border = "Border2",
            Goal = GameWinningCondition.MATCH_RUNES,
            GoalRunes = [18, 24],
            GoalNumbers = [20, 20],
            Moves = 59,
            Seconds = 330,
            Runes = sFiveColours,
            Specials = sArrows,
            Board =
            [
                "...............",
                "...............",
                "..o.........o..",
                "...............",
                "....cccccccc...",
                "....cccccccc...",
                "...............",
                "..o.........o..",
                "...............",
                "...............",
            ],
        },
        new()
        {
            Background = "StoneCircle",
            Goal = GameWinningCondition.REACH_SCORE,
            GoalNumbers = [15000],
            Moves = 43,
            Seconds = 240,
            Runes = sFiveColours,
            Specials = sBombs,
            Board =
            [
                "#.............#",
                "...............",
                "..ccc.....ccc..",
                "..csc.....csc..",
                "..ccc..x..ccc..",
                "..ccc..x..ccc..",
                "..csc.....csc..",
                "..ccc.....ccc..",
                "...............",
                "#.............#",
            ],
        },
        new()
        {
            Background = "Meadow",
            Border = "Border1",
            Moves = 41,
            Seconds = 300,
            Runes = sFiveColours,
            Specials = sArrows,
            Board =
            [
                "...............",
                "...............",
                "..ccc.....ccc..",
                "..cec.....cec..",
                "..ccc..L..ccc..",
                "...............",
                "..ccc.....ccc..",
                "..cec.....cec..",
                "..ccc.....ccc..",
                "...............",
            ],
        },
        new()
        {
            Background = "RiverBank",
            Border = "Border2",
            Moves = 44,
            Seconds = 300,
            Runes = sFiveColours,
            Specials = sBombs,
            Board =
            [
                "...............",
                "...............",
                "..ccccccccccc..",
                "..ccccccccccc..",
                "...............",
                "...............",
                "..ccccccccccc..",
                "..ccccccccccc..",
                "...............",
                "8..^.......^..8",
            ],
        },
    ];

    /// <summary>
    /// These boards place squares that hold no runes where they affect the derived marks. In the
    /// last one the centre column starts with 'o', so that column gets no drop square, as only its
    /// topmost square that is not blocked is considered. The throwers and blowers in its bottom row
    /// hold no runes either, so in those columns the bottom mark moves up one row. Modifiers stay
    /// at [0] unless a plan sets them, as the fourth one does with its chance and maximum.
    /// </summary>
    public static readonly LevelPlan[] Expert =
    [
        new()
        {
            // Keeps the outline of the first casual board, 54 covered squares, but 18 of them form
            // a ring that is covered twice. That makes 36 + 2 * 18 = 72 covers against 54, with
            // six colours in place of five and 95 moves in place of 33.
            Background = "Meadow",
            Moves = 95,
            Seconds = 310,
            Runes = sSixColours,
            Specials = sBombs,
            Board =
            [
                "###############",
                "##...........##",
                "##.ccccccccc.##",
                "##.cCCCCCCCc.##",
                "##.cCcccccCc.##",
                "##.cCcccccCc.##",
                "##.cCCCCCCCc.##",
                "##.ccccccccc.##",
                "##...........##",
                "###############",
            ],
        },
        new()
        {
            Background = "RiverBank",
            Border = "Border1",
            Moves = 71,
            Seconds = 315,
            Runes = sSixColours,
            Specials = sArrows,
            Board =
            [
                "#####.....#####",
                "####...o...####",
                "###...cCc...###",
                "##...cCCCc...##",
                "#..o.CCCCC.o..#",
                "#....CCCCC....#",
                "##...cCCCc...##",
                "###...cCc...###",
                "####...o...####",
                "#####.....#####",
            ],
        },
        new()
        {
            Background = "OldMill",
            Border = "Border2",
            Goal = GameWinningCondition.MATCH_RUNES,
            GoalRunes = [18, 24, 30],
            GoalNumbers = [25, 25, 25],
            Moves = 163,
            Seconds = 725,
            Runes = sSixColours,
            Specials = sBombs,
            Board =
            [
                "...............",
                "...............",
                "..O....L....O..",
                "...............",
                "....cccccccc...",
                "...LccccccccL..",
                "...............",
                "..O....L....O..",
                "...............",
                "...............",
            ],
        },
        new()
        {
            Background = "StoneCircle",
            Goal = GameWinningCondition.REACH_SCORE,
            GoalNumbers = [30000],
            Moves = 88,
            Seconds = 440,
            Runes = sSixColours,
            Specials = sArrows,
            Modifiers = [1, 2],
            ModifierChance = 3,
            MaxModified = 3,
            Board =
            [
                "#.............#",
                "...............",
                "..CCC.....CCC..",
                "..CSC.....CSC..",
                "..CCC..x..CCC..",
                "..CCC..x..CCC..",
                "..CSC.....CSC..",
                "..CCC.....CCC..",
                "...............",
                "#.............#",
            ],
        },
        new()
        {
            Background = "Meadow",
            Border = "Border1",
            Moves = 115,
            Seconds = 540,
            Runes = sSixColours,
            Specials = sBombs,
            Board =
            [
                "...............",
                "...............",
                "..CCC.....CCC..",
                "..CeC..K..CeC..",
                "..CCC.....CCC..",
                "...e...L...e...",
                "..CCC.....CCC..",
                "..CeC..K..CeC..",
                "..CCC.....CCC..",
                "...............",
            ],
        },
        new()
        {
            Background = "RiverBank",
            Border = "Border2",
            Moves = 104,
            Seconds = 575,
            Runes = sSixColours,
            Specials = sArrows,
            Board =
            [
                ".......o.......",
                "...............",
                "..cCCCCCCCCCc..",
                "..cCCCCCCCCCc..",
                "6......o......4",
                "...............",
                "..cCCCCCCCCCc..",
                "..cCCCCCCCCCc..",
                "...............",
                "8..^...o...^..8",
            ],
        },
    ];
}
