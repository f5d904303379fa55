namespace Game.Framework;

/// <summary>
/// Direction of travel of a hit on a square (and of its recoil). Only square hits use these codes; the effect arrows,
/// hint sprites, beam modes and swaps have codes of their own.
/// </summary>
public enum HitDirection
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}

/// <summary>Game-wide constants.</summary>
public static class GenDefs
{
    /// <summary>Columns of the grid outside the inner area (<see cref="LEVEL_WIDTH"/> - <see cref="LEVEL_WIDTH_INNER"/>).</summary>
    public const int aExtraX = 4;

    /// <summary>Rows of the grid outside the inner area (<see cref="LEVEL_HEIGHT"/> - <see cref="LEVEL_HEIGHT_INNER"/>).</summary>
    public const int aExtraY = 4;

    public const int LEVEL_HEIGHT_INNER = 10;
    public const int LEVEL_WIDTH_INNER = 15;

    /// <summary>Rows of a level grid (0 at the top).</summary>
    public const int LEVEL_HEIGHT = LEVEL_HEIGHT_INNER + aExtraY;

    /// <summary>Columns of a level grid (0 at the left).</summary>
    public const int LEVEL_WIDTH = LEVEL_WIDTH_INNER + aExtraX;

    /// <summary>Runes in the shortest line that counts as a match.</summary>
    public const int MATCH_NUM = 3;

    public const int SWAP_NUM = 3;

    /// <summary>Score unit of one matched rune.</summary>
    public const int MATCH_SCORE = 100;

    /// <summary>Score of one flipped square.</summary>
    public const int SQUARE_FLIP_SCORE = 10000;

    public const int EXTRA_MOVE_SCORE = 100000;
    public const int EXTRA_TIME_SCORE = 100000;
    public const int EXTRA_STAR_ACTIONS = 5;

    // Indices into the resource counters of the save record.
    public const int RES_GOLD = 0;
    public const int RES_IRON = 1;
    public const int RES_WOOD = 2;
    public const int RES_STONE = 3;
    public const int RES_STAR_ESSENCE = 4;

    /// <summary>Length of the resource counter list (indices 5 to 11 have no name).</summary>
    public const int RES_SIZE = 12;

    /// <summary>Length of the tutorial-step flag list of the save record.</summary>
    public const int TUTORIAL_FLAG_SIZE = 20;

    // Direction of travel of a square hit.
    public const HitDirection DIR_UP = HitDirection.Up;
    public const HitDirection DIR_RIGHT = HitDirection.Right;
    public const HitDirection DIR_DOWN = HitDirection.Down;
    public const HitDirection DIR_LEFT = HitDirection.Left;

    /// <summary>Seconds a rune takes to disappear.</summary>
    public const float TIME_RUNE_DISAPPEAR = 0.3f;
}
