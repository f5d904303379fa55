using System.Globalization;
using System.Text;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The checks a level passes before the game may play it: everything the board, the spawner, the statistics and the
/// referee read from a level without checking it again. Each fault is logged once, naming the level and the field,
/// and handled in one of two ways:
/// <list type="bullet">
/// <item>The level is refused (an error; <see cref="LevelData.Refusal"/> says why and the level keeps its place in
/// the set) when it cannot be played: a game mode that is no game (5, 10 or any unknown value) or that the level host
/// has no board for (the play modes 1 to 3); a goal that is not one of the five; for a match-3 level, a board that
/// does not hold exactly 14 x 19 squares, no rune that can be spawned, a draw that cannot fill the board (every rune
/// with a spawn percentage, only weight and holy-water runes, fewer than three coloured runes, or maximum counts below
/// the squares to fill), no drop square, runes that could never be swapped (every square that holds runes sticky), or
/// a board without a square for runes that still has squares to clear (it could never be won). A board with nothing
/// to fill and nothing to clear is accepted: it is won at once.</item>
/// <item>The field is repaired (a warning) when a neutral value keeps the level playable as intended: an unknown
/// square kind or a square on the outer edge becomes <see cref="SquareType.BLOCKED"/>; property bits that a level
/// does not store are masked off; a square tied to a rune that is not coloured lets the board choose (-1); a score
/// goal without a score falls back to clearing all tiles for a match-3 level (what its board plays) and to none for a
/// mini-game; an unknown limit becomes no limit; a missing move or time limit becomes -1, no limit (a negative limit
/// is kept and read as no limit); a number beyond the range of a float becomes the field's default; rune goals and
/// the three parallel rune lists are cut or padded to one length and lose ids outside 1 to 53 (a repeated id is kept:
/// it is drawn more often); spawn percentages are cut to the 100 slots of the spawn table; modifier bits that are not
/// one of 1, 2, 4, 8, 16 are dropped (0, which the editor writes for none, is kept); the modifier chance is kept within
/// 0 to 100 and the modifier maximum and a mini-game's puzzle number at 0 or more. A mini-game level, which does not
/// use its board, gets a board of blocked squares in place of a missing or mis-sized one. A hidden-object level keeps
/// its scene and record indices in the lose values (a missing or negative one becomes 0).</item>
/// </list>
/// A lock or rune remover tied to a rune that never spawns is worth a warning; the level stays playable. Missing
/// arrays that the game treats as empty (no modifiers) are made empty without a message.
/// </summary>
internal static class LevelChecks
{
    /// <summary>The most square positions one message lists.</summary>
    private const int MaxListedSquares = 5;

    /// <summary>The most list entries one message lists; the rest are counted.</summary>
    private const int MaxListedEntries = 10;

    /// <summary>Slots of the spawner's percentage table.</summary>
    private const int SpawnSlots = 100;

    /// <summary>Coloured runes the board must be able to draw so that it can be filled without lines.</summary>
    private const int MinDrawnColours = 3;

    /// <summary>The lose value that stands for no limit.</summary>
    private const float NoLimit = LevelData.NoLimit;

    private const uint DropBits = SquareProperties.SQUARE_DROP | SquareProperties.SQUARE_DROP_HOLY | SquareProperties.SQUARE_DROP_WEIGHT;

    /// <summary>"casual level 3 (mLevels0[2])".</summary>
    public static string Label(int pDifficulty, int pIndex) =>
        $"{(pDifficulty == 0 ? "casual" : "expert")} level {pIndex + 1} (mLevels{pDifficulty}[{pIndex}])";

    public static bool IsMatch3(GameTypes pType) => pType is >= GameTypes.MATCH3 and <= GameTypes.MATCH3_PUZZLE;

    public static bool IsGame(GameTypes pType) =>
        pType is >= GameTypes.MATCH3 and <= GameTypes.SIMPLEPIPE and not GameTypes.FIND_DIFFERENCES;

    /// <summary>The game types the game plays: the level host's five boards, and hidden-object levels in their own scenes.</summary>
    public static bool IsHosted(GameTypes pType) => pType is GameTypes.MATCH3 or GameTypes.HOG or GameTypes.JIGSAW
        or GameTypes.SLIDER or GameTypes.MEMORY or GameTypes.SIMPLEPIPE;

    /// <summary>Ids the spawner draws by itself (every id but 1 to 4 and 11 to 16).</summary>
    public static bool IsSpawnableNormally(int pRuneId) => pRuneId is not (>= 1 and <= 4) and not (>= 11 and <= 16);

    /// <summary>The rune can reach the board of a checked level: it is drawn, or a drop square offers it.</summary>
    public static bool Spawns(LevelData pLevel, int pRuneId) => new DrawTable(pLevel).Spawns(pRuneId);

    /// <summary>The coloured runes a checked level draws by itself.</summary>
    public static int DrawnColours(LevelData pLevel) => new DrawTable(pLevel).DrawnColours;

