namespace Game.Match3;

// The running count of runes made and taken out of play, for the soak's check that no rune is lost or duplicated:
// while a board rests, runes made = runes standing on squares + runes taken out; two additions per rune, nothing more.
public sealed partial class RuneSpawner
{
    private static long sRunesMade;
    private static long sRunesTakenOut;

    /// <summary>Runes made since the process started (or the static state was last reset).</summary>
    public static long RunesMade => sRunesMade;

    /// <summary>Runes taken out of play since then: given back to the pool, found destroyed, or cleared with their board.</summary>
    public static long RunesTakenOut => sRunesTakenOut;

    private static void CountTakenOut(int pRunes) => sRunesTakenOut += pRunes;

    private static void ResetTally()
    {
        sRunesMade = 0;
        sRunesTakenOut = 0;
    }
}
