namespace SoundGen;

/// <summary>
/// How a melody is made: the rhythms of its bars (lengths in beats, a negative length a rest), its range and the length
/// of its phrases. The first rhythm is the motif, the second its answer, the last the cadence that ends a phrase.
/// </summary>
public sealed class MelodyShape
{
    public required double[][] Rhythms { get; init; }
    public required int Low { get; init; }
    public required int High { get; init; }
    public int PhraseBars { get; init; } = 4;

    /// <summary>How willing the line is to leap (1 normal; less is smoother, more livelier).</summary>
    public double Leaps { get; init; } = 1.0;
}

/// <summary>
/// Melodies over a score's chords, in phrases: a motif, its answer, the motif again moved to the new chord, and a
/// cadence; the second phrase of each pair begins as the first did and comes home to the tonic. Chord tones fall on the
/// strong beats, the line moves mostly by step and turns back after a leap.
/// </summary>
public static class Melody
{
    public static List<NoteEvent> Compose(Score pScore, Section pSection, MelodyShape pShape, int? pStart = null)
    {
        foreach (var aRhythm in pShape.Rhythms)
        {
            if (Math.Abs(aRhythm.Sum(Math.Abs) - pScore.BeatsPerBar) > 1e-9) throw new ArgumentException("A rhythm fills one bar.", nameof(pShape));
        }
        var aResult = new List<NoteEvent>();
        var aLast = pStart ?? (pShape.Low + pShape.High) / 2;
        var aPrevious = aLast;
        var aPhrase = Math.Min(pShape.PhraseBars, pSection.Bars);
        var aFirstHalf = new List<NoteEvent>();
        for (var aBar = 0; aBar < pSection.Bars; aBar++)
        {
            var aInPhrase = aBar % aPhrase;
            var aPhraseIndex = aBar / aPhrase;
            var aBarBeat = pScore.BeatOfBar(pSection.StartBar + aBar);
            var aCadence = aInPhrase == aPhrase - 1;
            var aAnswer = aPhraseIndex % 2 == 1;
            List<NoteEvent> aNotes;
            if (aAnswer && aInPhrase < aPhrase / 2 && aFirstHalf.Count > 0)
            {
                // The answering phrase begins as the first one did.
                var aShift = pScore.BeatOfBar(aPhrase);
                aNotes = Fit(pScore, aFirstHalf.Where(n => n.Beat >= aBarBeat - aShift - 1e-9 && n.Beat < aBarBeat - aShift + pScore.BeatsPerBar - 1e-9)
                    .Select(n => n with { Beat = n.Beat + aShift }), pShape);
            }
            else if (aInPhrase == 2 && aPhrase == 4)
            {
                // The motif again, moved to this bar's chord (a sequence).
                var aMotif = aResult.Where(n => n.Beat >= aBarBeat - 2 * pScore.BeatsPerBar - 1e-9 && n.Beat < aBarBeat - pScore.BeatsPerBar - 1e-9).ToList();
                aNotes = aMotif.Count > 0 ? Sequence(pScore, aMotif, 2 * pScore.BeatsPerBar, pShape) : [];
            }
            else
            {
                var aRhythm = aCadence ? pShape.Rhythms[^1] : pShape.Rhythms[Math.Min(aInPhrase % 2, pShape.Rhythms.Length - 1)];
                var aGoal = aCadence ? (aAnswer || aPhraseIndex == pSection.Bars / aPhrase - 1 ? Goal.Tonic : Goal.Open) : Goal.None;
                aNotes = Bar(pScore, aBarBeat, aRhythm, pShape, aLast, aPrevious, aGoal, aInPhrase < (aPhrase + 1) / 2);
            }
            if (aNotes.Count > 0)
            {
                aPrevious = aNotes.Count > 1 ? (int)aNotes[^2].Note : aLast;
                aLast = (int)aNotes[^1].Note;
            }
            aResult.AddRange(aNotes);
            if (!aAnswer && aInPhrase < aPhrase / 2) aFirstHalf.AddRange(aNotes);
            if (aInPhrase == aPhrase - 1 && aAnswer) aFirstHalf.Clear();
        }
        return aResult;
    }

    private enum Goal
    {
        None,
        Open,
        Tonic,
    }

