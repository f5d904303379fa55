namespace Engine.Randomness;

/// <summary>
/// A small, fast, seedable generator (xoshiro256**, seeded through splitmix64). The same seed gives the same
/// sequence on every platform, which keeps tests repeatable.
/// </summary>
public sealed class SeededRandom : IRandomSource
{
    private ulong mS0, mS1, mS2, mS3;

    public SeededRandom(ulong pSeed) => Reseed(pSeed);

    public void Reseed(ulong pSeed)
    {
        var aX = pSeed;
        mS0 = SplitMix(ref aX);
        mS1 = SplitMix(ref aX);
        mS2 = SplitMix(ref aX);
        mS3 = SplitMix(ref aX);
    }

    public ulong NextULong()
    {
        var aResult = RotateLeft(mS1 * 5, 7) * 9;
        var aT = mS1 << 17;
        mS2 ^= mS0;
        mS3 ^= mS1;
        mS1 ^= mS2;
        mS0 ^= mS3;
        mS2 ^= aT;
        mS3 = RotateLeft(mS3, 45);
        return aResult;
    }

    public int Range(int pMin, int pMaxExclusive)
    {
        if (pMaxExclusive <= pMin) return pMin;
        var aSpan = (ulong)((long)pMaxExclusive - pMin);
        // Lemire's multiply-shift with rejection: unbiased.
        while (true)
        {
            var aValue = NextULong();
            var aHigh = Math.BigMul(aValue, aSpan, out var aLow);
            if (aLow >= aSpan || aLow >= (0UL - aSpan) % aSpan) return (int)((long)pMin + (long)aHigh);
        }
    }

    public float Range(float pMin, float pMax) => pMin + (pMax - pMin) * Value;

    /// <summary>A float in [0, 1], both ends reachable.</summary>
    public float Value => (NextULong() >> 40) / (float)((1 << 24) - 1);

    private static ulong RotateLeft(ulong pX, int pK) => (pX << pK) | (pX >> (64 - pK));

    private static ulong SplitMix(ref ulong pX)
    {
        var aZ = pX += 0x9E3779B97F4A7C15UL;
        aZ = (aZ ^ (aZ >> 30)) * 0xBF58476D1CE4E5B9UL;
        aZ = (aZ ^ (aZ >> 27)) * 0x94D049BB133111EBUL;
        return aZ ^ (aZ >> 31);
    }
}
