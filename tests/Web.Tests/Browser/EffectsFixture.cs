using Game.Match3;

namespace Web.Tests.Browser;

/// <summary>
/// The level set of the browser tests of board effects and of the effect benchmarks (which compile this file too):
/// a board of its own, so neither depends on the shipped set.
/// </summary>
public static class EffectsFixture
{
    /// <summary>The resource path the set is handed over under.</summary>
    public const string SetPath = "Levels/BrowserTests/EffectsFixture";

    // Playing area: rows 2 to 11, columns 3 to 15, with a bay of three blocked squares in the bottom row and one
    // blocked square on the left edge; the top row drops runes, one of its squares holy water, one weights.
    public const int Top = 2, Bottom = 11, Left = 3, Right = 15;
    public static readonly (int Row, int Column) HolyDrop = (2, 5), WeightDrop = (2, 13);
    private static readonly (int Row, int Column)[] sBlockedInside = [(11, 8), (11, 9), (11, 10), (9, 3)];

    /// <summary>
    /// The top-left square is a heel weak only from above, where nothing can come from: the level is never won, so
    /// effects and fireworks may run on it again and again.
    /// </summary>
    public static readonly (int Row, int Column) Unwinnable = (Top, Left);

    /// <summary>One casual level (and the same as an expert one): covered squares, five colours of runes, bombs and arrows listed.</summary>
    public static LevelsData Set()
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        for (var i = 0; i < aSquares.Length; i++)
        {
            var aRow = i / LevelData.Columns;
            var aColumn = i % LevelData.Columns;
            var aInside = aRow is >= Top and <= Bottom && aColumn is >= Left and <= Right && !sBlockedInside.Contains((aRow, aColumn));
            aSquares[i] = new SquareProps(!aInside ? SquareType.BLOCKED : (aRow, aColumn) == Unwinnable ? SquareType.ACHILLES_HEEL_UP : SquareType.COVERED);
            if (!aInside || aRow != Top || (aRow, aColumn) == Unwinnable) continue;
            aSquares[i].mProperties = (aRow, aColumn) == HolyDrop ? SquareProperties.SQUARE_DROP_HOLY
                : (aRow, aColumn) == WeightDrop ? SquareProperties.SQUARE_DROP_WEIGHT
                : SquareProperties.SQUARE_DROP;
        }
        var aLevel = new LevelData
        {
            mWinningCond = GameWinningCondition.CLEAR_ALL_TILES,
            mLoseCond = GameLoseCondition.MOVES,
            mGamePlayMode = GameTypes.MATCH3,
            mLoseVals = [99, 600],
            mWinningRunes = [],
            mWinningRuneNumber = [],
            mAllowedNormalRunes = [18, 21, 24, 27, 30, RuneIds.RUNE_BOMB, RuneIds.RUNE_BOMB_BIG, RuneIds.RUNE_ARROW_ROW, RuneIds.RUNE_ARROW_COL],
            mAllowedNormalRunePercentages = [-1, -1, -1, -1, -1, -1, -1, -1, -1],
            mAllowedNormalMaxCount = [-1, -1, -1, -1, -1, -1, -1, -1, -1],
            mAllowedSpecialRunes = [0],
            mAllowedRuneModifiers = [0],
            mSquareData = aSquares,
            mBackGroundImg = "Meadow",
            mBorderImgSet = "Border0",
        };
        return new LevelsData { mLevelSetName = "BrowserEffects", mLevels0 = [aLevel], mLevels1 = [aLevel.Clone()] };
    }
}