    /// <summary>
    /// One bar of new melody: the notes on the beats first (chord tones, near each other, rising in the first half of a
    /// phrase and falling in the second), then the notes between them walking by step from one to the next.
    /// </summary>
    private static List<NoteEvent> Bar(Score pScore, double pBarBeat, double[] pRhythm, MelodyShape pShape, int pLast, int pPrevious,
        Goal pGoal, bool pRising)
    {
        var aOnsets = new List<(double Beat, double Length, int Strength)>();
        var aBeat = pBarBeat;
        foreach (var aLength in pRhythm)
        {
            if (aLength > 0) aOnsets.Add((aBeat, aLength, Strength(pScore, aBeat - pBarBeat)));
            aBeat += Math.Abs(aLength);
        }
        var aNotes = new int?[aOnsets.Count];
        var aAnchor = pLast;
        var aBefore = pPrevious;
        for (var i = 0; i < aOnsets.Count; i++)
        {
            var aIsGoal = pGoal != Goal.None && i == aOnsets.Count - 1;
            if (aIsGoal || (aOnsets[i].Strength == 0 && i > 0)) continue;
            aNotes[i] = PickAnchor(pScore.Rng, pScore.ChordAt(aOnsets[i].Beat), aOnsets[i].Strength, aAnchor, aBefore, pShape, pRising);
            aBefore = aAnchor;
            aAnchor = aNotes[i]!.Value;
        }
        if (pGoal != Goal.None) aNotes[^1] = GoalNote(pScore, pScore.ChordAt(aOnsets[^1].Beat), aAnchor, pShape, pGoal);
        // The notes between: passing notes towards the next anchor, or a neighbour and back.
        for (var i = 1; i < aNotes.Length; i++)
        {
            if (aNotes[i] is not null) continue;
            var aEnd = i;
            while (aEnd < aNotes.Length && aNotes[aEnd] is null) aEnd++;
            var aFrom = ScaleIndex(pScore.Key, aNotes[i - 1]!.Value);
            var aCount = aEnd - i;
            for (var t = 1; t <= aCount; t++)
            {
                int aIndex;
                if (aEnd < aNotes.Length)
                {
                    var aSteps = ScaleIndex(pScore.Key, aNotes[aEnd]!.Value) - aFrom;
                    var aMove = (int)Math.Round(aSteps * t / (double)(aCount + 1));
                    if (aMove == 0 || aMove == aSteps) aMove = aSteps == 0 ? (pRising ? 1 : -1) * (t % 2) : aMove == 0 ? Math.Sign(aSteps) : aSteps - Math.Sign(aSteps);
                    aIndex = aFrom + aMove;
                }
                else aIndex = aFrom + (pRising ? t : -t);
                var aNote = FromScaleIndex(pScore.Key, aIndex);
                if (aNote > pShape.High || aNote < pShape.Low) aNote = FromScaleIndex(pScore.Key, aFrom - (aIndex - aFrom));
                aNotes[i + t - 1] = aNote;
            }
            i = aEnd;
        }
        var aResult = new List<NoteEvent>();
        for (var i = 0; i < aOnsets.Count; i++)
        {
            var aStrength = aOnsets[i].Strength;
            aResult.Add(new NoteEvent(aOnsets[i].Beat, aNotes[i]!.Value, aOnsets[i].Length, aStrength >= 2 ? 1.0 : aStrength == 1 ? 0.9 : 0.8));
        }
        // Notes of the key's scale that the chord alters are moved to the chord's own.
        return Fit(pScore, aResult, pShape);
    }

    /// <summary>A note's place on the key's scale counted in steps from C-1 (a note off the scale counts as the step below).</summary>
    private static int ScaleIndex(Key pKey, int pNote)
    {
        var aScale = pKey.Scale();
        for (var d = 0; d < 12; d++)
        {
            var aStep = Array.IndexOf(aScale, Key.Mod(pNote - d, 12));
            if (aStep < 0) continue;
            var aTonicBelow = pNote - d - pKey.Steps[aStep];
            return (int)Math.Floor((aTonicBelow - pKey.Tonic) / 12.0) * 7 + aStep;
        }
        return 0;
    }

    private static int FromScaleIndex(Key pKey, int pIndex)
    {
        var aOctave = (int)Math.Floor(pIndex / 7.0);
        return pKey.Tonic + 12 * aOctave + pKey.Steps[Key.Mod(pIndex, 7)];
    }

    /// <summary>2 for a strong beat (the downbeat, the middle of an even bar), 1 for another beat, 0 between beats.</summary>
    private static int Strength(Score pScore, double pInBar)
    {
        if (Math.Abs(pInBar - Math.Round(pInBar)) > 1e-6) return 0;
        var aBeat = (int)Math.Round(pInBar);
        if (aBeat == 0 || (pScore.BeatsPerBar % 2 == 0 && pScore.BeatsPerBar >= 4 && aBeat == pScore.BeatsPerBar / 2)) return 2;
        return 1;
    }

