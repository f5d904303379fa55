using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.RegularExpressions;
using Concentus;
using Engine.Tests.Harness;
using Game.Framework;
using SoundGen;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Audio;

/// <summary>
/// The committed sounds: the manifest, the files, the game's list of ids and the ids its code names agree; the
/// compressed files, decoded here, keep every clip's exact length, are heard without clipping, and loop without a jump.
/// </summary>
public sealed partial class SoundContentTests
{
    private const int SampleRate = 48000;
    private const double MiB = 1024 * 1024;
    private readonly ITestOutputHelper mOutput;

    public SoundContentTests(ITestOutputHelper pOutput) => mOutput = pOutput;

    private static string RepositoryRoot()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
        }
        throw new InvalidOperationException("The repository root (Game.slnx) was not found above the test's folder.");
    }

    private static string ResourcesFolder => Path.Combine(RepositoryRoot(), "src", "Game", "resources");

    private static IReadOnlyList<GameAudioClips.ClipInfo> Manifest()
    {
        using var aHost = new TestHost();
        var aClips = GameAudioClips.Parse(File.ReadAllText(Path.Combine(ResourcesFolder, "Audio", "Clips.json")));
        Assert.Equal(0, aHost.Console.ErrorCount + aHost.Console.WarningCount);
        return aClips;
    }

    /// <summary>A shipped sound: its manifest entry, its file's track and every sample the track decodes to.</summary>
    private sealed record Sound(GameAudioClips.ClipInfo Clip, WebmOpus Track, float[] Stream, long Bytes)
    {
        /// <summary>The clip itself: the stream without the encoder's delay before it and what follows it.</summary>
        public float[] Samples => Stream[Clip.PreSkip..(Clip.PreSkip + Clip.Samples)];

        /// <summary>What the stream holds after the clip that continues it from its start (a loop's seam).</summary>
        public float[] Seam => Stream[(Clip.PreSkip + Clip.Samples)..(Clip.PreSkip + Clip.Samples + Clip.SeamSamples)];
    }

    // Decoding every sound takes a while: done once for all the tests.
    private static readonly Lazy<IReadOnlyList<Sound>> sSounds = new(() => Manifest().Select(Decode).ToList());

    /// <summary>Reads a sound's file and decodes all its packets with the managed Opus decoder.</summary>
    private static Sound Decode(GameAudioClips.ClipInfo pClip)
    {
        var aPath = Path.Combine(ResourcesFolder, pClip.File);
        Assert.True(File.Exists(aPath), aPath);
        var aBytes = File.ReadAllBytes(aPath);
        var aTrack = WebmOpus.Read(aBytes);
        Assert.Equal(1, aTrack.Channels);
        OpusCodecFactory.AttemptToUseNativeLibrary = false;
        var aDecoder = OpusCodecFactory.CreateDecoder(WebmOpus.DecodeRate, 1);
        var aStream = new List<float>();
        var aFrame = new float[5760]; // 120 ms, the longest packet
        foreach (var aPacket in aTrack.Packets)
        {
            var aCount = aDecoder.Decode(aPacket, aFrame, aFrame.Length, false);
            Assert.Equal(WebmOpus.PacketSamples(aPacket), aCount);
            aStream.AddRange(aFrame.AsSpan(0, aCount));
        }
        return new Sound(pClip, aTrack, aStream.ToArray(), aBytes.Length);
    }

    [Fact]
    public void The_manifest_the_list_of_sound_ids_and_the_files_agree()
    {
        var aManifest = Manifest();
        Assert.Equal(SoundIds.All.OrderBy(s => s, StringComparer.Ordinal), aManifest.Select(c => c.Id).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Equal(SoundIds.All.Count, SoundIds.All.Distinct().Count());

        foreach (var aSound in sSounds.Value)
        {
            var aClip = aSound.Clip;
            Assert.Equal($"Audio/{aClip.Id}.webm", aClip.File);
            Assert.Equal(AudioGroupsNx.Names[GameAudioClips.GroupNumberFromId(aClip.Id)], aClip.Group);
            Assert.Equal(SampleRate, aClip.SampleRate);
            // The exact length: in seconds as the game counts it, in samples as the page cuts the decoded stream.
            Assert.True(aClip.Samples > 0, aClip.Id);
            Assert.Equal(aClip.Samples / (double)SampleRate, aClip.Seconds, 1e-5);
            var aPeak = aSound.Samples.Max(Math.Abs);
            Assert.InRange(aPeak, 0.3, 0.99); // heard, and not clipped
        }
        // No stray sound files beside the manifest, and the masters are not shipped.
        var aFolder = Path.Combine(ResourcesFolder, "Audio");
        Assert.Equal(aManifest.Count, Directory.GetFiles(aFolder, "*.webm").Length);
        Assert.Empty(Directory.GetFiles(aFolder, "*.wav"));
    }

    [Fact]
    public void Every_file_decodes_to_its_clip_with_the_delay_and_padding_the_manifest_gives()
    {
        foreach (var aSound in sSounds.Value)
        {
            var (aClip, aTrack) = (aSound.Clip, aSound.Track);
            // The decoder's own view of the file: the stream header, the container and the packets agree with the manifest.
            Assert.Equal(aClip.PreSkip, aTrack.PreSkip);
            Assert.Equal(aClip.PreSkip * 1_000_000_000L / SampleRate, aTrack.CodecDelayNs);
            Assert.Equal(aClip.PreSkip + aClip.Samples + aClip.TrailingSamples, aSound.Stream.Length);
            // What the container tells players to drop at the end starts right after the clip (and a loop's seam).
            var aDropped = (long)Math.Round(aTrack.DiscardPaddingNs * (SampleRate / 1e9));
            Assert.Equal(aClip.TrailingSamples - aClip.SeamSamples, aDropped);
            Assert.InRange(aDropped, 0, 959); // less than one 20 ms packet
            // A delay of whole milliseconds: players that go by the container's millisecond time stamps drop as much.
            Assert.Equal(0, aClip.PreSkip % (SampleRate / 1000));
            Assert.True(IsLoop(aClip) ? aClip.SeamSamples > 0 : aClip.SeamSamples == 0, $"{aClip.Id} has a seam of {aClip.SeamSamples}");
        }
    }

    [Fact]
    public void The_sounds_are_small()
    {
        var aEffects = sSounds.Value.Where(s => s.Clip.Group != "Music").ToList();
        var aMusic = sSounds.Value.Where(s => s.Clip.Group == "Music").ToList();
        var aEffectBytes = aEffects.Sum(s => s.Bytes);
        var aMusicBytes = aMusic.Sum(s => s.Bytes);
        var aMusicMinutes = aMusic.Sum(s => s.Clip.Seconds) / 60.0;
        mOutput.WriteLine($"{aEffects.Count} effects, {aEffects.Sum(s => s.Clip.Seconds):0.0} s, {aEffectBytes / MiB:0.000} MB; "
            + $"{aMusic.Count} music tracks, {aMusicMinutes * 60:0.0} s, {aMusicBytes / MiB:0.000} MB ({aMusicBytes / MiB / aMusicMinutes:0.000} MB a minute)");
        Assert.True(aEffectBytes <= 0.3 * MiB, $"the effects take {aEffectBytes} bytes");
        Assert.True(aMusicBytes <= 0.4 * MiB * aMusicMinutes, $"the music takes {aMusicBytes} bytes for {aMusicMinutes:0.00} minutes");
    }

    [Fact]
    public void Every_sound_id_the_game_code_names_is_in_the_manifest()
    {
        var aKnown = new HashSet<string>(Manifest().Select(c => c.Id), StringComparer.Ordinal);
        var aNamed = SoundIdsNamedInCode(typeof(GameResources).Assembly.Location);
        Assert.Contains(SoundIds.Bomb, aNamed); // the scan sees the list's own constants
        var aMissing = aNamed.Where(s => !aKnown.Contains(s)).ToList();
        Assert.True(aMissing.Count == 0, "Sound ids named in the game's code but not in Audio/Clips.json: " + string.Join(", ", aMissing));
        foreach (var aId in SoundIds.All) Assert.Contains(aId, aKnown);
    }

    [Fact]
    public void Every_sound_id_is_listed_in_the_sound_docs()
    {
        var aDocs = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "sounds.md"));
        var aMissing = SoundIds.All.Where(s => !aDocs.Contains($"`{s}`", StringComparison.Ordinal)).ToList();
        Assert.True(aMissing.Count == 0, "Not in docs/sounds.md: " + string.Join(", ", aMissing));
    }

    /// <summary>The effects the game plays looped (the count-up of a score); every music track loops too.</summary>
    private static readonly string[] sLoopedEffects = ["sfx_score_scroll"];

    private static bool IsLoop(GameAudioClips.ClipInfo pClip) => pClip.Group == "Music" || sLoopedEffects.Contains(pClip.Id);

    [Fact]
    public void Music_tracks_and_looped_effects_loop_without_a_jump_at_the_seam()
    {
        Assert.All(sLoopedEffects, i => Assert.Contains(sSounds.Value, s => s.Clip.Id == i));
        foreach (var aSound in sSounds.Value.Where(s => IsLoop(s.Clip)))
        {
            var aId = aSound.Clip.Id;
            // What follows the loop in the file is the loop's start, decoded on from its end.
            var aSeam = aSound.Seam;
            var aStart = aSound.Samples[..aSeam.Length];
            var aLikeness = Dot(aSeam, aStart) / Math.Sqrt(Dot(aSeam, aSeam) * Dot(aStart, aStart));
            Assert.True(aLikeness > 0.8, $"{aId}: what follows the loop is not its start (likeness {aLikeness:0.00})");

            // As the page plays it: the loop's start blended from the seam into its own decoded start.
            var aLoop = aSound.Samples;
            for (var i = 0; i < aSeam.Length; i++)
            {
                var aWeight = (double)i / aSeam.Length;
                aLoop[i] = (float)(aLoop[i] * aWeight + aSeam[i] * (1 - aWeight));
            }
            double aSteps = 0;
            for (var i = 1; i < aLoop.Length; i++) aSteps += Math.Abs(aLoop[i] - aLoop[i - 1]);
            var aMeanStep = aSteps / (aLoop.Length - 1);
            var aJump = Math.Abs(aLoop[0] - aLoop[^1]);
            Assert.True(aJump <= 4 * aMeanStep + 16 / 32768.0, $"{aId}: the seam jumps by {aJump:0.0000}, a step is {aMeanStep:0.0000} on average");
            // The loop is not silent at either end (a faded end would leave a hole each round).
            var aTenth = SampleRate / 10;
            Assert.True(Rms(aLoop, 0, aTenth) > 0.003 && Rms(aLoop, aLoop.Length - aTenth, aTenth) > 0.003, aId);
        }
    }

    [Fact]
    public void No_two_sounds_sound_alike_by_a_coarse_fingerprint_of_loudness_and_spectrum_over_time()
    {
        var aPrints = sSounds.Value.Select(s => (s.Clip.Id, Print: Fingerprint(s.Samples))).ToList();
        var aClosest = (A: "", B: "", Distance: double.MaxValue);
        for (var i = 0; i < aPrints.Count; i++)
        {
            for (var j = i + 1; j < aPrints.Count; j++)
            {
                var aDistance = Distance(aPrints[i].Print, aPrints[j].Print);
                if (aDistance < aClosest.Distance) aClosest = (aPrints[i].Id, aPrints[j].Id, aDistance);
            }
        }
        mOutput.WriteLine($"closest pair: {aClosest.A} and {aClosest.B} at {aClosest.Distance:0.000}");
        Assert.True(aClosest.Distance > MinFingerprintDistance, $"{aClosest.A} and {aClosest.B} are nearly alike ({aClosest.Distance:0.000})");
    }

    /// <summary>
    /// Below this two sounds are near copies: one recipe run with other noise measures 0.24 on average and below 0.5 for
    /// 56 of the 64 recipes, while the closest two different sounds measured 0.65 when this was written.
    /// </summary>
    private const double MinFingerprintDistance = 0.5;

    // ---------------------------------------------------------------- fingerprint

    private static readonly double[] sBands = [200, 600, 1500, 3500, 7000];
    private const int Segments = 8;

    /// <summary>Per eighth of the sound: loudness, crossings and the share of five bands; and the length.</summary>
    private static double[] Fingerprint(float[] pSamples)
    {
        var aSignal = pSamples.Select(s => (double)s).ToArray();
        var aBands = sBands.Select(f => BandPass(aSignal, f)).ToArray();
        var aPrint = new List<double> { Math.Log(aSignal.Length / (double)SampleRate + 0.05) };
        var aLength = aSignal.Length / Segments;
        for (var s = 0; s < Segments; s++)
        {
            var aStart = s * aLength;
            var aEnergy = 1e-9;
            var aCrossings = 0;
            for (var i = aStart; i < aStart + aLength; i++)
            {
                aEnergy += aSignal[i] * aSignal[i];
                if (i > aStart && (aSignal[i] < 0) != (aSignal[i - 1] < 0)) aCrossings++;
            }
            aPrint.Add(Math.Log10(aEnergy / aLength) / 2.0);
            // Crossings a second on the scale the print was made for (4 for one crossing every 5512.5th of a second), whatever the rate.
            aPrint.Add(aCrossings / (double)aLength * 4.0 * (SampleRate / 22050.0));
            var aBandEnergy = aBands.Select(b => Enumerable.Range(aStart, aLength).Sum(i => b[i] * b[i]) + 1e-12).ToArray();
            var aSum = aBandEnergy.Sum();
            foreach (var aBand in aBandEnergy) aPrint.Add(aBand / aSum);
        }
        return aPrint.ToArray();
    }

    private static double[] BandPass(double[] pSignal, double pFreq)
    {
        var aOut = new double[pSignal.Length];
        double aIc1 = 0, aIc2 = 0;
        const double aK = 1.0;
        var aG = Math.Tan(Math.PI * pFreq / SampleRate);
        var aA1 = 1.0 / (1.0 + aG * (aG + aK));
        var aA2 = aG * aA1;
        var aA3 = aG * aA2;
        for (var i = 0; i < pSignal.Length; i++)
        {
            var aV3 = pSignal[i] - aIc2;
            var aV1 = aA1 * aIc1 + aA2 * aV3;
            var aV2 = aIc2 + aA2 * aIc1 + aA3 * aV3;
            aIc1 = 2 * aV1 - aIc1;
            aIc2 = 2 * aV2 - aIc2;
            aOut[i] = aV1;
        }
        return aOut;
    }

    private static double Distance(double[] pA, double[] pB) => Math.Sqrt(pA.Zip(pB, (a, b) => (a - b) * (a - b)).Sum());

    private static double Rms(float[] pSamples, int pStart, int pCount)
    {
        double aSum = 0;
        for (var i = pStart; i < pStart + pCount; i++) aSum += pSamples[i] * (double)pSamples[i];
        return Math.Sqrt(aSum / pCount);
    }

    private static double Dot(float[] pA, float[] pB)
    {
        double aSum = 0;
        for (var i = 0; i < pA.Length; i++) aSum += pA[i] * (double)pB[i];
        return aSum;
    }

    // ---------------------------------------------------------------- the ids the code names

    [GeneratedRegex("^(sfx|ui|voice)_[A-Za-z0-9_]+$")]
    private static partial Regex SoundIdPattern();

    /// <summary>Every text in the assembly's code and constants that has the form of a sound id.</summary>
    private static HashSet<string> SoundIdsNamedInCode(string pAssemblyPath)
    {
        var aFound = new HashSet<string>(StringComparer.Ordinal);
        using var aStream = File.OpenRead(pAssemblyPath);
        using var aPe = new PEReader(aStream);
        var aReader = aPe.GetMetadataReader();
        // Texts in the code (string literals, constants used in it).
        var aHandle = MetadataTokens.UserStringHandle(1);
        while (!aHandle.IsNil)
        {
            var aText = aReader.GetUserString(aHandle);
            if (SoundIdPattern().IsMatch(aText)) aFound.Add(aText);
            aHandle = aReader.GetNextHandle(aHandle);
        }
        // Constants declared but perhaps not used in code.
        foreach (var aConstantHandle in Enumerable.Range(1, aReader.GetTableRowCount(TableIndex.Constant)).Select(MetadataTokens.ConstantHandle))
        {
            var aConstant = aReader.GetConstant(aConstantHandle);
            if (aConstant.TypeCode != ConstantTypeCode.String) continue;
            var aBlob = aReader.GetBlobBytes(aConstant.Value);
            var aText = Encoding.Unicode.GetString(aBlob);
            if (SoundIdPattern().IsMatch(aText)) aFound.Add(aText);
        }
        return aFound;
    }
}
