using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>
/// Short sung jingles without words: a small choir of voices, each a buzzing glottal source (a sawtooth with a little
/// vibrato and a scoop into every note) shaped by the resonances of a vowel ("ah", "oh", "oo"), sung on open vowels.
/// </summary>
public static class SungJingles
{
    /// <summary>The first three resonances of a sung vowel: centre frequency (Hz) and relative level.</summary>
    private readonly record struct Vowel(double F1, double F2, double F3, double L2, double L3);

    private static readonly Vowel Ah = new(760, 1220, 2600, 0.55, 0.25);
    private static readonly Vowel Oh = new(520, 900, 2450, 0.45, 0.18);
    private static readonly Vowel Oo = new(360, 760, 2300, 0.35, 0.12);

    /// <summary>A won level: a bright rising "la-la-laa" in C major, the last note held and harmonised by two voices.</summary>
    public static double[] LevelComplete(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        (double Note, double At, double Length, Vowel Vowel)[] aTune =
        [
            (67, 0.00, 0.16, Ah), (72, 0.17, 0.16, Ah), (76, 0.34, 0.16, Oh), (79, 0.51, 0.75, Ah),
        ];
        foreach (var (aNote, aAt, aLength, aVowel) in aTune) aOut = Mix(aOut, Sing(pRng, aNote, aLength, aVowel, 0.7), 0.8, aAt);
        // The held chord: a third and a fifth under the top note.
        aOut = Mix(aOut, Sing(pRng, 76, 0.75, Ah, 0.6, pScoop: 0.2), 0.45, 0.53);
        aOut = Mix(aOut, Sing(pRng, 72, 0.75, Ah, 0.6, pScoop: 0.2), 0.4, 0.55);
        return Finish(Reverb(aOut, 0.28, 0.7, 0.5), 0.8);
    }

    /// <summary>A lost level: a falling, sighing "oh-oh-ooh" in C minor, the last note sliding down.</summary>
    public static double[] GameOver(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        (double Note, double At, double Length, Vowel Vowel, double Fall)[] aTune =
        [
            (67, 0.00, 0.28, Oh, 0), (63, 0.30, 0.28, Oh, 0), (60, 0.60, 0.85, Oo, -2.5),
        ];
        foreach (var (aNote, aAt, aLength, aVowel, aFall) in aTune) aOut = Mix(aOut, Sing(pRng, aNote, aLength, aVowel, 0.45, pFall: aFall), 0.8, aAt);
        aOut = Mix(aOut, Sing(pRng, 55, 0.85, Oo, 0.4, pFall: -2.5), 0.35, 0.62);
        return Finish(Reverb(aOut, 0.3, 0.75, 0.5), 0.75);
    }

    /// <summary>
    /// One sung note: a scoop up into the pitch over its first <paramref name="pScoop"/> semitones' worth of 60 ms,
    /// vibrato growing in, an optional fall of <paramref name="pFall"/> semitones over its last half, breath noise,
    /// and the vowel's three resonances.
    /// </summary>
    private static double[] Sing(Rng pRng, double pNote, double pSeconds, Vowel pVowel, double pBrightness, double pScoop = 0.6, double pFall = 0)
    {
        var aBase = Midi(pNote);
        Func<double, double> aPitch = pT =>
        {
            var aScoop = pT < 0.06 ? -pScoop * (1 - pT / 0.06) : 0;
            var aHalf = pSeconds / 2;
            var aDrop = pFall != 0 && pT > aHalf ? pFall * (pT - aHalf) / aHalf : 0;
            return aBase * Math.Pow(2, (aScoop + aDrop) / 12);
        };
        var aSource = Add(Osc(Wave.Saw, aPitch, pSeconds, 5.6, 0.012), Gain(Filter(Noise(pRng, pSeconds), FilterKind.High, 3000), 0.05));
        var aVoice = Add(
            Filter(aSource, FilterKind.Band, pVowel.F1, 0.88),
            Gain(Filter(aSource, FilterKind.Band, pVowel.F2, 0.9), pVowel.L2),
            Gain(Filter(aSource, FilterKind.Band, pVowel.F3 * (0.9 + 0.2 * pBrightness), 0.92), pVowel.L3));
        return Adsr(aVoice, 0.035, 0.08, 0.85, Math.Min(0.12, pSeconds * 0.4));
    }
}