    private static int PickAnchor(Rng pRng, Chord pChord, int pStrength, int pLast, int pPrevious, MelodyShape pShape, bool pRising)
    {
        var aCandidates = new List<(int Note, double Weight)>();
        var aMiddle = (pShape.Low + pShape.High) / 2.0;
        var aSpan = Math.Max(4.0, (pShape.High - pShape.Low) / 2.0);
        var aLastMove = pLast - pPrevious;
        for (var aNote = pShape.Low; aNote <= pShape.High; aNote++)
        {
            var aChordTone = pChord.Contains(aNote);
            if (!aChordTone && (pStrength == 2 || !pChord.InScale(aNote))) continue;
            var aMove = aNote - pLast;
            var aWeight = Math.Abs(aMove) switch
            {
                0 => 0.6,
                1 or 2 => 3.0,
                3 or 4 => 2.6,
                5 => 1.3 * pShape.Leaps,
                7 => 0.6 * pShape.Leaps,
                8 or 9 => 0.08 * pShape.Leaps,
                12 => 0.05 * pShape.Leaps,
                _ => 0.01,
            };
            if (!aChordTone) aWeight *= 0.35;
            if (aMove != 0) aWeight *= (aMove > 0) == pRising ? 1.5 : 0.75;
            // After a leap the line turns back.
            if (Math.Abs(aLastMove) >= 5)
            {
                if (Math.Sign(aMove) == -Math.Sign(aLastMove)) aWeight *= 2.5;
                else if (Math.Sign(aMove) == Math.Sign(aLastMove)) aWeight *= 0.3;
            }
            if (aMove == 0 && pLast == pPrevious) aWeight *= 0.05;
            var aFromMiddle = (aNote - aMiddle) / aSpan;
            aWeight *= Math.Exp(-aFromMiddle * aFromMiddle * 0.5);
            aCandidates.Add((aNote, aWeight));
        }
        if (aCandidates.Count == 0) return pLast;
        var aTotal = aCandidates.Sum(c => c.Weight);
        var aRoll = pRng.Next() * aTotal;
        foreach (var (aNote, aWeight) in aCandidates)
        {
            aRoll -= aWeight;
            if (aRoll <= 0) return aNote;
        }
        return aCandidates[^1].Note;
    }

    /// <summary>The note a phrase ends on: the tonic when the chord holds it (else its root), or an open chord tone.</summary>
    private static int GoalNote(Score pScore, Chord pChord, int pLast, MelodyShape pShape, Goal pGoal)
    {
        var aBest = pLast;
        var aBestScore = double.MaxValue;
        for (var aNote = pShape.Low; aNote <= pShape.High; aNote++)
        {
            if (!pChord.Contains(aNote)) continue;
            var aPc = Key.Mod(aNote, 12);
            var aScore = Math.Abs(aNote - pLast);
            if (pGoal == Goal.Tonic)
            {
                var aHome = pChord.Contains(pScore.Key.Tonic) ? pScore.Key.Tonic : pChord.Root;
                if (aPc != aHome) aScore += 100;
            }
            else if (aPc == pScore.Key.Tonic) aScore += 4;
            if (aNote == pLast) aScore += 5;
            if (aScore < aBestScore)
            {
                aBestScore = aScore;
                aBest = aNote;
            }
        }
        return aBest;
    }

    /// <summary>Notes fitted to the chords where they now sound: strong beats on chord tones, every note in the scale.</summary>
    private static List<NoteEvent> Fit(Score pScore, IEnumerable<NoteEvent> pNotes, MelodyShape pShape)
    {
        var aResult = new List<NoteEvent>();
        foreach (var aNote in pNotes)
        {
            var aChord = pScore.ChordAt(aNote.Beat);
            var aStrong = Strength(pScore, aNote.Beat - Math.Floor(aNote.Beat / pScore.BeatsPerBar) * pScore.BeatsPerBar) == 2;
            var aPitch = (int)aNote.Note;
            if (aStrong && !aChord.Contains(aPitch)) aPitch = Nearest(aPitch, aChord.Contains, pShape);
            else if (!aChord.InScale(aPitch)) aPitch = Nearest(aPitch, aChord.InScale, pShape);
            aResult.Add(aNote with { Note = aPitch });
        }
        return aResult;
    }

    private static int Nearest(int pNote, Func<int, bool> pAllowed, MelodyShape pShape)
    {
        for (var d = 1; d < 12; d++)
        {
            if (pNote + d <= pShape.High && pAllowed(pNote + d)) return pNote + d;
            if (pNote - d >= pShape.Low && pAllowed(pNote - d)) return pNote - d;
        }
        return pNote;
    }

