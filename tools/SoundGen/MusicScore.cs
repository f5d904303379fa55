using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>Plays one note: a pitch (MIDI number, fractions allowed) for a length in seconds; it may ring on past it.</summary>
public delegate double[] Instrument(double pNote, double pSeconds);

/// <summary>A note of a melody: when (in beats from the start of the piece), which, how long (beats) and how loud (1 normal).</summary>
public readonly record struct NoteEvent(double Beat, double Note, double Beats, double Velocity = 1.0);

/// <summary>A chord and the beats it lasts.</summary>
public readonly record struct ChordSpan(double Beat, double Beats, Chord Chord);

/// <summary>
/// One section of a piece: its name, its length in bars, its chords (one bar each; a token "I,V" splits its bar) and
/// its dynamic (1 as written, less softer, more louder: every note starting in it is played that much louder).
/// </summary>
public sealed class Section(string pName, int pBars, string pProgression, double pDynamic = 1.0)
{
    public string Name { get; } = pName;
    public int Bars { get; } = pBars;
    public string Progression { get; } = pProgression;
    public double Dynamic { get; } = pDynamic;
    public int StartBar { get; internal set; }
    public int EndBar => StartBar + Bars;
}

/// <summary>
/// A piece being written: its key, tempo, metre and form (the sections in order), and the mix. Every note goes into a
/// circular buffer (what rings past the end comes in again at the start) and the room is run round the loop too, so the
/// piece loops without a seam; its last section leads back to its first.
/// </summary>
public sealed class Score
{
    /// <summary>How far off the grid a player's note may fall, seconds either way.</summary>
    private const double Humanize = 0.006;

    private readonly double[] mMix;
    private readonly double[] mSend;
    private readonly List<ChordSpan> mChords = [];

