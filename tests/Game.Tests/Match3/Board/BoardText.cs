using System.Text;
using Game.Match3;

namespace Game.Tests.Match3.Board;

/// <summary>
/// Boards as text. <see cref="Level"/> turns a map of square kinds (one character per square, one line per row) into
/// a level record; the snapshots print a board grid one aspect at a time (kinds, fill states, flags, rune ids) in the
/// same layout, so a test compares a whole board with one string.
/// </summary>
internal static class BoardText
{
    /// <summary>
    /// Kind characters: . BLOCKED, # DISABLED, 0 CLEARED, 1 COVERED, 2 COVERED_TWICE, i INVISIBLE, o OBSTRUCTED,
    /// O OBSTRUCTED_TWICE, s STICKY, S STICKY_TWICE, e STAR_ESSENCE, E STAR_ESSENCE_COVERED, h LOCK_HOLY_WATER,
    /// k LOCK_RUNE_NORMAL, x LOCK_EXPLODER, X EXPLODER, w TRIGGERED_EXPLODER (the weight lock), f FLIP_FLOP,
    /// r RUNE_REMOVER, c CHAIN_THROWER, I INVINCIBLE, ^ &gt; v &lt; the fire blowers (up, right, bottom, left),
    /// 8 6 5 4 the spear throwers (up, right, bottom, left), U R D L the Achilles heels (up, right, bottom, left).
    /// </summary>
    private static readonly Dictionary<char, SquareType> sKinds = new()
    {
        ['.'] = SquareType.BLOCKED,
        ['#'] = SquareType.DISABLED,
        ['0'] = SquareType.CLEARED,
        ['1'] = SquareType.COVERED,
        ['2'] = SquareType.COVERED_TWICE,
        ['i'] = SquareType.INVISIBLE,
        ['o'] = SquareType.OBSTRUCTED,
        ['O'] = SquareType.OBSTRUCTED_TWICE,
        ['s'] = SquareType.STICKY,
        ['S'] = SquareType.STICKY_TWICE,
        ['e'] = SquareType.STAR_ESSENCE,
        ['E'] = SquareType.STAR_ESSENCE_COVERED,
        ['h'] = SquareType.LOCK_HOLY_WATER,
        ['k'] = SquareType.LOCK_RUNE_NORMAL,
        ['x'] = SquareType.LOCK_EXPLODER,
        ['X'] = SquareType.EXPLODER,
        ['w'] = SquareType.TRIGGERED_EXPLODER,
        ['f'] = SquareType.FLIP_FLOP,
        ['r'] = SquareType.RUNE_REMOVER,
        ['c'] = SquareType.CHAIN_THROWER,
        ['I'] = SquareType.INVINCIBLE,
        ['^'] = SquareType.FIRE_BLOWER_UP,
        ['>'] = SquareType.FIRE_BLOWER_RIGHT,
        ['v'] = SquareType.FIRE_BLOWER_BOT,
        ['<'] = SquareType.FIRE_BLOWER_LEFT,
        ['8'] = SquareType.SPEAR_THROWER_UP,
        ['6'] = SquareType.SPEAR_THROWER_RIGHT,
        ['5'] = SquareType.SPEAR_THROWER_BOT,
        ['4'] = SquareType.SPEAR_THROWER_LEFT,
        ['U'] = SquareType.ACHILLES_HEEL_UP,
        ['R'] = SquareType.ACHILLES_HEEL_RIGHT,
        ['D'] = SquareType.ACHILLES_HEEL_BOT,
        ['L'] = SquareType.ACHILLES_HEEL_LEFT,
    };

    private static readonly Dictionary<SquareType, char> sChars = sKinds.ToDictionary(static p => p.Value, static p => p.Key);

