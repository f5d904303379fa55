using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using CsCheck;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.PlayerData;

/// <summary>
/// Broken inputs made from a small corpus of good files, for the property tests of the stored-file readers:
/// truncations at every length, flipped bits, and every field in turn given a value of another kind.
/// </summary>
internal static class StoredFilePropertyKit
{
    /// <summary>The seed of every generated input.</summary>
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

    /// <summary>
    /// Each corpus file edited as hostile files are: a byte order mark (alone and before the text, also twice), UTF-16
    /// text, a NUL byte, whitespace only, every value in turn made a very long text, nested 10 000 lists deep, or the
    /// literals JSON has no place for (NaN, Infinity), and numbers far beyond every field's range.
    /// </summary>
    public static IEnumerable<byte[]> HostileEdits(IEnumerable<byte[]> pCorpus)
    {
        byte[] aBom = [0xEF, 0xBB, 0xBF];
        var aLongText = Encoding.UTF8.GetBytes("\"" + new string('W', 1 << 20) + "\"");
        var aDeep = Encoding.UTF8.GetBytes(new string('[', 10_000) + new string(']', 10_000));
        string[] aLiterals = ["NaN", "Infinity", "-Infinity", "1e400", "9223372036854775808", "-9223372036854775809",
            "340282366920938463463374607431768211456", "0.000000000000000000000000000000000000000000000001", "-0", "1E+2147483648"];
        foreach (var aFile in pCorpus)
        {
            yield return aBom;
            yield return [.. aBom, .. aFile];
            yield return [.. aBom, .. aBom, .. aFile];
            yield return Encoding.Unicode.GetBytes(Encoding.UTF8.GetString(aFile));
            yield return [.. aFile[..(aFile.Length / 2)], 0, .. aFile[(aFile.Length / 2)..]];
            yield return " \n\t\r\n "u8.ToArray();
            yield return aDeep;
            using var aDocument = JsonDocument.Parse(aFile);
            foreach (var (aStart, aLength) in ValueSpans(aDocument.RootElement, aFile))
            {
                byte[][] aValues = [aLongText, aDeep, .. aLiterals.Select(Encoding.UTF8.GetBytes)];
                foreach (var aValue in aValues) yield return [.. aFile.AsSpan(0, aStart), .. aValue, .. aFile.AsSpan(aStart + aLength)];
            }
        }
    }

