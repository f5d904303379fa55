/*
 * Synthesises game effects as mono buffers at 48 kHz and lists them in one table of id, group and
 * recipe. A recipe receives a random source and builds layers by running oscillators, bells,
 * plucks or noise through filters and envelopes, mixing them at chosen times and normalising the
 * result with Finish. Envelopes, Gain, Tremolo and Drive change the buffer they are given, while
 * Filter, Reverb, Echo and Fit return a new one. Mix does either, depending on whether the target
 * must grow, so its result has to be kept. Random draws come in sequence from the Rng, so adding,
 * removing or reordering one changes everything drawn after it.
 */
using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>The sound effects and interface sounds, one recipe per sound id.</summary>
public static class Effects
{
    /// <summary>Every effect: sound id, audio group, recipe.</summary>
    public static IReadOnlyList<(string Id, string Group, Func<Rng, double[]> Make)> All { get; } =
    [
        // Interface.
        ("ui_button_click_small", "UI", ButtonClickSmall),
        ("ui_button_click_big", "UI", ButtonClickBig),
        ("ui_check_box_click", "UI", CheckBoxClick),
        ("ui_sfx_vol_test", "UI", VolumeTest),

        // Dialogs, level flow, achievements.
        ("sfx_dialog_appears_whoosh", "Sfx", r => Whoosh(r, 350, 3200, 0.36, pRising: true, pQ: 0.7)),
        ("sfx_dialog_disappears_whoosh", "Sfx", r => Whoosh(r, 3200, 300, 0.34, pRising: false, pQ: 0.7)),
        ("sfx_achievement_appears", "Sfx", AchievementAppears),
        ("sfx_level_start", "Sfx", LevelStart),
        ("sfx_LevelComplete", "Sfx", LevelComplete),
        ("sfx_game_over", "Sfx", GameOver),
        ("sfx_board_slidein", "Sfx", r => BoardSlide(r, pIn: true)),
        ("sfx_board_slideout", "Sfx", r => BoardSlide(r, pIn: false)),

        // Matches and chains.
        ("sfx_combine1", "Sfx", r => Combine(r, 84, 91, Wave.Sine, 1)),
        ("sfx_combine2", "Sfx", r => Combine(r, 86, 93, Wave.Triangle, 2)),
        ("sfx_combine3", "Sfx", r => Combine(r, 88, 95, Wave.Sine, 3)),
        ("sfx_combine_anystone", "Sfx", CombineAnyStone),
        ("sfx_combine_chain1", "Sfx", r => Chain(r, [79, 84], 0.09, 0.0)),
        ("sfx_combine_chain2", "Sfx", r => Chain(r, [81, 84, 88], 0.08, 0.15)),
        ("sfx_combine_chain3", "Sfx", r => Chain(r, [84, 88, 91, 96], 0.065, 0.3)),
        ("sfx_max_chain", "Sfx", MaxChain),
        ("sfx_combine_all", "Sfx", CombineAll),

        // Special runes.
        ("sfx_bomb", "Sfx", r => Explosion(r, 0.9, 95, 3200, 0.0)),
        ("sfx_bomb_big", "Sfx", BombBig),
        ("sfx_colour_destroyer", "Sfx", ColourDestroyer),
        ("sfx_whoosh_rowcol_destroyer2", "Sfx", RowColWhoosh),
        ("sfx_fireworks_explo_1", "Sfx", FireworksCrackle),
        ("sfx_fireworks_explo_2", "Sfx", FireworksWhistle),

        // Squares.
        ("sfx_square_flipped_destroyer", "Sfx", StoneCrack),
        ("sfx_stone_unchained", "Sfx", ChainRattle),
        ("sfx_magic_dust", "Sfx", MagicDust),
        ("sfx_whoosh_small", "Sfx", r => Whoosh(r, 900, 5200, 0.22, pRising: true, pQ: 0.55)),
        ("sfx_unlock_tile", "Sfx", UnlockTile),
        ("sfx_magic_happens", "Sfx", MagicHappens),
        ("sfx_firebreath", "Sfx", FireBreath),
        ("sfx_spearthrower_triggered", "Sfx", SpearThrowerTriggered),
        ("sfx_spear_launch", "Sfx", SpearLaunch),

        // Powers.
        ("sfx_activate_trident", "Sfx", ActivateTrident),
        ("sfx_trident_charged", "Sfx", TridentCharged),
        ("sfx_trident_destroys_stone", "Sfx", TridentDestroysStone),
        ("sfx_shuffle_clicked", "Sfx", ShuffleClicked),
        ("sfx_shuffle_charged", "Sfx", ShuffleCharged),
        ("sfx_shuffle_used", "Sfx", ShuffleUsed),

        // Runes on the board.
        ("sfx_gem_clicked", "Sfx", GemClicked),
        ("sfx_swap_failed", "Sfx", SwapFailed),
        ("sfx_shine_swoosh", "Sfx", ShineSwoosh),

        // Mini-games.
        ("sfx_ObjectPickup", "Sfx", ObjectPickup),
        ("sfx_swap_hint", "Sfx", SwapHint),
        ("sfx_cannot_do", "Sfx", CannotDo),
        ("sfx_jigsaw_drop", "Sfx", JigsawDrop),
        ("sfx_jigsaw_placesuccess", "Sfx", JigsawPlaceSuccess),
        ("sfx_jigsaw_click", "Sfx", JigsawClick),
        ("sfx_jigsaw_grab", "Sfx", JigsawGrab),
        ("sfx_slider_move_failed", "Sfx", SliderMoveFailed),
        ("sfx_simplepipe_pick", "Sfx", r => PipeClank(r, 520, 0.26, pUp: true)),
        ("sfx_simplepipe_place", "Sfx", PipePlace),

        // Level-end dialogs and the story.
        ("sfx_level_stats_fadein", "Sfx", LevelStatsFadeIn),
        ("sfx_level_stats_fadeout", "Sfx", LevelStatsFadeOut),
        ("sfx_star_appears", "Sfx", StarAppears),
        ("sfx_score_scroll", "Sfx", ScoreScroll),
        ("sfx_typewriter_keypress", "Sfx", TypewriterKeypress),
        ("sfx_thud_low_01", "Sfx", ThudLow),
        ("sfx_magic_01", "Sfx", Magic),
        ("sfx_footsteps_ground", "Sfx", StoryEffects.FootstepsGround),
        ("sfx_fireworks_launch", "Sfx", StoryEffects.FireworksLaunch),

        // The hidden-object win dialog's door panel.
        ("sfx_fill_bar", "Sfx", HiddenObjectEffects.FillBar),
        ("sfx_magical_hit", "Sfx", HiddenObjectEffects.MagicalHit),
        ("sfx_door_opens", "Sfx", HiddenObjectEffects.DoorOpens),

        // The story screens.
        ("sfx_menu_bar_slides_in", "Sfx", MetaEffects.MenuBarSlidesIn),
        ("sfx_MagicBuildingRepair", "Sfx", MetaEffects.MagicBuildingRepair),
        ("sfx_village_earthquake", "Sfx", MetaEffects.VillageEarthquake),
        ("ui_dialog_advance", "UI", MetaEffects.DialogAdvance),

        // The tutorial balloons.
        ("sfx_help_balloon_popup", "Sfx", TutorialEffects.HelpBalloonPopup),

        // Voiced jingles of a won and a lost level (the mini-games scene).
        ("voice_level_complete", "Voice", SungJingles.LevelComplete),
        ("voice_game_over", "Voice", SungJingles.GameOver),
    ];

    /// <summary>The effects played looped: each is made to wrap from its end to its start without a seam, and is encoded as music loops are.</summary>
    public static IReadOnlySet<string> Looped { get; } = new HashSet<string>(StringComparer.Ordinal) { "sfx_score_scroll" };

    // ---------------------------------------------------------------- shared shapes