    /// <summary>
    /// Checks and repairs one level in place and sets its <see cref="LevelData.Refusal"/> (null when it may be
    /// played); false when the level is refused.
    /// </summary>
    public static bool Check(LevelData pLevel, string pSource, string pLabel, ref int pFaults)
    {
        var aReport = new Reporter(pSource, pLabel);
        CheckLevel(pLevel, aReport);
        pFaults += aReport.Faults;
        pLevel.Refusal = aReport.Refusal;
        return pLevel.IsPlayable;
    }

    /// <summary>The record that keeps the place of a level that could not be read: refused, with the reason logged.</summary>
    public static LevelData Unreadable(string pSource, string pLabel, string pReason, ref int pFaults)
    {
        var aReport = new Reporter(pSource, pLabel);
        aReport.Refuse(pReason);
        pFaults += aReport.Faults;
        return new LevelData { Refusal = aReport.Refusal };
    }

    private static void CheckLevel(LevelData pLevel, Reporter pReport)
    {
        // Numbers first, for every level: a refused level is still written back as it was read.
        CheckLimits(pLevel, pReport);
        CheckFloats(pLevel, pReport);
        var aMode = pLevel.mGamePlayMode;
        if (!IsGame(aMode))
        {
            pReport.Refuse($"mGamePlayMode {(int)aMode} is not a game (0 to 4 or 6 to 9 expected)");
            return;
        }
        if (!IsHosted(aMode))
        {
            pReport.Refuse($"mGamePlayMode {(int)aMode} ({aMode}) is a play mode the level host has no board for (it plays MATCH3, MEMORY, JIGSAW, SLIDER and SIMPLEPIPE levels, and HOG levels in their own scenes)");
            return;
        }
        var aMatch3 = aMode == GameTypes.MATCH3;
        if (!CheckBoardSize(pLevel, aMatch3, pReport)) return;
        CheckSquares(pLevel, pReport);
        CheckGoal(pLevel, aMatch3, pReport);
        if (!aMatch3)
        {
            if (pLevel.mPercentChanceOfSpawningModifedRunes < 0f)
            {
                pReport.Repair($"mPercentChanceOfSpawningModifedRunes (the puzzle number) is {Show(pLevel.mPercentChanceOfSpawningModifedRunes)}; set to 0");
                pLevel.mPercentChanceOfSpawningModifedRunes = 0f;
            }
            return;
        }
        if (!CheckRunes(pLevel, pReport)) return;
        CheckModifiers(pLevel, pReport);
        var aDraw = new DrawTable(pLevel);
        CheckDraw(aDraw, pReport);
        CheckBoardPlay(aDraw, pReport);
        CheckTiedSquares(pLevel, aDraw, pReport);
    }

    // ---------------------------------------------------------------- board

    private static bool CheckBoardSize(LevelData pLevel, bool pMatch3, Reporter pReport)
    {
        var aCount = pLevel.mSquareData?.Length ?? 0;
        if (aCount == LevelData.SquareCount) return true;
        var aWhat = pLevel.mSquareData is null ? "mSquareData is missing" : $"mSquareData holds {aCount} squares";
        var aFault = $"{aWhat}, {LevelData.SquareCount} expected ({LevelData.Rows} rows of {LevelData.Columns})";
        if (pMatch3)
        {
            pReport.Refuse(aFault);
            return false;
        }
        pReport.Repair(aFault + $"; a {pLevel.mGamePlayMode} level does not use its board: replaced by blocked squares");
        pLevel.mSquareData = new SquareProps[LevelData.SquareCount];
        Array.Fill(pLevel.mSquareData, new SquareProps(SquareType.BLOCKED));
        return true;
    }

