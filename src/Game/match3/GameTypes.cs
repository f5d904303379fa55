namespace Game.Match3;

/// <summary>Which game a level is. Stored in the level-set file as its integer value.</summary>
public enum GameTypes
{
    MATCH3 = 0,
    MATCH3_SWIPE2 = 1,

    /// <summary>A match-3 mode in which any two squares may be swapped.</summary>
    MATCH3_SWIPE_ANY = 2,

    /// <summary>A match-3 mode in which columns shift instead of new runes entering.</summary>
    MATCH3_PUZZLE = 3,

    /// <summary>A hidden-object scene.</summary>
    HOG = 4,

    /// <summary>No game of this type exists.</summary>
    FIND_DIFFERENCES = 5,
    JIGSAW = 6,
    SLIDER = 7,
    MEMORY = 8,
    SIMPLEPIPE = 9,

    /// <summary>The number of values, not a game.</summary>
    COUNT = 10,
}