    /// <summary>Band-passed noise whose centre sweeps, loudest near the end when rising and near the start when falling.</summary>
    private static double[] Whoosh(Rng pRng, double pFrom, double pTo, double pSeconds, bool pRising, double pQ = 0.45)
    {
        // The noise and both curves below share pSeconds, so the sweep arrives at pTo just as the
        // loudness reaches zero.
        var aNoise = Noise(pRng, pSeconds);
        // The sweep is exponential, so equal times cover equal musical intervals: from 350 to 3200
        // Hz the centre is near 1058 Hz halfway through. pQ is passed as the filter's resonance,
        // and a higher value narrows the band and makes the pitch of the sweep clearer.
        var aOut = Filter(aNoise, FilterKind.Band, ExpSweep(pFrom, pTo, pSeconds), pQ);
        // As a fraction of the length: a rising whoosh of 0.36 s peaks at 0.252 s, a falling one
        // of 0.34 s at 0.085 s.
        var aPeak = pRising ? 0.7 : 0.25;
        // Shape works in place, so its return value can be dropped. The arguments to Points are
        // time and value pairs in rising time order.
        Shape(aOut, Points(0, 0, pSeconds * aPeak, 1, pSeconds, 0));
        return Finish(aOut, 0.75);
    }

    /// <summary>A low sine thump whose pitch falls: the body of hits and explosions.</summary>
    private static double[] Thump(double pFrom, double pTo, double pSeconds, double pDecay)
    {
        // The pitch arrives at pTo after 60% of the length and stays there, because ExpSweep
        // clamps its time. pDecay is a time constant, not a duration: with 0.25 s and a decay of
        // 0.07 the level is down to about 3% at the end, so a much longer decay would be cut off
        // audibly.
        return Perc(Osc(Wave.Sine, ExpSweep(pFrom, pTo, pSeconds * 0.6), pSeconds), 0.003, pDecay);
    }

    /// <summary>A bell-like note: sine (or another wave) with a bright FM attack.</summary>
    private static double[] Bell(double pNote, double pSeconds, double pDecay, double pRatio = 2.0, double pIndex = 1.5)
    {
        // FmBell lets the modulation fade twice as fast as the loudness, which makes the strike
        // bright and the ring pure. With an index of 1.2 and a decay of 0.25 the index is about
        // 0.44 after 0.125 s. Whole-number ratios keep the overtones at multiples of the pitch;
        // others sound more metallic.
        return FmBell(Midi(pNote), pRatio, pIndex, pDecay, pSeconds);
    }

    /// <summary>
    /// The plain counterpart of Bell: one steady wave with a chosen attack. pNote is a MIDI number,
    /// where 69 is 440 Hz and 12 steps make an octave; pDecay is the time constant after the
    /// attack.
    /// </summary>
    private static double[] Note(Wave pWave, double pNote, double pSeconds, double pAttack, double pDecay)
    {
        return Perc(Tone(pWave, Midi(pNote), pSeconds), pAttack, pDecay);
    }

    /// <summary>Short random high grains: sparkle.</summary>
    private static double[] Sparkle(Rng pRng, double pSeconds, int pGrains, double pLowNote, double pHighNote, double pGrainSeconds = 0.08)
    {
        // Starts as silence of full length, so the result has the requested duration even if the
        // last grain ends early or there are no grains.
        var aOut = new double[Samples(pSeconds)];
        for (var i = 0; i < pGrains; i++)
        {
            // Leaves room for a whole grain before the end. pSeconds must be longer than
            // pGrainSeconds, or the start could turn negative and Mix would index before the
            // buffer.
            var aAt = pRng.Range(0, pSeconds - pGrainSeconds);
            // The note is fractional, so grains fall between the semitones and form no scale.
            var aNote = pRng.Range(pLowNote, pHighNote);
            // The decay scales with the grain: a grain of 0.05 s gets a time constant of 15 ms and
            // has nearly died away when it ends.
            var aGrain = Perc(Tone(Wave.Sine, Midi(aNote), pGrainSeconds), 0.002, pGrainSeconds * 0.3);
            // The loudness is the third draw of each grain, after start and note. Swapping these
            // draws would change the sparkle for the same seed.
            aOut = Mix(aOut, aGrain, pRng.Range(0.4, 1.0), aAt);
        }
        // Start and grain length are rounded to samples separately, which can push the last grain
        // one sample past the end; Fit restores the exact length.
        return Fit(aOut, pSeconds);
    }

    // ---------------------------------------------------------------- interface

    private static double[] ButtonClickSmall(Rng pRng)
    {
        // The glide ends at 30 ms, but with a 12 ms decay the level is then already about 9%, so
        // what is heard is mostly the falling part.
        var aTone = Perc(Osc(Wave.Sine, ExpSweep(2600, 1700, 0.03), 0.06), 0.001, 0.012);
        // An attack of 0.5 ms is 24 samples: short enough to sound like a contact, yet not a jump
        // from silence.
        var aTick = Perc(Filter(Noise(pRng, 0.06), FilterKind.High, 3500), 0.0005, 0.004);
        return Finish(Add(aTone, Gain(aTick, 0.5)), 0.7);
    }

    private static double[] ButtonClickBig(Rng pRng)
    {
        // The lower pitch, the triangle's overtones and a decay about three times that of the
        // small button give this click its weight.
        var aBody = Perc(Osc(Wave.Triangle, ExpSweep(720, 420, 0.05), 0.14), 0.002, 0.035);
        var aTick = Perc(Filter(Noise(pRng, 0.14), FilterKind.Band, 2200, 0.5), 0.001, 0.01);
        // 1440 Hz is an octave above the body's starting 720 Hz, so the two fuse. It has the
        // longest decay of the three layers and is what lingers.
        var aRing = Perc(Tone(Wave.Sine, 1440, 0.14), 0.002, 0.05);
        return Finish(Add(aBody, Gain(aTick, 0.7), Gain(aRing, 0.25)), 0.8);
    }

    private static double[] CheckBoxClick(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aFreqs = [3000, 3900];
        for (var i = 0; i < 2; i++)
        {
            var aTick = Perc(Tone(Wave.Square, aFreqs[i], 0.03), 0.0005, 0.005);
            // Both ticks have their third harmonics, at 9000 and 11700 Hz, above this cutoff,
            // which rounds off the square wave's edge.
            aTick = Filter(aTick, FilterKind.Low, 6000);
            // Each tick lasts 30 ms and the second begins at 35 ms, so a 5 ms gap keeps them
            // apart. Mix grows the empty buffer to 65 ms, and Fit then pads it to 90 ms.
            aOut = Mix(aOut, aTick, 1.0, i * 0.035);
        }
        return Finish(Fit(aOut, 0.09), 0.6);
    }

    private static double[] VolumeTest(Rng pRng)
    {
        var aHigh = Bell(88, 0.55, 0.25, 3.0, 1.2);
        var aLow = Bell(84, 0.45, 0.25, 3.0, 1.2);
        // The lower bell enters at 0.16 s and ends at 0.61 s, so Mix returns a longer copy of the
        // 0.55 s buffer. The higher bell still rings beneath it.
        return Finish(Mix(aHigh, aLow, 1.0, 0.16), 0.8);
    }

    // ---------------------------------------------------------------- dialogs and level flow

    private static double[] AchievementAppears(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aNotes = [84, 88, 91, 96, 100];
        // Five bells climb a major arpeggio 70 ms apart. Each rings for 0.9 s, so they pile up
        // into a chord; the last starts at 0.28 s.
        for (var i = 0; i < aNotes.Length; i++) aOut = Mix(aOut, Bell(aNotes[i], 0.9, 0.35, 2.0, 2.0), 0.7, i * 0.07);
        aOut = Mix(aOut, Gain(Sparkle(pRng, 1.1, 24, 96, 108, 0.05), 0.35), 1.0, 0.1);
        // The order matters: Reverb adds 0.5 s for its tail, TrimTail removes the inaudible part,
        // and Finish comes last so that its fade-out lies on the end that is kept. Trimming after
        // Finish could cut that fade off and leave a click.
        return Finish(TrimTail(Reverb(aOut, 0.35, 0.78, 0.5)), 0.85);
    }

