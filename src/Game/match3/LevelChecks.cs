using System.Text;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The checks a level passes before the game may play it: everything the board, the spawner, the statistics and the
/// referee read from a level without checking it again. Each fault is logged once, naming the level and the field,
/// and handled in one of two ways:
/// <list type="bullet">
/// <item>The level is skipped (an error) when no sound value can stand in for the faulty one: a game mode that is no
/// game (5, 10 or any unknown value); for a match-3 level, a board that does not hold exactly 14 x 19 squares, no rune
/// that can be spawned, or a square tied to a rune of the board's choosing while the level lists no coloured rune to
/// choose from (the board would draw forever).</item>
/// <item>The field is repaired (a warning) when a neutral value keeps the level playable as intended: an unknown
/// square kind or a square on the outer edge becomes <see cref="SquareType.BLOCKED"/>; property bits that a level
/// does not store are masked off; a square tied to a rune that is not coloured lets the board choose (-1); an unknown
/// goal falls back to clearing all tiles for a match-3 level (what its board plays) and to none for a mini-game;
/// a score goal without a score falls back the same way; an unknown limit becomes no limit; the limits become two
/// non-negative numbers; rune goals and the three parallel rune lists are cut or padded to one length and lose ids
/// outside 1 to 53; spawn percentages are cut to the 100 slots of the spawn table; modifier bits that are not one of
/// 1, 2, 4, 8, 16 are dropped (0, which the editor writes for none, is kept); the modifier chance is kept within 0 to
/// 100 and the modifier maximum and a mini-game's puzzle number at 0 or more. A mini-game level, which does not use
/// its board, gets a board of blocked squares in place of a missing or mis-sized one.</item>
/// </list>
/// Missing arrays that the game treats as empty (no modifiers) are made empty without a message.
/// </summary>
internal static class LevelChecks
{
    /// <summary>The most square positions one message lists.</summary>
    private const int MaxListedSquares = 5;

    /// <summary>Slots of the spawner's percentage table.</summary>
    private const int SpawnSlots = 100;

    /// <summary>"casual level 3 (mLevels0[2])".</summary>
    public static string Label(int pDifficulty, int pIndex) =>
        $"{(pDifficulty == 0 ? "casual" : "expert")} level {pIndex + 1} (mLevels{pDifficulty}[{pIndex}])";

    public static bool IsMatch3(GameTypes pType) => pType is >= GameTypes.MATCH3 and <= GameTypes.MATCH3_PUZZLE;

    public static bool IsGame(GameTypes pType) =>
        pType is >= GameTypes.MATCH3 and <= GameTypes.SIMPLEPIPE and not GameTypes.FIND_DIFFERENCES;

    /// <summary>Ids the spawner draws by itself (every id but 1 to 4 and 11 to 16).</summary>
    public static bool IsSpawnableNormally(int pRuneId) => pRuneId is not (>= 1 and <= 4) and not (>= 11 and <= 16);

    /// <summary>Checks and repairs one level in place; false when the level must be skipped.</summary>
    public static bool Check(LevelData pLevel, string pSource, string pLabel, ref int pFaults)
    {
        var aReport = new Reporter(pSource, pLabel);
        var aKeep = CheckLevel(pLevel, aReport);
        pFaults += aReport.Faults;
        return aKeep;
    }

