using Game.Framework;

namespace Game.Match3;

/// <summary>The axis a rune is about to move along in a swap test: its own code, not a hit direction.</summary>
public enum SwapAxis
{
    None = -1,
    Vertical = 1,
    Horizontal = 2,
}

/// <summary>The square and rune rules the match-3 engine consults.</summary>
public static class HelpersGame
{
    /// <summary>A rune may stand on a square of this kind.</summary>
    public static bool SquareTypeCanHaveRunes(SquareType pType) => pType is SquareType.CLEARED or SquareType.COVERED
        or SquareType.COVERED_TWICE or SquareType.STICKY or SquareType.STICKY_TWICE or SquareType.INVISIBLE;

    public static bool SquareCanHaveRunes(Square? pSquare) => pSquare is not null && SquareTypeCanHaveRunes(pSquare.mType);

    /// <summary>A square of this kind still has to be cleared for a level that clears all tiles.</summary>
    public static bool SquareIsUnFlipped(SquareType pType) =>
        (int)pType is (>= 1 and <= 3) or (>= 5 and <= 14) or 24 or (>= 26 and <= 31);

    /// <summary>A plain hit may act on a square of this kind.</summary>
    public static bool SquareCanBeFlipped(SquareType pType) =>
        (int)pType is (>= 0 and <= 3) or (>= 5 and <= 14) or 24 or 30 or 31;

    /// <summary>A hit travelling in <paramref name="pDirection"/> may act: as the plain rule, plus an Achilles heel hit on its weak side.</summary>
    public static bool SquareCanBeFlipped(SquareType pType, HitDirection pDirection) => SquareCanBeFlipped(pType) || pType switch
    {
        SquareType.ACHILLES_HEEL_UP => pDirection == HitDirection.Down,
        SquareType.ACHILLES_HEEL_RIGHT => pDirection == HitDirection.Left,
        SquareType.ACHILLES_HEEL_BOT => pDirection == HitDirection.Up,
        SquareType.ACHILLES_HEEL_LEFT => pDirection == HitDirection.Right,
        _ => false,
    };

    /// <summary>The effect squares: the rune remover, the fire blowers and the spear throwers.</summary>
    public static bool SquareHasFlipEffect(SquareType pType) => (int)pType is >= 15 and <= 23;

    public static bool SquareAllowsFireToMoveThrough(SquareType pType) => pType == SquareType.BLOCKED;

    public static bool SquareRunesCanFallThrough(Square? pSquare) => pSquare is not null && pSquare.mType is SquareType.CLEARED
        or SquareType.COVERED or SquareType.COVERED_TWICE or SquareType.INVISIBLE or SquareType.DISABLED;

    /// <summary>The square holds a resting rune that can take part in a line.</summary>
    public static bool IsMatchPossible(Square? pSquare) => pSquare is not null && SquareTypeCanHaveRunes(pSquare.mType)
        && pSquare.mState == SquareState.SQUARE_OCCUPIED && CanMatch(pSquare.mRune);

    /// <summary>The rune can take part in a line: its id can, and it is not on its way out.</summary>
    public static bool CanMatch(Rune? pRune) => pRune is not null && CanMatch(pRune.mRuneData.mRuneID)
        && !pRune.mRuneData.IsSetProperty(Rune.RuneProps.MarkedForDestruction);

    /// <summary>Every id but the clear-all-of-a-colour, weight and holy-water runes.</summary>
    public static bool CanMatch(int pRuneId) =>
        pRuneId is not (RuneIds.RUNE_DESTRY_ALL_OFTYPE or RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER);

    /// <summary>The rune on the square may be swapped: an open, non-sticky square holding a swappable rune.</summary>
    public static bool CanSwap(Square? pSquare) => pSquare is not null
        && pSquare.mType is SquareType.CLEARED or SquareType.COVERED or SquareType.COVERED_TWICE or SquareType.INVISIBLE
        && pSquare.mState == SquareState.SQUARE_OCCUPIED && CanSwap(pSquare.mRune, SwapAxis.None);

    /// <summary>Weight and holy-water runes never move sideways; a rune on its way out never moves.</summary>
    public static bool CanSwap(Rune? pRune, SwapAxis pDirectional)
    {
        if (pRune is null) return false;
        if (pRune.mRuneData.mRuneID is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER && pDirectional == SwapAxis.Horizontal) return false;
        return !pRune.mRuneData.IsSetProperty(Rune.RuneProps.MarkedForDestruction);
    }

    /// <summary>Board effects may take runes of this id (not the wildcard, the clear-all, weight or holy water).</summary>
    public static bool CanDestroyWithEffects(int pRuneId) => pRuneId is not (RuneIds.RUNE_ANY or RuneIds.RUNE_DESTRY_ALL_OFTYPE
        or RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER);

    public static bool CanDestroyWithEffects(Rune? pRune) => pRune is not null && CanDestroyWithEffects(pRune.mRuneData.mRuneID);

