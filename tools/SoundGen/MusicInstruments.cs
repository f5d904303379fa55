using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>
/// The instruments of the music, each a recipe for one note, and the drums, each a recipe for one hit. A held note of
/// any instrument is about equally loud (RMS near 0.4 in the middle of its range); the score sets the balance.
/// </summary>
public static class Voices
{
    // ---------------------------------------------------------------- sustained

    /// <summary>A warm synthesizer pad: two slightly detuned saws through a soft low-pass, slow in and out.</summary>
    public static Instrument Pad(double pCutoff, double pAttack = 0.4, double pRelease = 0.6) => (n, s) =>
    {
        var aLength = s + pRelease;
        var aTone = Add(Tone(Wave.Saw, Midi(n) * 0.997, aLength), Tone(Wave.Saw, Midi(n) * 1.003, aLength));
        aTone = Filter(aTone, FilterKind.Low, pCutoff, 0.1);
        return Adsr(Gain(aTone, 0.8), Math.Min(pAttack, s * 0.5), 0.2, 0.85, pRelease);
    };

    /// <summary>A string section: saws with a slow vibrato, rounded top and bottom, bowed in gently.</summary>
    public static Instrument Strings(double pCutoff = 2200, double pAttack = 0.25) => (n, s) =>
    {
        var aLength = s + 0.35;
        var aTone = Add(Osc(Wave.Saw, Const(Midi(n)), aLength, 5.1, 0.004), Osc(Wave.Saw, Const(Midi(n) * 1.004), aLength, 4.6, 0.005));
        aTone = Filter(Filter(aTone, FilterKind.Low, pCutoff, 0.05), FilterKind.High, 160, 0.0);
        return Adsr(aTone, Math.Min(pAttack, s * 0.5), 0.1, 0.9, 0.35);
    };

    /// <summary>A brass section: a saw whose filter opens on the attack (the "blat"), slightly driven.</summary>
    public static Instrument Brass(double pBrightness = 2600) => (n, s) =>
    {
        var aLength = s + 0.12;
        var aTone = Add(Osc(Wave.Saw, Const(Midi(n)), aLength, 5.0, 0.003), Gain(Tone(Wave.Saw, Midi(n) * 1.005, aLength), 0.6));
        aTone = Filter(aTone, FilterKind.Low, Points(0, 350, 0.06, pBrightness, 0.3, pBrightness * 0.7), 0.15);
        return Adsr(Drive(Gain(aTone, 0.8), 1.4), 0.03, 0.15, 0.8, 0.12);
    };

    /// <summary>A sung "ah": three voices through two formant bands, breathing in slowly.</summary>
    public static Instrument Choir(double pAttack = 0.5) => (n, s) =>
    {
        var aLength = s + 0.6;
        var aVoices = Add(Osc(Wave.Saw, Const(Midi(n)), aLength, 5.3, 0.006), Osc(Wave.Saw, Const(Midi(n) * 1.006), aLength, 4.7, 0.007),
            Osc(Wave.Saw, Const(Midi(n) * 0.995), aLength, 5.8, 0.005));
        var aTone = Add(Filter(aVoices, FilterKind.Band, 750, 0.75), Gain(Filter(aVoices, FilterKind.Band, 1150, 0.75), 0.6),
            Gain(Filter(aVoices, FilterKind.Low, 500, 0.1), 0.25));
        return Adsr(Gain(aTone, 0.52), Math.Min(pAttack, s * 0.5), 0.2, 0.9, 0.6);
    };

    /// <summary>A soft organ: sine drawbars at the first harmonics with a slow wobble.</summary>
    public static Instrument Organ(double pBright = 0.4) => (n, s) =>
    {
        var aLength = s + 0.15;
        var aF = Midi(n);
        var aTone = Add(Tone(Wave.Sine, aF, aLength), Gain(Tone(Wave.Sine, aF * 2, aLength), 0.5), Gain(Tone(Wave.Sine, aF * 3, aLength), 0.25 * pBright),
            Gain(Tone(Wave.Sine, aF * 4, aLength), 0.2 * pBright), Gain(Tone(Wave.Sine, aF * 0.5, aLength), 0.3));
        return Adsr(Tremolo(Gain(aTone, 0.65), 5.5, 0.12), 0.04, 0.1, 0.9, 0.15);
    };