    private static double[] LevelStart(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aNotes = [67, 72, 76];
        for (var i = 0; i < aNotes.Length; i++)
        {
            // Each note is shortened by as much as it is delayed: 0.9, 0.78 and 0.66 s, starting
            // at 0, 0.12 and 0.24 s. All three therefore end together at 0.9 s.
            var aSeconds = 0.9 - i * 0.12;
            // The second saw is 0.4% sharp, which makes the pair beat slowly, about 1.6 times a
            // second at note 67, and sound like more than one player.
            var aHorn = Add(Tone(Wave.Saw, Midi(aNotes[i]), aSeconds), Gain(Tone(Wave.Saw, Midi(aNotes[i]) * 1.004, aSeconds), 0.7));
            // The cutoff opens within 0.12 s and then closes slowly, as a brass note brightens
            // when blown and darkens as it fades.
            aHorn = Filter(aHorn, FilterKind.Low, Points(0, 400, 0.12, 2600, aSeconds, 900), 0.3);
            // Adsr counts the release back from the end of the buffer, so the shared end above
            // also makes the three notes let go together.
            aOut = Mix(aOut, Adsr(aHorn, 0.03, 0.15, 0.6, 0.25), 0.6, i * 0.12);
        }
        return Finish(Reverb(aOut, 0.25, 0.7, 0.3), 0.8);
    }

    private static double[] LevelComplete(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aRun = [72, 76, 79];
        for (var i = 0; i < aRun.Length; i++)
        {
            var aNote = Add(Tone(Wave.Square, Midi(aRun[i]), 0.2), Tone(Wave.Triangle, Midi(aRun[i] - 12), 0.2));
            aNote = Filter(aNote, FilterKind.Low, 3000, 0.2);
            // Notes last 0.2 s but start 0.15 s apart. The 0.05 s release thus begins just as the
            // next note enters, which joins the run without a gap.
            aOut = Mix(aOut, Adsr(aNote, 0.01, 0.05, 0.7, 0.05), 0.5, i * 0.15);
        }
        double[] aChord = [72, 76, 79, 84];
        foreach (var aPitch in aChord)
        {
            // The vibrato of 0.6% is about a tenth of a semitone either way, at 5.5 Hz.
            var aTone = Osc(Wave.Saw, Const(Midi(aPitch)), 1.5, 5.5, 0.006);
            aTone = Filter(aTone, FilterKind.Low, Points(0, 800, 0.2, 3500, 1.5, 1200), 0.25);
            // The chord falls on 0.45 s, which is where a fourth note of the run would come (3
            // times 0.15). Changing the run's step means moving this time and that of the thump
            // below. The low gain leaves headroom for four saws at once.
            aOut = Mix(aOut, Adsr(aTone, 0.02, 0.3, 0.7, 0.6), 0.3, 0.45);
        }
        aOut = Mix(aOut, Gain(Thump(160, 70, 0.5, 0.12), 0.6), 1.0, 0.45);
        return Finish(Reverb(aOut, 0.3, 0.8, 0.4), 0.85);
    }

    private static double[] GameOver(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aNotes = [67, 63, 60];
        for (var i = 0; i < aNotes.Length; i++)
        {
            // The last note is held for 1.3 s. The others last 0.45 s and start 0.42 s apart, so
            // they overlap by 30 ms.
            var aSeconds = i == aNotes.Length - 1 ? 1.3 : 0.45;
            // Each note sags by 0.6 of a semitone over its length; Midi accepts fractional notes.
            var aTone = Osc(Wave.Triangle, ExpSweep(Midi(aNotes[i]), Midi(aNotes[i] - 0.6), aSeconds), aSeconds, 4.0, 0.01);
            // The release takes 60% of each note. For a 0.45 s note it begins at 0.18 s, before
            // the decay ends at 0.22 s; Adsr multiplies the two, so the curve stays continuous.
            aTone = Adsr(aTone, 0.02, 0.2, 0.6, aSeconds * 0.6);
            aOut = Mix(aOut, aTone, 0.8, i * 0.42);
        }
        // Two low saws a fifth apart, the upper one slightly flat so that the drone moves instead
        // of standing still.
        var aDrone = Adsr(Filter(Add(Tone(Wave.Saw, Midi(36), 1.5), Tone(Wave.Saw, Midi(43) * 0.997, 1.5)), FilterKind.Low, 350), 0.3, 0.2, 0.8, 0.8);
        // 0.84 s is the start of the third note (2 times 0.42). The drone lasts until 2.34 s and
        // outlives that note by 0.2 s.
        aOut = Mix(aOut, aDrone, 0.35, 0.84);
        return Finish(Reverb(aOut, 0.3, 0.75, 0.4), 0.8);
    }

    private static double[] BoardSlide(Rng pRng, bool pIn)
    {
        const double aSeconds = 0.6;
        var aNoise = Noise(pRng, aSeconds);
        // The direction is carried by the cutoff: opening as the board comes in, closing as it
        // leaves. The loudness curve below matches it, with a late peak at 0.45 s or an early one
        // at 0.08 s.
        var aSweep = pIn ? ExpSweep(180, 1400, aSeconds) : ExpSweep(1400, 160, aSeconds);
        var aWind = Filter(aNoise, FilterKind.Low, aSweep, 0.5);
        Shape(aWind, pIn ? Points(0, 0, 0.45, 1, 0.6, 0) : Points(0, 0, 0.08, 1, 0.6, 0));
        // At 180 changes a second each random value is held for 266 samples. The low-pass then
        // smooths the steps, leaving an uneven low rumble.
        var aRumble = Filter(HeldNoise(pRng, aSeconds, 180), FilterKind.Low, 120);
        Shape(aRumble, Points(0, 0, 0.2, 1, 0.6, 0));
        var aOut = Add(aWind, Gain(aRumble, 0.8));
        // Sliding in ends on a soft landing; sliding out starts with a push.
        aOut = Mix(aOut, Gain(Thump(110, 55, 0.25, 0.07), 0.9), 1.0, pIn ? 0.42 : 0.0);
        // The landing thump starts at 0.42 s and lasts 0.25 s, so the buffer for sliding in is
        // 0.67 s long, while the one for sliding out stays at 0.6 s.
        return Finish(aOut, 0.75);
    }

    // ---------------------------------------------------------------- matches

    private static double[] Combine(Rng pRng, double pLow, double pHigh, Wave pWave, int pVariant)
    {
        // Variant 1 is a mild bell, variant 2 a plain note in the given wave, and variant 3 a
        // brighter bell whose ratio of 3.5 adds a metallic edge.
        var aFirst = pVariant == 2
            ? Note(pWave, pLow, 0.5, 0.002, 0.12)
            : Bell(pLow, 0.5, 0.16, pVariant == 1 ? 2.0 : 3.5, pVariant == 1 ? 0.8 : 1.8);
        var aSecond = pVariant == 3
            ? Bell(pHigh, 0.45, 0.12, 1.5, 2.5)
            : Note(pVariant == 1 ? Wave.Sine : Wave.Triangle, pHigh, 0.45, 0.002, 0.1);
        // The second voice follows after 40, 80 or 120 ms for variants 1, 2 and 3, so higher
        // variants sound more like two separate notes.
        var aOut = Mix(aFirst, aSecond, 0.8, 0.04 * pVariant);
        var aTick = Perc(Filter(Noise(pRng, 0.02), FilterKind.High, 4000), 0.0005, 0.004);
        // With no time given, Mix starts at zero, so the tick marks the onset of the first voice.
        aOut = Mix(aOut, aTick, 0.3);
        return Finish(TrimTail(aOut), 0.75);
    }

    private static double[] CombineAnyStone(Rng pRng)
    {
        const double aSeconds = 0.65;
        // The pitch climbs two octaves in 0.45 s and then holds the top note for the remaining 0.2
        // s.
        var aGliss = Osc(Wave.Sine, ExpSweep(Midi(72), Midi(96), 0.45), aSeconds, 9, 0.015);
        aGliss = Adsr(aGliss, 0.02, 0.2, 0.7, 0.25);
        // This starts a fifth above the glide and covers the same interval in the same time, so
        // the two stay a fifth apart throughout: at 0.225 s they are at notes 84 and 91. Changing
        // one sweep alone would break the parallel.
        var aHarmony = Adsr(Osc(Wave.Triangle, ExpSweep(Midi(79), Midi(103), 0.45), aSeconds), 0.02, 0.2, 0.5, 0.25);
        var aOut = Add(aGliss, Gain(aHarmony, 0.4), Gain(Sparkle(pRng, aSeconds, 14, 98, 110, 0.05), 0.35));
        return Finish(Reverb(aOut, 0.25, 0.7, 0.25), 0.8);
    }