    public Score(Rng pRng, Key pKey, double pBpm, int pBeatsPerBar, params Section[] pForm)
    {
        Rng = pRng;
        Key = pKey;
        Beat = 60.0 / pBpm;
        BeatsPerBar = pBeatsPerBar;
        Sections = pForm;
        var aBar = 0;
        foreach (var aSection in pForm)
        {
            aSection.StartBar = aBar;
            var aTokens = aSection.Progression.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var b = 0; b < aSection.Bars; b++)
            {
                var aParts = aTokens[b % aTokens.Length].Split(',');
                for (var p = 0; p < aParts.Length; p++)
                {
                    var aLength = (double)pBeatsPerBar / aParts.Length;
                    mChords.Add(new ChordSpan((aBar + b) * pBeatsPerBar + p * aLength, aLength, pKey.Chord(aParts[p])));
                }
            }
            aBar += aSection.Bars;
        }
        Bars = aBar;
        mMix = new double[Samples(Bars * pBeatsPerBar * Beat)];
        mSend = new double[mMix.Length];
    }

    public Rng Rng { get; }
    public Key Key { get; }

    /// <summary>Seconds per beat.</summary>
    public double Beat { get; }

    public int BeatsPerBar { get; }
    public int Bars { get; }
    public double Beats => Bars * BeatsPerBar;
    public IReadOnlyList<Section> Sections { get; }

    public Section this[string pName] => Sections.First(s => s.Name == pName);

    public double BeatOfBar(int pBar) => pBar * BeatsPerBar;

    public double Seconds(double pBeats) => pBeats * Beat;

    /// <summary>The chord sounding at a beat (the piece wraps round).</summary>
    public Chord ChordAt(double pBeat)
    {
        var aBeat = pBeat - Math.Floor(pBeat / Beats) * Beats;
        foreach (var aSpan in mChords)
        {
            if (aBeat < aSpan.Beat + aSpan.Beats - 1e-9) return aSpan.Chord;
        }
        return mChords[^1].Chord;
    }

    /// <summary>The section playing at a beat (the piece wraps round).</summary>
    public Section SectionAt(double pBeat)
    {
        var aBar = (int)Math.Floor(pBeat / BeatsPerBar + 1e-9);
        aBar = ((aBar % Bars) + Bars) % Bars;
        return Sections.First(s => aBar < s.EndBar);
    }

    /// <summary>The last bar of a section, as a section of its own.</summary>
    public static Section LastBarOf(Section pSection) =>
        new(pSection.Name, 1, pSection.Progression, pSection.Dynamic) { StartBar = pSection.EndBar - 1 };

    /// <summary>The chords of a section in order.</summary>
    public IEnumerable<ChordSpan> ChordsOf(Section pSection) =>
        mChords.Where(c => c.Beat >= BeatOfBar(pSection.StartBar) - 1e-9 && c.Beat < BeatOfBar(pSection.EndBar) - 1e-9);

    // ---------------------------------------------------------------- writing notes

    /// <summary>
    /// Mixes a note in at a beat, a little off the grid and a little louder or softer each time as a player would;
    /// <paramref name="pRoom"/> of it goes to the room.
    /// </summary>
    public void Note(Instrument pVoice, double pBeat, double pNote, double pBeats, double pGain, double pRoom)
    {
        var aSound = pVoice(pNote, Seconds(pBeats));
        Place(aSound, pBeat, pGain, pRoom);
    }

    /// <summary>Mixes a sound in at a beat (drums and other hits), humanised like a note.</summary>
    public void Place(double[] pSound, double pBeat, double pGain, double pRoom)
    {
        var aAt = Seconds(pBeat) + Rng.Signed() * Humanize;
        var aGain = pGain * SectionAt(pBeat).Dynamic * (1.0 + 0.08 * Rng.Signed());
        var aLength = mMix.Length / (double)Rate;
        aAt -= Math.Floor(aAt / aLength) * aLength;
        // Whatever still rings when a sound's buffer ends is faded out over a few milliseconds rather than cut.
        var aFade = Math.Min(pSound.Length / 4, Samples(0.01));
        for (var i = 0; i < aFade; i++) pSound[^(i + 1)] *= (double)i / aFade;
        MixLooped(mMix, pSound, aGain, aAt);
        if (pRoom > 0) MixLooped(mSend, pSound, aGain * pRoom, aAt);
    }

    public void Notes(IEnumerable<NoteEvent> pNotes, Instrument pVoice, double pGain, double pRoom, double pLegato = 0.92)
    {
        foreach (var aNote in pNotes) Note(pVoice, aNote.Beat, aNote.Note, aNote.Beats * pLegato, pGain * aNote.Velocity, pRoom);
    }

    /// <summary>
    /// The steps of a pattern laid over a section: one character a step, a bar of the pattern between "|" marks, the
    /// bars repeating through the section; "." is a rest, "-" holds the step before. Each other character gives its
    /// beat, itself and its length in beats.
    /// </summary>
    public IEnumerable<(double Beat, char Symbol, double Beats)> Steps(Section pSection, string pPattern)
    {
        var aBars = pPattern.Split('|');
        for (var aBar = pSection.StartBar; aBar < pSection.EndBar; aBar++)
        {
            var aPart = aBars[(aBar - pSection.StartBar) % aBars.Length];
            var aStep = (double)BeatsPerBar / aPart.Length;
            for (var i = 0; i < aPart.Length; i++)
            {
                var aSymbol = aPart[i];
                if (aSymbol is '.' or '-') continue;
                var aHold = 1;
                while (i + aHold < aPart.Length && aPart[i + aHold] == '-') aHold++;
                yield return (BeatOfBar(aBar) + i * aStep, aSymbol, aHold * aStep);
            }
        }
    }

    /// <summary>
    /// Chords held or struck: each chord of the section voiced as <paramref name="pCount"/> notes in the range, moving as
    /// little as it can from the last. Without a rhythm each chord is held for its length; with one ("x" strikes, "-"
    /// holds, "." rests) it is struck on the pattern.
    /// </summary>
    public void Chords(Section pSection, Instrument pVoice, int pCount, int pLow, int pHigh, double pGain, double pRoom,
        string? pRhythm = null, double pLegato = 1.0)
    {
        int[]? aVoicing = null;
        foreach (var aSpan in ChordsOf(pSection))
        {
            aVoicing = aSpan.Chord.Voice(pCount, pLow, pHigh, aVoicing);
            if (pRhythm is null)
            {
                foreach (var aNote in aVoicing) Note(pVoice, aSpan.Beat, aNote, aSpan.Beats * pLegato, pGain / pCount, pRoom);
            }
        }
        if (pRhythm is null) return;
        aVoicing = null;
        Chord? aLast = null;
        foreach (var (aBeat, aSymbol, aBeats) in Steps(pSection, pRhythm))
        {
            var aChord = ChordAt(aBeat);
            if (aChord != aLast || aVoicing is null) aVoicing = aChord.Voice(pCount, pLow, pHigh, aVoicing);
            aLast = aChord;
            var aAccent = aSymbol == 'X' ? 1.3 : aSymbol == 'o' ? 0.55 : 1.0;
            foreach (var aNote in aVoicing) Note(pVoice, aBeat, aNote, aBeats * pLegato, pGain * aAccent / pCount, pRoom);
        }
    }

    /// <summary>
    /// An arpeggio: the chord voiced as <paramref name="pCount"/> notes in the range and played by index on the pattern
    /// ("1" the lowest note; indexes past the count go up an octave), each note lasting its step times
    /// <paramref name="pRing"/>.
    /// </summary>
    public void Arpeggio(Section pSection, Instrument pVoice, string pPattern, int pCount, int pLow, int pHigh, double pGain,
        double pRoom, double pRing = 1.0)
    {
        int[]? aVoicing = null;
        Chord? aLast = null;
        foreach (var (aBeat, aSymbol, aBeats) in Steps(pSection, pPattern))
        {
            var aChord = ChordAt(aBeat);
            if (aChord != aLast || aVoicing is null) aVoicing = aChord.Voice(pCount, pLow, pHigh, aVoicing);
            aLast = aChord;
            var aIndex = aSymbol - '1';
            if (aIndex < 0 || aIndex > 8) throw new ArgumentException($"Arpeggio step '{aSymbol}' is not 1..9.", nameof(pPattern));
            var aNote = aVoicing[aIndex % pCount] + 12 * (aIndex / pCount);
            Note(pVoice, aBeat, aNote, aBeats * pRing, pGain, pRoom);
        }
    }

    /// <summary>
    /// A bass line on a pattern: "R" the chord's bass note, "F" the fifth above the root, "O" the root an octave up,
    /// "T" the third, "L" the fifth below, "A" a step leading to the next chord's bass; "-" holds, "." rests. The line
    /// stays in the range, each root taken nearest the last note.
    /// </summary>
    public void BassLine(Section pSection, Instrument pVoice, string pPattern, int pLow, int pHigh, double pGain, double pRoom,
        double pLegato = 0.95)
    {
        var aLast = (pLow + pHigh) / 2.0;
        foreach (var (aBeat, aSymbol, aBeats) in Steps(pSection, pPattern))
        {
            var aChord = ChordAt(aBeat);
            var aRoot = Clamp(Chord.Nearest(aChord.Bass, aLast), pLow, pHigh);
            if (aSymbol == 'R') aLast = aRoot;
            var aRootNote = Clamp(Chord.Nearest(aChord.Root, aRoot), pLow, pHigh);
            double aNote = aSymbol switch
            {
                'R' => aRoot,
                'F' => aRootNote + (aChord.Tones[2].PitchClass - aChord.Root + 12) % 12,
                'L' => aRootNote - 12 + (aChord.Tones[2].PitchClass - aChord.Root + 12) % 12,
                'O' => aRootNote + 12,
                'T' => aRootNote + (aChord.Tones[1].PitchClass - aChord.Root + 12) % 12,
                'A' => Approach(aBeat + aBeats, aRoot),
                _ => throw new ArgumentException($"Bass step '{aSymbol}' is not R, F, L, O, T or A.", nameof(pPattern)),
            };
            Note(pVoice, aBeat, aNote, aBeats * pLegato, pGain, pRoom);
        }
        int Clamp(int pNote, int pMin, int pMax)
        {
            while (pNote < pMin) pNote += 12;
            while (pNote > pMax) pNote -= 12;
            return pNote;
        }
        double Approach(double pNextBeat, int pFrom)
        {
            var aNext = ChordAt(pNextBeat);
            var aTarget = Clamp(Chord.Nearest(aNext.Bass, pFrom), pLow, pHigh);
            // The scale step just below the target (or above, when the line comes down to it).
            var aDirection = aTarget >= pFrom ? -1 : 1;
            for (var d = 1; d <= 2; d++)
            {
                if (aNext.InScale(aTarget + aDirection * d)) return aTarget + aDirection * d;
            }
            return aTarget + aDirection;
        }
    }

    /// <summary>
    /// Drums on patterns: each lane a sound, a pattern ("x" a hit, "X" accented, "o" a ghost, "." rest) and a gain. The
    /// fill lanes, when given, replace the pattern in the section's last bar.
    /// </summary>
    public void Drums(Section pSection, (Func<double[]> Hit, string Pattern, double Gain)[] pLanes,
        (Func<double[]> Hit, string Pattern, double Gain)[]? pFill = null, double pRoom = 0.12)
    {
        var aFillFrom = pFill is null ? double.MaxValue : BeatOfBar(pSection.EndBar - 1);
        foreach (var (aHit, aPattern, aGain) in pLanes)
        {
            foreach (var (aBeat, aSymbol, _) in Steps(pSection, aPattern))
            {
                if (aBeat >= aFillFrom - 1e-9) break;
                Place(aHit(), aBeat, aGain * Accent(aSymbol), pRoom);
            }
        }
        if (pFill is null) return;
        foreach (var (aHit, aPattern, aGain) in pFill)
        {
            foreach (var (aBeat, aSymbol, _) in Steps(LastBarOf(pSection), aPattern)) Place(aHit(), aBeat, aGain * Accent(aSymbol), pRoom);
        }
        static double Accent(char pSymbol) => pSymbol switch { 'X' => 1.35, 'o' => 0.45, _ => 1.0 };
    }

    // ---------------------------------------------------------------- the finished piece

    /// <summary>
    /// The finished piece: the room added to the mix, the tone tilted darker (<paramref name="pTone"/> below 0, -1
    /// being 10 dB less treble) or brighter (above 0, 1 being 6 dB more), then brought to a loudness and its rare peaks rounded off softly
    /// below full scale. The room and the tilt run round the loop, their tails wrapping to the start.
    /// </summary>
    public double[] Finish(double pLoudness, double pRoomSize = 0.82, double pTone = 0)
    {
        var aRoom = AroundTheLoop(mSend, 4.0, s => Reverb(s, 1.0, pRoomSize, 0));
        var aOut = (double[])mMix.Clone();
        for (var i = 0; i < aOut.Length; i++) aOut[i] += aRoom[i] - mSend[i];
        if (pTone != 0)
        {
            var aTreble = AroundTheLoop(aOut, 0.5, s => Filter(s, FilterKind.High, pTone > 0 ? 1500 : 500, 0.0));
            var aAmount = pTone > 0 ? pTone : 0.7 * pTone;
            for (var i = 0; i < aOut.Length; i++) aOut[i] += aAmount * aTreble[i];
        }
        return Level(aOut, pLoudness);
    }

    /// <summary>A process with memory (a filter, a room) run over a loop: over its last seconds first, then all of it.</summary>
    private static double[] AroundTheLoop(double[] pLoop, double pLeadSeconds, Func<double[], double[]> pProcess)
    {
        var aLead = Math.Min(pLoop.Length, Samples(pLeadSeconds));
        var aInput = new double[aLead + pLoop.Length];
        Array.Copy(pLoop, pLoop.Length - aLead, aInput, 0, aLead);
        Array.Copy(pLoop, 0, aInput, aLead, pLoop.Length);
        return pProcess(aInput)[aLead..(aLead + pLoop.Length)];
    }

    /// <summary>
    /// Scales to a loudness (the RMS of the signal weighted roughly as the ear hears it: the deepest bass counted less,
    /// the treble a little more), then bends everything above a knee smoothly towards a ceiling under full scale.
    /// </summary>
    public static double[] Level(double[] pSignal, double pLoudness)
    {
        var aLowCut = Filter(pSignal, FilterKind.High, 60, 0.1);
        var aTreble = Filter(aLowCut, FilterKind.High, 1500, 0.1);
        var aSum = 0.0;
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aHeard = aLowCut[i] + 0.58 * aTreble[i];
            aSum += aHeard * aHeard;
        }
        var aRms = Math.Sqrt(aSum / pSignal.Length);
        if (aRms > 0) Gain(pSignal, pLoudness / aRms);
        const double aKnee = 0.6;
        const double aCeiling = 0.95;
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aAbs = Math.Abs(pSignal[i]);
            if (aAbs <= aKnee) continue;
            var aBent = aKnee + (aCeiling - aKnee) * Math.Tanh((aAbs - aKnee) / (aCeiling - aKnee));
            pSignal[i] = Math.Sign(pSignal[i]) * aBent;
        }
        return pSignal;
    }
}