    /// <summary>A bar of melody moved later by <paramref name="pBeats"/> and up or down the scale by as many steps as its chord's root moved.</summary>
    private static List<NoteEvent> Sequence(Score pScore, List<NoteEvent> pMotif, double pBeats, MelodyShape pShape)
    {
        var aFrom = pScore.ChordAt(pMotif[0].Beat);
        var aTo = pScore.ChordAt(pMotif[0].Beat + pBeats);
        var aSteps = Key.Mod(aTo.Tones[0].Step - aFrom.Tones[0].Step, 7);
        if (aSteps > 3) aSteps -= 7;
        var aMoved = pMotif.Select(n => n with { Beat = n.Beat + pBeats, Note = MoveBySteps(pScore.Key, (int)n.Note, aSteps) }).ToList();
        // Keep the sequence in range: move it by octaves as a whole.
        while (aMoved.Max(n => n.Note) > pShape.High) aMoved = Transpose(aMoved, -12);
        while (aMoved.Min(n => n.Note) < pShape.Low) aMoved = Transpose(aMoved, 12);
        return Fit(pScore, aMoved, pShape);
    }

    /// <summary>A note moved along the key's scale by a number of steps (a note outside the scale goes to the nearest in it first).</summary>
    public static int MoveBySteps(Key pKey, int pNote, int pSteps) => FromScaleIndex(pKey, ScaleIndex(pKey, pNote) + pSteps);

    public static List<NoteEvent> Transpose(IEnumerable<NoteEvent> pNotes, int pSemitones) =>
        pNotes.Select(n => n with { Note = n.Note + pSemitones }).ToList();

    /// <summary>A melody written for one section played in another (with the same number of bars), fitted to its chords.</summary>
    public static List<NoteEvent> Reprise(Score pScore, IEnumerable<NoteEvent> pNotes, Section pFrom, Section pTo, MelodyShape pShape)
    {
        var aShift = pScore.BeatOfBar(pTo.StartBar - pFrom.StartBar);
        return Fit(pScore, pNotes.Where(n => n.Beat < pScore.BeatOfBar(pFrom.StartBar + pTo.Bars) - 1e-9).Select(n => n with { Beat = n.Beat + aShift }), pShape);
    }

    /// <summary>
    /// A second voice under (or over) a melody: each note moved by <paramref name="pSteps"/> steps of the scale (-2 a
    /// third below, -5 a sixth below), and on a strong beat moved on to a chord tone when it clashes.
    /// </summary>
    public static List<NoteEvent> Harmony(Score pScore, IEnumerable<NoteEvent> pNotes, int pSteps, MelodyShape pShape)
    {
        var aMoved = pNotes.Select(n => n with { Note = MoveBySteps(pScore.Key, (int)n.Note, pSteps), Velocity = n.Velocity * 0.8 });
        return Fit(pScore, aMoved, new MelodyShape { Rhythms = pShape.Rhythms, Low = pShape.Low - 24, High = pShape.High + 24 });
    }

    /// <summary>
    /// Ornaments: some notes of one beat up to two become the note and a neighbour (a step above or below in the scale)
    /// sharing its length, as a player decorating a tune the second time round.
    /// </summary>
    public static List<NoteEvent> Embellish(Score pScore, IEnumerable<NoteEvent> pNotes, double pChance)
    {
        var aNotes = pNotes.ToList();
        var aResult = new List<NoteEvent>();
        for (var i = 0; i < aNotes.Count; i++)
        {
            var aNote = aNotes[i];
            if (aNote.Beats >= 1 - 1e-9 && aNote.Beats < 2 - 1e-9 && pScore.Rng.Next() < pChance)
            {
                var aHalf = aNote.Beats / 2;
                // The neighbour on the side away from the next note, so the line turns rather than arriving early.
                var aNext = i + 1 < aNotes.Count ? aNotes[i + 1].Note : aNote.Note;
                var aUp = aNext < aNote.Note || (aNext == aNote.Note && pScore.Rng.Next() < 0.5);
                var aNeighbour = MoveBySteps(pScore.Key, (int)aNote.Note, aUp ? 1 : -1);
                if (!pScore.ChordAt(aNote.Beat + aHalf).InScale(aNeighbour)) aNeighbour = (int)aNote.Note;
                aResult.Add(aNote with { Beats = aHalf });
                aResult.Add(aNote with { Beat = aNote.Beat + aHalf, Note = aNeighbour, Beats = aHalf, Velocity = aNote.Velocity * 0.85 });
            }
            else aResult.Add(aNote);
        }
        return aResult;
    }
}
