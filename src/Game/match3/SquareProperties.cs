namespace Game.Match3;

/// <summary>
/// The property bits of a square: the <see cref="SquareProps.mProperties"/> of a level's square and a board square's
/// run-time flags. Only the four bits in <see cref="StoredBits"/> are stored in a level; the board derives the others
/// from the square's type. The value 8 is not used.
/// </summary>
public static class SquareProperties
{
    public const uint SQUARE_NORMAL = 0;

    /// <summary>Bottom marker, carried with the square.</summary>
    public const uint SQUARE_BOTTOM = 1;

    /// <summary>New runes enter the board here.</summary>
    public const uint SQUARE_DROP = 2;

    /// <summary>A drop square that also offers the holy-water rune while a holy-water lock is closed.</summary>
    public const uint SQUARE_DROP_HOLY = 4;
    public const uint SQUARE_VISIBLE = 16;
    public const uint SQUARE_CAN_HAVE_RUNES = 32;
    public const uint SQUARE_IS_FILLEABLE = 64;
    public const uint SQUARE_IS_BLOCKER = 128;
    public const uint SQUARE_FLIP_ON_OVERMATCH = 256;

    /// <summary>A drop square that offers the weight rune.</summary>
    public const uint SQUARE_DROP_WEIGHT = 512;

    /// <summary>The bits a level stores; every other bit is derived at run time.</summary>
    public const uint StoredBits = SQUARE_BOTTOM | SQUARE_DROP | SQUARE_DROP_HOLY | SQUARE_DROP_WEIGHT;
}