    /// <summary>
    /// Property characters of the optional second map: . none, d SQUARE_DROP, h SQUARE_DROP_HOLY, w SQUARE_DROP_WEIGHT,
    /// b SQUARE_BOTTOM, B SQUARE_BOTTOM with SQUARE_DROP.
    /// </summary>
    private static readonly Dictionary<char, uint> sProps = new()
    {
        ['.'] = SquareProperties.SQUARE_NORMAL,
        ['d'] = SquareProperties.SQUARE_DROP,
        ['h'] = SquareProperties.SQUARE_DROP_HOLY,
        ['w'] = SquareProperties.SQUARE_DROP_WEIGHT,
        ['b'] = SquareProperties.SQUARE_BOTTOM,
        ['B'] = SquareProperties.SQUARE_BOTTOM | SquareProperties.SQUARE_DROP,
    };

    public static char KindChar(SquareType pType) => sChars.TryGetValue(pType, out var aChar) ? aChar : '?';

    public static SquareType Kind(char pChar) =>
        sKinds.TryGetValue(pChar, out var aType) ? aType : throw new ArgumentException($"'{pChar}' is no square kind.");

    /// <summary>
    /// A match-3 level whose board is <paramref name="pMap"/> placed with its first line on row <paramref name="pTop"/>
    /// and its first character on column <paramref name="pLeft"/>; every square outside the map is BLOCKED. Blank
    /// lines at the ends and the common indent are ignored. <paramref name="pProps"/> is a map of the same shape.
    /// </summary>
    public static LevelData Level(string pMap, string? pProps = null, int pTop = 0, int pLeft = 0, int[]? pRunes = null)
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        for (var i = 0; i < aSquares.Length; i++) aSquares[i] = new SquareProps(SquareType.BLOCKED);
        var aRows = Lines(pMap);
        for (var r = 0; r < aRows.Count; r++)
        {
            for (var c = 0; c < aRows[r].Length; c++)
            {
                aSquares[Index(pTop + r, pLeft + c)].mSquareType = (int)Kind(aRows[r][c]);
            }
        }
        if (pProps is not null)
        {
            var aPropRows = Lines(pProps);
            for (var r = 0; r < aPropRows.Count; r++)
            {
                for (var c = 0; c < aPropRows[r].Length; c++)
                {
                    if (!sProps.TryGetValue(aPropRows[r][c], out var aBits)) throw new ArgumentException($"'{aPropRows[r][c]}' is no property.");
                    aSquares[Index(pTop + r, pLeft + c)].mProperties = aBits;
                }
            }
        }
        var aRunes = pRunes ?? [18, 21, 24, 27];
        return new LevelData
        {
            mWinningCond = GameWinningCondition.CLEAR_ALL_TILES,
            mLoseCond = GameLoseCondition.MOVES,
            mGamePlayMode = GameTypes.MATCH3,
            mLoseVals = [20, 120],
            mWinningRunes = [],
            mWinningRuneNumber = [],
            mAllowedNormalRunes = aRunes,
            mAllowedNormalRunePercentages = [.. aRunes.Select(static _ => -1f)],
            mAllowedNormalMaxCount = [.. aRunes.Select(static _ => -1)],
            mAllowedSpecialRunes = [0],
            mAllowedRuneModifiers = [0],
            mSquareData = aSquares,
            mBackGroundImg = "Test",
            mBorderImgSet = "Border0",
        };
    }

    private static int Index(int pRow, int pColumn)
    {
        if (pRow is < 0 or >= LevelData.Rows || pColumn is < 0 or >= LevelData.Columns)
        {
            throw new ArgumentException($"({pRow}, {pColumn}) lies outside the board.");
        }
        return pRow * LevelData.Columns + pColumn;
    }

    private static List<string> Lines(string pMap)
    {
        var aLines = pMap.Replace("\r", "").Split('\n').ToList();
        while (aLines.Count > 0 && aLines[0].Trim().Length == 0) aLines.RemoveAt(0);
        while (aLines.Count > 0 && aLines[^1].Trim().Length == 0) aLines.RemoveAt(aLines.Count - 1);
        var aIndent = aLines.Where(static l => l.Trim().Length > 0).Select(static l => l.Length - l.TrimStart().Length).DefaultIfEmpty(0).Min();
        return [.. aLines.Select(l => l.Length >= aIndent ? l[aIndent..].TrimEnd() : "")];
    }

    // ---------------------------------------------------------------- snapshots

    /// <summary>The kind of every square, rows <paramref name="pTop"/> to <paramref name="pBottom"/>, columns <paramref name="pLeft"/> to <paramref name="pRight"/>.</summary>
    public static string Kinds(Square?[,] pGrid, int pTop = 0, int pBottom = 13, int pLeft = 0, int pRight = 18) =>
        Print(pGrid, pTop, pBottom, pLeft, pRight, static s => s is null ? " " : KindChar(s.mType).ToString());

    /// <summary>Fill states: . empty, o occupied, i incoming, x outgoing.</summary>
    public static string States(Square?[,] pGrid, int pTop = 0, int pBottom = 13, int pLeft = 0, int pRight = 18) =>
        Print(pGrid, pTop, pBottom, pLeft, pRight, static s => s is null ? " " : s.mState switch
        {
            SquareState.SQUARE_EMPTY => ".",
            SquareState.SQUARE_OCCUPIED => "o",
            SquareState.SQUARE_INCOMING => "i",
            SquareState.SQUARE_OUTGOING => "x",
            _ => "?",
        });

    /// <summary>
    /// Run-time flags: F may hold runes and is fillable, R may hold runes, lower case when it is also a blocker (a
    /// sticky square); without runes: B a visible blocker, b an invisible blocker, - visible and open, . nothing.
    /// </summary>
    public static string Flags(Square?[,] pGrid, int pTop = 0, int pBottom = 13, int pLeft = 0, int pRight = 18) =>
        Print(pGrid, pTop, pBottom, pLeft, pRight, static s => s is null ? " " : FlagChar(s).ToString());

    /// <summary>Rune ids, two digits per square, ".." for none.</summary>
    public static string Runes(Square?[,] pGrid, int pTop = 0, int pBottom = 13, int pLeft = 0, int pRight = 18) =>
        Print(pGrid, pTop, pBottom, pLeft, pRight, static s => s?.mRune is { } aRune ? aRune.mRuneData.mRuneID.ToString("00") : "..");

    /// <summary>All four aspects, each under its heading.</summary>
    public static string Snapshot(Square?[,] pGrid, int pTop = 0, int pBottom = 13, int pLeft = 0, int pRight = 18) =>
        "kinds\n" + Kinds(pGrid, pTop, pBottom, pLeft, pRight)
        + "states\n" + States(pGrid, pTop, pBottom, pLeft, pRight)
        + "flags\n" + Flags(pGrid, pTop, pBottom, pLeft, pRight)
        + "runes\n" + Runes(pGrid, pTop, pBottom, pLeft, pRight);

    private static char FlagChar(Square pSquare)
    {
        var aFlags = pSquare.mFlags;
        var aBlocker = (aFlags & SquareProperties.SQUARE_IS_BLOCKER) != 0;
        if ((aFlags & SquareProperties.SQUARE_CAN_HAVE_RUNES) != 0)
        {
            var aChar = (aFlags & SquareProperties.SQUARE_IS_FILLEABLE) != 0 ? 'F' : 'R';
            return aBlocker ? char.ToLowerInvariant(aChar) : aChar;
        }
        if (aBlocker) return (aFlags & SquareProperties.SQUARE_VISIBLE) != 0 ? 'B' : 'b';
        return (aFlags & SquareProperties.SQUARE_VISIBLE) != 0 ? '-' : '.';
    }

    private static string Print(Square?[,] pGrid, int pTop, int pBottom, int pLeft, int pRight, Func<Square?, string> pCell)
    {
        var aText = new StringBuilder();
        for (var y = pTop; y <= pBottom; y++)
        {
            for (var x = pLeft; x <= pRight; x++) aText.Append(pCell(pGrid[y, x]));
            aText.Append('\n');
        }
        return aText.ToString();
    }

    /// <summary>A multi-line expectation written indented in a test, as the snapshots print it.</summary>
    public static string Block(string pText) => string.Join("", Lines(pText).Select(static l => l + "\n"));
}