    /// <summary>
    /// pStep is the time between notes, and pBrightness sets both the bell's colour and the closing
    /// sparkle, which is left out at zero. With four notes, a step of 0.065 and a brightness of
    /// 0.3, the sparkle has 6 grains, a gain of 0.6 and starts at 0.26 s, one step after the last
    /// note.
    /// </summary>
    private static double[] Chain(Rng pRng, double[] pNotes, double pStep, double pBrightness)
    {
        var aOut = Array.Empty<double>();
        for (var i = 0; i < pNotes.Length; i++)
        {
            // A brightness of 0 gives ratio 2 and index 1; 0.3 gives 2.6 and 2.2, which is harsher
            // and less in tune with itself. Later notes also ring slightly longer.
            var aBell = Bell(pNotes[i], 0.5, 0.16 + 0.02 * i, 2.0 + pBrightness * 2, 1.0 + pBrightness * 4);
            aOut = Mix(aOut, aBell, 0.7, i * pStep);
        }
        // The last note of a longer chain gets a sparkle on top.
        if (pBrightness > 0) aOut = Mix(aOut, Gain(Sparkle(pRng, 0.3, (int)(10 * pBrightness) + 3, 100, 108, 0.04), 0.3 + pBrightness), 1.0, pNotes.Length * pStep);
        return Finish(TrimTail(aOut), 0.8);
    }

    private static double[] MaxChain(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aChord = [72, 76, 79, 83, 86];
        for (var i = 0; i < aChord.Length; i++)
        {
            var aTone = Osc(Wave.Saw, Const(Midi(aChord[i])), 1.2, 6.0, 0.004);
            aTone = Filter(aTone, FilterKind.Low, Points(0, 600, 0.3, 5000, 1.2, 1500), 0.3);
            // Both the start and the attack grow with the index: the first voice swells in 10 ms,
            // the fifth in 130 ms starting at 0.12 s. The chord therefore unfolds from the bottom
            // up.
            aOut = Mix(aOut, Adsr(aTone, 0.01 + 0.03 * i, 0.2, 0.6, 0.5), 0.3, 0.03 * i);
        }
        // Applied before the bells and the noise are mixed in, so the chord alone pulses, between
        // full level and 65%. Moving it down would make everything flutter.
        Tremolo(aOut, 12, 0.35);
        // Six bells rise in whole tones, 50 ms apart, from note 96 to 106.
        for (var i = 0; i < 6; i++) aOut = Mix(aOut, Bell(96 + 2 * i, 0.4, 0.12, 2.0, 2.0), 0.35, 0.05 * i);
        var aRise = Filter(Noise(pRng, 0.9), FilterKind.Band, ExpSweep(1000, 8000, 0.9), 0.5);
        aOut = Mix(aOut, Shape(aRise, Points(0, 0, 0.6, 1, 0.9, 0)), 0.25);
        return Finish(Reverb(aOut, 0.3, 0.8, 0.3), 0.85);
    }

    private static double[] CombineAll(Rng pRng)
    {
        // Unlike Thump, this sine rises, from 55 to 140 Hz, and its slower 50 ms attack makes it a
        // swell and not a hit.
        var aWoom = Perc(Osc(Wave.Sine, ExpSweep(55, 140, 0.5), 0.9), 0.05, 0.3);
        var aOut = Gain(aWoom, 0.9);
        // Stacked fifths and fourths without a third, so the chord is open, neither major nor
        // minor.
        double[] aChord = [67, 74, 79, 86];
        for (var i = 0; i < aChord.Length; i++)
        {
            var aTone = Adsr(Osc(Wave.Triangle, Const(Midi(aChord[i])), 0.7, 7, 0.01), 0.15, 0.1, 0.7, 0.3);
            aOut = Mix(aOut, aTone, 0.3, 0.15 + 0.04 * i);
        }
        return Finish(Reverb(aOut, 0.3, 0.75, 0.3), 0.85);
    }

    // ---------------------------------------------------------------- special runes

    private static double[] Explosion(Rng pRng, double pSeconds, double pThumpHz, double pNoiseCut, double pDrive)
    {
        // The cutoff falls to 180 Hz in 70% of the length, so the blast starts bright and ends as
        // a rumble. For the 0.9 s bomb that takes 0.63 s.
        var aNoise = Filter(Noise(pRng, pSeconds), FilterKind.Low, ExpSweep(pNoiseCut, 180, pSeconds * 0.7), 0.15);
        aNoise = Perc(aNoise, 0.004, pSeconds * 0.22);
        // The body drops to 40% of its starting pitch, from 95 to 38 Hz for the small bomb. All
        // times scale with pSeconds, so a longer explosion keeps its proportions.
        var aBody = Thump(pThumpHz, pThumpHz * 0.4, pSeconds, pSeconds * 0.25);
        var aOut = Add(aNoise, Gain(aBody, 1.1));
        // Zero means no distortion. The test is needed because Drive multiplies by this gain
        // before clipping, and a gain of zero would silence the sound.
        if (pDrive > 0) aOut = Drive(aOut, pDrive);
        return Finish(aOut, 0.9);
    }

    private static double[] BombBig(Rng pRng)
    {
        // The explosion comes back normalised to a peak of 0.9, so the rumble's gain below is
        // relative to a known level.
        var aOut = Explosion(pRng, 1.5, 70, 2200, 2.5);
        var aRumble = Filter(HeldNoise(pRng, 1.5, 90), FilterKind.Low, 140);
        aOut = Mix(aOut, Shape(aRumble, Points(0, 0, 0.1, 1, 1.5, 0)), 0.6);
        // Echoes repeat every 0.18 s at 30%, 9% and about 3% of the level. The extra 0.5 s gives
        // them room before the trim.
        return Finish(TrimTail(Echo(aOut, 0.18, 0.3, 0.5)), 0.9);
    }

    private static double[] ColourDestroyer(Rng pRng)
    {
        const double aSeconds = 0.8;
        // The fast vibrato of 8% at 28 Hz is heard as a buzzing warble more than as a moving
        // pitch.
        var aZap = Osc(Wave.Square, ExpSweep(1800, 180, aSeconds), aSeconds, 28, 0.08);
        // The cutoff falls along with the pitch and stays at about three times it, so the zap
        // keeps its colour on the way down.
        aZap = Filter(aZap, FilterKind.Low, ExpSweep(5000, 600, aSeconds), 0.5);
        var aBuzz = Filter(Noise(pRng, aSeconds), FilterKind.Band, ExpSweep(3000, 400, aSeconds), 0.6);
        var aOut = Add(Adsr(aZap, 0.005, 0.1, 0.8, 0.3), Gain(Perc(aBuzz, 0.005, 0.25), 0.5));
        return Finish(aOut, 0.8);
    }

    private static double[] RowColWhoosh(Rng pRng)
    {
        const double aSeconds = 0.45;
        // The centre reaches 5000 Hz at 0.27 s and stays there while the air fades; the whistle
        // below gets to its top a little earlier, at 0.225 s.
        var aAir = Filter(Noise(pRng, aSeconds), FilterKind.Band, ExpSweep(600, 5000, aSeconds * 0.6), 0.6);
        Shape(aAir, Points(0, 0, 0.12, 1, aSeconds, 0));
        var aWhistle = Adsr(Osc(Wave.Sine, ExpSweep(900, 2600, aSeconds * 0.5), aSeconds), 0.02, 0.1, 0.6, 0.2);
        return Finish(Add(aAir, Gain(aWhistle, 0.3)), 0.8);
    }

