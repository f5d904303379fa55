namespace Web.Hosting;

/// <summary>
/// Where a clip lies in the buffer the browser decoded from its compressed file: it starts at
/// <see cref="StartSeconds"/> and lasts <see cref="Seconds"/>; a loop's wrap is blended over the
/// <see cref="SeamSeconds"/> after its end. <see cref="Short"/> says the buffer ended before the clip did.
/// </summary>
public readonly record struct SoundSpan(double StartSeconds, double Seconds, double SeamSeconds, bool Short)
{
    /// <summary>
    /// The span of a clip of <paramref name="pSamples"/> samples at <paramref name="pRate"/>, encoded with
    /// <paramref name="pPreSkip"/> samples before it and <paramref name="pTrailing"/> after it (of which the first
    /// <paramref name="pSeam"/> continue it from its start), in a buffer of <paramref name="pDecodedLength"/> samples at
    /// <paramref name="pDecodedRate"/>. Decoders either drop the pre-skip, as the stream asks, or keep the whole
    /// stream; whether they also dropped the padding at the end does not matter, as it is never played. So the buffer
    /// kept the pre-skip when its length is nearer the whole stream's than the stream's without the pre-skip. Null when
    /// the clip's sample counts are not known: the whole buffer is the clip.
    /// </summary>
    public static SoundSpan? Find(long pDecodedLength, double pDecodedRate, int pRate, int pSamples, int pPreSkip, int pTrailing, int pSeam)
    {
        if (pSamples <= 0 || pRate <= 0 || !(pDecodedRate > 0) || pDecodedLength <= 0) return null;
        var aDecoded = pDecodedLength * (pRate / pDecodedRate);
        var aWhole = (double)pPreSkip + pSamples + pTrailing;
        var aStart = aDecoded > aWhole - pPreSkip / 2.0 ? pPreSkip : 0;
        // Half a sample of slack for a buffer resampled to another rate.
        var aShort = aStart + pSamples > aDecoded + 0.5;
        var aLength = aShort ? Math.Max(0, aDecoded - aStart) : pSamples;
        var aSeam = !aShort && pSeam > 0 && aStart + pSamples + pSeam <= aDecoded + 0.5 ? pSeam : 0;
        return new SoundSpan((double)aStart / pRate, aLength / pRate, (double)aSeam / pRate, aShort);
    }
}
