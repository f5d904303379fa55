using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>The story scenes' own effects: footsteps on earth and a firework's launch.</summary>
public static class StoryEffects
{
    /// <summary>Four soft steps on packed earth: a low thud under a short gritty scuff each.</summary>
    public static double[] FootstepsGround(Rng pRng)
    {
        const double aSeconds = 2.0;
        var aOut = new double[Samples(aSeconds)];
        for (var i = 0; i < 4; i++)
        {
            var aAt = 0.05 + i * 0.48 + pRng.Range(-0.02, 0.02);
            var aThud = Perc(Osc(Wave.Sine, ExpSweep(110, 60, 0.12), 0.12), 0.004, 0.04);
            var aScuff = Perc(Filter(Noise(pRng, 0.14), FilterKind.Band, ExpSweep(900, 500, 0.14), 0.35), 0.01, 0.05);
            aOut = Mix(aOut, aThud, 0.8, aAt);
            aOut = Mix(aOut, aScuff, pRng.Range(0.45, 0.6), aAt + 0.01);
        }
        return Finish(aOut, 0.7);
    }

    /// <summary>A rocket leaving its tube: a thump and a hiss that rises and thins away.</summary>
    public static double[] FireworksLaunch(Rng pRng)
    {
        const double aSeconds = 0.9;
        var aThump = Perc(Osc(Wave.Sine, ExpSweep(160, 70, 0.15), 0.15), 0.002, 0.05);
        var aHiss = Filter(Noise(pRng, aSeconds), FilterKind.Band, ExpSweep(700, 4200, aSeconds), 0.4);
        Shape(aHiss, Points(0, 0, 0.05, 1, 0.5, 0.6, aSeconds, 0));
        return Finish(Mix(Gain(aHiss, 0.6), aThump, 0.9), 0.75);
    }
}
