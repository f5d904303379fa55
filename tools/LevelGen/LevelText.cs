/*
 * Translates between area text and LevelData in both directions. Read walks the lines and hands
 * each level to ReadLevel, which gathers the keyed lines first and builds the squares last, so
 * lines may stand in varied order; Write goes the other way through WriteLevel and WriteSquares.
 * Both directions share the tables of square, mark and rune characters, so a change to a table
 * changes reading and writing together. Defaults are shared rules too: what the writer leaves out,
 * the reader must fill in with the same value. Malformed text raises TextException with file and
 * line, and a level that the text cannot express raises InvalidOperationException.
 */
using System.Globalization;
using System.Text;
using Game.Match3;

namespace LevelGen;

/// <summary>
/// Levels as text: one file per area of ten levels, read into the game's own level records and written back from
/// them, so a level set and its text say the same. docs/campaign.md describes the format; in short:
/// <code>
/// // a comment
/// set Campaign                 (first area only: the set's name)
/// area 3
/// background OldMill           (every level of the area, unless the level names its own)
///
/// level casual 21              (casual or expert, the level's number in its list, from 1)
/// mode MATCH3                  (a GameTypes name)
/// win CLEAR_ALL_TILES          (a GameWinningCondition name)
/// lose MOVES                   (a GameLoseCondition name)
/// moves 30                     (the move limit; "scene N" for a hidden-object level)
/// seconds 300                  (the time limit; "record N" for a hidden-object level)
/// runes a b c 52 R C B:-1:-1 W:10:2    (allowed runes: a rune character or id, optionally :percentage:max count)
/// specials 0
/// modifiers 1 2                (rune-modifier bits)
/// modifier-chance 3            ("puzzle N" for a memory, jigsaw, sliding-block or pipe level)
/// modifier-max 3
/// goal-runes 18 24             (only for a goal that needs them)
/// goal-numbers 20 20
/// border Border1
/// lock 3 -1                    (counter and rune of every lock square)
/// interval 2                   (hit interval of every effect square)
/// square 5 7 props 2 count 4 rune 20   (one square that differs: row and column from 0)
/// map                          (14 rows of 19 squares; left out when every square is blocked)
/// ...
/// marks                        (14 rows of 19 drop and bottom marks)
/// ...
/// end
/// </code>
/// Square characters extend the boards' legend: # blocked, . open, c covered, C covered twice, o obstructed,
/// O obstructed twice, s sticky, S sticky twice, x hole (disabled), L rune lock, K exploding rune lock, h holy-water
/// lock, w weight lock (the triggered exploder), e exploder, * star essence, + covered star essence, i invisible,
/// f flip-flop, r rune remover, fire blowers ^ &gt; v &lt; and spear throwers 8 6 2 4 (up, right, down, left),
/// U R D J the Achilles heels (up, right, down, left), I invincible, &amp; chain thrower. Marks: . none, d drop,
/// b bottom, B drop and bottom, h holy-water drop, H with bottom, w weight drop, W with bottom, ? other bits (given
/// by a square line). Rune characters are the tests':
/// a to z the coloured runes 18 to 43, * any, X clear-all, B bomb, G big bomb, R row arrow, C column arrow, W weight,
/// H holy water, M the match-four rune; every other id is written as its number.
/// </summary>
public static class LevelText
{
    /// <summary>
    /// Square data is one flat array in row order, so a square's index is row * Columns + column:
    /// row 5, column 7 is 5 * 19 + 7 = 102. The grids are checked against these two sizes when
    /// read.
    /// </summary>
    public const int Rows = LevelData.Rows;
    public const int Columns = LevelData.Columns;

    /// <summary>Levels per list in one area file.</summary>
    public const int AreaSize = 10;

    /// <summary>One character per square kind; the index is the kind's value.</summary>
    public static readonly string SquareChars = BuildSquareChars();

