using Game.Match3;

namespace LevelGen;

/// <summary>
/// The board-game level set: memory, jigsaw and sliding-block levels, then the pipe puzzles, at both difficulties, in the same order in the
/// casual and the expert list. The puzzle number sits in <c>mPercentChanceOfSpawningModifedRunes</c>; a board game does
/// not use the match-3 board, whose squares are all blocked. Each level's limits come from the puzzle's size (or the
/// slider solver's minimum) plus a margin, and from the pace of a player who needs about a second to take in each card
/// or piece.
/// </summary>
public static class BoardGameLevels
{
    public const string SetName = "BoardGames";

    /// <summary>
    /// One level: game type, puzzle number, move limit, time limit in seconds, lose condition, background. A
    /// hidden-object level (<see cref="HiddenObject"/>) has no limits: its puzzle number is the scene's level record and
    /// its move limit the scene number.
    /// </summary>
    public readonly record struct Plan(GameTypes Type, int Puzzle, int Moves, int Seconds, GameLoseCondition Lose, string Background);

    // Memory: 12 pairs (24 cards, casual) or 15 pairs (30 cards, expert). A player who remembers every card turned
    // needs about 1.6 turns of two cards per pair; the limit leaves a quarter more. A turn takes about 2 s (two cards
    // looked at, the mismatch shown for half a second), so the time limit is about 4 s per pair.
    private const int MemoryCasualMoves = 30, MemoryExpertMoves = 36;
    private const int MemoryCasualSeconds = 150, MemoryExpertSeconds = 180;

    // Jigsaw: 16 pieces, one move each when dropped on its place, one for each drop elsewhere; about 4 s per piece.
    private const int JigsawCasualMoves = 28, JigsawExpertMoves = 22;
    private const int JigsawCasualSeconds = 150, JigsawExpertSeconds = 120;

    /// <summary>
    /// The slider's move limit for a level whose solution takes <paramref name="pMinimum"/> block moves: every move of
    /// a block counts, and the winning drag counts two; casual leaves twice the minimum and 6 more, expert half again
    /// and 4 more. About 3 s per move.
    /// </summary>
    public static (int Moves, int Seconds) SliderLimits(int pMinimum, bool pExpert)
    {
        var aNeeded = pMinimum + 1;
        return pExpert ? (aNeeded * 3 / 2 + 4, 60 + 3 * aNeeded) : (aNeeded * 2 + 6, 90 + 4 * aNeeded);
    }

    /// <summary>The solver's report of the shipped sliding-block levels (tools/SliderGen), relative to the repository.</summary>
    public const string SliderReport = "tools/SliderGen/SliderGameReport.json";

    /// <summary>The fewest block moves of each shipped slider level by list (medium or easy) and index, from the solver's report.</summary>
    public static IReadOnlyDictionary<(bool Medium, int Index), int> SliderMinimum => sSliderMinimum ??= ReadSliderMinimum();

    private static Dictionary<(bool, int), int>? sSliderMinimum;

    /// <summary>The repository the tool runs in (set by the program before the set is built).</summary>
    public static string RepositoryRoot { get; set; } = ".";

    private static Dictionary<(bool, int), int> ReadSliderMinimum()
    {
        var aPath = Path.Combine(RepositoryRoot, SliderReport);
        using var aReport = System.Text.Json.JsonDocument.Parse(File.ReadAllText(aPath));
        var aMinimum = new Dictionary<(bool, int), int>();
        foreach (var (aList, aMedium) in new[] { ("mEasySliderGames", false), ("mMediumSliderGames", true) })
        {
            foreach (var aLevel in aReport.RootElement.GetProperty(aList).EnumerateArray())
                aMinimum[(aMedium, aLevel.GetProperty("level").GetInt32())] = aLevel.GetProperty("minMoves").GetInt32();
        }
        return aMinimum;
    }

    public static IReadOnlyList<Plan> Casual =>
    [
        new(GameTypes.MEMORY, 0, MemoryCasualMoves, MemoryCasualSeconds, GameLoseCondition.MOVES, "Meadow"),
        new(GameTypes.JIGSAW, 0, JigsawCasualMoves, JigsawCasualSeconds, GameLoseCondition.MOVES, "RiverBank"),
        Slider(false, 0, "OldMill"),
        new(GameTypes.MEMORY, 0, MemoryCasualMoves, MemoryCasualSeconds, GameLoseCondition.TIMED, "StoneCircle"),
        new(GameTypes.JIGSAW, 1, JigsawCasualMoves, JigsawCasualSeconds, GameLoseCondition.TIMED, "Meadow"),
        Slider(false, 1, "RiverBank"),
        .. PipeLevels(false),
        .. HiddenObjectPlans(),
    ];

    public static IReadOnlyList<Plan> Expert =>
    [
        new(GameTypes.MEMORY, 0, MemoryExpertMoves, MemoryExpertSeconds, GameLoseCondition.MOVES, "Meadow"),
        new(GameTypes.JIGSAW, 2, JigsawExpertMoves, JigsawExpertSeconds, GameLoseCondition.MOVES, "RiverBank"),
        Slider(true, 0, "OldMill"),
        new(GameTypes.MEMORY, 0, MemoryExpertMoves, MemoryExpertSeconds, GameLoseCondition.TIMED, "StoneCircle"),
        new(GameTypes.JIGSAW, 3, JigsawExpertMoves, JigsawExpertSeconds, GameLoseCondition.TIMED, "Meadow"),
        Slider(true, 1, "RiverBank"),
        .. PipeLevels(true),
        .. HiddenObjectPlans(),
    ];

