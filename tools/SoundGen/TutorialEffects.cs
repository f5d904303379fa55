using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>The tutorial's effects: a help balloon popping up.</summary>
public static class TutorialEffects
{
    /// <summary>A help balloon popping up: a soft bubble pop rising in pitch, then two light bell notes a fifth apart.</summary>
    public static double[] HelpBalloonPopup(Rng pRng)
    {
        var aPop = Perc(Osc(Wave.Sine, ExpSweep(260, 900, 0.07), 0.08), 0.002, 0.05);
        var aAir = Perc(Filter(Noise(pRng, 0.06), FilterKind.Band, ExpSweep(900, 2600, 0.06), 0.6), 0.002, 0.03);
        var aOut = Mix(Gain(aPop, 0.8), aAir, 0.25);
        aOut = Mix(aOut, FmBell(Midi(84), 2.0, 0.8, 0.25, 0.35), 0.32, 0.05);
        aOut = Mix(aOut, FmBell(Midi(91), 2.0, 0.6, 0.22, 0.35), 0.26, 0.11);
        return Finish(TrimTail(Reverb(aOut, 0.2, 0.5, 0.25)), 0.6);
    }
}