    private static void CheckSquares(LevelData pLevel, Reporter pReport)
    {
        var aSquares = pLevel.mSquareData!;
        var aUnknown = new SquareList();
        var aEdge = new SquareList();
        var aBits = new SquareList();
        var aTied = new SquareList();
        for (var i = 0; i < aSquares.Length; i++)
        {
            ref var aSquare = ref aSquares[i];
            var aRow = i / LevelData.Columns;
            var aColumn = i % LevelData.Columns;
            if (aSquare.mSquareType is < 0 or > (int)SquareType.DISABLED)
            {
                aUnknown.Add(aRow, aColumn, aSquare.mSquareType);
                aSquare.mSquareType = (int)SquareType.BLOCKED;
            }
            else if (IsEdge(aRow, aColumn) && aSquare.mSquareType != (int)SquareType.BLOCKED)
            {
                aEdge.Add(aRow, aColumn, aSquare.mSquareType);
                aSquare.mSquareType = (int)SquareType.BLOCKED;
            }
            if ((aSquare.mProperties & ~SquareProperties.StoredBits) != 0)
            {
                aBits.Add(aRow, aColumn, aSquare.mProperties);
                aSquare.mProperties &= SquareProperties.StoredBits;
            }
            if (IsTiedToRune(aSquare.mSquareType) && aSquare.mUnlockRuneID >= 0 && !RuneIds.IsColoured(aSquare.mUnlockRuneID))
            {
                aTied.Add(aRow, aColumn, aSquare.mUnlockRuneID);
                aSquare.mUnlockRuneID = -1;
            }
        }
        if (aUnknown.Count > 0)
        {
            pReport.Repair($"mSquareData: unknown mSquareType (0 to 32 expected) at {aUnknown}; set to BLOCKED");
        }
        if (aEdge.Count > 0)
        {
            pReport.Repair($"mSquareData: the outer edge (rows 0 and 13, columns 0 and 18) must be BLOCKED but is not at {aEdge}; set to BLOCKED");
        }
        if (aBits.Count > 0)
        {
            pReport.Repair($"mSquareData: mProperties holds bits a level does not store (only 1, 2, 4 and 512) at {aBits}; masked off");
        }
        if (aTied.Count > 0)
        {
            pReport.Repair($"mSquareData: mUnlockRuneID of a lock or rune remover is not a coloured rune (18 to 53, or negative for the board's choice) at {aTied}; set to -1, the board chooses");
        }
    }

    private static bool IsEdge(int pRow, int pColumn) =>
        pRow == 0 || pRow == LevelData.Rows - 1 || pColumn == 0 || pColumn == LevelData.Columns - 1;

    /// <summary>The kinds tied to a rune id of the level (the holy-water lock always uses the holy-water rune).</summary>
    private static bool IsTiedToRune(int pType) =>
        pType is (int)SquareType.LOCK_RUNE_NORMAL or (int)SquareType.RUNE_REMOVER or (int)SquareType.LOCK_EXPLODER;

    /// <summary>The three locks, which take the rune places of their four neighbours while they stand.</summary>
    private static bool IsLock(int pType) =>
        pType is (int)SquareType.LOCK_HOLY_WATER or (int)SquareType.LOCK_RUNE_NORMAL or (int)SquareType.LOCK_EXPLODER;

    private static bool HoldsRunes(int pType) => pType is >= 0 and <= (int)SquareType.DISABLED && HelpersGame.SquareTypeCanHaveRunes((SquareType)pType);

    private static bool IsSticky(int pType) => pType is (int)SquareType.STICKY or (int)SquareType.STICKY_TWICE;

    /// <summary>A board with squares to fill must let runes in and let the player swap them.</summary>
    private static void CheckBoardPlay(DrawTable pDraw, Reporter pReport)
    {
        if (pDraw.RuneSquares == 0)
        {
            // Nothing to fill and nothing to swap: a board with nothing left to clear is won at once, any other never.
            if (pDraw.UnclearedSquares > 0)
            {
                pReport.Refuse($"mSquareData has no square that holds runes, so nothing can be played and its {pDraw.UnclearedSquares} squares still to clear never are");
            }
            return;
        }
        if (pDraw.DropSquares == 0)
        {
            pReport.Refuse("mSquareData has no drop square (mProperties 2, 4 or 512 on a square that holds runes), so no rune ever enters the board");
        }
        if (pDraw.StickySquares == pDraw.RuneSquares)
        {
            pReport.Refuse("every square of mSquareData that holds runes is sticky (STICKY or STICKY_TWICE), so no rune can ever be swapped");
        }
    }

    // ---------------------------------------------------------------- goal and limits

    private static void CheckGoal(LevelData pLevel, bool pMatch3, Reporter pReport)
    {
        var aFallback = pMatch3 ? GameWinningCondition.CLEAR_ALL_TILES : GameWinningCondition.NONE;
        switch (pLevel.mWinningCond)
        {
            case GameWinningCondition.NONE:
            case GameWinningCondition.CLEAR_ALL_TILES:
                return;
            case GameWinningCondition.MATCH_RUNES:
            case GameWinningCondition.MAKE_RUNE_FALL:
                CheckRuneGoal(pLevel, pReport);
                return;
            case GameWinningCondition.REACH_SCORE:
                if (pLevel.mWinningRuneNumber is { Length: > 0 }) return;
                pReport.Repair($"mWinningCond is REACH_SCORE but mWinningRuneNumber holds no score; the goal becomes {aFallback}");
                pLevel.mWinningCond = aFallback;
                return;
            default:
                pReport.Refuse($"mWinningCond {(int)pLevel.mWinningCond} is not a goal (0, 1, 2, 4 or 8 expected), so the level could not be won as its author meant");
                return;
        }
    }

