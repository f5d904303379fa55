using Game.Match3;

namespace LevelGen;

/// <summary>
/// One level drawn as text: the 10 x 15 area an author may change (rows 2 to 11, columns 2 to 16 of the board), one
/// character per square; every square outside it is blocked. Drop squares and bottom markers are derived: the
/// topmost square of a column that is not blocked gets <see cref="SquareProperties.SQUARE_DROP"/> when runes may stand
/// on it, and the lowest square of a column on which runes may stand gets <see cref="SquareProperties.SQUARE_BOTTOM"/>.
/// </summary>
public sealed class LevelPlan
{
    public const int AreaRows = 10;
    public const int AreaColumns = 15;
    public const int FirstRow = 2;
    public const int FirstColumn = 2;

    /// <summary>Unlock count of the rune locks drawn as 'L'.</summary>
    public const int LockCount = 3;

    public required string[] Board { get; init; }
    public GameWinningCondition Goal { get; init; } = GameWinningCondition.CLEAR_ALL_TILES;
    public int Moves { get; init; }
    public int Seconds { get; init; }
    public int[] Runes { get; init; } = [];

    /// <summary>The special runes lines and chains may earn (ids 1 to 4 and 11 to 16), listed after the coloured runes.</summary>
    public int[] Specials { get; init; } = [];

    /// <summary>Hit interval of the effect squares (fire blowers, spear throwers): they fire on every n-th hit.</summary>
    public const int EffectInterval = 2;
    public int[]? GoalRunes { get; init; }
    public int[]? GoalNumbers { get; init; }
    public uint[] Modifiers { get; init; } = [0];
    public float ModifierChance { get; init; }
    public int MaxModified { get; init; }
    public required string Background { get; init; }
    public string Border { get; init; } = "Border0";

    public LevelData Build()
    {
        if (Board.Length != AreaRows || Board.Any(static pRow => pRow.Length != AreaColumns))
        {
            throw new InvalidOperationException($"LevelGen: the board of {Background} is not {AreaRows} rows of {AreaColumns} squares.");
        }
        var aSquares = new SquareProps[LevelData.SquareCount];
        Array.Fill(aSquares, new SquareProps(SquareType.BLOCKED));
        for (var aRow = 0; aRow < AreaRows; aRow++)
        {
            for (var aColumn = 0; aColumn < AreaColumns; aColumn++)
            {
                aSquares[(FirstRow + aRow) * LevelData.Columns + FirstColumn + aColumn] = Square(Board[aRow][aColumn]);
            }
        }
        MarkDropsAndBottoms(aSquares);
        return new LevelData
        {
            mWinningCond = Goal,
            mLoseCond = GameLoseCondition.MOVES,
            mGamePlayMode = GameTypes.MATCH3,
            mLoseVals = [Moves, Seconds],
            mWinningRunes = GoalRunes ?? [],
            mWinningRuneNumber = GoalNumbers ?? [],
            mAllowedNormalRunes = [.. Runes, .. Specials],
            mAllowedNormalRunePercentages = [.. Runes.Concat(Specials).Select(static _ => -1f)],
            mAllowedNormalMaxCount = [.. Runes.Concat(Specials).Select(static _ => -1)],
            mAllowedSpecialRunes = [0],
            mAllowedRuneModifiers = Modifiers,
            mPercentChanceOfSpawningModifedRunes = ModifierChance,
            mMaxModifiedRunesInPlay = MaxModified,
            mSquareData = aSquares,
            mBackGroundImg = Background,
            mBorderImgSet = Border,
        };
    }

    private static SquareProps Square(char pCode) => pCode switch
    {
        '#' => new SquareProps(SquareType.BLOCKED),
        '.' => new SquareProps(SquareType.CLEARED),
        'c' => new SquareProps(SquareType.COVERED),
        'C' => new SquareProps(SquareType.COVERED_TWICE),
        'o' => new SquareProps(SquareType.OBSTRUCTED),
        'O' => new SquareProps(SquareType.OBSTRUCTED_TWICE),
        's' => new SquareProps(SquareType.STICKY),
        'S' => new SquareProps(SquareType.STICKY_TWICE),
        'x' => new SquareProps(SquareType.DISABLED),
        'L' => new SquareProps(SquareType.LOCK_RUNE_NORMAL) { mUnlockCount = LockCount },
        'K' => new SquareProps(SquareType.LOCK_EXPLODER) { mUnlockCount = LockCount },
        'e' => new SquareProps(SquareType.EXPLODER),
        '^' => new SquareProps(SquareType.FIRE_BLOWER_UP) { mUnlockCount = EffectInterval },
        '>' => new SquareProps(SquareType.FIRE_BLOWER_RIGHT) { mUnlockCount = EffectInterval },
        'v' => new SquareProps(SquareType.FIRE_BLOWER_BOT) { mUnlockCount = EffectInterval },
        '<' => new SquareProps(SquareType.FIRE_BLOWER_LEFT) { mUnlockCount = EffectInterval },
        '8' => new SquareProps(SquareType.SPEAR_THROWER_UP) { mUnlockCount = EffectInterval },
        '6' => new SquareProps(SquareType.SPEAR_THROWER_RIGHT) { mUnlockCount = EffectInterval },
        '2' => new SquareProps(SquareType.SPEAR_THROWER_BOT) { mUnlockCount = EffectInterval },
        '4' => new SquareProps(SquareType.SPEAR_THROWER_LEFT) { mUnlockCount = EffectInterval },
        _ => throw new InvalidOperationException($"LevelGen: '{pCode}' is no square."),
    };

    private static bool HoldsRunes(int pType) => (SquareType)pType is SquareType.CLEARED or SquareType.COVERED
        or SquareType.COVERED_TWICE or SquareType.STICKY or SquareType.STICKY_TWICE or SquareType.INVISIBLE;

    private static void MarkDropsAndBottoms(SquareProps[] pSquares)
    {
        for (var aColumn = 0; aColumn < LevelData.Columns; aColumn++)
        {
            var aTopDone = false;
            var aBottom = -1;
            for (var aRow = 0; aRow < LevelData.Rows; aRow++)
            {
                var aIx = aRow * LevelData.Columns + aColumn;
                var aType = pSquares[aIx].mSquareType;
                if (aType == (int)SquareType.BLOCKED) continue;
                if (!aTopDone)
                {
                    aTopDone = true;
                    if (HoldsRunes(aType)) pSquares[aIx].mProperties |= SquareProperties.SQUARE_DROP;
                }
                if (HoldsRunes(aType)) aBottom = aIx;
            }
            if (aBottom >= 0) pSquares[aBottom].mProperties |= SquareProperties.SQUARE_BOTTOM;
        }
    }
}