    private static double[] FireworksCrackle(Rng pRng)
    {
        const double aSeconds = 0.85;
        var aOut = Perc(Filter(Noise(pRng, 0.3), FilterKind.Low, 1800), 0.002, 0.06);
        aOut = Mix(aOut, Thump(180, 70, 0.3, 0.06), 0.8);
        for (var i = 0; i < 26; i++)
        {
            // Multiplying two random values crowds the crackles towards the start: the average
            // delay is about 0.16 s, although single ones may come as late as 0.73 s. The burst
            // thus thins out by itself.
            var aAt = 0.08 + pRng.Range(0, 0.65) * pRng.Next();
            var aGrain = Perc(Filter(Noise(pRng, 0.02), FilterKind.High, 2500), 0.0003, 0.003);
            aOut = Mix(aOut, aGrain, pRng.Range(0.3, 0.9), aAt);
        }
        // Grains end at random times, so Fit gives the sound a fixed length whatever the seed.
        return Finish(Fit(aOut, aSeconds), 0.85);
    }

    private static double[] FireworksWhistle(Rng pRng)
    {
        var aWhistle = Adsr(Osc(Wave.Sine, ExpSweep(1200, 3400, 0.35), 0.38, 30, 0.01), 0.02, 0.1, 0.7, 0.05);
        // The noise is full scale here and its gain of 0.05 makes it a faint hiss behind the
        // whistle.
        var aOut = Mix(Gain(aWhistle, 0.35), Filter(Noise(pRng, 0.38), FilterKind.High, 4000), 0.05);
        var aPop = Perc(Filter(Noise(pRng, 0.5), FilterKind.Band, ExpSweep(2500, 500, 0.5), 0.3), 0.002, 0.12);
        // The whistle lasts 0.38 s, so a pop at 0.36 s covers its last 20 ms and no silence opens
        // between them. The thump below must keep the same time to sound as one bang.
        aOut = Mix(aOut, aPop, 1.0, 0.36);
        aOut = Mix(aOut, Thump(140, 60, 0.4, 0.1), 0.9, 0.36);
        return Finish(TrimTail(aOut), 0.85);
    }

    // ---------------------------------------------------------------- squares

    private static double[] StoneCrack(Rng pRng)
    {
        var aCrack = Perc(Filter(Noise(pRng, 0.3), FilterKind.High, 1500), 0.001, 0.03);
        // The held noise gives coarse grains, and its 80 ms decay lets the grit trail behind the
        // crack (30 ms) and the thunk (50 ms).
        var aGrit = Perc(Filter(HeldNoise(pRng, 0.3, 1400), FilterKind.Band, 900, 0.3), 0.005, 0.08);
        var aThunk = Thump(170, 110, 0.3, 0.05);
        return Finish(Add(aCrack, Gain(aGrit, 0.6), Gain(aThunk, 0.8)), 0.85);
    }

    private static double[] ChainRattle(Rng pRng)
    {
        var aOut = new double[Samples(0.55)];
        for (var i = 0; i < 7; i++)
        {
            // The jitter of up to 20 ms is smaller than the 60 ms step, so the links stay in order
            // but do not sound mechanical.
            var aAt = i * 0.06 + pRng.Range(0, 0.02);
            // A ratio of 1.41 puts the overtones off the harmonic series, which is what makes a
            // short tone sound like metal.
            var aClink = FmBell(pRng.Range(1900, 2600), 1.41, 3.0, 0.03, 0.08);
            // Each clink is a tenth quieter than the first, from 1.0 down to 0.4 for the seventh.
            aOut = Mix(aOut, aClink, 1.0 - i * 0.1, aAt);
        }
        var aThunk = Thump(200, 120, 0.15, 0.03);
        return Finish(Fit(Mix(aOut, aThunk, 0.6), 0.55), 0.8);
    }

    private static double[] MagicDust(Rng pRng)
    {
        var aOut = Sparkle(pRng, 0.65, 30, 100, 112, 0.06);
        // Starts at 30% instead of silence, so grains that fall at the very beginning are still
        // heard.
        Shape(aOut, Points(0, 0.3, 0.15, 1, 0.65, 0));
        var aAir = Filter(Noise(pRng, 0.65), FilterKind.High, 6000);
        aOut = Mix(aOut, Shape(aAir, Points(0, 0, 0.2, 1, 0.65, 0)), 0.08);
        return Finish(aOut, 0.7);
    }

    private static double[] UnlockTile(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        for (var i = 0; i < 2; i++)
        {
            // The second click is centred at 2400 Hz instead of 1800, so the pair seems to turn
            // upwards before the bell at 0.16 s.
            var aClick = Perc(Filter(Noise(pRng, 0.04), FilterKind.Band, 1800 + 600 * i, 0.7), 0.0005, 0.008);
            aOut = Mix(aOut, aClick, 1.0, i * 0.07);
        }
        aOut = Mix(aOut, Bell(93, 0.4, 0.14, 1.0, 1.0), 0.8, 0.16);
        return Finish(TrimTail(aOut), 0.8);
    }

    private static double[] MagicHappens(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aChord = [69, 73, 76, 81];
        foreach (var aPitch in aChord)
        {
            var aTone = Adsr(Osc(Wave.Sine, Const(Midi(aPitch)), 0.9, 5, 0.008), 0.25, 0.2, 0.7, 0.4);
            aOut = Mix(aOut, aTone, 0.3);
        }
        // The tremolo is applied to the chord before the shimmer joins, which leaves the shimmer
        // steady above the pulsing notes.
        Tremolo(aOut, 7, 0.4);
        var aShimmer = Adsr(Osc(Wave.Triangle, ExpSweep(Midi(93), Midi(105), 0.9), 0.9), 0.3, 0.2, 0.6, 0.3);
        aOut = Mix(aOut, aShimmer, 0.15);
        return Finish(Reverb(aOut, 0.45, 0.85, 0.4), 0.8);
    }

    private static double[] FireBreath(Rng pRng)
    {
        const double aSeconds = 0.95;
        // Two sines at unrelated rates move the cutoff so that the roar flickers without an
        // obvious beat. Their sum can swing from 1500 Hz down to -100 Hz; Filter clamps the low
        // end to 20 Hz.
        var aRoar = Filter(Noise(pRng, aSeconds), FilterKind.Low, t => 700 + 500 * Math.Sin(2 * Math.PI * 3.3 * t) + 300 * Math.Sin(2 * Math.PI * 7.1 * t), 0.35);
        Shape(aRoar, Points(0, 0, 0.12, 1, 0.6, 0.8, aSeconds, 0));
        // The same array under another name: the pops are mixed straight into the roar, since they
        // all end before 0.95 s and Mix need not grow it.
        var aOut = aRoar;
        for (var i = 0; i < 14; i++)
        {
            var aPop = Perc(Filter(Noise(pRng, 0.015), FilterKind.High, 2000), 0.0005, 0.003);
            aOut = Mix(aOut, aPop, pRng.Range(0.2, 0.6), pRng.Range(0.1, 0.85));
        }
        // Driving after the mix lets the roar and the pops press into the same soft clipping,
        // which binds them together.
        return Finish(Fit(Drive(aOut, 1.5), aSeconds), 0.8);
    }

    private static double[] SpearThrowerTriggered(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        for (var i = 0; i < 3; i++)
        {
            var aClick = Perc(Filter(Noise(pRng, 0.03), FilterKind.Band, 1100 + 250 * i, 0.8), 0.0005, 0.006);
            aOut = Mix(aOut, aClick, 1.0, i * 0.045);
        }
        // A released spring: the pitch swings 25% around 260 Hz at 18 Hz, and the swing dies away
        // with time, to about 9% after 0.125 s. It enters at 0.14 s, after the last click has
        // ended at 0.12 s.
        var aSpring = Adsr(Osc(Wave.Triangle, t => 260 * (1 + 0.25 * Math.Sin(2 * Math.PI * 18 * t) * Math.Exp(-t * 8)), 0.25), 0.003, 0.05, 0.5, 0.15);
        aOut = Mix(aOut, aSpring, 0.7, 0.14);
        return Finish(aOut, 0.8);
    }