    private static void CheckRuneGoal(LevelData pLevel, Reporter pReport)
    {
        var aRunes = pLevel.mWinningRunes ?? [];
        var aNumbers = pLevel.mWinningRuneNumber ?? [];
        if (aRunes.Length == 0)
        {
            pReport.Repair($"mWinningCond is {pLevel.mWinningCond} but mWinningRunes names no rune, so the goal is met at once");
        }
        if (aRunes.Length != aNumbers.Length)
        {
            var aLength = Math.Min(aRunes.Length, aNumbers.Length);
            pReport.Repair($"mWinningRunes holds {aRunes.Length} ids but mWinningRuneNumber {aNumbers.Length} counts; both cut to {aLength}");
            aRunes = aRunes[..aLength];
            aNumbers = aNumbers[..aLength];
        }
        var aBad = new List<int>();
        for (var i = 0; i < aRunes.Length; i++)
        {
            if (!IsRuneId(aRunes[i])) aBad.Add(i);
        }
        if (aBad.Count > 0)
        {
            pReport.Repair($"mWinningRunes holds ids that are no rune (1 to 53 expected): {JoinAt(aRunes, aBad)}; dropped with their counts");
            aRunes = Without(aRunes, aBad);
            aNumbers = Without(aNumbers, aBad);
        }
        pLevel.mWinningRunes = aRunes;
        pLevel.mWinningRuneNumber = aNumbers;
    }

    /// <summary>
    /// The lose condition and the two lose values. A move or time limit that is missing becomes -1 and a negative one
    /// stays: both mean that the level has no such limit. A hidden-object level's values are scene and record indices.
    /// </summary>
    private static void CheckLimits(LevelData pLevel, Reporter pReport)
    {
        if (pLevel.mLoseCond is not (GameLoseCondition.MOVES or GameLoseCondition.TIMED or GameLoseCondition.NONE))
        {
            pReport.Repair($"mLoseCond {(int)pLevel.mLoseCond} is not a limit (0, 1 or 2 expected); set to NONE");
            pLevel.mLoseCond = GameLoseCondition.NONE;
        }
        var aIndices = pLevel.mGamePlayMode == GameTypes.HOG;
        var aPad = aIndices ? 0f : NoLimit;
        var aValues = pLevel.mLoseVals;
        var aFaults = new StringBuilder();
        if (aValues is not { Length: 2 })
        {
            var aFixed = new[] { aPad, aPad };
            if (aValues is not null) Array.Copy(aValues, aFixed, Math.Min(2, aValues.Length));
            aFaults.Append(aValues is null ? "mLoseVals is missing" : $"mLoseVals holds {aValues.Length} values, 2 expected (moves, seconds)");
            pLevel.mLoseVals = aValues = aFixed;
        }
        var aNoLimit = new StringBuilder();
        for (var i = 0; i < 2; i++)
        {
            var aValue = aValues[i];
            if (!float.IsFinite(aValue))
            {
                if (aFaults.Length > 0) aFaults.Append(", ");
                aFaults.Append($"mLoseVals[{i}] is {Show(aValue)}, beyond the range of a float");
                aValues[i] = aPad;
            }
            else if (aValue < 0f && aIndices)
            {
                if (aFaults.Length > 0) aFaults.Append(", ");
                aFaults.Append($"mLoseVals[{i}] is {Show(aValue)}, not an index");
                aValues[i] = 0f;
            }
            if (!aIndices && aValues[i] < 0f)
            {
                if (aNoLimit.Length > 0) aNoLimit.Append(" and ");
                aNoLimit.Append(i == 0 ? "no move limit" : "no time limit");
            }
        }
        if (aFaults.Length == 0 && aNoLimit.Length == 0) return;
        var aSet = $"{{{Show(aValues[0])}, {Show(aValues[1])}}}";
        if (aFaults.Length == 0)
        {
            pReport.Warn($"mLoseVals {aSet} holds a negative limit: the level has {aNoLimit}, it is never lost by it");
        }
        else if (aIndices)
        {
            pReport.Repair($"{aFaults} (the hidden-object scene and record indices); set to {aSet}");
        }
        else
        {
            pReport.Repair($"{aFaults}; set to {aSet}, so the level has {aNoLimit} (-1: no limit)");
        }
    }

    /// <summary>The float fields must hold numbers the file can carry; one beyond a float's range takes the field's default.</summary>
    private static void CheckFloats(LevelData pLevel, Reporter pReport)
    {
        if (!float.IsFinite(pLevel.mPercentChanceOfSpawningModifedRunes))
        {
            pReport.Repair($"mPercentChanceOfSpawningModifedRunes is {Show(pLevel.mPercentChanceOfSpawningModifedRunes)}, beyond the range of a float; set to 0");
            pLevel.mPercentChanceOfSpawningModifedRunes = 0f;
        }
        var aPercentages = pLevel.mAllowedNormalRunePercentages;
        if (aPercentages is null) return;
        List<int>? aBad = null;
        for (var i = 0; i < aPercentages.Length; i++)
        {
            if (float.IsFinite(aPercentages[i])) continue;
            (aBad ??= new List<int>()).Add(i);
        }
        if (aBad is null) return;
        pReport.Repair($"mAllowedNormalRunePercentages holds values beyond the range of a float: {JoinAt(aPercentages, aBad)}; set to -1 (none)");
        foreach (var aIx in aBad) aPercentages[aIx] = -1f;
    }

