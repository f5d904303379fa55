namespace Engine.Randomness;

/// <summary>A uniform random source.</summary>
public interface IRandomSource
{
    /// <summary>An integer in [<paramref name="pMin"/>, <paramref name="pMaxExclusive"/>); pMin when the range is empty.</summary>
    int Range(int pMin, int pMaxExclusive);

    /// <summary>A float in the closed range [<paramref name="pMin"/>, <paramref name="pMax"/>].</summary>
    float Range(float pMin, float pMax);

    /// <summary>A float in [0, 1].</summary>
    float Value { get; }

    /// <summary>Starts the sequence again from a seed.</summary>
    void Reseed(ulong pSeed);
}
