using Engine;

namespace Game.Framework;

/// <summary>
/// The WELL512a recurrence in its compact form, on 64-bit words. The state and the index are class-wide: every
/// instance draws from the same sequence.
/// </summary>
public sealed class RNGWell
{
    private const ulong Mask = 0xDA442D24UL;

    private static readonly ulong[] state = new ulong[16];
    private static uint index;

    static RNGWell() => StaticState.Register(static () =>
    {
        Array.Clear(state);
        index = 0;
    });

    /// <summary>Seeds from one value: state word i = 1812433253 (word i-1 ^ (word i-1 &gt;&gt; 30)) + i.</summary>
    public void Init(ulong pSeed)
    {
        index = 0;
        FillFrom(state, pSeed);
    }

    /// <summary>Seeds from 16 words (missing ones are 0). All zero would stick at zero, so it seeds as the single value 0.</summary>
    public void Init(ulong[] pSeed)
    {
        if (!CopySeed(state, pSeed))
        {
            Init(0UL);
            return;
        }
        index = 0;
    }

    public ulong Rand64()
    {
        unchecked
        {
            var aA = state[index];
            var aC = state[(index + 13) & 15];
            var aB = aA ^ aC ^ (aA << 16) ^ (aC << 15);
            aC = state[(index + 9) & 15];
            aC ^= aC >> 11;
            aA = state[index] = aB ^ aC;
            var aD = aA ^ ((aA << 5) & Mask);
            index = (index + 15) & 15;
            aA = state[index];
            state[index] = aA ^ aB ^ aD ^ (aA << 2) ^ (aB << 18) ^ (aC << 28);
            return state[index];
        }
    }

    /// <summary>The recurrence both 16-word generators seed a single value with.</summary>
    internal static void FillFrom(ulong[] pState, ulong pSeed)
    {
        unchecked
        {
            pState[0] = pSeed;
            for (var i = 1; i < pState.Length; i++)
            {
                pState[i] = 1812433253UL * (pState[i - 1] ^ (pState[i - 1] >> 30)) + (ulong)i;
            }
        }
    }

    /// <summary>Copies up to 16 seed words (the rest 0); false when every word would be 0.</summary>
    internal static bool CopySeed(ulong[] pState, ulong[]? pSeed)
    {
        var aAny = false;
        for (var i = 0; i < pState.Length; i++)
        {
            var aWord = pSeed is not null && i < pSeed.Length ? pSeed[i] : 0UL;
            aAny |= aWord != 0;
        }
        if (!aAny) return false;
        for (var i = 0; i < pState.Length; i++) pState[i] = i < pSeed!.Length ? pSeed[i] : 0UL;
        return true;
    }
}