    // ---------------------------------------------------------------- runes and modifiers (match-3)

    private static bool CheckRunes(LevelData pLevel, Reporter pReport)
    {
        var aRunes = pLevel.mAllowedNormalRunes ?? [];
        if (aRunes.Length == 0)
        {
            pReport.Refuse("mAllowedNormalRunes is empty: the board has no rune to spawn");
            return false;
        }
        var aPercentages = Fit(pLevel.mAllowedNormalRunePercentages, aRunes.Length, -1f, "mAllowedNormalRunePercentages", pReport);
        var aMaxCounts = Fit(pLevel.mAllowedNormalMaxCount, aRunes.Length, -1, "mAllowedNormalMaxCount", pReport);

        var aBad = new List<int>();
        for (var i = 0; i < aRunes.Length; i++)
        {
            if (!IsRuneId(aRunes[i])) aBad.Add(i);
        }
        if (aBad.Count > 0)
        {
            pReport.Repair($"mAllowedNormalRunes holds ids that are no rune (1 to 53 expected): {JoinAt(aRunes, aBad)}; dropped with their percentages and counts");
            aRunes = Without(aRunes, aBad);
            aPercentages = Without(aPercentages, aBad);
            aMaxCounts = Without(aMaxCounts, aBad);
        }
        pLevel.mAllowedNormalRunes = aRunes;
        pLevel.mAllowedNormalRunePercentages = aPercentages;
        pLevel.mAllowedNormalMaxCount = aMaxCounts;
        if (!Array.Exists(aRunes, IsSpawnableNormally))
        {
            pReport.Refuse("mAllowedNormalRunes lists no rune the board can spawn (only specials earned by matches)");
            return false;
        }
        CheckPercentages(aRunes, aPercentages, pReport);
        return true;
    }

    /// <summary>
    /// The spawner gives each drawable id with a percentage p of 0 or more floor(p + 0.5) of its 100 slots, walking the
    /// list from the last entry; percentages that ask for more slots than are left are lowered to what is left.
    /// </summary>
    private static void CheckPercentages(int[] pRunes, float[] pPercentages, Reporter pReport)
    {
        var aLeft = SpawnSlots;
        var aAsked = 0L;
        List<int>? aLowered = null;
        for (var i = pRunes.Length - 1; i >= 0; i--)
        {
            if (!IsSpawnableNormally(pRunes[i])) continue;
            var aSlots = Slots(pPercentages[i]);
            if (aSlots < 0) continue;
            aAsked += aSlots;
            if (aSlots > aLeft)
            {
                pPercentages[i] = aLeft;
                aSlots = aLeft;
                (aLowered ??= new List<int>()).Add(i);
            }
            aLeft -= aSlots;
        }
        if (aLowered is null) return;
        aLowered.Reverse();
        pReport.Repair($"mAllowedNormalRunePercentages ask for {aAsked} of the {SpawnSlots} spawn slots; lowered to fit: {JoinAt(pPercentages, aLowered)}");
    }

    /// <summary>The slots of the spawn table a percentage asks for; -1 for none (a negative percentage).</summary>
    private static int Slots(float pPercentage) =>
        pPercentage < 0f ? -1 : pPercentage >= SpawnSlots + 1 ? SpawnSlots + 1 : (int)MathF.Floor(pPercentage + 0.5f);

    private static void CheckModifiers(LevelData pLevel, Reporter pReport)
    {
        var aModifiers = pLevel.mAllowedRuneModifiers ?? [];
        var aBad = new List<int>();
        for (var i = 0; i < aModifiers.Length; i++)
        {
            if (aModifiers[i] is not (0 or 1 or 2 or 4 or 8 or 16)) aBad.Add(i);
        }
        if (aBad.Count > 0)
        {
            pReport.Repair($"mAllowedRuneModifiers holds values that are not one modifier bit (1, 2, 4, 8 or 16): {JoinAt(aModifiers, aBad)}; dropped");
            aModifiers = Without(aModifiers, aBad);
        }
        pLevel.mAllowedRuneModifiers = aModifiers;

        var aChance = pLevel.mPercentChanceOfSpawningModifedRunes;
        if (aChance is < 0f or > 100f)
        {
            var aFixed = Math.Clamp(aChance, 0f, 100f);
            pReport.Repair($"mPercentChanceOfSpawningModifedRunes is {Show(aChance)}, a percentage expected; set to {Show(aFixed)}");
            pLevel.mPercentChanceOfSpawningModifedRunes = aFixed;
        }
        if (pLevel.mMaxModifiedRunesInPlay < 0)
        {
            pReport.Repair($"mMaxModifiedRunesInPlay is {pLevel.mMaxModifiedRunesInPlay}; set to 0");
            pLevel.mMaxModifiedRunesInPlay = 0;
        }
    }