    /// <summary>A breathy flute: a sine with its octave, a little breath noise and a vibrato.</summary>
    public static Instrument Flute(Rng pRng) => (n, s) =>
    {
        var aLength = s + 0.08;
        var aTone = Osc(Wave.Sine, Const(Midi(n)), aLength, 5.0, 0.007);
        var aBreath = Filter(Noise(pRng, aLength), FilterKind.Band, Midi(n) * 2, 0.6);
        var aSum = Add(aTone, Gain(aBreath, 0.12), Gain(Tone(Wave.Sine, Midi(n + 12), aLength), 0.15));
        return Adsr(Gain(aSum, 0.7), 0.05, 0.1, 0.85, 0.08);
    };

    /// <summary>A reed (clarinet, accordion): a hollow square wave, rounded, with a late vibrato.</summary>
    public static Instrument Reed(double pCutoff = 2400, double pTremolo = 0) => (n, s) =>
    {
        var aLength = s + 0.06;
        var aTone = Add(Osc(Wave.Square, Const(Midi(n)), aLength, 5.2, 0.004), Gain(Tone(Wave.Saw, Midi(n) * 1.002, aLength), 0.3));
        aTone = Filter(aTone, FilterKind.Low, pCutoff, 0.1);
        if (pTremolo > 0) aTone = Tremolo(aTone, 6.0, pTremolo);
        return Adsr(Gain(aTone, 0.54), 0.03, 0.08, 0.85, 0.06);
    };

    /// <summary>A synthesizer lead of a wave shape, with vibrato.</summary>
    public static Instrument Lead(Wave pWave, double pCutoff = 2500) => (n, s) =>
    {
        var aLength = s + 0.06;
        var aTone = Filter(Osc(pWave, Const(Midi(n)), aLength, 5.5, 0.005), FilterKind.Low, pCutoff, 0.2);
        // About equally loud whatever the wave.
        var aLevel = pWave switch { Wave.Square => 0.6, Wave.Pulse25 => 0.7, Wave.Saw => 1.15, _ => 1.0 };
        return Adsr(Gain(aTone, aLevel), 0.01, 0.08, 0.75, 0.06);
    };

    // ---------------------------------------------------------------- struck and plucked

    /// <summary>A plucked string (harp, guitar, pizzicato) that rings on and is damped at the note's end.</summary>
    public static Instrument Pluck(Rng pRng, double pDamping = 0.996, double pBrightness = 0.5, double pCutoff = 6000, double pRing = 0.25) => (n, s) =>
    {
        var aLength = s + pRing;
        var aTone = String(pRng, Midi(n), aLength, pDamping, pBrightness);
        if (pCutoff < Rate * 0.4) aTone = Filter(aTone, FilterKind.Low, pCutoff, 0.05);
        return Adsr(Gain(aTone, 2.4), 0.002, 0.01, 1.0, pRing);
    };