    private static double[] SpearLaunch(Rng pRng)
    {
        const double aSeconds = 0.42;
        var aAir = Filter(Noise(pRng, aSeconds), FilterKind.Band, ExpSweep(4500, 700, aSeconds), 0.7);
        // The peak comes after just 30 ms, so the spear seems to leave at once and the rest is its
        // flight away.
        Shape(aAir, Points(0, 0, 0.03, 1, aSeconds, 0));
        var aWhistle = Perc(Osc(Wave.Sine, ExpSweep(1800, 500, aSeconds), aSeconds), 0.005, 0.15);
        var aOut = Add(aAir, Gain(aWhistle, 0.35));
        aOut = Mix(aOut, Thump(240, 130, 0.12, 0.03), 0.5);
        return Finish(aOut, 0.8);
    }

    // ---------------------------------------------------------------- powers

    private static double[] ActivateTrident(Rng pRng)
    {
        const double aSeconds = 0.5;
        var aZap = Osc(Wave.Saw, ExpSweep(220, 880, aSeconds), aSeconds, 35, 0.05);
        aZap = Filter(aZap, FilterKind.Band, ExpSweep(800, 4000, aSeconds), 0.5);
        var aCrackle = Filter(HeldNoise(pRng, aSeconds, 3000), FilterKind.High, 2500);
        // Chops the crackle 40 times a second between full level and 20%. It works in place and
        // comes before Adsr, so the zap is left alone.
        Tremolo(aCrackle, 40, 0.8);
        var aOut = Add(Adsr(aZap, 0.01, 0.1, 0.8, 0.12), Gain(Adsr(aCrackle, 0.01, 0.1, 0.7, 0.12), 0.3));
        return Finish(aOut, 0.8);
    }

    private static double[] TridentCharged(Rng pRng)
    {
        const double aSeconds = 0.55;
        var aRise = Osc(Wave.Square, ExpSweep(300, 1500, aSeconds), aSeconds);
        aRise = Filter(aRise, FilterKind.Low, ExpSweep(600, 4500, aSeconds), 0.6);
        var aOut = Adsr(aRise, 0.01, 0.1, 0.7, 0.08);
        // The first bell starts exactly where the rise ends, so the charge seems to burst into it.
        // Mix extends the buffer from 0.55 to 1.05 s for the ring.
        aOut = Mix(aOut, Bell(91, 0.5, 0.18, 2.0, 2.0), 0.8, aSeconds);
        aOut = Mix(aOut, Bell(98, 0.4, 0.15, 2.0, 2.0), 0.4, aSeconds + 0.03);
        return Finish(TrimTail(aOut), 0.8);
    }

    private static double[] TridentDestroysStone(Rng pRng)
    {
        var aZap = Adsr(Filter(Osc(Wave.Saw, ExpSweep(1500, 300, 0.25), 0.25, 50, 0.06), FilterKind.Band, 2000, 0.5), 0.002, 0.05, 0.7, 0.1);
        var aOut = Gain(aZap, 0.7);
        var aCrunch = Perc(Filter(HeldNoise(pRng, 0.5, 900), FilterKind.Low, ExpSweep(2500, 300, 0.5), 0.3), 0.003, 0.12);
        // Crunch and thump both land at 0.12 s, while the 0.25 s zap is still sounding, so the
        // beam appears to cause the break.
        aOut = Mix(aOut, aCrunch, 0.9, 0.12);
        aOut = Mix(aOut, Thump(130, 60, 0.4, 0.1), 0.8, 0.12);
        for (var i = 0; i < 8; i++)
        {
            var aPebble = Perc(Filter(Noise(pRng, 0.03), FilterKind.Band, pRng.Range(1500, 3500), 0.8), 0.0005, 0.008);
            // Pebbles fall between 0.25 and 0.65 s, after the impact. Arguments are evaluated left
            // to right, so loudness is drawn before time.
            aOut = Mix(aOut, aPebble, pRng.Range(0.2, 0.5), 0.25 + pRng.Range(0, 0.4));
        }
        return Finish(TrimTail(aOut), 0.85);
    }

    private static double[] ShuffleClicked(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        for (var i = 0; i < 3; i++)
        {
            var aFlick = Perc(Filter(Noise(pRng, 0.05), FilterKind.Band, 2200 + 500 * i, 0.4), 0.001, 0.012);
            // Three flicks, each higher and softer than the one before: gains 1.0, 0.8 and 0.6.
            aOut = Mix(aOut, aFlick, 1.0 - 0.2 * i, i * 0.05);
        }
        return Finish(aOut, 0.75);
    }

    private static double[] ShuffleCharged(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aNotes = [69, 72, 76, 81, 84];
        for (var i = 0; i < aNotes.Length; i++)
        {
            // Each pluck fills its string with fresh noise from pRng, so even equal notes differ
            // slightly. The string's length is rounded to whole samples, 46 for note 84, which
            // limits how finely high notes can be tuned.
            var aPluck = Pluck(pRng, Midi(aNotes[i]), 0.4, 0.995, 0.5);
            aOut = Mix(aOut, Perc(aPluck, 0.002, 0.15), 0.7, i * 0.06);
        }
        return Finish(TrimTail(aOut), 0.8);
    }

    private static double[] ShuffleUsed(Rng pRng)
    {
        const double aSeconds = 0.8;
        // The centre circles between 400 and 2600 Hz seven times a second, and the high resonance
        // makes the swirl clearly audible.
        var aSwirl = Filter(Noise(pRng, aSeconds), FilterKind.Band, t => 1500 + 1100 * Math.Sin(2 * Math.PI * 7 * t), 0.75);
        Shape(aSwirl, Points(0, 0, 0.2, 1, 0.6, 0.8, aSeconds, 0));
        // The sine sits in the exponent, so the pitch swings half an octave up and half an octave
        // down, equal steps to the ear. At 2.5 Hz it makes two full swings in 0.8 s.
        var aGliss = Adsr(Osc(Wave.Sine, t => Midi(76) * Math.Pow(2, Math.Sin(2 * Math.PI * 2.5 * t) * 0.5), aSeconds), 0.05, 0.1, 0.7, 0.3);
        return Finish(Add(aSwirl, Gain(aGliss, 0.25)), 0.8);
    }

    // ---------------------------------------------------------------- runes

    private static double[] GemClicked(Rng pRng)
    {
        var aGlass = Perc(Tone(Wave.Sine, 1850, 0.12), 0.001, 0.03);
        // An overtone at 2.76 times the pitch, about 5106 Hz, belongs to no harmonic series and
        // suggests glass. It dies twice as fast as the main tone, as high partials do in struck
        // objects.
        var aPartial = Perc(Tone(Wave.Sine, 1850 * 2.76, 0.12), 0.001, 0.015);
        return Finish(Add(aGlass, Gain(aPartial, 0.4)), 0.65);
    }

    private static double[] SwapFailed(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aFreqs = [320, 220];
        for (var i = 0; i < 2; i++)
        {
            var aBonk = Filter(Osc(Wave.Square, ExpSweep(aFreqs[i], aFreqs[i] * 0.85, 0.13), 0.13), FilterKind.Low, 900, 0.4);
            // The second bonk starts exactly where the first ends. The release brings each one
            // down to nearly zero, so the join does not click.
            aOut = Mix(aOut, Adsr(aBonk, 0.003, 0.04, 0.6, 0.05), 1.0, i * 0.13);
        }
        return Finish(aOut, 0.7);
    }

    private static double[] ShineSwoosh(Rng pRng)
    {
        const double aSeconds = 0.5;
        var aAir = Filter(Noise(pRng, aSeconds), FilterKind.Band, ExpSweep(4000, 8500, aSeconds), 0.55);
        Shape(aAir, Points(0, 0, 0.25, 1, aSeconds, 0));
        var aGlint = Perc(Tone(Wave.Sine, Midi(103), 0.3), 0.005, 0.08);
        var aOut = Mix(aAir, aGlint, 0.4, 0.2);
        return Finish(aOut, 0.7);
    }

    // ---------------------------------------------------------------- mini-games