    /// <summary>The board is filled from the draw list alone: it must offer colours enough and room enough.</summary>
    private static void CheckDraw(DrawTable pDraw, Reporter pReport)
    {
        if (pDraw.DrawnIds == 0)
        {
            pReport.Refuse("every drawable rune of mAllowedNormalRunes has a spawn percentage in mAllowedNormalRunePercentages, and a rune with a percentage is never drawn, so the board cannot be filled");
            return;
        }
        if (pDraw.DrawnIds == pDraw.DrawnHeavy)
        {
            pReport.Refuse("the board draws only weight and holy-water runes (ids 5 and 6), which never make a line");
            return;
        }
        if (pDraw.DrawnColours < MinDrawnColours)
        {
            pReport.Refuse($"the board draws {pDraw.DrawnColours} coloured {(pDraw.DrawnColours == 1 ? "rune" : "runes")} (ids 18 to 53 of mAllowedNormalRunes without a spawn percentage); at least {MinDrawnColours} are needed to fill the board");
            return;
        }
        if (pDraw.Capacity < pDraw.FillSquares)
        {
            pReport.Refuse($"mAllowedNormalMaxCount lets at most {pDraw.Capacity} runes be on the board at once, but {pDraw.FillSquares} squares of mSquareData are to be filled, so the board cannot be filled");
        }
    }

    /// <summary>Locks and rune removers tied to a rune that never spawns are worth a word; the level stays playable.</summary>
    private static void CheckTiedSquares(LevelData pLevel, DrawTable pDraw, Reporter pReport)
    {
        var aUnlisted = new SquareList();
        var aNeverDrawn = new SquareList();
        var aChosen = new SquareList();
        var aHoly = new SquareList();
        var aWeight = new SquareList();
        var aSquares = pLevel.mSquareData!;
        for (var i = 0; i < aSquares.Length; i++)
        {
            var aType = aSquares[i].mSquareType;
            var aRow = i / LevelData.Columns;
            var aColumn = i % LevelData.Columns;
            if (aType == (int)SquareType.LOCK_HOLY_WATER)
            {
                if (!pDraw.Spawns(RuneIds.RUNE_HOLY_WATER)) aHoly.Add(aRow, aColumn, aType);
                continue;
            }
            if (aType == (int)SquareType.TRIGGERED_EXPLODER)
            {
                if (!pDraw.Spawns(RuneIds.RUNE_WEIGHT)) aWeight.Add(aRow, aColumn, aType);
                continue;
            }
            if (!IsTiedToRune(aType)) continue;
            var aId = aSquares[i].mUnlockRuneID;
            if (aId < 0) aChosen.Add(aRow, aColumn, aId);
            else if (!pDraw.Listed(aId)) aUnlisted.Add(aRow, aColumn, aId);
            else if (!pDraw.Spawns(aId)) aNeverDrawn.Add(aRow, aColumn, aId);
        }
        if (aUnlisted.Count > 0)
        {
            pReport.Warn($"mSquareData: the lock or rune remover at {aUnlisted} is tied to a rune that mAllowedNormalRunes does not list, so that rune never spawns");
        }
        if (aNeverDrawn.Count > 0)
        {
            pReport.Warn($"mSquareData: the lock or rune remover at {aNeverDrawn} is tied to a rune that mAllowedNormalRunes lists only with a spawn percentage, which is never drawn, so that rune never spawns");
        }
        if (aChosen.Count > 0 && pDraw.ColoursNeverDrawn() is { Length: > 0 } aMissing)
        {
            pReport.Warn($"mSquareData: the board chooses the rune of the lock or rune remover at {aChosen} among the coloured runes of mAllowedNormalRunes and may choose {aMissing}, listed only with a spawn percentage, so that rune never spawns");
        }
        if (aHoly.Count > 0)
        {
            pReport.Warn($"mSquareData: the holy-water lock at {aHoly} opens with holy-water runes, but none spawns: holy water (id 6) must be listed without a spawn percentage, or with one, a maximum above 0 and a drop square with mProperties 4");
        }
        if (aWeight.Count > 0)
        {
            pReport.Warn($"mSquareData: the weight lock at {aWeight} opens under a weight rune, but none spawns: the weight rune (id 5) must be listed without a spawn percentage, or with one, a maximum above 0 and a drop square with mProperties 512");
        }
    }

    /// <summary>
    /// What the spawner draws from a level and what its board holds at the start, gathered in one pass over the rune
    /// lists and one over the squares. A repeated id counts once as a colour; its limit is the most generous of its
    /// entries.
    /// </summary>
    private sealed class DrawTable
    {
        private readonly bool[] mListed = new bool[RuneIds.RUNE_NUM];
        private readonly bool[] mDrawn = new bool[RuneIds.RUNE_NUM];
        private readonly bool[] mUnlimited = new bool[RuneIds.RUNE_NUM];
        private readonly int[] mMax = new int[RuneIds.RUNE_NUM];
        private readonly int[] mSlots = new int[RuneIds.RUNE_NUM];
        private readonly bool mHolyDrop;
        private readonly bool mWeightDrop;

