/*
 * Composes the game's music as scores and offers each track as a function that renders it to
 * samples. A track method takes the random generator, builds a Score from a key, tempo, metre and
 * list of sections, makes its instruments, then writes chords, arpeggios, bass, drums and melodies
 * into the score section by section. All wraps that method with Finish, which applies the
 * loudness, room and tone listed in Tracks. A theme composed for one section is often reprised,
 * harmonised or transposed in a later one, so it must be composed before those steps. Every track
 * but Credits ends through LastChords. The one generator goes to the score and to many
 * instruments, so adding or moving a call that draws from it can change everything after it.
 */
using static SoundGen.Voices;

namespace SoundGen;

/// <summary>
/// A music track: its id, the recipe of its score and how it is finished: its loudness, its tone (below 0 darker,
/// above 0 brighter) and the size of its room.
/// </summary>
public sealed record MusicTrack(string Id, Func<Rng, Score> Compose, double Loudness, double Tone = 0, double RoomSize = 0.82);

/// <summary>
/// The music: pieces of a minute or more, each in sections (intro, themes, bridges, an ending that leads back to the
/// start) with their own chords, melodies and instruments, in a key, tempo and character of their own.
/// </summary>
public static class Music
{
    /// <summary>
    /// Every track. The calm ones (menu, dialogues, logo, end scene, hidden-object search) are softer than the level
    /// music and the celebrations, about 6 dB between the softest and the loudest; each has a tone of its own (the
    /// cutscene and dialogue music dark, the fanfare and the end scene bright).
    /// </summary>
    public static IReadOnlyList<MusicTrack> Tracks { get; } =
    [
        new("menu", Menu, 0.062, 0.5),
        new("map", Map, 0.1, 1.2),
        new("village", Village, 0.088, -0.3),
        new("Loading", Loading, 0.065, -0.3, 0.86),
        new("VictoryMusic", Victory, 0.12, 1.4),
        new("cutscene", Cutscene, 0.085, -1.2, 0.86),
        new("GameMusic1", GameMusic1, 0.115, -1.2),
        new("GameMusic2", GameMusic2, 0.11, 0.5),
        new("GameMusic3", GameMusic3, 0.115, 0.9),
        new("GameMusic4", GameMusic4, 0.09, 0.2),
        new("conversation", Conversation, 0.062, -1),
        new("jigsaw", Jigsaw, 0.09, 0.7),
        new("hog", HiddenObjects, 0.07, 0.5),
        new("credits", Credits, 0.09, -0.8),
        new("GodRoom", GodRoom, 0.065, 1.3, 0.88),
        new("Festival", Festival, 0.12, 1.1),
    ];

    /// <summary>
    /// Must stay below Tracks: static initialisers run from top to bottom, and with the order
    /// reversed Tracks would still be null here. ToList stores only the functions, so nothing is
    /// composed until Make is called, and each call composes the track again with the generator it
    /// is given. Finish takes the room size before the tone, the reverse of the record; both are
    /// doubles, so a swap would compile and go unnoticed.
    /// </summary>
    public static IReadOnlyList<(string Id, string Group, Func<Rng, double[]> Make)> All { get; } =
        Tracks.Select(t => (t.Id, "Music", (Func<Rng, double[]>)(r => t.Compose(r).Finish(t.Loudness, t.RoomSize, t.Tone)))).ToList();

    // ---------------------------------------------------------------- shared parts

    /// <summary>
    /// An ending: the section's chords held, the last one dying away over its bar and into the bar after (which is the
    /// piece's start again), so a track played once ends on it, still faintly sounding, and a looped one breathes out
    /// before it begins again.
    /// </summary>
    private static void LastChords(Score pScore, Section pSection, Instrument pVoice, int pCount, int pLow, int pHigh, double pGain,
        double pRoom)
    {
        // The list is needed for its count, which tells the loop which chord is the last. A
        // section without chords gives an empty list and adds nothing.
        var aSpans = pScore.ChordsOf(pSection).ToList();
        // Null stands for no chord before the first one. After that each voicing is handed to the
        // next call of Voice, so a chord can be placed in relation to the one just played.
        int[]? aVoicing = null;
        for (var i = 0; i < aSpans.Count; i++)
        {
            var aSpan = aSpans[i];
            aVoicing = aSpan.Chord.Voice(pCount, pLow, pHigh, aVoicing);
            var aLast = i == aSpans.Count - 1;
            // Only the last chord changes voice. Its decay follows the tempo and the chord's
            // length: four beats at 84 bpm last about 2.86 seconds, and 0.6 of that gives about
            // 1.71.
            var aVoice = aLast ? Dying(pVoice, pScore.Seconds(aSpan.Beats) * 0.6) : pVoice;
            // The gain is shared between the voices, so a thicker chord is not louder by count
            // alone: 0.5 over four voices gives 0.125 each. The last chord is written one beat
            // longer than its span, which carries its tail past the end of the section.
            foreach (var aNote in aVoicing) pScore.Note(aVoice, aSpan.Beat, aNote, aLast ? aSpan.Beats + 1 : aSpan.Beats, pGain / pCount, pRoom);
        }
    }

    /// <summary>A crash on the first beat of a section, and a cymbal swelling into it over the two beats before.</summary>
    private static void Arrival(Score pScore, Kit pKit, Section pSection, double pGain)
    {
        // The section must start at least two beats into the piece, because the swell below is
        // placed two beats earlier. The callers pass only sections that have another one before
        // them.
        var aBeat = pScore.BeatOfBar(pSection.StartBar);
        // Place takes finished samples, so the crash is rendered here by a call, while Drums is
        // handed the kit's methods themselves and can render a hit whenever it needs one.
        pScore.Place(pKit.Crash(), aBeat, pGain, 0.3);
        // The swell's length and its start both come from two beats, so it ends on the crash at
        // any tempo: 1 second at 120 bpm, about 0.45 in Festival, where a beat is an eighth note.
        // It has half the gain of the crash.
        pScore.Place(Swell(pScore.Rng, pScore.Seconds(2)), aBeat - 2, pGain * 0.5, 0.3);
    }

    /// <summary>A melody's last note: the tonic nearest the middle of a range, held into the end.</summary>
    private static NoteEvent Home(Score pScore, Section pSection, int pLow, int pHigh, double pBeats)
    {
        // EndBar is the bar after the section, so one less is its last bar. The note therefore
        // sounds together with the last chord when the section has one chord in that bar.
        var aBeat = pScore.BeatOfBar(pSection.EndBar - 1);
        // Dividing by 2.0 keeps the half of an odd sum. In Menu the range 67 to 83 has its middle
        // at 75, and the C nearest to it is 72, three semitones away, rather than 84, nine away.
        var aNote = Chord.Nearest(pScore.Key.Tonic, (pLow + pHigh) / 2.0);
        return new NoteEvent(aBeat, aNote, pBeats);
    }

    // ---------------------------------------------------------------- tracks