    private static double[] ObjectPickup(Rng pRng)
    {
        var aBloop = Adsr(Osc(Wave.Sine, ExpSweep(380, 900, 0.09), 0.15), 0.003, 0.05, 0.5, 0.06);
        // Half the frequencies of the bloop over the same time, so it follows an octave below.
        // Both reach their top at 0.09 s, which is also when the 0.06 s release begins.
        var aBody = Adsr(Osc(Wave.Triangle, ExpSweep(190, 450, 0.09), 0.15), 0.003, 0.05, 0.4, 0.06);
        return Finish(Add(aBloop, Gain(aBody, 0.4)), 0.75);
    }

    private static double[] SwapHint(Rng pRng)
    {
        var aOut = Note(Wave.Triangle, 79, 0.35, 0.01, 0.12);
        // The second note is a fifth above the first and enters while that one is still sounding;
        // the quiet sine below doubles the first note an octave up.
        aOut = Mix(aOut, Note(Wave.Triangle, 86, 0.35, 0.01, 0.14), 0.9, 0.11);
        aOut = Mix(aOut, Note(Wave.Sine, 91, 0.3, 0.01, 0.12), 0.3, 0.11);
        return Finish(TrimTail(aOut), 0.7);
    }

    private static double[] CannotDo(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        for (var i = 0; i < 2; i++)
        {
            // Two squares 7 Hz apart beat against each other, and their overtones beat faster
            // still, which gives the rough refusal sound.
            var aBuzz = Add(Tone(Wave.Square, 150, 0.13), Tone(Wave.Square, 157, 0.13));
            aBuzz = Filter(aBuzz, FilterKind.Low, 1400, 0.2);
            // Buzzes of 0.13 s start 0.17 s apart, leaving 40 ms of silence so that they count as
            // two.
            aOut = Mix(aOut, Adsr(aBuzz, 0.005, 0.02, 0.8, 0.03), 1.0, i * 0.17);
        }
        return Finish(aOut, 0.7);
    }

    private static double[] JigsawDrop(Rng pRng)
    {
        var aWood = Perc(Filter(Noise(pRng, 0.2), FilterKind.Band, 700, 0.5), 0.001, 0.03);
        var aBody = Perc(Tone(Wave.Sine, 220, 0.2), 0.002, 0.04);
        return Finish(Add(aWood, Gain(aBody, 0.8)), 0.75);
    }

    private static double[] JigsawPlaceSuccess(Rng pRng)
    {
        var aClick = Perc(Filter(Noise(pRng, 0.04), FilterKind.Band, 1600, 0.7), 0.0005, 0.01);
        var aPluck = Perc(Pluck(pRng, Midi(84), 0.35, 0.996, 0.45), 0.002, 0.14);
        // The buffer begins as the 40 ms click and grows with each pluck, to 0.38 s and then 0.39
        // s. The second pluck is a fifth higher.
        var aOut = Mix(aClick, aPluck, 0.8, 0.03);
        aOut = Mix(aOut, Perc(Pluck(pRng, Midi(91), 0.3, 0.996, 0.45), 0.002, 0.12), 0.5, 0.09);
        return Finish(TrimTail(aOut), 0.8);
    }

    private static double[] JigsawClick(Rng pRng)
    {
        // A resonance of 0.9 makes the filter ring close to 1250 Hz, so plain noise comes out as a
        // tick with a pitch, like a wooden block.
        var aBlock = Perc(Filter(Noise(pRng, 0.08), FilterKind.Band, 1250, 0.9), 0.0005, 0.012);
        return Finish(aBlock, 0.7);
    }

    /// <summary>A piece or block taken in hand: a soft wooden tick and a short rising brush, as if lifted off the table.</summary>
    private static double[] JigsawGrab(Rng pRng)
    {
        var aTick = Perc(Filter(Noise(pRng, 0.05), FilterKind.Band, 2100, 0.8), 0.0005, 0.008);
        // The 30 ms attack is slow enough to be heard as a brush following the tick instead of a
        // second hit.
        var aBrush = Perc(Filter(Noise(pRng, 0.16), FilterKind.Band, ExpSweep(500, 1900, 0.16), 0.6), 0.03, 0.06);
        var aKnock = Perc(Tone(Wave.Sine, 330, 0.1), 0.002, 0.025);
        var aOut = Mix(aTick, aBrush, 0.45, 0.01);
        return Finish(Mix(aOut, aKnock, 0.5), 0.65);
    }

    private static double[] SliderMoveFailed(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        // Two equal thumps 0.11 s apart: the block knocks against its stop and falls back. The
        // grind below spans both.
        for (var i = 0; i < 2; i++) aOut = Mix(aOut, Thump(130, 90, 0.12, 0.035), 1.0, i * 0.11);
        var aGrind = Perc(Filter(HeldNoise(pRng, 0.3, 600), FilterKind.Band, 500, 0.4), 0.01, 0.08);
        return Finish(Mix(aOut, aGrind, 0.5), 0.8);
    }

    private static double[] PipeClank(Rng pRng, double pFreq, double pSeconds, bool pUp)
    {
        var aClank = FmBell(pFreq, 1.4, 4.0, pSeconds * 0.35, pSeconds);
        // The second strike is a fifth higher when picking up and a fourth lower when placing, so
        // 520 Hz is followed by 780 Hz, and 340 Hz by 255 Hz. It comes 50 ms later, is duller and
        // dies sooner.
        var aSecond = FmBell(pFreq * (pUp ? 1.5 : 0.75), 1.4, 3.0, pSeconds * 0.25, pSeconds * 0.7);
        var aOut = Mix(aClank, aSecond, 0.5, 0.05);
        aOut = Mix(aOut, Perc(Filter(Noise(pRng, 0.02), FilterKind.High, 3000), 0.0005, 0.004), 0.4);
        return Finish(TrimTail(aOut), 0.75);
    }

    private static double[] PipePlace(Rng pRng)
    {
        // The clank is already trimmed and normalised to 0.75, so its length depends on its tail.
        // Mix extends it if the gurgle runs past the end, and the final Finish sets the level
        // again for the sum.
        var aOut = PipeClank(pRng, 340, 0.3, pUp: false);
        var aGurgle = Adsr(Osc(Wave.Sine, t => 500 + 250 * Math.Sin(2 * Math.PI * 14 * t), 0.18), 0.01, 0.05, 0.6, 0.08);
        aOut = Mix(aOut, aGurgle, 0.4, 0.12);
        return Finish(aOut, 0.75);
    }

    // ---------------------------------------------------------------- level-end dialogs and the story

    /// <summary>The result panel opening: a warm chord swelling up under a rising air band, topped by a soft ping.</summary>
    private static double[] LevelStatsFadeIn(Rng pRng)
    {
        const double aSeconds = 0.7;
        var aOut = Array.Empty<double>();
        double[] aChord = [65, 69, 72, 76];
        for (var i = 0; i < aChord.Length; i++)
        {
            var aTone = Osc(Wave.Saw, Const(Midi(aChord[i])), aSeconds, 5.0, 0.004);
            // The cutoff reaches 3800 Hz at 0.56 s, so the chord goes on brightening after its
            // 0.35 s attack has ended.
            aTone = Filter(aTone, FilterKind.Low, ExpSweep(300, 3800, aSeconds * 0.8), 0.35);
            aOut = Mix(aOut, Adsr(aTone, 0.35, 0.1, 0.8, 0.2), 0.25, 0.02 * i);
        }
        var aAir = Filter(Noise(pRng, aSeconds), FilterKind.Band, ExpSweep(500, 6000, aSeconds), 0.6);
        aOut = Mix(aOut, Shape(aAir, Points(0, 0, 0.5, 1, aSeconds, 0)), 0.3);
        // The ping falls on 0.5 s, the moment the air band is loudest, and rings past the end of
        // the 0.7 s chord.
        aOut = Mix(aOut, Bell(96, 0.35, 0.12, 2.0, 1.2), 0.25, 0.5);
        return Finish(TrimTail(Reverb(aOut, 0.25, 0.7, 0.25)), 0.8);
    }

