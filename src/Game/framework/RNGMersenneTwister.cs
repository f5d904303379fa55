namespace Game.Framework;

/// <summary>MT19937 of Matsumoto and Nishimura, with 32-bit state words and the tempered 32-bit output.</summary>
public sealed class RNGMersenneTwister
{
    public const int N = 624;
    public const int M = 397;
    public const uint MATRIX_A = 2567483615;
    public const uint UPPER_MASK = 2147483648;
    public const uint LOWER_MASK = 2147483647;

    private readonly uint[] mt = new uint[N];

    /// <summary>Position in <see cref="mt"/>; N + 1 means never seeded.</summary>
    private int mti = N + 1;

    private readonly uint[] mag01 = { 0, MATRIX_A };

    /// <summary>Seeds from one value (its low 32 bits).</summary>
    public void Init(ulong s)
    {
        unchecked
        {
            mt[0] = (uint)s;
            for (mti = 1; mti < N; mti++)
            {
                mt[mti] = 1812433253u * (mt[mti - 1] ^ (mt[mti - 1] >> 30)) + (uint)mti;
            }
        }
    }

    /// <summary>Seeds from a key array (the low 32 bits of each word). An empty key seeds as the single value 19650218.</summary>
    public void Init(ulong[] init_key)
    {
        Init(19650218UL);
        var aLength = init_key?.Length ?? 0;
        if (aLength == 0) return;
        unchecked
        {
            int i = 1, j = 0;
            for (var k = Math.Max(N, aLength); k > 0; k--)
            {
                mt[i] = (mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1664525u)) + (uint)init_key![j] + (uint)j;
                i++;
                j++;
                if (i >= N)
                {
                    mt[0] = mt[N - 1];
                    i = 1;
                }
                if (j >= aLength) j = 0;
            }
            for (var k = N - 1; k > 0; k--)
            {
                mt[i] = (mt[i] ^ ((mt[i - 1] ^ (mt[i - 1] >> 30)) * 1566083941u)) - (uint)i;
                i++;
                if (i >= N)
                {
                    mt[0] = mt[N - 1];
                    i = 1;
                }
            }
            mt[0] = 2147483648u;
        }
    }

    /// <summary>The next tempered 32-bit number; seeds itself with 5489 when it was never seeded.</summary>
    public uint Rand32()
    {
        uint aY;
        if (mti >= N)
        {
            if (mti == N + 1) Init(5489UL);
            int aK;
            for (aK = 0; aK < N - M; aK++)
            {
                aY = (mt[aK] & UPPER_MASK) | (mt[aK + 1] & LOWER_MASK);
                mt[aK] = mt[aK + M] ^ (aY >> 1) ^ mag01[aY & 1];
            }
            for (; aK < N - 1; aK++)
            {
                aY = (mt[aK] & UPPER_MASK) | (mt[aK + 1] & LOWER_MASK);
                mt[aK] = mt[aK + (M - N)] ^ (aY >> 1) ^ mag01[aY & 1];
            }
            aY = (mt[N - 1] & UPPER_MASK) | (mt[0] & LOWER_MASK);
            mt[N - 1] = mt[M - 1] ^ (aY >> 1) ^ mag01[aY & 1];
            mti = 0;
        }
        aY = mt[mti++];
        aY ^= aY >> 11;
        aY ^= (aY << 7) & 0x9d2c5680u;
        aY ^= (aY << 15) & 0xefc60000u;
        aY ^= aY >> 18;
        return aY;
    }
}
