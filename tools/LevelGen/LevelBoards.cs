using Game.Match3;

namespace LevelGen;

/// <summary>
/// The boards of the first level set. Squares: '#' blocked, '.' open, 'c' covered, 'C' covered twice, 'o' obstructed,
/// 'O' obstructed twice, 's' sticky, 'S' sticky twice, 'x' a hole, 'L' a rune lock (the board picks its colour).
/// The expert list holds harder versions of the casual boards, level for level.
/// </summary>
public static class LevelBoards
{
    private static readonly int[] sFiveColours = [18, 21, 24, 27, 30];
    private static readonly int[] sSixColours = [18, 21, 24, 27, 30, 33];

    public static readonly LevelPlan[] Casual =
    [
        new()
        {
            Background = "Meadow",
            Moves = 30,
            Seconds = 300,
            Runes = sFiveColours,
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
            Moves = 28,
            Seconds = 300,
            Runes = sFiveColours,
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
            Moves = 25,
            Seconds = 240,
            Runes = sFiveColours,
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
    ];

    public static readonly LevelPlan[] Expert =
    [
        new()
        {
            Background = "Meadow",
            Moves = 25,
            Seconds = 240,
            Runes = sSixColours,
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
            Moves = 26,
            Seconds = 240,
            Runes = sSixColours,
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
            Moves = 30,
            Seconds = 300,
            Runes = sSixColours,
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
            Moves = 22,
            Seconds = 200,
            Runes = sSixColours,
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
    ];
}
