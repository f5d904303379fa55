namespace Game.Match3;

/// <summary>
/// What a level of the shipped campaign must hold beyond what the loader accepts, so that every level can be won
/// whichever lose condition the player chose: a match-3 level plays "clear all tiles" (the goal the level host always
/// gives the board, so the HUD, the statistics and the referee agree), has a square to clear and no chain thrower
/// (which no board rule wears down), can spawn the rune of every lock, draws at least three coloured runes, lets runes
/// in through a drop square and lets weights and holy water out through a bottom square, and has positive move and
/// time limits; every level names a background the game has and a border set the board knows. Run it on levels the
/// loader has checked (<see cref="LevelSetFile.Read(string, string, out int)"/>): it reads their repaired lists.
/// </summary>
public static class CampaignRules
{
    /// <summary>The border sets the board draws.</summary>
    public static readonly IReadOnlyList<string> BorderSets = ["Border0", "Border1", "Border2"];

    /// <summary>Coloured runes a board must draw to fill itself without lines.</summary>
    public const int MinColours = 3;

    /// <summary>
    /// The reasons the level cannot be shipped (empty when it may); <paramref name="pBackgrounds"/> holds the keys of
    /// the resource group "Backgrounds".
    /// </summary>
    public static List<string> Check(LevelData pLevel, IReadOnlySet<string> pBackgrounds)
    {
        var aReasons = new List<string>();
        if (pLevel.mBackGroundImg is null || !pBackgrounds.Contains(pLevel.mBackGroundImg))
        {
            aReasons.Add($"the background \"{pLevel.mBackGroundImg}\" is not one of the game's backgrounds ({string.Join(", ", pBackgrounds.Order(StringComparer.Ordinal))})");
        }
        if (pLevel.mBorderImgSet is null || !BorderSets.Contains(pLevel.mBorderImgSet))
        {
            aReasons.Add($"the border set \"{pLevel.mBorderImgSet}\" is not one of {string.Join(", ", BorderSets)}");
        }
        switch (pLevel.mGamePlayMode)
        {
            case GameTypes.MATCH3:
                CheckMatch3(pLevel, aReasons);
                break;
            case GameTypes.JIGSAW or GameTypes.SLIDER or GameTypes.MEMORY or GameTypes.SIMPLEPIPE:
                CheckLimits(pLevel, aReasons);
                break;
            case GameTypes.HOG:
                break;
            default:
                aReasons.Add($"the game mode {pLevel.mGamePlayMode} is not one the campaign plays (MATCH3, MEMORY, JIGSAW, SLIDER, SIMPLEPIPE, HOG)");
                break;
        }
        return aReasons;
    }

    private static void CheckLimits(LevelData pLevel, List<string> pReasons)
    {
        var aValues = pLevel.mLoseVals ?? [];
        if (aValues.Length < 1 || !(aValues[0] > 0f)) pReasons.Add($"the move limit {Limit(aValues, 0)} is not positive");
        if (aValues.Length < 2 || !(aValues[1] > 0f)) pReasons.Add($"the time limit {Limit(aValues, 1)} is not positive");
    }

    private static string Limit(float[] pValues, int pIx) =>
        pIx < pValues.Length ? pValues[pIx].ToString(System.Globalization.CultureInfo.InvariantCulture) : "(missing)";