    /// <summary>
    /// A plucked string (Karplus-Strong) in tune at any pitch: its loop is read between samples, the delay of the
    /// averaging filter taken off, so a high note is not pulled flat by a whole-sample loop.
    /// </summary>
    public static double[] String(Rng pRng, double pFreq, double pSeconds, double pDamping, double pBrightness)
    {
        var aOut = new double[Samples(pSeconds)];
        var aDelay = Math.Max(2.0, Rate / pFreq - (1 - pBrightness));
        var aBurst = Math.Min(aOut.Length, (int)Math.Ceiling(aDelay) + 1);
        // The string starts drawn aside at one point (a triangle over one period) with some noise of the pluck on it, so
        // its fundamental is strong and its attack bright.
        for (var i = 0; i < aBurst; i++)
        {
            var aX = i / aDelay % 1.0;
            var aShape = aX < 0.3 ? aX / 0.3 : 1 - (aX - 0.3) / 0.7;
            aOut[i] = 0.7 * (2 * aShape - 1) + 0.45 * pRng.Signed();
        }
        // The string must not start bent to one side: that would ring on as a constant offset.
        var aMean = 0.0;
        for (var i = 0; i < aBurst; i++) aMean += aOut[i] / aBurst;
        for (var i = 0; i < aBurst; i++) aOut[i] -= aMean;
        for (var i = aBurst; i < aOut.Length; i++)
        {
            var aPos = i - aDelay;
            var aK = (int)Math.Floor(aPos);
            var aFrac = aPos - aK;
            var aNow = aOut[aK] + (aOut[aK + 1] - aOut[aK]) * aFrac;
            var aBefore = aOut[aK - 1] + (aOut[aK] - aOut[aK - 1]) * aFrac;
            aOut[i] = pDamping * (pBrightness * aNow + (1 - pBrightness) * aBefore);
        }
        return BlockDc(aOut);
    }

    /// <summary>An FM bell (celesta, music box, glockenspiel by the ratio) that dies away over about <paramref name="pDecay"/> seconds.</summary>
    public static Instrument Bell(double pRatio = 3.5, double pIndex = 1.5, double pDecay = 0.8) => (n, _) =>
        Gain(FmBell(Midi(n), pRatio, pIndex, pDecay, pDecay * 4), 0.8);

    /// <summary>An electric piano: FM with a modulator at the carrier's own pitch whose brightness fades, and a small tine.</summary>
    public static Instrument EPiano(double pBrightness = 1.6, double pDecay = 1.6) => (n, s) =>
    {
        var aF = Midi(n);
        var aLength = Math.Min(s, pDecay * 3) + 0.12;
        var aOut = new double[Samples(aLength)];
        for (var i = 0; i < aOut.Length; i++)
        {
            var aT = (double)i / Rate;
            var aIndex = pBrightness * Math.Exp(-aT / 0.35) + 0.15;
            var aBody = Math.Sin(2 * Math.PI * aF * aT + aIndex * Math.Sin(2 * Math.PI * aF * aT));
            var aTine = aF * 14 < Rate * 0.45 ? 0.12 * Math.Sin(2 * Math.PI * aF * 14 * aT) * Math.Exp(-aT / 0.03) : 0;
            aOut[i] = 0.85 * (aBody * Math.Exp(-aT / pDecay) + aTine) * Math.Min(1, aT / 0.002);
        }
        return Adsr(aOut, 0.0, 0.0, 1.0, 0.12);
    };

    /// <summary>A marimba: a wooden bar's fundamental, its fourth harmonic dying quickly and a mallet knock.</summary>
    public static Instrument Marimba(Rng pRng, double pDecay = 0.5) => (n, _) =>
    {
        var aF = Midi(n);
        var aLength = pDecay * 3;
        var aOut = new double[Samples(aLength)];
        for (var i = 0; i < aOut.Length; i++)
        {
            var aT = (double)i / Rate;
            aOut[i] = Math.Sin(2 * Math.PI * aF * aT) * Math.Exp(-aT / pDecay)
                + (aF * 4 < Rate * 0.45 ? 0.3 * Math.Sin(2 * Math.PI * aF * 4 * aT) * Math.Exp(-aT / 0.06) : 0);
            aOut[i] *= Math.Min(1, aT / 0.001);
        }
        var aKnock = Perc(Filter(Noise(pRng, 0.02), FilterKind.Band, aF * 3, 0.4), 0.0005, 0.004);
        return Mix(aOut, aKnock, 0.25);
    };

