using System.Diagnostics;
using System.Globalization;

namespace SoundGen;

/// <summary>One sound as it ships: the WebM file, what its track holds, its decoded peak and the gain its master was given.</summary>
public sealed record EncodedSound(byte[] File, WebmOpus Track, double DecodedPeak, double Gain);

/// <summary>
/// Encodes masters to Opus in WebM with ffmpeg (its libopus encoder), decodes each result again with ffmpeg to check
/// that it keeps the master's exact length and that no sample clips, and turns a master down when the encoded
/// sound would clip. The masters are written as WAV files to a folder of their own, never to the resources.
/// </summary>
public sealed class OpusEncoder
{
    /// <summary>The loudest decoded sample allowed; louder ones are taken down to <see cref="TargetPeak"/>.</summary>
    public const double MaxDecodedPeak = 0.97;

    private const double TargetPeak = 0.92;
    private const int MaxAttempts = 8;
    private const int ProbeKbps = 32;
    private const string Install = "apt-get install ffmpeg";

    private readonly string mFfmpeg;
    private readonly string mMasters;
    private int mLead = -1;

    private OpusEncoder(string pFfmpeg, string pMasters)
    {
        mFfmpeg = pFfmpeg;
        mMasters = pMasters;
    }

    /// <summary>An encoder writing its masters to <paramref name="pMasters"/>, or null (with the reason) when ffmpeg cannot encode Opus here.</summary>
    public static OpusEncoder? Create(string pMasters, out string pProblem)
    {
        const string aFfmpeg = "ffmpeg";
        string aEncoders;
        try
        {
            aEncoders = Run(aFfmpeg, ["-hide_banner", "-encoders"], null).Text;
        }
        catch (Exception aEx) when (aEx is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            pProblem = $"ffmpeg was not found ({aEx.Message}). It encodes the sounds (Opus in WebM); install it with `{Install}`.";
            return null;
        }
        if (!aEncoders.Contains("libopus", StringComparison.Ordinal))
        {
            pProblem = $"this ffmpeg has no libopus encoder. Debian's ffmpeg has it: `{Install}`.";
            return null;
        }
        Directory.CreateDirectory(pMasters);
        pProblem = string.Empty;
        return new OpusEncoder(aFfmpeg, pMasters);
    }

    /// <summary>
    /// Encodes a mono master at <see cref="WebmOpus.DecodeRate"/> with the given bit rate (kbit/s). The WebM file decodes
    /// to exactly the master, whose master copy is kept as <paramref name="pId"/>.wav.
    /// </summary>
    /// <remarks>
    /// The container's time stamps count whole milliseconds, and some decoders drop as much at the start as the first
    /// time stamp says (minus 7 ms for the encoder's 6.5 ms delay) rather than the delay itself. So a few silent
    /// samples go before the master to make the delay a whole number of milliseconds, and the file's pre-skip and
    /// codec delay are set to that: every decoder then drops the same.
    /// </remarks>
    public EncodedSound Encode(string pId, double[] pMaster, int pKbps)
    {
        if (Dsp.Rate != WebmOpus.DecodeRate) throw new InvalidOperationException($"Sounds are made at {Dsp.Rate} Hz; Opus keeps exact lengths at {WebmOpus.DecodeRate} Hz only.");
        if (mLead < 0) mLead = LeadForWholeMilliseconds();
        var aMaster = (double[])pMaster.Clone();
        var aWav = Path.Combine(mMasters, pId + ".wav");
        var aWebm = Path.Combine(mMasters, pId + ".webm");
        var aGain = 1.0;
        for (var aAttempt = 1; ; aAttempt++)
        {
            File.WriteAllBytes(aWav, WavFile.Encode(aMaster, Dsp.Rate));
            var (aFile, aTrack) = EncodeFile(aWav, aWebm, pKbps, mLead);
            Check(pId, aTrack, aMaster.Length);
            var aPeak = DecodedPeak(pId, aWebm, aMaster.Length);
            if (aPeak <= MaxDecodedPeak)
            {
                File.Delete(aWebm);
                return new EncodedSound(aFile, aTrack, aPeak, aGain);
            }
            if (aAttempt == MaxAttempts) throw new InvalidOperationException($"{pId}: the encoded sound still peaks at {aPeak:0.000} after {MaxAttempts} attempts.");
            // Noisy sounds decode with peaks of their own (the coder keeps their spectrum, not their waveform), so
            // the level needed is found by trying: each round takes at least 5 % off.
            var aStep = Math.Min(0.95, TargetPeak / aPeak);
            Dsp.Gain(aMaster, aStep);
            aGain *= aStep;
        }
    }