    /// <summary>The result panel closing: the chord sinking a fifth and darkening, with a falling air band.</summary>
    private static double[] LevelStatsFadeOut(Rng pRng)
    {
        const double aSeconds = 0.55;
        var aOut = Array.Empty<double>();
        double[] aChord = [72, 76, 79];
        foreach (var aPitch in aChord)
        {
            // All three voices drop seven semitones over the same time, so the chord keeps its
            // shape as it sinks.
            var aTone = Osc(Wave.Triangle, ExpSweep(Midi(aPitch), Midi(aPitch - 7), aSeconds), aSeconds);
            aOut = Mix(aOut, Perc(aTone, 0.01, 0.2), 0.35);
        }
        // Filters the chord before the air is added, because the air has its own, differently
        // moving cutoff.
        aOut = Filter(aOut, FilterKind.Low, ExpSweep(5000, 500, aSeconds), 0.2);
        var aAir = Filter(Noise(pRng, aSeconds), FilterKind.Low, ExpSweep(4000, 250, aSeconds), 0.4);
        aOut = Mix(aOut, Shape(aAir, Points(0, 0, 0.05, 1, aSeconds, 0)), 0.35);
        return Finish(TrimTail(aOut), 0.75);
    }

    /// <summary>A star spinning into place: a quick upward zing, a bright two-bell strike with a small landing knock, and glitter.</summary>
    private static double[] StarAppears(Rng pRng)
    {
        var aZing = Adsr(Osc(Wave.Triangle, ExpSweep(Midi(79), Midi(91), 0.14), 0.16), 0.01, 0.05, 0.7, 0.05);
        var aOut = Gain(aZing, 0.4);
        // The zing lasts 0.16 s and the strike comes at 0.14 s, just before it ends. The knock
        // shares that time, and the second bell trails by 10 ms to widen the hit.
        aOut = Mix(aOut, Bell(91, 0.55, 0.2, 3.0, 2.5), 0.7, 0.14);
        aOut = Mix(aOut, Bell(98, 0.5, 0.16, 3.0, 2.0), 0.45, 0.15);
        aOut = Mix(aOut, Thump(320, 160, 0.1, 0.02), 0.5, 0.14);
        aOut = Mix(aOut, Gain(Sparkle(pRng, 0.4, 12, 102, 112, 0.04), 0.3), 1.0, 0.18);
        return Finish(TrimTail(aOut), 0.8);
    }

    /// <summary>
    /// A counter rolling: 25 ticks a second, every other one a little lower, over a soft hum. The ticks are laid into a
    /// circle and the hum makes whole cycles over it, so the sound loops without a seam.
    /// </summary>
    private static double[] ScoreScroll(Rng pRng)
    {
        const double aStep = 0.04;
        // The count must be even: the last tick of the loop is a low one, so the high tick at the
        // start continues the alternation. Twelve steps of 0.04 s give 0.48 s, or 23040 samples.
        const int aTicks = 12;
        var aLoop = new double[Samples(aStep * aTicks)];
        // Taken from the real sample count, not from the nominal time, so the hum below fits the
        // buffer exactly even if the length had to be rounded.
        var aLoopSeconds = (double)aLoop.Length / Rate;
        for (var i = 0; i < aTicks; i++)
        {
            var aFreq = i % 2 == 0 ? 2350.0 : 1980.0;
            var aTick = Perc(Tone(Wave.Sine, aFreq, 0.03), 0.0008, 0.006);
            var aClick = Perc(Filter(Noise(pRng, 0.012), FilterKind.High, 5000), 0.0003, 0.0015);
            // MixLooped carries anything that passes the end back to the start, so longer ticks
            // would still loop. The small random gain keeps the ticks from sounding identical.
            MixLooped(aLoop, aTick, 0.8 + pRng.Range(0, 0.2), i * aStep);
            MixLooped(aLoop, aClick, 0.25, i * aStep);
        }
        // The hum: whole cycles over the loop (its frequency a multiple of the loop's).
        var aHumFreq = Math.Round(220 * aLoopSeconds) / aLoopSeconds;
        // For 0.48 s, 220 Hz would make 105.6 cycles and jump at the seam; rounding to 106 gives
        // about 220.8 Hz. The second partial makes 212 cycles, so it closes as well.
        for (var i = 0; i < aLoop.Length; i++)
        {
            var aT = (double)i / Rate;
            aLoop[i] += 0.06 * Math.Sin(2 * Math.PI * aHumFreq * aT) + 0.03 * Math.Sin(2 * Math.PI * aHumFreq * 2 * aT);
        }
        // The ends must not be ramped: a fade there would be heard as a dip each time the loop
        // comes round.
        return Finish(aLoop, 0.6, pRampEnds: false);
    }

    /// <summary>A typewriter key: the type bar's sharp strike, its body, and the key springing back.</summary>
    private static double[] TypewriterKeypress(Rng pRng)
    {
        var aStrike = Perc(Filter(Noise(pRng, 0.05), FilterKind.Band, 3200, 0.6), 0.0003, 0.004);
        var aBody = Perc(Osc(Wave.Triangle, ExpSweep(420, 260, 0.03), 0.05), 0.001, 0.008);
        var aOut = Add(aStrike, Gain(aBody, 0.7));
        var aReturn = Perc(Filter(Noise(pRng, 0.03), FilterKind.Band, 1700, 0.5), 0.0005, 0.004);
        // The key's return comes at 45 ms, when the strike has died away, and is softer and lower
        // than it. It ends at 75 ms, inside the final 90 ms.
        aOut = Mix(aOut, aReturn, 0.35, 0.045);
        return Finish(Fit(aOut, 0.09), 0.7);
    }

    /// <summary>A heavy stone settling: a deep falling thump, a dull low knock and a little grit.</summary>
    private static double[] ThudLow(Rng pRng)
    {
        // The lowest thump here, falling from 85 to 38 Hz in 0.33 s. Its 0.14 s decay outlasts the
        // knock and the grit, so the sound ends on the deep tone.
        var aOut = Gain(Thump(85, 38, 0.55, 0.14), 1.0);
        var aKnock = Perc(Filter(Noise(pRng, 0.2), FilterKind.Low, 380, 0.3), 0.002, 0.035);
        aOut = Mix(aOut, aKnock, 0.8);
        var aGrit = Perc(Filter(HeldNoise(pRng, 0.35, 700), FilterKind.Band, 600, 0.3), 0.01, 0.07);
        aOut = Mix(aOut, aGrit, 0.2, 0.02);
        return Finish(TrimTail(aOut), 0.9);
    }

    /// <summary>Magic taking hold: a fast harp run up a lydian scale, a held shimmering chord over it, glitter and a large room.</summary>
    private static double[] Magic(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aRun = [62, 66, 69, 73, 74, 78, 81, 85, 86];
        for (var i = 0; i < aRun.Length; i++)
        {
            var aPluck = Perc(Pluck(pRng, Midi(aRun[i]), 0.6, 0.997, 0.55), 0.002, 0.25);
            // Plucks start 55 ms apart but ring for up to 0.6 s, so the nine notes run together as
            // on a harp. The last one starts at 0.44 s.
            aOut = Mix(aOut, aPluck, 0.45, i * 0.055);
        }
        double[] aChord = [74, 78, 81, 88];
        for (var i = 0; i < aChord.Length; i++)
        {
            // Each voice has its own vibrato rate, from 6.5 to 9.5 Hz, so they drift against each
            // other and shimmer. The slow 0.3 s attack lets the chord emerge from under the end of
            // the run.
            var aTone = Adsr(Osc(Wave.Sine, Const(Midi(aChord[i])), 0.9, 6.5 + i, 0.006), 0.3, 0.2, 0.7, 0.4);
            // The tremolo is applied to each tone before mixing, so the plucks already in the
            // buffer do not pulse.
            aOut = Mix(aOut, Tremolo(aTone, 9, 0.3), 0.18, 0.4);
        }
        aOut = Mix(aOut, Gain(Sparkle(pRng, 0.9, 28, 100, 114, 0.05), 0.3), 1.0, 0.35);
        return Finish(TrimTail(Reverb(aOut, 0.4, 0.85, 0.5)), 0.8);
    }
}