    private static Plan Slider(bool pMedium, int pIndex, string pBackground)
    {
        var (aMoves, aSeconds) = SliderLimits(SliderMinimum[(pMedium, pIndex)], pMedium);
        return new Plan(GameTypes.SLIDER, pIndex, aMoves, aSeconds, GameLoseCondition.MOVES, pBackground);
    }

    /// <summary>The hidden-object scenes in the order of the game's scene list (the level's scene number is its index).</summary>
    public static readonly IReadOnlyList<string> HiddenObjectScenes = ["HiddenObject1", "HiddenObject2", "HiddenObject3"];

    /// <summary>
    /// One hidden-object level for every level record of every scene, scene by scene: the scene number and the record
    /// index sit in the lose values (such a level cannot be lost, so it has no limits). The records are counted in the
    /// scenes' manifests as the art tool wrote them.
    /// </summary>
    public static IEnumerable<Plan> HiddenObjectPlans()
    {
        for (var aScene = 0; aScene < HiddenObjectScenes.Count; aScene++)
        {
            var aPath = Path.Combine(RepositoryRoot, "src", "Game", "resources", "HiddenObjects", HiddenObjectScenes[aScene], "scene.json");
            using var aManifest = System.Text.Json.JsonDocument.Parse(File.ReadAllText(aPath));
            var aRecords = aManifest.RootElement.GetProperty("mHOGData").GetArrayLength();
            for (var aRecord = 0; aRecord < aRecords; aRecord++) yield return HiddenObject(aScene, aRecord);
        }
    }

    private static Plan HiddenObject(int pScene, int pRecord) => new(GameTypes.HOG, pRecord, pScene, 0, GameLoseCondition.NONE, "Meadow");

    /// <summary>
    /// The pipe puzzle's move and time limits for a grid of <paramref name="pPieces"/> movable pieces: only a placement
    /// counts as a move, so casual leaves half again and 4 more, expert 3 more. The time allows 6 s per piece (casual)
    /// or 5 s (expert) over a base, several times the bot's pace of well under a second per drag.
    /// </summary>
    public static (int Moves, int Seconds) PipeLimits(int pPieces, bool pExpert) =>
        pExpert ? (pPieces + 3, 45 + 5 * pPieces) : (pPieces + pPieces / 2 + 4, 60 + 6 * pPieces);

    /// <summary>The pipe pack's report (tools/PipeGen), relative to the repository.</summary>
    public const string PipeReport = "tools/PipeGen/PipeGenReport.json";

    private static readonly string[] sPipeBackgrounds = ["OldMill", "StoneCircle", "Meadow", "RiverBank"];

    /// <summary>One level per pipe puzzle of the pack, in puzzle order; moves and time limits alternate.</summary>
    private static IEnumerable<Plan> PipeLevels(bool pExpert)
    {
        using var aReport = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryRoot, PipeReport)));
        var aPlans = new List<Plan>();
        foreach (var aGrid in aReport.RootElement.EnumerateArray())
        {
            if (aGrid.GetProperty("difficulty").GetInt32() != (pExpert ? 1 : 0)) continue;
            var aPuzzle = aGrid.GetProperty("level").GetInt32();
            var (aMoves, aSeconds) = PipeLimits(aGrid.GetProperty("pieces").GetInt32(), pExpert);
            aPlans.Add(new Plan(GameTypes.SIMPLEPIPE, aPuzzle, aMoves, aSeconds,
                aPuzzle % 2 == 0 ? GameLoseCondition.MOVES : GameLoseCondition.TIMED, sPipeBackgrounds[aPuzzle % sPipeBackgrounds.Length]));
        }
        return aPlans;
    }

    public static LevelsData BuildSet() => new()
    {
        mLevelSetName = SetName,
        mLevels0 = [.. Casual.Select(Build)],
        mLevels1 = [.. Expert.Select(Build)],
    };

    public static LevelData Build(Plan pPlan)
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        Array.Fill(aSquares, new SquareProps(SquareType.BLOCKED));
        return new LevelData
        {
            mWinningCond = GameWinningCondition.NONE,
            mLoseCond = pPlan.Lose,
            mGamePlayMode = pPlan.Type,
            // A hidden-object level keeps its scene number and record index there instead of limits.
            mLoseVals = pPlan.Type == GameTypes.HOG ? [pPlan.Moves, pPlan.Puzzle] : [pPlan.Moves, pPlan.Seconds],
            mWinningRunes = [],
            mWinningRuneNumber = [],
            mAllowedNormalRunes = [],
            mAllowedNormalRunePercentages = [],
            mAllowedNormalMaxCount = [],
            mAllowedSpecialRunes = [0],
            mAllowedRuneModifiers = [0],
            mPercentChanceOfSpawningModifedRunes = pPlan.Type == GameTypes.HOG ? 0 : pPlan.Puzzle,
            mMaxModifiedRunesInPlay = 0,
            mSquareData = aSquares,
            mBackGroundImg = pPlan.Background,
            mBorderImgSet = "Border0",
        };
    }
}