    /// <summary>
    /// Places each character at its kind's enum value, so the table follows the enum when kinds are
    /// renumbered. DISABLED sizes the array, so a kind with a higher value would make Set fail
    /// while the class is being initialised. Characters must stay unique, because the reader finds
    /// the kind with IndexOf and would take the first of two equals.
    /// </summary>
    private static string BuildSquareChars()
    {
        var aChars = new char[(int)SquareType.DISABLED + 1];
        // Marks the slots of kinds that get no character below; Squares refuses this character in
        // a map, as IndexOf could otherwise find such a slot.
        Array.Fill(aChars, '\0');
        void Set(SquareType pType, char pChar) => aChars[(int)pType] = pChar;
        Set(SquareType.CLEARED, '.');
        Set(SquareType.COVERED, 'c');
        Set(SquareType.COVERED_TWICE, 'C');
        Set(SquareType.OBSTRUCTED, 'o');
        Set(SquareType.BLOCKED, '#');
        Set(SquareType.STICKY, 's');
        Set(SquareType.STICKY_TWICE, 'S');
        Set(SquareType.OBSTRUCTED_TWICE, 'O');
        Set(SquareType.STAR_ESSENCE, '*');
        Set(SquareType.STAR_ESSENCE_COVERED, '+');
        Set(SquareType.LOCK_HOLY_WATER, 'h');
        Set(SquareType.LOCK_RUNE_NORMAL, 'L');
        Set(SquareType.INVISIBLE, 'i');
        Set(SquareType.TRIGGERED_EXPLODER, 'w');
        Set(SquareType.FLIP_FLOP, 'f');
        Set(SquareType.RUNE_REMOVER, 'r');
        Set(SquareType.FIRE_BLOWER_UP, '^');
        Set(SquareType.FIRE_BLOWER_RIGHT, '>');
        Set(SquareType.FIRE_BLOWER_BOT, 'v');
        Set(SquareType.FIRE_BLOWER_LEFT, '<');
        Set(SquareType.SPEAR_THROWER_UP, '8');
        Set(SquareType.SPEAR_THROWER_RIGHT, '6');
        Set(SquareType.SPEAR_THROWER_BOT, '2');
        Set(SquareType.SPEAR_THROWER_LEFT, '4');
        Set(SquareType.CHAIN_THROWER, '&');
        Set(SquareType.INVINCIBLE, 'I');
        Set(SquareType.ACHILLES_HEEL_UP, 'U');
        Set(SquareType.ACHILLES_HEEL_RIGHT, 'R');
        Set(SquareType.ACHILLES_HEEL_BOT, 'D');
        Set(SquareType.ACHILLES_HEEL_LEFT, 'J');
        Set(SquareType.EXPLODER, 'e');
        Set(SquareType.LOCK_EXPLODER, 'K');
        Set(SquareType.DISABLED, 'x');
        return new string(aChars);
    }

    /// <summary>Drop and bottom marks: the stored property bits each character stands for.</summary>
    private static readonly (char Char, uint Bits)[] sMarks =
    [
        ('.', 0),
        ('b', SquareProperties.SQUARE_BOTTOM),
        ('d', SquareProperties.SQUARE_DROP),
        ('B', SquareProperties.SQUARE_DROP | SquareProperties.SQUARE_BOTTOM),
        ('h', SquareProperties.SQUARE_DROP_HOLY),
        ('H', SquareProperties.SQUARE_DROP_HOLY | SquareProperties.SQUARE_BOTTOM),
        ('w', SquareProperties.SQUARE_DROP_WEIGHT),
        ('W', SquareProperties.SQUARE_DROP_WEIGHT | SquareProperties.SQUARE_BOTTOM),
    ];

    /// <summary>The mark a square's bits are written as; '?' when none fits (a square line then gives the bits).</summary>
    private const char OtherMark = '?';

    /// <summary>
    /// Searched by character in RuneId and by id in RuneToken, so both columns must stay unique.
    /// Lower-case letters are not available here, because a to z is tested first, and a digit would
    /// hide the rune id of that one-digit number.
    /// </summary>
    private static readonly (char Char, int Id)[] sRuneChars =
    [
        ('*', RuneIds.RUNE_ANY), ('X', RuneIds.RUNE_DESTRY_ALL_OFTYPE), ('B', RuneIds.RUNE_BOMB), ('G', RuneIds.RUNE_BOMB_BIG),
        ('W', RuneIds.RUNE_WEIGHT), ('H', RuneIds.RUNE_HOLY_WATER), ('R', RuneIds.RUNE_ARROW_ROW),
        ('C', RuneIds.RUNE_ARROW_COL), ('M', RuneIds.RUNE_MATCH4),
    ];

    /// <summary>The rune a character or number stands for; null when it is neither.</summary>
    public static int? RuneId(string pToken)
    {
        // Only single characters are looked up in the tables. A lone digit such as "5" matches
        // nothing there and falls through to the number parse below.
        if (pToken.Length == 1)
        {
            var aChar = pToken[0];
            // Counts from a = 18, so "s" gives 18 + 18 = 36 and "z" gives 43.
            if (aChar is >= 'a' and <= 'z') return RuneIds.RUNE_001 + (aChar - 'a');
            foreach (var (aRuneChar, aId) in sRuneChars) if (aRuneChar == aChar) return aId;
        }
        // Text that is no whole number, or one too large for an int, gives null, which RuneList
        // turns into a fault naming the word.
        return int.TryParse(pToken, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var aNumber) ? aNumber : null;
    }

    /// <summary>
    /// The inverse of RuneId, testing in the same order: 36 becomes "s", and an id in neither table
    /// becomes its number, which RuneId parses back.
    /// </summary>
    public static string RuneToken(int pId)
    {
        if (pId is >= RuneIds.RUNE_001 and < RuneIds.RUNE_001 + 26) return ((char)('a' + pId - RuneIds.RUNE_001)).ToString();
        foreach (var (aChar, aId) in sRuneChars) if (aId == pId) return aChar.ToString();
        return Number(pId);
    }

    /// <summary>One level as read from a file, with where it came from.</summary>
    public sealed record Entry(int Difficulty, int Number, LevelData Level, string File, int Line)
    {
        /// <summary>"area03.txt, casual level 23".</summary>
        public string Where => $"{File}, {(Difficulty == 0 ? "casual" : "expert")} level {Number}";
    }

