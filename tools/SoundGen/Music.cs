using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>
/// The music tracks: short pieces of a few bars, each with its own tempo, key, chords and instruments. Every note is
/// mixed into a circular buffer (what rings past the end comes in again at the start) and the reverb is run over two
/// rounds of the loop, so each track loops without a seam.
/// </summary>
public static class Music
{
    public static IReadOnlyList<(string Id, string Group, Func<Rng, double[]> Make)> All { get; } =
    [
        ("menu", "Music", Menu),
        ("map", "Music", Map),
        ("village", "Music", Village),
        ("Loading", "Music", Loading),
        ("VictoryMusic", "Music", Victory),
        ("cutscene", "Music", Cutscene),
        ("GameMusic1", "Music", GameMusic1),
        ("GameMusic2", "Music", GameMusic2),
        ("GameMusic3", "Music", GameMusic3),
        ("GameMusic4", "Music", GameMusic4),
    ];

    // ---------------------------------------------------------------- the loop and its instruments

    /// <summary>A loop being written: its tempo and buffer.</summary>
    private sealed class Loop
    {
        public Loop(double pBpm, double pBeats)
        {
            Beat = 60.0 / pBpm;
            Buffer = new double[Samples(pBeats * Beat)];
        }

        public double Beat { get; }
        public double[] Buffer { get; }

        /// <summary>Adds a sound at a beat (fractions allowed).</summary>
        public void At(double pBeat, double[] pSound, double pGain) => MixLooped(Buffer, pSound, pGain, pBeat * Beat);

        public double Seconds(double pBeats) => pBeats * Beat;

        /// <summary>The finished track: reverb through two rounds (so its tail wraps), then the level.</summary>
        public double[] Finish(double pReverb, double pRoom = 0.8)
        {
            var aTwice = new double[Buffer.Length * 2];
            Array.Copy(Buffer, aTwice, Buffer.Length);
            Array.Copy(Buffer, 0, aTwice, Buffer.Length, Buffer.Length);
            var aWet = pReverb > 0 ? Reverb(aTwice, pReverb, pRoom, 0) : aTwice;
            var aOut = aWet[Buffer.Length..(2 * Buffer.Length)];
            return Dsp.Finish(aOut, 0.7, pRampEnds: false);
        }
    }

    private static double[] Pad(double[] pNotes, double pSeconds, double pCutoff, double pAttack = 0.15, double pRelease = 0.3)
    {
        var aOut = Array.Empty<double>();
        foreach (var aNote in pNotes)
        {
            var aA = Tone(Wave.Saw, Midi(aNote) * 0.997, pSeconds);
            var aB = Tone(Wave.Saw, Midi(aNote) * 1.003, pSeconds);
            aOut = Mix(aOut, Add(aA, aB), 0.5 / pNotes.Length);
        }
        aOut = Filter(aOut, FilterKind.Low, pCutoff, 0.15);
        return Adsr(aOut, pAttack, 0.1, 0.85, pRelease);
    }

    private static double[] Strings(double[] pNotes, double pSeconds)
    {
        var aOut = Array.Empty<double>();
        foreach (var aNote in pNotes)
        {
            var aTone = Osc(Wave.Saw, Const(Midi(aNote)), pSeconds, 5.2, 0.005);
            aOut = Mix(aOut, aTone, 0.8 / pNotes.Length);
        }
        aOut = Filter(aOut, FilterKind.Low, 1800, 0.1);
        return Adsr(aOut, pSeconds * 0.35, 0.1, 0.9, pSeconds * 0.3);
    }

    private static double[] Bass(double pNote, double pSeconds, Wave pWave = Wave.Triangle, double pCutoff = 900)
    {
        var aTone = Add(Tone(pWave, Midi(pNote), pSeconds), Gain(Tone(Wave.Sine, Midi(pNote), pSeconds), 0.6));
        aTone = Filter(aTone, FilterKind.Low, pCutoff, 0.2);
        return Adsr(aTone, 0.005, pSeconds * 0.4, 0.6, Math.Min(0.05, pSeconds * 0.3));
    }

    private static double[] Lead(double pNote, double pSeconds, Wave pWave, double pCutoff = 2500)
    {
        var aTone = Osc(pWave, Const(Midi(pNote)), pSeconds, 5.5, 0.006);
        aTone = Filter(aTone, FilterKind.Low, pCutoff, 0.2);
        return Adsr(aTone, 0.01, 0.08, 0.7, Math.Min(0.08, pSeconds * 0.3));
    }