    /// <summary>Calm and open, C major, 84 bpm: a warm pad, bell arpeggios, an electric piano and then a flute.</summary>
    private static Score Menu(Rng pRng)
    {
        // The arguments are the key, the tempo, the beats in a bar and the sections in playing
        // order. A section's chord text has one entry for each bar, so the entries must match its
        // bar count. Here 28 bars of 4 beats make 112 beats, which is 80 seconds at 84 bpm.
        var aScore = new Score(pRng, new Key(0, Key.Major), 84, 4,
            new Section("Intro", 2, "I IVadd9"),
            new Section("A", 8, "I vi IV V I vi ii7 V", 0.85),
            new Section("B", 8, "IV I/3 ii7 V vi iii IV V"),
            new Section("A'", 8, "I vi IV V I vi ii7 V", 1.2),
            new Section("Outro", 2, "IV I", 0.9));
        var aPad = Pad(1300, 0.9, 1.0);
        var aBells = Bell(3.0, 1.1, 0.7);
        var aPiano = EPiano(1.4, 1.4);
        var aFlute = Flute(pRng);
        var aBass = Bass(Wave.Sine, 500, 0);
        // Each rhythm is a bar's worth of note lengths in beats, so its numbers must add up to the
        // metre: 1.5 + 0.5 + 1 + 1 = 4. Low and High bound the melody in semitone note numbers,
        // where 12 is an octave.
        var aThemeShape = new MelodyShape { Rhythms = [[1.5, 0.5, 1, 1], [1, 1, 2], [3, 1], [4]], Low = 67, High = 83, Leaps = 0.8 };
        // A second shape gives the B section longer notes and a higher range, so its tune stands
        // apart from the theme.
        var aSongShape = new MelodyShape { Rhythms = [[2, 1, 1], [1, 0.5, 0.5, 2], [2, 2]], Low = 72, High = 88, Leaps = 0.9 };

        // Sections are fetched by name, so these strings must match the ones given to the score
        // above, including the prime in A'.
        var (aIntro, aA, aB, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["A'"], aScore["Outro"]);
        // The numbers after the instrument are the voice count, the lowest and highest note, the
        // gain and the room share, in the same order as in LastChords.
        aScore.Chords(aIntro, aPad, 4, 55, 72, 0.5, 0.5);
        // A pattern is spread evenly over a bar and the upright bar sign separates bars. Eight
        // characters in four beats make each half a beat long, so this row sounds a bell on each
        // beat, going up in one bar and down in the next.
        aScore.Arpeggio(aIntro, aBells, "1.2.3.4.|5.4.3.2.", 4, 67, 84, 0.16, 0.6);

        aScore.Chords(aA, aPad, 4, 55, 72, 0.55, 0.5);
        aScore.Arpeggio(aA, aBells, "1.3.2.4.", 4, 67, 84, 0.12, 0.6);
        aScore.BassLine(aA, aBass, "R-------", 36, 48, 0.36, 0.1);
        // The theme is kept because A' reprises it further down. The last argument is a note
        // inside the shape's range, 76 between 67 and 83; change them together so that it stays
        // inside.
        var aTheme = Melody.Compose(aScore, aA, aThemeShape, 76);
        aScore.Notes(aTheme, aPiano, 0.42, 0.35);

        aScore.Chords(aB, aPad, 4, 55, 72, 0.5, 0.5);
        aScore.Arpeggio(aB, aPiano, "1.3.2.4.|1.3.4.3.", 4, 60, 76, 0.16, 0.3, 1.6);
        aScore.BassLine(aB, aBass, "R---F---", 36, 50, 0.36, 0.1);
        // No drum kit is made for this track, so the shaker is wrapped in a function to fit the
        // row format of Drums: a sound maker, a pattern and a gain.
        aScore.Drums(aB, [(() => Shaker(pRng), ".x.x.x.x", 0.05)]);
        aScore.Notes(Melody.Compose(aScore, aB, aSongShape, 79), aFlute, 0.34, 0.45);

        aScore.Chords(aA2, aPad, 4, 55, 72, 0.5, 0.5);
        aScore.Arpeggio(aA2, aBells, "1.3.2.4.|1.3.2.5.", 4, 67, 84, 0.1, 0.6);
        aScore.BassLine(aA2, aBass, "R-----RA", 36, 48, 0.36, 0.1);
        aScore.Drums(aA2, [(() => Shaker(pRng), ".x.x.x.x", 0.05)]);
        // Reprise carries the theme from the bars and chords of A over to A', and Embellish then
        // varies the result. Both steps come before the flute and piano parts, so the two follow
        // the same varied tune.
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aThemeShape), 0.35);
        // The flute plays 12 semitones up, so a tune written for 67 to 83 comes out at 79 to 95.
        // This leaves the original register to the piano harmony, which is built from the reprise
        // before transposing.
        aScore.Notes(Melody.Transpose(aReprise, 12), aFlute, 0.3, 0.45);
        aScore.Notes(Melody.Harmony(aScore, aReprise, -2, aThemeShape), aPiano, 0.26, 0.35);

        LastChords(aScore, aOutro, aPad, 4, 55, 72, 0.5, 0.6);
        aScore.Arpeggio(aOutro, aBells, "1.2.3.4.|5-------", 4, 67, 84, 0.16, 0.6);
        // The bass is wrapped in Dying for the outro alone. The plain voice would stop at full
        // strength beside the fading pad.
        aScore.BassLine(aOutro, Dying(aBass, 1.4), "R-------", 36, 48, 0.36, 0.1);
        // Four beats fill the last bar, so the closing C starts and fades with the last chord.
        aScore.Notes([Home(aScore, aOutro, 67, 83, 4)], aPiano, 0.4, 0.4);
        return aScore;
    }

    /// <summary>On the road, D major, 100 bpm: plucked arpeggios, a bouncing bass, light drums, a triangle lead and a flute.</summary>
    private static Score Map(Rng pRng)
    {
        // A comma puts two chords in one bar, so "IV,V" counts as one entry and the row of eight
        // entries still fills eight bars. The 36 bars make 144 beats, or 86.4 seconds at 100 bpm.
        var aScore = new Score(pRng, new Key(2, Key.Major), 100, 4,
            new Section("Intro", 2, "I IV"),
            new Section("A", 8, "I V vi IV I V IV,V I", 0.9),
            new Section("B", 8, "vi IV I V vi IV ii V", 1.15),
            new Section("Bridge", 8, "bVII IV I V bVII IV ii V", 0.75),
            new Section("A'", 8, "I V vi IV I V IV,V I", 1.2),
            new Section("Outro", 2, "IV,V I"));
        // One kit serves the whole track. The rows below name its methods without calling them, so
        // the same sounds can be combined into a light groove, a full one and a fill.
        var aKit = new Kit(pRng);
        var aPluck = Pluck(pRng, 0.995, 0.5, 5000, 0.2);
        var aBass = Bass(Wave.Triangle, 800, 1.5);
        var aLead = Lead(Wave.Triangle, 3000);
        var aFlute = Flute(pRng);
        var aStrings = Strings(1800, 0.4);
        var aShape = new MelodyShape { Rhythms = [[1, 0.5, 0.5, 1, 1], [1.5, 0.5, 2], [0.5, 0.5, 1, 2], [3, 1]], Low = 69, High = 86 };
        var aSecond = new MelodyShape { Rhythms = [[2, 1, 1], [1, 1, 1.5, 0.5], [4]], Low = 74, High = 90, Leaps = 0.7 };
        (Func<double[]>, string, double)[] aLight = [(aKit.Kick, "x.......x.......", 0.5), (aKit.Hat, "..x...x...x...x.", 0.18), (aKit.Rim, "....x.......x...", 0.22)];
        (Func<double[]>, string, double)[] aFull = [(aKit.Kick, "x.....x.x.......", 0.55), (aKit.Snare, "....x.......x...", 0.3), (aKit.Hat, "x.x.x.x.x.x.x.x.", 0.16),
            (aKit.Tambourine, "....x.......x..x", 0.1)];
        (Func<double[]>, string, double)[] aFill = [(aKit.Kick, "x.......x.......", 0.55), (aKit.Snare, "....x...x.x.xxxx", 0.28)];

        // The names are unpacked in the order of the score, and the calls below write one section
        // at a time. Each call carries its own section, so parts of different sections do not
        // depend on each other's place in the code, apart from random draws and tunes used again.
        var (aIntro, aA, aB, aBridge, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["Bridge"], aScore["A'"], aScore["Outro"]);
        aScore.Arpeggio(aIntro, aPluck, "13241324", 4, 62, 79, 0.3, 0.3);
        aScore.Drums(aIntro, [(aKit.Hat, "..x...x...x...x.", 0.16)]);

        aScore.Arpeggio(aA, aPluck, "13241324|13241523", 4, 62, 79, 0.28, 0.3);
        aScore.BassLine(aA, aBass, "R..OR.F.", 38, 52, 0.4, 0.05, 0.8);
        aScore.Drums(aA, aLight, aFill);
        var aTheme = Melody.Compose(aScore, aA, aShape, 74);
        aScore.Notes(aTheme, aLead, 0.3, 0.3);

        aScore.Chords(aB, aStrings, 4, 57, 74, 0.32, 0.45);
        aScore.Arpeggio(aB, aPluck, "1.3.2.4.", 4, 62, 79, 0.24, 0.3);
        aScore.BassLine(aB, aBass, "R-.RF-.A", 38, 52, 0.4, 0.05, 0.8);
        aScore.Drums(aB, aFull, aFill);
        // The flute tune uses the second shape, whose range starts at 74 instead of 69, so it lies
        // above the register of the lead's theme in A.
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 81), aFlute, 0.3, 0.4);

        aScore.Chords(aBridge, aStrings, 4, 57, 74, 0.4, 0.5);
        aScore.Arpeggio(aBridge, aPluck, "1234|4321", 4, 62, 79, 0.26, 0.35);
        // The bridge reuses the shape of B with a lower given note, 78 instead of 81. It is
        // composed afresh, so it shares the character of that tune but not its notes.
        aScore.Notes(Melody.Compose(aScore, aBridge, aSecond, 78), aFlute, 0.3, 0.45);
        aScore.BassLine(aBridge, aBass, "R-------", 38, 52, 0.36, 0.05);
        aScore.Drums(aBridge, [(aKit.Kick, "x.......x.......", 0.45), (aKit.Shaker, "x.x.x.x.x.x.x.x.", 0.08)]);
        // The call belongs to A', but its swell sounds over the last two beats of the bridge. With
        // 26 bars before A', the crash falls on beat 104 and the swell starts on beat 102.
        Arrival(aScore, aKit, aA2, 0.2);

        aScore.Arpeggio(aA2, aPluck, "13241324|13241523", 4, 62, 79, 0.24, 0.3);
        aScore.Chords(aA2, aStrings, 4, 57, 74, 0.22, 0.45);
        aScore.BassLine(aA2, aBass, "R..OR.F.", 38, 52, 0.4, 0.05, 0.8);
        aScore.Drums(aA2, aFull, aFill);
        var aReprise = Melody.Reprise(aScore, aTheme, aA, aA2, aShape);
        aScore.Notes(aReprise, aLead, 0.28, 0.3);
        // The harmony is made first, inside the range of the shape, and then lifted an octave. The
        // flute thus sounds above the lead instead of crowding it, at 0.16 against the lead's
        // 0.28.
        aScore.Notes(Melody.Transpose(Melody.Harmony(aScore, aReprise, -2, aShape), 12), aFlute, 0.16, 0.4);

        LastChords(aScore, aOutro, aStrings, 4, 57, 74, 0.4, 0.5);
        aScore.Arpeggio(aOutro, aPluck, "13241324|1-------", 4, 62, 79, 0.26, 0.3);
        // The first bar keeps the bass moving and the second strikes one note and holds it, so the
        // movement stops exactly where the last chord begins.
        aScore.BassLine(aOutro, Dying(aBass, 0.8), "R.F.R.F.|R-------", 38, 52, 0.36, 0.05);
        aScore.Drums(aOutro, [(aKit.Kick, "x.......x.......|x...............", 0.45)]);
        aScore.Notes([Home(aScore, aOutro, 69, 86, 4)], aLead, 0.28, 0.35);
        return aScore;
    }

    /// <summary>A village waltz, F major in three at 150 bpm: oom-pah-pah plucks, a flute, then an accordion.</summary>
    private static Score Village(Rng pRng)
    {
        // Three beats to a bar at 150 bpm make a bar 1.2 seconds long. The 56 bars give 168 beats,
        // or 67.2 seconds.
        var aScore = new Score(pRng, new Key(5, Key.Major), 150, 3,
            new Section("Intro", 4, "I V I V"),
            new Section("A", 16, "I I V V V V I I I I IV IV I V I I"),
            new Section("B", 16, "IV IV I I ii ii V V IV IV I vi ii V I I", 0.85),
            new Section("A'", 16, "I I V V V V I I I I IV IV I V I I", 1.25),
            new Section("Outro", 4, "IV V I I"));
        var aKit = new Kit(pRng);
        var aPluck = Pluck(pRng, 0.993, 0.5, 4000, 0.1);
        var aBass = Upright(pRng);
        var aFlute = Flute(pRng);
        var aAccordion = Reed(2600, 0.25);
        // These rhythms add up to 3, the metre of the waltz. A rhythm copied from a track in four
        // would not fit a bar here.
        var aShape = new MelodyShape { Rhythms = [[2, 1], [1, 1, 1], [1.5, 0.5, 1], [3]], Low = 65, High = 84 };
        var aSecond = new MelodyShape { Rhythms = [[1, 2], [1, 0.5, 0.5, 1], [3]], Low = 64, High = 81, Leaps = 0.8 };

        var (aIntro, aA, aB, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["A'"], aScore["Outro"]);
        // The outro is left out because its accompaniment has to thin out and stop, and it gets
        // patterns of its own below.
        foreach (var aSection in new[] { aIntro, aA, aB, aA2 })
        {
            // The bass sounds only on the first beat, with a pattern of two bars so that
            // neighbouring bars differ. The chords in the next call fill the second and third
            // beats, and together they make the waltz pulse.
            aScore.BassLine(aSection, aBass, "R..|L..", 29, 45, 0.43, 0.1);
            // In the intro the plucks and the bass play alone, so the plucks are louder there, 0.5
            // against 0.42 under the tunes.
            aScore.Chords(aSection, aPluck, 3, 57, 70, aSection == aIntro ? 0.5 : 0.42, 0.25, ".xx");
        }
        aScore.Drums(aA2, [(aKit.Tambourine, "x..", 0.08)]);
        aScore.Drums(aB, [(aKit.Shaker, ".xx", 0.05)]);
        var aTheme = Melody.Compose(aScore, aA, aShape, 72);
        aScore.Notes(aTheme, aFlute, 0.4, 0.35);
        var aTune = Melody.Compose(aScore, aB, aSecond, 69);
        aScore.Notes(aTune, aAccordion, 0.26, 0.3);
        // A second, lower set of reeds holds a chord through each bar, in the range 53 to 65. The
        // accordion tune of B keeps to 64 and above, so the two hardly meet.
        aScore.Chords(aB, Reed(1400, 0.2), 3, 53, 65, 0.12, 0.3, "x--", 0.95);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.3);
        aScore.Notes(aReprise, aFlute, 0.36, 0.35);
        aScore.Notes(Melody.Harmony(aScore, aReprise, -5, aShape), aAccordion, 0.16, 0.3);

        LastChords(aScore, aOutro, aAccordion, 3, 57, 70, 0.28, 0.35);
        aScore.BassLine(aOutro, Dying(aBass, 0.8), "R..|R..|R..|R--", 29, 45, 0.43, 0.1);
        // The plucks play two normal bars, one stroke in the third and nothing in the fourth,
        // which leaves the fading accordion chord uncovered.
        aScore.Chords(aOutro, aPluck, 3, 57, 70, 0.4, 0.25, ".xx|.xx|x..|...");
        // Home holds for three beats here, a whole bar of the waltz, where the tracks in four
        // mostly pass 4.
        aScore.Notes([Home(aScore, aOutro, 65, 84, 3)], aFlute, 0.36, 0.4);
        return aScore;
    }

    /// <summary>Waiting in the mist, A minor at 80 bpm: slow pads, scattered bells echoing, a low drone, then a choir.</summary>
    private static Score Loading(Rng pRng)
    {
        // The first entries repeat a chord, so the harmony moves only after two bars. The 22 bars
        // make 88 beats, or 66 seconds at 80 bpm.
        var aScore = new Score(pRng, new Key(9, Key.Minor), 80, 4,
            new Section("Intro", 4, "i i VI VI"),
            new Section("A", 8, "i VI III VII i VI iv V", 0.85),
            new Section("B", 8, "VI VII i i iv VI V V", 1.3),
            new Section("Outro", 2, "iv i"));
        var aPad = Pad(900, 1.8, 1.5);
        // The echo time is taken from the score so that it stays in rhythm when the tempo changes:
        // 0.75 beats at 80 bpm is 0.5625 seconds. The score must therefore exist before the
        // instruments are made.
        var aBells = Echoed(Bell(1.0, 2.0, 0.9), aScore.Seconds(0.75), 0.45);
        var aChoir = Choir(1.2);
        var aDrone = Bass(Wave.Sine, 300, 0);
        var aFlute = Echoed(Flute(pRng), aScore.Seconds(1.5), 0.3);
        // The notes A, C, D, E and G, running upwards from 81 and starting again at 93. The bells
        // pick from them by index.
        int[] aHigh = [81, 84, 86, 88, 91, 93, 96];
        var aShape = new MelodyShape { Rhythms = [[3, 1], [2, 2], [4]], Low = 69, High = 84, Leaps = 0.6 };

        var (aIntro, aA, aB, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["Outro"]);
        // Unlike the other parts, the drone runs through the outro as well, so the loop covers all
        // the sections and only exchanges the voice for a dying one at the end.
        foreach (var aSection in aScore.Sections)
        {
            var aDrony = aSection == aOutro ? Dying(aDrone, 1.5) : aDrone;
            aScore.BassLine(aSection, aDrony, "R-------", 33, 45, 0.4, 0.2);
        }
        aScore.Chords(aIntro, aPad, 4, 52, 69, 0.55, 0.7);
        aScore.Chords(aA, aPad, 4, 52, 69, 0.55, 0.7);
        // The pad drops to three voices below 66 and loses gain in B, which makes room for the
        // choir from 60 to 76 in the next call.
        aScore.Chords(aB, aPad, 3, 52, 66, 0.35, 0.7);
        aScore.Chords(aB, aChoir, 3, 60, 76, 0.4, 0.7);
        // Bells falling like drops: a few notes of the pentatonic scale, anywhere on the off-beat grid.
        foreach (var aSection in new[] { aIntro, aA, aB })
        {
            // The grid has a slot every half beat, on the beats as well as between them, and stops
            // before the bar after the section. The step of 0.5 is exact in binary, so no rounding
            // error builds up over the loop.
            for (var aBeat = aScore.BeatOfBar(aSection.StartBar); aBeat < aScore.BeatOfBar(aSection.EndBar); aBeat += 0.5)
            {
                // The chance applies to each slot. The intro has 4 bars of 8 slots, so 32 × 0.12
                // lets about four bells through, and A has 64 × 0.28, about eighteen, before the
                // scale test below.
                var aChance = aSection == aIntro ? 0.12 : aSection == aA ? 0.28 : 0.18;
                // A slot that fails uses one random number and a slot that passes uses a second
                // one for the note. Changing a chance therefore moves all later draws from this
                // generator.
                if (pRng.Next() >= aChance) continue;
                // The length is passed as the upper bound, so this relies on Int leaving that
                // bound out: the indexes run from 0 to 6 for the seven notes.
                var aNote = aHigh[pRng.Int(0, aHigh.Length)];
                // A note outside the scale of the chord sounding at that moment is dropped and not
                // drawn again, so the bells can be sparser than the chances say.
                if (!aScore.ChordAt(aBeat).InScale(aNote)) continue;
                aScore.Note(aBells, aBeat, aNote, 1, 0.14, 0.7);
            }
        }
        aScore.Notes(Melody.Compose(aScore, aB, aShape, 76), aFlute, 0.3, 0.6);
        LastChords(aScore, aOutro, aPad, 4, 52, 69, 0.55, 0.7);
        // One last bell on A, the tonic, at the start of the last bar. It is placed by hand
        // because the random bells leave the outro out.
        aScore.Note(aBells, aScore.BeatOfBar(aOutro.EndBar - 1), 81, 2, 0.16, 0.7);
        return aScore;
    }

    /// <summary>A triumphant fanfare, C major at 120 bpm: brass calls and chords, a march with snare and timpani, strings, a big ending.</summary>
    private static Score Victory(Rng pRng)
    {
        // The 32 bars make 128 beats, 64 seconds at 120 bpm. The fanfare has to stay the first
        // section, since its call is written with beats counted from the start of the piece.
        var aScore = new Score(pRng, new Key(0, Key.Major), 120, 4,
            new Section("Fanfare", 4, "I IV,I V I", 1.3),
            new Section("A", 8, "I IV V I vi IV V7 I"),
            new Section("B", 8, "IV I V vi IV I ii V", 0.75),
            new Section("A'", 8, "I IV V I vi IV V7 I", 1.2),
            new Section("Coda", 4, "IV V I I", 1.4));
        var aKit = new Kit(pRng);
        var aBrass = Brass(2800);
        var aHorns = Brass(1500);
        var aTrumpet = Lead(Wave.Square, 3200);
        var aStrings = Strings(2400, 0.15);
        var aTimpani = Timpani(pRng);
        var aBass = Bass(Wave.Saw, 700, 1.0);
        var aBells = Bell(3.5, 1.2, 0.6);
        var aShape = new MelodyShape { Rhythms = [[1, 0.75, 0.25, 1, 1], [1.5, 0.5, 2], [0.75, 0.25, 0.75, 0.25, 2], [3, 1]], Low = 67, High = 84 };
        var aSecond = new MelodyShape { Rhythms = [[2, 1, 1], [1, 1, 2], [4]], Low = 72, High = 88, Leaps = 0.8 };
        (Func<double[]>, string, double)[] aMarch = [(aKit.Snare, "X..x..x.X...x.xx", 0.3), (aKit.Kick, "x.......x.......", 0.4)];
        (Func<double[]>, string, double)[] aRoll = [(aKit.Snare, "x.x.x.x.xxxxXXXX", 0.3), (aKit.Kick, "x.......x.......", 0.4)];

        var (aFanfare, aA, aB, aA2, aCoda) = (aScore["Fanfare"], aScore["A"], aScore["B"], aScore["A'"], aScore["Coda"]);
        // The call: up the tonic chord and a held top note, answered a step higher, then home.
        NoteEvent[] aCall = [new(0, 67, 0.5), new(0.5, 72, 0.5), new(1, 76, 1), new(2, 79, 1.5), new(3.5, 76, 0.5),
            new(4, 77, 0.5), new(4.5, 81, 0.5), new(5, 84, 1), new(6, 81, 1), new(7, 79, 1),
            new(8, 79, 0.5), new(8.5, 83, 0.5), new(9, 86, 1), new(10, 83, 1), new(11, 79, 1), new(12, 84, 4)];
        // The call is fixed instead of composed, so it is the same whatever the random numbers
        // are. Its last note starts on beat 12 and lasts 4, ending on beat 16 together with the
        // four bars of the fanfare.
        aScore.Notes(aCall, aTrumpet, 0.3, 0.3);
        aScore.Notes(Melody.Harmony(aScore, aCall, -2, aShape), aBrass, 0.18, 0.3);
        // One pattern for each of the four bars. The second strikes on beats one and three, just
        // where the chords of "IV,I" change.
        aScore.Chords(aFanfare, aBrass, 4, 55, 72, 0.55, 0.3, "X-.xX-.x|X---x---|X-.xX-.x|X-------");
        aScore.BassLine(aFanfare, aTimpani, "R...R...|R.R.R...|R...R.RR|R.......", 36, 48, 0.5, 0.2);
        // Three bars of rests hold the snare back until the fourth, where it rolls in sixteenths
        // into the first beat of A.
        aScore.Drums(aFanfare, [(aKit.Snare, "................|................|................|xxxxxxxxxxxxXXXX", 0.25)]);

        Arrival(aScore, aKit, aA, 0.22);
        aScore.Chords(aA, aHorns, 4, 55, 72, 0.4, 0.3, "x.x.x.x.");
        aScore.BassLine(aA, aBass, "R.F.R.F.", 36, 50, 0.36, 0.05);
        aScore.Drums(aA, aMarch, aRoll);
        var aTheme = Melody.Compose(aScore, aA, aShape, 72);
        aScore.Notes(aTheme, aTrumpet, 0.28, 0.3);
        // The brass doubles the trumpet's theme note for note at half its gain, which thickens the
        // line without taking it over.
        aScore.Notes(aTheme, aBrass, 0.14, 0.3);

        aScore.Chords(aB, aStrings, 4, 55, 72, 0.35, 0.45);
        aScore.BassLine(aB, aBass, "R---F---", 36, 50, 0.32, 0.05);
        aScore.BassLine(aB, aTimpani, "R.......", 36, 48, 0.35, 0.2);
        aScore.Drums(aB, [(aKit.Snare, "....x.......x...", 0.18), (aKit.Kick, "x.......x.......", 0.35)], aRoll);
        var aTune = Melody.Compose(aScore, aB, aSecond, 79);
        aScore.Notes(aTune, aStrings, 0.4, 0.45);
        aScore.Notes(Melody.Harmony(aScore, aTune, -5, aSecond), aHorns, 0.18, 0.35);

        Arrival(aScore, aKit, aA2, 0.25);
        aScore.Chords(aA2, aBrass, 4, 55, 72, 0.4, 0.3, "x.x.x.x.");
        // The strings take 67 to 84, above most of the brass at 55 to 72, so the two chord layers
        // add height instead of doubling each other.
        aScore.Chords(aA2, aStrings, 3, 67, 84, 0.25, 0.45);
        aScore.BassLine(aA2, aBass, "R.F.R.FA", 36, 50, 0.36, 0.05);
        aScore.BassLine(aA2, aTimpani, "R...R...", 36, 48, 0.3, 0.2);
        aScore.Drums(aA2, aMarch, aRoll);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.3);
        aScore.Notes(aReprise, aTrumpet, 0.28, 0.3);
        aScore.Notes(Melody.Transpose(aReprise, 12), aBells, 0.12, 0.4);

        // A crash alone, without the swell of Arrival, opens the coda.
        aScore.Place(aKit.Crash(), aScore.BeatOfBar(aCoda.StartBar), 0.25, 0.3);
        // The fourth bar of the pattern is empty because the next call writes that chord. Filling
        // it here would sound the last chord twice.
        aScore.Chords(aCoda, aBrass, 4, 55, 72, 0.55, 0.3, "X-.x|X-.x|X---|....");
        // Narrowing the section to its last bar makes LastChords treat that bar alone. Given the
        // whole coda, it would also hold the chords of the first three bars over the brass rhythm
        // above.
        LastChords(aScore, Score.LastBarOf(aCoda), aBrass, 4, 55, 72, 0.5, 0.3);
        aScore.BassLine(aCoda, aBass, "R.R.|R.R.|R...|....", 36, 50, 0.36, 0.05);
        aScore.BassLine(aCoda, aTimpani, "R...|R...|R...|........", 36, 48, 0.5, 0.2);
        aScore.Drums(aCoda, [(aKit.Snare, "x.x.x.x.x.x.x.x.|xxxxxxxxxxxxXXXX|X...............|................", 0.22)]);
        // A timpani roll through the third bar of the coda: 16 strokes a quarter of a beat apart
        // fill its four beats, while the gain climbs from 0.12 to 0.12 + 0.015 × 15 = 0.345. It
        // ends where the next crash falls.
        for (var i = 0; i < 16; i++) aScore.Note(aTimpani, aScore.BeatOfBar(aCoda.EndBar - 2) + i * 0.25, 36, 0.25, 0.12 + 0.015 * i, 0.2);
        aScore.Place(aKit.Crash(), aScore.BeatOfBar(aCoda.EndBar - 1), 0.3, 0.3);
        // Two notes for each of the first two bars follow their chords, 77 and 81 over IV, 79 and
        // 83 over V, and rise to 84 for the last I. That note lasts 6 of the 8 beats left, fading
        // as it goes.
        aScore.Notes([new NoteEvent(aScore.BeatOfBar(aCoda.StartBar), 77, 2), new(aScore.BeatOfBar(aCoda.StartBar) + 2, 81, 2),
            new(aScore.BeatOfBar(aCoda.StartBar + 1), 79, 2), new(aScore.BeatOfBar(aCoda.StartBar + 1) + 2, 83, 2),
            new(aScore.BeatOfBar(aCoda.StartBar + 2), 84, 6)], Dying(aTrumpet, 2.0), 0.3, 0.3);
        return aScore;
    }

    /// <summary>Something is about to happen, D minor at 66 bpm: a low pulse, dark strings, timpani, a cello-like line and a choir.</summary>
    private static Score Cutscene(Rng pRng)
    {
        // The bars are slow, about 3.6 seconds each, so 20 of them give almost 73 seconds although
        // the sections are only two or four bars long.
        var aScore = new Score(pRng, new Key(2, Key.Minor), 66, 4,
            new Section("Intro", 2, "i i", 0.8),
            new Section("A", 4, "i VI iv V", 0.8),
            new Section("B", 4, "i iv VI V"),
            new Section("Bridge", 4, "VI III iv V", 1.35),
            new Section("A'", 4, "i VI iv V", 1.1),
            new Section("Outro", 2, "iv,V i", 0.9));
        var aLow = Strings(1300, 0.6);
        var aHigh = Strings(2600, 0.35);
        var aPulse = Pluck(pRng, 0.99, 0.4, 1500, 0.05);
        var aTimpani = Timpani(pRng);
        var aChoir = Choir(0.9);
        var aCello = Strings(1600, 0.2);
        // The range 50 to 65 keeps this line in a low register, while the shape below, from 69, is
        // for the violin-like entry in A'. The two never overlap.
        var aShape = new MelodyShape { Rhythms = [[2, 1, 1], [1.5, 0.5, 2], [3, 1], [4]], Low = 50, High = 65, Leaps = 0.7 };
        var aHighShape = new MelodyShape { Rhythms = [[3, 1], [2, 1, 1], [4]], Low = 69, High = 86, Leaps = 0.6 };

        var (aIntro, aA, aB, aBridge, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["Bridge"], aScore["A'"], aScore["Outro"]);
        aScore.BassLine(aIntro, Bass(Wave.Sine, 300, 0), "R-------", 26, 38, 0.22, 0.3);
        aScore.BassLine(aIntro, aTimpani, "R.......|R.....RR", 38, 50, 0.3, 0.35);
        aScore.Chords(aIntro, aLow, 3, 45, 60, 0.5, 0.5);

        // The pulse and the timpani run through the middle sections only. The intro and the outro
        // have slower drum parts of their own.
        foreach (var aSection in new[] { aA, aB, aBridge, aA2 })
        {
            // Despite the variable's name, the bridge gets the sparser pulse, 8 strokes in a bar
            // against 12 in the other sections, so the choir entering there has more space.
            var aBusy = aSection == aBridge ? "R.R.R.R.R.R.R.R." : "R.RRR.RRR.RRR.RR";
            aScore.BassLine(aSection, aPulse, aBusy, 38, 50, 0.45, 0.25);
            aScore.BassLine(aSection, aTimpani, "R.............R.", 38, 50, 0.45, 0.35);
        }
        aScore.Chords(aA, aLow, 3, 45, 62, 0.45, 0.5);
        aScore.Chords(aB, aLow, 3, 45, 62, 0.35, 0.5);
        aScore.Notes(Melody.Compose(aScore, aB, aShape, 57), aCello, 0.4, 0.45);
        aScore.Chords(aBridge, aChoir, 4, 57, 74, 0.45, 0.6);
        // Under the choir the strings move down from 45 to 62 to the range 38 to 55, entirely
        // below the choir's lowest note of 57.
        aScore.Chords(aBridge, aLow, 3, 38, 55, 0.35, 0.5);
        aScore.Chords(aA2, aLow, 3, 45, 62, 0.4, 0.5);
        aScore.Chords(aA2, aChoir, 3, 60, 74, 0.22, 0.6);
        aScore.Notes(Melody.Compose(aScore, aA2, aHighShape, 74), aHigh, 0.32, 0.55);

        LastChords(aScore, aOutro, aLow, 3, 45, 62, 0.5, 0.5);
        // The sine bass from the intro returns at about twice the gain, 0.43 against 0.22, and is
        // made to die away.
        aScore.BassLine(aOutro, Dying(Bass(Wave.Sine, 300, 0), 1.8), "R-------", 26, 38, 0.43, 0.3);
        aScore.BassLine(aOutro, aTimpani, "R...R.R.|R.......", 38, 50, 0.5, 0.35);
        return aScore;
    }

    /// <summary>Level music, A minor at 120 bpm: a driving saw bass, kick, snare and hats, plucked sixteenths and a pulse lead.</summary>
    private static Score GameMusic1(Rng pRng)
    {
        // The 34 bars make 136 beats, 68 seconds at 120 bpm. An eighth note lasts a quarter of a
        // second, which is the step of the bass pattern in the intro.
        var aScore = new Score(pRng, new Key(9, Key.Minor), 120, 4,
            new Section("Intro", 4, "i i VI VII", 0.9),
            new Section("A", 8, "i VI III VII i VI iv V"),
            new Section("B", 8, "iv i VII III iv VI V V", 1.1),
            new Section("Break", 4, "VI VII i i", 0.6),
            new Section("A'", 8, "i VI III VII i VI iv V", 1.2),
            new Section("Outro", 2, "iv,V i"));
        var aKit = new Kit(pRng);
        var aBass = Bass(Wave.Saw, 700, 1.5);
        var aPluck = Pluck(pRng, 0.99, 0.5, 4500, 0.08);
        var aLead = Lead(Wave.Pulse25, 2400);
        var aSaw = Lead(Wave.Saw, 1900);
        var aPad = Pad(1200, 0.2, 0.4);
        var aShape = new MelodyShape { Rhythms = [[0.5, 0.5, 1, 0.5, 0.5, 1], [1, 0.5, 0.5, 2], [1.5, 0.5, 1, 1], [2, 2]], Low = 69, High = 86 };
        // The rhythm 1.5, 1.5, 1 sets accents across the beat and still adds up to 4. Its higher
        // Leaps value, 1.2, sets this tune apart from the theme, which leaves Leaps at its
        // default.
        var aSecond = new MelodyShape { Rhythms = [[1.5, 1.5, 1], [1, 1, 1, 1], [3, 1]], Low = 72, High = 88, Leaps = 1.2 };
        (Func<double[]>, string, double)[] aBeat = [(aKit.Kick, "x.......x.......", 0.6), (aKit.Snare, "....x.......x...", 0.38), (aKit.Hat, "x.x.x.x.x.x.x.x.", 0.16)];
        (Func<double[]>, string, double)[] aBusy = [(aKit.Kick, "x.....x.x.......", 0.6), (aKit.Snare, "....x.......x..o", 0.38), (aKit.Hat, "xxxxxxxxxxxxxxxx", 0.12),
            (aKit.OpenHat, "..x...x...x...x.", 0.08)];
        (Func<double[]>, string, double)[] aFill = [(aKit.Kick, "x.......x.......", 0.6), (aKit.Snare, "....x.x.xxxxXXXX", 0.34)];

        var (aIntro, aA, aB, aBreak, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["Break"], aScore["A'"], aScore["Outro"]);
        aScore.BassLine(aIntro, aBass, "RRRRRRRR", 33, 48, 0.32, 0.02, 0.7);
        aScore.Drums(aIntro, [(aKit.Kick, "x.......x.......", 0.6), (aKit.Hat, "x.x.x.x.x.x.x.x.", 0.14)], aFill);
        aScore.Arpeggio(aIntro, aPluck, "1.2.3.2.1.2.3.4.", 3, 64, 76, 0.2, 0.25);

        aScore.BassLine(aA, aBass, "RRRRRRRO", 33, 48, 0.32, 0.02, 0.7);
        aScore.Arpeggio(aA, aPluck, "1.2.3.2.1.2.3.4.", 3, 64, 76, 0.22, 0.25);
        aScore.Drums(aA, aBeat, aFill);
        var aTheme = Melody.Compose(aScore, aA, aShape, 76);
        aScore.Notes(aTheme, aLead, 0.22, 0.25, 0.85);

        Arrival(aScore, aKit, aB, 0.18);
        aScore.BassLine(aB, aBass, "R.RR.RRO", 33, 48, 0.32, 0.02, 0.7);
        aScore.Chords(aB, aPad, 3, 57, 72, 0.3, 0.35);
        // Sixteen characters make sixteenths, twice as fast as the arpeggio in A, which leaves
        // every second place empty. The lower gain, 0.16 against 0.22, offsets the doubled number
        // of notes.
        aScore.Arpeggio(aB, aPluck, "1232123212321234", 3, 64, 76, 0.16, 0.25);
        aScore.Drums(aB, aBusy, aFill);
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 79), aSaw, 0.18, 0.3, 0.8);

        // The break drops the kick and the steady snare and lets the pad, now with four voices,
        // carry the harmony. The snare comes back in the second drum set, and Arrival below then
        // brings in A'.
        aScore.Chords(aBreak, aPad, 4, 55, 72, 0.45, 0.45);
        aScore.Arpeggio(aBreak, aPluck, "1234321412343214", 4, 64, 81, 0.16, 0.35);
        aScore.BassLine(aBreak, aBass, "R-------", 33, 48, 0.25, 0.02);
        aScore.Drums(aBreak, [(aKit.Hat, "..x...x...x...x.", 0.14)], [(aKit.Snare, "x.x.x.x.xxxxXXXX", 0.3)]);

        Arrival(aScore, aKit, aA2, 0.2);
        aScore.BassLine(aA2, aBass, "RRRRRRRO", 33, 48, 0.32, 0.02, 0.7);
        aScore.Arpeggio(aA2, aPluck, "1232123212321234", 3, 64, 76, 0.18, 0.25);
        aScore.Chords(aA2, aPad, 3, 57, 72, 0.22, 0.35);
        aScore.Drums(aA2, aBusy, aFill);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.25);
        aScore.Notes(aReprise, aLead, 0.2, 0.25, 0.85);
        // The saw doubles the reprise an octave down at half the lead's gain. A theme between 69
        // and 86 comes out between 57 and 74.
        aScore.Notes(Melody.Transpose(aReprise, -12), aSaw, 0.1, 0.25, 0.85);

        LastChords(aScore, aOutro, aPad, 4, 55, 72, 0.45, 0.45);
        // The eighths stop after the first bar and one held note remains. The drums in the next
        // call do the same, so the whole rhythm halts on the last chord.
        aScore.BassLine(aOutro, Dying(aBass, 0.6), "RRRRRRRR|R-------", 33, 48, 0.32, 0.02, 0.7);
        aScore.Drums(aOutro, [(aKit.Kick, "x.......x.......|x...............", 0.6), (aKit.Snare, "....x.......x...|................", 0.35)]);
        aScore.Place(aKit.Crash(), aScore.BeatOfBar(aOutro.EndBar - 1), 0.2, 0.3);
        aScore.Notes([Home(aScore, aOutro, 69, 86, 4)], Dying(aLead, 0.8), 0.22, 0.3);
        return aScore;
    }

    /// <summary>Level music, E minor at 110 bpm with a shuffle: bell arpeggios in triplets, a rim and hat groove, a triangle lead.</summary>
    private static Score GameMusic2(Rng pRng)
    {
        // The shuffle is written into the patterns: twelve characters to a bar of four beats make
        // each a third of a beat, about 0.18 seconds at 110 bpm. A pattern of sixteen characters
        // here would play straight sixteenths against it.
        var aScore = new Score(pRng, new Key(4, Key.Minor), 110, 4,
            new Section("Intro", 2, "i VI", 0.8),
            new Section("A", 8, "i VI iv V i VI III V"),
            new Section("B", 8, "VI VII i i iv VI V V", 0.85),
            new Section("Bridge", 4, "iv V i VI", 0.65),
            new Section("A'", 8, "i VI iv V i VI III V", 1.15),
            new Section("Outro", 2, "iv,V i"));
        // The hat rows below strike the first and third part of each beat and leave out the
        // second, which gives the long and short steps of the shuffle.
        var aKit = new Kit(pRng);
        var aBells = Bell(2.0, 1.0, 0.4);
        var aBass = Bass(Wave.Sine, 600, 0.5);
        var aLead = Lead(Wave.Triangle, 3200);
        var aPiano = EPiano(1.8, 1.0);
        var aPad = Pad(1000, 0.3, 0.5);
        // The thirds place melody notes on the same triplet grid as the drums: 2/3 + 1/3 + 1 + 2 =
        // 4. The 3.0 matters, since 2 / 3 in whole numbers is 0.
        var aShape = new MelodyShape { Rhythms = [[1.5, 0.5, 1, 1], [2, 1, 1], [2 / 3.0, 1 / 3.0, 1, 2], [3, 1]], Low = 64, High = 83 };
        var aSecond = new MelodyShape { Rhythms = [[1, 1, 2], [2 / 3.0, 4 / 3.0, 1, 1], [4]], Low = 67, High = 86, Leaps = 0.8 };
        (Func<double[]>, string, double)[] aGroove = [(aKit.Kick, "x.....x..x..", 0.5), (aKit.Rim, "...x.....x..", 0.3), (aKit.Hat, "x.xx.xx.xx.x", 0.16)];
        (Func<double[]>, string, double)[] aBig = [(aKit.Kick, "x.....x..x..", 0.55), (aKit.Snare, "...x.....x..", 0.3), (aKit.Hat, "x.xx.xx.xx.x", 0.16),
            (aKit.Shaker, "xxxxxxxxxxxx", 0.05)];
        (Func<double[]>, string, double)[] aFill = [(aKit.Kick, "x.....x.....", 0.5), (aKit.Snare, "...x..x.xxxX", 0.28)];

        var (aIntro, aA, aB, aBridge, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["Bridge"], aScore["A'"], aScore["Outro"]);
        aScore.Arpeggio(aIntro, aBells, "123456321654", 3, 64, 76, 0.2, 0.35);
        aScore.Chords(aIntro, aPad, 4, 52, 69, 0.35, 0.45);
        aScore.BassLine(aIntro, aBass, "R-----------|R-----F--A--", 28, 43, 0.25, 0.05);
        aScore.Drums(aIntro, [(aKit.Hat, "x.xx.xx.xx.x", 0.14)]);

        aScore.Arpeggio(aA, aBells, "1.3.2.4.3.2.", 3, 64, 76, 0.2, 0.35);
        aScore.BassLine(aA, aBass, "R-.F-.R-.A-.", 28, 43, 0.34, 0.05);
        aScore.Drums(aA, aGroove, aFill);
        var aTheme = Melody.Compose(aScore, aA, aShape, 71);
        aScore.Notes(aTheme, aLead, 0.32, 0.3);

        aScore.Chords(aB, aPiano, 4, 55, 71, 0.4, 0.3, "x..x.x...x.x");
        aScore.BassLine(aB, aBass, "R-.R-.F-.A-.", 28, 43, 0.34, 0.05);
        aScore.Drums(aB, aBig, aFill);
        // The bells take the melody in B, so their arpeggio pauses there and the electric piano
        // supplies the harmony with chords.
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 76), aBells, 0.3, 0.35);

        aScore.Chords(aBridge, aPad, 4, 52, 69, 0.45, 0.45);
        // The digits run to 9 although the voice count is 3, so the pattern climbs well beyond one
        // chord position. The range given here starts lower than in A, at 60.
        aScore.Arpeggio(aBridge, aBells, "123456789654", 3, 60, 72, 0.14, 0.45);
        aScore.BassLine(aBridge, aBass, "R-----F-----", 28, 43, 0.36, 0.05);
        aScore.Drums(aBridge, [(aKit.Rim, "...x.....x..", 0.22), (aKit.Shaker, "x.xx.xx.xx.x", 0.06)]);

        aScore.Arpeggio(aA2, aBells, "1.3.2.4.3.2.", 3, 64, 76, 0.16, 0.35);
        aScore.Chords(aA2, aPiano, 4, 55, 71, 0.28, 0.3, "x..x.x...x.x");
        aScore.BassLine(aA2, aBass, "R-.F-.R-.A-.", 28, 43, 0.34, 0.05);
        aScore.Drums(aA2, aBig, aFill);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.3);
        aScore.Notes(aReprise, aLead, 0.3, 0.3);
        // The bells shadow the lead an octave higher at a third of its gain, and at the same time
        // keep playing the arpeggio of this section.
        aScore.Notes(Melody.Transpose(aReprise, 12), aBells, 0.1, 0.4);

        LastChords(aScore, aOutro, aPad, 4, 52, 69, 0.45, 0.45);
        aScore.BassLine(aOutro, Dying(aBass, 0.8), "R-.F-.R-.A-.|R-----------", 28, 43, 0.43, 0.05);
        aScore.Drums(aOutro, [(aKit.Kick, "x.....x..x..|x...........", 0.5), (aKit.Rim, "...x.....x..|............", 0.3)]);
        aScore.Notes([Home(aScore, aOutro, 64, 83, 4)], Dying(aLead, 1.0), 0.3, 0.35);
        return aScore;
    }

    /// <summary>Level music, D minor at 128 bpm: a plucked sixteenth ostinato over four-on-the-floor, a breakdown, a square lead.</summary>
    private static Score GameMusic3(Rng pRng)
    {
        // The 36 bars make 144 beats, 67.5 seconds at 128 bpm. The theme appears in B for the
        // first time, so A is accompaniment only.
        var aScore = new Score(pRng, new Key(2, Key.Minor), 128, 4,
            new Section("Intro", 4, "i VII VI VII", 0.7),
            new Section("A", 8, "i VII VI VII i VII VI V", 0.9),
            new Section("B", 8, "VI VII i i iv VI VII V", 1.2),
            new Section("Breakdown", 4, "VI VI VII VII", 0.7),
            new Section("A'", 8, "i VII VI VII i VII VI V", 1.25),
            new Section("Outro", 4, "iv VII i i", 0.9));
        var aKit = new Kit(pRng);
        var aPluck = Pluck(pRng, 0.985, 0.55, 5000, 0.05);
        var aBass = Bass(Wave.Square, 500, 2.0);
        var aPad = Pad(1100, 0.1, 0.3);
        var aLead = Lead(Wave.Square, 2600);
        var aSwellPad = Pad(700, 1.5, 0.5);
        var aShape = new MelodyShape { Rhythms = [[0.5, 0.5, 0.5, 0.5, 1, 1], [0.75, 0.75, 0.5, 2], [1, 1, 1, 1], [3, 1]], Low = 69, High = 86, Leaps = 1.1 };
        var aSlow = new MelodyShape { Rhythms = [[2, 2], [4]], Low = 69, High = 84, Leaps = 0.6 };
        (Func<double[]>, string, double)[] aFloor = [(aKit.Kick, "x...x...x...x...", 0.5), (aKit.OpenHat, "..x...x...x...x.", 0.12), (aKit.Clap, "....x.......x...", 0.25)];
        (Func<double[]>, string, double)[] aFull = [(aKit.Kick, "x...x...x...x...", 0.5), (aKit.OpenHat, "..x...x...x...x.", 0.12), (aKit.Clap, "....x.......x...", 0.25),
            (aKit.Hat, "xxxxxxxxxxxxxxxx", 0.08)];
        (Func<double[]>, string, double)[] aFill = [(aKit.Kick, "x...x...x...x...", 0.5), (aKit.Clap, "....x...x.x.xxxx", 0.22)];

        var (aIntro, aA, aB, aDown, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["Breakdown"], aScore["A'"], aScore["Outro"]);
        // The four-step figure 1352 fits exactly into one beat of sixteenths, so it starts again
        // with every kick.
        aScore.Arpeggio(aIntro, aPluck, "1352135213521352", 3, 62, 74, 0.2, 0.2);
        aScore.Drums(aIntro, [(aKit.Kick, "x...x...x...x...", 0.55), (aKit.Hat, "..x...x...x...x.", 0.12)], aFill);

        aScore.Arpeggio(aA, aPluck, "1352135213521352", 3, 62, 74, 0.22, 0.2);
        aScore.Chords(aA, aPad, 3, 57, 70, 0.25, 0.3);
        // The bass strikes halfway between the kicks: they fall on characters 1, 5, 9 and 13 of
        // the bar, the bass on 3, 7, 11 and 15. Moving either pattern would make the two collide.
        aScore.BassLine(aA, aBass, "..R...R...R...R.", 26, 41, 0.32, 0.02, 0.8);
        aScore.Drums(aA, aFloor, aFill);

        Arrival(aScore, aKit, aB, 0.18);
        aScore.Arpeggio(aB, aPluck, "1352635213526352", 3, 62, 74, 0.18, 0.2);
        aScore.Chords(aB, aPad, 3, 57, 70, 0.25, 0.3);
        aScore.BassLine(aB, aBass, "R.RR..R.R.RR..RO", 26, 41, 0.32, 0.02, 0.8);
        aScore.Drums(aB, aFull, aFill);
        var aTheme = Melody.Compose(aScore, aB, aShape, 74);
        aScore.Notes(aTheme, aLead, 0.2, 0.25, 0.8);

        aScore.Chords(aDown, aSwellPad, 4, 55, 72, 0.55, 0.5);
        aScore.Notes(Melody.Compose(aScore, aDown, aSlow, 77), aLead, 0.16, 0.45);
        // The swell lasts two bars, 8 beats or 3.75 seconds, and starts 8 beats before the end of
        // the breakdown, so it peaks as A' begins. Its length and its start have to be changed
        // together.
        aScore.Place(Swell(pRng, aScore.Seconds(8)), aScore.BeatOfBar(aDown.EndBar) - 8, 0.2, 0.3);
        // The hats wait through three empty bars, then play eighths and sixteenths in the last one
        // to drive into A'.
        aScore.Drums(aDown, [(aKit.Hat, "................|................|................|x.x.x.x.xxxxxxxx", 0.14)]);

        // Only a crash is placed here, because the long swell above already leads in. Arrival
        // would lay its own short swell over it.
        aScore.Place(aKit.Crash(), aScore.BeatOfBar(aA2.StartBar), 0.22, 0.3);
        aScore.Arpeggio(aA2, aPluck, "1352635213526352", 3, 62, 74, 0.18, 0.2);
        aScore.Chords(aA2, aPad, 3, 57, 70, 0.25, 0.3);
        aScore.BassLine(aA2, aBass, "R.RR..R.R.RR..RO", 26, 41, 0.32, 0.02, 0.8);
        aScore.Drums(aA2, aFull, aFill);
        // This tune is composed anew over the chords of A', not reprised from B. The two share a
        // shape, and so their rhythms and range, but not their notes.
        aScore.Notes(Melody.Embellish(aScore, Melody.Compose(aScore, aA2, aShape, 77), 0.2), aLead, 0.2, 0.25, 0.8);

        aScore.Arpeggio(aOutro, aPluck, "1352135213521352|1352135213521352|1352135213521352|1...............", 3, 62, 74, 0.2, 0.2);
        LastChords(aScore, aOutro, aPad, 3, 57, 70, 0.3, 0.35);
        // The off-beat bass runs for three bars and lands on the first beat of the fourth,
        // together with the last kick, the last pluck and the crash.
        aScore.BassLine(aOutro, Dying(aBass, 1.0), "..R...R...R...R.|..R...R...R...R.|..R...R...R...R.|R...............", 26, 41, 0.32, 0.02, 0.8);
        aScore.Drums(aOutro, [(aKit.Kick, "x...x...x...x...|x...x...x...x...|x...x...x...x...|x...............", 0.55),
            (aKit.OpenHat, "..x...x...x...x.|..x...x...x...x.|..x...x...x...x.|................", 0.1)]);
        aScore.Place(aKit.Crash(), aScore.BeatOfBar(aOutro.EndBar - 1), 0.18, 0.3);
        return aScore;
    }

    /// <summary>Level music, E flat major at 96 bpm: a gentle pad, an FM bell melody, brushes and rim clicks, a walking bass.</summary>
    private static Score GameMusic4(Rng pRng)
    {
        // At 96 bpm a beat is 0.625 seconds, so the 28 bars of 4 beats take 70 seconds.
        var aScore = new Score(pRng, new Key(3, Key.Major), 96, 4,
            new Section("Intro", 2, "I IV", 0.9),
            new Section("A", 8, "I vi ii V I vi IV V"),
            new Section("B", 8, "IV V iii vi ii V I I", 1.2),
            new Section("A'", 8, "I vi ii V I vi IV V", 0.85),
            new Section("Outro", 2, "IV I", 0.8));
        // The drum sets below use the same three sounds. The second one differs by moving some
        // strokes off the beat, and no fill is passed with either.
        var aKit = new Kit(pRng);
        var aPad = Pad(1600, 0.3, 0.6);
        var aBell = Bell(1.0, 2.5, 0.8);
        var aBass = Upright(pRng);
        var aPiano = EPiano(1.2, 1.5);
        var aFlute = Flute(pRng);
        var aShape = new MelodyShape { Rhythms = [[1, 1, 0.5, 0.5, 1], [1.5, 0.5, 2], [1, 1, 1, 1], [3, 1]], Low = 67, High = 86 };
        var aSecond = new MelodyShape { Rhythms = [[2, 1, 1], [1, 0.5, 0.5, 2], [4]], Low = 70, High = 87, Leaps = 0.8 };
        (Func<double[]>, string, double)[] aBrushes = [(aKit.Brush, "x...x...x...x...", 0.22), (aKit.Rim, "....x.......x...", 0.28), (aKit.SoftKick, "x.......x.......", 0.4)];
        (Func<double[]>, string, double)[] aSwing = [(aKit.Brush, "x...x..xx...x..x", 0.22), (aKit.Rim, "....x.......x...", 0.28), (aKit.SoftKick, "x.....x.x.......", 0.45)];

        var (aIntro, aA, aB, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["A'"], aScore["Outro"]);
        aScore.Chords(aIntro, aPad, 4, 55, 72, 0.5, 0.4);
        aScore.Drums(aIntro, [(aKit.Brush, "x...x...x...x...", 0.2)]);

        aScore.Chords(aA, aPad, 4, 55, 72, 0.45, 0.4);
        aScore.BassLine(aA, aBass, "R.F.R.A.", 34, 48, 0.4, 0.1);
        aScore.Drums(aA, aBrushes);
        var aTheme = Melody.Compose(aScore, aA, aShape, 75);
        aScore.Notes(aTheme, aBell, 0.32, 0.4);

        aScore.Chords(aB, aPiano, 4, 55, 72, 0.5, 0.3, "x..x..x.");
        // The pad sinks to three voices between 51 and 65 at a lower gain, since the electric
        // piano now plays the chords above it.
        aScore.Chords(aB, aPad, 3, 51, 65, 0.25, 0.4);
        aScore.BassLine(aB, aBass, "R.T.F.A.", 34, 48, 0.4, 0.1);
        aScore.Drums(aB, aSwing);
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 79), aFlute, 0.32, 0.4);

        aScore.Chords(aA2, aPad, 4, 55, 72, 0.4, 0.4);
        aScore.Arpeggio(aA2, aPiano, "1.2.3.4.", 4, 60, 75, 0.14, 0.3);
        aScore.BassLine(aA2, aBass, "R.F.R.A.", 34, 48, 0.4, 0.1);
        aScore.Drums(aA2, aSwing);
        // The bell repeats the theme of A in varied form, and the flute's harmony is built from
        // that varied version, so both parts share the added notes.
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.3);
        aScore.Notes(aReprise, aBell, 0.3, 0.4);
        aScore.Notes(Melody.Harmony(aScore, aReprise, -2, aShape), aFlute, 0.16, 0.4);

        LastChords(aScore, aOutro, aPad, 4, 55, 72, 0.5, 0.45);
        aScore.BassLine(aOutro, Dying(aBass, 1.0), "R.F.R.A.|R-------", 34, 48, 0.4, 0.1);
        aScore.Drums(aOutro, [(aKit.Brush, "x...x...x...x...|x...............", 0.2)]);
        aScore.Notes([Home(aScore, aOutro, 67, 86, 4)], aBell, 0.32, 0.45);
        return aScore;
    }

    /// <summary>
    /// A gentle background for reading a dialogue, A flat major at 70 bpm: a harp rolling under a soft pad, a few calm
    /// phrases of clarinet, then flute and strings; no drums.
    /// </summary>
    private static Score Conversation(Rng pRng)
    {
        // At 70 bpm the 28 bars last 96 seconds, the longest track here. Without drums, the harp
        // patterns are what keeps the beat audible.
        var aScore = new Score(pRng, new Key(8, Key.Major), 70, 4,
            new Section("Intro", 2, "I IVadd9"),
            new Section("A", 8, "I V/3 vi iii IV I/3 ii7 V"),
            new Section("B", 8, "IV V iii vi ii7 V I IV"),
            new Section("A'", 8, "I V/3 vi iii IV I/3 ii7 V"),
            new Section("Outro", 2, "IV I"));
        var aHarp = Pluck(pRng, 0.997, 0.45, 4000, 0.6);
        var aPad = Pad(900, 1.2, 1.2);
        var aClarinet = Reed(1800);
        var aFlute = Flute(pRng);
        var aStrings = Strings(1700, 0.6);
        var aBass = Bass(Wave.Sine, 400, 0);
        // A negative length counts by its size when the bar is filled: 3 and 1 still make 4 beats.
        // The same holds for 2 and -2 in the shape below.
        var aShape = new MelodyShape { Rhythms = [[2, 1, 1], [3, -1], [1.5, 0.5, 2], [4]], Low = 63, High = 79, Leaps = 0.6 };
        var aSecond = new MelodyShape { Rhythms = [[1, 1, 2], [2, -2], [4]], Low = 68, High = 84, Leaps = 0.6 };

        var (aIntro, aA, aB, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["A'"], aScore["Outro"]);
        // The pad and the bass are the same from the intro to A', except that the bass plays twice
        // in a bar in B and once elsewhere.
        foreach (var aSection in new[] { aIntro, aA, aB, aA2 })
        {
            aScore.Chords(aSection, aPad, 4, 53, 70, 0.4, 0.6);
            aScore.BassLine(aSection, aBass, aSection == aB ? "R---F---" : "R-------", 32, 46, 0.29, 0.1);
        }
        aScore.Arpeggio(aIntro, aHarp, "12345678", 4, 56, 72, 0.2, 0.5, 2.0);
        aScore.Arpeggio(aA, aHarp, "1.3.5.4.", 4, 56, 72, 0.2, 0.5, 2.0);
        var aTheme = Melody.Compose(aScore, aA, aShape, 72);
        aScore.Notes(aTheme, aClarinet, 0.26, 0.45);

        aScore.Arpeggio(aB, aHarp, "1.2.3.4.|5.4.3.2.", 4, 56, 72, 0.18, 0.5, 2.0);
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 75), aFlute, 0.28, 0.5);

        aScore.Arpeggio(aA2, aHarp, "13243546", 4, 56, 72, 0.16, 0.5, 1.6);
        aScore.Chords(aA2, aStrings, 3, 56, 70, 0.18, 0.5);
        var aReprise = Melody.Reprise(aScore, aTheme, aA, aA2, aShape);
        // The strings take the theme an octave higher, which moves its range of 63 to 79 up to 75
        // to 91. The clarinet, which had the theme in A, now plays the harmony in the old
        // register.
        aScore.Notes(Melody.Transpose(aReprise, 12), aStrings, 0.2, 0.55);
        aScore.Notes(Melody.Harmony(aScore, aReprise, -2, aShape), aClarinet, 0.14, 0.45);

        LastChords(aScore, aOutro, aPad, 4, 53, 70, 0.4, 0.6);
        // The harp plays eighths through the first bar, stops halfway through the second and lets
        // its last note ring. No closing tonic is added, so the pad and the harp end the piece.
        aScore.Arpeggio(aOutro, aHarp, "12345678|1234----", 4, 56, 72, 0.18, 0.5, 2.5);
        aScore.BassLine(aOutro, Dying(aBass, 1.5), "R-------", 32, 46, 0.29, 0.1);
        return aScore;
    }

    /// <summary>Puzzle music for the board mini-games, B flat major at 108 bpm: marimba, pizzicato bass, clarinet, glockenspiel, light percussion.</summary>
    private static Score Jigsaw(Rng pRng)
    {
        // The 32 bars make 128 beats, about 71 seconds at 108 bpm. The chord pair "IV,V" shortens
        // the way home at the end of A, A' and the outro.
        var aScore = new Score(pRng, new Key(10, Key.Major), 108, 4,
            new Section("Intro", 2, "I IV"),
            new Section("A", 8, "I vi ii V I vi IV,V I"),
            new Section("B", 8, "IV iii ii I IV iii ii V", 1.2),
            new Section("Bridge", 4, "vi V IV V", 0.85),
            new Section("A'", 8, "I vi ii V I vi IV,V I", 1.1),
            new Section("Outro", 2, "IV,V I"));
        var aKit = new Kit(pRng);
        var aMarimba = Marimba(pRng, 0.45);
        var aPizz = Pluck(pRng, 0.99, 0.4, 1800, 0.05);
        var aClarinet = Reed(2200);
        var aGlock = Bell(3.5, 0.9, 0.5);
        var aShape = new MelodyShape { Rhythms = [[0.5, 0.5, 1, 0.5, 0.5, 1], [1, 1, 1.5, 0.5], [0.5, 0.5, 0.5, 0.5, 2], [3, 1]], Low = 65, High = 82 };
        var aSecond = new MelodyShape { Rhythms = [[1, 0.5, 0.5, 1, 1], [2, 2], [1.5, 0.5, 2], [4]], Low = 74, High = 91, Leaps = 1.1 };
        (Func<double[]>, string, double)[] aTick = [(aKit.Rim, "....x.......x...", 0.25), (aKit.Shaker, "x.x.x.x.x.x.x.x.", 0.06), (aKit.SoftKick, "x.......x.......", 0.35)];
        (Func<double[]>, string, double)[] aSkip = [(aKit.Rim, "....x..x....x...", 0.25), (aKit.Shaker, "xxxxxxxxxxxxxxxx", 0.05), (aKit.SoftKick, "x.....x.x.......", 0.4)];

        var (aIntro, aA, aB, aBridge, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["Bridge"], aScore["A'"], aScore["Outro"]);
        aScore.Arpeggio(aIntro, aMarimba, "1.3.2.4.", 4, 58, 74, 0.3, 0.25);
        aScore.Drums(aIntro, [(aKit.Shaker, "x.x.x.x.x.x.x.x.", 0.06)]);

        aScore.Arpeggio(aA, aMarimba, "1324.3.4", 4, 58, 74, 0.26, 0.25);
        aScore.BassLine(aA, aPizz, "R...F...", 34, 48, 0.4, 0.1);
        aScore.Drums(aA, aTick);
        var aTheme = Melody.Compose(aScore, aA, aShape, 70);
        aScore.Notes(aTheme, aClarinet, 0.3, 0.3, 0.8);

        // The marimba changes from arpeggio to short repeated chords, which frees the upper
        // register for the glockenspiel tune from 74 to 91.
        aScore.Chords(aB, aMarimba, 3, 62, 74, 0.35, 0.25, "x.xx.x.x");
        aScore.BassLine(aB, aPizz, "R.F.R.FA", 34, 48, 0.4, 0.1);
        aScore.Drums(aB, aSkip);
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 82), aGlock, 0.3, 0.35);

        // The clarinet, until now the melody voice, plays three-part chords here. The bridge has
        // no tune of its own, only the glockenspiel figure above it.
        aScore.Chords(aBridge, aClarinet, 3, 55, 67, 0.3, 0.35);
        aScore.Arpeggio(aBridge, aGlock, "1234|4321", 4, 70, 86, 0.12, 0.4);
        aScore.BassLine(aBridge, aPizz, "R-..F-..", 34, 48, 0.36, 0.1);
        aScore.Drums(aBridge, [(aKit.Shaker, "x.x.x.x.x.x.x.x.", 0.06)], [(aKit.Rim, "x.x.x.x.xxxxxxxx", 0.22)]);

        aScore.Arpeggio(aA2, aMarimba, "1324.3.4", 4, 58, 74, 0.22, 0.25);
        aScore.BassLine(aA2, aPizz, "R.F.R.FA", 34, 48, 0.4, 0.1);
        aScore.Drums(aA2, aSkip);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.3);
        // The marimba carries the theme an octave up, from 65 to 82 to 77 to 94, on top of its own
        // arpeggio below, which ends at 74.
        aScore.Notes(Melody.Transpose(aReprise, 12), aMarimba, 0.3, 0.25);
        aScore.Notes(Melody.Harmony(aScore, aReprise, -2, aShape), aClarinet, 0.2, 0.3, 0.8);

        aScore.Arpeggio(aOutro, aMarimba, "1324.3.4|1.......", 4, 58, 74, 0.26, 0.25);
        LastChords(aScore, aOutro, aClarinet, 3, 55, 67, 0.22, 0.35);
        aScore.BassLine(aOutro, aPizz, "R...F...|R.......", 34, 48, 0.4, 0.1);
        aScore.Drums(aOutro, [(aKit.Rim, "....x.......x...|x...............", 0.25)]);
        // The range is higher than that of either shape so that the tonic falls in the
        // glockenspiel's register: the middle of 77 and 94 is 85.5, and the nearest B flat is 82.
        // The range of the theme would have given 70.
        aScore.Notes([Home(aScore, aOutro, 77, 94, 2)], aGlock, 0.3, 0.4);
        return aScore;
    }

    /// <summary>Searching, B dorian at 92 bpm: a music-box melody, a soft low pulse, brushes, pizzicato and a hazy pad.</summary>
    private static Score HiddenObjects(Rng pRng)
    {
        // The dorian mode raises the sixth step of the minor scale, which makes the IV over G
        // sharp part of the scale. The b before a numeral in B marks a lowered step.
        var aScore = new Score(pRng, new Key(11, Key.Dorian), 92, 4,
            new Section("Intro", 2, "i IV"),
            new Section("A", 8, "i IV i IV VII IV i V", 0.8),
            new Section("B", 8, "bVI bVII i i bVI bVII V V", 1.2),
            new Section("A'", 8, "i IV i IV VII IV i V"),
            new Section("Outro", 2, "IV i", 0.9));
        var aKit = new Kit(pRng);
        var aBox = Bell(2.0, 0.8, 0.6);
        var aCelesta = Bell(4.0, 1.0, 0.45);
        var aPad = Pad(800, 0.8, 0.8);
        var aPulse = Bass(Wave.Sine, 400, 0.5);
        var aPizz = Pluck(pRng, 0.99, 0.45, 2500, 0.05);
        var aFlute = Flute(pRng);
        var aShape = new MelodyShape { Rhythms = [[0.5, 0.5, 0.5, 0.5, 2], [1, 1, 1, 1], [1.5, 0.5, 1, 1], [3, 1]], Low = 71, High = 88, Leaps = 0.9 };
        // The flute's range, 66 to 81, starts below that of the music box, so B sounds darker
        // although the section is marked stronger.
        var aSecond = new MelodyShape { Rhythms = [[3, 1], [2, 2], [4]], Low = 66, High = 81, Leaps = 0.7 };
        (Func<double[]>, string, double)[] aSearch = [(aKit.Brush, "x...x...x...x...", 0.18), (aKit.Shaker, "..x...x...x...x.", 0.06)];

        var (aIntro, aA, aB, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["A'"], aScore["Outro"]);
        aScore.Chords(aIntro, aPad, 4, 54, 71, 0.45, 0.5);
        aScore.BassLine(aIntro, aPulse, "R.R.R.R.", 35, 47, 0.29, 0.1, 0.6);

        aScore.Chords(aA, aPad, 4, 54, 71, 0.35, 0.5);
        aScore.BassLine(aA, aPulse, "R.R.R.RF", 35, 47, 0.32, 0.1, 0.6);
        // The pizzicato plays four notes in a bar, each on the off-beat, between the strokes of
        // the brush. In A' the pattern doubles to eight notes.
        aScore.Arpeggio(aA, aPizz, "..1...3...2...4.", 4, 59, 74, 0.2, 0.3);
        aScore.Drums(aA, aSearch);
        var aTheme = Melody.Compose(aScore, aA, aShape, 78);
        aScore.Notes(aTheme, aBox, 0.32, 0.5);

        aScore.Chords(aB, Strings(1500, 0.5), 4, 54, 71, 0.35, 0.5);
        aScore.BassLine(aB, aPulse, "R..RR..R", 35, 47, 0.32, 0.1, 0.6);
        aScore.Arpeggio(aB, aCelesta, "1.2.3.4.5.4.3.2.", 4, 71, 86, 0.1, 0.5);
        aScore.Drums(aB, [(aKit.Brush, "x.....x.x...x...", 0.18), (aKit.Rim, "....x.......x..x", 0.15)]);
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 73), aFlute, 0.3, 0.5);

        aScore.Chords(aA2, aPad, 4, 54, 71, 0.3, 0.5);
        aScore.BassLine(aA2, aPulse, "R.R.R.RF", 35, 47, 0.32, 0.1, 0.6);
        aScore.Arpeggio(aA2, aPizz, "1.3.2.4.1.3.2.4.", 4, 59, 74, 0.18, 0.3);
        aScore.Drums(aA2, aSearch);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.25);
        // The celesta takes over the theme and the music box drops to a harmony under it, so the
        // tune of A returns in another colour.
        aScore.Notes(aReprise, aCelesta, 0.3, 0.5);
        aScore.Notes(Melody.Harmony(aScore, aReprise, -5, aShape), aBox, 0.16, 0.5);

        LastChords(aScore, aOutro, aPad, 4, 54, 71, 0.45, 0.55);
        aScore.BassLine(aOutro, Dying(aPulse, 0.8), "R.R.R.R.|R-------", 35, 47, 0.29, 0.1, 0.6);
        aScore.Notes([Home(aScore, aOutro, 71, 88, 4)], aBox, 0.3, 0.5);
        return aScore;
    }

    /// <summary>
    /// The credits roll, A major at 96 bpm, warm and hopeful: piano, strings, bells and soft drums. It is the one track
    /// the game loops, so it has no ending: its last bars turn back to the first.
    /// </summary>
    private static Score Credits(Rng pRng)
    {
        var aScore = new Score(pRng, new Key(9, Key.Major), 96, 4,
            new Section("Intro", 2, "I IVmaj7", 0.8),
            new Section("A", 8, "I V/3 vi IV I V IV V", 0.75),
            new Section("B", 8, "IV V iii vi ii V I I/3", 1.2),
            new Section("A'", 8, "I V/3 vi IV I V IV V", 1.25),
            new Section("Turn", 2, "ii7 V7", 0.9));
        var aKit = new Kit(pRng);
        var aPiano = EPiano(1.3, 1.8);
        var aStrings = Strings(2000, 0.4);
        var aBells = Bell(3.0, 1.0, 0.7);
        var aBass = Bass(Wave.Triangle, 700, 0.5);
        var aLead = Flute(pRng);
        var aShape = new MelodyShape { Rhythms = [[1, 1, 1.5, 0.5], [2, 1, 1], [1, 0.5, 0.5, 1, 1], [3, 1]], Low = 68, High = 85, Leaps = 0.9 };
        var aSecond = new MelodyShape { Rhythms = [[2, 2], [1, 1, 2], [4]], Low = 73, High = 88, Leaps = 0.8 };
        (Func<double[]>, string, double)[] aSoft = [(aKit.SoftKick, "x.......x.......", 0.45), (aKit.Shaker, "..x...x...x...x.", 0.07), (aKit.Rim, "....x.......x...", 0.2)];
        (Func<double[]>, string, double)[] aMore = [(aKit.SoftKick, "x.....x.x.......", 0.5), (aKit.Hat, "x.x.x.x.x.x.x.x.", 0.1), (aKit.Snare, "....x.......x...", 0.18)];

        var (aIntro, aA, aB, aA2, aTurn) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["A'"], aScore["Turn"]);
        aScore.Arpeggio(aIntro, aPiano, "1.2.3.4.", 4, 57, 73, 0.25, 0.35);
        aScore.Chords(aIntro, aStrings, 3, 57, 72, 0.25, 0.5);

        aScore.Arpeggio(aA, aPiano, "1.3.2.4.", 4, 57, 73, 0.22, 0.35);
        aScore.BassLine(aA, aBass, "R---R-F-", 33, 47, 0.36, 0.05);
        aScore.Drums(aA, aSoft);
        var aTheme = Melody.Compose(aScore, aA, aShape, 76);
        aScore.Notes(aTheme, aLead, 0.32, 0.4);

        aScore.Chords(aB, aStrings, 4, 57, 74, 0.4, 0.5);
        aScore.Arpeggio(aB, aBells, "1.2.3.4.", 4, 69, 86, 0.1, 0.45);
        aScore.BassLine(aB, aBass, "R-.RF-.A", 33, 47, 0.36, 0.05);
        aScore.Drums(aB, aMore);
        // The piano, which plays arpeggios elsewhere, has the melody here, and the bells take over
        // the broken chords above it.
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 81), aPiano, 0.34, 0.35);

        Arrival(aScore, aKit, aA2, 0.18);
        aScore.Arpeggio(aA2, aPiano, "1.3.2.4.", 4, 57, 73, 0.2, 0.35);
        aScore.Chords(aA2, aStrings, 4, 57, 74, 0.28, 0.5);
        aScore.BassLine(aA2, aBass, "R-.RF-.A", 33, 47, 0.36, 0.05);
        aScore.Drums(aA2, aMore);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.3);
        aScore.Notes(aReprise, aLead, 0.3, 0.4);
        aScore.Notes(Melody.Transpose(aReprise, 12), aBells, 0.1, 0.45);

        // The turn keeps the strings, piano, bass and drums going at near their usual gains, so
        // the music does not sink before it returns to the intro.
        aScore.Chords(aTurn, aStrings, 4, 57, 74, 0.35, 0.5);
        aScore.Arpeggio(aTurn, aPiano, "1.2.3.4.", 4, 57, 73, 0.22, 0.35);
        aScore.BassLine(aTurn, aBass, "R---F---", 33, 47, 0.36, 0.05);
        aScore.Drums(aTurn, [(aKit.SoftKick, "x.......x.......", 0.45), (aKit.Shaker, "..x...x...x...x.", 0.07)], [(aKit.Snare, "....x...x.x.x.xx", 0.16)]);
        return aScore;
    }

    /// <summary>The final choice under a glowing light, E lydian at 60 bpm: a choir, a low organ, high bells and harp sweeps.</summary>
    private static Score GodRoom(Rng pRng)
    {
        // At 60 bpm a beat is one second, so the 16 bars of 4 beats last 64 seconds and the echo
        // of 0.75 beats below comes after 0.75 seconds.
        var aScore = new Score(pRng, new Key(4, Key.Lydian), 60, 4,
            new Section("Intro", 2, "I II", 0.85),
            new Section("A", 4, "I II vii I"),
            new Section("B", 4, "vi iii II V", 0.75),
            new Section("A'", 4, "I II vii I", 1.3),
            new Section("Outro", 2, "II I", 0.9));
        var aChoir = Choir(1.5);
        var aOrgan = Organ(0.3);
        var aBells = Echoed(Bell(3.5, 0.8, 1.2), aScore.Seconds(0.75), 0.4);
        var aHarp = Pluck(pRng, 0.997, 0.45, 5000, 0.8);
        var aVoice = Choir(0.3);
        var aShape = new MelodyShape { Rhythms = [[2, 2], [3, 1], [4]], Low = 68, High = 83, Leaps = 0.5 };

        var (aIntro, aA, aB, aA2, aOutro) = (aScore["Intro"], aScore["A"], aScore["B"], aScore["A'"], aScore["Outro"]);
        // The choir and the organ carry every section up to A'. The outro needs the choir through
        // LastChords and an organ that fades, so it stays outside the loop.
        foreach (var aSection in new[] { aIntro, aA, aB, aA2 })
        {
            aScore.Chords(aSection, aChoir, 4, 56, 73, aSection == aIntro ? 0.4 : 0.5, 0.7);
            aScore.BassLine(aSection, aOrgan, "R-------", 28, 43, 0.4, 0.4);
        }
        aScore.Arpeggio(aIntro, aBells, "1...2...3...4...", 4, 76, 91, 0.1, 0.7);
        // Eight notes in the first half of the bar and rests in the second: each step is a quarter
        // of a beat, so the sweep takes 2 seconds and then rings for the rest of the bar.
        aScore.Arpeggio(aA, aHarp, "12345678........", 4, 56, 76, 0.14, 0.6, 3.0);
        aScore.Notes(Melody.Compose(aScore, aA, aShape, 76), aVoice, 0.3, 0.7);
        aScore.Arpeggio(aB, aBells, "1...3...2...4...", 4, 76, 91, 0.1, 0.7);
        aScore.Chords(aB, aOrgan, 3, 52, 64, 0.25, 0.5);
        aScore.Arpeggio(aA2, aHarp, "12345678.......|87654321........", 4, 56, 76, 0.14, 0.6, 3.0);
        aScore.Arpeggio(aA2, aBells, "1.......3.......", 4, 76, 91, 0.08, 0.7);
        // The second vocal line is composed again from the same shape, with the given note moved
        // from 76 to 80. It is not a reprise of the line in A, though the chords are the same.
        aScore.Notes(Melody.Compose(aScore, aA2, aShape, 80), aVoice, 0.28, 0.7);

        LastChords(aScore, aOutro, aChoir, 4, 56, 73, 0.5, 0.7);
        aScore.BassLine(aOutro, Dying(aOrgan, 2.0), "R-------", 28, 43, 0.4, 0.4);
        aScore.Arpeggio(aOutro, aHarp, "12345678........", 4, 56, 76, 0.14, 0.6, 3.0);
        return aScore;
    }

    /// <summary>
    /// A festival with fireworks, G major in 6/8 at a quick lilt: fiddle-like strings, flute, accordion, strummed chords,
    /// a frame drum and tambourine.
    /// </summary>
    private static Score Festival(Rng pRng)
    {
        // The tempo counts eighth notes, six to a bar: 264 in a minute make 88 of the lilting half
        // bars. The 48 bars hold 288 beats, about 65 seconds.
        var aScore = new Score(pRng, new Key(7, Key.Major), 264, 6,
            new Section("Intro", 4, "I V I V", 0.8),
            new Section("A", 8, "I I IV V I I IV,V I"),
            new Section("B", 8, "vi vi IV IV I I V V", 0.85),
            new Section("A'", 8, "I I IV V I I IV,V I", 1.15),
            new Section("Bridge", 8, "IV V iii vi ii V I V", 0.8),
            new Section("A''", 8, "I I IV V I I IV,V I", 1.3),
            new Section("Outro", 4, "IV V I I", 1.1));
        var aKit = new Kit(pRng);
        var aFiddle = Strings(3200, 0.03);
        var aFlute = Flute(pRng);
        var aAccordion = Reed(2800, 0.2);
        var aGuitar = Pluck(pRng, 0.994, 0.55, 5000, 0.1);
        var aBass = Upright(pRng);
        var aDrum = Tom(pRng);
        // The rhythms add up to 6 because a beat is an eighth note here, so a length of 3 is half
        // a bar.
        var aShape = new MelodyShape { Rhythms = [[1, 1, 1, 1, 1, 1], [2, 1, 2, 1], [1, 1, 1, 3], [3, 3]], Low = 67, High = 86, Leaps = 0.9 };
        var aSecond = new MelodyShape { Rhythms = [[3, 2, 1], [2, 1, 1, 1, 1], [6]], Low = 71, High = 88, Leaps = 0.8 };

        var aSections = aScore.Sections;
        // The sections are taken by position, not by name, so inserting or moving one in the score
        // shifts all the names after it and this line has to follow.
        var (aIntro, aA, aB, aA2, aBridge, aA3, aOutro) = (aSections[0], aSections[1], aSections[2], aSections[3], aSections[4], aSections[5], aSections[6]);
        // Every section but the last gets the full accompaniment. The outro must stay last for
        // this to hold.
        foreach (var aSection in aSections.Take(aSections.Count - 1))
        {
            aScore.BassLine(aSection, aBass, "R..F..", 31, 45, 0.4, 0.1);
            aScore.Chords(aSection, aGuitar, 4, 55, 71, aSection == aIntro ? 0.4 : 0.32, 0.25, "x.xx.x");
            // The frame drum is played as an instrument through BassLine, not as a row of Drums,
            // so its notes follow the chords within 40 to 52.
            aScore.BassLine(aSection, aDrum, "R..R.R", 40, 52, aSection == aIntro ? 0.25 : 0.35, 0.15);
            if (aSection != aIntro) aScore.Drums(aSection, [(aKit.Tambourine, "...x..", 0.12)]);
        }
        var aTheme = Melody.Compose(aScore, aA, aShape, 74);
        aScore.Notes(aTheme, aFiddle, 0.34, 0.3, 0.85);
        aScore.Notes(Melody.Compose(aScore, aB, aSecond, 79), aFlute, 0.34, 0.35);
        Arrival(aScore, aKit, aA2, 0.18);
        var aReprise = Melody.Embellish(aScore, Melody.Reprise(aScore, aTheme, aA, aA2, aShape), 0.2);
        aScore.Notes(aReprise, aAccordion, 0.3, 0.3);
        aScore.Notes(Melody.Transpose(aReprise, 12), aFlute, 0.16, 0.35);
        aScore.Chords(aBridge, aAccordion, 3, 55, 67, 0.22, 0.3, "x--x--");
        aScore.Notes(Melody.Compose(aScore, aBridge, aSecond, 76), aFiddle, 0.32, 0.3, 0.9);
        Arrival(aScore, aKit, aA3, 0.2);
        // The second reprise starts again from the plain theme of A, not from the embellished one,
        // so the tune comes back in its first form before the end.
        var aLast = Melody.Reprise(aScore, aTheme, aA, aA3, aShape);
        aScore.Notes(aLast, aFiddle, 0.3, 0.3, 0.85);
        aScore.Notes(Melody.Harmony(aScore, aLast, -2, aShape), aAccordion, 0.2, 0.3);
        aScore.Notes(Melody.Transpose(aLast, 12), aFlute, 0.14, 0.35);

        LastChords(aScore, aOutro, aAccordion, 3, 55, 67, 0.3, 0.3);
        // Two strummed bars, one stroke on the third and an empty fourth. The bass does the same,
        // while the drum plays on to a last stroke on the first beat of the fourth bar.
        aScore.Chords(aOutro, aGuitar, 4, 55, 71, 0.35, 0.25, "x.xx.x|x.xx.x|x.....|......");
        aScore.BassLine(aOutro, aBass, "R..F..|R..F..|R.....|......", 31, 45, 0.4, 0.1);
        aScore.BassLine(aOutro, aDrum, "R..R.R|R..R.R|R.RRRR|R.....", 40, 52, 0.35, 0.15);
        // The crash falls on the third bar, where the harmony reaches I, and not on the last bar
        // as in the level music.
        aScore.Place(aKit.Crash(), aScore.BeatOfBar(aOutro.EndBar - 2), 0.2, 0.3);
        // The fiddle holds G, the tonic, from that crash for 12 beats, exactly the two bars left,
        // and dies away over them.
        aScore.Notes([new NoteEvent(aScore.BeatOfBar(aOutro.EndBar - 2), 79, 12)], Dying(aFiddle, 1.2), 0.3, 0.3);
        return aScore;
    }
}
