namespace SoundGen;

/// <summary>Wave shapes of the oscillator.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse25,
}

/// <summary>A deterministic random source (xorshift64*), seeded from a text so every sound is the same on every run.</summary>
public sealed class Rng
{
    private ulong mState;

    public Rng(string pSeed)
    {
        // FNV-1a of the seed text; never zero.
        var aHash = 14695981039346656037UL;
        foreach (var aChar in pSeed)
        {
            aHash ^= aChar;
            aHash *= 1099511628211UL;
        }
        mState = aHash == 0 ? 0x9E3779B97F4A7C15UL : aHash;
    }

    public ulong NextULong()
    {
        mState ^= mState >> 12;
        mState ^= mState << 25;
        mState ^= mState >> 27;
        return mState * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [pMin, pMax).</summary>
    public double Range(double pMin, double pMax) => pMin + (pMax - pMin) * Next();

    /// <summary>Uniform integer in [pMin, pMax).</summary>
    public int Int(int pMin, int pMax) => pMin + (int)(Next() * (pMax - pMin));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => Next() * 2.0 - 1.0;
}

/// <summary>
/// The building blocks of every sound: oscillators with pitch contours, noise, filters, envelopes, a plucked string,
/// an FM bell, mixing, a small reverb and normalising. Buffers are mono doubles at <see cref="Rate"/>.
/// </summary>
public static class Dsp
{
    public const int Rate = 48000;

    public static int Samples(double pSeconds) => Math.Max(1, (int)Math.Round(pSeconds * Rate));

    public static double Midi(double pNote) => 440.0 * Math.Pow(2.0, (pNote - 69.0) / 12.0);

    // ---------------------------------------------------------------- contours

    /// <summary>A value that moves from <paramref name="pFrom"/> to <paramref name="pTo"/> over the sound, exponentially (for pitch).</summary>
    public static Func<double, double> ExpSweep(double pFrom, double pTo, double pSeconds) =>
        t => pFrom * Math.Pow(pTo / pFrom, Math.Clamp(t / pSeconds, 0.0, 1.0));

    /// <summary>A value that moves linearly from <paramref name="pFrom"/> to <paramref name="pTo"/>.</summary>
    public static Func<double, double> LinSweep(double pFrom, double pTo, double pSeconds) =>
        t => pFrom + (pTo - pFrom) * Math.Clamp(t / pSeconds, 0.0, 1.0);

    public static Func<double, double> Const(double pValue) => _ => pValue;

    /// <summary>A piecewise linear curve through (time, value) points; flat before the first and after the last.</summary>
    public static Func<double, double> Points(params double[] pTimeValuePairs)
    {
        var aPoints = pTimeValuePairs;
        return t =>
        {
            if (t <= aPoints[0]) return aPoints[1];
            for (var i = 2; i < aPoints.Length; i += 2)
            {
                if (t > aPoints[i]) continue;
                var aT0 = aPoints[i - 2];
                var aT1 = aPoints[i];
                var aF = aT1 > aT0 ? (t - aT0) / (aT1 - aT0) : 1.0;
                return aPoints[i - 1] + (aPoints[i + 1] - aPoints[i - 1]) * aF;
            }
            return aPoints[^1];
        };
    }

    // ---------------------------------------------------------------- sources

    /// <summary>An oscillator whose frequency follows <paramref name="pFreq"/> (Hz over time), with optional vibrato.</summary>
    public static double[] Osc(Wave pWave, Func<double, double> pFreq, double pSeconds, double pVibratoHz = 0, double pVibratoDepth = 0, double pPhase = 0)
    {
        var aOut = new double[Samples(pSeconds)];
        var aPhase = pPhase;
        for (var i = 0; i < aOut.Length; i++)
        {
            var aT = (double)i / Rate;
            var aF = pFreq(aT);
            if (pVibratoDepth > 0) aF *= 1.0 + pVibratoDepth * Math.Sin(2 * Math.PI * pVibratoHz * aT);
            var aDt = aF / Rate;
            aOut[i] = Shape(pWave, aPhase, aDt);
            aPhase += aDt;
            aPhase -= Math.Floor(aPhase);
        }
        return aOut;
    }

    public static double[] Tone(Wave pWave, double pFreq, double pSeconds) => Osc(pWave, Const(pFreq), pSeconds);