    /// <summary>What one area file holds.</summary>
    public sealed class Area
    {
        public string? SetName;
        /// <summary>
        /// Stays 0 when the file has no area line; Campaign.Build counts areas from 1 and so
        /// reports the mismatch.
        /// </summary>
        public int Number;
        /// <summary>
        /// Copied into a level while that level is being read, so the area's background line has to
        /// stand above the levels that rely on it.
        /// </summary>
        public string? Background;
        /// <summary>
        /// Kept in file order, which Campaign.Build compares with the expected run of numbers; area
        /// 3 must list 21 to 30 for each difficulty.
        /// </summary>
        public readonly List<Entry> Levels = new();
    }

    /// <summary>A fault of the text, naming the file and the line.</summary>
    public sealed class TextException(string pMessage) : Exception(pMessage);

    // ------------------------------------------------------------------ reading

    public static Area Read(string pText, string pFile)
    {
        // Dropping the carriage returns lets both common line endings read alike. Empty lines are
        // kept in the array so that index + 1 remains the line number shown in faults.
        var aLines = pText.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var aArea = new Area();
        var i = 0;
        string Fault(int pLine, string pWhat) => $"{pFile}, line {pLine + 1}: {pWhat}";
        for (; i < aLines.Length; i++)
        {
            var aWords = Words(aLines[i]);
            if (aWords.Length == 0) continue;
            // A known word with the wrong number of values fails its "when" test and ends in the
            // default fault. When set, area or background is repeated, the last one counts.
            switch (aWords[0])
            {
                case "set" when aWords.Length == 2:
                    aArea.SetName = aWords[1];
                    break;
                case "area" when aWords.Length == 2 && int.TryParse(aWords[1], CultureInfo.InvariantCulture, out var aNumber):
                    aArea.Number = aNumber;
                    break;
                case "background" when aWords.Length == 2:
                    aArea.Background = aWords[1];
                    break;
                case "level":
                    // ReadLevel returns the index of the "end" line, and the loop's own increment
                    // then steps past it.
                    i = ReadLevel(aLines, i, aArea, pFile);
                    break;
                default:
                    throw new TextException(Fault(i, $"\"{aLines[i].Trim()}\" is not an area line (set, area, background or level)"));
            }
        }
        return aArea;
    }