    private static double[] Flute(Rng pRng, double pNote, double pSeconds)
    {
        var aTone = Osc(Wave.Sine, Const(Midi(pNote)), pSeconds, 5.0, 0.008);
        var aBreath = Filter(Noise(pRng, pSeconds), FilterKind.Band, Midi(pNote) * 2, 0.6);
        return Adsr(Add(aTone, Gain(aBreath, 0.15), Gain(Tone(Wave.Sine, Midi(pNote + 12), pSeconds), 0.12)), 0.04, 0.1, 0.8, Math.Min(0.1, pSeconds * 0.4));
    }

    private static double[] BellNote(double pNote, double pSeconds, double pRatio = 3.5, double pIndex = 1.5) =>
        FmBell(Midi(pNote), pRatio, pIndex, pSeconds * 0.4, pSeconds);

    private static double[] PluckNote(Rng pRng, double pNote, double pSeconds, double pDamping = 0.994) =>
        Perc(Pluck(pRng, Midi(pNote), pSeconds, pDamping, 0.5), 0.002, pSeconds * 0.5);

    private static double[] Kick() =>
        Add(Perc(Osc(Wave.Sine, ExpSweep(150, 45, 0.12), 0.3), 0.002, 0.09), Gain(Perc(Tone(Wave.Triangle, 1200, 0.01), 0.0005, 0.003), 0.2));

    private static double[] Snare(Rng pRng) =>
        Add(Perc(Filter(Noise(pRng, 0.2), FilterKind.Band, 2500, 0.2), 0.001, 0.05), Gain(Perc(Tone(Wave.Triangle, 190, 0.1), 0.001, 0.03), 0.6));

    private static double[] Hat(Rng pRng, double pDecay = 0.015) =>
        Perc(Filter(Noise(pRng, 0.08), FilterKind.High, 7000), 0.0005, pDecay);

    private static double[] Timpani(Rng pRng, double pNote) =>
        Add(Perc(Osc(Wave.Sine, ExpSweep(Midi(pNote) * 1.05, Midi(pNote), 0.1), 1.2), 0.004, 0.35),
            Gain(Perc(Filter(Noise(pRng, 0.3), FilterKind.Low, 500), 0.002, 0.05), 0.5));

    private static double[] Brush(Rng pRng) =>
        Shape(Filter(Noise(pRng, 0.18), FilterKind.Band, 3500, 0.1), Points(0, 0, 0.05, 1, 0.18, 0));

    /// <summary>
    /// A melody over the chords: at each onset it steps from the last note to a nearby note of the scale, landing on a
    /// chord tone on strong beats.
    /// </summary>
    private static List<(double Beat, double Note, double Length)> Melody(Rng pRng, int[] pScale, Func<double, double[]> pChordAt,
        double[] pRhythm, double pStart, double pLow, double pHigh)
    {
        var aResult = new List<(double, double, double)>();
        var aBeat = 0.0;
        var aLast = pStart;
        foreach (var aLength in pRhythm)
        {
            if (aLength < 0)
            {
                aBeat += -aLength; // a rest
                continue;
            }
            var aStrong = Math.Abs(aBeat - Math.Round(aBeat)) < 1e-6;
            var aCandidates = new List<double>();
            for (var aNote = (int)pLow; aNote <= pHigh; aNote++)
            {
                var aPc = ((aNote % 12) + 12) % 12;
                if (Math.Abs(aNote - aLast) > 5) continue;
                var aInChord = pChordAt(aBeat).Any(c => ((int)c % 12 + 12) % 12 == aPc);
                if (aStrong ? aInChord : pScale.Contains(aPc)) aCandidates.Add(aNote);
            }
            if (aCandidates.Count == 0) aCandidates.Add(aLast);
            var aPick = aCandidates[pRng.Int(0, aCandidates.Count)];
            aResult.Add((aBeat, aPick, aLength));
            aLast = aPick;
            aBeat += aLength;
        }
        return aResult;
    }

    private static readonly int[] sMajor = [0, 2, 4, 5, 7, 9, 11];

    private static int[] Scale(int pRoot, int[] pSteps) => pSteps.Select(s => (pRoot + s) % 12).ToArray();

    // ---------------------------------------------------------------- tracks

