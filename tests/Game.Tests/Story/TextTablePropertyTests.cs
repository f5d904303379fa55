using System.Diagnostics;
using System.Text;
using CsCheck;
using Engine.Diagnostics;
using Engine.Json;
using Engine.Localisation;
using Engine.Resources;
using Engine.Tests.Harness;
using Game;
using Game.Meta.Story;
using Xunit;
using Xunit.Abstractions;
using static Game.Meta.Story.StoryInGameData;
using static Game.Tests.PlayerData.StoredFilePropertyKit;

namespace Game.Tests.Story;

/// <summary>
/// Properties of the readers of the game's two kinds of text tables: the story table (JSON) and the language tables
/// ("Term=Text" lines). A generated valid table reads back as it was written; broken inputs made from a small corpus
/// (truncations at every length, flipped bits, wrong kinds per field, hostile edits) give a table that keeps every
/// rule, never an exception, each within a time cap, and every difference from the good table is logged.
/// </summary>
[Trait("Category", "Loaders")]
public sealed class TextTablePropertyTests(ITestOutputHelper pOutput)
{
    private const int Count = 200;

    private static readonly string[] sTerms = ["", .. Enumerable.Range(1, 9).Select(static i => $"T{i}")];

    private static bool KnownTerm(string pTerm) => sTerms.Contains(pTerm, StringComparer.Ordinal);

    // ---------------------------------------------------------------- the story table

    /// <summary>Beats on ascending levels, at most as many pieces as the statue has, known terms, finite hold times.</summary>
    private static readonly Gen<StoryData[]> sBeats =
        Gen.Select(Gen.Int[1, 20], Gen.Int[0, sTerms.Length - 1], Gen.Bool, Gen.Float[0f, 60f], Gen.String[Gen.Char["av_0Ж\"\\"], 0, 8])
            .Array[0, 14]
            .Select(static aRaw =>
            {
                var aLevel = -1;
                var aPieces = 0;
                return aRaw.Select(r =>
                {
                    aLevel += r.Item1;
                    var aPiece = r.Item3 && aPieces < StatueFigure.PieceCount;
                    if (aPiece) aPieces++;
                    return new StoryData { mShowOnLevel = aLevel, mTextID = sTerms[r.Item2], mPieceFound = aPiece, mTimeDelay = r.Item4, mVoiceover = r.Item5 };
                }).ToArray();
            });

    private static string StoryText(StoryData?[] pBeats) =>
        JsonRecords.Write(new StoryTableFile { mStoryDatas = pBeats }, StoryJsonContext.Default.StoryTableFile, pIndented: true);

    [Fact]
    public void A_generated_story_table_reads_back_as_it_was_written_and_writes_the_same_text_again()
    {
        using var aHost = new TestHost();
        foreach (var aBeats in Generated(sBeats, Count))
        {
            var aText = StoryText(aBeats);
            var aRead = ReadTable(aText, "generated", KnownTerm);
            Assert.Equal(aText, StoryText(aRead));
            Assert.DoesNotContain(aHost.Console.Lines, static l => l.Channel != ConsoleChannel.Info);
        }
    }

