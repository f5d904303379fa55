namespace Game.Match3;

/// <summary>
/// The modifier bits of a rune (its <see cref="Rune.RuneData.mFlags"/>). A rune carries one at most in practice, but
/// every test is a bit test. The overlay of the modifier 2^k is sprite k of the resource group "Modifiers".
/// </summary>
public static class RuneModifiers
{
    /// <summary>Lines up only vertically; no effect when it disappears.</summary>
    public const uint RUNEMODIF_VERT_MATCHER = 1;

    /// <summary>Lines up only horizontally; no effect when it disappears.</summary>
    public const uint RUNEMODIF_HORIZ_MATCHER = 2;

    /// <summary>Clears its column when it disappears.</summary>
    public const uint RUNEMODIF_CLEAR_COLUMN = 4;

    /// <summary>Clears its row when it disappears.</summary>
    public const uint RUNEMODIF_CLEAR_ROW = 8;

    /// <summary>Bursts like a bomb when it disappears.</summary>
    public const uint RUNEMODIF_BOMB = 16;
}