    /// <summary>A bass of a wave shape with a sine under it, low-passed; its filter may open on the attack.</summary>
    public static Instrument Bass(Wave pWave = Wave.Triangle, double pCutoff = 900, double pPunch = 1.0) => (n, s) =>
    {
        var aLength = s + 0.04;
        // The sine under a saw starts half a turn on: the saw's own fundamental runs the other way and would cancel it.
        var aSub = Osc(Wave.Sine, Const(Midi(n)), aLength, 0, 0, pWave == Wave.Saw ? 0.5 : 0);
        var aTone = Add(Tone(pWave, Midi(n), aLength), Gain(aSub, 0.7));
        aTone = Filter(aTone, FilterKind.Low, Points(0, pCutoff * (1 + pPunch), 0.12, pCutoff), 0.2);
        // About equally loud whatever the wave.
        var aLevel = pWave switch { Wave.Square => 0.5, Wave.Sine => 0.6, Wave.Saw => 0.8, _ => 0.9 };
        return Adsr(Gain(aTone, aLevel), 0.005, Math.Min(0.25, s * 0.5), 0.7, 0.04);
    };

    /// <summary>A plucked upright bass: a low string with a sine body, short and round.</summary>
    public static Instrument Upright(Rng pRng) => (n, s) =>
    {
        var aLength = s + 0.1;
        var aString = Filter(String(pRng, Midi(n), aLength, 0.997, 0.6), FilterKind.Low, 900, 0.1);
        var aBody = Perc(Tone(Wave.Sine, Midi(n), aLength), 0.004, 0.5);
        return Adsr(Gain(Add(aString, aBody), 0.55), 0.003, 0.01, 1.0, 0.1);
    };

    /// <summary>A struck timpani: a drum tuned to the note with a soft thump of noise.</summary>
    public static Instrument Timpani(Rng pRng) => (n, _) =>
        Add(Perc(Osc(Wave.Sine, ExpSweep(Midi(n) * 1.04, Midi(n), 0.08), 1.6), 0.004, 0.45),
            Gain(Perc(Osc(Wave.Sine, Const(Midi(n) * 1.5), 1.0), 0.004, 0.2), 0.3),
            Gain(Perc(Filter(Noise(pRng, 0.3), FilterKind.Low, 600), 0.002, 0.05), 0.5));

    /// <summary>A tom tuned to the note.</summary>
    public static Instrument Tom(Rng pRng) => (n, _) =>
        Add(Perc(Osc(Wave.Sine, ExpSweep(Midi(n) * 1.6, Midi(n), 0.05), 0.5), 0.002, 0.16),
            Gain(Perc(Filter(Noise(pRng, 0.1), FilterKind.Band, 1200, 0.3), 0.001, 0.02), 0.4));

    /// <summary>An instrument whose notes fade out over about <paramref name="pSeconds"/> (a last chord dying away).</summary>
    public static Instrument Dying(Instrument pVoice, double pSeconds) => (n, s) =>
        Shape(pVoice(n, s), t => Math.Exp(-t / pSeconds));

    /// <summary>An instrument heard again in the distance: echoes after <paramref name="pDelay"/> seconds, each <paramref name="pFeedback"/> of the last.</summary>
    public static Instrument Echoed(Instrument pVoice, double pDelay, double pFeedback) => (n, s) =>
        Echo(pVoice(n, s), pDelay, pFeedback, pDelay * Math.Ceiling(Math.Log(0.02) / Math.Log(pFeedback)));

    // ---------------------------------------------------------------- drums

    public static double[] Kick() =>
        Add(Perc(Osc(Wave.Sine, ExpSweep(150, 45, 0.12), 0.35), 0.002, 0.1), Gain(Perc(Tone(Wave.Triangle, 1200, 0.01), 0.0005, 0.003), 0.2));

    /// <summary>A soft kick for quiet music: lower, rounder, no click.</summary>
    public static double[] SoftKick() => Perc(Osc(Wave.Sine, ExpSweep(95, 48, 0.1), 0.35), 0.004, 0.12);

