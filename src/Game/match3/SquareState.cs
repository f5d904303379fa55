namespace Game.Match3;

/// <summary>Whether a board square holds a rune, is expecting one, or has just let one go.</summary>
public enum SquareState
{
    /// <summary>No rune.</summary>
    SQUARE_EMPTY = 0,

    /// <summary>A rune rests on it.</summary>
    SQUARE_OCCUPIED = 1,

    /// <summary>A rune is on its way in; the board makes it occupied once the rune has settled.</summary>
    SQUARE_INCOMING = 2,

    /// <summary>Its rune has just left; it counts as free again once its short timer has run out.</summary>
    SQUARE_OUTGOING = 3,
}
