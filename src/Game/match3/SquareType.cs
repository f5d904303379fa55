namespace Game.Match3;

/// <summary>The kinds of board square. A level stores them as integers in <see cref="SquareProps.mSquareType"/>.</summary>
public enum SquareType
{
    CLEARED = 0,
    COVERED = 1,
    COVERED_TWICE = 2,
    OBSTRUCTED = 3,

    /// <summary>Outside the playing area; never hit.</summary>
    BLOCKED = 4,
    STICKY = 5,
    STICKY_TWICE = 6,
    OBSTRUCTED_TWICE = 7,
    STAR_ESSENCE = 8,
    STAR_ESSENCE_COVERED = 9,

    /// <summary>A lock on the holy-water rune (id 6), whatever rune id the level stores.</summary>
    LOCK_HOLY_WATER = 10,

    /// <summary>A lock on a coloured rune.</summary>
    LOCK_RUNE_NORMAL = 11,
    INVISIBLE = 12,

    /// <summary>The weight lock: opens when a weight rune rests above it.</summary>
    TRIGGERED_EXPLODER = 13,
    FLIP_FLOP = 14,
    RUNE_REMOVER = 15,
    FIRE_BLOWER_UP = 16,
    FIRE_BLOWER_RIGHT = 17,
    FIRE_BLOWER_BOT = 18,
    FIRE_BLOWER_LEFT = 19,
    SPEAR_THROWER_UP = 20,
    SPEAR_THROWER_RIGHT = 21,
    SPEAR_THROWER_BOT = 22,
    SPEAR_THROWER_LEFT = 23,
    CHAIN_THROWER = 24,
    INVINCIBLE = 25,
    ACHILLES_HEEL_UP = 26,
    ACHILLES_HEEL_RIGHT = 27,
    ACHILLES_HEEL_BOT = 28,
    ACHILLES_HEEL_LEFT = 29,
    EXPLODER = 30,
    LOCK_EXPLODER = 31,

    /// <summary>A hole inside the board.</summary>
    DISABLED = 32,
}