    public static double[] Snare(Rng pRng) =>
        Add(Perc(Filter(Noise(pRng, 0.22), FilterKind.Band, 2500, 0.2), 0.001, 0.055), Gain(Perc(Tone(Wave.Triangle, 190, 0.1), 0.001, 0.03), 0.6));

    public static double[] Clap(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        for (var i = 0; i < 3; i++) aOut = Mix(aOut, Perc(Filter(Noise(pRng, 0.02), FilterKind.Band, 1400, 0.3), 0.0005, 0.004), 0.8, i * 0.011);
        return Mix(aOut, Perc(Filter(Noise(pRng, 0.25), FilterKind.Band, 1300, 0.25), 0.001, 0.06), 0.9, 0.022);
    }

    public static double[] Hat(Rng pRng, double pDecay = 0.015) => Perc(Filter(Noise(pRng, 0.08 + pDecay * 4), FilterKind.High, 7000), 0.0005, pDecay);

    public static double[] Shaker(Rng pRng) => Shape(Filter(Noise(pRng, 0.09), FilterKind.High, 5000, 0.1), Points(0, 0, 0.025, 1, 0.09, 0));

    public static double[] Rim(Rng pRng) =>
        Add(Perc(Filter(Noise(pRng, 0.05), FilterKind.Band, 1800, 0.7), 0.0005, 0.01), Gain(Perc(Tone(Wave.Triangle, 820, 0.04), 0.0005, 0.008), 0.5));

    public static double[] Brush(Rng pRng) => Shape(Filter(Noise(pRng, 0.2), FilterKind.Band, 3500, 0.1), Points(0, 0, 0.05, 1, 0.2, 0));

    public static double[] Tambourine(Rng pRng)
    {
        var aJingle = Add(Perc(Tone(Wave.Sine, 5600, 0.15), 0.001, 0.04), Perc(Tone(Wave.Sine, 7300, 0.15), 0.001, 0.03));
        return Add(Perc(Filter(Noise(pRng, 0.15), FilterKind.Band, 8000, 0.4), 0.001, 0.05), Gain(aJingle, 0.3));
    }

    /// <summary>A crash cymbal, long and bright.</summary>
    public static double[] Crash(Rng pRng) =>
        Add(Perc(Filter(Noise(pRng, 2.2), FilterKind.High, 4500, 0.1), 0.002, 0.6), Gain(Perc(Filter(Noise(pRng, 0.4), FilterKind.Band, 600, 0.2), 0.002, 0.08), 0.3));

    /// <summary>A cymbal rising to the next beat (a swell into a new section), <paramref name="pSeconds"/> long.</summary>
    public static double[] Swell(Rng pRng, double pSeconds) =>
        Shape(Filter(Noise(pRng, pSeconds), FilterKind.High, LinSweep(2500, 7000, pSeconds), 0.2), t => Math.Pow(Math.Clamp(t / pSeconds, 0, 1), 2.5));
}

/// <summary>A drum kit: each drum a recipe for one hit, its noise drawn from the piece's random source.</summary>
public sealed class Kit(Rng pRng)
{
    public Func<double[]> Kick { get; } = Voices.Kick;
    public Func<double[]> SoftKick { get; } = Voices.SoftKick;
    public Func<double[]> Snare { get; } = () => Voices.Snare(pRng);
    public Func<double[]> Clap { get; } = () => Voices.Clap(pRng);
    public Func<double[]> Hat { get; } = () => Voices.Hat(pRng);
    public Func<double[]> OpenHat { get; } = () => Voices.Hat(pRng, 0.09);
    public Func<double[]> Shaker { get; } = () => Voices.Shaker(pRng);
    public Func<double[]> Rim { get; } = () => Voices.Rim(pRng);
    public Func<double[]> Brush { get; } = () => Voices.Brush(pRng);
    public Func<double[]> Tambourine { get; } = () => Voices.Tambourine(pRng);
    public Func<double[]> Crash { get; } = () => Voices.Crash(pRng);
}