    /// <summary>Encodes a WAV file after <paramref name="pLead"/> silent samples and gives the WebM file saying so in its pre-skip.</summary>
    private (byte[] File, WebmOpus Track) EncodeFile(string pWav, string pWebm, int pKbps, int pLead)
    {
        Run(mFfmpeg, [
            "-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-i", pWav, "-map_metadata", "-1",
            "-af", $"adelay=delays={pLead}S:all=1",
            "-c:a", "libopus", "-b:a", pKbps.ToString(CultureInfo.InvariantCulture) + "k", "-vbr", "constrained",
            "-application", "audio", "-frame_duration", "20",
            // No time stamps or random ids in the file: the same master gives the same bytes.
            "-fflags", "+bitexact", "-flags:a", "+bitexact", "-f", "webm", pWebm,
        ], null);
        var aFile = File.ReadAllBytes(pWebm);
        var aTrack = WebmOpus.Read(aFile);
        if (pLead == 0) return (aFile, aTrack);
        aFile = aTrack.WithPreSkip(aFile, aTrack.PreSkip + pLead);
        File.WriteAllBytes(pWebm, aFile);
        return (aFile, WebmOpus.Read(aFile));
    }

    /// <summary>The silent samples that make the encoder's delay a whole number of milliseconds, found by encoding a short silence.</summary>
    private int LeadForWholeMilliseconds()
    {
        var aWav = Path.Combine(mMasters, "delay-probe.wav");
        var aWebm = Path.Combine(mMasters, "delay-probe.webm");
        File.WriteAllBytes(aWav, WavFile.Encode(new double[WebmOpus.DecodeRate / 10], Dsp.Rate));
        var (_, aTrack) = EncodeFile(aWav, aWebm, ProbeKbps, 0);
        File.Delete(aWav);
        File.Delete(aWebm);
        const int aPerMs = WebmOpus.DecodeRate / 1000;
        return (aPerMs - aTrack.PreSkip % aPerMs) % aPerMs;
    }

    /// <summary>The file must say what the decoders need: one channel, the pre-skip twice alike, the padding that ends the master.</summary>
    private static void Check(string pId, WebmOpus pTrack, int pMasterSamples)
    {
        if (pTrack.Channels != 1) throw new InvalidOperationException($"{pId}: the encoded track has {pTrack.Channels} channels, not 1.");
        if (WebmOpus.NsToSamples(pTrack.CodecDelayNs) != pTrack.PreSkip)
            throw new InvalidOperationException($"{pId}: the codec delay ({pTrack.CodecDelayNs} ns) and the pre-skip ({pTrack.PreSkip} samples) disagree.");
        // Players take the codec delay off every time stamp: the first packet must start at 0 so the clip starts there.
        if (pTrack.FirstTimestampNs != 0)
            throw new InvalidOperationException($"{pId}: the first packet's time stamp is {pTrack.FirstTimestampNs} ns, not 0.");
        if (pTrack.CodecDelayNs % 1_000_000 != 0)
            throw new InvalidOperationException($"{pId}: the codec delay ({pTrack.CodecDelayNs} ns) is not a whole number of milliseconds.");
        var aPadding = pTrack.TotalSamples - pTrack.PreSkip - pMasterSamples;
        if (aPadding < 0 || aPadding != WebmOpus.NsToSamples(pTrack.DiscardPaddingNs))
            throw new InvalidOperationException($"{pId}: {pTrack.TotalSamples} encoded samples, {pTrack.PreSkip} pre-skip and a discard padding of "
                + $"{pTrack.DiscardPaddingNs} ns do not make the master's {pMasterSamples} samples.");
    }

    /// <summary>
    /// Decodes with the reference decoder through ffmpeg (which drops pre-skip and padding): the length must be the
    /// master's. ffmpeg's built-in Opus decoder is not used: it was seen to add a loud 6 kHz burst to one of our sounds.
    /// </summary>
    private double DecodedPeak(string pId, string pWebm, int pMasterSamples)
    {
        var aPcm = Run(mFfmpeg, ["-nostdin", "-hide_banner", "-loglevel", "error", "-c:a", "libopus", "-i", pWebm, "-f", "f32le", "-ac", "1", "-ar", "48000", "-"], new MemoryStream()).Bytes;
        var aSamples = aPcm.Length / 4;
        if (aSamples != pMasterSamples) throw new InvalidOperationException($"{pId}: the encoded sound decodes to {aSamples} samples, the master has {pMasterSamples}.");
        var aPeak = 0.0;
        for (var i = 0; i < aSamples; i++) aPeak = Math.Max(aPeak, Math.Abs(BitConverter.ToSingle(aPcm, i * 4)));
        return aPeak;
    }

    private static (string Text, byte[] Bytes) Run(string pProgram, string[] pArguments, MemoryStream? pBinaryOutput)
    {
        var aStart = new ProcessStartInfo(pProgram)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var aArgument in pArguments) aStart.ArgumentList.Add(aArgument);
        using var aProcess = Process.Start(aStart) ?? throw new InvalidOperationException($"{pProgram} could not be started.");
        var aErrors = aProcess.StandardError.ReadToEndAsync();
        string aText = string.Empty;
        if (pBinaryOutput is null) aText = aProcess.StandardOutput.ReadToEnd();
        else aProcess.StandardOutput.BaseStream.CopyTo(pBinaryOutput);
        aProcess.WaitForExit();
        if (aProcess.ExitCode != 0)
            throw new InvalidOperationException($"{pProgram} {string.Join(' ', pArguments)} failed ({aProcess.ExitCode}): {aErrors.Result.Trim()}");
        return (aText, pBinaryOutput?.ToArray() ?? []);
    }
}
