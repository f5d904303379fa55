using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>The sounds of the hidden-object win dialog's door panel.</summary>
public static class HiddenObjectEffects
{
    /// <summary>The fill bar rising for 0.7 s: a soft filtered-noise swell under a rising glassy tone.</summary>
    public static double[] FillBar(Rng pRng)
    {
        const double aSeconds = 0.8;
        var aRise = Adsr(Osc(Wave.Triangle, ExpSweep(Midi(72), Midi(91), 0.7), aSeconds, 6, 0.006), 0.04, 0.1, 0.8, 0.12);
        var aAir = Filter(Noise(pRng, aSeconds), FilterKind.Band, ExpSweep(900, 4200, 0.7), 0.6);
        Shape(aAir, Points(0, 0, 0.6, 1, aSeconds, 0));
        var aOut = Mix(Gain(aRise, 0.6), aAir, 0.35);
        return Finish(Reverb(aOut, 0.25, 0.6, 0.3), 0.7);
    }

    /// <summary>The bar full and the lock struck: a bright FM chime over a short low thump, ringing out.</summary>
    public static double[] MagicalHit(Rng pRng)
    {
        var aThump = Perc(Osc(Wave.Sine, ExpSweep(180, 60, 0.2), 0.35), 0.002, 0.09);
        var aChime = Add(FmBell(Midi(88), 3.01, 2.2, 0.35, 1.0), Gain(FmBell(Midi(95), 2.0, 1.2, 0.25, 1.0), 0.6));
        var aSparkle = Perc(Filter(Noise(pRng, 0.3), FilterKind.High, 6000, 0.3), 0.001, 0.06);
        var aOut = Mix(Mix(Gain(aThump, 0.8), aChime, 0.7), aSparkle, 0.25);
        return Finish(TrimTail(Reverb(aOut, 0.35, 0.75, 0.5)), 0.85);
    }

    /// <summary>The tower door opening: a creaking hinge (a rough rising buzz) and a heavy wooden thud as it swings open.</summary>
    public static double[] DoorOpens(Rng pRng)
    {
        const double aCreakSeconds = 0.9;
        var aCreak = Osc(Wave.Saw, Points(0, 140, 0.3, 210, 0.6, 170, aCreakSeconds, 240), aCreakSeconds, 11, 0.05);
        aCreak = Filter(aCreak, FilterKind.Band, ExpSweep(700, 1500, aCreakSeconds), 0.75);
        Tremolo(aCreak, 23, 0.6);
        Shape(aCreak, Points(0, 0, 0.1, 0.8, 0.7, 0.6, aCreakSeconds, 0));
        var aThud = Perc(Filter(Add(Osc(Wave.Sine, ExpSweep(110, 45, 0.3), 0.5), Gain(Noise(pRng, 0.5), 0.4)), FilterKind.Low, 420, 0.2), 0.003, 0.14);
        var aOut = Mix(Gain(aCreak, 0.55), aThud, 0.9, 0.85);
        return Finish(TrimTail(Reverb(aOut, 0.3, 0.7, 0.4)), 0.8);
    }
}
