using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Diagnostics;
using Engine.Storage;
using Xunit;

namespace Game.Tests.PlayerData;

/// <summary>
/// Broken inputs made from a small corpus of good files, for the property tests of the stored-file readers:
/// truncations at every length, flipped bits, and every field in turn given a value of another kind.
/// </summary>
internal static class StoredFilePropertyKit
{
    /// <summary>A fixed seed, so a failure in CI is the same failure on a developer's machine.</summary>
    public const string Seed = "0N0XIzNsQ0O2";

    /// <summary>Most time one input may take to be read and classified (generous: the machines are shared and noisy).</summary>
    public static readonly TimeSpan TimeCapPerInput = TimeSpan.FromMilliseconds(250);

    /// <summary>Values of every JSON kind, and texts and numbers no field of the records can take.</summary>
    public static readonly string[] WrongKinds =
        ["null", "true", "7", "-1", "3.5", "1e39", "-1e400", "3e9", "\"x\"", "\"\\ud800\"", "[]", "[1, \"a\"]", "{}", "{\"k\": 1}"];

    /// <summary>Every prefix of each corpus file, the empty one included.</summary>
    public static IEnumerable<byte[]> Truncations(IEnumerable<byte[]> pCorpus)
    {
        foreach (var aFile in pCorpus)
        {
            for (var i = 0; i < aFile.Length; i++) yield return aFile[..i];
        }
    }

    /// <summary>Each corpus file with the value of every key, at every depth (and the first element of every list), replaced in turn by each wrong kind.</summary>
    public static IEnumerable<byte[]> WrongKindsPerField(IEnumerable<byte[]> pCorpus)
    {
        foreach (var aFile in pCorpus)
        {
            using var aDocument = JsonDocument.Parse(aFile);
            foreach (var (aStart, aLength) in ValueSpans(aDocument.RootElement, aFile))
            {
                foreach (var aWrong in WrongKinds)
                {
                    yield return [.. aFile.AsSpan(0, aStart), .. Encoding.UTF8.GetBytes(aWrong), .. aFile.AsSpan(aStart + aLength)];
                }
            }
        }
    }

    /// <summary>One to three bits flipped at random places of one corpus file.</summary>
    public static Gen<byte[]> Flips(IReadOnlyList<byte[]> pCorpus) =>
        Gen.Int[0, pCorpus.Count - 1].SelectMany(aWhich =>
            Gen.Select(Gen.Int[0, pCorpus[aWhich].Length - 1], Gen.Int[0, 7]).Array[1, 3].Select(aFlips =>
            {
                var aBytes = (byte[])pCorpus[aWhich].Clone();
                foreach (var (aAt, aBit) in aFlips) aBytes[aAt] ^= (byte)(1 << aBit);
                return aBytes;
            }));

    /// <summary>Flipped bits sampled with the fixed seed; each input goes to <paramref name="pCheck"/>.</summary>
    public static void SampleFlips(IReadOnlyList<byte[]> pCorpus, int pCount, Action<byte[]> pCheck) =>
        Flips(pCorpus).Sample(pCheck, iter: pCount, threads: 1, seed: Seed);

    /// <summary>
    /// Reads one input with <paramref name="pRead"/> under the time cap and counts its outcome; the reader must end in
    /// one of the three outcomes and log no caught exception ("Stacktrace").
    /// </summary>
    public static FileOutcome Classify(DiagnosticConsole pConsole, Func<FileOutcome> pRead, Dictionary<FileOutcome, int> pCounts)
    {
        pConsole.Clear();
        var aClock = Stopwatch.StartNew();
        var aOutcome = pRead();
        aClock.Stop();
        Assert.True(aClock.Elapsed < TimeCapPerInput, $"An input took {aClock.Elapsed.TotalMilliseconds:F0} ms to read.");
        Assert.DoesNotContain(pConsole.Lines, l => l.Text.Contains("Stacktrace", StringComparison.Ordinal));
        pCounts[aOutcome] = pCounts.GetValueOrDefault(aOutcome) + 1;
        return aOutcome;
    }

    /// <summary>Plants an input as the only version of the file (no backup, nothing kept aside yet).</summary>
    public static void Plant(IDataFolder pFolder, string pName, byte[] pBytes)
    {
        pFolder.Delete(pName);
        pFolder.Delete(pName + ".bad");
        Assert.True(pFolder.WriteBytes(pName, pBytes).Succeeded);
    }

    public static string Report(string pReader, string pKind, Dictionary<FileOutcome, int> pCounts) =>
        $"{pReader}, {pKind}: {pCounts.Values.Sum()} inputs: {pCounts.GetValueOrDefault(FileOutcome.Read)} read, " +
        $"{pCounts.GetValueOrDefault(FileOutcome.Repaired)} repaired, {pCounts.GetValueOrDefault(FileOutcome.KeptAside)} unreadable";

    private static IEnumerable<(int Start, int Length)> ValueSpans(JsonElement pElement, byte[] pFile)
    {
        switch (pElement.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var aProperty in pElement.EnumerateObject())
                {
                    yield return Span(aProperty.Value, pFile);
                    foreach (var aInner in ValueSpans(aProperty.Value, pFile)) yield return aInner;
                }
                break;
            case JsonValueKind.Array:
                var aFirst = true;
                foreach (var aItem in pElement.EnumerateArray())
                {
                    if (!aFirst) break;
                    aFirst = false;
                    yield return Span(aItem, pFile);
                    foreach (var aInner in ValueSpans(aItem, pFile)) yield return aInner;
                }
                break;
        }
    }

    /// <summary>
    /// Where a value's raw text stands in the file: the document was parsed from the file's own array, so its raw
    /// value is a view of that array.
    /// </summary>
    private static (int Start, int Length) Span(JsonElement pValue, byte[] pFile)
    {
        var aRaw = JsonMarshal.GetRawUtf8Value(pValue);
        var aStart = (int)Unsafe.ByteOffset(ref MemoryMarshal.GetArrayDataReference(pFile), ref MemoryMarshal.GetReference(aRaw));
        Assert.True(aStart >= 0 && aStart + aRaw.Length <= pFile.Length && pFile.AsSpan(aStart, aRaw.Length).SequenceEqual(aRaw));
        return (aStart, aRaw.Length);
    }
}
