using Engine;

namespace Game.Framework;

/// <summary>xorshift1024* of Vigna: 16 64-bit words of class-wide state, a position per instance.</summary>
public sealed class RNGXORShift1024
{
    /// <summary>The output multiplier of the published generator.</summary>
    private const ulong Multiplier = 1181783497276652981UL;

    private static readonly ulong[] state = new ulong[16];

    private int p;

    static RNGXORShift1024() => StaticState.Register(static () => Array.Clear(state));

    /// <summary>Seeds from one value, with the recurrence of <see cref="RNGWell"/>.</summary>
    public void Init(ulong pSeed)
    {
        p = 0;
        RNGWell.FillFrom(state, pSeed);
    }

    /// <summary>Seeds from 16 words (missing ones are 0). All zero would stick at zero, so it seeds as the single value 0.</summary>
    public void Init(ulong[] pSeed)
    {
        if (!RNGWell.CopySeed(state, pSeed))
        {
            Init(0UL);
            return;
        }
        p = 0;
    }

    public ulong Rand64()
    {
        unchecked
        {
            var aS0 = state[p];
            p = (p + 1) & 15;
            var aS1 = state[p];
            aS1 ^= aS1 << 31;
            state[p] = aS1 ^ aS0 ^ (aS1 >> 11) ^ (aS0 >> 30);
            return state[p] * Multiplier;
        }
    }
}
