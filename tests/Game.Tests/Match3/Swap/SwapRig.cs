using Game.Match3;
using Game.Tests.Match3.Board;

namespace Game.Tests.Match3.Swap;

/// <summary>
/// A board in play with the real swap referee on the board object, runes placed from a text map, a stand-in play
/// mode, and a recorder of the referee's and the runes' events. No spawner lives on the rig, so the referee reads the
/// runes the squares hold.
/// </summary>
/// <remarks>
/// Rune characters: . none, a to z the coloured runes 18 upwards, * RUNE_ANY, B bomb, G big bomb, R row arrow,
/// C column arrow, X clear-all-of-a-colour, W weight, H holy water, M RUNE_MATCH4. Lines are separated by '|' or new
/// lines; the map's first character lies at row <c>pTop</c>, column <c>pLeft</c>. The square kinds come from
/// <c>pKinds</c> (BoardText characters, same shape and origin), or are all CLEARED under the rune map.
/// </remarks>
internal sealed class SwapRig : IDisposable
{
    public static readonly string[] Recorded =
    [
        "RuneSwapBegin", "RuneSwapUndo", "MatchMadeOnSwipe", "MatchFailedOnSwap", "MatchMadeAuto", "RuneRemoved",
        "ApplyRuneEffect", "SquareFlipped",
    ];

    public readonly BoardRig Board;
    public readonly RuneSwapAndMatch Referee;
    public GameTypes Mode = GameTypes.MATCH3;
    public readonly List<(long Frame, string Name, object? Payload)> Events = new();
    private readonly int mTop;
    private readonly int mLeft;

    public SwapRig(string pRunes, string? pKinds = null, int pTop = 0, int pLeft = 0)
    {
        mTop = pTop;
        mLeft = pLeft;
        var aRuneRows = Rows(pRunes);
        var aKinds = pKinds is null
            ? string.Join("\n", aRuneRows.Select(static r => new string('0', r.Length)))
            : string.Join("\n", Rows(pKinds));
        RuneSwapAndMatch? aReferee = null;
        Board = new BoardRig(BoardText.Level(aKinds, pTop: pTop, pLeft: pLeft),
            pSetup: b => aReferee = b.Object.AddComponent<RuneSwapAndMatch>());
        Referee = aReferee!;
        RuneSwapAndMatch.PlayModeHook = () => Mode;
        foreach (var aName in Recorded)
        {
            var aEventName = aName;
            Match3EventHandler.AddHandler(aName, e => Events.Add((Board.Host.Frame, aEventName, e.mEventData)));
        }
        // The cascade scan holds off while the runes are placed, so a test decides when it runs.
        Board.Play();
        RuneSwapAndMatch.ToggleAutoMatch(false);
        for (var r = 0; r < aRuneRows.Count; r++)
        {
            for (var c = 0; c < aRuneRows[r].Length; c++)
            {
                if (aRuneRows[r][c] is not '.' and not ' ') Put(pY: pTop + r, pX: pLeft + c, RuneId(aRuneRows[r][c]));
            }
        }
    }

    public static int RuneId(char pChar) => pChar switch
    {
        >= 'a' and <= 'z' => RuneIds.RUNE_001 + (pChar - 'a'),
        '*' => RuneIds.RUNE_ANY,
        'B' => RuneIds.RUNE_BOMB,
        'G' => RuneIds.RUNE_BOMB_BIG,
        'R' => RuneIds.RUNE_ARROW_ROW,
        'C' => RuneIds.RUNE_ARROW_COL,
        'X' => RuneIds.RUNE_DESTRY_ALL_OFTYPE,
        'W' => RuneIds.RUNE_WEIGHT,
        'H' => RuneIds.RUNE_HOLY_WATER,
        'M' => RuneIds.RUNE_MATCH4,
        _ => throw new ArgumentException($"'{pChar}' is no rune."),
    };

    private static List<string> Rows(string pMap) =>
        [.. pMap.Replace("\r", "").Split('\n', '|').Select(static l => l.Trim()).Where(static l => l.Length > 0)];

    /// <summary>A resting rune on the square, at the square's place, knowing its square.</summary>
    public Rune Put(int pY, int pX, int pId)
    {
        var aRune = Board.PutRune(pY, pX, pId, Rune.State.Normal);
        aRune.mRuneData.mTimer = 0f;
        aRune.mRuneData.mY = pY;
        aRune.mRuneData.mX = pX;
        aRune.Object.LocalPosition = Board.At(pY, pX).Object.LocalPosition;
        return aRune;
    }

    /// <summary>The square at column <paramref name="pX"/>, row <paramref name="pY"/> of the map (offsets applied).</summary>
    public SquareInfo Sq(int pX, int pY) => new(Board.At(mTop + pY, mLeft + pX), pY: mTop + pY, pX: mLeft + pX);

    public Rune? RuneAt(int pX, int pY) => Board.At(mTop + pY, mLeft + pX).mRune;

    /// <summary>Squares as "x,y" (map coordinates), "-" for an empty entry, separated by blanks.</summary>
    public string Describe(Square?[]? pSquares) =>
        pSquares is null ? "null" : string.Join(" ", pSquares.Select(s => s is null ? "-" : $"{s.mX - mLeft},{s.mY - mTop}"));

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    public List<(long Frame, string Name, object? Payload)> Of(string pName) => [.. Events.Where(e => e.Name == pName)];

    public void ReleaseCascade() => RuneSwapAndMatch.ToggleAutoMatch(true);

    public void Dispose() => Board.Dispose();
}