    [Fact]
    public void Broken_story_tables_keep_every_rule_and_a_cut_one_is_logged()
    {
        using var aHost = new TestHost();
        var aResources = GameResources.CreateStore();
        var aShipped = aResources.LoadBytes(DefaultTablePath)!;
        var aKnown = new Localization(aResources, new DiagnosticConsole());
        bool Shipped(string pTerm) => aKnown.HasTerm(TermsLanguage, pTerm);
        byte[] aFixture = Encoding.UTF8.GetBytes(StoryText(Generated(sBeats.Where(static b => b.Length >= 4), 1)[0]));

        var aCounts = new Dictionary<string, (int Inputs, int Whole, int Lost)>();
        void Classify(string pKind, byte[] pInput, byte[] pGood, Func<string, bool> pTerms)
        {
            aHost.Console.Clear();
            var aClock = Stopwatch.StartNew();
            var aRead = ReadTable(Decode(pInput), "broken", pTerms);
            Assert.True(aClock.Elapsed < TimeCapPerInput, $"An input took {aClock.Elapsed.TotalMilliseconds:F0} ms to read.");
            AssertRules(aRead, pTerms);
            var aWhole = StoryText(aRead) == StoryText(ReadTable(Decode(pGood), "good", pTerms));
            // A table that lost or changed beats says so: a broken file or a dropped entry is an error naming the file.
            // (Only a cut file must be refused: an edit or a flipped bit can make another valid table.)
            if (!aWhole && pKind == "truncated")
                Assert.True(aHost.Console.Lines.Any(static l => l.Channel == ConsoleChannel.Error && l.Text.Contains("[broken]", StringComparison.Ordinal)),
                    $"A cut table lost beats with nothing logged: {Decode(pInput)}");
            var (aInputs, aWholes, aLost) = aCounts.GetValueOrDefault(pKind);
            aCounts[pKind] = (aInputs + 1, aWholes + (aWhole ? 1 : 0), aLost + (aWhole ? 0 : 1));
        }

        foreach (var (aGood, aTerms) in new[] { (aShipped, (Func<string, bool>)Shipped), (aFixture, KnownTerm) })
        {
            byte[][] aCorpus = [aGood];
            foreach (var aInput in Truncations(aCorpus)) Classify("truncated", aInput, aGood, aTerms);
            foreach (var aInput in WrongKindsPerField(aCorpus)) Classify("wrong kinds per field", aInput, aGood, aTerms);
            foreach (var aInput in HostileEdits(aCorpus)) Classify("hostile edits", aInput, aGood, aTerms);
            foreach (var aInput in Generated(Flips(aCorpus), 300)) Classify("flipped bits", aInput, aGood, aTerms);
        }
        foreach (var (aKind, (aInputs, aWhole, aLost)) in aCounts)
            pOutput.WriteLine($"story table, {aKind}: {aInputs} inputs: {aWhole} read whole, {aLost} otherwise (beats dropped or changed)");
    }

    /// <summary>The rules the game relies on in a read table: ascending levels from 0, pieces within the statue, known terms, hold times of 0 s or more.</summary>
    private static void AssertRules(StoryData[] pBeats, Func<string, bool> pTerms)
    {
        var aLevel = -1;
        foreach (var aBeat in pBeats)
        {
            Assert.True(aBeat.mShowOnLevel > aLevel);
            aLevel = aBeat.mShowOnLevel;
            Assert.NotNull(aBeat.mVoiceover);
            Assert.True(aBeat.mTextID.Length == 0 || pTerms(aBeat.mTextID));
            Assert.True(float.IsFinite(aBeat.mTimeDelay) && aBeat.mTimeDelay >= 0f);
        }
        Assert.True(pBeats.Count(static b => b.mPieceFound) <= StatueFigure.PieceCount);
    }

    // ---------------------------------------------------------------- the language tables

    /// <summary>Terms as the tables name them: a prefix and letters, digits and "_".</summary>
    private static readonly Gen<string> sTerm = Gen.Select(Gen.OneOf(Gen.Const("UI_"), Gen.Const("LvlDlg_"), Gen.Const("TUT_")),
        Gen.String[Gen.Char["AZaz09_"], 1, 10], static (p, n) => p + n);

    /// <summary>Texts with what a text can hold: spaces inside, "=", "#", "\", line breaks and tabs (written escaped), three scripts.</summary>
    private static readonly Gen<string> sValue = Gen.String[Gen.Char["aZ ЖюЁ✓=#\\\n\t{}0.,!"], 0, 24].Select(static s => s.Trim(' '));