    private static double Shape(Wave pWave, double pPhase, double pDt)
    {
        switch (pWave)
        {
            case Wave.Sine:
                return Math.Sin(2 * Math.PI * pPhase);
            case Wave.Triangle:
                return 1.0 - 4.0 * Math.Abs(pPhase - 0.5);
            case Wave.Saw:
                return 2.0 * pPhase - 1.0 - PolyBlep(pPhase, pDt);
            case Wave.Square:
            {
                var aValue = pPhase < 0.5 ? 1.0 : -1.0;
                return aValue + PolyBlep(pPhase, pDt) - PolyBlep((pPhase + 0.5) % 1.0, pDt);
            }
            case Wave.Pulse25:
            {
                // A quarter-wide pulse averages -0.5; moved up so it carries no constant offset.
                var aValue = pPhase < 0.25 ? 1.0 : -1.0;
                return aValue + 0.5 + PolyBlep(pPhase, pDt) - PolyBlep((pPhase + 0.75) % 1.0, pDt);
            }
            default:
                return 0;
        }
    }

    // Softens the jumps of saw and square waves so they alias less.
    private static double PolyBlep(double pT, double pDt)
    {
        if (pDt <= 0) return 0;
        if (pT < pDt)
        {
            var aX = pT / pDt;
            return aX + aX - aX * aX - 1.0;
        }
        if (pT > 1.0 - pDt)
        {
            var aX = (pT - 1.0) / pDt;
            return aX * aX + aX + aX + 1.0;
        }
        return 0;
    }

    public static double[] Noise(Rng pRng, double pSeconds)
    {
        var aOut = new double[Samples(pSeconds)];
        for (var i = 0; i < aOut.Length; i++) aOut[i] = pRng.Signed();
        return aOut;
    }

    /// <summary>Noise whose value is held for a while: rough, gritty textures (rumble, crackle beds).</summary>
    public static double[] HeldNoise(Rng pRng, double pSeconds, double pChangesPerSecond)
    {
        var aOut = new double[Samples(pSeconds)];
        var aHold = Math.Max(1, (int)(Rate / pChangesPerSecond));
        var aValue = 0.0;
        for (var i = 0; i < aOut.Length; i++)
        {
            if (i % aHold == 0) aValue = pRng.Signed();
            aOut[i] = aValue;
        }
        return aOut;
    }

    /// <summary>A frequency-modulated bell: carrier with a modulator at <paramref name="pRatio"/> whose index decays.</summary>
    public static double[] FmBell(double pFreq, double pRatio, double pIndex, double pDecay, double pSeconds)
    {
        var aOut = new double[Samples(pSeconds)];
        for (var i = 0; i < aOut.Length; i++)
        {
            var aT = (double)i / Rate;
            var aIndex = pIndex * Math.Exp(-aT / (pDecay * 0.5));
            var aMod = aIndex * Math.Sin(2 * Math.PI * pFreq * pRatio * aT);
            aOut[i] = Math.Sin(2 * Math.PI * pFreq * aT + aMod) * Math.Exp(-aT / pDecay);
        }
        return aOut;
    }

    /// <summary>A plucked string (Karplus-Strong) at <paramref name="pFreq"/>; <paramref name="pDamping"/> near 1 rings longer.</summary>
    public static double[] Pluck(Rng pRng, double pFreq, double pSeconds, double pDamping = 0.996, double pBrightness = 0.5)
    {
        var aOut = new double[Samples(pSeconds)];
        var aLength = Math.Max(2, (int)Math.Round(Rate / pFreq));
        var aLine = new double[aLength];
        for (var i = 0; i < aLength; i++) aLine[i] = pRng.Signed();
        // The string must not start bent to one side: that would ring on as a constant offset.
        var aMean = aLine.Average();
        for (var i = 0; i < aLength; i++) aLine[i] -= aMean;
        var aIx = 0;
        for (var i = 0; i < aOut.Length; i++)
        {
            var aNext = (aIx + 1) % aLength;
            var aValue = aLine[aIx];
            var aAveraged = (pBrightness * aValue + (1 - pBrightness) * aLine[aNext]) * pDamping;
            aLine[aIx] = aAveraged;
            aOut[i] = aValue;
            aIx = aNext;
        }
        return BlockDc(aOut);
    }

    /// <summary>Removes a constant offset (a one-pole high-pass at about 20 Hz).</summary>
    public static double[] BlockDc(double[] pSignal)
    {
        double aLastIn = 0, aLastOut = 0;
        const double aPole = 0.995;
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aIn = pSignal[i];
            aLastOut = aIn - aLastIn + aPole * aLastOut;
            aLastIn = aIn;
            pSignal[i] = aLastOut;
        }
        return pSignal;
    }

    // ---------------------------------------------------------------- envelopes

