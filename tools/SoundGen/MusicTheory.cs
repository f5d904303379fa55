using System.Text.RegularExpressions;

namespace SoundGen;

/// <summary>A key: the pitch class of its tonic and the seven steps of its mode, in semitones above the tonic.</summary>
public sealed partial class Key
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];

    public Key(int pTonic, int[] pSteps)
    {
        if (pSteps.Length != 7) throw new ArgumentException("A mode has seven steps.", nameof(pSteps));
        Tonic = Mod(pTonic, 12);
        Steps = pSteps;
    }

    /// <summary>Pitch class of the tonic (0 = C).</summary>
    public int Tonic { get; }

    public int[] Steps { get; }

    /// <summary>The pitch class of a step of the scale (0 = the tonic; any step, wrapping round the octave).</summary>
    public int PitchClass(int pStep) => Mod(Tonic + Steps[Mod(pStep, 7)], 12);

    /// <summary>The pitch classes of the scale by step.</summary>
    public int[] Scale() => Enumerable.Range(0, 7).Select(PitchClass).ToArray();

    /// <summary>
    /// A chord by its roman numeral in this key: "I", "vi", "bVII", "V7", "ii7", "IVmaj7", "viio", "Isus4", "IVadd9",
    /// "V/3" (third in the bass). Upper case is major, lower case minor, "o" diminished, "+" augmented; the root is the
    /// mode's own step, moved by a "b" or "#".
    /// </summary>
    public Chord Chord(string pRoman)
    {
        var aMatch = RomanPattern().Match(pRoman);
        if (!aMatch.Success) throw new ArgumentException($"\"{pRoman}\" is not a chord numeral.", nameof(pRoman));
        var aNumeral = aMatch.Groups["numeral"].Value;
        var aStep = Array.IndexOf(sNumerals, aNumeral.ToUpperInvariant());
        var aRoot = PitchClass(aStep) + aMatch.Groups["accidental"].Value switch { "b" => -1, "#" => 1, _ => 0 };
        var aMinor = aNumeral != aNumeral.ToUpperInvariant();
        var aQuality = aMatch.Groups["quality"].Value;
        var aExtra = aMatch.Groups["extra"].Value;
        var aThird = aMinor || aQuality == "o" ? 3 : 4;
        var aFifth = aQuality switch { "o" => 6, "+" => 8, _ => 7 };
        var aTones = new List<(int Step, int Semitones)> { (0, 0), (2, aThird), (4, aFifth) };
        switch (aExtra)
        {
            case "7":
                aTones.Add((6, aQuality == "o" && !aMinor ? 9 : 10));
                break;
            case "maj7":
                aTones.Add((6, 11));
                break;
            case "6":
                aTones.Add((5, 9));
                break;
            case "add9":
                aTones.Add((1, 2));
                break;
            case "sus4":
                aTones[1] = (3, 5);
                break;
            case "sus2":
                aTones[1] = (1, 2);
                break;
        }
        var aResult = aTones.Select(t => (Step: Mod(aStep + t.Step, 7), PitchClass: Mod(aRoot + t.Semitones, 12))).ToArray();
        var aBassTone = aMatch.Groups["bass"].Value switch { "3" => 1, "5" => 2, "7" => Math.Min(3, aResult.Length - 1), _ => 0 };
        return new Chord(pRoman, aResult, aResult[aBassTone].PitchClass, this);
    }

    private static readonly string[] sNumerals = ["I", "II", "III", "IV", "V", "VI", "VII"];

    [GeneratedRegex("^(?<accidental>[b#]?)(?<numeral>VII|VI|V|IV|III|II|I|vii|vi|v|iv|iii|ii|i)(?<quality>[o+]?)(?<extra>maj7|7|6|add9|sus4|sus2)?(/(?<bass>[357]))?$")]
    private static partial Regex RomanPattern();

    public static int Mod(int pValue, int pModulus) => ((pValue % pModulus) + pModulus) % pModulus;
}

/// <summary>A chord: its tones (each a step of the key and a pitch class; the first is the root) and its bass.</summary>
public sealed class Chord
{
    private readonly int[] mScale;

    public Chord(string pName, (int Step, int PitchClass)[] pTones, int pBass, Key pKey)
    {
        Name = pName;
        Tones = pTones;
        Bass = pBass;
        // The scale heard over the chord: the key's, with the chord's altered tones in place of the notes they alter
        // (the raised seventh over a minor key's major V, the flat sixth over a borrowed iv).
        mScale = pKey.Scale();
        foreach (var (aStep, aPc) in pTones) mScale[aStep] = aPc;
    }