    /// <summary>
    /// Cuts the comment before splitting, so "moves 30 // few" gives two words and a line with only
    /// a comment gives none, which callers skip like an empty line. Only spaces separate words.
    /// Grid rows do not pass through here, so they cannot carry comments.
    /// </summary>
    private static string[] Words(string pLine)
    {
        var aComment = pLine.IndexOf("//", StringComparison.Ordinal);
        if (aComment >= 0) pLine = pLine[..aComment];
        return pLine.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Reads one level from its "level" line to its "end" line; the index of the "end" line.</summary>
    private static int ReadLevel(string[] pLines, int pStart, Area pArea, string pFile)
    {
        string Fault(int pLine, string pWhat) => $"{pFile}, line {pLine + 1}: {pWhat}";
        var aHead = Words(pLines[pStart]);
        // The length is tested first, so the later tests can index the words. The number is the
        // position in its own list, counted from 1 across all areas, not within the area.
        if (aHead.Length != 3 || aHead[1] is not ("casual" or "expert") || !int.TryParse(aHead[2], CultureInfo.InvariantCulture, out var aNumber) || aNumber < 1)
        {
            throw new TextException(Fault(pStart, "a level starts with \"level casual N\" or \"level expert N\" (N from 1)"));
        }
        var aDifficulty = aHead[1] == "casual" ? 0 : 1;
        // Both limits exist from the start because their lines arrive separately and in either
        // order, each filling one slot.
        var aLevel = new LevelData { mLoseVals = [0f, 0f] };
        // Serves twice: it refuses a repeated key, and after the loop it tells a missing line from
        // one that was given as "none".
        var aSeen = new HashSet<string>(StringComparer.Ordinal);
        // Square lines are only collected here and applied after the map, which would otherwise
        // overwrite them. The writer relies on this, since it puts them before the map.
        var aSquareLines = new List<(int Line, int Row, int Column, uint? Props, int? Count, int? Rune)>();
        string[]? aMap = null;
        string[]? aMarks = null;
        (int Count, int Rune)? aLock = null;
        int? aInterval = null;
        var aRunes = new List<(int Id, float Percent, int Max)>();
        var i = pStart + 1;
        for (; i < pLines.Length; i++)
        {
            var aWords = Words(pLines[i]);
            if (aWords.Length == 0) continue;
            var aKey = aWords[0];
            if (aKey == "end") break;
            // Only "square" may repeat, as each such line describes one square; for other keys a
            // second line would silently replace the first.
            if (aKey != "square" && !aSeen.Add(aKey)) throw new TextException(Fault(i, $"\"{aKey}\" appears twice in one level"));
            var aArgs = aWords[1..];
            // The parsing helpers throw plain FormatException or OverflowException without knowing
            // where they are; the catch below adds the file and line. For a grid, i still points
            // at its heading then, because it moves on only after Grid succeeds.
            try
            {
                switch (aKey)
                {
                    case "mode": aLevel.mGamePlayMode = Enum<GameTypes>(aArgs); break;
                    case "win": aLevel.mWinningCond = Enum<GameWinningCondition>(aArgs); break;
                    case "lose": aLevel.mLoseCond = Enum<GameLoseCondition>(aArgs); break;
                    // Hidden-object levels use other words for the same two slots, so reading does
                    // not depend on the mode line having come first.
                    case "moves" or "scene": aLevel.mLoseVals![0] = Float(One(aArgs)); break;
                    case "seconds" or "record": aLevel.mLoseVals![1] = Float(One(aArgs)); break;
                    case "runes": aRunes = RuneList(aArgs); break;
                    case "specials": aLevel.mAllowedSpecialRunes = IntList(aArgs); break;
                    case "modifiers": aLevel.mAllowedRuneModifiers = NullableList(aArgs, static w => uint.Parse(w, CultureInfo.InvariantCulture)); break;
                    case "modifier-chance" or "puzzle": aLevel.mPercentChanceOfSpawningModifedRunes = Float(One(aArgs)); break;
                    case "modifier-max": aLevel.mMaxModifiedRunesInPlay = Int(One(aArgs)); break;
                    case "goal-runes": aLevel.mWinningRunes = IntList(aArgs); break;
                    case "goal-numbers": aLevel.mWinningRuneNumber = IntList(aArgs); break;
                    case "background": aLevel.mBackGroundImg = One(aArgs); break;
                    case "border": aLevel.mBorderImgSet = One(aArgs); break;
                    case "lock":
                        if (aArgs.Length != 2) throw new FormatException("\"lock\" takes the counter and the rune");
                        aLock = (Int(aArgs[0]), Int(aArgs[1]));
                        break;
                    case "interval": aInterval = Int(One(aArgs)); break;
                    case "square": aSquareLines.Add(SquareLine(aArgs, i)); break;
                    case "map":
                        aMap = Grid(pLines, i, "map");
                        // Skips the rows just read. With the heading at index 40 the rows are 41
                        // to 54, i becomes 54, and the loop's increment goes on to 55; without
                        // this the rows would be taken for keyed lines.
                        i += Rows;
                        break;
                    case "marks":
                        aMarks = Grid(pLines, i, "marks");
                        i += Rows;
                        break;
                    default: throw new FormatException($"\"{aKey}\" is not a level line");
                }
            }
            catch (Exception aEx) when (aEx is FormatException or OverflowException)
            {
                throw new TextException(Fault(i, aEx.Message));
            }
        }
        // The loop leaves i on the "end" line when it finds one, so reaching the array's length
        // means that the text ran out inside the level.
        if (i >= pLines.Length) throw new TextException(Fault(pStart, "the level has no \"end\" line"));
        // Lines absent from this list are optional: lock and interval matter only when the map has
        // such squares, and the goal lists, background, map and marks have defaults.
        foreach (var aRequired in new[] { "mode", "win", "lose", "runes", "specials", "modifiers", "modifier-max", "border" })
        {
            if (!aSeen.Contains(aRequired)) throw new TextException(Fault(pStart, $"the level has no \"{aRequired}\" line"));
        }
        if (!aSeen.Contains("moves") && !aSeen.Contains("scene")) throw new TextException(Fault(pStart, "the level has no \"moves\" line"));
        if (!aSeen.Contains("seconds") && !aSeen.Contains("record")) throw new TextException(Fault(pStart, "the level has no \"seconds\" line"));
        if (!aSeen.Contains("modifier-chance") && !aSeen.Contains("puzzle")) throw new TextException(Fault(pStart, "the level has no \"modifier-chance\" line"));
        // A goal line left out means an empty list, while "goal-runes none" means null. The writer
        // makes the same distinction, so null and empty both survive a round trip.
        aLevel.mWinningRunes ??= aSeen.Contains("goal-runes") ? null : [];
        aLevel.mWinningRuneNumber ??= aSeen.Contains("goal-numbers") ? null : [];
        if (!aSeen.Contains("runes")) aRunes = [];
        // The three arrays are parallel: index k of each describes the same rune. "W:10:2" adds
        // the weight's id to the first, 10 to the second and 2 to the third.
        aLevel.mAllowedNormalRunes = [.. aRunes.Select(static r => r.Id)];
        aLevel.mAllowedNormalRunePercentages = [.. aRunes.Select(static r => r.Percent)];
        aLevel.mAllowedNormalMaxCount = [.. aRunes.Select(static r => r.Max)];
        // The level's own background wins over the area's. It stays null when neither names one.
        aLevel.mBackGroundImg ??= pArea.Background;
        if (aMap is null && aMarks is not null) throw new TextException(Fault(pStart, "the level has marks but no map"));
        aLevel.mSquareData = Squares(aMap, aMarks, aLock, aInterval, aSquareLines, pStart, pFile);
        pArea.Levels.Add(new Entry(aDifficulty, aNumber, aLevel, pFile, pStart + 1));
        return i;
    }

    /// <summary>
    /// Builds the board in layers: every square blocked, then the map with the level-wide lock and
    /// interval values and the marks, then the square lines, which override single fields. The
    /// check of '?' marks comes last. Faults in the grids are reported at the level's first line,
    /// with row and column counted from 0.
    /// </summary>
    private static SquareProps[] Squares(string[]? pMap, string[]? pMarks, (int Count, int Rune)? pLock, int? pInterval,
        List<(int Line, int Row, int Column, uint? Props, int? Count, int? Rune)> pSquareLines, int pStart, string pFile)
    {
        string Fault(int pLine, string pWhat) => $"{pFile}, line {pLine + 1}: {pWhat}";
        var aSquares = new SquareProps[LevelData.SquareCount];
        Array.Fill(aSquares, new SquareProps(SquareType.BLOCKED));
        // Without a map the board stays blocked, and square lines can still change the properties,
        // count or rune of single squares.
        if (pMap is null) return ApplySquareLines(aSquares, pSquareLines, Fault);
        var aOther = new List<int>();
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                var aLine = pStart + 1 + r;
                var aType = SquareChars.IndexOf(pMap[r][c]);
                // The second test is needed because the table itself holds the null character for
                // kinds without one, so IndexOf alone would accept it.
                if (aType < 0 || pMap[r][c] == '\0') throw new TextException(Fault(pStart, $"map row {r}, column {c}: '{pMap[r][c]}' is no square"));
                var aSquare = new SquareProps((SquareType)aType);
                // One lock line serves all lock squares of the level: "lock 3 -1" gives each the
                // count 3 and the rune -1. A lock that differs is corrected later by its square
                // line. Effect squares take only the count, from the interval line.
                if (IsLockType(aType))
                {
                    if (pLock is null) throw new TextException(Fault(pStart, $"map row {r}, column {c}: a lock square, but the level has no \"lock\" line"));
                    (aSquare.mUnlockCount, aSquare.mUnlockRuneID) = pLock.Value;
                }
                else if (IsEffectType(aType))
                {
                    if (pInterval is null) throw new TextException(Fault(pStart, $"map row {r}, column {c}: an effect square, but the level has no \"interval\" line"));
                    aSquare.mUnlockCount = pInterval.Value;
                }
                if (pMarks is not null)
                {
                    var aMark = pMarks[r][c];
                    // The '?' says that the bits come from a square line. The index is remembered
                    // and checked once those lines are known.
                    if (aMark == OtherMark) aOther.Add(r * Columns + c);
                    else
                    {
                        var aFound = Array.FindIndex(sMarks, m => m.Char == aMark);
                        if (aFound < 0) throw new TextException(Fault(pStart, $"marks row {r}, column {c}: '{aMark}' is no mark"));
                        aSquare.mProperties = sMarks[aFound].Bits;
                    }
                }
                aSquares[r * Columns + c] = aSquare;
            }
        }
        ApplySquareLines(aSquares, pSquareLines, Fault);
        // A square line that gives only a count or rune is not enough here, because the bits
        // themselves would be missing. Index 102 is reported as row 5, column 7.
        foreach (var aIx in aOther)
        {
            if (!pSquareLines.Exists(s => s.Row * Columns + s.Column == aIx && s.Props is not null))
            {
                throw new TextException(Fault(pStart, $"marks row {aIx / Columns}, column {aIx % Columns}: '?' needs a square line with props"));
            }
        }
        return aSquares;
    }

    /// <summary>
    /// Goes through the lines in file order, so for the same square and field the last line wins.
    /// Fields that a line does not name keep what the map and marks gave them.
    /// </summary>
    private static SquareProps[] ApplySquareLines(SquareProps[] pSquares,
        List<(int Line, int Row, int Column, uint? Props, int? Count, int? Rune)> pSquareLines, Func<int, string, string> pFault)
    {
        foreach (var aLine in pSquareLines)
        {
            // The ref makes the assignments land in the array element itself. SquareLine has
            // already checked row and column, so the index stays within the board.
            ref var aSquare = ref pSquares[aLine.Row * Columns + aLine.Column];
            // Null means that the line did not name the field, so an explicit "props 0" or "count
            // 0" still overwrites.
            if (aLine.Props is { } aProps) aSquare.mProperties = aProps;
            if (aLine.Count is { } aCount) aSquare.mUnlockCount = aCount;
            if (aLine.Rune is { } aRune) aSquare.mUnlockRuneID = aRune;
        }
        return pSquares;
    }

    private static (int, int, int, uint?, int?, int?) SquareLine(string[] pArgs, int pLine)
    {
        // Row, column and at least one name-value pair make four words, and each further pair adds
        // two, so the count is even: "5 7 props 2 count 4" has six.
        if (pArgs.Length < 4 || pArgs.Length % 2 != 0) throw new FormatException("\"square\" takes row, column and pairs of props, count or rune");
        var aRow = Int(pArgs[0]);
        var aColumn = Int(pArgs[1]);
        if (aRow is < 0 or >= Rows || aColumn is < 0 or >= Columns) throw new FormatException($"square {aRow} {aColumn} lies outside the board");
        uint? aProps = null;
        int? aCount = null, aRune = null;
        for (var k = 2; k < pArgs.Length; k += 2)
        {
            switch (pArgs[k])
            {
                case "props": aProps = uint.Parse(pArgs[k + 1], CultureInfo.InvariantCulture); break;
                case "count": aCount = Int(pArgs[k + 1]); break;
                case "rune": aRune = Int(pArgs[k + 1]); break;
                default: throw new FormatException($"\"{pArgs[k]}\" is not a square field (props, count, rune)");
            }
        }
        return (pLine, aRow, aColumn, aProps, aCount, aRune);
    }

    private static string[] Grid(string[] pLines, int pStart, string pName)
    {
        // The last row has index pStart + Rows, so that index must exist: a heading at index 40
        // needs at least 55 lines.
        if (pStart + Rows >= pLines.Length) throw new FormatException($"the {pName} needs {Rows} rows");
        var aRows = new string[Rows];
        for (var r = 0; r < Rows; r++)
        {
            // Blanks at the end of a row are forgiven, but a leading blank counts as a square and
            // makes the row too long. The line in the message is pStart + 2 + r, as pStart counts
            // from 0 and the first row is one below the heading.
            var aRow = pLines[pStart + 1 + r].TrimEnd();
            if (aRow.Length != Columns) throw new FormatException($"{pName} row {r} holds {aRow.Length} squares, {Columns} expected (line {pStart + 2 + r})");
            aRows[r] = aRow;
        }
        return aRows;
    }

    /// <summary>
    /// These kinds take count and rune from the lock line. The reader and the writer both ask here,
    /// so they agree on which squares need a square line of their own.
    /// </summary>
    public static bool IsLockType(int pType) =>
        pType is (int)SquareType.LOCK_HOLY_WATER or (int)SquareType.LOCK_RUNE_NORMAL or (int)SquareType.LOCK_EXPLODER;

    /// <summary>
    /// A range test on enum values: the kinds numbered from RUNE_REMOVER to SPEAR_THROWER_LEFT take
    /// their count from the interval line. A new kind given a value inside this range becomes an
    /// effect square as well.
    /// </summary>
    public static bool IsEffectType(int pType) => pType is >= (int)SquareType.RUNE_REMOVER and <= (int)SquareType.SPEAR_THROWER_LEFT;

    /// <summary>
    /// TryParse also accepts numbers, so the digit test keeps the text to names, and IsDefined
    /// refuses values that have no name. Names are case-sensitive. The fault lists the names that
    /// would be accepted.
    /// </summary>
    private static T Enum<T>(string[] pArgs) where T : struct, Enum =>
        System.Enum.TryParse<T>(One(pArgs), out var aValue) && System.Enum.IsDefined(aValue) && !char.IsDigit(pArgs[0][0])
            ? aValue : throw new FormatException($"\"{string.Join(' ', pArgs)}\" is not a {typeof(T).Name} ({string.Join(", ", System.Enum.GetNames<T>())})");

    private static string One(string[] pArgs) => pArgs.Length == 1 ? pArgs[0] : throw new FormatException("one value expected");

    /// <summary>
    /// Accepts digits with an optional sign. "3.5" raises FormatException and a number beyond the
    /// int range raises OverflowException; ReadLevel turns both into a fault of the text.
    /// </summary>
    private static int Int(string pWord) => int.Parse(pWord, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    private static float Float(string pWord) => float.Parse(pWord, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static int[]? IntList(string[] pArgs) => NullableList(pArgs, Int);

    /// <summary>
    /// A single "none" gives null, and no words at all give an empty array. "none" among other
    /// values is parsed like them and fails.
    /// </summary>
    private static T[]? NullableList<T>(string[] pArgs, Func<string, T> pParse) =>
        pArgs is ["none"] ? null : [.. pArgs.Select(pParse)];

    /// <summary>
    /// A bare rune gets -1 for both percentage and maximum, so "B" and "B:-1:-1" read the same. Two
    /// parts, as in "B:10", are refused, because the missing value would be unclear.
    /// </summary>
    private static List<(int, float, int)> RuneList(string[] pArgs)
    {
        var aList = new List<(int, float, int)>();
        foreach (var aWord in pArgs)
        {
            var aParts = aWord.Split(':');
            if (aParts.Length is not (1 or 3)) throw new FormatException($"\"{aWord}\": a rune is written as R or R:percentage:max");
            var aId = RuneId(aParts[0]) ?? throw new FormatException($"\"{aParts[0]}\" is no rune");
            aList.Add(aParts.Length == 1 ? (aId, -1f, -1) : (aId, Float(aParts[1]), Int(aParts[2])));
        }
        return aList;
    }

    // ------------------------------------------------------------------ writing

    /// <summary>One area as text, levels in the order given.</summary>
    /// <exception cref="InvalidOperationException">A level holds what the text cannot say (named in the message).</exception>
    public static string Write(Area pArea)
    {
        // Lines end in a plain newline on every platform, so the same levels give the same text.
        var aText = new StringBuilder();
        if (pArea.SetName is not null) aText.Append("set ").Append(pArea.SetName).Append('\n');
        aText.Append("area ").Append(Number(pArea.Number)).Append('\n');
        if (pArea.Background is not null) aText.Append("background ").Append(pArea.Background).Append('\n');
        foreach (var aEntry in pArea.Levels)
        {
            aText.Append('\n');
            WriteLevel(aText, aEntry, pArea.Background);
        }
        return aText.ToString();
    }

    /// <summary>The background most levels of the area show (the first of equals), written once in the area's header.</summary>
    public static string? CommonBackground(IEnumerable<LevelData> pLevels) =>
        pLevels.Where(static l => l.mBackGroundImg is not null).GroupBy(static l => l.mBackGroundImg)
            .OrderByDescending(static g => g.Count()).Select(static g => g.Key).FirstOrDefault();

    /// <summary>
    /// Checks first that the text can express the level and throws when it cannot, as the reader
    /// would otherwise rebuild a different level. The lines then follow in a fixed order with the
    /// squares last.
    /// </summary>
    private static void WriteLevel(StringBuilder pText, Entry pEntry, string? pAreaBackground)
    {
        var aLevel = pEntry.Level;
        string Fault(string pWhat) => $"{pEntry.Where}: {pWhat}, which the text format cannot hold";
        if (aLevel.mLoseVals is not { Length: 2 }) throw new InvalidOperationException(Fault("mLoseVals does not hold two values"));
        var aRunes = aLevel.mAllowedNormalRunes;
        // The lists are joined by index below, so their lengths must agree. A null percentage or
        // count list also fails, since its length compares as null.
        if (aRunes is null || aLevel.mAllowedNormalRunePercentages?.Length != aRunes.Length || aLevel.mAllowedNormalMaxCount?.Length != aRunes.Length)
        {
            throw new InvalidOperationException(Fault("the allowed runes, their percentages and maximum counts are not three lists of one length"));
        }
        if (aLevel.mSquareData is not { Length: LevelData.SquareCount }) throw new InvalidOperationException(Fault("mSquareData does not hold 266 squares"));
        if (aLevel.mBorderImgSet is null) throw new InvalidOperationException(Fault("mBorderImgSet is null"));
        // The reader gives a level without a background the area's one, so null can be written
        // only when the area names none.
        if (aLevel.mBackGroundImg is null && pAreaBackground is not null) throw new InvalidOperationException(Fault("mBackGroundImg is null"));

        // An empty list is written as the bare key without a trailing space, which the reader
        // turns back into an empty array.
        void Line(string pKey, string pValue) => pText.Append(pKey).Append(pValue.Length > 0 ? " " : "").Append(pValue).Append('\n');
        Line("level", $"{(pEntry.Difficulty == 0 ? "casual" : "expert")} {Number(pEntry.Number)}");
        Line("mode", aLevel.mGamePlayMode.ToString());
        Line("win", aLevel.mWinningCond.ToString());
        Line("lose", aLevel.mLoseCond.ToString());
        // Only the word depends on the mode; the values come from the same two slots.
        var aHidden = aLevel.mGamePlayMode == GameTypes.HOG;
        Line(aHidden ? "scene" : "moves", Number(aLevel.mLoseVals[0]));
        Line(aHidden ? "record" : "seconds", Number(aLevel.mLoseVals[1]));
        Line("runes", string.Join(' ', aRunes.Select((r, i) => RuneWord(r, aLevel.mAllowedNormalRunePercentages![i], aLevel.mAllowedNormalMaxCount![i]))));
        Line("specials", List(aLevel.mAllowedSpecialRunes, Number));
        Line("modifiers", List(aLevel.mAllowedRuneModifiers, static m => m.ToString(CultureInfo.InvariantCulture)));
        var aBoardGame = aLevel.mGamePlayMode is GameTypes.JIGSAW or GameTypes.SLIDER or GameTypes.MEMORY or GameTypes.SIMPLEPIPE;
        Line(aBoardGame ? "puzzle" : "modifier-chance", Number(aLevel.mPercentChanceOfSpawningModifedRunes));
        Line("modifier-max", Number(aLevel.mMaxModifiedRunesInPlay));
        // The pattern also lets null through, which List writes as "none". Only an empty list is
        // left out, matching the reader's default.
        if (aLevel.mWinningRunes is not { Length: 0 }) Line("goal-runes", List(aLevel.mWinningRunes, Number));
        if (aLevel.mWinningRuneNumber is not { Length: 0 }) Line("goal-numbers", List(aLevel.mWinningRuneNumber, Number));
        // When the area has a background, the check above has ruled out null here; when it has
        // none, a null equals it and no line is written.
        if (aLevel.mBackGroundImg != pAreaBackground) Line("background", aLevel.mBackGroundImg!);
        Line("border", aLevel.mBorderImgSet);
        WriteSquares(pText, aLevel.mSquareData);
        pText.Append("end\n");
    }

    /// <summary>
    /// Writes the commonest lock and interval values once, then a square line for each square that
    /// the reader would otherwise rebuild differently, then the two grids. Map and marks are
    /// gathered in the same pass but appended last, so the exceptions stand before them.
    /// </summary>
    private static void WriteSquares(StringBuilder pText, SquareProps[] pSquares)
    {
        var aAllBlocked = Array.TrueForAll(pSquares, static s => s.mSquareType == (int)SquareType.BLOCKED);
        // Count and rune are grouped as a pair. With three locks of (3, -1) and one of (5, -1) the
        // level gets "lock 3 -1", and the odd one gets a square line with "count 5".
        var aLock = MostCommon(pSquares.Where(static s => IsLockType(s.mSquareType)).Select(static s => (s.mUnlockCount, s.mUnlockRuneID)));
        var aInterval = MostCommon(pSquares.Where(static s => IsEffectType(s.mSquareType) && s.mUnlockRuneID == -1).Select(static s => s.mUnlockCount));
        if (aLock is { } aLockValue) pText.Append("lock ").Append(Number(aLockValue.Item1)).Append(' ').Append(Number(aLockValue.Item2)).Append('\n');
        if (aInterval is { } aIntervalValue) pText.Append("interval ").Append(Number(aIntervalValue)).Append('\n');
        var aMap = new StringBuilder();
        var aMarks = new StringBuilder();
        for (var i = 0; i < pSquares.Length; i++)
        {
            var aSquare = pSquares[i];
            var aType = aSquare.mSquareType;
            if (aType < 0 || aType >= SquareChars.Length) throw new InvalidOperationException($"square {i / Columns} {i % Columns}: square kind {aType} has no character");
            aMap.Append(SquareChars[aType]);
            // The bits must equal a mark's bits exactly; a combination outside the table becomes
            // '?' and its bits go into the square line.
            var aMark = Array.FindIndex(sMarks, m => m.Bits == aSquare.mProperties);
            aMarks.Append(aMark >= 0 ? sMarks[aMark].Char : OtherMark);
            // What the reader would give this square without a square line. The lock value cannot
            // be null for a lock square, as that square itself was counted in the grouping above.
            var aExpected = IsLockType(aType) ? aLock!.Value : IsEffectType(aType) ? (aInterval ?? 0, -1) : (0, -1);
            var aSquareLine = new StringBuilder();
            // On an all-blocked board no marks grid is written, so even bits that have a mark
            // character need a square line.
            if (aMark < 0 || (aAllBlocked && aSquare.mProperties != 0)) aSquareLine.Append(" props ").Append(aSquare.mProperties.ToString(CultureInfo.InvariantCulture));
            if (aSquare.mUnlockCount != aExpected.Item1) aSquareLine.Append(" count ").Append(Number(aSquare.mUnlockCount));
            if (aSquare.mUnlockRuneID != aExpected.Item2) aSquareLine.Append(" rune ").Append(Number(aSquare.mUnlockRuneID));
            if (aSquareLine.Length > 0) pText.Append("square ").Append(Number(i / Columns)).Append(' ').Append(Number(i % Columns)).Append(aSquareLine).Append('\n');
            if (i % Columns == Columns - 1)
            {
                aMap.Append('\n');
                aMarks.Append('\n');
            }
        }
        // Leaving out both grids is enough here, because the reader starts from a blocked board.
        if (aAllBlocked) return;
        pText.Append("map\n").Append(aMap).Append("marks\n").Append(aMarks);
    }

    /// <summary>
    /// The cast to T? makes an empty sequence give null instead of a default such as 0, which could
    /// pass for a real value. Groups keep the order of first appearance and the sort is stable, so
    /// the earliest value wins a tie.
    /// </summary>
    private static T? MostCommon<T>(IEnumerable<T> pValues) where T : struct =>
        pValues.GroupBy(static v => v).OrderByDescending(static g => g.Count()).Select(static g => (T?)g.Key).FirstOrDefault();

    /// <summary>
    /// Uses the short form only when both values are -1, the pair that RuneList assumes for a bare
    /// rune. The id 52 with 10 and 2 becomes "52:10:2".
    /// </summary>
    private static string RuneWord(int pId, float pPercent, int pMax) =>
        pPercent == -1f && pMax == -1 ? RuneToken(pId) : $"{RuneToken(pId)}:{Number(pPercent)}:{Number(pMax)}";

    /// <summary>
    /// The counterpart of NullableList: null becomes "none" and an empty array becomes an empty
    /// text.
    /// </summary>
    private static string List<T>(T[]? pValues, Func<T, string> pFormat) => pValues is null ? "none" : string.Join(' ', pValues.Select(pFormat));

    private static string Number(int pValue) => pValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point on every machine, as Float expects; 30 is
    /// written as "30" and a half as "0.5".
    /// </summary>
    private static string Number(float pValue) => pValue.ToString(CultureInfo.InvariantCulture);
}