        public DrawTable(LevelData pLevel)
        {
            var aRunes = pLevel.mAllowedNormalRunes!;
            var aPercentages = pLevel.mAllowedNormalRunePercentages!;
            var aMaxCounts = pLevel.mAllowedNormalMaxCount!;
            var aLeft = SpawnSlots;
            for (var i = aRunes.Length - 1; i >= 0; i--)
            {
                var aId = aRunes[i];
                mListed[aId] = true;
                if (!IsSpawnableNormally(aId)) continue;
                if (aMaxCounts[i] <= 0) mUnlimited[aId] = true;
                else mMax[aId] = Math.Max(mMax[aId], aMaxCounts[i]);
                var aSlots = Slots(aPercentages[i]);
                if (aSlots < 0)
                {
                    mDrawn[aId] = true;
                    continue;
                }
                aSlots = Math.Min(aSlots, aLeft);
                mSlots[aId] += aSlots;
                aLeft -= aSlots;
            }
            for (var aId = 0; aId < RuneIds.RUNE_NUM; aId++)
            {
                if (!mDrawn[aId]) continue;
                DrawnIds++;
                if (aId is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER) DrawnHeavy++;
                if (RuneIds.IsColoured(aId)) DrawnColours++;
            }

            var aSquares = pLevel.mSquareData!;
            for (var i = 0; i < aSquares.Length; i++)
            {
                var aType = aSquares[i].mSquareType;
                if (HelpersGame.SquareIsUnFlipped((SquareType)aType)) UnclearedSquares++;
                if (!HoldsRunes(aType)) continue;
                RuneSquares++;
                if (IsSticky(aType)) StickySquares++;
                if (NextToLock(aSquares, i)) continue;
                FillSquares++;
                var aBits = aSquares[i].mProperties;
                if ((aBits & DropBits) == 0) continue;
                DropSquares++;
                mHolyDrop |= (aBits & SquareProperties.SQUARE_DROP_HOLY) != 0;
                mWeightDrop |= (aBits & SquareProperties.SQUARE_DROP_WEIGHT) != 0;
            }

            var aCapacity = 0L;
            for (var aId = 0; aId < RuneIds.RUNE_NUM; aId++)
            {
                if (!mDrawn[aId] && !Offered(aId)) continue;
                if (mUnlimited[aId])
                {
                    aCapacity = long.MaxValue;
                    break;
                }
                aCapacity += mMax[aId];
            }
            Capacity = aCapacity;
        }

        /// <summary>Distinct ids in the draw list (drawable, listed without a percentage).</summary>
        public int DrawnIds { get; }

        /// <summary>Of those, the weight and the holy-water rune.</summary>
        public int DrawnHeavy { get; }

        /// <summary>Of those, the coloured runes (18 to 53).</summary>
        public int DrawnColours { get; }

        /// <summary>Squares of a kind that holds runes.</summary>
        public int RuneSquares { get; }

        /// <summary>Squares that still have to be cleared for a level that clears all tiles.</summary>
        public int UnclearedSquares { get; }

        /// <summary>Of the squares that hold runes, the sticky ones.</summary>
        public int StickySquares { get; }

        /// <summary>Squares that hold runes at the start (not next to a standing lock): the first fill fills these.</summary>
        public int FillSquares { get; }

        /// <summary>Drop squares among <see cref="FillSquares"/>.</summary>
        public int DropSquares { get; }

        /// <summary>The most runes the spawner may have on the board at once (long.MaxValue: no limit).</summary>
        public long Capacity { get; }

        public bool Listed(int pId) => pId is >= 0 and < RuneIds.RUNE_NUM && mListed[pId];

        /// <summary>The rune can reach the board: it is drawn, or a drop square offers it.</summary>
        public bool Spawns(int pId) => pId is >= 0 and < RuneIds.RUNE_NUM && (mDrawn[pId] || Offered(pId));

        /// <summary>The coloured ids listed only with a spawn percentage, as "24, 27".</summary>
        public string ColoursNeverDrawn()
        {
            var aText = new StringBuilder();
            for (var aId = RuneIds.FirstColoured; aId <= RuneIds.LastColoured; aId++)
            {
                if (!mListed[aId] || mDrawn[aId]) continue;
                if (aText.Length > 0) aText.Append(", ");
                aText.Append(aId);
            }
            return aText.ToString();
        }