    /// <summary>The spawner draws runes of this id by itself (every id but the earned specials 1 to 4 and 11 to 16).</summary>
    public static bool IsSpawnableNormally(int pRuneId) => pRuneId is not ((>= 1 and <= 4) or (>= 11 and <= 16));

    /// <summary>
    /// The colour of a match: over the vertical line when it has more than two entries, else over the horizontal
    /// list, the id of the first rune above the specials (a coloured rune), or the last id looked at when there is
    /// none; -1 when the list is empty or holds no rune.
    /// </summary>
    public static int GetMatchedRuneID(RuneMatchResult pMatchResult)
    {
        var aList = pMatchResult.mMatchesVert is { Length: > 2 } aVert ? aVert : pMatchResult.mMatchesHoriz;
        var aId = -1;
        if (aList is null) return aId;
        foreach (var aSquare in aList)
        {
            if (aSquare?.mRune is not { } aRune) continue;
            aId = aRune.mRuneData.mRuneID;
            if (aId > RuneIds.LAST_SPECIALRUNE) return aId;
        }
        return aId;
    }

    /// <summary>
    /// The hit of a board effect that reaches a square, travelling in <paramref name="pDir"/>. Obstructions and
    /// flip-flops take a plain hit; sticky squares, star essence and exploders only when their switch is on; effect
    /// squares count it; an Achilles heel takes it only from its weak side and otherwise recoils and sparks, as an
    /// invincible square does.
    /// </summary>
    public static void ApplyFlipEffect(Square? pSquare, HitDirection pDir, bool pExploder, bool pStarEssence, bool pFlipStickyToo)
    {
        if (pSquare is null) return;
        switch (pSquare.mType)
        {
            case SquareType.OBSTRUCTED:
            case SquareType.OBSTRUCTED_TWICE:
            case SquareType.FLIP_FLOP:
                BoardManager.FlipSquare(pSquare);
                break;
            case SquareType.STICKY:
            case SquareType.STICKY_TWICE:
                if (pFlipStickyToo) BoardManager.FlipSquare(pSquare);
                break;
            case SquareType.STAR_ESSENCE:
            case SquareType.STAR_ESSENCE_COVERED:
                if (pStarEssence) BoardManager.FlipSquare(pSquare);
                break;
            case SquareType.EXPLODER:
                if (pExploder) BoardManager.FlipSquare(pSquare);
                break;
            case SquareType.ACHILLES_HEEL_UP:
            case SquareType.ACHILLES_HEEL_RIGHT:
            case SquareType.ACHILLES_HEEL_BOT:
            case SquareType.ACHILLES_HEEL_LEFT:
                if (BoardManager.FlipSquare(pSquare, pDir)) break;
                pSquare.DoRecoil(pDir, 0.1f, 0f);
                ShowRecoilSparks(pSquare, pDir);
                break;
            case SquareType.INVINCIBLE:
                ShowRecoilSparks(pSquare, pDir);
                break;
            default:
                if (SquareHasFlipEffect(pSquare.mType)) BoardManager.SquareUpdateSpecial(pSquare);
                break;
        }
    }

    /// <summary>
    /// A hold counter after one take (<paramref name="pEnable"/> false) or give-back (true). A give-back while no hold
    /// is in force is an imbalance: it is logged under <paramref name="pOperation"/> and dropped, so a counter never
    /// goes below 0.
    /// </summary>
    internal static int NextHoldCount(int pCount, bool pEnable, string pOperation)
    {
        if (!pEnable) return pCount < 0 ? 1 : pCount + 1;
        if (pCount > 0) return pCount - 1;
        GenLog.LogWarning($"{pOperation}: a hold is given back while none is in force; the counter stays at 0.");
        return 0;
    }

    /// <summary>
    /// Takes one hold on automatic falling and/or one on automatic matching (falling first) and answers the board they
    /// were taken on, which the give-back needs.
    /// </summary>
    public static BoardManager? TakeBoardHolds(bool pFalling, bool pMatching)
    {
        if (pFalling) RuneSpawner.ToggleAutoGlyphDrop(false);
        if (pMatching) RuneSwapAndMatch.ToggleAutoMatch(false);
        return BoardManager._mInstance;
    }

    /// <summary>
    /// Gives back holds taken with <see cref="TakeBoardHolds"/> on <paramref name="pBoard"/>, falling first. Nothing
    /// when that board is gone or another board is live (its counters are not this hold's); true when given back.
    /// </summary>
    public static bool ReleaseBoardHolds(BoardManager? pBoard, bool pFalling, bool pMatching)
    {
        if (pBoard is null || !ReferenceEquals(pBoard, BoardManager._mInstance)) return false;
        if (pFalling) RuneSpawner.ToggleAutoGlyphDrop(true);
        if (pMatching) RuneSwapAndMatch.ToggleAutoMatch(true);
        return true;
    }

    /// <summary>"ShowRecoilSparks": the square's world position and the hit's direction code.</summary>
    private static void ShowRecoilSparks(Square pSquare, HitDirection pDir) =>
        Match3EventHandler.EnqueueEvent("ShowRecoilSparks", new object[] { pSquare.Object.Position, (int)pDir });
}