    /// <summary>
    /// JSON documents built from the keys of the corpus files (and a few no record has), each object holding any of them
    /// with values of any kind, to three levels deep: keys missing, extra, given twice and of every wrong kind at once.
    /// </summary>
    public static Gen<byte[]> Documents(IEnumerable<byte[]> pCorpus)
    {
        var aKeys = new SortedSet<string>(StringComparer.Ordinal) { "mExtra", "", "m" };
        foreach (var aFile in pCorpus)
        {
            using var aDocument = JsonDocument.Parse(aFile);
            CollectKeys(aDocument.RootElement, aKeys);
        }
        var aKeyGen = Gen.OneOf(aKeys.ToArray());
        var aScalar = Gen.OneOf(Gen.OneOf(WrongKinds), Gen.Int.Select(static i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Gen.String[Gen.Char["aZ9 Ж\\\""], 0, 6].Select(static t => JsonSerializer.Serialize(t)));
        Gen<string> Value(int pDepth) => pDepth == 0 ? aScalar : Gen.Frequency(
            (4, aScalar),
            (2, Value(pDepth - 1).Array[0, 4].Select(static a => "[" + string.Join(", ", a) + "]")),
            (2, Object(pDepth - 1)));
        Gen<string> Object(int pDepth) => Gen.Select(aKeyGen, Value(pDepth)).Array[0, 8]
            .Select(static a => "{" + string.Join(", ", a.Select(static p => JsonSerializer.Serialize(p.Item1) + ": " + p.Item2)) + "}");
        return Object(3).Select(static t => Encoding.UTF8.GetBytes(t));
    }

    private static void CollectKeys(JsonElement pElement, SortedSet<string> pKeys)
    {
        if (pElement.ValueKind == JsonValueKind.Object)
        {
            foreach (var aProperty in pElement.EnumerateObject())
            {
                pKeys.Add(aProperty.Name);
                CollectKeys(aProperty.Value, pKeys);
            }
        }
        else if (pElement.ValueKind == JsonValueKind.Array)
        {
            foreach (var aItem in pElement.EnumerateArray()) CollectKeys(aItem, pKeys);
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

    /// <summary>
    /// Writes each generated record with <paramref name="pWrite"/>, reads it back with <paramref name="pRead"/>, lets
    /// <paramref name="pSame"/> compare it with the record, then writes it again with <paramref name="pWriteAgain"/>:
    /// the bytes must be the same, and nothing may be warned of on the way.
    /// </summary>
    public static void RoundTrips<T>(Gen<T> pGen, TestHost pHost, string pFile, Action<T> pWrite, Action pRead, Action<T> pSame,
        Action pWriteAgain, int pCount) =>
        ForEach(Generated(pGen, pCount), aRecord =>
        {
            pHost.Console.Clear();
            pHost.Folder().Delete(pFile);
            pWrite(aRecord);
            var aWritten = pHost.Folder().ReadBytes(pFile);
            Assert.NotNull(aWritten);
            pRead();
            pSame(aRecord);
            pWriteAgain();
            Assert.Equal(aWritten, pHost.Folder().ReadBytes(pFile));
            Assert.DoesNotContain(pHost.Console.Lines, l => l.Channel != ConsoleChannel.Info);
        });

    /// <summary>
    /// The same <paramref name="pCount"/> values of a generator on every run, drawn from the fixed seed's stream, so the
    /// counts of a run are the counts of every run and a failure in CI is the same failure on a developer's machine.
    /// </summary>
    public static List<T> Generated<T>(Gen<T> pGen, int pCount)
    {
        var aRandom = PCG.Parse(Seed);
        var aValues = new List<T>(pCount);
        for (var i = 0; i < pCount; i++) aValues.Add(pGen.Generate(aRandom, null, out _));
        return aValues;
    }

    /// <summary>Runs the check on each value; a failure names the value's place and shows it.</summary>
    public static void ForEach<T>(List<T> pValues, Action<T> pCheck)
    {
        for (var i = 0; i < pValues.Count; i++)
        {
            try
            {
                pCheck(pValues[i]);
            }
            catch (Exception aEx)
            {
                throw new XunitException($"Generated value {i} of {pValues.Count} fails: {Check.Print(pValues[i])}", aEx);
            }
        }
    }

    /// <summary>
    /// Plants every broken input made from the corpus (truncations, wrong kinds per field, hostile edits, flipped bits, generated documents) as the only
    /// version of <paramref name="pFile"/>, reads it with <paramref name="pLoad"/> under the time cap, and classifies the
    /// outcome: kept aside (then <paramref name="pCheck"/> gets true), or read / repaired by the warnings of
    /// <paramref name="pPrefix"/> (with no error). No caught exception may be logged ("Stacktrace"). The corpus files
    /// themselves must be read as they are. The counts are written to <paramref name="pOutput"/>.
    /// </summary>
    public static void BrokenInputs(ITestOutputHelper pOutput, string pReader, TestHost pHost, string pFile, string pPrefix,
        byte[][] pCorpus, Action pLoad, Action<bool> pCheck, int pFlips = 400)
    {
        var aCounts = new Dictionary<FileOutcome, int>();
        FileOutcome Classify(byte[] pInput)
        {
            pHost.Console.Clear();
            Plant(pHost.Folder(), pFile, pInput);
            var aClock = Stopwatch.StartNew();
            pLoad();
            aClock.Stop();
            Assert.True(aClock.Elapsed < TimeCapPerInput, $"An input took {aClock.Elapsed.TotalMilliseconds:F0} ms to read.");
            Assert.DoesNotContain(pHost.Console.Lines, l => l.Text.Contains("Stacktrace", StringComparison.Ordinal));
            var aKept = pHost.Folder().Exists(pFile + ".bad");
            pCheck(aKept);
            var aOutcome = FileOutcome.KeptAside;
            if (!aKept)
            {
                Assert.Empty(pHost.Errors(pPrefix));
                aOutcome = pHost.Logged(ConsoleChannel.Warning, pPrefix).Count == 0 ? FileOutcome.Read : FileOutcome.Repaired;
            }
            aCounts[aOutcome] = aCounts.GetValueOrDefault(aOutcome) + 1;
            return aOutcome;
        }
        void Report(string pKind)
        {
            pOutput.WriteLine($"{pReader}, {pKind}: {aCounts.Values.Sum()} inputs: {aCounts.GetValueOrDefault(FileOutcome.Read)} read, " +
                $"{aCounts.GetValueOrDefault(FileOutcome.Repaired)} repaired, {aCounts.GetValueOrDefault(FileOutcome.KeptAside)} unreadable");
            aCounts.Clear();
        }

        foreach (var aInput in Truncations(pCorpus)) Classify(aInput);
        Report("truncated");
        foreach (var aInput in WrongKindsPerField(pCorpus)) Classify(aInput);
        Report("wrong kinds per field");
        foreach (var aInput in HostileEdits(pCorpus)) Classify(aInput);
        Report("hostile edits");
        ForEach(Generated(Flips(pCorpus), pFlips), aInput => Classify(aInput));
        Report("flipped bits");
        ForEach(Generated(Documents(pCorpus), pFlips), aInput => Classify(aInput));
        Report("generated documents");
        foreach (var aGood in pCorpus) Assert.Equal(FileOutcome.Read, Classify(aGood));
    }

    /// <summary>Plants an input as the only version of the file (no backup, nothing kept aside yet).</summary>
    private static void Plant(IDataFolder pFolder, string pName, byte[] pBytes)
    {
        pFolder.Delete(pName);
        pFolder.Delete(pName + ".bad");
        Assert.True(pFolder.WriteBytes(pName, pBytes).Succeeded);
    }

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