    /// <summary>Calm and open: a warm pad under a bell arpeggio, C major.</summary>
    private static double[] Menu(Rng pRng)
    {
        var aLoop = new Loop(90, 8);
        double[][] aChords = [[48, 55, 60, 64], [45, 52, 57, 60], [41, 48, 53, 57], [43, 50, 55, 59]];
        for (var c = 0; c < 4; c++)
        {
            aLoop.At(c * 2, Pad(aChords[c].Skip(1).ToArray(), aLoop.Seconds(2.2), 1400, 0.3, 0.5), 0.9);
            aLoop.At(c * 2, Bass(aChords[c][0] - 12, aLoop.Seconds(1.9), Wave.Sine), 0.5);
            double[] aArp = [aChords[c][1] + 12, aChords[c][2] + 12, aChords[c][3] + 12, aChords[c][2] + 24];
            for (var i = 0; i < 4; i++) aLoop.At(c * 2 + i * 0.5, BellNote(aArp[i], 1.0, 3.0, 1.2), 0.3);
        }
        return aLoop.Finish(0.35);
    }

    /// <summary>On the road: plucked arpeggios, a bouncing bass and light drums, D major.</summary>
    private static double[] Map(Rng pRng)
    {
        var aLoop = new Loop(100, 8);
        double[][] aChords = [[50, 57, 62, 66], [43, 55, 59, 62], [45, 57, 61, 64], [50, 57, 62, 66]];
        for (var c = 0; c < 4; c++)
        {
            var aChord = aChords[c];
            aLoop.At(c * 2, Bass(aChord[0] - 12, aLoop.Seconds(0.9)), 0.7);
            aLoop.At(c * 2 + 1, Bass(aChord[0], aLoop.Seconds(0.9)), 0.5);
            double[] aArp = [aChord[1] + 12, aChord[2] + 12, aChord[3] + 12, aChord[2] + 12];
            for (var i = 0; i < 4; i++) aLoop.At(c * 2 + i * 0.5, PluckNote(pRng, aArp[i], 0.6), 0.45);
        }
        for (var b = 0; b < 8; b++)
        {
            if (b % 2 == 0) aLoop.At(b, Kick(), 0.6);
            aLoop.At(b + 0.5, Hat(pRng), 0.25);
        }
        var aMelody = Melody(pRng, Scale(2, sMajor), b => aChords[(int)(b / 2) % 4], [1, 0.5, 0.5, 1, 1, 1.5, 0.5, 2], 74, 69, 86);
        foreach (var (aBeat, aNote, aLength) in aMelody) aLoop.At(aBeat, Lead(aNote, aLoop.Seconds(aLength), Wave.Triangle), 0.3);
        return aLoop.Finish(0.2);
    }

    /// <summary>A village waltz: oom-pah-pah plucks and a breathy flute, F major in three.</summary>
    private static double[] Village(Rng pRng)
    {
        var aLoop = new Loop(150, 12);
        double[][] aChords = [[41, 57, 60, 65], [48, 55, 60, 64], [46, 58, 62, 65], [48, 55, 60, 64]];
        for (var c = 0; c < 4; c++)
        {
            var aChord = aChords[c];
            aLoop.At(c * 3, Bass(aChord[0] - 12, aLoop.Seconds(0.9), Wave.Triangle, 700), 0.7);
            for (var i = 1; i < 3; i++)
            {
                foreach (var aNote in aChord.Skip(1)) aLoop.At(c * 3 + i, PluckNote(pRng, aNote, 0.35, 0.99), 0.2);
            }
        }
        var aMelody = Melody(pRng, Scale(5, sMajor), b => aChords[(int)(b / 3) % 4], [2, 1, 1.5, 0.5, 1, 2, 1, 3], 72, 65, 84);
        foreach (var (aBeat, aNote, aLength) in aMelody) aLoop.At(aBeat, Flute(pRng, aNote, aLoop.Seconds(aLength)), 0.35);
        return aLoop.Finish(0.3);
    }

    /// <summary>Waiting in the mist: a slow pad and scattered high bells, A minor.</summary>
    private static double[] Loading(Rng pRng)
    {
        var aLoop = new Loop(80, 6);
        aLoop.At(0, Pad([45, 52, 59, 60], aLoop.Seconds(3.4), 900, 0.8, 1.0), 0.9);
        aLoop.At(3, Pad([41, 52, 57, 64], aLoop.Seconds(3.4), 900, 0.8, 1.0), 0.9);
        int[] aPentatonic = [81, 84, 86, 88, 91, 93];
        for (var i = 0; i < 8; i++)
        {
            var aNote = aPentatonic[pRng.Int(0, aPentatonic.Length)];
            aLoop.At(i * 0.75 + pRng.Range(0, 0.2), BellNote(aNote, 1.6, 1.0, 2.0), 0.22);
        }
        return aLoop.Finish(0.55, 0.86);
    }