    /// <summary>A table's text as it is written: one "Term=Text" a line, with "\" written "\\", line breaks "\n" and tabs "\t".</summary>
    private static string TableText(IEnumerable<KeyValuePair<string, string>> pTerms) =>
        "# generated\n" + string.Join("\n", pTerms.Select(static t => t.Key + "=" + t.Value.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t")));

    /// <summary>A language over a table's bytes, as the game makes it, and its console.</summary>
    private static (Localization Language, DiagnosticConsole Console) Language(byte[] pTable)
    {
        var aConsole = new DiagnosticConsole();
        var aStore = new ResourceStore(aConsole).Add(new DictionaryProvider { { Localization.TableFolder + Localization.DefaultLanguage + ".txt", pTable } });
        return (new Localization(aStore, aConsole), aConsole);
    }

    [Fact]
    public void A_generated_language_table_gives_every_text_back_as_it_was_written()
    {
        var aTables = Generated(Gen.Select(sTerm, sValue).Array[0, 30].Select(static a =>
            a.DistinctBy(static t => t.Item1, StringComparer.Ordinal).ToDictionary(static t => t.Item1, static t => t.Item2, StringComparer.Ordinal)), Count);
        foreach (var aTable in aTables)
        {
            var (aLanguage, aConsole) = Language(Encoding.UTF8.GetBytes(TableText(aTable)));
            foreach (var (aTerm, aText) in aTable)
            {
                Assert.True(aLanguage.TryTranslate(aTerm, out var aRead), aTerm);
                Assert.Equal(aText, aRead);
            }
            Assert.DoesNotContain(aConsole.Lines, static l => l.Channel != ConsoleChannel.Info);
        }
    }

    [Fact]
    public void Broken_language_tables_keep_every_whole_line_and_never_fail()
    {
        // A small corpus: the first lines of both shipped tables (all their kinds of lines), and a generated table.
        var aResources = GameResources.CreateStore();
        byte[] Head(string pLanguage) =>
            Encoding.UTF8.GetBytes(string.Join("\n", aResources.LoadText(Localization.TableFolder + pLanguage)!.Split('\n').Take(40)));
        byte[][] aCorpus =
        [
            Head("English"), Head("Russian"),
            Encoding.UTF8.GetBytes(TableText(Generated(Gen.Select(sTerm, sValue).Array[12], 1)[0].DistinctBy(static t => t.Item1)
                .Select(static t => KeyValuePair.Create(t.Item1, t.Item2)))),
        ];

        var aInputs = 0;
        void Check(byte[] pInput, byte[] pGood, int pChangedAtMost)
        {
            aInputs++;
            var aGood = Table(pGood, out _);
            var aClock = Stopwatch.StartNew();
            var aRead = Table(pInput, out var aConsole);
            Assert.True(aClock.Elapsed < TimeCapPerInput, $"An input took {aClock.Elapsed.TotalMilliseconds:F0} ms to read.");
            Assert.DoesNotContain(aConsole.Lines, static l => l.Channel == ConsoleChannel.Error);
            foreach (var aTerm in aRead.Keys) Assert.True(aTerm.Length > 0 && aTerm == aTerm.Trim() && !aTerm.Contains('='), aTerm);
            // Only the lines the damage touched may read otherwise; every other term keeps its text.
            var aChanged = aGood.Count(g => !aRead.TryGetValue(g.Key, out var aText) || aText != g.Value);
            Assert.True(aChanged <= pChangedAtMost, $"{aChanged} terms lost or changed (at most {pChangedAtMost} may be).");
        }

        foreach (var aGood in aCorpus)
        {
            // A cut file keeps every line it holds whole; the cut line may read otherwise.
            foreach (var aInput in Truncations([aGood])) Check(aInput, aInput[..(Array.LastIndexOf(aInput, (byte)'\n') + 1)], 1);
            foreach (var aInput in Generated(Flips([aGood]), 300)) Check(aInput, aGood, 6); // two lines per flip: a line break made or lost
            Check([0xEF, 0xBB, 0xBF, .. aGood], aGood, 0);
            Check(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(aGood).Replace("\n", "\r\n")), aGood, 0);
            Check([.. aGood, .. Encoding.UTF8.GetBytes("\nUI_Long=" + new string('W', 1 << 20) + "\n" + new string('=', 1000))], aGood, 0);
            Check([.. aGood[..(aGood.Length / 2)], 0xFF, 0xC0, 0xAF, 0xED, 0xA0, 0x80, .. aGood[(aGood.Length / 2)..]], aGood, 1);
        }
        pOutput.WriteLine($"language tables: {aInputs} broken inputs read");
    }

    /// <summary>Bytes as the game's resource store reads a text (UTF-8, a byte order mark dropped, broken bytes replaced).</summary>
    private static string Decode(byte[] pBytes) => new ResourceStore().Add(new DictionaryProvider { { "input.txt", pBytes } }).LoadText("input")!;

    /// <summary>Every term of a table as the game reads it, and the console it logged to.</summary>
    private static Dictionary<string, string> Table(byte[] pBytes, out DiagnosticConsole pConsole)
    {
        var (aLanguage, aConsole) = Language(pBytes);
        pConsole = aConsole;
        var aTerms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var aLine in Decode(pBytes).Split('\n'))
        {
            var aEquals = aLine.IndexOf('=');
            if (aEquals <= 0) continue;
            var aTerm = aLine[..aEquals].Trim();
            if (aTerm.Length == 0 || aTerm[0] == '#' || aTerms.ContainsKey(aTerm)) continue;
            if (aLanguage.HasTerm(Localization.DefaultLanguage, aTerm) && aLanguage.TryTranslate(aTerm, out var aText)) aTerms[aTerm] = aText;
        }
        return aTerms;
    }
}