    /// <summary>Attack, hold and exponential decay: the shape of most hits and plucks.</summary>
    public static double[] Perc(double[] pSignal, double pAttack, double pDecay)
    {
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aT = (double)i / Rate;
            var aEnv = aT < pAttack ? aT / pAttack : Math.Exp(-(aT - pAttack) / pDecay);
            pSignal[i] *= aEnv;
        }
        return pSignal;
    }

    /// <summary>Attack, decay to sustain, release at the end of the buffer (linear segments).</summary>
    public static double[] Adsr(double[] pSignal, double pAttack, double pDecay, double pSustain, double pRelease)
    {
        var aLength = (double)pSignal.Length / Rate;
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aT = (double)i / Rate;
            double aEnv;
            if (aT < pAttack) aEnv = aT / pAttack;
            else if (aT < pAttack + pDecay) aEnv = 1.0 - (1.0 - pSustain) * (aT - pAttack) / pDecay;
            else aEnv = pSustain;
            var aLeft = aLength - aT;
            if (aLeft < pRelease) aEnv *= Math.Max(0, aLeft / pRelease);
            pSignal[i] *= aEnv;
        }
        return pSignal;
    }

    /// <summary>Multiplies by a curve over time.</summary>
    public static double[] Shape(double[] pSignal, Func<double, double> pCurve)
    {
        for (var i = 0; i < pSignal.Length; i++) pSignal[i] *= pCurve((double)i / Rate);
        return pSignal;
    }

    /// <summary>Amplitude wobble: 1 - depth/2 ± depth/2 at <paramref name="pHz"/>.</summary>
    public static double[] Tremolo(double[] pSignal, double pHz, double pDepth)
    {
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aT = (double)i / Rate;
            pSignal[i] *= 1.0 - pDepth * 0.5 * (1.0 + Math.Sin(2 * Math.PI * pHz * aT));
        }
        return pSignal;
    }

    // ---------------------------------------------------------------- filters

    /// <summary>
    /// A state-variable filter (trapezoidal, stable at every cutoff) with a cutoff in Hz and a resonance from 0 to about
    /// 0.95; the cutoff may move over time.
    /// </summary>
    public static double[] Filter(double[] pSignal, FilterKind pKind, Func<double, double> pCutoff, double pResonance = 0.2)
    {
        var aOut = new double[pSignal.Length];
        double aIc1 = 0, aIc2 = 0;
        var aK = 2.0 - 2.0 * Math.Clamp(pResonance, 0.0, 0.97);
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aCut = Math.Clamp(pCutoff((double)i / Rate), 20.0, Rate * 0.45);
            var aG = Math.Tan(Math.PI * aCut / Rate);
            var aA1 = 1.0 / (1.0 + aG * (aG + aK));
            var aA2 = aG * aA1;
            var aA3 = aG * aA2;
            var aX = pSignal[i];
            var aV3 = aX - aIc2;
            var aV1 = aA1 * aIc1 + aA2 * aV3;
            var aV2 = aIc2 + aA2 * aIc1 + aA3 * aV3;
            aIc1 = 2.0 * aV1 - aIc1;
            aIc2 = 2.0 * aV2 - aIc2;
            aOut[i] = pKind switch
            {
                FilterKind.Low => aV2,
                FilterKind.High => aX - aK * aV1 - aV2,
                _ => aV1,
            };
        }
        return aOut;
    }

    public static double[] Filter(double[] pSignal, FilterKind pKind, double pCutoff, double pResonance = 0.2) =>
        Filter(pSignal, pKind, Const(pCutoff), pResonance);

    /// <summary>Soft clipping: warmth and grit.</summary>
    public static double[] Drive(double[] pSignal, double pGain)
    {
        for (var i = 0; i < pSignal.Length; i++) pSignal[i] = Math.Tanh(pSignal[i] * pGain);
        return pSignal;
    }

    /// <summary>A feedback echo.</summary>
    public static double[] Echo(double[] pSignal, double pDelaySeconds, double pFeedback, double pExtraSeconds)
    {
        var aOut = new double[pSignal.Length + Samples(pExtraSeconds)];
        Array.Copy(pSignal, aOut, pSignal.Length);
        var aDelay = Samples(pDelaySeconds);
        for (var i = aDelay; i < aOut.Length; i++) aOut[i] += aOut[i - aDelay] * pFeedback;
        return aOut;
    }

    /// <summary>A small room: four combs and two all-passes. <paramref name="pWet"/> of reverb is mixed to the dry signal.</summary>
    public static double[] Reverb(double[] pSignal, double pWet, double pRoom = 0.8, double pExtraSeconds = 0.4)
    {
        var aLength = pSignal.Length + Samples(pExtraSeconds);
        var aWet = new double[aLength];
        int[] aCombs = [1116, 1188, 1277, 1356];
        foreach (var aFull in aCombs)
        {
            var aDelay = AtRate(aFull);
            var aLine = new double[aDelay];
            var aIx = 0;
            double aStore = 0;
            for (var i = 0; i < aLength; i++)
            {
                var aIn = i < pSignal.Length ? pSignal[i] : 0;
                var aOutValue = aLine[aIx];
                aStore = aOutValue * 0.6 + aStore * 0.4;
                aLine[aIx] = aIn + aStore * pRoom;
                aIx = (aIx + 1) % aDelay;
                aWet[i] += aOutValue * 0.25;
            }
        }
        foreach (var aFull in new[] { 556, 441 })
        {
            var aDelay = AtRate(aFull);
            var aLine = new double[aDelay];
            var aIx = 0;
            for (var i = 0; i < aLength; i++)
            {
                var aBuffered = aLine[aIx];
                var aOutValue = -aWet[i] + aBuffered;
                aLine[aIx] = aWet[i] + aBuffered * 0.5;
                aIx = (aIx + 1) % aDelay;
                aWet[i] = aOutValue;
            }
        }
        var aOut = new double[aLength];
        for (var i = 0; i < aLength; i++) aOut[i] = (i < pSignal.Length ? pSignal[i] : 0) + aWet[i] * pWet;
        return aOut;
    }

    // The classic room's delay lengths are counted at 44.1 kHz; the room keeps its size in time at any rate.
    private static int AtRate(int pSamplesAt44100) => Math.Max(1, (int)Math.Round(pSamplesAt44100 * (Rate / 44100.0)));

    // ---------------------------------------------------------------- mixing

    /// <summary>Adds <paramref name="pSource"/> times <paramref name="pGain"/> into <paramref name="pTarget"/> from <paramref name="pAtSeconds"/>, growing it when needed.</summary>
    public static double[] Mix(double[] pTarget, double[] pSource, double pGain = 1.0, double pAtSeconds = 0)
    {
        var aStart = (int)Math.Round(pAtSeconds * Rate);
        var aTarget = pTarget;
        if (aStart + pSource.Length > aTarget.Length)
        {
            aTarget = new double[aStart + pSource.Length];
            Array.Copy(pTarget, aTarget, pTarget.Length);
        }
        for (var i = 0; i < pSource.Length; i++) aTarget[aStart + i] += pSource[i] * pGain;
        return aTarget;
    }

    /// <summary>Adds into a loop: what runs past the end comes in again at the start.</summary>
    public static void MixLooped(double[] pLoop, double[] pSource, double pGain, double pAtSeconds)
    {
        var aStart = (int)Math.Round(pAtSeconds * Rate);
        for (var i = 0; i < pSource.Length; i++)
        {
            var aIx = (aStart + i) % pLoop.Length;
            pLoop[aIx] += pSource[i] * pGain;
        }
    }

    public static double[] Gain(double[] pSignal, double pGain)
    {
        for (var i = 0; i < pSignal.Length; i++) pSignal[i] *= pGain;
        return pSignal;
    }

    public static double[] Add(params double[][] pSignals)
    {
        var aOut = Array.Empty<double>();
        foreach (var aSignal in pSignals) aOut = Mix(aOut, aSignal);
        return aOut;
    }

    /// <summary>Cuts or pads to a length.</summary>
    public static double[] Fit(double[] pSignal, double pSeconds)
    {
        var aOut = new double[Samples(pSeconds)];
        Array.Copy(pSignal, aOut, Math.Min(pSignal.Length, aOut.Length));
        return aOut;
    }

    /// <summary>Scales so the loudest sample is <paramref name="pPeak"/>, and ramps both ends over a few milliseconds against clicks.</summary>
    public static double[] Finish(double[] pSignal, double pPeak, bool pRampEnds = true)
    {
        var aMax = 0.0;
        foreach (var aValue in pSignal) aMax = Math.Max(aMax, Math.Abs(aValue));
        if (aMax > 0) Gain(pSignal, pPeak / aMax);
        if (!pRampEnds) return pSignal;
        // A short ramp in keeps attacks sharp; a longer one out hides the cut.
        var aIn = Math.Min(pSignal.Length / 4, Samples(0.001));
        for (var i = 0; i < aIn; i++) pSignal[i] *= (double)i / aIn;
        var aOut = Math.Min(pSignal.Length / 4, Samples(0.005));
        for (var i = 0; i < aOut; i++) pSignal[^(i + 1)] *= (double)i / aOut;
        return pSignal;
    }

    /// <summary>Drops the quiet tail after the last sample louder than <paramref name="pThreshold"/> (relative to the peak).</summary>
    public static double[] TrimTail(double[] pSignal, double pThreshold = 0.002, double pKeepSeconds = 0.02)
    {
        var aMax = 0.0;
        foreach (var aValue in pSignal) aMax = Math.Max(aMax, Math.Abs(aValue));
        if (aMax <= 0) return pSignal;
        var aLast = pSignal.Length - 1;
        while (aLast > 0 && Math.Abs(pSignal[aLast]) < pThreshold * aMax) aLast--;
        var aLength = Math.Min(pSignal.Length, aLast + 1 + Samples(pKeepSeconds));
        return pSignal[..aLength];
    }
}

public enum FilterKind
{
    Low,
    Band,
    High,
}