    /// <summary>A triumphant fanfare: brass chords, timpani and a snare roll, C major.</summary>
    private static double[] Victory(Rng pRng)
    {
        var aLoop = new Loop(120, 8);
        double[][] aChords = [[60, 64, 67, 72], [60, 65, 69, 72], [59, 62, 67, 71], [60, 64, 67, 72]];
        for (var c = 0; c < 4; c++)
        {
            var aBrass = Pad(aChords[c], aLoop.Seconds(0.9), 2800, 0.02, 0.15);
            aLoop.At(c * 2, aBrass, 0.9);
            aLoop.At(c * 2 + 1.5, Pad(aChords[c], aLoop.Seconds(0.45), 2500, 0.01, 0.1), 0.6);
            aLoop.At(c * 2, Timpani(pRng, c == 2 ? 43 : 36), 0.6);
        }
        for (var i = 0; i < 8; i++) aLoop.At(6 + i * 0.25, Snare(pRng), 0.15 + 0.04 * i);
        double[] aFanfare = [72, 76, 79, 84, 79, 84];
        double[] aBeats = [0, 0.5, 1, 2, 3, 4];
        for (var i = 0; i < aFanfare.Length; i++) aLoop.At(aBeats[i], Lead(aFanfare[i], aLoop.Seconds(0.45), Wave.Square, 3000), 0.2);
        return aLoop.Finish(0.3);
    }

    /// <summary>Something is about to happen: low strings, a pulsing ostinato and timpani, D minor.</summary>
    private static double[] Cutscene(Rng pRng)
    {
        var aLoop = new Loop(60, 4);
        aLoop.At(0, Strings([50, 57, 62, 65], aLoop.Seconds(2.2)), 0.9);
        aLoop.At(2, Strings([46, 58, 62, 65], aLoop.Seconds(1.1)), 0.9);
        aLoop.At(3, Strings([45, 57, 61, 64], aLoop.Seconds(1.1)), 0.9);
        for (var i = 0; i < 8; i++) aLoop.At(i * 0.5, PluckNote(pRng, i % 4 == 3 ? 45 : 38, 0.5, 0.99), 0.45);
        aLoop.At(0, Timpani(pRng, 38), 0.8);
        aLoop.At(3.5, Timpani(pRng, 33), 0.6);
        return aLoop.Finish(0.4, 0.85);
    }

    /// <summary>Level music: driving bass, drums, plucks and a square lead, A minor.</summary>
    private static double[] GameMusic1(Rng pRng)
    {
        var aLoop = new Loop(120, 8);
        double[][] aChords = [[45, 57, 60, 64], [41, 57, 60, 65], [48, 55, 60, 64], [43, 55, 59, 62]];
        for (var c = 0; c < 4; c++)
        {
            for (var i = 0; i < 4; i++) aLoop.At(c * 2 + i * 0.5, Bass(aChords[c][0] - 12, aLoop.Seconds(0.45), Wave.Saw, 700), 0.45);
            for (var i = 0; i < 4; i++) aLoop.At(c * 2 + i * 0.5 + 0.25, PluckNote(pRng, aChords[c][1 + i % 3] + 12, 0.35), 0.3);
        }
        for (var b = 0; b < 8; b++)
        {
            aLoop.At(b, b % 2 == 0 ? Kick() : Snare(pRng), b % 2 == 0 ? 0.6 : 0.35);
            aLoop.At(b + 0.5, Hat(pRng), 0.2);
            aLoop.At(b, Hat(pRng, 0.008), 0.12);
        }
        var aMelody = Melody(pRng, Scale(9, [0, 2, 3, 5, 7, 8, 10]), b => aChords[(int)(b / 2) % 4], [0.5, 0.5, 1, 0.5, 0.5, 1, 1, 1, 0.5, 0.5, 1], 76, 69, 84);
        foreach (var (aBeat, aNote, aLength) in aMelody) aLoop.At(aBeat, Lead(aNote, aLoop.Seconds(aLength * 0.9), Wave.Pulse25, 2200), 0.18);
        return aLoop.Finish(0.15);
    }

