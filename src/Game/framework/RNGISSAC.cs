namespace Game.Framework;

/// <summary>
/// The ISAAC generator of Bob Jenkins with 32-bit words: 256 words of state and of results, results taken from the end
/// of the results array downwards. Seeding copies the seed into the results and mixes them into the state.
/// </summary>
public sealed class RNGISSAC
{
    public const int SIZEL = 8;
    public const int SIZE = 1 << SIZEL;

    /// <summary>Picks a state word from a result: (x &amp; MASK) &gt;&gt; 2.</summary>
    public const int MASK = (SIZE - 1) << 2;

    private const uint GoldenRatio = 0x9e3779b9;

    /// <summary>The results of the last batch.</summary>
    public readonly uint[] rsl = new uint[SIZE];

    /// <summary>The internal state.</summary>
    private readonly uint[] mem = new uint[SIZE];

    private uint a, b, c;

    /// <summary>Results left in <see cref="rsl"/>.</summary>
    public int count;

    public RNGISSAC() => Init();

    /// <summary>Starts without a seed.</summary>
    public void Init() => Init(false);

    /// <summary>Seeds from the low 32 bits of at most 256 words (the other results start at 0).</summary>
    public void Init(ulong[] seed)
    {
        Array.Clear(rsl);
        var aCount = Math.Min(seed?.Length ?? 0, SIZE);
        for (var i = 0; i < aCount; i++) rsl[i] = unchecked((uint)seed![i]);
        Init(true);
    }

    /// <summary>The initial mixing; with <paramref name="flag"/> the results array is mixed in as the seed. Ends with one batch.</summary>
    public void Init(bool flag)
    {
        unchecked
        {
            a = b = c = 0;
            uint aA, aB, aC, aD, aE, aF, aG, aH;
            aA = aB = aC = aD = aE = aF = aG = aH = GoldenRatio;
            for (var i = 0; i < 4; i++) Mix(ref aA, ref aB, ref aC, ref aD, ref aE, ref aF, ref aG, ref aH);
            for (var i = 0; i < SIZE; i += 8)
            {
                if (flag)
                {
                    aA += rsl[i]; aB += rsl[i + 1]; aC += rsl[i + 2]; aD += rsl[i + 3];
                    aE += rsl[i + 4]; aF += rsl[i + 5]; aG += rsl[i + 6]; aH += rsl[i + 7];
                }
                Mix(ref aA, ref aB, ref aC, ref aD, ref aE, ref aF, ref aG, ref aH);
                Store(i, aA, aB, aC, aD, aE, aF, aG, aH);
            }
            if (flag)
            {
                // A second pass, so that every seed word reaches every state word.
                for (var i = 0; i < SIZE; i += 8)
                {
                    aA += mem[i]; aB += mem[i + 1]; aC += mem[i + 2]; aD += mem[i + 3];
                    aE += mem[i + 4]; aF += mem[i + 5]; aG += mem[i + 6]; aH += mem[i + 7];
                    Mix(ref aA, ref aB, ref aC, ref aD, ref aE, ref aF, ref aG, ref aH);
                    Store(i, aA, aB, aC, aD, aE, aF, aG, aH);
                }
            }
        }
        Isaac();
    }

    /// <summary>One batch of 256 results.</summary>
    public void Isaac()
    {
        unchecked
        {
            c++;
            b += c;
            for (var i = 0; i < SIZE; i++)
            {
                var aX = mem[i];
                switch (i & 3)
                {
                    case 0: a ^= a << 13; break;
                    case 1: a ^= a >> 6; break;
                    case 2: a ^= a << 2; break;
                    default: a ^= a >> 16; break;
                }
                a += mem[(i + SIZE / 2) & (SIZE - 1)];
                uint aY;
                mem[i] = aY = mem[(aX & MASK) >> 2] + a + b;
                rsl[i] = b = mem[((aY >> SIZEL) & MASK) >> 2] + aX;
            }
        }
        count = SIZE;
    }

    /// <summary>The next result (from the end of the batch downwards; a new batch when it is used up).</summary>
    public uint Rand32()
    {
        if (count <= 0) Isaac();
        return rsl[--count];
    }

    public int Rand32Int() => unchecked((int)Rand32());

    private void Store(int pAt, uint pA, uint pB, uint pC, uint pD, uint pE, uint pF, uint pG, uint pH)
    {
        mem[pAt] = pA; mem[pAt + 1] = pB; mem[pAt + 2] = pC; mem[pAt + 3] = pD;
        mem[pAt + 4] = pE; mem[pAt + 5] = pF; mem[pAt + 6] = pG; mem[pAt + 7] = pH;
    }

    private static void Mix(ref uint pA, ref uint pB, ref uint pC, ref uint pD, ref uint pE, ref uint pF, ref uint pG, ref uint pH)
    {
        unchecked
        {
            pA ^= pB << 11; pD += pA; pB += pC;
            pB ^= pC >> 2; pE += pB; pC += pD;
            pC ^= pD << 8; pF += pC; pD += pE;
            pD ^= pE >> 16; pG += pD; pE += pF;
            pE ^= pF << 10; pH += pE; pF += pG;
            pF ^= pG >> 4; pA += pF; pG += pH;
            pG ^= pH << 8; pB += pG; pH += pA;
            pH ^= pA >> 9; pC += pH; pA += pB;
        }
    }
}