    private static void CheckMatch3(LevelData pLevel, List<string> pReasons)
    {
        if (pLevel.mWinningCond != GameWinningCondition.CLEAR_ALL_TILES)
        {
            pReasons.Add($"the goal is {pLevel.mWinningCond}, but a match-3 level plays CLEAR_ALL_TILES");
        }
        CheckLimits(pLevel, pReasons);
        if (pLevel.mSquareData is not { Length: LevelData.SquareCount } aSquares) return;
        var aChains = 0;
        var aToClear = 0;
        var aDrops = 0;
        var aBottoms = 0;
        var aHeavy = false;
        var aLocks = new List<string>();
        for (var i = 0; i < aSquares.Length; i++)
        {
            var aSquare = aSquares[i];
            var aType = (SquareType)aSquare.mSquareType;
            if (aType == SquareType.CHAIN_THROWER) aChains++;
            if (HelpersGame.SquareIsUnFlipped(aType)) aToClear++;
            var aHoldsRunes = HelpersGame.SquareTypeCanHaveRunes(aType);
            const uint Drops = SquareProperties.SQUARE_DROP | SquareProperties.SQUARE_DROP_HOLY | SquareProperties.SQUARE_DROP_WEIGHT;
            if (aHoldsRunes && (aSquare.mProperties & Drops) != 0) aDrops++;
            if (aHoldsRunes && (aSquare.mProperties & SquareProperties.SQUARE_BOTTOM) != 0) aBottoms++;
            aHeavy |= (aSquare.mProperties & (SquareProperties.SQUARE_DROP_HOLY | SquareProperties.SQUARE_DROP_WEIGHT)) != 0
                || aType is SquareType.LOCK_HOLY_WATER or SquareType.TRIGGERED_EXPLODER;
            var aRune = aType switch
            {
                SquareType.LOCK_HOLY_WATER => RuneIds.RUNE_HOLY_WATER,
                SquareType.TRIGGERED_EXPLODER => RuneIds.RUNE_WEIGHT,
                SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER or SquareType.RUNE_REMOVER => aSquare.mUnlockRuneID,
                _ => -1,
            };
            // A negative rune lets the board choose among the coloured runes the level draws.
            if (aRune >= 0 && !LevelChecks.Spawns(pLevel, aRune)) aLocks.Add($"row {i / LevelData.Columns} column {i % LevelData.Columns} (rune {aRune})");
        }
        if (aChains > 0) pReasons.Add($"it has {aChains} CHAIN_THROWER squares, which nothing clears");
        if (aToClear == 0) pReasons.Add("it has no square to clear");
        if (aLocks.Count > 0) pReasons.Add($"the lock at {string.Join(", ", aLocks)} waits for a rune that never spawns");
        var aColours = LevelChecks.DrawnColours(pLevel);
        if (aColours < MinColours) pReasons.Add($"it draws {aColours} coloured runes, at least {MinColours} needed");
        if (aDrops == 0) pReasons.Add("it has no drop square where runes enter");
        aHeavy |= pLevel.mAllowedNormalRunes is { } aRunes && Array.Exists(aRunes, static r => r is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER);
        if (aHeavy && aBottoms == 0) pReasons.Add("it has weights or holy water but no bottom square they leave by");
        CheckHolyWaterPaths(aSquares, pReasons);
    }

    /// <summary>
    /// A holy-water lock takes the runes away from its own square and the four beside it until holy water has left
    /// the board; holy water that enters above them in their column rests there for good, and the lock never opens
    /// once the board's holy water is all held so. Each holy-water drop's column, from the drop down to the first
    /// bottom square, must keep clear of them.
    /// </summary>
    private static void CheckHolyWaterPaths(SquareProps[] pSquares, List<string> pReasons)
    {
        for (var i = 0; i < pSquares.Length; i++)
        {
            if ((pSquares[i].mProperties & SquareProperties.SQUARE_DROP_HOLY) == 0) continue;
            int aDropY = i / LevelData.Columns, aX = i % LevelData.Columns;
            for (var y = aDropY; y < LevelData.Rows; y++)
            {
                if (HolyWaterLockAt(pSquares, y, aX) is { } aLock)
                {
                    pReasons.Add($"the holy-water drop at row {aDropY} column {aX} falls onto the holy-water lock at row {aLock / LevelData.Columns} column {aLock % LevelData.Columns}, which holds its holy water for good");
                    break;
                }
                if ((pSquares[y * LevelData.Columns + aX].mProperties & SquareProperties.SQUARE_BOTTOM) != 0) break;
            }
        }
    }

    /// <summary>The index of the holy-water lock on (pY, pX) or beside it; null when there is none.</summary>
    private static int? HolyWaterLockAt(SquareProps[] pSquares, int pY, int pX)
    {
        foreach (var (aDy, aDx) in (ReadOnlySpan<(int, int)>)[(0, 0), (-1, 0), (1, 0), (0, -1), (0, 1)])
        {
            int aY = pY + aDy, aX = pX + aDx;
            if (aY < 0 || aX < 0 || aY >= LevelData.Rows || aX >= LevelData.Columns) continue;
            var aIx = aY * LevelData.Columns + aX;
            if ((SquareType)pSquares[aIx].mSquareType == SquareType.LOCK_HOLY_WATER) return aIx;
        }
        return null;
    }

    /// <summary>The keys of the resource group "Backgrounds" in the text of the resource path list (one path a line).</summary>
    public static HashSet<string> BackgroundKeys(string pResourcePaths)
    {
        var aKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var aLine in pResourcePaths.Split('\n'))
        {
            var aPath = aLine.Trim();
            var aSlash = aPath.LastIndexOf('/');
            if (aSlash <= 0) continue;
            var aFolder = aPath[..aSlash];
            var aGroup = aFolder[(aFolder.LastIndexOf('/') + 1)..];
            if (aGroup == "Backgrounds") aKeys.Add(Path.GetFileNameWithoutExtension(aPath[(aSlash + 1)..]));
        }
        return aKeys;
    }
}
