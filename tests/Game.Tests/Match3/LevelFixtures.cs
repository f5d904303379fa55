/*
 * Builds levels and sets in memory for the level tests and holds the checks they share. A test
 * takes a set made of identical levels that differ only in background name, alters it if needed,
 * writes it out and loads it through the manager. It then reads the warnings and errors from the
 * host's console, or checks that a loaded level keeps the rules the game relies on. Levels are
 * built anew on each call, so a test may change its own freely.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3;

/// <summary>Small valid levels and sets to break, and the checks every level handed to the game must pass.</summary>
internal static class LevelFixtures
{
    public const string ShippedSet = "Levels/LevelSet1";

    /// <summary>A match-3 level: rows 2 to 11 and columns 2 to 16 covered (the top row of them drop squares), the rest blocked.</summary>
    public static LevelData Match3Level(string pBackground = "Test")
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        for (var i = 0; i < aSquares.Length; i++)
        {
            // Squares are stored row after row, so index 2 * Columns + 2 is row 2, column 2, the
            // first covered square.
            var aRow = i / LevelData.Columns;
            var aColumn = i % LevelData.Columns;
            // Ten rows by fifteen columns, 150 covered squares, of which the fifteen in row 2 are
            // drop squares.
            var aInner = aRow is >= 2 and <= 11 && aColumn is >= 2 and <= 16;
            aSquares[i] = new SquareProps(aInner ? SquareType.COVERED : SquareType.BLOCKED);
            if (aInner && aRow == 2) aSquares[i].mProperties = SquareProperties.SQUARE_DROP;
        }
        return new LevelData
        {
            mWinningCond = GameWinningCondition.CLEAR_ALL_TILES,
            mLoseCond = GameLoseCondition.MOVES,
            mGamePlayMode = GameTypes.MATCH3,
            mLoseVals = [20, 120],
            mWinningRunes = [],
            mWinningRuneNumber = [],
            mAllowedNormalRunes = [18, 21, 24, 27],
            mAllowedNormalRunePercentages = [-1, -1, -1, -1],
            mAllowedNormalMaxCount = [-1, -1, -1, -1],
            mAllowedSpecialRunes = [0],
            mAllowedRuneModifiers = [0],
            mSquareData = aSquares,
            mBackGroundImg = pBackground,
            mBorderImgSet = "Border0",
        };
    }

    /// <summary>A set of <paramref name="pCasual"/> casual and <paramref name="pExpert"/> expert levels, named "C0", "E0"...</summary>
    public static LevelsData Set(int pCasual = 2, int pExpert = 2) => new()
    {
        mLevelSetName = "Fixture",
        mLevels0 = [.. Enumerable.Range(0, pCasual).Select(static i => Match3Level("C" + i))],
        mLevels1 = [.. Enumerable.Range(0, pExpert).Select(static i => Match3Level("E" + i))],
    };

    /// <summary>
    /// Takes in the host's whole log so far, warnings and errors together, so a test that expects a
    /// single problem also counts those from earlier loads.
    /// </summary>
    public static IEnumerable<string> Problems(TestHost pHost) =>
        pHost.Console.Lines.Where(static pLine => pLine.Channel is ConsoleChannel.Warning or ConsoleChannel.Error).Select(static pLine => pLine.Text);

    /// <summary>What the board, the spawner, the statistics and the referee read without checking again.</summary>
    public static void AssertPlayable(LevelData pLevel)
    {
        Assert.NotNull(pLevel.mSquareData);
        Assert.Equal(LevelData.SquareCount, pLevel.mSquareData.Length);
        Assert.NotNull(pLevel.mLoseVals);
        Assert.Equal(2, pLevel.mLoseVals.Length);
        for (var i = 0; i < pLevel.mSquareData.Length; i++)
        {
            var aSquare = pLevel.mSquareData[i];
            Assert.InRange(aSquare.mSquareType, 0, (int)SquareType.DISABLED);
            Assert.Equal(0u, aSquare.mProperties & ~SquareProperties.StoredBits);
            var aRow = i / LevelData.Columns;
            var aColumn = i % LevelData.Columns;
            // The outermost ring of the board must be blocked, whatever the level looks like
            // inside.
            if (aRow is 0 or LevelData.Rows - 1 || aColumn is 0 or LevelData.Columns - 1)
            {
                Assert.Equal((int)SquareType.BLOCKED, aSquare.mSquareType);
            }
        }
        // Modes above MATCH3_PUZZLE are excused from the rune and winning checks below; their
        // squares and lose values have been checked by now.
        if (pLevel.mGamePlayMode > GameTypes.MATCH3_PUZZLE) return;
        Assert.NotNull(pLevel.mAllowedNormalRunes);
        Assert.NotEmpty(pLevel.mAllowedNormalRunes);
        // The three arrays are read by the same index, so their lengths must agree.
        Assert.Equal(pLevel.mAllowedNormalRunes.Length, pLevel.mAllowedNormalRunePercentages!.Length);
        Assert.Equal(pLevel.mAllowedNormalRunes.Length, pLevel.mAllowedNormalMaxCount!.Length);
        // Zero is not accepted as a normal rune, and RUNE_NUM itself is already out of range.
        Assert.All(pLevel.mAllowedNormalRunes, static pId => Assert.InRange(pId, 1, RuneIds.RUNE_NUM - 1));
        Assert.NotNull(pLevel.mAllowedRuneModifiers);
        // Only these two conditions pair each rune with a number; reaching a score needs no runes,
        // just at least one number.
        if (pLevel.mWinningCond is GameWinningCondition.MATCH_RUNES or GameWinningCondition.MAKE_RUNE_FALL)
        {
            Assert.Equal(pLevel.mWinningRunes!.Length, pLevel.mWinningRuneNumber!.Length);
        }
        if (pLevel.mWinningCond == GameWinningCondition.REACH_SCORE) Assert.NotEmpty(pLevel.mWinningRuneNumber!);
    }
}
