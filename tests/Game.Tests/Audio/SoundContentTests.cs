using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Audio;

/// <summary>The committed sounds: the manifest, the files, the game's list of ids and the ids its code names agree.</summary>
public sealed partial class SoundContentTests
{
    private const int SampleRate = 22050;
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

    /// <summary>The samples of a 16-bit PCM mono WAV file at 22050 Hz, or a failed assertion.</summary>
    private static short[] ReadWav(string pPath)
    {
        var aBytes = File.ReadAllBytes(pPath);
        Assert.True(aBytes.Length >= 44, pPath);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(aBytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(aBytes, 8, 4));
        Assert.Equal(aBytes.Length - 8, BitConverter.ToInt32(aBytes, 4));
        var aPos = 12;
        short[]? aSamples = null;
        var aFormatSeen = false;
        while (aPos + 8 <= aBytes.Length)
        {
            var aId = Encoding.ASCII.GetString(aBytes, aPos, 4);
            var aSize = BitConverter.ToInt32(aBytes, aPos + 4);
            var aBody = aPos + 8;
            Assert.True(aBody + aSize <= aBytes.Length, $"{pPath}: chunk {aId} runs past the end");
            if (aId == "fmt ")
            {
                Assert.Equal(1, BitConverter.ToInt16(aBytes, aBody));           // PCM
                Assert.Equal(1, BitConverter.ToInt16(aBytes, aBody + 2));       // mono
                Assert.Equal(SampleRate, BitConverter.ToInt32(aBytes, aBody + 4));
                Assert.Equal(16, BitConverter.ToInt16(aBytes, aBody + 14));     // bits
                aFormatSeen = true;
            }
            else if (aId == "data")
            {
                aSamples = new short[aSize / 2];
                Buffer.BlockCopy(aBytes, aBody, aSamples, 0, aSamples.Length * 2);
            }
            aPos = aBody + aSize + (aSize & 1);
        }
        Assert.True(aFormatSeen, $"{pPath} has no format chunk");
        Assert.NotNull(aSamples);
        return aSamples;
    }

    [Fact]
    public void The_manifest_the_list_of_sound_ids_and_the_files_agree()
    {
        var aManifest = Manifest();
        Assert.Equal(SoundIds.All.OrderBy(s => s, StringComparer.Ordinal), aManifest.Select(c => c.Id).OrderBy(s => s, StringComparer.Ordinal));
        Assert.Equal(SoundIds.All.Count, SoundIds.All.Distinct().Count());

        var aFolder = ResourcesFolder;
        long aTotal = 0;
        foreach (var aClip in aManifest)
        {
            Assert.Equal($"Audio/{aClip.Id}.wav", aClip.File);
            Assert.Equal(AudioGroupsNx.Names[GameAudioClips.GroupNumberFromId(aClip.Id)], aClip.Group);
            var aPath = Path.Combine(aFolder, aClip.File);
            Assert.True(File.Exists(aPath), aPath);
            var aSamples = ReadWav(aPath);
            Assert.Equal(aClip.Seconds, aSamples.Length / (double)SampleRate, 4);
            var aPeak = aSamples.Max(s => Math.Abs((int)s)) / 32768.0;
            Assert.InRange(aPeak, 0.3, 0.99); // heard, and not clipped
            aTotal += new FileInfo(aPath).Length;
        }
        // No stray sound files beside the manifest.
        Assert.Equal(aManifest.Count, Directory.GetFiles(Path.Combine(aFolder, "Audio"), "*.wav").Length);
        mOutput.WriteLine($"{aManifest.Count} sounds, {aManifest.Sum(c => c.Seconds):0.0} s, {aTotal / 1048576.0:0.00} MB");
        // Uncompressed: the minute-long music tracks take about 2.6 MB each as 16-bit WAV at this rate.
        Assert.True(aTotal < 64L * 1024 * 1024, $"the sounds take {aTotal} bytes");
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

    [Fact]
    public void Music_tracks_loop_without_a_jump_at_the_seam()
    {
        foreach (var aClip in Manifest().Where(c => c.Group == "Music"))
        {
            var aSamples = ReadWav(Path.Combine(ResourcesFolder, aClip.File));
            double aSteps = 0;
            for (var i = 1; i < aSamples.Length; i++) aSteps += Math.Abs(aSamples[i] - aSamples[i - 1]);
            var aMeanStep = aSteps / (aSamples.Length - 1);
            var aSeam = Math.Abs(aSamples[0] - aSamples[^1]);
            Assert.True(aSeam <= 4 * aMeanStep + 16, $"{aClip.Id}: the seam jumps by {aSeam}, a step is {aMeanStep:0} on average");
            // The loop is not silent at either end (a faded end would leave a hole each round).
            Assert.True(Rms(aSamples, 0, 2205) > 100 && Rms(aSamples, aSamples.Length - 2205, 2205) > 100, aClip.Id);
        }
    }

    [Fact]
    public void No_two_sounds_sound_alike_by_a_coarse_fingerprint_of_loudness_and_spectrum_over_time()
    {
        var aPrints = new List<(string Id, double[] Print)>();
        foreach (var aClip in Manifest()) aPrints.Add((aClip.Id, Fingerprint(ReadWav(Path.Combine(ResourcesFolder, aClip.File)))));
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
    private static double[] Fingerprint(short[] pSamples)
    {
        var aSignal = pSamples.Select(s => s / 32768.0).ToArray();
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
            aPrint.Add(aCrossings / (double)aLength * 4.0);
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

    private static double Rms(short[] pSamples, int pStart, int pCount)
    {
        double aSum = 0;
        for (var i = pStart; i < pStart + pCount; i++) aSum += pSamples[i] * (double)pSamples[i];
        return Math.Sqrt(aSum / pCount);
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