    public string Name { get; }
    public (int Step, int PitchClass)[] Tones { get; }
    public int Root => Tones[0].PitchClass;

    /// <summary>Pitch class of the bass note (the root, or another tone for an inversion).</summary>
    public int Bass { get; }

    /// <summary>Pitch classes of the scale over this chord, by step.</summary>
    public IReadOnlyList<int> Scale => mScale;

    public bool Contains(int pNote) => Tones.Any(t => t.PitchClass == Key.Mod(pNote, 12));

    public bool InScale(int pNote) => Array.IndexOf(mScale, Key.Mod(pNote, 12)) >= 0;

    /// <summary>The note of a pitch class nearest to <paramref name="pNear"/>.</summary>
    public static int Nearest(int pPitchClass, double pNear)
    {
        var aBase = (int)Math.Floor(pNear) - Key.Mod((int)Math.Floor(pNear) - pPitchClass, 12);
        return pNear - aBase > aBase + 12 - pNear ? aBase + 12 : aBase;
    }

    /// <summary>
    /// The chord as <paramref name="pCount"/> notes between <paramref name="pLow"/> and <paramref name="pHigh"/>: the
    /// voicing that moves least from <paramref name="pPrevious"/> (or sits nearest the middle of the range without one).
    /// Every tone is present when there is room (the fifth is the one left out first); only the root or fifth doubles.
    /// </summary>
    public int[] Voice(int pCount, int pLow, int pHigh, int[]? pPrevious) =>
        Voice(pCount, pLow, pHigh, pPrevious, true) ?? Voice(pCount, pLow, pHigh, pPrevious, false) ?? Voice(pCount, pLow, pHigh + 7, pPrevious, false)
        ?? throw new InvalidOperationException($"The chord {Name} has no voicing of {pCount} notes in {pLow}..{pHigh}.");

    /// <summary>The voicing, or none when the range holds none (<paramref name="pStrict"/>: only the root or fifth doubles).</summary>
    private int[]? Voice(int pCount, int pLow, int pHigh, int[]? pPrevious, bool pStrict)
    {
        var aCandidates = new List<int>();
        for (var aNote = pLow; aNote <= pHigh; aNote++)
        {
            if (Contains(aNote)) aCandidates.Add(aNote);
        }
        var aFifth = Tones.Length > 2 ? Tones[2].PitchClass : -1;
        var aNeeded = Tones.Select(t => t.PitchClass).Where(pc => pc != aFifth || Tones.Length <= pCount).Distinct().ToArray();
        int[]? aBest = null;
        var aBestScore = double.MaxValue;
        var aPick = new int[pCount];
        void Search(int pFrom, int pDepth)
        {
            if (pDepth == pCount)
            {
                var aScore = Score(aPick);
                if (aScore < aBestScore)
                {
                    aBestScore = aScore;
                    aBest = (int[])aPick.Clone();
                }
                return;
            }
            for (var i = pFrom; i < aCandidates.Count; i++)
            {
                aPick[pDepth] = aCandidates[i];
                Search(i + 1, pDepth + 1);
            }
        }
        double Score(int[] pNotes)
        {
            var aPcs = pNotes.Select(n => Key.Mod(n, 12)).ToArray();
            if (aNeeded.Take(Math.Min(aNeeded.Length, pCount)).Any(pc => Array.IndexOf(aPcs, pc) < 0)) return double.MaxValue;
            // Doubling: only the root or the fifth.
            foreach (var aGroup in aPcs.GroupBy(pc => pc))
            {
                if (pStrict && aGroup.Count() > 1 && aGroup.Key != Root && aGroup.Key != aFifth) return double.MaxValue;
            }
            if (pNotes[^1] - pNotes[0] > 16) return double.MaxValue;
            // Seconds low down are mud.
            for (var i = 1; i < pNotes.Length; i++)
            {
                if (pNotes[i] - pNotes[i - 1] <= 2 && pNotes[i] < 57) return double.MaxValue;
            }
            var aMiddle = (pLow + pHigh) / 2.0;
            var aCentre = Math.Abs(pNotes.Average() - aMiddle) * 0.3;
            if (pPrevious is null || pPrevious.Length != pNotes.Length) return aCentre * 3;
            var aMove = 0.0;
            for (var i = 0; i < pNotes.Length; i++) aMove += Math.Abs(pNotes[i] - pPrevious[i]);
            return aMove + aCentre;
        }
        Search(0, 0);
        return aBest;
    }
}