        /// <summary>A drop square offers holy water or the weight rune when the level gives it a maximum above 0 and a slot.</summary>
        private bool Offered(int pId) => pId switch
        {
            RuneIds.RUNE_HOLY_WATER => mHolyDrop && mMax[pId] > 0 && mSlots[pId] > 0,
            RuneIds.RUNE_WEIGHT => mWeightDrop && mMax[pId] > 0 && mSlots[pId] > 0,
            _ => false,
        };

        private static bool NextToLock(SquareProps[] pSquares, int pIx)
        {
            var aRow = pIx / LevelData.Columns;
            var aColumn = pIx % LevelData.Columns;
            return (aRow > 0 && IsLock(pSquares[pIx - LevelData.Columns].mSquareType))
                || (aRow < LevelData.Rows - 1 && IsLock(pSquares[pIx + LevelData.Columns].mSquareType))
                || (aColumn > 0 && IsLock(pSquares[pIx - 1].mSquareType))
                || (aColumn < LevelData.Columns - 1 && IsLock(pSquares[pIx + 1].mSquareType));
        }
    }

    // ---------------------------------------------------------------- helpers

    private static bool IsRuneId(int pRuneId) => pRuneId is >= 1 and < RuneIds.RUNE_NUM;

    /// <summary>The parallel list cut or padded (with <paramref name="pPad"/>) to <paramref name="pLength"/>; always a new array.</summary>
    private static T[] Fit<T>(T[]? pValues, int pLength, T pPad, string pField, Reporter pReport)
    {
        var aResult = new T[pLength];
        var aHave = pValues?.Length ?? 0;
        if (aHave != pLength)
        {
            pReport.Repair(pValues is null
                ? $"{pField} is missing; one {pPad} per entry of mAllowedNormalRunes"
                : $"{pField} holds {aHave} entries but mAllowedNormalRunes {pLength}; {(aHave > pLength ? "cut" : $"padded with {pPad}")}");
        }
        for (var i = 0; i < pLength; i++) aResult[i] = i < aHave ? pValues![i] : pPad;
        return aResult;
    }

    /// <summary>The values without the entries at <paramref name="pIndices"/>, which are ascending.</summary>
    private static T[] Without<T>(T[] pValues, List<int> pIndices)
    {
        var aResult = new T[pValues.Length - pIndices.Count];
        var aNext = 0;
        var aOut = 0;
        for (var i = 0; i < pValues.Length; i++)
        {
            if (aNext < pIndices.Count && pIndices[aNext] == i)
            {
                aNext++;
                continue;
            }
            aResult[aOut++] = pValues[i];
        }
        return aResult;
    }

    /// <summary>"[1] 99, [3] 0": the first <see cref="MaxListedEntries"/> entries at the indices, then how many more.</summary>
    private static string JoinAt<T>(T[] pValues, List<int> pIndices)
    {
        var aText = new StringBuilder();
        var aListed = Math.Min(pIndices.Count, MaxListedEntries);
        for (var i = 0; i < aListed; i++)
        {
            if (aText.Length > 0) aText.Append(", ");
            var aValue = pValues[pIndices[i]];
            aText.Append('[').Append(pIndices[i]).Append("] ").Append(aValue is float aFloat ? Show(aFloat) : aValue);
        }
        if (pIndices.Count > aListed) aText.Append(" and ").Append(pIndices.Count - aListed).Append(" more");
        return aText.ToString();
    }

    private static string Show(float pValue) => pValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>Square positions with the faulty value, listed up to <see cref="MaxListedSquares"/>.</summary>
    private sealed class SquareList
    {
        private readonly StringBuilder mText = new();

        public int Count { get; private set; }

        public void Add(int pRow, int pColumn, object pValue)
        {
            Count++;
            if (Count > MaxListedSquares) return;
            if (mText.Length > 0) mText.Append(", ");
            mText.Append("row ").Append(pRow).Append(" column ").Append(pColumn).Append(" (").Append(pValue).Append(')');
        }

        public override string ToString() =>
            Count > MaxListedSquares ? $"{mText} and {Count - MaxListedSquares} more" : mText.ToString();
    }

    /// <summary>Logs the faults of one level under its name and gathers why it is refused.</summary>
    private sealed class Reporter
    {
        private readonly string mPrefix;
        private string? mRefusal;

        public Reporter(string pSource, string pLabel) => mPrefix = $"Level set [{pSource}], {pLabel}: ";

        public int Faults { get; private set; }

        /// <summary>Every reason the level is refused, in the order found; null when it may be played.</summary>
        public string? Refusal => mRefusal;

        public void Refuse(string pReason)
        {
            Faults++;
            mRefusal = mRefusal is null ? pReason : mRefusal + "; " + pReason;
            GenLog.LogError(mPrefix + pReason + "; the level is refused.");
        }

        public void Repair(string pFault)
        {
            Faults++;
            GenLog.LogWarning(mPrefix + pFault + ".");
        }

        public void Warn(string pFault)
        {
            Faults++;
            GenLog.LogWarning(mPrefix + pFault + ".");
        }
    }
}