    /// <summary>Level music: shuffling hats, bell arpeggios and a soft triangle lead, E minor.</summary>
    private static double[] GameMusic2(Rng pRng)
    {
        var aLoop = new Loop(110, 8);
        double[][] aChords = [[40, 55, 59, 64], [36, 55, 60, 64], [38, 54, 57, 62], [35, 54, 59, 63]];
        for (var c = 0; c < 4; c++)
        {
            aLoop.At(c * 2, Bass(aChords[c][0], aLoop.Seconds(0.9), Wave.Sine), 0.7);
            aLoop.At(c * 2 + 1, Bass(aChords[c][0] + 7, aLoop.Seconds(0.9), Wave.Sine), 0.5);
            double[] aArp = [aChords[c][1] + 12, aChords[c][2] + 12, aChords[c][3] + 12];
            for (var i = 0; i < 6; i++) aLoop.At(c * 2 + i / 3.0, BellNote(aArp[i % 3] + (i >= 3 ? 12 : 0), 0.5, 2.0, 1.0), 0.2);
        }
        for (var b = 0; b < 8; b++)
        {
            aLoop.At(b, Kick(), b % 2 == 0 ? 0.5 : 0.3);
            aLoop.At(b + 2 / 3.0, Hat(pRng), 0.22);
        }
        var aMelody = Melody(pRng, Scale(4, [0, 2, 3, 5, 7, 8, 11]), b => aChords[(int)(b / 2) % 4], [1.5, 0.5, 1, 1, 2, -1, 1], 71, 64, 83);
        foreach (var (aBeat, aNote, aLength) in aMelody) aLoop.At(aBeat, Lead(aNote, aLoop.Seconds(aLength), Wave.Triangle, 3000), 0.35);
        return aLoop.Finish(0.2);
    }

    /// <summary>Level music: a sixteenth-note pluck ostinato over four-on-the-floor, D minor.</summary>
    private static double[] GameMusic3(Rng pRng)
    {
        var aLoop = new Loop(128, 8);
        double[][] aChords = [[38, 57, 62, 65], [43, 55, 58, 62], [36, 55, 60, 64], [41, 57, 60, 65]];
        for (var c = 0; c < 4; c++)
        {
            aLoop.At(c * 2, Pad(aChords[c].Skip(1).ToArray(), aLoop.Seconds(2), 1100, 0.05, 0.2), 0.5);
            aLoop.At(c * 2, Bass(aChords[c][0] - 12, aLoop.Seconds(1.9), Wave.Square, 500), 0.45);
            for (var i = 0; i < 8; i++)
            {
                var aNote = aChords[c][1 + (i * 2) % 3] + (i % 4 == 3 ? 12 : 0);
                aLoop.At(c * 2 + i * 0.25, PluckNote(pRng, aNote + 12, 0.25, 0.985), 0.3);
            }
        }
        for (var b = 0; b < 8; b++)
        {
            aLoop.At(b, Kick(), 0.6);
            aLoop.At(b + 0.5, Hat(pRng, 0.03), 0.25);
        }
        return aLoop.Finish(0.12);
    }

    /// <summary>Level music: a gentle pad, an FM bell melody and brushed drums, E flat major.</summary>
    private static double[] GameMusic4(Rng pRng)
    {
        var aLoop = new Loop(96, 8);
        double[][] aChords = [[39, 55, 58, 63], [36, 55, 60, 63], [44, 56, 60, 63], [46, 53, 58, 62]];
        for (var c = 0; c < 4; c++)
        {
            aLoop.At(c * 2, Pad(aChords[c].Skip(1).ToArray(), aLoop.Seconds(2.1), 1600, 0.2, 0.4), 0.7);
            aLoop.At(c * 2, Bass(aChords[c][0] - 12, aLoop.Seconds(1.4), Wave.Sine), 0.6);
            aLoop.At(c * 2 + 1.5, Bass(aChords[c][0], aLoop.Seconds(0.45), Wave.Sine), 0.4);
        }
        for (var b = 0; b < 8; b++)
        {
            aLoop.At(b, Brush(pRng), 0.25);
            if (b % 2 == 1) aLoop.At(b, Perc(Filter(Noise(pRng, 0.05), FilterKind.Band, 1800, 0.7), 0.0005, 0.01), 0.35);
        }
        var aMelody = Melody(pRng, Scale(3, sMajor), b => aChords[(int)(b / 2) % 4], [1, 1, 0.5, 0.5, 1, 1.5, 0.5, 1, 1], 75, 67, 87);
        foreach (var (aBeat, aNote, aLength) in aMelody) aLoop.At(aBeat, BellNote(aNote, aLoop.Seconds(Math.Max(1, aLength * 2)), 1.0, 2.5), 0.35);
        return aLoop.Finish(0.3);
    }
}
