namespace Game.Match3;

/// <summary>A level's goal. One value at a time is stored; the values are not combined as bits.</summary>
public enum GameWinningCondition
{
    /// <summary>Never won.</summary>
    NONE = 0,

    /// <summary>Won when no square that still has to be cleared is left.</summary>
    CLEAR_ALL_TILES = 1,

    /// <summary>Won when, for each id of <c>mWinningRunes</c>, enough runes of it were removed (<c>mWinningRuneNumber</c>).</summary>
    MATCH_RUNES = 2,

    /// <summary>Won when the score reaches <c>mWinningRuneNumber</c>[0].</summary>
    REACH_SCORE = 4,

    /// <summary>The same test as <see cref="MATCH_RUNES"/>.</summary>
    MAKE_RUNE_FALL = 8,
}
