using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>The story screens' effects: the menu bar sliding in, a building's magic repair, the village's earthquake and a dialogue line's advance.</summary>
public static class MetaEffects
{
    /// <summary>A wooden bar sliding into place: a soft rising swish ending in a low knock.</summary>
    public static double[] MenuBarSlidesIn(Rng pRng)
    {
        var aSwish = Filter(Noise(pRng, 0.3), FilterKind.Band, ExpSweep(300, 1800, 0.3), 0.5);
        Shape(aSwish, Points(0, 0, 0.22, 1, 0.3, 0));
        var aKnock = Perc(Add(Osc(Wave.Sine, ExpSweep(180, 110, 0.08), 0.12), Gain(Filter(Noise(pRng, 0.12), FilterKind.Band, 900, 0.4), 0.4)), 0.002, 0.04);
        return Finish(Mix(Gain(aSwish, 0.6), aKnock, 0.9, 0.26), 0.7);
    }

    /// <summary>A building mended by magic: a rising shimmer of bells over a warm chord, and a few hammer taps.</summary>
    public static double[] MagicBuildingRepair(Rng pRng)
    {
        var aOut = Array.Empty<double>();
        double[] aRun = [67, 71, 74, 79, 83, 86];
        for (var i = 0; i < aRun.Length; i++) aOut = Mix(aOut, FmBell(Midi(aRun[i]), 3.5, 1.2, 0.5, 0.8), 0.3, i * 0.07);
        double[] aChord = [55, 62, 67, 71];
        foreach (var aNote in aChord) aOut = Mix(aOut, Adsr(Osc(Wave.Triangle, Const(Midi(aNote)), 1.1), 0.15, 0.3, 0.6, 0.5), 0.12, 0.1);
        for (var i = 0; i < 3; i++) aOut = Mix(aOut, Perc(Filter(Noise(pRng, 0.05), FilterKind.Band, 2400, 0.5), 0.001, 0.02), 0.35, 0.05 + i * 0.16);
        return Finish(TrimTail(Reverb(aOut, 0.35, 0.8, 0.5)), 0.8);
    }

    /// <summary>The ground shaking: a long low rumble that swells and fades, with rattling grit.</summary>
    public static double[] VillageEarthquake(Rng pRng)
    {
        const double aSeconds = 1.6;
        var aRumble = Filter(HeldNoise(pRng, aSeconds, 90), FilterKind.Low, 140, 0.4);
        var aBody = Osc(Wave.Sine, Points(0, 46, aSeconds, 38), aSeconds, 5, 0.08);
        var aOut = Add(aRumble, Gain(aBody, 0.6));
        var aGrit = Filter(HeldNoise(pRng, aSeconds, 600), FilterKind.Band, 700, 0.3);
        aOut = Mix(aOut, Gain(Tremolo(aGrit, 11, 0.8), 0.25));
        Shape(aOut, Points(0, 0, 0.25, 1, 1.0, 0.8, aSeconds, 0));
        return Finish(aOut, 0.9);
    }

    /// <summary>A dialogue line appearing: a short soft paper flick and a quiet high tick.</summary>
    public static double[] DialogAdvance(Rng pRng)
    {
        var aFlick = Perc(Filter(Noise(pRng, 0.08), FilterKind.Band, ExpSweep(1500, 4000, 0.08), 0.6), 0.002, 0.03);
        var aTick = Perc(Osc(Wave.Sine, Const(Midi(88)), 0.06), 0.001, 0.02);
        return Finish(Mix(aFlick, aTick, 0.35, 0.01), 0.55);
    }
}