    private static bool CheckLevel(LevelData pLevel, Reporter pReport)
    {
        if (!IsGame(pLevel.mGamePlayMode))
        {
            pReport.Skip($"mGamePlayMode {(int)pLevel.mGamePlayMode} is not a game (0 to 4 or 6 to 9 expected)");
            return false;
        }
        var aMatch3 = IsMatch3(pLevel.mGamePlayMode);
        if (!CheckBoardSize(pLevel, aMatch3, pReport)) return false;
        CheckSquares(pLevel, pReport);
        CheckGoal(pLevel, aMatch3, pReport);
        CheckLimits(pLevel, pReport);
        if (!aMatch3)
        {
            if (!float.IsFinite(pLevel.mPercentChanceOfSpawningModifedRunes) || pLevel.mPercentChanceOfSpawningModifedRunes < 0f)
            {
                pReport.Repair($"mPercentChanceOfSpawningModifedRunes (the puzzle number) is {Show(pLevel.mPercentChanceOfSpawningModifedRunes)}; set to 0");
                pLevel.mPercentChanceOfSpawningModifedRunes = 0f;
            }
            return true;
        }
        if (!CheckRunes(pLevel, pReport)) return false;
        CheckModifiers(pLevel, pReport);
        return CheckTiedSquares(pLevel, pReport);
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
            pReport.Skip(aFault);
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
                pReport.Repair($"mWinningCond {(int)pLevel.mWinningCond} is not a goal (0, 1, 2, 4 or 8 expected); the goal becomes {aFallback}");
                pLevel.mWinningCond = aFallback;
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

    private static void CheckLimits(LevelData pLevel, Reporter pReport)
    {
        if (pLevel.mLoseCond is not (GameLoseCondition.MOVES or GameLoseCondition.TIMED or GameLoseCondition.NONE))
        {
            pReport.Repair($"mLoseCond {(int)pLevel.mLoseCond} is not a limit (0, 1 or 2 expected); set to NONE");
            pLevel.mLoseCond = GameLoseCondition.NONE;
        }
        var aValues = pLevel.mLoseVals;
        if (aValues is not { Length: 2 })
        {
            var aFixed = new float[2];
            if (aValues is not null) Array.Copy(aValues, aFixed, Math.Min(2, aValues.Length));
            pReport.Repair(aValues is null
                ? "mLoseVals is missing; set to {0, 0}"
                : $"mLoseVals holds {aValues.Length} values, 2 expected (moves, seconds); set to {{{Show(aFixed[0])}, {Show(aFixed[1])}}}");
            pLevel.mLoseVals = aValues = aFixed;
        }
        for (var i = 0; i < 2; i++)
        {
            if (float.IsFinite(aValues[i]) && aValues[i] >= 0f) continue;
            pReport.Repair($"mLoseVals[{i}] is {Show(aValues[i])}; set to 0");
            aValues[i] = 0f;
        }
    }

    // ---------------------------------------------------------------- runes and modifiers (match-3)

    private static bool CheckRunes(LevelData pLevel, Reporter pReport)
    {
        var aRunes = pLevel.mAllowedNormalRunes ?? [];
        if (aRunes.Length == 0)
        {
            pReport.Skip("mAllowedNormalRunes is empty: the board has no rune to spawn");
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
            pReport.Skip("mAllowedNormalRunes lists no rune the board can spawn (only specials earned by matches)");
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
        var aAsked = 0;
        var aChanged = false;
        for (var i = pRunes.Length - 1; i >= 0; i--)
        {
            if (!IsSpawnableNormally(pRunes[i])) continue;
            var aPercent = pPercentages[i];
            if (float.IsNaN(aPercent))
            {
                pReport.Repair($"mAllowedNormalRunePercentages[{i}] is not a number; set to -1 (none)");
                pPercentages[i] = -1f;
                continue;
            }
            if (aPercent < 0f) continue;
            var aSlots = aPercent >= SpawnSlots + 1 ? SpawnSlots + 1 : (int)MathF.Floor(aPercent + 0.5f);
            aAsked += aSlots;
            if (aSlots > aLeft)
            {
                pPercentages[i] = aLeft;
                aSlots = aLeft;
                aChanged = true;
            }
            aLeft -= aSlots;
        }
        if (aChanged)
        {
            pReport.Repair($"mAllowedNormalRunePercentages ask for {aAsked} of the {SpawnSlots} spawn slots; lowered to fit: {Join(pPercentages)}");
        }
    }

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
        if (!float.IsFinite(aChance) || aChance is < 0f or > 100f)
        {
            var aFixed = float.IsFinite(aChance) ? Math.Clamp(aChance, 0f, 100f) : 0f;
            pReport.Repair($"mPercentChanceOfSpawningModifedRunes is {Show(aChance)}, a percentage expected; set to {Show(aFixed)}");
            pLevel.mPercentChanceOfSpawningModifedRunes = aFixed;
        }
        if (pLevel.mMaxModifiedRunesInPlay < 0)
        {
            pReport.Repair($"mMaxModifiedRunesInPlay is {pLevel.mMaxModifiedRunesInPlay}; set to 0");
            pLevel.mMaxModifiedRunesInPlay = 0;
        }
    }

    private static bool CheckTiedSquares(LevelData pLevel, Reporter pReport)
    {
        var aRunes = pLevel.mAllowedNormalRunes!;
        var aHasColoured = Array.Exists(aRunes, RuneIds.IsColoured);
        var aChosen = new SquareList();
        var aAbsent = new SquareList();
        var aSquares = pLevel.mSquareData!;
        for (var i = 0; i < aSquares.Length; i++)
        {
            if (!IsTiedToRune(aSquares[i].mSquareType)) continue;
            var aId = aSquares[i].mUnlockRuneID;
            if (aId < 0) aChosen.Add(i / LevelData.Columns, i % LevelData.Columns, aId);
            else if (Array.IndexOf(aRunes, aId) < 0) aAbsent.Add(i / LevelData.Columns, i % LevelData.Columns, aId);
        }
        if (aChosen.Count > 0 && !aHasColoured)
        {
            pReport.Skip($"mSquareData: the board must choose a coloured rune for the lock or rune remover at {aChosen}, but mAllowedNormalRunes lists none");
            return false;
        }
        if (aAbsent.Count > 0)
        {
            pReport.Warn($"mSquareData: the lock or rune remover at {aAbsent} is tied to a rune that mAllowedNormalRunes does not list, so that rune never spawns");
        }
        return true;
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

    private static T[] Without<T>(T[] pValues, List<int> pIndices)
    {
        var aResult = new List<T>(pValues.Length);
        for (var i = 0; i < pValues.Length; i++)
        {
            if (!pIndices.Contains(i)) aResult.Add(pValues[i]);
        }
        return aResult.ToArray();
    }

    private static string JoinAt<T>(T[] pValues, List<int> pIndices)
    {
        var aText = new StringBuilder();
        foreach (var aIx in pIndices)
        {
            if (aText.Length > 0) aText.Append(", ");
            aText.Append('[').Append(aIx).Append("] ").Append(pValues[aIx]);
        }
        return aText.ToString();
    }

    private static string Join(float[] pValues) => "{" + string.Join(", ", pValues.Select(Show)) + "}";

    private static string Show(float pValue) => pValue.ToString(System.Globalization.CultureInfo.InvariantCulture);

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

    /// <summary>Logs the faults of one level under its name.</summary>
    private sealed class Reporter
    {
        private readonly string mPrefix;

        public Reporter(string pSource, string pLabel) => mPrefix = $"Level set [{pSource}], {pLabel}: ";

        public int Faults { get; private set; }

        public void Skip(string pFault)
        {
            Faults++;
            GenLog.LogError(mPrefix + pFault + "; the level is skipped.");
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
